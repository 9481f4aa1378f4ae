using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Vornel.Tests.EndToEnd;

/// <summary>
/// The alliance screens of the whole client on the local server in process, with another player on a socket of
/// its own: finding and joining that player's alliance, chatting both ways, asking for a card and giving one,
/// funding a perk, and a team battle of the feed joined by the other player.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class AllianceEndToEndTests
{
    /// <summary>Another player: its own device and socket, its events kept as they come.</summary>
    private sealed class Peer : IAsyncDisposable
    {
        private readonly ClientWebSocket _socket = new();
        private readonly CancellationTokenSource _stop = new();
        private long _cmdId;
        public readonly ConcurrentQueue<JsonObject> Events = new();
        public string Account = "";

        public static async Task<Peer> SignInAsync(ServerWorld w, string device, string name)
        {
            var peer = new Peer();
            await peer._socket.ConnectAsync(new Uri($"ws://127.0.0.1:{w.Server.HttpPort}/"), new CancellationTokenSource(TimeSpan.FromSeconds(10)).Token);
            _ = peer.ReadAsync();
            await peer.SendAsync("Authenticate", new JsonObject { ["id"] = device, ["name"] = name, ["authType"] = "DeviceIdentifier" });
            await peer.WaitAsync("SignInEvent");
            peer.Account = w.Server.Context.Store.FindByIdentity("DeviceIdentifier", device)!.Id;
            return peer;
        }

        private async Task ReadAsync()
        {
            var buffer = new byte[256 * 1024];
            try
            {
                while (!_stop.IsCancellationRequested)
                {
                    using var message = new MemoryStream();
                    WebSocketReceiveResult got;
                    do
                    {
                        got = await _socket.ReceiveAsync(buffer, _stop.Token);
                        message.Write(buffer, 0, got.Count);
                    }
                    while (!got.EndOfMessage);
                    if (got.MessageType == WebSocketMessageType.Close)
                        return;
                    if (JsonNode.Parse(message.ToArray()) is JsonObject m && m["events"] is JsonArray events)
                        foreach (var e in events.OfType<JsonObject>())
                            Events.Enqueue(e);
                }
            }
            catch (Exception e) when (e is OperationCanceledException or WebSocketException)
            {
            }
        }

        public async Task SendAsync(string command, JsonObject? args = null)
        {
            var message = args ?? new JsonObject();
            message["command"] = command;
            message["cmdId"] = ++_cmdId;
            await _socket.SendAsync(Encoding.UTF8.GetBytes(message.ToJsonString()), WebSocketMessageType.Text, true, _stop.Token);
        }

        /// <summary>The first event of that name kept so far (and those before it dropped), waited for while the client runs.</summary>
        public JsonObject? Take(string name, Func<JsonObject, bool>? match = null)
        {
            foreach (var e in Events)
                if ((string?)e["event"] == name && (match == null || match(e["data"] as JsonObject ?? new JsonObject())))
                    return e["data"] as JsonObject ?? new JsonObject();
            return null;
        }

        public async Task<JsonObject> WaitAsync(string name, Func<JsonObject, bool>? match = null)
        {
            for (var i = 0; i < 500; i++)
            {
                if (Take(name, match) is { } found)
                    return found;
                await Task.Delay(20);
            }
            throw new Xunit.Sdk.XunitException("the other player never got " + name);
        }

        /// <summary>The event, waited for while the client runs its frames.</summary>
        public JsonObject Wait(ServerWorld w, string name, Func<JsonObject, bool>? match = null)
        {
            JsonObject? found = null;
            w.Until(() => (found = Take(name, match)) != null, "the other player's " + name);
            return found!;
        }

        public async ValueTask DisposeAsync()
        {
            _stop.Cancel();
            try
            {
                await _socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or InvalidOperationException)
            {
            }
            _socket.Dispose();
        }
    }

    private static ButtonController? ReconnectButton(ServerWorld w)
    {
        var button = w.H.Loading?.Login is { IsErrorPopUpActive: true } login ? login.exitPopUpButton
            : Game.UI?.windows?.popup?.current is AlertPopupControl { isClosing: false } popup ? popup.positiveButton1 : null;
        return button is { } b && b.SceneObject.ActiveInHierarchy ? b : null;
    }

    private static void Rifles(JsonObject profile, int count) =>
        profile["cards"]!.AsArray().OfType<JsonObject>().First(c => (string?)c["uid"] == "bl_rifle")["count"] = count;

    [Fact]
    public async Task A_player_finds_joins_chats_trades_cards_funds_a_perk_and_opens_a_battle_the_other_joins()
    {
        await using var w = await ServerWorld.StartAsync();
        var mine = await w.KnownAccountAsync("Ann");
        w.Server.Context.Store.UpdateProfile(mine, p =>
        {
            p["gold"] = 20000;
            Rifles(p, 8);
        });
        await using var bo = await Peer.SignInAsync(w, "bo-device-0123456789abcdef", "Bobby");
        w.Server.Context.Store.UpdateProfile(bo.Account, p =>
        {
            p["gold"] = 20000;
            Rifles(p, 8);
        });
        await bo.SendAsync("AllianceCreate", new JsonObject { ["name"] = "Wolves", ["message"] = "Welcome", ["join"] = "open", ["league"] = 1, ["badge"] = 3 });
        var state = await bo.WaitAsync("AllianceUpdateEvent", d => d["id"] != null);
        var allianceId = (string)state["id"]!;
        // Requests of commons open: the perk is funded already.
        w.Server.Context.Store.Transact(tx =>
        {
            tx.Alliance(allianceId)!["perks"] = new JsonObject { ["commons_1"] = 500 };
            return 0;
        });

        w.H.Settings.SetString("NewUserStep", nameof(TutorialStep.Finished));
        w.H.Build();
        w.UntilHub();

        // The search finds Bo's alliance; its details open the info popup, whose button joins.
        Utils.Fire(Game.ClientEventsHelper?.onGotoAlliance, AllianceMainControl.AllianceTab.Search);
        HubAllianceControl? tab = null;
        w.Until(() => (tab = w.Hub?.CurrentScreen as HubAllianceControl)?.MainScreen?.Search is not null, "the alliance tab");
        var search = tab!.MainScreen!.Search!;
        search.allianceSearchInputField!.Text = "Wolv";
        search.OnSearch();
        w.Until(() => search.searchControlsList.Count == 1, "Wolves found");
        AllianceSearchItemControl? row = null;
        w.Until(() => (row = search.searchListview!.SceneObject.GetComponentsInChildren<AllianceSearchItemControl>().FirstOrDefault()) != null, "its row");
        row!.OnDetails();
        w.Until(() => Game.UI!.windows!.popup!.current is AllianceSearchInfosControl { evt: not null }, "the info popup");
        var info = (AllianceSearchInfosControl)Game.UI!.windows!.popup!.current!;
        Assert.True(info.CanJoin);
        info.OnJoin();
        w.Until(() => Game.Alliance!.id.Value == allianceId && Game.Alliance.members.Count == 2, "the alliance joined");
        w.Until(() => tab.MainScreen.Chat!.SceneObject.ActiveInHierarchy, "the chat shown");
        bo.Wait(w, "AllianceJoinEvent");

        // Chat both ways, in one order for both.
        await bo.SendAsync("AllianceChat", new JsonObject { ["text"] = "hello Ann" });
        var chat = tab.MainScreen.Chat!;
        w.Until(() => chat.Entries.OfType<AllianceEventControl.Data>().Any(d => (d.data.evt as AllianceChatEvent)?.text == "hello Ann"), "Bo's line shown");
        chat.chatInputField!.Text = "hi Bo";
        chat.OnChatSent();
        w.Until(() => chat.Entries.OfType<AllianceEventControl.Data>().Any(d => (d.data.evt as AllianceChatEvent)?.text == "hi Bo"), "the own line shown");
        bo.Wait(w, "AllianceChatEvent", d => (string?)d["text"] == "hi Bo");
        var order = string.Join("|", bo.Events.Where(e => (string?)e["event"] == "AllianceChatEvent").Select(e => (string?)e["data"]!["text"]));
        Assert.Equal("hello Ann|hi Bo", order);
        Assert.Equal(["hi Bo", "hello Ann"], Game.Alliance!.ChatObjects.Select(c => (c.evt as AllianceChatEvent)?.text).Where(t => t != null).Reverse());

        // Bo asks for a rifle; the request shows in the panel and Ann gives one.
        await bo.SendAsync("AllianceRequestCard", new JsonObject { ["card"] = "bl_rifle" });
        var requests = tab.RequestScreen!;
        w.Until(() => requests.Entries.Count == 1, "Bo's request listed");
        AllianceChatCardRequestControl? entry = null;
        w.Until(() => (entry = requests.requestsListView!.SceneObject.GetComponentsInChildren<AllianceChatCardRequestControl>().FirstOrDefault()) is { CanDonate: true },
            "the request's entry, ready to give");
        var gold = Game.User!.gold.Value;
        entry!.OnDonate();
        Assert.True(entry.Giving);
        w.Until(() => Game.Alliance.CardRequests[0].val.Value == 1 && Game.User.gold.Value > gold, "the copy given and paid");
        w.Until(() => !entry.Giving, "the entry free again");

        // Ann asks for a rifle through the picker; Bo gives one.
        requests.OnCardRequest();
        w.Until(() => Game.UI.windows.popup.current is AllianceRequestSelectionControl { Cards.Count: > 0 }, "the card picker");
        var picker = (AllianceRequestSelectionControl)Game.UI.windows.popup.current!;
        picker.Pick("bl_rifle");
        picker.OnConfirm();
        Assert.True(Game.User.CardRequestNextAt > ServerObject.LocalNow);
        var own = bo.Wait(w, "AllianceAddFeedItemEvent", d => (string?)d["item"]!["mid"] == mine);
        await bo.SendAsync("AllianceContributeCard", new JsonObject
        {
            ["user"] = mine, ["card"] = "bl_rifle", ["count"] = 1, ["feed"] = (string)own["item"]!["id"]!,
        });
        w.Until(() => Game.Alliance.CardRequests.Any(r => r.mid == mine && r.val.Value == 1), "Bo's copy counted");

        // A perk funded with gold from the perks screen.
        tab.HonorScreen!.OnPerks();
        w.Until(() => Game.UI.windows.fullscreen!.current is AlliancePerksControl { Shown.Count: > 0 }, "the perks screen");
        AllianceHonorPerkControl? perk = null;
        w.Until(() => (perk = Game.UI.windows.fullscreen!.current!.SceneObject.GetComponentsInChildren<AllianceHonorPerkControl>().FirstOrDefault()) != null, "a perk entry");
        var perkUid = perk!.perkProxy!.uid;
        perk.OnInvestGold();
        bo.Wait(w, "AlliancePerkUpdateEvent", d => (string?)d["perk"] == perkUid && (bool?)d["isGold"] == true);
        w.Until(() => Game.Alliance.FindPerk(perkUid)?.cur.Value > 0, "the perk's progress");
        ((AlliancePerksControl)Game.UI.windows.fullscreen!.current!).OnClose();

        // The connection drops and the player signs in again: the alliance is the server's, no line shown twice.
        bo.Events.Clear();
        var first = w.Server.Context.Sessions.GameOf(mine)!;
        first.Close(WebSocketCloseStatus.EndpointUnavailable, "going_down");
        w.Until(() => w.Current is not HubState, "the hub left for the connection");
        w.Until(() => ReconnectButton(w) != null || (w.Hub != null && !ReferenceEquals(w.Server.Context.Sessions.GameOf(mine), first)), "the way back");
        if (ReconnectButton(w) is { } again)
            w.Click(again);
        w.UntilHub();
        w.Until(() => Game.AllianceInitialized && Game.Alliance.id.Value == allianceId, "the alliance after the new sign-in");
        Assert.Equal(2, Game.Alliance.members.Count);
        Assert.Equal(Game.Alliance.ChatObjects.Count, Game.Alliance.ChatObjects.Distinct().Count());
        Assert.Equal(1, Game.Alliance.CardRequests.Count(r => r.mid == bo.Account));
        await bo.SendAsync("AllianceChat", new JsonObject { ["text"] = "welcome back" });
        w.Until(() => Game.Alliance.ChatObjects.Count(c => (c.evt as AllianceChatEvent)?.text == "welcome back") == 1, "one line after the return");
        Utils.Fire(Game.ClientEventsHelper?.onGotoAlliance, AllianceMainControl.AllianceTab.Chat);
        w.Until(() => (tab = w.Hub?.CurrentScreen as HubAllianceControl)?.TeamBattleScreen is not null, "the alliance tab again");

        // A friendly 1v1 set up from the tab; Bo joins it from the feed with its key.
        tab!.TeamBattleScreen!.OnBattle();
        w.Until(() => Game.UI.windows.popup.current is AllianceBattleControl, "the battle setup");
        var setup = (AllianceBattleControl)Game.UI.windows.popup.current!;
        setup.rightTypeButton!.onClick.Invoke();
        w.H.Step();
        while (setup.ShownMode != "1v1")
            setup.leftModeButton!.onClick.Invoke();
        setup.OnBattle();
        var battle = bo.Wait(w, "AllianceAddFeedItemEvent", d => (string?)d["item"]!["type"] == "match_friendly");
        var item = battle["item"]!.AsObject();
        await bo.SendAsync("MatchmakingJoin", new JsonObject { ["feed"] = (string)item["id"]!, ["key"] = (string)item["data"]!["key"]!, ["faction"] = "blue" });
        bo.Wait(w, "MatchmakingEvent", d => (bool?)d["joined"] == true);
        w.Until(() => !string.IsNullOrEmpty(Game.User.match.id) || Game.machine?.GetCurrentState() is not HubState, "the battle under way");
    }
}
