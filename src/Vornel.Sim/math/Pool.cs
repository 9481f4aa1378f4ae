using System.Collections.Generic;
using System.Runtime.CompilerServices;

namespace Vornel.Sim;

/// <summary>What a pooled object goes back to.</summary>
public abstract class PoolBase
{
    internal abstract void Return(Pooled e);
}

/// <summary>
/// The base of every pooled simulation object. A class rather than an interface: the pool's code is shared by all
/// its element types, and an interface call from shared code goes through the runtime's resolving stub, three
/// times for every release.
/// </summary>
public abstract class Pooled
{
    /// <summary>Own clean-up, run by the pool just before the object goes back to it.</summary>
    public virtual void PreRelease()
    {
    }

    // Set once by the pool that instantiated the object. A reference rather than a release closure: a delegate
    // and its closure per object were 88 bytes of every pooled object a live match holds.
    private PoolBase? _pool;

    /// <summary>Returns the object to the pool that made it.</summary>
    public void Release() => _pool!.Return(this);

    /// <summary>Whether the object came from a pool (and so goes back to one).</summary>
    public bool IsPooled => _pool != null;

    internal void SetPool(PoolBase pool) => _pool = pool;

    public bool IsFree { get; set; }
}

/// <summary>
/// First-in first-out object pool. Objects come back in release order so that which instance is
/// reused never depends on anything but the order of work; callers reset what they take.
/// </summary>
public sealed class Pool<T> : PoolBase where T : Pooled, new()
{
    // A queue is a ring buffer: first in, first out at O(1) per take. It has room for every object the pool
    // keeps, so that a release never grows it mid-tick.
    private readonly Queue<T> _free;
    private int _allocations;
    private int _instantiations;
    private int _releases;
    private int _discards;
    private readonly int _baseMaximum;
    private int _maximumSize;

    public Pool(int maximumSize, int initialSize)
    {
        _baseMaximum = maximumSize;
        _maximumSize = maximumSize;
        _free = new Queue<T>(maximumSize >= 0 ? maximumSize : initialSize);
        for (int i = 0; i < initialSize; i++)
        {
            T e = Alloc(true);
            e.Release();
        }
        Utils.pools.Add(this);
    }

    internal int FreeCount => _free.Count;

    /// <summary>
    /// Keeps room for <paramref name="count"/> objects, for a thread that steps many simulations: the maximum
    /// becomes the larger of the constructor's and the count, and objects are made up front until the pool holds
    /// that many (those it discarded no longer count). A lower count lowers the maximum and lets go of the free
    /// objects past it, so that a thread does not keep the objects of battles it no longer steps.
    /// </summary>
    public void Reserve(int count)
    {
        if (_baseMaximum < 0)
        {
            _free.EnsureCapacity(count);
        }
        else
        {
            _maximumSize = System.Math.Max(_baseMaximum, count);
            _free.EnsureCapacity(_maximumSize);
            while (_free.Count > _maximumSize)
            {
                _free.Dequeue();
                _discards++;
            }
        }
        while (_instantiations - _discards < count)
        {
            T e = Alloc(true);
            e.Release();
        }
    }

    public T Alloc(bool forceInstantiation)
    {
        _allocations++;
        if (!forceInstantiation && _free.Count > 0)
        {
            T e = _free.Dequeue();
            e.IsFree = false;
            return e;
        }
        return Instantiate();
    }

    private T Instantiate()
    {
        T created = new T();
        _instantiations++;
        created.SetPool(this);
        return created;
    }

    // Only objects this pool made are bound to it.
    internal override void Return(Pooled e) => Release(Unsafe.As<T>(e));

    public void Release(T e)
    {
        _releases++;
        if (e.IsFree)
        {
            return;
        }
        e.PreRelease();
        e.IsFree = true;
        if (_maximumSize >= 0 && _free.Count >= _maximumSize)
        {
            _discards++;
            return;
        }
        _free.Enqueue(e);
    }

    public override string ToString()
    {
        return Utils.Format("Pool<{0}> {1}/{2}, a:{3} i:{4} r:{5} d:{6}",
            typeof(T).Name, _free.Count, _maximumSize < 0 ? "inf" : _maximumSize.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _allocations, _instantiations, _releases, _discards);
    }
}
