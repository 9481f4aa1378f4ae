using System.Collections.Concurrent;
using System.Diagnostics;

namespace Vornel.Server.Net;

/// <summary>How much received weight (a message's bytes and its parts, <see cref="SocketConnection.WeightOf"/>) a
/// reader may take: a bucket of one second's worth that refills at a steady rate. A message is charged once it is
/// read and may take the bucket into debt; the reader waits before the next message until the debt is paid, so a
/// peer that sends faster waits in its own socket, costing the server neither memory nor time.</summary>
public sealed class ReceiveBudget(long perSecond, Func<long>? clockMs = null)
{
    private readonly Func<long> _clock = clockMs ?? RealMs;
    private readonly Lock _gate = new();
    private double _level = perSecond;
    private long _lastMs = long.MinValue;

    private static readonly Stopwatch Started = Stopwatch.StartNew();
    private static long RealMs() => Started.ElapsedMilliseconds;

    public void Charge(long weight)
    {
        lock (_gate)
        {
            Refill();
            _level -= weight;
        }
    }

    /// <summary>Milliseconds until the debt is paid; 0 when there is none.</summary>
    public long WaitMs()
    {
        lock (_gate)
        {
            Refill();
            return _level >= 0 ? 0 : (long)Math.Ceiling(-_level * 1000 / perSecond);
        }
    }

    /// <summary>Whether the bucket is full again, so that forgetting it loses nothing.</summary>
    public bool IsFull
    {
        get
        {
            lock (_gate)
            {
                Refill();
                return _level >= perSecond;
            }
        }
    }

    private void Refill()
    {
        var now = _clock();
        if (_lastMs != long.MinValue)
            _level = Math.Min(perSecond, _level + (now - _lastMs) * (double)perSecond / 1000);
        _lastMs = now;
    }
}

/// <summary>One <see cref="ReceiveBudget"/> per source address (<see cref="AuthThrottle.SourceKey"/>), shared by
/// its connections that have not signed in: opening more of them reads no more.</summary>
public sealed class AddressBudgets(long perSecond)
{
    private const int MaxTracked = 4096;
    private readonly ConcurrentDictionary<string, ReceiveBudget> _budgets = new(StringComparer.Ordinal);

    public ReceiveBudget Of(string source)
    {
        if (_budgets.TryGetValue(source, out var budget))
            return budget;
        if (_budgets.Count >= MaxTracked)
            foreach (var (key, full) in _budgets)
                if (full.IsFull)
                    _budgets.TryRemove(key, out _);
        return _budgets.GetOrAdd(source, _ => new ReceiveBudget(perSecond));
    }
}
