using System.Text.Json.Nodes;
using Vornel.Server.Accounts;
using Vornel.Server.Content;

namespace Vornel.Server.Hub;

/// <summary>The timed slots of a stored profile: index 1..4 at positions 0..3, the VIP slot 5 at position 4.</summary>
public static class Slots
{
    public const int VipSlot = 5;

    public static IEnumerable<JsonObject> All(JsonObject profile) =>
        (profile["slots"] as JsonArray)?.OfType<JsonObject>() ?? [];

    public static JsonObject? Find(JsonObject profile, int index) =>
        All(profile).FirstOrDefault(s => Json.Int32(s, "index", -1) == index);

    /// <summary>Usable: the VIP slot for a VIP player, any other slot when not locked.</summary>
    public static bool IsUsable(JsonObject slot, bool vip) =>
        Json.Int32(slot, "index", 0) == VipSlot ? vip : !Json.AsBool(slot["locked"]);

    public static bool IsEmpty(JsonObject slot) => Json.AsString(slot["type"]) == null;

    /// <summary>The first usable empty slot, in slot order.</summary>
    public static JsonObject? FirstFree(JsonObject profile, bool vip) =>
        All(profile).Where(s => IsUsable(s, vip) && IsEmpty(s)).OrderBy(s => Json.Int32(s, "index", 0)).FirstOrDefault();

    public static void Start(JsonObject slot, string type, string content, long completesAtMs)
    {
        slot["type"] = type;
        slot["content"] = content;
        slot["completesAt"] = completesAtMs;
        slot["secondsCompletesAt"] = completesAtMs;
        slot["videoAds"] = 0;
    }

    public static void Empty(JsonObject slot)
    {
        slot["type"] = null;
        slot["content"] = null;
        slot["completesAt"] = 0;
        slot["secondsCompletesAt"] = 0;
        slot["videoAds"] = 0;
    }

    public static long CompletesAt(JsonObject slot) => Json.AsLong(slot["completesAt"]) ?? 0;

    public static bool IsDue(JsonObject slot, long nowMs) => CompletesAt(slot) is > 0 and var at && at <= nowMs;

    /// <summary>Gems that finish a running job now: the remaining minutes times the constant, rounded half to
    /// even, at least 1.</summary>
    public static int FinishCost(HubData data, JsonObject slot, long nowMs)
    {
        var minutes = Math.Max(0, CompletesAt(slot) - nowMs) / 60_000.0;
        var rounded = Math.Round(minutes * data.Real("slot_gems_per_minute", 0.1), MidpointRounding.ToEven);
        return (int)Math.Max(1, Math.Min(int.MaxValue, rounded));
    }

    /// <summary>The whole length of a slot's job in seconds: the next level's upgrade duration, or the box's
    /// unlock hours.</summary>
    public static long DurationSeconds(HubData data, JsonObject profile, JsonObject slot)
    {
        var content = Json.AsString(slot["content"]);
        switch (Json.AsString(slot["type"]))
        {
            case "upgrade" when ProfileQueries.Card(profile, content ?? "") is { } owned && data.Card(content) is { } card:
                return Json.AsLong(data.Upgrade(card, Json.Int32(owned, "level", 1) + 1)?["duration"]) ?? 0;
            case "box" when data.Pack(content) is { } pack:
                return (Json.AsLong(pack["unlock"]) ?? 0) * 3600;
            default:
                return 0;
        }
    }
}

/// <summary>The decks of a stored profile's factions.</summary>
public static class Decks
{
    public static JsonObject? Find(JsonObject profile, string faction, int index) =>
        (ProfileQueries.Faction(profile, faction)?["decks"] as JsonArray)?.OfType<JsonObject>()
        .FirstOrDefault(d => Json.Int32(d, "index", -1) == index);
}

/// <summary>Owned cards of a stored profile.</summary>
public static class Cards
{
    /// <summary>A card the player may play and find: owned and playable, or without an unlock condition, of a
    /// faction the player has unlocked.</summary>
    public static bool IsUnlocked(JsonObject profile, string uid, JsonObject card)
    {
        if (!ProfileQueries.IsPlayable(ProfileQueries.Faction(profile, Json.AsString(card["faction"]) ?? "")))
            return false;
        if (ProfileQueries.Card(profile, uid) is { } owned)
            return Json.AsBool(owned["isPly"]);
        return NewPlayerProfile.IsUnlockedFromStart(card);
    }

    public static int Level(JsonObject owned) => Json.Int32(owned, "level", 1);
    public static int Count(JsonObject owned) => Json.Int32(owned, "count", 0);

    /// <summary>Sets the requirement of the next level from the table (null at the top level).</summary>
    public static void SetRequirement(HubData data, JsonObject owned)
    {
        var uid = Json.AsString(owned["uid"]) ?? "";
        var card = data.Card(uid);
        var level = Level(owned);
        owned["upgrade"] = card != null && level < data.MaxLevel(card) && data.Upgrade(card, level + 1) is { } next
            ? new JsonObject { [uid] = Json.AsLong(next["count"]) ?? 0 }
            : null;
    }

    /// <summary>Whether the owned copies meet every entry of the next level's requirement.</summary>
    public static bool RequirementMet(JsonObject profile, JsonObject owned)
    {
        if (owned["upgrade"] is not JsonObject req || req.Count == 0)
            return false;
        foreach (var (uid, n) in req)
            if ((ProfileQueries.Card(profile, uid) is { } c ? Count(c) : 0) < (Json.AsLong(n) ?? 0))
                return false;
        return true;
    }

    /// <summary>Share of the requirement the owned copies cover, 0..1.</summary>
    public static double RequirementProgress(JsonObject profile, JsonObject owned)
    {
        if (owned["upgrade"] is not JsonObject req)
            return 0;
        long required = 0, held = 0;
        foreach (var (uid, node) in req)
        {
            var r = Json.AsLong(node) ?? 0;
            required += r;
            held += Math.Min(r, ProfileQueries.Card(profile, uid) is { } c ? Count(c) : 0);
        }
        return required > 0 ? (double)held / required : 0;
    }

    /// <summary>Gems that buy the missing copies of the requirement.</summary>
    public static long MissingCost(HubData data, JsonObject profile, JsonObject owned)
    {
        long total = 0;
        if (owned["upgrade"] is not JsonObject req)
            return 0;
        foreach (var (uid, node) in req)
        {
            var r = Json.AsLong(node) ?? 0;
            var have = ProfileQueries.Card(profile, uid) is { } c ? Count(c) : 0;
            var missing = Math.Max(0, r - have);
            var rarity = GameContent.RarityName(HubData.Rarity(data.Card(uid)));
            total += missing * data.Const("forcedupgrade_cost_" + rarity, 0);
        }
        return total;
    }

    /// <summary>Takes the copies of the requirement (all held copies, at most the required number of each).</summary>
    public static void ConsumeRequirement(ProfileEdit edit, JsonObject owned)
    {
        if (owned["upgrade"] is not JsonObject req)
            return;
        foreach (var (uid, node) in req.ToList())
            if (ProfileQueries.Card(edit.Profile, uid) is { } c)
            {
                c["count"] = Math.Max(0, Count(c) - (Json.AsLong(node) ?? 0));
                edit.Card(uid);
            }
    }
}

/// <summary>The profile's one-time markers: flag n is bit n mod 32 of word "flag{n / 32 + 1}", n in 0..254.</summary>
public static class Flags
{
    public const int Max = 254;

    public static bool Has(JsonObject profile, int n)
    {
        if (n is < 0 or > Max)
            return false;
        var word = Json.AsLong((profile["flags"] as JsonObject)?[$"flag{n / 32 + 1}"]) ?? 0;
        return (word & (1L << (n % 32))) != 0;
    }

    /// <summary>Sets a flag; false when it was set already or the number is out of range.</summary>
    public static bool Set(JsonObject profile, int n)
    {
        if (n is < 0 or > Max || Has(profile, n))
            return false;
        if (profile["flags"] is not JsonObject flags)
            profile["flags"] = flags = new JsonObject();
        var key = $"flag{n / 32 + 1}";
        flags[key] = (Json.AsLong(flags[key]) ?? 0) | (1L << (n % 32));
        return true;
    }
}
