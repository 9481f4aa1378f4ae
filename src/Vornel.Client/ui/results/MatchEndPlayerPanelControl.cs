using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Results;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// One player's panel of the results: name, faction icon, league badge and banner, the elite effect and the
/// alliance name. After the match the emotes of players appear over the panels.
/// </summary>
public class MatchEndPlayerPanelControl : ObjectControl
{
    /// <summary>The highlight of a name shown in the fallback font.</summary>
    public static readonly Color _self = new(1f, 200f / 255f, 48f / 255f, 1f);

    public class Data
    {
        public MatchEndPopupControl.MatchEndType matchEndType { get; set; }
        public bool isAlly { get; set; }
        public int playerId { get; set; }
        public string? faction { get; set; }

        /// <summary>The league score from the match record; -1 when none was found.</summary>
        public int score { get; set; }

        public Data(int playerId, string? faction, bool isAlly, MatchEndPopupControl.MatchEndType matchEndType, int score)
        {
            this.playerId = playerId;
            this.faction = faction;
            this.isAlly = isAlly;
            this.matchEndType = matchEndType;
            this.score = score;
        }
    }

    public LayeredTextControl? playerName;
    /// <summary>The room for the name between the faction icon and the league badge; a longer name is drawn smaller.</summary>
    public float nameWidth;
    public float nameSize = 24;
    public float nameSizeMin = 10;
    public PlainText? asianName;
    public LayeredTextControl? allianceName;
    public PlainText? foreignAllianceName;
    public Image? leagueImage;
    public Image? factionBanner;
    public SceneObject? eliteFx;
    public RectTransform? emoteRoot;
    public FontMaterial? othersMat;
    public FontMaterial? selfMat;
    public Image? factionIcon;
    public VerticalLayout? namesLayoutGroup;

    /// <summary>How far the names move up without an alliance line.</summary>
    public int missingAllianceOffset = 14;

    private Data? Info => data as Data;

    public int? PlayerId => Info?.playerId;

    /// <summary>The name drawn, in the layered text or in the fallback one.</summary>
    public string shownName => playerName is { text.Length: > 0 } ? playerName.text : asianName?.Text ?? "";

    public bool highlighted { get; private set; }

    protected override void Shutdown()
    {
        data = null;
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
        var d = Info;
        if (d == null)
            return;
        var ranked = d.matchEndType == MatchEndPopupControl.MatchEndType.StandardRanked;
        leagueImage?.SceneObject.SetActive(ranked);
        factionBanner?.SceneObject.SetActive(ranked);
        eliteFx?.SetActive(false);
        var player = context.Flow.Match?.CurrentMatch?.FindPlayerById(d.playerId);
        if (factionIcon != null)
            UI.GetSpriteAsync("icon_global_faction_" + (player?.faction ?? d.faction), UI.SpriteCategory.Icon, factionIcon);
        var user = context.Player.User;
        if (d.matchEndType == MatchEndPopupControl.MatchEndType.Mission && d.isAlly && player != null && player.userId == user?.id)
        {
            ShowName(user?.ShortName ?? "", highlight: true);
            NoAllianceLine();
            return;
        }
        // A record without this player (an offline one) names nobody on the panel.
        if (player == null)
        {
            ShowName("", highlight: false);
            NoAllianceLine();
            return;
        }
        var highlight = context.Player.NewUserStep < TutorialStep.OpenPack ? d.isAlly : player.userId != null && player.userId == user?.id;
        ShowName(player.NiceName ?? "", highlight);
        if (ranked)
        {
            if (leagueImage != null)
                UI.GetSpriteAsync(Faction.GetBadgeImageName(player.league, d.score, context.Player.Data), UI.SpriteCategory.Icon, leagueImage);
            if (factionBanner != null)
                UI.GetSpriteAsync("icon_global_badge_banner_" + player.faction, UI.SpriteCategory.Icon, factionBanner);
            eliteFx?.SetActive(MatchEndPopupControl.IsElite(d.score, context.Player.Data));
        }
        if (d.matchEndType != MatchEndPopupControl.MatchEndType.Friendly && allianceName != null &&
            !string.IsNullOrEmpty(player.allyId) && !string.IsNullOrEmpty(player.allyName))
        {
            allianceName.SceneObject.SetActive(true);
            if (foreignAllianceName != null)
                TextDisplay.Set(allianceName, foreignAllianceName, player.allyName);
            else
                allianceName.text = player.allyName!;
            if (namesLayoutGroup != null)
                namesLayoutGroup.Padding = namesLayoutGroup.Padding with { Top = 0 };
            return;
        }
        NoAllianceLine();
    }

    private void FitName()
    {
        if (playerName == null || playerName.textLayers.Length == 0 || nameWidth <= 0)
            return;
        var top = playerName.textLayers[^1];
        var size = nameSize;
        playerName.fontSize = size;
        // Text does not narrow quite in proportion to its size: step down until it fits.
        while (size > nameSizeMin && top.PreferredWidth > nameWidth)
        {
            size = MathF.Max(nameSizeMin, MathF.Min(size - 1, MathF.Floor(size * nameWidth / top.PreferredWidth)));
            playerName.fontSize = size;
        }
    }

    private void ShowName(string name, bool highlight)
    {
        highlighted = highlight;
        if (Utils.CanDisplayText(name))
        {
            if (asianName != null)
                asianName.Text = "";
            if (playerName != null)
            {
                playerName.text = name;
                FitName();
                var material = highlight ? selfMat : othersMat;
                if (material != null)
                    playerName.topMaterial = material;
            }
            return;
        }
        if (playerName != null)
            playerName.text = "";
        if (asianName != null)
        {
            if (context.Texts.AsianFont is { } font)
                asianName.Font = font;
            asianName.Text = name;
            asianName.Color = highlight ? _self : Color.White;
        }
    }

    private void NoAllianceLine()
    {
        allianceName?.SceneObject.SetActive(false);
        if (namesLayoutGroup != null)
            namesLayoutGroup.Padding = namesLayoutGroup.Padding with { Top = -missingAllianceOffset };
    }

    /// <summary>The badge of a league and score; the elite effect exactly when the score is elite.</summary>
    public void ChangeBadge(int league, int score)
    {
        if (leagueImage != null)
            UI.GetSpriteAsync(Faction.GetBadgeImageName(league, score, context.Player.Data), UI.SpriteCategory.Icon, leagueImage);
        eliteFx?.SetActive(MatchEndPopupControl.IsElite(score, context.Player.Data));
    }
}
