/*
 * Checks the AR camera rig by feeding touches, mouse and keys to a fixture and reading the pivot,
 * the zoom and the current state of the rig's state machines. Zooming, turning and tilting go
 * through the zoom machine and panning through a separate pan machine, each with an idle state to
 * return to. A gesture is sent in stages, with a step after the press so that its state is entered
 * and its starting values are taken before the pointer moves. Small tests of the angle helper, the
 * content follower and the sync points holder call those directly.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Platform;

namespace Vornel.Tests.Ar;

using Vornel.Client.Battlefield;

/// <summary>The AR rig's gestures: turning and pinching fingers, the middle-button tilt, the wheel, the drag and the follower.</summary>
[Collection(GlobalState.Name)]
public class ArCameraTests
{
    /// <summary>
    /// Offsets from (3, 4) show that only the difference of the points counts. The result runs from
    /// 0 up to 360, so the offset (1, -1) gives 315 and not -45.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 1, 90)]
    [InlineData(-1, 0, 180)]
    [InlineData(0, -1, 270)]
    [InlineData(1, -1, 315)]
    public void The_screen_angle_runs_counter_clockwise_from_plus_x(float x, float y, float degrees) =>
        Assert.Equal(degrees, DetectTouchMovement.Angle(new Vector2(3, 4), new Vector2(3 + x, 4 + y)), 3);

    private static Touch Finger(int id, Vector2 at, Vector2 delta, TouchPhase phase) => new(id, at, delta, phase);

    /// <summary>
    /// Gives the point at a distance and angle from the centre, with the angle counter-clockwise
    /// from plus x, to match DetectTouchMovement.Angle.
    /// </summary>
    private static Vector2 Around(Vector2 centre, float radius, float degrees) =>
        centre + radius * new Vector2(MathF.Cos(degrees * MathF.PI / 180), MathF.Sin(degrees * MathF.PI / 180));

    [Fact]
    public void Two_fingers_turning_across_the_half_turn_line_turn_the_view_by_the_small_angle()
    {
        using var f = new ArTableFixture();
        var c = new Vector2(640, 360);
        // One finger stays on the centre, so the angle between the two is simply the angle of the
        // other finger.
        f.Backend.SetTouches([Finger(0, c, Vector2.Zero, TouchPhase.Began), Finger(1, Around(c, 100, 179), Vector2.Zero, TouchPhase.Began)]);
        f.Step(2);
        Assert.IsType<ZoomAndRotateState>(f.Rig.zoomMachine.GetCurrentState());
        var yaw = f.Pivot.EulerAngles.Y;
        Vector2 from = Around(c, 100, 179), to = Around(c, 100, 181);
        f.Backend.SetTouches([Finger(0, c, Vector2.Zero, TouchPhase.Stationary), Finger(1, to, to - from, TouchPhase.Moved)]);
        f.Step();
        // From 179 to 181 degrees is a turn of 2. Taken as signed angles it would run from 179 to
        // -179, a jump of -358, which must not reach the view.
        Assert.Equal(2f, DetectTouchMovement.Wrap(f.Pivot.EulerAngles.Y - yaw), 2);
        // Lifting one finger is enough to end the gesture and bring the machine back to its base
        // state.
        f.Backend.SetTouches([Finger(0, c, Vector2.Zero, TouchPhase.Ended)]);
        f.Step();
        Assert.IsType<ARCameraZoomBaseState>(f.Rig.zoomMachine.GetCurrentState());
    }

    /// <summary>
    /// From a start of 0.8, the zoom falls by half of the spread ratio less one. Twice the spread
    /// gives 0.8 - 0.5 = 0.3; three times gives -0.2, clamped to 0; half gives 1.05, clamped to 1.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.3f)]
    [InlineData(3f, 0f)]
    [InlineData(0.5f, 1f)]
    public void A_pinch_zooms_from_its_start_by_half_the_change_of_spread(float spread, float zoom)
    {
        using var f = new ArTableFixture();
        f.Rig.zoomLerp = 0.8f;
        var c = new Vector2(640, 360);
        // Puts the fingers d pixels apart, evenly about the centre, so the pinch changes their
        // distance but not their angle.
        Touch[] At(float d, TouchPhase p) => [Finger(0, c - new Vector2(d / 2, 0), Vector2.Zero, p), Finger(1, c + new Vector2(d / 2, 0), Vector2.Zero, p)];
        f.Backend.SetTouches(At(200, TouchPhase.Began));
        f.Step(2);
        f.Backend.SetTouches(At(200 * spread, TouchPhase.Moved));
        f.Step();
        Assert.Equal(zoom, f.Rig.zoomLerp, 4);
    }

    [Fact]
    public void The_desktops_control_drag_pinch_zooms_and_once_let_go_the_pointer_no_longer_turns_the_view()
    {
        using var f = new ArTableFixture();
        f.Rig.zoomLerp = 0.8f;
        f.Backend.SetKey(Key.LeftControl, true);
        f.Ui.Mouse(640, 360, true);
        f.Ui.Mouse(700, 360, true);
        f.Step();
        Assert.IsType<ZoomAndRotateState>(f.Rig.zoomMachine.GetCurrentState());
        // The pointer goes from 60 to 120 pixels from where it was pressed. That doubles the
        // spread, so the zoom falls from 0.8 to 0.3 as it does for two fingers.
        f.Ui.Mouse(760, 360, true);
        Assert.Equal(0.3f, f.Rig.zoomLerp, 3);
        f.Backend.SetKey(Key.LeftControl, false);
        f.Ui.Mouse(760, 360, false);
        f.Step(2);
        Assert.IsType<ARCameraZoomBaseState>(f.Rig.zoomMachine.GetCurrentState());
        var yaw = f.Pivot.LocalEulerAngles.Y;
        // Moves with the button and the key released, so a pinch still held by the rig would show
        // as a changed yaw.
        f.Ui.Mouse(900, 500, false);
        Assert.Equal(yaw, f.Pivot.LocalEulerAngles.Y);
    }

    [Theory]
    [InlineData(1000f, 0f, 80f, 0f)]   // up: tilts to the upper limit
    [InlineData(-1000f, 0f, 12f, 0f)]  // down: the lower limit
    [InlineData(50f, 100f, 43f, 10f)]  // 0.1° a pixel; the turn has no limit
    public void The_middle_button_tilts_within_the_limits_and_turns(float dy, float dx, float tilt, float yaw)
    {
        using var f = new ArTableFixture();
        // Starts from a known tilt of 38 and no turn: 50 pixels up adds 5 degrees for 43, and 1000
        // pixels either way would add or take 100, which the limits of 80 and 12 cut off.
        f.Aim(0, 0, tilt: 38, yaw: 0);
        var start = new Vector2(640, 360);
        f.Backend.SetMouse(start);
        f.Backend.SetMouseButton(2, true);
        f.Step();
        f.Backend.SetMouse(start + new Vector2(dx, dy));
        f.Step();
        Assert.Equal(tilt, DetectTouchMovement.Signed(f.Pivot.LocalEulerAngles.X), 2);
        Assert.Equal(yaw, DetectTouchMovement.Signed(f.Pivot.LocalEulerAngles.Y), 2);
        Assert.Equal(0f, DetectTouchMovement.Signed(f.Pivot.LocalEulerAngles.Z), 2);
        f.Backend.SetMouseButton(2, false);
        f.Step();
        Assert.IsType<ARCameraZoomBaseState>(f.Rig.zoomMachine.GetCurrentState());
    }

    /// <summary>
    /// Each unit of scroll takes 0.001 off the zoom, so 10 lowers 0.5 to 0.49 and -20 raises it to
    /// 0.52. From 0.005 the result would be negative and stops at 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 10f, 0.49f)]
    [InlineData(0.005f, 10f, 0f)]
    [InlineData(0.5f, -20f, 0.52f)]
    public void A_wheel_step_over_the_camera_changes_the_zoom_by_a_hundredth_clamped(float from, float notches, float to)
    {
        using var f = new ArTableFixture();
        f.Rig.zoomLerp = from;
        f.Backend.SetMouse(new Vector2(640, 360));
        f.Backend.Scroll(new Vector2(0, notches));
        f.Step();
        Assert.Equal(to, f.Rig.zoomLerp, 4);
        // The content scale follows the zoom in a straight line from 0.001 at zoom 0 to 1 at zoom
        // 1; a zoom of 0.49 gives 0.49051.
        Assert.Equal(0.001 + 0.999 * to, ArContentScale.Instance!.ContentScale, 4);
    }

    [Fact]
    public void A_drag_on_the_control_surface_pans_while_placing_but_not_by_moves_below_root_ten_pixels()
    {
        using var f = new ArTableFixture();
        var start = new Vector2(640, 360);
        f.Ui.Mouse(start.X, start.Y, true);
        f.Step();
        Assert.IsType<ARCameraPanState>(f.Rig.panMachine.GetCurrentState());
        var before = f.Pivot.LocalPosition;
        f.Ui.Mouse(start.X + 3, start.Y, true);
        // A move of 3 pixels has a squared length of 9, under the threshold of 10, so the pivot
        // must stay exactly where it was.
        Assert.Equal(before, f.Pivot.LocalPosition);
        f.Ui.Mouse(start.X + 60, start.Y, true);
        // The pivot goes against the drag: pulling to the right moves it towards smaller x.
        Assert.True(f.Pivot.LocalPosition.X < before.X - 0.01f, $"{f.Pivot.LocalPosition.X} vs {before.X}");
        f.Ui.Mouse(start.X + 60, start.Y, false);
        Assert.IsType<ARCameraPanIdleState>(f.Rig.panMachine.GetCurrentState());
        // Once the board is placed a press does not pan.
        f.Controller.placingWorld = false;
        f.Ui.Mouse(start.X, start.Y, true);
        f.Step();
        Assert.IsType<ARCameraPanIdleState>(f.Rig.panMachine.GetCurrentState());
    }

    /// <summary>
    /// A scale of 0.5 puts the follower at 1 / 0.5 = 2 times the device's offset from the board.
    /// The very small and very large scales fall outside the bounds and leave its position as it
    /// was.
    /// </summary>
    [Theory]
    [InlineData(1e-5, false)]
    [InlineData(1e5, false)]
    [InlineData(0.5, true)]
    public void The_follower_moves_away_from_the_board_by_the_inverse_scale_inside_its_bounds(double scale, bool moves)
    {
        using var f = new ArTableFixture();
        var follower = f.Content.GetComponent<ARCameraFollower>()!;
        // Switched off so that only the explicit Follow call below can move it.
        follower.Enabled = false;
        var kept = new Vector3(1, 2, 3);
        follower.Transform.Position = kept;
        follower.ContentScaleChanged(scale, 1);
        follower.Follow();
        var origin = f.Board.Position;
        var expected = moves ? origin + (f.Device.Transform.Position - origin) * 2 : kept;
        Assert.True(Vector3.Distance(expected, follower.Transform.Position) < 1e-3f, $"{follower.Transform.Position} vs {expected}");
    }

    [Fact]
    public void The_sync_points_holder_keeps_its_own_copy()
    {
        var holder = new SyncPointsHolder();
        var points = new[] { Vector3.One, Vector3.UnitX };
        holder.SetSyncPoints(points);
        // Changing the caller's array afterwards must not reach the holder, which proves that the
        // points were copied and not just referenced.
        points[0] = Vector3.Zero;
        Assert.Equal(Vector3.One, holder.syncPoints[0]);
        Assert.NotSame(points, holder.syncPoints);
        holder.SetSyncPoints([]);
        Assert.Empty(holder.syncPoints);
    }
}
