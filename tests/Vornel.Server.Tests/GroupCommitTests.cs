/*
 * Exercises AccountStore's writer, mostly with accounts whose gold starts at 0, so that the final
 * amount tells which units took effect. HoldWriter keeps the writer busy while a test queues
 * further units; the test then sets Release and awaits the results. TransactAsync runs a unit on
 * the writer, while TransactBesideAsync runs it beside the writer, and again if something it read
 * has changed. Tests that ask what reached the disk open the file again, copy it, or kill a server
 * process and restart on its folder.
 */
using System.Text.Json.Nodes;
using Vornel.Server.Storage;

namespace Vornel.Server.Tests;

/// <summary>Units of work committed together: each keeps its own outcome, a refused one keeps nothing, work done beside
/// the writer never overwrites what changed under it, and a reply is never ahead of the file.</summary>
public class GroupCommitTests
{
    /// <summary>
    /// Owns the temporary folder, not the stores opened in it. Declare it before them: using
    /// variables are disposed in reverse order, and the database file should be closed before its
    /// folder goes. A folder that still cannot be deleted does not fail the test.
    /// </summary>
    private sealed class Store : IDisposable
    {
        public string Folder { get; } = TestServer.NewDataFolder();
        public string Path => System.IO.Path.Combine(Folder, "store.db");
        public AccountStore Open() => new(Path);

        public void Dispose()
        {
            try
            {
                Directory.Delete(Folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// The accounts are acct0, acct1 and so on, each with its own device and 0 gold. ToArray runs
    /// the lazy Select at once, so the accounts exist when this returns.
    /// </summary>
    private static string[] MakeAccounts(AccountStore store, int count) =>
        Enumerable.Range(0, count).Select(i =>
        {
            var id = "acct" + i;
            store.CreateForIdentity("DeviceIdentifier", "device-" + i, id, new JsonObject { ["name"] = $"P{i}#0001", ["gold"] = 0 },
                0, out _);
            return id;
        }).ToArray();

    private static long Gold(StoreTransaction tx, string id) => (long)tx.Profile(id)!["gold"]!;

    /// <summary>Holds the writer in a unit of its own until released, so that the units queued meanwhile share the
    /// next commit.</summary>
    private static (Task Held, ManualResetEventSlim Release) HoldWriter(AccountStore store)
    {
        // Returns only once the writer is inside the unit, so whatever the caller queues next must
        // wait behind it. The caller has to set Release and then await Held; the wait inside is
        // bounded, so a test that fails before the release does not block the writer for good.
        var release = new ManualResetEventSlim();
        var running = new ManualResetEventSlim();
        var held = store.TransactAsync(_ =>
        {
            running.Set();
            release.Wait(TestServer.Wait);
            return 0;
        });
        Assert.True(running.Wait(TestServer.Wait));
        return (held, release);
    }

    [Fact]
    public async Task Units_that_wait_together_keep_their_own_outcomes_and_a_refused_one_keeps_nothing_in_memory_or_file()
    {
        using var data = new Store();
        string[] ids;
        using (var store = data.Open())
        {
            ids = MakeAccounts(store, 6);
            var (held, release) = HoldWriter(store);
            var sets = ids.Select((id, i) => store.TransactAsync(tx =>
            {
                tx.Profile(id)!["gold"] = 100 + i;
                return i;
            })).ToList();
            // Both changes are made before the throw, so there is something to undo in memory and
            // in the file. The type argument is needed because a lambda that only throws gives the
            // compiler no result type.
            var refused = store.TransactAsync<int>(tx =>
            {
                tx.Profile(ids[2])!["gold"] = 999;
                tx.AddLedger("order", "refused-order", ids[2], 0);
                throw new InvalidOperationException("refused");
            });
            // Queued last, so it reads account 2 after its own unit set 100 + 2 and after the
            // refused one tried 999.
            var after = store.TransactAsync(tx => (Gold(tx, ids[2]), tx.Ledger("order", "refused-order")));
            release.Set();
            await held;

            Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, await Task.WhenAll(sets));
            Assert.Equal("refused", (await Assert.ThrowsAsync<InvalidOperationException>(() => refused)).Message);
            // The unit after the refused one, in the same commit, starts from what came before the refusal.
            Assert.Equal((102L, null), await after);
            Assert.Equal(102, (long)store.FindById(ids[2])!.Profile["gold"]!);
        }
        // The first store is closed by now, so these values come from the file.
        using var reopened = data.Open();
        reopened.Transact(tx =>
        {
            Assert.Equal(ids.Select((_, i) => 100L + i), ids.Select(id => Gold(tx, id)));
            Assert.Null(tx.Ledger("order", "refused-order"));
            return 0;
        });
    }

    [Fact]
    public async Task Committed_units_reach_the_data_file_itself_soon_after_their_commit_not_only_its_log()
    {
        using var data = new Store();
        using var store = data.Open();
        var ids = MakeAccounts(store, 3);
        for (var round = 1; round <= 5; round++)
            await Task.WhenAll(ids.Select(id => store.TransactAsync(tx => tx.Profile(id)!["gold"] = round * 100)));

        // The data file alone, as it would be read without its log: the commits have been copied into it.
        var copy = System.IO.Path.Combine(data.Folder, "copy.db");
        long[] gold = [];
        var deadline = DateTime.UtcNow + TestServer.Wait;
        do
        {
            await Task.Delay(20);
            // SQLite looks for a log by the name of the database file, so under another name the
            // commits still waiting in the store's log are not seen. Without pooling, the
            // connection lets go of the copy when disposed, and the next round can overwrite it.
            File.Copy(data.Path, copy, overwrite: true);
            using var file = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={copy};Pooling=False");
            file.Open();
            using var cmd = file.CreateCommand();
            cmd.CommandText = "SELECT json_extract(profile, '$.gold') FROM accounts ORDER BY id";
            var read = new List<long>();
            try
            {
                using var reader = cmd.ExecuteReader();
                while (reader.Read())
                    read.Add(reader.IsDBNull(0) ? -1 : reader.GetInt64(0));
            }
            catch (Microsoft.Data.Sqlite.SqliteException)
            {
                // Not even the tables are in the file yet.
            }
            // A file without its tables gives no rows, and a missing gold reads as -1, so either
            // keeps the loop going until the last round's 5 * 100 shows in all three accounts or
            // the deadline passes.
            gold = read.ToArray();
        } while ((gold.Length != 3 || gold.Any(g => g != 500)) && DateTime.UtcNow < deadline);
        Assert.Equal(new long[] { 500, 500, 500 }, gold);
    }

    [Fact]
    public async Task Work_beside_the_writer_is_kept_when_nothing_it_read_changed_and_run_again_when_something_did()
    {
        using var data = new Store();
        using var store = data.Open();
        var ids = MakeAccounts(store, 2);
        // Parsed and held by the store, as a signed-in player's profile is.
        store.Transact(tx => Gold(tx, ids[0]) + Gold(tx, ids[1]));

        var (held, release) = HoldWriter(store);
        var runs = new int[2];
        // The writer adds 10 to the first account before the work beside it, made from the old gold, has its turn.
        var raised = store.TransactAsync(tx => tx.Profile(ids[0])!["gold"] = Gold(tx, ids[0]) + 10);
        // The first run reads 0 and would store 1. The unit above then makes the gold 10, so that
        // result is dropped and the second run gives 10 + 1 = 11; keeping the first would have
        // lost the 10.
        var stale = store.TransactBesideAsync(tx =>
        {
            runs[0]++;
            var gold = Gold(tx, ids[0]) + 1;
            tx.Profile(ids[0])!["gold"] = gold;
            return gold;
        });
        // Touches only the second account, which no other unit here changes, so its first run
        // stands.
        var current = store.TransactBesideAsync(tx =>
        {
            runs[1]++;
            tx.Profile(ids[1])!["gold"] = Gold(tx, ids[1]) + 1;
            return Gold(tx, ids[1]);
        });
        release.Set();
        await Task.WhenAll(held, raised);

        Assert.Equal(11, await stale);
        Assert.Equal(1, await current);
        Assert.Equal(new[] { 2, 1 }, runs);
        store.Transact(tx =>
        {
            Assert.Equal(11, Gold(tx, ids[0]));
            Assert.Equal(1, Gold(tx, ids[1]));
            return 0;
        });
    }

    [Fact]
    public async Task Work_beside_the_writer_that_read_a_membership_which_changed_before_its_turn_is_run_again()
    {
        using var data = new Store();
        using var store = data.Open();
        var id = MakeAccounts(store, 1)[0];
        store.Transact(tx =>
        {
            tx.CreateAlliance("al1", "Crows", new JsonObject { ["name"] = "Crows" }, 0);
            tx.SetMember(id, "al1", "cpt", 0);
            return 0;
        });
        // Read by the writer, so held for the work beside it.
        await store.TransactAsync(tx => (tx.Membership(id, out _), tx.Members("al1"), Gold(tx, id)));

        var (held, release) = HoldWriter(store);
        var left = store.TransactAsync(tx =>
        {
            tx.RemoveMember(id);
            return 0;
        });
        var runs = 0;
        // The gold records which run was kept: the first still sees the member and writes 1, the
        // second, after the removal, writes 2. The unit on the writer leaves the profile alone, so
        // it is the membership read here that causes the second run.
        var seen = store.TransactBesideAsync(tx =>
        {
            runs++;
            var member = tx.Membership(id, out _) != null;
            tx.Profile(id)!["gold"] = member ? 1L : 2L;
            return (member, tx.Members("al1").Count);
        });
        release.Set();
        await Task.WhenAll(held, left);

        Assert.Equal((false, 0), await seen);
        Assert.Equal(2, runs);
        Assert.Equal(2, store.Transact(tx => Gold(tx, id)));
    }

    [Fact]
    public async Task Work_beside_the_writer_that_is_refused_or_needs_the_writer_keeps_the_rules_of_the_writer()
    {
        using var data = new Store();
        string id;
        using (var store = data.Open())
        {
            id = MakeAccounts(store, 1)[0];
            store.Transact(tx => Gold(tx, id));
            var refused = store.TransactBesideAsync<int>(tx =>
            {
                tx.Profile(id)!["gold"] = 500;
                throw new InvalidOperationException("refused");
            });
            await Assert.ThrowsAsync<InvalidOperationException>(() => refused);
            Assert.Equal(0, store.Transact(tx => Gold(tx, id)));

            // A ledger row is the writer's alone: the work runs there, once it has been stopped beside it.
            var runs = 0;
            // The first run has already added 7 when AddLedger stops it. That change is dropped
            // with the run, so the second, on the writer, starts again from 0 and the file holds
            // 7, not 14.
            var granted = await store.TransactBesideAsync(tx =>
            {
                runs++;
                tx.Profile(id)!["gold"] = Gold(tx, id) + 7;
                return tx.AddLedger("order", "kept-order", id, 0);
            });
            Assert.True(granted);
            Assert.Equal(2, runs);
        }
        using var reopened = data.Open();
        reopened.Transact(tx =>
        {
            Assert.Equal(7, Gold(tx, id));
            Assert.NotNull(tx.Ledger("order", "kept-order"));
            return 0;
        });
    }

    [Fact]
    public async Task Every_reply_sent_before_the_server_is_killed_is_in_the_file_at_the_next_start()
    {
        var folder = TestServer.NewDataFolder();
        try
        {
            const int players = 24;
            var acknowledged = new long[players];
            var ids = new string[players];
            await using (var server = await ServerProcess.StartAsync(folder, MatchHarness.ShippedContent))
            {
                var clients = new List<TestClient>();
                for (var i = 0; i < players; i++)
                {
                    var client = await TestClient.ConnectAsync(server.GameUri, numbered: true);
                    var reply = await client.RequestAsync("Authenticate", new JsonObject
                    {
                        ["id"] = "kill-" + i, ["name"] = "Killed", ["authType"] = "DeviceIdentifier", ["platform"] = "android",
                    });
                    ids[i] = (string)TestClient.Event(reply, 0)["data"]!["user"]!["id"]!;
                    clients.Add(client);
                }
                using var stop = new CancellationTokenSource();
                // Each player numbers its dates; a date is acknowledged once its reply has come.
                var loops = clients.Select((client, i) => Task.Run(async () =>
                {
                    try
                    {
                        // The next date is sent only after the reply to the last one, so a player
                        // has at most one request unanswered. The date is stored after the reply
                        // and not before, or the array could claim more than the server confirmed.
                        for (long date = 1; !stop.IsCancellationRequested; date++)
                        {
                            await client.RequestAsync("SetLastNewsDate", new JsonObject { ["date"] = date });
                            Volatile.Write(ref acknowledged[i], date);
                        }
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        // The kill cuts the connection mid-request.
                    }
                })).ToArray();
                // Every player needs at least 20 replies first, so that the kill falls in the
                // middle of steady writing. At the deadline the loop gives up, and the check on
                // atKill reports the players that fell short.
                var until = DateTime.UtcNow + TestServer.Wait;
                while (acknowledged.Min() < 20 && DateTime.UtcNow < until)
                    await Task.Delay(20);
                await server.KillAsync();
                var atKill = acknowledged.ToArray();
                await stop.CancelAsync();
                // The loops must end before acknowledged is compared with the file below, because
                // a reply received before the kill may still be counted after it.
                await Task.WhenAll(loops);
                foreach (var c in clients)
                    await c.DisposeAsync();
                Assert.All(atKill, a => Assert.True(a >= 20, "the players did not get going before the kill"));
            }

            await using var restarted = await TestServer.StartAsync(folder, o => o.ContentFolder = MatchHarness.ShippedContent);
            for (var i = 0; i < players; i++)
            {
                // With 20 acknowledged, the file may hold 20 or 21: 19 would mean a confirmed
                // write was lost, and 22 cannot have been sent before 21 was answered.
                var kept = (long)restarted.Host.Context.Store.FindById(ids[i])!.Profile[Accounts.ProfileWire.ServerOnlyKey]!["lastNewsDate"]!;
                // Everything answered is kept; at most the one request in flight at the kill is kept unanswered.
                Assert.InRange(kept, acknowledged[i], acknowledged[i] + 1);
            }
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
