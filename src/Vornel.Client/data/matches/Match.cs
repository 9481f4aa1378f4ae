using System.Globalization;
using System.Numerics;

namespace Vornel.Client.Data.Matches;

using Vornel.Client.Foundation;

/// <summary>
/// The client's record of one battle: who plays, on which map, with which seed and decks, and the actions
/// recorded so far. Read from the server's form ("players" and "actions" as lists) and written in the simulation's
/// form (<see cref="ToDictionary"/>). The profile keeps two: the battle being played and the one being replayed.
/// </summary>
public class Match : ServerObject
{
    public const string LOCAL_ID = "local";

    public string? id;
    public string? map;
    public int ticks;
    public int state;
    public Sim.Team.TeamId winner;
    public int simVer;
    public string? dataVer;
    public int matchSeed;
    public bool ranked;
    public bool nrmz;
    public int division;
    public readonly List<PlayerAction> actions = new();
    public readonly List<Player> players = new();

    /// <summary>Empty ticks after <see cref="ticks"/> when a running match is resumed; set by the resume only.</summary>
    public long fillTicks;

    public int simPlayerId;
    public int simTeamId;
    public string? channel;

    /// <summary>The player whose side is shown plays for team B: the view mirrors the field.</summary>
    public bool AreTeamsSwapped { get; set; }

    public Match(Dictionary<string, object?>? source = null)
    {
        Deserialize(source);
    }

    public Sim.Team.TeamId Winner => winner;

    public override void Deserialize(Dictionary<string, object?>? source)
    {
        UpdateFromSource(source, "id", ref id);
        UpdateFromSource(source, "map", ref map);
        UpdateFromSource(source, "ticks", ref ticks);
        UpdateFromSource(source, "state", ref state);
        var w = (int)winner;
        UpdateFromSource(source, "winner", ref w);
        winner = (Sim.Team.TeamId)w;
        UpdateFromSource(source, "simVer", ref simVer);
        UpdateFromSource(source, "dataVer", ref dataVer);
        UpdateFromSource(source, "matchSeed", ref matchSeed);
        UpdateFromSource(source, "ranked", ref ranked);
        UpdateFromSource(source, "division", ref division);
        UpdateFromSource(source, "nrmz", ref nrmz);
        if (GetListFromSource(source, "actions") is { } actionList)
        {
            actions.Clear();
            foreach (var element in actionList)
                actions.Add(new PlayerAction(element as Dictionary<string, object?>));
        }
        if (GetListFromSource(source, "players") is { } playerList)
        {
            players.Clear();
            foreach (var element in playerList)
                players.Add(new Player(element as Dictionary<string, object?>));
        }
    }

    /// <summary>The AI seats the server named by their keys take the keys' texts.</summary>
    public void NameAiSeats(Func<string, string?> text)
    {
        foreach (var p in players)
            p.NameAiSeat(text);
    }

    public Player? FindPlayerById(int playerId)
    {
        foreach (var p in players)
        {
            if (p.id == playerId)
                return p;
        }
        return null;
    }

    public Player? FindPlayerByUserId(string? userId)
    {
        foreach (var p in players)
        {
            if (p.userId == userId)
                return p;
        }
        return null;
    }

    public string GetTeamName(Sim.Team.TeamId teamId)
    {
        var names = new List<string?>();
        foreach (var p in players)
        {
            if (p.team == (int)teamId)
                names.Add(p.name);
        }
        return string.Join(", ", names);
    }

    /// <summary>
    /// A point of the mirrored view in the real team's coordinates: the exact inverse of the view's mirroring, so x
    /// is negated when the teams are swapped and z only on a map that flips z (the view's own mirror says which).
    /// </summary>
    public Vector3 AdjustCoordinateForRealTeam(Player? p, int x, int z, bool mapFlipsZ) =>
        AreTeamsSwapped ? new Vector3(-x, 0, mapFlipsZ ? -z : z) : new Vector3(x, 0, z);

    /// <summary>
    /// Empties the record between battles. The map and the mirror flag stay; ranked is cleared too, so a later
    /// record that omits it does not inherit the last battle's.
    /// </summary>
    public void Reset()
    {
        id = null;
        nrmz = false;
        ranked = false;
        ticks = 0;
        state = 0;
        winner = Sim.Team.TeamId.None;
        simVer = 0;
        matchSeed = 0;
        dataVer = null;
        division = -1;
        actions.Clear();
        players.Clear();
        simPlayerId = 0;
        simTeamId = 0;
        channel = null;
    }

    /// <summary>The simulation's form: "players" keyed by decimal id, decks and actions as arrays.</summary>
    public Dictionary<string, object?> ToDictionary()
    {
        var actionArray = new object?[actions.Count];
        for (var i = 0; i < actions.Count; i++)
            actionArray[i] = actions[i].ToDictionary();
        var playerDict = new Dictionary<string, object?>();
        foreach (var p in players)
            playerDict[p.id.ToString(CultureInfo.InvariantCulture)] = p.ToDictionary(true);
        return new Dictionary<string, object?>
        {
            ["id"] = id,
            ["ticks"] = ticks,
            ["map"] = map,
            ["simVer"] = simVer,
            ["dataVer"] = dataVer,
            ["nrmz"] = nrmz,
            ["matchSeed"] = matchSeed,
            ["division"] = division,
            ["actions"] = actionArray,
            ["players"] = playerDict,
        };
    }

    /// <summary>
    /// The server form of a training match: the local player on team A, AI allies of the player's faction and AI
    /// opponents of random factions, on the rotation's current map.
    /// </summary>
    public static Dictionary<string, object?> CreateTrainingMatch(Sim.Simulation.Mode mode, string faction, IMatchRecordHost host)
    {
        var perSide = mode switch
        {
            Sim.Simulation.Mode.M2v2 => 2,
            Sim.Simulation.Mode.M3v3 => 3,
            Sim.Simulation.Mode.M1v1 => 1,
            _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "training is 1v1, 2v2 or 3v3"),
        };
        var players = new List<Player> { Player.CreateLocalPlayer(1, faction, host) };
        for (var i = 2; i <= perSide; i++)
            players.Add(Player.CreateLocalAI(i, faction, Sim.Team.TeamId.TeamA, -1, faction, host));
        for (var i = perSide + 1; i <= 2 * perSide; i++)
            players.Add(Player.CreateLocalAI(i, faction, Sim.Team.TeamId.TeamB, -1, null, host));
        var division = host.User?.FindFactionByUid(faction)?.CurrentDivision ?? 0;
        return CreateLocalMatch(players, 0, host.CurrentMap, division);
    }

    /// <summary>The server form of an offline match; it carries no actions.</summary>
    public static Dictionary<string, object?> CreateLocalMatch(List<Player> players, int seed, string? map, int division)
    {
        var playerList = new List<object?>(players.Count);
        foreach (var p in players)
            playerList.Add(p.ToDictionary(false));
        return new Dictionary<string, object?>
        {
            ["id"] = LOCAL_ID,
            ["state"] = 0,
            ["map"] = map,
            ["simVer"] = 1,
            ["dataVer"] = "1",
            ["matchSeed"] = seed >= 1 ? seed : Utils.Random.Next(1000),
            ["ticks"] = 0,
            ["division"] = division,
            ["players"] = playerList,
        };
    }
}

/// <summary>One recorded action of a match record (the simulation's own action type is <c>Sim.PlayerAction</c>).</summary>
public class PlayerAction : ServerObject
{
    public int tick;
    public int player;
    public int type;
    public string? data;
    public int target1;
    public int target2;
    public int target3;

    public PlayerAction(Dictionary<string, object?>? source = null)
    {
        Deserialize(source);
    }

    public override void Deserialize(Dictionary<string, object?>? source)
    {
        UpdateFromSource(source, "tick", ref tick);
        UpdateFromSource(source, "player", ref player);
        UpdateFromSource(source, "type", ref type);
        UpdateFromSource(source, "target1", ref target1);
        UpdateFromSource(source, "target2", ref target2);
        UpdateFromSource(source, "target3", ref target3);
        UpdateFromSource(source, "data", ref data);
    }

    public Dictionary<string, object?> ToDictionary() => new()
    {
        ["tick"] = tick,
        ["player"] = player,
        ["type"] = type,
        ["data"] = data,
        ["target1"] = target1,
        ["target2"] = target2,
        ["target3"] = target3,
    };
}
