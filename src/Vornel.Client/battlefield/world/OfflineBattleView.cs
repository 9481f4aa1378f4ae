using Vornel.Engine;

namespace Vornel;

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
        Quality = Root.AddComponent<QualityManager>();
        Game.QualityMgr = Quality;
        Fx = Root.AddComponent<FxManager>();
        Game.FxMgr = Fx;
        Decals = Root.AddComponent<DecalManager>();
        Game.DecalMgr = Decals;
        Pool = Root.AddComponent<UnitsPool>();
        Game.ColorModifiers = ColorModifiers.Load();
        // The runner's offline ticks arrive as tick events, which need the event registry.
        ServerEvent.ResetRegistry();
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
        AiBattle.Fill(Runner.CurrentMatch, Data, perSide, map, seed, factions, swapped ? perSide + 1 : 1);
        Runner.InitializeClientSimulation(false, true, !swapped, null);
        // Team B's player has no account to be found by: the runner is told who it is.
        if (swapped)
            Runner.Self = Runner.GetSimPlayer(perSide + 1);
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
        if (!Runner.IsLocal)
            FeedServer();
        Runner.TickSimulation(-1);
        PeakViews = Math.Max(PeakViews, World.entities.Count);
    }

    /// <summary>Away from an offline battle the runner waits for the server's ticks: empty ones, kept a few ahead within its lag band.</summary>
    private void FeedServer()
    {
        for (var k = Runner.CurrentClientTick + 1; k <= Runner.CurrentClientTick + 3; k++)
        {
            if (Runner.GetServerUpdate(k) != null)
                continue;
            var update = Sim.SimulationUpdate.Create(4, 4);
            update.ticks = k;
            Runner.AddServerUpdate(update, false);
        }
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
    /// Starts a battle on the map, loads its scene (stepping frames until it is in) and lets it play; the quality
    /// preference is set first.
    /// </summary>
    public void Run(EngineHost host, string map, int perSide, int seed, bool swapped = false,
        int quality = QualityManager.HIGH_QUALITY, string[]? factions = null)
    {
        Quality.QualityPref = quality;
        Start(perSide, map, seed, swapped, factions);
        LoadMap(map);
        for (var i = 0; i < 10 && !IsMapLoaded; i++)
            host.Step(1.0 / 60.0);
        Play();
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
        ServerEvent.ResetRegistry();
    }

    /// <summary>Runs the scheduler's passes each frame, as the game's root object does.</summary>
    private sealed class SchedulerDriver : Component
    {
        protected override void Update() => Scheduler.Instance?.Update();
        protected override void LateUpdate() => Scheduler.Instance?.LateUpdate();
    }
}
