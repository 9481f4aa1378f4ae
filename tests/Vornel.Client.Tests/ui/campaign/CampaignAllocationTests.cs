using Vornel.Tests.Scripted;
using static Vornel.Tests.Campaign.CampaignScreens;

namespace Vornel.Tests.Campaign;

/// <summary>Steady frames of the campaign's screens and of a mission's battle allocate nothing.</summary>
[Collection(GlobalState.Name)]
public class CampaignAllocationTests
{
    private static long Allocated(Vornel.Tests.MatchRuntime.PlayWorld world, int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(frames, 1.0 / 60);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void The_idle_map_allocates_nothing_per_frame()
    {
        using var world = World();
        OpenMap(world, Act(1));
        world.Step(120, 1.0 / 60);
        Assert.Equal(0, Allocated(world, 120));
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
        TutorialSequenceHelper.Instance.ShowCharacter(TutorialSequence.BLUE_GENERAL, "missions_bl001_intro05", UIEnum.AnchorsPosition.Middle,
            TutorialSequence.THINKING);
        world.Step(180, 1.0 / 60);
        Assert.NotNull(world.UI.windows!.overlayHud!.content!.rectTransform.SceneObject.GetComponentInChildren<MissionObjectivesControl>());
        Assert.Equal(0, Allocated(world, 120));
        mission.ResumeSimulation();
    }
}
