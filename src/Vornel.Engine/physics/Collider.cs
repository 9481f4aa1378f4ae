using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Physics;

/// <summary>Where a ray met a collider: the point, the surface normal there, the distance along the ray.</summary>
public readonly record struct RayHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public SceneObject Object => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
}

/// <summary>
/// A shape that ray casts and pointer events find, on its object's layer, while enabled on an active object.
/// Shapes are placed by the object's transform (scale included). A ray that starts inside a solid shape (box,
/// sphere, capsule) does not hit it.
/// </summary>
public abstract class Collider : Component
{
    private static readonly List<Collider> _enabled = new();

    /// <summary>Kept for the shapes the game marks; ray casts hit triggers too.</summary>
    public bool IsTrigger { get; set; }

    public int Layer => SceneObject.Layer;

    /// <summary>Enabled colliders on active objects, in the order they were enabled: the order of ray-cast hits.</summary>
    public static IReadOnlyList<Collider> AllEnabled => _enabled;

    /// <summary>A flat shape in its object's (UI) plane: only pointer events test it, not 3D ray casts.</summary>
    public virtual bool IsFlat => false;

    /// <summary>Around the shape in world space.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>The nearest point where the ray (unit direction) meets the shape within the distance.</summary>
    public abstract bool Raycast(in Ray ray, float maxDistance, out RayHit hit);

    protected override void OnEnable() => _enabled.Add(this);
    protected override void OnDisable() => _enabled.Remove(this);
    protected override void OnDestroy() => _enabled.Remove(this);

    internal static void ResetAll() => _enabled.Clear();

    /// <summary>The ray in the object's own space: same parameter, so distances stay world distances.</summary>
    private protected Ray ToLocal(in Ray ray)
    {
        var m = Transform.WorldToLocalMatrix;
        return new Ray(Vector3.Transform(ray.Origin, m), Vector3.TransformNormal(ray.Direction, m));
    }

    /// <summary>A local surface normal in world space (through the inverse transpose, so scales bend it right).</summary>
    private protected Vector3 NormalToWorld(Vector3 local)
    {
        var n = Vector3.TransformNormal(local, Matrix4x4.Transpose(Transform.WorldToLocalMatrix));
        return n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
    }

    private protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    public override Bounds WorldBounds => Bounds.FromSize(Center, Size).Transform(Transform.LocalToWorldMatrix);

    public override bool Raycast(in Ray ray, float maxDistance, out RayHit hit)
    {
        hit = default;
        var local = ToLocal(ray);
        if (!Geometry.RaySlab(local, Center - Size * 0.5f, Center + Size * 0.5f, out var tEnter, out _, out var axis, out var sign) ||
            axis < 0 || tEnter < 0 || tEnter > maxDistance)
            return false;
        var n = Vector3.Zero;
        n[axis] = sign;
        hit = new RayHit(ray.GetPoint(tEnter), NormalToWorld(n), tEnter, this);
        return true;
    }
}

/// <summary>A sphere; its radius grows with the largest scale of the object.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    private float WorldRadius => Radius * MaxAbs(Transform.LossyScale);

    public override Bounds WorldBounds => new(Transform.TransformPoint(Center), new Vector3(WorldRadius));

    public override bool Raycast(in Ray ray, float maxDistance, out RayHit hit)
    {
        hit = default;
        var c = Transform.TransformPoint(Center);
        var r = WorldRadius;
        if (!Geometry.RaySphere(ray, c, r, out var t) || t > maxDistance)
            return false;
        var p = ray.GetPoint(t);
        hit = new RayHit(p, Vector3.Normalize(p - c), t, this);
        return true;
    }
}

/// <summary>
/// A capsule of <see cref="Height"/> end to end along local axis <see cref="Axis"/> (0 x, 1 y, 2 z); its radius
/// grows with the larger scale of the other two axes, its height with the scale of its own.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2;
    public int Axis { get; set; } = 1;

    private (Vector3 a, Vector3 b, float r) Segment()
    {
        var s = Vector3.Abs(Transform.LossyScale);
        var axis = Math.Clamp(Axis, 0, 2);
        var r = Radius * axis switch { 0 => MathF.Max(s.Y, s.Z), 1 => MathF.Max(s.X, s.Z), _ => MathF.Max(s.X, s.Y) };
        var half = MathF.Max(0, Height * s[axis] * 0.5f - r);
        var dir = Vector3.Zero;
        dir[axis] = 1;
        var worldDir = Transform.TransformDirection(dir);
        var c = Transform.TransformPoint(Center);
        return (c - worldDir * half, c + worldDir * half, r);
    }

    public override Bounds WorldBounds
    {
        get
        {
            var (a, b, r) = Segment();
            return Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
        }
    }

    public override bool Raycast(in Ray ray, float maxDistance, out RayHit hit)
    {
        hit = default;
        var (a, b, r) = Segment();
        if (!Geometry.RayCapsule(ray, a, b, r, out var t, out var normal) || t > maxDistance)
            return false;
        hit = new RayHit(ray.GetPoint(t), normal, t, this);
        return true;
    }
}

/// <summary>The triangles of a mesh (flat grounds and boards), hit from either side.</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? Mesh { get; set; }

    public override Bounds WorldBounds => Mesh is { } m ? m.Bounds.Transform(Transform.LocalToWorldMatrix) : new Bounds(Transform.Position, default);

    public override bool Raycast(in Ray ray, float maxDistance, out RayHit hit)
    {
        hit = default;
        if (Mesh is not { VertexCount: > 0 } mesh)
            return false;
        var local = ToLocal(ray);
        if (mesh.Bounds.IntersectRay(local) is not { } enter || enter > maxDistance)
            return false;
        var vertices = mesh.VertexSpan;
        var best = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var idx = mesh.GetIndices(s);
            for (var i = 0; i + 2 < idx.Length; i += 3)
            {
                Vector3 v0 = vertices[idx[i]], v1 = vertices[idx[i + 1]], v2 = vertices[idx[i + 2]];
                if (Geometry.RayTriangle(local, v0, v1, v2, out var t) && t < best && t <= maxDistance)
                {
                    best = t;
                    bestNormal = Vector3.Cross(v1 - v0, v2 - v0);
                }
            }
        }
        if (float.IsPositiveInfinity(best))
            return false;
        var n = NormalToWorld(bestNormal);
        if (Vector3.Dot(n, ray.Direction) > 0)
            n = -n;
        hit = new RayHit(ray.GetPoint(best), n, best, this);
        return true;
    }
}

/// <summary>
/// A polygon in its object's local xy plane (UI space, pixels on a layer canvas). Pointer events find it through
/// the camera that draws its canvas; 3D ray casts leave it out.
/// </summary>
public sealed class PolygonCollider2D : Collider
{
    private Vector2[] _points = [];

    public Vector2[] Points
    {
        get => _points;
        set => _points = value ?? [];
    }

    public override bool IsFlat => true;

    public override Bounds WorldBounds
    {
        get
        {
            if (_points.Length == 0)
                return new Bounds(Transform.Position, default);
            Vector2 min = _points[0], max = _points[0];
            foreach (var p in _points)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            return Bounds.FromMinMax(new Vector3(min, 0), new Vector3(max, 0)).Transform(Transform.LocalToWorldMatrix);
        }
    }

    public override bool Raycast(in Ray ray, float maxDistance, out RayHit hit)
    {
        hit = default;
        if (_points.Length < 3)
            return false;
        var local = ToLocal(ray);
        if (MathF.Abs(local.Direction.Z) < 1e-12f)
            return false;
        var t = -local.Origin.Z / local.Direction.Z;
        if (t < 0 || t > maxDistance)
            return false;
        var p = local.GetPoint(t);
        if (!Geometry.PolygonContains(_points, new Vector2(p.X, p.Y)))
            return false;
        var n = NormalToWorld(-Vector3.UnitZ);
        if (Vector3.Dot(n, ray.Direction) > 0)
            n = -n;
        hit = new RayHit(ray.GetPoint(t), n, t, this);
        return true;
    }
}
