/*
 * Exercises the match socket's sign-in against a running test server: a player signs in on the
 * game connection, and the user id and secret from that reply then authenticate a separate match
 * connection. Credentials takes the pair out of the reply and AuthAsync performs one attempt, so
 * the tests mostly vary who connects, from which address and with which secret. They also cover
 * what ends a connection (a newer session, too many failures, a server stop) and what the log may
 * contain.
 */
using System.Text.Json.Nodes;

namespace Vornel.Server.Tests;

public class MatchSocketTests
{
    /// <summary>
    /// Relies on the sign-in reply carrying the user in its first event.
    /// </summary>
    private static (string Id, string Secret) Credentials(JsonObject signIn)
    {
        var user = TestClient.Event(signIn, 0)["data"]!["user"]!;
        return ((string)user["id"]!, (string)user["secret"]!);
    }

    /// <summary>
    /// Makes one attempt and returns both result fields, which the tests expect to agree. A null id
    /// or secret is sent as a JSON null, not left out.
    /// </summary>
    private static async Task<(bool Success, bool IsSuccess)> AuthAsync(TestClient match, string? id, string? secret)
    {
        await match.SendAsync("MatchAuth", new JsonObject { ["userId"] = id, ["secret"] = secret });
        var message = await match.ReceiveMessageAsync();
        // The answer has no cmdId to match it to its request, so it is simply the next message;
        // send one attempt at a time on a connection.
        Assert.False(message.ContainsKey("cmdId"));
        Assert.Equal(["MatchSocketAuthEvent"], TestClient.EventNames(message));
        var data = TestClient.Event(message, 0)["data"]!;
        return ((bool)data["success"]!, (bool)data["isSuccess"]!);
    }

    [Fact]
    public async Task TheMatchSocketAcceptsTheRightSecretOnly()
    {
        await using var server = await TestServer.StartAsync();
        var (game, signIn) = await server.SignInAsync("match-device");
        await using var _g = game;
        var (id, secret) = Credentials(signIn);

        await using (var wrong = await server.ConnectMatchAsync())
        {
            // Five refusals in a row, each wrong in one way: altered, empty and null secret, then
            // unknown and null user. They must stay below the per-connection failure limit, or the
            // right secret afterwards would meet a closed connection.
            Assert.Equal((false, false), await AuthAsync(wrong, id, secret + "x"));
            Assert.Equal((false, false), await AuthAsync(wrong, id, ""));
            Assert.Equal((false, false), await AuthAsync(wrong, id, null));
            Assert.Equal((false, false), await AuthAsync(wrong, "no-such-account", secret));
            Assert.Equal((false, false), await AuthAsync(wrong, null, secret));
            // The connection stays usable after a refusal.
            Assert.Equal((true, true), await AuthAsync(wrong, id, secret));
        }

        await using var right = await server.ConnectMatchAsync();
        Assert.Equal((true, true), await AuthAsync(right, id, secret));
        // No match runs, so joining a channel is refused rather than left unanswered.
        await right.SendAsync("MatchInit", new JsonObject { ["channel"] = "c1", ["simPlayerId"] = 1, ["simTeamId"] = 1 });
        var init = await right.ReceiveMessageAsync();
        Assert.Equal(["MatchSocketInitEvent"], TestClient.EventNames(init));
        Assert.False((bool)TestClient.Event(init, 0)["data"]!["success"]!);
    }

    [Fact]
    public async Task ASecretStopsWorkingAtTheNextSignIn()
    {
        await using var server = await TestServer.StartAsync();
        var (first, firstSignIn) = await server.SignInAsync("rotating-device");
        var (id, oldSecret) = Credentials(firstSignIn);
        // The first session is gone before the second sign-in, so the old secret fails because it
        // was replaced and not because a live session was pushed out.
        await first.DisposeAsync();
        var (second, secondSignIn) = await server.SignInAsync("rotating-device");
        await using var _s = second;
        var (_, newSecret) = Credentials(secondSignIn);

        await using var match = await server.ConnectMatchAsync();
        Assert.Equal((false, false), await AuthAsync(match, id, oldSecret));
        Assert.Equal((true, true), await AuthAsync(match, id, newSecret));
    }

    [Fact]
    public async Task ASecondSessionClosesTheFirst()
    {
        await using var server = await TestServer.StartAsync();
        var (first, firstSignIn) = await server.SignInAsync("twice-device");
        await using var _f = first;
        var (id, secret) = Credentials(firstSignIn);
        await using var firstMatch = await server.ConnectMatchAsync();
        Assert.Equal((true, true), await AuthAsync(firstMatch, id, secret));
        // A player on another device, there to show that the takeover closes nobody else's
        // connection.
        var (bystander, _) = await server.SignInAsync("other-device");
        await using var _b = bystander;

        var (second, secondSignIn) = await server.SignInAsync("twice-device");
        await using var _s = second;
        Assert.Equal(id, Credentials(secondSignIn).Id);

        // 4000 lies in the range WebSocket leaves to applications and has no name in the enum,
        // hence the cast.
        Assert.Equal((System.Net.WebSockets.WebSocketCloseStatus)4000, (await first.WaitForCloseAsync()).Status);
        Assert.Equal("logged_elsewhere", first.CloseReason);
        Assert.Equal("logged_elsewhere", (await firstMatch.WaitForCloseAsync()).Reason);

        // An answered ping with no events shows that the connection is still open and was sent no
        // notice.
        Assert.Empty((await second.RequestAsync("PingServer"))["events"]!.AsArray());
        Assert.Empty((await bystander.RequestAsync("PingServer"))["events"]!.AsArray());
        await using var secondMatch = await server.ConnectMatchAsync();
        Assert.Equal((true, true), await AuthAsync(secondMatch, id, Credentials(secondSignIn).Secret));
    }

    [Fact]
    public async Task GuessingSecretsIsCutShortAndBarelyLogged()
    {
        await using var server = await TestServer.StartAsync();
        var (game, signIn) = await server.SignInAsync("guessed-device");
        await using var _g = game;
        var (id, secret) = Credentials(signIn);

        // One connection may fail a few times, then it is closed.
        await using (var guesser = await server.ConnectMatchAsync())
        {
            // The last permitted failure is still answered, and the close follows that answer.
            for (var i = 0; i < Vornel.Server.Net.AuthThrottle.FailuresPerConnection; i++)
                Assert.Equal((false, false), await AuthAsync(guesser, id, "guess-" + i));
            Assert.Equal("too_many_attempts", (await guesser.WaitForCloseAsync()).Reason);
        }
        // Many connections from another address guess the same account: that address is refused for a while, even
        // with a secret that is right, while the account's owner signs in from its own address all along.
        var (other, otherSignIn) = await server.SignInAsync("guessers-own-device");
        await using var _o = other;
        var guessers = System.Net.IPAddress.Parse("127.0.0.2");
        const string planted = "secret-in-the-user-id";
        var guesses = 0;
        // Each pass adds FailuresPerConnection - 1 guesses; were the limit 5, that would be 4. The
        // planted attempt after them is not counted. The limit must be above 1, or guesses would
        // never grow and the loop would not end.
        while (guesses < 2 * Vornel.Server.Net.AuthThrottle.FailuresPerAddress)
        {
            await using var guesser = await server.ConnectMatchAsync(guessers);
            for (var i = 0; i < Vornel.Server.Net.AuthThrottle.FailuresPerConnection - 1; i++, guesses++)
                Assert.Equal((false, false), await AuthAsync(guesser, id, "guess-" + guesses));
            // Puts a secret-like text in the user id field, so the log check below can show that
            // an unknown id is not written out.
            await AuthAsync(guesser, planted, "x");
            await using var owner = await server.ConnectMatchAsync();
            // Repeated in every pass, so the owner is tested before, while and after the other
            // address reaches its limit.
            Assert.Equal((true, true), await AuthAsync(owner, id, secret));
        }
        await using (var locked = await server.ConnectMatchAsync(guessers))
        {
            // Another account with its right secret: nobody guessed at this one, so the refusal
            // can come only from the address.
            var (otherId, otherSecret) = Credentials(otherSignIn);
            Assert.Equal((false, false), await AuthAsync(locked, otherId, otherSecret));
        }

        // Dozens of refusals within a second or two: a warning line at most every second.
        var warnings = server.Log.Lines.Where(l => l.Contains("authentication refused")).ToList();
        // At least one line proves that refusals are logged at all, without which the check on the
        // warnings' content would pass on an empty list.
        Assert.InRange(warnings.Count, 1, 5);
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains(planted));
        Assert.DoesNotContain(warnings, w => w.Contains(id));
    }

    [Fact]
    public async Task SecretsAndDeviceIdentitiesNeverReachTheLog()
    {
        await using var server = await TestServer.StartAsync();
        const string device = "device-identity-7f3a9c";
        var (game, signIn) = await server.SignInAsync(device);
        await using var _g = game;
        var (id, secret) = Credentials(signIn);
        await using var match = await server.ConnectMatchAsync();
        await AuthAsync(match, id, secret + "WRONG");
        await AuthAsync(match, id, secret);
        await game.RequestAsync("SaveAdvertisingId", new JsonObject { ["id"] = "adv-identity-55e1" });
        using var http = new HttpClient { Timeout = TestServer.Wait };
        // Sends the device identity in a query string, a further way for it to reach the log. The
        // response itself does not matter here.
        await http.GetAsync(server.HttpUri($"/checkuser?p=DeviceIdentifier&v={device}&r=1"));

        var log = server.Log.Text;
        // The account id must be present, which shows that the log did record this player and
        // gives the absence checks below their meaning.
        Assert.Contains(id, log);
        Assert.DoesNotContain(secret, log);
        Assert.DoesNotContain(device, log);
        Assert.DoesNotContain("adv-identity-55e1", log);
    }

    [Fact]
    public async Task StoppingTheServerClosesEveryConnectionWithAReason()
    {
        var server = await TestServer.StartAsync();
        TestClient? game = null, match = null;
        try
        {
            (game, _) = await server.SignInAsync("shutdown-device");
            match = await server.ConnectMatchAsync();
            // Not awaited yet, so that both clients can read their close while the stop is under
            // way.
            var stopping = server.Host.StopAsync();
            Assert.Equal("server_shutdown", (await game.WaitForCloseAsync()).Reason);
            Assert.Equal("server_shutdown", (await match.WaitForCloseAsync()).Reason);
            // Bounds the wait, so a stop that hangs fails the test.
            await stopping.WaitAsync(TestServer.Wait);
        }
        finally
        {
            // Either client may still be null if connecting threw. The clients go first and the
            // server last, whatever failed above.
            if (game != null)
                await game.DisposeAsync();
            if (match != null)
                await match.DisposeAsync();
            await server.DisposeAsync();
        }
    }
}
