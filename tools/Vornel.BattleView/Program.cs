/*
 * Plays a battle on each requested map through an engine host, saves pictures of it and prints a
 * JSON line about it. With --bench, MeasurePools first plays the battle on a headless host, and
 * RunMap then plays it again with the same settings and pools of the measured size. RunMap steps
 * the host by a sixtieth of a second at a time and gathers times, allocations and render counts
 * after the warm-up frames. Extra reports go to standard error, apart from the JSON. A picture
 * that differs too much sets a static flag, which Main turns into its exit code after the last
 * map.
 */
using System.Diagnostics;
using System.Globalization;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Storage;

namespace Vornel.BattleView;

using Vornel.Client.App;
using Vornel.Client.Data;

/// <summary>
/// An offline AI-against-AI battle on each map, shown by the battlefield view in a window: screenshots at fixed
/// ticks, and with --bench the frame times and allocations of the whole battle. Prints one JSON line per map.
/// </summary>
public static class Program
{
    /// <summary>
    /// Goes to standard output for --help and to standard error after a bad argument. Options.Parse
    /// holds the real defaults and checks, so a change there belongs here too.
    /// </summary>
    public const string USAGE =
        "usage: Vornel.BattleView [--maps forest,urban,winter,desert] [--mode 1v1|2v2|3v3] [--seed N] [--shots T1,T2,...]\n" +
        "       [--out DIR] [--bench] [--warmup N] [--max-ticks N] [--size WxH] [--swapped] [--quality 0-2] [--headless]\n" +
        "       [--hud] [--alloc-samples] [--by-source] [--compare DIR] [--tolerance PCT]\n" +

        "  screenshots are \"{map}-tick{T}.png\" in DIR; --bench measures every frame after the warm-up frames;\n" +
        "  the pools are warmed as a battle's loading warms them; with --bench a headless run of the same battle first\n" +
        "  measures what the pools grow to, and the measured run starts with them that size;\n" +
        "  --hud shows the battle HUD of the local player's seat over the battle;\n" +
        "  --alloc-samples prints the types the runtime sampled allocating in the measured frames;\n" +
        "  --by-source prints the mesh triangles a measured frame's cameras took, by what drew them (it allocates);\n" +
        "  --compare DIR compares each screenshot with the one of the same name in DIR (kept from another build) and\n" +
        "  exits with 3 when more than PCT percent of its pixels (default 2) differ beyond rounding;\n" +
        "  for software rendering: LIBGL_ALWAYS_SOFTWARE=1 LP_NUM_THREADS=<cores - 1>";

    /// <summary>
    /// Returns 0 when the maps were played, 1 when the host cannot be set up, 2 for bad arguments
    /// and 3 when a compared picture differs by more than the tolerance.
    /// </summary>
    public static int Main(string[] args)
    {
        Options o;
        try
        {
            // FormatException is caught as well because the numbers are read with int.Parse and
            // double.Parse, which throw it for text that is no number.
            o = Options.Parse(args);
        }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(USAGE);
            return 2;
        }
        // Looked at only after the whole command line was parsed, so a bad argument beside --help
        // still ends with code 2.
        if (o.Help)
        {
            Console.WriteLine(USAGE);
            return 0;
        }
        var data = OfflineBattleView.LoadData(AppPaths.ContentFolder);
        // The tables are loaded once for the maps. For each map the pools are measured before its
        // real host is made, so the headless host is already disposed by then.
        foreach (var map in o.Maps)
        {
            (OfflineBattleView.PoolSizes, int)? warmTo = o.Bench ? MeasurePools(data, map, o) : null;
            EngineHost host;
            try
            {
                host = new EngineHost(o.Headless
                    ? new HeadlessBackend(o.Width, o.Height) { RecordDraws = false }
                    : new RaylibBackend(o.Width, o.Height, "battle view", targetFps: 0, resizable: false));
            }
            catch (InvalidOperationException e)
            {
                // Ends the run at once: maps still to come are not tried, while lines already
                // printed stand.
                Console.Error.WriteLine(e.Message);
                return 1;
            }
            // Disposes the host before the next map creates its own.
            using (host)
                Console.WriteLine(RunMap(host, data, map, o, warmTo));
        }
        return _shotsDiffer ? 3 : 0;
    }

    /// <summary>
    /// Set by RunMap and never cleared, so one differing picture on any map is enough for exit code
    /// 3, and the remaining maps are still played.
    /// </summary>
    private static bool _shotsDiffer;

    // The same battle, headless and undrawn, to its end or the tick limit: what its pools grow to.
    private static (OfflineBattleView.PoolSizes sizes, int peakViews) MeasurePools(StaticData data, string map, Options o)
    {
        // The size, seed, sides, quality and tick limit have to match those RunMap uses; with
        // others it would be a different battle and its pool sizes would not fit. The battle is
        // declared after the host and so is disposed before it.
        using var host = new EngineHost(new HeadlessBackend(o.Width, o.Height) { RecordDraws = false });
        using var battle = new OfflineBattleView(data);
        battle.Run(host, map, o.PerSide, o.Seed, o.Swapped, o.Quality, o.Factions(o.PerSide));
        while (!battle.Runner.IsMatchOver && battle.Runner.CurrentClientTick < o.MaxTicks)
            host.Step(1.0 / 60.0);
        // Read at the end, when the pools have grown as far as this battle takes them, and before
        // the using declarations dispose the battle.
        return (battle.MeasurePools(), battle.PeakViews);
    }

    /// <summary>
    /// Plays one map on the given host and returns its JSON line. Without --bench warmTo is null,
    /// so the battle gets no measured sizes and the HUD a peak of 0, and the line carries no frame
    /// figures.
    /// </summary>
    private static string RunMap(EngineHost host, StaticData data, string map, Options o,
        (OfflineBattleView.PoolSizes sizes, int peakViews)? warmTo)
    {
        using var battle = new OfflineBattleView(data);
        battle.Run(host, map, o.PerSide, o.Seed, o.Swapped, o.Quality, o.Factions(o.PerSide), warmTo?.sizes);
        using var hud = o.Hud ? new OfflineBattleHud(battle.Runner, warmTo?.peakViews ?? 0) : null;
        Directory.CreateDirectory(o.Out);
        var shots = new List<string>();
        var times = new List<double>();
        long allocated = 0;
        var allocating = 0;
        long drawCalls = 0, meshDraws = 0, meshBatches = 0, triangles = 0;
        var cpu = new CpuClock();
        var loadAtStart = LoadAverage();
        var clock = new Stopwatch();
        var frame = 0;
        // Only the front of the queue is compared with the current tick, so ticks should be given
        // in rising order: with 900,300 the second picture waits until the first is taken.
        var pending = new Queue<int>(o.Shots);
        using var sampler = o.AllocSamples ? new AllocationSampler() : null;
        var sources = o.BySource ? new TriangleSources() : null;
        while (!battle.Runner.IsMatchOver && battle.Runner.CurrentClientTick < o.MaxTicks)
        {
            string? shot = null;
            // A picture also waits for a tracer in flight, so it may come later than asked. If 300
            // is asked for and the next tracer flies at tick 312, the file is still named tick300.
            // One frame takes one picture at most.
            if (pending.Count > 0 && battle.Runner.CurrentClientTick >= pending.Peek() && battle.HasTracerInFlight)
            {
                shot = Path.Combine(o.Out, $"{map}-tick{pending.Dequeue()}.png");
                // Has to come before the step, as the picture is made within it.
                host.RequestScreenshot(shot);
                shots.Add(shot);
            }
            // The same test as for the measured frames below, made before frame is increased, so
            // samples and times cover the same frames.
            if (sampler != null)
                sampler.On = o.Bench && frame >= o.Warmup;
            // The allocation count is read outside the clock, so that reading it does not lengthen
            // the frame time.
            var before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            host.Step(1.0 / 60.0);
            clock.Stop();
            // Read before the list of times grows: the tool's own list is not the frame's.
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Placed before the increase of frame below, so it holds for a single frame and the
            // CPU clock starts once.
            if (o.Bench && frame == o.Warmup)
                cpu.Start();
            // The frame number grows only with --bench, because && skips the right side otherwise.
            // With a warm-up of 300, frames 0 to 299 are left out and frame 300 is the first
            // measured.
            if (o.Bench && frame++ >= o.Warmup)
            {
                times.Add(clock.Elapsed.TotalMilliseconds);
                // Saving a screenshot (the pixels read back, the file's path) is the tool's work, not the battle's.
                if (shot != null)
                    bytes = 0;
                allocated += bytes;
                if (bytes > 0)
                    allocating++;
                drawCalls += Engine.Rendering.RenderStats.DrawCalls;
                meshDraws += Engine.Rendering.RenderStats.MeshDraws;
                meshBatches += Engine.Rendering.RenderStats.MeshBatches;
                triangles += Engine.Rendering.RenderStats.Triangles;
                sources?.Count();
            }
            // Without --bench the battle is of no more use once the last picture is taken; with
            // it, play goes on to the end of the match or the tick limit.
            if (!o.Bench && pending.Count == 0)
                break;
        }
        // Does nothing if the battle ended within the warm-up frames and the clock never started.
        cpu.Stop();
        if (sampler != null)
        {
            // Switched off before the report is built, so that the report's own allocations are
            // not sampled.
            sampler.On = false;
            Console.Error.WriteLine($"allocation samples of the measured frames ({map}):\n{sampler.Report()}");
        }
        if (sources != null)
            Console.Error.WriteLine($"mesh triangles a measured frame, by source ({map}):\n{sources.Report()}");
        // The object is left open here: the parts below append to it, and the return adds the
        // closing brace. The invariant culture keeps decimal points from turning into commas,
        // which would break the JSON.
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{{\"map\":\"{map}\",\"mode\":\"{o.PerSide}v{o.PerSide}\",\"seed\":{o.Seed},\"ticks\":{battle.Runner.CurrentClientTick},\"over\":{(battle.Runner.IsMatchOver ? "true" : "false")}," +
            $"\"views\":{battle.PeakViews},\"hud\":{(o.Hud ? "true" : "false")},\"shots\":[{string.Join(",", shots.Select(s => "\"" + s + "\""))}]");
        if (o.Compare is { } folder)
        {
            var results = shots.Select(s => ShotComparison.CompareFiles(folder, s)).ToList();
            // Share is a fraction and the tolerance a percentage: a share of 0.03 is 3 percent and
            // exceeds the default of 2. A picture exactly at the tolerance passes.
            _shotsDiffer |= results.Any(r => r.Share * 100 > o.Tolerance);
            line += $",\"compare\":[{string.Join(",", results.Select(r => r.ToJson()))}]";
        }
        // Empty without --bench, or when the match was over before the warm-up was. The check
        // guards the indexing and the divisions by the count.
        if (times.Count > 0)
        {
            times.Sort();
            // For an even count this is the upper of the two middle values: index 2 of 4.
            var median = times[times.Count / 2];
            // The smallest time that at least 95 percent of the frames do not exceed. For 30
            // frames, ceil(28.5) - 1 = 28 picks the 29th of the sorted times; for one frame the
            // index is 0.
            var p95 = times[Math.Min(times.Count - 1, (int)Math.Ceiling(times.Count * 0.95) - 1)];
            // The render counts are divided as whole numbers, so their fractions are dropped,
            // while bytes and CPU times keep theirs. The load is read again here for the output,
            // but the quiet flag rests on the first reading.
            line += string.Create(CultureInfo.InvariantCulture,
                $",\"frames\":{times.Count},\"medianMs\":{median:0.00},\"p95Ms\":{p95:0.00},\"medianFps\":{1000 / median:0.0}," +
                $"\"bytesPerFrame\":{allocated / (double)times.Count:0.0},\"allocatingFrames\":{allocating}," +
                $"\"drawCalls\":{drawCalls / times.Count},\"meshDraws\":{meshDraws / times.Count},\"meshBatches\":{meshBatches / times.Count},\"triangles\":{triangles / times.Count}," +
                $"\"mainThreadCpuMs\":{cpu.ThreadMs / times.Count:0.00},\"processCpuMs\":{cpu.ProcessMs / times.Count:0.00}," +
                $"\"load\":[{loadAtStart:0.0},{LoadAverage():0.0}],\"cores\":{Environment.ProcessorCount},\"quiet\":{(Quiet(loadAtStart) ? "true" : "false")}," +
                $"\"renderer\":\"{(Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") == "1" ? "software" : "default")}\"");
        }
        return line + "}";
    }

    /// <summary>The one-minute load average (Linux; -1 elsewhere).</summary>
    private static double LoadAverage()
    {
        try
        {
            // The first number of the line is taken, up to the first space. Where the file does
            // not exist, the read throws an IOException, which gives the -1.
            var text = File.ReadAllText("/proc/loadavg");
            return double.Parse(text.AsSpan(0, text.IndexOf(' ')), CultureInfo.InvariantCulture);
        }
        catch (IOException) { return -1; }
        catch (UnauthorizedAccessException) { return -1; }
    }

    /// <summary>
    /// Frame times say something only while the machine's other work fits in the cores this run leaves free (the
    /// drawing thread and the software rasteriser's threads take the rest): read before the measured frames, whose
    /// own threads the load average counts.
    /// </summary>
    private static bool Quiet(double load)
    {
        // An unset or unreadable thread count is taken as 0.
        var rasteriser = int.TryParse(Environment.GetEnvironmentVariable("LP_NUM_THREADS"), out var n) ? n : 0;
        // With 8 cores and 3 rasteriser threads, 8 - 1 - 3 = 4 cores are free and a load of up to
        // 5 passes. With 7 or more such threads the limit stays at 1. An unknown load of -1 is
        // never quiet.
        return load >= 0 && load <= Math.Max(0, Environment.ProcessorCount - 1 - rasteriser) + 1;
    }

    /// <summary>
    /// CPU time of the drawing thread and of the whole process (the rasteriser's threads too) over the measured
    /// frames: unlike frame times, barely moved by what else the machine runs.
    /// </summary>
    private sealed class CpuClock
    {
        /// <summary>
        /// Readings taken at Start, which Stop subtracts; the runtime and the system count from the
        /// beginning of the thread and process.
        /// </summary>
        private long _thread0;
        private TimeSpan _process0;
        public double ThreadMs { get; private set; }
        public double ProcessMs { get; private set; }
        private bool _on;

        /// <summary>
        /// Start and Stop must be called on the same thread, the one that steps the host, as the
        /// thread's time is read for whichever thread calls.
        /// </summary>
        public void Start()
        {
            _thread0 = ThreadNs();
            _process0 = Process.GetCurrentProcess().TotalProcessorTime;
            _on = true;
        }

        public void Stop()
        {
            // Only a Stop that follows a Start stores results; otherwise both figures keep their
            // earlier value, 0 at first.
            if (!_on)
                return;
            _on = false;
            // Nanoseconds to milliseconds. Where the statistics file is missing both readings are
            // 0, and so is the result.
            ThreadMs = (ThreadNs() - _thread0) / 1e6;
            ProcessMs = (Process.GetCurrentProcess().TotalProcessorTime - _process0).TotalMilliseconds;
        }

        // The first field of the scheduler's statistics: nanoseconds this thread ran (Linux only; 0 elsewhere).
        private static long ThreadNs()
        {
            try
            {
                var text = File.ReadAllText("/proc/thread-self/schedstat");
                return long.Parse(text.AsSpan(0, text.IndexOf(' ')), CultureInfo.InvariantCulture);
            }
            catch (IOException) { return 0; }
            catch (UnauthorizedAccessException) { return 0; }
        }
    }

    /// <summary>
    /// The parsed command line; each field starts with the value used when its option is absent.
    /// </summary>
    private sealed class Options
    {
        public string[] Maps = StaticData.MapNames;
        public int PerSide = 3;
        public int Seed = 7;
        public int[] Shots = [300, 900];
        public string Out = "battle-shots";
        public bool Bench;
        /// <summary>
        /// Counted in frames, that is in steps of the host, whereas Shots and MaxTicks are ticks of
        /// the battle.
        /// </summary>
        public int Warmup = 300;
        public int MaxTicks = 100_000;
        public int Width = 1280, Height = 720;
        public bool Swapped;
        public int Quality = 2;
        public bool Headless;
        public bool Hud;
        public bool AllocSamples;
        public bool BySource;
        public string? Compare;
        /// <summary>
        /// In percent of the pixels, not a fraction.
        /// </summary>
        public double Tolerance = 2;

        public bool Help;

        /// <summary>Blue and red lead the sides (their towers), black fights on both.</summary>
        public string[] Factions(int perSide)
        {
            // The first perSide names of each row, first side before second: 2 gives blue, black,
            // red, black. The rows have three names, so perSide may not pass 3.
            string[] a = ["blue", "black", "blue"], b = ["red", "black", "red"];
            return [.. a[..perSide], .. b[..perSide]];
        }

        /// <summary>
        /// Reads the arguments from left to right, and a repeated option keeps its last value.
        /// Switches such as --bench stand alone, while the others take the next argument as their
        /// value.
        /// </summary>
        public static Options Parse(string[] args)
        {
            var o = new Options();
            for (var i = 0; i < args.Length; i++)
            {
                // Moves the loop's own i onto the value, so the loop does not read it again as an
                // option. When no value is left, i has not moved and the message names the option
                // itself.
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
                switch (args[i])
                {
                    case "--maps": o.Maps = Next().Split(','); break;
                    case "--mode":
                        o.PerSide = Next() switch { "1v1" => 1, "2v2" => 2, "3v3" => 3, var m => throw new ArgumentException($"bad mode: {m}") };
                        break;
                    case "--seed": o.Seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--shots": o.Shots = Next().Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray(); break;
                    case "--out": o.Out = Next(); break;
                    case "--bench": o.Bench = true; break;
                    case "--warmup": o.Warmup = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--max-ticks": o.MaxTicks = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--swapped": o.Swapped = true; break;
                    case "--quality": o.Quality = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--headless": o.Headless = true; break;
                    case "--hud": o.Hud = true; break;
                    case "--alloc-samples": o.AllocSamples = true; break;
                    case "--by-source": o.BySource = true; break;
                    case "--compare": o.Compare = Next(); break;
                    case "--tolerance": o.Tolerance = double.Parse(Next(), CultureInfo.InvariantCulture); break;

                    case "--size":
                        // Width first, then height, parted by a lower-case x, as in 1280x720.
                        var wh = Next().Split('x');
                        o.Width = int.Parse(wh[0], CultureInfo.InvariantCulture);
                        o.Height = int.Parse(wh[1], CultureInfo.InvariantCulture);
                        break;
                    case "-h" or "--help": o.Help = true; break;
                    default: throw new ArgumentException($"Unknown argument \"{args[i]}\".");
                }
            }
            // Names must match exactly, including case, and spaces after a comma are not trimmed.
            // Checking here stops a mistyped map before any battle is played.
            foreach (var m in o.Maps)
                if (Array.IndexOf(StaticData.MapNames, m) < 0)
                    throw new ArgumentException($"no map \"{m}\"");
            return o;
        }
    }
}
