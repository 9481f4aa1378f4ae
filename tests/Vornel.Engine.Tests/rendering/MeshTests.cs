/*
 * Checks mesh data from filling to drawing: sub-meshes and their materials, refused input, reuse
 * of storage, bounds, private copies and the shapes MeshPrimitives builds. Tests that draw put a
 * mesh into the scene, step the host and read Draws(); the rest look at the mesh directly.
 * Vertices come before triangles throughout, because SetTriangles checks its indices against the
 * current vertex count.
 */
using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.Rendering;

public class MeshTests : IDisposable
{
    private readonly TestHost _t = new();

    /// <summary>
    /// The one camera of the scene. Draws() relies on there being no second.
    /// </summary>
    public MeshTests() => SceneKit.Camera(new Vector3(0, 5, -10), Vector3.Zero);

    public void Dispose() => _t.Dispose();

    /// <summary>Three bands side by side, one sub-mesh each (the deploy zone's layout).</summary>
    private static Mesh Bands()
    {
        var mesh = new Mesh("bands");
        var v = new List<Vector3>();
        // Column i adds vertex 2i at z = 0 and 2i + 1 at z = 1, so neighbouring bands share the
        // two vertices between them.
        for (var i = 0; i <= 3; i++)
        {
            v.Add(new Vector3(i, 0, 0));
            v.Add(new Vector3(i, 0, 1));
        }
        mesh.SetVertices(v.ToArray());
        // The sub-meshes must exist before they are filled: SetTriangles refuses an index beyond
        // the count.
        mesh.SubMeshCount = 3;
        for (var s = 0; s < 3; s++)
        {
            // Band 1 gives a = 2, b = 3, c = 5, d = 4, hence triangles 2, 3, 5 and 2, 5, 4. This
            // winding faces up, towards the camera at height 5.
            int a = 2 * s, b = a + 1, c = a + 3, d = a + 2;
            mesh.SetTriangles([a, b, c, a, c, d], s);
        }
        return mesh;
    }

    [Fact]
    public void Each_sub_mesh_draws_with_the_material_of_its_slot()
    {
        var near = SceneKit.Unlit(SceneShaders.UNLIT_VERTEX_COLOR, Color.Green, "near");
        var middle = SceneKit.Unlit(SceneShaders.UNLIT_VERTEX_COLOR, Color.White, "middle");
        var far = SceneKit.Unlit(SceneShaders.UNLIT_VERTEX_COLOR, Color.Red, "far");
        var r = SceneKit.Object("zone", Bands(), Vector3.Zero, near, middle, far);
        _t.Step();
        // Sorted by sub-mesh, since the order in which the three materials are drawn does not
        // matter here.
        Assert.Equal([(0, near), (1, middle), (2, far)], Draws().Select(d => (d.SubMesh, d.Material)).OrderBy(x => x.SubMesh));
        Assert.Equal(3, RenderStats.MeshDraws);
        Assert.Equal(6, RenderStats.Triangles);

        // Fewer materials than sub-meshes, or an empty slot: those sub-meshes draw nothing.
        r.SharedMaterials = [near, null];
        _t.Step();
        Assert.Equal([0], Draws().Select(d => d.SubMesh));
    }

    private IReadOnlyList<MeshDraw> Draws() => _t.Backend.LastFrameCameras.Single().Meshes;

    /// <summary>
    /// Eighteen zero indices pass both checks, being a multiple of three and within range, and make
    /// six triangles that all sit on vertex 0.
    /// </summary>
    [Fact]
    public void Triangle_lists_left_at_zero_are_degenerate_and_draw_without_failing()
    {
        var mesh = new Mesh("pie");
        mesh.SetVertices(new Vector3[8]);
        mesh.SetTriangles(new int[18]);
        // An unfilled colour buffer is accepted too; the pie's material ignores it.
        mesh.SetColors(new Color32[8]);
        mesh.RecalculateNormals();
        // Triangles without area have no direction to average, so the normals fall back to
        // straight up.
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
        SceneKit.Object("pie", mesh, Vector3.Zero, SceneKit.Unlit(SceneShaders.UNLIT_COLOR, Color.White));
        _t.Step();
        Assert.Single(Draws());
        Assert.Equal(6, RenderStats.Triangles);
    }

    /// <summary>
    /// Each change is applied to a fresh mesh of 4 vertices and one sub-mesh: indices 0 to 3 are
    /// valid, 4 is the first past the end, and colours or normals must number 4.
    /// </summary>
    public static TheoryData<string, Action<Mesh>> BadInput => new()
    {
        { "indices not in threes", m => m.SetTriangles([0, 1]) },
        { "an index past the last vertex", m => m.SetTriangles([0, 1, 4]) },
        { "a negative index", m => m.SetTriangles([0, -1, 2]) },
        { "colours for another vertex count", m => m.SetColors(new Color[3]) },
        { "normals for another vertex count", m => m.SetNormals(new Vector3[5]) },
        { "a sub-mesh that does not exist", m => m.SetTriangles([0, 1, 2], 1) },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_mesh_data_is_refused_with_a_clear_error(string because, Action<Mesh> change)
    {
        var mesh = new Mesh("quad");
        mesh.SetVertices(new Vector3[4]);
        // ThrowsAny also accepts exceptions derived from ArgumentException, such as the one for a
        // value out of range.
        var e = Assert.ThrowsAny<ArgumentException>(() => change(mesh));
        Assert.False(string.IsNullOrEmpty(e.Message), because);
    }

    /// <summary>
    /// The strip has 32 columns of two vertices and 31 quads of six indices. The first Fill may
    /// allocate; ten more of the same size may not.
    /// </summary>
    [Fact]
    public void Clearing_and_refilling_keeps_the_storage_and_follows_the_new_bounds()
    {
        var mesh = new Mesh("quad strip");
        var vertices = new Vector3[64];
        var indices = new int[31 * 6];
        for (var i = 0; i < 31; i++)
        {
            int a = 2 * i;
            ((ReadOnlySpan<int>)[a, a + 1, a + 3, a, a + 3, a + 2]).CopyTo(indices.AsSpan(i * 6));
        }
        void Fill(float length)
        {
            // Dividing by 31 puts the last of the 32 columns at the full length, so the centre is
            // at half of it: 5 for a length of 10, then 10 for 20.
            for (var i = 0; i < 32; i++)
            {
                vertices[2 * i] = new Vector3(length * i / 31, 0, 0);
                vertices[2 * i + 1] = new Vector3(length * i / 31, 0, 1);
            }
            mesh.Clear();
            mesh.SetVertices(vertices);
            mesh.SetTriangles(indices);
            // Reading the bounds makes their computation part of what is measured.
            _ = mesh.Bounds;
        }
        Fill(10);
        Assert.Equal(new Vector3(5, 0, 0.5f), mesh.Bounds.Center);
        var version = mesh.Version;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
            Fill(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new Vector3(10, 0, 0.5f), mesh.Bounds.Center);
        Assert.True(mesh.Version > version);
        Assert.Equal(indices, mesh.GetTriangles(0));
    }

    /// <summary>
    /// SetVertices does not check the old triangles, so the cube's indices now point past 4
    /// vertices. The mesh reports this through IsDrawable, and the renderer skips it without an
    /// error until the triangles fit again.
    /// </summary>
    [Fact]
    public void A_mesh_whose_vertices_shrank_under_its_triangles_is_not_drawn_until_made_whole()
    {
        var mesh = MeshPrimitives.Cube();
        SceneKit.Object("cube", mesh, Vector3.Zero, SceneKit.Toon(Color.White));
        mesh.SetVertices(new Vector3[4]);
        Assert.False(mesh.IsDrawable);
        _t.Step();
        Assert.Empty(Draws());
        mesh.SetTriangles([0, 1, 2, 0, 2, 3]);
        _t.Step();
        Assert.Single(Draws());
    }

    [Fact]
    public void A_holders_own_mesh_is_a_named_copy_and_a_skinned_renderer_swaps_its_mesh()
    {
        var shared = MeshPrimitives.Cube(1, "Cube");
        var holder = new SceneObject("holder").AddComponent<MeshHolder>();
        holder.SharedMesh = shared;
        // Reading Mesh makes the copy and puts it in place of the shared one, which is why
        // SharedMesh returns the copy afterwards. Later reads return the same copy.
        var own = holder.Mesh;
        Assert.Equal("Cube (Instance)", own.Name);
        Assert.Same(own, holder.Mesh);
        Assert.Same(own, holder.SharedMesh);
        own.SetColors(new Color[own.VertexCount]);
        Assert.False(shared.HasColors);

        var high = MeshPrimitives.Sphere(1, 16, 24, "high");
        var low = MeshPrimitives.Sphere(1, 4, 6, "low");
        var skinned = new SceneObject("unit").AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMaterial = SceneKit.Toon(Color.White);
        skinned.SharedMesh = high;
        _t.Step();
        Assert.Same(high, Draws().Single().Mesh);
        // Assigning SharedMesh is enough: the next frame draws the new mesh with the same
        // material.
        skinned.SharedMesh = low;
        _t.Step();
        Assert.Same(low, Draws().Single().Mesh);
    }

    public static TheoryData<string, Mesh> Primitives => new()
    {
        { "cube", MeshPrimitives.Cube(2) },
        { "sphere", MeshPrimitives.Sphere(1, 8, 12) },
        { "capsule", MeshPrimitives.Capsule(0.5f, 3, 8, 12) },
    };

    /// <summary>
    /// The normal from the winding must point the same way as the triangle's centre seen from the
    /// origin, which holds for convex shapes centred there. A triangle without area gives 0 and
    /// fails too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_face_outward_and_fit_their_bounds(string name, Mesh mesh)
    {
        var idx = mesh.GetIndices(0);
        var v = mesh.VertexSpan;
        Assert.True(idx.Length > 0, name);
        for (var i = 0; i < idx.Length; i += 3)
        {
            var n = Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]);
            var centre = (v[idx[i]] + v[idx[i + 1]] + v[idx[i + 2]]) / 3;
            Assert.True(Vector3.Dot(n, centre) > 0, $"{name}: triangle {i / 3} faces inward");
        }
        // Extents are half sizes: the cube of 2 gives 1, and the capsule of radius 0.5 and height
        // 3 gives 0.5, 1.5, 0.5.
        var expected = name switch { "cube" => new Vector3(1), "sphere" => new Vector3(1), _ => new Vector3(0.5f, 1.5f, 0.5f) };
        Assert.True(Vector3.Distance(expected, mesh.Bounds.Extents) < 1e-3f, $"{mesh.Bounds.Extents}");
    }

    [Fact]
    public void A_range_ring_lies_flat_facing_up_between_its_radii()
    {
        var ring = MeshPrimitives.Ring(2, 3, 12);
        // Twelve segments step by 30 degrees and so place vertices on both axes, where the outer
        // radius of 3 is reached in full.
        Assert.True(Vector3.Distance(new Vector3(3, 0, 3), ring.Bounds.Extents) < 1e-3f);
        Assert.All(ring.VertexSpan.ToArray(), v => Assert.InRange(new Vector2(v.X, v.Z).Length(), 1.999f, 3.001f));
        var idx = ring.GetIndices(0);
        var p = ring.VertexSpan;
        for (var i = 0; i < idx.Length; i += 3)
            Assert.True(Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]).Y > 0);
    }
}
