/*
 * Builds in code the prefab of a 640 by 110 row about one slot, with picture, title, old and new
 * level, progress, time, button and price. Build creates each piece and stores it in the matching
 * field of the SlotProgressControl it adds, so the control reaches them through those fields. The
 * slot's texts start empty.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Ui.Framework;

public partial class SlotProgressControl
{
    public const string TemplatePath = "UI/Prefabs/Hub/SlotProgressControl.prefab";

    // A row: the picture on the left, the title, levels, bar and timer in the middle, the button and price on the right.
    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(640, 110);
        UiKit.Panel(root, Palette.PanelDark);
        var row = root.AddComponent<SlotProgressControl>();
        var t = root.Transform;
        row.slotContentImage = UiKit.Icon(UiKit.At(t, "Picture", UiKit.Left, new Vector2(14, 0), new Vector2(86, 86), new Vector2(0, 0.5f)), HubArt.Disc);
        // Starts inactive, so the placeholder disc does not show in a fresh row.
        row.slotContentImage.SceneObject.SetActive(false);
        row.upgradeInProgressTitle = UiKit.Layered(UiKit.At(t, "Title", UiKit.TopLeft, new Vector2(116, -10), new Vector2(300, 30), new Vector2(0, 1)),
            "", 20, Palette.Gold, TextAlignment.MiddleLeft);
        var levels = UiKit.At(t, "Levels", UiKit.TopLeft, new Vector2(116, -40), new Vector2(200, 26), new Vector2(0, 1));
        // Both levels and the arrow sit under this one object, so switching it off hides all three
        // together.
        row.cardUpgradeContent = levels;
        row.oldLevelText = UiKit.Layered(UiKit.At(levels.Transform, "Old", UiKit.Left, Vector2.Zero, new Vector2(80, 26), new Vector2(0, 0.5f)),
            "", 18, Palette.Text, TextAlignment.MiddleLeft);
        row.upgradeArrow = UiKit.At(levels.Transform, "Arrow", UiKit.Left, new Vector2(80, 0), new Vector2(30, 26), new Vector2(0, 0.5f));
        UiKit.Label(row.upgradeArrow, ">", 20, Palette.Play);
        row.newLevelText = UiKit.Layered(UiKit.At(levels.Transform, "New", UiKit.Left, new Vector2(114, 0), new Vector2(80, 26), new Vector2(0, 0.5f)),
            "", 18, Palette.Play, TextAlignment.MiddleLeft);
        // 266 is the left margin of 116 plus half the width of 300, which puts the bar's centre
        // there and its ends at 116 and 416, like the timer's.
        row.progressSlider = UiKit.Bar(t, "Progress", UiKit.BottomLeft, new Vector2(266, 30), new Vector2(300, 16), Palette.Backdrop, Palette.Play);
        row.upgradeTimer = UiKit.Layered(UiKit.At(t, "Timer", UiKit.BottomLeft, new Vector2(116, 42), new Vector2(300, 24), new Vector2(0, 0)),
            "", 16, Palette.DimText, TextAlignment.MiddleRight);
        row.acknowledgeButton = UiKit.Button(t, "Acknowledge", UiKit.Right, new Vector2(-90, 10), new Vector2(160, 56), Palette.Play, "", 20);
        // The button's own label and not a second text, so writing to this field changes the
        // caption on the button.
        row.acknowledgeButtonText = row.acknowledgeButton.buttonLayerdText;
        row.upgradeCostText = UiKit.Layered(UiKit.Centered(t, "Cost", UiKit.BottomRight, new Vector2(-90, 16), new Vector2(160, 24)),
            "", 18, Color.White);
    }
}
