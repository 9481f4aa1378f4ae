using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Vornel.Protocol;
using Vornel.Server.Net;
using Vornel.Sim;

namespace Vornel.Server.Matches;

/// <summary>The live matches of the server and the threads that step them. Each match is pinned to one match
/// thread for its whole life; a thread steps its matches one after another, so a simulation is only ever touched by
/// its own thread. Socket threads find matches here by channel or account and hand them input.</summary>
public sealed class MatchService : IDisposable
{
    private readonly ConcurrentDictionary<string, Match> _byChannel = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Match> _byAccount = new(StringComparer.Ordinal);
    private readonly MatchThread[] _threads;
    private int _nextSimulationId;
    private long _lateRecords, _records, _maxLatenessMs;

    public MatchService(ServerContext server, MatchData data)
    {
        Server = server;
        Data = data;
        Clock = server.Options.MatchClock ?? new SystemMatchClock();
        _threads = new MatchThread[Math.Max(1, server.Options.MatchThreads)];
        for (var i = 0; i < _threads.Length; i++)
            _threads[i] = new MatchThread(this, i);
    }

    public ServerContext Server { get; }
    public MatchData Data { get; }
    public ServerOptions Options => Server.Options;
    public IMatchClock Clock { get; }
    public int ThreadCount => _threads.Length;

    public IReadOnlyCollection<Match> Live => _byChannel.Values.ToList();

    /// <summary>Records emitted by the matches that closed, and how many of them were late by more than a tick.</summary>
    public (long Records, long Late, long MaxLatenessMs) ClosedPunctuality =>
        (Interlocked.Read(ref _records), Interlocked.Read(ref _lateRecords), Interlocked.Read(ref _maxLatenessMs));

    public static string NewId(string prefix) => prefix + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));

    /// <summary>Registers a formed match and hands it to the match thread with the fewest matches.</summary>
    public Match Start(MatchSetup setup)
    {
        var record = MatchRecord.ServerForm(setup, Data.DataVersion);
        var match = new Match(this, setup, record, Clock.NowMs);
        foreach (var seat in match.Seats.Where(s => s.IsHuman))
            _byAccount[seat.Setup.AccountId!] = match;
        _byChannel[setup.Channel] = match;
        var thread = _threads.MinBy(t => t.Count)!;
        match.ThreadIndex = thread.Index;
        thread.Add(match);
        Server.Log.LogInformation("match {Match} formed: {Mode} on {Map}, seats {Seats}", setup.Id, setup.Mode, setup.Map,
            string.Join(", ", setup.Seats.Select(s => s.IsHuman ? $"{s.Id} {s.AccountId}" : $"{s.Id} AI")));
        return match;
    }

    public Match? OfAccount(string accountId) =>
        _byAccount.TryGetValue(accountId, out var m) && m.Phase != MatchPhase.Closed ? m : null;

    public Match? OfChannel(string? channel) =>
        channel != null && _byChannel.TryGetValue(channel, out var m) && m.Phase != MatchPhase.Closed ? m : null;

    internal void Wake(Match match) => _threads[match.ThreadIndex].Wake(match);

    /// <summary>A match's simulation, made on its own thread from the record every client receives.</summary>
    internal Simulation CreateSimulation(Match match) =>
        Data.Content.CreateSimulation(Interlocked.Increment(ref _nextSimulationId), MatchRecord.SimulationForm(match.RecordText));

    /// <summary>The end of the match, off the match thread: profile changes and the stored replay in one
    /// transaction. The answers to "MatchResult" come from it.</summary>
    internal Task<MatchResults> FinishAsync(Match match, MatchOutcome outcome)
    {
        var task = Task.Run(() => MatchRewards.Apply(this, match, outcome));
        _pending[task] = 0;
        task.ContinueWith(t => _pending.TryRemove(t, out _), TaskScheduler.Default);
        return task;
    }

    private readonly ConcurrentDictionary<Task, byte> _pending = new();

    /// <summary>Ends of matches still being stored.</summary>
    public IEnumerable<Task> Pending => _pending.Keys.ToList();

    internal void Closed(Match match, string why)
    {
        _byChannel.TryRemove(new KeyValuePair<string, Match>(match.Channel, match));
        foreach (var seat in match.Seats.Where(s => s.IsHuman))
            _byAccount.TryRemove(new KeyValuePair<string, Match>(seat.Setup.AccountId!, match));
        Interlocked.Add(ref _records, match.RecordsEmitted);
        Interlocked.Add(ref _lateRecords, match.LateRecords);
        long seen;
        while ((seen = Interlocked.Read(ref _maxLatenessMs)) < match.MaxLatenessMs &&
               Interlocked.CompareExchange(ref _maxLatenessMs, match.MaxLatenessMs, seen) != seen)
        {
        }
        Server.Log.LogInformation("match {Match} closed: {Why}", match.Id, why);
    }

    /// <summary>A match socket went: its seat is away from now on.</summary>
    internal void MatchSocketClosed(MatchSession session)
    {
        if (session.BoundMatch is { } match)
            match.Detach(session, Clock.NowMs);
    }

    public void Dispose()
    {
        foreach (var t in _threads)
            t.Dispose();
    }

    /// <summary>One thread and the matches pinned to it, each waiting in a queue ordered by when it is due next:
    /// a round pumps only the matches that are due or were woken, not every match of the thread.</summary>
    private sealed class MatchThread : IDisposable
    {
        private readonly MatchService _service;
        private readonly ConcurrentQueue<Match> _incoming = new();
        private readonly ConcurrentQueue<Match> _woken = new();
        /// <summary>Each match under the time it is due; an entry whose time is no longer the match's
        /// <see cref="Match.DueMs"/> is left over from an earlier plan and skipped.</summary>
        private readonly PriorityQueue<Match, long> _due = new();
        private readonly ClockedLoop _loop;
        private int _count;
        private int _reservedFor;

        public MatchThread(MatchService service, int index)
        {
            _service = service;
            Index = index;
            _loop = new ClockedLoop("match thread " + index, service.Clock, Step);
        }

        public int Index { get; }
        public int Count => Volatile.Read(ref _count);

        public void Add(Match match)
        {
            Interlocked.Increment(ref _count);
            _incoming.Enqueue(match);
            _loop.Wake();
        }

        public void Wake(Match match)
        {
            if (Interlocked.Exchange(ref match.WakeQueued, 1) == 0)
                _woken.Enqueue(match);
            _loop.Wake();
        }

        private long Step(long now)
        {
            // The thread's simulation pools follow its number of battles, between ticks: the objects of growing
            // armies are made here rather than mid-tick, an ended battle's are kept for the next, and a thread with
            // fewer battles lets the surplus go. The matches about to be pumped for the first time are counted.
            var battles = Count;
            if (battles != _reservedFor)
            {
                _reservedFor = battles;
                Simulation.ReservePoolsFor(battles);
            }
            // The time read again for each match: a round over many matches takes time (a new match makes its
            // simulation), and a record is late by when it leaves, not by when the round began. A match starts
            // its stream when it is first pumped, so matches added together keep the spread of their starts.
            while (_incoming.TryDequeue(out var added))
                Pump(added, _service.Clock.NowMs);
            while (_woken.TryDequeue(out var woken))
            {
                Volatile.Write(ref woken.WakeQueued, 0);
                Pump(woken, _service.Clock.NowMs);
            }
            long at;
            while (_due.TryPeek(out var match, out at) && at <= (now = _service.Clock.NowMs))
            {
                _due.Dequeue();
                if (at == match.DueMs)
                    Pump(match, now);
            }
            return _due.Count > 0 ? at : long.MaxValue;
        }

        private void Pump(Match match, long now)
        {
            long due;
            try
            {
                due = match.Pump(now);
            }
            catch (Exception e)
            {
                // One match's fault ends that match only.
                _service.Server.Log.LogError(e, "match {Match}: its step failed", match.Id);
                match.ForceStop("its step failed: " + e.Message);
                due = long.MaxValue;
            }
            if (match.Phase == MatchPhase.Closed)
            {
                if (!match.LeftThread)
                {
                    match.LeftThread = true;
                    match.DueMs = long.MaxValue;
                    Interlocked.Decrement(ref _count);
                }
                return;
            }
            if (due != match.DueMs)
            {
                match.DueMs = due;
                if (due != long.MaxValue)
                    _due.Enqueue(match, due);
            }
        }

        public void Dispose() => _loop.Dispose();
    }
}

/// <summary>The answers to "MatchResult", one per human seat, made once.</summary>
public sealed class MatchResults(IReadOnlyDictionary<int, JsonArray> replies)
{
    public JsonArray ReplyFor(int seat) =>
        replies.TryGetValue(seat, out var events) ? (JsonArray)events.DeepClone() : new JsonArray();

    /// <summary>The answer with the user update's values read again from the profile as it stands: what changed
    /// since the match ended (a purchase, a timer) is not undone by the popup's late answer.</summary>
    public JsonArray ReplyFor(int seat, JsonObject? profile, long nowMs)
    {
        var events = ReplyFor(seat);
        if (profile == null)
            return events;
        foreach (var e in events.OfType<JsonObject>())
            if ((string?)e["event"] == Wire.EventNameOf<UserUpdateEvent>() && e["data"] is JsonObject user)
                foreach (var key in user.Select(p => p.Key).ToList())
                    user[key] = Accounts.ProfileWire.Value(profile, key, nowMs);
        return events;
    }
}
