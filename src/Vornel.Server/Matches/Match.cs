using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json.Nodes;
using Vornel.Protocol;
using Vornel.Server.Net;
using Vornel.Sim;

namespace Vornel.Server.Matches;

/// <summary>One seat of a live match. Its fields are guarded by the match's lock.</summary>
public sealed class Seat(SeatSetup setup)
{
    public SeatSetup Setup { get; } = setup;
    public int Id => Setup.Id;
    public bool IsHuman => Setup.IsHuman;

    /// <summary>The match socket the seat's records go to, from "MatchInit" until that socket goes.</summary>
    internal MatchSession? Receiver;

    /// <summary>The seat sent "MatchStart" on its receiver: it gets every record from then on.</summary>
    internal bool Streaming;

    internal bool Started;
    internal bool Stopped;

    /// <summary>What the other players were last told: connected (1000) or not (1001).</summary>
    internal bool ReportedConnected = true;

    /// <summary>The receiver went since the last record: the others hear of it even when the seat is back already.</summary>
    internal bool DroppedSinceRecord;

    /// <summary>Since when the seat has had no receiver, on the match clock; -1 while it has one.</summary>
    internal long AwaySinceMs = -1;

    internal bool SurrenderSent;
    internal int LastAck;

    /// <summary>Actions received and not yet put into a record; a human seat's only (an AI seat's are the
    /// simulation's own).</summary>
    internal readonly ConcurrentQueue<ClientAction>? Inbox = setup.IsHuman ? new() : null;

    internal int Refused;
    internal string? LastRefusal;
}

/// <summary>One record as it was emitted: the ticks it covers and what it carried.</summary>
public sealed record EmittedRecord(int Tick, int Fill, bool Ack, RecordAction[] Actions, ConnectionEvent[] Events);

public enum MatchPhase { WaitingForPlayers, Running, Ending, Closed }

/// <summary>A live match: its seats, its simulation and the records it emitted. Socket threads only queue input and
/// attach receivers, under the match's lock; the one match thread the match is pinned to steps the simulation,
/// builds each record from the queued input, and is the only one that touches the simulation.</summary>
public sealed class Match
{
    /// <summary>Records that a late match emits at once to catch up; the rest follow on the next round.</summary>
    private const int MaxCatchUpRecords = 16;

    /// <summary>Every tenth record asks the clients to acknowledge it.</summary>
    private const int AckEvery = 10;

    /// <summary>Most actions waiting for one seat; a flood past it is dropped before it reaches the match.</summary>
    private const int MaxInbox = 32;

    private readonly MatchService _service;
    private readonly Lock _gate = new();
    /// <summary>The records that carried something; the empty ones in between follow from their count alone.</summary>
    private readonly List<EmittedRecord> _busyHistory = [];
    private int _historyCount;
    private readonly List<RecordAction> _recorded = [];
    private readonly List<ConnectionEvent> _pendingEvents = [];
    private readonly List<RecordAction> _actions = [];
    private readonly Seat[] _humans;
    private readonly long _formedMs;
    private Simulation? _simulation;
    private int _nextTick = 1;
    private long _nextDueMs;
    private int _records;
    private volatile MatchPhase _phase = MatchPhase.WaitingForPlayers;
    private int _endCapTick;

    internal Match(MatchService service, MatchSetup setup, JsonObject record, long nowMs)
    {
        _service = service;
        Setup = setup;
        // Kept as its text: a live match rarely needs the record again, and its tree would be a few hundred
        // objects on the heap for the match's whole life.
        _record = System.Text.Encoding.UTF8.GetBytes(record.ToJsonString());
        Seats = setup.Seats.Select(s => new Seat(s)).ToArray();
        _humans = Seats.Where(s => s.IsHuman).ToArray();
        _formedMs = nowMs;
        foreach (var s in _humans)
            s.AwaySinceMs = nowMs;
    }

    public MatchSetup Setup { get; }
    public string Id => Setup.Id;
    public string Channel => Setup.Channel;

    private readonly byte[] _record;

    /// <summary>The record in the server form, as it was sent at the start: a new copy on each read.</summary>
    public JsonObject Record => (JsonObject)JsonNode.Parse(_record)!;

    /// <summary>The text of <see cref="Record"/>.</summary>
    public string RecordText => System.Text.Encoding.UTF8.GetString(_record);

    public Seat[] Seats { get; }
    public MatchPhase Phase => _phase;

    /// <summary>The outcome of the server's simulation, set once it has decided the match.</summary>
    public MatchOutcome? Outcome { get; private set; }

    /// <summary>The profile changes of the end of the match, applied once; null until the simulation decided it.</summary>
    public Task<MatchResults>? Results { get; private set; }

    /// <summary>The match thread the match is pinned to.</summary>
    public int ThreadIndex { get; internal set; }

    // Kept by the match thread: when the match is due next, whether it waits in the thread's woken queue, and
    // whether the thread has let it go.
    internal long DueMs = long.MaxValue;
    internal int WakeQueued;
    internal bool LeftThread;

    /// <summary>The records emitted so far and the tick the last one reaches.</summary>
    public int LastEmittedTick { get; private set; }

    /// <summary>Late records: emitted after their due time by more than a tick, and the largest delay.</summary>
    public int LateRecords { get; private set; }
    public long MaxLatenessMs { get; private set; }
    public int RecordsEmitted => _records;

    /// <summary>Starts the punctuality counts afresh (a measurement that leaves out a warm-up).</summary>
    public void ResetPunctuality()
    {
        LateRecords = 0;
        MaxLatenessMs = 0;
    }

    public Seat? SeatOf(string accountId) => Seats.FirstOrDefault(s => s.Setup.AccountId == accountId);

    /// <summary>Whether the account stopped the match after its decision: the rest of it (the last records) no
    /// longer concerns that player.</summary>
    public bool IsOverFor(string accountId)
    {
        lock (_gate)
            return _phase is MatchPhase.Ending or MatchPhase.Closed && SeatOf(accountId) is { Stopped: true };
    }

    private MatchData Data => _service.Data;
    private ILogger Log => _service.Server.Log;
    private int TicksPerRecord => Data.TicksPerRecord;
    private long RecordPeriodMs => (long)TicksPerRecord * Data.TickIntervalMs;

    // ---- from socket threads ----

    /// <summary>"MatchInit": the socket becomes the seat's receiver. A seat that was reported gone is reported back.</summary>
    internal void Attach(Seat seat, MatchSession session)
    {
        MatchSession? previous;
        lock (_gate)
        {
            previous = seat.Receiver;
            seat.Receiver = session;
            seat.Streaming = false;
            seat.AwaySinceMs = -1;
        }
        if (previous != null && previous != session)
            previous.Close((System.Net.WebSockets.WebSocketCloseStatus)4000, CloseReasons.LoggedElsewhere);
        _service.Wake(this);
    }

    /// <summary>The seat's receiver went away.</summary>
    internal void Detach(MatchSession session, long nowMs)
    {
        lock (_gate)
            foreach (var seat in Seats.Where(s => s.Receiver == session))
            {
                seat.Receiver = null;
                seat.Streaming = false;
                seat.AwaySinceMs = nowMs;
                seat.DroppedSinceRecord = true;
            }
        _service.Wake(this);
    }

    /// <summary>"MatchStart": before the stream runs it marks the seat ready; once it runs, every record after
    /// <paramref name="fromTick"/> goes to the seat at once, then the live ones.</summary>
    internal void Start(Seat seat, int fromTick)
    {
        lock (_gate)
        {
            seat.Started = true;
            // A seat that said "MatchStop" while the match ran and then came back plays on: it is not done.
            if (_phase == MatchPhase.Running)
                seat.Stopped = false;
            if (_phase != MatchPhase.WaitingForPlayers && seat.Receiver != null && !seat.Streaming)
            {
                var busy = 0;
                ForEachRecord((tick, fill, ack) =>
                {
                    var r = busy < _busyHistory.Count && _busyHistory[busy].Tick == tick ? _busyHistory[busy++] : null;
                    if (tick + fill > fromTick)
                        seat.Receiver.SendBytes(r != null ? Frame(r, 0) : TickRecord.EmptyTickEventFrame(tick, fill, ack));
                });
                seat.Streaming = true;
            }
        }
        _service.Wake(this);
    }

    internal void Stop(Seat seat)
    {
        lock (_gate)
            seat.Stopped = true;
        _service.Wake(this);
    }

    internal void Acknowledge(Seat seat, int tick)
    {
        lock (_gate)
            seat.LastAck = Math.Max(seat.LastAck, tick);
    }

    /// <summary>Queues an action for the next record; a seat that floods past the inbox loses the rest.</summary>
    internal void Enqueue(Seat seat, ClientAction action)
    {
        if (seat.Inbox is not { } inbox)
            return;
        if (inbox.Count >= MaxInbox)
        {
            Refuse(seat, "too many actions");
            return;
        }
        inbox.Enqueue(action);
    }

    internal static void Refuse(Seat seat, string why)
    {
        Interlocked.Increment(ref seat.Refused);
        seat.LastRefusal = why;
    }

    /// <summary>For a resume: the record with "ticks" = the end of the last emitted block and every human action
    /// up to it, and the ticks that follow it empty (none: the block end is the record's end).</summary>
    public JsonObject ResumeRecord()
    {
        lock (_gate)
        {
            var record = Record;
            record["ticks"] = LastEmittedTick;
            record["actions"] = new JsonArray(_recorded.Select(a => (JsonNode)MatchRecord.ActionJson(a)).ToArray());
            return record;
        }
    }

    /// <summary>The stored form: the final tick, the winner, every human action, and what the replay screens read.</summary>
    internal JsonObject ReplayRecord(MatchOutcome outcome, long createdMs)
    {
        lock (_gate)
        {
            var record = Record;
            record["ticks"] = outcome.Ticks;
            record["winner"] = outcome.Winner;
            record["qualifier"] = outcome.Qualifier;
            record["created"] = DateTimeOffset.FromUnixTimeMilliseconds(createdMs).UtcDateTime
                .ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
            record["actions"] = new JsonArray(_recorded.Select(a => (JsonNode)MatchRecord.ActionJson(a)).ToArray());
            return record;
        }
    }

    public IReadOnlyList<EmittedRecord> History()
    {
        var records = new List<EmittedRecord>();
        lock (_gate)
        {
            var busy = 0;
            ForEachRecord((tick, fill, ack) => records.Add(
                busy < _busyHistory.Count && _busyHistory[busy].Tick == tick
                    ? _busyHistory[busy++]
                    : new EmittedRecord(tick, fill, ack, [], [])));
        }
        return records;
    }

    /// <summary>The tick, fill and acknowledgement flag of every record emitted so far, in order, as
    /// <see cref="EmitRecord"/> numbers them. Under the lock.</summary>
    private void ForEachRecord(Action<int, int, bool> visit)
    {
        var tick = 1;
        for (var i = 0; i < _historyCount; i++)
        {
            var fill = RecordFill(tick);
            visit(tick, fill, i % AckEvery == 0);
            tick += fill + 1;
        }
    }

    private int RecordFill(int tick) => Math.Min(TicksPerRecord - 1, TickRecord.MaxTick - tick);

    // ---- on the match thread ----

    /// <summary>Does what is due at <paramref name="nowMs"/>; answers when the match is due next.</summary>
    internal long Pump(long nowMs)
    {
        switch (_phase)
        {
            case MatchPhase.WaitingForPlayers:
                _simulation ??= _service.CreateSimulation(this);
                if (!AllHumansStarted() && nowMs < _formedMs + _service.Options.StartGraceMs)
                    return _formedMs + _service.Options.StartGraceMs;
                BeginStream(nowMs);
                goto case MatchPhase.Running;
            case MatchPhase.Running:
            case MatchPhase.Ending:
                for (var i = 0; i < MaxCatchUpRecords && _nextDueMs <= nowMs && _phase != MatchPhase.Closed; i++)
                {
                    var late = nowMs - _nextDueMs;
                    if (late > Data.TickIntervalMs)
                        LateRecords++;
                    MaxLatenessMs = Math.Max(MaxLatenessMs, late);
                    EmitRecord(nowMs);
                    _nextDueMs += RecordPeriodMs;
                }
                return _phase == MatchPhase.Closed ? long.MaxValue : _nextDueMs;
            default:
                return long.MaxValue;
        }
    }

    private bool AllHumansStarted()
    {
        lock (_gate)
            return _humans.All(s => s.Started && s.Receiver != null);
    }

    private void BeginStream(long nowMs)
    {
        lock (_gate)
        {
            _phase = MatchPhase.Running;
            foreach (var seat in _humans)
                seat.Streaming = seat.Started && seat.Receiver != null;
        }
        _nextDueMs = nowMs;
        Log.LogInformation("match {Match}: playing ({Mode}, {Map})", Id, Setup.Mode, Setup.Map);
    }

    private void EmitRecord(long nowMs)
    {
        var tick = _nextTick;
        var fill = RecordFill(tick);
        var ack = _records % AckEvery == 0;
        var actions = _actions;
        actions.Clear();
        var sim = _simulation!;
        var simRunning = _phase == MatchPhase.Running;
        // In its deciding state the server's simulation reads no input: nothing goes into the record then.
        var takesInput = simRunning && sim.CurrentStateName != "VictoryState";

        CollectConnectionEvents(tick);
        foreach (var seat in _humans)
        {
            var taken = 0;
            while (seat.Inbox!.TryDequeue(out var a))
            {
                string? refusal = !takesInput ? "the match takes no more actions"
                    : taken >= ActionRules.MaxPerRecord ? "more than " + ActionRules.MaxPerRecord + " actions in one record"
                    : ActionRules.CheckInMatch(a, sim, seat.Id);
                if (refusal != null)
                {
                    Refuse(seat, refusal);
                    continue;
                }
                taken++;
                actions.Add(new RecordAction(a.Type, seat.Id, tick, a.Target1, a.Target2, a.Target3, a.PId, a.Data));
            }
            // Only once the battle is on: in the warm-up a surrender is not taken.
            if (takesInput && sim.CurrentStateName is "RegulationState" or "Overtime2State" && !seat.SurrenderSent &&
                seat.AwaySinceMs >= 0 &&
                nowMs - seat.AwaySinceMs >= _service.Options.SeatAwayLimitMs)
            {
                seat.SurrenderSent = true;
                actions.Add(new RecordAction(ActionRules.Surrender, seat.Id, tick, 0, 0, 0, 0, ""));
                Log.LogInformation("match {Match}: seat {Seat} away too long; it surrenders", Id, seat.Id);
            }
            LogRefusals(seat);
        }

        if (simRunning)
            Step(sim, tick, fill, actions);
        if (_phase == MatchPhase.Running && tick + fill >= _service.Options.MaxMatchTicks)
        {
            ForceStop($"passed {_service.Options.MaxMatchTicks} ticks undecided");
            return;
        }

        // Nearly every record is empty: it is kept as a count and sent as the frame every match shares.
        var record = actions.Count > 0 || _pendingEvents.Count > 0
            ? new EmittedRecord(tick, fill, ack, actions.ToArray(), TakeEvents())
            : null;
        var last = _phase == MatchPhase.Ending &&
                   (AllHumansDone() || tick + fill + 1 > _endCapTick || tick + fill + 1 > TickRecord.MaxTick);
        lock (_gate)
        {
            // Closed before the last record leaves: whoever sees it sees the match over.
            if (last)
                _phase = MatchPhase.Closed;
            _historyCount++;
            if (record != null)
                _busyHistory.Add(record);
            foreach (var a in actions)
                _recorded.Add(a with { PId = 0 });
            LastEmittedTick = tick + fill;
            var perRecipient = record != null && HasPredictionIds(record);
            byte[]? shared = null;
            foreach (var seat in Seats)
                if (seat.Streaming && seat.Receiver is { } receiver)
                    receiver.SendBytes(perRecipient ? Frame(record!, seat.Id)
                        : shared ??= record != null ? Frame(record, 0) : TickRecord.EmptyTickEventFrame(tick, fill, ack));
        }
        _records++;
        _nextTick = tick + fill + 1;
        // Only now: the replay the end stores must hold the deciding record's own actions.
        if (Outcome != null && Results == null)
            Results = _service.FinishAsync(this, Outcome);
        if (last)
            Close(AllHumansDone() ? "every player is done" : "the players did not stop in time");
    }

    /// <summary>Steps the simulation through the record's ticks: the record's actions are the input of its first
    /// tick, the fill ticks have none.</summary>
    private void Step(Simulation sim, int tick, int fill, List<RecordAction> actions)
    {
        if (sim.Ticks != tick - 1)
            throw new InvalidOperationException($"simulation at tick {sim.Ticks}, record for tick {tick}");
        List<IDictionary<string, object?>?>? input = null;
        if (actions.Count > 0)
        {
            input = new List<IDictionary<string, object?>?>(actions.Count);
            foreach (var a in actions)
                input.Add(new Dictionary<string, object?>
                {
                    ["player"] = a.Player, ["type"] = a.Type, ["data"] = a.Data, ["target1"] = a.Target1,
                    ["target2"] = a.Target2, ["target3"] = a.Target3, ["pId"] = a.PId, ["tick"] = a.Tick,
                });
        }
        for (var t = tick; t <= tick + fill && _phase == MatchPhase.Running; t++)
        {
            var update = sim.Update(t == tick ? input : null);
            try
            {
                if (update.compState > 0)
                    Decide(sim, update);
            }
            finally
            {
                update.Release();
            }
        }
    }

    private void Decide(Simulation sim, SimulationUpdate update)
    {
        var stats = new Dictionary<int, PlayerStats>();
        foreach (var (key, value) in update.playerStats ?? [])
            if (value is Dictionary<string, object?> s && int.TryParse(key, CultureInfo.InvariantCulture, out var id))
                stats[id] = PlayerStats.From(s);
        Outcome = new MatchOutcome(sim.Ticks, update.winner, update.compState, update.qualifier,
            sim.teamA?.HasSurrendered ?? false, sim.teamB?.HasSurrendered ?? false, stats);
        // Clients play the victory and the summary on further records; their results request follows the summary.
        _endCapTick = sim.Ticks + Data.VictoryTicks + Data.SummaryTicks +
                      (int)(_service.Options.EndGraceMs / Data.TickIntervalMs);
        _phase = MatchPhase.Ending;
        Log.LogInformation("match {Match}: decided at tick {Tick}, winner team {Winner}", Id, Outcome.Ticks,
            Outcome.Winner);
    }

    private bool AllHumansDone()
    {
        lock (_gate)
            foreach (var seat in _humans)
                if (!seat.Stopped && seat.Receiver != null)
                    return false;
        return true;
    }

    /// <summary>Whether recipients need records of their own: only a sender sees its prediction ids.</summary>
    private static bool HasPredictionIds(EmittedRecord record)
    {
        foreach (var a in record.Actions)
            if (a.PId != 0)
                return true;
        return false;
    }

    private void CollectConnectionEvents(int tick)
    {
        lock (_gate)
            foreach (var seat in _humans)
            {
                if (seat.DroppedSinceRecord && seat.ReportedConnected)
                {
                    seat.ReportedConnected = false;
                    _pendingEvents.Add(new ConnectionEvent(ConnectionEvent.Disconnected, tick, seat.Id));
                }
                seat.DroppedSinceRecord = false;
                if (seat.Receiver != null && !seat.ReportedConnected)
                {
                    seat.ReportedConnected = true;
                    _pendingEvents.Add(new ConnectionEvent(ConnectionEvent.Connected, tick, seat.Id));
                }
                else if (seat.Receiver == null && seat.ReportedConnected)
                {
                    seat.ReportedConnected = false;
                    _pendingEvents.Add(new ConnectionEvent(ConnectionEvent.Disconnected, tick, seat.Id));
                }
            }
    }

    private ConnectionEvent[] TakeEvents()
    {
        var events = _pendingEvents.ToArray();
        _pendingEvents.Clear();
        return events;
    }

    private void LogRefusals(Seat seat)
    {
        var refused = Interlocked.Exchange(ref seat.Refused, 0);
        if (refused > 0)
            Log.LogWarning("match {Match}: {Count} action(s) of seat {Seat} dropped ({Why})", Id, refused, seat.Id,
                seat.LastRefusal);
    }

    private static byte[] Frame(EmittedRecord r, int recipient) =>
        TickRecord.TickEventFrame(r.Tick, r.Fill, r.Ack, r.Actions, r.Events, recipient);

    /// <summary>Ends the match from the server's side: every human is told to stop, nothing is paid.</summary>
    internal void ForceStop(string why)
    {
        if (_closed)
            return;
        Log.LogWarning("match {Match}: stopped by the server: {Why}", Id, why);
        Close(why);
        foreach (var seat in _humans)
            _service.Server.Sessions.GameOf(seat.Setup.AccountId!)?.Send(
                Envelope.Push(Envelope.Event(new MatchStopEvent())));
    }

    private bool _closed;

    private void Close(string why)
    {
        _closed = true;
        lock (_gate)
            _phase = MatchPhase.Closed;
        try
        {
            _simulation?.Destroy();
        }
        catch (Exception e)
        {
            Log.LogWarning(e, "match {Match}: its simulation failed to wind up", Id);
        }
        _simulation = null;
        _service.Closed(this, why);
    }
}

/// <summary>The statistics the simulation reports for one human player at the end.</summary>
public sealed record PlayerStats(int Infantry, int Mech, int Air, int World, int Damage)
{
    public static PlayerStats From(Dictionary<string, object?> s)
    {
        int Get(string k) => s.GetValueOrDefault(k) is { } v ? Convert.ToInt32(v, CultureInfo.InvariantCulture) : 0;
        return new PlayerStats(Get("inf"), Get("mech"), Get("air"), Get("world"), Get("dmg"));
    }
}

/// <summary>How the server's simulation decided a match: the tick of its result, the winning team (0 a tie), the
/// completion state, the qualifier, which side surrendered, and each human player's statistics.</summary>
public sealed record MatchOutcome(int Ticks, int Winner, int CompletionState, int Qualifier, bool TeamASurrendered,
    bool TeamBSurrendered, IReadOnlyDictionary<int, PlayerStats> Stats)
{
    public bool Surrendered(int team) => team == 1 ? TeamASurrendered : TeamBSurrendered;
}
