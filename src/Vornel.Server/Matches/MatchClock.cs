using System.Diagnostics;

namespace Vornel.Server.Matches;

/// <summary>The time that paces matches and matchmaking: milliseconds that only go forward. A clock that tests
/// drive says when it moved, so that waiting loops wake; the system clock never does and is waited on by time.</summary>
public interface IMatchClock
{
    long NowMs { get; }

    /// <summary>Raised when the time jumped forward (a driven clock); never by the system clock.</summary>
    event Action? Advanced;

    /// <summary>How long a loop waits in real milliseconds for the clock to reach <paramref name="dueMs"/>; -1 waits
    /// until woken (a driven clock).</summary>
    int RealWaitMs(long dueMs);
}

public sealed class SystemMatchClock : IMatchClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public long NowMs => _watch.ElapsedMilliseconds;

    public event Action? Advanced
    {
        add { }
        remove { }
    }

    public int RealWaitMs(long dueMs) => (int)Math.Clamp(dueMs - NowMs, 0, int.MaxValue);
}

/// <summary>The system's time of day in epoch milliseconds, for the players' timers.</summary>
public sealed class SystemWallClock : IMatchClock
{
    public long NowMs => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public event Action? Advanced
    {
        add { }
        remove { }
    }

    public int RealWaitMs(long dueMs) => (int)Math.Clamp(dueMs - NowMs, 0, 60_000);
}

/// <summary>A loop that runs a step whenever it is due or woken, on its own thread, until stopped.</summary>
public sealed class ClockedLoop : IDisposable
{
    private readonly IMatchClock _clock;
    private readonly Func<long, long> _step;
    private readonly AutoResetEvent _wake = new(false);
    private readonly Thread _thread;
    private volatile bool _stopping;

    /// <param name="step">Runs the work due at the given time and answers when it is due next
    /// (<see cref="long.MaxValue"/>: only when woken).</param>
    public ClockedLoop(string name, IMatchClock clock, Func<long, long> step)
    {
        _clock = clock;
        _step = step;
        _clock.Advanced += Wake;
        _thread = new Thread(Run) { Name = name, IsBackground = true };
        _thread.Start();
    }

    public void Wake() => _wake.Set();

    private void Run()
    {
        while (!_stopping)
        {
            var due = _step(_clock.NowMs);
            if (_stopping)
                break;
            var wait = due == long.MaxValue ? -1 : _clock.RealWaitMs(due);
            if (wait != 0)
                _wake.WaitOne(wait);
        }
    }

    /// <summary>Stops the loop and waits for its thread. The wake handle stays usable: a late wake from a socket
    /// thread finds nothing to do.</summary>
    public void Dispose()
    {
        if (_stopping)
            return;
        _stopping = true;
        _clock.Advanced -= Wake;
        _wake.Set();
        _thread.Join(TimeSpan.FromSeconds(5));
    }
}
