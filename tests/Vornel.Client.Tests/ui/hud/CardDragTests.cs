using System.Numerics;
using Vornel.Protocol;
using Vornel.Tests.Shared;

namespace Vornel.Tests.BattleHud;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hud;

/// <summary>Dragging a card onto the battlefield in an offline training battle, and what the play leads to.</summary>
[Collection(GlobalState.Name)]
public class CardDragTests
{
    private static readonly Vector3 Drop = new(150.6f, 0, -41.7f);

    /// <summary>Presses on a slot and drags to a ground point over a few frames, the button still held.</summary>
    private static void DragTo(HudBattle b, int slot, Vector3 ground)
    {
        var from = b.SlotAt(slot);
        var to = b.ScreenOf(ground);
        b.MouseTo(from, held: true);
        for (var i = 1; i <= 6; i++)
            b.MouseTo(Vector2.Lerp(from, to, i / 6f), held: true);
        b.MouseTo(to, held: true, frames: 2);
    }

    [Fact]
    public void A_card_dragged_onto_the_battlefield_shows_its_ghost_marker_zone_and_preview_and_is_played_where_it_drops()
    {
        using var b = new HudBattle();
        var hud = b.Hud;
        var prediction = b.Runner.Predictions!;
        DragTo(b, 0, Drop);
        var drag = Assert.IsType<PlayCardControl.Drag>(b.Slot(0).CurrentState);
        var ghost = drag.ghost!;
        var marker = ghost.worldDragControl!;
        Assert.True(ghost.content!.SceneObject.ActiveSelf);
        Assert.True(Vector3.Distance(Drop with { Y = 2 }, marker.Transform.LocalPosition) < 0.1f);
        // The ghost floats 155 HUD units above where the marker is seen.
        var hudCam = b.World.UI.windows!.baseHud!.canvas!.Camera!;
        var seen = Game.World!.camera!.WorldToScreenPoint(marker.Transform.Position);
        var anchor = hudCam.ScreenToWorldPoint(new Vector3(seen.X, seen.Y, b.World.UI.windows.baseHud!.canvas!.PlaneDistance));
        Assert.Equal(anchor.X, ghost.Transform.Position.X, 1);
        Assert.Equal(anchor.Y + PlayCardDragControl.MOBILE_OFFSET_Y, ghost.Transform.Position.Y, 1);
        Assert.True(marker.leftArrows!.SceneObject.ActiveSelf && marker.rightArrows!.SceneObject.ActiveSelf);
        Assert.True(hud.battlefield!.sprintZone!.shown);
        // The rifles walk in from their spawn line, at the dragged z snapped to the play grid.
        var preview = Assert.Single(Game.World.unitPreviews.quadPreviews);
        Assert.InRange(preview.Transform.LocalPosition.X, b.Runner.MapLength / 2 - 15, b.Runner.MapLength / 2 + 15);
        Assert.InRange(preview.Transform.LocalPosition.Z, -55, -25);
        Assert.Equal(1, ((PlayResourcesControl.Refresh)hud.resources!.CurrentState!).selectedMp);

        b.MouseTo(b.ScreenOf(Drop));
        var play = Assert.IsType<PlayCardAction>(b.Runner.sentActions.Last());
        Assert.Equal(1, play.Type);
        Assert.Equal("bl_rifle", play.Card);
        Assert.Equal(150, play.X);
        Assert.Equal(-41, play.Z);
        Assert.Equal(1, play.Count);
        var pId = play.Prediction;
        // The bar drops at once, before the server (here the local ticks) has the play.
        Assert.Equal(-1000, prediction.Manpower - b.Runner.Self!.mp);
        Assert.True(Game.World.predictedEntities.ContainsKey(pId));
        Assert.Empty(Game.World.unitPreviews.quadPreviews);
        Assert.False(hud.battlefield.sprintZone.shown);
        b.Step();
        Assert.IsType<PlayCardControl.Idle>(b.Slot(0).CurrentState);
        Assert.Equal((prediction.Manpower / 1000).ToString(System.Globalization.CultureInfo.InvariantCulture), hud.resources.manPower!.text);

        // The tick carrying the play replaces the prediction with the real squad at the drop point's z.
        b.World.StepUntil(() => !Game.World.predictedEntities.ContainsKey(pId), "the prediction giving way", delta: 1.0 / 60);
        var rifle = Game.World.entities.Values.OfType<EEntity>().Single(e => e.uid == "bl_rifle");
        Assert.Equal(-40, rifle.Position.Z, 10);
        // A status bar follows it.
        b.Step(3);
        var bar = hud.battlefield.unitsContent!.SceneObject.GetComponentsInChildren<PlayUnitStatusControl>()
            .Single(s => s.entity == rifle);
        var unitOnScreen = Game.World.camera.WorldToScreenPoint(rifle.CenterWorldPosition);
        var barOnScreen = hudCam.WorldToScreenPoint(bar.Transform.Position);
        Assert.InRange(barOnScreen.X - unitOnScreen.X, -20, 20);
        Assert.InRange(barOnScreen.Y - unitOnScreen.Y, 0, 80);
    }

    [Fact]
    public void A_card_held_and_moved_over_the_battlefield_allocates_nothing_a_frame()
    {
        using var b = new HudBattle();
        // Paused, so that the opponent's plays stay out of the frames; the drag and the zone's fade run on.
        b.Runner.Paused = true;
        b.Backend.RecordDraws = false;
        // A drag each round, measured from its first frames over the ground: the zone still fades in, the ghost,
        // marker and preview follow the pointer every frame. It is let go over its slot, which plays nothing, and the
        // zone fades out again before the next.
        var least = Allocations.Least(() =>
        {
            DragTo(b, 0, Drop);
            long bytes = 0;
            for (var i = 0; i < 60; i++)
            {
                var at = b.ScreenOf(Drop + new Vector3(-i * 0.8f, 0, i * 0.5f));
                bytes += Allocations.Of(() => b.MouseTo(at, held: true));
            }
            Assert.IsType<PlayCardControl.Drag>(b.Slot(0).CurrentState);
            b.MouseTo(b.SlotAt(0), held: true);
            b.MouseTo(b.SlotAt(0));
            b.Step(60);
            Assert.IsType<PlayCardControl.Idle>(b.Slot(0).CurrentState);
            return bytes;
        });
        Assert.Empty(b.Runner.sentActions);
        Assert.Equal(0, least);
    }

    /// <summary>What one drag and drop of the first slot's card allocates: the press and drag frames, then the drop's.</summary>
    private static (long drag, long drop) DragAndDrop(HudBattle b, Vector3 ground)
    {
        var from = b.SlotAt(0);
        var to = b.ScreenOf(ground);
        long drag = 0;
        long Frame(Vector2 at, bool held)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            b.MouseTo(at, held);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        drag += Frame(from, true);
        for (var i = 1; i <= 6; i++)
            drag += Frame(Vector2.Lerp(from, to, i / 6f), true);
        drag += Frame(to, true);
        var drop = Frame(to, false);
        return (drag, drop);
    }

    // The play's action as the runner keeps it for the battle: a dictionary of eight entries and its boxed numbers.
    private const long ActionRecordBytes = 640;

    [Fact]
    public void A_second_drag_and_drop_of_a_card_allocates_nothing_but_the_action_it_sends()
    {
        using var b = new HudBattle();
        // The control pool is on, as the UI root sets it in the game: the ghost and its marker come from it.
        Assert.NotNull(Control.pool);
        b.Backend.RecordDraws = false;
        b.Runner.Paused = true;
        DragAndDrop(b, Drop);
        var firstPlay = ((PlayCardAction)b.Runner.sentActions.Last()).Prediction;
        // The first play's tick comes and the manpower grows back; the opponent's plays stay out of the measure.
        b.Runner.Paused = false;
        b.World.StepUntil(() => !Game.World!.predictedEntities.ContainsKey(firstPlay), "the first prediction giving way", delta: 1.0 / 60);
        b.Step(120);
        b.Runner.Paused = true;
        b.Step(5);
        var sent = b.Runner.sentActions.Count;

        var (drag, drop) = DragAndDrop(b, Drop + new Vector3(-10, 0, 6));

        // The drag's first frame (ghost, marker, range, zone, preview squad, manpower bar) and the moves: nothing.
        Assert.Equal(0, drag);
        // The drop: its prediction, predicted squad and the ghost's end make nothing; the action sent is the rest.
        Assert.InRange(drop, 0, ActionRecordBytes);
        Assert.Equal(sent + 1, b.Runner.sentActions.Count);
        var play = Assert.IsType<PlayCardAction>(b.Runner.sentActions.Last());
        Assert.Equal(140, play.X);
        Assert.True(Game.World!.predictedEntities.ContainsKey(play.Prediction));
        Assert.Equal(-1000, b.Runner.Predictions!.Manpower - b.Runner.Self!.mp);
        b.Step();
        Assert.IsType<PlayCardControl.Idle>(b.Slot(0).CurrentState);
    }
}
