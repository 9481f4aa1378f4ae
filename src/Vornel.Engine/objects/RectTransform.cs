using System.Numerics;

namespace Vornel.Engine.Objects;

/// <summary>
/// A transform laid out in its parent's rectangle. The anchors are fractions of the parent's rect; the pivot is the
/// point (as a fraction of this rect) that <see cref="AnchoredPosition"/> places relative to the anchors. A rect
/// transform whose parent has no rect lays out in an empty rect, so its size is its <see cref="SizeDelta"/>.
/// </summary>
public sealed class RectTransform : Transform
{
    private static readonly Vector2 _half = new(0.5f, 0.5f);

    private Vector2 _anchorMin = _half;
    private Vector2 _anchorMax = _half;
    private Vector2 _pivot = _half;
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Rect _rect;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    public Vector3 AnchoredPosition3D
    {
        get => new(_anchoredPosition, localPosition.Z);
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y);
            localPosition.Z = value.Z;
            MarkDirty();
        }
    }

    /// <summary>This rect's size minus the size of the rect between its anchors.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = OffsetMax;
            _sizeDelta = max - value;
            _anchoredPosition = value + _sizeDelta * _pivot;
            MarkDirty();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = OffsetMin;
            _sizeDelta = value - min;
            _anchoredPosition = min + _sizeDelta * _pivot;
            MarkDirty();
        }
    }

    /// <summary>The rectangle in local space: the pivot is the origin.</summary>
    public Rect Rect
    {
        get
        {
            EnsureClean();
            return _rect;
        }
    }

    public override Vector3 LocalPosition
    {
        get
        {
            EnsureClean();
            return localPosition;
        }
        set
        {
            var reference = AnchorReference(Parent);
            _anchoredPosition = new Vector2(value.X, value.Y) - reference;
            localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>World positions of the corners: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        field = value;
        MarkDirty();
    }

    private static Rect ParentRect(Transform? parent) => parent is RectTransform p ? p.Rect : default;

    // The point in the parent's space that the pivot sits on when the anchored position is zero.
    private Vector2 AnchorReference(Transform? parent)
    {
        var pr = ParentRect(parent);
        return pr.Min + pr.Size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
    }

    private protected override void Recompute(Transform? parent)
    {
        var pr = ParentRect(parent);
        var size = pr.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        _rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var reference = pr.Min + pr.Size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        localPosition = new Vector3(reference + _anchoredPosition, localPosition.Z);
    }

    internal override void TakeOver(Transform old)
    {
        var position = old.LocalPosition;
        base.TakeOver(old);
        LocalPosition = position;
    }
}
