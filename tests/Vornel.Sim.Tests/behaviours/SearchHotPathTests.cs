/*
 * Checks that a weapon held in its Search state allocates nothing per tick. The test builds a
 * scout, with or without an enemy unit or headquarters, and steps the scene through LeanTick: 50
 * ticks to warm up, then 200 under SteadyAllocations. The closing asserts confirm the weapon was
 * still searching, so the zero was measured in the intended state.
 */
using static Vornel.Sim.Tests.WeaponKit;

namespace Vornel.Sim.Tests;

public class SearchHotPathTests
{
    private static void LeanTick(BehaviourScene s)
    {
        SimulationUpdate u = SimulationUpdate.Create(4, 64);
        s.context.simUpdate = u;
        s.context.ticks++;
        s.world.MoveAllEntities();
        s.world.ThinkAllEntities();
        s.context.simUpdate = null;
        u.Release();
    }

    [Theory]
    // searcher x, enemy x (0 for none), enemy HQ → what the search keeps finding
    [InlineData(0, 0, false)]
    [InlineData(0, -30, false)]
    [InlineData(-140, 0, true)]
    public void AWarmSearchThatCannotAttackAllocatesNothing(int x, int enemyX, bool hq)
    {
        BehaviourScene s = new BehaviourScene(warmup: 0);
        Define(s, "scout", "infantry", "SFTAA", new (string, object?)[] { ("vision", 15) });
        Entity scout = s.Spawn("scout", Team.TeamId.TeamA, x, 0);
        if (enemyX != 0)
        {
            Dummy(s, "target", "infantry", Team.TeamId.TeamB, enemyX, 0);
        }
        if (hq)
        {
            s.playerB.hq = new EntityReference(Dummy(s, "enemyhq", "base", Team.TeamId.TeamB, -260, 0));
        }
        for (int i = 0; i < 50; i++)
        {
            LeanTick(s);
        }
        long allocated = SteadyAllocations.Of(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                LeanTick(s);
            }
        });
        Assert.Equal(0, allocated);
        Assert.Equal("Search", Weapon(scout).CurrentStateName);
        // An enemy unit or a headquarters gives the scout somewhere to walk; the first case has
        // neither and must end without move targets.
        Assert.Equal(enemyX != 0 || hq, scout.HasMoveTargets);
    }
}
