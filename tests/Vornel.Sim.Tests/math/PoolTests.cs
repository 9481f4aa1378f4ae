using System.Collections.Generic;
using Vornel.Sim;

namespace Vornel.Sim.Tests;

public class PoolTests
{
    // Named like a pooled class of the simulation so that the pool's text is the one the game prints.
    private sealed class Attack : Pooled
    {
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
        Assert.Equal("Pool<Attack> 1/2, a:1 i:1 r:1 d:0", pool.ToString());
        Attack a = pool.Alloc(false);
        Attack b = pool.Alloc(false);
        Attack c = pool.Alloc(false);
        a.Release();
        b.Release();
        c.Release();
        Assert.Equal("Pool<Attack> 2/2, a:4 i:3 r:4 d:1", pool.ToString());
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
        Assert.Equal("Pool<Attack> 1/8, a:1 i:1 r:2 d:0", pool.ToString());
        Assert.Same(a, pool.Alloc(false));
        Assert.Equal(0, pool.FreeCount);
    }

    [Fact]
    public void ForcedInstantiationIgnoresFreeObjects()
    {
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

    [Fact]
    public void AWarmTakeAndReleaseAllocatesNothing()
    {
        Pool<Attack> pool = new Pool<Attack>(4, 2);
        pool.Alloc(false).Release();
        long before = System.GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            pool.Alloc(false).Release();
        }
        Assert.Equal(0, System.GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
