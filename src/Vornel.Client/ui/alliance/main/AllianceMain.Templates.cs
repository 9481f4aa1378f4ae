/*
 * Builds the object trees of the Alliance tab in code: a Build method adds its control to the
 * given root, creates the child objects and stores them in fields that the rest of the partial
 * class works with. UiTemplate carries the path of a tree, and other builders ask for that tree
 * through Template with the same constant. The nesting runs from the hub tab to the main screen,
 * then the chat, its list entry and the entry's seven child templates. Sizes are fixed numbers
 * that parent and child repeat, so changing one usually means changing the other.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;
using static Vornel.Client.Ui.Alliance.AllianceKit;

namespace Vornel.Client.Ui.Alliance;

using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

// The Alliance tab: the main screen on the left (search, alliance, chat), the honor bar, the card requests and
// the team battles on the right; the chat list and its entries.

partial class HubAllianceControl
{
    public const string TemplatePath = HubTabHostControl.TAB_FOLDER + "HubAllianceControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.Name = nameof(HubAllianceControl);
        UiKit.Fill(root.RectTransform!);
        var tab = root.AddComponent<HubAllianceControl>();
        UITemplates.AddTransition(root, popup: false);
        // Positions are rectangle centres: this one spans x from -620 to 170, and the right
        // column, 440 wide around 405, spans 185 to 625, which leaves a gap of 15.
        tab.allianceMainControlContent = UiKit.Centered(root.Transform, "AllianceMainControlContent", UiKit.Center, new Vector2(-225, 0), new Vector2(790, 500));
        tab.allianceHonorControlContent = UiKit.Centered(root.Transform, "AllianceHonorControlContent", UiKit.Center, new Vector2(405, 217), new Vector2(440, 66));
        // The right column ends above the upgrade slots, which stand over the tab bar's right end.
        // Each list shows its first row and part of the next, so that a second entry is in sight.
        tab.cardRequestContent = UiKit.Centered(root.Transform, "CardRequestContent", UiKit.Center, new Vector2(405, 83), new Vector2(440, 194));
        // The right column is a hand-computed stack: honor bar 250 to 184, card requests 180 to
        // -14, separator -16 to -19, team battles -21 to -158. Making one part taller means moving
        // all those under it.
        tab.separator = UiKit.Centered(root.Transform, "Separator", UiKit.Center, new Vector2(405, -17.5f), new Vector2(400, 3));
        UiKit.Flat(tab.separator, Palette.StripEdge);
        tab.matchesContent = UiKit.Centered(root.Transform, "MatchesContent", UiKit.Center, new Vector2(405, -89.5f), new Vector2(440, 137));
        // Stands in the same column at the full height, 250 to -250, so it covers the honor bar
        // and both lists and is meant to be shown instead of them.
        var none = UiKit.Centered(root.Transform, "NoAllianceContent", UiKit.Center, new Vector2(405, 0), new Vector2(440, 500));
        UiKit.Panel(none, Palette.Panel.WithAlpha(0.85f));
        Picture(none.Transform, "Emblem", UiKit.Top, new Vector2(0, -130), new Vector2(170, 170), AllianceArt.Emblem(1));
        tab.allianceDesc = Text(none.Transform, "AllianceDesc", UiKit.Top, new Vector2(0, -340), new Vector2(400, 200), 24, Palette.Text, wrap: true);
        tab.noAllianceContent = none;
        tab.allianceMainTemplate = Template<AllianceMainControl>(AllianceMainControl.TemplatePath);
        tab.allianceHonorTemplate = Template<AllianceHonorControl>(AllianceHonorControl.TemplatePath);
        tab.allianceRequestTemplate = Template<AllianceRequestControl>(AllianceRequestControl.TemplatePath);
        tab.allianceTeamBattleTemplate = Template<AllianceTeamBattleControl>(AllianceTeamBattleControl.TemplatePath);
    }
}

partial class AllianceMainControl
{
    public const string TemplatePath = FOLDER + "AllianceMainControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        // The same 790 by 500 as allianceMainControlContent in the hub tab.
        root.RectTransform!.SizeDelta = new Vector2(790, 500);
        var main = root.AddComponent<AllianceMainControl>();
        // Both backgrounds fill the same rectangle and differ only in shade and opacity; the
        // control's Backgrounds method keeps one of them active at a time.
        main.shortBg = UiKit.Panel(UiKit.Fill(root.Transform, "ShortBg"), Palette.Panel.WithAlpha(0.9f));
        main.longBg = UiKit.Panel(UiKit.Fill(root.Transform, "LongBg"), Palette.Shade(Palette.Panel, 1.15f).WithAlpha(0.95f));
        // Centred 32 below the top and 52 high, the row covers 6 to 58 from the top; the panels'
        // offset of 64 below starts just under it.
        var row = UiKit.Centered(root.Transform, "Toggles", UiKit.Top, new Vector2(0, -32), new Vector2(760, 52));
        var group = row.AddComponent<ButtonsToggleController>();
        // Three toggles of 244 placed 252 apart leave gaps of 8 and fill 748 of the row's 760. The
        // caption is empty because SetLabel writes the translated text later.
        ButtonToggleController Toggle(string name, float x)
        {
            var toggle = UiKit.Button<ButtonToggleController>(row.Transform, name, UiKit.Center, new Vector2(x, 0), new Vector2(244, 50),
                Palette.TabIdle, "", 24);
            return toggle;
        }
        main.searchToggle = Toggle("SearchToggle", -252);
        main.allianceToggle = Toggle("AllianceToggle", 0);
        main.chatToggle = Toggle("ChatToggle", 252);
        // The order is a contract: OnToggleChange takes 0 for search, 1 for the alliance and 2 for
        // the chat. It differs from the numbers of AllianceTab.
        group.toggles = [main.searchToggle, main.allianceToggle, main.chatToggle];
        // Makes one of four panels that share the same rectangle under the toggle row, 500 - 64 =
        // 436 high. The control's Panels method decides which one shows.
        SceneObject Content(string name)
        {
            var content = UiKit.Fill(root.Transform, name);
            content.RectTransform!.OffsetMax = new Vector2(0, -64);
            return content;
        }
        main.allianceDetailContent = Content("AllianceDetailContent");
        main.createAllianceContent = Content("CreateAllianceContent");
        main.allianceSearchContent = Content("AllianceSearchContent");
        main.allianceChatContent = Content("AllianceChatContent");
        main.toggles = group;
        var create = Template<AllianceCreateControl>(AllianceCreateControl.TemplatePath);
        // The creation form is made here as part of the tree, unlike the three screens below,
        // which stay templates until Initialize clones them. That is why the control starts and
        // stops the form by hand.
        main.allianceCreateControl = Control.Instantiate(create, main.createAllianceContent.Transform);
        UiKit.Fill(main.allianceCreateControl.rectTransform);
        main.allianceDetailTemplate = Template<AllianceDetailControl>(AllianceDetailControl.TemplatePath);
        main.allianceSearchTemplate = Template<AllianceSearchControl>(AllianceSearchControl.TemplatePath);
        main.allianceChatTemplate = Template<AllianceChatControl>(AllianceChatControl.TemplatePath);
    }
}

partial class AllianceChatControl
{
    public const string TemplatePath = FOLDER + "AllianceChatControl.prefab";

    /// <summary>
    /// Shared by the list's layout and the entry's own root, so both change together. The width is
    /// the chat's 790 less the list's margins of 10 on each side.
    /// </summary>
    public static readonly Vector2 EntrySize = new(770, 84);

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        // The height equals that of a content panel in the main screen, 500 less the 64 kept for
        // the toggles.
        root.RectTransform!.SizeDelta = new Vector2(790, 436);
        var chat = root.AddComponent<AllianceChatControl>();
        // The margins leave 436 - 74 - 6 = 356 in height, enough for four entries of 84 before any
        // spacing. The 74 at the bottom clears the input row, whose top edge is at 65.
        chat.listView = List(root.Transform, "List", new Vector2(10, 74), new Vector2(-10, -6), EntrySize, AllianceEventControl.TemplatePath,
            typeof(AllianceEventControl));
        // Spans 10 to 602 from the left, while the send button covers 616 to 780, so widening
        // either one uses up the gap of 14.
        var (input, placeholder) = Input(root.Transform, "ChatInputField", UiKit.BottomLeft, new Vector2(306, 38), new Vector2(592, 54));
        chat.chatInputField = input;
        chat.placeholderText = placeholder;
        chat.asianPlaceholderText = UiKit.Plain(UiKit.Inset(input.SceneObject.Transform, "AsianPlaceholder", 10), 22, Palette.DimText, TextAlignment.MiddleLeft);
        chat.chatSendButton = Button(root.Transform, "ChatSendButton", UiKit.BottomRight, new Vector2(-92, 38), new Vector2(164, 54), Palette.Play, "Send", 26);
        // Sits over the list's top right corner rather than beside it, 6 to 46 below the top edge.
        var more = UiKit.Centered(root.Transform, "MoreContent", UiKit.TopRight, new Vector2(-92, -26), new Vector2(170, 40));
        UiKit.Panel(more, Palette.Shade(Palette.Gold, 0.7f)).RaycastTarget = true;
        chat.moreCount = Text(more.Transform, "MoreCount", UiKit.Left, new Vector2(24, 0), new Vector2(40, 36), 22, Color.White);
        chat.moreText = Text(more.Transform, "MoreText", UiKit.Right, new Vector2(-60, 0), new Vector2(110, 36), 18, Color.White);
        // The catcher is put on the whole badge, so the count and the text need no buttons of
        // their own.
        chat.moreButton = Catcher(more);
        chat.moreContent = more;
    }
}

partial class AllianceEventControl
{
    public const string TemplatePath = FOLDER + "AllianceEventControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = AllianceChatControl.EntrySize;
        var entry = root.AddComponent<AllianceEventControl>();
        // One template for each kind the control's switch can pick, with two for messages. A kind
        // whose template is missing leaves its entry empty, because OnUpdateUI stops before
        // cloning.
        entry.selfChatMessageTemplate = Template<AllianceChatMessageControl>(AllianceChatMessageControl.SelfPath);
        entry.allyChatMessageTemplate = Template<AllianceChatMessageControl>(AllianceChatMessageControl.AllyPath);
        entry.chatReplayTemplate = Template<AllianceChatReplayControl>(AllianceChatReplayControl.TemplatePath);
        entry.chatNotificationTemplate = Template<AllianceChatNotificationControl>(AllianceChatNotificationControl.TemplatePath);
        entry.chatRequestTemplate = Template<AllianceChatRequestControl>(AllianceChatRequestControl.TemplatePath);
        entry.chatCardRequestTemplate = Template<AllianceChatCardRequestControl>(AllianceChatCardRequestControl.TemplatePath);
        entry.chatMatchTemplate = Template<AllianceChatMatchControl>(AllianceChatMatchControl.TemplatePath);
    }
}

partial class AllianceChatMessageControl
{
    /// <summary>
    /// Two paths for one control class: the side is fixed when the tree is built, so an entry that
    /// changes sides needs another child rather than a new layout.
    /// </summary>
    public const string SelfPath = FOLDER + "AllianceSelfChatMessageControl.prefab";
    public const string AllyPath = FOLDER + "AllianceAllyChatMessageControl.prefab";

    [UiTemplate(SelfPath)]
    private static void BuildSelf(SceneObject root) => Build(root, own: true);

    [UiTemplate(AllyPath)]
    private static void BuildAlly(SceneObject root) => Build(root, own: false);

    /// <summary>A bubble beside the sender's badge: the player's own on the right in green, the others' on the left.</summary>
    private static void Build(SceneObject root, bool own)
    {
        UiKit.Fill(root.RectTransform!);
        var message = root.AddComponent<AllianceChatMessageControl>();
        // Anchor and sign mirror the row: every x offset is written as a distance from the
        // sender's edge and multiplied by sign. The badge's 42 becomes -42 from the right edge for
        // the player's own message.
        var side = own ? UiKit.Right : UiKit.Left;
        var sign = own ? -1 : 1;
        message.userRankImage = Picture(root.Transform, "UserRankImage", side, new Vector2(sign * 42, 12), new Vector2(54, 54));
        message.userBannerImage = Picture(root.Transform, "UserBannerImage", side, new Vector2(sign * 42, -30), new Vector2(46, 20));
        // 84 is the room for the badge and 300 half the bubble's width, so the bubble runs from 84
        // to 684 from the sender's edge and leaves 86 of the 770 free on the far side.
        var bubble = UiKit.Centered(root.Transform, "Bubble", side, new Vector2(sign * (84 + 300), 0), new Vector2(600, 80));
        message.background = UiKit.Panel(bubble, own ? OwnBubble : Bubble);
        // Kept on the control as well, since only the second name label takes this colour here;
        // the first is built white.
        message.nameColor = own ? OwnName : Palette.Gold;
        // The bubble's top line is shared out by x: name 10 to 290, level 296 to 356, time 425 to
        // 595. A longer name has to fit its 280 or push the others along.
        message.userName = Text(bubble.Transform, "UserName", UiKit.TopLeft, new Vector2(150, -17), new Vector2(280, 28), 21, Color.White, TextAlignment.MiddleLeft);
        message.asianName = Foreign(message.userName, 20, message.nameColor, TextAlignment.MiddleLeft);
        var level = UiKit.Centered(bubble.Transform, "Level", UiKit.TopLeft, new Vector2(326, -17), new Vector2(60, 24));
        UiKit.Panel(level, Palette.Shade(Palette.XpFill, 0.45f));
        message.userLevel = Text(level.Transform, "UserLevel", UiKit.Center, Vector2.Zero, new Vector2(60, 24), 17, Color.White);
        message.timeSent = Text(bubble.Transform, "TimeSent", UiKit.TopRight, new Vector2(-90, -17), new Vector2(170, 24), 16, Palette.DimText, TextAlignment.MiddleRight);
        // Occupies 1 to 47 from the bubble's lower edge, just under the name, whose lower edge is
        // at 49. Text that wraps has 46 in height to fit in.
        message.message = Text(bubble.Transform, "Message", UiKit.Bottom, new Vector2(0, 24), new Vector2(576, 46), 21, Palette.Text, TextAlignment.MiddleLeft, wrap: true);
        message.asianMessage = Foreign(message.message, 20, Palette.Text, TextAlignment.MiddleLeft);
        // Covers the rank and banner pictures, 2 to 82 from the edge, and ends before the bubble
        // begins at 84.
        message.detailButton = Catcher(UiKit.At(root.Transform, "DetailButton", side, new Vector2(sign * 42, 0), new Vector2(80, 90)));
    }
}

partial class AllianceChatReplayControl
{
    public const string TemplatePath = FOLDER + "AllianceChatReplayControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        UiKit.Fill(root.RectTransform!);
        var replay = root.AddComponent<AllianceChatReplayControl>();
        // Within an entry of 770 by 84, an inset of 4 leaves 762 by 76, which the offsets below
        // are measured in.
        var panel = UiKit.Inset(root.Transform, "Panel", 4);
        UiKit.Panel(panel, Palette.Shade(Palette.BlueBackground, 0.8f));
        // The catcher takes the whole panel, and the Watch button is a child on top of it with its
        // own click.
        replay.clickcatcher = Catcher(panel);
        replay.userRankImage = Picture(panel.Transform, "UserRankImage", UiKit.Left, new Vector2(40, 10), new Vector2(52, 52));
        replay.userBannerImage = Picture(panel.Transform, "UserBannerImage", UiKit.Left, new Vector2(40, -30), new Vector2(44, 18));
        replay.message = Text(panel.Transform, "Message", UiKit.Left, new Vector2(330, 12), new Vector2(480, 34), 22, Color.White, TextAlignment.MiddleLeft);
        replay.asianMessage = Foreign(replay.message, 20, Color.White, TextAlignment.MiddleLeft);
        replay.tapDetails = Text(panel.Transform, "TapDetails", UiKit.Left, new Vector2(330, -20), new Vector2(480, 26), 17, Palette.DimText, TextAlignment.MiddleLeft);
        replay.levelText = Text(panel.Transform, "LevelText", UiKit.Left, new Vector2(95, 12), new Vector2(50, 26), 17, Color.White);
        replay.timeSent = Text(panel.Transform, "TimeSent", UiKit.Right, new Vector2(-240, -20), new Vector2(170, 24), 16, Palette.DimText, TextAlignment.MiddleRight);
        // Covers 612 to 752 of the panel's width; the time sent ends at 607, just left of it.
        replay.replayButton = Button(panel.Transform, "ReplayButton", UiKit.Right, new Vector2(-80, 0), new Vector2(140, 52), Palette.Gold, "Watch", 22);
    }
}

partial class AllianceChatNotificationControl
{
    public const string TemplatePath = FOLDER + "AllianceChatNotificationControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        UiKit.Fill(root.RectTransform!);
        var note = root.AddComponent<AllianceChatNotificationControl>();
        var band = UiKit.Centered(root.Transform, "Band", UiKit.Center, Vector2.Zero, new Vector2(720, 54));
        // The first colour is read from the control's own greenBackground, so the component has to
        // be added before the band is coloured.
        note.backgroundImage = UiKit.Panel(band, note.greenBackground);
        // The name is aligned right and ends at 230, the text is aligned left and starts at 250,
        // so the two read as one sentence however short the name is.
        note.firstUserName = Text(band.Transform, "FirstUserName", UiKit.Left, new Vector2(120, 0), new Vector2(220, 50), 22, Palette.Gold, TextAlignment.MiddleRight);
        note.firstNameForeignText = Foreign(note.firstUserName, 20, Palette.Gold, TextAlignment.MiddleRight);
        note.notification = Text(band.Transform, "Notification", UiKit.Left, new Vector2(490, 0), new Vector2(480, 50), 20, Color.White, TextAlignment.MiddleLeft, wrap: true);
        note.notificationForeignText = Foreign(note.notification, 19, Color.White, TextAlignment.MiddleLeft);
    }
}

partial class AllianceChatRequestControl
{
    public const string TemplatePath = FOLDER + "AllianceChatRequestControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        UiKit.Fill(root.RectTransform!);
        var request = root.AddComponent<AllianceChatRequestControl>();
        var panel = UiKit.Inset(root.Transform, "Panel", 4);
        UiKit.Panel(panel, Palette.Shade(Palette.Gold, 0.42f));
        // The entire panel is the button that selects the request, hence no separate button in the
        // row.
        request.selectionButton = Catcher(panel);
        request.rankImage = Picture(panel.Transform, "RankImage", UiKit.Left, new Vector2(40, 10), new Vector2(52, 52));
        request.rankFlagImage = Picture(panel.Transform, "RankFlagImage", UiKit.Left, new Vector2(40, -30), new Vector2(44, 18));
        // Two lines share the space right of the pictures, both 90 to 670: this one reaches down
        // to 5 below the middle, and the details line starts at 7 below it.
        request.message = Text(panel.Transform, "Message", UiKit.Left, new Vector2(380, 12), new Vector2(580, 34), 22, Color.White, TextAlignment.MiddleLeft);
        request.asianMessage = Foreign(request.message, 20, Color.White, TextAlignment.MiddleLeft);
        request.tapDetailsText = Text(panel.Transform, "TapDetails", UiKit.Left, new Vector2(380, -20), new Vector2(580, 26), 17, Palette.Text, TextAlignment.MiddleLeft);
        request.chatRequestPopupTemplate = Template<AllianceChatRequestPopupControl>(AllianceChatRequestPopupControl.TemplatePath);
    }
}

partial class AllianceChatRequestPopupControl
{
    public const string TemplatePath = FOLDER + "AllianceChatRequestPopupControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        var popup = root.AddComponent<AllianceChatRequestPopupControl>();
        (popup.title, popup.closeButton) = Window(root, new Vector2(640, 400));
        var t = root.Transform;
        popup.rankImage = Picture(t, "RankImage", UiKit.TopLeft, new Vector2(70, -130), new Vector2(70, 70));
        popup.rankFlagImage = Picture(t, "RankFlagImage", UiKit.TopLeft, new Vector2(70, -182), new Vector2(60, 24));
        // Anchored at the top centre, so x runs from 320 + 50 - 250 = 120 to 620, clear of the
        // rank picture, which ends at 105.
        popup.requestName = Text(t, "RequestName", UiKit.Top, new Vector2(50, -120), new Vector2(500, 40), 26, Color.White, TextAlignment.MiddleLeft);
        popup.asianRequestName = Foreign(popup.requestName, 24, Color.White, TextAlignment.MiddleLeft);
        // Has the same x and width as the name above it. The text inside is 20 narrower and 10
        // lower than the box, which gives margins of 10 and 5.
        var box = UiKit.Centered(t, "MessageBox", UiKit.Top, new Vector2(50, -215), new Vector2(500, 100));
        UiKit.Panel(box, Palette.PanelDark);
        popup.messageText = Text(box.Transform, "MessageText", UiKit.Center, Vector2.Zero, new Vector2(480, 90), 21, Palette.Text, TextAlignment.MiddleLeft, wrap: true);
        popup.asianMessageText = Foreign(popup.messageText, 20, Palette.Text, TextAlignment.MiddleLeft);
        // Three buttons of 180 at steps of 200 leave gaps of 20 and margins of 30 in the 640. No
        // caption is passed for them here.
        popup.refuseButton = Button(t, "RefuseButton", UiKit.Bottom, new Vector2(-200, 50), new Vector2(180, 60), Palette.Danger);
        popup.infoButton = Button(t, "InfoButton", UiKit.Bottom, new Vector2(0, 50), new Vector2(180, 60), Palette.WidgetButton);
        popup.acceptButton = Button(t, "AcceptButton", UiKit.Bottom, new Vector2(200, 50), new Vector2(180, 60), Palette.Play);
    }
}
