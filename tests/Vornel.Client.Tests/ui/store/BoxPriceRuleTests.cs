/*
 * Checks that gold wins wherever a box carries both prices, using one hand-written row. The first
 * test drives the detail popup from its label to the request sent; the second calls the price
 * functions of the store cell and of the summary directly. Both expect the faction fee to be added
 * once a faction is chosen.
 */
using Vornel.Tests.Data;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Store;

using Vornel.Client.Data;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Store;

/// <summary>
/// A box with both a gold and a gem price, which no shipped box has: every screen that sells it shows, tests and
/// asks the gold the server charges.
/// </summary>
[Collection(GlobalState.Name)]
public class BoxPriceRuleTests
{
    /// <summary>
    /// Gold costs 250 and the fee is 25, so a faction box costs 275; the gem price of 30 must not
    /// appear.
    /// </summary>
    private static readonly PackData Both = new(DataFixtures.Row(
        """{"uid": "captain", "cost": 250, "gemCost": 30, "factionFee": 25, "gold": 60, "min_common": 10, "max_common": 14, "min_rare": 2,""" +
        """ "max_rare": 4, "min_epic": 0, "max_epic": 1, "min_legendary": 0, "max_legendary": 0, "unlock": 6, "unlockCost": 36, "skins": true, "skinsOdd": 0.02}"""));

    [Fact]
    public void The_box_popup_shows_tests_and_asks_the_gold_price_with_the_fee()
    {
        using var scene = new ScreenScene<StorePackageDetailControl>(StorePackageDetailControl.TemplatePath, WindowsManager.MenuLayer.Popup);
        var w = scene.World!;
        w.User.factions.Add(new Faction(DataFixtures.Row("""{"uid": "blue", "locked": false}""")));
        (w.User.gold.Value, w.User.gems.Value) = (275, 0);
        // The scene has already built the screen, so it is initialized again after the faction and
        // the balance are set, and only then given its data.
        scene.Screen.ManualShutdown();
        scene.Screen.ManualInitialize();
        scene.Screen.data = new StorePackageDetailControl.Data(Both, [Both]);
        Assert.Equal(StoreKit.Price(250, gems: false), scene.Screen.buyButton!.buttonLayerdText!.text);
        scene.Screen.OnFaction();
        Assert.Equal(StoreKit.Price(275, gems: false), scene.Screen.buyButton.buttonLayerdText.text);
        // The user holds exactly 275 gold and no gems, so only the gold price can be paid.
        scene.Screen.OnButton();
        var sent = Assert.Single(w.Sent("OpenPack"));
        Assert.Equal(("STORE", 275L, "blue"), ((string?)sent["type"], (long)sent["cost"]!, (string?)sent["faction"]));
    }

    [Fact]
    public void The_store_cell_and_another_box_from_the_summary_ask_the_gold_price()
    {
        using var w = new HubWorld();
        Assert.Equal((250L, false), StorePacksPackageControl.ShownPrice(Both));
        Assert.Equal((275L, false), PackageContentControl.Price(Both, "blue"));
        Assert.Equal(275L, (long)PackageContentControl.OpenAnotherRequest(null, Both, "blue").Cost!);
    }
}
