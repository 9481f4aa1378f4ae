using System.Collections.Generic;

namespace Vornel.Sim;

/// <summary>
/// A thread's store of the impulse arrays larger than a body's own, by power-of-two length from 16 to 1024. A body
/// in a crowd borrows one as its impulses outgrow what it holds and gives it back when it leaves the pool or is
/// made anew; some of each length are made up front, so that a crowd forming mid-battle allocates nothing.
/// </summary>
internal sealed class ImpulseArrays
{
    private const int SMALLEST_SHIFT = 4;
    private const int LARGEST_SHIFT = 10;
    // Arrays made up front per length (16, 32, 64, 128): enough for the crowd of a 3v3 overtime (one had seventeen
    // bodies of more than 32 impulses at once).
    private static readonly int[] MadeUpFront = { 64, 32, 24, 8 };

    private readonly Stack<RigidBody.Impulse[]>[] _free = new Stack<RigidBody.Impulse[]>[LARGEST_SHIFT - SMALLEST_SHIFT + 1];

    public ImpulseArrays()
    {
        for (int i = 0; i < _free.Length; i++)
        {
            int made = i < MadeUpFront.Length ? MadeUpFront[i] : 0;
            _free[i] = new Stack<RigidBody.Impulse[]>(made * 2);
            for (int n = 0; n < made; n++)
            {
                _free[i].Push(new RigidBody.Impulse[1 << (i + SMALLEST_SHIFT)]);
            }
        }
    }

    /// <summary>An array of at least <paramref name="length"/> impulses.</summary>
    public RigidBody.Impulse[] Rent(int length)
    {
        int shift = SMALLEST_SHIFT;
        while ((1 << shift) < length)
        {
            shift++;
        }
        if (shift > LARGEST_SHIFT)
        {
            return new RigidBody.Impulse[length];
        }
        Stack<RigidBody.Impulse[]> free = _free[shift - SMALLEST_SHIFT];
        return free.Count > 0 ? free.Pop() : new RigidBody.Impulse[1 << shift];
    }

    public void Return(RigidBody.Impulse[] array)
    {
        int shift = SMALLEST_SHIFT;
        while ((1 << shift) < array.Length)
        {
            shift++;
        }
        if ((1 << shift) == array.Length && shift <= LARGEST_SHIFT)
        {
            _free[shift - SMALLEST_SHIFT].Push(array);
        }
    }

    internal int FreeCount(int length)
    {
        int shift = SMALLEST_SHIFT;
        while ((1 << shift) < length)
        {
            shift++;
        }
        return shift <= LARGEST_SHIFT ? _free[shift - SMALLEST_SHIFT].Count : 0;
    }
}
