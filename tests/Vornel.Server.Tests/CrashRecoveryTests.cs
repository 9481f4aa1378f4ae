/*
 * Runs the server as a separate process, kills it while a paid revenge request or open team
 * battles are pending, then starts a server inside the test on the same data folder and reads what
 * is left. PrepareAsync first fills the folder through a server of its own, which must be closed
 * before the process starts. Player then signs in to the process on both its sockets and sends the
 * requests. The folder is the one thing that passes from one server to the next, so what a check
 * finds after the kill was stored there or repaired at the start.
 */
using System.Text.Json.Nodes;

namespace Vornel.Server.Tests;

/// <summary>A server killed in the middle of a revenge or a team battle's search leaves nothing of them behind at
/// its next start: the asker has its gems back, and no member sees a battle that cannot be joined.</summary>
public class CrashRecoveryTests
{
    private static string Shipped => MatchHarness.ShippedContent;

    /// <summary>A data folder of the test's own, deleted at its end.</summary>
    private sealed class DataFolder : IDisposable
    {
        public string Path { get; } = TestServer.NewDataFolder();

        public void Dispose()
        {
            // Deletion is best effort: a file still held open raises an IOException, and that
            // should not fail a test or hide its real result. The folder then stays.
            try
            {
                Directory.Delete(Path, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Players known to the data folder, of a level that may search; answers their account ids.</summary>
    private static async Task<string[]> PrepareAsync(string folder, Func<TestServer, Task>? more, params string[] devices)
    {
        // Disposed when the method returns, so the next server finds the accounts in the folder
        // and does not share it with this one.
        await using var server = await TestServer.StartAsync(folder, o => o.ContentFolder = Shipped);
        var ids = new List<string>();
        foreach (var device in devices)
        {
            var (client, reply) = await server.SignInAsync(device);
            await using var _ = client;
            var id = (string)TestClient.Event(reply, 0)["data"]!["user"]!["id"]!;
            // Written straight into the store, as playing up to this level would take long. The
            // 100 gems are the balance that the refund test expects to see again.
            server.Host.Context.Store.UpdateProfile(id, p =>
            {
                p["level"] = 5;
                p["gems"] = 100;
                p["gold"] = 5000;
            });
            ids.Add(id);
        }
        // Runs while this server is still up and after the profiles are set, so it can sign the
        // same devices in again.
        if (more != null)
            await more(server);
        // In the order of the devices given: callers pick an account by its index.
        return ids.ToArray();
    }

    /// <summary>A player of the server process on both sockets.</summary>
    private sealed class Player : IAsyncDisposable
    {
        public TestClient Game = null!, Match = null!;

        public static async Task<Player> SignInAsync(ServerProcess server, string device)
        {
            // The game socket goes first, because its reply carries the id and secret with which
            // the match socket proves who it is.
            var p = new Player { Game = await TestClient.ConnectAsync(server.GameUri, numbered: true) };
            var reply = await p.Game.RequestAsync("Authenticate", new JsonObject
            {
                ["id"] = device, ["name"] = "Crash", ["authType"] = "DeviceIdentifier", ["platform"] = "android",
            });
            var user = TestClient.Event(reply, 0)["data"]!["user"]!;
            p.Match = await TestClient.ConnectAsync(server.MatchUri, numbered: false);
            // A JsonNode can have one parent, so values taken from a reply are cloned before they
            // go into a new request. Adding them directly would throw.
            await p.Match.SendAsync("MatchAuth", new JsonObject { ["userId"] = user["id"]!.DeepClone(), ["secret"] = user["secret"]!.DeepClone() });
            Assert.True((bool)(await NextAsync(p.Match, "MatchSocketAuthEvent"))["success"]!);
            return p;
        }

        /// <summary>The data of the reply's "MatchmakingEvent".</summary>
        public async Task<JsonObject> SearchAsync(JsonObject search) =>
            (JsonObject)(await Game.RequestAsync("MatchmakingRegister", search))["events"]!.AsArray()
                .First(e => (string?)e!["event"] == "MatchmakingEvent")!["data"]!;

        public async ValueTask DisposeAsync()
        {
            await Match.DisposeAsync();
            await Game.DisposeAsync();
        }
    }

    /// <summary>The data of the next event of a name on a connection, skipping the others.</summary>
    private static async Task<JsonObject> NextAsync(TestClient client, string name)
    {
        // Events passed over are lost, including those after the match in the same message, so
        // callers must wait for events in the order they arrive. An event without an object as
        // data gives an empty one.
        while (true)
            foreach (var e in (await client.ReceiveMessageAsync())["events"]!.AsArray())
                if ((string?)e!["event"] == name)
                    return e["data"] as JsonObject ?? [];
    }

    /// <summary>
    /// The "solo" flag is the opposite of teamBattle, so a caller cannot ask for both.
    /// </summary>
    private static JsonObject Search(bool revenge = false, bool teamBattle = false, bool friendly = false, string modes = "1v1") => new()
    {
        ["modes"] = modes, ["revenge"] = revenge, ["friendly"] = friendly, ["faction"] = null, ["solo"] = !teamBattle,
        ["map"] = "", ["nrmz"] = false, ["ai"] = false, ["teamBattle"] = teamBattle,
    };

    /// <summary>
    /// Reads the store of the running server directly; the account must exist.
    /// </summary>
    private static long Gems(TestServer server, string account) => (long)server.Host.Context.Store.FindById(account)!.Profile["gems"]!;

    [Fact]
    public async Task A_revenge_asked_and_unanswered_when_the_server_is_killed_is_refunded_once_at_the_next_start()
    {
        // Declared before the servers, so it is disposed after them, when they no longer use the
        // folder.
        using var data = new DataFolder();
        var folder = data.Path;
        var ids = await PrepareAsync(folder, null, "crash-winner", "crash-loser");
        await using (var server = await ServerProcess.StartAsync(folder, Shipped))
        {
            await using var winner = await Player.SignInAsync(server, "crash-winner");
            await using var loser = await Player.SignInAsync(server, "crash-loser");
            // A ranked duel between the two, which the loser gives up as soon as the battle takes it.
            foreach (var p in new[] { winner, loser })
                await p.SearchAsync(Search());
            foreach (var p in new[] { winner, loser })
            {
                // The start event arrives on the game socket, but its channel and ids must be
                // handed in on the match socket. The start is requested once that is confirmed.
                var start = await NextAsync(p.Game, "MatchStartEvent");
                await p.Match.SendAsync("MatchInit", new JsonObject
                {
                    ["channel"] = start["channel"]!.DeepClone(), ["simPlayerId"] = start["simPlayerId"]!.DeepClone(),
                    ["simTeamId"] = start["simTeamId"]!.DeepClone(),
                });
                await NextAsync(p.Match, "MatchSocketInitEvent");
                await p.Game.RequestAsync("MatchStart", new JsonObject { ["tick"] = 0 });
            }
            JsonObject asked;
            var until = DateTime.UtcNow + TestServer.Wait;
            // The battle may not yet take the surrender, and a revenge needs a finished battle, so
            // both are sent again every quarter second until the reply has "started" or the time
            // is up.
            while (true)
            {
                await loser.Match.SendAsync("MatchAction", new JsonObject { ["type"] = 8 });
                asked = await loser.SearchAsync(Search(revenge: true));
                if (asked["started"] != null || DateTime.UtcNow > until)
                    break;
                await Task.Delay(250);
            }
            // The last reply is the failure message, so a timeout shows what the server answered.
            Assert.True((bool?)asked["started"], asked.ToJsonString());
            // Proves that the request reached the winner and is still open when the process dies.
            Assert.False((bool)(await NextAsync(winner.Game, "RevengeEvent"))["aborted"]!);
            // The charge is taken and the revenge waits for the winner's answer: the server goes down.
            await server.KillAsync();
        }

        await using (var restarted = await TestServer.StartAsync(folder, o => o.ContentFolder = Shipped))
        {
            // ids[1] is the loser, who asked and paid: the balance is back at the 100 set in
            // PrepareAsync.
            Assert.Equal(100, Gems(restarted, ids[1]));
            // A refund whose record stayed in the folder would be paid again here and lift the
            // balance above 100.
            await restarted.RestartAsync();
            Assert.Equal(100, Gems(restarted, ids[1]));
        }
    }

    [Fact]
    public async Task Team_battles_open_when_the_server_is_killed_are_gone_from_the_feed_at_the_next_start()
    {
        using var data = new DataFolder();
        var folder = data.Path;
        // Set inside the callback below and needed again after the restart to find the alliance in
        // the store.
        string allianceId = "";
        await PrepareAsync(folder, async server =>
        {
            // Both in one alliance, created and joined through the requests.
            var (a, _) = await server.SignInAsync("crash-team-a");
            await using var _a = a;
            var created = await a.RequestAsync("AllianceCreate", new JsonObject { ["name"] = "Crows", ["join"] = "open", ["league"] = 1, ["badge"] = 1 });
            // The alliance's data is taken from the last event of the reply, so the index is
            // counted from its length.
            allianceId = (string)TestClient.Event(created, created["events"]!.AsArray().Count - 1)["data"]!["id"]!;
            var (b, _) = await server.SignInAsync("crash-team-b");
            await using var _b = b;
            await b.RequestAsync("AllianceJoin", new JsonObject { ["id"] = allianceId, ["message"] = "" });
        }, "crash-team-a", "crash-team-b");

        JsonObject ranked, friendly;
        await using (var server = await ServerProcess.StartAsync(folder, Shipped))
        {
            await using var a = await Player.SignInAsync(server, "crash-team-a");
            await using var b = await Player.SignInAsync(server, "crash-team-b");
            // One battle of each kind, from different members, so that both ranked and friendly
            // entries are open at the kill.
            ranked = await a.SearchAsync(Search(teamBattle: true, modes: "2v2"));
            friendly = await b.SearchAsync(Search(teamBattle: true, friendly: true, modes: "2v2"));
            // A feed id shows that the entry was posted; without this an empty feed later would
            // prove nothing.
            Assert.NotNull(ranked["feedId"]);
            Assert.NotNull(friendly["feedId"]);
            await server.KillAsync();
        }

        await using var restarted = await TestServer.StartAsync(folder, o => o.ContentFolder = Shipped);
        var (member, signIn) = await restarted.SignInAsync("crash-team-b");
        await using var _m = member;
        var feed = TestClient.Event(signIn, 0)["data"]!["alliance"]!["feed"]!.AsArray();
        // The feed as a member receives it at sign-in may hold other entries, so this looks for
        // battle types alone.
        Assert.DoesNotContain(feed, i => ((string?)i!["type"])!.StartsWith("match_", StringComparison.Ordinal));
        // The stored feed is checked too, as a filter on the reply could hide entries that are
        // still in the data. Here nothing at all may be left.
        var stored = restarted.Host.Context.Store.Transact(tx => tx.Alliance(allianceId))!["feed"]!.AsArray();
        Assert.Empty(stored);
    }
}
