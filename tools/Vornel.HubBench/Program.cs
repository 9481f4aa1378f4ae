/*
 * Loads the hub server with many signed-in clients and reports its throughput and reply times.
 * Main parses the options and runs the counts one after another, either through ServerProcessRun
 * or through RunAsync, which hosts server and clients in this process. RunAsync finishes sign-in
 * and alliance set-up first, then fixes two timestamps that divide warm-up, measured stretch and
 * end; the client loops and the background samplers all go by them. Each Client owns one socket
 * and has a single request under way at a time, so its buffers and counters need no locks.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Vornel.Server;

namespace Vornel.HubBench;

/// <summary>
/// How many menu requests a second the server answers, and how fast, with many players signed in at once. For each
/// count of clients it starts a fresh server in this process on free loopback ports, signs the clients in on their
/// own game sockets, and lets each send a mix of hub requests one after another (a deck edit, a store box and its
/// acknowledgement, shop cards, a ranking, reward claims) for a warm-up and then a measured stretch. It prints one
/// JSON line per count: the requests answered, per second, and the median and 99th percentile of the time from a
/// request to its reply.
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: Vornel.HubBench [--clients 10,100,1000] [--warmup SECONDS] [--seconds SECONDS] [--content DIR] [--only REQUEST,...] [--alliance-size N]\n" +
        "                       [--server-process] [--linger SECONDS] [--goal PER_SECOND[,P99_MS]] [--alloc-top N]";

    public static async Task<int> Main(string[] args)
    {
        int[] counts = [10, 100, 1000];
        var warmup = 5;
        var seconds = 20;
        string? content = null;
        string[]? only = null;
        var allianceSize = 0;
        var serverProcess = false;
        var linger = 30;
        Goal? goal = null;
        var allocTop = 0;
        try
        {
            // Options are taken as name and value pairs, hence the step of two. The flag without a
            // value sets i back by one, so the loop advances by one in total.
            for (var i = 0; i < args.Length; i += 2)
            {
                if (args[i] == "--server-process")
                {
                    serverProcess = true;
                    i--;
                    continue;
                }
                var value = i + 1 < args.Length ? args[i + 1] : throw new ArgumentException("missing value for " + args[i]);
                switch (args[i])
                {
                    case "--linger": linger = Number(value, 0, 3600); break;
                    // Each count gets its own server and its own output line, in the order given:
                    // "10,100" runs 10 clients and then 100.
                    case "--clients": counts = value.Split(',').Select(v => Number(v, 1, 10_000)).ToArray(); break;
                    case "--warmup": warmup = Number(value, 0, 3600); break;
                    case "--seconds": seconds = Number(value, 1, 3600); break;
                    case "--content": content = value; break;
                    case "--only": only = value.Split(','); break;
                    case "--alliance-size": allianceSize = Number(value, 1, 25); break;
                    case "--alloc-top": allocTop = Number(value, 1, 100); break;
                    case "--goal":
                        var parts = value.Split(',');
                        // "5000,20" asks for 5000 requests a second and a 99th percentile of 20
                        // ms; "5000" alone leaves the latency goal null.
                        goal = parts.Length <= 2
                            ? new Goal(Number(parts[0], 1, 10_000_000), parts.Length == 2 ? Number(parts[1], 1, 100_000) : null)
                            : throw new ArgumentException("--goal is PER_SECOND or PER_SECOND,P99_MS");
                        break;
                    default: throw new ArgumentException("unknown option " + args[i]);
                }
            }
        }
        catch (ArgumentException e)
        {
            // Number reports bad values as ArgumentException too, so unknown options, missing
            // values and numbers out of range all end here with exit code 2.
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (serverProcess && allianceSize > 0)
        {
            Console.Error.WriteLine("--server-process measures the plain mix only");
            return 2;
        }
        if (serverProcess)
        {
            foreach (var count in counts)
                Console.WriteLine(await ServerProcessRun.RunAsync(count, warmup, seconds, linger, content, only, goal));
            return 0;
        }
        // The number of alliances is rounded up: 100 clients at a size of 30 would need 4, and 10
        // clients at 25 need 1. Zero stands for the plain mix.
        foreach (var count in counts)
            Console.WriteLine(await RunAsync(count, warmup, seconds, content, only,
                allianceSize == 0 ? 0 : (count + allianceSize - 1) / allianceSize, goal, allocTop));
        return 0;
    }

    /// <summary>
    /// NumberStyles.None accepts digits alone, so "-5", "+5" and "1 000" are refused, and a number
    /// too large for an int fails in the same way. Both bounds are inclusive.
    /// </summary>
    private static int Number(string text, int min, int max) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n
            : throw new ArgumentException($"\"{text}\" is not a number in {min}..{max}");

    /// <summary>With alliances, the clients are shared out among them and send the alliance mix instead: chat
    /// lines (each pushed to every member) and donations to the members' card requests.</summary>
    private static async Task<string> RunAsync(int count, int warmup, int seconds, string? content, string[]? only,
        int alliances, Goal? goal, int allocTop)
    {
        // Taken before the server and the clients exist, so that it shows how busy the machine was
        // without them.
        var loadBefore = Stretch.LoadAverage();
        // A fresh folder for each run keeps accounts and alliances of an earlier count out of this
        // one; it is deleted at the end.
        var folder = Path.Combine(Path.GetTempPath(), "vornel-hub-bench", Guid.NewGuid().ToString("N"));
        // Port 0 lets the system pick a free port, and the clients read the actual one from
        // host.HttpPort.
        var options = new ServerOptions
        {
            HttpPort = 0, MatchPort = 0, BindAddress = "127.0.0.1", DataFolder = folder, ContentFolder = content,
            // A benchmark client asks as fast as it is answered; the budget of a player's connection is not measured.
            RequestBurst = int.MaxValue / 2, RequestsPerSecond = int.MaxValue / 2, MaxQueuedFrames = 100_000,
        };
        var host = await ServerHost.StartAsync(options, LoggerFactory.Create(b => b.SetMinimumLevel(LogLevel.Warning)));
        var clients = new List<Client>();
        try
        {
            for (var i = 0; i < count; i++)
            {
                // Clients sign in one by one. Stock must follow, because it looks up the profile
                // by the id that the sign-in reply delivered.
                clients.Add(await Client.SignInAsync(host.HttpPort, i));
                clients[^1].Stock(host.Context.Store);
            }
            // Alliances are formed before the clock starts, so their set-up requests are not part
            // of any figure.
            if (alliances > 0)
                await Client.FormAlliancesAsync(host, clients, alliances);
            // These are Stopwatch ticks, and Frequency is ticks per second. With the defaults,
            // measuring begins 5 seconds after start and ends 20 seconds later.
            var start = Stopwatch.GetTimestamp();
            var measureFrom = start + warmup * Stopwatch.Frequency;
            var stopAt = measureFrom + seconds * Stopwatch.Frequency;
            // ToArray starts all the loops here; the bare query would start none until something
            // enumerated it.
            var runs = clients.Select(c => c.RunAsync(measureFrom, stopAt, only)).ToArray();
            // The samplers are started but not awaited yet. Each one waits for measureFrom on its
            // own while the clients are already warming up, and its starting figures are collected
            // after the run.
            var stretch = Stretch.At(measureFrom, loadBefore, Environment.ProcessId);
            var commitsBefore = CommitsAt(host.Context.Store, measureFrom);
            using var pauses = new Vornel.MatchBench.GcPauses();
            using var sampler = allocTop > 0 ? new AllocationSampler() : null;
            var collectionsBefore = GcCountsAt(measureFrom, pauses, sampler);
            using var stop = new CancellationTokenSource();
            var pool = PoolAt(measureFrom, stop.Token);
            await Task.WhenAll(runs);
            // Ends the endless loop in PoolAt, without which the next await would not return.
            await stop.CancelAsync();
            var (poolThreads, poolQueued) = await pool;
            // Pauses, collections and allocations are read before the latencies are gathered and
            // sorted, so this summary work does not count against the server.
            var gc = pauses.Read();
            var (collectionsAtStart, allocatedAtStart) = await collectionsBefore;
            // Collections of higher generations also collect generation 0, so this difference
            // counts all collections since measureFrom.
            var collections = GC.CollectionCount(0) - collectionsAtStart;
            var allocated = GC.GetTotalAllocatedBytes() - allocatedAtStart;
            var measured = (await stretch).End();
            var commits = host.Context.Store.Commits.Take().Since(await commitsBefore);
            var latencies = clients.SelectMany(c => c.Latencies).Order().ToArray();
            var failures = clients.Sum(c => c.Failures);
            // Picks from the sorted array by rank: with 1000 latencies, P(0.50) is index 500 and
            // P(0.99) index 990. Min keeps the index in range, and a run without latencies gives
            // 0.
            double P(double q) => latencies.Length == 0 ? 0 : latencies[Math.Min(latencies.Length - 1, (int)(q * latencies.Length))];
            // The rate divides by the configured seconds and not by elapsed time. A request sent
            // just before the end is counted even if its reply arrives after it.
            var line = new JsonObject
            {
                ["clients"] = count, ["alliances"] = alliances,
                ["requestsMix"] = only == null ? alliances > 0 ? "alliance" : "all" : string.Join(',', only),
                ["seconds"] = seconds, ["requests"] = latencies.Length,
                ["perSecond"] = Math.Round(latencies.Length / (double)seconds, 1),
                ["p50Ms"] = Math.Round(P(0.50), 2), ["p99Ms"] = Math.Round(P(0.99), 2), ["failures"] = failures,
                ["donations"] = clients.Sum(c => c.Donated), ["donationsRefused"] = clients.Sum(c => c.Refused),
                ["unitsPerBatch"] = commits.UnitsPerBatch, ["queueP50Ms"] = commits.WaitP50Ms, ["queueP99Ms"] = commits.WaitP99Ms,
                ["batchP50Ms"] = commits.BatchP50Ms, ["batchP99Ms"] = commits.BatchP99Ms, ["commitP99Ms"] = commits.CommitP99Ms,
                ["collections"] = collections, ["gen2"] = gc.Gen2, ["gcPausedMs"] = Math.Round(gc.TotalMs),
                ["longestPauseMs"] = Math.Round(gc.LongestMs, 1),
                ["poolThreadsMax"] = poolThreads, ["poolQueuedMax"] = poolQueued,
                // The whole process: the server and the bench's clients.
                ["allocatedKbPerRequest"] = Math.Round(allocated / 1024.0 / Math.Max(1, latencies.Length), 1),
            };
            if (sampler != null)
                line["allocatedMost"] = new JsonArray(sampler.Top(allocTop)
                    .Select(t => (JsonNode)new JsonObject { ["type"] = t.Type, ["share"] = t.Share }).ToArray());
            // Takes the unrounded rate and percentile, so a goal is not judged on the rounded
            // numbers printed above.
            measured.AddTo(line, latencies.Length, seconds, latencies.Length / (double)seconds, P(0.99), goal);
            return line.ToJsonString();
        }
        finally
        {
            // Clients close their sockets while the server is still up to answer, and the folder
            // goes last, after the server has stopped using it. An IOException on deletion is
            // swallowed, so a leftover folder does not cost the result.
            foreach (var c in clients)
                await c.DisposeAsync();
            await host.StopAsync();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The store's commit figures as they stand at a time (a <see cref="Stopwatch"/> timestamp).</summary>
    private static async Task<Vornel.Server.Storage.CommitFigures.Snapshot> CommitsAt(Vornel.Server.Storage.AccountStore store, long timestamp)
    {
        // The snapshot is a baseline: RunAsync subtracts it through Since, which leaves the
        // commits of the measured stretch.
        await Stretch.Until(timestamp);
        return store.Commits.Take();
    }

    /// <summary>At a time: the collections and bytes allocated so far, with the pauses (and allocations, when
    /// sampled) counted from then on.</summary>
    private static async Task<(int Collections, long Allocated)> GcCountsAt(long timestamp, Vornel.MatchBench.GcPauses pauses,
        AllocationSampler? sampler)
    {
        // The reset and the sampler's start come right after the wait, so both leave out the
        // warm-up. The returned totals run from process start and only make sense as a baseline to
        // subtract.
        await Stretch.Until(timestamp);
        pauses.Reset();
        sampler?.Start();
        return (GC.CollectionCount(0), GC.GetTotalAllocatedBytes());
    }

    /// <summary>From a time until stopped, ten times a second: the most threads the pool ran and the most work items
    /// waiting for one (a pool short of threads queues the replies' continuations).</summary>
    private static async Task<(int Threads, long Queued)> PoolAt(long timestamp, CancellationToken stop)
    {
        var (threads, queued) = (0, 0L);
        try
        {
            // Cancellation may arrive during this wait or during the delay below; either way the
            // catch ends the loop and the maxima so far are returned. Peaks shorter than the 100
            // ms between samples can be missed.
            await Stretch.Until(timestamp, stop);
            while (true)
            {
                threads = Math.Max(threads, ThreadPool.ThreadCount);
                queued = Math.Max(queued, ThreadPool.PendingWorkItemCount);
                await Task.Delay(100, stop);
            }
        }
        catch (OperationCanceledException)
        {
        }
        return (threads, queued);
    }

    /// <summary>One signed-in player sending the mix, one request at a time.</summary>
    internal sealed class Client : IAsyncDisposable
    {
        private readonly ClientWebSocket _socket = new();
        /// <summary>
        /// Filled anew for each message, so a parsed view of it is valid only until the next
        /// receive.
        /// </summary>
        private readonly byte[] _buffer = new byte[256 * 1024];
        private readonly System.Buffers.ArrayBufferWriter<byte> _out = new(1024);
        /// <summary>
        /// Number of the last request on this socket. Replies carry it back, which is how they are
        /// told from pushes.
        /// </summary>
        private long _cmdId;
        private string _shopCard = "";

        public List<double> Latencies { get; } = [];

        private string _id = "";
        private bool _inAlliance;
        /// <summary>
        /// Card requests of the other members, from which AllianceMix draws the target of a
        /// donation.
        /// </summary>
        private readonly List<(string Feed, string Requester)> _requests = [];
        private readonly Random _random = new();

        /// <summary>Alliances of the clients in turn, open to join; each member asks for a common card, which the
        /// alliance's perk allows, and may donate without end.</summary>
        public static async Task FormAlliancesAsync(ServerHost host, List<Client> clients, int alliances)
        {
            var store = host.Context.Store;
            for (var a = 0; a < alliances; a++)
            {
                // Deals clients out in turn: with 10 clients and 3 alliances, the first gets
                // clients 0, 3, 6 and 9.
                var members = clients.Where((_, i) => i % alliances == a).ToList();
                if (members.Count == 0)
                    continue;
                var created = await members[0].RequestAsync(new JsonObject
                {
                    ["command"] = "AllianceCreate", ["name"] = "Bench" + a, ["message"] = "", ["join"] = "open", ["league"] = 1,
                    ["badge"] = 1,
                });
                // The id is chosen by the server, so it is taken from the update event in the
                // reply; First throws if the creation brought none.
                var allianceId = (string)created["events"]!.AsArray().First(e => (string?)e!["event"] == "AllianceUpdateEvent")!["data"]!["id"]!;
                store.Transact(tx =>
                {
                    // The perks are written straight into the store because no request in the mix
                    // would earn them. The returned 0 only satisfies Transact's signature.
                    tx.Alliance(allianceId)!["perks"] = new JsonObject { ["commons_1"] = 500, ["commons_2"] = 2000, ["commons_3"] = 4500 };
                    return 0;
                });
                // The first member founded the alliance and is already in it, so only the others
                // join.
                foreach (var m in members.Skip(1))
                    await m.RequestAsync(new JsonObject { ["command"] = "AllianceJoin", ["id"] = allianceId, ["message"] = "" });
                foreach (var m in members)
                {
                    // The donation allowance and card counts are raised high enough that the
                    // donors do not run out during a run.
                    store.UpdateProfile(m._id, p =>
                    {
                        p["donationAvail"] = 1_000_000_000L;
                        foreach (var card in p["cards"]!.AsArray().OfType<JsonObject>())
                            card["count"] = 1_000_000;
                    });
                    await m.RequestAsync(new JsonObject { ["command"] = "AllianceRequestCard", ["card"] = "bl_rifle" });
                }
                // Read after every member has asked, so the list holds all their requests. ToList
                // runs inside the transaction, which leaves plain strings and no live nodes to be
                // used later.
                var feed = store.Transact(tx => tx.Alliance(allianceId)!["feed"]!.AsArray().OfType<JsonObject>()
                    .Select(i => ((string)i["id"]!, (string)i["mid"]!)).ToList());
                foreach (var m in members)
                {
                    // A member's own entries are left out so that donations go to others. The flag
                    // below switches RunAsync to the alliance mix.
                    m._requests.AddRange(feed.Where(f => f.Item2 != m._id));
                    m._inAlliance = true;
                }
            }
        }

        private JsonObject[] AllianceMix()
        {
            // A random request spreads donations over the members. With none from others, as in an
            // alliance of one, both ids are empty and the donation is still sent.
            var (feed, requester) = _requests.Count == 0 ? ("", "") : _requests[_random.Next(_requests.Count)];
            return
            [
                new() { ["command"] = "AllianceChat", ["text"] = "hello there " + _cmdId },
                new() { ["command"] = "AllianceContributeCard", ["user"] = requester, ["card"] = "bl_rifle", ["count"] = 1, ["feed"] = feed },
            ];
        }
        /// <summary>
        /// At most one per client, because the loop ends at the first broken exchange.
        /// </summary>
        public int Failures { get; private set; }
        public int Donated { get; private set; }
        public int Refused { get; private set; }

        public static async Task<Client> SignInAsync(int port, int index)
        {
            var c = new Client();
            await c._socket.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/"), CancellationToken.None);
            var reply = await c.RequestAsync(new JsonObject
            {
                ["command"] = "Authenticate", ["id"] = "bench-" + index, ["name"] = "Bench" + index,
                ["authType"] = "DeviceIdentifier", ["platform"] = "bench",
            });
            var user = reply["events"]![0]!["data"]!["user"]!;
            // The id from the reply is kept, not the one sent, as the store's profiles are looked
            // up by it.
            c._id = (string)user["id"]!;
            // Buying needs a card that is really on offer in this player's shop; the fixed name is
            // used only when the reply lists none.
            c._shopCard = (string?)user["shop"]?["cards"]?[0]?["uid"] ?? "bl_rifle";
            return c;
        }

        /// <summary>Enough to buy all the way through.</summary>
        public void Stock(Vornel.Server.Storage.AccountStore store) =>
            store.UpdateProfile(_id, p =>
            {
                // Set far above what the purchases of a run can cost, so they are not turned down
                // for lack of funds.
                p["gold"] = 1_000_000_000L;
                p["gems"] = 1_000_000_000L;
            });

        /// <summary>
        /// The order matters: OpenPackAcknowledge directly follows the OpenPack it confirms.
        /// RunAsync goes through the array in a circle.
        /// </summary>
        private JsonObject[] Mix() =>
        [
            new()
            {
                ["command"] = "EditDeck", ["name"] = "deck0", ["index"] = 0, ["faction"] = "blue",
                ["cards"] = new JsonArray(
                    new JsonObject { ["index"] = 0, ["uid"] = "bl_base", ["level"] = "1" },
                    new JsonObject { ["index"] = 1, ["uid"] = "bl_rifle", ["level"] = "1" },
                    new JsonObject { ["index"] = 2, ["uid"] = "bl_hmg", ["level"] = "1" }),
            },
            new() { ["command"] = "OpenPack", ["pack"] = "captain", ["type"] = "STORE", ["cost"] = 250, ["faction"] = null },
            new() { ["command"] = "OpenPackAcknowledge" },
            new() { ["command"] = "PurchaseCards", ["card"] = _shopCard, ["gold"] = 20, ["amount"] = 1 },
            new() { ["command"] = "FetchRankings", ["kind"] = "SCORE_CURRENT", ["faction"] = "blue" },
            new() { ["command"] = "ClaimDailyReward" },
            new() { ["command"] = "AchievementClaim", ["uid"] = "coll01" },
        ];

        public async Task RunAsync(long measureFrom, long stopAt, string[]? only)
        {
            var mix = Mix().Where(r => only == null || only.Contains((string)r["command"]!)).ToArray();
            for (var i = 0; ; i++)
            {
                // This one timestamp decides three things: whether to stop, whether the exchange
                // is measured, and where its latency starts.
                var sent = Stopwatch.GetTimestamp();
                if (sent >= stopAt)
                    return;
                try
                {
                    // SendAsync writes a cmdId into the request, so the shared template is cloned;
                    // the alliance mix is built afresh on each call and needs no copy.
                    var refused = await ExchangeAsync(_inAlliance ? AllianceMix()[i % 2] : (JsonObject)mix[i % mix.Length].DeepClone());
                    // Odd turns are the donations, the second entry of the alliance mix. Refusals
                    // are expected answers: they are tallied apart and still count as latencies.
                    if (sent >= measureFrom && _inAlliance && i % 2 == 1)
                    {
                        if (refused)
                            Refused++;
                        else
                            Donated++;
                    }
                }
                catch (Exception e) when (e is WebSocketException or InvalidDataException)
                {
                    // A lost connection is not reopened: the client drops out, and the remaining
                    // ones carry on with less load.
                    Failures++;
                    return;
                }
                // A request sent during warm-up is left out even when its reply arrives in the
                // measured stretch.
                if (sent >= measureFrom)
                    Latencies.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
            }
        }

        private async Task<JsonObject> RequestAsync(JsonObject request)
        {
            var id = await SendAsync(request);
            while (true)
            {
                var length = await ReceiveAsync();
                var message = (JsonObject)JsonNode.Parse(_buffer.AsSpan(0, length))!;
                // Pushes (timers, rotation) come between replies.
                if (message["cmdId"] is { } got && (long)got == id)
                    return message;
            }
        }

        /// <summary>As <see cref="RequestAsync"/> for the measured stretch, where the reply is only looked into, not
        /// kept: read in place, so that the bench's own garbage does not add to the collections it shares with the
        /// server in this process. True when the reply holds an alliance feed error.</summary>
        private async Task<bool> ExchangeAsync(JsonObject request)
        {
            var id = await SendAsync(request);
            while (true)
            {
                var length = await ReceiveAsync();
                // The document refers to _buffer without copying it, so it must be done with
                // before the next ReceiveAsync overwrites those bytes. Disposing it hands its
                // pooled memory back.
                using var message = JsonDocument.Parse(_buffer.AsMemory(0, length));
                var root = message.RootElement;
                // The type checks come before GetInt64, which would throw on a value that is not a
                // number; anything unlike a reply to this id is skipped as a push.
                if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("cmdId", out var got) ||
                    got.ValueKind != JsonValueKind.Number || got.GetInt64() != id)
                    continue;
                // One matching event is enough to call the reply refused; a reply without an
                // events array counts as accepted.
                if (root.TryGetProperty("events", out var events) && events.ValueKind == JsonValueKind.Array)
                    foreach (var e in events.EnumerateArray())
                        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("event", out var name) &&
                            name.ValueEquals("AllianceFeedErrorEvent"))
                            return true;
                return false;
            }
        }

        private async Task<long> SendAsync(JsonObject request)
        {
            var id = ++_cmdId;
            request["cmdId"] = id;
            // Rewinds the writer but keeps its memory, so later requests reuse it.
            _out.ResetWrittenCount();
            // Disposing the writer flushes the last bytes into _out, so this block has to end
            // before WrittenMemory is sent.
            using (var writer = new Utf8JsonWriter(_out))
                request.WriteTo(writer);
            await _socket.SendAsync(_out.WrittenMemory, WebSocketMessageType.Text, true, CancellationToken.None);
            return id;
        }

        private async Task<int> ReceiveAsync()
        {
            var length = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                // A message may come in several fragments, and each is placed behind the previous
                // one: after 4096 bytes, a fragment of 100 makes the length 4196. A close frame
                // becomes InvalidDataException, which RunAsync counts as a failure.
                result = await _socket.ReceiveAsync(_buffer.AsMemory(length), CancellationToken.None);
                if (result.MessageType == WebSocketMessageType.Close)
                    throw new InvalidDataException("the server closed the connection");
                length += result.Count;
            } while (!result.EndOfMessage);
            return length;
        }

        public async ValueTask DisposeAsync()
        {
            // Only an open socket can still do the closing handshake. It gets two seconds, so one
            // unresponsive connection cannot hold up the shutdown, and the socket is released
            // whether or not it succeeded.
            if (_socket.State == WebSocketState.Open)
                try
                {
                    using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                    await _socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", cts.Token);
                }
                catch (Exception e) when (e is WebSocketException or OperationCanceledException)
                {
                }
            _socket.Dispose();
        }
    }
}
