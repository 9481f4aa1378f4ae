/*
 * Draws the same small letter eight times, each shifted by a further eighth of a pixel, and
 * compares how much brightness each copy leaves in the screenshot. If thin strokes faded at some
 * offsets, the sums would drift apart. Only the ratio between the copies is judged, so the scale
 * of the picture does not matter.
 */
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;

namespace Vornel.Engine.Tests.UI.Text;

/// <summary>A letter of small text (a small window's), its strokes about a pixel wide, keeps its ink wherever it falls.</summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class SmallTextScreenshotTests
{
    private const int W = 320, H = 80;
    // The em of the hub's small captions at 800 by 600, in pixels.
    private const float SIZE = 11.5f;
    /// <summary>
    /// Eight copies cover the offsets 0 to 0.875 of a pixel.
    /// </summary>
    private const int STEPS = 8;

    [DisplayFact]
    public void A_small_letter_draws_about_the_same_ink_at_every_fraction_of_a_pixel()
    {
        Display.Require();
        var font = FontAsset.Create("Letter SDF", Fonts.Main);
        Assert.True(font.TryGetGlyph('h', out var letter));
        var shot = Path.Combine(Path.GetTempPath(), $"vornel-letter-{Guid.NewGuid():N}.png");
        using (var host = new EngineHost(new RaylibBackend(W, H, "letter", targetFps: 0, resizable: false)))
        {
            var camera = UiKit.PixelCamera(background: Color.Black);
            var canvas = UiKit.CameraCanvas(camera);
            for (var i = 0; i < STEPS; i++)
            {
                // Copy i sits 30 pixels right of the one before and i / 8 pixel further on both
                // axes: copy 3 is at x 110.375 and y 20.375.
                var image = UiKit.Rect(canvas.Transform, "letter" + i, 20 + i * 30 + i / (float)STEPS, 20 + i / (float)STEPS, letter.Width * SIZE, letter.Height * SIZE)
                    .SceneObject.AddComponent<RawImage>();
                image.Texture = letter.Page;
                image.UvRect = letter.Uv;
                image.Material = font.DefaultMaterial.Material;
            }
            host.RequestScreenshot(shot);
            host.Step(1.0 / 60.0);
        }
        try
        {
            Assert.True(ImageDecoder.TryDecode(File.ReadAllBytes(shot), out var image));
            // The ink of each letter: the brightness summed over its column of the window.
            var ink = new float[STEPS];
            // Copy i owns window columns 18 + 30i to 47 + 30i, so neighbouring ranges touch
            // without overlapping and no ink is counted twice. With a white letter on black, the
            // red channel alone gives the brightness.
            for (var i = 0; i < STEPS; i++)
                for (var x = 20 + i * 30 - 2; x < 20 + i * 30 + 28; x++)
                    for (var y = 0; y < image!.Height; y++)
                        ink[i] += image.GetPixel(x * image.Width / W, y).R / 255f;
            // The faintest copy must keep more than 85% of the strongest: with a maximum of 20, a
            // minimum of 17 fails.
            Assert.True(ink.Min() > 0.85f * ink.Max(), $"the letter's ink by its offset: {string.Join(", ", ink.Select(v => v.ToString("0.0")))}");
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOT") is { Length: > 0 } keep)
                File.Copy(shot, keep, true);
            File.Delete(shot);
        }
    }
}
