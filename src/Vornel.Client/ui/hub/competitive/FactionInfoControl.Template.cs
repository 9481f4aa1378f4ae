/*
 * Assembles the popup's object tree in code and hands the pieces to the control that later fills
 * them. Build adds the control to the root, creates the children section by section and stores
 * them in the control's public fields. Their content comes later, from the control's OnUpdateUI,
 * once a faction is set. EmoteRow serves the three colour rows and writes into arrays the control
 * already owns. Creation order matters where children overlap, since later siblings lie over
 * earlier ones.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;

// The faction info popup: the faction's emblem, name and description beside its rank and league progress; the
// league ladder across the middle; wins and score, the next unlock and the six emotes at the bottom.
partial class FactionInfoControl
{
    public const string TemplatePath = "UI/Prefabs/Hub/Competitive/FactionInfoControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.factionInfoControl))]
    private static void Build(SceneObject root)
    {
        // Added before the children because the rest of the method stores them in its fields; its
        // emote arrays already exist from their initialisers.
        var info = root.AddComponent<FactionInfoControl>();
        // A tap beside the panel, where the opener allows it.
        var bkg = UiKit.Centered(root.Transform, "BkgButton", UiKit.Center, Vector2.Zero, new Vector2(4000, 4000));
        // Almost transparent, yet still a raycast target, so a tap far outside the panel reaches
        // this button while the screen behind stays visible.
        UiKit.Flat(bkg, new Color(0, 0, 0, 0.01f)).RaycastTarget = true;
        bkg.AddComponent<Engine.UI.Button>();
        info.bkgButton = bkg.AddComponent<ButtonController>();
        var panel = UiKit.Centered(root.Transform, "Panel", UiKit.Center, Vector2.Zero, new Vector2(1120, 620));
        // Without a dim, Window paints its background on the root itself and sizes and shifts the
        // root, so the children placed relative to it move along.
        info.factionInfoTitle = CompetitiveKit.Window(root, new Vector2(1120, 620), Palette.Panel, out var background);
        // The root stops catching presses here and the separate panel child takes over. That child
        // covers the big button, so a tap on the panel does not count as a tap beside it.
        background.RaycastTarget = false;
        UiKit.Panel(panel, Palette.Panel).RaycastTarget = true;
        // The two calls work as a pair: the panel goes to the front of the sibling list, then the
        // button goes before it. The result is button, panel, title band. In the reverse order the
        // 4000 wide button would lie over the panel and take its taps.
        panel.Transform.SetAsFirstSibling();
        bkg.Transform.SetAsFirstSibling();
        info.closeFactionButton = UiKit.CloseButton(root.Transform);
        var t = root.Transform;

        // Header: emblem, name, description.
        info.factionIcon = CompetitiveKit.Picture(t, "FactionIcon", UiKit.TopLeft, new Vector2(100, -150), new Vector2(120, 120));
        info.factionName = CompetitiveKit.Line(t, "FactionName", UiKit.TopLeft, new Vector2(360, -112), new Vector2(300, 44), 34, Palette.Gold, TextAlignment.MiddleLeft);
        info.factionDesc = CompetitiveKit.Line(t, "FactionDesc", UiKit.TopLeft, new Vector2(360, -172), new Vector2(300, 80), 18, Palette.Text, TextAlignment.TopLeft);
        // The description is the one text here that may run over several lines, within its 300 by
        // 80 box.
        info.factionDesc.enableWordWrapping = true;

        // Rank and league progress.
        var rank = UiKit.Centered(t, "Rank", UiKit.TopRight, new Vector2(-270, -160), new Vector2(500, 150));
        UiKit.Panel(rank, Palette.PanelDark);
        info.rankFlagIcon = CompetitiveKit.Picture(rank.Transform, "RankFlagIcon", UiKit.Left, new Vector2(70, 0), new Vector2(70, 120));
        // Shares the banner's horizontal position and is created after it, so the badge is drawn
        // on the banner, 8 units above its middle.
        info.rankIcon = CompetitiveKit.Picture(rank.Transform, "RankIcon", UiKit.Left, new Vector2(70, 8), new Vector2(96, 96));
        info.factionRankTitle = CompetitiveKit.Line(rank.Transform, "FactionRankTitle", UiKit.TopLeft, new Vector2(300, -22), new Vector2(320, 30), 20, Palette.DimText, TextAlignment.MiddleLeft);
        info.leagueName = CompetitiveKit.Line(rank.Transform, "LeagueName", UiKit.TopLeft, new Vector2(300, -56), new Vector2(320, 38), 30, Color.White, TextAlignment.MiddleLeft);
        info.progressTitle = CompetitiveKit.Line(rank.Transform, "ProgressTitle", UiKit.TopLeft, new Vector2(300, -92), new Vector2(320, 26), 18, Palette.DimText, TextAlignment.MiddleLeft);
        info.progressSlider = UiKit.Bar(rank.Transform, "ProgressSlider", UiKit.BottomLeft, new Vector2(250, 26), new Vector2(220, 20), Palette.BarBack, Palette.Gold);
        info.progressText = CompetitiveKit.Line(rank.Transform, "ProgressText", UiKit.BottomLeft, new Vector2(420, 26), new Vector2(110, 28), 22, Palette.Gold);
        // Occupies the same strip as the bar and the percentage: it spans 140 to 460, the bar 140
        // to 360. OnUpdateUI therefore shows either this text or those two.
        info.maxLeagueText = CompetitiveKit.Line(rank.Transform, "MaxLeagueText", UiKit.BottomLeft, new Vector2(300, 26), new Vector2(320, 28), 22, Palette.Gold, TextAlignment.MiddleLeft);

        // Strip builds the whole ladder and returns its control; the league to show arrives later
        // through SetLeagueProgress.
        info.leagueProgressControl = LeagueProgressControl.Strip(t, UiKit.Center, new Vector2(0, -10), new Vector2(1060, 150));

        // Totals.
        var totals = UiKit.Centered(t, "Totals", UiKit.BottomLeft, new Vector2(150, 110), new Vector2(250, 170));
        UiKit.Panel(totals, Palette.PanelDark);
        info.totalWinsTitle = CompetitiveKit.Line(totals.Transform, "TotalWinsTitle", UiKit.Top, new Vector2(0, -22), new Vector2(230, 26), 18, Palette.DimText);
        info.totalWins = CompetitiveKit.Line(totals.Transform, "TotalWins", UiKit.Top, new Vector2(0, -56), new Vector2(230, 36), 30, Color.White);
        info.scoreTitle = CompetitiveKit.Line(totals.Transform, "ScoreTitle", UiKit.Top, new Vector2(0, -100), new Vector2(230, 26), 18, Palette.DimText);
        info.score = CompetitiveKit.Line(totals.Transform, "Score", UiKit.Top, new Vector2(0, -134), new Vector2(230, 36), 30, Palette.Gold);

        // The next unit the faction's level unlocks.
        var next = UiKit.Centered(t, "NextUnlockTibbleContent", UiKit.Bottom, new Vector2(-150, 110), new Vector2(300, 170));
        UiKit.Panel(next, Palette.PanelDark);
        // The whole box is kept, not just its text, so that hiding it also hides the card, the XP
        // amount and the bar when nothing is left to unlock.
        info.nextUnlockTibbleContent = next;
        info.nextUnlockTibbleText = CompetitiveKit.Line(next.Transform, "NextUnlockText", UiKit.TopRight, new Vector2(-90, -24), new Vector2(170, 30), 18, Palette.DimText);
        info.cardControl = CardControl.Build(next.Transform, "CardControl", UiKit.Left, new Vector2(64, 0), new Vector2(105, 140));
        info.xpImage = CompetitiveKit.Picture(next.Transform, "XpImage", UiKit.Right, new Vector2(-150, -6), new Vector2(34, 34));
        info.xpText = CompetitiveKit.Line(next.Transform, "XpText", UiKit.Right, new Vector2(-74, -6), new Vector2(110, 34), 26, Color.White);
        info.unlockSlider = UiKit.Bar(next.Transform, "UnlockSlider", UiKit.BottomRight, new Vector2(-90, 30), new Vector2(160, 16), Palette.BarBack, Palette.XpFill);

        // Emotes.
        var emotes = UiKit.Centered(t, "Emotes", UiKit.BottomRight, new Vector2(-230, 110), new Vector2(420, 170));
        UiKit.Panel(emotes, Palette.PanelDark);
        info.factionEmoteTitle = CompetitiveKit.Line(emotes.Transform, "FactionEmoteTitle", UiKit.Top, new Vector2(0, -20), new Vector2(400, 28), 20, Palette.DimText);
        // One grey material serves the emotes of the three rows; the control puts it on those not
        // owned and takes it off once they are.
        info.emoteDesaturate = new Material(BuiltInShaders.UiGrey, "EmoteNotOwned");
        // The arrays are passed as they are and filled in place, so the control's own fields hold
        // the cells when the call returns.
        info.blueEmotesRect = EmoteRow(emotes.Transform, "Blue", info.blueEmotesImages, info.blueAddEmotesButtons, info.blueAddEmotesRect);
        info.redEmotesRect = EmoteRow(emotes.Transform, "Red", info.redEmotesImages, info.redAddEmotesButtons, info.redAddEmotesRect);
        info.blackEmotesRect = EmoteRow(emotes.Transform, "Black", info.blackEmotesImages, info.blackAddEmotesButtons, info.blackAddEmotesRect);
    }

    /// <summary>
    /// Builds the six emote cells of one colour and returns their row. Slot j of each array belongs
    /// to cell j, which is also the bit number the control tests for ownership, so the arrays need
    /// at least six slots.
    /// </summary>
    private static SceneObject EmoteRow(Transform parent, string name, Image?[] images, ButtonController?[] buttons, SceneObject?[] panels)
    {
        var row = UiKit.Centered(parent, name + "EmotesRect", UiKit.Center, new Vector2(0, -12), new Vector2(400, 120));
        for (var j = 0; j < 6; j++)
        {
            // Three columns by two rows: j % 3 picks the column and j < 3 the upper row. For j = 4
            // the position is x = -150 + 1 * 150 = 0 and y = -34, the middle of the lower row.
            var cell = UiKit.Centered(row.Transform, "Emote" + j, UiKit.Center, new Vector2(-150 + j % 3 * 150, j < 3 ? 28 : -34), new Vector2(56, 56));
            images[j] = UiKit.Icon(cell, HubArt.Disc);
            // The plus button sits inside its own object at the cell's corner, so switching that
            // object off removes the button and leaves the emote visible.
            var add = UiKit.Centered(cell.Transform, "AddEmoteRect" + j, UiKit.BottomRight, new Vector2(4, -4), new Vector2(28, 28));
            var button = UiKit.Button(add.Transform, "AddEmoteButton" + j, UiKit.Center, Vector2.Zero, new Vector2(28, 28), Palette.Play, "+", 22);
            buttons[j] = button;
            panels[j] = add;
        }
        // The three rows lie on the same spot, so they start hidden and the control switches on
        // the one that matches the faction.
        row.SetActive(false);
        return row;
    }
}
