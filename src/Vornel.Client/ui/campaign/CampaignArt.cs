/*
 * Draws the campaign screens' pictures in code and offers them to the asset system as generated
 * images. Register ties one generator to four path prefixes; when a path under one of them is
 * asked for, Generate passes its file name to Draw, which picks a painter by prefix or suffix, and
 * falls back to the hub's art if Draw returns null. The icon painters lay shapes over each other
 * from back to front, while Map computes its picture pixel by pixel. Map's randomness is seeded
 * from the picture's name, so it repeats exactly.
 */
using Vornel.Engine;

namespace Vornel.Client.Ui.Campaign;

using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The campaign screens' generated art: the four battlefield maps seen from above as a tabletop, the mission
/// pins, the cursor, the difficulty badges, the lives heart and the army helmets. The same name always gives the
/// same picture; names it does not draw are left to the hub's art.
/// </summary>
public static class CampaignArt
{
    /// <summary>
    /// Guards the four registrations below, so that concurrent calls to Register can't make one
    /// twice.
    /// </summary>
    private static readonly object _lock = new();
    /// <summary>
    /// Each is null until its prefix is registered, which lets Register run again without effect.
    /// </summary>
    private static System.IDisposable? _icons, _maps, _helmets, _gem;

    [UiSetup]
    public static void Register()
    {
        lock (_lock)
        {
            var generator = new Generator();
            _icons ??= Assets.RegisterImageGenerator(Prefix("icon_missions_", UI.SpriteCategory.Icon), generator);
            _helmets ??= Assets.RegisterImageGenerator(Prefix("icon_army_", UI.SpriteCategory.Icon), generator);
            _maps ??= Assets.RegisterImageGenerator(Prefix("img_global_map_", UI.SpriteCategory.Image), generator);
            _gem ??= Assets.RegisterImageGenerator(Prefix("Icn_Gem", UI.SpriteCategory.Icon), generator);
        }
    }

    /// <summary>
    /// Cuts the last four characters, the length of an extension such as ".png", so the result
    /// matches longer names that begin the same way.
    /// </summary>
    private static string Prefix(string name, UI.SpriteCategory category) => UI.GetSpritePath(name, category)[..^4];

    private sealed class Generator : IImageGenerator
    {
        public Texture2D? Generate(string path)
        {
            var name = Path.GetFileNameWithoutExtension(path);
            var drawn = Draw(name);
            if (drawn != null)
                return drawn;
            if ((name == "Icn_Gem" ? HubArt.Gem : HubArt.Drawn(name)) is not { } hub)
                return null;
            // The hub's pixels go into a new texture that carries the requested name, instead of
            // handing out the hub's own texture.
            var texture = new Texture2D(hub.Texture.Width, hub.Texture.Height, name);
            texture.SetPixels(hub.Texture.Pixels);
            texture.Apply();
            return texture;
        }
    }

    private static readonly Color Gold = Palette.Gold;
    private static readonly Color Ink = Palette.Ink;

    /// <summary>The picture of a campaign art name; null for names it does not draw.</summary>
    public static Texture2D? Draw(string name)
    {
        if (name.StartsWith("img_global_map_", StringComparison.Ordinal))
            return Map(name, name["img_global_map_".Length..]);
        // Must be tested before the general pin prefix below, which would take "locked" for a
        // faction.
        if (name == "icon_missions_mappoint_locked")
            return Pin(name, new Color(0.4f, 0.42f, 0.46f), locked: true);
        if (name.StartsWith("icon_missions_mappoint_", StringComparison.Ordinal))
            return Pin(name, Palette.Faction(name["icon_missions_mappoint_".Length..]), locked: false);
        if (name.StartsWith("icon_missions_cursor_", StringComparison.Ordinal))
            return Cursor(name, Palette.Faction(name["icon_missions_cursor_".Length..]));
        // The last letter gives the level: a name ending in "a" gives 1, "b" gives 2 and "c" gives
        // 3.
        if (name.StartsWith("icon_missions_difficulty_", StringComparison.Ordinal))
            return Difficulty(name, name[^1] - 'a' + 1);
        if (name is "icon_missions_energy" or "icon_missions_energy_vip")
            return Energy(name, name.EndsWith("_vip", StringComparison.Ordinal));
        // The faction is what stands between prefix and suffix: "icon_army_bluehelmet" gives
        // "blue".
        if (name.StartsWith("icon_army_", StringComparison.Ordinal) && name.EndsWith("helmet", StringComparison.Ordinal))
            return Helmet(name, Palette.Faction(name["icon_army_".Length..^"helmet".Length]));
        return null;
    }

    /// <summary>A map pin: a faction disc in a gold rim (grey with a lock when the mission is not open).</summary>
    private static Texture2D Pin(string name, Color color, bool locked)
    {
        var t = new Texture2D(128, 128, name);
        var c = new SpritePainter(t);
        // Later fills cover earlier ones: shadow, rim, disc, then a pale sheen on the upper part.
        // The disc's radius of 0.74 inside 0.88 leaves a rim 0.14 wide.
        c.Fill(SpritePainter.Circle(0, -0.06f, 0.9f), new Color(0, 0, 0, 0.35f));
        c.Fill(SpritePainter.Circle(0, 0, 0.88f), locked ? new Color(0.55f, 0.56f, 0.6f) : Gold);
        c.Fill(SpritePainter.Circle(0, 0, 0.74f), color);
        c.Fill(SpritePainter.Intersect(SpritePainter.Circle(0, 0, 0.74f), SpritePainter.Above(0.1f)), new Color(1, 1, 1, 0.14f));
        t.Apply();
        return t;
    }

    /// <summary>A downward chevron in the faction's colour that stands over the selected pin.</summary>
    private static Texture2D Cursor(string name, Color color)
    {
        var t = new Texture2D(128, 128, name);
        var c = new SpritePainter(t);
        var arrow = SpritePainter.Polygon((-0.7f, 0.6f), (0.7f, 0.6f), (0f, -0.75f));
        // Shapes are distance functions that are negative inside, so subtracting 0.1 grows the
        // arrow by that much. Filled first, it remains visible only as an outline.
        c.Fill((x, y) => arrow(x, y) - 0.1f, Ink);
        c.Fill(arrow, color);
        c.Fill(SpritePainter.Intersect(arrow, SpritePainter.Above(0.2f)), new Color(1, 1, 1, 0.25f));
        t.Apply();
        return t;
    }

    /// <summary>A shield with one, two or three chevrons.</summary>
    private static Texture2D Difficulty(string name, int level)
    {
        var t = new Texture2D(128, 128, name);
        var c = new SpritePainter(t);
        var shield = SpritePainter.Union(SpritePainter.RoundBox(0, 0.25f, 0.7f, 0.55f, 0.15f), SpritePainter.Polygon((-0.7f, 0f), (0.7f, 0f), (0f, -0.9f)));
        c.Fill((x, y) => shield(x, y) - 0.06f, Ink);
        // Green for 1, amber for 2 and red for any other level.
        var tint = level switch { 1 => new Color(0.35f, 0.75f, 0.3f), 2 => new Color(0.95f, 0.66f, 0.2f), _ => new Color(0.86f, 0.27f, 0.22f) };
        c.Fill(shield, tint);
        for (var i = 0; i < level; i++)
        {
            // Chevrons stack downwards at 0.45, 0.13 and -0.19. Each is a triangle with a copy of
            // itself, raised by 0.14, cut away, which leaves a V-shaped band.
            var y = 0.45f - i * 0.32f;
            var chevron = SpritePainter.Subtract(SpritePainter.Polygon((-0.42f, y), (0.42f, y), (0f, y - 0.3f)),
                SpritePainter.Polygon((-0.42f, y + 0.14f), (0.42f, y + 0.14f), (0f, y - 0.16f)));
            c.Fill(chevron, Color.White);
        }
        t.Apply();
        return t;
    }

    private static Texture2D Energy(string name, bool vip)
    {
        var t = new Texture2D(128, 128, name);
        var c = new SpritePainter(t);
        // Two circles form the lobes and a triangle the point; vip changes only the outline's
        // colour.
        var heart = SpritePainter.Union(SpritePainter.Union(SpritePainter.Circle(-0.36f, 0.2f, 0.42f), SpritePainter.Circle(0.36f, 0.2f, 0.42f)),
            SpritePainter.Polygon((-0.76f, 0.08f), (0.76f, 0.08f), (0f, -0.85f)));
        c.Fill((x, y) => heart(x, y) - 0.07f, vip ? Gold : Ink);
        c.Fill(heart, new Color(0.9f, 0.2f, 0.25f));
        c.Fill(SpritePainter.Polygon((0.1f, 0.5f), (-0.25f, -0.05f), (0.02f, -0.05f), (-0.1f, -0.5f)), Color.White);
        t.Apply();
        return t;
    }

    private static Texture2D Helmet(string name, Color color)
    {
        var t = new Texture2D(128, 128, name);
        var c = new SpritePainter(t);
        // A circle cut off below -0.2 makes the dome; the brim is painted after it to cover the
        // cut edge.
        var dome = SpritePainter.Intersect(SpritePainter.Circle(0, -0.1f, 0.78f), SpritePainter.Above(-0.2f));
        c.Fill((x, y) => dome(x, y) - 0.07f, Ink);
        c.Fill(dome, color);
        c.Fill(SpritePainter.RoundBox(0, -0.24f, 0.9f, 0.1f, 0.06f), Ink);
        c.Fill(SpritePainter.RoundBox(0, -0.24f, 0.84f, 0.05f, 0.04f), Gold);
        t.Apply();
        return t;
    }

    /// <summary>A battlefield from above: its ground, a road and a river, and the map's own scatter.</summary>
    private static Texture2D Map(string name, string map)
    {
        const int w = 640, h = 360;
        var texture = new Texture2D(w, h, name);
        // Any other map name gets the green ground.
        var (ground, scatter) = map switch
        {
            "winter" => (new Color(0.84f, 0.88f, 0.93f), new Color(0.55f, 0.65f, 0.7f)),
            "desert" => (new Color(0.86f, 0.74f, 0.5f), new Color(0.72f, 0.58f, 0.36f)),
            "urban" => (new Color(0.52f, 0.54f, 0.56f), new Color(0.4f, 0.42f, 0.45f)),
            _ => (new Color(0.38f, 0.56f, 0.3f), new Color(0.22f, 0.4f, 0.2f)),
        };
        // Feeds both the noise and the scatter, so maps of different names differ in more than
        // colour.
        var seed = Fnv(name);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            // Broad patches of about 40 pixels plus finer ones of about 13. The sum stays within 0
            // and 0.75, so the blend below reaches at most 0.65 * 0.6 = 0.39 of the scatter
            // colour.
            var n = Noise(x / 40f, y / 40f, seed) * 0.5f + Noise(x / 13f, y / 13f, seed + 7) * 0.25f;
            var c = Color.Lerp(ground, scatter, Math.Clamp(n - 0.1f, 0f, 1f) * 0.6f);
            // A river winding across, and a road along the middle.
            var river = MathF.Abs(y - (h * 0.22f + MathF.Sin(x / 70f) * 26f));
            // The river's centre swings between about 53 and 105, the road's between 198 and 234,
            // so the two never cross.
            if (map != "desert" && river < 9f)
                c = Color.Lerp(c, map == "winter" ? new Color(0.7f, 0.82f, 0.92f) : new Color(0.25f, 0.45f, 0.68f), 0.85f);
            var road = MathF.Abs(y - (h * 0.6f + MathF.Sin(x / 110f + 1f) * 18f));
            if (road < 5f)
                c = Color.Lerp(c, map == "urban" ? new Color(0.25f, 0.26f, 0.28f) : new Color(0.55f, 0.45f, 0.32f), 0.7f);
            // A street grid of 3-pixel lines, every 64 columns and 56 rows, blended over the road
            // as well.
            if (map == "urban" && (x % 64 < 3 || y % 56 < 3))
                c = Color.Lerp(c, new Color(0.32f, 0.33f, 0.35f), 0.6f);
            // The byte casts drop the fraction and need channels from 0 to 1, which blending
            // between such colours preserves.
            texture.SetPixel(x, y, new Color32((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), 255));
        }
        // Scattered cover: trees, snowy pines, rocks or blocks.
        var rng = new Random((int)seed);
        // Each item draws its x, y and size from one sequence, so an added or reordered draw
        // changes all the cover after it.
        for (var i = 0; i < 90; i++)
        {
            var cx = rng.Next(w);
            var cy = rng.Next(h);
            var r = 5 + rng.Next(7);
            // Clamped to the texture, so cover near an edge is cut off instead of writing outside.
            for (var y = Math.Max(0, cy - r); y < Math.Min(h, cy + r); y++)
            for (var x = Math.Max(0, cx - r); x < Math.Min(w, cx + r); x++)
            {
                // Urban cover is a block and the rest are discs; with r = 5 the block is 7 pixels
                // wide and 5 high.
                var inside = map == "urban" ? Math.Abs(x - cx) < r - 1 && Math.Abs(y - cy) < r - 2 : (x - cx) * (x - cx) + (y - cy) * (y - cy) < r * r;
                if (!inside)
                    continue;
                var shade = map switch
                {
                    "winter" => new Color(0.3f, 0.45f, 0.4f),
                    "desert" => new Color(0.6f, 0.48f, 0.3f),
                    "urban" => new Color(0.62f, 0.6f, 0.56f),
                    _ => new Color(0.14f, 0.32f, 0.14f),
                };
                texture.SetPixel(x, y, new Color32((byte)(shade.R * 255), (byte)(shade.G * 255), (byte)(shade.B * 255), 255));
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Value noise from 0 to 1: the four grid corners around the point get hashed values, blended
    /// with a smooth curve. A fraction of 0.25 becomes 0.15625, and the slope is zero at the
    /// corners, which hides the grid's seams.
    /// </summary>
    private static float Noise(float x, float y, uint seed)
    {
        var xi = (int)MathF.Floor(x);
        var yi = (int)MathF.Floor(y);
        var fx = x - xi;
        var fy = y - yi;
        float Corner(int i, int j) => (Hash((uint)(xi + i), (uint)(yi + j), seed) & 0xFFFF) / 65535f;
        var sx = fx * fx * (3 - 2 * fx);
        var sy = fy * fy * (3 - 2 * fy);
        var top = Corner(0, 0) + (Corner(1, 0) - Corner(0, 0)) * sx;
        var bottom = Corner(0, 1) + (Corner(1, 1) - Corner(0, 1)) * sx;
        return top + (bottom - top) * sy;
    }

    /// <summary>
    /// Relies on unsigned multiplication wrapping around; in a checked context it would throw.
    /// </summary>
    private static uint Hash(uint x, uint y, uint seed)
    {
        var h = x * 374761393u + y * 668265263u + seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        return h ^ (h >> 16);
    }

    /// <summary>
    /// FNV-1a taken over UTF-16 characters. string.GetHashCode would not do here, as .NET varies it
    /// between runs and the maps would change with it.
    /// </summary>
    private static uint Fnv(string text)
    {
        var h = 2166136261u;
        foreach (var ch in text)
            h = (h ^ ch) * 16777619u;
        return h;
    }
}
