using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;

namespace Vornel.Sim;

/// <summary>
/// A query result: an entity with its distance (or squared distance), a contact point and the cosine
/// of its angle to the beholder's aim. Whichever of the two distances was not given is computed on
/// first read, so queries that compare squared ranges never take a square root.
/// </summary>
public sealed class EntityDistance : Pooled, IEquatable<EntityDistance>, IComparable<EntityDistance>
{
    public EntityReference entityRef;
    private Fixed _distance;
    private Fixed _distanceSqr;
    private bool _noDist;
    private bool _noDistSqr;
    // The root of a squared distance, once taken: the target sort reads it at every comparison.
    private bool _rootTaken;
    public FixedV3 contact;
    public Fixed angleCos;

    public static EntityDistance Create(Entity? e, Fixed d, bool isSquare) =>
        Create(SimulationScratch.Current, e, d, isSquare);

    /// <summary>The same, from the pools of a scratch already at hand (the query loops).</summary>
    internal static EntityDistance Create(SimulationScratch scratch, Entity? e, Fixed d, bool isSquare)
    {
        EntityDistance r = scratch.distances.Alloc(false);
        r.entityRef = new EntityReference(e);
        r.contact = FixedV3.ZERO;
        r.angleCos = Fixed.ZERO;
        r._noDist = false;
        r._noDistSqr = false;
        r._rootTaken = false;
        if (d > 0)
        {
            if (isSquare)
            {
                r._distanceSqr = d;
                r._noDist = true;
                r._distance = Fixed.ZERO;
            }
            else
            {
                r._distance = d;
                r._distanceSqr = Fixed.Pow(d, 2);
                r._noDistSqr = true;
            }
        }
        else
        {
            r._distance = Fixed.ZERO;
            r._distanceSqr = Fixed.ZERO;
        }
        return r;
    }

    public Fixed Distance
    {
        get
        {
            if (_noDist && !_rootTaken)
            {
                _distance = Fixed.Sqrt(_distanceSqr);
                _rootTaken = true;
            }
            return _distance;
        }
    }

    public Fixed DistanceSqr
    {
        get
        {
            if (_noDistSqr)
            {
                _distanceSqr = Fixed.Pow(_distance, 2);
            }
            return _distanceSqr;
        }
    }

    /// <summary>Returns records start .. end − 1 to the pool, in list order, and drops them from the list.</summary>
    public static void FreeList(List<EntityDistance>? list, int start, int end)
    {
        if (list == null)
        {
            return;
        }
        if (end < 0)
        {
            end = list.Count;
        }
        for (int i = start; i < end; i++)
        {
            list[i].Release();
        }
        if (end > start)
        {
            list.RemoveRange(start, end - start);
        }
    }

    public static bool IsWithin(Fixed distance, Fixed minRange, Fixed maxRange)
    {
        return (minRange <= 0 || distance >= minRange) && distance <= maxRange;
    }

    public static bool IsWithinSqr(Fixed distanceSqr, Fixed minRange, Fixed maxRange)
    {
        if (minRange > 0 && distanceSqr < Fixed.Pow(minRange, 2))
        {
            return false;
        }
        return distanceSqr <= Fixed.Pow(maxRange, 2);
    }

    public bool IsWithin(Fixed minRange, Fixed maxRange)
    {
        return _noDist ? IsWithinSqr(DistanceSqr, minRange, maxRange) : IsWithin(Distance, minRange, maxRange);
    }

    public bool Equals(EntityDistance? other)
    {
        if (other is null)
        {
            return false;
        }
        return entityRef.Id == other.entityRef.Id && Distance == other.Distance && contact == other.contact
            && angleCos == other.angleCos;
    }

    public override bool Equals(object? obj) => obj is EntityDistance other && Equals(other);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public int CompareTo(EntityDistance? other)
    {
        if (other is null)
        {
            return 1;
        }
        return unchecked((int)(DistanceSqr.value - other.DistanceSqr.value));
    }

    public override void PreRelease()
    {
        entityRef.Clear();
    }

    public override string ToString()
    {
        return Utils.Format("EntityDistance: ({0}) at {1} units", entityRef.ToString(), Distance);
    }
}
