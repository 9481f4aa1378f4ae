/*
 * Prints what the event system finds under the first battle slot, then presses the mouse there and
 * prints whether that slot became selected or held down. It asserts nothing, so only an exception
 * can fail it, and its findings are read from the console.
 */
using System.Numerics;
using Vornel.Engine;

namespace Vornel.Tests.BattleHud;

[Collection(GlobalState.Name)]
public class DebugTests
{
    [Fact]
    public void Dbg()
    {
        using var b = new HudBattle();
        var at = b.SlotAt(0);
        Console.WriteLine($"slot at {at}");
        var es = Vornel.Engine.UI.EventSystem.Current;
        Console.WriteLine($"es {es}");
        var hits = new List<Vornel.Engine.UI.UiRaycastHit>();
        var pe = new Vornel.Engine.UI.PointerEvent(es) { Position = at };
        es?.HitsUnder(pe, hits);
        foreach (var h in hits) Console.WriteLine($"hit {h.Object?.Name} parent {h.Object?.Transform.Parent?.Name}");
        Console.WriteLine($"popup {b.World.UI.windows!.popup!.current?.Name}");
        // The position is set before the button goes down, and the step lets the interface process
        // both before the slot is read.
        b.Backend.SetMouse(at);
        b.Backend.SetMouseButton(0, true);
        b.Step();
        Console.WriteLine($"after press selected {b.Slot(0).selected} down {b.Slot(0).isPointerDown}");
    }
}
