/*
 * Runs complete AI matches and compares their outcomes. Run steps a simulation with no input until
 * an update carries the final statistics or the tick bound is reached, folding each update into a
 * hash on the way. The tests use that hash as a fingerprint: equal seeds must repeat it, different
 * seeds must change it.
 */
namespace Vornel.Sim.Tests;

/// <summary>Whole battles between AI players, without any client.</summary>
public class AIBattleTests
{
    internal struct Outcome
    {
        public int ticks;
        public int winner;
        public int completion;
        public ulong hash;
        public int plays;
    }

    /// <summary>
    /// A match that hits the bound undecided returns ticks equal to TickBound with winner and
    /// completion still zero, which is how callers recognise it.
    /// </summary>
    internal static Outcome Run(int perSide, int seed, int skill = 3)
    {
        Simulation sim = AITestData.NewMatch(AITestData.Match(perSide, seed, skill));
        EventStreamHash hash = new EventStreamHash();
        Outcome o = default;
        while (sim.Ticks < AITestData.TickBound)
        {
            SimulationUpdate u = sim.Update(null);
            hash.Add(u);
            List<PlayerAction> actions = u.GetActions();
            for (int i = 0; i < actions.Count; i++)
            {
                if (actions[i].type == (int)PlayerAction.Type.Play)
                {
                    o.plays++;
                }
            }
            // Player statistics on the update mark the end of the match. The result is copied out
            // before Release, and the loop is left only after it, so the last update is released
            // as well.
            bool decided = u.playerStats != null;
            if (decided)
            {
                o.winner = u.winner;
                o.completion = u.compState;
            }
            u.Release();
            if (decided)
            {
                break;
            }
        }
        o.ticks = sim.Ticks;
        o.hash = hash.Value;
        sim.Destroy();
        return o;
    }

    [Theory]
    [InlineData(1, 11)]
    [InlineData(1, 12)]
    [InlineData(2, 11)]
    [InlineData(2, 12)]
    [InlineData(3, 11)]
    [InlineData(3, 13)]
    public void Battle_reaches_a_result_within_the_bound_and_the_same_seed_repeats_it(int perSide, int seed)
    {
        Outcome first = Run(perSide, seed);
        Assert.True(first.ticks < AITestData.TickBound, "no result by tick " + first.ticks);
        Assert.NotEqual(0, first.completion);
        Assert.True(first.plays > 0, "the AI never played");

        // Another battle in between leaves pools and memos in another state; the result must not change.
        Run(perSide == 3 ? 1 : perSide + 1, seed + 100, 4);
        // For the case (3, 11) the battle in between was one per side with seed 111 at skill 4.
        Outcome again = Run(perSide, seed);
        Assert.Equal(first.hash, again.hash);
        Assert.Equal(first.ticks, again.ticks);
        Assert.Equal(first.winner, again.winner);
        Assert.Equal(first.plays, again.plays);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Different_seeds_give_different_battles(int perSide)
    {
        // A set drops equal hashes, so three entries mean three different battles.
        HashSet<ulong> hashes = new HashSet<ulong>();
        for (int seed = 1; seed <= 3; seed++)
        {
            hashes.Add(Run(perSide, seed).hash);
        }
        Assert.Equal(3, hashes.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void Every_skill_plays_a_whole_battle(int skill)
    {
        Outcome o = Run(1, 5, skill);
        Assert.True(o.ticks < AITestData.TickBound);
        Assert.True(o.plays > 0);
    }
}
