using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vornel.Data;
using Vornel.Server.Content;
using ReaderJson = Vornel.Engine.Json;

namespace Vornel.Server.Matches;

/// <summary>One league row: its lowest score, the xp a win in it gives, and whether a loss in it still pays.</summary>
public sealed record League(int Level, int Score, int Xp, bool IsGainOnly);

/// <summary>What matches read of the static data: the simulation's constants, the league table, the cards' kinds
/// and the data version that a stored match replays against.</summary>
public sealed class MatchData
{
    public MatchData(GameContent content)
    {
        Content = content;
        var simulation = content.SimulationData;
        Constants = simulation.GetValueOrDefault("constants") as Dictionary<string, object?> ?? new();
        Entities = simulation.GetValueOrDefault("entities") as Dictionary<string, object?> ?? new();
        Maps = (simulation.GetValueOrDefault("maps") as Dictionary<string, object?> ?? new())
            .Where(m => m.Value != null).Select(m => m.Key).ToHashSet(StringComparer.Ordinal);
        TickRate = Constant("tick_rate", 10);
        TickIntervalMs = Constant("tick_interval", 100);
        TicksPerRecord = Math.Max(1, TickRate / Math.Max(1, Constant("server_update_rate", 5)));
        VictoryTicks = Constant("match_victory_ticks", 50);
        SummaryTicks = Constant("match_summary_ticks", 60);
        MultiplayerLevel = Constant("multiplayer_unlock_lvl", 0);
        Leagues = LoadLeagues(content.Folder);
        DataVersion = Convert.ToHexStringLower(
            SHA256.HashData(Encoding.UTF8.GetBytes(ReaderJson.Serialize(simulation))))[..12];
    }

    public GameContent Content { get; }
    public Dictionary<string, object?> Constants { get; }
    public Dictionary<string, object?> Entities { get; }

    /// <summary>The maps the data holds.</summary>
    public HashSet<string> Maps { get; }

    public int TickRate { get; }
    public int TickIntervalMs { get; }

    /// <summary>Ticks one record covers: the record's own tick and its fill.</summary>
    public int TicksPerRecord { get; }

    public int VictoryTicks { get; }
    public int SummaryTicks { get; }
    public int MultiplayerLevel { get; }
    public IReadOnlyList<League> Leagues { get; }

    /// <summary>Names the static data a record was played on ("dataVer"): a record replays only against it.</summary>
    public string DataVersion { get; }

    public int Constant(string key, int fallback)
    {
        if (!Constants.TryGetValue(key, out var v))
            return fallback;
        return v switch
        {
            long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
            double d when !double.IsNaN(d) && Math.Abs(d) < int.MaxValue => (int)Math.Round(d, MidpointRounding.ToEven),
            _ => fallback,
        };
    }

    public double ConstantReal(string key, double fallback) => Constants.GetValueOrDefault(key) switch
    {
        long l => l,
        double d => d,
        _ => fallback,
    };

    public bool HasConstant(string key) => Constants.ContainsKey(key) && Constants[key] is long or double;

    /// <summary>The league of a score: the last row whose lowest score it reaches; the first row below them all.</summary>
    public League LeagueOfScore(int score)
    {
        for (var i = Leagues.Count - 1; i >= 0; i--)
            if (Leagues[i].Score <= score)
                return Leagues[i];
        return Leagues[0];
    }

    public League LeagueByLevel(int level) =>
        Leagues.FirstOrDefault(l => l.Level == level) ?? Leagues[Math.Clamp(level - 1, 0, Leagues.Count - 1)];

    /// <summary>The entity record of a card, or null.</summary>
    public Dictionary<string, object?>? Entity(string uid) => Entities.GetValueOrDefault(uid) as Dictionary<string, object?>;

    public string? EntityType(string uid) => Entity(uid)?.GetValueOrDefault("type") as string;

    public bool IsBase(string uid) => EntityType(uid) == "base";

    private static List<League> LoadLeagues(string folder)
    {
        string text;
        try
        {
            text = TableFiles.Read(folder, "leagues");
        }
        catch (StaticDataException e)
        {
            throw new ContentException($"table {e.Table}: {e.Reason}");
        }
        var path = TableFiles.PathOf(folder, "leagues");
        JsonArray? rows;
        try
        {
            rows = JsonNode.Parse(text)?["league_levels"] as JsonArray;
        }
        catch (JsonException e)
        {
            throw new ContentException($"table {path} is not valid JSON: {e.Message}");
        }
        var leagues = new List<League>();
        foreach (var row in rows?.OfType<JsonObject>() ?? [])
            leagues.Add(new League(Json.Int32(row, "level", leagues.Count + 1), Json.Int32(row, "score", 0),
                Json.Int32(row, "xp", 0), Json.AsBool(row["isGainOnly"])));
        if (leagues.Count == 0)
            throw new ContentException($"{path}: \"league_levels\" must be a list of at least one league");
        return leagues;
    }
}
