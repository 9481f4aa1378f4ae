using System.Text.Json.Nodes;
using Vornel.Sim;
using Vornel.Tests.MatchRuntime;
using Vornel.Tests.Net;

namespace Vornel.Tests.Scripted;

using Vornel.Client.Data;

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
    internal static MissionPlan Plan(string uid) => Plans.GetValueOrDefault(uid, new MissionPlan(uid, Tanks));

    private const Entity.Type Tank = Entity.Type.Tank, Foot = Entity.Type.Infantry, Heavy = Entity.Type.Heavy,
        Truck = Entity.Type.Truck, Heli = Entity.Type.Helicopter, Plane = Entity.Type.Airplane;

    private static readonly Entity.Type[] Tanks = { Tank };

    private static MissionPlan Row(string uid, params Entity.Type[] counted) => new(uid, counted);

    /// <summary>Soldiers stand on every point in turn, so the enemy captures none.</summary>
    private static MissionPlan Hold(string uid, params Entity.Type[] counted) =>
        new(uid, counted.Concat(new[] { Foot, Heavy }).ToArray(), Target: MissionPlan.Aim.Points);

    /// <summary>Every enemy tower falls before the headquarters.</summary>
    private static MissionPlan Towers(string uid) => new(uid, Tanks, Target: MissionPlan.Aim.Towers);

    /// <summary>Every other play the one card of the deck that shoots aircraft down.</summary>
    private static MissionPlan AntiAir(string uid, string card) => new(uid, Tanks, First: card);

    /// <summary>One row per mission whose objectives count something other than tanks; tanks for the rest.</summary>
    private static readonly Dictionary<string, MissionPlan> Plans = new[]
    {
        // Captures counted.
        Row("bl001", Foot, Heavy), Row("bk001", Foot, Heavy), Row("rd001", Foot, Heavy) with { CaptureCap = 2 },
        // Deployments counted.
        Row("bl003", Heli), Row("bk014", Plane, Heli), Row("rd019", Heli), Row("rd022", Heli),
        Row("bk007", Plane), Row("rd030", Plane),
        Row("bl020", Truck), Row("bl026", Truck), Row("bk015", Truck),
        Row("bl019", Foot, Heavy), Row("bk003", Foot, Heavy), Row("bk012", Foot),
        // No enemy capture.
        Hold("bl004", Plane) with { First = "bl_glider", FirstPlays = 2 }, Hold("bl008"), Hold("bl010"), Hold("bl011") with { Sparing = true },
        Hold("bl013"), Hold("bl021"), Hold("bl029"), Hold("bl030"), Hold("bk004"), Hold("bk005"), Hold("bk008"), Hold("bk011"), Hold("bk017") with { Sparing = true },
        Hold("bk019", Tank),
        Hold("bk021"), Hold("bk028"), Hold("bk030"), Hold("rd004"),
        Hold("rd005"), Hold("rd009"), Hold("rd010"),
        Hold("rd011"), Hold("rd016"), Hold("rd028") with { Sparing = true },
        // No aircraft gets away.
        AntiAir("bk013", "bk_jet"),
        // Its anti-air soldiers stand on every point in turn, under the five lanes its jets cross.
        AntiAir("bl006", "bl_aainfantry") with { Target = MissionPlan.Aim.Points },
        Hold("rd027"),
        // On Hard its tanks are too slow for the 2 minutes; paratroopers drop at the points and walk on from there.
        new("bk025", Tanks, First: "bk_paratrooper"),
        // From Medium on only its balloons can hit the headquarters, and they drift slowly.
        new("rd017", Tanks, Cap: 6000),
        // Five towers before the headquarters.
        // Its units walk on to the headquarters once their tower falls and bring it down before the fifth: where the
        // towers count, only its anti-tank guns, which stay where they deploy and walk slowly, go for them.
        Towers("bl016") with { SiegeFrom = Hard, Cap = 6000 },
        Towers("bl024"), Towers("bk027"), Towers("rd013"),
    }.ToDictionary(p => p.Uid);

    /// <param name="cheats">Off: the player's units can die and its manpower runs out (losses counted).</param>
    /// <param name="advised">Without cheats, the game's computer player chooses the plays.</param>
    /// <param name="enemyWinsAt">The tick the enemy wins by the cheats panel's Win; -1 never.</param>
    /// <param name="late">The length of a frame stepped before the battle's first (see <see cref="ScriptedPlayer.Play"/>).</param>
    internal static PlayResult Run(string uid, MissionData.Difficulty difficulty, bool play = true, bool cheats = true,
        int enemyWinsAt = -1, bool advised = false, double late = 0)
    {
        using var run = new MissionRun(uid, difficulty, ai: true);
        var plan = Plan(uid) with { Cheats = cheats, Advised = advised };
        return new ScriptedPlayer(run, plan).Play(advised ? plan.AdvisedCap : plan.Cap, play, enemyWinsAt: enemyWinsAt, late: late);
    }

    /// <summary>A few missions of each campaign and each kind of objective, won at Hard with all three met.</summary>
    [Theory]
    [InlineData("bl001")] // captures
    [InlineData("bk002")] // 120 s
    [InlineData("rd002")]
    [InlineData("rd028")] // its anti-air tank's turn goes to the fire bombers
    [InlineData("rd005")] // no point lost to the machine guns walking for the player's side
    [InlineData("bl016")] // five towers before the headquarters: a siege by units that stay where they deploy
    public void Won_at_hard_with_every_objective_and_debriefed(string uid)
    {
        var r = Run(uid, Hard);
        Assert.True(r.Success, uid + " was not won");
        Assert.Equal(new[] { true, true, true }, r.Objectives);
        Assert.Equal(r.IntroTexts, r.Intro);
        Assert.Equal(r.OutroTexts, r.Outro);
    }

    /// <summary>
    /// Won without cheats, the game's computer player choosing the plays: one mission of each campaign at Hard, and
    /// one whose deck could not win above Easy before (bk018's left it a medic and a howitzer from Medium on). The whole grid is the campaign
    /// tool's: a run like these takes the better part of a minute here.
    /// </summary>
    [Theory]
    [InlineData("bl013", Hard)]
    [InlineData("bk006", Hard)]
    [InlineData("rd008", Hard)] // against the clock
    [InlineData("bk018", Medium)]
    public void Won_without_cheats_with_every_objective(string uid, MissionData.Difficulty difficulty)
    {
        var r = Run(uid, difficulty, cheats: false, advised: true);
        Assert.True(r.Success, $"{uid} at {difficulty}: {r.Why} at {r.Ticks}");
        Assert.All(r.Objectives, Assert.True);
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
    /// A run repeats whatever frames its set-up took: a set-up waiting on its loading threads on a loaded machine
    /// steps more of them, so the battle's ticks fall elsewhere between the player's frames, and a frame that sees
    /// no new tick decides nothing. bk012 at Hard without cheats (against the clock, a play tried until one is
    /// playable) played another battle from its hundred and fifty-third tick on when its battle started a sixtieth
    /// of a second later.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(0.05)]
    public void A_mission_started_late_is_the_same_battle(double late)
    {
        var a = Run("bk012", Hard, cheats: false, advised: true);
        var b = Run("bk012", Hard, cheats: false, advised: true, late: late);
        Assert.Equal((a.Seed, a.Ticks, a.Success, a.Hash), (b.Seed, b.Ticks, b.Success, b.Hash));
    }
}
