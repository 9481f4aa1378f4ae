/*
 * Runs matches on the SimulationManager and checks local tick events, sent actions, the clock,
 * scripted spawns and cheats. Offline loads a record into the user's match and then starts the
 * simulation, in that order, and RunTo steps it to a given tick. Actions sent offline are read
 * back from NextLocalActions or the client updates, while online ones show up among the commands
 * recorded on the sockets.
 */
using System.Numerics;
using Vornel.Protocol;
using Vornel.Sim;

namespace Vornel.Tests.MatchRuntime;

using Vornel.Client.Data;

[Collection(GlobalState.Name)]
public class OfflineTicksTests
{
    /// <summary>
    /// One update a second at ten ticks a second gives the ten-tick spacing tested below. Lazy
    /// builds these tables once, on first use, since that copies and parses the data folder.
    /// </summary>
    private static readonly Lazy<StaticData> TenTicksPerUpdate =
        new(() => MatchWorld.DataWith("server_update_rate", 1));

    /// <summary>
    /// The default skill of -1 leaves the account's seat to the player, so the test itself decides
    /// what that seat does.
    /// </summary>
    private static MatchWorld Offline(StaticData? data = null, int accountSkill = -1) =>
        new MatchWorld(data).SetUpOrDispose(world =>
        {
            world.User.match.Deserialize(MatchRecords.OneVsOne(11, accountSkill));
            world.Runner.InitializeClientSimulation(false, true, true, null);
            return world;
        });

    private static PingAction Ping(int x) => new(X: x, Z: 0, Attack: 1);

    private static void RunTo(MatchWorld world, int tick)
    {
        // When the match ends early, TickSimulation returns false and the assertion stops a loop
        // that might never reach its tick. A tick already reached runs nothing.
        while (world.Runner.CurrentClientTick < tick)
            Assert.True(world.Runner.TickSimulation(0), "the match ended at tick " + world.Runner.CurrentClientTick);
    }

    [Fact]
    public void Local_tick_events_fall_every_ten_ticks_and_an_action_waits_for_the_next_one()
    {
        // Sent after the warm-up (50 ticks), which takes only messages.
        using var world = Offline(TenTicksPerUpdate.Value);
        var pings = new List<(int tick, int x)>();
        var freshUpdates = new List<int>();
        world.Runner.OnPreTick += t =>
        {
            foreach (var ev in world.Runner.GetClientUpdate(t)!.GetEvents())
            {
                if (ev is PingEvent p)
                    pings.Add((t, p.position.x.ToInt()));
            }
            // Holds only at the first tick of a batch of ten: at 11, tick 20 is there and tick 10
            // is not; at 12, tick 21 has not come yet.
            if (world.Runner.GetServerUpdate(t + 9) != null && world.Runner.GetServerUpdate(t - 1) == null)
                freshUpdates.Add(t);
        };
        // Tick 54 lies in the batch 51 to 60, so both pings wait for 61 and keep the order they
        // were sent in.
        RunTo(world, 54);
        world.Runner.SendMatchAction(Ping(20));
        world.Runner.SendMatchAction(Ping(-20));
        RunTo(world, 75);

        Assert.Equal(new[] { 1, 11, 21, 31, 41, 51, 61, 71 }, freshUpdates);
        Assert.Equal(new[] { (61, 20), (61, -20) }, pings);
    }

    [Fact]
    public void Offline_actions_are_stamped_with_the_local_player_even_before_anyone_asked_for_it()
    {
        using var world = Offline();
        world.Runner.SendMatchAction(Ping(5));
        var action = world.Runner.NextLocalActions[^1];
        // Player 1 is the test account's seat, and the tick is 1 because the simulation has not
        // been stepped yet.
        Assert.Equal(1, action.Player);
        Assert.Equal(1L, action.Tick);
        Assert.Empty(world.SentCommands("MatchAction"));
    }

    [Fact]
    public void An_override_replaces_the_next_offline_action_only()
    {
        using var world = Offline();
        world.Runner.OverrideNextPlayerPlayLocation("bl_rifle", 5, -20, 3);
        // One object is sent twice, so an override written into it would show in the second
        // action. Card, X, Z and Count arrive as Data and Target1 to Target3.
        var tank = new PlayCardAction(Card: "bl_tank", X: 0, Z: 0, Count: 1, Prediction: 0);
        world.Runner.SendMatchAction(tank);
        world.Runner.SendMatchAction(tank);
        var (first, second) = (world.Runner.NextLocalActions[^2], world.Runner.NextLocalActions[^1]);
        Assert.Equal(("bl_rifle", 5, -20, 3), (first.Data, first.Target1, first.Target2, first.Target3));
        Assert.Equal(("bl_tank", 0, 0, 1), (second.Data, second.Target1, second.Target2, second.Target3));
    }

    [Fact]
    public void Online_actions_go_to_the_server_unchanged()
    {
        using var world = new MatchWorld();
        world.StartOnline(MatchRecords.OneVsOne(1, -1));
        world.Runner.OverrideNextPlayerPlayLocation("bl_rifle", 5, -20, 3);
        world.Runner.SendMatchAction(Ping(7));
        var sent = Assert.Single(world.SentCommands("MatchAction"));
        // The pending override would have made this 5; online the ping's own X goes out.
        Assert.Equal(7L, sent["target1"]);
        Assert.False(sent.ContainsKey("player"));
    }

    [Fact]
    public void Time_left_is_the_whole_regulation_during_the_warm_up_and_zero_at_its_end()
    {
        using var world = Offline();
        world.Runner.LocalWorldCheat(World.CheatType.DisableAI, true); // nobody plays: the time runs out
        var regulation = TimeSpan.FromMilliseconds(100 * world.Runner.TimeLimitTicks);
        Assert.Equal(regulation, world.Runner.TimeLeft);
        var w = world.Runner.WarmupTimeLimitTicks;
        var l = world.Runner.TimeLimitTicks;
        // The clock stands still through warm-up tick w, loses its first 100 ms at w + 1 and
        // reaches zero at w + l.
        RunTo(world, w);
        Assert.Equal(regulation, world.Runner.TimeLeft);
        RunTo(world, w + 1);
        Assert.Equal(regulation - TimeSpan.FromMilliseconds(100), world.Runner.TimeLeft);
        RunTo(world, w + l);
        Assert.Equal(TimeSpan.Zero, world.Runner.TimeLeft);
        // Overtime: 150 whole seconds at 10 ticks a second, plus a second.
        Assert.Equal(TimeSpan.FromMilliseconds(100 * 1500 + 1000), world.Runner.OvertimeTimeLeft);
    }

    [Theory]
    [InlineData("a long axis is normalised", 0f, 0f, 2f, true)]
    [InlineData("a unit diagonal, still short of one by a few raw units once normalised, is taken", 0.7071f, 0f, 0.7071f, true)]
    [InlineData("a diagonal is normalised", 1f, 0f, 1f, true)]
    [InlineData("a long diagonal is normalised", 3f, 0f, 4f, true)]
    [InlineData("a zero direction spawns nothing", 0f, 0f, 0f, false)]
    public void Scripted_spawns_take_any_direction_but_zero(string name, float x, float y, float z, bool spawns)
    {
        using var world = Offline();
        RunTo(world, 2);
        var e = world.Runner.LocalSpawnEntity("bl_rifle", 1, new Vector3(10, 0, 10), new Vector3(x, y, z),
            world.Runner.Self, true, "scripted", new Vector3(1, 0, 2), null, 0, null);
        Assert.True(spawns == (e != null), name);
        if (e == null)
            return;
        // Fixed-point normalising is not exact, so the squared length may miss one by up to 32 raw
        // units. For example, (3, 0, 4) has length 5 and becomes about (0.6, 0, 0.8).
        Assert.InRange(e.body.direction.LengthSquared().value, Fixed.ONE.value - 32, Fixed.ONE.value + 32);
        Assert.Equal("scripted", world.Runner.GetEntityCustomId(e.Id));
        // The play location comes from its own argument, (1, 0, 2), not from the spawn position at
        // x = 10.
        Assert.Equal(1, e.playLocation.x.ToInt());
    }

    /// <summary>
    /// The rows follow ms / 100 / speed with a fraction going up: 150 ms is 1.5 and gives 2, and 10
    /// ms is 0.1 and still gives 1.
    /// </summary>
    [Theory]
    [InlineData(1000, 1f, 10)]
    [InlineData(1000, 2f, 5)]
    [InlineData(150, 1f, 2)]
    [InlineData(10, 1f, 1)]
    public void Milliseconds_become_ticks_at_the_current_speed(int ms, float speed, int ticks)
    {
        using var world = Offline();
        world.Runner.SpeedMultiplier = speed;
        Assert.Equal(ticks, world.Runner.MillisecondsToTicks(ms));
    }

    /// <summary>
    /// C# uses only the low five bits of an int's shift count, so 33 tests bit 1, which was set,
    /// and 34 tests bit 2, which was not.
    /// </summary>
    [Fact]
    public void A_world_cheat_above_31_tests_its_bit_modulo_32()
    {
        using var world = Offline();
        world.Runner.LocalWorldCheat((World.CheatType)1, true);
        Assert.True(world.Runner.HasWorldCheat((World.CheatType)33));
        Assert.False(world.Runner.HasWorldCheat((World.CheatType)34));
    }
}
