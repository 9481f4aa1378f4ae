/*
 * Runs a recorded match through ReplayState on a headless engine and checks what a viewer can do
 * with it: change speed, pause, leave early and switch the player in view. Replay() creates the
 * world, then the server that answers "GetMatch", and steps frames until the "replay" segment.
 * Each test then acts through the HUD or the client's events and checks the outcome. The usings
 * dispose in reverse, so the server leaves the scheduler before the world goes.
 */
using Vornel.Engine.Scenes;
using Vornel.Engine.Time;
using Vornel.Tests.Net;

namespace Vornel.Tests.MatchRuntime;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Hud;
using Vornel.Client.Ui.Results;

[Collection(GlobalState.Name)]
public class ReplayStateTests
{
    /// <summary>
    /// The record is set before the state is entered: the server looks at each request once, so a
    /// "GetMatch" met without a record would stay unanswered.
    /// </summary>
    private static (PlayWorld world, ScriptedServer server, ReplayState state) Replay() => new PlayWorld().SetUpOrDispose(world =>
        new ScriptedServer(world) { replayRecord = MatchRecords.Short(9) }.SetUpOrDispose(server =>
        {
            var state = new ReplayState("m-9", true);
            world.Enter(state);
            world.StepUntil(() => world.Segment == "replay", "the replay");
            return (world, server, state);
        }));

    [Fact]
    public void A_replay_watched_at_speed_4_plays_its_end_at_speed_1_and_returns_to_the_replay_browser()
    {
        var (world, server, state) = Replay();
        using var _ = world;
        using var __ = server;
        Assert.Equal("m-9", Assert.Single(Game.Socket!.Sent(), d => (string)d["command"]! == "GetMatch")["matchId"]);
        var hud = state.Sequence!.playControl!;
        hud.RaiseSpeed(4f);
        // The multiplier is the inverse of the speed, 1 / 4 = 0.25, while the engine's time scale
        // takes the 4 itself.
        Assert.Equal(0.25f, world.Runner.SpeedMultiplier);
        Assert.Equal(4f, EngineTime.TimeScale);
        // Filled inside the event, since the speed at that moment is what counts; it stays null,
        // and the assertion fails, if no victory is announced.
        float? atVictory = null;
        Game.ClientEventsHelper!.onMatchVictory += _ => atVictory = world.Runner.SpeedMultiplier;
        world.StepUntil(() => state.Sequence.matchEndPopup != null, "the results popup");
        Assert.Equal(1f, atVictory);
        Assert.Equal(1f, EngineTime.TimeScale);
        var data = (MatchEndPopupControl.Data)state.Sequence.matchEndPopup!.data!;
        Assert.Equal((MatchEndPopupControl.MatchEndType.ReplayOrTraining, Sim.Team.TeamId.TeamA, 0L),
            (data.matchEndType, data.winner, data.previousLevel));
        state.Sequence.matchEndPopup.OnExit();
        world.StepUntil(() => world.Current != state, "leaving the replay");
        world.Step();

        var hub = Assert.IsType<HubState>(world.Current);
        Assert.True(hub.fromReplayMenu);
        Assert.Equal(new[] { "download", "load", "replay", "popup", "fade" }, world.Segments);
        Assert.Null(world.User.replay.id);
        Assert.Null(SceneManager.GetSceneByName("forest"));
        Assert.Empty(Game.MatchSocket!.Sent()); // a replay waits for no tick record and sends no action
    }

    [Fact]
    public void Speed_0_pauses_the_replay()
    {
        var (world, server, state) = Replay();
        using var _ = world;
        using var __ = server;
        // The warm-up runs a tick a frame whatever the speed; the speed paces the play after it.
        world.StepUntil(() => state.Sequence!.warmupComplete, "the end of the warm-up");
        state.Sequence!.playControl!.RaiseSpeed(0f);
        Assert.True(world.Runner.Paused);
        var tick = world.Runner.CurrentClientTick;
        // Over 200 frames of a second each, a runner that was merely slow would still advance, so
        // an unchanged tick shows a real pause.
        world.Step(200, 1.0);
        Assert.Equal(tick, world.Runner.CurrentClientTick);
        state.Sequence.playControl.RaiseSpeed(2f);
        world.Step(10);
        Assert.True(world.Runner.CurrentClientTick > tick);
    }

    [Fact]
    public void Leaving_during_play_skips_the_popup_and_still_unloads_the_map()
    {
        var (world, server, state) = Replay();
        using var _ = world;
        using var __ = server;
        world.Step(5);
        // The match has not ended five frames in, so "popup" must be missing from the segments
        // while "fade" and the unloading still happen.
        PlayControl.ExitReplayMatch(ScreenContext.Root);
        world.StepUntil(() => world.Current != state, "leaving the replay");
        world.Step();
        Assert.IsType<HubState>(world.Current);
        Assert.Equal(new[] { "download", "load", "replay", "fade" }, world.Segments);
        Assert.Null(SceneManager.GetSceneByName("forest"));
        Assert.False(world.Runner.HasSimulation);
    }

    /// <summary>
    /// The selected entity belongs to player 2; a viewed of 0 means the view must stay on whoever
    /// it showed before.
    /// </summary>
    [Theory]
    [InlineData("base", true, 2)]
    [InlineData("base", false, 0)]
    [InlineData("infantry", true, 0)]
    public void Selecting_a_base_follows_its_player(string type, bool selected, int viewed)
    {
        var (world, server, state) = Replay();
        using var _ = world;
        using var __ = server;
        var data = Game.Data!.entities![type == "base" ? "rd_base01" : "rd_rifle"];
        var cards = state.Sequence!.playControl!.cards!;
        var before = cards.Current!.player!.id;
        Game.ClientEventsHelper!.selectEntity!(new WorldEntity { playerId = 2, Data = data }, selected);
        Assert.Equal(viewed == 0 ? before : viewed, cards.Current!.player!.id);
        // The predictions must point at the same player object as the cards, also when the
        // selection changed nothing.
        Assert.Same(cards.Current.player, world.Runner.Predictions!.player);
    }
}
