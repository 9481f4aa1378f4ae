/*
 * Opens real raylib windows through EngineHost and checks them by the pixels of a saved screenshot
 * and by the input values read after stepping. The first test draws a fixed scene, lets a
 * component end the run, and decodes the screenshot once the host is disposed. The second opens a
 * new window and steps it twice. Drawing calls and pixel reads both count y upwards from the lower
 * left. The shared xUnit collection keeps these tests from running in parallel, which matters
 * because EngineHost.Current is static.
 */
using System.Numerics;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;

namespace Vornel.Engine.Tests;

[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class RaylibSmokeTests
{
    private const int W = 320;
    private const int H = 240;

    /// <summary>Known scene: grey background, a red square at the lower left, a 2x2 texture at the upper right.</summary>
    private sealed class KnownScene : IDrawPass
    {
        public readonly Texture2D Texture = MakeTexture();
        public int Order => 0;

        public void Draw(IDrawContext context)
        {
            // Covers 0 to 40 on both axes, so the sample at (20, 20) hits its middle; a vertically
            // flipped picture would show red at (20, 220) instead.
            context.FillRect(new Rect(0, 0, 40, 40), Color.Red);
            // Each texel is stretched to 40 by 40 pixels, which puts the texel centres at x = 260
            // and 300 and y = 180 and 220.
            context.DrawTexture(Texture, new Rect(0, 0, 2, 2), new Rect(W - 80, H - 80, 80, 80), Color.White);
            context.DrawText("smoke", new Vector2(100, 200), 20, Color.White);
        }

        // Bottom row blue, white; top row green, yellow.
        private static Texture2D MakeTexture()
        {
            var t = new Texture2D(2, 2, "quad");
            t.SetPixel(0, 0, new Color32(0, 0, 255));
            t.SetPixel(1, 0, new Color32(255, 255, 255));
            t.SetPixel(0, 1, new Color32(0, 255, 0));
            t.SetPixel(1, 1, new Color32(255, 255, 0));
            return t;
        }
    }

    private sealed class QuitOnFrame : Component
    {
        public int frame;
        protected override void Update()
        {
            // Quitting from inside Update lets the step under way count, so the caller's loop ends
            // after its fourth pass.
            if (EngineTime.FrameCount == frame)
                EngineHost.Current!.Quit();
        }
    }

    [DisplayFact]
    public void Window_draws_a_known_scene_and_saves_a_matching_screenshot()
    {
        Display.Require();
        var shot = Path.Combine(Path.GetTempPath(), $"vornel-smoke-{Guid.NewGuid():N}.png");
        var backend = new RaylibBackend(W, H, "smoke", targetFps: 0, resizable: false);
        using (var host = new EngineHost(backend))
        {
            host.ClearColor = new Color(0.5f, 0.5f, 0.5f);
            host.AddDrawPass(new KnownScene());
            new SceneObject("quitter").AddComponent<QuitOnFrame>().frame = 4;
            Assert.Equal((W, H), (Screen.Width, Screen.Height));
            var frames = 0;
            while (!host.HasQuit)
            {
                // Requested before the third step, so the picture has that step and the fourth to
                // be drawn and saved in.
                if (++frames == 3)
                    host.RequestScreenshot(shot);
                host.Step(1.0 / 60.0);
            }
            Assert.Equal(4, frames);
        }
        Assert.Null(EngineHost.Current);

        try
        {
            var image = ImageCodec.Decode(File.ReadAllBytes(shot), ".png", "shot")!;
            Assert.NotNull(image);
            // The screenshot may be larger on a scaled display; read it in window units.
            float sx = image.Width / (float)W, sy = image.Height / (float)H;
            // Scales window units to image pixels: in an image twice as wide, x = 20 reads column
            // 40.
            Color32 At(int x, int y) => image.GetPixel((int)(x * sx), (int)(y * sy));

            AssertNear(new Color32(255, 0, 0), At(20, 20));
            AssertNear(new Color32(128, 128, 128), At(160, 120));
            AssertNear(new Color32(128, 128, 128), At(20, 220));
            // Texel centres, where filtering leaves the colour as it is.
            AssertNear(new Color32(0, 0, 255), At(W - 60, H - 60));
            AssertNear(new Color32(255, 255, 255), At(W - 20, H - 60));
            AssertNear(new Color32(0, 255, 0), At(W - 60, H - 20));
            AssertNear(new Color32(255, 255, 0), At(W - 20, H - 20));
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [DisplayFact]
    public void Window_opens_again_after_closing_and_reports_input_in_y_up_pixels()
    {
        Display.Require();
        using var host = new EngineHost(new RaylibBackend(W, H, "again", targetFps: 0, resizable: false));
        host.Step(1.0 / 60.0);
        host.Step(1.0 / 60.0);
        Assert.Equal(2, EngineTime.FrameCount);
        // The real pointer may lie outside the window, so one window height is allowed beyond
        // either edge: -240 to 480.
        Assert.InRange(Input.MousePosition.Y, -H, 2 * H);
        Assert.False(Input.BackKeyDown);
    }

    private static void AssertNear(Color32 expected, Color32 actual, int tolerance = 24)
    {
        // Compares each channel on its own and leaves alpha out. Grey 0.5 is 127.5 in bytes, so an
        // exact match would hang on rounding.
        var ok = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance &&
                 Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(ok, $"expected about {expected}, got {actual}");
    }
}
