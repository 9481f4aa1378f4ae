/*
 * Plays the first card of a battle hand from key press to drop on the field, asserting the hand's
 * size and first card and printing the state after each stage to the console.
 */
using System.Numerics;
using Vornel.Engine;

namespace Vornel.Tests.BattleHud;

[Collection(GlobalState.Name)]
public class CardHandTests
{
    [Fact]
    public void Smoke()
    {
        using var b = new HudBattle();
        Assert.Equal(8, b.Hand.playCardsList.Count);
        Assert.Equal("bl_rifle", b.Slot(0).card?.uid);
        // Selecting by key comes first, because the mouse moves below act on the selected card.
        b.Key(Key.Alpha1);
        b.Step(2);
        var slot = b.Slot(0);
        Console.WriteLine($"state {slot.CurrentState} selected {slot.selected} qty {slot.numSelected} kb {slot.IsKeyboardSelected}");
        var target = b.ScreenOf(new Vector3(150, 0, 20));
        Console.WriteLine($"target {target}");
        var hit = b.Hud.battlefield!.GetGroundHit(target, slot.card);
        Console.WriteLine($"hit over {hit.isOverBattlefield} valid {hit.isValidPosition} at {hit.hitPoint} camera {Game.World!.camera?.Transform.Position} len {b.Runner.MapLength}");
        b.MouseTo(target, frames: 3);
        Console.WriteLine($"state {slot.CurrentState} previews {Game.World!.unitPreviews.quadPreviews.Count}/{Game.World.unitPreviews.unitPreviews.Count}");
        // The button is held over the target and let go by the next call, so the actions printed
        // afterwards are those of the drop.
        b.MouseTo(target, held: true);
        b.MouseTo(target, frames: 2);
        Console.WriteLine($"state {slot.CurrentState} sent {string.Join(";", b.Runner.sentActions.Select(a => string.Join(",", a.Select(kv => kv.Key + "=" + kv.Value))))}");
        Console.WriteLine($"predicted {Game.World.predictedEntities.Count}");
    }
}
