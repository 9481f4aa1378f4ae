/*
 * Plays whole alliance stories with several signed-in players: membership and ranks, chat order,
 * card requests and donations, perks, and what free boxes and ranked matches gain from perks. A
 * request's direct answer is read from its reply, while what the other members hear is read with
 * NextAsync or DrainAsync. These two share a queue per player of events already received, and both
 * drop events that do not match, so the order of reads in a test matters. Where play would take
 * too long to reach a state, the test edits the stored alliance or profile instead.
 */
using System.Text.Json.Nodes;

namespace Vornel.Server.Tests.Hub;

/// <summary>Alliances end to end with several signed-in players: membership, ranks and chat; card requests,
/// donations and perks.</summary>
public class AllianceTests
{
    /// <summary>
    /// Gives a change to a player's profile that sets the gold, to be passed when the player is
    /// made.
    /// </summary>
    public static Action<JsonObject> Gold(long gold) => p => p["gold"] = gold;

    /// <summary>The data of the next event of a name that reaches a player, skipping what comes before it.</summary>
    public static async Task<JsonObject> NextAsync(HubPlayer player, string name)
    {
        // Takes events from the player's queue first and reads another message when it is empty.
        // Events passed over are lost, and those behind the match stay queued, so calls must ask
        // for events in the order they were sent. An event without data comes back as an empty
        // object.
        var pending = Pending.GetOrCreateValue(player);
        while (true)
        {
            while (pending.TryDequeue(out var e))
                if ((string?)e["event"] == name)
                    return (JsonObject?)e["data"] ?? [];
            foreach (var e in (await player.Client.ReceiveMessageAsync())["events"]!.AsArray())
                pending.Enqueue((JsonObject)e!.DeepClone());
        }
    }

    /// <summary>Events of a message read but not looked at yet, per player.</summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<HubPlayer, Queue<JsonObject>> Pending = new();

    /// <summary>Every event of a name that reaches a player until a marker request is answered.</summary>
    public static async Task<List<JsonObject>> DrainAsync(HubPlayer player, string name)
    {
        // The ping is the marker: once its answer arrives, the events sent to the player before it
        // have been read. Queued events are older than any new message and are added first. A name
        // that no event has, such as "x", simply empties the backlog.
        var id = await player.Client.SendAsync("PingServer");
        var found = new List<JsonObject>();
        while (true)
        {
            var message = await player.Client.ReceiveMessageAsync();
            if (Pending.TryGetValue(player, out var pending))
                while (pending.TryDequeue(out var e))
                    if ((string?)e["event"] == name)
                        found.Add((JsonObject?)e["data"] ?? []);
            found.AddRange(new Reply(message).All(name));
            if ((long?)message["cmdId"] == id)
                return found;
        }
    }

    /// <summary>
    /// The captain needs gold enough for the price of an alliance; the id is read from the update
    /// in the captain's own reply.
    /// </summary>
    public static async Task<string> CreateAsync(HubPlayer captain, string name, string join = "open")
    {
        var reply = await captain.RequestAsync("AllianceCreate", new JsonObject
        {
            ["name"] = name, ["message"] = "hello", ["join"] = join, ["league"] = 1, ["badge"] = 1,
        });
        return (string)reply.One("AllianceUpdateEvent")["id"]!;
    }

    private static JsonObject Join(string id, string message = "") => new() { ["id"] = id, ["message"] = message };

    [Fact]
    public async Task Members_create_find_join_rank_chat_kick_and_leave()
    {
        await using var hub = await HubHarness.StartAsync(o => o.ChatBurst = 5);
        await using var ann = await hub.PlayerAsync("al-ann", Gold(5000));
        await using var bob = await hub.PlayerAsync("al-bob", Gold(5000));
        await using var cat = await hub.PlayerAsync("al-cat", Gold(10));
        await using var dan = await hub.PlayerAsync("al-dan");

        // The message ends in a character that reverses the direction of text; it is removed,
        // leaving "hi".
        var created = await ann.RequestAsync("AllianceCreate", new JsonObject
        {
            ["name"] = "Foxes", ["message"] = "hi\u202E", ["join"] = "open", ["league"] = 1, ["badge"] = 1,
        });
        var state = created.One("AllianceUpdateEvent");
        var id = (string)state["id"]!;
        Assert.Equal((1, 1, "hi", "cpt"), ((int)state["count"]!, (int)state["nOff"]!, (string?)state["message"], (string?)state["members"]![0]!["status"]));
        Assert.Equal(["1", "2", "3", "4", "5"], state["badges"]!.AsArray().Select(b => (string)b!));
        // Creating an alliance costs 1000 of the 5000 gold.
        Assert.Equal(4000, (long)created.User["gold"]!);
        Assert.True((bool)(await bob.RequestAsync("AllianceCreate", new JsonObject { ["name"] = "FOXES", ["badge"] = 1 })).One("AllianceErrorEvent")["name_taken"]!);
        // A space, a name of two letters, an underscore and an accented letter each make the name
        // invalid.
        foreach (var bad in new[] { "Fox es", "Fo", "Fox_es", "Fox\u00e9" })
            Assert.True((bool)(await bob.RequestAsync("AllianceCreate", new JsonObject { ["name"] = bad, ["badge"] = 1 })).One("AllianceErrorEvent")["invalid_name"]!);
        Assert.True((bool)(await cat.RequestAsync("AllianceCreate", new JsonObject { ["name"] = "Wolves", ["badge"] = 1 })).One("AllianceErrorEvent")["not_enough_gold"]!);

        var found = (await bob.RequestAsync("AllianceSearch", new JsonObject { ["search"] = "fox" })).One("AllianceSearchEvent")["a"]!.AsArray();
        Assert.Equal((id, 1), ((string)found.Single()!["_id"]!, (int)found[0]!["count"]!));
        // The percent sign is searched for as plain text; as a wildcard it would find Foxes.
        Assert.Empty((await bob.RequestAsync("AllianceSearch", new JsonObject { ["search"] = "%" })).One("AllianceSearchEvent")["a"]!.AsArray());
        // Foxes has one member at this point, so a minimum of two leaves it out.
        Assert.Empty((await bob.RequestAsync("AllianceSearch", new JsonObject { ["search"] = "", ["minMembers"] = 2 })).One("AllianceSearchEvent")["a"]!.AsArray());

        // Open: in at once, and every member hears of it.
        var joined = await bob.RequestAsync("AllianceJoin", Join(id));
        Assert.Equal(2, (int)joined.One("AllianceUpdateEvent")["count"]!);
        Assert.Equal(bob.AccountId, (string?)(await NextAsync(ann, "AllianceJoinEvent"))["user"]);
        Assert.Equal(1L, (long)bob.Profile["stats"]!["join"]!);

        // By request: one waiting request; a private cannot answer it, an officer can.
        await ann.RequestAsync("AllianceSettings", new JsonObject { ["join"] = "request", ["badge"] = 2 });
        // One settings request changes two things and sends the members two events, the update
        // before the badge.
        Assert.Equal("request", (string?)(await NextAsync(bob, "AllianceUpdateEvent"))["join"]);
        Assert.Equal(2, (int)(await NextAsync(bob, "AllianceBadgeEvent"))["badge"]!);
        Assert.Empty((await cat.RequestAsync("AllianceJoin", Join(id, "let me in"))).Names);
        var request = (JsonObject)(await NextAsync(ann, "AllianceAddFeedItemEvent"))["item"]!;
        Assert.Equal(("request", "let me in"), ((string?)request["type"], (string?)request["data"]!["msg"]));
        Assert.True((bool)(await cat.RequestAsync("AllianceJoin", Join(id))).One("AllianceErrorEvent")["request_spam"]!);
        // Bob is a private, so his accept does nothing and gives no error; the store shows that
        // cat is still outside.
        await bob.RequestAsync("AllianceAccept", new JsonObject { ["id"] = request["id"]!.DeepClone(), ["user"] = cat.AccountId });
        Assert.Null(AllianceOf(hub, cat.AccountId));
        // The user in the request is wrong on purpose: cat gets in all the same, because the
        // server goes by the stored request and not by what the client says about it.
        await ann.RequestAsync("AllianceAccept", new JsonObject { ["id"] = request["id"]!.DeepClone(), ["user"] = "someone-else" });
        Assert.Equal(3, (int)(await NextAsync(cat, "AllianceUpdateEvent"))["count"]!);
        Assert.Equal(cat.AccountId, (string?)(await NextAsync(bob, "AllianceAcceptEvent"))["user"]);
        await dan.RequestAsync("AllianceJoin", Join(id));
        var danRequest = (JsonObject)(await NextAsync(ann, "AllianceAddFeedItemEvent"))["item"]!;
        await ann.RequestAsync("AllianceRefuse", new JsonObject { ["id"] = danRequest["id"]!.DeepClone() });
        Assert.Equal(dan.AccountId, (string?)(await NextAsync(cat, "AllianceRefuseEvent"))["user"]);
        Assert.Null(AllianceOf(hub, dan.AccountId));

        // Chat: blank lines are dropped, long ones cut, and a flood is held back; every member, the sender too,
        // gets the same lines in the same order.
        await DrainAsync(ann, "x");
        await DrainAsync(bob, "x");
        await DrainAsync(cat, "x");
        await bob.RequestAsync("AllianceChat", new JsonObject { ["text"] = "   " });
        await bob.RequestAsync("AllianceChat", new JsonObject { ["text"] = new string('a', 300) });
        // Sent without waiting for replies, to make a flood; the control character at the end of
        // each line is missing from what the members hear.
        for (var i = 0; i < 8; i++)
            await bob.Client.SendAsync("AllianceChat", new JsonObject { ["text"] = $"line {i}\u0007" });
        // The sender's own lines are all handled first; what the others heard was sent before that.
        var heard = new List<List<string>>();
        foreach (var p in new[] { bob, ann, cat })
            heard.Add((await DrainAsync(p, "AllianceChatEvent")).Select(c => (string)c["text"]!).ToList());
        Assert.Equal(140, heard[0][0].Length);
        // Five lines is the burst; a sixth may pass if the allowance grows back a little while the
        // test runs.
        Assert.InRange(heard[0].Count, 5, 6);
        Assert.Equal(["line 0", "line 1", "line 2", "line 3"], heard[0].Skip(1).Take(4));
        Assert.All(heard, h => Assert.Equal(heard[0], h));

        // Ranks: the captain names a lieutenant, who may kick only privates; the captain's leave hands over.
        await bob.RequestAsync("AlliancePromote", new JsonObject { ["id"] = cat.AccountId, ["status"] = "lt" });
        // Bob is still a private when he tries to promote cat, so nothing changes.
        Assert.Equal("prv", Rank(hub, cat.AccountId));
        await ann.RequestAsync("AlliancePromote", new JsonObject { ["id"] = bob.AccountId, ["status"] = "lt" });
        var promoted = await NextAsync(cat, "AllianceMemberUpdateEvent");
        Assert.Equal((bob.AccountId, "lt"), ((string?)promoted["id"], (string?)promoted["status"]));
        // A lieutenant cannot kick the captain, and the attempt is ignored without an error; the
        // kick of cat, a private, goes through.
        await bob.RequestAsync("AllianceKick", new JsonObject { ["id"] = ann.AccountId });
        Assert.Equal("cpt", Rank(hub, ann.AccountId));
        await bob.RequestAsync("AllianceKick", new JsonObject { ["id"] = cat.AccountId });
        Assert.Equal(cat.AccountId, (string?)(await NextAsync(ann, "AllianceKickEvent"))["user"]);
        // An AllianceUpdateEvent without data tells a client that it is in no alliance; NextAsync
        // returns that as an empty object.
        Assert.Empty(await NextAsync(cat, "AllianceUpdateEvent"));
        Assert.Null(AllianceOf(hub, cat.AccountId));

        Assert.Equal("AllianceUpdateEvent", (await ann.RequestAsync("AllianceLeave")).Names.Single());
        Assert.Equal(ann.AccountId, (string?)(await NextAsync(bob, "AllianceLeaveEvent"))["user"]);
        var heir = await NextAsync(bob, "AllianceMemberUpdateEvent");
        // The rank passed on by the captain's leave has no "by", as no member gave it.
        Assert.Equal((bob.AccountId, "cpt", false), ((string?)heir["id"], (string?)heir["status"], heir.ContainsKey("by")));
        // With its last member gone the alliance is gone too, so an open search finds nothing.
        await bob.RequestAsync("AllianceLeave");
        Assert.Empty((await dan.RequestAsync("AllianceSearch", new JsonObject { ["search"] = "" })).One("AllianceSearchEvent")["a"]!.AsArray());

        // A member's sign-in brings the full state.
        await using var eve = await hub.PlayerAsync("al-eve", Gold(5000));
        var eagles = await eve.RequestAsync("AllianceCreate", new JsonObject { ["name"] = "Eagles", ["badge"] = 0 });
        // Badge 0 is not among the badges offered, 1 to 5, and becomes 1.
        Assert.Equal(1, (int)eagles.One("AllianceUpdateEvent")["badge"]!);
        var eveAlliance = (string)eagles.One("AllianceUpdateEvent")["id"]!;
        var (client, signIn) = await hub.Server.SignInAsync("al-eve");
        await using (client)
            Assert.Equal(eveAlliance, (string?)signIn["events"]![0]!["data"]!["alliance"]!["id"]);
    }

    [Fact]
    public async Task Lines_of_two_members_sent_at_once_reach_every_member_in_one_order()
    {
        await using var hub = await HubHarness.StartAsync(o =>
        {
            // Both limits are raised well above the hundred lines each member sends, so that none
            // is held back.
            o.ChatBurst = 500;
            o.RequestBurst = 500;
        });
        await using var ann = await hub.PlayerAsync("or-ann", Gold(5000));
        await using var bob = await hub.PlayerAsync("or-bob");
        await using var cat = await hub.PlayerAsync("or-cat");
        var id = await CreateAsync(ann, "Crows");
        await bob.RequestAsync("AllianceJoin", Join(id));
        await cat.RequestAsync("AllianceJoin", Join(id));
        foreach (var p in new[] { ann, bob, cat })
            await DrainAsync(p, "x");

        // Does not wait for replies, so the lines of the two senders compete inside the server.
        async Task Say(HubPlayer p, string who)
        {
            for (var i = 0; i < 100; i++)
                await p.Client.SendAsync("AllianceChat", new JsonObject { ["text"] = $"{who} {i}" });
        }
        await Task.WhenAll(Say(ann, "ann"), Say(bob, "bob"));
        // A sender's lines are all handled once its marker is answered; after both, everyone has every line.
        var heard = new List<List<string>> { new(), new(), new() };
        var players = new[] { ann, bob, cat };
        // The first pass waits for both senders' markers, after which all 200 lines have been
        // handled. Ann's first drain may end while bob's lines are still coming, so the second
        // pass collects what reached her later, and cat is read only then.
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < (pass == 0 ? 2 : 3); i++)
                heard[i].AddRange((await DrainAsync(players[i], "AllianceChatEvent")).Select(c => (string)c["text"]!));
        Assert.Equal(200, heard[2].Count);
        Assert.All(heard, h => Assert.Equal(heard[2], h));
        // Besides the one shared order, each sender's lines must keep the order in which they were
        // sent.
        Assert.Equal(Enumerable.Range(0, 100).Select(i => $"bob {i}"), heard[2].Where(t => t.StartsWith("bob", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Reads the store, not a client; null means that the account is in no alliance.
    /// </summary>
    public static string? AllianceOf(HubHarness hub, string accountId) =>
        hub.Store.Transact(tx => tx.Membership(accountId, out var id) == null ? null : id);

    private static string? Rank(HubHarness hub, string accountId) =>
        hub.Store.Transact(tx => tx.Membership(accountId, out _)?.Status);

    /// <summary>
    /// Changes the alliance's state in place inside a store transaction, for states that would take
    /// long play to reach. The 0 is returned because Transact expects a result.
    /// </summary>
    internal static void EditAlliance(HubHarness hub, string id, Action<JsonObject> change) =>
        hub.Store.Transact(tx =>
        {
            change(tx.Alliance(id)!);
            return 0;
        });

    /// <summary>
    /// Gives the donors spare copies, so that each donation has a card to take.
    /// </summary>
    private static void Rifles(JsonObject p) =>
        p["cards"]!.AsArray().OfType<JsonObject>().Single(c => (string?)c["uid"] == "bl_rifle")["count"] = 10;

    private static int Copies(HubPlayer p, string card) => (int)p.Card(card)["count"]!;

    [Fact]
    public async Task A_card_request_is_donated_to_within_limits_and_taken_once()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var ann = await hub.PlayerAsync("cr-ann", Gold(5000));
        await using var bob = await hub.PlayerAsync("cr-bob", Rifles);
        await using var cat = await hub.PlayerAsync("cr-cat", Rifles);
        var id = await CreateAsync(ann, "Owls");
        await bob.RequestAsync("AllianceJoin", Join(id));
        await cat.RequestAsync("AllianceJoin", Join(id));

        // Without the perk that opens requests of commons, none can be made.
        Assert.Empty((await ann.RequestAsync("AllianceRequestCard", new JsonObject { ["card"] = "bl_rifle" })).Names);
        // 500 is the full price of this perk, so the alliance now counts it as acquired.
        EditAlliance(hub, id, a => a["perks"] = new JsonObject { ["commons_1"] = 500 });
        Assert.Empty((await ann.RequestAsync("AllianceRequestCard", new JsonObject { ["card"] = "bl_hmg_x" })).Names);
        var asked = await ann.RequestAsync("AllianceRequestCard", new JsonObject { ["card"] = "bl_rifle" });
        // The next request is eight hours away, given in seconds, so the second request below gets
        // no events.
        Assert.Equal(8 * 3600, (int)asked.User["creqNext"]!);
        var item = (JsonObject)(await NextAsync(bob, "AllianceAddFeedItemEvent"))["item"]!;
        Assert.Equal(("cardReq", 0, 5), ((string?)item["type"], (int)item["val"]!, (int)item["maxi"]!));
        Assert.Empty((await ann.RequestAsync("AllianceRequestCard", new JsonObject { ["card"] = "bl_rifle" })).Names);
        var feed = (string)item["id"]!;

        // The card and the count are wrong on purpose, and the requester can be too. One bl_rifle
        // must move each time, so the server takes everything but the donor from the feed item.
        JsonObject Give(string? requester = null) => new()
        {
            ["user"] = requester ?? ann.AccountId, ["card"] = "bl_tank", ["count"] = 9, ["feed"] = feed,
        };
        var (bobGold, bobCopies, annCopies) = (bob.Long("gold"), Copies(bob, "bl_rifle"), Copies(ann, "bl_rifle"));
        var first = await bob.RequestAsync("AllianceContributeCard", Give(cat.AccountId));
        // One donation pays the donor 5 gold, takes one copy and leaves 19 donations available.
        Assert.Equal((bobGold + 5, 19L), ((long)first.User["gold"]!, (long)first.User["donationAvail"]!));
        Assert.Equal(bobCopies - 1, (int)first.Card("bl_rifle")!["count"]!);
        var update = await NextAsync(cat, "AllianceUpdateFeedItemEvent");
        Assert.Equal("1,2", (string?)update["update"]!["$set"]![$"data.players.{bob.AccountId}"]);
        await bob.RequestAsync("AllianceContributeCard", Give());
        // Half of the five at most from one member.
        Assert.True((bool)(await bob.RequestAsync("AllianceContributeCard", Give())).One("AllianceFeedErrorEvent")["donation_limit"]!);
        await cat.RequestAsync("AllianceContributeCard", Give());
        // Bob's third attempt cost and paid nothing: two donations make 10 gold, two copies and 18
        // left.
        Assert.Equal((bobGold + 10, bobCopies - 2, 18L), (bob.Long("gold"), Copies(bob, "bl_rifle"), bob.Long("donationAvail")));
        // The requester hears of each donation on its own, two from bob and one from cat.
        Assert.Equal(3, (await DrainAsync(ann, "CardsAvailableEvent")).Count);

        // Cards can be taken before the request is full: three of five here, with the number from
        // each donor.
        var taken = (await ann.RequestAsync("AllianceTakeCards", new JsonObject { ["feed"] = feed })).One("CardsReceivedEvent");
        Assert.Equal(("bl_rifle", 3, 5, 3), ((string?)taken["request"], (int)taken["count"]!, (int)taken["maxi"]!, (int)taken["taken"]!));
        Assert.Equal((2, 1), ((int)taken["contrib"]![bob.AccountId]!, (int)taken["contrib"]![cat.AccountId]!));
        Assert.Equal(annCopies + 3, Copies(ann, "bl_rifle"));
        // A second take finds nothing new and must not pay the same cards again.
        Assert.Equal(0, (int)(await ann.RequestAsync("AllianceTakeCards", new JsonObject { ["feed"] = feed })).One("CardsReceivedEvent")["taken"]!);
        Assert.Equal(annCopies + 3, Copies(ann, "bl_rifle"));

        // The requester leaves: the request goes, and a donation to it is refused.
        await cat.RequestAsync("AllianceContributeCard", Give());
        // Cat's second donation was made just before this and has not been taken, so one card is
        // waiting when ann leaves.
        await ann.RequestAsync("AllianceLeave");
        var refused = await bob.RequestAsync("AllianceContributeCard", Give());
        // Bob has also reached his limit, but the removed request is the error reported, and his
        // copies stay as they were.
        Assert.True((bool)refused.One("AllianceFeedErrorEvent")["card_request_removed"]!);
        Assert.Equal(bobCopies - 2, Copies(bob, "bl_rifle"));
        // What was given before the leave still waits, and is announced at sign-in.
        var (client, signIn) = await hub.Server.SignInAsync("cr-ann");
        await using (client)
            Assert.Contains("CardsAvailableEvent", TestClient.EventNames(signIn));
    }

    [Fact]
    public async Task Perks_are_bought_with_gold_by_anyone_and_with_honor_by_officers()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var ann = await hub.PlayerAsync("pk-ann", Gold(5000));
        await using var bob = await hub.PlayerAsync("pk-bob", Gold(100));
        var id = await CreateAsync(ann, "Bears");
        await bob.RequestAsync("AllianceJoin", Join(id));

        // A perk whose parent is not acquired waits; a private pays gold, not honor.
        Assert.Empty((await bob.RequestAsync("AllianceContributePerk", new JsonObject { ["perk"] = "commons_2", ["isGold"] = true })).Names);
        var paid = await bob.RequestAsync("AllianceContributePerk", new JsonObject { ["perk"] = "commons_1", ["isGold"] = true });
        // One payment costs 25 gold and moves the perk forward by 10 of its 500.
        Assert.Equal(75L, (long)paid.User["gold"]!);
        var perk = await NextAsync(ann, "AlliancePerkUpdateEvent");
        Assert.Equal(("commons_1", 10, 500, true), ((string?)perk["perk"], (int)perk["cur"]!, (int)perk["req"]!, (bool)perk["isGold"]!));
        // Without isGold the payment is in honor: bob may not spend it as a private, and ann may
        // as captain but the alliance has none yet. Both get an empty reply.
        Assert.Empty((await bob.RequestAsync("AllianceContributePerk", new JsonObject { ["perk"] = "commons_1" })).Names);
        Assert.Empty((await ann.RequestAsync("AllianceContributePerk", new JsonObject { ["perk"] = "commons_1" })).Names);

        // Honor from the alliance's purse; reaching the price acquires the perk and its bonus.
        EditAlliance(hub, id, a =>
        {
            // Honor for several payments, and a perk 5 short of its price, so that one more
            // payment of 10 passes it.
            a["honor"] = 100;
            a["perks"]!["commons_1"] = 495;
        });
        // The payment takes 10 honor, from 100 to 90, while the progress stops at the price: 495 +
        // 10 is kept as 500, not 505.
        await ann.RequestAsync("AllianceContributePerk", new JsonObject { ["perk"] = "commons_1" });
        Assert.Equal(90, (int)(await NextAsync(bob, "AllianceHonorEvent"))["honor"]!);
        var bonus = await NextAsync(bob, "AllianceUpdateEvent");
        Assert.Equal((5, 1), ((int)bonus["commons"]!, (int)bonus["nPerks"]!));
        // The perks come along, so that the next level opens without a new sign-in.
        Assert.Contains(bonus["perks"]!.AsArray(), p => (string?)p!["uid"] == "commons_1" && (int)p["cur"]! == 500);
        // An acquired perk takes no more gold.
        Assert.Empty((await ann.RequestAsync("AllianceContributePerk", new JsonObject { ["perk"] = "commons_1", ["isGold"] = true })).Names);
    }
}

/// <summary>The perks that change the free boxes of the members.</summary>
public class AlliancePerkEffectTests
{
    [Fact]
    public async Task Free_boxes_stack_and_pay_more_gold_with_the_alliances_perks()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var ann = await hub.PlayerAsync("fx-ann", AllianceTests.Gold(5000));
        var id = await AllianceTests.CreateAsync(ann, "Moles");
        // Both perks are set to their full price, so they work without being paid for.
        AllianceTests.EditAlliance(hub, id, a => a["perks"] = new JsonObject { ["fpStack_1"] = 500, ["freeGold_1"] = 500 });
        // No box waits and the next is due in one hour; the profile keeps that moment in
        // milliseconds on the hub's clock.
        ann.Edit(p =>
        {
            p["freePack"] = 0;
            p["freeNextSeconds"] = hub.Now + HubHarness.HourMs;
        });

        // Twelve hours away: two boxes wait at the next sign-in, as many as may.
        hub.Advance(12 * HubHarness.HourMs);
        // With a box each four hours, those due after 1, 5 and 9 hours have all come, but the perk
        // lets no more than two wait. While the stack is full no timer runs, so the next time is
        // 0.
        await ann.ReconnectAsync();
        Assert.Equal(2, (int)ann.SignInUser["freePack"]!);
        Assert.Equal((2L, 0L), (ann.Long("freePack"), ann.Long("freeNextSeconds")));

        var gold = ann.Long("gold");
        var opened = await ann.RequestAsync("OpenPack", new JsonObject { ["pack"] = "free", ["type"] = "FREE", ["cost"] = 0 });
        // The box pays 20 gold and the perk adds 10.
        Assert.Equal(20 + 10, (int)opened.One("OpenPackEvent")["gold"]!);
        Assert.Equal(gold + 30, ann.Long("gold"));
        // One taken of two: the next is on its way at once.
        Assert.Equal((1L, hub.Now + 4 * HubHarness.HourMs), (ann.Long("freePack"), ann.Long("freeNextSeconds")));
    }
}

/// <summary>What a member's match brings the alliance, and the alliance's match list.</summary>
public class AllianceMatchTests
{
    [Fact]
    public async Task A_members_ranked_win_pays_the_perks_victory_gold_and_honor_in_the_result()
    {
        // This test plays a real match, so it uses the match harness and edits the store directly.
        await using var h = await MatchHarness.StartAsync();
        var store = h.Server.Host.Context.Store;
        await using var p = await h.PlayerAsync("honor", developer: true);
        // Enough gold for the alliance's price of 1000, which leaves the 4000 that the final sum
        // starts from.
        store.UpdateProfile(p.AccountId, profile => profile["gold"] = 5000);
        var created = await p.RequestAsync("AllianceCreate", new JsonObject { ["name"] = "Lions", ["join"] = "open", ["league"] = 1, ["badge"] = 1 });
        var id = (string)ScriptedPlayer.EventData(created, "AllianceUpdateEvent")!["id"]!;
        store.Transact(tx =>
        {
            tx.Alliance(id)!["perks"] = new JsonObject { ["winHonorSolo_1"] = 500, ["maxHonor_1"] = 500, ["winGold_1"] = 500 };
            return 0;
        });
        Assert.True((bool)(await p.SearchAsync())["started"]!);
        // Computer players take the open places, so one real client is enough for a match.
        h.FillWithAi();
        await p.JoinAsync();
        // The match data already shows the alliance's name and badge, and a victory reward that
        // includes the perk.
        var me = p.MatchData!["players"]!.AsArray().Single(x => (string?)x!["userId"] == p.AccountId)!;
        Assert.Equal(("Lions", 1), ((string?)me["allyName"], (int)me["allyBadge"]!));
        var reward = (int)me["victoryReward"]!;
        // The perk's two gold on the base reward of a win.
        Assert.Equal(h.Data.Constant("win_reward", 0) + 2, reward);

        p.Script = (tick, _) => tick == 3 ? new JsonObject { ["type"] = 64, ["data"] = "", ["target1"] = 3, ["target2"] = 1 } : null;
        // The match is over for this test once the player's result has arrived; that one reply
        // carries the statistics, the honor and the reward.
        await h.PlayUntilAsync([p], () => p.ResultReply != null);
        var reply = new Reply(p.ResultReply!);
        var honor = reply.One("AllianceHonorEvent");
        Assert.Equal((1, 1), ((int)honor["honor"]!, (int)honor["tHonor"]!));
        // The order inside the reply is fixed: statistics first, then the alliance's honor, and
        // the match result after both.
        Assert.True(Array.LastIndexOf(reply.Names, "StatUpdateEvent") < Array.IndexOf(reply.Names, "AllianceHonorEvent"));
        Assert.True(Array.IndexOf(reply.Names, "AllianceHonorEvent") < Array.IndexOf(reply.Names, "MatchResultEvent"));
        Assert.Equal(1L, (long)store.FindById(p.AccountId)!.Profile["stats"]!["honor"]!);
        var goldBefore = 5000 - 1000;
        // The reward promised in the match data must be exactly what is paid out.
        Assert.Equal(goldBefore + reward, (long)reply.User["gold"]!);

        var list = ScriptedPlayer.EventData(await p.RequestAsync("GetAllianceMatches"), "RecentMatchesEvent")!;
        Assert.Equal(("alliance", 1), ((string?)list["type"], list["r"]!.AsArray().Count));
        // The honor also counts in the ranking of alliances, where Lions comes first with its
        // single point.
        var ranking = ScriptedPlayer.EventData(await p.RequestAsync("FetchRankings", new JsonObject { ["kind"] = "HONOR_CURRENT" }), "FetchRankingsEvent")!;
        Assert.Equal(("Lions", 1L), ((string?)ranking["r"]![0]!["name"], (long)ranking["r"]![0]!["sHonor"]!));
    }
}
