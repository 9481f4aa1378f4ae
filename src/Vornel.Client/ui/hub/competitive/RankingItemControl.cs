/*
 * Fills the leaderboard rows, one kind for a player and one for an alliance. OnUpdateUI reads the
 * row's Info from data and copies it into texts, pictures and colours; data of another type leaves
 * the row as it was. Both kinds call RankingItemControl.Place, so medals, numbers and stripes
 * follow one rule. Widgets are nullable and checked one by one, so a row lacking some of them
 * still draws the others. Only the player row reacts to a press, which opens the player's profile.
 */
using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>One player of a ladder: rank or medal, name (the player's own and allies' highlighted), level, score or tokens.</summary>
public partial class RankingItemControl : SelectableObjectControl
{
    public enum Ranking { League = 0, Elite = 1 }

    public sealed class Info : ListViewStreamer.Item
    {
        public string playerName = "";
        public string playerId = "";
        public int playerLevel = 1;
        public string faction = "";
        public long league;
        public long score;
        public long eliteTokens;
        /// <summary>
        /// Counted from 1, since Place compares it with 1, 2 and 3 to pick a medal.
        /// </summary>
        public int positionInList;
        public bool isUser;
        public bool isAlly;
        /// <summary>
        /// Decides which figures count: League rows draw league, score and faction, Elite rows draw
        /// eliteTokens.
        /// </summary>
        public Ranking type;
    }

    public LayeredTextControl? numberText, nameTxt, scoreText, levelText;
    public PlainText? asianNameTxt;
    public SceneObject? goldMedal, silverMedal, bronzeMedal;
    public Image? rankImage, rankFlagImage, eliteTokenImage, background;
    public ButtonController? userDetailsButton;
    public Color oddColor = Palette.Rgb(38, 54, 54), evenColor = Palette.Rgb(31, 45, 45);
    public Color _user = Palette.Rgb(255, 200, 48), _ally = Palette.Rgb(0, 222, 119), _normal = Color.White;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(userDetailsButton, OnDetail);
    }

    protected override void Shutdown()
    {
        bindings.Clear();
        base.Shutdown();
    }

    /// <summary>
    /// Null while the row has no data or data of another type.
    /// </summary>
    public Info? info => data as Info;

    protected override void OnUpdateUI()
    {
        if (data is not Info row)
            return;
        if (levelText != null)
            levelText.text = CompetitivePopups.Number(row.playerLevel);
        var name = ShownName(row.playerName);
        // Either sign is enough: the flag is set by name when the list is built, while the id is
        // compared at each redraw.
        var own = row.isUser || row.playerId == context.Player.User?.id;
        // Membership is looked up again by id here, so a change of alliance after the list was
        // built shows at the next redraw.
        var ally = row.isAlly || (context.Player.Alliance is { IsNull: false } a && a.GetMemberById(row.playerId) != null);
        // The suffix goes on before the display test below, because one text field has to show the
        // name and the translated suffix together.
        if (own)
            name = name + " (" + context.Texts.Text("rankings_self") + ")";
        var color = own ? _user : ally ? _ally : _normal;
        // Two fields share the name's place: nameTxt takes what can be displayed, asianNameTxt the
        // rest. The unused one is emptied, or a redraw with another name could leave both filled.
        if (Utils.CanDisplayText(name))
        {
            if (nameTxt != null)
            {
                nameTxt.text = name;
                nameTxt.topColor = color;
            }
            if (asianNameTxt != null)
                asianNameTxt.Text = "";
        }
        else
        {
            if (asianNameTxt != null)
            {
                if (context.Texts.AsianFont is { } font)
                    asianNameTxt.Font = font;
                asianNameTxt.Text = name;
                asianNameTxt.Color = color;
            }
            if (nameTxt != null)
                nameTxt.text = "";
        }
        Place(row.positionInList, numberText, goldMedal, silverMedal, bronzeMedal, background, oddColor, evenColor);
        var league = row.type == Ranking.League;
        rankImage?.SceneObject.SetActive(league);
        rankFlagImage?.SceneObject.SetActive(league && row.faction.Length > 0);
        eliteTokenImage?.SceneObject.SetActive(!league);
        if (scoreText != null)
            scoreText.text = CompetitivePopups.Number(league ? row.score : row.eliteTokens);
        if (league)
        {
            // A league of 0, which an entry without a league also yields, is raised to 1 before
            // the badge is named; 5 stays 5.
            if (rankImage != null)
                UI.GetSpriteAsync(Faction.GetBadgeImageName(row.league <= 0 ? 1 : row.league, row.score, context.Player.Data), UI.SpriteCategory.Icon, rankImage);
            if (rankFlagImage != null && row.faction.Length > 0)
                UI.GetSpriteAsync(Faction.GetBannerImageName(row.faction), UI.SpriteCategory.Icon, rankFlagImage);
        }
    }

    /// <summary>The display name: what comes before the "#" of the tag.</summary>
    public static string ShownName(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return "";
        // "Ann#42" gives "Ann", "Ann" stays whole, and "#42" gives an empty name.
        var hash = name.IndexOf('#');
        return hash >= 0 ? name[..hash] : name;
    }

    /// <summary>The rank, or the medal of the first three, and the row's stripe.</summary>
    internal static void Place(int rank, LayeredTextControl? number, SceneObject? gold, SceneObject? silver, SceneObject? bronze,
        Image? background, Color odd, Color even)
    {
        // Rank 2 hides the number, shows silver and takes the even stripe; rank 5 shows its
        // number, no medal and the odd stripe. Each medal is set on or off every time, so a row
        // given a new rank drops its old medal.
        if (number != null)
        {
            number.SceneObject.SetActive(rank > 3);
            number.text = rank.ToString(CultureInfo.InvariantCulture);
        }
        gold?.SetActive(rank == 1);
        silver?.SetActive(rank == 2);
        bronze?.SetActive(rank == 3);
        if (background != null)
            background.Color = rank % 2 == 1 ? odd : even;
    }

    public void OnDetail()
    {
        // The profile receives the full stored name, tag included, and not the shortened one drawn
        // in the row.
        if (data is Info row)
            PlayerProfileControl.CreateProfile(row.playerId, row.playerName, false, null, context);
    }
}

/// <summary>One alliance of the honor ladder.</summary>
public partial class RankingAllianceItemControl : SelectableObjectControl
{
    public sealed class Info : ListViewStreamer.Item
    {
        public string name = "";
        public long honor;
        public long badge;
        public bool isUserAlliance;
        public int positionInList;
    }

    public LayeredTextControl? numberTxt, nameTxt, honorTxt;
    public PlainText? foreignNameTxt;
    public SceneObject? goldMedal, silverMedal, bronzeMedal;
    public Image? badgeImage, background;
    public Color oddColor = Palette.Rgb(38, 54, 54), evenColor = Palette.Rgb(31, 45, 45);

    protected override void OnUpdateUI()
    {
        if (data is not Info row)
            return;
        RankingItemControl.Place(row.positionInList, numberTxt, goldMedal, silverMedal, bronzeMedal, background, oddColor, evenColor);
        var color = row.isUserAlliance ? Palette.Rgb(255, 235, 4) : Color.White;
        // Uses the same pair of fields as the player row, but draws the name uncut, with no "#"
        // handling.
        if (Utils.CanDisplayText(row.name))
        {
            if (nameTxt != null)
            {
                nameTxt.text = row.name;
                nameTxt.topColor = color;
            }
            if (foreignNameTxt != null)
                foreignNameTxt.Text = "";
        }
        else
        {
            if (foreignNameTxt != null)
            {
                if (context.Texts.AsianFont is { } font)
                    foreignNameTxt.Font = font;
                foreignNameTxt.Text = row.name;
                foreignNameTxt.Color = color;
            }
            if (nameTxt != null)
                nameTxt.text = "";
        }
        if (honorTxt != null)
            honorTxt.text = CompetitivePopups.Number(row.honor);
        if (badgeImage != null)
        {
            badgeImage.SceneObject.SetActive(true);
            // The sprite name is built from the number, so badge 7 asks for icon_global_emblem_7;
            // the invariant culture keeps that name the same under every locale.
            UI.GetSpriteAsync("icon_global_emblem_" + row.badge.ToString(CultureInfo.InvariantCulture), UI.SpriteCategory.Icon, badgeImage);
        }
    }
}
