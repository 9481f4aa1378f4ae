/*
 * Checks how a Card fills itself from the static data and how its deck index turns into an unlock
 * time. Tests build cards directly on the context of an initialized match, or alter the data first
 * when they need a missing key, another slot time or a larger deck.
 */
using static Vornel.Sim.Tests.SimulationTestData;

namespace Vornel.Sim.Tests;

public class CardTests
{
    [Fact]
    public void CardReadsItsCostUnitAndPrimaryRange()
    {
        Simulation sim = NewMatch();
        // The card's values come from several records: cost and scores from its card row, the type
        // from its entity, and the range from the primary attack.
        Card mortar = new Card(sim.context, "mortar", 2, "s", 4);
        Assert.Equal(2000, mortar.mp);
        Assert.Equal(1, mortar.squadMax);
        Assert.Equal("mortar", mortar.entityUid);
        Assert.Equal(Entity.Type.Heavy, mortar.entType);
        Assert.True(mortar.entIsReachAndAttackLocation);
        Assert.Equal(Fixed.Create(80), mortar.atkPrimaryRange);
        Assert.Equal(1, mortar.versus[(int)Entity.Type.Building]);
        Assert.Equal("uid: mortar level: 2", mortar.ToString());
        Card jeep = new Card(sim.context, "jeep", 1, null, 0);
        Assert.Equal(2, jeep.entMaxInPlay);
        Assert.False(jeep.entIsReachAndAttackLocation);
        // A unit without a primary range reports zero.
        Assert.Equal(Fixed.ZERO, jeep.atkPrimaryRange);
    }

    [Fact]
    public void UnknownCardStaysEmptyAndMissingKeysAreErrors()
    {
        Simulation sim = NewMatch();
        // An unknown uid leaves the fields at their defaults without an error. A known entity that
        // lacks a required key throws instead, already while the match is being initialized.
        Card none = new Card(sim.context, "tank", 1, null, 0);
        Assert.Null(none.entityName);
        Assert.Equal(0, none.mp);

        Dictionary<string, object?> data = StaticData();
        ((Dictionary<string, object?>)((Dictionary<string, object?>)data["entities"]!)["rifle"]!).Remove("behaviour2");
        Simulation broken = new Simulation(1, data);
        Assert.Throws<KeyNotFoundException>(() => broken.InitializeMatch(Match(), false, false, null));
    }

    /// <summary>
    /// The difference is taken from the slot before: slot 3 opens at 60 and slot 2 at 50, which
    /// gives 10. Indexes 8 and -1 lie outside the deck and count as open from tick 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(2, 50, 50)]
    [InlineData(3, 60, 10)]
    [InlineData(7, 100, 10)]
    [InlineData(8, 0, 0)]
    [InlineData(-1, 0, 0)]
    public void SlotsOpenAtTheirTicksAndSlotsBeyondTheDeckAreOpen(int index, int unlockTick, int diff)
    {
        Simulation sim = NewMatch();
        Card c = new Card(sim.context, "rifle", 1, null, index);
        Assert.Equal(unlockTick, c.UnlockTick);
        Assert.Equal(diff, c.UnlockTickDiffWithPrevious);
        // The match is still at tick 0, so the remaining ticks equal the unlock tick.
        Assert.Equal(unlockTick, c.UnlockInTicks);
        Assert.Equal(unlockTick == 0, c.IsUnlocked);
    }

    [Fact]
    public void SecondsToUnlockTruncateTowardZero()
    {
        Dictionary<string, object?> data = StaticData();
        ((Dictionary<string, object?>)data["constants"]!)["combat_slot_2_ticks"] = 95;
        Simulation sim = new Simulation(1, data);
        sim.InitializeMatch(Match(), false, false, null);
        Card c = new Card(sim.context, "rifle", 1, null, 2);
        // Five ticks are less than a second, so both 5 and -5 become 0 seconds; rounding down
        // would turn the second into -1.
        sim.context.ticks = 90;
        Assert.Equal((5, 0), (c.UnlockInTicks, c.UnlockInSeconds));
        sim.context.ticks = 100;
        Assert.Equal((-5, 0), (c.UnlockInTicks, c.UnlockInSeconds));
        Assert.True(c.IsUnlocked);
    }

    [Fact]
    public void DeckSizeAboveNineReadsPastTheSlotTable()
    {
        // With a deck size of 11, index 9 counts as inside the deck, so the lookup goes to the
        // slot table and throws instead of reporting an open slot.
        Dictionary<string, object?> data = StaticData();
        ((Dictionary<string, object?>)data["constants"]!)["max_cards_in_deck"] = 11;
        Simulation sim = new Simulation(1, data);
        sim.InitializeMatch(Match(), false, false, null);
        Card c = new Card(sim.context, "rifle", 1, null, 9);
        Assert.Throws<System.ArgumentOutOfRangeException>(() => c.UnlockTick);
    }
}
