/*
 * Checks the AR controller directly, without the placement screen: which machines are offered AR,
 * where the board lands, and how a pose is saved, set aside and restored. Most tests build an
 * ArTableFixture, aim the camera pivot, step some frames so that the hit test and the focus square
 * catch up, and then read the board's transform or the controller's fields. A pose can be saved
 * after a hit has been found, so the order of aiming, stepping and saving matters.
 */
using System.Numerics;
using Vornel.Engine.Platform;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;

namespace Vornel.Tests.Ar;

using Vornel.Client.Battlefield;
using Vornel.Client.Ui.Ar;

/// <summary>The virtual table's placement: the hit test, the focus square, saving, recalibrating and the arrow.</summary>
[Collection(GlobalState.Name)]
public class ArPlacementTests
{
    /// <summary>
    /// The third row has the table switched on but no window, and that alone turns the answer into
    /// NotCapable.
    /// </summary>
    [Theory]
    [InlineData(true, false, ArAvailability.SupportedInstalled)]
    [InlineData(false, false, ArAvailability.NotCapable)]
    [InlineData(true, true, ArAvailability.NotCapable)]
    public void The_desktop_offers_ar_only_with_the_virtual_table_on_and_a_window(bool on, bool headless, ArAvailability expected)
    {
        using var ui = new UiHost();
        var support = new DesktopArSupport(on, () => headless);
        // Starts as null, so a callback that has not run within the two frames fails the
        // comparison instead of passing by accident.
        ArAvailability? answer = null;
        support.CheckAvailability(a => answer = a);
        ui.Step(2);
        Assert.Equal(expected, answer);
        Assert.Equal(expected == ArAvailability.SupportedInstalled, support.Session != null);
    }

    [Fact]
    public void The_stored_developer_switch_turns_the_virtual_table_on()
    {
        // The fixture swaps in stored settings backed by a temporary file, so the switch written
        // below does not reach the settings used by other tests.
        using var f = new ArTableFixture(place: false);
        var support = new DesktopArSupport(false, () => false);
        Assert.False(support.Supported);
        StoredSettings.Current.SetInt(DesktopArSupport.VIRTUAL_TABLE_KEY, 1);
        // The same support object changes its answer, so the stored switch is read when Supported
        // is asked and not just once in the constructor.
        Assert.True(support.Supported);
    }

    [Fact]
    public void Placing_finds_the_table_top_under_the_screen_centre_and_the_board_follows_it_facing_the_player()
    {
        using var f = new ArTableFixture();
        Assert.True(f.Controller.placingWorld);
        // Aim writes the pivot directly; the hit test sees the new view in the steps that follow.
        f.Aim(0.3f, -0.2f, yaw: 30);
        f.Step(2);
        Assert.Equal(FocusSquare.FocusState.Found, f.Controller.focusSquare!.SquareState);
        Assert.Equal(0.3f, f.Board.Position.X, 3);
        Assert.Equal(VirtualTableSession.TABLE_HEIGHT, f.Board.Position.Y, 3);
        Assert.Equal(-0.2f, f.Board.Position.Z, 3);
        // The camera looks along yaw 30 and the board faces back at it: 30 + 180 = 210 degrees.
        Assert.Equal(210f, f.Board.EulerAngles.Y, 1);
        Assert.True(f.Board.SceneObject.ActiveSelf);
        // The scale grows with the distance between camera and board, so it has to be compared
        // with the distance measured after the board has moved.
        var distance = Vector3.Distance(f.Board.Position, f.Device.Transform.Position);
        Assert.Equal(ARControllerTemplate.PLACING_SCALE_FACTOR * distance, ArContentScale.Instance!.ContentScale, 5);
        // Off the table's rectangle there is nothing to hit (no feature points): the board is hidden again.
        f.Rig.currentPanSize = new Vector2(5, 5);
        f.Aim(1.2f, 0);
        f.Step();
        Assert.Equal(FocusSquare.FocusState.Finding, f.Controller.focusSquare.SquareState);
        Assert.False(f.Board.SceneObject.ActiveSelf);
    }

    // The view the placement starts on, at a wide and a square screen, then the wheel turned all the way out and in.
    [Theory]
    [InlineData(1280, 720, 0)]
    [InlineData(800, 600, 0)]
    [InlineData(1280, 720, 100)]
    [InlineData(1280, 720, -100)]
    public void The_placement_shows_the_whole_board_and_both_bases_however_the_wheel_turns(int width, int height, int wheel)
    {
        using var f = new ArTableFixture(width: width, height: height);
        f.Step(2);
        // The wheel turn is queued as input and takes effect during the steps below. A value of 0
        // keeps the starting view, while 100 and -100 push the zoom to its ends.
        f.Backend.SetMouse(new Vector2(width / 2f, height / 2f));
        f.Backend.Scroll(new Vector2(0, wheel));
        f.Step(3);
        Assert.Equal(FocusSquare.FocusState.Found, f.Controller.focusSquare!.SquareState);
        var placer = f.Controller.placerHelper!;
        var points = new List<(string what, Vector3 at)>();
        foreach (var x in new[] { -330f, 330f })
        foreach (var z in new[] { -230f, 230f })
            points.Add(($"the board's corner ({x}, {z})", f.Board.TransformPoint(new Vector3(x, 0, z))));
        // Both base points are taken 40 units above the base's own origin, so the check covers
        // some height and not just the ground.
        points.Add(("the player's base", placer.playerBase!.TransformPoint(new Vector3(0, 40, 0))));
        points.Add(("the opponent's base", placer.opponentBase!.TransformPoint(new Vector3(0, 40, 0))));
        foreach (var (what, at) in points)
        {
            // A positive Z means the point is in front of the camera. The 3 percent margin keeps
            // it off the edge, which is about 38 pixels at a width of 1280.
            var v = f.Content.WorldToViewportPoint(at);
            Assert.True(v.Z > 0 && v.X is > 0.03f and < 0.97f && v.Y is > 0.03f and < 0.97f, $"{what} is at {v} of the view");
        }
    }

    [Fact]
    public void Saving_anchors_the_board_where_it_stands_recalibrating_sets_the_pose_aside_and_cancelling_puts_it_back()
    {
        using var f = new ArTableFixture(place: false);
        // Placing begins here without a frame in between, so no hit exists yet when the next call
        // tries to save.
        f.Controller.StartAR(true, null);
        // No hit since placing began: saving does nothing.
        f.Controller.SavetWorldTransform();
        Assert.False(ARController.IsArPositionSet);
        f.Aim(0.2f, 0.1f);
        f.Step();
        f.Controller.SavetWorldTransform();
        Assert.True(ARController.IsArPositionSet);
        Assert.False(f.Controller.placingWorld);
        var saved = f.Controller.savedWorldPosition!.Value;
        // Saving makes the board a child of the anchor, and the anchor itself stands at the saved
        // position.
        Assert.Same(f.Controller.anchor!.Transform, f.Board.Parent);
        Assert.Equal(saved, f.Controller.anchor.Transform.Position);

        // Recalibrating clears the saved pose, so IsArPositionSet turns false, and keeps the old
        // one for a cancel. The board follows the aim again in the meantime.
        f.Controller.RecalibrateAR();
        Assert.False(ARController.IsArPositionSet);
        f.Aim(-0.3f, 0);
        f.Step();
        Assert.NotEqual(saved.X, f.Board.Position.X, 3);
        // Cancelling restores both the saved value and the board's actual position, and it ends
        // placing.
        f.Controller.CancelRecalibrateAR();
        Assert.Equal(saved, f.Controller.savedWorldPosition);
        Assert.Equal(saved, f.Board.Position);
        Assert.False(f.Controller.placingWorld);
        // A second cancel has nothing kept to restore.
        f.Controller.savedWorldPosition = null;
        f.Controller.CancelRecalibrateAR();
        Assert.Null(f.Controller.savedWorldPosition);
    }

    [Fact]
    public void Starting_with_a_saved_pose_does_not_place_and_the_arrow_points_at_the_map_once_it_leaves_the_view()
    {
        using var f = new ArTableFixture(place: false);
        var map = new SceneObject("Map");
        // Position and rotation are both set before StartAR, whose first argument is false here:
        // the controller takes up the stored pose instead of searching for one.
        f.Controller.savedWorldPosition = new Vector3(0, VirtualTableSession.TABLE_HEIGHT, 0);
        f.Controller.savedWorldRotation = Quaternion.Identity;
        try
        {
            f.Controller.StartAR(false, null);
            f.Step();
            Assert.False(f.Controller.placingWorld);
            Assert.True(f.Controller.shadowPlane!.SceneObject.ActiveSelf);
            var arrow = f.Controller.offscreenArrow!;
            arrow.target = map.Transform;
            // On the saved position the target lies within the view, so the arrow stays disabled.
            map.Transform.Position = f.Controller.savedWorldPosition.Value;
            f.Step(2);
            Assert.False(arrow.arrow!.Enabled);
            // Far to the right and low, out of the content camera's view: the arrow shows toward the right edge, on the
            // near plane, kept above the bottom fifth.
            map.Transform.Position = new Vector3(8000, -3000, 0);
            f.Step(2);
            Assert.True(arrow.arrow.Enabled);
            var viewport = f.Device.WorldToViewportPoint(arrow.Transform.Position);
            Assert.InRange(viewport.Y, 0.2f - 1e-3f, 1f);
            Assert.InRange(viewport.X, 0.75f, 1f);
            // The arrow sits 0.001 beyond the near plane, because exactly on the plane it could be
            // clipped.
            Assert.Equal(f.Device.Near + 0.001f, arrow.Transform.LocalPosition.Z, 5);
        }
        finally
        {
            // The map object was made by the test and is not destroyed by the fixture's disposal,
            // so it is removed here even when an assertion fails.
            SceneObject.Destroy(map);
        }
    }
}
