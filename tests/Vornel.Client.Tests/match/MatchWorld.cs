using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Tests.Net;

namespace Vornel.Tests.MatchRuntime;

using Vornel.Client.Alliance;
using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Net;
using Vornel.Client.Ui.Framework;

/// <summary>
/// One battle's surroundings for a test: a headless engine host, the game's own data, a signed-in player, the
/// runner and the stand-ins it talks to, with every request the client makes recorded. Restores the root
/// object's accessors when disposed.
/// </summary>
internal sealed class MatchWorld : System.IDisposable
{
    public const double FRAME = 1.0 / 60.0;
    public const string ACCOUNT = "acc-1";

    private static StaticData? _data;
    private static readonly object _dataLock = new();

    public readonly EngineHost Host;
    public readonly ScriptedTransports Transports = new();
    public readonly SimulationManager Runner;
    public readonly User User = new();
    public readonly WorldManager World = new();
    public readonly ScreenEvents Bus = new();
    public readonly GameWebsocket Socket = new();
    public readonly MatchWebsocket MatchSocket = new();
    public readonly List<string> Errors = new();
    /// <summary>The analytics events the game posted: name, then values first to third.</summary>
    public readonly List<(string name, object?[] values)> Posted = new();
    private readonly System.IDisposable _posts;

    public MatchWorld(StaticData? data = null)
    {
        Host = new EngineHost(new HeadlessBackend(64, 64));
        try
        {
            EngineLog.MessageReceivedThreaded += OnLog;
            RegisterEvents();
            Game.Data = data ?? Data;
            User.id = ACCOUNT;
            User.name = "Tester#0001";
            Game.User = User;
            Game.Alliance = new Alliance();
            Game.MapCycle = new MapCycle();
            Game.MapCycle.currentMapName.Value = "forest";
            _posts = Utils.RouteEvents((name, d1, d2, d3) => { lock (Posted) Posted.Add((name, new[] { d1, d2, d3 })); });
            Game.World = World;
            Game.ClientEventsHelper = Bus;
            Game.Socket = Socket;
            Game.MatchSocket = MatchSocket;
            Socket.RaiseConnected();
            MatchSocket.RaiseConnected();
            Runner = new SimulationManager();
            Game.SimulationMgr = Runner;
        }
        catch
        {
            // The host goes with a failed start, or every later test would find it running.
            Dispose();
            throw;
        }
    }

    /// <summary>The game's tables (content/data beside the test binaries), built once per test process.</summary>
    public static StaticData Data
    {
        get
        {
            lock (_dataLock)
                return _data ??= StaticData.FromFolder(Path.Combine(AppContext.BaseDirectory, "content", "data"));
        }
    }

    /// <summary>The game's tables with one constant changed (say, ten ticks per server update).</summary>
    public static StaticData DataWith(string constant, long value)
    {
        var source = Path.Combine(AppContext.BaseDirectory, "content", "data");
        var folder = Path.Combine(Path.GetTempPath(), "vornel-match-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            foreach (var file in Directory.GetFiles(source))
                File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            var constants = Json.DeserializeObject(File.ReadAllText(Path.Combine(folder, "constants.json")))!;
            constants[constant] = value;
            File.WriteAllText(Path.Combine(folder, "constants.json"), Json.Serialize(constants));
            return StaticData.FromFolder(folder);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>The registry as start-up fills it, without listeners left by earlier tests.</summary>
    public static void RegisterEvents()
    {
        ServerEvent.ResetRegistry();
        ServerEvent.RegisterEvents();
        ServerEventEffects.Listen();
    }

    public void Step(int frames = 1, double delta = FRAME)
    {
        for (var i = 0; i < frames; i++)
            Host.Step(delta);
    }

    /// <summary>The requests sent on either socket with this command name, in order on each socket.</summary>
    public List<Dictionary<string, object?>> SentCommands(string command) =>
        Transports.Made.SelectMany(t => t.SentMessages).Where(d => (string?)d["command"] == command).ToList();

    /// <summary>Fills the current match record and starts an online simulation of it.</summary>
    public void StartOnline(Dictionary<string, object?> record)
    {
        User.match.Deserialize(record);
        Runner.InitializeClientSimulation(false, true, false, null);
    }

    /// <summary>Hands the runner a server update for the tick, as a tick record would.</summary>
    public void ServerUpdate(int tick, bool ack = false, params Sim.PlayerAction[] actions)
    {
        var su = Sim.SimulationUpdate.Create(4, 4);
        su.ticks = tick;
        su.ack = ack;
        foreach (var a in actions)
            su.AddAction(a);
        Runner.AddServerUpdate(su, false);
    }

    /// <summary>Empty server updates for every tick from first to last.</summary>
    public void ServerUpdates(int first, int last)
    {
        for (var t = first; t <= last; t++)
            ServerUpdate(t);
    }

    private void OnLog(string message, string stackTrace, LogType type)
    {
        if (type is LogType.Error or LogType.Exception)
        {
            lock (Errors)
                Errors.Add(message);
        }
    }

    public void Dispose()
    {
        EngineLog.MessageReceivedThreaded -= OnLog;
        try
        {
            Runner?.DisposeClientSimulation();
        }
        finally
        {
            Game.SimulationMgr = null;
            Game.Socket = null;
            Game.MatchSocket = null;
            Socket.Dispose();
            MatchSocket.Dispose();
            Transports.Dispose();
            Game.ClientEventsHelper = null;
            World.Shutdown();
            Game.World = null;
            Game.MapCycle = null;
            _posts?.Dispose();
            Game.Alliance = null;
            Game.User = null;
            Game.Data = null;
            Sim.Simulation.Log = static _ => { };
            Host.Dispose();
        }
    }
}

/// <summary>Match records in the server's form, built from the game's own cards.</summary>
internal static class MatchRecords
{
    /// <summary>
    /// A 1v1 on forest: seat 1 is the test account, seat 2 an AI; each deck is the faction's headquarters and its
    /// first units by uid. A skill of -1 leaves the account's seat to the player, 0 to 4 gives it to the AI.
    /// </summary>
    public static Dictionary<string, object?> OneVsOne(int seed, int accountSkill = 3, string factionA = "blue",
        string factionB = "red", int accountTeam = 1, string map = "forest")
    {
        return new Dictionary<string, object?>
        {
            ["id"] = "m-" + seed.ToString(CultureInfo.InvariantCulture),
            ["map"] = map,
            ["ticks"] = 0,
            ["state"] = 0,
            ["winner"] = 0,
            ["simVer"] = 1,
            ["dataVer"] = "1",
            ["matchSeed"] = (long)seed,
            ["ranked"] = true,
            ["division"] = 0,
            ["nrmz"] = false,
            ["players"] = new List<object?>
            {
                Seat(1, MatchWorld.ACCOUNT, "Tester#0001", factionA, accountTeam, accountSkill),
                Seat(2, null, "enemy", factionB, 3 - accountTeam, 3),
            },
            ["actions"] = new List<object?>(),
        };
    }

    /// <summary>
    /// A 1v1 that ends early: the given player surrenders at tick 70 (a recorded action), so the victory comes at
    /// once and the summary 50 ticks later.
    /// </summary>
    public static Dictionary<string, object?> Short(int seed, int surrendering = 2, int accountSkill = 3)
    {
        var record = OneVsOne(seed, accountSkill);
        record["actions"] = new List<object?>
        {
            new Dictionary<string, object?>
            {
                ["tick"] = 70L, ["player"] = (long)surrendering, ["type"] = 8L, ["data"] = "",
                ["target1"] = 0L, ["target2"] = 0L, ["target3"] = 0L,
            },
        };
        return record;
    }

    public static Dictionary<string, object?> Seat(long id, string? userId, string name, string faction, int team,
        int skill) => new()
    {
        ["id"] = id,
        ["name"] = name,
        ["userId"] = userId,
        ["faction"] = faction,
        ["factionSkin"] = "",
        ["team"] = (long)team,
        ["skill"] = (long)skill,
        ["emote"] = 268435455L,
        ["league"] = 1L,
        ["deck"] = Deck(faction),
    };

    /// <summary>The faction's headquarters card, then its units ordered by uid, eight cards in all.</summary>
    public static List<object?> Deck(string faction)
    {
        var cards = new List<CardData>();
        foreach (var c in MatchWorld.Data.cards!.Values)
        {
            if (c.faction == faction)
                cards.Add(c);
        }
        cards.Sort((a, b) => string.CompareOrdinal(a.uid, b.uid));
        var deck = new List<object?>();
        // The first building by uid is the faction's headquarters ("bl_base", "rd_base01", "bk_basemp").
        var hq = cards.Find(c => c.type == Sim.Entity.Type.Building)!;
        deck.Add(Entry(hq.uid!, 0));
        foreach (var c in cards)
        {
            if (deck.Count == 8)
                break;
            if (c.type != Sim.Entity.Type.Building)
                deck.Add(Entry(c.uid!, deck.Count));
        }
        return deck;
    }

    private static Dictionary<string, object?> Entry(string uid, int index) => new()
    {
        ["uid"] = uid,
        ["level"] = 1L,
        ["skin"] = null,
        ["index"] = (long)index,
    };
}
