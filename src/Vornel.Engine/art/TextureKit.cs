using Vornel.Engine.Rendering;

namespace Vornel.Engine.Art;

/// <summary>
/// Generated textures: made once per kind, size, colours and seed and shared by everyone who asks (do not change
/// them; copy one to draw on it). Small on purpose: software rendering samples them cheaply.
/// </summary>
public static class TextureKit
{
    private static readonly Dictionary<string, Texture2D> _made = new(StringComparer.Ordinal);

    /// <summary>Soft blotches from <paramref name="a"/> to <paramref name="b"/>, tiling seamlessly.</summary>
    public static Texture2D Noise(int size, Color a, Color b, int seed) =>
        Make($"noise:{size}:{a}:{b}:{seed}", size, TextureWrap.Repeat, (x, y) =>
        {
            var n = Fbm(x / (float)size, y / (float)size, 4, (uint)seed);
            return Color.Lerp(a, b, n);
        });

    /// <summary>Wood: long grain along x with darker streaks, tiling.</summary>
    public static Texture2D Wood(int size, Color light, Color dark, int seed) =>
        Make($"wood:{size}:{light}:{dark}:{seed}", size, TextureWrap.Repeat, (x, y) =>
        {
            float u = x / (float)size, v = y / (float)size;
            var warp = Fbm(u, v, 3, (uint)seed) * 2f;
            var grain = 0.5f + 0.5f * MathF.Sin((v * 9f + warp) * MathF.Tau);
            var fine = Fbm(u * 4f % 1f, v, 2, (uint)seed + 7u);
            return Color.Lerp(light, dark, Math.Clamp(grain * 0.7f + fine * 0.3f, 0f, 1f));
        });

    /// <summary>A disc from <paramref name="inner"/> at the centre to <paramref name="outer"/> at the edge, clear outside.</summary>
    public static Texture2D Radial(int size, Color inner, Color outer) =>
        Make($"radial:{size}:{inner}:{outer}", size, TextureWrap.Clamp, (x, y) =>
        {
            var r = Distance(x, y, size);
            if (r >= 1f)
                return Color.Clear;
            var c = Color.Lerp(inner, outer, r);
            return c.WithAlpha(c.A * Smooth(1f - r));
        });

    /// <summary>A soft blob shadow: black, <paramref name="alpha"/> out to half the radius, fading to clear at the edge.</summary>
    public static Texture2D Shadow(int size, float alpha) =>
        Make($"shadow:{size}:{alpha}", size, TextureWrap.Clamp, (x, y) =>
            Color.Black.WithAlpha(alpha * Smooth((1f - Distance(x, y, size)) / 0.5f)));

    /// <summary>A ring: opaque round <paramref name="radius"/> (fraction of the half size), soft either side.</summary>
    public static Texture2D Ring(int size, float radius = 0.8f, float thickness = 0.12f) =>
        Make($"ring:{size}:{radius}:{thickness}", size, TextureWrap.Clamp, (x, y) =>
        {
            var d = MathF.Abs(Distance(x, y, size) - radius) / thickness;
            return Color.White.WithAlpha(Math.Clamp(1f - d, 0f, 1f));
        });

    /// <summary>A white plus sign with soft edges (healing).</summary>
    public static Texture2D Plus(int size) =>
        Make($"plus:{size}", size, TextureWrap.Clamp, (x, y) =>
        {
            float u = MathF.Abs((x + 0.5f) / size * 2f - 1f), v = MathF.Abs((y + 0.5f) / size * 2f - 1f);
            var arm = MathF.Min(MathF.Max(u, v), 0.9f) < 0.9f && MathF.Min(u, v) < 0.28f ? 1f : 0f;
            return Color.White.WithAlpha(arm);
        });

    /// <summary>A coin face: a disc of <paramref name="face"/> with a darker rim and a bright spot.</summary>
    public static Texture2D Coin(int size, Color face, Color rim) =>
        Make($"coin:{size}:{face}:{rim}", size, TextureWrap.Clamp, (x, y) =>
        {
            var r = Distance(x, y, size);
            if (r >= 1f)
                return Color.Clear;
            var c = r > 0.78f ? rim : Color.Lerp(face, Color.White, Math.Clamp(0.5f - Distance(x + size / 5, y - size / 5, size) * 1.4f, 0f, 0.6f));
            return c.WithAlpha(Math.Clamp((1f - r) * size * 0.5f, 0f, 1f));
        });

    /// <summary>A crater seen from above: a dark scorched bowl, a lighter rim of thrown earth, fading out.</summary>
    public static Texture2D Crater(int size) =>
        Make($"crater:{size}", size, TextureWrap.Clamp, (x, y) =>
        {
            var u = x / (float)size;
            var v = y / (float)size;
            var wobble = (Fbm(u, v, 3, 31u) - 0.5f) * 0.25f;
            var r = Distance(x, y, size) + wobble;
            if (r >= 1f)
                return Color.Clear;
            var bowl = new Color(0.16f, 0.12f, 0.09f);
            var burnt = new Color(0.3f, 0.24f, 0.18f);
            var rim = new Color(0.52f, 0.42f, 0.3f);
            var c = r < 0.45f ? Color.Lerp(bowl, burnt, r / 0.45f) : r < 0.7f ? Color.Lerp(burnt, rim, (r - 0.45f) / 0.25f) : rim;
            var alpha = r < 0.7f ? 0.95f : 0.95f * Smooth((1f - r) / 0.3f);
            return c.WithAlpha(alpha);
        });

    // ---- helpers ---------------------------------------------------------------------------------------------

    private static Texture2D Make(string key, int size, TextureWrap wrap, Func<int, int, Color> pixel)
    {
        if (_made.TryGetValue(key, out var made))
            return made;
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var t = new Texture2D(size, size, key) { Wrap = wrap };
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                t.Pixels[y * size + x] = pixel(x, y).ToColor32();
        t.Apply();
        _made[key] = t;
        return t;
    }

    private static float Distance(int x, int y, int size)
    {
        float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
        return MathF.Sqrt(u * u + v * v);
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Tiling value noise in 0..1 at (u, v) in 0..1, <paramref name="octaves"/> layers.</summary>
    internal static float Fbm(float u, float v, int octaves, uint seed)
    {
        float sum = 0f, weight = 0.5f, total = 0f;
        var cells = 4;
        for (var o = 0; o < octaves; o++)
        {
            sum += weight * Value(u * cells, v * cells, cells, seed + (uint)o * 977u);
            total += weight;
            weight *= 0.5f;
            cells *= 2;
        }
        return sum / total;
    }

    private static float Value(float x, float y, int period, uint seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float Corner(int cx, int cy) =>
            ArtRandom.Mix(seed ^ ArtRandom.Mix((uint)(((cx % period) + period) % period) * 73856093u ^ (uint)(((cy % period) + period) % period) * 19349663u)) / (float)uint.MaxValue;
        var a = Corner(x0, y0) + (Corner(x0 + 1, y0) - Corner(x0, y0)) * fx;
        var b = Corner(x0, y0 + 1) + (Corner(x0 + 1, y0 + 1) - Corner(x0, y0 + 1)) * fx;
        return a + (b - a) * fy;
    }
}
