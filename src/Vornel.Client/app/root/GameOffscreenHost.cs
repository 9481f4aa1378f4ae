using Vornel.Engine.Rendering;

namespace Vornel.Client.App;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Ui.Cards;

/// <summary>The off-screen renderers' host over the game's own objects, read when asked; the game's renderers are handed it.</summary>
internal sealed class GameOffscreenHost : IOffscreenHost
{
    public static readonly GameOffscreenHost Instance = new();

    public StaticData? Data => Game.Data;
    public AssetBundleManager? Bundles => Game.AssetBundleMgr;
    public Camera? BattleCamera => Game.World?.camera != null ? Game.World.worldCamera?.cam : null;
    public void EnsureFigurines() => CardArt.EnsureFigurines();
}
