using Vornel.Engine.UI;

namespace Vornel.Engine.Tests.UI;

[Collection(RaylibCollection.NAME)]
public class UiScreenshotTests
{
    [DisplayFact]
    public void Test_canvas_draws_through_the_cameras_as_laid_out()
    {
        Display.Require();
        const int W = TestCanvasScene.W, H = TestCanvasScene.H;
        var shot = Path.Combine(Path.GetTempPath(), $"vornel-ui-{Guid.NewGuid():N}.png");
        using (var host = new EngineHost(new RaylibBackend(W, H, "ui", targetFps: 0, resizable: false)))
        {
            _ = new TestCanvasScene();
            host.Step(1.0 / 60.0);
            host.RequestScreenshot(shot);
            host.Step(1.0 / 60.0);
        }
        try
        {
            Assert.True(ImageDecoder.TryDecode(File.ReadAllBytes(shot), out var image));
            float sx = image!.Width / (float)W, sy = image.Height / (float)H;
            Color32 At(int x, int y) => image.GetPixel((int)(x * sx), (int)(y * sy));
            var failures = new List<string>();
            void Expect(string what, Color32 expected, int x, int y, int tolerance = 24)
            {
                var a = At(x, y);
                if (Math.Abs(expected.R - a.R) > tolerance || Math.Abs(expected.G - a.G) > tolerance || Math.Abs(expected.B - a.B) > tolerance)
                    failures.Add($"{what} at ({x}, {y}): expected about {expected}, got {a}");
            }

            Expect("background", TestCanvasScene.Background, 470, 230);
            // Sliced: the 4-pixel border stays 4 pixels on a 140 x 100 panel.
            Expect("panel border", TestCanvasScene.PanelBorder, 12, 60);
            Expect("panel border top", TestCanvasScene.PanelBorder, 80, 108);
            Expect("panel inside the border", TestCanvasScene.PanelCenter, 17, 60);
            Expect("panel centre", TestCanvasScene.PanelCenter, 80, 60);
            // Radial 360 from the bottom, clockwise, a quarter: the lower-left quadrant only.
            Expect("fill lower left", TestCanvasScene.Fill, 185, 35);
            Expect("fill upper left", TestCanvasScene.Background, 185, 85);
            Expect("fill upper right", TestCanvasScene.Background, 235, 85);
            Expect("fill lower right", TestCanvasScene.Background, 235, 35);
            // Mirrored: the right texel shows on the left.
            Expect("mirrored left", TestCanvasScene.MirrorRight, 290, 35);
            Expect("mirrored right", TestCanvasScene.MirrorLeft, 350, 35);
            // White at half transparency over grey.
            Expect("translucent", new Color32(191, 191, 191), 320, 90);
            // List scrolled by 50: items 1 and 2 fill the viewport, 0 and 3 are clipped away.
            Expect("item 1", TestCanvasScene.ItemColors[1], 420, 95);
            Expect("item 2", TestCanvasScene.ItemColors[2], 420, 25);
            Expect("clipped above", TestCanvasScene.Background, 420, 125);
            Expect("clipped below", TestCanvasScene.Background, 420, 5);
            // Disabled sprite through the grey material: purple's luminance.
            Expect("disabled button", new Color32(53, 53, 53), 60, 150);
            // The render texture: the world image on the left half, the second camera's background on the right.
            Expect("world view left", TestCanvasScene.WorldImage, 180, 170);
            Expect("world view right", TestCanvasScene.RtBackground, 220, 170);
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOT") is { Length: > 0 } keep) File.Copy(shot, keep, true);
            File.Delete(shot);
        }
    }
}
