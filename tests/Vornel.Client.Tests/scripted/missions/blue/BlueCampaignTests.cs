/*
 * Checks the blue missions in two ways. Whole runs play a mission's lines on the offline runner,
 * step to a tick and compare the recorded spawns, down to tick, place, level and custom id. The
 * other tests construct a mission in a bare world and call its EntityDied, EntityDestroyed and
 * EntitySpawned hooks with events made by the small helpers, then read the objectives' values and
 * states. The hooks keep running counts, so the order of calls within a test is part of what it
 * checks. The tests share one xUnit collection because worlds and missions work through static
 * Game members.
 */
using System.Numerics;
using Vornel.Sim;

namespace Vornel.Tests.Scripted;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Scripted;

/// <summary>The thirty blue missions on the offline runner, and their hooks fed by hand.</summary>
[Collection(GlobalState.Name)]
public class BlueCampaignTests
{
    /// <summary>
    /// A row gives the mission, the difficulty, the tick to run to and the uids expected in order.
    /// Tick 0 covers just what is there once the briefing is over. For bl013 on Medium the
    /// transport is put in front of the 25 mines, so 26 uids are expected.
    /// </summary>
    public static TheoryData<string, MissionData.Difficulty, int, string[]> Openings() => new()
    {
        // Placed before the briefing: the garrison, its medic truck on Hard only.
        { "bl003", MissionData.Difficulty.Medium, 0, new[] { "rd_hmg", "rd_hmg", "rd_hmg", "rd_hmg", "rd_hmg" } },
        { "bl003", MissionData.Difficulty.Hard, 0, new[] { "rd_hmg", "rd_hmg", "rd_hmg", "rd_hmg", "rd_hmg", "rd_medictruck" } },
        { "bl016", MissionData.Difficulty.Easy, 0, new[] { "bk_towermg" } },
        { "bl016", MissionData.Difficulty.Hard, 0, new[] { "bk_towermg", "bk_towermg", "bk_towermg" } },
        { "bl019", MissionData.Difficulty.Hard, 0, new[] { "bk_howitzer", "bk_howitzer", "bk_howitzer", "bk_missiledef" } },
        // A minefield of twelve on Easy; a transport and thirteen more from Medium on.
        { "bl013", MissionData.Difficulty.Easy, 0, Enumerable.Repeat("rd_minelayerA_p", 12).ToArray() },
        { "bl013", MissionData.Difficulty.Medium, 0, Enumerable.Repeat("rd_minelayerA_p", 25).Prepend("rd_transport").ToArray() },
        // After the briefing: bl005's snipers, with the first wave as the tick allows.
        { "bl009", MissionData.Difficulty.Easy, 0, new[] { "rd_sniper" } },
        { "bl025", MissionData.Difficulty.Hard, 0, new[] { "bk_rifle", "bk_rifle", "bk_atinfantry", "bk_atinfantry" } },
        // Waves on a cycle: four kinds every 2880 ticks at 720, seen up to tick 2200.
        { "bl005", MissionData.Difficulty.Easy, 2200, new[] { "rd_sniper", "rd_mgtruck", "rd_tank", "rd_assault" } },
        { "bl020", MissionData.Difficulty.Medium, 1500,
            new[] { "bk_atinfantry", "bk_atinfantry", "bk_atinfantry", "bk_atinfantry", "bk_heli", "bk_heli", "bk_tank", "bk_tank" } },
        { "bl029", MissionData.Difficulty.Easy, 450, new[] { "bk_megatank", "bk_rifle", "bk_rifle", "bk_rifle", "bk_rifle", "bk_rifle", "bk_rifle" } },
    };

    /// <summary>Who comes, from the first script step to a tick, in order (the player does nothing and the AI is off).</summary>
    [Theory]
    [MemberData(nameof(Openings))]
    public void Scripted_units_come_as_the_mission_lists_them(string uid, MissionData.Difficulty difficulty, int untilTick, string[] expected)
    {
        // The black campaign's test calls the same helper, so a change to how it runs or compares
        // affects both campaigns.
        MissionRun.AssertOpening(uid, difficulty, untilTick, expected);
    }

    [Fact]
    public void Mines_play_locations_visuals_and_custom_ids_reach_the_simulation()
    {
        // The braces end the first run before the second is created, so the two missions never
        // hold the static game state at the same time.
        using (var run = new MissionRun("bl013", MissionData.Difficulty.Hard))
        {
            run.PlayLines(3);
            // The level is asked of the run rather than written as a number, so the expectation
            // follows the card data.
            var epic = run.Level(CardData.Rarity.Epic);
            // Indexing relies on the order of spawning: the transport is first, the mines start at
            // 1 and the last mine closes the list.
            var transport = run.Spawns[0];
            Assert.Equal(("rd_transport", new Vector3(-400, 100, 0), epic, Vector3.Zero), (transport.Uid, transport.At, transport.Level, transport.PlayAt));
            // A mine's own uid ends in _p, while the attack it carries is the minelayer's, without
            // that ending.
            Assert.Equal((new Vector3(-42, 0, 81), "rd_minelayerA", epic), (run.Spawns[1].At, run.Spawns[1].Attack, run.Spawns[1].Level));
            Assert.Equal(new Vector3(-14, 0, -75), run.Spawns[^1].At);
        }
        using (var run = new MissionRun("bl014", MissionData.Difficulty.Hard))
        {
            run.PlayLines(3);
            var epic = run.Level(CardData.Rarity.Epic);
            run.StepUntilTick(1001);
            var engineers = run.Spawns.Where(s => s.Uid == "rd_engineerMission").ToList();
            Assert.Equal(new[] { new Vector3(-400, 0, 50), new Vector3(-400, 0, -50) }, engineers.Select(s => s.At));
            // The mission's engineer has a uid of its own but borrows the look of the ordinary
            // rd_engineer, so uid and visual must both reach the simulation.
            Assert.All(engineers, e => Assert.Equal(("rd_engineer", epic, 2), (e.Visual, e.Level, e.Player)));
            // Single also checks the number: none or two special ops would throw here.
            var ops = run.Spawns.Single(s => s.Uid == "bl_specialops");
            // Spawned in the script's step at tick 1000, in the battle from the next one.
            Assert.Equal((1001, 1, new Vector3(350, 0, 0), 2 * epic, "specops", new Vector3(-350, 0, 0)),
                (ops.Tick, ops.Player, ops.At, ops.Level, ops.Custom, ops.PlayAt));
        }
    }

    [Fact]
    public void The_escort_joins_at_seconds_45_and_47_and_its_losses_fail_the_objectives()
    {
        using var run = new MissionRun("bl018", MissionData.Difficulty.Hard);
        run.PlayLines(3);
        // The hook runs as a second's tick is handed out: its units enter the next tick.
        var warmup = run.World.Runner.SimulationContext!.matchWarmupTicks;
        // At ten ticks a second, seconds 45 and 47 are ticks 450 and 470 after the warmup. Running
        // to 480 covers both, and the units show up at 451 and 471.
        run.StepUntilTick(warmup + 480);
        // Keeps the player's side only, since the enemy's scripted units are in the same record.
        var escort = run.Spawns.Where(s => s.Player == 1).ToList();
        // The records are compared whole, by value. Play locations are blanked on the actual side
        // and left at default on the expected side, so they are not checked here.
        Assert.Equal(new[]
        {
            new MissionRun.Spawned(warmup + 451, "bl_mgtruckMission", 1, new Vector3(300, 0, 50), 20, "sgserge", "bl_mgtruck", default),
            new MissionRun.Spawned(warmup + 451, "bl_acetank", 1, new Vector3(300, 0, 50), 20, "sgserge", null, default),
            new MissionRun.Spawned(warmup + 471, "bl_bikeMission", 1, new Vector3(300, 0, 25), 20, "bike01", "bl_bike", default),
            new MissionRun.Spawned(warmup + 471, "bl_bikeMission", 1, new Vector3(300, 0, 75), 20, "bike02", "bl_bike", default),
        }, escort.Select(s => s with { PlayAt = default }));

        var mission = run.Mission;
        // One lost bike is only counted; the second fails the objective. The custom ids tell the
        // two apart, as their uid is the same.
        mission.EntityDied(Died("bl_bikeMission", "bike01"));
        Assert.Equal((1, MissionObjective.ObjectiveState.InProgress), (mission.Tertiary.Value, mission.Tertiary.State));
        mission.EntityDied(Died("bl_bikeMission", "bike02"));
        Assert.Equal(MissionObjective.ObjectiveState.Failed, mission.Tertiary.State);
        mission.EntityDied(Died("bl_acetank", "sgserge"));
        Assert.Equal(MissionObjective.ObjectiveState.Failed, mission.Secondary.State);
    }

    [Fact]
    public void Rotating_lanes_send_both_rifles_to_the_first_ones_point()
    {
        using var run = new MissionRun("bl010", MissionData.Difficulty.Hard);
        run.PlayLines(3);
        run.StepUntilTick(301);
        // Hard: a pair every 100 ticks on the lanes -160, 160, 0 counted from tick 0, in the battle a tick later.
        var byTick = run.Spawns.GroupBy(s => s.Tick).ToDictionary(g => g.Key, g => g.ToList());
        // The lane is the tick divided by 100, modulo three: tick 100 gives index 1 and lane 160,
        // tick 200 index 2 and lane 0, tick 300 wraps to index 0 and lane -160.
        foreach (var (tick, lane) in new[] { (100, 160f), (200, 0f), (300, -160f) })
        {
            // A missing pair throws here, because the dictionary has no entry for a tick without
            // spawns.
            var pair = byTick[tick + 1];
            // On lane 160 the rifles appear at z 175 and 145, and both are sent to z 175, the
            // first one's line.
            Assert.Equal(new[] { new Vector3(-300, 0, lane + 15), new Vector3(-300, 0, lane - 15) }, pair.Select(s => s.At));
            Assert.All(pair, s => Assert.Equal(new Vector3(300, 0, lane + 15), s.PlayAt));
        }
    }

    /// <summary>
    /// Every death gets id 1 unless told otherwise, so tests using the default cannot depend on
    /// telling units apart by id.
    /// </summary>
    private static DieEvent Died(string uid, string? customId = null, int id = 1) =>
        (DieEvent)DieEvent.Create(id, uid, 0, default, customId);

    /// <summary>
    /// Builds a spawn for the player's side with no attack and no custom id by default; a test sets
    /// only the trait it wants the counter to judge.
    /// </summary>
    private static SpawnEvent Spawn(string uid, int player = 1, string? attack = null, string? customId = null)
    {
        var e = (SpawnEvent)SpawnEvent.Create(player, 1, uid, 1, Team.TeamId.TeamA, default, default, default, 0, attack, null, null, customId);
        return e;
    }

    private static DestroyEvent Removed(string uid) => (DestroyEvent)DestroyEvent.Create(1, uid, false);

    /// <summary>
    /// The context has the uid "bl000" whatever T is, so this suits only checks that do not rest on
    /// the mission's uid. T needs a constructor taking a MissionContext, or CreateInstance throws.
    /// </summary>
    private static T Mission<T>(MissionData.Difficulty difficulty = MissionData.Difficulty.Hard) where T : MissionSequence =>
        (T)Activator.CreateInstance(typeof(T), new MissionContext { uid = "bl000", difficultyLevel = difficulty })!;

    [Fact]
    public void Jets_are_matched_to_deaths_over_the_whole_formation()
    {
        using var world = MissionBL001Tests.World();
        var mission = Mission<MissionBL006>();
        mission.EntityDied(Died("rd_jetMission"));
        mission.EntityDestroyed(Removed("rd_jetMission")); // another jet leaves alive, and takes the death
        // The one death is already used up, so a rifle's removal would fail the objective if it
        // were taken for a jet's. That it stays in progress shows that other uids are ignored.
        mission.EntityDestroyed(Removed("bl_rifle"));
        Assert.Equal(MissionObjective.ObjectiveState.InProgress, mission.Secondary.State);
        mission.EntityDestroyed(Removed("rd_jetMission")); // the shot one's removal finds no death left
        Assert.Equal(MissionObjective.ObjectiveState.Failed, mission.Secondary.State);
    }

    [Fact]
    public void The_loss_budget_takes_ten_blue_units_and_fails_at_the_eleventh()
    {
        using var world = MissionBL001Tests.World();
        var mission = Mission<MissionBL011>();
        for (var i = 0; i < 10; i++)
            mission.EntityDied(Died("bl_rifle"));
        // Buildings, other sides and uids without a record count nothing.
        mission.EntityDied(Died("bl_towermg"));
        mission.EntityDied(Died("rd_rifle"));
        mission.EntityDied(Died("bl_nosuchunit"));
        // The budget is already full at ten, so any of the three deaths above would have failed
        // the objective had it counted.
        Assert.Equal((10, MissionObjective.ObjectiveState.InProgress), (mission.Secondary.Value, mission.Secondary.State));
        mission.EntityDied(Died("bl_tank"));
        Assert.Equal(MissionObjective.ObjectiveState.Failed, mission.Secondary.State);
        Assert.True(mission.Secondary.FailTarget);
    }

    [Fact]
    public void Towers_count_before_the_base_only()
    {
        // Both missions get the same sequence: four towers, the base, then a fifth tower. Only the
        // base's uid differs, as each mission looks for its own.
        using var world = MissionBL001Tests.World();
        var strict = Mission<MissionBL016>();
        var lenient = Mission<MissionBL024>();
        foreach (var mission in new MissionSequence[] { strict, lenient })
        {
            for (var i = 0; i < 4; i++)
                mission.EntityDied(Died("bk_towermg"));
            mission.EntityDied(Died(mission is MissionBL016 ? "bk_basemp01" : "bk_base01"));
            mission.EntityDied(Died("bk_towermg"));
            Assert.Equal(MissionObjective.ObjectiveState.InProgress, mission.Tertiary.State);
        }
        // bl016 stops counting at the base; bl024 counts on without completing.
        Assert.Equal(4, strict.Tertiary.Value);
        Assert.Equal(5, lenient.Tertiary.Value);

        // A new mission whose base has not fallen: here the fifth tower completes the objective,
        // which the two above were denied.
        var fresh = Mission<MissionBL027>();
        for (var i = 0; i < 5; i++)
            fresh.EntityDied(Died("bk_towermg"));
        Assert.Equal(MissionObjective.ObjectiveState.Completed, fresh.Tertiary.State);
    }

    /// <summary>
    /// Rows for one mission mostly change one trait at a time. bl002 takes the player's tank, named
    /// or not, but not the enemy's or one brought by an attack; bl019 turns down a named rifle. An
    /// unknown uid must count nothing rather than throw.
    /// </summary>
    public static TheoryData<string, string, int, string?, string?, bool> CountedSpawns() => new()
    {
        // mission, uid, player, spawning attack, custom id, counted
        { "bl002", "bl_tank", 1, null, null, true },
        { "bl002", "bl_tank", 2, null, null, false },
        { "bl002", "bl_tank", 1, "bl_someattack", null, false },
        { "bl002", "bl_tank", 1, null, "named", true },
        { "bl002", "bl_heli", 1, null, null, false },
        { "bl019", "bl_rifle", 1, null, null, true },
        { "bl019", "bl_hmg", 1, null, null, true },
        { "bl019", "bl_rifle", 1, null, "named", false },
        { "bl019", "bl_tank", 1, null, null, false },
        { "bl026", "bl_mgtruck", 1, null, null, true },
        { "bl030", "bl_towermg", 1, null, "named", true },
        { "bl030", "bl_rifle", 1, "bl_someattack", null, false },
        { "bl019", "bl_nosuchunit", 1, null, null, false },
    };

    [Theory]
    [MemberData(nameof(CountedSpawns))]
    public void Spawn_counters_take_own_units_of_their_types(string uid, string unit, int player, string? attack, string? customId,
        bool counted)
    {
        using var world = MissionBL001Tests.World();
        // The class is found by name, so "bl019" becomes MissionBL019 in the scripted namespace. A
        // mission renamed or moved gives a null type, and CreateInstance throws.
        var mission = (MissionSequence)Activator.CreateInstance(
            typeof(MissionSequence).Assembly.GetType("Vornel.Client.Scripted.Mission" + uid.ToUpperInvariant())!,
            new MissionContext { uid = uid, difficultyLevel = MissionData.Difficulty.Hard })!;
        mission.EntitySpawned(Spawn(unit, player, attack, customId));
        // Each case has a fresh mission and one spawn, so the value can only be 1 or 0.
        Assert.Equal(counted ? 1 : 0, mission.Secondary.Value);
    }

    [Theory]
    [InlineData(MissionData.Difficulty.Easy, 0x8000)]
    [InlineData(MissionData.Difficulty.Medium, 43690)]
    [InlineData(MissionData.Difficulty.Hard, -0x10000)]
    public void The_ai_rate_follows_the_difficulty(MissionData.Difficulty difficulty, long raw)
    {
        using var world = MissionBL001Tests.World();
        var state = (LocalPlayState)Game.MissionMgr!.SetupMissionState("bl008", Simulation.Mode.M1v1, difficulty, "blue", false, 1);
        // Compares the raw stored number, so no rounding can hide a small change in the rate.
        Assert.Equal(raw, state.options!.AIRateMultiplier.value);
        // The theory runs this for each of the three difficulties, so bl029 must have its AI off
        // on all of them.
        var off = (LocalPlayState)Game.MissionMgr.SetupMissionState("bl029", Simulation.Mode.M1v1, difficulty, "blue", false, 1);
        Assert.True(off.options!.AIDisabled);
    }
}
