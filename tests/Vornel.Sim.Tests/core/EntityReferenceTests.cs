/*
 * Checks EntityReference, a small value that remembers an entity without keeping it in use.
 * Entities are pooled, so the same object can later stand for another unit; a reference must then
 * answer null and dead, though it keeps its old id. Ref still returns a unit whose health is 0,
 * while RefIfNotDead does not.
 */
namespace Vornel.Sim.Tests;

public class EntityReferenceTests
{
    [Fact]
    public void RecycledEntityNoLongerAnswersButKeepsTheOldId()
    {
        WorldScene s = new WorldScene();
        Entity e = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        EntityReference r = new EntityReference(e);
        Assert.Equal(1, r.Id);
        Assert.Same(e, r.Ref);
        Assert.Same(e, r.RefIfNotDead);
        Assert.False(r.IsDead);

        e.hp = 0;
        Assert.Same(e, r.Ref);
        Assert.Null(r.RefIfNotDead);
        Assert.True(r.IsDead);

        s.world.DestroyEntity(e);
        // Spawn until the pool hands the same object out again under a new id.
        Entity reused = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        // The search is bounded so that a pool which does not return the object ends in a failed
        // assertion and not in an endless loop.
        for (int i = 0; i < 300 && !ReferenceEquals(reused, e); i++)
        {
            reused = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        }
        Assert.Same(e, reused);
        Assert.True(r.IsDead);
        Assert.Null(r.Ref);
        Assert.Null(r.RefIfNotDead);
        Assert.Equal(1, r.Id);
    }

    [Fact]
    public void AnEntityOfAnotherWorldThatTookOverTheObjectUnderTheSameIdDoesNotAnswer()
    {
        // Two worlds of one thread, as a match thread steps its matches; each numbers its entities from 1.
        FreshThread.Run(() =>
        {
            // With the pool emptied, the entity destroyed below is the one free object, so the
            // second world's spawn has to take it.
            FreshThread.EmptyEntityPool();
            WorldScene first = new WorldScene();
            WorldScene second = new WorldScene();
            Entity e = first.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
            EntityReference r = new EntityReference(e);
            first.world.DestroyEntity(e);

            Entity taken = second.Spawn("rifle", Team.TeamId.TeamB, 0, 0);
            Assert.Same(e, taken);
            // Both ids are 1, so comparing the object and its id cannot tell the two uses apart;
            // the reference has to notice the reuse in another way.
            Assert.Equal(r.Id, taken.Id);
            Assert.Null(r.Ref);
            Assert.Null(r.RefIfNotDead);
            Assert.True(r.IsDead);
            // A new reference to the same object does answer, so it is the old reference that went
            // stale and not the entity.
            Assert.Same(taken, new EntityReference(taken).RefIfNotDead);
            return 0;
        });
    }

    [Fact]
    public void EmptyAndClearedReferences()
    {
        EntityReference none = new EntityReference(null);
        Assert.Equal(0, none.Id);
        Assert.Null(none.Ref);
        Assert.True(none.IsDead);
        // A default value skips the constructor and must still behave as an empty reference.
        EntityReference unset = default;
        Assert.True(unset.IsDead);

        WorldScene s = new WorldScene();
        Entity e = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity other = s.Spawn("rifle", Team.TeamId.TeamB, 0, 0);
        EntityReference r = new EntityReference(e);
        // The reference is copied by value: updating r leaves the copy on id 1.
        EntityReference copy = r;
        r.Update(other);
        Assert.Equal(2, r.Id);
        Assert.Equal(1, copy.Id);
        r.Clear();
        Assert.Equal(0, r.Id);
        Assert.Null(r.Ref);
    }
}
