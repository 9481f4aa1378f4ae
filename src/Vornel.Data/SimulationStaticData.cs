using Vornel.Engine;

namespace Vornel.Data;

/// <summary>
/// The dictionary the battle simulation is created from, built from the table texts. The client's data store, the
/// server and the tools all build it here, so that every simulation of a match starts from the same input. Its rows
/// are the parsed objects themselves (the client's records wrap the very same objects) and its values are the JSON
/// reader's kinds: dictionaries in file order, lists, long, double, bool, string and null.
/// </summary>
public static class SimulationStaticData
{
    /// <summary>The map tables, in the order of the "maps" member.</summary>
    public static readonly string[] MapNames = { "forest", "winter", "urban", "desert" };

    /// <summary>The tables the dictionary is built from; the player levels give the constants their unlock levels.</summary>
    public static readonly string[] Tables =
    {
        "playerLevels", "constants", "cards", "attacks", "ultras", "factions", "entities", "forest", "winter", "urban",
        "desert",
    };

    /// <summary>A table text that must hold a JSON object.</summary>
    public static Dictionary<string, object?> ParseObject(string table, string? text) =>
        Json.DeserializeObject(text)
        ?? throw new StaticDataException(table, text is null ? "no text was read" : "not a JSON object");

    /// <summary>The list under <paramref name="member"/> of a table text that holds a JSON object.</summary>
    public static List<object?> ParseList(string table, string? text, string member)
    {
        var json = ParseObject(table, text);
        if (!json.TryGetValue(member, out var value))
            throw new StaticDataException(table, $"has no \"{member}\"");
        return value as List<object?> ?? throw new StaticDataException(table, $"\"{member}\" is not a list");
    }

    /// <summary>
    /// Writes into the constants the player level at which each feature unlocks ("rd", "bk", "multiplayer",
    /// "alliance"): the last level naming it, 0 when none does. Values the table carried under these keys are replaced.
    /// </summary>
    public static void InjectUnlockLevels(Dictionary<string, object?> constants, IReadOnlyList<object?> playerLevelRows)
    {
        int rd = 0, bk = 0, multiplayer = 0, alliance = 0;
        for (var i = 0; i < playerLevelRows.Count; i++)
        {
            var row = playerLevelRows[i] as Dictionary<string, object?>
                      ?? throw new NullReferenceException("record has no data (looking up \"unlocks\")");
            var unlocks = row["unlocks"] as string;
            if (unlocks == "rd")
                rd = i + 1;
            else if (unlocks == "bk")
                bk = i + 1;
            else if (unlocks == "multiplayer")
                multiplayer = i + 1;
            else if (unlocks == "alliance")
                alliance = i + 1;
        }
        constants["rd_unlock_lvl"] = (long)rd;
        constants["bk_unlock_lvl"] = (long)bk;
        constants["multiplayer_unlock_lvl"] = (long)multiplayer;
        constants["alliance_unlock_lvl"] = (long)alliance;
    }

    /// <summary>A map text: its object, or null when it holds none (a map never fails the build).</summary>
    public static Dictionary<string, object?>? ParseMap(string? text) => Json.DeserializeObject(text);

    /// <summary>The dictionary, its members in the simulation's order; "maps" holds every map name, null when unread.</summary>
    public static Dictionary<string, object?> Assemble(Dictionary<string, object?> constants,
        Dictionary<string, object?> cards, Dictionary<string, object?> entities, Dictionary<string, object?> attacks,
        Dictionary<string, object?> factions, Dictionary<string, object?> ultras,
        IReadOnlyDictionary<string, Dictionary<string, object?>?> maps)
    {
        var byName = new Dictionary<string, object?>();
        foreach (var map in MapNames)
            byName[map] = maps.GetValueOrDefault(map);
        return new Dictionary<string, object?>
        {
            ["constants"] = constants,
            ["cards"] = cards,
            ["entities"] = entities,
            ["attacks"] = attacks,
            ["factions"] = factions,
            ["ultras"] = ultras,
            ["maps"] = byName,
        };
    }

    /// <summary>
    /// Builds the dictionary from the text of each table of <see cref="Tables"/>, reading them in the client's order
    /// of build steps; a failure names its table (<see cref="StaticDataException"/>).
    /// </summary>
    public static Dictionary<string, object?> Build(Func<string, string?> textOf)
    {
        var levels = StaticDataException.Guard("playerLevels", () => ParseList("playerLevels", textOf("playerLevels"), "player_levels"));
        var constants = StaticDataException.Guard("constants", () =>
        {
            var json = ParseObject("constants", textOf("constants"));
            InjectUnlockLevels(json, levels);
            return json;
        });
        var cards = Table("cards", textOf);
        var attacks = Table("attacks", textOf);
        var ultras = Table("ultras", textOf);
        var factions = Table("factions", textOf);
        var entities = Table("entities", textOf);
        var maps = new Dictionary<string, Dictionary<string, object?>?>();
        foreach (var map in MapNames)
            maps[map] = StaticDataException.Guard(map, () => ParseMap(textOf(map)));
        return Assemble(constants, cards, entities, attacks, factions, ultras, maps);
    }

    /// <summary>The dictionary of a folder of table files ("{table}.json").</summary>
    public static Dictionary<string, object?> FromFolder(string folder) => Build(table => TableFiles.Read(folder, table));

    private static Dictionary<string, object?> Table(string table, Func<string, string?> textOf) =>
        StaticDataException.Guard(table, () => ParseObject(table, textOf(table)));
}
