/*
 * Checks how units move: falling, speed, deploying, direction, getting stuck and the reasons to
 * stand still. AddMover defines a unit with a movement code, and Unit places it, applies any
 * changes and only then starts its behaviours. Tests then either tick the scene and read the log
 * and recorded states, or fetch the behaviour through Mover and call a single step such as
 * UpdateSpeed or ShouldMove. Team A walks toward -x and team B toward +x, and fixed-point rounding
 * makes a tick slightly shorter than 100 ms, which shifts some expected ticks by one.
 */
using static Vornel.Sim.Tests.BehaviourScene;

namespace Vornel.Sim.Tests;

public class MovementTests
{
    private static readonly FixedV3 WEST = FixedV3.Create(Fixed.MINUS_ONE, Fixed.ZERO, Fixed.ZERO);

    /// <summary>A unit record of the given type with a movement behaviour in slot 2.</summary>
    private static void AddMover(BehaviourScene s, string uid, string type = "infantry", string code = "MTB",
        params (string key, object? value)[] overrides)
    {
        // The record uses slot 2 and leaves slot 1 empty, yet the behaviour is found at index 1,
        // because the entity's list has no gap for the empty slot.
        List<(string, object?)> all = new List<(string, object?)> { ("behaviour2", BehaviourSlot(code)) };
        all.AddRange(overrides);
        s.AddEntity(uid, type, all.ToArray());
    }

    /// <summary>Spawns a unit at (x, y, z) whose card was dropped at play, then starts its behaviours.</summary>
    private static Entity Unit(BehaviourScene s, string uid, Team.TeamId team, int x, int z, int y = 0,
        FixedV3? play = null, Action<Entity>? before = null)
    {
        FixedV3 dir = team == Team.TeamId.TeamA ? WEST : FixedV3.AXIS_X;
        Entity e = s.world.SpawnEntityAtPosition(uid, 1, s.Owner(team), FixedV3.Create(x, y, z), dir,
            Entity.Type.Building, -1, null, true, null, null);
        // The drop point and the before action must come ahead of InitializeBehaviours, because
        // the first state is chosen there from height, fall speed and direction.
        if (play != null)
        {
            e.playLocation = play.Value;
        }
        before?.Invoke(e);
        e.InitializeBehaviours();
        return e;
    }

    /// <summary>
    /// Returns the first behaviour that is a T or derives from it, so asking for MoveTowardsBase
    /// works for the chasing and stopping variants too. Throws instead of returning null, so a
    /// wrong code fails at its cause.
    /// </summary>
    private static T Mover<T>(Entity e) where T : Behaviour
    {
        foreach (Behaviour b in e.behaviours)
        {
            if (b is T t)
            {
                return t;
            }
        }
        throw new InvalidOperationException("no such behaviour");
    }

    /// <summary>Records every state the behaviour enters, with its tick.</summary>
    private static List<string> Watch(SimulationContext ctx, Behaviour b)
    {
        // Attached after the unit has started, so the first state is missing from the list. The
        // tick is read at the moment of the change.
        List<string> states = new List<string>();
        b.OnTransitioned = st => states.Add(ctx.ticks + " " + st.Name);
        return states;
    }

    /// <summary>
    /// Matches only lines that end with the event name, such as "22 EngageEvent", and reads the
    /// number before the first space. Gives -1 when there is none.
    /// </summary>
    private static int FirstTickOf(BehaviourScene s, string kind)
    {
        foreach (string line in s.log)
        {
            if (line.EndsWith(" " + kind, StringComparison.Ordinal))
            {
                return int.Parse(line.Substring(0, line.IndexOf(' ')), System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        return -1;
    }

    /// <summary>
    /// Counts in the log, so an event raised while spawning is included only once a tick has been
    /// run.
    /// </summary>
    private static int CountOf(BehaviourScene s, string kind)
    {
        int n = 0;
        foreach (string line in s.log)
        {
            if (line.EndsWith(" " + kind, StringComparison.Ordinal))
            {
                n++;
            }
        }
        return n;
    }

    // ---- start and falling ----

    [Theory]
    [InlineData("infantry", 0, 0, "Idle")]
    [InlineData("infantry", 10, 0, "Fall")]
    [InlineData("tank", 10, 5, "Fall")]
    [InlineData("infantry", 10, -1, "Idle")]
    [InlineData("heli", 10, 0, "Idle")]
    [InlineData("heli", 200, 0, "Idle")]
    public void AUnitStartsFallingOnlyWhenItIsAGroundUnitAboveTheGround(string type, int y, int fallSpeed, string state)
    {
        // A fall speed of 0 still falls, using gravity, while a negative one turns falling off.
        // Helicopters stay in the air at either height.
        BehaviourScene s = new BehaviourScene();
        AddMover(s, "u", type, "MTB", ("fallSpeed", fallSpeed));
        Entity e = Unit(s, "u", Team.TeamId.TeamA, 0, 0, y);
        Assert.Equal(state, e.behaviours[1].CurrentStateName);
        Assert.Equal(state == "Fall", e.isFalling);
    }

    [Fact]
    public void AFallingUnitLandsSnappedStoppedAndTurnedToItsSideThenIdles()
    {
        // The long warm-up keeps the landed unit from walking off during the ticks watched here.
        BehaviourScene s = new BehaviourScene(warmup: 100);
        // No fall speed of its own: gravity of 10 per second, a little less than one unit per tick (the
        // tick of 100 ms is 0.09999 s in fixed point), so five ticks leave it just above the ground.
        AddMover(s, "u");
        Entity e = Unit(s, "u", Team.TeamId.TeamA, 0, 0, y: 5);
        List<string> states = Watch(s.context, e.behaviours[1]);
        Assert.Equal(FixedV3.Create(Fixed.ZERO, Fixed.MINUS_ONE, Fixed.ZERO), e.body.direction);
        Assert.Equal(Fixed.Create(10), e.body.velocityFactor);
        for (int t = 1; t <= 5; t++)
        {
            s.Tick();
            Assert.True(e.isFalling);
        }
        // Five steps of about 0.9999 cover 4.9995 of the 5 units, so the landing needs a sixth
        // step.
        Assert.True(e.body.RootPosition.y > 0);
        string landing = s.Tick();
        Assert.Equal(new[] { "6 Idle" }, states);
        // Landing has to undo the whole fall: height, speed and the downward direction. Otherwise
        // the unit would start its next move facing the ground.
        Assert.False(e.isFalling);
        Assert.Equal(Fixed.ZERO, e.body.RootPosition.y);
        Assert.Equal(Fixed.ZERO, e.body.velocityFactor);
        Assert.Equal(WEST, e.body.direction);
        Assert.Contains("6 DirectionEvent", landing, StringComparison.Ordinal);
        Assert.Contains("6 IdleEvent", landing, StringComparison.Ordinal);
    }

    [Fact]
    public void AUnitReleasedWhileFallingIsPutOnTheGroundFirst()
    {
        BehaviourScene s = new BehaviourScene();
        AddMover(s, "u");
        Entity e = Unit(s, "u", Team.TeamId.TeamA, 0, 0, y: 30);
        int id = e.Id;
        // The destroy is wrapped in an open tick so that the events it raises are collected and
        // returned by EndTick.
        s.BeginTick();
        // No tick moves the unit here, so the move and direction events can only come from leaving
        // the falling state.
        s.world.DestroyEntity(e);
        string events = s.EndTick();
        Assert.Contains(Utils.Format("1 move {0}", id), events, StringComparison.Ordinal);
        Assert.Contains("1 DirectionEvent", events, StringComparison.Ordinal);
    }

    [Fact]
    public void FallToGroundDropsStraightDownAndStopsOnTheGround()
    {
        BehaviourScene s = new BehaviourScene();
        s.AddEntity("crate", "truck", ("behaviour1", BehaviourSlot("FTG")), ("fallSpeed", 20));
        Entity e = s.Spawn("crate", Team.TeamId.TeamA, 0, 0, y: Fixed.Create(5));
        Behaviour fall = e.behaviours[1];
        Assert.Equal("Fall", fall.CurrentStateName);
        Assert.True(e.isFalling);
        s.Tick();
        // One step is about 1.9998, so the height goes from 5 to 3.0002, then 1.0004, and the
        // third step would end below zero.
        Assert.Equal(Fixed.Create(5) - Fixed.Create(20) * s.context.tickIntervalSec, e.body.RootPosition.y);
        s.Tick();
        s.Tick();
        // The third tick takes it below the ground: it is put back on it and stops.
        Assert.False(fall.IsStarted);
        Assert.False(e.isFalling);
        Assert.Equal(Fixed.ZERO, e.body.RootPosition.y);
        Assert.Equal(Fixed.ZERO, e.body.velocityFactor);
        Assert.Equal(1, CountOf(s, "FallEvent"));
    }

    [Fact]
    public void FallToGroundOnTheGroundStopsInItsFirstUpdateAfterOneFallEvent()
    {
        BehaviourScene s = new BehaviourScene();
        s.AddEntity("crate", "truck", ("behaviour1", BehaviourSlot("FTG")));
        Entity e = s.Spawn("crate", Team.TeamId.TeamA, 0, 0);
        // The behaviour is over before the first tick. Its event was raised during the spawn and
        // reaches the log with the tick that follows.
        Assert.False(e.behaviours[1].IsStarted);
        Assert.False(e.isFalling);
        s.Tick();
        Assert.Equal(1, CountOf(s, "FallEvent"));
    }

    // ---- speed ----

    public static IEnumerable<object[]> SpeedCases()
    {
        // accel %, decel %, speed before, stopping, speed after (target 10, ten ticks per second)
        yield return new object[] { 0, 0, "0", false, "10" };
        // 100% of the target speed of 10 per second is 1 per tick.
        yield return new object[] { 100, 0, "0", false, "1" };
        // The step would give 10.5, so it is cut at the target.
        yield return new object[] { 100, 0, "9.5", false, "10" };
        // With no deceleration the excess is dropped in one step.
        yield return new object[] { 0, 0, "15", false, "10" };
        yield return new object[] { 0, 0, "5", true, "0" };
        // 200% is 2 per tick, so 5 becomes 3.
        yield return new object[] { 100, 200, "5", true, "3" };
        // Braking ends at 0 and never turns into a negative speed.
        yield return new object[] { 100, 200, "1", true, "0" };
        // Too fast and not stopping: the deceleration brings 12 down to the target, not past it.
        yield return new object[] { 100, 200, "12", false, "10" };
        // Below the target the acceleration of 1 applies, although a deceleration is set too.
        yield return new object[] { 100, 200, "4", false, "5" };
    }

    [Theory]
    [MemberData(nameof(SpeedCases))]
    public void SpeedMovesTowardTheTargetByAccelerationAndDeceleration(int accel, int decel, string before, bool stopping,
        string after)
    {
        BehaviourScene s = new BehaviourScene();
        // Auto-engage makes the unit engage on its first speed update, so the target is its full
        // speed and does not depend on how far it has walked.
        AddMover(s, "u", "infantry", "MTB", ("accel", accel), ("decel", decel), ("isAutoEngage", true));
        Entity e = Unit(s, "u", Team.TeamId.TeamA, 0, 0);
        MoveTowardsBase b = Mover<MoveTowardsBase>(e);
        e.body.velocityFactor = Fix(before);
        b.UpdateSpeed(stopping);
        Assert.Equal(Fix(after), e.body.velocityFactor);
    }

    [Fact]
    public void AStoppingUnitWithoutDecelerationBelowItsTargetKeepsAccelerating()
    {
        BehaviourScene s = new BehaviourScene();
        // Deceleration 0 with acceleration set takes the acceleration; cleared here to reach the rule.
        AddMover(s, "u", "infantry", "MTB", ("accel", 50), ("isAutoEngage", true));
        Entity e = Unit(s, "u", Team.TeamId.TeamA, 0, 0);
        e.decel = Fixed.ZERO;
        e.body.velocityFactor = Fixed.Create(5);
        Mover<MoveTowardsBase>(e).UpdateSpeed(true);
        // Eleven halves: 5 plus one step of 0.5, which is 50% of 10 spread over ten ticks.
        Assert.Equal(Fixed.Create(11, 2), e.body.velocityFactor);
    }

    /// <summary>
    /// Builds an exact fraction without going through a floating-point value: "9.5" becomes 95 over
    /// 10, and "12" has no point and is taken as a whole number.
    /// </summary>
    private static Fixed Fix(string v)
    {
        int dot = v.IndexOf('.', StringComparison.Ordinal);
        if (dot < 0)
        {
            return Fixed.Create(int.Parse(v, System.Globalization.CultureInfo.InvariantCulture));
        }
        return Fixed.Create(int.Parse(v.Replace(".", "", StringComparison.Ordinal), System.Globalization.CultureInfo.InvariantCulture),
            (int)System.Math.Pow(10, v.Length - dot - 1));
    }

    [Fact]
    public void AUnitEngagesOnceWhenItHasWalkedAsFarAsItsDropPoint()
    {
        BehaviourScene s = new BehaviourScene(warmup: 0);
        // Two different speeds make the engagement visible: the unit covers the distance at 5 and
        // must have 10 afterwards.
        AddMover(s, "u", "infantry", "MTB", ("runSpeed", 5), ("speed", 10));
        Entity e = Unit(s, "u", Team.TeamId.TeamA, 50, 0, play: FixedV3.Create(40, 0, 0));
        for (int t = 1; t <= 25; t++)
        {
            s.Tick();
        }
        // A little less than half a unit per tick from tick 2 on: the ten units are reached in tick 22.
        Assert.Equal(22, FirstTickOf(s, "EngageEvent"));
        Assert.Equal(1, CountOf(s, "EngageEvent"));
        Assert.Equal(Fixed.Create(10), e.body.velocityFactor);
    }

    [Theory]
    [InlineData("isAutoEngage")]
    [InlineData("deploys")]
    public void AnAutoEngagingOrDeployableUnitEngagesOnItsFirstSpeedUpdate(string flag)
    {
        BehaviourScene s = new BehaviourScene();
        AddMover(s, "u", "infantry", "MTB", (flag, true));
        // The drop point is 150 units away, so the distance walked cannot be what makes the unit
        // engage.
        Entity e = Unit(s, "u", Team.TeamId.TeamA, 50, 0, play: FixedV3.Create(-100, 0, 0));
        Assert.True(e.isEngaging);
        // Raised while spawning, so it opens the first tick's events.
        Assert.Contains("0 EngageEvent", s.Tick(), StringComparison.Ordinal);
        Assert.Equal(1, CountOf(s, "EngageEvent"));
    }

    /// <summary>
    /// With no deceleration the speed drops to 0 in one tick. At 50% it falls by 0.5 a tick, so 10
    /// takes 20 ticks.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(50, 20)]
    public void AUnitThatMayNotMoveBrakesAndIdlesExactlyOnceWhenItsSpeedReachesZero(int decel, int idleAfter)
    {
        BehaviourScene s = new BehaviourScene(warmup: 0);
        AddMover(s, "u", "infantry", "MTB", ("decel", decel), ("isAutoEngage", true));
        Entity e = Unit(s, "u", Team.TeamId.TeamA, 50, 0);
        // Two ticks bring the unit into Move at full speed, so braking starts from 10 in tick 3.
        s.Tick();
        s.Tick();
        Assert.Equal("Move", e.behaviours[1].CurrentStateName);
        Assert.Equal(Fixed.Create(10), e.body.velocityFactor);
        int idlesBefore = CountOf(s, "IdleEvent");
        // The match tail forbids moving, which is the way this test orders the unit to stop.
        s.context.isMatchTail = true;
        // Runs beyond the 20 ticks of braking, so a second IdleEvent would be noticed.
        for (int t = 0; t < 30; t++)
        {
            s.Tick();
        }
        Assert.Equal("Idle", e.behaviours[1].CurrentStateName);
        Assert.Equal(idlesBefore + 1, CountOf(s, "IdleEvent"));
        int idleTick = -1;
        for (int i = 0; i < s.log.Count; i++)
        {
            if (s.log[i].EndsWith(" IdleEvent", StringComparison.Ordinal))
            {
                idleTick = int.Parse(s.log[i].Substring(0, s.log[i].IndexOf(' ')), System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        // Braking starts after tick 2, so the last IdleEvent belongs in tick 3 or in tick 22.
        Assert.Equal(2 + idleAfter, idleTick);
    }

    [Fact]
    public void UnitsStartWalkingOnlyAfterTheWarmUpButDeployablesRightAway()
    {
        BehaviourScene s = new BehaviourScene(warmup: 5);
        AddMover(s, "walker");
        AddMover(s, "deployer", "infantry", "MTB", ("deploys", true));
        Entity walker = Unit(s, "walker", Team.TeamId.TeamA, 50, 0);
        Entity deployer = Unit(s, "deployer", Team.TeamId.TeamA, 50, 5, play: FixedV3.Create(-100, 0, 5));
        s.Tick();
        Assert.Equal("WaitForRegulation", walker.behaviours[1].CurrentStateName);
        Assert.Equal("Move", deployer.behaviours[1].CurrentStateName);
        // The warm-up covers ticks 1 to 5, so tick 6 is the first in which the walker may go.
        for (int t = 2; t <= 6; t++)
        {
            s.Tick();
        }
        Assert.Equal("Move", walker.behaviours[1].CurrentStateName);
    }

    // ---- deploying ----

    [Fact]
    public void ADeployableUnitDeploysWhereItsNextStepReachesItsDropPointAndNeverMovesAgain()
    {
        BehaviourScene s = new BehaviourScene(warmup: 0);
        AddMover(s, "u", "infantry", "MTB", ("deploys", true), ("deployTime", 500));
        // The drop point lies 3 to the side, close enough to its lane for the unit to deploy
        // without stepping across.
        Entity e = Unit(s, "u", Team.TeamId.TeamA, 120, 0, play: FixedV3.Create(100, 0, 3));
        List<string> states = Watch(s.context, e.behaviours[1]);
        for (int t = 1; t <= 40; t++)
        {
            s.Tick();
            if (e.isDeploying)
            {
                // While deploying, the unit faces straight along the field and not toward the drop
                // point beside it.
                Assert.Equal(WEST, e.body.GetDesiredDirection(false, RigidBody.DirectionPriority.Aim));
            }
        }
        // Just under one unit per tick from tick 2: after tick 21's step the next one would reach 100.
        Assert.Equal(new[] { "1 Move", "21 Deploying", "26 Idle" }, states);
        Assert.Equal(21, FirstTickOf(s, "DeployEvent"));
        Assert.True(e.isDeployed);
        Assert.False(e.isDeploying);
        Fixed step = Fixed.Create(10) * s.context.tickIntervalSec;
        // Twenty steps, in ticks 2 to 21, leave it at about 100.002. The deploy time of 500 ms
        // then fills ticks 21 to 26.
        Assert.Equal(Fixed.Create(120) - step * 20, e.body.RootPosition.x);
        Assert.True(e.body.RootPosition.x - step <= 100);
        // Once deployed it may not move, even though nothing else holds it.
        Assert.False(Mover<MoveTowardsBase>(e).ShouldMove());
    }

    [Theory]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void DeployingNeedsTheNextStepWithinTenOfTheDropLane(int dz, bool deploys)
    {
        BehaviourScene s = new BehaviourScene(warmup: 0);
        AddMover(s, "u", "infantry", "MTB", ("deploys", true));
        Entity e = Unit(s, "u", Team.TeamId.TeamA, 100, 0, play: FixedV3.Create(100, 0, dz));
        // Set by hand because no tick has run: the checks look one step ahead, and that step
        // depends on the speed.
        e.body.velocityFactor = Fixed.Create(10);
        MoveTowardsBase b = Mover<MoveTowardsBase>(e);
        // The distance along the field is fulfilled in both rows, so only the sideways offset
        // decides the next check.
        Assert.True(b.ShouldDeployX());
        Assert.Equal(deploys, b.ShouldDeploy());
        // A blocked unit deploys regardless of its sideways offset, so it does not wait for a lane
        // it cannot reach.
        e.isBlocked = true;
        Assert.True(b.ShouldDeploy());
    }

    // ---- walking direction ----

    public static IEnumerable<object[]> LaneCases()
    {
        // type, team, z offset from the drop lane, height over the flight height, expected raw direction
        yield return new object[] { "infantry", 1, 5, 0, new long[] { -61538, 0, -22413 } };
        // Raw values count 65536 as one, so this is about 0.94 forward and 0.34 back toward the
        // lane. The sign of the correction is opposite to that of the offset.
        yield return new object[] { "infantry", 1, -5, 0, new long[] { -61538, 0, 22413 } };
        // An offset of 3 is tolerated and the unit goes straight on.
        yield return new object[] { "infantry", 1, 3, 0, new long[] { -65536, 0, 0 } };
        // Team B mirrors the forward part only, since the way back to the lane is the same for
        // both teams.
        yield return new object[] { "infantry", 2, 5, 0, new long[] { 61538, 0, -22413 } };
        yield return new object[] { "heli", 1, 0, 10, new long[] { -61538, -22413, 0 } };
        yield return new object[] { "heli", 1, 0, -10, new long[] { -61538, 22413, 0 } };
        // Height and lane are corrected together, and the forward part shrinks to about 0.90 so
        // that the direction keeps its length.
        yield return new object[] { "heli", 1, 5, 10, new long[] { -59113, -19988, -19988 } };
        yield return new object[] { "heli", 1, -5, -10, new long[] { -59113, 19988, 19988 } };
        // A plane does not steer back to its lane, but the next row shows that it does correct its
        // height.
        yield return new object[] { "plane", 1, 5, 0, new long[] { -65536, 0, 0 } };
        yield return new object[] { "plane", 1, 5, 4, new long[] { -61538, -22413, 0 } };
    }

    [Theory]
    [MemberData(nameof(LaneCases))]
    public void WithoutFlowAUnitTurnsTowardItsLaneAndFlightHeight(string type, int team, int dz, int dy, long[] raw)
    {
        BehaviourScene s = new BehaviourScene();
        AddMover(s, "u", type, "MTB", ("flyHeight", 20));
        // Infantry starts on the ground, and the others start at their flight height plus the
        // offset of the case.
        int flyHeight = type == "infantry" ? 0 : 20;
        // A negative fall speed is set before the start, so no unit begins in the falling state,
        // where its direction would point down.
        Entity e = Unit(s, "u", (Team.TeamId)team, 0, dz, flyHeight + dy, play: FixedV3.Create(0, 0, 0),
            before: x => x.fallSpeed = Fixed.MINUS_ONE);
        Mover<MoveTowardsBase>(e).UpdateDirection();
        FixedV3 d = e.body.GetDesiredDirection(false, RigidBody.DirectionPriority.Aim);
        Assert.Equal(raw, new[] { d.x.value, d.y.value, d.z.value });
    }

    [Theory]
    [InlineData(false, -100, true)]
    [InlineData(true, -100, true)]
    [InlineData(true, 3, false)]
    public void AUnitWalksTheFlowFieldUnlessItIsCloseToItsDropPoint(bool deploys, int playX, bool followsFlow)
    {
        BehaviourScene s = new BehaviourScene();
        // The field must exist before the direction is asked for. It has a single entry at the
        // origin, and the unit is placed at (5, 5) to be covered by it.
        s.world.ParseTerrainFlowItem(Team.TeamId.TeamA, new Dictionary<string, object?>
        {
            ["flowA"] = new List<object>
            {
                new Dictionary<string, object?> { ["x"] = 0, ["z"] = 0, ["vX"] = -6000, ["vZ"] = 8000 },
            },
        });
        AddMover(s, "u", "infantry", "MTB", ("deploys", deploys));
        Entity e = Unit(s, "u", Team.TeamId.TeamA, 5, 5, play: FixedV3.Create(playX, 0, 5));
        FixedV3 flow = s.world.GetFlowDirection(e);
        // Makes sure the unit really has a flow here. With a zero flow the comparison below would
        // say nothing about following it.
        Assert.False(flow.isZero);
        Mover<MoveTowardsBase>(e).UpdateDirection();
        // In the last row the drop point is 2 units ahead of a deployable unit, which then takes
        // the straight line instead of the flow.
        Assert.Equal(followsFlow ? flow : WEST, e.body.GetDesiredDirection(false, RigidBody.DirectionPriority.Aim));
    }

    [Fact]
    public void TheInvertedLeaderTestNeverTurnsAFarSquadMemberBackToItsLeader()
    {
        // Kept as the server computes it: the leader test answers true for every other member, so the
        // regroup step only ever looks at the leader itself, which is never far from itself.
        BehaviourScene s = new BehaviourScene();
        AddMover(s, "u");
        Entity leader = Unit(s, "u", Team.TeamId.TeamA, 10, 0);
        // Its drop point is on its own lane, so no lane correction can add a sideways part to the
        // direction.
        Entity member = Unit(s, "u", Team.TeamId.TeamA, 10, 50, play: FixedV3.Create(10, 0, 50));
        Squad squad = Squad.Create();
        squad.AddMember(leader);
        squad.AddMember(member);
        // Confirms the precondition: the member is more than six body radii from its leader, so
        // distance alone is no reason to leave out the regrouping.
        Assert.True(squad.DistanceSquaredFromLeader(member) > Fixed.Pow(member.body.RadiusXZ * 6, 2));
        Mover<MoveTowardsBase>(member).UpdateDirection();
        Assert.Equal(WEST, member.body.GetDesiredDirection(false, RigidBody.DirectionPriority.Aim));
        squad.RemoveMember(member);
        squad.RemoveMember(leader);
    }

    [Theory]
    [InlineData(10, -1)]
    [InlineData(-10, 1)]
    [InlineData(2, 0)]
    public void AnIdleHelicopterFacingLevelDriftsBackToItsFlightHeight(int dy, int drift)
    {
        BehaviourScene s = new BehaviourScene();
        AddMover(s, "u", "heli", "MTB", ("flyHeight", 20));
        // The direction is turned level before the behaviours start, because the idle state sets
        // its drift on entry.
        Entity e = Unit(s, "u", Team.TeamId.TeamA, 0, 0, 20 + dy, before: x => x.body.direction = FixedV3.AXIS_Z);
        MoveTowardsBase.Idle idle = (MoveTowardsBase.Idle)e.behaviours[1].currentState!;
        Assert.True(idle.isIdling);
        // Two units off the flight height is within tolerance, so the direction given before the
        // start is left alone.
        if (drift == 0)
        {
            Assert.Equal(FixedV3.AXIS_Z, e.body.direction);
            return;
        }
        // The drift is purely vertical and points back to the flight height: down from 10 above,
        // up from 10 below.
        Assert.Equal(FixedV3.Create(Fixed.ZERO, Fixed.Create(drift), Fixed.ZERO), e.body.direction);
        Assert.Equal(Fixed.Create(15), e.body.velocityFactor);
    }

    [Fact]
    public void AUnitPushedOnlyByAvoidablePushesFacesAlongThemFromTheThirdTick()
    {
        BehaviourScene s = new BehaviourScene();
        AddMover(s, "u");
        Entity e = Unit(s, "u", Team.TeamId.TeamA, 0, 0);
        MoveTowardsBase b = Mover<MoveTowardsBase>(e);
        e.body.AddImpulse(FixedV3.Create(Fixed.ZERO, Fixed.ZERO, Fixed.Create(2)), Fixed.ONE_HALF, true, true);
        for (int t = 10; t <= 12; t++)
        {
            // The clock is set by hand, so the push stays in place while UpdateDirection sees
            // three successive ticks.
            s.context.ticks = t;
            b.UpdateDirection();
            FixedV3 d = e.body.GetDesiredDirection(false, RigidBody.DirectionPriority.Aim);
            // Ticks 10 and 11 leave the direction unset, so a brief push does not turn the unit.
            Assert.Equal(t < 12 ? FixedV3.ZERO : FixedV3.AXIS_Z, d);
        }
        Assert.Equal(FixedV3.AXIS_Z, e.body.GetDesiredDirection(false, RigidBody.DirectionPriority.Avoid));
        // The first tick of the push is kept and not overwritten by the later updates. The waiting
        // time is counted from it.
        Assert.Equal(10, b.impulseSince);
    }

    [Fact]
    public void AnEnemyChaserHeadsStraightForItsTargetUnlessItIsReachingALocation()
    {
        BehaviourScene s = new BehaviourScene();
        AddMover(s, "u", "infantry", "MTE");
        s.AddEntity("foe", "infantry");
        Entity e = Unit(s, "u", Team.TeamId.TeamA, 0, 0);
        // The foe is 5 units higher, so a direction of exactly +z shows that the height difference
        // is dropped.
        Entity foe = s.Spawn("foe", Team.TeamId.TeamB, 0, 10, y: Fixed.Create(5));
        e.attackTargets[2] = new EntityReference(foe);
        MoveTowardsEnemy b = Mover<MoveTowardsEnemy>(e);
        Assert.Same(foe, b.GetCurrentTarget());
        b.UpdateDirection();
        // Flat toward the target, at the chasing rank.
        Assert.Equal(FixedV3.AXIS_Z, e.body.GetDesiredDirection(false, RigidBody.DirectionPriority.Search));
        e.body.GetDesiredDirection(true, RigidBody.DirectionPriority.Aim);
        // Reaching a location takes precedence over the target, so the unit goes back to the
        // normal walking direction.
        e.isReachingLocation = true;
        b.UpdateDirection();
        Assert.Equal(WEST, e.body.GetDesiredDirection(false, RigidBody.DirectionPriority.Aim));
        // A dead target is no target.
        foe.hp = 0;
        Assert.Null(b.GetCurrentTarget());
    }

    // ---- getting stuck ----

    [Theory]
    [InlineData(10, new[] { "1 Move", "18 MoveThroughObstacle 1", "21 Move", "38 MoveThroughObstacle 1" })]
    [InlineData(1, new[] { "1 Move", "18 MoveThroughObstacle 1", "35 MoveThroughObstacle 2", "52 MoveThroughObstacle 3" })]
    public void AStuckUnitPushesThroughForThreeBodyRadiiRaisingTheLevelWhenStuckAgain(int speed, string[] expected)
    {
        // At speed 10 three ticks of pushing are enough and the unit returns to Move, so the next
        // time starts at level 1 again. At speed 1 the same distance would take about ten times as
        // long, so it is stuck again after 17 ticks and the level rises.
        BehaviourScene s = new BehaviourScene(warmup: 0);
        AddMover(s, "u", "infantry", "MTB", ("speed", speed), ("runSpeed", speed));
        Entity e = Unit(s, "u", Team.TeamId.TeamA, 0, 0);
        List<string> states = new List<string>();
        // The collision level is recorded in the callback, when the state has just changed,
        // because a later tick may already have altered it.
        e.behaviours[1].OnTransitioned = st => states.Add(s.context.ticks + " " + st.Name
            + (st is MoveTowardsBase.MoveThroughObstacle ? " " + (int)e.isObstacleCollisionDisabled : ""));
        for (int t = 1; t <= 55; t++)
        {
            // Thinking without moving: the unit never gets anywhere.
            s.BeginTick();
            s.world.ThinkAllEntities();
            s.EndTick();
            if (t == 21 && speed == 10)
            {
                // Back in Move the unit must collide with obstacles again.
                Assert.Equal(Entity.CollisionDisableLevel.None, e.isObstacleCollisionDisabled);
            }
        }
        // Leaving through the regulation wrapper shows as its own state first.
        states.Remove("1 WaitForRegulation");
        // Compares only the first states, as later ones may follow within the 55 ticks. GetRange
        // throws when there are fewer than expected.
        Assert.Equal(expected, states.GetRange(0, expected.Length).ToArray());
    }

    [Fact]
    public void ABlockedFlagNeedsTheDelayAndClearsOnProgress()
    {
        BehaviourScene s = new BehaviourScene(warmup: 0);
        AddMover(s, "u");
        Entity e = Unit(s, "u", Team.TeamId.TeamA, 0, 0);
        for (int t = 1; t <= 7; t++)
        {
            // Only thinking runs, so the position stays the same. Move begins in tick 1, which
            // makes tick 7 the first one late enough to report blocked.
            s.BeginTick();
            s.world.ThinkAllEntities();
            s.EndTick();
            // Younger than the delay of five ticks, the state never calls itself blocked.
            Assert.Equal(t == 7, e.isBlocked);
        }
        // A full tick moves the unit as well, and this single step of progress is enough to clear
        // the flag.
        s.Tick();
        Assert.False(e.isBlocked);
    }

    // ---- stopping ----

    public static IEnumerable<object[]> StopCases()
    {
        // code, target distance (0: no target), blocked, attacking slot (0: none), reloading, reaching, may move
        yield return new object[] { "MSIMR", 0, true, 0, false, false, true };
        // The stopping distance lies between 7 and 8 units: at 7 the unit holds, at 8 it goes on.
        yield return new object[] { "MSIMR", 7, false, 0, false, false, false };
        yield return new object[] { "MSIMR", 8, false, 0, false, false, true };
        // Blocked with a target holds even at 50 units, while blocked without one, in the first
        // row, does not.
        yield return new object[] { "MSIMR", 50, true, 0, false, false, false };
        // This variant holds for a reload, and the next row shows that a target alone does not
        // stop it.
        yield return new object[] { "MSTR", 50, false, 0, true, false, false };
        yield return new object[] { "MSTR", 50, false, 0, false, false, true };
        yield return new object[] { "MSTA", 50, false, 1, false, false, false };
        // Reaching a location overrides the attack that holds the unit in the row above.
        yield return new object[] { "MSTA", 50, false, 1, false, true, true };
        // Only an attack from slot 2 holds this variant, so slot 1 may fire while walking.
        yield return new object[] { "MSTPA", 50, false, 1, false, false, true };
        yield return new object[] { "MSTPA", 50, false, 2, false, false, false };
        yield return new object[] { "MSTPA", 50, false, 2, false, true, true };
        // The plain chaser has no stop reason of its own: close, blocked, attacking and reloading
        // together still let it go.
        yield return new object[] { "MTE", 7, true, 1, true, false, true };
    }

    [Theory]
    [MemberData(nameof(StopCases))]
    public void EachStopVariantHoldsTheUnitForItsOwnReason(string code, int distance, bool blocked, int attackingSlot,
        bool reloading, bool reaching, bool mayMove)
    {
        BehaviourScene s = new BehaviourScene();
        AddMover(s, "u", "infantry", code);
        s.AddEntity("foe", "infantry");
        Entity e = Unit(s, "u", Team.TeamId.TeamA, 0, 0);
        if (distance > 0)
        {
            // Placed on the -x side, straight ahead of a team A unit.
            Entity foe = s.Spawn("foe", Team.TeamId.TeamB, -distance, 0);
            e.attackTargets[1] = new EntityReference(foe);
        }
        e.isBlocked = blocked;
        if (attackingSlot > 0)
        {
            e.attackingBehaviours[attackingSlot] = true;
        }
        if (reloading)
        {
            e.reloadingBehaviours[1] = true;
        }
        e.isReachingLocation = reaching;
        Assert.Equal(mayMove, Mover<MoveTowardsBase>(e).ShouldMove());
        // Every variant holds still at the match tail and while capturing.
        e.currentCapture = 99;
        Assert.False(Mover<MoveTowardsBase>(e).ShouldMove());
    }

    [Fact]
    public void StoppingForABaseIsWorkedOutOncePerTick()
    {
        BehaviourScene s = new BehaviourScene();
        AddMover(s, "u", "infantry", "MSTAB");
        Entity e = Unit(s, "u", Team.TeamId.TeamA, 0, 0);
        Entity hq = s.Spawn("hq", Team.TeamId.TeamB, -100, 0);
        Entity foe = s.Spawn("rifle", Team.TeamId.TeamB, -10, 0);
        MoveStopToAttackBase b = Mover<MoveStopToAttackBase>(e);
        // The clock is set by hand, so several questions can be asked within one tick.
        s.context.ticks = 5;
        e.attackTargets[1] = new EntityReference(foe);
        // An ordinary enemy as target does not stop this variant.
        Assert.True(b.ShouldMove());
        e.attackTargets[3] = new EntityReference(hq);
        // The same tick: the answer already given stands.
        Assert.True(b.ShouldMove());
        s.context.ticks = 6;
        Assert.False(b.ShouldMove());
        hq.hp = 0;
        // The base has just died, but tick 6 already has its answer. The death shows only from
        // tick 7 on.
        Assert.False(b.ShouldMove());
        s.context.ticks = 7;
        Assert.True(b.ShouldMove());
    }

    [Fact]
    public void ARecycledBaseStopperStartsWithAnEmptyCache()
    {
        BehaviourScene s = new BehaviourScene();
        AddMover(s, "u", "infantry", "MSTAB");
        Entity first = Unit(s, "u", Team.TeamId.TeamA, 0, 0);
        Entity hq = s.Spawn("hq", Team.TeamId.TeamB, -100, 0);
        first.attackTargets[1] = new EntityReference(hq);
        s.context.ticks = 3;
        Assert.False(Mover<MoveStopToAttackBase>(first).ShouldMove());
        s.world.DestroyEntity(first);
        // Created in the same tick 3 in which the first unit got its answer. If the behaviour kept
        // the old tick and result, this unit would be refused without having a target.
        Entity second = Unit(s, "u", Team.TeamId.TeamA, 0, 0);
        Assert.True(Mover<MoveStopToAttackBase>(second).ShouldMove());
    }
}
