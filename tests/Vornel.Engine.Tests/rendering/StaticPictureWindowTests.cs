/*
 * Renders a small scene in a real window and compares a frame drawn in full with one whose static
 * part was put back. Both frames are saved as screenshots in temporary files, decoded and compared
 * pixel by pixel. Two sample points on the moving cube then show whether the depth of the static
 * wall was restored along with its colours.
 */
using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;

namespace Vornel.Engine.Tests.Rendering;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which keeps window tests that share it
/// from overlapping.
/// </summary>
[Collection(RaylibCollection.NAME)]
public class StaticPictureWindowTests
{
    private const int W = 320;
    private const int H = 180;

    [DisplayFact]
    public void A_picture_put_back_is_the_one_drawn_with_its_depth_hiding_what_goes_behind_it()
    {
        Display.Require();
        var first = Path.Combine(Path.GetTempPath(), $"vornel-kept-{Guid.NewGuid():N}.png");
        var later = Path.Combine(Path.GetTempPath(), $"vornel-kept-{Guid.NewGuid():N}.png");
        try
        {
            using (var host = new EngineHost(new RaylibBackend(W, H, "kept picture", targetFps: 0, resizable: false)))
            {
                var cam = SceneKit.Camera(new Vector3(0, 3, -8), Vector3.Zero, 50);
                cam.KeepsStaticPicture = true;
                cam.Background = new Color(0.1f, 0.1f, 0.2f);
                var ground = SceneKit.Object("ground", MeshPrimitives.Cube(), new Vector3(0, -1, 0), SceneKit.Toon(Color.Green, "ground"));
                ground.Transform.LocalScale = new Vector3(8, 0.2f, 8);
                var wall = SceneKit.Object("wall", MeshPrimitives.Cube(), new Vector3(-0.6f, 0, 0), SceneKit.Toon(Color.Red, "wall"));
                ground.IsStatic = wall.IsStatic = true;
                // Half behind the wall, half beside it.
                SceneKit.Object("unit", MeshPrimitives.Cube(0.8f), new Vector3(-0.1f, 0, 1.5f), SceneKit.Toon(Color.Blue, "unit"));
                // A request is made before the step it should capture: the first step draws
                // everything, the third uses the kept picture.
                host.RequestScreenshot(first);
                host.Step(1 / 60.0);
                host.Step(1 / 60.0);
                host.RequestScreenshot(later);
                host.Step(1 / 60.0);
                // Put back, not drawn again: the unit alone was drawn.
                Assert.Equal(1, RenderStats.MeshDraws);
                var a = ImageCodec.Decode(File.ReadAllBytes(first), ".png", "first")!;
                var b = ImageCodec.Decode(File.ReadAllBytes(later), ".png", "later")!;
                var differing = a.Pixels.Zip(b.Pixels).Count(p => p.First != p.Second);
                Assert.True(differing == 0, $"{differing} pixels differ");
                // The wall spans x from -1.1 to -0.1 and the unit from -0.5 to 0.3, further back.
                // So -0.4 must look red, and 0.2 blue. Without restored depth the unit would cover
                // the wall.
                var behind = cam.WorldToScreenPoint(new Vector3(-0.4f, 0.1f, 1.5f));
                var beside = cam.WorldToScreenPoint(new Vector3(0.2f, 0.1f, 1.5f));
                // Screen points are in units of the W x H window, but the screenshot may be
                // larger: in an image 640 wide, x = 100 is read at 200.
                Color32 At(Vector3 s) => b.GetPixel((int)(s.X * b.Width / W), (int)(s.Y * b.Height / H));
                Assert.True(At(behind) is { R: > 80, G: < 60, B: < 60 }, $"behind the wall: {At(behind)}");
                Assert.True(At(beside) is { B: > 80, R: < 60, G: < 60 }, $"beside it: {At(beside)}");
            }
        }
        finally
        {
            // File.Delete accepts a file that does not exist, so this also works when the test
            // failed before a screenshot was written.
            File.Delete(first);
            File.Delete(later);
        }
    }
}
