/*
 * Drives LocalPlayState through whole matches in a PlayWorld whose frames the tests step by hand:
 * training, battle tutorials, a skipped tutorial, a mission and the periodic ping. A test sets up
 * the static Game state it needs, enters the state, then steps until a segment such as "play" or
 * "summary" or the results popup is reached. A surrender action usually ends the battle early, and
 * calling OnExit on the popup lets the state move on. The outcome is read from the current state,
 * the popup data, the sent commands and the posted events.
 */
using Vornel.Engine;
using Vornel.Engine.Core;
using Vornel.Engine.Scenes;
using Vornel.Engine.Time;
using Vornel.Tests.Net;

namespace Vornel.Tests.MatchRuntime;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Results;

/// <summary>
/// The tests change static state (Game, BuildInfo, the scenes), so they share an xUnit collection,
/// whose tests do not run in parallel with each other.
/// </summary>
[Collection(GlobalState.Name)]
public class LocalPlayStateTests
{
    private static readonly (string uid, int level)[] Owned =
    {
        ("bl_base", 2), ("bl_rifle", 2), ("bl_tank", 2), ("bl_hmg", 2), ("bl_mortar", 2),
        ("rd_base01", 1), ("rd_rifle", 1), ("rd_tank", 1), ("rd_artillery", 1), ("rd_mgtruck", 1),
    };

    /// <summary>
    /// The caller owns the returned world and disposes it through a using declaration. Only the
    /// five bl_ entries of Owned are repeated in the separate list; the rd_ ones appear just as
    /// owned.
    /// </summary>
    private static PlayWorld Training() => new PlayWorld().SetUpOrDispose(world =>
    {
        Profiles.Fill(world.User, Owned, new[] { "bl_base", "bl_rifle", "bl_tank", "bl_hmg", "bl_mortar" });
        return world;
    });

    /// <summary>The local player gives up as soon as play begins, so the match ends within a few seconds.</summary>
    private static void SurrenderWhenPlayBegins(PlayWorld world)
    {
        // The action waits for "play" because a match first passes through "load" and "warmup".
        // The training test shows the result: the local side's surrender makes TeamB the winner.
        world.StepUntil(() => world.Segment == "play", "play");
        world.Runner.SendMatchAction(new Vornel.Protocol.SurrenderAction());
    }

    [Fact]
    public void Training_plays_to_the_results_popup_and_goes_on_to_the_box_check()
    {
        using var world = Training();
        var state = new LocalPlayState(Sim.Simulation.Mode.M1v1, null, MissionData.Difficulty.Easy, "bl", false, -1);
        world.Enter(state);
        // Fetched right after Enter and before any further step, because the list fills while
        // frames run; it is read only at the end of the test.
        var loading = LoadingScreen(world);
        // The hub names the faction by its code; the match record and the simulation get the uid.
        Assert.Equal("blue", world.User.match.players[0].faction);
        Assert.Equal("red", world.User.match.players[1].faction);
        SurrenderWhenPlayBegins(world);
        // The HUD was set up for a live 1v1, its timer shown again after the loading, its countdown run and removed.
        var hud = state.Sequence!.playControl!;
        Assert.False(hud.isReplay);
        Assert.False(hud.pingControl!.SceneObject.ActiveSelf);
        Assert.True(hud.status!.timer!.ActiveSelf);
        Assert.True(hud.countdown!.started);
        Assert.True(hud.countdown.remove);
        Assert.True(ScreenContext.Root.Session.Memory.Battle.CanSurrender);
        Assert.True(hud.animator!.GetCurrentState(0).IsName("Shown"));
        // Sequence is read with a null check on each frame, since the condition also runs while
        // there may be no sequence or popup yet.
        world.StepUntil(() => state.Sequence?.matchEndPopup != null, "the results popup");
        var data = (MatchEndPopupControl.Data)state.Sequence!.matchEndPopup!.data!;
        Assert.Equal(MatchEndPopupControl.MatchEndType.ReplayOrTraining, data.matchEndType);
        Assert.Equal(Sim.Team.TeamId.TeamB, data.winner);
        Assert.True(PlayWorld.IsOn(state.Sequence.matchEndPopup, world.UI.windows!.main));
        // Stands in for the player closing the popup; the wait below for another current state
        // depends on it.
        state.Sequence.matchEndPopup.OnExit();
        world.StepUntil(() => world.Current != state, "leaving the battle");
        world.Step();

        Assert.IsType<CheckBoxToOpenState>(world.Current);
        // Training waits for nothing at its end: "end" passes within the frame the popup closes.
        Assert.Equal(new[] { "load", "warmup", "play", "summary", "fade" }, world.Segments);
        // The event carries the faction code as it was given to the constructor, "bl", not the uid
        // "blue" found in the match record. Single also fails if the event was posted twice.
        Assert.Equal(new object?[] { "M1v1", "bl", null }, world.Game.Posted("MatchTrainingStart").Single());
        Assert.DoesNotContain("UploadMatch", world.Commands()); // no developer stack, no debug build
        Assert.Null(SceneManager.GetSceneByName("forest"));
        Assert.Contains("loadingscreenfulltransition", loading);
    }

    /// <summary>The animation states of the loading screen the state put on the HUD when it was entered.</summary>
    private static List<string> LoadingScreen(PlayWorld world)
    {
        // Works only after the state has been entered, since that puts the screen on the HUD.
        // Single demands exactly one child with the component, so a missing or second loading
        // screen fails here.
        var screen = world.UI.windows!.baseHud!.content!.Transform.Children
            .Select(t => t.SceneObject.GetComponent<LoadingScreenControl>()).Single(c => c != null)!;
        return world.Watch(screen.GetComponent<Vornel.Engine.Animation.StateAnimator>()!);
    }

    [Fact]
    public void A_training_match_on_a_debug_build_uploads_what_the_simulation_played()
    {
        using var world = Training();
        // Declared after the world, so it is disposed first and the debug flag is restored before
        // the world is torn down.
        using var debug = BuildInfo.OverrideDebugBuild(true);
        var state = new LocalPlayState(Sim.Simulation.Mode.M1v1, null, MissionData.Difficulty.Easy, "blue", false, -1);
        world.Enter(state);
        SurrenderWhenPlayBegins(world);
        world.StepUntil(() => state.Sequence?.matchEndPopup != null, "the results popup");
        state.Sequence!.matchEndPopup!.OnExit();
        world.StepUntil(() => world.Current != state, "leaving the battle");
        // The match travels as a JSON string inside the command, so it is parsed a second time.
        // Whole numbers come out of the parser as long, hence 2L and 1L below.
        var upload = Assert.Single(Game.Socket!.Sent(), d => (string)d["command"]! == "UploadMatch");
        var match = Json.DeserializeObject((string)upload["match"]!)!;
        Assert.DoesNotContain("id", match.Keys);
        Assert.Equal(2L, match["winner"]);
        Assert.Equal(1L, match["compState"]);
        // The surrender is the only action recorded. Its type 8 is the same number the mission
        // test passes to PlayerAction to make the opponent give up.
        var surrender = Assert.Single((List<object?>)match["actions"]!);
        Assert.Equal(8L, ((Dictionary<string, object?>)surrender!)["type"]);
    }

    /// <summary>
    /// The tutorial step decides where the battle leads: HowToPlay goes to another LocalPlayState
    /// and plays the exit animation of the loading screen, PurchaseSlot goes to NewUserState
    /// without it.
    /// </summary>
    [Theory]
    [InlineData(TutorialStep.HowToPlay, "tuto01", typeof(LocalPlayState), true)]
    [InlineData(TutorialStep.PurchaseSlot, "tuto02", typeof(NewUserState), false)]
    public void A_battle_tutorial_goes_on_to_the_next_tutorial_or_to_the_new_player(TutorialStep step, string uid,
        Type next, bool exitAnimation)
    {
        using var world = Training();
        // The step and the running tutorial are set before the state is entered, and the tutorial
        // counts as started by the time play has begun.
        Game.NewUserStep = step;
        var tutorial = new ScriptedTutorial();
        Game.TutoMgr!.CurrentTutorial = tutorial;
        var state = new LocalPlayState(Sim.Simulation.Mode.M1v1, uid, MissionData.Difficulty.Easy, null, true, -1);
        world.Enter(state);
        var loading = LoadingScreen(world);
        SurrenderWhenPlayBegins(world);
        Assert.True(tutorial.IsStarted);
        world.StepUntil(() => state.Sequence?.matchEndPopup != null, "the results popup");
        Assert.Equal(MatchEndPopupControl.MatchEndType.Tutorial, ((MatchEndPopupControl.Data)state.Sequence!.matchEndPopup!.data!).matchEndType);
        state.Sequence.matchEndPopup.OnExit();
        // Five frames after the popup closes the state is still held in "end". Training, by
        // contrast, passes that segment within a single frame.
        world.Step(5);
        Assert.Same(state, world.Current); // the tutorial's script has not ended yet
        Assert.Equal("end", world.Segment);
        tutorial.Stop();
        Game.TutoMgr.CurrentTutorial = null;
        world.StepUntil(() => world.Current != state, "leaving the battle");
        Assert.IsType(next, world.Current);
        // Contains compares whole names, so "loadingscreenfulltransition" would not count as
        // "loadingscreentransition"; the next line rules the full one out separately.
        Assert.Equal(exitAnimation, loading.Contains("loadingscreentransition"));
        Assert.DoesNotContain("loadingscreenfulltransition", loading);
        // The units stay visible after PurchaseSlot and are hidden after HowToPlay. The sequence
        // is still readable here although its state is no longer current.
        Assert.Equal(step != TutorialStep.HowToPlay, state.Sequence.playControl!.battlefield!.unitsContent!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Skipping_a_tutorial_leaves_on_the_next_frame_and_finishes_the_tutorial_steps()
    {
        using var world = Training();
        Game.NewUserStep = TutorialStep.HowToPlay;
        var tutorial = new ScriptedTutorial();
        Game.TutoMgr!.CurrentTutorial = tutorial;
        var state = new LocalPlayState(Sim.Simulation.Mode.M1v1, "tuto01", MissionData.Difficulty.Easy, null, true, -1);
        world.Enter(state);
        world.StepUntil(() => world.Segment == "warmup", "the warm-up");
        // Skipping happens in the warm-up, so no battle result or popup is involved and a single
        // frame is enough to change state.
        state.playControl!.SkipTutorial();
        world.Step();
        var next = Assert.IsType<NewUserState>(world.Current);
        Assert.True(next.isSkipTutorial);
        Assert.Equal(TutorialStep.Finished, Game.NewUserStep);
        Assert.False(tutorial.IsStarted);
        // The state changes one frame before this check; the scene is looked up only after a
        // further frame.
        world.Step();
        Assert.Null(SceneManager.GetSceneByName("forest"));
    }

    [Fact]
    public void A_mission_waits_for_the_servers_mission_update_and_a_failed_one_shows_the_opponent_as_winner()
    {
        using var world = Training();
        var manager = Game.MissionMgr!;
        // The manager sets CurrentMission here, and the replacement below reuses its context, so
        // the swap has to come after this call and before the state is entered.
        var state = (LocalPlayState)manager.SetupMissionState("bl001", Sim.Simulation.Mode.M1v1, MissionData.Difficulty.Medium,
            "blue", false, 1);
        // A mission without dialogue whose secondary objective has failed: the run is lost whatever the battle.
        manager.CurrentMission = new FailedSecondary(manager.CurrentMission!.missionContext);
        world.Enter(state);
        Assert.True(state.IsMission);
        world.StepUntil(() => world.Segment == "play", "play");
        // The local player wins: the opponent gives up.
        Game.SimulationMgr!.LocalAddAction(new Sim.PlayerAction(2, 8, "", 0, 0, 0, 0, 0));
        world.StepUntil(() => world.Segment == "summary", "the summary");
        // Thirty frames without a popup show that the summary is held until the server answers,
        // not merely a frame late.
        world.Step(30);
        Assert.Null(state.Sequence!.matchEndPopup);
        // The battle was won, yet success is false, because the failed secondary objective decides
        // the result.
        var sent = Assert.Single(Game.Socket!.Sent(), d => (string)d["command"]! == "CompleteMission");
        Assert.False((bool)sent["success"]!);
        PlayWorld.Push("MissionUpdateEvent", new Dictionary<string, object?> { ["uid"] = "bl001" });
        world.Step();
        var data = (MatchEndPopupControl.Data)state.Sequence.matchEndPopup!.data!;
        Assert.Equal(MatchEndPopupControl.MatchEndType.Mission, data.matchEndType);
        // TeamB is shown as the winner even though its player was the one who surrendered.
        Assert.Equal(Sim.Team.TeamId.TeamB, data.winner);
        Assert.Equal("bl001", data.missionUid);
        Assert.Equal(new object?[] { "bl001", "Medium", "fail" }, world.Game.Posted("MissionEnd").Single());
    }

    /// <summary>A mission with no dialogue whose secondary objective failed from the start.</summary>
    private sealed class FailedSecondary : MissionSequence
    {
        public FailedSecondary(MissionContext context)
            : base(context)
        {
        }

        /// <summary>
        /// The state is set after the base call, so the base set-up cannot overwrite it.
        /// </summary>
        public override void SetupMissionObjectives()
        {
            base.SetupMissionObjectives();
            Secondary.State = MissionObjective.ObjectiveState.Failed;
        }

        protected override IEnumerable<Status> Content() => StandardEnding();
    }

    [Fact]
    public void The_ping_goes_out_after_sixty_seconds_of_real_time_even_while_the_battle_is_paused()
    {
        using var world = Training();
        var state = new LocalPlayState(Sim.Simulation.Mode.M1v1, null, MissionData.Difficulty.Easy, "blue", false, -1);
        world.Enter(state);
        world.StepUntil(() => world.Segment == "play", "play");
        // Frames of 0.1 s end on tick boundaries; paused a quarter of a tick past one, the next tick is far off, not
        // a rounding away (a paused battle's clock still crawls at a ten-millionth of real time).
        world.Step(1, 0.025);
        world.Runner.Paused = true;
        world.Step();
        var tick = world.Runner.CurrentClientTick;
        // Counts the sent commands anew on each call, so the totals are cumulative.
        var pings = () => Game.Socket!.Sent().Count(d => (string)d["command"]! == "PingServer");
        // Half-second steps stop between 59.5 and 60 s, before the first ping. Three more reach at
        // least 61 s (one ping), a hundred more at least 111 s but under 120 (still one), and
        // thirty more pass 126 s (two).
        while (EngineTime.UnscaledTimeAsDouble < 59.5)
            world.Step(1, 0.5);
        Assert.Equal(0, pings());
        world.Step(3, 0.5);
        Assert.Equal(1, pings());
        world.Step(100, 0.5);
        Assert.Equal(1, pings());
        world.Step(30, 0.5);
        Assert.Equal(2, pings());
        Assert.Equal(tick, world.Runner.CurrentClientTick); // the battle stayed paused throughout
    }

    /// <summary>A tutorial script that runs until the test ends it.</summary>
    private sealed class ScriptedTutorial : TutorialSequence
    {
        /// <summary>
        /// Never finishes by itself: each advance yields Running again, so only Stop ends the
        /// tutorial.
        /// </summary>
        protected override IEnumerable<Status> Content()
        {
            while (true)
                yield return Status.Running;
        }
    }
}
