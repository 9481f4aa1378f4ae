using Vornel.Engine;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Cards;

/// <summary>
/// The hub's surroundings (<see cref="HubWorld"/>) with what the card screens load on top: the build's asset
/// bundles, the off-screen renderers of the UI root and the generated figurine art, and a profile of the player's
/// own given as the server's JSON. Loads answer on later frames, as in the game.
/// </summary>
internal sealed class CardWorld : System.IDisposable
{
    public readonly HubWorld Hub = new();
    private readonly AssetBundleManager _bundles;
    private readonly Func<string, Template?> _loadTemplate = Control.loadTemplate;

    public CardWorld(string? profile = null)
    {
        Game.GlobalProperties = new GlobalProperties();
        Game.StreamingAssetsPath = Path.Combine(Assets.ContentRoot, "bundles");
        Game.TemporaryCachePath = Path.Combine(Path.GetTempPath(), "vornel-cards-" + Guid.NewGuid().ToString("N"));
        _bundles = new AssetBundleManager();
        Game.AssetBundleMgr = _bundles;
        _bundles.Initialize();
        _bundles.Update();
        Game.OffscreenRenderers = Game.UI!.GetComponentInChildren<OffscreenRenderers>(true);
        CardArt.EnsureFigurines();
        if (profile != null)
            Profile(profile);
    }

    public User User => Hub.User;

    /// <summary>Fills the profile from the server's JSON of the user (cards, factions, slots, currencies).</summary>
    public void Profile(string json)
    {
        User.Deserialize(Engine.Json.DeserializeObject(json));
        User.ResetCardList();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Hub.Step();
            _bundles.Update();
        }
    }

    public void StepUntil(Func<bool> condition, string what, int limit = 600)
    {
        for (var i = 0; i < limit && !condition(); i++)
            Step();
        Assert.True(condition(), $"{what} did not happen within {limit} frames");
    }

    public static CardData Card(string uid) => HubWorld.Data.FindCardByUid(uid)!;

    public static SkinData Skin(string uid) => HubWorld.Data.FindSkinByUid(uid)!;

    public void Dispose()
    {
        try
        {
            _bundles.Shutdown();
            CardArt.ReleaseFigurines();
            Hub.Dispose();
        }
        finally
        {
            Control.loadTemplate = _loadTemplate;
            Game.AssetBundleMgr = null;
            Game.OffscreenRenderers = null;
            Game.GlobalProperties = null;
            Game.StreamingAssetsPath = Game.TemporaryCachePath = "";
        }
    }
}
