namespace Vornel.Client.Match;

using Vornel.Client.Data;
using Vornel.Client.Data.Matches;
using Vornel.Client.Foundation;

/// <summary>
/// What a battle's runner and its predictions read of the game around them, besides what the offline match records
/// read, and what they ask of it; the app hands its own, and without one there is no player, no table and nothing to
/// send.
/// </summary>
public interface IMatchHost : IMatchRecordHost
{
    /// <summary>The server's published settings, once read.</summary>
    GlobalProperties? Properties { get; }

    /// <summary>The play option under which a card play is checked only against the deck and the unlock.</summary>
    bool ApOverflowEnabled { get; }

    /// <summary>Sends a battle action on the match socket.</summary>
    void SendMatchAction(MatchAction action);

    /// <summary>Ends the match connection as a lost one; nothing without one.</summary>
    void LoseMatchConnection(int code, string reason);

    /// <summary>Empties the battle's view for a new simulation.</summary>
    void ResetWorld();

    /// <summary>Shows a card play's squad before the server confirms it, and takes it away.</summary>
    void SpawnPredictedUnits(Sim.Card card, int x, int z, int qty, long predictionId);

    void DestroyPredictedUnits(long predictionId);

    /// <summary>The in-app bus, told of a card play predicted here.</summary>
    GameEvents? Events { get; }
}
