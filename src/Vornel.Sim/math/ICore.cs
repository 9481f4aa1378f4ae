/*
 * Gives RigidBody one set of geometry queries to forward to whichever shape it currently uses.
 */
namespace Vornel.Sim;

/// <summary>A body's collision shape: a sphere or an upright capsule.</summary>
public interface ICore
{
    FixedV3 Position { get; }

    FixedV3 Dimensions { get; }

    /// <summary>
    /// RigidBody.Create keeps this reference, so Translate has to move the same box, not replace
    /// it.
    /// </summary>
    AABB Box { get; }

    bool IsIntersecting(ICore other);

    bool IsIntersecting(Segment segment);

    Fixed DistanceToCenter(ICore other);

    Fixed DistanceToCenterSqr(ICore other);

    Fixed DistanceToEdge(ICore other);

    Fixed DistanceTo(Segment segment);

    Fixed DistanceBetweenEdges(ICore other);

    bool Contains(FixedV3 point);

    void Translate(FixedV3 offset);
}
