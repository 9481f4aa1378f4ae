using System.Text.Json.Nodes;
using Vornel.Sim;
using Vornel.Tests.MatchRuntime;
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

    /// <summary>The plan row of a mission: the types its objectives count, tanks for the headquarters otherwise.</summary>
    internal static MissionPlan Plan(string uid) => Plans.GetValueOrDefault(uid, new MissionPlan(uid, Hard, Tanks));

    private const Entity.Type Tank = Entity.Type.Tank, Foot = Entity.Type.Infantry, Heavy = Entity.Type.Heavy,
        Truck = Entity.Type.Truck, Heli = Entity.Type.Helicopter, Plane = Entity.Type.Airplane;

    private static readonly Entity.Type[] Tanks = { Tank };

    private static MissionPlan Row(string uid, params Entity.Type[] counted) => new(uid, Hard, counted);

    /// <summary>Soldiers stand on every point in turn, so the enemy captures none.</summary>
    private static MissionPlan Hold(string uid, params Entity.Type[] counted) =>
        new(uid, Hard, counted.Concat(new[] { Foot, Heavy }).ToArray(), Target: MissionPlan.Aim.Points);

    /// <summary>Every enemy tower falls before the headquarters.</summary>
    private static MissionPlan Towers(string uid) => new(uid, Hard, Tanks, Target: MissionPlan.Aim.Towers);

    /// <summary>Every other play the one card of the deck that shoots aircraft down.</summary>
    private static MissionPlan AntiAir(string uid, string card) => new(uid, Hard, Tanks, First: card);

    /// <summary>
    /// What the restrictions leave from Medium on: no unit that can hurt a headquarters, since the howitzer deploys
    /// by the middle line (its placement band) and reaches 210, short of a headquarters 375 beyond.
    /// </summary>
    private const string MedicAndHowitzer = "from Medium on its deck leaves a medic (heals only) and a howitzer, "
        + "which deploys by the middle line and reaches 210 of the 375 to the headquarters";

    private const string EngineerAndHowitzer = "from Medium on its deck leaves an engineer (mends; its gun aims only "
        + "at mines) and a howitzer, which deploys by the middle line and reaches 210 of the 375 to the headquarters";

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
        Hold("bl004", Plane) with { First = "bl_glider", FirstPlays = 2 }, Hold("bl008"), Hold("bl010"), Hold("bl011"),
        Hold("bl013"), Hold("bl021"), Hold("bl029"), Hold("bl030"), Hold("bk004"), Hold("bk005"), Hold("bk008"), Hold("bk011"), Hold("bk017"), Hold("bk019", Tank),
        Hold("bk021"), Hold("bk028"), Hold("bk030"), Hold("rd004"), Hold("rd005"), Hold("rd009"), Hold("rd010"),
        Hold("rd011"), Hold("rd016"), Hold("rd028"),
        // No aircraft gets away.
        AntiAir("bk013", "bk_jet"),
        // Not to be won above Easy with the deck the mission gives.
        new("bl006", Easy, Tanks, Note: "only its slot 7 card (anti-air soldiers) aims at aircraft, and that slot opens "
            + "at tick 950, after the first jets (600) are gone"),
        new("bk018", Easy, Tanks, Note: MedicAndHowitzer), new("bk020", Easy, Tanks, Note: MedicAndHowitzer),
        Hold("rd027") with { Top = Easy, Note = EngineerAndHowitzer }, new("rd029", Easy, Tanks, Note: EngineerAndHowitzer),
        // From Medium on only its balloons can hit the headquarters, and they drift slowly.
        new("rd017", Hard, Tanks, Cap: 6000),
        // Five towers before the headquarters.
        Towers("bl016"), Towers("bl024"), Towers("bk027"), Towers("rd013"),
    }.ToDictionary(p => p.Uid);

    /// <param name="cheats">Off: the player's units can die and its manpower runs out (losses counted).</param>
    /// <param name="enemyWinsAt">The tick the enemy wins by the cheats panel's Win; -1 never.</param>
    internal static PlayResult Run(string uid, MissionData.Difficulty difficulty, bool play = true, bool cheats = true,
        int enemyWinsAt = -1)
    {
        using var run = new MissionRun(uid, difficulty, ai: true);
        var plan = Plan(uid);
        return new ScriptedPlayer(run, plan with { Cheats = cheats }).Play(plan.Cap, play, enemyWinsAt: enemyWinsAt);
    }

    /// <summary>A few missions of each campaign and each kind of objective, won at Hard with all three met.</summary>
    [Theory]
    [InlineData("bl001")] // captures
    [InlineData("bk002")] // 120 s
    [InlineData("rd002")]
    [InlineData("rd028")] // its anti-air tank's turn goes to the fire bombers
    public void Won_at_hard_with_every_objective_and_debriefed(string uid)
    {
        var r = Run(uid, Hard);
        Assert.True(r.Success, uid + " was not won");
        Assert.Equal(new[] { true, true, true }, r.Objectives);
        Assert.Equal(r.IntroTexts, r.Intro);
        Assert.Equal(r.OutroTexts, r.Outro);
    }

    /// <summary>
    /// What the headquarters fallback reads as a unit's blow against a base: a healing attack counts nothing (an
    /// engineer mends, and its gun aims only at mines), a bomb run aims at nothing and still counts, a mine layer's
    /// drop and an anti-air gun count nothing.
    /// </summary>
    [Theory]
    [InlineData("rd_engineer", 0)]
    [InlineData("rd_firebomber", 108 * 40)]
    [InlineData("rd_balloon", 135 * 80)]
    [InlineData("rd_hovertruck", 22 * 15)]
    [InlineData("rd_minelayer", 0)]
    [InlineData("rd_aatank", 0)]
    public void The_fallback_weighs_what_a_unit_does_to_a_headquarters(string uid, int damage) =>
        Assert.Equal(damage, ScriptedPlayer.BaseDamage(uid));

    /// <summary>
    /// The mission's own failure, the player idle: the clock runs out, the enemy captures a point or takes a tower, a
    /// jet or a fire bomber gets away, the escort falls. The server hears a failure and no debriefing follows.
    /// </summary>
    [Theory]
    [InlineData("bl002", "Win within 2 minutes", Hard)]
    [InlineData("rd005", "Do not let the enemy capture a control point", Hard)]
    [InlineData("rd003", "Do not lose a single tower", Hard)]
    [InlineData("bl006", "Shoot down every enemy jet before it escapes", Hard)]
    [InlineData("bk013", "Let no fire bomber escape", Hard)]
    // On Hard its bikes fall first.
    [InlineData("bl018", "Keep Sergeant Serge's convoy alive", Medium)]
    public void Lost_by_its_own_failure_reports_failure_without_debriefing(string uid, string failed, MissionData.Difficulty difficulty)
    {
        var r = Run(uid, difficulty, play: false);
        Assert.False(r.Success, uid + " was not lost");
        Assert.Contains(failed, r.Why);
        Assert.Empty(r.Outro);
    }

    /// <summary>
    /// The eleventh loss: the player deploys its deck at Medium with no cheats, so its units fall; the budget of ten
    /// fails and the mission is lost before the enemy headquarters falls.
    /// </summary>
    [Theory]
    [InlineData("bk017")]
    [InlineData("rd028")]
    public void Lost_by_the_eleventh_loss(string uid)
    {
        var r = Run(uid, Medium, cheats: false);
        Assert.False(r.Success, uid + " was not lost");
        Assert.Equal("Destroy the enemy headquarters; Lose no more than 10 units", r.Why);
        Assert.Empty(r.Outro);
    }

    /// <summary>A mission with no failure of its own (Easy asks only for the headquarters) is lost to the enemy's Win.</summary>
    [Fact]
    public void Lost_to_the_enemys_win_cheat_where_nothing_else_fails()
    {
        var r = Run("bl001", Easy, play: false, enemyWinsAt: 100);
        Assert.False(r.Success);
        Assert.InRange(r.Ticks, 100, 130);
        Assert.Equal("own headquarters lost", r.Why);
        Assert.Empty(r.Outro);
    }

    /// <summary>
    /// On the real local server in process on free loopback ports: a mission of each campaign won at Hard, and the
    /// server stores the third flag beside the first two; a loss stores nothing and spends a life.
    /// </summary>
    [Theory]
    [InlineData("bl001", true)]
    [InlineData("bk002", true)]
    [InlineData("rd002", true)]
    [InlineData("rd003", false)]
    public async Task On_the_local_server_the_result_is_stored(string uid, bool play)
    {
        await using var server = await SignInServer.StartAsync();
        var world = await PlayWorld.SignedInAsync(server);
        var account = world.User.id!;
        OpenUpTo(server, account, uid);
        using var run = new MissionRun(world, uid, Hard, ai: true);
        var r = new ScriptedPlayer(run, Plan(uid), live: true).Play(MissionPlan.CAP, play);
        var profile = server.Host.Context.Store.FindById(account)!.Profile;
        var record = (profile["missions"] as JsonArray)!.OfType<JsonObject>().Single(m => (string?)m["uid"] == uid);
        Assert.Equal(play, r.Success);
        Assert.Equal(new[] { true, true, play }, new[] { "p", "s", "t" }.Select(k => (bool)record[k]!));
        Assert.Equal(play ? 5 : 4, (long)profile["missionLives"]!);
        if (play)
            Assert.Equal(r.OutroTexts, r.Outro);
    }

    /// <summary>Every faction open and every other mission done, the mission itself on Easy and Medium; five lives.</summary>
    private static void OpenUpTo(SignInServer server, string account, string uid) =>
        server.Host.Context.Store.UpdateProfile(account, p =>
        {
            foreach (var f in (p["factions"] as JsonArray)!.OfType<JsonObject>())
                f["locked"] = false;
            var missions = new JsonArray();
            foreach (var code in new[] { "bl", "bk", "rd" })
            {
                for (var i = 1; i <= 30; i++)
                {
                    var other = $"{code}{i:000}";
                    missions.Add(new JsonObject { ["uid"] = other, ["p"] = true, ["s"] = true, ["t"] = other != uid });
                }
            }
            p["missions"] = missions;
            p["missionLives"] = 5;
        });

    /// <summary>
    /// A run repeats: the offline match draws its seed from the shared generator, which each run starts over, and
    /// the player's frames are of one length. bl006 (jets crossing at their own pace) came out won in one sweep and
    /// lost in the next while the seed came from the clock.
    /// </summary>
    [Fact]
    public void A_mission_played_twice_is_the_same_battle()
    {
        var a = Run("bl006", Hard);
        var b = Run("bl006", Hard);
        Assert.True(a.Hash != 0 && a.Seed > 0, "no events or no seed");
        Assert.Equal((a.Seed, a.Ticks, a.Success, a.Hash), (b.Seed, b.Ticks, b.Success, b.Hash));
        Assert.Equal(a.Objectives, b.Objectives);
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
                // A plan that cannot reach a difficulty (its note says why) starts below it.
                foreach (var d in new[] { Hard, Medium, Easy }.Where(d => d <= Plan(uid).Top))
                {
                    r = Run(uid, d);
                    if (r.Success == true && r.Met == r.Objectives.Length)
                        break;
                    note += (note.Length > 0 ? "; " : "") + $"{d}: {Result(r)}, {r.Why}";
                }
                var lost = Run(uid, Hard, play: false);
                if (lost.Success == null)
                    lost = Run(uid, Hard, play: false, enemyWinsAt: lost.Ticks - 100) with { Why = "the enemy's Win cheat" };
                lines.Add($"| {uid} | {r.Difficulty} | {r.Met}/{r.Objectives.Length} | {Result(r)} | {r.Ticks} | {Result(lost)} at {lost.Ticks}: {lost.Why} | {note} |");
                File.WriteAllLines(path, lines);
            }
        }
    }

    private static string Result(PlayResult r) => r.Success switch { true => "victory", false => "defeat", null => "none by the cap" };
}
