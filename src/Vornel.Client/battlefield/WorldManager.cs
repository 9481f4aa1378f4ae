using Vornel.Engine;

namespace Vornel;

/// <summary>
/// Stand-in until the battlefield view lands: the per-frame world step; map scenes load and unload through the
/// engine's scene manager (done on a later frame); predicted squads are kept by prediction id.
/// </summary>
public class WorldManager : Manager
{
    public int steps;
    public readonly List<string?> unloaded = new();
    private readonly Dictionary<long, (Sim.Card card, int x, int z, int qty)> _predicted = new();

    /// <summary>The battlefield camera; absent outside battles.</summary>
    public Engine.Rendering.Camera? camera;

    /// <summary>The battle camera component; enabled while a battle is shown.</summary>
    public readonly WorldCamera worldCamera = new();

    public IReadOnlyDictionary<long, (Sim.Card card, int x, int z, int qty)> PredictedUnits => _predicted;

    /// <summary>Raised with (entity, selected) by <see cref="SelectEntity"/>.</summary>
    public event Action<WorldEntity, bool>? EntitySelected;

    public int ResetCount { get; private set; }

    public override void Initialize()
    {
        StandInLog.Record("WorldManager.Initialize");
        Scheduler.Instance?.Register(Scheduler.Priority.World, Step);
    }

    public override void Shutdown()
    {
        StandInLog.Record("WorldManager.Shutdown");
        Scheduler.Instance?.Unregister(Scheduler.Priority.World, Step);
        // Empty scenes registered for maps without one must not hide the real builders from later games.
        foreach (var name in _emptyScenes)
            SceneManager.Unregister(name);
        _emptyScenes.Clear();
    }

    public void Reset()
    {
        ResetCount++;
        _predicted.Clear();
    }

    /// <summary>Loads the map scene additively; a map without a registered scene gets an empty one.</summary>
    public SceneOperation Load(string? map)
    {
        var name = map ?? "";
        if (!SceneManager.IsRegistered(name))
        {
            SceneManager.Register(name, static _ => { });
            _emptyScenes.Add(name);
        }
        return SceneManager.LoadSceneAsync(name);
    }

    private readonly List<string> _emptyScenes = new();

    private readonly Dictionary<string, SceneOperation> _unloading = new(StringComparer.Ordinal);

    /// <summary>
    /// Resets the world view and unloads the map scene; the unload already under way when one is; null when the
    /// scene is not loaded (nothing to wait for).
    /// </summary>
    public SceneOperation? Unload(string? sceneName)
    {
        unloaded.Add(sceneName);
        Reset();
        if (sceneName == null)
            return null;
        if (_unloading.TryGetValue(sceneName, out var pending) && !pending.IsDone)
            return pending;
        if (SceneManager.GetSceneByName(sceneName) == null)
            return null;
        var op = SceneManager.UnloadSceneAsync(sceneName);
        _unloading[sceneName] = op;
        return op;
    }

    public WorldMap? GetWorldMap() => null;

    public void SpawnPredictedUnits(Sim.Card card, int x, int z, int qty, long predictionId)
    {
        if (!_predicted.TryAdd(predictionId, (card, x, z, qty)))
            throw new InvalidOperationException("predicted units already shown for id " + predictionId);
    }

    public void DestroyPredictedUnits(long predictionId) => _predicted.Remove(predictionId);

    public void SelectEntity(WorldEntity entity, bool selected) => Utils.Fire(EntitySelected, entity, selected);

    private void Step() => steps++;
}

/// <summary>Stand-in: the battle camera component.</summary>
public class WorldCamera
{
    public bool enabled = true;
}

/// <summary>Stand-in: the loaded world map.</summary>
public class WorldMap : Component
{
    public void StartAR(bool ar)
    {
    }
}

/// <summary>Stand-in: the effects manager component of the root object; it counts what it is asked.</summary>
public class FxManager : Component
{
    public readonly Dictionary<string, int> played = new();
    public readonly Dictionary<string, int> tracers = new();
    public int released;
    public int shutDowns;

    protected override void Awake() => StandInLog.Record(nameof(FxManager));

    /// <summary>Plays an effect; here none exists, so nothing comes back.</summary>
    public SceneObject? PlayFx(string id, System.Numerics.Vector3 position)
    {
        played[id] = played.GetValueOrDefault(id) + 1;
        return null;
    }

    public void ReleaseFx(SceneObject effect) => released++;

    public void DrawTracer(string id, System.Numerics.Vector3 from, System.Numerics.Vector3 to) =>
        tracers[id] = tracers.GetValueOrDefault(id) + 1;

    public void ShutDownPools() => shutDowns++;
}

/// <summary>Stand-in: the decals manager component of the root object.</summary>
public class DecalManager : Component
{
    protected override void Awake() => StandInLog.Record(nameof(DecalManager));
}

/// <summary>Stand-in: the pool of unit scene objects, reached through its single instance.</summary>
public class UnitsPool : Component
{
    public static UnitsPool? Instance { get; private set; }

    private static readonly Dictionary<string, Stack<GOBaseUnit>> _free = new(StringComparer.Ordinal);

    /// <summary>Views made, by template name, for the tests of the battle's warm-up.</summary>
    public static readonly Dictionary<string, int> made = new(StringComparer.Ordinal);

    public static string GetUnitObjectName(string? uid, string? skin) =>
        "Units/" + (string.IsNullOrEmpty(skin) ? Utils.TrimNumbersAtEnd(uid) : skin);

    /// <summary>A free view of the template, or a new one.</summary>
    public static GOBaseUnit Alloc(string? uid, string? skin)
    {
        var name = GetUnitObjectName(uid, skin);
        if (_free.TryGetValue(name, out var free) && free.Count > 0)
            return free.Pop();
        made[name] = made.GetValueOrDefault(name) + 1;
        var view = new SceneObject(name).AddComponent<GOBaseUnit>();
        view.poolName = name;
        return view;
    }

    public static void Release(GOBaseUnit view)
    {
        if (!_free.TryGetValue(view.poolName, out var free))
            _free[view.poolName] = free = new Stack<GOBaseUnit>();
        if (!free.Contains(view))
            free.Push(view);
    }

    /// <summary>Forgets every view (their objects go with the engine's world).</summary>
    public static void Clear()
    {
        _free.Clear();
        made.Clear();
    }

    protected override void Awake()
    {
        Instance = this;
        StandInLog.Record(nameof(UnitsPool));
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }
}

/// <summary>Stand-in: the off-screen renderers among the UI root's children.</summary>
public class OffscreenRenderers : Component
{
    /// <summary>The menu light of the renderer that draws card figurines for the UI.</summary>
    public bool menuLightEnabled = true;
}

/// <summary>Stand-in: the colour modifiers data asset.</summary>
public class ColorModifiers
{
    public const string AssetName = "ColorModifiers";

    public static ColorModifiers? Load() =>
        File.Exists(Path.Combine(Assets.ContentRoot, AssetName + ".json")) ? new ColorModifiers() : null;
}

/// <summary>Stand-in: AR placement of the battlefield; never placed on the desktop.</summary>
public static class ARController
{
    public static bool IsArPositionSet { get; internal set; }

    public static System.Numerics.Vector3 savedWorldPosition;
    public static System.Numerics.Quaternion savedWorldRotation = System.Numerics.Quaternion.Identity;

    /// <summary>The AR anchor's transform, when one exists.</summary>
    public static Transform? anchor;

    public static void StartAR(bool placeWorldMode)
    {
    }

    public static void Hide()
    {
    }
}

/// <summary>Stand-in: a unit view with its simple shadow and the ids of its effects.</summary>
public class GOBaseUnit : Component
{
    public SceneObject? shadowObject;
    public string poolName = "";
    public AttackInfo? attack1;
    public AttackInfo? attack2;
    public FxPlacementInfo[] sprintFxList = Array.Empty<FxPlacementInfo>();
    public DeathInfo death = new();

    /// <summary>An attack's effects.</summary>
    public sealed class AttackInfo
    {
        public string? fireFxId;
        public string? aimFxId;
        public string? damageFxId;
        public string? bulletTracerId;
    }

    public sealed class FxPlacementInfo
    {
        public string? fxId;
    }

    public sealed class DeathInfo
    {
        public string? fxId;
    }

    private static readonly List<GOBaseUnit> _all = new();

    public static IReadOnlyList<GOBaseUnit> All => _all;

    protected override void Awake() => _all.Add(this);

    protected override void OnDestroy() => _all.Remove(this);
}

/// <summary>Stand-in until the battlefield view lands: safe calls on animation state machines.</summary>
public static class WorldUtils
{
    /// <summary>
    /// The current state of the layer has that name and has not finished; a state without length is finished as
    /// soon as it starts.
    /// </summary>
    public static bool IsPlaying(Engine.Animation.StateAnimator? animator, string state, int layer)
    {
        if (animator == null || layer >= animator.LayerCount)
            return false;
        var current = animator.GetCurrentState(layer);
        return current.Name == state && current.Length > 0 && current.NormalizedTime < 1f;
    }
}
