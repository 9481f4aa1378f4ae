/*
 * Builds the live event popup, whose parts hang from the window's top, centre and bottom. Title,
 * description, date and button label start empty and are written by the control's OnUpdateUI,
 * which reaches the button's label through the button itself; that is why the label PressButton
 * returns is discarded.
 */
using System.Numerics;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Ui.Framework;

// The live event: its icon over its title, what it brings, its end date and the continue button.
public partial class EventPopupControl
{
    public const string TemplatePath = "UI/Prefabs/Hub/Home/EventPopupControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.eventPopupControl))]
    private static void Build(SceneObject root)
    {
        var popup = root.AddComponent<EventPopupControl>();
        popup.eventTitle = CompetitiveKit.Window(root, new Vector2(680, 480), Palette.PopupBack, out _);
        popup.eventImage = CompetitiveKit.Picture(root.Transform, "EventImage", UiKit.Top, new Vector2(0, -160), new Vector2(140, 140), HubArt.Token);
        popup.eventDesc = UiKit.Text(UiKit.Centered(root.Transform, "EventDesc", UiKit.Center, new Vector2(0, -30), new Vector2(600, 90)), "", 24,
            Palette.Text);
        // The description is a whole text in a box 600 wide, so it has to break over several
        // lines.
        popup.eventDesc.enableWordWrapping = true;
        popup.eventEndDate = CompetitiveKit.Line(root.Transform, "EventEndDate", UiKit.Bottom, new Vector2(0, 130), new Vector2(600, 36), 22,
            Palette.Gold);
        (popup.continueButton, _) = CompetitiveKit.PressButton(root.Transform, "ContinueButton", UiKit.Bottom, new Vector2(0, 60),
            new Vector2(260, 76), Palette.Play, "", 28);
    }
}
