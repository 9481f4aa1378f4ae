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

/// <summary>Failed attempts per key (an account, a device, an address) over a sliding window: once a key has spent
/// them, every attempt is refused unchecked until the oldest leaves the window.</summary>
public sealed class AttemptLimiter(int attempts, long windowMs)
{
    private const int MaxTracked = 4096;
    private readonly Lock _gate = new();
    private readonly Dictionary<string, Queue<long>> _failures = new(StringComparer.Ordinal);

    /// <summary>Whether the key has spent its attempts, or as many as <paramref name="allowed"/> when given.</summary>
    public bool IsLocked(string key, long nowMs, int? allowed = null)
    {
        lock (_gate)
            return _failures.TryGetValue(key, out var times) && Live(times, nowMs) >= Math.Min(attempts, allowed ?? attempts);
    }

    public void Failed(string key, long nowMs)
    {
        lock (_gate)
        {
            if (!_failures.TryGetValue(key, out var times))
            {
                if (_failures.Count >= MaxTracked)
                    foreach (var stale in _failures.Where(p => Live(p.Value, nowMs) == 0).Select(p => p.Key).ToList())
                        _failures.Remove(stale);
                _failures[key] = times = new Queue<long>();
            }
            // A key that has spent its attempts is refused unchecked: more failures need not be kept.
            if (Live(times, nowMs) < attempts)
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

/// <summary>Who makes a guess: the account, the device it signed in with, and the source address.</summary>
public readonly record struct Guesser(string Account, string? Device, string Source);

/// <summary>
/// Failed guesses of one kind of code (redeem codes, link codes), limited per account, per device, per source
/// address and over the whole kind: new accounts buy a guesser nothing, since its device and address are counted
/// too, and once the whole kind has taken its share of failures within the window, a guesser that has failed once
/// in it is refused until its failure leaves the window, whatever accounts it uses. A guesser that has not failed
/// is always checked, so a right code is taken at once.
/// </summary>
public sealed class GuessLimits(ServerOptions options)
{
    private readonly AttemptLimiter _accounts = new(options.CodeAttempts, options.CodeAttemptWindowMs);
    private readonly AttemptLimiter _devices = new(options.CodeAttempts, options.CodeAttemptWindowMs);
    private readonly AttemptLimiter _sources = new(options.CodeAttemptsPerSource, options.CodeAttemptWindowMs);
    private readonly AttemptLimiter _overall = new(options.CodeAttemptsOverall, options.CodeAttemptWindowMs);

    public bool IsLocked(Guesser who, long nowMs)
    {
        int? allowed = _overall.IsLocked("", nowMs) ? 1 : null;
        return _accounts.IsLocked(who.Account, nowMs, allowed) || (who.Device is { } d && _devices.IsLocked(d, nowMs, allowed)) ||
               _sources.IsLocked(who.Source, nowMs, allowed);
    }

    public void Failed(Guesser who, long nowMs)
    {
        _accounts.Failed(who.Account, nowMs);
        if (who.Device is { } d)
            _devices.Failed(d, nowMs);
        _sources.Failed(who.Source, nowMs);
        _overall.Failed("", nowMs);
    }
}
