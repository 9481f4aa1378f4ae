/*
 * Keeps a box as two corners and answers overlap questions about it. The centre is not stored but
 * taken as the midpoint of the corners, so a move shifts both corners and a resize rebuilds both
 * around the midpoint. The box and sphere tests work on the gaps along each axis, while the
 * segment test finds the face plane reached last and checks the point hit there. Moves and resizes
 * change the object in place, so whoever shares a box sees them.
 */
namespace Vornel.Sim;

/// <summary>Axis-aligned box: the cheap first test before the exact shape test.</summary>
public class AABB
{
    public struct SegmentIntersection
    {
        /// <summary>
        /// When this is false, contact is only the default value and means nothing.
        /// </summary>
        public bool intersects;
        public FixedV3 contact;
    }

    public enum Quadrants
    {
        Right = 0,
        Left = 1,
        Middle = 2,
    }

    /// <summary>
    /// No constructor orders the corners: a negative size can put min above max, and Contains then
    /// rejects every point.
    /// </summary>
    public FixedV3 min;
    public FixedV3 max;

    public AABB(FixedV3 position, FixedV3 dimensions)
    {
        FixedV3 half = Halved(dimensions);
        min = position - half;
        max = position + half;
    }

    public AABB(FixedV3 origin, Fixed radius)
    {
        FixedV3 r = FixedV3.Create(radius, radius, radius);
        min = origin - r;
        max = origin + r;
    }

    public AABB(AABB source)
    {
        min = source.min;
        max = source.max;
    }

    /// <summary>
    /// Dividing by an int truncates the raw value: a raw size of 5 gives a half of 2, so the box is
    /// 4 raw units wide.
    /// </summary>
    private static FixedV3 Halved(FixedV3 v) => FixedV3.Create(v.x / 2, v.y / 2, v.z / 2);

    public FixedV3 Position
    {
        get => FixedV3.Create((min.x + max.x) / 2, (min.y + max.y) / 2, (min.z + max.z) / 2);
        set
        {
            FixedV3 p = Position;
            if (value != p)
            {
                Translate(value - p);
            }
        }
    }

    public void Translate(FixedV3 offset)
    {
        min = min + offset;
        max = max + offset;
    }

    public void UpdateDimensions(FixedV3 dimensions)
    {
        // The midpoint comes from min and max, so it must be read before either is overwritten.
        FixedV3 p = Position;
        FixedV3 half = Halved(dimensions);
        min = p - half;
        max = p + half;
    }

    public void UpdateRadius(Fixed newRadius)
    {
        FixedV3 p = Position;
        FixedV3 r = FixedV3.Create(newRadius, newRadius, newRadius);
        min = p - r;
        max = p + r;
    }

    public bool Contains(FixedV3 point)
    {
        return min.x <= point.x && point.x <= max.x
            && min.y <= point.y && point.y <= max.y
            && min.z <= point.z && point.z <= max.z;
    }

    public static AABB Merge(AABB a, AABB b)
    {
        // Working on a copy leaves both arguments unchanged.
        AABB merged = new AABB(a);
        merged.min = FixedV3.Min(a.min, b.min);
        merged.max = FixedV3.Max(a.max, b.max);
        return merged;
    }

    /// <summary>Boxes that only touch intersect.</summary>
    public bool IsIntersecting(AABB other)
    {
        // A gap on a single axis is enough to separate the boxes.
        if (max.x < other.min.x || min.x > other.max.x)
        {
            return false;
        }
        if (max.y < other.min.y || min.y > other.max.y)
        {
            return false;
        }
        if (max.z < other.min.z || min.z > other.max.z)
        {
            return false;
        }
        return true;
    }

    /// <summary>
    /// Sums the square roots of the per-axis gaps and compares with the square root of the radius.
    /// This is not a Euclidean distance, but peers compute exactly this.
    /// </summary>
    public bool IsIntersecting(Sphere s)
    {
        if (!IsIntersecting(s.Box))
        {
            return false;
        }
        FixedV3 c = s.Position;
        Fixed d = Fixed.ZERO;
        // An axis adds to the sum only where the centre lies outside the box. With radius 1 and
        // gaps of 0.36 on two axes, the sum is 0.6 + 0.6 = 1.2, above 1, so the test says no
        // although the straight distance is about 0.51.
        for (int k = 0; k < FixedV3.COMPONENTS.Length; k++)
        {
            FixedV3.VectorComponent axis = FixedV3.COMPONENTS[k];
            Fixed ci = c.GetComponent(axis);
            Fixed lo = min.GetComponent(axis);
            Fixed hi = max.GetComponent(axis);
            if (ci < lo)
            {
                d += Fixed.Sqrt(Fixed.Abs(ci - lo));
            }
            else if (ci > hi)
            {
                d += Fixed.Sqrt(Fixed.Abs(ci - hi));
            }
        }
        return d <= Fixed.Sqrt(s.Radius);
    }

    /// <summary>Quadrant method of the fast ray–box test, bounded to the segment.</summary>
    public SegmentIntersection IsIntersecting(Segment segment)
    {
        FixedV3 b = segment.Begin;
        Quadrants qx = Classify(b.x, min.x, max.x, out Fixed cx);
        Quadrants qy = Classify(b.y, min.y, max.y, out Fixed cy);
        Quadrants qz = Classify(b.z, min.z, max.z, out Fixed cz);
        if (qx == Quadrants.Middle && qy == Quadrants.Middle && qz == Quadrants.Middle)
        {
            return new SegmentIntersection { intersects = true, contact = b };
        }
        FixedV3 d = segment.Direction;
        Fixed tx = Distance(qx, cx, b.x, d.x);
        Fixed ty = Distance(qy, cy, b.y, d.y);
        Fixed tz = Distance(qz, cz, b.z, d.z);

        // Each t says how far along d a candidate plane lies. The largest one wins, since the
        // segment is inside the box only after crossing the last of these planes; on a tie the
        // earlier axis stays.
        int w = 0;
        Fixed tw = tx;
        if (tw < ty)
        {
            w = 1;
            tw = ty;
        }
        if (tw < tz)
        {
            w = 2;
            tw = tz;
        }
        // No candidate plane lies ahead of the start.
        if (tw < 0)
        {
            return default;
        }

        FixedV3 p;
        if (w == 0)
        {
            // The winning axis takes the plane's coordinate itself, free of rounding. The others
            // are computed and must land within the bounds, which also rejects a start that is
            // outside on an axis without travel.
            p.x = cx;
        }
        else
        {
            p.x = b.x + tw * d.x;
            if (p.x < min.x || p.x > max.x)
            {
                return default;
            }
        }
        if (w == 1)
        {
            p.y = cy;
        }
        else
        {
            p.y = b.y + tw * d.y;
            if (p.y < min.y || p.y > max.y)
            {
                return default;
            }
        }
        if (w == 2)
        {
            p.z = cz;
        }
        else
        {
            p.z = b.z + tw * d.z;
            if (p.z < min.z || p.z > max.z)
            {
                return default;
            }
        }

        // The hit must not lie beyond the segment's end. From (−2, 1, 1) along (1, 0, 0) to a box
        // from 0 to 2, tx is 2 and the hit is (0, 1, 1), at squared length 4: a segment of length
        // 1 misses.
        if ((p - b).LengthSquared() <= segment.LengthSquared)
        {
            return new SegmentIntersection { intersects = true, contact = p };
        }
        return default;
    }

    private static Quadrants Classify(Fixed b, Fixed lo, Fixed hi, out Fixed candidate)
    {
        if (b < lo)
        {
            candidate = lo;
            return Quadrants.Left;
        }
        if (b > hi)
        {
            candidate = hi;
            return Quadrants.Right;
        }
        candidate = Fixed.ZERO;
        return Quadrants.Middle;
    }

    private static Fixed Distance(Quadrants q, Fixed candidate, Fixed b, Fixed d)
    {
        // Minus one marks an axis with no plane to reach; the test on d also prevents a division
        // by zero.
        if (q != Quadrants.Middle && d != 0)
        {
            return (candidate - b) / d;
        }
        return Fixed.MINUS_ONE;
    }
}
