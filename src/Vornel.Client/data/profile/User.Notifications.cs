using System.Globalization;

namespace Vornel.Client.Data;

using Vornel.Client.Foundation;

// The local notifications computed from the profile's timers and slots.
public partial class User
{
    public const int NOTIFICATION_FREE_PACK = 1;
    public const int NOTIFICATION_UPGRADE = 2;
    public const int NOTIFICATION_DESTRUCTION = 3;
    public const int NOTIFICATION_REQUEST = 4;
    public const int NOTIFICATION_IDLE = 5;
    public const int NOTIFICATION_BOX = 6;
    public const int NOTIFICATION_DAILY = 7;

    /// <summary>The reminder to come back, scheduled on every run this long ahead.</summary>
    public static readonly TimeSpan IdleDelay = TimeSpan.FromHours(120);

    /// <summary>
    /// Cancels every scheduled local notification and, unless the player switched them off, schedules the current
    /// set: the idle reminder, the next free box, each running slot, the strongbox, the card request and the daily
    /// reward. Times are measured from one reading of the clock.
    /// </summary>
    public void UpdateLocalNotifications()
    {
        Utils.CancelNotifications();
        if (!NotificationsEnabled())
            return;
        var now = LocalNow;
        Schedule(NOTIFICATION_IDLE, IdleDelay, "notification_idle");
        if (freePack.Value == 0 && FreedNextAt > now)
            Schedule(NOTIFICATION_FREE_PACK, FreedNextAt - now, "notification_freepack");
        foreach (var slot in slots)
        {
            if (slot.type.Value == null || slot.localCompletesAt <= now)
                continue;
            var delay = slot.localCompletesAt - now;
            if (slot.type.Value == Slot.TYPE_UPGRADE)
            {
                if (FindCardByUid(slot.content.Value) is { } card)
                    Utils.ScheduleNotification(NOTIFICATION_UPGRADE, delay,
                        Format("notification_upgrade_title", card.Name, card.level.Value + 1),
                        Format("notification_upgrade_body", card.Name, card.level.Value + 1));
            }
            else if (slot.type.Value == Slot.TYPE_BOX)
            {
                if (slot.BoxRecord() is { } box)
                    Utils.ScheduleNotification(NOTIFICATION_BOX, delay, Format("notification_openbox_title", box.Name),
                        Format("notification_openbox_body", box.Name));
            }
        }
        if (GoldSafeNextAt > now)
            Schedule(NOTIFICATION_DESTRUCTION, GoldSafeNextAt - now, "notification_destruction");
        if (CardRequestNextAt > now)
            Schedule(NOTIFICATION_REQUEST, CardRequestNextAt - now, "notification_request");
        var nextDaily = NextDailyReward();
        if (nextDaily > now)
            Schedule(NOTIFICATION_DAILY, nextDaily - now, "notification_daily");
    }

    private static void Schedule(int id, TimeSpan delay, string keyPrefix) =>
        Utils.ScheduleNotification(id, delay, Text(keyPrefix + "_title"), Text(keyPrefix + "_body"));

    private static string Text(string key) => DataTexts.Get(key);

    private static string Format(string key, params object?[] arguments) =>
        string.Format(CultureInfo.InvariantCulture, Text(key), arguments);
}
