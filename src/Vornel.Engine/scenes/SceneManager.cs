namespace Vornel.Engine.Scenes;

using Vornel.Engine.Objects;

/// <summary>
/// Scenes are builders registered by name. They load additively: a load requested during a frame runs its builder at
/// the start of the next frame (after the main-thread queue, before the starts pass), then completes the operation
/// and raises <see cref="SceneLoaded"/>. Unloading works the same way. There is always at least one scene loaded.
/// </summary>
public static class SceneManager
{
    public const string DEFAULT_SCENE = "Main";

    private static readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private static readonly List<Scene> _loaded = new();
    private static readonly List<SceneOperation> _pending = new();
    private static Scene _active = null!;
    private static Scene? _building;

    static SceneManager() => Reset();

    public static event Action<Scene>? SceneLoaded;
    public static event Action<Scene>? SceneUnloaded;

    public static Scene ActiveScene => _active;

    public static IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>Where a new object without a parent goes: the scene being built, else the active scene.</summary>
    internal static Scene TargetScene => _building ?? _active;

    public static void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        if (!_builders.TryAdd(name, builder))
            throw new InvalidOperationException($"A scene named \"{name}\" is already registered.");
    }

    public static bool Unregister(string name) => _builders.Remove(name);

    public static bool IsRegistered(string name) => _builders.ContainsKey(name);

    public static void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !_loaded.Contains(scene))
            throw new InvalidOperationException($"Scene \"{scene.Name}\" is not loaded.");
        _active = scene;
    }

    public static Scene? GetSceneByName(string name)
    {
        foreach (var s in _loaded)
            if (s.Name == name)
                return s;
        return null;
    }

    /// <summary>The first root object with this name in the loaded scenes, in load order.</summary>
    public static SceneObject? FindRootObject(string name)
    {
        foreach (var s in _loaded)
            if (s.FindRootObject(name) is { } found)
                return found;
        return null;
    }

    public static SceneOperation LoadSceneAsync(string name)
    {
        if (!_builders.ContainsKey(name))
            throw new ArgumentException($"No scene named \"{name}\" is registered.", nameof(name));
        if (GetSceneByName(name) is not null || FindPending(name, isLoad: true) is not null)
            throw new InvalidOperationException($"Scene \"{name}\" is already loaded or loading.");
        var op = new SceneOperation(new Scene(name), isLoad: true);
        _pending.Add(op);
        return op;
    }

    public static SceneOperation UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name) ?? FindPending(name, isLoad: true)?.Scene;
        if (scene is null || FindPending(name, isLoad: false) is not null)
            throw new InvalidOperationException($"Scene \"{name}\" is not loaded.");
        var remaining = _loaded.Count;
        foreach (var op in _pending)
            remaining += op.IsLoad ? 1 : -1;
        if (remaining <= 1)
            throw new InvalidOperationException("The last loaded scene cannot be unloaded.");
        var unload = new SceneOperation(scene, isLoad: false);
        _pending.Add(unload);
        return unload;
    }

    public static SceneOperation UnloadSceneAsync(Scene scene) => UnloadSceneAsync(scene.Name);

    private static SceneOperation? FindPending(string name, bool isLoad)
    {
        foreach (var op in _pending)
            if (op.IsLoad == isLoad && op.Scene.Name == name)
                return op;
        return null;
    }

    /// <summary>Runs the operations requested before this call; ones requested meanwhile wait for the next frame.</summary>
    internal static void ProcessPending()
    {
        var count = _pending.Count;
        if (count == 0)
            return;
        var batch = _pending.GetRange(0, count);
        _pending.RemoveRange(0, count);
        foreach (var op in batch)
        {
            if (op.IsLoad)
                Load(op);
            else
                Unload(op);
        }
    }

    private static void Load(SceneOperation op)
    {
        var scene = op.Scene;
        _loaded.Add(scene);
        Exception? error = null;
        var previous = _building;
        _building = scene;
        try { _builders[scene.Name](scene); }
        catch (Exception e)
        {
            error = e;
            ObjectWorld.Report(e);
        }
        finally { _building = previous; }
        scene.IsLoaded = true;
        op.Complete(error);
        Raise(SceneLoaded, scene);
    }

    private static void Unload(SceneOperation op)
    {
        var scene = op.Scene;
        scene.DestroyRootsNow();
        _loaded.Remove(scene);
        scene.IsLoaded = false;
        if (_active == scene)
            _active = _loaded[0];
        op.Complete(null);
        Raise(SceneUnloaded, scene);
    }

    private static void Raise(Action<Scene>? handlers, Scene scene)
    {
        if (handlers is null)
            return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<Scene>)h)(scene); }
            catch (Exception e) { ObjectWorld.Report(e); }
        }
    }

    internal static IEnumerable<Scene> AllScenes() => _loaded.ToArray();

    /// <summary>Back to a single empty default scene; registered builders stay.</summary>
    internal static void Reset()
    {
        _loaded.Clear();
        _pending.Clear();
        _building = null;
        SceneLoaded = null;
        SceneUnloaded = null;
        _active = new Scene(DEFAULT_SCENE) { IsLoaded = true };
        _loaded.Add(_active);
    }
}
