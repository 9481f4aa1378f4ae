/*
 * Signs devices in on a real local server over a web socket and checks that the profile it sends
 * lands in the client's User, key by key and item by item. LocalServer is the shared fixture that
 * starts the host and fetches the sign-in data; ServerRoundTripTests applies that data to a fresh
 * ProfileScope and compares wire values with members. Both sides read the same content folder, so
 * uids resolve alike. Accounts live on the server across the tests of the class, which is why each
 * test uses device names of its own. Further tests send decks on into the simulation and repeat
 * the sign-in with the same or another account.
 */
using System.Net.WebSockets;
using System.Text;
using Microsoft.Extensions.Logging;
using Vornel.Engine;
using Vornel.Server;
using Vornel.Tests.Shared;

namespace Vornel.Tests.Profile;

using Vornel.Client.Data;
using Vornel.Client.Foundation;

/// <summary>The local server on free loopback ports, started once for the tests of the round trip.</summary>
public sealed class LocalServer : IAsyncLifetime
{
    /// <summary>
    /// The random name gives each server an empty data folder, so no account from an earlier run
    /// can turn a new device into a known one.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vornel-profile-server-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Static because the test class needs it in a field initialiser, where the server instance
    /// cannot be reached yet.
    /// </summary>
    public static string ContentData => Path.Combine(AppContext.BaseDirectory, "content", "data");

    /// <summary>
    /// Null until InitializeAsync has run; xUnit awaits that before it runs the first test of the
    /// class.
    /// </summary>
    public ServerHost Host { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        // Port 0 lets the system choose free ports, so parallel runs do not collide. The port
        // actually bound must therefore be read from Host.HttpPort, as SignInAsync does.
        var options = new ServerOptions
        {
            HttpPort = 0, MatchPort = 0, BindAddress = "127.0.0.1", DataFolder = _folder, ContentFolder = ContentData,
        };
        Host = await ServerHost.StartAsync(options, LoggerFactory.Create(b => b.SetMinimumLevel(LogLevel.Warning)));
    }

    public async Task DisposeAsync()
    {
        // The host stops before its data folder is deleted, since files it still held open could
        // block the deletion. An IOException only leaves a temporary folder behind and does not
        // fail the tests.
        await Host.StopAsync();
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }

    /// <summary>Signs a device in on a new game socket and answers the "data" of its sign-in event.</summary>
    public async Task<Dictionary<string, object?>> SignInAsync(string device)
    {
        using var socket = new ClientWebSocket();
        // One time limit covers connecting, sending, receiving and closing together, so a silent
        // server ends the test with a cancellation instead of hanging it.
        using var timeout = new CancellationTokenSource(Waits.Limit);
        await socket.ConnectAsync(new Uri($"ws://127.0.0.1:{Host.HttpPort}/"), timeout.Token);
        var request = Json.Serialize(new Dictionary<string, object?>
        {
            ["command"] = "Authenticate", ["cmdId"] = 1L, ["id"] = device, ["name"] = "Tester",
            ["authType"] = "DeviceIdentifier", ["platform"] = "android",
        });
        await socket.SendAsync(Encoding.UTF8.GetBytes(request), WebSocketMessageType.Text, true, timeout.Token);
        // Exactly one message is read, so the sign-in event has to come in the direct reply to the
        // request. The socket is closed before the assertions, so a failed check still leaves a
        // finished connection behind.
        var reply = Json.DeserializeObject(await ReceiveAsync(socket, timeout.Token))!;
        await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token);
        // The reply must repeat the cmdId of the request, and the sign-in event must be the first
        // in its list.
        Assert.Equal(1L, reply["cmdId"]);
        var signIn = (Dictionary<string, object?>)((List<object?>)reply["events"]!)[0]!;
        Assert.Equal("SignInEvent", signIn["event"]);
        return (Dictionary<string, object?>)signIn["data"]!;
    }

    private static async Task<string> ReceiveAsync(ClientWebSocket socket, CancellationToken token)
    {
        // The buffer is the size of one read, not a limit on the message: a profile longer than 64
        // KB arrives in several passes of the loop. The bytes are decoded only once complete,
        // because a character of several bytes may be split between two reads.
        var buffer = new byte[64 * 1024];
        using var message = new MemoryStream();
        while (true)
        {
            var result = await socket.ReceiveAsync(buffer, token);
            // A close frame also ends a message, so without this check it would come back as an
            // empty string and fail later in the JSON parsing, far from its cause.
            if (result.MessageType == WebSocketMessageType.Close)
                throw new InvalidOperationException("the server closed the connection");
            message.Write(buffer, 0, result.Count);
            if (result.EndOfMessage)
                return Encoding.UTF8.GetString(message.ToArray());
        }
    }
}

[Collection(GlobalState.Name)]
public sealed class ServerRoundTripTests : System.IDisposable, IClassFixture<LocalServer>
{
    /// <summary>
    /// Shared by all tests of the class, while xUnit builds a new test object, and with it a new
    /// profile scope, for each test.
    /// </summary>
    private readonly LocalServer _server;
    /// <summary>
    /// Built from the server's own content rather than the fixture data, so the cards the server
    /// hands out have records on the client.
    /// </summary>
    private readonly ProfileScope _p = new(StaticData.FromFolder(LocalServer.ContentData));
    private User U => _p.User;
    /// <summary>
    /// The client turns remaining seconds into points in time on this clock. No test here advances
    /// it, so the expected times can be compared for equality without a tolerance.
    /// </summary>
    private DateTime Now => _p.Clock.now.DateTime;

    public ServerRoundTripTests(LocalServer server)
    {
        _server = server;
    }

    public void Dispose() => _p.Dispose();

    /// <summary>
    /// These helpers cast without checking, so a value of the wrong shape fails the test where it
    /// is read.
    /// </summary>
    private static Dictionary<string, object?> Object(object? value) => (Dictionary<string, object?>)value!;
    private static List<object?> List(object? value) => (List<object?>)value!;
    /// <summary>
    /// Convert accepts whichever number type the JSON reader chose, where an unboxing cast would
    /// need the exact one. A null value reads as 0, but a missing key throws.
    /// </summary>
    private static long LongIn(object? record, string key) => Convert.ToInt64(Object(record)[key]);
    private static int IntIn(object? record, string key) => Convert.ToInt32(Object(record)[key]);

    // What the sign-in event does with the profile it carries.
    private async Task<Dictionary<string, object?>> SignInAsync(string device)
    {
        // The order counts: notifications and the card list are derived from the profile, so it
        // has to be applied first.
        var user = Object((await _server.SignInAsync(device))["user"]);
        U.Deserialize(user);
        U.UpdateLocalNotifications();
        U.ResetCardList();
        return user;
    }

    // Each top-level key of the profile with the member it lands in: (expected from the wire value, member).
    private IEnumerable<(string key, object? expected, object? actual)> TopLevel(Dictionary<string, object?> w)
    {
        // The helpers index the record directly, so a key the server no longer sends throws here.
        // Text yields null for anything that is not a string. Seconds adds a remaining time to the
        // clock, so 600 becomes ten minutes after Now.
        object? Text(string k) => w[k] as string;
        long Long(string k) => Convert.ToInt64(w[k]);
        int Int(string k) => Convert.ToInt32(w[k]);
        bool Bool(string k) => Convert.ToBoolean(w[k]);
        DateTime Seconds(string k) => Now.AddSeconds(Convert.ToInt32(w[k]));
        // Rows with nested records compress a check into one value. For stats, the number of keys
        // sent must equal the number of counters holding the sent value, so one wrong counter
        // makes the sides differ. For flags, n * 32 - 1 is the last flag of word n: 31 lies in the
        // first word and 255 in the eighth, so each word is looked up once.
        return
        [
            ("id", Text("id"), U.id), ("name", Text("name"), U.name), ("secret", Text("secret"), U.secret),
            ("xp", Long("xp"), U.xp.Value), ("level", Long("level"), U.level.Value),
            ("gold", Long("gold"), U.gold.Value), ("gems", Long("gems"), U.gems.Value),
            ("boughtGems", Bool("boughtGems"), U.boughtGems.Value), ("moneySpent", Int("moneySpent"), U.moneySpent.Value),
            ("vip", Bool("vip"), U.vip.Value), ("vipRenewSeconds", Seconds("vipRenewSeconds"), U.vipRenewAt),
            ("sReset", Int("sReset"), U.sReset), ("match", Text("match"), U.matchId),
            ("freePack", Int("freePack"), U.freePack.Value), ("freeNextSeconds", Seconds("freeNextSeconds"), U.FreedNextAt),
            ("goal", Int("goal"), U.goal.Value), ("goalAvail", Int("goalAvail"), U.goldSafeAvailable.Value),
            ("goalNextSeconds", Seconds("goalNextSeconds"), U.GoldSafeNextAt), ("goalType", Text("goalType"), U.goalType.Value),
            ("dailyGoldDaysLeft", Int("dailyGoldDaysLeft"), U.dailyGoldDaysLeft.Value),
            ("dailyGoldNextSeconds", Seconds("dailyGoldNextSeconds"), U.DailyGoldNextAt),
            ("dailyGemsDaysLeft", Int("dailyGemsDaysLeft"), U.dailyGemsDaysLeft.Value),
            ("dailyGemsNextSeconds", Seconds("dailyGemsNextSeconds"), U.DailyGemsNextAt),
            ("rewardAvail", Int("rewardAvail"), U.rewardAvailable.Value),
            ("rewardNextSeconds", Seconds("rewardNextSeconds"), U.RewardNextAt),
            ("donationAvail", Int("donationAvail"), U.donationAvailable.Value),
            ("donateNextSeconds", Seconds("donateNextSeconds"), U.DonationNextAt),
            ("creqNext", Seconds("creqNext"), U.CardRequestNextAt), ("lastsign", Long("lastsign"), U.LastSignIn),
            ("uaOrigin", Text("uaOrigin"), U.uaOrigin), ("uaAdvId", Text("uaAdvId"), U.uaAdvId),
            ("uaDevId", Text("uaDevId"), U.uaDevId), ("created", Long("created"), U.created),
            ("isPreOmega", Bool("isPreOmega"), U.isPreOmega), ("boxCurr", Text("boxCurr"), U.boxCurr.Value),
            ("boxNext", Text("boxNext"), U.boxNext.Value), ("boxNextExpire", Long("boxNextExpire"), U.boxNextExpire.Value),
            ("boxNextExpireIn", Seconds("boxNextExpireIn"), U.boxNextExpireAt),
            ("missionPack", Text("missionPack"), U.missionPack), ("factionPack", Text("factionPack"), U.factionPack),
            ("boxDiscard", Long("boxDiscard"), U.boxDiscard.Value), ("legendBox", Text("legendBox"), U.legendBox),
            ("legendTokens", Long("legendTokens"), U.legendTokens.Value),
            ("legendTokensPrev", Long("legendTokensPrev"), U.legendTokenPrev),
            ("seasonReset", Long("seasonReset"), U.seasonReset.Value),
            ("missionLives", Int("missionLives"), U.missionLives.Value),
            ("missionLiveNextIn", Seconds("missionLiveNextIn"), U.missionLivesNext),
            // Nested records and lists: what arrived against what the member holds; their items are checked below.
            ("stats", Object(w["stats"]).Count, Stats.Keys.Count(k => U.stats.GetCounter(k)!.Value == LongIn(w["stats"], k))),
            ("shop", List(Object(w["shop"])["upgrades"]).Count, U.shop.upgrades.Count),
            ("challenge", IntIn(w["challenge"], "reqWins"), U.challenge.reqWins),
            ("flags", Object(w["flags"]).Count, Enumerable.Range(1, 8).Count(n => U.flags.GetField(n * 32 - 1)!.Value == LongIn(w["flags"], "flag" + n))),
            ("daily", (LongIn(w["daily"], "streak"), LongIn(w["daily"], "last")), (U.daily.streak.Value, U.daily.last.Value)),
            ("pack", Object(w["pack"])["current"], U.pack.current.Value),
            // The server's schedule sends a window for each kind; any window makes an event current or next.
            ("liveEvents", Object(w["liveEvents"]).Count > 0 ? 1 : 0, U.liveEvents.HasEvent ? 1 : 0),
            ("dailygoals", Now.AddSeconds(IntIn(w["dailygoals"], "secondsEndsIn")), U.dailygoals.secondsEndsIn),
            ("cards", List(w["cards"]).Count, U.cards.Count),
            ("factions", List(w["factions"]).Count, U.factions.Count),
            ("achievements", List(w["achievements"]).Count, U.achievements.Count),
            ("missions", List(w["missions"]).Count, U.missions.Count),
            ("slots", List(w["slots"]).Count, U.slots.Count),
            ("customBoxes", List(w["customBoxes"]).Count, U.customBoxes.Count),
            ("pCustomBoxes", List(w["pCustomBoxes"]).Count, U.purchasedCustomBoxes.Count),
        ];
    }

    [Fact]
    public async Task ANewDevicesProfileLandsKeyByKey()
    {
        var user = await SignInAsync("device-new");
        var table = TopLevel(user).ToList();

        // Checks the coverage of the table itself: a key the server adds without a row in TopLevel
        // fails here, before any value is compared.
        AssertKeys(user, table.Select(t => t.key).ToArray());
        // Equals works on boxed values, so the types must agree too: a long 1 is not equal to an
        // int 1. A new row has to use the helper that matches its member's type.
        Assert.All(table, t => Assert.True(Equals(t.expected, t.actual), $"\"{t.key}\": {t.expected} but {t.actual}"));
        Assert.Equal(23, user["stats"] is Dictionary<string, object?> s ? s.Count : 0);
        // One sign-in counts as one level update. The account tests below rely on the same figure
        // to show that a repeat adds none.
        Assert.Equal(1, U.LevelUpdates);
        Assert.Equal(5, U.slots.Count);
        Assert.Contains(_p.Notifications.Scheduled, n => n.Notification.Id == User.NOTIFICATION_IDLE);
    }

    [Fact]
    public async Task EveryItemOfTheProfileLandsInItsRecord()
    {
        var user = await SignInAsync("device-items");

        // Zip pairs by position and stops at the shorter list, so a missing card would go unseen
        // here; the counts are compared in TopLevel. The server's order must therefore be kept by
        // the client.
        foreach (var (wire, card) in List(user["cards"]).Select(Object).Zip(U.cards))
        {
            AssertKeys(wire, "count", "isNew", "isPly", "level", "skin", "skins", "uid", "upgrade");
            Assert.Equal((wire["uid"], Convert.ToInt32(wire["count"]), Convert.ToInt32(wire["level"]), wire["isNew"], wire["isPly"], wire["skin"]),
                ((object?)card.uid, card.count.Value, card.level.Value, (object?)card.isNew.Value, (object?)card.isPlayable.Value, (object?)card.skin.Value));
            Assert.Equal(List(wire["skins"]).Count, card.skins.Count);
            // A card without a running upgrade must hold null, not an empty dictionary. With one,
            // the numbers are widened to long to match the member's value type.
            Assert.Equal(wire["upgrade"] is Dictionary<string, object?> up ? up.ToDictionary(e => e.Key, e => Convert.ToInt64(e.Value)) : null,
                card.upgrade);
            // Each card needs its static record, and the lookup by uid must return this same
            // object, not an equal copy.
            Assert.NotNull(card.data);
            Assert.Same(card, U.FindCardByUid(card.uid));
        }

        // The order is fixed here because the pairing below, and the deck test that takes entries
        // 0 and 1 as blue and red, depend on it.
        Assert.Equal(["blue", "red", "black"], U.factions.Select(f => f.uid));
        foreach (var (wire, faction) in List(user["factions"]).Select(Object).Zip(U.factions))
        {
            AssertKeys(wire, "uid", "league", "score", "hScore", "wins", "losses", "xp", "boxXp", "nextBoxCard", "level",
                "activeDeck", "emote", "starter", "locked", "rBronze", "rIron", "rGold", "rDiamond", "rElite", "decks",
                "skin", "skins");
            Assert.Equal((Convert.ToInt32(wire["league"]), Convert.ToInt32(wire["score"]), Convert.ToInt32(wire["level"]),
                    Convert.ToInt32(wire["emote"]), (bool)wire["locked"]!, (bool)wire["starter"]!, wire["nextBoxCard"]),
                (faction.league.Value, faction.score.Value, faction.level.Value, faction.emote.Value, faction.locked.Value,
                    faction.starter.Value, (object?)faction.nextBoxCard.Value));
            Assert.Equal(3, faction.decks.Count);
            foreach (var (wireDeck, deck) in List(wire["decks"]).Select(Object).Zip(faction.decks))
            {
                // The key check runs before the values at every level, so a key added to a deck
                // fails even if the rest still matches.
                AssertKeys(wireDeck, "cards", "faction", "index", "name");
                Assert.Equal((Convert.ToInt32(wireDeck["index"]), wireDeck["name"], wireDeck["faction"]),
                    (deck.index, (object?)deck.name, (object?)deck.faction));
                // Compares the card places in the order they were sent, including any without a
                // card, since nothing is filtered here.
                Assert.Equal(List(wireDeck["cards"]).Select(c => ((string?)Object(c)["uid"], Convert.ToInt64(Object(c)["index"]))),
                    deck.cards.Select(c => (c.uid.Value, c.index)));
            }
        }

        foreach (var (wire, slot) in List(user["slots"]).Select(Object).Zip(U.slots))
        {
            AssertKeys(wire, "completesAt", "content", "index", "locked", "secondsCompletesAt", "type", "videoAds");
            // completesAt is kept as the server sent it, while localCompletesAt is worked out from
            // secondsCompletesAt on the client's clock.
            Assert.Equal((Convert.ToInt32(wire["index"]), wire["type"], wire["content"], (bool)wire["locked"]!,
                    Convert.ToInt64(wire["completesAt"]), Convert.ToInt64(wire["videoAds"]), Now.AddSeconds(Convert.ToInt32(wire["secondsCompletesAt"]))),
                (slot.index, (object?)slot.type.Value, (object?)slot.content.Value, slot.locked.Value, slot.completesAt.Value,
                    slot.videoAds, slot.localCompletesAt));
        }

        AssertKeys(Object(user["stats"]), Stats.Keys.ToArray());
        AssertKeys(Object(user["daily"]), "claimable", "last", "streak");
        AssertKeys(Object(user["pack"]), "current");
        Assert.Empty(U.pack.elements);
        // The server's schedule runs one challenge at a time: every key of its record lands.
        if (IntIn(user["challenge"], "reqWins") == 0)
        {
            AssertKeys(Object(user["challenge"]), "reqWins");
            Assert.False(U.challenge.HasChallenge);
        }
        else
        {
            AssertKeys(Object(user["challenge"]), "active", "beginsAt", "claimed", "completed", "desc", "endsAt", "free",
                "gems", "id", "image", "losses", "maxLoss", "paid", "reqWins", "rwdType", "rwdValue", "title", "wins");
            Assert.True(U.challenge.HasChallenge);
            // The challenge differs with the server's schedule, so only its id is compared, and no
            // fixed value can be expected.
            Assert.Equal(LongIn(user["challenge"], "id"), U.challenge.id);
        }
        // A new account must have at least one slot ready for a job.
        Assert.True(U.HasFreeSlot);
    }

    [Fact]
    public async Task EachActiveDeckGoesBackAsTheServersDeckAndTheSimulationTakesIt()
    {
        var user = await SignInAsync("device-decks");
        // Deck entries carry no level of their own, so the expected level is looked up among the
        // owned cards. ToDictionary also throws if a uid is sent twice.
        var owned = List(user["cards"]).Select(Object).ToDictionary(c => (string)c["uid"]!);
        var decks = new List<List<object?>>();

        foreach (var (wire, faction) in List(user["factions"]).Select(Object).Zip(U.factions))
        {
            // activeDeck is used as a position in the list of decks, not matched against the index
            // key of a deck.
            var wireDeck = Object(List(wire["decks"])[Convert.ToInt32(wire["activeDeck"])]);
            // Expected form of a deck on its way back: empty places dropped, the rest sorted by
            // index, each card with its owned level and an empty skin. Places keep their index, so
            // with place 2 empty the indexes would run 0, 1, 3.
            var expected = List(wireDeck["cards"]).Select(Object)
                .Where(p => !string.IsNullOrEmpty(p["uid"] as string))
                .OrderBy(p => Convert.ToInt64(p["index"]))
                .Select(p => ((string)p["uid"]!, Convert.ToInt32(owned[(string)p["uid"]!]["level"]), "", Convert.ToInt32(p["index"])));
            var generic = faction.GetActiveDeck()!.ToGenericList();

            // The casts demand int for level and index, so a long in the generic list fails here
            // even when the number is right.
            Assert.Equal(expected, generic.Select(Object).Select(e => ((string)e["uid"]!, (int)e["level"]!, (string)e["skin"]!, (int)e["index"]!)));
            decks.Add(generic);
        }

        // The simulation gets the same static data the profile was read with, so the uids in the
        // decks resolve. Only the first two decks play; the third is compared above but not used
        // in the match.
        var sim = new Vornel.Sim.Simulation(1, _p.Data.simulationStaticData!);
        sim.InitializeMatch(new Dictionary<string, object?>
        {
            ["players"] = new Dictionary<string, object?>
            {
                ["1"] = PlayerEntry(1, 1, "blue", decks[0]),
                ["2"] = PlayerEntry(2, 2, "red", decks[1]),
            },
            ["map"] = "forest",
            ["matchSeed"] = 7L,
            ["actions"] = new List<object?>(),
        }, false, false, null);
        // Team A must hold the first deck's cards in the order given; for team B only the number
        // of cards is compared.
        Assert.Equal(decks[0].Select(e => Object(e)["uid"]), sim.teamA!.members[0].deck.Select(c => (object?)c.uid));
        Assert.Equal(decks[1].Count, sim.teamB!.members[0].deck.Count);
    }

    [Fact]
    public async Task ASecondSignInOfTheSameAccountAppliesOverTheFirst()
    {
        await SignInAsync("device-again");
        var id = U.id;
        // A value set on the client only. It must survive the second sign-in, which shows that the
        // same account is updated in place and not reset.
        U.LastSkippedTime = TimeSpan.FromMinutes(5);
        // A copy is needed because U.cards is the live list, whose contents the next sign-in
        // replaces.
        var firstCards = U.cards.ToList();

        await SignInAsync("device-again");

        // LevelUpdates stays at 1: signing in again to the same account does not count as another
        // level update.
        Assert.Equal((id, TimeSpan.FromMinutes(5), 1), (U.id, U.LastSkippedTime, U.LevelUpdates));
        Assert.Equal(firstCards.Count, U.cards.Count);
        // The number of cards is unchanged but none of the earlier cards is left, so a card
        // reference held across a sign-in goes stale.
        Assert.DoesNotContain(U.cards, firstCards.Contains);
    }

    [Fact]
    public async Task ASignInAsAnotherAccountStartsClean()
    {
        await SignInAsync("device-first");
        // Copies the values, because U is the same User object before and after and would show
        // only the second account.
        var first = (U.id, U.name);
        U.LastSkippedTime = TimeSpan.FromMinutes(5);
        // The skipped time, this mission and the flag are set on the client and belong to the
        // first account, so none may remain after the switch.
        U.FindOrCreateMissionByUid("bl010").easy.Value = true;
        U.flags.SetFlag(3, true);
        var cards = U.cards;
        var cleared = 0;
        // Counts only the clearing of the list and ignores the changes raised as it is filled.
        cards.Changed += (type, _) => cleared += type == ObservableListChangeType.Cleared ? 1 : 0;

        await SignInAsync("device-second");

        Assert.NotEqual(first.id, U.id);
        Assert.Equal((TimeSpan.Zero, 1), (U.LastSkippedTime, U.LevelUpdates));
        Assert.False(U.flags.HasFlag(3));
        Assert.Empty(U.missions);
        // The list object survives the change of account, so subscribers stay attached. They must
        // cope with more than one Cleared notice, as two are expected during this single sign-in.
        Assert.Same(cards, U.cards);
        Assert.Equal(2, cleared);
        Assert.NotEmpty(U.cards);
    }

    // The keys of a record are exactly those its reader applies: none is left unread.
    private static void AssertKeys(Dictionary<string, object?> record, params string[] read) =>
        Assert.Equal(read.Order(StringComparer.Ordinal), record.Keys.Order(StringComparer.Ordinal));

    /// <summary>
    /// The id given here also forms the key of the player in the match data, so player 1 goes under
    /// "1". Both players share the remaining settings and differ only in id, team, faction and
    /// deck.
    /// </summary>
    private static Dictionary<string, object?> PlayerEntry(int id, int team, string faction, List<object?> deck) => new()
    {
        ["id"] = id, ["userId"] = "u" + id, ["faction"] = faction, ["emote"] = 7, ["skill"] = -1, ["team"] = team,
        ["deck"] = deck,
    };
}
