/*
 * Drives single goal states by hand and checks the static rules for threats and lanes. Probe
 * supplies a match, its first AI player and a bare goal; a test sets the tick or manpower on the
 * simulation, starts the goal in the state under test and calls Update to see whether it moves on.
 * Done is the end state that shows a wait or an offer has finished, and its name is what the tests
 * look for.
 */
namespace Vornel.Sim.Tests;

/// <summary>The goal framework and the rules the goals share: waits, offers, threats and lanes.</summary>
public class AIGoalTests
{
    /// <summary>
    /// Overrides nothing but the name, so a goal that reaches it can be recognised by that name.
    /// </summary>
    private sealed class Done : AIGoalState
    {
        public override string Name => "Done";
    }

    /// <summary>
    /// The goal is built directly on the AI player, and the tests call its Start and Update
    /// themselves, so each transition happens at a tick they choose.
    /// </summary>
    private static (Simulation sim, AIPlayer ai, ProbeGoal goal) Probe()
    {
        Simulation sim = AITestData.NewMatch(AITestData.Match(1, 9, 0));
        AIPlayer ai = sim.Players![0].ai!;
        return (sim, ai, new ProbeGoal(ai, AIGoal.Type.Random));
    }

    /// <summary>
    /// With zero ticks and fallthrough allowed, Start alone already reaches Done, so the loop never
    /// runs and the wait is 0. Forbidding fallthrough holds the state until the next update, giving
    /// 1. A wait of 3 is the same either way.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(0, false, 0)]
    [InlineData(3, true, 3)]
    [InlineData(3, false, 3)]
    public void Waiting_for_ticks_without_fallthrough_lasts_a_tick_at_least(int ticks, bool noFallthrough, int expectedWait)
    {
        (Simulation sim, _, ProbeGoal goal) = Probe();
        sim.context.ticks = 100;
        goal.Start(new GenericAIGoalState<AIGoal>.WaitForTicks(ticks, new Done(), noFallthrough), true);
        int waited = 0;
        while (goal.currentState!.Name != "Done")
        {
            sim.context.ticks++;
            waited++;
            goal.Update(0, true);
        }
        Assert.Equal(expectedWait, waited);
    }

    /// <summary>
    /// The card costs 3000 and the squad has two members, so 6000 is needed: 5999 falls one short.
    /// The last case has plenty of manpower but comes one tick before the unlock.
    /// </summary>
    [Theory]
    [InlineData(5999, 0, false)]
    [InlineData(6000, 0, true)]
    [InlineData(9000, -1, false)]
    public void Waiting_for_a_card_needs_it_unlocked_and_the_manpower_of_the_whole_squad(int mp, int tickShift, bool passes)
    {
        (Simulation sim, AIPlayer ai, ProbeGoal goal) = Probe();
        Card tank = ai.cards.Find(c => c.uid == "tank")!;
        tank.mp = 3000;
        sim.context.ticks = tank.UnlockTick + tickShift;
        sim.Players![0].mp = mp;
        goal.Start(new GenericAIGoalState<AIGoal>.WaitForCard(tank, 2, new Done()), true);
        Assert.Equal(passes ? "Done" : "AIGoal::WaitForCard", goal.currentState!.Name);
    }

    [Fact]
    public void Waiting_for_time_and_manpower()
    {
        (Simulation sim, _, ProbeGoal goal) = Probe();
        sim.context.ticks = 10;
        // Started at tick 10, the wait of 1000 still holds at tick 19 and ends at tick 20. The
        // manpower state is then entered with 6999, one short of its 7000, and passes on the next
        // update once the amount is met.
        goal.Start(new GenericAIGoalState<AIGoal>.WaitForTime(1000, new GenericAIGoalState<AIGoal>.WaitForMP(7000, new Done())), true);
        sim.context.ticks = 19;
        goal.Update(0, true);
        Assert.Equal("AIGoal::WaitForTime", goal.currentState!.Name);
        sim.Players![0].mp = 6999;
        sim.context.ticks = 20;
        goal.Update(0, true);
        Assert.Equal("AIGoal::WaitForManPower", goal.currentState!.Name);
        sim.Players![0].mp = 7000;
        goal.Update(0, true);
        Assert.Equal("Done", goal.currentState!.Name);
    }

    [Fact]
    public void A_play_is_offered_clamped_taken_once_or_expires_to_its_success_without_the_callback()
    {
        (Simulation sim, AIPlayer ai, ProbeGoal goal) = Probe();
        Card rifle = ai.cards.Find(c => c.uid == "rifle")!;
        int calls = 0;
        sim.context.ticks = 50;
        // The requested x of 1000 lies far outside the field, so the offer has to be clamped; z
        // stays at 7.
        goal.Start(new GenericAIGoalState<AIGoal>.TryToPlay(rifle, 2, 1000, 7, new Done(), () => calls++), true);
        Assert.True(goal.action.isValid);
        // Team A: the upper bound is the length half less the margin from the own end (20).
        Assert.Equal((sim.context.world.lengthHalf - 20).ToInt(), goal.action.x);
        // The squad size of 2, passed second to TryToPlay, comes out last as target3, after the
        // position in target1 and target2.
        Dictionary<string, object?> d = goal.action.ToAction();
        Assert.Equal(new object?[] { 1, "rifle", goal.action.x, 7, 2 },
            new[] { d["type"], d["data"], d["target1"], d["target2"], d["target3"] });
        // Setting isDone by hand stands for the player having taken the offer; the next update
        // then runs the callback and withdraws the offer.
        goal.action.isDone = true;
        sim.context.ticks = 51;
        goal.Update(0, true);
        Assert.Equal(1, calls);
        Assert.False(goal.action.isValid);

        // This second offer starts at tick 51 and is not taken. One tick later it has moved to its
        // success state, and the shared counter is still 1 because the callback was skipped.
        ProbeGoal late = new ProbeGoal(ai, AIGoal.Type.Attack);
        late.Start(new GenericAIGoalState<AIGoal>.TryToPlay(rifle, 1, 0, 0, new Done(), () => calls++), true);
        sim.context.ticks = 52;
        late.Update(0, true);
        Assert.Equal("Done", late.currentState!.Name);
        Assert.Equal(1, calls);
        Assert.False(late.action.isValid);
    }

    [Fact]
    public void A_message_offer_carries_the_emote_only()
    {
        (_, _, ProbeGoal goal) = Probe();
        goal.Start(new GenericAIGoalState<AIGoal>.TryToMessage(Player.Emotion.Angry, new Done()), true);
        Dictionary<string, object?> d = goal.action.ToAction();
        Assert.Equal(new object?[] { 4, null, 2, 0, 0 }, new[] { d["type"], d["data"], d["target1"], d["target2"], d["target3"] });
        // The order of the keys is checked too, not just their values.
        Assert.Equal(new[] { "type", "data", "target1", "target2", "target3" }, new List<string>(d.Keys));
        goal.action.isDone = true;
        goal.Update(0, true);
        Assert.Equal("Done", goal.currentState!.Name);
        Assert.False(goal.action.isValid);
    }

    [Fact]
    public void Stop_withdraws_the_offer_and_forgets_the_goal_data()
    {
        (_, AIPlayer ai, ProbeGoal goal) = Probe();
        // Data is stored before the goal starts, so the empty check after Stop proves that Stop
        // clears it.
        goal.goalData[3] = 1;
        goal.Start(new GenericAIGoalState<AIGoal>.TryToPlay(ai.cards[0], 1, 0, 0, new Done()), true);
        goal.Stop();
        Assert.False(goal.action.isValid);
        Assert.Empty(goal.goalData);
        Assert.Null(goal.currentState);
    }

    /// <summary>
    /// The cases sit on both sides of each step: 4 and 5, 9 and 10, 15 and 16, 24 and 25.
    /// </summary>
    [Theory]
    [InlineData(25, 4)]
    [InlineData(24, 3)]
    [InlineData(18, 3)]
    [InlineData(16, 3)]
    [InlineData(15, 2)]
    [InlineData(10, 2)]
    [InlineData(9, 1)]
    [InlineData(6, 1)]
    [InlineData(5, 1)]
    [InlineData(4, 0)]
    [InlineData(0, 0)]
    public void Threat_value_from_weighting(int weighting, int value)
    {
        Assert.Equal(value, GenericAIGoalState<AIGoal>.ThreatValue(weighting));
    }

    private static Entity Spawn(Simulation sim, Player p) =>
        sim.context.world.SpawnEntityAtPosition("tank", 1, p, FixedV3.ZERO, FixedV3.AXIS_X, Entity.Type.World, 0, null,
            true, null, null);

    [Fact]
    public void Threat_weighting_is_card_cost_plus_the_versus_value_against_buildings_times_the_squad()
    {
        Simulation sim = AITestData.NewMatch(AITestData.Match(1, 9, 0));
        Player p = sim.Players![1];
        Card tank = p.cards["tank"];
        Entity e = Spawn(sim, p);
        // "tank" costs 4 and its entity's versus value against buildings is 1.
        Assert.Equal(5, GenericAIGoalState<AIGoal>.ThreatWeighting(sim.context, e));
        // The squad has three tanks, and weighing any one member counts them all: (4 + 1) * 3 =
        // 15.
        Squad squad = Squad.Create();
        squad.AddMember(e);
        squad.AddMember(Spawn(sim, p));
        squad.AddMember(Spawn(sim, p));
        Assert.Equal(15, GenericAIGoalState<AIGoal>.ThreatWeighting(sim.context, e));
        Assert.NotNull(tank);
    }

    /// <summary>
    /// The outer lanes lie at two thirds of the half width and turtle lanes add one third. Rounding
    /// goes towards minus infinity, so the sides can differ: a half width of 10 gives 6 from 6.67
    /// but -7 from -6.67, and 3 but -4 from the single thirds.
    /// </summary>
    [Theory]
    [InlineData(15, "10,0,-10", "10,5,0,-5,-10")]
    [InlineData(12, "8,0,-8", "8,4,0,-4,-8")]
    [InlineData(150, "100,0,-100", "100,50,0,-50,-100")]
    [InlineData(10, "6,0,-7", "6,3,0,-4,-7")]
    public void Lanes_are_thirds_of_the_half_width_rounded_down(int widthHalf, string push, string turtle)
    {
        Simulation sim = AITestData.NewMatch(AITestData.Match(1, 9, 0));
        World w = sim.context.world;
        w.widthHalf = widthHalf;
        Assert.Equal(push, string.Join(",", AILanes.PushLanes(w)));
        Assert.Equal(turtle, string.Join(",", AILanes.TurtleLanes(w)));
    }

    /// <summary>
    /// A whole z midway between two lanes takes the one listed first: 6 lies between 8 and 4 and
    /// gives 8. The fractional cases go to the lower lane, 7.5 to 5 and -7.5 to -10, which agrees
    /// with z being floored to 7 and -8 before distances are compared.
    /// </summary>
    [Theory]
    [InlineData("10,5,0,-5,-10", 7.5, 5)]
    [InlineData("10,5,0,-5,-10", -7.5, -10)]
    [InlineData("8,4,0,-4,-8", 6, 8)]
    [InlineData("8,4,0,-4,-8", -6, -4)]
    [InlineData("8,4,0,-4,-8", 2, 4)]
    [InlineData("10,0,-10", 5, 10)]
    [InlineData("10,0,-10", -5, 0)]
    [InlineData("10,0,-10", 400, 10)]
    public void Lane_from_z_position_nearest_then_earlier(string lanes, double z, int lane)
    {
        List<int> list = new List<string>(lanes.Split(',')).ConvertAll(int.Parse);
        // Fixed holds 65536 raw units to one, so 7.5 becomes 491520.
        Fixed fz = Fixed.CreateRaw((long)(z * 65536));
        Assert.Equal(lane, AILanes.FindLaneFromZPos(list, fz));
    }
}
