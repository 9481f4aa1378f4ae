/*
 * Pins down the AI player's static helpers, skill settings, card searches and think schedule
 * against the small battle data set of AITestData. Tests build a one-against-one match with Match,
 * take a player's AI with Ai, and then either call a helper directly or step the simulation.
 * Matches run from a fixed seed, so random draws can be replayed and compared. Where a rule
 * concerns goals alone, hand-set ProbeGoal objects take the place of real ones.
 */
namespace Vornel.Sim.Tests;

/// <summary>The AI player: skill settings, searches, placement, the goal order and its draws.</summary>
public class AIPlayerTests
{
    /// <summary>
    /// The skill applies to both sides, with player 0 on team 1 and player 1 on team 2. A skill of
    /// -1 gives human players, which the draw-order test uses as its reference.
    /// </summary>
    private static Simulation Match(int skill, int seed = 3, SimulationOptions? options = null) =>
        AITestData.NewMatch(AITestData.Match(1, seed, skill), options);

    private static AIPlayer Ai(Simulation sim, int index = 0) => sim.Players![index].ai!;

    /// <summary>
    /// Sums the play counts over the decks of both players, so zero means that neither side has
    /// played a card.
    /// </summary>
    private static int Plays(Simulation sim)
    {
        int n = 0;
        foreach (Player p in sim.Players!)
        {
            foreach (Card c in p.deck)
            {
                n += c.playCount;
            }
        }
        return n;
    }

    /// <summary>
    /// The uid has no card row, so the constructor leaves the card empty and only the two values
    /// set here can influence the result.
    /// </summary>
    private static Card BareCard(Simulation sim, int mp, int squadMax)
    {
        Card c = new Card(sim.context, "nothing", 1, null, 0) { mp = mp, squadMax = squadMax };
        return c;
    }

    /// <summary>
    /// The target divided by the card's cost, kept between 1 and squadMax. 5000 / 2000 = 2.5 gives
    /// 3, 7000 / 2000 = 3.5 is capped at 3, and 2000 / 3000 still gives 1. The lower bound wins
    /// over the cap, so a squadMax of 0 also yields 1.
    /// </summary>
    [Theory]
    [InlineData(2000, 3, 4000, 2)]
    [InlineData(2000, 3, 5000, 3)]
    [InlineData(2000, 3, 7000, 3)]
    [InlineData(3000, 3, 2000, 1)]
    [InlineData(3000, 3, 3000, 1)]
    [InlineData(1000, 4, 2500, 3)]
    [InlineData(1000, 1, 5000, 1)]
    [InlineData(1000, 0, 5000, 1)]
    public void Squad_count_for_manpower(int mp, int squadMax, int target, int expected)
    {
        Simulation sim = Match(3);
        Assert.Equal(expected, AIPlayer.GetSquadCountForMP(BareCard(sim, mp, squadMax), target));
    }

    /// <summary>
    /// Both sides walk towards each other until they meet. From 40 at speed 2 and -20 at speed 1
    /// the gap of 60 closes at 3 per step, so after 20 steps both stand at 0. When neither moves,
    /// the answer is the other side's position, which also avoids a division by zero.
    /// </summary>
    [Theory]
    [InlineData(40, 2, -20, 1, 0)]
    [InlineData(40, 0, -20, 0, -20)]
    [InlineData(-40, 2, 20, 1, 0)]
    [InlineData(275, 10, 0, 0, 0)]
    [InlineData(-275, 5, 100, 0, 100)]
    public void Predicted_meeting_point(int selfX, int selfSpeed, int otherX, int otherSpeed, int expected)
    {
        Assert.Equal(Fixed.Create(expected), AIPlayer.GetPredictedEntityX(selfX, selfSpeed, otherX, otherSpeed));
    }

    /// <summary>
    /// Player 1 mirrors player 0: its half has negative x, so -400 comes back as -275, while 50
    /// lies on the wrong side and becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0, -50, 0)]
    [InlineData(0, 100, 100)]
    [InlineData(0, 400, 275)]
    [InlineData(1, -400, -275)]
    [InlineData(1, 50, 0)]
    public void Card_x_is_clamped_into_the_own_half_with_margins_from_both_ends(int playerIndex, int x, int expected)
    {
        Simulation sim = Match(3);
        AIPlayer ai = Ai(sim, playerIndex);
        Fixed half = sim.context.world.lengthHalf;
        Card c = BareCard(sim, 1000, 1);
        // The card's own limits are opened to the whole half. They are set by hand because a bare
        // card has no entity record to read them from.
        c.entMinPlaceX = Fixed.ZERO;
        c.entMaxPlaceX = half;
        Assert.Equal(expected, ai.ClampCardX(x, c));
    }

    /// <summary>
    /// A negative sign means that a goes first. The higher priority number wins even against a
    /// valid action (4 without beats 3 with), validity decides between equal priorities, and the
    /// lower type number settles the rest.
    /// </summary>
    public static IEnumerable<object[]> GoalOrderCases => new[]
    {
        // priority, valid, type of a; the same of b; the sign of the comparison
        new object[] { 3, false, 1, 4, false, 4, 1 },
        new object[] { 4, false, 7, 3, true, 1, -1 },
        new object[] { 3, true, 1, 3, true, 4, -1 },
        new object[] { 3, true, 4, 3, true, 1, 1 },
        new object[] { 3, false, 1, 3, true, 4, 1 },
        new object[] { 3, true, 6, 3, false, 1, -1 },
        new object[] { 2, false, 3, 2, false, 5, -1 },
    };

    [Theory]
    [MemberData(nameof(GoalOrderCases))]
    public void Goal_order_by_priority_then_valid_action_then_type(int pa, bool va, int ta, int pb, bool vb, int tb, int sign)
    {
        Simulation sim = Match(0);
        ProbeGoal a = new ProbeGoal(Ai(sim), (AIGoal.Type)ta) { priority = (AIGoal.Priority)pa };
        ProbeGoal b = new ProbeGoal(Ai(sim), (AIGoal.Type)tb) { priority = (AIGoal.Priority)pb };
        a.action.isValid = va;
        b.action.isValid = vb;
        Assert.Equal(sign, System.Math.Sign(AIPlayer.SortGoals(a, b)));
        // Swapping the arguments must flip the sign, because a sort gives no dependable order with
        // a one-sided comparison.
        Assert.Equal(-sign, System.Math.Sign(AIPlayer.SortGoals(b, a)));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    [InlineData(3, 8)]
    [InlineData(4, 8)]
    public void Goals_per_skill(int skill, int goalCount)
    {
        Simulation sim = Match(skill);
        AIPlayer ai = Ai(sim);
        // The expected count includes the message goal, which is reachable through GetGoal but
        // kept out of AllGoals, hence one less here. Skill 3 therefore lists 7 goals out of 8.
        Assert.Equal(goalCount - 1, ai.AllGoals.Count);
        Assert.Equal(AIGoal.Type.Random, ai.AllGoals[0].type);
        Assert.NotNull(ai.GetGoal(AIGoal.Type.Message));
        Assert.DoesNotContain(ai.GetGoal(AIGoal.Type.Message), ai.AllGoals);
        // The expectation is read back from the constants and converted to ticks, so it follows
        // the data set when the cooldowns there change.
        int c = sim.context.MillisecondsToTicks(Utils.RequireInt(sim.context.Constants!, "ai_" + AITestData.Skills[skill] + "_cooldown", "constants", null));
        Assert.Equal(c, ai.skillOptions.cooldownTicks);
    }

    [Fact]
    public void A_hard_player_with_the_very_easy_option_keeps_its_goals_and_timings_but_searches_cheaply()
    {
        // The option replaces only the skill that the AI reports. The seven goals and the think
        // interval still come from the match's own skill, 3.
        Simulation sim = Match(3, options: new SimulationOptions { AISkill = 0 });
        AIPlayer ai = Ai(sim);
        Assert.Equal(AIPlayer.Skill.VeryEasy, ai.skill);
        Assert.Equal(7, ai.AllGoals.Count);
        Assert.Equal(sim.context.MillisecondsToTicks(Utils.RequireInt(sim.context.Constants!, "ai_hard_think", "constants", null)),
            ai.skillOptions.thinkTickInterval);
    }

    [Fact]
    public void Cards_are_in_uid_order_without_buildings_and_versus_lists_are_best_first()
    {
        Simulation sim = Match(3);
        AIPlayer ai = Ai(sim);
        List<string> uids = new List<string>();
        foreach (Card c in ai.cards)
        {
            uids.Add(c.uid);
        }
        // The deck lists these cards in another order, so the list shows a sort by uid; the
        // headquarters is missing because it is a building.
        Assert.Equal(new[] { "bazooka", "bomber", "bunker", "heli", "jeep", "rifle", "tank" }, uids);
        List<AIPlayer.CardInfo> vsInfantry = ai.versus[Entity.Type.Infantry];
        // jeep 3, then bunker and rifle at 2 by uid, then tank 1.
        Assert.Equal(new[] { "jeep", "bunker", "rifle", "tank" }, vsInfantry.ConvertAll(i => i.card.uid).ToArray());
        Assert.Empty(ai.versus[Entity.Type.Building].FindAll(i => i.card.entType == Entity.Type.Building));
    }

    [Theory]
    [InlineData(4000, true)]
    [InlineData(4001, false)]
    public void Very_easy_random_search_keeps_cards_up_to_four_manpower(int mp, bool offered)
    {
        Simulation sim = Match(0);
        AIPlayer ai = Ai(sim);
        Card tank = ai.cards.Find(c => c.uid == "tank")!;
        // Manpower is held in thousandths, so 4000 is four points. The cost is changed after the
        // match is built, and the search must read the current value.
        tank.mp = mp;
        // The filter narrows the search to the tank. Unlocked and locked results are added up so
        // that the state of its slot cannot affect the outcome.
        AIPlayer.FindCardResult r = ai.FindRandomCard((p, c) => c.uid == "tank");
        Assert.Equal(offered ? 1 : 0, r.unlocked.Count + r.locked.Count);
    }

    [Fact]
    public void Playable_choice_merges_unlocked_or_prefers_affordable_and_skips_locked()
    {
        Simulation sim = Match(3);
        AIPlayer ai = Ai(sim);
        // 1500 covers the rifle at 1000 but not the bazooka or jeep at 2000. The tank at 4000 is
        // short by 2500, which is the mpToPlay expected below.
        sim.Players![0].mp = 1500;
        // At tick 0 the first four slots are open: bazooka, jeep, rifle and tank of the deck order.
        AIPlayer.FindCardResult r = ai.FindRandomCard(null);
        Assert.Contains(r.playable, p => p.card.uid == "rifle");
        Assert.Contains(r.needsMP, p => p.card.uid == "tank" && p.mpToPlay == 2500);
        Assert.Contains(r.locked, p => p.card.uid == "bunker");
        // Repeated because the pick may differ from call to call. With the first argument true any
        // unlocked card may come back; with false the affordable rifle is the only acceptable
        // answer.
        for (int i = 0; i < 10; i++)
        {
            Card merged = ai.FindRandomCard(null).GetPlayable(true, true)!;
            Assert.True(merged.IsUnlocked);
            Card affordable = ai.FindRandomCard(null).GetPlayable(false, true)!;
            Assert.Equal("rifle", affordable.uid);
        }
        // The bunker is still locked, so the second argument alone decides between null and the
        // card.
        Assert.Null(ai.FindRandomCard((p, c) => c.uid == "bunker").GetPlayable(false, true));
        Assert.Equal("bunker", ai.FindRandomCard((p, c) => c.uid == "bunker").GetPlayable(false, false)!.uid);
    }

    [Fact]
    public void Construction_draws_the_random_goal_then_the_message_goal_player_by_player()
    {
        // Both matches share a seed, but the human one builds no AI and so leaves its stream where
        // AI construction would begin. The loop replays the expected draws on it by hand.
        Simulation ai = Match(0, seed: 21);
        Simulation human = Match(-1, seed: 21);
        FixedRandom rng = human.context.matchRng!;
        Fixed first = Fixed.ZERO;
        for (int p = 0; p < 2; p++)
        {
            // For each player the random goal draws first and the message goal second. Changing
            // this order, or adding a draw, shifts every later random number of a match.
            Fixed r = rng.RandomInteger(5000, 1000);
            if (p == 0)
            {
                first = r;
            }
            rng.RandomInteger(2000, 1000);
        }
        // Equal next values show that both streams stand at the same position after construction.
        Assert.Equal(rng.Next(), ai.context.matchRng!.Next());

        AIRandom.Idle idle = (AIRandom.Idle)Ai(ai).GetGoal(AIGoal.Type.Random)!.currentState!;
        SimulationContext ctx = ai.context;
        // Only the first player's first draw matters here: its delay in milliseconds, converted to
        // ticks, is added to the cooldown. The result is never earlier than the end of the
        // warm-up.
        int due = Ai(ai).skillOptions.cooldownTicks + ctx.MillisecondsToTicks(first.ToInt());
        Assert.Equal(System.Math.Max(ctx.matchWarmupTicks, due), idle._randomPlayAtTick);
    }

    [Fact]
    public void Disabled_ai_never_thinks_and_a_waiting_ai_waits_for_a_human_action()
    {
        Simulation off = Match(3, options: new SimulationOptions { AIDisabled = true });
        Simulation wait = Match(3, options: new SimulationOptions { AIWait = true });
        // 1500 ticks lie well past the 30 ticks of warm-up and still inside regulation, so an
        // active AI would have had time to play. Nobody acts as a human in the waiting match, so
        // its wait never ends.
        SimulationTestData.RunTo(off, 1500);
        SimulationTestData.RunTo(wait, 1500);
        Assert.Equal(0, Plays(off));
        Assert.Equal(0, Plays(wait));
    }

    [Fact]
    public void The_first_think_is_full_and_only_the_message_goal_runs_between_full_thinks()
    {
        Simulation sim = Match(3);
        AIPlayer ai = Ai(sim);
        AIGoal random = ai.GetGoal(AIGoal.Type.Random)!;
        State before = random.currentState!;
        // NextThink stays 0 until the first full think, so the loop stops right after the tick
        // that performed it.
        while (ai.NextThink == 0)
        {
            SimulationTestData.Step(sim);
        }
        // The first regulation tick thinks in full; the random goal is only updated, not yet due.
        Assert.Equal("RegulationState", sim.CurrentStateName);
        Assert.Equal(sim.Ticks + ai.skillOptions.thinkTickInterval, ai.NextThink);
        Assert.Same(before, random.currentState);
        // A step between two full thinks must leave the schedule untouched; a changed value would
        // mean that a full think ran too early.
        int next = ai.NextThink;
        SimulationTestData.Step(sim);
        Assert.Equal(next, ai.NextThink);
    }
}

/// <summary>A goal whose priority, type and action a test sets by hand.</summary>
internal sealed class ProbeGoal : AIGoal
{
    /// <summary>
    /// Adds no behaviour to the base goal. The capture tests also use it as a host for a state
    /// under test.
    /// </summary>
    public ProbeGoal(AIPlayer player, Type type) : base(player, type)
    {
    }
}
