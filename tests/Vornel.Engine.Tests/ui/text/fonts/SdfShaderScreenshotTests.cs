/*
 * Draws two large glyph quads in a real window and samples the screenshot to see whether the text
 * shader puts face, outline and underlay where the material asks. One quad has a red face with a
 * blue outline, the other a white face with a green underlay. The sample points are computed from
 * the glyph size and the field's spread, so they follow the font asset's settings. The host is
 * disposed before the screenshot is read, and the picture is deleted at the end.
 */
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;

namespace Vornel.Engine.Tests.UI.Text;

[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class SdfShaderScreenshotTests
{
    private const int W = 320, H = 160;
    private const float SIZE = 100f;
    /// <summary>
    /// Mid grey differs by more than the tolerance of 40 from each colour drawn, so background
    /// cannot pass for ink or ink for background.
    /// </summary>
    private static readonly Color32 Background = new(128, 128, 128);

    [DisplayFact]
    public void A_glyph_quad_draws_its_face_outline_and_underlay_through_the_text_shader()
    {
        Display.Require();
        var font = FontAsset.Create("Square SDF", Fonts.Cyrillic);
        Assert.True(font.TryGetGlyph(0x25A0, out var square)); // a filled square: easy pixels to test
        var outlined = font.DefaultMaterial.Copy("Square SDF Red Outline Blue");
        outlined.FaceColor = Color.Red;
        outlined.OutlineColor = Color.Blue;
        outlined.OutlineWidth = 0.5f;
        var shadowed = font.DefaultMaterial.Copy("Square SDF White Underlay Green");
        shadowed.UnderlayColor = Color.Green;
        shadowed.UnderlayOffset = new System.Numerics.Vector2(0.5f, -0.5f);

        var shot = Path.Combine(Path.GetTempPath(), $"vornel-sdf-{Guid.NewGuid():N}.png");
        using (var host = new EngineHost(new RaylibBackend(W, H, "sdf", targetFps: 0, resizable: false)))
        {
            var camera = UiKit.PixelCamera(background: Background.ToColor());
            var canvas = UiKit.CameraCanvas(camera);
            Quad(canvas, "outlined", 20, square, outlined);
            Quad(canvas, "shadowed", 170, square, shadowed);
            // The request comes before the step, because the step draws the frame that is
            // captured.
            host.RequestScreenshot(shot);
            host.Step(1.0 / 60.0);
        }
        try
        {
            Assert.True(ImageDecoder.TryDecode(File.ReadAllBytes(shot), out var image));
            // The picture may have more pixels than the window size asked for, as on a scaled
            // display. At 640 pixels wide sx is 2, and window x 20 reads pixel 40.
            float sx = image!.Width / (float)W, sy = image.Height / (float)H;
            // y is passed on unflipped, so row 0 is taken to be the bottom, as on the canvas.
            Color32 At(float x, float y) => image.GetPixel((int)(x * sx), (int)(y * sy));
            // Misses are collected and asserted together, so one run reports all the wrong
            // samples.
            var failures = new List<string>();
            void Expect(string what, Color32 expected, float x, float y)
            {
                var a = At(x, y);
                if (Math.Abs(expected.R - a.R) > 40 || Math.Abs(expected.G - a.G) > 40 || Math.Abs(expected.B - a.B) > 40)
                    failures.Add($"{what} at ({x}, {y}): expected about {expected}, got {a}");
            }
            // The ink of the square: the quad less the field's padding on each side.
            var pad = font.SdfSpread * SIZE;
            // The spread is in ems, so times SIZE it gives pixels. With a spread of 0.1, for
            // example, the pad would be 10 and the ink would start at x 30.
            var inkLeft = 20 + pad;
            var inkBottom = 20 + pad;
            var inkRight = 20 + square.Width * SIZE - pad;
            var inkTop = 20 + square.Height * SIZE - pad;
            var midY = (inkBottom + inkTop) / 2;
            var outline = 0.5f * pad; // outline width 0.5 of the spread
            Expect("face", new Color32(255, 0, 0), (inkLeft + inkRight) / 2, midY);
            Expect("face near its edge", new Color32(255, 0, 0), inkRight - 2, midY);
            Expect("outline", new Color32(0, 0, 255), inkRight + outline / 2, midY);
            Expect("outline left", new Color32(0, 0, 255), inkLeft - outline / 2, midY);
            Expect("beyond the outline", Background, inkRight + outline + 3, midY);

            // The distance between the two quads, 170 - 20, carries the ink edges of the first
            // over to the second.
            var shift = 150;
            // Sampling at half this shift lands in the middle of the strip of underlay that the
            // face leaves uncovered.
            var under = 0.5f * pad; // the underlay moved half a spread right and down
            Expect("white face", new Color32(255, 255, 255), (inkLeft + inkRight) / 2 + shift, midY);
            Expect("underlay right", new Color32(0, 255, 0), inkRight + shift + under / 2, midY);
            Expect("underlay below", new Color32(0, 255, 0), (inkLeft + inkRight) / 2 + shift, inkBottom - under / 2);
            Expect("no underlay left", Background, inkLeft + shift - 3, midY);
            Expect("no underlay above", Background, (inkLeft + inkRight) / 2 + shift, inkTop + 3);
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }
        finally
        {
            // Runs before the delete and also after a failed assertion, so the variable can name a
            // path where the picture of a failure is kept.
            if (Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOT") is { Length: > 0 } keep)
                File.Copy(shot, keep, true);
            File.Delete(shot);
        }
    }

    /// <summary>
    /// Places the quad at y 20 and scales the glyph's size from ems to pixels. The glyph's page and
    /// UV rectangle select its part of the texture.
    /// </summary>
    private static void Quad(Canvas canvas, string name, float x, FontGlyph glyph, FontMaterial material)
    {
        var image = UiKit.Rect(canvas.Transform, name, x, 20, glyph.Width * SIZE, glyph.Height * SIZE)
            .SceneObject.AddComponent<RawImage>();
        image.Texture = glyph.Page;
        image.UvRect = glyph.Uv;
        image.Material = material;
    }
}
