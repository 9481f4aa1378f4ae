/*
 * Exercises account requests end to end: each test starts its own hub, signs in players under
 * device names, sends a named request with JSON arguments and checks the events of the reply
 * together with the player's profile. Settings that no request can change are written behind the
 * session, a developer flag into the store and redeem codes into a file in the server's data
 * folder. RedeemAsync reduces a redeem reply to its error text, where an empty string means
 * success. Expiry and waiting times are crossed by moving the hub's clock with Advance.
 */
using System.Text.Json.Nodes;

namespace Vornel.Server.Tests.Hub;

/// <summary>Developer commands, flags, redeem codes, platform credentials and linking a second device.</summary>
public class AccountRequestTests
{
    private static JsonObject Cheat(string text) => new() { ["cheatCommand"] = text };

    [Fact]
    public async Task Developer_commands_act_only_for_a_developer_account()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync("cheater");
        var gold0 = player.Long("gold");
        // A refusal here is silent: the reply holds no events, so the unchanged gold is checked as
        // well.
        Assert.Empty((await player.RequestAsync("CheatCommand", Cheat("give(gold,1000)"))).Names);
        Assert.Equal(gold0, player.Long("gold"));

        hub.Store.SetDeveloper(player.AccountId, true);
        // The flag went straight into the store, so the player signs in afresh before the same
        // command is tried again.
        await player.ReconnectAsync();
        Assert.Equal(gold0 + 1000, (long)(await player.RequestAsync("CheatCommand", Cheat("give(gold,1000)"))).User["gold"]!);

        // Level 3 unlocks the red faction: its cards become playable and its box waits to be opened.
        var gems0 = player.Long("gems");
        var up = await player.RequestAsync("CheatCommand", Cheat("levelupUser(nothing,3)"));
        Assert.Equal((3L, gems0 + 5 + 5, "factpack_rd"), ((long)up.User["level"]!, (long)up.User["gems"]!, (string?)up.User["factionPack"]));
        Assert.False((bool)up.One("FactionUpdateEvent")["locked"]!);
        Assert.True((bool)up.Card("rd_rifle")!["isPly"]!);

        // A faction level unlocks its cards with an announcement.
        var faction = await player.RequestAsync("CheatCommand", Cheat("levelupFaction(blue,2)"));
        Assert.Equal("bl_assault", (string?)faction.One("CardUnlockEvent")["uid"]);
        // A semicolon where the comma belongs makes the command malformed, and it is ignored
        // without an error event even for a developer.
        Assert.Empty((await player.RequestAsync("CheatCommand", Cheat("give(gold;1)"))).Names);
    }

    /// <summary>
    /// Flags are spread over words of 32 bits: flag / 32 + 1 gives the word and flag % 32 the bit.
    /// Flag 254 is 7 * 32 + 30, so bit 30 of flag8. Flag 31 is the top bit of flag1 and must read
    /// back as positive 2147483648, which is why the value is a long.
    /// </summary>
    [Theory]
    [InlineData(0, "flag1", 1L)]
    [InlineData(31, "flag1", 2147483648L)]
    [InlineData(32, "flag2", 1L)]
    [InlineData(254, "flag8", 1L << 30)]
    public async Task A_flag_sets_its_bit_once(int flag, string word, long value)
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync("flag-" + flag);
        Assert.Empty((await player.RequestAsync("SetFlag", new JsonObject { ["flag"] = flag })).Names);
        // Sending the flag again must leave the word as it is; adding the bit instead of setting
        // it would double the value.
        await player.RequestAsync("SetFlag", new JsonObject { ["flag"] = flag });
        Assert.Equal(value, (long)player.Profile["flags"]![word]!);
        // Flag 255 would be bit 31 of flag8, so in the row for 254 the word would change if it
        // were accepted.
        await player.RequestAsync("SetFlag", new JsonObject { ["flag"] = 255 });
        Assert.Equal(value, (long)player.Profile["flags"]![word]!);
    }

    /// <summary>
    /// The default mode lets just the owner read and write, because the server ignores a codes file
    /// that others can read.
    /// </summary>
    private static void WriteCodes(HubHarness hub, string json, UnixFileMode mode = UnixFileMode.UserRead | UnixFileMode.UserWrite)
    {
        var path = Path.Combine(hub.Server.DataFolder, "redeem-codes.json");
        File.WriteAllText(path, json);
        // File.SetUnixFileMode throws on Windows, so the mode is left alone there.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, mode);
    }

    private static async Task<string?> RedeemAsync(HubPlayer p, string code) =>
        (string?)(await p.RequestAsync("RedeemCode", new JsonObject { ["code"] = code })).One("RedeemEvent")["error"];

    [Fact]
    public async Task A_redeem_code_pays_once_per_account_and_guessing_is_limited()
    {
        await using var hub = await HubHarness.StartAsync(o => o.CodeAttempts = 3);
        // SPRING25 must pay and OLDCODE must not, so the hub's clock has to stand between the two
        // expiry dates.
        WriteCodes(hub, """
            {"SPRING25": {"gold": 500, "cards": {"bl_tank": 5}, "expires": "2025-04-01"},
             "OLDCODE": {"gems": 5, "expires": "2025-01-01"}}
            """);
        await using var player = await hub.PlayerAsync("redeem");
        var gold0 = player.Long("gold");
        // Spaces around the code and lower case do not matter: this is the same code as SPRING25,
        // as the next attempt proves.
        Assert.Equal("", await RedeemAsync(player, " spring25 "));
        Assert.Equal(gold0 + 500, player.Long("gold"));
        Assert.Equal("already_redeemed", await RedeemAsync(player, "SPRING25"));
        // An expired, an unknown and an empty code get the same answer, so the reply does not tell
        // a guesser which codes exist.
        Assert.Equal("invalid_code", await RedeemAsync(player, "OLDCODE"));
        Assert.Equal("invalid_code", await RedeemAsync(player, "enter_code"));
        Assert.Equal("invalid_code", await RedeemAsync(player, ""));
        // Three failures: the account's attempts are refused unchecked for a while.
        Assert.Equal("too_many_attempts", await RedeemAsync(player, "SPRING25"));
        Assert.Equal(gold0 + 500, player.Long("gold"));

        // A second account can still redeem the code: both the single use and the attempt limit
        // belong to the account, not to the code.
        await using var other = await hub.PlayerAsync("redeem-other");
        Assert.Equal("", await RedeemAsync(other, "SPRING25"));
        // A day later the attempts are open again, so the answer goes back from too_many_attempts
        // to the real one.
        hub.Advance(HubHarness.DayMs);
        Assert.Equal("already_redeemed", await RedeemAsync(player, "SPRING25"));
    }

    [Fact]
    public async Task A_codes_file_others_can_read_is_not_used()
    {
        if (OperatingSystem.IsWindows())
            return;
        await using var hub = await HubHarness.StartAsync();
        WriteCodes(hub, """{"OPEN": {"gold": 500}}""", UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);
        await using var player = await hub.PlayerAsync("redeem-open");
        // The code is present in the file, so invalid_code shows that the file as a whole was
        // passed over; the log line gives the reason.
        Assert.Equal("invalid_code", await RedeemAsync(player, "OPEN"));
        Assert.Contains(hub.Server.Log.Lines, l => l.Contains("readable by others"));
    }

    [Fact]
    public async Task Platform_credentials_cannot_be_added_here()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync("credentials");
        var reply = await player.RequestAsync("AddCredentialsToAccount", new JsonObject { ["authType"] = "GooglePlay", ["id"] = "x" });
        Assert.Equal("auth_unsupported", (string?)reply.One("AddCredentialsToAccountEvent")["error"]);
    }

    [Fact]
    public async Task A_link_code_moves_a_second_device_to_the_account_once_and_within_ten_minutes()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var owner = await hub.PlayerAsync("link-owner");
        await using var second = await hub.PlayerAsync("link-second");
        await using var third = await hub.PlayerAsync("link-third");

        var code = (string)(await owner.RequestAsync("GetLinkCode")).One("GetLinkCodeEvent")["code"]!;
        // Eight capital letters, with I, L and O left out of the alphabet.
        Assert.Matches("^[ABCDEFGHJKMNPQRSTUVWXYZ]{8}$", code);
        Assert.Equal("own_code", (string?)(await owner.RequestAsync("LinkAccount", new JsonObject { ["code"] = code })).One("LinkAccountEvent")["error"]);
        // Linking takes two steps, LinkAccount with the code and then ConfirmLinkAccount; a
        // confirmation without the first step has nothing to act on.
        Assert.Equal("no_link_pending", (string?)(await second.RequestAsync("ConfirmLinkAccount")).One("ConfirmLinkAccountEvent")["error"]);

        var linked = (await second.RequestAsync("LinkAccount", new JsonObject { ["code"] = code.ToLowerInvariant() })).One("LinkAccountEvent");
        Assert.Equal(("", (string?)owner.Profile["name"]), ((string?)linked["error"], (string?)linked["name"]));
        // The third device enters the code while it is still unused, so two devices are waiting on
        // one code and the first to confirm gets it.
        await third.RequestAsync("LinkAccount", new JsonObject { ["code"] = code });
        Assert.Equal("", (string?)(await second.RequestAsync("ConfirmLinkAccount")).One("ConfirmLinkAccountEvent")["error"]);
        // Confirming closes the second device's connection with a close code of the application's
        // own range, so the device has to sign in again to reach its new account.
        Assert.Equal((System.Net.WebSockets.WebSocketCloseStatus)4000, (await second.Client.WaitForCloseAsync()).Status);
        Assert.Equal("account_linked", second.Client.CloseReason);

        // The second device now signs in to the owner's account; the code is used up.
        var (client, reply) = await hub.Server.SignInAsync(second.Device);
        await using var _ = client;
        Assert.Equal(owner.AccountId, (string?)TestClient.Event(reply, 0)["data"]!["user"]!["id"]);
        Assert.Equal("invalid_code", (string?)(await third.RequestAsync("ConfirmLinkAccount")).One("ConfirmLinkAccountEvent")["error"]);

        // The second device has just signed in to this same account, so the owner opens a new
        // connection before asking for another code.
        await owner.ReconnectAsync();
        var late = (string)(await owner.RequestAsync("GetLinkCode")).One("GetLinkCodeEvent")["code"]!;
        // 10 * 60,000 ms is ten minutes; a code of that age is already refused.
        hub.Advance(10 * 60_000);
        Assert.Equal("invalid_code", (string?)(await third.RequestAsync("LinkAccount", new JsonObject { ["code"] = late })).One("LinkAccountEvent")["error"]);
    }
}
