using Vornel.Engine;

namespace Vornel;

/// <summary>
/// Stand-in until the asset bundles land: every asset comes from the engine's own catalogue (registered templates
/// and the content folder). Asynchronous loads complete in the manager's next per-frame update, on the main thread.
/// </summary>
public class AssetBundleManager
{
    private readonly List<Action> _completions = new();
    private readonly List<Action> _running = new();

    public bool IsInitialized { get; private set; }
    public int Updates { get; private set; }

    public void Initialize()
    {
        IsInitialized = true;
        Control.loadTemplate = path => Load<Template>(path);
    }

    public void Shutdown()
    {
        StandInLog.Record("AssetBundleManager.Shutdown");
        _completions.Clear();
        IsInitialized = false;
    }

    /// <summary>The asset at the path, at once; null when there is none.</summary>
    public T? Load<T>(string path) where T : class => Assets.Load<T>(path);

    /// <summary>Loads the asset; the callback, when given, gets it (or null) with the path at the next update.</summary>
    public void LoadAsync<T>(string path, Action<T?, string>? loaded = null) where T : class
    {
        // Images may be made over frames (generated figurine images): the engine's own asynchronous load waits for them.
        if (typeof(T) == typeof(Sprite) || typeof(T) == typeof(Texture2D))
        {
            Assets.LoadAsync<T>(path, asset => loaded?.Invoke(asset, path));
            return;
        }
        var asset = Load<T>(path);
        if (loaded != null)
            _completions.Add(() => loaded(asset, path));
    }

    /// <summary>Every bundle is embedded here: a bundle request is kept, and a bundle counts as loaded at once.</summary>
    public readonly List<string> requestedBundles = new();

    public void StartLoadingBundles(IEnumerable<string>? names, bool highestPriority)
    {
        if (names != null)
            requestedBundles.AddRange(names);
    }

    public bool AreBundlesLoaded(IEnumerable<string>? names) => true;

    /// <summary>The bundle an asset path belongs to: here its folder.</summary>
    public string GetBundleName(string path, string context) => Path.GetDirectoryName(path)?.Replace('\\', '/') ?? "";

    public void LoadBundle(string name, bool sync, bool highestPriority) => requestedBundles.Add(name);

    public bool IsBundleLoaded(string name) => true;

    public void LoadAllBundles(bool oneAtATime)
    {
    }

    /// <summary>Asks the engine to drop assets nothing uses; done at once here.</summary>
    public static UnloadOperation UnloadUnusedAssets() => new();

    /// <summary>An asynchronous unload of unused assets.</summary>
    public sealed class UnloadOperation
    {
        public bool IsDone => true;
    }

    public void Update()
    {
        Updates++;
        if (_completions.Count == 0)
            return;
        _running.AddRange(_completions);
        _completions.Clear();
        foreach (var completion in _running)
            completion();
        _running.Clear();
    }
}
