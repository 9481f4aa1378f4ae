/*
 * Runs the client against a server in the same process and plays the store through its real
 * screens. OnHubAsync prepares the profile, builds the client and waits for the hub; Section and
 * Popup then move to a screen and return it once it is up. Answers arrive over later frames, so
 * the tests wait with w.Until for a result before they assert or press again. Each test owns its
 * ServerWorld and disposes it at the end.
 */
using System.Text.Json.Nodes;
using Vornel.Engine.Platform;
using Vornel.Tests.EndToEnd;

namespace Vornel.Tests.Store;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>The store on the real local server in process: boxes, daily cards, sandbox purchases and videos, codes.</summary>
[Collection(GlobalState.Name)]
public sealed class StoreEndToEndTests
{
    /// <summary>
    /// The order matters: the profile and the finished tutorial step are written before the client
    /// is built, so it starts from them, and the sandbox store is set before the hub is reached.
    /// The caller must dispose the world.
    /// </summary>
    private static async Task<ServerWorld> OnHubAsync(bool sandbox, Action<JsonObject> profile)
    {
        var w = await ServerWorld.StartAsync(sandbox);
        var account = await w.KnownAccountAsync("Shopper");
        w.Server.Context.Store.UpdateProfile(account, p => profile(p));
        w.H.Settings.SetString("NewUserStep", nameof(TutorialStep.Finished));
        w.H.Build();
        if (sandbox)
            Game.UseSandboxStore(w.Server.HttpPort);
        w.UntilHub();
        return w;
    }

    /// <summary>
    /// Returns the screen found by the last check of the wait. The cast gives null while another
    /// section, or no store at all, is shown, so the wait goes on until the right type is there.
    /// </summary>
    private static T Section<T>(ServerWorld w, HubStoreControl.Section section) where T : ObjectControl
    {
        Utils.Fire(Game.ClientEventsHelper!.onGotoStore, section);
        T? shown = null;
        w.Until(() => (shown = (w.Hub?.CurrentScreen as HubStoreControl)?.sectionMachine?.Screen as T) != null, "the " + section + " section");
        return shown!;
    }

    /// <summary>
    /// Being the current popup is not enough; the layer must also be idle, so that the caller does
    /// not press buttons during the opening.
    /// </summary>
    private static T Popup<T>(ServerWorld w) where T : Control
    {
        T? popup = null;
        w.Until(() => (popup = Game.UI!.windows!.popup!.current as T) != null && Game.UI.windows.popup.isIdle, "the " + typeof(T).Name);
        return popup!;
    }

    [Fact]
    public async Task A_gold_box_opens_in_the_box_scene_a_refused_gift_comes_back_and_codes_are_taken_once()
    {
        await using var w = await OnHubAsync(false, p => p["gold"] = 1000);
        var user = Game.User!;
        var packs = Section<HubStorePacksControl>(w, HubStoreControl.Section.Packs);
        var captain = packs.list!.cells.Cast<StorePacksPackageControl>().Single(c => c.pack!.uid == "captain");
        Assert.Equal("<sprite=59>250", captain.packageCost!.text);
        captain.OnSelection();
        var detail = Popup<StorePackageDetailControl>(w);
        detail.OnButton();
        w.Until(() => w.Current is BoxOpenState, "the box opening");
        w.Until(() => BoxOpenScene.Of(ScreenContext.Root)?.machine != null, "the box on its floor", 60);
        Assert.Equal("captain", BoxOpenScene.Of(ScreenContext.Root)!.openPackData!.boxUid);
        // Read while the box scene is still open, for the sum checked back on the hub. A negative
        // amount counts as no gold.
        var boxGold = Math.Max(0, BoxOpenScene.Of(ScreenContext.Root)!.openPackData!.gold);
        w.Until(() => Game.UI!.FadeStatus == WindowFade.Status.Transparent, "the scene faded in");
        // The box is played with simulated mouse moves and presses, until its summary is up.
        var summary = Boxes.BoxScenePlayer.ToSummary(p => w.H.Backend.SetMouse(p), held => w.H.Backend.SetMouseButton(0, held), n => w.H.Step(n));
        w.Until(() => Game.UI!.windows!.popup!.isIdle, "the summary shown");
        w.H.Step(10);
        w.Click(summary.continueButton!);
        w.Until(() => w.Current is HubState && (w.Hub?.CurrentScreen as HubStoreControl)?.sectionMachine?.Screen is HubStorePacksControl, "back on the packs", 60);
        // The price is taken once and the box's own gold is added: with 40 gold inside, 1000 - 250
        // + 40 = 790.
        Assert.Equal(1000 - 250 + boxGold, user.gold.Value);

        // A gift the server does not know is refused: the gift comes back and the popup may buy again.
        user.shop.freePack = "general";
        packs = Section<HubStorePacksControl>(w, HubStoreControl.Section.Packs);
        packs.list!.cells.Cast<StorePacksPackageControl>().Single(c => c.pack!.uid == "general").OnSelection();
        detail = Popup<StorePackageDetailControl>(w);
        detail.OnButton();
        // The gift is taken away on the press itself, before the server has answered.
        Assert.Equal("", user.shop.freePack);
        // A second press while the first request is still open must not stop the gift from coming
        // back after the refusal.
        detail.OnButton();
        w.Until(() => !StorePackageDetailControl.Pending(ScreenContext.Root), "the refusal");
        Assert.Equal("general", user.shop.freePack);
        w.Until(() => detail.buyButtonTweener!.canBeClicked, "the buy button again");
        Assert.NotEqual("", Game.UI!.overlayMessage!.text!.Text);
        detail.OnExit();

        // Off the local server's sandbox nothing is sold.
        var gems1 = Section<HubStoreCurrenciesControl>(w, HubStoreControl.Section.Currencies).list!.cells.Cast<StoreGoldPackageControl>()
            .Single(c => c.purchaseData!.uid == "gems1");
        Assert.Equal(("\u2014", false), (gems1.price!.text, gems1.sandboxTag!.SceneObject.ActiveSelf));
        // Selecting the pack must open nothing, so a step is run to give a popup the chance to
        // appear.
        gems1.OnSelection();
        w.H.Step();
        Assert.Null(Game.UI.windows!.popup!.current);

        // A code of the server's file, once; a code it does not know.
        var codes = Path.Combine(w.Server.Context.Options.DataFolder, "redeem-codes.json");
        File.WriteAllText(codes, """{"WELCOME": {"gems": 30}}""");
        // File modes exist only on Unix, and the call throws on Windows.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(codes, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        var gems = user.gems.Value;
        // The same code is typed twice, in lower case although the file has it in upper case: the
        // first is taken, the second refused as used, and the third is unknown.
        foreach (var (code, error) in new[] { ("welcome", (string?)null), ("welcome", "already_redeemed"), ("nope", "invalid_code") })
        {
            var redeem = (RedeemCodeControl)HubPopups.Open(Game.UI.references!.redeemCodeControl, WindowsManager.MenuLayer.Popup)!;
            redeem.OnFieldSelected();
            redeem.inputField!.Text = code;
            redeem.OnRedeem();
            // An accepted code closes the popup by itself. A refused one leaves it open with a
            // message, so it has to be closed before the next round.
            if (error == null)
                w.Until(() => Game.UI.windows.popup.current == null, "the code taken");
            else
            {
                w.Until(() => redeem.errorMsg!.text.Length > 0, "the refusal of " + code);
                Assert.Contains(Game.Texts!.GetText("code_error_" + error) ?? error, redeem.errorMsg!.text, StringComparison.Ordinal);
                redeem.OnClose();
            }
        }
        // Exactly 30 more: the repeated code must not have paid again.
        w.Until(() => user.gems.Value == gems + 30, "the code's gems");
    }

    [Fact]
    public async Task One_then_ten_daily_cards_are_bought_at_the_server_price_and_a_free_then_a_paid_reset_renew_the_shop()
    {
        await using var w = await OnHubAsync(false, p => { p["gold"] = 200_000; p["gems"] = 100; });
        var user = Game.User!;
        var tibbles = Section<HubStoreTibblesControl>(w, HubStoreControl.Section.Tibbles);
        var cell = (StoreUnitPackageControl)tibbles.unitsControl!.cards[0];
        var offer = cell.shopCard!;
        // The count and the price are noted before the purchase, since buying raises both.
        var owned = user.FindCardByUid(offer.uid)?.count.Value ?? 0;
        var one = offer.Cost(1);
        cell.OnSelection();
        var popup = Popup<StoreUnitPackageDetailControl>(w);
        popup.OnBuyOne();
        // The quantity is already 1 right after the press, so the price for ten now covers copies
        // two to eleven.
        Assert.Equal((1, offer.Cost(10)), (offer.qty, popup.tenCardCost));
        var ten = popup.tenCardCost;
        popup.OnBuyTen();
        // The server's total must equal what the client worked out for itself, 200,000 less both
        // prices, or the two price rules have drifted apart.
        w.Until(() => user.gold.Value == 200_000 - one - ten, "the server's gold for eleven copies");
        w.Until(() => user.FindCardByUid(offer.uid)?.count.Value == owned + 11, "eleven copies");
        Assert.Equal(11, user.shop.GetShopCardByUid(offer.uid)!.qty);
        popup.OnExit();

        Assert.Equal(1, user.shop.freeReset.Value);
        var gems = user.gems.Value;
        tibbles = Section<HubStoreTibblesControl>(w, HubStoreControl.Section.Tibbles);
        Assert.Equal("x1", tibbles.unitsControl!.refreshPriceText!.text);
        tibbles.unitsControl.OnResetClick();
        // A reset also clears the bought quantities, which brings the prices back to the first
        // copy.
        w.Until(() => user.shop.freeReset.Value == 0 && user.shop.cards.All(c => c.qty == 0), "the free reset");
        Assert.Equal(gems, user.gems.Value);
        // The label must have changed from the free count to the price of 20 gems before the
        // second press, which is the one that is paid.
        w.Until(() => tibbles.unitsControl!.refreshPriceText!.text == "20", "the reset's price");
        tibbles.unitsControl!.OnResetClick();
        w.Until(() => user.gems.Value == gems - 20, "the paid reset");
    }

    [Fact]
    public async Task A_sandbox_pack_then_a_sandbox_video_show_their_popup_and_add_their_gems_once()
    {
        await using var w = await OnHubAsync(true, p => p["gems"] = 10);
        var user = Game.User!;
        var gems1 = Section<HubStoreCurrenciesControl>(w, HubStoreControl.Section.Currencies).list!.cells.Cast<StoreGoldPackageControl>()
            .Single(c => c.purchaseData!.uid == "gems1");
        Assert.Equal(("$0.99", true), (gems1.price!.text, gems1.sandboxTag!.SceneObject.ActiveSelf));
        gems1.OnSelection();
        var sandbox = Popup<SandboxPopupControl>(w);
        Assert.Equal("sandbox, no payment", sandbox.tag!.text);
        // Noted before confirming, as the base for both the pack's gems and the video's.
        var start = user.gems.Value;
        sandbox.OnConfirm();
        var received = Popup<GoldAddedPopupControl>(w);
        Assert.Equal((80, "80"), (received.amountReceived, received.amountAdded!.text));
        w.Until(() => user.gems.Value == start + 80, "the server's total");
        // Closing the popup must not add the 80 again; a few steps are run to let a second payment
        // show itself.
        received.OnContinue();
        w.H.Step(5);
        Assert.Equal(start + 80, user.gems.Value);

        // A video: the window waits 3 s before it can be confirmed.
        var free = (FreeGoldPopupControl)HubPopups.Open(Game.UI!.references!.freeGoldPopupControl, WindowsManager.MenuLayer.Popup)!;
        Assert.True(PlatformServices.Ads.IsRewardedVideoAvailable);
        free.OnWatch();
        var video = Popup<SandboxPopupControl>(w);
        Assert.Equal(SandboxPopupControl.Kind.Video, video.kind);
        // Too early: the window ignores this press, and no request is started.
        video.OnConfirm();
        Assert.Null(video.pending);
        w.Until(() => video.confirmButton!.interactable, "the video's 3 s");
        video.OnConfirm();
        Assert.NotNull(video.pending);
        received = Popup<GoldAddedPopupControl>(w);
        // The pack's 80 and the video's 2 make 82 over the starting total, and again it must stay
        // so after the popup is closed.
        w.Until(() => user.gems.Value == start + 82, "the video's gems");
        received.OnContinue();
        w.H.Step(5);
        Assert.Equal(start + 82, user.gems.Value);
    }
}
