/*
 * Builds three alliance battle prefabs in code: the team battles panel, the entry for one open
 * battle, and the battle setup window. Each Build is tied to its prefab path by an attribute, adds
 * the control to the root it is given, creates the child objects and stores them in that control's
 * fields. Texts that vary are left blank here, and parts that open on demand are built and then
 * switched off. The panel's list takes its item size from the battle entry, so the two layouts
 * must be changed together.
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

// The team battles panel, one open battle's entry, and the battle setup window.

partial class AllianceTeamBattleControl
{
    public const string TemplatePath = FOLDER + "AllianceTeamBattleControl.prefab";

    /// <summary>
    /// The root is 440 wide. The list is inset by 6 on each side, which leaves 428, the width of
    /// AllianceChatMatchControl.Size.
    /// </summary>
    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(440, 137);
        var panel = root.AddComponent<AllianceTeamBattleControl>();
        UiKit.Panel(root, Palette.Panel.WithAlpha(0.9f));
        var t = root.Transform;
        panel.title = Text(t, "Title", UiKit.TopLeft, new Vector2(130, -18), new Vector2(240, 30), 21, Palette.Gold, TextAlignment.MiddleLeft);
        // The rows are made from the AllianceEventControl template but measured by the battle
        // entry's size, so that a battle entry fills its row exactly.
        panel.listView = List(t, "ListView", new Vector2(6, 4), new Vector2(-6, -36), AllianceChatMatchControl.Size,
            AllianceEventControl.TemplatePath, typeof(AllianceEventControl));
        panel.listView.itemSize = AllianceChatMatchControl.Size;
        panel.noBattleText = Text(t, "NoBattleText", UiKit.Center, new Vector2(0, -16), new Vector2(420, 60), 18, Palette.DimText, wrap: true);
        panel.teamBattleButton = Button(t, "TeamBattleButton", UiKit.TopRight, new Vector2(-100, -18), new Vector2(180, 32), Palette.Gold, "", 19);
        // The caption is the button's own label, kept in a field so that the text can be set
        // without going through the button.
        panel.teamBattleButtonText = panel.teamBattleButton.buttonLayerdText;
    }
}

partial class AllianceChatMatchControl
{
    public const string TemplatePath = FOLDER + "AllianceChatMatchControl.prefab";

    /// <summary>
    /// Shared with the panel's list. The entry's root itself has no fixed size and stretches to its
    /// row, but the offsets below are laid out for 428 by 62.
    /// </summary>
    public static readonly Vector2 Size = new(428, 62);

    /// <summary>Seat markers: the seats of a friendly 3v3.</summary>
    public const int SeatCount = 6;

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        UiKit.Fill(root.RectTransform!);
        var entry = root.AddComponent<AllianceChatMatchControl>();
        UiKit.Panel(root, Row);
        var t = root.Transform;
        entry.typeImage = Picture(t, "TypeImage", UiKit.Left, new Vector2(28, 0), new Vector2(40, 40));
        entry.userNameText = Text(t, "UserNameText", UiKit.TopLeft, new Vector2(126, -16), new Vector2(140, 24), 18, Palette.Gold, TextAlignment.MiddleLeft);
        // Made from the text just created, so userNameText must exist first; the same holds for
        // the message below.
        entry.asianUserNameText = Foreign(entry.userNameText, 17, Palette.Gold, TextAlignment.MiddleLeft);
        entry.matchMessage = Text(t, "MatchMessage", UiKit.BottomLeft, new Vector2(146, 16), new Vector2(180, 24), 16, Color.White, TextAlignment.MiddleLeft);
        entry.asianMessage = Foreign(entry.matchMessage, 15, Color.White, TextAlignment.MiddleLeft);
        entry.alertIcon = Picture(t, "AlertIcon", UiKit.TopLeft, new Vector2(8, -8), new Vector2(16, 16), HubArt.Alert);

        // The seats, each a ring with the seated member's faction in it.
        entry.playerCircles = new Image?[SeatCount];
        // Runs parallel to playerCircles: index s in both arrays is the same seat.
        entry.factionIcons = new Image?[SeatCount];
        for (var s = 0; s < SeatCount; s++)
        {
            // Seats are 20 wide and set 21 apart, which leaves a gap of 1: seat 0 is at x = 214
            // and seat 5 at 214 + 5 * 21 = 319.
            var seat = UiKit.Centered(t, "Seat" + s, UiKit.TopLeft, new Vector2(214 + s * 21, -16), new Vector2(20, 20));
            entry.playerCircles[s] = UiKit.Icon(seat, UiSprites.Disc(64), Palette.Shade(Palette.Text, 0.45f));
            // A disc in the row's own colour, inset by 2, covers the middle of the seat's disc and
            // leaves a ring 2 wide. Its colour must follow that of the row's panel, or the hollow
            // becomes visible.
            UiKit.Icon(UiKit.Inset(seat.Transform, "Hollow", 2), UiSprites.Disc(64), Row);
            entry.factionIcons[s] = Picture(seat.Transform, "FactionIcon", UiKit.Center, Vector2.Zero, new Vector2(18, 18));
        }

        // The league of a ranked team and the normalised levels of a friendly battle share a place.
        var league = UiKit.Centered(t, "LeagueIconButton", UiKit.BottomLeft, new Vector2(254, 16), new Vector2(26, 26));
        // The press area sits on the holder and the picture is its child, so the icon can be
        // changed or hidden while the press area stays.
        entry.leagueIconButton = Catcher(league);
        entry.leagueIcon = Picture(league.Transform, "LeagueIcon", UiKit.Center, Vector2.Zero, new Vector2(26, 26));
        var normalize = UiKit.Centered(t, "NormalizeIcon", UiKit.BottomLeft, new Vector2(254, 16), new Vector2(26, 26));
        entry.normalizeIconButton = Catcher(normalize);
        Picture(normalize.Transform, "Scale", UiKit.Center, Vector2.Zero, new Vector2(26, 26), AllianceArt.NormalizedLevels);
        // The field keeps the holder, not the picture, so switching it off hides the icon and its
        // press area together. That matters because the league button lies in the same spot.
        entry.normalizeIcon = normalize;

        entry.joinButton = Button(t, "JoinButton", UiKit.Right, new Vector2(-54, 0), new Vector2(96, 42), Palette.Play, "", 19);
        entry.joinButtonText = entry.joinButton.buttonLayerdText;

        // Over the whole entry, which the list clips; a press anywhere on it closes it.
        var tooltip = UiKit.Fill(t, "Tooltip");
        UiKit.Panel(tooltip, Palette.PanelDark.WithAlpha(0.97f));
        entry.tooltipClickCatcher = Catcher(tooltip);
        entry.tooltipText = Text(tooltip.Transform, "TooltipText", UiKit.Center, Vector2.Zero, new Vector2(408, 56), 15, Palette.Text, wrap: true);
        // Hidden only after its contents are built; while active it would cover the entry and
        // catch its presses.
        tooltip.SetActive(false);
        entry.tooltip = tooltip;
    }
}

partial class AllianceBattleControl
{
    public const string TemplatePath = FOLDER + "AllianceBattleControl.prefab";

    /// <summary>
    /// Besides the path, the attribute names the UIReferences field for this window, so renaming
    /// that field has to be matched here; nameof lets the compiler check it.
    /// </summary>
    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.allianceBattleControl))]
    private static void Build(SceneObject root)
    {
        var battle = root.AddComponent<AllianceBattleControl>();
        (battle.title, battle.closeButton) = Window(root, new Vector2(720, 560));
        var t = root.Transform;
        (battle.leftTypeButton, battle.currentTypeName, battle.rightTypeButton) = Stepper(t, "Type", UiKit.Top, new Vector2(0, -102), 640, "type", out battle.typeTitle);
        // Between the title and the left arrow.
        battle.currentTypeIcon = Picture(t, "CurrentTypeIcon", UiKit.Top, new Vector2(-48, -102), new Vector2(28, 28));
        (battle.leftModeButton, battle.currentModeName, battle.rightModeButton) = Stepper(t, "Mode", UiKit.Top, new Vector2(0, -158), 640, "mode", out battle.modeTitle);
        // The window writes the titles itself, in the title case of its rows.
        battle.typeTitle.autoLoadText = battle.modeTitle.autoLoadText = false;

        // The map row: its picture beside the title, on a pale band whose strength tells whether the map may change.
        var row = UiKit.Centered(t, "MapRow", UiKit.Top, new Vector2(0, -236), new Vector2(660, 96));
        // Starts with about the alpha that Redraw gives a friendly battle; Redraw sets it again
        // for the type shown.
        battle.mapBg = UiKit.Panel(row, new Color(1, 1, 1, 0.47f));
        battle.mapBg.Sprite = HubArt.Tile("map_row", Color.White);
        battle.mapTitle = Text(row.Transform, "MapTitle", UiKit.Left, new Vector2(64, 0), new Vector2(116, 44), 22, Palette.DimText, TextAlignment.MiddleLeft);
        battle.currentMapImg = Picture(row.Transform, "CurrentMapImg", UiKit.Left, new Vector2(200, 0), new Vector2(124, 84));
        // Lets the map picture stretch to the full 124 by 84 box instead of keeping its own
        // proportions.
        battle.currentMapImg.PreserveAspect = false;
        // Placed from the right edge of the 660 wide row: the arrows are centred at 340 and 40
        // from it and the name at 190, so each arrow is 150 from the name.
        battle.leftMapButton = Button(row.Transform, "Left", UiKit.Right, new Vector2(-340, 0), new Vector2(44, 44), Palette.WidgetButton, "<", 28);
        battle.currentMapName = Text(row.Transform, "Value", UiKit.Right, new Vector2(-190, 8), new Vector2(230, 40), 22, Color.White);
        battle.mapCount = Text(row.Transform, "MapCount", UiKit.Right, new Vector2(-190, -26), new Vector2(80, 22), 15, Palette.DimText);
        battle.rightMapButton = Button(row.Transform, "Right", UiKit.Right, new Vector2(-40, 0), new Vector2(44, 44), Palette.WidgetButton, ">", 28);
        battle.mapRow = row;

        battle.factionButton = Button(t, "FactionButton", UiKit.Top, new Vector2(60, -322), new Vector2(300, 56), Palette.WidgetButton, "", 22);
        battle.factionButtonText = battle.factionButton.buttonLayerdText;
        // A negative offset from the button's left edge puts the 50 wide emblem outside the
        // button: it spans -65 to -15 and leaves a gap of 15.
        battle.factionButtonImage = Picture(battle.factionButton.SceneObject.Transform, "FactionImage", UiKit.Left, new Vector2(-40, 0), new Vector2(50, 50));
        var normalize = UiKit.Centered(t, "NormalizeContent", UiKit.Top, new Vector2(0, -390), new Vector2(640, 50));
        battle.normalizedLevelTitle = Text(normalize.Transform, "NormalizedLevelTitle", UiKit.Left, new Vector2(128, 0), new Vector2(256, 44), 22, Palette.DimText,
            TextAlignment.MiddleLeft);
        battle.normalizeInfoButton = Button(normalize.Transform, "NormalizeInfoButton", UiKit.Left, new Vector2(286, 0), new Vector2(36, 36), Palette.WidgetButton, "i", 22);
        // Has no caption; its state is shown by the mark inside it and by the enabled or disabled
        // text to its right.
        battle.normalizedLevelToggle = Button(normalize.Transform, "NormalizedLevelToggle", UiKit.Right, new Vector2(-200, 0), new Vector2(44, 44), Palette.PanelDark);
        // A child of the toggle, so it moves with it. Redraw shows it only while normalised levels
        // are on.
        battle.levelCheckmark = Picture(battle.normalizedLevelToggle.SceneObject.Transform, "Check", UiKit.Center, Vector2.Zero, new Vector2(34, 34), HubArt.Star);
        battle.normalizedEnabledText = Text(normalize.Transform, "NormalizedEnabledText", UiKit.Right, new Vector2(-80, 0), new Vector2(160, 40), 20, Color.White);
        battle.normalizeContent = normalize;
        // Has the same anchor and offset as the normalised levels row. Redraw shows this for
        // ranked and that row for friendly, so any new content here must keep to one of the two.
        battle.victoryBonusText = Text(t, "VictoryBonusText", UiKit.Top, new Vector2(0, -390), new Vector2(600, 36), 21, Palette.Gold);
        battle.battleButton = Button(t, "BattleButton", UiKit.Bottom, new Vector2(0, 50), new Vector2(280, 66), Palette.Play, "", 28);
        battle.battleButtonText = battle.battleButton.buttonLayerdText;

        // The description of normalised levels, over the window; a press anywhere closes it.
        var desc = UiKit.Fill(t, "NormalizeDescContent");
        // The catcher is on the holder that fills the window, not on the box, so a press beside
        // the text closes the description too.
        battle.normalizeClickCatcher = Catcher(desc);
        var box = UiKit.Centered(desc.Transform, "Panel", UiKit.Top, new Vector2(0, -300), new Vector2(560, 150));
        UiKit.Panel(box, Palette.PanelDark.WithAlpha(0.98f));
        battle.normalizeDesc = Text(box.Transform, "NormalizeDesc", UiKit.Center, Vector2.Zero, new Vector2(520, 130), 21, Palette.Text, wrap: true);
        desc.SetActive(false);
        // Keeps the whole holder, so that hiding the description also removes its press area from
        // over the window's buttons.
        battle.normalizeDescContent = desc;
    }
}
