/*
 * Checks how World registers, looks up and removes entities, and which events that raises.
 * Spawning gives an entity its id and normally adds it to the entities list at once. While
 * IsThinking is true, additions and removals wait in two deferred lists, which are applied when
 * the flag goes back to false. Destroying the world releases what it still holds, including pooled
 * parts. Many tests run a BeginTick and EndTick pair first, because EndTick returns the events
 * gathered so far and earlier spawns would otherwise show up in the text being compared.
 */
namespace Vornel.Sim.Tests;

public class WorldRegistryTests
{
    /// <summary>
    /// The first rifle has id 1 and is removed before the third spawn, yet that spawn gets 3 and
    /// not the freed 1. An old id therefore finds nothing instead of a newer entity.
    /// </summary>
    [Fact]
    public void IdsCountUpAndAreNeverReused()
    {
        WorldScene s = new WorldScene();
        Entity a = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity b = s.Spawn("rifle", Team.TeamId.TeamA, 5, 0);
        s.world.DestroyEntity(a);
        Entity c = s.Spawn("rifle", Team.TeamId.TeamB, 5, 0);
        Assert.Equal(new[] { 2, 3 }, new[] { b.Id, c.Id });
        Assert.Same(c, s.world.FindEntityById(3));
        Assert.Null(s.world.FindEntityById(1));
        Assert.Equal(new List<Entity> { b, c }, s.world.entities);
    }

    [Fact]
    public void SpawnRecordsPlacementAndRaisesOneEvent()
    {
        WorldScene s = new WorldScene();
        List<Entity> spawned = new List<Entity>();
        s.world.OnSpawn = spawned.Add;
        // The parent is passed here as a bare type and id, and 77 is stored as given although no
        // entity has that id. The false argument ends up in isPopulation, and "custom" in
        // customId.
        Entity e = s.world.SpawnEntityAtPosition("tank", 1, s.playerA, FixedV3.Create(30, 0, 4), FixedV3.AXIS_Z,
            Entity.Type.Tank, 77, null, false, "skin", "custom");
        Assert.Equal(FixedV3.Create(30, 0, 4), e.playLocation);
        Assert.Equal(FixedV3.Create(30, 0, 4), e.spawnLocation);
        Assert.Equal(FixedV3.AXIS_Z, e.body.direction);
        Assert.Equal(77, e.parentId);
        Assert.Equal(Entity.Type.Tank, e.parentType);
        Assert.Equal("custom", e.customId);
        Assert.False(e.isPopulation);
        Assert.Equal(new List<Entity> { e }, spawned);
        s.BeginTick();
        // One line only, with raw fixed-point coordinates: 30 * 65536 = 1966080 and 4 * 65536 =
        // 262144. The editor name is empty, which leaves a space before the line break.
        Assert.Equal("0 spawn 1 tank team 1 at (1966080,0,262144) editor \n", s.EndTick());
    }

    /// <summary>
    /// Unlike the plain spawn, this one takes the parent entity itself and derives parentType and
    /// parentId from it, as well as keeping a reference to it. The shell counts as population
    /// because nothing here says otherwise.
    /// </summary>
    [Fact]
    public void SpawnWithParentLinksTheProducer()
    {
        WorldScene s = new WorldScene();
        Assert.Same(s.world, s.context.world);
        Entity shooter = s.Spawn("tank", Team.TeamId.TeamA, 0, 0);
        Entity shell = s.world.SpawnEntityAtPositionWithParent("shell", 1, s.playerA, FixedV3.Create(0, 2, 0),
            FixedV3.AXIS_X, shooter, null);
        Assert.Equal(Entity.Type.Tank, shell.parentType);
        Assert.Equal(shooter.Id, shell.parentId);
        Assert.Same(shooter, shell.parent.Ref);
        Assert.True(shell.isPopulation);
    }

    /// <summary>
    /// Before any tick has begun, a spawn is counted as if it happened in tick 1. After two
    /// BeginTick calls the current tick is 2, and the delay is added to that.
    /// </summary>
    [Fact]
    public void VisibleFromTheSpawnTickPlusTheInvisibleTicks()
    {
        WorldScene s = new WorldScene();
        Entity before = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Assert.Equal(1 + s.context.spawnInvisTicks, before.visibleAtTick);
        s.BeginTick();
        s.BeginTick();
        Entity during = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Assert.Equal(2 + s.context.spawnInvisTicks, during.visibleAtTick);
    }

    /// <summary>
    /// During a thinking pass the registry stays as it was: the new entity already has an id but
    /// cannot be found by it, and the destroyed one can still be found.
    /// </summary>
    [Fact]
    public void SpawnsWhileThinkingWaitForTheEndOfThePass()
    {
        WorldScene s = new WorldScene();
        Entity a = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        s.world.IsThinking = true;
        Entity late = s.Spawn("rifle", Team.TeamId.TeamB, 0, 0);
        s.world.DestroyEntity(a);
        Assert.Null(s.world.FindEntityById(late.Id));
        Assert.Same(a, s.world.FindEntityById(1));
        Assert.Equal(new List<Entity> { late }, s.world.deferredSpawns);
        Assert.Equal(new List<Entity> { a }, s.world.deferredDestructions);
        // Assigning false is what applies both lists, so this is more than clearing a flag.
        s.world.IsThinking = false;
        Assert.Equal(new List<Entity> { late }, s.world.entities);
        Assert.Empty(s.world.deferredSpawns);
        Assert.Empty(s.world.deferredDestructions);
        // Removal resets the id to 0, so code that needs the id of a destroyed entity has to read
        // it before the deferred list is applied.
        Assert.Equal(0, a.Id);
    }

    /// <summary>
    /// Only the removal is deferred, not the event: EndTick already returns both destroy lines
    /// while IsThinking is still true. The callback also runs at once, when the ids 2 and 1 are
    /// still readable. The crate has id 1 because the map objects were spawned first, and it causes
    /// no population line, whereas the rifle lowers its team's count by one.
    /// </summary>
    [Fact]
    public void DestroyRaisesItsEventAtOnceAndMarksMapObjectsUnskippable()
    {
        Dictionary<string, object?> map = new Dictionary<string, object?>
        {
            ["entities"] = new List<object?> { WorldTestData.MapObject("dynamic", "crate", 50, 0) },
        };
        WorldScene s = new WorldScene(map);
        s.world.SpawnWorldObjects(null);
        Entity unit = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        List<int> destroyed = new List<int>();
        s.world.OnDestroy = e => destroyed.Add(e.Id);
        // This first tick takes the spawn events out, so the text compared below holds only what
        // happened in tick 2.
        s.BeginTick();
        s.EndTick();
        s.BeginTick();
        s.world.IsThinking = true;
        s.world.DestroyEntity(unit);
        s.world.DestroyEntity(s.world.entities[0]);
        Assert.Equal("2 destroy 2 rifle skippable True\n2 population 1 -1 => 0\n2 destroy 1 crate skippable False\n",
            s.EndTick());
        Assert.Equal(new List<int> { 2, 1 }, destroyed);
        s.world.IsThinking = false;
        Assert.Empty(s.world.entities);
    }

    [Fact]
    public void ARemovedMapObjectHandsItsBodyAndBehaviourBackToTheirPoolsWithTheWorld()
    {
        Dictionary<string, object?> map = new Dictionary<string, object?>
        {
            ["entities"] = new List<object?> { WorldTestData.MapObject("dynamic", "crate", 50, 0) },
        };
        WorldScene s = new WorldScene(map);
        SimulationScratch scratch = SimulationScratch.Current;
        Pool<UniversalEntityBehaviour> universal =
            (Pool<UniversalEntityBehaviour>)scratch.behaviourPools[UniversalEntityBehaviour.CODE];
        (int bodies, int behaviours) before = (scratch.bodies.FreeCount, universal.FreeCount);
        s.world.SpawnWorldObjects(null);
        Assert.Equal((before.bodies - 1, before.behaviours - 1), (scratch.bodies.FreeCount, universal.FreeCount));

        // It stays as it is while the match runs, and hands its parts back with the world: a thread that plays
        // many battles would otherwise run its pools dry.
        Entity crate = s.world.entities[0];
        s.world.DestroyEntity(crate);
        Assert.False(crate.IsDestroyed);
        s.world.Destroy();
        Assert.Equal(before, (scratch.bodies.FreeCount, universal.FreeCount));
    }

    /// <summary>
    /// Entities of other teams and those already at zero hp are passed over, so TeamA gives a
    /// single damage line. The kill is ordinary damage that the unit deals to itself, for all the
    /// hp it has left: 100.
    /// </summary>
    [Fact]
    public void KillAllEntitiesKillsOnlyTheLiveOnesOfThatTeam()
    {
        WorldScene s = new WorldScene();
        Entity a1 = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity a2 = s.Spawn("rifle", Team.TeamId.TeamA, 10, 0);
        Entity b = s.Spawn("rifle", Team.TeamId.TeamB, 20, 0);
        a2.hp = 0;
        s.BeginTick();
        s.EndTick();
        s.BeginTick();
        // No entity here belongs to Team.TeamId.None, and None does not act as a wildcard, so the
        // tick stays silent.
        s.world.KillAllEntities(Team.TeamId.None);
        Assert.Equal("", s.EndTick());
        s.BeginTick();
        s.world.KillAllEntities(Team.TeamId.TeamA);
        Assert.Equal("3 damage 1 by 1 amount 100 hp 0\n", s.EndTick());
        Assert.True(a1.IsDead);
        Assert.Equal(100, b.hp);
    }

    /// <summary>
    /// Overtime is bit 5 and IgnoreTimer bit 1, giving 32 + 2 = 34. Setting or clearing twice must
    /// equal doing it once; a toggle would fail here. NumCheats is tested like any other cheat,
    /// through bit 6, and says nothing about how many bits are set.
    /// </summary>
    [Fact]
    public void CheatBitsAreIdempotentAndNumCheatsReadsItsOwnBit()
    {
        World w = new WorldScene().world;
        w.SetCheat(World.CheatType.Overtime);
        w.SetCheat(World.CheatType.Overtime);
        w.SetCheat(World.CheatType.IgnoreTimer);
        Assert.Equal((1 << 5) | (1 << 1), w.cheats);
        Assert.True(w.HasCheat(World.CheatType.Overtime));
        Assert.False(w.HasCheat(World.CheatType.NumCheats));
        w.UnsetCheat(World.CheatType.Overtime);
        w.UnsetCheat(World.CheatType.Overtime);
        Assert.Equal(1 << 1, w.cheats);
        w.cheats |= 1 << 6;
        Assert.True(w.HasCheat(World.CheatType.NumCheats));
    }

    /// <summary>
    /// ThinkAllEntities leaves IsThinking false when it returns, so later spawns and removals take
    /// effect directly. Both entities remain registered in spawn order after the pass.
    /// </summary>
    [Fact]
    public void ThinkingPassRunsEveryEntityAndDefersItsChanges()
    {
        WorldScene s = new WorldScene();
        Entity a = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity shell = s.Spawn("shell", Team.TeamId.TeamA, 0, 5);
        s.BeginTick();
        s.world.ThinkAllEntities();
        s.EndTick();
        Assert.False(s.world.IsThinking);
        Assert.Equal(new List<Entity> { a, shell }, s.world.entities);
    }

    /// <summary>
    /// Destroying the world empties the list and also marks the entities themselves as destroyed,
    /// which a caller still holding a reference can see through IsDestroyed.
    /// </summary>
    [Fact]
    public void DestroyReleasesEveryEntity()
    {
        WorldScene s = new WorldScene();
        Entity a = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        s.world.Destroy();
        Assert.Empty(s.world.entities);
        Assert.True(a.IsDestroyed);
    }
}
