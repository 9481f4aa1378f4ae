/*
 * Keeps one alliance's state and the views derived from it in step. Deserialize replaces the lists
 * that a full state carries; SortFeedItems must follow it, because the typed lists and the join
 * requests in the chat log are separate views of the items in feed. Incremental events come in
 * through AddEvent, which logs them, lets HandleEvent change the lists and then raises onEvent.
 * Around a sign-in the order is BeginAuthentication, HoldIfEarly for early pushes, SignedIn, then
 * RunHeld. Perk changes lead to OnPerksChanged, which works out the perks that can be upgraded
 * next.
 */
using System.Globalization;
using Vornel.Engine.Storage;

namespace Vornel.Client.Alliance;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Net;

/// <summary>
/// The client's copy of the player's alliance: settings and bonuses, members, perks, the open feed items (join
/// requests, card requests, team matches) and the chat log. One instance for the process, refilled by full states
/// and stepped by the incremental alliance events; screens bind to its observable members and its events.
/// </summary>
public class Alliance : ServerObject
{
    /// <summary>
    /// Null until a maker sets parts. The getter then falls through to Host on each read, so a Host
    /// that is set after this model was built still takes effect.
    /// </summary>
    private IAllianceHost? _parts;

    /// <summary>What every alliance model reads of the game unless handed its own; the app sets it.</summary>
    public static IAllianceHost Host { get; set; } = IAllianceHost.Nothing.Instance;

    /// <summary>What the model reads of the game: the one whoever makes it hands it, else <see cref="Host"/>.</summary>
    public IAllianceHost parts
    {
        get => _parts ?? Host;
        set => _parts = value;
    }

    /// <summary>
    /// Ranks behind the texts "prv", "lt" and "cpt", mapped by AllianceMember.GetStatusValue.
    /// Private also stands for an unknown text and for a player who is missing from the members, so
    /// IsOfficer is false in both cases.
    /// </summary>
    public enum Status
    {
        Private = 0,
        Lieutenant = 1,
        Captain = 2,
    }

    public const string JOIN_OPEN = "open";
    public const string JOIN_REQUEST = "request";
    public const string JOIN_CLOSED = "closed";

    /// <summary>
    /// These four texts are compared with AllianceFeedItem.type as it was received, so changing one
    /// stops its items from being filed. They have to be constants because AddFeedItemByType and
    /// TypedList use them as case labels.
    /// </summary>
    public const string TYPE_REQUEST = "request";
    public const string TYPE_CARD_REQUEST = "cardReq";
    public const string TYPE_MATCH_FRIENDLY = "match_friendly";
    public const string TYPE_MATCH_RANKED = "match_ally";

    /// <summary>The chat log never keeps more entries than this once an event is logged.</summary>
    public static int MAX_EVENTS = 50;

    /// <summary>
    /// Empty while the player is in no alliance, which is what IsNull tests. Deserialize writes it
    /// after the other fields and lists, so a listener may read the rest of the model from its
    /// change handler.
    /// </summary>
    public readonly ObservableProperty<string> id = new("");
    /// <summary>
    /// A plain string, so a change raises no notice of its own. Deserialize sets it before id, and
    /// a listener of id therefore reads the new name.
    /// </summary>
    public string name = "";
    public readonly ObservableProperty<int> badge = new();
    public readonly ObservableProperty<int> honor = new();
    public readonly ObservableProperty<int> totalHonor = new();
    public readonly ObservableProperty<string?> message = new();
    public readonly ObservableProperty<string?> join = new();
    public readonly ObservableProperty<int> league = new();
    public readonly ObservableProperty<int> membersCount = new();
    /// <summary>
    /// Set by the full state, then stepped by AllianceLeaveEvent and AllianceMemberUpdateEvent,
    /// which check that it is above zero before they lower it.
    /// </summary>
    public readonly ObservableProperty<int> nOfficers = new();
    public readonly ObservableProperty<int> perksCount = new();
    public readonly ObservableProperty<int> maxHonor = new();
    public readonly ObservableProperty<int> maxTradeCommons = new();
    public readonly ObservableProperty<int> maxTradeRares = new();
    public readonly ObservableProperty<int> maxTradeEpics = new();
    public readonly ObservableProperty<int> tradeCommonsGold = new();
    public readonly ObservableProperty<int> tradeRaresGold = new();
    public readonly ObservableProperty<int> tradeEpicsGold = new();
    public readonly ObservableProperty<int> maxOfficers = new();
    public readonly ObservableProperty<int> winGold = new();
    public readonly ObservableProperty<int> winHonor = new();
    public readonly ObservableProperty<int> winHonorSolo = new();
    public readonly ObservableProperty<int> freePackGold = new();
    public readonly ObservableProperty<int> freePackStack = new();
    public readonly ObservableProperty<int> strongBoxStack = new();
    public readonly ObservableProperty<float> strongBoxBonus = new();
    public readonly ObservableProperty<int> maxMembers = new();
    public readonly ObservableProperty<float> requestCooldown = new();

    /// <summary>
    /// The open items of all types, in order of arrival. The typed lists and the chat log refer to
    /// the same item objects, so code that takes an item out of here must also look after its
    /// second place.
    /// </summary>
    public readonly ObservableList<AllianceFeedItem> feed = new(false);
    public readonly ObservableList<AllianceMember> members = new(false);
    /// <summary>
    /// Its changes drive OnPerksChanged, but the handler is attached by Deserialize or Reset and
    /// not by the constructor. Until one of them has run, UpgradablePerks stays empty.
    /// </summary>
    public readonly ObservableList<AlliancePerk> perks = new(true);
    public readonly ObservableList<int> badges = new(false);

    /// <summary>
    /// Filled through AddFeedItemByType with objects that are also in feed, one per id. Join
    /// requests have no list like these: they live in _chat, between the logged events.
    /// </summary>
    private readonly List<AllianceFeedItem> _cardRequests = new();
    private readonly List<AllianceFeedItem> _friendlyMatches = new();
    private readonly List<AllianceFeedItem> _rankedMatches = new();
    /// <summary>
    /// Holds two kinds of entry in one order: logged events, with evt set, and join requests, with
    /// feedItem set. ClearEvents and ClearFeedLists each remove one kind by testing which of the
    /// two is present.
    /// </summary>
    private readonly List<AllianceChatObject> _chat = new();
    /// <summary>
    /// Uids of the perks that had reached their requirement in the last full state. OnPerksChanged
    /// checks the parents of a perk against this set.
    /// </summary>
    private readonly HashSet<string> _ownedPerks = new(StringComparer.Ordinal);
    private readonly List<AlliancePerk> _acquiredPerks = new();
    private readonly ObservableList<AlliancePerkProxy> _upgradablePerks = new(false);
    private List<string> _membersOnline = new();

    /// <summary>Alliance pushes that arrived before this sign-in's answer; they run once the alliance is initialised.</summary>
    private readonly List<ServerEvent> _held = new();

    /// <summary>
    /// True from BeginAuthentication to SignedIn. While it is set, HoldIfEarly keeps pushes in
    /// _held instead of letting them run.
    /// </summary>
    private bool _holding;

    /// <summary>"AllianceInitializedEvent" arrived since the last authentication: every step of an event applies.</summary>
    public bool initialized;

    /// <summary>The earliest moment the details screen may ask again which members are online.</summary>
    public DateTime nextOnlineReq = LocalNow;

    /// <summary>
    /// Raised at the end of AddEvent, after the model has applied the event, so a listener reads
    /// the new state. Temporary events are announced here too, although they are not in the chat
    /// log.
    /// </summary>
    public event Action<AllianceEvent>? onEvent;
    public event Action<string?>? onAddFeedItemType;
    public event Action<AllianceFeedItem>? onAddFeedItem;
    /// <summary>
    /// Passes the item's id and type and not the item, which has already left feed when this is
    /// raised.
    /// </summary>
    public event Action<string?, string?>? onRemoveFeedItem;
    public event Action? onClearFeed;
    public event Action<AllianceFeedItem>? onCancelMatch;

    /// <summary>A member's entry of an item's "players" was set (true) or removed (false).</summary>
    public event Action<string, AllianceFeedItem, bool>? onExtraDataPlayersUpdate;

    /// <summary>Raised by the faction picker when the player joins a team match with a faction.</summary>
    public event Action<AllianceFeedItem, string>? onMatchMaking;

    public Alliance() => StandInLog.Record(nameof(Alliance));

    public bool IsNull => string.IsNullOrEmpty(id.Value);

    public IReadOnlyList<AllianceFeedItem> CardRequests => _cardRequests;
    public IReadOnlyList<AllianceFeedItem> FriendlyMatches => _friendlyMatches;
    public IReadOnlyList<AllianceFeedItem> RankedMatches => _rankedMatches;
    public IReadOnlyList<AllianceChatObject> ChatObjects => _chat;
    public ObservableList<AlliancePerkProxy> UpgradablePerks => _upgradablePerks;
    public IReadOnlyList<AlliancePerk> AcquiredPerks => _acquiredPerks;

    /// <summary>Writing a list also sets <see cref="CountOnline"/>; writing null keeps the count.</summary>
    public List<string> MembersOnline
    {
        get => _membersOnline;
        set
        {
            _membersOnline = value ?? new List<string>();
            if (value != null)
                CountOnline = value.Count;
        }
    }

    public long CountOnline { get; private set; }

    public bool IsMemberOnline(string? memberId) => memberId != null && _membersOnline.Contains(memberId);

    /// <summary>
    /// Scans in list order and returns the first match. A null argument matches an entry whose own
    /// id is null, which is why Deserialize tests the id for null before it looks for a twin.
    /// </summary>
    public AllianceMember? GetMemberById(string? memberId)
    {
        foreach (var member in members)
            if (member.id == memberId)
                return member;
        return null;
    }

    /// <summary>
    /// HandleAddFeedItemEvent relies on this to drop an item that is already open, and the remove
    /// and update events use it to find their target. An unknown id gives null, and those events
    /// then do nothing.
    /// </summary>
    public AllianceFeedItem? GetFeedItemById(string? feedId)
    {
        foreach (var item in feed)
            if (item.id == feedId)
                return item;
        return null;
    }

    public AlliancePerk? FindPerk(string? uid)
    {
        foreach (var perk in perks)
            if (perk.uid == uid)
                return perk;
        return null;
    }

    /// <summary>The local player's rank; a member entry with an unknown rank is passed over.</summary>
    public Status UserStatus
    {
        get
        {
            var self = parts.User?.id;
            // The "is" pattern covers all three texts before && applies, so both the id and a
            // known rank are required. An entry with the right id but another rank text does not
            // end the search.
            foreach (var member in members)
                if (member.id == self && member.status is "prv" or "cpt" or "lt")
                    return AllianceMember.GetStatusValue(member.status);
            return Status.Private;
        }
    }

    public bool IsOfficer => UserStatus != Status.Private;

    public int RequestCooldownSeconds
    {
        get
        {
            // Example: 3600 seconds become 1800 for a VIP, and a requestCooldown of 0.25 takes off
            // a quarter of that, which leaves 1350. A fraction of a second is rounded up, so the
            // wait is not shown as over too soon. Without static data the result is 0.
            float seconds = parts.Data?.constants?.card_request_expire ?? 0;
            if (parts.User?.vip.Value == true)
                seconds /= 2f;
            seconds *= 1f - requestCooldown.Value;
            return (int)MathF.Ceiling(seconds);
        }
    }

    public int GetCurrentHonor() => honor.Value;

    /// <summary>Honor over its cap; 0 with no cap.</summary>
    public float GetNextHonorProgress() => maxHonor.Value <= 0 ? 0f : honor.Value / (float)maxHonor.Value;

    // ---- full state ----

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        // Null means that there is nothing to apply, and the model stays as it is. To empty it,
        // call Reset.
        if (src == null)
            return;
        if (TryGetValue(src, "name", out var n))
            name = ToText(n) ?? "";
        UpdateFromSource(src, "badge", badge);
        UpdateFromSource(src, "honor", honor);
        UpdateFromSource(src, "tHonor", totalHonor);
        UpdateFromSource(src, "message", message);
        UpdateFromSource(src, "join", join);
        UpdateFromSource(src, "league", league);
        UpdateFromSource(src, "count", membersCount);
        UpdateFromSource(src, "nOff", nOfficers);
        UpdateFromSource(src, "nPerks", perksCount);
        UpdateFromSource(src, "maxHonor", maxHonor);
        UpdateFromSource(src, "commons", maxTradeCommons);
        UpdateFromSource(src, "rares", maxTradeRares);
        UpdateFromSource(src, "epics", maxTradeEpics);
        UpdateFromSource(src, "comGold", tradeCommonsGold);
        UpdateFromSource(src, "rarGold", tradeRaresGold);
        UpdateFromSource(src, "epcGold", tradeEpicsGold);
        UpdateFromSource(src, "maxOff", maxOfficers);
        UpdateFromSource(src, "winGold", winGold);
        UpdateFromSource(src, "winHonor", winHonor);
        UpdateFromSource(src, "winHonorSolo", winHonorSolo);
        UpdateFromSource(src, "freeGold", freePackGold);
        UpdateFromSource(src, "fpStack", freePackStack);
        UpdateFromSource(src, "sbStack", strongBoxStack);
        UpdateFromSource(src, "sbBonus", strongBoxBonus);
        UpdateFromSource(src, "maxMbr", maxMembers);
        UpdateFromSource(src, "reqCd", requestCooldown);
        // AllianceInitializedEvent sets the host's flag. A full state can raise initialized from
        // it but does not lower it; lowering is done by BeginAuthentication.
        if (parts.AllianceInitialized)
            initialized = true;

        // A state without "feed" leaves the open items alone. With it, the typed lists must be
        // emptied as well: FileOnce compares ids, so an old object that stayed behind would keep
        // its replacement out when SortFeedItems runs.
        if (GetListFromSource(src, "feed") is { } feedList)
        {
            ClearFeedLists();
            // Counted before the clear, so that onClearFeed is raised just when something was
            // removed. It fires between the clear and the refill, while listeners see an empty
            // feed.
            var held = feed.Count;
            feed.Clear();
            if (held > 0)
                Utils.Fire(onClearFeed);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var element in feedList)
            {
                var item = new AllianceFeedItem(ToDictionary(element));
                // One item per id: a repeated id would be filed once but removed twice.
                if (item.id == null || seen.Add(item.id))
                    feed.Add(item);
            }
        }
        if (GetListFromSource(src, "members") is { } memberList)
        {
            members.Clear();
            foreach (var element in memberList)
            {
                var member = new AllianceMember(ToDictionary(element));
                // A later row with the same id replaces the earlier one and takes its place at the
                // end of the list, so lookups by id have a single answer.
                if (member.id != null && GetMemberById(member.id) is { } twin)
                    members.Remove(twin);
                members.Add(member);
            }
        }
        // The handler is taken off while the perks are refilled. Otherwise it would run in the
        // middle, when perks and _ownedPerks do not yet agree. Removing a handler that is not
        // attached does nothing, so the first full state is no special case.
        perks.Changed -= OnPerksChanged;
        if (GetListFromSource(src, "perks") is { } perkList)
        {
            perks.Clear();
            _ownedPerks.Clear();
            _acquiredPerks.Clear();
            foreach (var element in perkList)
            {
                var perk = new AlliancePerk(ToDictionary(element));
                perks.Add(perk);
                // Two records of the same fact: the set answers the parent test quickly, and the
                // list keeps the perks in the order of the state for AcquiredPerks.
                if (perk.IsAcquired && perk.uid != null)
                {
                    _ownedPerks.Add(perk.uid);
                    _acquiredPerks.Add(perk);
                }
            }
        }
        perks.Changed += OnPerksChanged;
        // Called by hand because the changes above went unheard. Cleared forces the rebuild
        // whatever the perks hold, and -1 stands for no index.
        OnPerksChanged(ObservableListChangeType.Cleared, -1);
        if (GetListFromSource(src, "badges") is { } badgeList)
        {
            // Entries have to be text that parses as an integer: "12" is added as 12, while an
            // empty text or a word is skipped without failing the state.
            badges.Clear();
            foreach (var element in badgeList)
                if (element is string { Length: > 0 } text &&
                    int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
                    badges.Add(value);
        }
        // Last: a screen that follows the id sees the rest of the state already in place.
        if (TryGetValue(src, "id", out var i))
            id.Value = ToText(i) ?? "";
    }

    /// <summary>Files every feed item into its typed list or the chat log; items filed already are skipped.</summary>
    public void SortFeedItems()
    {
        // Works on a copy, because AddFeedItemByType raises events and a listener may change feed
        // during the loop. Call this after Deserialize, which fills feed but files nothing.
        foreach (var item in feed.ToArray())
            AddFeedItemByType(item);
    }

    public void AddFeedItemByType(AllianceFeedItem item)
    {
        // Both events at the end are raised once for an item, when it is first filed. An item
        // filed before returns early, and so does one of an unknown type, which then stays in feed
        // without a typed list.
        switch (item.type)
        {
            case TYPE_CARD_REQUEST:
                if (!FileOnce(_cardRequests, item))
                    return;
                break;
            case TYPE_MATCH_FRIENDLY:
                if (!FileOnce(_friendlyMatches, item))
                    return;
                break;
            case TYPE_MATCH_RANKED:
                if (!FileOnce(_rankedMatches, item))
                    return;
                break;
            case TYPE_REQUEST:
                // Same rule as FileOnce, but the request sits among logged events, so the entries
                // without a feedItem are passed over.
                foreach (var entry in _chat)
                    if (entry.feedItem != null && entry.feedItem.id == item.id)
                        return;
                _chat.Add(new AllianceChatObject(item));
                break;
            default:
                return;
        }
        Utils.Fire(onAddFeedItemType, item.type);
        Utils.Fire(onAddFeedItem, item);
    }

    private static bool FileOnce(List<AllianceFeedItem> list, AllianceFeedItem item)
    {
        // Compares ids and not references, so a second object for the same item is refused and the
        // first one stays. The result tells the caller whether to announce the item.
        foreach (var listed in list)
            if (listed.id == item.id)
                return false;
        list.Add(item);
        return true;
    }

    // ---- incremental events ----

    /// <summary>A new authentication: nothing is initialised until its "AllianceInitializedEvent", and alliance
    /// pushes that reach the client before its sign-in answer wait for it.</summary>
    public void BeginAuthentication()
    {
        // Events that run before the flag is set again are logged, but steps that would change the
        // members or perks a second time are skipped.
        initialized = false;
        _holding = true;
        // Pushes kept from an earlier sign-in attempt belong to a state that is about to be
        // replaced, so they must not run after the new one.
        _held.Clear();
    }

    /// <summary>The sign-in answer arrived: what follows in it applies in order.</summary>
    public void SignedIn() => _holding = false;

    /// <summary>Keeps an alliance push that came before the sign-in answer; true when it was kept.</summary>
    public bool HoldIfEarly(ServerEvent e)
    {
        // On true the caller must return at once without applying the event; RunHeld executes it
        // later from the start.
        if (!_holding)
            return false;
        _held.Add(e);
        return true;
    }

    /// <summary>The pushes held back during the sign-in, run in their order of arrival.</summary>
    internal void RunHeld()
    {
        if (_held.Count == 0)
            return;
        // Copied and cleared before the first event runs, so nothing runs twice if a replayed
        // event leads back here. SignedIn must have been called first, or each event would be held
        // again instead of applied.
        var held = _held.ToArray();
        _held.Clear();
        foreach (var e in held)
        {
            e.Execute();
            ServerEvent.FireExecuted(e);
        }
    }

    public void AddEvent(AllianceEvent e)
    {
        // The flag must be final by now: the event classes set isTemp in Apply, which
        // AllianceEvent.Execute calls before this method.
        if (!e.isTemp)
        {
            // Logged before it is handled. When the local player leaves or is kicked, HandleEvent
            // calls ClearEvents, and this order makes that last event go with the others.
            _chat.Add(new AllianceChatObject(e));
            TrimEvents();
        }
        HandleEvent(e);
        Utils.Fire(onEvent, e);
    }

    public AllianceEvent? HandleEvent(AllianceEvent? e)
    {
        // Lists the events whose changes need the model's private lists. Others, such as a join or
        // a perk update, have done their work in Apply and pass through here unchanged, as null
        // does.
        switch (e)
        {
            case AllianceAddFeedItemEvent add:
                HandleAddFeedItemEvent(add);
                break;
            case AllianceRemoveFeedItemEvent remove:
                HandleRemoveFeedItemEvent(remove);
                break;
            case AllianceUpdateFeedItemEvent update:
                HandleUpdateFeedItemEvent(update);
                break;
            case AllianceLeaveEvent leave:
                HandleLeaveOrKick(leave.userId);
                break;
            case AllianceKickEvent kick:
                HandleLeaveOrKick(kick.userId);
                break;
        }
        return e;
    }

    public void TrimEvents()
    {
        // Drops the oldest entries: with 53 in the log, the first 3 go. Join requests count
        // towards the limit and can be dropped as well, while their item stays in feed.
        if (_chat.Count > MAX_EVENTS)
            _chat.RemoveRange(0, _chat.Count - MAX_EVENTS);
    }

    private void HandleAddFeedItemEvent(AllianceAddFeedItemEvent e)
    {
        // An id that is already open is ignored, so a push that repeats an item from the full
        // state neither doubles it nor announces it again.
        if (e.item == null || GetFeedItemById(e.item.id) != null)
            return;
        feed.Add(e.item);
        AddFeedItemByType(e.item);
    }

    private void HandleRemoveFeedItemEvent(AllianceRemoveFeedItemEvent e)
    {
        // An id removes that one item. The member id is looked at when there is no item id, and it
        // removes what that member has open.
        if (!string.IsNullOrEmpty(e.id))
        {
            if (GetFeedItemById(e.id) is { } item)
                RemoveFeedItem(item);
        }
        else if (!string.IsNullOrEmpty(e.userId))
            ClearUserFeedItem(e.userId);
    }

    public void RemoveFeedItem(AllianceFeedItem? item)
    {
        if (item == null)
            return;
        // The two types are tested first, then "players" is required, so a match without that
        // entry ends without a cancel notice. It is raised before the item leaves feed, so
        // listeners can still find it there.
        if (item.type is TYPE_MATCH_FRIENDLY or TYPE_MATCH_RANKED && item.extraData.ContainsKey("players"))
            Utils.Fire(onCancelMatch, item);
        feed.Remove(item);
        // Card requests and matches have a typed list. For a join request the second place is its
        // chat-log entry, found by id. The removal is announced after both places are clear.
        if (TypedList(item.type) is { } list)
            list.Remove(item);
        else if (item.type == TYPE_REQUEST)
            RemoveRequestEntry(item.id);
        Utils.Fire(onRemoveFeedItem, item.id, item.type);
    }

    private List<AllianceFeedItem>? TypedList(string? type) => type switch
    {
        TYPE_CARD_REQUEST => _cardRequests,
        TYPE_MATCH_FRIENDLY => _friendlyMatches,
        TYPE_MATCH_RANKED => _rankedMatches,
        _ => null,
    };

    private bool RemoveRequestEntry(string? feedId)
    {
        // Leaves the loop right after the removal, so the shifted indexes do not matter. False
        // means that the log had no such entry, for instance because TrimEvents had dropped it.
        for (var i = 0; i < _chat.Count; i++)
            if (_chat[i].feedItem is { } f && f.id == feedId)
            {
                _chat.RemoveAt(i);
                return true;
            }
        return false;
    }

    public void ClearUserFeedItem(string? memberId)
    {
        if (!initialized)
            return;
        // Gathered first because the removals below change feed, and a list must not change while
        // it is being enumerated.
        var collected = new List<AllianceFeedItem>();
        foreach (var item in feed)
            if (item.mid == memberId)
                collected.Add(item);
        // Match listeners hear of the cancellations before the first item is removed, so they see
        // the feed as it was.
        foreach (var item in collected)
            if (item.extraData.ContainsKey("mode"))
                Utils.Fire(onCancelMatch, item);
        foreach (var item in collected)
        {
            if (TypedList(item.type) is { } list)
            {
                feed.Remove(item);
                list.Remove(item);
                Utils.Fire(onRemoveFeedItem, item.id, item.type);
            }
            else if (item.type == TYPE_REQUEST)
            {
                feed.Remove(item);
                // The removal of a join request is announced when its entry was still in the chat
                // log; either way the item leaves feed.
                if (RemoveRequestEntry(item.id))
                    Utils.Fire(onRemoveFeedItem, item.id, item.type);
            }
        }
    }

    private void HandleUpdateFeedItemEvent(AllianceUpdateFeedItemEvent e)
    {
        if (GetFeedItemById(e.id) is not { } item || e.update == null)
            return;
        // The update is a set of operators. "$inc" may come together with one of the others, while
        // "$unset" is read when there is no "$set".
        if (GetDictionaryFromSource(e.update, "$inc") is { } inc && TryGetValue(inc, "val", out var step))
        {
            // Example: a card request at 2 of 3 that gets a step of 1 reaches 3 and leaves the
            // feed. The player's own request stays there when it is full.
            item.val.Value += ToInt(step);
            if (item.type == TYPE_CARD_REQUEST && item.val.Value == item.max && item.mid != parts.User?.id)
            {
                feed.Remove(item);
                Utils.Fire(onRemoveFeedItem, item.id, item.type);
            }
        }
        if (GetDictionaryFromSource(e.update, "$set") is { } set)
        {
            // Gives the item's existing dictionary or a new one. Storing it below matters for the
            // new one; for the existing one it changes nothing.
            var players = PlayersOf(item, create: true)!;
            foreach (var (key, value) in set)
                if (MemberOfPath(key) is { } memberId)
                {
                    // Example: the key "data.players.m7" with the value "red" stores "red" under
                    // "m7". Values are turned into text independently of the device's language.
                    players[memberId] = Convert.ToString(value, CultureInfo.InvariantCulture);
                    Utils.Fire(onExtraDataPlayersUpdate, memberId, item, true);
                }
            item.extraData["players"] = players;
        }
        else if (GetDictionaryFromSource(e.update, "$unset") is { } unset && PlayersOf(item, create: false) is { } players)
        {
            foreach (var (key, _) in unset)
                if (MemberOfPath(key) is { } memberId)
                {
                    players.Remove(memberId);
                    Utils.Fire(onExtraDataPlayersUpdate, memberId, item, false);
                }
            // Members are removed from the dictionary the item already has. An item without
            // "players" has nothing to unset and does not get here.
            item.extraData["players"] = players;
        }
    }

    private static Dictionary<string, object?>? PlayersOf(AllianceFeedItem item, bool create)
    {
        if (item.extraData.GetValueOrDefault("players") is Dictionary<string, object?> players)
            return players;
        return create ? new Dictionary<string, object?>(StringComparer.Ordinal) : null;
    }

    /// <summary>The member id of a dotted path ("data.players.{id}"); null for a path of fewer than three parts.</summary>
    private static string? MemberOfPath(string key)
    {
        // "data.players.m7" gives "m7", while "data.mode" gives null and is skipped by the
        // callers. An empty third part gives null too, so no member is stored under an empty id.
        var parts = key.Split('.');
        return parts.Length >= 3 && parts[2].Length > 0 ? parts[2] : null;
    }

    private void HandleLeaveOrKick(string? memberId)
    {
        // Before initialisation such an event is replayed for the log; the full state already
        // shows who is a member, so removing again could drop someone who has come back.
        if (!initialized)
            return;
        // When it is the local player who goes, the logged events are cleared here. The rest of
        // the model is emptied by Reset, when a full state without data arrives.
        if (memberId != null && memberId == parts.User?.id)
        {
            ClearEvents();
            return;
        }
        if (GetMemberById(memberId) is { } member)
            members.Remove(member);
    }

    /// <summary>Removes every chat-log entry that wraps an event; join requests stay.</summary>
    public void ClearEvents() => _chat.RemoveAll(static c => c.evt != null);

    public void ClearAlliance()
    {
        // Unlike ClearFeedLists, this empties the chat log as a whole. Neither of them touches
        // feed, which the caller has to clear.
        _cardRequests.Clear();
        _friendlyMatches.Clear();
        _rankedMatches.Clear();
        _chat.Clear();
    }

    public void ClearFeedLists()
    {
        _cardRequests.Clear();
        _friendlyMatches.Clear();
        _rankedMatches.Clear();
        // Logged events stay, so a new full state does not wipe the conversation; SortFeedItems
        // puts the open join requests back at the end.
        _chat.RemoveAll(static c => c.feedItem != null);
    }

    /// <summary>The player is in no alliance any more: everything it showed goes, the perks and bonuses too.</summary>
    public void Reset()
    {
        // The id goes first, so IsNull is already true for listeners that react to the changes
        // below.
        id.Value = "";
        name = "";
        badge.Value = honor.Value = totalHonor.Value = membersCount.Value = nOfficers.Value = perksCount.Value = 0;
        league.Value = maxHonor.Value = maxTradeCommons.Value = maxTradeRares.Value = maxTradeEpics.Value = 0;
        tradeCommonsGold.Value = tradeRaresGold.Value = tradeEpicsGold.Value = maxOfficers.Value = winGold.Value = 0;
        winHonor.Value = winHonorSolo.Value = freePackGold.Value = freePackStack.Value = strongBoxStack.Value = 0;
        maxMembers.Value = 0;
        strongBoxBonus.Value = requestCooldown.Value = 0f;
        message.Value = null;
        join.Value = null;
        _membersOnline = new List<string>();
        ClearAlliance();
        var hadFeed = feed.Count > 0;
        feed.Clear();
        if (hadFeed)
            Utils.Fire(onClearFeed);
        members.Clear();
        // Detached for the same reason as in Deserialize: one rebuild at the end. With a perk
        // table loaded, that rebuild lists the perks that have no parents, since none are owned.
        perks.Changed -= OnPerksChanged;
        perks.Clear();
        _ownedPerks.Clear();
        _acquiredPerks.Clear();
        perks.Changed += OnPerksChanged;
        OnPerksChanged(ObservableListChangeType.Cleared, -1);
        badges.Clear();
    }

    // ---- perks ----

    private void OnPerksChanged(ObservableListChangeType change, int index)
    {
        // A rebuild costs a pass over the whole table, so it is done when a perk may have become
        // acquired. Progress from 10 to 20 of 40 changes nothing. An added perk is read from the
        // end of the list, a changed one by its index after a range check.
        var rebuild = change == ObservableListChangeType.Cleared ||
                      (change == ObservableListChangeType.Added && perks.Count > 0 && perks[^1].IsAcquired) ||
                      (change == ObservableListChangeType.ChildChanged && index >= 0 && index < perks.Count && perks[index].IsAcquired);
        if (!rebuild)
            return;
        // Emptied first, so without static data the list ends empty. The new entries are gathered
        // aside and added in a single call.
        _upgradablePerks.Clear();
        var upgradable = new List<AlliancePerkProxy>();
        if (parts.Data?.perks is { } table)
            foreach (var (uid, data) in table)
            {
                // Starts true, so a perk without parents qualifies. Example: if B has the parent
                // A, B is listed once A is in _ownedPerks and B itself is not acquired.
                var parentsOwned = true;
                foreach (var parent in data.Parents)
                    if (!_ownedPerks.Contains(parent))
                    {
                        parentsOwned = false;
                        break;
                    }
                // FindPerk gives null for a perk nobody has funded yet. The pattern treats that as
                // not acquired, so such a perk is offered too.
                if (parentsOwned && FindPerk(uid) is not { IsAcquired: true })
                    upgradable.Add(new AlliancePerkProxy(uid, parts));
            }
        _upgradablePerks.AddRange(upgradable);
    }

    /// <summary>Forgets the perk prompts and seen marks of every perk, for a player joining another alliance.</summary>
    public static void DeletePerksSettings(StaticData? data, string? self)
    {
        if (data?.perks is not { } table)
            return;
        var settings = StoredSettings.Current;
        // The formats must match those that write and read the marks: the key in
        // AlliancePerkUpdateEvent.Apply and SeenKey in AlliancePerkProxy. The seen mark is kept
        // per player, the prompt mark is not.
        foreach (var uid in table.Keys)
        {
            settings.DeleteKey(string.Format(CultureInfo.InvariantCulture, "perk_prompt_{0}", uid));
            settings.DeleteKey(string.Format(CultureInfo.InvariantCulture, "{0}_SeenPerk_{1}", self, uid));
        }
    }

    /// <summary>
    /// C# lets a class raise just its own events, so the faction picker needs this method to raise
    /// onMatchMaking.
    /// </summary>
    public void RaiseMatchMaking(AllianceFeedItem item, string faction) => Utils.Fire(onMatchMaking, item, faction);
}

/// <summary>One member of the player's alliance.</summary>
public class AllianceMember : ServerObject
{
    public string? id;

    /// <summary>A name, optionally followed by a number sign and a tag.</summary>
    public string? name;

    /// <summary>"prv", "lt" or "cpt".</summary>
    public string? status;

    /// <summary>
    /// For callers that set the fields themselves, as AllianceJoinEvent.AddMember and
    /// AllianceDetailsEvent.Execute do.
    /// </summary>
    public AllianceMember()
    {
    }

    public AllianceMember(Dictionary<string, object?>? src) => Deserialize(src);

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        UpdateFromSource(src, "id", ref id);
        UpdateFromSource(src, "name", ref name);
        UpdateFromSource(src, "status", ref status);
    }

    /// <summary>
    /// Null and unknown texts become Private, the rank with the fewest rights. UserStatus filters
    /// unknown ranks out before it calls this.
    /// </summary>
    public static Alliance.Status GetStatusValue(string? status) => status switch
    {
        "lt" => Alliance.Status.Lieutenant,
        "cpt" => Alliance.Status.Captain,
        _ => Alliance.Status.Private,
    };
}

/// <summary>One open entry of the alliance feed: a join request, a card request or a team match.</summary>
public class AllianceFeedItem : ServerObject
{
    public string? id;
    public long time;

    /// <summary>The poster's member id.</summary>
    public string? mid;

    /// <summary>"request", "cardReq", "match_friendly" or "match_ally".</summary>
    public string? type;

    /// <summary>Progress: the cards received or the players in.</summary>
    public readonly ObservableProperty<int> val = new();

    /// <summary>Target: the cards asked for or the seats.</summary>
    public int max;

    /// <summary>The type's own fields; empty when the item came without "data".</summary>
    public Dictionary<string, object?> extraData = new(StringComparer.Ordinal);

    public AllianceFeedItem()
    {
    }

    public AllianceFeedItem(Dictionary<string, object?>? src) => Deserialize(src);

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        UpdateFromSource(src, "id", ref id);
        UpdateFromSource(src, "time", ref time);
        UpdateFromSource(src, "mid", ref mid);
        UpdateFromSource(src, "type", ref type);
        UpdateFromSource(src, "val", val);
        UpdateFromSource(src, "maxi", ref max);
        // Replaced when "data" is present. A value that is not a dictionary gives an empty one, so
        // readers need no null test.
        if (TryGetValue(src, "data", out var data))
            extraData = ToDictionary(data) ?? new Dictionary<string, object?>(StringComparer.Ordinal);
    }

    /// <summary>The members in the item's "players", or null.</summary>
    public Dictionary<string, object?>? Players => extraData.GetValueOrDefault("players") as Dictionary<string, object?>;

    /// <summary>
    /// Null when the key is missing and also when its value is not text; nothing is converted.
    /// </summary>
    public string? DataText(string key) => extraData.GetValueOrDefault(key) as string;
}

/// <summary>The progress of one perk of the alliance.</summary>
public class AlliancePerk : ServerObject
{
    public string? uid;
    public readonly ObservableProperty<int> cur = new();
    public int req;

    public AlliancePerk(Dictionary<string, object?>? src) => Deserialize(src);

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        UpdateFromSource(src, "uid", ref uid);
        UpdateFromSource(src, "cur", cur);
        UpdateFromSource(src, "req", ref req);
    }

    /// <summary>
    /// Reaching the requirement is enough: 40 of 40 is acquired. With a requirement of 0 a perk is
    /// acquired from the start.
    /// </summary>
    public bool IsAcquired => cur.Value >= req;
}

/// <summary>A perk by uid, looked up in the alliance and the static table each time it is asked.</summary>
public class AlliancePerkProxy
{
    public readonly string uid;

    private readonly IAllianceHost _parts;

    public AlliancePerkProxy(string uid, IAllianceHost parts)
    {
        this.uid = uid;
        _parts = parts;
    }

    /// <summary>
    /// Not cached, because a full state replaces the AlliancePerk objects; a kept reference would
    /// go on showing old progress. Null means that the alliance has no record for this uid.
    /// </summary>
    public AlliancePerk? Perk => _parts.Alliance?.FindPerk(uid);
    public bool IsAcquired => Perk?.IsAcquired ?? false;
    public PerkData? Data => _parts.Data?.perks?.GetValueOrDefault(uid);
    public int Current => Perk?.cur.Value ?? 0;
    /// <summary>
    /// Taken from the static table and not from the record's req, so a perk that has no record yet
    /// can still show its price.
    /// </summary>
    public int Requires => Data?.HonorRequirement ?? 0;

    /// <summary>A fraction (0.5 half way); 0 for a perk that requires nothing.</summary>
    public float ProgressPercent => Requires <= 0 ? 0f : Current / (float)Requires;

    public bool SeenByUser
    {
        // A missing key reads as 0, so a perk counts as unseen until it is marked.
        get => StoredSettings.Current.GetInt(SeenKey, 0) != 0;
        set => StoredSettings.Current.SetInt(SeenKey, value ? 1 : 0);
    }

    private string SeenKey => string.Format(CultureInfo.InvariantCulture, "{0}_SeenPerk_{1}", _parts.User?.id, uid);
}

/// <summary>One entry of the chat log: a logged event or a join request.</summary>
public class AllianceChatObject
{
    private AllianceEvent? _evt;

    public AllianceChatObject(AllianceEvent evt) => _evt = evt;

    public AllianceChatObject(AllianceFeedItem feedItem) => this.feedItem = feedItem;

    /// <summary>
    /// Set for a join request and null for a logged event. It is read-only, so an entry that starts
    /// as an event does not turn into a request.
    /// </summary>
    public readonly AllianceFeedItem? feedItem;

    public event Action? OnEventChanged;

    public AllianceEvent? evt
    {
        get => _evt;
        set
        {
            // Assigned before the notice, so a listener that reads evt gets the new event. The
            // constructor writes the field directly and raises nothing.
            _evt = value;
            Utils.Fire(OnEventChanged);
        }
    }
}
