/*
 * Plays offline battles near the end of regulation and checks the announcer's banner, its sounds
 * and the match clock. Jump moves the battle to a tick, Tick runs it on from there, and Played
 * hands over the sounds recorded so far and empties the list, so tests call it once before the
 * part they listen to. Some events, such as overtime or a surrender, are raised directly through
 * Game.ClientEventsHelper. The battle runs ten ticks to the second. Mission, locale and tutorial
 * step are static state of Game.
 */
using Vornel.Engine;
using Vornel.Tests.Shared;

namespace Vornel.Tests.BattleHud;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Hud;

/// <summary>The banner of a timed battle's phases and the match clock, on an offline battle whose clock is moved on.</summary>
[Collection(GlobalState.Name)]
public class AnnouncerAndClockTests
{
    // The content's constants: 1800 ticks of regulation after 50 of warm-up, overtime announced 300 ahead.
    private const int NEAR_OVERTIME_TICK = 1800 + 50 - 300;
    /// <summary>
    /// The tick at which regulation ends: 1800 ticks after the 50 of warm-up. Near overtime falls
    /// at 1550, which is 30 seconds earlier.
    /// </summary>
    private const int REGULATION_END = 1850;

    private static PlayAnnouncerControl Announcer(HudBattle b) => b.Hud.announcer!;

    /// <summary>
    /// Takes the last two characters of the sprite's name as the figure, so a name ending in "09"
    /// gives "09". A hidden image gives "-", which keeps "nothing shown" apart from a figure.
    /// </summary>
    private static string Figure(PlayAnnouncerControl a) =>
        a.countdownImage!.SceneObject.ActiveSelf ? a.countdownImage.Sprite!.Name[^2..] : "-";

    [Fact]
    public void Near_overtime_is_announced_on_the_first_frame_at_its_tick_once_and_its_follow_up_names_overtime()
    {
        using var b = new HudBattle();
        // Starts at tick 1530 and drops the sounds made on the way. The 40 ticks that follow reach
        // 1570, so they cover both sides of the announcement at 1550.
        b.Jump(NEAR_OVERTIME_TICK - 20);
        b.Played();
        var heardAt = -1;
        for (var i = 0; i < 40; i++)
        {
            b.Tick();
            if (b.Played().Contains("gui60SecondsLeft"))
            {
                // heardAt is still -1 at the first hearing. A second one would find a tick there
                // and fail, which is how "once" is checked.
                Assert.Equal(-1, heardAt);
                heardAt = b.Runner.CurrentClientTick;
            }
        }
        Assert.Equal(NEAR_OVERTIME_TICK, heardAt);
        Assert.Contains(Game.Texts!.GetText("near_overtime")!, Announcer(b).announcement!.text);
        Assert.StartsWith("<sprite name=Time>", Announcer(b).announcement!.text);
        // Forty ticks, or four seconds, later the follow-up must have replaced the first text.
        b.Tick(40);
        Assert.Equal(Game.Texts.GetText("overtime_announcer"), Announcer(b).announcement!.text);
    }

    [Fact]
    public void A_battle_resumed_past_the_near_overtime_tick_never_announces_it()
    {
        // Acts out a resumed battle: the clock goes to 1555, five ticks past the mark, and the
        // announcer is shut down and started afresh there. The sounds are dropped between the two,
        // so one made during the jump does not count against the new start.
        using var b = new HudBattle();
        b.Jump(NEAR_OVERTIME_TICK + 5);
        var announcer = Announcer(b);
        announcer.ManualShutdown();
        b.Played();
        announcer.ManualInitialize();
        b.Tick(20);
        Assert.DoesNotContain("gui60SecondsLeft", b.Played());
    }

    [Fact]
    public void The_final_count_shows_ten_to_one_a_figure_a_second_with_a_beat_each_never_eleven_and_overtime_hides_it()
    {
        using var b = new HudBattle();
        // Begins at 1730, twelve seconds before the end, so a wrong figure 11 would have its
        // chance to appear and would break the list.
        b.Jump(REGULATION_END - 120);
        b.Played();
        var shown = new List<string>();
        var beats = 0;
        while (b.Runner.CurrentClientTick < REGULATION_END - 2)
        {
            b.Tick();
            var figure = Figure(Announcer(b));
            // A figure is noted when it differs from the last one noted, so the ten ticks it stays
            // up give one entry. One that came back later would be noted again and fail the
            // comparison.
            if (figure != "-" && (shown.Count == 0 || shown[^1] != figure))
                shown.Add(figure);
            beats += b.Played().Count(s => s == "guiCountdown");
        }
        Assert.Equal(new[] { "10", "09", "08", "07", "06", "05", "04", "03", "02", "01" }, shown);
        Assert.Equal(10, beats);
        Assert.True(Announcer(b).listening!.hasStartedCountdown);
        // The loop stops two ticks short of the end, and overtime is raised by hand. The count
        // must vanish within that call, without a further tick.
        Game.ClientEventsHelper!.onMatchOvertime!(new Sim.MatchOvertimeEvent());
        Assert.False(Announcer(b).countdownImage!.SceneObject.ActiveSelf);
        Assert.Equal(Game.Texts!.GetText("overtime"), Announcer(b).announcement!.text);
    }

    [Fact]
    public void The_last_minutes_announcement_the_final_counts_figures_and_beats_and_the_overtime_allocate_nothing()
    {
        // The last stretches come once a battle: each round plays them in a battle of its own, so that a one-off of
        // the process lands in one round and a cost of the stretch in each.
        long sixty = long.MaxValue, countdown = long.MaxValue, overtime = long.MaxValue;
        for (var round = 0; round < Allocations.ROUNDS; round++)
        {
            using var b = new HudBattle();
            // The backend's record of draws would allocate on its own account, so it is turned off
            // before anything is counted.
            b.Backend.RecordDraws = false;
            // Jumps to a tick, lets five ticks settle uncounted, and adds up the bytes of each
            // later tick. Measure(1540, 1560) therefore counts from 1545 and takes in the
            // announcement at 1550. The reading surrounds Tick alone and covers the current
            // thread.
            long Measure(int from, int to)
            {
                b.Jump(from);
                b.Tick(5);
                // The recording audio device's list of plays is the test's: emptied, it keeps its room.
                b.Played();
                long bytes = 0;
                while (b.Runner.CurrentClientTick < to)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    b.Tick();
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                }
                return bytes;
            }
            // Its sound loaded at the warm-up took 13.7 KB at its first play; the 128 bytes left there are not traced.
            sixty = Math.Min(sixty, Measure(NEAR_OVERTIME_TICK - 10, NEAR_OVERTIME_TICK + 10));
            // Proves that the announcement did play in the stretch just measured, since a low
            // figure would mean nothing without it. The sounds were emptied before counting began,
            // so this one comes from the counted ticks.
            Assert.Contains("gui60SecondsLeft", b.Played());
            countdown = Math.Min(countdown, Measure(REGULATION_END - 120, REGULATION_END - 2));
            overtime = Math.Min(overtime, Measure(REGULATION_END - 2, REGULATION_END + 10));
        }
        // The first stretch has an allowance of 1 KB, while the other two must reach zero in at
        // least one round.
        Assert.InRange(sixty, 0, 1024);
        Assert.Equal(0, countdown);
        Assert.Equal(0, overtime);
    }

    [Fact]
    public void A_battle_without_a_clock_shows_no_empty_box_where_the_clock_would_be()
    {
        using var b = new HudBattle();
        b.Tick(2);
        var status = b.Hud.status!;
        // A graphic counts as drawn if it is enabled, active up to its root, more than 5% opaque
        // and not an empty label. A CanvasGroup on the same object must have an alpha above zero;
        // without one, 1 is assumed. Groups further up are not looked at.
        static bool Drawn(Engine.UI.Graphic g) => g.Enabled && g.SceneObject.ActiveInHierarchy && g.Color.A > 0.05f &&
            (g.SceneObject.GetComponent<Engine.UI.CanvasGroup>()?.Alpha ?? 1) > 0 && g is not Engine.UI.Text.TextLabel { Text.Length: 0 };
        b.Hud.ToggleTimer(false);
        // The view-name banner is hidden by its own fade; nothing else of the frame may draw.
        Assert.DoesNotContain(status.GetComponentsInChildren<Engine.UI.Graphic>(true), g => Drawn(g) && !g.Transform.IsChildOf(status.viewNameAnimator!.Transform));
        // Turning the timer back on shows that Drawn can say yes for this box and time, so the
        // check above did not pass for want of anything to find.
        b.Hud.ToggleTimer(true);
        Assert.True(Drawn(status.backing!) && Drawn(status.time!), "the clock's box and time are back");
    }

    [Theory]
    [InlineData("bl005", true)]
    [InlineData("bl004", false)]
    public void In_a_campaign_mission_only_bl005_announces_overtime(string mission, bool announced)
    {
        using var b = new HudBattle();
        b.Tick(2);
        // The text before the event is kept, because in bl004 it has to stay exactly as it was.
        var text = Announcer(b).announcement!.text;
        Game.MissionMgr!.CurrentMission = new IdleMission(mission);
        try
        {
            Game.ClientEventsHelper!.onMatchOvertime!(new Sim.MatchOvertimeEvent());
            Assert.Equal(announced ? Game.Texts!.GetText("overtime") : text, Announcer(b).announcement!.text);
        }
        finally
        {
            // The mission manager is reached through Game, so the mission is cleared even when the
            // assertion fails; otherwise it would still be set for whatever runs next.
            Game.MissionMgr.CurrentMission = null;
        }
    }

    [Theory]
    [InlineData(1, false, "self_surrender")]
    [InlineData(2, false, "teammate_surrender")]
    [InlineData(3, false, "opponent_surrender_2v2")]
    [InlineData(3, true, null)]  // a surrender that ends the match is the victory's to show
    public void A_surrender_in_a_team_battle_names_who_gave_up(int playerId, bool endsMatch, string? key)
    {
        using var b = new HudBattle(mode: Sim.Simulation.Mode.M2v2);
        b.Tick(2);
        var announcer = Announcer(b);
        // A known marker makes "unchanged" testable: if the surrender ends the match, the text
        // must still read "before" and no player may be added to surrenderPlayers.
        announcer.announcement!.text = "before";
        var player = b.Runner.GetSimPlayer(playerId)!;
        Game.ClientEventsHelper!.onPlayerSurrender!(new Sim.SurrenderEvent { player = player, playerId = playerId, endsMatch = endsMatch });
        Assert.Equal(key == null ? "before" : Game.Texts!.GetText(key), announcer.announcement.text);
        Assert.Equal(key == null ? 0 : 1, announcer.listening!.surrenderPlayers.Count);
    }

    [Fact]
    public void In_korean_the_surrender_banner_dilates_its_own_copy_of_the_material()
    {
        using var b = new HudBattle(mode: Sim.Simulation.Mode.M2v2);
        b.Tick(2);
        var announcer = Announcer(b);
        // The material the banner would otherwise use: the white gradient if there is one, else
        // the label's present top material. Its dilation is noted before the event, so that a
        // change to the shared material itself is noticed.
        var shared = announcer.whiteGradient ?? announcer.announcement!.topMaterial;
        var before = shared.FaceDilate;
        var locale = Game.Locale;
        Game.Locale = "ko";
        try
        {
            Game.ClientEventsHelper!.onPlayerSurrender!(new Sim.SurrenderEvent { player = b.Runner.GetSimPlayer(3), playerId = 3 });
            // The label must carry the wider value on a different material object, while the
            // shared one keeps its old value. Writing to the shared material would alter other
            // labels that use it.
            Assert.Equal(0.08f, announcer.announcement!.topMaterial.FaceDilate, 4);
            Assert.NotSame(shared, announcer.announcement.topMaterial);
            Assert.Equal(before, shared.FaceDilate);
        }
        finally
        {
            // The locale is static state, so the old one is put back even if an assertion fails.
            Game.Locale = locale;
        }
    }

    [Fact]
    public void A_battle_without_a_clock_announces_neither_near_overtime_nor_the_final_count()
    {
        using var b = new HudBattle();
        // The options are created if the battle has none, and the timer is turned off before the
        // jump, so the late ticks already run without a clock.
        b.Runner.SimulationContext!.options ??= new Sim.SimulationOptions();
        b.Runner.SimulationContext.options.HasTimer = false;
        b.Jump(REGULATION_END - 400);
        b.Played();
        // From 1450 these 390 ticks reach 1840. They pass the near-overtime mark at 1550 and most
        // of the final ten seconds, but stop before regulation ends.
        for (var i = 0; i < 390; i++)
            b.Tick();
        Assert.DoesNotContain("gui60SecondsLeft", b.Played());
        Assert.False(Announcer(b).countdownImage!.SceneObject.ActiveSelf);
    }

    // ---- the clock ----

    private static PlayStatusControl Clock(HudBattle b) => b.Hud.status!;

    [Fact]
    public void The_clock_shows_minutes_and_seconds_once_a_second_then_the_overtime_left_in_red_after_one_frame()
    {
        using var b = new HudBattle();
        b.Jump(REGULATION_END - 680);
        var texts = new List<string>();
        while (b.Runner.CurrentClientTick < REGULATION_END - 654)
        {
            b.Tick();
            texts.Add(Clock(b).time!.Text);
        }
        // 65.4 s left
        Assert.Equal(REGULATION_END - 654, b.Runner.CurrentClientTick);
        // At ten ticks a second 654 ticks are 65.4 seconds; the fraction is dropped, which gives
        // 1:05.
        Assert.Equal("1:05", Clock(b).time!.Text);
        // One text a second: each shows on consecutive frames only.
        var runs = texts.Where((t, i) => i == 0 || texts[i - 1] != t).Count();
        // A run is a stretch of frames with the same text. If the number of runs equals the number
        // of distinct texts, none came back after being replaced: 1:07, 1:06, 1:07 would be three
        // runs of two texts and fail.
        Assert.True(runs >= 2);
        Assert.Equal(texts.Distinct().Count(), runs);

        b.Jump(REGULATION_END - 5);
        // The trigger may still be waiting or may already have moved the animator into its state,
        // so either one counts.
        Assert.True(Clock(b).animator!.IsTriggerSet(PlayStatusControl.PRE_OVERTIME) ||
            Clock(b).animator!.GetCurrentState(0).Name == PlayStatusControl.PRE_OVERTIME);
        // The frame on which overtime begins still shows the last regulation text in white. One
        // tick later the clock turns red and shows the overtime left, and the caption must be up
        // 25 ticks after that.
        var last = Clock(b).time!.Text;
        b.World.StepUntil(() => b.Runner.IsOverTime, "overtime", limit: 200);
        Assert.Equal(last, Clock(b).time!.Text);
        Assert.Equal(Color.White, Clock(b).time!.Color);
        b.Tick();
        Assert.Equal(Clock(b).red, Clock(b).time!.Color);
        Assert.Equal(Utils.FormatMinuteTimer(b.Runner.OvertimeTimeLeft), Clock(b).time!.Text);
        Assert.False(Clock(b).suddenDeath!.SceneObject.ActiveSelf);
        b.Tick(25);
        Assert.True(Clock(b).suddenDeath!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void In_a_campaign_mission_the_clock_freezes_at_overtime_without_caption()
    {
        var (world, state) = WidgetBattles.Mission("bl001");
        using (world)
        {
            var clock = state.playControl!.status!;
            WidgetBattles.Jump(world, REGULATION_END - 2);
            world.StepUntil(() => world.Runner.IsOverTime, "overtime", limit: 100);
            // Two steps let the clock settle in overtime before its text is taken as the frozen
            // one. Forty more must not change it, and the check that overtime still runs rules out
            // a battle that has simply ended.
            world.Step(2, 0.1);
            var frozen = clock.time!.Text;
            world.Step(40, 0.1);
            Assert.True(world.Runner.IsOverTime);
            Assert.Equal(frozen, clock.time.Text);
            Assert.False(clock.suddenDeath!.SceneObject.ActiveSelf);
            Assert.NotEqual(clock.red, clock.time.Color);
        }
    }

    [Theory]
    [InlineData(TutorialStep.Finished, BaseWorldCamera.ZoomState.ZoomIn, "view_name_cinematic")]
    [InlineData(TutorialStep.Finished, BaseWorldCamera.ZoomState.Tactical, "view_name_tactical")]
    [InlineData(TutorialStep.Finished, BaseWorldCamera.ZoomState.ZoomOut, null)] // the framing it starts in
    [InlineData((TutorialStep)2, BaseWorldCamera.ZoomState.ZoomIn, null)]
    public void A_change_of_framing_names_the_new_view(TutorialStep step, BaseWorldCamera.ZoomState zoom, string? key)
    {
        using var b = new HudBattle();
        var camera = Game.World!.worldCamera!;
        // Sets a known framing and lets the clock see it first, so that the later assignment is a
        // change, or for ZoomOut none at all.
        camera.ZoomStatus = BaseWorldCamera.ZoomState.ZoomOut;
        b.Tick(2);
        // Clears the label, so that a name left from before cannot pass for the new one. An empty
        // text at the end then means that no view was named.
        Clock(b).viewName!.Text = "";
        Game.NewUserStep = step;
        camera.ZoomStatus = zoom;
        b.Tick();
        Assert.Equal(key == null ? "" : Game.Texts!.GetText(key), Clock(b).viewName!.Text);
    }
}
