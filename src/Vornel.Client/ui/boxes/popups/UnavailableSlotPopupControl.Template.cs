/*
 * Builds the popup's object tree in code and hands each part to the fields the popup works with.
 * The rows, their rects and the buttons are laid out by slot position, 0 to 4, the same positions
 * the popup uses for its slot list. Progress rows, the later slots and the VIP advert are left
 * inactive here, and the popup's own update shows them as the slots require.
 */
using System.Numerics;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Boxes;

using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

public partial class UnavailableSlotPopupControl
{
    public const string TemplatePath = "UI/Prefabs/Boxes/UnavailableSlotPopupControl.prefab";

    /// <summary>The five slot rows: slots 1 to 4, then the VIP slot.</summary>
    public const int ROWS = 5;

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.unavailableSlotControl))]
    private static void Build(SceneObject root)
    {
        var c = root.AddComponent<UnavailableSlotPopupControl>();
        // Reaches 2000 units past the root on each side, so that presses well outside the window
        // still land on the catcher.
        var veil = UiKit.Fill(root.Transform, "Background");
        veil.RectTransform!.OffsetMin = new Vector2(-2000, -2000);
        veil.RectTransform.OffsetMax = new Vector2(2000, 2000);
        c.bkgButton = veil.AddComponent<ClickCatcher>();
        c.title = CompetitiveKit.Window(root, new Vector2(760, 640), Palette.PopupBack, out _);
        // Window was built after the veil; first place among the siblings keeps the veil behind
        // it.
        veil.Transform.SetSiblingIndex(0);
        var t = root.Transform;
        c.closeButton = BoxPopupTemplates.Close(t);
        c.slotProgress = new SlotProgressControl?[ROWS];
        c.slotsRects = new SceneObject?[ROWS];
        var unlocks = new (TweenerButtonController button, LayeredTextControl text)[3];
        for (var p = 0; p < ROWS; p++)
        {
            // Rows step down by 100 and are 92 high, which leaves a gap of 8: position 0 sits at
            // -130, position 4 at -530.
            var rect = UiKit.Centered(t, "Slot" + (p + 1), UiKit.Top, new Vector2(0, -130 - p * 100), new Vector2(700, 92));
            c.slotsRects[p] = rect;
            UiKit.Panel(rect, Palette.Panel).RaycastTarget = false;
            // Placed, not started: the popup starts a row the first time it shows.
            var row = Control.Instantiate(Control.TemplateOf<SlotProgressControl>(Templates.Find(SlotProgressControl.TemplatePath)!), rect.Transform);
            row.SceneObject.RectTransform!.AnchoredPosition = Vector2.Zero;
            row.SceneObject.RectTransform.LocalScale = new Vector3(0.82f);
            // Stays hidden until ShowRow has initialized it and given it a slot.
            row.SceneObject.SetActive(false);
            c.slotProgress[p] = row;
            // Positions 1 to 3 fill unlocks 0 to 2, so the button names lag the slots by one:
            // unlockSlot1 lies on the rect named "Slot2".
            if (p is >= 1 and <= 3)
                unlocks[p - 1] = CompetitiveKit.PressButton(rect.Transform, "Unlock", UiKit.Center, Vector2.Zero, new Vector2(300, 60), Palette.Play, "", 24);
            // Slots 3 and 4 show once the slot before them is open; the others keep this.
            if (p is 2 or 3)
                rect.SetActive(false);
        }
        (c.unlockSlot1, c.unlockSlotText1) = unlocks[0];
        (c.unlockSlot2, c.unlockSlotText2) = unlocks[1];
        (c.unlockSlot3, c.unlockSlotText3) = unlocks[2];
        var vip = UiKit.Centered(c.slotsRects[4]!.Transform, "Vip", UiKit.Center, Vector2.Zero, new Vector2(700, 92));
        c.vipContent = vip;
        c.vipDesc = UiKit.Layered(UiKit.Centered(vip.Transform, "Desc", UiKit.Left, new Vector2(230, 0), new Vector2(430, 80)), "", 20, Palette.Gold);
        (c.shopButton, c.shopButtonText) = CompetitiveKit.PressButton(vip.Transform, "Shop", UiKit.Right, new Vector2(-120, 0), new Vector2(200, 56), Palette.Accent, "", 22);
        // Shares the fifth rect with that slot's progress row; ShowVip decides when it appears.
        vip.SetActive(false);
    }
}
