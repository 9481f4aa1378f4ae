
namespace Vornel.Client.Battlefield;

using Vornel.Client.Data;

/// <summary>
/// What the battle's world and the objects it makes read of the game around them, handed to the world by the app:
/// the static data, the effects and decals, the offscreen renderers, the player's skins and the tutorial's state.
/// </summary>
public interface IWorldParts
{
    StaticData? Data { get; }
    FxManager? Fx { get; }
    DecalManager? Decals { get; }
    OffscreenRenderers? Offscreen { get; }

    /// <summary>The skin the local player gave the card, or null.</summary>
    string? SkinOf(string? cardUid);

    /// <summary>Whether a tutorial runs.</summary>
    bool TutorialRunning { get; }
}
