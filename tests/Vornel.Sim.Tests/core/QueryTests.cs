namespace Vornel.Sim.Tests;

public class QueryTests
{
    private static World.EntityFilter All => e => true;

    [Fact]
    public void SphereQuerySelectsBodiesOrRootsInListOrder()
    {
        WorldScene s = new WorldScene();
        Entity inside = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity edge = s.Spawn("rifle", Team.TeamId.TeamB, Fixed.Create(55, 10), 0);
        Entity outside = s.Spawn("rifle", Team.TeamId.TeamB, 20, 0);
        FixedV3 epicenter = FixedV3.Create(0, 1, 0);

        List<EntityDistance> bodies = s.world.GetEntitiesInSphere(epicenter, 5, All, false);
        Assert.Equal(new[] { inside.Id, edge.Id }, new[] { bodies[0].entityRef.Id, bodies[1].entityRef.Id });
        Assert.Equal(2, bodies.Count);
        // Inside the query sphere: distance 0 and the epicentre as contact.
        Assert.Equal(Fixed.ZERO, bodies[0].Distance);
        Assert.Equal(epicenter, bodies[0].contact);
        // Touching from outside: the contact is the point of its outline facing the epicentre.
        Assert.True(bodies[1].Distance > 0);
        Assert.Equal(Fixed.ZERO, bodies[1].contact.z);
        Assert.InRange(bodies[1].contact.x.value, Fixed.Create(45, 10).value - 100, Fixed.Create(45, 10).value + 100);

        List<EntityDistance> roots = s.world.GetEntitiesInSphere(FixedV3.ZERO, 5, All, true);
        EntityDistance only = Assert.Single(roots);
        Assert.Equal(inside.Id, only.entityRef.Id);
        Assert.Same(bodies, roots);
        Assert.NotEqual(outside.Id, only.entityRef.Id);
    }

    [Fact]
    public void SegmentQueryKeepsListOrderUnlessSorted()
    {
        WorldScene s = new WorldScene();
        Entity far = s.Spawn("rifle", Team.TeamId.TeamB, -30, 0);
        Entity near = s.Spawn("rifle", Team.TeamId.TeamB, -10, 0);
        s.Spawn("rifle", Team.TeamId.TeamB, -20, 10);
        Segment ray = new Segment(FixedV3.Create(0, 1, 0), FixedV3.Create(-40, 1, 0));

        List<EntityDistance> unsorted = s.world.EntitiesTouchingSegment(ray, false, All, Fixed.ZERO);
        Assert.Equal(new[] { far.Id, near.Id }, new[] { unsorted[0].entityRef.Id, unsorted[1].entityRef.Id });
        Assert.Equal(2, unsorted.Count);
        List<EntityDistance> sorted = s.world.EntitiesTouchingSegment(ray, true, All, Fixed.ZERO);
        Assert.Equal(new[] { near.Id, far.Id }, new[] { sorted[0].entityRef.Id, sorted[1].entityRef.Id });
        // Squared distance from the segment's begin to the root; contact is the closest point to the root.
        Assert.Equal(Fixed.Create(101), sorted[0].DistanceSqr);
        Assert.Equal(FixedV3.Create(-10, 1, 0), sorted[0].contact);

        // A swept radius widens every body: the unit 10 to the side is hit once the sweep covers the gap.
        Assert.Equal(3, s.world.EntitiesTouchingSegment(ray, false, All, 9).Count);
    }

    [Fact]
    public void DegenerateSegmentFindsNothing()
    {
        WorldScene s = new WorldScene();
        s.Spawn("rifle", Team.TeamId.TeamB, 0, 0);
        Segment ray = new Segment(FixedV3.ZERO, FixedV3.AXIS_X);
        ray.End = ray.Begin;
        Assert.Empty(s.world.EntitiesTouchingSegment(ray, true, All, Fixed.ZERO));
    }

    [Fact]
    public void CapsuleBodiesAreSweptInHeightToo()
    {
        WorldScene s = new WorldScene();
        Entity hq = s.Spawn("hq", Team.TeamId.TeamB, 0, 0);
        Assert.IsType<Capsule>(hq.CollisionOrBody.Core);
        // Capsule of radius 10 and height 60 centred at y = 5; a ray passing 12 beside it.
        Segment ray = new Segment(FixedV3.Create(-50, 5, 12), FixedV3.Create(50, 5, 12));
        Assert.Empty(s.world.EntitiesTouchingSegment(ray, false, All, Fixed.ZERO));
        Assert.Single(s.world.EntitiesTouchingSegment(ray, false, All, 3));
    }

    [Fact]
    public void ResultListsAreRefilledAndTheirRecordsNeverShared()
    {
        WorldScene s = new WorldScene();
        Entity a = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        s.Spawn("rifle", Team.TeamId.TeamB, 1, 0);
        List<EntityDistance> sphere = s.world.GetEntitiesInSphere(FixedV3.ZERO, 10, All, false);
        EntityDistance first = sphere[0];
        Segment ray = new Segment(FixedV3.Create(-5, 1, 0), FixedV3.Create(5, 1, 0));
        List<EntityDistance> segment = s.world.EntitiesTouchingSegment(ray, false, All, Fixed.ZERO);
        Assert.NotSame(sphere, segment);
        foreach (EntityDistance r in segment)
        {
            Assert.DoesNotContain(r, sphere);
        }
        // The sphere list still answers for its own records after the segment query.
        Assert.Equal(a.Id, first.entityRef.Id);
        Assert.False(first.IsFree);
        // A second sphere query returns the first records to the pool (first in, first out) before refilling.
        s.world.GetEntitiesInSphere(FixedV3.ZERO, 10, All, false);
        Assert.True(first.IsFree);
        Assert.Equal(0, first.entityRef.Id);
        Assert.DoesNotContain(first, sphere);
    }
}
