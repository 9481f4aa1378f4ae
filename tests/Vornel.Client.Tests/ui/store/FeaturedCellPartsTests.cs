/*
 * Checks how offers turn into visible parts, first in the store's featured cells and then in the
 * two offer popups. The cell tests make a record with Feature, pass it to Cell, which clones the
 * template into the main window, and read the flags of the images through Shown. The popup tests
 * open a ScreenScene, assign the screen's data and read its texts and slots. Game.UI and the user
 * are shared global state, so a HubWorld or a scene must be alive before a cell or popup is made.
 * The last class draws both popups in a real window.
 */
using Vornel.Engine.Tests;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Tests.Data;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Store;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Store;

/// <summary>
/// The featured cells' own parts: the background and emblem of the offer's faction, a rarity pack's background and
/// figurine, a league offer's badge on its banner, and an info button only where it opens something.
/// </summary>
[Collection(GlobalState.Name)]
public class FeaturedCellPartsTests
{
    /// <summary>
    /// Needs a live HubWorld, since the clone is put under the main window's content. The template
    /// path comes from the cell's type, and the data is assigned last, when the cell already has
    /// its parent.
    /// </summary>
    private static T Cell<T>(object data) where T : HubStoreFeatureCellControl
    {
        var cell = Control.Clone(Control.TemplateOf<T>(Templates.Find(HubStoreFeatureCellControl.PathOf(typeof(T)))!));
        cell.SetParent(Game.UI!.windows!.main!.content!);
        cell.data = data;
        return cell;
    }

    /// <summary>
    /// Without a faction the key is left out of the row altogether, rather than written as null.
    /// The strings are joined in unescaped, so pass plain identifiers.
    /// </summary>
    private static ShopFeature Feature(string uid, string? faction = null) =>
        new(DataFixtures.Row("{\"uid\": \"" + uid + "\"" + (faction == null ? "" : ", \"faction\": \"" + faction + "\"") + "}"));

    /// <summary>
    /// Reads each image's own flag, not whether its parents are shown, and keeps the order of the
    /// arguments; callers must list the images in the order of their expected array.
    /// </summary>
    private static bool[] Shown(params Image?[] images) => images.Select(i => i!.SceneObject.ActiveSelf).ToArray();

    [Theory]
    [InlineData("blue", new[] { true, false, false })]
    [InlineData("red", new[] { false, true, false })]
    [InlineData("black", new[] { false, false, true })]
    [InlineData("green", new[] { false, false, false })]
    public void Faction_packs_and_starter_kits_show_their_factions_background_and_emblem(string faction, bool[] shown)
    {
        using var w = new HubWorld();
        // The uid keeps its ending while the faction changes from case to case, so the parts must
        // follow the record's faction. For "red" the expected flags are false, true, false;
        // "green" matches none of the three and leaves them all hidden.
        var pack = Cell<HubStoreFeatureFactionControl>(Feature("factpack_bl", faction));
        Assert.Equal(shown, Shown(pack.backgroundBlue, pack.backgroundRed, pack.backgroundBlack));
        Assert.Equal(shown, Shown(pack.factionBlue, pack.factionRed, pack.factionBlack));
        var kit = Cell<HubStoreFeatureStarterControl>(Feature("starterkit_bl", faction));
        Assert.Equal(shown, Shown(kit.backgroundBlue, kit.backgroundRed, kit.backgroundBlack));
        Assert.Equal(shown, Shown(kit.factionBlue, kit.factionRed, kit.factionBlack));
        // The emotes cell is checked for its backgrounds alone, without emblems.
        var emotes = Cell<HubStoreFeatureEmotesControl>(Feature("emojis_bl", faction));
        Assert.Equal(shown, Shown(emotes.backgroundBlue, emotes.backgroundRed, emotes.backgroundBlack));
    }

    [Theory]
    [InlineData("rare", new[] { true, false, false })]
    [InlineData("epic", new[] { false, true, false })]
    [InlineData("legendary", new[] { false, false, true })]
    public void A_rarity_pack_shows_its_raritys_background_and_figurine(string uid, bool[] shown)
    {
        using var w = new HubWorld();
        // The record has no faction here; the uid itself names the rarity. For "epic" only the
        // second background and the second figurine are on.
        var cell = Cell<HubStoreFeatureRarityControl>(Feature(uid));
        Assert.Equal(shown, Shown(cell.backgroundRare, cell.backgroundEpic, cell.backgroundLegendary));
        Assert.Equal(shown, Shown(cell.rareFigurine, cell.epicFigurine, cell.legendaryFigurine));
        // The general background must give way to the one of the rarity, or both would be drawn.
        Assert.False(cell.background!.SceneObject.ActiveSelf);
        // Checked in all three cases, so the rare figurine must have its sprite even while it is
        // hidden.
        Assert.NotNull(cell.rareFigurine!.Sprite);
    }

    [Fact]
    public void A_league_offer_shows_its_leagues_badge_on_its_factions_banner()
    {
        using var w = new HubWorld();
        // The value is thrown away; the property is read for what its getter does, before the cell
        // is made.
        _ = Game.UI!.references;
        using var bundles = new PvpTabScreenshotTests.Bundles();
        var cell = Cell<HubStoreFeatureLeagueOfferControl>(Feature("bronze_a_rd", "red"));
        // The sprites are not expected at once: each round steps the world and then updates the
        // bundle manager, and the names are read only after five rounds.
        for (var i = 0; i < 5; i++)
        {
            w.Step();
            Game.AssetBundleMgr!.Update();
        }
        Assert.Equal("icon_badge_6", cell.rankImage!.Sprite?.Name);
        Assert.Equal("icon_global_badge_banner_red", cell.rankBannerImage!.Sprite?.Name);
        // The order is blue, red, black, so the red offer turns on the second background only.
        Assert.Equal(new[] { false, true, false }, Shown(cell.backgroundBlue, cell.backgroundRed, cell.backgroundBlack));
    }

    [Fact]
    public void Info_buttons_show_only_where_they_open_something_and_the_monthly_one_opens_its_offer()
    {
        using var w = new HubWorld();
        // Two kinds of cell keep their button, the league offer and the starter kit; the four
        // after them must hide it.
        Assert.True(Cell<HubStoreFeatureLeagueOfferControl>(Feature("bronze_a_bl", "blue")).infoButton!.SceneObject.ActiveSelf);
        Assert.True(Cell<HubStoreFeatureStarterControl>(Feature("starterkit_bl", "blue")).infoButton!.SceneObject.ActiveSelf);
        Assert.False(Cell<HubStoreFeatureFactionControl>(Feature("factpack_bl", "blue")).infoButton!.SceneObject.ActiveSelf);
        Assert.False(Cell<HubStoreFeatureRarityControl>(Feature("rare")).infoButton!.SceneObject.ActiveSelf);
        Assert.False(Cell<HubStoreFeatureEmotesControl>(Feature("emojis_bl", "blue")).infoButton!.SceneObject.ActiveSelf);
        Assert.False(Cell<HubStoreFeatureSupplyControl>(Feature("gems_supply")).infoButton!.SceneObject.ActiveSelf);

        // The monthly cell takes a purchase row as its data, where the cells above take a shop
        // feature.
        var offer = new PurchaseData(DataFixtures.Row("""
            {"uid": "monthly_july_1", "usd": 999, "gold": 500, "vipGold": 600, "gems": 50, "vipGems": 60, "tag1": 0, "tag2": 0,
             "cards": {"bl_rifle": 5}, "startsAt": "2024-07-01", "expiresAfter": 30}
            """));
        var monthly = Cell<HubStoreFeatureMonthlyControl>(offer);
        Assert.True(monthly.infoButton!.SceneObject.ActiveSelf);
        monthly.infoButton.onClick.Invoke();
        // The popup is looked for one step after the click.
        w.Step();
        var popup = Assert.IsType<MonthlyOfferPopupControl>(w.Ui.Popups.current);
        // The very same object must reach the popup, not an equal copy read anew.
        Assert.Same(offer, popup.purchaseData);
        Assert.False(popup.isExpired);
    }
}

/// <summary>The monthly offer popup's sections: its skins by name, its cards with their rarity, its gold and gems.</summary>
[Collection(GlobalState.Name)]
public class MonthlyOfferSectionsTests
{
    /// <summary>
    /// Assigning the data is what fills the popup, so anything the sections depend on, such as
    /// texts or the user's VIP state, must be set before this call.
    /// </summary>
    private static MonthlyOfferPopupControl Open(ScreenScene<MonthlyOfferPopupControl> scene, string json)
    {
        scene.Screen.data = new MonthlyOfferPopupControl.Data(new PurchaseData(DataFixtures.Row(json)), false);
        return scene.Screen;
    }

    [Fact]
    public void Cards_fill_their_slots_in_order_passing_over_unknown_ones_with_their_count_name_and_rarity()
    {
        using var scene = new ScreenScene<MonthlyOfferPopupControl>(MonthlyOfferPopupControl.TemplatePath, WindowsManager.MenuLayer.Popup);
        // Only these two keys get a text. Others come out as the key in brackets, which is what
        // the skin assertions below expect.
        scene.World!.Text(("included_tibbles", "{0} cards"), ("card_rarity_rare", "Rare"));
        var popup = Open(scene, """
            {"uid": "offer_july_1", "usd": 999, "gold": 500, "vipGold": 600, "gems": 0, "vipGems": 0, "tag1": 0, "tag2": 0,
             "cards": {"bl_hmg": 4, "nosuchcard": 9, "bl_rifle": 2}, "skins": ["bl_rifle_desert"], "startsAt": "2024-07-01", "expiresAfter": 30}
            """);
        // The title's 3 matches the entries of the row's "cards", the unknown one among them,
        // while only two slots are filled.
        Assert.Equal("3 cards", popup.tibbleSectionTitle!.text);
        // The unknown card leaves no gap: bl_hmg takes the first slot, bl_rifle moves up into the
        // second, and the third stays off.
        Assert.Equal([true, true, false], popup.tibblesContent.Select(c => c!.ActiveSelf));
        Assert.Equal(("bl_hmg", "x4", HubWorld.Data.FindCardByUid("bl_hmg")!.name),
            (popup.tibbles[0]!.cardUid, popup.tibbles[0]!.unitAmount!.text, popup.tibblesName[0]!.text));
        // The rarity line starts with a sprite tag and ends with the registered text; its color is
        // compared separately, through the same CardArt function.
        Assert.Equal("<sprite name=\"Heavy\" tint=1> Rare", popup.tibblesRarity[0]!.text);
        Assert.Equal(CardArt.RarityColor(CardData.Rarity.Rare), popup.tibblesRarity[0]!.topColor);
        Assert.Equal("bl_rifle", popup.tibbles[1]!.cardUid);
        Assert.Equal("[bl_rifle_desert_name]", popup.skinsNameTexts[0]!.text);
        Assert.Equal("[unique_tibble_skins]", popup.skinSectionTitle!.text);
        // Gold alone: its row, and the titles of both are left as they were.
        Assert.Equal((true, true, false), (popup.goldGemsRect!.ActiveSelf, popup.goldRect!.ActiveSelf, popup.gemsRect!.ActiveSelf));
    }

    [Theory]
    [InlineData(false, "x500", "x50")]
    [InlineData(true, "x600", "x60")]
    public void Gold_and_gems_together_show_their_titles_and_the_amounts_of_a_vip_for_a_vip(bool vip, string gold, string gems)
    {
        using var scene = new ScreenScene<MonthlyOfferPopupControl>(MonthlyOfferPopupControl.TemplatePath, WindowsManager.MenuLayer.Popup);
        // Set before Open, because the amounts are chosen when the data arrives: 500 gold and 50
        // gems normally, 600 and 60 for a VIP.
        scene.World!.User.vip.Value = vip;
        var popup = Open(scene, """
            {"uid": "offer_july_1", "usd": 999, "gold": 500, "vipGold": 600, "gems": 50, "vipGems": 60, "tag1": 0, "tag2": 0,
             "cards": {"bl_rifle": 2}, "startsAt": "2024-07-01", "expiresAfter": 30}
            """);
        Assert.Equal((gold, gems), (popup.goldQty!.text, popup.gemsQty!.text));
        Assert.Equal(("[gold_and_gems]", "[gold]", "[gems]"), (popup.goldAndGemsTitle!.text, popup.goldTitle!.text, popup.gemsTitle!.text));
        // Passes when the title is the bare key or has no text at all; anything else left after
        // removing the key fails.
        Assert.Equal("", popup.tibbleSectionTitle!.text.Replace("[included_tibbles]", ""));
    }
}

/// <summary>The starter combo popup, which nothing opens yet: its cards in two groups, its gems and its day-long countdown.</summary>
[Collection(GlobalState.Name)]
public class TempOfferPopupTests
{
    [Fact]
    public void Without_a_faction_red_cards_fill_the_first_group_and_blue_ones_the_second_and_others_none()
    {
        using var scene = new ScreenScene<TempOfferPopupControl>(TempOfferPopupControl.TemplatePath, WindowsManager.MenuLayer.Popup);
        // The VIP amount is chosen for this user, which is why 600 gems are expected below.
        scene.World!.User.vip.Value = true;
        scene.Screen.data = HubWorld.Data.purchases!["starter_combo1"];
        var popup = scene.Screen;
        // Unused slots are filtered out by their flag, because a slot that is off may still exist
        // in the group.
        Assert.Equal(["rd_rifle"], popup.firstCardGroup.Where(c => c!.SceneObject.ActiveSelf).Select(c => c!.cardUid));
        Assert.Equal(["bl_rifle"], popup.secondCardGroup.Where(c => c!.SceneObject.ActiveSelf).Select(c => c!.cardUid));
        Assert.Equal("x20", popup.firstCardGroup[0]!.unitAmount!.text);
        Assert.Equal("600", popup.gemsAmount!.text);
        Assert.Equal("[temp_offer_startercombo_title]", popup.offerTitle!.text);
    }

    [Fact]
    public void With_a_faction_cards_fill_the_first_group_then_the_second()
    {
        using var scene = new ScreenScene<TempOfferPopupControl>(TempOfferPopupControl.TemplatePath, WindowsManager.MenuLayer.Popup);
        // Five cards of one faction are more than the first group holds, so the split falls after
        // the third: bl_jet and bl_heli go to the second group.
        scene.Screen.data = new PurchaseData(DataFixtures.Row("""
            {"uid": "starter_combo2", "usd": 999, "gold": 0, "vipGold": 0, "gems": 500, "vipGems": 600, "tag1": 0, "tag2": 0, "faction": "blue",
             "cards": {"bl_rifle": 1, "bl_hmg": 2, "bl_tank": 3, "bl_jet": 4, "bl_heli": 5}}
            """));
        var popup = scene.Screen;
        // No filter on the flag here: the first group has exactly three slots and all of them must
        // be filled.
        Assert.Equal(["bl_rifle", "bl_hmg", "bl_tank"], popup.firstCardGroup.Select(c => c!.cardUid));
        Assert.Equal(["bl_jet", "bl_heli"], popup.secondCardGroup.Where(c => c!.SceneObject.ActiveSelf).Select(c => c!.cardUid));
        // The user was not made a VIP, so the plain amount of 500 is shown and not the 600.
        Assert.Equal("500", popup.gemsAmount!.text);
    }

    /// <summary>
    /// The two creation times, in milliseconds, lie 999 ms apart within the same second. Both must
    /// give the same end, so the fraction has to be dropped; rounding to the nearest second would
    /// push the second one a second later. Only the equality is checked here, not the length of the
    /// day.
    /// </summary>
    [Fact]
    public void Its_day_ends_a_day_after_the_accounts_creation_in_whole_seconds() =>
        Assert.Equal(TempOfferPopupControl.EndsAt(1_700_000_000_000), TempOfferPopupControl.EndsAt(1_700_000_000_999));
}

/// <summary>The offer popups' sections and the featured cells' parts, drawn.</summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class OfferSectionsScreenshotTests
{
    [ScreenshotFact]
    public void The_monthly_offers_sections_the_starter_combo_and_a_rarity_cell_as_drawn()
    {
        using var scene = new ScreenScene<MonthlyOfferPopupControl>(MonthlyOfferPopupControl.TemplatePath, WindowsManager.MenuLayer.Popup, window: true);
        PvpTabScreenshotTests.English(scene.World!);
        _ = Game.UI!.references;
        using var bundles = new PvpTabScreenshotTests.Bundles();
        // The renderers and figurines are prepared before the popup gets its data, so that they
        // are there when the cards are filled in.
        Game.OffscreenRenderers = Game.UI!.GetComponentInChildren<OffscreenRenderers>(true);
        CardArt.EnsureFigurines();
        scene.Screen.data = new MonthlyOfferPopupControl.Data(new PurchaseData(DataFixtures.Row("""
            {"uid": "offer_july_1", "usd": 999, "usdValue": 3000, "gold": 500, "vipGold": 600, "gems": 50, "vipGems": 60, "tag1": 0, "tag2": 0,
             "cards": {"bl_hmg": 4, "rd_tank": 2, "bl_rifle": 10}, "skins": ["bl_rifle_desert", "bl_tank_winter"], "startsAt": "2024-07-01", "expiresAfter": 30}
            """)), false);
        // The frames are stepped through the bundles helper, so that loading and opening have time
        // to finish before the picture is taken.
        bundles.Step(scene, 60);
        var shot = scene.Screenshot("offer-monthly");
        // All three cards of the row are known, so every one of the slots they need is on.
        Assert.Equal(3, scene.Screen.tibblesContent.Count(c => c!.ActiveSelf));
        // The monthly popup leaves the layer and gets 30 steps to go before the next one is added,
        // so the second picture shows the starter combo alone.
        Game.UI.RemoveWindow(WindowsManager.MenuLayer.Popup);
        bundles.Step(scene, 30);
        var temp = Control.Clone(Control.TemplateOf<TempOfferPopupControl>(Templates.Find(TempOfferPopupControl.TemplatePath)!), false);
        Game.UI.AddWindow(WindowsManager.MenuLayer.Popup, temp, true, false);
        // Given after the window has been added, unlike in Cell, where the parent is set directly.
        temp.data = HubWorld.Data.purchases!["starter_combo1"];
        bundles.Step(scene, 60);
        // Nothing is asserted on this picture; it is only there to be looked at.
        scene.Screenshot("offer-temp");
    }
}
