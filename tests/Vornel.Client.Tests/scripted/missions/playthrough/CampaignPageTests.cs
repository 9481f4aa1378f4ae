using Vornel.Tests.Data;

namespace Vornel.Tests.Scripted;

/// <summary>The campaign page's table against itself: each note tells what failed in the cells it speaks of.</summary>
public class CampaignPageTests
{
    private static readonly string[] Difficulties = { "Easy", "Medium", "Hard" };

    /// <summary>The table's rows by mission: the Easy, Medium and Hard cells without cheats, and the note.</summary>
    private static Dictionary<string, (string[] Cells, string Note)> Table()
    {
        var page = File.ReadAllLines(Path.Combine(GameDataTests.Folder, "..", "..", "docs", "campaign.md"));
        // The rows of the table under the "| mission" header, not those of the page's other tables.
        return page.SkipWhile(l => !l.StartsWith("| mission", StringComparison.Ordinal)).Skip(1)
            .TakeWhile(l => l.StartsWith('|'))
            .Where(l => l.StartsWith("| ", StringComparison.Ordinal))
            .Select(l => l.Trim('|').Split(" | ").Select(c => c.Trim()).ToArray())
            .ToDictionary(c => c[0], c => (c[2..5], c[7]));
    }

    /// <summary>The objectives a cell lists as failed; its whole reason where it names none.</summary>
    private static string[] Failed(string cell) =>
        cell[(cell.IndexOf(": ", StringComparison.Ordinal) + 2)..].Split("; ");

    [Fact]
    public void Each_note_names_for_each_run_it_speaks_of_what_failed_there_and_speaks_of_every_run_lost()
    {
        var table = Table();
        Assert.Equal(90, table.Count);
        var faults = new List<string>();
        foreach (var (uid, (cells, note)) in table)
        {
            var spoken = new HashSet<string>();
            var clauses = note.Length == 0 ? [] : note[CampaignNotes.Prefix.Length..].Split("; ");
            if (note.Length > 0 && !note.StartsWith(CampaignNotes.Prefix, StringComparison.Ordinal))
                faults.Add($"{uid}: the note \"{note}\" does not start \"{CampaignNotes.Prefix}\"");
            foreach (var clause in clauses)
            {
                var colon = clause.IndexOf(": ", StringComparison.Ordinal);
                var lack = clause[(colon + 2)..];
                foreach (var name in clause[..colon].Replace(" and ", ", ").Split(", "))
                {
                    spoken.Add(name);
                    var cell = cells[Array.IndexOf(Difficulties, name)];
                    var fits = lack switch
                    {
                        CampaignNotes.HeadquartersTaken => Failed(cell).Contains("own headquarters lost"),
                        CampaignNotes.Stalled => cell.StartsWith("none", StringComparison.Ordinal),
                        _ => lack.Split('"') is [_, var objective, _] && Failed(cell).Contains(objective),
                    };
                    if (cell.StartsWith("won", StringComparison.Ordinal) || !fits)
                        faults.Add($"{uid} {name}: the note says \"{lack}\", the cell \"{cell}\"");
                }
            }
            for (var d = 0; d < 3; d++)
                if (!cells[d].StartsWith("won", StringComparison.Ordinal) && !spoken.Contains(Difficulties[d]))
                    faults.Add($"{uid} {Difficulties[d]}: lost (\"{cells[d]}\") and the note says nothing of it");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>What the playthrough tests win without cheats, the page's table has won.</summary>
    [Theory]
    [InlineData("bl013", "Hard")]
    [InlineData("bk006", "Hard")]
    [InlineData("rd008", "Hard")]
    [InlineData("bk018", "Medium")]
    public void The_runs_the_tests_win_without_cheats_read_won(string uid, string difficulty) =>
        Assert.StartsWith("won", Table()[uid].Cells[Array.IndexOf(Difficulties, difficulty)]);
}
