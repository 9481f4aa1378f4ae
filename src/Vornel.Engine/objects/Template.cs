namespace Vornel.Engine;

/// <summary>
/// An authored object tree, written as a builder and registered under its asset path
/// ("UI/Prefabs/AlertPopup.prefab"). Each instance is a fresh tree whose root is named after the template.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> _build;
    private readonly bool _rectRoot;
    private SceneObject? _prototype;

    internal Template(string path, Action<SceneObject> build, bool rectRoot)
    {
        Path = path;
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
        _build = build;
        _rectRoot = rectRoot;
    }

    public string Path { get; }

    /// <summary>The file name without extension; instances' roots carry it.</summary>
    public string Name { get; }

    /// <summary>
    /// Builds a new instance under <paramref name="parent"/> (null: a root of the active scene), keeping the local
    /// pose the builder gave it. The whole tree is built while inactive, so every component's Awake and OnEnable
    /// run after all references are wired, in hierarchy order.
    /// </summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        var root = Build();
        root.Transform.SetParent(parent, keepWorldPose: false);
        return root;
    }

    /// <summary>Builds an instance and returns its root's component of type T; throws if the root has none.</summary>
    public T Instantiate<T>(Transform? parent = null) where T : class
    {
        var root = Instantiate(parent);
        return root.GetComponent<T>() ?? throw new InvalidOperationException(
            $"Template \"{Path}\" has no {typeof(T).Name} on its root.");
    }

    /// <summary>
    /// One instance kept asleep outside every scene, for reading authored values without instantiating.
    /// Its components never wake; do not change it.
    /// </summary>
    public SceneObject Prototype => _prototype is { IsDestroyed: false } ? _prototype : _prototype = Build();

    private SceneObject Build()
    {
        var root = new SceneObject(Name, ObjectWorld.Staging.Transform, _rectRoot);
        try
        {
            _build(root);
        }
        catch
        {
            ObjectWorld.DestroyNow(root);
            throw;
        }
        root.Name = Name;
        return root;
    }

    public override string ToString() => Path;
}

/// <summary>The registry of template builders, by asset path.</summary>
public static class Templates
{
    private static readonly Dictionary<string, Template> _byPath = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Template> _byStem = new(StringComparer.Ordinal);

    /// <summary>Registers a builder. The builder fills the root it is given (already named after the template).</summary>
    public static Template Register(string path, Action<SceneObject> build, bool rectRoot = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(build);
        path = AssetPath.Normalize(path);
        var template = new Template(path, build, rectRoot);
        if (!_byPath.TryAdd(path, template))
            throw new InvalidOperationException($"A template is already registered at \"{path}\".");
        var stem = AssetPath.WithoutExtension(path);
        if (stem != path)
            _byStem.TryAdd(stem, template);
        return template;
    }

    public static bool Unregister(string path)
    {
        path = AssetPath.Normalize(path);
        if (!_byPath.Remove(path, out var t))
            return false;
        var stem = AssetPath.WithoutExtension(path);
        if (_byStem.TryGetValue(stem, out var s) && s == t)
            _byStem.Remove(stem);
        return true;
    }

    /// <summary>Every registered path.</summary>
    public static IReadOnlyCollection<string> Paths => _byPath.Keys;

    /// <summary>By its exact path, or by the path without its extension.</summary>
    public static Template? Find(string path)
    {
        path = AssetPath.Normalize(path);
        return _byPath.GetValueOrDefault(path) ?? _byStem.GetValueOrDefault(path);
    }
}
