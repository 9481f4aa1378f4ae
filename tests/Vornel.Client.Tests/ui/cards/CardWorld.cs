using Vornel.Engine;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Cards;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The hub's surroundings (<see cref="HubWorld"/>) with what the card screens load on top: the build's asset
/// bundles, the off-screen renderers of the UI root and the generated figurine art, and a profile of the player's
/// own given as the server's JSON. Loads answer on later frames, as in the game.
/// </summary>
internal sealed class CardWorld : System.IDisposable
{
    public readonly HubWorld Hub;
    private readonly AssetBundleManager _bundles;
    private readonly Func<string, Template?> _loadTemplate = Control.loadTemplate;

    /// <param name="window">Draws in the Raylib window (under Xvfb) with the game's English texts, for screenshots.</param>
    public CardWorld(string? profile = null, bool window = false)
    {
        Hub = new HubWorld(window ? new RaylibBackend(1280, 720, "cards", targetFps: 0, resizable: false) : null);
        if (window)
        {
            Engine.UI.Text.TextDefaults.DefaultFont ??= Assets.Load<Engine.UI.Text.FontAsset>(FontHolder.DefaultFontPath);
            var texts = Engine.Json.DeserializeObject(File.ReadAllText(Path.Combine(Assets.ContentRoot, "data", "texts_en.json")));
            if (texts?["texts"] is Dictionary<string, object?> all)
                foreach (var (key, text) in all)
                    Hub.Texts[key] = text;
        }
        Game.GlobalProperties = new GlobalProperties();
        Game.StreamingAssetsPath = Path.Combine(Assets.ContentRoot, "bundles");
        Game.TemporaryCachePath = Path.Combine(Path.GetTempPath(), "vornel-cards-" + Guid.NewGuid().ToString("N"));
        // The screens' templates, read before the bundles take over the loading of templates.
        _ = Game.UI!.references;
        _bundles = GameBundles.Create();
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

    /// <summary>The next frame as drawn; VORNEL_KEEP_SHOTS=DIR keeps it there.</summary>
    public Texture2D Screenshot(string name)
    {
        var folder = Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOTS") is { Length: > 0 } keep ? keep : Game.TemporaryCachePath;
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name + ".png");
        Hub.Ui.ui.Host.RequestScreenshot(path);
        Step();
        return ImageCodec.Decode(File.ReadAllBytes(path), ".png", name)!;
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
