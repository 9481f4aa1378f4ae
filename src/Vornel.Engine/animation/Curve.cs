namespace Vornel.Engine.Animation;

public enum CurveMode
{
    /// <summary>Straight lines between keys.</summary>
    Linear,
    /// <summary>A smooth line through every key, flat at the first and last (two keys ease in and out).</summary>
    Smooth,
}

/// <summary>
/// A float that changes over time (or any input) through keys. Before the first key and after the last the value
/// holds; a NaN input gives the first key's value; no keys give 0.
/// </summary>
public sealed class Curve
{
    private readonly float[] _times;
    private readonly float[] _values;
    private readonly float[] _slopes;

    public Curve(params (float t, float v)[] keys) : this(CurveMode.Linear, keys) { }

    public Curve(CurveMode mode, params (float t, float v)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (var (t, v) in keys)
            if (!float.IsFinite(t) || !float.IsFinite(v))
                throw new ArgumentException($"Curve keys must be finite numbers, not ({t}, {v}).", nameof(keys));
        var sorted = keys.OrderBy(k => k.t).ToArray();
        Mode = mode;
        _times = sorted.Select(k => k.t).ToArray();
        _values = sorted.Select(k => k.v).ToArray();
        _slopes = new float[sorted.Length];
        if (mode == CurveMode.Smooth)
            for (var i = 1; i < sorted.Length - 1; i++)
            {
                var dt = _times[i + 1] - _times[i - 1];
                _slopes[i] = dt > 0 ? (_values[i + 1] - _values[i - 1]) / dt : 0f;
            }
    }

    public static Curve Linear(float t0, float v0, float t1, float v1) => new((t0, v0), (t1, v1));

    public static Curve Smooth(float t0, float v0, float t1, float v1) => new(CurveMode.Smooth, (t0, v0), (t1, v1));

    public static Curve Constant(float value) => new((0f, value));

    public CurveMode Mode { get; }

    public int KeyCount => _times.Length;

    public (float t, float v) this[int index] => (_times[index], _values[index]);

    /// <summary>The time of the last key (0 without keys).</summary>
    public float Duration => _times.Length == 0 ? 0f : _times[^1];

    public float Evaluate(float t)
    {
        var n = _times.Length;
        if (n == 0)
            return 0f;
        if (float.IsNaN(t) || t <= _times[0])
            return _values[0];
        if (t >= _times[n - 1])
            return _values[n - 1];
        // Few keys per curve: a linear search beats a binary one.
        var i = 1;
        while (_times[i] < t)
            i++;
        float t0 = _times[i - 1], t1 = _times[i], v0 = _values[i - 1], v1 = _values[i];
        var span = t1 - t0;
        if (span <= 0f)
            return v1;
        var u = (t - t0) / span;
        if (Mode == CurveMode.Linear)
            return v0 + (v1 - v0) * u;
        // Cubic Hermite with the keys' slopes.
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * v0 + (u3 - 2 * u2 + u) * span * _slopes[i - 1] +
               (-2 * u3 + 3 * u2) * v1 + (u3 - u2) * span * _slopes[i];
    }
}

/// <summary>The number helpers that blends and clips use.</summary>
public static class EngineMath
{
    /// <summary>From a to b by t clamped to 0..1.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>From a to b by t, extrapolating beyond 0..1.</summary>
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where v lies from a to b, clamped to 0..1; 0 when a equals b or v is NaN.</summary>
    public static float InverseLerp(float a, float b, float v)
    {
        if (a == b || float.IsNaN(v))
            return 0f;
        return Clamp01((v - a) / (b - a));
    }

    /// <summary>0..1; NaN gives 0.</summary>
    public static float Clamp01(float v) => v > 0f ? (v < 1f ? v : 1f) : 0f;

    /// <summary>t wrapped into [0, length): a loop's position.</summary>
    public static float Repeat(float t, float length)
    {
        if (!(length > 0f))
            return 0f;
        var r = t - MathF.Floor(t / length) * length;
        return r >= length ? 0f : r;
    }
}
