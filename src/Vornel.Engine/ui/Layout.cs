using System.Numerics;
using Vornel.Engine.Objects;

namespace Vornel.Engine.UI;

public enum ChildAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Insets of a layout group, in canvas units (negative values push children outward).</summary>
public record struct Padding(int Left, int Right, int Top, int Bottom);

/// <summary>
/// Stacks the active children of its object along one axis, in sibling order, with spacing and padding. Children
/// keep their size unless the group controls it: across the axis a controlled child fills the inner width or
/// height; along the axis controlled children share the inner length equally. Children are anchored to the upper
/// left corner of the group's rect.
/// </summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding;
    public float Spacing;
    public ChildAlignment Alignment;
    public bool ControlChildWidth;
    public bool ControlChildHeight;

    private protected abstract bool Vertical { get; }

    private readonly List<RectTransform> _children = new();

    internal void Apply()
    {
        if (SceneObject.RectTransform is not { } rt)
            return;
        _children.Clear();
        for (var i = 0; i < rt.ChildCount; i++)
            if (rt.GetChild(i) is RectTransform crt && crt.SceneObject.ActiveSelf)
                _children.Add(crt);
        if (_children.Count == 0)
            return;

        var r = rt.Rect;
        var innerW = r.Width - Padding.Left - Padding.Right;
        var innerH = r.Height - Padding.Top - Padding.Bottom;
        var n = _children.Count;
        var alongInner = Vertical ? innerH : innerW;
        var controlAlong = Vertical ? ControlChildHeight : ControlChildWidth;
        var controlAcross = Vertical ? ControlChildWidth : ControlChildHeight;
        var share = Math.Max(0, (alongInner - Spacing * (n - 1)) / n);

        var total = 0f;
        foreach (var c in _children)
            total += controlAlong ? share : Along(c);
        total += Spacing * (n - 1);

        var col = (int)Alignment % 3;     // 0 left, 1 centre, 2 right
        var row = (int)Alignment / 3;     // 0 upper, 1 middle, 2 lower
        var alongFraction = Vertical ? row * 0.5f : col * 0.5f;
        var acrossFraction = Vertical ? col * 0.5f : row * 0.5f;
        var cursor = (alongInner - total) * alongFraction;

        foreach (var c in _children)
        {
            var size = c.Rect.Size;
            float along = controlAlong ? share : Along(c);
            var acrossInner = Vertical ? innerW : innerH;
            float across = controlAcross ? acrossInner : (Vertical ? size.X : size.Y);
            var acrossPos = (acrossInner - across) * acrossFraction;
            // Left and top offsets of the child inside the group's rect.
            float left, top, w, h;
            if (Vertical)
            {
                (left, top, w, h) = (Padding.Left + acrossPos, Padding.Top + cursor, across, along);
            }
            else
            {
                (left, top, w, h) = (Padding.Left + cursor, Padding.Top + acrossPos, along, across);
            }
            c.AnchorMin = new Vector2(0, 1);
            c.AnchorMax = new Vector2(0, 1);
            c.SizeDelta = new Vector2(w, h);
            c.AnchoredPosition = new Vector2(left + w * c.Pivot.X, -(top + h * (1 - c.Pivot.Y)));
            cursor += along + Spacing;
        }
    }

    private float Along(RectTransform c) => Vertical ? c.Rect.Height : c.Rect.Width;
}

public sealed class VerticalLayout : LayoutGroup
{
    private protected override bool Vertical => true;
}

public sealed class HorizontalLayout : LayoutGroup
{
    private protected override bool Vertical => false;
}
