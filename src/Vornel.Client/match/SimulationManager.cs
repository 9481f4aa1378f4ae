namespace Vornel;

/// <summary>Stand-in until the match runtime lands: the current match, if any.</summary>
public class SimulationManager : Manager
{
    public Match CurrentMatch { get; set; } = new();

    /// <summary>A battle's simulation exists.</summary>
    public bool HasSimulation { get; set; }

    public SimulationManager() => StandInLog.Record(nameof(SimulationManager));

    /// <summary>The local player's simulation player.</summary>
    public Sim.Player? Self { get; set; }

    /// <summary>The opposing simulation player.</summary>
    public Sim.Player? Opponent { get; set; }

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
