using Vornel.Engine.Rendering;

namespace Vornel.Engine.Physics;

/// <summary>
/// Ray casts against the enabled colliders (not the flat UI ones). Hits come in the engine's order, the order the
/// colliders were enabled in, not sorted by distance; without a mask every layer but "NoRayCast" is tested.
/// </summary>
public static class RayCasts
{
    /// <summary>The nearest hit within the distance.</summary>
    public static bool First(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, LayerMask? mask = null)
    {
        hit = default;
        var found = false;
        var bits = (mask ?? LayerMask.DefaultRaycast).Bits;
        ray = Normalised(ray);
        var colliders = Collider.AllEnabled;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Tested(c, bits) || !c.Raycast(ray, maxDistance, out var h) || (found && h.Distance >= hit.Distance))
                continue;
            hit = h;
            found = true;
        }
        return found;
    }

    /// <summary>Every hit, in the engine's order.</summary>
    public static RayHit[] All(Ray ray, float maxDistance = float.PositiveInfinity, LayerMask? mask = null)
    {
        var bits = (mask ?? LayerMask.DefaultRaycast).Bits;
        ray = Normalised(ray);
        var list = new List<RayHit>();
        var colliders = Collider.AllEnabled;
        for (var i = 0; i < colliders.Count; i++)
            if (Tested(colliders[i], bits) && colliders[i].Raycast(ray, maxDistance, out var h))
                list.Add(h);
        return list.ToArray();
    }

    /// <summary>
    /// Fills <paramref name="buffer"/> with hits in the engine's order and returns how many; hits beyond its length
    /// are dropped. Allocates nothing.
    /// </summary>
    public static int Into(Ray ray, Span<RayHit> buffer, float maxDistance = float.PositiveInfinity, LayerMask? mask = null)
    {
        var bits = (mask ?? LayerMask.DefaultRaycast).Bits;
        ray = Normalised(ray);
        var n = 0;
        var colliders = Collider.AllEnabled;
        for (var i = 0; i < colliders.Count && n < buffer.Length; i++)
            if (Tested(colliders[i], bits) && colliders[i].Raycast(ray, maxDistance, out var h))
                buffer[n++] = h;
        return n;
    }

    private static bool Tested(Collider c, int bits) => !c.IsFlat && (bits & (1 << c.Layer)) != 0;

    private static Ray Normalised(in Ray ray)
    {
        var l = ray.Direction.LengthSquared();
        return l is > 0.999998f and < 1.000002f || l == 0 ? ray : new Ray(ray.Origin, ray.Direction / MathF.Sqrt(l));
    }
}
