/*
 * Compares a spatial index over rectangles with a plain overlap test, using random extents and
 * queries from fixed seeds. The index is filled between Begin and End, and then Query marks list
 * positions that Next and Marks read back. A query may mark too much but must not miss an extent
 * that it meets. Drop then thins out the marks of the latest query by group.
 */
namespace Vornel.Sim.Tests;

public class StripIndexTests
{
    private static List<int> Walk(StripIndex index)
    {
        List<int> marked = new List<int>();
        // Next returns the first mark at or after its argument, and a negative number when none is
        // left. Going on from i + 1 keeps the walk from finding the same mark again.
        for (int i = index.Next(0); i >= 0; i = index.Next(i + 1))
        {
            marked.Add(i);
        }
        return marked;
    }

    private static List<int> WalkByWord(StripIndex index)
    {
        List<int> marked = new List<int>();
        for (int w = 0; w < index.Words; w++)
        {
            // Clearing the lowest set bit each round visits the marks in rising order: 12 & 11
            // leaves 8. Bit 2 of word 1 is position 66. The test is for != 0 because a mark in bit
            // 63 makes the word negative.
            for (long m = index.Marks(w); m != 0; m &= m - 1)
            {
                marked.Add(64 * w + System.Numerics.BitOperations.TrailingZeroCount(m));
            }
        }
        return marked;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(64, 3)]
    [InlineData(65, 4)]
    [InlineData(200, 5)]
    public void AQueryMarksEveryExtentItMeetsInListOrder(int count, int seed)
    {
        // Extents of every size (points, wide boxes, some beyond the bounds of the strips), on a room too small at first.
        Random rng = new Random(seed);
        long[,] ext = new long[count, 4];
        int[] group = new int[count];
        StripIndex index = new StripIndex(new long[8]);
        index.Begin(count, -5_000_000, 3_000_000, -1_000, 900_000);
        for (int i = 0; i < count; i++)
        {
            long x = rng.NextInt64(-6_000_000, 4_000_000);
            long z = rng.NextInt64(-200_000, 1_000_000);
            long w = rng.Next(4) == 0 ? 0 : rng.NextInt64(0, 3_000_000);
            long d = rng.Next(4) == 0 ? 0 : rng.NextInt64(0, 300_000);
            ext[i, 0] = x;
            ext[i, 1] = x + w;
            ext[i, 2] = z;
            ext[i, 3] = z + d;
            group[i] = rng.Next(StripIndex.GROUPS);
            // An extent without width and depth goes in through AddPoint, which takes the group
            // along. The others need the separate AddToGroup call.
            if (w == 0 && d == 0)
            {
                index.AddPoint(i, x, z, group[i]);
            }
            else
            {
                index.Add(i, ext[i, 0], ext[i, 1], ext[i, 2], ext[i, 3]);
                index.AddToGroup(i, group[i]);
            }
        }
        index.End();
        int skipped = 0;
        for (int q = 0; q < 300; q++)
        {
            long x = rng.NextInt64(-7_000_000, 5_000_000);
            long z = rng.NextInt64(-300_000, 1_100_000);
            long hx = x + rng.NextInt64(0, 2_000_000);
            long hz = z + rng.NextInt64(0, 400_000);
            index.Query(x, hx, z, hz);
            List<int> marked = Walk(index);
            Assert.Equal(marked, WalkByWord(index));
            Assert.All(marked, i => Assert.InRange(i, 0, count - 1));
            for (int i = 1; i < marked.Count; i++)
            {
                // Strictly rising positions also rule out a position that is reported twice.
                Assert.True(marked[i - 1] < marked[i]);
            }
            HashSet<int> set = new HashSet<int>(marked);
            for (int i = 0; i < count; i++)
            {
                bool meets = ext[i, 0] <= hx && ext[i, 1] >= x && ext[i, 2] <= hz && ext[i, 3] >= z;
                // Edges that merely touch count as meeting. The check runs one way, since a marked
                // extent that does not meet the rectangle is allowed.
                Assert.True(!meets || set.Contains(i), "missed position " + i);
                skipped += set.Contains(i) ? 0 : 1;
            }
            if (marked.Count > 0)
            {
                // Next from inside the marks starts at the first one at or after it.
                int from = marked[marked.Count / 2];
                Assert.Equal(from, index.Next(from));
                Assert.Equal(marked.Count / 2 + 1 < marked.Count ? marked[marked.Count / 2 + 1] : -1, index.Next(from + 1));
            }
            int g = rng.Next(StripIndex.GROUPS);
            bool keep = rng.Next(2) == 0;
            // With keep true the marks of group g stay and the rest go, and with keep false it is
            // the reverse. It comes last because it alters the marks, which the next Query has to
            // set afresh.
            index.Drop(g, keep);
            Assert.Equal(marked.FindAll(i => (group[i] == g) == keep), Walk(index));
        }
        if (count >= 64)
        {
            // The strips leave out most of what a small rectangle does not meet.
            Assert.True(skipped > 100 * count, "skipped " + skipped);
        }
    }
}
