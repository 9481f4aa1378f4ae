/*
 * Drives the static Input, Screen and DeviceInfo state through a test host's backend and checks
 * what a single frame makes visible. The input tests change devices on the backend, call Step to
 * turn those changes into a frame, and only then read the static state. Edges, deltas, wheel and
 * text describe the latest Step, so several tests step once more to see them fall away. The last
 * test uses the same host for draw passes, with two small passes at the bottom that fill a
 * rectangle or throw.
 */
using System.Numerics;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using Vornel.Engine.Platform;

namespace Vornel.Engine.Tests;

public class InputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one starts with a host of
    /// its own. The screen test asserts this size.
    /// </summary>
    private readonly TestHost _t = new(800, 600);

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Mouse_buttons_report_down_held_and_up_edges_and_act_as_touch_zero()
    {
        var b = _t.Backend;
        b.SetMouse(new Vector2(100, 50));
        // A frame with the pointer in place before the press, so that the touch begins with no
        // delta.
        _t.Step();
        Assert.Equal(0, Input.TouchCount);
        Assert.False(Input.TouchSupported);

        b.SetMouseButton(0, true);
        _t.Step();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        Assert.Equal(new Touch(0, new Vector2(100, 50), Vector2.Zero, TouchPhase.Began), Input.GetTouch(0));

        b.SetMouse(new Vector2(110, 70));
        _t.Step();
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);
        // The delta is taken from the previous frame's position: (110, 70) - (100, 50) = (10, 20).
        Assert.Equal(new Vector2(10, 20), Input.GetTouch(0).DeltaPosition);

        _t.Step();
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);

        // The ended touch stays readable for the frame of the release; the count falls to 0 one
        // Step later.
        b.SetMouseButton(0, false);
        _t.Step();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);

        _t.Step();
        Assert.False(Input.GetMouseButtonUp(0));
        Assert.Equal(0, Input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetMouseButton(3));
    }

    [Fact]
    public void A_tap_within_one_frame_shows_both_edges_for_that_frame_only()
    {
        // Press and release both come before the Step, so both edges show while the button already
        // reads as not held, and no touch is made of it.
        _t.Backend.Tap(0);
        _t.Step();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));
        Assert.True(Input.AnyKeyDown);
        Assert.Equal(0, Input.TouchCount);
        _t.Step();
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.False(Input.GetMouseButtonUp(0));
    }

    [Fact]
    public void A_ctrl_drag_is_a_pinch_mirrored_about_the_press_point()
    {
        var b = _t.Backend;
        b.SetKey(Key.LeftControl, true);
        b.SetMouse(new Vector2(400, 300));
        b.SetMouseButton(0, true);
        _t.Step();
        // The press already counts as a button edge, although a Ctrl press gives no touch yet.
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(0, Input.TouchCount);

        // The fingers come down once they are apart, so the pinch starts from a distance it can be measured by.
        b.SetMouse(new Vector2(400 + Input.PINCH_START_PIXELS - 1, 300));
        _t.Step();
        Assert.Equal(0, Input.TouchCount);
        b.SetMouse(new Vector2(460, 300));
        _t.Step();
        Assert.Equal(2, Input.TouchCount);
        // The pointer is 60 right of the press at 400, so the mirrored finger is at 400 - 60 =
        // 340. Both begin with zero delta although the pointer moved in this frame.
        Assert.Equal(new Touch(0, new Vector2(460, 300), Vector2.Zero, TouchPhase.Began), Input.GetTouch(0));
        Assert.Equal(new Touch(1, new Vector2(340, 300), Vector2.Zero, TouchPhase.Began), Input.GetTouch(1));

        // Ctrl matters only at the press; moving back towards the press point closes the fingers.
        b.SetKey(Key.LeftControl, false);
        b.SetMouse(new Vector2(430, 290));
        _t.Step();
        Assert.Equal(new Touch(0, new Vector2(430, 290), new Vector2(-30, -10), TouchPhase.Moved), Input.GetTouch(0));
        // Both axes are mirrored: (430, 290) about (400, 300) is (370, 310), and the delta is the
        // first finger's negated.
        Assert.Equal(new Touch(1, new Vector2(370, 310), new Vector2(30, 10), TouchPhase.Moved), Input.GetTouch(1));

        b.SetMouseButton(0, false);
        _t.Step();
        Assert.Equal([TouchPhase.Ended, TouchPhase.Ended], new[] { Input.GetTouch(0).Phase, Input.GetTouch(1).Phase });
        _t.Step();
        Assert.Equal(0, Input.TouchCount);

        // Without Ctrl the next press is touch 0 again.
        b.SetMouseButton(0, true);
        _t.Step();
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(100, 10f)]     // the turntable: 35 degrees per 100 pixels at 3.49 degrees a unit
    [InlineData(-35, -3.5f)]
    public void The_horizontal_pointer_axis_is_the_pointers_movement_in_pixels_times_a_tenth(float dx, float axis)
    {
        _t.Backend.SetMouse(new Vector2(200, 300));
        _t.Step();
        // Y changes too, which must not leak into the horizontal axis: 100 pixels across still
        // give exactly 100 * 0.1 = 10.
        _t.Backend.SetMouse(new Vector2(200 + dx, 280));
        _t.Step();
        Assert.Equal(axis, Input.GetAxis(Input.POINTER_X_AXIS), 4);
        _t.Step();
        Assert.Equal(0f, Input.GetAxis(Input.POINTER_X_AXIS));
    }

    [Fact]
    public void Keys_wheel_and_text_last_one_frame_and_escape_is_back()
    {
        var b = _t.Backend;
        b.SetKey(Key.Escape, true);
        b.Scroll(new Vector2(0, 2));
        b.Type("ab");
        _t.Step();
        Assert.True(Input.BackKeyDown);
        Assert.True(Input.GetKeyDown(Key.Escape));
        Assert.True(Input.AnyKeyDown);
        // Two wheel units give 0.2, the same factor of a tenth as for the pointer.
        Assert.Equal(0.2f, Input.GetAxis(Input.SCROLL_WHEEL_AXIS), 5);
        Assert.Equal("ab", Input.InputString);

        _t.Step();
        Assert.False(Input.BackKeyDown);
        // Only the edge ends after one frame; the key itself is held until it is released.
        Assert.True(Input.GetKey(Key.Escape));
        Assert.Equal(0f, Input.GetAxis(Input.SCROLL_WHEEL_AXIS));
        Assert.Equal("", Input.InputString);

        b.SetKey(Key.Escape, false);
        _t.Step();
        Assert.True(Input.GetKeyUp(Key.Escape));
        Assert.Throws<ArgumentException>(() => Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Injected_touches_replace_the_mouse()
    {
        _t.Backend.SetTouches([
            new Touch(0, new Vector2(1, 2), Vector2.Zero, TouchPhase.Began),
            new Touch(1, new Vector2(3, 4), Vector2.Zero, TouchPhase.Began),
        ]);
        // The pressed mouse adds no touch of its own: the count stays at the two injected ones.
        _t.Backend.SetMouseButton(0, true);
        _t.Step();
        Assert.True(Input.TouchSupported);
        Assert.Equal(2, Input.TouchCount);
        Assert.Equal(1, Input.GetTouch(1).FingerId);
    }

    [Fact]
    public void Screen_follows_the_backend_size()
    {
        Assert.Equal((800, 600), (Screen.Width, Screen.Height));
        _t.Backend.Resize(1024, 768);
        _t.Step();
        Assert.Equal((1024, 768), (Screen.Width, Screen.Height));
        Assert.Equal(new Rect(0, 0, 1024, 768), Screen.SafeArea);
        Assert.Equal(1024, DeviceInfo.ScreenWidth);
    }

    [Fact]
    public void Draw_passes_run_in_order_every_frame()
    {
        var late = new Pass(10, Color.Red);
        var early = new Pass(-5, Color.Blue);
        // Added in the reverse of their Order, so the blue pass (-5) can come before the red one
        // (10) only by sorting.
        _t.Host.AddDrawPass(late);
        _t.Host.AddDrawPass(early);
        _t.Step();
        Assert.Equal([Color.Blue, Color.Red], _t.Backend.LastFrame.Select(c => c.Color));
        _t.Host.RemoveDrawPass(early);
        _t.Host.RequestScreenshot("shot.png");
        _t.Step();
        Assert.Equal([Color.Red], _t.Backend.LastFrame.Select(c => c.Color));
        Assert.Single(_t.Backend.Screenshots);

        // Its Order of -100 puts it ahead of the red pass, so the red rectangle shows that an
        // exception in one pass does not stop the later ones.
        _t.Host.AddDrawPass(new Throwing());
        _t.Step();
        Assert.Equal([Color.Red], _t.Backend.LastFrame.Select(c => c.Color));
        Assert.Single(_t.Failures);
        // The failure was expected; it is cleared once counted, so the list is empty when the host
        // is disposed.
        _t.Failures.Clear();
    }

    private sealed class Throwing : IDrawPass
    {
        public int Order => -100;
        public void Draw(IDrawContext context) => throw new InvalidOperationException("broken pass");
    }

    /// <summary>
    /// Fills one rectangle in its own colour, so the colours of a frame's commands tell which
    /// passes ran and in what order.
    /// </summary>
    private sealed class Pass(int order, Color color) : IDrawPass
    {
        public int Order => order;
        public void Draw(IDrawContext context) => context.FillRect(new Rect(0, 0, 10, 10), color);
    }
}
