/*
 * Checks the popup in which a member picks a card to ask the alliance for. The constructor builds
 * one fixed collection, whose levels and counts are chosen so that the rules for offering and
 * ordering cards give different results, then brings the alliance in. A test may change the trade
 * limits, then calls `Open`, and reads the offered cards through `Uids` or the tiles through the
 * grid. Sorting, filtering, picking and confirming are driven by calling the picker's methods
 * directly. Changing a level or count in the constructor shifts the orders expected in several
 * tests.
 */
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Tests.Hub;
using static Vornel.Tests.Alliances.AllianceTabScene;
using SortType = Vornel.Client.Ui.Alliance.AllianceRequestControl.SortType;
using ShowType = Vornel.Client.Ui.Alliance.AllianceRequestControl.ShowType;

namespace Vornel.Tests.Alliances;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Alliance;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The card picker over a player of two open factions and a locked one, in an alliance whose perks open commons and
/// rares: which cards it offers, its filter and orders, the tiles, the buttons over a chosen tile, the request.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class AllianceRequestPickerTests : System.IDisposable
{
    private readonly HubWorld _w = new();

    public AllianceRequestPickerTests()
    {
        // The blue deck holds bl_closequarter and bl_rifle, which matters for ties in the need
        // order and for the deck that the detail window is given. Red is locked, so its cards must
        // stay out; black is open but has no deck.
        _w.User.factions.Add(new Faction(Data.DataFixtures.Row(
            """{"uid": "blue", "locked": false, "activeDeck": 0, "decks": [{"index": 0, "cards": [{"uid": "bl_closequarter"}, {"uid": "bl_rifle"}]}]}""")));
        _w.User.factions.Add(new Faction(Data.DataFixtures.Row("""{"uid": "red", "locked": true}""")));
        _w.User.factions.Add(new Faction(Data.DataFixtures.Row("""{"uid": "black", "locked": false}""")));
        // Commons of level 3 ask 10 copies for level 4, of level 2 four; rares alike.
        Own("bl_rifle", 3, 7);            // common infantry, 3 missing, in the deck
        Own("bl_atinfantry", 3, 0);       // common infantry, 10 missing
        Own("bl_aainfantry", 2, 10);      // common infantry, 6 to spare
        Own("bl_closequarter", 2, 8);     // common infantry, 4 to spare, in the deck
        Own("bl_jet", 2, 1);              // common airplane
        Own("bl_base", 2, 1);             // common building
        Own("bk_tank", 3, 9);             // common tank of the other open faction, 1 missing
        Own("bl_hmg", 1, 0);              // rare heavy
        Own("bl_assault", 4, 0);          // rare infantry of a higher level
        Own("bl_engineer", 1, 0);         // epic: not opened
        Own("bl_stealthbomber", 1, 0);    // legendary: never
        Own("rd_rifle", 1, 0);            // a locked faction's
        Own("bl_mgtruck", 13, 0);         // at its last level
        Own("bl_tank", 1, 0, playable: false);
        Alliance();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Adds a card to the player through the same row parsing as server data. The flag is written
    /// out as text because a C# bool would print as "True", which is not JSON.
    /// </summary>
    private void Own(string uid, int level, int count, bool playable = true) =>
        _w.User.cards.Add(new Card(Data.DataFixtures.Row("{\"uid\": \"" + uid + "\", \"level\": " + level + ", \"count\": " + count +
            ", \"isPly\": " + (playable ? "true" : "false") + "}")));

    /// <summary>
    /// Opens the picker and steps twice so that its list and tiles are there to read. Limits have
    /// to be set before this call, as the tests read the list that the opening produced.
    /// </summary>
    private AllianceRequestSelectionControl Open()
    {
        var picker = Control.Clone(Control.TemplateOf<AllianceRequestSelectionControl>(Templates.Find(AllianceRequestSelectionControl.TemplatePath)!), false);
        Game.UI!.AddWindow(WindowsManager.MenuLayer.Popup, picker, true, false);
        _w.Step(2);
        return picker;
    }

    /// <summary>
    /// Keeps the picker's own order, so a test of the order can compare directly and a test of the
    /// contents sorts first.
    /// </summary>
    private static string[] Uids(AllianceRequestSelectionControl picker) =>
        picker.Cards.Select(d => ((AllianceRequestCardControl.Data)d!).cardData.uid!).ToArray();

    /// <summary>
    /// Replaces the limits that `Alliance` set up; zero means that the rarity is not opened.
    /// </summary>
    private static void Limits(int commons, int rares, int epics)
    {
        Game.Alliance!.maxTradeCommons.Value = commons;
        Game.Alliance.maxTradeRares.Value = rares;
        Game.Alliance.maxTradeEpics.Value = epics;
    }

    [Fact]
    public void It_offers_playable_cards_of_open_factions_with_a_level_ahead_in_the_rarities_the_perks_open_in_the_need_order()
    {
        var picker = Open();
        Assert.Equal(SortType.need, picker.SortValue);
        Assert.Equal(ShowType.all, picker.ShowValue);
        // Missing copies first, fewest first; then the surplus, largest first; ties in a deck first.
        var uids = Uids(picker);
        // bk_tank lacks 10 - 9 = 1 copy and bl_rifle 10 - 7 = 3. bl_jet and bl_base lack 4 - 1 = 3
        // as well, but the rifle is in a deck and so comes before them.
        Assert.Equal(["bk_tank", "bl_hmg", "bl_rifle"], uids[..3]);
        // These two have more than the 4 copies their next level asks: 10 - 4 = 6 to spare, then 8
        // - 4 = 4. Cards with a surplus follow all those that lack copies.
        Assert.Equal(["bl_aainfantry", "bl_closequarter"], uids[^2..]);
        // Sorted by uid, this checks the contents alone. Five owned cards are left out: the epic,
        // the legendary, the locked faction's, the one at its last level and the one that isn't
        // playable.
        Assert.Equal(
            ["bk_tank", "bl_aainfantry", "bl_assault", "bl_atinfantry", "bl_base", "bl_closequarter", "bl_hmg", "bl_jet", "bl_rifle"],
            uids.Order(StringComparer.Ordinal));
        // No texts are loaded in this test, so the labels show their keys in brackets.
        Assert.Equal("[sort_need]", picker.sortButtonText!.text);
        Assert.Equal("[show_all]", picker.showButtonText!.text);
    }

    [Theory]
    [InlineData(5, 0, 0, new[] { "bl_aainfantry", "bl_closequarter", "bl_jet" }, new[] { "bl_hmg", "bl_engineer" })]
    [InlineData(5, 2, 0, new[] { "bl_hmg", "bl_assault" }, new[] { "bl_engineer" })]
    [InlineData(5, 2, 1, new[] { "bl_hmg", "bl_engineer" }, new[] { "bl_stealthbomber" })]
    // The server takes no request of a rarity without its own limit, though a higher rarity's opens the picker to it.
    [InlineData(5, 0, 1, new[] { "bl_engineer" }, new[] { "bl_hmg" })]
    [InlineData(0, 2, 0, new[] { "bl_hmg" }, new[] { "bl_rifle" })]
    public void Rarities_follow_the_alliances_limits(int commons, int rares, int epics, string[] listed, string[] left)
    {
        Limits(commons, rares, epics);
        var uids = Uids(Open());
        // Only the cards that tell the rarities apart are named, so a case doesn't have to repeat
        // the whole list.
        Assert.All(listed, u => Assert.Contains(u, uids));
        Assert.All(left, u => Assert.DoesNotContain(u, uids));
    }

    [Theory]
    [InlineData(5, 0, 0, "[request_total] 5 [card_rarity_common]")]
    [InlineData(5, 2, 0, "[request_total] 5 [card_rarity_common] [or] <color=green> 2 [card_rarity_rare]")]
    [InlineData(5, 2, 1, "[request_total] 5 [card_rarity_common] [or] <color=green> 2 [card_rarity_rare]</color> [or] <color=purple> 1 [card_rarity_epic] </color>")]
    // An oddity kept on purpose: without a rare part the epic part still closes a colour it did not open.
    [InlineData(5, 0, 1, "[request_total] 5 [card_rarity_common]</color> [or] <color=purple> 1 [card_rarity_epic] </color>")]
    public void The_limits_text_names_each_rarity_a_perk_opened(int commons, int rares, int epics, string text)
    {
        Limits(commons, rares, epics);
        // The whole string is compared, spaces and colour tags included, so any change to how the
        // parts are joined shows up here.
        Assert.Equal(text, Open().infos!.text);
    }

    [Fact]
    public void The_filter_and_the_orders_cycle_and_keep_their_cards()
    {
        var picker = Open();
        // The full count is kept to show, after five changes, that the filter has come round to
        // all and lost no card.
        var all = Uids(picker).Length;
        picker.ChangeShowType();
        Assert.Equal(["bl_base"], Uids(picker));
        picker.ChangeShowType();
        // The heavy bl_hmg is listed together with the infantry; it has no filter step of its own.
        Assert.Equal(["bl_aainfantry", "bl_assault", "bl_atinfantry", "bl_closequarter", "bl_hmg", "bl_rifle"], Uids(picker).Order(StringComparer.Ordinal));
        picker.ChangeShowType();
        Assert.Equal(["bk_tank"], Uids(picker));
        picker.ChangeShowType();
        Assert.Equal(["bl_jet"], Uids(picker));
        picker.ChangeShowType();
        Assert.Equal((ShowType.all, all), (picker.ShowValue, Uids(picker).Length));
        Assert.Equal("[show_all]", picker.showButtonText!.text);

        // Rarity: rares first; among commons of one type the higher level first; buildings last of their rarity.
        picker.ChangeSortType();
        Assert.Equal(SortType.rarity, picker.SortValue);
        var byRarity = Uids(picker);
        Assert.Equal(["bl_assault", "bl_hmg"], byRarity[..2]);
        Assert.Equal("bl_base", byRarity[^1]);
        Assert.True(Array.IndexOf(byRarity, "bl_rifle") < Array.IndexOf(byRarity, "bl_aainfantry"), "level 3 before level 2");
        // Type: infantry (commons before the rare) ... airplanes, then buildings.
        picker.ChangeSortType();
        var byType = Uids(picker);
        // Four common infantry cards take places 0 to 3, so the rare infantry card stands at 4,
        // before the heavy, tank, airplane and building.
        Assert.Equal("bl_assault", byType[4]);
        Assert.Equal(["bl_hmg", "bk_tank", "bl_jet", "bl_base"], byType[5..]);
        picker.ChangeSortType();
        Assert.Equal(SortType.need, picker.SortValue);
    }

    /// <summary>
    /// Up to index 5 the focus is 0; 6, 8 and 10 give the index less 5, and 11 and 12 the index
    /// less 10. The cases on both sides of 5 and 10 guard the steps between rows.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    [InlineData(8, 3)]
    [InlineData(10, 5)]
    [InlineData(11, 1)]
    [InlineData(12, 2)]
    public void A_chosen_tile_focuses_the_grid_on_its_row(int selected, int focused) =>
        Assert.Equal(focused, AllianceRequestSelectionControl.FocusIndex(selected));

    /// <summary>
    /// From 1000 on the number is cut to whole thousands, so 1500 reads "+1K" and not "+2K". A card
    /// with copies to spare has a negative need, which is written as 0.
    /// </summary>
    [Theory]
    [InlineData(1500, "+1K")]
    [InlineData(1000, "+1K")]
    [InlineData(999, "999")]
    [InlineData(1, "1")]
    [InlineData(0, "0")]
    [InlineData(-6, "0")]
    public void A_tile_writes_the_copies_its_card_needs_short(int need, string text) =>
        Assert.Equal(text, AllianceRequestCardControl.NeedText(need));

    [Fact]
    public void Tiles_show_level_and_progress_or_the_copies_needed_by_the_order()
    {
        var picker = Open();
        // Finds the tile that shows a card at this moment. Tiles without data are passed over,
        // which is why `tileData` may be null.
        AllianceRequestCardControl Tile(string uid) => picker.cardListView!.SceneObject.GetComponentsInChildren<AllianceRequestCardControl>()
            .First(t => t.tileData?.cardData.uid == uid);
        var rifle = Tile("bl_rifle");
        Assert.Equal("bl_rifle", rifle.cardControl!.cardUid);
        Assert.Equal("3", rifle.levelText!.text);
        Assert.Equal("[cards_needed]", rifle.cardNeeded!.text);
        Assert.True(rifle.cardNeeded.SceneObject.ActiveSelf);
        Assert.False(rifle.sliderRect!.ActiveSelf);
        // The need label appears only for a card that lacks copies; this one has 6 to spare, so it
        // stays hidden even in the need order.
        Assert.False(Tile("bl_aainfantry").cardNeeded!.SceneObject.ActiveSelf);
        var rect = rifle.cardControl.unitImage!.SceneObject.RectTransform!;
        Assert.Equal((rifle._defaultSize, rifle._defaultYPos), (rect.SizeDelta, rect.AnchoredPosition.Y));
        // A building's picture has a size and height of its own; the rifle's tile is just where
        // both pairs of values are read from.
        var baseRect = Tile("bl_base").cardControl!.unitImage!.SceneObject.RectTransform!;
        Assert.Equal((rifle._baseSize, rifle._baseYPos), (baseRect.SizeDelta, baseRect.AnchoredPosition.Y));

        picker.ChangeSortType();
        // Looked up again, because after a new order the card may sit in another tile.
        rifle = Tile("bl_rifle");
        Assert.False(rifle.cardNeeded!.SceneObject.ActiveSelf);
        Assert.True(rifle.sliderRect!.ActiveSelf);
        // 7 copies of the 10 level 4 asks.
        Assert.Equal(0.7f, rifle.slider!.value, 3);
    }

    [Fact]
    public void A_chosen_tile_gets_the_buttons_and_its_need_and_a_drag_or_a_new_order_takes_them_away()
    {
        // A text with a placeholder is loaded so that the label proves the number reaches it; the
        // bare key would hide that.
        _w.Text(("cards_needed", "{0} more needed"));
        var picker = Open();
        Assert.False(picker.buttonsContent!.ActiveSelf);
        // With nothing chosen a confirm must send nothing.
        picker.OnRequest();
        Assert.Empty(_w.Sent("AllianceRequestCard"));

        picker.Pick("bl_rifle");
        Assert.True(picker.buttonsContent.ActiveSelf);
        Assert.Equal("bl_rifle", picker.Chosen);
        Assert.Equal("3 more needed", picker.cardNeeded!.text);
        Assert.True(picker.cardNeeded.SceneObject.ActiveSelf);
        var tile = picker.cardListView!.SceneObject.GetComponentsInChildren<AllianceRequestCardControl>().First(t => t.selected);
        Assert.True(System.Numerics.Vector3.Distance(tile.Centre, picker.buttonsContent.Transform.Position) < 0.01f, "the buttons over the tile");
        // The chosen tile grows by 8 percent of its own content scale, so the check holds for any
        // size of the grid's cells.
        Assert.Equal(1.08f * tile.ContentScale, tile.content!.Transform.LocalScale.X, 4);
        // The names read the other way round: the chosen tile bears `unselectedBkg`, and a tile
        // that is given up returns to `selectedBkg`.
        Assert.Same(tile.unselectedBkg, tile.cardBkg!.Sprite);

        // `tile` still refers to the rifle's tile, so the lines below check that picking another
        // card sets the first one back. The need label goes too, as the new card lacks nothing.
        picker.Pick("bl_aainfantry");
        Assert.False(picker.cardNeeded.SceneObject.ActiveSelf);
        Assert.Equal(1f * tile.ContentScale, tile.content.Transform.LocalScale.X, 4);
        Assert.Same(tile.selectedBkg, tile.cardBkg.Sprite);

        picker.cardListView.OnBeginDrag(new PointerEvent(null));
        Assert.Null(picker.Chosen);
        Assert.False(picker.buttonsContent.ActiveSelf);
        // Chosen again, since the drag has cleared the choice and the filter change needs one to
        // take away.
        picker.Pick("bl_rifle");
        picker.ChangeShowType();
        Assert.Null(picker.Chosen);
        Assert.False(picker.buttonsContent.ActiveSelf);
    }

    [Fact]
    public void Confirming_sends_the_chosen_card_sets_the_cooldown_before_any_answer_and_closes()
    {
        var picker = Open();
        picker.Pick("bl_hmg");
        // Taken before the tap, so the cooldown can be measured from a time no later than the
        // request.
        var before = ServerObject.LocalNow;
        picker.OnRequest();
        var sent = Assert.Single(_w.Sent("AllianceRequestCard"));
        Assert.Equal("bl_hmg", sent["card"]);
        // No answer is played in, so the cooldown comes from the client itself. One second is
        // given away so that rounding of the times can't fail the test.
        Assert.True(Game.User!.CardRequestNextAt >= before.AddSeconds(Game.Alliance!.RequestCooldownSeconds - 1));
        _w.Step(30);
        // Either way of closing will do: the picker may be destroyed or only made inactive.
        Assert.True(picker.IsDestroyed || !picker.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Details_open_the_chosen_cards_window_on_its_own_over_the_picker()
    {
        var picker = Open();
        picker.Pick("bl_rifle");
        picker.OnDetail();
        _w.Step(2);
        var detail = Assert.IsType<DetailCardControl>(Game.UI!.windows!.popup!.current);
        var info = Assert.IsType<DetailCardControl.CardInfo>(detail.data);
        Assert.Equal("bl_rifle", info.cardProxy.data.uid);
        // The very object the player owns, not a copy, has to reach the window, so that later
        // changes to the card show there.
        Assert.Same(Game.User!.FindCardByUid("bl_rifle"), info.cardProxy.card);
        // The window's list holds this card alone, so it offers no neighbours from the picker.
        Assert.Equal("bl_rifle", Assert.Single(detail.cardsList!).cardProxy.data.uid);
        Assert.Same(Game.User.factions[0].decks[0], info.deck);
    }
}
