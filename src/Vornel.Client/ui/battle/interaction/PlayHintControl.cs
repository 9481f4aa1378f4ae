using System.Numerics;

namespace Vornel;

/// <summary>Stub of the teammates' hint panel, to its contract: a hint's card, count, position and sender.</summary>
public class PlayHintControl : ObjectControl
{
    public sealed record Data(Sim.Card card, int count, Sim.FixedV3 position, int playerId);

    /// <summary>A spawn of that player's squad ends a hint shown for it.</summary>
    public void SpawnEvent(int playerId, string? uid) { }

    protected override void OnUpdateUI() { }
}
