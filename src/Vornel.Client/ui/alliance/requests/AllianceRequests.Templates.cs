/*
 * Assembles the widget trees for the alliance's card requests in code, and stores the created
 * widgets in fields of the component added to each root. Each Build is tied to its TemplatePath by
 * the UiTemplate attribute. Only layout and style are decided here: no click handler is bound, and
 * the buttons start with empty labels. The panel sizes its list cells by the entry's Size, so the
 * two classes' measurements depend on each other.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;
using static Vornel.Client.Ui.Alliance.AllianceKit;

namespace Vornel.Client.Ui.Alliance;

using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

// The card requests panel with its request button, and the donation entry.

partial class AllianceRequestControl
{
    public const string TemplatePath = FOLDER + "AllianceRequestControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(440, 194);
        var panel = root.AddComponent<AllianceRequestControl>();
        UiKit.Panel(root, Palette.Panel.WithAlpha(0.9f));
        var t = root.Transform;
        panel.requestsTitle = Text(t, "RequestsTitle", UiKit.TopLeft, new Vector2(130, -18), new Vector2(240, 30), 21, Palette.Gold, TextAlignment.MiddleLeft);
        // The offsets leave 6 units at the left, right and bottom, and 38 at the top for the title
        // and the button. In a root 440 wide that makes 440 - 6 - 6 = 428, the width of the cell
        // size, so these numbers must change together. The rows themselves come from the
        // AllianceEventControl template.
        panel.requestsListView = List(t, "RequestsList", new Vector2(6, 6), new Vector2(-6, -38), AllianceChatCardRequestControl.Size,
            AllianceEventControl.TemplatePath, typeof(AllianceEventControl));
        panel.requestsListView.itemSize = AllianceChatCardRequestControl.Size;
        panel.noRequestText = Text(t, "NoRequestText", UiKit.Center, new Vector2(0, -10), new Vector2(400, 90), 19, Palette.DimText, wrap: true);
        panel.requestButton = Button(t, "RequestButton", UiKit.TopRight, new Vector2(-100, -18), new Vector2(180, 32), Palette.Play, "", 19);
        panel.requestButtonText = panel.requestButton.buttonLayerdText;
        // A child of the button, so it moves and hides with it; the negative x lets it hang over
        // the left edge.
        panel.vipTag = Picture(panel.requestButton.SceneObject.Transform, "VipTag", UiKit.Left, new Vector2(-6, 10), new Vector2(26, 26), HubArt.Star);
    }
}

partial class AllianceChatCardRequestControl
{
    public const string TemplatePath = FOLDER + "AllianceChatCardRequestControl.prefab";

    public static readonly Vector2 Size = new(428, 92);

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        // The root stretches over its holder and takes nothing from Size, yet the fixed offsets
        // below are laid out for a cell of 428 by 92.
        UiKit.Fill(root.RectTransform!);
        var entry = root.AddComponent<AllianceChatCardRequestControl>();
        UiKit.Panel(root, Row);
        var t = root.Transform;
        entry.cardControl = CardControl.Build(t, "CardControl", UiKit.Left, new Vector2(38, 0), new Vector2(60, 80));
        entry.senderUserName = Text(t, "SenderUserName", UiKit.TopLeft, new Vector2(160, -14), new Vector2(180, 24), 18, Palette.Gold, TextAlignment.MiddleLeft);
        entry.asianUsername = Foreign(entry.senderUserName, 17, Palette.Gold, TextAlignment.MiddleLeft);
        entry.message = Text(t, "Message", UiKit.TopLeft, new Vector2(190, -38), new Vector2(240, 24), 17, Color.White, TextAlignment.MiddleLeft);
        entry.progressSlider = UiKit.Bar(t, "ProgressBar", UiKit.BottomLeft, new Vector2(150, 20), new Vector2(160, 16), Palette.Groove, Palette.Go);
        entry.progressText = Text(t, "ProgressText", UiKit.BottomLeft, new Vector2(265, 20), new Vector2(60, 22), 16, Color.White);
        entry.youHaveText = Text(t, "YouHaveText", UiKit.TopRight, new Vector2(-66, -14), new Vector2(110, 24), 15, Palette.DimText, TextAlignment.MiddleRight);
        entry.donateButton = Button(t, "DonateButton", UiKit.BottomRight, new Vector2(-60, 28), new Vector2(104, 40), Palette.Play, "", 18);
        entry.donateButtonText = entry.donateButton.buttonLayerdText;
        // Has the same anchor, position and size as cardControl, so that a tap on the card lands
        // here; move or resize both together.
        entry.infoButton = Catcher(UiKit.Centered(t, "InfoButton", UiKit.Left, new Vector2(38, 0), new Vector2(60, 80)));
        entry.alertIcon = Picture(t, "Alert", UiKit.TopLeft, new Vector2(10, -10), new Vector2(22, 22), HubArt.Alert);
    }
}
