using System.Numerics;

namespace Vornel.Engine;

/// <summary>
/// Mouse, wheel, keyboard and touches as polled at the start of the frame; a press released again before the frame
/// shows both its edges in it. Screen positions are pixels from the lower-left corner, y up. Without a touch screen
/// the left mouse button is touch 0. A left drag begun with Ctrl held is a two-finger pinch instead: once the
/// pointer is <see cref="PINCH_START_PIXELS"/> from the press point, touch 0 follows the pointer and touch 1 its
/// mirror about the press point, so moving back towards the press point closes the fingers. Escape is the back key.
/// </summary>
public static class Input
{
    public const string SCROLL_WHEEL_AXIS = "Mouse ScrollWheel";
    /// <summary>Axis units per wheel notch.</summary>
    public const float SCROLL_AXIS_PER_NOTCH = 0.1f;

    /// <summary>The horizontal pointer axis: the pointer's movement this frame, in pixels times <see cref="POINTER_AXIS_PER_PIXEL"/>.</summary>
    public const string POINTER_X_AXIS = "Mouse X";
    public const float POINTER_AXIS_PER_PIXEL = 0.1f;

    /// <summary>
    /// How far the pointer of a Ctrl drag goes from its press point before the two fingers come down: a pinch is
    /// measured from the distance between them at its start, so they must not start on one point.
    /// </summary>
    public const float PINCH_START_PIXELS = 50f;

    private enum Pinch
    {
        None,
        Pending,
        Active,
    }

    private static Pinch _pinch;
    private static Vector2 _pinchCenter;

    private static InputFrame _current = new();
    private static InputFrame _previous = new();
    private static readonly List<Touch> _touches = new();

    public static Vector2 MousePosition => _current.MousePosition;

    public static Vector2 MousePositionDelta => _current.MousePosition - _previous.MousePosition;

    /// <summary>Wheel notches this frame.</summary>
    public static Vector2 MouseScrollDelta => _current.Scroll;

    /// <summary>Characters typed this frame.</summary>
    public static string InputString => _current.Text;

    public static bool TouchSupported { get; private set; }

    /// <summary>Whether more than one touch is reported at once; the battle turns it on, the menus off.</summary>
    public static bool MultiTouchEnabled { get; set; }

    public static bool TouchPressureSupported => false;

    public static int TouchCount => _touches.Count;

    public static Touch GetTouch(int index) => _touches[index];

    public static bool GetMouseButton(int button) => _current.MouseButtons[CheckButton(button)];
    /// <summary>The button went down this frame (also when it came up again within the same frame).</summary>
    public static bool GetMouseButtonDown(int button) =>
        (_current.MouseButtons[CheckButton(button)] && !_previous.MouseButtons[button]) || _current.MouseTaps[button];

    /// <summary>The button came up this frame (also when it went down within the same frame).</summary>
    public static bool GetMouseButtonUp(int button) =>
        (!_current.MouseButtons[CheckButton(button)] && _previous.MouseButtons[button]) || _current.MouseTaps[button];

    public static bool GetKey(Key key) => _current.Keys[CheckKey(key)];

    /// <summary>The key went down this frame (also when it came up again within the same frame).</summary>
    public static bool GetKeyDown(Key key) =>
        (_current.Keys[CheckKey(key)] && !_previous.Keys[(int)key]) || _current.KeyTaps[(int)key];

    /// <summary>The key came up this frame (also when it went down within the same frame).</summary>
    public static bool GetKeyUp(Key key) =>
        (!_current.Keys[CheckKey(key)] && _previous.Keys[(int)key]) || _current.KeyTaps[(int)key];

    /// <summary>The device back key went down this frame.</summary>
    public static bool BackKeyDown => GetKeyDown(Key.Escape);

    public static bool AnyKeyDown
    {
        get
        {
            for (var i = 1; i < InputFrame.KeyCount; i++)
                if ((_current.Keys[i] && !_previous.Keys[i]) || _current.KeyTaps[i])
                    return true;
            for (var i = 0; i < InputFrame.MOUSE_BUTTONS; i++)
                if (GetMouseButtonDown(i))
                    return true;
            return false;
        }
    }

    /// <summary>Named axes: the scroll wheel and the horizontal pointer movement.</summary>
    public static float GetAxis(string name) => name switch
    {
        SCROLL_WHEEL_AXIS => _current.Scroll.Y * SCROLL_AXIS_PER_NOTCH,
        POINTER_X_AXIS => MousePositionDelta.X * POINTER_AXIS_PER_PIXEL,
        _ => throw new ArgumentException($"Unknown input axis \"{name}\".", nameof(name)),
    };

    private static int CheckButton(int button) =>
        button is >= 0 and < InputFrame.MOUSE_BUTTONS
            ? button
            : throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0 (left), 1 (right) and 2 (middle).");

    private static int CheckKey(Key key) =>
        (int)key >= 0 && (int)key < InputFrame.KeyCount
            ? (int)key
            : throw new ArgumentOutOfRangeException(nameof(key), key, "Unknown key.");

    /// <summary>Takes this frame's state; called by the host first thing in the frame.</summary>
    internal static void BeginFrame(InputFrame polled)
    {
        (_previous, _current) = (_current, _previous);
        polled.CopyTo(_current);
        _touches.Clear();
        if (_current.Touches is { } real)
        {
            TouchSupported = true;
            _touches.AddRange(real);
            return;
        }
        TouchSupported = false;
        bool held = _current.MouseButtons[0], wasHeld = _previous.MouseButtons[0];
        if (held && !wasHeld)
        {
            _pinch = _current.Keys[(int)Key.LeftControl] || _current.Keys[(int)Key.RightControl] ? Pinch.Pending : Pinch.None;
            _pinchCenter = _current.MousePosition;
        }
        if (!held && !wasHeld)
            return;
        if (_pinch != Pinch.None)
        {
            EmulatePinch(held);
            return;
        }
        var delta = held && wasHeld ? MousePositionDelta : Vector2.Zero;
        _touches.Add(new Touch(0, _current.MousePosition, delta, PhaseOf(held, wasHeld, delta)));
    }

    private static TouchPhase PhaseOf(bool held, bool wasHeld, Vector2 delta) =>
        !wasHeld ? TouchPhase.Began
        : !held ? TouchPhase.Ended
        : delta == Vector2.Zero ? TouchPhase.Stationary
        : TouchPhase.Moved;

    private static void EmulatePinch(bool held)
    {
        var pointer = _current.MousePosition;
        if (_pinch == Pinch.Pending)
        {
            if (!held)
                _pinch = Pinch.None;
            else if (Vector2.Distance(pointer, _pinchCenter) >= PINCH_START_PIXELS)
            {
                _pinch = Pinch.Active;
                _touches.Add(new Touch(0, pointer, Vector2.Zero, TouchPhase.Began));
                _touches.Add(new Touch(1, 2 * _pinchCenter - pointer, Vector2.Zero, TouchPhase.Began));
            }
            return;
        }
        var delta = held ? MousePositionDelta : Vector2.Zero;
        var phase = PhaseOf(held, true, delta);
        _touches.Add(new Touch(0, pointer, delta, phase));
        _touches.Add(new Touch(1, 2 * _pinchCenter - pointer, -delta, phase));
        if (!held)
            _pinch = Pinch.None;
    }

    internal static void Reset()
    {
        _current = new InputFrame();
        _previous = new InputFrame();
        _touches.Clear();
        TouchSupported = false;
        _pinch = Pinch.None;
    }
}
