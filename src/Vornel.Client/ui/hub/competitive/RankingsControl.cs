/*
 * Requests, caches and shows the ladders. A toggle or an arrow changes _currentType or
 * _currentMode; CheckData then asks the server if that pair is not cached, and UpdateUI redraws
 * the list from the cache. The reply arrives later in OnFetchRankings, which turns its entries
 * into row data, stores them under the pair its kind names and calls UpdateUI again. Initialize
 * subscribes to replies before sending the first request, and Shutdown undoes what Initialize set
 * up. Meanwhile the Init state decides on each update whether the scroll-up button shows.
 */
using System.Globalization;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The leaderboards popup: the three faction score ladders, the elite ladder and the alliance ladder, each for the
/// current season, the last one and all time, fetched on demand and kept while the popup is open.
/// </summary>
public partial class RankingsControl : Control
{
    /// <summary>
    /// The values index ladderMarks and match the order in which the template builds the toggles,
    /// so both must change together.
    /// </summary>
    public enum RankingsType { ScoreBlue = 0, ScoreRed = 1, ScoreBlack = 2, Elite = 3, Alliance = 4 }

    /// <summary>
    /// The arrows step through these by adding or subtracting 1 and comparing, so the order is the
    /// order on screen. The member names also end up in text keys, see ShowMode.
    /// </summary>
    public enum RankingsMode { CurrentSeason = 0, LastSeason = 1, AllTime = 2 }

    public LayeredTextControl? title;
    public ButtonToggleController? worldBlueToggle, worldRedToggle, worldBlackToggle, eliteToggle, allianceToggle;
    public SceneObject? scoreRankingsContent, eliteRankingsContent, allianceRankingsContent;
    public ListView? scoreListView, eliteListView, allianceListView;
    public LayeredTextControl? rankingModeText;
    public ButtonController? leftButton, rightButton;
    public SceneObject? scrollUpRect;
    public TweenerButtonController? scrollUpButton, seasonRewardsButton;
    public LayeredTextControl? seasonRewardsText;
    public ButtonController? exitButton;
    /// <summary>The gold line under each ladder toggle, shown while it is on.</summary>
    public SceneObject?[] ladderMarks = new SceneObject?[5];

    private RankingsType _currentType;
    private RankingsMode _currentMode;
    /// <summary>
    /// Rows by period, then by ladder. A missing entry means no reply has been stored yet; an empty
    /// list means the reply held no usable rows, and it is not requested again.
    /// </summary>
    private readonly Dictionary<RankingsMode, Dictionary<RankingsType, List<object?>>> _rankingsData = new();
    private ContextScheduledMachine<RankingsControl>? _machine;
    /// <summary>
    /// Remembers that this popup raised the overlay's counter, so that Shutdown lowers it only if
    /// Initialize raised it.
    /// </summary>
    private bool _currencyMenu;

    public RankingsType currentType => _currentType;
    public RankingsMode currentMode => _currentMode;

    protected override void Initialize()
    {
        base.Initialize();
        if (context.Screens.HubOverlay is { } overlay)
        {
            overlay.CurrencyMenu += 1;
            _currencyMenu = true;
        }
        // Listening comes before the first request, so the handler is in place whenever the reply
        // arrives.
        bindings.Listen<FetchRankingsEvent>(OnFetchRankings);
        SendRankingCommand(RankingsType.ScoreBlue, RankingsMode.CurrentSeason);
        bindings.Tap(scrollUpButton, OnScrollUp);
        Toggle(worldBlueToggle, OnWorldBlueToggle);
        Toggle(worldRedToggle, OnWorldRedToggle);
        Toggle(worldBlackToggle, OnWorldBlackToggle);
        Toggle(allianceToggle, OnAllianceToggle);
        Toggle(eliteToggle, OnEliteToggle);
        bindings.Click(leftButton, OnLeftModeArrow);
        bindings.Click(rightButton, OnRightModeArrow);
        bindings.Click(exitButton, OnExit);
        bindings.Tap(seasonRewardsButton, OnSeasonRewardInfo);
        if (title != null)
            title.text = context.Texts.Text("leaderboards");
        scoreRankingsContent?.SetActive(true);
        eliteRankingsContent?.SetActive(false);
        allianceRankingsContent?.SetActive(false);
        foreach (var list in Lists)
            if (list != null)
                list.Enabled = true;
        leftButton?.SceneObject.SetActive(true);
        rightButton?.SceneObject.SetActive(true);
        // Set before the calls below, since ShowMarks, ShowMode and UpdateSeasonReward all read
        // the current ladder or period.
        _currentType = RankingsType.ScoreBlue;
        _currentMode = RankingsMode.CurrentSeason;
        // The template puts the toggle group on the toggles' parent. The blue toggle is handed to
        // it so that the lit toggle agrees with the ladder chosen just above.
        if (worldBlueToggle?.SceneObject.Transform.Parent?.SceneObject.GetComponent<ButtonsToggleController>() is { toggles.Length: > 0 } group)
            group.ReInit(worldBlueToggle);
        ShowMarks();
        ShowMode();
        if (seasonRewardsText != null)
            seasonRewardsText.text = context.Texts.Text("season_rewards");
        UpdateSeasonReward();
        _machine = new ContextScheduledMachine<RankingsControl>(this);
        _machine.Start(new Init(), true);
    }

    private ListView?[] Lists => new[] { scoreListView, eliteListView, allianceListView };

    private void Toggle(ButtonToggleController? toggle, Action onToggled)
    {
        if (toggle == null)
            return;
        // The subscription is registered together with its undo, and both use the same delegate,
        // so the removal matches what was added.
        bindings.Add(() => toggle.onToggled += onToggled, () => toggle.onToggled -= onToggled);
    }

    protected override void Shutdown()
    {
        if (_currencyMenu && context.Screens.HubOverlay is { } overlay)
            overlay.CurrencyMenu -= 1;
        _currencyMenu = false;
        bindings.Clear();
        seasonRewardsButton?.SceneObject.SetActive(false);
        foreach (var list in Lists)
            if (list != null)
                list.Enabled = false;
        // Dropping the cache makes a reopened popup fetch its ladders anew.
        _rankingsData.Clear();
        _machine?.Stop();
        _machine = null;
        base.Shutdown();
    }

    public static string? ConvertToServerKind(RankingsType type, RankingsMode mode)
    {
        // The three faction ladders share one kind and differ only in the separate Faction
        // argument. ScoreRed with LastSeason gives "SCORE_LAST_SEASON", and Elite with AllTime
        // gives "TOKENS_ALL_TIME". An unknown type gives null, and then nothing is sent.
        var prefix = type switch
        {
            RankingsType.ScoreBlue or RankingsType.ScoreRed or RankingsType.ScoreBlack => "SCORE",
            RankingsType.Elite => "TOKENS",
            RankingsType.Alliance => "HONOR",
            _ => null,
        };
        if (prefix == null)
            return null;
        return prefix + mode switch
        {
            RankingsMode.CurrentSeason => "_CURRENT",
            RankingsMode.LastSeason => "_LAST_SEASON",
            _ => "_ALL_TIME",
        };
    }

    public static void ConvertKindToTypeAndMode(string kind, out RankingsType type, out RankingsMode mode)
    {
        // In a reply the faction follows the kind after a colon: "SCORE_CURRENT:red" splits into
        // two parts and gives ScoreRed and CurrentSeason. A score kind with no faction, or an
        // unknown one, falls back to blue.
        var parts = kind.Split(':');
        type = parts.Length == 2 ? parts[1] switch
        {
            "red" => RankingsType.ScoreRed,
            "black" => RankingsType.ScoreBlack,
            _ => RankingsType.ScoreBlue,
        } : RankingsType.ScoreBlue;
        var first = parts[0];
        // The prefix overrides the faction result, so "HONOR_LAST_SEASON" becomes Alliance and
        // LastSeason whatever follows a colon.
        if (first.StartsWith("HONOR", StringComparison.Ordinal))
            type = RankingsType.Alliance;
        else if (first.StartsWith("TOKENS", StringComparison.Ordinal))
            type = RankingsType.Elite;
        // Any ending other than these two counts as all time.
        mode = first.EndsWith("_CURRENT", StringComparison.Ordinal) ? RankingsMode.CurrentSeason
            : first.EndsWith("_LAST_SEASON", StringComparison.Ordinal) ? RankingsMode.LastSeason
            : RankingsMode.AllTime;
    }

    private static string? FactionOf(RankingsType type) => type switch
    {
        RankingsType.ScoreBlue => "blue",
        RankingsType.ScoreRed => "red",
        RankingsType.ScoreBlack => "black",
        _ => null,
    };

    public void SendRankingCommand(RankingsType type, RankingsMode mode)
    {
        if (ConvertToServerKind(type, mode) is not { } kind)
            return;
        context.Requests.Send(new FetchRankings(Kind: kind, Faction: FactionOf(type)));
    }

    public List<object?>? GetRankingsData(RankingsMode mode, RankingsType type) =>
        _rankingsData.TryGetValue(mode, out var byType) && byType.TryGetValue(type, out var list) ? list : null;

    public void SetRankingsData(RankingsMode mode, RankingsType type, List<object?> list)
    {
        if (!_rankingsData.TryGetValue(mode, out var byType))
            _rankingsData[mode] = byType = new Dictionary<RankingsType, List<object?>>();
        // A later reply for the same pair replaces the earlier rows as a whole; nothing is merged.
        byType[type] = list;
    }

    public void CheckData()
    {
        if (GetRankingsData(_currentMode, _currentType) == null)
            SendRankingCommand(_currentType, _currentMode);
    }

    private ListView? CurrentList => _currentType switch
    {
        RankingsType.Elite => eliteListView,
        RankingsType.Alliance => allianceListView,
        _ => scoreListView,
    };

    public void UpdateUI()
    {
        var list = CurrentList;
        if (list == null)
            return;
        // The list is emptied even when no rows are cached yet. The faction ladders share one
        // list, so the previous faction's rows would otherwise stay under the new heading until
        // the reply came.
        list.DeleteItems();
        if (GetRankingsData(_currentMode, _currentType) is { } rows)
            list.SwapItems(rows);
    }

    public void UpdateAfterToggle()
    {
        var score = _currentType is RankingsType.ScoreBlue or RankingsType.ScoreRed or RankingsType.ScoreBlack;
        scoreRankingsContent?.SetActive(score);
        eliteRankingsContent?.SetActive(_currentType == RankingsType.Elite);
        allianceRankingsContent?.SetActive(_currentType == RankingsType.Alliance);
        // On a first visit this only sends the request, so UpdateUI empties the list and
        // OnFetchRankings fills it later. On a cached ladder nothing is sent and the rows appear
        // at once.
        CheckData();
        UpdateUI();
        UI.PlayUISound(static s => s.menuUIClickSelection);
    }

    public void OnWorldBlueToggle() => Choose(RankingsType.ScoreBlue);
    public void OnWorldRedToggle() => Choose(RankingsType.ScoreRed);
    public void OnWorldBlackToggle() => Choose(RankingsType.ScoreBlack);
    public void OnEliteToggle() => Choose(RankingsType.Elite);
    public void OnAllianceToggle() => Choose(RankingsType.Alliance);

    private void Choose(RankingsType type)
    {
        // The type is set first because the marks, the panels and the cache lookup all depend on
        // it. The reward button is left alone, as it depends on the period and not on the ladder.
        _currentType = type;
        ShowMarks();
        UpdateAfterToggle();
    }

    private void ShowMarks()
    {
        for (var i = 0; i < ladderMarks.Length; i++)
            ladderMarks[i]?.SetActive(i == (int)_currentType);
    }

    /// <summary>
    /// The end of the arrows' cycle: two periods when IsChinaZorv is true, three otherwise.
    /// </summary>
    private static RankingsMode LastMode => Utils.IsChinaZorv() ? RankingsMode.LastSeason : RankingsMode.AllTime;

    public void OnRightModeArrow()
    {
        // Wraps at the end: with LastMode at AllTime, the right arrow goes from CurrentSeason to
        // LastSeason to AllTime and back to CurrentSeason. The left arrow runs the same ring
        // backwards.
        _currentMode = _currentMode >= LastMode ? RankingsMode.CurrentSeason : _currentMode + 1;
        ModeChanged();
    }

    public void OnLeftModeArrow()
    {
        _currentMode = _currentMode <= RankingsMode.CurrentSeason ? LastMode : _currentMode - 1;
        ModeChanged();
    }

    private void ModeChanged()
    {
        ShowMode();
        CheckData();
        UpdateUI();
        UpdateSeasonReward();
    }

    private void ShowMode()
    {
        if (rankingModeText != null)
            rankingModeText.text = context.Texts.Text("rankings_mode_" + _currentMode);
    }

    public void UpdateSeasonReward()
    {
        if (seasonRewardsButton == null)
            return;
        bool shown;
        // In this branch the period alone decides. Elsewhere the player must also have reached the
        // elite threshold, and without a threshold the button stays hidden.
        if (Utils.IsChinaZorv())
            shown = _currentMode == RankingsMode.CurrentSeason;
        else if (_currentMode != RankingsMode.CurrentSeason || Faction.EliteThreshold(context.Player.Data) is not { } threshold)
            shown = false;
        else
        {
            shown = false;
            // One faction is enough: with a threshold of 4000, best scores of 3100 and 4200 show
            // the button. With no user it stays hidden.
            if (context.Player.User is { } user)
                foreach (var faction in user.factions)
                    shown |= faction.highestScore.Value >= threshold;
        }
        seasonRewardsButton.SceneObject.SetActive(shown);
    }

    /// <summary>
    /// The null test matters: without it a missing name would equal the missing name of an absent
    /// user.
    /// </summary>
    public static bool CheckIfUser(string? name, ScreenContext.IPlayer player) => name != null && name == player.User?.name;

    public static bool CheckIfAlly(string? name, ScreenContext.IPlayer player)
    {
        var alliance = player.Alliance;
        // An alliance without an id counts as none, and the player's own name is never reported as
        // an ally.
        if (alliance == null || string.IsNullOrEmpty(alliance.id.Value) || name == null || name == player.User?.name)
            return false;
        foreach (var member in alliance.members)
            if (member.name == name)
                return true;
        return false;
    }

    public static bool CheckIfUserAlliance(string? name, ScreenContext.IPlayer player) =>
        name != null && player.Alliance is { } a && !a.IsNull && name == a.name;

    /// <summary>
    /// A reply: its rows in the server's order, cached under the pair its kind names. A reply without a kind or a
    /// list is dropped; an entry lacking a required key or holding a value that is no number is skipped, and the
    /// other rows keep the ranks the server's order gives them.
    /// </summary>
    public void OnFetchRankings(FetchRankingsEvent e)
    {
        if (e.kind is not { Length: > 0 } kind)
            return;
        ConvertKindToTypeAndMode(kind, out var type, out var mode);
        var rows = new List<object?>(e.rankings.Count);
        for (var i = 0; i < e.rankings.Count; i++)
        {
            if (e.rankings[i] is not Dictionary<string, object?> entry)
                continue;
            // The rank comes from the entry's place in the reply and not from the rows kept so
            // far: if the second of three entries is skipped, the other two rank 1 and 3.
            var row = type == RankingsType.Alliance ? AllianceRow(entry, mode, i + 1) : PlayerRow(entry, type, i + 1);
            if (row != null)
                rows.Add(row);
        }
        SetRankingsData(mode, type, rows);
        // Redraws whichever ladder is on screen, even if this reply was for another one; that
        // reply is then simply in the cache.
        UpdateUI();
    }

    private object? PlayerRow(Dictionary<string, object?> entry, RankingsType type, int position)
    {
        if (entry.GetValueOrDefault("name") is not string name || entry.GetValueOrDefault("_id") is not string id)
            return null;
        // A missing level counts as 1, but one that cannot be read as a number drops the row.
        if (!Number(entry, "level", 1, out var level))
            return null;
        var info = new RankingItemControl.Info
        {
            playerName = name,
            playerId = id,
            playerLevel = (int)Math.Clamp(level, int.MinValue, int.MaxValue),
            positionInList = position,
            isUser = CheckIfUser(name, context.Player),
            isAlly = CheckIfAlly(name, context.Player),
        };
        if (type == RankingsType.Elite)
        {
            info.type = RankingItemControl.Ranking.Elite;
            info.faction = "";
            if (!Number(entry, "legends", 0, out info.eliteTokens))
                return null;
        }
        else
        {
            info.type = RankingItemControl.Ranking.League;
            info.faction = entry.GetValueOrDefault("faction") as string ?? "";
            // A missing score becomes -1 and so differs from a real score of 0.
            if (!Number(entry, "league", 0, out info.league) || !Number(entry, "score", -1, out info.score))
                return null;
        }
        return info;
    }

    private object? AllianceRow(Dictionary<string, object?> entry, RankingsMode mode, int position)
    {
        // Number accepts an absent key, so ContainsKey is what makes the badge required. A badge
        // that is present but null still passes, as 0.
        if (entry.GetValueOrDefault("name") is not string name || !entry.ContainsKey("badge") || !Number(entry, "badge", 0, out var badge))
            return null;
        // Each entry is read for the one honor figure of the requested period; if that key is
        // absent the honor is 0.
        var key = mode switch { RankingsMode.CurrentSeason => "sHonor", RankingsMode.LastSeason => "lsHonor", _ => "tHonor" };
        if (!Number(entry, key, 0, out var honor))
            return null;
        return new RankingAllianceItemControl.Info
        {
            name = name,
            badge = badge,
            honor = honor,
            isUserAlliance = CheckIfUserAlliance(name, context.Player),
            positionInList = position,
        };
    }

    /// <summary>A whole number of the entry (64-bit); absent: the default; false for a value that is no number.</summary>
    internal static bool Number(Dictionary<string, object?> entry, string key, long absent, out long value)
    {
        // Set first, so value holds the default on a false return as well. A null entry is treated
        // like an absent one.
        value = absent;
        if (!entry.TryGetValue(key, out var raw) || raw == null)
            return true;
        switch (raw)
        {
            case long l: value = l; return true;
            case int n: value = n; return true;
            // The cast drops the fraction, so 12.9 gives 12. NaN and the infinities fail the test
            // and end in the default case.
            case double d when double.IsFinite(d) && d >= long.MinValue && d <= long.MaxValue: value = (long)d; return true;
            case decimal m: value = (long)m; return true;
            // Text must be a whole number: "15" gives 15, while "1.5" is refused.
            case string s when long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p): value = p; return true;
            default: return false;
        }
    }

    /// <summary>
    /// Goes by which panel is active and not by _currentType; null when none of them is.
    /// </summary>
    private ListView? VisibleList =>
        scoreRankingsContent is { ActiveSelf: true } ? scoreListView
        : allianceRankingsContent is { ActiveSelf: true } ? allianceListView
        : eliteRankingsContent is { ActiveSelf: true } ? eliteListView
        : null;

    public void OnScrollUp()
    {
        VisibleList?.FocusOnItemIndex(0, false);
    }

    public void OnSeasonRewardInfo()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        context.Open<SeasonRewardsControl>(WindowsManager.MenuLayer.Popup);
    }

    public void OnExit()
    {
        UI.PlayUISound(static s => s.menuUIClickReturn);
        CompetitivePopups.Close(this);
    }

    /// <summary>
    /// Keeps running for as long as the popup is open, as Update returns Continue each time;
    /// Shutdown stops the machine.
    /// </summary>
    public sealed class Init : ContextState<RankingsControl>
    {
        public override Result Update()
        {
            var c = Context;
            if (c.scrollUpRect is { } rect)
            {
                var list = c.VisibleList;
                var shown = false;
                if (list is { ItemCount: > 0 } && list.scrollRect?.SceneObject.RectTransform is { } view)
                {
                    var step = list.itemSize.Y + list.spacing.Y;
                    // The button shows once the last visible row lies two rows beyond the first
                    // screenful. With a step of 62 and a view 372 high, 372 / 62 + 2 is 8, so it
                    // appears from index 8 on. A step of 0 is excluded before the division.
                    shown = step > 0 && list.LastVisibleIndex >= view.Rect.Height / step + 2;
                }
                // The object is touched only when the state changes, since this runs on every
                // update.
                if (rect.ActiveSelf != shown)
                    rect.SetActive(shown);
            }
            return Result.Continue;
        }
    }
}
