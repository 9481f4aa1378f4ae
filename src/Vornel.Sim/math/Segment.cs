/*
 * Answers hit and distance questions between a segment and points, spheres or other segments, and
 * hands boxes, capsules and planes over to their own classes. The distance methods clamp the
 * closest points to the ends and work in squared lengths; the DistanceTo forms take the root. The
 * timed sphere test walks along the unit Direction instead, and Sphere.TestMovingSpheres uses it
 * for its sweep. Code that moves an end must either call ResetCaches or keep the vector between
 * the ends unchanged.
 */
using System;

namespace Vornel.Sim;

/// <summary>
/// A line segment (ray, sweep, line of sight, capsule axis). Length, squared length and direction are
/// cached lazily; zero marks a missing cache, so a zero-length segment recomputes on every read.
/// </summary>
public class Segment
{
    private FixedV3 _begin;
    private FixedV3 _end;
    private FixedV3 _direction;
    private Fixed _lengthSquared;
    private Fixed _length;

    public Segment(FixedV3 begin, FixedV3 end)
    {
        // Only the constructor refuses equal ends. The Begin and End setters accept them, so the
        // methods below can still meet a zero length.
        if (begin == end)
        {
            throw new ArgumentException("Invalid ray, origin can not be equal to end");
        }
        _begin = begin;
        _end = end;
    }

    public FixedV3 Begin
    {
        get => _begin;
        set
        {
            _begin = value;
            ResetCaches();
        }
    }

    public FixedV3 End
    {
        get => _end;
        set
        {
            _end = value;
            ResetCaches();
        }
    }

    /// <summary>
    /// Length and direction come from the difference of the ends, so moving one end alone makes all
    /// three caches stale.
    /// </summary>
    private void ResetCaches()
    {
        _direction = FixedV3.ZERO;
        _length = Fixed.ZERO;
        _lengthSquared = Fixed.ZERO;
    }

    public FixedV3 Vector => _end - _begin;

    public Fixed LengthSquared
    {
        get
        {
            if (_lengthSquared == 0)
            {
                _lengthSquared = Vector.LengthSquared();
            }
            return _lengthSquared;
        }
    }

    public Fixed Length
    {
        get
        {
            if (_length == 0)
            {
                _length = Vector.Length();
            }
            return _length;
        }
    }

    public FixedV3 Direction
    {
        get
        {
            if (_direction.isZero)
            {
                FixedV3 d = Vector;
                d.NormalizeWithLength(Length);
                _direction = d;
            }
            return _direction;
        }
    }

    /// <summary>Moves both ends; the caches stay valid.</summary>
    public void Translate(FixedV3 offset)
    {
        // The same offset cancels out in end minus begin, so no reset is needed.
        _begin = _begin + offset;
        _end = _end + offset;
    }

    // ---- intersection ----

    public bool IsIntersecting(AABB box) => box.IsIntersecting(this).intersects;

    /// <summary>
    /// Chooses by runtime type. Another shape, or null, throws here, whereas
    /// Sphere.IsIntersecting(ICore) returns false.
    /// </summary>
    public bool IsIntersecting(ICore core)
    {
        if (core is Sphere s)
        {
            return IsIntersecting(s);
        }
        if (core is Capsule k)
        {
            return k.IsIntersecting(this);
        }
        throw new NotSupportedException("Unsupported");
    }

    public bool IsIntersecting(Sphere s) => DistanceToSqr(s.Position, out _) <= Fixed.Pow(s.Radius, 2);

    public bool IsIntersecting(Capsule k) => k.IsIntersecting(this);

    public bool IsIntersecting(Plane plane, out FixedV3 contact) => plane.IsIntersecting(this, out contact);

    /// <summary>Time is the fraction of the segment, 0 to 1, at first contact; 0 when it begins inside.</summary>
    public bool IsIntersecting(Sphere s, out Fixed time, out FixedV3 contact)
    {
        // The out values have meaning only when the result is true: a miss past the far end leaves
        // time as a distance, not a fraction.
        time = Fixed.ZERO;
        contact = FixedV3.ZERO;
        FixedV3 m = _begin - s.Position;
        FixedV3 d = Direction;
        Fixed b = FixedV3.Dot(m, d);
        Fixed c = FixedV3.Dot(m, m) - s.Radius * s.Radius;
        // c > 0 means the segment begins outside the sphere, b > 0 that it heads away from the
        // centre; together they rule out a hit.
        if (c > 0 && b > 0)
        {
            return false;
        }
        // Negative when even the endless line misses. From (0,0,0) to (10,0,0) against radius 1 at
        // (5,0,0): b = -5, c = 24, disc = 1, so t = 4 and time = 0.4.
        Fixed disc = b * b - c;
        if (disc < 0)
        {
            return false;
        }
        Fixed t = -b - Fixed.Sqrt(disc);
        time = t;
        // The entry point lies behind the begin, which the test above leaves possible only for a
        // begin inside the sphere.
        if (t < 0)
        {
            time = Fixed.ZERO;
        }
        else if (t > Length)
        {
            return false;
        }
        contact = _begin + d * time;
        if (Length > 0)
        {
            time = time / Length;
        }
        return true;
    }

    // ---- distances ----

    public Fixed DistanceToSqr(FixedV3 point, out FixedV3 contact)
    {
        FixedV3 v = _end - _begin;
        FixedV3 w = point - _begin;
        Fixed t = FixedV3.Dot(w, v);
        // t is the projection scaled by the squared length. A zero-length segment gives t = 0 and
        // returns here, before the division by vv.
        contact = _begin;
        if (t <= 0)
        {
            return w.LengthSquared();
        }
        Fixed vv = FixedV3.Dot(v, v);
        if (vv <= t)
        {
            contact = _end;
            return (point - _end).LengthSquared();
        }
        // Strictly between the ends. For (0,0,0) to (10,0,0) and point (3,4,0): t = 30, vv = 100,
        // f = 0.3, squared distance 16.
        Fixed f = t / vv;
        contact = _begin + v * f;
        return (point - contact).LengthSquared();
    }

    public Fixed DistanceToSqr(FixedV3 point) => DistanceToSqr(point, out _);

    public Fixed DistanceTo(FixedV3 point, out FixedV3 contact)
    {
        Fixed d2 = DistanceToSqr(point, out contact);
        return d2 > 0 ? Fixed.Sqrt(d2) : Fixed.ZERO;
    }

    public Fixed DistanceTo(FixedV3 point) => DistanceTo(point, out _);

    /// <summary>Clamped closest points of two segments.</summary>
    public Fixed DistanceToSqr(Segment other)
    {
        Fixed eps = Fixed.EPSILON;
        FixedV3 u = _end - _begin;
        FixedV3 v = other._end - other._begin;
        FixedV3 w = _begin - other._begin;
        Fixed a = FixedV3.Dot(u, u);
        Fixed b = FixedV3.Dot(u, v);
        Fixed c = FixedV3.Dot(v, v);
        Fixed d = FixedV3.Dot(u, w);
        Fixed e = FixedV3.Dot(v, w);
        Fixed D = a * c - b * b;
        // The closest points are held as fractions, sN / sD along this segment and tN / tD along
        // the other, so that clamping comes before any division.
        Fixed sN;
        Fixed sD;
        Fixed tN;
        Fixed tD;

        // Nearly parallel segments leave D too small to divide by, so this one's begin is taken
        // and projected onto the other as e / c.
        if (D < eps)
        {
            sN = Fixed.ZERO;
            sD = Fixed.ONE;
            tN = e;
            tD = c;
        }
        else
        {
            sD = D;
            tD = D;
            sN = b * e - c * d;
            tN = a * e - b * d;
            // Once s is pinned to 0 or 1, t must be found again for that end: e / c or (e + b) /
            // c.
            if (sN < 0)
            {
                sN = Fixed.ZERO;
                tN = e;
                tD = c;
            }
            else if (sN > sD)
            {
                sN = sD;
                tN = e + b;
                tD = c;
            }
        }

        // Pinning t likewise means projecting that end back onto this segment and clamping. For
        // (0,0,0)-(10,0,0) and (4,3,0)-(4,8,0), tN = -1500 becomes 0, s = 40 / 100 and the result
        // is 9.
        if (tN < 0)
        {
            tN = Fixed.ZERO;
            Fixed m = -d;
            if (m < 0)
            {
                sN = Fixed.ZERO;
            }
            else if (m > a)
            {
                sN = sD;
            }
            else
            {
                sN = m;
                sD = a;
            }
        }
        else if (tN > tD)
        {
            tN = tD;
            Fixed m = -d + b;
            if (m < 0)
            {
                sN = Fixed.ZERO;
            }
            else if (m > a)
            {
                sN = sD;
            }
            else
            {
                sN = m;
                sD = a;
            }
        }

        // A numerator near zero skips the division, which matters when the other segment has zero
        // length and tD is 0.
        Fixed sc = Fixed.Abs(sN) < eps ? Fixed.ZERO : sN / sD;
        Fixed tc = Fixed.Abs(tN) < eps ? Fixed.ZERO : tN / tD;
        return ((w + u * sc) - v * tc).LengthSquared();
    }

    public Fixed DistanceTo(Segment other) => Fixed.Sqrt(DistanceToSqr(other));
}
