using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Framework;

/// <summary>
/// The one cache of the sprites the UI draws in code (panels, icons, pips, figures), keyed by recipe: each recipe is
/// drawn once per process and shared by every screen that asks for it.
/// </summary>
public static class UiSprites
{
    private static readonly Dictionary<string, Sprite> _cache = new(StringComparer.Ordinal);
    private static readonly object _lock = new();

    /// <summary>The sprite of the recipe, drawn by <paramref name="draw"/> the first time it is asked for.</summary>
    public static Sprite Get(string recipe, Func<Sprite> draw)
    {
        lock (_lock)
        {
            if (!_cache.TryGetValue(recipe, out var sprite))
                _cache[recipe] = sprite = draw();
            return sprite;
        }
    }

    /// <summary>The recipes drawn so far.</summary>
    public static string[] Recipes
    {
        get
        {
            lock (_lock)
                return _cache.Keys.ToArray();
        }
    }

    /// <summary>A white rectangle with rounded corners, sliced so that panels of any size keep their corners.</summary>
    public static Sprite RoundedPanel => Get("rounded panel", static () =>
        Alpha("rounded panel", 32, 32, static (x, y) => RoundedAlpha(x, y, 32, 32, 10), 12));

    /// <summary>A white rounded rectangle of that size and corner radius, its corners kept when sliced.</summary>
    public static Sprite Rounded(int width, int height, int radius) => Get($"rounded:{width}x{height}:{radius}", () =>
        Alpha($"rounded {width}x{height}", width, height, (x, y) => RoundedAlpha(x, y, width, height, radius), radius));

    /// <summary>A white disc with a soft edge.</summary>
    public static Sprite Disc(int size) => Get($"disc:{size}", () =>
        Alpha($"disc {size}", size, size, (x, y) => Math.Clamp(size / 2f - Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)), 0, 1)));

    /// <summary>A white shape of the given coverage per pixel, sliced by <paramref name="border"/> on every side.</summary>
    public static Sprite Alpha(string name, int w, int h, Func<int, int, float> alpha, int border = 0)
    {
        var t = new Texture2D(w, h, name);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
            t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(255 * Math.Clamp(alpha(x, y), 0, 1))));
        t.Apply();
        return new Sprite(name, t, new Rect(0, 0, w, h), new Vector4(border), new Vector2(0.5f), 100f);
    }

    /// <summary>A square picture painted from signed-distance shapes (see <see cref="SpritePainter"/>).</summary>
    public static Sprite Painted(string recipe, string name, int size, Action<SpritePainter> paint) => Get(recipe, () =>
    {
        var texture = new Texture2D(size, size, name);
        paint(new SpritePainter(texture));
        texture.Apply();
        return new Sprite(texture.Name, texture);
    });

    /// <summary>A picture of any size whose pixels come from <paramref name="pixel"/>, kept under its recipe.</summary>
    public static Sprite Pixels(string recipe, string name, int w, int h, Func<int, int, Color> pixel) => Get(recipe, () =>
    {
        var t = new Texture2D(w, h, name);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
            t.SetPixel(x, y, pixel(x, y).ToColor32());
        t.Apply();
        return new Sprite(name, t);
    });

    /// <summary>How much of pixel (x, y) a w × h rectangle with corners of radius r covers.</summary>
    public static float RoundedAlpha(int x, int y, int w, int h, int r)
    {
        float px = x + 0.5f, py = y + 0.5f;
        var cx = Math.Clamp(px, r, w - r);
        var cy = Math.Clamp(py, r, h - r);
        return Math.Clamp(r - Vector2.Distance(new Vector2(px, py), new Vector2(cx, cy)) + 0.5f, 0, 1);
    }
}
