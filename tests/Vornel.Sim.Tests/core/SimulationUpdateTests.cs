/*
 * Exercises the pooled update that carries one tick's actions, events and result. A test takes an
 * update with Create, fills it, reads it back and hands it over with Release, which frees the
 * events added to it as well. Updates and events come from pools shared beyond a single test, so
 * an event must not be touched through an update that has already been released.
 */
namespace Vornel.Sim.Tests;

public class SimulationUpdateTests
{
    [Fact]
    public void AnUpdateTakenAgainCarriesNothingOfItsPreviousUse()
    {
        // Fill and release enough updates that the next one taken has certainly been used before.
        List<SimulationEvent> events = new List<SimulationEvent>();
        for (int i = 0; i < 600; i++)
        {
            // The scalar fields below are set to something other than their cleared values, so a
            // field that Create or Release forgets to reset shows up in the asserts after the
            // loop.
            SimulationUpdate used = SimulationUpdate.Create(4, 8);
            used.ticks = 9;
            used.ack = false;
            used.compState = 1;
            used.winner = 2;
            used.qualifier = 3;
            used.playerStats = new Dictionary<string, object?> { ["1"] = 5 };
            used.AddAction(new PlayerAction(1, 1, "a", 0, 0, 0, 0, 0));
            IdleEvent e = IdleEvent.Create(1, "u");
            used.AddEvent(e);
            events.Add(e);
            used.Release();
        }
        // The test never releases these events itself, so they can be free here because releasing
        // their update freed them.
        foreach (SimulationEvent e in events)
        {
            Assert.True(e.IsFree);
        }
        SimulationUpdate u = SimulationUpdate.Create(4, 8);
        // The cleared value of ack is true, unlike the zeros around it, which is why the loop set
        // it to false.
        Assert.Equal((0, true, 0, 0, 0), (u.ticks, u.ack, u.compState, u.winner, u.qualifier));
        Assert.Null(u.playerStats);
        Assert.Empty(u.GetEvents());
        Assert.Empty(u.GetActions());
        u.Release();
    }

    [Fact]
    public void AddEventStampsTheUpdatesTickInOrder()
    {
        SimulationUpdate u = SimulationUpdate.Create(4, 128);
        IdleEvent before = IdleEvent.Create(1, "a");
        // Added while ticks is still 0. The stamp is taken at the moment of adding, so this event
        // keeps 0 when ticks becomes 12.
        u.AddEvent(before);
        u.ticks = 12;
        IdleEvent first = IdleEvent.Create(2, "b");
        IdleEvent second = IdleEvent.Create(3, "c");
        u.AddEvents(new List<SimulationEvent> { first, second });
        Assert.Equal(new SimulationEvent[] { before, first, second }, u.GetEvents());
        Assert.Equal(new[] { 0, 12, 12 }, new[] { before.tick, first.tick, second.tick });
        u.Release();
    }

    [Fact]
    public void ReleasingTwiceDoesNotReleaseAnEventThatWasHandedOutAgain()
    {
        SimulationUpdate u = SimulationUpdate.Create(4, 128);
        IdleEvent e = IdleEvent.Create(1, "a");
        u.AddEvent(e);
        u.Release();
        Assert.True(e.IsFree);
        List<IdleEvent> taken = new List<IdleEvent>();
        // Draws from the event pool until it hands out e again. The bound of 512 ends the loop if
        // that does not happen, and the assert after it then fails.
        while (!taken.Contains(e) && taken.Count < 512)
        {
            taken.Add(IdleEvent.Create(2, "b"));
        }
        Assert.Contains(e, taken);
        // By now e belongs to the taken list. A second Release that still held e would free it
        // under its new owner.
        u.Release();
        Assert.False(e.IsFree);
        foreach (IdleEvent t in taken)
        {
            t.Release();
        }
    }

    [Fact]
    public void AnUnpooledUpdateHasNoReleaseCallback()
    {
        SimulationUpdate u = new SimulationUpdate();
        Assert.False(u.IsPooled);
        u.AddAction(new PlayerAction(1, 2, null, 0, 0, 0, 0, 0));
        Assert.Single(u.GetActions());
    }

    [Fact]
    public void MarshalWritesTheResultWithACopyOfTheStatistics()
    {
        SimulationUpdate u = SimulationUpdate.Create(4, 0);
        // Ticks, winner and statistics are still at their cleared values, and Marshal throws
        // instead of writing such a result.
        Assert.Throws<ArgumentException>(() => u.Marshal());
        u.ticks = 2000;
        u.winner = (int)Team.TeamId.TeamA;
        u.compState = (int)Simulation.CompletionState.BasesDestroyed;
        u.qualifier = 4;
        u.playerStats = new Dictionary<string, object?> { ["1"] = "stats" };
        Dictionary<string, object?> m = u.Marshal();
        // The keys are compared as a sequence, so the order in which Marshal inserts them is part
        // of what is checked.
        Assert.Equal(new[] { "version", "ticks", "winner", "compState", "playerStats", "qualifier" },
            new List<string>(m.Keys));
        Assert.Equal(1, m["version"]);
        Assert.Equal(2000, m["ticks"]);
        Assert.Equal(1, m["winner"]);
        Assert.Equal(1, m["compState"]);
        Assert.Equal(4, m["qualifier"]);
        Dictionary<string, object?> stats = Assert.IsType<Dictionary<string, object?>>(m["playerStats"]);
        Assert.NotSame(u.playerStats, stats);
        Assert.Equal("stats", stats["1"]);
        u.Release();
    }
}
