/*
 * Builds the bar's objects and the state graph that moves them. Show slides the panel down,
 * ShowEnd holds it there, Hide slides it back up, and Gone carries the behaviour that reports the
 * end. With AutoHide set, ShowEnd leaves by itself; otherwise it loops until other code plays
 * Hide. Build and Graph meet through GraphPath and the object name "Panel", so both sides must
 * change together.
 */
using System.Numerics;
using Vornel.Engine.Animation;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Battlefield;
using Vornel.Client.Ui.Framework;

// The bar: a panel that slides down from above the top edge, under the overlay bar, and back up.
public partial class HubNotificationControl
{
    public const string TemplatePath = "UI/Prefabs/Hub/HubNotificationControl.prefab";
    public const string GraphPath = "UI/Animations/Hub/HubNotification.controller";

    /// <summary>
    /// Both heights are measured from the top edge, with positive values above it.
    /// </summary>
    private const float SHOWN_Y = -128;
    private const float HIDDEN_Y = 70;
    private const float SLIDE = 0.35f;
    /// <summary>
    /// Length of one ShowEnd loop. With AutoHide set, a notification takes 0.35 + 3 + 0.35 = 3.7
    /// seconds from Show to the end of Hide.
    /// </summary>
    private const float STAY = 3f;

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.hubNotificationControl))]
    private static void Build(SceneObject root)
    {
        UiKit.Fill(root.RectTransform!);
        var bar = root.AddComponent<HubNotificationControl>();
        var panel = UiKit.Centered(root.Transform, "Panel", UiKit.Top, new Vector2(0, HIDDEN_Y), new Vector2(560, 88));
        UiKit.Panel(panel, Palette.Strip).RaycastTarget = true;
        var edge = UiKit.At(panel.Transform, "Edge", UiKit.Bottom, new Vector2(0, 0), new Vector2(540, 3), new Vector2(0.5f, 0));
        UiKit.Flat(edge, Palette.StripEdge);
        // The parent that Put places each cloned notification in.
        bar.notificationContent = UiKit.Inset(panel.Transform, "Content", 6).RectTransform;
        bar.closeButton = UiKit.IconButton(panel.Transform, "Close", UiKit.TopRight, new Vector2(-16, -16), 26, HubArt.Disc, Palette.PanelDark);
        UiKit.Label(UiKit.Fill(bar.closeButton.SceneObject.Transform, "Cross"), "x", 18, Palette.DimText);
        // Sits on the same object as the animator; Initialize subscribes OnHidden to it.
        bar.onHidden = root.AddComponent<OnAnimFinishedEvent>();
        bar.animator = root.AddComponent<StateAnimator>();
        bar.animator.Graph = AnimationAssets.LoadGraph(GraphPath);
    }

    [UiGraph(GraphPath)]
    private static AnimationGraph Graph()
    {
        // Moves only the panel's y. The x and z curves are constant 0, so any other x given to the
        // panel in Build would be lost once a clip plays.
        static AnimationClip Slide(string name, float from, float to, float length) => new(name,
            [new VectorTrack("Panel", VectorProperty.AnchoredPosition, Curve.Constant(0),
                new Curve(CurveMode.Smooth, (0, from), (length, to)), Curve.Constant(0))], length: length);
        return new AnimationGraph("HubNotification", new[]
        {
            new GraphLayer("Base", "Hidden", new[]
            {
                new GraphState("Hidden", Slide("Hidden", HIDDEN_Y, HIDDEN_Y, 0.01f), loop: false),
                new GraphState(SHOW, Slide(SHOW, HIDDEN_Y, SHOWN_Y, SLIDE), transitions: [new GraphTransition(SHOW_END, 1f, 0f, [])]),
                new GraphState(SHOW_END, Slide(SHOW_END, SHOWN_Y, SHOWN_Y, STAY), loop: true,
                    transitions: [new GraphTransition(HIDE, 1f, 0f, [new Condition(AUTO_HIDE, ConditionOp.If)])]),
                new GraphState(HIDE, Slide(HIDE, SHOWN_Y, HIDDEN_Y, SLIDE), transitions: [new GraphTransition("Gone", 1f, 0f, [])]),
                new GraphState("Gone", Slide("Gone", HIDDEN_Y, HIDDEN_Y, 0.01f), loop: false,
                    behaviours: [static () => new OnAnimFinishedBehavior()]),
            }),
        }, new[] { new GraphParameter(AUTO_HIDE, ParameterKind.Bool) });
    }
}
