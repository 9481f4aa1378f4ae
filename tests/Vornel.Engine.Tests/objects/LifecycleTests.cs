/*
 * Pins the order and timing of component callbacks across frames. Recorder components write
 * "name:Callback" entries to one list, shared through a static that the constructor sets and
 * Dispose resets. Make creates an object that wakes at once, Step runs the frame, and Take hands
 * over the entries so far and empties the list, so an assertion covers only what happened since
 * the previous Take. The time test reads EngineTime instead, and the waking test measures
 * allocated bytes with two components of its own.
 */
namespace Vornel.Engine.Tests;

using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Engine.Scenes;
using Vornel.Engine.Time;

public class LifecycleTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly List<string> _log = new();

    /// <summary>
    /// Set before a test makes its first Recorder, because Awake is logged as soon as the component
    /// is added.
    /// </summary>
    public LifecycleTests() => Recorder.Shared = _log;

    public void Dispose()
    {
        Recorder.Shared = null;
        _t.Dispose();
    }

    /// <summary>
    /// The object's name is the one seen in the log. Unless the parent is inactive, Awake and
    /// OnEnable have run when this returns, so an OnStart or OnUpdate set by the caller is still in
    /// time for the next Step.
    /// </summary>
    private static Recorder Make(string name, Transform? parent = null) =>
        new SceneObject(name, parent).AddComponent<Recorder>();

    private List<string> Take()
    {
        // Copied first, because the recorders go on writing to the same list and Clear would empty
        // the result too.
        var copy = _log.ToList();
        _log.Clear();
        return copy;
    }

    [Fact]
    public void Callbacks_run_in_lifecycle_order_across_frames()
    {
        Make("a");
        Make("b");
        Assert.Equal(["a:Awake", "a:OnEnable", "b:Awake", "b:OnEnable"], Take());

        _t.Step();
        // Each phase runs through all objects before the next begins, in order of creation, and
        // Start comes only in the first frame.
        Assert.Equal(["a:Start", "b:Start", "a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate"], Take());

        _t.Step();
        Assert.Equal(["a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate"], Take());
    }

    [Fact]
    public void Object_created_during_an_update_starts_on_the_next_frame()
    {
        var spawner = Make("spawner");
        spawner.OnUpdate = r =>
        {
            // True only in the second Step, so one child is made, in the middle of the updates. It
            // wakes inside Make, but this frame's starts are over, so its Start waits for the
            // next.
            if (EngineTime.FrameCount == 2)
                Make("child");
        };
        _t.Step();
        Take();

        _t.Step();
        Assert.Equal(["spawner:Update", "child:Awake", "child:OnEnable", "spawner:LateUpdate"], Take());

        _t.Step();
        Assert.Equal(["child:Start", "spawner:Update", "child:Update", "spawner:LateUpdate", "child:LateUpdate"], Take());
    }

    [Fact]
    public void Object_created_in_a_start_starts_in_the_same_frame()
    {
        var a = Make("a");
        // Here the starts are still running, so b is picked up in the same pass and joins this
        // frame's updates.
        a.OnStart = _ => Make("b");
        Take();
        _t.Step();
        Assert.Equal(["a:Start", "b:Awake", "b:OnEnable", "b:Start", "a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate"], Take());
    }

    [Fact]
    public void Destroyed_during_its_own_update_lives_to_the_end_of_the_frame()
    {
        var a = Make("a");
        var other = Make("other");
        // Destroy only marks the object: a still gets its LateUpdate, and its teardown follows the
        // last LateUpdate of the frame.
        a.OnUpdate = r => SceneObject.Destroy(r.SceneObject);
        Take();
        _t.Step();
        Assert.Equal(
            ["a:Start", "other:Start", "a:Update", "other:Update", "a:LateUpdate", "other:LateUpdate", "a:OnDisable", "a:OnDestroy"],
            Take());
        Assert.True(a.IsDestroyed);
        Assert.True(a.SceneObject.IsDestroyed);
        Assert.False(a.SceneObject.ActiveInHierarchy);
        Assert.Null(SceneManager.FindRootObject("a"));

        _t.Step();
        Assert.Equal(["other:Update", "other:LateUpdate"], Take());
    }

    [Fact]
    public void Destroying_a_parent_destroys_the_subtree_once()
    {
        var parent = Make("parent");
        var child = Make("child", parent.Transform);
        _t.Step();
        Take();
        SceneObject.Destroy(parent.SceneObject);
        // The child is destroyed both directly and through its parent, and the parent twice, yet
        // each teardown callback comes once. The whole subtree is disabled before the first
        // OnDestroy.
        SceneObject.Destroy(child.SceneObject);
        SceneObject.Destroy(parent.SceneObject);
        Assert.False(child.IsDestroyed);
        _t.Step();
        Assert.Equal(
            ["parent:Update", "child:Update", "parent:LateUpdate", "child:LateUpdate",
             "parent:OnDisable", "child:OnDisable", "parent:OnDestroy", "child:OnDestroy"],
            Take());
        Assert.True(child.SceneObject.IsDestroyed);
        Assert.Null(parent.SceneObject.GetComponent<Recorder>());
    }

    [Fact]
    public void Inactive_parent_silences_children_until_reactivated()
    {
        var parent = Make("parent");
        var child = Make("child", parent.Transform);
        _t.Step();
        Take();

        parent.SceneObject.SetActive(false);
        // SetActive calls OnDisable before it returns, without a Step. The child keeps its own
        // ActiveSelf flag, and only ActiveInHierarchy takes in the parent's.
        Assert.Equal(["parent:OnDisable", "child:OnDisable"], Take());
        Assert.True(child.SceneObject.ActiveSelf);
        Assert.False(child.SceneObject.ActiveInHierarchy);
        Assert.False(child.IsActiveAndEnabled);

        _t.Step(2);
        Assert.Empty(Take());

        parent.SceneObject.SetActive(true);
        _t.Step();
        // Waking and starting happen once in a lifetime, so coming back brings OnEnable but no
        // second Awake or Start.
        Assert.Equal(["parent:OnEnable", "child:OnEnable", "parent:Update", "child:Update", "parent:LateUpdate", "child:LateUpdate"], Take());
    }

    [Fact]
    public void Component_on_an_inactive_object_wakes_and_starts_when_first_activated()
    {
        var holder = new SceneObject("holder");
        holder.SetActive(false);
        var r = holder.AddComponent<Recorder>();
        // The object is called holder; this name is the one the log shows.
        r.Name = "r";
        _t.Step();
        Assert.Empty(Take());

        holder.SetActive(true);
        Assert.Equal(["r:Awake", "r:OnEnable"], Take());
        _t.Step();
        Assert.Equal(["r:Start", "r:Update", "r:LateUpdate"], Take());
    }

    [Fact]
    public void Disabled_component_starts_when_enabled_and_awakes_only_once()
    {
        var r = Make("r");
        // Disabled before its first frame, so Start has not run and stays due until the component
        // is enabled.
        r.Enabled = false;
        _t.Step();
        Assert.Equal(["r:Awake", "r:OnEnable", "r:OnDisable"], Take());

        r.Enabled = true;
        // Setting the value it already has logs nothing: one OnEnable is expected for the two
        // writes.
        r.Enabled = true;
        _t.Step();
        Assert.Equal(["r:OnEnable", "r:Start", "r:Update", "r:LateUpdate"], Take());

        r.Enabled = false;
        r.Enabled = true;
        _t.Step();
        Assert.Equal(["r:OnDisable", "r:OnEnable", "r:Update", "r:LateUpdate"], Take());
    }

    [Fact]
    public void Moving_under_an_inactive_parent_disables_and_back_enables()
    {
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var r = Make("r");
        _t.Step();
        Take();

        // The active state follows the new parent at once, so the callback comes from SetParent
        // itself and not from a frame.
        r.Transform.SetParent(hidden.Transform, keepWorldPose: false);
        Assert.Equal(["r:OnDisable"], Take());
        r.Transform.SetParent(null, keepWorldPose: false);
        Assert.Equal(["r:OnEnable"], Take());
    }

    [Fact]
    public void Destroying_a_component_keeps_the_object()
    {
        var r = Make("r");
        var obj = r.SceneObject;
        _t.Step();
        Take();
        // As with whole objects, the component still gets this frame's updates before it goes.
        SceneObject.Destroy(r);
        _t.Step();
        Assert.Equal(["r:Update", "r:LateUpdate", "r:OnDisable", "r:OnDestroy"], Take());
        Assert.True(r.IsDestroyed);
        Assert.False(obj.IsDestroyed);
        Assert.Null(obj.GetComponent<Recorder>());
        // An object's Transform cannot be destroyed on its own; the call throws.
        Assert.Throws<InvalidOperationException>(() => SceneObject.Destroy(obj.Transform));
    }

    [Fact]
    public void Object_never_activated_is_destroyed_without_callbacks()
    {
        var holder = new SceneObject("holder");
        holder.SetActive(false);
        holder.AddComponent<Recorder>();
        SceneObject.Destroy(holder);
        _t.Step();
        // It never woke, so neither OnDisable nor OnDestroy is owed. In the quit test the hidden
        // object did wake, and gets its OnDestroy.
        Assert.Empty(Take());
        Assert.True(holder.IsDestroyed);
    }

    [Fact]
    public void A_throwing_component_does_not_stop_the_others()
    {
        // Made first, so its update throws before good's turn comes.
        var bad = Make("bad");
        Make("good");
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        _t.Step();
        Assert.Contains("good:Update", Take());
        Assert.Single(_t.Failures);
        _t.Failures.Clear();
    }

    [Fact]
    public void Pause_resume_and_quit_reach_active_components_then_everything_is_destroyed()
    {
        Make("a");
        var hidden = Make("hidden");
        hidden.SceneObject.SetActive(false);
        _t.Step();
        Take();

        // Noticed by the next Step, which calls Pause ahead of the updates; the updates themselves
        // go on.
        _t.Backend.InBackground = true;
        _t.Step();
        Assert.Equal(["a:Pause", "a:Update", "a:LateUpdate"], Take());
        // Unlike the background flag, this call reaches the components at once.
        _t.Host.SetPaused(false);
        Assert.Equal(["a:Resume"], Take());
        _t.Backend.InBackground = false;

        // Takes effect within the next Step: a full frame runs, then Quit, then the teardown. The
        // hidden object is inactive, so it gets no Quit and no OnDisable, and a further Step
        // throws.
        _t.Host.Quit();
        _t.Step();
        Assert.Equal(["a:Update", "a:LateUpdate", "a:Quit", "hidden:OnDestroy", "a:OnDisable", "a:OnDestroy"], Take());
        Assert.True(_t.Host.HasQuit);
        Assert.Throws<InvalidOperationException>(() => _t.Step());
    }

    [Fact]
    public void Time_advances_scaled_and_unscaled()
    {
        _t.Step(1, 0.5);
        EngineTime.TimeScale = 0.25f;
        _t.Step(1, 0.5);
        Assert.Equal(2, EngineTime.FrameCount);
        Assert.Equal(1.0, EngineTime.UnscaledTimeAsDouble, 6);
        // Scaled time is 0.5 * 1 + 0.5 * 0.25 = 0.625; a change of scale does not touch time
        // already passed.
        Assert.Equal(0.625, EngineTime.TimeAsDouble, 6);
        Assert.Equal(0.125f, EngineTime.DeltaTime, 6);
        Assert.Equal(0.5f, EngineTime.UnscaledDeltaTime, 6);
        Assert.Throws<ArgumentOutOfRangeException>(() => EngineTime.TimeScale = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => _t.Step(1, double.NaN));
    }

    [Fact]
    public void A_component_made_asleep_wakes_later_without_allocating()
    {
        // Room in the world's lists first, the late-frame one too, so that only the waking itself is measured
        // whichever tests ran before.
        var spare = Enumerable.Range(0, 64).Select(i => new SceneObject($"spare {i}").AddComponent<LateTicking>()).ToList();
        _t.Step();
        foreach (var s in spare)
            SceneObject.Destroy(s.SceneObject);
        _t.Step();

        var asleep = new SceneObject("asleep");
        // Inactive before the component is added, so that its Awake falls inside the measured
        // span.
        asleep.SetActive(false);
        var late = asleep.AddComponent<WokenLate>();
        var before = GC.GetAllocatedBytesForCurrentThread();
        asleep.SetActive(true);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(late.IsActiveAndEnabled);
        Assert.Equal(0, bytes);
        _t.Step();
        Assert.Equal(1, late.Updates);
    }

    private sealed class LateTicking : Component
    {
        protected override void Update() { }
        protected override void LateUpdate() { }
    }

    // Added by no other test: its type is first met here.
    private sealed class WokenLate : Component
    {
        public int Updates;
        protected override void Update() => Updates++;
        protected override void LateUpdate() { }
    }

    [Fact]
    public void Main_thread_work_runs_before_starts_and_updates()
    {
        var r = Make("r");
        MainThread.Post(() => _log.Add("posted"));
        // Drops the waking entries. Had Post run its action on the spot, "posted" would be dropped
        // here as well and be missing below.
        Take();
        _t.Step();
        Assert.Equal(["posted", "r:Start", "r:Update", "r:LateUpdate"], Take());
    }
}
