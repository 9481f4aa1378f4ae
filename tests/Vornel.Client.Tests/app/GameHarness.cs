using Vornel.Engine;
using Vornel.Engine.Audio;
using Vornel.Engine.Platform;
using Vornel.Engine.UI.Text;

namespace Vornel.Tests.App;

/// <summary>
/// A headless engine with the client's process-wide state as at process start: its own cache, data and stored
/// settings, a content folder (the build's by default), desktop platform services and a fresh root. Everything
/// it replaces is put back when it is disposed.
/// </summary>
public sealed class GameHarness : System.IDisposable
{
    public const double FRAME = 1.0 / 60.0;

    public readonly HeadlessBackend Backend = new(1280, 720);
    public readonly EngineHost Host;
    public readonly List<Exception> Failures = new();
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "vornel-game-" + Guid.NewGuid().ToString("N"));
    private readonly StoredSettings _settings = StoredSettings.Current;
    private readonly FontAsset?[] _fallbacks = TextDefaults.GlobalFallbacks.ToArray();
    private readonly Func<bool> _devMode = Debug.IsDevMode;
    private readonly Func<string, string?, string?> _getText = Utils.GetText;
    private readonly Func<string, Template?> _loadTemplate = Control.loadTemplate;
    private readonly Func<UIPool?> _poolSource = Control.poolSource;
    private readonly Action<Action<string?, bool, string?>> _advertisingId = PlatformUtils.AdvertisingIdSource;
    private readonly System.IDisposable? _debugBuild;
    private bool _disposed;

    /// <param name="content">A content folder of the test's own; the build's when null.</param>
    /// <param name="debugBuild">How the engine's debug-build flag reads; as built when null.</param>
    /// <param name="window">A window to draw in; the frames' input still comes from <see cref="Backend"/>.</param>
    public GameHarness(string? content = null, bool? debugBuild = null, RaylibBackend? window = null)
    {
        Directory.CreateDirectory(Folder);
        Cache = Path.Combine(Folder, "cache");
        AppPaths.Override(Cache, Path.Combine(Folder, "data"), content);
        Assets.ContentRoot = content;
        AudioClips.ClearCache();
        DeviceInfo.Reset();
        Settings = new StoredSettings(Path.Combine(Folder, "settings.json"));
        StoredSettings.Current = Settings;
        PlatformServices.ResetToDesktop();
        Game.ResetProcessState();
        ServerEvent.ResetRegistry();
        StandInLog.record = null;
        if (debugBuild is { } flag)
            _debugBuild = BuildInfo.OverrideDebugBuild(flag);
        Host = new EngineHost(window != null ? new ScriptedWindow(window, Backend) : Backend);
        Host.CallbackFailed += Failures.Add;
    }

    public StoredSettings Settings { get; }
    public string Cache { get; }

    public DesktopAnalytics Analytics => (DesktopAnalytics)PlatformServices.Analytics;

    public RecordingAudioDevice Audio => (RecordingAudioDevice)AudioSystem.Device;

    /// <summary>The analytics events posted under a name, their values first to third.</summary>
    public List<object?[]> Posted(string name) => Analytics.Events.Where(e => e.Name == name)
        .Select(e => new[] { e.Values.GetValueOrDefault("d1"), e.Values.GetValueOrDefault("d2"), e.Values.GetValueOrDefault("d3") })
        .ToList();

    public GameRoot Build() => FirstScene.Build();

    public void Step(int frames = 1, double delta = FRAME)
    {
        for (var i = 0; i < frames; i++)
            Host.Step(delta);
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="limit"/> frames.</summary>
    public int StepUntil(Func<bool> condition, int limit = 600, string what = "the condition")
    {
        for (var i = 0; i < limit; i++)
        {
            if (condition())
                return i;
            // The static data's first reads run on a worker; give it the processor between frames.
            Thread.Yield();
            Host.Step(FRAME);
            AssertNoFailures();
        }
        Assert.Fail($"{what} did not happen within {limit} frames");
        return limit;
    }

    public LoadingState? Loading => Game.machine?.GetCurrentState() as LoadingState;

    /// <summary>Steps until the loading state of this pass waits for the connection.</summary>
    public LoadingState StepToConnecting(int limit = 600)
    {
        StepUntil(() => Loading is { ConnectionMachine: { } c } && c.GetCurrentState() != null, limit, "connecting");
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
        try
        {
            Host.Dispose();
        }
        finally
        {
            _debugBuild?.Dispose();
            StandInLog.record = null;
            Game.ResetProcessState();
            ServerEvent.ResetRegistry();
            Debug.IsDevMode = _devMode;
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
            try { Directory.Delete(Folder, true); }
            catch (IOException) { }
        }
        AssertNoFailures();
    }
}
