using System.Diagnostics;

namespace Vornel.Server.Hub;

/// <summary>A connection's request budget: a bucket of <c>burst</c> requests that refills at a steady rate on
/// real time, so that a client flooding the socket is answered with refusals instead of work.</summary>
public sealed class RequestBudget(int burst, int perSecond, Func<long>? clockMs = null)
{
    private readonly Func<long> _clock = clockMs ?? RealMs;
    private readonly Lock _gate = new();
    private double _tokens = burst;
    private long _lastMs = long.MinValue;

    private static readonly Stopwatch Started = Stopwatch.StartNew();
    private static long RealMs() => Started.ElapsedMilliseconds;

    /// <summary>Takes one request from the budget; false when it is spent.</summary>
    public bool Take()
    {
        lock (_gate)
        {
            var now = _clock();
            if (_lastMs != long.MinValue)
                _tokens = Math.Min(burst, _tokens + (now - _lastMs) * perSecond / 1000.0);
            _lastMs = now;
            if (_tokens < 1)
                return false;
            _tokens -= 1;
            return true;
        }
    }
}

/// <summary>Failed attempts per account over a sliding window: once an account has spent them, every attempt is
/// refused unchecked until the oldest leaves the window.</summary>
public sealed class AttemptLimiter(int attempts, long windowMs)
{
    private const int MaxTracked = 4096;
    private readonly Lock _gate = new();
    private readonly Dictionary<string, Queue<long>> _failures = new(StringComparer.Ordinal);

    public bool IsLocked(string account, long nowMs)
    {
        lock (_gate)
            return _failures.TryGetValue(account, out var times) && Live(times, nowMs) >= attempts;
    }

    public void Failed(string account, long nowMs)
    {
        lock (_gate)
        {
            if (!_failures.TryGetValue(account, out var times))
            {
                if (_failures.Count >= MaxTracked)
                    foreach (var key in _failures.Where(p => Live(p.Value, nowMs) == 0).Select(p => p.Key).ToList())
                        _failures.Remove(key);
                _failures[account] = times = new Queue<long>();
            }
            times.Enqueue(nowMs);
        }
    }

    private int Live(Queue<long> times, long nowMs)
    {
        while (times.Count > 0 && nowMs - times.Peek() >= windowMs)
            times.Dequeue();
        return times.Count;
    }
}
