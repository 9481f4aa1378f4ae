using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Tests.Data;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Store;

/// <summary>
/// The featured cells' own parts: the background and emblem of the offer's faction, a rarity pack's background and
/// figurine, a league offer's badge on its banner, and an info button only where it opens something.
/// </summary>
[Collection(GlobalState.Name)]
public class FeaturedCellPartsTests
{
    private static T Cell<T>(object data) where T : HubStoreFeatureCellControl
    {
        var cell = Control.Clone(Control.TemplateOf<T>(Templates.Find(HubStoreFeatureCellControl.PathOf(typeof(T)))!));
        cell.SetParent(Game.UI!.windows!.main!.content!);
        cell.data = data;
        return cell;
    }

    private static ShopFeature Feature(string uid, string? faction = null) =>
        new(DataFixtures.Row("{\"uid\": \"" + uid + "\"" + (faction == null ? "" : ", \"faction\": \"" + faction + "\"") + "}"));

    private static bool[] Shown(params Image?[] images) => images.Select(i => i!.SceneObject.ActiveSelf).ToArray();

    [Theory]
    [InlineData("blue", new[] { true, false, false })]
    [InlineData("red", new[] { false, true, false })]
    [InlineData("black", new[] { false, false, true })]
    [InlineData("green", new[] { false, false, false })]
    public void Faction_packs_and_starter_kits_show_their_factions_background_and_emblem(string faction, bool[] shown)
    {
        using var w = new HubWorld();
        var pack = Cell<HubStoreFeatureFactionControl>(Feature("factpack_bl", faction));
        Assert.Equal(shown, Shown(pack.backgroundBlue, pack.backgroundRed, pack.backgroundBlack));
        Assert.Equal(shown, Shown(pack.factionBlue, pack.factionRed, pack.factionBlack));
        var kit = Cell<HubStoreFeatureStarterControl>(Feature("starterkit_bl", faction));
        Assert.Equal(shown, Shown(kit.backgroundBlue, kit.backgroundRed, kit.backgroundBlack));
        Assert.Equal(shown, Shown(kit.factionBlue, kit.factionRed, kit.factionBlack));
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
        var cell = Cell<HubStoreFeatureRarityControl>(Feature(uid));
        Assert.Equal(shown, Shown(cell.backgroundRare, cell.backgroundEpic, cell.backgroundLegendary));
        Assert.Equal(shown, Shown(cell.rareFigurine, cell.epicFigurine, cell.legendaryFigurine));
        Assert.False(cell.background!.SceneObject.ActiveSelf);
        Assert.NotNull(cell.rareFigurine!.Sprite);
    }

    [Fact]
    public void A_league_offer_shows_its_leagues_badge_on_its_factions_banner()
    {
        using var w = new HubWorld();
        _ = Game.UI!.references;
        using var bundles = new PvpTabScreenshotTests.Bundles();
        var cell = Cell<HubStoreFeatureLeagueOfferControl>(Feature("bronze_a_rd", "red"));
        for (var i = 0; i < 5; i++)
        {
            w.Step();
            Game.AssetBundleMgr!.Update();
        }
        Assert.Equal("icon_badge_6", cell.rankImage!.Sprite?.Name);
        Assert.Equal("icon_global_badge_banner_red", cell.rankBannerImage!.Sprite?.Name);
        Assert.Equal(new[] { false, true, false }, Shown(cell.backgroundBlue, cell.backgroundRed, cell.backgroundBlack));
    }

    [Fact]
    public void Info_buttons_show_only_where_they_open_something_and_the_monthly_one_opens_its_offer()
    {
        using var w = new HubWorld();
        Assert.True(Cell<HubStoreFeatureLeagueOfferControl>(Feature("bronze_a_bl", "blue")).infoButton!.SceneObject.ActiveSelf);
        Assert.True(Cell<HubStoreFeatureStarterControl>(Feature("starterkit_bl", "blue")).infoButton!.SceneObject.ActiveSelf);
        Assert.False(Cell<HubStoreFeatureFactionControl>(Feature("factpack_bl", "blue")).infoButton!.SceneObject.ActiveSelf);
        Assert.False(Cell<HubStoreFeatureRarityControl>(Feature("rare")).infoButton!.SceneObject.ActiveSelf);
        Assert.False(Cell<HubStoreFeatureEmotesControl>(Feature("emojis_bl", "blue")).infoButton!.SceneObject.ActiveSelf);
        Assert.False(Cell<HubStoreFeatureSupplyControl>(Feature("gems_supply")).infoButton!.SceneObject.ActiveSelf);

        var offer = new PurchaseData(DataFixtures.Row("""
            {"uid": "monthly_july_1", "usd": 999, "gold": 500, "vipGold": 600, "gems": 50, "vipGems": 60, "tag1": 0, "tag2": 0,
             "cards": {"bl_rifle": 5}, "startsAt": "2024-07-01", "expiresAfter": 30}
            """));
        var monthly = Cell<HubStoreFeatureMonthlyControl>(offer);
        Assert.True(monthly.infoButton!.SceneObject.ActiveSelf);
        monthly.infoButton.onClick.Invoke();
        w.Step();
        var popup = Assert.IsType<MonthlyOfferPopupControl>(w.Ui.Popups.current);
        Assert.Same(offer, popup.purchaseData);
        Assert.False(popup.isExpired);
    }
}
