using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using static Vornel.AllianceKit;

namespace Vornel;

// The team battles panel, one open battle's entry, and the battle setup window.

partial class AllianceTeamBattleControl
{
    public const string TemplatePath = FOLDER + "AllianceTeamBattleControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(440, 104);
        var panel = root.AddComponent<AllianceTeamBattleControl>();
        UiKit.Panel(root, Palette.Panel.WithAlpha(0.9f));
        var t = root.Transform;
        panel.title = Text(t, "Title", UiKit.TopLeft, new Vector2(130, -18), new Vector2(240, 30), 21, Palette.Gold, TextAlignment.MiddleLeft);
        panel.matchesListView = List(t, "MatchesList", new Vector2(6, 6), new Vector2(-6, -38), AllianceChatMatchControl.Size,
            AllianceEventControl.TemplatePath, typeof(AllianceEventControl));
        panel.matchesListView.itemSize = AllianceChatMatchControl.Size;
        panel.noMatchText = Text(t, "NoMatchText", UiKit.Center, new Vector2(0, -16), new Vector2(400, 60), 19, Palette.DimText, wrap: true);
        panel.battleButton = Button(t, "BattleButton", UiKit.TopRight, new Vector2(-100, -18), new Vector2(180, 32), Palette.Gold, "", 19);
        panel.battleButtonText = panel.battleButton.buttonLayerdText;
    }
}

partial class AllianceChatMatchControl
{
    public const string TemplatePath = FOLDER + "AllianceChatMatchControl.prefab";

    public static readonly Vector2 Size = new(428, 60);

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        UiKit.Fill(root.RectTransform!);
        var entry = root.AddComponent<AllianceChatMatchControl>();
        UiKit.Panel(root, Row);
        var t = root.Transform;
        entry.typeIcon = Picture(t, "TypeIcon", UiKit.Left, new Vector2(28, 0), new Vector2(36, 36), HubArt.TabIcon(HubControl.Tab.Pvp));
        entry.creatorName = Text(t, "CreatorName", UiKit.TopLeft, new Vector2(150, -16), new Vector2(190, 24), 18, Palette.Gold, TextAlignment.MiddleLeft);
        entry.asianCreatorName = Foreign(entry.creatorName, 17, Palette.Gold, TextAlignment.MiddleLeft);
        entry.matchType = Text(t, "MatchType", UiKit.BottomLeft, new Vector2(170, 16), new Vector2(230, 24), 16, Color.White, TextAlignment.MiddleLeft);
        // Beside the creator, above the match type, which may run long.
        entry.playersText = Text(t, "PlayersText", UiKit.TopRight, new Vector2(-150, -16), new Vector2(60, 24), 18, Color.White);
        entry.joinButton = Button(t, "JoinButton", UiKit.Right, new Vector2(-58, 0), new Vector2(100, 42), Palette.Play, "", 19);
        entry.joinButtonText = entry.joinButton.buttonLayerdText;
    }
}

partial class AllianceBattleControl
{
    public const string TemplatePath = FOLDER + "AllianceBattleControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.allianceBattleControl))]
    private static void Build(SceneObject root)
    {
        var battle = root.AddComponent<AllianceBattleControl>();
        (battle.title, battle.closeButton) = Window(root, new Vector2(720, 560));
        var t = root.Transform;
        (battle.leftTypeButton, battle.currentTypeName, battle.rightTypeButton) = Stepper(t, "Type", UiKit.Top, new Vector2(0, -110), 640, "type", out _);
        (battle.leftModeButton, battle.currentModeName, battle.rightModeButton) = Stepper(t, "Mode", UiKit.Top, new Vector2(0, -170), 640, "mode", out _);
        (battle.leftMapButton, battle.currentMapName, battle.rightMapButton) = Stepper(t, "Map", UiKit.Top, new Vector2(0, -230), 640, "map", out _);
        battle.mapCount = Text(t, "MapCount", UiKit.Top, new Vector2(290, -262), new Vector2(80, 22), 15, Palette.DimText);
        battle.factionButton = Button(t, "FactionButton", UiKit.Top, new Vector2(60, -300), new Vector2(300, 56), Palette.WidgetButton, "", 22);
        battle.factionButtonText = battle.factionButton.buttonLayerdText;
        battle.factionButtonImage = Picture(battle.factionButton.SceneObject.Transform, "FactionImage", UiKit.Left, new Vector2(-40, 0), new Vector2(50, 50));
        var normalize = UiKit.Centered(t, "NormalizeContent", UiKit.Top, new Vector2(0, -366), new Vector2(640, 50));
        Keyed(Text(normalize.Transform, "Title", UiKit.Left, new Vector2(128, 0), new Vector2(256, 44), 22, Palette.DimText, TextAlignment.MiddleLeft), "normalized_levels");
        battle.normalizedLevelToggle = Button(normalize.Transform, "NormalizedLevelToggle", UiKit.Right, new Vector2(-200, 0), new Vector2(44, 44), Palette.PanelDark);
        battle.levelCheckmark = Picture(battle.normalizedLevelToggle.SceneObject.Transform, "Check", UiKit.Center, Vector2.Zero, new Vector2(34, 34), HubArt.Star);
        battle.normalizedEnabledText = Text(normalize.Transform, "NormalizedEnabledText", UiKit.Right, new Vector2(-80, 0), new Vector2(160, 40), 20, Color.White);
        battle.normalizeContent = normalize;
        battle.victoryBonusText = Text(t, "VictoryBonusText", UiKit.Top, new Vector2(0, -366), new Vector2(600, 36), 21, Palette.Gold);
        battle.battleButton = Button(t, "BattleButton", UiKit.Bottom, new Vector2(0, 56), new Vector2(280, 70), Palette.Play, "", 28);
        battle.battleButtonText = battle.battleButton.buttonLayerdText;
    }
}
