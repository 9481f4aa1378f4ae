namespace Vornel.Tests.BattleHud;

using Vornel.Client.App;
using Vornel.Client.Ui.Hud;

[Collection(GlobalState.Name)]
public class HudAllocationTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public HudAllocationTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    [Fact]
    public void The_hand_the_manpower_bar_and_the_status_bars_allocate_nothing_per_frame_once_warm()
    {
        using var b = new HudBattle();
        // Paused, so that the frames compare: the bars still follow their units, the slots and the manpower bar still
        // refresh. The HUD's camera is off because the headless backend records every quad it draws.
        b.Runner.Paused = true;
        Game.UI!.windows!.baseHud!.canvas!.Camera!.Enabled = false;
        b.Step(120);
        long Measure()
        {
            b.Step(30);
            var before = GC.GetAllocatedBytesForCurrentThread();
            b.Step(300);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Measure(); // warming up: one-off buffers and caches
        var bars = b.Hud.battlefield!.SceneObject.GetComponentsInChildren<PlayUnitStatusControl>().Length;
        // The least of three pairs: a HUD that allocates per frame does so in every pair, the host's own odd kilobyte
        // (seen in both directions on a loaded machine) does not.
        var least = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            b.Hud.SceneObject.SetActive(true);
            Measure();
            var withHud = Measure();
            b.Hud.SceneObject.SetActive(false);
            Measure();
            var baseline = Measure();
            _output.WriteLine($"300 frames: {withHud} bytes with the HUD ({bars} status bars), {baseline} without");
            least = Math.Min(least, withHud - baseline);
        }
        Assert.True(bars >= 6);
        // A HUD that allocates per frame shows tens of kilobytes here.
        Assert.True(least <= 2048, least + " bytes");
    }
}
