using Vornel.Engine.Objects;

namespace Vornel.Client.App;

using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The game's bundle manager: it reads the game's published settings and folders, and once initialised the UI's
/// templates load through it.
/// </summary>
internal static class GameBundles
{
    public static AssetBundleManager Create() =>
        new(Sources.Instance) { initialized = static bundles => Control.loadTemplate = path => bundles.Load<Template>(path) };

    private sealed class Sources : IBundleSources
    {
        public static readonly Sources Instance = new();

        public GlobalProperties? Properties => Game.GlobalProperties;
        public string StreamingAssetsPath => Game.StreamingAssetsPath;
        public string TemporaryCachePath => Game.TemporaryCachePath;
    }
}
