/*
 * Builds the strongbox panel and its explanation popup in code. A tab's template calls Panel,
 * which lays out the safe's picture, the progress area and the claim button, stores them in the
 * control's fields and returns the control. The pieces that depend on the player start hidden or
 * empty; the control's Initialize and its two states fill and switch them later. The popup comes
 * from its own template Build, with a click catcher much larger than its window.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Boxes;

using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

public partial class HubStrongboxControl
{
    /// <summary>
    /// The layout is worked out for this width: the safe covers 7 to 85, the progress area 94 to
    /// 314 and the claim button 314 to 442 of the 450.
    /// </summary>
    public static readonly Vector2 PanelSize = new(450, 92);

    /// <summary>The panel, placed in a tab's template: the safe on the left, the notches, the claim button on the right.</summary>
    public static HubStrongboxControl Panel(Transform parent, Vector2 anchor, Vector2 position)
    {
        var root = UiKit.Centered(parent, "HubStrongbox", anchor, position, PanelSize);
        UiKit.Panel(root, Palette.WidgetPanel).RaycastTarget = false;
        var c = root.AddComponent<HubStrongboxControl>();
        var t = root.Transform;
        c.safeTypeImg = UiKit.Icon(UiKit.Centered(t, "SafeType", UiKit.Left, new Vector2(46, 0), new Vector2(78, 78)), BoxArt.Safe("common"));
        // The gold safe lies exactly over the common one and starts off; SetPicture shows one and
        // hides the other.
        c.goldSafeImg = UiKit.Icon(UiKit.Centered(t, "GoldSafe", UiKit.Left, new Vector2(46, 0), new Vector2(78, 78)), BoxArt.Safe("gold"));
        c.goldSafeImg.SceneObject.SetActive(false);
        var vip = UiKit.Centered(t, "Vip", UiKit.TopLeft, new Vector2(30, -14), new Vector2(50, 22));
        UiKit.Panel(vip, Palette.Gold).RaycastTarget = false;
        UiKit.Label(UiKit.Fill(vip.Transform, "Text"), "VIP", 15, Palette.DarkText);
        vip.SetActive(false);
        c.vipTag = vip;

        var progress = UiKit.Centered(t, "Progress", UiKit.Left, new Vector2(204, 0), new Vector2(220, 36));
        c.progressContent = progress;
        // Both sprites have the same shape, so it is the colour that tells a full notch from an
        // empty one.
        c.fullNotchSprite = UiSprites.Rounded(18, 30, 5);
        c.emptyNotchSprite = UiSprites.Rounded(18, 30, 5);
        // Notch centres are 22 apart and the notches 18 wide, which leaves gaps of 4. The first
        // centre is at 11 and the tenth at 11 + 9 * 22 = 209, so the row covers 2 to 218 of the
        // strip's 220. Another NOTCHES count needs a new spacing.
        for (var n = 0; n < NOTCHES; n++)
        {
            var notch = UiKit.Centered(progress.Transform, "Notch" + n, UiKit.Left, new Vector2(11 + n * 22, 0), new Vector2(18, 30));
            c.notches[n] = UiKit.Icon(notch, c.emptyNotchSprite, c.emptyNotchColor);
            c.notches[n]!.PreserveAspect = false;
        }
        // Ready, Next and Progress share one centre and take turns there: Redraw and the states
        // decide which is visible.
        var ready = UiKit.Centered(t, "Ready", UiKit.Left, new Vector2(204, 0), new Vector2(220, 40));
        c.readyToOpenPanel = ready;
        c.readyToOpenText = UiKit.Layered(ready, "", 22, Palette.Gold);
        ready.SetActive(false);
        c.nextText = UiKit.Layered(UiKit.Centered(t, "Next", UiKit.Left, new Vector2(204, 0), new Vector2(220, 40)), "", 18, Palette.DimText);
        c.nextText.SceneObject.SetActive(false);

        var (claim, label) = CompetitiveKit.PressButton(t, "Claim", UiKit.Right, new Vector2(-72, 0), new Vector2(128, 64), Palette.Play, "", 20);
        c.claimButton = claim;
        c.buttonText = label;
        c.buttonImg = claim.topImage;
        // The states swap this grey material on and off the button's top image, so it is made once
        // with the panel.
        c.desaturate = new Material(BuiltInShaders.UiGrey, "StrongboxWaiting");
        var alert = UiKit.Centered(claim.SceneObject.Transform, "Alert", UiKit.TopRight, new Vector2(-4, -4), new Vector2(26, 26));
        UiKit.Icon(alert, UiSprites.Disc(32), Palette.Danger);
        UiKit.Label(UiKit.Fill(alert.Transform, "Mark"), "!", 18, Color.White);
        alert.SetActive(false);
        c.alertIcon = alert;

        // Ready: the safe's picture breathes.
        var pulse = new AnimationClip("Pulse", [new VectorTrack("SafeType", VectorProperty.LocalScale,
            new Curve(CurveMode.Smooth, (0, 1f), (0.5f, 1.08f), (1f, 1f)), new Curve(CurveMode.Smooth, (0, 1f), (0.5f, 1.08f), (1f, 1f)), null)],
            length: 1f, loop: true);
        // Sets the scale back to 1, so a pulse cut off halfway does not leave the safe enlarged.
        var rest = new AnimationClip("Rest", [new VectorTrack("SafeType", VectorProperty.LocalScale, Curve.Constant(1), Curve.Constant(1), null)], length: 0.05f);
        var animator = root.AddComponent<StateAnimator>();
        animator.Clock = AnimatorClock.Unscaled;
        // The one bool drives both directions: Redraw sets it from the goal and ShowTimer clears
        // it.
        animator.Graph = new AnimationGraph("strongbox",
        [
            new GraphLayer("Base", "Rest",
            [
                new GraphState("Rest", rest, transitions: [new GraphTransition("Ready", new Condition("Ready", ConditionOp.If))]),
                new GraphState("Ready", pulse, transitions: [new GraphTransition("Rest", new Condition("Ready", ConditionOp.IfNot))]),
            ]),
        ], [new GraphParameter("Ready", ParameterKind.Bool)]);
        c.animator = animator;
        return c;
    }
}

public partial class HubStrongboxPopupControl
{
    public const string TemplatePath = "UI/Prefabs/Boxes/HubStrongboxPopupControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.strongboxPopupControl))]
    private static void Build(SceneObject root)
    {
        var c = root.AddComponent<HubStrongboxPopupControl>();
        c.title = CompetitiveKit.Window(root, new Vector2(560, 300), Palette.PopupBack, out _);
        c.description = UiKit.Layered(UiKit.Centered(root.Transform, "Description", UiKit.Center, new Vector2(0, -20), new Vector2(500, 160)),
            "", 22, Palette.Text);
        // The offsets push the edges 2000 units past the window on all sides, so a 560 by 300
        // window gets a catcher of 4560 by 4300 and taps outside the window close it too.
        var catcher = UiKit.Fill(root.Transform, "ClickCatcher");
        catcher.RectTransform!.OffsetMin = new Vector2(-2000, -2000);
        catcher.RectTransform.OffsetMax = new Vector2(2000, 2000);
        c.clickcatcher = catcher.AddComponent<ClickCatcher>();
    }
}
