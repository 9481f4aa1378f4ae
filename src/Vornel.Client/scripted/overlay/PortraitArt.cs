/*
 * Paints pictures from simple shapes when an image is asked for by name. Register ties one
 * Generator to two path prefixes; the Generator cuts a path down to its name, and Describe turns
 * that into a look and mood for Paint, while other names go to Figure, which gives null if it does
 * not know them either. Each picture is built back to front, a later fill covering an earlier one,
 * so the order of the Fill calls is part of the drawing. Shapes use fractional coordinates around
 * the centre, with x to the right and y up.
 */
using Vornel.Engine;

namespace Vornel.Client.Scripted;

using Vornel.Client.Ui.Framework;

/// <summary>
/// The generated portraits of the campaign's speakers, toy-soldier busts in their faction's colours, each mood
/// with its own brows and mouth: they answer for the portrait images ("img_tutorial_…", "img_missiongiver_…") the
/// content lacks, and the name entry's two toy figures. The same name always gives the same picture.
/// </summary>
public static class PortraitArt
{
    /// <summary>
    /// Side of each texture in pixels, for busts and toy figures alike; the shapes are not given in
    /// pixels.
    /// </summary>
    public const int SIZE = 256;

    /// <summary>
    /// Controlled has no case of its own in Brows or Mouth: it takes their default arms, level
    /// brows and a straight mouth.
    /// </summary>
    public enum Mood { Happy, Angry, Thinking, Controlled }

    /// <summary>A speaker's look: uniform, headgear and its trim, skin, and what sets it apart.</summary>
    public readonly record struct Look(Color Uniform, Color Headgear, Color Trim, Color Skin, Hat Hat, bool Glasses = false, bool Masked = false);

    /// <summary>
    /// Headgear needs a case for each value; its switch has no default, so a value without one
    /// would leave the head bare.
    /// </summary>
    public enum Hat { Peaked, Helmet, Cap, Hood, Beret }

    private static readonly Color Skin = new(0.96f, 0.78f, 0.62f);
    private static readonly Color DarkSkin = new(0.74f, 0.55f, 0.4f);

    /// <summary>The speaker and mood of each portrait name; null for other names.</summary>
    public static (Look look, Mood mood)? Describe(string name) => name switch
    {
        "img_tutorial_general_happy" => (General, Mood.Happy),
        "img_tutorial_general_angry" => (General, Mood.Angry),
        "img_tutorial_general_question" => (General, Mood.Thinking),
        "img_tutorial_general_controlled" => (General, Mood.Controlled),
        "img_tutorial_admiral" => (Admiral, Mood.Happy),
        "img_tutorial_admiral_mad" => (Admiral, Mood.Angry),
        "img_tutorial_admiral_thinking" => (Admiral, Mood.Thinking),
        "img_tutorial_commander" => (Commander, Mood.Happy),
        "img_tutorial_commander_mad" => (Commander, Mood.Angry),
        "img_tutorial_commander_thinking" => (Commander, Mood.Thinking),
        "img_missiongiver_blue_01" => (BlueGiver, Mood.Happy),
        "img_missiongiver_blue_02" => (BlueGiver, Mood.Angry),
        "img_missiongiver_blue_03" => (BlueGiver, Mood.Thinking),
        "img_missiongiver_red_01" => (RedGiver, Mood.Happy),
        "img_missiongiver_red_02" => (RedGiver, Mood.Angry),
        "img_missiongiver_red_03" => (RedGiver, Mood.Thinking),
        "img_missiongiver_black_01" => (BlackGiver, Mood.Happy),
        "img_missiongiver_black_02" => (BlackGiver, Mood.Angry),
        "img_missiongiver_black_03" => (BlackGiver, Mood.Thinking),
        "img_missiongiver_red_spy_01" => (RedSpy, Mood.Happy),
        "img_missiongiver_red_spy_02" => (RedSpy, Mood.Angry),
        "img_missiongiver_red_spy_03" => (RedUnknown, Mood.Controlled),
        "img_missiongiver_black_spy__01" => (BlackSpy, Mood.Happy),
        "img_missiongiver_black_spy_02" => (BlackSpy, Mood.Angry),
        "img_missiongiver_black_spy_03" => (BlackSpy, Mood.Thinking),
        "img_missiongiver_redsoldier_01" => (RedSoldier, Mood.Controlled),
        "img_missiongiver_blue_truckertom" => (Trucker, Mood.Happy),
        _ => null,
    };

    /// <summary>
    /// Static fields are initialised in textual order, so these colours and the skins above must
    /// stay ahead of the looks below, which would otherwise copy unset values.
    /// </summary>
    private static readonly Color BlueCloth = new(0.2f, 0.38f, 0.72f);
    private static readonly Color RedCloth = new(0.66f, 0.18f, 0.14f);
    private static readonly Color BlackCloth = new(0.2f, 0.21f, 0.24f);
    private static readonly Color Gold = new(1f, 0.8f, 0.26f);

    private static readonly Look General = new(BlueCloth, new Color(0.14f, 0.26f, 0.52f), Gold, Skin, Hat.Peaked);
    private static readonly Look BlueGiver = new(new Color(0.33f, 0.46f, 0.3f), new Color(0.28f, 0.4f, 0.26f), BlueCloth, Skin, Hat.Helmet);
    private static readonly Look Trucker = new(new Color(0.32f, 0.5f, 0.78f), new Color(0.86f, 0.52f, 0.16f), Color.White, DarkSkin, Hat.Cap);
    private static readonly Look Admiral = new(RedCloth, Color.White, Gold, Skin, Hat.Peaked);
    private static readonly Look RedGiver = new(new Color(0.92f, 0.92f, 0.9f), RedCloth, Color.White, Skin, Hat.Beret, Glasses: true);
    private static readonly Look RedSpy = new(new Color(0.28f, 0.12f, 0.12f), new Color(0.36f, 0.14f, 0.12f), RedCloth, Skin, Hat.Hood);
    /// <summary>
    /// The skin is nearly black, so in the face only the eyes and brows stand out, painted in the
    /// red trim because the look is masked.
    /// </summary>
    private static readonly Look RedUnknown = new(new Color(0.16f, 0.08f, 0.08f), new Color(0.2f, 0.1f, 0.1f), RedCloth, new Color(0.1f, 0.07f, 0.07f), Hat.Hood, Masked: true);
    private static readonly Look RedSoldier = new(RedCloth, new Color(0.45f, 0.14f, 0.12f), Gold, DarkSkin, Hat.Helmet);
    private static readonly Look Commander = new(BlackCloth, new Color(0.12f, 0.12f, 0.14f), new Color(0.9f, 0.2f, 0.18f), Skin, Hat.Peaked);
    private static readonly Look BlackGiver = new(new Color(0.3f, 0.31f, 0.35f), BlackCloth, new Color(0.7f, 0.72f, 0.78f), DarkSkin, Hat.Beret, Glasses: true);
    /// <summary>
    /// Masked looks get no mouth, so this speaker's three moods differ in the brows alone.
    /// </summary>
    private static readonly Look BlackSpy = new(new Color(0.12f, 0.12f, 0.14f), new Color(0.08f, 0.08f, 0.1f), new Color(0.6f, 0.62f, 0.7f), Skin, Hat.Hood, Masked: true);

    private static readonly object _lock = new();
    /// <summary>
    /// Null until the prefix is registered; Register uses that as its test.
    /// </summary>
    private static System.IDisposable? _tutorial, _givers;

    /// <summary>Lets the portraits answer for their image names, once per process.</summary>
    [UiSetup]
    public static void Register()
    {
        // Makes the null test and the registration one step, so two threads cannot both register
        // the same prefix.
        lock (_lock)
        {
            var generator = new Generator();
            // Cutting the last four characters leaves a prefix that longer names such as
            // img_tutorial_admiral can begin with. This relies on the path ending in a dot and a
            // three-letter extension.
            _tutorial ??= Assets.RegisterImageGenerator(UI.GetSpritePath("img_tutorial_", UI.SpriteCategory.Image)[..^4], generator);
            // Each handle is tested by itself: if this registration throws, a later call tries it
            // again without repeating the first.
            _givers ??= Assets.RegisterImageGenerator(UI.GetSpritePath("img_missiongiver_", UI.SpriteCategory.Image)[..^4], generator);
        }
    }

    private sealed class Generator : IImageGenerator
    {
        public Texture2D? Generate(string path)
        {
            // The lookup tables hold bare names, so folder and extension go first:
            // "x/img_tutorial_admiral.png" becomes "img_tutorial_admiral".
            var name = Path.GetFileNameWithoutExtension(path);
            return Describe(name) is { } d ? Paint(name, d.look, d.mood) : Figure(name);
        }
    }

    /// <summary>The two toy figures of the name entry, a running blue engineer and a red tank; null for other names.</summary>
    public static Texture2D? Figure(string name) => name switch
    {
        "img_tutorial_runningengi" => Painted(name, RunningEngineer),
        "img_tutorial_redtank" => Painted(name, RedTank),
        _ => null,
    };

    /// <summary>
    /// Shared frame of the toy figures: the callback only fills shapes, and Apply follows once the
    /// last of them is in place.
    /// </summary>
    private static Texture2D Painted(string name, Action<SpritePainter> paint)
    {
        var texture = new Texture2D(SIZE, SIZE, name);
        paint(new SpritePainter(texture));
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Partly transparent, and filled first in both figures so that everything else lies over it.
    /// </summary>
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.3f);
    private static readonly Color Boots = new(0.16f, 0.13f, 0.12f);
    private static readonly Color Steel = new(0.62f, 0.65f, 0.7f);

    // Running to the right, leaning into the stride, a wrench in the leading hand.
    private static void RunningEngineer(SpritePainter c)
    {
        var helmet = new Color(0.14f, 0.26f, 0.52f);
        c.Fill(SpritePainter.RoundBox(0.02f, -0.74f, 0.36f, 0.035f, 0.035f), Shadow);
        // Three white speed strokes behind the runner, each lower, shorter and further right: the
        // first is centred at (-0.7, 0.2) with half width 0.16, the last at (-0.58, -0.24) with
        // 0.1.
        for (var i = 0; i < 3; i++)
            c.Fill(SpritePainter.RoundBox(-0.7f + i * 0.06f, 0.2f - i * 0.22f, 0.16f - i * 0.03f, 0.018f, 0.018f), new Color(1f, 1f, 1f, 0.55f));
        // The legs from the hip: the back one pushing off, the front one reaching.
        Limb(c, -0.02f, -0.22f, 0.5f, 0.42f, 0.075f, BlueCloth, Boots);
        // A negative angle swings the limb to the left: this boot lands near (-0.25, -0.53), which
        // makes it the trailing leg.
        Limb(c, 0.04f, -0.22f, -0.75f, 0.42f, 0.075f, BlueCloth, Boots);
        // The back arm, then the body, then the leading arm over it.
        Limb(c, -0.04f, 0.22f, -0.9f, 0.3f, 0.06f, BlueCloth, Skin);
        // Positive angles turn counterclockwise, so -0.2 tips the top of the body to the right,
        // into the run.
        c.Fill(SpritePainter.Moved(SpritePainter.Rotated(SpritePainter.RoundBox(0, 0, 0.17f, 0.27f, 0.1f), -0.2f), 0.04f, 0.02f), BlueCloth);
        // Belt and buckle share the body's tilt. The belt's centre is the body's own point 0.18
        // below its middle after that turn, about (0, -0.16); change the lean and this position
        // must follow.
        c.Fill(SpritePainter.Moved(SpritePainter.Rotated(SpritePainter.RoundBox(0, 0, 0.18f, 0.04f, 0.02f), -0.2f), 0.0f, -0.16f), Gold);
        c.Fill(SpritePainter.Moved(SpritePainter.Rotated(SpritePainter.RoundBox(0, 0, 0.05f, 0.05f, 0.02f), -0.2f), 0.07f, -0.16f), Boots);
        // The wrench, held out ahead.
        c.Fill(SpritePainter.Moved(SpritePainter.Rotated(SpritePainter.RoundBox(0, 0, 0.2f, 0.03f, 0.03f), 0.9f), 0.5f, 0.32f), Steel);
        // The box bites a notch out of the circle, which gives the wrench its open jaw.
        c.Fill(SpritePainter.Subtract(SpritePainter.Circle(0.62f, 0.48f, 0.09f), SpritePainter.RoundBox(0.66f, 0.52f, 0.04f, 0.07f, 0.01f)), Steel);
        // Comes after the wrench so that the hand, near (0.36, 0.09), overlaps the lower end of
        // the handle near (0.38, 0.16).
        Limb(c, 0.1f, 0.24f, 1.05f, 0.3f, 0.06f, BlueCloth, Skin);
        // Head and helmet, looking ahead.
        c.Fill(SpritePainter.Circle(0.12f, 0.5f, 0.17f), Skin);
        c.Fill(SpritePainter.Intersect(SpritePainter.Circle(0.1f, 0.52f, 0.21f), SpritePainter.Above(0.54f)), helmet);
        // The brim starts level with the back of the dome at x -0.11 and ends at 0.39, 0.08 beyond
        // its front, which shows the way he faces.
        c.Fill(SpritePainter.RoundBox(0.14f, 0.55f, 0.25f, 0.03f, 0.02f), helmet);
        c.Fill(SpritePainter.RoundBox(0.1f, 0.6f, 0.2f, 0.02f, 0.01f), Gold);
        c.Fill(SpritePainter.Circle(0.2f, 0.48f, 0.028f), new Color(0.12f, 0.1f, 0.1f));
        // Keeping only the part of the ring below 0.42 leaves the lower arc, a smile.
        c.Fill(SpritePainter.Intersect(SpritePainter.Ring(0.19f, 0.43f, 0.06f, 0.014f), SpritePainter.Below(0.42f)), new Color(0.55f, 0.2f, 0.18f));
    }

    // A limb from its joint, turned by the angle from straight down, ending in a hand or boot.
    private static void Limb(SpritePainter c, float x, float y, float angle, float length, float half, Color cloth, Color end)
    {
        // Angles are in radians: 0 hangs straight down, positive swings to the right. With angle 0
        // the end lies at (x, y - length).
        var (sin, cos) = MathF.SinCos(angle);
        var (ex, ey) = (x + sin * length, y - cos * length);
        // The box is laid from the origin downwards before it is turned, so it pivots about its
        // top, the joint, and is then moved to x, y. Centred on the origin it would turn about its
        // middle and miss the end circle.
        c.Fill(SpritePainter.Moved(SpritePainter.Rotated(SpritePainter.RoundBox(0, -length / 2, half, length / 2, half), angle), x, y), cloth);
        c.Fill(SpritePainter.Circle(ex, ey, half * 1.25f), end);
    }

    // Facing left, towards the popup's middle: tracks and wheels, hull, turret with its star, gun.
    private static void RedTank(SpritePainter c)
    {
        var dark = new Color(0.45f, 0.12f, 0.1f);
        var track = new Color(0.2f, 0.2f, 0.22f);
        c.Fill(SpritePainter.RoundBox(0.02f, -0.66f, 0.8f, 0.04f, 0.04f), Shadow);
        // Half height and corner radius are both 0.19, so the ends come out as half circles.
        c.Fill(SpritePainter.RoundBox(0.02f, -0.46f, 0.8f, 0.19f, 0.19f), track);
        for (var i = 0; i < 5; i++)
        {
            // Wheel centres run -0.56, -0.27, 0.02, 0.31, 0.6, symmetric about the track's centre
            // at 0.02; the step of 0.29 leaves 0.05 between wheels of radius 0.12.
            var x = -0.56f + i * 0.29f;
            c.Fill(SpritePainter.Circle(x, -0.46f, 0.12f), new Color(0.42f, 0.42f, 0.45f));
            c.Fill(SpritePainter.Circle(x, -0.46f, 0.045f), track);
        }
        c.Fill(SpritePainter.Polygon((-0.86f, -0.22f), (0.86f, -0.22f), (0.76f, 0.02f), (-0.7f, 0.02f)), RedCloth);
        // Shares the hull's lower edge at -0.22 and reaches down to -0.28, just over the track's
        // top at -0.27, so no gap shows.
        c.Fill(SpritePainter.Polygon((-0.86f, -0.22f), (0.86f, -0.22f), (0.84f, -0.28f), (-0.84f, -0.28f)), dark);
        c.Fill(SpritePainter.RoundBox(-0.62f, 0.2f, 0.36f, 0.055f, 0.04f), dark);
        c.Fill(SpritePainter.RoundBox(-0.96f, 0.2f, 0.05f, 0.08f, 0.02f), dark);
        c.Fill(SpritePainter.RoundBox(0.12f, 0.2f, 0.36f, 0.18f, 0.14f), RedCloth);
        c.Fill(SpritePainter.RoundBox(0.2f, 0.4f, 0.12f, 0.04f, 0.03f), dark);
        c.Fill(SpritePainter.Star(0.1f, 0.04f, 0.1f, 0.2f), Gold);
    }

    /// <summary>The bust: shoulders, head, headgear, eyes under mood brows, and the mood's mouth.</summary>
    public static Texture2D Paint(string name, Look look, Mood mood)
    {
        var texture = new Texture2D(SIZE, SIZE, name);
        var canvas = new SpritePainter(texture);
        // Shoulders and collar.
        canvas.Fill(SpritePainter.RoundBox(0, -0.78f, 0.78f, 0.36f, 0.3f), look.Uniform);
        canvas.Fill(SpritePainter.Polygon((-0.2f, -0.42f), (0.2f, -0.42f), (0f, -0.7f)), look.Trim);
        // The neck spans y -0.48 to -0.24 and bridges the gap between the shoulders' top at -0.42
        // and the chin at -0.38. It also covers the upper edge of the collar triangle.
        canvas.Fill(SpritePainter.RoundBox(0, -0.36f, 0.14f, 0.12f, 0.05f), look.Skin);
        // Head.
        canvas.Fill(SpritePainter.Circle(0, 0.02f, 0.4f), look.Skin);
        // Ears, centred on the head's outline so that half of each sticks out.
        canvas.Fill(SpritePainter.Circle(-0.4f, 0.0f, 0.08f), look.Skin);
        canvas.Fill(SpritePainter.Circle(0.4f, 0.0f, 0.08f), look.Skin);
        // Goes before the mask, eyes and brows, so that these stay visible where a hood or brim
        // comes close.
        Headgear(canvas, look);
        // A band over the eyes, y -0.04 to 0.16, in the headgear's colour. The eyes must follow it
        // or they would be hidden.
        if (look.Masked)
            canvas.Fill(SpritePainter.RoundBox(0, 0.06f, 0.38f, 0.1f, 0.06f), look.Headgear);
        // Eyes.
        var eye = look.Masked ? look.Trim : new Color(0.12f, 0.1f, 0.1f);
        canvas.Fill(SpritePainter.Circle(-0.15f, 0.06f, 0.045f), eye);
        canvas.Fill(SpritePainter.Circle(0.15f, 0.06f, 0.045f), eye);
        // The rings share the eyes' centres, and their radius of 0.1 leaves the eye dots of 0.045
        // clear.
        if (look.Glasses)
        {
            canvas.Fill(SpritePainter.Ring(-0.15f, 0.06f, 0.1f, 0.018f), new Color(0.15f, 0.15f, 0.18f));
            canvas.Fill(SpritePainter.Ring(0.15f, 0.06f, 0.1f, 0.018f), new Color(0.15f, 0.15f, 0.18f));
        }
        // On a masked face the brows sit at the band's upper edge, so they take the trim colour as
        // the eyes do.
        Brows(canvas, mood, look.Masked ? look.Trim : new Color(0.25f, 0.17f, 0.12f));
        if (!look.Masked)
            Mouth(canvas, mood);
        texture.Apply();
        return texture;
    }

    private static void Headgear(SpritePainter c, Look look)
    {
        switch (look.Hat)
        {
            case Hat.Peaked:
                c.Fill(SpritePainter.RoundBox(0, 0.4f, 0.46f, 0.13f, 0.1f), look.Headgear);
                c.Fill(SpritePainter.RoundBox(0, 0.27f, 0.44f, 0.035f, 0.02f), look.Trim);
                // The dark peak overlaps the band's lower edge and sits 0.05 to the right, which
                // turns the cap slightly.
                c.Fill(SpritePainter.RoundBox(0.05f, 0.22f, 0.36f, 0.04f, 0.03f), new Color(0.08f, 0.08f, 0.1f));
                c.Fill(SpritePainter.Circle(0, 0.4f, 0.06f), look.Trim);
                break;
            case Hat.Helmet:
                // The dome is the part of a circle above y 0.2; its radius of 0.46 clears the
                // head's 0.4.
                c.Fill(SpritePainter.Intersect(SpritePainter.Circle(0, 0.14f, 0.46f), SpritePainter.Above(0.2f)), look.Headgear);
                // The rim spans about 0.185 to 0.255 and so hides the dome's straight cut at 0.2.
                c.Fill(SpritePainter.RoundBox(0, 0.22f, 0.48f, 0.035f, 0.02f), look.Trim);
                break;
            case Hat.Cap:
                c.Fill(SpritePainter.Intersect(SpritePainter.Circle(0, 0.16f, 0.4f), SpritePainter.Above(0.22f)), look.Headgear);
                c.Fill(SpritePainter.RoundBox(0.3f, 0.22f, 0.24f, 0.035f, 0.03f), look.Headgear);
                c.Fill(SpritePainter.Circle(-0.08f, 0.4f, 0.06f), look.Trim);
                break;
            case Hat.Beret:
                c.Fill(SpritePainter.RoundBox(-0.06f, 0.36f, 0.42f, 0.12f, 0.12f), look.Headgear);
                c.Fill(SpritePainter.Circle(-0.22f, 0.38f, 0.05f), look.Trim);
                break;
            case Hat.Hood:
                // A disc with a round face opening of 0.36, smaller than the head's 0.4, so the
                // cloth overlaps the face's edge and covers the ears. The disc sits 0.06 higher
                // than the opening, which makes the hood thicker on top.
                c.Fill(SpritePainter.Subtract(SpritePainter.Circle(0, 0.06f, 0.56f), SpritePainter.Circle(0, 0.0f, 0.36f)), look.Headgear);
                break;
        }
    }

    private static void Brows(SpritePainter c, Mood mood, Color color)
    {
        // Tilts of the left and right brow, counterclockwise when positive. Angry lowers both
        // inner ends into a V, Happy raises them slightly, and Thinking raises one while the other
        // stays almost level.
        var (left, right) = mood switch
        {
            Mood.Angry => (-0.35f, 0.35f),
            Mood.Thinking => (0.3f, -0.05f),
            Mood.Happy => (0.12f, -0.12f),
            _ => (0f, 0f),
        };
        // Turned about its own centre before it moves above the eye; the other way round, the tilt
        // would also swing it around the middle of the face.
        c.Fill(SpritePainter.Moved(SpritePainter.Rotated(SpritePainter.RoundBox(0, 0, 0.09f, 0.022f, 0.02f), left), -0.15f, 0.15f), color);
        c.Fill(SpritePainter.Moved(SpritePainter.Rotated(SpritePainter.RoundBox(0, 0, 0.09f, 0.022f, 0.02f), right), 0.15f, 0.15f), color);
    }

    private static void Mouth(SpritePainter c, Mood mood)
    {
        var lips = new Color(0.55f, 0.2f, 0.18f);
        switch (mood)
        {
            case Mood.Happy:
                // The ring's lower arc, with its lowest point near -0.22, curves up at the ends.
                c.Fill(SpritePainter.Intersect(SpritePainter.Ring(0, -0.08f, 0.14f, 0.025f), SpritePainter.Below(-0.1f)), lips);
                break;
            case Mood.Angry:
                // The opposite cut: the upper arc of a ring centred lower, peaking near -0.18,
                // turns the ends down.
                c.Fill(SpritePainter.Intersect(SpritePainter.Ring(0, -0.3f, 0.12f, 0.025f), SpritePainter.Above(-0.24f)), lips);
                break;
            case Mood.Thinking:
                // A short stroke, tilted and 0.05 off centre.
                c.Fill(SpritePainter.Moved(SpritePainter.Rotated(SpritePainter.RoundBox(0, 0, 0.07f, 0.02f, 0.02f), 0.2f), 0.05f, -0.2f), lips);
                break;
            default:
                c.Fill(SpritePainter.RoundBox(0, -0.2f, 0.1f, 0.02f, 0.02f), lips);
                break;
        }
    }
}

