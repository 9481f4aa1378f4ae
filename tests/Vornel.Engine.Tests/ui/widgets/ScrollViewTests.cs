/*
 * Checks the motion of a ScrollView frame by frame: drags, edges, glides, the wheel and code that
 * interferes in mid-motion. Most tests set a velocity or call the drag handlers directly, step the
 * host by a fixed frame time and compare the content's position with a value worked out by hand.
 * No mouse or event system is involved, so a handler's effect can be read straight after the call.
 * Several tests hook a component into the frame, because the outcome depends on when the view
 * reads positions and velocities written by others.
 */
using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.UI;

/// <summary>
/// A 200 x 400 view centred at (300, 300) (screen x 200..400, y 100..500) over a content 1000 high, anchored to the
/// view's top: content y 0 shows the top, 600 the bottom. Drags are forwarded to the handlers as items do.
/// </summary>
public class ScrollViewTests : IDisposable
{
    /// <summary>
    /// Passed to the host explicitly, so that the expected decay and distance can be computed with
    /// the same frame time.
    /// </summary>
    private const float DT = 1f / 60f;
    private readonly TestHost _t = new();
    private readonly ScrollView _view;
    private readonly RectTransform _content;

    public ScrollViewTests()
    {
        var viewObj = new SceneObject("view", rectTransform: true);
        var rt = viewObj.RectTransform!;
        rt.SizeDelta = new Vector2(200, 400);
        rt.AnchoredPosition = new Vector2(300, 300);
        _content = new SceneObject("content", rt, rectTransform: true).RectTransform!;
        // Anchored along the top edge with the pivot there too, so position 0 aligns the tops. A
        // width delta of 0 means the full width of the view, and 1000 - 400 leaves 600 to scroll.
        _content.AnchorMin = new Vector2(0, 1);
        _content.AnchorMax = new Vector2(1, 1);
        _content.Pivot = new Vector2(0.5f, 1);
        _content.SizeDelta = new Vector2(0, 1000);
        _view = viewObj.AddComponent<ScrollView>();
        _view.Content = _content;
        _view.Horizontal = false;
        // Lets the view run its first frame before a test touches it.
        _t.Step();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Grows as the content moves up, which is towards its end.
    /// </summary>
    private float Y => _content.AnchoredPosition.Y;

    private PointerEvent Pointer(float x, float y) => new(null) { Position = new Vector2(x, y), PressPosition = new Vector2(x, y) };

    /// <summary>Drags from (300, fromY) to (300, toY) in steps of <paramref name="step"/> pixels, one frame each.</summary>
    private void Drag(float fromY, float toY, float step, bool release = true)
    {
        // One event object serves the whole drag; its position is rewritten before each OnDrag.
        var e = Pointer(300, fromY);
        _view.OnInitializePotentialDrag(e);
        _view.OnBeginDrag(e);
        var y = fromY;
        while (MathF.Abs(toY - y) > 0.001f)
        {
            // The last step is shortened to land on toY: 300 to 150 in steps of 25 takes six
            // frames. When both ends are equal, no OnDrag is sent at all.
            y += MathF.Sign(toY - y) * MathF.Min(step, MathF.Abs(toY - y));
            e.Position = new Vector2(300, y);
            _view.OnDrag(e);
            _t.Step(1, DT);
        }
        // Without the release the view still counts as dragged, so a caller can read the pulled
        // position before any return sets in.
        if (release)
            _view.OnEndDrag(e);
    }

    [Fact]
    public void A_drag_moves_the_content_with_the_pointer_on_enabled_axes_only()
    {
        var e = Pointer(300, 300);
        _view.OnBeginDrag(e);
        e.Position = new Vector2(350, 420);
        _view.OnDrag(e);
        // The pointer moved by (50, 120), but Horizontal is off, so only the 120 arrives. No frame
        // is stepped: OnDrag itself moves the content.
        Assert.Equal(new Vector2(0, 120), _content.AnchoredPosition);
        _view.OnEndDrag(e);
    }

    [Theory]
    [InlineData(ScrollMovement.Clamped)]
    [InlineData(ScrollMovement.Elastic)]
    [InlineData(ScrollMovement.Unrestricted)]
    public void Pulling_beyond_the_top_edge_follows_the_movement_type(ScrollMovement movement)
    {
        _view.Movement = movement;
        // Pulls 100 pixels down from the top, where the content already rests. The raw position
        // would be -100, which only the unrestricted view may reach.
        Drag(300, 200, 10, release: false);
        switch (movement)
        {
            case ScrollMovement.Clamped:
                Assert.Equal(0f, Y);
                break;
            case ScrollMovement.Elastic:
                // Follows less than the pointer, but follows.
                Assert.InRange(Y, -99f, -1f);
                break;
            default:
                Assert.Equal(-100f, Y, 3);
                break;
        }
    }

    [Fact]
    public void Clamped_content_flung_at_the_edge_stops_on_it()
    {
        _view.Movement = ScrollMovement.Clamped;
        _view.Velocity = new Vector2(0, 5000);
        var max = 0f;
        for (var i = 0; i < 60; i++)
        {
            _t.Step(1, DT);
            // The highest position is tracked on each frame, because the final one would hide an
            // overshoot that had come back.
            max = MathF.Max(max, Y);
        }
        Assert.Equal(600f, max, 3);
        Assert.Equal(600f, Y, 3);
        Assert.Equal(Vector2.Zero, _view.Velocity);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    public void Elastic_content_pulled_beyond_the_edge_returns_within_the_elasticity(float elasticity)
    {
        _view.Movement = ScrollMovement.Elastic;
        _view.Elasticity = elasticity;
        // Pulls 150 pixels past the top and lets go. No frame runs after the release, so the
        // overshoot is read before the return starts.
        Drag(300, 150, 25);
        var overshoot = Y;
        Assert.True(overshoot < -20f, $"overshoot {overshoot}");

        // For an elasticity of 0.1 s this gives 6 frames, split into 2 and 4; for 1 s it gives 60,
        // split into 20 and 40.
        var frames = (int)MathF.Ceiling(elasticity / DT);
        _t.Step(frames / 3, DT);
        // Together with the next check this rules out both a snap to the edge and a return that
        // has not begun.
        Assert.True(Y < -0.5f, $"back too early: {Y} after a third of the time");
        Assert.True(Y > overshoot, "the return has started");
        _t.Step(frames - frames / 3, DT);
        Assert.Equal(0f, Y, 3);
        Assert.Equal(Vector2.Zero, _view.Velocity);
    }

    [Fact]
    public void Elastic_content_flung_past_the_edge_overshoots_then_comes_back()
    {
        _view.Movement = ScrollMovement.Elastic;
        _view.Velocity = new Vector2(0, 3000);
        var max = 0f;
        // Two seconds of frames, enough to reach the edge at 600, pass it and settle back on it.
        for (var i = 0; i < 120; i++)
        {
            _t.Step(1, DT);
            max = MathF.Max(max, Y);
        }
        Assert.True(max > 600.5f, $"no overshoot: {max}");
        Assert.Equal(600f, Y, 3);
    }

    [Theory]
    [InlineData(0.135f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    public void Inertia_keeps_the_deceleration_rate_of_the_velocity_per_second(float rate)
    {
        _view.Movement = ScrollMovement.Unrestricted;
        _view.DecelerationRate = rate;
        _view.Velocity = new Vector2(0, 400);
        // Repeats the rule in double precision: decay first, then move. At a rate of 0.5 the first
        // frame slows 400 to about 395.4 and moves 6.59 pixels. After 60 frames the factors
        // multiply to the rate itself, leaving 200. Moving before decaying would end (400 - 200) /
        // 60, or 3.3 pixels, further on and fail.
        var expected = 0.0;
        var v = 400.0;
        for (var i = 0; i < 60; i++)
        {
            v *= Math.Pow(rate, DT);
            expected += v * DT;
        }
        _t.Step(60, DT);
        Assert.Equal(400f * rate, _view.Velocity.Y, 1);
        Assert.Equal((float)expected, Y, 1);
    }

    [Fact]
    public void Inertia_off_drops_a_velocity()
    {
        _view.Inertia = false;
        _view.Velocity = new Vector2(0, 400);
        _t.Step(1, DT);
        Assert.Equal(0f, Y);
        Assert.Equal(Vector2.Zero, _view.Velocity);
    }

    [Fact]
    public void A_drag_released_while_moving_glides_on()
    {
        _view.DecelerationRate = 0.5f;
        // Ten pixels a frame is 600 pixels per second. The check for more than 100 is loose, so it
        // does not depend on how the view averages the pointer's speed.
        Drag(100, 300, 10);
        var atRelease = Y;
        Assert.True(_view.Velocity.Y > 100f, $"velocity {_view.Velocity.Y}");
        _t.Step(10, DT);
        Assert.True(Y > atRelease + 10f, $"{Y} after release at {atRelease}");
    }

    [Fact]
    public void Stop_movement_ends_a_glide()
    {
        _view.Velocity = new Vector2(0, 400);
        _t.Step(1, DT);
        _view.StopMovement();
        // Read after the stop, so the five frames that follow must add nothing.
        var y = Y;
        _t.Step(5, DT);
        Assert.Equal(y, Y);
        Assert.Equal(Vector2.Zero, _view.Velocity);
    }

    [Fact]
    public void A_velocity_written_by_code_during_the_frame_survives_it()
    {
        var writer = new SceneObject("writer").AddComponent<Recorder>();
        var writes = 0;
        writer.OnUpdate = _ =>
        {
            // Only the first update writes; a write on each frame would hide whether the view
            // keeps the velocity by itself.
            if (writes++ == 0)
                _view.Velocity = new Vector2(0, 600);
        };
        _t.Step(1, DT); // the writer starts and writes, then the scroll view glides
        // Exactly one frame of decay is expected. Any other value would mean that the view had
        // replaced the written velocity.
        var kept = 600f * MathF.Pow(_view.DecelerationRate, DT);
        Assert.Equal(kept, _view.Velocity.Y, 2);
        Assert.Equal(kept * DT, Y, 2);
    }

    [Fact]
    public void Code_that_moves_the_content_and_gives_the_velocity_back_in_one_frame_sees_the_glide_go_on_from_there()
    {
        _view.Movement = ScrollMovement.Clamped;
        _view.Velocity = new Vector2(0, 300);
        _t.Step(1, DT);
        var jumped = false;
        var mover = new SceneObject("list").AddComponent<Recorder>();
        mover.OnUpdate = _ =>
        {
            if (jumped)
                return;
            // The jump happens once, in the frame under test. The velocity is put back after the
            // position is written, and the movement type last.
            jumped = true;
            var kept = _view.Velocity;
            var movement = _view.Movement;
            _view.Movement = ScrollMovement.Unrestricted;
            _content.AnchoredPosition = new Vector2(0, 200);
            _view.Velocity = kept;
            _view.Movement = movement;
        };
        var before = _view.Velocity.Y;
        _t.Step(1, DT);
        // The glide must go on from 200 with its old speed. Had the jump been taken for motion,
        // nearly 200 pixels in one frame would read as almost 12000 pixels per second.
        var v = before * MathF.Pow(_view.DecelerationRate, DT);
        Assert.Equal(v, _view.Velocity.Y, 2);
        Assert.Equal(200f + v * DT, Y, 2);
    }

    /// <summary>
    /// Runs a callback from LateUpdate, where the Recorder used above works from OnUpdate.
    /// </summary>
    private sealed class LateHook : Component
    {
        public Action? OnLate;
        protected override void LateUpdate() => OnLate?.Invoke();
    }

    // A list's focus step: glide off, content moved from where it is, movement type switched and restored.
    [Theory]
    [InlineData(ScrollMovement.Elastic)]
    [InlineData(ScrollMovement.Clamped)]
    [InlineData(ScrollMovement.Unrestricted)]
    public void A_late_frame_callback_that_stops_the_glide_and_moves_the_content_keeps_that_content(ScrollMovement movement)
    {
        _view.Movement = movement;
        _view.Velocity = new Vector2(0, 600);
        _t.Step(1, DT);
        Assert.True(Y > 0);
        var focus = new SceneObject("list").AddComponent<LateHook>();
        // NaN marks that the callback has not run yet. Zero would not do, since it is a valid
        // position.
        var expected = float.NaN;
        focus.OnLate = () =>
        {
            if (!float.IsNaN(expected))
                return;
            _view.Inertia = false;
            _view.Velocity = Vector2.Zero;
            var kept = _view.Movement;
            _view.Movement = ScrollMovement.Unrestricted;
            expected = Y + 50f;
            _content.AnchoredPosition = new Vector2(0, expected);
            _view.Movement = kept;
        };
        var atFrameStart = Y;
        _t.Step(1, DT); // the list starts and moves the content in its late-frame callback
        // Equality shows that the view had not moved the content in this frame before the callback
        // ran.
        Assert.Equal(atFrameStart + 50f, expected);
        Assert.Equal(expected, Y);
        Assert.Equal(Vector2.Zero, _view.Velocity);
        // A second frame shows that nothing was merely put off: with the old movement type back in
        // force, the content still stays.
        _t.Step(1, DT);
        Assert.Equal(expected, Y);
    }

    [Fact]
    public void A_disabled_view_neither_takes_drags_nor_moves()
    {
        _view.Velocity = new Vector2(0, 400);
        _view.Enabled = false;
        // Disabling clears the velocity at once, before any frame is stepped.
        Assert.Equal(Vector2.Zero, _view.Velocity);
        var e = Pointer(300, 300);
        // Called directly, the handlers reach the view although it is disabled, so it has to turn
        // the drag down itself.
        _view.OnBeginDrag(e);
        e.Position = new Vector2(300, 400);
        _view.OnDrag(e);
        _t.Step(3, DT);
        Assert.Equal(0f, Y);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 600f)]
    [InlineData(0.5f, 300f)]
    public void Normalized_position_one_is_the_top(float normalized, float y)
    {
        // The scale runs against the position: Y is (1 - normalized) x 600, so 0.5 gives 300 and 0
        // gives the bottom.
        _view.VerticalNormalizedPosition = normalized;
        Assert.Equal(y, Y, 3);
        Assert.Equal(normalized, _view.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void Writing_the_normalized_position_stops_the_glide()
    {
        _view.Velocity = new Vector2(0, 400);
        _view.VerticalNormalizedPosition = 0.5f;
        // A glide that survived the write would carry the content past 300 in this frame.
        _t.Step(1, DT);
        Assert.Equal(300f, Y, 3);
    }

    [Fact]
    public void A_content_shorter_than_the_view_rests_where_its_pivot_puts_it()
    {
        // At 100 high the content fits inside the view and has no range to scroll. Its pivot is at
        // the top, so from -50 it has to come back to 0.
        _content.SizeDelta = new Vector2(0, 100);
        _content.AnchoredPosition = new Vector2(0, -50);
        _t.Step(60, DT);
        Assert.Equal(0f, Y, 3);
    }

    [Fact]
    public void The_wheel_scrolls_by_its_sensitivity_and_stops_at_the_edges()
    {
        _view.WheelSensitivity = 2f;
        _view.OnScroll(new PointerEvent(null) { ScrollDelta = new Vector2(0, -1) });
        // A negative wheel delta moves the content up, towards its end, by sensitivity times
        // WHEEL_STEP. The ten notches back would go far beyond the top, but stop at exactly 0.
        Assert.Equal(2 * ScrollView.WHEEL_STEP, Y);
        _view.OnScroll(new PointerEvent(null) { ScrollDelta = new Vector2(0, 10) });
        Assert.Equal(0f, Y);
    }

    [Fact]
    public void Value_changed_is_raised_with_the_normalized_position_when_the_content_moves()
    {
        var seen = new List<Vector2>();
        _view.OnValueChanged.AddListener(seen.Add);
        // Two frames at rest must raise nothing; after that, a single write must raise exactly one
        // event.
        _t.Step(2, DT);
        Assert.Empty(seen);
        _view.VerticalNormalizedPosition = 0f;
        _t.Step(1, DT);
        Assert.Equal(new[] { new Vector2(0, 0) }, seen);
    }
}
