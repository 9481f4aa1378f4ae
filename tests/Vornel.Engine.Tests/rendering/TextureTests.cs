/*
 * Checks pixel storage in textures, the clear mode each camera passes on, and the scaling of
 * viewports to framebuffer pixels. The texture tests work on plain objects, while the render
 * texture test steps a host with three cameras and reads their recorded passes.
 */
using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;

namespace Vornel.Engine.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void Textures_resize_blank_take_pixels_bottom_row_first_and_round_trip_through_png()
    {
        var t = new Texture2D(2, 2, "figurine");
        t.SetPixels([new(255, 0, 0), new(0, 255, 0), new(0, 0, 255), new(255, 255, 255, 128)]);
        // Rows run from the bottom up, so (0, 1) is index 1 * 2 + 0 = 2, the blue pixel.
        Assert.Equal(new Color32(0, 0, 255), t.GetPixel(0, 1));
        var copy = t.GetPixels();
        // Writing to the returned array must not reach the texture.
        copy[0] = default;
        Assert.Equal(new Color32(255, 0, 0), t.GetPixel(0, 0));

        Assert.True(ImageDecoder.TryDecode(t.EncodePng(), out var back));
        Assert.Equal(t.Pixels, back!.Pixels);

        var version = t.Version;
        t.Resize(4, 3);
        t.Apply();
        Assert.Equal((4, 3), (t.Width, t.Height));
        Assert.All(t.Pixels, p => Assert.Equal(default, p));
        Assert.True(t.Version > version);
        // The texture is now 4 x 3 and needs 12 pixels, so 4 are refused.
        Assert.Throws<ArgumentException>(() => t.SetPixels(new Color32[4]));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Resize(0, 3));
    }

    [Fact]
    public void A_render_texture_reads_back_blank_without_pixels_and_cameras_pass_their_clear_mode()
    {
        using var host = new TestHost();
        var rt = new RenderTexture(32, 16) { Name = "Offscreen atlas 0" };
        var cam = SceneKit.Camera(new Vector3(0, 0, -5), Vector3.Zero);
        cam.Target = rt;
        var depthOnly = SceneKit.Camera(new Vector3(0, 0, -5), Vector3.Zero);
        depthOnly.Clear = CameraClear.DepthOnly;
        var nothing = SceneKit.Camera(new Vector3(0, 0, -5), Vector3.Zero);
        nothing.Clear = CameraClear.Nothing;
        nothing.Depth = 2;
        host.Step();
        // The camera with a texture target comes first, then the others by depth, 0 before 2. It
        // never had its clear mode set, so SolidColor is the default.
        Assert.Equal([CameraClear.SolidColor, CameraClear.DepthOnly, CameraClear.Nothing],
            host.Backend.LastFrameCameras.Select(c => c.Pass.Clear));
        var image = rt.CopyToImage();
        Assert.Equal((32, 16, "Offscreen atlas 0"), (image.Width, image.Height, image.Name));
        Assert.All(image.Pixels, p => Assert.Equal(default, p));
    }

    [Theory]
    [InlineData(1f, 10, 20, 30, 40, 10, 20, 30, 40)]
    [InlineData(2f, 10, 20, 30, 40, 20, 40, 60, 80)]
    [InlineData(1.5f, 1, 1, 3, 3, 2, 2, 4, 4)]
    public void Viewports_in_window_pixels_map_to_framebuffer_pixels_on_a_scaled_window(
        float scale, int x, int y, int w, int h, int fx, int fy, int fw, int fh)
    {
        // In the 1.5 row the start 1 becomes 1.5, rounded to 2, and the far edge 1 + 3 = 4 becomes
        // 6, which leaves a size of 4.
        Assert.Equal(new PixelRect(fx, fy, fw, fh), new PixelRect(x, y, w, h).Scaled(scale, scale));
    }
}
