/*
 * Builds the prefab of the tutorial's skip card in code: one static method lays out the panel,
 * adds the control and hands it the label and button it made. Both texts start empty, because the
 * control's Initialize fills them from the game texts.
 */
using System.Numerics;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;

// A small dark card in the battle's free top-left corner: the question above the raised skip button.
public partial class SkipAndLinkAccountControl
{
    public const string TemplatePath = TutorialTemplates.FOLDER + "SkipAndLinkAccountControl.prefab";

    public static readonly Vector2 Size = new(250, 112);

    [UiTemplate(TemplatePath, typeof(TutorialControls), nameof(TutorialControls.skipAndLinkControl))]
    private static void Build(SceneObject root)
    {
        var rt = root.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = UiKit.TopLeft;
        // A top-left pivot makes the offset below that of the card's own corner, so at 250 wide it
        // covers x 16 to 266.
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = Size;
        rt.AnchoredPosition = new Vector2(16, -16);
        UiKit.Panel(root, Palette.Shade(Palette.PanelDark, 0.9f)).RaycastTarget = true;
        var c = root.AddComponent<SkipAndLinkAccountControl>();
        c.alreadyPlayedLabel = UiKit.Label(UiKit.Centered(root.Transform, "AlreadyPlayedLabel", UiKit.Top, new Vector2(0, -22), new Vector2(230, 30)),
            "", 20, Palette.Text);
        (c.linkButton, c.buttonText) = CompetitiveKit.PressButton(root.Transform, "LinkButton", UiKit.Bottom, new Vector2(0, 36),
            new Vector2(220, 52), Palette.Play, "", 22);
    }
}
