/*
 * Runs red missions through MissionRun and checks the units they spawn and how their objectives
 * react. The table-driven test hands each row to MissionRun.AssertOpening, while the other tests
 * build their own run for one mission and difficulty and call PlayLines(3) before checking
 * anything. From there a test either steps the simulation to a tick and reads run.Spawns, or
 * passes a death or capture event straight to the mission's handler and reads its objectives. Each
 * run is disposed when its test ends.
 */
using System.Numerics;
using Vornel.Sim;

namespace Vornel.Tests.Scripted;

using Vornel.Client.Data;
using Vornel.Client.Scripted;

/// <summary>The red missions' own spawns and hooks on the offline runner.</summary>
[Collection(GlobalState.Name)]
public class RedCampaignTests
{
    /// <summary>
    /// Each row gives mission, difficulty, tick to run to and expected unit ids, with repeated ids
    /// standing for repeated units. The two rd005 rows differ in difficulty and pin its effect:
    /// Easy expects five bl_hmg, Hard the same five plus one bl_howitzer.
    /// </summary>
    public static TheoryData<string, MissionData.Difficulty, int, string[]> Openings() => new()
    {
        { "rd003", MissionData.Difficulty.Medium, 800, new[] { "bl_heli", "bl_mgtruck", "bl_mgtruck" } },
        { "rd005", MissionData.Difficulty.Easy, 0, Enumerable.Repeat("bl_hmg", 5).ToArray() },
        { "rd005", MissionData.Difficulty.Hard, 0, Enumerable.Repeat("bl_hmg", 5).Append("bl_howitzer").ToArray() },
        { "rd010", MissionData.Difficulty.Easy, 0, new[] { "bk_atgun", "bk_atgun", "bk_howitzer" } },
        { "rd019", MissionData.Difficulty.Medium, 0,
            new[] { "bk_missiledef", "bk_medictruck", "bk_medictruck", "bk_hmg", "bk_hmg", "bk_hmg", "bk_hmg" } },
        { "rd026", MissionData.Difficulty.Easy, 800, new[] { "bk_mg", "bk_minelayer", "bk_minelayer", "bk_paratrooper", "bk_paratrooper" } },
        { "rd028", MissionData.Difficulty.Easy, 0, Enumerable.Repeat("bk_minelayerA_p", 26).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void Scripted_units_come_as_the_mission_lists_them(string uid, MissionData.Difficulty difficulty, int untilTick, string[] expected)
    {
        MissionRun.AssertOpening(uid, difficulty, untilTick, expected);
    }

    [Fact]
    public void Mech_soldiers_join_the_player_on_rotating_lanes_and_head_for_the_enemy()
    {
        using var run = new MissionRun("rd004", MissionData.Difficulty.Easy);
        run.PlayLines(3);
        run.StepUntilTick(901);
        var soldiers = run.Spawns.Where(s => s.Uid == "rd_mechasoldier").ToList();
        // Only the last three spawns are compared, so the lane order is checked without fixing how
        // many soldiers came earlier.
        Assert.Equal(new[] { 160f, 0f, -160f }, soldiers.TakeLast(3).Select(s => s.At.Z));
        // The play position mirrors X and keeps the lane's Z: a soldier on lane 160 stands at X
        // 300 and is played at (-300, 0, 160).
        Assert.All(soldiers, s => Assert.Equal((1, 300f, new Vector3(-300, 0, s.At.Z)), (s.Player, s.At.X, s.PlayAt)));
    }

    /// <summary>
    /// From Medium on the enemy may take no point, and its garrison walks for the player's side: a gun spawned on the
    /// centre point took it at tick 162, before any unit of the player's could get there. Left alone, none takes one
    /// before the player's first soldiers can reach the points (about tick 330 for the fastest).
    /// </summary>
    [Fact]
    public void The_garrison_takes_no_point_before_the_players_soldiers_can_reach_it()
    {
        using var run = new MissionRun("rd005", MissionData.Difficulty.Medium);
        run.PlayLines(3);
        const int until = 400;
        // Stepping stops at whichever comes first, so an objective that ends early leaves the tick
        // below 400. The tuple below then fails and shows both the state and the tick at which it
        // happened.
        run.World.StepUntil(() => run.World.Runner.CurrentClientTick >= until || run.Mission.Secondary.State != MissionObjective.ObjectiveState.InProgress,
            "the secondary's end or tick " + until, 80000, MissionRun.FRAME);
        Assert.Equal((MissionObjective.ObjectiveState.InProgress, until), (run.Mission.Secondary.State, run.World.Runner.CurrentClientTick));
    }

    [Fact]
    public void The_transport_joins_at_second_60_and_its_loss_fails_the_secondary()
    {
        using var run = new MissionRun("rd016", MissionData.Difficulty.Medium);
        run.PlayLines(3);
        // Spawn times are counted from the end of warmup, so the expected tick is built from the
        // match's own value. Stepping to 605 leaves a few ticks after the expected 601.
        var warmup = run.World.Runner.SimulationContext!.matchWarmupTicks;
        run.StepUntilTick(warmup + 605);
        var transport = run.Spawns.Single(s => s.Uid == "rd_transport");
        Assert.Equal((warmup + 601, 1, new Vector3(300, 100, 0), 5, "engineereugene"),
            (transport.Tick, transport.Player, transport.At, transport.Level, transport.Custom));
        // The unit id is deliberately not rd_transport: the objective must fail on the custom
        // label alone, which matches the one asserted on the spawned transport.
        run.Mission.EntityDied((DieEvent)DieEvent.Create(7, "rd_anything", 0, default, "engineereugene"));
        Assert.Equal(MissionObjective.ObjectiveState.Failed, run.Mission.Secondary.State);
    }

    [Fact]
    public void Each_rifle_death_refills_a_pair_until_the_count_passes_fifty()
    {
        using var run = new MissionRun("rd017", MissionData.Difficulty.Easy);
        run.PlayLines(3);
        Assert.Equal(new[] { "bl_rifle" }, run.Spawns.Select(s => s.Uid));
        var mission = (MissionRD017)run.Mission;
        // Even steps report a bl_rifle death and odd ones a bl_atinfantry death, so both kinds
        // have to trigger refills to reach the total below.
        for (var i = 0; i < 55; i++)
            mission.EntityDied((DieEvent)DieEvent.Create(1000 + i, i % 2 == 0 ? "bl_rifle" : "bl_atinfantry", 0, default, null));
        run.StepUntilTick(run.World.Runner.CurrentClientTick + 2);
        // The count starts at 0 and grows by one per refilled death: deaths 1 to 52 refill, the 53rd leaves it at 51
        // and refills nothing, the 54th brings it back to 50 and refills, the 55th does not.
        Assert.Equal(53, run.Spawns.Count(s => s.Uid == "bl_atinfantry"));
        // Skip(1) drops the opening rifle, leaving the first refill: a rifle, then an anti-tank
        // soldier. With one bl_atinfantry per pair and none at the opening, counting them counts
        // the refills.
        Assert.Equal(new[] { "bl_rifle", "bl_atinfantry" }, run.Spawns.Skip(1).Take(2).Select(s => s.Uid));
    }

    [Fact]
    public void A_marked_tower_releases_five_rifles_for_the_player()
    {
        using var run = new MissionRun("rd024", MissionData.Difficulty.Hard);
        run.PlayLines(3);
        Assert.Equal(new[] { "towerA", "towerB", "towerC" }, run.Spawns.Where(s => s.Uid == "bl_towermg").Select(s => s.Custom));
        // Clearing the opening spawns lets the check below compare the whole list, so any extra
        // unit would fail it. It must come after the tower labels are read.
        run.Spawns.Clear();
        run.Mission.EntityDied((DieEvent)DieEvent.Create(99, "bl_towermg", 0, default, "towerC"));
        run.StepUntilTick(run.World.Runner.CurrentClientTick + 2);
        Assert.Equal(Enumerable.Repeat(("rd_rifle", 1, new Vector3(-50, 0, -135)), 5), run.Spawns.Select(s => (s.Uid, s.Player, s.At)));
        Assert.Equal(1, run.Mission.Tertiary.Value);
    }

    [Fact]
    public void Gunships_open_the_battle_with_the_communications_shown()
    {
        using var run = new MissionRun("rd007", MissionData.Difficulty.Medium);
        run.PlayLines(3);
        // Take(2) fixes only the first two spawns; later ones are left unchecked.
        Assert.Equal(new[] { "bl_gunship", "bl_gunship" }, run.Spawns.Take(2).Select(s => s.Uid));
        Assert.True(run.State.playControl!.communicationContent!.SceneObject.ActiveSelf);
        Assert.True(run.State.options!.AIDisabled);
    }

    [Fact]
    public void A_third_capture_while_the_enemy_headquarters_stands_fails_the_two_capture_objective()
    {
        using var run = new MissionRun("rd001", MissionData.Difficulty.Medium);
        run.PlayLines(3);
        var mission = run.Mission;
        // Only the owner varies between calls; the other event arguments stay the same, so
        // repeated captures count even with identical values.
        void Capture(Team.TeamId owner) => mission.CaptureStateChange(
            (CaptureStateChangeEvent)CaptureStateChangeEvent.Create(1, CaptureStateChangeEvent.CaptureState.Captured, owner, 0, 0));
        Capture(Team.TeamId.TeamA);
        Capture(Team.TeamId.TeamB);
        Capture(Team.TeamId.TeamA);
        // Three captures give a value of 2, because TeamB's is not counted. TeamA's third then
        // fails the objective, with no headquarters loss reported to the mission beforehand.
        Assert.Equal((2, MissionObjective.ObjectiveState.InProgress), (mission.Secondary.Value, mission.Secondary.State));
        Capture(Team.TeamId.TeamA);
        Assert.Equal(MissionObjective.ObjectiveState.Failed, mission.Secondary.State);
    }
}
