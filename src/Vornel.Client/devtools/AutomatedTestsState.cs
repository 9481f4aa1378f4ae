using Vornel.Engine;
using Vornel.Engine.Scenes;
using Vornel.Engine.Time;
using Vornel.Sim;

namespace Vornel.Client.Devtools;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Foundation;

/// <summary>
/// The unattended performance test of a test build, entered instead of the loading: every bundle, then each map
/// for ten seconds, then sixty standing figures of each unit type for ten seconds on the "testUnits" board, the
/// average frame rate of each step logged as "Stats -> {"FPS":…}"; then the application quits. No UI, no server.
/// </summary>
public class AutomatedTestsState : GameState
{
    public const string TEST_UNITS_SCENE = "testUnits";
    public const float STEP_SECONDS = 10f;
    public const int FIGURES = 60;
    public const string NAME_SUFFIX = "01";

    private AutomatedTestsSubMachine? _subMachine;

    /// <summary>True while the state runs; the world is told meanwhile that unit views start idle.</summary>
    public static bool IsRunningTests;

    public AutomatedTestsState() => Name = "AutomatedTestsState";

    public AutomatedTestsSubMachine? SubMachine => _subMachine;

    public override void TransitionIn()
    {
        base.TransitionIn();
        RegisterTestUnitsScene();
        var data = Game.Data!;
        data.LoadReferencesSync();
        game.Initialize();
        data.Initialize(true);
        Game.Texts?.Initialize(Game.Data, Game.Locale, Game.AssetBundleMgr);
        data.Build();
        _subMachine = new AutomatedTestsSubMachine(this);
        _subMachine.Start(new LoadBundles(), true);
        IsRunningTests = true;
        if (Game.World is { } world)
            world.unitsIdleOnSpawn = true;
    }

    public override Result Update()
    {
        var result = base.Update();
        if (!result.isContinue)
            return result;
        if (_subMachine is { IsStarted: true } sub)
        {
            sub.FpsCounter.Update();
            sub.Update();
        }
        else
        {
            Utils.Quit();
        }
        return result;
    }

    public override void TransitionOut()
    {
        _subMachine?.Stop();
        Game.SimulationMgr?.DisposeClientSimulation();
        Game.World?.Unload(TEST_UNITS_SCENE);
        Game.User?.replay.Reset();
        IsRunningTests = false;
        if (Game.World is { } world)
            world.unitsIdleOnSpawn = false;
        base.TransitionOut();
    }

    /// <summary>The test board: a plain painted board with its camera, no map record behind it.</summary>
    public static void RegisterTestUnitsScene()
    {
        if (!SceneManager.IsRegistered(TEST_UNITS_SCENE))
            SceneManager.Register(TEST_UNITS_SCENE, static _ => ViewTemplates.BuildMapScene(Game.Data!, TEST_UNITS_SCENE));
    }

    /// <summary>The steps, with the unit names to test and a frame counter of its own.</summary>
    public class AutomatedTestsSubMachine : Machine
    {
        private static readonly Entity.Type[] _testedTypes =
        {
            Entity.Type.Building, Entity.Type.Infantry, Entity.Type.Heavy, Entity.Type.Truck, Entity.Type.Helicopter,
            Entity.Type.Airplane, Entity.Type.Tank, Entity.Type.Projectile,
        };

        public readonly AutomatedTestsState st;
        public readonly List<string> assetsToTest = new();
        public readonly FpsCounter FpsCounter = new(FpsCounter.FRAME_SAMPLE);

        public AutomatedTestsSubMachine(AutomatedTestsState state)
            : base("AutomatedTests")
        {
            st = state;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            if (Game.Data?.entities is { } entities)
                foreach (var record in entities.Values)
                    if (record.uid is { } uid && Array.IndexOf(_testedTypes, record.type) >= 0 && seen.Add(uid))
                        assetsToTest.Add(uid + NAME_SUFFIX);
        }
    }

    /// <summary>Base of the steps: logs the frame rate of the machine's counter.</summary>
    public abstract class AutomatedTestSubState : State
    {
        public AutomatedTestsSubMachine? stMachine => machine as AutomatedTestsSubMachine;

        public void LogResults()
        {
            var fps = Math.Round((double)(stMachine?.FpsCounter.Averagefps ?? 0f), 2, MidpointRounding.ToEven);
            Debug.Log("Stats -> {0}", Json.Serialize(new Dictionary<string, object?> { ["FPS"] = fps }));
        }
    }

    /// <summary>Asks for every bundle at once and waits until none is loading.</summary>
    public class LoadBundles : AutomatedTestSubState
    {
        public override Result Update()
        {
            var bundles = Game.AssetBundleMgr;
            if (bundles != null)
            {
                bundles.Update();
                bundles.LoadAllBundles(false);
                if (bundles.IsAnyBundleLoading())
                    return Result.Continue;
            }
            return Result.TransitionTo(new TestMap(0));
        }
    }

    /// <summary>One map shown for ten seconds from the moment its scene is in.</summary>
    public class TestMap : AutomatedTestSubState
    {
        private static readonly string[] _testedMaps = { "forest" };

        private float _startTime;
        private SceneOperation? _loadSceneOp;
        private readonly int _currentMapId;

        public TestMap(int mapId) => _currentMapId = mapId;

        public override void TransitionIn()
        {
            base.TransitionIn();
            var map = _testedMaps[_currentMapId];
            Debug.Log("Testing {0} {1}", map, _currentMapId);
            _loadSceneOp = Game.World?.Load(map);
        }

        public override Result Update()
        {
            if (_loadSceneOp is { IsDone: false })
                return Result.Continue;
            if (_startTime == 0)
                _startTime = Math.Max(EngineTime.FixedTime, float.Epsilon);
            if (EngineTime.FixedTime - _startTime <= STEP_SECONDS)
                return Result.Continue;
            LogResults();
            Game.World?.Unload(_testedMaps[_currentMapId]);
            return _currentMapId + 1 < _testedMaps.Length
                ? Result.TransitionTo(new TestMap(_currentMapId + 1))
                : Result.TransitionTo(new LoadUnitMapState());
        }
    }

    /// <summary>The test board, then a client simulation for the figures' views.</summary>
    public class LoadUnitMapState : AutomatedTestSubState
    {
        private SceneOperation? _loadSceneOp;

        public override void TransitionIn()
        {
            base.TransitionIn();
            _loadSceneOp = Game.World?.Load(TEST_UNITS_SCENE);
        }

        public override Result Update()
        {
            if (_loadSceneOp is { IsDone: false })
                return Result.Continue;
            // Without a name to test there is nothing to show on the board.
            if (stMachine is not { assetsToTest.Count: > 0 })
                return Result.Stop;
            Game.SimulationMgr?.InitializeClientSimulation(false, false, false, null);
            return Result.TransitionTo(new TestUnitState(0));
        }
    }

    /// <summary>Sixty figures of one unit in six rows of ten, for ten seconds from the step's creation.</summary>
    public class TestUnitState : AutomatedTestSubState
    {
        private readonly int _unitToTestId;
        private readonly float _startTime = EngineTime.FixedTime;
        private readonly Dictionary<int, string> _aTeamEntities = new();

        public TestUnitState(int unitId) => _unitToTestId = unitId;

        private string UnitName => stMachine!.assetsToTest[_unitToTestId];

        public override void TransitionIn()
        {
            base.TransitionIn();
            var name = UnitName;
            Debug.Log("Testing {0} {1}", name, _unitToTestId);
            var update = SimulationUpdate.Create(0, FIGURES);
            update.ticks = 2;
            for (var n = 1; n <= FIGURES; n++)
            {
                var x = (n - 1) % 10 * 60 - 250;
                var z = (n - 1) / 10 * 50 - 160;
                var at = FixedV3.Create(Fixed.Create(x), Fixed.ZERO, Fixed.Create(z));
                update.AddEvent(SpawnEvent.Create(1, n, name, 1, Team.TeamId.TeamA, at, at,
                    FixedV3.Create(Fixed.Create(-1), Fixed.ZERO, Fixed.ZERO), -1, null, null, null, null));
                _aTeamEntities[n] = name;
            }
            Game.SimulationMgr?.AddClientUpdate(update);
        }

        public override Result Update()
        {
            if (EngineTime.FixedTime - _startTime <= STEP_SECONDS)
                return Result.Continue;
            return _unitToTestId + 1 >= stMachine!.assetsToTest.Count
                ? Result.Stop
                : Result.TransitionTo(new TestUnitState(_unitToTestId + 1));
        }

        public override void TransitionOut()
        {
            LogResults();
            var update = SimulationUpdate.Create(0, _aTeamEntities.Count);
            update.ticks = 2;
            foreach (var (id, name) in _aTeamEntities)
                update.AddEvent(DestroyEvent.Create(id, name, true));
            Game.SimulationMgr?.AddClientUpdate(update);
            base.TransitionOut();
        }
    }
}
