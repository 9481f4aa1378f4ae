/*
 * Drives the camera's pan with scripted mouse and touch input and checks when a pan may start, how
 * far a drag carries the camera and how the slide after a release ends. Each test builds its own
 * CameraFixture, enters the zoomed-in framing, feeds input frame by frame and reads the pan
 * machine's state or the camera's x. Expected drag positions are worked out from the fixture
 * camera's own pointer rays through RayX and Dragged. The fixture swaps process-wide settings, so
 * the tests share the GlobalState collection, within which xUnit runs one test at a time.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Time;
using Z = Vornel.Client.Battlefield.BaseWorldCamera.ZoomState;

namespace Vornel.Tests.BattleMap;

using Vornel.Client.Battlefield;

[Collection(GlobalState.Name)]
public class CameraPanTests
{
    /// <summary>
    /// Both rays Dragged subtracts start from the same camera, so the camera's own x cancels out
    /// and only the distance between the two screen points is left.
    /// </summary>
    private static float RayX(CameraFixture f, float screenX) => f.Cam.ScreenPointToRay(new Vector2(screenX, 360)).Origin.X;

    /// <summary>The camera x a drag from 640 to <paramref name="to"/> gives from <paramref name="start"/>, clamped to the zoom-in range.</summary>
    private static float Dragged(CameraFixture f, float start, float to) =>
        Math.Clamp(start - (RayX(f, to) - RayX(f, 640)) * 20f, -90f, 110f);

    [Theory]
    [InlineData(Z.ZoomIn, false, true)]
    [InlineData(Z.ZoomOut, false, false)]
    [InlineData(Z.Tactical, false, false)]
    [InlineData(Z.ZoomIn, true, false)]   // the press begins on the HUD
    public void A_left_press_pans_only_zoomed_in_and_off_the_hud(Z status, bool onHud, bool pans)
    {
        using var f = new CameraFixture();
        if (onHud)
            UiHost.Box("hud", f.Ui.Canvas(), 540, 260, 200, 200);
        f.EnterZoomedIn();
        // Only the status is overwritten; the zoom machine stays in its zoomed-in state, so the
        // rows differ by what the status reads.
        f.Camera.ZoomStatus = status;
        f.Step();
        f.Backend.SetMouse(new Vector2(640, 360));
        f.Backend.SetMouseButton(0, true);
        f.Step();
        Assert.Equal(pans, f.Camera.panMachine.GetCurrentState() is CameraPanState);
    }

    [Fact]
    public void A_drag_moves_the_camera_by_the_pointer_rays_within_the_pan_range_and_its_release_fades_out()
    {
        using var f = new CameraFixture();
        f.EnterZoomedIn();
        f.Ui.Mouse(640, 360, held: true);
        Assert.IsType<CameraPanState>(f.Camera.panMachine.GetCurrentState());
        // The view is turned 180 degrees about y, so a pointer moving right sees its ray's x fall
        // and the camera's x rise.
        f.Ui.Mouse(700, 360, held: true);
        var x1 = Dragged(f, 10, 700);
        Assert.Equal(x1, f.Camera.Transform.Position.X, 3);
        // Far to the right: the view follows the pointer, so the camera goes to +x (the screen's left) and stops at the range's end.
        f.Ui.Mouse(2000, 360, held: true);
        Assert.Equal(110f, f.Camera.Transform.Position.X);
        // Back from beyond the end, the camera is at once where a direct drag to 690 would put it:
        // the drag is measured from the press point and the x of 10 held there, not added up from
        // clamped steps.
        f.Ui.Mouse(690, 360, held: true);
        Assert.Equal(Dragged(f, 10, 690), f.Camera.Transform.Position.X, 3);
        f.Ui.Mouse(700, 360, held: true);
        var x2 = f.Camera.Transform.Position.X;
        // The last 10 pixels of the drag are the speed that the release hands to the fade-out.
        // Both points lie inside the range, so the clamp does not shorten it.
        var step = Dragged(f, 10, 700) - Dragged(f, 10, 690);
        Assert.True(step > 1f);

        // After the release the last step repeats each frame, shrinking by 50 a second (0.1 a frame of 2 ms).
        f.Ui.Mouse(700, 360, held: false, dt: 0.002);
        Assert.IsType<CameraPanFadeOutState>(f.Camera.panMachine.GetCurrentState());
        Assert.Equal(x2 + step, f.Camera.Transform.Position.X, 3);
        var frames = 1;
        while (f.Camera.panMachine.GetCurrentState() is CameraPanFadeOutState && frames < 500)
        {
            f.Step(1, 0.002);
            frames++;
        }
        Assert.IsType<CameraPanIdleState>(f.Camera.panMachine.GetCurrentState());
        // A step of 2 shrinking by 0.1 a frame is used up in about 20 frames.
        Assert.InRange(frames, (int)(step / 0.1f), (int)(step / 0.1f) + 2);
        // The shrinking steps add up to a triangle: step / 0.1 frames at half the step on average,
        // or step² / 0.2. A step of 2 slides about 20; the extra step in the upper bound allows
        // for the first, unshrunk one.
        var slid = f.Camera.Transform.Position.X - x2;
        Assert.InRange(slid, step * step / 0.2f * 0.9f, step * step / 0.2f * 1.1f + step);
    }

    [Fact]
    public void A_release_after_holding_still_ends_the_fade_out_at_once_without_moving()
    {
        using var f = new CameraFixture();
        f.EnterZoomedIn();
        f.Ui.Mouse(640, 360, held: true);
        f.Ui.Mouse(700, 360, held: true);
        // A frame without movement makes the last step zero, so the fade-out has nothing to carry
        // on and is over within the release frame.
        f.Ui.Mouse(700, 360, held: true);
        var x = f.Camera.Transform.Position.X;
        f.Ui.Mouse(700, 360, held: false);
        Assert.IsType<CameraPanIdleState>(f.Camera.panMachine.GetCurrentState());
        Assert.Equal(x, f.Camera.Transform.Position.X);
    }

    [Fact]
    public void A_fling_into_an_end_of_the_range_stops_on_it()
    {
        using var f = new CameraFixture();
        f.EnterZoomedIn();
        f.Ui.Mouse(640, 360, held: true);
        f.Ui.Mouse(500, 360, held: true);
        f.Ui.Mouse(400, 360, held: true);
        f.Ui.Mouse(400, 360, held: false, dt: 0.001);
        // At 1 ms a frame the step loses 0.05 each time, 5 over the whole loop, while 100 pixels
        // of drag give more than 10. The fade cannot run dry here, so only the range's end can
        // stop it.
        for (var i = 0; i < 100 && f.Camera.panMachine.GetCurrentState() is CameraPanFadeOutState; i++)
            f.Step(1, 0.001);
        Assert.IsType<CameraPanIdleState>(f.Camera.panMachine.GetCurrentState());
        Assert.Equal(-90f, f.Camera.Transform.Position.X);
    }

    [Fact]
    public void A_second_finger_ends_a_pan_without_fading_out()
    {
        using var f = new CameraFixture();
        f.EnterZoomedIn();
        f.Backend.SetTouches([new Touch(0, new Vector2(640, 360), Vector2.Zero, TouchPhase.Began)]);
        f.Step();
        Assert.IsType<CameraPanState>(f.Camera.panMachine.GetCurrentState());
        // The first finger moves 20 pixels in the frame the second lands, so there is a movement
        // that a fade-out could have carried on.
        f.Backend.SetTouches([
            new Touch(0, new Vector2(660, 360), Vector2.Zero, TouchPhase.Moved),
            new Touch(1, new Vector2(900, 360), Vector2.Zero, TouchPhase.Began),
        ]);
        f.Step();
        Assert.Equal(typeof(CameraPanIdleState), f.Camera.panMachine.GetCurrentState()!.GetType());
    }

    [Theory]
    [InlineData(1230f, Z.ZoomIn, -50f)]  // 50 pixels into the right edge's 100
    [InlineData(1180f, Z.ZoomIn, 0f)]    // exactly at the threshold: nothing
    [InlineData(30f, Z.ZoomIn, 70f)]
    [InlineData(640f, Z.ZoomIn, 0f)]
    [InlineData(30f, Z.ZoomOut, 0f)]
    public void A_card_dragged_near_an_edge_scrolls_the_zoomed_in_view_towards_it(float screenX, Z status, float pixels)
    {
        using var f = new CameraFixture();
        f.EnterZoomedIn();
        f.Camera.ZoomStatus = status;
        f.Step();
        var x = f.Camera.Transform.Position.X;
        f.Camera.DraggingUnits(new Vector2(screenX, 300));
        // At 1/60 s, 50 pixels past the threshold move the camera by 50 / 60 * 5, about 4.2. The
        // right edge leads to -x because of the turned view.
        Assert.Equal(x + pixels * EngineTime.DeltaTime * 5f, f.Camera.Transform.Position.X, 4);
    }

    [Fact]
    public void Edge_scrolling_may_pass_the_range_by_its_last_step_and_stops_while_a_finger_pans()
    {
        using var f = new CameraFixture();
        f.EnterZoomedIn();
        f.Camera.Transform.Position = f.Camera.Transform.Position with { X = 109.9f };
        f.Step();
        // At the very edge the step is 100 / 60 * 5, about 8.3, so the camera goes from 109.9 to
        // about 118.2 without being clamped.
        f.Camera.DraggingUnits(new Vector2(0, 300));
        Assert.True(f.Camera.Transform.Position.X > 110f);
        f.Camera.DraggingUnits(new Vector2(0, 300));
        var stopped = f.Camera.Transform.Position.X;
        Assert.True(stopped > 110f);
        // Back at 0 the range no longer stands in the way, so only the pan under the held button
        // can keep the view still.
        f.Camera.Transform.Position = f.Camera.Transform.Position with { X = 0 };
        f.Ui.Mouse(640, 360, held: true);
        f.Camera.DraggingUnits(new Vector2(0, 300));
        Assert.Equal(0f, f.Camera.Transform.Position.X);
    }
}
