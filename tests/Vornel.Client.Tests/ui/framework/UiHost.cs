using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Audio;
using Vornel.Engine.UI;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;

namespace Vornel.Tests;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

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
    public readonly EventSystem Events;
    private readonly List<string> _paths = new();

    /// <param name="window">A window to draw in (under Xvfb); the frames' input still comes from <see cref="Backend"/>.</param>
    public UiHost(int width = 1280, int height = 720, RaylibBackend? window = null)
    {
        Backend = new HeadlessBackend(width, height);
        Host = new EngineHost(window != null ? new App.ScriptedWindow(window, Backend) : Backend);
        try
        {
            Scheduler.Instance = new Scheduler();
            // A sound bank lets the sound manager play; the headless audio device records what it plays.
            new SceneObject("Sounds").AddComponent<SoundBank>();
            Game.SoundManager = Sound;
            ClearPlayed();
            // The driver runs before components made later, as the root object does.
            new SceneObject("Scheduler").AddComponent<SchedulerDriver>();
            Events = new SceneObject("events").AddComponent<EventSystem>();
            ButtonController.selectedButton = null;
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>A canvas laid over the whole screen: canvas units are pixels from the lower-left corner.</summary>
    public Canvas Canvas(string name = "canvas", int sortingOrder = 0)
    {
        var obj = new SceneObject(name, rectTransform: true);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A child covering the pixel rectangle (x, y, w, h) of a full-screen parent, pivot at its lower left.</summary>
    public static SceneObject Node(string name, Component parent, float x, float y, float w, float h)
    {
        var obj = new SceneObject(name, parent.Transform, rectTransform: true);
        var rt = obj.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return obj;
    }

    /// <summary>A node that takes ray casts and draws nothing.</summary>
    public static SceneObject Box(string name, Component parent, float x, float y, float w, float h)
    {
        var obj = Node(name, parent, x, y, w, h);
        obj.AddComponent<InputOnlyGraphic>();
        return obj;
    }

    /// <summary>The sound labels played so far (after the frame that played them).</summary>
    public List<string> Played => ((RecordingAudioDevice)AudioSystem.Device).Records
        .Where(r => r.Action == RecordingAudioDevice.PLAY && r.Clip.StartsWith("Sounds/", StringComparison.Ordinal))
        .Select(r => r.Clip["Sounds/".Length..])
        .ToList();

    public void ClearPlayed() => ((RecordingAudioDevice)AudioSystem.Device).Clear();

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

    /// <summary>Moves the mouse, sets its button and runs one frame.</summary>
    public void Mouse(float x, float y, bool held, double dt = 1.0 / 60)
    {
        Backend.SetMouse(new Vector2(x, y));
        Backend.SetMouseButton(0, held);
        Host.Step(dt);
    }

    /// <summary>Sets the fingers on the screen and runs one frame.</summary>
    public void Touches(params (int id, float x, float y, TouchPhase phase)[] touches)
    {
        Backend.SetTouches(touches.Select(t => new Touch(t.id, new Vector2(t.x, t.y), Vector2.Zero, t.phase)));
        Host.Step(1.0 / 60);
    }

    public void Dispose()
    {
        try
        {
            foreach (var path in _paths)
                Templates.Unregister(path);
        }
        finally
        {
            Game.SoundManager = null;
            ButtonController.selectedButton = null;
            Scheduler.Instance = null;
            Host.Dispose();
        }
    }
}

/// <summary>Collects the engine's log lines while it lives.</summary>
public sealed class LogCapture : System.IDisposable
{
    public readonly List<(string text, LogType type)> lines = new();

    public LogCapture() => EngineLog.MessageReceivedThreaded += OnLine;

    private void OnLine(string text, string stackTrace, LogType type)
    {
        lock (lines)
            lines.Add((text, type));
    }

    public bool Has(LogType type, string part)
    {
        lock (lines)
            return lines.Any(l => l.type == type && l.text.Contains(part, StringComparison.Ordinal));
    }

    public void Dispose() => EngineLog.MessageReceivedThreaded -= OnLine;
}
