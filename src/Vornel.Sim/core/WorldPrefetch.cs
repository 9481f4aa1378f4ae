using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Vornel.Sim;

// A server steps thousands of battles in turns on one thread, so a battle's objects have left the caches by the
// time its next tick comes, and each pass of the tick waits for them one read after another. Asking for them all
// at the start of the tick lets the memory fetch them side by side. Only hints: nothing is read into the
// simulation's state, so no result depends on it.
public partial class World
{
    private const int LINE = 64;

    /// <summary>At the start of a tick: when another world stepped on this thread since this one's last tick (a
    /// server's thread of many matches), asks the caches for what the tick reads first of every entity. A world
    /// stepped tick after tick (a client, the battle tool, a record's second tick) is still in them.</summary>
    internal void PrefetchIfCold()
    {
        SimulationScratch scratch = context.scratch;
        if (scratch.lastStepped == this)
        {
            return;
        }
        scratch.lastStepped = this;
        if (Sse.IsSupported)
        {
            Prefetch();
        }
    }

    /// <summary>The entity, its bodies, shapes and boxes, its behaviours, their states and weapons.</summary>
    private void Prefetch()
    {
        ReadOnlySpan<Entity> all = CollectionsMarshal.AsSpan(entities);
        for (int i = 0; i < all.Length; i++)
        {
            Lines(all[i], 10);
        }
        for (int i = 0; i < all.Length; i++)
        {
            all[i].PrefetchParts();
        }
        for (int i = 0; i < all.Length; i++)
        {
            Entity e = all[i];
            e.body?.PrefetchParts();
            e.collision?.PrefetchParts();
            Lines(CollectionsMarshal.AsSpan(e.behaviours));
        }
        for (int i = 0; i < all.Length; i++)
        {
            ReadOnlySpan<Behaviour> behaviours = CollectionsMarshal.AsSpan(all[i].behaviours);
            for (int b = 0; b < behaviours.Length; b++)
            {
                Lines(behaviours[b], 2);
            }
        }
        for (int i = 0; i < all.Length; i++)
        {
            ReadOnlySpan<Behaviour> behaviours = CollectionsMarshal.AsSpan(all[i].behaviours);
            for (int b = 0; b < behaviours.Length; b++)
            {
                Lines(behaviours[b].currentState, 1);
                Lines(behaviours[b].attack, 3);
            }
        }
    }

    /// <summary>The first lines of an object (a moved object's old place is only a wasted hint).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe void Lines(object? o, int lines)
    {
        if (o == null)
        {
            return;
        }
        byte* p = (byte*)Unsafe.AsPointer(ref Unsafe.As<Fields>(o).first);
        for (int k = 0; k < lines; k++)
        {
            Sse.Prefetch0(p + k * LINE);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void Lines<T>(ReadOnlySpan<T> items)
    {
        if (items.Length == 0)
        {
            return;
        }
        byte* p = (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetReference(items));
        Sse.Prefetch0(p);
    }

    // Any object seen as its first field: only its address is taken, never its value.
    private sealed class Fields
    {
#pragma warning disable CS0649
        public byte first;
#pragma warning restore CS0649
    }
}
