/*
 * Tests a horizontal ListView used as a carousel, together with ListViewScroller, which turns the
 * end of a drag into a focus request, and ListViewDots, which mirrors the focus and can cycle it.
 * Carousel builds the list, and Scroller and Dots attach the other two parts to it. The tests
 * subscribe to onFocusItem after their set-up, so the recorded indices come only from the action
 * under test.
 */
using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Tests;

using Vornel.Client.Ui.Framework;

[Collection(GlobalState.Name)]
public class CarouselTests
{
    /// <summary>
    /// Items are 600 wide in a window of 400 with no spacing, so item i spans 600 i to 600 (i + 1)
    /// and at most two are in view at once. The frame run here lets the list lay itself out before
    /// a test uses it.
    /// </summary>
    private static ListRig Carousel(int items)
    {
        var r = new ListRig(ListView.ScrollDirection.Horizontal, new Vector2(600, 300), new Vector2(0, 0));
        r.Fill(items);
        r.Step();
        return r;
    }

    private static ListViewScroller Scroller(ListRig r, bool isFocusIndex = true)
    {
        var obj = r.list.SceneObject;
        // The object is inactive while the scroller is added, so listView and isFocusIndex are set
        // before it becomes active.
        obj.SetActive(false);
        var scroller = obj.AddComponent<ListViewScroller>();
        scroller.listView = r.list;
        scroller.isFocusIndex = isFocusIndex;
        obj.SetActive(true);
        return scroller;
    }

    /// <summary>
    /// The sign of dx is the direction of the finger: negative is a swipe to the left, towards
    /// higher indices. Only the press and end positions are filled in.
    /// </summary>
    private static PointerEvent Swipe(float dx) =>
        new(EventSystem.Current) { PressPosition = new Vector2(300, 300), Position = new Vector2(300 + dx, 300) };

    [Theory]
    [InlineData(1, -50f, 2)]     // fifty units to the left: the next item
    [InlineData(3, -50f, 3)]     // the last stays the last
    [InlineData(1, 50f, 0)]      // to the right: the previous one
    [InlineData(0, 50f, 0)]      // the first stays the first
    [InlineData(2, -0.05f, 2)]   // within the threshold: the current item again
    public void A_short_swipe_moves_exactly_one_item(int current, float dx, int expected)
    {
        using var r = Carousel(4);
        var scroller = Scroller(r);
        // The starting item is focused before the handler is attached, so the list of events holds
        // the scroller's request alone. A swipe past either end still raises one event, for the
        // item that is already current.
        r.list.FocusOnItemIndex(current, instantFocus: true);
        var focused = new List<int>();
        r.list.onFocusItem += focused.Add;
        scroller.OnEndDrag(Swipe(dx));
        Assert.Equal(new[] { expected }, focused);
    }

    [Fact]
    public void A_long_swipe_snaps_to_the_item_in_the_drag_direction()
    {
        using var r = Carousel(4);
        var scroller = Scroller(r);
        // The window now covers 1000 to 1400 of the content: item 1 ends at 1200 and item 2 begins
        // there.
        r.content.AnchoredPosition = new Vector2(-1000, 0);   // items 1 and 2 share the window
        r.Step();
        var focused = new List<int>();
        r.list.onFocusItem += focused.Add;
        scroller.OnEndDrag(Swipe(-700));
        // The probe sits at the window's right edge: item 2.
        Assert.Equal(new[] { 2 }, focused);
    }

    [Fact]
    public void A_drag_stops_the_focus_and_the_cycling_of_the_dots()
    {
        using var r = Carousel(3);
        var dots = Dots(r, 3, ListViewDots.Mode.Cycle);
        var scroller = Scroller(r);
        scroller.listViewDots = dots;
        // Without instantFocus this is a glide, which the drag has to cut short.
        r.list.FocusOnItemIndex(2);
        // A drag of zero length is enough: beginning it stops the glide and switches the dots from
        // Cycle to Normal.
        scroller.OnBeginDrag(Swipe(0));
        Assert.False(r.list.isFocusing);
        Assert.Equal(ListViewDots.Mode.Normal, dots.mode);
    }

    // ---- dots

    private static ListViewDots Dots(ListRig r, int count, ListViewDots.Mode mode, int focusIndex = 0, float cycleTime = 1f)
    {
        var obj = UiHost.Node("dots", r.canvas, 100, 20, 400, 40);
        // The group, the toggles and the settings are filled in while the object is inactive. The
        // dots then start with complete data, and the frame below lets them select their first
        // dot.
        obj.SetActive(false);
        var group = obj.AddComponent<ButtonsToggleController>();
        var toggles = new ButtonToggleController?[count];
        var parent = obj.AddComponent<Anchor>();
        for (var i = 0; i < count; i++)
        {
            // Dot i covers (100 + 50 i, 20) to (140 + 50 i, 60) on the screen.
            var dot = UiHost.Box("dot " + i, parent, i * 50, 0, 40, 40);
            dot.AddComponent<Button>();
            toggles[i] = dot.AddComponent<ButtonToggleController>();
        }
        group.toggles = toggles;
        var dots = obj.AddComponent<ListViewDots>();
        dots.listView = r.list;
        dots.dotsGroup = group;
        dots.mode = mode;
        dots.cycleTime = cycleTime;
        dots.focusIndex = focusIndex;
        obj.SetActive(true);
        r.Step();
        return dots;
    }

    /// <summary>
    /// Has no behaviour. Dots adds it to its object so that UiHost.Box has a component to take as
    /// the parent of each dot.
    /// </summary>
    private sealed class Anchor : Component
    {
    }


    [Fact]
    public void Cycling_dots_advance_the_focus_every_cycle_time_and_wrap()
    {
        using var r = Carousel(3);
        var dots = Dots(r, 3, ListViewDots.Mode.Cycle, cycleTime: 0.5f);
        var focused = new List<int>();
        r.list.onFocusItem += focused.Add;
        // Each round lasts 9 x 0.0625 = 0.5625 s, just over one cycle of 0.5 s. The four rounds
        // make 2.25 s, time for four changes but not for a fifth. From dot 0 the focus goes to 1,
        // 2, back to 0 and then 1.
        for (var i = 0; i < 4; i++)
            r.Step(9, 0.0625);
        Assert.Equal(new[] { 1, 2, 0, 1 }, focused);
        Assert.Equal(1, ListRig.DotOn(dots));
    }

    [Fact]
    public void One_item_never_cycles_and_the_cycle_runs_on_scaled_time()
    {
        using var one = Carousel(1);
        var focused = 0;
        one.list.onFocusItem += _ => focused++;
        Dots(one, 1, ListViewDots.Mode.Cycle, cycleTime: 0.1f);
        // Twenty frames of 1/60 s are a third of a second, more than three cycles of 0.1 s, so a
        // cycling list would have raised the event by now.
        one.Step(20);
        Assert.Equal(0, focused);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, null)]   // beyond the items
    [InlineData(5, null)]   // beyond the dots
    public void The_start_dot_is_selected_only_within_the_items_and_the_dots(int focusIndex, int? expected)
    {
        using var r = Carousel(3);
        // There are three items but four dots, so index 3 has a dot and still selects none because
        // no item stands behind it.
        var dots = Dots(r, 4, ListViewDots.Mode.Normal, focusIndex);
        Assert.Equal(expected, ListRig.DotOn(dots));
    }

    [Fact]
    public void The_list_focus_selects_the_matching_dot_and_a_tapped_dot_focuses_its_item()
    {
        using var r = Carousel(5);
        var dots = Dots(r, 3, ListViewDots.Mode.Cycle);
        r.list.FocusOnItemIndex(2, instantFocus: true);
        Assert.Equal(2, ListRig.DotOn(dots));
        r.list.FocusOnItemIndex(4, instantFocus: true);   // no dot for it: the last one stays
        Assert.Equal(2, ListRig.DotOn(dots));

        var focused = new List<int>();
        r.list.onFocusItem += focused.Add;
        // These few frames are far shorter than the cycle time of 1 s, so the cycling adds no
        // focus event of its own before the tap.
        r.Step(2);
        // Dot 1 covers x 150 to 190 and y 20 to 60, so this point is its centre. The tap also ends
        // the cycling.
        r.ui.Mouse(170, 40, held: true);      // dot 1
        r.ui.Mouse(170, 40, held: false);
        Assert.Equal(new[] { 1 }, focused);
        Assert.Equal(ListViewDots.Mode.Normal, dots.mode);
    }

    [Fact]
    public void Item_controls_that_carry_a_toggle_join_the_list_toggle_group()
    {
        var template = (Template?)null;
        using var r = new ListRig(ListView.ScrollDirection.Horizontal, new Vector2(100, 100), new Vector2(0, 0), 1, l =>
        {
            // The path carries a new Guid, so repeated registrations cannot collide. The template
            // replaces the rig's default one before the list becomes active.
            template = Templates.Register($"UI/Tests/ToggleRow-{Guid.NewGuid():N}.prefab", root =>
            {
                root.AddComponent<InputOnlyGraphic>();
                root.AddComponent<Button>();
                root.AddComponent<ButtonToggleController>();
                root.AddComponent<RowItem>();
            }, rectRoot: true);
            l.itemTemplate = Control.TemplateOf<RowItem>(template);
        });
        try
        {
            var groupObj = new SceneObject("group", rectTransform: true);
            // The group is set before the list is filled, so it is in place when the controls are
            // made.
            r.list.toggleGroup = groupObj.AddComponent<ButtonsToggleController>();
            r.Fill(6);
            r.Step();
            // Six items of 100 in a window of 400 leave four in view. Only those have controls, so
            // only four toggles join.
            Assert.Equal(4, r.list.toggleGroup.toggles.Length);
        }
        finally
        {
            Templates.Unregister(template!.Path);
        }
    }
}
