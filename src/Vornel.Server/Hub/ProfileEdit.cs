using System.Text.Json.Nodes;
using Vornel.Protocol;
using Vornel.Server.Accounts;
using Vornel.Server.Content;
using Vornel.Server.Net;

namespace Vornel.Server.Hub;

/// <summary>
/// One request's changes to one profile, and the updates that tell the client about them. Rules change the stored
/// profile and name what they changed; <see cref="Events"/> then writes absolute values from the changed profile, in
/// the order the client reads them: faction updates, the user update, slots, statistics, cards, decks, then the
/// notices (unlocks, achievements, goals, rewards). The answering event of the request follows them.
/// </summary>
public sealed class ProfileEdit(HubData data, string accountId, JsonObject profile, long nowMs)
{
    private readonly List<string> _user = [];
    private readonly List<(string Uid, List<string>? Keys)> _factions = [];
    private readonly List<int> _slots = [];
    private readonly List<string> _cards = [];
    private readonly List<(string Faction, int Index)> _decks = [];
    private readonly List<JsonObject> _first = [];
    private readonly List<JsonObject> _stats = [];
    private readonly List<JsonObject> _afterStats = [];
    private readonly List<JsonObject> _notices = [];
    private int? _videoSlot;

    public HubData Data { get; } = data;
    public string AccountId { get; } = accountId;
    public JsonObject Profile { get; } = profile;
    public long Now { get; } = nowMs;

    /// <summary>The profile's part that only the server reads.</summary>
    public JsonObject Server => ProfileWire.ServerOnly(Profile);

    public bool IsVip => Json.AsBool(Profile["vip"]);

    /// <summary>The bonuses of the player's alliance (free boxes, strongbox), when the request read them.</summary>
    public JsonObject? AllianceBonus { get; set; }

    public int AllianceInt(string key) => AllianceBonus == null ? 0 : Json.Int32(AllianceBonus, key, 0);

    public double AllianceReal(string key) =>
        AllianceBonus?[key] is JsonValue v && v.TryGetValue<double>(out var d) ? d : 0;

    /// <summary>Free boxes that can wait at once: one, and more with the alliance's perk.</summary>
    public int FreeBoxCap => 1 + Math.Max(0, AllianceInt("fpStack"));

    /// <summary>Strongboxes that can wait at once.</summary>
    public int StrongboxCap => 1 + Math.Max(0, AllianceInt("sbStack"));

    // ---- reading and writing numbers ----

    public long Long(string key) => Json.AsLong(Profile[key]) ?? 0;

    public void Set(string key, JsonNode? value)
    {
        Profile[key] = value;
        User(key);
    }

    /// <summary>Adds to a currency or counter of the profile and names it changed.</summary>
    public void Add(string key, long amount)
    {
        if (amount == 0)
            return;
        Profile[key] = Long(key) + amount;
        User(key);
    }

    public long ServerLong(string key) => Json.AsLong(Server[key]) ?? 0;

    // ---- naming changes ----

    public void User(params string[] keys)
    {
        foreach (var k in keys)
            if (!_user.Contains(k))
                _user.Add(k);
    }

    /// <summary>Names keys of a faction as changed; no keys: the whole faction.</summary>
    public void Faction(string uid, params string[] keys)
    {
        var i = _factions.FindIndex(f => f.Uid == uid);
        if (i < 0)
        {
            _factions.Add((uid, keys.Length == 0 ? null : [.. keys]));
            return;
        }
        if (_factions[i].Keys is { } held)
        {
            if (keys.Length == 0)
                _factions[i] = (uid, null);
            else
                foreach (var k in keys.Where(k => !held.Contains(k)))
                    held.Add(k);
        }
    }

    public void Card(string uid)
    {
        if (!_cards.Contains(uid))
            _cards.Add(uid);
    }

    public void Slot(int index)
    {
        if (!_slots.Contains(index))
            _slots.Add(index);
    }

    /// <summary>The slot update of a rewarded video: it carries "isVideoAd", which opens the client's popup.</summary>
    public void VideoSlot(int index)
    {
        Slot(index);
        _videoSlot = index;
    }

    public void Deck(string faction, int index)
    {
        if (!_decks.Contains((faction, index)))
            _decks.Add((faction, index));
    }

    public void Stat(JsonObject statEvent) => _stats.Add(statEvent);

    /// <summary>An event sent right after the statistics, before the cards (the alliance's honor of a match).</summary>
    public void AfterStats(JsonObject e) => _afterStats.Add(e);

    /// <summary>An event sent after the updates (unlocks, achievements, goals, rewards).</summary>
    public void Notice(JsonObject e) => _notices.Add(e);

    /// <summary>An event sent before every update.</summary>
    public void First(JsonObject e) => _first.Add(e);

    /// <summary>The notices collected so far (unlocks, achievements, goals, rewards).</summary>
    public IReadOnlyList<JsonObject> Notices => _notices;

    public bool HasChanges =>
        _user.Count + _factions.Count + _slots.Count + _cards.Count + _decks.Count + _first.Count + _stats.Count +
        _afterStats.Count + _notices.Count > 0;

    /// <summary>The updates, in the client's order, from the profile as it stands now.</summary>
    public JsonArray Events()
    {
        var events = new JsonArray();
        foreach (var e in _first)
            events.Add(e);
        foreach (var (uid, keys) in _factions)
        {
            if (ProfileQueries.Faction(Profile, uid) is not { } faction)
                continue;
            JsonObject data;
            if (keys == null)
                data = (JsonObject)faction.DeepClone();
            else
            {
                data = new JsonObject { ["uid"] = uid };
                foreach (var k in keys)
                    data[k] = faction[k]?.DeepClone();
            }
            events.Add(Envelope.Event(Wire.Read<FactionUpdateEvent>(data)));
        }
        if (_user.Count > 0)
        {
            var user = new JsonObject();
            foreach (var k in _user)
                user[k] = ProfileWire.Value(Profile, k, Now);
            events.Add(Envelope.Event(new UserUpdateEvent(user)));
        }
        foreach (var index in _slots)
            if (Slots.Find(Profile, index) is { } slot)
            {
                var wire = Wire.Read<SlotUpdateEvent>(ProfileWire.Slot(slot, Now));
                events.Add(Envelope.Event(_videoSlot == index ? wire with { IsVideoAd = true } : wire));
            }
        foreach (var e in _stats)
            events.Add(e);
        foreach (var e in _afterStats)
            events.Add(e);
        foreach (var uid in _cards)
            if (ProfileQueries.Card(Profile, uid) is { } card)
                events.Add(Envelope.Event(Wire.Read<CardUpdateEvent>(card)));
        foreach (var (faction, index) in _decks)
            if (Decks.Find(Profile, faction, index) is { } deck)
            {
                events.Add(Envelope.Event(CardRequests.Snapshot(deck, faction, index)));
            }
        foreach (var e in _notices)
            events.Add(e);
        return events;
    }
}
