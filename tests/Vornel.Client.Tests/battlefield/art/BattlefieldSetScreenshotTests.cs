/*
 * Builds a battlefield scene in a real window and checks it in two ways: by reading colours out of
 * a screenshot at known world points, and by timing frames under a load of particle effects. Both
 * tests open an engine host first, then register the battlefield art, and only then build the set,
 * because the build steps the running host and looks up its templates in that art. The build hands
 * back the camera, some figures and the points to probe, which the colour test projects through
 * the same camera into the picture. The timing test needs the set only as a backdrop.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Vornel.Engine;
using Vornel.Engine.Art;
using Vornel.Engine.Rendering;
using Vornel.Engine.Tests;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Engine.Scenes;
using Vornel.Engine.Time;
using Vornel.Sim;

namespace Vornel.Tests.Battlefield.Art;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;

/// <summary>
/// The reference look of the battlefield: the forest board on its table, two small armies (blue against red and
/// black, one figure of every entity type), a tank's track ribbon, its muzzle flash and a crater. The picture is
/// kept beside this file as "reference/battlefield-set.png" (VORNEL_UPDATE_REFERENCE=1 writes it again).
/// </summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class BattlefieldSetScreenshotTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int W = 1280;
    private const int H = 720;

    /// <summary>Each army's figures and where they stand, x mirrored for the other side (blue on the left).</summary>
    private static readonly (Entity.Type Type, string Blue, string Other, Vector3 At)[] Armies =
    [
        (Entity.Type.Building, "bl_towermg", "rd_towermg", new Vector3(104, 0, 52)),
        (Entity.Type.Tank, "bl_tank", "bk_tank", new Vector3(70, 0, -8)),
        (Entity.Type.Truck, "bl_mgtruck", "rd_mgtruck", new Vector3(88, 0, 22)),
        (Entity.Type.Heavy, "bl_hmg", "bk_hmg", new Vector3(52, 0, 38)),
        (Entity.Type.Infantry, "bl_rifle", "rd_rifle", new Vector3(40, 0, 8)),
        (Entity.Type.Infantry, "bl_atinfantry", "bk_atinfantry", new Vector3(46, 0, -20)),
        (Entity.Type.Helicopter, "bl_heli", "rd_apache", new Vector3(92, 20, 70)),
        (Entity.Type.Airplane, "bl_jet", "bk_jet", new Vector3(48, 30, 92)),
    ];

    /// <summary>
    /// What the colour checks need from the scene. The null! fields hold nothing until Build has
    /// filled them; the three vehicles are picked by uid out of Armies, so renaming one there
    /// without changing the match in Build leaves its field null.
    /// </summary>
    private sealed class Set
    {
        public Camera Camera = null!;
        public Transform BlueTank = null!;
        public Transform RedTruck = null!;
        public Transform BlackTank = null!;
        /// <summary>
        /// This point and the three below are world positions, projected to pixels only when the
        /// picture is read.
        /// </summary>
        public Vector3 Muzzle;
        public Vector3 Crater;
        public Vector3 Ribbon;
        public Vector3 BoardSpot;
    }

    /// <summary>
    /// Needs a current EngineHost and registered art. The only frame it steps comes before any
    /// figure or effect exists, so the muzzle flash has not aged when the caller takes over.
    /// </summary>
    private static Set Build(StaticData data)
    {
        var set = new Set();
        SceneManager.LoadSceneAsync("forest");
        // One frame lets the asynchronous load take effect, for the World root is looked up right
        // after it.
        EngineHost.Current!.Step(1 / 60.0);
        var world = SceneManager.FindRootObject("World")!;
        set.Camera = world.GetComponentInChildren<Camera>()!;
        set.Camera.Background = new Color(0.23f, 0.2f, 0.19f);
        set.Camera.FieldOfView = 40f;
        set.Camera.Transform.Position = new Vector3(0, 104, -118);
        // Must follow the position, since the rotation is worked out from where the camera stands.
        set.Camera.Transform.LookAt(new Vector3(0, 0, 38));

        Transform Unit(string uid, Entity.Type type, Vector3 at, float yaw)
        {
            var unit = Templates.Find($"{BattlefieldArt.FolderOf(data, type)}/{uid}")!.Instantiate();
            // Unit views are drawn four times the size they are built, as the battle shows them.
            unit.Transform.LocalScale = new Vector3(ToyFigureKit.UNIT_SCALE);
            unit.Transform.Position = at;
            unit.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
            return unit.Transform;
        }

        foreach (var (type, blue, other, at) in Armies)
        {
            // The tank entry at (70, 0, -8) puts the blue tank at (-70, 0, -8) with yaw 90 and the
            // black one at (70, 0, -8) with yaw -90, so the two sides face each other.
            var b = Unit(blue, type, at with { X = -at.X }, 90f);
            var o = Unit(other, type, at, -90f);
            if (blue == "bl_tank")
                set.BlueTank = b;
            if (other == "bk_tank")
                set.BlackTank = o;
            if (other == "rd_mgtruck")
                set.RedTruck = o;
        }
        // A rocket on its way over the middle of the board.
        Unit("bl_rocket", Entity.Type.Projectile, new Vector3(-12, 10, -8), 90f);

        // The blue tank has rolled in along a curve, leaving two fading track ribbons behind it.
        var tank = set.BlueTank;
        // The ribbons start from the placed tank, so this has to come after the loop that sets
        // BlueTank.
        set.Ribbon = TrackRibbons(tank.Position, 3.9f);
        var flash = Templates.Find(BattlefieldArt.FX_FOLDER + "bl_tank_muzzle")!.Instantiate();
        // The world position of a node inside the tank's model; the path must match the model's
        // hierarchy, or Find has nothing to return.
        set.Muzzle = tank.Find("Body/Turret/Barrel/Muzzle0")!.Position;
        flash.Transform.Position = set.Muzzle;
        // Aims the flash along the tank's heading, from the position set just before.
        flash.Transform.LookAt(set.Muzzle + tank.Forward);

        var crater = Templates.Find(BattlefieldArt.FX_FOLDER + BattlefieldArt.CRATER)!.Instantiate();
        set.Crater = new Vector3(18, 0.2f, 20);
        crater.Transform.LocalPosition = set.Crater;
        // The 90 degree pitch lays the crater's local XY plane on the ground, so the 13 by 11
        // scale is its footprint there. The height of 0.2 keeps it just above the board.
        crater.Transform.LocalEulerAngles = new Vector3(90, 40, 0);
        crater.Transform.LocalScale = new Vector3(13, 11, 1);
        var smoke = Templates.Find(BattlefieldArt.FX_FOLDER + "SmokeFx")!.Instantiate();
        smoke.Transform.Position = set.Crater + new Vector3(0, 1, 0);
        // A spot on the board where no figure is placed, for the grass check.
        set.BoardSpot = new Vector3(-30, 0, 45);
        return set;
    }

    /// <summary>Two strips in the ground behind the tank, dark where it just passed and fading further back.</summary>
    private static Vector3 TrackRibbons(Vector3 tank, float gauge)
    {
        // Cross sections along the path, each with four vertices, two for either strip. 24
        // sections give 23 gaps, so 46 quads or 276 indices.
        const int n = 24;
        var mesh = new Mesh("tracks");
        var vertices = new Vector3[n * 4];
        var colours = new Color[n * 4];
        var indices = new List<int>();
        // The centre line, with s = 0 at the tank and s = 1 at the far end. It runs 60 units
        // towards -x while swinging out in z, to about 21 units at s = 1.
        Vector3 Path(float s) => tank + new Vector3(-s * 60f, 0, MathF.Sin(s * 2.2f) * 26f * s);
        for (var i = 0; i < n; i++)
        {
            var s = i / (float)(n - 1);
            var at = Path(s);
            // The direction comes from a small step ahead on the path. At the last section that
            // step goes past s = 1, which works because Path takes any s.
            var along = Vector3.Normalize(Path(s + 0.01f) - at);
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along));
            // Alpha falls in a straight line from 0.75 at the tank to 0 at the far end.
            var fade = new Color(0.24f, 0.18f, 0.1f, 0.75f * (1 - s));
            for (var k = 0; k < 2; k++)
            {
                // The gauge is the distance from the centre line to the middle of either strip, so
                // 3.9 sets them 7.8 apart. Each strip is 2.4 wide and lifted 0.15 so that it does
                // not coincide with the board's surface.
                var centre = at + side * (k == 0 ? -gauge : gauge) + new Vector3(0, 0.15f, 0);
                vertices[i * 4 + k * 2] = centre - side * 1.2f;
                vertices[i * 4 + k * 2 + 1] = centre + side * 1.2f;
                colours[i * 4 + k * 2] = colours[i * 4 + k * 2 + 1] = fade;
                // The first section has none before it to join up with.
                if (i == 0)
                    continue;
                // Corners a and b belong to the previous section, d and c to this one. For i = 1,
                // k = 1 they are a = 2, b = 3, c = 7, d = 6, and both triangles wind the same way.
                int a = (i - 1) * 4 + k * 2, b = a + 1, c = i * 4 + k * 2 + 1, d = i * 4 + k * 2;
                indices.AddRange([a, c, b, a, d, c]);
            }
        }
        mesh.SetVertices(vertices);
        mesh.SetColors(colours);
        mesh.SetTriangles(indices.ToArray());
        var ribbon = new SceneObject("tracks");
        ribbon.AddComponent<MeshHolder>().SharedMesh = mesh;
        ribbon.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(SceneShaders.UNLIT_VERTEX_COLOR)!, "tracks");
        // The middle of the k = 1 strip at s = 0.3, where alpha is still 0.525: a point on the
        // ribbon itself, not on the bare ground between the strips.
        return Path(0.3f) + Vector3.Cross(Vector3.UnitY, Vector3.Normalize(Path(0.31f) - Path(0.3f))) * gauge;
    }

    /// <summary>The battlefield's art of this test's own: what an earlier test's screens left registered (the hub's
    /// figurines, which bring the art with them) is taken back first.</summary>
    private static System.IDisposable OwnArt(StaticData data)
    {
        // Has to come before Register, so that the art disposed at the end of the test is the art
        // this test registered.
        ViewTemplates.Release();
        return BattlefieldArt.Register(data);
    }

    [DisplayFact]
    public void The_forest_set_shows_the_board_on_its_table_both_armies_a_track_ribbon_a_muzzle_flash_and_a_crater()
    {
        Display.Require();
        var shot = Path.Combine(Path.GetTempPath(), $"vornel-battlefield-{Guid.NewGuid():N}.png");
        var failures = new List<string>();
        var data = Battles.Data;
        try
        {
            // The usings unwind in reverse, so the art is given back while the host is still open.
            using (var host = new EngineHost(new RaylibBackend(W, H, "battlefield", targetFps: 0, resizable: false)))
            using (OwnArt(data))
            {
                var set = Build(data);
                // The flash lives a tenth of a second: it is taken in its second frame.
                host.Step(1 / 60.0);
                host.RequestScreenshot(shot);
                host.Step(1 / 60.0);
                var image = ImageCodec.Decode(File.ReadAllBytes(shot), ".png", "shot")!;
                // Scales from the window size asked for to the picture's real size: a picture 2560
                // pixels wide gives sx = 2.
                float sx = image.Width / (float)W, sy = image.Height / (float)H;
                Color32 At(Vector3 world)
                {
                    var s = set.Camera.WorldToScreenPoint(world);
                    return image.GetPixel(Math.Clamp((int)(s.X * sx), 0, image.Width - 1), Math.Clamp((int)(s.Y * sy), 0, image.Height - 1));
                }
                // Collects misses instead of asserting at once, so that one run reports every
                // wrong colour with its pixel position.
                void Expect(string what, Vector3 world, Func<Color32, bool> test)
                {
                    var c = At(world);
                    if (!test(c))
                        failures.Add($"{what} at {set.Camera.WorldToScreenPoint(world)}: got {c}");
                }
                // The checks compare channels by margins rather than exact values, which leaves
                // room for shading. A grass pixel of (60, 110, 50) passes, since 110 is above both
                // 90 and 90.
                Expect("board grass", set.BoardSpot, c => c.G > c.R + 30 && c.G > c.B + 40);
                // The table's surface lies one board thickness below the board's, which is at y =
                // 0.
                Expect("table wood beyond the board", new Vector3(-250, -BoardKit.BOARD_THICKNESS, 330), c => c.R > c.B + 40 && c.R >= c.G);
                // This offset is along the world axes; -z leads towards the camera. The truck and
                // black tank checks below use points in the model's own space, which follow its
                // yaw and scale.
                Expect("blue tank's turret", set.BlueTank.Find("Body/Turret")!.Position + new Vector3(0, 1.2f, -2f), c => c.B > c.R + 60 && c.B > c.G + 20);
                Expect("red truck's cab", set.RedTruck.TransformPoint(new Vector3(0, 1.42f, 0.78f)), c => c.R > c.G + 70 && c.R > c.B + 70);
                Expect("black tank's glacis", set.BlackTank.TransformPoint(new Vector3(0, 0.8f, 1.35f)), c => c.R < 90 && c.G < 90 && c.B < 100);
                Expect("muzzle flash", set.Muzzle + new Vector3(0, 0, 0), c => c.R > 220 && c.G > 180);
                Expect("crater", set.Crater, c => c.R < 110 && c.G < 100 && c.B < 80);
                Expect("track ribbon", set.Ribbon, c => c.G < 140 && c.R < 140);
            }
            // Comes before the assert, so the picture can be looked at even when a colour check
            // fails.
            Keep(shot);
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }
        finally
        {
            if (File.Exists(shot))
                File.Delete(shot);
        }
    }

    /// <summary>Flies in a circle over the board, as a projectile with a tracer does.</summary>
    private sealed class Circler : Component
    {
        public float Phase;

        /// <summary>
        /// Two radians a second, so a lap takes about 3.1 seconds. The path is an ellipse round (0,
        /// 8, 20), reaching 90 units in x and 60 in z.
        /// </summary>
        protected override void Update()
        {
            Phase += EngineTime.DeltaTime * 2f;
            Transform.Position = new Vector3(MathF.Cos(Phase) * 90f, 8f, 20f + MathF.Sin(Phase) * 60f);
        }
    }

    /// <summary>
    /// The frame times are only printed, so a slow machine does not fail the test; the one
    /// assertion is on the particle count.
    /// </summary>
    [DisplayFact]
    public void Fifty_effects_and_fifty_tracers_over_the_set_print_their_frame_times()
    {
        Display.Require();
        using var host = new EngineHost(new RaylibBackend(W, H, "effects", targetFps: 0, resizable: false));
        using var art = OwnArt(Battles.Data);
        Build(Battles.Data);
        string[] ids = ["ExplosionFx", "SmokeFx", "bl_tank_muzzle", "GroundGrassFx", "EngineerRepairFx"];
        for (var i = 0; i < 50; i++)
        {
            var fx = Templates.Find(BattlefieldArt.FX_FOLDER + ids[i % ids.Length])!.Instantiate();
            // A grid of ten columns and five rows, 22 units apart. For i = 37 that is column 7 and
            // row 3, at (54, 1, 46), with ids[2].
            fx.Transform.Position = new Vector3(i % 10 * 22 - 100, 1, i / 10 * 22 - 20);
            // Looping keeps short effects emitting through all the frames that are stepped and
            // measured.
            foreach (var e in fx.GetComponentsInChildren<Engine.Effects.ParticleEffect>())
                e.Loop = true;
            var tracer = Templates.Find(BattlefieldArt.FX_FOLDER + "Bullet")!.Instantiate();
            tracer.AddComponent<Circler>().Phase = i * 0.4f;
        }
        // Two simulated seconds of warm-up, so that first-use costs and the growth in particles
        // stay out of the measurement.
        for (var i = 0; i < 120; i++)
            host.Step(1 / 60.0);
        var times = new List<double>();
        // Counts allocations on this thread only.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = new System.Diagnostics.Stopwatch();
        for (var i = 0; i < 240; i++)
        {
            clock.Restart();
            host.Step(1 / 60.0);
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        var allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / 240;
        // Sorting makes the indexes below percentiles: of 240 samples, 120 is the upper of the two
        // middle ones and 228 is 0.95 * 240.
        times.Sort();
        var live = Engine.Effects.EffectsFrame.Effects.Sum(e => e.ParticleCount);
        output.WriteLine($"forest set, 50 looping effects ({live} particles), 50 tracers: median {times[120]:0.0} ms, " +
                         $"95th percentile {times[228]:0.0} ms, {RenderStats.DrawCalls} draw calls, {allocated} bytes a frame");
        // Guards against timing a scene whose effects never ran.
        Assert.True(live > 300, $"{live} particles");
    }

    // VORNEL_UPDATE_REFERENCE=1 keeps the picture as the reference look; VORNEL_KEEP_SHOT=path keeps a copy.
    private static void Keep(string shot, [CallerFilePath] string source = "")
    {
        if (Environment.GetEnvironmentVariable("VORNEL_UPDATE_REFERENCE") == "1")
        {
            // The compiler fills in source with the path of the calling source file, so the
            // reference lands in the source tree and not in the build output.
            var reference = Path.Combine(Path.GetDirectoryName(source)!, "reference", "battlefield-set.png");
            Directory.CreateDirectory(Path.GetDirectoryName(reference)!);
            File.Copy(shot, reference, overwrite: true);
        }
        // Unset and empty both mean no copy. The target's folder must already exist.
        if (Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOT") is { Length: > 0 } keep)
            File.Copy(shot, keep, overwrite: true);
    }
}
