/*
 * Feeds hand-written rows to the shop's records and checks what they hold afterwards. Prices are
 * computed by the static ShopCard.Cost, which a card calls with its own quantity and the game's
 * constants. Records that depend on the profile or the clock need a live HubWorld, and an Owner
 * when they look things up in the user. The last test loads a whole data folder, edited in a
 * temporary copy.
 */
using Vornel.Tests.Data;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Store;

using Vornel.Client.Data;
using Vornel.Client.Foundation;

/// <summary>The shop records as the profile fills them, the daily shop's price rule and the purchases table's rows.</summary>
[Collection(GlobalState.Name)]
public class ShopRecordTests
{
    /// <summary>
    /// The arguments are base price, power, copies already bought and copies wanted. Three copies
    /// from none cost 180 and not 3 x 20 = 60, since each later copy is dearer; a wanted count of
    /// zero or less costs nothing.
    /// </summary>
    [Theory]
    [InlineData(20, 1.5f, 0, 1, 20)]
    [InlineData(20, 1.5f, 0, 3, 180)]
    [InlineData(20, 1.5f, 0, 0, 0)]
    [InlineData(20, 1.5f, 4, -3, 0)]
    [InlineData(200, 1.5f, 2, 1, 1050)]
    public void The_price_of_the_next_copies_follows_the_curve(long basePrice, float power, int qty, int amount, long expected) =>
        Assert.Equal(expected, ShopCard.Cost(basePrice, power, qty, amount));

    [Fact]
    public void Ten_copies_after_five_cost_copies_six_to_fifteen_bought_one_by_one()
    {
        long one = 0;
        // With five already bought, k runs from 5 to 14, which prices copies six to fifteen. The
        // sum must match exactly, so any rounding has to be done per copy and not on the total.
        for (var k = 5; k < 15; k++)
            one += ShopCard.Cost(20, 1.5f, k, 1);
        Assert.Equal(one, ShopCard.Cost(20, 1.5f, 5, 10));
        using var w = new HubWorld();
        var card = new ShopCard(DataFixtures.Row("""{"uid":"bl_rifle","qty":5}""")) { Owner = w.User };
        var c = HubWorld.Data.constants!;
        Assert.Equal(ShopCard.Cost(c.shopCostCommon, c.shopCostPower, 5, 10), card.Cost(10));
    }

    [Fact]
    public void The_shop_is_refreshed_in_place_and_a_shop_without_free_resets_has_none()
    {
        using var w = new HubWorld();
        var shop = w.User.shop;
        var events = new List<ObservableListChangeType>();
        // Subscribed before the refresh, so the events also prove that the list is kept and
        // refilled, not replaced.
        shop.features.Changed += (type, _) => events.Add(type);
        shop.Deserialize(DataFixtures.Row("""
            {"freeReset":2,"freePack":"captain","secondsEndsIn":3600,"cards":[{"uid":"u1","qty":1},{"uid":"u2"}],
             "upgrades":[{"uid":"bl_medic","bought":true,"level":2},{"uid":"bl_medic","level":2}],
             "features":[{"uid":"vip5","priority":3},{"uid":"rare","secondsExpireAt":60},7]}
            """));
        Assert.Equal((2L, "captain", "u1,u2", ""), (shop.freeReset.Value, shop.freePack, shop.UnitsToString(), new Shop().UnitsToString()));
        // Two upgrades share a uid; the lookup must give the second, which has not been bought.
        Assert.Same(shop.upgrades[1], shop.GetUpgradeByUid("bl_medic"));
        Assert.Equal([ObservableListChangeType.Cleared, ObservableListChangeType.Added, ObservableListChangeType.Added, ObservableListChangeType.Added], events);
        // The bare 7 in the list is not dropped: it becomes a feature without a uid, hence the
        // third Added event.
        Assert.Null(shop.features[2].uid);
        Assert.Equal(default, shop.features[0].expiresAt);
        Assert.True(shop.features[1].expiresAt > ServerObject.LocalNow);
        // A copy, because the live list is the one the next call could change.
        var features = shop.features.ToList();

        // A shop without "freeReset" has none; "features" that is not a list keeps the old ones; no shop changes nothing.
        shop.Deserialize(DataFixtures.Row("""{"features":{"uid":"x"}}"""));
        Assert.Equal(0, shop.freeReset.Value);
        Assert.Equal(features, shop.features);
        shop.freeReset.Value = 1;
        // This row belongs to the user and has no shop, so the 1 set just before must survive.
        w.User.Deserialize(DataFixtures.Row("""{"gold":5}"""));
        Assert.Equal(1, shop.freeReset.Value);
        shop.features[0].purchased.Value = true;
        // A change inside a feature reaches the list's own listeners.
        Assert.Equal(ObservableListChangeType.ChildChanged, events[^1]);
    }

    [Fact]
    public void A_custom_box_is_on_sale_strictly_inside_its_window_and_bought_once_in_any_run()
    {
        using var w = new HubWorld();
        var box = new CustomBox(DataFixtures.Row("""{"uid":"custom1","pid":"p1","beginsAt":0,"endsAt":60,"cards":{"bl_rifle":3,"bad":"x"}}""")) { Owner = w.User };
        // No time has passed since the box began, and the very start does not count as inside; one
        // second later it is live.
        Assert.False(box.IsLive);
        w.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(box.IsLive);
        // A count that is not a number is left out without failing the row.
        Assert.Equal(new Dictionary<string, int> { ["bl_rifle"] = 3 }, box.cards);
        Assert.False(box.IsPurchased);
        // Purchases are matched by the box's "pid", not its uid, in the list of the Owner.
        w.User.purchasedCustomBoxes.Add("p1");
        Assert.True(box.IsPurchased);
    }

    [Fact]
    public void A_purchases_row_reads_its_defaults_skins_and_window()
    {
        var row = new PurchaseData(DataFixtures.Row("""
            {"uid":"m","usd":499,"gold":1,"vipGold":2,"gems":0,"vipGems":0,"tag1":2,"tag2":0,"skins":"a,,b",
             "startsAt":"2020-03-01","expiresAfter":7}
            """));
        // A missing "usdValue" reads as -1, which keeps it apart from a written 0, checked further
        // down.
        Assert.Equal((-1, 0, 0, 2), (row.USDValue, row.Flag, row.Priority, row.Tag1));
        // The text is split at commas and the empty piece in the middle is kept.
        Assert.Equal(["a", "", "b"], row.Skins);
        // Seven days from 1 March end at midnight UTC on 8 March, and at that instant no time is
        // left.
        Assert.Equal(new DateTime(2020, 3, 8, 0, 0, 0, DateTimeKind.Utc), row.expiration);
        Assert.Equal(TimeSpan.Zero, row.TimeLeft(new DateTime(2020, 3, 8, 0, 0, 0, DateTimeKind.Utc)));
        Assert.Equal(0, new PurchaseData(DataFixtures.Row("""{"usdValue":0}""")).USDValue);
        Assert.Null(new PurchaseData(DataFixtures.Row("""{"skins":null}""")).Skins);
        // Without a start there is no end, whatever "expiresAfter" says.
        Assert.Null(new PurchaseData(DataFixtures.Row("""{"startsAt":"","expiresAfter":3}""")).expiration);
    }

    [Fact]
    public void The_table_leaves_out_a_row_without_a_required_key()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vornel-purchases-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "data")))
                File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            var path = Path.Combine(folder, "purchases.json");
            var text = File.ReadAllText(path);
            // Takes the "usd" line out of one row. The match depends on the file's exact spacing
            // and line ends; if it fails, the text stays whole and the assertion on "pouch" fails.
            File.WriteAllText(path, text.Replace("\"uid\": \"pouch\",\n    \"nameOverride\": null,\n    \"usd\": 99,", "\"uid\": \"pouch\",\n    \"nameOverride\": null,"));
            var data = StaticData.FromFolder(folder);
            Assert.False(data.purchases!.ContainsKey("pouch"));
            // Only the broken row is dropped; its neighbors still load.
            Assert.True(data.purchases.ContainsKey("pack"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
