/*
 * Checks how a supply point is captured by running a small scene tick by tick and comparing the
 * state changes it reports. The nested Point spawns and enables the supply, and its Tick method
 * turns capture events into text lines in one list. Run drives Tick while a script adds and
 * removes units, and Expect builds the matching lines from a short notation. Scripts and expected
 * lines use absolute ticks, and a later Run goes on from the tick the last one reached. The final
 * test runs a whole Simulation instead, where the match itself enables the points.
 */
using System.Globalization;
using static Vornel.Sim.Tests.BehaviourScene;

namespace Vornel.Sim.Tests;

public class CaptureTests
{
    /// <summary>
    /// Reach of the point in world units: the capturer cases stand a unit at 9, which counts, and
    /// at 11, which does not.
    /// </summary>
    private const int RADIUS = 10;
    /// <summary>
    /// At 100 ms a tick this is 30 ticks, the gap between Disabled at 152 and Enabling at 182 in
    /// the first window case.
    /// </summary>
    private const int INTERVAL_MS = 3000;

    /// <summary>A scene with one supply point at the origin, enabled from tick 0, so it is free from tick 26.</summary>
    private sealed class Point
    {
        public readonly BehaviourScene s = new BehaviourScene(warmup: 0);
        public readonly Entity point;
        public readonly WaitForCapture capture;
        public readonly List<string> events = new List<string>();
        /// <summary>
        /// Units stay in joining order, so Leave moves away the one that has stood on the point
        /// longest.
        /// </summary>
        private readonly Dictionary<Team.TeamId, List<Entity>> _onPoint = new Dictionary<Team.TeamId, List<Entity>>
        {
            [Team.TeamId.TeamA] = new List<Entity>(),
            [Team.TeamId.TeamB] = new List<Entity>(),
        };

        public Point(int c = 100, int d = 50, int mpBonus = 100, bool enable = true)
        {
            // Both spans are in ticks: c is a full capture from nothing, d is the loss of a full
            // capture once the point is left.
            s.context.flagCaptureTicks = c;
            s.context.flagDecaptureTicks = d;
            s.AddEntity("supply", "world", ("behaviour1", BehaviourSlot("WFC", RADIUS, mpBonus, INTERVAL_MS)), ("mass", 0),
                ("size", WorldTestData.Size(10, 2, 10)));
            point = s.world.SpawnEntityAtPosition("supply", 1, null, FixedV3.ZERO, FixedV3.AXIS_X, Entity.Type.Building, -1,
                null, false, null, null);
            point.InitializeBehaviours();
            // The slot configured as behaviour1 is found at index 1. The cast fails at once if its
            // code no longer creates a WaitForCapture.
            capture = (WaitForCapture)point.behaviours[1];
            if (enable)
            {
                // Enabling here gives Enabling in tick 1 and Free 25 ticks later. Without the call
                // the point stays Disabled.
                WaitForCapture.ForceEnableSupplies(s.world, 0);
            }
        }

        public Entity Join(Team.TeamId team, string uid = "rifle", int z = 0)
        {
            // The unit stands at x 0, so z alone is its distance from the point. No tick runs
            // here, so the point can react only in the next Tick.
            Entity e = s.Spawn(uid, team, 0, z);
            _onPoint[team].Add(e);
            return e;
        }

        /// <summary>Takes the team's first unit on the point far away.</summary>
        public void Leave(Team.TeamId team)
        {
            // A script that takes away more units than it added fails here on the empty list.
            Entity e = _onPoint[team][0];
            _onPoint[team].RemoveAt(0);
            e.Translate(FixedV3.Create(Fixed.ZERO, Fixed.ZERO, Fixed.Create(100)));
        }

        public void Tick()
        {
            s.BeginTick();
            s.world.MoveAllEntities();
            s.world.ThinkAllEntities();
            // The events must be read before EndTick closes the tick they belong to.
            List<SimulationEvent> all = s.context.simUpdate!.GetEvents();
            for (int i = 0; i < all.Count; i++)
            {
                if (all[i] is CaptureStateChangeEvent c)
                {
                    // The fields are tick, state, owner number, begin and end, so "30 Capturing 1
                    // 30 130" is team A capturing from tick 30 with the end due at 130.
                    events.Add(Utils.Format("{0} {1} {2} {3} {4}", c.tick, c.state, (int)c.ownerId, c.beginTick, c.endTick));
                }
            }
            s.EndTick();
        }

        /// <summary>Runs to the tick given; script entries "tick:+A" and "tick:-B" act before that tick.</summary>
        public void Run(string script, int until)
        {
            // Groups the actions by tick: "75:+A,+B;80:-B" becomes two joins at 75 and one leave
            // at 80. Entries that name the same tick are appended in script order.
            Dictionary<int, List<string>> acts = new Dictionary<int, List<string>>();
            foreach (string entry in script.Split(';', StringSplitOptions.RemoveEmptyEntries))
            {
                string[] parts = entry.Split(':');
                int at = int.Parse(parts[0], CultureInfo.InvariantCulture);
                if (!acts.TryGetValue(at, out List<string>? list))
                {
                    list = new List<string>();
                    acts[at] = list;
                }
                list.AddRange(parts[1].Split(','));
            }
            while (s.context.ticks < until)
            {
                // The key is the tick about to run, so a unit added for tick 30 already stands
                // there when that tick thinks, and Capturing begins at 30. An entry for a tick
                // that has passed is never looked up.
                if (acts.TryGetValue(s.context.ticks + 1, out List<string>? now))
                {
                    foreach (string a in now)
                    {
                        Team.TeamId team = a[1] == 'A' ? Team.TeamId.TeamA : Team.TeamId.TeamB;
                        if (a[0] == '+')
                        {
                            Join(team);
                        }
                        else
                        {
                            Leave(team);
                        }
                    }
                }
                Tick();
            }
        }
    }

    /// <summary>
    /// Shared start of the expected lists. A point that is enabled at tick 0 and empty until tick
    /// 26 reports just these three changes.
    /// </summary>
    private static readonly string[] Opening = { "0 Disabled 0 0 0", "1 Enabling 0 0 0", "26 Free 0 0 0" };

    /// <summary>Expected lines; "P from-to owner begin span" stands for the paused lines of a moving window.</summary>
    private static List<string> Expect(params string[] lines)
    {
        List<string> all = new List<string>(Opening);
        foreach (string line in lines)
        {
            if (!line.StartsWith("P ", StringComparison.Ordinal))
            {
                all.Add(line);
                continue;
            }
            string[] p = line.Split(' ');
            string[] range = p[1].Split('-');
            int from = int.Parse(range[0], CultureInfo.InvariantCulture);
            int to = int.Parse(range[1], CultureInfo.InvariantCulture);
            int begin = int.Parse(p[3], CultureInfo.InvariantCulture);
            int span = int.Parse(p[4], CultureInfo.InvariantCulture);
            for (int t = from; t <= to; t++)
            {
                // A paused window slides one tick per tick, which keeps the progress fixed. "P
                // 70-89 1 30 100" runs from "70 Paused 1 30 130" to "89 Paused 1 49 149", always
                // 40 ticks in.
                int b = begin + (t - from);
                all.Add(Utils.Format("{0} Paused {1} {2} {3}", t, p[2], b, b + span));
            }
        }
        return all;
    }

    public static IEnumerable<object[]> Windows()
    {
        // capture ticks, decapture ticks, script, last tick, expected events after the opening
        yield return new object[] { 100, 50, "30:+A", 210, new[]
        {
            "30 Capturing 1 30 130", "130 Captured 1 0 0", "152 Disabled 0 0 0", "182 Enabling 0 0 0",
            "207 Free 0 0 0", "207 Capturing 1 207 307",
        } };
        // After 40 ticks of capture, the pause from 70 to 89 moves the begin from 30 to 50. The
        // end moves with it to 150, so the 20 contested ticks cost time but no progress.
        yield return new object[] { 100, 50, "30:+A;70:+B;90:-B", 155, new[]
        {
            "30 Capturing 1 30 130", "P 70-89 1 30 100", "90 Capturing 1 50 150", "150 Captured 1 0 0",
        } };
        // With 64 and 32 the fractions are exact: 40 of 64 is 20 of 32, so the loss runs from 70
        // to 90. At 80, 10 of 32 are left, which is 20 of 64, so the capture resumes as if begun
        // at 60.
        yield return new object[] { 64, 32, "30:+A;70:-A;80:+A", 130, new[]
        {
            "30 Capturing 1 30 94", "70 Decapturing 1 58 90", "80 Capturing 1 60 124", "124 Captured 1 0 0",
        } };
        // The other team arriving at 75 neither pauses nor speeds up the loss. Its own capture
        // starts in the tick the point turns free, so 89 has two lines.
        yield return new object[] { 100, 50, "30:+A;70:-A;75:+B", 95, new[]
        {
            "30 Capturing 1 30 130", "70 Decapturing 1 39 89", "89 Free 0 0 0", "89 Capturing 2 89 189",
        } };
        // A decapture can be paused too: five contested ticks move its begin from 39 to 44. At 80
        // it is 36 of 50 ticks in, which truncates to 71 of 100 lost, so 29 remain and the capture
        // counts from 51.
        yield return new object[] { 100, 50, "30:+A;70:-A;75:+A,+B;80:-B", 160, new[]
        {
            "30 Capturing 1 30 130", "70 Decapturing 1 39 89", "P 75-79 1 39 50", "80 Capturing 1 51 151",
            "151 Captured 1 0 0",
        } };
        // Left to the other team: the progress made (40 of 100) is lost at the decapture rate, then it is free.
        yield return new object[] { 100, 50, "30:+A;70:+B;80:-A", 100, new[]
        {
            "30 Capturing 1 30 130", "P 70-79 1 30 100", "80 Decapturing 1 49 99", "99 Free 0 0 0",
            "99 Capturing 2 99 199",
        } };
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void ACaptureRunsItsWindowPausesWhileContestedAndLosesProgressWhenLeft(int c, int d, string script, int until,
        string[] expected)
    {
        Point p = new Point(c, d);
        p.Run(script, until);
        Assert.Equal(Expect(expected), p.events);
    }

    [Fact]
    public void ConversionsBetweenCaptureAndDecaptureTicksTruncate()
    {
        // 40 capture ticks of 100 are 19 decapture ticks of 50, not 20; 41 decapture ticks are 81 capture ticks, not 82.
        Point p = new Point(100, 50);
        // At tick 80 the loss that counts from 39 is 41 ticks in. With 81 of 100 lost, 19 remain,
        // and 80 - 19 gives the begin of 61.
        p.Run("30:+A;70:-A;80:+A", 165);
        Assert.Equal(Expect("30 Capturing 1 30 130", "70 Decapturing 1 39 89", "80 Capturing 1 61 161",
            "161 Captured 1 0 0"), p.events);
    }

    [Fact]
    public void BeforeTheRegulationAPointOnlyAnnouncesThatItIsDisabled()
    {
        Point p = new Point(enable: false);
        // A unit stands on the point all the time, so only the missing enable can keep it from
        // being captured.
        p.Join(Team.TeamId.TeamA);
        p.Run("", 200);
        Assert.Equal(new[] { "0 Disabled 0 0 0" }, p.events);
        Assert.Equal("Disabled", p.capture.CurrentStateName);
    }

    [Fact]
    public void AnEnabledPointIgnoresALaterEnable()
    {
        Point p = new Point();
        p.Run("", 5);
        // The second enable arrives while the point is still Enabling. If it restarted the wait,
        // Free would come after tick 26 and the list would differ.
        p.capture.ForceEnable(0);
        p.Run("", 30);
        Assert.Equal(Opening, p.events);
    }

    public static IEnumerable<object[]> Capturers()
    {
        // how the unit stands on the free point, whether it counts
        yield return new object[] { "infantry", true };
        yield return new object[] { "heavy", true };
        yield return new object[] { "truck", false };
        yield return new object[] { "heli", false };
        yield return new object[] { "deploying", false };
        yield return new object[] { "deployed", false };
        yield return new object[] { "falling", false };
        yield return new object[] { "outside", false };
    }

    [Theory]
    [MemberData(nameof(Capturers))]
    public void OnlyLiveInfantryAndHeaviesOnTheirFeetCapture(string how, bool counts)
    {
        Point p = new Point();
        // The last five cases are infantry, so each of them differs from the accepted one only in
        // its flag or its distance.
        string type = how == "heavy" || how == "truck" || how == "heli" ? how : "infantry";
        p.s.AddEntity("unit", type);
        Entity e = p.Join(Team.TeamId.TeamA, "unit", how == "outside" ? RADIUS + 1 : RADIUS - 1);
        e.isDeploying = how == "deploying";
        e.isDeployed = how == "deployed";
        e.isFalling = how == "falling";
        // Marked in advance, so a unit that does not count must have the mark actively cleared to
        // reach the expected 0.
        e.currentCapture = p.point.Id;
        // Tick 26 is the first in which the point is free, so a counting unit has begun its
        // capture exactly there.
        p.Run("", 26);
        Assert.Equal(counts ? "Capturing" : "Free", p.capture.CurrentStateName);
        Assert.Equal(counts ? p.point.Id : 0, e.currentCapture);
        Assert.Equal(counts, e.IsCapturing);
    }

    [Fact]
    public void ADeadUnitNeverCountsAndAContestedPointMarksNobody()
    {
        Point p = new Point();
        Entity dead = p.Join(Team.TeamId.TeamA);
        p.Run("", 25);
        dead.hp = 0;
        // The filter is asked directly, before another tick can remove the unit with no hit
        // points.
        Assert.False(p.capture.FilterCapturers(dead));
        p.s.world.DestroyEntity(dead);
        // Both join for tick 26, the first free one, so neither team gets a tick alone in which to
        // start a capture.
        Entity a = p.Join(Team.TeamId.TeamA);
        Entity b = p.Join(Team.TeamId.TeamB);
        p.Run("", 40);
        Assert.Equal("Free", p.capture.CurrentStateName);
        Assert.True(p.capture.BothTeamsTouching);
        Assert.Equal((0, 0), (a.currentCapture, b.currentCapture));
    }

    [Fact]
    public void ACapturedPointReleasesItsCapturers()
    {
        Point p = new Point();
        Entity a = p.Join(Team.TeamId.TeamA);
        // The unit was there from the start, so the capture runs from 26 to 126. Tick 125 is the
        // last one in which it is still marked.
        p.Run("", 125);
        Assert.Equal(p.point.Id, a.currentCapture);
        p.Run("", 126);
        Assert.Equal("Captured", p.capture.CurrentStateName);
        Assert.Equal(Team.TeamId.TeamA, p.capture.OwnerId);
        Assert.Equal(0, a.currentCapture);
    }

    /// <summary>
    /// The amounts fit 100 × (0.5 + loss to the power of members), rounded: two members at 50% give
    /// 0.75, so 75; three give 0.625, so 63; two at 10% give 0.51, so 51. Tail or overtime doubles
    /// the result.
    /// </summary>
    [Theory]
    [InlineData(1, 50, false, false, 100)]
    [InlineData(2, 50, false, false, 75)]
    [InlineData(2, 50, true, false, 150)]
    [InlineData(2, 50, false, true, 150)]
    [InlineData(1, 50, true, false, 200)]
    [InlineData(3, 50, false, false, 63)]
    [InlineData(2, 10, false, false, 51)]
    public void ACapturePaysEveryMemberOfTheTeamTheBonusForItsSizeDoubledInTheTail(int members, int lossPercent,
        bool tail, bool overtime, int amount)
    {
        Point p = new Point();
        SimulationContext ctx = p.s.context;
        Team team = ctx.teamA!;
        for (int i = 1; i < members; i++)
        {
            // The scene already has one member in the team, so the loop starts at 1 and adds the
            // rest straight to the member list.
            Player extra = new Player(ctx, 10 + i, null, "blue", null, 0, -1, 0, 0, null);
            extra.team = team;
            team.members.Add(extra);
        }
        ctx.mpRateLossPerMember = Fixed.Create(lossPercent) / 100;
        ctx.isRegulationTail = tail;
        ctx.isOvertime = overtime;
        // A full player still gains: the bonus may overflow the cap.
        team.members[0].mp = ctx.maxMp;
        int[] before = new int[members];
        // Taken after the first member was raised to the cap, so its expected total lies above
        // maxMp.
        for (int i = 0; i < members; i++)
        {
            before[i] = team.members[i].mp;
        }
        int bBefore = p.s.playerB.mp;
        p.Join(Team.TeamId.TeamA);
        p.Run("", 130);
        List<string> paid = p.s.LogOf("generate");
        Assert.Equal(members, paid.Count);
        for (int i = 0; i < members; i++)
        {
            // On the point from the start: captured 100 ticks after the point became free.
            Assert.Equal(Utils.Format("126 generate {0} amount {1} player {2}", p.point.Id, amount, team.members[i].id), paid[i]);
            Assert.Equal(before[i] + amount, team.members[i].mp);
        }
        Assert.Equal(bBefore, p.s.playerB.mp);
    }

    [Fact]
    public void APointWithoutBonusPaysNothing()
    {
        Point p = new Point(mpBonus: 0);
        p.Join(Team.TeamId.TeamA);
        p.Run("", 130);
        Assert.Equal("Captured", p.capture.CurrentStateName);
        Assert.Empty(p.s.LogOf("generate"));
    }

    [Fact]
    public void InAMatchEverySupplyPointEnablesHalfASecondIntoTheRegulation()
    {
        Dictionary<string, object?> data = SimulationTestData.StaticData();
        Dictionary<string, object?> entities = (Dictionary<string, object?>)data["entities"]!;
        Dictionary<string, object?> supply = WorldTestData.EntityRecord("world", 10, 2, mass: 0, hp: 100, speed: 0);
        supply["behaviour1"] = BehaviourSlot("WFC", RADIUS, 100, INTERVAL_MS);
        entities["supply"] = supply;
        Dictionary<string, object?> map = (Dictionary<string, object?>)((Dictionary<string, object?>)data["maps"]!)["test"]!;
        // Two points show that enabling reaches more than the first one found, and that their
        // events keep a stable order.
        map["entities"] = new List<object?>
        {
            WorldTestData.MapObject("flag", "supply", 0, 40),
            WorldTestData.MapObject("flag", "supply", 0, -40),
        };
        Simulation sim = new Simulation(42, data);
        sim.InitializeMatch(SimulationTestData.Match(), false, false, null);
        int regulation = -1;
        List<string> seen = new List<string>();
        for (int t = 0; t < 60; t++)
        {
            SimulationUpdate u = sim.Update(null);
            List<SimulationEvent> all = u.GetEvents();
            for (int i = 0; i < all.Count; i++)
            {
                if (all[i] is MatchRegulationEvent)
                {
                    regulation = u.ticks;
                }
                if (all[i] is CaptureStateChangeEvent c)
                {
                    seen.Add(Utils.Format("{0} {1} {2}", c.tick, c.id, c.state));
                }
            }
            // The update is given back only after its events have been copied into text.
            u.Release();
        }
        // Guards the sums below: if no regulation event was seen, the value would still be -1.
        Assert.True(regulation > SimulationTestData.Warmup);
        List<int> ids = new List<int>();
        foreach (Entity e in sim.context.world.entities)
        {
            if (e.uid == "supply")
            {
                ids.Add(e.Id);
            }
        }
        Assert.Equal(2, ids.Count);
        List<string> expected = new List<string>();
        foreach (int id in ids)
        {
            expected.Add(Utils.Format("{0} {1} Disabled", 0, id));
        }
        foreach (int id in ids)
        {
            // Five ticks of 100 ms are the half second, and Free follows 25 ticks after it as in
            // the small scene. The points change together, in the order in which the world lists
            // them.
            expected.Add(Utils.Format("{0} {1} Enabling", regulation + 5, id));
        }
        foreach (int id in ids)
        {
            expected.Add(Utils.Format("{0} {1} Free", regulation + 30, id));
        }
        Assert.Equal(expected, seen);
    }
}
