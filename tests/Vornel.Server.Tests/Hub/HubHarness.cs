/*
 * Starts a server inside the test process, signs players in over test connections and gives direct
 * access to the server's store. PlayerAsync returns a HubPlayer, whose requests come back as a
 * Reply, while its profile helpers read the store, so a test can compare what was answered with
 * what was saved. Time for the hub moves only when a test calls Advance. After RestartAsync, sign
 * players in again before sending more requests.
 */
using System.Text.Json.Nodes;
using Vornel.Server.Hub;
using Vornel.Server.Storage;

namespace Vornel.Server.Tests.Hub;

/// <summary>A server on the shipped tables whose players' timers run on a clock the test moves.</summary>
public sealed class HubHarness : IAsyncDisposable
{
    /// <summary>Monday 2025-03-10 09:00 UTC: a working morning, far from midnight.</summary>
    public const long StartMs = 1_741_597_200_000;

    public const long HourMs = 3_600_000;
    public const long DayMs = 24 * HourMs;

    /// <summary>
    /// Kept so that RestartAsync can apply the test's own options to the new server as well.
    /// </summary>
    private readonly Action<ServerOptions>? _configure;

    private HubHarness(TestServer server, ManualClock clock, Action<ServerOptions>? configure)
    {
        Server = server;
        Clock = clock;
        _configure = configure;
    }

    public TestServer Server { get; }
    public ManualClock Clock { get; }
    /// <summary>
    /// Looked up through the current host at each use, so fetch it again after a restart instead of
    /// holding on to it.
    /// </summary>
    public AccountStore Store => Server.Host.Context.Store;
    public HubData Data => Server.Host.Context.Hub.Data;
    public long Now => Clock.NowMs;

    public static async Task<HubHarness> StartAsync(Action<ServerOptions>? configure = null, string? dataFolder = null,
        long startMs = StartMs)
    {
        var clock = new ManualClock(startMs);
        var server = await TestServer.StartAsync(dataFolder, o =>
        {
            o.ContentFolder = MatchHarness.ShippedContent;
            o.WallClock = clock;
            // Matches get a clock of their own, which Advance does not move.
            o.MatchClock = new ManualClock();
            o.MaxFrameBytes = 256 * 1024;
            // Runs last, so a test can override any option set above.
            configure?.Invoke(o);
        });
        return new HubHarness(server, clock, configure);
    }

    /// <summary>Stops the server and starts a new one on the same data folder and clock.</summary>
    public async Task RestartAsync()
    {
        // The options below repeat those of StartAsync, so a change to one belongs in both. The
        // configure callback runs a second time and must allow for that. The wall clock is reused,
        // so time already advanced is kept.
        await Server.Host.StopAsync();
        var options = TestServer.Options(Server.DataFolder, MatchHarness.ShippedContent);
        options.WallClock = Clock;
        options.MatchClock = new ManualClock();
        options.MaxFrameBytes = 256 * 1024;
        _configure?.Invoke(options);
        await Server.RestartWithAsync(options);
    }

    public async Task<HubPlayer> PlayerAsync(string device, Action<JsonObject>? profile = null)
    {
        var (client, reply) = await Server.SignInAsync(device, "Hubby");
        var user = (JsonObject)TestClient.Event(reply, 0)["data"]!["user"]!;
        var player = new HubPlayer(this, client, (string)user["id"]!, user) { Device = device };
        // The edit comes after the sign-in, so SignInUser still shows the values from before it.
        // Use Profile to see the edited ones.
        if (profile != null)
            Store.UpdateProfile(player.AccountId, profile);
        return player;
    }

    public void Advance(long ms) => Clock.Advance(ms);

    public async ValueTask DisposeAsync() => await Server.DisposeAsync();
}

/// <summary>A signed-in player of a <see cref="HubHarness"/>.</summary>
public sealed class HubPlayer(HubHarness harness, TestClient client, string accountId, JsonObject signIn) : IAsyncDisposable
{
    public TestClient Client { get; private set; } = client;
    public string AccountId { get; } = accountId;
    public JsonObject SignInUser { get; private set; } = signIn;

    /// <summary>The stored profile, read now.</summary>
    public JsonObject Profile => harness.Store.FindById(AccountId)!.Profile;

    /// <summary>
    /// A missing key reads as 0, so a misspelt one does not fail here.
    /// </summary>
    public long Long(string key) => (long?)Profile[key] ?? 0;

    public JsonObject Card(string uid) =>
        Profile["cards"]!.AsArray().OfType<JsonObject>().Single(c => (string?)c["uid"] == uid);

    /// <summary>
    /// Null when the card is not owned, but two entries with the same uid still throw.
    /// </summary>
    public JsonObject? CardOrNull(string uid) =>
        Profile["cards"]!.AsArray().OfType<JsonObject>().SingleOrDefault(c => (string?)c["uid"] == uid);

    /// <summary>
    /// Finds the slot by its index field, not by its place in the list.
    /// </summary>
    public JsonObject Slot(int index) =>
        Profile["slots"]!.AsArray().OfType<JsonObject>().Single(s => (int)s["index"]! == index);

    public JsonObject Faction(string uid) =>
        Profile["factions"]!.AsArray().OfType<JsonObject>().Single(f => (string?)f["uid"] == uid);

    public void Edit(Action<JsonObject> change) => harness.Store.UpdateProfile(AccountId, change);

    /// <summary>Sends a request and answers its reply's events.</summary>
    public async Task<Reply> RequestAsync(string command, JsonObject? arguments = null) =>
        new(await Client.RequestAsync(command, arguments));

    /// <summary>Signs the same device in again on a new connection.</summary>
    public async Task ReconnectAsync()
    {
        // Closes the old connection before opening the new one, then replaces Client and
        // SignInUser. AccountId stays, since the same device signs in.
        await Client.DisposeAsync();
        var (client, reply) = await harness.Server.SignInAsync(Device);
        Client = client;
        SignInUser = (JsonObject)TestClient.Event(reply, 0)["data"]!["user"]!;
    }

    public string Device { get; init; } = "";

    public async ValueTask DisposeAsync() => await Client.DisposeAsync();
}

/// <summary>The events of one reply or push.</summary>
public sealed class Reply(JsonObject message)
{
    public JsonObject Message { get; } = message;
    public JsonArray Events => Message["events"]!.AsArray();
    public string[] Names => TestClient.EventNames(Message);

    /// <summary>
    /// An event without data yields an empty object, so callers can count it and read from it
    /// without a null check.
    /// </summary>
    public IEnumerable<JsonObject> All(string name) =>
        Events.OfType<JsonObject>().Where(e => (string?)e["event"] == name).Select(e => (JsonObject?)e["data"] ?? []);

    /// <summary>
    /// Throws unless there is exactly one such event, so reading it also asserts that it came once.
    /// </summary>
    public JsonObject One(string name) => All(name).Single();

    public JsonObject? Maybe(string name) => All(name).SingleOrDefault();

    /// <summary>The user update's data; empty when there is none.</summary>
    public JsonObject User => Maybe("UserUpdateEvent") ?? [];

    /// <summary>
    /// Takes the last update when a reply holds several for the same card, as that is the state it
    /// ends in. Null when there is none.
    /// </summary>
    public JsonObject? Card(string uid) => All("CardUpdateEvent").LastOrDefault(c => (string?)c["uid"] == uid);

    public JsonObject? Slot(int index) => All("SlotUpdateEvent").LastOrDefault(s => (int)s["index"]! == index);

    public override string ToString() => Message.ToJsonString();
}
