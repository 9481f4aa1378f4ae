using System.Buffers.Binary;
using System.Text;
using Vornel.Engine.Time;
using Vornel.Tests.Net;

namespace Vornel.Tests.MatchRuntime;

using Vornel.Client.App;
using Vornel.Client.Match;

/// <summary>
/// Tick records that come early, twice or in another form, through the match socket of an online battle: a record
/// beyond the next tick waits for its turn, the same record again is nothing, another record for a tick held or
/// simulated is a desync that ends the match connection.
/// </summary>
[Collection(GlobalState.Name)]
public class HeldRecordsTests
{
    /// <summary>A record frame as the server writes it: empty, or carrying one play of player 1 (a rifle squad).</summary>
    private static string Frame(int tick, int fill, bool play = false)
    {
        var bytes = new byte[6 + (play ? 32 : 0)];
        BinaryPrimitives.WriteUInt16LittleEndian(bytes, (ushort)tick);
        bytes[2] = (byte)fill;
        if (play)
        {
            bytes[4] = 1;
            bytes[6] = 1; // Play
            bytes[7] = 1; // player 1
            BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(8), (ushort)tick);
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(10), -200);
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(14), 1);
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(16), 1);
            Encoding.UTF8.GetBytes("bl_rifle").CopyTo(bytes, 18);
        }
        return "{\"events\":[{\"event\":\"TickEvent\",\"data\":{\"raw\":\"" + Convert.ToBase64String(bytes) + "\"}}]}";
    }

    /// <summary>
    /// Steps of a row: "r T F" a record of tick T with fill F, "p T F" the same carrying a play, "run" time passes
    /// until every tick held in turn is simulated, "check S" the last tick received in turn is S and the clock never
    /// ran faster than that lag allows.
    /// </summary>
    public static TheoryData<string, string, bool, int> Rows => new()
    {
        // The early records were taken at once and ran the clock ahead; the play in the real one was lost unsaid.
        { "early empty records beyond the next tick wait, and the real one with a play is a desync",
            "r 1 1; r 3 1; r 7 1; r 9 1; check 4; run; check 4; r 5 1; check 10; p 7 1", true, 4 },
        { "an early empty record for the next tick simulated before the real one with a play is a desync",
            "r 1 1; r 3 1; run; r 5 1; run; p 5 1", true, 6 },
        { "a fill that covers an early record carrying a play is a desync",
            "r 1 1; p 4 0; check 2; r 3 1", true, 0 },
        { "early empty records followed by the same real ones are nothing",
            "r 1 1; r 5 1; r 7 1; check 2; run; r 3 1; check 8; r 5 1; r 7 1; run; r 9 1; run", false, 10 },
        { "a record already simulated sent again is nothing",
            "r 1 1; r 3 1; run; r 3 1; r 1 1; r 5 1; run", false, 6 },
        // A client slow to load: the live stream's record comes past the tick time-out before the catch-up from 0.
        { "a live record far ahead of the catch-up, before any record came in turn, waits for it",
            "r 105 1; check 0; " + string.Join("; ", Enumerable.Range(0, 52).Select(i => $"r {1 + 2 * i} 1")) + "; check 106; run", false, 106 },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Records_that_come_early_or_again(string name, string script, bool desync, int lastSimulated)
    {
        using var world = new MatchWorld();
        world.StartOnline(MatchRecords.OneVsOne(1, accountSkill: -1));
        var runner = world.Runner;
        var transport = world.MatchSocket.Scripted();
        var lost = new List<(int, string)>();
        world.MatchSocket.OnDisconnected += (code, reason) => lost.Add((code, reason));
        var fastest = 0f;
        foreach (var step in script.Split(';', StringSplitOptions.TrimEntries))
        {
            var w = step.Split(' ');
            switch (w[0])
            {
                case "r" or "p":
                    transport.Receive(Frame(int.Parse(w[1]), int.Parse(w[2]), w[0] == "p"));
                    world.MatchSocket.ProcessEvents();
                    break;
                case "run":
                    for (var i = 0; i < 30 && runner.CurrentClientTick < runner.CurrentServerTick; i++)
                    {
                        world.Step(1, 0.5);
                        SimulationManagerTests.RunDue(world);
                        fastest = Math.Max(fastest, EngineTime.TimeScale);
                    }
                    break;
                case "check":
                    var received = int.Parse(w[1]);
                    Assert.True(received == runner.CurrentServerTick, name + ": received " + runner.CurrentServerTick);
                    Assert.True(fastest <= SimulationManager.ScaleForLag((float)received / 2), name + ": time scale " + fastest);
                    break;
            }
        }

        Assert.True(lastSimulated == runner.CurrentClientTick, name + ": simulated " + runner.CurrentClientTick);
        var reports = world.Posted.Where(p => p.name == "MatchDesync").ToList();
        if (!desync)
        {
            Assert.Empty(world.Errors);
            Assert.Empty(reports);
            Assert.Empty(lost);
            return;
        }
        // Reported once, as every refused record is, and the connection ends as a lost one: the reconnection resumes.
        var report = Assert.Single(reports);
        Assert.Equal(("m-1", (object?)lastSimulated), ((string?)report.values[0], report.values[1]));
        Assert.Equal([(0, AuthenticationState.BAD_SERVER_DATA)], lost);
        Assert.Null(world.MatchSocket.Transport);
        Assert.Contains(world.Errors, e => e.Contains("tick record refused", StringComparison.Ordinal));
        // Nothing more is taken or stepped until the battle is resumed.
        var next = runner.CurrentServerTick + 1;
        world.ServerUpdate(next, false, new Sim.PlayerAction(1, 1, "bl_rifle", 0, 0, 1, 2, next));
        Assert.Null(runner.GetServerUpdate(next));
        world.Step(1, 1.0);
        Assert.Equal(0, SimulationManagerTests.RunDue(world));
        Assert.Single(world.Posted, p => p.name == "MatchDesync");
    }

    [Fact]
    public void A_missing_record_is_named_as_not_answered_when_the_records_after_it_reach_the_time_out()
    {
        using var world = new MatchWorld();
        world.StartOnline(MatchRecords.OneVsOne(1, accountSkill: -1));
        var lost = new List<(int, string)>();
        world.MatchSocket.OnDisconnected += (code, reason) => lost.Add((code, reason));
        // Tick 3's record never comes; ten seconds of records after it do.
        foreach (var tick in new[] { 1 }.Concat(Enumerable.Range(0, 51).Select(i => 5 + 2 * i)))
        {
            world.MatchSocket.Scripted().Receive(Frame(tick, 1));
            world.MatchSocket.ProcessEvents();
        }

        Assert.Equal([(0, Vornel.Client.Net.WebsocketProxy.TIMEOUT)], lost);
        Assert.DoesNotContain(world.Posted, p => p.name == "MatchDesync");
        Assert.Single(world.Errors, e => e.Contains("no record of tick 3", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("as the server writes it, decoded in place", "{\"events\":")]
    [InlineData("in another spacing, read by the JSON reader", "{\"events\": ")]
    public void A_record_in_either_form_reaches_the_battle_on_show(string name, string start)
    {
        using var world = new MatchWorld();
        world.StartOnline(MatchRecords.OneVsOne(1, accountSkill: -1));
        world.MatchSocket.Scripted().Receive(start + Frame(1, 1, play: true)["{\"events\":".Length..]);
        world.MatchSocket.ProcessEvents();

        var update = world.Runner.GetServerUpdate(1);
        Assert.True(update?.GetActions() is [{ data: "bl_rifle" }], name);
        Assert.NotNull(world.Runner.GetServerUpdate(2));
        Assert.Empty(world.Errors);
    }
}
