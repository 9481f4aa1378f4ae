using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Vornel.Protocol;
using Vornel.Server.Accounts;
using Vornel.Server.Content;
using Vornel.Server.Net;
using Vornel.Server.Storage;

namespace Vornel.Server.Hub;

/// <summary>Alliance ranks as the wire names them.</summary>
public static class Ranks
{
    public const string Private = "prv";
    public const string Lieutenant = "lt";
    public const string Captain = "cpt";

    public static bool IsOfficer(string? status) => status is Lieutenant or Captain;
}

/// <summary>
/// One alliance inside a unit of work: its stored state (settings, honor, perk progress, open feed items, recent
/// chat) and its members. The full state the client keeps is computed from these and the perks table, never
/// stored: the bonuses are the defaults plus the data of every acquired perk.
/// </summary>
public sealed class AllianceEdit
{
    public const int ChatKept = 50;
    public static readonly string[] JoinModes = ["open", "request", "closed"];

    /// <summary>Bonus keys of the full state and their defaults' constants (none: 0).</summary>
    private static readonly (string Key, string? Default)[] BonusKeys =
    [
        ("maxHonor", null), ("commons", null), ("rares", null), ("epics", null), ("comGold", null), ("rarGold", null),
        ("epcGold", null), ("maxOff", "alliance_perk_default_maxOff"), ("winGold", null), ("winHonor", null),
        ("winHonorSolo", null), ("freeGold", null), ("fpStack", null), ("sbStack", null), ("sbBonus", null),
        ("maxMbr", "alliance_perk_default_maxMbr"), ("reqCd", null),
    ];

    private static readonly HashSet<string> RealBonuses = ["sbBonus", "reqCd"];

    private List<AllianceMemberRow>? _members;

    public AllianceEdit(HubData data, StoreTransaction tx, string id, JsonObject state, long nowMs)
    {
        Data = data;
        Tx = tx;
        Id = id;
        State = state;
        Now = nowMs;
        SeasonTurn();
    }

    public HubData Data { get; }
    public StoreTransaction Tx { get; }
    public string Id { get; }
    public JsonObject State { get; }
    public long Now { get; }

    /// <summary>The alliance of an account, or null when it has none.</summary>
    public static AllianceEdit? OfAccount(HubData data, StoreTransaction tx, string accountId, long nowMs)
    {
        if (tx.Membership(accountId, out var allianceId) == null || tx.Alliance(allianceId!) is not { } state)
            return null;
        return new AllianceEdit(data, tx, allianceId!, state, nowMs);
    }

    public static AllianceEdit? Load(HubData data, StoreTransaction tx, string allianceId, long nowMs) =>
        tx.Alliance(allianceId) is { } state ? new AllianceEdit(data, tx, allianceId, state, nowMs) : null;

    public static JsonObject NewState(string id, string name, int badge, string message, string join, int league) => new()
    {
        ["id"] = id, ["name"] = name, ["badge"] = badge, ["message"] = message, ["join"] = join, ["league"] = league,
        ["honor"] = 0, ["tHonor"] = 0, ["sHonor"] = 0, ["lsHonor"] = 0, ["nPerks"] = 0, ["perks"] = new JsonObject(),
        ["feed"] = new JsonArray(), ["chat"] = new JsonArray(),
    };

    public static string NewId(string prefix) => prefix + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));

    public string Name => Json.AsString(State["name"]) ?? "";
    public int Int(string key) => Json.Int32(State, key, 0);
    public long Long(string key) => Json.AsLong(State[key]) ?? 0;

    // ---- members ----

    /// <summary>The members, the longest-serving first, as stored now.</summary>
    public List<AllianceMemberRow> Members => _members ??= Tx.Members(Id);

    public IEnumerable<string> MemberIds => Members.Select(m => m.AccountId);

    public AllianceMemberRow? Member(string accountId) => Members.FirstOrDefault(m => m.AccountId == accountId);

    public int Officers => Members.Count(m => Ranks.IsOfficer(m.Status));

    public void SetMember(string accountId, string status, long joinedMs)
    {
        Tx.SetMember(accountId, Id, status, joinedMs);
        _members = null;
    }

    public void RemoveMember(string accountId)
    {
        Tx.RemoveMember(accountId);
        _members = null;
    }

    // ---- perks and bonuses ----

    public JsonObject PerkProgress => State["perks"] as JsonObject ?? (JsonObject)(State["perks"] = new JsonObject());

    public int PerkCur(string uid) => Json.Int32(PerkProgress, uid, 0);

    public static int PerkReq(JsonObject perk) => Json.Int32(perk, "honor", 0);

    public bool Acquired(string uid) => Data.Perk(uid) is { } perk && PerkCur(uid) >= PerkReq(perk) && PerkReq(perk) > 0;

    private IEnumerable<JsonObject> AcquiredPerks()
    {
        foreach (var (uid, _) in PerkProgress)
            if (Acquired(uid) && Data.Perk(uid) is { } perk)
                yield return perk;
    }

    /// <summary>The bonus values: the defaults plus the data of every acquired perk.</summary>
    public JsonObject Bonuses()
    {
        var sums = new Dictionary<string, double>();
        foreach (var (key, constant) in BonusKeys)
            sums[key] = constant == null ? 0 : Data.Const(constant, 0);
        foreach (var perk in AcquiredPerks())
            foreach (var (key, value) in perk["data"] as JsonObject ?? [])
                if (sums.ContainsKey(key) && value is JsonValue v && v.TryGetValue<double>(out var d))
                    sums[key] += d;
        sums["maxMbr"] = Math.Min(sums["maxMbr"], Data.Const("alliance_max_members", int.MaxValue));
        var bonuses = new JsonObject();
        foreach (var (key, _) in BonusKeys)
            bonuses[key] = RealBonuses.Contains(key) ? Math.Round(sums[key], 6) : (int)Math.Round(sums[key]);
        return bonuses;
    }

    public int Bonus(string key) => Json.Int32(Bonuses(), key, 0);

    public double RealBonus(string key) =>
        Bonuses()[key] is JsonValue v && v.TryGetValue<double>(out var d) ? d : 0;

    /// <summary>The emblems the alliance may choose: the default list and those of acquired perks.</summary>
    public List<int> Badges()
    {
        var badges = (Data.Text("alliance_perk_default_badges") ?? "").Split(',', StringSplitOptions.TrimEntries)
            .Select(b => int.TryParse(b, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : -1)
            .Where(n => n >= 0).ToList();
        if (badges.Count == 0 && Json.AsLong(Data.Content.Constants["alliance_perk_default_badges"]) is { } single)
            badges.Add((int)single);
        foreach (var perk in AcquiredPerks())
            foreach (var b in (perk["data"] as JsonObject)?["badges"] as JsonArray ?? [])
                if (Json.AsLong(b) is { } n && !badges.Contains((int)n))
                    badges.Add((int)n);
        return badges;
    }

    public void RecountPerks() => State["nPerks"] = AcquiredPerks().Count();

    // ---- honor and seasons ----

    /// <summary>The season's honor moves to the last season's when a season has ended since it was earned.</summary>
    private void SeasonTurn()
    {
        var season = Timers.SeasonIndex(Now);
        var held = Json.AsLong(State["season"]);
        if (held == season)
            return;
        if (held != null)
        {
            State["lsHonor"] = held == season - 1 ? Long("sHonor") : 0;
            State["sHonor"] = 0;
        }
        State["season"] = season;
    }

    /// <summary>Honor won: the alliance's spendable honor up to its cap; the totals count all of it.</summary>
    public void GainHonor(long gain)
    {
        if (gain <= 0)
            return;
        State["honor"] = Math.Min(Long("honor") + gain, Math.Max(Long("honor"), Bonus("maxHonor")));
        State["tHonor"] = Long("tHonor") + gain;
        State["sHonor"] = Long("sHonor") + gain;
    }

    public JsonObject HonorEvent() => Envelope.Event(new AllianceHonorEvent(Honor: Int("honor"), THonor: Int("tHonor")));

    // ---- feed ----

    public JsonArray Feed => State["feed"] as JsonArray ?? (JsonArray)(State["feed"] = new JsonArray());

    public JsonObject? FeedItem(string? id) =>
        id == null ? null : Feed.OfType<JsonObject>().FirstOrDefault(i => Json.AsString(i["id"]) == id);

    public JsonObject AddFeedItem(string type, string mid, int val, int maxi, JsonObject data)
    {
        var item = new JsonObject
        {
            ["id"] = NewId("f-"), ["time"] = Now, ["mid"] = mid, ["type"] = type, ["val"] = val, ["maxi"] = maxi,
            ["data"] = data,
        };
        Feed.Add(item);
        return item;
    }

    public bool RemoveFeedItem(string id)
    {
        var item = FeedItem(id);
        return item != null && Feed.Remove(item);
    }

    /// <summary>A feed item as members see it: the server's own bookkeeping left out.</summary>
    public static JsonObject WireItem(JsonObject item)
    {
        var wire = (JsonObject)item.DeepClone();
        wire.Remove("server");
        return wire;
    }

    // ---- what the client is sent ----

    public static JsonObject MemberWire(AllianceMemberRow m) => new() { ["id"] = m.AccountId, ["name"] = m.Name, ["status"] = m.Status };

    /// <summary>The full state of the alliance as the client keeps it.</summary>
    public JsonObject FullState()
    {
        var full = new JsonObject
        {
            ["id"] = Id, ["name"] = Name, ["badge"] = Int("badge"), ["honor"] = Int("honor"), ["tHonor"] = Int("tHonor"),
            ["message"] = Json.AsString(State["message"]) ?? "", ["join"] = Json.AsString(State["join"]) ?? "open",
            ["league"] = Math.Max(1, Int("league")), ["count"] = Members.Count, ["nOff"] = Officers,
            ["nPerks"] = AcquiredPerks().Count(),
        };
        foreach (var (key, value) in Bonuses())
            full[key] = value?.DeepClone();
        full["feed"] = new JsonArray(Feed.OfType<JsonObject>().Select(i => (JsonNode)WireItem(i)).ToArray());
        full["members"] = new JsonArray(Members.Select(m => (JsonNode)MemberWire(m)).ToArray());
        var perks = new JsonArray();
        foreach (var (uid, cur) in PerkProgress)
            if (Data.Perk(uid) is { } perk)
                perks.Add(new JsonObject { ["uid"] = uid, ["cur"] = Json.AsLong(cur) ?? 0, ["req"] = PerkReq(perk) });
        full["perks"] = perks;
        full["badges"] = new JsonArray(Badges().Select(b => (JsonNode)b.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray());
        return full;
    }

    public JsonObject UpdateEvent() => Envelope.Event(new AllianceUpdateEvent(FullState()));

    /// <summary>"AllianceUpdateEvent" without data: the player is in no alliance.</summary>
    public static JsonObject NoAlliance() => Envelope.Event<AllianceUpdateEvent>();

    /// <summary>A player's standing shown beside chat lines: the best playable faction, its league and score.</summary>
    public static (string Faction, int League, int Score, int Level) Standing(JsonObject? profile)
    {
        if (profile == null)
            return ("blue", 1, 0, 1);
        JsonObject? best = null;
        foreach (var f in ProfileQueries.Factions(profile).Where(ProfileQueries.IsPlayable))
            if (best == null || ProfileQueries.Int(f, "score") > ProfileQueries.Int(best, "score"))
                best = f;
        return (best == null ? "blue" : Json.AsString(best["uid"]) ?? "blue", best == null ? 1 : ProfileQueries.Int(best, "league", 1),
            best == null ? 0 : ProfileQueries.Int(best, "score"), ProfileQueries.Level(profile));
    }

    /// <summary>The highest league the player has reached in any faction.</summary>
    public static int BestLeague(JsonObject profile) =>
        ProfileQueries.Factions(profile).Select(f => ProfileQueries.Int(f, "league", 1)).DefaultIfEmpty(1).Max();
}
