/*
 * Draws the HUD widgets' pictures pixel by pixel, so they need no image files. Countdown figures
 * and faction emblems are made on request: RegisterImages hands generators to Assets, which are
 * given a path and answer with a texture, or with null for a name they don't make. The bubble, the
 * emote faces and the ping markers are sprites fetched through UiSprites.Get, whose key must name
 * everything the drawing depends on. The drawing loops share one pattern: work out for a pixel
 * whether it lies inside the shape and near its edge, then choose outline or face colour. Rows
 * count upwards, so y = 0 is the bottom.
 */
using System.Numerics;
using Vornel.Engine;

namespace Vornel.Client.Ui.Hud;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The generated art of the countdown, the final count, the emotes, the bubble and the ping markers: block figures
/// with a dark outline, faces in faction colours, a speech bubble with its tail. Drawn once and kept.
/// </summary>
public static class HudWidgetArt
{
    /// <summary>
    /// The prefix serves for registering, for checking names in the generator and for the callers
    /// that ask for a figure, so these stay in step only through the constant.
    /// </summary>
    public const string COUNTDOWN = "img_ingame_countdown_";

    private static readonly Once _images = new();
    public const string FACTION_ICON = "icon_global_faction_";
    public const string BADGE_BANNER = "icon_global_badge_banner_";

    // 5 × 7 block glyphs, top row first: the level digits and the two letters of "GO".
    private static readonly Dictionary<char, string> Glyphs = GlyphTable();

    /// <summary>
    /// A glyph is 35 characters, seven rows of five, where '1' is a filled block. The digit strings
    /// taken from BattleHudArt must have the same layout, as Figure indexes them in the same way.
    /// </summary>
    private static Dictionary<char, string> GlyphTable()
    {
        var table = new Dictionary<char, string>
        {
            ['G'] = "01110100011000010111100011000101111", ['O'] = "01110100011000110001100011000101110",
        };
        for (var d = 0; d < BattleHudArt.DigitGlyphs.Length; d++)
            table[(char)('0' + d)] = BattleHudArt.DigitGlyphs[d];
        return table;
    }

    /// <summary>Registers the countdown figures for the sprite paths of the prototype images, once per process.</summary>
    [UiSetup]
    public static void RegisterImages()
    {
        // First() lets only the first call through, so a repeated setup doesn't register the
        // generators again.
        if (!_images.First())
            return;
        // The sprite paths lose their last four characters before they are registered, so that
        // they can serve as prefixes; the generator then checks the file name itself.
        Assets.RegisterImageGenerator(UI.GetSpritePath(COUNTDOWN, UI.SpriteCategory.Image)[..^4], new CountdownFigures());
        Assets.RegisterImageGenerator(UI.GetSpritePath(FACTION_ICON, UI.SpriteCategory.Icon)[..^4], new FactionEmblems(false));
        Assets.RegisterImageGenerator(UI.GetSpritePath(BADGE_BANNER, UI.SpriteCategory.Icon)[..^4], new FactionEmblems(true));
    }

    /// <summary>"03", "02", "01", "GO", "10" … "01": gold block figures with a dark outline.</summary>
    public static Texture2D Figure(string text, Color face, string? name = null)
    {
        // Sizes are in pixels for scale and pad, but in blocks for gap. "10" gives 2·45 + 18 + 10
        // = 118 by 73 pixels. The text needs at least one character, since an empty one would give
        // a negative width. pad is also the outline's radius, so the outline just fits in the
        // margin.
        const int scale = 9, pad = 5, gap = 2;
        var w = text.Length * 5 * scale + (text.Length - 1) * gap * scale + pad * 2;
        var h = 7 * scale + pad * 2;
        var t = new Texture2D(w, h, name ?? COUNTDOWN + text);
        bool Inside(int x, int y)
        {
            // The margin has to be ruled out first: integer division rounds towards zero, so x = 4
            // would otherwise fall into block 0 and thicken the glyph.
            if (x < pad || y < pad || x >= w - pad || y >= h - pad)
                return false;
            // A character takes seven columns, five of glyph and two of gap. For x = 70, cell is
            // 65 / 9 = 7, so index is 1 and column 0: the left edge of the second character.
            var cell = (x - pad) / scale;
            var index = cell / (5 + gap);
            var column = cell % (5 + gap);
            if (index >= text.Length || column >= 5 || !Glyphs.TryGetValue(text[index], out var glyph))
                return false;
            // Glyph rows run from the top while y runs from the bottom, hence 6 minus the row: y =
            // 5 reads the last row. A character without a glyph was already left blank above.
            return glyph[(6 - (y - pad) / scale) * 5 + column] == '1';
        }
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var c = new Color(0, 0, 0, 0);
            // The face brightens towards the top, up to nearly 0.45 of the way to white. A pixel
            // outside becomes outline if a filled one lies within pad pixels; the circle test
            // rounds the corners, and the loops stop once c is no longer transparent.
            if (Inside(x, y))
                c = Color.Lerp(face, Color.White, (y - pad) / (float)(h - pad * 2) * 0.45f);
            else
                for (var oy = -pad; oy <= pad && c.A == 0; oy++)
                for (var ox = -pad; ox <= pad && c.A == 0; ox++)
                    if (ox * ox + oy * oy <= pad * pad && Inside(x + ox, y + oy))
                        c = Palette.Outline;
            t.SetPixel(x, y, c.ToColor32());
        }
        t.Apply();
        return t;
    }

    /// <summary>Makes "img_ingame_countdown_{03|02|01|GO|10…01}".</summary>
    public sealed class CountdownFigures : IImageGenerator
    {
        public Texture2D? Generate(string path)
        {
            // Only two characters are accepted here: "03" draws "3" but keeps the full name on its
            // texture, while "3", "00" and "11" give null.
            var name = Path.GetFileNameWithoutExtension(path);
            if (!name.StartsWith(COUNTDOWN, StringComparison.Ordinal))
                return null;
            var text = name[COUNTDOWN.Length..];
            if (text == "GO")
                return Figure(text, Palette.Go);
            // "03" and "09" show as the plain number.
            return text.Length == 2 && int.TryParse(text, out var n) && n is >= 1 and <= 10
                ? Figure(n.ToString(System.Globalization.CultureInfo.InvariantCulture), Palette.Gold, name)
                : null;
        }
    }

    /// <summary>"icon_global_faction_{uid}": a star on a disc of the faction; "icon_global_badge_banner_{uid}": a pennant.</summary>
    public sealed class FactionEmblems(bool banner) : IImageGenerator
    {
        public Texture2D? Generate(string path)
        {
            var name = Path.GetFileNameWithoutExtension(path);
            var prefix = banner ? BADGE_BANNER : FACTION_ICON;
            if (!name.StartsWith(prefix, StringComparison.Ordinal))
                return null;
            // What follows the prefix is the faction's uid, and blue is passed along as the colour
            // to fall back on.
            var face = Palette.Faction(name[prefix.Length..], Palette.Blue);
            const int s = 64;
            var t = new Texture2D(s, s, name);
            var c = new Vector2(s / 2f);
            for (var y = 0; y < s; y++)
            for (var x = 0; x < s; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                Color col;
                float a;
                if (banner)
                {
                    // A pennant: a band whose lower end is notched.
                    var inside = x is >= 10 and < 54 && y >= 6 + Math.Abs(x - 32) * 0.5f;
                    // The lower edge lies at y = 6 in the middle (x = 32) and rises to 17 at x =
                    // 10, so the band ends in a point. The outline covers two columns at either
                    // side and the top row; the slanted edge keeps the face colour.
                    a = inside ? 1 : 0;
                    col = x is 10 or 11 or 52 or 53 || y == s - 1 ? Palette.Outline : face;
                }
                else
                {
                    var d = Vector2.Distance(p, c);
                    // Alpha falls from 1 to 0 between 30 and 31 pixels from the centre, which
                    // smooths the rim; the outline starts at 28.
                    a = Math.Clamp(s / 2f - 1 - d, 0, 1);
                    var q = (p - c) / (s / 2f);
                    // The circle is cut into five sectors, and k is 1 at a sector's border and 0
                    // in its middle, so the star's radius swings between 0.62 and 0.3. The angle
                    // can be negative and % keeps the sign, hence + 1 and a second % 1: -1.25
                    // sectors become -0.25 and then 0.75.
                    var ang = MathF.Atan2(q.Y, q.X) + MathF.PI / 2;
                    var k = MathF.Abs((ang / (MathF.PI * 2 / 5) % 1 + 1) % 1 - 0.5f) * 2;
                    var star = q.Length() < 0.3f + 0.32f * k * k;
                    col = d > s / 2f - 4 ? Palette.Outline : star ? Color.White : face;
                }
                t.SetPixel(x, y, new Color(col.R, col.G, col.B, a).ToColor32());
            }
            t.Apply();
            return t;
        }
    }

    /// <summary>The speech bubble: a rounded body with a tail at its bottom left, pointing down.</summary>
    public static Sprite Bubble => UiSprites.Get("bubble", static () =>
    {
        const int w = 96, h = 96, r = 22, tail = 22;
        var t = new Texture2D(w, h, "emote bubble");
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            float a;
            if (y >= tail)
                a = UiSprites.RoundedAlpha(x, y - tail, w, h - tail, r);
            else
            {
                // The tail narrows from its base at y = tail down to a point near x = 18.
                var k = y / (float)tail;
                // The tail's left side stands upright at 18 and only the right side slopes: at y =
                // 11, k is 0.5 and right is 31.
                var left = 18 + (1 - k) * 0f;
                var right = 18 + k * 26;
                a = x + 0.5f >= left && x + 0.5f <= right ? 1 : 0;
            }
            // A visible pixel belongs to the rim if a spot two pixels away in one of four
            // directions is empty, which makes the outline two pixels wide. No line appears
            // between body and tail, because each sees the other as filled.
            var rim = a > 0 && (Alpha(x - 2, y) == 0 || Alpha(x + 2, y) == 0 || Alpha(x, y - 2) == 0 || Alpha(x, y + 2) == 0);
            var c = rim ? Palette.Outline : Palette.Paper;
            t.SetPixel(x, y, new Color(c.R, c.G, c.B, a).ToColor32());

            // Repeats the shape worked out above for any pixel and counts everything beyond the
            // texture as empty. The two must be changed together, or the rim no longer follows the
            // body.
            float Alpha(int px, int py)
            {
                if (px < 0 || py < 0 || px >= w || py >= h)
                    return 0;
                if (py >= tail)
                    return UiSprites.RoundedAlpha(px, py - tail, w, h - tail, r);
                var kk = py / (float)tail;
                return px + 0.5f >= 18 && px + 0.5f <= 18 + kk * 26 ? 1 : 0;
            }
        }
        t.Apply();
        return new Sprite("emote bubble", t);
    });

    /// <summary>One of the six emote faces (happy, laugh, rage, fear, boring, proud) in the faction's colour.</summary>
    public static Sprite Emote(string faction, int id) => UiSprites.Get($"emote:{faction}:{id}", () =>
    {
        const int s = 64;
        var skin = Skin(faction);
        // Only the rage face is tinted, halfway to red, so its colour still differs between
        // factions.
        if (id == 2)
            skin = Color.Lerp(skin, new Color(0.9f, 0.1f, 0.05f), 0.5f);
        var t = new Texture2D(s, s, $"emote {faction} {id}");
        var c0 = new Vector2(s / 2f);
        for (var y = 0; y < s; y++)
        for (var x = 0; x < s; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            var d = Vector2.Distance(p, c0);
            var a = Math.Clamp(s / 2f - 1 - d, 0, 1);
            var c = d > s / 2f - 4 ? Palette.Outline : skin;
            // In face units: u right, v up, both -1..1.
            var u = (p.X - c0.X) / (s / 2f);
            var v = (p.Y - c0.Y) / (s / 2f);
            if (Feature(id, u, v))
                c = Palette.Outline;
            t.SetPixel(x, y, new Color(c.R, c.G, c.B, a).ToColor32());
        }
        t.Apply();
        return new Sprite($"emote {faction} {id}", t);
    });

    /// <summary>An emote face's skin: its faction's colour, lightened.</summary>
    public static Color Skin(string faction) => Color.Lerp(Palette.Faction(faction, Palette.Blue), Color.White, 0.35f);

    /// <summary>
    /// Tells whether a point in face units belongs to the drawn features. An id outside 0 to 4 gets
    /// the proud face.
    /// </summary>
    private static bool Feature(int id, float u, float v)
    {
        var eyeL = new Vector2(-0.33f, 0.22f);
        var eyeR = new Vector2(0.33f, 0.22f);
        var q = new Vector2(u, v);
        bool Eye(Vector2 e, float r) => Vector2.Distance(q, e) < r;
        switch (id)
        {
            case 0: // happy: round eyes, a smile
                return Eye(eyeL, 0.11f) || Eye(eyeR, 0.11f) || Arc(q, new Vector2(0, -0.05f), 0.42f, 0.08f, below: true);
            case 1: // laugh: closed eyes, an open mouth
                return Arc(q, eyeL + new Vector2(0, -0.05f), 0.14f, 0.06f, below: false) ||
                       Arc(q, eyeR + new Vector2(0, -0.05f), 0.14f, 0.06f, below: false) ||
                       (v < -0.12f && v > -0.55f && Vector2.Distance(q, new Vector2(0, -0.12f)) < 0.42f);
            case 2: // rage: slanted brows, a flat mouth
                // u · Sign(-u) is -|u|, so both brows follow 0.42 - 0.35·|u|, from about 0.37 at
                // the inner end to 0.23 at the outer one.
                return Eye(eyeL, 0.09f) || Eye(eyeR, 0.09f) ||
                       (MathF.Abs(v - (0.42f + u * 0.35f * MathF.Sign(-u))) < 0.05f && MathF.Abs(u) is > 0.15f and < 0.55f) ||
                       (MathF.Abs(v + 0.4f) < 0.06f && MathF.Abs(u) < 0.35f);
            case 3: // fear: wide eyes, a small round mouth
                return (Eye(eyeL, 0.16f) && !Eye(eyeL, 0.07f)) || (Eye(eyeR, 0.16f) && !Eye(eyeR, 0.07f)) ||
                       (Vector2.Distance(q, new Vector2(0, -0.4f)) < 0.14f);
            case 4: // boring: half-closed eyes, a straight mouth
                return (MathF.Abs(v - 0.18f) < 0.05f && (MathF.Abs(u + 0.33f) < 0.15f || MathF.Abs(u - 0.33f) < 0.15f)) ||
                       (MathF.Abs(v + 0.38f) < 0.05f && u > -0.25f && u < 0.3f);
            default: // proud: a star on the brow, a grin
                // The mark on the brow is a plain disc of radius 0.12.
                return Eye(eyeL, 0.09f) || Eye(eyeR, 0.09f) || Arc(q, new Vector2(0, -0.1f), 0.34f, 0.07f, below: true) ||
                       Vector2.Distance(q, new Vector2(0, 0.6f)) < 0.12f;
        }
    }

    /// <summary>
    /// Keeps a band around a circle and cuts it to its lower or upper part. The happy smile (centre
    /// -0.05, radius 0.42, thickness 0.08) is the band from 0.34 to 0.50, below v = -0.176.
    /// </summary>
    private static bool Arc(Vector2 q, Vector2 centre, float radius, float thickness, bool below)
    {
        var d = Vector2.Distance(q, centre);
        return MathF.Abs(d - radius) < thickness && (below ? q.Y < centre.Y - radius * 0.3f : q.Y > centre.Y + radius * 0.2f);
    }

    /// <summary>A ping marker: a flag for attack, a shield for defence.</summary>
    public static Sprite PingMarker(bool attack) => UiSprites.Get(attack ? "ping:attack" : "ping:defend", () =>
    {
        const int s = 64;
        var face = attack ? Palette.AttackPing : Palette.DefendPing;
        var t = new Texture2D(s, s, attack ? "attack ping" : "defend ping");
        for (var y = 0; y < s; y++)
        for (var x = 0; x < s; x++)
        {
            var u = (x + 0.5f) / s * 2 - 1;
            var v = (y + 0.5f) / s * 2 - 1;
            bool inside, edge;
            if (attack)
            {
                // A sword-like arrow pointing down.
                inside = (v > -0.1f && MathF.Abs(u) < 0.16f) || (v <= -0.1f && MathF.Abs(u) < (v + 0.95f) * 0.6f);
                // The face is the same arrow drawn smaller; what lies between the two is the
                // outline.
                edge = inside && !((v > -0.05f && v < 0.92f && MathF.Abs(u) < 0.09f) || (v <= -0.1f && v > -0.85f && MathF.Abs(u) < (v + 0.85f) * 0.5f));
            }
            else
            {
                // The sides are straight above v = 0.2 and curve in to a point at -0.95, meeting
                // at half width 0.75. Max keeps the root from a negative number in the lowest row,
                // where v is about -0.98.
                var half = v > 0.2f ? 0.75f : 0.75f * MathF.Sqrt(Math.Max(0, (v + 0.95f) / 1.15f));
                inside = v > -0.95f && v < 0.9f && MathF.Abs(u) < half;
                edge = inside && !(v > -0.82f && v < 0.8f && MathF.Abs(u) < half - 0.13f);
            }
            var c = edge ? Palette.Outline : face;
            t.SetPixel(x, y, new Color(c.R, c.G, c.B, inside ? 1 : 0).ToColor32());
        }
        t.Apply();
        return new Sprite(t.Name, t);
    });
}
