using System.Text.Json.Nodes;

namespace Vornel.Tests.EndToEnd;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The army tab against the real local server in process: an edited deck is saved once on leaving the tab and shows
/// again after a new sign-in; a deck the server refuses comes back as it stored it; the training button starts an
/// offline battle with the tab's faction.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class ArmyEndToEndTests
{
    private static HubArmyControl OpenArmy(ServerWorld w)
    {
        var hub = w.UntilHub();
        w.Until(() => Game.UI!.FadeStatus == WindowFade.Status.Transparent, "the hub faded in");
        w.Click(hub.navigation!.tabs.Single(t => t.tab == HubControl.Tab.Army).button!);
        w.Until(() => w.Hub?.CurrentScreen is HubFactionsControl or HubArmyControl, "the army tab");
        if (w.Hub!.CurrentScreen is HubFactionsControl factions)
            w.Click(factions.blueControl!.selectionButton!);
        w.Until(() => w.Hub?.CurrentScreen is HubArmyControl { editedDeck: not null, collection.listView.visibleItems: > 0 },
            "the blue deck editor");
        w.H.Step(30);
        return (HubArmyControl)w.Hub!.CurrentScreen!;
    }

    private static string[] StoredDeck(ServerWorld w) =>
        ((JsonArray)w.Profile!["factions"]!.AsArray().Single(f => (string?)f!["uid"] == "blue")!["decks"]![0]!["cards"]!)
        .Select(c => (string?)c!["uid"] ?? "").ToArray();

    private static string[] Shown(HubArmyControl army) =>
        army.allGroup!.cardGroup.Select(c => c.card?.uid ?? "").ToArray();

    private static ButtonController? ReconnectButton(ServerWorld w)
    {
        var button = w.H.Loading?.Login is { IsErrorPopUpActive: true } login ? login.exitPopUpButton
            : Game.UI?.windows?.popup?.current is AlertPopupControl { isClosing: false } popup ? popup.positiveButton1 : null;
        return button is { } b && b.SceneObject.ActiveInHierarchy ? b : null;
    }

    private static void LeaveTab(ServerWorld w) =>
        w.Click(w.Hub!.navigation!.tabs.Single(t => t.tab == HubControl.Tab.Home).button!);

    [Fact]
    public async Task An_edit_is_saved_on_leaving_the_tab_shows_after_a_new_sign_in_and_a_refused_one_comes_back_as_stored()
    {
        await using var w = await ServerWorld.StartAsync();
        var account = await w.KnownAccountAsync("Armourer");
        w.H.Settings.SetString("NewUserStep", nameof(TutorialStep.Finished));
        w.H.Build();
        var army = OpenArmy(w);
        var updates = 0;
        ServerEvent.Callback counted = _ => updates++;
        ServerEvent.AddListener("DeckUpdateEvent", counted);
        try
        {
            // A unit of the collection into the first empty unit slot, else over the first unit.
            var cell = army.collection!.listView!.ItemsControl.OfType<DeckEditorCollectionCardControl>()
                .First(c => c.card is { isPlayable.Value: true } card && card.data!.type != Sim.Entity.Type.Building);
            var uid = cell.card!.uid!;
            var slots = army.allGroup!.cardGroup;
            var target = slots.Skip(1).FirstOrDefault(s => s.card == null) ?? slots[1];
            var at = target.index;
            army.CardSwap(target, cell);
            Assert.Equal(uid, Shown(army)[at]);
            Assert.NotEqual(uid, StoredDeck(w)[at]);

            LeaveTab(w);
            w.Until(() => StoredDeck(w)[at] == uid, "the deck stored by the server");
            w.Until(() => updates == 1, "the deck's update");
            w.H.Step(30);
            Assert.Equal(1, updates);

            // The connection drops; the player connects again and signs in anew: the deck is the server's.
            // Meanwhile the deck changes on the server (the edited card moves to the last slot): the sign-in shows that.
            w.Server.Context.Store.UpdateProfile(account, p =>
            {
                var cards = (JsonArray)p["factions"]!.AsArray().Single(f => (string?)f!["uid"] == "blue")!["decks"]![0]!["cards"]!;
                var last = cards.Count - 1;
                (cards[at]!["uid"], cards[last]!["uid"]) = (cards[last]!["uid"]!.DeepClone(), cards[at]!["uid"]!.DeepClone());
            });
            var moved = StoredDeck(w);
            Assert.Equal(uid, moved[^1]);
            var first = w.Server.Context.Sessions.GameOf(account)!;
            first.Close(System.Net.WebSockets.WebSocketCloseStatus.EndpointUnavailable, "going_down");
            w.Until(() => w.Current is not HubState, "the hub left for the connection");
            // The start-up's panel or the popup asks to connect again, where the client does not by itself.
            w.Until(() => ReconnectButton(w) != null || w.Hub != null && !ReferenceEquals(w.Server.Context.Sessions.GameOf(account), first),
                "the way back");
            if (ReconnectButton(w) is { } again)
                w.Click(again);
            army = OpenArmy(w);
            Assert.NotSame(first, w.Server.Context.Sessions.GameOf(account));
            Assert.Equal(moved, Shown(army));

            // The server no longer counts a card of the deck as the player's: it refuses the deck and sends back the
            // one it stored, which the slots show.
            var removed = Shown(army).Skip(1).First(u => u.Length > 0 && u != uid);
            w.Server.Context.Store.UpdateProfile(account, p =>
            {
                var cards = p["cards"]!.AsArray();
                cards.Remove(cards.First(c => (string?)c!["uid"] == removed));
            });
            var stored = StoredDeck(w);
            army.RemoveCard(army.allGroup!.cardGroup.First(s => s.card?.uid == uid));
            Assert.NotEqual(stored, Shown(army));
            updates = 0;
            LeaveTab(w);
            w.Until(() => updates == 1, "the stored deck sent back");
            army = OpenArmy(w);
            Assert.Equal(stored, Shown(army));
            Assert.Equal(stored, StoredDeck(w));

            // Training: an offline battle with the tab's faction.
            w.Click(army.trainingButton!);
            w.Until(() => w.Current is LocalPlayState && Game.SimulationMgr is { HasSimulation: true, Self: not null }, "the training battle");
            Assert.Equal("blue", Game.SimulationMgr!.Self!.faction);
        }
        finally
        {
            ServerEvent.RemoveListener("DeckUpdateEvent", counted);
        }
    }
}
