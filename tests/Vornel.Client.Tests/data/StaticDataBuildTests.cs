/*
 * Checks what the build makes of the raw tables: values derived across tables, grouping and
 * sorting, lookups, the dictionary handed to the simulation, and the errors for bad input. Tests
 * of the normal result read one shared build in Data. Tests of odd input replace the text of a
 * table through DataFixtures.BuiltWith and look at the new store or at the StaticDataException,
 * whose Table and Row say where the build stopped. The last class passes a store's simulation
 * dictionary to a SimulationContext and reads it back from there.
 */
using Vornel.Engine;
using Vornel.Data;

namespace Vornel.Tests.Data;

using Vornel.Client.Data;

public class StaticDataBuildTests
{
    /// <summary>
    /// Shared by the tests of this class, which only read it; a test that needs other input builds
    /// its own store, so that no change leaks into the rest.
    /// </summary>
    private static readonly StaticData Data = DataFixtures.Built();

    /// <summary>
    /// Makes a playerLevels text with one row per argument. The level is the position counted from
    /// one, so the third argument is what level 3 unlocks.
    /// </summary>
    private static string PlayerLevels(params string?[] unlocks) =>
        Json.Serialize(new Dictionary<string, object?>
        {
            ["player_levels"] = unlocks.Select(u => (object?)new Dictionary<string, object?> { ["xp"] = 0L, ["gems"] = 0L, ["unlocks"] = u }).ToList(),
        });

    [Fact]
    public void Feature_unlock_levels_come_from_the_player_levels_and_replace_the_table_values()
    {
        // Fixture levels: "", multiplayer, rd, slot3, bk, alliance; the table also carries rd_unlock_lvl 99.
        var c = Data.constants!;
        Assert.Equal(3, c.rd_unlock_lvl);
        Assert.Equal(5, c.bk_unlock_lvl);
        Assert.Equal(2, c.multiplayer_unlock_lvl);
        Assert.Equal(6, c.alliance_unlock_lvl);
    }

    /// <summary>
    /// In the second case "rd" stands at levels 3 and 8, and 8 wins. A feature that no level names
    /// ends at 0, even where the constants table carries a number of its own.
    /// </summary>
    [Theory]
    [InlineData(new[] { "rd", "", "multiplayer" }, 1, 0, 3, 0)]
    [InlineData(new[] { "", "", "rd", "", "", "", "", "rd" }, 8, 0, 0, 0)]
    [InlineData(new string[0], 0, 0, 0, 0)]
    public void Unlock_levels_take_the_last_level_naming_the_feature(string[] unlocks, int rd, int bk, int multiplayer, int alliance)
    {
        var c = DataFixtures.BuiltWith(("playerLevels", PlayerLevels(unlocks))).constants!;
        Assert.Equal((rd, bk, multiplayer, alliance), (c.rd_unlock_lvl, c.bk_unlock_lvl, c.multiplayer_unlock_lvl, c.alliance_unlock_lvl));
    }

    [Fact]
    public void Faction_levels_carry_the_cards_they_unlock()
    {
        // The list counts from zero and faction levels from one, so levels[3] is level 4.
        var levels = Data.factionLevels!;
        Assert.Equal(5, levels.Count);
        Assert.Equal("rd_tank4", levels[3].rd_unlocks); // red card unlocked at faction level 4
        Assert.Null(levels[3].bl_unlocks);
        Assert.Equal("bk_gun", levels[1].bk_unlocks);
        // Null means that the row holds the key with a null value, since an absent key would throw
        // as it does for levels[4].
        Assert.Null(levels[0].rd_unlocks);
        // A level under which no red card unlocks and whose row lacks the key fails the getter.
        Assert.Throws<KeyNotFoundException>(() => levels[4].rd_unlocks);
    }

    /// <summary>
    /// Level 9 lies beyond the five rows. Level 1 is refused although its rd_unlocks is null in the
    /// fixtures: the key being present is enough to count as taken.
    /// </summary>
    [Theory]
    [InlineData("{\"type\": \"factionLevel\", \"level\": 9}", "outside 1 to 5")]
    [InlineData("{\"type\": \"factionLevel\", \"level\": 1}", "already has rd_unlocks")]
    public void A_card_that_cannot_be_placed_on_the_faction_levels_fails_the_build_naming_it(string unlock, string reason)
    {
        // The fixture table is parsed, one card's unlock is swapped and the whole is written back
        // to text, so that the build goes through its normal parsing.
        var cards = DataFixtures.Row(File.ReadAllText(Path.Combine(DataFixtures.Folder, "cards.json")));
        ((Dictionary<string, object?>)cards["rd_heli"]!)["unlockData"] = DataFixtures.Row(unlock);
        var e = Assert.Throws<StaticDataException>(() => DataFixtures.BuiltWith(("cards", Json.Serialize(cards))));
        Assert.Contains(reason, e.Message);
        Assert.Contains("rd_heli", e.Message);
    }

    [Fact]
    public void An_error_raised_inside_a_step_is_reported_with_its_table_and_cause()
    {
        var cards = DataFixtures.Row(File.ReadAllText(Path.Combine(DataFixtures.Folder, "cards.json")));
        ((Dictionary<string, object?>)cards["rd_heli"]!)["unlockData"] = DataFixtures.Row("{\"type\": 5, \"level\": 1}");
        var e = Assert.Throws<StaticDataException>(() => DataFixtures.BuiltWith(("cards", Json.Serialize(cards))));
        // The faulty value sits in the cards table, but the error names factionLevels, the table
        // being worked out when the cast failed. Look at the inner exception for the cause.
        Assert.Equal("factionLevels", e.Table);
        Assert.IsType<InvalidCastException>(e.InnerException);
        Assert.Contains("InvalidCastException", e.Reason);
    }

    [Fact]
    public void Cards_with_another_unlock_or_without_a_level_change_no_faction_level()
    {
        var cards = DataFixtures.Row(File.ReadAllText(Path.Combine(DataFixtures.Folder, "cards.json")));
        ((Dictionary<string, object?>)cards["rd_tank4"]!)["unlockData"] = DataFixtures.Row("{\"type\": \"factionLevel\"}");
        var levels = DataFixtures.BuiltWith(("cards", Json.Serialize(cards))).factionLevels!;
        // Without a level the card is passed over and the build succeeds. Nothing then writes
        // rd_unlocks into the row of level 4, so the getter finds no key.
        Assert.Throws<KeyNotFoundException>(() => levels[3].rd_unlocks);
    }

    [Fact]
    public void Campaigns_are_grouped_by_faction_and_sorted_by_index()
    {
        Assert.Equal(new[] { 1, 2, 3 }, Data.campaigns!["blue"].Select(c => c.Index));
        Assert.Single(Data.campaigns["red"]);
        Assert.Equal(new[] { "bl010", "bl020" }, Data.campaigns["blue"][0].MissionsUids);
    }

    [Fact]
    public void A_campaign_without_a_faction_fails_the_build_naming_its_row()
    {
        var e = Assert.Throws<StaticDataException>(() =>
            DataFixtures.BuiltWith(("campaigns", "{\"c1\": {\"faction\": \"blue\", \"index\": 1}, \"c2\": {\"faction\": null, \"index\": 2}}")));
        // The first row is well formed, so the reported row shows that the error points at the
        // faulty one and not just at the table.
        Assert.Equal(("campaigns", "c2"), (e.Table, e.Row));
    }

    [Fact]
    public void Priority_offers_are_the_ones_above_zero_in_ascending_priority()
    {
        Assert.Equal(new[] { 2, 5 }, Data.priorityPurchases!.Select(p => p.Priority));
        Assert.Equal(4, Data.purchases!.Count);
    }

    /// <summary>
    /// The part after the last dot is the key, so "x.y.offer_five" finds offer_five. A dot at
    /// either end gives null, even for ".offer_two", where the text after the dot is a known key.
    /// </summary>
    [Theory]
    [InlineData("com.vornel.offer_two", "offer_two")]
    [InlineData("offer_two", "offer_two")]
    [InlineData(".offer_two", null)]
    [InlineData("offer_two.", null)]
    [InlineData("x.y.offer_five", "offer_five")]
    [InlineData(null, null)]
    public void Purchase_lookup_takes_the_last_part_of_a_product_identifier(string? fullUid, string? expectedKey)
    {
        var found = Data.FindPurchaseData(fullUid);
        Assert.Same(expectedKey is null ? null : Data.purchases![expectedKey], found);
    }

    [Fact]
    public void Lookups_give_null_for_an_absent_uid_and_refuse_a_null_one()
    {
        Assert.Null(Data.FindCardByUid("nope"));
        Assert.Same(Data.cards!["bl_hq"], Data.FindCardByUid("bl_hq"));
        Assert.NotNull(Data.FindSkinByUid("bl_rifle_winter"));
        Assert.NotNull(Data.FindDailyGoal("play_rare"));
        Assert.Throws<ArgumentNullException>(() => Data.FindCardByUid(null!));
    }

    [Fact]
    public void The_simulation_dictionary_shares_the_rows_the_records_wrap()
    {
        var sim = Data.simulationStaticData!;
        Assert.Equal(new[] { "constants", "cards", "entities", "attacks", "factions", "ultras", "maps" }, sim.Keys);
        var constants = (Dictionary<string, object?>)sim["constants"]!;
        // The dictionary and the record hold the same object, not equal copies, so a write to the
        // raw row through one shows in the other.
        Assert.Same(Data.constants!.RawData, constants);
        // The derived level is written back into the raw row, as a long, so the simulation sees 3
        // and not the table's 99.
        Assert.Equal(3L, constants["rd_unlock_lvl"]);
        var cards = (Dictionary<string, object?>)sim["cards"]!;
        Assert.Same(Data.cards!["bl_rifle1"].RawData, cards["bl_rifle1"]);
        var entities = (Dictionary<string, object?>)sim["entities"]!;
        Assert.Same(Data.entities!["shell"].RawData, entities["shell"]);
    }

    [Fact]
    public void A_map_that_is_not_JSON_is_handed_on_as_null()
    {
        var maps = (Dictionary<string, object?>)Data.simulationStaticData!["maps"]!;
        Assert.Equal(new[] { "forest", "winter", "urban", "desert" }, maps.Keys);
        Assert.NotNull(maps["forest"]);
        // Unlike a bad table, a bad map does not stop the build: its key stays and its value is
        // null, so readers of maps must allow for null.
        Assert.Null(maps["desert"]);
    }

    /// <summary>
    /// The cases cover a wrong root kind, an empty text, a missing list, a value of the wrong kind
    /// and JSON that is cut off. Each has to surface as a StaticDataException that names the table.
    /// </summary>
    [Theory]
    [InlineData("cards", "[1, 2]")]
    [InlineData("constants", "")]
    [InlineData("playerLevels", "{\"levels\": []}")]
    [InlineData("leagues", "{\"league_levels\": 5}")]
    [InlineData("dailygoals", "{\"a\": ")]
    public void A_table_that_cannot_be_built_is_reported_by_name(string table, string text)
    {
        var e = Assert.Throws<StaticDataException>(() => DataFixtures.BuiltWith((table, text)));
        Assert.Equal(table, e.Table);
    }

    [Fact]
    public void A_row_that_is_not_an_object_still_gets_a_record_whose_getters_fail()
    {
        var data = DataFixtures.BuiltWith(("skins", "{\"odd\": 5}"));
        // The build does not look into the row; the failure waits until a getter reads it.
        Assert.Throws<NullReferenceException>(() => data.skins!["odd"].uid);
    }

    [Fact]
    public void Enumerating_the_build_again_rebuilds_every_table()
    {
        using var scratch = new ScratchFolder();
        scratch.CopyFixtures();
        var data = StaticData.FromFolder(scratch.Embedded);
        var oldCards = data.cards;
        data.LoadAllRaw();
        // The second pass puts a new cards table in place with the same keys in the same order, so
        // a reference taken before it still points at the old table.
        StaticDataLoadingTests.Run(data.BuildAsync());
        Assert.NotSame(oldCards, data.cards);
        Assert.Equal(oldCards!.Keys, data.cards!.Keys);
    }
}

/// <summary>
/// Reads the store through the simulation's own context. The same-object checks show that the
/// context hands out the rows the records wrap, and an unreadable map comes back as null.
/// </summary>
public class SimulationDataTests
{
    [Fact]
    public void The_simulation_reads_its_settings_and_rows_from_the_store_built_from_a_folder()
    {
        var data = StaticData.FromFolder(DataFixtures.Folder);
        var context = new Vornel.Sim.SimulationContext(data.simulationStaticData!);
        Assert.Equal(data.constants!.ticksPerSecond, context.ticksPerSecond);
        Assert.Equal(data.constants.tickInterval, context.tickIntervalMsec);
        Assert.Same(data.entities!["bl_rifle1"].RawData, context.GetEntityData("bl_rifle1"));
        Assert.Same(data.attacks!["cannon"].RawData, context.GetAttackData("cannon"));
        Assert.Same(data.cards!["rd_heli"].RawData, context.GetCardData("rd_heli"));
        Assert.NotNull(context.GetMapData("forest"));
        Assert.Null(context.GetMapData("desert"));
    }
}
