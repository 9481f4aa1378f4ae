namespace Vornel;

/// <summary>
/// Stub of the simulation runner, to its contract as the UI framework reads it: the local player, the players, the
/// current match, offline or replay, pause, and sending a match action (recorded here).
/// </summary>
public partial class SimulationManager
{
    public Match CurrentMatch { get; set; } = new();

    public Sim.Player? Self { get; set; }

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

    public readonly List<Dictionary<string, object?>> sentActions = new();

    public void SendMatchAction(Dictionary<string, object?> action) => sentActions.Add(action);
}
