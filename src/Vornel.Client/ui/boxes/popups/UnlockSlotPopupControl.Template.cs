/*
 * Builds the purchase window in code: the slot count now and after, the level notice, and a gold
 * and a gem button side by side. Texts start empty because the popup fills them when it updates.
 * Parts that come and go together are put under one container, so the popup can switch them with a
 * single call.
 */
using System.Numerics;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Boxes;

using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

public partial class UnlockSlotPopupControl
{
    public const string TemplatePath = "UI/Prefabs/Boxes/UnlockSlotPopupControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.unlockSlotPopupControl))]
    private static void Build(SceneObject root)
    {
        var c = root.AddComponent<UnlockSlotPopupControl>();
        var veil = UiKit.Fill(root.Transform, "Background");
        // Extends 2000 units past the root on all sides, so that a press far from the window still
        // closes the popup.
        veil.RectTransform!.OffsetMin = new Vector2(-2000, -2000);
        veil.RectTransform.OffsetMax = new Vector2(2000, 2000);
        c.closeBkgButton = veil.AddComponent<ClickCatcher>();
        veil.Transform.SetSiblingIndex(0);
        // The hub's slots open it without the layer's dim.
        c.title = CompetitiveKit.Window(root, new Vector2(640, 440), Palette.PopupBack, out _, dim: true);
        // Repeated because Window has been built on the same root since the first call; the veil
        // must be first again to lie behind it.
        veil.Transform.SetSiblingIndex(0);
        var t = root.Transform;
        c.exitButton = BoxPopupTemplates.Close(t);
        c.descriptionText = UiKit.Layered(UiKit.Centered(t, "Description", UiKit.Top, new Vector2(0, -110), new Vector2(580, 40)), "", 22, Palette.DimText);
        c.availableSlotsText = UiKit.Layered(UiKit.Centered(t, "Available", UiKit.Top, new Vector2(0, -160), new Vector2(580, 30)), "", 22, Palette.Text);
        // The count, the arrow and the next count share one line at -60, 0 and 60, and read for
        // example "2 > 3".
        c.currentSlotCount = UiKit.Layered(UiKit.Centered(t, "Current", UiKit.Top, new Vector2(-60, -210), new Vector2(80, 50)), "", 40, Palette.Text);
        UiKit.Label(UiKit.Centered(t, "Arrow", UiKit.Top, new Vector2(0, -210), new Vector2(40, 50)), ">", 36, Palette.Play);
        c.nextSlotCount = UiKit.Layered(UiKit.Centered(t, "Next", UiKit.Top, new Vector2(60, -210), new Vector2(80, 50)), "", 40, Palette.Play);
        // Holds the notice and the level number, so hiding this one object hides both.
        var unlockAt = UiKit.Centered(t, "UnlockAt", UiKit.Top, new Vector2(0, -262), new Vector2(580, 32));
        c.unlockAtContent = unlockAt;
        c.unlockAtText = UiKit.Layered(UiKit.Centered(unlockAt.Transform, "Text", UiKit.Center, new Vector2(-30, 0), new Vector2(300, 32)), "", 22, Palette.Gold);
        c.levelText = UiKit.Layered(UiKit.Centered(unlockAt.Transform, "Level", UiKit.Center, new Vector2(150, 0), new Vector2(60, 32)), "", 26, Palette.Gold);
        // The text sits directly on this object, which therefore serves as both the container and
        // the place of the label.
        var now = UiKit.Centered(t, "AddNow", UiKit.Top, new Vector2(0, -296), new Vector2(580, 28));
        c.addSlotNowContent = now;
        c.addSlotNowText = UiKit.Layered(now, "", 20, Palette.DimText);
        (c.goldButton, c.goldCostText) = CompetitiveKit.PressButton(t, "Gold", UiKit.Bottom, new Vector2(-150, 56), new Vector2(220, 64), Palette.Play, "", 26);
        // The slot lesson points at the gold price.
        TutorialUIObject.Register(c.goldButton, "BuySlotButton");
        // The popup writes prices with a sprite tag in front; without rich text the tag itself
        // would be shown as letters.
        foreach (var l in c.goldCostText.textLayers)
            if (l != null)
                l.RichText = true;
        c.orText = UiKit.Layered(UiKit.Centered(t, "Or", UiKit.Bottom, new Vector2(0, 56), new Vector2(60, 40)), "", 24, Palette.DimText);
        var gems = UiKit.Centered(t, "GemsRect", UiKit.Bottom, new Vector2(150, 56), new Vector2(220, 64));
        // The popup hides this rect, and the button inside it with it, when the slot has no gem
        // price.
        c.gemsButtonRect = gems;
        (c.gemsButton, c.gemsCostText) = CompetitiveKit.PressButton(gems.Transform, "Gems", UiKit.Center, Vector2.Zero, new Vector2(220, 64), Palette.Accent, "", 26);
        foreach (var l in c.gemsCostText.textLayers)
            if (l != null)
                l.RichText = true;
        // Gets no picture here; the popup switches it along with the gem button and the "or" text.
        c.costBg = UiKit.Centered(t, "CostBg", UiKit.Bottom, new Vector2(0, 100), new Vector2(10, 10));
    }
}
