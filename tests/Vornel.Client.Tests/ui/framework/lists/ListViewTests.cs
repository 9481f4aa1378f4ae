/*
 * Exercises ListView in the scene that ListRig builds: layout and visibility, items with their
 * pooled controls and selection, item drags against scrolling, and focus. A test usually fills the
 * list, runs a frame, acts, and runs more frames where the result needs them. Cells are measured
 * from the content's top left corner with y negative downwards, and a cell's y is its bottom edge.
 * Scrolling down raises the content's anchored y, and scrolling right makes its x negative. Mouse
 * positions are screen units with y upwards, where the viewport spans 100 to 500 both ways.
 */
using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;

namespace Vornel.Tests;

using Vornel.Client.Ui.Framework;

[Collection(GlobalState.Name)]
public class ListViewLayoutTests
{
    /// <summary>
    /// An empty list is the exception: nothing needs scrolling, yet its scroll view stays enabled.
    /// </summary>
    [Theory]
    [InlineData(3, true)]    // 100 x 3 + 10 x 3 - 1 = 329 < 400
    [InlineData(4, false)]   // 439
    [InlineData(0, false)]
    public void A_vertical_list_whose_items_fit_blocks_its_scroll_view(int rows, bool blocked)
    {
        using var r = ListRig.Vertical(rows);
        r.Step();
        Assert.Equal(blocked, r.list.isScrollBlocked);
        Assert.Equal(!blocked, r.scroll.Enabled);
    }

    [Fact]
    public void A_vertical_grid_lays_rows_from_the_top_with_a_gap_above_and_below()
    {
        using var r = new ListRig(ListView.ScrollDirection.Vertical, new Vector2(80, 50), new Vector2(6, 10), itemsPerRow: 4);
        r.Fill(5);
        r.Step();
        // Columns are 80 + 6 = 86 apart, after a first gap of 6. A row takes 50 + 10 = 60, so the
        // bottom of the first is at -60 and of the second at -120.
        for (var k = 0; k < 4; k++)
            Assert.Equal(new Rect(6 + k * 86, -60, 80, 50), r.list.CellAt(k));
        Assert.Equal(new Rect(6, -120, 80, 50), r.list.CellAt(4));
        // Two rows of 60 plus the closing gap of 10 give a height of 130, while the width is that
        // of the view.
        Assert.Equal(new Vector2(ListRig.W, 2 * 60 + 10), r.content.SizeDelta);
    }

    [Theory]
    [InlineData(1, 3, 3 * 100 + 2 * 10)]
    [InlineData(2, 4, 2 * 100 + 2 * 10)]   // a spacing after the last column: its first item is not the last item
    [InlineData(2, 3, 2 * 100 + 1 * 10)]
    public void A_horizontal_list_is_as_wide_as_its_columns(int perColumn, int items, float width)
    {
        using var r = new ListRig(ListView.ScrollDirection.Horizontal, new Vector2(100, 80), new Vector2(10, 5), perColumn);
        r.Fill(items);
        r.Step();
        // With two per column and three items, the second column starts with item 2, the last one,
        // so no spacing follows it: 100 + 10 + 100 = 210.
        Assert.Equal(width, r.content.SizeDelta.X);
        Assert.Equal(ListRig.H, r.content.Rect.Height);
        // Unlike the width, the height has a gap before each cell: 5 + 80 = 85 for the first and
        // 170 for the second.
        Assert.Equal(new Rect(0, -85, 100, 80), r.list.CellAt(0));
        if (perColumn == 2)
            Assert.Equal(new Rect(0, -170, 100, 80), r.list.CellAt(1));
    }

    [Fact]
    public void Auto_adjusted_columns_spread_over_the_list_height()
    {
        using var r = new ListRig(ListView.ScrollDirection.Horizontal, new Vector2(100, 100), new Vector2(0, 0), 2,
            l => l.autoAdjustHeight = true);
        r.Fill(2);
        r.Step();
        // d = (400 - 2 x 100) / 2 / 3: the first top 2d below the content's top, the cells 2d apart.
        var d = 200f / 6;
        // The extra 100 and 200 are cell heights, as y is the bottom edge. The values are -166.667
        // and -333.333, which leaves the same 66.667 free below the second cell as above the
        // first.
        Assert.Equal(-(2 * d) - 100, r.list.CellAt(0).Y, 3);
        Assert.Equal(-(4 * d) - 200, r.list.CellAt(1).Y, 3);
    }

    [Fact]
    public void A_cell_that_only_touches_the_window_is_not_visible()
    {
        // Rows of exactly 100 with no spacing: the fifth row's top is the window's bottom edge.
        using var r = ListRig.Vertical(8, itemHeight: 100, spacing: 0);
        r.Step();
        // Rows 0 to 3 fill the 400 units exactly. If touching counted as visible, the fifth row
        // would get a control that no one can see.
        Assert.Equal(4, r.list.visibleItems);
        Assert.Equal(0, r.list.FirstVisibleIndex);
        Assert.Equal(3, r.list.LastVisibleIndex);
        Assert.Equal(4, r.list.CachedCount(false));
        Assert.Equal(0, r.list.CachedCount(true));
        Assert.Equal(4, r.Controls);
    }

    [Fact]
    public void End_alignment_puts_a_short_vertical_content_on_the_bottom_edge()
    {
        using var r = ListRig.Vertical(2, configure: l => l.alignment = ListView.ContentAlignment.End);
        r.Step(2);
        // The expected y is the full view height, 400, and not the free space of 400 - 230 = 170
        // beside the content.
        Assert.Equal(new Vector2(0, -ListRig.H), r.content.AnchoredPosition);
        Assert.Equal(2, r.list.visibleItems);
    }

    [Fact]
    public void A_horizontal_end_list_measures_its_window_where_its_content_lies()
    {
        using var r = new ListRig(ListView.ScrollDirection.Horizontal, new Vector2(100, 100), new Vector2(10, 0), 1,
            l => l.alignment = ListView.ContentAlignment.End);
        r.Fill(2);
        r.Step(30);
        // The short content rests at the right of the view; both items are seen there, and drawn where they are.
        Assert.Equal(2, r.list.visibleItems);
        var first = r.ControlOf(0).rectTransform.ScreenRect();
        // The content is 100 + 10 + 100 = 210 wide, so its left edge belongs at 100 + 400 - 210 =
        // 290 on the screen, give or take one unit.
        Assert.InRange(first.XMin, ListRig.X + ListRig.W - 210 - 1, ListRig.X + ListRig.W - 210 + 1);
    }

    [Fact]
    public void A_pending_normalised_position_moves_the_content_and_keeps_the_velocity()
    {
        // Ten rows of 100: the rows take 1000 units.
        using var r = ListRig.Vertical(10, itemHeight: 90, spacing: 10);
        r.Step();
        r.scroll.Velocity = new Vector2(0, 123);
        // Only records a request, which UpdateView applies. The fraction is of the 1000 units of
        // rows, so 0.5 means 500, and not half of the distance that can be scrolled.
        r.list.verticalNormalizedPosition = 0.5f;
        // Called directly and not through a frame, so the scroll view has no chance to move the
        // content or slow it down before the checks.
        r.list.UpdateView();
        Assert.Equal(500, r.content.AnchoredPosition.Y, 3);
        Assert.Equal(new Vector2(0, 123), r.scroll.Velocity);
        // -1 stands for no pending request, so the position is applied once.
        Assert.Equal(-1, r.list.verticalNormalizedPosition);
    }
}

/// <summary>
/// Covers the link between items, their data and their controls. An item gets a control when it is
/// seen, keeps it by position when the data are swapped, and gives it back to the pool when it is
/// removed.
/// </summary>
[Collection(GlobalState.Name)]
public class ListViewItemTests
{
    [Fact]
    public void SwapItems_keeps_controls_by_position_and_releases_the_surplus_to_the_pool()
    {
        using var r = ListRig.Vertical(2);
        r.Step();
        var first = r.ControlOf(0);
        var second = r.ControlOf(1);

        // Longer: the first items keep their controls, new items come without one until they are seen.
        r.list.SwapItems(new object?[] { "a", "b", "c", "d", "e", "f" });
        Assert.Same(first, r.list.ItemAt(0).control);
        // Checked before any frame: the swap itself hands the new data to the existing controls.
        Assert.Equal("a", first.data);
        Assert.Null(r.list.ItemAt(2).control);
        r.Step();
        // Rows are 110 apart after a gap of 10, so row 3 starts at 340, inside the window of 400,
        // and row 4 at 450, outside it.
        Assert.Equal(4, r.Controls);

        // Shorter: the surplus goes back to the pool.
        r.list.SwapItems(new object?[] { "x" });
        Assert.Equal(1, r.list.ItemCount);
        Assert.Same(first, r.list.ItemAt(0).control);
        // The pool files controls under the full name of their type. One of the four stays with
        // item 0 and three come back.
        Assert.Equal(3, r.pool.controls[typeof(RowItem).FullName!].Count);
        Assert.Same(r.pool.root, second.Transform.Parent);
    }

    [Fact]
    public void SwapItems_of_equal_length_redraws_changed_data_or_everything_when_forced_and_keeps_the_selection()
    {
        using var r = ListRig.Vertical(3);
        r.Step();
        var controls = Enumerable.Range(0, 3).Select(r.ControlOf).ToArray();
        var kept = r.list.ItemAt(0).data!;
        r.list.SetSelectedItemByIndex(1);
        // The first frame has already drawn each control, so the counters start again from 0.
        foreach (var c in controls)
            c.redraws = 0;

        // A changed datum redraws as the control takes it and again as the list asks.
        r.list.SwapItems(new object?[] { kept, "new 1", "new 2" });
        Assert.Equal(new[] { 0, 2, 2 }, controls.Select(c => c.redraws));
        Assert.Equal(1, r.list.selectedItemIndex);
        Assert.Equal("new 1", r.list.selectedItem);

        // The strings are the same as before, so only the force redraws them. The counters were
        // not reset: each control gains one, from 0, 2, 2 to 1, 3, 3.
        r.list.SwapItems(new object?[] { kept, "new 1", "new 2" }, forceUpdate: true);
        Assert.Equal(new[] { 1, 3, 3 }, controls.Select(c => c.redraws));

        // A selected item removed by a shrink stays recorded, with no data.
        r.list.SetSelectedItemByIndex(2);
        r.list.SwapItems(new object?[] { kept });
        Assert.Equal(-1, r.list.selectedItemIndex);
        Assert.Null(r.list.selectedItem);
    }

    [Fact]
    public void Selection_announces_the_empty_selection_before_a_different_item()
    {
        using var r = ListRig.Vertical(3);
        r.Step();
        // Changes the list's record only. The control's own flag is set separately below, because
        // it is the old control that announces the empty selection when another is chosen.
        r.list.SetSelectedItemByIndex(0);
        Assert.True(r.ControlOf(0).selected == false);   // the list does not write the new control
        r.ControlOf(0).selected = true;                   // as a click would
        r.itemsSelectedRaised = 0;

        r.ControlOf(1).selected = true;
        // One call for the selection becoming empty and one for item 1, so a handler has to cope
        // with finding no selected item.
        Assert.Equal(2, r.itemsSelectedRaised);
        Assert.False(r.ControlOf(0).selected);
        Assert.Equal(1, r.list.selectedItemIndex);
        Assert.Same(r.ControlOf(1).rectTransform, r.list.selectedItemRectTransform);
        Assert.Equal(new Vector3(r.list.CellAt(1).X, r.list.CellAt(1).Y, 0), r.list.selectedItemPosition);

        // Writing false on an item that is not selected clears the list's selection all the same; the old item's
        // control announces the empty selection, then the clearing does.
        r.itemsSelectedRaised = 0;
        r.list.ItemAt(2).selected = false;
        Assert.Equal(-1, r.list.selectedItemIndex);
        Assert.Equal(2, r.itemsSelectedRaised);
        Assert.Null(r.list.selectedItemRectTransform);
        // The capture has to exist before the property is read, since the read itself logs the
        // warning and then returns zero.
        using var log = new LogCapture();
        Assert.Equal(Vector3.Zero, r.list.selectedItemPosition);
        Assert.True(log.Has(LogType.Warning, "ListView.selectedItemPosition is invalid: no selected item"));
    }

    [Fact]
    public void A_click_on_an_item_control_selects_its_item()
    {
        using var r = ListRig.Vertical(3);
        r.Step(2);
        // Press and release are at the same point, so this is a click and not a drag, and RowItem
        // answers by setting its selected flag. The list must follow from there.
        r.ui.Mouse(300, 350, held: true);     // the second row: 110..210 below the top at 500
        r.ui.Mouse(300, 350, held: false);
        Assert.Equal(1, r.list.selectedItemIndex);
        Assert.True(r.ControlOf(1).selected);
    }

    [Fact]
    public void AddItem_inserts_and_refuses_a_data_object_already_in_the_list()
    {
        using var r = ListRig.Vertical(0);
        var a = new object();
        r.list.AddItem(a);
        r.list.AddItem("b");
        // The index inserts before the item that holds it now; without one the item goes to the
        // end.
        r.list.AddItem("c", 0);
        using var log = new LogCapture();
        r.list.AddItem(a);
        Assert.Equal(new object?[] { "c", a, "b" }, r.list.ItemsData);
        Assert.True(log.Has(LogType.Error, "already in the list"));

        // Deleting an unknown object or an index past the end changes nothing, so only the third
        // call removes an item.
        r.list.DeleteItem("missing");
        r.list.DeleteItemAt(7);
        r.list.DeleteItem(a);
        Assert.Equal(new object?[] { "c", "b" }, r.list.ItemsData);
    }

    [Fact]
    public void ItemsControl_skips_items_without_a_control_and_the_second_visible_item_needs_two()
    {
        using var r = ListRig.Vertical(1);
        r.Step();
        Assert.Null(r.list.secondItemRectTransform);
        r.list.SwapItems(new object?[] { "a", "b", "c", "d", "e", "f", "g" });
        // The swap gave the list seven items, but until a frame runs only the first has a control,
        // carried over from the old list.
        Assert.Equal(1, r.Controls);
        Assert.Equal(7, r.list.ItemsData.Count());
        r.Step();
        Assert.Same(r.ControlOf(1).rectTransform, r.list.secondItemRectTransform);
    }

    [Fact]
    public void DeleteItems_clears_the_selection_and_releases_every_control()
    {
        using var r = ListRig.Vertical(3);
        r.Step();
        r.list.SetSelectedItemByIndex(2);
        r.list.DeleteItems();
        Assert.Equal(0, r.list.ItemCount);
        Assert.Equal(-1, r.list.selectedItemIndex);
        // The controls are back in the pool at once, without waiting for a frame.
        Assert.Equal(3, r.pool.controls[typeof(RowItem).FullName!].Count);
        // The visible count belongs to the last update of the view, so a frame is run before it is
        // read.
        r.Step();
        Assert.Equal(0, r.list.visibleItems);
    }
}

/// <summary>
/// Settles who owns a drag that starts on an item of a horizontal list. A move mainly across the
/// scroll axis drags the item, and other moves go to the scroll view.
/// </summary>
[Collection(GlobalState.Name)]
public class ListViewDragTests
{
    /// <summary>
    /// Eight items of 150 with gaps of 10 are 1270 wide in a window of 400, so there is room to
    /// scroll. Item 0 covers x 100 to 250 on the screen.
    /// </summary>
    private static ListRig Horizontal()
    {
        var r = new ListRig(ListView.ScrollDirection.Horizontal, new Vector2(150, 300), new Vector2(10, 0));
        r.Fill(8);
        r.Step(2);
        return r;
    }

    /// <summary>
    /// The pointer moves in equal steps with a frame for each, so the list sees a drag that
    /// develops and not a jump. It is released where the last step ended.
    /// </summary>
    private static void Drag(ListRig r, Vector2 from, Vector2 to, int steps = 4)
    {
        r.ui.Mouse(from.X, from.Y, held: true);
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            r.ui.Mouse(p.X, p.Y, held: true);
        }
        r.ui.Mouse(to.X, to.Y, held: false);
    }

    [Fact]
    public void A_drag_across_the_scroll_axis_drags_the_item_and_holds_the_scroll_view_off()
    {
        using var r = Horizontal();
        var events = new List<string>();
        r.list.onItemBeginDrag += (_, data) => events.Add("begin " + data);
        r.list.onItemDrag += _ => events.Add("drag");
        r.list.onItemEndDrag += (_, data) => events.Add("end " + data);
        var before = r.content.AnchoredPosition;

        r.ui.Mouse(170, 300, held: true);
        // The move is 2 along the axis and 40 across it, so the item wins. The scroll view is then
        // off until the release, which keeps the content still.
        r.ui.Mouse(172, 340, held: true);
        Assert.False(r.scroll.Enabled);
        Assert.NotNull(r.list.currentDrag);
        r.ui.Mouse(172, 380, held: true);
        r.ui.Mouse(172, 380, held: false);

        Assert.Equal("begin row0", events[0]);
        Assert.Contains("drag", events);
        // The order is what matters: the begin event comes first and the end event last, both with
        // the item's data.
        Assert.Equal("end row0", events[^1]);
        Assert.True(r.scroll.Enabled);
        Assert.Null(r.list.currentDrag);
        Assert.Equal(before, r.content.AnchoredPosition);
    }

    [Theory]
    [InlineData(-120f, 0f)]   // along the axis
    [InlineData(-60f, 60f)]   // equal extents scroll too
    public void A_drag_along_the_axis_scrolls_the_list(float dx, float dy)
    {
        using var r = Horizontal();
        var events = 0;
        r.list.onItemBeginDrag += (_, _) => events++;
        Drag(r, new Vector2(400, 300), new Vector2(400 + dx, 300 + dy));
        Assert.Equal(0, events);
        // A loose bound: the content has to move clearly to the left, but the exact distance is
        // not checked.
        Assert.True(r.content.AnchoredPosition.X < -20);
        Assert.Null(r.list.currentDrag);
    }

    [Fact]
    public void A_blocked_list_neither_scrolls_nor_wakes_its_scroll_view_on_item_drags()
    {
        using var r = Horizontal();
        // The content is wider than the window, so the list would scroll if it were not blocked by
        // hand.
        r.list.BlockScrollRect(true);
        Drag(r, new Vector2(400, 300), new Vector2(250, 300));
        // The end of a drag normally turns the scroll view on again. A block has to survive that,
        // and only BlockScrollRect(false) lifts it.
        Assert.False(r.scroll.Enabled);
        Assert.Equal(0, r.content.AnchoredPosition.X);
        r.list.BlockScrollRect(false);
        Assert.True(r.scroll.Enabled);
    }
}

/// <summary>
/// Covers requests to bring an item into view. onFocusItem is raised when a request is made, not
/// when the glide arrives, so some tests read the events without running a frame.
/// </summary>
[Collection(GlobalState.Name)]
public class ListViewFocusTests
{
    [Fact]
    public void An_instant_focus_jumps_in_one_frame_and_a_glide_ends_within_a_second()
    {
        using var r = ListRig.Vertical(20);
        r.Step();
        var focused = new List<int>();
        r.list.onFocusItem += focused.Add;
        r.list.FocusOnItemIndex(5, instantFocus: true);
        r.Step();
        // Rows are 110 apart, so row 5 belongs at 5 x 110 = 550 and row 2, focused below, at 220.
        Assert.Equal(550, r.content.AnchoredPosition.Y, 2);
        Assert.False(r.list.isFocusing);

        r.list.FocusOnItemIndex(2);
        r.Step();
        Assert.True(r.list.isFocusing);
        // After one frame the content has left 550 but not yet reached 220, so this is a glide and
        // not a jump.
        Assert.InRange(r.content.AnchoredPosition.Y, 221, 549);
        r.Step(60);
        Assert.False(r.list.isFocusing);
        // The glide ends within a tenth of a unit of its target.
        Assert.InRange(r.content.AnchoredPosition.Y, 219.9f, 220.1f);
        Assert.Equal(new[] { 5, 2 }, focused);

        // There are only 20 rows, so this request is ignored and raises no event.
        r.list.FocusOnItemIndex(99);
        Assert.Equal(new[] { 5, 2 }, focused);
    }

    [Fact]
    public void Two_requests_in_a_row_scroll_to_the_second_and_a_vertical_focus_ignores_focus_middle()
    {
        using var r = ListRig.Vertical(20, configure: l => l.focusMiddle = true);
        r.Step();
        r.list.FocusOnItemIndex(8);
        r.list.FocusOnItemIndex(4);
        r.Step(70);
        // The target is 4 x 110 = 440, with row 4 at the top of the window. Centring it would give
        // 500 - 200 = 300, so focusMiddle has had no effect.
        Assert.InRange(r.content.AnchoredPosition.Y, 439.9f, 440.1f);
    }

    [Fact]
    public void A_horizontal_focus_middle_centres_the_item_clamped_to_the_content()
    {
        using var r = new ListRig(ListView.ScrollDirection.Horizontal, new Vector2(100, 100), new Vector2(0, 0), 1,
            l => l.focusMiddle = true);
        r.Fill(10);
        r.Step();
        r.list.FocusOnItemIndex(5, instantFocus: true);
        r.Step();
        // Item 5 spans 500..600: its middle at the list's middle (200).
        Assert.Equal(-350, r.content.AnchoredPosition.X, 2);
        // Centring item 0 would need 50 - 200 = -150, which lies before the start of the content,
        // so the position is held at 0.
        r.list.FocusOnItemIndex(0, instantFocus: true);
        r.Step();
        Assert.Equal(0, r.content.AnchoredPosition.X, 2);
    }

    [Fact]
    public void Focus_on_middle_item_picks_by_drag_direction_and_focus_on_an_unknown_object_keeps_the_target()
    {
        using var r = new ListRig(ListView.ScrollDirection.Horizontal, new Vector2(100, 100), new Vector2(0, 0));
        r.Fill(10);
        r.Step();
        var focused = new List<int>();
        r.list.onFocusItem += focused.Add;
        // The probe covers only 4 units of item 3 and 76 of item 4, and still item 3 is chosen:
        // the first item touched counts, not the one covered most. No frame runs between the
        // calls, so the second probe starts from the same position.
        r.list.FocusOnMiddleItem(true);      // a probe at the window's right edge (396..476): item 3
        r.list.FocusOnMiddleItem(false);     // a probe just right of the first fifth (84..164): item 0
        // The data are row0 to row9, so the text is not found. The request is still announced,
        // with the index that was focused last.
        r.list.FocusOnItemObject("nothing", instantFocus: true);   // keeps item 0
        Assert.Equal(new[] { 3, 0, 0 }, focused);
    }
}
