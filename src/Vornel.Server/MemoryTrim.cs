namespace Vornel.Server;

/// <summary>
/// Gives memory back once a busy spell is over. The collector runs only when something allocates, so a server that
/// falls idle after a crowd keeps the heap the crowd's garbage grew; once the process has allocated little for a
/// check period after a busy one and holds no match (a full collection would pause its threads), one compacting
/// collection that decommits what it frees runs, and none again until the process has been busy.
/// </summary>
public sealed class MemoryTrim : IDisposable
{
    public static readonly TimeSpan Period = TimeSpan.FromSeconds(30);

    /// <summary>Allocations within a period below which the process counts as idle.</summary>
    public const long IdleBytes = 32L << 20;

    /// <summary>Committed memory below which nothing is worth giving back.</summary>
    public const long WorthBytes = 128L << 20;

    private readonly ServerContext _server;
    private readonly Timer _timer;
    private long _allocated = GC.GetTotalAllocatedBytes();
    private bool _busySinceTrim;

    public MemoryTrim(ServerContext server)
    {
        _server = server;
        _timer = new Timer(_ => Check(), null, Period, Period);
    }

    /// <summary>Whether to collect now: an idle spell after a busy one, no match live, and committed memory worth
    /// giving back.</summary>
    public static bool ShouldTrim(long allocatedInPeriod, bool busySinceTrim, int liveMatches, long committedBytes) =>
        allocatedInPeriod < IdleBytes && busySinceTrim && liveMatches == 0 && committedBytes > WorthBytes;

    private void Check()
    {
        var allocated = GC.GetTotalAllocatedBytes();
        var inPeriod = allocated - _allocated;
        _allocated = allocated;
        if (inPeriod >= IdleBytes)
        {
            _busySinceTrim = true;
            return;
        }
        var info = GC.GetGCMemoryInfo();
        if (!ShouldTrim(inPeriod, _busySinceTrim, _server.Matches?.Live.Count ?? 0, info.TotalCommittedBytes))
            return;
        _busySinceTrim = false;
        var before = info.TotalCommittedBytes;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _server.Log.LogInformation("idle: the collector gave back {Freed} MB of {Before} MB",
            (before - GC.GetGCMemoryInfo().TotalCommittedBytes) >> 20, before >> 20);
    }

    public void Dispose() => _timer.Dispose();
}
