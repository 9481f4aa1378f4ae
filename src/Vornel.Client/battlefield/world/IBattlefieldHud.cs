using System.Numerics;
using Vornel.Sim;

namespace Vornel.Client.Battlefield;

/// <summary>
/// The battle HUD's layer over the battlefield as the world reaches it, handed to the world by the HUD: the ground
/// point under a screen point, the views' status bars and the teammates' hints.
/// </summary>
public interface IBattlefieldHud
{
    bool IsDestroyed { get; }

    /// <summary>The ground point under a screen point for the card, in the map's own space.</summary>
    Vector3 GetBattlefieldCoords(Vector2 screenPos, Card? card, bool correctedPosition);

    /// <summary>Gives a spawned view its status bar while the battle HUD is up.</summary>
    void ShowStatus(EEntity entity, bool isBase);

    /// <summary>A teammate's hint of one of their cards at a point of the map.</summary>
    void Hint(Card card, int count, FixedV3 position, int playerId);

    /// <summary>A view spawned: the hint of that card by that player ends.</summary>
    void Spawned(int playerId, string? uid);
}
