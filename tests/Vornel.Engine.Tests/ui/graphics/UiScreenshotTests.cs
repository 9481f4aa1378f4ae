using Vornel.Engine.Backends;
using Vornel.Engine.Core;

namespace Vornel.Engine.Tests.UI;

[Trait("Category", "Window")]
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
            // The first frame already shows everything: the rebuild runs before the cameras draw.
            host.RequestScreenshot(shot);
            host.Step(1.0 / 60.0);
        }
        try
        {
            var check = new ShotCheck(shot, W, H);
            void Expect(string what, Color32 expected, int x, int y) => check.Expect(what, expected, x, y);

            Expect("background", TestCanvasScene.Background, 470, 230);
            // Sliced: the 4-pixel border stays 4 pixels on a 140 x 100 panel.
            Expect("panel border", TestCanvasScene.PanelBorder, 12, 60);
            Expect("panel border top", TestCanvasScene.PanelBorder, 80, 108);
            Expect("panel inside the border", TestCanvasScene.PanelCenter, 17, 60);
            Expect("panel centre", TestCanvasScene.PanelCenter, 80, 60);
            Expect("never drawn render texture", TestCanvasScene.Background, 280, 150);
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
            // The render texture: in the left slot the world image, then the slot camera's background; the right slot
            // cleared by the third camera.
            Expect("world view image", TestCanvasScene.WorldImage, 168, 170);
            Expect("world view first slot", TestCanvasScene.RtBackground, 190, 170);
            Expect("world view second slot", TestCanvasScene.SlotBackground, 225, 170);
            check.AssertAll();
        }
        finally
        {
            // VORNEL_KEEP_SHOT=path keeps a copy of the screenshot to look at.
            if (Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOT") is { Length: > 0 } keep)
                File.Copy(shot, keep, true);
            File.Delete(shot);
        }
    }
}
