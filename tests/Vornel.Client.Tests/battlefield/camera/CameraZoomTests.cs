/*
 * Checks every way of changing the camera's zoom level: pinches, the ctrl-drag that stands in for
 * them, the wheel, scripted requests, a changed screen ratio and the start of regulation. Most
 * tests put a CameraFixture's zoom machine in a known state, feed input frame by frame and read
 * the state, the status and the pose. The last two play a whole BattleRig, since they need the
 * match's own events. Status and state are separate: a glide state moves the camera, while
 * ZoomStatus tells which level it counts as, and the two can disagree.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;
using Vornel.Sim;
using Z = Vornel.Client.Battlefield.BaseWorldCamera.ZoomState;

namespace Vornel.Tests.BattleMap;

using Vornel.Client.Battlefield;
using Vornel.Client.Foundation;

[Collection(GlobalState.Name)]
public class CameraZoomTests
{
    /// <summary>
    /// Any status other than zoomed in or zoomed out gives the tactical state. The wheel test also
    /// takes the expected idle type from here.
    /// </summary>
    private static State Idle(BaseWorldCamera c, Z status) => status switch
    {
        Z.ZoomIn => new CameraZoomInIdleState(c),
        Z.ZoomOut => new CameraZoomOutIdleState(c),
        _ => new CameraZoomTacticalIdleState(c),
    };

    /// <summary>The glide a state stands for, or "idle" for the idle states.</summary>
    private static string Kind(State? s) => s switch
    {
        CameraZoomInState => "in",
        CameraZoomOutState => "out",
        CameraTacticalState => "tactical",
        _ => "idle",
    };

    /// <summary>
    /// The ratio is 240 divided by the new distance: 240 / 160 = 1.5 goes one level out, 240 / 140
    /// = 1.71 goes two. Rows that expect "idle" either sit on a bound or ask for a level beyond the
    /// last one.
    /// </summary>
    [Theory]
    // Fingers closing (ratio start ÷ now above 1.2) zoom out; the bounds fall on the weaker change.
    [InlineData(Z.ZoomIn, 160f, "out")]       // 1.5
    [InlineData(Z.ZoomIn, 150f, "out")]       // 1.6 exactly
    [InlineData(Z.ZoomIn, 140f, "tactical")]  // 1.71
    [InlineData(Z.ZoomIn, 200f, "idle")]      // 1.2 exactly
    [InlineData(Z.ZoomOut, 180f, "tactical")] // 1.33
    [InlineData(Z.Tactical, 150f, "idle")]
    // Spreading (below 0.8) zooms in.
    [InlineData(Z.Tactical, 400f, "out")]     // 0.6
    [InlineData(Z.Tactical, 600f, "out")]     // 0.4 exactly
    [InlineData(Z.Tactical, 640f, "in")]      // 0.375
    [InlineData(Z.ZoomOut, 320f, "in")]       // 0.75
    [InlineData(Z.ZoomOut, 300f, "idle")]     // 0.8 exactly
    [InlineData(Z.ZoomIn, 600f, "idle")]
    public void A_pinch_from_240_pixels_asks_by_its_ratio_and_the_zoom_status(Z status, float to, string expected)
    {
        using var f = new CameraFixture();
        f.Enter(status, c => Idle(c, status));
        // The first frame only sets the starting distance; the second is the one judged against
        // it.
        f.Fingers(240, TouchPhase.Began);
        f.Fingers(to, TouchPhase.Moved);
        Assert.Equal(expected, Kind(f.ZoomState));
    }

    [Fact]
    public void Spreading_from_tactical_glides_to_the_zoom_in_framing_under_the_fingers_and_clamped_to_its_pan_range()
    {
        using var f = new CameraFixture();
        f.Enter(Z.Tactical, c => new CameraZoomTacticalIdleState(c));
        // Midpoint at a quarter of the width: tactical centre 0 + half its size 200; the zoom-in range is 10 ± 100.
        f.Fingers(100, TouchPhase.Began, midX: 320);
        // 100 / 300 is a third, below 0.4, so the request skips the zoom-out level and goes
        // straight in.
        f.Fingers(300, TouchPhase.Moved, midX: 320);
        Assert.IsType<CameraZoomInState>(f.ZoomState);
        f.NoFingers();
        // 70 frames are about 1.17 seconds, enough for the glide to end.
        f.Step(70);
        Assert.IsType<CameraZoomInIdleState>(f.ZoomState);
        // The midpoint lies halfway from the screen's centre to its left edge, and half of 200 is
        // 100. That is inside the zoom-in range of -90 to 110, so the target is kept as it is.
        Assert.Equal(new Vector3(100, 150, 150), f.Camera.Transform.Position);
    }

    [Fact]
    public void A_ctrl_drag_spreading_from_its_press_point_zooms_in_and_closing_back_zooms_out()
    {
        using var f = new CameraFixture();
        f.Backend.SetKey(Key.LeftControl, true);
        f.Ui.Mouse(640, 360, held: true);
        // Control matters only at the press: the simulated pinch goes on after the key is up.
        f.Backend.SetKey(Key.LeftControl, false);
        // The fingers come down 100 pixels apart, then spread to 300: a ratio of a third.
        f.Ui.Mouse(690, 360, held: true);
        // The second finger mirrors the pointer about the press point at 640, so 150 pixels away
        // means 300 between the fingers.
        f.Ui.Mouse(790, 360, held: true);
        Assert.IsType<CameraZoomInState>(f.ZoomState);
        f.Ui.Mouse(790, 360, held: false);
        f.Step(70);
        Assert.Equal(Z.ZoomIn, f.Camera.ZoomStatus);

        f.Backend.SetKey(Key.RightControl, true);
        f.Ui.Mouse(640, 360, held: true);
        f.Ui.Mouse(800, 360, held: true);
        // The fingers go from 320 pixels apart at 800 to 200 at 740, a ratio of 1.6, which from
        // zoomed in is still the weaker change.
        f.Ui.Mouse(740, 360, held: true);
        Assert.IsType<CameraZoomOutState>(f.ZoomState);
        f.Backend.SetKey(Key.RightControl, false);
    }

    [Fact]
    public void A_second_finger_coming_down_again_measures_the_pinch_afresh()
    {
        using var f = new CameraFixture();
        f.Enter(Z.ZoomOut, c => new CameraZoomOutIdleState(c));
        f.Fingers(240, TouchPhase.Began);
        f.Fingers(220, TouchPhase.Moved);
        // The second finger lifts and comes down closer: 180 is the new start, so 170 asks for nothing.
        f.Fingers(180, TouchPhase.Began);
        // 180 / 170 is about 1.06 and asks for nothing. Measured from the first 240 it would be
        // 1.41, enough to go tactical.
        f.Fingers(170, TouchPhase.Moved);
        Assert.IsType<CameraZoomOutIdleState>(f.ZoomState);
    }

    /// <summary>
    /// A notch counts 0.1. From either end of the three levels, a sum of up to 0.3 moves one level
    /// and a larger one moves two.
    /// </summary>
    [Theory]
    [InlineData(Z.ZoomOut, 1, "in")]
    [InlineData(Z.ZoomOut, -1, "tactical")]
    [InlineData(Z.ZoomIn, 1, "idle")]       // already zoomed in
    [InlineData(Z.ZoomIn, -3, "out")]       // -0.3 exactly: the weaker change
    [InlineData(Z.ZoomIn, -4, "tactical")]
    [InlineData(Z.Tactical, 3, "out")]      // 0.3 exactly
    [InlineData(Z.Tactical, 4, "in")]
    [InlineData(Z.Tactical, -2, "idle")]
    public void Wheel_notches_summed_over_five_frames_ask_by_the_sum_and_the_zoom_status(Z status, int notches, string expected)
    {
        using var f = new CameraFixture();
        f.Backend.SetMouse(new Vector2(640, 360));
        f.Enter(status, c => Idle(c, status));
        f.Backend.Scroll(new Vector2(0, notches));
        // Four frames collect without acting, whatever the sum; the fifth one decides.
        f.Step(4);
        Assert.IsType(Idle(f.Camera, status).GetType(), f.ZoomState);
        f.Step();
        Assert.Equal(expected, Kind(f.ZoomState));
    }

    [Fact]
    public void The_sixth_frame_judges_and_drops_its_own_wheel_delta()
    {
        using var f = new CameraFixture();
        f.Backend.SetMouse(new Vector2(640, 360));
        f.Enter(Z.ZoomOut, c => new CameraZoomOutIdleState(c));
        f.Step(4);
        // These notches arrive in the fifth frame after Enter, the deciding one. They would zoom
        // in if they had come earlier in the window.
        f.Backend.Scroll(new Vector2(0, 2));
        f.Step();
        // Ten more frames reach the next decision too, which shows that the late notches were not
        // carried over.
        f.Step(10);
        Assert.IsType<CameraZoomOutIdleState>(f.ZoomState);
    }

    [Fact]
    public void The_wheel_over_a_letterbox_bar_is_summed_and_discarded()
    {
        using var f = new CameraFixture(720, 720);
        // A 4:3 picture on a square 720-pixel screen is 540 high, which leaves bars of 90 pixels
        // above and below; y = 40 is inside one.
        f.Cam.Viewport = CameraAspectRatio.Viewport(4f / 3f, 1f);
        f.Backend.SetMouse(new Vector2(360, 40));
        f.Enter(Z.ZoomOut, c => new CameraZoomOutIdleState(c));
        f.Backend.Scroll(new Vector2(0, 2));
        f.Step(5);
        // With the pointer back over the picture, a sum that had been kept would now start a
        // glide.
        f.Backend.SetMouse(new Vector2(360, 360));
        f.Step(12);
        Assert.IsType<CameraZoomOutIdleState>(f.ZoomState);
    }

    [Fact]
    public void A_zoom_in_glide_ends_exactly_on_its_framing_and_only_then_reads_zoomed_in()
    {
        using var f = new CameraFixture();
        // A scripted request is only noted here; the next frame's update takes it up and starts
        // the glide.
        f.Camera.zoomTo = 40;
        f.Step();
        Assert.IsType<CameraZoomInState>(f.ZoomState);
        f.Step(30);
        Assert.Equal(Z.ZoomOut, f.Camera.ZoomStatus);
        var halfway = f.Camera.Transform.Position;
        // Strictly between the heights 300 and 150, so the camera is really under way while the
        // status still reads zoomed out.
        Assert.InRange(halfway.Y, 150.5f, 299.5f);
        f.Step(35);
        Assert.IsType<CameraZoomInIdleState>(f.ZoomState);
        Assert.Equal(Z.ZoomIn, f.Camera.ZoomStatus);
        // Reaching the level also stores it, which is what a later battle starts from.
        Assert.Equal(1, StoredSettings.Current.GetInt(BaseWorldCamera.CAMERA_ZOOM));
        Assert.Equal(new Vector3(40, 150, 150), f.Camera.Transform.Position);
        Assert.Equal(36f, f.Cam.FieldOfView);
        Assert.Equal(Rotations.Euler(45, 180, 0), f.Camera.Transform.LocalRotation);
    }

    [Theory]
    [InlineData(1000f, 110f)]
    [InlineData(-1000f, -90f)]
    public void A_scripted_zoom_in_outside_the_pan_range_glides_to_its_nearest_end(float x, float expected)
    {
        using var f = new CameraFixture();
        f.Camera.zoomTo = x;
        f.Step(70);
        // The request is cleared once it is taken up, so it cannot start the same glide again.
        Assert.Null(f.Camera.zoomTo);
        Assert.Equal(expected, f.Camera.Transform.Position.X);
    }

    [Fact]
    public void Zoom_out_and_tactical_read_their_level_as_soon_as_their_glide_ends_or_is_cut_short()
    {
        using var f = new CameraFixture();
        f.EnterZoomedIn();
        // Half a second is 30 frames at 1/60. The first step starts the glide, and the 31 that
        // follow bring it to its end.
        f.Camera.ZoomOut(0.5f);
        Assert.Equal(Z.ZoomIn, f.Camera.ZoomStatus);
        f.Step();
        Assert.IsType<CameraZoomOutState>(f.ZoomState);
        f.Step(31);
        Assert.IsType<CameraZoomOutIdleState>(f.ZoomState);
        Assert.Equal(Z.ZoomOut, f.Camera.ZoomStatus);
        Assert.Equal(new Vector3(0, 300, 300), f.Camera.Transform.Position);

        // A tactical glide cut short by a scripted zoom-in still leaves the tactical level behind.
        f.Enter(Z.ZoomOut, c => new CameraTacticalState((WorldCamera)c));
        f.Step(10);
        f.Camera.zoomTo = 0;
        f.Step();
        Assert.IsType<CameraZoomInState>(f.ZoomState);
        Assert.Equal(Z.Tactical, f.Camera.ZoomStatus);
    }

    [Fact]
    public void Without_player_zoom_gestures_do_nothing_and_scripted_requests_still_glide()
    {
        using var f = new CameraFixture();
        f.Camera.PlayerCanZoom = false;
        f.Backend.SetMouse(new Vector2(640, 360));
        f.Backend.Scroll(new Vector2(0, 2));
        // Twelve frames cover at least two wheel decisions, and two notches from zoomed out would
        // otherwise zoom in.
        f.Step(12);
        Assert.IsType<CameraZoomOutIdleState>(f.ZoomState);
        f.Camera.zoomTo = 0;
        f.Step();
        Assert.IsType<CameraZoomInState>(f.ZoomState);
    }

    [Fact]
    public void A_locked_zoom_takes_no_request_lets_a_running_glide_finish_and_carries_out_a_pending_one_once_released()
    {
        using var f = new CameraFixture();
        f.Camera.zoomTo = 0;
        f.Step();
        // The lock comes after the glide has begun, so it holds back new requests but not the
        // movement under way.
        f.Camera.ZoomStateLocked = true;
        f.Step(70);
        Assert.IsType<CameraZoomInIdleState>(f.ZoomState);
        f.Camera.ZoomOut();
        f.Backend.SetMouse(new Vector2(640, 360));
        // Five notches back would ask for tactical from zoomed in. After the unlock the camera
        // goes to zoom-out instead, so the wheel's request was dropped while the scripted one
        // waited.
        f.Backend.Scroll(new Vector2(0, -5));
        f.Step(12);
        Assert.IsType<CameraZoomInIdleState>(f.ZoomState);
        Assert.True(f.Camera.zoomOut);
        f.Camera.ZoomStateLocked = false;
        f.Step();
        Assert.IsType<CameraZoomOutState>(f.ZoomState);
        // The flag is cleared when its glide starts, not when the request is made.
        Assert.False(f.Camera.zoomOut);
    }

    [Fact]
    public void An_orthographic_camera_left_a_request_that_needs_a_glide_stays_where_it_is()
    {
        using var f = new CameraFixture(ortho: true);
        var pose = f.Camera.Transform.Position;
        f.Backend.SetMouse(new Vector2(640, 360));
        f.Backend.Scroll(new Vector2(0, 2));
        f.Camera.zoomTo = 20;
        f.Step(12);
        Assert.IsType<CameraZoomOutIdleState>(f.ZoomState);
        // The request stays pending rather than being cleared, because no glide took it up.
        Assert.Equal(20f, f.Camera.zoomTo);
        Assert.Equal(pose, f.Camera.Transform.Position);
    }

    /// <summary>Framings told apart by screen shape: the square one higher, wider and farther out.</summary>
    private static WorldCameraParams ByShape()
    {
        // Params makes fresh copies on each call, so changing this one leaves the shared framings
        // and other tests alone. Only the zoom-out framing differs by shape.
        var p = CameraFixture.Params();
        p.zoomInfo_1_1.zoomOutInfo = new WorldCameraParams.ZoomParams
            { position = new Vector3(0, 400, 420), rotation = new Vector3(60, 180, 0), panCenter = 5, fov = 50 };
        return p;
    }

    [Theory]
    [InlineData(1.78f, false)]
    [InlineData(1.80f, true)]
    [InlineData(1.60f, true)]
    public void A_ratio_change_of_a_tenth_or_more_reblends_the_framings_and_poses_the_camera_in_the_current_one(float to, bool poses)
    {
        using var f = new CameraFixture(parameters: ByShape());
        using var log = new LogCapture();
        var devMode = Debug.IsDevMode;
        // The message the test looks for is written in developer mode only, so that is switched on
        // and put back in the finally block.
        Debug.IsDevMode = static () => true;
        try
        {
            // Away from the screen's own 16:9 first, so that 1.70 is applied.
            f.Camera.UpdateRatio(1f);
            f.Camera.UpdateRatio(1.70f);
            // Drops the messages of the two preparing calls, so that only the judged one can
            // match.
            log.lines.Clear();
            // A position no framing gives: if it is still there afterwards, the camera was not
            // posed.
            f.Camera.Transform.Position = new Vector3(5, 5, 5);
            f.Camera.UpdateRatio(to);
        }
        finally
        {
            Debug.IsDevMode = devMode;
        }
        Assert.Equal(poses, log.Has(LogType.Log, "UpdateRatio in world camera : " + to.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        if (!poses)
        {
            Assert.Equal(new Vector3(5, 5, 5), f.Camera.Transform.Position);
            return;
        }
        // The blend runs from the square framing at 0 to the 16:9 one at 1. A ratio of 1.60 gives
        // 0.78; 1.80 gives 1.04, which is cut to 1.
        var t = Math.Clamp((to - 1) * 1.3f, 0, 1);
        var expected = BaseWorldCamera.ComputeZoomParams(ByShape().zoomInfo_1_1.zoomOutInfo, CameraFixture.ZoomOut, t);
        // The position held just before the camera was posed is kept in initPos.
        Assert.Equal(new Vector3(5, 5, 5), f.Camera.initPos);
        Assert.Equal(new Vector3(expected.panCenter, expected.position.Y, expected.position.Z), f.Camera.Transform.Position);
        Assert.Equal(expected.fov, f.Cam.FieldOfView);
    }

    [Fact]
    public void An_orthographic_camera_reblends_on_a_ratio_change_of_a_tenth_and_never_moves()
    {
        using var f = new CameraFixture(ortho: true, parameters: ByShape());
        f.Camera.UpdateRatio(1f);
        f.Camera.Transform.Position = new Vector3(7, 7, 7);
        // Reblending puts a new object in place, so comparing references tells whether it
        // happened.
        var square = f.Camera.currentZoomInfo;
        f.Camera.UpdateRatio(1.05f);
        Assert.Same(square, f.Camera.currentZoomInfo);
        f.Camera.UpdateRatio(1.5f);
        Assert.NotSame(square, f.Camera.currentZoomInfo);
        Assert.Equal(new Vector3(7, 7, 7), f.Camera.Transform.Position);
    }

    [Fact]
    public void A_stored_zoom_in_starts_the_battle_framed_zoomed_in_and_the_start_of_regulation_glides_to_the_players_own_end()
    {
        var settings = Path.Combine(Path.GetTempPath(), "vornel-zoom-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            var stored = new StoredSettings(settings);
            stored.SetInt(BaseWorldCamera.CAMERA_ZOOM, (int)Z.ZoomIn);
            // The rig reads its settings from this file, so the value has to be on disk before the
            // rig is built.
            stored.Save();
            using var rig = new BattleRig(settingsFile: settings);
            var framing = rig.Camera.currentZoomInfo.zoomInInfo;
            Assert.Equal(Z.ZoomIn, rig.Camera.ZoomStatus);
            // The camera is framed zoomed in while the machine still sits in its zoom-out state.
            // This mismatch is what lets the start of regulation begin a glide.
            Assert.IsType<CameraZoomOutIdleState>(rig.Camera.zoomMachine.GetCurrentState());
            Assert.Equal(framing.position.Y, rig.CameraPosition.Y);
            // The warm-up lasts five seconds; then the camera glides to the zoom-in framing's +x end.
            rig.Step(80, 0.1);
            Assert.IsType<CameraZoomInIdleState>(rig.Camera.zoomMachine.GetCurrentState());
            Assert.Equal(new Vector3(framing.panCenter + framing.panSize, framing.position.Y, framing.position.Z), rig.CameraPosition);
        }
        finally
        {
            // The rig is declared inside the try block, so it is disposed before its settings file
            // is deleted.
            File.Delete(settings);
        }
    }

    [Theory]
    [InlineData(Z.ZoomIn, Z.ZoomOut, false, true, true)]  // the restored status under the starting state: glides
    [InlineData(Z.ZoomIn, Z.ZoomIn, false, true, false)]  // already in a zoom-in state
    [InlineData(Z.ZoomOut, Z.ZoomOut, false, true, false)]
    [InlineData(Z.Tactical, Z.Tactical, false, true, false)]
    [InlineData(Z.ZoomIn, Z.ZoomOut, true, true, false)]  // overtime
    [InlineData(Z.ZoomIn, Z.ZoomOut, false, false, false)] // the player may not zoom
    public void The_start_of_regulation_glides_in_only_zoomed_in_outside_a_zoom_in_state_before_overtime(
        Z status, Z state, bool overtime, bool canZoom, bool glides)
    {
        using var rig = new BattleRig();
        var regulation = false;
        // Looks through each simulated tick's events. The flag only ever turns on, so the start of
        // regulation is noticed even when several ticks fall in one frame.
        void Watch(int tick)
        {
            var events = rig.Runner.GetClientUpdate(tick)?.GetEvents();
            for (var i = 0; events != null && i < events.Count; i++)
                regulation |= events[i].type == SimEventType.MatchRegulation;
        }
        rig.Stage.World.OnWorldSimulationTick += Watch;
        // Status and state are set apart from each other, since the rows tell them apart.
        rig.Camera.ZoomStatus = status;
        rig.Camera.zoomMachine.Stop();
        rig.Camera.zoomMachine.Start(Idle(rig.Camera, state), true);
        rig.Camera.PlayerCanZoom = canZoom;
        rig.Runner.SimulationContext!.isOvertime = overtime;
        // Up to ten seconds, twice the warm-up; the assert below keeps a battle that never got
        // there from passing as "no glide".
        for (var i = 0; i < 100 && !regulation; i++)
            rig.Step(1, 0.1);
        Assert.True(regulation, "the warm-up never ended");
        var glided = false;
        for (var i = 0; i < 30; i++)
        {
            rig.Step(1, 0.1);
            // Sampled every frame, because by the end of these three seconds a glide is over and
            // its state has given way to the idle one.
            glided |= rig.Camera.zoomMachine.GetCurrentState() is CameraZoomInState;
        }
        rig.Stage.World.OnWorldSimulationTick -= Watch;
        Assert.Equal(glides, glided);
        if (glides)
        {
            var framing = rig.Camera.currentZoomInfo.zoomInInfo;
            Assert.Equal(framing.panCenter + framing.panSize, rig.CameraPosition.X);
        }
    }
}
