using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;
using Vornel.Sim;

namespace Vornel.Tests.Battlefield;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Match;

/// <summary>
/// The battlefield's surroundings on a headless host: the game's tables, a scheduler stepped by the frame, the root
/// object's effect, decal, unit-pool and quality components, the runner and the world manager. Process-wide state it
/// sets is put back when it is disposed.
/// </summary>
internal sealed class BattlefieldStage : System.IDisposable
{
    public const double FRAME = 1.0 / 60.0;

    private static StaticData? _data;
    private static readonly object _dataLock = new();

    public readonly EngineHost Host;
    public readonly HeadlessBackend? Backend;
    public readonly OfflineBattleView View;
    public readonly List<string> Warnings = new();
    public readonly List<Exception> Failures = new();
    public readonly StaticData StageData;
    private readonly StoredSettings _settings = StoredSettings.Current;
    private string _settingsFile = Path.Combine(Path.GetTempPath(), "vornel-bf-" + Guid.NewGuid().ToString("N") + ".json");
    /// <summary>A settings file given by the caller outlives the stage (a restart reads it again).</summary>
    private readonly bool _ownSettings;

    /// <param name="templates">The view's own templates; without them a test registers its small fixtures.</param>
    /// <param name="backend">Another backend than a headless one of the given size (the window, for screenshots).</param>
    public BattlefieldStage(StaticData? data = null, bool templates = false, int width = 1280, int height = 720,
        IBackend? backend = null, string? settingsFile = null)
    {
        StageData = data ?? Data;
        Backend = backend as HeadlessBackend;
        Host = new EngineHost(backend ?? (Backend = new HeadlessBackend(width, height)));
        Host.CallbackFailed += Failures.Add;
        EngineLog.MessageReceivedThreaded += OnLog;
        _ownSettings = settingsFile == null;
        if (settingsFile != null)
            _settingsFile = settingsFile;
        StoredSettings.Current = new StoredSettings(_settingsFile);
        View = new OfflineBattleView(StageData, templates);
    }

    public SceneObject Root => View.Root;
    public SimulationManager Runner => View.Runner;
    public WorldManager World => View.World;
    public FxManager Fx => View.Fx;
    public DecalManager Decals => View.Decals;
    public QualityManager Quality => View.Quality;

    /// <summary>The game's tables and template folders, built once per test process.</summary>
    public static StaticData Data
    {
        get
        {
            lock (_dataLock)
            {
                if (_data != null)
                    return _data;
                var content = Path.Combine(AppContext.BaseDirectory, "content");
                var data = StaticData.FromFolder(Path.Combine(content, "data"));
                data.entitiesProperties = StaticDataEntitiesProperties.LoadFile(Path.Combine(content, StaticDataEntitiesProperties.AssetName + ".json"));
                return _data = data;
            }
        }
    }

    private static StaticData? _flatData;

    /// <summary>The game's tables with every map's "flip_z" false.</summary>
    public static StaticData DataWithoutZFlip
    {
        get
        {
            lock (_dataLock)
            {
                if (_flatData != null)
                    return _flatData;
                var content = Path.Combine(AppContext.BaseDirectory, "content");
                var folder = Path.Combine(Path.GetTempPath(), "vornel-bf-data-" + Guid.NewGuid().ToString("N"));
                Directory.CreateDirectory(folder);
                try
                {
                    foreach (var file in Directory.GetFiles(Path.Combine(content, "data")))
                        File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
                    foreach (var map in StaticData.MapNames)
                    {
                        var file = Path.Combine(folder, map + ".json");
                        var json = Json.DeserializeObject(File.ReadAllText(file))!;
                        json["flip_z"] = false;
                        File.WriteAllText(file, Json.Serialize(json));
                    }
                    var data = StaticData.FromFolder(folder);
                    data.entitiesProperties = Data.entitiesProperties;
                    return _flatData = data;
                }
                finally
                {
                    Directory.Delete(folder, true);
                }
            }
        }
    }

    public void Step(int frames = 1, double delta = FRAME)
    {
        for (var i = 0; i < frames; i++)
            Host.Step(delta);
    }

    /// <summary>The quality preference as the player would set it.</summary>
    public int QualityLevel
    {
        set => Quality.QualityPref = value;
    }

    /// <summary>A battle of AI players on the game's data, set up on the runner but not ticking.</summary>
    public void StartBattle(int perSide, string map = "forest", int seed = 1, bool swapped = false, string[]? factions = null) =>
        View.Start(perSide, map, seed, swapped, factions);

    /// <summary>
    /// Steps frames of <paramref name="delta"/> seconds, the battle ticking at its pace, until the match is over or
    /// <paramref name="maxFrames"/> have run; <paramref name="afterFrame"/> sees each frame.
    /// </summary>
    public int PlayOut(double delta, int maxFrames, Action? afterFrame = null)
    {
        View.Play();
        var frames = 0;
        while (!Runner.IsMatchOver && frames < maxFrames)
        {
            Host.Step(delta);
            frames++;
            afterFrame?.Invoke();
        }
        return frames;
    }

    /// <summary>Loads the map scene through the world manager and waits for it.</summary>
    public void LoadMap(string map)
    {
        View.LoadMap(map);
        for (var i = 0; i < 10 && !View.IsMapLoaded; i++)
            Host.Step(FRAME);
    }

    /// <summary>Hands one event to the world manager as a tick's listener would.</summary>
    public void Dispatch(SimulationEvent ev) => World.HandleEvent(ev);

    private void OnLog(string message, string stackTrace, LogType type)
    {
        if (type == LogType.Warning)
            lock (Warnings)
                Warnings.Add(message);
    }

    public void Dispose()
    {
        EngineLog.MessageReceivedThreaded -= OnLog;
        View.Dispose();
        Host.Dispose();
        StoredSettings.Current = _settings;
        if (_ownSettings)
        {
            try { File.Delete(_settingsFile); }
            catch (IOException) { }
        }
        if (Failures.Count > 0)
            throw new AggregateException("Component callbacks threw.", Failures);
    }
}

/// <summary>Small templates for the view's tests, registered at exact paths and taken back when disposed.</summary>
internal sealed class FixtureTemplates : System.IDisposable
{
    public static readonly AnimationGraph UnitGraph = new("fixture unit",
    [
        new GraphLayer("Move Layer", "Idle", [new GraphState("Idle"), new GraphState("Move")]),
        new GraphLayer("Attack Layer", "None", [new GraphState("None"), new GraphState("Aim"), new GraphState("Fire")]),
        new GraphLayer("Death Layer", "None", [new GraphState("None"), new GraphState("Death", new AnimationClip("death", [], length: 2f), behaviours: [static () => new FadeOutUnitBehaviour()])],
            [new GraphTransition("Death", new Condition("die", ConditionOp.If))]),
    ],
    [
        new GraphParameter("aim", ParameterKind.Trigger), new GraphParameter("fire", ParameterKind.Trigger),
        new GraphParameter("reload", ParameterKind.Trigger), new GraphParameter("search", ParameterKind.Trigger),
        new GraphParameter("aim2", ParameterKind.Trigger), new GraphParameter("fire2", ParameterKind.Trigger),
        new GraphParameter("reload2", ParameterKind.Trigger), new GraphParameter("search2", ParameterKind.Trigger),
        new GraphParameter("engage", ParameterKind.Trigger), new GraphParameter("die", ParameterKind.Trigger),
        new GraphParameter("idle", ParameterKind.Trigger), new GraphParameter("victory", ParameterKind.Trigger),
        new GraphParameter("move", ParameterKind.Bool), new GraphParameter("deploy", ParameterKind.Bool),
        new GraphParameter("falling", ParameterKind.Bool), new GraphParameter("deathId", ParameterKind.Int),
    ]);

    private static Material? _toon;
    private readonly List<string> _paths = new();

    public static Material Toon => _toon ??= new Material(Shader.Find(SceneShaders.TOON)!, "fixture toon");

    /// <summary>A unit view of type T at the path: a drawn body, a muzzle per fire position, a status anchor, a graph.</summary>
    public FixtureTemplates Unit<T>(string path, int rails = 1, Action<T>? dress = null, bool animated = true) where T : GOBaseUnit, new()
    {
        Register(path, root =>
        {
            var body = new SceneObject("Body", root.Transform);
            body.AddComponent<MeshHolder>().SharedMesh = MeshPrimitives.Cube(1f);
            body.AddComponent<MeshRenderer>().SharedMaterial = Toon;
            var status = new SceneObject("StatusPos", root.Transform);
            status.Transform.LocalPosition = new Vector3(0, 2, 0);
            var unit = root.AddComponent<T>();
            unit.statusPos = status.Transform;
            var muzzles = new Transform?[rails];
            for (var i = 0; i < rails; i++)
            {
                muzzles[i] = new SceneObject("Muzzle" + i, root.Transform).Transform;
                muzzles[i]!.LocalPosition = new Vector3(i, 1, 1);
            }
            unit.attack1.firePos = muzzles;
            unit.attack1.bulletTracerId = "FixtureTracer";
            if (animated)
            {
                var animator = root.AddComponent<StateAnimator>();
                animator.Graph = UnitGraph;
                unit.unitAnimator = animator;
                unit.defaultAnimStateNamesHash = [AnimationGraph.Hash("Idle"), AnimationGraph.Hash("None"), AnimationGraph.Hash("None")];
            }
            dress?.Invoke(unit);
        });
        return this;
    }

    /// <summary>Any template at the path.</summary>
    public FixtureTemplates Register(string path, Action<SceneObject> build)
    {
        Templates.Register(path, build);
        _paths.Add(path);
        return this;
    }

    /// <summary>An effect: a particle effect that plays out in a second.</summary>
    public FixtureTemplates Effect(string path) => Register(path, root =>
    {
        var fx = root.AddComponent<Vornel.Engine.Effects.ParticleEffect>();
        fx.PlayOnAwake = false;
        fx.Bursts.Add((0f, 3));
    });

    public void Dispose()
    {
        foreach (var p in _paths)
            Templates.Unregister(p);
    }
}
