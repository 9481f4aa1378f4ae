using Vornel.Engine.Core;
using Vornel.Server.Net;
using Vornel.Tests.Shared;

namespace Vornel.Tests.MatchRuntime;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Net;
using Vornel.Client.Ui.Hub;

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
        // A frame whose records' hand-over allocated is told with what it held, so that a failure says where.
        var costly = new List<string>();
        var hub = battle.Server.Host.Context.Sessions.GameOf(battle.Account)!;
        // A hub push on the game socket meanwhile, as the server's timers send by the wall clock: parsed in the same
        // hand-over as the records, it is the hub's cost and not theirs. The frame's hand-over is run again until the
        // socket's thread has handed the push over, so that it lands in the measure and not in the step.
        (long records, long other, bool collected) HandOverWithPush()
        {
            var game = (RecordingTransport)Game.Socket!.Transport!;
            var taken = game.Handled;
            hub.Send(Envelope.Push(Envelope.Event(GameRequests.MapCycleAt(0, 3600))));
            var (records, other, collected) = (0L, 0L, false);
            for (var until = Environment.TickCount64 + 5000; game.Handled == taken && Environment.TickCount64 < until;)
            {
                var more = HandOver();
                (records, other, collected) = (records + more.records, other + more.other, collected || more.collected);
                Thread.Yield();
            }
            return (records, other, collected);
        }
        var collectedIn = 0;
        (long recordBytes, long otherBytes, int records, long frameBytes) Play(int frames, int pushAt = -1)
        {
            long recordBytes = 0, otherBytes = 0, frameBytes = 0;
            var server = runner.CurrentServerTick;
            for (var i = 0; i < frames; i++)
            {
                battle.KeepRecordsAhead();
                var (serverTick, heard) = (runner.CurrentServerTick, world.Heard.Count);
                var (records, other, collected) = i == pushAt ? HandOverWithPush() : HandOver();
                var before = GC.GetAllocatedBytesForCurrentThread();
                world.Step(1, 1.0 / 60);
                frameBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                if (collected)
                    (collectedIn, records) = (collectedIn + 1, 0);
                (recordBytes, otherBytes) = (recordBytes + records, otherBytes + other);
                if (records > 0 && costly.Count < 20)
                    costly.Add($"frame {i}: {records} bytes, ticks {serverTick}-{runner.CurrentServerTick}, heard "
                        + string.Join(' ', world.Heard.Skip(heard).Where(n => n != MatchWebsocket.TickEventName)));
                Thread.Yield();
            }
            return (recordBytes, otherBytes, (runner.CurrentServerTick - server) / perRecord, frameBytes);
        }

        Play(600); // warming up: one-off buffers, the first acknowledgement
        costly.Clear();
        // The test's copy of each frame sent is not the game's.
        world.RecordsSentBytes = false;
        (acks, worstAck, otherTicks, collectedIn) = (0, 0, 0, 0);
        var heardBefore = world.Heard.Count;
        var (recordBytes, otherBytes, records, frameBytes) = Play(1200, pushAt: 300);
        _output.WriteLine($"1200 frames: {records} records taking {recordBytes} bytes, {acks} acknowledging ticks "
            + $"(the worst {worstAck} bytes), {otherTicks} bytes in the other ticks, {frameBytes} bytes in the frames, "
            + $"{otherBytes} bytes handed over for the hub, {collectedIn} hand-overs the runtime collected in left out");

        Assert.Equal("play", world.Segment);
        Assert.True(records >= 60, records + " records");
        Assert.InRange(collectedIn, 0, 60);
        Assert.Contains("MapCycleUpdateEvent", world.Heard.Skip(heardBefore));
        Assert.True(otherBytes > 0, "the hub's push was not told apart");
        Assert.True(acks >= 5, acks + " acknowledgements");
        // Each record through the JSON reader cost a kilobyte.
        Assert.True(recordBytes == 0, recordBytes + " bytes taking the records:\n" + string.Join('\n', costly));
        // The "MatchAck" frame is written as bytes into a reused buffer (its text made 112 bytes, and before it a
        // dictionary and the JSON writer 760).
        Assert.Equal(0, worstAck);
        // A card unlocking played its sound's first load in its tick (13 KB); the HUD's sounds now load with the battle.
        Assert.InRange(otherTicks, 0, 1024);
    }

    [Fact]
    public async Task An_opponents_plays_take_views_bars_figurines_and_sounds_the_loading_made()
    {
        await using var battle = await LiveBattle.StartAsync();
        // The account's seat idle, the other seat's AI playing its deck.
        var world = Play(battle, 7, enemySkill: 3);
        var runner = world.Runner;
        var spawned = 0;
        Game.ClientEventsHelper!.onSpawnUnit += ev =>
        {
            if (ev.playerId != runner.Self?.id && Game.Data?.entities?.GetValueOrDefault(ev.uid ?? "") is { type: < Vornel.Sim.Entity.Type.Building })
                spawned++;
        };
        var plays = new List<(int tick, long bytes, bool made)>();
        for (var i = 0; i < 3600 && world.Segment == "play"; i++)
        {
            battle.KeepRecordsAhead();
            (spawned, var made) = (0, UnitsPool.Made);
            MainThread.RunPending();
            Game.MatchSocket!.ProcessEvents();
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(1, 1.0 / 30);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (spawned > 0)
                plays.Add((runner.CurrentClientTick, bytes, UnitsPool.Made > made));
            Thread.Yield();
        }
        foreach (var (tick, bytes, made) in plays)
            _output.WriteLine($"tick {tick}: {bytes} bytes{(made ? ", a view made" : "")}");

        // The battle ends at its base's fall near tick 900: five to seven plays, each taking new views, bars or effects before.
        Assert.True(plays.Count >= 5, plays.Count + " plays");
        // The AI plays its apache again and again: the fourth and fifth alive at once take views the loading did not make.
        Assert.InRange(plays.Count(p => p.made), 0, 2);
        // Each play took a new view bar's level digits (8.5 KB), its figurine shown over the field (10 KB), a new status
        // bar, view entity or effect, or a sound's first clip (12 KB); 1.4 MB over these frames before.
        // The first play's frame holds the odd first use of the battle's (0.3-1.9 KB seen). The enemy's plays land on
        // ticks the server's timing picks, so on a loaded machine one of them can share its frame with another one-off
        // of the battle's (0.6-1.8 KB seen in frames without a play). A cost of the play's own shows in every play: all
        // but the worst stay within a kilobyte, and the worst within the first's bound.
        Assert.InRange(plays[0].bytes, 0, 4096);
        var later = plays.Skip(1).Where(p => !p.made).OrderBy(p => p.bytes).ToList();
        Assert.All(later.SkipLast(1), p => Assert.InRange(p.bytes, 0, 1024));
        Assert.InRange(later[^1].bytes, 0, 4096);
    }

    [Fact]
    public async Task Records_that_carry_actions_are_read_and_handed_to_the_simulation_with_no_allocation()
    {
        await using var battle = await LiveBattle.StartAsync();
        // Both seats idle but for the account's pings and plays, which come back in the records.
        var world = Play(battle, 9, enemySkill: -1);
        var runner = world.Runner;
        // The frames that simulate a tick with actions, and how many.
        var performed = 0;
        runner.OnPreTick += tick => performed += runner.GetServerUpdate(tick)?.GetActions().Count ?? 0;
        // The records' bytes in rounds of frames after the warm-up, the least of them the answer: a cost of each record
        // shows in every round, a one-off of the process (a buffer grown by a burst on a loaded machine) in one.
        const int WARM_UP = 600, ROUND = 800;
        var recordRounds = new long[Allocations.ROUNDS];
        var roundFrames = new int[Allocations.ROUNDS];
        var frames = new List<(int tick, int actions, long bytes)>();
        for (var i = 0; i < WARM_UP + ROUND * Allocations.ROUNDS && world.Segment == "play"; i++)
        {
            battle.KeepRecordsAhead();
            // Plays of the first card and pings, in turns; the first of each is the warm-up's.
            if (i % 90 == 45)
                runner.SendMatchAction(i % 180 == 45 ? new Vornel.Protocol.PingAction(X: -40, Z: 0, Attack: 1)
                    : new Vornel.Protocol.PlayCardAction(Card: runner.Self!.cards.Values.First().uid, X: -40, Z: 0, Count: 1, Prediction: 0));
            var start = GC.GetAllocatedBytesForCurrentThread();
            MainThread.RunPending();
            Game.MatchSocket!.ProcessEvents();
            var received = GC.GetAllocatedBytesForCurrentThread();
            performed = 0;
            world.Step(1, 1.0 / 30);
            if (i < WARM_UP)
                continue;
            recordRounds[(i - WARM_UP) / ROUND] += received - start;
            roundFrames[(i - WARM_UP) / ROUND]++;
            if (performed > 0)
                frames.Add((runner.CurrentClientTick, performed, GC.GetAllocatedBytesForCurrentThread() - received));
            Thread.Yield();
        }
        foreach (var (tick, n, bytes) in frames)
            _output.WriteLine($"tick {tick}: {n} actions, {bytes} bytes");

        Assert.True(frames.Count >= 10, frames.Count + " ticks with actions");
        // A record's actions were read into dictionaries of boxed numbers and a new text each, then made into actions
        // (about 1 KB an action), and the runner made another dictionary for the simulation's input.
        Assert.All(roundFrames, n => Assert.Equal(ROUND, n));
        Assert.Equal(0, recordRounds.Min());
        // What is left is the simulation's: its input takes dictionaries and makes a new action of each (the size of
        // one, measured here), and the list it keeps of a human's actions doubles now and then (an array of 8, 16,
        // 32 … references).
        var before = GC.GetAllocatedBytesForCurrentThread();
        GC.KeepAlive(new Sim.PlayerAction(1, 1, "bl_rifle", 0, 0, 0, 1, 1));
        var actionBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // A one-off of the process on a loaded machine (a frame of 336 bytes among fourteen of 72 and doublings seen
        // once) may share one of these frames; a cost of each action shows in all of them.
        bool Fits((int tick, int actions, long bytes) f)
        {
            var extra = f.bytes - actionBytes * f.actions;
            return extra == 0 || (extra > 24 && System.Numerics.BitOperations.IsPow2((extra - 24) / 8));
        }
        var odd = frames.Where(f => !Fits(f)).ToList();
        Assert.True(odd.Count <= 1, string.Join(", ", odd.Select(f => f.bytes + " bytes at tick " + f.tick)));
        Assert.All(odd, f => Assert.InRange(f.bytes - actionBytes * f.actions, 0, 1024));
    }

    [Fact]
    public async Task A_burst_of_records_a_stall_held_back_is_taken_with_no_allocation()
    {
        await using var battle = await LiveBattle.StartAsync();
        var world = Play(battle, 5, enemySkill: -1);
        for (var i = 0; i < 600; i++)
        {
            battle.KeepRecordsAhead();
            MainThread.RunPending();
            Game.MatchSocket!.ProcessEvents();
            world.Step(1, 1.0 / 60);
            Thread.Yield();
        }
        // A stall on a loaded machine: the server goes on while the game takes nothing, then it all comes at once
        // (each record past the one or two a steady stream keeps made a buffer of its own, and each update past the
        // pool's few its lists). The waits block: the game's thread is this one.
        const int HELD = 20;
        var pending = MainThread.PendingCount;
        for (var i = 0; i < HELD; i++)
        {
            battle.Clock.Advance(battle.RecordPeriodMs);
            for (var wait = 0; wait < 100 && MainThread.PendingCount < pending + i + 1; wait++)
                Thread.Sleep(10);
        }
        Assert.True(MainThread.PendingCount >= pending + HELD, MainThread.PendingCount + " records waiting");

        var (held, _, collected) = HandOver();
        Assert.True(held == 0 || collected, held + " bytes");
    }

    /// <summary>
    /// The frame's hand-over, as the game's loop runs it before its step: the work other threads queued, then the match
    /// socket's dispatch. The records' bytes are those of the match socket's handlers and dispatch; the rest of the
    /// queue is other work (a hub push on the game socket, read as any message is). A collection meanwhile (the live
    /// server shares the process) shifts the thread's count by what was left of its allocation buffer: it is said.
    /// </summary>
    private static (long records, long other, bool collected) HandOver()
    {
        var transport = (RecordingTransport)Game.MatchSocket!.Transport!;
        var (collections, paused) = (GC.CollectionCount(0), GC.GetTotalPauseDuration());
        var (before, handled) = (GC.GetAllocatedBytesForCurrentThread(), transport.HandledBytes);
        MainThread.RunPending();
        var ran = GC.GetAllocatedBytesForCurrentThread();
        Game.MatchSocket!.ProcessEvents();
        var dispatched = GC.GetAllocatedBytesForCurrentThread() - ran;
        var matchHandlers = transport.HandledBytes - handled;
        var collected = GC.CollectionCount(0) != collections || GC.GetTotalPauseDuration() != paused;
        return (matchHandlers + dispatched, ran - before - matchHandlers, collected);
    }

    // The account's seat idle, a live ranked 1v1 on forest in play, the test's own records of draws and frames sent off.
    private static PlayWorld Play(LiveBattle battle, int seed, int enemySkill)
    {
        var world = battle.World;
        battle.Form(battle.Setup(seed, accountSkill: -1, enemySkill: enemySkill));
        world.Enter(new ServerPlayState(false, new[] { "blue" }, null, MatchmakingType.Ranked));
        battle.PlayUntil(() => world.Segment == "play", "the start of play");
        world.Game.Backend.RecordDraws = false;
        world.Heard.Capacity = world.Heard.Count + 8192;
        world.RecordsSentBytes = false;
        return world;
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
