/*
 * Checks how a squad derives its leader, shared targets and capture state from its members. The
 * answers follow the members' current hp and targets, so the tests change those fields directly
 * and ask again. Membership ends when the world destroys an entity, and the squad frees itself
 * with the last one. The last two tests follow the effect into the world's sight queries, where a
 * squad mate's target can be seen from further away.
 */
namespace Vornel.Sim.Tests;

public class SquadTests
{
    /// <summary>
    /// The rifles stand at x = 10, 13 and 16. The order in which they are added decides who leads.
    /// </summary>
    private static (WorldScene scene, Squad squad, List<Entity> members) ThreeRifles()
    {
        WorldScene s = new WorldScene();
        Squad squad = Squad.Create();
        List<Entity> members = new List<Entity>();
        for (int i = 0; i < 3; i++)
        {
            Entity e = s.Spawn("rifle", Team.TeamId.TeamA, 10 + 3 * i, 0);
            squad.AddMember(e);
            members.Add(e);
        }
        return (s, squad, members);
    }

    [Fact]
    public void LeaderIsTheFirstLivingMemberAndIsLeaderAnswersForTheOthers()
    {
        (WorldScene _, Squad squad, List<Entity> m) = ThreeRifles();
        Assert.Same(m[0], squad.Leader);
        Assert.Same(squad, m[1].squad);
        // Setting hp to 0 is enough: the dead member stays in the world, but leadership and the
        // count pass over it.
        m[0].hp = 0;
        Assert.Same(m[1], squad.Leader);
        Assert.Equal(2, squad.MemberCount);
        // Kept as the movement and the AI expect it: false for the leader, true for followers.
        Assert.False(squad.IsLeader(m[1]));
        Assert.True(squad.IsLeader(m[2]));
        // The leader is now m[1] at x = 13 and m[2] stands at 16. The squared distance is 9, which
        // is 9 × 65536 = 589824 in raw units.
        Assert.Equal(Fixed.CreateRaw(589824), squad.DistanceSquaredFromLeader(m[2]));
        m[1].hp = 0;
        m[2].hp = 0;
        Assert.True(squad.IsDead);
        Assert.Null(squad.Leader);
        Assert.False(squad.IsLeader(m[2]));
        Assert.Equal(FixedV3.ORIGIN, squad.LeaderPosition);
        Assert.Equal(Fixed.ZERO, squad.DistanceSquaredFromLeader(m[2]));
    }

    [Fact]
    public void SquadReturnsToItsPoolWhenTheLastMemberLeaves()
    {
        (WorldScene s, Squad squad, List<Entity> m) = ThreeRifles();
        Entity stranger = s.Spawn("rifle", Team.TeamId.TeamB, 0, 5);
        // Removing an entity that was never a member must leave the count and the entity's own
        // squad field as they were.
        squad.RemoveMember(stranger);
        Assert.Equal(3, squad.MemberCount);
        Assert.Null(stranger.squad);
        // Destroying a member takes it out of the squad, and the squad stays in use until the
        // third one goes.
        s.world.DestroyEntity(m[0]);
        s.world.DestroyEntity(m[1]);
        Assert.False(squad.IsFree);
        Assert.Equal(1, squad.MemberCount);
        s.world.DestroyEntity(m[2]);
        Assert.True(squad.IsFree);
        Assert.True(squad.IsDead);
    }

    [Fact]
    public void SharedTargetsComeFromOtherLivingMembers()
    {
        (WorldScene s, Squad squad, List<Entity> m) = ThreeRifles();
        Entity enemy = s.Spawn("rifle", Team.TeamId.TeamB, -20, 0);
        Entity far = s.Spawn("tank", Team.TeamId.TeamB, -80, 0);
        Assert.Null(squad.FindEngagedTarget(m[0]));
        m[2].attackTargets[2] = new EntityReference(enemy);
        Assert.Same(enemy, squad.FindEngagedTarget(m[0]));
        // A member's own target does not count for itself.
        Assert.Null(squad.FindEngagedTarget(m[2]));
        // The first other member that only walks somewhere ends the common search, before the attacker.
        m[1].moveTargets[1] = new Entity.MoveTargetInfo { entityRef = new EntityReference(far), distanceSqr = 100 };
        Assert.Same(far, squad.FindCommonTarget(m[0]));
        // The engaged search looks at attack targets alone, so m[1]'s walk does not stop it from
        // reaching m[2]'s target.
        Assert.Same(enemy, squad.FindEngagedTarget(m[0]));
        // A member whose attack targets are all dead is passed over, not asked for its move targets.
        m[1].attackTargets[1] = new EntityReference(enemy);
        enemy.hp = 0;
        // Both m[1] and m[2] attack the dead enemy, so both are passed over, even though m[1]'s
        // move target is still alive.
        Assert.Null(squad.FindCommonTarget(m[0]));
    }

    [Fact]
    public void CapturingAndWiderSightOfTheEngagedTarget()
    {
        (WorldScene s, Squad squad, List<Entity> m) = ThreeRifles();
        Assert.False(squad.IsCapturing);
        m[2].currentCapture = 5;
        Assert.True(squad.IsCapturing);
        // The capture is m[2]'s, yet m[0] answers true as well, because it asks for the whole
        // squad.
        Assert.True(m[0].IsCapturing);
        m[2].hp = 0;
        Assert.False(squad.IsCapturing);
        // Brings the member back to life without its capture, so that the sight checks below start
        // from a plain squad.
        m[2].hp = 1;
        m[2].currentCapture = 0;

        // Reach 20 sees a target at 22 only once a squad mate is fighting it (× 1.25 = 25).
        Entity enemy = s.Spawn("rifle", Team.TeamId.TeamB, 10 - 22, 0);
        World.AttackReach reach = new World.AttackReach { rangeMin = Fixed.ZERO, rangeMax = Fixed.Create(18), cosMaxAngle = Fixed.ONE };
        s.BeginTick();
        // Moves well past the tick at which the spawned units become visible, which leaves
        // distance as the reason for a refusal.
        s.context.ticks = 100;
        FixedV3 west = FixedV3.Create(Fixed.MINUS_ONE, Fixed.ZERO, Fixed.ZERO);
        Assert.False(s.world.EntityIsVisible(m[0], enemy, reach, west, true, false, out _, out _));
        m[1].attackTargets[2] = new EntityReference(enemy);
        Assert.True(s.world.EntityIsVisible(m[0], enemy, reach, west, true, false, out _, out _));
        s.EndTick();
    }

    private sealed class AnyUnit : World.ITargetPriorities
    {
        public int GetTargetPriority(Entity.Type type) => 1;
    }

    [Fact]
    public void TheSearchSeesOnlyTheEngagedTargetFurther()
    {
        (WorldScene s, Squad _, List<Entity> m) = ThreeRifles();
        Entity engaged = s.Spawn("rifle", Team.TeamId.TeamB, 10 - 22, 0);
        // Also 22 away from m[0], but to the side. Both enemies are equally far, so being engaged
        // is the one thing that tells them apart.
        Entity other = s.Spawn("rifle", Team.TeamId.TeamB, 10, 22);
        // Detection reaches 18 with the beholder's vision: 22 only for what a squad mate fights (× 1.25).
        World.AttackReach reach = new World.AttackReach { rangeMax = Fixed.Create(18) - m[0].vision, cosMaxAngle = Fixed.ONE };
        FixedV3 west = FixedV3.Create(Fixed.MINUS_ONE, Fixed.ZERO, Fixed.ZERO);
        World.EntityFilter enemies = e => e.team.id == Team.TeamId.TeamB;
        s.BeginTick();
        s.context.ticks = 100;
        Assert.Empty(s.world.GetVisibleEntities(m[0], reach, new AnyUnit(), west, enemies));
        m[1].attackTargets[2] = new EntityReference(engaged);
        List<EntityDistance> seen = s.world.GetVisibleEntities(m[0], reach, new AnyUnit(), west, enemies);
        Assert.Equal(engaged.Id, Assert.Single(seen).entityRef.Id);
        // Moving the mate's attention to the other enemy moves the wider sight with it, and the
        // first enemy drops out again.
        m[1].attackTargets[2] = new EntityReference(other);
        Assert.Equal(other.Id, Assert.Single(s.world.GetVisibleEntities(m[0], reach, new AnyUnit(), west, enemies)).entityRef.Id);
        s.EndTick();
    }
}
