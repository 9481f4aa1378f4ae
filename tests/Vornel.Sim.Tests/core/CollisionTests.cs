/*
 * Checks World.ResolveCollisions on small scenes: a test spawns entities in a WorldScene, runs one
 * collision pass and reads what the pass left behind. Solid contacts leave impulses in
 * body.Impulses, while projectile contacts call OnCollision on both sides and leave no impulse. No
 * test moves a unit between the spawn and the pass, so the spawn positions fix the overlaps.
 * Positions are fixed-point numbers with 65536 raw units to one, and the edge cases are set in raw
 * units. Entity ids count from 1 in spawn order within each scene, which the expected texts rely
 * on.
 */
namespace Vornel.Sim.Tests;

public class CollisionTests
{
    private static IReadOnlyList<RigidBody.Impulse> Pushes(Entity e) => e.body.Impulses;

    /// <summary>
    /// Assert.Single fails on no impulse and on two, so reading a push here also checks that the
    /// contact was resolved exactly once. An entity with several contacts must be read through
    /// Pushes.
    /// </summary>
    private static FixedV3 Push(Entity e) => Assert.Single(Pushes(e)).force;

    [Fact]
    public void OverlapOfOneHundredthPushesAndOneRawUnitLessDoesNot()
    {
        // Two infantry of radius 1 side by side along z: overlap = 2 − distance.
        bool pushed = false;
        bool spared = false;
        // The overlap runs from raw 700 down to raw 600 and passes 655, which is 65536 / 100
        // rounded down.
        for (long raw = 2 * 65536 - 700; raw <= 2 * 65536 - 600; raw++)
        {
            WorldScene s = new WorldScene();
            Entity a = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
            Entity b = s.Spawn("rifle", Team.TeamId.TeamA, 0, Fixed.CreateRaw(raw));
            // The distance goes through Length(), so the expected overlap includes any rounding of
            // the fixed-point root instead of assuming an exact result.
            Fixed overlap = Fixed.Create(2) - FixedV3.Create(0, 0, Fixed.CreateRaw(raw)).Length();
            s.world.ResolveCollisions();
            bool hasPush = Pushes(a).Count == 1 && Pushes(b).Count == 1;
            // Comparing the two booleans tests both directions: raw 655 must push and raw 654 must
            // not.
            Assert.Equal(overlap.value >= 655, hasPush);
            pushed |= hasPush;
            spared |= !hasPush;
        }
        Assert.True(pushed && spared);
    }

    [Fact]
    public void EveryTouchingPairOfAWideCrowdIsPushedAndNoOther()
    {
        // Pairs 1.5 apart scattered over a ground hundreds wide, next to lone units: the pair search looks only in
        // the strips of the ground around each unit, and must still find every pair.
        WorldScene s = new WorldScene();
        List<Entity> paired = new List<Entity>();
        List<Entity> alone = new List<Entity>();
        // Eight columns 97 apart and five rows 61 apart: the pairs start at x from -380 to 299 and
        // z from -150 to 94. Each lone unit is tens of units from the nearest pair.
        for (int i = 0; i < 40; i++)
        {
            Fixed x = (i % 8) * 97 - 380;
            Fixed z = (i / 8) * 61 - 150;
            paired.Add(s.Spawn("rifle", Team.TeamId.TeamA, x, z));
            alone.Add(s.Spawn("rifle", Team.TeamId.TeamB, x + 30, z + 20));
            // The partner is 1.5 away where the radii add up to 2, so each pair overlaps by 0.5.
            // Alternating its team covers both friendly and enemy pairs.
            paired.Add(s.Spawn("rifle", i % 2 == 0 ? Team.TeamId.TeamA : Team.TeamId.TeamB, x + Fixed.Create(3, 2), z));
        }
        s.world.ResolveCollisions();
        // One push exactly, not at least one: a pair found twice, once from each side, would fail
        // here.
        Assert.All(paired, e => Assert.Single(Pushes(e)));
        Assert.All(alone, e => Assert.Empty(Pushes(e)));
    }

    [Fact]
    public void CoincidentRootsArePushedApartAlongZWhateverTheirMasses()
    {
        WorldScene s = new WorldScene();
        Entity a = s.Spawn("rifle", Team.TeamId.TeamA, 3, 3);
        // The roots are 10 raw units apart, which still counts as coincident.
        Entity b = s.Spawn("tank", Team.TeamId.TeamA, 3, Fixed.CreateRaw(3 * 65536 + 10));
        s.world.ResolveCollisions();
        // The direction does not come from the tiny offset: b lies on the +z side, yet a is the
        // one pushed towards +z. Both pushes have length 1 although a tank and a rifleman meet, so
        // mass plays no part here.
        Assert.Equal(FixedV3.Create(0, 0, 1), Push(a));
        Assert.Equal(FixedV3.Create(0, 0, -1), Push(b));
        Assert.Equal(Fixed.ONE_HALF, Assert.Single(Pushes(a)).decay);
        Assert.True(Assert.Single(Pushes(a)).isCollision);
    }

    [Fact]
    public void HeadOnPairSlidesSidewaysByAFifthOfTheGap()
    {
        WorldScene s = new WorldScene();
        Entity a = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity b = s.Spawn("rifle", Team.TeamId.TeamB, Fixed.Create(3, 2), 0);
        s.world.ResolveCollisions();
        FixedV3 pa = Push(a);
        FixedV3 pb = Push(b);
        // Both roots have z = 0, so a push along the line between them would have no z part at
        // all. The sideways part is added by the collision code, with opposite signs for the two.
        Assert.True(pb.x > 0 && pb.z > 0);
        Assert.True(pa.x < 0 && pa.z < 0);
        // d = (1.5, 0, 0.3): the push leans by the same ratio.
        Assert.InRange(pb.z.value - pb.x.value / 5, -2, 2);
        // Equal masses: equal and opposite pushes.
        Assert.InRange(pb.x.value + pa.x.value, -2, 2);
    }

    [Fact]
    public void HeavierBodyMovesLess()
    {
        WorldScene s = new WorldScene();
        Entity light = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity heavy = s.Spawn("truck", Team.TeamId.TeamB, 0, 2);
        s.world.ResolveCollisions();
        // The lengths are compared as a ratio: 5/6 against 1/6 of the same push is 5 to 1, so l *
        // 1000 / h comes to about 5000. The range leaves one percent for fixed-point rounding.
        Fixed l = Push(light).Length();
        Fixed h = Push(heavy).Length();
        Assert.True(h < l);
        // masses 10 and 50 (standing bodies weigh ten times their mass): the light one takes 5/6.
        Assert.InRange(l.value * 1000 / h.value, 4950, 5050);
    }

    [Fact]
    public void StandingUnitIsNotShovedByAMovingTeammate()
    {
        WorldScene s = new WorldScene();
        Entity standing = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity moving = s.Spawn("rifle", Team.TeamId.TeamA, 0, 1);
        // Setting the speed is enough to count as moving; no tick runs, so the units stay 1 apart
        // and overlap by 1.
        moving.body.velocityFactor = 5;
        s.world.ResolveCollisions();
        Assert.Empty(Pushes(standing));
        Assert.Single(Pushes(moving));

        // An enemy shoves it all the same.
        WorldScene e = new WorldScene();
        Entity still = e.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity enemy = e.Spawn("rifle", Team.TeamId.TeamB, 0, 1);
        enemy.body.velocityFactor = 5;
        e.world.ResolveCollisions();
        Assert.Single(Pushes(still));
        // The standing one is the slower: pushing into it could have been avoided.
        Assert.True(Assert.Single(Pushes(enemy)).couldAvoid);
        Assert.False(Assert.Single(Pushes(still)).couldAvoid);
    }

    [Fact]
    public void PushIsAvoidableWhenTheOtherIsMuchSlower()
    {
        WorldScene s = new WorldScene();
        Entity fast = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity slow = s.Spawn("rifle", Team.TeamId.TeamB, 0, 1);
        // This fixes one pair of speeds, 9 against 5, and not the exact gap at which a push
        // becomes avoidable.
        fast.body.velocityFactor = 9;
        slow.body.velocityFactor = 5;
        s.world.ResolveCollisions();
        Assert.True(Assert.Single(Pushes(fast)).couldAvoid);
        Assert.False(Assert.Single(Pushes(slow)).couldAvoid);
    }

    /// <summary>
    /// Speed 6 tramples and speed 5 does not, so the limit itself is still harmless. The last case
    /// has the highest speed but a soldier of the tank's own team, who stays unhurt.
    /// </summary>
    [Theory]
    [InlineData(Team.TeamId.TeamB, 6, 93)]
    [InlineData(Team.TeamId.TeamB, 5, 100)]
    [InlineData(Team.TeamId.TeamB, 0, 100)]
    [InlineData(Team.TeamId.TeamA, 9, 100)]
    public void TrampleHitsOnlyEnemiesAboveHalfTheEngageSpeed(Team.TeamId infantryTeam, int tankSpeed, int hpAfter)
    {
        WorldScene s = new WorldScene();
        Entity tank = s.Spawn("tank", Team.TeamId.TeamA, 0, 0);
        Entity soldier = s.Spawn("rifle", infantryTeam, 1, 1);
        tank.body.velocityFactor = tankSpeed;
        // The first tick runs no collision pass and its event text is dropped, so the text
        // compared below holds just what the second tick emitted.
        s.BeginTick();
        s.EndTick();
        s.BeginTick();
        s.world.ResolveCollisions();
        string events = s.EndTick();
        Assert.Equal(hpAfter, soldier.hp);
        // Id 2 is the soldier and id 1 the tank. A single event of 7 takes 100 to 93, so the pair
        // is trampled once per pass; where health is untouched the text must be empty.
        Assert.Equal(100 - hpAfter == 7 ? "2 damage 2 by 1 amount 7 hp 93\n" : "", events);
        Assert.Equal(100, tank.hp);
    }

    [Fact]
    public void ProjectileContactFiresBothCallbacksInListOrderAndPushesNothing()
    {
        WorldScene s = new WorldScene();
        Entity unit = s.Spawn("rifle", Team.TeamId.TeamB, 0, 0);
        Entity shell = s.Spawn("shell", Team.TeamId.TeamA, 0, 0, 1);
        List<string> calls = new List<string>();
        // The unit was spawned before the shell and so stands before it in the entity list; that
        // order decides which callback runs first.
        unit.OnCollision = o => calls.Add("unit hit by " + o.Id);
        shell.OnCollision = o => calls.Add("shell hit " + o.Id);
        s.world.ResolveCollisions();
        Assert.Equal(new List<string> { "unit hit by 2", "shell hit 1" }, calls);
        Assert.Empty(Pushes(unit));
        Assert.Empty(Pushes(shell));
    }

    [Fact]
    public void ProjectileContactIsTestedWithItsCollisionShape()
    {
        Dictionary<string, object?> data = WorldTestData.StaticData(WorldScene.EmptyMap());
        Dictionary<string, object?> wide = WorldTestData.EntityRecord("projectile", 1, 1);
        // A collision size of 12 gives a sphere of radius 6, so from x = 4 it covers the unit at
        // the origin.
        wide["coll"] = WorldTestData.Size(12, 12, 12);
        ((Dictionary<string, object?>)data["entities"]!)["wideshell"] = wide;
        WorldScene s = new WorldScene(staticData: data);
        Entity unit = s.Spawn("rifle", Team.TeamId.TeamB, 0, 0);
        // Both bodies are far from the unit's; only the wide shell's collision sphere reaches it.
        Entity shell = s.Spawn("wideshell", Team.TeamId.TeamA, 4, 0, 0);
        // The plain shell is just as far away on the other side. A contact of its own would add
        // entries to the call list and break the exact comparison below.
        Entity plain = s.Spawn("shell", Team.TeamId.TeamA, -4, 0, 0);
        List<string> calls = new List<string>();
        unit.OnCollision = o => calls.Add("unit hit by " + o.Id);
        shell.OnCollision = o => calls.Add("wide shell hit " + o.Id);
        plain.OnCollision = o => calls.Add("plain shell hit " + o.Id);
        s.world.ResolveCollisions();
        Assert.Equal(new List<string> { "unit hit by " + shell.Id, "wide shell hit " + unit.Id }, calls);
    }

    [Fact]
    public void AShellRemovedByItsContactLeavesTheWalkWhichGoesOnOverTheListAsItStands()
    {
        WorldScene s = new WorldScene();
        Entity unit = s.Spawn("rifle", Team.TeamId.TeamB, 0, 0);
        Entity first = s.Spawn("shell", Team.TeamId.TeamA, 0, 0, 1);
        Entity second = s.Spawn("shell", Team.TeamId.TeamA, 0, 0, 1);
        List<string> calls = new List<string>();
        unit.OnCollision = o => calls.Add("unit hit by " + o.Id);
        // This handler removes its own entity while the pass is still walking the list, which
        // shifts the second shell from index 2 to index 1.
        first.OnCollision = o =>
        {
            calls.Add("first hit " + o.Id);
            s.world.DestroyEntity(first);
        };
        second.OnCollision = o => calls.Add("second hit " + o.Id);
        // The text is built before the pass because a released entity answers id 0; reading
        // first.Id afterwards would give a different text.
        string expectedFirst = "unit hit by " + first.Id;
        s.BeginTick();
        s.world.ResolveCollisions();
        s.EndTick();
        // The second shell moved up into the removed one's place, which the walk had passed.
        Assert.Equal(new List<string> { expectedFirst, "first hit " + unit.Id }, calls);
        Assert.Equal(new[] { unit, second }, s.world.entities);
    }

    [Fact]
    public void PairsAfterARemovedShellStillMeetWhereTheyStand()
    {
        WorldScene s = new WorldScene();
        Entity unit = s.Spawn("rifle", Team.TeamId.TeamB, 0, 0);
        Entity shell = s.Spawn("shell", Team.TeamId.TeamA, 0, 0, 1);
        // The far unit sits between the shell and the neighbour in the list. Once the shell goes,
        // the neighbour drops from index 3 to 2, so any position remembered under an old index
        // would belong to another unit.
        s.Spawn("rifle", Team.TeamId.TeamA, 100, 0);
        Entity neighbour = s.Spawn("rifle", Team.TeamId.TeamB, 1, 0);
        shell.OnCollision = o => s.world.DestroyEntity(shell);
        s.BeginTick();
        s.world.ResolveCollisions();
        s.EndTick();
        // The far unit moved up into the shell's place; the neighbour, after it, still pushes and is pushed.
        Assert.NotEmpty(Pushes(unit));
        Assert.NotEmpty(Pushes(neighbour));
    }

    [Fact]
    public void ProjectileNeverTouchesItsShooterNorAnotherProjectile()
    {
        WorldScene s = new WorldScene();
        Entity shooter = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        // Spawned through the world directly, so that the shooter's type and id are handed over
        // with the shell.
        Entity shell = s.world.SpawnEntityAtPosition("shell", 1, s.playerA, FixedV3.Create(0, 1, 0), FixedV3.AXIS_X,
            shooter.type, shooter.Id, null, true, null, null);
        Entity other = s.Spawn("shell", Team.TeamId.TeamB, 0, 0, 1);
        // The weights tell the contacts apart: shooter with foreign shell gives 1 + 100 = 101. A
        // contact with its own shell would add 2 more, and one between the two shells another 101.
        int hits = 0;
        shooter.OnCollision = o => hits++;
        shell.OnCollision = o => hits++;
        other.OnCollision = o => hits += 100;
        s.world.ResolveCollisions();
        // Only the shooter and the foreign shell meet.
        Assert.Equal(101, hits);
    }

    [Fact]
    public void AircraftMeetOnlyAircraft()
    {
        WorldScene s = new WorldScene();
        // Both stand over the same spot and close in height, so it is their types that keep them
        // apart and not the distance.
        Entity heli = s.Spawn("heli", Team.TeamId.TeamA, 0, 0, 1);
        Entity soldier = s.Spawn("rifle", Team.TeamId.TeamB, 0, 0);
        s.world.ResolveCollisions();
        Assert.Empty(Pushes(heli));
        Assert.Empty(Pushes(soldier));

        WorldScene air = new WorldScene();
        Entity low = air.Spawn("heli", Team.TeamId.TeamA, 0, 0, 10);
        Entity high = air.Spawn("plane", Team.TeamId.TeamB, 1, 0, 12);
        air.world.ResolveCollisions();
        RigidBody.Impulse down = Assert.Single(Pushes(low));
        RigidBody.Impulse up = Assert.Single(Pushes(high));
        // A helicopter and a plane part vertically by a fixed half each, the lower one down and
        // the higher one up. Their distance of 1 along x leaves no trace in the push.
        Assert.Equal(FixedV3.Create(Fixed.ZERO, -Fixed.ONE_HALF, Fixed.ZERO), down.force);
        Assert.Equal(FixedV3.Create(Fixed.ZERO, Fixed.ONE_HALF, Fixed.ZERO), up.force);
        Assert.Equal(Fixed.ONE_HALF, down.decay);

        WorldScene helis = new WorldScene();
        Entity h1 = helis.Spawn("heli", Team.TeamId.TeamA, 0, 0, 10);
        Entity h2 = helis.Spawn("heli", Team.TeamId.TeamB, 0, 2, 11);
        helis.world.ResolveCollisions();
        // Two helicopters part along the ground instead: the push has no height part although one
        // flies 1 higher.
        Assert.Equal(Fixed.ZERO, Push(h1).y);
        Assert.True(Push(h2).z > 0);
    }

    private static WorldScene SceneWithRock(int colTank)
    {
        Dictionary<string, object?> rock = WorldTestData.MapObject("static", "rock", 0, 0, col: 2, size: 10);
        // The rock blocks with value 2 except for tanks, whose value the caller picks: 2 and 3
        // contain the movement bit and 1 does not.
        rock["col_tank"] = colTank;
        WorldScene s = new WorldScene(new Dictionary<string, object?> { ["entities"] = new List<object?> { rock } });
        // The map merely describes the rock; this call makes it an entity. It runs before the
        // tests spawn their units, so the rock is entities[0].
        s.world.SpawnWorldObjects(null);
        return s;
    }

    [Fact]
    public void MapObjectBlocksOnlyTypesWithItsMovementBit()
    {
        WorldScene s = SceneWithRock(colTank: 1);
        Entity rock = s.world.entities[0];
        // The tank stands at x = 4, within the rock's half size of 5, so a missing push comes from
        // its flag and not from distance.
        Entity tank = s.Spawn("tank", Team.TeamId.TeamA, 4, 0);
        Entity soldier = s.Spawn("rifle", Team.TeamId.TeamB, 0, 5);
        // With the rock marked as unmoved the soldier must still be pushed out: a resting obstacle
        // keeps blocking.
        rock.hasMoved = false;
        s.world.ResolveCollisions();
        Assert.Empty(Pushes(tank));
        FixedV3 p = Push(soldier);
        Assert.True(p.z > 0);
    }

    [Fact]
    public void CollisionDisableLevels()
    {
        WorldScene s = SceneWithRock(colTank: 2);
        Entity ghost = s.Spawn("rifle", Team.TeamId.TeamA, 0, 4);
        Entity friend = s.Spawn("rifle", Team.TeamId.TeamA, 1, 4);
        // Enemy and friend are exactly 2 apart, the sum of their radii, so they overlap by 0 and
        // do not push. That leaves the friend one push from the rock, the enemy two from rock and
        // ghost, and the ghost one from the enemy.
        Entity enemy = s.Spawn("rifle", Team.TeamId.TeamB, -1, 4);
        // The level is set on one side alone, and that suffices to cancel the contact with the
        // friend, whose own level is untouched.
        ghost.isObstacleCollisionDisabled = Entity.CollisionDisableLevel.TeamAndWorld;
        s.world.ResolveCollisions();
        // Through its team and the rock; the enemy still pushes it. The others meet the rock.
        Assert.Single(Pushes(ghost));
        Assert.Single(Pushes(friend));
        Assert.Equal(2, Pushes(enemy).Count);

        WorldScene e = SceneWithRock(colTank: 2);
        Entity phantom = e.Spawn("rifle", Team.TeamId.TeamA, 0, 4);
        e.Spawn("rifle", Team.TeamId.TeamB, -1, 4);
        phantom.isObstacleCollisionDisabled = Entity.CollisionDisableLevel.Everything;
        e.world.ResolveCollisions();
        Assert.Empty(Pushes(phantom));
    }

    [Fact]
    public void BuildingsAndMapObjectsNeverMeetEachOther()
    {
        WorldScene s = SceneWithRock(colTank: 3);
        Entity hq = s.Spawn("hq", Team.TeamId.TeamA, 0, 0);
        // The two buildings belong to different teams and overlap each other and the rock, so
        // neither team nor distance explains the missing pushes.
        Entity hq2 = s.Spawn("hq", Team.TeamId.TeamB, 1, 0);
        s.world.ResolveCollisions();
        Assert.Empty(Pushes(hq));
        Assert.Empty(Pushes(hq2));
    }
}
