using static Vornel.Sim.Tests.WeaponKit;

namespace Vornel.Sim.Tests;

public class ReachAndAttackLocationTests
{
    private const Team.TeamId A = Team.TeamId.TeamA;
    private const Team.TeamId B = Team.TeamId.TeamB;
    private const string RAAL = "ReachAndAttackLocation";

    // ---- lead distance ----

    [Theory]
    // type, burst, distributed, aim ms, clip, fire ms, speed → raw lead at 10 ticks a second (0.1 s is raw 6553)
    // The bomber: 6 aim ticks (8 with confirmation) and a 5-shot burst at 4 ticks: 26 ticks × 0.1 s × 10 × ½.
    [InlineData("plane", true, false, 800, 5, 400, 10, 851890)]
    [InlineData("plane", false, false, 800, 5, 400, 10, 0)]
    [InlineData("plane", true, true, 800, 5, 400, 10, 0)]
    [InlineData("heli", true, false, 800, 5, 400, 10, 0)]
    // An aim time of 0 gives −1 aim ticks, which count as none.
    [InlineData("plane", true, false, 0, 5, 400, 10, 655300)]
    [InlineData("plane", true, false, 800, 5, 400, 0, 0)]
    public void ABomberBeginsItsRunHalfItsBurstDistanceBeforeThePlayLocation(string type, bool burst, bool distributed,
        int aimMs, int clip, int fireMs, int speed, long lead)
    {
        BehaviourScene s = new BehaviourScene();
        Define(s, "bomber", type, RAAL, new (string, object?)[] { ("speed", speed) }, ("isBurst", burst),
            ("isDistributedAround", distributed), ("aimTime", aimMs), ("clip", clip), ("fireTime", fireMs));
        Entity e = s.Spawn("bomber", A, 100, 0);
        Assert.Equal(Fixed.CreateRaw(lead), ((ReachAndAttackLocation)Weapon(e)).playLocationOffset);
    }

    /// <summary>A flyer at 1 a tick (8 ticks a second of 125 ms) from x = ±100 towards a play location at ±50.</summary>
    private static Entity Flyer(BehaviourScene s, Team.TeamId team, bool burst, int passes = 0,
        params (string key, object? value)[] attack)
    {
        List<(string, object?)> row = new List<(string, object?)>
        {
            ("isBurst", burst), ("aimTime", 1000), ("clip", 4), ("fireTime", 250), ("reloadTime", 5000),
            ("coolTime", 5000),
        };
        row.AddRange(attack);
        Define(s, "bomber", "plane", RAAL, new (string, object?)[] { ("speed", 8), ("flyPasses", passes + 1) },
            row.ToArray());
        int sign = team == A ? 1 : -1;
        Entity e = s.Spawn("bomber", team, 100 * sign, 0);
        e.playLocation = FixedV3.Create(50 * sign, 0, 0);
        e.body.velocityFactor = e.engageSpeed;
        return e;
    }

    [Theory]
    // team, burst → tick of the aim. After its move of tick t the flyer stands at 100 − t and the next
    // step reaches the play location (50) at t = 49; the burst's lead of 7 brings that to 42.
    [InlineData(A, false, 49)]
    [InlineData(A, true, 42)]
    [InlineData(B, false, 49)]
    [InlineData(B, true, 42)]
    public void TheRunStartsWhenTheNextStepReachesTheLeadPoint(Team.TeamId team, bool burst, int aimTick)
    {
        BehaviourScene s = new BehaviourScene(tickRate: 8, tickInterval: 125, warmup: 0);
        Entity e = Flyer(s, team, burst);
        Assert.Equal(burst ? Fixed.Create(7) : Fixed.ZERO, ((ReachAndAttackLocation)Weapon(e)).playLocationOffset);
        List<string> trace = Trace(s, e);
        Run(s, aimTick - 1);
        Assert.True(e.isReachingLocation);
        Assert.False(e.IsAttacking);
        s.Tick();
        Assert.Equal(new[] { "1 Search", aimTick + " Aim" }, trace);
        Assert.False(e.isReachingLocation);
        Assert.True(e.IsAttacking);
        Assert.True(e.attackTargets.ContainsKey(1));
        Assert.Null(e.attackTargets[1].Ref);
    }

    [Fact]
    public void ABurstUnloadsItsClipThenReloadsCoolsDownAndSearchesAgain()
    {
        BehaviourScene s = new BehaviourScene(tickRate: 8, tickInterval: 125, warmup: 0);
        Entity e = Flyer(s, A, true, 0, ("reloadTime", 500), ("coolTime", 250));
        List<string> trace = Trace(s, e);
        Run(s, 62);
        // Aim 6 ticks from 42, four shots 2 ticks apart, reload 4 ticks, cool-down 2; past the location the
        // next run begins at once.
        Assert.Equal(new[]
        {
            "1 Search", "42 Aim", "48 Fire", "50 Fire", "52 Fire", "54 Fire", "56 Reload", "60 Cooldown", "62 Search",
            "62 Aim",
        }, trace);
        Assert.Equal(new[] { 48, 50, 52, 54 }, TicksOf(s, "fire", e.Id));
        Assert.Equal(4, Weapon(e).attack!.clip);
    }

    [Fact]
    public void ASingleShotWeaponSearchesAgainAfterEveryShot()
    {
        BehaviourScene s = new BehaviourScene(tickRate: 8, tickInterval: 125, warmup: 0);
        Entity e = Flyer(s, A, false, 0, ("aimTime", 0));
        List<string> trace = Trace(s, e);
        Run(s, 53);
        Assert.Equal(new[]
        {
            "1 Search", "49 Aim", "49 Fire", "51 Search", "51 Aim", "51 Fire", "53 Search", "53 Aim", "53 Fire",
        }, trace);
        // A shot without a target falls straight down.
        Assert.Contains("impact eGround", s.LogOf("fire")[0], System.StringComparison.Ordinal);
    }

    [Fact]
    public void ReachAndAttackLocationKeepsReportingReloadingAfterItsFirstReload()
    {
        BehaviourScene s = new BehaviourScene(tickRate: 8, tickInterval: 125, warmup: 0);
        Entity e = Flyer(s, A, true, 0, ("reloadTime", 500), ("coolTime", 250));
        Run(s, 55);
        Assert.False(e.IsReloading);
        Run(s, 70);
        Assert.Equal("Fire", Weapon(e).CurrentStateName);
        Assert.True(e.IsReloading);
    }

    // ---- teleport during a run ----

    [Fact]
    public void AFlyerSentBackToItsSpawnPointMidRunReloadsAndCoolsDownAtOnce()
    {
        BehaviourScene s = new BehaviourScene(tickRate: 8, tickInterval: 125, warmup: 0);
        Entity e = Flyer(s, A, true, 1);
        List<string> trace = Trace(s, e);
        Run(s, 50);
        Assert.Equal(2, Weapon(e).attack!.clip);
        e.Translate(FixedV3.Create(-1000, 0, 0));
        s.Tick();
        Assert.Equal(new[] { "1 Search", "42 Aim", "48 Fire", "50 Fire", "51 Reload", "51 Cooldown", "51 Search" }, trace);
        Assert.Equal(0, e.passes);
        Assert.Equal(4, Weapon(e).attack!.clip);
        Assert.True(e.isReachingLocation);
        // Back at the spawn point, the run starts over after the same way.
        Run(s, 100);
        Assert.Equal("93 Aim", trace[7]);
    }

    // ---- barrage pattern ----

    [Theory]
    // clip size, shots left → x, z of the ground point. The source's centre is (10, 5, 3), the projectile
    // 2 wide, team A heads −x: p = (10, 0, 3) + (entry + (2, 0, 0)) × 2. Formation 4 is (0,0) (1,0) (0,1)
    // (1,1); formation 7 is (3,0) … (3,6).
    [InlineData(4, 4, 14, 3)]
    [InlineData(4, 3, 16, 3)]
    [InlineData(4, 1, 16, 5)]
    [InlineData(9, 9, 20, 3)]
    [InlineData(9, 3, 20, 15)]
    [InlineData(9, 2, 20, 15)]
    [InlineData(9, 1, 20, 15)]
    // No clip at all lands like the first shot of a single shot.
    [InlineData(0, 0, 14, 3)]
    public void ABarrageFollowsTheFormationOfItsClipSizeAndReusesTheLastEntry(int clipSize, int clip, int x, int z)
    {
        BehaviourScene s = new BehaviourScene();
        s.context.squadOffsets[1] = Points("0,0");
        s.context.squadOffsets[4] = Points("0,0;1,0;0,1;1,1");
        s.context.squadOffsets[7] = Points("3,0;3,1;3,2;3,3;3,4;3,5;3,6");
        FixedV3 p = ReachAndAttackLocation.Fire.CalculateTargetPosition(s.context, clipSize, clip, Fixed.Create(2),
            FixedV3.Create(10, 5, 3), s.context.teamA!);
        Assert.Equal(FixedV3.Create(x, 0, z), p);
    }

    [Theory]
    [InlineData(A, 9)]
    [InlineData(B, 11)]
    public void ABarragePointOnTheFiringBodyMovesUnderItsCentrePlusTheHeading(Team.TeamId team, int x)
    {
        BehaviourScene s = new BehaviourScene();
        s.context.squadOffsets[4] = Points("0,0;1,0;0,1;1,1");
        Team t = s.context.GetTeamById(team)!;
        FixedV3 center = FixedV3.Create(10, 5, 3);
        FixedV3 first = ReachAndAttackLocation.Fire.CalculateTargetPosition(s.context, 4, 4, Fixed.Create(2), center, t);
        FixedV3 moved = ReachAndAttackLocation.Fire.CalculateTargetPosition(s.context, 4, 4, Fixed.Create(2), center, t,
            first);
        Assert.Equal(FixedV3.Create(x, 0, 3), moved);
        FixedV3 elsewhere = ReachAndAttackLocation.Fire.CalculateTargetPosition(s.context, 4, 4, Fixed.Create(2), center,
            t, first + FixedV3.AXIS_Z);
        Assert.Equal(first, elsewhere);
    }

    [Fact]
    public void ADistributedBarrageAimsEachShotAtItsFormationPoint()
    {
        BehaviourScene s = new BehaviourScene(tickRate: 8, tickInterval: 125, warmup: 0);
        s.context.squadOffsets[4] = Points("0,0;1,0;0,1;1,1");
        s.AddEntity("bomb", "projectile", ("size", WorldTestData.Size(2, 2, 2)));
        Entity e = Flyer(s, A, true, 0, ("isDistributedAround", true), ("type", "none"),
            ("projectile", new Dictionary<string, object?> { ["uid"] = "bomb", ["level"] = 1 }),
            ("projectileLevelPerLvl", 0));
        List<(FixedV3 target, Fixed rootX, int tick)> aims = new List<(FixedV3, Fixed, int)>();
        Weapon(e).OnTransitioned += st =>
        {
            if (st is ReachAndAttackLocation.Fire f)
            {
                aims.Add((f.FireInfo.targetPos, e.body.RootPosition.x, s.context.ticks));
                Assert.Equal(f.FireInfo.targetPos - e.body.RootPosition, f.FireInfo.vecToTarget);
            }
        };
        Run(s, 62);
        Assert.Equal(new[] { 55, 57, 59, 61 }, aims.ConvertAll(a => a.tick));
        // Each shot lands on its own entry around the ground point under the body: (entry + (2, 0, 0)) × 2.
        Assert.Equal(4, aims.Count);
        for (int i = 0; i < aims.Count; i++)
        {
            FixedV3 o = s.context.squadOffsets[4][i];
            Assert.Equal(o.x * 2 + 4, aims[i].target.x - aims[i].rootX);
            Assert.Equal(o.z * 2, aims[i].target.z);
            Assert.Equal(Fixed.ZERO, aims[i].target.y);
        }
    }

    private static List<FixedV3> Points(string text)
    {
        List<FixedV3> points = new List<FixedV3>();
        foreach (string p in text.Split(';'))
        {
            string[] xz = p.Split(',');
            points.Add(FixedV3.Create(int.Parse(xz[0], System.Globalization.CultureInfo.InvariantCulture), 0,
                int.Parse(xz[1], System.Globalization.CultureInfo.InvariantCulture)));
        }
        return points;
    }
}
