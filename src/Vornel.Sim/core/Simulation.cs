namespace Vornel.Sim;

/// <summary>One battle, stepped tick by tick.</summary>
public partial class Simulation
{
    /// <summary>Format version of the match records and results this simulation writes.</summary>
    public static readonly int Version = 1;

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
}
