/*
 * Checks which UI graphics a screen point hits and in which order canvases and their graphics are
 * listed. Each test builds a small scene with UiKit, steps the host so that the new objects are
 * laid out, then calls the hit tests and listings directly, with no input events. With a
 * PixelCamera and rects anchored at the lower left, a rect's numbers are screen pixels from the
 * bottom left, so test points can be read against them. The last test instead projects a
 * world-space canvas through a perspective camera.
 */
using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.UI;

public class RaycastSupportTests
{
    /// <summary>
    /// Turns down every point, so a graphic carrying it is missed even where the point lies inside
    /// its rect.
    /// </summary>
    private sealed class Refuse : Component, IRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? camera) => false;
    }

    [Fact]
    public void Targets_are_listed_in_draw_order_and_only_live_ray_cast_targets_count()
    {
        using var t = new TestHost();
        var canvas = UiKit.CameraCanvas(UiKit.PixelCamera());
        var back = UiKit.Image(canvas.Transform, "back", 0, 0, 100, 100);
        // A bare rect with no graphic: it is not listed itself, but its child keeps its place in
        // the tree walk, between back and catcher.
        var group = UiKit.Rect(canvas.Transform, "group", 0, 0, 100, 100);
        var inner = UiKit.Image(group, "inner", 0, 0, 50, 50);
        var catcher = UiKit.Rect(canvas.Transform, "catcher", 0, 0, 100, 100).SceneObject.AddComponent<InputOnlyGraphic>();
        var decoration = UiKit.Image(canvas.Transform, "decoration", 0, 0, 100, 100);
        decoration.RaycastTarget = false;
        var off = UiKit.Image(canvas.Transform, "off", 0, 0, 100, 100);
        off.Enabled = false;
        t.Step();

        var list = new List<Graphic>();
        canvas.GetRaycastTargets(list);
        // Back to front: earlier siblings, with their children, come before later ones.
        Assert.Equal([back, inner, catcher], list);
        Assert.All(list, g => Assert.True(g.IsRaycastHit(new Vector2(10, 10))));
        Assert.False(decoration.IsRaycastHit(new Vector2(10, 10)));
        Assert.False(off.IsRaycastHit(new Vector2(10, 10)));
        Assert.False(inner.IsRaycastHit(new Vector2(60, 60)));
        // The input-only graphic draws nothing.
        Assert.Equal(0, catcher.Mesh.VertexCount);
    }

    [Fact]
    public void Clipped_filtered_and_non_blocking_graphics_are_not_hit()
    {
        using var t = new TestHost();
        var canvas = UiKit.CameraCanvas(UiKit.PixelCamera());
        var viewport = UiKit.Rect(canvas.Transform, "viewport", 0, 0, 100, 100);
        viewport.SceneObject.AddComponent<RectClip>();
        // Spans x 50..150 on the canvas, so its clip sticks out 50 pixels past the viewport's
        // right edge.
        var nested = UiKit.Rect(viewport, "nested", 50, 0, 100, 100);
        nested.SceneObject.AddComponent<RectClip>();
        var item = UiKit.Image(nested, "item", 0, 0, 200, 200);
        var filtered = UiKit.Image(canvas.Transform, "filtered", 200, 0, 50, 50);
        filtered.SceneObject.AddComponent<Refuse>();
        var groupRoot = UiKit.Rect(canvas.Transform, "loading", 300, 0, 50, 50);
        var group = groupRoot.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksInput = false;
        var underGroup = UiKit.Image(groupRoot, "under", 0, 0, 50, 50);
        t.Step();

        // Nested clips intersect: only x 50..100, y 0..100 of the item is live.
        Assert.True(item.IsRaycastHit(new Vector2(75, 50)));
        Assert.False(item.IsRaycastHit(new Vector2(25, 50)));
        // Inside the item (x 50..250) and the nested clip but past the viewport's edge at 100, so
        // only the outer clip can refuse it.
        Assert.False(item.IsRaycastHit(new Vector2(125, 50)));
        Assert.False(item.IsRaycastHit(new Vector2(75, 150)));
        Assert.False(filtered.IsRaycastHit(new Vector2(210, 10)));
        Assert.False(underGroup.IsRaycastHit(new Vector2(310, 10)));

        // A group below that ignores its parents takes input again.
        var inner = UiKit.Rect(groupRoot, "inner", 0, 0, 50, 50);
        inner.SceneObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        var innerImage = UiKit.Image(inner, "image", 0, 0, 50, 50);
        t.Step();
        Assert.True(innerImage.IsRaycastHit(new Vector2(310, 10)));
        // The answer comes from the groups above an object: "under" gets the false of "loading",
        // while the image's nearest group ignores that parent and leaves input on.
        Assert.False(CanvasGroup.BlocksInputOf(underGroup.SceneObject));
        Assert.True(CanvasGroup.BlocksInputOf(innerImage.SceneObject));

        // The clipped-away part of the item is not drawn either.
        var batch = canvas.Batches.Single(b => b.Clipped);
        // In the canvas's own space, whose origin is its centre (the 1280 x 720 screen's middle).
        Assert.Equal(new Rect(50 - 640, -360, 50, 100), batch.ClipRect);
    }

    [Fact]
    public void Canvases_order_by_camera_then_sorting_order_and_a_hidden_camera_hides_its_canvas()
    {
        using var t = new TestHost();
        var popupCam = UiKit.PixelCamera("popup");
        // The popup camera is made first but has the higher depth, so creation order alone would
        // give the wrong list.
        popupCam.Depth = 5;
        var mainCam = UiKit.PixelCamera("main");
        mainCam.Depth = 1;
        var popup = UiKit.CameraCanvas(popupCam, "popup");
        var mainBack = UiKit.CameraCanvas(mainCam, "main back");
        var mainFront = UiKit.CameraCanvas(mainCam, "main front");
        mainFront.SortingOrder = 3;
        t.Step();
        var order = new List<Canvas>();
        Canvas.GetDrawOrder(order);
        Assert.Equal([mainBack, mainFront, popup], order);

        var button = UiKit.Image(popup.Transform, "button", 0, 0, 10, 10);
        t.Step();
        Assert.True(button.IsRaycastHit(new Vector2(5, 5)));
        // No step follows: the draw order and the hit test must both see the disabled camera at
        // once. The list passed in still holds three canvases and must end with two, so
        // GetDrawOrder replaces its contents.
        popupCam.Enabled = false;
        Canvas.GetDrawOrder(order);
        Assert.Equal([mainBack, mainFront], order);
        Assert.False(button.IsRaycastHit(new Vector2(5, 5)));
    }

    [Fact]
    public void Mirrored_graphic_is_hit_on_its_flipped_rect()
    {
        using var t = new TestHost();
        var canvas = UiKit.CameraCanvas(UiKit.PixelCamera());
        var image = UiKit.Image(canvas.Transform, "flag", 200, 0, 100, 50);
        // The pivot is the lower-left corner, so a scale of -1 flips the image about x = 200: it
        // covers 100..200 instead of 200..300.
        image.RectTransform!.LocalScale = new Vector3(-1, 1, 1);
        t.Step();
        Assert.True(image.IsRaycastHit(new Vector2(150, 25)));
        Assert.False(image.IsRaycastHit(new Vector2(250, 25)));
    }

    [Fact]
    public void World_canvas_is_hit_through_its_event_camera()
    {
        // A square window makes the 90-degree view as wide as it is high: 2 x 10 x tan 45 = 20
        // units over 400 pixels, or 20 pixels a unit.
        using var t = new TestHost(400, 400);
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 90;
        cam.Transform.Position = new Vector3(0, 0, -10);
        var obj = new SceneObject("world", rectTransform: true);
        var canvas = obj.AddComponent<Canvas>();
        canvas.Space = CanvasSpace.World;
        canvas.Camera = cam;
        obj.RectTransform!.SizeDelta = new Vector2(10, 10);
        // The image sits on the canvas object itself, so the canvas's 10 x 10 size is its rect,
        // which covers pixels 100..300 on both axes.
        var image = obj.AddComponent<Image>();
        t.Step();
        // At distance 10 with a 90-degree view, the 20-unit-wide view spans 400 pixels: the image is 200 wide.
        Assert.True(image.IsRaycastHit(new Vector2(200, 200)));
        Assert.True(image.IsRaycastHit(new Vector2(110, 290)));
        Assert.False(image.IsRaycastHit(new Vector2(90, 200)));
        Assert.Equal(1, RenderStats.DrawCalls);
    }
}
