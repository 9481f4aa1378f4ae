/*
 * Checks Pool through the text it prints, the order in which it hands objects back, and how
 * Reserve grows and shrinks it. The text gives free objects/maximum, then counts of allocations
 * (a), instantiations (i), releases (r) and discards (d). Tests take objects with Alloc, return
 * them with Release and compare that one string, which pins the whole bookkeeping at once. New
 * pools also enter the shared list Utils.pools, so checks on it are relative to its size
 * beforehand.
 */
namespace Vornel.Sim.Tests;

public class PoolTests
{
    // Named like a pooled class of the simulation so that the pool's text is the one the game prints.
    private sealed class Attack : Pooled
    {
        /// <summary>
        /// Runs on across the tests of this class without a reset, so serials are only meaningful
        /// compared with each other.
        /// </summary>
        public static int made;
        public readonly int serial = ++made;
        public int preReleases;

        public override void PreRelease()
        {
            preReleases++;
        }
    }

    [Fact]
    public void CountersAndTextFollowAllocAndRelease()
    {
        Pool<Attack> pool = new Pool<Attack>(2, 1);
        // Prefilling counts as one allocation and one release per object, hence a:1 and r:1 before
        // anything is taken.
        Assert.Equal("Pool<Attack> 1/2, a:1 i:1 r:1 d:0", pool.ToString());
        Attack a = pool.Alloc(false);
        Attack b = pool.Alloc(false);
        Attack c = pool.Alloc(false);
        a.Release();
        b.Release();
        c.Release();
        // One take reuses the prefilled object, so four allocations need three instantiations. The
        // third release finds two objects already free, the maximum, and becomes the discard.
        Assert.Equal("Pool<Attack> 2/2, a:4 i:3 r:4 d:1", pool.ToString());
        // A discarded object is still marked free, although the pool no longer holds it.
        Assert.True(c.IsFree);
        Assert.Contains(pool.ToString() + "\n", Utils.PoolStats());
    }

    [Fact]
    public void ReuseIsFirstInFirstOut()
    {
        Pool<Attack> pool = new Pool<Attack>(-1, 0);
        Attack a = pool.Alloc(false);
        Attack b = pool.Alloc(false);
        Attack c = pool.Alloc(false);
        b.Release();
        c.Release();
        a.Release();
        Assert.Same(b, pool.Alloc(false));
        Assert.Same(c, pool.Alloc(false));
        Attack again = pool.Alloc(false);
        Assert.Same(a, again);
        Assert.False(again.IsFree);
        Assert.Equal(1, a.preReleases);
    }

    /// <summary>
    /// The initial objects pass through release too, so a maximum of 0 discards them at once: two
    /// prefilled plus one taken give a, i, r and d of 3.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 3, "Pool<Attack> 2/2, a:4 i:3 r:4 d:1")]
    [InlineData(-1, 3, 10, "Pool<Attack> 10/inf, a:13 i:10 r:13 d:0")]
    [InlineData(8, 0, 0, "Pool<Attack> 0/8, a:0 i:0 r:0 d:0")]
    [InlineData(0, 2, 1, "Pool<Attack> 0/0, a:3 i:3 r:3 d:3")]
    [InlineData(1, 1, 2, "Pool<Attack> 1/1, a:3 i:2 r:3 d:1")]
    public void TextAfterTakingAndReturningEverything(int maximumSize, int initialSize, int taken, string expected)
    {
        Pool<Attack> pool = new Pool<Attack>(maximumSize, initialSize);
        List<Attack> objects = new List<Attack>();
        for (int i = 0; i < taken; i++)
        {
            objects.Add(pool.Alloc(false));
        }
        foreach (Attack a in objects)
        {
            a.Release();
        }
        Assert.Equal(expected, pool.ToString());
    }

    [Fact]
    public void SecondReleaseIsCountedAndIgnored()
    {
        Pool<Attack> pool = new Pool<Attack>(8, 0);
        Attack a = pool.Alloc(false);
        a.Release();
        a.Release();
        Assert.Equal(1, a.preReleases);
        // The second release raises r to 2 but skips PreRelease and adds no second free entry;
        // otherwise two callers could be handed the same object.
        Assert.Equal("Pool<Attack> 1/8, a:1 i:1 r:2 d:0", pool.ToString());
        Assert.Same(a, pool.Alloc(false));
        Assert.Equal(0, pool.FreeCount);
    }

    [Fact]
    public void ForcedInstantiationIgnoresFreeObjects()
    {
        // Both prefilled objects stay free because Alloc(true) makes a third. Once released, that
        // one joins them like any other.
        Pool<Attack> pool = new Pool<Attack>(8, 2);
        Attack fresh = pool.Alloc(true);
        Assert.Equal(2, pool.FreeCount);
        Assert.Equal("Pool<Attack> 2/8, a:3 i:3 r:2 d:0", pool.ToString());
        fresh.Release();
        Assert.Equal(3, pool.FreeCount);
    }

    [Fact]
    public void EveryPoolRegistersItselfInOrder()
    {
        int before = Utils.pools.Count;
        Pool<Attack> first = new Pool<Attack>(1, 0);
        Pool<Attack> second = new Pool<Attack>(1, 0);
        Assert.Same(first, Utils.pools[before]);
        Assert.Same(second, Utils.pools[before + 1]);
    }

    /// <summary>
    /// The target is what the pool has made minus what it has discarded. For { 6, 0, 6 }: six are
    /// made, two are dropped at the constructor's maximum of 4, then two more are made, giving i:8
    /// and d:2.
    /// </summary>
    [Theory]
    // Raised: the maximum follows the count, and objects are made until the pool has made that many.
    [InlineData(4, 1, 0, new[] { 6 }, "Pool<Attack> 6/6, a:6 i:6 r:6 d:0")]
    // Objects taken out count as made, and come back without discards under the raised maximum.
    [InlineData(2, 0, 5, new[] { 5 }, "Pool<Attack> 5/5, a:5 i:5 r:5 d:0")]
    [InlineData(4, 1, 3, new[] { 6 }, "Pool<Attack> 6/6, a:7 i:6 r:7 d:0")]
    // The same count again makes nothing.
    [InlineData(4, 0, 0, new[] { 6, 6 }, "Pool<Attack> 6/6, a:6 i:6 r:6 d:0")]
    // Lowered: never below the constructor's maximum; the free objects past it are let go.
    [InlineData(4, 0, 0, new[] { 2 }, "Pool<Attack> 2/4, a:2 i:2 r:2 d:0")]
    [InlineData(4, 0, 0, new[] { 6, 2 }, "Pool<Attack> 4/4, a:6 i:6 r:6 d:2")]
    // What was let go is made again for a higher count.
    [InlineData(4, 0, 0, new[] { 6, 0, 6 }, "Pool<Attack> 6/6, a:8 i:8 r:8 d:2")]
    // A pool without a maximum keeps everything.
    [InlineData(-1, 0, 0, new[] { 6, 2 }, "Pool<Attack> 6/inf, a:6 i:6 r:6 d:0")]
    public void ReserveSizesThePool(int maximumSize, int initialSize, int takenOut, int[] counts, string expected)
    {
        Pool<Attack> pool = new Pool<Attack>(maximumSize, initialSize);
        List<Attack> outside = new List<Attack>();
        for (int i = 0; i < takenOut; i++)
        {
            outside.Add(pool.Alloc(false));
        }
        foreach (int count in counts)
        {
            pool.Reserve(count);
        }
        foreach (Attack a in outside)
        {
            a.Release();
        }
        Assert.Equal(expected, pool.ToString());
    }

    [Fact]
    public void ReserveKeepsFirstInFirstOut()
    {
        Pool<Attack> pool = new Pool<Attack>(2, 0);
        Attack a = pool.Alloc(false);
        Attack b = pool.Alloc(false);
        b.Release();
        a.Release();
        // Made behind the free objects, in the order made.
        pool.Reserve(4);
        Assert.Same(b, pool.Alloc(false));
        Assert.Same(a, pool.Alloc(false));
        Attack c = pool.Alloc(false);
        Attack d = pool.Alloc(false);
        Assert.True(c.serial < d.serial && a.serial < c.serial && b.serial < c.serial);
        Assert.Equal(0, pool.FreeCount);
        // Lowered: the objects kept come back in release order.
        c.Release();
        a.Release();
        d.Release();
        b.Release();
        // The maximum falls back to 2, so the two longest free, c and a, are dropped, and d and b
        // remain.
        pool.Reserve(0);
        Assert.Equal(2, pool.FreeCount);
        Assert.Same(d, pool.Alloc(false));
        Assert.Same(b, pool.Alloc(false));
        Assert.Equal("Pool<Attack> 0/2, a:10 i:4 r:8 d:2", pool.ToString());
    }

    [Fact]
    public void AWarmTakeAndReleaseAllocatesNothing()
    {
        Pool<Attack> pool = new Pool<Attack>(4, 2);
        // One round before measuring keeps first-use costs out of the measured loop.
        pool.Alloc(false).Release();
        Assert.Equal(0, SteadyAllocations.Of(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                pool.Alloc(false).Release();
            }
        }));
    }
}
