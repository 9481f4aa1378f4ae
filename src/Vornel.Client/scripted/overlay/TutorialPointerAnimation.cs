using Vornel.Engine.Animation;
using Vornel.Engine.Curves;
using Vornel.Engine.Objects;

namespace Vornel.Client.Scripted;

using Vornel.Client.Ui.Framework;

/// <summary>
/// The pointing hand's states: a tap, three quick taps then a rest, and a drag along the arrow, all looping. The taps
/// press the hand in (smaller, pushed towards its fingertip); the drag moves a cursor along the arrow's curve from
/// tail to head, which the pointer control puts the fingertip on.
/// </summary>
public static class TutorialPointerAnimation
{
    public const string GRAPH = "UI/Anim/TutorialPointer";
    public const string IDLE = "Idle";

    /// <summary>The drawn hand's path from the pointer control (under the node that puts its fingertip on the root).</summary>
    public const string HAND = "PointerRoot/Pointer/Hand";

    public const float TAP_SECONDS = 0.9f;
    public const float TRIPLE_SECONDS = 1.6f;
    public const float FOLLOW_SECONDS = 2f;

    /// <summary>How small and how far towards its fingertip (in the hand's own units) a press takes the hand.</summary>
    public const float PRESSED_SCALE = 0.8f;
    public const float PRESS_PUSH = 8f;

    // The follow's beats: pressed at the tail, moving, held at the head, let go.
    public const float FOLLOW_MOVE_START = 0.3f;
    public const float FOLLOW_MOVE_END = 1.4f;

    [UiGraph(GRAPH)]
    private static AnimationGraph Graph()
    {
        PathCursor.RegisterAnimatable();
        // One press: in over 0.12 s, out over the next 0.14 s, from time t.
        static (float, float)[] Presses(float[] starts, float pressed, float rest, float length)
        {
            var keys = new List<(float, float)> { (0, rest) };
            foreach (var t in starts)
                keys.AddRange([(t, rest), (t + 0.12f, pressed), (t + 0.26f, rest)]);
            keys.Add((length, rest));
            return keys.ToArray();
        }
        static AnimationClip Taps(string name, float[] starts, float length)
        {
            // Straight between keys: a smooth line through them would overshoot the rest between presses.
            var scale = new Curve(Presses(starts, PRESSED_SCALE, 1f, length));
            // Up and to the left, as the finger points.
            var pushX = new Curve(Presses(starts, -PRESS_PUSH, 0f, length));
            var pushY = new Curve(Presses(starts, PRESS_PUSH, 0f, length));
            return new AnimationClip(name,
            [
                new VectorTrack(HAND, VectorProperty.LocalScale, scale, scale, Curve.Constant(1)),
                new VectorTrack(HAND, VectorProperty.AnchoredPosition, pushX, pushY),
            ], length: length, loop: true);
        }
        var tap = Taps(TutorialPointerControl.POINTER, [0.1f], TAP_SECONDS);
        var triple = Taps(TutorialPointerControl.TRIPLE_CLICK, [0.05f, 0.33f, 0.61f], TRIPLE_SECONDS);

        // Pressed at the tail, dragged to the head, let go there and back to the tail.
        var hold = new Curve((0, 1f), (0.2f, PRESSED_SCALE), (FOLLOW_MOVE_END + 0.1f, PRESSED_SCALE),
            (FOLLOW_MOVE_END + 0.3f, 1f), (FOLLOW_SECONDS, 1f));
        // Eased in and out by straight pieces of a smoothstep, which stay within the curve's two ends.
        const int PIECES = 8;
        var alongKeys = new List<(float, float)> { (0, 0f) };
        for (var i = 0; i <= PIECES; i++)
        {
            var u = i / (float)PIECES;
            alongKeys.Add((FOLLOW_MOVE_START + u * (FOLLOW_MOVE_END - FOLLOW_MOVE_START), u * u * (3 - 2 * u)));
        }
        alongKeys.Add((FOLLOW_SECONDS, 1f));
        var along = new Curve(alongKeys.ToArray());
        var follow = new AnimationClip(TutorialPointerControl.FOLLOW_ARROW,
        [
            new VectorTrack(HAND, VectorProperty.LocalScale, hold, hold, Curve.Constant(1)),
            new VectorTrack(HAND, VectorProperty.AnchoredPosition, Curve.Constant(0), Curve.Constant(0)),
            new FloatTrack("", PathCursor.DISTANCE_PROPERTY, along),
        ], length: FOLLOW_SECONDS, loop: true);

        return new AnimationGraph("TutorialPointer", new[]
        {
            new GraphLayer("Base", IDLE, new[]
            {
                new GraphState(IDLE),
                new GraphState(TutorialPointerControl.POINTER, tap),
                new GraphState(TutorialPointerControl.TRIPLE_CLICK, triple),
                new GraphState(TutorialPointerControl.FOLLOW_ARROW, follow),
            }),
        });
    }

    /// <summary>The animator and the cursor on the arrow's curve, on the pointer control's object.</summary>
    public static (StateAnimator, PathCursor) Attach(SceneObject root, BezierPath? path)
    {
        var cursor = root.AddComponent<PathCursor>();
        cursor.Path = path;
        var animator = root.AddComponent<StateAnimator>();
        animator.Graph = AnimationAssets.LoadGraph(GRAPH);
        return (animator, cursor);
    }
}
