/*
 * Checks which pointer events reach which objects, and in what order, when a mouse or fingers act
 * on boxes laid out in pixels. Each test puts probes on boxes, calls `Settle` so that ray casts
 * can see them, and then plays input one frame per `Mouse` or `Touches` call. The probes write
 * "label:Event" into the shared `Log`, and `Take` returns and empties it, so every comparison
 * covers only what happened since the last one.
 */
using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.UI;

public class PointerEventTests : UiFixture
{
    private readonly Canvas _canvas;

    /// <summary>
    /// xUnit builds a new instance for each test, so the canvas, log and event system are never
    /// shared. The base constructor has run by now, so the host exists before the canvas is made.
    /// </summary>
    public PointerEventTests()
    {
        _canvas = MakeCanvas("canvas");
    }

    [Fact]
    public void Press_and_release_on_one_object_clicks()
    {
        Add<Probe>(Box("button", _canvas, 100, 100, 100, 50));
        Settle();
        Mouse(150, 120, held: false);
        Mouse(150, 120, held: true);
        // Released 10 pixels from the press but still inside the box (100 to 200 across, 100 to
        // 150 up), which is what the click depends on.
        Mouse(160, 125, held: false);
        Assert.Equal(new[] { "button:Enter", "button:Down", "button:Up", "button:Click" }, Take());
    }

    [Fact]
    public void A_tap_within_one_frame_presses_releases_and_clicks()
    {
        Add<Probe>(Box("button", _canvas, 100, 100, 100, 50));
        Settle();
        Mouse(150, 120, held: false);
        // The button goes down and up again before the single `Step`, so comparing only the held
        // state between frames would miss the press.
        T.Backend.Tap(0);
        T.Step();
        Assert.Equal(new[] { "button:Enter", "button:Down", "button:Up", "button:Click" }, Take());
    }

    [Fact]
    public void A_release_elsewhere_sends_the_release_to_the_pressed_object_and_no_click()
    {
        Add<Probe>(Box("a", _canvas, 100, 100, 100, 50));
        Add<Probe>(Box("b", _canvas, 300, 100, 100, 50));
        Settle();
        // No hover frame comes first, yet Enter is still logged before Down within this one frame.
        Mouse(150, 120, held: true);
        Mouse(350, 120, held: true);
        Mouse(350, 120, held: false);
        // Up follows the press to "a" although the pointer is over "b", and "b" gets only the
        // hover.
        Assert.Equal(new[] { "a:Enter", "a:Down", "a:Exit", "b:Enter", "a:Up" }, Take());
    }

    [Fact]
    public void Leaving_and_coming_back_while_pressed_exits_enters_and_still_clicks()
    {
        Add<Probe>(Box("button", _canvas, 100, 100, 100, 50));
        Settle();
        Mouse(150, 120, held: true);
        // Outside the box, so it exits while held. The click asks only where the press began and
        // where it ended, not whether the pointer stayed inside.
        Mouse(500, 120, held: true);
        Mouse(150, 120, held: true);
        Mouse(150, 120, held: false);
        Assert.Equal(new[] { "button:Enter", "button:Down", "button:Exit", "button:Enter", "button:Up", "button:Click" }, Take());
    }

    [Fact]
    public void A_press_that_began_elsewhere_does_not_click_where_it_is_released()
    {
        Add<Probe>(Box("button", _canvas, 100, 100, 100, 50));
        Settle();
        // Pressed over nothing, so no object owns the press: the button later gets the hover but
        // neither Up nor Click.
        Mouse(500, 500, held: true);
        Mouse(150, 120, held: true);
        Mouse(150, 120, held: false);
        Assert.Equal(new[] { "button:Enter" }, Take());
    }

    [Fact]
    public void A_drag_taken_by_an_ancestor_releases_the_pressed_child_without_a_click()
    {
        var list = Add<DragProbe>(Box("list", _canvas, 0, 0, 600, 600));
        Add<Probe>(Box("item", list, 100, 100, 100, 50));
        Events.DragThreshold = 10;
        Settle();
        Mouse(150, 120, held: true);
        // Enter goes to the item and its ancestor, child first. Down stops at the item, the
        // nearest object that handles it, while the potential drag climbs to the list because the
        // item handles no drags.
        Assert.Equal(new[] { "item:Enter", "list:Enter", "item:Down", "list:Potential" }, Take());
        // 15 pixels, past the threshold of 10. The list now owns the drag and the item owned the
        // press, so the item is released between BeginDrag and the first Drag.
        Mouse(150, 135, held: true);
        Assert.Equal(new[] { "list:BeginDrag", "item:Up", "list:Drag" }, Take());
        // Still over the item, which therefore gets the Drop. Its press ended when the drag began,
        // so no second Up or Click comes.
        Mouse(150, 125, held: false);
        Assert.Equal(new[] { "item:Drop", "list:EndDrag" }, Take());
    }

    [Fact]
    public void A_drag_on_the_pressed_object_itself_can_still_click()
    {
        Add<DragProbe>(Box("slot", _canvas, 100, 100, 200, 200));
        Settle();
        Mouse(150, 150, held: true);
        Mouse(190, 150, held: true);
        Mouse(180, 150, held: false);
        // The same object owns press and drag, so the press survives the drag and ends in a click.
        // The click stands in place of a drop: no Drop is logged although the probe handles it.
        Assert.Equal(new[] { "slot:Enter", "slot:Down", "slot:Potential", "slot:BeginDrag", "slot:Drag", "slot:Up", "slot:Click", "slot:EndDrag" }, Take());
    }

    [Fact]
    public void A_drag_released_over_another_object_drops_on_it()
    {
        Add<DragProbe>(Box("source", _canvas, 0, 0, 100, 100));
        Add<Probe>(Box("target", _canvas, 300, 0, 100, 100));
        Settle();
        Mouse(50, 50, held: true);
        Mouse(350, 50, held: true);
        // Throws away the hover, press and drag entries, leaving only the order at release: Up,
        // then Drop on the object under the pointer, then EndDrag.
        Take();
        Mouse(350, 50, held: false);
        Assert.Equal(new[] { "source:Up", "target:Drop", "source:EndDrag" }, Take());
    }

    /// <summary>
    /// The distance is measured in a straight line, not per axis: with 8 and 7 neither axis reaches
    /// 10, but the root of 64 + 49 is 10.6. No row lies exactly on its threshold.
    /// </summary>
    [Theory]
    [InlineData(10, 9f, 0f, false)]
    [InlineData(10, 11f, 0f, true)]
    [InlineData(10, 7f, 7f, false)]     // 9.9 pixels diagonally
    [InlineData(10, 8f, 7f, true)]      // 10.6 pixels
    [InlineData(25, 24f, 0f, false)]
    [InlineData(25, 26f, 0f, true)]
    [InlineData(0, 1f, 0f, true)]
    public void A_drag_begins_only_beyond_the_threshold(int threshold, float dx, float dy, bool begins)
    {
        Events.DragThreshold = threshold;
        Add<DragProbe>(Box("d", _canvas, 0, 0, 400, 400));
        Settle();
        Mouse(100, 100, held: true);
        Mouse(100 + dx, 100 + dy, held: true);
        // BeginDrag and the first Drag come in the same frame, so both are present or both absent
        // after one move.
        Assert.Equal(begins, Log.Contains("d:BeginDrag"));
        Assert.Equal(begins, Log.Contains("d:Drag"));
    }

    [Fact]
    public void A_potential_drag_handler_may_drop_the_threshold()
    {
        Events.DragThreshold = 50;
        // The probe clears `UseDragThreshold` on the event while it handles the potential drag at
        // the press, so the later move of 1 pixel begins a drag despite the 50 set above.
        Add<DragProbe>(Box("slider", _canvas, 0, 0, 400, 400)).NoThreshold = true;
        Settle();
        Mouse(100, 100, held: true);
        Mouse(101, 100, held: true);
        Assert.Contains("slider:BeginDrag", Log);
    }

    [Fact]
    public void A_pointer_event_goes_to_the_nearest_handling_ancestor_and_to_every_handler_on_it()
    {
        var panel = Box("panel", _canvas, 0, 0, 400, 400);
        var one = panel.AddComponent<ClickOnly>();
        one.Log = Log;
        one.Label = "first";
        var two = panel.AddComponent<ClickOnly>();
        two.Log = Log;
        two.Label = "second";
        // Must stay silent: it would log a third click if the search went on past the first object
        // with a handler.
        var top = _canvas.SceneObject.AddComponent<ClickOnly>();
        top.Log = Log;
        top.Label = "canvas";
        Box("icon", panel, 10, 10, 50, 50);   // no handler: the click climbs to the panel, not past it
        Settle();
        Mouse(20, 20, held: true);
        Mouse(20, 20, held: false);
        // Both components on the panel are called, in the order they were added. A click needs no
        // handler for the press itself, as `ClickOnly` has none.
        Assert.Equal(new[] { "first:Click", "second:Click" }, Take());
    }

    [Fact]
    public void Two_fingers_reach_their_own_handlers_and_a_client_side_last_press_rule_drops_the_first_click()
    {
        Add<Probe>(Box("a", _canvas, 0, 0, 100, 100));
        Add<Probe>(Box("b", _canvas, 300, 0, 100, 100));
        Settle();
        Touches((0, 50, 50, TouchPhase.Began));
        // Each call gives the full set of fingers for that frame, so a finger that is merely held
        // has to be listed again as Stationary.
        Touches((0, 50, 50, TouchPhase.Stationary), (1, 350, 50, TouchPhase.Began));
        Touches((0, 50, 50, TouchPhase.Ended), (1, 350, 50, TouchPhase.Stationary));
        Touches((1, 350, 50, TouchPhase.Ended));
        var log = Take();
        // Each finger keeps its own press and hover, and entries of finger 1 end in ":1". A lifted
        // finger also exits, whereas a released mouse goes on hovering.
        Assert.Equal(new[]
        {
            "a:Enter", "a:Down",
            "b:Enter:1", "b:Down:1",
            "a:Up", "a:Click", "a:Exit",
            "b:Up:1", "b:Click:1", "b:Exit:1",
        }, log);

        // A button bar that remembers the most recent press anywhere lets only that button's click through.
        string? lastPressed = null;
        // The rule is played over the recorded log: after both Downs the last press is "b", so
        // a:Click is passed over and b:Click is kept.
        var clicks = new List<string>();
        foreach (var entry in log)
        {
            // "b:Down:1" splits into label, event and finger; the finger is ignored, since the
            // rule covers presses by any of them.
            var parts = entry.Split(':');
            if (parts[1] == "Down")
                lastPressed = parts[0];
            else if (parts[1] == "Click" && parts[0] == lastPressed)
            {
                clicks.Add(parts[0]);
                // One press allows one click; another needs a new Down.
                lastPressed = null;
            }
        }
        Assert.Equal(new[] { "b" }, clicks);
    }

    [Fact]
    public void A_cancelled_or_vanished_finger_releases_without_clicking()
    {
        Add<Probe>(Box("a", _canvas, 0, 0, 100, 100));
        Settle();
        Touches((0, 50, 50, TouchPhase.Began));
        Touches((0, 50, 50, TouchPhase.Canceled));
        Touches((2, 50, 50, TouchPhase.Began));
        // Finger 2 is missing from the list without ever having Ended. It is treated like the
        // cancelled one: Up and Exit, but no Click.
        Touches();
        Assert.Equal(new[] { "a:Enter", "a:Down", "a:Up", "a:Exit", "a:Enter:2", "a:Down:2", "a:Up:2", "a:Exit:2" }, Take());
    }

    [Fact]
    public void The_wheel_scrolls_the_nearest_scroll_handler_under_the_mouse()
    {
        var list = Add<Probe>(Box("list", _canvas, 0, 0, 400, 400));
        // Lies under the mouse but handles only clicks, so the wheel has to climb past it to the
        // list.
        Box("item", list, 10, 10, 50, 50).AddComponent<ClickOnly>();
        Settle();
        Mouse(20, 20, held: false);
        Take();
        T.Backend.Scroll(new Vector2(0, -1));
        Mouse(20, 20, held: false);
        Assert.Equal(new[] { "list:Scroll" }, Take());
    }

    [Fact]
    public void A_blocker_in_front_takes_every_press()
    {
        Add<Probe>(Box("button", _canvas, 100, 100, 100, 50));
        // Sorting order 100 against 0 puts this canvas in front, and its box fills the screen, so
        // the button does not even get Enter.
        Add<Probe>(Box("blocker", MakeCanvas("fade", sortingOrder: 100), 0, 0, 1280, 720));
        Settle();
        Mouse(150, 120, held: true);
        Mouse(150, 120, held: false);
        Assert.Equal(new[] { "blocker:Enter", "blocker:Down", "blocker:Up", "blocker:Click" }, Take());
    }

    [Fact]
    public void Code_can_ask_what_is_under_a_point_and_hand_a_built_event_to_a_drag_handler()
    {
        var list = Add<DragProbe>(Box("list", _canvas, 0, 0, 400, 400));
        Box("item", list, 10, 10, 50, 50);
        Settle();
        // Built by hand and never part of a frame; `HitsUnder` needs only its position.
        var e = new PointerEvent(Events) { Position = new Vector2(20, 20) };
        var hits = new List<UiRaycastHit>();
        Events.HitsUnder(e, hits);
        Assert.Equal(new[] { "item", "list" }, hits.Select(h => h.Object!.Name));
        e.PressRaycast = hits[0];
        // Starts at the item, which has no drag handler, climbs to the list and returns the object
        // that handled the event. Only the event asked for is sent, so no Potential or Drag is
        // logged.
        var target = UiEvents.ExecuteHierarchy(e.PressRaycast.Object, e, UiEvents.BeginDrag);
        Assert.Equal("list", target?.Name);
        Assert.Equal(new[] { "list:BeginDrag" }, Take());
    }

    [Fact]
    public void A_handler_that_throws_is_reported_and_the_others_still_run()
    {
        var obj = Box("x", _canvas, 0, 0, 100, 100);
        // Added before the probe, so its exception comes while the probe's own handler is still to
        // be called.
        obj.AddComponent<Thrower>();
        Add<Probe>(obj);
        Settle();
        Mouse(50, 50, held: true);
        Assert.Contains("x:Down", Take());
        Assert.Single(T.Failures);
        T.Failures.Clear();
    }

    [Fact]
    public void Disabling_the_event_system_lets_go_of_a_press_and_a_hover()
    {
        Add<DragProbe>(Box("d", _canvas, 0, 0, 400, 400));
        Settle();
        Mouse(100, 100, held: true);
        Mouse(150, 100, held: true);
        Take();
        Events.Enabled = false;
        // The events are sent while `Enabled` is being set, with no frame in between. The press
        // and drag are abandoned, so there is neither Click nor Drop.
        Assert.Equal(new[] { "d:Up", "d:EndDrag", "d:Exit" }, Take());
        Mouse(100, 100, held: false);
        Assert.Empty(Take());
    }

    [Fact]
    public void The_first_hover_of_a_deep_stack_of_widgets_allocates_nothing()
    {
        // A status bar's click catcher sits many levels down; its first hover came late in a battle.
        var parent = _canvas.SceneObject;
        // Every level is a child of the one before and covers the same pixels, so one move into
        // the square enters all 24 at once.
        for (var depth = 0; depth < 24; depth++)
        {
            parent = Box($"level {depth}", parent, 100, 100, 200, 200);
            parent.AddComponent<EnterCounter>();
        }
        // As a battle's canvas is sized at loading.
        _canvas.Reserve(256, 64);
        T.Backend.RecordDraws = false;
        // Two frames outside the boxes (100 to 300 each way) run the pointer code before the
        // measurement without hovering any of them.
        Mouse(600, 600, held: false);
        Mouse(600, 601, held: false);

        // Set directly instead of through `Mouse`, so that only the `Step` lies between the two
        // readings.
        T.Backend.SetMouse(new Vector2(150, 150));
        var before = GC.GetAllocatedBytesForCurrentThread();
        T.Step();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1, parent.GetComponent<EnterCounter>()!.Entered);
        // A lower bound, because objects above the boxes, such as the canvas, may be in the list
        // too.
        Assert.True(Events.FindPointer(0)!.HoveredObjects.Count >= 24);
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Counts instead of logging: a `Probe` builds a string for each event, and that would show up
    /// in the measured bytes.
    /// </summary>
    private sealed class EnterCounter : Component, IPointerEnterTarget
    {
        public int Entered;
        public void OnPointerEnter(PointerEvent e) => Entered++;
    }

    private sealed class Thrower : Component, IPointerDownTarget
    {
        public void OnPointerDown(PointerEvent e) => throw new InvalidOperationException("boom");
    }
}
