using Vornel.Engine.Rendering;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Data;

/// <summary>
/// What the off-screen renderers read of the game that shows them, handed to them by the app: the static tables,
/// the bundles the figurines load from, the battle's camera and the figurine art a picture is drawn from.
/// </summary>
public interface IOffscreenHost
{
    StaticData? Data { get; }
    AssetBundleManager? Bundles { get; }
    /// <summary>The camera of the battle on show; none outside a battle.</summary>
    Camera? BattleCamera { get; }
    /// <summary>Makes sure the figurines' generated models are there before one is drawn.</summary>
    void EnsureFigurines();
}
