/*
 * Plays whole online battles against a scripted server and checks what the client state does at
 * the start, on a resume and at the end. Online builds a world and a server and enters the state;
 * a test then steps frames until a segment, a tick or the results popup is reached, and reads back
 * the commands sent, the toasts and the state that follows. Closing the popup is what lets a
 * finished battle be left, so a test drives that itself. Much of what is checked lives in static
 * members of Game and Challenge, which outlast a single test.
 */
using Vornel.Engine.Scenes;
using Vornel.Tests.Net;

namespace Vornel.Tests.MatchRuntime;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Hud;
using Vornel.Client.Ui.Results;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because Game,
/// Challenge and the scene manager are process-wide, and two battles at once would overwrite each
/// other's state.
/// </summary>
[Collection(GlobalState.Name)]
public class ServerPlayStateTests
{
    /// <summary>
    /// Fills the match record first and enters the state last, so the state finds its match,
    /// channel and local player in place. A resume passes no faction: the state then has to learn
    /// it from the match itself. Callers declare the world's using before the server's, so the
    /// server is disposed first, while its world still exists.
    /// </summary>
    private static (PlayWorld world, ScriptedServer server, ServerPlayState state) Online(
        Dictionary<string, object?>? record = null, bool isResume = false, string[]? faction = null,
        MatchmakingType type = MatchmakingType.Ranked) =>
        new PlayWorld().SetUpOrDispose(world => new ScriptedServer(world).SetUpOrDispose(server =>
        {
            // Without a record of its own, a test gets the short match, which reaches its end in
            // few enough steps for a full run.
            world.User.match.Deserialize(record ?? MatchRecords.Short(1));
            world.User.match.channel = "ch-1";
            world.User.match.simPlayerId = 1;
            world.User.match.simTeamId = 1;
            var state = new ServerPlayState(isResume, isResume ? null : faction ?? new[] { "blue" }, null, type);
            world.Enter(state);
            return (world, server, state);
        }));

    private static void CloseThePopupWhenShown(ServerPlayState state, PlayWorld world)
    {
        world.StepUntil(() => state.Sequence?.matchEndPopup != null || world.Current != state, "the results popup");
        state.Sequence?.matchEndPopup?.OnExit();
    }

    /// <summary>
    /// Each row holds the behaviour, the segments passed through, the commands sent in order and
    /// the type of state reached. The first string is also the key of the switch in the test, so
    /// both texts must match exactly; a row that matches no case runs with the server's plain
    /// behaviour, as "a match played to its end" does.
    /// </summary>
    public static TheoryData<string, string[], string[], Type> Behaviours => new()
    {
        {
            "a match played to its end",
            new[] { "load", "server start", "warmup", "play", "summary", "fade" },
            new[] { "MatchStart", "MatchResult", "MatchStop" }, typeof(CheckBoxToOpenState)
        },
        {
            "MatchInit refused once the map has loaded",
            new[] { "load" }, Array.Empty<string>(), typeof(CheckBoxToOpenState)
        },
        {
            "a MatchStopEvent during play",
            new[] { "load", "server start", "warmup", "play", "fade" }, new[] { "MatchStart", "MatchStop" },
            typeof(CheckBoxToOpenState)
        },
        {
            "the match socket closed during play",
            new[] { "load", "server start", "warmup", "play" }, new[] { "MatchStart" }, typeof(LoadingState)
        },
        {
            "a result with an error",
            new[] { "load", "server start", "warmup", "play", "summary", "fade" },
            new[] { "MatchStart", "MatchResult", "MatchStop" }, typeof(CheckBoxToOpenState)
        },
    };

    [Theory]
    [MemberData(nameof(Behaviours))]
    public void Scripted_server_behaviours(string behaviour, string[] segments, string[] gameCommands, Type next)
    {
        var (world, server, state) = Online();
        using var _ = world;
        using var __ = server;
        // The server hook runs on each frame, while the condition it waits for stays true for many
        // of them. This flag limits the case to a single push.
        var once = false;
        switch (behaviour)
        {
            case "MatchInit refused once the map has loaded":
                // The server's own answer is switched off, so the refusal pushed below is the
                // reply the client gets.
                server.answerInit = false;
                server.everyFrame = s =>
                {
                    // Waiting for the scene puts the refusal after the map load. The later check
                    // that "forest" is gone then proves an unload, and not merely that nothing was
                    // loaded.
                    if (!once && SceneManager.GetSceneByName("forest") != null)
                    {
                        once = true;
                        PlayWorld.Push("MatchSocketInitEvent", new() { ["success"] = false });
                    }
                };
                break;
            case "a MatchStopEvent during play":
                server.everyFrame = s =>
                {
                    // The segment is the trigger rather than a frame count, so the event lands in
                    // play however many frames the load and the warm-up take.
                    if (!once && world.Segment == "play")
                    {
                        once = true;
                        PlayWorld.Push("MatchStopEvent");
                    }
                };
                break;
            case "the match socket closed during play":
                server.everyFrame = s =>
                {
                    if (!once && world.Segment == "play")
                    {
                        once = true;
                        Game.MatchSocket!.RaiseDisconnected(1006, "");
                    }
                };
                break;
            case "a result with an error":
                server.resultError = "server_busy";
                break;
        }

        // Two ways out are accepted because a stopped, refused or disconnected match never shows
        // the popup and leaves directly, while a finished one stays in the state until its popup
        // is closed.
        world.StepUntil(() => world.Current != state || state.Sequence?.matchEndPopup != null, "the end of the battle");
        // Does nothing when the battle was left without a popup, since both links of the chain may
        // be null.
        state.Sequence?.matchEndPopup?.OnExit();
        world.StepUntil(() => world.Current != state, "leaving the battle");
        world.Step(); // an unload asked while leaving completes on the next frame

        Assert.IsType(next, world.Current);
        Assert.Equal(segments, world.Segments);
        Assert.Equal(gameCommands, world.Commands("MatchStart", "MatchResult", "MatchStop"));
        // The single element also proves that MatchInit is not sent again, even after a refusal.
        Assert.Equal(new[] { "MatchInit" }, world.Commands("MatchInit"));
        Assert.Null(SceneManager.GetSceneByName("forest")); // the map never stays behind
        Assert.False(world.Runner.HasSimulation);
        Assert.Null(world.User.match.id);
        // The stop message is looked up through the texts, so rewording it does not break the
        // test. The cases that fall to the default must show no toast at all.
        Assert.Equal(behaviour switch
        {
            "a result with an error" => new[] { ("server_busy", false) },
            "a MatchStopEvent during play" => new[] { (Game.Texts!.GetText("match_stopped_by_server")!, false) },
            _ => Array.Empty<(string, bool)>(),
        }, world.Toasts);
        if (next == typeof(CheckBoxToOpenState))
            Assert.True(Challenge.fromServerPlayState);
        // The flag is static; it is cleared so that the next test starts without it.
        Challenge.fromServerPlayState = false;
    }

    [Fact]
    public void Each_flagged_tick_is_acknowledged_once_and_none_in_the_summary()
    {
        var (world, server, state) = Online();
        using var _ = world;
        using var __ = server;
        server.ack = tick => tick % 3 == 0; // records on odd ticks: 3, 9, 15, ...
        int? summaryTick = null;
        world.StepUntil(() => state.Sequence?.matchEndPopup != null, "the results popup");
        // Taken while the popup is up, before the state is left. It splits the flagged ticks into
        // those that must be acknowledged and those that must not.
        summaryTick = state.Sequence!.summaryEvent!.tick;
        for (var i = 0; i < 30; i++)
            world.Step(); // ticks behind the popup; flagged records there are not acknowledged
        state.Sequence.matchEndPopup!.OnExit();
        world.StepUntil(() => world.Current != state, "leaving the battle");

        // The socket's sent list holds other commands too, so only MatchAck is kept, in sending
        // order.
        var acked = Game.MatchSocket!.Sent().Where(d => (string)d["command"]! == "MatchAck").Select(d => Convert.ToInt32(d["tick"])).ToList();
        // Guards the comparison below, which two empty lists would also pass.
        Assert.NotEmpty(acked);
        // Comparing ordered lists rules out a missing, a repeated and a swapped acknowledgement at
        // once. The summary's own tick is left out by the strict comparison.
        Assert.Equal(server.flagged.Where(t => t < summaryTick).ToList(), acked);
        // Shows that flagged records did arrive after the summary; without one, the absence of
        // their acknowledgements would prove nothing.
        Assert.Contains(server.flagged, t => t > summaryTick);
    }

    [Fact]
    public void The_results_popup_shows_the_saved_values_and_the_match_end_leaves_the_hub_its_flags()
    {
        // The account surrenders: a loss with an active challenge at its last allowed loss.
        var (world, server, state) = Online(MatchRecords.Short(1, surrendering: 1), type: MatchmakingType.Friendly);
        using var _ = world;
        using var __ = server;
        // Set after the state was entered but before the match ends. The popup must show these
        // values as the "previous" ones, so they have to be read somewhere between those two
        // points.
        world.User.Deserialize(new Dictionary<string, object?>
        {
            ["level"] = 7L, ["goal"] = 3L, ["rewardAvail"] = 2L,
            ["challenge"] = new Dictionary<string, object?>
            {
                ["active"] = true, ["reqWins"] = 3L, ["maxLoss"] = 1L, ["losses"] = 0L, ["wins"] = 1L,
                ["endsAt"] = 3600L,
            },
            ["factions"] = new List<object?> { new Dictionary<string, object?> { ["uid"] = "blue", ["league"] = 4L, ["score"] = 120L } },
        });
        world.StepUntil(() => state.Sequence?.matchEndPopup != null, "the results popup");
        var data = (MatchEndPopupControl.Data)state.Sequence!.matchEndPopup!.data!;
        Assert.Equal(MatchEndPopupControl.MatchEndType.Friendly, data.matchEndType);
        Assert.Equal(Sim.Team.TeamId.TeamB, data.winner);
        // League 4 and score 120 come from the blue faction, goal 3 and level 7 from the user. The
        // data above names no honor, and -1 is what is expected for it.
        Assert.Equal((4, 120, 3, -1, 7L), (data.previousFactionLeague, data.previousFactionScore, data.previousGoalValue,
            data.previousHonor, data.previousLevel));
        Assert.False(data.canGetReward); // the player's record carries no reward

        // A challenge update before the popup closes replaces the process-wide snapshot; the end still judges by its own.
        Challenge.previousChallenge = null;
        state.Sequence.matchEndPopup.OnExit();
        world.StepUntil(() => world.Current != state, "leaving the battle");
        Assert.False(Challenge.lastMatchWasWin);
        // The challenge stood at 0 losses with 1 allowed, so this one defeat reaches the limit and
        // fails it.
        Assert.True(Challenge.failedChallenge);
        Challenge.failedChallenge = false;
        Challenge.fromServerPlayState = false;
    }

    /// <summary>
    /// The state is resumed, so no faction was handed to it. "blue" in the queued match can
    /// therefore only come from the match played, and the red faction, listed first with the same
    /// score, shows that the user's preferred faction is not used in its place.
    /// </summary>
    [Fact]
    public void A_revenge_asked_after_a_resume_queues_the_faction_played_and_sends_no_match_stop()
    {
        var (world, server, state) = Online(isResume: true);
        using var _ = world;
        using var __ = server;
        world.User.Deserialize(new Dictionary<string, object?>
        {
            ["factions"] = new List<object?>
            {
                new Dictionary<string, object?> { ["uid"] = "red", ["score"] = 300L },
                new Dictionary<string, object?> { ["uid"] = "blue", ["score"] = 300L },
            },
        });
        world.StepUntil(() => state.Sequence?.matchEndPopup != null, "the results popup");
        // Raises the revenge callback directly while the popup is still open, so the state is left
        // without the popup's normal exit.
        Game.ClientEventsHelper!.onRevenge!();
        world.Step(2);
        var next = Assert.IsType<MatchmakingState>(world.Current);
        Assert.Equal(new[] { "blue" }, next.info.factions);
        Assert.Equal(new[] { "1v1" }, next.info.modes);
        Assert.True(next.info.isRevenge);
        Assert.Equal("red", next.factionUid); // ties keep the first faction of the list
        Assert.DoesNotContain("MatchStop", world.Commands());
        Assert.Null(SceneManager.GetSceneByName("forest"));
    }

    [Fact]
    public void A_resumed_match_skips_the_warm_up_and_its_catch_up_sends_no_card_play_notices()
    {
        var record = MatchRecords.OneVsOne(3);
        // The record claims 200 ticks already played, which the client must simulate before it can
        // join in.
        record["ticks"] = 200L;
        var (world, server, state) = Online(record, isResume: true);
        using var _ = world;
        using var __ = server;
        // The server goes on with the first tick after the resumed ones; an earlier start would
        // only repeat ticks the catch-up covers.
        server.nextRecord = 201;
        var plays = 0;
        var spawns = 0;
        // Both counters are attached before the catch-up runs. Spawns must be heard and card plays
        // must not, so a count of zero plays cannot come from the whole catch-up being silent.
        Game.ClientEventsHelper!.onPlayCard += _ => plays++;
        Game.ClientEventsHelper.onSpawnUnit += _ => spawns++;
        world.StepUntil(() => world.Segment == "play", "play");
        // The warm-up segment starts and ends within the catch-up's frame.
        Assert.Equal(new[] { "load", "server start", "play" }, world.Segments);
        var start = Assert.Single(Game.Socket!.Sent(), d => (string)d["command"]! == "MatchStart");
        Assert.Equal(200L, start["tick"]);
        Assert.True(world.Runner.CurrentClientTick >= 200);
        Assert.Equal(0, plays);
        Assert.True(spawns > 0);
        var hud = state.Sequence!.playControl!;
        // The HUD appears by its fast animation and the countdown never starts, because the
        // warm-up those belong to is over by the time it is shown.
        Assert.True(hud.animator!.GetCurrentState(0).IsName(PlayControl.SHOW_FAST_TRIGGER));
        Assert.False(hud.countdown!.started);
        Assert.Equal(new System.Numerics.Vector3(0, 0, 1), hud.countdownContent!.LocalScale);
    }

    [Fact]
    public void Connection_toasts_name_the_other_players_and_never_the_local_one()
    {
        var (world, server, state) = Online(MatchRecords.OneVsOne(1));
        using var _ = world;
        using var __ = server;
        Game.Texts!.SetTexts(new Dictionary<string, object?> { ["player_connected"] = "{0} is back", ["player_disconnected"] = "{0} left" });
        world.StepUntil(() => world.Segment == "play", "play");
        // Read before Emit, so it names the record that will carry the events; the wait below ends
        // once the client has simulated that tick.
        var tick = server.nextRecord;
        // 1001 is a disconnect and 1000 a connect. Player 2 is the opponent and gets the toast.
        // Player 1 is the local one and must stay silent, as must the connect of player 7.
        server.Emit((1001, 2), (1000, 1), (1000, 7));
        world.StepUntil(() => world.Runner.CurrentClientTick >= tick, "the tick");
        Assert.Equal(new[] { ("enemy left", false) }, world.Toasts);
    }
}
