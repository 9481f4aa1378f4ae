using System.Text.Json;
using System.Text.Json.Nodes;
using Vornel.Data;
using Vornel.Sim;

namespace Vornel.Server.Content;

/// <summary>The static data tables the server reads, loaded once at start-up: the tables new profiles are made from
/// and the battle simulation's dictionary, built by the same code as the client's. A missing or broken table fails
/// the start, naming the file.</summary>
public sealed class GameContent
{
    /// <summary>The tables profiles are made from; the simulation's tables (<see cref="SimulationStaticData.Tables"/>)
    /// are read too.</summary>
    public static readonly string[] RequiredTables = ["constants", "cards", "packs", "upgrades", "playerLevels"];

    public static readonly string[] Rarities = ["common", "rare", "epic", "legendary"];

    public string Folder { get; }
    public JsonObject Constants { get; }
    public JsonObject Cards { get; }
    public JsonObject Packs { get; }
    public JsonObject Upgrades { get; }
    public JsonArray PlayerLevels { get; }

    /// <summary>What every match's simulation is created from. Simulations only read it, so all matches share it.</summary>
    public Dictionary<string, object?> SimulationData { get; }

    private GameContent(string folder, Dictionary<string, JsonObject> tables, Dictionary<string, object?> simulationData)
    {
        Folder = folder;
        SimulationData = simulationData;
        Constants = tables["constants"];
        Cards = tables["cards"];
        Packs = tables["packs"];
        Upgrades = tables["upgrades"];
        PlayerLevels = tables["playerLevels"]["player_levels"] as JsonArray
                       ?? throw new ContentException(PathOf(folder, "playerLevels") + ": \"player_levels\" must be a list");
    }

    public static string PathOf(string folder, string table) => Path.Combine(folder, table + ".json");

    public static GameContent Load(string folder)
    {
        if (!Directory.Exists(folder))
            throw new ContentException($"content folder not found: {folder}");
        var texts = new Dictionary<string, string>();
        foreach (var name in RequiredTables.Union(SimulationStaticData.Tables))
        {
            try
            {
                texts[name] = TableFiles.Read(folder, name);
            }
            catch (StaticDataException e)
            {
                throw new ContentException($"table {e.Table}: {e.Reason}");
            }
        }
        Dictionary<string, object?> simulationData;
        try
        {
            simulationData = SimulationStaticData.Build(name => texts[name]);
        }
        catch (StaticDataException e)
        {
            throw new ContentException($"table {PathOf(folder, e.Table)}: {e.Reason}");
        }
        var tables = new Dictionary<string, JsonObject>();
        foreach (var name in RequiredTables)
        {
            var path = PathOf(folder, name);
            JsonNode? node;
            try
            {
                node = Json.Built(JsonNode.Parse(texts[name],
                    documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }));
            }
            catch (JsonException e)
            {
                throw new ContentException($"table {path} is not valid JSON: {e.Message}");
            }
            tables[name] = node as JsonObject ?? throw new ContentException($"table {path} must hold a JSON object");
        }
        return new GameContent(folder, tables, simulationData);
    }

    /// <summary>
    /// A new simulation of one match on the shared tables, set up and not yet stepped. <paramref name="match"/> is
    /// the simulation form of the match record (players keyed "1".."N"). Call it on the match thread that will step
    /// the simulation: a simulation is made, stepped and destroyed on one thread (it refuses any other), and
    /// simulations on different threads step at once.
    /// </summary>
    public Simulation CreateSimulation(int id, Dictionary<string, object?> match, bool isServer = true,
        SimulationOptions? options = null)
    {
        var simulation = new Simulation(id, SimulationData);
        simulation.InitializeMatch(match, isServer, false, options);
        return simulation;
    }

    /// <summary>The repository's content/data, searched upwards from the executable's folder, then from the
    /// working directory.</summary>
    public static string? FindDefaultFolder()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content", "data");
                if (Directory.Exists(candidate))
                    return candidate;
            }
        }
        return null;
    }

    public string TablePath(string table) => PathOf(Folder, table);

    public int Constant(string key)
    {
        var value = Json.AsLong(Constants[key]);
        if (value is not { } v || v < int.MinValue || v > int.MaxValue)
            throw new ContentException($"{TablePath("constants")}: missing or invalid integer \"{key}\"");
        return (int)v;
    }

    public JsonObject? Card(string uid) => Cards[uid] as JsonObject;

    public static string RarityName(long rarity) => rarity is >= 0 and <= 3 ? Rarities[rarity] : Rarities[0];

    /// <summary>The upgrade record for reaching <paramref name="targetLevel"/>, or null.</summary>
    public JsonObject? UpgradeFor(JsonObject card, int targetLevel) =>
        Upgrades[$"{RarityName(Json.AsLong(card["rarity"]) ?? 0)}_{targetLevel}"] as JsonObject;

    public int MaxLevel(JsonObject card) =>
        Constant($"rarity_{RarityName(Json.AsLong(card["rarity"]) ?? 0)}_max_level");
}

public sealed class ContentException(string message) : Exception(message);
