/*
 * Checks what an owned card derives from its own row, the game tables, the upgrade slots, the shop
 * and the clock. Most tests apply a profile row and read the card back from the user; the later
 * ones send a card update event, which reaches existing cards, the uid lookup and the card proxies
 * without a full profile read. The constructor sets the constants on which level limits and prices
 * rest, so it has to run before any row is applied.
 */
namespace Vornel.Tests.Profile;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Net;

[Collection(GlobalState.Name)]
public sealed class CardTests : System.IDisposable
{
    private readonly ProfileScope _p = new();
    private User U => _p.User;

    public CardTests()
    {
        // The expected numbers below depend on these: the level limits decide the maxed cases, the
        // forced costs price missing copies, and 0.5 gems per minute gives the slot's skip price.
        _p.Constants("""
            {"rarity_common_max_level": 13, "rarity_rare_max_level": 11, "rarity_epic_max_level": 8,
             "rarity_legendary_max_level": 5, "forcedupgrade_cost_common": 10, "forcedupgrade_cost_rare": 30,
             "forcedupgrade_cost_epic": 100, "forcedupgrade_cost_legendary": 400, "slot_gems_per_minute": 0.5}
            """);
    }

    public void Dispose() => _p.Dispose();

    [Fact]
    public void DeserializeReadsTheCardAndItsRequirement()
    {
        // Mixes value kinds to pin the lenient reading: 1 counts as true, "2" as 2, and the skin 9
        // becomes null but keeps its place. The requirement "bad" is dropped with one log line,
        // and a requirement that is a number leaves the second card not upgradable.
        _p.Apply("""
            {"cards": [{"uid": "bl_rifle1", "count": 3, "level": 2, "isNew": 1, "isPly": true,
                        "upgrade": {"bl_rifle1": 4, "bl_medic": "2", "bad": "x"}, "skin": "s1", "skins": ["s1", 9]},
                       {"uid": "bl_medic", "upgrade": 7}]}
            """);
        var rifle = U.cards[0];

        Assert.Equal(("bl_rifle1", 3, 2, true, true, "s1"),
            (rifle.uid, rifle.count.Value, rifle.level.Value, rifle.isNew.Value, rifle.isPlayable.Value, rifle.skin.Value));
        Assert.Equal(["s1", null], rifle.skins);
        Assert.Equal(new Dictionary<string, long> { ["bl_rifle1"] = 4, ["bl_medic"] = 2 }, rifle.upgrade);
        Assert.Single(_p.Logged("\"bad\" skipped"));
        // The total sums the entries that could be read: 4 + 2 = 6.
        Assert.Equal((6f, 6L, true), (rifle.GetUpgradeRequirement(), rifle.upgradeTotalCount, rifle.IsUpgradable));
        Assert.False(U.cards[1].IsUpgradable);
    }

    /// <summary>
    /// Copies count only towards their own entry and only up to its amount. With 5 + 5 required, 10
    /// rifles give 5 / 10 = 0.5, and 2 medics raise that to 7 / 10. A requirement of 0 or null
    /// gives 0, not 1, so such a card is never ready here.
    /// </summary>
    [Theory]
    [InlineData("""{"bl_rifle1": 10}""", 4, -1, 0.4f)]
    [InlineData("""{"bl_rifle1": 10}""", 12, -1, 1f)]
    [InlineData("""{"bl_rifle1": 5, "bl_medic": 5}""", 10, -1, 0.5f)]
    [InlineData("""{"bl_rifle1": 5, "bl_medic": 5}""", 10, 2, 0.7f)]
    [InlineData("""{"bl_rifle1": 0}""", 3, -1, 0f)]
    [InlineData("null", 3, -1, 0f)]
    public void RequirementProgressCountsEachEntryWithItsOwnCopiesOnly(string requirement, int rifles, int medics,
        float expected)
    {
        // A count of -1 leaves the medic out of the profile altogether, which differs from owning
        // it with 0 copies.
        var medic = medics >= 0 ? $$""", {"uid": "bl_medic", "count": {{medics}}}""" : "";
        _p.Apply($$"""{"cards": [{"uid": "bl_rifle1", "count": {{rifles}}, "upgrade": {{requirement}}}{{medic}}]}""");
        var rifle = U.cards[0];

        Assert.Equal(expected, rifle.GetUpgradeRequirementProgress(), 5);
        Assert.Equal(expected == 1f, rifle.IsUpgradableNow);
    }

    [Fact]
    public void FullCostPricesEveryMissingCopyByItsRarity()
    {
        // The medic has two copies more than its entry asks for, and that surplus must not lower
        // the price of the others.
        _p.Apply("""
            {"cards": [{"uid": "bl_rifle1", "count": 2, "upgrade": {"bl_rifle1": 5, "rd_tank4": 1, "bl_medic": 1}},
                       {"uid": "bl_medic", "count": 3}]}
            """);

        // 3 missing common copies at 10, one epic copy not owned at 100; the rare entry is covered.
        Assert.Equal(130, U.cards[0].GetUpgradeFullCost());
    }

    [Fact]
    public void QuantityRequiredIsKeptUntilTheNextCardEventOfAnyCard()
    {
        _p.Apply("""{"cards": [{"uid": "bl_medic", "count": 4, "level": 2}, {"uid": "bl_rifle1", "level": 13}]}""");
        var medic = U.cards[0];
        // At level 2 the medic needs 10 copies, so 4 owned leave 6. This read also fixes the
        // number that the next steps expect to be kept.
        Assert.Equal((6, 200), (medic.QuantityRequiredForUpgrade, medic.GoldUpgradeCost));
        // Level 13 is the common limit, so there is no further upgrade to pay for.
        Assert.Equal(0, U.cards[1].GoldUpgradeCost);

        // Changing the count directly does not refresh the kept number; it would be 3 if it did.
        medic.count.Value = 7;
        Assert.Equal(6, medic.QuantityRequiredForUpgrade);

        // The event names another card, yet the medic's number is worked out anew: 10 - 7 = 3.
        CardUpdate("""{"uid": "bl_rifle1"}""");
        Assert.Equal(3, medic.QuantityRequiredForUpgrade);
    }

    [Fact]
    public void SlotQueriesFollowTheFirstUpgradeSlotOfTheCard()
    {
        // The rifle is the content of a box slot, so it must not count as upgrading. The medic's
        // time left comes from secondsCompletesAt, 900 seconds or 15 minutes, and its price from
        // 15 × 0.5 = 7.5, which becomes 8.
        _p.Apply("""
            {"cards": [{"uid": "bl_medic", "count": 4, "level": 2}, {"uid": "bl_rifle1"}],
             "slots": [{"index": 1, "type": "box", "content": "bl_rifle1", "completesAt": 5, "secondsCompletesAt": 60},
                       {"index": 2, "type": "upgrade", "content": "bl_medic", "completesAt": 5, "secondsCompletesAt": 900}]}
            """);
        var medic = U.FindCardByUid("bl_medic")!;
        var rifle = U.FindCardByUid("bl_rifle1")!;

        Assert.Equal((true, 2, 0.25f, TimeSpan.FromMinutes(15), 8, false),
            (medic.IsUpgrading, medic.SlotIndex, medic.UpgradeProgress, medic.CompletesAt, medic.ForceAcknowledgeCost,
                medic.IsAcknowledgeable));
        Assert.Equal((false, -1, 0f, TimeSpan.Zero, 0, false),
            (rifle.IsUpgrading, rifle.SlotIndex, rifle.UpgradeProgress, rifle.CompletesAt, rifle.ForceAcknowledgeCost,
                rifle.IsAcknowledgeable));
        Assert.True(U.IsCardUpgrading("bl_medic"));
        Assert.False(U.IsCardUpgrading("bl_rifle1"));

        // Nothing is applied after the clock moves past the 15 minutes, so the card has to compare
        // with the current time on each read.
        _p.Clock.Advance(TimeSpan.FromMinutes(16));
        Assert.True(medic.IsAcknowledgeable);
    }

    /// <summary>
    /// Each card is tested against the limit of its own rarity: 5 for rd_heli, 11 for bl_medic, 13
    /// for bl_rifle1. A card at its limit no longer reports that the next level is the last.
    /// </summary>
    [Theory]
    [InlineData("rd_heli", 5, true, false)]
    [InlineData("rd_heli", 4, false, true)]
    [InlineData("bl_medic", 11, true, false)]
    [InlineData("bl_rifle1", 12, false, true)]
    public void MaxLevelsFollowTheRarity(string uid, int level, bool maxed, bool nextMax)
    {
        _p.Apply($$"""{"cards": [{"uid": "{{uid}}", "level": {{level}}}]}""");
        Assert.Equal((maxed, nextMax), (U.cards[0].isLevelMaxed(), U.cards[0].isNextLevelMax()));
    }

    [Theory]
    [InlineData("bl_rifle1", true, false)]
    [InlineData("bl_hq", false, true)]
    [InlineData("rd_tank4", false, false)]
    public void KindsComeFromTheEntity(string uid, bool infantry, bool building)
    {
        _p.Apply($$"""{"cards": [{"uid": "{{uid}}"}]}""");
        Assert.Equal((infantry, building), (U.cards[0].isInfantry, U.cards[0].isBuilding));
    }

    [Fact]
    public void CompareWithOrdersByAscendingManpowerCost()
    {
        _p.Apply("""{"cards": [{"uid": "rd_heli"}, {"uid": "bl_rifle1"}, {"uid": "bl_medic"}, {"uid": "bl_rifle1"}]}""");
        // Sorting a copy leaves U.cards in its received order, so positions 1 and 3 below are
        // still the two rifles.
        var sorted = U.cards.ToList();
        sorted.Sort((a, b) => a.CompareWith(b));

        Assert.Equal(["bl_rifle1", "bl_rifle1", "bl_medic", "rd_heli"], sorted.Select(c => c.uid));
        Assert.Equal(0, U.cards[1].CompareWith(U.cards[3]));
    }

    [Fact]
    public void ACardTheTablesLackAnswersNullAfterALogLineAndNoUpgrade()
    {
        _p.Apply("""{"cards": [{"uid": "zz_gone", "count": 9, "level": 1, "upgrade": {"zz_gone": 2}}]}""");
        var card = U.cards[0];

        Assert.Null(card.data);
        Assert.Null(card.Name);
        Assert.Equal((0, 0, false, false, false), (card.GoldUpgradeCost, card.QuantityRequiredForUpgrade,
            card.isLevelMaxed(), card.IsForcedUpgradableNow, card.isInfantry));
        Assert.Equal(0, card.GetUpgradeFullCost());
        // Several members above need the missing record, but the whole test leaves just one line
        // about it.
        Assert.Single(_p.Logged("zz_gone"));
    }

    [Fact]
    public void ForcedUpgradeNeedsAnUnboughtOfferForTheCardsLevelAndAMissingRequirement()
    {
        // The card holds 4 of 10 copies, so something is missing to buy. The first offer is
        // already bought and must be passed over in favour of the second.
        _p.Apply("""
            {"cards": [{"uid": "bl_medic", "count": 4, "level": 2, "upgrade": {"bl_medic": 10}}],
             "shop": {"upgrades": [{"uid": "bl_medic", "level": 2, "bought": true}, {"uid": "bl_medic", "level": 2}]}}
            """);
        var medic = U.cards[0];
        Assert.True(medic.IsForcedUpgradableNow);
        Assert.Same(U.shop.upgrades[1], U.shop.GetUpgradeByUid("bl_medic"));

        U.shop.upgrades[1].bought.Value = true;
        Assert.False(medic.IsForcedUpgradableNow);

        // This offer is unbought but made for level 3, while the card is at level 2.
        _p.Apply("""{"shop": {"upgrades": [{"uid": "bl_medic", "level": 3}]}}""");
        Assert.False(medic.IsForcedUpgradableNow);
    }

    [Fact]
    public void ProxiesPairEveryCardOfTheTableWithTheOwnedOne()
    {
        _p.Apply("""{"cards": [{"uid": "bl_rifle1"}]}""");
        var proxies = U.cardProxies;

        // The proxies follow the table, not the profile: every record gets one, in table order.
        Assert.Equal(_p.Data.cards!.Keys, proxies.Select(x => x.data.uid));
        var rifle = proxies.Single(x => x.data.uid == "bl_rifle1");
        Assert.True(rifle.HaveCard());
        Assert.Same(U.cards[0].entity, rifle.GetEntity());
        var tank = proxies.Single(x => x.data.uid == "rd_tank4");
        Assert.False(tank.HaveCard());
        // Without an owned card the entity comes from the entity table instead.
        Assert.Same(_p.Data.entities!["rd_tank4"], tank.GetEntity());
        Assert.Same(proxies, U.cardProxies);
    }

    [Fact]
    public void ACardUpdateForACardNotOwnedJoinsTheListTheIndexAndItsProxy()
    {
        _p.Apply("""{"cards": [{"uid": "bl_rifle1"}]}""");
        // Builds the proxies before the medic arrives, so the test proves that the event updates
        // an existing proxy.
        _ = U.cardProxies;
        var added = 0;
        // Counts Added alone, because the second event must change the card in place and not add
        // another.
        U.cards.Changed += (type, _) => added += type == ObservableListChangeType.Added ? 1 : 0;

        CardUpdate("""{"uid": "bl_medic", "count": 2}""");
        CardUpdate("""{"uid": "bl_medic", "count": 5}""");

        var medic = U.FindCardByUid("bl_medic")!;
        Assert.Equal((1, 5), (added, medic.count.Value));
        Assert.Same(medic, U.cardProxies.Single(x => x.data.uid == "bl_medic").card);
    }

    // The card update event as a socket applies it.
    private static void CardUpdate(string json)
    {
        // Follows the order of a received event: created by name, filled from the row, then
        // executed, which is what changes the profile.
        var e = ServerEvent.Instantiate(Card.UPDATE_EVENT);
        e.Deserialize(Data.DataFixtures.Row(json));
        e.Execute();
    }
}
