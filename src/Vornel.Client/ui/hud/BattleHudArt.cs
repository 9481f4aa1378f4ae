using System.Numerics;
using Vornel.Engine;

namespace Vornel;

/// <summary>
/// The generated art of the card hand, the manpower bar, the drag ghost, the drop marker and the status bars:
/// rounded panels, discs, pips, a star, arrows and the level digits "img_ingame_level_{0}", drawn once and kept.
/// </summary>
public static class BattleHudArt
{
    public const string LEVEL_DIGIT = "img_ingame_level_";

    public static readonly Color Blue = new(0.22f, 0.5f, 1f);
    public static readonly Color BlueMirror = new(0.12f, 0.28f, 0.62f);
    public static readonly Color Red = new(0.95f, 0.24f, 0.2f);
    public static readonly Color RedMirror = new(0.58f, 0.12f, 0.1f);
    public static readonly Color Black = new(0.42f, 0.44f, 0.48f);
    public static readonly Color BlackMirror = new(0.2f, 0.21f, 0.24f);
    public static readonly Color Overheal = new(1f, 0.86f, 0.25f);
    public static readonly Color OverhealMirror = new(0.85f, 0.62f, 0.1f);
    public static readonly Color Outline = new(0.05f, 0.06f, 0.08f);

    private static readonly Dictionary<string, Sprite> _cache = new(StringComparer.Ordinal);
    private static readonly object _lock = new();

    // 5 × 7 block glyphs of the digits, top row first; the countdown figures share them.
    internal static readonly string[] DigitGlyphs =
    [
        "01110100011001110101110011000101110", "00100011000010000100001000010001110", "01110100010000100010001000100011111",
        "11110000010000101110000010000111110", "00010001100101010010111110001000010", "11111100001111000001000011000101110",
        "00110010001000011110100011000101110", "11111000010001000100010000100001000", "01110100011000101110100011000101110",
        "01110100011000101111000010001001100",
    ];

    /// <summary>A white rounded rectangle of that size and corner radius, its corners kept when sliced.</summary>
    public static Sprite Rounded(int width, int height, int radius) => Cached($"rounded:{width}x{height}:{radius}", () =>
        Draw($"rounded {width}x{height}", width, height, (x, y) => RoundedAlpha(x, y, width, height, radius), radius));

    /// <summary>A white disc with a soft edge.</summary>
    public static Sprite Disc(int size) => Cached($"disc:{size}", () =>
        Draw($"disc {size}", size, size, (x, y) => Math.Clamp(size / 2f - Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)), 0, 1)));

    /// <summary>A ring of the given thickness, for range circles.</summary>
    public static Sprite Ring(int size, float thickness) => Cached($"ring:{size}:{thickness}", () =>
        Draw($"ring {size}", size, size, (x, y) =>
        {
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f));
            return Math.Clamp(size / 2f - d, 0, 1) * Math.Clamp(d - (size / 2f - thickness), 0, 1);
        }));

    /// <summary>A five-pointed star.</summary>
    public static Sprite Star(int size) => Cached($"star:{size}", () => Draw($"star {size}", size, size, (x, y) =>
    {
        var p = new Vector2(x + 0.5f - size / 2f, y + 0.5f - size / 2f) / (size / 2f);
        var a = MathF.Atan2(p.Y, p.X) + MathF.PI / 2;
        var k = MathF.Abs((a / (MathF.PI * 2 / 5) % 1 + 1) % 1 - 0.5f) * 2;
        var edge = 0.45f + 0.55f * k * k;
        return Math.Clamp((edge - p.Length()) * size / 2, 0, 1);
    }));

    /// <summary>A pip of the health row: a rounded block in the colour with a lighter top and a dark rim.</summary>
    public static Sprite Pip(Color color) => Cached($"pip:{color}", () =>
    {
        const int w = 12, h = 18;
        var t = new Texture2D(w, h, "pip");
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var a = RoundedAlpha(x, y, w, h, 3);
            var rim = x == 0 || y == 0 || x == w - 1 || y == h - 1;
            var c = rim ? Outline : y > h * 0.6f ? Color.Lerp(color, Color.White, 0.3f) : color;
            t.SetPixel(x, y, new Color(c.R, c.G, c.B, a).ToColor32());
        }
        t.Apply();
        return new Sprite("pip", t);
    });

    /// <summary>An arrow head pointing to +x, tiled along a strip.</summary>
    public static Texture2D ArrowTexture => _arrows ??= MakeArrows();
    private static Texture2D? _arrows;

    private static Texture2D MakeArrows()
    {
        const int w = 32, h = 32;
        var t = new Texture2D(w, h, "deploy arrows") { Wrap = Engine.Rendering.TextureWrap.Repeat };
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var dy = MathF.Abs(y + 0.5f - h / 2f);
            // Pointing to -u: along both strips, toward the far end of the map.
            var chevron = MathF.Abs(w - 1 - x - 8 - (h / 2f - dy) * 0.8f) < 4f && dy < 12;
            t.SetPixel(x, y, chevron ? new Color32(255, 255, 255, 230) : new Color32(255, 255, 255, 0));
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// An attack range across its width (v from the inner to the outer edge): a faint fill between two bright rims.
    /// The marker fades it by the material's alpha, so its own look lives in the texture.
    /// </summary>
    public static Texture2D RangeTexture(Color32 tint)
    {
        const int w = 2, h = 32;
        var t = new Texture2D(w, h, "attack range");
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var rim = y < 2 || y >= h - 2;
            t.SetPixel(x, y, tint with { A = rim ? (byte)200 : (byte)70 });
        }
        t.Apply();
        return t;
    }

    /// <summary>The level digit of "img_ingame_level_{digit}": a white block figure with a dark outline.</summary>
    public static Texture2D Digit(int digit)
    {
        const int scale = 4, pad = 2;
        var glyph = DigitGlyphs[Math.Clamp(digit, 0, 9)];
        int w = 5 * scale + pad * 2, h = 7 * scale + pad * 2;
        var t = new Texture2D(w, h, LEVEL_DIGIT + digit);
        bool Inside(int x, int y) =>
            x >= pad && y >= pad && x < w - pad && y < h - pad && glyph[(6 - (y - pad) / scale) * 5 + (x - pad) / scale] == '1';
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var near = false;
            for (var oy = -pad; oy <= pad && !near; oy++)
            for (var ox = -pad; ox <= pad && !near; ox++)
                near = Inside(x + ox, y + oy);
            t.SetPixel(x, y, Inside(x, y) ? new Color32(255, 255, 255) : near ? Outline.ToColor32() : new Color32(0, 0, 0, 0));
        }
        t.Apply();
        return t;
    }

    /// <summary>Makes the level digits for the sprite paths of the world images.</summary>
    public sealed class LevelDigits : IImageGenerator
    {
        public Texture2D? Generate(string path)
        {
            var name = Path.GetFileNameWithoutExtension(path);
            return name.StartsWith(LEVEL_DIGIT, StringComparison.Ordinal) && int.TryParse(name[LEVEL_DIGIT.Length..], out var d) && d is >= 0 and <= 9
                ? Digit(d)
                : null;
        }
    }

    private static System.IDisposable? _digits;

    /// <summary>Registers the digit images once per process.</summary>
    public static void RegisterImages()
    {
        lock (_lock)
            _digits ??= Assets.RegisterImageGenerator(UI.GetSpritePath(LEVEL_DIGIT, UI.SpriteCategory.World)[..^4], new LevelDigits());
    }

    private static float RoundedAlpha(int x, int y, int w, int h, int r)
    {
        float px = x + 0.5f, py = y + 0.5f;
        var cx = Math.Clamp(px, r, w - r);
        var cy = Math.Clamp(py, r, h - r);
        return Math.Clamp(r - Vector2.Distance(new Vector2(px, py), new Vector2(cx, cy)) + 0.5f, 0, 1);
    }

    private static Sprite Cached(string key, Func<Sprite> make)
    {
        lock (_lock)
        {
            if (!_cache.TryGetValue(key, out var s))
                _cache[key] = s = make();
            return s;
        }
    }

    private static Sprite Draw(string name, int w, int h, Func<int, int, float> alpha, int border = 0)
    {
        var t = new Texture2D(w, h, name);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
            t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(255 * Math.Clamp(alpha(x, y), 0, 1))));
        t.Apply();
        return new Sprite(name, t, new Rect(0, 0, w, h), new Vector4(border), new Vector2(0.5f), 100f);
    }
}
