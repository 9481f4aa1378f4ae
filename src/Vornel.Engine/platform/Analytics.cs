namespace Vornel.Engine.Platform;

using Vornel.Engine.Core;

/// <summary>The engine's usage-analytics service: custom events with values, and the signed-in user.</summary>
public interface IAnalytics
{
    void SetUserId(string userId);
    void CustomEvent(string name, IReadOnlyDictionary<string, object?> values);
}

/// <summary>No analytics backend on the desktop: events are kept in memory (readable by tests) and logged.</summary>
public sealed class DesktopAnalytics : IAnalytics
{
    private const int Kept = 1000;
    private readonly object _lock = new();
    private readonly List<(string Name, IReadOnlyDictionary<string, object?> Values)> _events = [];

    public string? UserId { get; private set; }

    /// <summary>The most recent events, oldest first.</summary>
    public IReadOnlyList<(string Name, IReadOnlyDictionary<string, object?> Values)> Events
    {
        get
        {
            lock (_lock)
                return _events.ToList();
        }
    }

    public void SetUserId(string userId) => UserId = userId;

    public void CustomEvent(string name, IReadOnlyDictionary<string, object?> values)
    {
        ArgumentNullException.ThrowIfNull(name);
        var copy = new Dictionary<string, object?>(values);
        lock (_lock)
        {
            if (_events.Count == Kept)
                _events.RemoveAt(0);
            _events.Add((name, copy));
        }
        EngineLog.Log(LogType.Log, $"Analytics event {name} {Json.Serialize(copy)}");
    }
}
