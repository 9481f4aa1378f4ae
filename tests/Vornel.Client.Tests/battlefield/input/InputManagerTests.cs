/*
 * Plays a simulated mouse against boxes in front of a camera and checks which input hooks reach
 * them, and in what order. Each test builds a Rig, places boxes with Box and moves the pointer
 * frame by frame with Mouse. A Probe logs the hooks it receives, while the Rig's Events list logs
 * the input manager's own events, so the two can be compared. UI boxes laid over the same spot
 * show when the HUD takes the pointer away from the world.
 */
using System.Numerics;
using Vornel.Engine.Physics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Tests.BattleMap;

using Vornel.Client.Battlefield;

[Collection(GlobalState.Name)]
public class InputManagerTests
{
    /// <summary>Notes every hook it gets, with the object hit.</summary>
    private sealed class Probe : InputBehaviour
    {
        public readonly List<string> log = new();

        protected override void OnInputMouseUpAsButton(RayHit hit) => log.Add("tap " + hit.Object.Name);
        protected override void OnInputMouseDownAsButton(RayHit hit) => log.Add("down " + hit.Object.Name);
        protected override void OnInputMouseDrag(RayHit hit) => log.Add("drag " + hit.Object.Name);
        protected internal override void OnInputMouseUpAfterDrag(RayHit hit) => log.Add("up after drag " + hit.Object.Name);
        /// <summary>
        /// Long press and exit come without a hit, so their log entries carry no object name.
        /// </summary>
        protected internal override void OnInputLongPress() => log.Add("long press");
        protected internal override void OnInputMouseExit() => log.Add("exit");
    }

    /// <summary>A camera at the origin looking along +z, over the middle of a 1280 x 720 screen.</summary>
    private sealed class Rig : System.IDisposable
    {
        public readonly UiHost Ui = new();
        public readonly InputManager Input;
        public readonly List<string> Events = new();

        /// <summary>
        /// The camera keeps its default place, so the pixel (640, 360) looks straight down the z
        /// axis. The handlers are attached before a test runs its first frame, so no event goes
        /// unrecorded.
        /// </summary>
        public Rig()
        {
            var cameraObject = new SceneObject("Camera");
            var cam = cameraObject.AddComponent<Camera>();
            cam.IsPrimary = true;
            Input = cameraObject.AddComponent<InputManager>();
            Input.onMouseDownNotOverUi += () => Events.Add("down not over UI");
            Input.onMouseUpNotOverUi += () => Events.Add("up not over UI");
            Input.onModeChanged += () => Events.Add("mode");
        }

        /// <summary>A box of side 20 on the middle ray at depth z, with a probe on itself or on a child.</summary>
        public (SceneObject box, Probe? probe) Box(string name, float z, bool probe = true, bool onChild = false)
        {
            var obj = new SceneObject(name);
            obj.Transform.Position = new Vector3(0, 0, z);
            obj.AddComponent<BoxCollider>().Size = new Vector3(20, 20, 20);
            Probe? p = null;
            // With onChild the collider stays on the box and the probe sits below it, which checks
            // that a hit finds a behaviour deeper in the hierarchy.
            if (probe)
                p = onChild ? new SceneObject(name + " child", obj.Transform).AddComponent<Probe>() : obj.AddComponent<Probe>();
            return (obj, p);
        }

        /// <summary>
        /// The row is fixed at the middle of the screen, so only x decides what is hit. A press
        /// needs a frame with held true and a release a later one with held false; dt is the length
        /// of that frame in seconds.
        /// </summary>
        public void Mouse(float x, bool held, double dt = 1.0 / 60) => Ui.Mouse(x, 360, held, dt);

        public void Dispose() => Ui.Dispose();
    }

    /// <summary>
    /// The limit itself counts as a drag: 24.9 pixels still taps, 25 does not. Both release points
    /// lie on the box, whose front face reaches about 69 pixels from the middle, so only the
    /// distance moved makes the difference.
    /// </summary>
    [Theory]
    [InlineData(24.9f, "tap box")]
    [InlineData(25f, "up after drag box")]
    public void A_release_within_25_pixels_is_a_tap_and_at_25_pixels_a_release_after_a_drag(float dx, string release)
    {
        using var r = new Rig();
        var (_, probe) = r.Box("box", 100);
        r.Mouse(640, true);
        r.Mouse(640 + dx, false);
        Assert.Equal(new[] { "down box", release }, probe!.log);
        Assert.Equal(new[] { "down not over UI", "up not over UI" }, r.Events);
    }

    [Fact]
    public void A_drag_and_its_release_go_to_whatever_is_under_the_pointer_at_that_moment()
    {
        using var r = new Rig();
        var (_, near) = r.Box("near", 100);
        var (other, otherProbe) = r.Box("other", 100);
        other.Transform.Position = new Vector3(60, 0, 100);
        // Screen x of the other box's centre. Half the height over tan 30° is 360 / 0.577, about
        // 623.5 pixels, so 60 units aside at depth 100 gives 640 + 0.6 * 623.5, about 1014. The
        // near box ends about 69 pixels from the middle, so the pointer has left it by then.
        var right = r.Ui.Backend.Width / 2f + 60f / 100f * (r.Ui.Backend.Height / 2f) / MathF.Tan(30f * MathF.PI / 180f);
        r.Mouse(640, true);
        r.Mouse(right, true);
        r.Mouse(right, false);
        Assert.Equal(new[] { "down near", "exit" }, near!.log);
        Assert.Equal(new[] { "drag other", "up after drag other" }, otherProbe!.log);
    }

    [Fact]
    public void A_press_and_its_release_in_one_frame_deliver_only_the_press()
    {
        using var r = new Rig();
        var (_, probe) = r.Box("box", 100);
        r.Mouse(640, false);
        // Press and release both fall within the next frame. The second step shows that the
        // release is not delivered a frame late either.
        r.Ui.Backend.Tap(0);
        r.Ui.Step();
        r.Ui.Step();
        Assert.Equal(new[] { "down box" }, probe!.log);
        Assert.Equal(new[] { "down not over UI" }, r.Events);
    }

    [Fact]
    public void A_hold_long_presses_once_and_its_release_is_still_a_tap()
    {
        using var r = new Rig();
        var (_, probe) = r.Box("box", 100);
        r.Mouse(640, true);
        // Thirty frames of 0.02 s hold the button for 0.6 s more without moving. The long press
        // must appear once in that time, not once per frame, and must not turn the release into
        // something other than a tap.
        for (var i = 0; i < 30; i++)
            r.Mouse(640, true, 0.02);
        r.Mouse(640, false);
        Assert.Equal(new[] { "down box", "long press", "tap box" }, probe!.log);
    }

    [Fact]
    public void The_nearest_collider_answers_unless_its_input_is_off_and_a_collider_without_input_blocks()
    {
        using var r = new Rig();
        var (_, far) = r.Box("far", 200);
        // The probe is on a child here, yet the log says "near" and not "near child": the hit
        // names the object that owns the collider.
        var (_, near) = r.Box("near", 100, onChild: true);
        r.Mouse(640, true);
        r.Mouse(640, false);
        Assert.Equal(new[] { "down near", "tap near" }, near!.log);

        // Switching the behaviour's input off leaves its collider in place, but the ray now passes
        // on to the far box.
        near.enableInput = false;
        r.Mouse(640, true);
        r.Mouse(640, false);
        Assert.Equal(new[] { "down far", "tap far" }, far!.log);

        // The wall has a collider and no behaviour at all. Unlike a behaviour that is switched
        // off, it stops the ray, so the far log stays at its two earlier entries.
        r.Box("wall", 50, probe: false);
        r.Mouse(640, true);
        r.Mouse(640, false);
        Assert.Equal(2, far.log.Count);
    }

    [Fact]
    public void With_a_focus_only_that_object_receives_input_even_behind_a_nearer_one()
    {
        using var r = new Rig();
        var (farBox, far) = r.Box("far", 200);
        var (_, near) = r.Box("near", 100);
        // The focus is set on the box object, and the nearer box no longer blocks the ray. After
        // UnFocus the nearest collider answers again.
        r.Input.FocusOnObject(farBox);
        r.Mouse(640, true);
        r.Mouse(640, false);
        Assert.Equal(new[] { "down far", "tap far" }, far!.log);
        Assert.Empty(near!.log);
        r.Input.UnFocus();
        r.Mouse(640, true);
        Assert.Equal(new[] { "down near" }, near.log);
    }

    [Theory]
    [InlineData(SceneObject.UNTAGGED, false)]
    [InlineData(InputManager.IGNORE_UI_IS_OVER_TAG, true)]
    public void A_press_on_the_hud_reaches_no_world_object_unless_the_hud_is_tagged_to_be_ignored(string tag, bool reaches)
    {
        using var r = new Rig();
        var (_, probe) = r.Box("box", 100);
        // The HUD box covers x 540 to 740 and y 260 to 460, so the pointer at (640, 360) is over
        // it and over the world box at once. Only the tag differs between the two cases.
        UiHost.Box("hud", r.Ui.Canvas(), 540, 260, 200, 200).Tag = tag;
        r.Mouse(640, false);
        Assert.Equal(!reaches, r.Input.UiIsOver());
        r.Mouse(640, true);
        r.Mouse(640, false);
        Assert.Equal(reaches, probe!.log.Count == 2);
        Assert.Equal(reaches ? 2 : 0, r.Events.Count);
    }

    [Fact]
    public void Ui_opening_under_the_pointer_in_reaction_to_a_press_exits_the_pressed_object_and_takes_the_rest_of_the_hold()
    {
        using var r = new Rig();
        var (_, probe) = r.Box("box", 100);
        var canvas = r.Ui.Canvas();
        // The bubble opens inside the press handler, after the press has already reached the box.
        // The next frame finds UI under the pointer and sends one exit; the later moves to 700,
        // still over both bubble and box, and the release add nothing.
        probe!.OnMouseDown += () => UiHost.Box("bubble", canvas, 540, 260, 200, 200);
        r.Mouse(640, true);
        r.Mouse(640, true);
        r.Mouse(700, true);
        r.Mouse(700, true);
        r.Mouse(700, false);
        Assert.Equal(new[] { "down box", "exit" }, probe.log);
        Assert.True(r.Input.uiIsOver);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Ui_exclusive_mode_and_screenshot_mode_keep_the_world_deaf(bool exclusive, bool screenshot)
    {
        using var r = new Rig();
        var (_, probe) = r.Box("box", 100);
        r.Input.mode = exclusive ? InputManager.Mode.UIExclusive : InputManager.Mode.Game;
        // Assigning the mode it already has must not raise the event again, so the exclusive case
        // expects a single "mode". In the other case the mode is Game from the start and no event
        // is expected.
        r.Input.mode = r.Input.mode;
        r.Input.screenshotMode = screenshot;
        r.Mouse(640, true);
        r.Mouse(640, false);
        Assert.Empty(probe!.log);
        Assert.Equal(exclusive ? new[] { "mode" } : Array.Empty<string>(), r.Events);
    }

    [Fact]
    public void The_pointer_leaving_the_collider_exits_the_behaviour_while_its_input_is_on()
    {
        using var r = new Rig();
        var (_, probe) = r.Box("box", 100);
        r.Mouse(640, false);
        r.Mouse(1200, false);
        // The first pass on and off the box logs the exit. The second makes the same moves with
        // input off and must leave the log at that one entry.
        probe!.enableInput = false;
        r.Mouse(640, false);
        r.Mouse(1200, false);
        Assert.Equal(new[] { "exit" }, probe.log);
    }
}
