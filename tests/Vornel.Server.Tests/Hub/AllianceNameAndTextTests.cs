using System.Text.Json.Nodes;

namespace Vornel.Server.Tests.Hub;

/// <summary>What players write for others to read: a lone surrogate costs only itself, and names that look blank
/// or like another alliance's are refused.</summary>
public class AllianceNameAndTextTests
{
    /// <summary>A request written as raw JSON (a lone surrogate escape cannot be built as a node), and its reply.</summary>
    private static async Task<Reply> RawAsync(HubPlayer player, string command, string arguments)
    {
        var id = await player.Client.SendAsync("PingServer") + 1;
        player.Client.SkipCmdIds(1);
        await player.Client.SendRawAsync($"{{\"command\":\"{command}\",\"cmdId\":{id},{arguments}}}");
        while (true)
        {
            var message = await player.Client.ReceiveMessageAsync();
            if ((long?)message["cmdId"] == id)
                return new Reply(message);
        }
    }

    [Fact]
    public async Task A_lone_surrogate_leaves_a_description_and_a_chat_line_and_the_rest_of_their_text_is_kept()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var ann = await hub.PlayerAsync("text-ann", AllianceTests.Gold(5000));
        await using var bob = await hub.PlayerAsync("text-bob");
        var id = await AllianceTests.CreateAsync(ann, "Owls");
        await bob.RequestAsync("AllianceJoin", new JsonObject { ["id"] = id, ["message"] = "" });
        await AllianceTests.DrainAsync(bob, "x");

        await RawAsync(ann, "AllianceSettings", "\"message\":\"keep me\\ud800\"");
        Assert.Equal("keep me", (string?)(await AllianceTests.NextAsync(bob, "AllianceUpdateEvent"))["message"]);
        Assert.Equal("keep me", (string?)hub.Store.Transact(tx => tx.Alliance(id))!["message"]);

        await RawAsync(ann, "AllianceChat", "\"text\":\"good \\udc00morning\"");
        Assert.Equal("good morning", (string?)(await AllianceTests.NextAsync(bob, "AllianceChatEvent"))["text"]);
    }

    private static JsonObject Create(string name) => new() { ["name"] = name, ["message"] = "", ["join"] = "open", ["league"] = 1, ["badge"] = 1 };

    public static TheoryData<string, string, string> LookAlikes => new()
    {
        // the alliance there, the name asked for beside it, and the refusal
        { "Xeno", "\u3164\u3164\u3164", "invalid_name" },
        { "Xeno", "\u3164\u200B\u3164\uFEFF", "invalid_name" },
        { "Xeno", "Xeno\uFEFF", "name_taken" },
        { "Xeno", "X\u200Beno", "name_taken" },
        { "Xeno", "\uFF38\uFF45\uFF4E\uFF4F", "name_taken" },
        { "Xeno", "xENO", "name_taken" },
        { "\uAC00\uB098\uB2E4", "\u1100\u1161\u1102\u1161\u1103\u1161", "name_taken" },
        { "\u30AC\u30AE\u30B0", "\uFF76\uFF9E\uFF77\uFF9E\uFF78\uFF9E", "name_taken" },
    };

    [Theory]
    [MemberData(nameof(LookAlikes))]
    public async Task A_name_that_shows_nothing_or_reads_as_another_alliances_is_refused(string there, string asked, string refusal)
    {
        await using var hub = await HubHarness.StartAsync();
        await using var ann = await hub.PlayerAsync("look-ann", AllianceTests.Gold(5000));
        await using var bob = await hub.PlayerAsync("look-bob", AllianceTests.Gold(5000));
        await AllianceTests.CreateAsync(ann, there);

        var reply = await bob.RequestAsync("AllianceCreate", Create(asked));
        Assert.True((bool?)reply.One("AllianceErrorEvent")[refusal], reply.ToString());
        Assert.Equal(5000, bob.Long("gold"));
    }

    [Fact]
    public async Task Format_characters_leave_a_name_and_an_alliance_stored_by_an_older_key_still_holds_its_name()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var ann = await hub.PlayerAsync("key-ann", AllianceTests.Gold(5000));
        var id = await AllianceTests.CreateAsync(ann, "\uFF2F\uFF57\uFF4C\u200D\uFF53");
        var stored = hub.Store.Transact(tx => tx.Alliance(id))!;
        Assert.Equal("\uFF2F\uFF57\uFF4C\uFF53", (string?)stored["name"]);

        // The key as an older server made it: the name upper-cased.
        await hub.Server.Host.StopAsync();
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(hub.Server.DataFolder, ServerOptions.DatabaseFileName)};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "UPDATE alliances SET name_key = $old";
            cmd.Parameters.AddWithValue("$old", "\uFF2F\uFF57\uFF4C\uFF53".ToUpperInvariant());
            Assert.Equal(1, cmd.ExecuteNonQuery());
        }
        await hub.RestartAsync();
        await using var bob = await hub.PlayerAsync("key-bob", AllianceTests.Gold(5000));
        Assert.True((bool?)(await bob.RequestAsync("AllianceCreate", Create("owls"))).One("AllianceErrorEvent")["name_taken"]);
    }

    [Theory]
    [InlineData("\u3164\u3164\u3164\u3164")]
    [InlineData("\u0301\u0301\u0301\u0301")]
    public async Task A_player_name_that_shows_nothing_is_refused(string name)
    {
        await using var server = await TestServer.StartAsync();
        var (client, reply) = await server.SignInAsync("blank-name-device", name);
        await using var _ = client;
        Assert.Equal("invalid_name", (string?)TestClient.Event(reply, 0)["data"]!["reason"]);
    }
}
