/*
 * Plays the same match record by different routes and compares event hash, log text, summary tick
 * and winner. BattleTool.Play gives the reference result; Offline and Replay run the record in the
 * client, and the LiveBattle tests add a local server, predicted card plays and a lost connection.
 * A BattleTrace must be listening before the first tick, or the hash misses events. The log's path
 * is taken before a battle is left, and its text is read after the run has ended. The log folder
 * is a static setting that the constructor replaces and Dispose restores.
 */
using Vornel.Engine;
using Vornel.Sim;

namespace Vornel.Tests.MatchRuntime;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Match;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Results;

/// <summary>
/// One match record, both seats played by the AI (the account on seat 1), run every way the client runs a battle:
/// the runs must agree with each other and with the battle tool, to the last event.
/// </summary>
[Collection(GlobalState.Name)]
public class GoldenTests : System.IDisposable
{
    private readonly string _logs = Path.Combine(Path.GetTempPath(), "vornel-golden-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the previous delegate,
    /// which Dispose puts back.
    /// </summary>
    private readonly Func<string> _baseFolder = SimEventLogger.BaseFolder;

    public GoldenTests()
    {
        SimEventLogger.BaseFolder = () => _logs;
    }

    public void Dispose()
    {
        // Restored before the delete, so that a failing delete cannot leave the static setting
        // pointing at this test's folder. The catch also covers a folder that was never created,
        // since DirectoryNotFoundException is an IOException.
        SimEventLogger.BaseFolder = _baseFolder;
        try { Directory.Delete(_logs, true); }
        catch (IOException) { }
    }

    /// <summary>The record as the server stores it for its replay: the final tick and the winner added.</summary>
    private static Dictionary<string, object?> Stored(Dictionary<string, object?> record, Dictionary<string, object?> tool)
    {
        // Works on a copy, so the caller's record stays as it was for other runs. The tool names
        // the winner in text, while the record takes a number: "TeamA" gives 1, "TeamB" gives 2
        // and anything else 0.
        var stored = new Dictionary<string, object?>(record)
        {
            ["ticks"] = tool["ticks"],
            ["winner"] = (string)tool["winner"]! == "TeamA" ? 1L : (string)tool["winner"]! == "TeamB" ? 2L : 0L,
        };
        return stored;
    }

    /// <summary>Runs the current match on local ticks, as an offline battle does, until its summary begins.</summary>
    internal static (string hash, int summary, string log) Offline(PlayWorld world, SimEventLogger logger, int decided)
    {
        // Subscribed before the simulation is set up, so that tick 1 is counted too.
        using var trace = new BattleTrace(world.Runner, decided);
        world.Runner.InitializeClientSimulation(false, true, true, null);
        var path = logger.CurrentPath!;
        // SummaryTick stays 0 until the summary event is seen. The frame limit turns a battle that
        // never ends into a failure instead of a hang.
        for (var frames = 0; trace.SummaryTick == 0; frames++)
        {
            Assert.True(frames < 2000, "the offline battle never reached its summary");
            world.Step(1, 1.0);
            // The body is empty because the call does the work; it is repeated until it returns
            // false, and then the next frame is stepped.
            while (world.Runner.TickSimulation(-1))
            {
            }
        }
        world.Runner.DisposeClientSimulation();
        // The log is cut after the summary's block, so ticks that one run adds beyond it do not
        // count as a difference. With a summary in tick 900, the text ends where "Tick 901"
        // begins.
        return (trace.Hash, trace.SummaryTick, BattleTrace.LogThrough(path, trace.SummaryTick));
    }

    /// <summary>Watches the record's replay through the replay state until its results popup, and closes it.</summary>
    internal static (string hash, int summary, string log, Team.TeamId winner) Replay(PlayWorld world, SimEventLogger logger,
        Dictionary<string, object?> stored, int decided)
    {
        using var server = new ScriptedServer(world) { replayRecord = stored };
        using var trace = new BattleTrace(world.Runner, decided);
        var state = new ReplayState((string)stored["id"]!, false);
        world.Enter(state);
        world.StepUntil(() => state.Sequence?.matchEndPopup != null, "the replay's results popup", delta: 1.0);
        var path = logger.CurrentPath!;
        // The winner is taken from the popup's data before OnExit closes the popup and the state
        // moves on to the hub.
        var winner = ((MatchEndPopupControl.Data)state.Sequence!.matchEndPopup!.data!).winner;
        state.Sequence.matchEndPopup.OnExit();
        world.StepUntil(() => world.Current is HubState, "the hub");
        return (trace.Hash, trace.SummaryTick, BattleTrace.LogThrough(path, trace.SummaryTick), winner);
    }

    [Fact]
    public void A_record_of_two_AI_seats_plays_alike_offline_as_a_replay_and_in_the_battle_tool()
    {
        var record = MatchRecords.OneVsOne(1);
        var tool = BattleTool.Play(record);
        Assert.Equal("BasesDestroyed", tool["completion"]);
        // The hash takes events up to this tick, the last one the tool counts, because the client
        // runs go on to the summary. The number is a boxed long, which must be unboxed as long
        // before it becomes an int.
        var decided = (int)(long)tool["ticks"]!;

        using var world = new PlayWorld();
        var logger = new SimEventLogger(world.Runner);
        world.User.match.Deserialize(record);
        var offline = Offline(world, logger, decided);
        var replay = Replay(world, logger, Stored(record, tool), decided);

        Assert.Equal(tool["hash"], offline.hash);
        Assert.Equal(tool["hash"], replay.hash);
        Assert.Equal(offline.summary, replay.summary);
        Assert.Equal(offline.log, replay.log);
        // Also rules out that the logs agree merely because both are empty.
        Assert.StartsWith("Tick 1\n", offline.log, StringComparison.Ordinal);
        Assert.Equal((string)tool["winner"]!, replay.winner.ToString());
        // The replay is the second battle this logger records, after the offline one, hence the
        // 02.
        Assert.EndsWith(Path.Combine("brasklow", "events02.log"), logger.CurrentPath, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_record_of_two_AI_seats_plays_alike_against_the_local_server_offline_as_its_replay_and_in_the_battle_tool()
    {
        await using var battle = await LiveBattle.StartAsync();
        var world = battle.World;
        var record = battle.Form(battle.Setup(1, accountSkill: 3));
        var tool = BattleTool.Play(record);
        var decided = (int)(long)tool["ticks"]!;
        var logger = new SimEventLogger(world.Runner);

        // Online, the server running the authoritative simulation.
        string onlineHash, onlineLog;
        int onlineSummary;
        var state = new ServerPlayState(false, new[] { "blue" }, null, MatchmakingType.Ranked);
        using (var trace = new BattleTrace(world.Runner, decided))
        {
            world.Enter(state);
            var path = "";
            // The path is read again at each check, because there may be no log before the
            // simulation starts. The last reading, made as the popup appears, is the one used.
            battle.PlayUntil(() =>
            {
                path = logger.CurrentPath ?? "";
                return state.Sequence?.matchEndPopup != null;
            }, "the online battle's results popup");
            onlineHash = trace.Hash;
            onlineSummary = trace.SummaryTick;
            state.Sequence!.matchEndPopup!.OnExit();
            battle.PlayUntil(() => world.Current is CheckBoxToOpenState, "the end of the online battle");
            // Read only once the state has changed, but while the trace is still in scope.
            onlineLog = BattleTrace.LogThrough(path, onlineSummary);
        }
        var outcome = battle.ServerMatch!.Outcome!;
        Assert.Equal(decided, outcome.Ticks);
        // The server's outcome holds numbers, so they are cast to the enums and compared by name
        // with the tool's text.
        Assert.Equal((string)tool["winner"]!, ((Team.TeamId)outcome.Winner).ToString());
        Assert.Equal((string)tool["completion"]!, ((Simulation.CompletionState)outcome.CompletionState).ToString());
        Assert.Contains("MatchResultEvent", world.Heard);
        var acks = world.Commands("MatchAck").Count;
        Assert.True(acks > 0, "the server asks for acknowledgements every tenth record");

        // Offline on local ticks, and as its replay downloaded from the server.
        world.User.match.Deserialize(record);
        var offline = Offline(world, logger, decided);
        world.Step();
        // The replay is downloaded from the server, so the test first waits until the finished
        // match is in its store.
        battle.PlayUntil(() => battle.Server.Host.Context.Store.FindMatch(record["id"]!.ToString()!) != null,
            "the stored replay");
        var watched = new ReplayState((string)record["id"]!, true);
        string replayHash, replayLog;
        using (var trace = new BattleTrace(world.Runner, decided))
        {
            world.Enter(watched);
            battle.PlayUntil(() => watched.Sequence?.matchEndPopup != null, "the replay's results popup");
            var path = logger.CurrentPath!;
            replayHash = trace.Hash;
            watched.Sequence!.matchEndPopup!.OnExit();
            battle.PlayUntil(() => world.Current is HubState, "the hub");
            replayLog = BattleTrace.LogThrough(path, trace.SummaryTick);
        }

        // Each client run is held against the tool's hash and against the online log, so all the
        // routes agree with one another.
        Assert.Equal(tool["hash"], onlineHash);
        Assert.Equal(tool["hash"], offline.hash);
        Assert.Equal(tool["hash"], replayHash);
        Assert.Equal(onlineLog, offline.log);
        Assert.Equal(onlineLog, replayLog);
        Assert.Equal(onlineSummary, offline.summary);
    }

    [Fact]
    public async Task A_record_with_the_players_own_card_plays_replays_and_reruns_as_it_was_played_online()
    {
        await using var battle = await LiveBattle.StartAsync();
        var world = battle.World;
        // The account's seat is not left to the AI here: the test plays its cards through Play.
        var record = battle.Form(battle.Setup(2, accountSkill: -1));
        var logger = new SimEventLogger(world.Runner);
        var runner = world.Runner;

        var state = new ServerPlayState(false, new[] { "blue" }, null, MatchmakingType.Ranked);
        // All four maps are keyed by prediction id. They hold the tick a card was played in, the
        // tick its predicted squad vanished, the tick its action came back from the server, and
        // the unit counts before and after.
        var shown = new Dictionary<long, int>();
        var gone = new Dictionary<long, int>();
        var echoed = new Dictionary<long, int>();
        var squads = new Dictionary<long, (string uid, int before, int after)>();
        string onlineLog;
        // No tool run supplies a deciding tick here, so no limit is set; the trace serves for its
        // summary tick, and the logs are compared instead of hashes.
        using (var trace = new BattleTrace(runner, int.MaxValue))
        {
            world.Enter(state);
            world.StepUntilReal(() => runner.HasSimulation, "the simulation");
            runner.OnTick += tick =>
            {
                // A tick may have no server update, which counts as no actions. An action of
                // player 1 with a nonzero pId is the server's echo of a predicted play.
                foreach (var a in runner.GetServerUpdate(tick)?.GetActions() ?? new List<Sim.PlayerAction>())
                {
                    if (a.player == 1 && a.pId != 0)
                        echoed[a.pId] = tick;
                }
                // The loop walks shown and writes to the other two maps only, so the enumeration
                // stays valid. The units are counted in the very tick the predicted squad is first
                // missed.
                foreach (var id in shown.Keys)
                {
                    if (!gone.ContainsKey(id) && !Game.World!.predictedEntities.ContainsKey(id))
                    {
                        gone[id] = tick;
                        squads[id] = squads[id] with { after = Units(squads[id].uid) };
                    }
                }
            };
            var nextPlay = 0;
            var path = "";
            battle.PlayUntil(() =>
            {
                path = logger.CurrentPath ?? path;
                // Plays up to four cards, at least 80 ticks apart: after a try at tick 100 the
                // next comes at 180 or later. A try that finds no playable card waits as long,
                // since Play returns the tick in that case too.
                if (world.Segment == "play" && shown.Count < 4 && runner.CurrentClientTick >= nextPlay)
                    nextPlay = Play(runner, shown, squads) + 80;
                return state.Sequence?.matchEndPopup != null;
            }, "the online battle's results popup", seconds: 180);
            state.Sequence!.matchEndPopup!.OnExit();
            battle.PlayUntil(() => world.Current is CheckBoxToOpenState, "the end of the online battle");
            onlineLog = BattleTrace.LogThrough(path, trace.SummaryTick);
        }

        Assert.Equal(4, shown.Count);
        // Same ids on both sides: no play was lost on its way to the server, and no unknown one
        // came back.
        Assert.Equal(shown.Keys.Order(), echoed.Keys.Order());
        foreach (var id in shown.Keys)
        {
            Assert.True(echoed[id] > shown[id], "the play of prediction " + id + " comes back later");
            Assert.Equal(echoed[id], gone[id]); // its predicted squad goes in the step that simulates the echo
            Assert.True(squads[id].after > squads[id].before, "the real squad of prediction " + id + " shows in its place");
        }

        battle.PlayUntil(() => battle.Server.Host.Context.Store.FindMatch((string)record["id"]!) != null, "the stored replay");
        // The stored match goes through its JSON text into plain dictionaries, so the rerun below
        // starts from what the server kept, including the four played actions.
        var stored = Json.DeserializeObject(battle.Server.Host.Context.Store.FindMatch((string)record["id"]!)!.ToJsonString())!;
        Assert.Equal(4, ((List<object?>)stored["actions"]!).Count);

        var watched = new ReplayState((string)record["id"]!, false);
        string replayLog;
        using (var trace = new BattleTrace(runner, int.MaxValue))
        {
            world.Enter(watched);
            battle.PlayUntil(() => watched.Sequence?.matchEndPopup != null, "the replay's results popup");
            var path = logger.CurrentPath!;
            watched.Sequence!.matchEndPopup!.OnExit();
            battle.PlayUntil(() => world.Current is HubState, "the hub");
            replayLog = BattleTrace.LogThrough(path, trace.SummaryTick);
        }

        world.User.match.Deserialize(stored);
        var rerun = Offline(world, logger, int.MaxValue);

        Assert.Equal(onlineLog, replayLog);
        Assert.Equal(onlineLog, rerun.log);
    }

    [Fact]
    public async Task A_match_socket_lost_mid_battle_is_resumed_and_ends_as_the_server_decided_with_the_same_log_tail()
    {
        await using var battle = await LiveBattle.StartAsync();
        var world = battle.World;
        var record = battle.Form(battle.Setup(1, accountSkill: 3));
        var logger = new SimEventLogger(world.Runner);
        var runner = world.Runner;

        world.Enter(new ServerPlayState(false, new[] { "blue" }, null, MatchmakingType.Ranked));
        // Waits until the battle is well under way, so the resumed client has a past of at least
        // 400 ticks to catch up on.
        battle.PlayUntil(() => runner.CurrentClientTick >= 400, "tick 400");
        battle.DropMatchConnection();
        world.StepUntilReal(() => world.Current is LoadingState { Login.IsErrorPopUpActive: true }, "the lost-connection popup");
        Assert.False(runner.HasSimulation);

        // The player retries; the connection machine signs in again and finds the match in progress, which the
        // resume state asks for.
        ((LoadingState)world.Current!).Login!.ExitPopUp();
        world.StepUntilReal(() => world.Current is ResumeState, "the resume state");
        Assert.Equal((string)record["id"]!, world.User.matchId);
        int summary;
        string path;
        ServerPlayState state;
        int resumedAt;
        // The trace starts before the resumed play state appears, so it also hears the ticks of
        // the catch-up.
        using (var trace = new BattleTrace(runner, int.MaxValue))
        {
            // The resume state asks for the match and hands over to the online play state.
            world.StepUntilReal(() => world.Current is ServerPlayState, "the resumed play state");
            state = (ServerPlayState)world.Current!;
            Assert.True(state.isResume);
            // Read as soon as the state appears: the number of ticks the match already had when it
            // was handed over. It marks where the log comparison below begins.
            resumedAt = world.User.match.ticks;
            Assert.True(resumedAt >= 400);
            path = "";
            battle.PlayUntil(() =>
            {
                path = logger.CurrentPath ?? path;
                return state.Sequence?.matchEndPopup != null;
            }, "the resumed battle's results popup");
            summary = trace.SummaryTick;
            // The ticks must run 1, 2, 3 and so on without a gap or repeat, so the resumed client
            // simulates the battle from its start and does not jump to the current tick.
            Assert.Equal(Enumerable.Range(1, trace.Ticks.Count), trace.Ticks);
        }
        var winner = ((MatchEndPopupControl.Data)state.Sequence!.matchEndPopup!.data!).winner;
        state.Sequence.matchEndPopup.OnExit();
        battle.PlayUntil(() => world.Current is CheckBoxToOpenState, "the end of the resumed battle");

        var outcome = battle.ServerMatch!.Outcome!;
        Assert.Equal(outcome.Winner, (int)winner);
        var tool = BattleTool.Play(record);
        // The record played without any break ends in the same tick as the server's battle, so the
        // lost connection did not change its length.
        Assert.Equal((long)outcome.Ticks, tool["ticks"]);

        // The tail after the catch-up is the uninterrupted battle's, event for event.
        world.User.match.Deserialize(record);
        var offline = Offline(world, logger, int.MaxValue);
        Assert.Equal(offline.summary, summary);
        // With 412 ticks at the resume, both logs are compared from "Tick 413" on. The line break
        // keeps the search from stopping at a longer number such as 4130.
        var from = "Tick " + (resumedAt + 1) + "\n";
        var resumedLog = BattleTrace.LogThrough(path, summary);
        Assert.Equal(offline.log[offline.log.IndexOf(from, StringComparison.Ordinal)..],
            resumedLog[resumedLog.IndexOf(from, StringComparison.Ordinal)..]);
    }

    /// <summary>Plays the first affordable card of the local player inside its band on the player's side; the tick.</summary>
    private static int Units(string uid) => Game.World!.entities.Values.OfType<EEntity>().Count(e => e.uid == uid);

    /// <summary>
    /// Goes through the deck in order, skips buildings and cards that CanPlayCard refuses, and
    /// plays the first one left. The play is entered in shown and squads under its prediction id.
    /// The current tick is returned whether or not a card was played, so the caller counts the
    /// entries in shown to know how many were.
    /// </summary>
    private static int Play(SimulationManager runner, Dictionary<long, int> shown, Dictionary<long, (string uid, int before, int after)> squads)
    {
        var predictions = runner.Predictions!;
        var self = runner.Self!;
        predictions.player = self;
        predictions.mode = PredictionManager.Mode.Play;
        foreach (var card in self.deck)
        {
            if (card.entType == Entity.Type.Building || predictions.CanPlayCard(card, 1).card == null)
                continue;
            var half = runner.SimulationContext!.world.lengthHalf;
            // The field runs from -half, so this is the far end of the card's band on that side,
            // moved on by 10. With a half length of 60 and a band of 20, x is -60 + 20 + 10 = -30.
            var x = (-half + card.entMaxPlaceX).ToInt() + 10;
            predictions.PlayCard(card, x, 0, 1);
            // After PlayCard, pId holds the id of the new prediction, which is the key for all the
            // bookkeeping.
            Assert.True(Game.World!.predictedEntities.ContainsKey(predictions.pId), "the predicted squad shows at once");
            shown[predictions.pId] = runner.CurrentClientTick;
            // Units counts the real entities and not the predicted ones, so this is the number
            // before the squad arrives. The 0 is replaced by the tick handler once the predicted
            // squad is gone.
            squads[predictions.pId] = (card.entityUid!, Units(card.entityUid!), 0);
            return runner.CurrentClientTick;
        }
        return runner.CurrentClientTick;
    }
}
