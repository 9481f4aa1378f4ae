/*
 * Builds the animation clips for windows and the toast, registers the window, toast and loading
 * screen graphs by path, and fits a window with its transition. RegisterAnimations runs once,
 * inside RegisterAll, and leaves the window clips in static fields that the window graph's factory
 * and the clip properties read later. AddTransition calls RegisterAll itself, so a window can be
 * built before anything else has asked for the templates.
 */
using Vornel.Engine.Animation;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Battlefield;

// The animations of windows, of the toast and of the loading screen, by asset path.
public static partial class UITemplates
{
    /// <summary>The window graph's states: the window at rest, and one per transition clip.</summary>
    public const string SHOWN = "Shown";
    /// <summary>
    /// Each of these names serves as both clip name and graph state name, which keeps the two
    /// matched.
    /// </summary>
    public const string POPUP_IN = "PopupIn";
    public const string POPUP_OUT = "PopupOut";
    public const string SLIDE_IN = "SlideIn";
    public const string SLIDE_OUT = "SlideOut";

    public const float POPUP_SECONDS = 0.25f;
    public const float SLIDE_SECONDS = 0.3f;
    /// <summary>
    /// In canvas units: a quarter of the 1280-wide reference resolution.
    /// </summary>
    public const float SLIDE_DISTANCE = 320f;
    /// <summary>
    /// The toast's fade-out starts 0.3 s before this, at 1.7 s, and its fade-in ends at 0.15 s, so
    /// a value must stay above 0.45 to keep the alpha keys in order.
    /// </summary>
    public const float TOAST_SECONDS = 2f;

    /// <summary>
    /// Null until RegisterAnimations has run.
    /// </summary>
    private static AnimationClip? _popupIn, _popupOut, _slideIn, _slideOut, _shown;

    private static void RegisterAnimations()
    {
        // Holds full alpha and scale but has no position track, so it does not itself hold a
        // window at x = 0.
        _shown = new AnimationClip(SHOWN, new ClipTrack[]
        {
            new FloatTrack("", "CanvasGroup.alpha", Curve.Constant(1)),
            new VectorTrack("", VectorProperty.LocalScale, Curve.Constant(1), Curve.Constant(1), Curve.Constant(1)),
        }, length: 0.01f);
        // Alpha is full after 0.25 * 0.6 = 0.15 s, while the scale keeps growing from 0.82 to 1
        // until 0.25 s.
        _popupIn = new AnimationClip(POPUP_IN, new ClipTrack[]
        {
            new FloatTrack("", "CanvasGroup.alpha", Curve.Smooth(0, 0, POPUP_SECONDS * 0.6f, 1)),
            Scale(Curve.Smooth(0, 0.82f, POPUP_SECONDS, 1)),
        }, length: POPUP_SECONDS);
        _popupOut = new AnimationClip(POPUP_OUT, new ClipTrack[]
        {
            new FloatTrack("", "CanvasGroup.alpha", Curve.Smooth(0, 1, POPUP_SECONDS, 0)),
            Scale(Curve.Smooth(0, 1, POPUP_SECONDS, 0.82f)),
        }, length: POPUP_SECONDS);
        // Starts 320 units to the right and ends at x = 0; the null curve leaves y out.
        _slideIn = new AnimationClip(SLIDE_IN, new ClipTrack[]
        {
            new FloatTrack("", "CanvasGroup.alpha", Curve.Smooth(0, 0, SLIDE_SECONDS * 0.5f, 1)),
            new VectorTrack("", VectorProperty.AnchoredPosition, Curve.Smooth(0, SLIDE_DISTANCE, SLIDE_SECONDS, 0), null),
        }, length: SLIDE_SECONDS);
        _slideOut = new AnimationClip(SLIDE_OUT, new ClipTrack[]
        {
            new FloatTrack("", "CanvasGroup.alpha", Curve.Smooth(0, 1, SLIDE_SECONDS, 0)),
            new VectorTrack("", VectorProperty.AnchoredPosition, Curve.Smooth(0, 0, SLIDE_SECONDS, SLIDE_DISTANCE), null),
        }, length: SLIDE_SECONDS);
        // The states have no transitions between them, so a state other than Shown has to be
        // played from outside the graph.
        AnimationAssets.RegisterGraph(WINDOW_GRAPH, static () => new AnimationGraph("Window", new[]
        {
            new GraphLayer("Base", SHOWN, new[]
            {
                new GraphState(SHOWN, _shown),
                new GraphState(POPUP_IN, _popupIn),
                new GraphState(POPUP_OUT, _popupOut),
                new GraphState(SLIDE_IN, _slideIn),
                new GraphState(SLIDE_OUT, _slideOut),
            }),
        }));

        // The toast rests hidden; "Play" (also while it plays) shows it again from the start; its end is marked.
        var hidden = new AnimationClip("ToastHidden", new ClipTrack[] { new FloatTrack("", "CanvasGroup.alpha", Curve.Constant(0)) }, length: 0.01f);
        // The scale overshoots to 1.04 just as alpha reaches 1, then settles at 1 by 0.25 s.
        var show = new AnimationClip("ToastShow", new ClipTrack[]
        {
            new FloatTrack("", "CanvasGroup.alpha", new Curve((0f, 0f), (0.15f, 1f), (TOAST_SECONDS - 0.3f, 1f), (TOAST_SECONDS, 0f))),
            Scale(new Curve(CurveMode.Smooth, (0f, 0.85f), (0.15f, 1.04f), (0.25f, 1f))),
        }, length: TOAST_SECONDS);
        // Done shows the same hidden clip as Hidden but carries the finish behaviour, so resting
        // before the first play reports no end. The trigger transition starts from any state,
        // which lets a toast replay from Done or restart during Show.
        AnimationAssets.RegisterGraph(TOAST_GRAPH, () => new AnimationGraph("Toast", new[]
        {
            new GraphLayer("Base", "Hidden", new[]
            {
                new GraphState("Hidden", hidden),
                new GraphState("Show", show, transitions: new[] { new GraphTransition("Done", 1f, 0f, Array.Empty<Condition>()) }),
                new GraphState("Done", hidden, behaviours: new Func<StateBehaviour>[] { static () => new OnAnimFinishedBehavior() }),
            }, fromAnyState: new[] { new GraphTransition("Show", new Condition(OverlayMessageControl.PLAY_TRIGGER, ConditionOp.If)) }),
        }, new[] { new GraphParameter(OverlayMessageControl.PLAY_TRIGGER, ParameterKind.Trigger) }));

        // These states carry no clip; they only give the graph its state names.
        AnimationAssets.RegisterGraph(LOADING_GRAPH, static () => new AnimationGraph("LoadingScreen", new[]
        {
            new GraphLayer("Base", "Idle", new[]
            {
                new GraphState("Idle"),
                new GraphState("loadingscreentransition"),
                new GraphState("loadingscreenfulltransition"),
            }),
        }));
    }

    /// <summary>
    /// Uses one curve for x and y, so the zoom keeps its proportions, and leaves z out.
    /// </summary>
    private static VectorTrack Scale(Curve curve) => new("", VectorProperty.LocalScale, curve, curve, null);

    public static AnimationClip PopupIn => _popupIn ?? throw NotRegistered();
    public static AnimationClip PopupOut => _popupOut ?? throw NotRegistered();
    public static AnimationClip SlideIn => _slideIn ?? throw NotRegistered();
    public static AnimationClip SlideOut => _slideOut ?? throw NotRegistered();

    /// <summary>
    /// Reached when a clip property is read before RegisterAnimations has set its field.
    /// </summary>
    private static InvalidOperationException NotRegistered() => new("UITemplates.RegisterAll has not run.");

    /// <summary>
    /// Gives a window being built its animations: a canvas group, an animator of the window graph on unscaled time,
    /// and the transition naming the clips (a popup zooms in and out, a full-screen window slides).
    /// </summary>
    public static WindowTransition AddTransition(SceneObject window, bool popup)
    {
        // Must come first: the graph path and the clips used below exist only after registration.
        RegisterAll();
        // The clips' alpha tracks have an empty path and target the window's own object, so the
        // group must sit there; an existing one is kept.
        if (window.GetComponent<CanvasGroup>() == null)
            window.AddComponent<CanvasGroup>();
        var animator = window.AddComponent<StateAnimator>();
        animator.Graph = AnimationAssets.LoadGraph(WINDOW_GRAPH);
        animator.Clock = AnimatorClock.Unscaled;
        var transition = window.AddComponent<WindowTransition>();
        transition.transitionIn = popup ? PopupIn : SlideIn;
        transition.transitionOut = popup ? PopupOut : SlideOut;
        return transition;
    }
}
