/*
 * Tests the store's rules on real controls and static helpers: which offers and boxes appear, when
 * the badge lights, what a price shows, what a purchase sends and how the popups close. A test
 * prepares the HubWorld user, gives a control its data, calls its handlers, then reads the
 * control's fields or the requests recorded by w.Sent; w.Receive plays the server's side. Time
 * passes only through Step, and the timed tests count 60 steps as one second. Static state such as
 * Game.UI, ScreenContext.Root and PlatformServices.Store is shared, so both classes are in the
 * GlobalState collection and do not run in parallel with each other.
 */
using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.Platform;
using Vornel.Engine.Objects;
using Vornel.Engine.UI;
using Vornel.Engine.Storage;
using Vornel.Protocol;
using Vornel.Tests.Data;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Store;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>The store's rules, headless over the stand-in profile: featured offers, badge, boxes, daily cards, slots, popups.</summary>
[Collection(GlobalState.Name)]
public class StoreRuleTests
{
    /// <summary>
    /// Puts every faction in league 3, inside the league ranges of the custom boxes used below. It
    /// appends, so it is called once per world.
    /// </summary>
    private static void Factions(HubWorld w, bool blackLocked)
    {
        foreach (var (uid, locked) in new[] { ("blue", false), ("red", false), ("black", blackLocked) })
            w.User.factions.Add(new Faction(DataFixtures.Row($$"""{"uid":"{{uid}}","locked":{{(locked ? "true" : "false")}},"league":3}""")));
    }

    /// <summary>
    /// The argument is spliced in as raw JSON and must be a complete array. The shop gets no free
    /// resets this way.
    /// </summary>
    private static void Features(HubWorld w, string json) => w.User.shop.Deserialize(DataFixtures.Row("{\"freeReset\":0,\"features\":" + json + "}"));

    [Fact]
    public void Featured_offers_are_filtered_ordered_and_custom_boxes_wait_for_the_tutorials_and_the_league()
    {
        using var w = new HubWorld();
        Factions(w, blackLocked: true);
        // The priorities deliberately differ from the array's order, so the expected result shows
        // the sorting: 3, 4, 5 for rare, bl_campaign002 and vip5.
        Features(w, """
            [{"uid":"vip5","priority":5,"purchased":true},{"uid":"emojis_bk","priority":1},{"uid":"rare","priority":3},
             {"uid":"starterkit_bl","faction":"blue","priority":2},{"uid":"bl_campaign002","priority":4}]
            """);
        // With blue's starter set, starterkit_bl is no longer offered; emojis_bk is missing
        // because black is locked.
        w.User.FindFactionByUid("blue")!.starter.Value = true;
        // Its window runs from -10 to 100 around the present and league 3 lies within 2 to 4, so
        // only the player's progress can hold this box back.
        w.User.customBoxes.Add(new CustomBox(DataFixtures.Row("""{"uid":"c1","pid":"p1","priority":0,"minLeague":2,"maxLeague":4,"beginsAt":-10,"endsAt":100}""")));
        w.User.customBoxes.Add(new CustomBox(DataFixtures.Row("""{"uid":"c2","pid":"p2","minLeague":3,"maxLeague":4,"beginsAt":-10,"endsAt":100}""")));

        // The bought VIP offer stays while the player is not VIP; the campaign offer passes here and the carousel drops it.
        Assert.Equal(["rare", "bl_campaign002", "vip5"], HubStoreFeaturesControl.Featured(ScreenContext.Root, w.User).Select(o => ((ShopFeature)o).uid));
        // One recorded win is the only change between the two calls, and it lets c1 in at the
        // front with priority 0. The second box, c2, still does not appear.
        w.User.stats.bl_wins.Value = 1;
        Assert.Equal(["c1", "rare", "bl_campaign002", "vip5"], HubStoreFeaturesControl.Featured(ScreenContext.Root, w.User).Select(o => o is CustomBox b ? b.uid : ((ShopFeature)o).uid));
        w.User.vip.Value = true;
        // The offer was marked as bought all along; it is the VIP flag on the user that removes
        // it.
        Assert.DoesNotContain(HubStoreFeaturesControl.Featured(ScreenContext.Root, w.User), o => o is ShopFeature { uid: "vip5" });
        // The carousel applies this second filter to what Featured returns. The indexes follow the
        // JSON array and not the priorities: 0 is vip5, 4 is bl_campaign002.
        Assert.False(HubStoreFeaturesListControl.IsShown(w.User.shop.features[0], w.User));
        Assert.False(HubStoreFeaturesListControl.IsShown(w.User.shop.features[4], w.User));
    }

    [Fact]
    public void The_carousel_focuses_the_asked_offer_once_and_freezes_while_a_popup_covers_it()
    {
        using var scene = new ScreenScene<HubStoreFeaturesControl>(HubStoreFeaturesControl.TemplatePath);
        var w = scene.World!;
        Factions(w, blackLocked: false);
        Features(w, """[{"uid":"rare","priority":1},{"uid":"vip5","priority":2},{"uid":"factpack_bl","faction":"blue","priority":3}]""");
        // The wish must be stored before UpdateFeatures, which reads it while it builds the list.
        ScreenContext.Root.Session.Memory.Store.FirstFeatureToFocus = "vip5";
        scene.Screen.UpdateFeatures();
        scene.Step();
        var list = scene.Screen.features!;
        // By priority vip5 comes second, hence index 1. The focus uses the wish up, so a later
        // refresh does not pull the player back to that offer.
        Assert.Equal((1, ""), (list.currentIndex, ScreenContext.Root.Session.Memory.Store.FirstFeatureToFocus));
        Assert.IsType<HubStoreFeatureVipControl>(list.page!.current);
        // One line per offer: with three offers the line at index 2 is on and the one at index 3
        // is off.
        Assert.True(list.lines[2].SceneObject.ActiveSelf && !list.lines[3].SceneObject.ActiveSelf);

        // 3 s into a page a popup opens: the page's time stops at 3/8 until it closes, then the page turns 5 s later.
        list.OnListFocused(0);
        scene.Step(180);
        var popup = AlertPopupControl.QuickOk("a", "b");
        // Four more seconds pass under the popup. Had the clock kept running, progress would be
        // near 7/8, far outside the range checked next.
        scene.Step(240);
        Assert.True(list.paused);
        Assert.InRange(list.Progress, 2.9 / 8, 3.2 / 8);
        Game.UI!.RemoveWindow(WindowsManager.MenuLayer.Popup, popup);
        // Another 4 seconds bring the page to about 7 of its 8, so it must still be the first one;
        // the 2 seconds after that pass the limit and turn it.
        scene.AddUntil("the popup gone", () => Game.UI.currentLayer != WindowsManager.MenuLayer.Popup).Step(240);
        Assert.Equal(0, list.currentIndex);
        scene.Step(120);
        Assert.Equal(1, list.currentIndex);
    }

    [Fact]
    public void The_badge_lights_for_an_unseen_offer_or_a_new_daily_shop_and_clears_on_the_store()
    {
        using var w = new HubWorld();
        Factions(w, blackLocked: true);
        // The badge is built on a bare object, so the test calls its initialization and, at the
        // end, its shutdown by hand.
        var badge = new SceneObject("Badge").AddComponent<HubStoreAlertControl>();
        badge.ManualInitialize();
        // None of these may light the badge: the first three carry no expiry, and the fourth has
        // one but belongs to the locked black faction.
        Features(w, """[{"uid":"vip5"},{"uid":"gems_supply"},{"uid":"emojis_rd"},{"uid":"factpack_bk","secondsExpireAt":100}]""");
        // Marks the daily shop as seen under this user's own key. It has to be stored before
        // CheckTibbles, or the shop itself could light the badge.
        StoredSettings.Current.SetInt(HubStoreTibblesControl.SeenKey(w.User), 1);
        badge.CheckTibbles();
        Assert.False(badge.IsWanted);
        Features(w, """[{"uid":"rare","secondsExpireAt":100}]""");
        // Checked straight after the shop changed, with no call on the badge: it follows the
        // shop's features by itself.
        Assert.True(badge.IsWanted);
        // Being on the store tab counts as seeing the offers, but the badge notices only on the
        // next frame.
        HubControl.RootTab = HubControl.Tab.Store;
        w.Step();
        Assert.False(badge.IsWanted || badge.hasNewFeatures);
        // Back on the home tab with the tutorial at its mission step, a forced re-check must leave
        // the badge dark.
        Game.NewUserStep = TutorialStep.Mission;
        HubControl.RootTab = HubControl.Tab.Home;
        badge.OnFeaturesChanged();
        Assert.False(badge.IsWanted);
        badge.ManualShutdown();
    }

    /// <summary>
    /// Both rows expect the same list in the same order: the tutorial step does not change which
    /// boxes are sold.
    /// </summary>
    [Theory]
    [InlineData(TutorialStep.OpenPack, "captain,general,megasafe,topsecret,ultimate")]
    [InlineData(TutorialStep.Finished, "captain,general,megasafe,topsecret,ultimate")]
    public void The_packs_section_sells_the_displayed_boxes(TutorialStep step, string boxes)
    {
        using var w = new HubWorld();
        Game.NewUserStep = step;
        Assert.Equal(boxes, string.Join(",", HubStorePacksControl.Boxes(ScreenContext.Root).Select(b => b.uid)));
        // The soldier box has a picture path and yet is not displayed, so a known picture does not
        // mean that a box is for sale.
        Assert.False(HubStoreControl.IsPackDisplayed(ScreenContext.Root, "soldier"));
        Assert.Equal(("img_Shop_Pack_soldier", ""), (HubStoreControl.GetBoxImagePathFromUid("soldier"), HubStoreControl.GetBoxImagePathFromUid("general_ch")));
    }

    [Fact]
    public void A_box_price_takes_its_currency_look_and_a_chosen_faction_adds_its_fee_to_the_test_and_the_request()
    {
        using var scene = new ScreenScene<StorePackageDetailControl>(StorePackageDetailControl.TemplatePath, WindowsManager.MenuLayer.Popup);
        var w = scene.World!;
        Factions(w, blackLocked: true);
        // 260 lies between the plain price of 250 and the 270 asked with a faction, so choosing a
        // faction alone turns the box from affordable to too dear.
        w.User.gems.Value = 260;
        var packs = HubWorld.Data.packs!;
        // Shuts the screen down and initializes it again before it gets its data, so the checks
        // below also hold for a screen used a second time.
        scene.Screen.ManualShutdown();
        scene.Screen.ManualInitialize();
        scene.Screen.data = new StorePackageDetailControl.Data(packs["megasafe"], HubStorePacksControl.Boxes(ScreenContext.Root));
        var label = scene.Screen.buyButton!.buttonLayerdText!;
        // The currency is a sprite tag within the text, and the material's name tells whether the
        // player can pay.
        Assert.Equal(("<sprite=29>250", "Store CanBuy"), (label.text, label.highQualityMat!.Name));
        // Black is locked and therefore missing; "all" comes first and is the choice that carries
        // no fee.
        Assert.Equal(["all", "blue", "red"], scene.Screen.factions);
        // Steps from "all" to the next entry, blue, and adds its fee: 250 + 20 = 270, more than
        // the 260 gems held.
        scene.Screen.OnFaction();
        Assert.Equal(("<sprite=29>270", "Store CannotBuy"), (label.text, label.highQualityMat!.Name));
        // The test of the gems includes the fee: no request leaves, and the popup that opens
        // offers gems, not gold.
        scene.Screen.OnButton();
        scene.Step();
        Assert.Empty(w.Sent("OpenPack"));
        Assert.False(Assert.IsType<AddGoldPopupControl>(w.Ui.Popups.current).IsGold);
        // 300 covers the 270. The gem popup is removed first so that the box's own screen is on
        // top again.
        w.User.gems.Value = 300;
        Game.UI!.RemoveWindow(WindowsManager.MenuLayer.Popup);
        scene.Step();
        scene.Screen.OnButton();
        // The second press comes before any answer to the first and must not send, or the player
        // would pay for two boxes.
        scene.Screen.OnButton();
        var sent = Assert.Single(w.Sent("OpenPack"));
        Assert.Equal(("megasafe", "STORE", 270L, "blue"), ((string?)sent["pack"], (string?)sent["type"], (long)sent["cost"]!, (string?)sent["faction"]));
        // A range shows its lower end with a plus, 2 to 5 giving "2+"; equal ends show the bare
        // number.
        Assert.Equal(("2+", "3"), (StorePackageDetailControl.Amount(2, 5), StorePackageDetailControl.Amount(3, 3)));
    }

    [Fact]
    public void The_daily_shop_made_with_a_context_of_its_own_reads_that_player_and_sends_through_that_sender_not_the_games()
    {
        using var w = new HubWorld();
        // The game's own user can afford nothing and has no free reset, while the other player is
        // rich. A control that read the wrong user would show the price as too dear.
        w.User.shop.freeReset.Value = 0;
        w.User.gems.Value = 0;
        var player = new User { id = "acc-2" };
        player.gems.Value = 100000;
        var sent = new ScreenFixture.Recorded();
        // This control is cloned without a ScreenScene, so the test registers the templates and
        // adds the window itself.
        TemplateRegistry.Register(typeof(StoreObjectsUnitsControl).Assembly);
        var units = Control.Clone(Control.TemplateOf<StoreObjectsUnitsControl>(Templates.Find(StoreObjectsUnitsControl.TemplatePath)!),
            ScreenFixture.Of(w, player, sent));
        w.Ui.root.AddWindow(WindowsManager.MenuLayer.Main, units);
        units.data = HubStoreTibblesControl.CurrentData(player.shop);
        w.Step(2);
        // White means affordable here: the price was judged by the second player's 100000 gems.
        Assert.Equal(Color.White, units.refreshPriceText!.topColor);
        units.OnResetClick();
        // The request has to be in the recorder passed with the context, and the world's own
        // sender must have seen none.
        Assert.IsType<ResetCardShop>(Assert.Single(sent.Requests));
        Assert.Empty(w.Sent("ResetCardShop"));
    }

    [Fact]
    public void The_daily_shop_shows_three_cards_the_upgrades_it_may_and_the_reset_price()
    {
        using var scene = new ScreenScene<StoreObjectsUnitsControl>(StoreObjectsUnitsControl.TemplatePath, WindowsManager.MenuLayer.Main);
        var w = scene.World!;
        // The owned levels decide about the upgrades below: the medic is at level 2, the rifle at
        // level 1.
        w.Receive("CardUpdateEvent", """{"uid":"bl_medic","count":1,"level":2}""");
        w.Receive("CardUpdateEvent", """{"uid":"bl_rifle","count":1,"level":1}""");
        w.User.shop.Deserialize(DataFixtures.Row("""
            {"freeReset":2,"cards":[{"uid":"bl_rifle"},{"uid":"bl_hmg"},{"uid":"bl_tank"},{"uid":"rd_rifle"},{"uid":"rd_hmg"}],
             "upgrades":[{"uid":"bl_medic","level":2},{"uid":"bl_medic","level":3},{"uid":"bl_rifle","level":1}]}
            """));
        scene.Screen.data = HubStoreTibblesControl.CurrentData(w.User.shop);
        var units = scene.Screen;
        // Five cards are on offer, but only three are built as purchases.
        Assert.Equal(3, units.cards.Count(c => ((StoreUnitPackageControl)c).unitMode == StoreUnitPackageControl.ShopUnitMode.Purchase));
        var upgrades = units.cards.Cast<StoreUnitPackageControl>().Where(c => c.unitMode == StoreUnitPackageControl.ShopUnitMode.InstantUpgrade).ToList();
        // Two of the three upgrades remain. The entries for medic 2 and rifle 1 match the owned
        // levels; the one for medic 3 does not.
        Assert.Equal(2, upgrades.Count);
        // The background goes with the number of upgrades: the second one is on for two.
        Assert.Equal((false, true, false), (units.bkg01!.ActiveSelf, units.bkg02!.ActiveSelf, units.bkg03!.ActiveSelf));
        // With two upgrades, the second is placed in the holder numbered 03.
        Assert.Same(units.instUpgr03Content, upgrades[1].Transform.Parent);
        // While free resets are left, the label counts them and the gem icon is hidden; a reset
        // then needs no gems.
        Assert.Equal(("x2", false), (units.refreshPriceText!.text, units.gemIcon!.ActiveSelf));
        units.OnResetClick();
        Assert.Single(w.Sent("ResetCardShop"));

        // Without free resets the label turns to the gem price. Both values are bound, so the
        // text, icon and colour change with no frame in between.
        w.User.shop.freeReset.Value = 0;
        w.User.gems.Value = 5;
        Assert.Equal(("20", true), (units.refreshPriceText.text, units.gemIcon.ActiveSelf));
        Assert.Equal(Palette.Danger, units.refreshPriceText.topColor);
        units.OnResetClick();
        scene.Step();
        // Still the one request from the free reset: 5 gems do not cover 20, so the press opens
        // the gem popup and sends nothing.
        Assert.Single(w.Sent("ResetCardShop"));
        Assert.Equal(GoldAddedPopupControl.Mode.Gems, Assert.IsType<AddGoldPopupControl>(w.Ui.Popups.current).data);

        // The levels above the figurine and the name under it, neither over it.
        var cell = upgrades[0];
        // Compares rectangles on the screen, since the texts and the figurine have different
        // parents. A text must end below the figurine or begin above it, with half a unit allowed
        // for rounding.
        var figurine = cell.unitImage!.RectTransform!.ScreenRect();
        foreach (var text in new RectTransform[] { cell.levelPanel!.RectTransform!, cell.unitName!.SceneObject.RectTransform! })
            Assert.True(text.ScreenRect().YMax <= figurine.YMin + 0.5f || text.ScreenRect().YMin >= figurine.YMax - 0.5f,
                $"{text.SceneObject.Name} at {text.ScreenRect()} crosses the figurine at {figurine}");

        // Marking the upgrade as bought takes its card out of the list at once, from two to one.
        upgrades[0].shopUpgrade!.bought.Value = true;
        Assert.Single(units.cards, c => ((StoreUnitPackageControl)c).unitMode == StoreUnitPackageControl.ShopUnitMode.InstantUpgrade);
    }

    [Fact]
    public void Buying_daily_cards_raises_the_next_prices_and_judges_against_the_gold_not_taken_yet()
    {
        using var scene = new ScreenScene<StoreUnitPackageDetailControl>(StoreUnitPackageDetailControl.TemplatePath, WindowsManager.MenuLayer.Popup);
        var w = scene.World!;
        w.User.gold.Value = 300;
        // The price depends on qty, the number already bought, so the offer starts from zero. Its
        // Owner is the user whose gold pays.
        var offer = new ShopCard(DataFixtures.Row("""{"uid":"bl_rifle","qty":0}""")) { Owner = w.User };
        scene.Screen.data = offer;
        var c = HubWorld.Data.constants!;
        // The last two arguments of Cost are the copies bought so far and the copies wanted, so
        // ten cards are priced as a rising series and not as ten times the first.
        Assert.Equal((ShopCard.Cost(c.shopCostCommon, c.shopCostPower, 0, 1), ShopCard.Cost(c.shopCostCommon, c.shopCostPower, 0, 10)),
            (scene.Screen.singleCardCost, scene.Screen.tenCardCost));
        scene.Screen.OnBuyOne();
        // The count rises on the press itself, without an answer from the server, and both prices
        // move on with it.
        Assert.Equal(1, offer.qty);
        Assert.Equal((ShopCard.Cost(c.shopCostCommon, c.shopCostPower, 1, 1), ShopCard.Cost(c.shopCostCommon, c.shopCostPower, 1, 10)),
            (scene.Screen.singleCardCost, scene.Screen.tenCardCost));
        var sent = Assert.Single(w.Sent("PurchaseCards"));
        Assert.Equal(("bl_rifle", 20L, 1L), ((string?)sent["card"], Convert.ToInt64(sent["gold"]), Convert.ToInt64(sent["amount"])));
        // The user's gold still reads 300; the 20 already sent is held back, which leaves 280 to
        // spend.
        Assert.Equal(280, StoreUnitPackageDetailControl.AvailableGold(ScreenContext.Root));

        // Tapping on before the server takes the gold spends only what is left.
        for (var i = 0; i < 10; i++)
            scene.Screen.OnBuyOne();
        // Sums all requests, the first purchase included: the dearer each card gets, the sooner
        // the remaining presses are refused.
        Assert.True(w.Sent("PurchaseCards").Sum(m => Convert.ToInt64(m["gold"])) <= 300);
        // A new total from the server replaces the estimate: nothing is held back any more, so the
        // full 100 is available.
        w.User.gold.Value = 100;
        Assert.Equal(100, StoreUnitPackageDetailControl.AvailableGold(ScreenContext.Root));
    }

    [Fact]
    public void A_purchase_counts_the_prices_up_over_a_second_and_the_owned_copies_over_half_a_second()
    {
        using var scene = new ScreenScene<StoreUnitPackageDetailControl>(StoreUnitPackageDetailControl.TemplatePath, WindowsManager.MenuLayer.Popup);
        var w = scene.World!;
        // Enough gold for eleven cards, so that no purchase is refused and only the counting is
        // tested.
        w.User.gold.Value = 100_000;
        var offer = new ShopCard(DataFixtures.Row("""{"uid":"bl_rifle","qty":0}""")) { Owner = w.User };
        var popup = scene.Screen;
        popup.data = offer;
        var c = HubWorld.Data.constants!;
        long Cost(int bought, int amount) => ShopCard.Cost(c.shopCostCommon, c.shopCostPower, bought, amount);
        // Removes the thousands separators before parsing; the labels hold formatted text, not
        // numbers.
        long Shown(LayeredTextControl label) => long.Parse(label.text.Replace(",", ""), CultureInfo.InvariantCulture);
        // The first offer appears with its final values: only a purchase makes the labels count.
        Assert.Equal((Cost(0, 1), Cost(0, 10), 0L), (Shown(popup.cost1!), Shown(popup.cost10!), Shown(popup.currentCardCount!)));

        popup.OnBuyTen();
        w.Step(15);
        // A quarter of a second in: every counter between its two values.
        var (one, ten, owned) = (Shown(popup.cost1!), Shown(popup.cost10!), Shown(popup.currentCardCount!));
        // The bounds leave out both ends, so a label that has not started, or has already jumped
        // to its target, fails.
        Assert.InRange(one, Cost(0, 1) + 1, Cost(10, 1) - 1);
        Assert.InRange(ten, Cost(0, 10) + 1, Cost(10, 10) - 1);
        Assert.InRange(owned, 1, 9);
        // 15 + 24 = 39 steps, about 0.65 seconds: past the half second of the copies, short of the
        // full second of the prices.
        w.Step(24);
        Assert.Equal(10L, Shown(popup.currentCardCount!));
        Assert.True(Shown(popup.cost1!) < Cost(10, 1), "the prices still count at 0.7 s");
        // Now 69 steps, about 1.15 seconds after the purchase, so the prices must have settled
        // too.
        w.Step(30);
        Assert.Equal((Cost(10, 1), Cost(10, 10), 10L), (Shown(popup.cost1!), Shown(popup.cost10!), Shown(popup.currentCardCount!)));

        // The next purchase starts from what the labels show.
        popup.OnBuyOne();
        // 80 steps are about 1.3 seconds, enough for both counters to go from the tenth to the
        // eleventh copy.
        w.Step(80);
        Assert.Equal((Cost(11, 1), Cost(11, 10), 11L), (Shown(popup.cost1!), Shown(popup.cost10!), Shown(popup.currentCardCount!)));
    }

    /// <summary>
    /// The rows cover three frame colours, gold against gems, and the count's format: 999 has no
    /// separator, while 12500 and 1000000 get one, before the last three digits.
    /// </summary>
    [Theory]
    [InlineData("""{"type":"gold","amount":12500,"faction":"red"}""", "x12,500", 1f, 0f, 0f, true)]
    [InlineData("""{"type":"gems","amount":1000000,"faction":"blue","monthly":true}""", "x1000,000", 0.78f, 0f, 1f, false)]
    [InlineData("""{"type":"gold","amount":999,"faction":"green"}""", "x999", 0.985f, 0f, 1f, true)]
    public void A_content_slot_shows_its_count_and_the_frame_of_its_faction(string json, string count, float r, float g, float b, bool gold)
    {
        using var w = new HubWorld();
        // Slots come from a pool, so the clone may be a used one; data has to set the count, the
        // frame and the gold picture each time.
        var slot = Control.Clone(Control.TemplateOf<HubStoreFigurineControl>(Templates.Find(HubStoreFigurineControl.TemplatePath)!), usePool: true);
        slot.data = DataFixtures.Row(json);
        Assert.Equal((count, new Color(r, g, b), gold), (slot.numberItemsText!.text, slot.boxImage!.Color, slot.goldImage!.SceneObject.ActiveSelf));
        Control.Destroy(slot);
    }

    [Fact]
    public void A_reused_slot_holds_one_card()
    {
        using var w = new HubWorld();
        var template = Control.TemplateOf<HubStoreFigurineControl>(Templates.Find(HubStoreFigurineControl.TemplatePath)!);
        var slot = Control.Clone(template, usePool: true);
        slot.data = DataFixtures.Row("""{"type":"unit","unitUid":"bl_rifle","amount":3}""");
        // Destroying a pooled slot makes it available to the next Clone, and that one must not
        // bring the old card along.
        Control.Destroy(slot);
        slot = Control.Clone(template, usePool: true);
        slot.data = DataFixtures.Row("""{"type":"unit","unitUid":"bl_hmg","amount":3}""");
        // New data on a live slot is the second way to leave a card behind. After three cards over
        // both ways, the slot must hold only the last.
        slot.data = DataFixtures.Row("""{"type":"unit","unitUid":"bl_tank","amount":3}""");
        Assert.Equal(1, slot.itemSlot!.ChildCount);
        Assert.Equal("bl_tank", ((CardData)slot.card!.data!).uid);
        Control.Destroy(slot);
    }

    /// <summary>
    /// The two rows sit on either side of the limit: 399 cents spent before the purchase show the
    /// pack, 400 the box.
    /// </summary>
    [Theory]
    [InlineData(399, "Icon_Shop_Gold_pack")]
    [InlineData(400, "Icon_Shop_Gold_box")]
    public void A_gold_purchase_shows_the_picture_of_the_set_before_it_and_continue_credits_once(int spentBefore, string picture)
    {
        using var w = new HubWorld();
        var offer = HubWorld.Data.purchases!["pack"];
        // The total already includes this purchase when the popup opens, so the popup has to take
        // the offer's cents off again: 399 + offer - offer = 399.
        w.User.moneySpent.Value = spentBefore + offer.USDCents;
        w.User.gold.Value = 100;
        var popup = Control.Clone(Control.TemplateOf<GoldAddedPopupControl>(Templates.Find(GoldAddedPopupControl.TemplatePath)!));
        popup.data = new GoldAddedPopupControl.Data(GoldAddedPopupControl.Mode.Gold, offer, null, null);
        // The amount is ready as soon as data is set; the picture is read only after a few frames.
        Assert.Equal((offer.Gold, Utils.FormatNumber(offer.Gold, ',')), (popup.amountReceived, popup.amountAdded!.text));
        w.Step(3);
        Assert.Equal(picture, popup.pictureName);
        popup.OnContinue();
        // Continue adds the amount locally, as the gold has not changed since the popup opened.
        Assert.Equal(100 + offer.Gold, w.User.gold.Value);

        // The server's total came while the popup was open: it already holds the amount.
        var again = Control.Clone(Control.TemplateOf<GoldAddedPopupControl>(Templates.Find(GoldAddedPopupControl.TemplatePath)!));
        again.data = new GoldAddedPopupControl.Data(GoldAddedPopupControl.Mode.Gold, offer, null, null);
        // The gold changes while the popup is open, which tells it that the server has booked the
        // purchase; adding the amount again would count it twice.
        w.User.gold.Value = 5000;
        again.OnContinue();
        Assert.Equal(5000, w.User.gold.Value);
    }

    [Fact]
    public void A_challenge_reward_is_not_credited_and_a_supply_s_last_day_offers_it_again_with_the_stack_s_close_disabled()
    {
        using var w = new HubWorld();
        w.User.gold.Value = 10;
        // The flag for a challenge reward suppresses the local credit: the 500 are shown, but the
        // gold stays at 10.
        var challenge = GoldAddedPopupControl.ShowPopup(ScreenContext.Root, 500, GoldAddedPopupControl.Mode.Gold, challengeReward: true)!;
        w.Step(30);
        challenge.OnContinue();
        w.Step(30);
        Assert.Equal(10, w.User.gold.Value);
        var supply = GoldAddedPopupControl.ShowPopup(ScreenContext.Root, 0, GoldAddedPopupControl.Mode.Gold, false)!;
        // Replaces the data given by ShowPopup with a daily supply that has 0 days left, the case
        // that leads to the offer to renew.
        supply.data = new GoldAddedPopupControl.Data(GoldAddedPopupControl.Mode.Gold, null, new DailyGoldInfo { gold = 150, days = 0 }, null);
        w.Step(30);
        supply.OnContinue();
        w.Step(30);
        var prompt = Assert.IsType<PromptMarketingControl>(w.Ui.Popups.current);
        // The prompt's own disableClose has to reach the popup stack as well, since the stack
        // handles closing.
        Assert.Equal((PromptMarketingControl.PromptType.SupplyExpired, true, true), (prompt.type, prompt.disableClose, w.Ui.Popups.disableClose));
        // With the supply running again, confirming leaves the prompt in place as the current
        // popup.
        w.User.dailyGemsDaysLeft.Value = 2;
        prompt.OnConfirm();
        Assert.Same(prompt, w.Ui.Popups.current);
        // The prompt's own close still works while the stack's is disabled, and it must lift that
        // lock for the popups that follow.
        prompt.OnClose();
        w.Step(30);
        Assert.False(w.Ui.Popups.disableClose);
    }

    [Fact]
    public void The_redeem_popup_shows_a_refusal_as_plain_text_and_keeps_the_code()
    {
        using var scene = new ScreenScene<RedeemCodeControl>(RedeemCodeControl.TemplatePath, WindowsManager.MenuLayer.Popup);
        var w = scene.World!;
        // The text is only the placeholder, so the label shows the server's message and nothing
        // else.
        w.Text(("redeem_error", "{0}"));
        scene.Screen.inputField!.Text = "ABC";
        scene.Screen.OnRedeem();
        // Each press sends its own request here; a second one is not held back while the first is
        // unanswered.
        scene.Screen.OnRedeem();
        Assert.Equal(2, w.Sent("RedeemCode").Count);
        w.Receive("RedeemEvent", """{"error":"<b>bad"}""");
        // The opening bracket sent by the server is wrapped so that the label shows it as a
        // character; otherwise the message could switch on bold text.
        Assert.Contains("<noparse><</noparse>b>bad", scene.Screen.errorMsg!.text, StringComparison.Ordinal);
        Assert.Equal("ABC", scene.Screen.inputField.Text);
        Assert.Equal(RedeemCodeControl.MAX_LENGTH, scene.Screen.inputField.CharacterLimit);
        // An answer without an error means that the code was accepted, and the popup closes
        // itself.
        w.Receive("RedeemEvent", """{"error":""}""");
        scene.Step(30);
        Assert.Null(w.Ui.Popups.current);
    }

    /// <summary>
    /// The share is (worth - price) / worth: 300 of 400 gives 75, and 500 of 800 gives 62.5, which
    /// becomes 62 because a half goes to the even number. A worth of 0 gives no text, as there is
    /// nothing to divide by.
    /// </summary>
    [Theory]
    [InlineData(400, 100, "75")]
    [InlineData(800, 300, "62")]
    [InlineData(0, 300, "")]
    public void The_estimated_value_is_the_share_saved_with_halves_to_even(int worth, int price, string shown)
    {
        using var w = new HubWorld();
        w.Text(("estimated_value", "{0}"));
        var offer = new PurchaseData(DataFixtures.Row($$"""{"uid":"m","usd":{{price}},"usdValue":{{worth}}}"""));
        Assert.Equal(shown, OfferPopupControl.EstimatedValue(ScreenContext.Root, offer));
    }

    [Fact]
    public void A_last_chance_monthly_popup_refuses_the_back_key_and_the_background_and_shows_no_value()
    {
        using var scene = new ScreenScene<MonthlyOfferPopupControl>(MonthlyOfferPopupControl.TemplatePath, WindowsManager.MenuLayer.Fullscreen);
        var w = scene.World!;
        w.Text(("last_chance", "Last!"));
        var offer = new PurchaseData(DataFixtures.Row("""
            {"uid":"offer_march_2026","usd":999,"usdValue":2000,"gold":500,"vipGold":600,"gems":50,"vipGems":60,"cards":{"bl_rifle":3},
             "skins":null,"startsAt":"2026-03-01","expiresAfter":10}
            """));
        // The second argument marks the last chance; the same offer is used again further down
        // with false.
        scene.Screen.data = new MonthlyOfferPopupControl.Data(offer, true);
        Assert.False(scene.Screen.CanGoBack());
        // The cancel button stays visible: with the back key and the background refused, it is the
        // way left to decline.
        Assert.Equal(("Last!", false, true), (scene.Screen.offerTimer!.text, scene.Screen.bkgButton!.interactable, scene.Screen.cancelButton!.SceneObject.ActiveSelf));
        Assert.False(scene.Screen.valueText!.SceneObject.ActiveSelf);
        // Runs frames to see that the timer's update does not overwrite the fixed text.
        scene.Step(2);
        Assert.Equal("Last!", scene.Screen.offerTimer.text);
        scene.Screen.data = new MonthlyOfferPopupControl.Data(offer, false);
        scene.Step(2);
        Assert.True(scene.Screen.CanGoBack());
        // No text is registered under this key, so it appears in brackets; that is enough to show
        // that the countdown has replaced the fixed text.
        Assert.StartsWith("[event_timer]", scene.Screen.offerTimer.text, StringComparison.Ordinal);
        // Its card in the first card slot, its gold and its gems.
        Assert.Equal([true, false, false], scene.Screen.tibblesContent.Select(c => c!.ActiveSelf));
        Assert.True(scene.Screen.goldRect!.ActiveSelf && scene.Screen.gemsRect!.ActiveSelf);
    }
}

/// <summary>The VIP offer popup: the renewal date of a VIP player and its closing once VIP is bought.</summary>
[Collection(GlobalState.Name)]
public class VipPopupTests
{
    [Fact]
    public void A_vip_player_sees_the_renewal_date_and_no_buy_button_and_the_bought_offer_closes_the_popup()
    {
        using var w = new HubWorld();
        w.Text(("vip_renew_info", "{0} {1}"));
        var popup = StoreFeaturedVipControl.ShowVipPopup(ScreenContext.Root, null)!;
        w.Step(30);
        Assert.True(popup.buyButton!.SceneObject.ActiveSelf);
        // Set before the VIP flag, because the change of that flag redraws the popup and the text
        // needs the date by then.
        w.User.vipRenewAt = new DateTime(2026, 4, 2, 10, 0, 0);
        w.User.vip.Value = true;
        Assert.False(popup.buyButton.SceneObject.ActiveSelf);
        // Formats the date in the current culture and keeps the part before the first space, so
        // the check does not depend on the machine's date format or on the time of day.
        Assert.Contains(new DateTime(2026, 4, 2).ToString(System.Globalization.CultureInfo.CurrentCulture).Split(' ')[0], popup.featureDesc!.text, StringComparison.Ordinal);
        // The name contains vip5 but is another product, so a search for that text anywhere in the
        // name would close the popup wrongly.
        w.Receive("PurchaseCompletedEvent", """{"purchase":"bundle_vip5_extra"}""");
        w.Step(30);
        Assert.Same(popup, w.Ui.Popups.current);
        // A gift of the same offer does count: the popup closes and is destroyed.
        w.Receive("PurchaseCompletedEvent", """{"purchase":"gift_vip5"}""");
        w.Step(30);
        Assert.True(popup.IsDestroyed);
    }

    // A player who never had VIP, on the desktop (no store) and in local play with sandbox payments.
    [Theory]
    [InlineData(false, "Subscribe", null)]
    [InlineData(true, "Subscribe for $4.99", "$4.99")]
    public void The_offer_shows_the_stores_price_and_where_none_is_known_a_plain_subscribe(bool sandbox, string buy, string? bar)
    {
        using var scene = new ScreenScene<HubStoreFeaturesControl>(HubStoreFeaturesControl.TemplatePath);
        var w = scene.World!;
        // Uses the game's English texts and not invented ones, so the placeholders for the price
        // are tested as they are shipped.
        var english = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(Data.GameDataTests.Folder, "texts_en.json")))!["texts"]!;
        foreach (var key in new[] { "shop_vip_price", "subscribe", "vip_subscription_desc_short", "vip_subscription_detail_01" })
            w.Text((key, (string)english[key]!));
        // Set before the popup opens, so it is drawn with the right price from the start.
        if (sandbox)
            PlatformServices.Store = new SandboxStore(new Uri("http://127.0.0.1:1/"));
        // The army's VIP button opens the offer without data.
        var popup = StoreFeaturedVipControl.ShowVipPopup(ScreenContext.Root, null)!;
        w.Step(30);
        Assert.Equal(buy, popup.price!.text);
        // Its details name the price only where there is one.
        popup.OnInfo();
        w.Step(30);
        var details = Assert.IsType<StoreVipDetailControl>(w.Ui.Popups.current);
        // With a price, the details must contain it; without one, the test looks for the dash
        // instead and expects not to find it.
        Assert.Equal(bar != null, details.detail01!.text.Contains(bar ?? "\u2014", StringComparison.Ordinal));
        Assert.DoesNotContain("\u2014", details.detail01.text, StringComparison.Ordinal);
        Game.UI!.RemoveAllWindows(WindowsManager.MenuLayer.Popup);
        // The store's featured page: the price in the bar under the picture, no empty bar where none is known.
        w.User.shop.Deserialize(DataFixtures.Row("""{"freeReset":0,"features":[{"uid":"vip5","priority":1}]}"""));
        scene.Screen.UpdateFeatures();
        scene.Step(5);
        var cell = Assert.IsType<HubStoreFeatureVipControl>(scene.Screen.features!.page!.current);
        // A hidden bar counts as null, which matches the row without a price; a visible one must
        // show exactly the store's price.
        Assert.Equal(bar, cell.expireBar!.ActiveSelf ? cell.expireText!.text : null);
    }
}
