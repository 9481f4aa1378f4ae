using Vornel.Sim;

namespace Vornel.Tests.MatchRuntime;

/// <summary>
/// One match record, both seats played by the AI (the account on seat 1), run every way the client runs a battle:
/// the runs must agree with each other and with the battle tool, to the last event.
/// </summary>
[Collection(GlobalState.Name)]
public class GoldenTests : System.IDisposable
{
    private readonly string _logs = Path.Combine(Path.GetTempPath(), "vornel-golden-" + Guid.NewGuid().ToString("N"));
    private readonly Func<string> _baseFolder = SimEventLogger.BaseFolder;

    public GoldenTests()
    {
        SimEventLogger.BaseFolder = () => _logs;
    }

    public void Dispose()
    {
        SimEventLogger.BaseFolder = _baseFolder;
        try { Directory.Delete(_logs, true); }
        catch (IOException) { }
    }

    /// <summary>The record as the server stores it for its replay: the final tick and the winner added.</summary>
    private static Dictionary<string, object?> Stored(Dictionary<string, object?> record, Dictionary<string, object?> tool)
    {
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
        using var trace = new BattleTrace(world.Runner, decided);
        world.Runner.InitializeClientSimulation(false, true, true, null);
        var path = logger.CurrentPath!;
        for (var frames = 0; trace.SummaryTick == 0; frames++)
        {
            Assert.True(frames < 2000, "the offline battle never reached its summary");
            world.Step(1, 1.0);
            while (world.Runner.TickSimulation(-1))
            {
            }
        }
        world.Runner.DisposeClientSimulation();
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
        var winner = state.Sequence!.matchEndPopup!.data!.winner;
        state.Sequence.matchEndPopup.Close();
        world.StepUntil(() => world.Current is HubState, "the hub");
        return (trace.Hash, trace.SummaryTick, BattleTrace.LogThrough(path, trace.SummaryTick), winner);
    }

    [Fact]
    public void A_record_of_two_AI_seats_plays_alike_offline_as_a_replay_and_in_the_battle_tool()
    {
        var record = MatchRecords.OneVsOne(1);
        var tool = BattleTool.Play(record);
        Assert.Equal("BasesDestroyed", tool["completion"]);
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
        Assert.StartsWith("Tick 1\n", offline.log, StringComparison.Ordinal);
        Assert.Equal((string)tool["winner"]!, replay.winner.ToString());
        Assert.EndsWith(Path.Combine("brasklow", "events02.log"), logger.CurrentPath, StringComparison.Ordinal);
    }
}
