namespace Vornel.Engine.Platform;

/// <summary>One local notification as handed to the device.</summary>
public sealed record LocalNotification
{
    public required int Id { get; init; }
    public required TimeSpan Delay { get; init; }
    public required string Title { get; init; }
    public required string Message { get; init; }
    public string TickerText { get; init; } = "";
    public string GroupName { get; init; } = "";
    public string GroupSummary { get; init; } = "";
    public bool Sound { get; init; } = true;
    public bool Vibration { get; init; } = true;
    public bool Light { get; init; } = true;
    public string SmallIcon { get; init; } = "";

    /// <summary>RGBA, each 0 to 1.</summary>
    public (float R, float G, float B, float A) SmallIconColor { get; init; } = (1, 1, 1, 1);

    public string LargeIcon { get; init; } = "";

    /// <summary>Lets the device fire it somewhat late to save power.</summary>
    public bool InexactTiming { get; init; }
}

public interface ILocalNotifications
{
    /// <summary>Schedules a notification; one already scheduled with the same id is replaced.</summary>
    void Schedule(LocalNotification notification);

    /// <summary>Cancels every notification this app scheduled.</summary>
    void CancelAll();
}

/// <summary>
/// The desktop shows nothing while the game is closed; scheduled notifications are kept in a list, with the time
/// each would fire, for the client and tests to read.
/// </summary>
public sealed class DesktopLocalNotifications : ILocalNotifications
{
    private readonly object _lock = new();
    private readonly List<(LocalNotification Notification, DateTime FiresAtUtc)> _scheduled = [];

    /// <summary>The scheduled notifications in scheduling order, each with its firing time.</summary>
    public IReadOnlyList<(LocalNotification Notification, DateTime FiresAtUtc)> Scheduled
    {
        get
        {
            lock (_lock)
                return _scheduled.ToList();
        }
    }

    public void Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        lock (_lock)
        {
            _scheduled.RemoveAll(s => s.Notification.Id == notification.Id);
            _scheduled.Add((notification, DateTime.UtcNow + notification.Delay));
        }
    }

    public void CancelAll()
    {
        lock (_lock)
            _scheduled.Clear();
    }
}
