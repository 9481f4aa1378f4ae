using System.Diagnostics.Tracing;

namespace Vornel.BattleView;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB allocated) counted by type while <see cref="On"/>:
/// which types the measured frames still allocate.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const int ALLOCATION_TICK = 10;
    private readonly Dictionary<string, (int samples, long bytes)> _types = new(StringComparer.Ordinal);
    private readonly object _lock = new();

    public volatile bool On;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // The main thread's only (on Linux its id is the process's).
        if (!On || e.EventId != ALLOCATION_TICK || e.OSThreadId != Environment.ProcessId
            || e.PayloadNames is not { } names || e.Payload is not { } payload)
            return;
        var type = payload[names.IndexOf("TypeName")] as string ?? "?";
        var amount = names.IndexOf("AllocationAmount64") is var i and >= 0 ? Convert.ToInt64(payload[i]) : 0;
        lock (_lock)
        {
            var (n, b) = _types.GetValueOrDefault(type);
            _types[type] = (n + 1, b + amount);
        }
    }

    /// <summary>The sampled types, most samples first.</summary>
    public string Report()
    {
        lock (_lock)
            return string.Join("\n", _types.OrderByDescending(t => t.Value.samples)
                .Select(t => $"  {t.Value.samples,5} samples  {t.Key}"));
    }
}
