/*
 * Drives the card detail window through whole player actions and checks both ends: the client's
 * card and controls, and the profile kept by a server in the same process. A scene is made on that
 * server first, which gives the tests Game.Data and Game.User, and then a CardInfo is assigned to
 * the screen's data to show a card. The tests chain steps on the scene: AddStep acts, AddAssert
 * checks what must hold at that point, and AddUntil waits for what comes later, such as a server
 * update or a loaded figurine.
 */
using System.Text.Json.Nodes;

namespace Vornel.Tests.Cards;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Store;

/// <summary>The detail window against the local server in process: upgrading now, in a slot, and changing skins.</summary>
[Collection(GlobalState.Name)]
public class DetailCardServerTests
{
    /// <summary>
    /// The card is looked up inside the step, from the Game.Data and Game.User of the new scene.
    /// The caller owns the returned scene and has to dispose it.
    /// </summary>
    private static async Task<ScreenScene<DetailCardControl>> OnAsync(string uid)
    {
        var scene = await ScreenScene<DetailCardControl>.OnLocalServerAsync(DetailCardControl.TemplatePath, WindowsManager.MenuLayer.Fullscreen);
        scene.AddStep("the card shown", () => scene.Screen.data = new DetailCardControl.CardInfo(new CardProxy(Game.Data!.FindCardByUid(uid)!, Game.User),
            DetailCardControl.ActiveDeckOf(uid)));
        return scene;
    }

    [Fact]
    public async Task Upgrade_now_levels_the_card_up_once_and_the_window_shows_level_two_after_the_panel()
    {
        using var scene = await OnAsync("bl_rifle");
        var rifle = Game.User!.FindCardByUid("bl_rifle")!;
        // Balance and price are read before the clicks, so the expected end is gold - cost; a
        // second charge would end at gold - 2 * cost.
        var gold = Game.User.gold.Value;
        var cost = rifle.GoldUpgradeCost;
        scene.AddAssert("upgradable now", () => rifle.IsUpgradableNow && scene.Screen.upgradeNowButtonTweener!.canBeClicked)
            .AddStep("upgrade now, twice", () =>
            {
                // Both clicks share one step, so the second meets the window as the first left it,
                // with no step in between. The panel is asserted before the wait for the card's
                // own level, because the window opens it without waiting for the server.
                scene.Screen.OnUpgradeNowClick();
                scene.Screen.OnUpgradeNowClick();
            })
            .AddAssert("the level-up panel shows level 1 to 2", () => scene.Screen.isLevelUpShown && scene.Screen.levelUpControl!.newLevelText!.text.Contains('2'))
            .AddUntil("the server's card update", () => rifle.level.Value == 2)
            .AddUntil("the gold taken once", () => Game.User.gold.Value == gold - cost)
            .AddStep("continue", () => scene.Screen.levelUpControl!.OnClose())
            .AddAssert("the window on level 2", () => !scene.Screen.isLevelUpShown && scene.Screen.unitLevel!.text == "2");
    }

    [Fact]
    public async Task A_timed_upgrade_enters_a_slot_counts_down_and_is_finished_for_gems()
    {
        using var scene = await OnAsync("bl_tank");
        var tank = Game.User!.FindCardByUid("bl_tank")!;
        // The empty step lets a frame pass, so that the window can fill in the timer and price of
        // the slot that has just arrived. The finish goes through the level-up panel too, so that
        // has to be closed before the window's level is read.
        scene.AddStep("upgrade in a slot", () => scene.Screen.OnUpgradeCard())
            .AddUntil("the slot holds the card", () => tank.IsUpgrading)
            .AddStep("a frame", () => { })
            .AddAssert("the timer", () => scene.Screen.upgradeTimerText!.text.Length > 0)
            .AddAssert("the price to finish: " + scene.Screen.forceAcknowledgeCostText!.text, () => scene.Screen.forceAcknowledgeCostText!.text == "<sprite=29>" + tank.ForceAcknowledgeCost)
            .AddAssert("the running upgrade's bar", () => scene.Screen.bottomActiveUpgradeContent!.ActiveSelf)
            .AddStep("finish now", () => scene.Screen.OnAcknowledge())
            .AddUntil("the card levelled up and the slot emptied", () => tank.level.Value == 2 && !tank.IsUpgrading)
            .AddStep("continue", () => scene.Screen.levelUpControl!.OnClose())
            .AddAssert("the window on level 2", () => scene.Screen.unitLevel!.text == "2");
    }

    [Fact]
    public async Task The_local_servers_sandbox_video_shortens_the_cards_upgrade_and_the_popup_says_by_how_much()
    {
        // OnAsync won't do here: the scene needs sandbox payments, and the sandbox store has to be
        // set before the card is shown.
        var scene = await ScreenScene<DetailCardControl>.OnLocalServerAsync(DetailCardControl.TemplatePath, WindowsManager.MenuLayer.Fullscreen,
            sandboxPayments: true);
        using var _ = scene;
        Game.UseSandboxStore(scene.Server!.Server.HttpPort);
        scene.AddStep("the tank shown", () => scene.Screen.data = new DetailCardControl.CardInfo(new CardProxy(Game.Data!.FindCardByUid("bl_tank")!, Game.User),
            DetailCardControl.ActiveDeckOf("bl_tank")));
        var tank = Game.User!.FindCardByUid("bl_tank")!;
        // Reads the server's profile afresh on each call, so a later call sees later values.
        // Single throws unless exactly one stored slot has the tank's index, so call it once the
        // card is in its slot.
        JsonObject StoredSlot() => ((JsonArray)scene.Server.Profile!["slots"]!).OfType<JsonObject>().Single(x => (int)x["index"]! == tank.SlotIndex);
        // Holds the stored finish time from before the video; the last assert needs a smaller one,
        // along with a videoAds count of 1.
        long completes = 0;
        // Assigned inside the wait's condition, which passes only on a popup of the Video kind, so
        // the later steps confirm that same popup.
        SandboxPopupControl? video = null;
        scene.AddStep("upgrade in a slot", () => scene.Screen.OnUpgradeCard())
            .AddUntil("the slot holds the card", () => tank.IsUpgrading)
            .AddStep("a frame", () => completes = (long)StoredSlot()["completesAt"]!)
            .AddAssert("a video offered", () => scene.Screen.watchVideoButton!.SceneObject.ActiveSelf)
            .AddStep("watch the video", () => scene.Screen.OnWatchVideo())
            .AddUntil("the sandbox video", () => (video = Game.UI!.windows!.popup!.current as SandboxPopupControl) is { kind: SandboxPopupControl.Kind.Video })
            .AddAssert("the saving kept for the popup", () => Game.User.LastSkippedTime > TimeSpan.Zero)
            .AddUntil("the video's 3 s", () => video!.confirmButton!.interactable)
            .AddStep("confirm it", () => video!.OnConfirm())
            .AddUntil("the popup of the watched video", () => Game.UI!.windows!.popup!.current is VideoWatchedPopupControl)
            .AddAssert("the popup speaks of the wait, not of a box", () =>
                ((VideoWatchedPopupControl)Game.UI!.windows!.popup!.current!).text!.text == "The wait was shortened by " +
                Vornel.Client.Foundation.Utils.FormatTimeSpan(Game.User.LastSkippedTime, true) + ".")
            .AddAssert("the server took the time off the slot, once", () =>
                (long)StoredSlot()["videoAds"]! == 1 && (long)StoredSlot()["completesAt"]! < completes);
    }

    [Fact]
    public async Task Choosing_an_owned_skin_equips_it_on_the_server_and_the_figurine_follows()
    {
        var scene = await ScreenScene<DetailCardControl>.OnLocalServerAsync(DetailCardControl.TemplatePath, WindowsManager.MenuLayer.Fullscreen);
        using var _ = scene;
        var id = Game.User!.id!;
        // The skin is made owned on both sides: here in the stored profile, whose equipped skin
        // the last wait reads, and below on the client's card, which the window reads.
        scene.Server!.Server.Context.Store.UpdateProfile(id, p =>
        {
            foreach (var card in (JsonArray)p["cards"]!)
                if ((string?)card!["uid"] == "bl_rifle")
                    card["skins"] = new JsonArray("bl_rifle_desert");
        });
        var rifle = Game.User.FindCardByUid("bl_rifle")!;
        // Without this the skin's cell would still be there but locked, and choosing it would
        // preview the skin without equipping it.
        rifle.skins.Add("bl_rifle_desert");
        // Cell 0 is the default look and cell 1 the skin. The two figurine waits can't be
        // confused: a name ending in bl_rifle_desert_figurine does not end in bl_rifle_figurine.
        scene.AddStep("the rifle shown", () => scene.Screen.data = new DetailCardControl.CardInfo(new CardProxy(Game.Data!.FindCardByUid("bl_rifle")!, Game.User),
                DetailCardControl.ActiveDeckOf("bl_rifle")))
            .AddUntil("its figurine", () => scene.Screen.currentFigurine?.Name.EndsWith("bl_rifle_figurine", StringComparison.Ordinal) == true)
            .AddAssert("a default cell and the skin's", () => scene.Screen.skinControl!.cells.Count == 2)
            .AddStep("choose the skin", () => scene.Screen.skinControl!.cells[1].OnSelect())
            .AddAssert("equipped at once", () => rifle.skin.Value == "bl_rifle_desert")
            .AddUntil("the figurine in the skin", () => scene.Screen.currentFigurine?.Name.EndsWith("bl_rifle_desert_figurine", StringComparison.Ordinal) == true)
            .AddUntil("the server's equipped skin", () =>
                (scene.Server.Profile?["cards"] as JsonArray)?.OfType<JsonObject>().Any(c => (string?)c["uid"] == "bl_rifle" && (string?)c["skin"] == "bl_rifle_desert") == true);
    }
}
