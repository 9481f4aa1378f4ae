namespace Vornel.Engine;

/// <summary>
/// Stand-in images for art the content does not have: a tile coloured from the path, framed and crossed, so that
/// every image path resolves and different paths are told apart on screen.
/// </summary>
public static class PlaceholderArt
{
    public const int SIZE = 64;

    public static Texture2D Generate(string path)
    {
        var hash = StableHash(path);
        var fill = FromHue(hash % 360 / 360f, 0.55f, 0.85f);
        var dark = new Color32((byte)(fill.R / 2), (byte)(fill.G / 2), (byte)(fill.B / 2));
        var texture = new Texture2D(SIZE, SIZE, System.IO.Path.GetFileNameWithoutExtension(path)) { IsPlaceholder = true };
        for (var y = 0; y < SIZE; y++)
        for (var x = 0; x < SIZE; x++)
        {
            var border = x < 3 || y < 3 || x >= SIZE - 3 || y >= SIZE - 3;
            var cross = Math.Abs(x - y) < 2 || Math.Abs(x + y - (SIZE - 1)) < 2;
            texture.Pixels[y * SIZE + x] = border || cross ? dark : fill;
        }
        return texture;
    }

    /// <summary>FNV-1a over the UTF-16 code units: the same on every run, unlike string hash codes.</summary>
    public static uint StableHash(string text)
    {
        var h = 2166136261u;
        foreach (var ch in text)
        {
            h ^= ch;
            h *= 16777619u;
        }
        return h;
    }

    private static Color32 FromHue(float hue, float saturation, float value)
    {
        var i = (int)(hue * 6f) % 6;
        var f = hue * 6f - MathF.Floor(hue * 6f);
        float p = value * (1 - saturation), q = value * (1 - f * saturation), t = value * (1 - (1 - f) * saturation);
        var (r, g, b) = i switch
        {
            0 => (value, t, p),
            1 => (q, value, p),
            2 => (p, value, t),
            3 => (p, q, value),
            4 => (t, p, value),
            _ => (value, p, q),
        };
        return new Color(r, g, b).ToColor32();
    }
}
