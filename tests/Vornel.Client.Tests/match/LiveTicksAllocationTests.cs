using Vornel.Engine;

namespace Vornel.Tests.MatchRuntime;

[Collection(GlobalState.Name)]
public class LiveTicksAllocationTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public LiveTicksAllocationTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    [Fact]
    public async Task A_steady_live_battle_takes_its_records_and_acknowledges_them_with_no_allocation()
    {
        await using var battle = await LiveBattle.StartAsync();
        var world = battle.World;
        // Nobody plays: every record is an empty one, the stream a long battle mostly is.
        battle.Form(battle.Setup(5, accountSkill: -1, enemySkill: -1));
        var state = new ServerPlayState(false, new[] { "blue" }, null, MatchmakingType.Ranked);
        world.Enter(state);
        battle.PlayUntil(() => world.Segment == "play", "the start of play");
        // The headless backend records every draw; the game's own backend does not.
        world.Game.Backend.RecordDraws = false;
        // The world notes every event it hears: room enough that its list does not grow while measured.
        world.Heard.Capacity = world.Heard.Count + 4096;
        var runner = world.Runner;
        // A tick's listeners (the HUD, the views, the acknowledgement) are measured from its first to its last.
        var acks = 0;
        var acking = false;
        long tickStart = 0, worstAck = 0, otherTicks = 0;
        runner.OnPreTick += _ =>
        {
            acking = runner.ShouldAck;
            tickStart = GC.GetAllocatedBytesForCurrentThread();
        };
        runner.OnTick += _ =>
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread() - tickStart;
            if (acking)
                (acks, worstAck) = (acks + 1, Math.Max(worstAck, bytes));
            else
                otherTicks += bytes;
        };
        var perRecord = battle.Matches.Data.TicksPerRecord;

        // The records are handed over, decoded, queued and given to the runner before the frame, so that their bytes
        // are told apart from the rest of the frame's.
        (long recordBytes, int records, long frameBytes) Play(int frames)
        {
            long recordBytes = 0, frameBytes = 0;
            var server = runner.CurrentServerTick;
            for (var i = 0; i < frames; i++)
            {
                var m = battle.ServerMatch!;
                if (runner.CurrentServerTick >= m.LastEmittedTick && m.LastEmittedTick - runner.CurrentClientTick < 3 * perRecord)
                    battle.Clock.Advance(battle.RecordPeriodMs);
                var before = GC.GetAllocatedBytesForCurrentThread();
                MainThread.RunPending();
                Game.MatchSocket!.ProcessEvents();
                var received = GC.GetAllocatedBytesForCurrentThread();
                world.Step(1, 1.0 / 60);
                var frame = GC.GetAllocatedBytesForCurrentThread() - received;
                recordBytes += received - before;
                frameBytes += frame;
                Thread.Yield();
            }
            return (recordBytes, (runner.CurrentServerTick - server) / perRecord, frameBytes);
        }

        Play(600); // warming up: one-off buffers, the first acknowledgement
        // The test's copy of each frame sent is not the game's.
        world.RecordsSentBytes = false;
        (acks, worstAck, otherTicks) = (0, 0, 0);
        var (recordBytes, records, frameBytes) = Play(1200);
        _output.WriteLine($"1200 frames: {records} records taking {recordBytes} bytes, {acks} acknowledging ticks "
            + $"(the worst {worstAck} bytes), {otherTicks} bytes in the other ticks, {frameBytes} bytes in the frames");

        Assert.Equal("play", world.Segment);
        Assert.True(records >= 60, records + " records");
        Assert.True(acks >= 5, acks + " acknowledgements");
        // Each record through the JSON reader cost a kilobyte.
        Assert.Equal(0, recordBytes);
        // The "MatchAck" frame is written as bytes into a reused buffer (its text made 112 bytes, and before it a
        // dictionary and the JSON writer 760).
        Assert.Equal(0, worstAck);
        // A card unlocking played its sound's first load in its tick (13 KB); the HUD's sounds now load with the battle.
        Assert.InRange(otherTicks, 0, 1024);
    }

    [Theory]
    [InlineData("{\"events\":[{\"event\":\"TickEvent\",\"data\":{\"raw\":\"AQAAAAAA\"}}]}", true)]
    [InlineData("{\"events\":[{\"event\":\"TickEvent\",\"data\":{\"raw\":\"\"}}]}", true)]
    // A second event after the record, a record with another member, an escape, other spacing: the JSON reader's.
    [InlineData("{\"events\":[{\"event\":\"TickEvent\",\"data\":{\"raw\":\"AQ\"}},{\"event\":\"MatchStopEvent\",\"data\":{\"raw\":\"x\"}}]}", false)]
    [InlineData("{\"events\":[{\"event\":\"TickEvent\",\"data\":{\"raw\":\"AQ\",\"x\":\"y\"}}]}", false)]
    [InlineData("{\"events\":[{\"event\":\"TickEvent\",\"data\":{\"raw\":\"A\\u0051\"}}]}", false)]
    [InlineData("{ \"events\":[{\"event\":\"TickEvent\",\"data\":{\"raw\":\"AQ\"}}]}", false)]
    [InlineData("{\"events\":[{\"event\":\"TickEvent\",\"data\":{\"raw\":\"", false)]
    // Handed over as bytes, a record of other than ASCII goes as text (where it fails as not Base64).
    [InlineData("{\"events\":[{\"event\":\"TickEvent\",\"data\":{\"raw\":\"AQé\"}}]}", true, false)]
    public void Only_a_frame_of_one_record_as_the_server_writes_it_skips_the_json_reader(string frame, bool skips,
        bool? skipsAsBytes = null)
    {
        Assert.Equal(skips, MatchWebsocket.IsTickFrame(frame));
        Assert.Equal(skipsAsBytes ?? skips, MatchWebsocket.IsTickFrame(System.Text.Encoding.UTF8.GetBytes(frame)));
    }
}
