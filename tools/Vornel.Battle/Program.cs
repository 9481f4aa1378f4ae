/*
 * Plays battles between AI sides, in sequence or spread over several threads, and writes a line of
 * JSON for each to standard output, with complaints going to standard error. Main reads the
 * options, loads the tables, then either plays one match record or builds a match for each seed.
 * Both ways meet in the RunBattle overload that takes a finished match: it steps one simulation
 * until an update carries the final statistics, hashing and measuring on the way. The loaded
 * tables are shared by the battles, while each battle has its own simulation, match and hash.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Vornel.Data;
using Vornel.Sim;
using SimUtils = Vornel.Sim.Utils;

namespace Vornel.Battle;

/// <summary>
/// Runs AI-against-AI battles on the game data without any client and prints one line of JSON per
/// battle: the result, the event-stream hash and how fast and how lean the simulation ran.
/// </summary>
public static class Program
{
    /// <summary>
    /// Goes to standard error with each exit code 2. The ranges and names in it repeat what
    /// Options.Parse accepts, so the two have to change together.
    /// </summary>
    private const string Usage =
        "usage: Vornel.Battle [--mode 1v1|2v2|3v3] [--map NAME] [--factions blue,red] [--seed N] [--count N] [--skill 0-4] [--data DIR] [--threads N] [--warmup 0|1]\n" +
        "       Vornel.Battle --match FILE [--data DIR]   (plays a match record: its players, map, seed and actions)";

    /// <summary>
    /// The names --factions accepts, compared with exact case. DrawDeck later looks for the same
    /// text in the "faction" field of the cards.
    /// </summary>
    private static readonly string[] Factions = { "blue", "red", "black" };

    /// <summary>Ticks after which allocations are counted: set-up and the first plays warm the pools.</summary>
    private const int WarmTicks = 100;

    /// <summary>
    /// Returns 0 when the battles were played, 1 when the tables or the match record cannot be
    /// read, and 2 for bad options, a missing data folder or an unknown map.
    /// </summary>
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

        // A folder given with --data wins and is not searched for. If the search finds nothing
        // either, the existence check below fails and the message names content/data instead of a
        // path.
        string dataDir = o.data ?? FindDataFolder() ?? "";
        if (!Directory.Exists(dataDir))
        {
            Console.Error.WriteLine("no data folder: " + (dataDir.Length > 0 ? dataDir : "content/data not found"));
            Console.Error.WriteLine(Usage);
            return 2;
        }
        Dictionary<string, object?> staticData;
        try
        {
            staticData = LoadStaticData(dataDir);
        }
        catch (StaticDataException e)
        {
            Console.Error.WriteLine("cannot read the data in " + dataDir + ": " + e.Message);
            return 1;
        }
        // A record brings its own players, map and seed, so this branch reads no other battle
        // option and plays once, with neither the compile step nor the warm-up.
        if (o.match != null)
        {
            Dictionary<string, object?> record;
            try
            {
                record = MatchRecord.Load(o.match);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or JsonException
                or ArgumentException)
            {
                Console.Error.WriteLine("cannot read the match record " + o.match + ": " + e.Message);
                return 1;
            }
            // Simulation id 0, as the client's: match events carry the id in their text, and so in the hash.
            Console.WriteLine(RunBattle(staticData, record, MatchRecord.Describe(record), 0));
            return 0;
        }

        // Checked here once, so that a mistyped map ends with the usage text before any compiling
        // or battle starts. An entry that is present but null counts as missing.
        Dictionary<string, object?> maps = SimUtils.TryGetDict(staticData["maps"]) ?? new Dictionary<string, object?>();
        if (!maps.TryGetValue(o.map, out object? mapRecord) || mapRecord == null)
        {
            Console.Error.WriteLine("no map \"" + o.map + "\" in the data");
            Console.Error.WriteLine(Usage);
            return 2;
        }

        // Done before any thread starts, since compiled code serves the whole process; the
        // warm-up, in contrast, is repeated on each thread.
        CompileSimulation();
        // With one thread the battles run on the main thread, and each line is printed as soon as
        // its battle ends.
        if (o.threads == 1)
        {
            Warm(staticData, o);
            for (int i = 0; i < o.count; i++)
            {
                // The sum is made in long, and Options.Parse has checked that the last seed fits
                // an int, so this cast does not wrap.
                Console.WriteLine(RunBattle(staticData, o, unchecked((int)(o.seed + i))));
            }
            return 0;
        }
        // Battle i runs on thread i mod N, each thread with its own simulation pools, all at once; every battle is
        // made, stepped and measured on its thread, and the lines come out in seed order at the end.
        string[] lines = new string[o.count];
        // With --count 5 --threads 2, thread 0 plays battles 0, 2 and 4 and thread 1 plays 1 and
        // 3. Threads beyond the count play only their warm-up battle.
        Thread[] threads = new Thread[o.threads];
        for (int t = 0; t < threads.Length; t++)
        {
            // A copy for the lambda: the loop has a single t that goes on changing, and a thread
            // that started late would read a later value.
            int first = t;
            threads[t] = new Thread(() =>
            {
                Warm(staticData, o);
                for (int i = first; i < o.count; i += o.threads)
                {
                    // Each index belongs to one thread, so the array needs no lock.
                    lines[i] = RunBattle(staticData, o, unchecked((int)(o.seed + i)));
                }
            });
            threads[t].Start();
        }
        // The lines may be read only after every Join: until then slots can still be null.
        foreach (Thread thread in threads)
        {
            thread.Join();
        }
        foreach (string line in lines)
        {
            Console.WriteLine(line);
        }
        return 0;
    }

    /// <summary>
    /// Part of loading: every method of the simulation that is not generic compiled now, on up to four threads, so
    /// that no battle pays for compiling a path it is the first to take. The generic ones are compiled by the warm-up.
    /// </summary>
    private static void CompileSimulation()
    {
        // DeclaredOnly lists a method under the type that declares it; without it, inherited
        // methods would be gathered again for each derived type.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static
            | BindingFlags.DeclaredOnly;
        var methods = new List<RuntimeMethodHandle>();
        foreach (var t in typeof(Simulation).Assembly.GetTypes())
        {
            // An open generic type has no code of its own until its type arguments are known.
            if (t.ContainsGenericParameters)
                continue;
            // Constructors are added because GetMethods leaves them out. Abstract methods and
            // those without a body in IL, such as extern ones, have nothing to compile.
            foreach (var m in t.GetMethods(all).Cast<MethodBase>().Concat(t.GetConstructors(all)))
                if (!m.IsAbstract && !m.ContainsGenericParameters && m.GetMethodBody() != null)
                    methods.Add(m.MethodHandle);
        }
        // ForEach returns only when the whole list is done, so this work does not overlap a
        // measured battle.
        Parallel.ForEach(methods, new ParallelOptions { MaxDegreeOfParallelism = 4 }, RuntimeHelpers.PrepareMethod);
    }

    /// <summary>The simulation's dictionary of a folder of tables, built as the client and the server build it.</summary>
    public static Dictionary<string, object?> LoadStaticData(string folder) => SimulationStaticData.FromFolder(folder);

    /// <summary>
    /// content/data of the repository this tool runs in (the folder beside Vornel.sln), searched upwards from
    /// the build output and then from the working folder; the build output's own copy is not taken.
    /// </summary>
    private static string? FindDataFolder()
    {
        // The build output is tried all the way up to the root before the working folder gets its
        // turn, so its repository wins when both lie in one.
        foreach (string start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            DirectoryInfo? d = new DirectoryInfo(start);
            while (d != null)
            {
                string candidate = Path.Combine(d.FullName, "content", "data");
                // Both must be in the same folder: a folder with content/data but no solution file
                // is passed over and the climb goes on.
                if (File.Exists(Path.Combine(d.FullName, "Vornel.sln")) && Directory.Exists(candidate))
                {
                    return candidate;
                }
                d = d.Parent;
            }
        }
        return null;
    }

    /// <summary>
    /// Part of loading, before any measured battle: one unmeasured battle (the seed before the first) on this
    /// thread, so that the first measured one is not charged for what a process pays once (compiling the generic
    /// collections the precompiled code lacks, binding first calls, filling the thread's pools and scratch).
    /// </summary>
    private static void Warm(Dictionary<string, object?> staticData, Options o)
    {
        // With --warmup 0 the first battle on each thread also bears the one-time costs, which
        // shows in its times and allocations.
        if (o.warmup)
        {
            // The returned line is dropped, so nothing is printed for this battle. For the
            // smallest int as first seed, the seed before it wraps to the largest.
            RunBattle(staticData, o, unchecked((int)(o.seed - 1)));
        }
    }

    /// <summary>
    /// Generated battles use simulation id 1, while a match record is played with 0. As the id
    /// reaches the hash through the event text, hashes are comparable only between runs with the
    /// same id.
    /// </summary>
    private static string RunBattle(Dictionary<string, object?> staticData, Options o, int seed) =>
        RunBattle(staticData, BuildMatch(staticData, o, seed), (o.mode, o.map, o.factions, seed), 1);

    /// <summary>
    /// Plays one match to its end on the calling thread and returns its JSON line. The tuple only
    /// labels the output; what is played comes from the match dictionary, so the caller must keep
    /// the two in agreement.
    /// </summary>
    private static string RunBattle(Dictionary<string, object?> staticData, Dictionary<string, object?> match,
        (string mode, string map, string[] factions, int seed) o, int simulationId)
    {
        // Two clocks run: this one spans set-up, updates and hashing and becomes wallSeconds,
        // while simTicks adds up only set-up and updates and becomes simSeconds.
        Stopwatch watch = Stopwatch.StartNew();
        // The simulation's own time: set-up and updates, without hashing the events (which formats their text).
        long simTicks = Stopwatch.GetTimestamp();
        Simulation sim = new Simulation(simulationId, staticData);
        sim.InitializeMatch(match, false, false, null);
        simTicks = Stopwatch.GetTimestamp() - simTicks;
        SimulationContext ctx = sim.context;
        // The lengths of the match's phases added up, with ten ticks to spare. It ends the loop
        // even if no update ever brings final statistics; such a battle is reported as
        // "undecided".
        int bound = ctx.matchWarmupTicks + ctx.matchMaxTicks + ctx.matchMaximumOTTicks + ctx.matchVictoryTicks + 10;

        EventStreamHash hash = new EventStreamHash();
        long simAllocated = 0;
        int winner = 0;
        int completion = 0;
        bool decided = false;
        while (!decided && sim.Ticks < bound)
        {
            // The clock is read outside the two allocation readings, and hashing comes after both.
            // The allocation count is this thread's alone, so battles on other threads do not
            // disturb it.
            long start = Stopwatch.GetTimestamp();
            long before = GC.GetAllocatedBytesForCurrentThread();
            SimulationUpdate u = sim.Update(null);
            long after = GC.GetAllocatedBytesForCurrentThread();
            simTicks += Stopwatch.GetTimestamp() - start;
            // Ticks is read after the update, so the update that brings it to 101 is the first one
            // counted.
            if (sim.Ticks > WarmTicks)
            {
                simAllocated += after - before;
            }
            // The hash and the result have to be taken from the update before Release below gives
            // it up.
            hash.Add(u);
            // Final statistics mark the deciding update; the winner and completion state are taken
            // from that one only.
            if (u.playerStats != null)
            {
                decided = true;
                winner = u.winner;
                completion = u.compState;
            }
            u.Release();
        }
        int ticks = sim.Ticks;
        watch.Stop();
        sim.Destroy();

        double wall = watch.Elapsed.TotalSeconds;
        double simWall = (double)simTicks / Stopwatch.Frequency;
        // Game time in seconds. For example, 3000 ticks of 50 ms are 150 s, and if the simulation
        // took 0.5 s for them the speed is 300.
        double simulated = ticks * (double)ctx.tickIntervalMsec / 1000.0;
        // The number of updates whose allocations were added, given that each update moves Ticks
        // on by one. It is zero or less for a battle over within the first 100 ticks, and
        // allocPerTick is then written as 0.
        int counted = ticks - WarmTicks;

        using MemoryStream ms = new MemoryStream();
        // The inner using ends before the stream is read: disposing the writer flushes its last
        // bytes, without which the JSON would be cut off.
        using (Utf8JsonWriter w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("mode", o.mode);
            w.WriteString("map", o.map);
            w.WriteStartArray("factions");
            w.WriteStringValue(o.factions[0]);
            w.WriteStringValue(o.factions[1]);
            w.WriteEndArray();
            w.WriteNumber("seed", o.seed);
            w.WriteString("winner", decided ? ((Team.TeamId)winner).ToString() : "undecided");
            w.WriteString("completion", ((Simulation.CompletionState)completion).ToString());
            w.WriteNumber("ticks", ticks);
            // Padded to sixteen hex digits, so hashes have equal length and can be compared as
            // text.
            w.WriteString("hash", hash.Value.ToString("x16", CultureInfo.InvariantCulture));
            w.WriteNumber("wallSeconds", Math.Round(wall, 3));
            w.WriteNumber("simSeconds", Math.Round(simWall, 3));
            w.WriteNumber("speed", simWall > 0 ? Math.Round(simulated / simWall, 1) : 0);
            w.WriteNumber("allocPerTick", counted > 0 ? Math.Round((double)simAllocated / counted, 1) : 0);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// The match record: AI players of the given skill, team A first; each deck is the faction's first
    /// headquarters card and then cards of the faction drawn by the seed, as many as a deck holds.
    /// </summary>
    private static Dictionary<string, object?> BuildMatch(Dictionary<string, object?> staticData, Options o, int seed)
    {
        // The three keys must exist, as the indexer throws on a missing one. A table that is not a
        // dictionary counts as empty, and without cards DrawDeck then fails for want of a
        // headquarters.
        Dictionary<string, object?> cards = SimUtils.TryGetDict(staticData["cards"]) ?? new Dictionary<string, object?>();
        Dictionary<string, object?> entities = SimUtils.TryGetDict(staticData["entities"]) ?? new Dictionary<string, object?>();
        Dictionary<string, object?> constants = SimUtils.TryGetDict(staticData["constants"]) ?? new Dictionary<string, object?>();
        int deckSize = constants.TryGetValue("max_cards_in_deck", out object? m) ? SimUtils.ToInt(m) : 8;

        // One generator serves the decks in player order, so an extra draw or a changed order
        // alters the later decks, and with them the battle of a given seed.
        FixedRandom rng = new FixedRandom(seed);
        Dictionary<string, object?> players = new Dictionary<string, object?>();
        int perSide = o.mode == "3v3" ? 3 : o.mode == "2v2" ? 2 : 1;
        // In 2v2, i = 0 and 1 become players "1" and "2" of team 1, and i = 2 and 3 become "3" and
        // "4" of team 2. The key is the decimal form of the id.
        for (int i = 0; i < 2 * perSide; i++)
        {
            int team = i < perSide ? 1 : 2;
            string faction = o.factions[team - 1];
            players[(i + 1).ToString(CultureInfo.InvariantCulture)] = new Dictionary<string, object?>
            {
                ["deck"] = DrawDeck(cards, entities, faction, deckSize, rng),
                ["id"] = i + 1,
                ["userId"] = "ai" + (i + 1).ToString(CultureInfo.InvariantCulture),
                ["faction"] = faction,
                ["emote"] = 63,
                ["skill"] = o.skill,
                ["team"] = team,
            };
        }
        return new Dictionary<string, object?>
        {
            ["players"] = players,
            ["map"] = o.map,
            ["matchSeed"] = seed,
            ["actions"] = new List<object?>(),
        };
    }

    /// <summary>
    /// Returns a deck as a list of { uid } entries with the headquarters first. It advances the
    /// caller's generator, so calls must come in a fixed order.
    /// </summary>
    private static List<object?> DrawDeck(Dictionary<string, object?> cards, Dictionary<string, object?> entities,
        string faction, int deckSize, FixedRandom rng)
    {
        List<string> uids = new List<string>(cards.Keys);
        // A dictionary promises no order, so the keys are sorted, and ordinally so that the
        // machine's culture plays no part. The shuffle then starts from the same list for the same
        // data.
        uids.Sort(StringComparer.Ordinal);
        string? hq = null;
        List<string> units = new List<string>();
        foreach (string uid in uids)
        {
            Dictionary<string, object?>? card = SimUtils.TryGetDict(cards[uid]);
            Dictionary<string, object?>? entity = entities.TryGetValue(uid, out object? e) ? SimUtils.TryGetDict(e) : null;
            // A card takes part only if it has the right faction and an entity under the same uid.
            if (card == null || entity == null || !(card.TryGetValue("faction", out object? f) && f as string == faction))
            {
                continue;
            }
            if (entity.TryGetValue("type", out object? t) && t as string == "base")
            {
                // The first base in ordinal order is kept. Further bases are dropped here and do
                // not land among the units.
                hq ??= uid;
            }
            else
            {
                units.Add(uid);
            }
        }
        if (hq == null)
        {
            throw new InvalidOperationException("faction \"" + faction + "\" has no headquarters card");
        }
        FixedUtils.Shuffle(units, rng);
        List<object?> deck = new List<object?> { new Dictionary<string, object?> { ["uid"] = hq } };
        // The headquarters counts towards the size: a deck of 8 holds it and up to 7 units. A
        // faction with fewer units gets a shorter deck, without repeats.
        for (int i = 0; i < units.Count && deck.Count < deckSize; i++)
        {
            deck.Add(new Dictionary<string, object?> { ["uid"] = units[i] });
        }
        return deck;
    }

    /// <summary>
    /// The parsed command line, where each field starts with the value used when its option is
    /// absent. After Parse it is only read, which lets the battle threads share it.
    /// </summary>
    private sealed class Options
    {
        public string mode = "1v1";
        public string map = "forest";
        public string[] factions = { "blue", "red" };
        /// <summary>
        /// Kept as long although its range is that of an int, so that seed plus count can be
        /// checked without overflow.
        /// </summary>
        public long seed = 1;
        public int count = 1;
        public int threads = 1;
        public int skill = 3;
        public bool warmup = true;
        public string? data;
        public string? match;

        /// <summary>
        /// Takes the arguments as pairs of name and value; a repeated option keeps its last value.
        /// Bad input ends in an ArgumentException, whose message Main prints above the usage text.
        /// </summary>
        public static Options Parse(string[] args)
        {
            Options o = new Options();
            for (int i = 0; i < args.Length; i++)
            {
                string name = args[i];
                // Tested before the name is looked at, so an unknown word at the very end is
                // reported as lacking a value.
                if (i + 1 >= args.Length)
                {
                    throw new ArgumentException("missing value for " + name);
                }
                string value = args[++i];
                switch (name)
                {
                    case "--mode":
                        if (value != "1v1" && value != "2v2" && value != "3v3")
                        {
                            throw new ArgumentException("bad mode: " + value);
                        }
                        o.mode = value;
                        break;
                    case "--map":
                        o.map = value;
                        break;
                    case "--factions":
                        string[] f = value.Split(',');
                        // Exactly two names, blue side first in the default; the same faction may
                        // be given twice, as in "red,red".
                        if (f.Length != 2 || Array.IndexOf(Factions, f[0]) < 0 || Array.IndexOf(Factions, f[1]) < 0)
                        {
                            throw new ArgumentException("bad factions: " + value + " (two of blue, red, black)");
                        }
                        o.factions = f;
                        break;
                    case "--seed":
                        o.seed = Number(name, value, int.MinValue, int.MaxValue);
                        break;
                    case "--count":
                        o.count = (int)Number(name, value, 1, 100000);
                        break;
                    case "--skill":
                        o.skill = (int)Number(name, value, 0, 4);
                        break;
                    case "--threads":
                        o.threads = (int)Number(name, value, 1, 1024);
                        break;
                    case "--warmup":
                        o.warmup = Number(name, value, 0, 1) == 1;
                        break;
                    case "--data":
                        o.data = value;
                        break;
                    case "--match":
                        o.match = value;
                        break;
                    default:
                        throw new ArgumentException("unknown option: " + name);
                }
            }
            // Seeds run from seed to seed + count - 1. The largest int is accepted with a count of
            // 1 and refused with a count of 2.
            if (o.seed + o.count - 1 > int.MaxValue)
            {
                throw new ArgumentException("--seed plus --count passes the largest seed");
            }
            return o;
        }

        /// <summary>
        /// Accepts digits with an optional leading sign, and no spaces or separators. Both bounds
        /// are inclusive, and the callers' casts to int rely on them.
        /// </summary>
        private static long Number(string name, string value, long min, long max)
        {
            if (!long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n) || n < min || n > max)
            {
                throw new ArgumentException("bad value for " + name + ": " + value);
            }
            return n;
        }
    }
}
