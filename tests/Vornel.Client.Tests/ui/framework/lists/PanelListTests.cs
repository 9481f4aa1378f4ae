/*
 * Drives a horizontal PanelListView through simulated frames and mouse events, and checks which
 * panels hold a control, when a drag turns the page and how a nested scroll view shares the drag.
 * Rig builds the scene: it registers two page templates, wires a ScrollView to its content and
 * fills the list with numbered panels. A test then writes the content's position, swipes or calls
 * Focus, steps the host so that the list reacts, and reads the position, the controls and the
 * recorded focus events. Rig also sets the static Control.poolSource, so each test disposes it
 * with using.
 */
using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Tests;

using Vornel.Client.Ui.Framework;

/// <summary>A page that counts its redraws.</summary>
public class TestPanel : PanelObjectControl
{
    /// <summary>
    /// Goes up once per OnUpdateUI, so a value of 1 after the first frame shows that a panel was
    /// drawn once and not redrawn while it was being filled.
    /// </summary>
    public int redraws;

    protected override void OnUpdateUI() => redraws++;

    /// <summary>
    /// Lets a test raise the panel's exit from outside, to see whether it arrives at the list's
    /// onExit.
    /// </summary>
    public void Exit() => RaiseExit();
}

[Collection(GlobalState.Name)]
public class PanelListTests
{
    private sealed class Rig : System.IDisposable
    {
        public readonly UiHost ui = new();
        public readonly PanelListView list;
        public readonly ScrollView scroll;
        public readonly RectTransform content;
        public readonly UIPool pool;
        public readonly string plain;
        public readonly string scrolling;
        /// <summary>
        /// Identifiers from onFocus in the order they came. They are the panel indices given in
        /// SetData, so a test can compare them with plain numbers.
        /// </summary>
        public readonly List<object?> focused = new();

        // Four panels of 400 x 300 in a list at (100, 100).
        public Rig(int panels = 4, bool innerScroll = false)
        {
            var canvas = ui.Canvas();
            pool = new SceneObject("pool", rectTransform: true).AddComponent<UIPool>();
            // The source is static and must be in place before SetData and the first step make the
            // list ask for controls.
            Control.poolSource = () => pool;
            plain = ui.Register("Page", root =>
            {
                root.AddComponent<InputOnlyGraphic>();
                root.AddComponent<TestPanel>();
            }).Path;
            scrolling = ui.Register("ScrollingPage", root =>
            {
                var inner = new SceneObject("inner", root.Transform, rectTransform: true);
                var irt = inner.RectTransform!;
                // Anchors from zero to one with no size delta stretch the inner view over the
                // whole panel.
                irt.AnchorMin = Vector2.Zero;
                irt.AnchorMax = Vector2.One;
                irt.SizeDelta = Vector2.Zero;
                inner.AddComponent<InputOnlyGraphic>();
                var innerContent = new SceneObject("inner content", inner.Transform, rectTransform: true).RectTransform!;
                // Anchored at the top left, the content is 1000 high in a panel of 300, which
                // leaves 700 to scroll vertically.
                innerContent.AnchorMin = innerContent.AnchorMax = innerContent.Pivot = new Vector2(0, 1);
                innerContent.SizeDelta = new Vector2(400, 1000);
                var innerScroll = inner.AddComponent<ScrollView>();
                innerScroll.Content = innerContent;
                innerScroll.Horizontal = false;
                var resolver = inner.AddComponent<ScrollRectEventResolver>();
                // The panel carries its resolver in scrollRectER, through which the drag test
                // finds the inner ScrollView.
                root.AddComponent<TestPanel>().scrollRectER = resolver;
            }).Path;
            var obj = UiHost.Node("panels", canvas, 100, 100, 400, 300);
            // Kept inactive until the content, the scroll axis and the focus handler are set, so
            // that the list first becomes active fully wired.
            obj.SetActive(false);
            obj.AddComponent<InputOnlyGraphic>();
            obj.AddComponent<RectClip>();
            content = new SceneObject("content", obj.Transform, rectTransform: true).RectTransform!;
            scroll = obj.AddComponent<ScrollView>();
            scroll.Content = content;
            scroll.Vertical = false;
            list = obj.AddComponent<PanelListView>();
            list.onFocus += d => focused.Add(d.identifier);
            obj.SetActive(true);
            var path = innerScroll ? scrolling : plain;
            list.SetData(Enumerable.Range(0, panels).Select(i => new PanelListView.Data(path, "page " + i, i)).ToList());
            // One frame lets the list lay out its panels and fill the window before a test looks
            // at it.
            ui.Step();
        }

        /// <summary>
        /// Gives null for a panel outside the window, because such a panel holds no control.
        /// </summary>
        public TestPanel? ControlOf(int i) => list.PanelAt(i).control as TestPanel;

        /// <summary>
        /// Presses, moves in four equal parts that share the time, and releases at the end point.
        /// With dx -60 and 0.2 seconds the pointer goes from 300 to 285, 270, 255 and 240, at 0.05
        /// seconds a move. The default start lies inside the list, which spans 100 to 500 across.
        /// </summary>
        public void Swipe(float dx, float dy, double seconds, float x = 300, float y = 250)
        {
            ui.Mouse(x, y, held: true);
            for (var k = 1; k <= 4; k++)
                ui.Mouse(x + dx * k / 4, y + dy * k / 4, held: true, seconds / 4);
            ui.Mouse(x + dx, y + dy, held: false);
        }

        public void Dispose()
        {
            // Clears the static source, or later tests would draw from the pool of a host that has
            // been disposed.
            Control.poolSource = static () => null;
            ui.Dispose();
        }
    }

    [Fact]
    public void Only_the_panels_in_the_window_hold_a_control_and_one_leaving_it_is_released_at_once()
    {
        using var r = new Rig();
        Assert.NotNull(r.ControlOf(0));
        Assert.Null(r.ControlOf(1));
        Assert.Equal(1, r.ControlOf(0)!.redraws);
        Assert.Equal("page 0", r.ControlOf(0)!.data);
        // Four panels of 400 side by side make 1600; the height is that of the window.
        Assert.Equal(new Vector2(1600, 300), r.content.SizeDelta);

        // The window now covers 200 to 600 of the content, which cuts through panel 0 (0 to 400)
        // and panel 1 (400 to 800).
        r.content.AnchoredPosition = new Vector2(-200, 0);
        r.ui.Step();
        // Taken while panel 0 still has its control, since ControlOf(0) gives null after the next
        // move.
        var first = r.ControlOf(0)!;
        Assert.NotNull(r.ControlOf(1));
        Assert.Equal(2, r.list.VisibleCount);

        // The window starts at 400, exactly where panel 0 ends. Touching the edge does not count
        // as visible, so its control goes back under the pool's root in the same step.
        r.content.AnchoredPosition = new Vector2(-400, 0);
        r.ui.Step();
        Assert.Null(r.ControlOf(0));
        Assert.Same(r.pool.root, first.Transform.Parent);
    }

    /// <summary>
    /// Each case starts on page 1, which has a neighbour on both sides. In the slow case a drag of
    /// 60 leaves the content near -340, so the window's middle is at 340 + 200 = 540, still within
    /// panel 1 (400 to 800).
    /// </summary>
    [Theory]
    [InlineData(60f, 0.2, 0)]       // a quick swipe to the right turns back one page
    [InlineData(-60f, 0.2, 2)]      // to the left, forward one page
    [InlineData(60f, 0.4, 1)]       // too slow: snaps to the panel under the window's middle
    [InlineData(15f, 0.1, 1)]       // 15 is not more than twice the threshold of 10: snaps back
    public void A_swipe_turns_one_page_only_when_quick_and_long_enough(float dx, double seconds, int expected)
    {
        using var r = new Rig();
        r.list.Focus(1, instant: true, wrap: false);
        r.ui.Step(1.0 / 60, 2);
        Assert.Equal(-400, r.content.AnchoredPosition.X, 2);
        // Drops the focus events of the setup, so that the list below holds only what the swipe
        // caused.
        r.focused.Clear();

        r.Swipe(dx, 0, seconds);
        // 90 frames of 1/60 make 1.5 seconds, enough for the glide to come to rest.
        r.ui.Step(1.0 / 60, 90);
        // One event is expected even when the list snaps back to the page it was on.
        Assert.Equal(new object?[] { expected }, r.focused);
        Assert.Equal(-400 * expected, r.content.AnchoredPosition.X, 0);
    }

    [Fact]
    public void Focus_with_wrap_jumps_next_to_the_target_and_glides_the_last_page()
    {
        using var r = new Rig();
        r.list.Focus(3, instant: false, wrap: true);
        r.ui.Step(1.0 / 60);
        // Going from page 0 to 3, the first frame already stands at page 2, at -800; only the last
        // 400 are animated.
        Assert.Equal(-800, r.content.AnchoredPosition.X, 2);
        r.ui.Step(1.0 / 60);
        var x = r.content.AnchoredPosition.X;
        // After the second frame the content must have left -800 without passing the target at
        // -1200.
        Assert.InRange(x, -1200, -801);
        r.ui.Step(1.0 / 60, 90);
        Assert.Equal(-1200, r.content.AnchoredPosition.X, 1);
        Assert.Null(r.list.focusedPanel);
    }

    [Fact]
    public void FocusOnIndex_clamps_and_does_nothing_without_panels()
    {
        using var r = new Rig();
        r.list.FocusOnIndex(99);
        // Index 99 is clamped to the last panel, 3, and the focus is reported within the call,
        // without a frame in between.
        Assert.Equal(new object?[] { 3 }, r.focused);
        r.list.DeleteAll();
        r.list.FocusOnIndex(0);
        r.list.FocusOnMiddlePanel();
        // With no panels left both calls return without raising onFocus, so the single event is
        // the one from before DeleteAll.
        Assert.Single(r.focused);
        Assert.Equal(0, r.list.PanelCount);
    }

    [Fact]
    public void A_drag_across_the_inner_scroll_view_turns_the_page_and_one_along_it_scrolls_the_panel()
    {
        using var r = new Rig(innerScroll: true);
        var inner = r.ControlOf(0)!.scrollRectER!;
        var innerScroll = inner.GetComponent<ScrollView>()!;
        var exits = 0;
        r.list.onExit += () => exits++;

        // Vertical: the inner content scrolls, the list stays.
        r.Swipe(0, 80, 0.4);
        Assert.True(innerScroll.Content!.AnchoredPosition.Y > 20);
        Assert.Equal(0, r.content.AnchoredPosition.X, 2);

        // Horizontal: the inner scroll view is off while the list moves, and back on after.
        r.ui.Mouse(400, 250, held: true);
        r.ui.Mouse(380, 250, held: true);
        r.ui.Mouse(340, 250, held: true);
        Assert.False(innerScroll.Enabled);
        Assert.True(r.content.AnchoredPosition.X < -20);
        r.ui.Mouse(300, 250, held: false);
        Assert.True(innerScroll.Enabled);
        r.ui.Step(1.0 / 60, 90);
        // A drag of 100 leaves the window's middle near 300, still over panel 0, so the page can
        // only have turned by the swipe rule and not by snapping to the nearest panel.
        Assert.Equal(-400, r.content.AnchoredPosition.X, 0);

        // The pages' own events reach the list.
        r.ControlOf(1)!.Exit();
        Assert.Equal(1, exits);
    }
}
