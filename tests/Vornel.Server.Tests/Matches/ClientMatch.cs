/*
 * Turns a stored match record from JSON text into typed fields, and those fields into the nested
 * dictionary a simulation is created from. Read parses the text and copies the known keys into a
 * new ClientMatch with its actions and players; ToSimulationForm then builds the dictionary from
 * that object. AssertSameEnd in the determinism tests calls the two in this order to replay a
 * stored match. Keys the reader does not name are dropped on the way, so a new field of the record
 * has to be added in both methods.
 */
using System.Globalization;
using ReaderJson = Vornel.Engine.Json;

namespace Vornel.Server.Tests;

/// <summary>The client's record of a match, read from the server form the way the client reads it (typed fields,
/// then the simulation form), written apart from the server's own conversion so that the two check each other.</summary>
public sealed class ClientMatch
{
    public string? Id, Map, DataVer;
    public int Ticks, SimVer, MatchSeed, Division;
    public bool Nrmz;
    public readonly List<Dictionary<string, object?>> Actions = [];
    public readonly List<ClientPlayer> Players = [];

    public static ClientMatch Read(string serverFormJson)
    {
        var d = ReaderJson.DeserializeObject(serverFormJson) ?? throw new FormatException("not a match record");
        var m = new ClientMatch
        {
            Id = d.GetValueOrDefault("id") as string, Map = d.GetValueOrDefault("map") as string,
            DataVer = d.GetValueOrDefault("dataVer") as string, Ticks = Int(d, "ticks"), SimVer = Int(d, "simVer"),
            MatchSeed = Int(d, "matchSeed"), Division = Int(d, "division"), Nrmz = d.GetValueOrDefault("nrmz") is true,
        };
        // A missing or null list, or a value that is no list, counts as an empty one, so such a
        // record still loads.
        foreach (var a in d.GetValueOrDefault("actions") as List<object?> ?? [])
        {
            var action = (Dictionary<string, object?>)a!;
            m.Actions.Add(new Dictionary<string, object?>
            {
                ["tick"] = Int(action, "tick"), ["player"] = Int(action, "player"), ["type"] = Int(action, "type"),
                ["data"] = action.GetValueOrDefault("data") as string, ["target1"] = Int(action, "target1"),
                ["target2"] = Int(action, "target2"), ["target3"] = Int(action, "target3"),
            });
        }
        foreach (var p in d.GetValueOrDefault("players") as List<object?> ?? [])
        {
            var player = (Dictionary<string, object?>)p!;
            // The id is unboxed straight to long, so a player without one, or with a number of
            // another type, throws here; the other numbers go through Int and fall back to 0.
            m.Players.Add(new ClientPlayer
            {
                Id = (long)player["id"]!, Name = player.GetValueOrDefault("name") as string,
                UserId = player.GetValueOrDefault("userId") as string,
                Faction = player.GetValueOrDefault("faction") as string,
                FactionSkin = player.GetValueOrDefault("factionSkin") as string, Team = Int(player, "team"),
                Level = Int(player, "level"), League = Int(player, "league"), Skill = Int(player, "skill"),
                Emote = Int(player, "emote"), Deck = player.GetValueOrDefault("deck") as List<object?> ?? [],
            });
        }
        return m;
    }

    /// <summary>
    /// A missing key and a null both give 0. Other values are converted rather than cast, so a
    /// boxed long is accepted, and one past the int range, such as 3000000000, throws instead of
    /// wrapping.
    /// </summary>
    private static int Int(Dictionary<string, object?> d, string key) =>
        d.GetValueOrDefault(key) is { } v ? Convert.ToInt32(v, CultureInfo.InvariantCulture) : 0;

    public Dictionary<string, object?> ToSimulationForm()
    {
        var players = new Dictionary<string, object?>();
        // Players are keyed by their id as culture-independent text, so id 2 is found under "2";
        // of two players with the same id the later one would remain.
        foreach (var p in Players)
            players[p.Id.ToString(CultureInfo.InvariantCulture)] = new Dictionary<string, object?>
            {
                ["id"] = p.Id, ["name"] = p.Name, ["faction"] = p.Faction, ["factionSkin"] = p.FactionSkin,
                ["userId"] = p.UserId, ["allyId"] = null, ["allyName"] = null, ["team"] = p.Team, ["level"] = p.Level,
                ["league"] = p.League, ["skill"] = p.Skill, ["emote"] = p.Emote, ["deck"] = p.Deck.ToArray(),
            };
        return new Dictionary<string, object?>
        {
            ["id"] = Id, ["ticks"] = Ticks, ["map"] = Map, ["simVer"] = SimVer, ["dataVer"] = DataVer, ["nrmz"] = Nrmz,
            ["matchSeed"] = MatchSeed, ["division"] = Division, ["actions"] = Actions.Cast<object?>().ToArray(),
            ["players"] = players,
        };
    }
}

public sealed class ClientPlayer
{
    public long Id;
    public string? Name, UserId, Faction, FactionSkin;
    public int Team, Level, League, Skill, Emote;
    public List<object?> Deck = [];
}
