/*
 * Sends server events as JSON through a SocketRig and checks what they change: the profile's user,
 * static fields of Game, requests sent in answer, calls to the platform, or popups. Push wraps one
 * event in a frame without a cmdId and dispatches it. SignIn sends "Authenticate" first and
 * answers under its number, because a sign-in event is accepted in that reply and dropped
 * elsewhere. The constructor sets up sign-in and a fake native platform on top of the rig, and
 * Dispose resets the process state, since Game, Challenge, Revenge and PlatformServices hold
 * static values that would reach the next test.
 */
using Vornel.Engine.Platform;
using Vornel.Tests.App;

namespace Vornel.Tests.Net;

using Vornel.Client.Alliance;
using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Net;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;

/// <summary>Each family of server events, from the JSON a socket receives to the change in the profile or the game.</summary>
[Collection(GlobalState.Name)]
public sealed class EventFamilyTests : System.IDisposable
{
    private readonly SocketRig _rig = new();
    private readonly FakeSignIn _platform = new();

    /// <summary>
    /// The field initializers have run by now, so the rig is in place before these statics are set.
    /// </summary>
    public EventFamilyTests()
    {
        Game.AuthMgr = new AuthenticationManager();
        PlatformServices.Native = new FakeNative();
        PlatformUtils.Init();
    }

    public void Dispose()
    {
        _rig.Dispose();
        Game.ResetProcessState();
    }

    private User U => _rig.Profile.User;

    /// <summary>One event pushed on the game socket and dispatched.</summary>
    private void Push(string name, string? data)
    {
        // With null data the key "data" is left out entirely, rather than sent as a JSON null.
        _rig.GameTransport.Receive("{\"events\": [{\"event\": \"" + name + "\"" + (data == null ? "" : ", \"data\": " + data) + "}]}");
        _rig.Dispatch();
    }

    private List<Dictionary<string, object?>> Sent => _rig.GameTransport.SentMessages;

    /// <summary>The answer to this connection's "Authenticate", dispatched.</summary>
    private void SignIn(string data)
    {
        // The answer must carry the number this request got. Replies go in cmdId order, so an
        // earlier unanswered request would hold it back.
        var id = _rig.Request("Authenticate");
        _rig.GameTransport.Receive("{\"cmdId\": " + id + ", \"events\": [{\"event\": \"SignInEvent\", \"data\": " + data + "}]}");
        _rig.Dispatch();
    }

    /// <summary>
    /// An id is saved when the profile's field for it is empty and the game has a value: the first
    /// case lacks both, the second has its advertising id already, and the third has a device hash
    /// but no advertising id to save.
    /// </summary>
    [Theory]
    [InlineData("", "", "adv-7", "SaveAdvertisingId id=adv-7|SaveAdvertisingDeviceId id=device-0123456789")]
    [InlineData("adv-1", "", "adv-7", "SaveAdvertisingDeviceId id=device-0123456789")]
    [InlineData("", "hash", null, "")]
    public void The_sign_in_fills_the_profile_and_saves_only_the_ids_it_lacks(string advId, string devId, string? advertisingId, string sent)
    {
        Game.AdvertisingId = advertisingId;
        var heard = new List<string?>();
        // Reads the name at the moment the event is heard, which shows that the profile is filled
        // before listeners run.
        ServerEvent.Callback listener = _ => heard.Add(U.name);
        ServerEvent.AddListener(nameof(SignInEvent), listener);
        try
        {
            SignIn("{\"isNewUser\": true, \"blackVipAccess\": true, \"user\": {\"id\": \"p7\", \"name\": \"Ann#1\", " +
                   "\"uaAdvId\": \"" + advId + "\", \"uaDevId\": \"" + devId + "\", \"gold\": 40}}");
        }
        finally
        {
            ServerEvent.RemoveListener(nameof(SignInEvent), listener);
        }
        Assert.Equal(["Ann#1"], heard);
        Assert.Equal((40L, true, "p7"), (U.gold.Value, Game.BlackVipAccess, ((DesktopAnalytics)PlatformServices.Analytics).UserId));
        Assert.Equal(sent, string.Join("|", Sent.Where(m => (string?)m["command"] != "Authenticate").Select(m => m["command"] + " id=" + m["id"])));
    }

    [Fact]
    public void The_effects_added_a_second_time_still_apply_a_sign_in_once()
    {
        Game.AdvertisingId = "adv-7";
        // The fixture has the effects listening already. If this call added them again, the
        // sign-in would send SaveAdvertisingId twice; the "uaDevId" in the answer keeps the device
        // id out of it.
        ServerEventEffects.Listen();
        SignIn("{\"user\": {\"id\": \"p7\", \"uaDevId\": \"hash\"}}");
        Assert.Single(Sent, m => (string?)m["command"] == "SaveAdvertisingId");
    }

    [Theory]
    [InlineData("pushed", "SignInEvent")]
    [InlineData("in the reply to another request", "SignInEvent")]
    [InlineData("on the match socket", "SignInEvent")]
    [InlineData("pushed", "SignInErrorEvent")]
    [InlineData("on the match socket", "SignInErrorEvent")]
    public void A_sign_in_that_does_not_answer_this_connections_Authenticate_is_dropped_with_one_line(string how, string eventName)
    {
        // A proper sign-in comes first, so that there are values for the stray event to spoil.
        SignIn("{\"user\": {\"id\": \"p7\", \"level\": 3, \"gold\": 40}}");
        // The requests the sign-in sent are answered, so that a later reply is dispatched in its turn.
        for (var id = _rig.Socket.AckId + 1; id <= _rig.Socket.SendId; id++)
            _rig.GameTransport.Receive("{\"cmdId\": " + id + "}");
        _rig.Dispatch();
        // Emptied so that the single line expected at the end can come only from the stray event.
        _rig.Log.Clear();
        // Each field differs from the first sign-in, so even a partly applied event would show:
        // level 9 for 3, gold 1 for 40, gems 2 for 0.
        var other = eventName == nameof(SignInEvent)
            ? "{\"event\": \"SignInEvent\", \"data\": {\"user\": {\"id\": \"other\", \"level\": 9, \"gold\": 1, \"gems\": 2}}}"
            : "{\"event\": \"SignInErrorEvent\", \"data\": {\"reason\": \"banned\"}}";
        var heard = 0;
        ServerEvent.Callback listener = _ => heard++;
        ServerEvent.AddListener(eventName, listener);
        try
        {
            switch (how)
            {
                case "pushed": _rig.GameTransport.Receive("{\"events\": [" + other + "]}"); break;
                // A valid reply to a real request, so the event is dropped for answering the wrong
                // command and not for a bad cmdId.
                case "in the reply to another request": _rig.GameTransport.Receive("{\"cmdId\": " + _rig.Request() + ", \"events\": [" + other + "]}"); break;
                default: _rig.MatchTransport.Receive("{\"events\": [" + other + "]}"); break;
            }
            _rig.Dispatch();
        }
        finally
        {
            ServerEvent.RemoveListener(eventName, listener);
        }
        Assert.Equal(("p7", 3L, 40L, 0L, 0), (U.id, U.level.Value, U.gold.Value, U.gems.Value, heard));
        Assert.Single(_rig.Profile.Logged(eventName));
    }

    [Fact]
    public void A_user_update_changes_only_its_keys_and_a_new_box_is_shown_even_when_unchanged()
    {
        _rig.Profile.Apply("{\"gold\": 10, \"gems\": 3, \"boxNext\": \"rare\"}");
        // Put back to false, so that only the pushes below can set it.
        Game.ShowBoxNext = false;
        Push(nameof(UserUpdateEvent), "{\"gold\": 12}");
        Assert.Equal((12L, 3L, false, 0), (U.gold.Value, U.gems.Value, Game.ShowBoxNext, _rig.Profile.Notifications.Scheduled.Count));
        // The value equals the one in the profile: the key being there is enough to show the box,
        // whether or not it changes anything.
        Push(nameof(UserUpdateEvent), "{\"boxNext\": \"rare\"}");
        Assert.True(Game.ShowBoxNext);
    }

    [Fact]
    public void Other_players_details_default_to_blue_and_say_how_long_ago_they_signed_in()
    {
        GetUserDetailsEvent? details = null;
        ServerEvent.Callback listener = e => details = (GetUserDetailsEvent)e;
        ServerEvent.AddListener(nameof(GetUserDetailsEvent), listener);
        var lastSign = Utils.NowEpochMs - 90_000;
        // Without "rankings" the faction falls back to blue and the numbers to 0; a last sign-in
        // 90,000 ms ago reads as 90 seconds.
        Push(nameof(GetUserDetailsEvent), "{\"_id\": \"p2\", \"level\": 9, \"lastsign\": " + lastSign + "}");
        Assert.Equal(("p2", 9L, "blue", 0, 0, 0, TimeSpan.FromSeconds(90)),
            (details!.id, details.level, details.faction, details.score, details.league, details.wins, details.onlineSince));
        // Red has 30 points against blue's 5, so the details take red with its league and wins.
        Push(nameof(GetUserDetailsEvent), "{\"rankings\": {\"blScore\": 5, \"rdScore\": 30, \"rdLeag\": 4, \"rdWins\": 7}}");
        ServerEvent.RemoveListener(nameof(GetUserDetailsEvent), listener);
        Assert.Equal(("red", 30, 4, 7), (details.faction, details.score, details.league, details.wins));
    }

    [Fact]
    public void A_revenge_request_waits_for_the_hub_and_an_abort_forgets_it()
    {
        Push(nameof(RevengeEvent), "{\"key\": \"k1\"}");
        Assert.Equal((Revenge.Status.Waiting, "k1"), (Revenge.status, ((RevengeEvent)Revenge.revengeEvt!).key));
        // The abort carries no key; it drops the waiting event and leaves the status at Aborted.
        Push(nameof(RevengeEvent), "{\"aborted\": true}");
        Assert.Equal((Revenge.Status.Aborted, null), (Revenge.status, Revenge.revengeEvt));
    }

    [Fact]
    public void Decks_factions_slots_and_unlocks_change_in_place_and_unlocks_queue_in_arrival_order()
    {
        _rig.Profile.Apply("{\"factions\": [{\"uid\": \"blue\", \"decks\": [{\"index\": 0}, {\"index\": 1, \"name\": \"a\"}]}]," +
                           " \"slots\": [{\"index\": 1, \"locked\": true}, {\"index\": 2, \"locked\": true}]}");
        // Notes how many unlocks are queued when the listener runs. The expected 0 and 1 mean that
        // listeners hear a card before it joins the queue.
        var unlocksWhenHeard = new List<int>();
        ServerEvent.Callback listener = _ => unlocksWhenHeard.Add(Game.UnlockedUnits?.Count ?? 0);
        ServerEvent.AddListener(nameof(CardUnlockEvent), listener);
        Push(nameof(DeckUpdateEvent), "{\"faction\": \"blue\", \"index\": 1, \"name\": \"Rush\"}");
        Push(nameof(FactionUpdateEvent), "{\"uid\": \"blue\", \"score\": 77}");
        Push(nameof(SlotUpdateEvent), "{\"index\": 2, \"locked\": false}");
        // The player has no slot 9; the update is passed over and slots 1 and 2 stay as they were.
        Push(nameof(SlotUpdateEvent), "{\"index\": 9, \"locked\": false}");
        Push(nameof(CardUnlockEvent), "{\"uid\": \"bl_tank\"}");
        Push(nameof(CardUnlockEvent), "{\"uid\": \"bl_heli\"}");
        ServerEvent.RemoveListener(nameof(CardUnlockEvent), listener);

        var blue = U.factions[0];
        Assert.Equal(("Rush", 77), (blue.decks[1].name, blue.score.Value));
        Assert.Equal((true, false), (U.FindSlotByIndex(1)!.locked.Value, U.FindSlotByIndex(2)!.locked.Value));
        Assert.Equal(["bl_tank", "bl_heli"], Game.UnlockedUnits);
        Assert.Equal([0, 1], unlocksWhenHeard);
    }

    /// <summary>
    /// The feed id is sent when the player's own entry is a "cardReq". In the second case that
    /// entry is a plain "request", and the "cardReq" of another member does not count, so null is
    /// sent.
    /// </summary>
    [Theory]
    [InlineData(true, "f9")]
    [InlineData(false, null)]
    public void Donated_cards_are_taken_from_the_players_own_request_or_with_no_feed(bool ownRequest, string? feed)
    {
        _rig.Profile.Apply("{\"id\": \"me\"}");
        Game.Alliance = new Alliance();
        Game.Alliance.Deserialize(Data.DataFixtures.Row("{\"feed\": [{\"id\": \"f1\", \"type\": \"cardReq\", \"mid\": \"other\"}, " +
            "{\"id\": \"f9\", \"type\": \"" + (ownRequest ? "cardReq" : "request") + "\", \"mid\": \"me\"}]}"));
        Push(nameof(CardsAvailableEvent), "{\"justConnected\": true}");
        var taken = Assert.Single(Sent);
        Assert.Equal(("AllianceTakeCards", feed), (taken["command"], taken["feed"]));
        Assert.True(taken.ContainsKey("feed"));
        Assert.Equal((true, null, 0), (Game.CardInfo!.Value.justConnected, Game.CardInfo.Value.uid, Game.CardInfo.Value.count));
    }

    /// <summary>
    /// Ann is named when she alone contributed, without the "#42" of her full name. Two
    /// contributors, or one who is no longer among the members, give the allies' text instead.
    /// </summary>
    [Theory]
    [InlineData("{\"m1\": 2}", "Ann")]
    [InlineData("{\"m1\": 1, \"m2\": 1}", "your allies")]
    [InlineData("{\"gone\": 2}", "your allies")]
    public void Received_cards_name_the_one_contributor_who_is_a_member_else_the_allies(string contrib, string named)
    {
        Game.Texts = new TextsManager();
        Game.Texts.SetTexts(new Dictionary<string, object?> { ["your_allies"] = "your allies" });
        Game.Alliance = new Alliance();
        Game.Alliance.Deserialize(Data.DataFixtures.Row("{\"members\": [{\"id\": \"m1\", \"name\": \"Ann#42\"}, {\"id\": \"m2\", \"name\": \"Bo\"}]}"));
        // Set beforehand to show that the received cards fill in this record and keep its
        // justConnected flag.
        Game.CardInfo = new Game.CardAvailableInfo { justConnected = true };
        Push(nameof(CardsReceivedEvent), "{\"request\": \"bl_tank\", \"count\": 3, \"maxi\": 10, \"taken\": 2, \"contrib\": " + contrib + "}");
        var info = Game.CardInfo!.Value;
        Assert.Equal((true, "bl_tank", 3, 10, 2, named), (info.justConnected, info.uid, info.count, info.maxi, info.taken, info.contributorName));
    }

    [Fact]
    public void Statistics_are_set_and_the_mirrored_ones_reach_the_platform_for_the_steps_the_tables_have()
    {
        PlatformServices.SignIn = _platform;
        Push(nameof(StatUpdateEvent), "{\"stat\": \"playCount\", \"value\": 12, \"delta\": 1}");
        Push(nameof(StatUpdateEvent), "{\"stat\": \"bl_wins\", \"value\": 30, \"delta\": 1}");
        Push(nameof(StatUpdateEvent), "{\"stat\": \"nonsense\", \"value\": 30}");
        Assert.Equal((12L, 30L), (U.stats.playCount.Value, U.stats.bl_wins.Value));
        // The platform gets the total of 30, not the delta of 1, once for each of the three steps
        // of the bl_wins series. Neither playCount nor "nonsense" makes a call.
        Assert.Equal(["steps gp_bl_wins01 30", "steps gp_bl_wins02 30", "steps gp_bl_wins03 30"], _platform.Calls);
    }

    [Fact]
    public void Achievements_join_the_profile_and_the_hubs_queue_complete_on_the_platform_and_reveal_their_next_step()
    {
        PlatformServices.SignIn = _platform;
        // The call expected below completes the achievement with 10 steps, the third argument
        // here.
        _platform.Achievements.Add(new PlatformAchievement("gp_bl_wins01", 1, 10, 4));
        Push(nameof(AchievementUpdateEvent), "{\"uid\": \"bl_wins01\"}");
        Assert.Equal("bl_wins01", Assert.Single(U.achievements).uid);
        Assert.False(U.achievements[0].claimed.Value);
        Assert.Equal("bl_wins01", Assert.Single(Game.UpdatedAchievements!).uid);
        Assert.Equal(["steps gp_bl_wins01 10", "reveal gp_bl_wins02"], _platform.Calls);

        // Without the platform or analytics, an achievement the tables lack is only added.
        PlatformServices.SignIn = new DesktopSignIn();
        Push(nameof(AchievementUpdateEvent), "{\"uid\": \"unknown01\"}");
        Assert.Equal(2, U.achievements.Count);
        // The unknown achievement joined the profile's list but not the queue, which still holds
        // bl_wins01 alone.
        Assert.Single(Game.UpdatedAchievements!);
    }

    /// <summary>
    /// "09" becomes "10" and "99" grows to "100". There is no next one when the last two characters
    /// are not digits, as in "winsab", or the uid is shorter than two, as in "7".
    /// </summary>
    [Theory]
    [InlineData("bl_wins09", "bl_wins10")]
    [InlineData("x99", "x100")]
    [InlineData("winsab", null)]
    [InlineData("7", null)]
    public void The_next_achievement_of_a_series_adds_one_to_its_last_two_digits(string uid, string? next) =>
        Assert.Equal(next, AchievementData.GetNextAchievment(uid));

    [Fact]
    public void Daily_grants_add_up_until_shown_and_goals_and_the_challenge_follow_their_updates()
    {
        Push(nameof(DailyGoldEvent), "{\"gold\": 100, \"days\": 5}");
        Push(nameof(DailyGoldEvent), "{\"gold\": 50, \"days\": 4}");
        Push(nameof(DailyGemsEvent), "{\"gems\": 3, \"days\": 2}");
        // Gold adds up to 100 + 50 = 150, while days stays at 5 although the later grant says 4.
        Assert.Equal((150, 5, 3, 2), (Game.DailyGold!.Value.gold, Game.DailyGold.Value.days, Game.DailyGems!.Value.gems, Game.DailyGems.Value.days));

        Push(nameof(DailyGoalsUpdateEvent), "{\"goals\": [{\"uid\": \"g1\", \"current\": 1}, {\"uid\": \"g2\"}]}");
        Push(nameof(DailyGoalUpdateEvent), "{\"uid\": \"g2\", \"current\": 4}");
        // There is no goal g9, so this update changes nothing; g1 keeps its 1 and g2 has its 4
        // from the update before.
        Push(nameof(DailyGoalUpdateEvent), "{\"uid\": \"g9\", \"current\": 4}");
        Assert.Equal([1, 4], U.dailygoals.goals.Select(g => g.current.Value));

        // Filled in so that the last assertion can show the challenge update clearing it.
        Challenge.previousChallenge = new Challenge(null);
        _rig.Profile.Apply("{\"challenge\": {\"title\": \"Old\"}}");
        Assert.Equal("Old", U.challenge.Title);
        Push(nameof(ChallengeUpdateEvent), "{\"wins\": 2, \"title\": \"New\"}");
        Assert.Equal((2, "New", null), (U.challenge.wins.Value, U.challenge.Title, Challenge.previousChallenge));
    }

    /// <summary>
    /// A delayed reward of -1 means that none is waiting. No gems show nothing, 5 gems show at once
    /// outside a match, and during one they are kept as 5 and nothing is shown.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0, -1)]
    [InlineData(5, false, 1, -1)]
    [InlineData(5, true, 0, 5)]
    public void A_watched_videos_gems_show_at_once_or_after_the_running_match(int gems, bool inMatch, int shown, int delayed)
    {
        Game.SimulationMgr = new SimulationManager();
        Game.SimulationMgr.HasSimulation = inMatch;
        Push(nameof(VideoAdCompletedEvent), "{\"gems\": " + gems + "}");
        Assert.Equal((shown, delayed), (ScreenContext.Root.Session.Memory.Shown.GoldAdded.Count, Game.VideoAdDelayedReward));
    }

    [Fact]
    public void Store_features_take_their_bought_flags_and_a_feature_the_store_lacks_is_skipped()
    {
        _rig.Profile.Apply("{\"shop\": {\"features\": [{\"uid\": \"f1\"}, {\"uid\": \"f2\", \"purchased\": true}]}}");
        // The number 0 counts as false and takes back f2's purchased flag. It stands behind the
        // unknown "nope", so the skip does not end the update.
        Push(nameof(ShopFeatureUpdateEvent), "{\"f1\": true, \"nope\": true, \"f2\": 0}");
        Assert.Equal([true, false], U.shop.features.Select(f => f.purchased.Value));
        Assert.Single(_rig.Log, l => l.Contains("unknown feature \"nope\" skipped", StringComparison.Ordinal));
    }

    /// <summary>
    /// The ending of an emoji purchase gives the faction, "_rd" for red and "_bl" for blue. A VIP
    /// purchase has no faction, and "bronze" opens no popup.
    /// </summary>
    [Theory]
    [InlineData("vip5", "VIP:", false)]
    [InlineData("pack.emojis_rd", "Emojis:red", false)]
    [InlineData("emotes_bl", "Emojis:blue", false)]
    [InlineData("box_custom", "", true)]
    [InlineData("bronze", "", false)]
    public void A_granted_purchase_opens_its_unlock_popup_and_marks_a_bought_custom_box(string uid, string unlock, bool custom)
    {
        // The custom box is in the store data and the profile in all cases, so it is the purchased
        // uid that decides whether it is marked as bought.
        _rig.Profile.Data.purchases!["box_custom"] = new PurchaseData(Data.DataFixtures.Row("{\"uid\": \"box_custom\", \"isCustom\": true}"));
        _rig.Profile.Apply("{\"customBoxes\": [{\"uid\": \"box_custom\", \"pid\": \"box_custom_1\"}]}");
        Push(nameof(PurchaseCompletedEvent), "{\"gold\": 100, \"purchase\": \"" + uid + "\"}");
        // The popups are joined into one text, so an empty expectation means that none was opened.
        Assert.Equal(unlock, string.Join(",", ScreenContext.Root.Session.Memory.Shown.Unlocks.Select(p => p.type == UnlockPopupControl.UnlockType.VIP ? "VIP:" : "Emojis:" + p.faction)));
        Assert.Equal(custom, U.FindCustomBoxByUid("box_custom")!.IsPurchased);
        // The profile lists bought boxes by their own id.
        Assert.Equal(custom, U.purchasedCustomBoxes.Contains("box_custom_1"));
    }

    [Theory]
    [InlineData("sony01", true)]
    [InlineData("sony02", false)]
    public void Only_the_sony_package_is_recorded_as_claimed(string uid, bool claimed)
    {
        var heard = 0;
        ServerEvent.Callback listener = _ => heard++;
        ServerEvent.AddListener(nameof(ClaimFreePackageEvent), listener);
        Push(nameof(ClaimFreePackageEvent), "{\"uid\": \"" + uid + "\"}");
        ServerEvent.RemoveListener(nameof(ClaimFreePackageEvent), listener);
        // Listeners hear the event for either package; what differs is the flag in Game.
        Assert.Equal((claimed, 1), (Game.ReceivedFreePackage_Sony01, heard));
    }

    [Fact]
    public void An_opened_box_is_told_to_the_engines_analytics_when_the_build_enables_them()
    {
        Game.GlobalProperties = new GlobalProperties { enableAnalytics = true };
        Push(nameof(OpenPackEvent), "{\"uid\": \"captain\", \"gold\": 30, \"cards\": {\"bl_tank\": {\"qty\": 1}}}");
        var analytics = (DesktopAnalytics)PlatformServices.Analytics;
        var (name, values) = Assert.Single(analytics.Events);
        // The event carries the box's uid as its "id".
        Assert.Equal(("PackOpen", "captain"), (name, values["id"]));
    }
}
