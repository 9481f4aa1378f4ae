using System.Globalization;
using System.Text.Json.Nodes;

namespace Vornel.HubBench;

/// <summary>
/// What a measured stretch took of the machine and what the machine was doing besides: the one-minute load average
/// at its start and end, the processor time of the measured processes, and that of the store's writer thread (the
/// one place every request passes), from /proc. A run is fair only when the load at its start fits in the cores the
/// run itself leaves free; a goal is judged only on a fair run.
/// </summary>
internal sealed class Stretch
{
    private readonly int[] _pids;
    private readonly double _loadStart;
    private readonly double _cpuStart;
    private readonly double? _writerStart;
    private double _loadEnd, _cpuSeconds;
    private double? _writerSeconds;

    private Stretch(double loadStart, int[] pids)
    {
        _pids = pids;
        _loadStart = loadStart;
        _cpuStart = pids.Sum(CpuSeconds);
        _writerStart = WriterSeconds(pids);
    }

    /// <summary>Starts a stretch over the processes that do the run's work (this one, and the server's own), with the
    /// load read before the run began (what the rest of the machine was doing).</summary>
    public static Stretch Start(double loadBefore, params int[] pids) => new(loadBefore, pids);

    /// <summary>A stretch that starts at a time (a <see cref="System.Diagnostics.Stopwatch"/> timestamp).</summary>
    public static async Task<Stretch> At(long timestamp, double loadBefore, params int[] pids)
    {
        await Until(timestamp);
        return Start(loadBefore, pids);
    }

    /// <summary>Waits until a time (a <see cref="System.Diagnostics.Stopwatch"/> timestamp).</summary>
    public static async Task Until(long timestamp, CancellationToken cancel = default)
    {
        var wait = System.Diagnostics.Stopwatch.GetElapsedTime(System.Diagnostics.Stopwatch.GetTimestamp(), timestamp);
        if (wait > TimeSpan.Zero)
            await Task.Delay(wait, cancel);
    }

    /// <summary>Ends the stretch, while its processes still run.</summary>
    public Stretch End()
    {
        _loadEnd = LoadAverage();
        _cpuSeconds = _pids.Sum(CpuSeconds) - _cpuStart;
        _writerSeconds = _writerStart is { } start && WriterSeconds(_pids) is { } end ? end - start : null;
        return this;
    }

    /// <summary>The ended stretch's figures, added to a run's line: load, cores busy, processor time per request, the
    /// writer's time per request and the rate it would bound one writer to, and whether the run was fair and met
    /// the goal (null when not judged).</summary>
    public void AddTo(JsonObject line, int requests, double seconds, double perSecond, double p99Ms, Goal? goal)
    {
        var cores = _cpuSeconds / seconds;
        var free = Environment.ProcessorCount - cores;
        var fair = _loadStart <= free;
        line["load"] = new JsonArray(Math.Round(_loadStart, 1), Math.Round(_loadEnd, 1));
        line["machineCores"] = Environment.ProcessorCount;
        line["cores"] = Math.Round(cores, 2);
        line["cpuMsPerRequest"] = requests == 0 ? null : Math.Round(cores * seconds * 1000 / requests, 3);
        if (_writerSeconds is { } writer && requests > 0)
        {
            var perRequest = writer / requests;
            line["writerMsPerRequest"] = Math.Round(perRequest * 1000, 4);
            line["writerBound"] = perRequest <= 0 ? null : Math.Round(1 / perRequest);
        }
        line["fair"] = fair;
        if (!fair)
            line["unfair"] = $"load {_loadStart:0.#} at the start is over the {Math.Max(0, free):0.#} cores the run leaves free";
        if (goal != null)
            line["goalMet"] = fair ? perSecond >= goal.PerSecond && (goal.P99Ms == null || p99Ms <= goal.P99Ms) : null;
    }

    /// <summary>The one-minute load average.</summary>
    public static double LoadAverage() =>
        double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture);

    /// <summary>The processor time a process has used, user and system, in seconds.</summary>
    public static double CpuSeconds(int pid)
    {
        var fields = File.ReadAllText($"/proc/{pid}/stat").Split(')')[1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // After the name: state is field 3, utime 14 and stime 15 of the whole line.
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    /// <summary>The processor time of the store's writer thread, in seconds; null where no process has one.</summary>
    private static double? WriterSeconds(int[] pids)
    {
        foreach (var pid in pids)
            foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
                try
                {
                    if (File.ReadAllText(Path.Combine(task, "comm")).Trim() == "store writer")
                        return long.Parse(File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ')[0], CultureInfo.InvariantCulture) / 1e9;
                }
                catch (IOException)
                {
                    // The thread ended meanwhile.
                }
        return null;
    }
}

/// <summary>What a run must reach to be called good: requests a second and, if given, the 99th percentile.</summary>
internal sealed record Goal(double PerSecond, double? P99Ms);
