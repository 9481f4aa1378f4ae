using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vornel.Server.Content;

/// <summary>The static data tables the server reads, loaded once at start-up. A missing or broken table fails the
/// start, naming the file.</summary>
public sealed class GameContent
{
    public static readonly string[] RequiredTables = ["constants", "cards", "packs", "upgrades", "playerLevels"];

    public static readonly string[] Rarities = ["common", "rare", "epic", "legendary"];

    public string Folder { get; }
    public JsonObject Constants { get; }
    public JsonObject Cards { get; }
    public JsonObject Packs { get; }
    public JsonObject Upgrades { get; }
    public JsonArray PlayerLevels { get; }

    private GameContent(string folder, Dictionary<string, JsonObject> tables)
    {
        Folder = folder;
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
        var tables = new Dictionary<string, JsonObject>();
        foreach (var name in RequiredTables)
        {
            var path = PathOf(folder, name);
            if (!File.Exists(path))
                throw new ContentException($"missing table: {path}");
            JsonNode? node;
            try
            {
                node = JsonNode.Parse(File.ReadAllText(path),
                    documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            }
            catch (JsonException e)
            {
                throw new ContentException($"table {path} is not valid JSON: {e.Message}");
            }
            tables[name] = node as JsonObject ?? throw new ContentException($"table {path} must hold a JSON object");
        }
        return new GameContent(folder, tables);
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
