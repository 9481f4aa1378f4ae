/*
 * Checks which local notifications a profile leaves on the device list for its timers and slots.
 * Each test applies a small profile through ApplyTimers, or leaves it bare, runs
 * UpdateLocalNotifications and reads the result back through Scheduled. Delays count from the
 * scope's fake clock, so they compare exactly. The scope swaps global state, so it must be
 * disposed after each test.
 */
using Vornel.Engine.Platform;

namespace Vornel.Tests.Profile;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;

[Collection(GlobalState.Name)]
public sealed class NotificationTests : System.IDisposable
{
    private readonly ProfileScope _p = new();
    private User U => _p.User;

    public NotificationTests()
    {
        foreach (var kind in new[] { "idle", "freepack", "destruction", "request", "daily" })
        {
            _p.Texts[$"notification_{kind}_title"] = kind + " title";
            _p.Texts[$"notification_{kind}_body"] = kind + " body";
        }
        // Upgrade texts take the card name and the level being reached, while box texts take only
        // the box name. The name keys are not the uids: card bl_rifle1 is announced with
        // bl_rifle_name, and box factpack_rd with red_pack.
        _p.Texts["notification_upgrade_title"] = "{0} reaches level {1}";
        _p.Texts["notification_upgrade_body"] = "{0} is ready";
        _p.Texts["notification_openbox_title"] = "{0} is open";
        _p.Texts["notification_openbox_body"] = "Open your {0}";
        _p.Texts["bl_medic_name"] = "Medic";
        _p.Texts["bl_rifle_name"] = "Rifle";
        _p.Texts["red_pack"] = "Red box";
    }

    public void Dispose() => _p.Dispose();

    /// <summary>
    /// Rebuilt from the live list on each read, so a test sees the state after its latest call and
    /// not a snapshot.
    /// </summary>
    private IReadOnlyList<LocalNotification> Scheduled => _p.Notifications.Scheduled.Select(s => s.Notification).ToList();

    private void ApplyTimers(string slots = "", int freePack = 0)
    {
        // The claim lies 23 hours before noon, and the daily notice is expected one hour ahead, so
        // it falls due 24 hours after the claim.
        var lastClaim = Utils.ToEpochMs(ProfileScope.Noon.AddHours(-23));
        _p.Apply($$"""
            {"freePack": {{freePack}}, "freeNextSeconds": 600, "goalNextSeconds": 300, "creqNext": 120,
             "daily": {"last": {{lastClaim}}},
             "cards": [{"uid": "bl_medic", "level": 2}, {"uid": "bl_rifle1", "level": 4}],
             "slots": [{{slots}}]}
            """);
    }

    [Fact]
    public void EveryTimerAndRunningSlotIsScheduledWithItsTexts()
    {
        ApplyTimers("""
            {"index": 1, "type": "upgrade", "content": "bl_medic", "secondsCompletesAt": 900},
            {"index": 2, "type": "box", "content": "factpack_rd", "secondsCompletesAt": 1800}
            """);

        U.UpdateLocalNotifications();

        // The order matters as well as the content. The medic is at level 2 and its title names
        // level 3, the level the upgrade leads to.
        Assert.Equal(
            [
                (5, TimeSpan.FromHours(120), "idle title", "idle body"),
                (1, TimeSpan.FromSeconds(600), "freepack title", "freepack body"),
                (2, TimeSpan.FromSeconds(900), "Medic reaches level 3", "Medic is ready"),
                (6, TimeSpan.FromSeconds(1800), "Red box is open", "Open your Red box"),
                (3, TimeSpan.FromSeconds(300), "destruction title", "destruction body"),
                (4, TimeSpan.FromSeconds(120), "request title", "request body"),
                (7, TimeSpan.FromHours(1), "daily title", "daily body"),
            ],
            Scheduled.Select(n => (n.Id, n.Delay, n.Title, n.Message)));
        Assert.All(Scheduled, n => Assert.Equal(("gorrim", "Tank", true), (n.GroupName, n.SmallIcon, n.InexactTiming)));
    }

    [Theory]
    [InlineData("""{"index": 1, "type": "box", "content": "factpack_rd", "secondsCompletesAt": -5}""")]
    [InlineData("""{"index": 1, "type": "box", "content": "zz_gone", "secondsCompletesAt": 50}""")]
    [InlineData("""{"index": 1, "type": "upgrade", "content": "rd_tank4", "secondsCompletesAt": 50}""")]
    [InlineData("""{"index": 1, "content": "bl_medic", "secondsCompletesAt": 50}""")]
    [InlineData("""{"index": 1, "type": "other", "content": "bl_medic", "secondsCompletesAt": 50}""")]
    public void SlotsThatAreDoneOrLackTheirRecordScheduleNothing(string slot)
    {
        ApplyTimers(slot);
        U.UpdateLocalNotifications();
        // Ids 2 and 6 are missing while the five other timers remain, so a bad slot is skipped
        // without stopping the rest. The cases are a finished job, an unknown box, a card the
        // profile does not own, no type and an unknown type.
        Assert.Equal([5, 1, 3, 4, 7], Scheduled.Select(n => n.Id));
    }

    [Fact]
    public void AFreeBoxAlreadyAvailableIsNotAnnounced()
    {
        // freeNextSeconds is still 600 here, so it is the count of 1 that suppresses the notice,
        // not an expired timer.
        ApplyTimers(freePack: 1);
        U.UpdateLocalNotifications();
        Assert.DoesNotContain(1, Scheduled.Select(n => n.Id));
    }

    [Fact]
    public void TwoUpgradesUnderOneIdLeaveTheLaterOnTheDevice()
    {
        ApplyTimers("""
            {"index": 1, "type": "upgrade", "content": "bl_medic", "secondsCompletesAt": 900},
            {"index": 2, "type": "upgrade", "content": "bl_rifle1", "secondsCompletesAt": 60}
            """);
        U.UpdateLocalNotifications();

        // Later means later in the slot list, not later in time: the rifle's 60 seconds replace
        // the medic's 900 because both share one id.
        var upgrade = Assert.Single(Scheduled, n => n.Id == User.NOTIFICATION_UPGRADE);
        Assert.Equal(("Rifle reaches level 5", TimeSpan.FromSeconds(60)), (upgrade.Title, upgrade.Delay));
    }

    [Fact]
    public void SwitchedOffNothingStaysScheduled()
    {
        ApplyTimers();
        U.UpdateLocalNotifications();
        Assert.NotEmpty(Scheduled);

        // The setter acts at once: false empties the list and true fills it again with no call to
        // UpdateLocalNotifications. Five remain because no slot is running.
        Game.AreNotificationsEnabled = false;
        Assert.Empty(Scheduled);
        Game.AreNotificationsEnabled = true;
        Assert.Equal(5, Scheduled.Count);
    }

    [Fact]
    public void TheIdleReminderIsAlwaysFiveDaysAheadOfTheRun()
    {
        U.UpdateLocalNotifications();
        _p.Clock.Advance(TimeSpan.FromHours(30));
        U.UpdateLocalNotifications();

        // The second run replaces the first reminder and counts a full 120 hours from the advanced
        // clock, where an untouched one would have 90 hours left.
        var idle = Assert.Single(Scheduled);
        Assert.Equal((User.NOTIFICATION_IDLE, TimeSpan.FromHours(120)), (idle.Id, idle.Delay));
    }
}
