using Vornel.Engine.Backends;
using Vornel.Engine.Core;

namespace Vornel.Engine.Tests.UI;

/// <summary>
/// Small images drawn in the window from shared pages: each shows its own pixels up to its edges, a changed image
/// shows its new pixels, and steady frames allocate nothing.
/// </summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class UiAtlasScreenshotTests
{
    private const int W = 480, H = 240, N = 40;

    // A 6 x 6 image: one colour inside a one-pixel frame of another, both different for every image.
    private static Texture2D Framed(int i, Color32 inside)
    {
        var t = new Texture2D(6, 6, $"framed {i}");
        var frame = new Color32((byte)(i * 6), 255, (byte)(255 - i * 6));
        for (var y = 0; y < 6; y++)
        for (var x = 0; x < 6; x++)
            t.SetPixel(x, y, x == 0 || y == 0 || x == 5 || y == 5 ? frame : inside);
        return t;
    }

    private static Color32 Inside(int i) => new((byte)(255 - i * 6), (byte)(i * 6), 40);

    [DisplayFact]
    public void Small_images_show_their_own_pixels_to_the_edge_a_changed_one_its_new_ones_and_frames_allocate_nothing()
    {
        Display.Require();
        var shot = Path.Combine(Path.GetTempPath(), $"vornel-atlas-{Guid.NewGuid():N}.png");
        var textures = new Texture2D[N];
        using (var host = new EngineHost(new RaylibBackend(W, H, "atlas", targetFps: 0, resizable: false)))
        {
            var canvas = UiKit.CameraCanvas(UiKit.PixelCamera(background: new Color(0, 0, 0)));
            for (var i = 0; i < N; i++)
            {
                textures[i] = Framed(i, Inside(i));
                // Touching neighbours: a sample that strayed into the next image in a page would show.
                UiKit.Image(canvas.Transform, $"image {i}", i % 10 * 48, i / 10 * 48, 48, 48, sprite: new Sprite($"s{i}", textures[i]));
            }
            for (var i = 0; i < 5; i++)
                host.Step(1.0 / 60.0);
            long Measure()
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < 30; i++)
                    host.Step(1.0 / 60.0);
                return GC.GetAllocatedBytesForCurrentThread() - before;
            }
            // The least of three: the host's own odd allocation does not come in every one.
            var least = Math.Min(Measure(), Math.Min(Measure(), Measure()));
            Assert.True(least == 0, $"{least} bytes over 30 frames");

            Array.Fill(textures[7].Pixels, new Color32(255, 255, 255));
            textures[7].Apply();
            host.RequestScreenshot(shot);
            host.Step(1.0 / 60.0);
        }
        try
        {
            var check = new ShotCheck(shot, W, H);
            void Expect(string what, Color32 expected, int x, int y) => check.Expect(what, expected, x, y, tolerance: 12);
            for (var i = 0; i < N; i++)
            {
                int x0 = i % 10 * 48, y0 = i / 10 * 48;
                var frame = textures[i].GetPixel(0, 0);
                Expect($"image {i} inside", i == 7 ? new Color32(255, 255, 255) : Inside(i), x0 + 24, y0 + 24);
                // The outermost pixels of the quad: the frame texel, clamped, with nothing of the neighbours.
                Expect($"image {i} left edge", frame, x0, y0 + 24);
                Expect($"image {i} right edge", frame, x0 + 47, y0 + 24);
                Expect($"image {i} bottom edge", frame, x0 + 24, y0);
                Expect($"image {i} top edge", frame, x0 + 24, y0 + 47);
            }
            check.AssertAll();
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOT") is { Length: > 0 } keep)
                File.Copy(shot, keep, true);
            File.Delete(shot);
        }
    }
}
