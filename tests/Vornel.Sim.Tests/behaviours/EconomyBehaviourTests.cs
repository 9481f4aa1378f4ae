/*
 * Checks the behaviours that regenerate health and generate manpower over time. Each test gives a
 * unit one such behaviour, ticks the scene and compares hit points or player balance with the heal
 * and generate lines in the log. The behaviour under test is found at index 1 of the entity's
 * list. Intervals count from the start of the wait, so a heal or a payment falls on the last tick
 * of its interval.
 */
using static Vornel.Sim.Tests.BehaviourScene;

namespace Vornel.Sim.Tests;

public class EconomyBehaviourTests
{
    [Fact]
    public void AnEntityAtFullHealthNeverLeavesFull()
    {
        BehaviourScene s = new BehaviourScene();
        // The values are the heal amount, the interval in milliseconds and the extra heal per
        // level. Level 3 therefore heals 5 + 2 × 3 = 11.
        s.AddEntity("medic", "infantry", ("behaviour1", BehaviourSlot("RegenerateHealthPoints", 5, 1000, 3)));
        Entity e = s.Spawn("medic", Team.TeamId.TeamA, 0, 0);
        for (int t = 0; t < 25; t++)
        {
            s.Tick();
            Assert.Equal("Full", e.behaviours[1].CurrentStateName);
        }
        Assert.Empty(s.LogOf("heal"));
    }

    /// <summary>
    /// Starting from 80, level 1 reaches 85, 90, 95 and 100. Level 3 reaches 91, and its second
    /// heal would give 102 but stops at 100.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 85, 90)]
    [InlineData(3, 11, 91, 100)]
    public void AHurtEntityHealsOncePerIntervalUpToItsMaximumAndIsFullOneIntervalLater(int level, int heal, int first,
        int second)
    {
        BehaviourScene s = new BehaviourScene();
        s.AddEntity("medic", "infantry", ("behaviour1", BehaviourSlot("RHP", 5, 1000, 3)));
        Entity e = s.Spawn("medic", Team.TeamId.TeamA, 0, 0, level: level);
        Behaviour regen = e.behaviours[1];
        // Lowered after the spawn, so the behaviour starts in Full and notices the damage only in
        // tick 1.
        e.hp = 80;
        List<int> healTicks = new List<int>();
        List<int> hp = new List<int>();
        // At 45 ticks the two levels end in different states: level 3 was filled at 21 and is Full
        // from 31, while level 1 is filled at 41 and would need until 51.
        for (int t = 1; t <= 45; t++)
        {
            string events = s.Tick();
            if (events.Contains(" heal ", StringComparison.Ordinal))
            {
                healTicks.Add(t);
                hp.Add(e.hp);
            }
        }
        // Hurt in tick 1, so heals are due in ticks 11, 21 ...; never above the maximum.
        if (level == 3)
        {
            Assert.Equal(new[] { 11, 21 }, healTicks);
            Assert.Equal(new[] { first, second }, hp);
            // Full again one interval after the heal that filled it.
            Assert.Equal("Full", regen.CurrentStateName);
        }
        else
        {
            Assert.Equal(new[] { 11, 21, 31, 41 }, healTicks);
            Assert.Equal(new[] { first, second, 95, 100 }, hp);
            Assert.Equal("Regen", regen.CurrentStateName);
        }
        Assert.Contains("11 heal " + e.Id + " amount " + heal, s.log[IndexOf(s.log, "11 heal")], StringComparison.Ordinal);
    }

    /// <summary>
    /// Gives -1 when no line matches. The caller uses the result as an index, so a missing heal
    /// fails the test there.
    /// </summary>
    private static int IndexOf(List<string> log, string prefix)
    {
        for (int i = 0; i < log.Count; i++)
        {
            if (log[i].StartsWith(prefix, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    [Fact]
    public void AnEntityFilledInTheTickOfItsHealWaitsOneMoreIntervalBeforeFull()
    {
        BehaviourScene s = new BehaviourScene();
        // One heal of 50 is more than the missing 10, so the entity is filled by its first heal in
        // tick 11.
        s.AddEntity("medic", "infantry", ("behaviour1", BehaviourSlot("RHP", 50, 1000, 0)));
        Entity e = s.Spawn("medic", Team.TeamId.TeamA, 0, 0);
        Behaviour regen = e.behaviours[1];
        e.hp = 90;
        for (int t = 1; t <= 11; t++)
        {
            s.Tick();
        }
        Assert.Equal(100, e.hp);
        for (int t = 12; t <= 20; t++)
        {
            s.Tick();
            Assert.Equal("Regen", regen.CurrentStateName);
        }
        // Tick 21, one interval of ten ticks after the filling heal. No second heal is logged on
        // the way out.
        s.Tick();
        Assert.Equal("Full", regen.CurrentStateName);
        Assert.Single(s.LogOf("heal"));
    }

    [Fact]
    public void AGeneratorPaysItsPlayerEveryIntervalAndReportsTheAmountAlsoAtTheCap()
    {
        BehaviourScene s = new BehaviourScene();
        // Here the interval is in seconds: 2 means 20 ticks, so 40 ticks pay twice.
        s.AddEntity("depot", "world", ("behaviour1", BehaviourSlot("GMP", 200, 2)));
        Entity depot = s.Spawn("depot", Team.TeamId.TeamA, 0, 0);
        int start = s.playerA.mp;
        for (int t = 1; t <= 40; t++)
        {
            s.Tick();
        }
        Assert.Equal(start + 400, s.playerA.mp);
        Assert.Equal(new[]
        {
            "20 generate " + depot.Id + " amount 200 player 1",
            "40 generate " + depot.Id + " amount 200 player 1",
        }, s.LogOf("generate"));

        // At the cap the balance cannot grow, but the event still carries the full 200, so a
        // reader of events must not add them up as income.
        s.playerA.mp = s.context.maxMp;
        for (int t = 41; t <= 60; t++)
        {
            s.Tick();
        }
        Assert.Equal(s.context.maxMp, s.playerA.mp);
        Assert.Equal("60 generate " + depot.Id + " amount 200 player 1", s.LogOf("generate")[2]);
        Assert.Equal(start, s.playerB.mp);
    }

    [Fact]
    public void AGeneratorThatDiesBeforeItsFirstIntervalGivesNothing()
    {
        BehaviourScene s = new BehaviourScene();
        s.AddEntity("depot", "infantry", ("behaviour1", BehaviourSlot("GMP", 200, 2)));
        Entity depot = s.Spawn("depot", Team.TeamId.TeamA, 0, 0);
        List<string> states = new List<string>();
        depot.behaviours[1].OnTransitioned = st => states.Add(st.Name);
        int start = s.playerA.mp;
        for (int t = 1; t <= 5; t++)
        {
            s.Tick();
        }
        // Killed after 5 of 20 ticks. The part of the interval already waited is not paid out.
        depot.Kill(false, false);
        for (int t = 6; t <= 30; t++)
        {
            s.Tick();
        }
        Assert.Equal(start, s.playerA.mp);
        Assert.Empty(s.LogOf("generate"));
        Assert.Equal(new[] { "Disabled" }, states);
    }

    [Fact]
    public void ANeutralGeneratorPaysNobody()
    {
        BehaviourScene s = new BehaviourScene();
        s.AddEntity("depot", "world", ("behaviour1", BehaviourSlot("GMP", 200, 1)));
        Entity depot = s.Spawn("depot", Team.TeamId.None, 0, 0);
        // Twenty ticks cover two full intervals, so the missing payments come from having no owner
        // and not from a short run.
        for (int t = 1; t <= 20; t++)
        {
            s.Tick();
        }
        Assert.Empty(s.LogOf("generate"));
        Assert.Equal("Accumulate", depot.behaviours[1].CurrentStateName);
    }

    [Fact]
    public void AnIntervalOfNoTicksHitsTheCascadeLimit()
    {
        BehaviourScene s = new BehaviourScene();
        // With an interval of 0 the wait is over as soon as it begins, so the state changes repeat
        // within one update until the limit throws. The spawn itself starts the behaviours, so the
        // exception comes out of Spawn.
        s.AddEntity("depot", "world", ("behaviour1", BehaviourSlot("GMP", 200, 0)));
        InvalidOperationException ex = Assert.Throws<InvalidOperationException>(
            () => s.Spawn("depot", Team.TeamId.TeamA, 0, 0));
        Assert.StartsWith("cascade limit exceeded, endless update?", ex.Message, StringComparison.Ordinal);
    }
}
