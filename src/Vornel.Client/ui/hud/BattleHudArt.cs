using System.Numerics;
using Vornel.Engine;

namespace Vornel.Client.Ui.Hud;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The generated art of the card hand, the manpower bar, the drag ghost, the drop marker and the status bars:
/// rounded panels, discs, pips, a star, arrows and the level digits "img_ingame_level_{0}", drawn once and kept.
/// </summary>
public static class BattleHudArt
{
    public const string LEVEL_DIGIT = "img_ingame_level_";

    // 5 × 7 block glyphs of the digits, top row first; the countdown figures share them.
    internal static readonly string[] DigitGlyphs =
    [
        "01110100011001110101110011000101110", "00100011000010000100001000010001110", "01110100010000100010001000100011111",
        "11110000010000101110000010000111110", "00010001100101010010111110001000010", "11111100001111000001000011000101110",
        "00110010001000011110100011000101110", "11111000010001000100010000100001000", "01110100011000101110100011000101110",
        "01110100011000101111000010001001100",
    ];

    /// <summary>A ring of the given thickness, for range circles.</summary>
    public static Sprite Ring(int size, float thickness) => UiSprites.Get($"ring:{size}:{thickness}", () =>
        UiSprites.Alpha($"ring {size}", size, size, (x, y) =>
        {
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f));
            return Math.Clamp(size / 2f - d, 0, 1) * Math.Clamp(d - (size / 2f - thickness), 0, 1);
        }));

    /// <summary>A five-pointed star.</summary>
    public static Sprite Star(int size) => UiSprites.Get($"star:{size}", () => UiSprites.Alpha($"star {size}", size, size, (x, y) =>
    {
        var p = new Vector2(x + 0.5f - size / 2f, y + 0.5f - size / 2f) / (size / 2f);
        var a = MathF.Atan2(p.Y, p.X) + MathF.PI / 2;
        var k = MathF.Abs((a / (MathF.PI * 2 / 5) % 1 + 1) % 1 - 0.5f) * 2;
        var edge = 0.45f + 0.55f * k * k;
        return Math.Clamp((edge - p.Length()) * size / 2, 0, 1);
    }));

    /// <summary>A pip of the health row: a rounded block in the colour with a lighter top and a dark rim.</summary>
    public static Sprite Pip(Color color) => UiSprites.Get($"pip:{color}", () =>
    {
        const int w = 12, h = 18;
        var t = new Texture2D(w, h, "pip");
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var a = UiSprites.RoundedAlpha(x, y, w, h, 3);
            var rim = x == 0 || y == 0 || x == w - 1 || y == h - 1;
            var c = rim ? Palette.Outline : y > h * 0.6f ? Color.Lerp(color, Color.White, 0.3f) : color;
            t.SetPixel(x, y, new Color(c.R, c.G, c.B, a).ToColor32());
        }
        t.Apply();
        return new Sprite("pip", t);
    });

    /// <summary>An arrow head pointing to +x, tiled along a strip.</summary>
    public static Texture2D ArrowTexture => UiSprites.Get("deploy arrows", static () => new Sprite("deploy arrows", MakeArrows())).Texture;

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
            t.SetPixel(x, y, Inside(x, y) ? new Color32(255, 255, 255) : near ? Palette.Outline.ToColor32() : new Color32(0, 0, 0, 0));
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

    private static readonly Once _digits = new();

    /// <summary>Registers the digit images once per process.</summary>
    [UiSetup]
    public static void RegisterImages()
    {
        if (_digits.First())
            Assets.RegisterImageGenerator(UI.GetSpritePath(LEVEL_DIGIT, UI.SpriteCategory.World)[..^4], new LevelDigits());
    }
}
