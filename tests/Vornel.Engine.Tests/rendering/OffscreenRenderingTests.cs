/*
 * Checks rendering into textures at two levels. OffscreenRenderingTests uses the headless host and
 * reads the recorded passes and quads, with its Requester component switching a camera on for a
 * single frame. OutlinedFigureScreenshotTests opens a real window, passes a figure through a chain
 * of textures into one slot of a strip, shows the strip on a canvas and compares pixels. In that
 * chain each texture is the input of a later stage, from the figure's two renderings to the
 * outlined image, the strip and the window.
 */
using System.Collections;
using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Tests.UI;
using Vornel.Engine.UI;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;

namespace Vornel.Engine.Tests.Rendering;

/// <summary>Cameras drawing into slots of shared textures, silhouettes through a replacement shader, outlines and read-back.</summary>
public class OffscreenRenderingTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>Enables a camera in one chosen frame and waits for that frame's end, noting what had been drawn.</summary>
    private sealed class Requester : Component
    {
        public Camera? Camera;
        /// <summary>
        /// At -1 the component stays idle until the test names a frame.
        /// </summary>
        public int RequestFrame = -1;
        public readonly List<string> Log = new();
        public HeadlessBackend? Backend;

        protected override void Update()
        {
            // The frame number matches once, so the camera is enabled and the routine started a
            // single time.
            if (EngineTime.FrameCount != RequestFrame)
                return;
            Camera!.Enabled = true;
            Log.Add($"enabled in {EngineTime.FrameCount}");
            StartRoutine(AfterCameras());
        }

        private IEnumerator AfterCameras()
        {
            // Resumes in the same frame once the cameras have drawn, which is what makes that
            // frame's passes readable below.
            yield return FrameWaits.EndOfFrame;
            var drawn = Backend!.LastFrameCameras.Where(c => c.Pass.Camera == Camera).ToList();
            // A missing pass is logged as a count of 0 with no viewport, so the test fails on the
            // text it compares; a second pass would make SingleOrDefault throw.
            Log.Add($"resumed in {EngineTime.FrameCount} after {drawn.Count} pass at {drawn.SingleOrDefault()?.Pass.Viewport}");
            Camera!.Enabled = false;
        }
    }

    [Fact]
    public void A_camera_enabled_in_a_frame_draws_its_slot_that_frame_and_a_step_waiting_for_the_frame_end_resumes_after_it()
    {
        var strip = new RenderTexture(2048, 256) { Name = "strip" };
        var cam = SceneKit.Camera(new Vector3(0, 0, -5), Vector3.Zero, 40, "slot camera");
        cam.Target = strip;
        // Slot 3 of eight: 0.375 of 2048 pixels starts at 768 and 0.125 of it is 256 wide, the
        // rectangle expected in the log.
        cam.Viewport = new Rect(3 * 0.125f, 0, 0.125f, 1);
        cam.Enabled = false;
        SceneKit.Object("card", MeshPrimitives.Cube(), Vector3.Zero, SceneKit.Toon(Color.White));
        var requester = new SceneObject("requester").AddComponent<Requester>();
        requester.Camera = cam;
        requester.Backend = _t.Backend;
        _t.Step();
        // The counter still holds the frame just finished, so the request is for the next step.
        requester.RequestFrame = EngineTime.FrameCount + 1;
        _t.Step();
        var frame = EngineTime.FrameCount;
        Assert.Equal([$"enabled in {frame}", $"resumed in {frame} after 1 pass at {new PixelRect(768, 0, 256, 256)}"], requester.Log);
        Assert.True(strip.IsCreated);
        // Switched off at the end of the frame it drew in: the next frame does not draw it.
        _t.Step();
        Assert.DoesNotContain(_t.Backend.LastFrameCameras, c => c.Pass.Camera == cam);
    }

    [Fact]
    public void A_replacement_shader_reaches_the_sprites_and_effect_quads_its_camera_draws_and_no_other_camera()
    {
        var main = SceneKit.Camera(new Vector3(0, 0, -10), Vector3.Zero, 60, "main");
        var silhouette = SceneKit.Camera(new Vector3(0, 0, -10), Vector3.Zero, 60, "silhouette");
        silhouette.Target = new RenderTexture(64, 64);
        var flat = Shader.Find(SceneShaders.FLAT_COLOR)!;
        silhouette.SetReplacementShader(flat);
        var sprite = new SceneObject("pip").AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite("pip", UiKit.Solid(4, 4, new Color32(255, 0, 0)));
        sprite.Color = Color.Red;
        _t.Step();
        // Fetches the one quad a camera drew in the last frame, so it has to be called again after
        // a step to see a change.
        QuadDraw Quad(Camera c) => _t.Backend.LastFrameCameras.Single(d => d.Pass.Camera == c).Draws.Single();
        Assert.Same(flat, Quad(silhouette).Material.Shader);
        Assert.NotSame(flat, Quad(main).Material.Shader);
        // The copy keeps the source's values and follows them.
        // Sprites share one material: its colour is put back for the sprites of later tests.
        var source = Quad(main).Material;
        var colour = source.Color;
        try
        {
            Assert.Equal(source.Color, Quad(silhouette).Material.Color);
            // Changed on the source alone: the silhouette's material must take up the new colour
            // in the next frame, not keep the value it was first given.
            source.Color = Color.Blue;
            _t.Step();
            Assert.Equal(Color.Blue, Quad(silhouette).Material.Color);
        }
        finally
        {
            source.Color = colour;
        }
    }
}

/// <summary>The whole path of an outlined figure into one slot of a card strip, on a real window.</summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class OutlinedFigureScreenshotTests
{
    private const int W = 640;
    private const int H = 360;
    /// <summary>
    /// SUBJECT, OUTLINE, BLIT and CARDS are layer numbers. They keep the figure, the rig's two
    /// quads and the card image apart, so that a camera can pick its own by mask.
    /// </summary>
    private const int SUBJECT = 20;
    private const int OUTLINE = 21;
    private const int BLIT = 22;
    private const int CARDS = 23;
    private const int SIZE = 256;
    /// <summary>
    /// RADIUS and HALF are in world units and only their ratio matters in the picture: 0.8 of 1.2
    /// covers two thirds of the half image. OUTLINE_WIDTH is in pixels of the texture.
    /// </summary>
    private const float RADIUS = 0.8f;
    private const float HALF = 1.2f;
    private const float OUTLINE_WIDTH = 6f;

    private static readonly Color Background = new(0.1f, 0.1f, 0.12f);
    private static readonly Color Rim = new(1f, 0.85f, 0.1f);
    private static readonly Color OtherSlot = new(0.1f, 0.7f, 0.3f);

    [DisplayFact]
    public void A_card_slot_strip_shows_an_off_screen_figure_ringed_by_its_outline()
    {
        Display.Require();
        var shot = Path.Combine(Path.GetTempPath(), $"vornel-outline-{Guid.NewGuid():N}.png");
        // Mismatches are collected and asserted once at the end, so one run reports every wrong
        // spot.
        var failures = new List<string>();
        byte[] png;
        using (var host = new EngineHost(new RaylibBackend(W, H, "outline", targetFps: 0, resizable: false)))
        {
            host.ClearColor = Background;
            new SceneObject("sun").AddComponent<Light>().Transform.LocalEulerAngles = new Vector3(40, -20, 0);

            // The figure and the rig that photographs it, far from everything.
            var stage = new SceneObject("stage").Transform;
            stage.Position = new Vector3(-500, 0, 0);
            var figure = SceneKit.Object("figure", MeshPrimitives.Sphere(RADIUS, 16, 24), stage.Position, SceneKit.Toon(new Color(0.2f, 0.35f, 1f)));
            figure.SceneObject.Layer = SUBJECT;
            var rig = OutlineRig.Build(stage, new OutlineRigLayers(SUBJECT, OUTLINE, BLIT), HALF, outlineColor: Rim, outlineWidth: OUTLINE_WIDTH);
            var plain = new RenderTexture(SIZE, SIZE) { Name = "plain" };
            var flat = new RenderTexture(SIZE, SIZE, 0) { Name = "silhouette" };
            var finished = new RenderTexture(SIZE, SIZE, 0) { Name = "outlined" };
            // The figure is rendered twice, shaded into plain and in one flat colour into flat.
            // The outline quad reads flat and the blit quad reads plain, and both write into
            // finished, which then holds the figure with its rim.
            rig.Render.Target = plain;
            rig.Silhouette.Target = flat;
            rig.Silhouette.SetReplacementShader(Shader.Find(SceneShaders.FLAT_COLOR)!);
            rig.Outline.Target = finished;
            rig.Blit.Target = finished;
            rig.OutlineQuad.SharedMaterial!.MainTexture = flat;
            rig.BlitQuad.SharedMaterial!.MainTexture = plain;
            foreach (var c in new[] { rig.Render, rig.Silhouette, rig.Outline, rig.Blit })
                c.Enabled = true;

            // Two slots of one strip: the outlined image in slot 3, a plain colour in slot 1.
            var strip = new RenderTexture(2048, 256) { Name = "strip" };
            var card = new SceneObject("card canvas", rectTransform: true) { Layer = CARDS };
            card.AddComponent<Canvas>().Space = CanvasSpace.World;
            card.Transform.Position = new Vector3(500, 0, 0);
            // At 0.01 the 256 units of the canvas measure 2.56 in the world, exactly the height a
            // slot camera sees, so the image fills its slot pixel for pixel.
            card.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
            card.RectTransform!.SizeDelta = new Vector2(SIZE, SIZE);
            var cardImage = UiKit.Rect(card.Transform, "figure image", 0, 0, SIZE, SIZE).SceneObject.AddComponent<RawImage>();
            cardImage.SceneObject.Layer = CARDS;
            cardImage.Texture = finished;
            SlotCamera(strip, 3, new Vector3(500, 0, -5), Background);
            // Nothing stands at x = 900, so this slot shows its background alone.
            SlotCamera(strip, 1, new Vector3(900, 0, -5), OtherSlot);

            var hud = UiKit.PixelCamera("hud");
            hud.Depth = 10;
            // The hud camera covers the window without clearing, leaving what is already there
            // around the two images.
            hud.Clear = CameraClear.Nothing;
            hud.CullingMask = LayerMask.Of(Layers.UI);
            var canvas = UiKit.CameraCanvas(hud, "hud canvas");
            canvas.SceneObject.Layer = Layers.UI;
            Show(canvas, strip, 3, 40);
            Show(canvas, strip, 1, 340);

            host.Step(1.0 / 60.0);
            // The request is served by the step that follows, after a first frame in which every
            // texture has been filled once.
            host.RequestScreenshot(shot);
            host.Step(1.0 / 60.0);
            // Read while the host is still open, since the texture belongs to its device; the
            // screenshot is a file and can wait until after.
            png = finished.CopyToImage().EncodePng();
        }
        var image = ImageCodec.Decode(File.ReadAllBytes(shot), ".png", "shot")!;
        // The screenshot may have more pixels than the window has units, so positions are given in
        // window units and scaled.
        float sx = image.Width / (float)W, sy = image.Height / (float)H;
        Color32 At(float x, float y) => image.GetPixel(Math.Clamp((int)(x * sx), 0, image.Width - 1), Math.Clamp((int)(y * sy), 0, image.Height - 1));
        void Expect(string what, float x, float y, Func<Color32, bool> test)
        {
            var c = At(x, y);
            if (!test(c))
                failures.Add($"{what} at ({x:0}, {y:0}): got {c}");
        }
        // Allows 40 of 255 per channel, enough for blended edges yet less than the distance
        // between the colours compared.
        static bool Near(Color32 c, Color e) => Math.Abs(c.R - e.R * 255) < 40 && Math.Abs(c.G - e.G * 255) < 40 && Math.Abs(c.B - e.B * 255) < 40;
        // The light changes the figure's brightness across the sphere, so the test asks for a
        // dominant blue instead of one colour.
        static bool Figure(Color32 c) => c.B > 120 && c.B > c.R + 40 && c.B > c.G;

        // The slot shown at one to one: the figure in the middle, the rim just outside its edge all round.
        float cx = 40 + SIZE / 2f, cy = 50 + SIZE / 2f;
        // 0.8 / 1.2 * 128 gives an edge about 85.3 pixels from the centre. The samples then lie at
        // about 79 inside, 88 in the middle of the rim and 99 beyond it, still within the slot's
        // half width of 128.
        var r = RADIUS / HALF * (SIZE / 2f);
        Expect("figure", cx, cy, Figure);
        for (var k = 0; k < 8; k++)
        {
            var a = k * MathF.PI / 4;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Expect($"rim at {k * 45}°", cx + d.X * (r + OUTLINE_WIDTH / 2), cy + d.Y * (r + OUTLINE_WIDTH / 2), c => Near(c, Rim));
            Expect($"inside the rim at {k * 45}°", cx + d.X * (r - 6), cy + d.Y * (r - 6), Figure);
            // Finished is transparent here, so the colour seen is the background of the slot's
            // camera.
            Expect($"beyond the rim at {k * 45}°", cx + d.X * (r + OUTLINE_WIDTH + 8), cy + d.Y * (r + OUTLINE_WIDTH + 8), c => Near(c, Background));
        }
        // The other slot keeps its own picture: clearing one slot leaves the rest of the strip alone.
        Expect("slot 1", 340 + SIZE / 2f, 50 + SIZE / 2f, c => Near(c, OtherSlot));

        // Read back and written as a PNG: the same image, bottom row first.
        var read = ImageCodec.Decode(png, ".png", "read")!;
        if (!Near(read.GetPixel(SIZE / 2, (int)(SIZE / 2 + r + OUTLINE_WIDTH / 2)), Rim))
            failures.Add($"read-back rim: {read.GetPixel(SIZE / 2, (int)(SIZE / 2 + r + OUTLINE_WIDTH / 2))}");
        if (!Figure(read.GetPixel(SIZE / 2, SIZE / 2)))
            failures.Add($"read-back figure: {read.GetPixel(SIZE / 2, SIZE / 2)}");
        // Outside the rim the texture must keep an alpha of 0, or the card would show a box around
        // the figure.
        if (read.GetPixel(4, 4).A != 0)
            failures.Add($"read-back corner is not clear: {read.GetPixel(4, 4)}");
        try
        {
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }
        finally
        {
            // Setting the variable to a path keeps a copy of the picture for inspection, made
            // before the temporary file is deleted. Unset or empty, it does nothing.
            if (Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOT") is { Length: > 0 } keep)
                File.Copy(shot, keep, true);
            File.Delete(shot);
        }
    }

    /// <summary>
    /// Draws the card layer into one eighth of the strip. The half height of 1.28 matches the card
    /// canvas, and a camera pointed at an empty place fills its slot with the background.
    /// </summary>
    private static void SlotCamera(RenderTexture strip, int slot, Vector3 at, Color background)
    {
        var cam = new SceneObject("slot " + slot).AddComponent<Camera>();
        cam.Transform.Position = at;
        cam.Orthographic = true;
        cam.OrthographicSize = SIZE * 0.01f / 2;
        cam.Target = strip;
        cam.Viewport = new Rect(slot * 0.125f, 0, 0.125f, 1);
        cam.Background = background;
        cam.CullingMask = LayerMask.Of(CARDS);
        cam.Depth = 5;
    }

    /// <summary>
    /// Shows one slot at its own size: the texture rectangle is the same eighth that SlotCamera
    /// uses as viewport, 256 pixels on 256 units.
    /// </summary>
    private static void Show(Canvas canvas, RenderTexture strip, int slot, float x)
    {
        var raw = UiKit.Rect(canvas.Transform, "slot " + slot, x, 50, SIZE, SIZE).SceneObject.AddComponent<RawImage>();
        raw.Texture = strip;
        raw.UvRect = new Rect(slot * 0.125f, 0, 0.125f, 1);
    }
}
