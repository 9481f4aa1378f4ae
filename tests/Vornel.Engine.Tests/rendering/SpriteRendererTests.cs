/*
 * Checks where sprites are drawn, in what order, by which cameras and with which vertices. Two
 * views of the output are used: the test host's backend records the draws of each stepped frame,
 * while CapturingDevice is handed straight to a CameraRenderer when a test needs the vertices
 * themselves. Scenes are built with the two Make helpers under a pixel camera, so world units can
 * be read as pixels. A test steps the host after building its scene and before it looks at any
 * output.
 */
using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Tests.UI;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.Rendering;

/// <summary>Keeps the vertices of every draw call, per camera pass.</summary>
internal sealed class CapturingDevice : IRenderDevice
{
    /// <summary>
    /// One entry is added per DrawQuads call and nothing is removed between renders, so a test that
    /// renders twice with one device clears the list first.
    /// </summary>
    public readonly List<(Camera? Camera, Texture Texture, UiVertex[] Vertices)> Draws = new();
    private Camera? _camera;

    public void BeginCamera(in CameraPass pass) => _camera = pass.Camera;
    /// <summary>
    /// The vertices arrive as a span, which cannot be stored in a list and may point at a buffer
    /// that is reused, so they are copied. The camera comes from the BeginCamera call before it.
    /// </summary>
    public void DrawQuads(ReadOnlySpan<UiVertex> vertices, Texture texture, Material material, PixelRect? scissor) =>
        Draws.Add((_camera, texture, vertices.ToArray()));
    public void EndCamera() => _camera = null;
    public void Release(RenderTexture texture) { }

    /// <summary>The x, y bounds of one draw's vertices.</summary>
    public static Rect Bounds(UiVertex[] vertices)
    {
        // Starting from the opposite extremes lets the first vertex set both corners. With no
        // vertices the extremes would remain, so pass a draw that has some.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector2.Min(min, new Vector2(v.Position.X, v.Position.Y));
            max = Vector2.Max(max, new Vector2(v.Position.X, v.Position.Y));
        }
        return Rect.FromMinMax(min, max);
    }
}

public class SpriteRendererTests
{
    /// <summary>
    /// The rectangle covers the whole texture, and the pivot is a fraction of it, the centre unless
    /// given. The name also goes to the texture, which is how tests recognise a draw. The size in
    /// units is pixels divided by ppu: 40 x 20 at 2 gives 20 x 10.
    /// </summary>
    private static Sprite MakeSprite(string name, int w, int h, float ppu = 1f, Vector2? pivot = null, Vector4? border = null) =>
        new(name, UiKit.Solid(w, h, new Color32(200, 100, 50), name), new Rect(0, 0, w, h), border ?? Vector4.Zero,
            pivot ?? new Vector2(0.5f, 0.5f), ppu);

    private static SpriteRenderer MakeRenderer(string name, Sprite sprite, Vector3 position, int order = 0, Transform? parent = null)
    {
        var r = new SceneObject(name, parent).AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        r.Transform.Position = position;
        return r;
    }

    // Canvas A is made first, then the sprite, then canvas B: equal orders draw in that order.
    [Theory]
    [InlineData(0, 5, 10, "A S B")]
    [InlineData(10, 5, 0, "B S A")]
    [InlineData(0, 11, 10, "A B S")]
    [InlineData(-1, -5, 3, "S A B")]
    [InlineData(5, 5, 5, "A S B")]
    [InlineData(7, 5, 7, "S A B")]
    public void Sprites_interleave_with_the_cameras_canvases_by_sorting_order(int a, int s, int b, string expected)
    {
        using var t = new TestHost();
        var cam = UiKit.PixelCamera();
        // Creation order matters here, as it settles ties. Moving the sprite's creation above this
        // canvas would break the 5, 5, 5 row.
        var canvasA = UiKit.CameraCanvas(cam, "A");
        canvasA.SortingOrder = a;
        var texA = UiKit.Solid(1, 1, new Color32(255, 0, 0), "A");
        UiKit.Image(canvasA.Transform, "a", 0, 0, 10, 10, sprite: new Sprite("a", texA));
        var sprite = MakeRenderer("S", MakeSprite("S", 4, 4), new Vector3(50, 50, 0), s);
        var canvasB = UiKit.CameraCanvas(cam, "B");
        canvasB.SortingOrder = b;
        UiKit.Image(canvasB.Transform, "b", 0, 0, 10, 10, sprite: new Sprite("b", UiKit.Solid(1, 1, new Color32(0, 0, 255), "B")));
        t.Step();

        var draws = Assert.Single(t.Backend.LastFrameCameras).Draws;
        // Texture names stand for the draws, so the joined string is the draw order. For orders 7,
        // 5, 7 the sprite's 5 comes first and the tied canvases follow as they were made: "S A B".
        Assert.Equal(expected, string.Join(" ", draws.Select(d => d.Texture.Name)));
        Assert.Same(SpriteRenderer.DefaultMaterial, draws.Single(d => d.Texture == sprite.Sprite!.Texture).Material);
        Assert.Equal(SpriteRenderer.SHADER, SpriteRenderer.DefaultMaterial.Shader.Name);
    }

    [Fact]
    public void Each_camera_whose_mask_has_the_layer_draws_it_into_its_own_target()
    {
        using var t = new TestHost();
        const int HUD = 8;
        var screen = UiKit.PixelCamera("screen");
        screen.CullingMask = LayerMask.Of(HUD);
        var other = UiKit.PixelCamera("other");
        other.CullingMask = LayerMask.Of(Layers.DEFAULT);
        // A higher depth puts this camera after "screen", which keeps the order of the passes
        // fixed.
        other.Depth = 1;
        var texture = new RenderTexture(64, 64, 0);
        var offscreen = UiKit.PixelCamera("offscreen");
        offscreen.Target = texture;
        var sprite = MakeRenderer("S", MakeSprite("S", 4, 4), new Vector3(10, 10, 0));
        sprite.SceneObject.Layer = HUD;
        t.Step();

        var cameras = t.Backend.LastFrameCameras;
        // The offscreen camera was made last yet comes first: a camera that draws into a texture
        // goes ahead of those that draw to the window, whose order then follows depth.
        Assert.Equal(["offscreen", "screen", "other"], cameras.Select(c => c.Pass.Camera!.Name));
        // The sprite is on layer 8. The offscreen camera keeps its initial mask, which includes
        // that layer, "screen" has only that layer, and "other" has only the default one, hence 1,
        // 1, 0.
        Assert.Equal([1, 1, 0], cameras.Select(c => c.Draws.Count));
        Assert.Same(texture, cameras[0].Pass.Target);

        // Nothing is drawn while the renderer is disabled, its object inactive, or it has no sprite.
        sprite.Enabled = false;
        t.Step();
        Assert.All(t.Backend.LastFrameCameras, c => Assert.Empty(c.Draws));
        sprite.Enabled = true;
        // The renderer is enabled again first, so the missing sprite is the only reason left for
        // drawing nothing.
        sprite.Sprite = null;
        t.Step();
        Assert.All(t.Backend.LastFrameCameras, c => Assert.Empty(c.Draws));
        Assert.DoesNotContain(Renderer.AllEnabled, r => !r.IsActiveAndEnabled);
    }

    /// <summary>
    /// Each row holds a label, a change to the base renderer and the expected bounds as x, y,
    /// width, height. Flips mirror about the pivot: with a lower-left pivot, x from 100 to 120
    /// becomes 80 to 100. Scaling by 2 and 3 turns 20 x 10 into 40 x 30, still centred on (100,
    /// 100), so it starts at (80, 85).
    /// </summary>
    public static TheoryData<string, Action<SpriteRenderer>, Rect> Geometry => new()
    {
        // 40 x 20 pixels at 2 per unit is 20 x 10 units about the centre pivot, at (100, 100).
        { "natural size", _ => { }, new Rect(90, 95, 20, 10) },
        { "pivot lower-left", r => r.Sprite = MakeSprite("p", 40, 20, 2, Vector2.Zero), new Rect(100, 100, 20, 10) },
        { "flip x mirrors about the pivot", r => { r.Sprite = MakeSprite("p", 40, 20, 2, Vector2.Zero); r.FlipX = true; }, new Rect(80, 100, 20, 10) },
        { "flip y mirrors about the pivot", r => { r.Sprite = MakeSprite("p", 40, 20, 2, Vector2.Zero); r.FlipY = true; }, new Rect(100, 90, 20, 10) },
        { "size ignored unless stretched", r => r.Size = new Vector2(60, 4), new Rect(90, 95, 20, 10) },
        { "stretched", r => { r.Stretched = true; r.Size = new Vector2(60, 4); }, new Rect(70, 98, 60, 4) },
        { "object scale", r => r.Transform.LocalScale = new Vector3(2, 3, 1), new Rect(80, 85, 40, 30) },
    };

    [Theory]
    [MemberData(nameof(Geometry))]
    public void Quads_follow_sprite_size_pivot_flips_stretch_and_transform(string name, Action<SpriteRenderer> setUp, Rect expected)
    {
        // The label only tells the rows apart in the test results; the discard marks it as used.
        _ = name;
        using var t = new TestHost();
        UiKit.PixelCamera();
        var r = MakeRenderer("S", MakeSprite("s", 40, 20, 2), new Vector3(100, 100, 0));
        setUp(r);
        t.Step();
        var device = new CapturingDevice();
        // The host's step brings the scene up to date; this separate render sends the same scene
        // to the capturing device.
        new CameraRenderer().Render(device);

        var draw = Assert.Single(device.Draws);
        Assert.Equal(expected, CapturingDevice.Bounds(draw.Vertices));
    }

    [Fact]
    public void Stretched_sliced_sprite_keeps_its_borders_and_tints_and_mirrors_uvs()
    {
        using var t = new TestHost();
        UiKit.PixelCamera();
        // 30 x 30 pixels, 10-pixel borders, one pixel per unit, pivot lower-left.
        var r = MakeRenderer("S", MakeSprite("s", 30, 30, 1, Vector2.Zero, new Vector4(10, 10, 10, 10)), Vector3.Zero);
        r.Stretched = true;
        r.Size = new Vector2(100, 30);
        r.Color = new Color(1, 0, 0, 0.5f);
        t.Step();
        var device = new CapturingDevice();
        new CameraRenderer().Render(device);

        var v = Assert.Single(device.Draws).Vertices;
        // Borders cut the sprite into 3 x 3 patches, each a quad of four vertices: 9 x 4 = 36.
        Assert.Equal(36, v.Length);
        // The 10-pixel borders stay 10 units wide and the middle takes the rest: columns at 0, 10,
        // 100 - 10 = 90 and 100.
        Assert.Equal([0f, 10f, 90f, 100f], v.Select(x => x.Position.X).Distinct().Order());
        // The tint goes into the vertex colour without the texture's own colour; an alpha of 0.5
        // is 127.5 of 255, rounded up to 128.
        Assert.All(v, x => Assert.Equal(new Color32(255, 0, 0, 128), x.Color));

        // Flipped: the left edge of the texture (u = 0) is now on the right.
        r.FlipX = true;
        device.Draws.Clear();
        new CameraRenderer().Render(device);
        var flipped = device.Draws[0].Vertices;
        // The mirror leaves the pivot at x = 0, so the sprite now spans -100 to 0 and x = 0 is its
        // right edge. A largest u of 0 there means the whole edge shows the texture's left side.
        Assert.Equal(0f, flipped.Where(x => x.Position.X == 0f).Max(x => x.Uv.X));
        Assert.Equal(-100f, flipped.Min(x => x.Position.X));
    }

    [Fact]
    public void Renderers_take_no_ui_ray_casts_and_a_steady_frame_allocates_nothing()
    {
        using var t = new TestHost();
        var events = new SceneObject("events").AddComponent<EventSystem>();
        UiKit.PixelCamera();
        for (var i = 0; i < 50; i++)
            MakeRenderer($"S{i}", MakeSprite("s", 8, 8), new Vector3(100 + i, 100, 0), i % 3);
        t.Step(3);
        var hits = new List<UiRaycastHit>();
        // The point is the centre of the first sprite, so an empty list means sprites are passed
        // over, not missed.
        events.HitsUnder(new PointerEvent(events) { Position = new Vector2(100, 100) }, hits);
        Assert.Empty(hits);

        var renderer = new CameraRenderer();
        // A first render outside the measurement lets buffers grow and code get compiled, so that
        // only the steady cost is counted. Passing null renders without a device.
        renderer.Render(null);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
            renderer.Render(null);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // After 21 renders the count is still 50, one draw for each sprite, so it covers a single
        // render and is not a running total.
        Assert.Equal(50, RenderStats.DrawCalls);
    }
}
