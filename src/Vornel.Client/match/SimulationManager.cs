namespace Vornel;

/// <summary>Stand-in until the match runtime lands: the current match, if any.</summary>
public class SimulationManager : Manager
{
    public Match? CurrentMatch;

    public SimulationManager() => StandInLog.Record(nameof(SimulationManager));
}

/// <summary>Stand-in: the client's record of one match.</summary>
public class Match
{
    /// <summary>The map scene of the match.</summary>
    public string map = "";
}
