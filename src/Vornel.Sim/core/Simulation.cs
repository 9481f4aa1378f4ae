using System;
using System.Collections.Generic;
using System.Globalization;

namespace Vornel.Sim;

/// <summary>
/// One battle: set up once from a match description, then advanced one tick per <see cref="Update"/>.
/// Two runs given the same static data, match, options and per-tick input produce identical updates.
/// A simulation is made, stepped and destroyed on one thread, whose pools it uses; simulations on different
/// threads step at once, and all of them may share one static-data dictionary, which they only read.
/// </summary>
public partial class Simulation
{
    /// <summary>Format version of the match records and results this simulation writes.</summary>
    public static readonly int Version = 1;

    public static readonly string MODE_1V1 = "1v1";
    public static readonly string MODE_2V2 = "2v2";
    public static readonly string MODE_3V3 = "3v3";
    public static readonly string MODE_4V4 = "4v4";

    public enum Mode
    {
        M1v1 = 0,
        M2v2 = 1,
        M3v3 = 2,
        M4v4 = 3,
    }

    public enum CompletionState
    {
        None = 0,
        BasesDestroyed = 1,
        VictoryPoints = 2,
        Tie = 3,
    }

    public enum MatchQualifier
    {
        None = 0,
        BuzzerBeater = 1,
        CloseCall = 2,
        Stomp = 3,
        Carnage = 4,
        ComeBack = 5,
        Stalemate = 6,
        Perfect = 7,
        BeginnersLuck = 8,
        SuddenlyDead = 9,
    }

    /// <summary>
    /// Where the simulation reports what it refuses (actions naming no player of the match, malformed
    /// input). It has no logger of its own; the host may attach one, for every thread. Does nothing by default.
    /// </summary>
    public static Action<string> Log = _ => { };

    private const string MATCH = "match";

    public Team? teamA;
    public Team? teamB;
    public Team? teamN;

    private List<Player>? _players;
    private readonly int _id;
    private int _ticks;
    private SimulationMachine? _machine;
    private readonly SimulationContext _context;
    private World? _world;
    private Dictionary<string, object?>? _matchData;
    private Dictionary<int, List<PlayerAction>> _pendingActions = new Dictionary<int, List<PlayerAction>>();
    private readonly List<PlayerAction> _actionsThisTick;

    public Simulation(int id, Dictionary<string, object?> staticData)
    {
        _id = id;
        _actionsThisTick = new List<PlayerAction>(ACTIONS_ROOM);
        RunClassInitialisers();
        _context = new SimulationContext(staticData);
    }

    /// <summary>Room in the per-tick action lists: every player of a 4v4 match acting in one tick, twice over.</summary>
    private const int ACTIONS_ROOM = 16;

    /// <summary>Room in a tick's update: actions, and events on clients (a server's updates carry none).</summary>
    private const int ACTION_CAPACITY = 4;
    private const int EVENT_CAPACITY = 128;

    private static volatile bool _classesInitialised;
    private static readonly object _classesLock = new object();

    /// <summary>
    /// A class makes its static tables and filters when it is first used, which may be in the middle of a tick.
    /// Every class of the simulation is made ready here instead, once per process (simulations may be made on
    /// several threads at once).
    /// </summary>
    private static void RunClassInitialisers()
    {
        if (_classesInitialised)
        {
            return;
        }
        lock (_classesLock)
        {
            if (_classesInitialised)
            {
                return;
            }
            Type[] types = typeof(Simulation).Assembly.GetTypes();
            for (int i = 0; i < types.Length; i++)
            {
                if (!types[i].ContainsGenericParameters)
                {
                    System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(types[i].TypeHandle);
                }
            }
            _classesInitialised = true;
        }
    }

    /// <summary>
    /// Sizes the calling thread's pools for <paramref name="battles"/> simulations stepped on it at once, so that
    /// their armies take objects made up front and a battle's end keeps its objects for the next. Call it outside
    /// any tick, when the number changes; a lower number lets the surplus go.
    /// </summary>
    public static void ReservePoolsFor(int battles)
    {
        SimulationScratch.Current.ReserveFor(battles);
    }

    // ---- queries ----

    public SimulationContext context => _context;

    public int Ticks => _ticks;

    public int Id => _id;

    /// <summary>The match description given to the set-up, unchanged; null on a server, whose simulations let it
    /// go once read (a live match would hold its tree, about 11 KB, for nothing: the server keeps its own record).</summary>
    public Dictionary<string, object?>? MatchData => _matchData;

    public string? CurrentStateName => _machine?.CurrentStateName;

    /// <summary>Team A's members followed by team B's; null while team A has nobody.</summary>
    public List<Player>? Players
    {
        get
        {
            if (_players == null && teamA != null && teamA.members.Count > 0)
            {
                List<Player> all = new List<Player>(teamA.members);
                if (teamB != null)
                {
                    all.AddRange(teamB.members);
                }
                _players = all;
            }
            return _players;
        }
    }

    public Player? FindPlayerById(int id)
    {
        return teamA?.FindPlayerById(id) ?? teamB?.FindPlayerById(id);
    }

    public Team? FindTeamById(Team.TeamId id)
    {
        switch (id)
        {
            case Team.TeamId.TeamB:
                return teamB;
            case Team.TeamId.TeamA:
                return teamA;
            default:
                return teamN;
        }
    }

    public Team? FindOtherTeam(Team.TeamId id)
    {
        switch (id)
        {
            case Team.TeamId.TeamB:
                return teamA;
            case Team.TeamId.TeamA:
                return teamB;
            default:
                return null;
        }
    }

    public static Mode StringToMode(string? m)
    {
        switch (m)
        {
            case "2v2":
                return Mode.M2v2;
            case "3v3":
                return Mode.M3v3;
            case "4v4":
                return Mode.M4v4;
            default:
                return Mode.M1v1;
        }
    }

    public static string? ModeToString(Mode m)
    {
        switch (m)
        {
            case Mode.M1v1:
                return MODE_1V1;
            case Mode.M2v2:
                return MODE_2V2;
            case Mode.M3v3:
                return MODE_3V3;
            case Mode.M4v4:
                return MODE_4V4;
            default:
                return null;
        }
    }

    // ---- set-up ----

    /// <summary>Sets the match up from its description; nothing of the players is placed before the first tick.</summary>
    public void InitializeMatch(Dictionary<string, object?> matchData, bool isServer, bool isDebug, SimulationOptions? options)
    {
        ArgumentNullException.ThrowIfNull(matchData);
        RequireOwnThread();
        _context.isServer = isServer;
        _context.isDebug = isDebug;
        _context.options = options ?? new SimulationOptions();
        _matchData = isServer ? null : matchData;

        Dictionary<string, object?> players = Utils.TryGetDict(Utils.Require(matchData, "players", MATCH, null))
            ?? throw new InvalidCastException("match: \"players\" is not a dictionary");
        switch (players.Count)
        {
            case 2:
                _context.mode = Mode.M1v1;
                break;
            case 4:
                _context.mode = Mode.M2v2;
                break;
            case 6:
                _context.mode = Mode.M3v3;
                break;
            case 8:
                _context.mode = Mode.M4v4;
                break;
        }

        teamN = new Team(Team.TeamId.None, _context, null);
        _context.teamN = teamN;

        string map = Utils.Require(matchData, "map", MATCH, null) as string ?? "";
        _world = new World(_context, map, true);
        _world.SpawnWorldObjects(null);

        _context.isNormalized = matchData.TryGetValue("nrmz", out object? nrmz) && Utils.ToBool(nrmz);

        int seed = LowBits(Utils.Require(matchData, "matchSeed", MATCH, null));
        if (options != null && options.Seed >= 0)
        {
            seed = options.Seed;
        }
        _context.matchRng = new FixedRandom(seed);

        List<Player> listA = new List<Player>();
        List<Player> listB = new List<Player>();
        for (int i = 1; i <= players.Count; i++)
        {
            string key = i.ToString(CultureInfo.InvariantCulture);
            if (!players.TryGetValue(key, out object? value))
            {
                throw new KeyNotFoundException(Utils.Format("match: no player entry \"{0}\"", key));
            }
            Dictionary<string, object?> entry = Utils.TryGetDict(value)
                ?? throw new InvalidCastException(Utils.Format("match: player entry \"{0}\" is not a dictionary", key));
            Player p = ReadPlayer(entry, key, out int team);
            if (team == 1)
            {
                listA.Add(p);
            }
            else if (team == 2)
            {
                listB.Add(p);
            }
        }

        teamA = new Team(Team.TeamId.TeamA, _context, listA);
        teamB = new Team(Team.TeamId.TeamB, _context, listB);
        _context.teamA = teamA;
        _context.teamB = teamB;

        _pendingActions = new Dictionary<int, List<PlayerAction>> { [0] = new List<PlayerAction>(ACTIONS_ROOM) };
        object? recorded = Utils.Require(matchData, "actions", MATCH, null);
        List<object> actions = Utils.TryGetList(recorded)
            ?? throw new InvalidCastException("match: \"actions\" is neither an array nor a list");
        for (int i = 0; i < actions.Count; i++)
        {
            Dictionary<string, object?> a = Utils.TryGetDict(actions[i])
                ?? throw new InvalidCastException(Utils.Format("match: action {0} is not a dictionary", i));
            int tick = Utils.RequireInt(a, "tick", MATCH, null);
            PendingAt(tick).Add(PlayerAction.FromDictionary(a));
        }
        if (options != null)
        {
            foreach (KeyValuePair<int, List<PlayerAction>> kv in options.ScriptedActions)
            {
                // Each tick has its own list, so the order of the ticks does not matter.
                PendingAt(kv.Key).AddRange(kv.Value);
            }
        }

        _machine = new SimulationMachine(this);
        _machine.Start(new InitState(), true);
    }

    /// <summary>Only the low 32 bits of the seed count.</summary>
    private static int LowBits(object? value)
    {
        switch (value)
        {
            case long l:
                return unchecked((int)l);
            case ulong u:
                return unchecked((int)u);
            default:
                return Utils.ToInt(value);
        }
    }

    private Player ReadPlayer(Dictionary<string, object?> entry, string key, out int team)
    {
        object? deckValue = Utils.Require(entry, "deck", MATCH, key);
        List<object>? deck = null;
        if (deckValue != null)
        {
            deck = Utils.TryGetList(deckValue)
                ?? throw new InvalidCastException(Utils.Format("match: \"deck\" of player \"{0}\" is neither an array nor a list", key));
        }
        int league = entry.TryGetValue("league", out object? l) ? Utils.ToInt(l) : 0;
        int score = entry.TryGetValue("score", out object? s) ? Utils.ToInt(s) : 0;
        string? factionSkin = entry.TryGetValue("factionSkin", out object? fs) ? fs as string : null;
        int id = Utils.RequireInt(entry, "id", MATCH, key);
        string? userId = Utils.Require(entry, "userId", MATCH, key) as string;
        string? faction = Utils.Require(entry, "faction", MATCH, key) as string;
        uint emotes = ToUnsigned(Utils.Require(entry, "emote", MATCH, key));
        int skill = Utils.RequireInt(entry, "skill", MATCH, key);
        Player p = new Player(_context, id, userId, faction, factionSkin, emotes, skill, league, score, deck);
        team = Utils.RequireInt(entry, "team", MATCH, key);
        return p;
    }

    /// <summary>An emote mask as a JSON reader gives it: any integer kind, the bits kept as they are.</summary>
    private static uint ToUnsigned(object? value)
    {
        switch (value)
        {
            case uint u:
                return u;
            case int i:
                return unchecked((uint)i);
            case long l:
                return unchecked((uint)l);
            case ulong ul:
                return unchecked((uint)ul);
            default:
                return value == null ? 0u : Convert.ToUInt32(value, CultureInfo.InvariantCulture);
        }
    }

    private List<PlayerAction> PendingAt(int tick)
    {
        if (!_pendingActions.TryGetValue(tick, out List<PlayerAction>? list))
        {
            list = new List<PlayerAction>();
            _pendingActions[tick] = list;
        }
        return list;
    }

    // ---- ticking ----

    /// <summary>
    /// Computes one tick from the actions received for it (the dictionary form of an action), or none.
    /// The caller owns the returned update and releases it when done.
    /// </summary>
    public SimulationUpdate Update(IReadOnlyList<IDictionary<string, object?>?>? inputActions)
    {
        SimulationScratch scratch = RequireOwnThread();
        _world?.PrefetchIfCold();
        SimulationUpdate su = SimulationUpdate.Create(scratch, ACTION_CAPACITY, _context.isServer ? 0 : EVENT_CAPACITY);
        _context.simUpdate = su;
        try
        {
            if (_machine != null)
            {
                _machine.simUpdate = su;
                _machine.inputActions = inputActions;
            }
            _context.AddExoticSimEvents();
            _machine?.Update(0, false);
            if (_context.isDebug)
            {
                Console.WriteLine(Utils.Format("tick: {0}", su.ticks));
                List<SimulationEvent> events = su.GetEvents();
                for (int i = 0; i < events.Count; i++)
                {
                    Console.WriteLine(events[i].ToString());
                }
            }
        }
        finally
        {
            // Also after a failed step: events raised between ticks must wait for the next update.
            _context.simUpdate = null;
            if (_machine != null)
            {
                _machine.simUpdate = null;
                _machine.inputActions = null;
            }
        }
        return su;
    }

    /// <summary>Catches up to a tick: steps without input while below it and the match runs.</summary>
    public List<SimulationUpdate> TickUpTo(int tick)
    {
        List<SimulationUpdate> updates = new List<SimulationUpdate>();
        while (_ticks < tick && _machine != null && _machine.IsStarted)
        {
            updates.Add(Update(null));
        }
        return updates;
    }

    /// <summary>Runs the match out; returns the update that carries the result, releasing the ones before it.</summary>
    public SimulationUpdate? TickUpToCompletion()
    {
        while (_machine != null && _machine.IsStarted)
        {
            SimulationUpdate u = Update(null);
            if (u.compState > 0)
            {
                return u;
            }
            u.Release();
        }
        return null;
    }

    public void Destroy()
    {
        RequireOwnThread();
        if (_players != null)
        {
            for (int i = 0; i < _players.Count; i++)
            {
                _players[i].Dispose();
            }
        }
        _world?.Destroy();
    }

    // ---- local operations (offline battles, tutorials, missions, developer tools) ----

    public void LocalSpawnFlags()
    {
        World w = RequireWorld();
        w.spawnFlags = true;
        w.SpawnWorldObjects("flag");
    }

    /// <summary>Performed in the next tick's step whatever its tick; never part of the action record.</summary>
    public void LocalAddAction(PlayerAction pa)
    {
        PendingAt(0).Add(pa);
    }

    public void LocalWorldCheat(World.CheatType type, bool enabled)
    {
        World w = RequireWorld();
        if (enabled)
        {
            w.SetCheat(type);
        }
        else
        {
            w.UnsetCheat(type);
        }
    }

    public void LocalPlayerCheat(int playerId, Player.CheatType type, bool enabled)
    {
        Player p = FindPlayerById(playerId)
            ?? throw new ArgumentException(Utils.Format("no player {0} in this match", playerId), nameof(playerId));
        if (enabled)
        {
            p.SetCheat(type);
        }
        else
        {
            p.UnsetCheat(type);
        }
    }

    /// <summary>
    /// The scratch of the thread that made this simulation, when that is the calling thread: the simulation's
    /// objects came from that thread's pools and go back to them, so it never steps on another thread.
    /// </summary>
    private SimulationScratch RequireOwnThread()
    {
        SimulationScratch scratch = _context.scratch;
        if (!ReferenceEquals(scratch, SimulationScratch.Current))
        {
            throw new InvalidOperationException("a simulation is stepped and destroyed on the thread that made it");
        }
        return scratch;
    }

    private World RequireWorld()
    {
        return _world ?? throw new InvalidOperationException("the match is not set up");
    }

    // ---- steps of the match states ----

    /// <summary>
    /// Queues this tick's input under key 0. The input is checked as a whole first: an element that is
    /// malformed, or that names no player of the match, refuses the whole input, so that nothing of it is
    /// queued and the tick still runs.
    /// </summary>
    public void ProcessInputActions(IReadOnlyList<IDictionary<string, object?>?>? actions, int allowedAction)
    {
        if (actions == null)
        {
            return;
        }
        for (int i = 0; i < actions.Count; i++)
        {
            string? error = CheckInputAction(actions[i], allowedAction);
            if (error != null)
            {
                Log(Utils.Format("tick {0}: input refused, action {1}: {2}", _ticks + 1, i, error));
                return;
            }
        }
        List<PlayerAction> pending = PendingAt(0);
        for (int i = 0; i < actions.Count; i++)
        {
            IDictionary<string, object?> a = actions[i]!;
            int type = Utils.ToInt(a["type"]);
            if ((type & allowedAction) != type)
            {
                continue;
            }
            PlayerAction pa = new PlayerAction(Utils.ToInt(a["player"]), type, a["data"] as string,
                Utils.ToInt(a["target1"]), Utils.ToInt(a["target2"]), Utils.ToInt(a["target3"]), Utils.ToInt(a["pId"]), 0);
            pending.Add(pa);
            if (!FindPlayerById(pa.player)!.IsAI)
            {
                _context.allActions.Add(pa);
            }
        }
    }

    private static readonly string[] INPUT_INT_KEYS = { "player", "target1", "target2", "target3", "pId" };

    /// <summary>Null when the element can be queued (or is skipped by the mask); otherwise what is wrong.</summary>
    private string? CheckInputAction(IDictionary<string, object?>? a, int allowedAction)
    {
        if (a == null)
        {
            return "not a dictionary";
        }
        if (!a.TryGetValue("type", out object? t) || !TryInt(t, out int type))
        {
            return "no whole-number \"type\"";
        }
        if ((type & allowedAction) != type)
        {
            return null;
        }
        for (int k = 0; k < INPUT_INT_KEYS.Length; k++)
        {
            if (!a.TryGetValue(INPUT_INT_KEYS[k], out object? v) || !TryInt(v, out _))
            {
                return Utils.Format("no whole-number \"{0}\"", INPUT_INT_KEYS[k]);
            }
        }
        if (!a.TryGetValue("data", out object? data) || (data != null && data is not string))
        {
            return "\"data\" is missing or not text";
        }
        int player = Utils.ToInt(a["player"]);
        if (FindPlayerById(player) == null)
        {
            return Utils.Format("no player {0} in this match", player);
        }
        return null;
    }

    private static bool TryInt(object? value, out int result)
    {
        try
        {
            result = Utils.ToInt(value);
            return value != null;
        }
        catch (Exception e) when (e is FormatException || e is InvalidCastException || e is OverflowException)
        {
            result = 0;
            return false;
        }
    }

    public void AdvanceTick(SimulationUpdate su)
    {
        _ticks++;
        _context.ticks = _ticks;
        su.ticks = _ticks;
    }

    public void ThinkAIPlayers(int tick)
    {
        if (RequireWorld().HasCheat(World.CheatType.DisableAI))
        {
            return;
        }
        List<Player>? players = Players;
        if (players == null)
        {
            return;
        }
        for (int i = 0; i < players.Count; i++)
        {
            AIPlayer? ai = players[i].ai;
            if (ai == null)
            {
                continue;
            }
            // The goal's action read directly: the same values its dictionary form carries, without building it.
            AIGoal.AIAction? a = ai.ThinkAction();
            if (a == null)
            {
                continue;
            }
            PendingAt(0).Add(PlayerAction.Create(ai.playerData.id, (int)a.aType, a.data, a.x, a.z, a.c, 0, 0));
        }
    }

    /// <summary>Pays every player this tick's manpower income.</summary>
    public void UpdatePlayers()
    {
        List<Player>? players = Players;
        if (players == null)
        {
            return;
        }
        for (int i = 0; i < players.Count; i++)
        {
            Player p = players[i];
            p.ChangeManpower(p.GetMpPerTick(p.population), false);
        }
    }

    /// <summary>
    /// Performs the recorded actions of this tick, then key 0's. An action the state does not allow is
    /// consumed and dropped, never kept for later.
    /// </summary>
    public void ExecutePendingActions(int allowedActions)
    {
        _actionsThisTick.Clear();
        if (_pendingActions.TryGetValue(_ticks, out List<PlayerAction>? atTick) && atTick.Count > 0)
        {
            _actionsThisTick.AddRange(atTick);
            atTick.Clear();
        }
        List<PlayerAction> next = PendingAt(0);
        if (next.Count > 0)
        {
            _actionsThisTick.AddRange(next);
            next.Clear();
        }
        for (int i = 0; i < _actionsThisTick.Count; i++)
        {
            PlayerAction pa = _actionsThisTick[i];
            PerformPlayerAction(pa, allowedActions);
            // A pooled action that no update lists (refused, or not listed by its kind) is done with now.
            if (pa.IsPooled && !pa.IsListed)
            {
                pa.Release();
            }
        }
        _actionsThisTick.Clear();
    }

    public void ThinkAllEntities()
    {
        World w = RequireWorld();
        w.MoveAllEntities();
        w.ThinkAllEntities();
    }

    public bool CheckWinningConditions(SimulationUpdate su, out Team.TeamId winner)
    {
        bool aDown = teamA!.AreBasesDestroyed;
        bool bDown = teamB!.AreBasesDestroyed;
        if (aDown && bDown)
        {
            winner = Team.TeamId.None;
            return true;
        }
        if (bDown)
        {
            winner = Team.TeamId.TeamA;
            return true;
        }
        if (aDown)
        {
            winner = Team.TeamId.TeamB;
            return true;
        }
        winner = Team.TeamId.None;
        return false;
    }

    public bool CheckTime(SimulationUpdate su)
    {
        if (RequireWorld().HasCheat(World.CheatType.IgnoreTimer) || (_context.options != null && !_context.options.HasTimer))
        {
            return false;
        }
        if (_ticks < _context.TimelimitTicks)
        {
            return false;
        }
        StartOvertime(su);
        return true;
    }

    public void StartMatch()
    {
        _context.AddSimEvent(MatchStartedEvent.Create(_id));
    }

    public void StartOvertime(SimulationUpdate su)
    {
        if (_context.isMatchTail)
        {
            return;
        }
        _context.isOvertime = true;
        _context.AddSimEvent(OvertimeStartedEvent.Create(_id));
    }
}
