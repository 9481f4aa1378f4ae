/*
 * Runs an engine without a window for one test and turns exceptions from component callbacks into
 * a test failure. TestHost gathers what the host reports through CallbackFailed while Step drives
 * frames, then throws the collection from Dispose, so a test has to dispose it. Recorder logs its
 * lifecycle callbacks in the order they arrive and passes control on to optional hooks.
 */
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests;

/// <summary>A headless host for one test; any exception a callback throws fails the test at disposal.</summary>
public sealed class TestHost : IDisposable
{
    public const double FRAME = 1.0 / 60.0;

    public readonly HeadlessBackend Backend;
    public readonly EngineHost Host;
    public readonly List<Exception> Failures = new();

    public TestHost(int width = 1280, int height = 720)
    {
        Backend = new HeadlessBackend(width, height);
        Host = new EngineHost(Backend);
        Host.CallbackFailed += Failures.Add;
    }

    /// <summary>
    /// The delta is seconds per frame, not a total: Step(4, 0.125) advances half a second.
    /// </summary>
    public void Step(int frames = 1, double delta = FRAME)
    {
        for (var i = 0; i < frames; i++)
            Host.Step(delta);
    }

    public void Dispose()
    {
        // The check comes after the host's disposal so that failures reported during it count too.
        Host.Dispose();
        if (Failures.Count > 0)
            throw new AggregateException("Component callbacks threw.", Failures);
    }
}

/// <summary>Writes every lifecycle callback it receives to a shared log as "name:Callback".</summary>
public class Recorder : Component
{
    public List<string>? Log;
    public Action<Recorder>? OnUpdate;
    public Action<Recorder>? OnStart;
    public Action<Recorder>? OnAwake;

    private void Write(string what) => Log?.Add($"{Name}:{what}");

    protected override void Awake()
    {
        // A Log set before Awake wins. Otherwise the Shared list of the thread running Awake is
        // taken, and if that is null too, Write does nothing.
        Log ??= Shared;
        Write("Awake");
        OnAwake?.Invoke(this);
    }

    protected override void OnEnable() => Write("OnEnable");
    protected override void Start()
    {
        Write("Start");
        OnStart?.Invoke(this);
    }

    protected override void Update()
    {
        Write("Update");
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Write("LateUpdate");
    protected override void OnDisable() => Write("OnDisable");
    protected override void OnDestroy() => Write("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Write(paused ? "Pause" : "Resume");
    protected override void OnApplicationQuit() => Write("Quit");

    /// <summary>Where recorders added without an explicit log write (set by each test).</summary>
    [ThreadStatic] public static List<string>? Shared;
}
