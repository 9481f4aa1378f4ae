/*
 * Checks EntityDistance, a pooled record that pairs an entity reference with a distance stored
 * plain or squared and works out the other form when read. Create takes a record from the pool;
 * Release or FreeList hands it back, after which it counts as free and may be given out again. The
 * tests compare both forms under range checks, equality and ordering, and make sure that a reused
 * record shows nothing of its former contents.
 */
namespace Vornel.Sim.Tests;

public class EntityDistanceTests
{
    [Fact]
    public void PlainAndSquaredFormsComputeTheOtherOnRead()
    {
        EntityDistance plain = EntityDistance.Create(null, Fixed.Create(3), false);
        Assert.Equal(Fixed.Create(3), plain.Distance);
        Assert.Equal(Fixed.Create(9), plain.DistanceSqr);
        EntityDistance square = EntityDistance.Create(null, Fixed.Create(16), true);
        Assert.Equal(Fixed.Create(16), square.DistanceSqr);
        Assert.Equal(Fixed.Create(4), square.Distance);
        square.Release();
        plain.Release();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ZeroDistanceIsWithinZeroRange(bool isSquare)
    {
        EntityDistance d = EntityDistance.Create(null, Fixed.ZERO, isSquare);
        Assert.Equal(Fixed.ZERO, d.Distance);
        Assert.Equal(Fixed.ZERO, d.DistanceSqr);
        Assert.True(d.IsWithin(Fixed.ZERO, Fixed.ZERO));
        d.Release();
    }

    /// <summary>
    /// Both ends of the range are inclusive, as 5 in 5..5 shows. The limits are plain distances for
    /// the squared form too: 25 is tested as 5 against 6 and 10, not against 36 and 100.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 5, true)]
    [InlineData(5, 6, 10, false)]
    [InlineData(5, -1, 4, false)]
    [InlineData(5, 5, 5, true)]
    public void RangeTestsAgreeInBothForms(int distance, int min, int max, bool within)
    {
        Assert.Equal(within, EntityDistance.IsWithin(distance, min, max));
        Assert.Equal(within, EntityDistance.IsWithinSqr(distance * distance, min, max));
        EntityDistance plain = EntityDistance.Create(null, Fixed.Create(distance), false);
        EntityDistance square = EntityDistance.Create(null, Fixed.Create(distance * distance), true);
        Assert.Equal(within, plain.IsWithin(min, max));
        Assert.Equal(within, square.IsWithin(min, max));
        plain.Release();
        square.Release();
    }

    [Fact]
    public void FreeListReturnsARangeAndDropsIt()
    {
        List<EntityDistance> list = new List<EntityDistance>();
        for (int i = 1; i <= 4; i++)
        {
            list.Add(EntityDistance.Create(null, Fixed.Create(i), false));
        }
        // The records are kept aside because FreeList takes them out of the list, and their state
        // is checked afterwards.
        EntityDistance second = list[1];
        EntityDistance third = list[2];
        // The end index is exclusive: 1 to 3 frees the entries at 1 and 2 and closes the gap.
        EntityDistance.FreeList(list, 1, 3);
        Assert.Equal(2, list.Count);
        Assert.True(second.IsFree && third.IsFree);
        Assert.False(list[0].IsFree || list[1].IsFree);
        // An end of -1 means up to the end of the list. A null list, as below, is accepted and
        // does nothing.
        EntityDistance.FreeList(list, 0, -1);
        Assert.Empty(list);
        EntityDistance.FreeList(null, 0, -1);
    }

    [Fact]
    public void TakenRecordIsResetWhateverItHeldBefore()
    {
        WorldScene s = new WorldScene();
        Entity e = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        List<EntityDistance> used = new List<EntityDistance>();
        for (int i = 0; i < 200; i++)
        {
            EntityDistance d = EntityDistance.Create(e, Fixed.Create(7), true);
            d.contact = FixedV3.ONE;
            d.angleCos = Fixed.ONE;
            // Reading Distance makes the squared record work out the root of 7, the value that
            // must not survive into its next use.
            Assert.NotEqual(Fixed.ZERO, d.Distance);
            used.Add(d);
        }
        EntityDistance.FreeList(used, 0, -1);
        for (int i = 0; i < 200; i++)
        {
            // Both forms: a squared record must not answer with the root its object took before.
            EntityDistance d = i % 2 == 0 ? EntityDistance.Create(null, Fixed.Create(2), false)
                : EntityDistance.Create(null, Fixed.Create(4), true);
            Assert.Equal(0, d.entityRef.Id);
            Assert.Equal(FixedV3.ZERO, d.contact);
            Assert.Equal(Fixed.ZERO, d.angleCos);
            Assert.Equal(Fixed.Create(2), d.Distance);
            Assert.Equal(Fixed.Create(4), d.DistanceSqr);
            used.Add(d);
        }
        EntityDistance.FreeList(used, 0, -1);
    }

    [Fact]
    public void EqualityOrderingAndText()
    {
        EntityDistance a = EntityDistance.Create(null, Fixed.Create(2), false);
        EntityDistance b = EntityDistance.Create(null, Fixed.Create(4), true);
        // Equality looks at the distance and not at the stored form: plain 2 equals squared 4.
        Assert.True(a.Equals(b));
        Assert.Equal(0, a.CompareTo(b));
        // The angle takes part in equality, so the same distance with another angle is a different
        // record.
        b.angleCos = Fixed.ONE;
        Assert.False(a.Equals(b));
        EntityDistance c = EntityDistance.Create(null, Fixed.Create(3), false);
        // The order is the raw difference of the squares: 4 - 9 = -5, times 65536. Callers may
        // rely on the sign, not on -1, 0 and 1.
        Assert.Equal(-5 * 65536, a.CompareTo(c));
        Assert.NotEqual(a.GetHashCode(), b.GetHashCode());
        Assert.Equal("EntityDistance: (Vornel.Sim.EntityReference) at 2.00000000000 units", a.ToString());
        a.Release();
        b.Release();
        c.Release();
    }
}
