using System;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vornel.Sim;

/// <summary>
/// Which list positions lie in each strip of the ground, on x and on z, as bitmasks. A query marks the positions
/// whose strips meet the strips a rectangle covers on both axes: every position whose extent meets the rectangle,
/// and some that do not, so callers still run their exact test; they visit the marks in list order, as their full
/// walk did. Per axis, one mask per strip holds the positions whose extent starts at or before it and one those
/// whose extent ends at or after it, so that a query reads four masks a word whatever the rectangle's size.
/// </summary>
internal sealed class StripIndex
{
    private const int STRIPS = 32;
    /// <summary>Positions may also be put in one of a few groups (the teams), which a query can drop or keep.</summary>
    public const int GROUPS = 4;

    // Per axis the "starts at or before" masks, then the "ends at or after" ones (x, then z), then the query's, then
    // the groups'.
    private long[] _bits;
    private int _words;
    private int _query;
    private long _minX;
    private long _minZ;
    private int _shiftX;
    private int _shiftZ;

    public StripIndex(long[] room)
    {
        _bits = room;
    }

    /// <summary>The room, handed on to the next world.</summary>
    public long[] Room => _bits;

    public void Release()
    {
        _bits = Array.Empty<long>();
    }

    /// <summary>Starts over for count positions, with strips cut across the given bounds (the ground): what lies
    /// beyond them counts as in the edge strips.</summary>
    public void Begin(int count, long minX, long maxX, long minZ, long maxZ)
    {
        _words = (count + 63) >> 6;
        _query = 4 * STRIPS * _words;
        int size = _query + (1 + GROUPS) * _words;
        if (_bits.Length < size)
        {
            _bits = new long[Math.Max(size, 2 * _bits.Length)];
        }
        Array.Clear(_bits, 0, size);
        _minX = minX;
        _minZ = minZ;
        _shiftX = Shift(maxX - minX);
        _shiftZ = Shift(maxZ - minZ);
    }

    private static int Shift(long span)
    {
        int shift = 0;
        while ((span >> shift) >= STRIPS)
        {
            shift++;
        }
        return shift;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Strip(long v, long min, int shift)
    {
        long s = (v - min) >> shift;
        return s < 0 ? 0 : s >= STRIPS ? STRIPS - 1 : (int)s;
    }

    public void Add(int position, long loX, long hiX, long loZ, long hiZ)
    {
        long[] bits = _bits;
        int words = _words;
        int word = position >> 6;
        long bit = 1L << position;
        int axis = STRIPS * words;
        bits[Strip(loX, _minX, _shiftX) * words + word] |= bit;
        bits[axis + Strip(hiX, _minX, _shiftX) * words + word] |= bit;
        bits[2 * axis + Strip(loZ, _minZ, _shiftZ) * words + word] |= bit;
        bits[3 * axis + Strip(hiZ, _minZ, _shiftZ) * words + word] |= bit;
    }

    /// <summary>A point's position, in one group.</summary>
    public void AddPoint(int position, long x, long z, int group)
    {
        long[] bits = _bits;
        int words = _words;
        int word = position >> 6;
        long bit = 1L << position;
        int axis = STRIPS * words;
        int sx = Strip(x, _minX, _shiftX) * words + word;
        int sz = 2 * axis + Strip(z, _minZ, _shiftZ) * words + word;
        bits[sx] |= bit;
        bits[sx + axis] |= bit;
        bits[sz] |= bit;
        bits[sz + axis] |= bit;
        bits[_query + (1 + group) * words + word] |= bit;
    }

    public void AddToGroup(int position, int group)
    {
        _bits[_query + (1 + group) * _words + (position >> 6)] |= 1L << position;
    }

    /// <summary>Once every position is added: each start mask takes in the strips before it, each end mask those
    /// after it.</summary>
    public void End()
    {
        long[] bits = _bits;
        int words = _words;
        int axis = STRIPS * words;
        for (int a = 0; a < 4 * axis; a += 2 * axis)
        {
            for (int i = a + words; i < a + axis; i++)
            {
                bits[i] |= bits[i - words];
            }
            for (int i = a + 2 * axis - words - 1; i >= a + axis; i--)
            {
                bits[i] |= bits[i + words];
            }
        }
    }

    /// <summary>Marks the positions whose strips meet the rectangle's on both axes (replacing the last query's).</summary>
    public void Query(long loX, long hiX, long loZ, long hiZ)
    {
        long[] bits = _bits;
        int words = _words;
        int axis = STRIPS * words;
        int q = _query;
        int startX = Strip(hiX, _minX, _shiftX) * words;
        int endX = axis + Strip(loX, _minX, _shiftX) * words;
        int startZ = 2 * axis + Strip(hiZ, _minZ, _shiftZ) * words;
        int endZ = 3 * axis + Strip(loZ, _minZ, _shiftZ) * words;
        for (int w = 0; w < words; w++)
        {
            bits[q + w] = bits[startX + w] & bits[endX + w] & bits[startZ + w] & bits[endZ + w];
        }
    }

    /// <summary>Unmarks the group's positions (keep: all others).</summary>
    public void Drop(int group, bool keep)
    {
        long[] bits = _bits;
        int g = _query + (1 + group) * _words;
        long flip = keep ? -1L : 0L;
        for (int w = 0; w < _words; w++)
        {
            bits[_query + w] &= ~(bits[g + w] ^ flip);
        }
    }

    /// <summary>The words of the query's marks.</summary>
    public int Words => _words;

    /// <summary>The query's marks of positions 64 w to 64 w + 63.</summary>
    public long Marks(int w) => _bits[_query + w];

    /// <summary>The first marked position at or after from, or -1.</summary>
    public int Next(int from)
    {
        long[] bits = _bits;
        int words = _words;
        int w = from >> 6;
        if (w >= words)
        {
            return -1;
        }
        long m = bits[_query + w] & (-1L << from);
        while (m == 0)
        {
            if (++w >= words)
            {
                return -1;
            }
            m = bits[_query + w];
        }
        return (w << 6) + BitOperations.TrailingZeroCount(m);
    }
}
