using Vornel.Engine;
using Vornel.Sim;

namespace Vornel;

/// <summary>
/// Stand-in until the match runtime lands: the runner's members the battlefield view and the HUD read, and a small
/// offline driver (no server, no prediction) that steps the simulation on the game clock and announces each tick.
/// </summary>
public class SimulationManager : Manager
{
    public Match CurrentMatch { get; set; } = new();

    /// <summary>A battle's simulation exists (or a test says so).</summary>
    public bool HasSimulation
    {
        get => _simulation != null || _hasSimulation;
        set => _hasSimulation = value;
    }

    private bool _hasSimulation;

    public SimulationManager() => StandInLog.Record(nameof(SimulationManager));

    /// <summary>The local player's simulation player.</summary>
    public Sim.Player? Self { get; set; }

    /// <summary>The simulation's players, team A's then team B's.</summary>
    public List<Sim.Player>? players { get; set; }

    public bool IsReplay { get; set; }

    public bool IsLocal { get; set; }

    public bool IsLocalOrReplay => IsLocal || IsReplay;

    /// <summary>Only offline or in a replay; ignored online.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (IsLocalOrReplay)
                _paused = value;
        }
    }

    private bool _paused;

    /// <summary>The match actions sent, in order.</summary>
    public readonly List<Dictionary<string, object?>> sentActions = new();

    public void SendMatchAction(Dictionary<string, object?> action) => sentActions.Add(action);

    // ---- the runner's contract ----

    /// <summary>Raised once per simulated tick, while the tick's update can be read.</summary>
    public event Action<int>? OnTick;

    private Simulation? _simulation;
    private SimulationUpdate? _announcing;
    private double _nextSimulationMs, _currentSimulationMs;

    public SimulationUpdate? GetClientUpdate(int tick) => _announcing is { } u && u.ticks == tick ? u : null;

    public Sim.Player? GetSimPlayer(int playerId)
    {
        var list = players;
        if (list == null)
            return null;
        for (var i = 0; i < list.Count; i++)
            if (list[i].id == playerId)
                return list[i];
        return null;
    }

    public Team? TeamA => _simulation?.teamA;

    public SimulationContext? SimulationContext => _simulation?.context;

    public Simulation.Mode Mode => _simulation?.context.mode ?? Simulation.Mode.M1v1;

    public int CurrentClientTick => _simulation?.Ticks ?? 0;

    /// <summary>The game clock: the engine's scaled time in milliseconds.</summary>
    public double CurrentTime => EngineTime.Time * 1000f;

    public double CurrentTickTime => _currentSimulationMs;

    public int TickIntervalMs => Game.Data?.constants?.tickInterval ?? 100;

    /// <summary>The team is the local player's side.</summary>
    public bool IsGoodTeam(Team.TeamId t) => Self?.team?.id == t;

    public string? GetPlayerFaction(int playerId) => GetSimPlayer(playerId)?.faction;

    private Sim.World? World => _simulation?.context.world;

    public bool MapIsZFlip => World?.flipZAxis ?? true;

    public float MapLength => World is { } w ? (float)w.length.ToDouble() : 0f;

    public float MapWidth => World is { } w ? (float)w.width.ToDouble() : 0f;

    /// <summary>At least one tick: the milliseconds over the tick interval, rounded.</summary>
    public int MillisecondsToTicks(int ms) => Math.Max(1, (int)Math.Round(ms / (double)TickIntervalMs));

    // ---- the stand-in's driver ----

    /// <summary>
    /// A new simulation of <see cref="CurrentMatch"/>: the world view is reset first; the local player is the match's
    /// <see cref="Match.simPlayerId"/> (player 1 when unset), and away from an offline battle the teams count as
    /// swapped when that player is on team B.
    /// </summary>
    public void InitializeClientSimulation(bool isReplay, bool hasMatch, bool isLocal, SimulationOptions? options)
    {
        DisposeClientSimulation();
        var data = Game.Data?.simulationStaticData ?? throw new InvalidOperationException("no static data for the simulation");
        IsReplay = isReplay;
        IsLocal = isLocal;
        _simulation = new Simulation(0, data);
        Game.World?.Reset();
        if (hasMatch)
            _simulation.InitializeMatch(CurrentMatch.ToDictionary(), false, false, options);
        players = _simulation.Players;
        Self = GetSimPlayer(CurrentMatch.simPlayerId > 0 ? CurrentMatch.simPlayerId : 1);
        CurrentMatch.AreTeamsSwapped = !isLocal && Self?.team?.id == Team.TeamId.TeamB;
        _nextSimulationMs = _currentSimulationMs = CurrentTime;
    }

    public void DisposeClientSimulation()
    {
        _simulation?.Destroy();
        _simulation = null;
        players = null;
        Self = null;
    }

    /// <summary>The match has run through its summary.</summary>
    public bool IsMatchOver => _simulation != null && _simulation.CurrentStateName == null;

    /// <summary>Simulates one tick when its time has come; true when one was.</summary>
    public bool TickSimulation(int interval)
    {
        var sim = _simulation;
        if (sim == null || _paused || IsMatchOver)
            return false;
        var now = CurrentTime;
        if (_nextSimulationMs > now)
            return false;
        var update = sim.Update(null);
        _currentSimulationMs = _nextSimulationMs;
        _nextSimulationMs = _currentSimulationMs + (interval >= 0 ? interval : TickIntervalMs);
        _announcing = update;
        try
        {
            OnTick?.Invoke(update.ticks);
        }
        finally
        {
            _announcing = null;
            update.Release();
        }
        return true;
    }
}
