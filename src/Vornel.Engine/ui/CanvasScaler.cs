using System.Numerics;
using Vornel.Engine.Objects;

namespace Vornel.Engine.UI;

/// <summary>
/// Scales a camera-space canvas so that its reference resolution fits the pixels: the scale follows the width at
/// <see cref="MatchWidthOrHeight"/> 0, the height at 1, and blends the two (geometrically) in between.
/// </summary>
public sealed class CanvasScaler : Component
{
    private float _match;
    private Vector2 _reference = new(800, 600);

    public Vector2 ReferenceResolution
    {
        get => _reference;
        set => _reference = new Vector2(Math.Max(1e-3f, value.X), Math.Max(1e-3f, value.Y));
    }

    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Pixel units per canvas unit for a surface of the given size.</summary>
    public float ScaleFor(float pixelWidth, float pixelHeight)
    {
        if (pixelWidth <= 0 || pixelHeight <= 0)
            return 1f;
        var w = MathF.Log2(pixelWidth / _reference.X);
        var h = MathF.Log2(pixelHeight / _reference.Y);
        return MathF.Pow(2f, w + (h - w) * _match);
    }
}

/// <summary>Keeps its rect on the screen's safe area (anchors from the safe area, no offsets).</summary>
public sealed class SafeAreaPanel : Component
{
    internal Rect applied;
    internal (int, int) appliedScreen;
}
