using System.Text.Json.Nodes;
using Vornel.Server.Content;

namespace Vornel.Server.Accounts;

/// <summary>The stored profile keeps every timer as an absolute time (epoch ms, 0 = none); the client reads those
/// keys as seconds from now. This turns a stored profile, or a part of one, into what is sent.</summary>
public static class ProfileWire
{
    public static readonly string[] TopLevelSeconds =
    [
        "vipRenewSeconds", "freeNextSeconds", "goalNextSeconds", "dailyGoldNextSeconds", "dailyGemsNextSeconds",
        "rewardNextSeconds", "donateNextSeconds", "creqNext", "boxNextExpireIn", "missionLiveNextIn",
    ];

    /// <summary>Key of the stored profile's part that only the server reads; never sent.</summary>
    public const string ServerOnlyKey = "_server";

    public static JsonObject ServerOnly(JsonObject stored)
    {
        if (stored[ServerOnlyKey] is JsonObject o)
            return o;
        var created = new JsonObject();
        stored[ServerOnlyKey] = created;
        return created;
    }

    public static JsonObject ToWire(JsonObject stored, long nowMs)
    {
        var wire = (JsonObject)stored.DeepClone();
        wire.Remove(ServerOnlyKey);
        foreach (var key in TopLevelSeconds)
            Convert(wire, key, nowMs);
        ConvertNested(wire, nowMs);
        return wire;
    }

    private static void ConvertNested(JsonObject wire, long nowMs)
    {
        if (wire["shop"] is JsonObject shop)
        {
            Convert(shop, "secondsEndsIn", nowMs);
            if (shop["features"] is JsonArray features)
                foreach (var f in features.OfType<JsonObject>())
                    Convert(f, "secondsExpireAt", nowMs);
        }
        if (wire["dailygoals"] is JsonObject goals)
            Convert(goals, "secondsEndsIn", nowMs);
        if (wire["slots"] is JsonArray slots)
            foreach (var s in slots.OfType<JsonObject>())
                Convert(s, "secondsCompletesAt", nowMs);
        if (wire["challenge"] is JsonObject challenge)
        {
            Convert(challenge, "beginsAt", nowMs);
            Convert(challenge, "endsAt", nowMs);
        }
        if (wire["liveEvents"] is JsonObject events)
            foreach (var (_, e) in events)
                if (e is JsonObject window)
                {
                    Convert(window, "beginsAt", nowMs);
                    Convert(window, "endsAt", nowMs);
                }
    }

    /// <summary>One top-level key of a stored profile as it is sent: its timers in seconds from now.</summary>
    public static JsonNode? Value(JsonObject stored, string key, long nowMs)
    {
        var value = stored[key]?.DeepClone();
        if (TopLevelSeconds.Contains(key))
            return value is JsonValue && Json.AsLong(value) is { } at ? SecondsFromNow(at, nowMs) : value;
        var holder = new JsonObject { [key] = value };
        ConvertNested(holder, nowMs);
        return holder[key]?.DeepClone();
    }

    /// <summary>One slot as it is sent.</summary>
    public static JsonObject Slot(JsonObject stored, long nowMs)
    {
        var wire = (JsonObject)stored.DeepClone();
        Convert(wire, "secondsCompletesAt", nowMs);
        return wire;
    }

    /// <summary>Seconds from now to an absolute time, rounded up, clamped to 32 bits; 0 stays 0.</summary>
    public static int SecondsFromNow(long atMs, long nowMs)
    {
        if (atMs == 0)
            return 0;
        var ms = atMs - nowMs;
        var seconds = ms / 1000 + (ms % 1000 > 0 ? 1 : 0);
        return (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);
    }

    private static void Convert(JsonObject o, string key, long nowMs)
    {
        if (o.ContainsKey(key) && Json.AsLong(o[key]) is { } at)
            o[key] = SecondsFromNow(at, nowMs);
    }
}
