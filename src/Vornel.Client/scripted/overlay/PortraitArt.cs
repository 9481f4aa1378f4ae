using System.Numerics;
using Vornel.Engine;

namespace Vornel;

/// <summary>
/// The generated portraits of the campaign's speakers, toy-soldier busts in their faction's colours, each mood
/// with its own brows and mouth: they answer for the portrait images ("img_tutorial_…", "img_missiongiver_…") the
/// content lacks. The same name always gives the same picture.
/// </summary>
public static class PortraitArt
{
    public const int SIZE = 256;

    public enum Mood { Happy, Angry, Thinking, Controlled }

    /// <summary>A speaker's look: uniform, headgear and its trim, skin, and what sets it apart.</summary>
    public readonly record struct Look(Color Uniform, Color Headgear, Color Trim, Color Skin, Hat Hat, bool Glasses = false, bool Masked = false);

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
    private static readonly Look RedUnknown = new(new Color(0.16f, 0.08f, 0.08f), new Color(0.2f, 0.1f, 0.1f), RedCloth, new Color(0.1f, 0.07f, 0.07f), Hat.Hood, Masked: true);
    private static readonly Look RedSoldier = new(RedCloth, new Color(0.45f, 0.14f, 0.12f), Gold, DarkSkin, Hat.Helmet);
    private static readonly Look Commander = new(BlackCloth, new Color(0.12f, 0.12f, 0.14f), new Color(0.9f, 0.2f, 0.18f), Skin, Hat.Peaked);
    private static readonly Look BlackGiver = new(new Color(0.3f, 0.31f, 0.35f), BlackCloth, new Color(0.7f, 0.72f, 0.78f), DarkSkin, Hat.Beret, Glasses: true);
    private static readonly Look BlackSpy = new(new Color(0.12f, 0.12f, 0.14f), new Color(0.08f, 0.08f, 0.1f), new Color(0.6f, 0.62f, 0.7f), Skin, Hat.Hood, Masked: true);

    private static readonly object _lock = new();
    private static System.IDisposable? _tutorial, _givers;

    /// <summary>Lets the portraits answer for their image names, once per process.</summary>
    public static void Register()
    {
        lock (_lock)
        {
            var generator = new Generator();
            _tutorial ??= Assets.RegisterImageGenerator(UI.GetSpritePath("img_tutorial_", UI.SpriteCategory.Image)[..^4], generator);
            _givers ??= Assets.RegisterImageGenerator(UI.GetSpritePath("img_missiongiver_", UI.SpriteCategory.Image)[..^4], generator);
        }
    }

    private sealed class Generator : IImageGenerator
    {
        public Texture2D? Generate(string path)
        {
            var name = Path.GetFileNameWithoutExtension(path);
            return Describe(name) is { } d ? Paint(name, d.look, d.mood) : null;
        }
    }

    /// <summary>The bust: shoulders, head, headgear, eyes under mood brows, and the mood's mouth.</summary>
    public static Texture2D Paint(string name, Look look, Mood mood)
    {
        var canvas = new SdfCanvas(SIZE, name);
        // Shoulders and collar.
        canvas.Fill(SdfCanvas.RoundBox(0, -0.78f, 0.78f, 0.36f, 0.3f), look.Uniform);
        canvas.Fill(SdfCanvas.Polygon((-0.2f, -0.42f), (0.2f, -0.42f), (0f, -0.7f)), look.Trim);
        canvas.Fill(SdfCanvas.RoundBox(0, -0.36f, 0.14f, 0.12f, 0.05f), look.Skin);
        // Head.
        canvas.Fill(SdfCanvas.Circle(0, 0.02f, 0.4f), look.Skin);
        canvas.Fill(SdfCanvas.Circle(-0.4f, 0.0f, 0.08f), look.Skin);
        canvas.Fill(SdfCanvas.Circle(0.4f, 0.0f, 0.08f), look.Skin);
        Headgear(canvas, look);
        if (look.Masked)
            canvas.Fill(SdfCanvas.RoundBox(0, 0.06f, 0.38f, 0.1f, 0.06f), look.Headgear);
        // Eyes.
        var eye = look.Masked ? look.Trim : new Color(0.12f, 0.1f, 0.1f);
        canvas.Fill(SdfCanvas.Circle(-0.15f, 0.06f, 0.045f), eye);
        canvas.Fill(SdfCanvas.Circle(0.15f, 0.06f, 0.045f), eye);
        if (look.Glasses)
        {
            canvas.Fill(SdfCanvas.Ring(-0.15f, 0.06f, 0.1f, 0.018f), new Color(0.15f, 0.15f, 0.18f));
            canvas.Fill(SdfCanvas.Ring(0.15f, 0.06f, 0.1f, 0.018f), new Color(0.15f, 0.15f, 0.18f));
        }
        Brows(canvas, mood, look.Masked ? look.Trim : new Color(0.25f, 0.17f, 0.12f));
        if (!look.Masked)
            Mouth(canvas, mood);
        return canvas.Finish();
    }

    private static void Headgear(SdfCanvas c, Look look)
    {
        switch (look.Hat)
        {
            case Hat.Peaked:
                c.Fill(SdfCanvas.RoundBox(0, 0.4f, 0.46f, 0.13f, 0.1f), look.Headgear);
                c.Fill(SdfCanvas.RoundBox(0, 0.27f, 0.44f, 0.035f, 0.02f), look.Trim);
                c.Fill(SdfCanvas.RoundBox(0.05f, 0.22f, 0.36f, 0.04f, 0.03f), new Color(0.08f, 0.08f, 0.1f));
                c.Fill(SdfCanvas.Circle(0, 0.4f, 0.06f), look.Trim);
                break;
            case Hat.Helmet:
                c.Fill(SdfCanvas.Intersect(SdfCanvas.Circle(0, 0.14f, 0.46f), SdfCanvas.HalfAbove(0.2f)), look.Headgear);
                c.Fill(SdfCanvas.RoundBox(0, 0.22f, 0.48f, 0.035f, 0.02f), look.Trim);
                break;
            case Hat.Cap:
                c.Fill(SdfCanvas.Intersect(SdfCanvas.Circle(0, 0.16f, 0.4f), SdfCanvas.HalfAbove(0.22f)), look.Headgear);
                c.Fill(SdfCanvas.RoundBox(0.3f, 0.22f, 0.24f, 0.035f, 0.03f), look.Headgear);
                c.Fill(SdfCanvas.Circle(-0.08f, 0.4f, 0.06f), look.Trim);
                break;
            case Hat.Beret:
                c.Fill(SdfCanvas.RoundBox(-0.06f, 0.36f, 0.42f, 0.12f, 0.12f), look.Headgear);
                c.Fill(SdfCanvas.Circle(-0.22f, 0.38f, 0.05f), look.Trim);
                break;
            case Hat.Hood:
                c.Fill(SdfCanvas.Subtract(SdfCanvas.Circle(0, 0.06f, 0.56f), SdfCanvas.Circle(0, 0.0f, 0.36f)), look.Headgear);
                break;
        }
    }

    private static void Brows(SdfCanvas c, Mood mood, Color color)
    {
        var (left, right) = mood switch
        {
            Mood.Angry => (-0.35f, 0.35f),
            Mood.Thinking => (0.3f, -0.05f),
            Mood.Happy => (0.12f, -0.12f),
            _ => (0f, 0f),
        };
        c.Fill(SdfCanvas.Rotated(SdfCanvas.RoundBox(0, 0, 0.09f, 0.022f, 0.02f), left, -0.15f, 0.15f), color);
        c.Fill(SdfCanvas.Rotated(SdfCanvas.RoundBox(0, 0, 0.09f, 0.022f, 0.02f), right, 0.15f, 0.15f), color);
    }

    private static void Mouth(SdfCanvas c, Mood mood)
    {
        var lips = new Color(0.55f, 0.2f, 0.18f);
        switch (mood)
        {
            case Mood.Happy:
                c.Fill(SdfCanvas.Intersect(SdfCanvas.Ring(0, -0.08f, 0.14f, 0.025f), SdfCanvas.HalfBelow(-0.1f)), lips);
                break;
            case Mood.Angry:
                c.Fill(SdfCanvas.Intersect(SdfCanvas.Ring(0, -0.3f, 0.12f, 0.025f), SdfCanvas.HalfAbove(-0.24f)), lips);
                break;
            case Mood.Thinking:
                c.Fill(SdfCanvas.Rotated(SdfCanvas.RoundBox(0, 0, 0.07f, 0.02f, 0.02f), 0.2f, 0.05f, -0.2f), lips);
                break;
            default:
                c.Fill(SdfCanvas.RoundBox(0, -0.2f, 0.1f, 0.02f, 0.02f), lips);
                break;
        }
    }
}

/// <summary>Shapes given as signed distances (negative inside) over -1..1 in both axes, y up, painted antialiased.</summary>
public sealed class SdfCanvas
{
    public delegate float Shape(float x, float y);

    private readonly Texture2D _texture;
    private readonly int _size;

    public SdfCanvas(int size, string name)
    {
        _size = size;
        _texture = new Texture2D(size, size, name);
    }

    public void Fill(Shape shape, Color color)
    {
        var pixel = 2f / _size;
        for (var py = 0; py < _size; py++)
        for (var px = 0; px < _size; px++)
        {
            var x = (px + 0.5f) * pixel - 1f;
            var y = (py + 0.5f) * pixel - 1f;
            var cover = Math.Clamp(0.5f - shape(x, y) / pixel, 0f, 1f) * color.A;
            if (cover <= 0f)
                continue;
            var under = _texture.GetPixel(px, py);
            var ua = under.A / 255f;
            var outA = cover + ua * (1 - cover);
            byte Mix(float top, byte bottom) => (byte)Math.Clamp((top * cover + bottom / 255f * ua * (1 - cover)) / outA * 255f + 0.5f, 0f, 255f);
            _texture.SetPixel(px, py, new Color32(Mix(color.R, under.R), Mix(color.G, under.G), Mix(color.B, under.B), (byte)(outA * 255f + 0.5f)));
        }
    }

    public Texture2D Finish()
    {
        _texture.Apply();
        return _texture;
    }

    public static Shape Circle(float cx, float cy, float r) => (x, y) => Vector2.Distance(new(x, y), new(cx, cy)) - r;

    public static Shape Ring(float cx, float cy, float r, float half) => (x, y) =>
        MathF.Abs(Vector2.Distance(new(x, y), new(cx, cy)) - r) - half;

    public static Shape RoundBox(float cx, float cy, float hw, float hh, float radius) => (x, y) =>
    {
        var qx = MathF.Abs(x - cx) - hw + radius;
        var qy = MathF.Abs(y - cy) - hh + radius;
        return new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length() + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    };

    /// <summary>The shape turned by an angle (radians) about the origin, then moved to (dx, dy).</summary>
    public static Shape Rotated(Shape shape, float angle, float dx = 0, float dy = 0)
    {
        var (s, c) = MathF.SinCos(-angle);
        return (x, y) =>
        {
            x -= dx;
            y -= dy;
            return shape(x * c - y * s, x * s + y * c);
        };
    }

    public static Shape Intersect(Shape a, Shape b) => (x, y) => MathF.Max(a(x, y), b(x, y));

    public static Shape Subtract(Shape a, Shape b) => (x, y) => MathF.Max(a(x, y), -b(x, y));

    public static Shape Union(Shape a, Shape b) => (x, y) => MathF.Min(a(x, y), b(x, y));

    public static Shape HalfAbove(float y0) => (_, y) => y0 - y;

    public static Shape HalfBelow(float y0) => (_, y) => y - y0;

    /// <summary>A convex polygon, either winding.</summary>
    public static Shape Polygon(params (float x, float y)[] points)
    {
        var area = 0f;
        for (var i = 0; i < points.Length; i++)
            area += points[i].x * points[(i + 1) % points.Length].y - points[(i + 1) % points.Length].x * points[i].y;
        var sign = area > 0 ? 1f : -1f;
        return (x, y) =>
        {
            var d = float.MinValue;
            for (var i = 0; i < points.Length; i++)
            {
                var a = points[i];
                var b = points[(i + 1) % points.Length];
                var normal = Vector2.Normalize(new Vector2(b.y - a.y, -(b.x - a.x))) * sign;
                d = MathF.Max(d, Vector2.Dot(new Vector2(x - a.x, y - a.y), normal));
            }
            return d;
        };
    }
}
