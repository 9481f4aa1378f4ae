/*
 * Builds the object tree of the season-end popup and the animation graph that drives it. Build
 * creates the widgets, stores them in the control's fields and loads the graph by GraphPath, the
 * path under which Graph is registered. The two halves meet by name: the graph's tracks address
 * the children "Box" and "ClaimButton", and the control's sequence waits on the states "Start" and
 * "SwitchForButton" and fires the trigger "Switch". Renaming any of these on one side breaks the
 * link without a compile error.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Battlefield;
using Vornel.Client.Ui.Framework;

// The season's end: the box reached, large, on the left; the token counter, the small box with its level and the
// bar the tokens fly into on the right; the claim button comes in once the tokens are in.
partial class SeasonEndPopupControl
{
    public const string TemplatePath = "UI/Prefabs/Hub/Competitive/SeasonEndPopupControl.prefab";
    public const string GraphPath = "UI/Animations/Hub/SeasonEndPopup.controller";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.seasonEndPopupControl))]
    private static void Build(SceneObject root)
    {
        var p = root.AddComponent<SeasonEndPopupControl>();
        p.title = CompetitiveKit.Window(root, new Vector2(820, 560), Palette.Panel, out _);
        var t = root.Transform;
        p.claimRewardText = CompetitiveKit.Line(t, "ClaimRewardText", UiKit.Top, new Vector2(0, -100), new Vector2(760, 36), 24, Palette.Text);

        var big = UiKit.Centered(t, "Box", UiKit.Left, new Vector2(210, -10), new Vector2(300, 300));
        UiKit.Panel(big, Palette.PanelDark);
        p.rewardImage = UiKit.Icon(UiKit.Inset(big.Transform, "RewardImage", 40), SeasonRewardsControl.SeasonBox);
        p.rewardBoxLevel = UiKit.Layered(UiKit.Centered(big.Transform, "RewardBoxLevel", UiKit.Center, new Vector2(0, -12), new Vector2(120, 80)), "", 60, Color.White);
        p.rewardName = CompetitiveKit.Line(big.Transform, "RewardName", UiKit.Bottom, new Vector2(0, 40), new Vector2(280, 36), 26, Palette.Gold);
        p.rangeText = CompetitiveKit.Line(big.Transform, "RangeText", UiKit.Top, new Vector2(0, -26), new Vector2(280, 30), 20, Palette.DimText);

        var side = UiKit.Centered(t, "Progress", UiKit.Right, new Vector2(-230, -10), new Vector2(380, 300));
        UiKit.Panel(side, Palette.PanelDark);
        var s = side.Transform;
        var counter = UiKit.Centered(s, "Tokens", UiKit.Top, new Vector2(0, -44), new Vector2(130, 50));
        p.tokensControl = HubOverlayControl.BuildElite(counter.Transform);
        var elite = p.tokensControl.SceneObject.RectTransform!;
        // Both anchors at 0.5 with a zero offset centre the counter in its 130 by 50 holder,
        // replacing the placement it was built with.
        elite.AnchorMin = elite.AnchorMax = new Vector2(0.5f);
        elite.AnchoredPosition = Vector2.Zero;
        p.yourRewardText = CompetitiveKit.Line(s, "YourRewardText", UiKit.Center, new Vector2(0, 46), new Vector2(340, 30), 20, Palette.DimText);
        var small = UiKit.Centered(s, "SmlBox", UiKit.Center, new Vector2(-100, -22), new Vector2(90, 90));
        p.rewardSmlImage = UiKit.Icon(small, SeasonRewardsControl.SeasonBox);
        p.smlRewardBoxLevel = UiKit.Layered(UiKit.Centered(small.Transform, "SmlRewardBoxLevel", UiKit.Center, new Vector2(0, -4), new Vector2(60, 44)), "", 30, Color.White);
        p.rewardLevelText = CompetitiveKit.Line(s, "RewardLevelText", UiKit.Center, new Vector2(60, -22), new Vector2(180, 44), 32, Palette.Gold, TextAlignment.MiddleLeft);
        var bar = UiKit.Bar(s, "RewardProgressSlider", UiKit.Bottom, new Vector2(0, 50), new Vector2(320, 26), Palette.BarBack, Palette.Gold);
        // Initialize gives this slider its range of 0 to 1; the sequence then writes the filled
        // fraction into it.
        p.rewardProgressSlider = bar.slider;
        // Where the flying tokens land: the end of the bar.
        var target = UiKit.Centered(bar.SceneObject.Transform, "TokensProgress", UiKit.Right, Vector2.Zero, new Vector2(40, 40));
        // The sequence passes this same constant to CashedEliteTokens as the destination, so the
        // tokens find the bar by this name and not by a reference.
        target.AddComponent<FxTarget>().targetName = FxTarget.ELITE_TOKENS_PROGRESS_TARGET_NAME;

        (p.claimButton, p.claimButtonText) = CompetitiveKit.PressButton(t, "ClaimButton", UiKit.Bottom, new Vector2(0, 60), new Vector2(280, 80), Palette.Play, "", 32);
        // The clips animate CanvasGroup.alpha on this object, so the component has to exist for
        // the button to fade. Alpha only hides the button; early taps are turned away by OnClaim.
        p.claimButton.SceneObject.AddComponent<CanvasGroup>();
        p.animator = root.AddComponent<StateAnimator>();
        p.animator.Graph = AnimationAssets.LoadGraph(GraphPath);
    }

    /// <summary>
    /// Start leads to Wait with no condition; Wait loops for as long as the token drain takes; the
    /// trigger "Switch" leads to SwitchForButton, which fades the button in and passes on to Ready,
    /// where it stays.
    /// </summary>
    [UiGraph(GraphPath)]
    private static AnimationGraph Graph()
    {
        // Alpha ramp for the claim button over the clip's length; equal ends, as in Claim(0, 0,
        // 0.5f), hold it at one value.
        static FloatTrack Claim(float from, float to, float length) => new("ClaimButton", "CanvasGroup.alpha", new Curve((0, from), (length, to)));
        // The box pops in: width and height grow from 0.6 to 1.08 at 0.35 seconds and settle at 1
        // by 0.5 seconds, while depth stays at 1. The button is held invisible meanwhile.
        var start = new AnimationClip("Start", new ClipTrack[]
        {
            Claim(0, 0, 0.5f),
            new VectorTrack("Box", VectorProperty.LocalScale, new Curve(CurveMode.Smooth, (0, 0.6f), (0.35f, 1.08f), (0.5f, 1f)),
                new Curve(CurveMode.Smooth, (0, 0.6f), (0.35f, 1.08f), (0.5f, 1f)), Curve.Constant(1)),
        }, length: 0.5f);
        // Keeps writing alpha 0, so the button stays hidden however long the state loops.
        var wait = new AnimationClip("Wait", [Claim(0, 0, 0.1f)], length: 0.1f);
        var show = new AnimationClip("SwitchForButton", [Claim(0, 1, 0.3f)], length: 0.3f);
        // Holds the alpha at the value where the fade ended.
        var shown = new AnimationClip("Ready", [Claim(1, 1, 0.1f)], length: 0.1f);
        return new AnimationGraph("SeasonEndPopup", new[]
        {
            new GraphLayer("Base", "Start", new[]
            {
                new GraphState("Start", start, transitions: [new GraphTransition("Wait", 1f, 0f, [])]),
                new GraphState("Wait", wait, loop: true, transitions: [new GraphTransition("SwitchForButton", new Condition("Switch", ConditionOp.If))]),
                new GraphState("SwitchForButton", show, transitions: [new GraphTransition("Ready", 1f, 0f, [])]),
                new GraphState("Ready", shown, loop: true),
            }),
        }, new[] { new GraphParameter("Start", ParameterKind.Trigger), new GraphParameter("Switch", ParameterKind.Trigger) });
    }
}
