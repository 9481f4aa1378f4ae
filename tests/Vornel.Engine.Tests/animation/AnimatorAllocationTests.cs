/*
 * Checks that frames with 200 animators and 50 clip players allocate no managed memory once they
 * have warmed up. One graph is shared by the animators, while a Driver on each unit keeps changing
 * its parameters so that transitions go on during the measurement. A Receiver on each unit counts
 * clip events, which proves that the animations really ran. The test warms up, measures
 * allocation, then times the animator step separately.
 */
using Vornel.Engine.Animation;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using static Vornel.Engine.Tests.Animation.AnimKit;

namespace Vornel.Engine.Tests.Animation;

public class AnimatorAllocationTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>Sets a trigger on its animator every few frames, as unit views do.</summary>
    private sealed class Driver : Component
    {
        public StateAnimator? Animator;
        private int _frame;

        protected override void Update()
        {
            // The counter is raised before the test, so the trigger is set on frames 7, 14, 21 and
            // so on.
            if (++_frame % 7 == 0)
                Animator!.SetTrigger("fire");
            // Within each twenty frames the value is true for ten and false for ten, which drives
            // the first layer back and forth between Idle and Move.
            Animator!.SetBool("move", _frame % 20 < 10);
        }
    }

    private sealed class Receiver : Component
    {
        public int Heard;
        /// <summary>
        /// Adding the length uses the string argument without allocating: "shot" adds 4.
        /// </summary>
        public void PlaySound(string name) => Heard += name.Length;
        public void OnStep() => Heard++;
    }

    [Fact]
    public void Two_hundred_animators_in_a_steady_frame_allocate_nothing()
    {
        using var t = new TestHost();
        // The clip mixes vector, float, colour and activity tracks with events, so a steady frame
        // covers several kinds of write.
        var idle = new AnimationClip("idle",
        [
            new VectorTrack("Body", VectorProperty.LocalEulerAngles, null, new Curve(CurveMode.Smooth, (0f, 0f), (0.5f, 20f), (1f, 0f))),
            new VectorTrack("Body", VectorProperty.LocalScale, Curve.Constant(1), Curve.Linear(0, 1, 1, 1.1f), Curve.Constant(1)),
            new FloatTrack("Badge", "Graphic.alpha", Curve.Linear(0, 1, 1, 0.5f)),
            new ColorTrack("Badge", "Graphic.color", new ColorGradient([(0f, Color.White), (1f, Color.Red)], [(0f, 1f)])),
            new ActiveTrack("Flash", [(0f, false), (0.5f, true)]),
        ], [new ClipEvent(0.25f, "OnStep"), new ClipEvent(0.75f, "PlaySound", "step"), new ClipEvent(0.5f, "NobodyListens")], 1f, loop: true);
        var move = new AnimationClip("move", [new VectorTrack("Body", VectorProperty.LocalPosition, Curve.Linear(0, 0, 0.4f, 1), null)], length: 0.4f, loop: true);
        var fire = new AnimationClip("fire", [new VectorTrack("Barrel", VectorProperty.LocalPosition, null, null, Curve.Linear(0, 0, 0.2f, -0.3f))],
            [new ClipEvent(0.1f, "PlaySound", "shot")], 0.2f);
        // The first layer follows the bool in both directions. The second waits in None for the
        // trigger, plays Fire and leaves it by exit time.
        var graph = new AnimationGraph("unit",
        [
            Layer("Move Layer", "Idle",
                new GraphState("Idle", idle, transitions: [new GraphTransition("Move", null, 0.1f, [new Condition("move", ConditionOp.If)])]),
                new GraphState("Move", move, transitions: [new GraphTransition("Idle", null, 0.1f, [new Condition("move", ConditionOp.IfNot)])])),
            Layer("Attack Layer", "None",
                new GraphState("None", transitions: [OnTrigger("Fire", "fire")]),
                new GraphState("Fire", fire, transitions: [AtEnd("None")], behaviours: [() => new CountingBehaviour()])),
        ],
        [new GraphParameter("fire", ParameterKind.Trigger), new GraphParameter("move", ParameterKind.Bool)]);

        // No canvas: the headless backend's record of draws would allocate, and it is not what is measured here.
        var hud = new SceneObject("hud", rectTransform: true);
        var receivers = new List<Receiver>();
        for (var i = 0; i < 200; i++)
        {
            var root = new SceneObject($"unit {i}", hud.Transform, rectTransform: true);
            new SceneObject("Body", root.Transform);
            new SceneObject("Barrel", root.Transform);
            new SceneObject("Flash", root.Transform);
            new SceneObject("Badge", root.Transform, rectTransform: true).AddComponent<Image>();
            var animator = root.AddComponent<StateAnimator>();
            animator.Graph = graph;
            root.AddComponent<Driver>().Animator = animator;
            receivers.Add(root.AddComponent<Receiver>());
            // Every fourth unit, from 0 to 196, gets a player as well: 50 in all.
            if (i % 4 == 0)
            {
                var pip = root.AddComponent<ClipPlayer>();
                pip.AddClip(move, "PlayHealthPointDefault");
            }
        }
        // The warm-up lets first-use allocations happen before the counter is read.
        t.Step(120);
        // The counter is cumulative and covers this thread only, so the difference leaves out
        // tests running on other threads.
        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Timing starts after the allocation figure is taken, because the stopwatch and the output
        // text allocate.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < 120; i++)
            Animators.StepAll();
        // Total milliseconds times 1000, divided by 120 steps, gives microseconds per step: 60 ms
        // would print 500. The figure is printed, not asserted.
        output.WriteLine($"animator step of 250 animators and players: {clock.Elapsed.TotalMilliseconds * 1000 / 120:0} µs");

        Assert.Equal(0, allocated);
        // Without this, zero allocation could also mean that nothing played.
        Assert.All(receivers, r => Assert.True(r.Heard > 0));
        // 200 state animators plus 50 clip players.
        Assert.Equal(250, Animators.ActiveCount);
    }

    private sealed class CountingBehaviour : StateBehaviour
    {
        private int _updates;
        /// <summary>
        /// Only a counter is raised here, since building a string as LoggingBehaviour does would
        /// itself allocate.
        /// </summary>
        public override void OnStateUpdate(StateAnimator animator, StateInfo state, int layer) => _updates++;
    }
}
