/*
 * Drives a Slider through its properties and a simulated mouse, then checks its value, its change
 * events and the anchors it gives to the fill and the handle. The constructor builds the object
 * tree and records each raised value in _changes, which the tests compare with the changes they
 * expect. xUnit creates a new instance for each case, so a test starts with the range 0..1, the
 * value 0 and an empty list. Pointer positions map onto the 200-pixel track: x 150 is a quarter, x
 * 250 three quarters.
 */
using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.UI;

/// <summary>A slider over screen x 100..300, y 100..120, with a 10-pixel handle and a fill in the same track.</summary>
public class SliderTests : UiFixture
{
    private readonly Slider _slider;
    private readonly RectTransform _handle;
    private readonly RectTransform _fill;
    private readonly List<float> _changes = new();

    public SliderTests()
    {
        var canvas = MakeCanvas("canvas");
        var obj = Box("slider", canvas, 100, 100, 200, 20);
        var track = Node("track", obj, 100, 100, 200, 20);
        _fill = Node("fill", track, 100, 100, 0, 20).RectTransform!;
        // With no size of its own the fill spans just the distance between its anchors, which are
        // what the slider moves.
        _fill.SizeDelta = Vector2.Zero;
        _handle = Box("handle", track, 95, 100, 10, 20).RectTransform!;
        // Half the handle's width to the left, so that it is centred on the value's point: at
        // value 0 it covers x 95..105.
        _handle.AnchoredPosition = new Vector2(-5, 0);
        _slider = obj.AddComponent<Slider>();
        _slider.FillRect = _fill;
        _slider.HandleRect = _handle;
        _slider.OnValueChanged.AddListener(_changes.Add);
        Settle();
    }

    [Theory]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(0f, 10f, true, 3.5f, 4f)]
    [InlineData(0f, 10f, true, -5f, 0f)]
    [InlineData(0f, 10f, true, 12f, 10f)]
    [InlineData(0f, 2f, true, 1.49f, 1f)]
    [InlineData(0f, 1f, false, 0.37f, 0.37f)]
    [InlineData(-1f, 1f, false, -3f, -1f)]
    [InlineData(5f, 5f, true, 7f, 5f)]
    public void Values_are_clamped_and_snapped(float min, float max, bool whole, float written, float expected)
    {
        // The maximum goes first so the range is not inverted on the way: for the 5..5 row, a
        // minimum of 5 would otherwise stand above the starting maximum of 1.
        _slider.MaxValue = max;
        _slider.MinValue = min;
        _slider.SnapToIntegers = whole;
        _slider.Value = written;
        Assert.Equal(expected, _slider.Value, 5);
    }

    [Fact]
    public void The_change_event_is_raised_once_per_actual_change_whoever_makes_it()
    {
        _slider.MaxValue = 10;
        _slider.SnapToIntegers = true;
        _slider.Value = 3;          // change
        _slider.Value = 3.2f;       // snaps to 3: none
        _slider.Value = 3;          // none
        // Moves the value without adding to the list, so the next line finds nothing to change.
        _slider.SetValueSilently(5);
        _slider.Value = 5;          // already 5: none
        _slider.Value = 12;         // clamps to 10: change
        _slider.MaxValue = 8;       // the value follows the range: change
        _slider.NormalizedValue = 0.5f;  // 4: change
        Assert.Equal(new[] { 3f, 10f, 8f, 4f }, _changes);
    }

    [Fact]
    public void Pressing_on_the_track_jumps_and_dragging_follows_in_whole_steps()
    {
        _slider.MaxValue = 10;
        _slider.SnapToIntegers = true;
        Mouse(150, 110, held: true);         // a quarter: 2.5 rounds to 3
        Mouse(152, 110, held: true);         // 2.6: still 3, no event
        Mouse(250, 110, held: true);         // 7.5 rounds to 8
        Mouse(250, 110, held: false);
        Assert.Equal(new[] { 3f, 8f }, _changes);
        // 8 of 10, so fill and handle show the snapped value and not the pointer's 0.75.
        Assert.Equal(0.8f, _fill.AnchorMax.X, 4);
        Assert.Equal(0.8f, _handle.AnchorMin.X, 4);
    }

    [Fact]
    public void A_press_on_the_handle_keeps_the_value_until_it_moves()
    {
        _slider.Value = 0.5f;
        Settle();
        // Drops the change to 0.5, so the check after the press speaks of the press alone.
        _changes.Clear();
        Mouse(202, 110, held: true);         // on the handle, 2 pixels right of its centre
        Assert.Empty(_changes);
        // The 2-pixel grip offset is kept: 252 - 2 = 250, which is 0.75. Without it the value
        // would be 0.76.
        Mouse(252, 110, held: true);
        Assert.Equal(0.75f, _slider.Value, 4);
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, 150f, 110f, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, 150f, 110f, 0.75f)]
    [InlineData(SliderDirection.BottomToTop, 200f, 105f, 0.25f)]
    [InlineData(SliderDirection.TopToBottom, 200f, 105f, 0.75f)]
    public void The_direction_sets_where_the_track_starts(SliderDirection direction, float x, float y, float value)
    {
        _slider.Direction = direction;
        Mouse(x, y, held: true);
        Assert.Equal(value, _slider.Value, 4);
        var axis = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
        var reversed = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        float Pick(Vector2 v) => axis == 0 ? v.X : v.Y;
        // A reversed fill grows from the far end: RightToLeft at 0.75 spans anchors 0.25 to 1,
        // with the handle at 0.25.
        Assert.Equal(reversed ? 1f - value : 0f, Pick(_fill.AnchorMin), 4);
        Assert.Equal(reversed ? 1f : value, Pick(_fill.AnchorMax), 4);
        Assert.Equal(reversed ? 1f - value : value, Pick(_handle.AnchorMin), 4);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_the_pointer()
    {
        _slider.Interactable = false;
        Mouse(150, 110, held: true);
        Mouse(250, 110, held: true);
        Assert.Empty(_changes);
    }

    [Fact]
    public void Inside_a_scroll_view_the_slider_takes_the_drag()
    {
        var view = _slider.SceneObject.Transform.Parent!.SceneObject.AddComponent<ScrollView>();
        var content = Node("content", view.SceneObject, 0, 0, 1280, 720);
        view.Content = content.RectTransform;
        // Keeping the world pose leaves the slider at x 100..300, so the same pointer positions
        // still apply under the scrolling content.
        _slider.SceneObject.Transform.SetParent(content.Transform, keepWorldPose: true);
        Settle();
        Assert.Equal(new[] { "handle", "slider" }, Hits(100, 110));
        Assert.Equal(new Vector3(100, 100, 0), _slider.Transform.Position);
        Mouse(150, 110, held: true);
        // A diagonal drag of 50 by 50 that leaves the slider's height: x alone sets the value,
        // (200 - 100) / 200 = 0.5, and the content must not scroll with it.
        Mouse(200, 160, held: true);
        Mouse(200, 160, held: false);
        Assert.Equal(0.5f, _slider.Value, 4);
        Assert.Equal(Vector2.Zero, content.RectTransform!.AnchoredPosition);
    }
}
