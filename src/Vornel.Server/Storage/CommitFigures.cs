using System.Diagnostics;

namespace Vornel.Server.Storage;

/// <summary>How the store's group commits have gone since it opened: how many units and batches, how long each unit
/// waited in the queue before its batch began, and how long a batch held the writer (its units' work, then the
/// commit itself). Written by the writer alone; a reader takes two snapshots and compares them.</summary>
public sealed class CommitFigures
{
    /// <summary>Histogram buckets of 0.25 ms, the last one counting everything longer.</summary>
    private const int Buckets = 4096;
    private const double BucketMs = 0.25;

    private readonly long[] _waits = new long[Buckets];
    private readonly long[] _batchTimes = new long[Buckets];
    private readonly long[] _commitTimes = new long[Buckets];
    private readonly Lock _gate = new();
    private long _units, _batches;

    internal void Batch(int units, long started, long committing, long done, ReadOnlySpan<long> queued)
    {
        lock (_gate)
        {
            _units += units;
            _batches++;
            foreach (var at in queued)
                _waits[Bucket(started - at)]++;
            _batchTimes[Bucket(done - started)]++;
            _commitTimes[Bucket(done - committing)]++;
        }
    }

    private static int Bucket(long ticks) =>
        (int)Math.Clamp(ticks * 1000.0 / Stopwatch.Frequency / BucketMs, 0, Buckets - 1);

    public Snapshot Take()
    {
        lock (_gate)
            return new Snapshot(_units, _batches, (long[])_waits.Clone(), (long[])_batchTimes.Clone(), (long[])_commitTimes.Clone());
    }

    public sealed record Snapshot(long Units, long Batches, long[] Waits, long[] BatchTimes, long[] CommitTimes)
    {
        /// <summary>What happened between an earlier snapshot and this one: units per batch, and the median and 99th
        /// percentile of the queue's wait, the batch's time and the commit's own.</summary>
        public (double UnitsPerBatch, double WaitP50Ms, double WaitP99Ms, double BatchP50Ms, double BatchP99Ms, double CommitP99Ms)
            Since(Snapshot earlier)
        {
            var batches = Batches - earlier.Batches;
            return (batches == 0 ? 0 : Math.Round((double)(Units - earlier.Units) / batches, 1),
                Quantile(Waits, earlier.Waits, 0.5), Quantile(Waits, earlier.Waits, 0.99),
                Quantile(BatchTimes, earlier.BatchTimes, 0.5), Quantile(BatchTimes, earlier.BatchTimes, 0.99),
                Quantile(CommitTimes, earlier.CommitTimes, 0.99));
        }

        private static double Quantile(long[] now, long[] then, double q)
        {
            long total = 0;
            for (var i = 0; i < now.Length; i++)
                total += now[i] - then[i];
            if (total == 0)
                return 0;
            var rank = (long)Math.Ceiling(q * total);
            long seen = 0;
            for (var i = 0; i < now.Length; i++)
                if ((seen += now[i] - then[i]) >= rank)
                    return (i + 1) * BucketMs;
            return now.Length * BucketMs;
        }
    }
}
