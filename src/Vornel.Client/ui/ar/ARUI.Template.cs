/*
 * Builds the placement screen and the AR offer popup in code as templates, and the animation graph
 * that fades the screen's buttons. Each Build method lays out the node tree and hands the parts to
 * the fields that the control's other half reads at run time, so a part not assigned here stays
 * null there. The screen's Build loads the graph by the same constant BuildGraph is registered
 * under, and the graph's fade states carry the names ARUI plays.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Ar;

using Vornel.Client.Battlefield;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

// The placement screen on a canvas of its own, laid over the whole screen (no camera of its own, so it is drawn over
// the camera image and the board): the search status and bar at the top, the
// base labels that follow the board, the "AR" chip once a pose is saved, and the three buttons at the bottom,
// which fade out and back in when the screen relabels them.
partial class ARUI
{
    public const string TemplatePath = "UI/Prefabs/AR/ARUI.prefab";
    public const string GRAPH = "UI/Animations/ARUI.controller";
    /// <summary>
    /// Serves as both the end of each fade curve and the length of its clip, so the alpha reaches
    /// its last value just as the clip ends.
    /// </summary>
    private const float FADE_SECONDS = 0.2f;

    /// <summary>
    /// Texts that depend on whether a pose is saved are left empty here; ARUI.Start and
    /// UpdateButtons fill them in.
    /// </summary>
    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.ARUI))]
    private static void Build(SceneObject root)
    {
        root.Layer = Layers.UI;
        var canvas = root.AddComponent<Canvas>();
        // No camera is assigned, which is the case ARUI.Place handles by using screen pixels
        // directly as the label position.
        canvas.Space = CanvasSpace.Camera;
        root.AddComponent<CanvasScaler>().ReferenceResolution = UITemplates.REFERENCE_RESOLUTION;
        var ui = root.AddComponent<ARUI>();
        // OnExit destroys this object, so it has to be the root for the whole screen to go.
        ui.ARUIRoot = root;

        var scan = UiKit.Centered(root.Transform, "ScanProgress", UiKit.Top, new Vector2(0, -60), new Vector2(560, 92));
        UiKit.Panel(scan, Palette.Strip);
        ui.scanProgressContent = scan.RectTransform;
        ui.scanProgressText = UiKit.Layered(UiKit.Centered(scan.Transform, "Status", UiKit.Top, new Vector2(0, -28), new Vector2(540, 40)), "", 26, Color.White);
        ui.scanProgressSlider = UiKit.Bar(scan.Transform, "Progress", UiKit.Bottom, new Vector2(0, 22), new Vector2(480, 18), Palette.PanelDark, Palette.Gold).slider;

        // The position given to a base label is only a start: ARUI.Place overwrites it while the
        // board is shown.
        ui.playerBaseText = UiKit.Keyed(BaseLabel(root.Transform, "PlayerBaseText", "You", Palette.BlueForeground), "rankings_self");
        ui.opponentBaseText = UiKit.Keyed(BaseLabel(root.Transform, "OpponentBaseText", "Enemy", Palette.RedForeground), "enemy");

        var chip = UiKit.Centered(root.Transform, "ARIndicator", UiKit.TopLeft, new Vector2(70, -40), new Vector2(100, 44));
        UiKit.Panel(chip, Palette.Play);
        UiKit.Layered(UiKit.Fill(chip.Transform, "Label"), "AR", 26, Color.White);
        // The chip is built visible; ARUI.Start then shows or hides it by the saved pose.
        ui.ARIndicaor = chip;

        var buttons = UiKit.Fill(root.Transform, "Buttons");
        // The graph animates CanvasGroup.alpha, so the group sits on the same node as the animator
        // below and one value fades all three buttons.
        buttons.AddComponent<CanvasGroup>();
        // Centres 300 apart with buttons 260 wide leave gaps of 40. The save label is discarded
        // because ARUI reaches it through saveButton.layeredText.
        ui.cancelButton = Button(buttons.Transform, "CancelButton", new Vector2(-300, 64), Palette.PanelDark, out ui.cancelButtonText);
        ui.saveButton = Button(buttons.Transform, "SaveButton", new Vector2(0, 64), Palette.Play, out _);
        ui.recalibrateButton = Button(buttons.Transform, "RecalibrateButton", new Vector2(300, 64), Palette.Panel, out ui.recalibrateButtonText);
        var animator = buttons.AddComponent<StateAnimator>();
        animator.Graph = AnimationAssets.LoadGraph(GRAPH);
        // The unscaled clock keeps the fade running at its normal speed when game time is slowed
        // or stopped.
        animator.Clock = AnimatorClock.Unscaled;
        ui.animator = animator;
        // ARUI.Start subscribes to this component to learn that the buttons are hidden and may be
        // relabelled.
        ui.onAnimHideFinished = buttons.AddComponent<OnAnimFinishedEvent>();
    }

    private static LayeredTextControl BaseLabel(Transform parent, string name, string text, Color color)
    {
        var obj = UiKit.Centered(parent, name, UiKit.Center, Vector2.Zero, new Vector2(160, 40));
        return UiKit.Layered(obj, text, 26, color);
    }

    /// <summary>
    /// Makes one bottom button whose name also picks its art: "SaveButton" asks HubArt for that
    /// tile and for "SaveButtonOff" as the disabled one. The label starts empty and is returned
    /// through the out parameter.
    /// </summary>
    private static TweenerButtonController Button(Transform parent, string name, Vector2 at, Color color, out LayeredTextControl label)
    {
        var obj = UiKit.Centered(parent, name, UiKit.Bottom, at, new Vector2(260, 70));
        var image = UiKit.Flat(obj, Color.White);
        image.Sprite = HubArt.Tile(name, color);
        image.Mode = ImageMode.Sliced;
        var content = UiKit.Fill(obj.Transform, "Content");
        var button = obj.AddComponent<TweenerButtonController>();
        // Greyed while it cannot be pressed (save, until a surface is found).
        button.topImage = button.bottomImage = image;
        // Reads the sprite back from the image, so the tile must already have been set on it.
        button.normalTopSprite = button.normalBottomSprite = image.Sprite;
        button.disabledTopSprite = button.disabledBottomSprite = HubArt.Tile(name + "Off", Palette.PanelDark);
        button.disabledFirstTextLayerColor = Palette.DimText;
        button.contentToMove = content.RectTransform;
        button.offsetY = 5;
        label = UiKit.Layered(content, "", 28, Color.White);
        button.layeredText = label;
        button.textFirstLayer = label.topText;
        return button;
    }

    /// <summary>
    /// Showing runs on to Shown and hiding to Hidden. Neither resting state has a transition out
    /// and the graph has no parameters, so the next fade starts only when ARUI plays a state by
    /// name.
    /// </summary>
    [UiGraph(GRAPH)]
    private static AnimationGraph BuildGraph()
    {
        // Each clip drives just the alpha. Showing goes from 0 at the start to 1 at 0.2 seconds,
        // hiding does the reverse, and the two resting clips hold the end value.
        AnimationClip Clip(string name, Curve curve, float length) => new(name, [new FloatTrack("", "CanvasGroup.alpha", curve)], length: length);
        return new AnimationGraph("ARUIButtons", new[]
        {
            new GraphLayer("Base", SHOW_BUTTONS, new[]
            {
                new GraphState(SHOW_BUTTONS, Clip(SHOW_BUTTONS, Curve.Smooth(0, 0, FADE_SECONDS, 1), FADE_SECONDS),
                    transitions: [new GraphTransition("Shown", 1f, 0f, [])]),
                new GraphState("Shown", Clip("ButtonsShown", Curve.Constant(1), 0.01f)),
                new GraphState(HIDE_BUTTONS, Clip(HIDE_BUTTONS, Curve.Smooth(0, 1, FADE_SECONDS, 0), FADE_SECONDS),
                    transitions: [new GraphTransition("Hidden", 1f, 0f, [])]),
                new GraphState("Hidden", Clip("ButtonsHidden", Curve.Constant(0), 0.01f),
                    behaviours: [static () => new OnAnimFinishedBehavior()]),
            }),
        }, Array.Empty<GraphParameter>());
    }
}

// The offer before the first battle: why, and two buttons.
partial class ARTutorialPopupControl
{
    public const string TemplatePath = "UI/Prefabs/AR/ARTutorialPopupControl.prefab";

    /// <summary>
    /// Only the look and the button references are set here; the click handlers are attached in
    /// Initialize.
    /// </summary>
    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.arTutorialPopupControl))]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(600, 360);
        // The panel takes pointer hits itself, not just its buttons.
        UiKit.Panel(root, Palette.Panel).RaycastTarget = true;
        var popup = root.AddComponent<ARTutorialPopupControl>();
        UITemplates.AddTransition(root, popup: true);
        UiKit.Layered(UiKit.Centered(root.Transform, "Title", UiKit.Top, new Vector2(0, -48), new Vector2(560, 56)), "AR", 40, Palette.Gold);
        var message = UiKit.Layered(UiKit.Centered(root.Transform, "Message", UiKit.Top, new Vector2(0, -150), new Vector2(540, 120)),
            "Play your battles on a table?", 28, Palette.Text);
        UiKit.Keyed(message, "ar_offer_message");
        // The message box is 540 wide, so a longer translation needs to break into lines.
        message.enableWordWrapping = true;
        // With centres at -140 and 140 and a width of 240, the two buttons leave a gap of 40
        // between them.
        popup.dismissButton = UiKit.Button(root.Transform, "DismissButton", UiKit.Bottom, new Vector2(-140, 60), new Vector2(240, 68), Palette.PanelDark, "No");
        UiKit.Keyed(popup.dismissButton.buttonLayerdText!, "confirm_no");
        popup.enableButton = UiKit.Button(root.Transform, "EnableButton", UiKit.Bottom, new Vector2(140, 60), new Vector2(240, 68), Palette.Play, "Yes");
        UiKit.Keyed(popup.enableButton.buttonLayerdText!, "confirm_yes");
    }
}
