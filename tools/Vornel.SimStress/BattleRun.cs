using System.Globalization;
using System.Text;
using Vornel.Sim;

namespace Vornel.SimStress;

/// <summary>What a battle gives when played alone on a fresh thread as a client plays it: the fingerprint after each
/// tick, the deciding tick and its result.</summary>
public sealed class Reference
{
    public required BattleSpec Spec { get; init; }
    public required ulong[] Fingerprints { get; init; }
    /// <summary>The hash of each tick's events, in their order and text form (a server raises none).</summary>
    public required ulong[] EventPrints { get; init; }
    public required int DecidedAt { get; init; }
    public required string Result { get; init; }
}

/// <summary>Where a run first left its reference.</summary>
public sealed record Divergence(BattleSpec Spec, string Scenario, int Tick, string What, List<string>? State);

/// <summary>
/// One simulation of a battle spec, stepped tick by tick by whoever owns it, on the thread that made it: as a server
/// steps it (server mode, stopped at the deciding tick) or as a client does (to the end of the match). Each tick is
/// checked against the reference when one is given.
/// </summary>
public sealed class BattleRun
{
    private readonly Simulation _sim;
    private readonly Dictionary<int, List<IDictionary<string, object?>?>> _input;
    private readonly Reference? _reference;
    private readonly bool _server;
    private readonly int _stopAt;
    private readonly List<ulong>? _record;
    private readonly List<ulong>? _eventRecord;
    private readonly List<string> _lastEvents = new List<string>();

    public BattleRun(Battles battles, BattleSpec spec, bool server, int id, Reference? reference, string scenario,
        int stopAt = int.MaxValue, bool record = false)
    {
        Spec = spec;
        Scenario = scenario;
        _server = server;
        _reference = reference;
        _stopAt = stopAt;
        _record = record ? new List<ulong>(3400) { 0 } : null;
        _eventRecord = record ? new List<ulong>(3400) { 0 } : null;
        Dictionary<string, object?> match = battles.Match(spec);
        _sim = new Simulation(id, battles.StaticData);
        _sim.InitializeMatch(match, server, false, null);
        SimulationContext ctx = _sim.context;
        int bound = ctx.matchWarmupTicks + ctx.matchMaxTicks + ctx.matchMaximumOTTicks;
        _input = battles.HumanInput(spec, match, bound);
    }

    public BattleSpec Spec { get; }
    public string Scenario { get; }
    public bool IsDone { get; private set; }
    public int Ticks => _sim.Ticks;
    public int DecidedAt { get; private set; } = -1;
    public string? Result { get; private set; }
    public Divergence? Divergence { get; private set; }
    public List<ulong>? Recorded => _record;
    public List<ulong>? RecordedEvents => _eventRecord;

    /// <summary>Steps one tick; false once the run is over (and its simulation destroyed).</summary>
    public bool Step()
    {
        if (IsDone)
        {
            return false;
        }
        SimulationUpdate u = Advance();
        bool decided = u.compState > 0 && DecidedAt < 0;
        if (decided)
        {
            DecidedAt = u.ticks;
            Result = ResultText(_sim, u);
        }
        u.Release();
        Check(decided);
        if ((_server && decided) || _sim.CurrentStateName == null || _sim.Ticks >= _stopAt)
        {
            Finish();
            return false;
        }
        return true;
    }

    /// <summary>Steps to the end.</summary>
    public BattleRun Play()
    {
        while (Step())
        {
        }
        return this;
    }

    /// <summary>Ends the run where it stands (a match stopped by the server, a client that left).</summary>
    public void Finish()
    {
        if (!IsDone)
        {
            IsDone = true;
            _sim.Destroy();
        }
    }

    /// <summary>The state as text after <paramref name="tick"/> (the run steps there first).</summary>
    public List<string> DescribeAt(int tick)
    {
        StepTo(tick);
        List<string> lines = StateFingerprint.Describe(_sim);
        Finish();
        return lines;
    }

    /// <summary>The events of <paramref name="tick"/> as text, in their order (the run steps there first).</summary>
    public List<string> EventsAt(int tick)
    {
        StepTo(tick);
        List<string> lines = new List<string>(_lastEvents);
        Finish();
        return lines;
    }

    private void StepTo(int tick)
    {
        while (!IsDone && _sim.Ticks < tick)
        {
            Advance().Release();
        }
    }

    /// <summary>Steps one tick with the battle's input for it and keeps that tick's events as text.</summary>
    private SimulationUpdate Advance()
    {
        _input.TryGetValue(_sim.Ticks + 1, out List<IDictionary<string, object?>?>? actions);
        SimulationUpdate u = _sim.Update(actions);
        TakeEvents(u);
        return u;
    }

    private void TakeEvents(SimulationUpdate u)
    {
        _lastEvents.Clear();
        foreach (SimulationEvent e in u.GetEvents())
        {
            _lastEvents.Add(e.tick + " " + e.type + " " + e);
        }
    }

    private static ulong EventPrint(List<string> events)
    {
        ulong h = 14695981039346656037UL;
        foreach (string line in events)
        {
            foreach (char c in line)
            {
                h = unchecked((h ^ c) * 1099511628211UL);
            }
            h = unchecked((h ^ '\n') * 1099511628211UL);
        }
        return h;
    }

    private void Check(bool decided)
    {
        ulong print = StateFingerprint.Of(_sim);
        ulong events = EventPrint(_lastEvents);
        _record?.Add(print);
        _eventRecord?.Add(events);
        if (_reference == null || Divergence != null)
        {
            return;
        }
        int t = _sim.Ticks;
        // A server's deciding step only writes the result: its state after it is not a client's.
        bool serverDecision = _server && decided;
        if (!serverDecision && (t >= _reference.Fingerprints.Length || _reference.Fingerprints[t] != print))
        {
            Divergence = new Divergence(Spec, Scenario, t, "state", StateFingerprint.Describe(_sim));
        }
        else if (!_server && _reference.EventPrints[t] != events)
        {
            Divergence = new Divergence(Spec, Scenario, t, "events", new List<string>(_lastEvents));
        }
        else if (decided && (DecidedAt != _reference.DecidedAt || Result != _reference.Result))
        {
            Divergence = new Divergence(Spec, Scenario, t,
                "result " + Result + " at " + DecidedAt + ", alone " + _reference.Result + " at " + _reference.DecidedAt,
                null);
        }
    }

    /// <summary>Winner, completion, qualifier, and every player's kills by type and damage.</summary>
    private static string ResultText(Simulation sim, SimulationUpdate u)
    {
        StringBuilder s = new StringBuilder();
        s.Append(string.Format(CultureInfo.InvariantCulture, "winner {0} completion {1} qualifier {2};", u.winner,
            u.compState, u.qualifier));
        foreach (Player p in sim.Players ?? new List<Player>())
        {
            s.Append(string.Format(CultureInfo.InvariantCulture, " {0}: inf {1} mech {2} air {3} world {4} dmg {5};",
                p.id, p.infantryKills, p.mechKills, p.airKills, p.worldKills, p.damage));
        }
        return s.ToString();
    }
}
