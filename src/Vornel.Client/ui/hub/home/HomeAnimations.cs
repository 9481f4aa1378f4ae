/*
 * Defines two looping animation graphs for the home screen and attaches them to objects. Each
 * graph has a resting and an active state, and one bool parameter moves it between them in both
 * directions. Attach loads a graph by its path and returns the animator; nothing in this class
 * sets the bools, so that is left to the caller.
 */
using Vornel.Engine.Animation;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Ui.Framework;

/// <summary>
/// The home tiles' state animations: a free-pack slot that bobs while full ("FreePack"), and the event tile's glow
/// that breathes while a challenge's reward waits ("Ready").
/// </summary>
public static class HomeAnimations
{
    public const string FREE_PACK_GRAPH = "UI/Anim/HomeFreePackSlot";
    public const string READY_GRAPH = "UI/Anim/HomeEventReady";
    public const string FREE_PACK = "FreePack";
    public const string READY = "Ready";
    /// <summary>
    /// READY_STATE, READY and READY_GLOW share one word but name a state, a parameter and an
    /// animated object, so they can be changed separately.
    /// </summary>
    public const string EMPTY_STATE = "Empty", FULL_STATE = "Full", IDLE_STATE = "Idle", READY_STATE = "Ready";

    /// <summary>The glow under the event tile's face that the "Ready" state lights.</summary>
    public const string READY_GLOW = "Ready";

    [UiGraph(FREE_PACK_GRAPH)]
    private static AnimationGraph FreePackGraph()
    {
        // Holds the scale at 1, so an emptied slot returns to its normal size.
        var rest = new AnimationClip(EMPTY_STATE, [Scale(Curve.Constant(1))], length: 0.01f, loop: true);
        // Starts and ends at 1, and its last key falls on the clip's length of 1.2, so the loop
        // repeats without a jump.
        var bob = new Curve(CurveMode.Smooth, (0, 1f), (0.6f, 1.12f), (1.2f, 1f));
        var full = new AnimationClip(FULL_STATE, [Scale(bob)], length: 1.2f, loop: true);
        return new AnimationGraph("HomeFreePackSlot", new[]
        {
            new GraphLayer("Base", EMPTY_STATE, new[]
            {
                new GraphState(EMPTY_STATE, rest, transitions: [new GraphTransition(FULL_STATE, null, 0.1f, [new Condition(FREE_PACK, ConditionOp.If)])]),
                new GraphState(FULL_STATE, full, transitions: [new GraphTransition(EMPTY_STATE, null, 0.1f, [new Condition(FREE_PACK, ConditionOp.IfNot)])]),
            }),
        }, new[] { new GraphParameter(FREE_PACK, ParameterKind.Bool) });
    }

    [UiGraph(READY_GRAPH)]
    private static AnimationGraph ReadyGraph()
    {
        // Switches the glow off while idle; the other clip has to switch it on before its alpha
        // can show.
        var off = new AnimationClip(IDLE_STATE, [new ActiveTrack(READY_GLOW, [(0f, false)])], length: 0.01f, loop: true);
        // The alpha goes from 0.12 to 0.38 and back within the 1.4 length, so this loop is
        // seamless too and the glow never fades out fully.
        var breathe = new AnimationClip(READY_STATE,
        [
            new ActiveTrack(READY_GLOW, [(0f, true)]),
            new FloatTrack(READY_GLOW, "Graphic.alpha", new Curve(CurveMode.Smooth, (0, 0.12f), (0.7f, 0.38f), (1.4f, 0.12f))),
        ], length: 1.4f, loop: true);
        return new AnimationGraph("HomeEventReady", new[]
        {
            new GraphLayer("Base", IDLE_STATE, new[]
            {
                new GraphState(IDLE_STATE, off, transitions: [new GraphTransition(READY_STATE, new Condition(READY, ConditionOp.If))]),
                new GraphState(READY_STATE, breathe, transitions: [new GraphTransition(IDLE_STATE, new Condition(READY, ConditionOp.IfNot))]),
            }),
        }, new[] { new GraphParameter(READY, ParameterKind.Bool) });
    }

    /// <summary>
    /// Uses one curve for X and Y, which keeps the proportions, and holds Z at 1.
    /// </summary>
    private static VectorTrack Scale(Curve curve) => new("", VectorProperty.LocalScale, curve, curve, Curve.Constant(1));

    public static StateAnimator Attach(SceneObject obj, string graph)
    {
        var animator = obj.AddComponent<StateAnimator>();
        animator.Graph = AnimationAssets.LoadGraph(graph);
        return animator;
    }
}
