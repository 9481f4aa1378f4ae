using System.Net;
using System.Text.Json.Nodes;

namespace Vornel.Server.Tests.Hub;

/// <summary>Guessing redeem codes with new accounts buys nothing: failures count per account, per device, per
/// source address and over all guessers, and a guesser that has not failed still has a right code taken at once.</summary>
public class CodeGuessingTests
{
    private const string Right = "WINTER99";

    private static async Task<HubHarness> HubAsync(Action<ServerOptions> limits)
    {
        var hub = await HubHarness.StartAsync(limits);
        var path = Path.Combine(hub.Server.DataFolder, "redeem-codes.json");
        File.WriteAllText(path, new JsonObject { [Right] = new JsonObject { ["gold"] = 500 } }.ToJsonString());
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return hub;
    }

    private static int _accounts;

    /// <summary>A new account on a new device, from a loopback address of its own choosing.</summary>
    private static async Task<TestClient> FreshAsync(HubHarness hub, string from = "127.0.0.1")
    {
        var (client, _) = await hub.Server.SignInAsync($"guesser-{Interlocked.Increment(ref _accounts)}", from: IPAddress.Parse(from));
        return client;
    }

    private static async Task<string?> RedeemAsync(TestClient client, string code) =>
        (string?)new Reply(await client.RequestAsync("RedeemCode", new JsonObject { ["code"] = code })).One("RedeemEvent")["error"];

    [Fact]
    public async Task New_accounts_from_one_address_meet_its_limit_and_a_right_code_from_elsewhere_is_taken()
    {
        await using var hub = await HubAsync(o => (o.CodeAttempts, o.CodeAttemptsPerSource) = (3, 5));
        await using var first = await FreshAsync(hub);
        for (var i = 0; i < 3; i++)
            Assert.Equal("invalid_code", await RedeemAsync(first, "GUESS" + i));
        Assert.Equal("too_many_attempts", await RedeemAsync(first, "GUESS9"));

        // A new account from the same address: two more failures spend the address's five.
        await using var second = await FreshAsync(hub);
        Assert.Equal("invalid_code", await RedeemAsync(second, "GUESS3"));
        Assert.Equal("invalid_code", await RedeemAsync(second, "GUESS4"));
        await using var third = await FreshAsync(hub);
        Assert.Equal("too_many_attempts", await RedeemAsync(third, Right));

        await using var elsewhere = await FreshAsync(hub, "127.0.0.2");
        Assert.Equal("", await RedeemAsync(elsewhere, Right));
    }

    [Fact]
    public async Task Past_the_failures_all_guessers_may_make_one_failure_locks_a_guesser_and_a_right_code_is_still_taken()
    {
        await using var hub = await HubAsync(o => (o.CodeAttempts, o.CodeAttemptsPerSource, o.CodeAttemptsOverall) = (3, 100, 4));
        // Four failures, from new accounts on two addresses: the whole code space has had its share.
        foreach (var from in new[] { "127.0.0.3", "127.0.0.3", "127.0.0.4", "127.0.0.4" })
        {
            await using var guesser = await FreshAsync(hub, from);
            Assert.Equal("invalid_code", await RedeemAsync(guesser, "GUESS"));
        }
        // An address that has failed is refused now, whatever account it uses.
        await using var again = await FreshAsync(hub, "127.0.0.3");
        Assert.Equal("too_many_attempts", await RedeemAsync(again, Right));
        // A new guesser is checked once; its one failure locks it.
        await using var newcomer = await FreshAsync(hub, "127.0.0.5");
        Assert.Equal("invalid_code", await RedeemAsync(newcomer, "GUESS"));
        Assert.Equal("too_many_attempts", await RedeemAsync(newcomer, Right));
        // One that has not failed has its right code taken at once.
        await using var honest = await FreshAsync(hub, "127.0.0.6");
        Assert.Equal("", await RedeemAsync(honest, Right));

        // The window passes: the address is heard again.
        hub.Advance(10 * 60_000);
        await using var later = await FreshAsync(hub, "127.0.0.3");
        Assert.Equal("", await RedeemAsync(later, Right));
    }
}
