/*
 * Checks what server events and simulation ticks leave behind: the user's current match, the
 * replay record, the list of recent matches and the log files of SimEventLogger. The event tests
 * pass a dictionary through Receive, which creates, deserializes and executes the event, and then
 * read the user's data or the event itself. A MatchWorld has to exist before that, since the
 * events write to its user. The logging test instead starts and disposes simulations on the
 * world's runner and reads the files from disk.
 */
namespace Vornel.Tests.MatchRuntime;

using Vornel.Client.Match;
using Vornel.Client.Net;

[Collection(GlobalState.Name)]
public class MatchEventsTests
{
    /// <summary>
    /// The class name doubles as the event name, so the cast fails if that name yields another
    /// type. Exceptions from reading or executing the payload reach the caller, which the
    /// recent-matches test relies on.
    /// </summary>
    private static T Receive<T>(Dictionary<string, object?>? data) where T : ServerEvent
    {
        var e = (T)ServerEvent.Instantiate(typeof(T).Name);
        e.Deserialize(data);
        e.Execute();
        return e;
    }

    [Fact]
    public void A_match_start_fills_the_current_match_with_its_channel_and_seat()
    {
        using var world = new MatchWorld();
        // Record number 77 gives the id "m-77". The seat numbers arrive as long and are compared
        // as int after being stored.
        Receive<MatchStartEvent>(new()
        {
            ["channel"] = "ch-9", ["simPlayerId"] = 2L, ["simTeamId"] = 1L, ["matchData"] = MatchRecords.OneVsOne(77),
        });
        var m = world.User.match;
        Assert.Equal(("m-77", "ch-9", 2, 1, 2), (m.id, m.channel, m.simPlayerId, m.simTeamId, m.players.Count));
    }

    [Fact]
    public void A_resume_fills_the_record_with_its_fill_ticks_and_an_aborted_one_only_clears_the_match_id()
    {
        using var world = new MatchWorld();
        // Set beforehand so that the aborted resume has an id to clear.
        world.User.matchId = "m-5";
        var record = MatchRecords.OneVsOne(5);
        record["ticks"] = 500L;
        Receive<MatchResumeEvent>(new() { ["fill"] = 7L, ["match"] = record, ["channel"] = "c", ["simPlayerId"] = 1L, ["simTeamId"] = 1L });
        Assert.Equal((500, 7L, "c"), (world.User.match.ticks, world.User.match.fillTicks, world.User.match.channel));

        // The fill of 3 and the channel "other" are there to be ignored: the values of the first
        // resume, 7 and "c", must survive.
        Receive<MatchResumeEvent>(new() { ["aborted"] = true, ["fill"] = 3L, ["channel"] = "other" });
        Assert.Null(world.User.matchId);
        Assert.Equal((500, 7L, "c"), (world.User.match.ticks, world.User.match.fillTicks, world.User.match.channel));

        // Without a record only the fill, channel and seat change.
        Receive<MatchResumeEvent>(new() { ["fill"] = 2L, ["channel"] = "d", ["simPlayerId"] = 2L, ["simTeamId"] = 2L });
        Assert.Equal((500, 2L, "d", 2), (world.User.match.ticks, world.User.match.fillTicks, world.User.match.channel,
            world.User.match.simPlayerId));
    }

    [Fact]
    public void A_replay_record_fills_the_replay_and_leaves_the_current_match_alone()
    {
        using var world = new MatchWorld();
        // The record is the payload itself here, not nested under a key as in the start and resume
        // events.
        var e = Receive<ReplayMatchEvent>(MatchRecords.OneVsOne(31));
        Assert.Equal("m-31", world.User.replay.id);
        Assert.Null(world.User.match.id);
        // Repeated calls must return the same instance, not a new one each time.
        Assert.Same(e.GetSrc(), e.GetSrc());
    }

    [Fact]
    public void A_list_of_recent_matches_needs_its_list()
    {
        using var world = new MatchWorld();
        var e = Receive<RecentMatchesEvent>(new() { ["type"] = "global", ["r"] = new List<object?> { "a", "b" } });
        Assert.Equal(2, e.replays!.Count);
        // The same payload without "r" is rejected instead of giving an empty list.
        Assert.Throws<InvalidDataException>(() => Receive<RecentMatchesEvent>(new() { ["type"] = "global" }));
    }

    [Fact]
    public void Each_simulation_logs_to_its_own_numbered_file_and_a_quiet_tick_writes_its_line_and_a_blank()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vornel-events-" + Guid.NewGuid().ToString("N"));
        // BaseFolder is static, so the old value is kept and put back in the finally block even
        // when an assertion fails.
        var previous = SimEventLogger.BaseFolder;
        SimEventLogger.BaseFolder = () => folder;
        try
        {
            using var world = new MatchWorld();
            var logger = new SimEventLogger(world.Runner);
            // Three start and dispose rounds use up numbers 01 to 03, so the simulation started
            // after the loop logs to events04.log.
            for (var i = 0; i < 3; i++)
            {
                world.StartOnline(MatchRecords.OneVsOne(1));
                world.Runner.DisposeClientSimulation();
            }
            world.StartOnline(MatchRecords.OneVsOne(1));
            Assert.EndsWith(Path.Combine("brasklow", "events04.log"), logger.CurrentPath, StringComparison.Ordinal);
            world.ServerUpdate(1);
            Assert.True(world.Runner.TickSimulation(-1));
            // An update with nothing but its tick number: it should add "Tick 500" and a blank
            // line, with no indented lines as under tick 1.
            var quiet = Sim.SimulationUpdate.Create(4, 4);
            quiet.ticks = 500;
            world.Runner.AddClientUpdate(quiet);
            // Ends the simulation before its log is read back.
            world.Runner.DisposeClientSimulation();

            // Sorted because Directory.GetFiles guarantees no order.
            Assert.Equal(new[] { "events01.log", "events02.log", "events03.log", "events04.log" },
                Directory.GetFiles(Path.Combine(folder, "brasklow")).Select(Path.GetFileName).Order());
            var text = File.ReadAllText(Path.Combine(folder, "brasklow", "events04.log"));
            Assert.StartsWith("Tick 1\n  ", text, StringComparison.Ordinal);
            Assert.EndsWith("\n\nTick 500\n\n", text, StringComparison.Ordinal);
        }
        finally
        {
            SimEventLogger.BaseFolder = previous;
            // Clean-up is best effort: a folder that cannot be deleted, or was never created, must
            // not hide the test's own result.
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }
}
