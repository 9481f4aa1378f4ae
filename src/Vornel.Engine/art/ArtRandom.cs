using System.Numerics;

namespace Vornel.Engine.Art;

/// <summary>
/// Stable numbers for generated art: the same text or seed gives the same values in every process and on every
/// machine (string hash codes differ per process), so a generated look never changes between runs.
/// </summary>
public struct ArtRandom
{
    private uint _state;

    public ArtRandom(uint seed) => _state = Mix(seed ^ 0x9E3779B9u) | 1u;

    public ArtRandom(string text, int seed = 0) : this(Hash(text) ^ Mix((uint)seed)) { }

    /// <summary>The placeholder art's stable text hash.</summary>
    public static uint Hash(string text) => PlaceholderArt.StableHash(text ?? throw new ArgumentNullException(nameof(text)));

    /// <summary>A 32-bit finaliser: nearby inputs give unrelated outputs.</summary>
    public static uint Mix(uint x)
    {
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }

    public uint NextUInt()
    {
        // xorshift32
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>In [0, 1).</summary>
    public float Next() => (NextUInt() >> 8) * (1f / (1 << 24));

    public float Range(float min, float max) => min + (max - min) * Next();

    /// <summary>In [min, max).</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextUInt() % (uint)(max - min));

    /// <summary>A unit vector.</summary>
    public Vector3 OnSphere()
    {
        var z = Range(-1f, 1f);
        var a = Range(0f, MathF.Tau);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
