/*
 * Checks how RectTransform derives its rect, position and corners from anchors, pivot, offsets and
 * the parent's size. The tests hang a child under a canvas whose pivot is its centre, so a 200 by
 * 100 canvas spans (-100, -50) to (100, 50). Rect is measured from the child's own pivot, while
 * the local position places that pivot relative to the parent's. No frame is stepped, so values
 * must be right as soon as a property is set.
 */
using System.Numerics;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests;

public class RectTransformTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Without a parent there is no anchor span to add, so SizeDelta is the whole size.
    /// </summary>
    private static RectTransform Canvas(float w, float h)
    {
        var rt = new SceneObject("canvas", rectTransform: true).RectTransform!;
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    private static RectTransform Child(RectTransform parent) =>
        new SceneObject("child", parent, rectTransform: true).RectTransform!;

    /// <summary>
    /// Size is the anchor span times the parent's size, plus sizeDelta: the third case gives 200 -
    /// 20 = 180 by 100 - 10 = 90. In the fourth the anchor is the parent's top left, (-100, 50),
    /// and adding (10, -5) puts the pivot at (-90, 45).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Vector2> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect, local position (parent 200x100, pivot centre)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(40, 20), new Rect(-20, -10, 40, 20), new(0, 0) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(0, 0), new Rect(-100, -50, 200, 100), new(0, 0) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(-20, -10), new Rect(-90, -45, 180, 90), new(0, 0) },
        { new(0, 1), new(0, 1), new(0, 1), new(10, -5), new(30, 30), new Rect(0, -30, 30, 30), new(-90, 45) },
        { new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(0, 0), new(50, 10), new Rect(0, -5, 50, 10), new(-100, 0) },
        { new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, 0), new(60, 20), new Rect(-30, -20, 60, 20), new(0, 50) },
        { new(0, 0), new(1, 0), new(0, 0), new(0, 0), new(0, 30), new Rect(0, 0, 200, 30), new(-100, -50) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Rect_and_position_follow_anchors_pivot_and_size(
        Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta, Rect rect, Vector2 local)
    {
        var c = Child(Canvas(200, 100));
        c.AnchorMin = anchorMin;
        c.AnchorMax = anchorMax;
        c.Pivot = pivot;
        c.AnchoredPosition = anchored;
        c.SizeDelta = sizeDelta;
        Assert.Equal(rect, c.Rect);
        Assert.Equal(local, new Vector2(c.LocalPosition.X, c.LocalPosition.Y));
    }

    [Fact]
    public void Offsets_set_the_corners_against_the_anchors()
    {
        var c = Child(Canvas(200, 100));
        c.AnchorMin = Vector2.Zero;
        c.AnchorMax = Vector2.One;
        c.Pivot = new Vector2(0.25f, 0.75f);
        c.OffsetMin = new Vector2(10, 20);
        c.OffsetMax = new Vector2(-30, -5);
        Assert.Equal(new Vector2(10, 20), c.OffsetMin);
        Assert.Equal(new Vector2(-30, -5), c.OffsetMax);
        // SizeDelta is OffsetMax - OffsetMin: (-30 - 10, -5 - 20) = (-40, -25), which leaves 160
        // by 75 of the canvas.
        Assert.Equal(new Vector2(-40, -25), c.SizeDelta);
        Assert.Equal(160, c.Rect.Width);
        Assert.Equal(75, c.Rect.Height);
        var corners = new Vector3[4];
        c.GetWorldCorners(corners);
        // Canvas lower-left is (-100, -50): the child's lower-left is 10 right, 20 up of it.
        Assert.Equal(new Vector3(-90, -30, 0), corners[0]);
        // Corner 2 is the upper right: (-90 + 160, -30 + 75) = (70, 45).
        Assert.Equal(new Vector3(70, 45, 0), corners[2]);
    }

    [Fact]
    public void Parent_resize_moves_stretched_children()
    {
        var canvas = Canvas(200, 100);
        var c = Child(canvas);
        c.AnchorMin = new Vector2(1, 1);
        c.AnchorMax = new Vector2(1, 1);
        c.Pivot = new Vector2(1, 1);
        c.SizeDelta = new Vector2(10, 10);
        var grand = Child(c);
        grand.AnchorMin = Vector2.Zero;
        grand.AnchorMax = Vector2.One;
        grand.SizeDelta = Vector2.Zero;
        Assert.Equal(new Vector3(100, 50, 0), c.Position);
        // Only the canvas is written to; the child and grandchild must follow from it.
        canvas.SizeDelta = new Vector2(400, 300);
        Assert.Equal(new Vector3(200, 150, 0), c.Position);
        // The grandchild fills the 10 by 10 child, whose pivot is its top right corner, so its
        // centre is 5 left and 5 below (200, 150).
        Assert.Equal(new Vector3(195, 145, 0), grand.Position);
        Assert.Equal(10, grand.Rect.Width);
    }

    [Fact]
    public void Local_position_writes_the_anchored_position()
    {
        var c = Child(Canvas(200, 100));
        c.AnchorMin = c.AnchorMax = new Vector2(0, 0);
        c.LocalPosition = new Vector3(-50, -25, 3);
        // The anchor is the parent's lower left, (-100, -50), so the anchored position is (-50 +
        // 100, -25 + 50) = (50, 25). Z passes through unchanged.
        Assert.Equal(new Vector2(50, 25), c.AnchoredPosition);
        Assert.Equal(new Vector3(50, 25, 3), c.AnchoredPosition3D);
        c.Position = new Vector3(0, 0, 0);
        Assert.Equal(new Vector2(100, 50), c.AnchoredPosition);
    }
}
