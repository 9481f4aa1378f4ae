namespace Vornel;

/// <summary>Stand-in until the match runtime lands: the current match, if any.</summary>
public class SimulationManager : Manager
{
    public Match? CurrentMatch;

    public SimulationManager() => StandInLog.Record(nameof(SimulationManager));
}
