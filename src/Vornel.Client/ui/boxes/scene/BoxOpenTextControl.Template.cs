/*
 * Builds the box scene's text layer as a tree of UI objects and hands the nodes to the fields of
 * the control, which the scene then drives. Build runs on the template's root: it makes the text
 * panel with its two alternative contents, one unit or a pair to choose from, then the badge, the
 * prompt, the skip button and the animators. CounterGraph colours the copies bar and TextGraph
 * fades and slides the panel. Both graphs find their targets by path from the object that holds
 * the animator, so the node names given in Build and the paths in the tracks must change together.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Boxes;

using Vornel.Client.Battlefield;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

public partial class BoxOpenTextControl
{
    public const string TemplatePath = "UI/Prefabs/Boxes/BoxOpenTextControl.prefab";

    /// <summary>The panel's foot above the screen's, under the tap prompt.</summary>
    public const float PANEL_Y = 14;

    /// <summary>The counter's fill while the copies fall short of the next level, and once they are enough.</summary>
    public static readonly Color NotReadyFill = new(0.98f, 0.62f, 0.16f);
    /// <summary>
    /// Both fills have to stay above CounterGraph: static initializers run from top to bottom, and
    /// the graph reads these colours while it is being built. Moved below it, they would be baked
    /// in as default colours.
    /// </summary>
    public static readonly Color ReadyFill = new(0.36f, 0.86f, 0.3f);

    /// <summary>
    /// Runs on the template's root and fills the control's fields as it goes. A node that gets no
    /// field here can be reached by the scene through its path alone.
    /// </summary>
    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        UiKit.Fill(root.RectTransform!);
        var control = root.AddComponent<BoxOpenTextControl>();

        // The panel under the figurine: rarity, name, description, counter.
        var content = UiKit.At(root.Transform, "Content", UiKit.Bottom, new Vector2(0, PANEL_Y), new Vector2(720, 176), new Vector2(0.5f, 0));
        // TextGraph fades "Content" through CanvasGroup.alpha, so the group has to sit on this
        // very object; with it one track dims the texts, the counter and the badge together.
        content.AddComponent<CanvasGroup>();
        control.textContent = content;
        var main = UiKit.Fill(content.Transform, "Main");
        // Main holds the backing and two full-size contents, Unit and Pair, laid over each other.
        // Pair starts inactive, so the single unit's layout is the one in view until the scene
        // swaps them.
        control.mainTextContent = main;
        var backing = UiKit.Panel(UiKit.Fill(main.Transform, "Backing"), Palette.Strip);
        // The backing is decoration, so it is taken out of hit testing and a tap on the panel goes
        // through to what lies behind it.
        backing.RaycastTarget = false;

        var unit = UiKit.Fill(main.Transform, "Unit");
        control.unitTextContent = unit;
        // Rich text is switched on here, unlike for the name and the description, so the rarity
        // line can carry markup.
        control.unitRarity = UiKit.Text(UiKit.Centered(unit.Transform, "Rarity", UiKit.Top, new Vector2(0, -20), new Vector2(700, 30)),
            "", 24, Palette.Common, rich: true);
        control.unitName = UiKit.Layered(UiKit.Centered(unit.Transform, "Name", UiKit.Top, new Vector2(0, -58), new Vector2(700, 50)),
            "", 40, Palette.Text);
        control.unitDesc = UiKit.Text(UiKit.Centered(unit.Transform, "Desc", UiKit.Top, new Vector2(0, -96), new Vector2(700, 26)),
            "", 20, Palette.DimText);

        // The upgrade counter: the level badge, the bar with the copies over the copies needed.
        var slider = UiKit.Centered(unit.Transform, "Counter", UiKit.Bottom, new Vector2(0, 36), new Vector2(560, 48));
        // Kept in a field so the whole counter, badge and bar alike, can be shown or hidden as
        // one.
        control.sliderRect = slider;
        // Positions are centres measured from the anchor: at 26 with a width of 52, the badge
        // covers 0 to 52 from the counter's left edge.
        var badge = UiKit.Centered(slider.Transform, "Level", UiKit.Left, new Vector2(26, 0), new Vector2(52, 52));
        UiKit.Panel(badge, Palette.Gold).RaycastTarget = false;
        control.middleRarityText = UiKit.Label(UiKit.Centered(badge.Transform, "Lvl", UiKit.Top, new Vector2(0, -9), new Vector2(52, 16)),
            "LVL", 13, _commonMiddleColour);
        control.unitLevel = UiKit.Layered(UiKit.Centered(badge.Transform, "Value", UiKit.Center, new Vector2(0, -6), new Vector2(52, 32)),
            "1", 26, Palette.DarkText);
        // Centred at 310 and 480 wide, the bar covers 70 to 550 of the counter's 560, which leaves
        // a gap of 18 after the badge. It starts in the fill of CounterGraph's default state.
        var bar = UiKit.Bar(slider.Transform, "Bar", UiKit.Left, new Vector2(310, 0), new Vector2(480, 36), Palette.BarBack, NotReadyFill);
        control.countSlider = bar;
        // The two texts meet at the bar's centre: this one covers -100 to 0 and is aligned right,
        // "Need" covers 0 to 100 and is aligned left. With "3" and "/10" the pair reads "3/10"
        // whatever the number of digits.
        var count = UiKit.Centered(bar.SceneObject.Transform, "Count", UiKit.Center, new Vector2(-50, 0), new Vector2(100, 34));
        control.cardCount = UiKit.Layered(count, "0", 24, Color.White, Engine.UI.Text.TextAlignment.MiddleRight);
        control.cardUpgradeReqTotal = UiKit.Layered(UiKit.Centered(bar.SceneObject.Transform, "Need", UiKit.Center, new Vector2(50, 0),
            new Vector2(100, 34)), "/0", 24, Color.White, Engine.UI.Text.TextAlignment.MiddleLeft);
        // The animator sits on the bar itself because CounterGraph's path "FillArea/Fill" starts
        // from there.
        var sliderAnimator = bar.SceneObject.AddComponent<StateAnimator>();
        // Unscaled time keeps the colour change running when the game's time scale is slowed or
        // stopped.
        sliderAnimator.Clock = AnimatorClock.Unscaled;
        sliderAnimator.Graph = CounterGraph;
        control.sliderAnimation = sliderAnimator;

        // A choice box's pair: the two names side by side, each with its badge and its pick button.
        var pair = UiKit.Fill(main.Transform, "Pair");
        // The pair takes the place of Unit inside Main and stays off until a choice is offered.
        control.ultimateTextContent = pair;
        pair.SetActive(false);
        control.chooseRewardText = UiKit.Layered(UiKit.Centered(pair.Transform, "Choose", UiKit.Top, new Vector2(0, -28), new Vector2(700, 40)),
            "", 30, Palette.Gold);
        (control.ultimateUnitQuantity1, control.ultimateNewUnitAlert1, control.ultimateSkinIcon1, control.chooseButton1) = PairSide(pair.Transform, "First", -190);
        (control.ultimateUnitQuantity2, control.ultimateNewUnitAlert2, control.ultimateSkinIcon2, control.chooseButton2) = PairSide(pair.Transform, "Second", 190);

        // The "new" badge at the panel's top right corner.
        var alert = UiKit.Centered(content.Transform, "NewAlert", UiKit.TopRight, new Vector2(-60, 4), new Vector2(120, 40));
        // The badge hangs on Content and not on Main, so it fades and slides with the panel but
        // does not depend on which content is active.
        UiKit.Panel(alert, Palette.Danger).RaycastTarget = false;
        control.newUnitAlert = UiKit.Layered(UiKit.Fill(alert.Transform, "Text"), "", 24, Color.White);
        control.newUnitAlertContent = alert;
        alert.SetActive(false);

        // The prompt and the skip button are children of the root, outside Content, so TextGraph's
        // fade and slide leave them alone.
        control.tapToOpenText = UiKit.Layered(UiKit.Centered(root.Transform, "TapToOpen", UiKit.Top, new Vector2(0, -54), new Vector2(700, 44)),
            "", 30, Palette.Text);
        var (skip, skipText) = CompetitiveKit.PressButton(root.Transform, "Skip", UiKit.BottomRight, new Vector2(-120, 50), new Vector2(200, 60),
            Palette.HudButton, "", 26);
        control.skipButton = skip;
        control.skipButtonText = skipText;
        // An empty holder of 360 by 220: nothing is put in it here.
        control.newTibbleVideoContent = UiKit.Centered(root.Transform, "Video", UiKit.Right, new Vector2(-220, 60), new Vector2(360, 220));

        // The "In" clip calls PlayTweener by name, so the helper is put on the object that also
        // carries the text animator. It gets its scene later, in Bind.
        var helper = root.AddComponent<BoxOpenTweenerHelper>();
        control.tweenerHelper = helper;
        control.onTextAnimFinished = root.AddComponent<OnAnimFinishedEvent>();
        var animator = root.AddComponent<StateAnimator>();
        animator.Clock = AnimatorClock.Unscaled;
        animator.Graph = TextGraph;
        control.textAnimation = animator;
    }

    /// <summary>A counter bar's two states: its fill orange while short of the next level, green once there.</summary>
    public static readonly AnimationGraph CounterGraph = new("box counter",
    [
        new GraphLayer("Base", "UpgradeNotReady",
        [
            new GraphState("UpgradeNotReady", new AnimationClip("NotReady", [new ColorTrack("FillArea/Fill", "Graphic.color", Solid(NotReadyFill))], length: 0.1f)),
            new GraphState("UpgradeReady", new AnimationClip("Ready", [new ColorTrack("FillArea/Fill", "Graphic.color", Solid(ReadyFill))], length: 0.1f)),
        ]),
    ]);

    private static readonly Color _commonMiddleColour = Palette.Rgb(60, 60, 60);

    /// <summary>
    /// A gradient that holds one colour: equal keys at 0 and at 0.1, the length of the counter's
    /// clips, with the alpha taken from the same colour.
    /// </summary>
    private static ColorGradient Solid(Color c) => new([(0f, c), (0.1f, c)], [(0f, c.A), (0.1f, c.A)]);

    /// <summary>
    /// Builds one side of the pair, with x as the offset of its centre from the middle of the
    /// panel. At -190 and 190 with a width of 340, the sides cover -360 to -20 and 20 to 360, which
    /// fills the 720 panel and leaves 40 between them. Build unpacks the tuple by position, and the
    /// first two elements share a type, so swapping them would still compile and put the title
    /// where the alert belongs.
    /// </summary>
    private static (LayeredTextControl name, LayeredTextControl alert, SceneObject skin, TweenerButtonController pick) PairSide(Transform parent,
        string name, float x)
    {
        var side = UiKit.Centered(parent, name, UiKit.Center, new Vector2(x, 0), new Vector2(340, 200));
        var title = UiKit.Layered(UiKit.Centered(side.Transform, "Name", UiKit.Center, new Vector2(0, 6), new Vector2(330, 48)), "", 32, Palette.Text);
        var alert = UiKit.Layered(UiKit.Centered(side.Transform, "New", UiKit.Top, new Vector2(0, -50), new Vector2(200, 30)), "", 22, Palette.Danger);
        // The "new" text and the skin icon start hidden, so a side shows just its title and button
        // until the scene turns them on.
        alert.SceneObject.SetActive(false);
        var skin = UiKit.Centered(side.Transform, "SkinIcon", UiKit.Left, new Vector2(14, 6), new Vector2(28, 28));
        UiKit.Panel(skin, Palette.Epic).RaycastTarget = false;
        skin.SetActive(false);
        // The label is dropped because "OK" is fixed here, unlike the skip button's text.
        var (pick, _) = CompetitiveKit.PressButton(side.Transform, "Pick", UiKit.Bottom, new Vector2(0, 34), new Vector2(200, 54), Palette.Play, "OK", 26);
        return (title, alert, skin, pick);
    }

    /// <summary>
    /// The panel's animation: a new text fades in (its content set as it starts, the count-up started just after)
    /// and stays; the next press dims it; "Reset" and "End" hide it. Layer 2 holds the "new" badge's state.
    /// </summary>
    public static readonly AnimationGraph TextGraph = BuildTextGraph();

    /// <summary>
    /// Wires the clips into the Base layer. A usual reveal goes Hidden, Change, In, Shown, Out, and
    /// the next TextIn leads from Out back to Change. Hidden, In, Shown and Out all answer TextIn,
    /// so a new text can also cut in before the old one was dimmed.
    /// </summary>
    private static AnimationGraph BuildTextGraph()
    {
        // Animates alpha from one value to another while the panel rises by slide to PANEL_Y. A
        // slide of 30 moves it from -16 to 14; a slide of 0 holds it at 14. The null leaves the x
        // position untouched.
        static AnimationClip Fade(string name, float from, float to, float seconds, float slide, params ClipEvent[] events) =>
            new(name,
            [
                new FloatTrack("Content", "CanvasGroup.alpha", Curve.Smooth(0f, from, seconds, to)),
                new VectorTrack("Content", VectorProperty.AnchoredPosition, null, Curve.Smooth(0f, PANEL_Y - slide, seconds, PANEL_Y)),
            ], events, length: seconds);
        var hidden = new AnimationClip("Hidden", [new FloatTrack("Content", "CanvasGroup.alpha", Curve.Constant(0f))], length: 0.05f);
        var change = Fade("Change", 1f, 0f, 0.12f, 0f);
        // The event fires at 0.3 of the clip's 0.35 seconds, so the helper starts when the text is
        // nearly opaque. Keep its time within the clip if the length changes.
        var fadeIn = Fade("In", 0f, 1f, 0.35f, 30f, new ClipEvent(0.3f, nameof(BoxOpenTweenerHelper.PlayTweener)));
        var shown = new AnimationClip("Shown", [new FloatTrack("Content", "CanvasGroup.alpha", Curve.Constant(1f))], length: 0.05f);
        // Stops at an alpha of 0.35 and not at 0, so the old text stays faintly readable until the
        // next one replaces it.
        var dim = Fade("Out", 1f, 0.35f, 0.15f, 0f);
        // TextIn and TextOut are triggers shared by several transitions; their names must match
        // the parameters declared at the end of the graph.
        var textIn = new Condition("TextIn", ConditionOp.If);
        var textOut = new Condition("TextOut", ConditionOp.If);
        return new AnimationGraph("box text",
        [
            new GraphLayer("Base", "Hidden",
            [
                new GraphState("Hidden", hidden, transitions: [new GraphTransition("Change", textIn)]),
                new GraphState("Change", change, transitions: [new GraphTransition("In", 1f, 0f, [])]),
                new GraphState("In", fadeIn, transitions: [new GraphTransition("Out", textOut), new GraphTransition("Change", textIn),
                    new GraphTransition("Shown", 1f, 0f, [])], behaviours: [static () => new OnAnimFinishedBehavior()]),
                new GraphState("Shown", shown, transitions: [new GraphTransition("Out", textOut), new GraphTransition("Change", textIn)]),
                new GraphState("Out", dim, transitions: [new GraphTransition("Change", textIn)]),
            ], [new GraphTransition("Hidden", new Condition("Reset", ConditionOp.If)), new GraphTransition("Hidden", new Condition("End", ConditionOp.If))]),
            new GraphLayer("Tap", "Idle", [new GraphState("Idle")]),
            new GraphLayer("Alert", "Idle",
            [
                new GraphState("Idle", transitions: [new GraphTransition("Stays", new Condition("NewUnit", ConditionOp.If))]),
                new GraphState("Stays", transitions: [new GraphTransition("Idle", new Condition("NewUnit", ConditionOp.IfNot))]),
            ]),
        ],
        [
            new GraphParameter("Reset", ParameterKind.Trigger), new GraphParameter("Start", ParameterKind.Trigger),
            new GraphParameter("Change", ParameterKind.Trigger), new GraphParameter("TextIn", ParameterKind.Trigger),
            new GraphParameter("TextOut", ParameterKind.Trigger), new GraphParameter("End", ParameterKind.Trigger),
            new GraphParameter("UltimateTapOpenIn", ParameterKind.Trigger), new GraphParameter("UltimateTapOpenOut", ParameterKind.Trigger),
            new GraphParameter("isUltimate", ParameterKind.Bool), new GraphParameter("NewUnit", ParameterKind.Bool),
            new GraphParameter("Gold", ParameterKind.Bool),
        ]);
    }
}
