/*
 * Checks which goal's action the AI hands over in a full think, when a pending counter play is
 * dropped, and how the capture goal claims supply drops. The tests take real goals from a new
 * match, stop them or remove their random delays, and set priorities, actions and entity state by
 * hand. They then drive Think or a goal's Update directly, without stepping the simulation, so the
 * tick counter must be moved by the test where a second full think is wanted.
 */
namespace Vornel.Sim.Tests;

/// <summary>What the think cycle hands over, and how an answered enemy's death drops a pending play.</summary>
public class AIThinkTests
{
    /// <summary>
    /// Stands in as the state that would follow a completed counter play; the test expects the goal
    /// to end in Idle instead.
    /// </summary>
    private sealed class Done : AIGoalState
    {
        public override string Name => "Done";
    }

    private static Entity Spawn(Simulation sim, string uid, Player p) =>
        sim.context.world.SpawnEntityAtPosition(uid, 1, p, FixedV3.Create(-100, 0, 0), FixedV3.AXIS_X,
            Entity.Type.World, 0, null, true, null, null);

    [Fact]
    public void Only_the_first_goal_counts_even_without_a_valid_action()
    {
        Simulation sim = AITestData.NewMatch(AITestData.Match(1, 6, 3));
        AIPlayer ai = sim.Players![0].ai!;
        // The goals are stopped so that thinking does not replace the priorities and actions set
        // by hand below.
        foreach (AIGoal g in ai.AllGoals)
        {
            g.Stop();
        }
        AIGoal attack = ai.GetGoal(AIGoal.Type.Attack)!;
        AIGoal random = ai.GetGoal(AIGoal.Type.Random)!;
        attack.priority = AIGoal.Priority.High;
        random.priority = AIGoal.Priority.Low;
        random.action.isValid = true;
        random.action.aType = PlayerAction.Type.Play;
        random.action.data = "rifle";
        random.action.x = 120;
        random.action.z = -7;
        random.action.c = 2;

        // Attack leads by priority but has no valid action, so nothing is handed over. The valid
        // random goal behind it is not used as a fallback and its action stays undone.
        Assert.Null(ai.Think());
        Assert.Equal(new[] { attack, random }, ai.PlayableGoals);
        Assert.False(random.action.isDone);

        // Priority None takes attack out of the contest. The clock is moved to NextThink because
        // an earlier tick would not give a full think.
        attack.priority = AIGoal.Priority.None;
        sim.context.ticks = ai.NextThink;
        Dictionary<string, object?> a = ai.Think()!;
        Assert.True(random.action.isDone);
        // The action's x, z and c arrive as target1, target2 and target3, the play type as 1, and
        // the player is the id 1, not the index 0.
        Assert.Equal(new object?[] { 1, "rifle", 120, -7, 2, 1 },
            new[] { a["type"], a["data"], a["target1"], a["target2"], a["target3"], a["player"] });
    }

    [Fact]
    public void An_equal_priority_goal_with_a_valid_action_goes_first()
    {
        Simulation sim = AITestData.NewMatch(AITestData.Match(1, 6, 3));
        AIPlayer ai = sim.Players![0].ai!;
        foreach (AIGoal g in ai.AllGoals)
        {
            g.Stop();
        }
        AIGoal attack = ai.GetGoal(AIGoal.Type.Attack)!;
        AIGoal push = ai.GetGoal(AIGoal.Type.Push)!;
        attack.priority = AIGoal.Priority.High;
        push.priority = AIGoal.Priority.High;
        push.action.isValid = true;
        push.action.data = "tank";
        // Priorities are equal, so push wins through its valid action. Once attack has one as
        // well, it takes the lead in the next full think.
        Assert.Equal("tank", ai.Think()!["data"]);
        attack.action.isValid = true;
        attack.action.data = "bomber";
        sim.context.ticks = ai.NextThink;
        Assert.Equal("bomber", ai.Think()!["data"]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_death_of_the_answered_enemy_drops_the_pending_play(bool waitingForCard)
    {
        Simulation sim = AITestData.NewMatch(AITestData.Match(1, 6, 3));
        AIPlayer ai = sim.Players![0].ai!;
        AIGoal counter = ai.GetGoal(AIGoal.Type.Counter)!;
        counter.Stop();
        Entity enemy = Spawn(sim, "tank", sim.Players[1]);
        EntityReference target = new EntityReference(enemy);
        Card card = ai.cards.Find(c => c.uid == "bazooka")!;
        int calls = 0;
        // The last argument counts completed plays through calls, which must stay 0 when the play
        // is dropped.
        State play = new AICounter.CounterTryToPlay(target, card, 1, 0, 0, new Done(), () => calls++);
        sim.Players[0].mp = 0;
        counter.Start(waitingForCard ? new AICounter.CounterWaitForCard(target, card, 1, play) : play, true);
        // The play state offers its action at once, even with no manpower, while the waiting state
        // offers none yet.
        Assert.Equal(!waitingForCard, counter.action.isValid);
        // The enemy dies before the update. In the play case the action is also marked done, so
        // the test shows that the death takes precedence over finishing the play.
        enemy.hp = 0;
        counter.action.isDone = !waitingForCard;
        counter.Update(0, true);
        Assert.Equal("AICounter::Idle", counter.currentState!.Name);
        Assert.False(counter.action.isValid);
        Assert.Equal(0, calls);
        Assert.Empty(counter.goalData);
    }
}

/// <summary>The capture goal's claims on supply drops.</summary>
public class AICaptureTests
{
    [Fact]
    public void A_supply_drop_is_claimed_once_with_a_quarter_of_the_manpower_maximum_and_freed_when_it_stops()
    {
        Simulation sim = AITestData.NewMatch(AITestData.Match(1, 6, 3));
        Player self = sim.Players![0];
        AIPlayer ai = self.ai!;
        // With no chance of failing and no reaction delay, a single Update is enough to answer the
        // drop.
        ai.skillOptions.reactionFail = Fixed.ZERO;
        ai.skillOptions.reactionTickDelay = 0;
        self.mp = 10000;
        AIGoal capture = ai.GetGoal(AIGoal.Type.Capture)!;
        AICapture.Idle idle = (AICapture.Idle)capture.currentState!;
        Assert.Null(idle.FindAvailableSupplyBox());

        // The drop is an ordinary entity without an owner. Listing it among the supplies is not
        // enough: it is offered only once it is deploying.
        Entity supply = sim.context.world.SpawnEntityAtPosition("rifle", 1, null, FixedV3.Create(40, 0, -30),
            FixedV3.AXIS_X, Entity.Type.World, 0, null, false, null, null);
        sim.context.world.supplies.Add(new EntityReference(supply));
        Assert.Null(idle.FindAvailableSupplyBox());
        supply.isDeploying = true;
        Assert.Same(supply, idle.FindAvailableSupplyBox());

        capture.Update(0, true);
        Assert.Equal(AIGoal.Priority.Medium, capture.priority);
        // The claim is an entry in goalData under the id of the entity.
        Assert.True(capture.goalData.ContainsKey(supply.Id));
        GenericAIGoalState<AIGoal>.TryToPlay play = Assert.IsType<GenericAIGoalState<AIGoal>.TryToPlay>(capture.currentState);
        Assert.True(play.card.entType == Entity.Type.Infantry || play.card.entType == Entity.Type.Heavy);
        // 2500 is a quarter of the 10000 manpower. For the rifle, at 1000 each and at most 3 per
        // squad, 2.5 gives 3.
        Assert.Equal(AIPlayer.GetSquadCountForMP(play.card, 2500), play.squad);
        Assert.Equal((40, -30), (play.x, play.z));

        // A new Idle state in a separate host receives a copy of the claim, so the claim alone
        // must hide the drop. Starting the host first ties the state to the goalData it reads.
        AICapture.Idle fresh = new AICapture.Idle();
        ProbeGoal host = new ProbeGoal(ai, AIGoal.Type.Capture);
        host.goalData[supply.Id] = capture.goalData[supply.Id];
        host.Start(fresh, false);
        Assert.Null(fresh.FindAvailableSupplyBox());
        // A drop that is neither deploying nor deployed is gone, and the search itself then
        // removes its claim.
        supply.isDeploying = false;
        supply.isDeployed = false;
        Assert.Null(fresh.FindAvailableSupplyBox());
        Assert.Empty(host.goalData);
    }

    [Fact]
    public void A_player_without_a_foot_soldier_card_never_captures()
    {
        // The deck is replaced before the match is built. Of its cards only the bunker is heavy,
        // and because it deploys it does not qualify, so the goal gets no state and Update leaves
        // the priority at None.
        Dictionary<string, object?> match = AITestData.Match(1, 6, 3);
        ((Dictionary<string, object?>)((Dictionary<string, object?>)match["players"]!)["1"]!)["deck"] =
            SimulationTestData.Deck("hq", "tank", "bunker", "jeep");
        Simulation sim = AITestData.NewMatch(match);
        AIGoal capture = sim.Players![0].ai!.GetGoal(AIGoal.Type.Capture)!;
        Assert.Null(capture.currentState);
        capture.Update(0, true);
        Assert.Equal(AIGoal.Priority.None, capture.priority);
    }
}
