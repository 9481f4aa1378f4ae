/*
 * Plays mission bl001 from set-up to the end of its script and checks what the client shows, plays
 * and sends at each stage. The played tests build a world, enter the mission's state, tap through
 * the intro, then inject one action to end the match and push the server's answer by hand; the
 * capture rule is tested on a bare mission without a world. Overlay and Text also serve the
 * scripted player. The tests share static state (Game, Utils.Clock), so the class sits in the
 * GlobalState collection, whose tests xUnit does not run in parallel.
 */
using Vornel.Sim;
using Vornel.Tests.MatchRuntime;
using Vornel.Tests.Net;

namespace Vornel.Tests.Scripted;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hud;

/// <summary>bl001 played on the offline runner, with a scripted answer to its result.</summary>
[Collection(GlobalState.Name)]
public class MissionBL001Tests
{
    private static readonly (string uid, int level)[] Owned =
    {
        ("bl_base", 2), ("bl_rifle", 4), ("bl_hmg", 1), ("bl_tank", 1), ("bl_heli", 1),
    };

    internal static PlayWorld World(Vornel.Engine.Backends.RaylibBackend? window = null) => new PlayWorld(window).SetUpOrDispose(world =>
    {
        Profiles.Fill(world.User, Owned, new[] { "bl_base", "bl_rifle", "bl_hmg" });
        return world;
    });

    /// <summary>The run's overlay pieces, as the player sees them.</summary>
    internal sealed class Overlay(PlayWorld world)
    {
        /// <summary>
        /// Looked up again at each use, so an Overlay may be built before the UI has an overlay;
        /// the members below may be read only once it exists.
        /// </summary>
        private TutorialOverlayControl Root => world.UI.tutorialOverlay!;

        /// <summary>
        /// Single makes the lookup throw when the overlay holds none or more than one of the
        /// control, so a duplicate cannot pass unseen.
        /// </summary>
        private T Find<T>() where T : Control =>
            Root.SceneObject.GetComponentsInChildren<T>(true).Single();

        public TutorialCharacterControl Character => Find<TutorialCharacterControl>();

        /// <summary>
        /// The checks run from the outside in: a destroyed or hidden overlay answers false before
        /// its children are searched for the character.
        /// </summary>
        public bool Speaking => !Root.IsDestroyed && Root.SceneObject.ActiveInHierarchy && Character.textContent!.SceneObject.ActiveInHierarchy;

        public string Line => Character.bodyText!.Text;

        public string Speaker => Character.characterName!.text;

        /// <summary>A tap on the catcher spread over the screen.</summary>
        public void Tap()
        {
            var catcher = Find<TutorialClickCatcherControl>();
            // The click event is raised directly below, not through pointer input, so this assert
            // is what makes a tap on a disabled catcher fail.
            Assert.True(catcher.IsEnabled);
            catcher.clickCatcher!.onClick.Invoke();
        }
    }

    /// <summary>Taps through the lines on screen, returning (line text, speaker name) of each.</summary>
    internal static List<(string line, string speaker)> TapThrough(PlayWorld world, int lines)
    {
        var overlay = new Overlay(world);
        var seen = new List<(string, string)>();
        for (var i = 0; i < lines; i++)
        {
            // The null check must come first, since Speaking dereferences the overlay.
            world.StepUntil(() => world.UI.tutorialOverlay != null && overlay.Speaking, "line " + (i + 1));
            // Text and speaker are read before the tap, which moves the script on.
            seen.Add((overlay.Line, overlay.Speaker));
            overlay.Tap();
            // Without this step the next wait could be met by the line just tapped, which would
            // then be recorded twice.
            world.Step();
        }
        return seen;
    }

    /// <summary>
    /// A key without a text comes back as itself, so a failed comparison names the missing key.
    /// </summary>
    internal static string Text(string key) => Game.Texts!.GetText(key) ?? key;

    [Fact]
    public void Easy_won_plays_the_intro_paused_reports_success_and_plays_the_outro()
    {
        using var world = World();
        var clock = new FakeClock();
        var savedClock = Utils.Clock;
        // The clock is static, so the finally block puts the old one back even when an assert
        // throws; the world, declared outside the try, is disposed after that.
        Utils.Clock = clock;
        try
        {
            var state = (LocalPlayState)Game.MissionMgr!.SetupMissionState("bl001", Simulation.Mode.M1v1, MissionData.Difficulty.Easy,
                "blue", false, 1);
            world.Enter(state);
            // Cleared after entering and before the first wait, so that the records hold the
            // intro's sounds alone, the earthquake included.
            world.Game.Audio.Clear();
            var intro = TapThrough(world, 9);
            Assert.Equal(Enumerable.Range(1, 9).Select(i => Text($"missions_bl001_intro0{i}")), intro.Select(l => l.line));
            // The earthquake before the first line, the explosion after the fifth tap.
            var sounds = world.Game.Audio.Records.Where(r => r.Action == Vornel.Engine.Audio.RecordingAudioDevice.PLAY)
                .Select(r => Path.GetFileNameWithoutExtension(r.Clip))
                .Where(n => n is "earthquake" or "explosion" or "menuUIClickSelection").ToList();
            // Eleven names in order: 1 earthquake, 5 clicks, 1 explosion, 4 clicks; the nine
            // clicks match the nine taps.
            Assert.Equal(new[] { "earthquake" }.Concat(Enumerable.Repeat("menuUIClickSelection", 5)).Append("explosion")
                .Concat(Enumerable.Repeat("menuUIClickSelection", 4)), sounds);
            Assert.Equal(Text("blue_faction_leader"), intro[0].speaker);
            Assert.Equal(Text("blue_missiongiver"), intro[2].speaker);
            Assert.False(world.Runner.Paused);
            Assert.True(state.IntroCompleted);
            Assert.False(new Overlay(world).Speaking);

            world.StepUntil(() => world.Segment == "play", "play");
            world.Runner.LocalAddAction(new Sim.PlayerAction(2, 8, "", 0, 0, 0, 0, 0));
            world.StepUntil(() => Game.Socket!.Sent().Any(d => (string)d["command"]! == "CompleteMission"), "the result");
            // Single also proves that the result was sent only once.
            var sent = Game.Socket!.Sent().Single(d => (string)d["command"]! == "CompleteMission");
            Assert.Equal("blue", sent["faction"]);
            // Converted because the value is boxed: an int 1 and a long 1 would not compare equal
            // as objects.
            Assert.Equal(1L, Convert.ToInt64(sent["index"]));
            Assert.Equal(0L, Convert.ToInt64(sent["difficulty"]));
            Assert.Equal(true, sent["success"]);
            // The client has judged the objective before any server answer; isServerCompleted
            // below turns on the answer instead.
            Assert.Equal(MissionObjective.ObjectiveState.Completed, Game.MissionMgr.CurrentMission!.missionContext.easyDifficulty.State);

            // An answer for another mission does not end the wait.
            PlayWorld.Push("MissionUpdateEvent", new Dictionary<string, object?> { ["uid"] = "bl002", ["p"] = true });
            world.Step(3);
            Assert.False(Game.MissionMgr.CurrentMission!.missionContext.isServerCompleted);
            PlayWorld.Push("MissionUpdateEvent", new Dictionary<string, object?> { ["uid"] = "bl001", ["p"] = true });
            world.Step(3);
            Assert.True(world.User.IsMissionCompleted("bl001", MissionData.Difficulty.Easy));
            // The outro waits 2.5 s of real time after the summary.
            Assert.False(new Overlay(world).Speaking);
            // Just past the 2.5 s wait, without the test having to sit through it.
            clock.Advance(TimeSpan.FromSeconds(2.6));
            var outro = TapThrough(world, 8);
            Assert.Equal(Enumerable.Range(1, 8).Select(i => Text($"missions_bl001_outro0{i}")), outro.Select(l => l.line));
            Assert.Equal(Text("red_faction_leader"), outro[0].speaker);
            world.StepUntil(() => Game.MissionMgr.CurrentMission == null, "the end of the script");
            Assert.False(Game.MissionMgr.missionWasFailed);
            // Passes when the overlay is missing, destroyed or merely hidden; only one still
            // visible is handed to the assert.
            Assert.Null(world.UI.tutorialOverlay is { IsDestroyed: false } o && o.SceneObject.ActiveInHierarchy ? o : null);
        }
        finally
        {
            Utils.Clock = savedClock;
        }
    }

    /// <summary>
    /// Medium also asks for two captures. None is made here, so the value stays at 0 of 2 and the
    /// result goes out as a failure although the match itself is won.
    /// </summary>
    [Fact]
    public void Medium_won_without_captures_fails_without_an_outro()
    {
        using var world = World();
        var state = (LocalPlayState)Game.MissionMgr!.SetupMissionState("bl001", Simulation.Mode.M1v1, MissionData.Difficulty.Medium,
            "blue", false, 1);
        world.Enter(state);
        TapThrough(world, 9);
        world.StepUntil(() => world.Segment == "play", "play");
        world.Runner.LocalAddAction(new Sim.PlayerAction(2, 8, "", 0, 0, 0, 0, 0));
        world.StepUntil(() => Game.Socket!.Sent().Any(d => (string)d["command"]! == "CompleteMission"), "the result");
        // Kept in a local because CurrentMission is null by the time the losses are read.
        var mission = Game.MissionMgr.CurrentMission!;
        Assert.Equal(false, Game.Socket!.Sent().Single(d => (string)d["command"]! == "CompleteMission")["success"]);
        Assert.Equal(MissionObjective.ObjectiveState.Failed, mission.missionContext.mediumDifficulty.State);
        // The answer carries no "p" flag: the matching uid is enough to end the wait after a
        // failure.
        PlayWorld.Push("MissionUpdateEvent", new Dictionary<string, object?> { ["uid"] = "bl001" });
        world.Step();
        Assert.Null(Game.MissionMgr.CurrentMission);
        Assert.Equal(2, mission.losses); // the judgement read twice, a surrender each time
        world.Step(30);
        Assert.False(new Overlay(world).Speaking);
    }

    [Fact]
    public void Hard_restricts_aircraft_before_the_first_line()
    {
        using var world = World();
        var state = (LocalPlayState)Game.MissionMgr!.SetupMissionState("bl001", Simulation.Mode.M1v1, MissionData.Difficulty.Hard,
            "blue", false, 1);
        world.Enter(state);
        var overlay = new Overlay(world);
        // Stops at the first line without tapping it, so the restrictions read below were in place
        // before the player could dismiss anything.
        world.StepUntil(() => world.UI.tutorialOverlay != null && overlay.Speaking, "the first line");
        var hand = PlayCardsGroupControl.Of(ScreenContext.Root)!;
        var restricted = hand.playCardsList.Where(c => c.isRestricted).Select(c => c.card?.uid).OrderBy(u => u).ToList();
        // The list is exact, so one more restricted card would fail too. bl_glider is not among
        // the Owned cards, so the hand does not come from that list.
        Assert.Equal(new[] { "bl_glider", "bl_heli" }, restricted);
    }

    [Fact]
    public void Captures_by_the_players_side_count_every_time_and_the_enemys_never()
    {
        var context = new MissionContext { uid = "bl001", difficultyLevel = MissionData.Difficulty.Medium };
        var mission = new MissionBL001(context);
        // The constructor alone sets the objective up, at 0 of 2 for Medium.
        Assert.Equal((0, 2), (context.mediumDifficulty.Value, context.mediumDifficulty.Target));
        void Capture(CaptureStateChangeEvent.CaptureState s, Team.TeamId owner) =>
            mission.CaptureStateChange((CaptureStateChangeEvent)CaptureStateChangeEvent.Create(1, s, owner, 0, 0));
        Capture(CaptureStateChangeEvent.CaptureState.Captured, Team.TeamId.TeamB);
        Capture(CaptureStateChangeEvent.CaptureState.Capturing, Team.TeamId.TeamA);
        // Neither event counts: the first is a finished capture by the enemy, the second the
        // player's side still capturing.
        Assert.Equal(0, context.mediumDifficulty.Value);
        // The same point taken, lost and taken back: two captures.
        Capture(CaptureStateChangeEvent.CaptureState.Captured, Team.TeamId.TeamA);
        Capture(CaptureStateChangeEvent.CaptureState.Captured, Team.TeamId.TeamB);
        Capture(CaptureStateChangeEvent.CaptureState.Captured, Team.TeamId.TeamA);
        // Traced: TeamA takes the point (1), TeamB's capture takes nothing off (1), TeamA takes it
        // back (2), which meets the target and completes the objective.
        Assert.Equal(2, context.mediumDifficulty.Value);
        Assert.Equal(MissionObjective.ObjectiveState.Completed, context.mediumDifficulty.State);
    }
}
