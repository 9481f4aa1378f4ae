using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging.Abstractions;
using Vornel.Server;
using Vornel.Server.Content;
using Vornel.Server.Matches;
using Vornel.Server.Storage;

namespace Vornel.MatchBench;

/// <summary>
/// How many concurrent 1v1 matches of AI players the server's match threads keep at real-time pace. For each count
/// of matches asked for it starts that many matches on the given number of match threads, their starts spread over
/// one record period as players' would be, lets them run a warm-up, then counts over a measured stretch how many
/// records left more than one tick after their time. It prints one JSON line per count, with the machine's load:
/// a run is called on pace only when no record was late and the load that is not the run's own fits in the cores
/// the run leaves free.
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: Vornel.MatchBench [--threads N] [--matches 100,200,...] [--warmup SECONDS] [--seconds SECONDS] [--receivers 0|1] [--timeline 0|1] [--data DIR]";

    public static int Main(string[] args)
    {
        var threads = 1;
        int[] counts = [100, 200, 400];
        var warmup = 10;
        var seconds = 30;
        var receivers = true;
        var timeline = false;
        string? data = null;
        try
        {
            for (var i = 0; i < args.Length; i += 2)
            {
                var value = i + 1 < args.Length ? args[i + 1] : throw new ArgumentException("missing value for " + args[i]);
                switch (args[i])
                {
                    case "--threads": threads = Number(value, 1, 1024); break;
                    case "--matches": counts = value.Split(',').Select(v => Number(v, 1, 100_000)).ToArray(); break;
                    case "--warmup": warmup = Number(value, 0, 3600); break;
                    case "--seconds": seconds = Number(value, 1, 3600); break;
                    case "--receivers": receivers = Number(value, 0, 1) == 1; break;
                    case "--timeline": timeline = Number(value, 0, 1) == 1; break;
                    case "--data": data = value; break;
                    default: throw new ArgumentException("unknown option " + args[i]);
                }
            }
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var folder = data ?? GameContent.FindDefaultFolder();
        if (folder == null)
        {
            Console.Error.WriteLine("no content/data found; pass --data");
            return 2;
        }
        var content = GameContent.Load(folder);
        using var pauses = new GcPauses();
        foreach (var count in counts)
            Console.WriteLine(Run(content, threads, count, warmup, seconds, receivers, timeline, pauses));
        return 0;
    }

    private static int Number(string text, int min, int max) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n
            : throw new ArgumentException($"\"{text}\" is not a number in {min}..{max}");

    private static string Run(GameContent content, int threads, int count, int warmup, int seconds, bool receivers,
        bool timeline, GcPauses pauses)
    {
        var dataFolder = Path.Combine(Path.GetTempPath(), "vornel-match-bench", Guid.NewGuid().ToString("N"));
        var options = new ServerOptions { MatchThreads = threads, DataFolder = dataFolder };
        using var store = new AccountStore(options.DatabasePath);
        var server = new ServerContext(options, content, store, NullLogger.Instance);
        var matchData = new MatchData(content);
        using var matches = new MatchService(server, matchData);
        var sinks = new SinkSockets();
        var random = new Random(count);
        var period = (int)(matchData.TicksPerRecord * (long)matchData.TickIntervalMs);

        var memoryBefore = GC.GetTotalMemory(true);
        pauses.Reset();
        var started = new List<Match>();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < count; i++)
        {
            // Starts spread over one record period, as real players' would be.
            while (watch.ElapsedMilliseconds < (long)i * period / count)
                Thread.Sleep(1);
            var match = matches.Start(AiMatch(content, matchData, random, i));
            started.Add(match);
            if (receivers)
                sinks.Attach(server, match);
        }
        if (receivers)
            sinks.Stream(started);
        var series = timeline ? new Timeline(started, matchData.TicksPerRecord) : null;
        Thread.Sleep(TimeSpan.FromSeconds(warmup));
        foreach (var m in started)
            m.ResetPunctuality();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var pausedBefore = GC.GetTotalPauseDuration();
        var collectionsBefore = GC.CollectionCount(2);
        var gen0Before = GC.CollectionCount(0);
        var allocatedBefore = GC.GetTotalAllocatedBytes(true);
        var sentBefore = sinks.BytesWritten;
        var before = started.Sum(m => (long)m.RecordsEmitted);
        var threadCpuBefore = Machine.MatchThreadsCpuNs();
        var loadBefore = Machine.LoadAverage();
        // The warm-up's collections: the heap grows as the matches' simulations are made, as it does when
        // matches start on a live server.
        var warm = pauses.Read();
        pauses.Reset();
        var measured = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        var elapsed = measured.Elapsed.TotalSeconds;
        series?.Dispose();
        var threadCpu = Machine.MatchThreadsCpuNs() - threadCpuBefore;
        var loadAfter = Machine.LoadAverage();
        var records = started.Sum(m => (long)m.RecordsEmitted) - before;
        var late = started.Sum(m => (long)m.LateRecords);
        var maxLate = started.Max(m => m.MaxLatenessMs);
        var live = started.Count(m => m.Phase != MatchPhase.Closed);
        var busy = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds / elapsed;
        var paused = (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds;
        var fullCollections = GC.CollectionCount(2) - collectionsBefore;
        var collections = GC.CollectionCount(0) - gen0Before;
        var allocated = GC.GetTotalAllocatedBytes(true) - allocatedBefore;
        var sent = sinks.BytesWritten - sentBefore;
        var gc = pauses.Read();
        var memory = GC.GetTotalMemory(false) - memoryBefore;
        // What the live matches hold once the garbage is gone, taken after the stretch; a server lets go of a
        // closed match, so the benchmark does too.
        started.RemoveAll(m => m.Phase == MatchPhase.Closed);
        var held = GC.GetTotalMemory(true) - memoryBefore;
        var ticks = records * matchData.TicksPerRecord;
        // The busier end of the stretch counts: a load that came or went during it still took cores from it.
        var load = loadBefore is { } b && loadAfter is { } a ? Math.Max(a, b) : loadBefore ?? loadAfter;
        var fair = Machine.FairLoad(load, busy, Environment.ProcessorCount);
        var pace = late > 0 ? "late"
            : fair == true ? "on pace"
            : fair == null ? "not judged: the machine load is unknown"
            : string.Create(CultureInfo.InvariantCulture,
                $"not judged: the machine load {load:F1} less the {busy:F1} cores of this run exceeds the {Environment.ProcessorCount - Math.Ceiling(busy)} cores it leaves free");

        var line = new JsonObject
        {
            ["threads"] = threads, ["matches"] = count, ["seconds"] = Math.Round(elapsed, 1), ["records"] = records,
            ["lateRecords"] = late, ["maxLatenessMs"] = maxLate,
            ["stillLive"] = live, ["cores"] = Math.Round(busy, 2),
            ["matchThreadCores"] = threadCpu is { } c ? Math.Round(c / 1e9 / elapsed, 2) : null,
            ["matchThreadUsPerTick"] = threadCpu is { } t && ticks > 0 ? Math.Round(t / 1e3 / ticks, 1) : null,
            ["processUsPerTick"] = ticks > 0 ? Math.Round(busy * elapsed * 1e6 / ticks, 1) : 0,
            ["megabytes"] = memory / (1024 * 1024),
            ["heapPerMatchKB"] = live == 0 ? 0 : held / 1024 / live,
            ["allocatedMBPerSecond"] = Math.Round(allocated / elapsed / (1024 * 1024), 1),
            ["bytesPerRecord"] = records == 0 ? 0 : Math.Round((double)allocated / records),
            ["sentBytesPerRecord"] = records == 0 ? 0 : Math.Round((double)sent / records, 1),
            ["collections"] = collections, ["gen1"] = gc.Gen1, ["gen2Collections"] = fullCollections,
            ["backgroundCollections"] = gc.Background,
            ["gcPausedMs"] = Math.Round(paused), ["gcPauses"] = gc.Pauses, ["longestPauseMs"] = Math.Round(gc.LongestMs, 1),
            ["warmupGcPauses"] = warm.Pauses, ["warmupLongestPauseMs"] = Math.Round(warm.LongestMs, 1),
            ["gcMode"] = GcMode(),
            ["machineCores"] = Environment.ProcessorCount,
            ["loadAverage"] = loadBefore is { } lb && loadAfter is { } la
                ? string.Create(CultureInfo.InvariantCulture, $"{lb:F1}-{la:F1}") : null,
            ["onPace"] = pace == "on pace",
            ["pace"] = pace,
        }.ToJsonString();
        matches.Dispose();
        sinks.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
        return line;
    }

    /// <summary>The collector as the runtime runs it: server or workstation, background or not, the latency mode,
    /// the heaps and whether their number adapts, whatever set them.</summary>
    private static string GcMode()
    {
        var config = GC.GetConfigurationVariables();
        string Get(string key) => config.TryGetValue(key, out var v) ? Convert.ToString(v, CultureInfo.InvariantCulture) ?? "" : "?";
        return (System.Runtime.GCSettings.IsServerGC ? "server" : "workstation") +
               (Get("ConcurrentGC") == "True" ? " concurrent" : "") + " " + System.Runtime.GCSettings.LatencyMode +
               " heaps " + Get("HeapCount") + " adaptive " + Get("GCDynamicAdaptationMode") +
               (Get("GCConserveMem") is "0" or "?" ? "" : " conserve " + Get("GCConserveMem")) +
               (Get("NoAffinitize") == "True" ? " unpinned" : "");
    }

    /// <summary>Two AI players of skill 3, blue against red, each with its faction's headquarters and its other
    /// cards drawn by the seed.</summary>
    private static MatchSetup AiMatch(GameContent content, MatchData data, Random random, int index)
    {
        var deckSize = data.Constant("max_cards_in_deck", 8);
        List<DeckEntry> Deck(string faction)
        {
            var cards = content.Cards.Where(c => Json.AsString((c.Value as JsonObject)?["faction"]) == faction &&
                                                 data.Entity(c.Key) != null)
                .Select(c => c.Key).OrderBy(u => u, StringComparer.Ordinal).ToList();
            var hq = cards.First(data.IsBase);
            var units = cards.Where(u => !data.IsBase(u)).OrderBy(_ => random.Next()).Take(deckSize - 1);
            return new[] { hq }.Concat(units).Select((u, i) => new DeckEntry(u, 1, null, i)).ToList();
        }
        return new MatchSetup
        {
            Id = "bench-" + index, Channel = "bench-" + index, Map = "forest", Mode = "1v1", Seed = random.Next(1, int.MaxValue),
            Ranked = false,
            Seats =
            [
                new SeatSetup { Id = 1, Team = 1, Name = "ally", Faction = "blue", Skill = 3, Emote = AiPlayers.AllEmotes, Deck = Deck("blue") },
                new SeatSetup { Id = 2, Team = 2, Name = "enemy", Faction = "red", Skill = 3, Emote = AiPlayers.AllEmotes, Deck = Deck("red") },
            ],
        };
    }
}
