/*
 * Draws range rings, cones and pies under a headless engine host and reads the finished meshes
 * back to check their geometry. The meshes hold 96 vertices as 48 pairs along the arc, the inner
 * edge at even indices and the outer edge at odd ones, so v[1] and v[^1] are the outer ends of the
 * arc. Two neighbouring pairs make a quad of six indices. Bearing turns an end vertex into an
 * angle that the test cases can state.
 */
using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Tests.Shared;

namespace Vornel.Tests.Battlefield;

using Vornel.Client.Battlefield;

[Collection(GlobalState.Name)]
public class RangeMeshTests
{
    /// <summary>The angle of a ground point from +z, degrees, positive toward +x.</summary>
    private static float Bearing(Vector3 p) => MathF.Atan2(p.X, p.Z) * 180f / MathF.PI;

    [Fact]
    public void A_ring_from_zero_is_a_closed_disc_of_ninety_six_vertices_round_the_centre()
    {
        using var host = new EngineHost(new HeadlessBackend(64, 64));
        var range = new SceneObject("range").AddComponent<RangeHelper>();
        range.Draw(0, 50);

        var mesh = range.GetComponent<MeshHolder>()!.SharedMesh!;
        var v = mesh.Vertices;
        Assert.Equal(96, v.Length);
        for (var j = 0; j < 48; j++)
        {
            Assert.Equal(0f, v[2 * j].Length(), 3);
            Assert.Equal(50f, v[2 * j + 1].Length(), 3);
            Assert.Equal(0f, v[2 * j + 1].Y, 3);
        }
        // 47 quads along the arc and the one that closes it.
        var t = mesh.GetTriangles(0);
        Assert.Equal(6 * 48, t.Length);
        // Vertices 94 and 95 are the last inner and outer ones, so the closing quad is the
        // triangles 94-95-0 and 1-0-95, which reuse the first pair instead of adding a 49th.
        Assert.Equal([94, 95, 0, 1, 0, 95], t[^6..]);
    }

    [Theory]
    [InlineData(90f, -45f, 45f)]
    [InlineData(60f, -30f, 30f)]
    public void A_cone_is_centred_on_forward_and_does_not_close(float cone, float from, float to)
    {
        using var host = new EngineHost(new HeadlessBackend(64, 64));
        var range = new SceneObject("range").AddComponent<RangeHelper>();
        range.coneAngle = cone;
        range.Draw(100, 150);

        var mesh = range.GetComponent<MeshHolder>()!.SharedMesh!;
        var v = mesh.Vertices;
        Assert.Equal(from, Bearing(v[1]), 2);
        Assert.Equal(to, Bearing(v[^1]), 2);
        Assert.Equal(100f, v[^2].Length(), 3);
        // An open arc has one quad fewer than it has pairs: 47 quads, 282 indices against the 288
        // of a closed ring.
        Assert.Equal(6 * 47, mesh.GetTriangles(0).Length);
    }

    [Fact]
    public void Only_a_ring_with_a_hole_takes_the_donut_material()
    {
        using var host = new EngineHost(new HeadlessBackend(64, 64));
        var go = new SceneObject("range");
        var renderer = go.AddComponent<MeshRenderer>();
        var plain = new Material(Shader.Find(SceneShaders.UNLIT_TRANSPARENT)!, "plain");
        var donut = new Material(Shader.Find(SceneShaders.UNLIT_TRANSPARENT)!, "donut");
        renderer.SharedMaterial = plain;
        var range = go.AddComponent<RangeHelper>();
        range.donutMaterial = donut;

        // The inner radius alone decides: at 0 the renderer keeps the material it had, at 10 it is
        // given donutMaterial.
        range.Draw(0, 50);
        Assert.Same(plain, renderer.SharedMaterial);
        range.Draw(10, 50);
        Assert.Same(donut, renderer.SharedMaterial);
    }

    [Theory]
    [InlineData(0f, -90f, -90f)]
    [InlineData(180f, -90f, 90f)]
    [InlineData(90f, -90f, 0f)]
    public void A_pie_turns_from_minus_x_toward_plus_z_by_its_angle(float angle, float first, float last)
    {
        using var host = new EngineHost(new HeadlessBackend(64, 64));
        var pie = new SceneObject("pie").AddComponent<PieMesh>();
        pie.minRange = 0;
        pie.maxRange = 10;
        pie.Draw(angle);

        var v = pie.mesh!.Vertices;
        Assert.Equal(96, v.Length);
        Assert.Equal(first, Bearing(v[1]), 2);
        // The last bearing is the angle less 90, so 180 degrees ends at +90. An angle of zero
        // still fills 96 vertices, with both ends at -90.
        Assert.Equal(last, Bearing(v[^1]), 2);
        Assert.All(v, p => Assert.True(p.Z >= -1e-4f, $"{p} behind the x axis"));
    }

    [Fact]
    public void Drawing_a_pie_again_refills_the_same_mesh_and_allocates_nothing()
    {
        using var host = new EngineHost(new HeadlessBackend(64, 64));
        var pie = new SceneObject("pie").AddComponent<PieMesh>();
        // Read before the first Draw, so the sameness check below also shows that the mesh exists
        // as soon as the component is added.
        var mesh = pie.mesh;
        pie.Draw(30f);
        pie.Draw(60f);

        Assert.Equal(0, Allocations.Least(() =>
        {
            for (var i = 0; i < 10; i++)
                pie.Draw(i * 36f);
        }));
        Assert.Same(mesh, pie.mesh);
        // The last angle drawn is 324 degrees, and the pie is still an open arc of 47 quads.
        Assert.Equal(6 * 47, pie.mesh!.GetTriangles(0).Length);
    }
}
