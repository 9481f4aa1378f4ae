/*
 * Tests each AI goal inside a real match by placing units, cards and ticks by hand and then
 * calling the goal's own methods. Match builds the simulation and Spawn puts units into it, which
 * also lets goals react to the spawn. Many tests replace the match generator just before the step
 * under test and then ask DrawsSince how many values were used, because the number of draws is
 * part of the behaviour that has to stay the same.
 */
namespace Vornel.Sim.Tests;

/// <summary>The eight goals: their targets, placements, memories and draws.</summary>
public class AIGoalsTests
{
    /// <summary>Steps taken by a generator that started from seed, given the value its next step gives.</summary>
    private static int DrawsSince(FixedRandom used, int seed)
    {
        // Takes one more value from the used generator and looks for it in a fresh one with the
        // same seed. A match at index k means k values had been drawn before, so an untouched
        // generator gives 0. The result is -1 when nothing matches within 10000 steps. The call
        // itself advances the generator, so a second call would count one more.
        Fixed next = used.Next();
        FixedRandom reference = new FixedRandom(seed);
        for (int k = 0; k < 10000; k++)
        {
            if (reference.Next() == next)
            {
                return k;
            }
        }
        return -1;
    }

    /// <summary>
    /// A given deck replaces the deck of every player, and it must be written into the match data
    /// before the simulation is created from it.
    /// </summary>
    private static Simulation Match(int skill, List<object?>? deck = null, int perSide = 1)
    {
        Dictionary<string, object?> match = AITestData.Match(perSide, 4, skill);
        if (deck != null)
        {
            foreach (object? entry in ((Dictionary<string, object?>)match["players"]!).Values)
            {
                ((Dictionary<string, object?>)entry!)["deck"] = deck;
            }
        }
        return AITestData.NewMatch(match);
    }

    private static Entity Spawn(Simulation sim, string uid, Player? p, int x, int z)
    {
        return sim.context.world.SpawnEntityAtPosition(uid, 1, p, FixedV3.Create(x, 0, z), FixedV3.AXIS_X,
            Entity.Type.World, 0, null, true, null, null);
    }

    [Fact]
    public void A_random_play_without_any_card_draws_the_two_positions_and_waits()
    {
        // A deck of nothing but the headquarters leaves the goal no card to play.
        Simulation sim = Match(0, SimulationTestData.Deck("hq"));
        AIGoal random = sim.Players![0].ai!.GetGoal(AIGoal.Type.Random)!;
        AIRandom.Idle idle = (AIRandom.Idle)random.currentState!;
        // Jumps straight to the tick the idle state had scheduled, so the play is due on the next
        // update.
        sim.context.ticks = idle._randomPlayAtTick;
        // Replaced after the match is built, so draws made during setup are not counted.
        sim.context.matchRng = new FixedRandom(99);
        random.Update(0, true);
        Assert.Equal(2, DrawsSince(sim.context.matchRng, 99));
        Assert.Equal("AIGoal::WaitForTime", random.currentState!.Name);
        Assert.Equal(AIGoal.Priority.None, random.priority);
    }

    [Fact]
    public void A_due_random_play_shuffles_draws_positions_flips_and_shuffles_again_without_a_reaction_delay()
    {
        Simulation sim = Match(3);
        AIPlayer ai = sim.Players![0].ai!;
        AIGoal random = ai.GetGoal(AIGoal.Type.Random)!;
        AIRandom.Idle idle = (AIRandom.Idle)random.currentState!;
        sim.context.ticks = idle._randomPlayAtTick;
        sim.Players[0].mp = 1000;
        sim.context.matchRng = new FixedRandom(5);
        random.Update(0, true);
        // Seven cards: six draws to shuffle them, two positions, one coin, then the chosen list's shuffle.
        int draws = DrawsSince(sim.context.matchRng, 5);
        int playable = 0;
        foreach (Card c in ai.cards)
        {
            playable += c.IsUnlocked && c.mp <= 1000 ? 1 : 0;
        }
        // The draw count below relies on this: a list of one card needs no draws to shuffle.
        Assert.Equal(1, playable);
        int unlockedNeedingMp = 0;
        foreach (Card c in ai.cards)
        {
            unlockedNeedingMp += c.IsUnlocked && c.mp > 1000 ? 1 : 0;
        }
        // Repeats the draws from the same seed to learn which list the coin picked. Six shuffle
        // draws and two positions make the eight skipped here, and the coin is the ninth. The
        // playable list then adds 0, while the list waiting for manpower adds its size less one.
        FixedRandom replay = new FixedRandom(5);
        for (int i = 0; i < 8; i++)
        {
            replay.Next();
        }
        bool playableChosen = replay.CoinFlip();
        Assert.Equal(9 + (playableChosen ? 0 : unlockedNeedingMp - 1), draws);
        Assert.Equal(AIGoal.Priority.Low, random.priority);
        Assert.StartsWith("AIGoal::", random.currentState!.Name);
    }

    /// <summary>
    /// The own end is at x = 275, so a larger x is further back. The leader stands at 185 with
    /// speed 2: a support of speed 1 starts behind it at 214, speeds from 1.5 to 3 start level, and
    /// speed 4 starts ahead at 155.
    /// </summary>
    [Theory]
    [InlineData(1, 214)]
    [InlineData(1.5, 185)]
    [InlineData(2, 185)]
    [InlineData(3, 185)]
    [InlineData(4, 155)]
    public void Push_supports_start_behind_level_with_or_beyond_the_leader_by_speed(double supportSpeed, int x)
    {
        Simulation sim = Match(3);
        Player p = sim.Players![0];
        AIPush push = (AIPush)p.ai!.GetGoal(AIGoal.Type.Push)!;
        Entity leader = Spawn(sim, "tank", p, 185, 0);
        leader.engageSpeed = 2;
        push.pushLeader = new EntityReference(leader);
        // A null uid says the leader is no longer awaited, so the leader's position is used;
        // setting it again below sends the card back to the own end.
        push.pushLeaderUid = null;
        Card support = p.ai.cards.Find(c => c.uid == "rifle")!;
        support.entSpeed = Fixed.CreateRaw((long)(supportSpeed * 65536));
        Assert.Equal(275, sim.context.world.lengthHalf.ToInt());
        Assert.Equal(x, push.FindXPosForPush(support));
        // Without a card, or before the leader has spawned, a push card starts at the own end.
        Assert.Equal(275, push.FindXPosForPush(null));
        push.pushLeaderUid = "tank";
        Assert.Equal(275, push.FindXPosForPush(support));
    }

    [Fact]
    public void Only_the_first_spawn_in_the_push_lane_counts_and_the_leader_is_remembered()
    {
        Simulation sim = Match(3);
        Player p = sim.Players![0];
        AIPush push = (AIPush)p.ai!.GetGoal(AIGoal.Type.Push)!;
        Card tank = p.cards["tank"];
        Card rifle = p.cards["rifle"];
        push.currentPush.Clear();
        push.currentPush.Add(tank);
        push.currentPush.Add(rifle);
        push.currentPushLane = 100;
        push.pushLeaderUid = "tank";
        push.nextPushUid = "tank";
        // This tank is the awaited card but lands at z = -100, away from the push lane at 100, so
        // the push keeps both cards.
        Spawn(sim, "tank", p, 200, -100);
        Assert.Equal(2, push.currentPush.Count);
        // At z = 90 the spawn counts for lane 100. It becomes the leader, clears both awaited uids
        // and takes its card off the push, so the tank at 95 changes nothing.
        Entity leader = Spawn(sim, "tank", p, 200, 90);
        Spawn(sim, "tank", p, 200, 95);
        Assert.Same(leader, push.pushLeader.Ref);
        Assert.Null(push.pushLeaderUid);
        Assert.Null(push.nextPushUid);
        Assert.Same(rifle, Assert.Single(push.currentPush));
    }

    [Fact]
    public void Turtle_with_every_lane_held_stays_idle_without_drawing_and_frees_a_lane_when_its_unit_dies()
    {
        Simulation sim = Match(1);
        Player p = sim.Players![0];
        AITurtle turtle = (AITurtle)p.ai!.GetGoal(AIGoal.Type.Turtle)!;
        List<Entity> holders = new List<Entity>();
        foreach (int lane in AILanes.TurtleLanes(sim.context.world))
        {
            // Set before each spawn so that the turtle goal takes the new bunker as its own and
            // records the lane it holds.
            turtle.currentDeploy = "bunker";
            holders.Add(Spawn(sim, "bunker", p, 100, lane));
        }
        Assert.Equal(5, turtle.goalData.Count);
        sim.context.matchRng = new FixedRandom(17);
        // Zero is the answer for no free lane, and it is given before any random value is drawn.
        Assert.Equal(FixedV3.ZERO, turtle.FindDeployPosition());
        Assert.Equal(0, DrawsSince(sim.context.matchRng, 17));

        // A holder with no health no longer blocks its lane, even though its entry was never
        // removed by the test.
        holders[3].hp = 0;
        sim.context.matchRng = new FixedRandom(17);
        FixedV3 pos = turtle.FindDeployPosition();
        // An x of one sets a found lane apart from the zero answer, which matters because the
        // middle lane also has z = 0. The four draws are what shuffling five lanes costs.
        Assert.Equal(Fixed.ONE, pos.x);
        Assert.Equal(AILanes.TurtleLanes(sim.context.world)[3], pos.z.ToInt());
        Assert.Equal(4, DrawsSince(sim.context.matchRng, 17));
    }

    /// <summary>
    /// Higher threats are forgotten sooner. Values outside 1 to 6 add no time, so their memory
    /// expires at the current tick, 500.
    /// </summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 5)]
    [InlineData(3, 4)]
    [InlineData(4, 3)]
    [InlineData(5, 2)]
    [InlineData(6, 1)]
    [InlineData(0, 0)]
    [InlineData(7, 0)]
    public void Counter_memory_lasts_by_threat_value(int threatValue, int seconds)
    {
        Simulation sim = Match(3);
        sim.context.ticks = 500;
        Assert.Equal(500 + sim.context.SecondsToTicks(seconds), AICounter.CounteredEntity.GetExpireAt(sim.context, threatValue));
    }

    [Fact]
    public void Counter_answers_squad_followers_but_not_their_leader_as_the_inverted_leader_test_says()
    {
        Simulation sim = Match(3);
        Player enemy = sim.Players![1];
        Team other = sim.Players[0].ai!.OtherTeam;
        Entity lone = Spawn(sim, "rifle", enemy, -100, 0);
        Entity leader = Spawn(sim, "rifle", enemy, -100, 10);
        Entity follower = Spawn(sim, "rifle", enemy, -100, 20);
        Squad squad = Squad.Create();
        squad.AddMember(leader);
        squad.AddMember(follower);
        Dictionary<int, object?> memory = new Dictionary<int, object?>();
        Assert.True(AICounter.IsCandidate(lone, other, memory));
        Assert.Same(leader, squad.Leader);
        Assert.False(AICounter.IsCandidate(leader, other, memory));
        Assert.True(AICounter.IsCandidate(follower, other, memory));
        // The entity's id as a key is enough to rule it out; the stored value here is a plain 1.
        memory[lone.Id] = 1;
        Assert.False(AICounter.IsCandidate(lone, other, memory));
        // A unit of the AI's own side fails because the team passed in is the opposing one.
        Assert.False(AICounter.IsCandidate(Spawn(sim, "rifle", sim.Players[0], 100, 0), other, memory));
    }

    [Fact]
    public void Defend_values_attackers_of_the_headquarters_by_its_health_and_of_towers_at_three()
    {
        Simulation sim = Match(2);
        // Runs past the warm-up first, so that the bases exist for FindBases to collect.
        SimulationTestData.RunTo(sim, AITestData.Warmup + 2);
        Player self = sim.Players![0];
        AIDefend defend = (AIDefend)self.ai!.GetGoal(AIGoal.Type.Defend)!;
        Assert.True(defend.FindBases());
        Entity hq = self.hq.Ref!;
        Entity tower = defend._towers[0].Ref!;
        Entity attacker = Spawn(sim, "rifle", sim.Players[1], 0, 0);
        // A lone rifle weighs 1 + 1: threat value 0.
        attacker.attackTargets[1] = new EntityReference(tower);
        Assert.True(defend.IsTargetingBase(attacker));
        // The attacker's own threat value is 0, so the figures show the base's part alone: 3 for a
        // tower, 4 for the headquarters, 5 once its health is below the second cached level, 6
        // below the first, and 7 in overtime.
        Assert.Equal(3, defend.CalculateDefensiveThreatValue(attacker));
        attacker.attackTargets[1] = new EntityReference(hq);
        Assert.Equal(4, defend.CalculateDefensiveThreatValue(attacker));
        hq.hp = defend._cachedBaseHealths[1] - 1;
        Assert.Equal(5, defend.CalculateDefensiveThreatValue(attacker));
        hq.hp = defend._cachedBaseHealths[0] - 1;
        Assert.Equal(6, defend.CalculateDefensiveThreatValue(attacker));
        sim.context.isOvertime = true;
        Assert.Equal(7, defend.CalculateDefensiveThreatValue(attacker));
        attacker.attackTargets.Clear();
        Assert.False(defend.IsTargetingBase(attacker));
    }

    [Fact]
    public void Defend_memory_expires_at_the_tick_count_of_one_second_itself_as_the_rule_says()
    {
        Simulation sim = Match(2);
        SimulationTestData.RunTo(sim, AITestData.Warmup + 2);
        AIDefend defend = (AIDefend)sim.Players![0].ai!.GetGoal(AIGoal.Type.Defend)!;
        AIDefend.Idle idle = (AIDefend.Idle)defend.currentState!;
        Entity attacker = Spawn(sim, "rifle", sim.Players[1], 0, 0);
        // The idle state writes into the goal's shared goalData under the attacker's id, which is
        // where the next line reads it.
        idle.AddDefendedThreat(new EntityReference(attacker));
        AIDefend.DefendedEntity d = (AIDefend.DefendedEntity)defend.goalData[attacker.Id]!;
        Assert.Equal(sim.context.SecondsToTicks(1), d.expireAt);
    }

    [Fact]
    public void Attack_chooses_the_weakest_headquarters_and_the_earlier_member_on_equal_health()
    {
        Simulation sim = Match(3, perSide: 2);
        SimulationTestData.RunTo(sim, AITestData.Warmup + 2);
        Player self = sim.Players![0];
        AIAttack.Idle idle = new AIAttack.Idle();
        ProbeGoal host = new ProbeGoal(self.ai!, AIGoal.Type.Attack);
        // The idle state needs a goal to reach the AI player and its enemies, so a probe goal
        // hosts it.
        host.Start(idle, false);
        List<Player> enemies = self.ai!.OtherTeam.members;
        Assert.Same(enemies[0].hq.Ref, idle.FindWeakestBaseToAttack());
        // One point less is enough to move the choice to the second enemy. Once both have no
        // health there is no base left to attack.
        enemies[1].hq.Ref!.hp -= 1;
        Assert.Same(enemies[1].hq.Ref, idle.FindWeakestBaseToAttack());
        enemies[0].hq.Ref!.hp = 0;
        enemies[1].hq.Ref!.hp = 0;
        Assert.Null(idle.FindWeakestBaseToAttack());
    }

    /// <summary>
    /// Probabilities are raw fixed-point values with 65536 as one: 6553 is a tenth, 3276 a
    /// twentieth and 655 a hundredth. A raw value of 0 means the event is not worth a message.
    /// </summary>
    public static IEnumerable<object?[]> MessageCases => new[]
    {
        // spawned (true) or destroyed, type, own team, probability raw, angry (null: happy or laughing by a coin)
        new object?[] { true, Entity.Type.Tank, false, 6553, true },
        new object?[] { true, Entity.Type.Airplane, true, 6553, null },
        new object?[] { true, Entity.Type.Infantry, false, 0, null },
        new object?[] { false, Entity.Type.Building, true, 6553, true },
        new object?[] { false, Entity.Type.Building, false, 6553, null },
        new object?[] { false, Entity.Type.Tank, false, 3276, null },
        new object?[] { false, Entity.Type.Heavy, true, 655, true },
        new object?[] { false, Entity.Type.Projectile, true, 0, null },
    };

    [Theory]
    [MemberData(nameof(MessageCases))]
    public void Message_chances_after_spawns_and_losses(bool spawned, Entity.Type type, bool own, int raw, bool? angry)
    {
        Simulation sim = Match(0);
        Player self = sim.Players![0];
        AIMessage message = (AIMessage)self.ai!.GetGoal(AIGoal.Type.Message)!;
        Entity e = Spawn(sim, "rifle", own ? self : sim.Players[1], 0, 0);
        // The type is changed after the spawn and the handler is then called directly, so one
        // rifle can stand for each kind of unit.
        e.type = type;
        // Starting from one forces the handler to overwrite the value, even in the cases that
        // expect zero. The generator and tick are also set after the spawn, so whatever the spawn
        // itself triggered does not count.
        message._probability = Fixed.ONE;
        sim.context.matchRng = new FixedRandom(8);
        sim.context.ticks = 40;
        if (spawned)
        {
            message.OnEntitySpawned(e);
        }
        else
        {
            message.OnEntityDestroyed(e);
        }
        Assert.Equal(raw, message._probability.value);
        int draws = DrawsSince(sim.context.matchRng, 8);
        // Without a chance of a message no emote is drawn, so neither the send tick nor the emote
        // is checked.
        if (raw == 0)
        {
            Assert.Equal(0, draws);
            return;
        }
        Assert.Equal(40 + sim.context.MillisecondsToTicks(500), message._atTick);
        // Anger is fixed by the event and costs no draw, while the friendly emotes are picked by a
        // single coin flip.
        if (angry == true)
        {
            Assert.Equal(Player.Emotion.Angry, message._emote);
            Assert.Equal(0, draws);
        }
        else
        {
            Assert.NotEqual(Player.Emotion.Angry, message._emote);
            Assert.Equal(1, draws);
        }
    }
}
