/*
 * Pins the collision shapes AABB, Sphere, Capsule, Segment and Plane at the boundaries where
 * results flip, often one raw unit apart. Numbers are fixed point with 65536 raw units to one, and
 * the helpers in V build whole, raw and tenth values. Tests call the same pair from both sides
 * where both exist, because either shape may be asked first. Writers such as Position, Radius,
 * Height and End must bring derived data (box, axis, length, direction) along, and several tests
 * check this. Some expected results follow the code's own rules rather than exact geometry, and
 * the comments there give the numbers.
 */
namespace Vornel.Sim.Tests;

public class AABBTests
{
    private static AABB Cube() => new AABB(V.I(1, 1, 1), V.I(2, 2, 2)); // 0..2 on every axis

    [Theory]
    [InlineData(3, 1, 1, true)] // shares a face
    [InlineData(3, 3, 1, true)] // shares an edge
    [InlineData(3, 3, 3, true)] // shares a corner
    [InlineData(1, 1, 1, true)] // same box
    [InlineData(4, 1, 1, false)]
    [InlineData(1, -2, 1, false)]
    [InlineData(1, 1, 5, false)]
    public void TouchingBoxesIntersect(int x, int y, int z, bool expected)
    {
        AABB other = new AABB(V.I(x, y, z), V.I(2, 2, 2));
        Assert.Equal(expected, Cube().IsIntersecting(other));
        // The test must be symmetric, so the same expectation is asked of the other box.
        Assert.Equal(expected, other.IsIntersecting(Cube()));
    }

    [Fact]
    public void BoxesApartByOneRawUnitDoNotIntersect()
    {
        AABB a = Cube();
        // The copy must be independent: moving it leaves a in place, or the two would still
        // overlap.
        AABB b = new AABB(a);
        // One raw unit more than the width of 2, so the facing sides are at raw 131072 and 131073.
        b.Translate(FixedV3.Create(Fixed.CreateRaw(2 * 65536 + 1), Fixed.ZERO, Fixed.ZERO));
        Assert.False(a.IsIntersecting(b));
    }

    /// <summary>
    /// Both the low and the high bound belong to the box; one raw unit past the high side is
    /// outside.
    /// </summary>
    [Fact]
    public void ContainsIncludesBothBounds()
    {
        AABB box = Cube();
        Assert.True(box.Contains(V.I(0, 1, 1)));
        Assert.True(box.Contains(V.I(2, 2, 2)));
        Assert.False(box.Contains(V.Raw(2 * 65536 + 1, 65536, 65536)));
    }

    [Fact]
    public void ConstructionHalvesTowardZeroAndResizingKeepsTheCentre()
    {
        // Half of raw 3 is truncated to 1, so the box spans -1 to 1 and is one raw unit narrower
        // than asked for.
        AABB odd = new AABB(FixedV3.ZERO, V.Raw(3, 3, 3));
        Assert.Equal(V.Raw(-1, -1, -1), odd.min);
        Assert.Equal(V.Raw(1, 1, 1), odd.max);

        // A single number as second argument is a radius, the half width, whereas a vector gives
        // full dimensions.
        AABB box = new AABB(V.I(1, 2, 3), Fixed.ONE);
        Assert.Equal(V.I(0, 1, 2), box.min);
        Assert.Equal(V.I(2, 3, 4), box.max);
        box.UpdateDimensions(V.I(4, 6, 8));
        Assert.Equal(V.I(-1, -1, -1), box.min);
        Assert.Equal(V.I(3, 5, 7), box.max);
        // The centre is still 1, 2, 3, so a radius of 5 begins the box at -4, -3, -2. The sides
        // become equal again.
        box.UpdateRadius(Fixed.FIVE);
        Assert.Equal(V.I(-4, -3, -2), box.min);
        box.Position = V.I(0, 0, 0);
        Assert.Equal(V.I(-5, -5, -5), box.min);
        Assert.Equal(V.I(5, 5, 5), box.max);

        // The second box spans -2 to 0, 4 to 6 and 0 to 2. The merge takes the lower minimum and
        // the higher maximum per axis, so it also covers the empty space between the two.
        AABB merged = AABB.Merge(Cube(), new AABB(V.I(-1, 5, 1), V.I(2, 2, 2)));
        Assert.Equal(V.I(-2, 0, 0), merged.min);
        Assert.Equal(V.I(2, 6, 2), merged.max);
    }

    [Fact]
    public void BoxSphereSumsTheRootsOfTheGapsAndComparesWithTheRootOfTheRadius()
    {
        // Gaps of 0.5 on x and y: the true distance 0.707 is inside radius 1, but the rule adds
        // sqrt(0.5) twice (raw 92680) and compares with sqrt(1): the sphere does not touch.
        Sphere s = new Sphere(FixedV3.Create(V.T(25), V.T(25), Fixed.ONE), Fixed.ONE);
        Assert.False(Cube().IsIntersecting(s));
        Assert.False(s.IsIntersecting(Cube()));

        // One gap alone compares its root with the root of the radius: a gap equal to the radius touches.
        Assert.True(Cube().IsIntersecting(new Sphere(V.I(3, 1, 1), Fixed.ONE)));
        Assert.True(Cube().IsIntersecting(new Sphere(V.I(1, 1, 1), Fixed.ONE)));
        // Boxes apart: no further test.
        Assert.False(Cube().IsIntersecting(new Sphere(V.I(5, 1, 1), Fixed.ONE)));
    }

    /// <summary>
    /// The contact is the begin itself, not the place where the segment leaves the box.
    /// </summary>
    [Fact]
    public void SegmentBeginningInsideMeetsTheBoxAtItsBegin()
    {
        Segment g = new Segment(V.I(1, 1, 1), V.I(9, 9, 9));
        AABB.SegmentIntersection hit = Cube().IsIntersecting(g);
        Assert.True(hit.intersects);
        Assert.Equal(V.I(1, 1, 1), hit.contact);
    }

    /// <summary>
    /// The segment is exactly as long as its distance to the face, 2, which still counts as a hit.
    /// </summary>
    [Fact]
    public void SegmentEndingExactlyOnTheFaceIntersects()
    {
        AABB.SegmentIntersection hit = Cube().IsIntersecting(new Segment(V.I(-2, 1, 1), V.I(0, 1, 1)));
        Assert.True(hit.intersects);
        Assert.Equal(V.I(0, 1, 1), hit.contact);
        Assert.True(new Segment(V.I(-2, 1, 1), V.I(0, 1, 1)).IsIntersecting(Cube()));
    }

    /// <summary>
    /// Callers must look at intersects first: a zero contact is also a legal point, so it does not
    /// mean a miss by itself.
    /// </summary>
    [Theory]
    [InlineData(-2, 1, 1, -5, 1, 1)] // points away
    [InlineData(-2, 1, 1, -1, 1, 1)] // too short
    [InlineData(-2, 5, 1, 2, 5, 1)] // passes above
    public void MissingSegmentsGiveAZeroContact(int bx, int by, int bz, int ex, int ey, int ez)
    {
        AABB.SegmentIntersection hit = Cube().IsIntersecting(new Segment(V.I(bx, by, bz), V.I(ex, ey, ez)));
        Assert.False(hit.intersects);
        Assert.Equal(FixedV3.ZERO, hit.contact);
    }

    [Fact]
    public void DiagonalSegmentEntersThroughTheFarthestCandidatePlane()
    {
        // From (-1, -3, 1) along (1, 1, 0)/sqrt2: the y plane is farther, so it is the entry.
        Segment g = new Segment(V.I(-1, -3, 1), V.I(5, 3, 1));
        AABB.SegmentIntersection hit = Cube().IsIntersecting(g);
        Assert.True(hit.intersects);
        Assert.Equal(Fixed.ZERO, hit.contact.y);
        Assert.Equal(Fixed.ONE, hit.contact.z);
        // The y plane is reached after 3 units on each axis, so x is -1 + 3 = 2. That value comes
        // from a rounded direction, hence a tolerance of 64 raw units, about 0.001, while y must
        // be exact.
        Assert.True(hit.contact.x.EpsilonEquals(Fixed.TWO, Fixed.CreateRaw(64)));
    }
}

public class SphereTests
{
    /// <summary>
    /// A shape of a kind that neither Sphere nor Capsule knows. It answers true and zero, so a
    /// shape that handed the question over to it would fail the test that expects false or an
    /// exception.
    /// </summary>
    private sealed class OtherCore : ICore
    {
        public FixedV3 Position => FixedV3.ZERO;
        public FixedV3 Dimensions => FixedV3.ZERO;
        public AABB Box => new AABB(FixedV3.ZERO, Fixed.ONE);
        public bool IsIntersecting(ICore other) => true;
        public bool IsIntersecting(Segment segment) => true;
        public Fixed DistanceToCenter(ICore other) => Fixed.ZERO;
        public Fixed DistanceToCenterSqr(ICore other) => Fixed.ZERO;
        public Fixed DistanceToEdge(ICore other) => Fixed.ZERO;
        public Fixed DistanceTo(Segment segment) => Fixed.ZERO;
        public Fixed DistanceBetweenEdges(ICore other) => Fixed.ZERO;
        public bool Contains(FixedV3 point) => true;
        public void Translate(FixedV3 offset) { }
    }

    [Fact]
    public void SpheresExactlyTheirRadiiApartIntersect()
    {
        Sphere a = new Sphere(FixedV3.ZERO, Fixed.ONE);
        Assert.True(a.IsIntersecting(new Sphere(V.I(3, 0, 0), Fixed.TWO)));
        // Radii 1 and 2 touch at distance 3; one raw unit more separates them.
        Assert.False(a.IsIntersecting(new Sphere(V.Raw(3 * 65536 + 1, 0, 0), Fixed.TWO)));
        Assert.True(a.IsIntersecting((ICore)new Sphere(V.I(0, 3, 0), Fixed.TWO)));
    }

    /// <summary>
    /// Unlike the box, a sphere does not contain its surface: distance must be below the radius, so
    /// raw 65535 is inside and 65536 is not.
    /// </summary>
    [Fact]
    public void ContainsIsStrict()
    {
        Sphere s = new Sphere(FixedV3.ZERO, Fixed.ONE);
        Assert.False(s.Contains(V.I(1, 0, 0)));
        Assert.True(s.Contains(V.Raw(65535, 0, 0)));
    }

    [Fact]
    public void DistancesBetweenSpheres()
    {
        Sphere a = new Sphere(FixedV3.ZERO, Fixed.ONE);
        Sphere b = new Sphere(V.I(0, 0, 5), Fixed.TWO);
        Assert.Equal(Fixed.FIVE, a.DistanceToCenter(b));
        Assert.Equal(Fixed.Create(25), a.DistanceToCenterSqr((ICore)b));
        // The edge distance takes off only the other's radius, 5 - 2, and the distance between
        // edges takes off both, 5 - 1 - 2.
        Assert.Equal(Fixed.THREE, a.DistanceToEdge((ICore)b));
        Assert.Equal(Fixed.TWO, a.DistanceBetweenEdges((ICore)b));
        Assert.Equal(Fixed.FOUR, a.DistanceToCenter(V.I(0, 4, 0)));
        Segment g = new Segment(V.I(-5, 3, 0), V.I(5, 3, 0));
        // The line runs 3 above the centre, and the sphere's own radius of 1 is subtracted.
        Assert.Equal(Fixed.TWO, a.DistanceTo(g));
    }

    [Fact]
    public void WritersMoveAndResizeTheBoxWithTheSphere()
    {
        Sphere s = new Sphere(V.I(1, 1, 1), Fixed.ONE);
        s.Position = V.I(4, 1, 1);
        Assert.Equal(V.I(3, 0, 0), s.Box.min);
        // Resizing keeps the centre at 4, 1, 1 and doubles the radius, so the box grows by one on
        // each side and Dimensions becomes the diameter.
        s.Radius = Fixed.TWO;
        Assert.Equal(V.I(4, 4, 4), s.Dimensions);
        Assert.Equal(V.I(2, -1, -1), s.Box.min);
        Assert.Equal(V.I(6, 3, 3), s.Box.max);

        // Copying takes centre and radius only.
        Sphere copy = new Sphere(FixedV3.ZERO, Fixed.ONE);
        copy.CopyInPlace(s);
        Assert.Equal(V.I(4, 1, 1), copy.Position);
        Assert.Equal(Fixed.TWO, copy.Radius);
        // Box and Dimensions still describe the sphere as it was before the copy, radius 1 at the
        // origin. Code that uses them after CopyInPlace must take this into account.
        Assert.Equal(V.I(-1, -1, -1), copy.Box.min);
        Assert.Equal(V.I(2, 2, 2), copy.Dimensions);
    }

    /// <summary>
    /// Intersection with an unknown kind, or of a sphere with null, is false; a distance has no
    /// such neutral answer and throws, for null as well.
    /// </summary>
    [Fact]
    public void OtherShapesAreUnsupportedForDistancesButNeverIntersect()
    {
        Sphere s = new Sphere(FixedV3.ZERO, Fixed.ONE);
        Capsule k = new Capsule(FixedV3.ZERO, Fixed.ONE, Fixed.FOUR);
        ICore other = new OtherCore();
        Assert.False(s.IsIntersecting(other));
        Assert.False(k.IsIntersecting(other));
        Assert.False(s.IsIntersecting((ICore?)null!));
        foreach (ICore core in new ICore[] { s, k })
        {
            Assert.Equal("Unsupported", Assert.Throws<NotSupportedException>(() => core.DistanceToCenter(other)).Message);
            Assert.Throws<NotSupportedException>(() => core.DistanceToCenterSqr(other));
            Assert.Throws<NotSupportedException>(() => core.DistanceToEdge(other));
            Assert.Throws<NotSupportedException>(() => core.DistanceBetweenEdges(other));
            Assert.Throws<NotSupportedException>(() => core.DistanceToCenter(null!));
        }
        Segment g = new Segment(FixedV3.ZERO, FixedV3.AXIS_X);
        // A segment differs from the two solid shapes: it throws for an unknown core instead of
        // answering false.
        Assert.Equal("Unsupported", Assert.Throws<NotSupportedException>(() => g.IsIntersecting(other)).Message);
    }

    [Fact]
    public void MovingSpheresSweepTheFirstByTheSecondVelocityMinusTheFirst()
    {
        Sphere s1 = new Sphere(FixedV3.ZERO, Fixed.ONE);
        Sphere s2 = new Sphere(V.I(10, 0, 0), Fixed.ONE);
        // s1 flying at s2 is swept the other way and misses ...
        Assert.False(Sphere.TestMovingSpheres(s1, s2, V.I(10, 0, 0), FixedV3.ZERO, out _));
        // ... while s2 flying away from s1 is the sweep that hits, at 8 of the 10 units.
        Assert.True(Sphere.TestMovingSpheres(s1, s2, FixedV3.ZERO, V.I(10, 0, 0), out Fixed t));
        // The gap to close is 10 minus both radii, 8, and the relative move is 10. The fraction
        // 0.8 is 52428.8 raw, truncated to 52428.
        Assert.Equal(Fixed.CreateRaw(52428), t);
        // The inputs are untouched.
        Assert.Equal(Fixed.ONE, s2.Radius);
        Assert.Equal(V.I(10, 0, 0), s2.Position);
    }

    /// <summary>
    /// Equal velocities cancel, which leaves no sweep: centres 5 apart miss with radii adding up to
    /// 2, and centres 1 apart overlap at time zero.
    /// </summary>
    [Fact]
    public void MovingSpheresWithEqualVelocitiesTestTheirOverlapOnly()
    {
        Sphere s1 = new Sphere(FixedV3.ZERO, Fixed.ONE);
        Assert.False(Sphere.TestMovingSpheres(s1, new Sphere(V.I(5, 0, 0), Fixed.ONE), V.I(1, 0, 0), V.I(1, 0, 0), out _));
        Assert.True(Sphere.TestMovingSpheres(s1, new Sphere(V.I(1, 0, 0), Fixed.ONE), V.I(1, 0, 0), V.I(1, 0, 0),
            out Fixed t));
        Assert.Equal(Fixed.ZERO, t);
    }
}

public class CapsuleTests
{
    private static Capsule Upright() => new Capsule(FixedV3.ZERO, Fixed.ONE, Fixed.FOUR); // axis y = 1 .. -1

    /// <summary>
    /// The axis ends one radius short of the caps: half the height of 4 minus the radius of 1 puts
    /// its ends at y = 1 and -1. The box covers the full height, -2 to 2.
    /// </summary>
    [Fact]
    public void CoreAxisRunsFromTopToBottom()
    {
        Capsule k = Upright();
        Assert.Equal(V.I(0, 1, 0), k.Sgmnt.Begin);
        Assert.Equal(V.I(0, -1, 0), k.Sgmnt.End);
        Assert.Equal(V.I(2, 4, 2), k.Dimensions);
        Assert.Equal(V.I(-1, -2, -1), k.Box.min);
    }

    /// <summary>
    /// Contains accepts only points nearer to the centre than the radius. The point 1.5 up the axis
    /// is refused although the capsule reaches 2, so Contains cannot stand in for an intersection
    /// test.
    /// </summary>
    [Fact]
    public void ContainsMeasuresToTheCentreNotToTheAxis()
    {
        Capsule k = Upright();
        FixedV3 inside = FixedV3.Create(Fixed.ZERO, V.T(15), Fixed.ZERO);
        Assert.False(k.Contains(inside));
        // The point does lie within the capsule: a tiny sphere there touches it.
        Assert.True(k.IsIntersecting(new Sphere(inside, Fixed.CreateRaw(1))));
        Assert.True(k.Contains(FixedV3.Create(V.T(5), Fixed.ZERO, Fixed.ZERO)));
    }

    /// <summary>
    /// Twice the radius must be strictly below the height. At raw height 131073 that check passes,
    /// but half the height truncates to 65536, and minus the radius the axis has no length, so the
    /// segment's constructor throws instead.
    /// </summary>
    [Theory]
    [InlineData(65536, 131072, "Invalid capsule, 2*radius must be smaller than total capsule height")]
    [InlineData(65536, 65536, "Invalid capsule, 2*radius must be smaller than total capsule height")]
    [InlineData(65536, 131073, "Invalid ray, origin can not be equal to end")]
    public void InvalidCapsulesThrow(long radius, long height, string message)
    {
        ArgumentException e = Assert.Throws<ArgumentException>(() =>
            new Capsule(FixedV3.ZERO, Fixed.CreateRaw(radius), Fixed.CreateRaw(height)));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void IntersectionsAreInclusive()
    {
        Capsule k = Upright();
        // The top of the axis is at 1, so the centre at 2.5 is 1.5 away, exactly the radii 1 and
        // 0.5. At 2.6 they no longer meet.
        Assert.True(k.IsIntersecting(new Sphere(FixedV3.Create(Fixed.ZERO, V.T(25), Fixed.ZERO), Fixed.ONE_HALF)));
        Assert.False(k.IsIntersecting(new Sphere(FixedV3.Create(Fixed.ZERO, V.T(26), Fixed.ZERO), Fixed.ONE_HALF)));
        Assert.True(new Sphere(V.I(3, 0, 0), Fixed.TWO).IsIntersecting((ICore)k));

        // Its axis runs from y = 2 to 0 beside the upright one, 2 apart, which equals the two
        // radii together.
        Capsule side = new Capsule(V.I(2, 1, 0), Fixed.ONE, Fixed.FOUR);
        Assert.True(k.IsIntersecting((ICore)side));
        Capsule far = new Capsule(V.Raw(2 * 65536 + 1, 0, 0), Fixed.ONE, Fixed.FOUR);
        Assert.False(k.IsIntersecting(far));

        // The segment passes at distance 1 from the axis, just the radius; at z = 2 it misses.
        Assert.True(k.IsIntersecting(new Segment(V.I(-5, 0, 1), V.I(5, 0, 1))));
        Assert.True(new Segment(V.I(-5, 0, 1), V.I(5, 0, 1)).IsIntersecting((ICore)k));
        Assert.False(k.IsIntersecting(new Segment(V.I(-5, 0, 2), V.I(5, 0, 2))));
    }

    [Fact]
    public void DistancesUseTheCoreAxis()
    {
        Capsule k = Upright();
        Sphere s = new Sphere(V.I(0, 4, 0), Fixed.ONE);
        // Measured from the nearest axis point, 0, 1, 0, and not from the capsule's centre, which
        // would give 4.
        Assert.Equal(Fixed.THREE, k.DistanceToCenter((ICore)s));
        Assert.Equal(Fixed.Create(9), k.DistanceToCenterSqr((ICore)s));
        Assert.Equal(Fixed.TWO, k.DistanceToEdge((ICore)s));
        Assert.Equal(Fixed.ONE, k.DistanceBetweenEdges((ICore)s));
        Assert.Equal(Fixed.TWO, s.DistanceToEdge(k));
        Assert.Equal(Fixed.ONE, s.DistanceBetweenEdges(k));

        Capsule o = new Capsule(V.I(4, 0, 0), Fixed.ONE, Fixed.FOUR);
        Assert.Equal(Fixed.FOUR, k.DistanceToCenter((ICore)o));
        Assert.Equal(Fixed.THREE, k.DistanceToEdge((ICore)o));
        Assert.Equal(Fixed.TWO, k.DistanceBetweenEdges((ICore)o));
        // The line is 3 from the axis, and the capsule's own radius is taken off.
        Assert.Equal(Fixed.TWO, k.DistanceTo(new Segment(V.I(3, -9, 0), V.I(3, 9, 0))));
    }

    [Fact]
    public void WritersMoveAndResizeTheAxis()
    {
        Capsule k = Upright();
        k.Position = V.I(2, 0, 0);
        Assert.Equal(V.I(2, 1, 0), k.Sgmnt.Begin);
        // Half of the axis is half the height minus the radius: 3 - 1 = 2 here, and 3 - 2 = 1 once
        // the radius becomes 2 below. Both setters therefore have to rebuild the axis.
        k.Height = Fixed.Create(6);
        Assert.Equal(V.I(2, 2, 0), k.Sgmnt.Begin);
        Assert.Equal(V.I(2, -2, 0), k.Sgmnt.End);
        Assert.Equal(Fixed.FOUR, k.Sgmnt.Length);
        k.Radius = Fixed.TWO;
        Assert.Equal(V.I(2, 1, 0), k.Sgmnt.Begin);
        Assert.Equal(V.I(4, 6, 4), k.Dimensions);
        Assert.Equal(V.I(0, -3, -2), k.Box.min);
        // Setters do not check: a capsule resized to a ball has a zero-length axis.
        k.Radius = Fixed.THREE;
        Assert.Equal(Fixed.ZERO, k.Sgmnt.Length);
        // With the axis shrunk to a point the capsule acts as a ball: distance 4 equals the radii
        // 3 and 1, so it still touches.
        Assert.True(k.IsIntersecting(new Sphere(V.I(6, 0, 0), Fixed.ONE)));
    }
}

public class SegmentTests
{
    [Fact]
    public void ConstructorRefusesAZeroSegmentButWritersAcceptOne()
    {
        ArgumentException e = Assert.Throws<ArgumentException>(() => new Segment(V.I(1, 2, 3), V.I(1, 2, 3)));
        Assert.Equal("Invalid ray, origin can not be equal to end", e.Message);

        Segment g = new Segment(FixedV3.ZERO, V.I(3, 0, 4));
        Assert.Equal(Fixed.FIVE, g.Length);
        Assert.Equal(Fixed.Create(25), g.LengthSquared);
        // The direction is 0.6, 0, 0.8, with both fractions truncated to raw units.
        Assert.Equal(V.Raw(39321, 0, 52428), g.Direction);
        // Length and direction were read just before, so stale cached values would show here. A
        // zero-length segment reports a zero direction rather than dividing by zero.
        g.End = FixedV3.ZERO;
        Assert.Equal(Fixed.ZERO, g.Length);
        Assert.Equal(Fixed.ZERO, g.LengthSquared);
        Assert.Equal(FixedV3.ZERO, g.Direction);
        g.End = V.I(0, 2, 0);
        Assert.Equal(Fixed.TWO, g.Length);
        Assert.Equal(FixedV3.AXIS_Y, g.Direction);
    }

    [Fact]
    public void TranslateKeepsTheCaches()
    {
        // Reading Length first fills the cache; moving both ends alike must leave length and
        // direction as they were.
        Segment g = new Segment(FixedV3.ZERO, V.I(0, 0, 2));
        Assert.Equal(Fixed.TWO, g.Length);
        g.Translate(V.I(1, 1, 1));
        Assert.Equal(V.I(1, 1, 1), g.Begin);
        Assert.Equal(V.I(1, 1, 3), g.End);
        Assert.Equal(Fixed.TWO, g.Length);
        Assert.Equal(FixedV3.AXIS_Z, g.Direction);
    }

    /// <summary>
    /// The nearest point is held between the ends: for 9, 1, 0 it is the end at x = 4, and the
    /// squared distance is 5 * 5 + 1 * 1 = 26.
    /// </summary>
    [Theory]
    [InlineData(-3, 1, 0, 10, 0)] // before the begin
    [InlineData(9, 1, 0, 26, 4)] // past the end
    [InlineData(2, 3, 0, 9, 2)] // beside the middle
    public void PointDistanceClampsToTheEnds(int px, int py, int pz, int sqr, int contactX)
    {
        Segment g = new Segment(FixedV3.ZERO, V.I(4, 0, 0));
        Fixed d = g.DistanceToSqr(V.I(px, py, pz), out FixedV3 contact);
        Assert.Equal(Fixed.Create(sqr), d);
        Assert.Equal(V.I(contactX, 0, 0), contact);
        Assert.Equal(Fixed.Sqrt(Fixed.Create(sqr)), g.DistanceTo(V.I(px, py, pz)));
        Assert.Equal(Fixed.ZERO, g.DistanceTo(V.I(2, 0, 0)));
    }

    /// <summary>
    /// In the partly overlapping case the begin's partner clamps to 1, 1, 0, and the point used on
    /// this segment becomes 1, 0, 0. That gives 1, where measuring straight from the begin would
    /// give 2.
    /// </summary>
    [Fact]
    public void ParallelSegmentsMeasureFromThisSegmentsBegin()
    {
        Segment a = new Segment(FixedV3.ZERO, V.I(4, 0, 0));
        Segment b = new Segment(V.I(-1, 1, 0), V.I(3, 1, 0));
        Assert.Equal(Fixed.ONE, a.DistanceToSqr(b));
        Assert.Equal(Fixed.ONE, a.DistanceTo(b));
        // Overlapping only in part: the begin's clamped partner decides.
        Assert.Equal(Fixed.ONE, a.DistanceToSqr(new Segment(V.I(1, 1, 0), V.I(3, 1, 0))));
    }

    /// <summary>
    /// The first pair crosses at the origin and at 0, 0, 2, so the squared distance is 4. In the
    /// second, the end at 1, 0, 0 faces the begin at 3, 1, 0: 4 + 1 = 5.
    /// </summary>
    [Fact]
    public void CrossingSegmentsMeetAtTheirClosestPoints()
    {
        Segment a = new Segment(V.I(-1, 0, 0), V.I(1, 0, 0));
        Assert.Equal(Fixed.FOUR, a.DistanceToSqr(new Segment(V.I(0, -1, 2), V.I(0, 1, 2))));
        // Past the other's end: both parameters clamp.
        Assert.Equal(Fixed.Create(5), a.DistanceToSqr(new Segment(V.I(3, 1, 0), V.I(3, 5, 0))));
    }

    [Fact]
    public void ZeroLengthPartnersCountAsParallelAndMeasureFromTheBegin()
    {
        // The point (0, 0, 0) lies on the segment, yet the parallel rule measures from its begin.
        Segment a = new Segment(V.I(-1, 0, 0), V.I(1, 0, 0));
        // The constructor refuses equal ends, so the point is made through the End setter after a
        // valid construction.
        Segment point = new Segment(FixedV3.ZERO, FixedV3.AXIS_X) { End = FixedV3.ZERO };
        Assert.Equal(Fixed.ONE, a.DistanceToSqr(point));
        Segment otherPoint = new Segment(FixedV3.ZERO, FixedV3.AXIS_X) { Begin = FixedV3.AXIS_X };
        Assert.Equal(Fixed.ONE, point.DistanceToSqr(otherPoint));
    }

    /// <summary>
    /// Time is the covered fraction of the segment, and the contact is the first point on the
    /// surface.
    /// </summary>
    [Fact]
    public void SphereHitReportsTheFractionAndTheContact()
    {
        Sphere s = new Sphere(FixedV3.ZERO, Fixed.ONE);
        Segment g = new Segment(V.I(-4, 0, 0), V.I(4, 0, 0));
        Assert.True(g.IsIntersecting(s, out Fixed time, out FixedV3 contact));
        Assert.Equal(Fixed.CreateRaw(24576), time); // 3 of 8
        Assert.Equal(V.I(-1, 0, 0), contact);
        Assert.True(g.IsIntersecting(s));
        Assert.True(s.IsIntersecting(g));
    }

    /// <summary>
    /// No surface is crossed on the way in, so the hit is reported at the begin with time zero.
    /// </summary>
    [Fact]
    public void SegmentBeginningInsideASphereHitsAtTimeZero()
    {
        Sphere s = new Sphere(FixedV3.ZERO, Fixed.TWO);
        Segment g = new Segment(V.I(1, 0, 0), V.I(9, 0, 0));
        Assert.True(g.IsIntersecting(s, out Fixed time, out FixedV3 contact));
        Assert.Equal(Fixed.ZERO, time);
        Assert.Equal(V.I(1, 0, 0), contact);
    }

    [Theory]
    [InlineData(2, 0, 0, 9, 0, 0)] // outside, pointing away
    [InlineData(-9, 3, 0, 9, 3, 0)] // passes by
    [InlineData(-9, 0, 0, -5, 0, 0)] // stops short
    public void SphereMissesLeaveAZeroContact(int bx, int by, int bz, int ex, int ey, int ez)
    {
        Sphere s = new Sphere(FixedV3.ZERO, Fixed.ONE);
        Segment g = new Segment(V.I(bx, by, bz), V.I(ex, ey, ez));
        Assert.False(g.IsIntersecting(s, out _, out FixedV3 contact));
        Assert.Equal(FixedV3.ZERO, contact);
    }

    [Fact]
    public void StoppingShortLeavesTheTimeAtTheUnscaledDistance()
    {
        Sphere s = new Sphere(FixedV3.ZERO, Fixed.ONE);
        Segment g = new Segment(V.I(-9, 0, 0), V.I(-5, 0, 0));
        Assert.False(g.IsIntersecting(s, out Fixed time, out _));
        // From -9 to the surface at -1 is 8, more than the segment's length of 4. Only a hit turns
        // the time into a fraction, so it should be read only after a true result.
        Assert.Equal(Fixed.Create(8), time);
    }
}

public class PlaneTests
{
    /// <summary>
    /// Spanned by the z and x axes through the origin, so this is the plane y = 0.
    /// </summary>
    private static Plane Ground() => new Plane(FixedV3.AXIS_Z, FixedV3.AXIS_X, FixedV3.ZERO);

    [Theory]
    [InlineData(0, 2, 0, 0, -2, 0, true)] // crosses in the middle
    [InlineData(0, 0, 0, 0, -2, 0, true)] // touches at its begin
    [InlineData(0, 2, 0, 0, 0, 0, true)] // touches at its end
    [InlineData(0, 2, 0, 0, 1, 0, false)] // stops above
    [InlineData(0, -1, 0, 0, -3, 0, false)] // entirely below
    public void SegmentsCrossingTheGroundIncludeBothEnds(int bx, int by, int bz, int ex, int ey, int ez, bool hits)
    {
        Segment g = new Segment(V.I(bx, by, bz), V.I(ex, ey, ez));
        Assert.Equal(hits, g.IsIntersecting(Ground(), out FixedV3 contact));
        // The segments in this table are vertical, so a hit keeps their x and z and only y becomes
        // 0.
        Assert.Equal(hits ? V.I(bx, 0, bz) : FixedV3.ZERO, contact);
    }

    [Fact]
    public void SlantedSegmentMeetsTheGroundAtTheInterpolatedPoint()
    {
        // Height falls from 2 to -2, so the plane is met halfway, and x and z take half of 4 and
        // 8.
        Assert.True(Ground().IsIntersecting(new Segment(V.I(0, 2, 0), V.I(4, -2, 8)), out FixedV3 contact));
        Assert.Equal(V.I(2, 0, 4), contact);
    }

    [Fact]
    public void SegmentParallelToThePlaneDoesNotDivideByZero()
    {
        // Above the ground: no crossing.
        Assert.False(Ground().IsIntersecting(new Segment(V.I(0, 1, 0), V.I(5, 1, 0)), out FixedV3 contact));
        Assert.Equal(FixedV3.ZERO, contact);
        // Lying on the ground: it touches at its begin.
        Assert.True(Ground().IsIntersecting(new Segment(V.I(1, 0, 1), V.I(5, 0, 3)), out contact));
        Assert.Equal(V.I(1, 0, 1), contact);
    }
}
