/*
 * Turns the server's alliance messages into changes of the Alliance model. An incremental event
 * reads its record, and Execute then runs Apply, hands the event to Alliance.AddEvent and finally
 * calls the listeners, so flags such as isTemp have to be set in Apply. AllianceInitializedEvent
 * separates replay from live play: before it, steps that depend on ModelInitialized are skipped,
 * and after it the held pushes run. AllianceUpdateEvent replaces or resets the whole model, while
 * the search, detail and member answers keep their rows for listeners and leave the model alone.
 */
using System.Globalization;
using Vornel.Engine.Storage;

namespace Vornel.Client.Alliance;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Net;

// The alliance's server events: the incremental events that step the model (logged in the chat log unless
// temporary), the full state, the answers of the search and inspection requests, and the two refusals.

/// <summary>
/// Base of the incremental alliance events: the model logs, applies and announces the event, then the listeners
/// of its name run. A push that reaches the client before the sign-in's answer waits for the alliance to be
/// initialised, so that the full state of the answer does not undo it.
/// </summary>
public abstract class AllianceEvent : ServerEvent
{
    // A server event belongs to no screen and the dispatcher hands it nothing: the root's parts, which follow the game's.
    internal static IAllianceHost Parts => Alliance.Host;

    /// <summary>Screens that receive the event through the model's onEvent ignore it.</summary>
    public bool hidden;

    public Action? onChange;

    /// <summary>Applied but not logged in the chat log.</summary>
    public bool isTemp;

    /// <summary>Whether every step applies: false before "AllianceInitializedEvent" (events replayed for the log).</summary>
    protected static bool ModelInitialized => Parts.Alliance?.initialized == true;

    public override void Execute()
    {
        // A held event stops here with nothing applied or announced, and RunHeld executes it again
        // from the top. AllianceInitializedEvent is exempt because it ends the holding; if it were
        // held itself, nothing would release the rest.
        if (Parts.Alliance is { } alliance && this is not AllianceInitializedEvent && alliance.HoldIfEarly(this))
            return;
        // Comes before AddEvent for two reasons: AddEvent reads isTemp, which Apply may set, and
        // Apply can still see a member whom the model is about to remove.
        Apply();
        Parts.Alliance?.AddEvent(this);
        base.Execute();
    }

    /// <summary>The event's own steps, before the model's.</summary>
    protected virtual void Apply()
    {
    }
}

/// <summary>An incremental alliance event read through its record.</summary>
public abstract class AllianceEvent<T> : AllianceEvent, IRecordEvent where T : Vornel.Protocol.IHubEvent
{
    /// <summary>
    /// Follows the type argument. A class that inherits from a closed event but has its own record
    /// must override this together with Deserialize, as AllianceChatReplayEvent does.
    /// </summary>
    public virtual Type RecordType => typeof(T);

    public override void Deserialize(Dictionary<string, object?>? src) => Read(WireFields.Read<T>(src));

    protected abstract void Read(T data);
}

/// <summary>
/// Marks the point where the alliance is ready. It carries no data that is read here; its effect
/// lies in the flags it sets and in the pushes it releases.
/// </summary>
public class AllianceInitializedEvent : AllianceEvent<Protocol.AllianceInitializedEvent>
{
    protected override void Read(Protocol.AllianceInitializedEvent data)
    {
    }

    protected override void Apply()
    {
        // Neither logged nor shown: the chat log should hold what members did, and this is a step
        // of the sign-in.
        isTemp = hidden = true;
        if (Parts.Alliance is { } alliance)
        {
            // Both must be done before RunHeld. Without SignedIn the held events would be kept
            // again, and without the flag they would skip their changes.
            alliance.SignedIn();
            alliance.initialized = true;
        }
        // Also noted on the host, where Alliance.Deserialize reads it, so a model that gets its
        // full state afterwards counts as initialised.
        Parts.AllianceInitialized = true;
    }

    public override void Execute()
    {
        base.Execute();
        // Runs after the base call, so listeners of this event are served before the first held
        // push changes the model.
        Parts.Alliance?.RunHeld();
    }
}

/// <summary>An officer accepted a join request.</summary>
public class AllianceAcceptEvent : AllianceEvent<Protocol.AllianceAcceptEvent>
{
    public string? userId, memberName, officerName;

    protected override void Read(Protocol.AllianceAcceptEvent e) => (userId, memberName, officerName) = (e.User, e.Name, e.By);

    /// <summary>
    /// Ends the same way as a join: AddMember appends the player, and does nothing for one who is
    /// already listed.
    /// </summary>
    protected override void Apply() => AllianceJoinEvent.AddMember(userId, memberName);
}

/// <summary>A player joined an open alliance.</summary>
public class AllianceJoinEvent : AllianceEvent<Protocol.AllianceJoinEvent>
{
    public string? userId, memberName;

    protected override void Read(Protocol.AllianceJoinEvent e) => (userId, memberName) = (e.User, e.Name);

    protected override void Apply() => AddMember(userId, memberName);

    internal static void AddMember(string? userId, string? memberName)
    {
        // Replayed events are skipped because the full state already contains their result, and
        // the lookup keeps one entry per id. A new member starts as "prv".
        if (Parts.Alliance is { } alliance && ModelInitialized && userId != null && alliance.GetMemberById(userId) == null)
            alliance.members.Add(new AllianceMember { id = userId, name = memberName, status = "prv" });
    }
}

/// <summary>
/// Changes nothing in the model by itself: with no Apply of its own, it is logged and announced.
/// </summary>
public class AllianceRefuseEvent : AllianceEvent<Protocol.AllianceRefuseEvent>
{
    public string? userId, memberName, officerName;

    protected override void Read(Protocol.AllianceRefuseEvent e) => (userId, memberName, officerName) = (e.User, e.Name, e.By);
}

/// <summary>
/// Works in two steps: Apply corrects the officer count and the feed, then Alliance.HandleEvent
/// removes the member from the list.
/// </summary>
public class AllianceLeaveEvent : AllianceEvent<Protocol.AllianceLeaveEvent>
{
    public string? userId, memberMame;

    protected override void Read(Protocol.AllianceLeaveEvent e) => (userId, memberMame) = (e.User, e.Name);

    protected override void Apply()
    {
        if (Parts.Alliance is not { } alliance || !ModelInitialized)
            return;
        // The rank is read here because the entry is gone once the model has handled the event. A
        // rank other than "prv" lowers the count: with 3 officers, a leaving "lt" makes it 2.
        if (alliance.GetMemberById(userId) is { } member && member.status != "prv" && alliance.nOfficers.Value > 0)
            alliance.nOfficers.Value--;
        alliance.ClearUserFeedItem(userId);
    }
}

/// <summary>
/// Has no steps of its own; Alliance.HandleEvent removes the member, or clears the logged events
/// when the kicked player is the local one.
/// </summary>
public class AllianceKickEvent : AllianceEvent<Protocol.AllianceKickEvent>
{
    public string? userId, memberName, officerName;

    protected override void Read(Protocol.AllianceKickEvent e) => (userId, memberName, officerName) = (e.User, e.Name, e.By);
}

/// <summary>A member's rank changed.</summary>
public class AllianceMemberUpdateEvent : AllianceEvent<Protocol.AllianceMemberUpdateEvent>
{
    public string? id, memberMame, status, officerName, officerFaction;
    public long officerLeague;

    /// <summary>The member was the captain before this update.</summary>
    public bool IsExCaptain;

    protected override void Read(Protocol.AllianceMemberUpdateEvent e)
    {
        id = e.Id;
        memberMame = e.Name;
        status = e.Status;
        officerName = e.By;
        officerFaction = e.OfficerFaction;
        officerLeague = e.OfficerLeague ?? 0;
    }

    protected override void Apply()
    {
        // An id that is not in the members is ignored, so the count is not stepped for somebody
        // the list does not show.
        if (Parts.Alliance is not { } alliance || !ModelInitialized || alliance.GetMemberById(id) is not { } member)
            return;
        // Compares the old rank with the new one, so it must come before the assignment below.
        // "lt" to "prv" takes one off the count and "prv" to "lt" adds one. A former captain
        // leaves the count alone and is marked instead.
        if (member.status == "cpt")
            IsExCaptain = true;
        else if (member.status == "lt" && status == "prv" && alliance.nOfficers.Value > 0)
            alliance.nOfficers.Value--;
        else if (member.status == "prv" && status == "lt")
            alliance.nOfficers.Value++;
        member.status = status;
        // A change of the local player's own rank is also reported with
        // AllianceUpdateContextStatus; changes of others are not sent.
        if (id == Parts.User?.id)
            Parts.Send(new AllianceUpdateContextStatus(status));
    }
}

/// <summary>A member funded a perk with honor or gold.</summary>
public class AlliancePerkUpdateEvent : AllianceEvent<Protocol.AlliancePerkUpdateEvent>
{
    /// <summary>The wait after joining during which a completed perk prompts no popup.</summary>
    public const long PromptDelayMs = 5000;

    public string? userId, memberName, perk;
    public int cur, req, inc, honor;
    public bool isGold;

    /// <summary>Merged into the entry before it in the chat list.</summary>
    public bool alreadyAdded;

    protected override void Read(Protocol.AlliancePerkUpdateEvent e)
    {
        userId = e.User;
        memberName = e.Name;
        perk = e.Perk;
        cur = WireFields.Int(e.Cur);
        req = WireFields.Int(e.Req);
        inc = WireFields.Int(e.Inc);
        honor = WireFields.Int(e.Honor);
        isGold = e.IsGold ?? false;
    }

    protected override void Apply()
    {
        // Replayed for the log only: an old progress must not overwrite the full state's.
        if (Parts.Alliance is not { } alliance || !ModelInitialized || perk == null)
            return;
        // An existing record takes just the new progress and keeps its requirement. The first
        // funding of a perk has no record yet, so one is added with both numbers. Both ways change
        // the perks list's content, which can lead to a rebuild of the upgradable perks.
        if (alliance.FindPerk(perk) is { } record)
            record.cur.Value = cur;
        else
            alliance.perks.Add(new AlliancePerk(new Dictionary<string, object?> { ["uid"] = perk, ["cur"] = cur, ["req"] = req }));
        // Must keep the format used by Alliance.DeletePerksSettings, or the mark would survive a
        // change of alliance.
        var key = string.Format(CultureInfo.InvariantCulture, "perk_prompt_{0}", perk);
        // Example: 4000 ms after joining, a completed perk is not noted, since 4000 is below 5000.
        // Without a user the join time is 0, which lies far enough back to pass.
        var sinceJoin = Utils.NowEpochMs - (Parts.User?.LastAllianceJoin ?? 0);
        if (cur >= req && StoredSettings.Current.GetInt(key, 0) == 0 && sinceJoin >= PromptDelayMs)
        {
            Parts.NoteUpdatedPerk(perk);
        }
        // Funding with honor changes the alliance's honor, and the event carries the resulting
        // value. For gold that number is not applied.
        if (!isGold)
            alliance.honor.Value = honor;
    }
}

/// <summary>
/// Carries totals and not steps, so applying it twice gives the same result and it needs no test
/// for initialisation. It is temporary, so it leaves no line in the chat log.
/// </summary>
public class AllianceHonorEvent : AllianceEvent<Protocol.AllianceHonorEvent>
{
    public int honor, tHonor;

    protected override void Read(Protocol.AllianceHonorEvent e)
    {
        honor = WireFields.Int(e.Honor);
        tHonor = WireFields.Int(e.THonor);
    }

    protected override void Apply()
    {
        isTemp = true;
        if (Parts.Alliance is { } alliance)
        {
            alliance.honor.Value = honor;
            alliance.totalHonor.Value = tHonor;
        }
    }
}

/// <summary>
/// Replaces the badge with the one received, again without a chat-log entry.
/// </summary>
public class AllianceBadgeEvent : AllianceEvent<Protocol.AllianceBadgeEvent>
{
    public int badge;

    protected override void Read(Protocol.AllianceBadgeEvent e) => badge = WireFields.Int(e.Badge);

    protected override void Apply()
    {
        isTemp = true;
        if (Parts.Alliance is { } alliance)
            alliance.badge.Value = badge;
    }
}

/// <summary>A chat line of a member.</summary>
public class AllianceChatEvent : AllianceEvent<Protocol.AllianceChatEvent>
{
    public string? userId, userName, text, faction;
    public long time, league, score, level;

    protected override void Read(Protocol.AllianceChatEvent e) =>
        Line(e.Id, e.Name, e.Time, e.Text, e.Faction, e.League, e.Score, e.Level);

    /// <summary>
    /// Shared with AllianceChatReplayEvent, whose record is another type with similar fields.
    /// Numbers missing from the record become 0.
    /// </summary>
    protected void Line(string? id, string? name, long? at, string? line, string? fromFaction, long? inLeague, long? withScore, long? ofLevel)
    {
        userId = id;
        userName = name;
        time = at ?? 0;
        text = line;
        faction = fromFaction;
        league = inLeague ?? 0;
        score = withScore ?? 0;
        level = ofLevel ?? 0;
    }

    protected override void Apply()
    {
        // The name in the member list wins over the one sent with the line, so replayed lines
        // agree with the list. The sent name stays for an author who is no longer a member.
        if (Parts.Alliance?.GetMemberById(userId) is { } member && member.name != userName)
            userName = member.name;
    }
}

/// <summary>A member shared a replay; <see cref="AllianceChatEvent.text"/> holds the match id.</summary>
public class AllianceChatReplayEvent : AllianceChatEvent
{
    /// <summary>
    /// The base class is tied to the record of a plain chat line, so the type reported here and the
    /// one read in Deserialize both have to be replaced.
    /// </summary>
    public override Type RecordType => typeof(Protocol.AllianceChatReplayEvent);

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        var e = WireFields.Read<Protocol.AllianceChatReplayEvent>(src);
        Line(e.Id, e.Name, e.Time, e.MatchId, e.Faction, e.League, e.Score, e.Level);
    }
}

/// <summary>
/// Delivers one new feed item. Apply builds it, and Alliance.HandleEvent files it unless its id is
/// already open.
/// </summary>
public class AllianceAddFeedItemEvent : AllianceEvent<Protocol.AllianceAddFeedItemEvent>
{
    public Dictionary<string, object?>? raw;
    public AllianceFeedItem? item;

    protected override void Read(Protocol.AllianceAddFeedItemEvent e) => raw = WireFields.Dictionary(e.Item);

    protected override void Apply()
    {
        // The event itself is not logged. A join request still gets its line in the chat log,
        // because AddFeedItemByType adds one for the item.
        isTemp = true;
        item = new AllianceFeedItem(raw);
    }
}

/// <summary>
/// Names either an item or a member. Alliance.HandleEvent tries the item id first and uses the
/// member id when the item id is empty.
/// </summary>
public class AllianceRemoveFeedItemEvent : AllianceEvent<Protocol.AllianceRemoveFeedItemEvent>
{
    public string? id, userId;

    protected override void Read(Protocol.AllianceRemoveFeedItemEvent e) => (id, userId) = (e.Id, e.Mid);

    protected override void Apply() => isTemp = true;
}

/// <summary>
/// Carries the operators "$inc", "$set" and "$unset" unread; Alliance.HandleEvent finds the item by
/// id and interprets them.
/// </summary>
public class AllianceUpdateFeedItemEvent : AllianceEvent<Protocol.AllianceUpdateFeedItemEvent>
{
    public string? id;
    public Dictionary<string, object?>? update;

    protected override void Read(Protocol.AllianceUpdateFeedItemEvent e) => (id, update) = (e.Id, WireFields.Dictionary(e.Update));

    protected override void Apply() => isTemp = true;
}

/// <summary>
/// Replaces the list of members online as a whole, so someone missing from the new list counts as
/// offline.
/// </summary>
public class AlliancePlayersOnlineEvent : AllianceEvent<Protocol.AlliancePlayersOnlineEvent>
{
    public List<object?> membersOnline = new();

    protected override void Read(Protocol.AlliancePlayersOnlineEvent e)
    {
        if (WireFields.List(e.Members) is { } list)
            membersOnline = list;
    }

    protected override void Apply()
    {
        isTemp = true;
        if (Parts.Alliance is not { } alliance)
            return;
        // Entries that are not text are dropped, and the setter takes the count from what is left:
        // "a", 5 and "b" give two ids and a CountOnline of 2.
        var ids = new List<string>(membersOnline.Count);
        foreach (var m in membersOnline)
            if (m is string s)
                ids.Add(s);
        alliance.MembersOnline = ids;
    }
}

/// <summary>The alliance's full state; without data the player is in no alliance.</summary>
public class AllianceUpdateEvent : ServerEvent<Protocol.AllianceUpdateEvent>
{
    public Dictionary<string, object?>? data;

    protected override void Read(Protocol.AllianceUpdateEvent e) => data = WireFields.Dictionary(e.State);

    public override void Execute()
    {
        if (AllianceEvent.Parts.Alliance is { } alliance)
        {
            // This class does not derive from AllianceEvent, so it has to ask for the hold itself.
            // When held, it keeps its place among the other early pushes.
            if (alliance.HoldIfEarly(this))
                return;
            if (data != null)
            {
                // The order is fixed: Deserialize empties the typed lists and fills feed, and
                // SortFeedItems then files the items from there.
                alliance.Deserialize(data);
                alliance.SortFeedItems();
            }
            else
                alliance.Reset();
        }
        // Last, so that listeners find the new state, or the emptied one, already in place.
        base.Execute();
    }
}

/// <summary>The answer of "AllianceSearch".</summary>
public class AllianceSearchEvent : ServerEvent<Protocol.AllianceSearchEvent>
{
    public List<object?> alliances = new();

    protected override void Read(Protocol.AllianceSearchEvent e)
    {
        if (WireFields.List(e.A) is { } list)
            alliances = list;
    }

    /// <summary>A fresh list of the rows; a row without a text "_id" or an integer "count" is skipped.</summary>
    public List<AllianceInfo> GetAlliancesInfos()
    {
        var infos = new List<AllianceInfo>(alliances.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Rows that From refuses are left out. The set keeps the first row of a repeated id, so a
        // list on screen has one line per alliance.
        foreach (var element in alliances)
            if (AllianceInfo.From(ToDictionary(element)) is { } info && seen.Add(info.id))
                infos.Add(info);
        return infos;
    }

    public class AllianceInfo
    {
        public string name = "";
        public string id = "";
        public string badge = "";
        public long membersCount;
        public string join = "";
        public string nPerks = "";
        public int maxMembers;

        public static AllianceInfo? From(Dictionary<string, object?>? row)
        {
            // The id and the member count are the two fields a row cannot do without. A count sent
            // as text or as a fraction fails the test, and the row is refused.
            if (row == null || row.GetValueOrDefault("_id") is not string id || id.Length == 0 ||
                row.GetValueOrDefault("count") is not (long or int))
                return null;
            var info = new AllianceInfo { id = id, membersCount = ToLong(row["count"]) };
            info.name = Text(row, "name");
            info.badge = Text(row, "badge");
            info.join = Text(row, "join");
            info.nPerks = Text(row, "nPerks");
            // Optional: a missing value or one of another type leaves maxMembers at 0.
            if (row.GetValueOrDefault("maxMbr") is long or int or double)
                info.maxMembers = ToInt(row["maxMbr"]);
            return info;
        }

        /// <summary>
        /// Numbers become text too, so a badge of 7 reads "7". A missing key gives an empty text
        /// and not null.
        /// </summary>
        private static string Text(Dictionary<string, object?> row, string key) =>
            Convert.ToString(row.GetValueOrDefault(key), CultureInfo.InvariantCulture) ?? "";
    }
}

/// <summary>The answer of "AllianceGetDetails": another alliance's public view.</summary>
public class AllianceDetailsEvent : ServerEvent<Protocol.AllianceDetailsEvent>
{
    public string? message, join, allianceName, id;
    public int league, maxMembers, nPerks, badge;
    public Dictionary<string, object?>? members;
    public readonly List<AllianceMember> allianceMembers = new();

    protected override void Read(Protocol.AllianceDetailsEvent e)
    {
        message = e.Message;
        league = WireFields.Int(e.League);
        members = WireFields.Dictionary(e.Members);
        maxMembers = WireFields.Int(e.MaxMbr);
        nPerks = WireFields.Int(e.NPerks);
        badge = WireFields.Int(e.Badge);
        join = e.Join;
        allianceName = e.Name;
        id = e.Id;
    }

    public override void Execute()
    {
        // The rows are built before the base call, so listeners find allianceMembers filled. The
        // keys of the dictionary are not used; each id comes from the row itself, and a missing
        // field becomes an empty text.
        if (members != null)
            foreach (var value in members.Values)
            {
                var row = ToDictionary(value);
                allianceMembers.Add(new AllianceMember
                {
                    id = Convert.ToString(row?.GetValueOrDefault("id"), CultureInfo.InvariantCulture) ?? "",
                    name = Convert.ToString(row?.GetValueOrDefault("name"), CultureInfo.InvariantCulture) ?? "",
                    status = Convert.ToString(row?.GetValueOrDefault("status"), CultureInfo.InvariantCulture) ?? "",
                });
            }
        base.Execute();
    }
}

/// <summary>The answer of "AllianceGetMembers": the members' best faction standings.</summary>
public class AllianceGetMembersEvent : ServerEvent<Protocol.AllianceGetMembersEvent>
{
    public List<object?> rawMembers = new();
    public string? id;
    /// <summary>
    /// The rows worked out by memberInfos. Being empty means not built yet, so an answer without
    /// usable rows is simply gone through again on the next read.
    /// </summary>
    private readonly Dictionary<string, MemberInfo> _memberInfos = new(StringComparer.Ordinal);

    public readonly record struct MemberInfo(string id, string faction, int league, int score, int wins);

    protected override void Read(Protocol.AllianceGetMembersEvent e)
    {
        if (WireFields.List(e.M) is { } list)
            rawMembers = list;
        id = e.Id;
    }

    /// <summary>By member id, built on first read; a row without a text "_id" is skipped, a repeated id replaces.</summary>
    public Dictionary<string, MemberInfo> memberInfos
    {
        get
        {
            if (_memberInfos.Count > 0)
                return _memberInfos;
            foreach (var element in rawMembers)
            {
                if (ToDictionary(element) is not { } row || row.GetValueOrDefault("_id") is not string memberId)
                    continue;
                // Defaults for a member without "rankings": the blue faction with zero league,
                // score and wins. Otherwise GetBestFromRankings overwrites all four.
                string faction = ConstantsData.COLOR_BLUE;
                int league = 0, score = 0, wins = 0;
                if (row.TryGetValue("rankings", out var rankings))
                    GetUserDetailsEvent.GetBestFromRankings(ToDictionary(rankings), out faction, out score, out league, out wins);
                _memberInfos[memberId] = new MemberInfo(memberId, faction, league, score, wins);
            }
            return _memberInfos;
        }
    }
}

/// <summary>A refused alliance request (create, join).</summary>
public class AllianceErrorEvent : ServerEvent<Protocol.AllianceErrorEvent>
{
    /// <summary>
    /// A flag missing from the record counts as false. Nothing here changes the model; listeners
    /// read the flags to tell the player why the request was refused.
    /// </summary>
    public bool nameTaken, invalidName, notEnoughGold, requestSpam, allianceFull, allianceClosed, allianceLevelHigher;

    protected override void Read(Protocol.AllianceErrorEvent e)
    {
        nameTaken = e.NameTaken ?? false;
        invalidName = e.InvalidName ?? false;
        notEnoughGold = e.NotEnoughGold ?? false;
        requestSpam = e.RequestSpam ?? false;
        allianceFull = e.AllianceFull ?? false;
        allianceClosed = e.AllianceClosed ?? false;
        allianceLevelHigher = e.AllianceLevelHigher ?? false;
    }
}

/// <summary>A refused donation.</summary>
public class AllianceFeedErrorEvent : ServerEvent<Protocol.AllianceFeedErrorEvent>
{
    /// <summary>
    /// Its meaning depends on the flag: a feed item's id when the card request is gone, a member's
    /// id when the member is missing. Execute passes it to a different method in each case.
    /// </summary>
    public string? id;
    public bool cardRequest, memberMissing, donationLimit;

    protected override void Read(Protocol.AllianceFeedErrorEvent e)
    {
        id = e.Id;
        cardRequest = e.CardRequestRemoved ?? false;
        memberMissing = e.MemberMissing ?? false;
        donationLimit = e.DonationLimit ?? false;
    }

    public override void Execute()
    {
        var alliance = AllianceEvent.Parts.Alliance;
        // The two removals exclude each other, and a removed card request is looked at first. The
        // donation limit is tested apart from them, so its message can follow either one.
        if (cardRequest)
        {
            PushRed("card_request_removed");
            // The item can be gone from the feed already; then the message is shown and nothing is
            // removed.
            if (alliance?.GetFeedItemById(id) is { } item)
                alliance.RemoveFeedItem(item);
        }
        else if (memberMissing)
        {
            PushRed("member_missing");
            alliance?.ClearUserFeedItem(id);
        }
        if (donationLimit)
            PushRed("donation_limit");
        base.Execute();
    }

    private static void PushRed(string key) => AllianceEvent.Parts.PushMessage(AllianceEvent.Parts.Text(key), false);
}
