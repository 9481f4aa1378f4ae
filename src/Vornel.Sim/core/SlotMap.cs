using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vornel.Sim;

/// <summary>
/// A map from a small key (a behaviour slot 0..3, a unit type 0..6) to a value, held inside the object that owns it:
/// no table of its own, no hashing. An entity keeps seven of them for its whole life, and as dictionaries they were
/// a quarter of what a live match holds. Behaves as the dictionary it replaces for the calls the simulation makes
/// (nothing iterates it); a key outside 0..<see cref="Room"/>-1 is never present and cannot be set.
/// A mutable struct: keep it in a field and call it there, never through a copy.
/// </summary>
public struct SlotMap<T> : IEquatable<SlotMap<T>>
{
    public const int Room = 8;

    [InlineArray(Room)]
    private struct Values
    {
        private T _first;
    }

    private Values _values;
    private int _present;

    public readonly int Count => BitOperations.PopCount((uint)_present);

    public readonly bool ContainsKey(int key) => (uint)key < Room && (_present & (1 << key)) != 0;

    public readonly bool TryGetValue(int key, out T value)
    {
        if (ContainsKey(key))
        {
            value = _values[key];
            return true;
        }
        value = default!;
        return false;
    }

    public T this[int key]
    {
        readonly get => ContainsKey(key) ? _values[key] : throw new KeyNotFoundException("no value under " + key);
        set
        {
            if ((uint)key >= Room)
            {
                throw new ArgumentOutOfRangeException(nameof(key), key, "a slot lies in 0.." + (Room - 1));
            }
            _values[key] = value;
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
        _values[key] = default!;
        return true;
    }

    public void Clear()
    {
        _present = 0;
        ((Span<T>)_values).Clear();
    }

    /// <summary>The same keys with equal values.</summary>
    public readonly bool Equals(SlotMap<T> other)
    {
        if (_present != other._present)
        {
            return false;
        }
        for (int key = 0; key < Room; key++)
        {
            if (ContainsKey(key) && !EqualityComparer<T>.Default.Equals(_values[key], other._values[key]))
            {
                return false;
            }
        }
        return true;
    }

    public override readonly bool Equals(object? obj) => obj is SlotMap<T> other && Equals(other);

    public override readonly int GetHashCode() => _present;
}
