/*
 * Checks what ray casts report against box, sphere, capsule and mesh colliders: which ones are
 * hit, in what order, and at what distance, point and normal. Most tests shoot the shared Down ray
 * from y = 10, so the expected distance is 10 minus the height of the surface hit. All returns
 * every hit, First the nearest, and Into fills a buffer the caller owns. Colliders count as soon
 * as they are added, without a frame being stepped.
 */
using System.Numerics;
using Vornel.Engine.Physics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.Physics;

public class RayCastTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The position is the centre, so a box of the default size has its top face half a unit
    /// higher. The layer is set before the collider is added.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, Vector3? size = null, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        return box;
    }

    private static readonly Ray Down = new(new Vector3(0, 10, 0), -Vector3.UnitY);

    [Fact]
    public void Three_stacked_boxes_give_every_hit_in_the_engines_order_and_first_gives_the_nearest()
    {
        // Enabled middle, top, bottom: that is the order of the hits, not the distance.
        var middle = Box("middle", new Vector3(0, 2, 0));
        var top = Box("top", new Vector3(0, 4, 0));
        var bottom = Box("bottom", new Vector3(0, 0, 0));

        var hits = RayCasts.All(Down);
        Assert.Equal([middle, top, bottom], hits.Select(h => h.Collider));
        // The top faces lie at 2.5, 4.5 and 0.5, and the ray starts at 10. The list is not sorted,
        // so a caller that needs the nearest hit has to use First.
        Assert.Equal([7.5f, 5.5f, 9.5f], hits.Select(h => h.Distance));
        Assert.All(hits, h => Assert.Equal(Vector3.UnitY, h.Normal));
        Assert.Equal(new Vector3(0, 4.5f, 0), hits[1].Point);
        Assert.Same(top.SceneObject, hits[1].Object);

        Assert.True(RayCasts.First(Down, out var first));
        Assert.Same(top, first.Collider);

        // Disabled colliders and inactive objects are not there.
        top.Enabled = false;
        bottom.SceneObject.SetActive(false);
        Assert.Equal([middle], RayCasts.All(Down).Select(h => h.Collider));
    }

    /// <summary>
    /// A null mask and a mask of 0 differ: null takes the default, which leaves out just the
    /// NoRayCast layer among those tried here, while 0 matches no layer. The bits are passed as
    /// int? because an attribute cannot hold a LayerMask.
    /// </summary>
    [Theory]
    [InlineData("default mask leaves NoRayCast out", Layers.NO_RAY_CAST, null, 0)]
    [InlineData("a mask naming NoRayCast hits it", Layers.NO_RAY_CAST, 1 << Layers.NO_RAY_CAST, 1)]
    [InlineData("default mask hits other layers", 9, null, 1)]
    [InlineData("a mask without the layer misses it", 9, 1 << 10, 0)]
    [InlineData("everything", Layers.NO_RAY_CAST, ~0, 1)]
    [InlineData("nothing", 9, 0, 0)]
    public void Layer_masks_choose_the_colliders_tested(string because, int layer, int? mask, int expected)
    {
        Box("box", Vector3.Zero, layer: layer);
        LayerMask? m = mask is { } bits ? new LayerMask(bits) : null;
        Assert.True(expected == RayCasts.All(Down, mask: m).Length, because);
    }

    [Theory]
    [InlineData(90, 100, true)]
    [InlineData(99.5f, 100, true)]
    [InlineData(101, 100, false)]
    [InlineData(150, float.PositiveInfinity, true)]
    public void Hits_beyond_the_distance_limit_are_left_out(float distance, float limit, bool hit)
    {
        // The box's near face at the given distance along the ray.
        Box("ground", new Vector3(0, 10 - distance - 0.5f, 0));
        // The limit has to hold for First and All alike. At distance 101 with limit 100 both find
        // nothing, although the ray itself runs on to the box.
        Assert.Equal(hit, RayCasts.First(Down, out _, limit));
        Assert.Equal(hit ? 1 : 0, RayCasts.All(Down, limit).Length);
    }

    [Fact]
    public void Twenty_colliders_on_one_ray_fill_sixteen_hits_into_the_buffer_without_allocating()
    {
        for (var i = 0; i < 20; i++)
            Box($"box {i}", new Vector3(0, -i * 2, 0));
        var buffer = new RayHit[16];
        var ray = new Ray(new Vector3(0, 10, 0), new Vector3(0, -2, 0));   // not unit: normalised inside
        // This call comes before the measurement, so that anything made once on first use is not
        // counted against the loop.
        Assert.Equal(16, RayCasts.Into(ray, buffer));
        var before = GC.GetAllocatedBytesForCurrentThread();
        var n = 0;
        for (var i = 0; i < 100; i++)
            n = RayCasts.Into(ray, buffer);
        // The counter covers this thread only, and a hundred casts have to leave it unchanged, so
        // even one small allocation per cast would show.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(16, n);
        // The buffer is full after box 15, and the remaining four are dropped without an error.
        Assert.Equal(Enumerable.Range(0, 16).Select(i => $"box {i}"), buffer.Select(h => h.Object.Name));
        // The top face of box 0 is at 0.5, so 9.5 is in world units. Measured in lengths of the
        // given direction, which is 2 long, it would be 4.75.
        Assert.Equal(9.5f, buffer[0].Distance, 4);
    }

    /// <summary>
    /// The capsule's height of 6 includes its round ends, so its top is at 3 and not at 4. Lying
    /// along x, only the radius of 1 counts. The turned box is hit at 1 / 0.866 = 1.155, a distance
    /// of about 8.845.
    /// </summary>
    public static TheoryData<string, float, Vector3, Vector3> Shapes => new()
    {
        // shape, expected distance, point, normal of a ray from (0, 10, 0) straight down on the shape at the origin
        { "sphere", 8, new Vector3(0, 2, 0), Vector3.UnitY },
        { "capsule", 7, new Vector3(0, 3, 0), Vector3.UnitY },
        { "lying capsule", 9, new Vector3(0, 1, 0), Vector3.UnitY },
        { "mesh", 10, Vector3.Zero, Vector3.UnitY },
        // A 2-unit box rolled 30°: its top face leans left and lies 1 / cos 30° above the centre at x = 0.
        { "turned box", 10 - 1 / MathF.Cos(MathF.PI / 6), new Vector3(0, 1 / MathF.Cos(MathF.PI / 6), 0), new Vector3(-0.5f, MathF.Cos(MathF.PI / 6), 0) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_reports_distance_point_and_normal(string shape, float distance, Vector3 point, Vector3 normal)
    {
        var obj = new SceneObject(shape);
        // There is no default case: a row with an unknown name adds no collider, and the First
        // check below then fails with that name.
        switch (shape)
        {
            case "sphere":
                obj.AddComponent<SphereCollider>().Radius = 1;
                obj.Transform.LocalScale = new Vector3(1, 2, 1);   // the largest scale sizes it
                // The radius of 1 becomes 2 through the y scale and the shape stays a sphere,
                // which gives the hit at y = 2.
                break;
            case "capsule":
                var c = obj.AddComponent<CapsuleCollider>();
                c.Radius = 1;
                c.Height = 6;
                break;
            case "lying capsule":
                var l = obj.AddComponent<CapsuleCollider>();
                l.Radius = 1;
                l.Height = 6;
                l.Axis = 0;
                break;
            case "mesh":
                var ground = MeshPrimitives.Quad(20, 20);
                // Pitching by 90 turns the quad's -z side upwards, and the expected normal of +y
                // is that side's.
                obj.Transform.LocalEulerAngles = new Vector3(90, 0, 0);   // lying flat
                obj.AddComponent<MeshCollider>().Mesh = ground;
                break;
            case "turned box":
                obj.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
                obj.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
                break;
        }
        Assert.True(RayCasts.First(Down, out var hit), shape);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.True(Vector3.Distance(point, hit.Point) < 1e-3f, $"{hit.Point}");
        Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-3f, $"{hit.Normal}");
    }

    [Fact]
    public void Rays_from_inside_a_solid_shape_or_pointing_away_miss_it()
    {
        // The origin is inside both the box, which reaches 2 units out, and the sphere, which
        // reaches 3. Neither may report its far wall to a ray leaving it.
        Box("box", Vector3.Zero, new Vector3(4, 4, 4));
        new SceneObject("sphere").AddComponent<SphereCollider>().Radius = 3;
        Assert.False(RayCasts.First(new Ray(Vector3.Zero, Vector3.UnitY), out _));
        Assert.False(RayCasts.First(new Ray(new Vector3(0, 10, 0), Vector3.UnitY), out _));
        // A flat UI polygon takes no 3D ray casts.
        var flat = new SceneObject("flat").AddComponent<PolygonCollider2D>();
        flat.Points = [new(-5, -5), new(5, -5), new(5, 5), new(-5, 5)];
        // This ray does hit the box and the sphere, so the check is that the polygon is missing
        // from the hits, not that there are none.
        Assert.DoesNotContain(RayCasts.All(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ)), h => h.Collider == flat);
    }
}
