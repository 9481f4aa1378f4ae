using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using Vornel.Tests.MatchRuntime;
using Vornel.Tests.Scripted;
using static Vornel.Tests.Campaign.CampaignScreens;

namespace Vornel.Tests.Campaign;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Campaign;
using Vornel.Client.Ui.Framework;

/// <summary>
/// Steady frames of the campaign's screens and of a mission's battle allocate nothing. The cameras are off, because
/// the headless backend records every quad and mesh it draws; each measure is taken against the same frames with
/// the screen hidden, the least of three pairs.
/// </summary>
[Collection(GlobalState.Name)]
public class CampaignAllocationTests
{
    private static void CamerasOff()
    {
        foreach (var camera in Camera.AllEnabled.ToArray())
            camera.Enabled = false;
    }

    private static long Measure(PlayWorld world)
    {
        world.Game.Step(30, 1.0 / 60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        world.Game.Step(300, 1.0 / 60);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>What the shown screen adds to a frame's allocations, the least of three rounds.</summary>
    private static long Added(PlayWorld world, SceneObject screen)
    {
        CamerasOff();
        Measure(world);
        var least = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            screen.SetActive(true);
            CamerasOff();
            Measure(world);
            var shown = Measure(world);
            screen.SetActive(false);
            Measure(world);
            var hidden = Measure(world);
            least = Math.Min(least, shown - hidden);
        }
        screen.SetActive(true);
        return least;
    }

    [Fact]
    public void The_idle_map_allocates_nothing_per_frame()
    {
        using var world = World();
        var map = OpenMap(world, Act(1));
        world.Step(120, 1.0 / 60);
        Assert.True(Added(world, map.SceneObject) <= 2048);
    }

    [Fact]
    public void A_mission_battle_with_its_panel_and_a_line_shown_allocates_nothing_per_frame()
    {
        using var world = MissionBL001Tests.World();
        var state = (LocalPlayState)Game.MissionMgr!.SetupMissionState("bl001", Sim.Simulation.Mode.M1v1, MissionData.Difficulty.Medium,
            "blue", false, 1);
        world.Enter(state);
        MissionBL001Tests.TapThrough(world, 9);
        world.StepUntil(() => world.Segment == "play", "play", delta: 1.0 / 60);
        // A line in the battle, as a mission's dialogue block shows one: the battle paused under it.
        var mission = Game.MissionMgr.CurrentMission!;
        mission.PauseSimulation();
        TutorialSequenceHelper.Of(ScreenContext.Root).ShowCharacter(TutorialSequence.BLUE_GENERAL, "missions_bl001_intro05", UIEnum.AnchorsPosition.Middle,
            TutorialSequence.THINKING);
        world.Step(120, 1.0 / 60);
        var panel = world.UI.windows!.overlayHud!.content!.rectTransform.SceneObject.GetComponentInChildren<MissionObjectivesControl>()!;
        Assert.True(Added(world, panel.SceneObject) <= 2048, "the panel");
        Assert.True(Added(world, world.UI.tutorialOverlay!.SceneObject) <= 2048, "the overlay with its line");
        mission.ResumeSimulation();
    }
}
