using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Engine.Scenes;
using Vornel.Engine.Storage;
using Vornel.Sim;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Data;
using Vornel.Client.Foundation;

/// <summary>
/// The long-lived manager of the battlefield view: loads and unloads the map scene, keeps the view entities by
/// simulation entity id, and turns every event of every simulated tick into the creation, update or removal of those
/// views, into craters and pings, and into teammates' card hints. Each frame it moves the views along their paths.
/// View entities are pooled by class: a destroyed one is reset and free again <see cref="RETIRE_FRAMES"/> frames
/// later, once the HUD's bars have seen it end.
/// </summary>
public partial class WorldManager : Manager
{
    public const string WORLD = "World";
    public const string WORLD_CONTENT = "WorldContent";
    public const string CRATER_DECAL = "crater_dynamic";
    public const string PING_ATTACK = "pingAttack";
    public const string PING_DEFEND = "pingDefend";
    public static readonly char[] NUMBERS = { '0', '1', '2', '3', '4', '5', '6', '7', '8', '9' };
    /// <summary>Frames a destroyed view entity waits before it is reused: a status bar ends on its hit points at 0.</summary>
    public const int RETIRE_FRAMES = 3;

    // Views and camera states join and leave it as the battle runs: a list that neither grows nor makes a delegate.
    public event Action<int> OnWorldSimulationTick
    {
        add => _onWorldSimulationTick.Add(value);
        remove => _onWorldSimulationTick.Remove(value);
    }

    private readonly TickListeners _onWorldSimulationTick = new(nameof(OnWorldSimulationTick));

    private Dictionary<string, Func<WorldEntity>> _entityClassesRegistry = new(StringComparer.Ordinal);
    private Dictionary<int, WorldEntity> _entityRegistry = new();
    private Dictionary<long, UnitPreviews> _predictedEntities = new();
    private UnitPreviews _unitPreviews = new();
    private SceneObject? _world;
    private SceneObject? _worldContent;
    private GroundInfo? _worldGroundInfo;
    private Transform? _previewQuadsRoot, _predictedQuadsRoot;
    private readonly Dictionary<int, EEntity> _playerBases = new();
    private readonly Dictionary<int, Vector3> _playerBasesPositions = new();
    private WorldMap? _worldMap;
    private SceneOperation? _loadingScene;
    // The templates this manager registered itself: they go when it shuts down.
    private System.IDisposable? _templates;
    private bool _isUnloaded;
    private IBattlefieldHud? _battlefield;
    private readonly Action<int> _onSimulationTick;
    private readonly Scheduler.Callback _update;
    private readonly Action<Scene> _onSceneLoaded;
    private readonly Dictionary<Type, Stack<WorldEntity>> _freeEntities = new();
    private readonly List<(WorldEntity entity, int frame)> _retiring = new();
    private int _frame;

    public UnitPreviewPool? unitPreviewPool { get; set; }

    public WorldManager()
    {
        _onSimulationTick = OnSimulationTick;
        _update = Update;
        _onSceneLoaded = OnSceneLoaded;
    }

    /// <summary>The live view entities, by simulation entity id.</summary>
    public IReadOnlyDictionary<int, WorldEntity> entities => _entityRegistry;

    public IReadOnlyDictionary<long, UnitPreviews> predictedEntities => _predictedEntities;

    public override void Initialize()
    {
        base.Initialize();
        StandInLog.Record("WorldManager.Initialize");
        if (runner is { } manager)
            manager.OnTick += _onSimulationTick;
        Scheduler.Instance?.Register(Scheduler.Priority.World, _update);
        _entityRegistry = new Dictionary<int, WorldEntity>();
        _entityClassesRegistry = new Dictionary<string, Func<WorldEntity>>(StringComparer.Ordinal) { ["default"] = static () => new EEntity() };
        _predictedEntities = new Dictionary<long, UnitPreviews>();
        _unitPreviews = new UnitPreviews();
    }

    public override void Shutdown()
    {
        StandInLog.Record("WorldManager.Shutdown");
        Scheduler.Instance?.Unregister(Scheduler.Priority.World, _update);
        if (runner is { } manager)
            manager.OnTick -= _onSimulationTick;
        _entityClassesRegistry.Clear();
        _freeEntities.Clear();
        _retiring.Clear();
        _predictedEntities.Clear();
        _unitPreviews.Clear();
        _playerBases.Clear();
        _loadingScene = null;
        _world = null;
        _worldContent = null;
        _templates?.Dispose();
        _templates = null;
        base.Shutdown();
    }

    // ---- scenes ---------------------------------------------------------------------------------------------------

    /// <summary>Starts loading the map scene additively; the first update after it is done finds its objects.</summary>
    public SceneOperation? Load(string? sceneName)
    {
        parts?.Offscreen?.Clear();
        if (string.IsNullOrEmpty(sceneName))
            return null;
        _templates = ViewTemplates.EnsureRegistered(parts?.Data) ?? _templates;
        SceneManager.SceneLoaded += _onSceneLoaded;
        _loadingScene = SceneManager.LoadSceneAsync(sceneName);
        _isUnloaded = false;
        return _loadingScene;
    }

    public void OnSceneLoaded(Scene scene)
    {
        SceneManager.SceneLoaded -= _onSceneLoaded;
        SceneManager.SetActiveScene(scene);
        // The map and its camera read the world from their first frame.
        GetWorldMap();
    }

    /// <summary>Resets the view and unloads the map scene once; the stored settings are saved.</summary>
    public SceneOperation? Unload(string? sceneName)
    {
        Reset();
        _world = null;
        _worldContent = null;
        parts?.Fx?.ShutDownPools();
        SceneOperation? op = null;
        if (!string.IsNullOrEmpty(sceneName) && !_isUnloaded)
        {
            _isUnloaded = true;
            if (SceneManager.GetSceneByName(sceneName) != null)
                op = SceneManager.UnloadSceneAsync(sceneName);
        }
        StoredSettings.Current.Save();
        return op;
    }

    /// <summary>
    /// Empties the view. The scene objects of registered views and previews go too, so that a reset with the map still
    /// loaded (a resume, a replay) leaves no stale units; the map objects' registry is emptied.
    /// </summary>
    public void Reset()
    {
        UnitsPool.Reset();
        parts?.Fx?.UnParentToWorld();
        parts?.Decals?.UnParentToWorld();
        // Dropped, not pooled: what still holds one (a HUD going down with the view) keeps seeing it as it was.
        foreach (var entity in _entityRegistry.Values)
            (entity as EEntity)?.DestroySceneObject();
        _entityRegistry.Clear();
        foreach (var previews in _predictedEntities.Values)
            DestroyPreviewObjects(previews);
        _predictedEntities.Clear();
        DestroyPreviewObjects(_unitPreviews);
        GOWorldObject.dynamicGoObjects.Clear();
        if (_world is { IsDestroyed: false } world)
            SceneObject.Destroy(world);
        _world = null;
        _worldMap = null;
        _worldGroundInfo = null;
        parts?.Offscreen?.Clear();
        parts?.Decals?.Shutdown();
        parts?.Fx?.StopAllFx();
    }

    private static void DestroyPreviewObjects(UnitPreviews previews)
    {
        foreach (var unit in previews.unitPreviews)
            if (!unit.IsDestroyed)
                SceneObject.Destroy(unit.SceneObject);
        foreach (var quad in previews.quadPreviews)
            if (!quad.IsDestroyed)
                SceneObject.Destroy(quad.SceneObject);
        previews.Clear();
    }

    // ---- ticks ----------------------------------------------------------------------------------------------------

    public void OnSimulationTick(int tick)
    {
        _onWorldSimulationTick.Raise(tick);
        if (runner?.GetClientUpdate(tick) is not { } update)
            return;
        var events = update.GetEvents();
        for (var i = 0; i < events.Count; i++)
            HandleEvent(events[i]);
    }

    public void HandleEvent(SimulationEvent ev)
    {
        switch (ev.type)
        {
            case SimEventType.Spawn:
                OnSpawn((SpawnEvent)ev);
                break;
            case SimEventType.Destroy:
                var destroy = (DestroyEvent)ev;
                if (_entityRegistry.TryGetValue(destroy.id, out var destroyed))
                {
                    destroyed.HandleEvent(ev);
                    _entityRegistry.Remove(destroy.id);
                    Retire(destroyed);
                }
                break;
            case SimEventType.Explosion:
                OnExplosion((ExplosionEvent)ev);
                break;
            case SimEventType.MatchVictory:
                var victory = (MatchVictoryEvent)ev;
                foreach (var entity in _entityRegistry.Values)
                    entity.Victory(victory);
                break;
            case SimEventType.ManpowerChange:
                break;
            case SimEventType.CaptureStateChange:
                var capture = (CaptureStateChangeEvent)ev;
                if (_entityRegistry.TryGetValue(capture.id, out var captured))
                {
                    if (captured is ESupplyDrop supply)
                        supply.SupplyDropStateChange(capture);
                    else if (captured is EFlag flag)
                        flag.FlagStateChange(capture);
                }
                break;
            case SimEventType.PingEvent:
                OnPing((PingEvent)ev);
                break;
            case SimEventType.HintEvent:
                OnHint((HintEvent)ev);
                break;
            default:
                if (ev is not EntityEvent entityEvent)
                    break;
                if (_entityRegistry.TryGetValue(entityEvent.id, out var target))
                    target.HandleEvent(ev);
                else
                    EngineLog.Log(LogType.Warning, string.Format("Can't find entity with id {0} for event {1}!", entityEvent.id, ev));
                break;
        }
    }

    /// <summary>The uid without its trailing digits ("bl_base1" → "bl_base", "bl_tower2" → "bl_tower").</summary>
    public static string Stem(string? uid) => uid?.TrimEnd(NUMBERS) ?? "";

    private void OnSpawn(SpawnEvent ev)
    {
        Mirror.Apply(ref ev.position);
        Mirror.Apply(ref ev.direction);
        Mirror.Apply(ref ev.centerPos);
        if (_entityRegistry.ContainsKey(ev.id))
        {
            // A consistent simulation never spawns an id twice: the second is not shown.
            EngineLog.Log(LogType.Warning, string.Format("Entity {0} is already registered; spawn of {1} ignored", ev.id, ev.uid));
            return;
        }
        var stem = Stem(ev.uid);
        EntityData? data = null;
        if (ev.uid != null)
            parts?.Data?.entities?.TryGetValue(ev.uid, out data);
        var entity = CreateEntity(stem, ev.uid, data);
        entity.name = stem;
        entity.HandleEvent(ev);
        entity.ParentToWorld(GetWorldContentObject());
        _entityRegistry[ev.id] = entity;
        battlefield?.Spawned(ev.playerId, ev.uid);
    }

    /// <summary>
    /// The view class: a class registered for the stem, else the one of the entity's type; a free one of that class
    /// when the pool has one.
    /// </summary>
    public WorldEntity CreateEntity(string stem, string? uid, EntityData? data)
    {
        var entity = _entityClassesRegistry.TryGetValue(stem, out var registered) ? registered() : data?.type switch
        {
            Entity.Type.Projectile => Take<EProjectile>(),
            Entity.Type.World when uid == "flag" => Take<EFlag>(),
            Entity.Type.World when uid == "supply" => Take<ESupplyDrop>(),
            Entity.Type.World => Take<EWorldObject>(),
            _ => Take<EBaseUnit>(),
        };
        entity.world = this;
        return entity;
    }

    private T Take<T>() where T : WorldEntity, new() =>
        _freeEntities.TryGetValue(typeof(T), out var free) && free.TryPop(out var entity) ? (T)entity : new T();

    // Reset at once (nothing of the old entity shows through it), free once the wait is over.
    private void Retire(WorldEntity entity)
    {
        entity.Recycle();
        _retiring.Add((entity, _frame));
    }

    private void FreeRetired()
    {
        var kept = 0;
        for (var i = 0; i < _retiring.Count; i++)
        {
            var (entity, frame) = _retiring[i];
            if (_frame - frame < RETIRE_FRAMES)
            {
                _retiring[kept++] = (entity, frame);
                continue;
            }
            FreeList(entity.GetType()).Push(entity);
        }
        _retiring.RemoveRange(kept, _retiring.Count - kept);
    }

    private Stack<WorldEntity> FreeList(Type type)
    {
        if (!_freeEntities.TryGetValue(type, out var free))
            _freeEntities[type] = free = new Stack<WorldEntity>();
        return free;
    }

    /// <summary>How many view entities of each class exist: live, waiting to be reused and free.</summary>
    public Dictionary<Type, int> CountEntities()
    {
        var counts = new Dictionary<Type, int>();
        void Add(WorldEntity e) => counts[e.GetType()] = counts.GetValueOrDefault(e.GetType()) + 1;
        foreach (var entity in _entityRegistry.Values)
            Add(entity);
        foreach (var (entity, _) in _retiring)
            Add(entity);
        foreach (var (type, free) in _freeEntities)
            counts[type] = counts.GetValueOrDefault(type) + free.Count;
        return counts;
    }

    /// <summary>
    /// Makes free view entities of a class until the pool holds <paramref name="count"/> of it (a battle's loading);
    /// a class made by a registered factory is not warmed.
    /// </summary>
    public void WarmEntities(Type type, int count)
    {
        var free = FreeList(type);
        for (var have = CountEntities().GetValueOrDefault(type); have < count && NewPooled(type) is { } made; have++)
            free.Push(made);
        // Every pooled entity may be registered at once: the registry does not grow while the battle runs.
        var pooled = _entityRegistry.Count + _retiring.Count;
        foreach (var list in _freeEntities.Values)
            pooled += list.Count;
        _entityRegistry.EnsureCapacity(pooled);
        _retiring.Capacity = Math.Max(_retiring.Capacity, pooled);
    }

    private static WorldEntity? NewPooled(Type type) =>
        type == typeof(EProjectile) ? new EProjectile()
        : type == typeof(EFlag) ? new EFlag()
        : type == typeof(ESupplyDrop) ? new ESupplyDrop()
        : type == typeof(EWorldObject) ? new EWorldObject()
        : type == typeof(EBaseUnit) ? new EBaseUnit()
        : null;

    private void OnExplosion(ExplosionEvent ev)
    {
        Mirror.Apply(ref ev.position);
        if (ev.attackUid == null || parts?.Data?.attacks is not { } attacks || !attacks.TryGetValue(ev.attackUid, out var attack))
            return;
        var radius = attack.radius;
        if (!Quality.IsLow && Fixed.Create(radius) >= ev.position.y && attack.type != AttackData.Type.Invalid)
            parts?.Decals?.SpawnDecal(CRATER_DECAL, Utils.ToVector3(ev.position), radius);
        DrawExplosion(Utils.ToVector3(ev.position), radius);
    }

    private void OnPing(PingEvent ev)
    {
        var self = runner?.Self;
        if (self?.team == null || ev.teamId != (int)self.team.id)
            return;
        var local = Utils.ToVector3(ev.position);
        var point = GetWorldMap()?.Transform is { } map ? map.TransformPoint(local) : local;
        parts?.Fx?.PlayFx(ev.pingType == 1 ? PING_ATTACK : PING_DEFEND, point);
    }

    private void OnHint(HintEvent ev)
    {
        var manager = runner;
        var self = manager?.Self;
        if (self == null || ev.playerId == self.id || self.team == null || ev.teamId != (int)self.team.id)
            return;
        if (battlefield is not { } hud)
            return;
        // The sender by its id: player ids need not follow the list's order.
        var sender = manager!.GetSimPlayer(ev.playerId);
        if (sender?.FindCardByUid(ev.card) is { } card)
            hud.Hint(card, ev.count, ev.position, ev.playerId);
    }

    // ---- per frame ------------------------------------------------------------------------------------------------

    public void Update()
    {
        _frame++;
        FreeRetired();
        if (_loadingScene is { IsDone: true })
        {
            _loadingScene = null;
            GetWorldObject();
            GetWorldMap();
            GetWorldGroundInfo();
            InitPlayUnitQuads();
        }
        foreach (var entity in _entityRegistry.Values)
            entity.Update();
        UpdateDebugView();
    }

    // ---- queries --------------------------------------------------------------------------------------------------

    public WorldEntity? FindEntityById(int id) => _entityRegistry.GetValueOrDefault(id);

    /// <summary>Every view whose entity record has the type, by ascending id.</summary>
    public List<WorldEntity> FindEntitiesOfType(Entity.Type type)
    {
        var list = new List<WorldEntity>();
        foreach (var entity in _entityRegistry.Values)
            if (entity.Data is { } data && data.type == type)
                list.Add(entity);
        list.Sort(static (a, b) => a.id - b.id);
        return list;
    }

    public void RegisterBase(int playerId, EEntity entity)
    {
        _playerBases[playerId] = entity;
        _playerBasesPositions[playerId] = entity.SceneNode?.LocalPosition ?? Vector3.Zero;
    }

    public EEntity? GetPlayerBase(int playerId) => _playerBases.GetValueOrDefault(playerId);

    public Vector3? GetPlayerBasePosition(int playerId)
    {
        if (!_playerBasesPositions.TryGetValue(playerId, out var local))
            return null;
        return GetWorldMap()?.Transform is { } map ? map.TransformPoint(local) : local;
    }

    public SceneObject? GetWorldObject()
    {
        if (_world is { IsDestroyed: false })
            return _world;
        _world = SceneManager.FindRootObject(WORLD);
        return _world;
    }

    // Every view, effect and crater of a crowded battle is a child of the world content at once.
    private const int WORLD_CONTENT_ROOM = 512;
    private const int LOOSE_TRAILS_ROOM = 256;

    public SceneObject? GetWorldContentObject()
    {
        if (_worldContent is { IsDestroyed: false })
            return _worldContent;
        _worldContent = SceneManager.FindRootObject(WORLD_CONTENT);
        if (_worldContent != null)
        {
            _worldContent.Transform.ReserveChildren(WORLD_CONTENT_ROOM);
            // A dying projectile lets its trail go to the scene's root, where it fades out.
            _worldContent.Scene?.ReserveRoots(_worldContent.Scene.RootCount + LOOSE_TRAILS_ROOM);
            parts?.Fx?.ParentToWorld(_worldContent.Transform);
            parts?.Decals?.ParentToWorld(_worldContent.Transform);
        }
        return _worldContent;
    }

    public GroundInfo? GetWorldGroundInfo()
    {
        if (_worldGroundInfo is { IsDestroyed: false })
            return _worldGroundInfo;
        _worldGroundInfo = GetWorldObject()?.GetComponent<GroundInfo>();
        return _worldGroundInfo;
    }

    public WorldMap? GetWorldMap()
    {
        if (_worldMap is { IsDestroyed: false })
            return _worldMap;
        _worldMap = GetWorldObject()?.GetComponent<WorldMap>();
        if (_worldMap != null)
        {
            _worldMap.world = this;
            if (_worldMap.activeWorldCamera is { } camera)
                camera.world = this;
        }
        return _worldMap;
    }

    /// <summary>The map's active camera; null when no live map is cached.</summary>
    public Camera? camera => _worldMap is { IsDestroyed: false } map ? map.activeCamera : null;

    public BaseWorldCamera? worldCamera => _worldMap is { IsDestroyed: false } map ? map.activeWorldCamera : null;

    /// <summary>The battle HUD's layer over the battlefield, handed over by the HUD; none once it is destroyed.</summary>
    public IBattlefieldHud? battlefield
    {
        get => _battlefield is { IsDestroyed: false } b ? b : null;
        set => _battlefield = value;
    }

    /// <summary>Raised with (entity, selected) by <see cref="SelectEntity"/> after the range display drew or removed its rings.</summary>
    public event Action<WorldEntity, bool>? EntitySelected;

    /// <summary>The match's runner, handed over by the app; none outside a battle's set-up.</summary>
    public IBattleRunner? runner { get; set; }

    /// <summary>The game's parts the world and its objects read, handed over by the app.</summary>
    public IWorldParts? parts { get; set; }

    /// <summary>Set by the automated unit checks while they run: unit views then start neither attack machines nor sprint effects.</summary>
    public bool unitsIdleOnSpawn;
}
