namespace Vornel;

/// <summary>Stand-in until the match runtime lands: the current match, if any.</summary>
public class SimulationManager : Manager
{
    /// <summary>The record of the match played, or of the replay watched.</summary>
    public Match CurrentMatch => (IsReplay ? Game.User?.replay : Game.User?.match) ?? _detachedMatch;

    private readonly Match _detachedMatch = new();

    /// <summary>A battle's simulation exists.</summary>
    public bool HasSimulation { get; set; }

    public SimulationManager() => StandInLog.Record(nameof(SimulationManager));

    /// <summary>The local player's simulation player: id 1 offline, else the seat of the signed-in account.</summary>
    public Sim.Player? Self
    {
        set => _self = value;
        get
        {
            if (_self != null)
                return _self;
            var id = 1;
            if (!IsLocal && CurrentMatch.FindPlayerByUserId(Game.User?.id) is { } p)
                id = (int)p.id;
            return _self = GetSimPlayer(id);
        }
    }

    private Sim.Player? _self;

    /// <summary>The first player of the other team; player 2 offline.</summary>
    public Sim.Player? Opponent
    {
        get
        {
            if (IsLocal)
                return GetSimPlayer(2);
            var self = Self;
            if (self == null || players == null)
                return null;
            foreach (var p in players)
                if (p.id != self.id && p.team?.id != self.team?.id)
                    return p;
            return null;
        }
    }

    public Sim.Player? GetSimPlayer(int playerId)
    {
        if (players == null)
            return null;
        foreach (var p in players)
            if (p.id == playerId)
                return p;
        return null;
    }

    public Sim.Simulation.Mode Mode { get; set; }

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
}
