/*
 * Checks how the match runner turns server updates into simulated ticks: when a tick may run, how
 * lag changes the engine's time scale, and what happens on a pause, a resume, a replay or a
 * failure. A test starts a match in a MatchWorld, hands in updates, steps engine time and then
 * drains the due ticks with RunDue. TickSimulation with -1 keeps to the tick schedule, while 0
 * runs a tick without waiting for it. Online a tick also needs its server update; offline matches
 * and replays do not. Running a tick rewrites EngineTime.TimeScale, so tests that count ticks over
 * a time step first put it back to 1.
 */
using Vornel.Engine.Time;
using Vornel.Sim;
using Vornel.Tests.Shared;

namespace Vornel.Tests.MatchRuntime;

using Vornel.Client.Foundation;
using Vornel.Client.Match;

/// <summary>
/// Shares the collection because EngineTime.TimeScale, Utils.Clock and the pool of simulation
/// updates are static and would be disturbed by tests running alongside.
/// </summary>
[Collection(GlobalState.Name)]
public class SimulationManagerTests
{
    /// <summary>
    /// A lag from 0.5 to 2.5, both ends included, leaves the speed at 1. Just outside, it jumps to
    /// 1.25 or 0.75 instead of sliding. Far behind, the scale is the lag less 1.5: 3 gives 1.5 and
    /// 102 gives 100.5. The function itself does not stop at 100; that limit is applied where the
    /// scale is set.
    /// </summary>
    [Theory]
    [InlineData(3.0f, 1.5f)]
    [InlineData(2.6f, 1.25f)]
    [InlineData(2.5f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.4f, 0.75f)]
    [InlineData(0f, 0.5f)]
    [InlineData(102f, 100.5f)]
    public void Lag_sets_the_time_scale(float lag, float scale) =>
        Assert.Equal(scale, SimulationManager.ScaleForLag(lag), 4);

    // Two ticks per server update: after tick 1, a last server tick of 1 + 2L puts the client L updates behind.
    [Theory]
    [InlineData(7, 1.5f)]
    [InlineData(6, 1f)]
    [InlineData(2, 1f)]
    [InlineData(1, 0.5f)]
    [InlineData(205, 100f)]
    public void A_simulated_tick_applies_the_scale_for_its_lag_up_to_100(int lastServerTick, float applied)
    {
        // After tick 1 the lag is (last server tick - 1) / 2. So 7 gives 3 and a scale of 1.5, 6
        // gives 2.5 and stays at 1, and 1 gives 0 and slows to 0.5. With 205 the lag is 102, whose
        // 100.5 is cut to 100.
        using var world = new MatchWorld();
        world.StartOnline(MatchRecords.OneVsOne(1));
        world.ServerUpdates(1, lastServerTick);
        Assert.True(world.Runner.TickSimulation(-1));
        Assert.Equal(applied, EngineTime.TimeScale, 4);
    }

    [Fact]
    public void A_client_five_intervals_behind_runs_five_ticks_in_one_frame_and_a_slowed_one_runs_one()
    {
        using var world = new MatchWorld();
        world.StartOnline(MatchRecords.OneVsOne(1));
        world.ServerUpdates(1, 9);
        Assert.Equal(2, RunDue(world)); // tick 1, then tick 2 is never held back by the interval
        // The two ticks have just set a faster scale from their lag. Back at 1, the half second
        // below is exactly five intervals of 100 ms.
        EngineTime.TimeScale = 1f;
        world.Step(1, 0.5);
        Assert.Equal(5, RunDue(world));
        // Two ticks at the start and five now. Updates 8 and 9 are held but not yet due, so it is
        // the schedule that ends the run here and not a lack of records.
        Assert.Equal(7, world.Runner.CurrentClientTick);
        Assert.True(EngineTime.TimeScale >= 1f);

        // Caught up: tick 8 keeps the schedule, tick 9 leaves no lag (scale 0.5), so it starts now and is the last.
        world.Step(1, 1.0);
        Assert.Equal(2, RunDue(world));
        Assert.Equal(0.5f, EngineTime.TimeScale, 4);
        // The last tick is stamped with the present time and the next one follows 100 ms later.
        // The rest of the one-second step is dropped, so it cannot cause a burst when new updates
        // arrive.
        Assert.Equal(world.Runner.CurrentTime, world.Runner.CurrentTickTime, 3);
        Assert.Equal(world.Runner.CurrentTime + 100, world.Runner.NextTickTime, 3);
    }

    [Fact]
    public void An_update_for_k_plus_2_before_k_plus_1_waits_then_both_run_as_they_fall_due()
    {
        using var world = new MatchWorld();
        world.StartOnline(MatchRecords.OneVsOne(1));
        world.ServerUpdates(1, 4);
        Assert.Equal(2, RunDue(world));
        world.Step(1, 0.3);
        // Three intervals have passed but only updates 3 and 4 are held, so the missing record is
        // what limits the run.
        Assert.Equal(2, RunDue(world));
        Assert.Equal(4, world.Runner.CurrentClientTick);

        world.ServerUpdate(6);
        world.Step(1, 1.0);
        // A full second is due and update 6 is there, yet nothing runs: ticks are taken strictly
        // in order, and 5 is missing.
        Assert.Equal(0, RunDue(world));
        world.ServerUpdate(5);
        // Tick 4 left no lag and so a slowed scale, under which the 0.2 seconds below would not
        // cover two intervals.
        EngineTime.TimeScale = 1f;
        world.Step(1, 0.2);
        Assert.Equal(2, RunDue(world));
        Assert.Equal(6, world.Runner.CurrentClientTick);
    }

    /// <summary>
    /// The wait is measured on Utils.Clock and not on engine time: the three frames add up to only
    /// 0.6 engine seconds, while the clock moves 1500 ms. The first frame starts the wait, 1400 ms
    /// is still too short to be told, and 100 ms more reaches the limit.
    /// </summary>
    [Fact]
    public void A_wait_for_the_next_record_is_told_after_a_second_and_a_half_and_ends_with_the_record()
    {
        var clock = new FakeClock();
        var saved = Utils.Clock;
        // The clock is static, so the saved one is put back in the finally block even when an
        // assertion fails.
        Utils.Clock = clock;
        try
        {
            using var world = new MatchWorld();
            world.StartOnline(MatchRecords.OneVsOne(1));
            world.ServerUpdates(1, 2);
            Assert.Equal(2, RunDue(world));
            var waited = new List<bool>();
            foreach (var ms in new[] { 0, 1400, 100 })
            {
                clock.Advance(TimeSpan.FromMilliseconds(ms));
                world.Step(1, 0.2);
                RunDue(world);
                waited.Add(world.Runner.IsWaitingForServer);
            }
            // The flag must drop with the tick that ends the wait, not on some later frame.
            world.ServerUpdate(3);
            world.Step(1, 0.2);
            Assert.Equal(1, RunDue(world));
            waited.Add(world.Runner.IsWaitingForServer);
            Assert.Equal([false, false, true, false], waited);
        }
        finally
        {
            Utils.Clock = saved;
        }
    }

    [Fact]
    public void Pausing_online_changes_nothing_offline_it_holds_the_ticks_until_unpaused()
    {
        using var world = new MatchWorld();
        world.StartOnline(MatchRecords.OneVsOne(1));
        world.ServerUpdates(1, 6);
        world.Runner.Paused = true;
        // Online the setter has no effect, since the server would go on without this client; the
        // value reads back as false and the speed stays at 1.
        Assert.False(world.Runner.Paused);
        Assert.Equal(1f, world.Runner.SpeedMultiplier);

        world.User.match.Deserialize(MatchRecords.OneVsOne(1));
        // With the third argument true the match runs without server updates, which is the case
        // where a pause can hold it.
        world.Runner.InitializeClientSimulation(false, true, true, null);
        world.Runner.Paused = true;
        Assert.True(world.Runner.Paused);
        // The pause is a tiny scale and not zero, so engine time still creeps forward, but ten
        // seconds of frames come to about a microsecond.
        Assert.Equal(0.0000001f, EngineTime.TimeScale);
        world.Step(10, 1.0);
        Assert.Equal(2, RunDue(world)); // the first two ticks are never held back
        world.Step(10, 1.0);
        Assert.Equal(0, RunDue(world));
        world.Runner.Paused = false;
        world.Step(1, 0.25);
        Assert.True(RunDue(world) >= 2);
    }

    /// <summary>
    /// Both events of a tick must hand out the same update object. Once TickSimulation returns,
    /// neither the client's nor the server's update can be read any more, so a listener has to copy
    /// what it wants to keep.
    /// </summary>
    [Fact]
    public void The_client_update_is_readable_only_while_its_tick_is_announced()
    {
        using var world = new MatchWorld();
        world.StartOnline(MatchRecords.OneVsOne(1));
        world.ServerUpdates(1, 2);
        SimulationUpdate? inPre = null, inTick = null;
        world.Runner.OnPreTick += t => inPre = world.Runner.GetClientUpdate(t);
        world.Runner.OnTick += t => inTick = world.Runner.GetClientUpdate(t);
        Assert.True(world.Runner.TickSimulation(-1));
        Assert.NotNull(inPre);
        Assert.Same(inPre, inTick);
        Assert.Null(world.Runner.GetClientUpdate(1));
        Assert.Null(world.Runner.GetServerUpdate(1));
        Assert.Null(world.Runner.LastClientUpdate);
    }

    /// <summary>
    /// The replayed record and the current match are two objects. Disposal clears the id of the
    /// current match but keeps that of the replay, which can then be looked at again; only the
    /// replay's swapped view is undone.
    /// </summary>
    [Fact]
    public void Disposing_a_replay_keeps_the_replayed_record_and_resets_the_current_match()
    {
        using var world = new MatchWorld();
        world.User.match.Deserialize(MatchRecords.OneVsOne(7));
        world.User.replay.Deserialize(MatchRecords.OneVsOne(8, accountTeam: 2));
        world.Runner.InitializeClientSimulation(true, true, false, null);
        Assert.True(world.User.replay.AreTeamsSwapped);
        Assert.True(world.Runner.TickSimulation(0)); // a replay waits for no server update
        world.Runner.DisposeClientSimulation();
        Assert.Equal("m-8", world.User.replay.id);
        Assert.Null(world.User.match.id);
        Assert.False(world.User.replay.AreTeamsSwapped);
        Assert.Equal(1f, EngineTime.TimeScale);
    }

    /// <summary>
    /// The account has id 1 in both rows, so only its team decides the mirroring. A listener of the
    /// view must ask IsGoodTeam rather than take team A as its own side.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_view_is_mirrored_when_the_account_plays_for_team_B(int team, bool swapped)
    {
        using var world = new MatchWorld();
        world.StartOnline(MatchRecords.OneVsOne(1, accountTeam: team));
        Assert.Equal(swapped, world.User.match.AreTeamsSwapped);
        Assert.Equal(1, world.Runner.Self!.id);
        Assert.Equal(swapped ? Team.TeamId.TeamB : Team.TeamId.TeamA, world.Runner.Self.team!.id);
        Assert.Equal(2, world.Runner.Opponent!.id);
        Assert.Equal(swapped, world.Runner.IsGoodTeam(Team.TeamId.TeamB));
    }

    [Fact]
    public void A_listener_that_throws_is_logged_the_others_still_run_and_the_updates_go_back_to_the_pool()
    {
        using var world = new MatchWorld();
        world.StartOnline(MatchRecords.OneVsOne(1));
        world.ServerUpdates(1, 4);
        var heard = new List<string>();
        SimulationUpdate? announced = null;
        // This listener throws before the tick's other event is raised, which shows that a failure
        // in OnPreTick does not keep OnTick from running.
        world.Runner.OnPreTick += t => throw new InvalidOperationException("pre " + t);
        world.Runner.OnTick += t => { heard.Add("first " + t); announced = world.Runner.GetClientUpdate(t); };
        world.Runner.OnTick += t => throw new InvalidOperationException("boom " + t);
        world.Runner.OnTick += t => heard.Add("last " + t);
        Assert.Equal(2, RunDue(world));
        Assert.Equal(new[] { "first 1", "last 1", "first 2", "last 2" }, heard);
        // The variable holds the update of tick 2. It is back in the pool although two listeners
        // threw while it was announced; an update kept out would be lost to the pool.
        Assert.True(announced!.IsFree);
        Assert.Null(world.Runner.GetServerUpdate(2));
        // Two ticks with two failures each. They are logged in the order pre 1, boom 1, pre 2,
        // boom 2, which is why index 3 is the last one.
        Assert.Equal(4, world.Errors.Count);
        Assert.Contains("boom 2", world.Errors[3], StringComparison.Ordinal);
        // A faulty listener is logged only; unlike a failure inside the simulation, it does not
        // end the battle.
        Assert.False(world.Runner.HasFailed);
    }

    [Fact]
    public void A_simulation_that_cannot_be_set_up_ends_the_battle_instead_of_running_half_made()
    {
        using var world = new MatchWorld();
        world.StartOnline(MatchRecords.OneVsOne(1, map: "nowhere"));
        Assert.True(world.Runner.HasFailed);
        world.ServerUpdates(1, 2);
        // Update 1 is there and due, so only the failed set-up can hold this tick back. The single
        // error below shows that refusing a tick logs nothing further.
        Assert.False(world.Runner.TickSimulation(-1));
        Assert.Equal(0, world.Runner.CurrentClientTick);
        Assert.Single(world.Errors);

        // The next battle starts clean.
        world.StartOnline(MatchRecords.OneVsOne(1));
        world.ServerUpdates(1, 2);
        Assert.False(world.Runner.HasFailed);
        Assert.True(world.Runner.TickSimulation(-1));
    }

    [Fact]
    public void A_simulation_that_throws_while_stepping_ends_the_battle_and_never_steps_again()
    {
        using var world = new MatchWorld();
        world.User.match.Deserialize(MatchRecords.OneVsOne(1));
        world.Runner.InitializeClientSimulation(false, true, true, null);
        Assert.Equal(2, RunDue(world));
        // A scripted unit without an owner makes a later step fail inside the simulation.
        Assert.NotNull(world.Runner.LocalSpawnEntity("bl_rifle", 1, System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitX,
            null, false, null, null, null, 0, null));
        // The step at which the bad unit fails is not fixed, so frames are run until it does. The
        // limit of 100 turns a failure that never comes into a failed assertion instead of an
        // endless loop.
        for (var frame = 0; frame < 100 && !world.Runner.HasFailed; frame++)
        {
            world.Step(1, 0.1);
            RunDue(world);
        }
        Assert.True(world.Runner.HasFailed);
        Assert.Single(world.Errors);
        // Remembered to show that the failed simulation neither moves on nor announces a tick,
        // even with a whole second of ticks due.
        var failedAt = world.Runner.CurrentClientTick;
        var announced = 0;
        world.Runner.OnTick += _ => announced++;
        world.Step(1, 1.0);
        Assert.Equal(0, RunDue(world));
        Assert.Equal(0, announced);
        Assert.Equal(failedAt, world.Runner.CurrentClientTick);
    }

    [Fact]
    public void An_input_the_simulation_refuses_is_logged_as_an_error_and_reported_as_a_desync()
    {
        using var world = new MatchWorld();
        world.StartOnline(MatchRecords.OneVsOne(1));
        world.ServerUpdate(1);
        world.ServerUpdate(2, false, new Sim.PlayerAction(9, (int)Sim.PlayerAction.Type.Message, "", 1, 0, 0, 0, 2));
        // Both ticks run: the refused action is reported, but the match goes on.
        Assert.Equal(2, RunDue(world));
        Assert.Single(world.Errors);
        var (name, values) = Assert.Single(world.Posted);
        // The report carries the match id first and then the tick on which the input was refused.
        Assert.Equal(("MatchDesync", (object?)"m-1", (object?)2), (name, values[0], values[1]));
    }

    /// <summary>
    /// A plain simulation over the same ticks gives the full list of events, from which the test
    /// removes what a resume should leave out. The resumed match must then announce exactly the
    /// rest, in the same order. Two things are left out: events of the types in RESUME_IGNORE older
    /// than the last 30 ticks, so before tick 3020, and any event of a unit whose destruction was
    /// marked skippable.
    /// </summary>
    [Fact]
    public void A_resumed_match_catches_up_without_old_cosmetic_events_nor_units_that_died_on_the_way()
    {
        const int R = 3050; // in overtime; the headquarters take damage every few ticks
        var record = MatchRecords.OneVsOne(3);

        // What the simulation itself raises over the replayed ticks.
        var reference = new List<(int tick, SimEventType type, int id, string text)>();
        // Ids of units that died during the replayed ticks. They are gathered over the whole run
        // before filtering, because a unit's spawn comes long before the destruction that marks
        // it.
        var skipped = new HashSet<int>();
        var plain = new Simulation(0, MatchWorld.Data.simulationStaticData!);
        // Done before "ticks" is written into the record below, so the reference starts from the
        // plain match and is stepped by hand.
        plain.InitializeMatch(new Vornel.Client.Data.Matches.Match(record).ToDictionary(), false, false, null);
        foreach (var u in plain.TickUpTo(R))
        {
            foreach (var ev in u.GetEvents())
            {
                // Copies the values and the text, because the update goes back to the pool right
                // after and its events cannot be relied on then. Events that belong to no entity
                // get -1, which keeps them out of the filter on skipped units.
                reference.Add((ev.tick, ev.type, ev is EntityEvent ee ? ee.id : -1, ev.ToString()!));
                if (ev is DestroyEvent { skippable: true } d)
                    skipped.Add(d.id);
            }
            u.Release();
        }
        plain.Destroy();

        Assert.NotEmpty(skipped);
        var expected = reference.Where(e => !(e.tick < R - 30 && SimulationManager.RESUME_IGNORE.Contains(e.type))
            && !(e.id >= 0 && skipped.Contains(e.id))).ToList();
        // These three checks show that the filter has something to do: damage is kept within the
        // last 30 ticks, existed before them, and is gone from there.
        Assert.Contains(expected, e => e.type == SimEventType.Damage && e.tick >= R - 30);
        Assert.Contains(reference, e => e.type == SimEventType.Damage && e.tick < R - 30 && !skipped.Contains(e.id));
        Assert.DoesNotContain(expected, e => e.type == SimEventType.Damage && e.tick < R - 30);

        using var world = new MatchWorld();
        record["ticks"] = (long)R;
        world.User.match.Deserialize(record);
        // Asks for four empty updates after the resumed tick, here 3051 to 3054. They let the
        // client run on before the first record arrives.
        world.User.match.fillTicks = 4;
        world.Runner.InitializeClientSimulation(false, true, false, null);
        var announced = new List<(int tick, SimEventType type, int id, string text)>();
        var ticks = new List<int>();
        world.Runner.OnTick += t =>
        {
            ticks.Add(t);
            foreach (var ev in world.Runner.GetClientUpdate(t)!.GetEvents())
                announced.Add((ev.tick, ev.type, ev is EntityEvent ee ? ee.id : -1, ev.ToString()!));
        };
        // One call carries the match through all 3050 ticks, with each of them announced to the
        // listener above.
        world.Runner.AdvanceSimulation();

        Assert.Equal(Enumerable.Range(1, R), ticks);
        // Ties the literal 30 used in the filter to the runner's constant, so changing one alone
        // is noticed here.
        Assert.Equal(30, SimulationManager.IGNORE_TICKS);
        Assert.Equal(expected, announced);
        Assert.Equal(100, world.Runner.TickIntervalMs);
        for (var t = R + 1; t <= R + 4; t++)
        {
            var su = world.Runner.GetServerUpdate(t);
            Assert.NotNull(su);
            Assert.False(su!.ack);
            Assert.Empty(su.GetActions());
        }
        // The fill ends after the fourth tick; from 3055 on the client depends on real records.
        Assert.Null(world.Runner.GetServerUpdate(R + 5));
        Assert.True(world.Runner.TickSimulation(-1));
        Assert.Equal(R + 1, world.Runner.CurrentClientTick);
    }

    [Fact]
    public void After_its_summary_a_match_takes_no_more_steps()
    {
        using var world = new MatchWorld();
        world.User.match.Deserialize(MatchRecords.OneVsOne(1));
        world.Runner.InitializeClientSimulation(false, true, true, null);
        var ticks = new List<int>();
        world.Runner.OnTick += ticks.Add;
        var steps = 0;
        // The step count only guards against a match that never ends; reaching it makes the
        // IsMatchOver check fail.
        while (world.Runner.TickSimulation(0) && steps < 5000)
            steps++;
        Assert.True(world.Runner.IsMatchOver);
        // The ticks announced are 1, 2, 3 and so on without a gap or a repeat, up to and including
        // the last.
        Assert.Equal(Enumerable.Range(1, ticks.Count), ticks);
        Assert.False(world.Runner.TickSimulation(0));
        Assert.Equal(ticks.Count, world.Runner.CurrentClientTick);
    }

    [Fact]
    public void Quiet_ticks_allocate_nothing_online_nor_offline()
    {
        // Must come before the match starts, since the match draws its updates from the same pool.
        GiveEveryPooledUpdateRoom();
        using var world = new MatchWorld();
        world.StartOnline(MatchRecords.OneVsOne(5));
        // Records on ticks 1, 3, 5, ... each with one fill tick, as the server paces them.
        var records = new List<TickEvent>();
        // Gives 600 records for ticks 1 to 1199, each covering its own tick and the next, so 1200
        // ticks. They are decoded up front to keep that work out of the measurement.
        for (var t = 1; t < 1200; t += 2)
            records.Add(QuietRecord(t));
        // A warm-up of 300 ticks, which lets caches and lists reach their size before allocations
        // are counted.
        for (var i = 0; i < 150; i++)
            Feed(world, records[i]);

        // The other 450 records in three rounds of 150.
        var next = 150;
        // The index is captured and keeps rising from round to round, so no round feeds a record
        // that has been used already.
        var online = Allocations.Least(() =>
        {
            for (var i = 0; i < 150; i++)
                Feed(world, records[next++]);
        });
        // 300 ticks of warm-up and three rounds of 300 make 1200. This proves that the measured
        // rounds really simulated and did not just return early.
        Assert.Equal(1200, world.Runner.CurrentClientTick);
        Assert.Equal(0, online);

        world.User.match.Deserialize(MatchRecords.OneVsOne(5));
        world.Runner.InitializeClientSimulation(false, true, true, null);
        for (var i = 0; i < 300; i++)
            world.Runner.TickSimulation(0);
        var offline = Allocations.Least(() =>
        {
            for (var i = 0; i < 300; i++)
                world.Runner.TickSimulation(0);
        });
        Assert.Equal(1200, world.Runner.CurrentClientTick);
        Assert.Equal(0, offline);
    }

    /// <summary>
    /// Earlier tests leave updates in the simulation's shared pool with short lists (a catch-up makes hundreds at
    /// once), which grow whenever a busy tick lands on one. Every pooled update gets room for a busy tick here, as
    /// the simulation's first set-up gives its own, so that only this test's allocations are counted.
    /// </summary>
    private static void GiveEveryPooledUpdateRoom()
    {
        // The updates are held together and released only at the end. Releasing each one inside
        // the loop could hand the same update out again and leave the others short.
        var taken = new List<SimulationUpdate>();
        for (var i = 0; i < 512; i++)
        {
            var u = SimulationUpdate.Create(16, 512);
            // A recycled update may still have its old short lists, whatever size was asked for.
            // Taking the larger value never shrinks a list that has grown further.
            u.GetActions().Capacity = Math.Max(u.GetActions().Capacity, 16);
            u.GetEvents().Capacity = Math.Max(u.GetEvents().Capacity, 512);
            taken.Add(u);
        }
        foreach (var u in taken)
            u.Release();
    }

    /// <summary>
    /// The six bytes are the tick with its low byte first, a fill of 1, no acknowledgement, no
    /// actions and no events. Tick 301 is written as 45, 1.
    /// </summary>
    private static TickEvent QuietRecord(int tick)
    {
        var e = new TickEvent();
        e.Deserialize(new Dictionary<string, object?>
        {
            ["raw"] = Convert.ToBase64String(new byte[] { (byte)tick, (byte)(tick >> 8), 1, 0, 0, 0 }),
        });
        return e;
    }

    /// <summary>
    /// Hands the record's updates to the runner and then runs ticks until none is held, which is
    /// two for a record with one fill tick. Passing 0 keeps the schedule out of it, so no engine
    /// time has to pass.
    /// </summary>
    private static void Feed(MatchWorld world, TickEvent record)
    {
        record.Execute(world.Runner);
        while (world.Runner.TickSimulation(0))
        {
        }
    }

    /// <summary>Runs every tick that has fallen due by now, as a play sequence does once per frame.</summary>
    internal static int RunDue(MatchWorld world)
    {
        // Ends at the first tick that may not run, whether it is not due, its update is missing or
        // the simulation has failed. The count therefore tells how many ran, not why they stopped.
        var n = 0;
        while (world.Runner.TickSimulation(-1))
            n++;
        return n;
    }
}
