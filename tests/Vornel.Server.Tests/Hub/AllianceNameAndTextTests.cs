/*
 * Covers the text that players write for others: what is removed from it, which names are refused,
 * and when two names count as the same. Some tests go through real clients and requests, while
 * others call NameForms and AllianceText directly with the same tables of names. A name is first
 * stripped of format characters, then checked for validity, and its key is compared with those of
 * the existing alliances. Two tests stop the server, rewrite rows in its database and restart it,
 * to show that alliances stored under other keys still work.
 */
using System.Text.Json.Nodes;
using Vornel.Server.Accounts;
using Vornel.Server.Hub;

namespace Vornel.Server.Tests.Hub;

/// <summary>What players write for others to read: a lone surrogate costs only itself, and names that look blank
/// or like another alliance's are refused.</summary>
public class AllianceNameAndTextTests
{
    /// <summary>A request written as raw JSON (a lone surrogate escape cannot be built as a node), and its reply.</summary>
    private static async Task<Reply> RawAsync(HubPlayer player, string command, string arguments)
    {
        // The ping shows which command id the client has reached, so the raw request can take the
        // next one; SkipCmdIds then moves the client past it, so that no later request repeats the
        // id.
        var id = await player.Client.SendAsync("PingServer") + 1;
        player.Client.SkipCmdIds(1);
        await player.Client.SendRawAsync($"{{\"command\":\"{command}\",\"cmdId\":{id},{arguments}}}");
        while (true)
        {
            // Messages before the reply, the ping's answer among them, are thrown away with their
            // events, so a caller must not need anything from them.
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
        // Empties what the join sent to bob, so that the next AllianceUpdateEvent he reads is the
        // one from the settings.
        await AllianceTests.DrainAsync(bob, "x");

        // A high surrogate with no low one after it: it alone is dropped, and "keep me" reaches
        // both the other member and the store.
        await RawAsync(ann, "AllianceSettings", "\"message\":\"keep me\\ud800\"");
        Assert.Equal("keep me", (string?)(await AllianceTests.NextAsync(bob, "AllianceUpdateEvent"))["message"]);
        Assert.Equal("keep me", (string?)hub.Store.Transact(tx => tx.Alliance(id))!["message"]);

        // Here a low surrogate stands alone in the middle of the line, and the text on both sides
        // of it closes up.
        await RawAsync(ann, "AllianceChat", "\"text\":\"good \\udc00morning\"");
        Assert.Equal("good morning", (string?)(await AllianceTests.NextAsync(bob, "AllianceChatEvent"))["text"]);
    }

    private static JsonObject Create(string name) => new() { ["name"] = name, ["message"] = "", ["join"] = "open", ["league"] = 1, ["badge"] = 1 };

    /// <summary>
    /// The first two rows show nothing on screen. The others are "Xeno" with invisible format
    /// characters, in fullwidth letters or in another case, then Hangul syllables spelled out in
    /// their parts, and katakana in halfwidth letters with separate voicing marks. All of those
    /// must come to the same key as the name already there.
    /// </summary>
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
        // The error event carries the refusal as a property set to true, so the expected refusal
        // is also the property's name.
        Assert.True((bool?)reply.One("AllianceErrorEvent")[refusal], reply.ToString());
        // A refused name must cost nothing; creating an alliance would have taken gold.
        Assert.Equal(5000, bob.Long("gold"));
    }

    /// <summary>
    /// Two kinds of row: an added character that is invisible or foreign to the script makes the
    /// name invalid, while a letter swapped for one of the same shape, Cyrillic or the digit zero,
    /// leaves it valid but with the key of "Xeno".
    /// </summary>
    public static TheoryData<string, string> HidingLookAlikes => new()
    {
        // a name asked for beside "Xeno", and its refusal
        { "Xeno\u3164", "invalid_name" },
        { "Xeno\u115F", "invalid_name" },
        { "Xeno\u3000", "invalid_name" },
        { "Xeno\uFE0F", "invalid_name" },
        { "Xeno\U000E0101", "invalid_name" },
        { "Xeno\uE000", "invalid_name" },
        { "Xeno\uFFFC", "invalid_name" },
        { "Xe\u3164no", "invalid_name" },
        { "Xe\uFE00no", "invalid_name" },
        { "Xeno\u302A", "invalid_name" },
        { "Xeno\u3099", "invalid_name" },
        { "\u0425\u0435n\u043E", "name_taken" },
        { "Xen\u043E", "name_taken" },
        { "X\u0435no", "name_taken" },
        { "Xen0", "name_taken" },
    };

    [Theory]
    [MemberData(nameof(HidingLookAlikes))]
    public void A_name_with_a_hiding_character_is_invalid_and_a_look_alike_of_other_letters_has_the_same_key(string asked, string refusal)
    {
        // Format characters go first, as they are dropped from a name rather than refused;
        // validity and key are judged on what is left.
        var name = NameForms.WithoutFormat(asked);
        Assert.Equal(refusal == "invalid_name", !AllianceText.IsValidName(name, 3, 16));
        Assert.Equal(refusal == "name_taken", NameForms.Key(name) == NameForms.Key("Xeno"));
    }

    [Theory]
    [InlineData("\u304B\u3099\u304F")] // kana with its voicing mark
    [InlineData("\u4E2D\u302A\u6587")] // Han with its tone mark
    [InlineData("\u041C\u043E\u0441\u043A\u0432\u0430")] // a Cyrillic word
    [InlineData("Xenos")]
    public void A_name_of_one_script_with_its_own_marks_is_valid_and_apart_from_Xeno(string name)
    {
        Assert.True(AllianceText.IsValidName(name, 3, 16));
        Assert.NotEqual(NameForms.Key("Xeno"), NameForms.Key(name));
    }

    /// <summary>Every look-alike above, asked for by a real client beside "Xeno": refused, nothing charged, and a
    /// search for "Xeno" lists one alliance.</summary>
    [Fact]
    public async Task No_look_alike_of_a_taken_name_can_be_made_and_a_search_finds_the_one_alliance()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var ann = await hub.PlayerAsync("hide-ann", AllianceTests.Gold(5000));
        await using var bob = await hub.PlayerAsync("hide-bob", AllianceTests.Gold(5000));
        await AllianceTests.CreateAsync(ann, "Xeno");

        // One hub serves all rows, because each request is refused and leaves nothing behind for
        // the next.
        foreach (var row in HidingLookAlikes)
        {
            var (asked, refusal) = ((string)row[0], (string)row[1]);
            var reply = await bob.RequestAsync("AllianceCreate", Create(asked));
            // A missing property gives null, and the comparison with true turns that into a
            // failure that names the row.
            Assert.True((bool?)reply.One("AllianceErrorEvent")[refusal] == true, $"{Escaped(asked)}: {reply}");
        }
        Assert.Equal(5000, bob.Long("gold"));
        var found = (await bob.RequestAsync("AllianceSearch", new JsonObject { ["search"] = "Xeno" })).One("AllianceSearchEvent")["a"]!.AsArray();
        Assert.Equal(["Xeno"], found.Select(a => (string?)a!["name"]));
    }

    private static string Escaped(string text) => string.Concat(text.Select(c => c < 128 ? c.ToString() : $"\\u{(int)c:X4}"));

    /// <summary>A look-alike that an older server let in stays, under the key it was stored by: its members still
    /// change it, and "Xeno" keeps its own.</summary>
    [Fact]
    public async Task An_alliance_stored_beside_its_look_alike_keeps_its_key_and_still_changes()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var ann = await hub.PlayerAsync("old-ann", AllianceTests.Gold(5000));
        await using var bob = await hub.PlayerAsync("old-bob", AllianceTests.Gold(5000));
        await AllianceTests.CreateAsync(ann, "Xeno");
        // The server would refuse the look-alike itself, so the alliance is made under a harmless
        // name and renamed in the database.
        var id = await AllianceTests.CreateAsync(bob, "Xenq");

        // As an older server stored it: the Cyrillic "о" kept in the key.
        const string lookAlike = "Xen\u043E";
        // The row is changed while the server is stopped, so that the restart has to load it from
        // the database; without pooling, the file is released as soon as the connection closes.
        await hub.Server.Host.StopAsync();
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(hub.Server.DataFolder, ServerOptions.DatabaseFileName)};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // The name is stored twice, in its own column and inside the JSON state, and both must
            // change together with the key.
            cmd.CommandText = "UPDATE alliances SET name = $name, name_key = $key, state = json_set(state, '$.name', $name) WHERE id = $id";
            cmd.Parameters.AddWithValue("$name", lookAlike);
            cmd.Parameters.AddWithValue("$key", "xen\u043E");
            cmd.Parameters.AddWithValue("$id", id);
            Assert.Equal(1, cmd.ExecuteNonQuery());
        }
        await hub.RestartAsync();
        await using var captain = await hub.PlayerAsync("old-bob");

        // Saving must keep the stored key: one worked out again from this name would equal that of
        // "Xeno", which is taken.
        await captain.RequestAsync("AllianceSettings", new JsonObject { ["message"] = "still here" });
        var stored = hub.Store.Transact(tx => tx.Alliance(id))!;
        Assert.Equal((lookAlike, "still here"), ((string?)stored["name"], (string?)stored["message"]));
        await using var cat = await hub.PlayerAsync("old-cat", AllianceTests.Gold(5000));
        Assert.True((bool?)(await cat.RequestAsync("AllianceCreate", Create("XENO"))).One("AllianceErrorEvent")["name_taken"]);
    }

    [Fact]
    public async Task Format_characters_leave_a_name_and_an_alliance_stored_by_an_older_key_still_holds_its_name()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var ann = await hub.PlayerAsync("key-ann", AllianceTests.Gold(5000));
        var id = await AllianceTests.CreateAsync(ann, "\uFF2F\uFF57\uFF4C\u200D\uFF53");
        var stored = hub.Store.Transact(tx => tx.Alliance(id))!;
        // The joiner is gone from the stored name but the fullwidth letters stay, so only the key
        // folds them to plain ones.
        Assert.Equal("\uFF2F\uFF57\uFF4C\uFF53", (string?)stored["name"]);

        // The key as an older server made it: the name upper-cased.
        await hub.Server.Host.StopAsync();
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(hub.Server.DataFolder, ServerOptions.DatabaseFileName)};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // No WHERE is needed, as the hub holds a single alliance; the row count below confirms
            // it.
            cmd.CommandText = "UPDATE alliances SET name_key = $old";
            cmd.Parameters.AddWithValue("$old", "\uFF2F\uFF57\uFF4C\uFF53".ToUpperInvariant());
            Assert.Equal(1, cmd.ExecuteNonQuery());
        }
        await hub.RestartAsync();
        await using var bob = await hub.PlayerAsync("key-bob", AllianceTests.Gold(5000));
        // Plain "owls" differs from the key just written in both width and case, and must still be
        // found to be taken.
        Assert.True((bool?)(await bob.RequestAsync("AllianceCreate", Create("owls"))).One("AllianceErrorEvent")["name_taken"]);
    }

    /// <summary>
    /// The first two names consist of nothing visible; the last two hide a character after ordinary
    /// letters and are refused as well.
    /// </summary>
    [Theory]
    [InlineData("\u3164\u3164\u3164\u3164")]
    [InlineData("\u0301\u0301\u0301\u0301")]
    [InlineData("Ann\u3164")]
    [InlineData("Ann\uFE0F")]
    public async Task A_player_name_that_shows_nothing_is_refused(string name)
    {
        await using var server = await TestServer.StartAsync();
        var (client, reply) = await server.SignInAsync("blank-name-device", name);
        await using var _ = client;
        // The refusal comes as the first event of the sign-in reply, with its cause in reason.
        Assert.Equal("invalid_name", (string?)TestClient.Event(reply, 0)["data"]!["reason"]);
    }
}
