using System.Numerics;
using Vornel.Engine.Objects;

namespace Vornel.Engine.UI;

/// <summary>Between screen pixels and the local space of a UI rectangle, through its canvas's event camera.</summary>
public static class UiSpace
{
    /// <summary>
    /// The point of <paramref name="rect"/>'s plane under the screen point, in its local space. False when the plane
    /// cannot be hit from that point (seen edge-on or from behind).
    /// </summary>
    public static bool ScreenToLocal(RectTransform rect, Vector2 screen, out Vector2 local)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var camera = Canvas.RootOf(rect.SceneObject)?.EventCamera;
        return rect.ScreenPointToLocal(screen, camera, out local);
    }

    /// <summary>Whether the screen point lies inside the rectangle (lower and left edges in, upper and right out).</summary>
    public static bool Contains(RectTransform rect, Vector2 screen) =>
        ScreenToLocal(rect, screen, out var local) && rect.Rect.Contains(local);
}
