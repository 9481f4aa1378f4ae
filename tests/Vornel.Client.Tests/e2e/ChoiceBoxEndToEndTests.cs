using System.Text.Json.Nodes;
using Vornel.Engine;
using Vornel.Engine.Platform;

namespace Vornel.Tests.EndToEnd;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// Boxes on the real local server beyond a plain opening: a choice box whose picks the server grants, the next
/// finished slot opened again from the summary in the same scene, and a won box waiting for a slot that the
/// no-free-slot popup sends into the slot just bought.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class ChoiceBoxEndToEndTests
{
    private static Dictionary<string, int> ServerCards(ServerWorld w) =>
        ((JsonArray)w.Profile!["cards"]!).OfType<JsonObject>().ToDictionary(c => (string)c["uid"]!, c => (int)c["count"]!);

    /// <summary>A known account past the tutorials whose profile <paramref name="edit"/> changes, signed in to the hub.</summary>
    internal static async Task<ServerWorld> SignedInAsync(string name, Action<ServerWorld, JsonObject, long> edit)
    {
        var w = await ServerWorld.StartAsync();
        var account = await w.KnownAccountAsync(name);
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        w.Server.Context.Store.UpdateProfile(account, p => edit(w, p, now));
        w.H.Settings.SetString("NewUserStep", nameof(TutorialStep.Finished));
        w.H.Build();
        return w;
    }

    internal static void StartSlot(JsonObject profile, int index, string box, long completesAt)
    {
        var slot = ((JsonArray)profile["slots"]!).OfType<JsonObject>().First(s => (int)s["index"]! == index);
        slot["locked"] = false;
        Vornel.Server.Hub.Slots.Start(slot, "box", box, completesAt);
    }

    /// <summary>Taps through an opening, taking the second of every pair; the elements picked.</summary>
    private static (PackageContentControl summary, List<Pack.PackElement> picked, List<Pack.PackElement> left) PlayTakingSeconds(ServerWorld w)
    {
        var picked = new List<Pack.PackElement>();
        var left = new List<Pack.PackElement>();
        for (var i = 0; i < 200; i++)
        {
            var scene = BoxOpenScene.Of(ScreenContext.Root) ?? throw new Xunit.Sdk.XunitException("no box scene");
            if (scene.summary is { } summary)
                return (summary, picked, left);
            if (scene.machine != null && scene.isUltimate && scene.showBothFig && !scene.choiceMade)
            {
                left.Add(scene.packElements[scene.currentBoxIndex]);
                picked.Add(scene.packElements[scene.currentBoxIndex + 1]);
                scene.OnChooseSecond();
                w.H.Step(30);
                continue;
            }
            if (scene.machine == null)
            {
                w.H.Step(1);
                continue;
            }
            Boxes.BoxScenePlayer.Tap(p => w.H.Backend.SetMouse(p), held => w.H.Backend.SetMouseButton(0, held), n => w.H.Step(n));
        }
        throw new Xunit.Sdk.XunitException("the choice box did not reach its summary");
    }

    [Fact]
    public async Task A_choice_box_grants_the_picked_card_of_each_pair_and_open_another_plays_the_next_slot_in_the_same_scene()
    {
        await using var w = await SignedInAsync("Chooser", (server, p, now) =>
        {
            p["level"] = 6;
            // Epic cards the player can play, so that the choice box has pairs to offer.
            var cards = (JsonArray)p["cards"]!;
            foreach (var uid in new[] { "bl_engineer", "bl_specialops", "bl_acetank", "bl_sonictank" })
                if (!cards.OfType<JsonObject>().Any(c => (string?)c["uid"] == uid))
                    cards.Add(Vornel.Server.Accounts.NewPlayerProfile.CardRecord(server.Server.Context.Content, uid, 1, 1, true, false));
            StartSlot(p, 1, "ultimate", now - 60_000);
            StartSlot(p, 2, "rare", now - 30_000);
        });
        var hub = w.UntilHub();
        var before = ServerCards(w);
        var button = hub.navigation!.slots!.upgradeSlots[0]!;
        w.Until(() => button.completed, "the choice box shown ready");
        w.Click(button.upgradeButton!);
        w.Until(() => BoxOpenScene.Of(ScreenContext.Root)?.machine != null, "the choice box on its floor", 60);
        var scene = BoxOpenScene.Of(ScreenContext.Root)!;
        Assert.Equal("ultimate", scene.openPackData!.boxUid);
        w.Until(() => Game.UI!.FadeStatus == WindowFade.Status.Transparent, "the scene faded in");

        var (summary, picked, left) = PlayTakingSeconds(w);
        Assert.True(picked.Count > 0, "no pair among " + string.Join(" ", scene.openPackData.elements.Select(e => $"{e.name}:{e.index}/{e.set}")));
        w.Until(() => Game.UI!.windows!.popup!.isIdle, "the summary shown");
        var data = summary.openSceneData!;
        // Kept: every single reward and the second of each pair, acknowledged by their sets.
        var kept = data.elements.Where(e => e.type == Pack.PackElement.PackElementType.Card).ToList();
        foreach (var e in picked.Where(e => e.type == Pack.PackElement.PackElementType.Card))
            Assert.Contains(e, kept);
        Assert.DoesNotContain(kept, e => left.Contains(e));
        Assert.Equal(string.Join(",", kept.Select(e => e.set)), data.selectedCards);
        w.Until(() => w.Profile?["pack"]?["current"] is null, "the opening acknowledged");
        w.UntilAnswered("the acknowledgement's reply on the client");

        // The server granted what was kept and nothing else.
        var after = ServerCards(w);
        foreach (var uid in kept.Select(e => e.name).Concat(left.Select(e => e.name)).Distinct())
        {
            var expected = before.GetValueOrDefault(uid) + kept.Where(e => e.name == uid).Sum(e => e.qty);
            Assert.True(expected == after.GetValueOrDefault(uid), $"{uid}: the server holds {after.GetValueOrDefault(uid)}, kept {expected}");
            Assert.Equal(after.GetValueOrDefault(uid), Game.User!.FindCardByUid(uid)?.count.Value ?? 0);
        }

        // Slot 2's box is done too: open another plays it in the same scene, no hub in between.
        w.H.Step(10);
        Assert.True(summary.openAnotherButton!.SceneObject.ActiveInHierarchy);
        w.Click(summary.openAnotherButton!);
        w.Until(() => scene.openPackData?.boxUid == "rare" && scene.machine != null, "the next box in the same scene", 60);
        Assert.Same(scene, BoxOpenScene.Of(ScreenContext.Root));
        Assert.IsType<BoxOpenState>(w.Current);
        var second = Boxes.BoxScenePlayer.ToSummary(p => w.H.Backend.SetMouse(p), held => w.H.Backend.SetMouseButton(0, held), n => w.H.Step(n));
        w.Until(() => Game.UI!.windows!.popup!.isIdle, "the second summary shown");
        Assert.Equal("rare", second.openSceneData!.boxUid);
        w.Until(() => w.Profile?["pack"]?["current"] is null, "the second opening acknowledged");
        w.H.Step(10);
        w.Click(second.continueButton!);
        w.Until(() => w.Current is HubState && w.Hub?.CurrentScreen != null, "the hub again", 60);
        w.Until(() => Game.User!.slots[0].type.Value == null && Game.User.slots[1].type.Value == null, "both slots emptied");
    }

    [Fact]
    public async Task An_open_another_the_server_refuses_ends_the_opening_with_its_text_and_the_hub_returns()
    {
        await using var w = await SignedInAsync("Refused", (_, p, now) =>
        {
            p["level"] = 3;
            StartSlot(p, 1, "rare", now - 60_000);
            StartSlot(p, 2, "rare", now - 30_000);
        });
        var account = w.Server.Context.Store.FindByIdentity("DeviceIdentifier", DeviceInfo.DeviceId)!.Id;
        var hub = w.UntilHub();
        var button = hub.navigation!.slots!.upgradeSlots[0]!;
        w.Until(() => button.completed, "the box shown ready");
        w.Click(button.upgradeButton!);
        w.Until(() => BoxOpenScene.Of(ScreenContext.Root)?.machine != null, "the box on its floor", 60);
        w.Until(() => Game.UI!.FadeStatus == WindowFade.Status.Transparent, "the scene faded in");
        var summary = Boxes.BoxScenePlayer.ToSummary(p => w.H.Backend.SetMouse(p), held => w.H.Backend.SetMouseButton(0, held), n => w.H.Step(n));
        w.Until(() => Game.UI!.windows!.popup!.isIdle, "the summary shown");
        w.Until(() => w.Profile?["pack"]?["current"] is null, "the opening acknowledged");
        // Slot 2's box goes elsewhere meanwhile (no word to the client): the next opening is refused.
        w.Server.Context.Store.UpdateProfile(account, p =>
            Vornel.Server.Hub.Slots.Empty(((JsonArray)p["slots"]!).OfType<JsonObject>().First(s => (int)s["index"]! == 2)));
        w.H.Step(10);
        Assert.True(summary.openAnotherButton!.SceneObject.ActiveInHierarchy);
        w.Click(summary.openAnotherButton!);
        w.Until(() => w.Current is HubState && w.Hub?.CurrentScreen != null && BoxOpenScene.Of(ScreenContext.Root) == null, "the hub again", 60);
        var toast = Game.UI!.overlayMessage!.text!;
        Assert.Equal("pack_not_in_slot", toast.Text);
        Assert.Equal(Color.Red, toast.Color);
    }

    [Fact]
    public async Task A_won_box_with_every_slot_busy_goes_into_the_slot_bought_from_the_no_free_slot_popup()
    {
        await using var w = await SignedInAsync("Waiter", (_, p, now) =>
        {
            p["level"] = 12;
            p["gold"] = 20_000;
            for (var i = 1; i <= 3; i++)
                StartSlot(p, i, "captain", now + 3_600_000);
            p["boxNext"] = "rare";
            p["boxNextExpire"] = now + 3_600_000;
            p["boxNextExpireIn"] = now + 3_600_000;
        });
        w.UntilHub();
        // The hub offers the won box; every open slot is busy and slot 4 still locked.
        w.Until(() => Game.UI!.windows!.popup!.current is BoxReceivedPopupControl && Game.UI.windows.popup.isIdle, "the won box offered", 60);
        var won = (BoxReceivedPopupControl)Game.UI!.windows!.popup!.current!;
        Assert.True(Game.User!.slots[3].locked.Value);
        w.Click(won.assignButton!);
        w.Until(() => Game.UI.windows.popup.current is UnavailableSlotPopupControl && Game.UI.windows.popup.isIdle, "the no-free-slot popup", 60);
        var full = (UnavailableSlotPopupControl)Game.UI.windows.popup.current!;
        Assert.True(full.unlockSlot3!.SceneObject.ActiveInHierarchy);

        // Slot 4 bought: the server frees it, and the won box goes there with one "ProcessBox".
        full.OnBuySlot4();
        w.Until(() => Game.UI.windows.popup.current is UnlockSlotPopupControl && Game.UI.windows.popup.isIdle, "the unlock popup", 60);
        ((UnlockSlotPopupControl)Game.UI.windows.popup.current!).OnBuy();
        w.Until(() => (string?)w.Profile?["boxNext"] == null, "the won box taken by the server", 60);
        var slot4 = ((JsonArray)w.Profile!["slots"]!).OfType<JsonObject>().First(s => (int)s["index"]! == 4);
        Assert.Equal(("box", "rare", false), ((string?)slot4["type"], (string?)slot4["content"], (bool)slot4["locked"]!));
        w.Until(() => Game.User.slots[3].content.Value == "rare", "slot 4 holding the won box");
        Assert.Equal("", Game.User.boxNext.Value ?? "");
        // The slot's freeing reaches the client either while the unlock popup still covers the no-free-slot popup,
        // which then stays until closed, or after the unlock popup has gone, which lets it close itself; a player
        // meets either. The won-box popup under it, shown again with its box gone, closes itself.
        w.Until(() => Game.UI.windows.popup.isIdle && (Game.UI.windows.popup.current == full || full.IsDestroyed || !full.SceneObject.ActiveInHierarchy),
            "the no-free-slot popup on top again, or closed by itself", 60);
        if (Game.UI.windows.popup.current == full)
            w.Click(full.closeButton!);
        w.Until(() => Game.UI.windows.popup.current == null && Game.UI.windows.popup.isIdle, "the popups closed", 60);
        Assert.True(won.IsDestroyed || !won.SceneObject.ActiveInHierarchy);
        // Sent once: a second would have found no box waiting, refused (and logged) by the server.
        w.H.Step(30);
        Assert.DoesNotContain("ProcessBox refused", w.ServerLines, StringComparison.Ordinal);
        Assert.Equal(0L, (long?)w.Profile!["boxDiscard"] ?? 0);
    }
}
