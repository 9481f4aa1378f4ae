/*
 * Checks how canvases turn images into batches, and batches into draw calls. A test builds its
 * scene with UiKit, runs a frame with TestHost.Step, then compares the canvas's Batches and
 * DrawOrder with RenderStats and with the passes and draws the backend kept for the last frame.
 * Neighbouring images share a batch while material, texture and clip agree; batches may then be
 * reordered by material where they do not overlap. The allocation tests at the end warm everything
 * up first and then count the bytes allocated on the current thread.
 */
using Vornel.Tests.Shared;
using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.UI;

public class BatchingTests
{
    [Fact]
    public void Test_canvas_draws_in_nine_calls_render_texture_cameras_first()
    {
        using var t = new TestHost(TestCanvasScene.W, TestCanvasScene.H);
        var scene = new TestCanvasScene();
        t.Step();

        var cameras = t.Backend.LastFrameCameras;
        Assert.Equal(3, cameras.Count);
        // The camera that fills the texture has to come before the UI camera, whose fifth draw
        // samples that same texture.
        Assert.Same(scene.RtCamera, cameras[0].Pass.Camera);
        Assert.Same(scene.Texture, cameras[0].Pass.Target);
        Assert.Equal(new PixelRect(0, 0, 32, 64), cameras[0].Pass.Viewport);
        Assert.Single(cameras[0].Draws);
        Assert.Same(scene.SlotCamera, cameras[1].Pass.Camera);
        Assert.Equal(new PixelRect(32, 0, 32, 64), cameras[1].Pass.Viewport);
        // A camera with nothing to draw still gets its pass, with its own viewport.
        Assert.Empty(cameras[1].Draws);
        var ui = cameras[2];
        Assert.Same(scene.UiCamera, ui.Pass.Camera);
        // panel, blank view, radial, mirrored, then the world view, which overlaps none of the batches of other
        // materials before it and so joins the run of the default material; translucent, list items 1-2 together,
        // button.
        Assert.Equal(8, ui.Draws.Count);
        // One draw from the render texture camera, none from the slot camera and eight from the UI
        // camera.
        Assert.Equal(9, RenderStats.DrawCalls);
        Assert.Same(scene.Texture, ui.Draws[4].Texture);
        Assert.Same(scene.Transparency, ui.Draws[5].Material);
        var list = ui.Draws[6];
        // Two list items of four vertices each, merged because they share one clip.
        Assert.Equal(8, list.VertexCount);
        Assert.Equal(new PixelRect(380, 10, 80, 100), list.Scissor);
        Assert.Same(scene.Grey, ui.Draws[7].Material);
    }

    [Fact]
    public void Three_hundred_plain_images_take_one_draw_call_and_a_texture_change_splits_the_run()
    {
        using var t = new TestHost();
        var canvas = UiKit.CameraCanvas(UiKit.PixelCamera());
        // Thirty cells to a row, 40 pixels apart: cell 31 lands at (40, 40). Each has a different
        // colour, which must not split the batch, as colour is carried by the vertices.
        for (var i = 0; i < 300; i++)
            UiKit.Image(canvas.Transform, $"cell {i}", i % 30 * 40, i / 30 * 40, 38, 38, new Color(i / 300f, 0.5f, 0.5f));
        t.Step();
        Assert.Equal(1, RenderStats.DrawCalls);
        Assert.Equal(1200, RenderStats.Vertices);

        // Hierarchy order is kept: a textured image in the middle makes three runs, not two.
        var icon = UiKit.Image(canvas.Transform, "icon", 0, 0, 10, 10, sprite: new Sprite("icon", UiKit.Solid(2, 2, new Color32(1, 2, 3))));
        // Puts 150 plain images before the icon and 150 after it, hence the vertex counts 600, 4
        // and 600 below.
        icon.Transform.SetSiblingIndex(150);
        t.Step();
        Assert.Equal(3, RenderStats.DrawCalls);
        Assert.Equal([150 * 4, 4, 150 * 4], canvas.Batches.Select(b => b.Count));
    }

    [Fact]
    public void Batches_split_on_material_and_clip_and_follow_sorting_order_across_canvases()
    {
        using var t = new TestHost();
        var cam = UiKit.PixelCamera();
        var front = UiKit.CameraCanvas(cam, "front");
        front.SortingOrder = 5;
        var back = UiKit.CameraCanvas(cam, "back");
        // All four images cover the same 10 x 10 pixels, so none of the back canvas's batches may
        // be moved past another and the draws come out as b1, b2, b3, f.
        UiKit.Image(front.Transform, "f", 0, 0, 10, 10);
        UiKit.Image(back.Transform, "b1", 0, 0, 10, 10);
        var grey = UiKit.Image(back.Transform, "b2", 0, 0, 10, 10);
        grey.Material = new Material(BuiltInShaders.UiGrey);
        var clip = UiKit.Rect(back.Transform, "clip", 0, 0, 50, 50);
        clip.SceneObject.AddComponent<RectClip>();
        UiKit.Image(clip, "b3", 0, 0, 10, 10);
        t.Step();

        var draws = t.Backend.LastFrameCameras.Single().Draws;
        Assert.Equal(4, draws.Count);
        Assert.Same(grey.Material, draws[1].Material);
        Assert.Null(draws[0].Scissor);
        // Only b3 sits under the clip, so its draw carries the clip's rectangle while the first
        // draw has no scissor.
        Assert.Equal(new PixelRect(0, 0, 50, 50), draws[2].Scissor);
        // The front canvas (higher sorting order) comes last, though created first.
        Assert.Same(front.Batches[0].Material, draws[3].Material);
        Assert.Equal(new[] { 1, 3 }, new[] { front.Batches.Count, back.Batches.Count });
    }

    [Fact]
    public void Batches_of_a_material_gather_across_batches_they_do_not_overlap_and_overlapping_ones_keep_their_order()
    {
        using var t = new TestHost();
        var canvas = UiKit.CameraCanvas(UiKit.PixelCamera());
        var grey = new Material(BuiltInShaders.UiGrey, "grey");
        // In hierarchy order: a plain, b grey over a, c plain apart, e grey apart, d plain over b; f collapsed.
        UiKit.Image(canvas.Transform, "a", 0, 0, 10, 10);
        UiKit.Image(canvas.Transform, "b", 0, 0, 10, 10).Material = grey;
        UiKit.Image(canvas.Transform, "c", 50, 0, 10, 10);
        UiKit.Image(canvas.Transform, "e", 100, 0, 10, 10).Material = grey;
        UiKit.Image(canvas.Transform, "d", 5, 5, 10, 10);
        var collapsed = UiKit.Image(canvas.Transform, "f", 200, 0, 10, 10);
        // A zero X scale leaves the image no width on screen, although its rect is still 10 x 10.
        collapsed.Transform.LocalScale = new Vector3(0, 1, 1);
        t.Step();

        // The collapsed image covers no pixel: it is not batched.
        Assert.Equal(5, canvas.Batches.Count);
        // c joins a, e goes before b; d stays after b, which it overlaps.
        Assert.Equal([0, 2, 3, 1, 4], canvas.DrawOrder.ToArray());
        var draws = t.Backend.LastFrameCameras.Single().Draws;
        // Gathering reorders but does not merge: five batches are still five draws, but the
        // material changes twice, where hierarchy order would change it four times.
        Assert.Equal([UiDefaults.Material, UiDefaults.Material, grey, grey, UiDefaults.Material], draws.Select(d => d.Material));
    }

    [Fact]
    public void A_disabled_camera_draws_nothing_and_its_canvas_is_not_drawn()
    {
        using var t = new TestHost();
        var cam = UiKit.PixelCamera();
        var canvas = UiKit.CameraCanvas(cam);
        UiKit.Image(canvas.Transform, "a", 0, 0, 10, 10);
        t.Step();
        Assert.True(canvas.IsDrawn);
        Assert.Equal(1, RenderStats.DrawCalls);

        cam.Enabled = false;
        t.Step();
        // The canvas reports this itself, and the backend gets no pass at all rather than an empty
        // one.
        Assert.False(canvas.IsDrawn);
        Assert.Empty(t.Backend.LastFrameCameras);
        Assert.Equal(0, RenderStats.DrawCalls);
    }

    [Fact]
    public void A_canvas_without_a_camera_is_laid_over_the_screen_in_pixels()
    {
        using var t = new TestHost(640, 480);
        var canvas = UiKit.CameraCanvas(null);
        var image = UiKit.Image(canvas.Transform, "a", 10, 20, 30, 40);
        t.Step();
        Assert.Equal(new Vector2(640, 480), canvas.Rect!.Rect.Size);
        var v = canvas.Vertices;
        Assert.Equal(new Vector3(10, 20, 0), v[0].Position);
        // Vertices 0 and 2 are opposite corners: 10 + 30 = 40 across and 20 + 40 = 60 up.
        Assert.Equal(new Vector3(40, 60, 0), v[2].Position);
        Assert.Equal(new Rect(10, 20, 30, 40), image.RectTransform!.ScreenRect());
        var pass = t.Backend.LastFrameCameras.Single().Pass;
        Assert.Null(pass.Camera);
        // The overlay pass must not clear, or it would wipe what cameras had drawn beneath it.
        Assert.Equal(CameraClear.Nothing, pass.Clear);
    }

    [Theory]
    [InlineData(BuiltInShaders.UI_DEFAULT, 0, false)]
    [InlineData(BuiltInShaders.UI_GREY, 0, false)]
    [InlineData(BuiltInShaders.UI_TRANSPARENCY, 0, false)]
    [InlineData(BuiltInShaders.UI_DEFAULT, 1, true)]
    // Its alpha is the texture's, whatever the vertices say.
    [InlineData(SceneShaders.CARD_FILL, 0, true)]
    public void A_clear_image_still_takes_rays_but_is_drawn_only_where_its_program_can_show_it(string shader, int alpha, bool drawn)
    {
        using var t = new TestHost();
        var canvas = UiKit.CameraCanvas(UiKit.PixelCamera());
        // Dividing by 255 makes an alpha of 1 the smallest step a vertex colour can hold above
        // clear, which is already enough to be drawn.
        var catcher = UiKit.Image(canvas.Transform, "catcher", 0, 0, 100, 100, new Color(0, 0, 0, alpha / 255f));
        // A material object of its own keeps the catcher out of the batch of "above", so a drawn
        // catcher shows up as a second draw and four more vertices.
        catcher.Material = new Material(Shader.Find(shader)!);
        UiKit.Image(canvas.Transform, "above", 10, 10, 20, 20);
        t.Step();

        // The hit test must not depend on the batches, since in some cases the catcher is in none
        // of them.
        Assert.True(catcher.IsRaycastHit(new Vector2(50, 50)));
        Assert.Equal(drawn ? 8 : 4, canvas.Batches.Sum(b => b.Count));
        Assert.Equal(drawn ? 2 : 1, t.Backend.LastFrameCameras.Single().Draws.Count);
    }
}

public class UiFrameAllocationTests
{
    [Fact]
    public void Steady_rebuild_and_draw_of_a_full_screen_allocate_nothing()
    {
        using var t = new TestHost();
        var canvas = UiKit.CameraCanvas(UiKit.PixelCamera());
        var clip = UiKit.Rect(canvas.Transform, "clip", 0, 0, 600, 600);
        clip.SceneObject.AddComponent<RectClip>();
        clip.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        for (var i = 0; i < 300; i++)
        {
            var image = UiKit.Image(clip, $"cell {i}", i % 30 * 40, i / 30 * 40, 38, 38);
            image.Mode = i % 2 == 0 ? ImageMode.Filled : ImageMode.Simple;
            image.FillAmount = 0.6f;
        }
        var renderer = new CameraRenderer();
        // These frames and the unmeasured pass after them let buffers grow and code run for the
        // first time before counting starts.
        t.Step(3);
        CanvasRebuild.RunAll();
        renderer.Render(null);
        // The counter covers this thread alone, so it has to be read on the thread that runs the
        // loop.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            CanvasRebuild.RunAll();
            renderer.Render(null);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Filled and simple images alternate, yet all 300 share one clip, material and texture and
        // so remain a single draw.
        Assert.Equal(1, RenderStats.DrawCalls);
    }

    [Fact]
    public void A_canvas_with_room_reserved_fills_up_without_allocating_and_draws_what_it_holds()
    {
        using var t = new TestHost();
        // A first canvas fills up unmeasured, so the paths' first uses are not counted against the second.
        var (_, warm) = ReservedCanvas(t);
        FillUp(warm);
        // Each round a new canvas, made unmeasured.
        Canvas? c = null;
        Assert.Equal(0, Allocations.Least(() =>
        {
            (c, var images) = ReservedCanvas(t);
            return Allocations.Of(() => FillUp(images));
        }));
        // Every image has its own clip, so 400 images give 400 batches of four vertices.
        Assert.Equal((400 * 4, 400), (c!.Vertices.Length, c.Batches.Count));
    }

    /// <summary>
    /// Builds 400 hidden images, each under its own clip, and does the costly work ahead of time:
    /// frames to settle the layout, room for the final vertex and batch counts, and a mesh for each
    /// image. What is left for FillUp is showing the images and batching them.
    /// </summary>
    private static (Canvas canvas, List<Image> images) ReservedCanvas(TestHost t)
    {
        var canvas = UiKit.CameraCanvas(UiKit.PixelCamera());
        var images = new List<Image>();
        for (var i = 0; i < 400; i++)
        {
            var clip = UiKit.Rect(canvas.Transform, $"clip {i}", i % 20 * 30, i / 20 * 30, 28, 28);
            clip.SceneObject.AddComponent<RectClip>();
            var image = UiKit.Image(clip, $"cell {i}", 0, 0, 28, 28);
            image.SceneObject.SetActive(false);
            images.Add(image);
        }
        t.Step(3);
        canvas.Reserve(400 * 4, 400);
        // Done by hand while the images are inactive, so that making their meshes does not fall
        // into the measured part.
        foreach (var image in images)
            image.Rebuild();
        return (canvas, images);
    }

    // A screen that fills up as it runs: more shown each frame, every one a batch of its own (its own clip).
    private static void FillUp(List<Image> images)
    {
        // Steps of 40 give ten rebuilds for 400 images. The inner loop has no bounds check of its
        // own, so the count must be a multiple of 40.
        for (var shown = 0; shown < images.Count; shown += 40)
        {
            for (var i = shown; i < shown + 40; i++)
                images[i].SceneObject.SetActive(true);
            CanvasRebuild.RunAll();
        }
    }
}
