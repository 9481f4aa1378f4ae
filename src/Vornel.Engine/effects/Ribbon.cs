using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;

namespace Vornel.Engine.Effects;

/// <summary>
/// A strip through world points that faces a camera: one quad per segment, the joints shared so neighbours meet,
/// each point with its own width and colour; u runs 0..1 along the strip, v across it.
/// </summary>
internal static class Ribbon
{
    /// <summary>Writes the quads into <paramref name="into"/> (grown as needed); returns the vertex count.</summary>
    public static int Build(Camera camera, ReadOnlySpan<Vector3> points, ReadOnlySpan<float> widths, ReadOnlySpan<Color32> colors,
        ref UiVertex[] into)
    {
        var n = points.Length;
        if (n < 2)
            return 0;
        if (into.Length < (n - 1) * 4)
            into = new UiVertex[(n - 1) * 4];
        var toWorld = camera.CameraToWorld;
        var eye = new Vector3(toWorld.M41, toWorld.M42, toWorld.M43);
        var forward = new Vector3(toWorld.M31, toWorld.M32, toWorld.M33);
        var perspective = !camera.Orthographic && !camera.PixelSpace;
        var total = 0f;
        for (var i = 1; i < n; i++)
            total += Vector3.Distance(points[i - 1], points[i]);
        if (total <= 0f)
            return 0;

        var count = 0;
        Vector3 prevLeft = default, prevRight = default;
        var travelled = 0f;
        var prevU = 0f;
        for (var i = 0; i < n; i++)
        {
            var tangent = i == 0 ? points[1] - points[0]
                : i == n - 1 ? points[i] - points[i - 1]
                : points[i + 1] - points[i - 1];
            var view = perspective ? eye - points[i] : -forward;
            var side = Vector3.Cross(tangent, view);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitY;
            var half = side * (widths[i] * 0.5f);
            Vector3 left = points[i] - half, right = points[i] + half;
            if (i > 0)
            {
                travelled += Vector3.Distance(points[i - 1], points[i]);
                var u = travelled / total;
                into[count++] = new UiVertex(prevLeft, colors[i - 1], new Vector2(prevU, 0));
                into[count++] = new UiVertex(prevRight, colors[i - 1], new Vector2(prevU, 1));
                into[count++] = new UiVertex(right, colors[i], new Vector2(u, 1));
                into[count++] = new UiVertex(left, colors[i], new Vector2(u, 0));
                prevU = u;
            }
            prevLeft = left;
            prevRight = right;
        }
        return count;
    }
}
