/*
 * Renders a popup slide-in through a real window and checks colours in the screenshots, to cover
 * animation, camera order and sorting order together. BuildScene lays out two cameras with known
 * rectangles, and an Opener starts the slide in the first frame. The test requests a screenshot
 * before each of three steps, closes the host, then decodes the images and samples chosen points.
 * Mismatches gather in one list, so a single run reports them together. The sampled points depend
 * on the rectangles in BuildScene, so the two must change together.
 */
using System.Numerics;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.Tests.UI;
using Vornel.Engine.UI;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.Animation;

/// <summary>
/// xunit does not run tests of one collection in parallel with each other, so the members of this
/// one do not use their windows at the same time.
/// </summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class PopupSlideScreenshotTests
{
    private const int W = 320;
    private const int H = 200;
    private const int OVERLAY = 9;
    /// <summary>
    /// Exactly three steps of DT, so the third screenshot shows the popup at its final place.
    /// </summary>
    private const float CLIP = 0.375f;
    private const double DT = 0.125;

    /// <summary>
    /// Any two of these colours differ by at least 100 in some channel, well beyond the tolerance
    /// of Near, so a sample can match just one of them.
    /// </summary>
    private static readonly Color32 Background = new(30, 40, 60);
    private static readonly Color32 PopupBody = new(225, 225, 235);
    private static readonly Color32 PopupHeader = new(40, 80, 160);
    private static readonly Color32 SpriteColor = new(220, 40, 40);
    private static readonly Color32 OverlayColor = new(40, 200, 80);
    private static readonly Color32 FlightColor = new(255, 220, 0);
    /// <summary>
    /// Lies inside the popup's final area (x 100 to 220, y 60 to 140) but right of its edge in the
    /// first frame, and clear of the sprite.
    /// </summary>
    private static readonly Vector2 FlightOverPopup = new(130, 110);
    /// <summary>
    /// Lies inside both the sprite and the overlay image (x 225 to 255, y 90 to 130), so the image
    /// has to win over both.
    /// </summary>
    private static readonly Vector2 FlightUnderCounter = new(236, 96);

    /// <summary>Plays the popup's "In" state from 0 in its first update, as a window stack opening it does.</summary>
    private sealed class Opener : Component
    {
        public StateAnimator? Animator;
        private bool _done;

        protected override void Update()
        {
            // Playing from 0 in each update would restart the slide and hold it at its first step.
            if (_done)
                return;
            _done = true;
            Animator!.Play("In", 0, 0f);
        }
    }

    /// <summary>
    /// The popup layer's camera draws a 120 x 80 popup sliding in from the left (anchored x -120 to 100 over
    /// <see cref="CLIP"/> seconds). The overlay camera, drawn after it, draws a 40 x 40 sprite renderer (order 5) at
    /// (220, 100), then a reward flight's coins (order 7), then its canvas (order 10), whose image covers the
    /// sprite's right part and one of the coins.
    /// </summary>
    private static void BuildScene()
    {
        var popupCamera = UiKit.PixelCamera("popup camera", Background.ToColor());
        popupCamera.CullingMask = LayerMask.Of(Layers.UI);
        var popupCanvas = UiKit.CameraCanvas(popupCamera, "popup layer");
        var popup = UiKit.Image(popupCanvas.Transform, "AlertPopup", 100, 60, 120, 80, PopupBody.ToColor());
        // In window rows the header covers 124 to 140, which is why the test looks for it on row
        // 135 and for the body on row 70.
        UiKit.Image(popup.Transform, "header", 0, 64, 120, 16, PopupHeader.ToColor());
        // Animates x alone; the null curve leaves y at 60.
        var slide = new AnimationClip("popup in",
            [new VectorTrack("", VectorProperty.AnchoredPosition, Curve.Linear(0, -120, CLIP, 100), null)], length: CLIP);
        var graph = new AnimationGraph("popup", [new GraphLayer("Base", "Idle", [new GraphState("Idle"), new GraphState("In", slide)])]);
        var animator = popup.SceneObject.AddComponent<StateAnimator>();
        animator.Graph = graph;
        animator.Clock = AnimatorClock.Unscaled;
        // The animator is assigned before the first step, so the Opener's update finds it set.
        new SceneObject("window stack").AddComponent<Opener>().Animator = animator;

        var overlayCamera = UiKit.PixelCamera("overlay camera");
        overlayCamera.Depth = 1;
        // Keeps the popup camera's picture. Clearing here would wipe the popup before the overlay
        // is drawn on top.
        overlayCamera.Clear = CameraClear.Nothing;
        overlayCamera.CullingMask = LayerMask.Of(OVERLAY);
        var sprite = new SceneObject("marker").AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite("marker", UiKit.Solid(40, 40, SpriteColor, "marker"), new Rect(0, 0, 40, 40), Vector4.Zero, new Vector2(0.5f), 1f);
        sprite.SortingOrder = 5;
        // The overlay camera's mask lets only this layer through, so the sprite would be missing
        // without it. The flights below need the same.
        sprite.SceneObject.Layer = OVERLAY;
        // In front of the pixel camera, where its canvases lie.
        sprite.Transform.Position = new Vector3(220, 100, 100);
        // Two coins of a reward flight (order 7): one over the popup, one under the overlay canvas's image.
        foreach (var at in new[] { FlightOverPopup, FlightUnderCounter })
        {
            var flight = Rendering.FlightDriver.Create("CoinToHudFx");
            flight.Renderer.SortingOrder = 7;
            flight.SceneObject.Layer = OVERLAY;
            flight.Transform.Position = new Vector3(at, 100);
            // The flight's target is its own starting point, so the coin stays where it is and can
            // be sampled at the same pixel in the first and the third frame.
            flight.Target = flight.Transform;
            flight.Count = 1;
            flight.Play();
        }
        var overlayCanvas = UiKit.CameraCanvas(overlayCamera, "overlay layer");
        overlayCanvas.SortingOrder = 10;
        UiKit.Image(overlayCanvas.Transform, "counter", 225, 90, 30, 40, OverlayColor.ToColor());
    }

    [DisplayFact]
    public void A_popup_slides_in_over_three_frames_under_a_sprite_that_sorts_below_the_overlay_canvas()
    {
        Display.Require();
        // The array fixes the paths. Left as a lazy query, each pass would make new GUIDs, and the
        // later reads would look for files that were not written.
        var shots = Enumerable.Range(1, 3).Select(i => Path.Combine(Path.GetTempPath(), $"vornel-popup-{Guid.NewGuid():N}-{i}.png")).ToArray();
        using (var host = new EngineHost(new RaylibBackend(W, H, "popup", targetFps: 0, resizable: false)))
        {
            BuildScene();
            foreach (var shot in shots)
            {
                // Requested before the step so that the frame drawn by this step is the one saved:
                // one file per frame.
                host.RequestScreenshot(shot);
                host.Step(DT);
            }
        }
        try
        {
            var images = shots.Select(s =>
            {
                Assert.True(ImageDecoder.TryDecode(File.ReadAllBytes(s), out var image));
                return image!;
            }).ToArray();
            var failures = new List<string>();
            for (var frame = 0; frame < 3; frame++)
            {
                var image = images[frame];
                Color32 At(int x, int y) => Pixel(image, x, y);
                // The clip's x at (frame + 1) steps, plus the popup's width: its right edge.
                var expected = -120f + 220f * (frame + 1) * (float)DT / CLIP + 120f;
                // Row 70 runs below the sprite.
                var edge = -1;
                // Keeps the last change from popup colour to another, which is the right edge, or
                // -1 if the popup is not found on this row. The check below allows about one
                // pixel, since the edge can fall between columns.
                for (var x = 0; x < W - 1; x++)
                    if (Near(At(x, 70), PopupBody) && !Near(At(x + 1, 70), PopupBody))
                        edge = x + 1;
                if (Math.Abs(edge - expected) > 1.01f)
                    failures.Add($"frame {frame + 1}: popup edge at column {edge}, the clip puts it at {expected:0.0}");
                if (!Near(At((int)expected - 5, 135), PopupHeader))
                    failures.Add($"frame {frame + 1}: no header left of the edge, {At((int)expected - 5, 135)}");
                // The sprite stays put on every frame, over whatever the popup layer drew.
                Expect(failures, frame, "sprite", At(230, 85), SpriteColor);
                Expect(failures, frame, "overlay image over the sprite", At(235, 100), OverlayColor);
                Expect(failures, frame, "overlay image alone", At(245, 125), OverlayColor);
                Expect(failures, frame, "background", At(290, 100), Background);
            }
            Expect(failures, 2, "sprite above the popup", Pixel(images[2], 205, 100), SpriteColor);
            // The same pixel is read in frames 3 and 1: the coin must show over the popup and,
            // before the popup arrives, over the bare background.
            Expect(failures, 2, "flight above the popup", Pixel(images[2], (int)FlightOverPopup.X, (int)FlightOverPopup.Y), FlightColor);
            Expect(failures, 0, "flight over the background", Pixel(images[0], (int)FlightOverPopup.X, (int)FlightOverPopup.Y), FlightColor);
            Expect(failures, 2, "flight under the overlay canvas", Pixel(images[2], (int)FlightUnderCounter.X, (int)FlightUnderCounter.Y), OverlayColor);
            Expect(failures, 2, "popup left of the sprite", Pixel(images[2], 150, 100), PopupBody);
            // Row 70 passes under the sprite, and the edge is still at 73 in the first frame, so
            // column 205 must show the background.
            Expect(failures, 0, "popup not yet under the sprite", Pixel(images[0], 205, 70), Background);
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }
        finally
        {
            // VORNEL_KEEP_SHOT=prefix keeps "{prefix}-1.png" to "-3.png" to look at.
            var keep = Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOT");
            for (var i = 0; i < shots.Length; i++)
            {
                if (!File.Exists(shots[i]))
                    continue;
                if (!string.IsNullOrEmpty(keep))
                    File.Copy(shots[i], $"{keep}-{i + 1}.png", true);
                File.Delete(shots[i]);
            }
        }
    }

    // Window pixel (x, y) from the lower-left corner, whatever the screenshot's scale.
    private static Color32 Pixel(Texture2D image, int x, int y) =>
        image.GetPixel((int)((x + 0.5f) * image.Width / W), (int)((y + 0.5f) * image.Height / H));

    /// <summary>
    /// Compares each channel by itself and leaves alpha out, so small differences from rendering
    /// pass.
    /// </summary>
    private static bool Near(Color32 a, Color32 b, int tolerance = 24) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>
    /// Records a mismatch instead of throwing, so later checks still run. Frames are passed from 0
    /// and reported from 1, which matches the numbers in the file names.
    /// </summary>
    private static void Expect(List<string> failures, int frame, string what, Color32 actual, Color32 expected)
    {
        if (!Near(actual, expected))
            failures.Add($"frame {frame + 1}, {what}: expected about {expected}, got {actual}");
    }
}
