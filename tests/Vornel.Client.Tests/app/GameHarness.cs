using Vornel.Engine;
using Vornel.Engine.Audio;
using Vornel.Engine.Platform;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;
using Vornel.Engine.Time;
using Vornel.Tests.Net;
using Vornel.Tests.Shared;

namespace Vornel.Tests.App;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Devtools;
using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;

/// <summary>
/// A headless engine with the client's process-wide state as at process start: its own cache, data and stored
/// settings, a content folder (the build's by default), desktop platform services and a fresh root. Everything
/// it replaces is put back when it is disposed. Unless a test asks for the network, the sockets connect through
/// scripted transports, what the game posts is only recorded, and the device has no id, so that the sign-in
/// stops at the developer login and waits there.
/// </summary>
public sealed class GameHarness : System.IDisposable
{
    public const double FRAME = 1.0 / 60.0;

    public const int RANDOM_SEED = 1;

    public readonly HeadlessBackend Backend;
    public readonly EngineHost Host;
    public readonly List<Exception> Failures = new();
    public readonly string Folder;
    private readonly bool _ownsFolder;
    private readonly StoredSettings _settings = StoredSettings.Current;
    private readonly FontAsset?[] _fallbacks = TextDefaults.GlobalFallbacks.ToArray();
    private readonly Func<bool> _devMode = Debug.IsDevMode;
    private readonly Func<long> _wallClock = TutorialSequence.wallClockMs;
    private readonly Func<float> _realtime = FpsCounter.defaultRealtime;
    private readonly Func<string, string?, string?> _getText = Utils.GetText;
    private readonly Func<string, Template?> _loadTemplate = Control.loadTemplate;
    private readonly Func<UIPool?> _poolSource = Control.poolSource;
    private readonly Action<Action<string?, bool, string?>> _advertisingId = PlatformUtils.AdvertisingIdSource;
    private readonly System.IDisposable? _debugBuild;
    private readonly ScriptedTransports? _transports;
    private readonly System.IDisposable? _posts;
    private bool _disposed;

    /// <param name="content">A content folder of the test's own; the build's when null.</param>
    /// <param name="debugBuild">How the engine's debug-build flag reads; as built when null.</param>
    /// <param name="network">Real transports, posts and device id, for tests against a server.</param>
    /// <param name="folder">
    /// The folder of the cache and the stored settings, kept after the harness (a later run starts from it); a new
    /// one, deleted afterwards, when null.
    /// </param>
    /// <param name="window">A window to draw in; the frames' input still comes from <see cref="Backend"/>.</param>
    /// <param name="width">The screen's width without a window (the window's with one).</param>
    public GameHarness(string? content = null, bool? debugBuild = null, bool network = false, string? folder = null,
        RaylibBackend? window = null, int width = 1280, int height = 720)
    {
        Backend = window != null ? new HeadlessBackend(window.Width, window.Height) : new HeadlessBackend(width, height);
        _ownsFolder = folder == null;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "vornel-game-" + Guid.NewGuid().ToString("N"));
        Cache = Path.Combine(Folder, "cache");
        // What a failed start changed is put back at once: the tests after it start from a clean process.
        try
        {
            Directory.CreateDirectory(Folder);
            AppPaths.Override(Cache, Path.Combine(Folder, "data"), content);
            Assets.ContentRoot = content;
            AudioClips.ClearCache();
            DeviceInfo.Reset();
            Settings = new StoredSettings(Path.Combine(Folder, "settings.json"));
            StoredSettings.Current = Settings;
            PlatformServices.ResetToDesktop();
            Game.ResetProcessState();
            ServerEvent.ResetRegistry();
            // The shared generator draws the same in every run (an offline battle's seed is one of its draws), so
            // that a battle a test plays does not change with the clock.
            Utils.SeedRandom(RANDOM_SEED);
            StandInLog.record = null;
            if (debugBuild is { } flag)
                _debugBuild = BuildInfo.OverrideDebugBuild(flag);
            Host = new EngineHost(window != null ? new ScriptedWindow(window, Backend) : Backend);
            Host.CallbackFailed += Failures.Add;
            if (network)
            {
                // Frames against a real server come as fast as they can: the tutorials' waits and the frame rate
                // count their time, not the clock's, or a lesson's battle would run longer the less loaded the machine
                // and a loaded one would be offered the low quality.
                TutorialSequence.wallClockMs = static () => (long)(EngineTime.UnscaledTimeAsDouble * 1000);
                FpsCounter.defaultRealtime = static () => EngineTime.UnscaledTime;
                return;
            }
            _transports = new ScriptedTransports();
            _posts = Utils.RouteEvents((name, d1, d2, d3) => { lock (_posted) _posted.Add((name, new[] { d1, d2, d3 })); });
            PlatformServices.Native = new FakeNative { deviceId = "" };
        }
        catch
        {
            Restore();
            throw;
        }
    }

    private readonly List<(string name, object?[] values)> _posted = new();

    /// <summary>The scripted transports the sockets made, in order; none with the network.</summary>
    internal IReadOnlyList<ScriptedTransport> Transports => _transports?.Made ?? (IReadOnlyList<ScriptedTransport>)Array.Empty<ScriptedTransport>();

    public StoredSettings Settings { get; }
    public string Cache { get; }


    public RecordingAudioDevice Audio => (RecordingAudioDevice)AudioSystem.Device;

    /// <summary>The analytics events posted under a name, their values first to third.</summary>
    public List<object?[]> Posted(string name)
    {
        lock (_posted)
            return _posted.Where(e => e.name == name).Select(e => e.values).ToList();
    }

    public GameRoot Build()
    {
        DeveloperTools.Install();
        return FirstScene.Build();
    }

    public void Step(int frames = 1, double delta = FRAME)
    {
        for (var i = 0; i < frames; i++)
            Host.Step(delta);
    }

    /// <summary>
    /// Steps until the condition holds; answers the frames stepped. What it waits for mostly runs beside the frames
    /// (the static data's reads on a worker, the network), so it fails after the wall-clock limit of <see cref="Waits"/>.
    /// </summary>
    public int StepUntil(Func<bool> condition, string what = "the condition") => Waits.Until(condition, Frame, what);

    /// <summary>
    /// Steps frames of the given length until the condition holds, for waits on a real server: bounded by wall-clock
    /// time, since the answers arrive on the network's threads whatever the frames' clock says. Fails after the limit.
    /// </summary>
    public void StepUntilAnswered(Func<bool> condition, string what, double seconds = Waits.SECONDS, double delta = FRAME) =>
        Waits.Until(condition, () => Frame(delta), what, seconds);

    private void Frame() => Frame(FRAME);

    private void Frame(double delta)
    {
        Host.Step(delta);
        AssertNoFailures();
    }

    public LoadingState? Loading => Game.machine?.GetCurrentState() as LoadingState;

    /// <summary>Steps until the loading state of this pass waits for the connection (see <see cref="StepUntil"/>).</summary>
    public LoadingState StepToConnecting()
    {
        StepUntil(() => Loading is { ConnectionMachine: { } c } && c.GetCurrentState() != null, "connecting");
        Step();
        return Loading!;
    }

    public void AssertNoFailures()
    {
        if (Failures.Count > 0)
            throw new AggregateException("Component callbacks threw.", Failures);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Restore();
        AssertNoFailures();
    }

    private void Restore()
    {
        try
        {
            Host?.Dispose();
        }
        finally
        {
            _transports?.Dispose();
            _posts?.Dispose();
            _debugBuild?.Dispose();
            StandInLog.record = null;
            ViewTemplates.Release();
            Game.ResetProcessState();
            ServerEvent.ResetRegistry();
            Debug.IsDevMode = _devMode;
            TutorialSequence.wallClockMs = _wallClock;
            FpsCounter.defaultRealtime = _realtime;
            Utils.GetText = _getText;
            Control.loadTemplate = _loadTemplate;
            Control.poolSource = _poolSource;
            PlatformUtils.AdvertisingIdSource = _advertisingId;
            for (var i = 0; i < _fallbacks.Length; i++)
                TextDefaults.GlobalFallbacks[i] = _fallbacks[i];
            PlatformServices.ResetToDesktop();
            StoredSettings.Current = _settings;
            Assets.ContentRoot = null;
            AppPaths.Reset();
            AudioClips.ClearCache();
            DeviceInfo.Reset();
            if (_ownsFolder)
            {
                try { Directory.Delete(Folder, true); }
                catch (IOException) { }
            }
        }
    }
}
