/*
 * Checks how cameras map between world, screen and viewport, in what order they are drawn, and
 * which render textures can be made. Make builds a camera of a named kind, and the table of known
 * points gives world and screen pairs worked out by hand for a screen of 1280 by 720. Tests that
 * need cameras create a TestHost before the first of them and let it be disposed at the end.
 * Screen points carry the depth along the view in z, which is what makes the way back to the world
 * possible.
 */
using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The orthographic size is half the height: 360 pixels / 10 = 36 per unit. With a field of
    /// view of 90, half the height at depth 10 is also 10, so y = 10 lands on the top edge. The
    /// bars are 0.4 * 720 = 288 pixels high around the centre, which puts the same point at 360 +
    /// 144 = 504.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Known => new()
    {
        // name, world point, expected screen point (pixels, y up; z = depth along the view)
        { "pixel", new Vector3(0, 0, 5), new Vector3(0, 0, 5) },
        { "pixel", new Vector3(640, 360, 5), new Vector3(640, 360, 5) },
        { "ortho", new Vector3(10, 0, 3), new Vector3(640 + 10 * 36, 360, 3) },
        { "ortho", new Vector3(0, -10, 3), new Vector3(640, 0, 3) },
        { "perspective", new Vector3(0, 0, 10), new Vector3(640, 360, 10) },
        { "perspective", new Vector3(0, 10, 10), new Vector3(640, 720, 10) },
        { "perspective", new Vector3(-10 * 16 / 9f, 0, 10), new Vector3(0, 360, 10) },
        { "bars", new Vector3(0, 0, 10), new Vector3(640, 360, 10) },
        { "bars", new Vector3(0, 10, 10), new Vector3(640, 360 + 0.4f * 720 / 2, 10) },
        { "turned", new Vector3(10, 0, 0), new Vector3(640, 360, 10) },
    };

    private static Camera Make(string kind)
    {
        var cam = new SceneObject(kind).AddComponent<Camera>();
        switch (kind)
        {
            case "pixel":
                cam.PixelSpace = true;
                break;
            case "ortho":
                cam.Orthographic = true;
                cam.OrthographicSize = 10;
                break;
            case "perspective":
                cam.FieldOfView = 90;
                break;
            case "bars":
                cam.FieldOfView = 90;
                // Fractions of the screen as x, y, width and height: 128, 216, 1024 and 288 in
                // pixels.
                cam.Viewport = new Rect(0.1f, 0.3f, 0.8f, 0.4f);
                break;
            case "turned":
                cam.FieldOfView = 90;
                cam.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
                break;
        }
        return cam;
    }

    [Theory]
    [MemberData(nameof(Known))]
    public void Known_camera_maps_known_points_to_screen_and_back(string kind, Vector3 world, Vector3 screen)
    {
        using var t = new TestHost();
        var cam = Make(kind);
        var s = cam.WorldToScreenPoint(world);
        Assert.Equal(screen.X, s.X, 2);
        Assert.Equal(screen.Y, s.Y, 2);
        Assert.Equal(screen.Z, s.Z, 3);
        var back = cam.ScreenToWorldPoint(s);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{back} != {world}");
        var v = cam.WorldToViewportPoint(world);
        var r = cam.PixelRect;
        // Viewport coordinates run from 0 to 1 across the camera's own rectangle, not the whole
        // screen, so its offset is taken off first.
        Assert.Equal((s.X - r.X) / r.Width, v.X, 4);
        Assert.True(Vector3.Distance(world, cam.ViewportToWorldPoint(v)) < 1e-3f);
    }

    [Fact]
    public void Ray_through_the_viewport_centre_passes_the_look_at_point_and_pixel_rect_follows_the_target()
    {
        using var t = new TestHost();
        var cam = Make("perspective");
        cam.Transform.Position = new Vector3(3, 4, -5);
        cam.Transform.LookAt(new Vector3(10, 0, 20));
        var ray = cam.ScreenPointToRay(new Vector2(640, 360));
        var toTarget = Vector3.Normalize(new Vector3(10, 0, 20) - ray.Origin);
        // Allows a little under one degree between the ray and the line to the target.
        Assert.True(Vector3.Dot(ray.Direction, toTarget) > 0.9999f);

        cam.Target = new RenderTexture(512, 64);
        cam.Viewport = new Rect(0.125f * 3, 0, 0.125f, 1);
        // Once a target is set, the viewport is a share of the texture: 0.375 * 512 = 192 and
        // 0.125 * 512 = 64. The rectangle spans x from 192 to 256, so 200 is inside and 100 is
        // not.
        Assert.Equal(new Rect(192, 0, 64, 64), cam.PixelRect);
        Assert.True(cam.ContainsScreenPoint(new Vector2(200, 10)));
        Assert.False(cam.ContainsScreenPoint(new Vector2(100, 10)));
    }

    [Fact]
    public void Draw_order_puts_render_texture_cameras_first_then_depth_and_skips_disabled_ones()
    {
        using var t = new TestHost();
        var screenLow = Make("pixel");
        screenLow.Depth = -1;
        var screenHigh = Make("pixel");
        screenHigh.Depth = 3;
        var rtHigh = Make("pixel");
        rtHigh.Depth = 10;
        rtHigh.Target = new RenderTexture(8, 8);
        var rtLow = Make("pixel");
        rtLow.Target = new RenderTexture(8, 8);
        var off = Make("pixel");
        off.Enabled = false;
        var order = new List<Camera>();
        Camera.GetDrawOrder(order);
        // The target outranks the depth: rtHigh at depth 10 still comes before screenLow at -1.
        // The cameras were made in another order, so creation order cannot pass for the right one.
        Assert.Equal([rtLow, rtHigh, screenLow, screenHigh], order);

        t.Step();
        Assert.Equal(4, RenderStats.CamerasDrawn);
        // The backend has to have received the passes in the same order that GetDrawOrder gave.
        Assert.Equal(order, t.Backend.LastFrameCameras.Select(c => c.Pass.Camera));
        // A render texture drawn into is created; a release frees it until the next use.
        Assert.True(rtLow.Target!.IsCreated);
        // Release drops the device side only. The object stays the camera's target, and the next
        // frame that draws into it creates it again.
        rtLow.Target.Release();
        Assert.False(rtLow.Target.IsCreated);
        Assert.Equal(1, rtLow.Target.Generation);
        t.Step();
        Assert.True(rtLow.Target.IsCreated);
    }

    [Fact]
    public void Render_textures_refuse_unsupported_formats_and_bad_sizes()
    {
        Assert.False(RenderTexture.Supports(TextureFormat.Argb4444));
        // The size and the third argument are acceptable here, so the format alone causes the
        // exception. The two checks below likewise have one bad argument each: a width of 0, then
        // a third argument of 12.
        Assert.Throws<NotSupportedException>(() => new RenderTexture(8, 8, 0, TextureFormat.Argb4444));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(0, 8));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(8, 8, 12));
    }
}
