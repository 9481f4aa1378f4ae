/*
 * Plays short battles tick by tick against weapon behaviours, chiefly the loop of searching,
 * aiming, confirming, firing, reloading and cooling down, and checks the tick at which states and
 * events come. A test builds its own BehaviourScene, spawns an armed entity and usually dummy
 * targets, attaches a trace before the first tick where the order of states matters, and then
 * advances time. Run takes the tick to stop at, not a number of ticks, so Run(s, 3) followed by
 * Run(s, 6) ends at tick 6. Scenes here run at 10 ticks a second, so a time in milliseconds
 * divided by 100 gives its ticks.
 */
using System.Runtime.CompilerServices;
using static Vornel.Sim.Tests.BehaviourScene;
using static Vornel.Sim.Tests.WeaponKit;

namespace Vornel.Sim.Tests;

public class SearchForTargetAndAttackTests
{
    /// <summary>
    /// Team A faces −x, so an enemy meant to stand in front of one of its units gets a smaller x
    /// than that unit.
    /// </summary>
    private const Team.TeamId A = Team.TeamId.TeamA;
    private const Team.TeamId B = Team.TeamId.TeamB;
    private const string SFTAA = "SearchForTargetAndAttack";

    // ---- the loop ----

    [Fact]
    public void AUnitAimsConfirmsFiresReloadsCoolsDownAndSearchesAgain()
    {
        // In ticks the fire time is 1, the reload 3 and the cool-down 2. Shots fall at 2 and 3,
        // the reload begins at 4, the cool-down at 4 + 3 = 7 and the next search at 7 + 2 = 9, so
        // the loop repeats after 8 ticks.
        BehaviourScene s = new BehaviourScene(warmup: 0);
        Entity gunner = Armed(s, "gunner", "infantry", SFTAA, A, 0, 0, ("clip", 2), ("fireTime", 100),
            ("reloadTime", 300), ("coolTime", 200));
        Entity target = Dummy(s, "target", "infantry", B, -10, 0);
        // The trace is attached after the spawn, so the start state WaitForRegulation is missing
        // from it. Attached after the first tick, it would lose the three entries of tick 1 as
        // well.
        List<string> trace = Trace(s, gunner);
        Assert.Equal("WaitForRegulation", Weapon(gunner).CurrentStateName);

        s.Tick();
        // The first search finds the target at once, and aim with a 0 aim time confirms in the same tick.
        Assert.Equal(new[] { "1 Search", "1 Aim", "1 ConfirmAim" }, trace);
        Assert.True(gunner.IsAttacking);
        Assert.True(gunner.IsTargeting(target));
        Run(s, 12);
        Assert.Equal(new[]
        {
            "1 Search", "1 Aim", "1 ConfirmAim", "2 Fire", "3 Fire", "4 Reload", "7 Cooldown", "9 Search", "9 Aim",
            "9 ConfirmAim", "10 Fire", "11 Fire", "12 Reload",
        }, trace);
        Assert.Equal(new[] { 2, 3, 10, 11 }, TicksOf(s, "fire", gunner.Id));
        Assert.Equal(new[] { 1, 9 }, TicksOf(s, "AimEvent", gunner.Id));
        // Four shots have landed by tick 12, at 10 damage each.
        Assert.Equal(1000 - 40, target.hp);
        Assert.True(gunner.IsReloading);
        // The clip stays empty while the reload runs; this one began at tick 12 and refills the
        // clip when it ends, not when it starts.
        Assert.Equal(0, Weapon(gunner).attack!.clip);
    }

    [Fact]
    public void ReloadRefillsTheClipAndCooldownClearsTheBooks()
    {
        // One shot at tick 2 empties the clip, so the reload runs from tick 3 and the cool-down
        // from tick 6. The two stops below are the first ticks of these states.
        BehaviourScene s = new BehaviourScene(warmup: 0);
        Entity gunner = Armed(s, "gunner", "infantry", SFTAA, A, 0, 0, ("clip", 1), ("fireTime", 100),
            ("reloadTime", 300), ("coolTime", 300));
        Entity target = Dummy(s, "target", "infantry", B, -10, 0);
        Run(s, 3);
        Assert.Equal("Reload", Weapon(gunner).CurrentStateName);
        // A reloading unit still counts as attacking and keeps its hold on the target; both end
        // with the cool-down, not with the last shot.
        Assert.True(gunner.IsReloading && gunner.IsAttacking && gunner.IsTargeting(target));
        Run(s, 6);
        Assert.Equal("Cooldown", Weapon(gunner).CurrentStateName);
        Assert.Equal(1, Weapon(gunner).attack!.clip);
        Assert.False(gunner.IsReloading || gunner.IsAttacking || gunner.IsTargeting(target));
    }

    [Theory]
    // aim time in ms (10 ticks a second), ultra period → tick of the first shot (the search starts at tick 1)
    [InlineData(0, false, 2)]
    [InlineData(0, true, 2)]
    [InlineData(800, false, 9)]
    [InlineData(800, true, 6)]
    [InlineData(1200, false, 13)]
    [InlineData(1200, true, 8)]
    public void AimTimeIsHalvedInTheUltraPeriodButConfirmationIsNot(int aimMs, bool ultra, int firstShot)
    {
        // An aim time of 800 ms is 8 ticks, 6 of aiming and 2 of confirming: 1 + 6 + 2 = 9. The
        // ultra period halves just the 6, so 1 + 3 + 2 = 6. For 1200 ms the sums are 1 + 10 + 2 =
        // 13 and 1 + 5 + 2 = 8.
        BehaviourScene s = new BehaviourScene(warmup: 0);
        Entity gunner = Armed(s, "gunner", "infantry", SFTAA, A, 0, 0, ("aimTime", aimMs), ("clip", 5),
            ("fireTime", 100));
        Dummy(s, "target", "infantry", B, -10, 0);
        if (ultra)
        {
            // Set before the first tick, so that the whole aim falls within the period, and far
            // beyond the last tick of the run.
            gunner.ultraUntilTick = 1000;
        }
        Run(s, 20);
        Assert.Equal(firstShot, TicksOf(s, "fire", gunner.Id)[0]);
    }

    [Fact]
    public void ATargetThatDiesWhileAimedAtIsReplacedInTheSameTick()
    {
        BehaviourScene s = new BehaviourScene(warmup: 0);
        // The 6 ticks of aiming last from tick 1 to tick 7, so the unit is still in Aim when its
        // target dies after tick 3.
        Entity gunner = Armed(s, "gunner", "infantry", SFTAA, A, 0, 0, ("aimTime", 800), ("clip", 5));
        Entity first = Dummy(s, "target", "infantry", B, -10, 0);
        Entity second = Dummy(s, "target", "infantry", B, -12, 5);
        List<string> trace = Trace(s, gunner);
        Run(s, 3);
        // Either dummy may be picked first, so the test reads the choice from the entry of weapon
        // 1 instead of assuming it.
        Entity aimed = gunner.attackTargets[1].Ref!;
        Entity other = aimed.Id == first.Id ? second : first;
        aimed.hp = 0;
        s.Tick();
        Assert.Equal(new[] { "1 Search", "1 Aim", "4 Search", "4 Aim" }, trace);
        Assert.True(gunner.IsTargeting(other));
    }

    // ---- the search throttle ----

    [Theory]
    // kind of searcher, tick at which an enemy appears → tick at which the searcher starts aiming.
    // The search began at tick 1; more than 100 ticks (10 s) later idle buildings and deployed units
    // look only on ticks that are multiples of 5.
    [InlineData("base", 50, 50)]
    [InlineData("base", 101, 101)]
    [InlineData("base", 102, 105)]
    [InlineData("base", 104, 105)]
    [InlineData("base", 105, 105)]
    [InlineData("base", 106, 110)]
    [InlineData("deployed", 103, 105)]
    [InlineData("infantry", 103, 103)]
    public void IdleBuildingsAndDeployedUnitsSearchOnlyEveryFifthTickAfterTenSeconds(string kind, int appears, int aims)
    {
        // The limit is exact: at tick 101 the search is 100 ticks old, which is not yet more than
        // 100, so an enemy is noticed at once. From tick 102 on the searcher waits for the next
        // multiple of 5, which is 105, and an enemy of tick 106 waits until 110.
        BehaviourScene s = new BehaviourScene(warmup: 0);
        // A building's body sits 25 below its root: its reach must cover that.
        Entity searcher = Armed(s, "searcher", kind == "base" ? "base" : "infantry", SFTAA, A, 50, 0,
            ("range", Range(0, 40)));
        // The flag is set by hand on a unit whose row does not deploy, so its weapon starts
        // searching like that of other infantry and just the throttle differs.
        searcher.isDeployed = kind == "deployed";
        // Stopping one tick early makes the tick numbered appears the first one in which the enemy
        // can be found.
        Run(s, appears - 1);
        Dummy(s, "target", "infantry", B, 35, 0);
        Run(s, 111);
        Assert.Equal(aims, TicksOf(s, "AimEvent", searcher.Id)[0]);
    }

    // ---- idle reload ----

    [Theory]
    // shots left, clip size → tick of the idle reload (the search begins at tick 1; delay 10 ticks,
    // threshold 50 %), or 0 for none
    [InlineData(4, 10, 11)]
    [InlineData(5, 10, 0)]
    [InlineData(1, 2, 0)]
    [InlineData(0, 2, 11)]
    [InlineData(0, 1, 0)]
    public void AHalfEmptyClipIsReloadedAfterSearchingInVain(int left, int clipSize, int reloadTick)
    {
        // 4 of 10 is 40 %, below the threshold, so the reload comes at 1 + 10 = 11. Exactly half,
        // as in 5 of 10 or 1 of 2, is not below it. A clip of one shot gets no idle reload even
        // when empty.
        BehaviourScene s = new BehaviourScene(warmup: 0);
        Entity gunner = Armed(s, "gunner", "infantry", SFTAA, A, 0, 0, ("clip", clipSize), ("reloadTime", 500));
        // Written straight into the attack before the first tick, as if the other shots had been
        // fired already.
        Weapon(gunner).attack!.clip = left;
        Run(s, 20);
        List<int> reloads = TicksOf(s, "ReloadEvent", gunner.Id);
        Assert.Equal(reloadTick == 0 ? new int[0] : new[] { reloadTick }, reloads);
    }

    // ---- bursts ----

    [Theory]
    [InlineData(true, new[] { 2, 3, 4, 5, 6 })]
    [InlineData(false, new[] { 2, 3 })]
    public void ABurstFiresItsWholeClipAfterItsTargetDies(bool burst, int[] shots)
    {
        // With 20 hit points and 10 damage a shot, the target dies from the second shot, at tick
        // 3. The burst goes on to its fifth shot at tick 6 and reloads at 7; the other weapon
        // stops with 3 shots left. A reload of 50 ticks keeps a second clip out of the 10 ticks
        // watched.
        BehaviourScene s = new BehaviourScene(warmup: 0);
        Entity gunner = Armed(s, "gunner", "infantry", SFTAA, A, 0, 0, ("clip", 5), ("fireTime", 100),
            ("reloadTime", 5000), ("isBurst", burst));
        Entity target = Dummy(s, "target", "infantry", B, -10, 0, hp: 20);
        Run(s, 10);
        Assert.True(target.IsDestroyed || target.hp < 1);
        Assert.Equal(shots, TicksOf(s, "fire", gunner.Id));
        if (burst)
        {
            // The rest of the burst goes along the last firing vector, into the empty air beyond.
            List<string> fires = s.LogOf("fire");
            // Index 2 is the third shot, the first one after the death. The log line is cut from
            // its end point on, so that the later shots can be compared with it whatever their
            // tick.
            string after = fires[2].Substring(fires[2].IndexOf(" end ", System.StringComparison.Ordinal));
            Assert.Contains("impact eNoImpact", fires[2], System.StringComparison.Ordinal);
            for (int i = 3; i < fires.Count; i++)
            {
                Assert.EndsWith(after, fires[i], System.StringComparison.Ordinal);
            }
            Assert.Equal(new[] { 7 }, TicksOf(s, "ReloadEvent", gunner.Id));
        }
        else
        {
            Assert.Equal("Search", Weapon(gunner).CurrentStateName);
        }
    }

    // ---- teleport during reload ----

    [Theory]
    // ticks of the teleports (0 for none) → ticks of entering cool-down and of searching again.
    // Idle reload starts at tick 11 and lasts 30 ticks; the cool-down lasts 20.
    [InlineData(0, 0, 41, 61)]
    [InlineData(15, 0, 15, 35)]
    [InlineData(15, 25, 15, 25)]
    [InlineData(0, 50, 41, 50)]
    public void ATeleportEndsReloadWithAFullClipAndASecondEndsTheCooldown(int duringReload, int duringCooldown,
        int cooldown, int searchAgain)
    {
        // Undisturbed, the cool-down begins at 11 + 30 = 41 and the search at 41 + 20 = 61. A
        // teleport at 15 cuts the reload short, and the cool-down still takes its full 20 ticks to
        // 35 unless a second teleport, at 25, ends it too.
        BehaviourScene s = new BehaviourScene(warmup: 0);
        Define(s, "flyer", "infantry", SFTAA, new (string, object?)[] { ("flyPasses", 3) }, ("clip", 10),
            ("reloadTime", 3000), ("coolTime", 2000));
        Entity flyer = s.Spawn("flyer", A, 0, 0);
        Attack gun = Weapon(flyer).attack!;
        // 1 shot of 10 is under the idle threshold, so the reload comes with no enemy on the
        // field.
        gun.clip = 1;
        List<string> trace = Trace(s, flyer);
        for (int tick = 1; tick <= 70; tick++)
        {
            if (tick == duringReload || tick == duringCooldown)
            {
                // The push far along −x comes before the tick of the same number, so its effect
                // shows in the trace under that number.
                flyer.Translate(FixedV3.Create(-1000, 0, 0));
            }
            s.Tick();
        }
        Assert.Equal(new[] { 1, searchAgain }, Entered(trace, "Search"));
        Assert.Equal(new[] { 11 }, Entered(trace, "Reload"));
        Assert.Equal(new[] { cooldown }, Entered(trace, "Cooldown"));
        // The clip is full in all four cases, so cutting a reload short does not cost the refill.
        Assert.Equal(10, gun.clip);
        // A row with 3 fly passes leaves 2 to spend at the spawn, and each teleport takes one.
        Assert.Equal(2 - (duringReload > 0 ? 1 : 0) - (duringCooldown > 0 ? 1 : 0), flyer.passes);
    }

    // ---- target switching ----

    /// <summary>The numbers of the shots after which the unit searched again, within its first clip.</summary>
    private static List<int> ReSearches(List<string> trace)
    {
        // Trace lines read "tick State". The search before the first shot is skipped because shots
        // is still 0, and the first Reload ends the count, so searches of a later clip do not mix
        // in.
        List<int> after = new List<int>();
        int shots = 0;
        foreach (string line in trace)
        {
            string state = line.Split(' ')[1];
            if (state == "Reload")
            {
                break;
            }
            if (state == "Fire")
            {
                shots++;
            }
            else if (state == "Search" && shots > 0)
            {
                after.Add(shots);
            }
        }
        return after;
    }

    [Theory]
    // minimum clip share, share fired since the search (percent) → shots of a clip of 10 after which the
    // unit searches again; each search restarts the share it counts
    [InlineData(10, 25, new[] { 3, 6, 9 })]
    [InlineData(10, 50, new[] { 6 })]
    [InlineData(60, 25, new[] { 3 })]
    [InlineData(100, 0, new int[0])]
    public void AUnitReSearchesAfterAShareOfItsClipAndResumesWithoutAiming(int minClip, int ratio, int[] expected)
    {
        // With shares of 10 and 25 the third shot makes 30 % fired, more than 25, and the count
        // restarts, giving 3, 6 and 9; at 9 the 1 shot left just meets the minimum of 10 %. With
        // 50, five shots are not more than half, so the sixth triggers. With a minimum of 60, 7
        // shots left pass but 4 do not. With 100, even the first shot leaves too few.
        BehaviourScene s = new BehaviourScene(warmup: 0);
        // The percentage becomes a Fixed before the division; dividing the integers first would
        // turn each share below 100 into 0.
        s.context.switchTargetMinClip = Fixed.Create(minClip) / 100;
        s.context.switchTargetClipRatio = Fixed.Create(ratio) / 100;
        Entity gunner = Armed(s, "gunner", "infantry", SFTAA, A, 0, 0, ("clip", 10), ("fireTime", 100),
            ("reloadTime", 5000));
        Dummy(s, "target", "infantry", B, -10, 0);
        List<string> trace = Trace(s, gunner);
        Run(s, 15);
        Assert.Equal(expected, ReSearches(trace));
        // The same target stays best: no new aim, no search event for the change.
        Assert.Equal(new[] { 1 }, TicksOf(s, "AimEvent", gunner.Id));
        Assert.Equal(new[] { 1 }, TicksOf(s, "SearchEvent", gunner.Id));
        Assert.Equal(10, TicksOf(s, "fire", gunner.Id).Count);
    }

    [Fact]
    public void OnlyTheAttacksVeryFirstShotIsAFirstShotAndAReSearchBringsANewFireInfo()
    {
        BehaviourScene s = new BehaviourScene(warmup: 0);
        s.context.switchTargetMinClip = Fixed.Create(10) / 100;
        s.context.switchTargetClipRatio = Fixed.Create(25) / 100;
        Entity gunner = Armed(s, "gunner", "infantry", SFTAA, A, 0, 0, ("clip", 10), ("fireTime", 100),
            ("reloadTime", 100));
        Dummy(s, "target", "infantry", B, -10, 0);
        List<Attack.FireInfo> infos = new List<Attack.FireInfo>();
        // The flag is copied at each shot because shots share one record: infos[0] and infos[2]
        // are the same object, yet the flag is true for the first and false for the third. Read
        // after the run, it would show just its last value.
        List<bool> first = new List<bool>();
        Weapon(gunner).OnTransitioned += st =>
        {
            if (st is SearchForTargetAndAttack.Fire f)
            {
                infos.Add(f.FireInfo);
                first.Add(f.FireInfo.isFirstShot);
            }
        };
        Run(s, 20);
        Assert.True(infos.Count > 10);
        Assert.True(first[0]);
        Assert.DoesNotContain(true, first.GetRange(1, first.Count - 1));
        // Shots 1-3, 4-6, 7-9 and 10 share one record each; the next clip starts with a new one.
        Assert.Same(infos[0], infos[2]);
        Assert.NotSame(infos[2], infos[3]);
        Assert.Same(infos[3], infos[5]);
        Assert.NotSame(infos[8], infos[9]);
        Assert.NotSame(infos[9], infos[10]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASquadMemberSetsOutForTheTargetAnotherMemberAttacks(bool squad)
    {
        // The second unit stands about 41 from the enemy, beyond its range of 20, so without the
        // squad it gets no such move target. With it, the unit walks towards the enemy but stays
        // in Search, since it cannot attack yet.
        BehaviourScene s = new BehaviourScene(warmup: 0);
        Define(s, "rifle", "infantry", SFTAA, new (string, object?)[0]);
        Entity first = s.Spawn("rifle", A, 0, 0);
        Entity second = s.Spawn("rifle", A, 0, 40);
        Entity enemy = Dummy(s, "target", "infantry", B, -10, 0);
        if (squad)
        {
            Squad sq = Squad.Create();
            sq.AddMember(first);
            sq.AddMember(second);
        }
        s.Tick();
        Assert.True(first.IsTargeting(enemy));
        Entity? goal = second.GetClosestMoveTarget();
        Assert.Equal(squad, goal != null && goal.Id == enemy.Id);
        Assert.Equal("Search", Weapon(second).CurrentStateName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyASwitchingUnitTurnsToABetterTargetMidClip(bool switching)
    {
        // A minimum share of 100 % turns switching off, as one shot already leaves less than a
        // full clip.
        BehaviourScene s = new BehaviourScene(warmup: 0);
        s.context.switchTargetMinClip = Fixed.Create(switching ? 10 : 100) / 100;
        s.context.switchTargetClipRatio = Fixed.Create(25) / 100;
        Entity gunner = Armed(s, "gunner", "infantry", SFTAA, A, 0, 0, ("clip", 10), ("fireTime", 100),
            ("reloadTime", 5000), ("targ_tank", 5));
        Entity rifle = Dummy(s, "target", "infantry", B, -10, 0);
        Run(s, 2);
        // The tank comes after the first shot and stands farther off than the rifle, about 13.4
        // against 10, so the gunner's targ_tank of 5 has to outweigh the distance.
        Entity tank = Dummy(s, "bigtarget", "tank", B, -12, 6);
        Run(s, 15);
        // Shots at ticks 2, 3, 4; after the third a switching unit looks again and aims at the tank.
        Assert.Equal(switching ? new[] { 1, 5 } : new[] { 1 }, TicksOf(s, "AimEvent", gunner.Id));
        // A switching unit gives the rifle three shots of 10 before it turns away; the other puts
        // its whole clip of ten into it.
        Assert.Equal(switching ? 1000 - 30 : 1000 - 100, rifle.hp);
        Assert.Equal(switching ? 1 : 0, TicksOf(s, "SearchEvent", gunner.Id).Count - 1);
        Assert.Equal(switching, tank.hp < 1000);
    }

    // ---- the headquarters fallback ----

    [Theory]
    // team and x of the searcher, the enemy HQ alive, a healing weapon, the HQ's target priority → whether
    // the searcher sets out for the HQ it cannot see (the line lies at half of the half length 275)
    [InlineData(A, -140, true, false, 1, true)]
    [InlineData(A, -130, true, false, 1, false)]
    [InlineData(B, 140, true, false, 1, true)]
    [InlineData(B, -140, true, false, 1, false)]
    [InlineData(A, -140, false, false, 1, false)]
    [InlineData(A, -140, true, true, 1, false)]
    [InlineData(A, -140, true, false, 0, false)]
    public void DeepInEnemyGroundTheEnemyHeadquartersIsTheFallbackTarget(Team.TeamId team, int x, bool alive,
        bool healing, int basePriority, bool goes)
    {
        // The line lies at 275 / 2 = 137.5, so −140 is past it and −130 is not. The side counts as
        // well: for team B the enemy ground is at positive x, and −140 is its own.
        BehaviourScene s = new BehaviourScene(warmup: 0);
        Entity searcher = Armed(s, "searcher", "infantry", SFTAA, team, x, 0, ("isHealing", healing),
            ("targ_base", basePriority));
        Team.TeamId enemy = team == A ? B : A;
        Entity hq = Dummy(s, "enemyhq", "base", enemy, team == A ? -260 : 260, 0);
        // The dummy is an ordinary base until the enemy's owner refers to it as its headquarters.
        s.Owner(enemy)!.hq = new EntityReference(hq);
        if (!alive)
        {
            hq.hp = 0;
        }
        s.Tick();
        Entity? goal = searcher.GetClosestMoveTarget();
        Assert.Equal(goes, goal != null && goal.Id == hq.Id);
        // The headquarters is somewhere to go, not yet something to shoot at, so no aim begins.
        Assert.Empty(TicksOf(s, "AimEvent", searcher.Id));
    }

    [Fact]
    public void AnUnreachableBestTargetBecomesTheMoveTargetUntilItCanBeAttacked()
    {
        BehaviourScene s = new BehaviourScene(warmup: 0);
        // Seen within its 20 of range plus 15 of vision, but only attackable within range.
        Define(s, "scout", "infantry", SFTAA, new (string, object?)[] { ("vision", 15) });
        Entity scout = s.Spawn("scout", A, 0, 0);
        Entity target = Dummy(s, "target", "infantry", B, -30, 0);
        s.Tick();
        Assert.True(scout.moveTargets.ContainsKey(1));
        Assert.Equal(target.Id, scout.GetClosestMoveTarget()!.Id);
        Assert.Equal("Search", Weapon(scout).CurrentStateName);
        // Translate adds to the position, so the target now stands at −30 + 15 = −15, within the
        // range of 20. The same tick drops the move target and gets as far as confirming the aim.
        target.Translate(FixedV3.Create(15, 0, 0));
        s.Tick();
        Assert.False(scout.HasMoveTargets);
        Assert.Equal("ConfirmAim", Weapon(scout).CurrentStateName);
    }

    // ---- sights and turning ----

    [Theory]
    // searcher type and x, target offset → in sights (team A faces −x; cosine 0.95 or more)
    [InlineData("infantry", 0, -10, 0, 0, true)]
    [InlineData("infantry", 0, -10, 0, 3, true)]
    [InlineData("infantry", 0, -10, 0, 4, false)]
    [InlineData("infantry", 0, 10, 0, 0, false)]
    [InlineData("infantry", 0, 0, 8, 0, true)]
    [InlineData("plane", 0, 10, 0, 0, true)]
    [InlineData("infantry", -500, -10, 0, 0, false)]
    public void SightsNeedTheWeaponWithinACosineOfNinetyFiveHundredths(string type, int x, int dx, int dy, int dz,
        bool inSights)
    {
        // At (−10, 3) the cosine is 10 / √109, about 0.96; at (−10, 4) it is 10 / √116, about 0.93
        // and too small. A target straight overhead passes, a plane may have its target behind it,
        // and a unit at x −500, beyond the half length of 275, fails even with the target dead
        // ahead. No tick runs, so the heading is the one given at creation.
        BehaviourScene s = new BehaviourScene(warmup: 100);
        Entity e = Armed(s, "searcher", type, SFTAA, A, x, 0);
        Entity t = Dummy(s, "target", "infantry", B, x + dx, dz);
        t.Translate(FixedV3.Create(0, dy, 0));
        SearchForTargetAndAttack b = (SearchForTargetAndAttack)Weapon(e);
        Assert.Equal(inSights, b.IsTargetInSights(t));
    }

    [Fact]
    public void ATurretTurnsAtItsOwnRateAndAnnouncesOnlyChanges()
    {
        BehaviourScene s = new BehaviourScene(warmup: 0);
        // 450 degrees a second at 10 ticks: 45 degrees a tick.
        Entity e = Armed(s, "turret", "infantry", SFTAA, A, 0, 0, ("isTurret", true), ("rotation", 450),
            ("aimTime", 2000));
        Entity t = Dummy(s, "target", "infantry", B, 0, 10);
        SearchForTargetAndAttack b = (SearchForTargetAndAttack)Weapon(e);
        // At creation the turret takes the hull's heading, which is announced.
        Assert.Equal(FixedV3.Create(-1, 0, 0), b.turretDirection);
        // The target lies 90 degrees from the starting heading, so the first tick brings the
        // turret halfway, to a cosine of about 0.71, and the second completes the turn. The aim
        // time of 20 ticks keeps it from firing meanwhile.
        s.Tick();
        Fixed half = Fixed.Sqrt(Fixed.ONE_HALF);
        Assert.True(b.direction.EpsilonEquals(FixedV3.Create(-half, Fixed.ZERO, half), Fixed.Create(1, 100)));
        Assert.False(b.IsTargetInSights(t));
        Run(s, 5);
        // By tick 5 the turret has been at rest for some ticks; an equal count at tick 10 shows
        // that holding a heading announces nothing.
        int announced = DirectionEvents(s);
        Run(s, 10);
        Assert.Equal(announced, DirectionEvents(s));
        Assert.InRange(announced, 3, 4);
        Assert.True(b.direction.EpsilonEquals(FixedV3.AXIS_Z, Fixed.Create(1, 100)));
        Assert.Equal(b.direction, b.turretDirection);
        Assert.True(b.IsTargetInSights(t));
        // The hull keeps its heading.
        Assert.Equal(FixedV3.Create(-1, 0, 0), e.body.direction);
    }

    /// <summary>
    /// Counts over the whole log without regard to the entity. The leading space keeps out events
    /// whose longer names merely end in DirectionEvent.
    /// </summary>
    private static int DirectionEvents(BehaviourScene s) =>
        s.log.FindAll(l => l.EndsWith(" DirectionEvent", System.StringComparison.Ordinal)).Count;

    // ---- start states ----

    [Fact]
    public void ADeployableUnitSearchesOnlyOnceDeployed()
    {
        // The test plays the part of the deployment by setting the flags itself; the weapon reacts
        // to each on the next tick. With no warmup, the tick after deployment runs from
        // WaitForRegulation through to ConfirmAim.
        BehaviourScene s = new BehaviourScene(warmup: 0);
        Define(s, "mortar", "infantry", SFTAA, new (string, object?)[] { ("deploys", true) });
        Entity e = s.Spawn("mortar", A, 0, 0);
        Dummy(s, "target", "infantry", B, -10, 0);
        List<string> trace = Trace(s, e);
        Assert.Equal("Undeployed", Weapon(e).CurrentStateName);
        Run(s, 2);
        e.isDeploying = true;
        Run(s, 4);
        e.isDeploying = false;
        e.isDeployed = true;
        Run(s, 5);
        Assert.Equal(new[] { "3 Deploying", "5 WaitForRegulation", "5 Search", "5 Aim", "5 ConfirmAim" }, trace);
    }

    [Fact]
    public void AnAIHeadquartersHeldBackStaysPassiveUntilEngaged()
    {
        BehaviourScene s = new BehaviourScene(warmup: 0);
        s.context.options!.AIDisableBase = true;
        // The object is made without running a constructor, so its fields hold defaults. It serves
        // to mark player B as played by an AI and must be in place before the spawn, because the
        // start state is checked before any tick.
        s.playerB.ai = (AIPlayer)RuntimeHelpers.GetUninitializedObject(typeof(AIPlayer));
        Define(s, "aihq", "base", SFTAA, new (string, object?)[0], ("range", Range(0, 40)));
        Entity hq = s.Spawn("aihq", B, 0, 0);
        Entity humanHq = s.Spawn("aihq", A, 100, 0);
        Dummy(s, "target", "infantry", A, 10, 0);
        Assert.Equal("Passive", Weapon(hq).CurrentStateName);
        Assert.Equal("WaitForRegulation", Weapon(humanHq).CurrentStateName);
        Run(s, 3);
        // Three ticks with an enemy 10 away, inside the range of 40, do not wake it; being engaged
        // does, on the very next tick.
        Assert.Equal("Passive", Weapon(hq).CurrentStateName);
        hq.isEngaging = true;
        s.Tick();
        Assert.Equal("ConfirmAim", Weapon(hq).CurrentStateName);
    }

    // ---- creation from records ----

    [Theory]
    [InlineData("SearchForTargetAndAttack", typeof(SearchForTargetAndAttack))]
    [InlineData("SFTAA", typeof(SearchForTargetAndAttack))]
    [InlineData("ReachAndAttackLocation", typeof(ReachAndAttackLocation))]
    [InlineData("RAAL", typeof(ReachAndAttackLocation))]
    [InlineData("ContinuouslyAttack", typeof(ContinuouslyAttack))]
    [InlineData("CA", typeof(ContinuouslyAttack))]
    [InlineData("CrossMiddleAndAttack", typeof(CrossMiddleAndAttack))]
    [InlineData("CMAA", typeof(CrossMiddleAndAttack))]
    public void WeaponBehavioursAreBuiltFromTheirNamesWithTheirAttackAtTheEntityLevel(string name, System.Type type)
    {
        BehaviourScene s = new BehaviourScene();
        s.attacks["gun"] = AttackRow(("damagePerLvl", 5), ("fireTime", 100), ("reloadTime", 100));
        s.AddEntity("unit", "infantry", ("behaviour1", BehaviourSlot(name, "gun")));
        Entity e = s.Spawn("unit", A, 0, 0, level: 3);
        Behaviour b = Weapon(e);
        Assert.IsType(type, b);
        Assert.Equal(1, b.Priority);
        // Damage at level 3 is 10 + 2 × 5 = 20: the increase per level counts from the second
        // level on.
        Assert.Equal(("gun", 3, 20), (b.attack!.uid, b.attack.level, b.attack.damage));
    }

    [Fact]
    public void AWeaponArgumentThatIsNotAStringNamesNoRow()
    {
        // The number 7 stands where the name of an attack row belongs. The spawn still succeeds,
        // and the weapon carries an attack of type None.
        BehaviourScene s = new BehaviourScene();
        s.AddEntity("unit", "infantry", ("behaviour3", BehaviourSlot(SFTAA, 7)));
        Entity e = s.Spawn("unit", A, 0, 0);
        // The id 3 comes from the slot name behaviour3.
        Behaviour third = e.behaviours[e.behaviours.Count - 1];
        Assert.Equal((3, "", Attack.Type.None), (third.id, third.attack!.uid, third.attack.type));
    }
}
