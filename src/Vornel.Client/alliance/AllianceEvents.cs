using System.Globalization;
using Vornel.Engine;

namespace Vornel;

// The alliance's server events: the incremental events that step the model (logged in the chat log unless
// temporary), the full state, the answers of the search and inspection requests, and the two refusals.

/// <summary>
/// Base of the incremental alliance events: the model logs, applies and announces the event, then the listeners
/// of its name run. A push that reaches the client before the sign-in's answer waits for the alliance to be
/// initialised, so that the full state of the answer does not undo it.
/// </summary>
public abstract class AllianceEvent : ServerEvent
{
    /// <summary>Screens that receive the event through the model's onEvent ignore it.</summary>
    public bool hidden;

    public Action? onChange;

    /// <summary>Applied but not logged in the chat log.</summary>
    public bool isTemp;

    /// <summary>Whether every step applies: false before "AllianceInitializedEvent" (events replayed for the log).</summary>
    protected static bool ModelInitialized => Game.Alliance?.initialized == true;

    public override void Execute()
    {
        if (Game.Alliance is { } alliance && this is not AllianceInitializedEvent && alliance.HoldIfEarly(this))
            return;
        Apply();
        Game.Alliance?.AddEvent(this);
        base.Execute();
    }

    /// <summary>The event's own steps, before the model's.</summary>
    protected virtual void Apply()
    {
    }
}

public class AllianceInitializedEvent : AllianceEvent
{
    protected override void Apply()
    {
        isTemp = hidden = true;
        if (Game.Alliance is { } alliance)
        {
            alliance.SignedIn();
            alliance.initialized = true;
        }
        Game.AllianceInitialized = true;
    }

    public override void Execute()
    {
        base.Execute();
        Game.Alliance?.RunHeld();
    }
}

/// <summary>An officer accepted a join request.</summary>
public class AllianceAcceptEvent : AllianceEvent
{
    public string? userId, memberName, officerName;

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        UpdateFromSource(src, "user", ref userId);
        UpdateFromSource(src, "name", ref memberName);
        UpdateFromSource(src, "by", ref officerName);
    }

    protected override void Apply() => AllianceJoinEvent.AddMember(userId, memberName);
}

/// <summary>A player joined an open alliance.</summary>
public class AllianceJoinEvent : AllianceEvent
{
    public string? userId, memberName;

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        UpdateFromSource(src, "user", ref userId);
        UpdateFromSource(src, "name", ref memberName);
    }

    protected override void Apply() => AddMember(userId, memberName);

    internal static void AddMember(string? userId, string? memberName)
    {
        if (Game.Alliance is { } alliance && ModelInitialized && userId != null && alliance.GetMemberById(userId) == null)
            alliance.members.Add(new AllianceMember { id = userId, name = memberName, status = "prv" });
    }
}

public class AllianceRefuseEvent : AllianceEvent
{
    public string? userId, memberName, officerName;

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        UpdateFromSource(src, "user", ref userId);
        UpdateFromSource(src, "name", ref memberName);
        UpdateFromSource(src, "by", ref officerName);
    }
}

public class AllianceLeaveEvent : AllianceEvent
{
    public string? userId, memberMame;

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        UpdateFromSource(src, "user", ref userId);
        UpdateFromSource(src, "name", ref memberMame);
    }

    protected override void Apply()
    {
        if (Game.Alliance is not { } alliance || !ModelInitialized)
            return;
        if (alliance.GetMemberById(userId) is { } member && member.status != "prv" && alliance.nOfficers.Value > 0)
            alliance.nOfficers.Value--;
        alliance.ClearUserFeedItem(userId);
    }
}

public class AllianceKickEvent : AllianceEvent
{
    public string? userId, memberName, officerName;

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        UpdateFromSource(src, "user", ref userId);
        UpdateFromSource(src, "name", ref memberName);
        UpdateFromSource(src, "by", ref officerName);
    }
}

/// <summary>A member's rank changed.</summary>
public class AllianceMemberUpdateEvent : AllianceEvent
{
    public string? id, memberMame, status, officerName, officerFaction;
    public long officerLeague;

    /// <summary>The member was the captain before this update.</summary>
    public bool IsExCaptain;

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        UpdateFromSource(src, "id", ref id);
        UpdateFromSource(src, "name", ref memberMame);
        UpdateFromSource(src, "status", ref status);
        UpdateFromSource(src, "by", ref officerName);
        UpdateFromSource(src, "officerFaction", ref officerFaction);
        UpdateFromSource(src, "officerLeague", ref officerLeague);
    }

    protected override void Apply()
    {
        if (Game.Alliance is not { } alliance || !ModelInitialized || alliance.GetMemberById(id) is not { } member)
            return;
        if (member.status == "cpt")
            IsExCaptain = true;
        else if (member.status == "lt" && status == "prv" && alliance.nOfficers.Value > 0)
            alliance.nOfficers.Value--;
        else if (member.status == "prv" && status == "lt")
            alliance.nOfficers.Value++;
        member.status = status;
        if (id == Game.User?.id)
            Game.Send(new AllianceUpdateContextStatus(status));
    }
}

/// <summary>A member funded a perk with honor or gold.</summary>
public class AlliancePerkUpdateEvent : AllianceEvent
{
    /// <summary>The wait after joining during which a completed perk prompts no popup.</summary>
    public const long PromptDelayMs = 5000;

    public string? userId, memberName, perk;
    public int cur, req, inc, honor;
    public bool isGold;

    /// <summary>Merged into the entry before it in the chat list.</summary>
    public bool alreadyAdded;

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        UpdateFromSource(src, "user", ref userId);
        UpdateFromSource(src, "name", ref memberName);
        UpdateFromSource(src, "perk", ref perk);
        UpdateFromSource(src, "cur", ref cur);
        UpdateFromSource(src, "req", ref req);
        UpdateFromSource(src, "inc", ref inc);
        UpdateFromSource(src, "honor", ref honor);
        UpdateFromSource(src, "isGold", ref isGold);
    }

    protected override void Apply()
    {
        // Replayed for the log only: an old progress must not overwrite the full state's.
        if (Game.Alliance is not { } alliance || !ModelInitialized || perk == null)
            return;
        if (alliance.FindPerk(perk) is { } record)
            record.cur.Value = cur;
        else
            alliance.perks.Add(new AlliancePerk(new Dictionary<string, object?> { ["uid"] = perk, ["cur"] = cur, ["req"] = req }));
        var key = string.Format(CultureInfo.InvariantCulture, "perk_prompt_{0}", perk);
        var sinceJoin = Utils.NowEpochMs - (Game.User?.LastAllianceJoin ?? 0);
        if (cur >= req && StoredSettings.Current.GetInt(key, 0) == 0 && sinceJoin >= PromptDelayMs)
        {
            Game.UpdatedPerks ??= new List<string>();
            if (!Game.UpdatedPerks.Contains(perk))
                Game.UpdatedPerks.Add(perk);
        }
        if (!isGold)
            alliance.honor.Value = honor;
    }
}

public class AllianceHonorEvent : AllianceEvent
{
    public int honor, tHonor;

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        UpdateFromSource(src, "honor", ref honor);
        UpdateFromSource(src, "tHonor", ref tHonor);
    }

    protected override void Apply()
    {
        isTemp = true;
        if (Game.Alliance is { } alliance)
        {
            alliance.honor.Value = honor;
            alliance.totalHonor.Value = tHonor;
        }
    }
}

public class AllianceBadgeEvent : AllianceEvent
{
    public int badge;

    public override void Deserialize(Dictionary<string, object?>? src) => UpdateFromSource(src, "badge", ref badge);

    protected override void Apply()
    {
        isTemp = true;
        if (Game.Alliance is { } alliance)
            alliance.badge.Value = badge;
    }
}

/// <summary>A chat line of a member.</summary>
public class AllianceChatEvent : AllianceEvent
{
    public string? userId, userName, text, faction;
    public long time, league, score, level;

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        UpdateFromSource(src, "id", ref userId);
        UpdateFromSource(src, "name", ref userName);
        UpdateFromSource(src, "time", ref time);
        UpdateFromSource(src, TextKey, ref text);
        UpdateFromSource(src, "faction", ref faction);
        UpdateFromSource(src, "league", ref league);
        UpdateFromSource(src, "score", ref score);
        UpdateFromSource(src, "level", ref level);
    }

    protected virtual string TextKey => "text";

    protected override void Apply()
    {
        if (Game.Alliance?.GetMemberById(userId) is { } member && member.name != userName)
            userName = member.name;
    }
}

/// <summary>A member shared a replay; <see cref="AllianceChatEvent.text"/> holds the match id.</summary>
public class AllianceChatReplayEvent : AllianceChatEvent
{
    protected override string TextKey => "matchId";
}

public class AllianceAddFeedItemEvent : AllianceEvent
{
    public Dictionary<string, object?>? raw;
    public AllianceFeedItem? item;

    public override void Deserialize(Dictionary<string, object?>? src) => UpdateFromSource(src, "item", ref raw);

    protected override void Apply()
    {
        isTemp = true;
        item = new AllianceFeedItem(raw);
    }
}

public class AllianceRemoveFeedItemEvent : AllianceEvent
{
    public string? id, userId;

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        UpdateFromSource(src, "id", ref id);
        UpdateFromSource(src, "mid", ref userId);
    }

    protected override void Apply() => isTemp = true;
}

public class AllianceUpdateFeedItemEvent : AllianceEvent
{
    public string? id;
    public Dictionary<string, object?>? update;

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        UpdateFromSource(src, "id", ref id);
        UpdateFromSource(src, "update", ref update);
    }

    protected override void Apply() => isTemp = true;
}

public class AlliancePlayersOnlineEvent : AllianceEvent
{
    public List<object?> membersOnline = new();

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        if (GetListFromSource(src, "members") is { } list)
            membersOnline = new List<object?>(list);
    }

    protected override void Apply()
    {
        isTemp = true;
        if (Game.Alliance is not { } alliance)
            return;
        var ids = new List<string>(membersOnline.Count);
        foreach (var m in membersOnline)
            if (m is string s)
                ids.Add(s);
        alliance.MembersOnline = ids;
    }
}

/// <summary>The alliance's full state; without data the player is in no alliance.</summary>
public class AllianceUpdateEvent : ServerEvent
{
    public Dictionary<string, object?>? data;

    public override void Deserialize(Dictionary<string, object?>? src) => data = src;

    public override void Execute()
    {
        if (Game.Alliance is { } alliance)
        {
            if (alliance.HoldIfEarly(this))
                return;
            if (data != null)
            {
                alliance.Deserialize(data);
                alliance.SortFeedItems();
            }
            else
                Game.ResetAlliance();
        }
        base.Execute();
    }
}

/// <summary>The answer of "AllianceSearch".</summary>
public class AllianceSearchEvent : ServerEvent
{
    public List<object?> alliances = new();

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        if (GetListFromSource(src, "a") is { } list)
            alliances = new List<object?>(list);
    }

    /// <summary>A fresh list of the rows; a row without a text "_id" or an integer "count" is skipped.</summary>
    public List<AllianceInfo> GetAlliancesInfos()
    {
        var infos = new List<AllianceInfo>(alliances.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var element in alliances)
            if (AllianceInfo.From(ToDictionary(element)) is { } info && seen.Add(info.id))
                infos.Add(info);
        return infos;
    }

    public class AllianceInfo : ListViewStreamer.Item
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
            if (row == null || row.GetValueOrDefault("_id") is not string id || id.Length == 0 ||
                row.GetValueOrDefault("count") is not (long or int))
                return null;
            var info = new AllianceInfo { id = id, membersCount = ToLong(row["count"]) };
            info.name = Text(row, "name");
            info.badge = Text(row, "badge");
            info.join = Text(row, "join");
            info.nPerks = Text(row, "nPerks");
            if (row.GetValueOrDefault("maxMbr") is long or int or double)
                info.maxMembers = ToInt(row["maxMbr"]);
            return info;
        }

        private static string Text(Dictionary<string, object?> row, string key) =>
            Convert.ToString(row.GetValueOrDefault(key), CultureInfo.InvariantCulture) ?? "";
    }
}

/// <summary>The answer of "AllianceGetDetails": another alliance's public view.</summary>
public class AllianceDetailsEvent : ServerEvent
{
    public string? message, join, allianceName, id;
    public int league, maxMembers, nPerks, badge;
    public Dictionary<string, object?>? members;
    public readonly List<AllianceMember> allianceMembers = new();

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        UpdateFromSource(src, "message", ref message);
        UpdateFromSource(src, "league", ref league);
        UpdateFromSource(src, "members", ref members);
        UpdateFromSource(src, "maxMbr", ref maxMembers);
        UpdateFromSource(src, "nPerks", ref nPerks);
        UpdateFromSource(src, "badge", ref badge);
        UpdateFromSource(src, "join", ref join);
        UpdateFromSource(src, "name", ref allianceName);
        UpdateFromSource(src, "_id", ref id);
    }

    public override void Execute()
    {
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
public class AllianceGetMembersEvent : ServerEvent
{
    public List<object?> rawMembers = new();
    public string? id;
    private readonly Dictionary<string, MemberInfo> _memberInfos = new(StringComparer.Ordinal);

    public readonly record struct MemberInfo(string id, string faction, int league, int score, int wins);

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        if (GetListFromSource(src, "m") is { } list)
            rawMembers = new List<object?>(list);
        UpdateFromSource(src, "id", ref id);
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
                string faction = ConstantsData.COLOR_BLUE;
                int league = 0, score = 0, wins = 0;
                if (row.TryGetValue("rankings", out var rankings))
                    User.GetBestFromRankings(ToDictionary(rankings), out faction, out score, out league, out wins);
                _memberInfos[memberId] = new MemberInfo(memberId, faction, league, score, wins);
            }
            return _memberInfos;
        }
    }
}

/// <summary>A refused alliance request (create, join).</summary>
public class AllianceErrorEvent : ServerEvent
{
    public bool nameTaken, invalidName, notEnoughGold, requestSpam, allianceFull, allianceClosed, allianceLevelHigher;

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        UpdateFromSource(src, "name_taken", ref nameTaken);
        UpdateFromSource(src, "invalid_name", ref invalidName);
        UpdateFromSource(src, "not_enough_gold", ref notEnoughGold);
        UpdateFromSource(src, "request_spam", ref requestSpam);
        UpdateFromSource(src, "alliance_full", ref allianceFull);
        UpdateFromSource(src, "alliance_closed", ref allianceClosed);
        UpdateFromSource(src, "alliance_level_higher", ref allianceLevelHigher);
    }
}

/// <summary>A refused donation.</summary>
public class AllianceFeedErrorEvent : ServerEvent
{
    public string? id;
    public bool cardRequest, memberMissing, donationLimit;

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        UpdateFromSource(src, "id", ref id);
        UpdateFromSource(src, "card_request_removed", ref cardRequest);
        UpdateFromSource(src, "member_missing", ref memberMissing);
        UpdateFromSource(src, "donation_limit", ref donationLimit);
    }

    public override void Execute()
    {
        var alliance = Game.Alliance;
        if (cardRequest)
        {
            PushRed("card_request_removed");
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

    private static void PushRed(string key) => Game.UI?.PushMessage(Game.Texts?.GetText(key) ?? key, false);
}
