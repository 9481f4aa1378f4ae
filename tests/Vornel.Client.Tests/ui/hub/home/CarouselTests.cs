/*
 * Tests the home screen's carousel, which mixes shop offers, a monthly offer and news into slides
 * that can be tapped. A test puts offers, news or a purchase into the world, lets the carousel
 * rebuild, through the feature list or by calling its change handler, and reads the slides and the
 * texts shown. Where the data must be there when the carousel starts, Reopen swaps the whole home
 * screen for a new clone. MonthlyOffer builds an offer that is live now, and MonthlyInTable keeps
 * it in the shared purchases table until disposed.
 */
using Vornel.Engine;
using Vornel.Engine.Objects;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Home;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>The home carousel: which slides it builds and what its news slide shows.</summary>
[Collection(GlobalState.Name)]
public class HubHomeCarouselTests() : ScreenScene<HubHomeControl>(HubHomeControl.TemplatePath)
{
    /// <summary>
    /// Null until Reopen runs, then the clone that took over from the scene's own Screen, which is
    /// destroyed by that time.
    /// </summary>
    private HubHomeControl? _home;

    /// <summary>
    /// Looked up anew on each use, so it follows a Reopen. A carousel held in a local variable from
    /// before would belong to a destroyed screen.
    /// </summary>
    private HubHomeFeatureControl Carousel => (_home ?? Screen).featureButton!;

    // The carousel takes the feed in once, the first time it finds it read.
    private void Reopen()
    {
        // Removes the current home, be it the scene's own or an earlier clone, so that the old one
        // does not stay beside the new.
        Control.Destroy(_home ?? Screen);
        _home = Control.Clone(Control.TemplateOf<HubHomeControl>(Templates.Find(HubHomeControl.TemplatePath)!));
        Game.UI!.AddWindow(WindowsManager.MenuLayer.Main, _home);
    }

    /// <summary>
    /// Adds to the user's live list, so a carousel that is already open rebuilds without a further
    /// call.
    /// </summary>
    private void Feature(string uid, int priority, bool purchased = false, string? faction = null) =>
        World!.User.shop.features.Add(new ShopFeature(new Dictionary<string, object?>
        {
            ["uid"] = uid, ["priority"] = (long)priority, ["purchased"] = purchased, ["faction"] = faction,
        }));

    private static NewsData Item(long date, string title) =>
        new() { date = date, title = new() { ["en"] = title }, description = new() { ["en"] = title + " more" }, details = new() };

    [Fact]
    public void Without_featured_offers_only_the_news_slide_shows_and_nothing_turns()
    {
        World!.Text(("no_news", "No news"));
        // The shop list is not touched in this test, so the handler is called directly to rebuild
        // the slides with the new text in place.
        Carousel.OnShopFeaturesChange(ObservableListChangeType.Cleared, -1);
        Assert.Single(Carousel.Slides);
        Assert.True(Carousel.Slides[0].isNews);
        Assert.Equal("No news", Carousel.title!.text);
        Assert.All(Carousel.lines, l => Assert.False(l.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_lowest_priorities_fill_two_places_and_hidden_offers_never_show()
    {
        World!.User.factions.Add(new Faction(new Dictionary<string, object?> { ["uid"] = "blue", ["starter"] = true }));
        World.User.factions.Add(new Faction(new Dictionary<string, object?> { ["uid"] = "black", ["locked"] = true }));
        // This offer and the next three have priority 0 and would come first, but must be left
        // out: one is bought, one is the missions pack, one is the kit of the starter faction, and
        // one is a faction pack while black is locked.
        Feature("bought", 0, purchased: true);
        Feature("missions_pack", 0);
        Feature("starterkit_bl", 0, faction: "blue");
        Feature("factpack_bk", 0);
        // Of the offers that may show, rare and legendary have the lower priority 1 and take both
        // places, so epic is left over.
        Feature("epic", 2);
        Feature("rare", 1);
        Feature("legendary", 1);
        for (var i = 0; i < 5; i++)
        {
            Carousel.OnShopFeaturesChange(ObservableListChangeType.Added, -1);
            // Sorting the names fixes which slides there are and leaves their sequence open, since
            // two offers share a priority.
            Assert.Equal(["legendary", "news", "rare"], Carousel.Slides.Select(s => s.identifier).Order());
        }
        Assert.All(Carousel.lines, l => Assert.True(l.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_feed_replaces_the_placeholder_tells_the_server_of_new_news_and_avoids_the_last_seen_item()
    {
        World!.User.id = HubWorld.ACCOUNT;
        // Added out of date order, so the newest item has to be found by its date and not by its
        // place in the list.
        ScreenContext.Root.Session.Memory.News.Items.AddRange([Item(10, "Ten"), Item(30, "Thirty"), Item(20, "Twenty")]);
        ScreenContext.Root.Session.Memory.News.HasNew = true;
        ScreenContext.Root.Session.Memory.News.HasRead = true;
        Reopen();
        Step(2);
        // One message with the newest date covers all three items.
        Assert.Equal(30L, Assert.Single(World.Sent("SetLastNewsDate"))["date"]);
        var shown = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            Carousel.OnShopFeaturesChange(ObservableListChangeType.Added, -1);
            shown.Add(Carousel.Slides.Single(s => s.isNews).newsData!.title!["en"]);
            // Every rebuild draws among all the items again.
            Assert.Equal(3, Carousel.News.Count);
        }
        // Six draws from three items must repeat a title somewhere, so just neighbours are
        // compared.
        for (var i = 1; i < shown.Count; i++)
            Assert.NotEqual(shown[i - 1], shown[i]);
    }

    [Fact]
    public void A_tap_on_an_offer_asks_for_the_store_focused_on_it_and_on_plain_news_opens_its_details()
    {
        HubControl.Tab? asked = null;
        Carousel.onFocus += t => asked = t;
        // The new offer takes the front place from the news at once, so the tap below lands on it
        // without a step in between.
        Feature("rare", 1);
        Carousel.button!.onClick.Invoke();
        Assert.Equal(HubControl.Tab.Store, asked);
        // The uid is left in session memory, as the event itself carries nothing but the tab.
        Assert.Equal("rare", ScreenContext.Root.Session.Memory.Store.FirstFeatureToFocus);
        // With the offers gone the news slide is the one left, and the same button now opens a
        // popup instead of asking for the store.
        World!.User.shop.features.Clear();
        Carousel.button.onClick.Invoke();
        Step();
        Assert.IsType<NewsDetailsPopupControl>(Game.UI!.windows!.popup!.current);
    }

    [Theory]
    [InlineData("rare")]
    [InlineData("factpack_bk")]
    [InlineData("starterkit_rd")]
    [InlineData("emojis_bl")]
    [InlineData("emojis_bk")]
    [InlineData("gems_supply")]
    [InlineData("vip5")]
    [InlineData("bronze_b_rd")]
    public void Every_offer_the_server_features_reads_an_english_title_and_description(string uid)
    {
        // The game's English texts: a missing key would show as the key in brackets.
        var texts = Json.DeserializeObject(File.ReadAllText(Path.Combine(Assets.ContentRoot, "data", "texts_en.json")));
        foreach (var (key, text) in (Dictionary<string, object?>)texts!["texts"]!)
            World!.Texts[key] = text;
        // Sets the texts by uid without going through the slides, so the rules that hide offers,
        // such as a pack of a locked faction, do not get in the way.
        Carousel.SetShopFeatureDisplay(uid);
        Assert.DoesNotContain("[", Carousel.title!.text);
        Assert.DoesNotContain("[", Carousel.description!.text);
        // An empty title would pass the bracket check as well, so it is ruled out separately.
        Assert.NotEqual("", Carousel.title.text);
    }

    /// <summary>A monthly offer of the purchases table that began yesterday and runs ten days.</summary>
    internal static PurchaseData MonthlyOffer(HubWorld w, string? nameOverride = null)
    {
        // Yesterday by the world's clock, not the machine's. With a run of ten days about nine are
        // left at most, so moving the clock ten days on is sure to end the offer.
        var start = w.Clock.GetUtcNow().UtcDateTime.AddDays(-1).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        // Carries its own leading comma so that it can follow the 10 directly, and null leaves the
        // field out altogether. The space at the end keeps the closing quote apart from the raw
        // string's delimiter.
        var name = nameOverride == null ? "" : $$""","nameOverride":"{{nameOverride}}" """;
        return new PurchaseData(Data.DataFixtures.Row($$"""
            {"uid":"offer_march_2026","usd":999,"gold":500,"vipGold":600,"gems":50,"vipGems":60,"tag1":0,"tag2":0,
             "cards":{"bl_rifle":3},"startsAt":"{{start}}","expiresAfter":10{{name}}}
            """));
    }

    /// <summary>The offer in the purchases table, and a player who may be offered it, until disposed.</summary>
    internal sealed class MonthlyInTable : System.IDisposable
    {
        private readonly PurchaseData _offer;

        public MonthlyInTable(HubWorld w, PurchaseData offer)
        {
            _offer = offer;
            // The table is static and outlives the world, so without the removal in Dispose the
            // offer could turn up in later tests.
            HubWorld.Data.purchases![offer.uid!] = offer;
            w.User.stats.bl_wins.Value = 1;
            Game.NewUserStep = TutorialStep.Finished;
        }

        public void Dispose() => HubWorld.Data.purchases!.Remove(_offer.uid!);
    }

    [Theory]
    [InlineData(null, "March offer")]
    [InlineData("winter_offer_name", "Winter!")]
    public void A_live_monthly_offer_is_a_slide_with_its_name_and_countdown_and_opens_its_popup_until_it_ends(string? nameOverride, string title)
    {
        World!.Text(("march_offer", "March offer"), ("winter_offer_name", "Winter!"), ("event_timer", "Ends in {0}"));
        var offer = MonthlyOffer(World, nameOverride);
        using var _ = new MonthlyInTable(World, offer);
        Feature("epic", 2);
        Reopen();
        Step(2);
        // Alone in the first bucket, before the priority-2 offer.
        Assert.Equal(["offer_march_2026", "epic", "news"], Carousel.Slides.Select(s => s.identifier));
        // Without an override the title comes from the key march_offer, in line with the month in
        // the uid; an override names its own key.
        Assert.Equal(title, Carousel.title!.text);
        // Works the time out from the clock at each call, so the expected text moves on with the
        // slide after the three hours.
        string Left() => "Ends in " + Utils.FormatTimeSpan(offer.TimeLeft(World.Clock.GetUtcNow().UtcDateTime)!.Value, true);
        Assert.Equal(Left(), Carousel.description!.text);
        World.Clock.Advance(TimeSpan.FromHours(3));
        Step();
        Assert.Equal(Left(), Carousel.description.text);

        Carousel.button!.onClick.Invoke();
        Step(2);
        var popup = Assert.IsType<MonthlyOfferPopupControl>(Game.UI!.windows!.popup!.current);
        Game.UI.RemoveWindow(WindowsManager.MenuLayer.Popup);
        Step(30);
        Assert.NotSame(popup, Game.UI.windows.popup.current);

        // Ended: the same slide sends the player to the store.
        HubControl.Tab? asked = null;
        Carousel.onFocus += t => asked = t;
        // No frame is stepped after this, so the tap itself must find that the offer has ended.
        World.Clock.Advance(TimeSpan.FromDays(10));
        Carousel.button.onClick.Invoke();
        Assert.Equal(HubControl.Tab.Store, asked);
    }
}
