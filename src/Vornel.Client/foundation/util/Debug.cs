using System.Globalization;
using System.Text;
using Vornel.Engine.Core;
using Vornel.Engine.Storage;

namespace Vornel.Client.Foundation;

/// <summary>
/// The game's logging facade. Outside developer mode only errors reach the engine's log; developer mode lets
/// every level through and captures engine errors with their stack traces into the cache folder's log file.
/// </summary>
public static class Debug
{
    public enum LogLevel
    {
        Error = 0,
        Warning = 1,
        Info = 2,
        Debug = 3,
    }

    public enum LogCategory
    {
        Default = 0,
        Loading = 1,
        Network = 2,
        Assert = 3,
        ExternalCommand = 4,
        AssetManager = 5,
        Analytics = 6,
        Profiler = 7,
        Builder = 8,
        Payment = 9,
        Login = 10,
        Match = 11,
    }

    public const string LogFileName = "log.txt";

    /// <summary>Whether developer mode is on; the root object points this at its own switch.</summary>
    public static Func<bool> IsDevMode { get; set; } = static () => false;

    /// <summary>The folder that holds the captured log: the cache folder.</summary>
    public static Func<string> CacheFolder { get; set; } = static () => AppPaths.CacheFolder;

    private static readonly Dictionary<LogCategory, string> categoryNames = BuildCategoryNames();
    private static readonly object _logMutex = new();
    private static readonly Dictionary<string, long> _perfCounters = new();

    public static void Log(LogCategory category, LogLevel level, string message, params object?[] arguments)
    {
        if (level != LogLevel.Error && !IsDevMode())
            return;
        arguments ??= new object?[] { null }; // a lone null argument arrives as a null array
        var text = arguments.Length > 0 ? string.Format(CultureInfo.InvariantCulture, message, arguments) : message;
        var line = FormatMessage(category, text);
        switch (level)
        {
            case LogLevel.Error:
                // An error the code foresaw is one line; only unexpected exceptions carry their trace.
                EngineLog.Log(LogType.Error, line);
                break;
            case LogLevel.Warning:
                EngineLog.Log(LogType.Warning, line);
                break;
            default:
                EngineLog.Log(LogType.Log, line);
                break;
        }
    }

    public static void Log(string message, params object?[] arguments) =>
        Log(LogCategory.Default, LogLevel.Info, message, arguments);

    public static void Log(LogCategory category, string message, params object?[] arguments) =>
        Log(category, LogLevel.Info, message, arguments);

    public static void Warning(LogCategory category, string format, params object?[] arguments) =>
        Log(category, LogLevel.Warning, format, arguments);

    public static void Warning(string format, params object?[] arguments) =>
        Log(LogCategory.Default, LogLevel.Warning, format, arguments);

    public static void Assert(bool condition)
    {
        if (!condition)
            Assert(false, "Assert failed");
    }

    /// <summary>Never throws; a failed assertion is a warning of category Assert.</summary>
    public static void Assert(bool condition, string format, params object?[] arguments)
    {
        if (!condition)
            Log(LogCategory.Assert, LogLevel.Warning, format, arguments);
    }

    /// <summary>Throws an exception whose message is the formatted log line; logs nothing itself.</summary>
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    public static void Exception(string format, params object?[] arguments) =>
        Exception(LogCategory.Default, format, arguments);

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    public static void Exception(LogCategory category, string format, params object?[] arguments) =>
        throw new System.Exception(FormatMessage(category,
            string.Format(CultureInfo.InvariantCulture, format, arguments ?? new object?[] { null })));

    public static void LogPerfBegin(string key, string? message)
    {
        _perfCounters[key] = Utils.NowEpochMs;
        if (!string.IsNullOrEmpty(message))
            Log(LogCategory.Profiler, LogLevel.Info, "{0} BEGIN", message);
    }

    /// <summary>The start stays stored: a second end reports the time since the same begin.</summary>
    public static void LogPerfEnd(string key, string? message)
    {
        if (!_perfCounters.TryGetValue(key, out var start))
            return;
        Log(LogCategory.Profiler, LogLevel.Info, "{0} {1}ms", string.IsNullOrEmpty(message) ? key : message,
            Utils.NowEpochMs - start);
    }

    /// <summary>
    /// The handler for the engine's threaded log callback while developer mode is on: appends errors, failed
    /// assertions and exceptions with their stack traces to the cache folder's log file. Called from any thread.
    /// </summary>
    public static void OnLogMessageReceivedThreaded(string logText, string stackTrace, LogType type)
    {
        if (!IsDevMode())
            return;
        lock (_logMutex)
        {
            if (type is not (LogType.Error or LogType.Assert or LogType.Exception))
                return;
            var pieces = (stackTrace ?? "").Split('\n');
            var path = string.Format(CultureInfo.InvariantCulture, "{0}/" + LogFileName, CacheFolder());
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            using var writer = new StreamWriter(stream, new UTF8Encoding(false));
            writer.Write(string.Format(CultureInfo.InvariantCulture, "{0} {1}", DateTime.Now, logText));
            writer.Write('\n');
            if (string.IsNullOrEmpty(stackTrace))
                return;
            foreach (var piece in pieces)
            {
                writer.Write('\t');
                writer.Write(piece);
                writer.Write('\n');
            }
        }
    }

    private static string FormatMessage(LogCategory category, string message) =>
        string.Format(CultureInfo.InvariantCulture, "{0} [{1}] {2}", DateTime.Now.ToString("T", CultureInfo.InvariantCulture),
            CategoryName(category), message);

    private static string CategoryName(LogCategory category) =>
        categoryNames.TryGetValue(category, out var name) ? name : category.ToString();

    private static Dictionary<LogCategory, string> BuildCategoryNames()
    {
        var names = new Dictionary<LogCategory, string>();
        foreach (var category in Enum.GetValues<LogCategory>())
            names[category] = category.ToString();
        return names;
    }
}

/// <summary>Times the block during which it lives and logs it when disposed.</summary>
public sealed class SimpleScopeProfiler : System.IDisposable
{
    private readonly string _name;
    private readonly long _begin;

    public SimpleScopeProfiler(string name)
    {
        _name = name;
        _begin = Utils.Clock.GetLocalNow().Ticks;
    }

    public void Dispose()
    {
        var elapsedMs = (Utils.Clock.GetLocalNow().Ticks - _begin) / TimeSpan.TicksPerMillisecond;
        Debug.Log(Debug.LogCategory.Profiler, Debug.LogLevel.Info, "{0} : {1} ms ", _name, elapsedMs);
    }
}
