/*
 * Assembles the widget trees for finding and joining an alliance, and stores the widgets in fields
 * of the component added to each root, ready for the code that fills and binds them. Each Build is
 * tied to its TemplatePath by the UiTemplate attribute; the popups' attributes also name a
 * UIReferences member. The search tab's list makes its rows through the row class's path and Size,
 * so a change to either class's width affects the other. Order within a Build matters where a
 * widget is derived from an earlier one or has to lie over it.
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

// The search tab (name, options panel, rows found), the searched alliance's info popup, the join request and the
// leave-and-join warning.

partial class AllianceSearchControl
{
    public const string TemplatePath = FOLDER + "AllianceSearchControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(790, 436);
        var search = root.AddComponent<AllianceSearchControl>();
        var t = root.Transform;
        (search.allianceSearchInputField, search.placeholderText) = Input(t, "AllianceSearchInputField", UiKit.TopLeft, new Vector2(250, -34), new Vector2(480, 52));
        search.allianceSearchButton = Button(t, "AllianceSearchButton", UiKit.TopRight, new Vector2(-185, -34), new Vector2(160, 52), Palette.Play, "", 22);
        // The button is made with empty text and its label gets the text key "search" here,
        // whereas the popups' button labels are kept in fields to be filled later.
        Keyed(search.allianceSearchButton.buttonLayerdText!, "search");
        search.searchOptionsToggle = UiKit.Button<ButtonToggleController>(t, "SearchOptionsToggle", UiKit.TopRight, new Vector2(-55, -34),
            new Vector2(80, 52), Palette.WidgetButton, "", 22);
        // The toggle has no caption; this picture, centred on it as a child, is its face.
        Picture(search.searchOptionsToggle.SceneObject.Transform, "Gear", UiKit.Center, Vector2.Zero, new Vector2(36, 36), HubArt.Gear);
        search.noResultsText = Text(t, "NoResultsText", UiKit.Center, new Vector2(0, -20), new Vector2(600, 60), 24, Palette.DimText);
        // The top offset of 70 clears the input row, whose widgets are centred at -34 and 52 high
        // and so end at -60. The side offsets leave 790 - 10 - 10 = 770, the width of
        // AllianceSearchItemControl.Size. The path and the type passed here must belong to the
        // same row class.
        search.searchListview = List(t, "SearchList", new Vector2(10, 8), new Vector2(-10, -70), AllianceSearchItemControl.Size,
            AllianceSearchItemControl.TemplatePath, typeof(AllianceSearchItemControl));
        // Centred at -160 and 176 high, the options panel covers -72 to -248, which is the upper
        // part of the list. It is created after the list so that it is drawn over the rows.
        var options = UiKit.Centered(t, "SearchOptionsContent", UiKit.Top, new Vector2(0, -160), new Vector2(760, 176));
        // The background takes the pointer, so a tap between the steppers does not reach the rows
        // underneath.
        UiKit.Panel(options, Palette.Shade(Palette.PanelDark, 1.2f)).RaycastTarget = true;
        // The three steppers stand 56 apart, at -32, -88 and -144. The last is 176 - 144 = 32 from
        // the panel's bottom, the same margin as at the top, so a fourth stepper needs a taller
        // panel. Each call returns the left arrow, the value text and the right arrow, and gives
        // the title through the out argument.
        var o = options.Transform;
        (search.leftPerkArrow, search.currentPerkOptionText, search.rightPerkArrow) = Stepper(o, "Perks", UiKit.Top, new Vector2(0, -32), 700,
            "alliance_search_min_perks", out search.perksTitle);
        (search.leftMemberArrow, search.currentMemberOptionText, search.rightMemberArrow) = Stepper(o, "Members", UiKit.Top, new Vector2(0, -88), 700,
            "alliance_search_members", out search.memberTitle);
        (search.leftRankArrow, search.currentRankOptionText, search.rightRankArrow) = Stepper(o, "Rank", UiKit.Top, new Vector2(0, -144), 700,
            "alliance_min_league", out search.rankTitle);
        search.searchOptionsContent = options;
    }
}

partial class AllianceSearchItemControl
{
    public const string TemplatePath = FOLDER + "AllianceSearchItemControl.prefab";

    /// <summary>
    /// The search tab passes this to its list as the cell size, and Build gives it to the root, so
    /// both follow a change made here.
    /// </summary>
    public static readonly Vector2 Size = new(770, 70);

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = Size;
        var row = root.AddComponent<AllianceSearchItemControl>();
        UiKit.Panel(root, Row);
        // Fills the whole row, so a tap anywhere on it counts. It is made before the logo and the
        // texts, which are therefore drawn over it.
        row.detailsButton = Catcher(UiKit.Fill(root.Transform, "DetailsButton"));
        var t = root.Transform;
        row.allianceLogo = Picture(t, "AllianceLogo", UiKit.Left, new Vector2(40, 0), new Vector2(58, 58));
        row.allianceName = Text(t, "AllianceName", UiKit.Left, new Vector2(250, 10), new Vector2(320, 36), 24, Color.White, TextAlignment.MiddleLeft);
        row.foreignAllianceName = Foreign(row.allianceName, 22, Color.White, TextAlignment.MiddleLeft);
        row.joinText = Text(t, "JoinText", UiKit.Left, new Vector2(250, -18), new Vector2(320, 24), 17, Palette.Gold, TextAlignment.MiddleLeft);
        row.membersCount = Text(t, "MembersCount", UiKit.Right, new Vector2(-250, 0), new Vector2(180, 36), 20, Palette.Text, TextAlignment.MiddleRight);
        // The scene object is called "Perks" while the field is honor, so a lookup by object name
        // has to use "Perks".
        row.honor = Text(t, "Perks", UiKit.Right, new Vector2(-80, 0), new Vector2(140, 36), 20, Palette.DimText, TextAlignment.MiddleRight);
    }
}

partial class AllianceSearchInfosControl
{
    public const string TemplatePath = FOLDER + "AllianceSearchInfosControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.allianceSearchInfosControl))]
    private static void Build(SceneObject root)
    {
        var info = root.AddComponent<AllianceSearchInfosControl>();
        (info.title, info.closeButton) = Window(root, new Vector2(1000, 560));
        var t = root.Transform;
        info.emblemImage = Picture(t, "EmblemImage", UiKit.TopLeft, new Vector2(90, -150), new Vector2(120, 120));
        info.allianceName = Text(t, "AllianceName", UiKit.TopLeft, new Vector2(330, -110), new Vector2(300, 40), 28, Palette.Gold, TextAlignment.MiddleLeft);
        info.foreignAllianceName = Foreign(info.allianceName, 26, Palette.Gold, TextAlignment.MiddleLeft);
        info.memberCount = Text(t, "MemberCount", UiKit.TopLeft, new Vector2(330, -148), new Vector2(300, 30), 21, Color.White, TextAlignment.MiddleLeft);
        (LayeredTextControl, LayeredTextControl) Pair(string name, float y)
        {
            // Makes one caption and value row at height y. Pair("AlliancePrivacy", -236) creates
            // "AlliancePrivacyTitle" spanning x 20 to 240 and "AlliancePrivacy" spanning 250 to
            // 490, which leaves a gap of 10. The calls below step by 34 for texts 30 high.
            var title = Text(t, name + "Title", UiKit.TopLeft, new Vector2(130, y), new Vector2(220, 30), 20, Palette.DimText, TextAlignment.MiddleLeft);
            var value = Text(t, name, UiKit.TopLeft, new Vector2(370, y), new Vector2(240, 30), 20, Color.White, TextAlignment.MiddleLeft);
            return (title, value);
        }
        (info.privacyTitle, info.alliancePrivacy) = Pair("AlliancePrivacy", -236);
        (info.minLeagueTitle, info.allianceMinLeague) = Pair("AllianceMinLeague", -270);
        (info.perksTitle, info.alliancePerksCount) = Pair("AlliancePerksCount", -304);
        var box = UiKit.Centered(t, "MessageBox", UiKit.TopLeft, new Vector2(260, -376), new Vector2(480, 84));
        UiKit.Panel(box, Palette.PanelDark);
        info.allianceMessage = Text(box.Transform, "AllianceMessage", UiKit.Center, Vector2.Zero, new Vector2(460, 76), 19, Palette.Text, TextAlignment.MiddleLeft, wrap: true);
        info.foreignAllianceMessage = Foreign(info.allianceMessage, 18, Palette.Text, TextAlignment.MiddleLeft);
        // Centred 250 from the right edge of a window 1000 wide, the area spans x 515 to 985 and
        // so stays clear of the left column, which ends at 500. Inside it the list's insets leave
        // 470 - 6 - 6 = 458, the cell width given below.
        var list = UiKit.Centered(t, "MembersArea", UiKit.TopRight, new Vector2(-250, -290), new Vector2(470, 420));
        UiKit.Panel(list, Palette.PanelDark);
        info.members = List(list.Transform, "Members", new Vector2(6, 6), new Vector2(-6, -6), new Vector2(458, 52),
            AllianceDetailMemberControl.TemplatePath, typeof(AllianceDetailMemberControl));
        // The text is a child of the banner and the field holds the banner itself, so switching
        // that one object shows or hides background and text together.
        var banner = UiKit.Centered(t, "HasAllianceContent", UiKit.BottomLeft, new Vector2(260, 110), new Vector2(480, 40));
        UiKit.Panel(banner, Palette.Shade(Palette.Danger, 0.6f));
        info.hasAllianceText = Text(banner.Transform, "HasAllianceText", UiKit.Center, Vector2.Zero, new Vector2(460, 36), 19, Color.White);
        info.hasAllianceContent = banner;
        info.joinButton = Button(t, "JoinButton", UiKit.BottomLeft, new Vector2(260, 50), new Vector2(260, 62), Color.White);
        // This is the button's own face and not a separate picture. The cast gives null if the
        // main image is of another type.
        info.joinTop = info.joinButton.mainImage as Image;
        info.joinButtonText = info.joinButton.buttonLayerdText;
        // This window makes no separate background button; it is closed through closeButton, which
        // Window returned above.
        info.closeBkgButton = null;
    }
}

partial class AllianceJoinPopupControl
{
    public const string TemplatePath = FOLDER + "AllianceJoinPopupControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.joinAlliancePopupControl))]
    private static void Build(SceneObject root)
    {
        var popup = root.AddComponent<AllianceJoinPopupControl>();
        (popup.title, popup.cancelButton) = Window(root, new Vector2(640, 400));
        var t = root.Transform;
        popup.receiverName = Text(t, "ReceiverName", UiKit.Top, new Vector2(0, -110), new Vector2(560, 40), 24, Color.White, TextAlignment.MiddleLeft);
        popup.foreignReceiverName = Foreign(popup.receiverName, 22, Color.White, TextAlignment.MiddleLeft);
        (popup.allianceMessageInputField, popup.placeholderText) = Input(t, "AllianceMessageInputField", UiKit.Top, new Vector2(0, -190), new Vector2(560, 100), 20);
        // Placed inside the input field with an inset of 10, so it moves with the field; the input
        // must therefore be built first.
        popup.asianPlaceholderText = UiKit.Plain(UiKit.Inset(popup.allianceMessageInputField.SceneObject.Transform, "AsianPlaceholder", 10), 20, Palette.DimText, TextAlignment.MiddleLeft);
        // Right-aligned under the input: its right edge is 230 + 50 = 280, half of the field's
        // width of 560, so a new field width needs a new x here.
        popup.characterCount = Text(t, "CharacterCount", UiKit.Top, new Vector2(230, -256), new Vector2(100, 26), 17, Palette.DimText, TextAlignment.MiddleRight);
        var cancel = Button(t, "CancelButton", UiKit.Bottom, new Vector2(-140, 50), new Vector2(220, 60), Palette.WidgetButton);
        popup.cancelButtonText = cancel.buttonLayerdText;
        popup.confirmButton = Button(t, "ConfirmButton", UiKit.Bottom, new Vector2(140, 50), new Vector2(220, 60), Palette.Play);
        popup.confirmButtonText = popup.confirmButton.buttonLayerdText;
    }
}

partial class AllianceLeaveAndJoinPopupControl
{
    public const string TemplatePath = FOLDER + "AllianceLeaveAndJoinPopupControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.leaveAndJoinAlliancePopupControl))]
    private static void Build(SceneObject root)
    {
        var popup = root.AddComponent<AllianceLeaveAndJoinPopupControl>();
        // The frame's title is not kept, as the message carries the text. Its close button becomes
        // bgButton, apart from the labelled cancel button below.
        var (_, close) = Window(root, new Vector2(620, 320));
        popup.bgButton = close;
        var t = root.Transform;
        popup.messageText = Text(t, "MessageText", UiKit.Center, new Vector2(0, 20), new Vector2(560, 140), 24, Color.White, wrap: true);
        // Derived from messageText, so it comes after it, and is set slightly smaller, 22 against
        // 24, like the other Foreign texts.
        popup.foreignMessageText = Foreign(popup.messageText, 22, Color.White);
        popup.cancelButton = Button(t, "CancelButton", UiKit.Bottom, new Vector2(-140, 50), new Vector2(220, 60), Palette.WidgetButton);
        popup.cancelButtonText = popup.cancelButton.buttonLayerdText;
        // Uses the Danger colour, where the plain join popup confirms in Play, because confirming
        // here also leaves the current alliance.
        popup.confirmButton = Button(t, "ConfirmButton", UiKit.Bottom, new Vector2(140, 50), new Vector2(220, 60), Palette.Danger);
        popup.confirmButtonText = popup.confirmButton.buttonLayerdText;
    }
}
