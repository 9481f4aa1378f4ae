/*
 * Checks the store's featured offers by driving its controls: the tests call tap, arrow, buy and
 * close handlers directly, run frames with Step or StepUntil, then read the controls' fields.
 * Offers enter as JSON, either set as a control's data or loaded into the user's shop before the
 * section opens. Where a test needs factions, it adds them before it supplies the offers. The
 * tests share static state such as ScreenContext.Root, Game.UI and PlatformServices.Store, so the
 * class sits in the GlobalState collection, whose classes xUnit does not run in parallel with one
 * another.
 */
using Vornel.Engine;
using Vornel.Engine.Platform;
using Vornel.Engine.Objects;
using Vornel.Tests.Data;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Store;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>The featured objects panel (what it leaves out, its dots and arrows) and the emote pack popup.</summary>
[Collection(GlobalState.Name)]
public class StoreFeaturedObjectsTests
{
    /// <summary>
    /// Needs a JSON array of objects: the casts throw on another shape. ToList builds the offers at
    /// once, in the order of the array, and they get no Owner.
    /// </summary>
    private static List<ShopFeature> Features(string json) =>
        ((List<object?>)Json.Deserialize(json)!).Select(o => new ShopFeature((Dictionary<string, object?>)o!)).ToList();

    /// <summary>
    /// Appends to the user's factions, so it is called once per world; blue and red are unlocked in
    /// every case.
    /// </summary>
    private static void Factions(HubWorld w, bool blackLocked)
    {
        // The flag is spelled out as lowercase text because a C# bool would be written as "True"
        // or "False", which is not valid JSON.
        foreach (var (uid, locked) in new[] { ("blue", false), ("red", false), ("black", blackLocked) })
            w.User.factions.Add(new Faction(DataFixtures.Row($$"""{"uid":"{{uid}}","locked":{{(locked ? "true" : "false")}}}""")));
    }

    [Fact]
    public void The_panel_leaves_out_what_the_player_should_no_longer_see_and_cuts_its_dots()
    {
        using var scene = new ScreenScene<StoreObjectsFeaturedControl>(StoreObjectsFeaturedControl.TemplatePath);
        var w = scene.World!;
        Factions(w, blackLocked: false);
        var panel = scene.Screen;
        // Joins the uids in list order, so one comparison covers both which offers remain and
        // their sequence.
        string Uids() => string.Join(",", panel.featuredList.Select(f => ((ShopFeature)f!).uid));

        // Black unlocked: its offer shows unless bought; the dots are cut to the offers and never grow back.
        panel.data = Features("""[{"uid":"vip5"},{"uid":"starterkit_bk"},{"uid":"emojis_bk","purchased":true},{"uid":"factpack_rd"}]""");
        scene.Step();
        Assert.Equal("vip5,starterkit_bk,factpack_rd", Uids());
        var group = panel.listViewDots!.dotsGroup!;
        Assert.Equal(3, group.toggles.Length);
        Assert.True(panel.listViewDots.SceneObject.ActiveSelf);
        // The surplus dots stay in the scene as inactive children, while the toggles array is cut
        // to the three in use.
        Assert.Equal(StoreObjectsFeaturedControl.DOTS - 3, panel.listViewDots.SceneObject.Transform.Children.Count(t => !t.SceneObject.ActiveSelf));
        // Five offers none of which is bought, against a group already cut to three toggles, so
        // the two counts now differ.
        panel.data = Features("""[{"uid":"vip5"},{"uid":"starterkit_bk"},{"uid":"factpack_rd"},{"uid":"factpack_bl"},{"uid":"rare"}]""");
        scene.Step();
        Assert.Equal(5, panel.featuredList.Count);
        Assert.Equal(3, group.toggles.Length);

        // A VIP whose gem supply runs: neither offer; a bought pack, a campaign offer and, black locked, its kit neither.
        w.User.FindFactionByUid("black")!.locked.Value = true;
        w.User.vip.Value = true;
        // Three days left is what rules out gems_supply; vip5 goes because of the VIP flag set
        // just before.
        w.User.dailyGemsDaysLeft.Value = 3;
        panel.data = Features("""
            [{"uid":"vip5"},{"uid":"gems_supply"},{"uid":"emojis_rd","purchased":true},{"uid":"starterkit_bl"},
             {"uid":"bl_campaign002"},{"uid":"starterkit_bk"}]
            """);
        scene.Step();
        // Six offers go in and five fall: vip5, gems_supply, the bought emojis_rd, bl_campaign002
        // and the locked black kit.
        Assert.Equal("starterkit_bl", Uids());
        Assert.Equal(1, panel.listView!.ItemCount);
        Assert.False(panel.listViewDots.SceneObject.ActiveSelf, "no dots for one offer");
        // The group is still cut, from three toggles to one, although the dots as a whole are
        // hidden.
        Assert.Single(group.toggles);
    }

    [Fact]
    public void The_arrows_browse_the_offers_and_the_last_right_arrow_moves_the_store_to_its_boxes()
    {
        using var scene = new ScreenScene<HubStoreControl>(HubStoreControl.TemplatePath);
        var w = scene.World!;
        Factions(w, blackLocked: false);
        // The shop is filled before the section opens, so the panel finds both offers when it is
        // built.
        w.User.shop.Deserialize(DataFixtures.Row("""{"features":[{"uid":"factpack_bl","faction":"blue"},{"uid":"vip5"}]}"""));
        scene.Screen.ChangeSection(HubStoreControl.Section.Features);
        // The section's screen arrives some frames after ChangeSection, hence the wait and the
        // null-conditional access; the casts below rely on it.
        w.StepUntil(() => scene.Screen.sectionMachine?.Screen is HubStoreFeaturesControl, "the features");
        var section = (HubStoreFeaturesControl)scene.Screen.sectionMachine!.Screen!;
        var panel = section.featuredObjects!;
        // The panel needs this reference to the store: its last right arrow changes the store's
        // section, not just its own index.
        Assert.Same(scene.Screen, panel.HubStoreControl);
        Assert.Equal(2, panel.featuredList.Count);
        Assert.False(panel.leftArrow!.SceneObject.ActiveSelf);

        // Calls the handler although the arrow is hidden at index 0: the index must stay there and
        // not wrap round to the last offer.
        panel.OnLeftArrow();
        scene.Step(5);
        Assert.Equal(0, panel.currentIndex);
        panel.OnRightArrow();
        // The index follows over some frames, so the test waits for it before it presses the arrow
        // again.
        w.StepUntil(() => panel.currentIndex == 1, "the second offer");
        Assert.True(panel.leftArrow.SceneObject.ActiveSelf);
        Assert.Equal(HubStoreControl.Section.Features, ScreenContext.Root.Session.Memory.Store.Section);
        // Index 1 is the last of two offers, so the same handler now leaves the list. The
        // remembered section changes within the call, but the packs screen comes frames later,
        // which is why only the latter is waited for.
        panel.OnRightArrow();
        Assert.Equal(HubStoreControl.Section.Packs, ScreenContext.Root.Session.Memory.Store.Section);
        w.StepUntil(() => scene.Screen.sectionMachine!.Screen is HubStorePacksControl, "the packs");
    }

    [Fact]
    public void A_tap_on_an_offer_opens_its_popup_or_its_page_of_the_carousel()
    {
        using var scene = new ScreenScene<HubStoreControl>(HubStoreControl.TemplatePath);
        var w = scene.World!;
        Factions(w, blackLocked: false);
        // The positions matter below: index 1 is a starter kit, index 2 an emote pack, and each
        // kind reacts to a tap in its own way.
        w.User.shop.Deserialize(DataFixtures.Row("""
            {"features":[{"uid":"factpack_bl","faction":"blue"},{"uid":"starterkit_rd","faction":"red"},{"uid":"emojis_rd","faction":"red"}]}
            """));
        scene.Screen.ChangeSection(HubStoreControl.Section.Features);
        w.StepUntil(() => scene.Screen.sectionMachine?.Screen is HubStoreFeaturesControl, "the features");
        var section = (HubStoreFeaturesControl)scene.Screen.sectionMachine!.Screen!;
        var panel = section.featuredObjects!;
        scene.Step(5);
        // Valid only once the item has its control; before that the cast gives null and the OnTap
        // call would throw. Each use below therefore follows a wait for that control.
        StoreFeaturedObjectItemControl Item(int i) => (StoreFeaturedObjectItemControl)panel.listView!.ItemAt(i).control!;

        panel.OnRightArrow();
        w.StepUntil(() => panel.listView!.ItemAt(1).control != null, "the second card");
        Item(1).OnTap();
        // A starter kit opens no popup: the tap turns the section's carousel to the same offer.
        // The uids are compared because the panel and the carousel keep separate indexes.
        Assert.Equal("starterkit_rd", ((ShopFeature)section.features!.featuredList[section.features.currentIndex]).uid);

        panel.OnRightArrow();
        w.StepUntil(() => panel.listView!.ItemAt(2).control != null, "the third card");
        Item(2).OnTap();
        scene.Step();
        // IsType demands exactly this class, so a popup derived from it would fail too.
        var emotes = Assert.IsType<StoreFeaturedEmotesControl>(w.Ui.Popups.current);
        Assert.Equal("emojis_rd", emotes.shopFeature!.uid);
        Assert.True(emotes.closeButton!.SceneObject.ActiveSelf && emotes.bkgButton!.SceneObject.ActiveSelf);
        // Closing takes frames as well, so the stack is polled until it has no current popup.
        emotes.OnClose();
        w.StepUntil(() => w.Ui.Popups.current == null, "the popup closed");
    }

    [Fact]
    public void The_emote_popup_shows_its_factions_pack_and_buys_it_once_not_bought()
    {
        using var w = new HubWorld();
        // The title and description keys end in the faction's suffix, rd or bk. No black
        // description is registered, as the black case compares only title and price.
        w.Text(("shop_featured_emotes_title_rd", "Red emotes"), ("shop_featured_emotes_desc_rd", "Eight red emotes"),
            ("shop_featured_emotes_title_bk", "Black emotes"), ("purchase_unavailable", "nothing sold"));
        var popup = StoreFeaturedEmotesControl.ShowPopup(ScreenContext.Root)!;
        var feature = new ShopFeature(DataFixtures.Row("""{"uid":"emojis_rd","faction":"red"}""")) { Owner = w.User };
        // The popup is opened empty and gets its offer afterwards; the frame that follows comes
        // before the texts are read.
        popup.data = feature;
        w.Step();
        // Without a store that knows a price, the label shows a dash in place of an amount.
        Assert.Equal(("Red emotes", "Eight red emotes", "\u2014"), (popup.featureTitle!.text, popup.featureDesc!.text, popup.price!.text));
        Assert.False(popup.sandboxTag!.ActiveSelf);
        // With no price there is nothing to sell, so buying must leave this popup on top and open
        // no payment window.
        popup.OnBuy();
        w.Step();
        Assert.Same(popup, w.Ui.Popups.current);

        // Local play: the sandbox window for the pack, none once the feature is bought.
        PlatformServices.Store = new SandboxStore(new Uri("http://127.0.0.1:1/"));
        // Swapping the store changes nothing in the popup's data, so the price and the sandbox tag
        // are refreshed by hand.
        popup.UpdateUI();
        Assert.Equal(("$1.99", true), (popup.price.text, popup.sandboxTag.ActiveSelf));
        // The flag is read at each press: while it is true no sandbox window opens, and once it is
        // false again the same handler opens one.
        feature.purchased.Value = true;
        popup.OnBuy();
        w.Step();
        Assert.Same(popup, w.Ui.Popups.current);
        feature.purchased.Value = false;
        popup.OnBuy();
        w.Step();
        Assert.Equal("emojis_rd", Assert.IsType<SandboxPopupControl>(w.Ui.Popups.current).product);
        // Empties the popup layer and gives it 30 frames, so that the second popup does not open
        // over the first one and its sandbox window.
        Game.UI!.RemoveAllWindows(WindowsManager.MenuLayer.Popup);
        w.Step(30);

        // Given its purchase record, as the faction screens do.
        var record = HubWorld.Data.FindPurchaseData("emojis_bk")!;
        var byRecord = StoreFeaturedEmotesControl.ShowPopup(ScreenContext.Root)!;
        // Set through pData and not data: the faction's texts and the product must then come from
        // the record alone.
        byRecord.pData = record;
        w.Step();
        Assert.Equal(("Black emotes", "$1.99"), (byRecord.featureTitle!.text, byRecord.price!.text));
        byRecord.OnBuy();
        w.Step();
        Assert.Equal("emojis_bk", Assert.IsType<SandboxPopupControl>(w.Ui.Popups.current).product);
    }

    [Fact]
    public void A_factions_info_opens_its_emote_pack_over_itself_and_the_carousel_names_the_pack_by_its_faction()
    {
        using var scene = new ScreenScene<FactionInfoControl>(FactionInfoControl.TemplatePath, WindowsManager.MenuLayer.Popup);
        var w = scene.World!;
        w.Text(("shop_featured_emotes_title_rd", "Red emotes"), ("shop_featured_emotes_desc_rd", "Eight red emotes"));
        Factions(w, blackLocked: false);
        scene.Screen.data = w.User.FindFactionByUid("red");
        scene.Screen.OnAddEmote();
        // Being current is not enough: isIdle is awaited too, so that the close further down does
        // not start in the middle of a transition.
        w.StepUntil(() => w.Ui.Popups.current is StoreFeaturedEmotesControl && w.Ui.Popups.isIdle, "the emote pack");
        var popup = (StoreFeaturedEmotesControl)w.Ui.Popups.current!;
        Assert.Equal(("emojis_rd", "Red emotes"), (popup.pData!.uid, popup.featureTitle!.text));
        Assert.True(popup.closeButton!.SceneObject.ActiveSelf && popup.bkgButton!.SceneObject.ActiveSelf);
        popup.OnClose();
        // The faction's info is the very same instance as before, so it stayed in the stack
        // beneath the emote pack.
        w.StepUntil(() => w.Ui.Popups.current == scene.Screen, "the faction's info again");

        // The template's path is derived from the cell's type. The cell is cloned outside any
        // window, so the test destroys it itself.
        var cell = Control.Clone(Control.TemplateOf<HubStoreFeatureEmotesControl>(
            Templates.Find(HubStoreFeatureCellControl.PathOf(typeof(HubStoreFeatureEmotesControl)))!));
        cell.data = new ShopFeature(DataFixtures.Row("""{"uid":"emojis_rd","faction":"red"}"""));
        // Read without a frame in between: assigning data fills both texts at once.
        Assert.Equal(("Red emotes", "Eight red emotes"), (cell.title!.text, cell.description!.text));
        Control.Destroy(cell);
    }
}
