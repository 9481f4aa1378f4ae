namespace Vornel.Engine.UI;

using Vornel.Engine.Objects;

/// <summary>
/// Clips the drawing and the ray casts of everything below its object to its object's rectangle (nested clips
/// intersect). The rectangle is taken axis-aligned in the canvas.
/// </summary>
public sealed class RectClip : Component
{
    public RectTransform? Rect => SceneObject.RectTransform;
}
