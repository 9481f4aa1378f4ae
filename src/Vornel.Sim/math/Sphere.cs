/*
 * Keeps a centre and radius together with the bounding box that must follow them, and answers
 * overlap and distance questions about them. Calls that receive an ICore test its runtime type and
 * go on to the Sphere or Capsule overload; pairs with a capsule are worked out by the capsule, and
 * segment tests by Segment. Changes made through Position, Radius and Translate carry the box
 * along, while CopyInPlace does not. TestMovingSpheres relies on that cheaper copy to turn two
 * moving spheres into one segment against one enlarged sphere.
 */
using System;

namespace Vornel.Sim;

public class Sphere : ICore
{
    private FixedV3 _position;
    private Fixed _radius;
    private FixedV3 _dimensions;
    private readonly AABB _box;

    // Scratch of the moving-spheres test, one pair per thread; overwritten on every call, so that test is not
    // re-entrant.
    [ThreadStatic] private static Segment? _wrkSeg;
    [ThreadStatic] private static Sphere? _wrkSph;

    public Sphere(FixedV3 position, Fixed radius)
    {
        _position = position;
        _radius = radius;
        _dimensions = Doubled(radius);
        _box = new AABB(position, _dimensions);
    }

    private static FixedV3 Doubled(Fixed r)
    {
        Fixed d = r * 2;
        return FixedV3.Create(d, d, d);
    }

    /// <summary>
    /// Setting goes through Translate, so the box makes the same move as the centre.
    /// </summary>
    public FixedV3 Position
    {
        get => _position;
        set
        {
            if (value != _position)
            {
                Translate(value - _position);
            }
        }
    }

    public Fixed Radius
    {
        get => _radius;
        set
        {
            if (value != _radius)
            {
                // Radius, dimensions and box change together; the box keeps its centre and only
                // its size is updated.
                _radius = value;
                _dimensions = Doubled(value);
                _box.UpdateDimensions(_dimensions);
            }
        }
    }

    public FixedV3 Dimensions => _dimensions;

    /// <summary>
    /// The same instance for the sphere's whole life, so a holder such as RigidBody sees later
    /// moves and resizes.
    /// </summary>
    public AABB Box => _box;

    public void Translate(FixedV3 offset)
    {
        _position = _position + offset;
        _box.Translate(offset);
    }

    /// <summary>Takes the centre and radius only; this sphere's box is left where it was.</summary>
    public void CopyInPlace(Sphere source)
    {
        // The dimensions are not copied either, so the target suits only tests that read centre
        // and radius.
        _position = source._position;
        _radius = source._radius;
    }

    // ---- intersection ----

    public bool IsIntersecting(ICore other)
    {
        if (other is Sphere s)
        {
            // The variable's static type selects the Sphere overload. Without that overload this
            // call would bind to the ICore one and recurse endlessly.
            return IsIntersecting(s);
        }
        if (other is Capsule k)
        {
            return k.IsIntersecting(this);
        }
        return false;
    }

    public bool IsIntersecting(Sphere s)
    {
        // Touching counts: radii 1 and 2 with centres 3 apart give 9 <= 9.
        return (_position - s._position).LengthSquared() <= Fixed.Pow(_radius + s._radius, 2);
    }

    public bool IsIntersecting(Capsule k) => k.IsIntersecting(this);

    public bool IsIntersecting(AABB box) => box.IsIntersecting(this);

    public bool IsIntersecting(Segment segment) => segment.IsIntersecting(this);

    /// <summary>
    /// Sweeps s1 by v2 − v1 (the second velocity minus the first, as peers compute it) against s2
    /// grown by s1's radius; t is the fraction of that displacement at first contact.
    /// </summary>
    public static bool TestMovingSpheres(Sphere s1, Sphere s2, FixedV3 v1, FixedV3 v2, out Fixed t)
    {
        // Made on first use because an initializer on a thread-static field runs for one thread
        // only. The placeholder ends differ since Segment's constructor throws on equal ones.
        Sphere grown = _wrkSph ??= new Sphere(FixedV3.ORIGIN, Fixed.ONE);
        Segment sweep = _wrkSeg ??= new Segment(FixedV3.ZERO, FixedV3.AXIS_X);
        grown.CopyInPlace(s2);
        // Must follow the copy, which would overwrite the radius. With radii 1 and 1, centres
        // (0,0,0) and (6,0,0) and a displacement of (10,0,0), the grown radius is 2 and contact
        // comes after 4 units, so t = 0.4.
        grown.Radius = s2._radius + s1._radius;
        sweep.Begin = s1._position;
        sweep.End = sweep.Begin + (v2 - v1);
        return sweep.IsIntersecting(grown, out t, out _);
    }

    /// <summary>Strict: a point exactly on the surface is outside.</summary>
    public bool Contains(FixedV3 point)
    {
        return (point - _position).LengthSquared() < Fixed.Pow(_radius, 2);
    }

    // ---- distances ----

    private static Exception Unsupported() => new NotSupportedException("Unsupported");

    /// <summary>
    /// Unlike the intersection test, the distance methods throw on an unknown shape or null, having
    /// no neutral value to return.
    /// </summary>
    public Fixed DistanceToCenter(ICore other)
    {
        if (other is Sphere s)
        {
            return DistanceToCenter(s);
        }
        if (other is Capsule k)
        {
            return DistanceToCenter(k);
        }
        throw Unsupported();
    }

    public Fixed DistanceToCenter(Sphere s) => (_position - s._position).Length();

    public Fixed DistanceToCenter(Capsule k) => k.DistanceToCenter(this);

    public Fixed DistanceToCenter(FixedV3 point) => (_position - point).Length();

    public Fixed DistanceToCenterSqr(ICore other)
    {
        if (other is Sphere s)
        {
            return DistanceToCenterSqr(s);
        }
        if (other is Capsule k)
        {
            return DistanceToCenterSqr(k);
        }
        throw Unsupported();
    }

    public Fixed DistanceToCenterSqr(Sphere s) => (_position - s._position).LengthSquared();

    public Fixed DistanceToCenterSqr(Capsule k) => k.DistanceToCenterSqr(this);

    public Fixed DistanceToEdge(ICore other)
    {
        if (other is Sphere s)
        {
            return DistanceToEdge(s);
        }
        if (other is Capsule k)
        {
            return DistanceToEdge(k);
        }
        throw Unsupported();
    }

    /// <summary>
    /// From this centre to the other's surface, so this radius plays no part; negative when the
    /// centre lies inside the other.
    /// </summary>
    public Fixed DistanceToEdge(Sphere s) => DistanceToCenter(s) - s._radius;

    public Fixed DistanceToEdge(Capsule k) => k.DistanceToCenter(this) - k.Radius;

    /// <summary>
    /// Negative when the segment passes closer to the centre than the radius.
    /// </summary>
    public Fixed DistanceTo(Segment segment) => segment.DistanceTo(_position, out _) - _radius;

    public Fixed DistanceBetweenEdges(ICore other)
    {
        if (other is Sphere s)
        {
            return DistanceBetweenEdges(s);
        }
        if (other is Capsule k)
        {
            return DistanceBetweenEdges(k);
        }
        throw Unsupported();
    }

    /// <summary>
    /// The gap between surfaces, negative by the depth of an overlap. With radii 1 and 2 and
    /// centres 5 apart it is 2, while DistanceToEdge from the smaller sphere gives 3.
    /// </summary>
    public Fixed DistanceBetweenEdges(Sphere s) => DistanceToCenter(s) - (s._radius + _radius);

    public Fixed DistanceBetweenEdges(Capsule k) => k.DistanceToCenter(this) - (k.Radius + _radius);
}
