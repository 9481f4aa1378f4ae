using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Vornel.Data;

namespace Vornel.SimStress;

/// <summary>
/// Plays the same battles in every way a server and its clients play them and checks that each way gives the same
/// battle, tick by tick. Each battle is first played alone on a fresh thread as a client plays it (the reference);
/// then, all at once on many threads, it is played again: as a match plays it, by a server (server mode, stopped at
/// the deciding tick) and two clients, each on a fresh thread, side by side tick by tick; on long-lived threads that
/// played many other battles before it, in either mode, some of them left half-way; and on threads that step several
/// battles in turns, a few ticks each, as a server's match threads do. Every run is compared with its reference after every tick (state fingerprint) and at the
/// decision (winner and every player's kills by type and damage); the first diverging tick of each run is reported
/// with what differs.
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: Vornel.SimStress [--battles N] [--seed N] [--modes 1v1,2v2,3v3] [--threads N] [--polluted N] " +
        "[--interleaved N] [--live N] [--data DIR]";

    public static int Main(string[] args)
    {
        Options o;
        try
        {
            o = Options.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        string? folder = o.data ?? FindDataFolder();
        if (folder == null || !Directory.Exists(folder))
        {
            Console.Error.WriteLine("no data folder; pass --data");
            return 2;
        }
        Battles battles = new Battles(SimulationStaticData.FromFolder(folder));
        BattleSpec[] specs = new BattleSpec[o.battles];
        for (int i = 0; i < specs.Length; i++)
        {
            specs[i] = battles.Spec(i, o.seed, o.modes);
        }

        Stopwatch watch = Stopwatch.StartNew();
        Reference[] references = References(battles, specs, o.threads);
        long refTicks = references.Sum(r => (long)r.Fingerprints.Length - 1);
        Console.WriteLine(F("{0} battles played alone in {1:0.0} s ({2} ticks)", specs.Length, watch.Elapsed.TotalSeconds,
            refTicks));

        watch.Restart();
        Stress stress = new Stress(battles, references, o);
        stress.Run();
        Console.WriteLine(F("{0} runs ({1} ticks) in {2:0.0} s: {3} by match trios on fresh threads, {4} on {5} " +
                            "polluted threads, {6} on {7} threads stepping {8} battles in turns",
            stress.Runs, stress.TicksStepped, watch.Elapsed.TotalSeconds, stress.FreshRuns, stress.PollutedRuns,
            o.polluted, stress.InterleavedRuns, o.interleaved, o.live));

        List<Divergence> found = stress.Divergences.OrderBy(d => d.Spec.Index).ThenBy(d => d.Tick).ToList();
        if (stress.Failures > 0)
        {
            Console.WriteLine(F("{0} runs failed (see the errors above)", stress.Failures));
        }
        if (found.Count == 0)
        {
            Console.WriteLine("no divergence");
            return stress.Failures > 0 ? 1 : 0;
        }
        Console.WriteLine(F("{0} divergent runs", found.Count));
        foreach (var group in found.GroupBy(d => d.Spec.Index))
        {
            Divergence first = group.First();
            Console.WriteLine(F("battle {0}: {1} runs diverge; first at tick {2} ({3}, {4})", first.Spec, group.Count(),
                first.Tick, first.Scenario, first.What));
        }
        foreach (Divergence d in found.GroupBy(d => d.Spec.Index).Select(g => g.First()).Take(5))
        {
            PrintDiff(battles, references[d.Spec.Index], d);
        }
        return 1;
    }

    /// <summary>Each battle alone on a thread of its own, as a client plays it; several such threads at once.</summary>
    private static Reference[] References(Battles battles, BattleSpec[] specs, int threads)
    {
        Reference[] refs = new Reference[specs.Length];
        int next = -1;
        Thread[] drivers = new Thread[threads];
        for (int t = 0; t < threads; t++)
        {
            drivers[t] = new Thread(() =>
            {
                int i;
                while ((i = Interlocked.Increment(ref next)) < specs.Length)
                {
                    int k = i;
                    OnFreshThread(() =>
                    {
                        BattleRun run = new BattleRun(battles, specs[k], false, 0, null, "alone", record: true).Play();
                        refs[k] = new Reference
                        {
                            Spec = specs[k], Fingerprints = run.Recorded!.ToArray(),
                            EventPrints = run.RecordedEvents!.ToArray(), DecidedAt = run.DecidedAt,
                            Result = run.Result ?? "undecided",
                        };
                    });
                }
            });
            drivers[t].Start();
        }
        foreach (Thread d in drivers)
        {
            d.Join();
        }
        return refs;
    }

    internal static void OnFreshThread(Action work)
    {
        Exception? failure = null;
        Thread t = new Thread(() =>
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        t.Start();
        t.Join();
        if (failure != null)
        {
            throw new InvalidOperationException("a battle failed on its thread", failure);
        }
    }

    private static void PrintDiff(Battles battles, Reference reference, Divergence d)
    {
        Console.WriteLine();
        Console.WriteLine(F("== battle {0}, {1}: first divergence after tick {2} ({3})", d.Spec, d.Scenario, d.Tick, d.What));
        if (d.State == null)
        {
            Console.WriteLine("   alone:    " + reference.Result);
            return;
        }
        List<string> alone = null!;
        OnFreshThread(() =>
        {
            BattleRun run = new BattleRun(battles, d.Spec, false, 0, null, "alone");
            alone = d.What == "events" ? run.EventsAt(d.Tick) : run.DescribeAt(d.Tick);
        });
        int first = 0;
        while (first < alone.Count && first < d.State.Count && alone[first] == d.State[first])
        {
            first++;
        }
        Console.WriteLine(F("   first different line: {0} (alone has {1} lines, the run {2})", first, alone.Count,
            d.State.Count));
        HashSet<string> a = new HashSet<string>(alone, StringComparer.Ordinal);
        HashSet<string> b = new HashSet<string>(d.State, StringComparer.Ordinal);
        foreach (string line in alone.Where(l => !b.Contains(l)).Take(20))
        {
            Console.WriteLine("   alone: " + line);
        }
        foreach (string line in d.State.Where(l => !a.Contains(l)).Take(20))
        {
            Console.WriteLine("   run:   " + line);
        }
        if (a.SetEquals(b))
        {
            // The same lines in another order: show where the order parts.
            for (int i = first; i < first + 4 && i < alone.Count && i < d.State.Count; i++)
            {
                Console.WriteLine("   alone[" + i + "]: " + alone[i]);
                Console.WriteLine("   run[" + i + "]:   " + d.State[i]);
            }
        }
    }

    private static string? FindDataFolder()
    {
        foreach (string start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (DirectoryInfo? d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                string candidate = Path.Combine(d.FullName, "content", "data");
                if (File.Exists(Path.Combine(d.FullName, "Vornel.sln")) && Directory.Exists(candidate))
                {
                    return candidate;
                }
            }
        }
        return null;
    }

    internal static string F(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    internal sealed class Options
    {
        public int battles = 60;
        public int seed = 1;
        public string[]? modes;
        public int threads = Math.Max(2, Environment.ProcessorCount - 1);
        public int polluted = 4;
        public int interleaved = 4;
        public int live = 4;
        public string? data;

        public static Options Parse(string[] args)
        {
            Options o = new Options();
            for (int i = 0; i < args.Length; i += 2)
            {
                if (i + 1 >= args.Length)
                {
                    throw new ArgumentException("missing value for " + args[i]);
                }
                string v = args[i + 1];
                switch (args[i])
                {
                    case "--battles": o.battles = Number(v, 1, 100000); break;
                    case "--seed": o.seed = Number(v, int.MinValue, int.MaxValue); break;
                    case "--threads": o.threads = Number(v, 1, 1024); break;
                    case "--polluted": o.polluted = Number(v, 0, 1024); break;
                    case "--interleaved": o.interleaved = Number(v, 0, 1024); break;
                    case "--live": o.live = Number(v, 1, 64); break;
                    case "--data": o.data = v; break;
                    case "--modes":
                        o.modes = v.Split(',');
                        if (o.modes.Any(m => m != "1v1" && m != "2v2" && m != "3v3"))
                        {
                            throw new ArgumentException("bad modes: " + v);
                        }
                        break;
                    default: throw new ArgumentException("unknown option " + args[i]);
                }
            }
            return o;
        }

        private static int Number(string v, int min, int max)
        {
            if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            {
                throw new ArgumentException("bad number: " + v);
            }
            return n;
        }
    }
}

/// <summary>The runs after the references, all at once.</summary>
internal sealed class Stress
{
    private readonly Battles _battles;
    private readonly Reference[] _refs;
    private readonly Program.Options _o;
    private readonly ConcurrentBag<Divergence> _divergences = new ConcurrentBag<Divergence>();
    private int _serverIds;
    private long _ticks;
    private int _fresh, _polluted, _interleaved, _failures;

    public Stress(Battles battles, Reference[] refs, Program.Options o)
    {
        _battles = battles;
        _refs = refs;
        _o = o;
    }

    public IEnumerable<Divergence> Divergences => _divergences;
    public int Runs => _fresh + _polluted + _interleaved;
    public int FreshRuns => _fresh;
    public int PollutedRuns => _polluted;
    public int InterleavedRuns => _interleaved;
    public long TicksStepped => Interlocked.Read(ref _ticks);

    public void Run()
    {
        List<Thread> threads = new List<Thread>();
        // Each battle once more as a match plays it: the server and two clients, each on a fresh thread of its own,
        // stepping side by side tick by tick. As many such trios at once as leave room for the long-lived threads.
        int next = -1;
        int drivers = Math.Max(1, (_o.threads - _o.polluted - _o.interleaved) / 3);
        for (int t = 0; t < drivers; t++)
        {
            threads.Add(new Thread(() =>
            {
                int i;
                while ((i = Interlocked.Increment(ref next)) < _refs.Length)
                {
                    int k = i;
                    Guarded(() => Trio(_refs[k]));
                    Interlocked.Add(ref _fresh, 3);
                }
            }));
        }
        for (int t = 0; t < _o.polluted; t++)
        {
            int seed = 1000 + t;
            threads.Add(new Thread(() => Guarded(() => Polluted(new Random(seed)))));
        }
        for (int t = 0; t < _o.interleaved; t++)
        {
            int seed = 2000 + t;
            threads.Add(new Thread(() => Guarded(() => Interleaved(new Random(seed)))));
        }
        foreach (Thread t in threads)
        {
            t.Start();
        }
        foreach (Thread t in threads)
        {
            t.Join();
        }
    }

    /// <summary>Runs work; a failure is reported and counted, and the thread goes on with nothing else.</summary>
    private void Guarded(Action work)
    {
        try
        {
            work();
        }
        catch (Exception e)
        {
            Interlocked.Increment(ref _failures);
            Console.Error.WriteLine("a run failed: " + e);
        }
    }

    /// <summary>Runs that threw instead of playing out.</summary>
    public int Failures => Volatile.Read(ref _failures);

    /// <summary>A server-mode run and two client-mode runs of one battle on three fresh threads, in lockstep.</summary>
    private void Trio(Reference reference)
    {
        using Barrier lockstep = new Barrier(3);
        Thread[] seats = new Thread[3];
        Exception? failure = null;
        for (int s = 0; s < seats.Length; s++)
        {
            bool server = s == 0;
            seats[s] = new Thread(() =>
            {
                try
                {
                    BattleRun run = Make(reference, server, server ? "match trio, server" : "match trio, client");
                    while (run.Step())
                    {
                        lockstep.SignalAndWait();
                    }
                    Finish(run);
                }
                catch (Exception e)
                {
                    failure = e;
                }
                finally
                {
                    lockstep.RemoveParticipant();
                }
            });
            seats[s].Start();
        }
        foreach (Thread seat in seats)
        {
            seat.Join();
        }
        if (failure != null)
        {
            throw new InvalidOperationException("a battle of a trio failed", failure);
        }
    }

    /// <summary>One thread plays every battle once, in its own order, after all those before it; a quarter of them
    /// are left at a random tick.</summary>
    private void Polluted(Random r)
    {
        foreach (int i in Shuffled(r))
        {
            bool server = r.Next(2) == 0;
            int stopAt = r.Next(4) == 0 ? 1 + r.Next(Math.Max(1, _refs[i].Fingerprints.Length - 1)) : int.MaxValue;
            Finish(Make(_refs[i], server, server ? "polluted thread, server mode" : "polluted thread, client mode", stopAt)
                .Play());
            Interlocked.Increment(ref _polluted);
        }
    }

    /// <summary>One thread keeps several battles going and steps each a few ticks in turn; a fifth of them are left
    /// at a random tick.</summary>
    private void Interleaved(Random r)
    {
        Queue<int> pending = new Queue<int>(Shuffled(r));
        List<BattleRun> live = new List<BattleRun>();
        while (pending.Count > 0 || live.Count > 0)
        {
            while (live.Count < _o.live && pending.Count > 0)
            {
                int i = pending.Dequeue();
                bool server = r.Next(2) == 0;
                int stopAt = r.Next(5) == 0 ? 1 + r.Next(Math.Max(1, _refs[i].Fingerprints.Length - 1)) : int.MaxValue;
                live.Add(Make(_refs[i], server, server ? "in turns, server mode" : "in turns, client mode", stopAt));
            }
            for (int k = 0; k < live.Count; k++)
            {
                BattleRun run = live[k];
                int steps = 1 + r.Next(5);
                for (int s = 0; s < steps && run.Step(); s++)
                {
                }
                if (run.IsDone)
                {
                    Finish(run);
                    live.RemoveAt(k);
                    k--;
                    Interlocked.Increment(ref _interleaved);
                }
            }
        }
    }

    private IEnumerable<int> Shuffled(Random r)
    {
        int[] order = Enumerable.Range(0, _refs.Length).ToArray();
        r.Shuffle(order);
        return order;
    }

    private BattleRun Make(Reference reference, bool server, string scenario, int stopAt = int.MaxValue)
    {
        int id = server ? Interlocked.Increment(ref _serverIds) : 0;
        return new BattleRun(_battles, reference.Spec, server, id, reference, scenario, stopAt);
    }

    private void Finish(BattleRun run)
    {
        Interlocked.Add(ref _ticks, run.Ticks);
        if (run.Divergence != null)
        {
            _divergences.Add(run.Divergence);
            Console.WriteLine(Program.F("divergence: battle {0}, {1}, after tick {2} ({3})", run.Spec, run.Scenario,
                run.Divergence.Tick, run.Divergence.What));
        }
    }
}
