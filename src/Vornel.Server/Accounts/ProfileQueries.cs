using System.Text.Json.Nodes;
using Vornel.Server.Content;

namespace Vornel.Server.Accounts;

/// <summary>Lookups in a stored profile: its factions, owned cards and decks. A profile is the server's own
/// record, so nothing a client sends is read here.</summary>
public static class ProfileQueries
{
    public static JsonObject? Faction(JsonObject profile, string uid) =>
        (profile["factions"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(f => Json.AsString(f["uid"]) == uid);

    public static IEnumerable<JsonObject> Factions(JsonObject profile) =>
        (profile["factions"] as JsonArray)?.OfType<JsonObject>() ?? [];

    public static JsonObject? Card(JsonObject profile, string uid) =>
        (profile["cards"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(c => Json.AsString(c["uid"]) == uid);

    public static IEnumerable<JsonObject> Cards(JsonObject profile) =>
        (profile["cards"] as JsonArray)?.OfType<JsonObject>() ?? [];

    /// <summary>A faction the player may play: owned and not locked.</summary>
    public static bool IsPlayable(JsonObject? faction) => faction != null && !Json.AsBool(faction["locked"]);

    public static int Int(JsonObject o, string key, int fallback = 0) => Json.Int32(o, key, fallback);

    /// <summary>The positions of the faction's active deck that hold a card, in position order.</summary>
    public static List<(string Uid, int Index)> ActiveDeck(JsonObject faction)
    {
        var decks = faction["decks"] as JsonArray;
        var active = Int(faction, "activeDeck");
        var deck = decks?.OfType<JsonObject>().FirstOrDefault(d => Int(d, "index", -1) == active)
                   ?? decks?.OfType<JsonObject>().FirstOrDefault();
        var result = new List<(string, int)>();
        if (deck?["cards"] is not JsonArray positions)
            return result;
        foreach (var p in positions.OfType<JsonObject>())
            if (Json.AsString(p["uid"]) is { Length: > 0 } uid)
                result.Add((uid, Int(p, "index", result.Count)));
        result.Sort((a, b) => a.Item2.CompareTo(b.Item2));
        return result;
    }

    /// <summary>The level that counts at the player level table: the number of rows is the highest level.</summary>
    public static int Level(JsonObject profile) => Int(profile, "level", 1);
}
