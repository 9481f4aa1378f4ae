using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vornel.Sim;

/// <summary>Room for the values of a behaviour's slots 0..3.</summary>
[InlineArray(4)]
public struct SlotRoom<T>
{
    private T _first;
}

/// <summary>Room for the values of the unit types 0..6.</summary>
[InlineArray(8)]
public struct TypeRoom<T>
{
    private T _first;
}

/// <summary>
/// A map from a small key (a behaviour slot, a unit type) to a value, held inside the object that owns it in a
/// room of <typeparamref name="TRoom"/>: no table of its own, no hashing. An entity keeps seven of them for its
/// whole life, and as dictionaries they were a quarter of what a live match holds. Behaves as the dictionary it
/// replaces for the calls the simulation makes (nothing iterates it); a key outside the room is never present and
/// cannot be set. A mutable struct: keep it in a field and call it there, never through a copy.
/// </summary>
public struct SlotMap<T, TRoom> : IEquatable<SlotMap<T, TRoom>>
    where TRoom : struct
{
    /// <summary>Keys 0..Room-1 may be set.</summary>
    public static int Room => Unsafe.SizeOf<TRoom>() / Unsafe.SizeOf<T>();

    private TRoom _values;
    private int _present;

    private Span<T> Values => MemoryMarshal.CreateSpan(ref Unsafe.As<TRoom, T>(ref _values), Room);

    private readonly ReadOnlySpan<T> ReadValues =>
        MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<TRoom, T>(ref Unsafe.AsRef(in _values)), Room);

    public readonly int Count => BitOperations.PopCount((uint)_present);

    public readonly bool ContainsKey(int key) => (uint)key < (uint)Room && (_present & (1 << key)) != 0;

    public readonly bool TryGetValue(int key, out T value)
    {
        if (ContainsKey(key))
        {
            value = ReadValues[key];
            return true;
        }
        value = default!;
        return false;
    }

    public T this[int key]
    {
        readonly get => ContainsKey(key) ? ReadValues[key] : throw new KeyNotFoundException("no value under " + key);
        set
        {
            if ((uint)key >= (uint)Room)
            {
                throw new ArgumentOutOfRangeException(nameof(key), key, "a slot lies in 0.." + (Room - 1));
            }
            Values[key] = value;
            _present |= 1 << key;
        }
    }

    public bool Remove(int key)
    {
        if (!ContainsKey(key))
        {
            return false;
        }
        _present &= ~(1 << key);
        Values[key] = default!;
        return true;
    }

    public void Clear()
    {
        _present = 0;
        Values.Clear();
    }

    /// <summary>The same keys with equal values.</summary>
    public readonly bool Equals(SlotMap<T, TRoom> other)
    {
        if (_present != other._present)
        {
            return false;
        }
        ReadOnlySpan<T> mine = ReadValues;
        ReadOnlySpan<T> theirs = other.ReadValues;
        for (int key = 0; key < mine.Length; key++)
        {
            if (ContainsKey(key) && !EqualityComparer<T>.Default.Equals(mine[key], theirs[key]))
            {
                return false;
            }
        }
        return true;
    }

    public override readonly bool Equals(object? obj) => obj is SlotMap<T, TRoom> other && Equals(other);

    public override readonly int GetHashCode() => _present;
}
