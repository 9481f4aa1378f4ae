using Vornel.Engine.Platform;

namespace Vornel.Client.Foundation;

// The device's local notifications, shown while the game is closed.
public static partial class Utils
{
    private static bool _askedPermission;

    /// <summary>Hands one notification to the device's service, in the game's notification group and style.</summary>
    public static void ScheduleNotification(int id, TimeSpan delay, string title, string body) =>
        PlatformServices.Notifications.Schedule(new LocalNotification
        {
            Id = id,
            Delay = delay,
            Title = title,
            Message = body,
            TickerText = body,
            GroupName = "gorrim",
            GroupSummary = GAME_NAME + " ({0})",
            Sound = true,
            Vibration = true,
            Light = true,
            SmallIcon = "Tank",
            SmallIconColor = (0.5f, 0.5f, 0.5f, 1f),
            LargeIcon = "",
            InexactTiming = true,
        });

    /// <summary>Cancels every notification the game has scheduled.</summary>
    public static void CancelNotifications() => PlatformServices.Notifications.CancelAll();

    /// <summary>Only notes that the permission was asked for; no request reaches the device.</summary>
    public static void AskPermissionForNotifications()
    {
        if (!_askedPermission)
            _askedPermission = true;
    }
}
