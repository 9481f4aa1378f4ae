using System.Text.Json;
using System.Text.Json.Nodes;
using Vornel.Data;
using Vornel.Server.Content;
using Vornel.Server.Matches;

namespace Vornel.Server.Hub;

/// <summary>
/// What the hub requests read of the static data: the tables of cards, boxes, upgrades, skins, purchases, goals,
/// achievements, missions, campaigns and levels, the constants with the value a table lacks, and the server's own
/// schedule. Tables the hub can do without are optional: a missing one leaves its feature empty, with a warning.
/// </summary>
public sealed class HubData
{
    public static readonly string[] OptionalTables =
        ["skins", "purchases", "dailygoals", "achievements", "missions", "campaigns", "factionLevels", "perks"];

    public static readonly string[] Factions = ["blue", "red", "black"];

    public HubData(GameContent content, MatchData match, List<string>? warnings = null)
    {
        Content = content;
        Match = match;
        var tables = new Dictionary<string, JsonNode?>();
        foreach (var name in OptionalTables)
        {
            var path = content.TablePath(name);
            if (!File.Exists(path))
            {
                warnings?.Add($"{path}: missing; its part of the hub stays empty");
                tables[name] = null;
                continue;
            }
            try
            {
                tables[name] = Json.Built(JsonNode.Parse(TableFiles.Read(content.Folder, name),
                    documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }));
            }
            catch (Exception e) when (e is JsonException or StaticDataException)
            {
                throw new ContentException($"table {path} is not valid: {e.Message}");
            }
        }
        Skins = tables["skins"] as JsonObject ?? new JsonObject();
        Purchases = tables["purchases"] as JsonObject ?? new JsonObject();
        DailyGoals = tables["dailygoals"] as JsonObject ?? new JsonObject();
        Achievements = tables["achievements"] as JsonObject ?? new JsonObject();
        Missions = tables["missions"] as JsonObject ?? new JsonObject();
        Campaigns = tables["campaigns"] as JsonObject ?? new JsonObject();
        FactionLevels = tables["factionLevels"]?["faction_levels"] as JsonArray ?? new JsonArray();
        Perks = tables["perks"] as JsonObject ?? new JsonObject();

        foreach (var (uid, node) in content.Cards)
            if (node is JsonObject card && Json.AsString(card["faction"]) is { } faction)
                _cardsOfFaction.GetValueOrDefault(faction)?.Add(uid);
        foreach (var (uid, node) in Missions)
            if (node is JsonObject m && Json.AsString(m["faction"]) is { } f && Json.AsLong(m["index"]) is { } i and > 0)
                _missionByIndex[(f, (int)i)] = uid;
        Schedule = Schedule.Load(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(content.Folder)) ?? ".", "server", "schedule.json"),
            warnings);
    }

    private readonly Dictionary<string, List<string>> _cardsOfFaction = Factions.ToDictionary(f => f, _ => new List<string>());
    private readonly Dictionary<(string, int), string> _missionByIndex = new();

    public GameContent Content { get; }
    public MatchData Match { get; }
    public JsonObject Skins { get; }
    public JsonObject Purchases { get; }
    public JsonObject DailyGoals { get; }
    public JsonObject Achievements { get; }
    public JsonObject Missions { get; }
    public JsonObject Campaigns { get; }
    public JsonArray FactionLevels { get; }

    /// <summary>The alliance perks, by uid: their price in honor, what a contribution adds, and their bonuses.</summary>
    public JsonObject Perks { get; }
    public Schedule Schedule { get; }
    public JsonArray PlayerLevels => Content.PlayerLevels;

    /// <summary>The card uids of a faction, in table order.</summary>
    public IReadOnlyList<string> CardsOf(string faction) => _cardsOfFaction.GetValueOrDefault(faction) ?? [];

    public JsonObject? Card(string? uid) => uid == null ? null : Content.Card(uid);
    public JsonObject? Pack(string? uid) => uid == null ? null : Content.Packs[uid] as JsonObject;
    public JsonObject? Skin(string? uid) => uid == null ? null : Skins[uid] as JsonObject;
    public JsonObject? Purchase(string? uid) => uid == null ? null : Purchases[uid] as JsonObject;
    public JsonObject? Mission(string? uid) => uid == null ? null : Missions[uid] as JsonObject;
    public JsonObject? Perk(string? uid) => uid == null ? null : Perks[uid] as JsonObject;

    public string? MissionAt(string faction, int index) => _missionByIndex.GetValueOrDefault((faction, index));

    /// <summary>An integer constant, or the value given when the table lacks it.</summary>
    public int Const(string key, int fallback)
    {
        var v = Json.AsLong(Content.Constants[key]);
        return v is { } n && n >= int.MinValue && n <= int.MaxValue ? (int)n : fallback;
    }

    public double Real(string key, double fallback) =>
        Content.Constants[key] is JsonValue v && v.TryGetValue<double>(out var d) && !double.IsNaN(d) ? d :
        Json.AsLong(Content.Constants[key]) is { } l ? l : fallback;

    public string? Text(string key) => Json.AsString(Content.Constants[key]);

    public static int Rarity(JsonObject? card) => card == null ? 0 : (int)Math.Clamp(Json.AsLong(card["rarity"]) ?? 0, 0, 3);

    public int MaxLevel(JsonObject card) =>
        Const($"rarity_{GameContent.RarityName(Rarity(card))}_max_level", 1);

    /// <summary>The upgrade row for reaching a level, or null.</summary>
    public JsonObject? Upgrade(JsonObject card, int targetLevel) => Content.UpgradeFor(card, targetLevel);

    /// <summary>The faction code of a uid: "bl", "rd", "bk".</summary>
    public static string Code(string faction) => MatchRecord.FactionCode(faction);

    /// <summary>The faction a code or uid names, or null.</summary>
    public static string? FactionOfCode(string code) => code switch
    {
        "bl" or "blue" => "blue", "rd" or "red" => "red", "bk" or "black" => "black", _ => null,
    };

    /// <summary>The player level (from 1) whose row unlocks a text ("rd", "multiplayer", "slot3"); 0 when none.</summary>
    public int LevelUnlocking(string what)
    {
        for (var i = 0; i < PlayerLevels.Count; i++)
            if (PlayerLevels[i] is JsonObject row && Json.AsString(row["unlocks"]) == what)
                return i + 1;
        return 0;
    }
}
