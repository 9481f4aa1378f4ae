using Vornel.Engine;

namespace Vornel.Client.Data;

/// <summary>
/// One asynchronous load of an asset by path, polled by the asset bundle manager once per frame: it asks for the
/// path's bundle (at the highest priority) until that is loaded, then loads the asset from it, and raises
/// <see cref="Loaded"/> once with the asset, or null when the bundle has none.
/// </summary>
public class AsyncLoader
{
    private readonly AssetBundleManager _manager;
    private readonly string _path;
    private readonly string _name;
    private readonly Type? _type;
    private readonly string? _bundleName;
    private AssetBundleRequest? _request;
    private bool _isLoaded;

    /// <summary>Set by the manager's poll: the loader is done and leaves the set after the pass.</summary>
    internal bool finished;

    /// <param name="name">The asset's name in its bundle; empty for the asset at the path itself.</param>
    /// <param name="type">The asset's type; null for any.</param>
    public AsyncLoader(AssetBundleManager manager, string path, string name, Type? type)
    {
        _manager = manager;
        _path = path;
        _name = name;
        _type = type;
        _bundleName = manager.GetBundleName(path, "");
        if (_bundleName is { Length: 0 })
            _bundleName = null;
    }

    public event EventHandler<LoadedEventArg>? Loaded;

    public string path => _path;

    /// <summary>One poll; true once the loader is done.</summary>
    public bool Update()
    {
        if (_request == null)
        {
            // A path that names no bundle never finishes.
            if (_bundleName == null)
                return false;
            var bundle = _manager.LoadBundle(_bundleName, false, true);
            if (bundle == null)
                return false;
            // With no name, the asset at the path itself: one asset whatever else shares its file name.
            _request = bundle.LoadAssetAsync(_name.Length == 0 ? _path : _name, _type);
        }
        if (!_request.IsDone)
            return false;
        if (_isLoaded)
            return true;
        _isLoaded = true;
        Loaded?.Invoke(this, new LoadedEventArg(_request.Asset, _path));
        return true;
    }

    /// <summary>
    /// Drops the pending load. The loader stays in the manager's set, so its next poll loads again and raises
    /// <see cref="Loaded"/> for whoever is still subscribed.
    /// </summary>
    public void Dispose() => _request = null;

    public sealed class LoadedEventArg : EventArgs
    {
        public LoadedEventArg(object? obj, string path)
        {
            Obj = obj;
            this.path = path;
        }

        /// <summary>The loaded asset; null when the bundle holds none of that name and type.</summary>
        public object? Obj { get; }

        public string path { get; }
    }
}
