using System.Globalization;

namespace Vornel.MatchBench;

/// <summary>What the machine was doing besides the run, and what the match threads themselves spent: lateness on a
/// loaded machine is the neighbours' as much as the server's, and CPU time per tick is what compares builds there.
/// Both come from Linux's /proc; elsewhere they read as unknown.</summary>
internal static class Machine
{
    /// <summary>The one-minute load average, or null.</summary>
    public static double? LoadAverage()
    {
        try
        {
            var first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            return double.Parse(first, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Nanoseconds the process's match threads have run on a core so far, or null.</summary>
    public static long? MatchThreadsCpuNs()
    {
        try
        {
            long total = 0;
            foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                string name, stat;
                try
                {
                    name = File.ReadAllText(Path.Combine(task, "comm"));
                    stat = File.ReadAllText(Path.Combine(task, "schedstat"));
                }
                catch (IOException)
                {
                    continue; // a thread that ended meanwhile
                }
                if (name.StartsWith("match thread", StringComparison.Ordinal))
                    total += long.Parse(stat.Split(' ')[0], CultureInfo.InvariantCulture);
            }
            return total;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Whether the run may be called on pace: the load that is not the run's own (the load average less
    /// the cores the run kept busy) must fit in the cores the run left free. Null when the load is unknown.</summary>
    public static bool? FairLoad(double? load, double runCores, int cores) =>
        load is { } l ? l - runCores <= cores - Math.Ceiling(runCores) : null;
}
