/*
 * Pins down the order of work inside one engine frame. Components, a draw pass and a host event
 * add words to a shared list as they are called, and the tests compare that list after stepping
 * the host. The headless backend supplies the mouse, counts drawn frames and lists the cameras of
 * the last one. Other tests use the same means to follow undrawn frames, cameras switched off at
 * the end of a frame, and visibility notices.
 */
using System.Collections;
using System.Numerics;
using Vornel.Engine.Physics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Tests.Rendering;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests;

public class FrameOrderTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly List<string> _log = new();

    public void Dispose() => _t.Dispose();

    private sealed class Probe : Component, IColliderPointerHandler, IVisibilityListener
    {
        /// <summary>
        /// Has to be set before the first step, because the callbacks write to it without a null
        /// check.
        /// </summary>
        public List<string> Log = null!;
        /// <summary>
        /// While true, the next Update starts one run of Waits and clears the flag; setting it
        /// again asks for one more run.
        /// </summary>
        public bool StartRoutines = true;

        protected override void Update()
        {
            Log.Add("update");
            if (!StartRoutines)
                return;
            StartRoutines = false;
            StartRoutine(Waits());
        }

        private IEnumerator Waits()
        {
            // Started in Update, the routine pauses here until the following frame, where it
            // resumes between the update and the late update.
            yield return null;
            Log.Add("frame wait");
            yield return FrameWaits.EndOfFrame;
            // The camera count is read at this moment, so the logged number shows that the frame's
            // drawing was already over.
            Log.Add($"end of frame after {RenderStats.CamerasDrawn} cameras");
            MadeAtTheEnd = new SceneObject("made at the end");
            SceneObject.Destroy(MadeAtTheEnd);
        }

        public SceneObject? MadeAtTheEnd;

        protected override void LateUpdate() => Log.Add("late update");
        protected override void OnDestroy() => Log.Add("destroyed");
        public void OnColliderPointerDown() => Log.Add("pointer down");
        public void OnCameraVisibilityGained() => Log.Add("visible");
    }

    private sealed class DrawProbe(List<string> log) : IDrawPass
    {
        /// <summary>
        /// One past the camera renderer, so that "draw" is logged once the cameras have had their
        /// turn.
        /// </summary>
        public int Order => CameraRenderer.ORDER + 1;
        public void Draw(IDrawContext context) => log.Add("draw");
    }

    [Fact]
    public void One_frame_runs_pointer_events_updates_routines_drawing_notices_then_end_of_frame_steps()
    {
        var cam = SceneKit.Camera(new Vector3(0, 0, -10), Vector3.Zero);
        cam.IsPrimary = true;
        var target = SceneKit.Camera(new Vector3(0, 0, -10), Vector3.Zero, name: "card camera");
        target.Target = new RenderTexture(64, 64);
        var obj = SceneKit.Object("probe", MeshPrimitives.Cube(2), Vector3.Zero, SceneKit.Toon(Color.White)).SceneObject;
        obj.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        var probe = obj.AddComponent<Probe>();
        probe.Log = _log;
        _t.Host.AddDrawPass(new DrawProbe(_log));
        _t.Host.FrameEnded += () => _log.Add("frame ended");
        // The pointer must lie over the cube that the primary camera looks at, or the press would
        // reach no collider.
        _t.Backend.SetMouse(new Vector2(640, 360));

        _t.Step();
        _t.Backend.SetMouseButton(0, true);
        _t.Step();
        // The first line is frame one, where the routine only starts, and the second is frame two.
        // "visible" appears once, since the cube stays in view and nothing is gained the second
        // time. The press set between the steps is delivered before that frame's update.
        Assert.Equal(
        [
            "update", "late update", "draw", "visible", "frame ended",
            "pointer down", "update", "frame wait", "late update", "draw", "end of frame after 2 cameras", "frame ended",
        ], _log);
        // What the end-of-frame step destroyed went before the frame ended.
        Assert.True(probe.MadeAtTheEnd!.IsDestroyed);

        // Destroyed in the frame's destruction pass, after the late updates: its routine never resumes.
        _log.Clear();
        probe.StartRoutines = true;
        SceneObject.Destroy(obj);
        _t.Step();
        Assert.Equal(["update", "late update", "destroyed", "draw", "frame ended"], _log);
    }

    [Fact]
    public void Undrawn_frames_run_all_but_the_drawing_its_notices_and_the_present_and_a_screenshot_draws_its_frame()
    {
        SceneKit.Camera(new Vector3(0, 0, -10), Vector3.Zero).IsPrimary = true;
        var probe = SceneKit.Object("probe", MeshPrimitives.Cube(2), Vector3.Zero, SceneKit.Toon(Color.White)).SceneObject
            .AddComponent<Probe>();
        probe.Log = _log;
        // Keeps the routine's entries out of the log, which here concerns drawing only.
        probe.StartRoutines = false;
        _t.Host.AddDrawPass(new DrawProbe(_log));
        _t.Host.FrameEnded += () => _log.Add("frame ended");
        _t.Host.DrawsFrames = false;
        _t.Step(2);
        Assert.Equal(["update", "late update", "frame ended", "update", "late update", "frame ended"], _log);
        Assert.Equal(0, _t.Backend.FramesDrawn);

        _log.Clear();
        // The request makes just the next frame draw: of the two steps that follow, the first logs
        // "draw" and "visible" and the second is undrawn again. Visibility is worked out by
        // drawing, so no notice came earlier.
        _t.Host.RequestScreenshot(Path.Combine(Path.GetTempPath(), $"vornel-undrawn-{Guid.NewGuid():N}.png"));
        _t.Step(2);
        Assert.Equal(["update", "late update", "draw", "visible", "frame ended", "update", "late update", "frame ended"], _log);
        Assert.Equal(1, _t.Backend.FramesDrawn);
        Assert.Single(_t.Backend.Screenshots);
    }

    [Fact]
    public void A_camera_switched_off_at_the_end_of_a_frame_draws_in_that_frame_and_not_the_next()
    {
        var main = SceneKit.Camera(new Vector3(0, 0, -10), Vector3.Zero, name: "main");
        var card = SceneKit.Camera(new Vector3(0, 0, -10), Vector3.Zero, name: "card");
        card.Target = new RenderTexture(256, 64);
        card.Viewport = new Rect(0.25f, 0, 0.25f, 1);
        card.Enabled = false;
        var owner = new SceneObject("slot").AddComponent<Probe>();
        owner.Log = _log;
        owner.StartRoutines = false;
        _t.Step();

        // Frame N: the slot camera goes on and a step waits for the end of the frame to switch it off.
        card.Enabled = true;
        // Stays -1 if the routine never reaches its end-of-frame step, which a count of cameras
        // cannot be mistaken for.
        var drawnAtEnd = -1;
        IEnumerator SwitchOff()
        {
            yield return FrameWaits.EndOfFrame;
            drawnAtEnd = _t.Backend.LastFrameCameras.Count;
            card.Enabled = false;
        }
        owner.StartRoutine(SwitchOff());
        _t.Step();
        Assert.Equal(2, drawnAtEnd);
        // The card camera, which draws into a texture, comes before the main one. It is still
        // listed although the routine has switched it off by now.
        Assert.Equal([card, main], _t.Backend.LastFrameCameras.Select(c => c.Pass.Camera));
        _t.Step();
        Assert.Equal([main], _t.Backend.LastFrameCameras.Select(c => c.Pass.Camera));
    }

    [Fact]
    public void Visibility_is_gained_and_lost_as_a_camera_turns_and_when_it_is_switched_off()
    {
        var cam = SceneKit.Camera(Vector3.Zero, new Vector3(0, 0, 10));
        var ahead = SceneKit.Object("ahead", MeshPrimitives.Cube(1), new Vector3(0, 0, 10), SceneKit.Toon(Color.White));
        var right = SceneKit.Object("right", MeshPrimitives.Cube(1), new Vector3(10, 0, 0), SceneKit.Toon(Color.White));
        var log = new List<string>();
        foreach (var r in new[] { ahead, right })
        {
            var listener = r.SceneObject.AddComponent<Listener>();
            listener.Log = log;
        }
        // The camera looks along +z, so the cube at (10, 0, 0) lies 90 degrees to the side and
        // gets no notice, not even a "lost", as it was never seen.
        _t.Step();
        Assert.Equal(["ahead gained"], log);
        Assert.True(ahead.IsVisible);
        Assert.False(right.IsVisible);

        cam.Transform.LookAt(new Vector3(10, 0, 0));
        _t.Step();
        // Both changes happen in one frame, with the loss reported before the gain.
        Assert.Equal(["ahead gained", "ahead lost", "right gained"], log);
        Assert.Equal(1, RenderStats.Culled);

        // A renderer on a layer the camera leaves out is not seen; nor is anything once the camera is off.
        right.SceneObject.Layer = 9;
        // All bits set except bit 9, so the camera draws every layer but the one just given to the
        // cube.
        cam.CullingMask = new LayerMask(~(1 << 9));
        _t.Step();
        Assert.Equal("right lost", log[^1]);
        cam.CullingMask = LayerMask.Everything;
        // With the full mask back the cube is gained again; this is needed so that switching the
        // camera off has something to lose.
        _t.Step();
        cam.Enabled = false;
        _t.Step();
        Assert.Equal(["right gained", "right lost"], log[^2..]);
        Assert.False(right.IsVisible);
    }

    private sealed class Listener : Component, IVisibilityListener
    {
        public List<string> Log = null!;
        /// <summary>
        /// Both objects write to one list, so the name tells their entries apart.
        /// </summary>
        public void OnCameraVisibilityGained() => Log.Add($"{Name} gained");
        public void OnCameraVisibilityLost() => Log.Add($"{Name} lost");
    }
}
