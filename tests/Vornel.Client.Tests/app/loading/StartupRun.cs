using Microsoft.Extensions.Logging;
using Vornel.BundlePack;
using Vornel.Engine;
using Vornel.Engine.Storage;
using Vornel.Server;
using Vornel.Server.Downloads;
using Vornel.Tests.Shared;

namespace Vornel.Tests.App.Loading;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;

/// <summary>A settable clock for the start-up's waits: it moves only when a test moves it.</summary>
internal sealed class StepClock : TimeProvider
{
    private long _ticks;

    public override DateTimeOffset GetUtcNow() => new DateTimeOffset(2026, 3, 14, 12, 0, 0, TimeSpan.Zero).AddTicks(_ticks);

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override long GetTimestamp() => _ticks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public void Advance(TimeSpan span) => _ticks += span.Ticks;
}

/// <summary>The local server on free loopback ports, shared by the start-up tests of a class.</summary>
public sealed class StartupServer : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vornel-startup-server-" + Guid.NewGuid().ToString("N"));

    public ServerHost Host { get; private set; } = null!;

    public ServerOptions Options => Host.Context.Options;

    public string Address => $"127.0.0.1:{Host.HttpPort}";

    public async Task InitializeAsync()
    {
        var options = new ServerOptions
        {
            HttpPort = 0, MatchPort = 0, BindAddress = "127.0.0.1", DataFolder = _folder,
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "content", "data"),
        };
        Host = await ServerHost.StartAsync(options, LoggerFactory.Create(b => b.SetMinimumLevel(LogLevel.Warning)));
    }

    public async Task DisposeAsync()
    {
        await Host.StopAsync();
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }
}

/// <summary>
/// One scripted start of the client against the local server: a content folder of its own whose build properties
/// point at the server, a downloads folder for the server, a clock that moves only when told, and a cache and
/// settings kept from one run of the client to the next. It records the popups shown and the requests the server
/// received.
/// </summary>
internal sealed class StartupRun : System.IDisposable
{
    public const string BUILD = "1";

    private readonly StartupServer _server;
    private readonly ScratchContent _content;
    private readonly TimeProvider _clock = Utils.Clock;
    private readonly List<TaskCompletionSource> _holds = new();
    private bool _popupShown;

    public StartupRun(StartupServer server, string branch = "master")
    {
        _server = server;
        _content = ScratchContent.Copy();
        Folder = Path.Combine(Path.GetTempPath(), "vornel-startup-" + Guid.NewGuid().ToString("N"));
        Downloads = Path.Combine(Folder, "downloads");
        Directory.CreateDirectory(Downloads);
        Faults = new DownloadFaults();
        server.Options.DownloadsFolder = Downloads;
        server.Options.DataVersion = "";
        server.Options.DownloadFaults = Faults;
        Utils.Clock = Clock;
        Properties = new Dictionary<string, object?>
        {
            ["buildNumber"] = BUILD,
            ["buildBranch"] = branch,
            ["downloadAddress"] = $"http://{server.Address}/download",
            // Until the addresses take a port of their own, the override carries the server's.
            ["overrideServer"] = server.Address,
            ["forceAllBundlesEmbedded"] = false,
            ["embeddedBundles"] = new List<object?> { "base", "ui", "shared" },
            ["blockingBundles"] = new List<object?> { "ui" },
            ["bundlesData"] = new List<object?>(),
        };
    }

    public string Folder { get; }
    public string Downloads { get; }
    public DownloadFaults Faults { get; }
    public StepClock Clock { get; } = new();
    public Dictionary<string, object?> Properties { get; }
    public GameHarness? H { get; private set; }
    public List<string> Popups { get; } = new();

    public string Cache => Path.Combine(Folder, "cache");
    public string ContentRoot => _content.Root;
    public LoadingState? Loading => H?.Loading;
    public StoredSettings Settings => H!.Settings;

    /// <summary>The stored record of the downloaded static data, as stored; null when there is none.</summary>
    public string? DataVersion => Settings.HasKey(LoadingState.DataVersionKeyName) ? Settings.GetString(LoadingState.DataVersionKeyName) : null;

    public void Write(string downloadsPath, string text)
    {
        var file = Path.Combine(Downloads, downloadsPath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>A request the server holds until <see cref="Release"/> (or the end of the run).</summary>
    public TaskCompletionSource Hold(string path, int times = int.MaxValue)
    {
        var hold = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _holds.Add(hold);
        Faults.Set(path, new DownloadFault { Hold = hold.Task, Times = times });
        return hold;
    }

    /// <summary>
    /// A bundle of the given files, packed into the server's folder for the build and entered in the build's
    /// table; listed in the bundle list and, when <paramref name="blocking"/>, waited for by the loading.
    /// </summary>
    public BundlePacker.Packed AddBundle(string name, bool blocking = true, string build = BUILD, params (string path, byte[] bytes)[] files)
    {
        var folder = Path.Combine(Folder, "bundle-sources", name);
        foreach (var (path, bytes) in files.Length > 0 ? files : [("readme.txt", System.Text.Encoding.UTF8.GetBytes("bundle " + name))])
        {
            var file = Path.Combine(folder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
        }
        var packed = BundlePacker.Pack(folder, Path.Combine(Downloads, build, AssetBundleManager.GetPlatform(), "Bundles", name));
        var table = (List<object?>)Properties["bundlesData"]!;
        table.RemoveAll(e => ((Dictionary<string, object?>)e!)["name"] as string == name);
        table.Add(new Dictionary<string, object?> { ["name"] = name, ["size"] = packed.Size, ["sha256"] = packed.Sha256 });
        if (blocking && !((List<object?>)Properties["blockingBundles"]!).Contains(name))
            ((List<object?>)Properties["blockingBundles"]!).Add(name);
        ListBundle(name);
        return packed;
    }

    /// <summary>Adds the bundle to the build's bundle list in the base bundle.</summary>
    public void ListBundle(string name)
    {
        var list = Path.Combine(ContentRoot, "bundles", "base", AssetBundleManager.assetBundlePropertiesFileName);
        var names = (List<object?>)Json.DeserializeObject(File.ReadAllText(list))!["bundleNames"]!;
        if (!names.Contains(name))
            names.Add(name);
        File.WriteAllText(list, Json.Serialize(new Dictionary<string, object?> { ["bundleNames"] = names }));
    }

    /// <summary>Starts the client (a new run on the same cache and settings when one ran before).</summary>
    public void Start(Action<StoredSettings>? settings = null)
    {
        Stop();
        File.WriteAllText(Path.Combine(ContentRoot, "GlobalProperties.json"), Json.Serialize(Properties));
        _popupShown = false;
        H = new GameHarness(ContentRoot, folder: Folder);
        settings?.Invoke(H.Settings);
        H.Build();
        Frames(1);
    }

    /// <summary>Ends the client's run wherever it is, as when the player quits.</summary>
    public void Stop()
    {
        H?.Dispose();
        H = null;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            H!.Step();
            H.AssertNoFailures();
            NotePopup();
        }
    }

    /// <summary>Steps until the condition holds; network answers arrive between frames, so the processor is yielded.</summary>
    public void Until(Func<bool> condition, string what) =>
        Waits.Until(condition, () => Frames(1), () =>
            $"{what} did not happen within {Waits.SECONDS} s; popups: [{string.Join(" | ", Popups)}]; requests: [{string.Join(", ", Requests())}]");

    public void UntilRequested(string path, int count = 1) =>
        Until(() => Faults.Count(path) >= count, $"request {count} of {path}");

    /// <summary>Steps until the bundle's attempt has failed and the next one waits for its pause (or for the player).</summary>
    public void UntilAttemptFailed(string bundle) =>
        Until(() => Game.AssetBundleMgr?.GetEntry(bundle) is { DownloadRequest: null } entry && (entry.RetryAt != null || entry.DownloadFailed),
            $"a failed attempt of {bundle}");

    public bool IsPopupShown => Loading?.Login is { IsErrorPopUpActive: true };

    public string PopupText => Loading?.Login?.errorPopUpMessage?.text ?? "";

    public void UntilPopup() => Until(() => IsPopupShown, "a popup");

    public void ClosePopup()
    {
        Assert.True(IsPopupShown, "no popup to close");
        Loading!.Login!.ExitPopUp();
        _popupShown = false;
    }

    /// <summary>Steps to the connection phase, where the loading steps are over.</summary>
    public LoadingState UntilConnecting()
    {
        Until(() => Loading is { ConnectionMachine: { } c } && c.GetCurrentState() != null, "the connection phase");
        Frames(1);
        return Loading!;
    }

    public void Release(TaskCompletionSource hold) => hold.TrySetResult();

    /// <summary>The requests the server received, shortened; each run of static-data files is sorted (they are sent at once).</summary>
    public List<string> Requests()
    {
        var result = new List<string>();
        var run = new List<string>();
        void Flush()
        {
            run.Sort(StringComparer.Ordinal);
            result.AddRange(run);
            run.Clear();
        }
        foreach (var path in Faults.Requests)
        {
            var shown = Shorten(path);
            if (shown.Contains("/data/", StringComparison.Ordinal))
            {
                run.Add(shown);
                continue;
            }
            Flush();
            result.Add(shown);
        }
        Flush();
        return result;
    }

    private static string Shorten(string path) => path switch
    {
        "/version.json" => "version",
        _ when path.EndsWith("/target.txt", StringComparison.Ordinal) => "target",
        _ when path.EndsWith("/maintenance.txt", StringComparison.Ordinal) => "maintenance",
        _ when path.Contains("/Bundles/", StringComparison.Ordinal) => "bundle " + path[(path.LastIndexOf('/') + 1)..],
        _ => path.StartsWith(DownloadRoute.Prefix, StringComparison.Ordinal) ? path[DownloadRoute.Prefix.Length..] : path,
    };

    /// <summary>What the cache folder holds: the count of static-data files and every other file by name.</summary>
    public List<string> CacheContents()
    {
        var result = new List<string>();
        var data = Path.Combine(Cache, StaticDataReferences.FolderName);
        if (Directory.Exists(data))
            result.Add($"data: {Directory.GetFiles(data, "*.json").Length} tables");
        if (Directory.Exists(Cache))
            foreach (var file in Directory.GetFiles(Cache, "*", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(Cache, file).Replace('\\', '/');
                if (relative.StartsWith("data/", StringComparison.Ordinal) && relative.EndsWith(".json", StringComparison.Ordinal) ||
                    relative is Debug.LogFileName)
                    continue;
                result.Add(relative);
            }
        result.Sort(StringComparer.Ordinal);
        return result;
    }

    private void NotePopup()
    {
        var shown = IsPopupShown;
        if (shown && !_popupShown)
            Popups.Add(PopupText);
        _popupShown = shown;
    }

    public void Dispose()
    {
        foreach (var hold in _holds)
            hold.TrySetResult();
        try
        {
            Stop();
        }
        finally
        {
            Utils.Clock = _clock;
            _server.Options.DownloadFaults = null;
            _server.Options.DataVersion = "";
            _content.Dispose();
            try { Directory.Delete(Folder, true); }
            catch (IOException) { }
        }
    }
}
