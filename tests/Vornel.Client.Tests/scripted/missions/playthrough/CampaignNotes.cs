namespace Vornel.Tests.Scripted;

/// <summary>
/// The campaign table's note: what stood in the way of each run the player did not win without cheats, told from
/// that run's own outcome (what failed first, or the own headquarters lost, or no result by the cap).
/// </summary>
public static class CampaignNotes
{
    public const string Prefix = "without cheats, ";
    public const string HeadquartersTaken = "the enemy's army takes the player's headquarters";
    public const string Stalled = "neither side breaks through by the cap";

    public static string FailsFirst(string objective) => $"\"{objective}\" fails first";

    public static string NotMetInTime(string objective) => $"the enemy headquarters falls with \"{objective}\" not met";

    /// <summary>What a lost run lacked; null for a run won with every objective.</summary>
    public static string? Lack(PlayResult r)
    {
        if (r.Success == true && r.Met == r.Objectives.Length)
            return null;
        if (r.OwnHeadquartersLost)
            return HeadquartersTaken;
        if (r.Success == null)
            return Stalled;
        if (r.FirstFailed is { } failed)
            return r.FailedAfterPrimary ? NotMetInTime(failed) : FailsFirst(failed);
        return r.Why;
    }

    /// <summary>The note of a mission from its difficulties' lacks (null where won): equal lacks share their clause.</summary>
    public static string Note(IReadOnlyList<(string Difficulty, string? Lack)> runs)
    {
        var clauses = runs.Where(r => r.Lack != null).GroupBy(r => r.Lack!)
            .Select(g => Names(g.Select(r => r.Difficulty).ToList()) + ": " + g.Key).ToList();
        return clauses.Count == 0 ? "" : Prefix + string.Join("; ", clauses);
    }

    private static string Names(List<string> names) =>
        names.Count == 1 ? names[0] : string.Join(", ", names.Take(names.Count - 1)) + " and " + names[^1];
}
