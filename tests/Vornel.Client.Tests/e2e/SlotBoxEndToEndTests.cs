/*
 * Plays two box openings from the hub through the box scene and back, against the server world
 * that ChoiceBoxEndToEndTests.SignedInAsync starts with an edited profile. A tap in the hub leads
 * to BoxOpenState, BoxScenePlayer.ToSummary plays the scene up to the summary, and the summary's
 * continue button leads back to HubState. Scenes, popups and server replies arrive over later
 * frames, so the tests wait with w.Until for a condition before they act on it. Results are
 * checked on both sides, in the server's w.Profile and in the client's Game.User.
 */
using System.Text.Json.Nodes;

namespace Vornel.Tests.EndToEnd;

using Vornel.Client.App;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>A box whose slot timer has run out, on the real local server: tapped in the tab bar, it opens in the box
/// scene, and done there brings the hub back.</summary>
[Collection(GlobalState.Name)]
public sealed class SlotBoxEndToEndTests
{
    [Fact]
    public async Task A_ready_box_opens_in_the_box_scene_and_the_hub_returns()
    {
        await using var w = await ChoiceBoxEndToEndTests.SignedInAsync("Boxer", (_, p, now) =>
        {
            p["level"] = 2;
            // The start time lies 60,000 before now, so the slot's timer has already run out when
            // the player signs in. Slots count from 1 in the profile and from 0 on the client:
            // slot 1 here is upgradeSlots[0] and Game.User.slots[0] below.
            ChoiceBoxEndToEndTests.StartSlot(p, 1, "rare", now - 60_000);
        });
        var hub = w.UntilHub();
        var button = hub.navigation!.slots!.upgradeSlots[0]!;
        w.Until(() => button.completed, "the box shown ready");
        w.Click(button.upgradeButton!);
        w.Until(() => w.Current is BoxOpenState, "the box opening");
        w.Until(() => BoxOpenScene.Of(ScreenContext.Root)?.machine != null, "the box on its floor", 60);
        Assert.Equal("rare", BoxOpenScene.Of(ScreenContext.Root)!.openPackData!.boxUid);
        Assert.NotEmpty(BoxOpenScene.Of(ScreenContext.Root)!.openPackData!.elements);
        w.Until(() => Game.UI!.FadeStatus == WindowFade.Status.Transparent, "the scene faded in");
        var shown = new List<string>();
        var summary = Boxes.BoxScenePlayer.ToSummary(p => w.H.Backend.SetMouse(p), held =>
        {
            w.H.Backend.SetMouseButton(0, held);
            // A name is noted when the button is released, not when it is pressed. One element can
            // be on show for several releases, which is why the comparison below uses Distinct;
            // the bound keeps an index past the last element from being read.
            if (!held && BoxOpenScene.Of(ScreenContext.Root) is { } scene && scene.currentBoxIndex < scene.packElements.Count)
                shown.Add(scene.packElements[scene.currentBoxIndex].name);
        }, n => w.H.Step(n));
        w.Until(() => Game.UI!.windows!.popup!.isIdle, "the summary shown");
        var data = summary.openSceneData!;
        // Every element was on show, one after the other; the summary lists every card.
        Assert.Equal(BoxOpenScene.Of(ScreenContext.Root)!.packElements.Select(e => e.name), shown.Distinct());
        // Sorting both sides compares the contents, repeats included, and leaves the order of the
        // summary's cells free.
        Assert.Equal(data.elements.Select(e => e.name).Order(), summary.cells.Select(c => c.cardUid).Order());
        // The opening is acknowledged once, and the server's counts and gold are the client's.
        w.Until(() => w.Profile?["pack"]?["current"] is null, "the opening acknowledged");
        // The server's profile can change before the client has handled the reply, so without this
        // wait the comparisons below could read the client's old counts and gold.
        w.UntilAnswered("the acknowledgement's reply on the client");
        var server = ((JsonArray)w.Profile!["cards"]!).OfType<JsonObject>().ToDictionary(c => (string)c["uid"]!, c => (int)c["count"]!);
        foreach (var e in data.elements)
            Assert.Equal(server[e.name], Game.User!.FindCardByUid(e.name)!.count.Value);
        Assert.Equal((long)w.Profile!["gold"]!, Game.User!.gold.Value);
        w.H.Step(10);
        w.Click(summary.continueButton!);
        w.Until(() => w.Current is HubState && w.Hub?.CurrentScreen != null, "the hub again", 60);
        Assert.Null(BoxOpenScene.Of(ScreenContext.Root));
        w.Until(() => Game.User!.slots[0].type.Value == null, "the emptied slot");

        // Slot 2 bought with gold.
        Assert.True(Game.User!.slots[1].locked.Value);
        var unlock = (UnlockSlotPopupControl)HubPopups.Open(Game.UI!.references!.unlockSlotPopupControl, WindowsManager.MenuLayer.Popup)!;
        // The popup takes the slot's number counted from 1: 2 means slots[1] on the client and the
        // entry whose index is 2 in the profile.
        unlock.data = 2;
        w.H.Step(5);
        unlock.OnBuy();
        w.Until(() => !Game.User.slots[1].locked.Value, "slot 2 unlocked");
        Assert.False((bool)((JsonArray)w.Profile!["slots"]!).OfType<JsonObject>().First(x => (int)x["index"]! == 2)["locked"]!);
    }

    [Fact]
    public async Task A_full_strongbox_is_claimed_from_the_pvp_tab_and_opens_in_the_box_scene()
    {
        await using var w = await ChoiceBoxEndToEndTests.SignedInAsync("Safer", (_, p, _) =>
        {
            p["level"] = 3;
            // These three values give the ranked tab a strongbox to claim. The type comes back in
            // the opened box's uid, goldsafe_rare, and the claim takes both goal and goalAvail to
            // 0.
            p["goal"] = 10;
            p["goalAvail"] = 1;
            p["goalType"] = "rare";
        });
        // The hub claims a full strongbox by itself once its popups are through, at a frame that depends on the
        // network's pace; that claim is held back as the hub is entered, so that the tab's button makes it.
        w.H.Step();
        // Added before UntilHub, because the first entry into the hub is already one it has to
        // catch. It runs on every later entry too, so the return from the box scene is covered as
        // well.
        Game.machine!.onTransitioned += s =>
        {
            if (s is HubState)
                Game.OpenStrongBox = false;
        };
        var hub = w.UntilHub();
        w.H.Step(30);
        Assert.IsType<HubState>(w.Current);
        w.Click(hub.navigation!.tabs.Single(t => t.tab == HubControl.Tab.Pvp).button!);
        w.Until(() => w.Hub?.CurrentScreen is HubPvpControl { strongbox: not null }, "the ranked tab");
        Assert.Equal(10, Game.User!.goal.Value);
        ((HubPvpControl)w.Hub!.CurrentScreen!).strongbox!.OnClaim();
        w.Until(() => w.Current is BoxOpenState, "the safe opening");
        // Either sign will do: a wait for the machine alone would time out if the scene showed its
        // summary without one.
        w.Until(() => BoxOpenScene.Of(ScreenContext.Root)?.machine != null || BoxOpenScene.Of(ScreenContext.Root)?.summary != null, "the safe on its floor", 60);
        Assert.Equal("goldsafe_rare", BoxOpenScene.Of(ScreenContext.Root)!.openPackData!.boxUid);
        var summary = Boxes.BoxScenePlayer.ToSummary(p => w.H.Backend.SetMouse(p), held => w.H.Backend.SetMouseButton(0, held), n => w.H.Step(n));
        w.Until(() => Game.UI!.windows!.popup!.isIdle, "the summary shown");
        Assert.False(summary.openAnotherButton!.SceneObject.ActiveSelf);
        w.Until(() => w.Profile?["pack"]?["current"] is null, "the opening acknowledged");
        Assert.Equal((0L, 0L), ((long)w.Profile!["goal"]!, (long)w.Profile["goalAvail"]!));
        w.H.Step(10);
        w.Click(summary.continueButton!);
        w.Until(() => w.Current is HubState && w.Hub?.CurrentScreen != null, "the hub again", 60);
        Assert.Equal(0, Game.User!.goal.Value);
    }
}
