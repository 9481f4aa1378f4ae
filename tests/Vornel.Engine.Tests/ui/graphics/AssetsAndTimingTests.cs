/*
 * Checks that images decode by content, that UI changes reach the drawn vertices in the right
 * frame, and that sprite sheets and gradients give the right values. The timing tests advance a
 * TestHost with Step, then read the canvas's vertices, which are the result of the last rebuild.
 * The sheet loading test goes through static state, the content root and the sheet cache, so it
 * sets both up before loading and resets both in its finally block.
 */
using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.UI;

public class ImageDecoderTests
{
    [Fact]
    public void Png_round_trips_bottom_row_first_and_decoding_goes_by_content()
    {
        var t = new Texture2D(3, 2, "src");
        // Opposite corners get different colours, one of them half transparent, so swapped rows,
        // mirrored columns or a lost alpha would all fail the pixel comparison below.
        t.SetPixel(0, 0, new Color32(255, 0, 0));
        t.SetPixel(2, 1, new Color32(0, 0, 255, 128));
        var png = ImageDecoder.EncodePng(t);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png.Take(4));
        // The name says jpg while the bytes are PNG, so success shows that the format is taken
        // from the content; the name merely ends up on the texture.
        Assert.True(ImageDecoder.TryDecode(png, out var back, "cached.jpg"));
        Assert.Equal((3, 2), (back!.Width, back.Height));
        Assert.Equal(t.Pixels, back.Pixels);
        Assert.Equal("cached.jpg", back.Name);
    }

    [Fact]
    public void An_image_claiming_a_huge_size_is_refused_before_decoding()
    {
        var png = ImageDecoder.EncodePng(UiKit.Solid(1, 1, new Color32(1, 2, 3)));
        // The header's width and height, big-endian, right after "IHDR".
        png[16] = 0; png[17] = 1; png[18] = 0x86; png[19] = 0xA0;
        // Both sides now read 0x000186A0 = 100,000, so a file holding one pixel claims ten
        // thousand million of them.
        png[20] = 0; png[21] = 1; png[22] = 0x86; png[23] = 0xA0;
        Assert.False(ImageDecoder.TryDecode(png, out _));
    }

    /// <summary>
    /// Bad input must give false and a null texture, not an exception: no bytes, too few, a PNG
    /// start that breaks off early, and text.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 1, 2 })]
    [InlineData(new byte[] { (byte)'<', (byte)'h', (byte)'t', (byte)'m', (byte)'l', (byte)'>' })]
    public void Garbage_and_truncated_images_fail_cleanly(byte[] bytes)
    {
        Assert.False(ImageDecoder.TryDecode(bytes, out var texture));
        Assert.Null(texture);
    }
}

public class RebuildTimingTests
{
    /// <summary>
    /// Writes the width in LateUpdate, so the new size can show in the same frame only if the
    /// rebuild comes after it. A width of 0 switches it off.
    /// </summary>
    private sealed class Mover : Component
    {
        public Image? Target;
        public float Width;
        protected override void LateUpdate()
        {
            if (Target is not null && Width > 0)
                Target.RectTransform!.SizeDelta = new Vector2(Width, 10);
        }
    }

    [Fact]
    public void Changes_made_in_the_late_frame_show_in_that_frame_and_force_update_rebuilds_at_once()
    {
        using var t = new TestHost();
        var canvas = UiKit.CameraCanvas(null);
        var image = UiKit.Image(canvas.Transform, "bar", 0, 0, 10, 10);
        var mover = new SceneObject("mover").AddComponent<Mover>();
        mover.Target = image;
        t.Step();
        // Vertex 2 is the upper-right corner, so for an image at x 0 its X equals the width.
        Assert.Equal(10f, canvas.Vertices[2].Position.X);

        mover.Width = 50;
        t.Step();
        Assert.Equal(50f, canvas.Vertices[2].Position.X);

        // Between frames the batches stay as drawn until asked.
        image.RectTransform!.SizeDelta = new Vector2(70, 10);
        Assert.Equal(50f, canvas.Vertices[2].Position.X);
        mover.Width = 0;
        image.Color = Color.Red;
        // No Step runs here: the pending size and colour are both applied by this call alone.
        image.Canvas!.ForceUpdate();
        Assert.Equal(70f, canvas.Vertices[2].Position.X);
        Assert.Equal(new Color32(255, 0, 0), canvas.Vertices[0].Color);
    }

    [Fact]
    public void A_graphic_under_a_nested_canvas_draws_with_the_root_and_in_hierarchy_order()
    {
        using var t = new TestHost();
        var root = UiKit.CameraCanvas(null);
        var a = UiKit.Image(root.Transform, "a", 0, 0, 10, 10);
        var nestedObj = UiKit.Rect(root.Transform, "nested", 0, 0, 100, 100).SceneObject;
        var nested = nestedObj.AddComponent<Canvas>();
        // A texture of its own keeps b out of a's batch, which makes the root's count 2.
        var b = UiKit.Image(nestedObj.Transform, "b", 0, 0, 10, 10, sprite: new Sprite("s", UiKit.Solid(1, 1, new Color32(1, 1, 1))));
        t.Step();
        Assert.False(nested.IsRoot);
        Assert.Same(root, b.Canvas);
        Assert.Equal(2, root.Batches.Count);
        Assert.Empty(nested.Batches);
        Assert.Single(t.Backend.LastFrameCameras);
        Assert.Same(a.Canvas, b.Canvas);
    }
}

public class SpriteSheetAndGradientTests
{
    [Fact]
    public void Sheet_finds_sprites_by_name_alias_and_index_and_misses_quietly()
    {
        var tex = UiKit.Solid(64, 32, new Color32(1, 1, 1));
        // The last alias names a sprite the sheet lacks; it is accepted here and gives null when
        // looked up.
        var sheet = new SpriteSheet("Icons", [new Sprite("Timer", tex, new Rect(0, 0, 32, 32)), new Sprite("Heli", tex, new Rect(32, 0, 32, 32))],
            [("Helicopter", "Heli"), ("Gem", "Timer"), ("Nothing", "Missing")]);
        Assert.Same(sheet.At(1), sheet.Find("Helicopter"));
        Assert.Same(sheet.At(0), sheet.Find("Gem"));
        Assert.Equal(1, sheet.IndexOf("Heli"));
        Assert.Null(sheet.Find("Nothing"));
        Assert.Null(sheet.At(2));
        Assert.Null(sheet.At(-1));
    }

    [Fact]
    public void Sheet_loads_from_its_description_and_a_missing_or_bad_one_is_null()
    {
        var dir = Directory.CreateTempSubdirectory("vornel-sheet").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "SpriteAssets"));
            File.WriteAllBytes(Path.Combine(dir, "SpriteAssets", "Icons.png"), ImageDecoder.EncodePng(UiKit.Solid(64, 32, new Color32(9, 9, 9))));
            File.WriteAllText(Path.Combine(dir, "SpriteAssets", "Icons.json"),
                """{"image": "SpriteAssets/Icons.png", "sprites": [{"name": "Gem", "x": 32, "y": 0, "w": 32, "h": 32, "border": [1, 2, 3, 4], "aliases": ["Timer"]}]}""");
            File.WriteAllText(Path.Combine(dir, "SpriteAssets", "Bad.json"), """{"image": 5}""");
            Assets.ContentRoot = dir;
            // Without this a sheet cached under another content root could be returned for the
            // same path.
            SpriteSheet.ClearCache();
            var sheet = SpriteSheet.Load("SpriteAssets/Icons");
            Assert.NotNull(sheet);
            var gem = sheet!.Find("Timer")!;
            Assert.Equal("Gem", gem.Name);
            Assert.Equal(new Rect(32, 0, 32, 32), gem.Rect);
            Assert.Equal(new Vector4(1, 2, 3, 4), gem.Border);
            Assert.Null(SpriteSheet.Load("SpriteAssets/Bad"));
            Assert.Null(SpriteSheet.Load("SpriteAssets/None"));
        }
        finally
        {
            // Reset even when an assertion fails, or later tests would look for content in a
            // deleted folder.
            Assets.ContentRoot = null;
            SpriteSheet.ClearCache();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Gradient_interpolates_colour_and_alpha_keys_and_clamps_at_the_ends()
    {
        var g = new ColorGradient([(0f, Color.Red), (1f, Color.Blue)], [(0f, 1f), (0.5f, 0f)]);
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0), g.Evaluate(0.5f));
        Assert.Equal(Color.Red, g.Evaluate(-1f));
        // Each key list clamps at its own last key: blue from the colour key at 1, alpha 0 from
        // the alpha key at 0.5.
        Assert.Equal(new Color(0, 0, 1, 0), g.Evaluate(2f));
        var d = new ColorGradient();
        Assert.Equal(Color.Black, d.Evaluate(0));
        Assert.Equal(Color.White, d.Evaluate(1));
    }
}
