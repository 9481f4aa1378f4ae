namespace Vornel.Engine.Objects;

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
            Templates.Decorate(root, Path);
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

/// <summary>
/// Builds the templates of a whole family of paths: every path under <see cref="Prefix"/> that no exact
/// registration claims. The builder gets the template's root and the path (without ".prefab").
/// </summary>
public sealed class TemplatePattern : IDisposable
{
    internal TemplatePattern(string prefix, Action<SceneObject, string> build, bool rectRoot)
    {
        Prefix = prefix;
        Build = build;
        RectRoot = rectRoot;
    }

    public string Prefix { get; }
    internal Action<SceneObject, string> Build { get; }
    internal bool RectRoot { get; }

    /// <summary>Removes the registration and forgets the templates it made.</summary>
    public void Dispose() => Templates.Unregister(this);

    public override string ToString() => Prefix + "*";
}

/// <summary>
/// Adds to the templates of every path under <see cref="Prefix"/>, after their own builder (whoever built them):
/// art and behaviour come from different owners, and a family's one pattern stays one.
/// </summary>
public sealed class TemplateDecorator : IDisposable
{
    internal TemplateDecorator(string prefix, Action<SceneObject, string> decorate)
    {
        Prefix = prefix;
        Decorate = decorate;
    }

    public string Prefix { get; }
    internal Action<SceneObject, string> Decorate { get; }

    public void Dispose() => Templates.Unregister(this);

    public override string ToString() => Prefix + "* (decorator)";
}

/// <summary>
/// The registry of template builders, by asset path: exact registrations first (with or without the extension),
/// then the pattern with the longest prefix of the path (with or without ".prefab"). A path that could reach
/// outside the content folder finds no pattern.
/// </summary>
public static class Templates
{
    private static readonly Dictionary<string, Template> _byPath = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Template> _byStem = new(StringComparer.Ordinal);
    private static readonly List<TemplatePattern> _patterns = new();
    private static readonly Dictionary<string, (Template Template, TemplatePattern Pattern)> _fromPatterns = new(StringComparer.Ordinal);
    private static readonly List<TemplateDecorator> _decorators = new();

    /// <summary>
    /// Runs <paramref name="decorate"/> (root, path without ".prefab") on every template under the prefix once its
    /// builder has run; several decorators of one path run in the order they were registered.
    /// </summary>
    public static TemplateDecorator RegisterDecorator(string prefix, Action<SceneObject, string> decorate)
    {
        ArgumentException.ThrowIfNullOrEmpty(prefix);
        ArgumentNullException.ThrowIfNull(decorate);
        var decorator = new TemplateDecorator(AssetPath.Normalize(prefix), decorate);
        _decorators.Add(decorator);
        return decorator;
    }

    internal static void Unregister(TemplateDecorator decorator) => _decorators.Remove(decorator);

    internal static void Decorate(SceneObject root, string path)
    {
        if (_decorators.Count == 0)
            return;
        var stem = AssetPath.Extension(path) == ".prefab" ? AssetPath.WithoutExtension(path) : path;
        for (var i = 0; i < _decorators.Count; i++)
        {
            var d = _decorators[i];
            if (stem.Length > d.Prefix.Length && stem.StartsWith(d.Prefix, StringComparison.Ordinal))
                d.Decorate(root, stem);
        }
    }

    /// <summary>Registers a builder for every path that begins with <paramref name="prefix"/> ("World/Fx/Templates/").</summary>
    public static TemplatePattern RegisterPattern(string prefix, Action<SceneObject, string> build, bool rectRoot = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(prefix);
        ArgumentNullException.ThrowIfNull(build);
        prefix = AssetPath.Normalize(prefix);
        foreach (var p in _patterns)
            if (p.Prefix == prefix)
                throw new InvalidOperationException($"A template pattern is already registered for \"{prefix}\".");
        var pattern = new TemplatePattern(prefix, build, rectRoot);
        _patterns.Add(pattern);
        return pattern;
    }

    internal static void Unregister(TemplatePattern pattern)
    {
        if (!_patterns.Remove(pattern))
            return;
        foreach (var (key, made) in _fromPatterns.ToArray())
            if (made.Pattern == pattern)
                _fromPatterns.Remove(key);
    }

    private static Template? FindByPattern(string path)
    {
        if (_patterns.Count == 0 || !AssetPath.IsSafe(path))
            return null;
        var stem = AssetPath.Extension(path) == ".prefab" ? AssetPath.WithoutExtension(path) : path;
        if (_fromPatterns.TryGetValue(stem, out var made))
            return made.Template;
        TemplatePattern? best = null;
        foreach (var p in _patterns)
            if (stem.Length > p.Prefix.Length && stem.StartsWith(p.Prefix, StringComparison.Ordinal) &&
                (best is null || p.Prefix.Length > best.Prefix.Length))
                best = p;
        if (best is null)
            return null;
        var build = best.Build;
        var template = new Template(stem, root => build(root, stem), best.RectRoot);
        _fromPatterns[stem] = (template, best);
        return template;
    }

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

    /// <summary>True when a builder is registered at exactly this path (patterns aside).</summary>
    public static bool IsRegistered(string path) => _byPath.ContainsKey(AssetPath.Normalize(path));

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

    /// <summary>Every path registered one by one (patterns are not listed).</summary>
    public static IReadOnlyCollection<string> Paths => _byPath.Keys;

    /// <summary>The prefixes of the registered patterns.</summary>
    public static IEnumerable<string> PatternPrefixes => _patterns.Select(p => p.Prefix);

    /// <summary>
    /// By its exact path, or by the path without its extension (a path with ".prefab" also finds one registered
    /// without it); else by the pattern that claims it.
    /// </summary>
    public static Template? Find(string path)
    {
        path = AssetPath.Normalize(path);
        return _byPath.GetValueOrDefault(path) ?? _byStem.GetValueOrDefault(path)
            ?? (AssetPath.Extension(path) == ".prefab" ? _byPath.GetValueOrDefault(AssetPath.WithoutExtension(path)) : null)
            ?? FindByPattern(path);
    }
}
