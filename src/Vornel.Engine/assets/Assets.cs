namespace Vornel.Engine;

using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;

/// <summary>
/// The one place assets are loaded by path: templates (from their registered builders), and text, JSON, images and
/// fonts from the content folder. A path may leave out its extension. Images the content lacks are made by the
/// generator registered for their folder, else drawn as placeholders, so every image path resolves. Loaded assets are cached by kind and path. Main thread only.
/// </summary>
public static class Assets
{
    private static readonly string[] _textExtensions = [".txt", ".json", ".bytes", ".csv", ".xml"];
    private static readonly string[] _imageExtensions = [".png", ".jpg", ".jpeg", ".bmp", ".tga"];
    private static readonly string[] _fontExtensions = [".ttf", ".otf"];

    private static readonly Dictionary<(Type, string), object> _cache = new();
    private static readonly List<(string Prefix, IImageGenerator Generator)> _generators = new();
    private static string? _contentRoot;

    /// <summary>
    /// Makes the images under <paramref name="prefix"/> that the content lacks, ahead of the placeholder art.
    /// Disposing the result removes it.
    /// </summary>
    public static IDisposable RegisterImageGenerator(string prefix, IImageGenerator generator)
    {
        ArgumentException.ThrowIfNullOrEmpty(prefix);
        ArgumentNullException.ThrowIfNull(generator);
        var entry = (AssetPath.Normalize(prefix), generator);
        _generators.Add(entry);
        return new Registration(() =>
        {
            _generators.Remove(entry);
            _cache.Clear();
        });
    }

    private sealed class Registration(Action remove) : IDisposable
    {
        private Action? _remove = remove;

        public void Dispose()
        {
            _remove?.Invoke();
            _remove = null;
        }
    }

    private static IImageGenerator? GeneratorFor(string path)
    {
        IImageGenerator? best = null;
        var length = -1;
        foreach (var (prefix, generator) in _generators)
            if (path.StartsWith(prefix, StringComparison.Ordinal) && prefix.Length > length)
            {
                best = generator;
                length = prefix.Length;
            }
        return best;
    }

    /// <summary>The content folder; defaults to <see cref="AppPaths.ContentFolder"/> (set null to go back to it).</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string ContentRoot
    {
        get => _contentRoot ?? AppPaths.ContentFolder;
        set
        {
            _contentRoot = value is null ? null : Path.GetFullPath(value);
            _cache.Clear();
        }
    }

    /// <summary>
    /// Loads a <see cref="Template"/>, an animation clip or graph (registered builders), <see cref="TextAsset"/>, <see cref="Texture2D"/>, <see cref="Sprite"/>,
    /// <see cref="Font"/>, <see cref="UI.Text.FontFile"/> or <see cref="UI.Text.FontAsset"/> (the last two are the
    /// loaded font's file and asset). Null when there is nothing at the path (never for images), the path is unsafe,
    /// or a font file cannot be read (logged).
    /// </summary>
    public static T? Load<T>(string path) where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        path = AssetPath.Normalize(path);
        if (typeof(T) == typeof(Template))
            return Templates.Find(path) as T;
        if (typeof(T) == typeof(Animation.AnimationClip))
            return Animation.AnimationAssets.LoadClip(path) as T;
        if (typeof(T) == typeof(Animation.AnimationGraph))
            return Animation.AnimationAssets.LoadGraph(path) as T;
        if (!AssetPath.IsSafe(path))
        {
            EngineLog.Log(LogType.Warning, $"Asset path refused: \"{path}\".");
            return null;
        }
        // One asset per file, however the path names it (with or without the extension).
        var file = FindFile(path, ExtensionsFor(typeof(T)));
        var key = (typeof(T), file ?? AssetPath.WithoutExtension(path));
        if (_cache.TryGetValue(key, out var cached))
            return (T)cached;
        var loaded = LoadUncached(typeof(T), path, file);
        if (loaded is not null)
            _cache[key] = loaded;
        return (T?)loaded;
    }

    /// <summary>
    /// Loads like <see cref="Load{T}"/> and hands the result to <paramref name="done"/> on a later frame, on the main
    /// thread, from the frame's main-thread drain.
    /// </summary>
    public static AssetRequest<T> LoadAsync<T>(string path, Action<T?>? done = null) where T : class
    {
        var request = new AssetRequest<T>(path);
        if (BeginGeneratedImage(path, request, done))
            return request;
        T? asset = null;
        Exception? error = null;
        try { asset = Load<T>(path); }
        catch (Exception e) { error = e; }
        MainThread.Post(() => request.Complete(asset, error, done));
        return request;
    }

    // An image its generator makes over frames: the request completes on the frame after the image is made.
    private static bool BeginGeneratedImage<T>(string path, AssetRequest<T> request, Action<T?>? done) where T : class
    {
        if (typeof(T) != typeof(Texture2D) && typeof(T) != typeof(Sprite))
            return false;
        path = AssetPath.Normalize(path);
        if (!AssetPath.IsSafe(path) || GeneratorFor(path) is not { } generator)
            return false;
        var stem = AssetPath.WithoutExtension(path);
        if (_cache.ContainsKey((typeof(T), stem)) || FindFile(path, _imageExtensions) is not null)
            return false;
        return generator.BeginGenerate(path, image =>
        {
            T? asset = null;
            if (image is not null)
            {
                _cache[(typeof(Texture2D), stem)] = image;
                object made = image;
                if (typeof(T) == typeof(Sprite))
                    _cache[(typeof(Sprite), stem)] = made = new Sprite(image.Name, image);
                asset = (T)made;
            }
            MainThread.Post(() => request.Complete(asset, null, done));
        });
    }

    public static string? LoadText(string path) => Load<TextAsset>(path)?.Text;

    /// <summary>A JSON file read by <see cref="Json"/>: null when missing or malformed.</summary>
    public static object? LoadJson(string path) => Json.Deserialize(LoadText(path));

    public static Dictionary<string, object?>? LoadJsonObject(string path) => Json.DeserializeObject(LoadText(path));

    /// <summary>Forgets cached assets so the next load reads the content again.</summary>
    public static void ClearCache() => _cache.Clear();

    private static string[] ExtensionsFor(Type type) =>
        type == typeof(TextAsset) ? _textExtensions
        : type == typeof(Texture2D) || type == typeof(Sprite) ? _imageExtensions
        : type == typeof(Font) || type == typeof(UI.Text.FontFile) || type == typeof(UI.Text.FontAsset) ? _fontExtensions
        : throw new NotSupportedException($"Assets of type {type.Name} cannot be loaded by path.");

    private static object? LoadUncached(Type type, string path, string? file)
    {
        if (type == typeof(TextAsset))
            return file is null ? null : new TextAsset(path, File.ReadAllBytes(file));
        if (type == typeof(Texture2D))
            return LoadImage(path, file);
        if (type == typeof(Sprite))
        {
            var texture = Load<Texture2D>(path)!;
            return new Sprite(texture.Name, texture);
        }
        if (type == typeof(UI.Text.FontFile))
            return Load<Font>(path)?.File;
        if (type == typeof(UI.Text.FontAsset))
            return Load<Font>(path)?.Asset;
        return file is null ? null : LoadFont(path, file);
    }

    private static Font? LoadFont(string path, string file)
    {
        try
        {
            return new Font(UI.Text.FontFile.Load(file));
        }
        catch (InvalidDataException e)
        {
            EngineLog.Log(LogType.Warning, $"Font \"{path}\" could not be read: {e.Message}");
            return null;
        }
    }

    private static Texture2D LoadImage(string path, string? file)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        if (file is not null)
        {
            var decoded = ImageCodec.Decode(File.ReadAllBytes(file), Path.GetExtension(file).ToLowerInvariant(), name);
            if (decoded is not null)
                return decoded;
            EngineLog.Log(LogType.Warning, $"Image \"{path}\" could not be read; using a placeholder.");
        }
        if (GeneratorFor(path) is { } generator)
        {
            try
            {
                if (generator.Generate(path) is { } made)
                    return made;
            }
            catch (Exception e)
            {
                EngineLog.Log(LogType.Error, $"Image \"{path}\" could not be generated: {e.Message}");
            }
        }
        return PlaceholderArt.Generate(AssetPath.WithoutExtension(path));
    }

    /// <summary>The file for a safe path: as written, else with each known extension added.</summary>
    private static string? FindFile(string path, string[] extensions)
    {
        var root = ContentRoot;
        var full = Path.GetFullPath(Path.Combine(root, path));
        if (!full.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return null;
        if (extensions.Contains(AssetPath.Extension(path)) && File.Exists(full))
            return full;
        foreach (var ext in extensions)
            if (File.Exists(full + ext))
                return full + ext;
        return null;
    }
}

/// <summary>An asset load that completes on a later frame.</summary>
public sealed class AssetRequest<T> where T : class
{
    internal AssetRequest(string path) => Path = path;

    public string Path { get; }
    public bool IsDone { get; private set; }
    public T? Asset { get; private set; }
    public Exception? Error { get; private set; }

    internal void Complete(T? asset, Exception? error, Action<T?>? done)
    {
        Asset = asset;
        Error = error;
        IsDone = true;
        if (error is not null)
            ObjectWorld.Report(error);
        if (done is null)
            return;
        try { done(asset); }
        catch (Exception e) { ObjectWorld.Report(e); }
    }
}
