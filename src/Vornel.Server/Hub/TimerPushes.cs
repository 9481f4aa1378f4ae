using System.Text.Json.Nodes;
using Vornel.Server.Matches;
using Vornel.Server.Net;

namespace Vornel.Server.Hub;

/// <summary>
/// Timers of players online fire as pushes at their due time: each signed-in game connection is watched with its
/// profile's next due time, and when it comes the catch-up runs in that connection's own order of requests (so that
/// no reply computed before it can arrive after it) and its updates are pushed. The map rotation is pushed to
/// everyone at each change.
/// </summary>
public sealed class TimerPushes : IDisposable
{
    private readonly HubService _hub;
    private readonly Lock _gate = new();
    private readonly Dictionary<GameSession, long> _watched = [];
    private readonly ClockedLoop _loop;
    private long _nextRotationMs = long.MinValue;

    public TimerPushes(HubService hub)
    {
        _hub = hub;
        _loop = new ClockedLoop("hub timers", hub.Server.WallClock, Step);
    }

    private ServerContext Server => _hub.Server;

    /// <summary>Watches a signed-in connection until a profile's next due time (<see cref="Timers.NextDue"/>,
    /// read while the profile is held).</summary>
    public void Watch(GameSession session, long due)
    {
        bool earlier;
        lock (_gate)
        {
            earlier = !_watched.TryGetValue(session, out var held) || due < held;
            _watched[session] = due;
        }
        if (earlier)
            _loop.Wake();
    }

    public void Forget(GameSession session)
    {
        lock (_gate)
            _watched.Remove(session);
    }

    private long Step(long now)
    {
        List<GameSession> due = [];
        long next;
        lock (_gate)
        {
            foreach (var (session, at) in _watched)
                if (at <= now)
                    due.Add(session);
            foreach (var s in due)
                _watched.Remove(s);
            next = _watched.Count == 0 ? long.MaxValue : _watched.Values.Min();
        }
        foreach (var session in due)
            session.Post(() => FireAsync(session));

        var period = (long)Server.Options.MapRotationSeconds * 1000;
        if (_nextRotationMs == long.MinValue)
            _nextRotationMs = (now / period + 1) * period;
        else if (now >= _nextRotationMs)
        {
            _nextRotationMs = (now / period + 1) * period;
            var cycle = GameRequests.MapCycleAt(now, Server.Options.MapRotationSeconds);
            foreach (var session in Server.Sessions.GameSessions())
                session.Post(() =>
                {
                    session.Send(Envelope.Push(Envelope.Event(cycle)));
                    return ValueTask.CompletedTask;
                });
        }
        return Math.Min(next, _nextRotationMs);
    }

    private ValueTask FireAsync(GameSession session)
    {
        if (session.AccountId is not { } account || session.IsClosing)
            return ValueTask.CompletedTask;
        var events = _hub.CatchUpNow(account, out var due);
        if (events.Count > 0)
            session.Send(new JsonObject { ["events"] = events });
        if (due != null)
            Watch(session, due.Value);
        return ValueTask.CompletedTask;
    }

    public void Dispose() => _loop.Dispose();
}
