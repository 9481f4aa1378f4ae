/*
 * Checks where rects end up on screen after canvas scaling, layout groups, the safe area,
 * mirroring and camera-space placement. Each test builds a hierarchy, runs Step so that scalers
 * and layouts take effect, then compares screen rects or world corners with figures worked out by
 * hand. Y runs upwards, so a layout that stacks from the top starts at the group's height and
 * subtracts.
 */
using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The reference is 1280 x 720. At 2560 x 1080 the width ratio is 2 and the height ratio 1.5; a
    /// match of 0 takes the first, 1 the second, and 0.5 gives the square root of 2 x 1.5, about
    /// 1.732.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0f, 1.5f)]
    [InlineData(1920, 1080, 1f, 1.5f)]
    [InlineData(2560, 1080, 0f, 2f)]
    [InlineData(2560, 1080, 1f, 1.5f)]
    [InlineData(2560, 1080, 0.5f, 1.7320508f)]
    public void Scaler_follows_width_height_or_a_geometric_blend(int w, int h, float match, float expected)
    {
        using var t = new TestHost(w, h);
        var canvas = UiKit.CameraCanvas(UiKit.PixelCamera());
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = match;
        t.Step();
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The canvas is measured in its own units, pixels divided by the scale: 2560 / 2 = 1280.
        Assert.Equal(w / expected, canvas.Rect!.Rect.Width, 2);
        Assert.Equal(h / expected, canvas.Rect.Rect.Height, 2);
        // World corners stay the screen's pixels whatever the scale.
        Span<Vector3> c = stackalloc Vector3[4];
        canvas.Rect.WorldCorners(c);
        Assert.Equal(0, c[0].X, 2);
        Assert.Equal(w, c[2].X, 2);
        Assert.Equal(h, c[2].Y, 2);
    }

    [Fact]
    public void Child_of_a_scaled_canvas_lands_on_the_pixels_its_canvas_units_say()
    {
        using var t = new TestHost(2560, 1440);
        var canvas = UiKit.CameraCanvas(UiKit.PixelCamera());
        canvas.SceneObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);
        var rt = UiKit.Rect(canvas.Transform, "box", 100, 50, 200, 100);
        t.Step();
        // Both ratios are 2, so position and size double.
        Assert.Equal(new Rect(200, 100, 400, 200), Round(rt.ScreenRect(canvas.Camera)));
    }

    [Fact]
    public void Vertical_layout_stacks_with_padding_spacing_and_alignment()
    {
        using var t = new TestHost();
        var canvas = UiKit.CameraCanvas(null);
        var group = UiKit.Rect(canvas.Transform, "group", 0, 0, 200, 300);
        var layout = group.SceneObject.AddComponent<VerticalLayout>();
        // The first two values narrow the inner width to 180, and the third is the inset from the
        // top.
        layout.Padding = new Padding(10, 10, 20, 0);
        layout.Spacing = 5;
        layout.Alignment = ChildAlignment.UpperCenter;
        var a = UiKit.Rect(group, "a", 0, 0, 100, 40);
        var hidden = UiKit.Rect(group, "hidden", 0, 0, 100, 40);
        // An inactive child must take up neither its height nor a spacing, or b would sit lower.
        hidden.SceneObject.SetActive(false);
        var b = UiKit.Rect(group, "b", 0, 0, 60, 30);
        t.Step();
        // From the top: inset 20, a (40), spacing 5, b (30); centred in the 180-wide inner area.
        Assert.Equal(new Rect(50, 240, 100, 40), a.ScreenRect());
        Assert.Equal(new Rect(70, 205, 60, 30), b.ScreenRect());

        layout.Alignment = ChildAlignment.MiddleLeft;
        layout.ControlChildWidth = true;
        t.Step();
        // Content 75 high in the 280-high inner area: starts (280 - 75) / 2 below the inset.
        Assert.Equal(new Rect(10, 300 - 20 - 102.5f - 40, 180, 40), a.ScreenRect());
    }

    [Fact]
    public void Horizontal_layout_shares_the_length_when_it_controls_child_widths()
    {
        using var t = new TestHost();
        var canvas = UiKit.CameraCanvas(null);
        var group = UiKit.Rect(canvas.Transform, "group", 0, 0, 320, 50);
        var layout = group.SceneObject.AddComponent<HorizontalLayout>();
        layout.Spacing = 10;
        layout.ControlChildWidth = true;
        layout.ControlChildHeight = true;
        var cells = Enumerable.Range(0, 3).Select(i => UiKit.Rect(group, $"c{i}", 0, 0, 10, 10)).ToArray();
        t.Step();
        // Two gaps of 10 leave 300 for three cells, 100 each, and the cells' own 10 x 10 size is
        // overridden in both directions.
        Assert.Equal([new Rect(0, 0, 100, 50), new Rect(110, 0, 100, 50), new Rect(220, 0, 100, 50)], cells.Select(c => c.ScreenRect()));
    }

    [Fact]
    public void Safe_area_panel_takes_the_whole_screen_on_the_desktop()
    {
        using var t = new TestHost(800, 600);
        var canvas = UiKit.CameraCanvas(null);
        var panel = UiKit.Rect(canvas.Transform, "panel", 30, 30, 10, 10);
        // Replaces the rect given above, and has to do so again when the screen is resized below.
        panel.SceneObject.AddComponent<SafeAreaPanel>();
        t.Step();
        Assert.Equal(new Rect(0, 0, 800, 600), panel.ScreenRect());
        t.Backend.Resize(1000, 500);
        t.Step();
        Assert.Equal(new Rect(0, 0, 1000, 500), panel.ScreenRect());
    }

    [Fact]
    public void Mirrored_rect_keeps_its_screen_rect_and_flips_its_corners()
    {
        using var t = new TestHost();
        var canvas = UiKit.CameraCanvas(null);
        var rt = UiKit.Rect(canvas.Transform, "flag", 100, 100, 50, 20);
        // The pivot is the lower-left corner, so a negative X scale folds the rect over to the
        // left, from x 100 back to 50.
        rt.LocalScale = new Vector3(-1, 1, 1);
        t.Step();
        Span<Vector3> c = stackalloc Vector3[4];
        rt.WorldCorners(c);
        Assert.Equal(new Vector3(100, 100, 0), c[0]);
        Assert.Equal(new Vector3(50, 120, 0), c[2]);
        // The corners keep their flipped order, but the screen rect still has a positive width.
        Assert.Equal(new Rect(50, 100, 50, 20), rt.ScreenRect());
        Assert.True(rt.ContainsScreenPoint(new Vector2(60, 110), null));
        // This point would be inside if the mirroring were ignored.
        Assert.False(rt.ContainsScreenPoint(new Vector2(110, 110), null));
    }

    [Fact]
    public void Camera_space_canvas_follows_an_orthographic_or_perspective_camera()
    {
        using var t = new TestHost(400, 200);
        var ortho = new SceneObject("ortho").AddComponent<Camera>();
        ortho.Orthographic = true;
        ortho.OrthographicSize = 10;
        // Away from the origin, so the canvas lands on the right pixels only if it is placed
        // relative to its camera.
        ortho.Transform.Position = new Vector3(5, 5, -50);
        var canvas = UiKit.CameraCanvas(ortho);
        var box = UiKit.Rect(canvas.Transform, "box", 100, 50, 200, 100);
        var persp = new SceneObject("persp").AddComponent<Camera>();
        persp.FieldOfView = 60;
        var canvas2 = UiKit.CameraCanvas(persp);
        canvas2.PlaneDistance = 20;
        var box2 = UiKit.Rect(canvas2.Transform, "box", 100, 50, 200, 100);
        t.Step();
        // The same canvas rect must cover the same pixels under both projections. Each rect is
        // projected back through the camera its canvas belongs to.
        Assert.Equal(new Rect(100, 50, 200, 100), Round(box.ScreenRect(ortho)));
        Assert.Equal(new Rect(100, 50, 200, 100), Round(box2.ScreenRect(persp)));
        Assert.True(box.SceneObject.GetComponent<RectTransform>() is not null);
    }

    /// <summary>
    /// Drops the float error left by scaling and projection, so that rects can be compared exactly.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
