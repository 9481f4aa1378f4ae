/*
 * Drives the hub window through four store sections in one long test, checking both the state of
 * the controls and the colours in the screenshots. The user's balances, factions, shop rows and
 * the sandbox store are put in place before the hub opens the store, so the controls build from
 * them. Each stage then follows one path: ask for a section, wait until the section machine shows
 * the expected control, step some frames, take the picture, assert on it. The stages share one
 * scene, so popups opened on the way are removed before the next section is asked for.
 */
using Vornel.Engine;
using Vornel.Engine.Platform;
using Vornel.Engine.UI;
using Vornel.Engine.Tests;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;
using Vornel.Tests.Data;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Store;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>The store tab in the hub window under Xvfb, section by section. VORNEL_KEEP_SHOTS=DIR keeps the pictures.</summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class StoreScreenshotTests
{
    /// <summary>
    /// Cut down to whole pixels so that the result can go straight to GetPixel. The component must
    /// sit on a RectTransform.
    /// </summary>
    private static (int X, int Y) Centre(Component c)
    {
        var r = c.SceneObject.RectTransform!.ScreenRect();
        return ((int)r.Center.X, (int)r.Center.Y);
    }

    /// <summary>
    /// Scales the 0 to 1 channels of the wanted colour to 0 to 255 before comparing, and ignores
    /// alpha. A wanted channel of 0.5 becomes 127.5, so with the default tolerance it accepts 88 to
    /// 167.
    /// </summary>
    private static bool Near(Color32 a, Color b, int tolerance = 40) =>
        Math.Abs(a.R - b.R * 255) < tolerance && Math.Abs(a.G - b.G * 255) < tolerance && Math.Abs(a.B - b.B * 255) < tolerance;

    /// <summary>Pixels of the label's rect close to the colour.</summary>
    private static int Count(Texture2D shot, Component label, Color color)
    {
        // Whatever was drawn inside the rect is counted, not just what this component drew. Points
        // outside the picture are skipped, so a rect partly off screen lowers the count instead of
        // reading out of bounds. The tolerance here is 60, wider than Near's default.
        var r = label.SceneObject.RectTransform!.ScreenRect();
        var n = 0;
        for (var y = (int)r.Min.Y; y < (int)r.Max.Y; y++)
        for (var x = (int)r.Min.X; x < (int)r.Max.X; x++)
            if (x >= 0 && y >= 0 && x < shot.Width && y < shot.Height && Near(shot.GetPixel(x, y), color, 60))
                n++;
        return n;
    }

    [ScreenshotFact]
    public void Each_section_of_the_store_is_drawn_in_the_hub()
    {
        using var scene = new ScreenScene<HubControl>(HubControl.TemplatePath, WindowsManager.MenuLayer.Main, window: true);
        using var bundles = new PvpTabScreenshotTests.Bundles();
        var w = scene.World!;
        PvpTabScreenshotTests.English(w);
        Game.OffscreenRenderers = Game.UI!.GetComponentInChildren<OffscreenRenderers>(true);
        CardArt.EnsureFigurines();
        StoredSettings.Current.DeleteAll();
        w.User.id = "acc-1";
        // These balances decide the price colours checked later: the first pack must be affordable
        // and the fifth must not. Changing either can turn those checks over.
        w.User.gold.Value = 600;
        w.User.gems.Value = 120;
        // The flag is written out by hand because C# formats a bool as "True" or "False", which
        // JSON does not accept.
        foreach (var (uid, locked) in new[] { ("blue", false), ("red", false), ("black", true) })
            w.User.factions.Add(new Faction(DataFixtures.Row($$"""{"uid":"{{uid}}","locked":{{(locked ? "true" : "false")}}}""")));
        // The priorities 1, 2 and 3 match the order the featured panel is checked for. The first
        // feature carries an expiry, and its cell is the one expected to read "Ends in".
        w.User.shop.Deserialize(DataFixtures.Row("""
            {"freeReset":1,"secondsEndsIn":30000,"cards":[{"uid":"bl_rifle","qty":0},{"uid":"rd_sniper","qty":0},{"uid":"bl_tank","qty":2}],
             "features":[{"uid":"factpack_bl","faction":"blue","priority":1,"secondsExpireAt":7200},{"uid":"vip5","priority":2},
                         {"uid":"starterkit_rd","faction":"red","priority":3}]}
            """));
        // Set before the store opens, since the currency and emote checks below expect dollar
        // prices and sandbox tags.
        PlatformServices.Store = new SandboxStore(new Uri("http://127.0.0.1:1/"));
        var hub = scene.Screen;
        hub.OnStore(HubStoreControl.Section.Features);
        HubStoreControl? store = null;
        bundles.Step(scene, 40);
        // The condition also assigns the store on each poll, so the variable holds the live
        // control once the wait ends. The null-conditional steps keep the answer false while the
        // tab or its section machine is not there yet.
        scene.AddUntil("the store", () => (store = hub.CurrentScreen as HubStoreControl)?.sectionMachine?.Screen is HubStoreFeaturesControl);
        bundles.Step(scene, 30);
        var features = scene.Screenshot("store-features");
        var list = ((HubStoreFeaturesControl)store!.sectionMachine!.Screen!).features!;
        Assert.Equal(3, list.featuredList.Count);
        var cell = list.page!.current!;
        Assert.IsType<HubStoreFeatureFactionControl>(cell);
        Assert.StartsWith("Ends in", cell.expireText!.text, StringComparison.Ordinal);
        Assert.True(Count(features, cell.background!, Palette.Blue) > 2000, "the blue box's crate");
        var panel = ((HubStoreFeaturesControl)store.sectionMachine!.Screen!).featuredObjects!;
        Assert.Equal(["factpack_bl", "vip5", "starterkit_rd"], panel.featuredList.Select(f => ((ShopFeature)f!).uid));
        var card = (StoreFeaturedObjectItemControl)panel.listView!.ItemAt(0).control!;
        Assert.True(Count(features, card.picture!, Palette.Blue) > 300, "the panel's first card: the blue box");
        Assert.Equal(3, panel.listViewDots!.dotsGroup!.toggles.Length);

        store.ChangeSection(HubStoreControl.Section.Packs);
        scene.AddUntil("the packs", () => store.sectionMachine!.Screen is HubStorePacksControl);
        bundles.Step(scene, 30);
        var packs = scene.Screenshot("store-packs");
        var boxes = ((HubStorePacksControl)store.sectionMachine!.Screen!).list!.cells.Cast<StorePacksPackageControl>().ToList();
        // Checked before boxes are picked by position: the places 0 and 4 used below mean
        // particular packs only while this order holds.
        Assert.Equal(HubStoreControl.DisplayedPacks, boxes.Select(b => b.pack!.uid));
        var captain = boxes[0];
        var ultimate = boxes[4];
        Assert.True(Count(packs, captain.packageCost!, Color.White) > 30, "an affordable price in white");
        Assert.True(Count(packs, ultimate.packageCost!, StoreKit.CannotBuy.FaceColor) > 30, "a short price in red");
        Assert.True(Count(packs, captain.packageCost!, new Color(1f, 0.8f, 0.26f)) > 30, "the coin before the price");
        // Neighbouring buttons must stand at least 90 pixels apart in height, which a straight row
        // would fail.
        Assert.True(Math.Abs(Centre(boxes[0].selectionButton!).Y - Centre(boxes[1].selectionButton!).Y) >= 90, "the zigzag");
        var (px, py) = Centre(captain.packageImage!);
        // One sample, 20 pixels from the image's centre along Y, must be the crate's green. The
        // message prints the pixel found, to help when the art changes.
        Assert.True(Near(packs.GetPixel(px, py + 20), new Color(0.3f, 0.62f, 0.32f), 70), "the captain's crate: " + packs.GetPixel(px, py + 20));
        captain.OnSelection();
        bundles.Step(scene, 30);
        scene.Screenshot("store-pack-detail");
        // The detail popup would otherwise stay over the sections photographed next.
        Game.UI!.RemoveAllWindows(WindowsManager.MenuLayer.Popup);

        store.ChangeSection(HubStoreControl.Section.Tibbles);
        scene.AddUntil("the daily cards", () => store.sectionMachine!.Screen is HubStoreTibblesControl);
        bundles.Step(scene, 40);
        var tibbles = scene.Screenshot("store-tibbles");
        var units = ((HubStoreTibblesControl)store.sectionMachine!.Screen!).unitsControl!;
        Assert.Equal(3, units.cards.Count);
        Assert.Equal("x1", units.refreshPriceText!.text);
        var rifle = (StoreUnitPackageControl)units.cards[0];
        Assert.True(rifle.unitImage!.Enabled, "a figurine");
        var (fx, fy) = Centre(rifle.unitImage);
        // Fails only when both samples match the panel, so a single point that happens to have the
        // panel's colour does not matter.
        Assert.False(Near(tibbles.GetPixel(fx, fy), Palette.Panel, 12) && Near(tibbles.GetPixel(fx + 10, fy + 10), Palette.Panel, 12), "the figurine drawn");
        rifle.OnSelection();
        // Steps one frame at a time, at most 300, until the popup is current and its animated
        // image is active with a texture. Running out of frames does not fail here: the asserts
        // after the loop do that.
        StoreUnitPackageDetailControl? cardPopup = null;
        // The figurine plays at the end of a drawn frame.
        for (var i = 0; i < 300 && (cardPopup = Game.UI!.windows!.popup!.current as StoreUnitPackageDetailControl)?.unitAnimateImage is not
                 { SceneObject.ActiveSelf: true, Texture: not null }; i++)
            bundles.Step(scene, 1);
        bundles.Step(scene, 30);
        var cardPopupShot = scene.Screenshot("store-card");
        Assert.False(cardPopup!.unitImage!.Enabled, "the still picture hidden under the figurine");
        var (ax, ay) = Centre(cardPopup.unitAnimateImage!);
        // Samples a 160 by 160 pixel square at every fourth pixel, 40 by 40 or 1600 points. More
        // than 60 of them must differ from the popup's background, so an empty panel fails while
        // the figure's pose is left free.
        var figure = 0;
        for (var y = ay - 80; y < ay + 80; y += 4)
        for (var x = ax - 80; x < ax + 80; x += 4)
            if (!Near(cardPopupShot.GetPixel(x, y), Palette.PopupBack, 16))
                figure++;
        Assert.True(figure > 60, $"the animated figurine drawn ({figure} samples off the panel)");
        Game.UI!.RemoveAllWindows(WindowsManager.MenuLayer.Popup);
        bundles.Step(scene, 20);

        store.ChangeSection(HubStoreControl.Section.Currencies);
        scene.AddUntil("the currencies", () => store.sectionMachine!.Screen is HubStoreCurrenciesControl);
        bundles.Step(scene, 30);
        var currencies = scene.Screenshot("store-currencies");
        var packsOfGold = ((HubStoreCurrenciesControl)store.sectionMachine!.Screen!).list!.cells.Cast<StoreGoldPackageControl>().ToList();
        Assert.Equal(8, packsOfGold.Count);
        Assert.Equal("$0.99", packsOfGold[0].price!.text);
        Assert.True(Count(currencies, packsOfGold[0].sandboxTag!, new Color(0.85f, 0.45f, 0.1f)) > 300, "the sandbox tag");

        // Opened directly on the root context, not through a section, and given its feature
        // afterwards. The price and tag are read only after 30 more frames.
        var emotes = StoreFeaturedEmotesControl.ShowPopup(ScreenContext.Root)!;
        emotes.data = new ShopFeature(DataFixtures.Row("""{"uid":"emojis_bl","faction":"blue"}""")) { Owner = w.User };
        bundles.Step(scene, 30);
        var shot = scene.Screenshot("store-emotes");
        Assert.Equal("$1.99", emotes.price!.text);
        Assert.True(Count(shot, emotes.sandboxTag!.GetComponent<Image>()!, new Color(0.85f, 0.45f, 0.1f)) > 300, "the emote pack's sandbox tag");
        Assert.True(Count(shot, emotes.buyButton!, Palette.Play) > 2000, "the buy button");
    }
}
