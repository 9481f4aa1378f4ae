using System.Numerics;
using Vornel.Engine.Objects;

namespace Vornel.Engine.UI;

/// <summary>Quads that draw a sprite into a rectangle, shared by images and sprite renderers.</summary>
internal static class SpriteMesh
{
    /// <summary>The sprite's uv rectangle in its texture (v up).</summary>
    public static (Vector2 min, Vector2 max) Uv(Sprite s)
    {
        var t = s.Texture;
        var r = s.Rect;
        return (new Vector2(r.XMin / t.Width, r.YMin / t.Height), new Vector2(r.XMax / t.Width, r.YMax / t.Height));
    }

    /// <summary>
    /// Nine quads: the borders keep their size (<paramref name="unitsPerPixel"/> units per sprite pixel) and the
    /// middle stretches. Borders wider than the rectangle shrink together so that the two sides meet.
    /// </summary>
    public static void AddSliced(UiMesh mesh, Sprite s, Rect rect, float unitsPerPixel, Color32 color, bool fillCenter = true)
    {
        var t = s.Texture;
        var b = s.Border;   // left, bottom, right, top in pixels
        float l = b.X * unitsPerPixel, bo = b.Y * unitsPerPixel, r = b.Z * unitsPerPixel, to = b.W * unitsPerPixel;
        if (l + r > rect.Width && l + r > 0)
        {
            var k = rect.Width / (l + r);
            l *= k;
            r *= k;
        }
        if (bo + to > rect.Height && bo + to > 0)
        {
            var k = rect.Height / (bo + to);
            bo *= k;
            to *= k;
        }
        Span<float> xs = [rect.XMin, rect.XMin + l, rect.XMax - r, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + bo, rect.YMax - to, rect.YMax];
        var sr = s.Rect;
        Span<float> us = [sr.XMin / t.Width, (sr.XMin + b.X) / t.Width, (sr.XMax - b.Z) / t.Width, sr.XMax / t.Width];
        Span<float> vs = [sr.YMin / t.Height, (sr.YMin + b.Y) / t.Height, (sr.YMax - b.W) / t.Height, sr.YMax / t.Height];
        for (var y = 0; y < 3; y++)
        for (var x = 0; x < 3; x++)
        {
            if (x == 1 && y == 1 && !fillCenter)
                continue;
            if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0)
                continue;
            mesh.AddRect(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]),
                new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), color);
        }
    }
}
