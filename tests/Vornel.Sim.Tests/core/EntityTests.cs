/*
 * Pins down how Entity behaves: reading its record, placing its bodies, changing health, moving,
 * bounds, targets, reuse from the pool and thinking. The constructor gives each test its own data,
 * context, small world and open update, in which the entities' events gather; Dispose releases
 * that update. Spawn with a type first writes a record under the uid and then creates the entity,
 * while Spawn with a uid alone uses what is already there. Entity objects are pooled, so tests
 * destroy what they spawn, and the recycling tests use Reacquire to get the same object back.
 */
using static Vornel.Sim.Tests.SimulationContextTestData;

namespace Vornel.Sim.Tests;

public class EntityTests : IDisposable
{
    private readonly Dictionary<string, object?> _data = StaticData();
    private readonly SimulationContext _ctx;
    /// <summary>
    /// Ids grow with each spawn and are not reused within a test, so a recycled object comes back
    /// under a new id.
    /// </summary>
    private int _nextId = 1;

    public EntityTests()
    {
        ((Dictionary<string, object?>)_data["maps"]!)["field"] = new Dictionary<string, object?>
        {
            ["width"] = 10L,
            ["length"] = 40L,
        };
        // The "field" map has to be in the data before this point, because the world below is
        // created from it by name.
        _ctx = Context(_data);
        _ctx.world = new World(_ctx, "field", false);
        // Health changes and moves write their events into this update, so it must be open before
        // a test acts on an entity.
        _ctx.simUpdate = SimulationUpdate.Create(4, 128);
    }

    public void Dispose()
    {
        _ctx.simUpdate!.Release();
    }

    /// <summary>
    /// The context was built on this same dictionary, so a record added later is seen by the next
    /// spawn.
    /// </summary>
    private Dictionary<string, object?> Entities => (Dictionary<string, object?>)_data["entities"]!;

    private Dictionary<string, object?> Cards => (Dictionary<string, object?>)_data["cards"]!;

    /// <summary>
    /// The overrides replace single values of a standard record of the type. The result is stored
    /// under the uid and replaces any record already there, so later spawns of that uid get the new
    /// one.
    /// </summary>
    private Entity Spawn(string uid, string type, params (string key, object? value)[] overrides)
    {
        Entities[uid] = EntityRecord(type, overrides);
        return Spawn(uid);
    }

    private Entity Spawn(string uid, int level = 1, Player? player = null)
    {
        // Zero dimensions mean that the size is taken from the record.
        return Entity.Create(_ctx, _nextId++, uid, level, player, FixedV3.ZERO, false, null);
    }

    private Player PlayerOf(Team.TeamId teamId, int id)
    {
        Player p = new Player { id = id };
        // The team is built for its effect on the player: handing it the player list is what gives
        // the player a side.
        Team t = new Team(teamId, _ctx, new List<Player> { p });
        return p;
    }

    private List<SimulationEvent> Events => _ctx.simUpdate!.GetEvents();

    /// <summary>Takes entities from the pool until the given released object comes back.</summary>
    private Entity Reacquire(Entity released, string uid)
    {
        // The other entities are held until the search ends. Destroying each at once would put it
        // back in the pool, which could then hand out the same wrong object again and again.
        List<Entity> others = new List<Entity>();
        for (int i = 0; i < 400; i++)
        {
            Entity e = Spawn(uid);
            if (ReferenceEquals(e, released))
            {
                foreach (Entity o in others)
                {
                    o.Destroy();
                }
                return e;
            }
            others.Add(e);
        }
        throw new InvalidOperationException("the pool never handed the object back");
    }

    // ---- properties from the record ----

    [Fact]
    public void DerivedFieldsComeFromTheRecord()
    {
        Entities["bl_tank"] = EntityRecord("tank", ("gravRatio", 25L), ("population", 3L), ("ttl", 1500L));
        Entity e = Spawn("bl_tank", 3);
        Assert.Equal(Entity.Type.Tank, e.type);
        // Level 3 gives 100 + 2 * 10 = 120: the first level adds nothing.
        Assert.Equal(120, e.maxHp);
        Assert.Equal(120, e.hp);
        Assert.Equal(3, e.realLevel);
        Assert.Equal(10L << 16, e.mass.value);
        // A fall speed of 0 falls back to the constants' gravity.
        Assert.Equal(_ctx.gravityVelocity, e.fallSpeed);
        Assert.Equal(5L << 16, e.engageSpeed.value);
        Assert.Equal(8L << 16, e.runSpeed.value);
        Assert.Equal(40L << 16, e.vision.value);
        // The ratio is given in tenths: 25 becomes 2.5.
        Assert.Equal((25L << 16) / 10, e.gravRatio.value);
        Assert.Equal(3, e.population);
        Assert.Equal(1500, e.ttl);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, new[] { e.versus[0], e.versus[1], e.versus[2], e.versus[3],
            e.versus[4], e.versus[5], e.versus[6] });
        Assert.Equal(new[] { 2, 2, 2, 2, 2, 2, 2, 1 }, e.collFlags);
        // Defence is given in percent: 30 becomes 0.3. A type with no defence value of its own,
        // such as the projectile, answers zero.
        Assert.Equal((30L << 16) / 100, e.GetDefenseMultiplier(Entity.Type.Tank).value);
        Assert.Equal(Fixed.ZERO, e.GetDefenseMultiplier(Entity.Type.Projectile));
        Assert.False(e.isTower);
        Assert.True(e.isPopulation);
        Assert.True(e.hasMoved);
        // Without a player the entity belongs to the context's neutral team and not to null.
        Assert.Same(_ctx.teamN, e.team);
        e.Destroy();
    }

    /// <summary>
    /// The record holds hundredths: 50 becomes raw 32768, which is 0.5, and 20 becomes raw 13107,
    /// which is 0.2. A deceleration of 0 takes over the acceleration, so 50 and 0 give 0.5 twice,
    /// while 0 and 0 stay 0.
    /// </summary>
    [Theory]
    [InlineData(50L, 0L, 32768L, 32768L)]
    [InlineData(0L, 0L, 0L, 0L)]
    [InlineData(50L, 20L, 32768L, 13107L)]
    [InlineData(0L, 20L, 0L, 13107L)]
    public void DecelerationDefaultsToAccelerationOnlyWhenAccelerationIsSet(long accel, long decel, long accelRaw,
        long decelRaw)
    {
        Entity e = Spawn("u", "infantry", ("accel", accel), ("decel", decel));
        Assert.Equal(accelRaw, e.accel.value);
        Assert.Equal(decelRaw, e.decel.value);
        e.Destroy();
    }

    [Theory]
    // 90 degrees per second at 10 ticks: 9 * PI / 180 in fixed arithmetic.
    [InlineData(90L, 10294L)]
    [InlineData(0L, 0L)]
    // Capped at half a turn per tick.
    [InlineData(100000L, 205887L)]
    public void TurnRatePerTickIsCappedAtPi(long rotation, long raw)
    {
        Entity e = Spawn("u", "infantry", ("rotation", rotation));
        Assert.Equal(raw, e.maxRotationPerTick.value);
        // Ties the number in the capped case to the constant: the cap is exactly the raw value of
        // PI.
        Assert.Equal(205887L, Fixed.PI.value);
        e.Destroy();
    }

    /// <summary>
    /// A projectile starts with 1 health whatever its record says, unless it spawns overhealed;
    /// overhealed units start at twice their maximum, 200 for 100. The passes left are one fewer
    /// than flyPasses and do not go below zero: 3 gives 2, while 1 and -2 give 0.
    /// </summary>
    [Theory]
    [InlineData("projectile", false, 0L, 1, 0)]
    [InlineData("infantry", true, 0L, 200, 0)]
    [InlineData("projectile", true, 0L, 200, 0)]
    [InlineData("plane", false, 3L, 100, 2)]
    [InlineData("plane", false, 1L, 100, 0)]
    [InlineData("plane", false, -2L, 100, 0)]
    public void StartingHealthAndPasses(string type, bool overhealed, long flyPasses, int hp, int passes)
    {
        Entity e = Spawn("u", type, ("hp", 100L), ("hpPerLvl", 0L), ("isSpawnOverhealed", overhealed),
            ("flyPasses", flyPasses));
        Assert.Equal(hp, e.hp);
        Assert.Equal(passes, e.passes);
        e.Destroy();
    }

    /// <summary>
    /// The word must be found after the first character: "bl_towermg" has it at index 3 and counts,
    /// "towermg" has it at index 0 and does not.
    /// </summary>
    [Theory]
    [InlineData("bl_towermg", true)]
    [InlineData("towermg", false)]
    [InlineData("bl_tank", false)]
    public void TowersHaveTowerInTheirUidAfterTheStart(string uid, bool isTower)
    {
        Entity e = Spawn(uid, "base");
        Assert.Equal(isTower, e.isTower);
        e.Destroy();
    }

    [Theory]
    [InlineData("mass")]
    [InlineData("rotation")]
    [InlineData("def_base")]
    [InlineData("col_projectile")]
    [InlineData("isSticky")]
    public void ARecordWithoutAKeyFailsNamingTheRecordAndTheKey(string key)
    {
        Dictionary<string, object?> r = EntityRecord("infantry");
        // The key is removed and not set to null, because the two differ: a missing key throws,
        // while a null value reads as zero or false.
        r.Remove(key);
        Entities["broken"] = r;
        KeyNotFoundException ex = Assert.Throws<KeyNotFoundException>(() => Spawn("broken"));
        // The message has to name both record and key, since otherwise a broken data set would be
        // hard to trace to its entry.
        Assert.Contains("\"broken\"", ex.Message);
        Assert.Contains("\"" + key + "\"", ex.Message);
    }

    [Fact]
    public void NullValuesReadAsZeroAndFalse()
    {
        // The keys are all present with null values, so creation succeeds and the fields get zero
        // or false.
        Entity e = Spawn("u", "infantry", ("hp", null), ("hpPerLvl", null), ("deploys", null), ("accel", null));
        Assert.Equal(0, e.maxHp);
        Assert.False(e.isDeployable);
        Assert.Equal(Fixed.ZERO, e.accel);
        e.Destroy();
    }

    [Fact]
    public void ANormalisedMatchUsesTheCardRarityLevel()
    {
        Entities["bl_tank"] = EntityRecord("tank");
        Cards["bl_tank"] = new Dictionary<string, object?> { ["rarity"] = 2L };
        // The card changes nothing until the match is normalised: the requested level 7 comes
        // back.
        Assert.Equal(7, Entity.GetLevel(_ctx, "bl_tank", 7));
        _ctx.isNormalized = true;
        // In a normalised match the rarity decides: rarity 2 means level 5, whatever level was
        // asked for.
        Assert.Equal(5, Entity.GetLevel(_ctx, "bl_tank", 7));
        // Without a card there is no rarity to go by, so the requested level stands. The same
        // holds for the rarity of 4 below, which has no level assigned.
        Assert.Equal(7, Entity.GetLevel(_ctx, "no_card", 7));
        Cards["odd"] = new Dictionary<string, object?> { ["rarity"] = 4L };
        Assert.Equal(7, Entity.GetLevel(_ctx, "odd", 7));

        Entity e = Spawn("bl_tank", 7);
        // The normalised level drives the values, 100 + 4 * 10 = 140 health, while realLevel keeps
        // the 7 that was asked for.
        Assert.Equal(5, e.level);
        Assert.Equal(7, e.realLevel);
        Assert.Equal(140, e.maxHp);
        e.Destroy();
    }

    [Fact]
    public void AUidWithoutARecordKeepsOnlyItsUid()
    {
        // A uid with no record at all is accepted and leaves default values, whereas a record
        // lacking a key makes the spawn fail.
        Entity e = Spawn("unknown");
        Assert.Equal("unknown", e.uid);
        Assert.Equal(Entity.Type.Infantry, e.type);
        Assert.Equal(0, e.maxHp);
        Assert.Equal(FixedV3.ZERO, e.Dimensions);
        e.Destroy();
    }

    // ---- bodies ----

    public static IEnumerable<object[]> BodyCases()
    {
        // type, size (w, h), force at root, expected body centre y (whole units), capsule
        yield return new object[] { "infantry", 2, 2, false, 1, false };
        // Taller than wide gives a capsule, as 2 by 6 does; 2 by 2 and 8 by 4 do not. The centre
        // sits at half the height, here 3.
        yield return new object[] { "heavy", 2, 6, false, 3, true };
        // Vehicles sink by a quarter of their height.
        yield return new object[] { "truck", 4, 8, false, 2, true };
        // Half the height less a quarter of it: 4 high gives 2 - 1 = 1, and the truck, 8 high,
        // gives 4 - 2 = 2.
        yield return new object[] { "tank", 8, 4, false, 1, false };
        // Buildings sink by 25.
        yield return new object[] { "base", 10, 60, false, 5, true };
        // Aircraft and projectiles are centred on their root.
        yield return new object[] { "heli", 4, 2, false, 0, false };
        yield return new object[] { "plane", 4, 2, false, 0, false };
        yield return new object[] { "projectile", 2, 2, false, 0, false };
        // Forcing the body to the root drops the lift by half the height but keeps the type's
        // sinking: infantry ends at 0 and the 4 high tank at -1.
        yield return new object[] { "infantry", 2, 2, true, 0, false };
        yield return new object[] { "tank", 8, 4, true, -1, false };
    }

    [Theory]
    [MemberData(nameof(BodyCases))]
    public void BodiesStandOnOrAroundTheRootWithTheirTypesOffset(string type, int w, int h, bool atRoot, int centreY,
        bool capsule)
    {
        Entities["u"] = EntityRecord(type, ("size", Size(w, h, w)));
        Entity e = Entity.Create(_ctx, _nextId++, "u", 1, null, FixedV3.ZERO, atRoot, null);
        Assert.Equal(FixedV3.Create(0, centreY, 0), e.body.CenterPosition);
        // The offset lies between root and centre; the root itself stays where the entity was
        // placed.
        Assert.Equal(FixedV3.ZERO, e.body.RootPosition);
        Assert.Equal(capsule, e.body.Core is Capsule);
        Assert.Equal(e.body.CenterPosition, e.bodySphere.Position);
        Assert.Equal(e.body.Radius, e.bodySphere.Radius);
        // With no separate collision size there is no second body, and the two combined properties
        // fall back to the main body and its sphere. Code that tests for contacts can use them
        // without a null check.
        Assert.Null(e.collision);
        Assert.Null(e.collSphere);
        Assert.Same(e.bodySphere, e.CollisionOrBodySphere);
        Assert.Same(e.body, e.CollisionOrBody);
        e.Destroy();
    }

    [Fact]
    public void GivenDimensionsReplaceTheRecordsSize()
    {
        // The size is text that cannot be read as dimensions. The spawn succeeds because given
        // dimensions keep it from being read; the record "bad" below shows the failure when it is.
        Entities["u"] = EntityRecord("infantry", ("size", "never read"));
        FixedV3 dims = FixedV3.Create(6, 2, 6);
        Entity e = Entity.Create(_ctx, _nextId++, "u", 1, null, dims, false, null);
        Assert.Equal(dims, e.Dimensions);
        // The radius is half the width, 6 / 2 = 3, although the body is 2 high.
        Assert.Equal(Fixed.Create(3), e.body.Radius);
        e.Destroy();
        Entities["bad"] = EntityRecord("infantry", ("size", "not a size"));
        Assert.Throws<InvalidDataException>(() => Spawn("bad"));
    }

    [Fact]
    public void ADifferentCollisionSizeGetsItsOwnBodyAndSphere()
    {
        Entity e = Spawn("u", "tank", ("size", Size(8, 4, 8)), ("coll", Size(4, 2, 4)));
        Assert.NotNull(e.collision);
        Assert.Same(e.collision, e.CollisionOrBody);
        Assert.Equal(FixedV3.Create(4, 2, 4), e.CollisionDimensions);
        // Again half the width, this time of the collision size: 4 / 2 = 2, while the main body
        // has radius 4.
        Assert.Equal(Fixed.Create(2), e.collSphere!.Radius);
        Assert.Same(e.collSphere, e.CollisionOrBodySphere);
        // The collision body gets the same offset: a vehicle sinks by a quarter of its own height.
        Assert.Equal(FixedV3.Create(0, 0, 0), e.collision!.CenterPosition);
        // One translation has to carry both bodies and both spheres; one left behind would test
        // contacts at the old place.
        e.Translate(FixedV3.Create(10, 0, 0));
        Assert.Equal(Fixed.Create(10), e.collision.RootPosition.x);
        Assert.Equal(Fixed.Create(10), e.collSphere.Position.x);
        Assert.Equal(Fixed.Create(10), e.bodySphere.Position.x);
        e.Destroy();

        Entity same = Spawn("same", "tank", ("size", Size(8, 4, 8)), ("coll", Size(8, 4, 8)));
        // A collision size equal to the body's size does not create a second body.
        Assert.Null(same.collision);
        same.Destroy();
    }

    [Fact]
    public void ARecycledEntityWithoutACollisionBodyAnswersItsBodySphere()
    {
        Entity first = Spawn("withColl", "tank", ("size", Size(8, 4, 8)), ("coll", Size(4, 2, 4)));
        // The body sphere belongs to the pooled object and is kept across uses, so its identity
        // shows that the object really was reused.
        Sphere sphere = first.bodySphere;
        first.Destroy();
        Entities["plain"] = EntityRecord("infantry");
        Entity again = Reacquire(first, "plain");
        Assert.Same(sphere, again.bodySphere);
        Assert.Null(again.collision);
        Assert.Null(again.collSphere);
        Assert.Same(again.bodySphere, again.CollisionOrBodySphere);
        // The radius must come from the new record; the tank's body sphere had 4 and its collision
        // sphere 2.
        Assert.Equal(Fixed.ONE, again.bodySphere.Radius);
        again.Destroy();
    }

    [Fact]
    public void ARecycledEntityCarriesNothingOfItsPreviousUse()
    {
        Player p = PlayerOf(Team.TeamId.TeamA, 1);
        Entities["bl_towermg"] = EntityRecord("base", ("size", Size(10, 60, 10)));
        Entity first = Entity.Create(_ctx, 99, "bl_towermg", 1, p, FixedV3.ZERO, false, null);
        // The fields are set to values that differ from their defaults, so that one forgotten in
        // the reset shows up in the checks after Reacquire.
        first.isDeploying = true;
        first.isDeployed = true;
        first.killerId = 5;
        first.currentCapture = 3;
        first.customId = "c";
        first.editorName = "teamA_tower1";
        first.parentId = 8;
        first.OnCollision = _ => { };
        first.attackingBehaviours[2] = true;
        first.reloadingBehaviours[1] = true;
        first.playLocation = FixedV3.Create(4, 0, 4);
        // The object goes back to the pool moved away from the origin and damaged.
        first.Translate(FixedV3.Create(50, 0, 0));
        first.ChangeHealth(-30, first, null, FixedV3.ZERO, false, false, false);
        first.Destroy();
        Assert.True(first.IsDestroyed);
        Assert.Equal(0, first.Id);

        // A uid without a record must not answer with the tower's record.
        Entity again = Reacquire(first, "ghost");
        Assert.Equal(Entity.Type.Infantry, again.type);
        Assert.Equal(0, again.maxHp);
        Assert.False(again.isTower);
        Assert.Empty(again.collFlags!);
        Assert.Equal(0, again.versus.Count);
        Assert.Equal(Fixed.ZERO, again.GetDefenseMultiplier(Entity.Type.Building));
        Assert.Equal(Fixed.ZERO, again.mass);
        Assert.Equal(FixedV3.ZERO, again.Dimensions);
        Assert.Equal(FixedV3.ZERO, again.body.RootPosition);
        Assert.Null(again.player);
        // The former owner was on team A; without a player the reused entity must be back on the
        // neutral team.
        Assert.Same(_ctx.teamN, again.team);
        Assert.False(again.isDeploying || again.isDeployed);
        // The strings are reset to empty and not to null.
        Assert.Equal((0, 0, "", "", 0), (again.killerId, again.currentCapture, again.customId, again.editorName,
            again.parentId));
        // A callback left over here would run code of the earlier owner at the new entity's first
        // contact.
        Assert.Null(again.OnCollision);
        Assert.False(again.IsAttacking || again.IsReloading);
        Assert.Equal(FixedV3.ZERO, again.playLocation);
        again.Destroy();
    }

    // ---- types ----

    [Theory]
    [InlineData("infantry", Entity.Type.Infantry)]
    [InlineData("heavy", Entity.Type.Heavy)]
    [InlineData("truck", Entity.Type.Truck)]
    [InlineData("tank", Entity.Type.Tank)]
    [InlineData("heli", Entity.Type.Helicopter)]
    [InlineData("plane", Entity.Type.Airplane)]
    [InlineData("base", Entity.Type.Building)]
    [InlineData("projectile", Entity.Type.Projectile)]
    [InlineData("world", Entity.Type.World)]
    public void TypeNamesMapBothWays(string text, Entity.Type type)
    {
        Assert.Equal(type, Entity.TypeFromString(text));
        Assert.Equal(text, Entity.TypeToString(type));
    }

    [Fact]
    public void AnUnknownTypeFails()
    {
        // Names are matched with their case: "tank" is a type and "Tank" is not.
        Assert.Equal("invalid entity type Tank", Assert.Throws<ArgumentException>(() => Entity.TypeFromString("Tank")).Message);
        Assert.Equal("invalid entity type 9", Assert.Throws<ArgumentException>(() => Entity.TypeToString((Entity.Type)9)).Message);
        // A type that is not text fails in the same way and is not taken as the number of a type.
        Assert.Throws<ArgumentException>(() => Spawn("u", "infantry", ("type", 3L)));
    }

    /// <summary>
    /// A type counts as air or ground but not both, and World as neither. The projectile is the one
    /// air type that takes knockback, and just the two foot types can capture.
    /// </summary>
    [Theory]
    // type, capture, move, air, ground, knockback
    [InlineData(Entity.Type.Infantry, true, true, false, true, true)]
    [InlineData(Entity.Type.Heavy, true, true, false, true, true)]
    [InlineData(Entity.Type.Truck, false, true, false, true, true)]
    [InlineData(Entity.Type.Tank, false, true, false, true, true)]
    [InlineData(Entity.Type.Helicopter, false, true, true, false, false)]
    [InlineData(Entity.Type.Airplane, false, true, true, false, false)]
    [InlineData(Entity.Type.Building, false, false, false, true, false)]
    [InlineData(Entity.Type.Projectile, false, true, true, false, true)]
    [InlineData(Entity.Type.World, false, false, false, false, false)]
    public void TypeClassification(Entity.Type t, bool capture, bool move, bool air, bool ground, bool knockback)
    {
        Assert.Equal((capture, move, air, ground, knockback), (Entity.IsCaptureType(t), Entity.IsMoveType(t),
            Entity.IsAirType(t), Entity.IsGroundType(t), Entity.IsKnockbackType(t)));
    }

    /// <summary>
    /// Trampling depends on who drives over whom: a tank tramples a truck, but neither heavy
    /// infantry nor another tank.
    /// </summary>
    [Theory]
    [InlineData(Entity.Type.Truck, Entity.Type.World, true)]
    [InlineData(Entity.Type.Tank, Entity.Type.Infantry, true)]
    [InlineData(Entity.Type.Tank, Entity.Type.Truck, true)]
    [InlineData(Entity.Type.Tank, Entity.Type.Heavy, false)]
    [InlineData(Entity.Type.Tank, Entity.Type.Tank, false)]
    [InlineData(Entity.Type.Infantry, Entity.Type.Infantry, false)]
    public void OnlyVehiclesTrampleInfantryTrucksAndWorldObjects(Entity.Type t, Entity.Type o, bool trample)
    {
        Assert.Equal(trample, Entity.IsTrample(t, o));
    }

    // ---- health ----

    [Fact]
    public void HealingAtFullHealthEmitsTheWholeDelta()
    {
        Entity e = Spawn("u", "infantry", ("hp", 100L), ("hpPerLvl", 0L));
        Entity healer = Spawn("h", "infantry");
        // The unit is already full, so its health stays at 100, yet the event reports the 5 that
        // were offered.
        e.ChangeHealth(5, healer, null, FixedV3.ZERO, false, false, false);
        Assert.Equal(100, e.hp);
        HealEvent h = Assert.IsType<HealEvent>(Assert.Single(Events));
        Assert.Equal((e.Id, healer.Id, "h", 5, 100, 100, ""), (h.id, h.healerId, h.healerUid, h.healed, h.hp, h.maxHp, h.attackUid));
        // With overhealing allowed the cap is twice the maximum: 100 + 150 would be 250 and ends
        // at 200.
        e.ChangeHealth(150, healer, null, FixedV3.ZERO, true, false, false);
        Assert.Equal(200, e.hp);
        e.Destroy();
        healer.Destroy();
    }

    [Fact]
    public void DamageToAnOverhealedUnitStartsFromItsExtraHealth()
    {
        Entity e = Spawn("u", "infantry", ("hp", 100L), ("hpPerLvl", 0L));
        e.ChangeHealth(50, e, null, FixedV3.ZERO, true, false, false);
        Assert.Equal(150, e.hp);
        Entity src = Spawn("s", "infantry");
        FixedV3 impact = FixedV3.Create(1, 2, 3);
        e.ChangeHealth(-20, src, null, impact, false, true, false);
        // The loss is taken from 150. Cutting the extra health to the maximum first would have
        // left 80.
        Assert.Equal(130, e.hp);
        DamageEvent d = Assert.IsType<DamageEvent>(Events[^1]);
        Assert.Equal((e.Id, src.Id, "s", 20, 130, 100, impact), (d.id, d.attackerId, d.attackerUid, d.damage, d.hp, d.maxHp, d.impactPos));
        e.Destroy();
        src.Destroy();
    }

    [Fact]
    public void DeadEntitiesAndTheMatchTailIgnoreHealthChanges()
    {
        Entity e = Spawn("u", "infantry");
        e.Kill(false, false);
        Assert.True(e.IsDead);
        // The count is taken after the kill, so an event of the death itself does not disturb the
        // comparison below.
        int events = Events.Count;
        e.ChangeHealth(-5, e, null, FixedV3.ZERO, false, false, false);
        e.ChangeHealth(5, e, null, FixedV3.ZERO, false, false, false);
        Assert.Equal(0, e.hp);
        Entity alive = Spawn("u");
        // From here on the match tail is in force, and even a living unit keeps its health and
        // emits nothing.
        _ctx.isMatchTail = true;
        alive.ChangeHealth(-5, e, null, FixedV3.ZERO, false, false, false);
        Assert.Equal(alive.maxHp, alive.hp);
        Assert.Equal(events, Events.Count);
        e.Destroy();
        alive.Destroy();
    }

    [Fact]
    public void KillsAreCreditedToTheSourcesPlayer()
    {
        Player shooter = PlayerOf(Team.TeamId.TeamB, 2);
        Entity src = Spawn("s", 1, shooter);
        Entities["s"] = EntityRecord("tank");
        Entity tank = Spawn("t", "tank", ("hp", 80L), ("hpPerLvl", 0L));
        Entity src2 = Spawn("s", 1, shooter);
        // The blow is 500 but the tank has 80 left, so the player is credited with 80 damage and
        // not with the excess.
        tank.ChangeHealth(-500, src2, null, FixedV3.ZERO, false, true, false);
        Assert.Equal(0, tank.hp);
        Assert.Equal(src2.Id, tank.killerId);
        Assert.Equal(80, shooter.damage);
        Assert.Equal(1, shooter.mechKills);

        Entity inf = Spawn("i", "infantry");
        inf.ChangeHealth(-500, src2, null, FixedV3.ZERO, false, false, true);
        // In an overtime kill the killer is recorded as a special constant and not as the id of
        // the source.
        Assert.Equal(DieEvent.KILLER_OVERTIME, inf.killerId);
        // Without the destruction bonus the kill is not credited.
        Assert.Equal(0, shooter.infantryKills);
        src.Destroy();
        src2.Destroy();
        tank.Destroy();
        inf.Destroy();
    }

    [Fact]
    public void CheatsProtectAPlayersUnits()
    {
        Player p = PlayerOf(Team.TeamId.TeamA, 1);
        Entities["u"] = EntityRecord("infantry", ("hp", 100L), ("hpPerLvl", 0L));
        Entity e = Spawn("u", 1, p);
        Entity src = Spawn("u");
        p.SetCheat(Player.CheatType.Invincible);
        e.ChangeHealth(-30, src, null, FixedV3.ZERO, false, false, false);
        Assert.Equal(100, e.hp);
        // The hit is still reported, with a damage of 0, so clients see that something struck.
        Assert.Equal(0, Assert.IsType<DamageEvent>(Events[^1]).damage);
        // Invincibility must go first: it turns damage into zero, and the second cheat would not
        // be reached by a real blow.
        p.UnsetCheat(Player.CheatType.Invincible);
        p.SetCheat(Player.CheatType.NoDeath);
        e.ChangeHealth(-500, src, null, FixedV3.ZERO, false, true, false);
        // The second cheat stops the loss at 1 health, and as the unit lives on, no killer is
        // recorded.
        Assert.Equal(1, e.hp);
        Assert.Equal(0, e.killerId);
        e.Destroy();
        src.Destroy();
    }

    [Fact]
    public void InvincibilityStillAppliesTheNormalCapToAnOverhealedUnit()
    {
        // Damage becomes a change of zero, which is capped at maxHp: the extra health goes.
        Player p = PlayerOf(Team.TeamId.TeamA, 1);
        Entities["u"] = EntityRecord("infantry", ("hp", 100L), ("hpPerLvl", 0L));
        Entity e = Spawn("u", 1, p);
        // The unit starts from 150. The hit of 10 becomes 0, and the normal cap then brings it to
        // 100, not to 140 or 150.
        e.ChangeHealth(50, e, null, FixedV3.ZERO, true, false, false);
        p.SetCheat(Player.CheatType.Invincible);
        e.ChangeHealth(-10, e, null, FixedV3.ZERO, false, false, false);
        Assert.Equal(100, e.hp);
        e.Destroy();
    }

    [Fact]
    public void ASupplyPointOnlyChangesItsOwnHealth()
    {
        // Not all world objects are protected like this: the "rock" in the overtime test further
        // down does lose health to another entity.
        Entity supply = Spawn("supply", "world", ("hp", 50L), ("hpPerLvl", 0L));
        Entity src = Spawn("s", "infantry");
        supply.ChangeHealth(-10, src, null, FixedV3.ZERO, false, false, false);
        supply.ChangeHealth(10, src, null, FixedV3.ZERO, true, false, false);
        Assert.Equal(50, supply.hp);
        // SetHealthTo gets through where damage and healing from another source were ignored.
        supply.SetHealthTo(20, false, false);
        Assert.Equal(20, supply.hp);
        supply.Destroy();
        src.Destroy();
    }

    [Fact]
    public void AProjectileHitForOneDiesSilently()
    {
        Entity p = Spawn("p", "projectile");
        Entity src = Spawn("s", "infantry");
        int events = Events.Count;
        // A projectile has 1 health, so a hit of 1 destroys it, with neither an event nor a
        // recorded killer.
        p.ChangeHealth(-1, src, null, FixedV3.ZERO, false, true, false);
        Assert.Equal(0, p.hp);
        Assert.Equal(0, p.killerId);
        Assert.Equal(events, Events.Count);
        p.Destroy();
        src.Destroy();
    }

    [Fact]
    public void HeadquartersRecordTheFirstToFallBelowATenthAndTheirDestroyer()
    {
        Entity tower = Spawn("bl_towermg", "base", ("hp", 100L), ("hpPerLvl", 0L), ("size", Size(10, 60, 10)));
        Entity hq = Spawn("bl_hq", "base", ("hp", 100L), ("hpPerLvl", 0L), ("size", Size(10, 60, 10)));
        Entity shell = Spawn("shell", "projectile");
        // The source noted at the end is this parent id and not the shell's own id.
        shell.parentId = 42;
        tower.ChangeHealth(-95, shell, null, FixedV3.ZERO, false, false, false);
        // The tower fell to 5 of 100, well below a tenth, and is still not noted: it is a building
        // but not a headquarters.
        Assert.Equal(-1, _ctx.firstBaseTo10pId);
        hq.ChangeHealth(-90, shell, null, FixedV3.ZERO, false, false, false);
        Assert.Equal(-1, _ctx.firstBaseTo10pId); // exactly a tenth is not below it
        // From 10 to 9: the first value below a tenth is what records the headquarters.
        hq.ChangeHealth(-1, shell, null, FixedV3.ZERO, false, false, false);
        Assert.Equal(hq.Id, _ctx.firstBaseTo10pId);
        tower.Kill(false, false);
        // The tower's destruction leaves the field at its unset value of -1.
        Assert.Equal(-1, _ctx.lastDestroyedSourceId);
        hq.ChangeHealth(-9, shell, null, FixedV3.ZERO, false, false, false);
        Assert.Equal(42, _ctx.lastDestroyedSourceId);
        tower.Destroy();
        hq.Destroy();
        shell.Destroy();
    }

    [Fact]
    public void OvertimeDamageFromOthersIsChargedToTheOwner()
    {
        _ctx.isOvertime = true;
        Player p = PlayerOf(Team.TeamId.TeamA, 1);
        Entities["u"] = EntityRecord("infantry");
        Entity e = Spawn("u", 1, p);
        Entity neutral = Spawn("rock", "world");
        Entity src = Spawn("u");
        e.ChangeHealth(-7, src, null, FixedV3.ZERO, false, false, false);
        // Damage that the unit does to itself is not charged: the total stays at 7 and does not
        // become 10.
        e.ChangeHealth(-3, e, null, FixedV3.ZERO, false, false, false);
        // The rock has no player to charge; it must lose its health all the same and not fail on
        // the missing owner.
        neutral.ChangeHealth(-7, src, null, FixedV3.ZERO, false, false, false);
        Assert.Equal(7, p.overtimeDmgRecv);
        Assert.Equal(neutral.maxHp - 7, neutral.hp);
        e.Destroy();
        neutral.Destroy();
        src.Destroy();
    }

    // ---- queries ----

    [Theory]
    [InlineData(false, false, 0, 100)]
    [InlineData(false, false, 1, 10)]
    [InlineData(true, false, 0, 1000)]
    [InlineData(false, true, 0, 500010)]
    [InlineData(true, true, 0, 1000)]
    public void MassDependsOnDeploymentAndMotion(bool deploying, bool deployed, int velocity, int mass)
    {
        Entity e = Spawn("u", "infantry", ("mass", 10L));
        e.isDeploying = deploying;
        e.isDeployed = deployed;
        e.body.velocityFactor = Fixed.Create(velocity);
        // From a mass of 10: moving keeps 10, standing still gives ten times as much, 100, and
        // deploying a hundred times, 1000. A deployed unit gets 500000 added, 500010. When both
        // flags are set, deploying wins.
        Assert.Equal(Fixed.Create(mass), e.Mass);
        e.Destroy();
    }

    /// <summary>
    /// Team A owns the side with x above 0 and team B the side with x below 0. At x = 0 the answer
    /// is false for both.
    /// </summary>
    [Theory]
    [InlineData(Team.TeamId.TeamA, 0, false)]
    [InlineData(Team.TeamId.TeamB, 0, false)]
    [InlineData(Team.TeamId.TeamA, 1, true)]
    [InlineData(Team.TeamId.TeamB, -1, true)]
    [InlineData(Team.TeamId.TeamB, 1, false)]
    public void OwnTerritoryExcludesTheMiddleLine(Team.TeamId teamId, int x, bool own)
    {
        Entities["u"] = EntityRecord("infantry");
        Entity e = Spawn("u", 1, PlayerOf(teamId, 1));
        e.Translate(FixedV3.Create(x, 0, 0));
        Assert.Equal(own, e.IsInOwnTerritory);
        e.Destroy();
    }

    [Fact]
    public void TextFormShowsIdentityAndHealth()
    {
        Entity e = Spawn("bl_tank", "tank", ("hp", 100L), ("hpPerLvl", 10L));
        // The text comes from a second entity made at level 2 under the same id: 100 + 10 = 110
        // health.
        Assert.Equal(Utils.Format("name: bl_tank id: {0} level: 2 hp: 110/110", e.Id),
            Entity.Create(_ctx, e.Id, "bl_tank", 2, null, FixedV3.ZERO, false, null).ToString());
        e.Destroy();
    }

    // ---- movement ----

    [Fact]
    public void MoveTurnsThenTranslatesByOneTickOfVelocity()
    {
        // 1800 degrees per second is half a turn per tick, so the unit faces its wish within this
        // one move.
        Entity e = Spawn("u", "infantry", ("rotation", 1800L));
        e.body.velocityFactor = Fixed.Create(10);
        e.body.AddDesiredDirection(FixedV3.AXIS_Z, RigidBody.DirectionPriority.Move, 5, false);
        e.Move();
        Assert.True(e.hasMoved);
        Assert.Equal(FixedV3.AXIS_Z, e.body.direction);
        // 10 units per second for raw 6553 seconds.
        Fixed step = Fixed.Create(10) * _ctx.tickIntervalSec;
        // The step is raw 65530, slightly less than 1, because a tick of a tenth of a second is
        // itself rounded down.
        Assert.Equal(FixedV3.Create(0, 0, step), e.body.RootPosition);
        Assert.Equal(e.body.CenterPosition, e.bodySphere.Position);
        // The direction event stands before the move event, in the order in which the entity turns
        // and then moves. A reader of the events may rely on that order.
        DirectionEvent d = Assert.IsType<DirectionEvent>(Events[^2]);
        Assert.Equal(FixedV3.AXIS_Z, d.direction);
        MoveEvent m = Assert.IsType<MoveEvent>(Events[^1]);
        Assert.Equal((FixedV3.ZERO, e.body.RootPosition, false), (m.oldPos, m.newPos, m.isImpulseOnly));
        e.Destroy();
    }

    [Fact]
    public void AStillEntityDoesNotMoveAndATeleportingOneKeepsItsImpulses()
    {
        Entity still = Spawn("u", "infantry");
        still.Move();
        Assert.False(still.hasMoved);
        Assert.Empty(Events);

        still.body.AddImpulse(FixedV3.Create(10, 0, 0), Fixed.ONE_HALF, true, false);
        still.isTeleporting = true;
        still.Move();
        Assert.False(still.hasMoved);
        Assert.Equal(FixedV3.ZERO, still.body.RootPosition);
        // A teleporting entity neither moves nor lets its impulse decay, so the full 10 is still
        // there.
        Assert.Equal(FixedV3.Create(10, 0, 0), still.body.ComputeImpulse());

        still.isTeleporting = false;
        still.Move();
        MoveEvent m = Assert.IsType<MoveEvent>(Assert.Single(Events));
        // The unit has no speed of its own, so the move is marked as caused by the impulse alone.
        Assert.True(m.isImpulseOnly);
        // One real move halves the impulse from 10 to 5, as its decay of one half says.
        Assert.Equal(FixedV3.Create(5, 0, 0), still.body.ComputeImpulse());
        still.Destroy();
    }

    [Fact]
    public void SnappingPutsTheRootOrTheBoxOnTheGround()
    {
        Entity e = Spawn("u", "heli", ("size", Size(4, 2, 4)));
        e.Translate(FixedV3.Create(3, 7, 1));
        // With true the jump is reported as a move event; the call with false below moves the
        // entity without one, which the second Assert.Single confirms.
        e.SnapRootToGround(true);
        Assert.Equal(FixedV3.Create(3, 0, 1), e.body.RootPosition);
        MoveEvent m = Assert.IsType<MoveEvent>(Assert.Single(Events));
        Assert.Equal(FixedV3.Create(3, 7, 1), m.oldPos);
        e.SnapCollisionToGround(false);
        Assert.Equal(Fixed.ZERO, e.body.Box.min.y);
        // The body is 4 wide but 2 high, so its box reaches 2 below the centre by its radius. The
        // aircraft is centred on its root, which therefore ends at 2.
        Assert.Equal(Fixed.Create(2), e.body.RootPosition.y);
        Assert.Single(Events);
        e.Destroy();
    }

    // ---- the world around it ----

    [Fact]
    public void APhysicalProjectileStopsExactlyOnTheGround()
    {
        Entity p = Spawn("shell", "projectile", ("mass", 1L));
        p.Translate(FixedV3.Create(0, 10, 0));
        p.body.direction = FixedV3.Create(1, -3, 0);
        // A speed of 50 for a tenth of a second is 5, applied to the direction as it stands: 5
        // along x and -15 in height. From 10 high the ground comes after 10 / 15 of the path, at x
        // = 3.33.
        p.body.velocityFactor = Fixed.Create(50);
        p.Move();
        FixedV3 root = p.body.RootPosition;
        Assert.Equal(Fixed.ZERO, root.y);
        // The path crosses y = 0 two thirds of the way along its 5 units of x.
        Assert.InRange(root.x.ToDouble(), 3.3, 3.4);
        // The event leads from the start to the point on the ground and not to the end of the full
        // step.
        MoveEvent m = Assert.IsType<MoveEvent>(Events[^1]);
        Assert.Equal(FixedV3.Create(0, 10, 0), m.oldPos);
        Assert.Equal(root, m.newPos);
        Assert.Equal(root, p.bodySphere.Position);
        p.Destroy();

        // Without mass a projectile is not physical and flies on into the ground.
        Entity ghost = Spawn("ghost", "projectile", ("mass", 0L));
        ghost.Translate(FixedV3.Create(0, 10, 0));
        ghost.body.direction = FixedV3.Create(0, -3, 0);
        ghost.body.velocityFactor = Fixed.Create(50);
        ghost.Move();
        Assert.True(ghost.body.RootPosition.y < 0);
        // The move ends near a height of -5, and the entity itself can tell that it is below the
        // terrain.
        Assert.True(ghost.IsRootInsideTerrain);
        ghost.Destroy();
    }

    /// <summary>
    /// The half sizes are 20 along x and 5 along z, and the battlefield ends at 1.1 times these.
    /// Whether a unit may attack is a question of its own: at x = 22 it is outside the battlefield
    /// and may, while at a height of 300 it is inside and may not.
    /// </summary>
    [Theory]
    // x, y, z, out of bounds, out of battlefield, can attack; the field is 40 long and 10 wide.
    [InlineData(0, 0, 0, false, false, true)]
    [InlineData(21, 0, 0, false, false, true)]
    // 1.1 is raw 72089, a little below 1.1: 20 x 1.1 is just under 22.
    [InlineData(22, 0, 0, false, true, true)]
    [InlineData(-34, 0, 0, false, true, true)]
    [InlineData(35, 0, 0, false, true, false)]
    [InlineData(45, 0, 0, true, true, false)]
    [InlineData(0, 0, 6, false, true, true)]
    [InlineData(0, 0, 12, true, true, false)]
    [InlineData(0, 299, 0, false, false, true)]
    [InlineData(0, 300, 0, false, false, false)]
    [InlineData(0, -501, 0, true, false, false)]
    public void BoundsFollowTheBattlefieldsSize(int x, int y, int z, bool outOfBounds, bool outOfBattlefield,
        bool canAttack)
    {
        Entity e = Spawn("u", "infantry");
        e.Translate(FixedV3.Create(x, y, z));
        Assert.Equal((outOfBounds, outOfBattlefield, canAttack), (e.IsOutOfBounds, e.IsOutOfBattlefield, e.CanAttack));
        Assert.Equal(y < 0, e.IsRootInsideTerrain);
        // At a height of exactly 0 the root touches the terrain but is not inside it.
        Assert.Equal(y <= 0, e.IsRootTouchingTerrain);
        e.Destroy();
    }

    [Fact]
    public void TheClosestMoveTargetPrefersTheLowestIdOnTiesAndForgetsRecycledTargets()
    {
        Entity e = Spawn("u", "infantry");
        Entity a = Spawn("u");
        Entity b = Spawn("u");
        Assert.Null(e.GetClosestMoveTarget());
        Assert.False(e.HasMoveTargets);
        e.moveTargets[3] = new Entity.MoveTargetInfo { entityRef = new EntityReference(b), distanceSqr = Fixed.Create(4) };
        // Both distances are equal, and b was put in first. The answer a below therefore does not
        // follow the order of insertion.
        e.moveTargets[1] = new Entity.MoveTargetInfo { entityRef = new EntityReference(a), distanceSqr = Fixed.Create(4) };
        Assert.True(e.HasMoveTargets);
        Assert.Same(a, e.GetClosestMoveTarget());
        e.moveTargets[2] = new Entity.MoveTargetInfo { entityRef = new EntityReference(b), distanceSqr = Fixed.Create(1) };
        Assert.Same(b, e.GetClosestMoveTarget());
        // The closest target's object is recycled under a new id: nothing, not the next closest.
        b.Destroy();
        Entity reused = Reacquire(b, "u");
        Assert.Null(e.GetClosestMoveTarget());
        e.moveTargets.Clear();
        // The target is alive but its squared distance is not under the search's upper limit, so
        // it is passed over as if there were none.
        e.moveTargets[1] = new Entity.MoveTargetInfo { entityRef = new EntityReference(a), distanceSqr = Fixed.Create(99999999) };
        Assert.Null(e.GetClosestMoveTarget());
        e.Destroy();
        a.Destroy();
        reused.Destroy();
    }

    [Fact]
    public void TargetingCountsOnlyLiveReferencesToTheSameId()
    {
        Entity e = Spawn("u", "infantry");
        Entity t = Spawn("u");
        Assert.False(e.IsTargeting(null));
        Assert.False(e.IsTargeting(t));
        e.attackTargets[2] = new EntityReference(t);
        Assert.True(e.HasAttackTargets);
        Assert.True(e.IsTargeting(t));
        // Slot 0 is not a data-driven behaviour.
        e.attackTargets.Clear();
        e.attackTargets[0] = new EntityReference(t);
        Assert.False(e.IsTargeting(t));
        // Slot 1 is filled again, so that the last check fails to match because of the recycling
        // and not because slot 0 is skipped.
        e.attackTargets[1] = new EntityReference(t);
        t.Destroy();
        Entity reused = Reacquire(t, "u");
        // The object is the same one the reference was made from, but it now stands for another
        // unit under a new id.
        Assert.False(e.IsTargeting(reused));
        e.Destroy();
        reused.Destroy();
    }

    [Fact]
    public void ReleasingFreesTheDetectedRecordsAndForgetsTargets()
    {
        Entity e = Spawn("u", "infantry");
        Entity other = Spawn("u");
        EntityDistance d1 = EntityDistance.Create(other, Fixed.ONE, false);
        EntityDistance d2 = EntityDistance.Create(other, Fixed.TWO, true);
        // The entity owns the records in this list: its release frees them, so whoever adds a
        // record must not release it as well.
        e.detectedEntities.Add(d1);
        e.detectedEntities.Add(d2);
        e.attackTargets[1] = new EntityReference(other);
        e.moveTargets[1] = new Entity.MoveTargetInfo { entityRef = new EntityReference(other), distanceSqr = Fixed.ONE };
        e.Destroy();
        Assert.True(d1.IsFree);
        Assert.True(d2.IsFree);
        Assert.Empty(e.detectedEntities);
        Assert.False(e.HasAttackTargets || e.HasMoveTargets);
        other.Destroy();
    }

    [Fact]
    public void FormationsShiftInsideTheWorldsWidth()
    {
        // The field is 10 wide: half width 5.
        FixedV3 m0 = _ctx.GetSquadOffsetForRadius(Team.TeamId.TeamB, 0, 2, Fixed.ONE, Fixed.CreateRaw(294912));
        FixedV3 m1 = _ctx.GetSquadOffsetForRadius(Team.TeamId.TeamA, 1, 2, Fixed.ONE, Fixed.CreateRaw(294912));
        // Raw 111411 is about 1.7 and 78643 about 1.2. Both members share a shift of -0.5 in z,
        // which brings the position from 4.5 to 4, so that with the radius of 1 it just reaches
        // the half width of 5. The remaining 1.2 is the member's place in the formation.
        Assert.Equal(FixedV3.Create(Fixed.ZERO, Fixed.ZERO, Fixed.CreateRaw(-111411)), m0);
        Assert.Equal(FixedV3.Create(Fixed.CreateRaw(-78643), Fixed.ZERO, Fixed.CreateRaw(-32768)), m1);
    }

    // ---- map objects ----

    [Fact]
    public void MapObjectsCopyTheirCollisionFlagsAndAreNotPooled()
    {
        Entities["rock"] = EntityRecord("world");
        List<int> flags = new List<int> { 3, 3, 3, 3, 0, 0, 3, 1 };
        DynamicWorldEntity d = new DynamicWorldEntity(_ctx, 5, "rock", FixedV3.Create(10, 0, 20), flags);
        StaticWorldEntity s = new StaticWorldEntity(_ctx, 6, "rock", FixedV3.Create(-10, 0, 0), FixedV3.Create(4, 4, 4), flags);
        // Changing the caller's list after creation shows that each object holds its own copy of
        // the flags.
        flags[0] = 0;
        Assert.Equal(3, d.collFlags![0]);
        Assert.Equal(3, s.collFlags![0]);
        Assert.NotSame(d.collFlags, s.collFlags);
        // A dynamic object stands with its root on the given position, unlike the static one
        // below.
        Assert.Equal(FixedV3.Create(10, 0, 20), d.body.RootPosition);
        // A static obstacle is centred on its position.
        Assert.Equal(FixedV3.Create(-10, 0, 0), s.body.CenterPosition);
        Assert.Equal(Entity.Type.World, d.type);
        Assert.Equal(1, d.level);
        d.Destroy();
        s.Destroy();
        // A pooled entity would count as destroyed by now. These do not go back to the pool, so
        // they can still be called afterwards.
        Assert.False(d.IsDestroyed);
        Assert.False(s.IsDestroyed);
        // A static obstacle gets no behaviours, not even the universal one, and thinking over the
        // empty list must not fail.
        s.InitializeBehaviours();
        s.Think(false);
        Assert.Empty(s.behaviours);
    }

    // ---- thinking ----

    private sealed class ProbeState : State
    {
        private readonly Action _onUpdate;

        public ProbeState(Action onUpdate)
        {
            _onUpdate = onUpdate;
        }

        public override string Name => "ProbeState";

        /// <summary>
        /// Continue keeps the state running, so the callback is called again at each later update.
        /// </summary>
        public override UpdateResult Update()
        {
            _onUpdate();
            return UpdateResult.Continue;
        }
    }

    /// <summary>
    /// A behaviour that logs "priority:slot" whenever it is updated, so the log shows which
    /// behaviours ran and in what order. The extra action runs after the entry is written.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        private readonly int _priority;

        public Probe(Entity e, int id, int priority, List<string> log, Action? extra = null)
        {
            entity = e;
            this.id = id;
            _priority = priority;
            // The state is started in the constructor, because the tests add probes straight to
            // the list and do not go through InitializeBehaviours.
            Start(new ProbeState(() =>
            {
                log.Add(Utils.Format("{0}:{1}", _priority, this.id));
                extra?.Invoke();
            }), false);
        }

        public override int Priority => _priority;
    }

    [Fact]
    public void BehavioursSortByPriorityThenSlot()
    {
        Entity e = Spawn("u", "infantry");
        List<string> log = new List<string>();
        // The probes are added out of order, and two share priority 1 in slots 1 and 2, so both
        // the priority and the tie rule are needed for the expected log.
        e.behaviours.Add(new Probe(e, 3, 2, log));
        e.behaviours.Add(new Probe(e, 1, 1, log));
        e.behaviours.Add(new Probe(e, 0, 0, log));
        e.behaviours.Add(new Probe(e, 2, 1, log));
        Utils.Quicksort(e.behaviours, Entity.SortBehaviours);
        e.Think(false);
        Assert.Equal(new[] { "0:0", "1:1", "1:2", "2:3" }, log);
        log.Clear();
        // With true just the behaviour in first place, with priority 0, has its turn; the others
        // are left out.
        e.Think(true);
        Assert.Equal(new[] { "0:0" }, log);
        // The probes are taken out before Destroy, so the release of the entity does not meet
        // behaviours made by the test.
        e.behaviours.Clear();
        e.Destroy();
    }

    [Fact]
    public void AUnitThatDiesDuringItsTurnHasItsFirstBehaviourRunAgain()
    {
        Entity e = Spawn("u", "infantry");
        List<string> log = new List<string>();
        e.behaviours.Add(new Probe(e, 0, 0, log));
        // The second probe logs first and then kills its own entity, so the death falls in the
        // middle of Think.
        e.behaviours.Add(new Probe(e, 1, 1, log, () => e.Kill(false, false)));
        e.Think(false);
        // The first behaviour had its turn while the unit was alive. Its second run lets it see
        // the death within the same Think.
        Assert.Equal(new[] { "0:0", "1:1", "0:0" }, log);
        // Already dead at the start: no second run.
        log.Clear();
        // What triggers the extra run is the change from alive to dead during the call, not the
        // state of being dead.
        e.Think(false);
        Assert.Equal(new[] { "0:0", "1:1" }, log);
        e.behaviours.Clear();
        e.Destroy();
    }

    [Fact]
    public void UnknownAndNotYetBuiltBehaviourNamesAddNothing()
    {
        // The first name is unknown, the second is known but has null data. Both keys are present,
        // and neither entry makes the setup fail.
        Entity e = Spawn("u", "infantry",
            ("behaviour1", new Dictionary<string, object?> { ["name"] = "Dance", ["data"] = new List<object?>() }),
            ("behaviour2", new Dictionary<string, object?> { ["name"] = "MTB", ["data"] = null }));
        e.InitializeBehaviours();
        // The unknown name adds nothing; the movement behaviour follows the universal one.
        Assert.Equal(2, e.behaviours.Count);
        Assert.IsType<UniversalEntityBehaviour>(e.behaviours[0]);
        Assert.IsType<MoveTowardsBase>(e.behaviours[1]);
        // A long name is turned into its short code, and a code is returned as it is. The
        // universal behaviour has no code, since it is added to the unit without being named in
        // the record.
        Assert.Equal("SFTAA", Entity.BehaviourCode("SearchForTargetAndAttack"));
        Assert.Equal("ECNG", Entity.BehaviourCode("ECNG"));
        Assert.Null(Entity.BehaviourCode("UniversalEntityBehaviour"));
        Assert.Null(Entity.BehaviourCode(null));
        e.Destroy();

        // This entry has no "data" key at all. As with the record's own values, a missing key
        // throws where a null value is accepted, here when the behaviours are set up and not at
        // the spawn.
        Entity broken = Spawn("b", "infantry",
            ("behaviour1", new Dictionary<string, object?> { ["name"] = "MTB" }));
        Assert.Throws<KeyNotFoundException>(() => broken.InitializeBehaviours());
        broken.Destroy();
    }
}
