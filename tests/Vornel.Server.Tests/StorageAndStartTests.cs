/*
 * Checks how the server starts, what it keeps on disk and how stored data and options are turned
 * into what is used. StorageAndStartTests starts, stops and restarts servers or opens an
 * AccountStore directly, working on fresh folders and on copies of the content fixture that it can
 * break. Tests of a failing start call ServerHost.StartAsync themselves and read the message of
 * the exception. ProfileAndOptionsTests needs no server: it passes values, the clock and
 * environment included, to static functions and compares the results.
 */
using System.Text.Json.Nodes;
using Vornel.Server.Accounts;
using Vornel.Server.Content;
using Vornel.Server.Storage;

namespace Vornel.Server.Tests;

public class StorageAndStartTests
{
    private static JsonObject User(JsonObject reply) => (JsonObject)TestClient.Event(reply, 0)["data"]!["user"]!;

    [Fact]
    public async Task RestartingTheServerKeepsEveryAccountAndProfile()
    {
        await using var server = await TestServer.StartAsync();
        var before = new Dictionary<string, JsonObject>();
        foreach (var device in new[] { "keep-1", "keep-2" })
        {
            var (client, reply) = await server.SignInAsync(device, "Keeper");
            // Taken before the advertising id is saved, so that id is checked on its own after the
            // restart and not against this copy.
            before[device] = User(reply);
            await client.RequestAsync("SaveAdvertisingId", new JsonObject { ["id"] = "adv-" + device });
            await client.DisposeAsync();
        }
        await server.RestartAsync();

        using var http = new HttpClient { Timeout = TestServer.Wait };
        foreach (var (device, old) in before)
        {
            // Looked up before the sign-in, which would otherwise create a missing account and
            // hide the loss.
            Assert.Equal(System.Net.HttpStatusCode.OK,
                (await http.GetAsync(server.HttpUri($"/checkuser?p=DeviceIdentifier&v={device}&r=1"))).StatusCode);
            // The changed name must be ignored: "name" is among the keys compared with the old
            // profile.
            var (client, reply) = await server.SignInAsync(device, "Changed");
            await using var _ = client;
            var user = User(reply);
            Assert.False((bool)TestClient.Event(reply, 0)["data"]!["isNewUser"]!);
            Assert.Equal("adv-" + device, (string)user["uaAdvId"]!);
            // Only values that a restart and a new sign-in leave alone. The secret is renewed at
            // each sign-in and the countdowns shrink with time, so comparing the whole profile
            // would fail.
            foreach (var key in new[] { "id", "name", "gold", "gems", "created", "cards", "factions", "slots", "stats", "flags" })
                Assert.True(JsonNode.DeepEquals(old[key], user[key]), $"\"{key}\" changed across the restart");
        }
    }

    [Theory]
    [InlineData("constants")]
    [InlineData("cards")]
    [InlineData("packs")]
    [InlineData("upgrades")]
    [InlineData("playerLevels")]
    [InlineData("entities")]
    [InlineData("desert")]
    public async Task AMissingTableFailsTheStartNamingTheFile(string table)
    {
        // Works on a copy, since the fixture folder is shared with the other tests.
        var content = CopyFixture();
        File.Delete(Path.Combine(content, table + ".json"));
        var error = await Assert.ThrowsAsync<ContentException>(() =>
            ServerHost.StartAsync(TestServer.Options(TestServer.NewDataFolder(), content), new CapturedLog().Factory));
        Assert.Contains(table + ".json", error.Message);
    }

    /// <summary>
    /// A row gives the table to replace, its new text and what the error must name. When the JSON
    /// is readable but lacks an entry, that entry is named: upgrades with only "rare_2" reports
    /// "common_2". When the text isn't JSON, or is an array as for attacks, the file is named.
    /// </summary>
    public static TheoryData<string, string, string> BrokenContent => new()
    {
        { "cards", "{\"rd_base\":{\"uid\":\"rd_base\",\"type\":\"base\",\"faction\":\"red\",\"rarity\":0}}", "bl_rifle" },
        { "packs", "{}", "captain" },
        { "upgrades", "{\"rare_2\":{\"count\":1}}", "common_2" },
        { "constants", "{\"max_cards_in_deck\":8}", "mission_max_lives" },
        { "cards", "not json", "cards.json" },
        { "attacks", "[]", "attacks.json" },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public async Task ATableWithoutWhatANewProfileNeedsFailsTheStart(string table, string text, string named)
    {
        var content = CopyFixture();
        File.WriteAllText(Path.Combine(content, table + ".json"), text);
        var error = await Assert.ThrowsAsync<ContentException>(() =>
            ServerHost.StartAsync(TestServer.Options(TestServer.NewDataFolder(), content), new CapturedLog().Factory));
        Assert.Contains(named, error.Message);
    }

    /// <summary>
    /// Copies the files directly inside the fixture folder, without subfolders, and returns the
    /// path of the copy, which the caller may change freely.
    /// </summary>
    private static string CopyFixture()
    {
        var folder = TestServer.NewDataFolder();
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(TestServer.FixtureContent))
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        return folder;
    }

    [Fact]
    public async Task APortInUseFailsTheStartAndReleasesTheDataFile()
    {
        await using var running = await TestServer.StartAsync();
        // Takes one port at a time from the running server and leaves the other option alone, so a
        // failure of either listener is tested by itself.
        foreach (var taken in new Action<ServerOptions>[]
                 {
                     o => o.HttpPort = running.Host.HttpPort, o => o.MatchPort = running.Host.MatchPort,
                 })
        {
            var folder = TestServer.NewDataFolder();
            var options = TestServer.Options(folder);
            taken(options);
            var log = new CapturedLog();
            // ThrowsAnyAsync also accepts types derived from IOException. The time limit turns a
            // start that hangs into a failure.
            var error = await Assert.ThrowsAnyAsync<IOException>(() => ServerHost.StartAsync(options, log.Factory))
                .WaitAsync(TestServer.Wait);
            // One line that names the port; the framework's own report, stack trace and all, stays out of the log.
            Assert.Contains("is already in use", error.Message);
            Assert.DoesNotContain("\n", error.Message);
            Assert.DoesNotContain(log.Lines, l => l.Contains("   at "));
            // On Windows a file that is still open can't be deleted, so this also checks that the
            // failed start let go of its data file.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task OnlyAccountsMarkedByTheCommandLineMayCheat()
    {
        await using var server = await TestServer.StartAsync();
        var (dev, devReply) = await server.SignInAsync("dev-device");
        var devId = (string)User(devReply)["id"]!;
        await dev.DisposeAsync();
        // Stopped before the command line changes the same data file; the restart below then reads
        // the new mark.
        await server.Host.StopAsync();

        // Runs the command line inside the test process. The exit code tells the outcome: 0 when
        // the account was marked, 1 when there is no such account.
        Assert.Equal(0, await Program.Main(["--data", server.DataFolder, "--make-dev", devId]));
        Assert.Equal(1, await Program.Main(["--data", server.DataFolder, "--make-dev", "no-such-account"]));
        await server.RestartAsync();

        var (player, _) = await server.SignInAsync("player-device");
        await using var _p = player;
        var (developer, _) = await server.SignInAsync("dev-device");
        await using var _d = developer;
        var cheat = new JsonObject { ["cheatCommand"] = "give(gold,1000)" };
        // The player gets a clone, so nothing done to the request object while sending it can
        // reach the developer's request below. The refusal looks like any reply without events;
        // only the log tells.
        Assert.Empty((await player.RequestAsync("CheatCommand", cheat.DeepClone().AsObject()))["events"]!.AsArray());
        var granted = await developer.RequestAsync("CheatCommand", cheat);
        Assert.Equal(["UserUpdateEvent"], TestClient.EventNames(granted));
        // The amount is added to the gold from the first sign-in, so the account came through the
        // restart with its balance.
        Assert.Equal((long)User(devReply)["gold"]! + 1000, (long)TestClient.Event(granted, 0)["data"]!["gold"]!);

        var refusals = server.Log.Lines.Where(l => l.Contains("CheatCommand refused")).ToList();
        // Exactly one refusal: the player's request was logged and the developer's was not.
        Assert.Single(refusals);
        Assert.DoesNotContain(devId, refusals[0]);
        Assert.Contains(server.Log.Lines, l => l.Contains($"account {devId} signed in") && l.Contains("(developer)"));
    }

    [Fact]
    public async Task TheDataFileAndItsJournalAreTheOwnersOnly()
    {
        // Windows has no Unix file modes and reading one throws there, so the test passes without
        // checking anything.
        if (OperatingSystem.IsWindows())
            return;
        await using var server = await TestServer.StartAsync();
        // Signing in writes to the database, which brings the -wal and -shm files into being. They
        // are checked while the server runs, because SQLite normally removes them when the last
        // connection closes.
        var (client, _) = await server.SignInAsync("private-device");
        await using var _c = client;
        var path = Path.Combine(server.DataFolder, ServerOptions.DatabaseFileName);
        var files = new[] { path, path + "-wal", path + "-shm" };
        foreach (var f in files)
        {
            Assert.True(File.Exists(f), f);
            // An exact comparison: a single extra bit for group or others fails, as would a
            // missing one for the owner.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(f));
        }
        // The folder needs the execute bit too, since without it the owner couldn't reach the
        // files inside.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute,
            File.GetUnixFileMode(server.DataFolder));
    }

    [Fact]
    public void TheServerRunsTheCollectorItsMatchesWereMeasuredWith()
    {
        // Built beside the tests: the settings the server's executable starts with, whoever starts it.
        var config = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(
            Path.Combine(AppContext.BaseDirectory, "Vornel.Server.runtimeconfig.json")))!["runtimeOptions"]!["configProperties"]!;
        // The nullable casts turn a missing setting into null, so it fails as a difference with
        // the expected value shown.
        Assert.Equal(true, (bool?)config["System.GC.Server"]);
        Assert.Equal(true, (bool?)config["System.GC.Concurrent"]);
        Assert.Equal(1, (int?)config["System.GC.DynamicAdaptationMode"]);
        Assert.Equal(true, (bool?)config["System.GC.NoAffinitize"]);
        Assert.Equal(0, (int?)config["System.Threading.ThreadPool.UnfairSemaphoreSpinLimit"]);
    }

    [Fact]
    public void TheSchemaIsCreatedOnceAndANewerFileIsRefused()
    {
        var path = Path.Combine(TestServer.NewDataFolder(), "vornel.db");
        using (var store = new AccountStore(path))
            Assert.Equal(AccountStore.SchemaVersion, store.ReadSchemaVersion());
        // Opening the same file again must find the schema in place and leave its version
        // unchanged.
        using (var again = new AccountStore(path))
            Assert.Equal(AccountStore.SchemaVersion, again.ReadSchemaVersion());

        // Without pooling the connection really closes at the end of the block; a pooled one could
        // keep the file open when the store opens it next.
        using (var raw = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
        {
            raw.Open();
            using var cmd = raw.CreateCommand();
            cmd.CommandText = "UPDATE schema_version SET version = 99";
            cmd.ExecuteNonQuery();
        }
        // A file from a newer schema is refused when it is opened, and the message names the
        // version found.
        var error = Assert.Throws<InvalidOperationException>(() => new AccountStore(path));
        Assert.Contains("99", error.Message);
    }

    [Fact]
    public void AnIdentityIsStoredOnlyAsAHashAndTakenOnce()
    {
        var path = Path.Combine(TestServer.NewDataFolder(), "vornel.db");
        using (var store = new AccountStore(path))
        {
            var first = store.CreateForIdentity("DeviceIdentifier", "raw-device-id-123", "a1", new JsonObject(), 1, out var created);
            Assert.True(created);
            // The same identity again: the proposed id "a2" is discarded, the first account comes
            // back and created turns false.
            var second = store.CreateForIdentity("DeviceIdentifier", "raw-device-id-123", "a2", new JsonObject(), 2, out created);
            Assert.False(created);
            Assert.Equal(first.Id, second.Id);
            Assert.False(store.AccountExists("a2"));
            // Quotes and SQL in an identity are only data.
            store.CreateForIdentity("DeviceIdentifier", "x'); DROP TABLE accounts; --", "a3", new JsonObject(), 3, out created);
            Assert.True(created);
            // The accounts table still answers, so the DROP TABLE text above was stored as a value
            // and not run.
            Assert.True(store.AccountExists("a1"));
        }
        var bytes = File.ReadAllBytes(path);
        // With a write-ahead log, recent writes can sit beside the main file, so its bytes are
        // searched too when it is there.
        var wal = path + "-wal";
        if (File.Exists(wal))
            bytes = [.. bytes, .. File.ReadAllBytes(wal)];
        Assert.DoesNotContain("raw-device-id-123", System.Text.Encoding.UTF8.GetString(bytes));
    }
}

public class ProfileAndOptionsTests
{
    /// <summary>
    /// The rows fall in three groups: 1 and 32 are open to everybody, 64 and 128 only to
    /// developers, and 3, 0 and 256 are refused even to a developer. Being a developer therefore
    /// doesn't open arbitrary numbers.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(32, false, true)]
    [InlineData(64, false, false)]
    [InlineData(128, false, false)]
    [InlineData(64, true, true)]
    [InlineData(128, true, true)]
    [InlineData(3, true, false)]
    [InlineData(0, true, false)]
    [InlineData(256, true, false)]
    public void CheatActionsAreForDevelopersOnly(long type, bool developer, bool allowed) =>
        Assert.Equal(allowed, Vornel.Server.Net.GameRequests.MayAct(type, developer));

    /// <summary>
    /// Both times are in milliseconds. A stored 0 stays 0 and isn't counted as long past. One
    /// millisecond ahead gives 1, so a timer doesn't show 0 before it is due; 10,000 ms in the past
    /// gives -10; a difference too large for an int is capped at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(0L, 1_000_000L, 0)]
    [InlineData(1_030_000L, 1_000_000L, 30)]
    [InlineData(1_000_001L, 1_000_000L, 1)]
    [InlineData(990_000L, 1_000_000L, -10)]
    [InlineData(long.MaxValue, 0L, int.MaxValue)]
    public void StoredTimesAreSentAsSecondsFromNow(long atMs, long nowMs, int seconds) =>
        Assert.Equal(seconds, ProfileWire.SecondsFromNow(atMs, nowMs));

    [Fact]
    public void TimersInsideNestedRecordsAreConvertedAndServerOnlyDataIsDropped()
    {
        var stored = new JsonObject
        {
            ["freeNextSeconds"] = 70_000, ["gold"] = 5,
            ["slots"] = new JsonArray(new JsonObject { ["index"] = 1, ["secondsCompletesAt"] = 100_000 }),
            ["shop"] = new JsonObject { ["secondsEndsIn"] = 40_000, ["start"] = 7 },
            ["liveEvents"] = new JsonObject { ["honor"] = new JsonObject { ["beginsAt"] = 0, ["endsAt"] = 20_000 } },
            ["_server"] = new JsonObject { ["uaCampaign"] = "c" },
        };
        // With the clock at 10,000 ms, a time of 70,000 becomes (70,000 - 10,000) / 1000 = 60
        // seconds. The same sum gives 90 for the slot, 30 for the shop and 10 for the event, at
        // whatever depth they lie.
        var wire = ProfileWire.ToWire(stored, 10_000);
        Assert.Equal(60, (int)wire["freeNextSeconds"]!);
        Assert.Equal(5, (int)wire["gold"]!);
        Assert.Equal(90, (int)wire["slots"]![0]!["secondsCompletesAt"]!);
        Assert.Equal(30, (int)wire["shop"]!["secondsEndsIn"]!);
        // A plain number beside a timer passes through unchanged, like the gold above.
        Assert.Equal(7, (int)wire["shop"]!["start"]!);
        Assert.Equal(10, (int)wire["liveEvents"]!["honor"]!["endsAt"]!);
        Assert.False(wire.ContainsKey("_server"));
        // The stored profile keeps its absolute time. If the conversion wrote into it, the next
        // one would subtract the clock from a value already in seconds.
        Assert.Equal(70_000, (int)stored["freeNextSeconds"]!);
    }

    /// <summary>
    /// Spaces, "-", "!" and "#" are removed, while ".", "_", digits and letters outside ASCII stay.
    /// Since # goes, a typed name can't bring its own number tag like the one in "AnnLee#" and four
    /// digits.
    /// </summary>
    [Theory]
    [InlineData("  Ann  Lee ", "AnnLee")]
    [InlineData("a.b_c-d!", "a.b_cd")]
    [InlineData("Ünal_Çelik", "Ünal_Çelik")]
    [InlineData("Name#1234", "Name1234")]
    [InlineData("Player", "Player")]
    public void NamesAreCleanedAsTheNameScreenDoes(string input, string cleaned) =>
        Assert.Equal(cleaned, PlayerNames.Clean(input));

    [Fact]
    public void CommandLineOptionsWinOverTheEnvironment()
    {
        var env = new Dictionary<string, string> { ["VORNEL_HTTP_PORT"] = "5000", ["VORNEL_MATCH_PORT"] = "5001", ["VORNEL_DATA"] = "/tmp/d" };
        // The environment comes in as a lookup function, so the machine's real variables play no
        // part. The option 0 beats 5000, the match port keeps 5001 because no option names it, and
        // arguments the parser doesn't know are handed back in order.
        var o = ServerOptions.Parse(["--http-port", "0", "--bind", "0.0.0.0", "--make-dev", "abc"], k => env.GetValueOrDefault(k), out var rest);
        Assert.Equal(0, o.HttpPort);
        Assert.Equal(5001, o.MatchPort);
        Assert.Equal("0.0.0.0", o.BindAddress);
        Assert.Equal("/tmp/d", o.DataFolder);
        Assert.Equal(["--make-dev", "abc"], rest);

        // With no arguments and a lookup that finds nothing, only the built-in defaults remain.
        var defaults = ServerOptions.Parse([], _ => null, out _);
        Assert.Equal((80, 8888, "localhost"), (defaults.HttpPort, defaults.MatchPort, defaults.BindAddress));
    }

    /// <summary>
    /// Port numbers end at 65535, so 70000 and -1 both fall outside. The last row, with null,
    /// stands for an option given as the final argument without its value.
    /// </summary>
    [Theory]
    [InlineData("--http-port", "70000")]
    [InlineData("--match-port", "-1")]
    [InlineData("--bind", "example.org")]
    [InlineData("--max-frame-bytes", "10")]
    [InlineData("--http-port", null)]
    public void BadOptionsAreRefusedWithTheirName(string option, string? value)
    {
        string[] args = value == null ? [option] : [option, value];
        var error = Assert.Throws<ArgumentException>(() => ServerOptions.Parse(args, _ => null, out _));
        // The message must name the option, so that whoever starts the server knows which one to
        // correct.
        Assert.Contains(option, error.Message);
    }
}
