/*
 * Models an upright capsule as a centre, a radius and a total height, with a bounding box and a
 * core segment derived from them. Moves shift the centre, box and segment by the same offset, and
 * size changes rebuild the derived parts, so the three stay in step. Intersections and distances
 * are measured from the core segment and then corrected by the radii. The overloads taking an
 * ICore pick the Sphere or Capsule version by runtime type.
 */
using System;

namespace Vornel.Sim;

/// <summary>An upright capsule: a core segment along y swept by the radius.</summary>
public class Capsule : ICore
{
    private FixedV3 _position;
    private Fixed _radius;
    private Fixed _height;
    private FixedV3 _dimensions;
    private readonly AABB _box;
    private readonly Segment _segment;

    public Capsule(FixedV3 position, Fixed radius, Fixed height)
    {
        // The strict comparison keeps the core segment longer than a point: radius 1 needs a
        // height above 2.
        if (!(radius * 2 < height))
        {
            throw new ArgumentException("Invalid capsule, 2*radius must be smaller than total capsule height");
        }
        _position = position;
        _radius = radius;
        _height = height;
        _dimensions = Dims(radius, height);
        _box = new AABB(position, _dimensions);
        Fixed k = CoreHalf(radius, height);
        _segment = new Segment(FixedV3.Create(position.x, position.y + k, position.z),
            FixedV3.Create(position.x, position.y - k, position.z));
    }

    private static FixedV3 Dims(Fixed r, Fixed h)
    {
        Fixed d = r * 2;
        return FixedV3.Create(d, h, d);
    }

    /// <summary>
    /// Half the core's length, leaving room for a rounded cap at each end. Height 6 and radius 1
    /// give 2, so the core runs from y + 2 to y − 2 and the tips reach y ± 3.
    /// </summary>
    private static Fixed CoreHalf(Fixed r, Fixed h) => h / 2 - r;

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
                // The field is stored first because Resize reads it. Changing both radius and
                // height resizes twice, the first time with one old value.
                _radius = value;
                Resize();
            }
        }
    }

    public Fixed Height
    {
        get => _height;
        set
        {
            if (value != _height)
            {
                _height = value;
                Resize();
            }
        }
    }

    // Setters resize in place without the constructor's check, as a reused body expects.
    private void Resize()
    {
        _dimensions = Dims(_radius, _height);
        // The box resizes around its own midpoint, which matches _position because Translate moves
        // both alike.
        _box.UpdateDimensions(_dimensions);
        Fixed k = CoreHalf(_radius, _height);
        // Begin is the upper end while the height exceeds twice the radius; at equality both ends
        // meet.
        _segment.Begin = FixedV3.Create(_position.x, _position.y + k, _position.z);
        _segment.End = FixedV3.Create(_position.x, _position.y - k, _position.z);
    }

    public FixedV3 Dimensions => _dimensions;

    /// <summary>
    /// This is the live box, not a copy: moving it from outside would part it from the centre and
    /// the segment.
    /// </summary>
    public AABB Box => _box;

    public Segment Sgmnt => _segment;

    public void Translate(FixedV3 offset)
    {
        _position = _position + offset;
        _box.Translate(offset);
        _segment.Translate(offset);
    }

    // ---- intersection ----

    public bool IsIntersecting(ICore other)
    {
        if (other is Sphere s)
        {
            return IsIntersecting(s);
        }
        if (other is Capsule o)
        {
            return IsIntersecting(o);
        }
        // Other kinds of core, and null, count as no hit here, whereas the distance methods throw
        // for them.
        return false;
    }

    /// <summary>
    /// Comparing squares avoids a square root, and touching counts: radii 1 and 2 still meet at a
    /// squared distance of 9.
    /// </summary>
    public bool IsIntersecting(Sphere s) => DistanceToCenterSqr(s) <= Fixed.Pow(s.Radius + _radius, 2);

    public bool IsIntersecting(Capsule o) => _segment.DistanceToSqr(o._segment) <= Fixed.Pow(_radius + o._radius, 2);

    public bool IsIntersecting(Segment g) => _segment.DistanceToSqr(g) <= Fixed.Pow(_radius, 2);

    /// <summary>
    /// Measured to the capsule's centre, not to its core segment: only the middle ball counts.
    /// Peers compute exactly this.
    /// </summary>
    public bool Contains(FixedV3 point) => (point - _position).LengthSquared() < Fixed.Pow(_radius, 2);

    // ---- distances ----

    private static Exception Unsupported() => new NotSupportedException("Unsupported");

    /// <summary>
    /// Measured from this capsule's core segment, not its centre point, with no radius taken off.
    /// </summary>
    public Fixed DistanceToCenter(ICore other)
    {
        if (other is Sphere s)
        {
            return DistanceToCenter(s);
        }
        if (other is Capsule o)
        {
            return DistanceToCenter(o);
        }
        throw Unsupported();
    }

    public Fixed DistanceToCenter(Sphere s) => _segment.DistanceTo(s.Position);

    /// <summary>
    /// For two capsules this is the gap between their core segments.
    /// </summary>
    public Fixed DistanceToCenter(Capsule o) => _segment.DistanceTo(o._segment);

    public Fixed DistanceToCenterSqr(ICore other)
    {
        if (other is Sphere s)
        {
            return DistanceToCenterSqr(s);
        }
        if (other is Capsule o)
        {
            return DistanceToCenterSqr(o);
        }
        throw Unsupported();
    }

    public Fixed DistanceToCenterSqr(Sphere s) => _segment.DistanceToSqr(s.Position);

    public Fixed DistanceToCenterSqr(Capsule o) => _segment.DistanceToSqr(o._segment);

    /// <summary>
    /// Takes off only the other shape's radius. With cores 5 apart, own radius 1 and the other's 2,
    /// DistanceToCenter gives 5, this gives 3 and DistanceBetweenEdges gives 2.
    /// </summary>
    public Fixed DistanceToEdge(ICore other)
    {
        if (other is Sphere s)
        {
            return DistanceToEdge(s);
        }
        if (other is Capsule o)
        {
            return DistanceToEdge(o);
        }
        throw Unsupported();
    }

    public Fixed DistanceToEdge(Sphere s) => DistanceToCenter(s) - s.Radius;

    public Fixed DistanceToEdge(Capsule o) => DistanceToCenter(o) - o._radius;

    /// <summary>
    /// A bare segment has no radius, so only this capsule's own is taken off; the result is
    /// negative when the segment runs inside.
    /// </summary>
    public Fixed DistanceTo(Segment g) => _segment.DistanceTo(g) - _radius;

    public Fixed DistanceBetweenEdges(ICore other)
    {
        if (other is Sphere s)
        {
            return DistanceBetweenEdges(s);
        }
        if (other is Capsule o)
        {
            return DistanceBetweenEdges(o);
        }
        throw Unsupported();
    }

    /// <summary>
    /// Not clamped at zero: overlapping shapes give a negative value, the depth by which the radii
    /// exceed the distance.
    /// </summary>
    public Fixed DistanceBetweenEdges(Sphere s) => DistanceToCenter(s) - (s.Radius + _radius);

    public Fixed DistanceBetweenEdges(Capsule o) => DistanceToCenter(o) - (o._radius + _radius);
}
