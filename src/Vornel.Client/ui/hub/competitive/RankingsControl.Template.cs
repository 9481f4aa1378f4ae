/*
 * Builds the object trees of the popup and of its two row kinds, and stores the created widgets in
 * the fields that the controls' logic reads later. Texts that depend on data start out empty and
 * are filled by that logic. The popup's Build also makes three list panels, each of which looks up
 * its row template by path, so those templates must be findable by then. RowSize ties rows and
 * lists to one size, and RankCell gives both row kinds the same rank cell.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Ui.Framework;

// The leaderboards popup: the five ladders as toggles under the title, the period between its arrows, and the
// list of the ladder shown; the rows carry the rank or a medal, the badge and banner, the name, level and score.
partial class RankingsControl
{
    public const string TemplatePath = "UI/Prefabs/Hub/Competitive/RankingsControl.prefab";

    /// <summary>
    /// Read by both row builders for their size and by ListPanel for the list's item size and
    /// height, so a change here keeps them in step.
    /// </summary>
    public static readonly Vector2 RowSize = new(1020, 58);

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.rankingsControl))]
    private static void Build(SceneObject root)
    {
        var rankings = root.AddComponent<RankingsControl>();
        rankings.title = CompetitiveKit.Window(root, new Vector2(1100, 620), Palette.Panel, out _);
        rankings.exitButton = UiKit.CloseButton(root.Transform);

        var toggles = UiKit.Centered(root.Transform, "Ladders", UiKit.Top, new Vector2(0, -112), new Vector2(1040, 60));
        var group = toggles.AddComponent<ButtonsToggleController>();
        // The order must follow the numeric values of RankingsType, because ShowMarks lights
        // ladderMarks[(int)_currentType]. Moving an entry would put the gold line under the wrong
        // toggle and would also break the index-based assignment of the toggle fields below.
        var ladders = new (string name, string caption, Color color)[]
        {
            ("WorldBlue", "blue_faction_name", Palette.BlueBackground), ("WorldRed", "red_faction_name", Palette.RedBackground),
            ("WorldBlack", "black_faction_name", Palette.Shade(Palette.Black, 0.8f)), ("Elite", "league_elite", Palette.Shade(CompetitiveArt.EliteColor, 0.7f)),
            ("Alliance", "alliance", Palette.Shade(Palette.Go, 0.55f)),
        };
        var buttons = new ButtonToggleController[ladders.Length];
        for (var i = 0; i < ladders.Length; i++)
        {
            var (name, caption, color) = ladders[i];
            // Toggles are 196 wide and 206 apart, which leaves gaps of 10. The centres run -412,
            // -206, 0, 206, 412, so the row is symmetric and its ends at -510 and 510 fit the
            // 1040-wide holder. A sixth ladder would need new numbers here.
            var toggle = UiKit.Button<ButtonToggleController>(toggles.Transform, name + "Toggle", UiKit.Center,
                new Vector2(-412 + i * 206, 0), new Vector2(196, 54), color, "", 24);
            UiKit.OneLine(UiKit.Keyed(toggle.buttonLayerdText!, caption), 16);
            var mark = UiKit.Band(toggle.SceneObject.Transform, "Selected", top: false, 6);
            // The line lies over the toggle, so it is kept from catching the pointer in the
            // toggle's place.
            UiKit.Flat(mark, Palette.Gold).RaycastTarget = false;
            // All marks start hidden; ShowMarks turns on the one for the current ladder when the
            // popup initializes.
            mark.SetActive(false);
            rankings.ladderMarks[i] = mark;
            buttons[i] = toggle;
        }
        group.toggles = buttons;
        // The first toggle is the blue ladder, the same one Initialize selects and requests.
        group.selected = buttons[0];
        (rankings.worldBlueToggle, rankings.worldRedToggle, rankings.worldBlackToggle, rankings.eliteToggle, rankings.allianceToggle) =
            (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4]);

        rankings.leftButton = UiKit.Button(root.Transform, "LeftButton", UiKit.Top, new Vector2(-230, -176), new Vector2(60, 46), Palette.PanelDark, "<", 30);
        rankings.rightButton = UiKit.Button(root.Transform, "RightButton", UiKit.Top, new Vector2(230, -176), new Vector2(60, 46), Palette.PanelDark, ">", 30);
        rankings.rankingModeText = CompetitiveKit.Line(root.Transform, "RankingModeText", UiKit.Top, new Vector2(0, -176), new Vector2(380, 44), 28, Palette.Text);
        (rankings.seasonRewardsButton, rankings.seasonRewardsText) = CompetitiveKit.PressButton(root.Transform, "SeasonRewardsButton",
            UiKit.TopRight, new Vector2(-150, -176), new Vector2(240, 50), Palette.Shade(Palette.Gold, 0.8f), "", 22);

        // The three faction ladders share this one panel and list; only the rows in it change. The
        // elite list uses the same row template, and the row's own type field tells it what to
        // draw.
        rankings.scoreRankingsContent = ListPanel(root.Transform, "ScoreRankingsContent", RankingItemControl.TemplatePath, out rankings.scoreListView);
        rankings.eliteRankingsContent = ListPanel(root.Transform, "EliteRankingsContent", RankingItemControl.TemplatePath, out rankings.eliteListView);
        rankings.allianceRankingsContent = ListPanel(root.Transform, "AllianceRankingsContent", RankingAllianceItemControl.TemplatePath,
            out rankings.allianceListView);

        var up = UiKit.Centered(root.Transform, "ScrollUpRect", UiKit.BottomRight, new Vector2(-60, 60), new Vector2(70, 70));
        (rankings.scrollUpButton, _) = CompetitiveKit.PressButton(up.Transform, "ScrollUpButton", UiKit.Center, Vector2.Zero, new Vector2(64, 64),
            Palette.WidgetButton, "^", 34);
        rankings.scrollUpRect = up;
        // Hidden until the Init state finds the visible list scrolled far enough down.
        up.SetActive(false);
    }

    /// <summary>A clipped, scrolling list of rows of that template under the period row.</summary>
    private static SceneObject ListPanel(Transform parent, string name, string rowTemplate, out ListView? list)
    {
        var panel = UiKit.Fill(parent, name);
        panel.RectTransform!.OffsetMin = new Vector2(30, 24);
        // The panel starts 210 below the top to clear the period row, whose tallest part is 50
        // high and centred at 176, so it ends near 201. In the 620-high window, 620 - 24 - 210
        // leaves 386 for the panel and, with the inset of 6 on each side, 374 for the rows: about
        // six at 58 plus 4 spacing.
        panel.RectTransform.OffsetMax = new Vector2(-30, -210);
        UiKit.Panel(panel, Palette.PanelDark);
        var view = UiKit.Inset(panel.Transform, "View", 6);
        view.AddComponent<InputOnlyGraphic>();
        list = UiKit.VerticalList(view, RowSize, new Vector2(0, 4), 1);
        list.customHeight = RowSize.Y;
        // The path also picks the control type: any path other than the player row's is taken to
        // be the alliance row's. A third kind of row needs its own branch here. The template must
        // already exist under that path, since the result of Find is used without a check.
        list.itemTemplate = (SelectableObjectControl)Control.TemplateOf(Templates.Find(rowTemplate)!,
            rowTemplate == RankingItemControl.TemplatePath ? typeof(RankingItemControl) : typeof(RankingAllianceItemControl));
        return panel;
    }
}

partial class RankingItemControl
{
    public const string TemplatePath = "UI/Prefabs/Hub/Competitive/RankingItemControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = RankingsControl.RowSize;
        var row = root.AddComponent<RankingItemControl>();
        row.background = UiKit.Panel(root, Palette.Rgb(38, 54, 54));
        // The button sits on the row's root, so the background has to catch the pointer for a
        // press anywhere on the row to count.
        row.background.RaycastTarget = true;
        root.AddComponent<Engine.UI.Button>();
        row.userDetailsButton = root.AddComponent<ButtonController>();
        (row.numberText, row.goldMedal, row.silverMedal, row.bronzeMedal) = RankingsArt.RankCell(root.Transform);
        // Flag and badge overlap a little: the flag covers 131 to 161 and the badge 92 to 140.
        // OnUpdateUI hides the flag when the row has no faction, and both on elite rows.
        row.rankFlagImage = CompetitiveKit.Picture(root.Transform, "RankFlagImage", UiKit.Left, new Vector2(146, 0), new Vector2(30, 50));
        row.rankImage = CompetitiveKit.Picture(root.Transform, "RankImage", UiKit.Left, new Vector2(116, 0), new Vector2(48, 48));
        row.nameTxt = CompetitiveKit.Line(root.Transform, "NameTxt", UiKit.Left, new Vector2(370, 0), new Vector2(420, 40), 26, Color.White, TextAlignment.MiddleLeft);
        // Same place and size as NameTxt, as only one of the two holds text at a time.
        row.asianNameTxt = UiKit.Plain(UiKit.Centered(root.Transform, "AsianNameTxt", UiKit.Left, new Vector2(370, 0), new Vector2(420, 40)), 24,
            Color.White, TextAlignment.MiddleLeft);
        var level = UiKit.Centered(root.Transform, "Level", UiKit.Center, new Vector2(220, 0), new Vector2(90, 40));
        UiKit.Panel(level, Palette.Shade(Palette.XpFill, 0.45f));
        row.levelText = UiKit.Layered(UiKit.Inset(level.Transform, "LevelText", 2), "", 22, Color.White);
        // Takes up the space left of the score; OnUpdateUI shows it on elite rows alone, where the
        // score text holds the token count.
        row.eliteTokenImage = CompetitiveKit.Picture(root.Transform, "EliteTokenImage", UiKit.Right, new Vector2(-190, 0), new Vector2(38, 38), HubArt.Token);
        row.scoreText = CompetitiveKit.Line(root.Transform, "ScoreText", UiKit.Right, new Vector2(-90, 0), new Vector2(150, 40), 26, Palette.Gold, TextAlignment.MiddleRight);
    }
}

partial class RankingAllianceItemControl
{
    public const string TemplatePath = "UI/Prefabs/Hub/Competitive/RankingAllianceItemControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = RankingsControl.RowSize;
        var row = root.AddComponent<RankingAllianceItemControl>();
        row.background = UiKit.Panel(root, Palette.Rgb(38, 54, 54));
        (row.numberTxt, row.goldMedal, row.silverMedal, row.bronzeMedal) = RankingsArt.RankCell(root.Transform);
        row.badgeImage = CompetitiveKit.Picture(root.Transform, "BadgeImage", UiKit.Left, new Vector2(120, 0), new Vector2(46, 46));
        row.nameTxt = CompetitiveKit.Line(root.Transform, "NameTxt", UiKit.Left, new Vector2(370, 0), new Vector2(420, 40), 26, Color.White, TextAlignment.MiddleLeft);
        row.foreignNameTxt = UiKit.Plain(UiKit.Centered(root.Transform, "ForeignNameTxt", UiKit.Left, new Vector2(370, 0), new Vector2(420, 40)), 24,
            Color.White, TextAlignment.MiddleLeft);
        // Not kept in a field, because the icon is the same for each alliance and is never changed
        // after this.
        CompetitiveKit.Picture(root.Transform, "HonorIcon", UiKit.Right, new Vector2(-190, 0), new Vector2(38, 38), HubArt.Star);
        row.honorTxt = CompetitiveKit.Line(root.Transform, "HonorTxt", UiKit.Right, new Vector2(-90, 0), new Vector2(150, 40), 26, Palette.Gold, TextAlignment.MiddleRight);
    }
}

/// <summary>
/// Shared by both row builders, so that the rank cells of the two row kinds line up.
/// </summary>
internal static class RankingsArt
{
    /// <summary>The rank's number, and the three medals in its place.</summary>
    public static (LayeredTextControl number, SceneObject gold, SceneObject silver, SceneObject bronze) RankCell(Transform row)
    {
        var number = CompetitiveKit.Line(row, "NumberText", UiKit.Left, new Vector2(52, 0), new Vector2(80, 40), 26, Palette.Text);
        // Each medal is centred on the number's own spot at 52 and starts hidden; Place later
        // shows either one medal or the number. The rank, 1 to 3, selects the picture.
        SceneObject Medal(string name, int rank)
        {
            var medal = UiKit.Centered(row, name, UiKit.Left, new Vector2(52, 0), new Vector2(50, 50));
            UiKit.Icon(medal, CompetitiveArt.Medal(rank));
            medal.SetActive(false);
            return medal;
        }
        // Callers unpack this tuple by position, so gold, silver and bronze must keep their order
        // to match ranks 1, 2 and 3 in Place.
        return (number, Medal("GoldMedal", 1), Medal("SilverMedal", 2), Medal("BronzeMedal", 3));
    }
}
