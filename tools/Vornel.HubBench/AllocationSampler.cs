using System.Diagnostics.Tracing;

namespace Vornel.HubBench;

/// <summary>
/// Which types the process allocates most of, from the runtime's allocation ticks (one event about every 100 KB
/// allocated, naming the type that crossed it): a sample, not a count, but the shares hold over a stretch.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Lock _gate = new();
    private readonly Dictionary<string, long> _bytes = new(StringComparer.Ordinal);
    private volatile bool _on;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    public void Start()
    {
        lock (_gate)
            _bytes.Clear();
        _on = true;
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) ||
            e.Payload == null || e.PayloadNames == null)
            return;
        var type = e.PayloadNames.IndexOf("TypeName") is >= 0 and var t ? e.Payload[t] as string ?? "?" : "?";
        var amount = e.PayloadNames.IndexOf("AllocationAmount64") is >= 0 and var a ? Convert.ToInt64(e.Payload[a]) : 0;
        lock (_gate)
            _bytes[type] = _bytes.GetValueOrDefault(type) + amount;
    }

    /// <summary>The first <paramref name="count"/> types by bytes, each with its share of all sampled.</summary>
    public IReadOnlyList<(string Type, double Share)> Top(int count)
    {
        _on = false;
        lock (_gate)
        {
            var total = Math.Max(1, _bytes.Values.Sum());
            return _bytes.OrderByDescending(p => p.Value).Take(count)
                .Select(p => (p.Key, Math.Round(p.Value / (double)total, 3))).ToList();
        }
    }
}
