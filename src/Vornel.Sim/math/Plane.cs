namespace Vornel.Sim;

/// <summary>An infinite plane through a point, spanned by two vectors (the ground).</summary>
public class Plane
{
    private readonly FixedV3 _normal;
    private readonly Fixed _dot;

    public Plane(FixedV3 u, FixedV3 v, FixedV3 p)
    {
        _normal = FixedV3.Cross(u, v);
        _dot = FixedV3.Dot(_normal, p);
    }

    /// <summary>
    /// Crossing point of the segment, ends included. A segment parallel to the plane has no single
    /// crossing: it touches at its begin when it lies in the plane and misses otherwise.
    /// </summary>
    public bool IsIntersecting(Segment r, out FixedV3 contact)
    {
        FixedV3 begin = r.Begin;
        FixedV3 vector = r.Vector;
        Fixed numerator = _dot - FixedV3.Dot(_normal, begin);
        Fixed denominator = FixedV3.Dot(_normal, vector);
        if (denominator == 0)
        {
            if (numerator == 0)
            {
                contact = begin;
                return true;
            }
            contact = FixedV3.ZERO;
            return false;
        }
        Fixed t = numerator / denominator;
        if (Fixed.ZERO <= t && t <= Fixed.ONE)
        {
            contact = begin + vector * t;
            return true;
        }
        contact = FixedV3.ZERO;
        return false;
    }
}
