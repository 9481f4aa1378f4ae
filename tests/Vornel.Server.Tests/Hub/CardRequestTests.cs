/*
 * Sends card, deck and skin requests through a signed-in test client and checks two things: the
 * events in the reply and the profile the server stored. Each test starts its own HubHarness,
 * signs a player in under a device name and, where it needs to, edits the stored profile before
 * the request goes out. Most refusals show as a reply with no event names, but a refused deck or
 * skin is answered with the state that stands. Expected prices and times are literals that match
 * the shipped tables, so editing those tables can break these tests.
 */
using System.Text.Json.Nodes;

namespace Vornel.Server.Tests.Hub;

/// <summary>Cards, skins, upgrades and decks, against the shipped tables: a common card's level 2 takes 2 copies,
/// 5 gold and 60 s; a missing common copy costs 2 gems.</summary>
public class CardRequestTests
{
    private const string Rifle = "bl_rifle";

    /// <summary>
    /// Changes the rifle inside the profile handed to PlayerAsync's callback, so it takes effect
    /// before the first request. Single throws unless the profile holds exactly one rifle card,
    /// which makes these tests depend on a new player owning it.
    /// </summary>
    private static void SetRifle(JsonObject p, int count, int level = 1)
    {
        var rifle = p["cards"]!.AsArray().OfType<JsonObject>().Single(c => (string?)c["uid"] == Rifle);
        rifle["count"] = count;
        rifle["level"] = level;
    }

    /// <summary>
    /// Replaces the shop's whole list of upgrades with one unbought offer for the rifle. The level
    /// is the one the card has now: the tests pass 1 for a rifle about to reach 2.
    /// </summary>
    private static void OfferInstantUpgrade(JsonObject p, int level) =>
        p["shop"]!["upgrades"] = new JsonArray(new JsonObject { ["uid"] = Rifle, ["bought"] = false, ["level"] = level });

    /// <summary>
    /// The gem prices follow from the missing copies: with 1 of the 2 copies held, 1 x 2 = 2 gems,
    /// and with none held, 2 x 2 = 4. Rows paid in gems expect no gold to be spent. The last row
    /// expects the level to stay 1, which the test takes as a refusal.
    /// </summary>
    public static TheoryData<string, int, bool, string, int, long, long> ForcedUpgrades => new()
    {
        // case, copies, offer, "val" sent, expected level, gold spent, gems spent
        { "copies enough: gold", 5, false, "0", 2, 5, 0 },
        { "copies enough, price tampered", 5, false, "-999", 2, 5, 0 },
        { "one copy short: instant upgrade for gems", 1, true, "1", 2, 0, 2 },
        { "no copies: instant upgrade, tampered price", 0, true, "0", 2, 0, 4 },
        { "copies short, no offer: refused", 1, false, "5", 1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(ForcedUpgrades))]
    public async Task Forced_upgrades_charge_the_tables_price_whatever_the_client_says(string name, int copies,
        bool offer, string val, int level, long gold, long gems)
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync("force-" + name, p =>
        {
            SetRifle(p, copies);
            if (offer)
                OfferInstantUpgrade(p, 1);
        });
        // Read after the profile edit and before the request, so the differences below measure
        // this one request.
        var (gold0, gems0) = (player.Long("gold"), player.Long("gems"));
        var reply = await player.RequestAsync("ForceUpgrade", new JsonObject { ["card"] = Rifle, ["val"] = long.Parse(val) });

        Assert.Equal(level, (int)player.Card(Rifle)["level"]!);
        Assert.Equal((gold0 - gold, gems0 - gems), (player.Long("gold"), player.Long("gems")));
        if (level == 2)
        {
            // Copies held are used up first and the count stops at zero: 5 copies leave 3, while 1
            // or 0 leave 0 because gems covered the rest.
            Assert.Equal(Math.Max(0, copies - 2), (int)player.Card(Rifle)["count"]!);
            // The answer carries absolute values, and the card's next requirement (level 3 takes 4 copies).
            Assert.Equal(2, (int)reply.Card(Rifle)!["level"]!);
            Assert.Equal(4, (int)reply.Card(Rifle)!["upgrade"]![Rifle]!);
            // Checks the reply only for the currency that was charged, and expects the new balance
            // there, not the amount spent.
            Assert.Equal(player.Long(gems > 0 ? "gems" : "gold"), (long)reply.User[gems > 0 ? "gems" : "gold"]!);
            Assert.Equal(1, (long)reply.One("StatUpdateEvent")["value"]!);
        }
        else
            Assert.Empty(reply.Names);
    }

    [Fact]
    public async Task A_timed_upgrade_is_due_on_the_servers_clock_and_pays_once_even_after_a_reconnect()
    {
        await using var hub = await HubHarness.StartAsync();
        // Three copies let the upgrade take its two and leave one, so the count below shows that
        // the copies go at the start and not at the acknowledgement.
        await using var player = await hub.PlayerAsync("timed", p => SetRifle(p, 3));
        var gold0 = player.Long("gold");

        var start = await player.RequestAsync("UpgradeCard", new JsonObject { ["card"] = Rifle });
        var slot = start.Slot(1)!;
        // The slot counts its time in seconds from now, so an upgrade that has just started shows
        // the full 60.
        Assert.Equal(("upgrade", Rifle, 60), ((string?)slot["type"], (string?)slot["content"], (int)slot["secondsCompletesAt"]!));
        Assert.Equal((gold0 - 5, 1), (player.Long("gold"), (int)player.Card(Rifle)["count"]!));
        // Not the same card twice, and not yet due.
        Assert.Empty((await player.RequestAsync("UpgradeCard", new JsonObject { ["card"] = Rifle })).Names);
        Assert.Empty((await player.RequestAsync("AcknowledgeUpgrade", new JsonObject { ["slot"] = 1 })).Names);

        // Moves the clock by exactly the 60 s duration, so the upgrade must count as due at that
        // very moment and not only after it.
        hub.Advance(60_000);
        var done = await player.RequestAsync("AcknowledgeUpgrade", new JsonObject { ["slot"] = 1 });
        Assert.Equal(2, (int)done.Card(Rifle)!["level"]!);
        // An acknowledged slot is emptied: its type becomes null and its completion time 0.
        Assert.Null((string?)done.Slot(1)!["type"]);
        Assert.Equal(0, (long)done.Slot(1)!["completesAt"]!);

        // The new connection reads the slot from the stored profile. If the emptied slot had not
        // been saved, a second acknowledgement could raise the level again.
        await player.ReconnectAsync();
        Assert.Empty((await player.RequestAsync("AcknowledgeUpgrade", new JsonObject { ["slot"] = 1 })).Names);
        Assert.Equal((2, gold0 - 5), ((int)player.Card(Rifle)["level"]!, player.Long("gold")));
    }

    [Fact]
    public async Task Finishing_an_upgrade_now_costs_gems_by_the_minutes_left()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync("finish", p =>
        {
            SetRifle(p, 30, level: 4);
            // 30 minutes left of level 5 (1800 s): 3 gems.
        });
        await player.RequestAsync("UpgradeCard", new JsonObject { ["card"] = Rifle });
        // Read after the upgrade has started, so the difference is the price of finishing alone.
        // The clock has not moved, so the full 1800 s are still left.
        var gems0 = player.Long("gems");
        var reply = await player.RequestAsync("ForceAcknowledge", new JsonObject { ["slot"] = 1 });
        Assert.Equal(gems0 - 3, player.Long("gems"));
        Assert.Equal(5, (int)reply.Card(Rifle)!["level"]!);
        Assert.Equal(player.Long("gems"), (long)reply.User["gems"]!);
    }

    [Fact]
    public async Task A_watched_video_is_only_recorded_by_SetNextAdSlot()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync("adslot", p => SetRifle(p, 3));
        await player.RequestAsync("UpgradeCard", new JsonObject { ["card"] = Rifle });
        // Kept to show that recording a video takes no time off the running upgrade.
        var completes = (long)player.Slot(1)["completesAt"]!;

        Assert.Empty((await player.RequestAsync("SetNextAdSlot", new JsonObject { ["index"] = 1 })).Names);
        // The second request must not overwrite the first: the stored adSlot is still 1 at the
        // end.
        Assert.Empty((await player.RequestAsync("SetNextAdSlot", new JsonObject { ["index"] = 0 })).Names);
        Assert.Equal(completes, (long)player.Slot(1)["completesAt"]!);
        // The reply carries no event, so the record can be checked only in the stored profile.
        Assert.Equal(1, (int)player.Profile["_server"]!["adSlot"]!);
    }

    // ---- decks ----

    private static JsonArray Positions(params (int Index, string Uid)[] cards) =>
        new(cards.Select(c => (JsonNode)new JsonObject { ["index"] = c.Index, ["uid"] = c.Uid, ["level"] = "99" }).ToArray());

    [Fact]
    public async Task An_edited_deck_keeps_every_position_and_the_owned_levels()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync("deck");
        // The name and the level of "99" that Positions adds are made up by the client. The answer
        // must name the deck after its index, deck0, and carry no level.
        var reply = await player.RequestAsync("EditDeck", new JsonObject
        {
            ["name"] = "evil", ["index"] = 0, ["faction"] = "blue",
            ["cards"] = Positions((0, "bl_base"), (3, Rifle), (5, "bl_hmg")),
        });
        var deck = reply.One("DeckUpdateEvent");
        Assert.Equal(("blue", 0, "deck0"), ((string?)deck["faction"], (int)deck["index"]!, (string?)deck["name"]));
        var uids = deck["cards"]!.AsArray().Select(c => (string)c!["uid"]!).ToArray();
        // A deck always comes back with eight positions. Cards sent at 0, 3 and 5 stay there, and
        // the gaps at 1, 2, 4, 6 and 7 are filled with empty uids rather than closed up.
        Assert.Equal(["bl_base", "", "", Rifle, "", "bl_hmg", "", ""], uids);
        Assert.DoesNotContain("level", deck["cards"]!.ToJsonString());
    }

    /// <summary>
    /// The second value picks the deck in the switch below and also ends the device name. A value
    /// without an arm of its own, such as bl_jet or rd_rifle, is placed at position 1 behind a
    /// valid headquarters, so that card is the only thing wrong.
    /// </summary>
    public static TheoryData<string, string> BadDecks => new()
    {
        { "a card not owned", "bl_jet" },
        { "a card of another faction", "rd_rifle" },
        { "a second headquarters", "bl_base" },
        { "the same card twice", Rifle },
        { "a position out of range", "range" },
        { "no headquarters", "nobase" },
        { "the headquarters after a unit", "baselater" },
    };

    [Theory]
    [MemberData(nameof(BadDecks))]
    public async Task A_deck_that_breaks_a_rule_is_answered_with_the_stored_one(string name, string bad)
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync("baddeck-" + bad);
        // Saved as text before the request, so a later change to the profile cannot alter what is
        // compared.
        var stored = player.Faction("blue")["decks"]![0]!.ToJsonString();
        var cards = bad switch
        {
            "range" => Positions((0, "bl_base"), (8, Rifle)),
            "nobase" => Positions((0, Rifle)),
            "baselater" => Positions((0, Rifle), (1, "bl_base")),
            "bl_base" => Positions((0, "bl_base"), (1, "bl_base")),
            Rifle => Positions((0, "bl_base"), (1, Rifle), (2, Rifle)),
            _ => Positions((0, "bl_base"), (1, bad)),
        };
        var reply = await player.RequestAsync("EditDeck", new JsonObject
        {
            ["name"] = "deck0", ["index"] = 0, ["faction"] = "blue", ["cards"] = cards,
        });
        var answered = reply.One("DeckUpdateEvent");
        Assert.Equal(stored, player.Faction("blue")["decks"]![0]!.ToJsonString());
        // Compares the cards by value, whatever their formatting, and gives the row's name as the
        // failure message.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(stored)!["cards"], answered["cards"]), name);
    }

    /// <summary>
    /// A player without VIP who asks for deck 1 ends on 0, a VIP gets deck 2, and a VIP who asks
    /// for 3 also ends on 0. The refused requests are still answered with the faction's active
    /// deck.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 0)]
    [InlineData(true, 2, 2)]
    [InlineData(true, 3, 0)]
    public async Task Only_a_VIP_plays_a_deck_other_than_the_first(bool vip, int asked, int active)
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync($"active-{vip}-{asked}", p =>
        {
            p["vip"] = vip;
            // A time in milliseconds, one day after the harness clock starts, so it lies ahead
            // when the request arrives.
            p["vipRenewSeconds"] = HubHarness.StartMs + HubHarness.DayMs;
        });
        var reply = await player.RequestAsync("SetActiveDeck", new JsonObject { ["index"] = asked, ["faction"] = "blue" });
        Assert.Equal(active, (int)reply.One("FactionUpdateEvent")["activeDeck"]!);
        Assert.Equal(active, (int)player.Faction("blue")["activeDeck"]!);
    }

    // ---- skins and marks ----

    [Fact]
    public async Task Skins_are_bought_once_for_their_price_and_worn_only_when_owned()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync("skins", p => p["gems"] = 1000);
        var worn = await player.RequestAsync("ChangeSkin", new JsonObject { ["target"] = Rifle, ["type"] = "card", ["skin"] = "bl_rifle_desert" });
        // Wearing a skin that is not owned is answered with a card update whose skin is still
        // empty, not with silence.
        Assert.Equal("", (string?)worn.Card(Rifle)!["skin"]);

        var bought = await player.RequestAsync("PurchaseSkin", new JsonObject { ["skin"] = "bl_rifle_desert" });
        // The skin costs 120 gems: 1000 - 120 = 880. The second purchase must leave that balance
        // alone.
        Assert.Equal(880, (long)bought.User["gems"]!);
        Assert.Equal(["bl_rifle_desert"], bought.Card(Rifle)!["skins"]!.AsArray().Select(s => (string)s!));
        Assert.Empty((await player.RequestAsync("PurchaseSkin", new JsonObject { ["skin"] = "bl_rifle_desert" })).Names);
        Assert.Equal(880, player.Long("gems"));

        // A headquarters skin is stored with the faction, not with a card, so the answer is a
        // faction update.
        var hq = await player.RequestAsync("PurchaseSkin", new JsonObject { ["skin"] = "bl_hq_camo" });
        Assert.Equal(["bl_hq_camo"], hq.One("FactionUpdateEvent")["skins"]!.AsArray().Select(s => (string)s!));
        worn = await player.RequestAsync("ChangeSkin", new JsonObject { ["target"] = "blue", ["type"] = "faction", ["skin"] = "bl_hq_camo" });
        Assert.Equal("bl_hq_camo", (string?)worn.One("FactionUpdateEvent")["skin"]);
        // Owning a skin is not enough: this one belongs to the faction, so the rifle stays without
        // it.
        worn = await player.RequestAsync("ChangeSkin", new JsonObject { ["target"] = Rifle, ["type"] = "card", ["skin"] = "bl_hq_camo" });
        Assert.Equal("", (string?)worn.Card(Rifle)!["skin"]);
    }

    [Fact]
    public async Task The_new_mark_of_an_owned_card_clears()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync("newmark");
        Assert.True((bool)player.Card("bl_hmg")["isNew"]!);
        var reply = await player.RequestAsync("ClearCardNewStatus", new JsonObject { ["card"] = "bl_hmg" });
        Assert.False((bool)reply.Card("bl_hmg")!["isNew"]!);
        Assert.False((bool)player.Card("bl_hmg")["isNew"]!);
        // The player does not own bl_jet, so there is no mark to clear and no event comes back.
        Assert.Empty((await player.RequestAsync("ClearCardNewStatus", new JsonObject { ["card"] = "bl_jet" })).Names);
    }

    [Fact]
    public async Task A_connection_that_spends_its_budget_is_refused_until_it_refills()
    {
        await using var hub = await HubHarness.StartAsync(o =>
        {
            o.RequestBurst = 3;
            o.RequestsPerSecond = 1;
        });
        await using var player = await hub.PlayerAsync("budget");
        var names = new List<string[]>();
        // The same valid edit is sent four times, so only the budget of three can explain a
        // different answer to the last.
        for (var i = 0; i < 4; i++)
            names.Add((await player.RequestAsync("EditDeck", new JsonObject { ["faction"] = "blue", ["index"] = 0, ["cards"] = Positions((0, "bl_base")) })).Names);
        Assert.All(names.Take(3), n => Assert.Equal(["DeckUpdateEvent"], n));
        Assert.Empty(names[3]);
        // Shows that the empty reply came from the budget and not from a deck rule.
        Assert.Contains(hub.Server.Log.Lines, l => l.Contains("request budget spent"));
    }
}
