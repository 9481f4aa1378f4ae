/*
 * Builds the scene objects for the alliance details, their member rows and the related popups.
 * Each Build is a private static method of the control it serves, marked with UiTemplate under
 * that control's TemplatePath. It adds the control to the given root, creates the children and
 * stores them in the control's fields. Those fields are what the control's Initialize and
 * OnUpdateUI later bind and write, so a part left unassigned here stays null there. Most texts
 * start out empty and are filled by the control, while a few are given a text key here because no
 * control field reaches them.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;
using static Vornel.Client.Ui.Alliance.AllianceKit;

namespace Vornel.Client.Ui.Alliance;

using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

// The own alliance's details with its member rows, the settings editor, the leave confirmation and the
// alliance-required popup.

partial class AllianceDetailControl
{
    public const string TemplatePath = FOLDER + "AllianceDetailControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        // The width of 790 is tied to the list below: with 10 left free on both sides it leaves
        // 770, the width of a member row.
        root.RectTransform!.SizeDelta = new Vector2(790, 436);
        var detail = root.AddComponent<AllianceDetailControl>();
        var t = root.Transform;
        var emblem = UiKit.Centered(t, "EmblemButton", UiKit.TopLeft, new Vector2(80, -72), new Vector2(110, 110));
        detail.emblemImage = emblem.AddComponent<Image>();
        detail.emblemImage.PreserveAspect = true;
        emblem.AddComponent<Engine.UI.Button>();
        detail.emblemButton = emblem.AddComponent<ButtonController>();
        // Centred at (128, -118) with size 40, the gear button covers the lower right corner of
        // the emblem, which ends at 135 across and 127 down.
        detail.emblemEditButton = Button(t, "EmblemEditButton", UiKit.TopLeft, new Vector2(128, -118), new Vector2(40, 40), Palette.WidgetButton);
        Picture(detail.emblemEditButton.SceneObject.Transform, "Gear", UiKit.Center, Vector2.Zero, new Vector2(28, 28), HubArt.Gear);
        detail.allianceName = Text(t, "AllianceName", UiKit.TopLeft, new Vector2(355, -30), new Vector2(330, 40), 30, Palette.Gold, TextAlignment.MiddleLeft);
        // Plain counterpart of the layered name. OnUpdateUI passes both to Show together, so they
        // share colour and alignment here.
        detail.foreignAllianceName = Foreign(detail.allianceName, 28, Palette.Gold, TextAlignment.MiddleLeft);
        detail.memberCount = Text(t, "MemberCount", UiKit.TopLeft, new Vector2(355, -66), new Vector2(330, 30), 21, Color.White, TextAlignment.MiddleLeft);
        detail.alliancePrivacy = Text(t, "AlliancePrivacy", UiKit.TopLeft, new Vector2(355, -96), new Vector2(330, 28), 20, Palette.DimText, TextAlignment.MiddleLeft);
        detail.allianceMinLeague = Text(t, "AllianceMinLeague", UiKit.TopLeft, new Vector2(355, -124), new Vector2(330, 28), 20, Palette.DimText, TextAlignment.MiddleLeft);
        // The box reaches from 147 to 205 below the top edge, and the list starts at 212. A taller
        // box has to move the list down too.
        var box = UiKit.Centered(t, "MessageBox", UiKit.Top, new Vector2(0, -176), new Vector2(760, 58));
        UiKit.Panel(box, Palette.PanelDark);
        detail.allianceMessage = Text(box.Transform, "AllianceMessage", UiKit.Center, Vector2.Zero, new Vector2(740, 52), 20, Palette.Text, TextAlignment.MiddleLeft, wrap: true);
        detail.foreignAllianceMessage = Foreign(detail.allianceMessage, 19, Palette.Text, TextAlignment.MiddleLeft);
        // Created with an empty label; OnUpdateUI writes the text through buttonLayerdText, and
        // likewise for the leave button.
        detail.editButton = Button(t, "EditButton", UiKit.TopRight, new Vector2(-100, -40), new Vector2(170, 50), Palette.WidgetButton, "", 22);
        detail.leaveButton = Button(t, "LeaveButton", UiKit.TopRight, new Vector2(-100, -104), new Vector2(170, 50), Palette.Danger, "", 22);
        // The list creates its rows from the member template's path and component type, with that
        // template's Size as the cell size.
        detail.members = List(t, "Members", new Vector2(10, 8), new Vector2(-10, -212), AllianceDetailMemberControl.Size,
            AllianceDetailMemberControl.TemplatePath, typeof(AllianceDetailMemberControl));
    }
}

partial class AllianceDetailMemberControl
{
    public const string TemplatePath = FOLDER + "AllianceDetailMemberControl.prefab";

    /// <summary>
    /// Shared by the row's root and the list's cells, so changing it here keeps the two equal.
    /// </summary>
    public static readonly Vector2 Size = new(770, 52);

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = Size;
        var row = root.AddComponent<AllianceDetailMemberControl>();
        UiKit.Panel(root, Row);
        // Fills the whole row, so the tap area of selectionButton is not limited to the name.
        row.selectionButton = Catcher(UiKit.Fill(root.Transform, "Selection"));
        var t = root.Transform;
        row.memberRankImage = Picture(t, "MemberRankImage", UiKit.Left, new Vector2(30, 0), new Vector2(44, 44));
        row.memberRankFlagImage = Picture(t, "MemberRankFlagImage", UiKit.Left, new Vector2(74, 0), new Vector2(26, 40));
        // The name spans 110 to 410 across, clear of the flag that ends at 87. The rank text, set
        // from the right edge of a 770 wide row, spans 490 to 690.
        row.memberName = Text(t, "MemberName", UiKit.Left, new Vector2(260, 0), new Vector2(300, 40), 22, Color.White, TextAlignment.MiddleLeft);
        row.asianName = Foreign(row.memberName, 20, Color.White, TextAlignment.MiddleLeft);
        row.memberRankText = Text(t, "MemberRankText", UiKit.Right, new Vector2(-180, 0), new Vector2(200, 40), 20, Palette.DimText, TextAlignment.MiddleRight);
        row.memberOnlineIcon = Picture(t, "MemberOnlineIcon", UiKit.Right, new Vector2(-40, 0), new Vector2(20, 20), UiSprites.Disc(32));
        // The colour is set once here; the row control only switches the icon on and off.
        row.memberOnlineIcon.Color = Palette.Go;
    }
}

partial class AllianceLeavePopupControl
{
    public const string TemplatePath = FOLDER + "AllianceLeavePopupControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.allianceLeavePopupControl))]
    private static void Build(SceneObject root)
    {
        var popup = root.AddComponent<AllianceLeavePopupControl>();
        var (title, close) = Window(root, new Vector2(600, 320));
        // The popup has no field for a title and shows only its message, so the window's title is
        // emptied.
        title.text = "";
        // The window's own close button serves as cancelLeaveButton. The labelled cancel button
        // below goes into clickCatcher, and the control binds both to OnCancel.
        popup.cancelLeaveButton = close;
        var t = root.Transform;
        popup.leaveMessage = Text(t, "LeaveMessage", UiKit.Center, new Vector2(0, 20), new Vector2(540, 120), 26, Color.White, wrap: true);
        popup.foreignLeaveMessage = Foreign(popup.leaveMessage, 24, Color.White);
        var cancel = Button(t, "CancelLeaveButton", UiKit.Bottom, new Vector2(-140, 52), new Vector2(220, 62), Palette.WidgetButton);
        // This label belongs to the button stored as clickCatcher, not to cancelLeaveButton.
        popup.cancelLeaveText = cancel.buttonLayerdText;
        popup.clickCatcher = cancel;
        popup.confirmLeaveButton = Button(t, "ConfirmLeaveButton", UiKit.Bottom, new Vector2(140, 52), new Vector2(220, 62), Palette.Danger);
        popup.confirmLeaveText = popup.confirmLeaveButton.buttonLayerdText;
    }
}

partial class AllianceLockedPopupControl
{
    public const string TemplatePath = FOLDER + "AllianceLockedPopupControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.allianceLockedPopupControl))]
    private static void Build(SceneObject root)
    {
        var popup = root.AddComponent<AllianceLockedPopupControl>();
        (popup.popupTitle, popup.closeButton) = Window(root, new Vector2(620, 340));
        var t = root.Transform;
        // Holds the message and the buttons apart from the window's title and close button, so
        // ActivateContent can switch them on as a group.
        popup.content = UiKit.Fill(t, "Content");
        popup.popupMessage = Text(popup.content.Transform, "PopupMessage", UiKit.Center, new Vector2(0, 20), new Vector2(560, 120), 24, Color.White, wrap: true);
        popup.createButton = Button(popup.content.Transform, "CreateButton", UiKit.Bottom, new Vector2(-140, 52), new Vector2(230, 62), Palette.Gold);
        popup.createButtonText = popup.createButton.buttonLayerdText;
        popup.joinButton = Button(popup.content.Transform, "JoinButton", UiKit.Bottom, new Vector2(140, 52), new Vector2(230, 62), Palette.Play);
        popup.joinButtonText = popup.joinButton.buttonLayerdText;
        // Centred with a width of 230, it overlaps both the create and the join button. It can
        // share their line because the control hides it in Initialize.
        popup.okButton = Button(popup.content.Transform, "OkButton", UiKit.Bottom, new Vector2(0, 52), new Vector2(230, 62), Palette.Play);
        popup.okButtonText = popup.okButton.buttonLayerdText;
    }
}

partial class AllianceEditControl
{
    public const string TemplatePath = FOLDER + "AllianceEditControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.allianceEditControl))]
    private static void Build(SceneObject root)
    {
        // mainEditPanel is not assigned by this template, so the editor's OnClose takes its popup
        // branch: it raises onClose and closes itself.
        var edit = root.AddComponent<AllianceEditControl>();
        // A tap beside the window cancels.
        var outside = UiKit.At(root.Transform, "BackgroundCloseButton", UiKit.Center, Vector2.Zero, new Vector2(4000, 4000));
        edit.backgroundCloseButton = outside.AddComponent<ClickCatcher>();
        edit.backgroundCloseButton.RaycastTarget = true;
        // The window is created after the outside catcher so that it lies above it; the other way
        // round, the 4000 by 4000 area would take the taps meant for the window. Its own close
        // button is not kept, as CloseButton below and the catcher do the closing.
        var title = CompetitiveKit.Window(root, new Vector2(760, 560), Palette.Panel, out _);
        // The editor has no field for this title, so its text key is given here. It is the same
        // key the details view uses for its edit button.
        Keyed(title, "alliance_edit_button");
        var t = root.Transform;
        var emblem = UiKit.Centered(t, "ImageEmblemButton", UiKit.TopLeft, new Vector2(110, -170), new Vector2(120, 120));
        edit.currentEmblem = emblem.AddComponent<Image>();
        edit.currentEmblem.PreserveAspect = true;
        emblem.AddComponent<Engine.UI.Button>();
        edit.imageEmblemButton = emblem.AddComponent<ButtonController>();
        // The emblem above ends at 230 below the top and this button begins at 240, leaving a gap
        // of 10.
        edit.editEmblemButton = Button(t, "EditEmblemButton", UiKit.TopLeft, new Vector2(110, -262), new Vector2(200, 44), Palette.WidgetButton, "", 19);
        // The control binds this button but does not write its label, so the key is set here.
        Keyed(edit.editEmblemButton.buttonLayerdText!, "alliance_emblem_edit");
        edit.allianceMessageTitle = Text(t, "AllianceMessageTitle", UiKit.TopRight, new Vector2(-270, -96), new Vector2(460, 28), 19, Palette.DimText, TextAlignment.MiddleLeft);
        // The field covers 114 to 210 below the top, between the title ending at 110 and the
        // counter beginning at 213. A higher field needs both of them moved.
        var (input, placeholder) = Input(t, "AllianceMessageInputField", UiKit.TopRight, new Vector2(-270, -162), new Vector2(460, 96), 20);
        edit.allianceMessageInputField = input;
        // Only the top layer of the placeholder is handed over, and that is the label the
        // control's Placeholder method writes to.
        edit.placeholderText = placeholder.topText;
        edit.messageCharacterCount = Text(t, "MessageCharacterCount", UiKit.TopRight, new Vector2(-90, -226), new Vector2(100, 26), 17, Palette.DimText, TextAlignment.MiddleRight);
        (edit.leftPrivacyArrow, edit.currentPrivacyOptionText, edit.rightPrivacyArrow) = Stepper(t, "Privacy", UiKit.Top, new Vector2(0, -310), 680,
            "alliance_privacy", out var privacyTitle);
        // Stepper returns left arrow, current option and right arrow in that order, and gives the
        // title through its out parameter. The control shows and hides the arrows by the chosen
        // index.
        edit.privacyTitle = privacyTitle;
        (edit.leftLeagueArrow, edit.currentLeagueOptionText, edit.rightLeagueArrow) = Stepper(t, "League", UiKit.Top, new Vector2(0, -376), 680,
            "alliance_min_league", out var leagueTitle);
        edit.leagueTitle = leagueTitle;
        edit.closeButton = Button(t, "CloseButton", UiKit.Bottom, new Vector2(-150, 56), new Vector2(240, 64), Palette.WidgetButton);
        edit.closeButtonText = edit.closeButton.buttonLayerdText;
        edit.confirmEditButton = Button(t, "ConfirmEditButton", UiKit.Bottom, new Vector2(150, 56), new Vector2(240, 64), Palette.Play);
        edit.confirmEditButtonText = edit.confirmEditButton.buttonLayerdText;
    }
}

partial class AlliancePromotePopupControl
{
    public const string TemplatePath = FOLDER + "AlliancePromotePopupControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        var popup = root.AddComponent<AlliancePromotePopupControl>();
        (popup.title, popup.cancelButton) = Window(root, new Vector2(620, 380));
        var t = root.Transform;
        popup.rankImg = Picture(t, "RankImg", UiKit.TopLeft, new Vector2(80, -120), new Vector2(64, 64));
        // The banner starts at 159 below the top, just under the badge, which ends at 152.
        popup.bannerImg = Picture(t, "BannerImg", UiKit.TopLeft, new Vector2(80, -170), new Vector2(54, 22));
        popup.userName = Text(t, "UserName", UiKit.Top, new Vector2(40, -115), new Vector2(460, 40), 28, Palette.Gold, TextAlignment.MiddleLeft);
        popup.asianUsername = Foreign(popup.userName, 26, Palette.Gold, TextAlignment.MiddleLeft);
        popup.message = Text(t, "Message", UiKit.Center, new Vector2(0, -10), new Vector2(560, 90), 22, Color.White, wrap: true);
        var cancel = Button(t, "CancelButton", UiKit.Bottom, new Vector2(-140, 50), new Vector2(220, 60), Palette.WidgetButton);
        popup.cancelButtonText = cancel.buttonLayerdText;
        popup.confirmButton = Button(t, "ConfirmButton", UiKit.Bottom, new Vector2(140, 50), new Vector2(220, 60), Palette.Play);
        popup.confirmButtonText = popup.confirmButton.buttonLayerdText;
        popup.cancelButton = cancel;
    }
}
