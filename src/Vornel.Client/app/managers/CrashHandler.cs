using System.Globalization;
using System.Text;
using Vornel.Engine;
using Vornel.Engine.Core;
using Vornel.Engine.Platform;
using Vornel.Engine.Time;

namespace Vornel.Client.App;

/// <summary>
/// Collects the errors, exceptions and failed assertions logged on the public stacks ("staging", "live"), folds
/// identical ones (same stack trace, or same message without one) into one report with a count, and posts the
/// reports as JSON every ten seconds of real time. The log callback may come from any thread: the pending reports
/// are guarded by one lock, held only to update or swap the map.
/// </summary>
public class CrashHandler
{
    public const double SEND_INTERVAL_SECONDS = 10;

    /// <summary>One report waiting to be sent.</summary>
    public sealed class CrashData
    {
        public CrashData(string hash, Dictionary<string, object?> data)
        {
            Hash = hash;
            this.data = data;
        }

        public string Hash { get; }
        public int count = 1;
        public readonly Dictionary<string, object?> data;

        public void AddCount() => count++;

        /// <summary>The report's JSON as UTF-8, with its current count.</summary>
        public byte[] RawData()
        {
            data["count"] = (long)count;
            return Encoding.UTF8.GetBytes(Json.Serialize(data));
        }
    }

    private static readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(20) };

    private readonly HashSet<LogType> _types;
    private readonly Dictionary<string, object?> _staticInfos;
    private readonly Dictionary<string, CrashData> _pendingLogs = new(StringComparer.Ordinal);
    private readonly object _lock = new();
    private readonly Uri _uri;
    private readonly Func<double> _realtime;
    private readonly List<Task> _sends = new();
    private double _lastTimeProcessed;
    private volatile string _locale;

    /// <summary>Subscribes to the engine's log; reports go to the game server's HTTP address.</summary>
    public CrashHandler(LogType[] types)
        : this(types, new Uri(Game.HttpServerURL + "/"), static () => EngineTime.RealtimeSinceStartup)
    {
    }

    /// <param name="uri">The endpoint: reports are posted to its root path.</param>
    /// <param name="realtime">Real seconds since the process started.</param>
    public CrashHandler(LogType[] types, Uri uri, Func<double> realtime)
    {
        _types = new HashSet<LogType>(types);
        _uri = new Uri(uri, "/");
        _realtime = realtime;
        _locale = Game.Locale;
        _staticInfos = new Dictionary<string, object?>
        {
            ["device"] = DeviceInfo.DeviceModel,
            ["platform"] = RuntimePlatform(),
            ["os"] = DeviceInfo.OperatingSystem,
            ["cpu"] = System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture.ToString(),
            ["cpuMem"] = DeviceInfo.SystemMemorySizeMB.ToString(CultureInfo.InvariantCulture),
            ["gpu"] = "",
            ["gpuMem"] = "0",
        };
        EngineLog.MessageReceivedThreaded += HandleLog;
    }

    /// <summary>Reports waiting for the next sending.</summary>
    public int PendingCount
    {
        get
        {
            lock (_lock)
                return _pendingLogs.Count;
        }
    }

    /// <summary>Completes when every report sent so far has had its answer (or failed); nothing else waits for it.</summary>
    internal Task Sent
    {
        get
        {
            lock (_sends)
                return Task.WhenAll(_sends.ToArray());
        }
    }

    /// <summary>A copy of the reports waiting, for inspection.</summary>
    internal List<CrashData> Pending()
    {
        lock (_lock)
            return new List<CrashData>(_pendingLogs.Values);
    }

    /// <summary>Stops listening to the log.</summary>
    public void Detach() => EngineLog.MessageReceivedThreaded -= HandleLog;

    public void HandleLog(string message, string stackTrace, LogType type)
    {
        if (Game.TargetStack is not ("staging" or "live") || !_types.Contains(type))
            return;
        var hash = HashText(string.IsNullOrEmpty(stackTrace) ? message : stackTrace);
        lock (_lock)
        {
            if (_pendingLogs.TryGetValue(hash, out var pending))
            {
                pending.AddCount();
                return;
            }
        }
        var report = new CrashData(hash, Report(message, stackTrace, type, hash));
        lock (_lock)
        {
            // Another thread may have added the same report meanwhile.
            if (_pendingLogs.TryGetValue(hash, out var pending))
                pending.AddCount();
            else
                _pendingLogs[hash] = report;
        }
    }

    public void Update()
    {
        var now = _realtime();
        if (now - _lastTimeProcessed <= SEND_INTERVAL_SECONDS)
            return;
        _locale = Game.Locale;
        ProcessPendingLogs();
        _lastTimeProcessed = now;
    }

    /// <summary>Sends and forgets every pending report; fire and forget, nothing is retried.</summary>
    public void ProcessPendingLogs()
    {
        List<CrashData> reports;
        lock (_lock)
        {
            if (_pendingLogs.Count == 0)
                return;
            reports = new List<CrashData>(_pendingLogs.Values);
            _pendingLogs.Clear();
        }
        foreach (var report in reports)
            Send(report.RawData());
    }

    /// <summary>
    /// The report hash: two 32-bit running values over the text's UTF-16 units taken in pairs, combined; upper-case
    /// hexadecimal without leading zeros. The same text gives the same hash on every device and build.
    /// </summary>
    public static string HashText(string text)
    {
        unchecked
        {
            uint h1 = 5381, h2 = 5381;
            for (var i = 0; i < text.Length; i += 2)
            {
                if (text[i] == 0)
                    break;
                h1 = (h1 * 33) ^ text[i];
                if (i + 1 >= text.Length || text[i + 1] == 0)
                    break;
                h2 = (h2 * 33) ^ text[i + 1];
            }
            return (h1 + h2 * 1566083941u).ToString("X", CultureInfo.InvariantCulture);
        }
    }

    private Dictionary<string, object?> Report(string message, string stackTrace, LogType type, string hash)
    {
        var p = Game.GlobalProperties;
        var data = new Dictionary<string, object?>
        {
            ["level"] = type.ToString(),
            ["locale"] = _locale,
            ["version"] = p?.buildNumber ?? "",
            ["branch"] = p?.buildBranch ?? "",
            ["target"] = Game.TargetStack,
            ["hash"] = hash,
            ["message"] = message,
            ["stack"] = stackTrace ?? "",
            ["server"] = false,
        };
        if (Game.User is { } user)
            data["user"] = user.id;
        foreach (var (key, value) in _staticInfos)
            data[key] = value;
        return data;
    }

    private void Send(byte[] body)
    {
        var content = new ByteArrayContent(body);
        content.Headers.TryAddWithoutValidation("Content-Type", "application/json; charset=UTF-8");
        var send = _http.PostAsync(_uri, content).ContinueWith(static t =>
        {
            if (t.IsCompletedSuccessfully)
                t.Result.Dispose();
            else
                _ = t.Exception; // observed: a report that cannot be sent is lost
        }, TaskContinuationOptions.ExecuteSynchronously);
        lock (_sends)
        {
            _sends.RemoveAll(static s => s.IsCompleted);
            _sends.Add(send);
        }
    }

    private static string RuntimePlatform() =>
        OperatingSystem.IsLinux() ? "LinuxPlayer" : OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "Unknown";
}
