using System.Text.Json.Nodes;
using Vornel.Engine;

namespace Vornel.Tests.EndToEnd;

/// <summary>A box whose slot timer has run out, on the real local server: tapped in the tab bar, it opens in the box
/// scene, and done there brings the hub back.</summary>
[Collection(GlobalState.Name)]
public sealed class SlotBoxEndToEndTests
{
    [Fact]
    public async Task A_ready_box_opens_in_the_box_scene_and_the_hub_returns()
    {
        await using var w = await ServerWorld.StartAsync();
        var account = await w.KnownAccountAsync("Boxer");
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        w.Server.Context.Store.UpdateProfile(account, p =>
        {
            p["level"] = 2;
            var slot = ((JsonArray)p["slots"]!).OfType<JsonObject>().First(s => (int)s["index"]! == 1);
            Vornel.Server.Hub.Slots.Start(slot, "box", "rare", now - 60_000);
        });
        w.H.Settings.SetString("NewUserStep", nameof(TutorialStep.Finished));
        w.H.Build();
        var hub = w.UntilHub();
        var button = hub.navigation!.slots!.upgradeSlots[0]!;
        w.Until(() => button.completed, "the box shown ready");
        w.Click(button.upgradeButton!);
        w.Until(() => w.Current is BoxOpenState, "the box opening");
        w.Until(() => BoxOpenScene.Instance?.machine != null, "the box on its floor", 60);
        Assert.Equal("rare", BoxOpenScene.Instance!.openPackData!.boxUid);
        Assert.NotEmpty(BoxOpenScene.Instance.openPackData.elements);
        w.Until(() => Game.UI!.FadeStatus == WindowFade.Status.Transparent, "the scene faded in");
        var summary = Boxes.BoxScenePlayer.ToSummary(p => w.H.Backend.SetMouse(p), held => w.H.Backend.SetMouseButton(0, held), n => w.H.Step(n));
        w.Until(() => Game.UI!.windows!.popup!.isIdle, "the summary shown");
        w.H.Step(10);
        w.Click(summary.continueButton!);
        w.Until(() => w.Current is HubState && w.Hub?.CurrentScreen != null, "the hub again", 60);
        Assert.Null(BoxOpenScene.Instance);
        w.Until(() => Game.User!.slots[0].type.Value == null, "the emptied slot");
    }
}
