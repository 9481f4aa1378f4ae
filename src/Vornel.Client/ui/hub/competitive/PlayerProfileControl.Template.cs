/*
 * Builds the scene objects of the profile popup and hands them to the fields of
 * PlayerProfileControl, which fills them at run time. Build works from back to front: click
 * catcher and window, name band, statistics with the alliance row, then the deck and the rank
 * buttons. Most texts start empty, and parts that depend on the player, such as the foreign
 * alliance name and the promote and demote buttons, start hidden. Several labels and pictures
 * share one spot on purpose, because the control shows one in place of the other or lays one over
 * the other.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Ui.Alliance;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;

// The profile popup: the name, level and experience across the top; the statistics and the alliance on the left;
// the deck of the faction shown on the right, with its badge and the switch to the next faction.
partial class PlayerProfileControl
{
    public const string TemplatePath = "UI/Prefabs/Hub/Competitive/PlayerProfileControl.prefab";
    /// <summary>
    /// Two rows of five. It sizes both cards and levels, and the control reads the arrays' lengths
    /// rather than this number. The base card needs a slot too, so nine units and the base fill the
    /// deck.
    /// </summary>
    public const int DECK_SLOTS = 10;

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.profileControl))]
    private static void Build(SceneObject root)
    {
        // Far larger than the window, and with an almost clear picture whose only task is to
        // receive clicks: one beside the window lands here and closes the popup.
        var catcher = UiKit.Centered(root.Transform, "ClickCatcherButton", UiKit.Center, Vector2.Zero, new Vector2(4000, 4000));
        UiKit.Flat(catcher, new Color(0, 0, 0, 0.01f)).RaycastTarget = true;
        catcher.AddComponent<Engine.UI.Button>();
        var p = root.AddComponent<PlayerProfileControl>();
        p.clickCatcherButton = catcher.AddComponent<ButtonController>();
        var title = CompetitiveKit.Window(root, new Vector2(1120, 620), Palette.Panel, out var background);
        // The window's background lets clicks through; the "Panel" object made next takes them
        // instead.
        background.RaycastTarget = false;
        var blocker = UiKit.Fill(root.Transform, "Panel");
        UiKit.Panel(blocker, Palette.Panel).RaycastTarget = true;
        // The order of these two calls matters. The blocker goes to the front of the list and the
        // catcher then before it, so the catcher lies lowest and the blocker just above. Swapped,
        // a click inside the window would reach the catcher and close the popup.
        blocker.Transform.SetAsFirstSibling();
        catcher.Transform.SetAsFirstSibling();
        p.closeButton = UiKit.CloseButton(root.Transform);
        var t = root.Transform;

        // The name band: level disc, name, full name, experience.
        var level = UiKit.Centered(t, "Level", UiKit.TopLeft, new Vector2(60, -35), new Vector2(58, 58));
        UiKit.Icon(level, HubArt.Disc, Palette.Shade(Palette.XpFill, 0.6f));
        p.levelText = UiKit.Layered(UiKit.Fill(level.Transform, "LevelText"), "", 28, Color.White);
        // The window's own title stays empty, as the player's name stands at the top instead.
        title.text = "";
        p.playerName = CompetitiveKit.Line(t, "PlayerName", UiKit.TopLeft, new Vector2(280, -26), new Vector2(340, 40), 32, Palette.Gold, TextAlignment.MiddleLeft);
        // Same rectangle as PlayerName: ShowName uses this plain text for names the main fonts
        // cannot draw. The full name below is paired in the same way.
        p.asianPlayerName = UiKit.Plain(UiKit.Centered(t, "AsianPlayerName", UiKit.TopLeft, new Vector2(280, -26), new Vector2(340, 40)), 30, Palette.Gold, TextAlignment.MiddleLeft);
        p.playerFullName = CompetitiveKit.Line(t, "PlayerFullName", UiKit.TopLeft, new Vector2(280, -54), new Vector2(340, 22), 16, Palette.DimText, TextAlignment.MiddleLeft);
        p.asianPlayerFullName = UiKit.Plain(UiKit.Centered(t, "AsianPlayerFullName", UiKit.TopLeft, new Vector2(280, -54), new Vector2(340, 22)), 16, Palette.DimText, TextAlignment.MiddleLeft);
        p.nextLevelTitle = CompetitiveKit.Line(t, "NextLevelTitle", UiKit.Top, new Vector2(160, -20), new Vector2(240, 24), 16, Palette.DimText);
        var bar = UiKit.Centered(t, "ExpBar", UiKit.Top, new Vector2(160, -46), new Vector2(240, 20));
        UiKit.Panel(bar, Palette.BarBack);
        var fill = UiKit.Inset(bar.Transform, "ExpFillImage", 3).AddComponent<Image>();
        fill.Sprite = UiSprites.RoundedPanel;
        fill.Color = Palette.XpFill;
        // The bar grows by FillAmount, not by width, so Level only has to write a share from 0 to
        // 1. It starts at 0 until the answer arrives.
        fill.Mode = ImageMode.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        p.expFillImage = fill;
        p.nextLevelValue = CompetitiveKit.Line(t, "NextLevelValue", UiKit.Top, new Vector2(160, -46), new Vector2(240, 20), 15, Color.White);
        // Rich text is needed because the renewal line carries a sprite tag.
        p.vipExpirationDate = UiKit.Text(UiKit.Centered(t, "VipExpirationDate", UiKit.TopRight, new Vector2(-230, -35), new Vector2(300, 30)), "", 18, Palette.Gold, rich: true);

        // Statistics and the alliance.
        var stats = UiKit.Centered(t, "Stats", UiKit.Left, new Vector2(290, -40), new Vector2(530, 520));
        UiKit.Panel(stats, Palette.PanelDark);
        var allianceRow = UiKit.Centered(stats.Transform, "Alliance", UiKit.Top, new Vector2(0, -40), new Vector2(500, 64));
        UiKit.Panel(allianceRow, Palette.Strip);
        p.allianceEmblem = CompetitiveKit.Picture(allianceRow.Transform, "AllianceEmblem", UiKit.Left, new Vector2(36, 0), new Vector2(48, 48));
        p.playerAllianceName = CompetitiveKit.Line(allianceRow.Transform, "PlayerAllianceName", UiKit.Left, new Vector2(240, 10), new Vector2(320, 30), 24, Color.White, TextAlignment.MiddleLeft);
        var foreign = UiKit.Centered(allianceRow.Transform, "ForeignAllianceRect", UiKit.Left, new Vector2(220, 10), new Vector2(320, 30));
        p.foreignAllianceName = UiKit.Plain(foreign, 22, Color.White, TextAlignment.MiddleLeft);
        p.foreignAllianceRect = foreign;
        // Off until AllianceName meets a name that the main label cannot draw.
        foreign.SetActive(false);
        p.playerAllianceStatus = CompetitiveKit.Line(allianceRow.Transform, "PlayerAllianceStatus", UiKit.Left, new Vector2(240, -16), new Vector2(320, 22), 17, Palette.DimText, TextAlignment.MiddleLeft);
        // Decoration the popup does not drive: the achievements medal at the alliance row's end, the wins' trophy.
        var medal = UiKit.Centered(allianceRow.Transform, "AchievementButton", UiKit.Right, new Vector2(-34, 0), new Vector2(44, 44));
        UiKit.Icon(medal, HubArt.Star).RaycastTarget = false;
        p.achievementButton = medal;
        // Each name is used three times: as the cell's object name, as the stem of its labels'
        // names and as the key of the switch below. Column and row place the cell in a grid of two
        // by five.
        var rows = new (string name, int col, int row)[]
        {
            ("wins1", 0, 0), ("wins2", 1, 0), ("wins3", 0, 1), ("highestRank", 1, 1), ("highestScore", 0, 2), ("contributions", 1, 2),
            ("donations", 0, 3), ("faveUnit", 1, 3), ("faveTeammate", 0, 4), ("lastActive", 1, 4),
        };
        foreach (var (name, col, row) in rows)
        {
            // Columns are centred at -126 and 126, and rows go down in steps of 80 from -124, so
            // "lastActive" (1, 4) stands at 126, -444. With cells of 244 by 72, a gap of 8 remains
            // both ways.
            var cell = UiKit.Centered(stats.Transform, name, UiKit.Top, new Vector2(-126 + col * 252, -124 - row * 80), new Vector2(244, 72));
            UiKit.Panel(cell, Palette.Strip);
            var titleText = CompetitiveKit.Line(cell.Transform, name + "Title", UiKit.Top, new Vector2(0, -16), new Vector2(236, 22), 16, Palette.DimText);
            // Rich text is on for all the values because the last activity puts a colour tag round
            // "online". The best rank is moved 22 to the right to make room for its badge.
            var value = UiKit.Text(UiKit.Centered(cell.Transform, name + "Value", UiKit.Bottom, new Vector2(name == "highestRank" ? 22 : 0, 22), new Vector2(200, 32)), "", 24, Color.White, rich: true);
            // A new row needs its own case: the default belongs to "lastActive", and a name
            // without a case would be written into that row's fields.
            switch (name)
            {
                case "wins1":
                    (p.wins1Title, p.wins1Stat) = (titleText, value);
                    // Where the best league's badge stands in its cell, at its size.
                    p.wins1Icon = CompetitiveKit.Picture(cell.Transform, "Wins1Icon", UiKit.BottomLeft, new Vector2(30, 24), new Vector2(36, 36), HubArt.TabIcon(HubControl.Tab.Pvp));
                    break;
                case "wins2": (p.wins2Title, p.wins2Stat) = (titleText, value); break;
                case "wins3": (p.wins3Title, p.wins3Stat) = (titleText, value); break;
                case "highestRank":
                    (p.highestRankTitle, p.highestRank) = (titleText, value);
                    // The banner is made before the badge at the same point, so that the badge is
                    // drawn over it. The deck's head does the same with RankFlag and RankImage.
                    p.bestRankFlag = CompetitiveKit.Picture(cell.Transform, "BestRankFlag", UiKit.BottomLeft, new Vector2(30, 24), new Vector2(26, 40));
                    p.bestRankIcon = CompetitiveKit.Picture(cell.Transform, "BestRankIcon", UiKit.BottomLeft, new Vector2(30, 24), new Vector2(36, 36));
                    break;
                case "highestScore": (p.highestScoreTitle, p.highestScoreValue) = (titleText, value); break;
                case "contributions": (p.contributionsTitle, p.contributionsStat) = (titleText, value); break;
                case "donations": (p.donationsTitle, p.donationsStat) = (titleText, value); break;
                case "faveUnit": (p.faveUnitTitle, p.faveUnit) = (titleText, value); break;
                case "faveTeammate":
                    (p.faveTeammateTitle, p.faveTeammate) = (titleText, value);
                    // Lies exactly over the value label, which is why the control empties it when
                    // there is no favourite teammate.
                    p.asianFaveTeammate = UiKit.Plain(UiKit.Centered(cell.Transform, "AsianFaveTeammate", UiKit.Bottom, new Vector2(0, 22), new Vector2(200, 32)), 22, Color.White);
                    break;
                default: (p.lastActiveTitle, p.lastActive) = (titleText, value); break;
            }
        }

        // The deck view.
        var deck = UiKit.Centered(t, "Deck", UiKit.Right, new Vector2(-285, -40), new Vector2(520, 520));
        // Kept as factionBkg: LoadDeckSection tints it by faction, and OnMemberDetails switches it
        // off when there is no deck to show.
        p.factionBkg = UiKit.Panel(deck, Palette.Shade(Palette.Blue, 0.5f));
        var head = UiKit.Centered(deck.Transform, "Head", UiKit.Top, new Vector2(0, -40), new Vector2(500, 64));
        UiKit.Panel(head, Palette.Strip);
        p.factionIcon = CompetitiveKit.Picture(head.Transform, "FactionIcon", UiKit.Left, new Vector2(36, 0), new Vector2(48, 48));
        p.factionName = CompetitiveKit.Line(head.Transform, "FactionName", UiKit.Left, new Vector2(170, 0), new Vector2(200, 36), 26, Color.White, TextAlignment.MiddleLeft);
        p.rankFlag = CompetitiveKit.Picture(head.Transform, "RankFlag", UiKit.Center, new Vector2(110, 0), new Vector2(34, 56));
        p.rankImage = CompetitiveKit.Picture(head.Transform, "RankImage", UiKit.Center, new Vector2(110, 0), new Vector2(50, 50));
        p.changeFactionButton = UiKit.Button(head.Transform, "ChangeFactionButton", UiKit.Right, new Vector2(-60, 0), new Vector2(100, 44), Palette.WidgetButton, ">>", 24);
        p.cards = new CardControl?[DECK_SLOTS];
        p.levels = new LayeredTextControl?[DECK_SLOTS];
        for (var i = 0; i < DECK_SLOTS; i++)
        {
            // Slots run left to right, the upper row first. Slot 7 gets x = -200 + 2 * 100 = 0 and
            // y = -100, with its level label 76 lower at -176. Card and label share an index, on
            // which LoadDeckSection relies.
            var x = -200 + i % 5 * 100;
            var y = i < 5 ? 90 : -100;
            p.cards[i] = CardControl.Build(deck.Transform, "Card" + i, UiKit.Center, new Vector2(x, y), new Vector2(90, 120));
            p.levels[i] = CompetitiveKit.Line(deck.Transform, "Level" + i, UiKit.Center, new Vector2(x, y - 76), new Vector2(96, 24), 16, Color.White);
        }
        (p.promoteButton, p.promoteButtonText) = CompetitiveKit.PressButton(t, "PromoteButton", UiKit.TopRight, new Vector2(-330, -35), new Vector2(140, 46), Palette.Play, "", 22);
        (p.demoteButton, p.demoteButtonText) = CompetitiveKit.PressButton(t, "DemoteButton", UiKit.TopRight, new Vector2(-175, -35), new Vector2(140, 46), Palette.Danger, "", 22);
        // These buttons overlap the VIP line. That line is filled only on the user's own profile,
        // while UpdateButtons shows the buttons only for another member, so the two do not meet.
        p.promoteButton.SceneObject.SetActive(false);
        p.demoteButton.SceneObject.SetActive(false);
        // Kept so that OpenPromote can clone it at each press; without it no promote popup opens.
        p.promotePopupTemplate = Control.TemplateOf<AlliancePromotePopupControl>(Templates.Find(AlliancePromotePopupControl.TemplatePath)!);
    }
}
