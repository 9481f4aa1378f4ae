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

    private const Entity.Type Tank = Entity.Type.Tank, Foot = Entity.Type.Infantry, Heavy = Entity.Type.Heavy,
        Truck = Entity.Type.Truck, Heli = Entity.Type.Helicopter, Plane = Entity.Type.Airplane;

    private static readonly Entity.Type[] Tanks = { Tank };

    private static MissionPlan Row(string uid, params Entity.Type[] counted) => new(uid, Hard, counted);

    /// <summary>Soldiers stand on every point in turn, so the enemy captures none.</summary>
    private static MissionPlan Hold(string uid, params Entity.Type[] counted) =>
        new(uid, Hard, counted.Concat(new[] { Foot, Heavy }).ToArray(), Target: MissionPlan.Aim.Points);

    /// <summary>One row per mission whose objectives count something other than tanks; tanks for the rest.</summary>
    private static readonly Dictionary<string, MissionPlan> Plans = new[]
    {
        // Captures counted.
        Row("bl001", Foot, Heavy), Row("bk001", Foot, Heavy), Row("rd001", Foot, Heavy),
        // Deployments counted.
        Row("bl003", Heli), Row("bk014", Plane, Heli), Row("rd019", Heli), Row("rd022", Heli),
        Row("bk007", Plane), Row("rd030", Plane),
        Row("bl020", Truck), Row("bl026", Truck), Row("bk015", Truck),
        Row("bl019", Foot, Heavy), Row("bk003", Foot, Heavy), Row("bk012", Foot),
        // No enemy capture.
        Hold("bl004", Plane), Hold("bl008"), Hold("bl010"), Hold("bl011"), Hold("bl013"), Hold("bl021"), Hold("bl029"),
        Hold("bl030"), Hold("bk004"), Hold("bk005"), Hold("bk008"), Hold("bk011"), Hold("bk017"), Hold("bk019", Tank),
        Hold("bk021"), Hold("bk028"), Hold("bk030"), Hold("rd004"), Hold("rd005"), Hold("rd009"), Hold("rd010"),
        Hold("rd011"), Hold("rd016"), Hold("rd027"), Hold("rd028"),
    }.ToDictionary(p => p.Uid);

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
    /// The mission's own failure, the player idle at Hard: the clock runs out, the enemy captures a point or takes a
    /// tower, a jet or a fire bomber gets away. The server hears a failure and no debriefing follows.
    /// </summary>
    [Theory]
    [InlineData("bl002", "Win within 2 minutes")]
    [InlineData("rd005", "Do not let the enemy capture a control point")]
    [InlineData("rd003", "Do not lose a single tower")]
    [InlineData("bl006", "Shoot down every enemy jet before it escapes")]
    [InlineData("bk013", "Let no fire bomber escape")]
    public void Lost_by_its_own_failure_reports_failure_without_debriefing(string uid, string failed)
    {
        var r = Run(uid, Hard, play: false);
        Assert.False(r.Success, uid + " was not lost");
        Assert.Contains(failed, r.Why);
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
                    note += (note.Length > 0 ? "; " : "") + $"{d}: {Result(r)}, {r.Why}";
                }
                var lost = Run(uid, Hard, play: false);
                lines.Add($"| {uid} | {r.Difficulty} | {r.Met}/{r.Objectives.Length} | {Result(r)} | {r.Ticks} | {Result(lost)} at {lost.Ticks}: {lost.Why} | {note} |");
                File.WriteAllLines(path, lines);
            }
        }
    }

    private static string Result(PlayResult r) => r.Success switch { true => "victory", false => "defeat", null => "none by the cap" };
}
