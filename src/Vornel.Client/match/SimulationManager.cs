using Vornel.Engine.Time;
using Vornel.Sim;

namespace Vornel.Client.Match;

using Vornel.Client.Data;
using Vornel.Client.Data.Matches;
using Vornel.Client.Foundation;
using Vornel.Client.Net;

/// <summary>
/// Runs the client's copy of the battle and publishes every simulated tick. Online it steps in lockstep with the
/// server: a tick is simulated only when the server's update for it has arrived and its time has come, and the
/// engine's time scale follows the lag behind the server. Offline it feeds itself with local tick updates; in a
/// replay it plays the recorded match without waiting. A resumed match is caught up in one go.
/// </summary>
/// <remarks>
/// Faults are contained: a tick listener that throws is logged and the others still run; a simulation that throws
/// while it is set up or stepped ends the battle (<see cref="HasFailed"/>), which the play states leave as they
/// leave a refused battle, so the client never goes on with a half-stepped simulation.
/// </remarks>
public partial class SimulationManager : Manager, IFrameRecordRunner
{
    public static float LAG_MAX = 2.5f;
    public static float LAG_MIN = 0.5f;

    /// <summary>Cosmetic event kinds dropped from old ticks during a catch-up.</summary>
    public static readonly HashSet<SimEventType> RESUME_IGNORE = new()
    {
        SimEventType.Aim, SimEventType.Damage, SimEventType.Fire, SimEventType.Reload, SimEventType.Heal,
        SimEventType.Direction, SimEventType.Idle, SimEventType.Search, SimEventType.Fall, SimEventType.Explosion,
        SimEventType.Message, SimEventType.PingEvent, SimEventType.HintEvent,
    };

    /// <summary>Age in ticks beyond which those kinds are dropped; fixed at the first catch-up of the process.</summary>
    public static int IGNORE_TICKS;

    /// <summary>Raised after a simulation has been set up.</summary>
    public event Action? OnInit;

    /// <summary>Raised after a simulation has been disposed of.</summary>
    public event Action? OnDispose;

    /// <summary>Raised once per simulated tick with its number; listeners run in subscription order.</summary>
    public event Action<int> OnTick
    {
        add => _onTick.Add(value);
        remove => _onTick.Remove(value);
    }

    /// <summary>Raised just before <see cref="OnTick"/> for each tick (scripted sequences see the events first).</summary>
    public event Action<int> OnPreTick
    {
        add => _onPreTick.Add(value);
        remove => _onPreTick.Remove(value);
    }

    private readonly TickListeners _onTick = new("OnTick");
    private readonly TickListeners _onPreTick = new("OnPreTick");

    private bool _isLocal;
    private bool _isAdvancing;
    private Sim.Player? _self;
    private Sim.Player? _opponent;
    private int _lastServerTick;
    private double _nextSimulationMs;
    private double _currentSimulationMs;
    private Simulation? _simulation;
    private bool _isReplay;
    private float _speedMult = 1f;
    private readonly Dictionary<int, SimulationUpdate> _serverUpdates = new();
    private readonly Dictionary<int, SimulationUpdate> _clientUpdates = new();
    private PredictionManager? _predictions;

    private bool _hasMatch;
    private SimulationUpdate? _announcing;
    private Exception? _failure;
    private int _steppingTick;
    private long _waitingSinceMs;
    private bool _gaveUpWaiting;
    private bool _desynced;

    // What the records of the last simulated ticks carried, by tick (a ring): a record that comes again for one of
    // them is compared with what was simulated. A power of two.
    private const int SIMULATED_KEPT = 256;
    private readonly int[] _simulatedTicks = new int[SIMULATED_KEPT];
    private readonly ulong[] _simulatedPrints = new ulong[SIMULATED_KEPT];

    // Room for the input of a busy tick; grown only when a tick carries more actions.
    private IDictionary<string, object?>?[] _inputScratch = new IDictionary<string, object?>?[16];
    private readonly InputActions _inputs = new();

    /// <summary>What the runner reads of the game and asks of it; none until its owner hands one.</summary>
    public IMatchHost? Host { get; set; }

    public SimulationManager()
    {
        Simulation.Log = OnSimulationRefusal;
        // The root object's test of its creation order reads the managers made.
        StandInLog.Record(nameof(SimulationManager));
    }

    // ---- lifecycle ----

    /// <summary>
    /// Starts a simulation of <see cref="CurrentMatch"/> (or one without a match). A failure to set it up is
    /// logged and ends the battle: <see cref="HasFailed"/> is then true.
    /// </summary>
    public void InitializeClientSimulation(bool isReplay, bool hasMatch, bool isLocal, SimulationOptions? options)
    {
        try
        {
            _self = null;
            _opponent = null;
            _failure = null;
            sentActions.Clear();
            _isLocal = isLocal;
            _lastServerTick = 0;
            _waitingSinceMs = 0;
            _gaveUpWaiting = false;
            _desynced = false;
            Array.Clear(_simulatedTicks);
            ReleaseAll(_serverUpdates);
            ReleaseAll(_clientUpdates);
            if (_simulation != null)
                DestroySimulation();
            var staticData = Host?.Data?.simulationStaticData
                ?? throw new InvalidOperationException("no static data for the simulation");
            _simulation = new Simulation(0, staticData);
            _predictions?.Detach(this);
            _predictions = new PredictionManager(this);
            _isReplay = isReplay;
            Host?.ResetWorld();
            DecideTeamsSwapped();
            _hasMatch = hasMatch;
            if (hasMatch)
                _simulation.InitializeMatch(RequireMatch().ToDictionary(), false, false, options);
            _nextSimulationMs = _currentSimulationMs = CurrentTime;
            _lastServerTick = CurrentMatch.ticks;
            if (isLocal)
                _nextLocalTick = 1;
            _speedMult = 1f;
            EngineTime.TimeScale = 1f;
            RaiseSafely(OnInit, "OnInit");
            Debug.Log(Debug.LogCategory.Match, "initializing simulation up to tick {0}", _lastServerTick);
        }
        catch (Exception e)
        {
            Fail(e, "set-up");
        }
    }

    /// <summary>Ends the simulation; the current match record is reset (also after a replay).</summary>
    public void DisposeClientSimulation()
    {
        if (_simulation == null)
            return;
        CurrentMatch.AreTeamsSwapped = false;
        Host?.User?.match.Reset();
        DestroySimulation();
        _speedMult = 1f;
        EngineTime.TimeScale = 1f;
        ReleaseAll(_serverUpdates);
        ReleaseAll(_clientUpdates);
        _simulation = null;
        _failure = null;
        RaiseSafely(OnDispose, "OnDispose");
    }

    /// <summary>A battle's simulation exists; code tested without a battle may say there is one.</summary>
    public bool HasSimulation
    {
        get => _simulation != null || _saidToHaveSimulation;
        set => _saidToHaveSimulation = value;
    }

    private bool _saidToHaveSimulation;

    /// <summary>The simulation threw while it was set up or stepped: the battle cannot go on.</summary>
    public bool HasFailed => _failure != null;

    public Exception? Failure => _failure;

    // ---- stepping ----

    /// <summary>
    /// Simulates at most one tick; true when one was simulated. <paramref name="interval"/> is the tick length to
    /// schedule the next tick with (negative: <see cref="TickIntervalMs"/>; 0: not scheduled, the clock is re-based
    /// on now).
    /// </summary>
    public bool TickSimulation(int interval)
    {
        var sim = _simulation;
        if (sim == null || _failure != null || _desynced || IsMatchOver)
            return false;
        try
        {
            var n = sim.Ticks;
            if (n == 1)
                _nextSimulationMs = _currentSimulationMs = CurrentTime;
            var now = CurrentTime;
            if (_nextSimulationMs > now)
                return false;
            var k = n + 1;
            if (_isLocal && k == _nextLocalTick)
            {
                GenerateLocalTickEvent(k);
                _nextLocalTickEvent!.Execute(this);
                _nextLocalTick = k + TicksFill + 1;
            }

            IReadOnlyList<IDictionary<string, object?>?>? inputs = null;
            if (!_isReplay)
            {
                if (!_serverUpdates.TryGetValue(k, out var server))
                {
                    WaitForRecord(k);
                    return false;
                }
                _waitingSinceMs = 0;
                _simulatedTicks[k & (SIMULATED_KEPT - 1)] = k;
                _simulatedPrints[k & (SIMULATED_KEPT - 1)] = Fingerprint(server);
                inputs = PrepareInputs(server);
            }

            SimulationUpdate update;
            _steppingTick = k;
            try
            {
                update = sim.Update(inputs);
            }
            catch (Exception e)
            {
                Fail(e, "tick " + k);
                return false;
            }
            AddClientUpdate(update);

            if (!_isLocal && !_isReplay)
                EngineTime.TimeScale = IsInSummary ? 1f : Math.Clamp(TimeScaleForLag, 0f, 100f);
            _currentSimulationMs = EngineTime.TimeScale >= 1f ? _nextSimulationMs : now;
            _nextSimulationMs = _currentSimulationMs + (interval >= 0 ? interval : TickIntervalMs);
            if (interval == 0)
                _nextSimulationMs = _currentSimulationMs = now;
            return true;
        }
        catch (Exception e)
        {
            Debug.Log(Debug.LogCategory.Match, Debug.LogLevel.Error, "TickSimulation: {0}", e);
            return false;
        }
    }

    /// <summary>
    /// The server update's actions as the simulation's input; null for a tick without actions. The local player's
    /// predictions that these actions confirm are removed first (another player's prediction id may collide).
    /// </summary>
    private IReadOnlyList<IDictionary<string, object?>?>? PrepareInputs(SimulationUpdate server)
    {
        var actions = server.GetActions();
        if (actions.Count == 0)
            return null;
        if (_inputScratch.Length < actions.Count)
            Array.Resize(ref _inputScratch, actions.Count);
        var selfId = Self?.id ?? -1;
        for (var i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            _inputScratch[i] = (_inputScratch[i] as ReusedInput ?? new ReusedInput()).Fill(action);
            if (action.pId != 0 && action.player == selfId)
                _predictions?.RemovePrediction(action.pId);
        }
        _inputs.Set(_inputScratch, actions.Count);
        return _inputs;
    }

    /// <summary>
    /// The catch-up of a resumed match: replays the recorded actions up to the record's tick at once, stores the
    /// empty updates the server left after it, and announces the replayed ticks without their old cosmetic events.
    /// A failing simulation ends the battle as a failing step does.
    /// </summary>
    public void AdvanceSimulation()
    {
        var sim = _simulation;
        if (sim == null || _failure != null)
            return;
        var match = RequireMatch();
        _isAdvancing = true;
        try
        {
            List<SimulationUpdate> updates;
            try
            {
                updates = sim.TickUpTo(match.ticks);
            }
            catch (Exception e)
            {
                Fail(e, "catch-up");
                return;
            }
            if (match.ticks >= 1)
            {
                for (var i = 1; i <= match.fillTicks; i++)
                {
                    var empty = SimulationUpdate.Create(TickEvent.UPDATE_ACTION_ROOM, TickEvent.UPDATE_EVENT_ROOM);
                    empty.ticks = (int)(match.ticks + i);
                    empty.ack = false;
                    AddServerUpdate(empty, true);
                }
            }
            var destroyed = new HashSet<int>();
            foreach (var u in updates)
            {
                foreach (var ev in u.GetEvents())
                {
                    if (ev is DestroyEvent { skippable: true } d)
                        destroyed.Add(d.id);
                }
            }
            if (IGNORE_TICKS == 0)
                IGNORE_TICKS = sim.context.SecondsToTicks(3);
            var oldest = match.ticks - IGNORE_TICKS;
            foreach (var u in updates)
            {
                var events = u.GetEvents();
                for (var i = events.Count - 1; i >= 0; i--)
                {
                    var ev = events[i];
                    if ((ev.tick < oldest && RESUME_IGNORE.Contains(ev.type))
                        || (ev is EntityEvent ee && destroyed.Contains(ee.id)))
                    {
                        ev.Release();
                        events.RemoveAt(i);
                    }
                }
                AddClientUpdate(u);
            }
        }
        finally
        {
            _isAdvancing = false;
        }
    }

    /// <summary>
    /// Stores a server update. In a battle, <see cref="CurrentServerTick"/> counts only the updates that follow on
    /// from the ones before: one beyond a gap is held until the gap fills, so it neither lets the client run ahead
    /// nor speeds its clock up. An update for a tick held or lately simulated is the same record again, released
    /// unused, or another record for that tick: the server and the client disagree (<see cref="RefuseRecord"/>).
    /// Outside a battle the first update for a tick wins.
    /// </summary>
    public void AddServerUpdate(SimulationUpdate? su, bool fromResume)
    {
        if (su == null)
            return;
        var tick = su.ticks;
        if (_simulation == null)
        {
            if (!_serverUpdates.TryAdd(tick, su))
                su.Release();
            else if (tick > _lastServerTick)
                _lastServerTick = tick;
            return;
        }
        if (_desynced)
        {
            su.Release();
            return;
        }
        string? differs = null;
        if (tick <= CurrentClientTick)
        {
            // Older than the ticks kept, it cannot be told apart: a stream sent again from an earlier tick.
            var at = tick & (SIMULATED_KEPT - 1);
            if (tick > 0 && _simulatedTicks[at] == tick && _simulatedPrints[at] != Fingerprint(su))
                differs = $"tick {tick} again, unlike the record simulated";
            su.Release();
        }
        else if (_serverUpdates.TryGetValue(tick, out var held))
        {
            if (Fingerprint(held) != Fingerprint(su))
                differs = $"tick {tick} again, unlike the record held";
            held.ack |= su.ack;
            su.Release();
        }
        else
        {
            _serverUpdates.Add(tick, su);
            if (tick == _lastServerTick + 1)
            {
                while (_serverUpdates.ContainsKey(_lastServerTick + 1))
                    _lastServerTick++;
            }
        }
        if (differs != null)
            RefuseRecord(differs);
    }

    /// <summary>What of an update steps the battle, its actions, as one number (connection events only show toasts).</summary>
    private static ulong Fingerprint(SimulationUpdate su)
    {
        var actions = su.GetActions();
        var h = Mix(14695981039346656037UL, (uint)actions.Count);
        for (var i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            h = Mix(Mix(Mix(Mix(h, (uint)a.player), (uint)a.type), (uint)a.tick), (uint)a.pId);
            h = Mix(Mix(Mix(h, (uint)a.target1), (uint)a.target2), (uint)a.target3);
            var data = a.data ?? "";
            h = Mix(h, (uint)data.Length);
            for (var c = 0; c < data.Length; c++)
                h = Mix(h, data[c]);
        }
        return h;
    }

    private static ulong Mix(ulong h, uint value) => (h ^ value) * 1099511628211UL;

    /// <summary>
    /// Announces a simulated tick: <see cref="OnPreTick"/>, then <see cref="OnTick"/>; then the tick's server and
    /// client updates go back to their pool, also when a listener failed.
    /// </summary>
    public void AddClientUpdate(SimulationUpdate su)
    {
        var tick = su.ticks;
        _clientUpdates[tick] = su;
        var previous = _announcing;
        _announcing = su;
        try
        {
            _onPreTick.Raise(tick);
            _onTick.Raise(tick);
        }
        finally
        {
            _announcing = previous;
            if (_serverUpdates.Remove(tick, out var server))
                server.Release();
            _clientUpdates.Remove(tick);
            if (su.IsPooled)
                su.Release();
        }
    }

    public SimulationUpdate? GetServerUpdate(int tick) => _serverUpdates.GetValueOrDefault(tick);

    /// <summary>
    /// Room for <paramref name="count"/> server updates waiting at once, made at a battle's loading: the records a
    /// stall held back come all at once, more than a steady stream ever keeps.
    /// </summary>
    public void ReserveServerUpdates(int count)
    {
        _serverUpdates.EnsureCapacity(count);
        var made = new SimulationUpdate[count];
        for (var i = 0; i < count; i++)
            made[i] = SimulationUpdate.Create(TickEvent.UPDATE_ACTION_ROOM, TickEvent.UPDATE_EVENT_ROOM);
        foreach (var u in made)
            u.Release();
    }

    public SimulationUpdate? GetClientUpdate(int tick) => _clientUpdates.GetValueOrDefault(tick);

    /// <summary>The update of the tick being announced; null outside an announcement.</summary>
    public SimulationUpdate? LastClientUpdate => _simulation == null ? null : _announcing;

    /// <summary>The tick being announced carries the server's acknowledgement request (never in the summary).</summary>
    public bool ShouldAck
    {
        get
        {
            if (IsInSummary)
                return false;
            var server = GetServerUpdate(CurrentClientTick);
            return server != null && server.ack;
        }
    }

    // ---- what the server's records may say ----

    /// <summary>How long a running online battle waits for the record of its next tick.</summary>
    public long TickTimeoutMs => (Host?.Properties?.tickTimeoutSeconds ?? 10) * 1000L;

    /// <summary>How long the wait for a record lasts before the player is told the game waits for the server.</summary>
    public const long WAIT_SHOWN_MS = 1500;

    /// <summary>The online battle has waited for its next tick's record for <see cref="WAIT_SHOWN_MS"/> or more.</summary>
    public bool IsWaitingForServer => IsOnlineBattle && _waitingSinceMs != 0 && Utils.NowEpochMs - _waitingSinceMs >= WAIT_SHOWN_MS;

    // Once the connection is given up, the battle takes its records no more to task: the resume starts afresh.
    private bool IsOnlineBattle => _simulation != null && !_isLocal && !_isReplay && _failure == null && !_desynced && !_gaveUpWaiting;

    /// <summary>A tick record from the match socket comes to this battle.</summary>
    void IFrameRecordRunner.Run(ServerEvent record)
    {
        if (record is TickEvent tick)
            tick.Execute(this);
        else
            record.Execute();
    }

    /// <summary>
    /// Why a tick record of an online battle cannot be taken: a fill beyond the schedule's, or, once records come in
    /// turn, a tick further ahead of the last one accepted than the tick time-out lets the server be (a well-behaved
    /// server sends each record after the one before); null when it can. When records after a missing one are held,
    /// such a record says that the missing one has not come within the time-out: the connection ends as not
    /// answered, and the record is taken.
    /// </summary>
    public string? RefusalOf(int tick, int fill)
    {
        if (!IsOnlineBattle || Host?.Data?.constants is not { } constants)
            return null;
        if (fill > constants.ticksFill)
            return $"fill {fill} beyond the schedule's {constants.ticksFill}";
        // Before the first record in turn, the live stream may run ahead of the catch-up the client asked for (a
        // client slow to load joins a battle the other side started): those records wait for it.
        if (_lastServerTick == 0)
            return null;
        var limit = Math.Max(_lastServerTick, CurrentClientTick) + 1 + (int)(TickTimeoutMs * constants.ticksPerSecond / 1000);
        if (tick <= limit)
            return null;
        if (!HoldsRecordsBeyondGap())
            return $"tick {tick} beyond tick {limit}";
        GiveUpWaiting(_lastServerTick + 1);
        return null;
    }

    // Records held beyond the last one received in turn: the record after that one is missing.
    private bool HoldsRecordsBeyondGap()
    {
        foreach (var held in _serverUpdates.Keys)
        {
            if (held > _lastServerTick)
                return true;
        }
        return false;
    }

    /// <summary>
    /// A record of an online battle that could not be read or is refused: the client and the server no longer
    /// agree, so the desync is reported and the match connection ends as a lost one (the reconnection resumes
    /// the battle from the server's record). Once refused, the battle takes no record and no step more.
    /// </summary>
    public void RefuseRecord(string why)
    {
        if (!IsOnlineBattle)
            return;
        _desynced = true;
        Debug.Log(Debug.LogCategory.Match, Debug.LogLevel.Error, "tick record refused ({0}): the match connection ends", why);
        Utils.PostEvent("MatchDesync", CurrentMatch.id, CurrentClientTick);
        Host?.LoseMatchConnection(0, WebsocketProxy.BAD_SERVER_DATA);
    }

    // A missing record that does not come within the time-out ends the match connection as a lost one.
    private void WaitForRecord(int tick)
    {
        if (_isLocal || _gaveUpWaiting)
            return;
        var now = Utils.NowEpochMs;
        if (_waitingSinceMs == 0)
        {
            _waitingSinceMs = now;
            return;
        }
        if (now - _waitingSinceMs <= TickTimeoutMs)
            return;
        GiveUpWaiting(tick);
    }

    private void GiveUpWaiting(int tick)
    {
        _gaveUpWaiting = true;
        Debug.Log(Debug.LogCategory.Match, Debug.LogLevel.Error, "no record of tick {0} within the time-out: the match connection ends", tick);
        Host?.LoseMatchConnection(0, WebsocketProxy.TIMEOUT);
    }

    // ---- clock and speed ----

    /// <summary>The game clock: the engine's scaled time in milliseconds (single precision).</summary>
    public double CurrentTime => EngineTime.Time * 1000f;

    public double CurrentTickTime => _currentSimulationMs;

    public double NextTickTime => _nextSimulationMs;

    public int TickIntervalMs => _isAdvancing ? 1 : Constants.tickInterval;

    public int CurrentServerTick => _lastServerTick;

    public int CurrentClientTick => _simulation?.Ticks ?? 0;

    /// <summary>How many server updates the client is behind.</summary>
    public float CurrentLag => (float)(_lastServerTick - CurrentClientTick) / Constants.ticksPerServerEvent;

    public float TimeScaleForLag => ScaleForLag(CurrentLag);

    /// <summary>1 inside the lag band; faster above it, slower below it, by at least a quarter.</summary>
    public static float ScaleForLag(float lag)
    {
        if (lag > LAG_MAX)
            return 1f + Math.Max(0.25f, lag - LAG_MAX);
        if (lag < LAG_MIN)
            return 1f - Math.Max(0.25f, LAG_MIN - lag);
        return 1f;
    }

    /// <summary>A tick-length factor: the time scale becomes its inverse; 0 pauses.</summary>
    public float SpeedMultiplier
    {
        get => _speedMult;
        set
        {
            _speedMult = value;
            EngineTime.TimeScale = value == 0f ? 0.0000001f : 1f / value;
        }
    }

    /// <summary>Only offline battles and replays can be paused.</summary>
    public bool Paused
    {
        get => _speedMult == 0f;
        set
        {
            if (IsLocalOrReplay)
                SpeedMultiplier = value ? 0f : 1f;
        }
    }

    // ---- the simulation and its players ----

    /// <summary>
    /// The replayed record during a replay, else the current match. Without a player profile (screens tested on
    /// their own) the runner's own empty record answers.
    /// </summary>
    public Match CurrentMatch => (_isReplay ? Host?.User?.replay : Host?.User?.match) ?? _detachedMatch;

    private readonly Match _detachedMatch = new();

    private Match RequireMatch() => CurrentMatch;

    /// <summary>The local player: id 1 offline, else the match player of the signed-in account or its alliance.</summary>
    public Sim.Player? Self
    {
        set => _self = value;
        get
        {
            if (_self != null)
                return _self;
            var id = 1;
            if (!_isLocal && FindLocalMatchPlayer() is { } p)
                id = (int)p.id;
            _self = GetSimPlayer(id);
            return _self;
        }
    }

    public Sim.Player? Opponent
    {
        get
        {
            if (_isLocal)
            {
                _opponent = GetSimPlayer(2);
                return _opponent;
            }
            var self = Self;
            var list = players;
            if (self != null && list != null)
            {
                for (var i = 0; i < list.Count; i++)
                {
                    var p = list[i];
                    if (p.id != self.id && p.team?.id != self.team?.id)
                    {
                        _opponent = p;
                        break;
                    }
                }
            }
            return _opponent;
        }
    }

    public Sim.Player? GetSimPlayer(int playerId)
    {
        var list = players;
        if (list == null)
            return null;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].id == playerId)
                return list[i];
        }
        return null;
    }

    /// <summary>The simulation's players, team A's then team B's; a screen tested without a battle may set them.</summary>
    public List<Sim.Player>? players
    {
        get => _simulation?.Players ?? _playersWithoutSimulation;
        set => _playersWithoutSimulation = value;
    }

    private List<Sim.Player>? _playersWithoutSimulation;

    public Team? TeamA => _simulation?.teamA;

    public Team? TeamB => _simulation?.teamB;

    public SimulationContext? SimulationContext => _simulation?.context;

    public Simulation.Mode Mode => _simulation?.context.mode ?? Simulation.Mode.M1v1;

    public bool IsOverTime => _simulation?.context.isOvertime ?? false;

    public bool IsInSummary => _simulation?.CurrentStateName == "SummaryState";

    /// <summary>
    /// The match has run through its summary: a step would only announce empty updates of tick 0, so none is
    /// taken any more.
    /// </summary>
    public bool IsMatchOver => _hasMatch && _simulation != null && _simulation.CurrentStateName == null;

    /// <summary>Set by each simulation's start; a screen tested without a battle may set it.</summary>
    public bool IsReplay
    {
        get => _isReplay;
        set => _isReplay = value;
    }

    /// <summary>Set by each simulation's start; a screen tested without a battle may set it.</summary>
    public bool IsLocal
    {
        get => _isLocal;
        set => _isLocal = value;
    }

    public bool IsLocalOrReplay => _isLocal || _isReplay;

    public PredictionManager? Predictions => _predictions;

    // ---- helpers ----

    private ConstantsData Constants =>
        Host?.Data?.constants ?? throw new InvalidOperationException("no static data");

    private int TicksFill => Constants.ticksFill;

    // The match player whose account is the signed-in one; failing that, the first one of the player's alliance.
    private Player? FindLocalMatchPlayer()
    {
        var match = CurrentMatch;
        var userId = Host?.User?.id;
        if (!string.IsNullOrEmpty(userId) && match.FindPlayerByUserId(userId) is { } own)
            return own;
        var allianceId = Host?.AllianceId;
        if (string.IsNullOrEmpty(allianceId))
            return null;
        foreach (var p in match.players)
        {
            if (p.allyId == allianceId)
                return p;
        }
        return null;
    }

    private void DecideTeamsSwapped()
    {
        var match = RequireMatch();
        if (_isLocal)
        {
            match.AreTeamsSwapped = false;
            return;
        }
        if (FindLocalMatchPlayer() is { } p)
            match.AreTeamsSwapped = p.team == 2;
    }

    private void DestroySimulation()
    {
        try
        {
            _simulation?.Destroy();
        }
        catch (Exception e)
        {
            Debug.Log(Debug.LogCategory.Match, Debug.LogLevel.Error, "destroying the simulation: {0}", e);
        }
    }

    private void Fail(Exception e, string where)
    {
        _failure = e;
        Debug.Log(Debug.LogCategory.Match, Debug.LogLevel.Error, "simulation failed ({0}), the battle ends: {1}", where, e);
    }

    /// <summary>
    /// The simulation refuses a malformed tick input whole and steps without it; the server validated that input,
    /// so a refusal here means this client and the server disagree: logged as an error and reported.
    /// </summary>
    private void OnSimulationRefusal(string message)
    {
        Debug.Log(Debug.LogCategory.Match, Debug.LogLevel.Error, "simulation refused input: {0}", message);
        Utils.PostEvent("MatchDesync", CurrentMatch.id, _steppingTick);
    }

    private static void ReleaseAll(Dictionary<int, SimulationUpdate> updates)
    {
        foreach (var u in updates.Values)
        {
            if (u.IsPooled && !u.IsFree)
                u.Release();
        }
        updates.Clear();
    }

    private static void RaiseSafely(Action? handlers, string what)
    {
        if (handlers == null)
            return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action)d)();
            }
            catch (Exception e)
            {
                Debug.Log(Debug.LogCategory.Match, Debug.LogLevel.Error, "{0} listener failed: {1}", what, e);
            }
        }
    }

    /// <summary>
    /// An action as the simulation's input takes it, the dictionary <see cref="Sim.PlayerAction.ToDictionary"/> makes,
    /// filled again for each tick's action in its place. The simulation reads the values while it steps and keeps
    /// none of them but the data text, so each number's box is written over in place rather than made again.
    /// </summary>
    private sealed class ReusedInput : Dictionary<string, object?>
    {
        private readonly object _player = 0, _type = 0, _target1 = 0, _target2 = 0, _target3 = 0, _pId = 0, _tick = 0;

        public ReusedInput()
            : base(8)
        {
        }

        public ReusedInput Fill(Sim.PlayerAction action)
        {
            this["player"] = Set(_player, action.player);
            this["type"] = Set(_type, action.type);
            this["data"] = action.data;
            this["target1"] = Set(_target1, action.target1);
            this["target2"] = Set(_target2, action.target2);
            this["target3"] = Set(_target3, action.target3);
            this["pId"] = Set(_pId, action.pId);
            this["tick"] = Set(_tick, action.tick);
            return this;
        }

        private static object Set(object box, int value)
        {
            System.Runtime.CompilerServices.Unsafe.Unbox<int>(box) = value;
            return box;
        }
    }

    /// <summary>A read-only view of the first n entries of a reused array, handed to the simulation as a tick's input.</summary>
    private sealed class InputActions : IReadOnlyList<IDictionary<string, object?>?>
    {
        private IDictionary<string, object?>?[] _items = Array.Empty<IDictionary<string, object?>?>();
        private int _count;

        public void Set(IDictionary<string, object?>?[] items, int count)
        {
            _items = items;
            _count = count;
        }

        public IDictionary<string, object?>? this[int index] =>
            (uint)index < (uint)_count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

        public int Count => _count;

        public IEnumerator<IDictionary<string, object?>?> GetEnumerator()
        {
            for (var i = 0; i < _count; i++)
                yield return _items[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
