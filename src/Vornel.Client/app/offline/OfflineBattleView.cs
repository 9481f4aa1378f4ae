using Vornel.Engine.Effects;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Engine.Scenes;

namespace Vornel.Client.App;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Net;

/// <summary>
/// An offline battle of AI players shown by the battlefield view alone, for the view's tool and checks: the root
/// object's effect, decal, unit-pool and quality components, a scheduler stepped by the frame, the runner ticking
/// the battle at its pace, the world manager, and the view's templates over the given tables. It takes the
/// process-wide accessors it sets back when disposed. An engine host must be running.
/// </summary>
public sealed class OfflineBattleView : System.IDisposable
{
    public readonly StaticData Data;
    public readonly SceneObject Root;
    public readonly Scheduler Scheduler = new();
    public readonly SimulationManager Runner = new();
    public readonly WorldManager World = new();
    public readonly FxManager Fx;
    public readonly DecalManager Decals;
    public readonly UnitsPool Pool;
    public readonly QualityManager Quality;
    private readonly System.IDisposable? _templates;
    private bool _ticking;

    /// <param name="templates">Registers the view's templates over the data (a check may bring its own instead).</param>
    public OfflineBattleView(StaticData data, bool templates = true)
    {
        Data = data;
        Game.Data = data;
        Scheduler.Instance = Scheduler;
        Game.Scheduler = Scheduler;
        Root = new SceneObject("Game");
        Root.AddComponent<SchedulerDriver>();
        Quality = BattlefieldQuality.Attach(Root.AddComponent<QualityManager>());
        Game.QualityMgr = Quality;
        Fx = Root.AddComponent<FxManager>();
        Game.FxMgr = Fx;
        Decals = Root.AddComponent<DecalManager>();
        Game.DecalMgr = Decals;
        FxParts.Hand(Fx, Decals, Game.Instance?.Transform);
        Pool = Root.AddComponent<UnitsPool>();
        Game.ColorModifiers = ColorModifiers.Load();
        // Offline ticks reach the runner as the server's tick events do.
        if (!ServerEvent.IsRegistered(nameof(TickEvent)))
            ServerEvent.RegisterEvents();
        Game.SimulationMgr = Runner;
        Game.World = World;
        World.Initialize();
        if (templates)
            _templates = ViewTemplates.Register(data);
    }

    /// <summary>
    /// A new battle of <paramref name="perSide"/> AI players a side on the map; with <paramref name="swapped"/> the
    /// local player is team B's first, and the view shows the battlefield mirrored. It ticks once <see cref="Play"/>.
    /// </summary>
    public void Start(int perSide, string map, int seed, bool swapped = false, string[]? factions = null)
    {
        AiBattle.Fill(Runner.CurrentMatch, Data, perSide, map, seed, factions);
        Runner.InitializeClientSimulation(false, true, true, null);
        if (Runner.HasFailed)
            throw new InvalidOperationException("the battle's simulation did not start", Runner.Failure);
        if (swapped)
        {
            // Offline the local player is team A's first; the view is told it watches from team B's side.
            Runner.CurrentMatch.AreTeamsSwapped = true;
            Runner.Self = Runner.GetSimPlayer(perSide + 1);
        }
    }

    /// <summary>From the next frames on, every tick whose time has come is simulated and shown.</summary>
    public void Play()
    {
        if (_ticking)
            return;
        Scheduler.Register(Scheduler.Priority.Fsm, Tick);
        _ticking = true;
    }

    private void Tick()
    {
        Runner.TickSimulation(-1);
        PeakViews = Math.Max(PeakViews, World.entities.Count);
    }

    /// <summary>The most views the battle has shown at once.</summary>
    public int PeakViews { get; private set; }

    /// <summary>The game's tables from a content folder, with the template folder of each entity type.</summary>
    public static StaticData LoadData(string contentFolder)
    {
        var data = StaticData.FromFolder(Path.Combine(contentFolder, "data"));
        data.entitiesProperties = StaticDataEntitiesProperties.LoadFile(
            Path.Combine(contentFolder, StaticDataEntitiesProperties.AssetName + ".json"));
        return data;
    }

    /// <summary>
    /// Starts a battle on the map, warms its pools (to <paramref name="warmTo"/> as well when given), loads its scene
    /// (stepping frames until it is in) and lets it play; the quality preference is set first.
    /// </summary>
    public void Run(EngineHost host, string map, int perSide, int seed, bool swapped = false,
        int quality = QualityManager.HIGH_QUALITY, string[]? factions = null, PoolSizes? warmTo = null)
    {
        Quality.QualityPref = quality;
        Start(perSide, map, seed, swapped, factions);
        Warm();
        if (warmTo != null)
            Warm(warmTo);
        LoadMap(map);
        for (var i = 0; i < 10 && !IsMapLoaded; i++)
            host.Step(1.0 / 60.0);
        Play();
    }

    // What a crowded battle shows at once, a player: view entities of units and of projectiles, and draws.
    private const int UNIT_ENTITIES_A_PLAYER = 12, PROJECTILE_ENTITIES_A_PLAYER = 6;
    // A unit view's move and attack machines, its status bar's, with room for the HUD's own.
    internal const int MACHINES_A_PLAYER = 96;
    private const int MESH_DRAWS_A_PLAYER = 96, MESH_DRAWS_OF_THE_MAP = 256;
    private const int DRAW_ITEMS_A_PLAYER = 64, DRAW_ITEMS_OF_THE_MAP = 128;

    /// <summary>
    /// Warms the pools the battle draws from, as the battle's loading does: one view of every card of every player
    /// and two of its tower, then three of every effect, twenty of every tracer and four of every death curve those
    /// views use, the craters; view entities and the cameras' draw lists for a crowded battle of that many players.
    /// </summary>
    public void Warm()
    {
        var players = Runner.players?.Count ?? 0;
        World.WarmEntities(typeof(EBaseUnit), UNIT_ENTITIES_A_PLAYER * players);
        World.WarmEntities(typeof(EProjectile), PROJECTILE_ENTITIES_A_PLAYER * players);
        Scheduler.Reserve(Scheduler.Priority.Fsm, MACHINES_A_PLAYER * players);
        Engine.Rendering.CameraRenderer.Reserve(MESH_DRAWS_OF_THE_MAP + MESH_DRAWS_A_PLAYER * players,
            DRAW_ITEMS_OF_THE_MAP + DRAW_ITEMS_A_PLAYER * players);
        var fx = new List<string>();
        var tracers = new List<string>();
        var taken = new List<GOBaseUnit>();
        foreach (var player in Runner.players ?? [])
        {
            foreach (var card in player.cards.Values)
            {
                taken.Add(UnitsPool.Alloc(card.uid, card.skin));
                Gather(taken[0], fx, tracers);
                ReleaseAll(taken);
            }
            var tower = $"{Sim.Player.GetFactionPrefix(player.faction)}_towermg";
            taken.Add(UnitsPool.Alloc(tower, null));
            taken.Add(UnitsPool.Alloc(tower, null));
            Gather(taken[0], fx, tracers);
            ReleaseAll(taken);
        }
        foreach (var id in fx)
            WarmEffect(id, 3);
        Decals.Warm(WorldManager.CRATER_DECAL);
        foreach (var id in tracers)
            WarmTracer(id, 20);
    }

    /// <summary>
    /// How many views, effects, tracers and view entities of each kind the pools hold: what a battle made them grow to.
    /// </summary>
    public sealed record PoolSizes(
        Dictionary<(string uid, string? skin), int> Units, Dictionary<string, int> Effects, Dictionary<string, int> Tracers,
        Dictionary<Type, int> Entities, int MeshDraws, int DrawItems);

    public PoolSizes MeasurePools()
    {
        var units = new Dictionary<(string, string?), int>();
        foreach (var unit in GOBaseUnit.All)
            if (!unit.IsDestroyed && unit.uid != null)
                units[(unit.uid, unit.skinId)] = units.GetValueOrDefault((unit.uid, unit.skinId)) + 1;
        var effects = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var effect in Fx.fxPool)
            if (!effect.IsDestroyed)
                effects[effect.SceneObject.Name] = effects.GetValueOrDefault(effect.SceneObject.Name) + 1;
        var tracers = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var tracer in Fx.tracerPool)
            if (!tracer.IsDestroyed)
                tracers[tracer.SceneObject.Name] = tracers.GetValueOrDefault(tracer.SceneObject.Name) + 1;
        return new PoolSizes(units, effects, tracers, World.CountEntities(),
            Engine.Rendering.CameraRenderer.MostMeshDraws, Engine.Rendering.CameraRenderer.MostItems);
    }

    /// <summary>Grows the pools to the given sizes (an earlier run of the same battle), so that it makes nothing more.</summary>
    public void Warm(PoolSizes sizes)
    {
        var taken = new List<GOBaseUnit>();
        foreach (var ((uid, skin), n) in sizes.Units)
        {
            for (var i = 0; i < n; i++)
                taken.Add(UnitsPool.Alloc(uid, skin));
            ReleaseAll(taken);
        }
        // One more of each: the same battle with its HUD was seen to need one more effect than the run that measured.
        foreach (var (id, n) in sizes.Effects)
            WarmEffect(id, n + 1);
        foreach (var (type, n) in sizes.Entities)
            World.WarmEntities(type, n);
        Engine.Rendering.CameraRenderer.Reserve(sizes.MeshDraws, sizes.DrawItems);
        foreach (var (id, n) in sizes.Tracers)
            WarmTracer(id, n);
    }

    // Drawn in one frame from the origin to the origin, each is a new one, done at its first step.
    private void WarmTracer(string id, int count)
    {
        for (var i = 0; i < count; i++)
            Fx.DrawTracer(id, System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero);
    }

    private void WarmEffect(string id, int count)
    {
        var played = new List<ParticleEffect>();
        for (var i = 0; i < count; i++)
            if (Fx.PlayFx(id, System.Numerics.Vector3.Zero) is { } effect)
                played.Add(effect);
        foreach (var effect in played)
        {
            effect.Stop(true, StopBehaviour.StopEmittingAndClear);
            effect.SceneObject.SetActive(false);
            Fx.ReleaseFx(effect.SceneObject);
        }
    }

    private static void ReleaseAll(List<GOBaseUnit> taken)
    {
        foreach (var unit in taken)
            UnitsPool.Release(unit);
        taken.Clear();
    }

    // The ids of a view's attacks, move effects and death, each once; its death curves warmed.
    private static void Gather(GOBaseUnit unit, List<string> fx, List<string> tracers)
    {
        DeathCurve.WarmEach(unit.deathCurves);
        static void Add(List<string> ids, string id)
        {
            if (!string.IsNullOrEmpty(id) && !ids.Contains(id))
                ids.Add(id);
        }
        foreach (var attack in (GOBaseUnit.AttackInfo[])[unit.attack1, unit.attack2])
        {
            if (string.IsNullOrEmpty(attack.attackUid))
                continue;
            Add(fx, attack.fireFxId);
            Add(fx, attack.aimFxId);
            Add(fx, attack.damageFxId);
            Add(tracers, attack.bulletTracerId);
        }
        foreach (var sprint in unit.sprintFxList)
            Add(fx, sprint.fxId);
        Add(fx, unit.death.fxId);
    }

    /// <summary>A tracer is flying (a direct-fire shot is on screen).</summary>
    public bool HasTracerInFlight
    {
        get
        {
            foreach (var bullet in Fx.tracerPool)
                if (!bullet.IsDestroyed && bullet.SceneObject.ActiveInHierarchy)
                    return true;
            return false;
        }
    }

    /// <summary>Loads the map scene; it is in once <see cref="IsMapLoaded"/>.</summary>
    public SceneOperation? LoadMap(string map) => World.Load(map);

    public bool IsMapLoaded => World.GetWorldMap() != null;

    /// <summary>The map's camera.</summary>
    public Engine.Rendering.Camera? Camera => World.GetWorldMap()?.activeCamera;

    public void Dispose()
    {
        if (_ticking)
            Scheduler.Unregister(Scheduler.Priority.Fsm, Tick);
        World.Shutdown();
        World.Reset();
        Runner.DisposeClientSimulation();
        UnitsPool.Reset();
        GOWorldObject.dynamicGoObjects.Clear();
        _templates?.Dispose();
        Game.World = null;
        Game.SimulationMgr = null;
        Game.FxMgr = null;
        Game.DecalMgr = null;
        Game.QualityMgr = null;
        Game.ColorModifiers = null;
        Game.Data = null;
        Game.Scheduler = null;
        Scheduler.Instance = null;
    }

    /// <summary>Runs the scheduler's passes each frame, as the game's root object does.</summary>
    private sealed class SchedulerDriver : Component
    {
        protected override void Update() => Scheduler.Instance?.Update();
        protected override void LateUpdate() => Scheduler.Instance?.LateUpdate();
    }
}
