using System.Numerics;
using Vornel.Engine;

namespace Vornel.Tests;

/// <summary>Runs the client's frame scheduler from the engine's frame, as the root object does.</summary>
public sealed class SchedulerDriver : Component
{
    protected override void Update() => Scheduler.Instance?.Update();

    protected override void LateUpdate() => Scheduler.Instance?.LateUpdate();
}

/// <summary>
/// A headless engine with the frame scheduler running, a recording sound manager and templates registered for the
/// test; everything process-wide is put back on dispose.
/// </summary>
public sealed class UiHost : System.IDisposable
{
    public readonly HeadlessBackend Backend;
    public readonly EngineHost Host;
    public readonly SoundManager Sound = new();
    private readonly List<string> _paths = new();

    public UiHost(int width = 1280, int height = 720)
    {
        Backend = new HeadlessBackend(width, height);
        Host = new EngineHost(Backend);
        Scheduler.Instance = new Scheduler();
        Game.SoundManager = Sound;
        // The driver runs before components made later, as the root object does.
        new SceneObject("Scheduler").AddComponent<SchedulerDriver>();
    }

    public Template Register(string name, Action<SceneObject> build)
    {
        var path = $"UI/Tests/{name}-{Guid.NewGuid():N}.prefab";
        _paths.Add(path);
        return Templates.Register(path, build, rectRoot: true);
    }

    public void Step(double dt = 1.0 / 60, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Host.Step(dt);
    }

    public void Mouse(Vector2 position, bool held)
    {
        Backend.SetMouse(position);
        Backend.SetMouseButton(0, held);
    }

    public void Dispose()
    {
        foreach (var path in _paths)
            Templates.Unregister(path);
        Game.SoundManager = null;
        Scheduler.Instance = null;
        Host.Dispose();
    }
}
