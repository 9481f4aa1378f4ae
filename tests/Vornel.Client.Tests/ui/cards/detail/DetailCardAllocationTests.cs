using Vornel.Engine.Rendering;

namespace Vornel.Tests.Cards;

/// <summary>
/// Steady frames of the open detail window, its figurine turning and its per-frame state running, allocate
/// nothing: measured against the same frames before it opened (cameras off, as the headless backend records what it
/// draws), the least of three rounds each.
/// </summary>
[Collection(GlobalState.Name)]
public class DetailCardAllocationTests
{
    private static long Measure(CardWorld w)
    {
        w.Step(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(300);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static long Least(CardWorld w)
    {
        var least = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            foreach (var camera in Camera.AllEnabled.ToArray())
                camera.Enabled = false;
            least = Math.Min(least, Measure(w));
        }
        return least;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Steady_frames_of_the_open_window_allocate_nothing(bool upgrading)
    {
        var slot = upgrading ? ""","slots":[{"index":0,"type":"upgrade","content":"bl_rifle","completesAt":1,"secondsCompletesAt":600}]""" : "";
        using var w = new CardWorld(DetailWindow.Profile(DetailWindow.Rifle)[..^1] + slot + "}");
        var without = Least(w);
        var window = DetailWindow.Open("bl_rifle");
        w.StepUntil(() => window.currentFigurine != null, "the figurine");
        Assert.Equal(upgrading, window.owned!.IsUpgrading);
        var least = Least(w) - without;
        Assert.True(least <= 1024, "bytes over 300 frames: " + least);
        Assert.NotEqual(System.Numerics.Quaternion.Identity, window.currentFigurine!.Transform.LocalRotation);
    }
}
