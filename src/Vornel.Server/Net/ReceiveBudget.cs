using System.Collections.Concurrent;
using System.Diagnostics;

namespace Vornel.Server.Net;

/// <summary>How much received weight (a message's bytes and its parts, <see cref="SocketConnection.WeightOf"/>) a
/// reader may take: a bucket of one second's worth that refills at a steady rate. A message is charged once it is
/// read and may take the bucket into debt; the reader waits before the next message until the debt is paid, so a
/// peer that sends faster waits in its own socket, costing the server neither memory nor time.</summary>
public sealed class ReceiveBudget(long perSecond)
{
    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    private readonly Lock _gate = new();
    private double _level = perSecond;
    private long _lastMs = Clock.ElapsedMilliseconds;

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

    /// <summary>Waits until the debt is paid; false when cancelled first.</summary>
    public async Task<bool> PaidAsync(CancellationToken ct)
    {
        while (WaitMs() is var waitMs and > 0)
            try
            {
                await Task.Delay(TimeSpan.FromMilliseconds(Math.Min(waitMs, 1000)), ct);
            }
            catch (OperationCanceledException)
            {
                return false;
            }
        return true;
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
        var now = Clock.ElapsedMilliseconds;
        _level = Math.Min(perSecond, _level + (now - _lastMs) * (double)perSecond / 1000);
        _lastMs = now;
    }
}

/// <summary>What the connections of one source address that have not signed in may read together: one
/// <see cref="ReceiveBudget"/>, and a few messages at a time, so that many connections waiting for the same debt to be
/// paid do not all read at once when it is.</summary>
public sealed class AddressBudget(long perSecond)
{
    private const int AtOnce = 2;

    /// <summary>Most connections waiting for a turn while the address is in debt; one more is turned away, so that
    /// a peer that opens connections faster than its budget pays for them does not pile them up.</summary>
    public const int MostWaiting = 64;

    private readonly SemaphoreSlim _reading = new(AtOnce, AtOnce);
    private int _waiting;

    private readonly ReceiveBudget _budget = new(perSecond);

    /// <summary>Whether nothing is owed or being read, so that forgetting it loses nothing.</summary>
    public bool IsIdle => _reading.CurrentCount == AtOnce && _budget.IsFull;

    /// <summary>Waits for a turn and for the debt to be paid, before a message that has begun is read; false when
    /// cancelled first, or at once when <see cref="MostWaiting"/> connections already wait on a debt. A true
    /// answer is followed by <see cref="Leave"/>.</summary>
    public async Task<bool> EnterAsync(CancellationToken ct)
    {
        var waiting = Interlocked.Increment(ref _waiting);
        try
        {
            if (waiting > MostWaiting && _budget.WaitMs() > 0)
                return false;
            await _reading.WaitAsync(ct);
            if (await _budget.PaidAsync(ct))
                return true;
            _reading.Release();
            return false;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        finally
        {
            Interlocked.Decrement(ref _waiting);
        }
    }

    /// <summary>Charges the message read and gives the turn back.</summary>
    public void Leave(long weight)
    {
        _budget.Charge(weight);
        _reading.Release();
    }
}

/// <summary>One <see cref="AddressBudget"/> per source address (<see cref="AuthThrottle.SourceKey"/>), shared by
/// its connections that have not signed in: opening more of them reads no more.</summary>
public sealed class AddressBudgets(long perSecond)
{
    private const int MaxTracked = 4096;
    private readonly ConcurrentDictionary<string, AddressBudget> _budgets = new(StringComparer.Ordinal);

    public AddressBudget Of(string source)
    {
        if (_budgets.TryGetValue(source, out var budget))
            return budget;
        if (_budgets.Count >= MaxTracked)
            foreach (var (key, idle) in _budgets)
                if (idle.IsIdle)
                    _budgets.TryRemove(key, out _);
        return _budgets.GetOrAdd(source, _ => new AddressBudget(perSecond));
    }
}
