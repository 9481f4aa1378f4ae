/*
 * Draws the small icons that texts show inline and writes the JSON that says where each one lies
 * in the sheet. Paint and Describe both walk TextSprites.Names in order and place an index through
 * Origin, so picture and description match only while they share that table, the cell size and the
 * row count. Paint gives each name a cell of its own, and Draw fills it by name with SpritePainter
 * shapes. UseAsDefault runs none of this: it loads the stored sheet, which follows a changed name,
 * order or drawing only once it is written again.
 */
using System.Globalization;
using System.Text;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using static Vornel.Client.Ui.Framework.SpritePainter;

namespace Vornel.Client.Ui.Framework;

/// <summary>
/// The inline sprites of texts ("&lt;sprite=59&gt;" the coin, 29 the gem, 58 VIP, "Time" the clock…), drawn in
/// code into one sheet in the index order of <see cref="TextSprites.Names"/>. The game reads the sheet from its
/// content (<see cref="SheetPath"/>); the file is this painter's output, written again by the test that checks it.
/// Unit-type icons are white so that a "tint=1" sprite takes the text's colour.
/// </summary>
public static class TextSpriteArt
{
    /// <summary>
    /// Kept without an extension because the loader takes it as it stands, while Describe adds
    /// ".png" for the image entry.
    /// </summary>
    public const string SheetPath = "SpriteAssets/TextSprites";
    /// <summary>
    /// Eight cells of 64 make the sheet 512 pixels wide. Shapes span 2 units across a cell, so one
    /// pixel is 2 / 64 = 0.03125 units and thinner details fade into partial cover.
    /// </summary>
    public const int CELL = 64, COLUMNS = 8;

    /// <summary>Makes the content's sheet the texts' default, once; a build without the file draws no inline sprites.</summary>
    public static void UseAsDefault() => TextDefaults.DefaultSpriteSheet ??= SpriteSheet.Load(SheetPath);

    /// <summary>The sheet's picture, one cell per index, row 0 at the top.</summary>
    public static Texture2D Paint()
    {
        var names = TextSprites.Names;
        // Rounds up so that a part-filled last row still gets its height: 57 to 64 names give 8
        // rows, 65 give 9.
        var rows = (names.Count + COLUMNS - 1) / COLUMNS;
        var sheet = new Texture2D(CELL * COLUMNS, CELL * rows, "TextSprites");
        for (var i = 0; i < names.Count; i++)
        {
            // The painter stretches its [-1, 1] square over the whole texture it is given, so an
            // icon needs its own cell. That also cuts off at the cell's edge whatever a shape
            // reaches beyond it, before it can touch a neighbour.
            var cell = new Texture2D(CELL, CELL, names[i]);
            Draw(new SpritePainter(cell), names[i], i);
            // Rows count down from the top while pixels count up from the bottom. With 8 rows,
            // index 10 is column 2 of row 1, so it starts at x = 128, y = (8 - 1 - 1) * 64 = 384.
            var (x0, y0) = Origin(i, rows);
            for (var y = 0; y < CELL; y++)
            for (var x = 0; x < CELL; x++)
                sheet.SetPixel(x0 + x, y0 + y, cell.GetPixel(x, y));
        }
        return sheet;
    }

    // Pixels from the lower-left corner, as the sheet's frames are written.
    private static (int x, int y) Origin(int index, int rows) =>
        (index % COLUMNS * CELL, (rows - 1 - index / COLUMNS) * CELL);

    /// <summary>The sheet's description: its picture and one frame per name.</summary>
    public static string Describe()
    {
        var names = TextSprites.Names;
        // Has to equal the row count in Paint: Origin measures y from the bottom, so one row more
        // or less would shift every frame by 64 pixels.
        var rows = (names.Count + COLUMNS - 1) / COLUMNS;
        var sb = new StringBuilder();
        sb.Append("{\n  \"image\": \"").Append(SheetPath).Append(".png\",\n  \"sprites\": [\n");
        for (var i = 0; i < names.Count; i++)
        {
            var (x, y) = Origin(i, rows);
            // The invariant culture keeps the text the same on every machine. Doubled braces print
            // one brace, and the object stays open here so that the aliases can still be added.
            // Names go in unescaped, so they must hold no quote or backslash.
            sb.Append(CultureInfo.InvariantCulture, $"    {{\"name\": \"{names[i]}\", \"x\": {x}, \"y\": {y}, \"w\": {CELL}, \"h\": {CELL}");
            // The table has another name at the gem's index, so the alias lets the same frame be
            // listed as "Gem" too.
            if (i == TextSprites.GEM_INDEX)
                sb.Append(", \"aliases\": [\"Gem\"]");
            // JSON allows no comma after the last element, so only the entries before it get one.
            sb.Append(i + 1 < names.Count ? "},\n" : "}\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    private static readonly Color Ink = new(0.1f, 0.1f, 0.12f);

    /// <summary>
    /// Coordinates run from -1 to 1 with y upward. Fills stack in call order, so rims and backs
    /// come first and details last. The index matters only to the League icons; the others go by
    /// name alone.
    /// </summary>
    private static void Draw(SpritePainter c, string name, int index)
    {
        if (name.StartsWith("League", StringComparison.Ordinal))
        {
            // The step is the distance from League1 in the table, not a number read from the name,
            // so the League names must stand together in rising order.
            League(c, index - TextSprites.IndexOf("League1"));
            return;
        }
        // The match is exact, case included, and there is no default: a name without a case here
        // leaves its cell undrawn.
        switch (name)
        {
            case "Upgrade":
                // The dark arrow shows as a rim around the smaller light one: the tips lie at 0.9
                // and 0.72. The base of the head stays at y = 0.05 for both, so no rim shows along
                // it.
                c.Fill(Arrow(1, 1f), new Color(0.1f, 0.5f, 0.12f));
                c.Fill(Arrow(1, 0.8f), new Color(0.45f, 0.9f, 0.35f));
                break;
            case "Cost":
                c.Fill(Circle(0, 0, 0.9f), new Color(0.55f, 0.3f, 0.05f));
                c.Fill(Circle(0, 0, 0.76f), new Color(1f, 0.6f, 0.15f));
                Person(c, 0.55f, Color.White);
                break;
            case "Population":
                Person(c, 0.9f, Color.White);
                break;
            case "Infantry":
                c.Fill(Circle(0, 0.45f, 0.26f), Color.White);
                // The upper half of a disc wider than the head makes a helmet, with its flat brim
                // at y = 0.5.
                c.Fill(Intersect(Circle(0, 0.5f, 0.4f), Above(0.5f)), Color.White);
                c.Fill(RoundBox(0, -0.25f, 0.36f, 0.42f, 0.14f), Color.White);
                // Rotated turns a shape about the cell's centre, not its own, and a negative angle
                // is clockwise. The bar's middle therefore moves from (0.35, -0.05) to about
                // (0.28, -0.21).
                c.Fill(Rotated(RoundBox(0.35f, -0.05f, 0.06f, 0.6f, 0.03f), -0.5f), Color.White);
                break;
            case "Truck":
                c.Fill(RoundBox(-0.22f, 0.05f, 0.58f, 0.32f, 0.06f), Color.White);
                c.Fill(RoundBox(0.58f, -0.05f, 0.28f, 0.22f, 0.08f), Color.White);
                Wheels(c, -0.55f, 0.1f, 0.62f);
                break;
            case "Tank":
                c.Fill(RoundBox(0, -0.25f, 0.85f, 0.24f, 0.2f), Color.White);
                c.Fill(RoundBox(-0.1f, 0.12f, 0.42f, 0.18f, 0.08f), Color.White);
                c.Fill(RoundBox(0.5f, 0.14f, 0.42f, 0.06f, 0.03f), Color.White);
                break;
            case "Heavy":
                c.Fill(RoundBox(0, -0.3f, 0.9f, 0.3f, 0.22f), Color.White);
                c.Fill(RoundBox(-0.1f, 0.15f, 0.55f, 0.24f, 0.08f), Color.White);
                c.Fill(RoundBox(0.55f, 0.2f, 0.4f, 0.09f, 0.03f), Color.White);
                break;
            case "Air":
                c.Fill(RoundBox(0, 0, 0.14f, 0.85f, 0.12f), Color.White);
                // The swept wings have a notch at the back, and Polygon handles only convex
                // outlines, so each wing is a polygon of its own.
                c.Fill(Union(Polygon((0, 0.3f), (0.9f, -0.1f), (0.9f, -0.25f), (0, -0.05f)), Polygon((0, 0.3f), (0, -0.05f), (-0.9f, -0.25f), (-0.9f, -0.1f))), Color.White);
                c.Fill(Polygon((0, -0.55f), (0.38f, -0.8f), (-0.38f, -0.8f)), Color.White);
                break;
            case "Heli":
                c.Fill(RoundBox(-0.15f, -0.1f, 0.42f, 0.28f, 0.26f), Color.White);
                c.Fill(RoundBox(0.5f, 0, 0.4f, 0.06f, 0.03f), Color.White);
                c.Fill(RoundBox(-0.15f, 0.42f, 0.85f, 0.05f, 0.03f), Color.White);
                c.Fill(RoundBox(-0.15f, 0.28f, 0.05f, 0.12f, 0.02f), Color.White);
                c.Fill(RoundBox(-0.15f, -0.55f, 0.5f, 0.04f, 0.02f), Color.White);
                break;
            case "Building":
                c.Fill(Polygon((-0.85f, 0.15f), (0, 0.85f), (0.85f, 0.15f)), Color.White);
                c.Fill(RoundBox(0, -0.35f, 0.62f, 0.5f, 0.04f), Color.White);
                // Cuts the door out as a transparent hole, which works only after the wall is
                // filled; a white sprite has no second colour to draw it with.
                c.Clear(RoundBox(0, -0.55f, 0.16f, 0.3f, 0.03f));
                break;
            case "CommonTibble": Card(c, new Color(0.75f, 0.76f, 0.8f)); break;
            case "RareTibble": Card(c, new Color(0.3f, 0.6f, 1f)); break;
            case "EpicTibble": Card(c, new Color(0.7f, 0.35f, 0.95f)); break;
            case "LegendaryTibble": Card(c, new Color(1f, 0.75f, 0.2f)); break;
            case "Time":
                Clock(c, new Color(0.95f, 0.95f, 0.9f), Ink);
                break;
            case "TimerWhite":
                Clock(c, Color.White, new Color(0.2f, 0.25f, 0.35f));
                break;
            case "TraitStealth": Trait(c, new Color(0.35f, 0.4f, 0.5f), Union(Circle(-0.25f, 0, 0.18f), Circle(0.25f, 0, 0.18f))); break;
            case "TraitAim": Trait(c, new Color(0.8f, 0.25f, 0.2f), Union(Ring(0, 0, 0.35f, 0.07f), RoundBox(0, 0, 0.05f, 0.5f, 0.02f), RoundBox(0, 0, 0.5f, 0.05f, 0.02f))); break;
            case "TraitResist": Trait(c, new Color(0.3f, 0.45f, 0.7f), Shield(0.45f)); break;
            case "TraitSquadUp": Trait(c, new Color(0.3f, 0.6f, 0.3f), Union(Circle(-0.25f, 0.1f, 0.15f), Circle(0.25f, 0.1f, 0.15f), Circle(0, -0.25f, 0.15f))); break;
            // The pale disc would swallow the default white mark, so this trait passes its own
            // red.
            case "TraitMedic": Trait(c, new Color(0.85f, 0.85f, 0.85f), Union(RoundBox(0, 0, 0.13f, 0.42f, 0.03f), RoundBox(0, 0, 0.42f, 0.13f, 0.03f)), new Color(0.85f, 0.15f, 0.15f)); break;
            case "TraitRepair": Trait(c, new Color(0.55f, 0.45f, 0.3f), Rotated(Union(RoundBox(0, -0.1f, 0.09f, 0.42f, 0.04f), Ring(0, 0.32f, 0.16f, 0.07f)), 0.7f)); break;
            // A bolt is not convex, so it is built from two overlapping triangles, one being the
            // other turned by half a circle.
            case "TraitManPower": Trait(c, new Color(1f, 0.6f, 0.15f), Union(Polygon((0.15f, 0.55f), (-0.3f, -0.08f), (0.05f, -0.08f)), Polygon((-0.15f, -0.55f), (0.3f, 0.08f), (-0.05f, 0.08f)))); break;
            case "TraitSelfHealing": Trait(c, new Color(0.2f, 0.65f, 0.4f), Union(Circle(-0.17f, 0.1f, 0.2f), Circle(0.17f, 0.1f, 0.2f), Polygon((-0.36f, 0.02f), (0.36f, 0.02f), (0, -0.42f)))); break;
            case "Deployable":
                c.Fill(Arrow(-1, 1f), Color.White);
                break;
            case "BlueFaction": Emblem(c, Palette.Blue); break;
            case "RedFaction": Emblem(c, Palette.Red); break;
            case "BlackFaction": Emblem(c, Palette.Black); break;
            case "RedFactionEmpty":
                // The ring spans radii 0.72 to 0.92, so its outer edge matches that of the filled
                // emblems.
                c.Fill(Ring(0, 0, 0.82f, 0.1f), Palette.Red);
                break;
            case "Timer":
                // The gem: the table keeps the timer's name at this index.
                c.Fill(Polygon((0, 0.9f), (0.8f, 0.25f), (0, -0.9f), (-0.8f, 0.25f)), new Color(0.12f, 0.45f, 0.78f));
                c.Fill(Polygon((0, 0.78f), (0.64f, 0.25f), (0, -0.74f), (-0.64f, 0.25f)), new Color(0.35f, 0.82f, 1f));
                // Only the part above y = 0.25 is painted again, which sets the lighter top facet
                // off from the body.
                c.Fill(Polygon((0, 0.78f), (0.64f, 0.25f), (-0.64f, 0.25f)), new Color(0.7f, 0.95f, 1f));
                break;
            case "VIP":
                c.Fill(Crown(1f), new Color(0.7f, 0.45f, 0.05f));
                c.Fill(Crown(0.8f), new Color(1f, 0.82f, 0.25f));
                c.Fill(RoundBox(0, -0.68f, 0.72f, 0.1f, 0.04f), new Color(0.85f, 0.6f, 0.1f));
                break;
            case "Gold":
                Coin(c, new Color(0.72f, 0.47f, 0.08f), new Color(1f, 0.8f, 0.26f), new Color(0.86f, 0.6f, 0.12f));
                break;
            case "GoldDesaturate":
                Coin(c, new Color(0.4f, 0.4f, 0.4f), new Color(0.72f, 0.72f, 0.72f), new Color(0.55f, 0.55f, 0.55f));
                break;
            case "Honor":
                // The ribbons go first because the medal has to cover their lower ends: they stop
                // at y = 0.1 and the medal reaches up to 0.25.
                c.Fill(Polygon((-0.45f, 0.9f), (-0.1f, 0.9f), (0.05f, 0.1f), (-0.25f, 0.1f)), new Color(0.75f, 0.15f, 0.15f));
                c.Fill(Polygon((0.45f, 0.9f), (0.1f, 0.9f), (-0.05f, 0.1f), (0.25f, 0.1f)), new Color(0.2f, 0.35f, 0.75f));
                c.Fill(Circle(0, -0.3f, 0.55f), new Color(0.7f, 0.45f, 0.05f));
                c.Fill(Circle(0, -0.3f, 0.44f), new Color(1f, 0.8f, 0.26f));
                c.Fill(Star(0.3f, 0.13f, 0, -0.3f), new Color(0.86f, 0.6f, 0.12f));
                break;
            // "None" entries stay empty.
        }
    }

    // Head and shaft as convex pieces: up (1) or down (-1).
    private static Shape Arrow(float dir, float s) => Union(
        Polygon((0, 0.9f * s * dir), (0.75f * s, 0.05f * dir), (-0.75f * s, 0.05f * dir)),
        RoundBox(0, -0.4f * dir, 0.3f * s, 0.48f * s, 0.04f));

    /// <summary>
    /// Three separate spikes over a box, since the zigzag outline is not convex. The scale leaves
    /// the spikes' base heights alone and pulls in the tips and widths, so a smaller crown drawn on
    /// top leaves a rim.
    /// </summary>
    private static Shape Crown(float s) => Union(
        RoundBox(0, -0.2f, 0.72f * s, 0.32f * s, 0.04f),
        Polygon((-0.88f * s, 0.5f * s), (-0.72f * s, -0.2f), (-0.3f * s, -0.2f)),
        Polygon((0, 0.78f * s), (-0.38f * s, -0.1f), (0.38f * s, -0.1f)),
        Polygon((0.88f * s, 0.5f * s), (0.3f * s, -0.2f), (0.72f * s, -0.2f)));

    /// <summary>
    /// Everything scales about the cell's centre. The head ends at 0.15 s and the shoulders start
    /// at 0.05 s, which keeps a gap between them; the cut at -0.85 s widens the flat foot.
    /// </summary>
    private static void Person(SpritePainter c, float s, Color color)
    {
        c.Fill(Circle(0, 0.45f * s, 0.3f * s), color);
        c.Fill(Intersect(RoundBox(0, -0.45f * s, 0.6f * s, 0.5f * s, 0.4f * s), Above(-0.85f * s)), color);
    }

    /// <summary>
    /// The first three numbers are the wheels' x positions. The hub holes are cut right through, so
    /// wheels come after the body; they overlap its lower edge, but the holes stay below it.
    /// </summary>
    private static void Wheels(SpritePainter c, float a, float b, float d)
    {
        foreach (var x in new[] { a, b, d })
        {
            c.Fill(Circle(x, -0.42f, 0.2f), Color.White);
            c.Clear(Circle(x, -0.42f, 0.07f));
        }
    }

    private static void Card(SpritePainter c, Color color)
    {
        c.Fill(RoundBox(0, 0, 0.62f, 0.88f, 0.12f), Palette.Shade(color, 0.55f));
        c.Fill(RoundBox(0, 0, 0.5f, 0.76f, 0.08f), color);
        c.Fill(Star(0.36f, 0.16f), new Color(1f, 1f, 1f, 0.9f));
    }

    /// <summary>
    /// The hands' colour also fills the larger disc behind the face, which leaves it as the rim.
    /// </summary>
    private static void Clock(SpritePainter c, Color face, Color hands)
    {
        c.Fill(Circle(0, 0, 0.9f), hands);
        c.Fill(Circle(0, 0, 0.74f), face);
        c.Fill(RoundBox(0, 0.25f, 0.07f, 0.32f, 0.03f), hands);
        // Lies along x before the turn and starts near the centre, so turning it clockwise about
        // the centre keeps it joined to the hub.
        c.Fill(Rotated(RoundBox(0.2f, 0, 0.26f, 0.07f, 0.03f), -0.4f), hands);
        c.Fill(Circle(0, 0, 0.1f), hands);
    }

    /// <summary>
    /// The mark is not clipped to the disc, so its shape has to stay within radius 0.78. Without a
    /// colour it is white.
    /// </summary>
    private static void Trait(SpritePainter c, Color back, Shape mark, Color? markColor = null)
    {
        c.Fill(Circle(0, 0, 0.9f), Palette.Shade(back, 0.5f));
        c.Fill(Circle(0, 0, 0.78f), back);
        c.Fill(mark, markColor ?? Color.White);
    }

    private static void Emblem(SpritePainter c, Color color)
    {
        c.Fill(Circle(0, 0, 0.92f), Palette.Shade(color, 0.6f));
        c.Fill(Circle(0, 0, 0.78f), color);
        c.Fill(Shield(0.5f), new Color(1f, 1f, 1f, 0.9f));
    }

    private static void Coin(SpritePainter c, Color rim, Color face, Color ring)
    {
        c.Fill(Circle(0, 0, 0.92f), rim);
        // The face sits 0.05 higher than the rim, which leaves 0.07 of rim at the top and 0.17 at
        // the bottom and makes the coin look thick.
        c.Fill(Circle(0, 0.05f, 0.8f), face);
        c.Fill(Ring(0, 0.05f, 0.55f, 0.07f), ring);
        c.Fill(Circle(-0.25f, 0.35f, 0.14f), new Color(1f, 0.95f, 0.7f));
    }

    // Five tiers of five steps: the tier's colour, one pip per step.
    private static readonly Color[] _tiers =
    {
        new(0.72f, 0.45f, 0.25f), new(0.75f, 0.78f, 0.82f), new(1f, 0.78f, 0.2f), new(0.45f, 0.85f, 0.8f), new(0.6f, 0.75f, 1f),
    };

    private static void League(SpritePainter c, int step)
    {
        // Whole division picks the tier: step 7 is in tier 1 and gets 7 % 5 + 1 = 3 pips. Steps
        // past the last tier keep its colour while their pips go on counting from one to five.
        var tier = _tiers[Math.Clamp(step / 5, 0, _tiers.Length - 1)];
        c.Fill(Shield(0.95f), Palette.Shade(tier, 0.5f));
        c.Fill(Shield(0.8f), tier);
        var pips = step % 5 + 1;
        // Subtracting half the span centres the row: three pips lie at -0.26, 0 and 0.26, two at
        // -0.13 and 0.13.
        for (var i = 0; i < pips; i++)
            c.Fill(Circle((i - (pips - 1) / 2f) * 0.26f, 0.05f, 0.1f), Color.White);
    }
}
