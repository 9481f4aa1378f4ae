/*
 * Checks how the store changes sections, which currency packs it offers and what its steady frames
 * allocate, all without a window. The scene tests open a template, change the user or ask for a
 * section, then read the resulting controls; the two theories call static rules directly. Shown
 * and Measure serve the section and allocation tests. Static game flags and the platform store are
 * written here, so the class belongs to a collection, whose tests xUnit does not run in parallel
 * with each other.
 */
using Vornel.Engine.Platform;
using Vornel.Engine.Rendering;

namespace Vornel.Tests.Store;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Store;

/// <summary>The store tab's sections and the currency packs, headless over the stand-in profile.</summary>
[Collection(GlobalState.Name)]
public class StoreSectionTests
{
    /// <summary>
    /// Null covers both a missing state machine and a state whose control is not built yet, so
    /// waiting on a key also waits for its control.
    /// </summary>
    private static HubStoreControl.Section? Shown(ScreenScene<HubStoreControl> scene) =>
        scene.Screen.sectionMachine?.GetCurrentState() is HubStoreControl.SectionState { control: not null } s ? s.Key : null;

    [Fact]
    public void Sections_swap_after_the_shown_one_closes_and_two_requests_in_one_exit_build_the_last()
    {
        // The route is installed before the scene is created, so the visit posted for the opening
        // section is caught too. Other event types are dropped.
        var posted = new List<(string, object?)>();
        using var route = Utils.RouteEvents((type, d1, _, _) =>
        {
            if (type == "GameStoreVisit")
                posted.Add((type, d1));
        });
        using var scene = new ScreenScene<HubStoreControl>(HubStoreControl.TemplatePath);
        scene.AddUntil("the features", () => Shown(scene) == HubStoreControl.Section.Features)
            .AddAssert("features are shown", () => scene.Screen.content!.ChildCount == 1 && scene.Screen.content.GetChild(0).SceneObject.GetComponent<HubStoreFeaturesControl>() != null)
            .AddStep("ask for packs, then tibbles", () =>
            {
                // Both requests are made in one step, so the second arrives before the features
                // have finished closing.
                scene.Screen.ChangeSection(HubStoreControl.Section.Packs);
                scene.Screen.ChangeSection(HubStoreControl.Section.Tibbles);
            })
            .AddUntil("the tibbles", () => Shown(scene) == HubStoreControl.Section.Tibbles)
            .AddAssert("one section in the content", () => scene.Screen.content!.ChildCount == 1);
        // Exactly two visits are allowed: entering the packs on the way to the tibbles would have
        // put a third between them.
        Assert.Equal([("GameStoreVisit", (object?)"featured"), ("GameStoreVisit", "units")], posted);
        Assert.True(((HubStoreTibblesControl)scene.Screen.sectionMachine!.Screen!).unitsControl!.timerActive);
    }

    [Fact]
    public void Leaving_the_currencies_ends_the_wait_to_offer_the_box_again_and_the_banners_follow_vip()
    {
        using var scene = new ScreenScene<HubStoreControl>(HubStoreControl.TemplatePath);
        var store = scene.Screen;
        store.ChangeSection(HubStoreControl.Section.Currencies);
        Assert.True(store.vipGoldPreviewAnimator!.ActiveSelf);
        // No frame is stepped and no section is changed after this, so the banners must swap in
        // response to the value itself.
        scene.World!.User.vip.Value = true;
        Assert.Equal((false, true), (store.vipGoldPreviewAnimator.ActiveSelf, store.vipGoldAnimator!.ActiveSelf));
        // Sets up the waiting state by hand. Leaving the currencies must turn it into "show next"
        // and put the remembered gem value at 0, before any frame is stepped.
        Game.ShowBoxAgain = true;
        Game.ShowBoxNext = false;
        store.ChangeSection(HubStoreControl.Section.Packs);
        Assert.Equal((false, true, 0L), (Game.ShowBoxAgain, Game.ShowBoxNext, Game.PreviousGemValue));
        Assert.False(store.vipGoldAnimator.ActiveSelf);
    }

    [Theory]
    [InlineData(false, 399, true, "pouch")]
    [InlineData(false, 400, false, "chest")]
    [InlineData(true, 0, false, "gems5")]
    public void The_currency_set_follows_the_spending_and_the_edition(bool regional, int spent, bool firstSet, string member)
    {
        // The boundary lies between 399 and 400 spent, and the regional edition is not on the
        // first set even at 0. All three cases return eight packs, so the member is what tells the
        // sets apart.
        var (uids, first) = StoreObjectsGoldControl.SetOf(regional, spent);
        Assert.Equal((8, firstSet, true), (uids.Count, first, uids.Contains(member)));
    }

    /// <summary>
    /// Outside the first set the number drops by one: gems2 takes the picture of gems1, gems7 that
    /// of gems6. The pack gems10k has no such number to lower and is pinned to gems4, here within
    /// the first set.
    /// </summary>
    [Theory]
    [InlineData("gems2", true, "Icon_Shop_Gem_gems2")]
    [InlineData("gems2", false, "Icon_Shop_Gem_gems1")]
    [InlineData("gems7", false, "Icon_Shop_Gem_gems6")]
    [InlineData("gems10k", true, "Icon_Shop_Gem_gems4")]
    public void A_gem_pack_outside_the_first_set_shows_the_picture_one_step_down(string uid, bool firstSet, string picture) =>
        Assert.Equal(picture, StoreGoldPackageControl.GemImageUid(uid, firstSet));

    [Fact]
    public void The_packs_show_amounts_tags_and_prices_and_sell_nothing_off_the_local_server()
    {
        using var scene = new ScreenScene<HubStoreCurrenciesControl>(HubStoreCurrenciesControl.TemplatePath);
        var w = scene.World!;
        w.Text(("tag_best_value", "Best"), ("tag_most_popular", "Popular"), ("purchase_unavailable", "nothing sold"));
        // One below the 400 at which the set changes, so the first set is expected. The list is
        // then updated by hand to rebuild from this value.
        w.User.moneySpent.Value = 399;
        scene.Screen.list!.UpdateUI();
        var cells = scene.Screen.list.cells.Cast<StoreGoldPackageControl>().ToList();
        Assert.Equal(StoreObjectsGoldControl.PurchasesFirstSet, cells.Select(c => c.purchaseData!.uid));
        Assert.Equal(Enumerable.Range(0, 8), cells.Select(c => c.id));
        // The first four cells belong to the first row and the other four do not.
        Assert.Equal([true, true, true, true, false, false, false, false], cells.Select(c => c.Transform.Parent == scene.Screen.list.firstRow));
        var gems2 = cells[5];
        // With no store to sell the pack, its price is a dash, while the amount and tag are still
        // filled in.
        Assert.Equal(("<sprite=29>500", "Best", "\u2014"), (gems2.currencyAmount!.text, gems2.tagText!.text, gems2.price!.text));
        Assert.Equal("Popular", cells[1].tagText!.text);
        Assert.False(cells[0].tagIcon!.SceneObject.ActiveSelf);
        Assert.False(gems2.currencyVipAmount!.SceneObject.ActiveSelf);
        // The bonus must appear without another UpdateUI call: 100 on top of the pack's 500.
        w.User.vip.Value = true;
        Assert.Equal((true, "+100"), (gems2.currencyVipAmount.SceneObject.ActiveSelf, gems2.currencyVipAmount.text));
        gems2.OnSelection();
        // A frame is given so that a popup, if one had been asked for, could show before the check
        // for none.
        scene.Step();
        Assert.Null(w.Ui.Popups.current);

        // Local play with sandbox payments: dollar prices, the tag, and the sandbox window.
        PlatformServices.Store = new SandboxStore(new Uri("http://127.0.0.1:1/"));
        // The new store is picked up through this update, and the cell is then fetched again, so
        // the checks do not rely on the earlier instance.
        scene.Screen.list.UpdateUI();
        gems2 = (StoreGoldPackageControl)scene.Screen.list.cells[5];
        Assert.Equal(("$4.99", true), (gems2.price!.text, gems2.sandboxTag!.SceneObject.ActiveSelf));
        gems2.OnSelection();
        scene.Step();
        Assert.Equal("gems2", Assert.IsType<SandboxPopupControl>(w.Ui.Popups.current).product);
    }

    private static long Measure(ScreenScene<HubStoreControl> scene, int frames)
    {
        // The runtime's counter only grows, so a collection during the frames does not disturb the
        // difference. It covers the calling thread alone: work done on other threads is not
        // measured.
        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Steady frames of each section allocate nothing. The cameras are off, since the headless backend records what
    /// it draws; each measure is set against the same frames with the section hidden, the least of three rounds.
    /// </summary>
    [Fact]
    public void Steady_frames_of_each_section_allocate_nothing()
    {
        using var scene = new ScreenScene<HubStoreControl>(HubStoreControl.TemplatePath);
        var w = scene.World!;
        w.User.shop.Deserialize(Data.DataFixtures.Row("""
            {"freeReset":0,"secondsEndsIn":3000,"cards":[{"uid":"bl_rifle"},{"uid":"rd_sniper"}],
             "features":[{"uid":"factpack_bl","faction":"blue","secondsExpireAt":100},{"uid":"rare","secondsExpireAt":100}]}
            """));
        var allocated = new List<string>();
        foreach (var section in new[] { HubStoreControl.Section.Features, HubStoreControl.Section.Packs, HubStoreControl.Section.Tibbles,
                     HubStoreControl.Section.Currencies })
        {
            scene.Screen.ChangeSection(section);
            // Waits for the built control and then runs 30 frames, to keep opening work out of the
            // measure.
            scene.AddUntil("the " + section, () => scene.Screen.sectionMachine?.GetCurrentState() is HubStoreControl.SectionState { control: not null } s && s.Key == section)
                .Step(30);
            var shownControl = scene.Screen.sectionMachine!.Screen!.SceneObject;
            var least = long.MaxValue;
            for (var round = 0; round < 3; round++)
            {
                // Walks a copy, so switching cameras off cannot disturb the loop.
                foreach (var camera in Camera.AllEnabled.ToArray())
                    camera.Enabled = false;
                shownControl.SetActive(true);
                // Five unmeasured frames absorb what switching the section on costs; the same is
                // done after hiding it.
                Measure(scene, 5);
                var shown = Measure(scene, 60);
                shownControl.SetActive(false);
                Measure(scene, 5);
                var hidden = Measure(scene, 60);
                // Keeps the smallest difference: rounds of 4096, 0 and 0 bytes give 0, so a
                // one-off allocation passes, while one made in steady frames shows in every round.
                // The difference can be negative, hence the test for more than 0 below.
                least = Math.Min(least, shown - hidden);
            }
            // Shown again so that the next change of section starts from an active one.
            shownControl.SetActive(true);
            // Gathered instead of asserted at once, so one failure names each section that
            // allocates and by how much.
            if (least > 0)
                allocated.Add(section + ": " + least);
        }
        Assert.Empty(allocated);
    }
}
