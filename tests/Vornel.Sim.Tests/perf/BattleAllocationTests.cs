namespace Vornel.Sim.Tests;

/// <summary>
/// Whole AI battles on the pinned data set allocate nothing once they are under way: every tick after the first
/// plays, through overtime and the decision, takes all it needs from pools and room made up front.
/// </summary>
public class BattleAllocationTests
{
    private const int WarmTicks = 100;

    private struct Measure
    {
        public long allocated;
        public int measured;
        public int paused;
        public int ticks;
        public int completion;
    }

    /// <summary>
    /// Bytes the simulation allocates in its ticks after the first hundred. A tick during which the runtime
    /// paused the thread for a collection is left out: the collection itself shifts the thread's count.
    /// </summary>
    private static Measure Run(int perSide, int seed, int skill)
    {
        Simulation sim = new Simulation(1, PinnedTestData.StaticData());
        sim.InitializeMatch(AITestData.Match(perSide, seed, skill), false, false, null);
        Measure m = default;
        bool decided = false;
        while (!decided && sim.Ticks < AITestData.TickBound)
        {
            TimeSpan pausedBefore = GC.GetTotalPauseDuration();
            int collectionsBefore = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            SimulationUpdate u = sim.Update(null);
            long after = GC.GetAllocatedBytesForCurrentThread();
            bool pausedForGc = GC.CollectionCount(0) != collectionsBefore || GC.GetTotalPauseDuration() != pausedBefore;
            if (sim.Ticks > WarmTicks)
            {
                if (pausedForGc)
                {
                    m.paused++;
                }
                else
                {
                    m.allocated += after - before;
                    m.measured++;
                }
            }
            decided = u.playerStats != null;
            if (decided)
            {
                m.completion = u.compState;
            }
            u.Release();
        }
        m.ticks = sim.Ticks;
        sim.Destroy();
        return m;
    }

    [Theory]
    [InlineData(1, 1, 3)]
    [InlineData(3, 11, 3)]
    [InlineData(3, 20, 1)]
    public void A_whole_AI_battle_allocates_nothing_after_its_first_hundred_ticks(int perSide, int seed, int skill)
    {
        // The same battle once before: what the runtime does at the first run of some code is not the
        // simulation's doing.
        Run(perSide, seed, skill);
        Measure m = Run(perSide, seed, skill);
        // The simulation is deterministic: what it allocates, it allocates again in the same battle. The runtime
        // now and then charges the thread a one-off block at no fixed tick; a second run tells the two apart.
        long first = m.allocated;
        if (first != 0)
        {
            m = Run(perSide, seed, skill);
        }
        Assert.NotEqual(0, m.completion);
        Assert.True(m.measured > 10 * (m.paused + 1), "too many ticks interrupted by collections: " + m.paused);
        Assert.True(m.allocated == 0, "allocated " + first + " bytes, then " + m.allocated + " in the same battle again");
    }
}
