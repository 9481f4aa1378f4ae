using System.Numerics;
using Vornel.Engine.Rendering;

namespace Vornel.Engine.Physics;

/// <summary>Ray tests against simple shapes; rays have unit directions and distances are along them.</summary>
internal static class Geometry
{
    /// <summary>
    /// The ray's line against an axis-aligned box: where it enters (through face <paramref name="axis"/>, normal
    /// sign <paramref name="sign"/>; -1 when the ray runs inside the box on every axis) and leaves. False when the
    /// line misses the box; the distances may be negative (the box, or its near face, behind the origin).
    /// </summary>
    public static bool RaySlab(in Ray ray, Vector3 min, Vector3 max, out float enter, out float exit, out int axis, out float sign)
    {
        enter = float.NegativeInfinity;
        exit = float.PositiveInfinity;
        axis = -1;
        sign = 0;
        for (var a = 0; a < 3; a++)
        {
            float o = ray.Origin[a], d = ray.Direction[a];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[a] || o > max[a])
                    return false;
                continue;
            }
            float t0 = (min[a] - o) / d, t1 = (max[a] - o) / d;
            var s = -1f;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
                s = 1f;
            }
            if (t0 > enter)
            {
                enter = t0;
                axis = a;
                sign = s;
            }
            exit = MathF.Min(exit, t1);
            if (enter > exit)
                return false;
        }
        return true;
    }

    /// <summary>The entry distance into the sphere; false when the ray misses it or starts inside it.</summary>
    public static bool RaySphere(in Ray ray, Vector3 center, float radius, out float t)
    {
        t = 0;
        var oc = ray.Origin - center;
        var c = oc.LengthSquared() - radius * radius;
        if (c < 0)
            return false;
        var b = Vector3.Dot(oc, ray.Direction);
        var disc = b * b - c;
        if (disc < 0 || b > 0)
            return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0;
    }

    /// <summary>The entry distance into a capsule around the segment a–b; false from inside or on a miss.</summary>
    public static bool RayCapsule(in Ray ray, Vector3 a, Vector3 b, float r, out float t, out Vector3 normal)
    {
        t = float.PositiveInfinity;
        normal = Vector3.Zero;
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (DistanceToSegmentSquared(ray.Origin, a, ab, len2) < r * r)
            return false;
        if (len2 > 1e-12f)
        {
            // The side: the infinite cylinder, kept where the hit lies between the ends.
            var axis = ab / MathF.Sqrt(len2);
            var oa = ray.Origin - a;
            var d = ray.Direction - Vector3.Dot(ray.Direction, axis) * axis;
            var o = oa - Vector3.Dot(oa, axis) * axis;
            float qa = d.LengthSquared(), qb = Vector3.Dot(o, d), qc = o.LengthSquared() - r * r;
            var disc = qb * qb - qa * qc;
            if (qa > 1e-12f && disc >= 0)
            {
                var tc = (-qb - MathF.Sqrt(disc)) / qa;
                var p = ray.GetPoint(tc);
                var along = Vector3.Dot(p - a, axis);
                if (tc >= 0 && along >= 0 && along * along <= len2)
                {
                    t = tc;
                    normal = Vector3.Normalize(p - (a + axis * along));
                }
            }
        }
        foreach (var end in (ReadOnlySpan<Vector3>)[a, b])
            if (RaySphere(ray, end, r, out var ts) && ts < t)
            {
                t = ts;
                normal = Vector3.Normalize(ray.GetPoint(ts) - end);
            }
        return !float.IsPositiveInfinity(t);
    }

    private static float DistanceToSegmentSquared(Vector3 p, Vector3 a, Vector3 ab, float len2)
    {
        var s = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0, 1) : 0;
        return Vector3.DistanceSquared(p, a + ab * s);
    }

    /// <summary>Möller–Trumbore, either side of the triangle; degenerate triangles never hit.</summary>
    public static bool RayTriangle(in Ray ray, Vector3 v0, Vector3 v1, Vector3 v2, out float t)
    {
        t = 0;
        var e1 = v1 - v0;
        var e2 = v2 - v0;
        var p = Vector3.Cross(ray.Direction, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f)
            return false;
        var inv = 1 / det;
        var s = ray.Origin - v0;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1)
            return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(ray.Direction, q) * inv;
        if (v < 0 || u + v > 1)
            return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0;
    }

    /// <summary>Even-odd rule: points on the outline may fall either way.</summary>
    public static bool PolygonContains(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            Vector2 a = polygon[i], b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }
}
