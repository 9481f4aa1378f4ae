using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Engine.UI;

/// <summary>World and screen views of a rect transform. A null camera means the screen itself: world = pixels.</summary>
public static class RectTransformWorld
{
    /// <summary>Corners in world space: 0 lower-left, 1 upper-left, 2 upper-right, 3 lower-right.</summary>
    public static void WorldCorners(this RectTransform rt, Span<Vector3> corners4) => rt.GetWorldCorners(corners4);

    /// <summary>The pixel rectangle that bounds the rect as <paramref name="camera"/> sees it (mirrors included).</summary>
    public static Rect ScreenRect(this RectTransform rt, Camera? camera = null)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = camera is null ? c[i] : camera.WorldToScreenPoint(c[i]);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>
    /// Where the ray through a screen point crosses the rect's plane, in the rect's local space. False when the
    /// plane is edge-on, behind the camera, or the transform is degenerate.
    /// </summary>
    public static bool ScreenPointToLocal(this Transform t, Vector2 screen, Camera? camera, out Vector2 local)
    {
        local = default;
        var ray = camera is null
            ? new Ray(new Vector3(screen, -1e4f), Vector3.UnitZ)
            : camera.ScreenPointToRay(screen);
        if (!Matrix4x4.Invert(t.LocalToWorldMatrix, out var toLocal))
            return false;
        var o = Vector3.Transform(ray.Origin, toLocal);
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        if (MathF.Abs(d.Z) < 1e-9f)
            return false;
        var s = -o.Z / d.Z;
        if (s < 0 && camera is not null && !camera.Orthographic && !camera.PixelSpace)
            return false;
        var p = o + d * s;
        local = new Vector2(p.X, p.Y);
        return float.IsFinite(local.X) && float.IsFinite(local.Y);
    }

    /// <summary>True when the screen point falls inside the rect (as drawn, so a mirrored rect works too).</summary>
    public static bool ContainsScreenPoint(this RectTransform rt, Vector2 screen, Camera? camera) =>
        rt.ScreenPointToLocal(screen, camera, out var local) && rt.Rect.Contains(local);
}
