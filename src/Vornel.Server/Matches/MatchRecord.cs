using System.Globalization;
using System.Text.Json.Nodes;
using ReaderJson = Vornel.Engine.Json;

namespace Vornel.Server.Matches;

/// <summary>One card of a match deck: the server's copy, with the owned level.</summary>
public sealed record DeckEntry(string Uid, int Level, string? Skin, int Index);

/// <summary>One seat of a match as it is formed.</summary>
public sealed class SeatSetup
{
    public int Id { get; init; }
    public int Team { get; init; }

    /// <summary>The account of a human; null for an AI player.</summary>
    public string? AccountId { get; init; }

    public bool IsDeveloper { get; init; }
    public string Name { get; init; } = "";
    public string Faction { get; init; } = "";
    public string FactionSkin { get; init; } = "";
    public int Level { get; init; }
    public int League { get; init; }
    public int Score { get; init; }

    /// <summary>-1 for a human, 0..4 for an AI player.</summary>
    public int Skill { get; init; } = -1;

    public long Emote { get; init; }
    public bool Vip { get; init; }
    public bool Reward { get; init; }
    public int VictoryReward { get; init; }
    public List<DeckEntry> Deck { get; init; } = [];

    /// <summary>The player's alliance when the match was formed, or null.</summary>
    public string? AllyId { get; init; }
    public string? AllyName { get; init; }
    public int AllyBadge { get; init; }

    public bool IsHuman => AccountId != null;
}

/// <summary>A match as it is formed: who plays where, on which map and seed.</summary>
public sealed class MatchSetup
{
    public required string Id { get; init; }
    public required string Channel { get; init; }
    public required string Map { get; init; }
    public required string Mode { get; init; }
    public int Seed { get; init; }
    public bool Ranked { get; init; }
    public bool Friendly => !Ranked;
    public int Division { get; init; }
    public bool Nrmz { get; init; }
    public required List<SeatSetup> Seats { get; init; }
}

/// <summary>The match record in its two forms: the server form that clients receive ("MatchStartEvent",
/// "MatchResumeEvent", "ReplayMatchEvent") and the simulation form a simulation is set up from. The simulation form
/// is made from the text of the server form, read as the client reads it, so that the server's simulation starts
/// from exactly what every client starts from.</summary>
public static class MatchRecord
{
    /// <summary>Version of the record's format; the replay screens offer to watch only this version.</summary>
    public const int Version = 1;

    public static JsonObject ServerForm(MatchSetup setup, string dataVersion)
    {
        var players = new JsonArray();
        foreach (var s in setup.Seats)
        {
            var deck = new JsonArray();
            foreach (var d in s.Deck)
                deck.Add(new JsonObject { ["uid"] = d.Uid, ["level"] = d.Level, ["skin"] = d.Skin, ["index"] = d.Index });
            players.Add(new JsonObject
            {
                ["id"] = s.Id, ["name"] = s.Name, ["userId"] = s.AccountId, ["allyId"] = s.AllyId, ["allyName"] = s.AllyName,
                ["allyBadge"] = s.AllyBadge, ["vip"] = s.Vip, ["faction"] = s.Faction, ["factionSkin"] = s.FactionSkin,
                ["level"] = s.Level, ["league"] = s.League, ["score"] = s.Score, ["skill"] = s.Skill, ["team"] = s.Team,
                ["emote"] = s.Emote, ["reward"] = s.Reward, ["victoryReward"] = s.VictoryReward, ["deck"] = deck,
            });
        }
        return new JsonObject
        {
            ["id"] = setup.Id, ["map"] = setup.Map, ["ticks"] = 0, ["state"] = 0, ["winner"] = 0,
            ["simVer"] = Vornel.Sim.Simulation.Version, ["version"] = Version, ["dataVer"] = dataVersion,
            ["matchSeed"] = setup.Seed, ["ranked"] = setup.Ranked, ["division"] = setup.Division, ["nrmz"] = setup.Nrmz,
            ["players"] = players, ["actions"] = new JsonArray(),
        };
    }

    /// <summary>A recorded action: no prediction id, "tick" = the tick it is performed in.</summary>
    public static JsonObject ActionJson(RecordAction a) => new()
    {
        ["tick"] = a.Tick, ["player"] = a.Player, ["type"] = a.Type, ["data"] = a.Data, ["target1"] = a.Target1,
        ["target2"] = a.Target2, ["target3"] = a.Target3,
    };

    /// <summary>The simulation form of a server-form record: "players" keyed by id ("1".."N"), decks and actions
    /// as arrays, and only the keys the client passes on.</summary>
    public static Dictionary<string, object?> SimulationForm(string serverForm)
    {
        var read = ReaderJson.DeserializeObject(serverForm)
                   ?? throw new InvalidOperationException("a match record that does not read back");
        var actions = new List<object?>();
        foreach (var a in read.GetValueOrDefault("actions") as List<object?> ?? [])
        {
            var action = a as Dictionary<string, object?> ?? new Dictionary<string, object?>();
            actions.Add(new Dictionary<string, object?>
            {
                ["tick"] = Int(action, "tick"), ["player"] = Int(action, "player"), ["type"] = Int(action, "type"),
                ["data"] = action.GetValueOrDefault("data") as string, ["target1"] = Int(action, "target1"),
                ["target2"] = Int(action, "target2"), ["target3"] = Int(action, "target3"),
            });
        }
        var players = new Dictionary<string, object?>();
        foreach (var p in read.GetValueOrDefault("players") as List<object?> ?? [])
        {
            var player = p as Dictionary<string, object?> ?? new Dictionary<string, object?>();
            var id = Long(player, "id");
            players[id.ToString(CultureInfo.InvariantCulture)] = new Dictionary<string, object?>
            {
                ["id"] = id, ["name"] = player.GetValueOrDefault("name") as string,
                ["faction"] = player.GetValueOrDefault("faction") as string,
                ["factionSkin"] = player.GetValueOrDefault("factionSkin") as string,
                ["userId"] = player.GetValueOrDefault("userId") as string,
                ["allyId"] = player.GetValueOrDefault("allyId") as string,
                ["allyName"] = player.GetValueOrDefault("allyName") as string,
                ["team"] = Int(player, "team"), ["level"] = Int(player, "level"), ["league"] = Int(player, "league"),
                ["skill"] = Int(player, "skill"), ["emote"] = Int(player, "emote"),
                ["deck"] = (player.GetValueOrDefault("deck") as List<object?> ?? []).ToArray(),
            };
        }
        return new Dictionary<string, object?>
        {
            ["id"] = read.GetValueOrDefault("id") as string, ["ticks"] = Int(read, "ticks"),
            ["map"] = read.GetValueOrDefault("map") as string, ["simVer"] = Int(read, "simVer"),
            ["dataVer"] = read.GetValueOrDefault("dataVer") as string, ["nrmz"] = read.GetValueOrDefault("nrmz") is true,
            ["matchSeed"] = Int(read, "matchSeed"), ["division"] = Int(read, "division"), ["actions"] = actions.ToArray(),
            ["players"] = players,
        };
    }

    private static long Long(Dictionary<string, object?> d, string key) => d.GetValueOrDefault(key) switch
    {
        long l => l,
        double x => (long)Math.Round(x, MidpointRounding.ToEven),
        _ => 0,
    };

    private static int Int(Dictionary<string, object?> d, string key) => unchecked((int)Long(d, key));

    /// <summary>A player of the replay list ("RecentMatchesEvent"): the faction as its code.</summary>
    public static JsonObject ListPlayer(JsonObject player) => new()
    {
        ["userId"] = player["userId"]?.DeepClone(), ["faction"] = FactionCode(Content.Json.AsString(player["faction"])),
        ["name"] = player["name"]?.DeepClone(), ["allyName"] = player["allyName"]?.DeepClone(),
        ["league"] = Content.Json.AsLong(player["league"]) ?? 0,
        ["deck"] = player["deck"]?.DeepClone() ?? new JsonArray(), ["score"] = player["score"]?.DeepClone() ?? 0,
        ["team"] = player["team"]?.DeepClone() ?? 0,
    };

    public static string FactionCode(string? uid) => uid switch
    {
        "blue" => "bl",
        "red" => "rd",
        "black" => "bk",
        _ => uid ?? "",
    };
}
