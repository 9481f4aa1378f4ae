using System.Globalization;
using Vornel.Server.Matches;

namespace Vornel.MatchBench;

/// <summary>One line a second on standard error, from the first match's start to the end of the stretch: the
/// seconds since the starts (the battles' age, as they all started within one record period), the match threads'
/// busy share of a core, their CPU time per match tick, the records emitted, the late ones and the latest of that
/// second, the collections so far and the live matches. It shows whether the load is even over a battle or grows
/// with its age.</summary>
internal sealed class Timeline : IDisposable
{
    private readonly List<Match> _matches;
    private readonly int _ticksPerRecord;
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _stop = new();

    public Timeline(List<Match> matches, int ticksPerRecord)
    {
        _matches = [.. matches];
        _ticksPerRecord = ticksPerRecord;
        _thread = new Thread(Sample) { IsBackground = true, Name = "timeline" };
        _thread.Start();
    }

    private void Sample()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var cpu = Machine.MatchThreadsCpuNs() ?? 0;
        long records = 0, late = 0;
        var at = clock.Elapsed.TotalSeconds;
        while (!_stop.Wait(1000))
        {
            var now = clock.Elapsed.TotalSeconds;
            var cpuNow = Machine.MatchThreadsCpuNs() ?? 0;
            long recordsNow = 0, lateNow = 0, latest = 0;
            var live = 0;
            foreach (var m in _matches)
            {
                recordsNow += m.RecordsEmitted;
                lateNow += m.LateRecords;
                latest = Math.Max(latest, m.MaxLatenessMs);
                if (m.Phase != MatchPhase.Closed)
                    live++;
            }
            // A reset of the counts at the stretch's start reads as a drop: count from it.
            if (lateNow < late)
                late = 0;
            var ticks = (recordsNow - records) * _ticksPerRecord;
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"timeline t={now:F0} cores={(cpuNow - cpu) / 1e9 / (now - at):F2} usPerTick={(ticks > 0 ? (cpuNow - cpu) / 1e3 / ticks : 0):F1} records={recordsNow - records} late={lateNow - late} latestMs={latest} gen0={GC.CollectionCount(0)} gen2={GC.CollectionCount(2)} live={live}"));
            (cpu, records, late, at) = (cpuNow, recordsNow, lateNow, now);
        }
    }

    public void Dispose()
    {
        _stop.Set();
        _thread.Join();
        _stop.Dispose();
    }
}
