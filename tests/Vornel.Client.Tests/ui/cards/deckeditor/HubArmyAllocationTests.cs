using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Cards;

using Vornel.Client.Ui.Cards;

/// <summary>
/// Steady frames of the army tab allocate nothing: shown against hidden, and a card dragged across the screen a
/// little every frame against the same frames without the drag (cameras off, as the headless backend records what
/// it draws), the least of three rounds each.
/// </summary>
[Collection(GlobalState.Name)]
public class HubArmyAllocationTests
{
    [Fact]
    public void Steady_frames_of_the_tab_idle_and_during_a_drag_allocate_nothing()
    {
        using var w = new ArmyWorld(["bl_base", "bl_rifle", "bl_hmg", "", "", "", "", ""]);
        var idle = TabAllocations.Added(w.World.Hub, w.Army.SceneObject);
        Assert.True(idle <= 1024, "bytes over 300 idle frames: " + idle);

        var collection = w.Army.collection!;
        var info = w.Cell("bl_tank").info!;
        var e = new PointerEvent(null) { Position = new Vector2(600, 200), PressPosition = new Vector2(560, 200) };
        collection.OnItemBeginDrag(e, info);
        Assert.NotNull(collection.cardDragControl);
        var least = long.MaxValue;
        for (var round = 0; round < 3; round++)
            least = Math.Min(least, Frames(w, collection, e, drag: true) - Frames(w, collection, e, drag: false));
        Assert.True(least <= 1024, "bytes over 300 frames of a drag: " + least);
        Assert.NotNull(collection.cardDragControl);
        collection.OnItemEndDrag(e, info);
    }

    private static long Frames(ArmyWorld w, DeckEditorCollectionControl collection, PointerEvent e, bool drag)
    {
        foreach (var camera in Camera.AllEnabled.ToArray())
            camera.Enabled = false;
        w.World.Step(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            if (drag)
            {
                e.Position = new Vector2(300 + i * 2, 200 + (i % 40));
                collection.OnItemDrag(e);
            }
            w.World.Hub.Step();
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
