using System.IO.Compression;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;

namespace Vornel.Engine;

/// <summary>
/// A set of assets loaded together: a folder, or a zip archive, holding files at their asset paths
/// ("UI/Images/Units/bl_rifle.png"). Files are read in place, never extracted. Assets built in code (registered
/// templates, animation clips, generated images) have no file: a bundle holds one when its owner says the path
/// belongs to it, and then loads it from the engine's catalogue (<see cref="Assets"/>). Loaded assets are kept per
/// bundle until it is unloaded. Main thread only.
/// </summary>
public sealed class AssetBundle
{
    private static readonly string[] _textExtensions = [".txt", ".json", ".bytes", ".csv", ".xml"];
    private static readonly string[] _imageExtensions = [".png", ".jpg", ".jpeg", ".bmp", ".tga"];
    private static readonly string[] _fontExtensions = [".ttf", ".otf"];

    private readonly IStorage _storage;
    private readonly Func<string, bool>? _owns;
    private readonly Dictionary<(Type, string), object> _loaded = new();
    private readonly string[] _paths;
    private readonly Dictionary<string, string> _byFileName = new(StringComparer.Ordinal);

    private AssetBundle(string source, IStorage storage, Func<string, bool>? owns)
    {
        Source = source;
        Name = Path.GetFileName(Path.TrimEndingDirectorySeparator(source));
        _storage = storage;
        _owns = owns;
        _paths = storage.Paths.ToArray();
        Array.Sort(_paths, StringComparer.Ordinal);
        foreach (var path in _paths)
            _byFileName.TryAdd(FileName(path), path);
    }

    /// <summary>The file or folder the bundle was loaded from.</summary>
    public string Source { get; }

    /// <summary>The last component of <see cref="Source"/>.</summary>
    public string Name { get; }

    public bool IsUnloaded { get; private set; }

    /// <summary>The asset paths of the bundle's files, in ordinal order.</summary>
    public IReadOnlyList<string> FilePaths => _paths;

    /// <summary>
    /// The bundle at <paramref name="path"/>: a folder, or a zip archive. Null when there is nothing there or the
    /// file is not a readable archive (logged). <paramref name="owns"/> tells which code-built assets it holds.
    /// </summary>
    public static AssetBundle? LoadFromFile(string path, Func<string, bool>? owns = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            if (Directory.Exists(path))
                return new AssetBundle(path, new FolderStorage(path), owns);
            if (!File.Exists(path))
                return null;
            return new AssetBundle(path, new ZipStorage(path), owns);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            EngineLog.Log(LogType.Warning, $"Bundle \"{path}\" cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Opens the bundle (reading an archive's directory only) and completes on a later frame, from the frame's
    /// main-thread drain.
    /// </summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path, Func<string, bool>? owns = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        var request = new AssetBundleCreateRequest(path);
        var bundle = LoadFromFile(path, owns);
        MainThread.Post(() => request.Complete(bundle));
        return request;
    }

    /// <summary>Whether the bundle has a file at the asset path (an optional "assets/" in front is ignored).</summary>
    public bool Contains(string assetPath) => !IsUnloaded && _storage.Has(Key(assetPath));

    /// <summary>The bytes of the file at the asset path, read again at each call; null when there is none.</summary>
    public byte[]? ReadAllBytes(string assetPath)
    {
        if (IsUnloaded)
            return null;
        var key = Key(assetPath);
        return _storage.Has(key) ? _storage.Read(key) : null;
    }

    public T? LoadAsset<T>(string name) where T : class => LoadAsset(name, typeof(T)) as T;

    /// <summary>
    /// The asset of that name and type, or null. The name is an asset path, or a file name found anywhere in the
    /// bundle (the first in path order); its extension may be left out. A null type means the file's own kind
    /// (an image, a text, a font), else a template.
    /// </summary>
    public object? LoadAsset(string name, Type? type)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (IsUnloaded)
            return null;
        var (path, kind) = Resolve(name, type);
        return path == null ? null : Load(path, kind);
    }

    /// <summary>
    /// Loads the asset on a later frame, from the frame's main-thread drain, and completes then; two loads of one
    /// asset give one object.
    /// </summary>
    public AssetBundleRequest LoadAssetAsync(string name, Type? type)
    {
        ArgumentNullException.ThrowIfNull(name);
        var request = new AssetBundleRequest(name);
        if (!IsUnloaded && GeneratedImage(name, type) is var (path, kind) && path != null)
        {
            // An image the bundle does not store is made by its generator, which may take frames (a render).
            Assets.LoadAsync<Texture2D>(path, image =>
            {
                var asset = kind == typeof(Sprite) ? Wrap(kind, image) : image;
                if (asset != null)
                    _loaded[(kind, path)] = asset;
                request.Complete(asset);
            });
            return request;
        }
        MainThread.Post(() => request.Complete(IsUnloaded ? null : LoadAsset(name, type)));
        return request;
    }

    // The path and kind of an image this bundle owns but does not store and has not made yet.
    private (string? path, Type kind) GeneratedImage(string name, Type? type)
    {
        var (path, kind) = Resolve(name, type);
        if (path == null || BaseKind(kind) != typeof(Texture2D) || _storage.Has(path) || _loaded.ContainsKey((kind, path)))
            return (null, kind);
        return (path, kind);
    }

    /// <summary>Closes the bundle; with <paramref name="unloadAllLoadedObjects"/> its loaded assets are forgotten too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded)
            return;
        IsUnloaded = true;
        if (unloadAllLoadedObjects)
            _loaded.Clear();
        _storage.Dispose();
    }

    public override string ToString() => Name;

    private static string Key(string path)
    {
        path = AssetPath.Normalize(path);
        return path.StartsWith("assets/", StringComparison.Ordinal) ? path["assets/".Length..] : path;
    }

    private static string FileName(string path) => path[(path.LastIndexOf('/') + 1)..];

    private (string? path, Type kind) Resolve(string name, Type? type)
    {
        var key = Key(name);
        var kind = type ?? KindOf(key);
        foreach (var candidate in Candidates(key, ExtensionsFor(kind)))
        {
            if (_storage.Has(candidate))
                return (candidate, kind);
            if (!candidate.Contains('/') && _byFileName.TryGetValue(candidate, out var found))
                return (found, kind);
        }
        // No file: an asset built in code, when the bundle's owner says the path is the bundle's.
        return (_owns != null && _owns(key) ? key : null, kind);
    }

    /// <summary>The asset at a resolved path: from the kept ones, the file, or the engine's catalogue.</summary>
    private object? Load(string path, Type kind)
    {
        if (_loaded.TryGetValue((kind, path), out var cached))
            return cached;
        var stored = BaseKind(kind);
        object? asset;
        if (stored != kind)
            asset = Wrap(kind, Load(path, stored));
        else if (_storage.Has(path))
            asset = Decode(kind, path, _storage.Read(path));
        else
            asset = LoadGenerated(kind, path);
        if (asset != null)
            _loaded[(kind, path)] = asset;
        return asset;
    }

    /// <summary>Sprites are made from the image, font files and text fonts from the font.</summary>
    private static Type BaseKind(Type kind) =>
        kind == typeof(Sprite) ? typeof(Texture2D)
        : kind == typeof(UI.Text.FontFile) || kind == typeof(UI.Text.FontAsset) ? typeof(Font)
        : kind;

    private static object? Wrap(Type kind, object? loaded) => loaded switch
    {
        Texture2D texture when kind == typeof(Sprite) => new Sprite(texture.Name, texture),
        Font font when kind == typeof(UI.Text.FontFile) => font.File,
        Font font when kind == typeof(UI.Text.FontAsset) => font.Asset,
        _ => null,
    };

    private static IEnumerable<string> Candidates(string key, string[] extensions)
    {
        yield return key;
        if (extensions.Contains(AssetPath.Extension(key)))
            yield break;
        foreach (var extension in extensions)
            yield return key + extension;
    }

    private static Type KindOf(string path)
    {
        var extension = AssetPath.Extension(path);
        if (_imageExtensions.Contains(extension))
            return typeof(Texture2D);
        if (_textExtensions.Contains(extension))
            return typeof(TextAsset);
        if (_fontExtensions.Contains(extension))
            return typeof(Font);
        return typeof(Template);
    }

    private static string[] ExtensionsFor(Type type) =>
        type == typeof(TextAsset) ? _textExtensions
        : type == typeof(Texture2D) || type == typeof(Sprite) ? _imageExtensions
        : type == typeof(Font) || type == typeof(UI.Text.FontFile) || type == typeof(UI.Text.FontAsset) ? _fontExtensions
        : [];

    private static object? LoadGenerated(Type kind, string path) =>
        kind == typeof(Template) ? Assets.Load<Template>(path)
        : kind == typeof(Texture2D) ? Assets.Load<Texture2D>(path)
        : kind == typeof(TextAsset) ? Assets.Load<TextAsset>(path)
        : kind == typeof(Font) ? Assets.Load<Font>(path)
        : kind == typeof(Animation.AnimationClip) ? Assets.Load<Animation.AnimationClip>(path)
        : kind == typeof(Animation.AnimationGraph) ? Assets.Load<Animation.AnimationGraph>(path)
        : null;

    private object? Decode(Type kind, string path, byte[] bytes)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        if (kind == typeof(TextAsset))
            return new TextAsset(path, bytes);
        if (kind == typeof(Texture2D))
        {
            var texture = ImageCodec.Decode(bytes, AssetPath.Extension(path), name);
            if (texture == null)
                EngineLog.Log(LogType.Warning, $"Image \"{path}\" of bundle {Name} could not be read.");
            return texture;
        }
        if (kind == typeof(Font))
        {
            try
            {
                return new Font(UI.Text.FontFile.FromBytes(name, bytes));
            }
            catch (InvalidDataException e)
            {
                EngineLog.Log(LogType.Warning, $"Font \"{path}\" of bundle {Name} could not be read: {e.Message}");
                return null;
            }
        }
        return null;
    }

    private interface IStorage : IDisposable
    {
        IEnumerable<string> Paths { get; }
        bool Has(string path);
        byte[] Read(string path);
    }

    /// <summary>A folder: its files are found once, when the bundle loads.</summary>
    private sealed class FolderStorage : IStorage
    {
        private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);

        public FolderStorage(string folder)
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
                _files[Path.GetRelativePath(folder, file).Replace('\\', '/')] = file;
        }

        public IEnumerable<string> Paths => _files.Keys;
        public bool Has(string path) => _files.ContainsKey(path);
        public byte[] Read(string path) => File.ReadAllBytes(_files[path]);

        public void Dispose() => _files.Clear();
    }

    /// <summary>A zip archive kept open while the bundle is loaded; entries are read where they lie.</summary>
    private sealed class ZipStorage : IStorage
    {
        private readonly ZipArchive _archive;
        private readonly Dictionary<string, ZipArchiveEntry> _entries = new(StringComparer.Ordinal);

        public ZipStorage(string file)
        {
            var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            try
            {
                _archive = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
                foreach (var entry in _archive.Entries)
                {
                    var name = entry.FullName;
                    // Folders, and names that could not be asset paths, are not assets.
                    if (name.EndsWith('/') || name.StartsWith('/') || name.Contains('\\') || !AssetPath.IsSafe(name))
                        continue;
                    _entries.TryAdd(name, entry);
                }
            }
            catch
            {
                stream.Dispose();
                throw;
            }
        }

        public IEnumerable<string> Paths => _entries.Keys;
        public bool Has(string path) => _entries.ContainsKey(path);

        public byte[] Read(string path)
        {
            var entry = _entries[path];
            using var stream = entry.Open();
            var bytes = new byte[entry.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }

        public void Dispose() => _archive.Dispose();
    }
}

/// <summary>A bundle being opened; <see cref="Bundle"/> is null when it could not be.</summary>
public sealed class AssetBundleCreateRequest
{
    internal AssetBundleCreateRequest(string path) => Path = path;

    public string Path { get; }
    public bool IsDone { get; private set; }
    public AssetBundle? Bundle { get; private set; }

    internal void Complete(AssetBundle? bundle)
    {
        Bundle = bundle;
        IsDone = true;
    }
}

/// <summary>An asset being loaded from a bundle; <see cref="Asset"/> is null when the bundle has none.</summary>
public sealed class AssetBundleRequest
{
    internal AssetBundleRequest(string name) => Name = name;

    public string Name { get; }
    public bool IsDone { get; private set; }
    public object? Asset { get; private set; }

    internal void Complete(object? asset)
    {
        Asset = asset;
        IsDone = true;
    }
}
