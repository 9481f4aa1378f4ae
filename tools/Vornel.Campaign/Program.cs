/*
 * Turns scripted playthroughs into one markdown table row per mission. Main picks the missions,
 * then either plays them in this process or starts copies of itself, each with a share of the uids
 * and the --rows switch. Such a child prints its rows behind a mark on standard output, and the
 * parent collects them in a dictionary shared by the output handlers. PlayRow builds a row from
 * its runs, with Play turning a thrown exception into a cell text. The table is written only once
 * each chosen mission has its row.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Vornel.Tests.Scripted;
using Difficulty = Vornel.Client.Data.MissionData.Difficulty;

namespace Vornel.Campaign;

/// <summary>
/// Plays the ninety missions with the scripted test player on the headless client (the offline runner, the enemy
/// AI on, the shared generator started over from one seed for each run) and writes the campaign table: each
/// mission on Easy, Medium and Hard without cheats, the same with Invincible and Unlimited manpower, and a defeat
/// at Hard with the player idle. The missions are shared between child processes of this program, since the
/// client's state is the process's.
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: Vornel.Campaign [--out FILE] [--only PREFIX[,PREFIX...]] [--jobs N]\n" +
        "  --out FILE    writes the markdown table there (else to the standard output)\n" +
        "  --only        plays only the missions whose uid starts with one of the prefixes (\"bl\", \"rd01\", \"bk022\")\n" +
        "  --jobs N      plays the missions in N processes at once (1 by default)";

    /// <summary>
    /// Tells a row from whatever else a child prints, as the parent drops lines without it. A full
    /// line is the mark, the uid, a tab and the row.
    /// </summary>
    private const string RowMark = "campaign-row\t";

    private static readonly Difficulty[] Difficulties = { Difficulty.Easy, Difficulty.Medium, Difficulty.Hard };

    public static int Main(string[] args)
    {
        string? output = null;
        string[]? only = null;
        var jobs = 1;
        var child = false;
        try
        {
            for (var i = 0; i < args.Length; i++)
            {
                // Moves the loop's own index on, so the value is not read as an option next: for
                // "--jobs 4" at index 0 it returns "4" and the loop goes on at index 2.
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--out": output = Next(); break;
                    case "--only": only = Next().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries); break;
                    case "--jobs": jobs = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    // Passed by PlayInChildren to its children and left out of the usage text.
                    case "--rows": child = true; break;
                    default: throw new ArgumentException($"unknown argument {args[i]}");
                }
            }
            if (jobs < 1)
                throw new ArgumentException("--jobs takes 1 or more");
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        // A prefix such as "rd01" takes the ten missions rd010 to rd019. A full uid matches just
        // itself, as the uids are equally long, so a child plays exactly the share it was given.
        var missions = AllMissions().Where(u => only == null || only.Any(p => u.StartsWith(p, StringComparison.Ordinal))).ToList();
        if (missions.Count == 0)
        {
            Console.Error.WriteLine("no mission matches " + string.Join(",", only ?? []));
            return 2;
        }
        if (child)
        {
            foreach (var uid in missions)
                Console.WriteLine(RowMark + uid + "\t" + PlayRow(uid));
            return 0;
        }

        // Only the path through children can give null; in this process a failed run becomes a
        // cell instead.
        var rows = jobs == 1 ? missions.ToDictionary(u => u, PlayRow) : PlayInChildren(missions, jobs);
        if (rows == null)
            return 1;
        var table = new StringBuilder()
            .AppendLine("| mission | seed | Easy | Medium | Hard | with cheats (Easy, Medium, Hard) | defeat (idle, Hard) | note |")
            .AppendLine("|---|---|---|---|---|---|---|---|");
        // Follows the mission list, not the order in which children finished, so the table's order
        // does not depend on the number of jobs.
        foreach (var uid in missions)
            table.AppendLine(rows[uid]);
        if (output == null)
            Console.Write(table);
        else
            File.WriteAllText(output, table.ToString());
        return 0;
    }

    private static IEnumerable<string> AllMissions() =>
        new[] { "bl", "bk", "rd" }.SelectMany(code => Enumerable.Range(1, 30).Select(i => $"{code}{i:000}"));

    /// <summary>One mission's row: the six runs to a win, then the idle defeat.</summary>
    private static string PlayRow(string uid)
    {
        var clock = Stopwatch.StartNew();
        var clean = Difficulties.Select(d => Play(uid, d, cheats: false)).ToList();
        var cheated = Difficulties.Select(d => Play(uid, d, cheats: true)).ToList();
        // The player stays idle, yet the cheats are on in this run.
        var lost = Play(uid, Difficulty.Hard, cheats: true, play: false);
        // A null Success means the idle run ended undecided. It is then played again with the
        // enemy's win set 100 ticks before that end, so an idle run of 5000 ticks gives 4900, and
        // the cell's reason is replaced to say how the defeat came about.
        if (lost.Result is { Success: null } idle)
            lost = Play(uid, Difficulty.Hard, cheats: true, play: false, enemyWinsAt: idle.Ticks - 100) with { Why = "the enemy's Win cheat" };
        // Runs that threw have no result and so no seed. Equal seeds collapse to one, so more than
        // one number in the cell means the runs differed.
        var seeds = clean.Concat(cheated).Append(lost).Where(r => r.Result != null).Select(r => r.Result!.Value.Seed).Distinct().ToList();
        Console.Error.WriteLine($"{uid}: {clock.Elapsed.TotalSeconds:F0} s");
        var cells = new List<string>
        {
            uid,
            string.Join(", ", seeds),
        };
        cells.AddRange(clean.Select(Cell));
        // A win is cut to its bare tick count to keep three runs in one cell; other outcomes keep
        // their full text.
        cells.Add(string.Join(", ", cheated.Select(r => r.Won ? r.Result!.Value.Ticks.ToString(CultureInfo.InvariantCulture) : Cell(r))));
        cells.Add(Cell(lost));
        // Zip pairs by position, so the clean runs must stay in the order of Difficulties. A run
        // without a result gives its error text in place of what it lacked.
        cells.Add(CampaignNotes.Note(Difficulties.Zip(clean, (d, r) => (d.ToString(), r.Result is { } played ? CampaignNotes.Lack(played) : r.Why))
            .ToList()));
        return "| " + string.Join(" | ", cells) + " |";
    }

    /// <summary>
    /// A null Result means that the run threw, and Why then holds the error.
    /// </summary>
    private readonly record struct Outcome(PlayResult? Result, string Why = "")
    {
        /// <summary>
        /// Success alone is not enough: a mission won with 2 of 3 objectives met does not count as
        /// won.
        /// </summary>
        public bool Won => Result is { Success: true } r && r.Met == r.Objectives.Length;
    }

    private static Outcome Play(string uid, Difficulty difficulty, bool cheats, bool play = true, int enemyWinsAt = -1)
    {
        try
        {
            var r = PlaythroughTests.Run(uid, difficulty, play, cheats, enemyWinsAt, advised: play && !cheats);
            return new Outcome(r, r.Why);
        }
        catch (Exception e)
        {
            // A run the headless client could not finish (a failed check of the player's) is a cell, not the end.
            Console.Error.WriteLine($"{uid} {difficulty}: {e}");
            // Only the message's first line is kept, because a row has to fit on one line, both in
            // the table and in a child's output.
            return new Outcome(null, "error: " + e.GetType().Name + ": " + e.Message.Split('\n')[0]);
        }
    }

    private static string Cell(Outcome o)
    {
        if (o.Result is not { } r)
            return o.Why;
        if (o.Won)
            return $"won at {r.Ticks}";
        // "won" appears here only when objectives were missed, since a full win has already
        // returned; the reason follows the tick.
        return (r.Success switch { true => "won", false => "lost", null => "none" }) + $" at {r.Ticks}: {o.Why}";
    }

    /// <summary>Plays the missions in child processes, each its share in turn; null when one of them failed.</summary>
    private static Dictionary<string, string>? PlayInChildren(List<string> missions, int jobs)
    {
        // Deals the missions out in turn: five over two jobs give positions 0, 2, 4 and 1, 3.
        // Empty shares are dropped when there are more jobs than missions, as a child with nothing
        // to play would exit with 2 and fail the whole run.
        var shares = Enumerable.Range(0, jobs).Select(j => missions.Where((_, i) => i % jobs == j).ToList()).Where(s => s.Count > 0).ToList();
        var rows = new Dictionary<string, string>();
        var self = Environment.ProcessPath!;
        // The closing ToList starts all the children before the first wait; left lazy, each would
        // start only after the one before it had ended.
        var processes = shares.Select(share =>
        {
            // Standard error is not redirected, so the children's timings and errors still reach
            // the console.
            var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
            // Run through the host (dotnet Vornel.Campaign.dll), the assembly is the first argument.
            if (Path.GetFileNameWithoutExtension(self) == "dotnet")
                start.ArgumentList.Add(typeof(Program).Assembly.Location);
            start.ArgumentList.Add("--rows");
            start.ArgumentList.Add("--only");
            start.ArgumentList.Add(string.Join(",", share));
            var process = Process.Start(start)!;
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is { } line && line.StartsWith(RowMark, StringComparison.Ordinal))
                {
                    var parts = line[RowMark.Length..].Split('\t', 2);
                    // The handlers of several children can run at the same time on pool threads,
                    // and a Dictionary does not bear concurrent writes.
                    lock (rows)
                        rows[parts[0]] = parts[1];
                }
            };
            process.BeginOutputReadLine();
            return process;
        }).ToList();
        var ok = true;
        foreach (var p in processes)
        {
            // Without a timeout this also waits until the redirected output has been handled, so
            // the child's rows are all in before they are checked below.
            p.WaitForExit();
            ok &= p.ExitCode == 0;
            p.Dispose();
        }
        // Exit codes alone do not prove that each row arrived, so the rows are checked as well.
        if (!ok || missions.Any(m => !rows.ContainsKey(m)))
        {
            Console.Error.WriteLine("a child process failed; missions without a row: "
                + string.Join(", ", missions.Where(m => !rows.ContainsKey(m))));
            return null;
        }
        return rows;
    }
}
