using System.Globalization;
using System.Text.Json;

namespace Vornel.Battle;

/// <summary>
/// A match record in the server's form (the form a match start, a resume or a replay carries), read from a JSON
/// file and turned into the simulation's form as the client passes it: "players" keyed by decimal id with the
/// keys the client writes, the record's actions as they stand.
/// </summary>
public static class MatchRecord
{
    // What the client's match record hands the simulation for each player; other keys of the record stay out.
    private static readonly string[] PlayerKeys =
        { "id", "name", "faction", "factionSkin", "userId", "allyId", "allyName", "team", "level", "league", "skill", "emote", "deck" };

    public static Dictionary<string, object?> Load(string path)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
        if (Read(doc.RootElement) is not Dictionary<string, object?> record)
        {
            throw new FormatException("not a JSON object");
        }
        if (record.GetValueOrDefault("players") is not List<object?> players)
        {
            throw new FormatException("no list \"players\"");
        }
        Dictionary<string, object?> keyed = new Dictionary<string, object?>();
        foreach (object? p in players)
        {
            if (p is not Dictionary<string, object?> player || !player.TryGetValue("id", out object? id))
            {
                throw new FormatException("a player without an \"id\"");
            }
            Dictionary<string, object?> simPlayer = new Dictionary<string, object?>();
            foreach (string key in PlayerKeys)
            {
                simPlayer[key] = player.GetValueOrDefault(key);
            }
            simPlayer["deck"] ??= new List<object?>();
            keyed[Convert.ToString(id, CultureInfo.InvariantCulture)!] = simPlayer;
        }
        record["players"] = keyed;
        record["actions"] ??= new List<object?>();
        return record;
    }

    /// <summary>Mode, map, the first faction of each side and the seed, for the tool's line.</summary>
    public static (string mode, string map, string[] factions, int seed) Describe(Dictionary<string, object?> record)
    {
        Dictionary<string, object?> players = (Dictionary<string, object?>)record["players"]!;
        string[] factions = { "", "" };
        foreach (object? p in players.Values)
        {
            Dictionary<string, object?> player = (Dictionary<string, object?>)p!;
            int team = Convert.ToInt32(player["team"], CultureInfo.InvariantCulture);
            if ((team == 1 || team == 2) && factions[team - 1].Length == 0)
            {
                factions[team - 1] = player["faction"] as string ?? "";
            }
        }
        int perSide = players.Count / 2;
        string mode = perSide + "v" + perSide;
        int seed = record.TryGetValue("matchSeed", out object? s) && s != null ? Convert.ToInt32(s, CultureInfo.InvariantCulture) : 0;
        return (mode, record.GetValueOrDefault("map") as string ?? "", factions, seed);
    }

    // Values as the game's JSON reader gives them: whole numbers as long, others as double.
    private static object? Read(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => e.EnumerateObject().ToDictionary(p => p.Name, p => Read(p.Value)),
        JsonValueKind.Array => e.EnumerateArray().Select(Read).ToList(),
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.TryGetInt64(out long l) ? l : e.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };
}
