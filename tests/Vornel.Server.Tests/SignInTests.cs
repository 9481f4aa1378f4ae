/*
 * Signs in over the game's socket, as a client does, and checks the reply's events as JSON. Each
 * test starts its own TestServer, so accounts and log lines don't carry over between tests. Game
 * requests go through a TestClient, while a plain HttpClient asks the same server for the pages
 * read outside the socket. A successful sign-in answers with the profile in the event at index 0,
 * which User unpacks for the assertions. Where a test needs the state after a return visit, it
 * disposes the first client and then signs in again with the same device id.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace Vornel.Server.Tests;

public class SignInTests
{
    /// <summary>Every top-level key the client reads from the profile.</summary>
    public static readonly string[] ProfileKeys =
    [
        "id", "name", "secret", "xp", "level", "gold", "gems", "boughtGems", "moneySpent", "vip", "vipRenewSeconds",
        "sReset", "match", "freePack", "freeNextSeconds", "goal", "goalAvail", "goalNextSeconds", "goalType",
        "dailyGoldDaysLeft", "dailyGoldNextSeconds", "dailyGemsDaysLeft", "dailyGemsNextSeconds", "rewardAvail",
        "rewardNextSeconds", "donationAvail", "donateNextSeconds", "creqNext", "lastsign", "created", "uaOrigin",
        "uaAdvId", "uaDevId", "isPreOmega", "boxCurr", "boxNext", "boxNextExpire", "boxNextExpireIn", "missionPack",
        "factionPack", "legendBox", "boxDiscard", "legendTokens", "legendTokensPrev", "seasonReset", "missionLives",
        "missionLiveNextIn", "stats", "shop", "challenge", "flags", "daily", "pack", "liveEvents", "dailygoals",
        "cards", "factions", "achievements", "missions", "slots", "customBoxes", "pCustomBoxes",
    ];

    /// <summary>
    /// Fits only replies whose first event carries a profile. Neither the ! nor the reference cast
    /// checks the last step, so a missing user comes back as null and fails at the first use.
    /// </summary>
    private static JsonObject User(JsonObject reply) => (JsonObject)TestClient.Event(reply, 0)["data"]!["user"]!;

    [Fact]
    public async Task NewDeviceSignsInWithTheFullNewPlayerProfile()
    {
        await using var server = await TestServer.StartAsync();
        // The spaces around and inside the name are deliberate: the name assertion below expects
        // them gone.
        var (client, reply) = await server.SignInAsync("device-1", "  Ann  Lee ");
        await using var _ = client;

        // The order counts as well as the names, since the profile is read at index 0 and the map
        // cycle at index 2.
        Assert.Equal(["SignInEvent", "AllianceInitializedEvent", "MapCycleUpdateEvent"], TestClient.EventNames(reply));
        var data = (JsonObject)TestClient.Event(reply, 0)["data"]!;
        Assert.True((bool)data["isNewUser"]!);
        var user = User(reply);
        foreach (var key in ProfileKeys)
            Assert.True(user.ContainsKey(key), $"profile lacks \"{key}\"");
        // The stored profile can hold a "_server" record of data that isn't for the client;
        // ProfileWire.ToWire drops it on the way out.
        Assert.False(user.ContainsKey("_server"));
        // "  Ann  Lee " is cleaned to "AnnLee", then a # and exactly four digits are added.
        Assert.Matches("^AnnLee#[0-9]{4}$", (string)user["name"]!);
        Assert.False(string.IsNullOrEmpty((string?)user["secret"]));
        // The indexer gives null for a missing key as well as for a JSON null. The key loop above
        // has shown that the key is there, so this proves an explicit null.
        Assert.Null(user["match"]);
        Assert.Null(user["pack"]!["current"]);
        // The tutorials spend the box price, the first upgrade and the second slot on top of the tutorial reward.
        Assert.Equal(750 + 200 + 20 + 100, (long)user["gold"]!);
        Assert.Equal(5, (int)user["missionLives"]!);
        Assert.Equal(1, (int)user["level"]!);
        Assert.Equal(23, user["stats"]!.AsObject().Count);
        // Assert.All passes on an empty collection; the count of 23 above is what keeps this line
        // from passing on no stats.
        Assert.All(user["stats"]!.AsObject(), s => Assert.Equal(0, (int)s.Value!));

        // ToDictionary throws on a repeated uid, so building the lookup also checks that no card
        // is sent twice.
        var cards = user["cards"]!.AsArray().Select(c => c!.AsObject()).ToDictionary(c => (string)c["uid"]!);
        var rifle = cards["bl_rifle"];
        Assert.Equal(1, (int)rifle["level"]!);
        Assert.Equal(4, (int)rifle["count"]!); // the copies the level-2 upgrade asks for
        Assert.Equal(4, (int)rifle["upgrade"]!["bl_rifle"]!);
        Assert.True((bool)rifle["isPly"]!);
        Assert.Equal(1 + 2, (int)cards["bl_hmg"]["count"]!); // a starter card plus the tutorial box's copies
        Assert.Equal(7, (int)cards["bl_tank"]["count"]!);
        Assert.True((bool)cards["bl_tank"]["isNew"]!);
        Assert.Equal(2, (int)cards["bl_heli"]["upgrade"]!["bl_heli"]!); // by rarity: epic_2
        Assert.DoesNotContain("bl_artillery", cards.Keys); // locked, not in the tutorial box
        // The lookup throws when the uid is absent, so this also shows that a card of the locked
        // red faction is sent, only marked as not playable.
        Assert.False((bool)cards["rd_rifle"]["isPly"]!);
        Assert.Contains("bk_base", cards.Keys);

        var factions = user["factions"]!.AsArray().Select(f => f!.AsObject()).ToDictionary(f => (string)f["uid"]!);
        // Compared in sequence: the order in which the reply lists the factions matters too.
        Assert.Equal(["blue", "red", "black"], factions.Keys);
        Assert.False((bool)factions["blue"]["locked"]!);
        Assert.True((bool)factions["red"]["locked"]!);
        Assert.True((bool)factions["black"]["locked"]!);
        var deck = factions["blue"]["decks"]!.AsArray();
        Assert.Equal(3, deck.Count);
        // A deck is sent as a fixed row of eight positions with the base first. An unfilled
        // position stays in the row with an empty uid, so positions keep their index.
        var positions = deck[0]!["cards"]!.AsArray().Select(p => (string)p!["uid"]!).ToArray();
        Assert.Equal(8, positions.Length);
        Assert.Equal("bl_base", positions[0]);
        Assert.Contains("bl_rifle", positions);
        Assert.Contains("", positions);
        // Locked factions carry decks too, with their own base in the first position.
        Assert.Equal("rd_base", factions["red"]["decks"]![0]!["cards"]![0]!["uid"]!.GetValue<string>());

        var slots = user["slots"]!.AsArray();
        Assert.Equal([1, 2, 3, 4, 5], slots.Select(s => (int)s!["index"]!));
        // Slots are numbered from 1, so the pattern reads: 1 and 5 open, 2 to 4 locked.
        Assert.Equal([false, true, true, true, false], slots.Select(s => (bool)s!["locked"]!));
        Assert.All(slots, s => Assert.Null(s!["type"]));

        var secondsToMidnight = (int)user["shop"]!["secondsEndsIn"]!;
        // The test may run at any hour, so only a range can be asserted. A full day is 86400
        // seconds, and 0 would fail: the countdown must still have time left.
        Assert.InRange(secondsToMidnight, 1, 86400);
        Assert.Equal(1, (int)user["shop"]!["freeReset"]!);

        var map = TestClient.Event(reply, 2)["data"]!;
        Assert.Contains((string)map["current"]!, new[] { "forest", "urban", "winter" });
        // A client told to change maps must get a different one, so the same map twice in a row
        // fails.
        Assert.NotEqual((string)map["current"]!, (string)map["next"]!);
        Assert.InRange((int)map["nextSeconds"]!, 1, 3600);
    }

    [Fact]
    public async Task SigningInAgainReturnsTheSameAccountWithAFreshSecret()
    {
        await using var server = await TestServer.StartAsync();
        var (first, firstReply) = await server.SignInAsync("device-2", "Bea");
        // Closed first, so that the second sign-in is a plain return and not a takeover of a live
        // connection.
        await first.DisposeAsync();
        // The other name must have no effect: the device id finds the account, and the name given
        // at its creation stays.
        var (second, secondReply) = await server.SignInAsync("device-2", "SomeoneElse");
        await using var _ = second;

        var a = User(firstReply);
        var b = User(secondReply);
        Assert.False((bool)TestClient.Event(secondReply, 0)["data"]!["isNewUser"]!);
        Assert.Equal((string)a["id"]!, (string)b["id"]!);
        Assert.Equal((string)a["name"]!, (string)b["name"]!);
        // The secret is the one value compared here that has to differ: it is renewed at each
        // sign-in.
        Assert.NotEqual((string)a["secret"]!, (string)b["secret"]!);

        // The same name from another device gets another account, since names don't identify
        // anybody.
        var (other, otherReply) = await server.SignInAsync("device-3", "Bea");
        await using var __ = other;
        Assert.NotEqual((string)a["id"]!, (string)User(otherReply)["id"]!);
    }

    /// <summary>
    /// The name rows sit on both sides of the allowed length: "ab" has 2 characters and the long
    /// one 17, while "Bea" with 3 signs in elsewhere. "!! ?? --" is long enough as typed but is
    /// still refused. A null device or name is refused with the same reason as an unusable one.
    /// </summary>
    [Theory]
    [InlineData("GooglePlay", "device-x", "Cara", "auth_unsupported")]
    [InlineData("DeviceIdentifier", "", "Cara", "invalid_identity")]
    [InlineData("DeviceIdentifier", null, "Cara", "invalid_identity")]
    [InlineData("DeviceIdentifier", "device-x", "ab", "invalid_name")]
    [InlineData("DeviceIdentifier", "device-x", "!! ?? --", "invalid_name")]
    [InlineData("DeviceIdentifier", "device-x", "abcdefghijklmnopq", "invalid_name")]
    [InlineData("DeviceIdentifier", "device-x", null, "invalid_name")]
    public async Task RefusedSignInsAnswerAReasonAndCreateNothing(string authType, string? device, string? name,
        string reason)
    {
        await using var server = await TestServer.StartAsync();
        await using var client = await server.ConnectGameAsync();
        var reply = await client.RequestAsync("Authenticate", new JsonObject
        {
            ["id"] = device, ["name"] = name, ["authType"] = authType, ["platform"] = "android",
        });
        Assert.Equal(["SignInErrorEvent"], TestClient.EventNames(reply));
        Assert.Equal(reason, (string)TestClient.Event(reply, 0)["data"]!["reason"]!);
        using var http = new HttpClient { Timeout = TestServer.Wait };
        // Asks over HTTP for the device that the bad-name rows tried to register; a 404 shows that
        // the refusal came before an account was stored.
        var check = await http.GetAsync(server.HttpUri("/checkuser?p=DeviceIdentifier&v=device-x&r=1"));
        Assert.Equal(HttpStatusCode.NotFound, check.StatusCode);
        // The connection still serves requests.
        Assert.Empty((await client.RequestAsync("PingServer"))["events"]!.AsArray());
    }

    [Theory]
    [InlineData("id", "invalid_identity")]
    [InlineData("name", "invalid_name")]
    public async Task TextNoStringCanHoldIsRefusedLikeAMissingValue(string key, string reason)
    {
        await using var server = await TestServer.StartAsync();
        await using var client = await server.ConnectGameAsync();
        var fields = new Dictionary<string, string> { ["id"] = "\"surrogate-device\"", ["name"] = "\"Sam\"" };
        // A high surrogate without its low half. The escape is legal JSON syntax, so the message
        // parses, and reading the value as a string is what fails.
        fields[key] = "\"ab\\ud800cd\"";
        // Written by hand because a serializer would replace the lone surrogate before it was
        // sent. The cmdId of 1 is set here too and must come back in the reply.
        await client.SendRawAsync("{\"command\":\"Authenticate\",\"cmdId\":1,\"authType\":\"DeviceIdentifier\"," +
                                  $"\"id\":{fields["id"]},\"name\":{fields["name"]}}}");
        var reply = await client.ReceiveMessageAsync();
        Assert.Equal(1, (long)reply["cmdId"]!);
        Assert.Equal(["SignInErrorEvent"], TestClient.EventNames(reply));
        Assert.Equal(reason, (string)TestClient.Event(reply, 0)["data"]!["reason"]!);
        // Bad text is the sender's mistake, so it must end as an ordinary refusal and not as an
        // error in the server's log.
        Assert.DoesNotContain(server.Log.Lines, l => l.StartsWith("Error"));
    }

    [Fact]
    public async Task RequestsBeforeSignInAreAnsweredEmpty()
    {
        await using var server = await TestServer.StartAsync();
        await using var client = await server.ConnectGameAsync();
        // A request that needs an account still gets its reply, only with no events, so a client
        // waiting for the answer isn't left hanging. The second request below shows that the
        // connection stays open.
        var reply = await client.RequestAsync("SaveAdvertisingId", new JsonObject { ["id"] = "x" });
        Assert.Empty(reply["events"]!.AsArray());
        reply = await client.RequestAsync("CheatCommand", new JsonObject { ["cheatCommand"] = "give(gold,9)" });
        Assert.Empty(reply["events"]!.AsArray());
    }

    [Fact]
    public async Task StartUpHttpRequestsAnswerAsTheClientExpects()
    {
        await using var server = await TestServer.StartAsync();
        using var http = new HttpClient { Timeout = TestServer.Wait };

        var version = JsonNode.Parse(await http.GetStringAsync(server.HttpUri("/version.json")))!.AsObject();
        Assert.Equal("", (string)version["serverVersion"]!);
        Assert.False((bool)version["maintenance"]!);
        Assert.Equal(0, (int)version["minClientVersion"]!);

        // The same device is looked up before and after its first sign-in: 404 turns to 200 once
        // the account exists.
        var unknown = await http.GetAsync(server.HttpUri("/checkuser?p=DeviceIdentifier&v=dev-9&r=123"));
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        var (client, _) = await server.SignInAsync("dev-9");
        await client.DisposeAsync();
        var known = await http.GetAsync(server.HttpUri("/checkuser?p=DeviceIdentifier&v=dev-9&r=124"));
        Assert.Equal(HttpStatusCode.OK, known.StatusCode);
        // An identity is the pair of type and id, so the same id under another type is unknown.
        var otherType = await http.GetAsync(server.HttpUri("/checkuser?p=GooglePlay&v=dev-9&r=125"));
        Assert.Equal(HttpStatusCode.NotFound, otherType.StatusCode);
        // A query without parameters is answered like an unknown device, not as a server failure.
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(server.HttpUri("/checkuser"))).StatusCode);

        // The event is JSON in base64. Base64 can contain +, / and =, which have their own meaning
        // in a query, hence the escaping below.
        var analytics = Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"type\":\"TutorialStart\",\"id\":\"dev-9\"}"));
        Assert.Equal(HttpStatusCode.OK,
            (await http.GetAsync(server.HttpUri("/event?data=" + Uri.EscapeDataString(analytics)))).StatusCode);
        // Analytics must not disturb the client: data that can't be decoded, or none, is answered
        // with 200 as well.
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(server.HttpUri("/event?data=%%%"))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(server.HttpUri("/event"))).StatusCode);
    }

    [Fact]
    public async Task SavedAttributionIsKeptTheOriginIsSetOnceAndTheDeviceIdOnlyAsAHash()
    {
        await using var server = await TestServer.StartAsync();
        var (client, first) = await server.SignInAsync("device-ua");
        await client.RequestAsync("SaveAdvertisingId", new JsonObject { ["id"] = "adv-1" });
        await client.RequestAsync("SaveAdvertisingDeviceId", new JsonObject { ["id"] = "device-ua-credential" });
        await client.RequestAsync("SaveUserAcquisition",
            new JsonObject { ["uaOrigin"] = "store", ["uaCampaign"] = "c", ["uaMediaSource"] = "m" });
        // Every field differs from the first report, so the origin read back below tells which of
        // the two was kept: the first.
        await client.RequestAsync("SaveUserAcquisition",
            new JsonObject { ["uaOrigin"] = "other", ["uaCampaign"] = "c2", ["uaMediaSource"] = "m2" });
        await client.DisposeAsync();

        var (again, reply) = await server.SignInAsync("device-ua");
        await using var _ = again;
        var user = User(reply);
        Assert.Equal("adv-1", (string)user["uaAdvId"]!);
        // The hash takes the account id as well as the device id, so the expected value is built
        // with the id from the first sign-in.
        Assert.Equal(Accounts.DeviceIds.Hash((string)User(first)["id"]!, "device-ua-credential"), (string)user["uaDevId"]!);
        Assert.Equal("store", (string)user["uaOrigin"]!);

        // Neither the sign-in identity nor the reported device id is in the data file in the clear.
        await again.DisposeAsync();
        // The folder is read only after the host has stopped, so the files are no longer being
        // written.
        await server.Host.StopAsync();
        // Reads whatever files the folder holds, a journal included. The text searched for is the
        // sign-in identity and also the start of "device-ua-credential", so one search covers
        // both.
        var stored = string.Concat(Directory.GetFiles(server.DataFolder).Select(f => Encoding.UTF8.GetString(File.ReadAllBytes(f))));
        Assert.DoesNotContain("device-ua", stored);
    }
}
