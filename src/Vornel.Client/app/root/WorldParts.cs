namespace Vornel.Client.App;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;

/// <summary>The game's parts as the battle's world reads them, looked up when read: they are set up in any order.</summary>
internal sealed class WorldParts : IWorldParts
{
    public static readonly WorldParts Instance = new();

    public StaticData? Data => Game.Data;
    public FxManager? Fx => Game.FxMgr;
    public DecalManager? Decals => Game.DecalMgr;
    public OffscreenRenderers? Offscreen => Game.OffscreenRenderers;
    public string? SkinOf(string? cardUid) => Game.User?.FindCardByUid(cardUid)?.skin.Value;
    public bool TutorialRunning => Game.TutoMgr?.CurrentTutorial != null;
}
