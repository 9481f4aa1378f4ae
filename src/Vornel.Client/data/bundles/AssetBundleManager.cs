using Vornel.Engine;
using Vornel.Engine.Objects;

namespace Vornel.Client.Data;

using Vornel.Client.Foundation;

/// <summary>
/// Turns an asset path into an asset: the property files of the bundle "base" name the bundle that holds the path;
/// the bundle is loaded from the build (the streaming-assets folder) or from the download cache, and the asset from
/// it, at once or over frames through an <see cref="AsyncLoader"/> polled here every frame. Every bundle asked for
/// stays in the catalogue until shut-down. The download side is in the other part of this class.
/// </summary>
public partial class AssetBundleManager : Manager
{
    public const string _baseBundleName = "base";
    public const string assetBundlePropertiesFileName = "AssetBundleProperties.json.bytes";
    public const string BUNDLE_NAME_PROPERTY = "assetBundleName";

    private static readonly Predicate<AsyncLoader> IsFinished = static l => l.finished;

    private AssetBundle? _zandralBundle;
    private Dictionary<string, AssetBundleInfos> _assetBundlesCache = new(StringComparer.Ordinal);
    private List<AsyncLoader> _asyncLoaders = new();
    private AsyncLoader[] _tempLoaders = new AsyncLoader[64];
    private AssetBundleProperties? _properties;
    private readonly IBundleSources _sources;

    public AssetBundleManager(IBundleSources sources) => _sources = sources;

    /// <summary>The game's settings and folders the bundles are read by.</summary>
    public IBundleSources Sources => _sources;

    /// <summary>Called at the end of each <see cref="Initialize"/>; the owner routes template loads through it.</summary>
    public Action<AssetBundleManager>? initialized;

    /// <summary>True until <see cref="Initialize"/> reads the build's switch; the client does not consult it.</summary>
    public bool BundlesEmbedded { get; private set; } = true;

    /// <summary>Between <see cref="Initialize"/> and <see cref="Shutdown"/>.</summary>
    public bool IsInitialized { get; private set; }

    public override void Initialize()
    {
        base.Initialize();
        CheckBundleNames(_sources.Properties);
        _assetBundlesCache = new Dictionary<string, AssetBundleInfos>(StringComparer.Ordinal);
        _asyncLoaders = new List<AsyncLoader>();
        BundlesEmbedded = _sources.Properties?.forceAllBundlesEmbedded ?? true;
        IsInitialized = true;
        initialized?.Invoke(this);
        InitializeDownloads();
    }

    public override void Shutdown()
    {
        base.Shutdown();
        foreach (var entry in _assetBundlesCache.Values)
            if (entry is { IsLoaded: true, Bundle: { } bundle })
                bundle.Unload(true);
        _assetBundlesCache.Clear();
        _zandralBundle = null;
        Zandral.Manager.Instance.SetFileSystem(null);
        IsInitialized = false;
    }

    /// <summary>
    /// Once per frame: the base bundle and its bundle list until they are in, the download queue, then one poll of
    /// every waiting asynchronous load.
    /// </summary>
    public void Update()
    {
        if (_zandralBundle == null)
            LoadBaseBundle();
        UpdateDownloads();
        var count = _asyncLoaders.Count;
        if (count == 0)
            return;
        if (_tempLoaders.Length < count)
            _tempLoaders = new AsyncLoader[count + 32];
        _asyncLoaders.CopyTo(_tempLoaders);
        for (var i = 0; i < count; i++)
        {
            var loader = _tempLoaders[i];
            _tempLoaders[i] = null!;
            loader.finished = loader.Update();
        }
        // Loaders added by a handler during the pass are polled from the next frame on.
        _asyncLoaders.RemoveAll(IsFinished);
    }

    private void LoadBaseBundle()
    {
        var bundle = LoadBundle(_baseBundleName, true, false);
        if (bundle == null)
            return;
        _zandralBundle = bundle;
        Zandral.Manager.Instance.SetFileSystem(new ZandralFileSystem(bundle));
        if (_properties != null)
            return;
        if (Load(assetBundlePropertiesFileName, "", typeof(TextAsset)) is not TextAsset list)
            throw new InvalidOperationException($"The bundle \"{_baseBundleName}\" has no text asset \"{assetBundlePropertiesFileName}\".");
        _properties = AssetBundleProperties.FromJson(list.Text);
    }

    /// <summary>The asset at the path (named <paramref name="name"/> in its bundle, or the path's own), or null.</summary>
    public object? Load(string path, string name = "", Type? type = null)
    {
        var bundle = GetBundleName(path, "") is { Length: > 0 } bundleName ? LoadBundle(bundleName, true, false) : null;
        return bundle?.LoadAsset(name.Length == 0 ? path : name, type);
    }

    public T? Load<T>(string path, string name = "") where T : class => Load(path, name, typeof(T)) as T;

    /// <summary>Starts a load; with a handler, subscribes it and polls the load once at once.</summary>
    public void LoadAsync(string path, EventHandler<AsyncLoader.LoadedEventArg>? onLoaded, Type? type = null)
    {
        var loader = new AsyncLoader(this, path, "", type);
        _asyncLoaders.Add(loader);
        if (onLoaded == null)
            return;
        loader.Loaded += onLoaded;
        loader.finished = loader.Update();
    }

    /// <summary>Starts a load and hands the loader back unpolled; the caller subscribes to its event.</summary>
    public AsyncLoader LoadAsync(string path, string name, Type? type)
    {
        var loader = new AsyncLoader(this, path, name, type);
        _asyncLoaders.Add(loader);
        return loader;
    }

    /// <summary>A load whose handler gets the asset as a T (null when it is none) and the path.</summary>
    public void LoadAsync<T>(string path, Action<T?, string>? loaded = null) where T : class =>
        LoadAsync(path, loaded == null ? null : (_, e) => loaded(e.Obj as T, e.path), typeof(T));

    /// <summary>A new instance of the template at the path; null when the path holds no template.</summary>
    public SceneObject? CloneSceneObject(string name) => (Load(name) as Template)?.Instantiate();

    /// <summary>
    /// The T of a new instance of the template at the path; null when nothing is there or the template's root has
    /// no T (then no instance is made). Anything but a template there is a programming error.
    /// </summary>
    public T? CloneSceneObject<T>(string name) where T : class
    {
        var asset = Load(name);
        if (asset == null)
            return null;
        if (asset is not Template template)
            throw new InvalidOperationException($"\"{name}\" is not a scene-object template.");
        return template.Prototype.GetComponent<T>() == null ? null : template.Instantiate().GetComponent<T>();
    }

    /// <summary>
    /// The bundle of that name (lower-cased): loaded at once (<paramref name="sync"/>), or entered in the catalogue
    /// to load or download; null until it is loaded. A synchronous request never waits for a running load.
    /// </summary>
    public AssetBundle? LoadBundle(string name, bool sync, bool highestPriority)
    {
        name = name.ToLowerInvariant();
        if (!IsSafeBundleName(name))
        {
            Debug.Log(Debug.LogCategory.AssetManager, Debug.LogLevel.Error, "\"{0}\" cannot be a bundle name", name);
            return null;
        }
        if (!_assetBundlesCache.TryGetValue(name, out var entry))
        {
            if (sync)
            {
                var bundle = AssetBundle.LoadFromFile(GetAssetBundlePath(name), OwnerCheck(name));
                if (bundle == null)
                    return null;
                _assetBundlesCache[name] = new AssetBundleInfos(name, bundle);
                return bundle;
            }
            entry = new AssetBundleInfos(this, name, _downloadProperties, highestPriority);
            _assetBundlesCache[name] = entry;
        }
        else if (highestPriority)
            MoveToHeadOfQueue(name);
        entry.Update();
        return entry.IsLoaded ? entry.Bundle : null;
    }

    /// <summary>Requests every bundle of the list in order; one at a time stops at the first not loaded.</summary>
    public bool LoadAllBundles(bool oneAtATime)
    {
        var all = true;
        foreach (var name in BundleNames)
        {
            if (LoadBundle(name, false, false) != null)
                continue;
            if (oneAtATime)
                return false;
            all = false;
        }
        return all;
    }

    public void StartLoadingBundles(IEnumerable<string>? bundles, bool highestPriority)
    {
        if (bundles == null)
            return;
        foreach (var name in bundles)
            LoadBundle(name, false, highestPriority);
    }

    /// <summary>Looked up as given: a name with capitals is never loaded.</summary>
    public bool IsBundleLoaded(string bundle) => _assetBundlesCache.TryGetValue(bundle, out var entry) && entry.IsLoaded;

    public bool AreBundlesLoaded(IEnumerable<string>? bundles)
    {
        if (bundles == null)
            return true;
        foreach (var name in bundles)
            if (!IsBundleLoaded(name))
                return false;
        return true;
    }

    public bool IsAnyBundleLoading()
    {
        foreach (var entry in _assetBundlesCache.Values)
            if (!entry.IsLoaded)
                return true;
        return false;
    }

    public int NumBundlesLoaded()
    {
        if (_properties == null)
            return 0;
        var count = 0;
        foreach (var name in _properties.bundleNames)
            if (IsBundleLoaded(name))
                count++;
        return count;
    }

    public int NumBundles() => (_properties ?? throw new InvalidOperationException("The bundle list is not read yet.")).bundleNames.Length;

    public IReadOnlyList<string> BundleNames => _properties?.bundleNames ?? [];

    /// <summary>The entry of a bundle, when it was asked for.</summary>
    public AssetBundleInfos? GetEntry(string bundle) => _assetBundlesCache.GetValueOrDefault(bundle);

    /// <summary>The bundle that holds the path, from the property files in the context of the platform.</summary>
    public string? GetBundleName(string path, string context)
    {
        var result = BundleNameOf(path, context);
        if (string.IsNullOrEmpty(result))
            Debug.Warning(Debug.LogCategory.AssetManager, "Could not find bundle name for {0}. Make sure the path is valid.", path);
        return result;
    }

    private string? BundleNameOf(string path, string context)
    {
        // Before the base bundle the property files are not there.
        if (_zandralBundle == null)
            return null;
        var platform = PlatformContextName();
        if (platform.Length > 0)
            context = string.IsNullOrEmpty(context) ? platform : platform + "." + context;
        return Zandral.Manager.Instance.GetProperty(BUNDLE_NAME_PROPERTY, path, context) as string;
    }

    /// <summary>Which code-built assets a bundle holds: those whose path the property files give to it.</summary>
    internal Func<string, bool> OwnerCheck(string bundle) =>
        path => string.Equals(BundleNameOf(path, ""), bundle, StringComparison.OrdinalIgnoreCase);

    /// <summary>Where the bundle's file is: the build's folder when it is embedded, else the download folder.</summary>
    public string GetAssetBundlePath(string bundleName) =>
        IsEmbedded(bundleName)
            ? Path.Combine(_sources.StreamingAssetsPath, bundleName)
            : Path.Combine(DownloadFolder, bundleName);

    internal bool IsEmbedded(string bundleName) =>
        _sources.Properties is not { } p || p.forceAllBundlesEmbedded || p.embeddedBundles?.Contains(bundleName) == true;

    /// <summary>The platform's name in the download address.</summary>
    public static string GetPlatform() => OperatingSystem.IsWindows() ? "Windows" : "Unknown";

    /// <summary>The platform's context in the property files; none on the platforms without a context of their own.</summary>
    private static string PlatformContextName() => OperatingSystem.IsWindows() ? "StandaloneWindows" : "";

    private static bool IsSafeBundleName(string name)
    {
        if (name.Length == 0 || name is "." or "..")
            return false;
        foreach (var c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
                return false;
        return true;
    }

    /// <summary>Bundle names are compared in lower case; a list naming one with capitals would wait for ever.</summary>
    internal static void CheckBundleNames(GlobalProperties? properties)
    {
        if (properties == null)
            return;
        void Check(string key, IEnumerable<string>? names)
        {
            foreach (var name in names ?? [])
                if (name != name.ToLowerInvariant())
                    throw new InvalidOperationException(
                        $"The build properties name the bundle \"{name}\" in \"{key}\": bundle names are lower case.");
        }
        Check(nameof(properties.blockingBundles), properties.blockingBundles);
        Check(nameof(properties.blockingBundlesInGame), properties.blockingBundlesInGame);
        Check(nameof(properties.blockingBundlesBoxOpen), properties.blockingBundlesBoxOpen);
        Check(nameof(properties.embeddedBundles), properties.embeddedBundles);
        Check(nameof(properties.bundlesData), properties.bundlesData?.Select(b => b.name));
    }
}
