using Vornel.Engine;
using Vornel.Engine.Rendering;
using static Vornel.SpritePainter;

namespace Vornel;

/// <summary>
/// The competitive screens' drawn art: league badges by division, the mode icons, the medals of the first three
/// rows and the ladder's notches. The same name always gives the same picture.
/// </summary>
public static class CompetitiveArt
{
    private static readonly object _lock = new();
    private static System.IDisposable? _badges, _maps;
    private static bool _modes;

    [UiSetup]
    public static void Register()
    {
        lock (_lock)
        {
            var generator = new Generator();
            _badges ??= Assets.RegisterImageGenerator(Prefix("icon_badge_", UI.SpriteCategory.Icon), generator);
            _maps ??= Assets.RegisterImageGenerator(Prefix("img_map_", UI.SpriteCategory.Image), generator);
            if (!_modes)
                foreach (var mode in ModeIcons)
                    Assets.RegisterImageGenerator(Prefix(mode, UI.SpriteCategory.Icon), generator);
            _modes = true;
        }
    }

    /// <summary>The mode icons' names, as the tab asks for them.</summary>
    public static readonly string[] ModeIcons = { "icon_1v1", "icon_2v2", "icon_3v3", "icon_any" };

    private static string Prefix(string name, UI.SpriteCategory category) => UI.GetSpritePath(name, category)[..^4];

    private sealed class Generator : IImageGenerator
    {
        public Texture2D? Generate(string path) => Draw(Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>The division colours, iron to diamond.</summary>
    public static readonly Color[] DivisionColors =
    {
        new(0.52f, 0.55f, 0.6f), new(0.78f, 0.48f, 0.24f), new(0.8f, 0.84f, 0.9f), new(1f, 0.78f, 0.2f), new(0.4f, 0.9f, 1f),
    };

    public static readonly Color EliteColor = new(0.7f, 0.4f, 1f);
    private static readonly Color Ink = new(0.06f, 0.07f, 0.1f);

    public static Texture2D? Draw(string name)
    {
        if (name.StartsWith("icon_badge_", StringComparison.Ordinal)
            && int.TryParse(name.AsSpan("icon_badge_".Length), System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture, out var league))
            return Badge(name, league);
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

    private static Texture2D? Renamed(Texture2D? source, string name)
    {
        if (source == null)
            return null;
        var t = new Texture2D(source.Width, source.Height, name);
        t.SetPixels(source.Pixels);
        t.Apply();
        return t;
    }

    private static Shape BadgeShape => Union(RoundBox(0, 0.3f, 0.72f, 0.55f, 0.18f), Polygon((-0.72f, 0.05f), (0.72f, 0.05f), (0f, -0.92f)));

    /// <summary>A shield in its division's colour with one to five pips for the league within it; 26 and above: elite.</summary>
    private static Texture2D Badge(string name, int league)
    {
        var t = new Texture2D(128, 128, name);
        var c = new SpritePainter(t);
        var shield = BadgeShape;
        c.Fill((x, y) => shield(x, y) - 0.07f, Ink);
        if (league >= 26 || league < 1)
        {
            c.Fill(shield, league >= 26 ? EliteColor : DivisionColors[0]);
            c.Fill(Star(0.5f, 0.22f, 0, 0.05f), new Color(1f, 0.93f, 0.6f));
        }
        else
        {
            var color = DivisionColors[Math.Min((league - 1) / 5, 4)];
            c.Fill(shield, color);
            c.Fill(Intersect(shield, Above(0.25f)), new Color(1, 1, 1, 0.22f));
            var pips = (league - 1) % 5 + 1;
            for (var i = 0; i < pips; i++)
            {
                var x = (i - (pips - 1) / 2f) * 0.26f;
                c.Fill(Circle(x, 0.1f, 0.1f), Ink);
                c.Fill(Circle(x, 0.1f, 0.07f), Color.White);
            }
        }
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
                var y = 0.42f - row * 0.42f;
                c.Fill(Circle(-0.36f, y, 0.12f), Palette.Blue);
                c.Fill(Circle(0.36f, y, 0.12f), Palette.Red);
            }
        }
        else
        {
            for (var i = 0; i < perSide; i++)
            {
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
        c.Fill(Polygon((-0.5f, 0.95f), (-0.1f, 0.95f), (0.15f, 0.2f), (-0.2f, 0.2f)), Palette.Blue);
        c.Fill(Polygon((0.5f, 0.95f), (0.1f, 0.95f), (-0.15f, 0.2f), (0.2f, 0.2f)), Palette.Red);
        c.Fill(Circle(0, -0.28f, 0.66f), Palette.Shade(color, 0.6f));
        c.Fill(Circle(0, -0.28f, 0.54f), color);
        c.Fill(Star(0.3f, 0.13f, 0, -0.28f), Palette.Shade(color, 0.75f));
    });

    public static Color MedalColor(int rank) => rank switch
    {
        1 => new Color(1f, 0.8f, 0.15f),
        2 => new Color(0.78f, 0.8f, 0.86f),
        _ => new Color(0.8f, 0.5f, 0.25f),
    };
}
