/*
 * Tests which entities a unit can see and in which order it ranks them. EntityIsVisible answers
 * for one pair, from the tick, range, cone and blockers in the way, while GetVisibleEntities
 * searches the world and returns sorted records. Both need an open tick, so a test spawns its
 * units, calls OpenTick and then asks. The search returns records held for the beholder, and
 * several tests check that its shortcuts agree with a walk over every entity.
 */
namespace Vornel.Sim.Tests;

public class VisibilityTests
{
    private sealed class Priorities : World.ITargetPriorities
    {
        /// <summary>
        /// Indexed by the numeric entity type. Types that the constructor does not name stay at
        /// priority 0.
        /// </summary>
        private readonly int[] _byType = new int[Entity.NUM_TYPES];

        public Priorities(int infantry = 1, int tank = 1)
        {
            _byType[(int)Entity.Type.Infantry] = infantry;
            _byType[(int)Entity.Type.Tank] = tank;
        }

        public int GetTargetPriority(Entity.Type type) => _byType[(int)type];
    }

    /// <summary>
    /// A cosine of one, used when none is given, leaves the cone out: targets behind the beholder
    /// are then seen as well. The parameter is nullable because Fixed.ONE is not a constant that
    /// could serve as a default.
    /// </summary>
    private static World.AttackReach Reach(int min, int max, bool los = false, Fixed? cos = null, bool halfGround = false) =>
        new World.AttackReach
        {
            rangeMin = min,
            rangeMax = max,
            cosMaxAngle = cos ?? Fixed.ONE,
            isLineOfSight = los,
            isHalfRangeGround = halfGround,
        };

    /// <summary>
    /// Team A's forward direction, which is why targets ahead of a team A unit stand at negative x.
    /// </summary>
    private static readonly FixedV3 AIM = FixedV3.Create(Fixed.MINUS_ONE, Fixed.ZERO, Fixed.ZERO);

    /// <summary>A scene whose units spawned before the first tick are visible (tick 3 with 2 invisible ticks).</summary>
    private static WorldScene VisibleScene(Dictionary<string, object?>? map = null)
    {
        WorldScene s = new WorldScene(map);
        // Map objects are spawned before any unit of the test, so they take the first places in
        // the entity list. Tests that fetch a wall by index rely on this.
        if (map != null)
        {
            s.world.SpawnWorldObjects(null);
        }
        return s;
    }

    /// <summary>
    /// Steps tick by tick, closing the one that is open before starting the next, and leaves the
    /// last one open for queries. Starting from 0, OpenTick(s, 3) opens 1, 2 and 3 and ends 1 and
    /// 2. It does nothing when the tick is already reached.
    /// </summary>
    private static void OpenTick(WorldScene s, int tick)
    {
        while (s.context.ticks < tick)
        {
            if (s.context.simUpdate != null)
            {
                s.EndTick();
            }
            s.BeginTick();
        }
    }

    /// <summary>
    /// Shortens the calls that need just the answer. The aim is fixed, as it affects the ranking
    /// cosine and not whether the target is seen.
    /// </summary>
    private static bool Sees(WorldScene s, Entity beholder, Entity target, World.AttackReach reach, bool checkCanAttack = true,
        bool isTargeting = false)
    {
        return s.world.EntityIsVisible(beholder, target, reach, AIM, checkCanAttack, isTargeting, out _, out _);
    }

    [Fact]
    public void NothingIsVisibleOutsideATickOrBeforeTheTargetShowsUp()
    {
        WorldScene s = VisibleScene();
        Entity a = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity b = s.Spawn("rifle", Team.TeamId.TeamB, -10, 0);
        Assert.Equal(3, b.visibleAtTick);
        // The units are 10 apart with a reach of 40, so the missing tick is what refuses. Both out
        // values are still written, as zero.
        Assert.False(s.world.EntityIsVisible(a, b, Reach(0, 40), AIM, true, false, out Fixed d2, out Fixed cos));
        Assert.Equal(Fixed.ZERO, d2);
        Assert.Equal(Fixed.ZERO, cos);
        OpenTick(s, 2);
        Assert.False(Sees(s, a, b, Reach(0, 40)));
        OpenTick(s, 3);
        Assert.True(s.world.EntityIsVisible(a, b, Reach(0, 40), AIM, true, false, out d2, out cos));
        // The distance given back is the square between the centres, 10 × 10, without taking off
        // the radii.
        Assert.Equal(Fixed.Create(100), d2);
        Assert.Equal(Fixed.ONE, cos);
    }

    [Fact]
    public void ConeIsMeasuredFromTheTeamsForwardDirectionNotTheAim()
    {
        WorldScene s = VisibleScene();
        Entity a = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity ahead = s.Spawn("rifle", Team.TeamId.TeamB, -20, 5);
        Entity behind = s.Spawn("rifle", Team.TeamId.TeamB, 20, 5);
        OpenTick(s, 3);
        // The target ahead lies about 14 degrees off team A's forward direction, well inside the
        // 45 allowed, and the one behind about 166 degrees off.
        Fixed cos45 = Fixed.Cos(Fixed.PI_QUART);
        FixedV3 backwards = FixedV3.AXIS_X;
        Assert.True(s.world.EntityIsVisible(a, ahead, Reach(0, 40, cos: cos45), backwards, true, false, out _, out Fixed c1));
        Assert.False(s.world.EntityIsVisible(a, behind, Reach(0, 40, cos: cos45), AIM, true, false, out _, out Fixed c2));
        // The aim only feeds the cosine used for ranking; it is written even when the cone refuses.
        Assert.True(c1 < 0);
        Assert.True(c2 < 0);
        Assert.True(Sees(s, a, behind, Reach(0, 40)));
    }

    /// <summary>
    /// Standing reach is 42 and moving reach 32, so 35 is lost by moving and 31 is not. A blocked
    /// unit counts as standing. In the last case a moving unit still sees 45, so the cut for moving
    /// does not apply while targeting.
    /// </summary>
    [Theory]
    [InlineData(35, false, false, false, true)]
    [InlineData(35, true, false, false, false)]
    [InlineData(35, true, true, false, true)]
    [InlineData(31, true, false, false, true)]
    [InlineData(45, false, false, false, false)]
    [InlineData(45, false, false, true, true)]
    [InlineData(45, true, false, true, true)]
    public void MovingAttackersReachThreeQuartersAndChosenTargetsTenPercentMore(int distance, bool moving, bool blocked,
        bool targeting, bool visible)
    {
        // Sphere reach: range 40 plus both radii (1 each); 75 % is 30 (+2), 110 % is 44 (+2).
        WorldScene s = VisibleScene();
        Entity a = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity b = s.Spawn("rifle", Team.TeamId.TeamB, -distance, 0);
        OpenTick(s, 3);
        a.body.velocityFactor = moving ? 5 : 0;
        a.isBlocked = blocked;
        Assert.Equal(visible, Sees(s, a, b, Reach(0, 40), true, targeting));
    }

    [Fact]
    public void MovingAttackerNeverReachesLessThanMelee()
    {
        WorldScene s = VisibleScene();
        Entity a = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity b = s.Spawn("rifle", Team.TeamId.TeamB, -6, 0);
        OpenTick(s, 3);
        a.body.velocityFactor = 5;
        // 75 % of 4 is 3, below the melee range of 5: reach 5 + 2.
        Assert.True(Sees(s, a, b, Reach(0, 4)));
        a.body.velocityFactor = 0;
        Entity c = s.Spawn("rifle", Team.TeamId.TeamB, -8, 0);
        // Lifts the delay for a unit spawned during an open tick, so that the refusal below comes
        // from the distance.
        c.visibleAtTick = 0;
        // Standing, the reach is 4 + 2 = 6, and 8 would be too far even for the melee reach of 7.
        Assert.False(Sees(s, a, c, Reach(0, 4)));
    }

    /// <summary>
    /// Both edges are inclusive: 17 is seen while targeting and 41 without. At 42 a sphere reach of
    /// 40 would still see the target, because there the beholder's radius counts too.
    /// </summary>
    [Theory]
    [InlineData(18, false, false)]
    [InlineData(18, true, true)]
    [InlineData(17, true, true)]
    [InlineData(16, true, false)]
    [InlineData(41, false, true)]
    [InlineData(42, false, false)]
    public void DonutCountsOnlyTheTargetsRadius(int distance, bool targeting, bool visible)
    {
        // inner = 20 − 1 (18 − 1 while targeting), outer = 40 + 1 (44 + 1 while targeting).
        WorldScene s = VisibleScene();
        Entity a = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity b = s.Spawn("rifle", Team.TeamId.TeamB, -distance, 0);
        OpenTick(s, 3);
        Assert.Equal(visible, Sees(s, a, b, Reach(20, 40), true, targeting));
    }

    [Fact]
    public void DetectionAddsVisionAndStealthAndHalfGroundRangeHalves()
    {
        WorldScene s = VisibleScene();
        Entity a = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity b = s.Spawn("rifle", Team.TeamId.TeamB, -50, 0);
        OpenTick(s, 3);
        a.vision = 10;
        // To attack, the reach is 40 + 2 = 42, and the vision of 10 does not help. For detection
        // it does: 40 + 10 + 2 = 52 covers the 50.
        Assert.False(Sees(s, a, b, Reach(0, 40)));
        Assert.True(Sees(s, a, b, Reach(0, 40), checkCanAttack: false));
        b.stealth = -5;
        // A negative stealth shortens the detection reach to 47, just short of the target.
        Assert.False(Sees(s, a, b, Reach(0, 40), checkCanAttack: false));
        b.stealth = 0;
        // Half of 80 plus the radii is 42, too short for 50. Half of 96 gives 48 + 2 = 50, which
        // is exactly enough.
        Assert.False(Sees(s, a, b, Reach(0, 80, halfGround: true)));
        Assert.True(Sees(s, a, b, Reach(0, 96, halfGround: true)));
    }

    private static Dictionary<string, object?> WallMap()
    {
        // A wall between x = −5 and x = −15 that blocks the view of infantry only.
        Dictionary<string, object?> wall = WorldTestData.MapObject("static", "rock", -10, 0, col: 0, size: 8);
        // The general collision value is 0, so this entry for infantry is what makes the wall
        // block, and tanks look through it.
        wall["col_infantry"] = 1;
        return new Dictionary<string, object?> { ["entities"] = new List<object?> { wall } };
    }

    [Fact]
    public void SightBlockingObjectHidesTargetsFromInfantryOnly()
    {
        WorldScene s = VisibleScene(WallMap());
        Entity rifle = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity tank = s.Spawn("tank", Team.TeamId.TeamA, 0, 0);
        Entity target = s.Spawn("rifle", Team.TeamId.TeamB, -20, 0);
        OpenTick(s, 3);
        Assert.False(Sees(s, rifle, target, Reach(0, 40, los: true)));
        Assert.True(Sees(s, rifle, target, Reach(0, 40, los: false)));
        Assert.True(Sees(s, tank, target, Reach(0, 40, los: true)));
        // The line to this target is already at z = 7.5 when it comes to the near face of the wall
        // at x = −5, so it passes beside it.
        Entity beside = s.Spawn("rifle", Team.TeamId.TeamB, -20, 30);
        beside.visibleAtTick = 0;
        Assert.True(Sees(s, rifle, beside, Reach(0, 60, los: true)));
    }

    [Fact]
    public void SightBlockersFollowTheWorldsSpawnsAndDestructions()
    {
        WorldScene s = VisibleScene(WallMap());
        // This pair stands at z = 20, clear of the map wall, so what blocks it below is the smoke.
        Entity rifle = s.Spawn("rifle", Team.TeamId.TeamA, 0, 20);
        Entity target = s.Spawn("rifle", Team.TeamId.TeamB, -20, 20);
        OpenTick(s, 3);
        World.AttackReach reach = Reach(0, 40, los: true);
        Assert.True(Sees(s, rifle, target, reach));

        // A sight-blocking object spawned while thinking blocks from the end of the pass on.
        s.world.IsThinking = true;
        Entity smoke = s.Spawn("smoke", Team.TeamId.None, -10, 20);
        Assert.True(Sees(s, rifle, target, reach));
        // Ending the pass brings the waiting spawn into the set of blockers. The destruction
        // further down waits for the same switch.
        s.world.IsThinking = false;
        Assert.False(Sees(s, rifle, target, reach));

        // One destroyed while thinking blocks until the pass ends.
        s.world.IsThinking = true;
        s.world.DestroyEntity(smoke);
        Assert.False(Sees(s, rifle, target, reach));
        s.world.IsThinking = false;
        Assert.True(Sees(s, rifle, target, reach));

        // The map wall goes the same way.
        Entity wall = s.world.entities[0];
        Entity behindWall = s.Spawn("rifle", Team.TeamId.TeamB, -20, 0);
        Entity front = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        behindWall.visibleAtTick = 0;
        Assert.False(Sees(s, front, behindWall, reach));
        // No pass is running here, so the destruction counts at once and the next sight test
        // already sees through.
        s.world.DestroyEntity(wall);
        Assert.True(Sees(s, front, behindWall, reach));
    }

    [Fact]
    public void SweptProjectileWidthWidensTheBlockedPath()
    {
        WorldScene s = VisibleScene(WallMap());
        Entity rifle = s.Spawn("rifle", Team.TeamId.TeamA, 0, 5);
        Entity target = s.Spawn("rifle", Team.TeamId.TeamB, -20, 5);
        OpenTick(s, 3);
        World.AttackReach thin = Reach(0, 40, los: true);
        // The two reaches must be independent copies: thin is used again after wide gets its
        // radius, and has to see as before.
        World.AttackReach wide = thin;
        wide.sweptRadius = World.AttackReach.ProjectileSweptRadius(new Dictionary<string, object?>
        {
            ["size"] = WorldTestData.Size(5, 1, 1),
        });
        Assert.Equal(Fixed.Create(2), wide.sweptRadius);
        Assert.Equal(Fixed.ZERO, World.AttackReach.ProjectileSweptRadius(null));
        // The sight line runs along z = 5 and just misses the wall. A swept radius of 2 reaches
        // down to z = 3 and touches it.
        Assert.True(Sees(s, rifle, target, thin));
        Assert.False(Sees(s, rifle, target, wide));
    }

    [Fact]
    public void LineOfSightFindsWhatAWalkOverEveryEntityFinds()
    {
        // Many units and objects, some blocking and some not; every pair agrees with the full walk.
        List<object?> objects = new List<object?>();
        for (int i = 0; i < 12; i++)
        {
            Dictionary<string, object?> o = WorldTestData.MapObject(i % 3 == 0 ? "dynamic" : "static",
                i % 2 == 0 ? "rock" : "crate", -60 + i * 11, (i * 37) % 50 - 25, col: i % 4 == 0 ? 2 : 1, size: 6);
            // Varies the tank entry on its own rhythm, so that some objects treat infantry and
            // tanks differently and the beholder's type matters.
            o["col_tank"] = i % 5 == 0 ? 1 : 0;
            objects.Add(o);
        }
        WorldScene s = VisibleScene(new Dictionary<string, object?> { ["entities"] = objects });
        List<Entity> units = new List<Entity>();
        for (int i = 0; i < 10; i++)
        {
            units.Add(s.Spawn(i % 2 == 0 ? "rifle" : "tank", i < 5 ? Team.TeamId.TeamA : Team.TeamId.TeamB,
                -70 + i * 15, (i * 23) % 40 - 20));
        }
        OpenTick(s, 3);
        // Destroying an object takes it out of the walk as well.
        Entity gone = s.world.entities[3];
        // The map objects were spawned first, so index 3 is one of them and not a unit.
        gone.Kill(false, false);
        s.world.DestroyEntity(gone);

        Segment segment = new Segment(FixedV3.ZERO, FixedV3.AXIS_X);
        int blocked = 0;
        foreach (Entity beholder in units)
        {
            foreach (Entity target in units)
            {
                // Leaves the pairs of opposing sides in both directions, 5 × 5 × 2 = 50, as a
                // friend could not be attacked and would be refused for that reason.
                if (ReferenceEquals(beholder, target) || beholder.team.id == target.team.id)
                {
                    continue;
                }
                // The range of 500 is far beyond the ground covered by the units, so a refusal can
                // be put down to a blocker.
                bool seen = Sees(s, beholder, target, Reach(0, 500, los: true));
                segment.Begin = beholder.body.CenterPosition;
                segment.End = target.body.CenterPosition;
                // The filter reads the beholder of the last sight test, which was this one.
                List<EntityDistance> hits = s.world.EntitiesTouchingSegment(segment, true, s.world.FilterLineOfSight, Fixed.ZERO);
                Assert.Equal(hits.Count == 0, seen);
                blocked += seen ? 0 : 1;
            }
        }
        // Out of 50 pairs at least one must be blocked and at least one free, otherwise the
        // comparison would prove little.
        Assert.InRange(blocked, 1, 49);
    }

    [Fact]
    public void TargetsRankByPriorityThenHealthThenDistanceBandThenAngle()
    {
        WorldScene s = VisibleScene();
        Entity a = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity far = s.Spawn("tank", Team.TeamId.TeamB, -170, 0);
        Entity near = s.Spawn("rifle", Team.TeamId.TeamB, -120, 0);
        Entity band = s.Spawn("rifle", Team.TeamId.TeamB, -130, 0);
        OpenTick(s, 3);
        List<EntityDistance> detected;
        World.EntityFilter enemies = e => e.team.id == Team.TeamId.TeamB;

        // Same priority and health: the 100 band (120) before the 150 band (130, 170).
        detected = s.world.GetVisibleEntities(a, Reach(0, 300), new Priorities(), AIM, enemies);
        // The distances fall into steps of 50: 120 goes to 100, while 130 and 170 both go to 150.
        Assert.Equal(new[] { near.Id, band.Id, far.Id }, Ids(detected));

        // A higher priority wins whatever the distance.
        detected = s.world.GetVisibleEntities(a, Reach(0, 300), new Priorities(infantry: 1, tank: 5), AIM, enemies);
        Assert.Equal(far.Id, detected[0].entityRef.Id);

        // The more damaged first.
        band.hp = 50;
        // The priorities are even again, and health is compared before distance, so the damaged
        // unit at 130 passes the healthy one at 120.
        detected = s.world.GetVisibleEntities(a, Reach(0, 300), new Priorities(), AIM, enemies);
        Assert.Equal(band.Id, detected[0].entityRef.Id);
        Assert.Equal(3, detected.Count);
        // The result is the beholder's own current list, not a copy, so a later search by the same
        // unit changes what it holds.
        Assert.Same(a.detectedEntities, detected);
    }

    [Fact]
    public void A_unit_that_sees_a_crowd_gets_every_target_in_rank_order_and_its_next_query_of_a_few_is_in_its_own_list_again()
    {
        WorldScene s = VisibleScene();
        Entity a = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        List<Entity> crowd = new List<Entity>();
        for (int i = 0; i < 40; i++)
        {
            crowd.Add(s.Spawn("rifle", Team.TeamId.TeamB, -100 - 3 * i, 2 * (i % 5)));
        }
        OpenTick(s, 3);
        World.EntityFilter enemies = e => e.team.id == Team.TeamId.TeamB;
        Priorities even = new Priorities();
        // Kept from before the crowd is seen, because a large result puts another list in
        // detectedEntities. The last assert checks that this one comes back.
        List<EntityDistance> few = a.detectedEntities;

        List<EntityDistance> detected = s.world.GetVisibleEntities(a, Reach(0, 300), even, AIM, enemies);
        Assert.Equal(40, detected.Count);
        Assert.Same(a.detectedEntities, detected);
        for (int i = 1; i < detected.Count; i++)
        {
            // Comparing neighbours is enough to show the whole list sorted. Equal ranks are
            // allowed, hence <= 0.
            Assert.True(World.CompareTargets(detected[i - 1], detected[i]) <= 0);
        }
        // Sorted sequences are compared instead of sets, so a target listed twice would be
        // noticed.
        Assert.Equal(crowd.Select(e => e.Id).OrderBy(id => id), detected.Select(d => d.entityRef.Id).OrderBy(id => id));

        // Looking again at the crowd takes a lent list again and makes nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The first search may still allocate, so it stays outside the measurement. The priorities
        // and the filter are created once beforehand, since making them here would count as well.
        detected = s.world.GetVisibleEntities(a, Reach(0, 300), even, AIM, enemies);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(40, detected.Count);

        // The nearest few only: fewer than the unit's own list holds.
        detected = s.world.GetVisibleEntities(a, Reach(0, 108), even, AIM, enemies);
        // The reach is 108 + 2 = 110, which takes in the first four, the last of them about 109
        // away.
        Assert.InRange(detected.Count, 1, 11);
        Assert.Same(few, detected);
    }

    [Fact]
    public void TheSearchSeesWhereEntitiesStandNowAndThoseJustSpawned()
    {
        WorldScene s = VisibleScene();
        Entity a = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity b = s.Spawn("rifle", Team.TeamId.TeamB, -200, 0);
        OpenTick(s, 3);
        World.EntityFilter enemies = e => e.team.id == Team.TeamId.TeamB;
        Assert.Empty(s.world.GetVisibleEntities(a, Reach(0, 40), new Priorities(), AIM, enemies));
        // Brings the target to x = −30 within the same tick. The reach of 42 covers that, provided
        // the search uses the new position.
        b.Translate(FixedV3.Create(170, 0, 0));
        Assert.Equal(new[] { b.Id }, Ids(s.world.GetVisibleEntities(a, Reach(0, 40), new Priorities(), AIM, enemies)));
        b.Translate(FixedV3.Create(0, 0, 100));
        Assert.Empty(s.world.GetVisibleEntities(a, Reach(0, 40), new Priorities(), AIM, enemies));
        s.EndTick();
        Entity c = s.Spawn("rifle", Team.TeamId.TeamB, -20, 0);
        // Spawned between two ticks and freed from its delay, so it must turn up in the first
        // search of the next tick. The other enemy is still 100 off to the side.
        c.visibleAtTick = 0;
        s.BeginTick();
        Assert.Equal(new[] { c.Id }, Ids(s.world.GetVisibleEntities(a, Reach(0, 40), new Priorities(), AIM, enemies)));
    }

    [Fact]
    public void TheSearchReachesTheEdgeOfTheRangeTest()
    {
        // Both radii (1), the stealth (3) and the range (40): centres 45 apart are seen, a raw unit more is not.
        WorldScene s = VisibleScene();
        Entity a = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity b = s.Spawn("rifle", Team.TeamId.TeamB, -45, 0);
        b.stealth = 3;
        OpenTick(s, 3);
        World.EntityFilter enemies = e => e.team.id == Team.TeamId.TeamB;
        Assert.Single(s.world.GetVisibleEntities(a, Reach(0, 40), new Priorities(), AIM, enemies));
        // One raw unit is 1/65536. The edge itself is inclusive, and this smallest possible step
        // crosses it.
        b.Translate(FixedV3.Create(Fixed.CreateRaw(-1), Fixed.ZERO, Fixed.ZERO));
        Assert.Empty(s.world.GetVisibleEntities(a, Reach(0, 40), new Priorities(), AIM, enemies));
    }

    [Fact]
    public void SameBandAndHealthRankByAngleToTheAim()
    {
        WorldScene s = VisibleScene();
        Entity a = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        // About 143 from the beholder and so nearer than the one at 160, but both fall into the
        // step of 150. The angle decides, in favour of the farther target straight ahead.
        Entity offAxis = s.Spawn("rifle", Team.TeamId.TeamB, -130, 60);
        Entity onAxis = s.Spawn("rifle", Team.TeamId.TeamB, -160, 0);
        OpenTick(s, 3);
        List<EntityDistance> detected = s.world.GetVisibleEntities(a, Reach(0, 300), new Priorities(), AIM, e => e.team.id == Team.TeamId.TeamB);
        Assert.Equal(new[] { onAxis.Id, offAxis.Id }, Ids(detected));
        Assert.Equal(Fixed.ONE, detected[0].angleCos);
    }

    [Fact]
    public void EachBeholderKeepsItsOwnRecords()
    {
        WorldScene s = VisibleScene();
        Entity a = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity b = s.Spawn("rifle", Team.TeamId.TeamA, 0, 5);
        s.Spawn("rifle", Team.TeamId.TeamB, -20, 0);
        s.Spawn("rifle", Team.TeamId.TeamB, -30, 0);
        OpenTick(s, 3);
        World.EntityFilter enemies = e => e.team.id == Team.TeamId.TeamB;
        List<EntityDistance> ofA = s.world.GetVisibleEntities(a, Reach(0, 300), new Priorities(), AIM, enemies);
        List<EntityDistance> ofB = s.world.GetVisibleEntities(b, Reach(0, 300), new Priorities(), AIM, enemies);
        // Sight tests and the other shared queries in between leave both lists alone.
        s.world.GetEntitiesInSphere(FixedV3.ZERO, 50, e => true, false);
        Assert.Equal(2, ofA.Count);
        Assert.Equal(2, ofB.Count);
        foreach (EntityDistance r in ofA)
        {
            // The two units see the same enemies, but each result must have records of its own, or
            // freeing one would spoil the other.
            Assert.DoesNotContain(ofB, x => ReferenceEquals(x, r));
            Assert.False(r.IsFree);
        }
        // A recycled beholder hands its records back.
        EntityDistance kept = ofA[0];
        s.world.DestroyEntity(a);
        Assert.True(kept.IsFree);
        Assert.Equal(2, ofB.Count);
    }

    [Theory]
    [InlineData(World.TeamScope.Any, false)]
    [InlineData(World.TeamScope.OtherTeams, false)]
    [InlineData(World.TeamScope.OwnTeam, true)]
    public void TheSearchOverACrowdFindsWhatTheRangeTestOfEveryEntityFinds(World.TeamScope scope, bool friends)
    {
        // 150 units over a ground wider than any range, so that the search walks only a few strips of it.
        WorldScene s = VisibleScene();
        // The fixed seed gives the same positions in every run.
        Random rng = new Random(7);
        List<Entity> all = new List<Entity>();
        for (int i = 0; i < 150; i++)
        {
            all.Add(s.Spawn("rifle", i % 3 == 0 ? Team.TeamId.TeamA : Team.TeamId.TeamB, rng.Next(-400, 400),
                rng.Next(-150, 150)));
        }
        OpenTick(s, 3);
        World.AttackReach reach = Reach(0, 40);
        int seen = 0;
        foreach (Entity a in all.GetRange(0, 30))
        {
            // The filter picks the side that is looked for, and the scope tells the search which
            // teams it may leave out. In each case above the scope admits all that the filter
            // accepts.
            World.EntityFilter filter = e => e.Id != a.Id && (e.team.id == a.team.id) == friends;
            HashSet<int> expected = new HashSet<int>();
            foreach (Entity e in all)
            {
                // The pair test is asked without the attack check, because the search goes by
                // detection range and because friends could not be attacked.
                if (filter(e) && Sees(s, a, e, reach, checkCanAttack: false))
                {
                    expected.Add(e.Id);
                }
            }
            List<EntityDistance> found = s.world.GetVisibleEntities(a, reach, new Priorities(), AIM, filter, scope);
            Assert.Equal(expected, new HashSet<int>(Ids(found)));
            // The sets above would hide a target that was found twice, and the count does not.
            Assert.Equal(expected.Count, found.Count);
            seen += found.Count;
        }
        // Over the 30 beholders this means between 1 and 20 targets on average, so the searches
        // neither come back empty nor return the whole crowd.
        Assert.InRange(seen, 30, 30 * 20);
    }

    [Fact]
    public void CompareTargetsWithoutAttackerIgnoresPriority()
    {
        WorldScene s = VisibleScene();
        Entity x = s.Spawn("tank", Team.TeamId.TeamB, 10, 0);
        Entity y = s.Spawn("rifle", Team.TeamId.TeamB, 20, 0);
        // The tank is given the larger distance and put first in the list, so that sorting has to
        // swap the two.
        EntityDistance dx = EntityDistance.Create(x, Fixed.Create(300), false);
        EntityDistance dy = EntityDistance.Create(y, Fixed.Create(100), false);
        List<EntityDistance> list = new List<EntityDistance> { dx, dy };
        World.SortTargets(null, list, null);
        Assert.Same(dy, list[0]);
        Assert.Equal(0, World.CompareTargets(dx, dx));
        // The result is the difference 300 − 100 and not just a sign, so callers should test it
        // against zero.
        Assert.Equal(200, World.CompareTargets(dx, dy));
        // These records were created by the test and belong to no beholder, so they have to be
        // handed back here.
        EntityDistance.FreeList(list, 0, -1);
    }

    /// <summary>
    /// Keeps the order of the list, so that the asserts can check the ranking as well as the
    /// content.
    /// </summary>
    private static int[] Ids(List<EntityDistance> list)
    {
        int[] ids = new int[list.Count];
        for (int i = 0; i < ids.Length; i++)
        {
            ids[i] = list[i].entityRef.Id;
        }
        return ids;
    }
}
