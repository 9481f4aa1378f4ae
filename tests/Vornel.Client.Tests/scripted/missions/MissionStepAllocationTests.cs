namespace Vornel.Tests.Scripted;

using Vornel.Client.Data;

/// <summary>
/// A mission's steady steps allocate nothing: a line waiting for its tap, a wave loop between waves, and the hooks
/// of a quiet tick. Each is stepped many times over on the same frame, where nothing new is due.
/// </summary>
[Collection(GlobalState.Name)]
public class MissionStepAllocationTests
{
    private static long Allocated(Action step, int times = 2000)
    {
        step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < times; i++)
            step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [InlineData("bl005")] // waves on a table
    [InlineData("bl010")] // waves on a rotating lane
    [InlineData("bk007")] // salvos for no side
    [InlineData("rd009")] // a wave loop in an outer loop
    public void A_wave_loop_between_waves_and_a_quiet_tick_allocate_nothing(string uid)
    {
        using var run = new MissionRun(uid, MissionData.Difficulty.Hard);
        run.PlayLines(3);
        run.StepUntilTick(run.World.Runner.CurrentClientTick + 3);
        var mission = run.Mission;
        var tick = run.World.Runner.CurrentClientTick;
        // Not a multiple of any period: nothing is due, and a tick without events.
        Assert.NotEqual(0, tick % 100);
        Assert.Equal(0, Allocated(() => mission.Update()));
        Assert.Equal(0, Allocated(() => mission.FanOut(tick, 50, 10, null)));
        Assert.True(mission.IsStarted);
    }

    [Fact]
    public void A_line_waiting_for_its_tap_allocates_nothing()
    {
        using var run = new MissionRun("bl011", MissionData.Difficulty.Easy);
        var overlay = new MissionBL001Tests.Overlay(run.World);
        run.World.StepUntil(() => run.World.UI.tutorialOverlay != null && overlay.Speaking, "the first line", 5000, MissionRun.FRAME);
        Assert.Equal(0, Allocated(() => run.Mission.Update()));
        Assert.True(overlay.Speaking);
    }
}
