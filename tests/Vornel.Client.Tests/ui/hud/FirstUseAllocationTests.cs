namespace Vornel.Tests.BattleHud;

using Vornel.Client.Ui.Hud;

/// <summary>
/// What a battle's HUD does for the first time well into the battle (a slot whose card opens late subscribes to its
/// redraws and its countdown, a caption shows at the overtime) allocates nothing: its room is made at loading.
/// </summary>
[Collection(GlobalState.Name)]
public class FirstUseAllocationTests
{
    [Fact]
    public void A_card_slots_first_redraw_subscription_allocates_nothing()
    {
        using var b = new HudBattle();
        b.Runner.Paused = true;
        b.Step(30);
        var redraw = new PlayCardControl.Redraw(b.Slot(0));
        var before = GC.GetAllocatedBytesForCurrentThread();
        redraw.Subscribe();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        redraw.Unsubscribe();
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_caption_first_shown_at_the_overtime_starts_without_allocating()
    {
        using var b = new HudBattle();
        b.Runner.Paused = true;
        b.Step(30);
        var caption = b.Hud.SceneObject.GetComponentInChildren<PlayStatusControl>(true)!.suddenDeath!;
        Assert.False(caption.SceneObject.ActiveSelf);
        long Frame(bool show)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            caption.SceneObject.SetActive(show);
            b.Step();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        var first = Frame(true);
        Frame(false);
        var again = Frame(true);
        Assert.Equal(again, first);
    }
}
