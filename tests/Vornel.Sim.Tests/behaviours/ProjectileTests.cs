/*
 * Drives projectile entities through a small simulated scene and checks how they fly, home in on
 * targets and explode. A test registers a shell record with AddShell and, where explosions matter,
 * a source attack with Weapon; Shell then spawns the entity and starts its behaviours. Records and
 * attacks must exist before the spawn, because the behaviours already run one update while they
 * are created. After that, either a full scene tick or ThinkOnly advances time, and the test reads
 * the body, the hit points or the event text the tick returns.
 */
using static Vornel.Sim.Tests.BehaviourScene;

namespace Vornel.Sim.Tests;

public class ProjectileTests
{
    private static readonly FixedV3 WEST = FixedV3.Create(Fixed.MINUS_ONE, Fixed.ZERO, Fixed.ZERO);
    /// <summary>
    /// Default time to live, in milliseconds. A tick lasts 100 of them, so this is 1000 ticks, far
    /// beyond what a test here runs; expiry only occurs where a test overrides ttl.
    /// </summary>
    private const int LONG_TTL = 100000;

    /// <summary>A projectile record with a flight behaviour in slot 1 and, optionally, an explosion in slot 2.</summary>
    private static void AddShell(BehaviourScene s, string uid, string? flight, string? explosion,
        params (string key, object? value)[] overrides)
    {
        List<(string, object?)> all = new List<(string, object?)>
        {
            ("behaviour1", flight != null ? BehaviourSlot(flight) : null),
            ("behaviour2", explosion != null ? BehaviourSlot(explosion) : null),
            ("ttl", LONG_TTL),
        };
        // Overrides go last because a key such as ttl can then appear twice, and the tests passing
        // 300 or 0 rely on the later value winning.
        all.AddRange(overrides);
        Dictionary<string, object?> r = s.AddEntity(uid, "projectile", all.ToArray());
        // Set on the stored row after it is added, so it has to happen before the shell is spawned
        // from it.
        r["size"] = WorldTestData.Size(1, 1, 1);
    }

    /// <summary>The source attack of the shells: ten damage, no area.</summary>
    private static Attack Weapon(BehaviourScene s, int radius = 0)
    {
        // The row must be in the scene's table before Attack.Create looks up "boom". With the
        // default radius of 0, only an entity that is hit directly can be damaged.
        s.attacks["boom"] = AttackRow(("type", "projectile"), ("radius", radius),
            ("projectile", new Dictionary<string, object?> { ["uid"] = "shell", ["level"] = 1 }),
            ("projectileLevelPerLvl", 0));
        return Attack.Create(s.context, "boom", 1);
    }

    /// <summary>Spawns a team A shell at (x, y, z) heading west, with its time of flight set before its behaviours start.</summary>
    private static Entity Shell(BehaviourScene s, string uid, int x, int y, int z, Attack? source = null,
        Action<Entity>? before = null)
    {
        Entity e = s.world.SpawnEntityAtPosition(uid, 1, s.playerA, FixedV3.Create(x, y, z), WEST,
            Entity.Type.Infantry, -1, source, true, null, null);
        // This gap between spawning and InitializeBehaviours is the place to set direction,
        // moveTime or attackTargets; set later, they would miss the first update, which runs
        // during initialisation.
        before?.Invoke(e);
        e.InitializeBehaviours();
        return e;
    }

    /// <summary>
    /// Runs one think pass inside its own BeginTick and EndTick instead of a full scene tick, for
    /// tests that read only what a behaviour sets on the body, such as speed or wanted direction.
    /// </summary>
    private static void ThinkOnly(BehaviourScene s)
    {
        s.BeginTick();
        s.world.ThinkAllEntities();
        s.EndTick();
    }

    // ---- straight flight ----

    [Theory]
    [InlineData(0, new[] { "10", "10", "10" })]
    [InlineData(300, new[] { "3", "6", "9", "10", "10" })]
    [InlineData(400, new[] { "4", "8", "10" })]
    public void AStraightShotFliesAtItsSpeedOrAcceleratesToItWithoutPassingIt(int accel, string[] speeds)
    {
        // The acceleration is per second and a tick is a tenth of one, so 400 adds 4 per update:
        // 4, 8, then 12 capped to the speed of 10. An acceleration of 0 means full speed from the
        // first update.
        BehaviourScene s = new BehaviourScene();
        AddShell(s, "shell", "TP", null, ("accel", accel));
        Entity e = Shell(s, "shell", 0, 20, 0);
        // The first update runs while the behaviour is created.
        Assert.Equal(Fixed.Create(int.Parse(speeds[0], System.Globalization.CultureInfo.InvariantCulture)), e.body.velocityFactor);
        for (int i = 1; i < speeds.Length; i++)
        {
            ThinkOnly(s);
            Assert.Equal(Fixed.Create(int.Parse(speeds[i], System.Globalization.CultureInfo.InvariantCulture)), e.body.velocityFactor);
        }
        Assert.Equal(WEST, e.body.direction);
    }

    [Fact]
    public void AStraightShotStopsOnTheGround()
    {
        BehaviourScene s = new BehaviourScene();
        AddShell(s, "shell", "TP", null);
        // Pointed straight down from height 2 at about one unit per tick, so three ticks are
        // enough to reach the ground. An unchecked fall would end near -1 instead of exactly 0.
        Entity e = Shell(s, "shell", 0, 2, 0, before: x => x.body.direction = FixedV3.Create(Fixed.ZERO, Fixed.MINUS_ONE, Fixed.ZERO));
        for (int t = 0; t < 3; t++)
        {
            s.Tick();
        }
        // The movement stopped it where its path met the ground; its next update keeps it there.
        Assert.Equal(Fixed.ZERO, e.body.RootPosition.y);
        Assert.Equal(Fixed.ZERO, e.body.velocityFactor);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AStickyShotStaysWhereItHitsItsFirstEnemyAndIgnoresFriends(bool enemy, bool keepsFlying)
    {
        BehaviourScene s = new BehaviourScene();
        AddShell(s, "shell", "TP", null, ("isSticky", true));
        Entity e = Shell(s, "shell", 0, 20, 0);
        // Placed far from the shell's path, so the only collision is the one the test raises by
        // hand.
        Entity other = s.Spawn("rifle", enemy ? Team.TeamId.TeamB : Team.TeamId.TeamA, 50, 50);
        // The handler only notes the hit here; the speed is read after the next think pass. A
        // friend must leave both the speed of 10 and the subscription untouched.
        e.OnCollision!(other);
        ThinkOnly(s);
        Assert.Equal(keepsFlying ? Fixed.Create(10) : Fixed.ZERO, e.body.velocityFactor);
        // A sticky shot that hit listens no more.
        Assert.Equal(keepsFlying, e.OnCollision != null);
    }

    // ---- ballistic flight ----

    [Fact]
    public void ABallisticShotRisesAndFallsOverItsFlightTime()
    {
        BehaviourScene s = new BehaviourScene();
        AddShell(s, "shell", "TG", null, ("gravRatio", 20));
        // Ten units in one second: an arc of height 10 × 2 × f × (1 − f), five at mid-flight.
        Entity e = Shell(s, "shell", 0, 10, 0, before: x => x.moveTime = Fixed.Create(1000));
        Fixed[] heights = new Fixed[10];
        for (int t = 0; t < 10; t++)
        {
            s.Tick();
            // Removes the spawn height, leaving only the arc.
            heights[t] = e.body.RootPosition.y - 10;
        }
        for (int t = 0; t < 10; t++)
        {
            // Fraction of the flight completed: 1000 ms is ten ticks, so tick index 4 gives 0.5
            // and a height of 20 × 0.5 × 0.5 = 5, while index 9 gives 1 and a height of 0.
            Fixed f = Fixed.Create(t + 1, 10);
            Fixed expected = Fixed.Create(20) * f * (Fixed.ONE - f);
            Assert.True(Fixed.Abs(heights[t] - expected) < Fixed.Create(1, 20), "tick " + t + ": " + heights[t]);
        }
        // Horizontal travel is checked apart from the arc: ten units west over the whole flight,
        // within a tenth of a unit.
        Assert.True(Fixed.Abs(e.body.RootPosition.x + 10) < Fixed.Create(1, 10));
    }

    [Theory]
    [InlineData(1000, 10)]
    [InlineData(40, 1)]
    [InlineData(0, 1)]
    public void ABallisticShotWithoutArcFliesLevelForAtLeastOneTick(int moveTime, int ticks)
    {
        // Flight times of 40 and 0 ms are shorter than a 100 ms tick and count as one tick. The
        // loop runs two ticks past the end, where f × (1 − f) turns negative and would pull the
        // shot down if the gravity ratio were not 0.
        BehaviourScene s = new BehaviourScene();
        AddShell(s, "shell", "TG", null, ("gravRatio", 0));
        Entity e = Shell(s, "shell", 0, 10, 0, before: x => x.moveTime = Fixed.Create(moveTime));
        // After its duration the arc's fraction passes 1; with no arc the shot stays level all the same.
        for (int t = 0; t < ticks + 2; t++)
        {
            s.Tick();
            Assert.Equal(Fixed.Create(10), e.body.RootPosition.y);
        }
        Assert.True(e.body.RootPosition.x < 0);
    }

    // ---- homing ----

    [Theory]
    [InlineData(1, true, false, true)]
    [InlineData(1, true, true, false)]
    [InlineData(1, false, false, false)]
    [InlineData(2, true, false, false)]
    public void AHomingShotTurnsTowardTheTargetOfItsOwnSlotOnly(int slot, bool hasTarget, bool targetDead, bool turns)
    {
        BehaviourScene s = new BehaviourScene();
        if (slot == 1)
        {
            AddShell(s, "shell", "TE", null);
        }
        else
        {
            // Here the homing behaviour sits in slot 2, while the target below is still stored
            // under key 1, so it must find nothing.
            AddShell(s, "shell", "TP", "TE");
        }
        Entity target = s.Spawn("rifle", Team.TeamId.TeamB, 0, 30);
        Entity e = Shell(s, "shell", 0, 20, 0, before: x =>
        {
            if (hasTarget)
            {
                x.attackTargets[1] = new EntityReference(target);
            }
        });
        // Taken before the think pass, from centre to centre. The target stands well off the
        // westward course, so this direction cannot be mistaken for WEST.
        FixedV3 toward = target.body.CenterPosition - e.body.CenterPosition;
        toward.Normalize();
        if (targetDead)
        {
            // The target dies only after the behaviours have started with it alive, so expecting
            // WEST also proves that no homing direction is carried over from creation.
            target.hp = 0;
        }
        ThinkOnly(s);
        FixedV3 wanted = e.body.GetDesiredDirection(false, RigidBody.DirectionPriority.Aim);
        if (slot == 2)
        {
            // Under its own id nothing is stored: it keeps flying straight.
            Assert.Equal(WEST, wanted);
            return;
        }
        Assert.Equal(turns ? toward : WEST, wanted);
    }

    // ---- explosions ----

    public static IEnumerable<object[]> TriggerCases()
    {
        // explosion, terrain touched, enemy hit, friend hit, killer (0: still flying), enemy damaged in full
        yield return new object[] { "ETTL", true, true, false, 0, false };
        yield return new object[] { "EG", true, false, false, DieEvent.KILLER_GROUND, false };
        yield return new object[] { "EG", false, true, false, 0, false };
        yield return new object[] { "EC", false, true, false, DieEvent.KILLER_COLLISION, true };
        yield return new object[] { "EC", false, false, true, 0, false };
        // Both triggers fall in one tick and the ground wins, so the blast has no direct victim
        // and the enemy keeps its full 100 hit points.
        yield return new object[] { "EC", true, true, false, DieEvent.KILLER_GROUND, false };
        yield return new object[] { "ECNG", true, false, false, 0, false };
        // Same input as the EC case above, but this explosion ignores terrain, so the collision
        // decides and the enemy takes the damage.
        yield return new object[] { "ECNG", true, true, false, DieEvent.KILLER_COLLISION, true };
        yield return new object[] { "ECNG", false, false, true, 0, false };
    }

    [Theory]
    [MemberData(nameof(TriggerCases))]
    public void EachExplosionGoesOffOnItsOwnTriggersTerrainBeforeCollision(string code, bool ground, bool enemyHit,
        bool friendHit, int killer, bool enemyDamaged)
    {
        BehaviourScene s = new BehaviourScene();
        Attack weapon = Weapon(s);
        // Speed 0 holds the shell at height 5, so nothing but the triggers raised below can set it
        // off.
        AddShell(s, "shell", "TP", code, ("speed", 0));
        Entity e = Shell(s, "shell", 0, 5, 0, weapon);
        Entity enemy = s.Spawn("rifle", Team.TeamId.TeamB, 40, 40);
        Entity friend = s.Spawn("rifle", Team.TeamId.TeamA, -40, 40);
        // Read before the tick, since the shell may die in it and the event lines name it by id.
        int id = e.Id;
        if (friendHit)
        {
            // The null check matters: explosions that do not react to collisions may leave no
            // listener.
            e.OnCollision?.Invoke(friend);
        }
        if (enemyHit)
        {
            e.OnCollision?.Invoke(enemy);
        }
        if (ground)
        {
            // Lowers the shell by exactly its height onto the ground. This comes after the
            // collisions, so a ground result shows a real priority and not merely the order of
            // these calls.
            e.Translate(FixedV3.Create(Fixed.ZERO, Fixed.Create(-5), Fixed.ZERO));
        }
        string events = s.Tick();
        if (killer == 0)
        {
            Assert.DoesNotContain("explosion", events, StringComparison.Ordinal);
            Assert.Equal(1, e.hp);
            return;
        }
        Assert.Contains(Utils.Format("1 die {0} killer {1}", id, killer), events, StringComparison.Ordinal);
        Assert.Contains(Utils.Format("1 explosion {0}", id), events, StringComparison.Ordinal);
        // Ten damage takes 100 to 90. The enemy stands at (40, 40) and the radius is 0, so the
        // damage can only come through the reported collision, not through area.
        Assert.Equal(enemyDamaged ? 90 : 100, enemy.hp);
        Assert.Equal(100, friend.hp);
        weapon.Release();
    }

    [Theory]
    [InlineData("direct", 90, 100)]
    [InlineData("shell", 100, 90)]
    public void ADirectShotIntoTheGroundDamagesAroundTheShooterWhileAShellDamagesWhereItLands(string kind, int nearShooterHp,
        int nearGroundPointHp)
    {
        BehaviourScene s = new BehaviourScene();
        Entity shooter = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity nearShooter = s.Spawn("rifle", Team.TeamId.TeamB, 3, 0);
        // About 3.6 units from the shell's landing point at (-10, 0), inside the radius of 5, but
        // over 12 from the shooter. The other enemy is 3 from the shooter and 13 from the landing
        // point, so each blast centre reaches exactly one of them.
        Entity nearGroundPoint = s.Spawn("rifle", Team.TeamId.TeamB, -12, 3);
        if (kind == "direct")
        {
            // Kept as it is computed on the server: the explosion is shown where the shot met the ground,
            // but its area is taken around the shooter's body centre.
            s.attacks["gun"] = AttackRow(("radius", 5));
            Attack gun = Attack.Create(s.context, "gun", 1);
            // Fire is called outside a scene tick here, so the test opens and closes one around
            // it.
            s.BeginTick();
            gun.Fire(shooter, null, new Attack.FireInfo { vecToTarget = FixedV3.Create(-10, -1, 0) });
            s.EndTick();
            gun.Release();
        }
        else
        {
            Attack weapon = Weapon(s, radius: 5);
            AddShell(s, "shell", "TP", "EG");
            Shell(s, "shell", -10, 3, 0, weapon, x => x.body.direction = FixedV3.Create(Fixed.ZERO, Fixed.MINUS_ONE, Fixed.ZERO));
            for (int t = 0; t < 4; t++)
            {
                s.Tick();
            }
            // Counted over all four ticks, so a shell that went off again after landing would
            // fail.
            Assert.Single(s.LogOf("explosion"));
            weapon.Release();
        }
        // The shooter must stay at 100 even in the direct case, where it stands at the centre of
        // the area.
        Assert.Equal((nearShooterHp, nearGroundPointHp, 100), (nearShooter.hp, nearGroundPoint.hp, shooter.hp));
    }

    [Fact]
    public void AShotExplodesAtItsCentreWhenItsTimeRunsOutWhereverItIs()
    {
        BehaviourScene s = new BehaviourScene();
        Attack weapon = Weapon(s, radius: 5);
        // 300 ms is three ticks, so the explosion has to appear in the third tick's events.
        AddShell(s, "shell", "TP", "ETTL", ("ttl", 300));
        Entity near = s.Spawn("rifle", Team.TeamId.TeamB, -30, 0);
        Entity e = Shell(s, "shell", 0, 1, 0, weapon);
        int id = e.Id;
        s.Tick();
        s.Tick();
        string third = s.Tick();
        // Three ticks of just under one unit each, westward; a shell's body is centred on its root.
        Assert.Contains(Utils.Format("3 explosion {0} at (-3,1,0)", id), third, StringComparison.Ordinal);
        Assert.Contains(Utils.Format("3 die {0} killer -1", id), third, StringComparison.Ordinal);
        // The enemy is 27 units from the blast, well outside the radius of 5; running out of time
        // does not carry the shot to anything.
        Assert.Equal(100, near.hp);
        weapon.Release();
    }

    [Fact]
    public void AShotWithoutTimeExplodesWhileItIsCreated()
    {
        BehaviourScene s = new BehaviourScene();
        Attack weapon = Weapon(s);
        AddShell(s, "shell", "TP", "ETTL", ("ttl", 0));
        Entity e = Shell(s, "shell", 0, 20, 0, weapon);
        int id = e.Id;
        // The hit points are already 0 before any tick, because the first update inside
        // InitializeBehaviours sees the time used up. The death is only reported by the following
        // tick.
        Assert.Equal(0, e.hp);
        Assert.Contains(Utils.Format("1 die {0} killer -1", id), s.Tick(), StringComparison.Ordinal);
        weapon.Release();
    }

    [Fact]
    public void AShotDestroyedBeforeItsTimeDoesNotExplode()
    {
        BehaviourScene s = new BehaviourScene();
        Attack weapon = Weapon(s);
        AddShell(s, "shell", "TP", "EC", ("ttl", 300));
        Entity e = Shell(s, "shell", 0, 20, 0, weapon);
        int id = e.Id;
        // Hit points are taken away directly, without ground, collision or expiry. The death is
        // then reported with killer 0 rather than the -1 of a timeout, and no explosion follows.
        e.hp = 0;
        string events = s.Tick();
        Assert.DoesNotContain("explosion", events, StringComparison.Ordinal);
        Assert.Contains(Utils.Format("1 die {0} killer 0", id), events, StringComparison.Ordinal);
        weapon.Release();
    }

    [Fact]
    public void ReleasingAnExplosionReturnsItsAttackCopy()
    {
        BehaviourScene s = new BehaviourScene();
        Attack weapon = Weapon(s);
        AddShell(s, "shell", "TP", "EC");
        Entity e = Shell(s, "shell", 0, 20, 0, weapon);
        // The list counts from 0, so index 1 holds the behaviour of slot 2.
        Behaviour explosion = e.behaviours[1];
        Assert.IsType<ExplodeCollision>(explosion);
        // Held in a local because the behaviour drops its reference on release, and the copy
        // itself must still be inspected afterwards.
        Attack copy = explosion.attack!;
        Assert.NotSame(weapon, copy);
        Assert.NotNull(e.OnCollision);
        // Destroying the entity must release its behaviours, and with them the copy. The source
        // attack is a separate object and is still the test's to release.
        s.world.DestroyEntity(e);
        Assert.True(copy.IsFree);
        Assert.Null(explosion.attack);
        weapon.Release();
    }
}
