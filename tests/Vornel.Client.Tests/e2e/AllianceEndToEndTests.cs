/*
 * Drives the alliance screens of a full client against an in-process server, with other players as
 * bare sockets wrapped in Peer. Each test prepares accounts in the server's store, builds the
 * client, waits for the hub and then acts through screen controls, peer commands or direct store
 * transactions. Nearly every action is followed by a wait that runs client frames until the model,
 * a screen or a peer's events show the result. The helpers carry the repeated steps: Top waits for
 * a popup, Found creates an alliance, Rank changes a member's rank, and ReconnectButton finds the
 * way back after a dropped connection. Game is static state shared by the whole client, so the
 * steps of a test depend on their order.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Vornel.Tests.Shared;

namespace Vornel.Tests.EndToEnd;

using Vornel.Client.Alliance;
using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Alliance;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>
/// The alliance screens of the whole client on the local server in process, with another player on a socket of
/// its own: finding and joining that player's alliance, chatting both ways, asking for a card and giving one,
/// funding a perk, and a team battle of the feed joined by the other player.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class AllianceEndToEndTests
{
    /// <summary>Another player on a socket of its own, with its account.</summary>
    private sealed class Peer : IAsyncDisposable
    {
        /// <summary>
        /// Set by SignInAsync, which is how the tests here get a Peer; one built without it would
        /// fail on its first use.
        /// </summary>
        private GamePeer _peer = null!;
        /// <summary>
        /// The server's id of the account, the same value that the model's member ids and the
        /// "mid", "user" and "id" fields of events are compared with.
        /// </summary>
        public string Account = "";

        /// <summary>
        /// The live queue of received events, not a copy: clearing it also removes what later waits
        /// could match.
        /// </summary>
        public ConcurrentQueue<JsonObject> Events => _peer.Events;

        /// <summary>
        /// The account is looked up after the sign-in because the lookup needs the device to be
        /// known to the server; a device without an account fails here at once.
        /// </summary>
        public static async Task<Peer> SignInAsync(ServerWorld w, string device, string name)
        {
            var peer = new Peer { _peer = await GamePeer.SignInAsync(w.Server.HttpPort, device, name) };
            peer.Account = w.Server.Context.Store.FindByIdentity("DeviceIdentifier", device)!.Id;
            return peer;
        }

        public Task SendAsync(string command, JsonObject? args = null) => _peer.SendAsync(command, args);

        /// <summary>
        /// Waits without running client frames. It fits answers that the server gives to the peer
        /// alone, such as those before the client is built; use Wait when the client has to act
        /// first.
        /// </summary>
        public Task<JsonObject> WaitAsync(string name, Func<JsonObject, bool>? match = null) => _peer.WaitAsync(name, match);

        /// <summary>The event, waited for while the client runs its frames.</summary>
        public JsonObject Wait(ServerWorld w, string name, Func<JsonObject, bool>? match = null)
        {
            // Assigned inside the condition, so the event that ends the wait is the one returned.
            // The null-forgiving return relies on Until coming back only once the condition holds.
            JsonObject? found = null;
            w.Until(() => (found = _peer.Take(name, match)) != null, "the other player's " + name);
            return found!;
        }

        public ValueTask DisposeAsync() => _peer.DisposeAsync();
    }

    /// <summary>
    /// Looks for the button that leads back after a lost connection: first the login screen's error
    /// popup, then an alert popup in the hub's windows that isn't closing. The result is null while
    /// neither is up.
    /// </summary>
    private static ButtonController? ReconnectButton(ServerWorld w)
    {
        var button = w.H.Loading?.Login is { IsErrorPopUpActive: true } login ? login.exitPopUpButton
            : Game.UI?.windows?.popup?.current is AlertPopupControl { isClosing: false } popup ? popup.positiveButton1 : null;
        // A button that exists but is hidden counts as none, so the caller keeps waiting instead
        // of clicking it.
        return button is { } b && b.SceneObject.ActiveInHierarchy ? b : null;
    }

    /// <summary>
    /// First throws when the profile has no bl_rifle card, so the account must own that card
    /// already; this only changes its count.
    /// </summary>
    private static void Rifles(JsonObject profile, int count) =>
        profile["cards"]!.AsArray().OfType<JsonObject>().First(c => (string?)c["uid"] == "bl_rifle")["count"] = count;

    /// <summary>Gold to spend and rifles to give.</summary>
    private static void Stock(ServerWorld w, string account, int? level = null) =>
        w.Server.Context.Store.UpdateProfile(account, p =>
        {
            p["gold"] = 20000;
            if (level is { } l)
                p["level"] = l;
            Rifles(p, 8);
        });

    [Fact]
    public async Task A_player_finds_joins_chats_trades_cards_funds_a_perk_and_opens_a_battle_the_other_joins()
    {
        await using var w = await ServerWorld.StartAsync();
        var mine = await w.KnownAccountAsync("Ann");
        Stock(w, mine);
        await using var bo = await Peer.SignInAsync(w, "bo-device-0123456789abcdef", "Bobby");
        Stock(w, bo.Account);
        await bo.SendAsync("AllianceCreate", new JsonObject { ["name"] = "Wolves", ["message"] = "Welcome", ["join"] = "open", ["league"] = 1, ["badge"] = 3 });
        // The event can also come with empty data for a player without an alliance, so the wait
        // asks for one that carries an id.
        var state = await bo.WaitAsync("AllianceUpdateEvent", d => d["id"] != null);
        var allianceId = (string)state["id"]!;
        // Requests of commons open: the perk is funded already.
        w.Server.Context.Store.Transact(tx =>
        {
            tx.Alliance(allianceId)!["perks"] = new JsonObject { ["commons_1"] = 500 };
            return 0;
        });

        // Must be set before Build: with the tutorial marked as finished, the client goes to the
        // hub that UntilHub waits for.
        w.H.Settings.SetString("NewUserStep", nameof(TutorialStep.Finished));
        w.H.Build();
        w.UntilHub();

        // The search finds Bo's alliance; its details open the info popup, whose button joins.
        Utils.Fire(Game.ClientEventsHelper?.onGotoAlliance, AllianceMainControl.AllianceTab.Search);
        HubAllianceControl? tab = null;
        // The screen arrives over several frames, and tab is assigned again in each. The wait ends
        // only when the search part exists too, which the lines below use without a check.
        w.Until(() => (tab = w.Hub?.CurrentScreen as HubAllianceControl)?.MainScreen?.Search is not null, "the alliance tab");
        var search = tab!.MainScreen!.Search!;
        search.allianceSearchInputField!.Text = "Wolv";
        search.OnSearch();
        w.Until(() => search.searchControlsList.Count == 1, "Wolves found");
        AllianceSearchItemControl? row = null;
        w.Until(() => (row = search.searchListview!.SceneObject.GetComponentsInChildren<AllianceSearchItemControl>().FirstOrDefault()) != null, "its row");
        row!.OnDetails();
        // The popup alone isn't enough: evt has to be filled, because CanJoin is read straight
        // after.
        w.Until(() => Game.UI!.windows!.popup!.current is AllianceSearchInfosControl { evt: not null }, "the info popup");
        var info = (AllianceSearchInfosControl)Game.UI!.windows!.popup!.current!;
        Assert.True(info.CanJoin);
        info.OnJoin();
        // Both sides of the join are checked: the id is that of Bo's alliance, and the two members
        // are Bo and Ann.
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
        // The wait above leaves events in the queue, so both chat lines can still be read here, in
        // the order in which Bo received them.
        var order = string.Join("|", bo.Events.Where(e => (string?)e["event"] == "AllianceChatEvent").Select(e => (string?)e["data"]!["text"]));
        Assert.Equal("hello Ann|hi Bo", order);
        // ChatObjects runs from oldest to newest. Entries that aren't chat, such as the join, give
        // null and are dropped, and Reverse then puts "hi Bo" first.
        Assert.Equal(["hi Bo", "hello Ann"], Game.Alliance!.ChatObjects.Select(c => (c.evt as AllianceChatEvent)?.text).Where(t => t != null).Reverse());

        // Bo asks for a rifle; the request shows in the panel and Ann gives one.
        await bo.SendAsync("AllianceRequestCard", new JsonObject { ["card"] = "bl_rifle" });
        var requests = tab.RequestScreen!;
        w.Until(() => requests.Entries.Count == 1, "Bo's request listed");
        AllianceChatCardRequestControl? entry = null;
        // CanDonate is part of the condition because the entry can be on screen before it accepts
        // a gift.
        w.Until(() => (entry = requests.requestsListView!.SceneObject.GetComponentsInChildren<AllianceChatCardRequestControl>().FirstOrDefault()) is { CanDonate: true },
            "the request's entry, ready to give");
        // Read before the gift, so that the wait below can tell the payment by a rise in gold
        // rather than by a fixed sum.
        var gold = Game.User!.gold.Value;
        entry!.OnDonate();
        // Giving is set by the call itself and stays on until the server has answered, which the
        // wait two lines below sees as its return to false.
        Assert.True(entry.Giving);
        w.Until(() => Game.Alliance.CardRequests[0].val.Value == 1 && Game.User.gold.Value > gold, "the copy given and paid");
        w.Until(() => !entry.Giving, "the entry free again");

        // Ann asks for a rifle through the picker; Bo gives one.
        requests.OnCardRequest();
        w.Until(() => Game.UI.windows.popup.current is AllianceRequestSelectionControl { Cards.Count: > 0 }, "the card picker");
        var picker = (AllianceRequestSelectionControl)Game.UI.windows.popup.current!;
        picker.Pick("bl_rifle");
        picker.OnRequest();
        // No frame has run since OnRequest, so the client has moved the time of the next request
        // into the future without waiting for the server.
        Assert.True(Game.User.CardRequestNextAt > ServerObject.LocalNow);
        // Bo's own request produced the same kind of event, so the match is on the account that
        // asked.
        var own = bo.Wait(w, "AllianceAddFeedItemEvent", d => (string?)d["item"]!["mid"] == mine);
        await bo.SendAsync("AllianceContributeCard", new JsonObject
        {
            ["user"] = mine, ["card"] = "bl_rifle", ["count"] = 1, ["feed"] = (string)own["item"]!["id"]!,
        });
        // The requests hold Bo's and Ann's by now, so the search goes by account; one copy given
        // makes val 1.
        w.Until(() => Game.Alliance.CardRequests.Any(r => r.mid == mine && r.val.Value == 1), "Bo's copy counted");

        // A perk funded with gold from the perks screen.
        tab.HonorScreen!.OnPerks();
        w.Until(() => Game.UI.windows.fullscreen!.current is AlliancePerksControl { Shown.Count: > 0 }, "the perks screen");
        AllianceHonorPerkControl? perk = null;
        w.Until(() => (perk = Game.UI.windows.fullscreen!.current!.SceneObject.GetComponentsInChildren<AllianceHonorPerkControl>().FirstOrDefault()) != null, "a perk entry");
        var perkUid = perk!.perkProxy!.uid;
        perk.OnInvestGold();
        // isGold tells this payment apart from one made with the alliance's honor, and the uid
        // ties it to the entry that was pressed.
        bo.Wait(w, "AlliancePerkUpdateEvent", d => (string?)d["perk"] == perkUid && (bool?)d["isGold"] == true);
        w.Until(() => Game.Alliance.FindPerk(perkUid)?.cur.Value > 0, "the perk's progress");
        ((AlliancePerksControl)Game.UI.windows.fullscreen!.current!).OnClose();

        // The connection drops and the player signs in again: the alliance is the server's, no line shown twice.
        bo.Events.Clear();
        // The old session is kept so that a new one can be told from it by reference after the
        // sign-in.
        var first = w.Server.Context.Sessions.GameOf(mine)!;
        first.Close(WebSocketCloseStatus.EndpointUnavailable, "going_down");
        // The hub has to be left first; without this wait UntilHub could succeed on the old hub
        // before the client has noticed the lost connection.
        w.Until(() => w.Current is not HubState, "the hub left for the connection");
        // There are two ways back: a button to press, or a client that has returned by itself. The
        // second counts only if the server holds a session other than the closed one, and then the
        // click is skipped.
        w.Until(() => ReconnectButton(w) != null || (w.Hub != null && !ReferenceEquals(w.Server.Context.Sessions.GameOf(mine), first)), "the way back");
        if (ReconnectButton(w) is { } again)
            w.Click(again);
        w.UntilHub();
        w.Until(() => Game.AllianceInitialized && Game.Alliance.id.Value == allianceId, "the alliance after the new sign-in");
        Assert.Equal(2, Game.Alliance.members.Count);
        Assert.Equal(Game.Alliance.ChatObjects.Count, Game.Alliance.ChatObjects.Distinct().Count());
        // Bo's request from before the drop is still there and was not added a second time by the
        // new sign-in.
        Assert.Equal(1, Game.Alliance.CardRequests.Count(r => r.mid == bo.Account));
        await bo.SendAsync("AllianceChat", new JsonObject { ["text"] = "welcome back" });
        w.Until(() => Game.Alliance.ChatObjects.Count(c => (c.evt as AllianceChatEvent)?.text == "welcome back") == 1, "one line after the return");
        Utils.Fire(Game.ClientEventsHelper?.onGotoAlliance, AllianceMainControl.AllianceTab.Chat);
        // The sign-in built a new hub, so the tab is fetched again instead of using the one from
        // before the drop.
        w.Until(() => (tab = w.Hub?.CurrentScreen as HubAllianceControl)?.TeamBattleScreen is not null, "the alliance tab again");

        // A friendly 1v1 set up from the tab; Bo joins it from the feed with its key.
        tab!.TeamBattleScreen!.OnTeamBattle();
        w.Until(() => Game.UI.windows.popup.current is AllianceBattleControl, "the battle setup");
        var setup = (AllianceBattleControl)Game.UI.windows.popup.current!;
        setup.rightTypeButton!.onClick.Invoke();
        w.H.Step();
        // The button is pressed until the setup shows 1v1, so that mode has to be among those this
        // button reaches for the type chosen above.
        while (setup.ShownMode != "1v1")
            setup.leftModeButton!.onClick.Invoke();
        setup.OnBattle();
        var battle = bo.Wait(w, "AllianceAddFeedItemEvent", d => (string?)d["item"]!["type"] == "match_friendly");
        var item = battle["item"]!.AsObject();
        // The feed item carries both parts of the join: its id as "feed" and the key inside its
        // data.
        await bo.SendAsync("MatchmakingJoin", new JsonObject { ["feed"] = (string)item["id"]!, ["key"] = (string)item["data"]!["key"]!, ["faction"] = "blue" });
        bo.Wait(w, "MatchmakingEvent", d => (bool?)d["joined"] == true);
        // Either sign is enough, as the client may already have left the hub by the time the match
        // id is looked at.
        w.Until(() => !string.IsNullOrEmpty(Game.User.match.id) || Game.machine?.GetCurrentState() is not HubState, "the battle under way");
    }

    /// <summary>
    /// Waits until the current popup is a T and the popup window is idle, and returns it. Only the
    /// type is checked: a popup of the same type left from an earlier step would be returned as
    /// well, so callers close those first.
    /// </summary>
    private static T Top<T>(ServerWorld w, string what) where T : Control
    {
        T? found = null;
        w.Until(() => (found = Game.UI!.windows!.popup!.current as T) != null && Game.UI.windows.popup.isIdle, what);
        return found!;
    }

    /// <summary>
    /// Keeps the wanted lines in their order and drops nulls and all else. From "x", "one from Cy",
    /// null, "one from Bo" it gives Cy's line, then Bo's. Repeated lines stay, so a line received
    /// twice shows in the count.
    /// </summary>
    private static List<string?> ChatOrder(IEnumerable<string?> lines, params string[] wanted) => lines.Where(l => l != null && wanted.Contains(l)).ToList();

    /// <summary>
    /// Reads the raw messages, in which the event's name is under "event" and its fields are under
    /// "data", in the order of arrival.
    /// </summary>
    private static IEnumerable<string?> PeerChat(Peer peer) =>
        peer.Events.Where(e => (string?)e["event"] == "AllianceChatEvent").Select(e => (string?)e["data"]!["text"]);

    /// <summary>The client's chat lines in the model's order, oldest first (the screen shows the newest on top).</summary>
    private static IEnumerable<string?> OwnChat() =>
        Game.Alliance!.ChatObjects.Select(c => (c.evt as AllianceChatEvent)?.text);

    /// <summary>A member's row of the details sub-tab opened into the profile, and its rank popup confirmed.</summary>
    private static void Rank(ServerWorld w, HubAllianceControl tab, string account, bool demote)
    {
        // The row is looked for in this sub-tab, so it is opened on each call, whatever tab the
        // previous step left. Demoting a member of the lowest rank is also how a test kicks it, as
        // with Cy.
        tab.MainScreen!.OpenOnTab(AllianceMainControl.AllianceTab.CreateOrDetails);
        AllianceDetailMemberControl? row = null;
        w.Until(() => (row = tab.MainScreen.SceneObject.GetComponentsInChildren<AllianceDetailMemberControl>()
            .FirstOrDefault(r => r._allianceMember?.member.id == account)) != null, "the member's row");
        row!.OnTap();
        var profile = Top<PlayerProfileControl>(w, "the member's profile");
        // The rank buttons show from the alliance's member list; the popup they open needs the server's answer
        // about the player, which a loaded machine brings later.
        w.Until(() => profile.answer != null && (profile.promoteButton?.SceneObject.ActiveInHierarchy == true
            || profile.demoteButton?.SceneObject.ActiveInHierarchy == true), "the profile's details and rank buttons");
        if (demote)
            profile.OnDemote();
        else
            profile.OnPromote();
        Top<AlliancePromotePopupControl>(w, "the rank popup").OnConfirm();
    }

    /// <summary>The player founds "Wolves" from the Alliance tab's creation form; its tab and the alliance's id.</summary>
    private static (HubAllianceControl tab, string id) Found(ServerWorld w, bool byRequest)
    {
        // The client must be in the hub without an alliance, or the creation form never shows.
        // Founding is complete when the model has both an id and the captain's rank, so callers
        // can use captain's actions at once.
        Utils.Fire(Game.ClientEventsHelper?.onGotoAlliance, AllianceMainControl.AllianceTab.CreateOrDetails);
        HubAllianceControl? tab = null;
        w.Until(() => (tab = w.Hub?.CurrentScreen as HubAllianceControl)?.MainScreen?.allianceCreateControl?.SceneObject.ActiveInHierarchy == true,
            "the creation form");
        var form = tab!.MainScreen!.allianceCreateControl!;
        form.allianceNameInputField!.Text = "Wolves";
        form.allianceMessageInputField!.Text = "Ask to join";
        // One press moves the form from open, where a join takes effect at once, to joining by
        // request.
        if (byRequest)
            form.OnRightPrivacy();
        form.OnCreate();
        w.Until(() => !string.IsNullOrEmpty(Game.Alliance!.id.Value) && Game.Alliance.UserStatus == Alliance.Status.Captain, "the alliance founded");
        return (tab, Game.Alliance!.id.Value);
    }

    [Fact]
    public async Task Three_players_create_join_by_request_chat_trade_change_ranks_fund_perks_reconnect_and_join_a_battle_through_the_chooser()
    {
        await using var w = await ServerWorld.StartAsync();
        var mine = await w.KnownAccountAsync("Ann");
        Stock(w, mine);
        await using var bo = await Peer.SignInAsync(w, "bo-device-0123456789abcdef", "Bobby");
        await using var cy = await Peer.SignInAsync(w, "cy-device-0123456789abcdef", "Cyrus");
        // Level 5: Bo may open battles.
        foreach (var peer in new[] { bo, cy })
            Stock(w, peer.Account, level: 5);
        w.H.Settings.SetString("NewUserStep", nameof(TutorialStep.Finished));
        w.H.Build();
        w.UntilHub();

        // Ann founds "Wolves" from the creation form, joined by request only.
        var (tab, allianceId) = Found(w, byRequest: true);
        Assert.Equal(Alliance.JOIN_REQUEST, Game.Alliance!.join.Value);

        // Bo and Cy find it and ask to join; Ann accepts each from the request in the chat.
        foreach (var (peer, count) in new[] { (bo, 2), (cy, 3) })
        {
            await peer.SendAsync("AllianceSearch", new JsonObject { ["search"] = "Wolv", ["minPerks"] = 0, ["minMembers"] = 0, ["minRank"] = 0 });
            var found = await peer.WaitAsync("AllianceSearchEvent");
            Assert.Contains(found["a"]!.AsArray(), a => (string?)a!["_id"] == allianceId);
            await peer.SendAsync("AllianceJoin", new JsonObject { ["id"] = allianceId, ["message"] = "let me in" });
            tab.MainScreen!.OpenOnTab(AllianceMainControl.AllianceTab.Chat);
            // Matched by account, since an entry for Bo's earlier request must not be taken for
            // Cy's.
            AllianceChatRequestControl? request = null;
            w.Until(() => (request = tab.MainScreen!.SceneObject.GetComponentsInChildren<AllianceChatRequestControl>()
                .FirstOrDefault(r => r.data is AllianceFeedItem i && i.mid == peer.Account)) != null, "the join request in the chat");
            request!.OnSelect();
            Top<AllianceChatRequestPopupControl>(w, "the request popup").OnAccept();
            // An update with the alliance's id shows that the peer was let in; the request alone
            // doesn't bring it.
            peer.Wait(w, "AllianceUpdateEvent", d => (string?)d["id"] == allianceId);
            w.Until(() => Game.Alliance.members.Count == count, "the member listed");
        }

        // Three lines sent at once reach all three players in one order.
        await bo.SendAsync("AllianceChat", new JsonObject { ["text"] = "one from Bo" });
        await cy.SendAsync("AllianceChat", new JsonObject { ["text"] = "one from Cy" });
        var chat = tab.MainScreen!.Chat!;
        chat.chatInputField!.Text = "one from Ann";
        chat.OnChatSent();
        string[] lines = ["one from Bo", "one from Cy", "one from Ann"];
        // All three views are tested in one condition, and only for these lines, so the "let me
        // in" messages and other chat don't disturb the counts.
        w.Until(() => ChatOrder(OwnChat(), lines).Count == 3 && ChatOrder(PeerChat(bo), lines).Count == 3 && ChatOrder(PeerChat(cy), lines).Count == 3,
            "every line at every player");
        // Which line comes first depends on how the server receives them, so Ann's order is the
        // measure for the others and no fixed order is expected.
        var order = ChatOrder(OwnChat(), lines);
        Assert.Equal(order, ChatOrder(PeerChat(bo), lines));
        Assert.Equal(order, ChatOrder(PeerChat(cy), lines));
        w.Until(() => chat.Entries.OfType<AllianceEventControl.Data>().Count(d => d.data.evt is AllianceChatEvent c && lines.Contains(c.text)) == 3,
            "the lines shown");

        // Commons open when the last of their perk is funded: Ann's gold completes it, and the next level opens at once.
        w.Server.Context.Store.Transact(tx =>
        {
            // 490 leaves the perk 10 short of the 500 that the other test writes for a funded one,
            // so a single payment can complete it.
            tx.Alliance(allianceId)!["perks"] = new JsonObject { ["commons_1"] = 490 };
            return 0;
        });
        tab.HonorScreen!.OnPerks();
        w.Until(() => Game.UI!.windows!.fullscreen!.current is AlliancePerksControl { Shown.Count: > 0 }, "the perks screen");
        AllianceHonorPerkControl? commons = null;
        w.Until(() => (commons = Game.UI!.windows!.fullscreen!.current!.SceneObject.GetComponentsInChildren<AllianceHonorPerkControl>()
            .FirstOrDefault(e => e.perkProxy?.uid == "commons_1")) != null, "the commons perk's entry");
        commons!.OnInvestGold();
        // The trade limit, the new level and the absence of the finished one are checked together,
        // because all of them have to follow from the same payment.
        w.Until(() => Game.Alliance.maxTradeCommons.Value > 0 && Game.Alliance.UpgradablePerks.Any(p => p.uid == "commons_2") &&
                      Game.Alliance.UpgradablePerks.All(p => p.uid != "commons_1"), "commons open and their next level listed");
        w.Until(() => ((AlliancePerksControl)Game.UI!.windows!.fullscreen!.current!).Shown.Any(p => ((AlliancePerkProxy)p!).uid == "commons_2"),
            "the next level on the open screen");
        ((AlliancePerksControl)Game.UI!.windows!.fullscreen!.current!).OnClose();

        // Ann asks for a rifle; Bo and Cy give one each; the toast tells her.
        var requests = tab.RequestScreen!;
        // The request screen lets Ann ask only once its button is active, which needs the commons
        // perk completed above.
        w.Until(() => requests.requestButton?.interactable == true, "the request button");
        requests.OnCardRequest();
        var picker = Top<AllianceRequestSelectionControl>(w, "the card picker");
        w.Until(() => picker.Cards.Count > 0, "cards to ask for");
        picker.Pick("bl_rifle");
        picker.OnRequest();
        // The type is part of the match because Ann can have feed items of other kinds; the id
        // found here is what the gifts refer to.
        var own = bo.Wait(w, "AllianceAddFeedItemEvent", d => (string?)d["item"]!["mid"] == mine && (string?)d["item"]!["type"] == "cardReq");
        var feedId = (string)own["item"]!["id"]!;
        foreach (var peer in new[] { bo, cy })
            await peer.SendAsync("AllianceContributeCard", new JsonObject { ["user"] = mine, ["card"] = "bl_rifle", ["count"] = 1, ["feed"] = feedId });
        // Bo and Cy give 1 each, so the request with this id stands at 2.
        w.Until(() => Game.Alliance.CardRequests.Any(r => r.id == feedId && r.val.Value == 2), "two copies given");
        w.Until(() => HubNotificationControl.Current(ScreenContext.Root) is AllianceRequestNotificationControl, "the toast");

        // Bo is promoted to lieutenant and Cy is kicked, both from their profiles.
        Rank(w, tab, bo.Account, demote: false);
        bo.Wait(w, "AllianceMemberUpdateEvent", d => (string?)d["id"] == bo.Account && (string?)d["status"] == "lt");
        w.Until(() => Game.Alliance.GetMemberById(bo.Account)?.status == "lt", "Bo a lieutenant");
        w.Until(() => Game.UI!.windows!.popup!.current == null || Game.UI.windows.popup.current is not AlliancePromotePopupControl, "the rank popup closed");
        // Confirming the rank may leave Bo's profile open. It has to go before the next Rank call,
        // where Top would accept it as Cy's profile because it checks only the type.
        if (Game.UI!.windows!.popup!.current is PlayerProfileControl open)
            open.OnClose();
        w.Until(() => Game.UI.windows.popup.current is not PlayerProfileControl, "the profile closed");
        Rank(w, tab, cy.Account, demote: true);
        // The members hear of the kick; Cy is told it has no alliance any more.
        w.Until(() => Game.Alliance.members.Count == 2 && Game.Alliance.GetMemberById(cy.Account) == null, "Cy gone");
        // An update with no fields at all is how Cy hears that it has no alliance.
        cy.Wait(w, "AllianceUpdateEvent", d => d.Count == 0);
        bo.Wait(w, "AllianceKickEvent", d => (string?)d["user"] == cy.Account);
        w.Until(() => Game.UI.windows.popup.current is not PlayerProfileControl and not AlliancePromotePopupControl, "the kick's popups closed");

        // The lieutenant funds a perk with the alliance's honor; every member hears of it.
        w.Server.Context.Store.Transact(tx =>
        {
            // Honor is written straight into the store, so that Bo has something to spend without
            // playing battles for it.
            tx.Alliance(allianceId)!["honor"] = 100;
            return 0;
        });
        await bo.SendAsync("AllianceContributePerk", new JsonObject { ["isGold"] = false, ["perk"] = "rares_1" });
        // The payment shows in two places: progress on the perk, and honor below the 100 that was
        // put in.
        w.Until(() => Game.Alliance.FindPerk("rares_1")?.cur.Value > 0 && Game.Alliance.honor.Value < 100, "Bo's honor in the perk");

        // Ann's connection drops: after the new sign-in the client's alliance is the server's, no line twice.
        var first = w.Server.Context.Sessions.GameOf(mine)!;
        first.Close(WebSocketCloseStatus.EndpointUnavailable, "going_down");
        w.Until(() => w.Current is not HubState, "the hub left for the connection");
        w.Until(() => ReconnectButton(w) != null || (w.Hub != null && !ReferenceEquals(w.Server.Context.Sessions.GameOf(mine), first)), "the way back");
        if (ReconnectButton(w) is { } again)
            w.Click(again);
        w.UntilHub();
        w.Until(() => Game.AllianceInitialized && Game.Alliance.id.Value == allianceId, "the alliance after the new sign-in");
        // Filled inside the transaction below. The deep clone makes it a snapshot that can be read
        // after the transaction has ended, apart from the store's own data.
        JsonObject server = null!;
        w.Server.Context.Store.Transact(tx =>
        {
            server = (JsonObject)tx.Alliance(allianceId)!.DeepClone();
            return 0;
        });
        Assert.Equal(Vornel.Server.Content.Json.Int32(server, "honor", -1), Game.Alliance.honor.Value);
        // Both sides are sorted by perk id, so the order in which the server and the client keep
        // their perks doesn't matter; the ids and the progress must match one for one.
        Assert.Equal(((JsonObject)server["perks"]!).Select(kv => (kv.Key, (int)kv.Value!)).OrderBy(p => p.Key),
            Game.Alliance.perks.Select(p => (p.uid!, p.cur.Value)).OrderBy(p => p.Item1));
        // The sort key is 0 for Ann and 1 for anyone else, which is a full order for two members.
        // Cy, kicked earlier, would show here as a third.
        Assert.Equal([(mine, "cpt"), (bo.Account, "lt")], Game.Alliance.members.Select(m => (m.id!, m.status!)).OrderBy(m => m.Item1 == mine ? 0 : 1));
        Assert.Equal(Game.Alliance.ChatObjects.Count, Game.Alliance.ChatObjects.Distinct().Count());
        // Counts by text, while the check above compares whole chat objects; it also fails if a
        // line was lost in the reconnection.
        foreach (var line in lines)
            Assert.Single(OwnChat(), l => l == line);

        // Bo opens a friendly 1v1 for the alliance; Ann joins it from the tab through the faction chooser.
        Utils.Fire(Game.ClientEventsHelper?.onGotoAlliance, AllianceMainControl.AllianceTab.Chat);
        w.Until(() => (tab = w.Hub?.CurrentScreen as HubAllianceControl)?.TeamBattleScreen is not null, "the alliance tab again");
        await bo.SendAsync("MatchmakingRegister", new JsonObject
        {
            ["modes"] = "1v1", ["revenge"] = false, ["friendly"] = true, ["faction"] = null, ["solo"] = false,
            ["map"] = "", ["nrmz"] = false, ["ai"] = false, ["teamBattle"] = true,
        });
        var registered = bo.Wait(w, "MatchmakingEvent");
        // The server's answer is given as the message, so a refused registration shows its content
        // in the test's output.
        Assert.True((bool?)registered["started"] == true, registered.ToJsonString());
        w.Until(() => Game.Alliance.FriendlyMatches.Count == 1, "Bo's battle in the feed");
        // The sign-in's offer popup, if any, is tapped away first.
        if (Game.UI!.windows!.popup!.current is PromptMarketingControl offer)
            offer.OnClose();
        AllianceChatMatchControl? battle = null;
        // CanJoin is part of the search, so an entry that is listed but not yet open to Ann keeps
        // the wait going.
        w.Until(() => (battle = tab!.SceneObject.GetComponentsInChildren<AllianceChatMatchControl>().FirstOrDefault(b => b.CanJoin)) != null,
            "Bo's battle in the tab");
        battle!.OnJoin();
        var chooser = Top<ChooseFactionControl>(w, "the faction chooser");
        // Toggle 0 picks a faction by its position; the check below makes sure that one is really
        // set before it is confirmed.
        chooser.OnToggleChanged(0);
        Assert.False(string.IsNullOrEmpty(chooser.currentFaction));
        chooser.OnConfirm();
        // The null check on Ann's match matters: with no match for either player, ReferenceEquals
        // would compare null with null and report success.
        w.Until(() => w.Server.Context.Matches.OfAccount(mine) is { } match && ReferenceEquals(match, w.Server.Context.Matches.OfAccount(bo.Account)),
            "one match for Ann and Bo");
        w.Until(() => w.Current is ServerPlayState, "Ann's battle under way");
    }

    [Fact]
    public async Task A_captain_leaving_hands_the_alliance_to_the_lieutenant_and_the_others_hear_of_it()
    {
        await using var w = await ServerWorld.StartAsync();
        var mine = await w.KnownAccountAsync("Ann");
        w.Server.Context.Store.UpdateProfile(mine, p => p["gold"] = 20000);
        await using var bo = await Peer.SignInAsync(w, "bo-device-0123456789abcdef", "Bobby");
        await using var cy = await Peer.SignInAsync(w, "cy-device-0123456789abcdef", "Cyrus");
        w.H.Settings.SetString("NewUserStep", nameof(TutorialStep.Finished));
        w.H.Build();
        w.UntilHub();
        var (tab, allianceId) = Found(w, byRequest: false);
        // Cy joins before Bo, and each is awaited, so Cy is the longer-standing member when Ann
        // leaves. Succession by age would pick Cy, and succession by rank picks Bo.
        foreach (var peer in new[] { cy, bo })
        {
            await peer.SendAsync("AllianceJoin", new JsonObject { ["id"] = allianceId, ["message"] = "" });
            // The alliance is open, so the server answers the join directly and no client frames
            // are needed here.
            await peer.WaitAsync("AllianceUpdateEvent", d => (string?)d["id"] == allianceId);
        }
        w.Until(() => Game.Alliance!.members.Count == 3, "three members");
        Rank(w, tab, bo.Account, demote: false);
        bo.Wait(w, "AllianceMemberUpdateEvent", d => (string?)d["id"] == bo.Account && (string?)d["status"] == "lt");
        w.Until(() => Game.UI!.windows!.popup!.current is not AlliancePromotePopupControl, "the rank popup closed");
        // A profile still open would sit in the popup window where the leave popup is awaited
        // next.
        if (Game.UI!.windows!.popup!.current is PlayerProfileControl open)
            open.OnClose();
        w.Until(() => Game.UI.windows.popup.current is not PlayerProfileControl, "the profile closed");

        // The leave popup from the details sub-tab: the lieutenant, not the older private, becomes captain.
        tab.MainScreen!.OpenOnTab(AllianceMainControl.AllianceTab.CreateOrDetails);
        AllianceDetailControl? details = null;
        w.Until(() => (details = tab.MainScreen!.SceneObject.GetComponentsInChildren<AllianceDetailControl>().FirstOrDefault()) != null, "the details");
        details!.OnLeave();
        Top<AllianceLeavePopupControl>(w, "the leave popup").OnLeave();
        w.Until(() => string.IsNullOrEmpty(Game.Alliance!.id.Value), "the alliance left");
        foreach (var peer in new[] { bo, cy })
        {
            // The leaver's account id is accepted in either field of the event.
            peer.Wait(w, "AllianceLeaveEvent", d => (string?)d["user"] == mine || (string?)d["id"] == mine);
            // Both remaining players must hear of the succession, including Bo, whose own status
            // changes from "lt" to "cpt".
            peer.Wait(w, "AllianceMemberUpdateEvent", d => (string?)d["id"] == bo.Account && (string?)d["status"] == "cpt");
        }
        // A player without an alliance may be shown the creation form or the search, and either
        // one will do.
        w.Until(() => tab.MainScreen!.allianceCreateControl?.SceneObject.ActiveInHierarchy == true ||
                      tab.MainScreen!.Search?.SceneObject.ActiveInHierarchy == true, "the tab without an alliance");
        w.Server.Context.Store.Transact(tx =>
        {
            // The store is asked directly, so this confirms that the membership is gone on the
            // server and not just in the client's model.
            Assert.Null(tx.Membership(mine, out _));
            return 0;
        });
    }
}
