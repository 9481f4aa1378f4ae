/*
 * Pins down which cards the army tab's collection lists and in what order, how the unlock
 * condition of a locked card reads, and when a deck slot shows a timer. The lists are compared as
 * uids joined by commas after a change of filter or sort, while Unlock and FindUnlockTime are
 * called as static functions on the game's data. The chosen sort is kept in StoredSettings, and
 * tests that plant a bad setting or change card data put things back in a finally block.
 */
using Vornel.Engine.Storage;

namespace Vornel.Tests.Cards;

using Vornel.Client.App;
using Vornel.Client.Ui.Cards;

[Collection(GlobalState.Name)]
public class DeckEditorCollectionTests
{
    /// <summary>
    /// The base and the rifle sit in the deck, which is why the expected lists lack them.
    /// </summary>
    private static readonly string[] Deck = ["bl_base", "bl_rifle", "", "", "", "", "", ""];

    [Theory]
    [InlineData(DeckEditorCollectionControl.ShowType.All, "bl_assault,bl_hmg,bl_atinfantry,bl_aainfantry,bl_mgtruck,bl_tank,bl_heli")]
    [InlineData(DeckEditorCollectionControl.ShowType.Buildings, "bl_assault")]
    [InlineData(DeckEditorCollectionControl.ShowType.Infantries, "bl_assault,bl_hmg,bl_atinfantry,bl_aainfantry")]
    [InlineData(DeckEditorCollectionControl.ShowType.Vehicles, "bl_assault,bl_mgtruck,bl_tank")]
    [InlineData(DeckEditorCollectionControl.ShowType.Aircrafts, "bl_assault,bl_heli")]
    [InlineData(DeckEditorCollectionControl.ShowType.Upgrades, "bl_assault,bl_tank")]
    public void Each_filter_lists_its_kind_with_the_next_unlock_first(DeckEditorCollectionControl.ShowType show, string expected)
    {
        // The tank has the copies its next level asks; the hmg is rare, so the rarity order puts it first.
        using var w = new ArmyWorld(Deck, ["bl_base", "bl_rifle", "bl_hmg", "bl_atinfantry", "bl_aainfantry", "bl_mgtruck", "bl_heli"],
            extraCards: ["""{"uid":"bl_tank","count":9,"level":1,"isPly":true,"upgrade":{"bl_tank":2}}"""]);
        // bl_assault is not owned. As the next unlock it heads the list under each filter, even
        // under Buildings, although it is a unit.
        w.Army.collection!.ChangeShowType(show);
        Assert.Equal(expected, string.Join(",", w.Listed));
    }

    [Fact]
    public void Sorts_keep_ties_in_table_order_and_put_unplayable_cards_after_playable_ones()
    {
        // bl_aainfantry is in neither list of owned cards, which makes it the locked card at the
        // end of each order.
        using var w = new ArmyWorld(Deck, ["bl_base", "bl_rifle", "bl_hmg", "bl_mgtruck", "bl_heli"],
            extraCards: [ArmyWorld.Owned("bl_tank", level: 3, playable: false), ArmyWorld.Owned("bl_atinfantry", level: 2)]);
        var collection = w.Army.collection!;
        Assert.Equal(DeckEditorCollectionControl.SortType.Rarity, collection.sortType);
        // Owned playable first (rarest, then by type), the unplayable tank after them, locked ones last.
        Assert.Equal("bl_assault,bl_hmg,bl_atinfantry,bl_mgtruck,bl_heli,bl_tank,bl_aainfantry", string.Join(",", w.Listed));
        collection.ChangeSortType();
        Assert.Equal(DeckEditorCollectionControl.SortType.Type, collection.sortType);
        // By type the hmg loses the lead its rarity gave it and falls behind bl_atinfantry, a card
        // of the same type.
        Assert.Equal("bl_assault,bl_atinfantry,bl_hmg,bl_mgtruck,bl_heli,bl_tank,bl_aainfantry", string.Join(",", w.Listed));
        collection.ChangeSortType();
        // The third order, stored as 2, gives the same list here. The tank has the highest level
        // but still stays behind the playable cards.
        Assert.Equal("bl_assault,bl_atinfantry,bl_hmg,bl_mgtruck,bl_heli,bl_tank,bl_aainfantry", string.Join(",", w.Listed));
        Assert.Equal(2, StoredSettings.Current.GetInt(DeckEditorCollectionControl.SORT_SETTING));
        // The orders form a cycle of three, so this press returns to the first.
        collection.ChangeSortType();
        Assert.Equal(DeckEditorCollectionControl.SortType.Rarity, collection.sortType);
        Assert.Equal("Sort: Rarity", collection.sortButton!.text);
    }

    [Fact]
    public void A_stored_order_out_of_range_leaves_the_table_order_and_the_next_press_starts_at_rarity()
    {
        try
        {
            // The value has to be stored before the tab is built, as the collection takes its
            // order from it on opening.
            using var w = new ArmyWorld(Deck, beforeTab: () => StoredSettings.Current.SetInt(DeckEditorCollectionControl.SORT_SETTING, 7));
            var collection = w.Army.collection!;
            // No text exists for this order, so the button shows the key in brackets.
            Assert.Equal("[sort_7]", collection.sortButton!.text);
            Assert.Equal("bl_assault", w.Listed[0]);
            collection.ChangeSortType();
            Assert.Equal(DeckEditorCollectionControl.SortType.Rarity, collection.sortType);
        }
        finally
        {
            // Removed even when an assertion fails, so that 7 is not the order the next test
            // starts with.
            StoredSettings.Current.DeleteKey(DeckEditorCollectionControl.SORT_SETTING);
        }
    }

    [Theory]
    [InlineData("bl_assault", 0, "Next unlock in", "125", 0f)]
    [InlineData("bl_assault", 100, "Next unlock in", "25", 0.8f)]
    [InlineData("bl_howitzer", 0, "Next unlock in", "1,500", 0f)]
    [InlineData("bl_specialops", 0, "Reach ", "Iron III", null)]
    [InlineData("bl_glider", 0, "Requires", "Riflemen Lv. 5", 0.2f)]
    public void Unlock_conditions_read_as_the_player_sees_them(string uid, int xp, string requires, string at, float? progress)
    {
        using var w = new ArmyWorld(Deck, xp: xp);
        // The bar is the share already reached: with 100 of 125 xp, 25 remain and it stands at 100
        // / 125 = 0.8. The glider wants the rifle at level 5 and it is at 1, hence 1 / 5 = 0.2. A
        // condition on rank has no bar, so its progress is null.
        var (r, a, p) = DeckEditorCollectionCardControl.Unlock(CardWorld.Card(uid), w.World.User.GetFactionByUid("blue"));
        Assert.Equal(requires, r);
        Assert.Equal(at, a);
        Assert.Equal(progress, p);
    }

    [Fact]
    public void A_faction_level_past_the_table_or_no_faction_shows_no_bar()
    {
        using var w = new ArmyWorld(Deck);
        var card = CardWorld.Card("bl_assault");
        // This writes into the card data that other tests also read, so the finally block puts
        // level 2 back.
        card.UnlockData!["level"] = 99;
        try
        {
            Assert.Null(DeckEditorCollectionCardControl.Unlock(card, w.World.User.GetFactionByUid("blue")).progress);
            Assert.Null(DeckEditorCollectionCardControl.Unlock(card, null).progress);
        }
        finally
        {
            card.UnlockData!["level"] = 2L;
        }
    }

    [Theory]
    [InlineData(0, -1f)]
    [InlineData(1, -1f)]
    [InlineData(4, -5f)]
    [InlineData(5, 30f)]
    [InlineData(7, 90f)]
    [InlineData(8, -1f)]
    public void Slot_timers_count_whole_seconds_from_the_end_of_the_warm_up(int slot, float seconds)
    {
        using var w = new ArmyWorld(Deck);
        // A result of -1 means no timer, as for slots 0 and 1 and for 8, which is past the last
        // slot. Slot 4 opens five seconds before the warm-up ends, so it gives -5, and as that is
        // not positive it shows no timer either.
        Assert.Equal(seconds, DeckEditorCardControl.FindUnlockTime(slot, Game.Data!.constants));
        // The tab has no slot 8, so slot 0 is read in its place and the last condition makes the
        // result false.
        Assert.Equal(seconds > 0, w.Slot(slot < 8 ? slot : 0).slotTimer!.SceneObject.ActiveSelf && slot < 8);
    }
}
