/*
 * Listens to the garbage collection events of the process it lives in and keeps running totals of
 * pauses and collections. The runtime's events arrive in OnEventWritten, a caller starts a new
 * span with Reset and takes the totals with Read, and one lock guards them all.
 */
using System.Diagnostics.Tracing;

namespace Vornel.MatchBench;

/// <summary>The runtime's own account of its collections: each pause from the suspension of the threads to their
/// restart, and the collections by generation.</summary>
internal sealed class GcPauses : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    /// <summary>
    /// Field initialisers run before the base constructor, which may already call
    /// OnEventSourceCreated; set in a constructor body, this could still be null when events
    /// arrive.
    /// </summary>
    private readonly Lock _gate = new();
    private DateTime _suspended;
    private double _longestMs, _totalMs;
    private int _pauses;
    private readonly int[] _byGeneration = new int[3];
    private int _background;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Informational, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        lock (_gate)
            switch (e.EventName)
            {
                case "GCSuspendEEBegin_V1":
                    _suspended = e.TimeStamp;
                    break;
                // Pairs with the last suspension, so a restart whose beginning was not seen is
                // ignored. A suspension at 10.000 s and a restart at 10.004 s add 4 ms.
                case "GCRestartEEEnd_V1" when _suspended != default:
                    var ms = (e.TimeStamp - _suspended).TotalMilliseconds;
                    _suspended = default;
                    _pauses++;
                    _totalMs += ms;
                    _longestMs = Math.Max(_longestMs, ms);
                    break;
                case "GCStart_V2" when e.Payload != null && e.PayloadNames != null:
                    var generation = Convert.ToInt32(e.Payload[e.PayloadNames.IndexOf("Depth")]);
                    // Guards the three-slot array. A background collection of generation 2 raises
                    // both Gen2 and Background, so the two must not be summed.
                    if (generation is >= 0 and <= 2)
                        _byGeneration[generation]++;
                    // Type 1: a background collection.
                    if (Convert.ToInt32(e.Payload[e.PayloadNames.IndexOf("Type")]) == 1)
                        _background++;
                    break;
            }
    }

    /// <summary>
    /// Leaves _suspended alone: a pause open at this moment counts in full afterwards.
    /// </summary>
    public void Reset()
    {
        lock (_gate)
        {
            _longestMs = _totalMs = 0;
            _pauses = _background = 0;
            Array.Clear(_byGeneration);
        }
    }

    public (double LongestMs, double TotalMs, int Pauses, int Gen0, int Gen1, int Gen2, int Background) Read()
    {
        lock (_gate)
            return (_longestMs, _totalMs, _pauses, _byGeneration[0], _byGeneration[1], _byGeneration[2], _background);
    }
}
