/*
 * Checks how the camera's viewport, its distance and a billboard follow the screen's shape and the
 * camera, on a UI host stepped by hand. A manager picks a target ratio from the window size, with
 * 0 for no bars, and announces each change; the letterbox and the distance component act on that.
 * Changes to the window or the ratio limits take effect on the next step, so the tests step before
 * they look.
 */
using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Tests.BattleMap;

using Vornel.Client.App;
using Vornel.Client.Battlefield;

[Collection(GlobalState.Name)]
public class AspectRatioTests
{
    private sealed class Rig : System.IDisposable
    {
        public readonly UiHost Ui;
        public readonly CameraAspectRatioManager Manager;
        public readonly Camera Cam;
        /// <summary>
        /// For each announcement, the ratio passed to the listener and the manager's current ratio
        /// at that moment.
        /// </summary>
        public readonly List<(float arg, float current)> Heard = new();

        /// <summary>
        /// The order matters: the manager is published and listened to before the first step, so
        /// that Heard includes the first announcement.
        /// </summary>
        public Rig(int w, int h)
        {
            Ui = new UiHost(w, h);
            Manager = new SceneObject("Game").AddComponent<CameraAspectRatioManager>();
            Game.AspectRatioManager = Manager;
            Manager.onAspectRatioChange += r => Heard.Add((r, Manager.currentAspectRatio));
            var camera = new SceneObject("Camera");
            Cam = camera.AddComponent<Camera>();
            camera.AddComponent<CameraAspectRatio>();
            Ui.Step();
        }

        public void Dispose()
        {
            // The manager is held in static state, so it is cleared for the next test.
            Game.AspectRatioManager = null;
            Ui.Dispose();
        }
    }

    /// <summary>
    /// The viewport is in fractions of the screen. At 720x720 a 4:3 view takes 1 / (4/3) = 0.75 of
    /// the height, with 0.125 left at each end; at 1200x500 a 2.2 view takes 2.2 / 2.4 = 0.9167 of
    /// the width.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 0f, 0f, 0f, 1f, 1f)]            // 4:3
    [InlineData(1280, 720, 0f, 0f, 0f, 1f, 1f)]            // 16:9
    [InlineData(1560, 720, 0f, 0f, 0f, 1f, 1f)]            // 19.5:9
    [InlineData(1250, 1000, 0f, 0f, 0f, 1f, 1f)]           // 5:4, within the margin
    [InlineData(720, 720, 4f / 3f, 0f, 0.125f, 1f, 0.75f)] // bars top and bottom
    [InlineData(1200, 500, 2.2f, 0.0416667f, 0f, 0.9166667f, 1f)] // 2.4: bars left and right
    public void The_target_ratio_and_the_viewport_by_screen_shape(int w, int h, float target, float x, float y, float vw, float vh)
    {
        using var r = new Rig(w, h);
        Assert.Equal(target, r.Manager.currentAspectRatio, 5);
        Assert.Equal(target > 0, r.Manager.BlackBarsActive);
        var v = r.Cam.Viewport;
        Assert.Equal(new[] { x, y, vw, vh }, new[] { v.X, v.Y, v.Width, v.Height }, new Tolerance(1e-5f));
    }

    [Fact]
    public void The_first_frame_and_each_new_size_announce_once_the_listeners_seeing_the_new_target_before_it_is_current()
    {
        using var r = new Rig(720, 720);
        // The new target of 4/3 comes as the argument while the current ratio is still 0.
        Assert.Equal(new[] { (4f / 3f, 0f) }, r.Heard);
        r.Ui.Step(frames: 3);
        Assert.Single(r.Heard);
        r.Ui.Backend.Resize(1280, 720);
        r.Ui.Step(frames: 2);
        Assert.Equal((0f, 4f / 3f), r.Heard[1]);
        Assert.Equal(2, r.Heard.Count);
        Assert.Equal(new Rect(0, 0, 1, 1), r.Cam.Viewport);
    }

    [Fact]
    public void An_ar_battle_widens_the_band_on_the_next_frame_and_the_reset_narrows_it_again()
    {
        using var r = new Rig(1200, 500);
        Assert.True(r.Manager.BlackBarsActive);
        // The screen is 2.4 wide, over the usual limit of 2.2 but under 3. The bars stay until the
        // next step.
        r.Manager.SetMaxAspectRatio(3);
        Assert.True(r.Manager.BlackBarsActive);
        r.Ui.Step();
        Assert.False(r.Manager.BlackBarsActive);
        Assert.Equal(new Rect(0, 0, 1, 1), r.Cam.Viewport);
        r.Manager.ResetMaxAspectRatio();
        r.Ui.Step();
        Assert.Equal(2.2f, r.Manager.currentAspectRatio);
        // One each for the first frame, the widening and the reset.
        Assert.Equal(3, r.Heard.Count);
    }

    [Fact]
    public void A_disabled_letterbox_shows_the_whole_screen_and_takes_the_target_again_when_enabled()
    {
        using var r = new Rig(720, 720);
        var letterbox = r.Cam.GetComponent<CameraAspectRatio>()!;
        // No step follows either switch: the viewport changes at once.
        letterbox.Enabled = false;
        Assert.Equal(new Rect(0, 0, 1, 1), r.Cam.Viewport);
        letterbox.Enabled = true;
        Assert.Equal(0.75f, r.Cam.Viewport.Height);
    }

    /// <summary>
    /// The distance is interpolated by ratio between 4:3 and 16:9 and held at the ends. For
    /// 1200x800, (1.5 - 1.3333) / 0.4444 = 0.375, and -400 + 0.375 * 200 = -325.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, -400f)]
    [InlineData(960, 720, -400f)]
    [InlineData(1280, 720, -200f)]
    [InlineData(1560, 720, -200f)]
    [InlineData(1200, 800, -325f)] // 3:2, three quarters of the way
    public void A_camera_distance_follows_the_screen_shape_from_the_next_announcement(int w, int h, float z)
    {
        using var r = new Rig(w, h);
        var cameraObject = new SceneObject("Distance");
        var distance = cameraObject.AddComponent<CameraDistanceAspectRatio>();
        distance.cam = cameraObject.AddComponent<Camera>();
        distance.posZ_4x3 = -400;
        distance.posZ_16x9 = -200;
        cameraObject.Transform.LocalPosition = new Vector3(1, 2, 3);
        // The first announcement was made in the rig's constructor, so the component has heard
        // nothing yet and leaves the position alone.
        r.Ui.Step(frames: 2);
        Assert.Equal(new Vector3(1, 2, 3), cameraObject.Transform.LocalPosition);
        // Setting the limit brings a new announcement on the next step, even on screens that need
        // no bars.
        r.Manager.SetMaxAspectRatio(2.2f);
        r.Ui.Step();
        Assert.Equal(0f, cameraObject.Transform.LocalPosition.X);
        Assert.Equal(z, cameraObject.Transform.LocalPosition.Z, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_billboard_faces_the_image_plane_and_with_x_only_just_tilts(bool xOnly)
    {
        using var ui = new UiHost();
        var cameraObject = new SceneObject("Camera");
        var cam = cameraObject.AddComponent<Camera>();
        cameraObject.Transform.LocalRotation = Rotations.Euler(40, 150, 10);
        var board = new SceneObject("Board");
        board.Transform.LocalRotation = Rotations.Euler(0, 30, 5);
        var visual = new SceneObject("Visual", board.Transform);
        // Starts hidden, because the billboard is expected to show it during the step.
        visual.SetActive(false);
        var billboard = board.AddComponent<CameraFacingBillboard>();
        billboard.m_Camera = cam;
        billboard.xOnly = xOnly;
        billboard.visual = visual.Transform;
        ui.Step();
        Assert.True(visual.ActiveSelf);
        var euler = board.Transform.EulerAngles;
        // The expected pose looks against the camera's forward with the camera's up. With xOnly,
        // just its X angle is taken and the board keeps its own 30 and 5.
        var facing = Rotations.ToEuler(Rotations.LookRotation(-cameraObject.Transform.Forward, cameraObject.Transform.Up));
        if (xOnly)
            Assert.Equal(new[] { facing.X, 30f, 5f }, new[] { euler.X, euler.Y, euler.Z }, new Tolerance(0.05f));
        else
            Assert.True(Vector3.Dot(board.Transform.Forward, -cameraObject.Transform.Forward) > 0.9999f);
    }

    /// <summary>
    /// Compares arrays of floats element by element within epsilon. The constant hash keeps the
    /// contract that values counted as equal share a hash code.
    /// </summary>
    private sealed class Tolerance(float epsilon) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= epsilon;
        public int GetHashCode(float f) => 0;
    }
}
