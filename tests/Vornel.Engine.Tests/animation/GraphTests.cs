/*
 * Exercises StateAnimator on small graphs built in code: playing states, triggers and conditions,
 * activation and rebinding, clocks, layers, cross-fades and state behaviours. A test usually opens
 * a TestHost, makes an animator for its graph, sets parameters or calls Play, then steps the host
 * by a fixed time and reads back the current state or the pose. Play shows in the current state at
 * once, while transitions, poses and behaviour calls wait for a step, so the number and place of
 * the steps are part of what is tested.
 */
using Vornel.Engine.Animation;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;
using static Vornel.Engine.Tests.Animation.AnimKit;

namespace Vornel.Engine.Tests.Animation;

public class GraphTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so sums of steps are exact too and many times
    /// below are compared without a tolerance. A step moves a 0.5 s state on by 0.25 of its length.
    /// </summary>
    private const double DT = 0.125;

    // A window: "Idle" without a clip, "In" and "Out" of 0.5 s, "Shown" after "In"; a second layer with "Caping".
    private static AnimationGraph Window(string name = "window") => new(name,
    [
        Layer("Base", "Idle",
            new GraphState("Idle", transitions: [OnTrigger("In", "Show")]),
            new GraphState("In", MoveX("in", 0.5f, -400, 0), transitions: [AtEnd("Shown")]),
            new GraphState("Shown", transitions: [OnTrigger("Out", "Hide")]),
            new GraphState("Out", MoveX("out", 0.5f, 0, 400)),
            new GraphState("Detail", Empty("detail", 0.5f))),
        Layer("Flag", "Down",
            new GraphState("Down"),
            new GraphState("Caping", Empty("caping", 2f))),
    ],
    [
        new GraphParameter("Show", ParameterKind.Trigger),
        new GraphParameter("Hide", ParameterKind.Trigger),
        new GraphParameter("back", ParameterKind.Int, 2),
        new GraphParameter("AutoHide", ParameterKind.Bool, 1),
    ]);

    [Fact]
    public void A_state_played_from_zero_is_below_one_on_its_first_frame_reaches_one_at_its_length_and_goes_on()
    {
        using var t = new TestHost();
        var animator = Animator(Window());
        var seenInUpdate = new List<float>();
        var driver = new SceneObject("stack").AddComponent<Recorder>();
        driver.OnUpdate = _ =>
        {
            // Plays from inside the first update, before the animator's step of that same frame.
            // The time read right after is therefore still 0, and the step then takes it to 0.25.
            if (seenInUpdate.Count == 0)
                animator.Play("Detail", 0, 0f);
            seenInUpdate.Add(animator.GetCurrentState(0).NormalizedTime);
        };
        t.Step(7, DT);
        // Each frame's update sees the time before that frame's animator step.
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f, 1.25f, 1.5f], seenInUpdate);
        var state = animator.GetCurrentState(0);
        Assert.True(state.IsName("Detail"));
        // Seven steps of 0.125 s over a 0.5 s clip make 1.75. The time neither stops at 1 nor
        // wraps, so code that waits for the end can test for 1 or more.
        Assert.Equal(1.75f, state.NormalizedTime);
        Assert.Equal(0.5f, state.Length);
    }

    /// <summary>
    /// Negative infinity stands for "no time given", and layer -1 searches the layers in order. In
    /// the rows that warn, the checked layer must still be in its default state at time 0, which
    /// shows that a failed Play changes nothing there.
    /// </summary>
    public static TheoryData<string, string, int, float, int, string, float, bool> PlayCases => new()
    {
        // case, state played, layer, time, layer checked, state there, time there, warned
        { "at 1.0 lands on the end at once", "In", 0, 1f, 0, "In", 1f, false },
        { "past the end", "In", 0, 1.5f, 0, "In", 1.5f, false },
        { "a state the graph lacks never becomes current", "Missing", 0, 0f, 0, "Idle", 0f, true },
        { "a missing state on layer -1", "Missing", -1, 0f, 1, "Down", 0f, true },
        { "layer -1 finds the first layer having it", "Caping", -1, 0.3f, 1, "Caping", 0.3f, false },
        { "layer -1 leaves the other layers", "Caping", -1, 0.3f, 0, "Idle", 0f, false },
        { "a layer the graph lacks", "In", 7, 0f, 0, "Idle", 0f, true },
        { "a state on another layer", "Caping", 0, 0f, 0, "Idle", 0f, true },
        { "without a time a new state starts at 0", "Out", 0, float.NegativeInfinity, 0, "Out", 0f, false },
    };

    [Theory]
    [MemberData(nameof(PlayCases))]
    public void Play_shows_in_the_current_state_at_once(string name, string state, int layer, float time, int checkLayer,
        string expected, float expectedTime, bool warned)
    {
        using var t = new TestHost();
        // The log and the graph get the same row-specific text, and the count below relies on
        // hearing one warning at most for the row.
        using var warnings = new WarningLog("play-" + name);
        var animator = Animator(Window("play-" + name));
        animator.Play(state, layer, time);
        // Read without any step in between: the new state and its time must be visible as soon as
        // Play returns.
        var current = animator.GetCurrentState(checkLayer);
        Assert.Equal(expected, current.Name);
        Assert.Equal(AnimationGraph.Hash(expected), current.NameHash);
        Assert.Equal(expectedTime, current.NormalizedTime);
        Assert.Equal(warned ? 1 : 0, warnings.Lines.Count);
    }

    [Fact]
    public void Playing_the_current_state_without_a_time_keeps_it_going_and_with_a_time_restarts_it()
    {
        using var t = new TestHost();
        var animator = Animator(Window());
        animator.Play("Detail", 0, 0f);
        t.Step(2, DT);
        // Two steps have brought "Detail" to 2 * 0.125 / 0.5 = 0.5. Playing it again without a
        // time must leave that alone, while the call by hash with 0.1 jumps back to 0.1.
        animator.Play("Detail");
        Assert.Equal(0.5f, animator.GetCurrentState(0).NormalizedTime);
        animator.Play(AnimationGraph.Hash("Detail"), 0, 0.1f);
        Assert.Equal(0.1f, animator.GetCurrentState(0).NormalizedTime);
    }

    [Fact]
    public void Hashes_are_fnv_over_the_name_and_the_same_for_states_and_parameters()
    {
        // Pinned: stored ids must not change between runs or machines.
        Assert.Equal(unchecked((int)2166136261u), AnimationGraph.Hash(""));
        // State and parameter names share one hash function, so an id computed once from a name
        // fits either use. Case counts: "Show" and "show" differ.
        Assert.Equal(AnimationGraph.Hash("Show"), new GraphParameter("Show", ParameterKind.Trigger).NameHash);
        Assert.Equal(AnimationGraph.Hash("Show"), new GraphState("Show").NameHash);
        Assert.NotEqual(AnimationGraph.Hash("Show"), AnimationGraph.Hash("show"));
        // A literal rather than a second call to Hash, since comparing the function with itself
        // would not notice a changed algorithm.
        Assert.Equal(-955331831, AnimationGraph.Hash("Idle"));
    }

    // ---- triggers ------------------------------------------------------------------------------------------------

    [Fact]
    public void A_trigger_set_where_no_transition_uses_it_stays_set_until_one_does()
    {
        using var t = new TestHost();
        var animator = Animator(Window());
        animator.SetTrigger("Hide");            // "Idle" has no way out on "Hide"
        t.Step(3, DT);
        Assert.True(animator.IsTriggerSet("Hide"));
        animator.SetTrigger("Show");
        t.Step(1, DT);
        Assert.Equal("In", animator.GetCurrentState(0).Name);
        Assert.False(animator.IsTriggerSet("Show"));
        // "In" was entered at time 0 by the step before, so four steps of 0.125 s just fill its
        // 0.5 s. The step that enters "Shown" goes no further although "Hide" is already set; the
        // next step takes that transition and uses the trigger up.
        t.Step(4, DT);                          // "In" ends, "Shown" takes the waiting "Hide" at once
        Assert.Equal("Shown", animator.GetCurrentState(0).Name);
        t.Step(1, DT);
        Assert.Equal("Out", animator.GetCurrentState(0).Name);
        Assert.False(animator.IsTriggerSet("Hide"));
    }

    [Fact]
    public void A_reset_trigger_takes_no_transition()
    {
        using var t = new TestHost();
        var animator = Animator(Window());
        animator.SetTrigger("Show");
        // Set by name and reset by hash: both must reach the same parameter, and the reset must
        // come before the step, which would otherwise take the transition.
        animator.ResetTrigger(AnimationGraph.Hash("Show"));
        t.Step(2, DT);
        Assert.Equal("Idle", animator.GetCurrentState(0).Name);
    }

    [Fact]
    public void A_trigger_is_used_up_by_the_first_transition_that_takes_it()
    {
        using var t = new TestHost();
        // Both layers wait for the same trigger. Layer "A" comes first in the graph and is served
        // first, which uses "Play" up before layer "B" looks at it in the same step.
        var graph = new AnimationGraph("two layers",
        [
            Layer("A", "Idle", new GraphState("Idle", transitions: [OnTrigger("Go", "Play")]), new GraphState("Go", transitions: [AtEnd("Idle")])),
            Layer("B", "Idle", new GraphState("Idle", transitions: [OnTrigger("Go", "Play")]), new GraphState("Go")),
        ],
        [new GraphParameter("Play", ParameterKind.Trigger)]);
        var animator = Animator(graph);
        animator.SetTrigger("Play");
        t.Step(1, DT);
        Assert.Equal("Go", animator.GetCurrentState(0).Name);
        Assert.Equal("Idle", animator.GetCurrentState(1).Name);
        // Twelve steps are 1.5 s, time for "Go" to end and for "Idle" to be evaluated again. A
        // trigger that was still set would send one of the layers to "Go".
        t.Step(12, DT);                         // layer A comes back to "Idle" and does not go again
        Assert.Equal("Idle", animator.GetCurrentState(0).Name);
        Assert.Equal("Idle", animator.GetCurrentState(1).Name);
    }

    /// <summary>
    /// Warnings are counted per parameter, not per call or per setter: twelve bad calls over three
    /// rounds name just "Nope" and "Show", so two lines are expected. The call by hash falls under
    /// the same "Nope" warning as the calls by name.
    /// </summary>
    [Fact]
    public void Unknown_and_mistyped_parameters_warn_once_and_never_throw()
    {
        using var t = new TestHost();
        using var warnings = new WarningLog("unknown-params");
        var animator = Animator(Window("unknown-params"));
        for (var i = 0; i < 3; i++)
        {
            animator.SetTrigger("Nope");
            animator.SetBool("Nope", true);
            animator.SetInteger(AnimationGraph.Hash("Nope"), 3);
            animator.SetBool("Show", true);     // a trigger, not a bool
        }
        // An unknown bool reads as false, and this read adds no further warning to the two counted
        // below. The declared parameters still hold their defaults.
        Assert.False(animator.GetBool("Nope"));
        Assert.Equal(2, animator.GetInteger("back"));
        Assert.True(animator.GetBool("AutoHide"));
        t.Step(1, DT);
        // Setting "Show" as a bool must not fire it as a trigger, or the step would have moved on
        // to "In".
        Assert.Equal("Idle", animator.GetCurrentState(0).Name);
        Assert.Equal(2, warnings.Lines.Count);
        Assert.Contains(warnings.Lines, l => l.Contains("\"Nope\""));
        Assert.Contains(warnings.Lines, l => l.Contains("\"Show\" is a Trigger"));
    }

    /// <summary>
    /// Columns are operator, parameter value, value in the condition, and whether the transition is
    /// taken. The rows with 2 against 2 fix Greater and Less as strict comparisons.
    /// </summary>
    public static TheoryData<ConditionOp, float, float, bool> ConditionCases => new()
    {
        { ConditionOp.Equals, 2, 2, true },
        { ConditionOp.Equals, 2, 3, false },
        { ConditionOp.NotEqual, 2, 3, true },
        { ConditionOp.Greater, 3, 2, true },
        { ConditionOp.Greater, 2, 2, false },
        { ConditionOp.Less, 1, 2, true },
        { ConditionOp.Less, 2, 2, false },
    };

    [Theory]
    [MemberData(nameof(ConditionCases))]
    public void Int_conditions_compare_the_parameter_with_their_value(ConditionOp op, float value, float threshold, bool taken)
    {
        using var t = new TestHost();
        // The transition has a condition and no wait for the end of "A", so a single step decides:
        // it ends in "B" if the comparison holds and in "A" if not.
        var graph = new AnimationGraph("ints",
            [Layer("Base", "A", new GraphState("A", transitions: [new GraphTransition("B", new Condition("back", op, threshold))]), new GraphState("B"))],
            [new GraphParameter("back", ParameterKind.Int)]);
        var animator = Animator(graph);
        animator.SetInteger("back", (int)value);
        t.Step(1, DT);
        Assert.Equal(taken ? "B" : "A", animator.GetCurrentState(0).Name);
    }

    [Fact]
    public void Graphs_with_bad_names_are_refused_when_made()
    {
        // Refused in turn: a default state the layer lacks, a condition on a parameter the graph
        // does not declare, a transition from a state to itself given without a condition, and two
        // states of one name in a layer. The constructor throws, so such a graph never reaches an
        // animator.
        Assert.Throws<ArgumentException>(() => new AnimationGraph("g", [Layer("L", "Nowhere", new GraphState("A"))]));
        Assert.Throws<ArgumentException>(() => new AnimationGraph("g", [Layer("L", "A", new GraphState("A", transitions: [OnTrigger("B", "Show")]), new GraphState("B"))]));
        Assert.Throws<ArgumentException>(() => new AnimationGraph("g", [Layer("L", "A", new GraphState("A", transitions: [new GraphTransition("A")]))]));
        Assert.Throws<ArgumentException>(() => new AnimationGraph("g", [Layer("L", "A", new GraphState("A"), new GraphState("A"))]));
    }

    // ---- activation, rebind, clocks -------------------------------------------------------------------------------

    [Fact]
    public void A_deactivated_animator_restarts_from_its_defaults_unless_told_to_keep_them()
    {
        using var t = new TestHost();
        var animator = Animator(Window());
        var kept = Animator(Window(), "kept");
        kept.KeepStateOnDisable = true;
        // Both animators are moved off their defaults in the same way, so the different outcome
        // further down comes from KeepStateOnDisable alone.
        foreach (var a in new[] { animator, kept })
        {
            a.SetInteger("back", 5);
            a.Play("Out", 0, 0f);
        }
        t.Step(1, DT);
        Assert.True(animator.HasBoundGraph);
        animator.SceneObject.SetActive(false);
        kept.SceneObject.SetActive(false);
        Assert.False(animator.HasBoundGraph);
        // Time passes while both are inactive. The kept one must still be at 0.25 afterwards, the
        // single step of 0.125 / 0.5 made before it was switched off.
        t.Step(2, DT);
        animator.SceneObject.SetActive(true);
        kept.SceneObject.SetActive(true);
        Assert.True(animator.HasBoundGraph);
        Assert.Equal(("Idle", 0f, 2), (animator.GetCurrentState(0).Name, animator.GetCurrentState(0).NormalizedTime, animator.GetInteger("back")));
        Assert.Equal(("Out", 0.25f, 5), (kept.GetCurrentState(0).Name, kept.GetCurrentState(0).NormalizedTime, kept.GetInteger("back")));
    }

    [Fact]
    public void Rebind_puts_back_the_bound_pose_the_default_states_and_parameters_and_finds_new_objects()
    {
        using var t = new TestHost();
        // An empty path addresses the animator's own object and "Arm" a child by name. A null
        // curve leaves that component alone.
        var clip = new AnimationClip("pose",
        [
            new VectorTrack("", VectorProperty.LocalPosition, Curve.Constant(50), null),
            new VectorTrack("Arm", VectorProperty.LocalScale, Curve.Constant(3), null),
        ]);
        var graph = new AnimationGraph("rebind",
            [Layer("Base", "Rest", new GraphState("Rest"), new GraphState("Pose", clip))],
            [new GraphParameter("Play", ParameterKind.Trigger)]);
        var animator = Animator(graph);
        // Moved before the clip first writes to the object, so that 7 is the bound pose that
        // Rebind has to restore after the clip has put 50 there.
        animator.Transform.LocalPosition = new(7, 0, 0);
        animator.Play("Pose", 0, 0f);
        animator.SetTrigger("Play");
        t.Step(1, DT);
        Assert.Equal(50, animator.X());
        var arm = new SceneObject("Arm", animator.Transform);
        t.Step(1, DT);
        Assert.Equal(1, arm.Transform.LocalScale.X);  // bound before the arm existed

        // Restores pose, state and trigger at once, without a step, and looks the track paths up
        // again. "Arm" exists by now, so the next "Pose" step scales it to 3 where the earlier
        // step left it at 1.
        animator.Rebind();
        Assert.Equal(7, animator.X());
        Assert.Equal("Rest", animator.GetCurrentState(0).Name);
        Assert.False(animator.IsTriggerSet("Play"));
        animator.Play("Pose", 0, 0f);
        t.Step(1, DT);
        Assert.Equal(3, arm.Transform.LocalScale.X);
    }

    [Fact]
    public void Reset_to_defaults_is_a_rebind_that_keeps_its_bindings_and_allocates_nothing()
    {
        using var t = new TestHost();
        var clip = new AnimationClip("pose", [new VectorTrack("", VectorProperty.LocalPosition, Curve.Constant(50), null)]);
        var graph = new AnimationGraph("reset",
            [Layer("Base", "Rest", new GraphState("Rest"), new GraphState("Pose", clip))],
            [new GraphParameter("Play", ParameterKind.Trigger)]);
        var animator = Animator(graph);
        animator.Transform.LocalPosition = new(7, 0, 0);
        animator.Play("Pose", 0, 0f);
        t.Step(1, DT);
        animator.SetTrigger("Play");
        var arm = new SceneObject("Arm", animator.Transform);
        // One full round outside the measurement, so that costs paid on first use are not counted.
        // The state and trigger are then set again to give the measured reset real work.
        animator.ResetToDefaults();
        animator.Play("Pose", 0, 0f);
        animator.SetTrigger("Play");

        // The counter is per thread, so work on other threads does not disturb it. Keep everything
        // except the reset out from between the two readings, since any allocation there would be
        // counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        animator.ResetToDefaults();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(7, animator.X());
        Assert.Equal("Rest", animator.GetCurrentState(0).Name);
        Assert.False(animator.IsTriggerSet("Play"));
        _ = arm;
    }

    [Theory]
    [InlineData(AnimatorClock.Unscaled, 1e-7f, 1f, 0.25f)]
    [InlineData(AnimatorClock.Scaled, 1e-7f, 1f, 0f)]
    [InlineData(AnimatorClock.Scaled, 0f, 1f, 0f)]
    [InlineData(AnimatorClock.Scaled, 1f, 1f, 0.25f)]
    [InlineData(AnimatorClock.Scaled, 0.5f, 1f, 0.125f)]
    [InlineData(AnimatorClock.Scaled, 1f, 2f, 0.5f)]
    [InlineData(AnimatorClock.Unscaled, 0f, 0f, 0f)]
    public void Clock_time_scale_and_speed_drive_the_normalized_time(AnimatorClock clock, float timeScale, float speed, float expected)
    {
        using var t = new TestHost();
        var animator = Animator(Window());
        animator.Clock = clock;
        animator.Speed = speed;
        animator.Play("Detail", 0, 0f);
        EngineTime.TimeScale = timeScale;
        t.Step(1, DT);
        Assert.Equal(expected, animator.GetCurrentState(0).NormalizedTime, 1e-6f);
    }

    [Fact]
    public void Speed_zero_holds_the_pose_while_play_at_a_time_scrubs_it()
    {
        using var t = new TestHost();
        var graph = new AnimationGraph("flag", [Layer("Base", "Caping", new GraphState("Caping", MoveX("caping", 2f, 0, 100)))]);
        var animator = Animator(graph);
        animator.Speed = 0;
        // The times go forwards and then back, so the pose must come from the time given to Play
        // and not from elapsed time: 0.25, 0.5 and 0.1 give x of 25, 50 and 10. The step is still
        // needed to write the pose.
        foreach (var p in new[] { 0.25f, 0.5f, 0.1f })
        {
            animator.Play("Caping", -1, p);
            t.Step(1, DT);
            Assert.Equal(100 * p, animator.X(), 3);
        }
    }

    // ---- layers, cross-fades, behaviours ---------------------------------------------------------------------------

    [Fact]
    public void A_later_layer_overrides_what_it_animates_and_leaves_the_rest()
    {
        using var t = new TestHost();
        // Without a curve for z, z keeps its 0. "death" animates y alone, so x must still come
        // from the layer below.
        var move = new AnimationClip("move",
        [
            new VectorTrack("", VectorProperty.LocalPosition, Curve.Constant(10), Curve.Constant(20)),
            new VectorTrack("", VectorProperty.LocalScale, Curve.Constant(2), Curve.Constant(2), Curve.Constant(2)),
        ]);
        var death = new AnimationClip("death", [new VectorTrack("", VectorProperty.LocalPosition, null, Curve.Constant(-5))]);
        var graph = new AnimationGraph("layers",
        [
            Layer("Move Layer", "Move", new GraphState("Move", move)),
            Layer("Death Layer", "None", new GraphState("None"), new GraphState("Dead", death)),
        ]);
        var animator = Animator(graph);
        t.Step(1, DT);
        // "None" has no clip, so the second layer changes nothing until "Dead" is played. Then y
        // becomes -5, while x stays 10 and the scale stays 2 from "Move Layer".
        Assert.Equal(new System.Numerics.Vector3(10, 20, 0), animator.Pos());
        animator.Play("Dead", animator.GetLayerIndex("Death Layer"), 0f);
        t.Step(1, DT);
        Assert.Equal(new System.Numerics.Vector3(10, -5, 0), animator.Pos());
        Assert.Equal(2, animator.Transform.LocalScale.Y);
        Assert.Equal(-1, animator.GetLayerIndex("Attack Layer"));
    }

    [Fact]
    public void A_timed_transition_cross_fades_and_reports_the_state_it_leaves_until_it_ends()
    {
        using var t = new TestHost();
        var graph = new AnimationGraph("fade",
        [
            Layer("Base", "Left",
                new GraphState("Left", new AnimationClip("left", [new VectorTrack("", VectorProperty.LocalPosition, Curve.Constant(0), null)], length: 1f, loop: true),
                    transitions: [OnTrigger("Right", "Go", duration: 0.5f)]),
                new GraphState("Right", new AnimationClip("right", [new VectorTrack("", VectorProperty.LocalPosition, Curve.Constant(100), null)], length: 1f, loop: true))),
        ],
        [new GraphParameter("Go", ParameterKind.Trigger)]);
        var animator = Animator(graph);
        t.Step(1, DT);
        animator.SetTrigger("Go");
        var xs = new List<float>();
        var names = new List<string>();
        // The step that takes the trigger starts the fade at weight 0, and each later one adds
        // 0.125 / 0.5 = 0.25. With poses at 0 and 100, x is 100 times the weight: 25, 50, 75, then
        // 100, where the fade ends and "Right" becomes current.
        for (var i = 0; i < 6; i++)
        {
            t.Step(1, DT);
            xs.Add(animator.X());
            names.Add(animator.GetCurrentState(0).Name);
        }
        Assert.Equal([0f, 25f, 50f, 75f, 100f, 100f], xs);
        Assert.Equal(["Left", "Left", "Left", "Left", "Right", "Right"], names);
        // "Right" has run since the fade began: five steps of a 1-second state.
        Assert.Equal(0.625f, animator.GetCurrentState(0).NormalizedTime);
    }

    [Fact]
    public void Behaviours_hear_exits_then_entries_then_updates_and_plays_in_the_next_step()
    {
        using var t = new TestHost();
        var log = new List<string>();
        // Behaviours are handed over as factories. The tag tells the two on "A" apart in the log,
        // which shows that they are called in the order listed.
        StateBehaviour Make(string tag) => new LoggingBehaviour(log, tag);
        var graph = new AnimationGraph("behaviours",
        [
            Layer("Base", "A",
                new GraphState("A", Empty("a", 0.25f), transitions: [AtEnd("B")], behaviours: [() => Make("1"), () => Make("2")]),
                new GraphState("B", Empty("b", 1f), behaviours: [() => Make("1")])),
        ]);
        var animator = Animator(graph);
        t.Step(1, DT);   // A entered
        t.Step(1, DT);   // A reaches its end: B
        // Eight entries stand in the log after two steps, and Play must not add to them. The exit
        // from "B" and the entry to "A" are reported by the next step.
        animator.Play("A", 0, 0f);
        Assert.Equal(8, log.Count);
        t.Step(1, DT);
        // In the step that leaves "A" there is no last update for it: its exits come first, then
        // the entry and update of "B".
        Assert.Equal(
        [
            "1 enter A", "2 enter A", "1 update A", "2 update A",
            "1 exit A", "2 exit A", "1 enter B", "1 update B",
            "1 exit B", "1 enter A", "2 enter A", "1 update A", "2 update A",
        ], log);
    }

    private sealed class FinishedNotice : Component
    {
        public readonly List<(string State, int Layer)> Heard = new();
        public void OnAnimFinished(StateInfo state, int layer) => Heard.Add((state.Name, layer));
    }

    private sealed class NotifyOnEnter : StateBehaviour
    {
        /// <summary>
        /// Searches upwards from the animator, so the notice may sit on a parent object. With none
        /// found, the entry passes without effect.
        /// </summary>
        public override void OnStateEnter(StateAnimator animator, StateInfo state, int layer) =>
            animator.GetComponentInParent<FinishedNotice>()?.OnAnimFinished(state, layer);
    }

    [Fact]
    public void A_behaviour_on_entry_reaches_the_finished_notice_above_the_animator_each_time_the_state_is_entered()
    {
        using var t = new TestHost();
        var root = new SceneObject("figurine");
        var notice = root.AddComponent<FinishedNotice>();
        var graph = new AnimationGraph("figurine",
        [
            Layer("Base", "Idle", new GraphState("Idle", Empty("idle", 0.25f), transitions: [AtEnd("End")]),
                new GraphState("End", behaviours: [() => new NotifyOnEnter()])),
        ]);
        var animator = Animator(graph, "model", root.Transform);
        // "Idle" lasts two steps, so "End" is entered in the second. The third shows that staying
        // in a state is not reported as another entry.
        t.Step(3, DT);
        Assert.Equal([("End", 0)], notice.Heard);
        // "End" is already current here. Playing it with a time counts as a new entry, and the
        // notice hears it in the step that follows.
        animator.Play("End", 0, 0f);            // entered again: heard again
        t.Step(1, DT);
        Assert.Equal(2, notice.Heard.Count);
    }
}
