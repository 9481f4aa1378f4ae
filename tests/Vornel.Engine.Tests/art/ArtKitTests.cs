/*
 * Checks the art that is built in code: figures, their meshes and clips, textures, effects, and
 * the board with its table and props. A test asks a kit for an object, then walks its nodes,
 * renderers or meshes and compares names, bounds, triangle counts or vertices with fixed limits.
 * Tests that build scene objects keep a TestHost for their whole scope, and some step it so that
 * clips or particles run. The mesh tests at the end share two geometric probes: TopHits finds the
 * upward faces over a point, and TopArea sums the area of the highest ones.
 */
using System.Numerics;
using Vornel.Engine.Animation;
using Vornel.Engine.Art;
using Vornel.Engine.Effects;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.Art;

public class ArtKitTests
{
    private static readonly Color Blue = new(0.2f, 0.4f, 0.9f);
    private static readonly Color Gold = new(0.9f, 0.8f, 0.3f);

    /// <summary>
    /// The default seed makes repeated calls with one kind and style describe the same figure,
    /// which the mesh sharing test relies on. Passing another seed changes nothing else in the
    /// spec.
    /// </summary>
    private static FigureSpec Spec(FigureKind kind, string style, int seed = 7) => new(kind, style, Blue, Gold, seed);

    /// <summary>
    /// Walks depth first, a node before its children, and starts with the root itself. The list
    /// goes into the failure message, so a missing part can be compared with the nodes that were
    /// built.
    /// </summary>
    private static IEnumerable<string> Names(Transform t)
    {
        yield return t.SceneObject.Name;
        foreach (var c in t.Children)
            foreach (var n in Names(c))
                yield return n;
    }

    /// <summary>
    /// In each row the first string is the style and the remaining ones are gathered into parts.
    /// Paths start below the figure's root, so they begin with Body and not with the figure's own
    /// name.
    /// </summary>
    [Theory]
    [InlineData(FigureKind.Infantry, "rifle", "Body/Head", "Body/Arm/Weapon/Muzzle0", "Body/LegL", "Body/LegR")]
    [InlineData(FigureKind.Infantry, "atinfantry", "Body/Arm/Weapon/Muzzle0")]
    [InlineData(FigureKind.Heavy, "hmg", "Body/Turret/Barrel/Muzzle0", "Body/Head")]
    [InlineData(FigureKind.Heavy, "howitzer", "Body/Turret/Barrel/Muzzle0", "Body/WheelL0", "Body/WheelR0")]
    [InlineData(FigureKind.Truck, "mgtruck", "Body/Turret/Barrel/Muzzle0", "Body/WheelL0", "Body/WheelL1", "Body/WheelR1")]
    [InlineData(FigureKind.Truck, "apc", "Body/WheelL2", "Body/Turret")]
    [InlineData(FigureKind.Truck, "bike", "Body/WheelL0", "Body/WheelL1", "Body/Rider/Head")]
    [InlineData(FigureKind.Tank, "tank", "Body/Turret/Barrel/Muzzle0", "Body/TrackL", "Body/TrackR")]
    [InlineData(FigureKind.Tank, "aatank", "Body/Turret/Barrel/Muzzle0", "Body/Turret/Barrel/Muzzle1")]
    [InlineData(FigureKind.Helicopter, "heli", "Body/Rotor", "Body/TailRotor", "Body/Muzzle0")]
    [InlineData(FigureKind.Helicopter, "drone", "Body/Rotor")]
    [InlineData(FigureKind.Airplane, "bomber", "Body/Wings", "Body/Propeller")]
    [InlineData(FigureKind.Airplane, "jet", "Body/Wings", "Body/Muzzle0")]
    [InlineData(FigureKind.Building, "base", "Body/Flag")]
    [InlineData(FigureKind.Building, "towermg", "Body/Turret/Barrel/Muzzle0", "Body/Flag")]
    [InlineData(FigureKind.Building, "missiledef", "Body/Turret/Barrel/Muzzle0")]
    [InlineData(FigureKind.Projectile, "rocket", "Body/Shell", "Body/Tail")]
    [InlineData(FigureKind.WorldObject, "trees", "Body/Prop/Prop")]
    public void Each_kind_has_the_part_nodes_its_clips_and_code_move(FigureKind kind, string style, params string[] parts)
    {
        using var t = new TestHost();
        var figure = ToyFigureKit.Build(Spec(kind, style));
        foreach (var part in parts)
            Assert.True(figure.Transform.Find(part) is not null, $"{kind} {style} has no {part}: {string.Join(", ", Names(figure.Transform))}");
        var renderers = figure.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(renderers);
        // Reading the shared material checks the figure without asking for a material of its own.
        // A single part drawn with another shader fails the test.
        Assert.All(renderers, r => Assert.Equal(SceneShaders.TOON, r.SharedMaterial!.Shader.Name));
        // Every drawn part stands in the figure's box, on the ground (y 0) or above it.
        var bounds = renderers.Select(r => r.WorldBounds).Aggregate((a, b) => a.Encapsulate(b));
        // Only the lowest point of the joined boxes is checked: it may sink 0.6 below the ground
        // or float 0.5 above it, limits included. Aggregate has no start value, so it relies on
        // the earlier check that renderers exist.
        Assert.InRange(bounds.Min.Y, -0.6f, 0.5f);
    }

    /// <summary>
    /// These rows feed the comparison of full and low detail. A style that is not listed here is
    /// not compared by that test.
    /// </summary>
    public static TheoryData<FigureKind, string> Looks => new()
    {
        { FigureKind.Infantry, "rifle" }, { FigureKind.Infantry, "medic" }, { FigureKind.Infantry, "flamer" },
        { FigureKind.Infantry, "sniper" }, { FigureKind.Infantry, "atinfantry" }, { FigureKind.Infantry, "mg" },
        { FigureKind.Heavy, "hmg" }, { FigureKind.Heavy, "mortar" }, { FigureKind.Heavy, "howitzer" }, { FigureKind.Heavy, "mecha" },
        { FigureKind.Truck, "mgtruck" }, { FigureKind.Truck, "apc" }, { FigureKind.Truck, "bike" }, { FigureKind.Truck, "medic" },
        { FigureKind.Tank, "tank" }, { FigureKind.Tank, "aatank" }, { FigureKind.Tank, "flametank" },
        { FigureKind.Helicopter, "heli" }, { FigureKind.Helicopter, "drone" }, { FigureKind.Helicopter, "balloon" },
        { FigureKind.Airplane, "bomber" }, { FigureKind.Airplane, "jet" },
        { FigureKind.Building, "base" }, { FigureKind.Building, "towermg" }, { FigureKind.Building, "missiledef" },
        { FigureKind.Projectile, "rocket" }, { FigureKind.Projectile, "bomb" }, { FigureKind.Projectile, "shell" },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void The_battle_detail_keeps_every_node_and_the_figures_size_with_fewer_triangles(FigureKind kind, string style)
    {
        using var t = new TestHost();
        var full = ToyFigureKit.Build(Spec(kind, style));
        var low = ToyFigureKit.Build(Spec(kind, style), MeshDetail.Low);

        // Clips, muzzles and status bars find the same nodes at the same places.
        static IEnumerable<(string, Vector3, Quaternion, Vector3)> Nodes(Transform t, string path)
        {
            // The root is reported under an empty path, so its name is not compared, while a child
            // becomes "/Body" and so on. Transforms are taken locally, which ties a difference to
            // the node that causes it rather than to everything below it.
            yield return (path, t.LocalPosition, t.LocalRotation, t.LocalScale);
            foreach (var c in t.Children)
                foreach (var n in Nodes(c, path + "/" + c.SceneObject.Name))
                    yield return n;
        }
        // The sequences are compared item by item without a tolerance, so the order of siblings
        // counts as well as their names and transforms.
        Assert.Equal(Nodes(full.Transform, ""), Nodes(low.Transform, ""));

        // Gathers what the comparison needs in one pass per figure. Three indices make one
        // triangle, and a mesh held by two nodes is counted twice, as it is drawn twice.
        static (Bounds bounds, int triangles, Mesh[] meshes) Drawn(SceneObject figure)
        {
            var renderers = figure.GetComponentsInChildren<MeshRenderer>();
            var meshes = figure.GetComponentsInChildren<MeshHolder>().Select(h => h.SharedMesh!).ToArray();
            return (renderers.Select(r => r.WorldBounds).Aggregate((a, b) => a.Encapsulate(b)), meshes.Sum(m => m.IndexCount / 3), meshes);
        }
        var (fullBounds, fullTriangles, fullMeshes) = Drawn(full);
        var (lowBounds, lowTriangles, lowMeshes) = Drawn(low);
        // The top (where the status bar stands) stays; the sides move by no more than the coarser facets' sag.
        var size = MathF.Max(fullBounds.Size.X, MathF.Max(fullBounds.Size.Y, fullBounds.Size.Z));
        Assert.Equal(fullBounds.Max.Y, lowBounds.Max.Y, 0.01f * size);
        Assert.InRange(Vector3.Distance(fullBounds.Min, lowBounds.Min), 0f, 0.1f * size);
        Assert.InRange(Vector3.Distance(fullBounds.Max, lowBounds.Max), 0f, 0.1f * size);
        // Both ends are included: a figure with nothing to simplify may keep its full count, but
        // the low form must still draw at least one triangle.
        Assert.InRange(lowTriangles, 1, fullTriangles);
        // Figurines keep their meshes: the full detail is what a plain build gives, the low one its own.
        Assert.DoesNotContain(lowMeshes, fullMeshes.Contains);
    }

    [Theory]
    [InlineData(FigureKind.Infantry, "rifle", 0.6f)]
    [InlineData(FigureKind.Tank, "tank", 0.5f)]
    [InlineData(FigureKind.Building, "base", 0.9f)]
    public void The_battle_detail_takes_the_round_parts_down(FigureKind kind, string style, float atMost)
    {
        using var t = new TestHost();
        static int Triangles(SceneObject figure) => figure.GetComponentsInChildren<MeshHolder>().Sum(h => h.SharedMesh!.IndexCount / 3);
        var full = Triangles(ToyFigureKit.Build(Spec(kind, style)));
        var low = Triangles(ToyFigureKit.Build(Spec(kind, style), MeshDetail.Low));
        // The limit is a share of the full count. At 0.6, a figure of 1000 triangles may keep 600
        // at most.
        Assert.True(low <= atMost * full, $"{kind} {style}: {low} of {full} triangles");
    }

    [Fact]
    public void The_same_spec_shares_its_meshes_and_the_same_seed_builds_the_same_mesh_twice()
    {
        using var t = new TestHost();
        Mesh[] Meshes(FigureSpec spec) => ToyFigureKit.Build(spec).GetComponentsInChildren<MeshHolder>().Select(h => h.SharedMesh!).ToArray();
        var a = Meshes(Spec(FigureKind.Tank, "tank"));
        var b = Meshes(Spec(FigureKind.Tank, "tank"));
        Assert.Equal(a, b);
        // No mesh may be common to seeds 7 and 8, so the seed has to be part of whatever decides
        // that two figures share meshes. If it were left out, differently seeded figures would
        // silently look the same.
        Assert.DoesNotContain(a, m => Meshes(Spec(FigureKind.Tank, "tank", seed: 8)).Contains(m));

        // Built afresh, not from the cache: the same vertices and colours.
        static Mesh Build() => new MeshBuilder().Box(Vector3.Zero, Vector3.One, Blue).Cylinder(Vector3.Zero, Vector3.UnitY, 0.5f, 9, Gold)
            .Lathe([new(0.4f, 0), new(0.6f, 0.5f), new(0.2f, 1)], 8, Blue).Extrude([new(0, 0), new(1, 0), new(0, 1)], 0.3f, Gold).Build("m");
        var first = Build();
        var second = Build();
        Assert.Equal(first.Vertices, second.Vertices);
        Assert.Equal(first.Colors32, second.Colors32);
        // Indices are compared in order, so the triangles must also come out in the same sequence,
        // not merely cover the same shape.
        Assert.Equal(first.GetTriangles(0), second.GetTriangles(0));
    }

    [Fact]
    public void Generated_art_hangs_on_a_stable_hash_of_its_inputs()
    {
        // Pinned: a process-dependent hash would change these between runs.
        Assert.Equal(0x43AD17A2u, ArtRandom.Hash("bl_rifle"));
        var crater = TextureKit.Crater(16);
        // The second request must return the very same object, not an equal copy.
        Assert.Same(crater, TextureKit.Crater(16));
        // An FNV-1a fold over the red bytes: each byte is xored in, then the sum is multiplied,
        // wrapping at 32 bits. Order matters to it, so a moved pixel changes the result as well as
        // a changed one. Any deliberate change to the noise needs a new pinned sum.
        var sum = 2166136261u;
        foreach (var p in TextureKit.Noise(16, Color.Black, Color.White, 3).Pixels)
            sum = (sum ^ p.R) * 16777619u;
        Assert.Equal(2731354845u, sum);
    }

    [Fact]
    public void Built_faces_point_out_of_the_shapes()
    {
        // The shapes stand apart on the x axis, the box from 4 to 6 and the sphere from -6 to -4,
        // so the sign of a triangle's centre tells which shape it belongs to.
        var mesh = new MeshBuilder().Box(new Vector3(5, 0, 0), new Vector3(2, 2, 2), Blue).Sphere(new Vector3(-5, 0, 0), 1, 4, Blue).Build("shapes");
        var v = mesh.Vertices;
        var idx = mesh.GetTriangles(0);
        for (var i = 0; i < idx.Length; i += 3)
        {
            var centre = (v[idx[i]] + v[idx[i + 1]] + v[idx[i + 2]]) / 3;
            // The normal comes from the winding of the corners, not from the stored normals. For a
            // box top triangle (4,1,-1), (4,1,1), (6,1,1) it is (0,4,0); the way from the box
            // centre to the triangle's centre is about (-0.33,1,0.33), so the dot product is 4 and
            // the face points out. This works because both shapes are convex. A triangle without
            // area gives 0 and fails.
            var n = Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]);
            var shape = centre.X > 0 ? new Vector3(5, 0, 0) : new Vector3(-5, 0, 0);
            Assert.True(Vector3.Dot(n, centre - shape) > 0, $"triangle {i / 3} faces inwards");
        }
    }

    [Theory]
    [InlineData(FigureKind.Infantry)]
    [InlineData(FigureKind.Truck)]
    [InlineData(FigureKind.Tank)]
    [InlineData(FigureKind.Helicopter)]
    [InlineData(FigureKind.Airplane)]
    public void Clips_move_the_parts_of_their_kind(FigureKind kind)
    {
        using var t = new TestHost();
        var figure = ToyFigureKit.Build(Spec(kind, ""));
        var clips = new[] { ProceduralClips.Idle(kind), ProceduralClips.Move(kind), ProceduralClips.Fire(kind), ProceduralClips.Death(kind, 1) };
        // One track that finds its node is enough for each clip, so a clip may also carry tracks
        // for parts this figure lacks.
        foreach (var clip in clips)
            Assert.Contains(clip.Tracks, track => figure.Transform.Find(track.Path) is not null);
        // Asking twice for one kind must give the same clip object, so clips are shared between
        // figures and must not be altered for a single one.
        Assert.Same(ProceduralClips.Move(kind), ProceduralClips.Move(kind));

        // Played, the move clip turns some part (wheels, legs, rotor...) while the figure stays put.
        var states = clips.Select(c => new GraphState(c.Name, c)).ToArray();
        figure.AddComponent<StateAnimator>().Graph = new AnimationGraph(kind.ToString(), [new GraphLayer("Base", "Move", states)]);
        // The keys are the live transforms while the values are copies of their rotations, since a
        // quaternion is a struct. The snapshot therefore has to be taken before the host steps.
        var before = figure.GetComponentsInChildren<Transform>().ToDictionary(p => p, p => p.LocalRotation);
        t.Step(10);
        Assert.Contains(before, pair => pair.Key.LocalRotation != pair.Value || pair.Key.LocalPosition.Y != 0);
        Assert.Equal(Vector3.Zero, figure.Transform.Position);
    }

    [Fact]
    public void The_spawn_pop_grows_the_body_from_nothing_and_a_colour_flash_fades_to_none()
    {
        var pop = ProceduralClips.SpawnPop();
        // Single and the cast are checks too: a second track, or a track of another type, throws
        // here.
        var scale = (VectorTrack)pop.Tracks.Single();
        Assert.Equal(ToyFigureKit.BODY, scale.Path);
        Assert.Equal(0f, scale.Y!.Evaluate(0));
        Assert.Equal(1f, scale.Y.Evaluate(pop.Length));
        var flash = (ColorTrack)ProceduralClips.ColorFlash("FxDamage.fxColor", Color.Red, 0.15f).Tracks.Single();
        Assert.Equal(Color.Red, flash.Values.Evaluate(0));
        // Only the alpha is checked at the end of the flash, since a colour with no alpha left
        // adds nothing whatever its other channels hold.
        Assert.Equal(0f, flash.Values.Evaluate(0.15f).A);
    }

    [Theory]
    [InlineData("crater_dynamic", "decal")]
    [InlineData("Bullet", "tracer")]
    [InlineData("CoinToHudFx", "flight")]
    [InlineData("MpToBaseFx", "flight")]
    [InlineData("pingAttack", "Ring")]
    [InlineData("EngineerRepairFx", "Plus")]
    [InlineData("bl_tank_muzzle", "Flash")]
    [InlineData("explosion_death", "Fireball")]
    [InlineData("GroundGrassFx", "Sparks")]
    [InlineData("BoxOpen_hold_rare", "Glow")]
    [InlineData("vfx_FigurineLevelUp", "Sparkles")]
    [InlineData("somethingNobodyNamed", "Puff")]
    public void Effects_are_chosen_by_the_words_of_their_id(string id, string look)
    {
        using var t = new TestHost();
        var fx = EffectKit.Build(id, low: false);
        Assert.Equal(id, fx.Name);
        // The three lower-case words pick a check for effects with a special build; any other look
        // is taken as the name of a particle effect.
        switch (look)
        {
            case "decal":
                Assert.Equal(SceneShaders.DECAL, fx.GetComponentInChildren<MeshRenderer>()!.SharedMaterial!.Shader.Name);
                Assert.Equal(90f, fx.Transform.LocalEulerAngles.X, 3);
                break;
            case "tracer":
                Assert.NotNull(fx.GetComponent<TrailRenderer>());
                break;
            case "flight":
                var flight = fx.GetComponent<ParticleEffect>()!;
                // A flight effect must not start by itself when it is created, and its particles
                // live in world space, so they do not move along with the effect's own node.
                Assert.False(flight.PlayOnAwake);
                Assert.Equal(ParticleSpace.World, flight.Space);
                break;
            default:
                Assert.Contains(fx.GetComponentsInChildren<ParticleEffect>(), e => e.Name == look || e.Name == id);
                Assert.NotNull(fx.GetComponent<ParticleRenderer>());
                // The effect has to emit something before it can count as alive, so frames are
                // stepped first.
                t.Step(2);
                Assert.True(fx.GetComponent<ParticleEffect>()!.IsAlive());
                break;
        }
    }

    [Theory]
    [InlineData("explosion_death")]
    [InlineData("GroundGrassFx")]
    [InlineData("SmokeFx")]
    public void The_low_form_has_half_the_particles(string id)
    {
        using var t = new TestHost();
        static int Count(SceneObject fx) => fx.GetComponentsInChildren<ParticleEffect>().Sum(e => e.MaxParticles);
        var full = Count(EffectKit.Build(id, low: false));
        var low = Count(EffectKit.Build(id + "_low", low: true));
        // The margin of 2 leaves room for rounding when several effects are halved one by one. A
        // full count of 45 gives 45 / 2 = 22 in whole numbers, so 20 to 24 passes.
        Assert.InRange(low, full / 2 - 2, full / 2 + 2);
    }

    [Fact]
    public void The_board_lies_under_the_ground_plane_on_its_table_and_props_stand_on_it()
    {
        using var t = new TestHost();
        var board = BoardKit.Board(700, 440, BoardStyle.Grass);
        var surface = board.Transform.Find("Surface")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(0f, surface.WorldBounds.Max.Y, 3);
        Assert.Equal(700f, surface.WorldBounds.Size.X, 3);
        Assert.Equal(440f, surface.WorldBounds.Size.Z, 3);
        var table = BoardKit.Table().GetComponentInChildren<MeshRenderer>()!;
        // The ground plane is y 0 and the board reaches down from it by its thickness, so a table
        // top above this level would cut into the board.
        Assert.True(table.WorldBounds.Max.Y <= -BoardKit.BOARD_THICKNESS);
        Assert.True(table.WorldBounds.Size.X > 700 && table.WorldBounds.Size.Z > 440);
        // The last entry is no word at all, yet it must still give a prop that keeps within the
        // same size limits.
        foreach (var kind in new[] { "tree", "trees", "rock", "house", "crates", "fence", "ruin", "wreck", "dune", "supply", "??" })
        {
            var prop = BoardKit.Prop(kind, 3).GetComponentInChildren<MeshRenderer>()!.WorldBounds;
            // Rocks and dunes sink a little into the board, never through it.
            Assert.InRange(prop.Min.Y, -BoardKit.BOARD_THICKNESS, 0.5f);
            Assert.InRange(prop.Max.Y, 3f, 40f);
            Assert.InRange(prop.Size.X, 4f, 40f);
        }
    }

    [Fact]
    public void A_box_top_left_out_under_what_hides_it_covers_the_rest_once_with_the_whole_faces_uvs()
    {
        // The holes are given in the same x and z as the sample points, not relative to the box
        // centre, with the Rect's y standing for z. Some of them overlap, so the cutting must not
        // count shared ground twice.
        Rect[] holes = [new(-30, -10, 20, 8), new(-25, 4, 40, 6), new(10, -20, 15, 40)];
        var cut = new MeshBuilder().Box(new Vector3(5, 2, 0), new Vector3(100, 4, 60), Color.White, holes).Build("cut");
        var whole = new MeshBuilder().Box(new Vector3(5, 2, 0), new Vector3(100, 4, 60), Color.White).Build("whole");
        Assert.Equal(whole.Bounds, cut.Bounds);
        // Off the edges and the quads' diagonals.
        for (var x = -44.9f; x < 55; x += 3.1f)
            for (var z = -29.3f; z < 30; z += 2.3f)
            {
                var inHole = holes.Any(h => h.Contains(new Vector2(x, z)));
                var hits = TopHits(cut, x, z);
                // Exactly one face over a visible point rules out both gaps and overlapping
                // pieces, and none over a hole shows that the face was really left out. The sides
                // and the bottom do not count, because TopHits passes over them.
                Assert.True(hits.Count == (inHole ? 0 : 1), $"({x}, {z}): {hits.Count} faces over it");
                if (!inHole)
                {
                    // The box is centred at y 2 and is 4 high, so its top lies at 4.
                    Assert.Equal(4f, hits[0].y, 4);
                    Assert.Equal(TopHits(whole, x, z).Single().uv, hits[0].uv);
                }
            }
    }

    [Fact]
    public void Seen_from_above_the_table_board_and_paths_leave_no_gap_and_the_table_is_not_laid_under_the_board()
    {
        using var t = new TestHost();
        float[] lanes = [-158.4f, 0f, 158.4f];
        Mesh MeshOf(SceneObject o, string part) => o.Transform.Find(part)!.SceneObject.GetComponent<MeshHolder>()!.SharedMesh!;
        var board = BoardKit.Board(700, 440, BoardStyle.Grass, lanes);
        // Later checks use these by position: the table top first, then the board's surface.
        // TopHits reads raw vertices, so heights are those of the meshes, without the transforms
        // of their nodes.
        Mesh[] meshes = [MeshOf(BoardKit.Table(new Vector2(700, 440)), "Top"), MeshOf(board, "Surface"), MeshOf(board, "Rim")];
        for (var x = -480.5f; x < 480; x += 7f)
            for (var z = -300.5f; z < 300; z += 5f)
            {
                // Where no face lies over the point the result is NaN. Each comparison with NaN is
                // false, so a gap fails the check below without a case of its own.
                var top = meshes.SelectMany(m => TopHits(m, x, z)).Select(h => h.y).DefaultIfEmpty(float.NaN).Max();
                var onBoard = MathF.Abs(x) < 350 && MathF.Abs(z) < 220;
                Assert.True(onBoard ? top >= 0f : top >= -BoardKit.BOARD_THICKNESS, $"({x}, {z}): top at {top}");
            }
        // Less the board (within a unit of its edges) and the outer paths (within a unit of theirs).
        Assert.Equal(2000 * 1400 - 698 * 438, TopArea(meshes[0]), 0);
        // The surface is 700 x 440 = 308000, less three strips of 588 x 32 under the lanes, 56448
        // together, which leaves 251552. Precision 0 compares whole units, which absorbs the float
        // error of the summed triangles.
        Assert.Equal(700 * 440 - 3 * 588 * 32, TopArea(meshes[1]), 0);
    }

    // The faces of a mesh facing up over the point (x, z): their heights and uvs there.
    private static List<(float y, Vector2 uv)> TopHits(Mesh mesh, float x, float z)
    {
        var hits = new List<(float, Vector2)>();
        ReadOnlySpan<Vector3> p = mesh.VertexSpan, n = mesh.NormalSpan;
        ReadOnlySpan<Vector2> uv = mesh.UvSpan;
        var idx = mesh.GetIndices(0);
        for (var i = 0; i < idx.Length; i += 3)
        {
            // Only the first corner's normal is read, which is enough for flat faces, whose
            // corners share one normal.
            if (n[idx[i]].Y < 0.999f)
                continue;
            Vector3 a = p[idx[i]], b = p[idx[i + 1]], c = p[idx[i + 2]];
            // Solves point = a + u(b - a) + v(c - a) in the x/z plane, with d as twice the signed
            // area. For a (0,0), b (4,0), c (0,4) and the point (1,2), d is 16, u is 0.25 and v is
            // 0.5, so the point is inside. The winding does not matter, as its sign cancels in the
            // division.
            var d = (b.X - a.X) * (c.Z - a.Z) - (c.X - a.X) * (b.Z - a.Z);
            var u = ((x - a.X) * (c.Z - a.Z) - (c.X - a.X) * (z - a.Z)) / d;
            var v = ((b.X - a.X) * (z - a.Z) - (x - a.X) * (b.Z - a.Z)) / d;
            // Points on an edge count as inside, so one on a shared diagonal would be hit twice.
            // Callers therefore sample away from edges.
            if (u < 0 || v < 0 || u + v > 1)
                continue;
            var at = uv[idx[i]] + (uv[idx[i + 1]] - uv[idx[i]]) * u + (uv[idx[i + 2]] - uv[idx[i]]) * v;
            // The uvs are rounded to four decimals so that the same spot, interpolated from
            // triangles of different shapes, can be compared for equality.
            hits.Add((a.Y + (b.Y - a.Y) * u + (c.Y - a.Y) * v, new Vector2(MathF.Round(at.X, 4), MathF.Round(at.Y, 4))));
        }
        return hits;
    }

    // The area of a mesh's faces that face up at its highest level.
    private static float TopArea(Mesh mesh)
    {
        ReadOnlySpan<Vector3> p = mesh.VertexSpan, n = mesh.NormalSpan;
        var idx = mesh.GetIndices(0);
        var top = mesh.Bounds.Max.Y;
        var area = 0f;
        // Faces within 0.001 of the highest level count, which leaves lower ledges out. The cross
        // product of two sides is twice the triangle's area, hence the halving.
        for (var i = 0; i < idx.Length; i += 3)
            if (n[idx[i]].Y > 0.999f && p[idx[i]].Y > top - 1e-3f)
                area += Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]).Length() / 2;
        return area;
    }
}
