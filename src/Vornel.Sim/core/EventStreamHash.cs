using System.Collections.Generic;

namespace Vornel.Sim;

/// <summary>
/// A fingerprint of a match's event stream: FNV-1a 64 over each event's tick, type and text form, in
/// order. Two runs that raise the same events in the same order give the same value.
/// </summary>
public sealed class EventStreamHash
{
    private const ulong OFFSET_BASIS = 14695981039346656037UL;
    private const ulong PRIME = 1099511628211UL;

    private ulong _hash = OFFSET_BASIS;
    private int _count;

    public ulong Value => _hash;

    /// <summary>Number of events hashed so far.</summary>
    public int Count => _count;

    public void Reset()
    {
        _hash = OFFSET_BASIS;
        _count = 0;
    }

    /// <summary>Adds the events of one update, in their order.</summary>
    public void Add(SimulationUpdate update)
    {
        List<SimulationEvent> events = update.GetEvents();
        for (int i = 0; i < events.Count; i++)
        {
            Add(events[i]);
        }
    }

    public void Add(SimulationEvent ev)
    {
        AddInt(ev.tick);
        AddInt((int)ev.type);
        string? text = ev.ToString();
        if (text != null)
        {
            for (int i = 0; i < text.Length; i++)
            {
                char c = text[i];
                AddByte((byte)c);
                AddByte((byte)(c >> 8));
            }
        }
        _count++;
    }

    private void AddInt(int v)
    {
        AddByte((byte)v);
        AddByte((byte)(v >> 8));
        AddByte((byte)(v >> 16));
        AddByte((byte)(v >> 24));
    }

    private void AddByte(byte b)
    {
        _hash = unchecked((_hash ^ b) * PRIME);
    }

    /// <summary>Sixteen lower-case hex digits.</summary>
    public override string ToString()
    {
        return _hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }
}
