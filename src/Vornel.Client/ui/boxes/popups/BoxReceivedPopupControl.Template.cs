/*
 * Builds the prefab of the won-box popup and hands its pieces to the fields that
 * BoxReceivedPopupControl binds and fills later. One tree serves both modes: three choice buttons
 * and three slot buttons share the same bottom row, and OnUpdateUI shows the set that fits. The
 * labels placed here start empty, since Initialize and OnUpdateUI write them.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Art;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Boxes;

using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

public partial class BoxReceivedPopupControl
{
    public const string TemplatePath = "UI/Prefabs/Boxes/BoxReceivedPopupControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.boxReceivedPopupControl))]
    private static void Build(SceneObject root)
    {
        var c = root.AddComponent<BoxReceivedPopupControl>();
        c.title = CompetitiveKit.Window(root, new Vector2(720, 520), Palette.PopupBack, out _);
        var t = root.Transform;
        // The celebration behind the box: sparkles in the won box's gold.
        var fx = UiKit.Centered(t, "Celebration", UiKit.Top, new Vector2(0, -190), new Vector2(10, 10));
        EffectKit.Build("BoxOpen_spawn_legendary", low: false, fx.Transform);
        // Kept so that Initialize can hide the effect and OnUpdateUI can restart it for the box
        // shown.
        c.ps = fx.GetComponentInChildren<Engine.Effects.ParticleEffect>(true);
        c.mainImage = BoxPopupTemplates.Picture(t, "BoxImage", UiKit.Top, new Vector2(0, -185), 180);
        c.boxNameText = UiKit.Layered(UiKit.Centered(t, "BoxName", UiKit.Top, new Vector2(0, -300), new Vector2(640, 44)), "", 34, Palette.Text);
        // Rich text, because the control writes a sprite tag in front of the time.
        c.timerText = BoxPopupTemplates.Rich(UiKit.Centered(t, "UnlockTime", UiKit.Top, new Vector2(0, -340), new Vector2(500, 30)), 24, Palette.DimText);
        // Both modes write here: the time until the slot opens, or the time until the pending box
        // expires.
        c.packTimerText = BoxPopupTemplates.Rich(UiKit.Centered(t, "Countdown", UiKit.Top, new Vector2(0, -376), new Vector2(600, 30)), 22, Palette.Gold);

        // Choice mode: discard, assign, open now; slot mode: the VIP drop, the video, confirm.
        (c.discardButton, c.discardText) = CompetitiveKit.PressButton(t, "Discard", UiKit.Bottom, new Vector2(-230, 56), new Vector2(200, 64), Palette.Danger, "", 24);
        (c.assignButton, c.assignText) = CompetitiveKit.PressButton(t, "Assign", UiKit.Bottom, new Vector2(0, 56), new Vector2(220, 64), Palette.Play, "", 24);
        (c.openNowButton, c.openNowText) = CompetitiveKit.PressButton(t, "OpenNow", UiKit.Bottom, new Vector2(235, 56), new Vector2(210, 64), Palette.Accent, "", 24);
        // The label moves to y 10 so the price line, placed 14 above the button's bottom edge, has
        // room under it.
        c.openNowText.SceneObject.RectTransform!.AnchoredPosition = new Vector2(0, 10);
        c.normalCost = BoxPopupTemplates.Rich(UiKit.Centered(c.openNowButton.SceneObject.Transform, "Cost", UiKit.Bottom, new Vector2(0, 14),
            new Vector2(190, 24)), 20, Color.White);
        (c.discardVipButton, c.discardVipText) = CompetitiveKit.PressButton(t, "DiscardVip", UiKit.Bottom, new Vector2(-230, 56), new Vector2(200, 64), Palette.HudButton, "", 24);
        (c.watchAdButton, c.watchAdText) = CompetitiveKit.PressButton(t, "WatchAd", UiKit.Bottom, new Vector2(0, 56), new Vector2(220, 64), Palette.Accent, "", 24);
        // Label raised as on the open-now button, here to make room for the time the video saves.
        c.watchAdText.SceneObject.RectTransform!.AnchoredPosition = new Vector2(0, 10);
        c.watchAdSavedTime = BoxPopupTemplates.Rich(UiKit.Centered(c.watchAdButton.SceneObject.Transform, "Saved", UiKit.Bottom, new Vector2(0, 14),
            new Vector2(210, 24)), 18, Color.White);
        (c.acknowledgeBoxButton, c.acknowledgeText) = CompetitiveKit.PressButton(t, "Confirm", UiKit.Bottom, new Vector2(235, 56), new Vector2(210, 64), Palette.Play, "", 24);
    }
}
