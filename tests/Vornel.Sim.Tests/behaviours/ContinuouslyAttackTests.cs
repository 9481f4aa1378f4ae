/*
 * Checks weapons that fire without choosing a target: one kind fires continuously, the other
 * starts once its unit has crossed the middle of the field. Each test defines a unit with short
 * clip, fire and reload times, runs the scene and reads shots and states from the log or from a
 * recorded trace. Times are given in milliseconds and turn into ticks of 100 ms, which is where
 * the expected tick numbers come from.
 */
using static Vornel.Sim.Tests.WeaponKit;

namespace Vornel.Sim.Tests;

public class ContinuouslyAttackTests
{
    private const Team.TeamId A = Team.TeamId.TeamA;
    private const Team.TeamId B = Team.TeamId.TeamB;

    /// <summary>
    /// Normal rhythm: the shot at 3 lasts two ticks, the reload three, so the next clip opens at 8.
    /// Ultra: the shot at 2 lasts one tick and the reload one, 300 ms halved and cut to a whole
    /// tick, so it opens at 4.
    /// </summary>
    [Theory]
    // ultra period → shot ticks. Clip 2, 2 ticks a shot, 3 ticks of reload, no aim time (−1 ticks).
    [InlineData(false, new[] { 1, 3, 8, 10, 15, 17 })]
    // Halved: 1 tick a shot, 1 tick of reload, the aim still completes at once.
    [InlineData(true, new[] { 1, 2, 4, 5, 7, 8, 10, 11 })]
    public void ItFiresReloadsAndAimsAgainWithoutATarget(bool ultra, int[] shots)
    {
        BehaviourScene s = new BehaviourScene(warmup: 0);
        Define(s, "gunship", "heli", "ContinuouslyAttack", new (string, object?)[0], ("clip", 2), ("fireTime", 200),
            ("reloadTime", 300), ("radius", 4));
        Entity e = s.Spawn("gunship", A, 0, 0, y: Fixed.Create(10));
        if (ultra)
        {
            // Far beyond the 11 ticks run, so the faster rhythm holds throughout.
            e.ultraUntilTick = 1000;
        }
        Run(s, ultra ? 11 : 17);
        Assert.Equal(shots, TicksOf(s, "fire", e.Id));
        // Straight down from the muzzle, whatever lies around.
        Assert.Contains("impact eGround", s.LogOf("fire")[0], System.StringComparison.Ordinal);
    }

    [Fact]
    public void ItKeepsNoTargetBooksAndClearsItsReloadFlag()
    {
        BehaviourScene s = new BehaviourScene(warmup: 0);
        Define(s, "gunship", "heli", "ContinuouslyAttack", new (string, object?)[0], ("clip", 1), ("fireTime", 100),
            ("reloadTime", 300));
        Entity e = s.Spawn("gunship", A, 0, 0);
        // An enemy close by, so the empty target books below show that it is ignored, not that
        // nobody was there.
        Dummy(s, "target", "infantry", B, -5, 0);
        List<string> trace = Trace(s, e);
        Run(s, 3);
        Assert.Equal(new[] { "1 Aim", "1 Fire", "2 Reload" }, trace);
        Assert.True(e.IsReloading);
        Assert.False(e.IsAttacking || e.HasAttackTargets || e.HasMoveTargets);
        Assert.False(Weapon(e).attack!.hasFired);
        Run(s, 5);
        Assert.False(e.IsReloading);
        // Reloaded at tick 5 and fired again at once.
        Assert.Equal(0, Weapon(e).attack!.clip);
    }

    /// <summary>
    /// A deployable unit aims at the later of deployedAt plus the deploy time and the tick after
    /// the warm-up. For 30, 500 ms and 20 that is the later of 35 and 21. Other units depend on the
    /// warm-up alone.
    /// </summary>
    [Theory]
    // deployable, tick at which it is deployed, deploy time in ms, warm-up → tick of the first aim
    [InlineData(false, 0, 0, 0, 1)]
    [InlineData(false, 0, 0, 20, 21)]
    [InlineData(true, 3, 500, 0, 8)]
    [InlineData(true, 3, 0, 0, 3)]
    [InlineData(true, 3, 500, 20, 21)]
    [InlineData(true, 30, 500, 20, 35)]
    public void ADeployableUnitFiresOnlyAfterItsDeployTimeAndTheWarmUp(bool deployable, int deployedAt, int deployMs,
        int warmup, int aims)
    {
        BehaviourScene s = new BehaviourScene(warmup: warmup);
        Define(s, "mortar", "infantry", "CA", new (string, object?)[] { ("deploys", deployable), ("deployTime", deployMs) },
            ("clip", 1), ("fireTime", 100), ("reloadTime", 5000));
        Entity e = s.Spawn("mortar", A, 0, 0);
        Assert.Equal(deployable ? "Undeployed" : "WaitForRegulation", Weapon(e).CurrentStateName);
        for (int tick = 1; tick <= 40; tick++)
        {
            // Set before the tick runs, so that tick already counts as deployed. A deployedAt of 0
            // never matches, because the loop starts at 1.
            if (tick == deployedAt)
            {
                e.isDeployed = true;
            }
            s.Tick();
        }
        Assert.Equal(aims, TicksOf(s, "AimEvent", e.Id)[0]);
    }

    // ---- crossing the middle ----

    [Theory]
    // team (A faces −x, B +x), x → starts aiming
    [InlineData(B, -3, false)]
    [InlineData(B, 0, true)]
    [InlineData(B, 5, true)]
    [InlineData(A, 3, false)]
    [InlineData(A, 0, true)]
    [InlineData(A, -2, true)]
    public void ACrossMiddleUnitStartsOnlyPastTheMiddleInItsFacingDirection(Team.TeamId team, int x, bool aims)
    {
        BehaviourScene s = new BehaviourScene(warmup: 0);
        Define(s, "bomber", "plane", "CrossMiddleAndAttack", new (string, object?)[0], ("clip", 1), ("fireTime", 100),
            ("reloadTime", 5000));
        Entity e = s.Spawn("bomber", team, x, 0);
        s.Tick();
        // Reload after a single tick means the one shot of 100 ms is already over. Standing at
        // exactly 0 counts as past the middle for both teams.
        Assert.Equal(aims ? "Reload" : "WaitForMiddle", Weapon(e).CurrentStateName);
        Assert.Equal(aims ? 1 : 0, TicksOf(s, "fire", e.Id).Count);
    }

    [Fact]
    public void ACrossMiddleUnitWaitsWhileItsHeadingIsNotExactlyAlongTheField()
    {
        BehaviourScene s = new BehaviourScene(warmup: 0);
        Define(s, "bomber", "plane", "CMAA", new (string, object?)[0], ("clip", 1), ("fireTime", 100));
        Entity e = s.Spawn("bomber", B, -1, 0);
        // A diagonal of length one: it still points partly along +x, yet the unit must wait.
        Fixed half = Fixed.Sqrt(Fixed.ONE_HALF);
        e.body.direction = FixedV3.Create(half, Fixed.ZERO, half);
        // Brings the unit from -1 to 19, well past the middle, so only its heading can hold it
        // back.
        e.Translate(FixedV3.Create(20, 0, 0));
        s.Tick();
        Assert.Equal("WaitForMiddle", Weapon(e).CurrentStateName);
        e.body.direction = FixedV3.AXIS_X;
        s.Tick();
        // The wait ends and the shot starts within the same tick.
        Assert.Equal("Fire", Weapon(e).CurrentStateName);
    }

    [Theory]
    [InlineData("CMAA", new string[0])]
    [InlineData("CA", new[] { "1 Disabled" })]
    public void OnlyTheMiddleWaitSkipsTheDeathCheck(string code, string[] states)
    {
        BehaviourScene s = new BehaviourScene(warmup: 100);
        Define(s, "bomber", "plane", code, new (string, object?)[0]);
        Entity e = s.Spawn("bomber", B, -10, 0);
        // Attached after the spawn, so the starting state is not part of the expected lists.
        List<string> trace = Trace(s, e);
        e.hp = 0;
        s.Tick();
        // The dead unit is removed by its universal behaviour either way.
        Assert.Equal(states, trace);
        Assert.Single(s.LogOf("die"));
        Assert.True(e.IsDestroyed);
    }
}
