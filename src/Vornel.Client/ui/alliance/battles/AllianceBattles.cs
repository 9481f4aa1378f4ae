/*
 * Keeps the list of an alliance's open team battles and draws the card for one battle. The list
 * control holds its entries in _matchRequests, filled whole by SetRankedList and then changed one
 * at a time by the feed's match and remove events. Each change ends in Texts, which sets the title
 * count and shows or hides the "no battle" text. The card reads its battle from data, redraws in
 * OnUpdateUI and goes blank-handed when data is no feed item. Joining runs from the card's button
 * through CanJoin to the faction chooser, which receives the same feed item.
 */
using System.Globalization;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;
using static Vornel.Client.Ui.Alliance.AllianceUi;

namespace Vornel.Client.Ui.Alliance;

using Vornel.Client.Alliance;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>The alliance's open team battles, each listed once, and the button that sets one up.</summary>
public partial class AllianceTeamBattleControl : ObjectControl
{
    public LayeredTextControl? title, noBattleText, teamBattleButtonText;
    public ListView? listView;
    public ButtonController? teamBattleButton;

    private readonly List<object?> _matchRequests = new();
    private AllianceBattleControl? _allianceBattleControl;

    public IReadOnlyList<object?> Entries => _matchRequests;

    protected override void Initialize()
    {
        // Each feed subscription is registered together with its removal, so Shutdown can undo
        // them all through bindings.Clear. A handler added to the feed directly would outlive the
        // control.
        base.Initialize();
        SetNoBattleMessage();
        SetText(teamBattleButtonText, context.T("alliance_create"));
        var feed = context.Session.Memory.AllianceFeed;
        bindings.Add(() => feed.onMatch += OnMatchEvent, () => feed.onMatch -= OnMatchEvent);
        bindings.Add(() => feed.onRemoveMatch += OnRemoveMatch, () => feed.onRemoveMatch -= OnRemoveMatch);
        if (context.Player.Alliance is { } alliance)
            bindings.Observe(alliance.membersCount, OnMembersChanged);
        // The online count is the model's, known once the server has said who is online.
        bindings.Listen<AlliancePlayersOnlineEvent>(_ => SetNoBattleMessage());
        bindings.Click(teamBattleButton, OnTeamBattle);
    }

    protected override void Shutdown()
    {
        bindings.Clear();
        _matchRequests.Clear();
        listView?.DeleteItems();
        _allianceBattleControl = null;
        base.Shutdown();
    }

    public void SetRankedList(IReadOnlyList<AllianceFeedItem> matches)
    {
        // Rebuilds from nothing, and the first item with an id wins: ids a, b, a leave a and b.
        _matchRequests.Clear();
        foreach (var item in matches)
            if (IndexOf(item.id) < 0)
                _matchRequests.Add(Entry(item));
        OnUpdateUI();
    }

    private static AllianceEventControl.Data Entry(AllianceFeedItem item) => new(AllianceEventControl.MessageType.Match, new AllianceChatObject(item));

    /// <summary>
    /// Finds an entry by the id of its feed item, giving -1 when there is none. Two null ids count
    /// as equal, so of several items without an id one is kept.
    /// </summary>
    private int IndexOf(string? id) => _matchRequests.FindIndex(d => d is AllianceEventControl.Data { data.feedItem: { } f } && f.id == id);

    /// <summary>A new battle shows on top; the next full rebuild follows the host's order.</summary>
    public void OnMatchEvent(AllianceFeedItem item)
    {
        // The same battle may already have come with SetRankedList, and a second entry would raise
        // the count in the title.
        if (IndexOf(item.id) >= 0)
            return;
        listView?.AddItem(Entry(item), 0);
        _matchRequests.Add(Entry(item));
        Texts();
    }

    public void OnRemoveMatch(string? id, string? type)
    {
        RemoveEntry(listView, _matchRequests, id);
        // Must follow the removal, because the title prints the number of entries left.
        Texts();
    }

    public void OnMembersChanged(int old, int now) => SetNoBattleMessage();

    /// <summary>
    /// The member count both picks the text key and fills the second placeholder; the first takes
    /// the number online. Without an alliance both are 0.
    /// </summary>
    private void SetNoBattleMessage() =>
        SetText(noBattleText, context.Format(context.Texts.CountKey("alliance_no_team_battle", context.Player.Alliance?.membersCount.Value ?? 0),
            context.Player.Alliance?.CountOnline ?? 0, context.Player.Alliance?.membersCount.Value ?? 0));

    private void Texts()
    {
        SetText(title, string.Format(CultureInfo.InvariantCulture, "{0} ({1})", context.T("alliance_team_battle"), Number(_matchRequests.Count)));
        SetNoBattleText();
    }

    /// <summary>
    /// What the list view holds decides when there is one; the stored entries decide otherwise.
    /// Only the visibility changes here, the wording belongs to SetNoBattleMessage.
    /// </summary>
    public void SetNoBattleText() => Active(noBattleText, (listView?.ItemCount ?? _matchRequests.Count) < 1);

    protected override void OnUpdateUI()
    {
        if (listView != null)
        {
            // The view is emptied and refilled before Texts runs, since SetNoBattleText reads the
            // view's item count.
            listView.DeleteItems();
            listView.SwapItems(_matchRequests, false);
        }
        Texts();
    }

    public void OnTeamBattle()
    {
        // The pattern turns away both a missing alliance object and one whose IsNull is true.
        if (context.Player.Alliance is not { IsNull: false })
            return;
        UI.PlayUISound(static s => s.menuUIClickSelection);
        OnFriendly();
    }

    /// <summary>The setup window, as the team battle button opens it but without its checks.</summary>
    public void OnFriendly() =>
        _allianceBattleControl = context.Open<AllianceBattleControl>(WindowsManager.MenuLayer.Popup, usePool: true);
}

/// <summary>
/// One open team battle: who opened it, its kind and mode, a marker per seat with the faction of each seated
/// member, the highest league of a ranked team or the normalised levels of a friendly one (each with its
/// tooltip), and the join button.
/// </summary>
public partial class AllianceChatMatchControl : SelectableObjectControl
{
    public LayeredTextControl? userNameText, matchMessage, joinButtonText, tooltipText;
    public PlainText? asianUserNameText, asianMessage;
    public ButtonController? joinButton, leagueIconButton, normalizeIconButton, tooltipClickCatcher;
    public Image? typeImage, leagueIcon, alertIcon;
    public Image?[] playerCircles = [];
    /// <summary>
    /// May be shorter than playerCircles; Seats then draws the marker without an icon.
    /// </summary>
    public Image?[] factionIcons = [];
    public SceneObject? normalizeIcon, tooltip;

    /// <summary>
    /// Null when data is unset or of another type. The user, mode and join checks all read through
    /// it, so they turn null or false along with it.
    /// </summary>
    public AllianceFeedItem? _allianceMatchEvent => data as AllianceFeedItem;

    public string? _userId => _allianceMatchEvent?.DataText("user");

    public string? _mode => _allianceMatchEvent?.DataText("mode");

    /// <summary>The creator's name up to its "#", or "User" for someone no longer (or never) a member.</summary>
    public string _userName => context.Player.Alliance?.GetMemberById(_userId) is { } m ? ShortName(m.name) : "User";

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(joinButton, OnJoin);
        bindings.Click(leagueIconButton, OnInfoTootlip);
        bindings.Click(normalizeIconButton, OnInfoTootlip);
        bindings.Click(tooltipClickCatcher, OnInfoTootlip);
        Active(tooltip, false);
    }

    protected override void Shutdown()
    {
        // With data gone CanJoin is false, so a late click cannot open the chooser for the old
        // battle.
        data = null;
        bindings.Clear();
        Active(tooltip, false);
        base.Shutdown();
    }

    /// <summary>The player may take a seat: not the opener, not seated, a seat free.</summary>
    public bool CanJoin => _allianceMatchEvent is { } i && context.Player.User?.id is { } self && i.DataText("user") != self && i.mid != self &&
                           i.Players?.ContainsKey(self) != true && i.val.Value < i.max;

    protected override void OnUpdateUI()
    {
        if (_allianceMatchEvent is not { } i)
            return;
        Active(alertIcon, false);
        AllianceChatCardRequestControl.MarkSeen(context, i);
        // Any type other than the ranked one is treated as friendly, and that one flag picks the
        // icon, texts and badges below.
        var friendly = i.type != Alliance.TYPE_MATCH_RANKED;
        Icon(typeImage, friendly ? "icon_ui_alliance_features_friendly" : "icon_ui_alliance_features_teambattle");
        if (friendly)
            Active(leagueIconButton, false);
        else
            CheckHighestRank();
        SetText(joinButtonText, context.T("alliance_join"));
        // The opener sees no join button at all, while others see one that is disabled when
        // CanJoin is false, for instance once the seats are full.
        Active(joinButton, _userId == null || _userId != context.Player.User?.id);
        if (joinButton != null)
            joinButton.interactable = CanJoin;
        Show(userNameText, asianUserNameText, Clean(_userName, context.NameLength()));
        var mode = Clean(_mode, 8);
        // The colour tag opens in the first argument and closes in the second, so the format text
        // has to place them in that order for both words to be coloured.
        SetText(matchMessage, context.Format("chat_match_desc", "<color=#FFC830FF>" + context.T(friendly ? "friendly" : "ranked"),
            context.T("mode_M" + mode) + "</color>"));
        SetText(tooltipText, context.T(friendly ? "normalize_desc" : "high_league_desc"));
        Active(normalizeIcon, friendly && IsNormalized(i));
        Seats(i);
    }

    private static bool IsNormalized(AllianceFeedItem item)
    {
        if (!item.extraData.TryGetValue("isNrmz", out var value) || value == null)
            return false;
        // The value is untyped feed data. True, 1 and "true" convert to true, while a text such as
        // "1" throws FormatException and counts as not normalised.
        try
        {
            return Convert.ToBoolean(value, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException)
        {
            return false;
        }
    }

    /// <summary>A marker per seat of the battle; a faction icon on each seat taken, the dice for a random pick.</summary>
    private void Seats(AllianceFeedItem item)
    {
        // Null when "players" is missing or is not a dictionary; every taken seat then shows the
        // dice.
        var picks = (item.extraData.GetValueOrDefault("players") as Dictionary<string, object?>)?.Values.ToList();
        // Runs over the markers the card has, not over the seats. With 6 markers, max 4 and val 2,
        // markers 0 to 3 show and icons 0 and 1 are filled.
        for (var s = 0; s < playerCircles.Length; s++)
        {
            Active(playerCircles[s], s < item.max);
            var icon = s < factionIcons.Length ? factionIcons[s] : null;
            Active(icon, s < item.val.Value);
            if (s >= item.val.Value)
                continue;
            var faction = picks != null && s < picks.Count ? picks[s] as string : null;
            Icon(icon, string.IsNullOrEmpty(faction) ? "icon_custom_type_dice" : "icon_global_faction_" + Clean(faction, 16));
        }
    }

    /// <summary>The highest league of the player's factions among the team's; none without leagues.</summary>
    public void CheckHighestRank()
    {
        if (_allianceMatchEvent?.extraData.GetValueOrDefault("leaguesRank") is not Dictionary<string, object?> leagues)
        {
            Active(leagueIconButton, false);
            return;
        }
        // Leagues are looked up by the player's own faction ids. With a: 3, b: 7, c: 9 and a
        // player who has a and b, the result is 7. Unreadable values are passed over, and with no
        // match the badge shows 0.
        long best = 0;
        if (context.Player.User?.factions is { } factions)
            foreach (var f in factions)
                if (f.uid != null && leagues.GetValueOrDefault(f.uid) is { } v && Whole(v) is long n && n > best)
                    best = n;
        Active(leagueIconButton, true);
        LeagueBadge(leagueIcon, best.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Turns untyped data into a whole number, or null when it is not numeric or does not fit, so
    /// one bad value cannot stop the search for the highest.
    /// </summary>
    private static long? Whole(object value)
    {
        try
        {
            return Convert.ToInt64(value, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>
    /// Toggles the tooltip: hidden becomes shown, shown becomes hidden. The two icons and the click
    /// catcher share it, so a click beside the tooltip closes it.
    /// </summary>
    public void OnInfoTootlip() => Active(tooltip, tooltip is { ActiveSelf: false });

    /// <summary>Opens the faction chooser on this battle; the chosen faction joins it through the hub.</summary>
    public void OnJoin()
    {
        // Asked again at the click, because the button's state dates from the last redraw and
        // seats may have filled since.
        if (!CanJoin)
            return;
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (context.Open<ChooseFactionControl>(WindowsManager.MenuLayer.Popup) is { } chooser)
            chooser.data = _allianceMatchEvent;
    }
}
