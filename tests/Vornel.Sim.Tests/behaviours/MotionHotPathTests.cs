/*
 * Checks that a warmed-up tick of movement and thinking allocates no managed memory. The test sets
 * up a walker, a chaser, two projectiles and a contested supply point, runs them until pools and
 * lists have grown, then measures a stretch of ticks. LeanTick replaces the scene's own tick, so
 * the measurement has no event log in it.
 */
using static Vornel.Sim.Tests.BehaviourScene;

namespace Vornel.Sim.Tests;

public class MotionHotPathTests
{
    private static void LeanTick(BehaviourScene s)
    {
        // The update is created and released within each tick, so the zero below also demands that
        // Create can reuse a released one.
        SimulationUpdate u = SimulationUpdate.Create(4, 64);
        s.context.simUpdate = u;
        s.context.ticks++;
        u.ticks = s.context.ticks;
        s.world.MoveAllEntities();
        s.world.ThinkAllEntities();
        s.context.simUpdate = null;
        u.Release();
    }

    [Fact]
    public void AWarmTickOfWalkingChasingFlyingAndAContestedPointAllocatesNothing()
    {
        BehaviourScene s = new BehaviourScene(warmup: 0);
        s.AddEntity("walker", "infantry", ("behaviour2", BehaviourSlot("MTB")), ("accel", 20));
        s.AddEntity("chaser", "infantry", ("behaviour2", BehaviourSlot("MSIMR")));
        s.AddEntity("homer", "projectile", ("behaviour1", BehaviourSlot("TE")), ("behaviour2", BehaviourSlot("EC")),
            ("ttl", 1000000));
        s.AddEntity("lob", "projectile", ("behaviour1", BehaviourSlot("TG")), ("behaviour2", BehaviourSlot("ECNG")),
            ("ttl", 1000000), ("gravRatio", 0));
        s.AddEntity("supply", "world", ("behaviour1", BehaviourSlot("WFC", 10, 100, 1000)), ("mass", 0));
        s.attacks["boom"] = AttackRow(("type", "projectile"));
        Attack weapon = Attack.Create(s.context, "boom", 1);

        Entity walker = s.Spawn("walker", Team.TeamId.TeamA, 200, 0);
        Entity target = s.Spawn("rifle", Team.TeamId.TeamB, -250, -40);
        Entity chaser = s.Spawn("chaser", Team.TeamId.TeamA, 200, -40);
        // About 450 units apart, so at roughly one unit a tick the chaser is still walking when
        // the measurement ends.
        chaser.attackTargets[1] = new EntityReference(target);
        Entity homer = s.world.SpawnEntityAtPosition("homer", 1, s.playerA, FixedV3.Create(250, 50, 100),
            FixedV3.Create(Fixed.MINUS_ONE, Fixed.ZERO, Fixed.ZERO), Entity.Type.Infantry, -1, weapon, true, null, null);
        // The target is set before the behaviours start, so the homer has something to steer at
        // from its first state on.
        homer.attackTargets[1] = new EntityReference(target);
        homer.InitializeBehaviours();
        Entity lob = s.world.SpawnEntityAtPosition("lob", 1, s.playerA, FixedV3.Create(250, 60, 120),
            FixedV3.Create(Fixed.MINUS_ONE, Fixed.ZERO, Fixed.ZERO), Entity.Type.Infantry, -1, weapon, true, null, null);
        lob.moveTime = Fixed.Create(100000);
        lob.InitializeBehaviours();
        Entity point = s.world.SpawnEntityAtPosition("supply", 1, null, FixedV3.Create(0, 0, 100), FixedV3.AXIS_X,
            Entity.Type.Building, -1, null, false, null, null);
        point.InitializeBehaviours();
        // The point needs about 26 ticks to become free, which fits inside the 50 warm-up ticks.
        // After that the units at 2 and -2 keep it contested, and it has to look at both teams
        // every tick.
        WaitForCapture.ForceEnableSupplies(s.world, 0);
        s.Spawn("rifle", Team.TeamId.TeamA, 2, 100);
        s.Spawn("rifle", Team.TeamId.TeamB, -2, 100);

        // First runs may allocate, for instance when lists grow, so these ticks are left out of
        // the count.
        for (int i = 0; i < 50; i++)
        {
            LeanTick(s);
        }
        Assert.Equal("Move", walker.behaviours[1].CurrentStateName);
        Assert.Equal("Free", point.behaviours[1].CurrentStateName);
        Fixed x = walker.body.RootPosition.x;
        // Counts this thread only, so other tests running in parallel do not disturb it. Nothing
        // but LeanTick may stand between the two readings, since an assertion could allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            LeanTick(s);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // These checks show that the measured ticks did real work: the walker advanced, the chaser
        // is still moving and both projectiles are alive.
        Assert.True(walker.body.RootPosition.x < x);
        Assert.Equal("Move", chaser.behaviours[1].CurrentStateName);
        Assert.Equal(1, homer.hp);
        Assert.Equal(1, lob.hp);
        // Released last, because both projectiles were spawned with this attack.
        weapon.Release();
    }
}
