using Vornel.Engine;
using Vornel.Engine.Storage;
using Vornel.Protocol;
using Vornel.Tests.Shared;

namespace Vornel.Tests.Hub;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Results;

/// <summary>The menus' application state: the order in which it acts on requests to leave, and the menu tutorial
/// it starts at each step of a new player.</summary>
[Collection(GlobalState.Name)]
public class HubStateTests
{
    /// <summary>The hub state in a machine, its window's first screen in place.</summary>
    private static (GameMachine Machine, HubState Hub) Enter(HubWorld w)
    {
        var hub = new HubState(false, false);
        var machine = w.Run(hub);
        w.StepUntil(() => hub.hubControl?.CurrentScreen != null, "the tab's screen");
        return (machine, hub);
    }

    public enum Request { Matchmaking, LocalPlay, Replay, FakeBox, ArWorld }

    private static void Ask(HubWorld w, Request request)
    {
        switch (request)
        {
            case Request.Matchmaking:
                Utils.Fire(w.Bus.onStartMatchmaking, new MatchmakingInfo { modes = ["1v1"], isSoloQueue = true });
                break;
            case Request.LocalPlay:
                Utils.Fire(w.Bus.onLocalPlay, new LocalPlayInfo { isTraining = true, mode = Sim.Simulation.Mode.M1v1 });
                break;
            case Request.Replay:
                Utils.Fire(w.Bus.onReplayMatch, "m-1", false);
                break;
            case Request.FakeBox:
                Utils.Fire(w.Bus.onOpenFakeBox, new BoxOpenScene.BoxOpenSceneData { boxUid = "combo" });
                break;
            default:
                Utils.Fire(w.Bus.onArModeChanged, true);
                break;
        }
    }

    [Theory]
    [InlineData(new[] { Request.LocalPlay, Request.Matchmaking, Request.Replay }, "MatchmakingState")]
    [InlineData(new[] { Request.ArWorld, Request.Replay, Request.LocalPlay }, "LocalPlayState")]
    [InlineData(new[] { Request.FakeBox, Request.Replay }, "ReplayState")]
    [InlineData(new[] { Request.ArWorld, Request.FakeBox }, "BoxOpenState")]
    [InlineData(new[] { Request.ArWorld }, "ArPlaceWorldState")]
    public void Requests_of_one_frame_are_taken_in_a_fixed_order(Request[] requests, string next)
    {
        using var w = new HubWorld();
        var (machine, hub) = Enter(w);
        foreach (var request in requests)
            Ask(w, request);
        w.StepUntil(() => machine.GetCurrentState() is not HubState, "leaving the hub");
        Assert.Equal(next, machine.GetCurrentStateName());
    }

    [Fact]
    public void A_hub_made_with_a_context_of_its_own_reads_that_player_and_sends_through_that_sender_not_the_games()
    {
        using var w = new HubWorld();
        w.User.level.Value = 10;
        var player = new User { id = "acc-2" };
        player.level.Value = 1;
        player.vip.Value = true;
        var sent = new ScreenFixture.Recorded();
        var hub = new HubState(true, false) { context = ScreenFixture.Of(w, player, sent, new ScreenFixture.Session { CanLinkAccount = true }) };
        w.Run(hub);
        w.StepUntil(() => hub.hubControl?.CurrentScreen != null, "the tab's screen");
        Assert.True(hub.hubControl!.navigation!.TabOf(HubControl.Tab.Pvp)!.isLocked);
        Assert.True(hub.hubControl.vipBorder!.SceneObject.ActiveSelf);
        Assert.Contains(sent.Requests, static r => r is TutorialLevelUp);
        Assert.Empty(w.Sent("TutorialLevelUp"));
    }

    [Fact]
    public void Matchmaking_waits_until_the_tab_has_played_out_and_leaves_the_window_to_the_search()
    {
        using var w = new HubWorld();
        var (machine, hub) = Enter(w);
        var window = hub.hubControl!;
        var info = new MatchmakingInfo { modes = ["1v1"], isSoloQueue = true };
        Utils.Fire(w.Bus.onStartMatchmaking, info);
        var frames = 0;
        while (machine.GetCurrentState() is HubState)
        {
            Assert.True(window.IsMachineStarted || frames == 0, "the hub stayed after its tab had played out");
            w.Step();
            frames++;
        }
        Assert.True(frames > 2, $"left after {frames} frames, before the tab played out");
        Assert.False(window.IsMachineStarted);
        var search = Assert.IsType<MatchmakingState>(machine.GetCurrentState());
        Assert.Same(info, search.info);
        Assert.Null(Game.UI!.hubOverlay);
        Assert.IsType<SearchingPopupControl>(w.Ui.Fullscreens.current);
    }

    /// <summary>A player at a tutorial step, on a tab, at a level, with played battles and missions.</summary>
    public sealed record Player(TutorialStep Step, HubControl.Tab Tab = HubControl.Tab.Home, int Level = 2, int Played = 0,
        int Missions = 0, bool Upgrading = false, string? BoxNext = null);

    public static TheoryData<string, Player, TutorialStep, string?, int> Rules => new()
    {
        // The mission tutorial needs level 2: the server lifts a level-1 player, asked once.
        { "mission at level 1", new(TutorialStep.Mission, Level: 1), TutorialStep.Mission, null, 1 },
        { "mission off the home tab", new(TutorialStep.Mission, HubControl.Tab.Store), TutorialStep.Mission, null, 0 },
        { "mission at level 2", new(TutorialStep.Mission), TutorialStep.Mission, nameof(TutorialFirstMission), 0 },
        { "ranked on its own tab", new(TutorialStep.Pvp, HubControl.Tab.Pvp), TutorialStep.Pvp, nameof(TutorialPvpSettings), 0 },
        { "ranked on home", new(TutorialStep.Pvp), TutorialStep.Pvp, nameof(TutorialPvpSettings), 0 },
        { "ranked on the store", new(TutorialStep.Pvp, HubControl.Tab.Store), TutorialStep.Pvp, null, 0 },
        { "upgrade with one in a slot", new(TutorialStep.UpgradeCard, Played: 1, Upgrading: true), TutorialStep.UpgradeCard, null, 0 },
        // The upgrade has nothing to teach without a rifle to upgrade, nor with an upgrade in the first slot; then
        // the slot tutorial waits for three battles or missions.
        { "upgrade after a battle", new(TutorialStep.UpgradeCard, Played: 1), TutorialStep.PurchaseSlot, null, 0 },
        { "upgrade after a mission, busy slot", new(TutorialStep.UpgradeCard, Missions: 1, Upgrading: true), TutorialStep.PurchaseSlot, null, 0 },
        // No locked second slot: nothing to buy; the alliance then waits for its level.
        { "slot after three", new(TutorialStep.PurchaseSlot, HubControl.Tab.Store, Played: 2, Missions: 1), TutorialStep.Alliance, null, 0 },
        { "slot after two", new(TutorialStep.PurchaseSlot, Played: 1, Missions: 1), TutorialStep.PurchaseSlot, null, 0 },
        // The alliance tutorial waits for the alliance's level (4 in the game's tables).
        { "alliance", new(TutorialStep.Alliance, Level: 4), TutorialStep.Alliance, nameof(TutorialAlliance), 0 },
        { "alliance below its level", new(TutorialStep.Alliance, Level: 3), TutorialStep.Alliance, null, 0 },
        { "alliance with a box waiting", new(TutorialStep.Alliance, Level: 4, BoxNext: "captain"), TutorialStep.Alliance, null, 0 },
        { "alliance off the home tab", new(TutorialStep.Alliance, HubControl.Tab.Pvp, Level: 4), TutorialStep.Alliance, null, 0 },
        // Past the tutorials a level-1 player on home is still lifted, once.
        { "finished at level 1", new(TutorialStep.Finished, Level: 1), TutorialStep.Finished, null, 1 },
        { "finished at level 1 elsewhere", new(TutorialStep.Finished, HubControl.Tab.Pvp, Level: 1), TutorialStep.Finished, null, 0 },
        { "finished at level 2", new(TutorialStep.Finished), TutorialStep.Finished, null, 0 },
        // Only a device account is taught to link; any other goes on to the box lesson.
        { "account link", new(TutorialStep.AccountLink), TutorialStep.OpenPack, nameof(TutorialOpenPack), 0 },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Each_step_starts_its_menu_tutorial_only_when_its_conditions_hold(string name, Player player, TutorialStep after,
        string? running, int levelUps)
    {
        _ = name;
        using var w = new HubWorld();
        w.User.level.Value = player.Level;
        // The level as signed in with, not one gained.
        w.User.LevelUpdates = 1;
        w.User.stats.playCount.Value = player.Played;
        w.User.stats.missionsCompleted.Value = player.Missions;
        w.User.boxNext.Value = player.BoxNext;
        if (player.Upgrading)
            w.User.slots.Add(new Slot(Data.DataFixtures.Row("""{"position":0,"locked":false,"type":"upgrade"}""")));
        Game.NewUserStep = player.Step;
        HubControl.RootTab = player.Tab;
        // Today's daily reward was seen: its calendar would hold the tutorials back.
        StoredSettings.Current.SetString(DailyRewardPopupControl.LastSeenKey(w.User.id), Utils.NowEpochMs.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Enter(w);
        w.Step(60);
        Assert.Equal((after, running, levelUps), (Game.NewUserStep, Game.TutoMgr!.CurrentTutorial?.GetType().Name, w.Sent("TutorialLevelUp").Count));
        Game.TutoMgr.CurrentTutorial?.Stop();
    }

    [Fact]
    public void The_lift_is_asked_once_while_idle_and_the_mission_tutorial_follows_the_servers_answer()
    {
        using var w = new HubWorld();
        w.User.level.Value = 1;
        w.User.LevelUpdates = 1;
        Game.NewUserStep = TutorialStep.Mission;
        Enter(w);
        w.Step(120);
        Assert.Single(w.Sent("TutorialLevelUp"));
        Assert.Equal(TutorialStep.Mission, Game.NewUserStep);
        w.Receive("UserUpdateEvent", """{"level":2,"xp":0}""");
        // The level gained is announced first; the tutorial follows once its popup is closed.
        w.Step(5);
        Assert.Null(Game.TutoMgr!.CurrentTutorial);
        Assert.IsType<LevelUpPopupControl>(w.Ui.Popups.current).OnContinue();
        w.Ui.UntilIdle(w.Ui.Popups);
        w.Step(5);
        Assert.IsType<TutorialFirstMission>(Game.TutoMgr.CurrentTutorial).Stop();
    }

    [Fact]
    public void No_menu_tutorial_starts_while_a_popup_shows()
    {
        using var w = new HubWorld();
        Game.NewUserStep = TutorialStep.Pvp;
        var popup = AlertPopupControl.QuickOk("a", "b");
        Enter(w);
        w.Step(30);
        Assert.Null(Game.TutoMgr!.CurrentTutorial);
        popup.positiveButton1!.onClick.Invoke();
        w.Ui.UntilIdle(w.Ui.Popups);
        w.Step(2);
        Assert.IsType<TutorialPvpSettings>(Game.TutoMgr.CurrentTutorial).Stop();
    }

    // A new player's lessons wait for levels that take hours: the policy is asked at the first clear hub frame,
    // before the lesson of the step, which starts once it is accepted.
    [Theory]
    [InlineData(TutorialStep.AccountLink, 1, nameof(TutorialOpenPack))]
    [InlineData(TutorialStep.EditArmy, 1, nameof(TutorialEditArmy))]
    [InlineData(TutorialStep.Pvp, 2, nameof(TutorialPvpSettings))]
    [InlineData(TutorialStep.Alliance, 3, null)]
    public void The_privacy_policy_is_asked_before_the_lessons_go_on(TutorialStep step, int level, string? lesson)
    {
        using var w = new HubWorld();
        w.User.level.Value = level;
        w.User.LevelUpdates = 1;
        StoredSettings.Current.SetInt(PrivacyPolicyControl.AcceptedKey(w.User.id), 0);
        StoredSettings.Current.SetString(DailyRewardPopupControl.LastSeenKey(w.User.id), Utils.NowEpochMs.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Game.NewUserStep = step;
        HubControl.RootTab = HubControl.Tab.Home;
        Enter(w);
        w.Step(30);
        var policy = Assert.IsType<PrivacyPolicyControl>(w.Ui.Popups.current);
        Assert.True(policy.refuseRect!.ActiveSelf);
        Assert.Null(Game.TutoMgr!.CurrentTutorial);
        policy.acceptButton!.onClick.Invoke();
        w.Ui.UntilIdle(w.Ui.Popups);
        w.Step(5);
        Assert.Equal(lesson, Game.TutoMgr.CurrentTutorial?.GetType().Name);
        Game.TutoMgr.CurrentTutorial?.Stop();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_opened_pack_waits_for_the_opaque_screen_and_fades_itself_when_its_sender_did_not(bool senderFades)
    {
        using var w = new HubWorld();
        var hub = new HubState(false, false);
        var machine = w.Run(hub);
        w.StepUntil(() => hub.hubControl?.CurrentScreen != null, "the tab's screen");
        if (senderFades)
            Game.UI!.FadeToOpaque();
        w.Receive(nameof(OpenPackEvent), "{\"uid\": \"captain\", \"gold\": 30, \"cards\": {\"bl_tank\": {\"qty\": 1}}}");
        // Not before the screen is opaque: at most a fade of waiting and a fade of its own.
        var frames = 0;
        while (machine.GetCurrentState() is HubState && frames < 120)
        {
            Assert.True(Game.UI!.FadeStatus != WindowFade.Status.Transparent || frames < 30, "the hub never faded itself");
            w.Step();
            frames++;
        }
        Assert.IsType<BoxOpenState>(machine.GetCurrentState());
        Assert.True(senderFades ? frames <= 30 : frames is > 21 and <= 60, $"left after {frames} frames");
    }

    [Theory]
    [InlineData(HubControl.Tab.Home)]
    [InlineData(HubControl.Tab.Pvp)]
    public void An_idle_hub_allocates_nothing_per_frame_once_warm(HubControl.Tab tab)
    {
        using var w = new HubWorld();
        HubControl.RootTab = tab;
        var (_, hub) = Enter(w);
        // The headless backend's record of the draws and the recording audio device's of the music are the test's.
        w.Ui.ui.Backend.RecordDraws = false;
        Game.SoundManager!.StopMusic();
        // The lives' refill timer runs, a minute and a half away.
        w.User.missionLives.Value = 0;
        w.User.missionLivesNext = ServerObject.LocalNow.AddSeconds(90.5);
        w.Step(180);
        var bytes = Allocations.Least(() => w.Step(40));
        Assert.True(bytes == 0, $"{bytes} bytes in each of three rounds of 40 idle frames on {hub.hubControl!.CurrentScreen!.GetType().Name}");
        // The timer's text changes with its second, not before.
        var timer = Game.UI!.hubOverlay!.lives!.livesTimer!;
        var shown = timer.text;
        Assert.NotEqual("", shown);
        w.Clock.Advance(TimeSpan.FromSeconds(0.4));
        w.Step();
        Assert.Same(shown, timer.text);
        w.Clock.Advance(TimeSpan.FromSeconds(0.2));
        w.Step();
        Assert.NotEqual(shown, timer.text);
    }
}

[Collection(GlobalState.Name)]
public class HubLiveEventTests
{
    [Fact]
    public void A_live_event_not_seen_yet_is_announced_once_the_hub_s_first_frame_is_drawn()
    {
        using var w = new HubWorld();
        StoredSettings.Current.SetString(DailyRewardPopupControl.LastSeenKey(w.User.id), Utils.NowEpochMs.ToString(System.Globalization.CultureInfo.InvariantCulture));
        w.User.liveEvents.Deserialize(Json.DeserializeObject("{\"honor\":{\"beginsAt\":-86400,\"endsAt\":7200}}"));
        var hub = new HubState(false, false);
        // The entry and its first update: the frame they make draws the hub alone.
        w.Run(hub);
        Assert.NotNull(Game.LiveEventToShow);
        Assert.Null(w.Ui.Popups.current);
        w.Step();
        Assert.IsType<EventPopupControl>(w.Ui.Popups.current);
        Assert.Null(Game.LiveEventToShow);
    }

    [Theory]
    [InlineData("dd.MM.yyyy")]
    [InlineData("MM/dd/yyyy")]
    public void A_live_event_announced_once_is_not_announced_again_at_the_next_hub_entry(string shortDate)
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        // The tests run without culture data: a copy of the invariant culture with the short date of another one.
        var culture = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
        culture.DateTimeFormat.ShortDatePattern = shortDate;
        System.Globalization.CultureInfo.CurrentCulture = culture;
        try
        {
            using var w = new HubWorld();
            w.User.liveEvents.Deserialize(Json.DeserializeObject("{\"honor\":{\"beginsAt\":-86400,\"endsAt\":7200}}"));
            var live = w.User.liveEvents.CurrentEvent!;
            Game.LiveEventToShow = null;
            // What the announcement stored when it showed the popup.
            StoredSettings.Current.SetInt(Game.LiveEventSeenKey(w.User.liveEvents.CurrentEventUid, live), 1);
            var hub = new HubState(false, false);
            w.Run(hub);
            w.StepUntil(() => hub.hubControl?.CurrentScreen != null, "the tab's screen");
            Assert.Null(Game.LiveEventToShow);
            Assert.IsNotType<EventPopupControl>(w.Ui.Popups.current);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }
}
