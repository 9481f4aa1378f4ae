/*
 * Checks the rules a Player applies to manpower, income, playable cards, messages, its deck and
 * its statistics. Started builds a match and runs it five ticks past the warm-up; tests that only
 * read the deck use NewMatch without running it. Most tests then set fields or cheats directly and
 * call one method, so the result depends on few ticks of play. Change supplies the open update
 * that manpower events are written to.
 */
using static Vornel.Sim.Tests.SimulationTestData;

namespace Vornel.Sim.Tests;

public class PlayerTests
{
    private static Simulation Started(Dictionary<string, object?>? match = null, SimulationOptions? options = null)
    {
        Simulation sim = NewMatch(match, options: options);
        RunTo(sim, Warmup + 5);
        return sim;
    }

    /// <summary>Runs the change inside an open update and returns the manpower events it raised.</summary>
    private static List<ManpowerChangeEvent> Change(Simulation sim, Player p, int delta, bool canOverflow)
    {
        // The context must hold an open update while manpower changes, since the events are
        // collected there. It is taken out again before the events are read.
        SimulationUpdate u = SimulationUpdate.Create(4, 16);
        sim.context.simUpdate = u;
        p.ChangeManpower(delta, canOverflow);
        sim.context.simUpdate = null;
        List<ManpowerChangeEvent> events = u.GetEvents().FindAll(e => e is ManpowerChangeEvent).ConvertAll(e => (ManpowerChangeEvent)e);
        List<ManpowerChangeEvent> copy = new List<ManpowerChangeEvent>();
        foreach (ManpowerChangeEvent e in events)
        {
            // Copied by value before the release, so that the returned list does not depend on
            // events the update owned.
            copy.Add(ManpowerChangeEvent.Create(e.playerId, e.delta, e.mp));
        }
        u.Release();
        return copy;
    }

    /// <summary>
    /// The event reports what was really applied, not what was asked: 9990 + 35 stops at 10000 and
    /// reports 10, and 100 - 300 stops at 0 and reports -100. A balance already above the cap is
    /// not cut back, and a gain without overflow leaves it at 10200 with an event of 0. The cheat
    /// ignores the requested change and fills up to the cap, hence 6000.
    /// </summary>
    [Theory]
    [InlineData(9990, 35, false, false, 10000, 10)]
    [InlineData(10200, 35, false, false, 10200, 0)]
    [InlineData(10200, 35, true, false, 10235, 35)]
    [InlineData(10200, -300, false, false, 9900, -300)]
    [InlineData(100, -300, false, false, 0, -100)]
    [InlineData(4000, 1000, false, true, 10000, 6000)]
    public void ManpowerStaysWithinTheCapAndReportsTheAppliedChange(int old, int delta, bool overflow, bool unlimited,
        int expected, int eventDelta)
    {
        Simulation sim = Started();
        Player p = sim.FindPlayerById(1)!;
        p.mp = old;
        if (unlimited)
        {
            p.SetCheat(Player.CheatType.UnlimitedManpower);
        }
        ManpowerChangeEvent e = Assert.Single(Change(sim, p, delta, overflow));
        Assert.Equal(expected, p.mp);
        Assert.Equal(eventDelta, e.delta);
        Assert.Equal(expected, e.mp);
    }

    /// <summary>
    /// Unlike the capped gain above, which still reports a change of 0, the cheat at a full balance
    /// stays silent. The requested cost of 500 is not taken either.
    /// </summary>
    [Fact]
    public void UnlimitedManpowerAtTheCapRaisesNoEvent()
    {
        Simulation sim = Started();
        Player p = sim.FindPlayerById(1)!;
        p.mp = 10000;
        p.SetCheat(Player.CheatType.UnlimitedManpower);
        Assert.Empty(Change(sim, p, -500, false));
        Assert.Equal(10000, p.mp);
    }

    [Fact]
    public void IncomeFollowsTheCapPopulationAndTheHeadquarters()
    {
        Simulation sim = Started();
        Player p = sim.FindPlayerById(1)!;
        SimulationContext c = sim.context;
        Assert.Equal(10, p.GetMpPerTick(0));
        p.mp = 10000;
        Assert.Equal(0, p.GetMpPerTick(0));
        // One below the cap, because at the cap the income is 0 whatever the other factors are.
        p.mp = 9999;
        // Each unit above the free count takes 1 % off: 20 above leaves 80 %.
        Assert.Equal(8, p.GetMpPerTick(c.mpFreePopCount + 20));
        // So many that nothing is left: a player below the cap still gains 1.
        Assert.Equal(1, p.GetMpPerTick(c.mpFreePopCount + 500));
        // Doubles the income from 10 to 20, and is switched back so that the headquarters case
        // below starts from the normal rate.
        c.isRegulationTail = true;
        Assert.Equal(20, p.GetMpPerTick(0));
        c.isRegulationTail = false;
        // Alone with the headquarters gone: half plus the per-member rate (0.5 + 0.1), not half plus one.
        p.hq.Ref!.Kill(false, false);
        // Works out as 5 * 0.6 = 3. Killing the headquarters comes last because the test has no
        // way to undo it.
        Assert.Equal(Fixed.Round(Fixed.Create(5) * (Fixed.ONE_HALF + c.mpRateLossPerMember)).ToInt(), p.GetMpPerTick(0));
        Assert.Equal(3, p.GetMpPerTick(0));
    }

    /// <summary>
    /// The multiplier of 100 keeps the small term from vanishing in rounding. With a member rate of
    /// 0.1 the factor is 0.5 + 0.01, so 1000 gives about 510; with the plain rate of 10 the result
    /// would be 5.1, which rounds to 5 just as it would without the square.
    /// </summary>
    [Fact]
    public void TwoStandingHeadquartersApplyTheMemberRateSquared()
    {
        Dictionary<string, object?> match = Match();
        Dictionary<string, object?> entries = (Dictionary<string, object?>)match["players"]!;
        entries["3"] = PlayerEntry(3, 1, "blue");
        entries["4"] = PlayerEntry(4, 2, "red");
        Simulation sim = Started(match, new SimulationOptions { RateMultiplier = Fixed.Create(100) });
        Player p = sim.FindPlayerById(1)!;
        Fixed rate = Fixed.Create(10) * Fixed.Create(100);
        Fixed factor = Fixed.ONE_HALF + Fixed.Pow(sim.context.mpRateLossPerMember, 2);
        Assert.Equal(Fixed.Round(rate * factor).ToInt(), p.GetMpPerTick(0));
    }

    /// <summary>
    /// An uid outside the deck answers Invalid; the slot, range and amount refusals answer Locked.
    /// For rifle the second argument must lie within 1 to 3, and at 3 an amount of 2999 is refused
    /// while 3000 passes.
    /// </summary>
    [Fact]
    public void PlayabilityReportsLockedForEveryRefusalButTheInPlayLimit()
    {
        Simulation sim = Started();
        Player p = sim.FindPlayerById(1)!;
        Assert.Equal(Player.ReasonCantPlay.Invalid, p.CanPlayCard("nope", 1, -1).reason);
        Assert.Null(p.CanPlayCard(null, 1, -1).card);
        Assert.Equal(Player.ReasonCantPlay.Locked, p.CanPlayCard("rifle", 0, -1).reason);
        Assert.Equal(Player.ReasonCantPlay.Locked, p.CanPlayCard("rifle", 4, -1).reason);
        Assert.Equal(Player.ReasonCantPlay.Locked, p.CanPlayCard("rifle", 3, 2999).reason);
        Assert.Same(p.cards["rifle"], p.CanPlayCard("rifle", 3, 3000).card);
        // Slot 2 opens at tick 50.
        Assert.Equal(Player.ReasonCantPlay.Locked, p.CanPlayCard("plane", 1, -1).reason);
        // Started stops at Warmup + 5, before the slot opens, so it is the cheat that makes the
        // card playable here.
        p.SetCheat(Player.CheatType.NoCardTimer);
        Assert.NotNull(p.CanPlayCard("plane", 1, -1).card);

        RunTo(sim, 70);
        Step(sim, Action(1, PlayerAction.Type.Play, "jeep", 0, 0, 2));
        Player.CanPlayCardInfo info = p.CanPlayCard("jeep", 1, -1);
        Assert.Null(info.card);
        Assert.Equal(Player.ReasonCantPlay.MaxInPlay, info.reason);
        // The other player's units do not count against this one.
        Assert.NotNull(sim.FindPlayerById(2)!.CanPlayCard("jeep", 2, -1).card);
    }

    /// <summary>
    /// The mask 0b110111 has bit 3 clear and bit 2 set, so message 3 is refused and message 2
    /// allowed. Sending starts the cooldown, which then blocks message 2 as well. The chat cheat
    /// lifts both limits: message 3 passes without its bit while the cooldown still runs.
    /// </summary>
    [Fact]
    public void MessagesNeedTheEmoteBitAndTheCooldownUnlessChatIsOn()
    {
        Dictionary<string, object?> match = Match();
        ((Dictionary<string, object?>)((Dictionary<string, object?>)match["players"]!)["1"]!)["emote"] = 0b110111;
        Simulation sim = Started(match);
        Player p = sim.FindPlayerById(1)!;
        Assert.False(p.CanSendMessage(3));
        Assert.True(p.CanSendMessage(2));
        p.SendMessage(2);
        Assert.Equal(sim.Ticks + sim.context.chatCooldownTicks, p.nextChat);
        Assert.False(p.CanSendMessage(2));
        sim.LocalWorldCheat(World.CheatType.Chat, true);
        Assert.True(p.CanSendMessage(3));
    }

    /// <summary>
    /// The first entry of a repeated uid wins, which is why level 3 and the skin survive the second
    /// rifle. Skipping it leaves a gap in the indexes (0, 1, 3, 4), so an index is the position in
    /// the given list, not in the deck. Of the two headquarters cards the earlier one becomes
    /// BaseCard.
    /// </summary>
    [Fact]
    public void DeckKeepsItsOrderSkipsRepeatsAndFindsTheHeadquartersCard()
    {
        Dictionary<string, object?> match = Match();
        List<object?> deck = Deck("rifle", "hq_epic", "rifle", "hq", "unknown");
        ((Dictionary<string, object?>)deck[0]!)["level"] = 3;
        ((Dictionary<string, object?>)deck[0]!)["skin"] = "camo";
        ((Dictionary<string, object?>)((Dictionary<string, object?>)match["players"]!)["1"]!)["deck"] = deck;
        Simulation sim = NewMatch(match);
        Player p = sim.FindPlayerById(1)!;
        Assert.Equal(new[] { "rifle", "hq_epic", "hq", "unknown" }, p.deck.ConvertAll(c => c.uid));
        Assert.Equal(new[] { 0, 1, 3, 4 }, p.deck.ConvertAll(c => c.index));
        Assert.Equal(3, p.cards["rifle"].level);
        Assert.Equal("camo", p.cards["rifle"].skin);
        Assert.Same(p.cards["hq_epic"], p.BaseCard);
        Assert.Same(p.cards["hq"], p.FindCardByUid("hq"));
        Assert.Null(p.FindCardByUid("tank"));
        Assert.Throws<KeyNotFoundException>(() => p.PlayCard("tank", 1));
        Assert.Equal(2000, p.CostToPlay(p.cards["rifle"], 2, true));
        Assert.Equal("id: 1 faction: blue team: id: TeamA isAi: False", p.ToString());
    }

    /// <summary>
    /// Only full faction names are recognised; others give null, even a prefix such as "bl".
    /// </summary>
    [Theory]
    [InlineData("blue", "bl")]
    [InlineData("red", "rd")]
    [InlineData("black", "bk")]
    [InlineData("green", null)]
    [InlineData("bl", null)]
    public void FactionPrefixes(string faction, string? prefix)
    {
        Assert.Equal(prefix, Player.GetFactionPrefix(faction));
    }

    /// <summary>
    /// The counter follows the card's kind, not the Building type passed to each spawn. A
    /// headquarters raises none of the four counters, but its maximum health still counts as
    /// damage.
    /// </summary>
    [Theory]
    [InlineData("rifle", 1, 0, 0, 0)]
    [InlineData("jeep", 0, 1, 0, 0)]
    [InlineData("plane", 0, 0, 1, 0)]
    [InlineData("hq", 0, 0, 0, 0)]
    public void KillsCountByKindAndDamageByMaximumHealth(string uid, int inf, int mech, int air, int world)
    {
        Simulation sim = Started();
        Player p = sim.FindPlayerById(1)!;
        Entity target = sim.context.world.SpawnEntityAtPosition(uid, 1, sim.FindPlayerById(2), FixedV3.ZERO,
            FixedV3.AXIS_X, Entity.Type.Building, -1, null, true, null, null);
        p.UpdateStatsForKill(target);
        Assert.Equal(new[] { inf, mech, air, world }, new[] { p.infantryKills, p.mechKills, p.airKills, p.worldKills });
        Assert.Equal(target.maxHp, p.damage);
    }

    /// <summary>
    /// Valid slots run from 0 to 10, so rifle at 10 fills the last one. The plays of plane at 11
    /// and jeep at -1 are dropped without an error, and slots without plays read 0.
    /// </summary>
    [Fact]
    public void CardUsageReportsElevenSlotsAndLeavesOutCardsBeyondThem()
    {
        Dictionary<string, object?> match = Match();
        List<object?> deck = Deck("hq", "rifle", "plane", "jeep");
        ((Dictionary<string, object?>)deck[1]!)["index"] = 10;
        ((Dictionary<string, object?>)deck[2]!)["index"] = 11;
        ((Dictionary<string, object?>)deck[3]!)["index"] = -1;
        ((Dictionary<string, object?>)((Dictionary<string, object?>)match["players"]!)["1"]!)["deck"] = deck;
        Simulation sim = NewMatch(match);
        Player p = sim.FindPlayerById(1)!;
        p.cards["rifle"].playCount = 4;
        p.cards["plane"].playCount = 2;
        p.cards["jeep"].playCount = 1;
        Assert.Equal("0,0,0,0,0,0,0,0,0,0,4", string.Join(",", p.GetCardUsageByIndexAsStrings()));
    }
}
