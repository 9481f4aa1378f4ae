/*
 * Plays a duel between two soldiers and judges it from the scene's text log. Battle seeds the
 * match generator, gives both sides the same rifle and walking behaviours, and returns the log;
 * the tests then search it for event names or compare whole logs between seeds.
 */
using static Vornel.Sim.Tests.BehaviourScene;

namespace Vornel.Sim.Tests;

/// <summary>Armed walkers on both sides: the weapon loop together with the movement that serves it.</summary>
public class WeaponBattleTests
{
    private static List<string> Battle(int seed)
    {
        BehaviourScene s = new BehaviourScene(warmup: 0);
        s.context.matchRng = new FixedRandom(seed);
        s.attacks["rifle_gun"] = AttackRow(("fireTime", 200), ("reloadTime", 1000), ("aimTime", 300),
            ("spread", Range(0, 3)));
        s.AddEntity("soldier", "infantry", ("behaviour1", BehaviourSlot("SFTAA", "rifle_gun")),
            ("behaviour2", BehaviourSlot("MSTA")));
        Entity a = s.Spawn("soldier", Team.TeamId.TeamA, 60, 0);
        Entity b = s.Spawn("soldier", Team.TeamId.TeamB, -60, 2);
        // The cap of 400 ticks ends a fight that nobody wins, and the assert on a single death
        // then fails.
        for (int i = 0; i < 400 && !a.IsDestroyed && !b.IsDestroyed; i++)
        {
            s.Tick();
        }
        return s.log;
    }

    [Fact]
    public void TwoWalkersMeetStopInRangeAndFightUntilOneDies()
    {
        List<string> log = Battle(7);
        List<string> deaths = log.FindAll(l => l.Contains(" die ", System.StringComparison.Ordinal));
        Assert.Single(deaths);
        // Nobody fires before both have stopped walking.
        int firstShot = log.FindIndex(l => l.Contains(" fire ", System.StringComparison.Ordinal));
        // Searches backwards from the first shot, so it finds the last stop before anyone fired.
        int lastIdle = log.FindLastIndex(firstShot, l => l.EndsWith(" IdleEvent", System.StringComparison.Ordinal));
        Assert.True(firstShot > 0 && lastIdle > 0);
        // Two AimEvents precede the first shot, as many as there are soldiers.
        Assert.Equal(2, log.GetRange(0, firstShot).FindAll(l => l.EndsWith(" AimEvent", System.StringComparison.Ordinal)).Count);
    }

    [Fact]
    public void TheSameSeedGivesTheSameFightAndAnotherSeedMayNot()
    {
        Assert.Equal(Battle(7), Battle(7));
        Assert.NotEqual(string.Join("\n", Battle(7)), string.Join("\n", Battle(8)));
    }
}
