/*
 * Proves that a warm tick of area damage and piercing shots allocates no memory. One scene holds a
 * burning area that outlasts the test and two targets with a million hp. LeanTick drives it first
 * to fill the pools, then again under the allocation counter.
 */
using static Vornel.Sim.Tests.BehaviourScene;

namespace Vornel.Sim.Tests;

public class AttackHotPathTests
{
    private static void LeanTick(BehaviourScene s, Attack gun, Entity shooter, Entity target, Attack.FireInfo fi)
    {
        SimulationUpdate u = SimulationUpdate.Create(4, 64);
        s.context.simUpdate = u;
        s.context.ticks++;
        s.world.MoveAllEntities();
        s.world.ThinkAllEntities();
        gun.Fire(shooter, target, fi);
        // Refilled after each shot, or 250 ticks would empty the clip.
        gun.clip = gun.clipSize;
        s.context.simUpdate = null;
        u.Release();
    }

    [Fact]
    public void AWarmTickOfAreaDamageAndShotsAllocatesNothing()
    {
        BehaviourScene s = new BehaviourScene();
        s.attacks["burn"] = AttackRow(("radius", 6), ("damage", 1), ("hasFalloff", true), ("isKnockBack", false));
        s.AddEntity("fire", "world", ("ttl", 1000000), ("behaviour1", BehaviourSlot("DOT", "burn")));
        s.AddEntity("wall", "infantry", ("hp", 1000000));
        Entity shooter = s.Spawn("rifle", Team.TeamId.TeamA, 10, 0);
        Entity target = s.Spawn("wall", Team.TeamId.TeamB, 0, 0);
        s.Spawn("wall", Team.TeamId.TeamB, 2, 2);
        s.Spawn("fire", Team.TeamId.TeamA, 1, 0);
        s.attacks["gun"] = AttackRow(("radius", 3), ("type", "piercing"));
        Attack gun = Attack.Create(s.context, "gun", 1);
        Attack.FireInfo fi = new Attack.FireInfo();
        // Warm-up: pools and lists grow here, outside the measured stretch.
        for (int i = 0; i < 50; i++)
        {
            LeanTick(s, gun, shooter, target, fi);
        }
        int hp = target.hp;
        long allocated = SteadyAllocations.Of(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                LeanTick(s, gun, shooter, target, fi);
            }
        });
        Assert.Equal(0, allocated);
        // The lost hp shows that the ticks dealt real damage, so zero allocations cannot come from
        // an idle scene.
        Assert.True(target.hp < hp);
        gun.Release();
    }
}
