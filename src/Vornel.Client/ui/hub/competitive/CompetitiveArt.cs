/*
 * Paints the competitive screens' pictures in code, so they need no image files. Register ties
 * sprite path prefixes to two generators; when a path with such a prefix is asked for, the
 * generator passes the bare file name to Draw or, for emotes, to Emote. Draw reads the kind of
 * picture and its number or faction from the name and calls the matching painter. The painters
 * share one pattern: make a texture, fill shapes from back to front, then Apply. Medal stands
 * apart and goes through UiSprites.
 */
using Vornel.Engine;
using static Vornel.Client.Ui.Framework.SpritePainter;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Ui.Campaign;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The competitive screens' drawn art: league badges by division, the mode icons, the medals of the first three
/// rows and the ladder's notches. The same name always gives the same picture.
/// </summary>
public static class CompetitiveArt
{
    // Registered once for the process: a name always draws the same picture, so every session shares them.
    private static readonly object _lock = new();
    /// <summary>
    /// A handle that is not null marks its prefix as registered, which is what the ??= in Register
    /// tests.
    /// </summary>
    private static System.IDisposable? _badges, _maps, _emotes, _cardArt, _storyArt, _reached, _customArt;
    /// <summary>
    /// Does the same for the mode icons, whose handles are not kept.
    /// </summary>
    private static bool _modes;

    [UiSetup]
    public static void Register()
    {
        // Makes the test and the registration one step, so sessions that set up at the same time
        // cannot register a prefix twice.
        lock (_lock)
        {
            var generator = new Generator();
            _badges ??= Assets.RegisterImageGenerator(Prefix("icon_badge_", UI.SpriteCategory.Icon), generator);
            _maps ??= Assets.RegisterImageGenerator(Prefix("img_map_", UI.SpriteCategory.Image), generator);
            _emotes ??= Assets.RegisterImageGenerator(Prefix("", UI.SpriteCategory.Emote), new EmoteGenerator());
            _reached ??= Assets.RegisterImageGenerator(Prefix("icon_league_progress_", UI.SpriteCategory.Icon), generator);
            _customArt ??= Assets.RegisterImageGenerator(Prefix("button_custom_faction_", UI.SpriteCategory.Button), generator);
            _cardArt ??= Assets.RegisterImageGenerator(Prefix("button_global_card_faction_", UI.SpriteCategory.Button), generator);
            _storyArt ??= Assets.RegisterImageGenerator(Prefix("button_global_story_faction_", UI.SpriteCategory.Button), generator);
            if (!_modes)
                foreach (var mode in ModeIcons)
                    Assets.RegisterImageGenerator(Prefix(mode, UI.SpriteCategory.Icon), generator);
            _modes = true;
        }
    }

    /// <summary>The mode icons' names, as the tab asks for them.</summary>
    public static readonly string[] ModeIcons = { "icon_1v1", "icon_2v2", "icon_3v3", "icon_any" };

    /// <summary>
    /// Cuts the last four characters, the length of an extension such as ".png", so that what is
    /// left also begins the longer names. It would cut wrongly if the path ended in an extension of
    /// another length.
    /// </summary>
    private static string Prefix(string name, UI.SpriteCategory category) => UI.GetSpritePath(name, category)[..^4];

    private sealed class Generator : IImageGenerator
    {
        public Texture2D? Generate(string path) => Draw(Path.GetFileNameWithoutExtension(path));
    }

    private sealed class EmoteGenerator : IImageGenerator
    {
        public Texture2D? Generate(string path) => Emote(Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>A round face in the army's colour whose mood follows the emote's name.</summary>
    public static Texture2D Emote(string name)
    {
        var t = new Texture2D(128, 128, name);
        var c = new SpritePainter(t);
        // Case matters here, unlike for the mood below; a name with neither beginning gets blue.
        var army = name.StartsWith("red", StringComparison.Ordinal) ? Palette.Red
            : name.StartsWith("bk", StringComparison.Ordinal) ? Palette.Black : Palette.Blue;
        c.Fill(Circle(0, 0, 0.94f), Ink);
        c.Fill(Circle(0, 0, 0.86f), new Color(1f, 0.84f, 0.45f));
        // Limits the army's colour to the top of the face, like a cap, so it stays clear of the
        // eyes.
        c.Fill(Intersect(Circle(0, 0, 0.86f), Above(0.45f)), army);
        c.Fill(Circle(-0.3f, 0.12f, 0.1f), Ink);
        c.Fill(Circle(0.3f, 0.12f, 0.1f), Ink);
        var lower = name.ToLowerInvariant();
        // A mouth is one circle with a shifted one cut out. Here the cut sits lower, leaving the
        // upper arc, a frown; in the last case it sits higher and leaves a smile. The first match
        // wins, so "sad" goes before "yawn".
        if (lower.Contains("sad") || lower.Contains("angry"))
            c.Fill(Subtract(Circle(0, -0.62f, 0.34f), Circle(0, -0.72f, 0.3f)), Ink);
        else if (lower.Contains("yawn") || lower.Contains("bored"))
            c.Fill(Circle(0, -0.4f, 0.14f), Ink);
        else
            c.Fill(Subtract(Circle(0, -0.2f, 0.38f), Circle(0, -0.08f, 0.38f)), Ink);
        t.Apply();
        return t;
    }

    /// <summary>The division colours, iron to diamond.</summary>
    public static readonly Color[] DivisionColors =
    {
        new(0.52f, 0.55f, 0.6f), new(0.78f, 0.48f, 0.24f), new(0.8f, 0.84f, 0.9f), new(1f, 0.78f, 0.2f), new(0.4f, 0.9f, 1f),
    };

    public static readonly Color EliteColor = new(0.7f, 0.4f, 1f);
    private static readonly Color Ink = new(0.06f, 0.07f, 0.1f);

    /// <summary>
    /// Returns null for a name it has no picture for, a badge name without a plain number included:
    /// "icon_badge_7" gives league 7, while "icon_badge_+7" is not parsed, as only digits are
    /// allowed.
    /// </summary>
    public static Texture2D? Draw(string name)
    {
        if (name.StartsWith("icon_badge_", StringComparison.Ordinal)
            && int.TryParse(name.AsSpan("icon_badge_".Length), System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture, out var league))
            return Badge(name, league);
        // The position in this list is the index into DivisionColors. An unknown division gives
        // -1, which Reached raises to 0, iron.
        if (name.StartsWith("icon_league_progress_", StringComparison.Ordinal))
            return Reached(name, Array.IndexOf(new[] { "iron", "bronze", "silver", "gold", "diamond" }, name["icon_league_progress_".Length..]));
        if (name.StartsWith("button_custom_faction_", StringComparison.Ordinal))
            return FactionArt(name, name["button_custom_faction_".Length..], story: false);
        if (name.StartsWith("button_global_card_faction_", StringComparison.Ordinal))
            return FactionArt(name, name["button_global_card_faction_".Length..], story: false);
        if (name.StartsWith("button_global_story_faction_", StringComparison.Ordinal))
            return FactionArt(name, name["button_global_story_faction_".Length..], story: true);
        // Borrows the campaign's map of the same ending, under the name asked for here.
        if (name.StartsWith("img_map_", StringComparison.Ordinal))
            return Renamed(CampaignArt.Draw("img_global_map_" + name["img_map_".Length..]), name);
        return name switch
        {
            "icon_1v1" => Mode(name, 1),
            "icon_2v2" => Mode(name, 2),
            "icon_3v3" => Mode(name, 3),
            "icon_any" => Mode(name, 0),
            _ => null,
        };
    }

    /// <summary>
    /// A faction's tall art: its colour darkening downwards with its emblem large and faint; the story's adds a
    /// horizon of hills with the army's flag on the nearest.
    /// </summary>
    private static Texture2D FactionArt(string name, string faction, bool story)
    {
        const int w = 192, h = 256;
        var t = new Texture2D(w, h, name);
        var color = Palette.Faction(faction, Palette.Neutral);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            // Brightness rises from 0.35 in row 0 to 0.8 in the last row. The background is
            // written pixel by pixel first, as the shapes below are blended over it.
            var k = 0.35f + 0.45f * y / (h - 1f);
            t.SetPixel(x, y, new Color32((byte)(color.R * k * 255), (byte)(color.G * k * 255), (byte)(color.B * k * 255), 255));
        }
        var c = new SpritePainter(t);
        var faint = new Color(1, 1, 1, 0.12f);
        c.Fill(Moved(Shield(0.5f), 0, 0.25f), faint);
        c.Fill(Subtract(Circle(0, 0.25f, 0.62f), Circle(0, 0.25f, 0.55f)), faint);
        if (story)
        {
            // Two large circles whose tops alone form the hills: -1.35 + 0.75 puts one at -0.6,
            // -1.5 + 0.85 the other at -0.65.
            c.Fill(Union(Circle(-0.6f, -1.35f, 0.75f), Circle(0.45f, -1.5f, 0.85f)), new Color(0, 0, 0, 0.35f));
            c.Fill(RoundBox(0.42f, -0.45f, 0.02f, 0.3f, 0.01f), new Color(0.9f, 0.9f, 0.85f));
            // Starts at 0.44, the right edge of the pole (0.42 + 0.02), so the flag touches it.
            c.Fill(Polygon((0.44f, -0.16f), (0.74f, -0.24f), (0.44f, -0.32f)), Palette.Shade(color, 1.2f));
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Copies the pixels into a new texture, since the name is given when a texture is made; the
    /// source keeps its own. Null passes through, so an unknown map stays without a picture.
    /// </summary>
    private static Texture2D? Renamed(Texture2D? source, string name)
    {
        if (source == null)
            return null;
        var t = new Texture2D(source.Width, source.Height, name);
        t.SetPixels(source.Pixels);
        t.Apply();
        return t;
    }

    /// <summary>
    /// A rounded box joined with a triangle. The triangle's top edge at 0.05 lies inside the box,
    /// which reaches down to -0.25, so no gap shows between them.
    /// </summary>
    private static Shape BadgeShape => Union(RoundBox(0, 0.3f, 0.72f, 0.55f, 0.18f), Polygon((-0.72f, 0.05f), (0.72f, 0.05f), (0f, -0.92f)));

    /// <summary>A shield in its division's colour with one to five pips for the league within it; 26 and above: elite.</summary>
    private static Texture2D Badge(string name, int league)
    {
        var t = new Texture2D(128, 128, name);
        var c = new SpritePainter(t);
        var shield = BadgeShape;
        // Taking 0.07 off the shape's value widens it, so after the shield is painted on top a
        // dark rim remains.
        c.Fill((x, y) => shield(x, y) - 0.07f, Ink);
        // Numbers outside 1 to 25 get a star in place of pips: elite from 26 up, the iron colour
        // below 1.
        if (league >= 26 || league < 1)
        {
            c.Fill(shield, league >= 26 ? EliteColor : DivisionColors[0]);
            c.Fill(Star(0.5f, 0.22f, 0, 0.05f), new Color(1f, 0.93f, 0.6f));
        }
        else
        {
            // Five leagues make a division. League 7 gives (7 - 1) / 5 = 1, bronze, and 6 % 5 + 1
            // = 2 pips; league 25 gives diamond with 5.
            var color = DivisionColors[Math.Min((league - 1) / 5, 4)];
            c.Fill(shield, color);
            c.Fill(Intersect(shield, Above(0.25f)), new Color(1, 1, 1, 0.22f));
            var pips = (league - 1) % 5 + 1;
            for (var i = 0; i < pips; i++)
            {
                // Centres the row whatever the count: two pips stand at -0.13 and 0.13, three at
                // -0.26, 0 and 0.26.
                var x = (i - (pips - 1) / 2f) * 0.26f;
                c.Fill(Circle(x, 0.1f, 0.1f), Ink);
                c.Fill(Circle(x, 0.1f, 0.07f), Color.White);
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>A reached division: its badge, starred, over a hanging ribbon.</summary>
    private static Texture2D Reached(string name, int division)
    {
        var t = new Texture2D(128, 128, name);
        var c = new SpritePainter(t);
        // The clamp keeps an unknown division, passed as -1, from indexing outside the colours.
        var color = DivisionColors[Math.Clamp(division, 0, 4)];
        // The middle of the lower edge is at -0.75 and the corners at -0.95, which cuts the notch
        // into the ribbon's end.
        var ribbon = Polygon((-0.3f, 0f), (0.3f, 0f), (0.3f, -0.95f), (0f, -0.75f), (-0.3f, -0.95f));
        c.Fill((x, y) => ribbon(x, y) - 0.05f, Ink);
        c.Fill(ribbon, Palette.Shade(color, 0.7f));
        // The badge's outline made smaller and moved up; its point ends at -0.4, so the ribbon's
        // tail stays visible below.
        var shield = Union(RoundBox(0, 0.45f, 0.5f, 0.38f, 0.12f), Polygon((-0.5f, 0.27f), (0.5f, 0.27f), (0f, -0.4f)));
        c.Fill((x, y) => shield(x, y) - 0.06f, Ink);
        c.Fill(shield, color);
        c.Fill(Star(0.3f, 0.13f, 0, 0.38f), Color.White);
        t.Apply();
        return t;
    }

    /// <summary>Figures on either side of a line: one, two or three a side; none given: three rows (every mode).</summary>
    private static Texture2D Mode(string name, int perSide)
    {
        var t = new Texture2D(128, 128, name);
        var c = new SpritePainter(t);
        c.Fill(Circle(0, 0, 0.95f), Ink);
        c.Fill(Circle(0, 0, 0.86f), new Color(0.2f, 0.27f, 0.4f));
        c.Fill(RoundBox(0, 0, 0.03f, 0.62f, 0.02f), new Color(1, 1, 1, 0.5f));
        if (perSide == 0)
        {
            for (var row = 0; row < 3; row++)
            {
                // Rows at 0.42, 0 and -0.42.
                var y = 0.42f - row * 0.42f;
                c.Fill(Circle(-0.36f, y, 0.12f), Palette.Blue);
                c.Fill(Circle(0.36f, y, 0.12f), Palette.Red);
            }
        }
        else
        {
            for (var i = 0; i < perSide; i++)
            {
                // Spreads the figures evenly about the middle: one stands at 0, two at -0.2 and
                // 0.2, three at -0.4, 0 and 0.4.
                var y = (i - (perSide - 1) / 2f) * 0.4f;
                c.Fill(Circle(-0.38f, y, 0.15f), Palette.Blue);
                c.Fill(Circle(0.38f, y, 0.15f), Palette.Red);
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>The medal of the first (gold), second (silver) or third (bronze) row.</summary>
    public static Sprite Medal(int rank) => UiSprites.Painted("competitive:medal" + rank, "medal_" + rank, 64, c =>
    {
        var color = MedalColor(rank);
        // Both ribbons are painted before the disc, whose top at 0.38 covers their lower ends at
        // 0.2.
        c.Fill(Polygon((-0.5f, 0.95f), (-0.1f, 0.95f), (0.15f, 0.2f), (-0.2f, 0.2f)), Palette.Blue);
        c.Fill(Polygon((0.5f, 0.95f), (0.1f, 0.95f), (-0.15f, 0.2f), (0.2f, 0.2f)), Palette.Red);
        // The darker, larger disc shows as a rim 0.12 wide around the one painted next.
        c.Fill(Circle(0, -0.28f, 0.66f), Palette.Shade(color, 0.6f));
        c.Fill(Circle(0, -0.28f, 0.54f), color);
        c.Fill(Star(0.3f, 0.13f, 0, -0.28f), Palette.Shade(color, 0.75f));
    });

    /// <summary>
    /// Any rank other than 1 or 2 gets bronze, so a caller must itself limit medals to the first
    /// three rows.
    /// </summary>
    public static Color MedalColor(int rank) => rank switch
    {
        1 => new Color(1f, 0.8f, 0.15f),
        2 => new Color(0.78f, 0.8f, 0.86f),
        _ => new Color(0.8f, 0.5f, 0.25f),
    };
}
