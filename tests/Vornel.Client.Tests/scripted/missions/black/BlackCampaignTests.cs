/*
 * Checks what the black missions' scripts do to a match without opening a window: the units they
 * bring in, how objectives react to deaths, and the AI settings they ask for. Tests about timing
 * create a MissionRun, play its lines, step to a tick and read the spawns it recorded. Tests about
 * an objective or an option need no battle: they construct the mission or its state inside a bare
 * world and look at the result. Missions are reached through static Game members, so the tests
 * share one xUnit collection, which keeps them from running in parallel with each other.
 */
using System.Numerics;
using Vornel.Sim;

namespace Vornel.Tests.Scripted;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Scripted;

/// <summary>The black missions' own spawns and hooks on the offline runner.</summary>
[Collection(GlobalState.Name)]
public class BlackCampaignTests
{
    /// <summary>
    /// A row gives the mission, the difficulty, the tick to run to and the uids expected by then. A
    /// uid is repeated once per unit, so a wrong number of units fails as surely as a wrong kind.
    /// </summary>
    public static TheoryData<string, MissionData.Difficulty, int, string[]> Openings() => new()
    {
        { "bk003", MissionData.Difficulty.Easy, 0, new[] { "rd_howitzer" } },
        { "bk003", MissionData.Difficulty.Medium, 800,
            new[] { "rd_howitzer", "rd_howitzer", "rd_drone", "rd_drone", "rd_drone", "rd_drone", "rd_drone" } },
        { "bk004", MissionData.Difficulty.Easy, 0, Enumerable.Repeat("rd_minelayerA_p", 26).ToArray() },
        // The third railgun truck and the missile defence on Medium only.
        { "bk009", MissionData.Difficulty.Medium, 0, new[] { "rd_railguntruck", "rd_railguntruck", "rd_railguntruck", "rd_missiledef" } },
        { "bk009", MissionData.Difficulty.Hard, 0, new[] { "rd_railguntruck", "rd_railguntruck" } },
        { "bk016", MissionData.Difficulty.Easy, 250, new[] { "bl_acetank", "bl_engineer", "bl_engineer", "bl_engineer", "bl_engineer" } },
        { "bk020", MissionData.Difficulty.Easy, 0, Enumerable.Repeat("rd_howitzer", 9).ToArray() },
        { "bk024", MissionData.Difficulty.Easy, 1500, new[] { "bl_artillery", "bl_artillery", "bl_artillery", "bl_rocketart", "bl_rocketart" } },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void Scripted_units_come_as_the_mission_lists_them(string uid, MissionData.Difficulty difficulty, int untilTick, string[] expected)
    {
        MissionRun.AssertOpening(uid, difficulty, untilTick, expected);
    }

    [Fact]
    public void Bombs_fall_for_no_side_straight_down_on_the_grid_in_turn()
    {
        using var run = new MissionRun("bk007", MissionData.Difficulty.Easy);
        run.PlayLines(3);
        // A unit spawned in the script's step enters the battle a tick later, so tick 401 is the
        // first to show the whole salvo of tick 400.
        run.StepUntilTick(401);
        // The comparison takes the last six bombs, two salvos of three. With fewer than six, Skip
        // gets a negative count and skips nothing, so the lengths differ and the test fails.
        var bombs = run.Spawns.Where(s => s.Uid == "missionbomb_x").ToList();
        // Salvos at 200 on (0, 0) and at 400 on (200, 150), three bombs stacked from the east.
        Assert.Equal(new[]
        {
            new Vector3(50, 225, 0), new Vector3(0, 250, 0), new Vector3(-50, 275, 0),
            new Vector3(250, 225, 150), new Vector3(200, 250, 150), new Vector3(150, 275, 150),
        }, bombs.Skip(bombs.Count - 6).Select(b => b.At));
        // Player -1 is how a bomb of no side is recorded; side, attack and level are compared
        // together as one tuple.
        Assert.All(bombs, b => Assert.Equal((-1, "bl_bomber", run.Level(CardData.Rarity.Common)), (b.Player, b.Attack, b.Level)));
    }

    [Fact]
    public void A_marked_tower_releases_its_squad_where_it_stood_and_black_losses_are_budgeted()
    {
        using var run = new MissionRun("bk017", MissionData.Difficulty.Medium);
        run.PlayLines(3);
        var mission = run.Mission;
        var towers = run.Spawns.Where(s => s.Uid == "bl_towermg").ToList();
        Assert.Equal(new[] { "towerA", "towerB", "towerC" }, towers.Select(t => t.Custom));
        // Drops the towers and other opening units from the record, so that what follows sees only
        // the released squad.
        run.Spawns.Clear();
        // The death is handed straight to the mission, and the simulation's own tower is left
        // alone. The custom id picks the spot: towerB gives (50, 0, 50).
        mission.EntityDied((DieEvent)DieEvent.Create(99, "bl_towermg", 0, default, "towerB"));
        run.StepUntilTick(run.World.Runner.CurrentClientTick + 2);
        Assert.Equal(Enumerable.Repeat("bl_assault", 3), run.Spawns.Select(s => s.Uid));
        Assert.All(run.Spawns, s => Assert.Equal((new Vector3(50, 0, 50), run.Level(CardData.Rarity.Rare), 2), (s.At, s.Level, s.Player)));

        // Ten rifles use up the whole budget without failing it. If the tower below counted, it
        // would be the eleventh loss and the InProgress check would break; the rifle after it is
        // the real eleventh.
        for (var i = 0; i < 10; i++)
            mission.EntityDied((DieEvent)DieEvent.Create(100 + i, "bk_rifle", 0, default, null));
        mission.EntityDied((DieEvent)DieEvent.Create(120, "bk_towermg", 0, default, null));
        Assert.Equal(MissionObjective.ObjectiveState.InProgress, mission.Secondary.State);
        mission.EntityDied((DieEvent)DieEvent.Create(121, "bk_rifle", 0, default, null));
        Assert.Equal(MissionObjective.ObjectiveState.Failed, mission.Secondary.State);
    }

    [Fact]
    public void Fire_bombers_are_matched_to_deaths_over_the_whole_flight()
    {
        using var world = MissionBL001Tests.World();
        var mission = new MissionBK013(new MissionContext { uid = "bk013", difficultyLevel = MissionData.Difficulty.Medium });
        mission.EntityDied((DieEvent)DieEvent.Create(1, "rd_firebomber", 0, default, null));
        // The removal has id 2 and the death id 1, yet the objective holds: deaths and removals
        // are matched by number, not by id. This removal uses up the one death, so the next finds
        // none and fails the objective.
        mission.EntityDestroyed((DestroyEvent)DestroyEvent.Create(2, "rd_firebomber", false));
        Assert.Equal(MissionObjective.ObjectiveState.InProgress, mission.Secondary.State);
        mission.EntityDestroyed((DestroyEvent)DestroyEvent.Create(1, "rd_firebomber", false));
        Assert.Equal(MissionObjective.ObjectiveState.Failed, mission.Secondary.State);
    }

    /// <summary>
    /// The rate and the off switch are separate options: bk010 has the same negative rate as bk016
    /// and bk029, but its AI is not disabled.
    /// </summary>
    [Theory]
    [InlineData("bk011", MissionData.Difficulty.Easy, 0x20000, false)]
    [InlineData("bk021", MissionData.Difficulty.Hard, 0x20000, false)]
    [InlineData("bk016", MissionData.Difficulty.Easy, -0x10000, true)]
    [InlineData("bk029", MissionData.Difficulty.Hard, -0x10000, true)]
    [InlineData("bk010", MissionData.Difficulty.Hard, -0x10000, false)]
    public void The_ai_is_sped_up_or_switched_off_as_the_mission_says(string uid, MissionData.Difficulty difficulty, long rate, bool off)
    {
        using var world = MissionBL001Tests.World();
        // The state is only set up, never entered, so the options are read as the mission chose
        // them, before any tick has run.
        var state = (LocalPlayState)Game.MissionMgr!.SetupMissionState(uid, Simulation.Mode.M1v1, difficulty, "black", false, 2);
        Assert.Equal((rate, off), (state.options!.AIRateMultiplier.value, state.options.AIDisabled));
    }
}
