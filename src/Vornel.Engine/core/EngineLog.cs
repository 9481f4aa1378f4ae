namespace Vornel.Engine.Core;

public enum LogType
{
    Error,
    Assert,
    Warning,
    Log,
    Exception,
}

/// <summary>
/// The engine's log sink. Every line logged through the engine is raised on the logging thread
/// (<see cref="MessageReceivedThreaded"/>); listeners that touch shared state must lock it themselves.
/// </summary>
public static class EngineLog
{
    public delegate void LogCallback(string condition, string stackTrace, LogType type);

    public static event LogCallback? MessageReceivedThreaded;

    /// <summary>Lines below this level are not raised (errors, asserts and exceptions always are).</summary>
    public static LogType FilterLevel { get; set; } = LogType.Log;

    public static void Log(LogType type, string message, string stackTrace = "")
    {
        if (IsFiltered(type))
            return;
        MessageReceivedThreaded?.Invoke(message, stackTrace, type);
    }

    public static void LogException(Exception exception) =>
        Log(LogType.Exception, exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? "");

    private static bool IsFiltered(LogType type) => type switch
    {
        LogType.Error or LogType.Assert or LogType.Exception => false,
        LogType.Warning => FilterLevel is LogType.Error or LogType.Assert or LogType.Exception,
        _ => FilterLevel != LogType.Log,
    };
}
