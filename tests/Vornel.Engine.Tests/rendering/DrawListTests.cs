/*
 * Checks what the engine submits for drawing: the order of mesh draws, their batching keys, culled
 * side, shader, lights, frustum culling and the memory a frame allocates. A test builds its scene
 * through SceneKit, calls _t.Step() to run a frame, then reads the recorded draws through Draws()
 * or the counters in RenderStats. The records belong to the last frame, so a change to the scene
 * needs another step before they show it. The two allocation tests switch recording off and rely
 * on the counters.
 */
using System.Numerics;
using Vornel.Engine.Physics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Tests.UI;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.Rendering;

public class DrawListTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// camera is made.
    /// </summary>
    private readonly TestHost _t = new();
    private readonly Camera _cam;

    public DrawListTests() => _cam = SceneKit.Camera(new Vector3(0, 0, -10), Vector3.Zero, 60, "main");

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Single throws unless the camera has exactly one pass in the last frame, so a camera that was
    /// skipped or drawn twice fails here.
    /// </summary>
    private IReadOnlyList<MeshDraw> Draws(Camera? cam = null) =>
        _t.Backend.LastFrameCameras.Single(c => c.Pass.Camera == (cam ?? _cam)).Meshes;

    private static string NameOf(MeshDraw d) => d.Material.Name;

    /// <summary>
    /// The depths are chosen so that sorting by distance alone gives another order. Paint at 10 is
    /// nearer than plastic at 20, yet the two plastic cubes stay together. The late cube at 0 is
    /// nearer than all of these, but its queue of 2450 puts it behind them. The decal at 1 precedes
    /// the glass, and the glass runs from 15 down to 3.
    /// </summary>
    [Fact]
    public void Opaque_draws_group_by_batching_key_then_go_front_to_back_then_the_other_queues_in_order_back_to_front()
    {
        var cube = MeshPrimitives.Cube();
        var plastic = SceneKit.Toon(Color.White, "plastic");
        SceneKit.Object("far", cube, new Vector3(0, 0, 20), plastic);
        SceneKit.Object("paint", cube, new Vector3(-2, 0, 10), SceneKit.Toon(Color.Red, "paint"));
        SceneKit.Object("near", cube, new Vector3(0, 0, 2), plastic);
        var glass = new Material(Shader.Find(SceneShaders.TOON_TRANSPARENT)!);
        SceneKit.Object("glass near", cube, new Vector3(1, 0, 3), new Material(glass) { Name = "glass near" });
        SceneKit.Object("glass far", cube, new Vector3(1, 0, 15), new Material(glass) { Name = "glass far" });
        SceneKit.Object("decal", cube, new Vector3(2, 0, 1), SceneKit.Unlit(SceneShaders.DECAL, Color.White, "decal"));
        var late = SceneKit.Toon(Color.White, "opaque queued late");
        late.RenderQueue = 2450;
        SceneKit.Object("late", cube, new Vector3(-1, 0, 0), late);
        _t.Step();
        // The device can merge neighbours that share a key; depth-tested opaque draws may come in any order.
        Assert.Equal(["plastic 2", "plastic 20", "paint 10", "opaque queued late 0", "decal 1", "glass far 15", "glass near 3"],
            Draws().Select(d => $"{NameOf(d)} {d.Model.Translation.Z}"));
        Assert.Equal(7, RenderStats.MeshDraws);
    }

    /// <summary>
    /// The cubes at 2, 6 and 10 get a blue block each and those at 4, 8 and 12 get none, so sorting
    /// by depth alone would alternate the two kinds.
    /// </summary>
    [Fact]
    public void Opaque_draws_of_one_key_under_equal_property_values_come_together_whatever_their_depth()
    {
        var cube = MeshPrimitives.Cube();
        var plastic = SceneKit.Toon(Color.White, "plastic");
        for (var z = 2; z <= 12; z += 2)
        {
            var r = SceneKit.Object("cube " + z, cube, new Vector3(0, 0, z), plastic);
            // Separate blocks, equal values: blue at 2, 6 and 10.
            if (z % 4 == 2)
                r.SetPropertyBlock(Tint(Color.Blue));
        }
        _t.Step();
        var blue = Draws().Select(d => d.Block is { } b && b.GetColor(Material.COLOR) == Color.Blue).ToArray();
        // Pairs each draw with its successor: exactly one change of tint along the list means two
        // unbroken runs, whichever comes first.
        Assert.Single(blue.Zip(blue.Skip(1)), p => p.First != p.Second);
        // Within a run the order is still front to back: 2, 6, 10 for the tinted cubes and 4, 8,
        // 12 for the plain ones.
        Assert.All(new[] { true, false }, tint => Assert.Equal(
            Draws().Where(d => (d.Block is not null) == tint).Select(d => d.Model.Translation.Z).Order(),
            Draws().Where(d => (d.Block is not null) == tint).Select(d => d.Model.Translation.Z)));
    }

    [Fact]
    public void Meshes_draw_before_the_canvases_and_2d_renderers_of_the_same_camera()
    {
        SceneKit.Object("cube", MeshPrimitives.Cube(), Vector3.Zero, SceneKit.Toon(Color.White));
        var canvas = UiKit.CameraCanvas(_cam);
        UiKit.Image(canvas.Transform, "image", 0, 0, 10, 10);
        // A second renderer draws the same scene into a device of the test's own, because the
        // headless backend keeps meshes and quads in separate lists and so cannot show which came
        // first.
        var renderer = new CameraRenderer();
        var order = new List<string>();
        var device = new OrderDevice(order);
        _t.Step();
        renderer.Render(device);
        Assert.Equal(["mesh", "quads"], order);
    }

    /// <summary>
    /// Notes the kind of each draw call in the caller's list, in the order of arrival. The other
    /// calls are ignored.
    /// </summary>
    private sealed class OrderDevice(List<string> order) : IRenderDevice
    {
        public void BeginCamera(in CameraPass pass) { }
        public void DrawQuads(ReadOnlySpan<Vornel.Engine.UI.UiVertex> vertices, Texture texture, Material material, PixelRect? scissor) => order.Add("quads");
        public void DrawMesh(in MeshDraw draw) => order.Add("mesh");
        public void EndCamera() { }
        public void Release(RenderTexture texture) { }
    }

    /// <summary>
    /// A draw is flipped when the product of its scale signs is negative: (-1, -1, 1) multiplies to
    /// +1 and keeps its faces, (-1, -1, -1) to -1 and turns them.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, false)]
    [InlineData(-1, 1, 1, true)]
    [InlineData(1, 1, -1, true)]
    [InlineData(-1, -1, 1, false)]
    [InlineData(-1, -1, -1, true)]
    public void Negative_scales_turn_the_culled_side_per_draw(float x, float y, float z, bool flipped)
    {
        var r = SceneKit.Object("unit", MeshPrimitives.Cube(), Vector3.Zero, SceneKit.Toon(Color.White));
        r.Transform.LocalScale = new Vector3(x, y, z);
        // A mirrored parent counts too.
        var other = SceneKit.Object("bar", MeshPrimitives.Cube(), new Vector3(2, 0, 0), SceneKit.Toon(Color.White));
        var parent = new SceneObject("mirror");
        parent.Transform.LocalScale = new Vector3(-1, 1, 1);
        // With keepWorldPose false the child keeps its local x of 2, which the parent's scale of
        // -1 takes to -2 in the world. The child's own scale stays positive, so the flip can come
        // from the parent alone.
        other.Transform.SetParent(parent.Transform, keepWorldPose: false);
        _t.Step();
        // The unit stays at the origin under any scale, so x = 0 tells it from the bar.
        Assert.Equal(flipped, Draws().Single(d => d.Mesh == r.GetComponent<MeshHolder>()!.SharedMesh && d.Model.Translation.X == 0).FrontFacesFlipped);
        Assert.True(Draws().Single(d => d.Model.Translation.X != 0).FrontFacesFlipped);
    }

    /// <summary>
    /// Cubes a and b share a material and differ in their property block, yet must have equal keys:
    /// the block is not part of the key. Code that merges neighbours therefore has to compare the
    /// blocks as well.
    /// </summary>
    [Fact]
    public void Draws_carry_a_batching_key_that_only_equal_shader_variant_and_material_share()
    {
        var cube = MeshPrimitives.Cube();
        var plastic = SceneKit.Toon(Color.White, "plastic");
        var paint = SceneKit.Toon(Color.Red, "paint");
        SceneKit.Object("a", cube, new Vector3(-2, 0, 0), plastic);
        SceneKit.Object("b", cube, new Vector3(0, 0, 0), plastic).SetPropertyBlock(Tint(Color.Blue));
        SceneKit.Object("c", cube, new Vector3(2, 0, 0), paint);
        _t.Step();
        // Keyed by x position, since the order of the draws is not what this test is about.
        var keys = Draws().ToDictionary(d => d.Model.Translation.X, d => d.BatchKey);
        Assert.Equal(keys[-2], keys[0]);
        Assert.NotEqual(keys[-2], keys[2]);
        paint.EnableKeyword("ANY");
        Assert.NotEqual(keys[-2], keys[2]);
    }

    /// <summary>
    /// Returns a new block on each call, so two renderers tinted alike hold different objects and
    /// can be grouped only by comparing values.
    /// </summary>
    private static PropertyBlock Tint(Color c)
    {
        var b = new PropertyBlock();
        b.SetColor(Material.COLOR, c);
        return b;
    }

    /// <summary>
    /// The draw carries its shader apart from its material. Under a replacement d.Shader is the
    /// flat one, while the main camera's draws in the same frame keep the shader of their material.
    /// The reset shows only after another step.
    /// </summary>
    [Fact]
    public void A_replacement_shader_draws_everything_its_camera_draws_and_nothing_else()
    {
        var silhouette = SceneKit.Camera(new Vector3(0, 0, -10), Vector3.Zero, 60, "silhouette");
        silhouette.Target = new RenderTexture(64, 64);
        var flat = Shader.Find(SceneShaders.FLAT_COLOR)!;
        silhouette.SetReplacementShader(flat);
        var toon = SceneKit.Toon(Color.White);
        SceneKit.Object("a", MeshPrimitives.Cube(), Vector3.Zero, toon);
        SceneKit.Object("b", MeshPrimitives.Sphere(), new Vector3(1, 0, 0), SceneKit.Unlit(SceneShaders.UNLIT_TEXTURE, Color.Red));
        _t.Step();
        Assert.All(Draws(silhouette), d => Assert.Same(flat, d.Shader));
        Assert.All(Draws(), d => Assert.Same(d.Material.Shader, d.Shader));
        silhouette.ResetReplacementShader();
        _t.Step();
        Assert.All(Draws(silhouette), d => Assert.Same(d.Material.Shader, d.Shader));
    }

    /// <summary>
    /// Centre, size and expected visibility, for a camera at z = -10 looking along +z with a 60
    /// degree view. The first board spans y from -55 to -5: its centre lies 30 down and 10 ahead,
    /// outside the view, but its top reaches 310 ahead at only 5 down. The second board's top is
    /// still 275 down at that distance, about 42 degrees, beyond the half angle of 30.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Boxes => new()
    {
        { "ahead", new Vector3(0, 0, 10), new Vector3(1), true },
        { "behind", new Vector3(0, 0, -20), new Vector3(1), false },
        { "far to the side", new Vector3(40, 0, 0), new Vector3(1), false },
        { "past the far plane", new Vector3(0, 0, 2000), new Vector3(1), false },
        { "a board around the camera", new Vector3(0, -30, 0), new Vector3(600, 50, 600), true },
        { "a board below the view", new Vector3(0, -300, 0), new Vector3(600, 50, 600), false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void The_frustum_test_takes_boxes_at_least_partly_in_view(string what, Vector3 centre, Vector3 size, bool seen)
    {
        // Asks the camera directly first; the rest of the test sends the same box through a
        // rendered frame.
        Assert.True(seen == _cam.Sees(Bounds.FromSize(centre, size)), what);
        var r = SceneKit.Object(what, MeshPrimitives.Cube(1), centre, SceneKit.Toon(Color.White));
        // A cube of size 1 scaled by size fills the same box that Bounds.FromSize described above.
        r.Transform.LocalScale = size;
        _t.Step();
        Assert.Equal(seen ? 1 : 0, Draws().Count);
        Assert.Equal(seen ? 0 : 1, RenderStats.Culled);
        Assert.Equal(seen, r.IsVisible);
    }

    /// <summary>
    /// The sun lights every layer but 8 and the menu light only layer 8, so the board takes
    /// directional light 0 and the figurine on layer 8 takes light 1. The lamp at height 3 with
    /// range 5 is 3 from the board, about 4.2 from the figurine and about 6.7 from the far cube,
    /// which it does not reach.
    /// </summary>
    [Fact]
    public void Lights_reach_the_layers_of_their_masks_and_point_lights_wait_for_the_quality_switch()
    {
        var sun = new SceneObject("sun").AddComponent<Light>();
        var menu = new SceneObject("menu light").AddComponent<Light>();
        menu.CullingMask = LayerMask.Of(8);
        var lamp = new SceneObject("lamp").AddComponent<Light>();
        lamp.Kind = LightKind.Point;
        lamp.Range = 5;
        lamp.Transform.Position = new Vector3(0, 3, 0);
        sun.CullingMask = new LayerMask(~(1 << 8));
        SceneKit.Object("board", MeshPrimitives.Cube(), Vector3.Zero, SceneKit.Toon(Color.White));
        var figurine = SceneKit.Object("figurine", MeshPrimitives.Cube(), new Vector3(3, 0, 0), SceneKit.Toon(Color.White));
        figurine.SceneObject.Layer = 8;
        SceneKit.Object("far away", MeshPrimitives.Cube(), new Vector3(-6, 0, 0), SceneKit.Toon(Color.White));
        _t.Step();
        var byX = Draws().ToDictionary(d => d.Model.Translation.X, d => d.Lights);
        Assert.Equal(0, byX[0].Directional);
        Assert.Equal(1, byX[3].Directional);
        // The lamp is already in range of two cubes here; only the switch below lets it count.
        Assert.All(byX.Values, l => Assert.Equal(0, l.PointCount));

        Lighting.PointLightsEnabled = true;
        _t.Step();
        byX = Draws().ToDictionary(d => d.Model.Translation.X, d => d.Lights);
        Assert.Equal(1, byX[0].PointCount);
        Assert.Equal(1, byX[3].PointCount);
        Assert.Equal(0, byX[-6].PointCount);
        // Point0 is an index into Lighting.PointLights, not a light itself.
        Assert.Equal(new Vector3(0, 3, 0), Lighting.PointLights[byX[0].Point0].PositionOrDirection);
    }

    /// <summary>
    /// Sixty cubes, 20 of glass and 40 of plastic, go through a frame with colliders, a canvas and
    /// both kinds of light. Any allocation on this thread in the measured frames fails the test.
    /// </summary>
    [Fact]
    public void A_steady_frame_of_tinted_meshes_ray_casts_and_conversions_allocates_nothing()
    {
        var cube = MeshPrimitives.Cube();
        var plastic = SceneKit.Toon(Color.White);
        var glass = new Material(Shader.Find(SceneShaders.TOON_TRANSPARENT)!);
        var block = new PropertyBlock();
        var renderers = new List<MeshRenderer>();
        for (var i = 0; i < 60; i++)
        {
            var r = SceneKit.Object($"unit {i}", cube, new Vector3(i % 10 - 5, i / 10 - 3, 5 + i % 7), i % 3 == 0 ? glass : plastic);
            r.SceneObject.AddComponent<BoxCollider>();
            renderers.Add(r);
        }
        var canvas = UiKit.CameraCanvas(null);
        UiKit.Image(canvas.Transform, "hud", 10, 10, 100, 20);
        new SceneObject("sun").AddComponent<Light>();
        var lamp = new SceneObject("lamp").AddComponent<Light>();
        lamp.Kind = LightKind.Point;
        Lighting.PointLightsEnabled = true;
        _cam.IsPrimary = true;
        // Recorded draws would be allocations of the test backend, not of the engine.
        _t.Backend.RecordDraws = false;
        // One result buffer serves all frames, so the ray cast has no need to make an array.
        var hits = new RayHit[16];
        void Frame(int i)
        {
            // What a unit view does each frame: its flash colour into its block, applied again.
            block.SetColor("_FxColor", new Color(i % 2, 0, 0, 0));
            foreach (var r in renderers)
                r.SetPropertyBlock(block);
            _t.Step();
            var ray = _cam.ScreenPointToRay(new Vector2(640, 360));
            RayCasts.Into(ray, hits);
            _cam.WorldToScreenPoint(new Vector3(1, 2, 3));
            _cam.ScreenToWorldPoint(new Vector3(100, 100, 5));
        }
        // Warm-up frames let lists grow and code compile before the count starts.
        for (var i = 0; i < 5; i++)
            Frame(i);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
            Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty frame passing: more than 40 draws means that glass was drawn
        // besides the 40 plastic cubes.
        Assert.True(RenderStats.MeshDraws > 40);
    }
    /// <summary>
    /// Warms up with 40 cubes, empties the view, then brings all 600 into it in one frame that may
    /// allocate nothing. The lists must hold the crowd because of Reserve, as no earlier frame of
    /// this test drew more than 40.
    /// </summary>
    [Fact]
    public void Reserved_draw_lists_take_a_crowd_larger_than_any_before_without_growing()
    {
        var cube = MeshPrimitives.Cube();
        var plastic = SceneKit.Toon(Color.White);
        var crowd = new List<MeshRenderer>();
        // Made at once, out of sight: what comes into view later is only moved.
        for (var i = 0; i < 600; i++)
            crowd.Add(SceneKit.Object($"unit {i}", cube, new Vector3(0, 0, -100), plastic));
        _t.Backend.RecordDraws = false;
        CameraRenderer.Reserve(1024, 64);
        // A few of them drawn for a frame first: the process's first draws and sorts of meshes are not the lists'
        // growth.
        void Place(int count, bool inView)
        {
            // In view, the crowd forms a grid 30 wide and 20 high at depths 20 to 24; out of view,
            // it sits at z = -100, behind the camera at -10.
            for (var i = 0; i < count; i++)
                crowd[i].Transform.Position = inView ? new Vector3(i % 30 - 15, i / 30 - 10, 20 + i % 5) : new Vector3(0, 0, -100);
        }
        Place(40, inView: true);
        _t.Step();
        Place(40, inView: false);
        for (var i = 0; i < 3; i++)
            _t.Step();
        Assert.Equal(0, RenderStats.MeshDraws);

        // Taken before the move, so the cost of changing 600 transforms is measured along with the
        // frame.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Place(crowd.Count, inView: true);
        _t.Step();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(600, RenderStats.MeshDraws);
        // MostMeshDraws is static and may already stand higher from other tests, hence at least
        // 600 and not exactly.
        Assert.True(CameraRenderer.MostMeshDraws >= 600);
        Assert.Equal(0, allocated);
    }
}
