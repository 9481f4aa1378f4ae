/*
 * Checks what players buy: cards in the daily shop through hub requests, and gems, kits, vip time
 * and video rewards through the HTTP endpoints of the sandbox. Shop tests prepare the offer with
 * ShopOf and compare the price charged with the curve. Sandbox tests switch the option on, post an
 * Order or Video with the player's secret, check the status code and then read the resulting push
 * from the player's socket. Pushes are read one at a time in order, so a test has to take the push
 * of a successful post before it looks for the next.
 */
using System.Net;
using System.Net.Http.Json;
using Vornel.Server.Net;
using System.Text.Json.Nodes;

namespace Vornel.Server.Tests.Hub;

/// <summary>The daily card shop (common base 20 gold, rare 200, power 1.5) and the sandbox store and videos.</summary>
public class StoreRequestTests
{
    /// <summary>
    /// Leaves a single card on offer, so it is at index 0 in the replies. The qty is the number of
    /// copies bought today, which sets where on the price curve the next copy starts.
    /// </summary>
    private static void ShopOf(JsonObject p, string uid, int qty, long gold = 100_000)
    {
        p["gold"] = gold;
        p["shop"]!["cards"] = new JsonArray(new JsonObject { ["uid"] = uid, ["qty"] = qty });
    }

    /// <summary>
    /// The first copy has k = 1. The second rifle costs 20 x 2^1.5, about 56.6, rounded to 55. With
    /// 3 copies of bl_hmg bought, ten more run from k = 4 to 13: about 51,714 unrounded, 51,700
    /// after rounding.
    /// </summary>
    public static TheoryData<string, int, int, long> CardPrices => new()
    {
        // card, copies bought today, amount, gold: the sum of the nice-rounded base x k^1.5
        { "bl_rifle", 0, 1, 20 },
        { "bl_rifle", 1, 1, 55 },
        { "bl_rifle", 0, 10, 2855 },
        { "bl_hmg", 0, 1, 200 },
        { "bl_hmg", 3, 10, 51_700 },
    };

    [Theory]
    [MemberData(nameof(CardPrices))]
    public async Task Shop_cards_cost_the_curves_price_whatever_the_client_shows(string uid, int qty, int amount, long price)
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync($"shop-{uid}-{qty}-{amount}", p => ShopOf(p, uid, qty));
        var count0 = (int)player.Card(uid)["count"]!;
        // The client claims a price of 1 gold; the server charges its own.
        var reply = await player.RequestAsync("PurchaseCards", new JsonObject { ["card"] = uid, ["gold"] = 1, ["amount"] = amount });
        Assert.Equal(100_000 - price, player.Long("gold"));
        Assert.Equal(count0 + amount, (int)reply.Card(uid)!["count"]!);
        // The copies bought count towards today's qty, so the next purchase is dearer.
        Assert.Equal(qty + amount, (int)reply.User["shop"]!["cards"]![0]!["qty"]!);
        Assert.Equal(100_000 - price, (long)reply.User["gold"]!);
    }

    [Fact]
    public async Task A_new_players_shop_has_none_of_its_cards_bought_so_the_first_copy_costs_the_base_price()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync("newshop");
        var cards = player.SignInUser["shop"]!["cards"]!.AsArray();
        Assert.NotEmpty(cards);
        Assert.All(cards, c => Assert.Equal(0, (int)c!["qty"]!));
        var first = (string)cards[0]!["uid"]!;
        // The shop's cards are drawn, so the expected price is looked up by the rarity of the
        // first one. At k = 1 the curve gives just the base price.
        var basePrice = hub.Data.Const("shop_cost_" + Vornel.Server.Content.GameContent.RarityName((int)hub.Data.Card(first)!["rarity"]!), 0);
        var gold0 = player.Long("gold");
        await player.RequestAsync("PurchaseCards", new JsonObject { ["card"] = first, ["gold"] = 0, ["amount"] = 1 });
        Assert.Equal(gold0 - basePrice, player.Long("gold"));
    }

    [Theory]
    [InlineData("bl_tank", 1)] // not in today's shop
    [InlineData("bl_rifle", 5)] // only 1 or 10
    [InlineData("bl_rifle", 0)]
    public async Task Cards_not_offered_or_in_odd_amounts_are_refused(string uid, int amount)
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync($"shopbad-{uid}-{amount}", p => ShopOf(p, "bl_rifle", 0));
        // The gold would cover the price, so the refusal can only come from the card or the
        // amount.
        Assert.Empty((await player.RequestAsync("PurchaseCards", new JsonObject { ["card"] = uid, ["gold"] = 0, ["amount"] = amount })).Names);
        Assert.Equal(100_000, player.Long("gold"));
    }

    [Fact]
    public async Task A_shop_reset_uses_the_free_reset_first_then_gems()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync("reset", p => p["gems"] = 25);
        var first = await player.RequestAsync("ResetCardShop");
        Assert.Equal(0, (int)first.User["shop"]!["freeReset"]!);
        Assert.All(first.User["shop"]!["cards"]!.AsArray(), c => Assert.Equal(0, (int)c!["qty"]!));
        Assert.Equal(25, player.Long("gems"));
        // The second reset costs 20 gems, 25 - 20 = 5. The third can't be paid and changes
        // nothing.
        Assert.Equal(5, (long)(await player.RequestAsync("ResetCardShop")).User["gems"]!);
        Assert.Empty((await player.RequestAsync("ResetCardShop")).Names);
        Assert.Equal(5, player.Long("gems"));
    }

    // ---- sandbox ----

    private static async Task<HttpResponseMessage> PostAsync(HubHarness hub, string path, object body)
    {
        using var http = new HttpClient();
        // The response's content is buffered before the call returns, so the client may be
        // disposed while the caller still reads the status.
        return await http.PostAsJsonAsync(hub.Server.HttpUri(path), body);
    }

    /// <summary>
    /// Without a secret given, the player's own from sign-in is used; a test passes another to play
    /// a guesser. The property names become the JSON fields of the request.
    /// </summary>
    private static object Order(HubPlayer player, string product, string order, string? secret = null) => new
    {
        userId = player.AccountId, secret = secret ?? (string)player.SignInUser["secret"]!, product, orderId = order,
    };

    /// <summary>
    /// A push has no cmdId, which marks it as no reply to a request. It takes just the next
    /// message, so a push left unread would be mistaken for a later one.
    /// </summary>
    private static async Task<Reply> NextPushAsync(HubPlayer player)
    {
        var message = await player.Client.ReceiveMessageAsync();
        Assert.Null(message["cmdId"]);
        return new Reply(message);
    }

    [Fact]
    public async Task A_sandbox_purchase_is_granted_once_and_pushed_with_its_row()
    {
        // The sandbox is off by default, so tests that buy through it must set the option.
        await using var hub = await HubHarness.StartAsync(o => o.SandboxPayments = true);
        await using var player = await hub.PlayerAsync("sandbox");
        var gems0 = player.Long("gems");
        var rifles = (int)player.Card("bl_rifle")["count"]!;

        Assert.Equal(HttpStatusCode.OK, (await PostAsync(hub, "/sandbox/purchase", Order(player, "gems1", "order-1"))).StatusCode);
        var push = await NextPushAsync(player);
        Assert.Equal("PurchaseCompletedEvent", push.Names[0]);
        Assert.Equal(("gems1", 80L), ((string?)push.One("PurchaseCompletedEvent")["purchase"], (long)push.One("PurchaseCompletedEvent")["gems"]!));
        Assert.Equal(gems0 + 80, (long)push.User["gems"]!);
        // The purchase also adds 99 to moneySpent and marks that gems were bought.
        Assert.Equal((gems0 + 80, 99L, true), (player.Long("gems"), player.Long("moneySpent"), (bool)player.Profile["boughtGems"]!));

        // A replayed order, a wrong secret and a row no longer on sale change nothing.
        Assert.Equal(HttpStatusCode.Conflict, (await PostAsync(hub, "/sandbox/purchase", Order(player, "gems1", "order-1"))).StatusCode);
        // A new order id is used, so the refusal is due to the secret and not to a replay.
        Assert.Equal(HttpStatusCode.Forbidden, (await PostAsync(hub, "/sandbox/purchase", Order(player, "gems1", "order-2", "guess"))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(hub, "/sandbox/purchase", Order(player, "starterkit_bl", "order-3"))).StatusCode);
        var kit = await NextPushAsync(player);
        Assert.Equal(rifles + 10, (int)kit.Card("bl_rifle")!["count"]!);
        // The kit is sold once per player: a fresh order id gets 422 here, not the conflict of a
        // repeated one.
        Assert.Equal((int)UnprocessableCode, (int)(await PostAsync(hub, "/sandbox/purchase", Order(player, "starterkit_bl", "order-4"))).StatusCode);
        // The kit brought 100 gems besides its cards, so the total gain is 180.
        Assert.Equal(gems0 + 80 + 100, player.Long("gems"));

        // After a restart the ledger still knows the order.
        await player.Client.DisposeAsync();
        // The player's socket is closed first. The conflict afterwards shows that used order ids
        // are kept in storage and not only in memory.
        await hub.RestartAsync();
        Assert.Equal(HttpStatusCode.Conflict, (await PostAsync(hub, "/sandbox/purchase", Order(player, "gems1", "order-1"))).StatusCode);
        Assert.Equal(gems0 + 180, player.Long("gems"));
    }

    private const HttpStatusCode UnprocessableCode = HttpStatusCode.UnprocessableEntity;

    [Fact]
    public async Task Guessed_secrets_are_throttled_by_the_guesser_as_on_the_match_socket()
    {
        await using var hub = await HubHarness.StartAsync(o => o.SandboxPayments = true);
        await using var player = await hub.PlayerAsync("sandbox-guess");
        // The limit is taken from AuthThrottle, so the test follows it if it changes. Fresh order
        // ids keep these tries from being answered as replays.
        for (var i = 0; i < AuthThrottle.FailuresPerAddress; i++)
            Assert.Equal(HttpStatusCode.Forbidden, (await PostAsync(hub, "/sandbox/purchase", Order(player, "gems1", "g" + i, "guess" + i))).StatusCode);
        // From now on even the right secret is refused unchecked, and nothing is granted.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await PostAsync(hub, "/sandbox/purchase", Order(player, "gems1", "g-right"))).StatusCode);
        // The real secret must not turn up in the log, not even from the request that carried it.
        Assert.DoesNotContain(hub.Server.Log.Lines, l => l.Contains((string)player.SignInUser["secret"]!));
    }

    [Fact]
    public async Task Without_the_option_the_sandbox_refuses_everything()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync("nosandbox");
        var gems0 = player.Long("gems");
        // The secret is the right one, so the 404 comes from the missing option alone.
        Assert.Equal(HttpStatusCode.NotFound, (await PostAsync(hub, "/sandbox/purchase", Order(player, "gems1", "o"))).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await PostAsync(hub, "/sandbox/video", new
        {
            userId = player.AccountId, secret = (string)player.SignInUser["secret"]!, placement = "DefaultRewardedVideo", rewardId = "r",
        })).StatusCode);
        Assert.Equal(gems0, player.Long("gems"));
    }

    [Fact]
    public async Task A_vip_purchase_runs_for_its_days()
    {
        await using var hub = await HubHarness.StartAsync(o => o.SandboxPayments = true);
        await using var player = await hub.PlayerAsync("vip");
        await PostAsync(hub, "/sandbox/purchase", Order(player, "vip5", "vip-1"));
        // The purchase's push is read before the clock moves, so that the next one is the expiry.
        var push = await NextPushAsync(player);
        Assert.True((bool)push.User["vip"]!);
        Assert.Equal(30 * 86_400, (int)push.User["vipRenewSeconds"]!);
        hub.Advance(30 * HubHarness.DayMs);
        // Exactly 30 days later the vip ends without a request from the player, and the push tells
        // so.
        Assert.False((bool)(await NextPushAsync(player)).User["vip"]!);
        Assert.False((bool)player.Profile["vip"]!);
    }

    /// <summary>
    /// The placement decides what the video pays: gems for DefaultRewardedVideo, a shorter wait for
    /// SlotTimer. The rewardId plays the part of an order id, so a used one is refused as a
    /// conflict.
    /// </summary>
    private static object Video(HubPlayer player, string placement, string reward) => new
    {
        userId = player.AccountId, secret = (string)player.SignInUser["secret"]!, placement, rewardId = reward,
    };

    [Fact]
    public async Task A_rewarded_video_pays_gems_up_to_the_days_cap()
    {
        // The cap counts videos and not gems: two videos of 3 gems pay 6.
        await using var hub = await HubHarness.StartAsync(o =>
        {
            o.SandboxPayments = true;
            o.VideoGems = 3;
            o.VideoGemsPerDay = 2;
        });
        await using var player = await hub.PlayerAsync("videogems");
        var gems0 = player.Long("gems");
        for (var i = 0; i < 2; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await PostAsync(hub, "/sandbox/video", Video(player, "DefaultRewardedVideo", "v" + i))).StatusCode);
            Assert.Equal(3, (long)(await NextPushAsync(player)).One("VideoAdCompletedEvent")["gems"]!);
        }
        Assert.Equal(UnprocessableCode, (await PostAsync(hub, "/sandbox/video", Video(player, "DefaultRewardedVideo", "v2"))).StatusCode);
        // The cap is already reached here, yet the repeated id gets the conflict, so the replay is
        // told apart from a new video over the cap.
        Assert.Equal(HttpStatusCode.Conflict, (await PostAsync(hub, "/sandbox/video", Video(player, "DefaultRewardedVideo", "v0"))).StatusCode);
        Assert.Equal(gems0 + 6, player.Long("gems"));
    }

    [Fact]
    public async Task A_video_for_a_slot_shortens_the_slot_named_last()
    {
        await using var hub = await HubHarness.StartAsync(o => o.SandboxPayments = true);
        await using var player = await hub.PlayerAsync("videoslot", p =>
        {
            var slot = p["slots"]![0]!.AsObject();
            slot["type"] = "box";
            slot["content"] = "captain";
            slot["completesAt"] = HubHarness.StartMs + 6 * HubHarness.HourMs;
        });
        // Without a slot named, the video has nothing to shorten.
        Assert.Equal(UnprocessableCode, (await PostAsync(hub, "/sandbox/video", Video(player, "SlotTimer", "s0"))).StatusCode);
        // Slot numbers in requests are one-based: index 1 is the entry at position 0 of the stored
        // slots. The video itself names no slot, so this request has to come first.
        await player.RequestAsync("SetNextAdSlot", new JsonObject { ["index"] = 1 });
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(hub, "/sandbox/video", Video(player, "SlotTimer", "s1"))).StatusCode);
        var slot = (await NextPushAsync(player)).Slot(1)!;
        // A quarter of the box's 6 hours.
        Assert.Equal((true, 1, 6 * 3600 - 90 * 60), ((bool)slot["isVideoAd"]!, (int)slot["videoAds"]!, (int)slot["secondsCompletesAt"]!));
        // The message gives the seconds left, 21,600 - 5,400 = 16,200, while the profile stores
        // the point in time in milliseconds. Both must show the same 90 minutes taken off.
        Assert.Equal(HubHarness.StartMs + 6 * HubHarness.HourMs - 90 * 60_000, (long)player.Slot(1)["completesAt"]!);
    }

    [Fact]
    public async Task The_sandbox_is_refused_on_a_listener_other_machines_reach()
    {
        var options = ServerOptions.Parse(["--sandbox-payments", "--bind", "0.0.0.0"], _ => null, out _);
        Assert.True(options.SandboxPayments);
        // Parsing accepts the combination; it is the start that refuses it, with an error naming
        // the option to drop.
        var error = await Assert.ThrowsAsync<ArgumentException>(() => ServerHost.StartAsync(options, new CapturedLog().Factory));
        Assert.Contains("--sandbox-payments", error.Message);
        // The environment variable set to "1" turns the sandbox on just as the option does.
        Assert.True(ServerOptions.Parse([], n => n == "VORNEL_SANDBOX_PAYMENTS" ? "1" : null, out _).SandboxPayments);
    }
}
