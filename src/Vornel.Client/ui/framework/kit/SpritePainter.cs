using System.Numerics;
using Vornel.Engine;

namespace Vornel.Client.Ui.Framework;

/// <summary>
/// Paints anti-aliased shapes given as signed distances onto a square texture, each over what is already there;
/// with the shapes the drawn icons are made of.
/// </summary>
public sealed class SpritePainter
{
    /// <summary>A signed distance in the painter's [-1, 1] square: negative inside the shape.</summary>
    public delegate float Shape(float x, float y);

    public readonly Texture2D texture;
    private readonly int _size;

    public SpritePainter(Texture2D texture)
    {
        this.texture = texture;
        _size = texture.Width;
    }

    // Shapes are written in [-1, 1] on both axes; one pixel is 2 / size of that.
    public void Fill(Shape shape, Color color) => Paint(shape, color, erase: false);

    public void Clear(Shape shape) => Paint(shape, default, erase: true);

    private void Paint(Shape shape, Color color, bool erase)
    {
        var pixel = 2f / _size;
        for (var y = 0; y < _size; y++)
        for (var x = 0; x < _size; x++)
        {
            var u = (x + 0.5f) * pixel - 1f;
            var v = (y + 0.5f) * pixel - 1f;
            var cover = Math.Clamp(0.5f - shape(u, v) / pixel, 0f, 1f);
            if (cover <= 0f)
                continue;
            var under = texture.GetPixel(x, y);
            if (erase)
            {
                texture.SetPixel(x, y, new Color32(under.R, under.G, under.B, (byte)(under.A * (1f - cover))));
                continue;
            }
            var a = color.A * cover;
            var ua = under.A / 255f;
            var outA = a + ua * (1 - a);
            Color32 result;
            if (outA <= 0f)
                result = default;
            else
                result = new Color32(
                    Mix(color.R, under.R / 255f, a, ua, outA),
                    Mix(color.G, under.G / 255f, a, ua, outA),
                    Mix(color.B, under.B / 255f, a, ua, outA),
                    (byte)(outA * 255f + 0.5f));
            texture.SetPixel(x, y, result);
        }
    }

    private static byte Mix(float top, float bottom, float a, float ua, float outA) =>
        (byte)(Math.Clamp((top * a + bottom * ua * (1 - a)) / outA, 0f, 1f) * 255f + 0.5f);

    // ---- shapes

    public static Shape Circle(float cx, float cy, float r) => (x, y) => Vector2.Distance(new(x, y), new(cx, cy)) - r;

    public static Shape Ring(float cx, float cy, float r, float half) => (x, y) =>
        MathF.Abs(Vector2.Distance(new(x, y), new(cx, cy)) - r) - half;

    public static Shape RoundBox(float cx, float cy, float hw, float hh, float radius) => (x, y) =>
    {
        var qx = MathF.Abs(x - cx) - hw + radius;
        var qy = MathF.Abs(y - cy) - hh + radius;
        var outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    };

    public static Shape Rotated(Shape shape, float angle)
    {
        var (s, c) = MathF.SinCos(-angle);
        return (x, y) => shape(x * c - y * s, x * s + y * c);
    }

    /// <summary>The shape moved by (dx, dy).</summary>
    public static Shape Moved(Shape shape, float dx, float dy) => (x, y) => shape(x - dx, y - dy);

    public static Shape Intersect(Shape a, Shape b) => (x, y) => MathF.Max(a(x, y), b(x, y));

    public static Shape Subtract(Shape a, Shape b) => (x, y) => MathF.Max(a(x, y), -b(x, y));

    /// <summary>Everything above (or below) the line y = y0.</summary>
    public static Shape Above(float y0) => (_, y) => y0 - y;

    public static Shape Below(float y0) => (_, y) => y - y0;

    public static Shape Union(params Shape[] shapes) => (x, y) =>
    {
        var d = float.MaxValue;
        foreach (var shape in shapes)
            d = MathF.Min(d, shape(x, y));
        return d;
    };

    // A convex polygon, points counter-clockwise or clockwise: the largest signed distance to its edges.
    public static Shape Polygon(params (float x, float y)[] points)
    {
        var sign = Area(points) > 0 ? 1f : -1f;
        // The edges' outward normals, worked out once rather than at every pixel.
        var normals = new Vector2[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            var edge = new Vector2(b.x - a.x, b.y - a.y);
            normals[i] = Vector2.Normalize(new Vector2(edge.Y, -edge.X)) * sign;
        }
        return (x, y) =>
        {
            var d = float.MinValue;
            for (var i = 0; i < points.Length; i++)
            {
                var a = points[i];
                d = MathF.Max(d, Vector2.Dot(new Vector2(x - a.x, y - a.y), normals[i]));
            }
            return d;
        };
    }

    private static float Area((float x, float y)[] p)
    {
        var sum = 0f;
        for (var i = 0; i < p.Length; i++)
        {
            var (x1, y1) = p[i];
            var (x2, y2) = p[(i + 1) % p.Length];
            sum += x1 * y2 - x2 * y1;
        }
        return sum;
    }

    // A five-pointed star as the union of five triangles from its centre.
    public static Shape Star(float outer, float inner, float cx = 0, float cy = 0)
    {
        var parts = new Shape[5];
        for (var i = 0; i < 5; i++)
        {
            var a = MathF.PI / 2 + i * 2 * MathF.PI / 5;
            var l = a - MathF.PI / 5;
            var r = a + MathF.PI / 5;
            parts[i] = Polygon((cx, cy), (cx + inner * MathF.Cos(r), cy + inner * MathF.Sin(r)),
                (cx + outer * MathF.Cos(a), cy + outer * MathF.Sin(a)), (cx + inner * MathF.Cos(l), cy + inner * MathF.Sin(l)));
        }
        return Union(parts);
    }

    // A heater shield: a flat top with rounded corners over two straight sides that meet in a point.
    public static Shape Shield(float s) => Union(
        RoundBox(0, 0.46f * s, 0.78f * s, 0.4f * s, 0.14f * s),
        Polygon((-0.78f * s, 0.2f * s), (0.78f * s, 0.2f * s), (0.62f * s, -0.35f * s), (0, -0.95f * s), (-0.62f * s, -0.35f * s)));
}
