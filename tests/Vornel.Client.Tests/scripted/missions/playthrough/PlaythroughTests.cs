using Vornel.Sim;
using Vornel.Tests.Net;

namespace Vornel.Tests.Scripted;

/// <summary>
/// Missions played by the scripted player on the offline runner with the enemy AI on: to victory with every
/// objective, and to defeat by the mission's own failure.
/// </summary>
[Collection(GlobalState.Name)]
public class PlaythroughTests
{
    private const MissionData.Difficulty Easy = MissionData.Difficulty.Easy;
    private const MissionData.Difficulty Medium = MissionData.Difficulty.Medium;
    private const MissionData.Difficulty Hard = MissionData.Difficulty.Hard;

    /// <summary>Ticks a run may take: a 120 s mission ends at 1200, every other one is won well before.</summary>
    private const int CAP = 3000;

    /// <summary>The plan row of a mission: the types its objectives count, tanks for the headquarters otherwise.</summary>
    internal static MissionPlan Plan(string uid) => Plans.GetValueOrDefault(uid, new MissionPlan(uid, Hard, Tanks));

    private static readonly Entity.Type[] Tanks = { Entity.Type.Tank };
    private static readonly Entity.Type[] Foot = { Entity.Type.Infantry, Entity.Type.Heavy };

    private static readonly Dictionary<string, MissionPlan> Plans = new()
    {
        // Captures count: soldiers go for the points first.
        ["bl001"] = new("bl001", Hard, Foot),
        ["bk001"] = new("bk001", Hard, Foot),
        ["rd001"] = new("rd001", Hard, Foot),
    };

    internal static PlayResult Run(string uid, MissionData.Difficulty difficulty, bool play = true, int cap = CAP)
    {
        using var run = new MissionRun(uid, difficulty, ai: true);
        return new ScriptedPlayer(run, Plan(uid)).Play(cap, play);
    }

    /// <summary>A few missions of each campaign and each kind of objective, won at Hard with all three met.</summary>
    [Theory]
    [InlineData("bl001")] // captures
    [InlineData("bk002")] // 120 s
    [InlineData("rd002")]
    public void Won_at_hard_with_every_objective_and_debriefed(string uid)
    {
        var r = Run(uid, Hard);
        Assert.True(r.Success, uid + " was not won");
        Assert.Equal(new[] { true, true, true }, r.Objectives);
        Assert.Equal(r.IntroTexts, r.Intro);
        Assert.Equal(r.OutroTexts, r.Outro);
    }

    /// <summary>
    /// The mission's own failure, the player idle: the clock runs out on the 120 s missions at Hard, the enemy
    /// takes what the player leaves. The server hears a failure and no debriefing follows.
    /// </summary>
    [Theory]
    [InlineData("bl002")]
    [InlineData("bk002")]
    public void Lost_by_its_own_failure_reports_failure_without_debriefing(string uid)
    {
        var r = Run(uid, Hard, play: false);
        Assert.False(r.Success, uid + " was not lost");
        Assert.Empty(r.Outro);
    }

    /// <summary>
    /// The developer sweep: all 90 at Hard, falling back to Medium and Easy, written as a markdown table to the file
    /// VORNEL_PLAYTHROUGH_TABLE names (a no-op without it; it takes about a quarter of an hour).
    /// </summary>
    [Fact]
    public void Sweep_writes_the_campaign_table()
    {
        if (Environment.GetEnvironmentVariable("VORNEL_PLAYTHROUGH_TABLE") is not { Length: > 0 } path)
            return;
        var only = Environment.GetEnvironmentVariable("VORNEL_PLAYTHROUGH_ONLY");
        var lines = new List<string>
        {
            "| mission | difficulty | objectives met | result | ticks | defeat (idle, Hard) | note |",
            "|---|---|---|---|---|---|---|",
        };
        foreach (var code in new[] { "bl", "bk", "rd" })
        {
            for (var i = 1; i <= 30; i++)
            {
                var uid = $"{code}{i:000}";
                if (only != null && !uid.StartsWith(only, StringComparison.Ordinal))
                    continue;
                var note = Plan(uid).Note;
                PlayResult r = default;
                foreach (var d in new[] { Hard, Medium, Easy })
                {
                    r = Run(uid, d);
                    if (r.Success == true && r.Met == r.Objectives.Length)
                        break;
                    var missed = string.Join(", ", Enumerable.Range(0, r.Objectives.Length).Where(k => !r.Objectives[k])
                        .Select(k => (k + 1).ToString()));
                    note += (note.Length > 0 ? "; " : "") + $"{d}: " + (r.Success == true ? "objective " + missed + " missed" : "not won");
                }
                var lost = Run(uid, Hard, play: false);
                lines.Add($"| {uid} | {r.Difficulty} | {r.Met}/{r.Objectives.Length} | {Result(r)} | {r.Ticks} | {Result(lost)} at {lost.Ticks} | {note} |");
                File.WriteAllLines(path, lines);
            }
        }
    }

    private static string Result(PlayResult r) => r.Success switch { true => "victory", false => "defeat", null => "none by the cap" };
}
