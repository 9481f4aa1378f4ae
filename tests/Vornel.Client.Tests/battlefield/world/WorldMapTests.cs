/*
 * Checks the battle's WorldMap: what it sets up when it starts, which camera it uses, how it flies
 * to a unit and back, and how ground input is turned into map coordinates. The start tests use
 * Rig, which fills in the map's fields first and then steps one frame to run its start; the flight
 * tests use a BattleRig with a running battle, and the input test a bare UiHost. Data, user,
 * quality manager, templates and AR tables are reached through static state, so the tests put back
 * what they set, and the class runs in the GlobalState collection.
 */
using System.Numerics;
using Vornel.Engine.Animation;
using Vornel.Engine.Curves;
using Vornel.Engine.Physics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Tests.BattleMap;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;

[Collection(GlobalState.Name)]
public class WorldMapTests
{
    /// <summary>A world map whose start is run by the next frame, on a headless host.</summary>
    private sealed class Rig : System.IDisposable
    {
        public readonly UiHost Ui = new();
        public readonly WorldMap Map;
        /// <summary>
        /// Remembered when the rig is built, because a test may put its own table in Game.Data;
        /// Dispose puts this one back.
        /// </summary>
        private readonly StaticData? _data = Game.Data;

        /// <summary>
        /// The callback runs after the component is added but before any frame, so whatever it
        /// assigns is in place when the map starts.
        /// </summary>
        public Rig(Action<WorldMap>? setUp = null)
        {
            Map = new SceneObject("World").AddComponent<WorldMap>();
            Map.world = new WorldManager { parts = WorldParts.Instance };
            setUp?.Invoke(Map);
        }

        public void Start() => Ui.Step();

        /// <summary>
        /// Only Game.Data is restored to its earlier value; the user and the quality manager are
        /// simply set to null. The host goes last.
        /// </summary>
        public void Dispose()
        {
            Game.Data = _data;
            Game.User = null;
            Game.QualityMgr = null;
            Ui.Dispose();
        }
    }

    /// <summary>
    /// One day in milliseconds, the unit of LastSignIn. The season windows use 86,400 seconds for
    /// the same day.
    /// </summary>
    private static readonly long Day = 86_400_000L;

    /// <summary>
    /// The sign-in is day 10 plus the given milliseconds, and both ends are excluded. The window
    /// opens at 864,000 s: a sign-in at 864,000,000 ms is still outside, one at 864,000,001 ms is
    /// inside. Cutting the sign-in down to whole seconds would lose that one millisecond and fail
    /// the second case.
    /// </summary>
    [Theory]
    [InlineData(0L, false)]        // on the window's start
    [InlineData(1L, true)]
    [InlineData(9L * 86_400_000L - 1, true)]
    [InlineData(9L * 86_400_000L, false)] // on its end
    [InlineData(-5L, false)]
    public void Seasonal_decorations_appear_only_strictly_inside_their_window_in_seconds_against_a_sign_in_in_milliseconds(long after, bool shown)
    {
        // The windows are seconds in the table: 10 days and 19 days after the epoch.
        var constants = new ConstantsData(new Dictionary<string, object?>
        {
            ["christmas_window_start"] = 10L * 86_400,
            ["christmas_window_end"] = 19L * 86_400,
            ["halloween_window_start"] = 0L,
            ["halloween_window_end"] = 0L,
        });
        using var r = new Rig();
        Game.Data = new StaticData { constants = constants };
        Game.User = new User { LastSignIn = 10 * Day + after };
        // The template registry is shared, so a fresh name keeps this run from meeting another's
        // template, and the finally block takes it out again even when an assertion fails.
        var path = "World/Tests/Christmas-" + Guid.NewGuid().ToString("N");
        try
        {
            r.Map.christmasDecorations = Templates.Register(path, static _ => { });
            // Both seasons use the same template, but the Halloween window runs from 0 to 0 and so
            // can never contain a sign-in. Should it appear after all, the count below would be
            // one too high.
            r.Map.halloweenDecorations = r.Map.christmasDecorations;
            r.Start();
            var name = r.Map.christmasDecorations.Name;
            Assert.Equal(shown ? 1 : 0, r.Map.Transform.Children.Count(c => c.SceneObject.Name == name));
        }
        finally
        {
            Templates.Unregister(path);
        }
    }

    /// <summary>
    /// Quality 0 hides the vignette and the particle objects, 1 and 2 show them. The preference has
    /// to be set before Start, which is when the map applies it.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void The_vignette_and_the_ambient_effects_show_only_above_the_lowest_quality(int quality, bool shown)
    {
        using var r = new Rig();
        var manager = new SceneObject("Game").AddComponent<QualityManager>();
        manager.QualityPref = quality;
        Game.QualityMgr = manager;
        r.Map.vignette = new SceneObject("Vignette");
        r.Map.particleSystems = [new SceneObject("Leaves"), new SceneObject("Dust")];
        // Starts in the opposite state, so the assertion can pass only if the map's start changed
        // it.
        r.Map.vignette.SetActive(!shown);
        r.Start();
        Assert.Equal(shown, r.Map.vignette.ActiveSelf);
        Assert.All(r.Map.particleSystems, p => Assert.Equal(shown, p.ActiveSelf));
    }

    /// <summary>
    /// Children already under DynamicObjectsRoot are removed at start. The camera is looked for
    /// below hiQualityCamera, and the flight animator on that object itself.
    /// </summary>
    [Fact]
    public void The_map_empties_its_authored_dynamic_objects_and_finds_its_camera_and_flight_animator()
    {
        using var r = new Rig(map =>
        {
            map.DynamicObjectsRoot = new SceneObject("Dynamic", map.Transform).Transform;
            new SceneObject("tree", map.DynamicObjectsRoot);
            new SceneObject("rock", map.DynamicObjectsRoot);
            map.hiQualityCamera = new SceneObject("Rig", map.Transform);
            map.hiQualityCamera.AddComponent<StateAnimator>();
            var cam = new SceneObject("Camera", map.hiQualityCamera.Transform);
            cam.AddComponent<Camera>();
            cam.AddComponent<WorldCamera>();
        });
        r.Start();
        // One more frame passes before the check, so the removal need not be complete within the
        // start frame.
        r.Ui.Step();
        Assert.Equal(0, r.Map.DynamicObjectsRoot!.ChildCount);
        Assert.NotNull(r.Map.activeCamera);
        Assert.IsType<WorldCamera>(r.Map.activeWorldCamera);
        Assert.Same(r.Map.hiQualityCamera!.GetComponent<StateAnimator>(), r.Map.curvesController);
    }

    /// <summary>
    /// StartAR(true) makes the table's camera the active one and deactivates the map's camera rig
    /// and board; StartAR(false) brings back the same camera as before.
    /// </summary>
    [Fact]
    public void On_the_ar_table_the_content_camera_draws_and_the_maps_own_camera_and_geometry_sleep()
    {
        using var r = new Rig(map =>
        {
            map.hiQualityCamera = new SceneObject("Rig", map.Transform);
            new SceneObject("Camera", map.hiQualityCamera.Transform).AddComponent<Camera>().SceneObject.AddComponent<WorldCamera>();
            map.hiQualityMap = new SceneObject("Board", map.Transform);
        });
        r.Start();
        // Read only after Start, because the map finds its own camera there.
        var own = r.Map.activeCamera;
        var table = new SceneObject("AR").AddComponent<Camera>();
        ArTables.SetPlaced(false, table);
        try
        {
            r.Map.StartAR(true);
            Assert.Same(table, r.Map.activeCamera);
            Assert.False(r.Map.hiQualityCamera!.ActiveSelf);
            Assert.False(r.Map.hiQualityMap!.ActiveSelf);
            // The table object was given a plain Camera and no WorldCamera, yet the map must still
            // have a world camera to work with.
            Assert.NotNull(r.Map.activeWorldCamera);
            r.Map.StartAR(false);
            Assert.Same(own, r.Map.activeCamera);
            Assert.True(r.Map.hiQualityCamera.ActiveSelf);
        }
        finally
        {
            // The table camera was handed to static state, so it is cleared here even when an
            // assertion fails.
            ArTables.SetPlaced(false);
        }
    }

    /// <summary>
    /// ZoomToUnit moves the curve's first point to the camera's present position and returns the
    /// unit's centre, which also becomes the depth of field focus. The animator then plays ZoomIn
    /// along the curve, and ZoomOut returns it to Idle.
    /// </summary>
    [Fact]
    public void A_flight_to_a_unit_flattens_its_end_handle_and_carries_the_camera_along_its_curve_until_zoomed_out()
    {
        using var rig = new BattleRig();
        rig.Step(60, 0.1);
        var unit = rig.Stage.World.entities.Values.First(e => e.Data?.type == Sim.Entity.Type.Building);
        var curve = rig.Camera.toUnitCurve!;
        var start = rig.CameraPosition;
        // Makes sure the end handle is not flat beforehand; otherwise the check for 0 after
        // ZoomToUnit would prove nothing.
        Assert.NotEqual(0f, curve.Points[1].Handle1World.X);

        var end = rig.Map.ZoomToUnit(unit);
        Assert.Equal(unit.CenterWorldPosition, end);
        Assert.Equal(start, curve.Points[0].Position);
        Assert.Equal(0f, curve.Points[1].Handle1World.X);
        Assert.True(rig.Map.curvesController!.Enabled);
        Assert.Equal(end, rig.Camera.dof!.Focus!.Position);
        rig.Step(120);
        Assert.True(rig.Map.curvesController.GetCurrentState(0).IsName("ZoomIn"));
        // The flight stops short of the unit, nearer to it than where it began.
        var flown = rig.CameraPosition;
        // The remaining distance must be under half of the first one. The exact resting place is
        // the curve's point at the fraction UNIT_FLIGHT_END of its length, not its end.
        Assert.True(Vector3.Distance(flown, end) < Vector3.Distance(start, end) * 0.5f);
        Assert.Equal(curve.PositionAtDistance01(WorldMapScene.UNIT_FLIGHT_END), flown);

        rig.Map.ZoomOut(0.2f);
        Assert.True(rig.Camera.zoomOut);
        rig.Step(30);
        Assert.True(rig.Map.curvesController.GetCurrentState(0).IsName("Idle"));
        // Only the height is compared with the zoomed-out position.
        Assert.Equal(rig.Camera.currentZoomInfo.zoomOutInfo.position.Y, rig.CameraPosition.Y);
    }

    /// <summary>
    /// ZoomToUnitOnVictory itself may allocate, as it runs before the first reading. Measured are
    /// the animator step after it and then the two path followers. The counter covers the current
    /// thread only, so the work has to run on this one.
    /// </summary>
    [Fact]
    public void The_first_flight_of_a_battle_steps_its_animator_with_no_allocation()
    {
        using var rig = new BattleRig();
        rig.Step(60, 0.1);
        var unit = rig.Stage.World.entities.Values.First(e => e.Data?.type == Sim.Entity.Type.Building);
        // The animators' step list gets room for one more first, so that the flight's own step is what is measured.
        var spare = new SceneObject("spare").AddComponent<StateAnimator>();
        Animators.StepAll();
        spare.Enabled = false;

        rig.Map.ZoomToUnitOnVictory(unit);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Animators.StepAll();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(rig.Map.curvesController!.GetCurrentState(0).IsName("ZoomInVictory"));

        // The flight's curve puts the camera on it: its tables were made with the map.
        var follower = rig.Map.hiQualityCamera!.Transform.Find("ToVictory")!.SceneObject;
        Assert.True(follower.ActiveSelf);
        // Read anew, because the assertions and the lookup in between may have allocated.
        before = GC.GetAllocatedBytesForCurrentThread();
        follower.GetComponent<PathFollowPosition>()!.Apply();
        follower.GetComponent<PathFollowRotation>()!.Apply();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The world is moved by (100, 0, 50) and doubled, so map point (-3.7, 3.7) lies at world x
    /// 92.6 and z 57.4. The handler must undo that and then cut towards zero, giving -3 and 3;
    /// rounding down would give -4 for x.
    /// </summary>
    [Fact]
    public void Ground_input_reports_whole_units_in_the_map_space_of_a_moved_and_scaled_world()
    {
        using var ui = new UiHost();
        var world = new SceneObject("World");
        world.Transform.Position = new Vector3(100, 0, 50);
        world.Transform.LocalScale = new Vector3(2);
        var ground = new SceneObject("Ground", world.Transform);
        var box = ground.AddComponent<BoxCollider>();
        // A centre at -1 with a height of 2 puts the top of the box at y 0, the plane the screen
        // points are computed for. It reaches 100 units each way, so both points hit it.
        box.Center = new Vector3(0, -1, 0);
        box.Size = new Vector3(200, 2, 200);
        var input = ground.AddComponent<GroundInput>();
        var heard = new List<string>();
        input.MouseDown += (x, z) => heard.Add($"down {x} {z}");
        input.MouseUp += (x, z) => heard.Add($"up {x} {z}");
        var cameraObject = new SceneObject("Camera");
        var cam = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<InputManager>();
        // Straight above the world's origin, looking down.
        cameraObject.Transform.Position = new Vector3(100, 300, 50);
        cameraObject.Transform.LocalRotation = Rotations.Euler(90, 0, 0);
        ui.Step();

        // Goes from map space through the world's transform to the screen, the reverse of what the
        // input has to do.
        Vector2 Screen(float x, float z)
        {
            var s = cam.WorldToScreenPoint(world.Transform.TransformPoint(new Vector3(x, 0, z)));
            return new Vector2(s.X, s.Y);
        }
        var a = Screen(-3.7f, 3.7f);
        ui.Mouse(a.X, a.Y, held: true);
        var b = Screen(20.6f, -40.2f);
        // The button is released at a different place from where it was pressed, so the up event
        // must report the new position, 20 and -40.
        ui.Mouse(b.X, b.Y, held: false);
        Assert.Equal(new[] { "down -3 3", "up 20 -40" }, heard);
    }
}
