/*
 * Runs the player profile popup from request to close. CreateProfile sends the request, clones the
 * template and gives it a PlayerProfileInfo; Initialize then binds the events and OnUpdateUI shows
 * what is known without the answer. When the answer comes, OnMemberDetails stores it, fills the
 * statistics and opens the deck of the best faction through LoadDeckSection, which OnFactionChange
 * calls again for the next one. In an alliance profile, the rank in PlayerProfileInfo decides the
 * buttons, and OnMemberChange keeps it current. Shutdown gives back the hold on the hub overlay
 * and the popup layer that Initialize took.
 */
using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Alliance;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Ui.Alliance;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;

/// <summary>
/// A player's profile: name, level and experience, VIP renewal (own profile), alliance and rank, match counts,
/// best league and score, honor and donations, favourites, last activity, and a deck per faction. Opened by
/// <see cref="CreateProfile"/>, which sends the request; the popup fills itself from the answer about its player.
/// </summary>
public partial class PlayerProfileControl : ObjectControl
{
    /// <summary>
    /// Who the popup is about, as known when it is opened. The promote popup receives this same
    /// object, and OnMemberChange rewrites its status in place. UpdateButtons knows the ranks
    /// "cpt", "lt" and "prv"; an empty status is shown as having no alliance.
    /// </summary>
    public sealed class PlayerProfileInfo
    {
        public string? id;
        public string? name;
        public string? status;
        public bool isSelf;
        public bool fromAlliance;
    }

    public LayeredTextControl? playerName, playerFullName, vipExpirationDate, levelText, playerAllianceName, playerAllianceStatus;
    public LayeredTextControl? highestScoreTitle, highestScoreValue, nextLevelTitle, nextLevelValue, demoteButtonText, promoteButtonText;
    public LayeredTextControl? wins1Title, wins1Stat, wins2Title, wins2Stat, wins3Title, wins3Stat, highestRankTitle, highestRank;

    /// <summary>Decoration of the template: the achievements medal and the wins' trophy.</summary>
    public SceneObject? achievementButton;
    public Image? wins1Icon;
    public LayeredTextControl? contributionsTitle, contributionsStat, faveTeammateTitle, faveTeammate, faveUnitTitle, faveUnit;
    public LayeredTextControl? donationsTitle, donationsStat, lastActiveTitle, lastActive, factionName;
    public PlainText? asianPlayerName, asianPlayerFullName, foreignAllianceName, asianFaveTeammate;
    public SceneObject? foreignAllianceRect;
    public Image? expFillImage, allianceEmblem, bestRankIcon, bestRankFlag, rankImage, rankFlag, factionIcon, factionBkg;
    public TweenerButtonController? demoteButton, promoteButton;
    public ButtonController? closeButton, changeFactionButton, clickCatcherButton;
    /// <summary>
    /// The two arrays go by the same index: levels[i] is the label under cards[i]. The template
    /// replaces these empty ones.
    /// </summary>
    public CardControl?[] cards = Array.Empty<CardControl?>();
    public LayeredTextControl?[] levels = Array.Empty<LayeredTextControl?>();
    public StateAnimator? animator;
    public AlliancePromotePopupControl? promotePopupTemplate;
    public Color blue = new(0.09f, 0.35f, 0.56f), red = new(0.93f, 0.15f, 0.13f), black = new(0.2f, 0.2f, 0.2f);

    /// <summary>
    /// The last answer accepted, or null before the first. OpenPromote refuses to work without it,
    /// and a profile opened by name alone uses it to tell whether its answer has come.
    /// </summary>
    private GetUserDetailsEvent? _evt;
    /// <summary>
    /// Faction uids as they came in the answer, through which _currentFactionIndex steps. Entries
    /// without a uid are not in it.
    /// </summary>
    private readonly List<string> _factions = new();
    private int _currentFactionIndex;
    private Dictionary<string, object?>? _factionInfos;
    /// <summary>
    /// 1 while this popup holds a count on the overlay's Hide, otherwise 0, so that Shutdown takes
    /// back only what Initialize added.
    /// </summary>
    private int _overlayHidden;

    public GetUserDetailsEvent? answer => _evt;
    public IReadOnlyList<string> factions => _factions;
    /// <summary>
    /// The range check matters before the answer, when the index is 0 but the list is still empty.
    /// </summary>
    public string? shownFaction => _currentFactionIndex >= 0 && _currentFactionIndex < _factions.Count ? _factions[_currentFactionIndex] : null;

    private PlayerProfileInfo? _playerInfo => data as PlayerProfileInfo;

    /// <summary>Sends the request for the player's details and shows the popup, which the answer fills.</summary>
    public static PlayerProfileControl? CreateProfile(string? id, string? name, bool isAlliance, string? status, ScreenContext? context = null)
    {
        context ??= ScreenContext.Root;
        UI.PlayUISound(static s => s.menuUIClickSelection);
        // The id is preferred and the name stands in for it. With neither, nothing is sent and the
        // popup opens with only what OnUpdateUI can show.
        var key = !string.IsNullOrEmpty(id) ? id : !string.IsNullOrEmpty(name) ? name : null;
        if (key != null && isAlliance)
            context.Requests.Send(new AllianceGetMemberDetails(key));
        else if (key != null)
            context.Requests.Send(new GetUserDetails(key));
        if (context.Screens.Template<PlayerProfileControl>() is not { } template)
            return null;
        var profile = Clone(template, context, usePool: false);
        // Given before the window is added, because OnUpdateUI and OnMemberDetails both do nothing
        // without it.
        profile.data = new PlayerProfileInfo { id = id, name = name, status = status, fromAlliance = isAlliance };
        context.Screens.AddWindow(WindowsManager.MenuLayer.Popup, profile, showBackground: true, keepCurrent: true);
        return profile;
    }

    protected override void Initialize()
    {
        base.Initialize();
        if (context.Screens.HubOverlay is { } overlay)
        {
            // Hide is a count, not a flag, so several windows can keep the overlay hidden at once.
            // Each has to take back exactly what it added.
            overlay.Hide += 1;
            _overlayHidden = 1;
        }
        // Turns off the popup layer's own closing while the profile is up; Shutdown turns it on
        // again. The close button and the click catcher call OnClose instead.
        if (context.Screens.Windows?.popup is { } popup)
            popup.disableClose = true;
        bindings.Listen<GetUserDetailsEvent>(OnMemberDetails);
        bindings.Click(closeButton, OnClose);
        bindings.Click(clickCatcherButton, OnClose);
        bindings.Click(changeFactionButton, OnFactionChange);
        bindings.Tap(promoteButton, OnPromote);
        bindings.Listen<AllianceMemberUpdateEvent>(e => OnMemberChange(e.id, e.status));
        bindings.Tap(demoteButton, OnDemote);
        Set(demoteButtonText, T("demote"));
        Set(promoteButtonText, T("promote"));
        Set(wins1Title, T("profile_wins1"));
        Set(wins2Title, T("profile_wins2"));
        Set(wins3Title, T("profile_wins3"));
        Set(highestRankTitle, T("profile_rank"));
        Set(contributionsTitle, T("profile_contrib"));
        Set(faveTeammateTitle, T("profile_teammate"));
        Set(faveUnitTitle, T("profile_fav_unit"));
        Set(donationsTitle, T("profile_donations"));
        Set(lastActiveTitle, T("profile_active"));
        // Back to the state before any answer. A leftover answer would make a profile without an
        // id refuse its own.
        _evt = null;
        _factions.Clear();
        _factionInfos = null;
        _currentFactionIndex = 0;
    }

    protected override void Shutdown()
    {
        // The count is returned only if it was taken, and the field is then zeroed, so a second
        // Shutdown cannot lower Hide twice.
        if (_overlayHidden > 0 && context.Screens.HubOverlay is { } overlay)
            overlay.Hide -= 1;
        _overlayHidden = 0;
        UI.PlayUISound(static s => s.menuUIClickReturn);
        if (context.Screens.Windows?.popup is { } popup)
            popup.disableClose = false;
        bindings.Clear();
        base.Shutdown();
    }

    private string T(string key) => context.Texts.Text(key);

    // Without texts the key comes back as it is; a missing one in brackets.
    private string T(string key, string fallback) => context.Texts.Text(key) is var text && text != key && text != "[" + key + "]" ? text : fallback;

    private static void Set(LayeredTextControl? label, string text)
    {
        if (label != null)
            label.text = text;
    }

    /// <summary>A name into its label, or into the fallback font's when the main fonts cannot draw it.</summary>
    private static void ShowName(LayeredTextControl? label, PlainText? fallback, string test, string shown)
    {
        // The choice between the fonts needs both labels; if either is missing, the name goes to
        // the main label as it is.
        if (label != null && fallback != null)
            TextDisplay.Set(label, fallback, test, shown);
        else
            Set(label, shown);
    }

    protected override void OnUpdateUI()
    {
        if (_playerInfo is not { } info)
            return;
        var user = context.Player.User;
        // Only the user's own profile with VIP running shows the renewal; in every other case the
        // line is emptied.
        if (user != null && info.id == user.id && user.vip.Value)
        {
            // A renewal time at or before the epoch counts as not set, and the date is then
            // reckoned from now by the length of the VIP purchase.
            var date = user.vipRenewAt > Utils.EpochTime ? user.vipRenewAt
                : Utils.Clock.GetUtcNow().UtcDateTime.AddDays(VipDays());
            var text = date.ToString(CultureInfo.CurrentCulture);
            // The text is cut at its first space so that the time of day falls away; text without
            // a space is shown whole.
            var space = text.IndexOf(' ');
            Set(vipExpirationDate, CompetitivePopups.Format(context.Texts, "vip_renew_info", "<sprite=58>", space >= 0 ? text[..space] : text));
        }
        else
            Set(vipExpirationDate, "");
        // A profile opened from the alliance takes the name and badge from the user's own alliance
        // model at once. Any other waits for OnMemberDetails to bring them, and has neither a rank
        // line nor rank buttons.
        if (info.fromAlliance)
        {
            if (string.IsNullOrEmpty(info.status))
            {
                Set(playerAllianceName, T("alliance_null", "No Alliance"));
                Set(playerAllianceStatus, "");
                allianceEmblem?.SceneObject.SetActive(false);
            }
            else
            {
                AllianceName(context.Player.Alliance?.name ?? "");
                Set(playerAllianceStatus, T("alliance_status_" + info.status));
                if (allianceEmblem != null)
                {
                    allianceEmblem.SceneObject.SetActive(true);
                    UI.GetSpriteAsync("icon_global_emblem_" + (context.Player.Alliance?.badge.Value ?? 0).ToString(CultureInfo.InvariantCulture),
                        UI.SpriteCategory.Icon, allianceEmblem);
                }
            }
            UpdateButtons();
        }
        else
        {
            playerAllianceStatus?.SceneObject.SetActive(false);
            promoteButton?.SceneObject.SetActive(false);
            demoteButton?.SceneObject.SetActive(false);
        }
        var shortName = RankingItemControl.ShownName(info.name);
        ShowName(playerName, asianPlayerName, shortName, shortName);
        ShowName(playerFullName, asianPlayerFullName, shortName, info.name ?? "");
    }

    private int VipDays()
    {
        // RawData holds untyped values, so the number may be a long, an int or a double. Another
        // type, or a missing entry, gives 30.
        if (context.Player.Data?.FindPurchaseData("vip5")?.RawData?.GetValueOrDefault("days") is { } days)
            return days switch { long l => (int)l, int i => i, double d => (int)d, _ => 30 };
        return 30;
    }

    private void AllianceName(string name)
    {
        // One of the two labels carries the name. The main one is emptied when the other is used,
        // since they stand almost on the same spot and would otherwise be read through each other.
        var drawable = Utils.CanDisplayText(name);
        Set(playerAllianceName, drawable ? name : "");
        foreignAllianceRect?.SetActive(!drawable);
        if (!drawable && foreignAllianceName != null)
        {
            if (context.Texts.AsianFont is { } font)
                foreignAllianceName.Font = font;
            foreignAllianceName.Text = name;
        }
    }

    /// <summary>Promote for a captain on anyone below captain; demote (kick for a private) for a captain, or a lieutenant on a private.</summary>
    public void UpdateButtons()
    {
        if (_playerInfo is not { } info)
            return;
        var alliance = context.Player.Alliance;
        var user = context.Player.User;
        // The viewed player has to be found in the user's own alliance, otherwise both buttons
        // stay hidden.
        var member = alliance?.GetMemberById(info.id);
        var other = info.name != user?.name;
        var mine = alliance?.GetMemberById(user?.id)?.status;
        var exists = member != null && other;
        var captain = info.status == "cpt";
        // A captain viewing a lieutenant gets both buttons. A lieutenant viewing a private gets
        // only the second, which then reads "kick"; viewing another lieutenant, neither. The
        // viewed rank is read from the info, so that must be updated before this is called.
        promoteButton?.SceneObject.SetActive(exists && mine == "cpt" && !captain);
        demoteButton?.SceneObject.SetActive(exists && !captain && (mine == "cpt" || (mine == "lt" && info.status == "prv")));
        Set(demoteButtonText, T(info.status == "prv" ? "kick" : "demote"));
    }

    /// <summary>The answer about this profile's player; another player's (a closed profile's late answer) is left alone.</summary>
    public void OnMemberDetails(GetUserDetailsEvent e)
    {
        if (_playerInfo is not { } info)
            return;
        // With an id, each answer for that id is taken, later ones included. Without one there is
        // nothing to compare, so the first answer is taken and the rest are ignored.
        var mine = !string.IsNullOrEmpty(info.id) ? e.id == info.id : _evt == null;
        if (!mine)
            return;
        _evt = e;
        if (!info.fromAlliance)
        {
            if (string.IsNullOrEmpty(e.allianceName))
            {
                Set(playerAllianceName, T("alliance_null", "No Alliance"));
                allianceEmblem?.SceneObject.SetActive(false);
            }
            else
            {
                AllianceName(e.allianceName);
                if (allianceEmblem != null)
                {
                    allianceEmblem.SceneObject.SetActive(true);
                    UI.GetSpriteAsync("icon_global_emblem_" + e.allianceBadge.ToString(CultureInfo.InvariantCulture), UI.SpriteCategory.Icon, allianceEmblem);
                }
            }
        }
        var stats = e.stats;
        Set(wins1Stat, Stat(stats, "oneVCount"));
        Set(wins2Stat, Stat(stats, "twoVCount"));
        Set(wins3Stat, Stat(stats, "threeVCount"));
        // Elite goes by score, not by league number, and is skipped when no threshold is known.
        // Below it, a league under 1 is shown as league 1.
        Set(highestRank, Faction.EliteThreshold(context.Player.Data) is { } elite && e.score >= elite ? T("league_elite")
            : T("league_" + Math.Max(1, e.league).ToString(CultureInfo.InvariantCulture)));
        // Emptied first, because a second answer would otherwise add the same factions again.
        _factions.Clear();
        string? best = null;
        long bestScore = 0;
        if (e.factions != null)
            foreach (var (_, value) in e.factions)
            {
                if (value is not Dictionary<string, object?> entry)
                    continue;
                var uid = entry.GetValueOrDefault("uid") as string;
                if (uid != null)
                    _factions.Add(uid);
                // The first entry is the starting choice, so a player without any score still gets
                // a deck. An entry without a uid counts as blue.
                best ??= uid ?? ConstantsData.COLOR_BLUE;
                // Only a strictly higher score takes over, so the earlier of two equals stays:
                // 300, 450, 450 picks the second. The winning score also feeds the highest score
                // line and the badge.
                if (RankingsControl.Number(entry, "score", 0, out var score) && score > bestScore)
                {
                    bestScore = score;
                    best = uid ?? ConstantsData.COLOR_BLUE;
                }
            }
        Level(e);
        if (bestRankIcon != null)
            UI.GetSpriteAsync(Faction.GetBadgeImageName(e.league, bestScore, context.Player.Data), UI.SpriteCategory.Icon, bestRankIcon);
        if (bestRankFlag != null && best != null)
            UI.GetSpriteAsync(Faction.GetBannerImageName(best), UI.SpriteCategory.Icon, bestRankFlag);
        Set(highestScoreTitle, T("highest_score"));
        Set(highestScoreValue, CompetitivePopups.Number(bestScore));
        Set(contributionsStat, Stat(stats, "honor"));
        Set(donationsStat, Stat(stats, "donation"));
        Set(faveUnit, stats?.GetValueOrDefault("favCard") is string card && card.Length > 0 ? T(card + "_name") : T("none", "None"));
        if (stats?.GetValueOrDefault("favPlyr") is string mate && mate.Length > 0)
        {
            var shown = RankingItemControl.ShownName(mate);
            ShowName(faveTeammate, asianFaveTeammate, shown, shown);
        }
        else
        {
            Set(faveTeammate, T("none", "None"));
            // The fallback label lies over the main one, so a name left from an earlier answer
            // would show through "None".
            if (asianFaveTeammate != null)
                asianFaveTeammate.Text = "";
        }
        // The user and alliance members on the online list count as online; anyone else gets the
        // time since they were last seen. The comparison with true covers having no alliance,
        // where the lookup gives null.
        var online = info.isSelf || e.id == context.Player.User?.id || (e.id != null && context.Player.Alliance?.MembersOnline.Contains(e.id) == true);
        Set(lastActive, online ? "<color=green>" + T("online") : Utils.FormatTimeSpan(e.onlineSince, false));
        // Without the faction entries there is no deck to show.
        var hasDecks = stats != null && e.factions != null && best != null;
        factionBkg?.SceneObject.SetActive(hasDecks);
        changeFactionButton?.SceneObject.SetActive(hasDecks && _factions.Count > 1);
        // Without a deck all slots go dark. With one, each keeps its present state here, and
        // LoadDeckSection settles it below.
        foreach (var slot in cards)
            slot?.SceneObject.SetActive(hasDecks && slot.SceneObject.ActiveSelf);
        if (!hasDecks)
            return;
        _currentFactionIndex = Math.Max(0, _factions.IndexOf(best!));
        LoadDeckSection(best!);
    }

    /// <summary>
    /// Missing statistics and values that cannot be read as a number both show "0".
    /// </summary>
    private static string Stat(Dictionary<string, object?>? stats, string key) =>
        stats != null && RankingsControl.Number(stats, key, 0, out var n) ? CompetitivePopups.Number(n) : "0";

    private void Level(GetUserDetailsEvent e)
    {
        // Level 0 or less is treated as 1, which keeps the index level - 1 below from going
        // negative.
        var level = Math.Max(1, e.level);
        Set(levelText, CompetitivePopups.Number(level));
        Set(nextLevelTitle, T("next_level_in"));
        var table = context.Player.Data?.playerLevels;
        // At the last level of the table, beyond it or without a table there is no next step, so
        // the bar is shown full with "max".
        if (table != null && e.level != table.Count && level < table.Count)
        {
            // The entry at level - 1 holds the experience where the current level starts, the one
            // at level where the next starts. For level 3 these are table[2] and table[3]; with
            // 100 and 300 there, 150 experience fills (150 - 100) / 200 = 0.25.
            var next = table[(int)level].xp;
            var previous = table[(int)level - 1].xp;
            // Equal thresholds would divide by zero and give an empty bar instead. The clamp
            // covers experience outside the level's range, and the cast to float comes before the
            // division so that the fraction survives.
            if (expFillImage != null)
                expFillImage.FillAmount = next != previous ? Math.Clamp((float)(e.xp - previous) / (next - previous), 0f, 1f) : 0f;
            Set(nextLevelValue, T("xp") + " " + CompetitivePopups.Number(e.xp) + "/" + CompetitivePopups.Number(next));
        }
        else
        {
            if (expFillImage != null)
                expFillImage.FillAmount = 1f;
            Set(nextLevelValue, T("max"));
        }
    }

    /// <summary>The deck of that faction: its base card after the units, each with its level.</summary>
    public void LoadDeckSection(string uid)
    {
        // Looked up by the dictionary's key, while the list of factions holds each entry's own
        // "uid"; the two must agree for a deck to be found. If not, the view stays as it was.
        if (_evt?.factions?.GetValueOrDefault(uid) is not Dictionary<string, object?> entry)
            return;
        _factionInfos = entry;
        Set(factionName, T(uid + "_faction_name"));
        RankingsControl.Number(entry, "league", 0, out var league);
        RankingsControl.Number(entry, "score", -1, out var score);
        Show(rankImage, Faction.GetBadgeImageName(league, score, context.Player.Data));
        Show(factionIcon, "icon_global_faction_" + uid);
        Show(rankFlag, Faction.GetBannerImageName(uid));
        if (factionBkg != null)
        {
            // A faction other than these three keeps the colour already there.
            factionBkg.Color = uid switch { "blue" => blue, "red" => red, "black" => black, _ => factionBkg.Color };
            factionBkg.SceneObject.SetActive(true);
        }
        var data = context.Player.Data;
        // Stands in as the base card until entry 0 of the deck names one that the data knows.
        var baseCard = data?.FindCardByUid("bl_base");
        var baseLevel = "1";
        var units = 0;
        // Reads decks, then "0", then cards. If any step is missing the list is null, Entries
        // yields nothing, and only the default base card is shown, in slot 0.
        var list = (entry.GetValueOrDefault("decks") as Dictionary<string, object?>)?.GetValueOrDefault("0") is Dictionary<string, object?> deck
            ? deck.GetValueOrDefault("cards") : null;
        var i = 0;
        foreach (var card in Entries(list))
        {
            var cardUid = card?.GetValueOrDefault("uid") as string;
            var level = card != null && card.TryGetValue("level", out var l) && l != null
                ? T("level") + " " + Convert.ToString(l, CultureInfo.InvariantCulture) : T("level") + " 1";
            // Entry 0 is the base card and is held back until the units are placed; entry i after
            // it goes to slot i - 1.
            if (i == 0)
            {
                if (cardUid != null && data?.FindCardByUid(cardUid) is { } b)
                {
                    baseCard = b;
                    baseLevel = level;
                }
            }
            else if (i - 1 < cards.Length)
            {
                // An unknown card leaves its slot empty.
                var cardData = cardUid != null ? data?.FindCardByUid(cardUid) : null;
                var slot = cards[i - 1];
                slot?.SceneObject.SetActive(cardData != null);
                if (slot != null && cardData != null)
                {
                    slot.data = cardData;
                    // Ends as the slot after the last known unit, which is where the base card
                    // goes. With entries 1 to 9 all known it is 9; if entry 9 is unknown it stays
                    // 8 and the base takes that slot.
                    units = i;
                }
                if (i - 1 < levels.Length)
                    Set(levels[i - 1], cardData != null ? level : "");
            }
            i++;
        }
        // The slots after the deck show nothing.
        for (var s = Math.Max(0, i - 1); s < cards.Length; s++)
        {
            cards[s]?.SceneObject.SetActive(false);
            if (s < levels.Length)
                Set(levels[s], "");
        }
        var baseSlot = Math.Max(0, units);
        // If the units take up all the slots, the base card is left out.
        if (baseSlot < cards.Length && cards[baseSlot] is { } baseControl && baseCard != null)
        {
            baseControl.SceneObject.SetActive(true);
            baseControl.data = baseCard;
            if (baseSlot < levels.Length)
                Set(levels[baseSlot], baseLevel);
        }
    }

    private static IEnumerable<Dictionary<string, object?>?> Entries(object? list)
    {
        // The cards may come as a map or as a list; anything else, null included, yields nothing.
        // An element that is not a dictionary is passed on as null rather than skipped, so the
        // entries after it keep their slots.
        switch (list)
        {
            case Dictionary<string, object?> map:
                foreach (var (_, v) in map)
                    yield return v as Dictionary<string, object?>;
                break;
            case List<object?> items:
                foreach (var v in items)
                    yield return v as Dictionary<string, object?>;
                break;
        }
    }

    private static void Show(Image? image, string sprite)
    {
        if (image == null)
            return;
        // Switched on here as well, since the picture may have been hidden before its first
        // sprite.
        image.SceneObject.SetActive(true);
        UI.GetSpriteAsync(sprite, UI.SpriteCategory.Icon, image);
    }

    public void OnFactionChange()
    {
        // An empty list would make the remainder below divide by zero. Otherwise the index wraps
        // round: with three factions, 2 is followed by 0.
        if (_factions.Count == 0)
            return;
        _currentFactionIndex = (_currentFactionIndex + 1) % _factions.Count;
        LoadDeckSection(_factions[_currentFactionIndex]);
        if (animator is { HasBoundGraph: true })
            animator.Play("Switch", 0, 0);
        UI.PlayUISound(static s => s.menuUIClickSelection);
    }

    public void OnPromote() => OpenPromote(false);

    public void OnDemote() => OpenPromote(true);

    private void OpenPromote(bool demote)
    {
        // Until the answer is there a press does nothing, not even a sound, because the popup is
        // handed that answer.
        if (_evt == null)
            return;
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (promotePopupTemplate == null)
            return;
        var popup = Clone(promotePopupTemplate, context);
        context.Screens.AddWindow(WindowsManager.MenuLayer.Popup, popup, showBackground: true, keepCurrent: false);
        popup.isDemote = demote;
        popup.profile = this;
        popup.SetUserDetailEvent(_evt);
        popup.data = _playerInfo;
    }

    /// <summary>A member's new rank, once the alliance model has applied it.</summary>
    public void OnMemberChange(string? memberId, string? status)
    {
        // Followed by id: two members may carry the same name.
        if (_playerInfo is not { } info || context.Player.Alliance?.GetMemberById(memberId) is not { } member || member.id != info.id)
            return;
        // UpdateButtons reads the rank from this object, so it is written first. When a captain
        // raises a private to lieutenant, the second button then changes from "kick" to "demote".
        // A member no longer in the alliance is not found above and changes nothing here.
        info.status = status;
        Set(playerAllianceStatus, T("alliance_status_" + status));
        UpdateButtons();
    }

    public void OnClose() => CompetitivePopups.Close(this);
}
