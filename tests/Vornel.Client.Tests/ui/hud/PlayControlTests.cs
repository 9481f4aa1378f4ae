/*
 * Drives the battle HUD, PlayControl, through a BattleRig that supplies the UI, a headless host
 * and a running battle. A test takes the rig's own HUD or asks NewHud for another, live or replay,
 * then calls its handlers or raises events on Game.ClientEventsHelper and reads the widgets, the
 * session's battle memory or the actions the runner sent. Several inputs are process-wide statics,
 * such as Game.MissionMgr, Utils.Clock and PlayControl.Root. A flag that the HUD reads while it is
 * being made has to be set before NewHud, and tests that replace such statics put them back in a
 * finally block.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Core;
using Vornel.Tests.BattleMap;

namespace Vornel.Tests.BattleHud;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hud;

/// <summary>
/// The tests read and write static game state, so they share one collection: xUnit runs the tests
/// of a collection one after another, and two rigs never overwrite each other's globals.
/// </summary>
[Collection(GlobalState.Name)]
public class PlayControlTests
{
    /// <summary>
    /// Subscribes to OnSpeed and returns the list that later events go on filling. Only changes
    /// after the call are in it, so the place of the call in a test decides which clicks are
    /// counted.
    /// </summary>
    private static List<float> Speeds(PlayControl hud)
    {
        var heard = new List<float>();
        hud.OnSpeed += heard.Add;
        return heard;
    }

    /// <summary>
    /// The comparisons put the banner's lower edge at or over the upper edge of the bar and of the
    /// hand, screen Y growing upwards. Touching edges pass; an overlap of any height fails.
    /// </summary>
    [Fact]
    public void A_replays_player_banner_sits_above_the_manpower_bar_clear_of_it_and_of_the_hand()
    {
        using var rig = new BattleRig();
        var hud = rig.NewHud(replay: true);
        rig.Step(30);
        var info = hud.cards!.playerInfo!;
        Assert.True(info.SceneObject.ActiveInHierarchy, "a replay shows whose cards are shown");
        var banner = info.ScreenRect();
        var bar = hud.resources!.SceneObject.RectTransform!.ScreenRect();
        var hand = hud.cards.SceneObject.RectTransform!.ScreenRect();
        Assert.True(banner.YMin >= bar.YMax, $"the banner {banner} is drawn over the manpower bar {bar}");
        Assert.True(banner.YMin >= hand.YMax, $"the banner {banner} is drawn over the hand {hand}");
    }

    /// <summary>
    /// Six clicks make a full round from 1 back to 1; the seventh must give 2 again, which shows
    /// that the cycle wraps. The button text is read after each click, so a label lagging one step
    /// behind its event would fail.
    /// </summary>
    [Fact]
    public void Replay_speeds_cycle_from_one_through_eight_to_a_tenth_and_a_half_shown_as_plain_factors()
    {
        using var rig = new BattleRig();
        var hud = rig.NewHud(replay: true);
        Assert.True(hud.speedPanel!.SceneObject.ActiveSelf);
        Assert.True(hud.exitButton!.SceneObject.ActiveSelf);
        var heard = Speeds(hud);
        var texts = new List<string?>();
        for (var i = 0; i < 7; i++)
        {
            hud.OnSpeedClick();
            texts.Add(hud.speedButton!.text);
        }
        Assert.Equal(new[] { 2f, 4f, 8f, 0.1f, 0.5f, 1f, 2f }, heard);
        Assert.Equal(new[] { "x2", "x4", "x8", "x0.1", "x0.5", "x1", "x2" }, texts);
    }

    /// <summary>
    /// A pause is heard as speed 0 and a resume as the speed in force, 1. The second pause gives 0
    /// again, and the speed click then moves on from 1 to 2 and clears the pause by itself, hence
    /// 0, 1, 0, 2.
    /// </summary>
    [Fact]
    public void Pause_stops_the_replay_shows_the_play_icon_and_a_speed_click_resumes_at_the_new_speed()
    {
        using var rig = new BattleRig();
        var hud = rig.NewHud(replay: true);
        var heard = Speeds(hud);
        hud.OnPauseClick();
        Assert.True(hud.paused);
        Assert.True(hud.playIcon!.SceneObject.ActiveSelf);
        Assert.False(hud.pauseIcon!.SceneObject.ActiveSelf);
        // The play triangle points right: its columns shorten from its flat left side to its tip.
        var icon = hud.playIcon.Sprite!.Texture;
        // Counts the pixels of one column that are more than half opaque, so the soft edge of the
        // icon hardly affects the measured height.
        int Column(int x) => Enumerable.Range(0, icon.Height).Count(y => icon.GetPixel(x, y).A > 127);
        // Empty columns at the sides are dropped, so that the first and last entries are the real
        // left and right ends of the triangle and not its transparent margin.
        var columns = Enumerable.Range(0, icon.Width).Where(x => Column(x) > 0).ToList();
        Assert.True(Column(columns[0]) > Column(columns[^1]) * 3, "the play icon points left");
        hud.OnPauseClick();
        hud.OnPauseClick();
        hud.OnSpeedClick();
        Assert.False(hud.paused);
        Assert.False(hud.playIcon.SceneObject.ActiveSelf);
        Assert.Equal(new[] { 0f, 1f, 0f, 2f }, heard);
    }

    /// <summary>
    /// Two clicks bring the replay to x4 before the listener is attached, so the list holds only
    /// what the victory sends: a single 1. The label still reads x4 afterwards because the whole
    /// speed panel is hidden instead of being rewritten.
    /// </summary>
    [Fact]
    public void The_victory_during_a_replay_at_four_times_puts_the_speed_back_to_one_once_and_ends_surrender()
    {
        using var rig = new BattleRig();
        var hud = rig.NewHud(replay: true);
        hud.OnSpeedClick();
        hud.OnSpeedClick();
        var heard = Speeds(hud);
        // Ending the countdown is what allows surrender. Without this step the later check that
        // the victory forbids it would pass for a flag that had never been set.
        hud.RemoveCountdown();
        Assert.True(ScreenContext.Root.Session.Memory.Battle.CanSurrender);
        // Raised through the game's event helper and not by calling the HUD, so the test also
        // proves that the HUD listens. The killer id -1 names no entity, which is why the zoom
        // stays unlocked here.
        Game.ClientEventsHelper!.onMatchVictory!(new Sim.MatchVictoryEvent { killerId = -1 });
        Assert.Equal(new[] { 1f }, heard);
        Assert.Equal("x4", hud.speedButton!.text);
        Assert.False(hud.speedPanel!.SceneObject.ActiveSelf);
        Assert.False(ScreenContext.Root.Session.Memory.Battle.CanSurrender);
        Assert.False(rig.Camera.ZoomStateLocked);
    }

    [Fact]
    public void The_victory_of_a_known_killer_locks_the_zoom_and_flies_the_camera_to_it()
    {
        using var rig = new BattleRig();
        // Sixty frames of 0.1 s run six seconds of battle before a building is looked up; First
        // throws if the world has none.
        rig.Step(60, 0.1);
        var killer = rig.Stage.World.entities.Values.First(e => e.Data?.type == Sim.Entity.Type.Building);
        Game.ClientEventsHelper!.onMatchVictory!(new Sim.MatchVictoryEvent { killerId = killer.id });
        Assert.True(rig.Camera.ZoomStateLocked);
        // The second point of the curve is where the flight ends, so it has to be the killer's
        // centre. The animator needs the further frames below before it reports the victory state.
        Assert.Equal(killer.CenterWorldPosition, rig.Camera.toVictoryCurve!.Points[1].Position);
        rig.Step(2);
        Assert.True(rig.Map.curvesController!.GetCurrentState(0).IsName("ZoomInVictory"));
    }

    /// <summary>
    /// The rows change one condition at a time against the first: another team mode, a mission, a
    /// replay, and mode 0 with one player a side. Modes 1 and 3 both run with two players a side,
    /// so only the mode given to Init tells them apart.
    /// </summary>
    [Theory]
    [InlineData(false, 1, false, true)]
    [InlineData(false, 3, false, true)]
    [InlineData(false, 1, true, false)]
    [InlineData(true, 1, false, false)]
    [InlineData(false, 0, false, false)]
    public void The_ping_widget_shows_only_in_live_team_battles_outside_missions(bool replay, int mode, bool mission, bool shown)
    {
        using var rig = new BattleRig(perSide: mode == 0 ? 1 : 2);
        // The mission has to be in place before the HUD is made and initialised. The manager is
        // static, so the finally block clears it even when an assertion fails.
        Game.MissionMgr = mission ? new MissionManager { CurrentMission = new IdleMission() } : null;
        try
        {
            var hud = rig.NewHud(replay);
            hud.Init(replay, (Sim.Simulation.Mode)mode);
            Assert.Equal(shown, hud.pingControl!.SceneObject.ActiveSelf);
            Assert.Same(hud.battlefield, hud.pingControl.battlefield);
        }
        finally
        {
            Game.MissionMgr = null;
        }
    }

    /// <summary>
    /// Each value the HUD needs is set one way in the context and left unset in the game's globals.
    /// A HUD that read the globals would hide the options and cheat buttons and show the ping
    /// widget, so each of the three checks tells the two sources apart.
    /// </summary>
    [Fact]
    public void The_hud_reads_the_player_the_session_and_the_mission_of_the_context_it_is_made_with_not_the_games()
    {
        using var rig = new BattleRig(perSide: 2);
        // Confirms the premise: if a global already held a name, developer mode or a mission, the
        // checks below could pass for the wrong reason.
        Assert.True(string.IsNullOrEmpty(Game.User?.name) && !Game.IsDevMode && Game.MissionMgr == null);
        var battle = new ScreenFixture.Battle(rig.Runner, rig.Stage.World) { Missions = new MissionManager { CurrentMission = new IdleMission() } };
        var session = new ScreenFixture.Session { DevMode = true };
        var context = ScreenContext.Root.With(player: new ScreenFixture.Player(new User { name = "Ada" }, Game.Data),
            session: session, battle: battle, connection: session, flow: session, due: session, device: session);
        // The rig's HUD goes first, because making a second PlayControl while one is live is
        // reported as a failed assertion.
        rig.Ui.RemoveHud(WindowsManager.HudLayer.Base, rig.Hud);
        var hud = Control.Clone(rig.Ui.inGameRefs!.playControl!, context);
        hud.Init(false, Sim.Simulation.Mode.M2v2);
        rig.Ui.AddHud(WindowsManager.HudLayer.Base, hud);
        rig.Step();
        Assert.True(hud.optionMenu!.SceneObject.ActiveSelf, "the context's player has a name");
        Assert.True(hud.cheatButton!.SceneObject.ActiveSelf, "the context's session is in developer mode");
        Assert.False(hud.pingControl!.SceneObject.ActiveSelf, "the context's battle is a mission");
        hud.OpenOptions();
        // The popup opened from the HUD must carry the very same context instance, so that the
        // windows it opens see the same player and session.
        Assert.Same(context, rig.Ui.windows!.popup!.current!.context);
    }

    /// <summary>
    /// Walks the flag through its whole life: off before and during the countdown, on once the
    /// countdown is removed, off again at the victory. Starting the countdown alone must not switch
    /// it on.
    /// </summary>
    [Fact]
    public void Surrender_is_allowed_from_the_end_of_the_countdown_until_the_victory()
    {
        using var rig = new BattleRig();
        var hud = rig.NewHud(replay: false);
        Assert.False(ScreenContext.Root.Session.Memory.Battle.CanSurrender);
        // UnitZ is the scale (0, 0, 1): the countdown has no width or height until StartCountdown
        // sets it to full scale, while its object need not be switched off.
        Assert.Equal(Vector3.UnitZ, hud.countdownContent!.LocalScale);
        hud.StartCountdown();
        Assert.Equal(Vector3.One, hud.countdownContent.LocalScale);
        Assert.True(hud.countdown!.started);
        Assert.False(ScreenContext.Root.Session.Memory.Battle.CanSurrender);
        hud.RemoveCountdown();
        Assert.True(hud.countdown.remove);
        Assert.True(ScreenContext.Root.Session.Memory.Battle.CanSurrender);
        hud.OnMatchVictory(new Sim.MatchVictoryEvent { killerId = -1 });
        Assert.False(ScreenContext.Root.Session.Memory.Battle.CanSurrender);
    }

    /// <summary>
    /// OnUltra is called once before the ultra is ready and must send nothing, so the single action
    /// found later can only come from the second call. Setting the charge does not show the button
    /// by itself here; OnHasUltra does, and using the ultra hides it at once.
    /// </summary>
    [Fact]
    public void The_ultra_button_shows_when_the_ultra_is_ready_and_using_it_sends_the_ultra_and_hides_it()
    {
        using var rig = new BattleRig();
        rig.Step(20, 0.1);
        var hud = rig.Hud;
        Assert.False(hud.ultraButton!.SceneObject.ActiveSelf);
        hud.OnUltra();
        Assert.Empty(rig.Runner.sentActions);
        rig.Runner.Self!.ultra = 100;
        hud.OnHasUltra();
        Assert.True(hud.ultraButton.SceneObject.ActiveSelf);
        hud.OnUltra();
        var sent = Assert.Single(rig.Runner.sentActions);
        Assert.Equal(2, sent.Type);
        Assert.False(hud.ultraButton.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The charge is set to 100 just as in the live test, so it is the replay and not a missing
    /// charge that keeps the button hidden and the action list empty.
    /// </summary>
    [Fact]
    public void In_a_replay_the_ultra_button_never_shows_and_sends_nothing()
    {
        using var rig = new BattleRig();
        rig.Step(20, 0.1);
        var hud = rig.NewHud(replay: true);
        rig.Runner.Self!.ultra = 100;
        hud.OnHasUltra();
        hud.OnUltra();
        Assert.False(hud.ultraButton!.SceneObject.ActiveSelf);
        Assert.Empty(rig.Runner.sentActions);
    }

    [Fact]
    public void A_tutorials_concede_switch_opens_the_options_with_concede_off_and_does_not_outlive_the_hud()
    {
        using var rig = new BattleRig();
        // Set after the rig has made its HUD, because making a HUD clears this switch. That same
        // clearing is checked at the end, where a fresh HUD must find it off, so a tutorial's
        // setting cannot reach the next battle.
        ScreenContext.Root.Session.Memory.Battle.DeactivateConcede = true;
        rig.Hud.OpenOptions();
        var options = Assert.IsType<PlayOptionsControl>(rig.Ui.windows!.popup!.current);
        Assert.False(options.concedeButtonRect!.SceneObject.ActiveSelf);
        rig.NewHud(replay: false);
        Assert.False(ScreenContext.Root.Session.Memory.Battle.DeactivateConcede);
    }

    [Fact]
    public void The_cheats_switch_starts_the_status_bars_hidden_and_the_emote_panel_keeps_the_hand_and_manpower()
    {
        using var rig = new BattleRig();
        // Has to come before NewHud, since the HUD takes the starting visibility of the bars from
        // it. It lives in session memory, which is why the finally block switches it off.
        ScreenContext.Root.Session.Memory.Battle.StatusBarsHidden = true;
        try
        {
            var hud = rig.NewHud(replay: false);
            Assert.False(hud.battlefield!.unitsContent!.SceneObject.ActiveSelf);
            Assert.False(hud.battlefield.basesContent!.SceneObject.ActiveSelf);
            // An enlarged scale stands for a pulse caught halfway. Opening the emote panel must
            // bring it back to one, or the rate would stay twice its size.
            hud.resources!.mpRateRect!.LocalScale = new Vector3(2, 2, 2);
            Game.ClientEventsHelper!.onChatOpen!(true);
            Assert.True(hud.cards!.SceneObject.ActiveSelf);
            Assert.True(hud.resources.SceneObject.ActiveSelf);
            Assert.Equal(Vector3.One, hud.resources.mpRateRect.LocalScale);
            Game.ClientEventsHelper.onChatOpen(false);
            Assert.True(hud.cards.SceneObject.ActiveSelf);
        }
        finally
        {
            ScreenContext.Root.Session.Memory.Battle.StatusBarsHidden = false;
        }
    }

    /// <summary>
    /// Checks identity and not equality: a widget with a hub of its own would miss what is raised
    /// on the HUD's. The hand and the prediction manager must likewise point at the runner's own
    /// player, and predictions must be in Play mode.
    /// </summary>
    [Fact]
    public void The_hud_hands_its_battlefield_layer_to_the_world_and_its_event_hub_to_the_widgets()
    {
        using var rig = new BattleRig();
        var hud = rig.Hud;
        Assert.Same(hud, PlayControl.Root);
        Assert.Same(hud.battlefield, rig.Stage.World.battlefield);
        Assert.Same(hud.fxHelper, hud.battlefield!.fxHelper);
        Assert.Same(hud.fxHelper, hud.resources!.fxHelper);
        var cards = hud.cards!.Current!;
        Assert.Same(rig.Runner.Self, cards.player);
        Assert.Same(hud.fxHelper, cards.fxHelper);
        Assert.Equal(PredictionManager.Mode.Play, rig.Runner.Predictions!.mode);
        Assert.Same(rig.Runner.Self, rig.Runner.Predictions.player);
    }

    [Fact]
    public void A_second_live_hud_is_reported_and_takes_over()
    {
        using var rig = new BattleRig();
        using var log = new LogCapture();
        var devMode = Debug.IsDevMode;
        // Developer mode is forced on only while the second HUD is cloned, with the log capture
        // already open, and restored at once so that the rest of the test runs under the usual
        // setting.
        Debug.IsDevMode = static () => true;
        PlayControl second;
        try
        {
            second = Control.Clone(rig.Ui.inGameRefs!.playControl!);
        }
        finally
        {
            Debug.IsDevMode = devMode;
        }
        Assert.True(log.Has(LogType.Warning, "Assert failed"));
        Assert.Same(second, PlayControl.Root);
        // Destroying the second HUD leaves Root null. The first one, though still alive, does not
        // get its place back.
        Control.Destroy(second);
        Assert.Null(PlayControl.Root);
    }

    /// <summary>
    /// A fake clock lets the test step through the half-second limit exactly. The options open at 0
    /// ms and are closed at 300; a press at 450 does nothing and one at 510 opens them again. That
    /// is only 210 ms after the closing, so the wait runs from the frame they were last seen in and
    /// not from the key that closed them.
    /// </summary>
    [Fact]
    public void Escape_opens_the_options_at_most_once_in_half_a_second_after_they_were_last_seen_and_never_in_a_replay()
    {
        using var rig = new BattleRig();
        var clock = new FakeClock();
        var saved = Utils.Clock;
        Utils.Clock = clock;
        try
        {
            Game.User = new User { id = "acc-1", name = "Tester#0001" };
            rig.NewHud(replay: false);
            var popup = rig.Ui.windows!.popup!;
            // One full key stroke: a frame with the key down and a frame with it up. Without the
            // release the next call would be a held key and not a new press.
            void Escape()
            {
                rig.Headless!.SetKey(Key.Escape, true);
                rig.Step();
                rig.Headless.SetKey(Key.Escape, false);
                rig.Step();
            }
            // Compares only the start of the name, so a suffix does not matter. With no popup open
            // the left side is null, and the comparison with true turns that into false.
            bool OptionsOpen() => popup.current?.SceneObject.Name.StartsWith("PlayOptions", StringComparison.Ordinal) == true;

            Escape();
            Assert.True(OptionsOpen());
            Assert.Equal(1, popup.stack!.Count);
            // The same key closes them through the back key; they reopen only 500 ms after they were last seen.
            clock.Advance(TimeSpan.FromMilliseconds(300));
            Escape();
            Assert.Null(popup.current);
            clock.Advance(TimeSpan.FromMilliseconds(150));
            Escape();
            Assert.Null(popup.current);
            clock.Advance(TimeSpan.FromMilliseconds(60));
            Escape();
            Assert.True(OptionsOpen());

            // Held back, the key does nothing.
            rig.Ui.RemoveAllWindows(WindowsManager.MenuLayer.Popup);
            // A full second passes first, so that the half-second wait cannot be the reason why
            // nothing opens.
            clock.Advance(TimeSpan.FromSeconds(1));
            rig.Ui.windows!.disableBack = true;
            Escape();
            Assert.Null(popup.current);
            rig.Ui.windows!.disableBack = false;

            // In a replay the key belongs to the leave question alone.
            rig.NewHud(replay: true);
            clock.Advance(TimeSpan.FromSeconds(1));
            Escape();
            Assert.False(OptionsOpen());
            Assert.StartsWith("AlertPopup", popup.current!.SceneObject.Name);
        }
        finally
        {
            Utils.Clock = saved;
            rig.Ui.windows!.disableBack = false;
        }
    }

    [Fact]
    public void Every_label_of_the_hud_has_an_english_text()
    {
        using var rig = new BattleRig();
        var texts = Json.DeserializeObject(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "data", "texts_en.json")))!;
        var english = (Dictionary<string, object?>)texts["texts"]!;
        // Labels that show numbers and names set their text themselves and carry no key.
        var keys = rig.Hud.SceneObject.GetComponentsInChildren<LayeredTextControl>(includeInactive: true).Select(l => l.textUid).Where(k => k.Length > 0).ToList();
        // Assert.All passes on an empty list, so one known key is required first; otherwise a
        // search that found no labels would look like success. Inactive labels are searched too,
        // as parts of the HUD start hidden.
        Assert.Contains("ingame_options", keys);
        Assert.All(keys, k => Assert.True(english.ContainsKey(k), k));
    }
}
