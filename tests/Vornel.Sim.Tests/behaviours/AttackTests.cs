/*
 * Pins down how an Attack is read from its data row, picks targets, aims, deals damage and spawns.
 * A test typically builds a BehaviourScene, stores a row through MakeAttack, spawns the entities
 * it needs and calls the attack directly. Where a shot's events matter, BeginTick comes before the
 * shot and EndTick after it, which returns the events as text. Unless a row says otherwise, an
 * attack here has 10 damage, a clip of 3, range 20 and no spread, and a rifle has 100 hp and its
 * centre at height 1. Attacks and EntityDistance records are pooled, so tests release those they
 * are done with.
 */
using static Vornel.Sim.Tests.BehaviourScene;

namespace Vornel.Sim.Tests;

public class AttackTests
{
    /// <summary>
    /// The row has to be in the scene before Create runs, because Create finds it by uid. A second
    /// call with the same uid replaces the row for attacks created later. The caller owns the
    /// result and releases it.
    /// </summary>
    private static Attack MakeAttack(BehaviourScene s, string uid, int level, params (string key, object? value)[] row)
    {
        s.attacks[uid] = AttackRow(row);
        return Attack.Create(s.context, uid, level);
    }

    // ---- reading the row ----

    [Theory]
    // aimTime, reloadTime, fireTime, coolTime (ms at 100 ms a tick), level → aim, confirm, reload, fire, cool, damage, bonus
    [InlineData(0, 1000, 100, 0, 1, -1, 1, 10, 1, 0, 10, 0)]
    [InlineData(700, 1250, 250, 50, 1, 6, 1, 13, 3, 1, 10, 0)]
    [InlineData(800, 40, 0, 300, 3, 6, 2, 0, 0, 3, 14, 0)]
    [InlineData(1200, 0, 0, 0, 2, 9, 3, 0, 0, 0, 12, 0)]
    public void TimesBecomeTicksAndDamageGrowsWithLevel(int aimMs, int reloadMs, int fireMs, int coolMs, int level,
        int aim, int confirm, int reload, int fire, int cool, int damage, int bonus)
    {
        // Times round to the nearest tick, halves up: 1250 ms is 12.5 ticks and gives 13, 40 ms
        // gives 0. The aim time is split in two parts that add up to the whole: 1200 ms is 12
        // ticks, 9 to aim and 3 to confirm. Confirming takes at least one tick, so an aim time of
        // 0 gives -1 and 1.
        BehaviourScene s = new BehaviourScene();
        Attack a = MakeAttack(s, "gun", level, ("aimTime", aimMs), ("reloadTime", reloadMs), ("fireTime", fireMs),
            ("coolTime", coolMs), ("damagePerLvl", 2));
        Assert.Equal((aim, confirm, reload, fire, cool), (a.aimTicks, a.confirmAimTicks, a.reloadTicks, a.fireTicks,
            a.cooldownTicks));
        // Damage starts at 10 and grows by damagePerLvl for each level above the first: level 3
        // gives 10 + 2 * 2 = 14. The bonus stays 0 at that level, because these rows give no
        // dmgBonus.
        Assert.Equal((damage, bonus), (a.damage, a.damageBonus));
        Assert.Equal(a.clipSize, a.clip);
        a.Release();
    }

    /// <summary>
    /// Uses level 3 so that each value that grows with level has two steps of growth to show, and
    /// gives the fields distinct values so that a mix-up between two of them fails.
    /// </summary>
    [Fact]
    public void TheRowSetsRangesConeTurningProjectileAndTables()
    {
        BehaviourScene s = new BehaviourScene();
        Attack a = MakeAttack(s, "gun", 3, ("damagePerLvl", 2), ("dmgBonus", 5), ("rotation", 90), ("maxAngle", 180),
            ("range", Range(4, 30)), ("spread", Range(1, 3)), ("type", "homing"), ("turretYAngle", 15),
            ("projectile", new Dictionary<string, object?> { ["uid"] = "shell", ["level"] = 2 }),
            ("projectileLevelPerLvl", 50), ("parentOffset", new Dictionary<string, object?> { ["x"] = 1, ["y"] = 2, ["z"] = 3 }),
            ("atk_tank", 150), ("targ_heli", 0), ("targ_base", 7));
        Assert.Equal(Attack.Type.Homing, a.type);
        // The row's bonus of 5 grows with the level like the damage does: two levels above the
        // first at 2 each add 4.
        Assert.Equal(5 + 4, a.damageBonus);
        Assert.Equal((Fixed.Create(4), Fixed.Create(30), Fixed.Create(1), Fixed.Create(3)),
            (a.rangeMin, a.rangeMax, a.spreadMin, a.spreadMax));
        // 90 degrees a second over 10 ticks is 9 degrees a tick, turned into radians. Fixed-point
        // division rounds, so the order of the operations matters for an exact match.
        Assert.Equal(Fixed.Create(90) / 10 * Fixed.PI / Fixed.Create(180), a.maxRotationPerTick);
        // maxAngle is the full width of the cone: 180 degrees allow 90 to either side, and the
        // attack keeps the cosine of that half.
        Assert.Equal(Fixed.Cos(Fixed.PI_HALF), a.cosMaxAngle);
        Assert.Equal(Fixed.Create(15), a.turretYAngle);
        // The projectile's level is 2 from the row plus 50 percent of a level for each attack
        // level above the first: 2 + 0.5 * 2 = 3.
        Assert.Equal(("shell", 3, "shell"), (a.projectileName, a.projectileLevel, a.projectileUid));
        Assert.Equal(FixedV3.Create(1, 2, 3), a.parentOffset);
        // The atk_ values are percentages, so 150 becomes 1.5. A type that the row does not name
        // falls back to a multiplier of one.
        Assert.Equal(Fixed.Create(150) / 100, a.GetDamageMultiplier(Entity.Type.Tank));
        Assert.Equal(Fixed.ONE, a.GetDamageMultiplier(Entity.Type.Projectile));
        Assert.Equal(0, a.GetTargetPriority(Entity.Type.Helicopter));
        Assert.Equal(7, a.GetTargetPriority(Entity.Type.Building));
        Assert.Equal(0, a.GetTargetPriority(Entity.Type.World));
        // The projectile's record sweeps the line of sight with half its width.
        Assert.Equal(Fixed.ZERO, a.Reach.sweptRadius);
        Assert.Equal("uid: gun clip: 3/3", a.ToString());
        a.Release();

        // A cone of 0 degrees means no limit at all; rotation is capped at half a turn per tick.
        Attack b = MakeAttack(s, "wide", 1, ("rotation", 100000));
        Assert.Equal(Fixed.ONE, b.cosMaxAngle);
        // 100000 degrees a second would be 10000 degrees in one tick, far past the cap.
        Assert.Equal(Fixed.PI, b.maxRotationPerTick);
        b.Release();
    }

    /// <summary>
    /// The two defects are told apart by their exceptions: a null range gives InvalidDataException,
    /// while a spread key that is gone from the dictionary gives KeyNotFoundException.
    /// </summary>
    [Fact]
    public void ARowWithoutRangeOrSpreadIsADataError()
    {
        BehaviourScene s = new BehaviourScene();
        s.attacks["norange"] = AttackRow(("range", null));
        Assert.Throws<InvalidDataException>(() => Attack.Create(s.context, "norange", 1));
        Dictionary<string, object?> row = AttackRow();
        row.Remove("spread");
        s.attacks["nospread"] = row;
        Assert.Throws<KeyNotFoundException>(() => Attack.Create(s.context, "nospread", 1));
    }

    /// <summary>Takes attacks from the pool until the given released object comes back.</summary>
    private static Attack Reacquire(Attack released, SimulationContext ctx, string uid)
    {
        // The other attacks are held until the search ends. Put back at once, the same one could
        // be handed out again and again, and the wanted one might never come up.
        List<Attack> others = new List<Attack>();
        // More takes than the pool keeps free objects, so the released one surely comes back.
        for (int i = 0; i < 300; i++)
        {
            Attack a = Attack.Create(ctx, uid, 1);
            if (ReferenceEquals(a, released))
            {
                foreach (Attack o in others)
                {
                    o.Release();
                }
                return a;
            }
            others.Add(a);
        }
        // Reached when 300 takes did not bring the object back. The caller's checks would mean
        // nothing on a different instance, so the helper throws instead of returning one.
        throw new InvalidOperationException("the released attack never came back");
    }

    /// <summary>
    /// Covers two ways to leave fields unset: "missing" has no row at all, and "laser" has a row
    /// with an unknown type word. Create accepts both, so whatever the previous use left behind
    /// would show through unless it is reset.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("laser")]
    public void AReusedAttackCarriesNothingOfItsPreviousUse(string second)
    {
        BehaviourScene s = new BehaviourScene();
        // Gives a non-default value to the fields checked below. A field left at its default here
        // could not show that it had been reset.
        Attack a = MakeAttack(s, "full", 2, ("type", "homing"), ("radius", 6), ("isHealing", true),
            ("spread", Range(1, 2)), ("projectile", new Dictionary<string, object?> { ["uid"] = "shell", ["level"] = 1 }),
            ("projectileLevelPerLvl", 0), ("explodeSpawn", new Dictionary<string, object?> { ["uid"] = "rifle", ["level"] = 1 }),
            ("parentOffset", new Dictionary<string, object?> { ["x"] = 1, ["y"] = 1, ["z"] = 1 }), ("targ_infantry", 9),
            ("atk_infantry", 300));
        // Looks the projectile's record up on the first use, so that there is a record for the
        // reset to forget.
        Assert.NotNull(a.ProjectileEntityData);
        a.hasFired = true;
        a.Release();
        if (second == "laser")
        {
            // A row whose type word is unknown.
            s.attacks["laser"] = AttackRow(("type", "laser"));
        }
        Attack b = Reacquire(a, s.context, second);
        Assert.Equal(Attack.Type.None, b.type);
        Assert.False(b.isHealing);
        Assert.False(b.hasFired);
        Assert.Null(b.projectileName);
        Assert.Null(b.ProjectileEntityData);
        Assert.Null(b.explodeSpawnName);
        Assert.Null(b.parentOffset);
        // With a row, a type it does not name has priority 1. Without a row the priority is 0, so
        // such an attack can target nothing. The 9 from the first use must not show in either
        // case.
        Assert.Equal(second == "laser" ? 1 : 0, b.GetTargetPriority(Entity.Type.Infantry));
        Assert.Equal(Fixed.ONE, b.GetDamageMultiplier(Entity.Type.Infantry));
        Assert.Equal(Fixed.ZERO, b.damageRadius);
        Assert.Equal(Fixed.ZERO, b.spreadMax);
        // A weapon of type none fires nothing, but still counts the shot.
        Entity shooter = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        // Read from the attack instead of written as a number, since the case without a row need
        // not have the clip size of the other.
        int clip = b.clip;
        Assert.Null(b.Fire(shooter, null, new Attack.FireInfo()));
        Assert.Equal(clip - 1, b.clip);
        b.Release();
    }

    /// <summary>
    /// The clip and hasFired belong to one attack's use and start afresh in the copy. What comes
    /// from the row and the level carries over: damage is 10 + 1 * 2 = 12 at level 3.
    /// </summary>
    [Fact]
    public void ACopyIsAFreshAttackOfTheSameRowAndLevelWithAFullClip()
    {
        BehaviourScene s = new BehaviourScene();
        Attack a = MakeAttack(s, "gun", 3, ("damagePerLvl", 1));
        a.clip = 0;
        a.hasFired = true;
        Attack copy = Attack.Create(a);
        Assert.NotSame(a, copy);
        Assert.Equal(("gun", "gun", 3, 12, 3, false), (copy.uid, copy.name, copy.level, copy.damage, copy.clip, copy.hasFired));
        a.Release();
        copy.Release();
    }

    /// <summary>
    /// Compares a copy with a fresh read of the same row, field by field through reflection, for
    /// the whole attacks table. A field added to Attack later is compared too, without a change
    /// here. Level 7 adds values that grow with the level, which level 1 would not show.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void ACopyOfAUsedAttackHoldsWhatReadingItsRowAgainGivesForEveryRowOfTheGame(int level)
    {
        SimulationContext context = new SimulationContext(BattleData.StaticData());
        foreach (string uid in BattleData.File("attacks").Keys)
        {
            Attack source = Attack.Create(context, uid, level);
            // What use leaves on the source: an emptied clip, its looked-up records and a search's filter.
            source.clip = 0;
            source.hasFired = true;
            _ = source.Reach;
            source.filterSource = new Entity();
            source.filterIgnoreEntityId = 9;
            // The source, the copy and the fresh read are all held until the comparison is done.
            // Released earlier, the source could come back from the pool as one of the other two.
            Attack copy = Attack.Create(source);
            Attack read = Attack.Create(context, uid, level);
            foreach (System.Reflection.FieldInfo f in typeof(Attack).GetFields(System.Reflection.BindingFlags.Instance
                | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
            {
                // The swept radius is a cache, good only for the record in _sweptRadiusOf (which is compared).
                if (typeof(Delegate).IsAssignableFrom(f.FieldType) || f.Name == "_sweptRadius")
                {
                    // Delegates are left out because two of them bound to different attacks are
                    // not equal, even when they call the same method.
                    continue;
                }
                object? want = f.GetValue(read);
                object? got = f.GetValue(copy);
                if (want is System.Collections.IEnumerable w && want is not string)
                {
                    // Arrays, lists and dictionaries compare by reference under Equals, so their
                    // elements are compared in order instead. A string is enumerable as well but
                    // already compares by value.
                    Assert.True(System.Linq.Enumerable.SequenceEqual(System.Linq.Enumerable.Cast<object>(w),
                        System.Linq.Enumerable.Cast<object>((System.Collections.IEnumerable)got!)), uid + " " + f.Name);
                }
                else
                {
                    // The static Equals accepts null on either side, which matters for fields that
                    // a row leaves unset.
                    Assert.True(Equals(want, got), uid + " " + f.Name + ": " + want + " against " + got);
                }
            }
            source.Release();
            copy.Release();
            read.Release();
        }
    }

    // ---- targets ----

    [Fact]
    public void CanTargetNeedsALivingTargetOfAPositivePriorityAndHealingNeedsAHurtOne()
    {
        BehaviourScene s = new BehaviourScene();
        s.AddEntity("mine", "projectile", ("isExplosive", true));
        Entity unit = s.Spawn("rifle", Team.TeamId.TeamB, 0, 0);
        Entity heli = s.Spawn("heli", Team.TeamId.TeamB, 10, 0);
        Entity mine = s.Spawn("mine", Team.TeamId.TeamB, 20, 0);
        Attack gun = MakeAttack(s, "gun", 1, ("targ_heli", 0), ("targ_infantry", 2));
        Attack mines = MakeAttack(s, "mines", 1, ("canTargetMines", true));
        Attack heal = MakeAttack(s, "heal", 1, ("isHealing", true));
        Attack overheal = MakeAttack(s, "overheal", 1, ("isHealing", true), ("isOverHeal", true));

        Assert.True(gun.CanTarget(unit));
        Assert.False(gun.CanTarget(heli));
        Assert.False(gun.CanTarget(mine));
        Assert.True(mines.CanTarget(mine));
        Assert.False(gun.CanTarget(null));
        // The unit still has full hp here, so plain healing refuses it and only isOverHeal lets it
        // through.
        Assert.False(heal.CanTarget(unit));
        Assert.True(overheal.CanTarget(unit));
        unit.hp = 50;
        Assert.True(heal.CanTarget(unit));
        unit.isFalling = true;
        Assert.False(gun.CanTarget(unit));
        // Cleared again before the hp goes to 0, so that the last refusal can only come from the
        // unit being dead.
        unit.isFalling = false;
        unit.hp = 0;
        Assert.False(gun.CanTarget(unit));
        foreach (Attack a in new[] { gun, mines, heal, overheal })
        {
            a.Release();
        }
    }

    // ---- the fire vector and its draws ----

    private static int DrawsTaken(FixedRandom used, int seed)
    {
        FixedRandom reference = new FixedRandom(seed);
        Fixed next = used.Next();
        for (int n = 0; n < 8; n++)
        {
            if (reference.Next() == next)
            {
                return n;
            }
        }
        throw new InvalidOperationException("the generator is more than 8 draws ahead");
    }

    /// <summary>
    /// The number of draws is part of the simulation's outcome: one draw more or less shifts what
    /// later code gets from the shared generator. A first shot flies straight yet still draws
    /// twice, while a spread maximum of 0 draws nothing.
    /// </summary>
    [Theory]
    [InlineData("direct", 3, false, 2)]
    [InlineData("piercing", 3, false, 2)]
    [InlineData("projectile", 3, false, 2)]
    [InlineData("homing", 3, false, 2)]
    [InlineData("gravity", 3, false, 2)]
    [InlineData("direct", 3, true, 2)]
    [InlineData("gravity", 3, true, 2)]
    [InlineData("spawn", 3, false, 0)]
    [InlineData("none", 3, false, 0)]
    [InlineData("direct", 0, false, 0)]
    public void AShotWithSpreadDrawsExactlyTwiceAndSpawnOrNoneNever(string type, int spreadMax, bool firstShot, int draws)
    {
        BehaviourScene s = new BehaviourScene();
        Entity shooter = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity target = s.Spawn("rifle", Team.TeamId.TeamB, -20, 0);
        Attack a = MakeAttack(s, "gun", 1, ("type", type), ("spread", Range(1, spreadMax)));
        Attack.FireInfo fi = new Attack.FireInfo { isFirstShot = firstShot };
        // The ends given here do not matter. GetFireVector overwrites both, so one segment can
        // serve many shots.
        Segment seg = new Segment(FixedV3.ZERO, FixedV3.AXIS_X);
        a.GetFireVector(shooter, target, fi, seg);
        Assert.Equal(draws, DrawsTaken(s.context.matchRng!, 12345));
        // The aim stays free of the spread: targetPos is the source plus the vector, and only the
        // segment's end is scattered.
        FixedV3 aimed = fi.sourcePos + fi.vecToTarget;
        Assert.Equal(aimed, fi.targetPos);
        Assert.Equal(shooter.body.CenterPosition, seg.Begin);
        if (firstShot || draws == 0)
        {
            // No spread: the shot goes exactly where it aims.
            Assert.Equal(aimed, seg.End);
        }
        else
        {
            Assert.NotEqual(aimed, seg.End);
        }
        Assert.Equal(target.Id, fi.target.Id);
        a.Release();
    }

    /// <summary>
    /// The spread of 2 to 4 holds at the full range of 20. At distance 10 the share is (10 / 20)
    /// squared, a quarter, which leaves 0.5 to 1.
    /// </summary>
    [Theory]
    [InlineData("direct", 20, 2.0, 4.0)]
    [InlineData("direct", 10, 0.5, 1.0)]
    [InlineData("gravity", 20, 2.0, 4.0)]
    [InlineData("gravity", 10, 0.5, 1.0)]
    public void TheSpreadGrowsWithTheSquaredDistanceUpToItsRangeAtMaximumRange(string type, int distance, double lo,
        double hi)
    {
        BehaviourScene s = new BehaviourScene();
        Entity shooter = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity target = s.Spawn("rifle", Team.TeamId.TeamB, -distance, 0);
        Attack a = MakeAttack(s, "gun", 1, ("type", type), ("spread", Range(2, 4)));
        Segment seg = new Segment(FixedV3.ZERO, FixedV3.AXIS_X);
        // The radius of the scatter is random within its limits, so one shot proves little. Twenty
        // shots from the same generator cover different draws.
        for (int shot = 0; shot < 20; shot++)
        {
            Attack.FireInfo fi = new Attack.FireInfo();
            a.GetFireVector(shooter, target, fi, seg);
            FixedV3 offset = seg.End - fi.targetPos;
            double r = offset.Length().ToDouble();
            // The margin of 0.05 allows for fixed-point rounding in the rotation and in the
            // length.
            Assert.InRange(r, lo - 0.05, hi + 0.05);
            if (type == "gravity")
            {
                // A lobbed shot only scatters on the ground plane.
                Assert.Equal(Fixed.ZERO, offset.y);
            }
            else
            {
                // A straight shot scatters across its line.
                Assert.InRange(FixedV3.Dot(offset, fi.vecToTarget).ToDouble(), -0.05, 0.05);
            }
        }
        a.Release();
    }

    /// <summary>
    /// IDENTITY is one shared matrix. If a shot wrote its rotation into it, later transforms
    /// anywhere in the program would come out turned. The target stands off the axis so that the
    /// shot really needs a rotation.
    /// </summary>
    [Fact]
    public void ASpreadShotLeavesTheIdentityMatrixAlone()
    {
        BehaviourScene s = new BehaviourScene();
        Entity shooter = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity target = s.Spawn("rifle", Team.TeamId.TeamB, -10, 3);
        Attack a = MakeAttack(s, "gun", 1, ("spread", Range(2, 4)));
        a.GetFireVector(shooter, target, new Attack.FireInfo(), new Segment(FixedV3.ZERO, FixedV3.AXIS_X));
        FixedV3 v = FixedV3.Create(3, -2, 5);
        Assert.Equal(v, FixedM44.IDENTITY.Transform(v));
        a.Release();
    }

    /// <summary>
    /// One FireInfo serves all three shots on purpose: it carries the last vector from shot to
    /// shot, and the shot without a target depends on that.
    /// </summary>
    [Fact]
    public void AProjectileAimsAThirdUpAGroundTargetAndAShotWithoutTargetReusesTheLastVector()
    {
        BehaviourScene s = new BehaviourScene();
        s.AddEntity("tall", "infantry", ("size", WorldTestData.Size(2, 6, 2)));
        Entity shooter = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity tall = s.Spawn("tall", Team.TeamId.TeamB, -10, 0);
        Attack shell = MakeAttack(s, "shell", 1, ("type", "projectile"));
        Attack bullet = MakeAttack(s, "bullet", 1);
        Attack.FireInfo fi = new Attack.FireInfo();
        Segment seg = new Segment(FixedV3.ZERO, FixedV3.AXIS_X);
        shell.GetFireVector(shooter, tall, fi, seg);
        FixedV3 root = tall.body.RootPosition;
        // The aim point lies a third of the way from the root to the centre, not a third of the
        // whole height. A direct shot at the same target goes for the centre.
        Assert.Equal(root + (tall.body.CenterPosition - root) * Fixed.ONE_THIRD, seg.End);
        bullet.GetFireVector(shooter, tall, fi, seg);
        Assert.Equal(tall.body.CenterPosition, seg.End);

        // Taken after the bullet's shot, so this is the vector to the centre and not the lower one
        // of the shell.
        FixedV3 last = fi.vecToTarget;
        bullet.GetFireVector(shooter, null, fi, seg);
        Assert.Equal(shooter.body.CenterPosition + last, seg.End);
        // The earlier target must be cleared, or the shot would still name an entity it was not
        // fired at.
        Assert.Null(fi.target.Ref);
        shell.Release();
        bullet.Release();
    }

    [Fact]
    public void AFlatShotIsFlattenedAndItsAimVectorNormalised()
    {
        BehaviourScene s = new BehaviourScene();
        Entity shooter = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity heli = s.Spawn("heli", Team.TeamId.TeamB, -10, 0, y: 10);
        Attack a = MakeAttack(s, "flat", 1, ("isFireXZ", true));
        Attack.FireInfo fi = new Attack.FireInfo();
        Segment seg = new Segment(FixedV3.ZERO, FixedV3.AXIS_X);
        a.GetFireVector(shooter, heli, fi, seg);
        // The helicopter is 10 away along x and higher up. With the height removed the vector is
        // (-10, 0, 0), and it is kept at length one. The segment still ends 10 away, at the
        // shooter's own height of 1.
        Assert.Equal(FixedV3.Create(Fixed.MINUS_ONE, Fixed.ZERO, Fixed.ZERO), fi.vecToTarget);
        // The end keeps its length but not its height.
        Assert.Equal(FixedV3.Create(-10, 1, 0), seg.End);
        a.Release();
    }

    // ---- damage ----

    [Theory]
    // name, atk %, def %, radius, hasFalloff, fall-off asked, distance², per second, damage, tick rate, tick,
    // healing, overhealed attacker, bonus → health change
    [InlineData("plain", 100, 0, 0, false, true, 0, false, 10, 10, 1, false, false, 0, -10)]
    [InlineData("multiplier 1.5", 150, 0, 0, false, true, 0, false, 10, 10, 1, false, false, 0, -15)]
    [InlineData("multiplier and defence, rounded up", 150, 50, 0, false, true, 0, false, 10, 10, 1, false, false, 0, -8)]
    [InlineData("full defence", 100, 100, 0, false, true, 0, false, 10, 10, 1, false, false, 0, 0)]
    [InlineData("defence above full", 150, 120, 0, false, true, 0, false, 10, 10, 1, false, false, 0, 0)]
    [InlineData("no multiplier", 0, 0, 0, false, true, 0, false, 10, 10, 1, false, false, 0, 0)]
    [InlineData("shot bonus", 100, 0, 0, false, true, 0, false, 10, 10, 1, false, false, 5, -15)]
    [InlineData("overhealed attacker", 100, 0, 0, false, true, 0, false, 10, 10, 1, false, true, 0, -15)]
    [InlineData("fall-off, outer quarter", 100, 0, 8, true, true, 40, false, 10, 10, 1, false, false, 0, -3)]
    [InlineData("fall-off, middle", 100, 0, 8, true, true, 20, false, 10, 10, 1, false, false, 0, -5)]
    [InlineData("fall-off, inner half edge", 100, 0, 8, true, true, 16, false, 10, 10, 1, false, false, 0, -10)]
    [InlineData("fall-off not in the row", 100, 0, 8, false, true, 40, false, 10, 10, 1, false, false, 0, -10)]
    [InlineData("fall-off not asked", 100, 0, 8, true, false, 40, false, 10, 10, 1, false, false, 0, -10)]
    [InlineData("per second, whole share rounded up", 100, 0, 0, false, true, 0, true, 30, 10, 1, false, false, 0, -3)]
    [InlineData("per second, sub-one share on an even tick", 100, 0, 0, false, true, 0, true, 12, 20, 4, false, false, 0, -1)]
    [InlineData("per second, sub-one share on an odd tick", 100, 0, 0, false, true, 0, true, 12, 20, 5, false, false, 0, 0)]
    [InlineData("per second, no damage at all", 100, 0, 0, false, true, 0, true, 0, 20, 4, false, false, 0, 0)]
    [InlineData("healing ignores multipliers", 0, 100, 0, false, true, 0, false, 10, 10, 1, true, false, 0, 10)]
    [InlineData("healing per second below one heals nothing", 100, 0, 0, false, true, 0, true, 12, 20, 4, true, false, 0, 0)]
    [InlineData("healing by an overhealed healer", 100, 0, 0, false, true, 0, false, 10, 10, 1, true, true, 0, 15)]
    public void DamageFollowsMultipliersDefenceFallOffAndPerSecondSpacing(string name, int atk, int def, int radius,
        bool hasFalloff, bool fallOffAsked, int distanceSqr, bool perSecond, int damage, int tickRate, int tick,
        bool healing, bool overhealed, int bonus, int expected)
    {
        // The name only labels the case in the test output. This check is its one use in the body,
        // as xUnit's analyzer reports theory parameters that go unused.
        Assert.NotNull(name);
        // The tick length follows from the rate, so 20 ticks a second make 50 ms each. An overheal
        // buff of 150 is a percentage and turns 10 into 15.
        BehaviourScene s = new BehaviourScene(tickRate, 1000 / tickRate, overhealBuff: 150);
        s.AddEntity("victim", "infantry", ("def_infantry", def));
        Entity source = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity target = s.Spawn("victim", Team.TeamId.TeamB, -3, 0);
        // Starts at half hp, so that healing has room to show and damage does not kill.
        target.hp = 50;
        if (overhealed)
        {
            // One point above the maximum already counts as overhealed.
            source.hp = source.maxHp + 1;
        }
        s.context.ticks = tick;
        Attack a = MakeAttack(s, "gun", 1, ("atk_infantry", atk), ("radius", radius), ("hasFalloff", hasFalloff),
            ("isPerSecond", perSecond), ("damage", damage), ("isHealing", healing));
        // The squared distance is given by hand, and fall-off goes by it and not by the positions,
        // which are 3 apart. With radius 8, 16 is half the radius and still takes the full 10. 20
        // takes half, and 40 a quarter, 2.5 rounded up to 3.
        EntityDistance entry = EntityDistance.Create(target, Fixed.Create(distanceSqr), true);
        // Example with multiplier and defence: 10 * 1.5 * (1 - 0.5) = 7.5, rounded up to 8.
        // Defence above 100 percent stops at no damage and never heals. Per second, 12 damage at
        // 20 ticks is 0.6 a tick, which comes out as 1 point on tick 4 and none on tick 5. Healing
        // with such a share gives nothing.
        a.ApplyDamageToTarget(source, entry, fallOffAsked, bonus);
        Assert.Equal(50 + expected, target.hp);
        entry.Release();
        a.Release();
    }

    [Fact]
    public void AProjectileHitsWithItsProducersTypeAndOverhealOnlyWhileTheProducerLives()
    {
        BehaviourScene s = new BehaviourScene(overhealBuff: 200);
        s.AddEntity("victim", "infantry", ("def_tank", 50));
        Entity tank = s.Spawn("tank", Team.TeamId.TeamA, 0, 0);
        tank.hp = tank.maxHp + 10;
        // Spawned with the tank as parent, since that link is how the shell's hit finds the tank's
        // type and its overheal.
        Entity shell = s.world.SpawnEntityAtPositionWithParent("shell", 1, s.playerA, FixedV3.ZERO, FixedV3.AXIS_X, tank, null);
        Entity target = s.Spawn("victim", Team.TeamId.TeamB, -3, 0);
        Attack a = MakeAttack(s, "gun", 1, ("damage", 10));
        EntityDistance entry = EntityDistance.Create(target, Fixed.ZERO, false);
        // Half the damage against the tank's type, doubled by the overhealed tank.
        a.ApplyDamageToTarget(shell, entry, false, 0);
        Assert.Equal(90, target.hp);
        // With the tank dead the buff is gone, but its type still counts: the defence against
        // tanks keeps halving the hit, so 5 is lost and not 10.
        tank.hp = 0;
        a.ApplyDamageToTarget(shell, entry, false, 0);
        Assert.Equal(85, target.hp);
        entry.Release();
        a.Release();
    }

    /// <summary>
    /// In these cases the push is ten times the source's mass over the target's, capped at 100: 1
    /// to 4 gives 2.5, and 20 to 1 stops at 100. A ratio below one hundredth (1 to 101) gives no
    /// push. A target without mass gets the cap, so nothing is divided by zero.
    /// </summary>
    [Theory]
    // target type, deployed, source mass, target mass → push along x
    [InlineData("infantry", false, 5, 1, 50.0)]
    [InlineData("infantry", false, 20, 1, 100.0)]
    [InlineData("tank", false, 1, 4, 2.5)]
    [InlineData("infantry", true, 20, 1, 0.0)]
    [InlineData("heli", false, 20, 1, 0.0)]
    [InlineData("plane", false, 20, 1, 0.0)]
    [InlineData("base", false, 20, 1, 0.0)]
    [InlineData("world", false, 20, 1, 0.0)]
    [InlineData("infantry", false, 0, 1, 0.0)]
    [InlineData("infantry", false, 1, 101, 0.0)]
    [InlineData("infantry", false, 1, 0, 100.0)]
    public void KnockBackPushesGroundUnitsByTheMassRatioOnly(string targetType, bool deployed, int sourceMass,
        int targetMass, double push)
    {
        BehaviourScene s = new BehaviourScene();
        s.AddEntity("ram", "infantry", ("mass", sourceMass));
        s.AddEntity("victim", targetType, ("mass", targetMass), ("size", WorldTestData.Size(2, 4, 2)));
        Entity source = s.Spawn("ram", Team.TeamId.TeamA, 0, 0);
        Entity target = s.Spawn("victim", Team.TeamId.TeamB, 5, 0);
        target.isDeployed = deployed;
        Attack a = MakeAttack(s, "blast", 1, ("radius", 10), ("isKnockBack", true), ("damage", 1));
        EntityDistance entry = EntityDistance.Create(target, Fixed.ZERO, false);
        // The entry's distance of 0 has no part in the direction. The push runs from the source's
        // position to the target's, here along positive x.
        a.ApplyDamageToTarget(source, entry, false, 0);
        FixedV3 impulse = target.body.ComputeImpulse();
        Assert.InRange(impulse.x.ToDouble(), push - 0.01, push + 0.01);
        Assert.Equal(Fixed.ZERO, impulse.y);
        Assert.Equal(Fixed.ZERO, impulse.z);
        entry.Release();
        a.Release();
    }

    /// <summary>
    /// Both stand on the same spot, so there is no direction from one to the other and the source's
    /// facing takes its place. Team A faces negative x, hence -10 at equal masses.
    /// </summary>
    [Fact]
    public void KnockBackFromInsideTheTargetPushesAlongTheSourcesFacingAndHealingNeverPushes()
    {
        BehaviourScene s = new BehaviourScene();
        Entity source = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity target = s.Spawn("rifle", Team.TeamId.TeamB, 0, 0);
        Attack blast = MakeAttack(s, "blast", 1, ("radius", 10), ("isKnockBack", true));
        Attack heal = MakeAttack(s, "heal", 1, ("radius", 10), ("isKnockBack", true), ("isHealing", true));
        EntityDistance entry = EntityDistance.Create(target, Fixed.ZERO, false);
        // Healing has to come first: after the blast the target would hold an impulse, and a zero
        // could no longer be checked.
        heal.ApplyDamageToTarget(source, entry, false, 0);
        Assert.Equal(FixedV3.ZERO, target.body.ComputeImpulse());
        blast.ApplyDamageToTarget(source, entry, false, 0);
        Assert.Equal(FixedV3.Create(-10, 0, 0), target.body.ComputeImpulse());
        entry.Release();
        blast.Release();
        heal.Release();
    }

    // ---- shots along a line ----

    private static (BehaviourScene s, Entity shooter, Entity near, Entity far) LineOfTwo()
    {
        BehaviourScene s = new BehaviourScene();
        Entity shooter = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity near = s.Spawn("rifle", Team.TeamId.TeamB, -5, 0);
        Entity far = s.Spawn("rifle", Team.TeamId.TeamB, -10, 0);
        return (s, shooter, near, far);
    }

    [Fact]
    public void ADirectShotHitsOnlyTheNearestEntityOnItsLine()
    {
        (BehaviourScene s, Entity shooter, Entity near, Entity far) = LineOfTwo();
        Attack a = MakeAttack(s, "gun", 1);
        s.BeginTick();
        // Aimed at the far enemy, yet the near one stops it. The result is null because a direct
        // shot launches no entity, and the event ends at the near one's centre.
        Assert.Null(a.Fire(shooter, far, new Attack.FireInfo()));
        string events = s.EndTick();
        Assert.Equal((90, 100), (near.hp, far.hp));
        Assert.Contains("fire " + shooter.Id + " other 0 impact eUnit end (-5,1,0)", events, StringComparison.Ordinal);
        Assert.Equal(2, a.clip);
        a.Release();
    }

    [Fact]
    public void APiercingShotHitsEverythingOnItsLineAndItsEventKeepsTheProbesEnd()
    {
        (BehaviourScene s, Entity shooter, Entity near, Entity far) = LineOfTwo();
        // Stands between the two enemies, so the shot passes through it and its full hp shows that
        // friends are spared.
        Entity friend = s.Spawn("rifle", Team.TeamId.TeamA, -7, 0);
        Attack a = MakeAttack(s, "lance", 1, ("type", "piercing"));
        s.BeginTick();
        a.Fire(shooter, far, new Attack.FireInfo());
        string events = s.EndTick();
        Assert.Equal((90, 90, 100), (near.hp, far.hp, friend.hp));
        // Reach = own radius 1 + range 20, times one and a half.
        Assert.Contains("impact eNoImpact end (-31.5,1,0)", events, StringComparison.Ordinal);
        a.Release();
    }

    [Fact]
    public void AShotThatMissesReportsNoImpact()
    {
        BehaviourScene s = new BehaviourScene();
        Entity shooter = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Attack a = MakeAttack(s, "gun", 1, ("radius", 5));
        s.BeginTick();
        // Without a target the shot follows the given vector. This one is level at height 1, so it
        // never meets the ground, and the radius of 5 sets off no explosion.
        a.Fire(shooter, null, new Attack.FireInfo { vecToTarget = FixedV3.Create(-1, 0, 0) });
        string events = s.EndTick();
        Assert.Contains("impact eNoImpact", events, StringComparison.Ordinal);
        Assert.DoesNotContain("explosion", events, StringComparison.Ordinal);
        a.Release();
    }

    /// <summary>
    /// The shot starts at height 1 and drops 1 in 10, so it lands near x = -10. One enemy stands 3
    /// from the shooter, the other about 3.6 from the landing point. Both are within the radius of
    /// 5 of their spot, and only the one near the shooter loses hp.
    /// </summary>
    [Fact]
    public void ADirectShotIntoTheGroundExplodesThereButDamagesAroundTheShooter()
    {
        BehaviourScene s = new BehaviourScene();
        Entity shooter = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity behind = s.Spawn("rifle", Team.TeamId.TeamB, 3, 0);
        Entity atGroundPoint = s.Spawn("rifle", Team.TeamId.TeamB, -12, 3);
        Attack a = MakeAttack(s, "gun", 1, ("radius", 5));
        s.BeginTick();
        a.Fire(shooter, null, new Attack.FireInfo { vecToTarget = FixedV3.Create(-10, -1, 0) });
        string events = s.EndTick();
        Assert.Contains("impact eGround", events, StringComparison.Ordinal);
        // The explosion shows where the shot met the ground, far from the shooter.
        Assert.Contains("explosion " + shooter.Id + " at (-", events, StringComparison.Ordinal);
        Assert.Equal((90, 100, 100), (behind.hp, atGroundPoint.hp, shooter.hp));

        // Without an area the ground shot only reports where it landed.
        Attack plain = MakeAttack(s, "plain", 1);
        s.BeginTick();
        plain.Fire(shooter, null, new Attack.FireInfo { vecToTarget = FixedV3.Create(-10, -1, 0) });
        events = s.EndTick();
        Assert.Contains("impact eGround", events, StringComparison.Ordinal);
        Assert.DoesNotContain("explosion", events, StringComparison.Ordinal);
        // Still 90 from the first shot: without a radius the second one adds no damage.
        Assert.Equal(90, behind.hp);
        a.Release();
        plain.Release();
    }

    [Fact]
    public void AnAreaShotAddsTheEntitiesAroundItsHitWithoutHittingTheFirstTwice()
    {
        (BehaviourScene s, Entity shooter, Entity near, Entity far) = LineOfTwo();
        // Exactly 3 from the entity that is hit, which the radius of 3 still reaches. The far
        // enemy is 5 from the hit and stays out.
        Entity beside = s.Spawn("rifle", Team.TeamId.TeamB, -5, 3);
        Attack a = MakeAttack(s, "grenade", 1, ("radius", 3));
        s.BeginTick();
        a.Fire(shooter, far, new Attack.FireInfo());
        string events = s.EndTick();
        // The first entity lies on the line and in the area too. It ends at 90 and not 80, so it
        // is counted once.
        Assert.Equal((90, 90, 100), (near.hp, beside.hp, far.hp));
        Assert.Contains("explosion " + shooter.Id + " at (-5,1,0)", events, StringComparison.Ordinal);
        // The area's records belong to the shot's list alone: the next area query must not free them.
        Segment seg = a.GetFireVector(shooter, far, new Attack.FireInfo(), new Segment(FixedV3.ZERO, FixedV3.AXIS_X));
        List<EntityDistance> hits = a.FindTargets(shooter, seg)!;
        Assert.Equal(new[] { near.Id, beside.Id }, new[] { hits[0].entityRef.Id, hits[1].entityRef.Id });
        // A second query on the same world, made while the shot's list is still in use. If that
        // list held the world's own records, this call would return them to the pool.
        s.world.GetEntitiesInSphere(FixedV3.ZERO, 1, e => true, false);
        Assert.All(hits, r => Assert.False(r.IsFree));
        Assert.Equal(beside.Id, hits[1].entityRef.Id);
        a.Release();
    }

    /// <summary>
    /// The headquarters stands at 6 and the target at 12 on the same line. A direct shot at the
    /// target is stopped by the building and hurts neither. A piercing shot hurts both, and a shot
    /// aimed at the building hurts it alone.
    /// </summary>
    [Theory]
    [InlineData("direct", false, 1000, 100)]
    [InlineData("piercing", false, 990, 90)]
    [InlineData("direct", true, 990, 100)]
    public void InOvertimeOnlyAPiercingOrAimedShotDamagesAHeadquartersInTheWay(string type, bool aimAtHq, int hqHp,
        int targetHp)
    {
        BehaviourScene s = new BehaviourScene();
        // Tall enough that the line of the shot, at height 1, runs into it.
        s.AddEntity("bunker", "base", ("size", WorldTestData.Size(4, 60, 4)), ("hp", 1000));
        Entity shooter = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity hq = s.Spawn("bunker", Team.TeamId.TeamB, -6, 0);
        Entity target = s.Spawn("rifle", Team.TeamId.TeamB, -12, 0);
        s.context.isOvertime = true;
        Attack a = MakeAttack(s, "gun", 1, ("type", type));
        s.BeginTick();
        a.Fire(shooter, aimAtHq ? hq : target, new Attack.FireInfo());
        s.EndTick();
        Assert.Equal((hqHp, targetHp), (hq.hp, target.hp));
        a.Release();
    }

    /// <summary>
    /// The two obstacles differ in col_projectile: the fence with 2 lets the shot through unharmed,
    /// the wall with 1 stops it.
    /// </summary>
    [Fact]
    public void ObstaclesStopShotsOnlyWhenTheyBlockProjectiles()
    {
        BehaviourScene s = new BehaviourScene();
        s.AddEntity("wall", "world", ("col_projectile", 1), ("hp", 0));
        s.AddEntity("fence", "world", ("col_projectile", 2), ("hp", 50));
        Entity shooter = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity fence = new DynamicWorldEntity(s.context, s.world.GetNextEntityId(), "fence", FixedV3.Create(-4, 0, 0), null);
        s.world.SpawnEntity(fence, Entity.Type.World, -1, null, null, null);
        Entity target = s.Spawn("rifle", Team.TeamId.TeamB, -8, 0);
        Attack a = MakeAttack(s, "gun", 1);
        s.BeginTick();
        a.Fire(shooter, target, new Attack.FireInfo());
        s.EndTick();
        Assert.Equal((50, 90), (fence.hp, target.hp));

        Entity wall = new DynamicWorldEntity(s.context, s.world.GetNextEntityId(), "wall", FixedV3.Create(-6, 0, 0), null);
        // The wall's row gives it 0 hp, so it gets some by hand before it enters the world.
        wall.hp = 10;
        s.world.SpawnEntity(wall, Entity.Type.World, -1, null, null, null);
        s.BeginTick();
        a.Fire(shooter, target, new Attack.FireInfo());
        s.EndTick();
        // Still 90 from the first shot: the wall at 6 kept the second from the target at 8.
        Assert.Equal(90, target.hp);
        a.Release();
    }

    // ---- areas ----

    [Fact]
    public void AnAreaHitsLivingEnemiesAndExplosivesAndAHealingAreaHurtFriends()
    {
        BehaviourScene s = new BehaviourScene();
        s.AddEntity("mine", "projectile", ("isExplosive", true), ("hp", 1));
        Entity source = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity enemy = s.Spawn("rifle", Team.TeamId.TeamB, 2, 0);
        Entity friend = s.Spawn("rifle", Team.TeamId.TeamA, -2, 0);
        Entity shell = s.Spawn("shell", Team.TeamId.TeamB, 0, 2);
        Entity mine = s.Spawn("mine", Team.TeamId.TeamB, 0, -2);
        Entity faraway = s.Spawn("rifle", Team.TeamId.TeamB, 30, 0);
        Attack blast = MakeAttack(s, "blast", 1, ("radius", 5));
        s.BeginTick();
        blast.DealDamageTo(source, null);
        s.EndTick();
        // The explosive mine loses its single hp, while the ordinary shell beside it keeps its
        // own. The source and its friend are on the attacking side, and the last enemy is 30 away,
        // outside the radius of 5.
        Assert.Equal((90, 100, 1, 0, 100, 100), (enemy.hp, friend.hp, shell.hp, mine.hp, faraway.hp, source.hp));

        // Both are brought to 40, so that a heal reaching the wrong side would show on the enemy
        // as well.
        friend.hp = 40;
        enemy.hp = 40;
        Attack heal = MakeAttack(s, "heal", 1, ("radius", 5), ("isHealing", true));
        s.BeginTick();
        heal.DealDamageTo(source, null);
        s.EndTick();
        // The unhurt healer is not a target of its own healing.
        Assert.Equal((50, 40, 100), (friend.hp, enemy.hp, source.hp));
        blast.Release();
        heal.Release();
    }

    [Fact]
    public void AnExplosionHitsTheTouchedEntityInFullOnceAndLeavesItsSpawn()
    {
        BehaviourScene s = new BehaviourScene();
        Entity bomb = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity touched = s.Spawn("rifle", Team.TeamId.TeamB, 3, 0);
        // 7.5 away, just inside the radius of 8, where fall-off leaves a quarter: 10 of the 40
        // damage.
        Entity edge = s.Spawn("rifle", Team.TeamId.TeamB, 0, Fixed.Create(15, 2));
        Attack a = MakeAttack(s, "bomb", 1, ("radius", 8), ("hasFalloff", true), ("damage", 40),
            ("explodeSpawn", new Dictionary<string, object?> { ["uid"] = "heavyrifle", ["level"] = 2 }));
        s.BeginTick();
        a.Explode(bomb, new EntityReference(touched));
        string events = s.EndTick();
        // The touched entity takes the whole hit once; the one at the edge a quarter of it.
        Assert.Equal((60, 90), (touched.hp, edge.hp));
        Assert.Contains("1 explosion " + bomb.Id + " at (0,1,0)", events, StringComparison.Ordinal);
        // The newest entity stands last in the world's list, so this is what the explosion left
        // behind.
        Entity spawned = s.world.entities[s.world.entities.Count - 1];
        Assert.Equal(("heavyrifle", 2, bomb.Id, false), (spawned.uid, spawned.realLevel, spawned.parentId, spawned.isPopulation));
        Assert.Equal("bomb", spawned.SourceAttack!.uid);
        // The spawned unit holds its own copy. The bomb's attack goes back to the pool below, and
        // a shared one could then be reused while the unit still refers to it.
        Assert.NotSame(a, spawned.SourceAttack);
        a.Release();
    }

    // ---- spawning ----

    [Theory]
    [InlineData("projectile")]
    [InlineData("homing")]
    [InlineData("gravity")]
    public void AProjectileShotLaunchesItsProjectileFromTheMuzzle(string type)
    {
        BehaviourScene s = new BehaviourScene();
        s.AddEntity("ball", "projectile", ("speed", 5));
        Entity shooter = s.Spawn("rifle", Team.TeamId.TeamB, 0, 0);
        Entity target = s.Spawn("rifle", Team.TeamId.TeamA, 10, 0);
        // The ball starts at level 1 and gains 100 percent of a level for the attack's second
        // level, so it flies at level 2.
        Attack a = MakeAttack(s, "cannon", 2, ("type", type), ("range", Range(0, 40)),
            ("projectile", new Dictionary<string, object?> { ["uid"] = "ball", ["level"] = 1 }),
            ("projectileLevelPerLvl", 100), ("parentOffset", new Dictionary<string, object?> { ["x"] = 1, ["y"] = 2, ["z"] = 0 }));
        Assert.Equal(Fixed.ONE, a.Reach.sweptRadius);
        s.BeginTick();
        Entity p = a.Fire(shooter, target, new Attack.FireInfo())!;
        string events = s.EndTick();
        // Team B mirrors the offset along x.
        Assert.Equal(FixedV3.Create(-1, 3, 0), p.body.RootPosition);
        Assert.Equal(("ball", 2, shooter.Id, Entity.Type.Infantry), (p.uid, p.realLevel, p.parentId, p.parentType));
        // The projectile keeps a link to its shooter besides the id and type, and a copy of the
        // attack that fired it.
        Assert.Same(shooter, p.parent.Ref);
        Assert.Equal("cannon", p.SourceAttack!.uid);
        Assert.Contains("fire " + shooter.Id + " other " + target.Id + " impact eNoImpact end (0,0,0)", events,
            StringComparison.Ordinal);
        // Only a homing projectile is given the target to follow, under key 1.
        Assert.Equal(type == "homing", p.attackTargets.ContainsKey(1));
        if (type == "homing")
        {
            Assert.Same(target, p.attackTargets[1].Ref);
        }
        if (type == "gravity")
        {
            // The flight time in milliseconds is the straight distance from muzzle to target over
            // the speed. From (-1, 3, 0) to (10, 1, 0) that is about 11.18, and at speed 5 about
            // 2236 ms. The direction stays level, and the other two types get no flight time.
            Fixed length = (target.body.CenterPosition - FixedV3.Create(-1, 3, 0)).Length();
            Assert.Equal(length / 5 * 1000, p.moveTime);
            Assert.Equal(Fixed.ZERO, p.body.direction.y);
        }
        else
        {
            Assert.Equal(Fixed.ZERO, p.moveTime);
        }
        Assert.IsType<UniversalEntityBehaviour>(p.behaviours[0]);
        a.Release();
    }

    /// <summary>
    /// A spawn attack measures from the shooter's root, not its centre: (4, 5, 6) + (1, 0, 2) = (5,
    /// 5, 8). The unit also takes over the shooter's direction.
    /// </summary>
    [Fact]
    public void ASpawnAttackPlacesItsUnitAtTheRootWithTheShootersParentType()
    {
        BehaviourScene s = new BehaviourScene();
        Entity tank = s.Spawn("tank", Team.TeamId.TeamA, 0, 0);
        Entity shell = s.world.SpawnEntityAtPositionWithParent("shell", 1, s.playerA, FixedV3.Create(4, 5, 6),
            FixedV3.AXIS_Z, tank, null);
        Attack a = MakeAttack(s, "drop", 1, ("type", "spawn"), ("spread", Range(1, 5)),
            ("projectile", new Dictionary<string, object?> { ["uid"] = "rifle", ["level"] = 3 }), ("projectileLevelPerLvl", 0),
            ("parentOffset", new Dictionary<string, object?> { ["x"] = 1, ["y"] = 0, ["z"] = 2 }));
        s.BeginTick();
        Entity unit = a.Fire(shell, null, new Attack.FireInfo())!;
        s.EndTick();
        Assert.Equal(FixedV3.Create(5, 5, 8), unit.body.RootPosition);
        Assert.Equal(FixedV3.AXIS_Z, unit.body.direction);
        // The shooter is a shell fired by a tank. The unit's parent id is the shell's, but its
        // parent type is the tank's, handed down through the shell.
        Assert.Equal((Entity.Type.Tank, shell.Id, 3, false), (unit.parentType, unit.parentId, unit.realLevel, unit.isPopulation));
        Assert.Same(s.playerA, unit.player);
        // The row has a spread of 1 to 5, yet placing a unit takes nothing from the generator.
        Assert.Equal(0, DrawsTaken(s.context.matchRng!, 12345));
        a.Release();
    }

    /// <summary>
    /// Both attacks can be created. The error comes only at Fire, once for a row without a
    /// projectile and once for a projectile uid that has no record.
    /// </summary>
    [Fact]
    public void AProjectileOrSpawnAttackWithoutItsProjectileIsADataError()
    {
        BehaviourScene s = new BehaviourScene();
        Entity shooter = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Attack spawn = MakeAttack(s, "spawn", 1, ("type", "spawn"));
        Attack shot = MakeAttack(s, "shot", 1, ("type", "projectile"),
            ("projectile", new Dictionary<string, object?> { ["uid"] = "nothing", ["level"] = 1 }), ("projectileLevelPerLvl", 0));
        Assert.Throws<InvalidDataException>(() => spawn.Fire(shooter, null, new Attack.FireInfo()));
        Assert.Throws<InvalidDataException>(() => shot.Fire(shooter, null, new Attack.FireInfo()));
        spawn.Release();
        shot.Release();
    }

    // ---- the world's queries for an attack ----

    [Fact]
    public void TheWorldsVisibilityQueriesReadTheAttack()
    {
        BehaviourScene s = new BehaviourScene();
        Entity beholder = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Entity tank = s.Spawn("tank", Team.TeamId.TeamB, -10, 0);
        Entity rifle = s.Spawn("rifle", Team.TeamId.TeamB, -8, 0);
        Entity heli = s.Spawn("heli", Team.TeamId.TeamB, -6, 0);
        Entity farther = s.Spawn("rifle", Team.TeamId.TeamB, -40, 0);
        Attack a = MakeAttack(s, "gun", 1, ("targ_tank", 5), ("targ_heli", 0), ("range", Range(0, 15)));
        FixedV3 west = FixedV3.Create(Fixed.MINUS_ONE, Fixed.ZERO, Fixed.ZERO);
        s.BeginTick();
        Assert.True(s.world.EntityIsVisible(beholder, tank, a, west, true, false, out _, out _));
        Assert.False(s.world.EntityIsVisible(beholder, farther, a, west, true, false, out _, out _));
        // The predicate keeps the beholder itself out of the result.
        List<EntityDistance> seen = s.world.GetVisibleEntities(beholder, a, west, e => !ReferenceEquals(e, beholder));
        s.EndTick();
        // The list comes in the order of spawning and not by distance. The helicopter is in it
        // despite its priority of 0, so seeing an entity and being allowed to target it are
        // separate questions.
        Assert.Equal(new[] { tank.Id, rifle.Id, heli.Id },
            new[] { seen[0].entityRef.Id, seen[1].entityRef.Id, seen[2].entityRef.Id });
        Assert.Equal(3, seen.Count);
        // The tank is the farthest of the three but has priority 5, so priority outweighs distance
        // for the first place.
        World.SortTargets(beholder, seen, a);
        Assert.Equal(tank.Id, seen[0].entityRef.Id);
        a.Release();
    }
}
