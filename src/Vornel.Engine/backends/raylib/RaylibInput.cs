using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Vornel.Engine.Backends;

/// <summary>
/// The window's input gathered over a whole frame. Raylib keeps only the state of its last event poll, so a click or
/// a key that goes down and up between two frames would leave no trace; the backend polls several times while it
/// waits for the next frame and hands every poll's changes to <see cref="Gather"/>, which keeps the edges, the wheel
/// and the typed text until the frame takes them. Raylib queues key presses within a poll, so a key that goes down
/// and up within one poll still counts; so does a click, where the button events can be seen one by one.
/// </summary>
internal sealed class RaylibInput
{
    private const int BUTTONS = InputFrame.MOUSE_BUTTONS;

    private readonly KeyboardKey[] _toRaylib;
    private readonly Key[] _fromRaylib;
    private readonly bool[] _buttonsHeld = new bool[BUTTONS];
    private readonly bool[] _buttonsPressed = new bool[BUTTONS];
    private readonly bool[] _buttonsReleased = new bool[BUTTONS];
    private readonly bool[] _keysHeld = new bool[InputFrame.KeyCount];
    private readonly bool[] _keysPressed = new bool[InputFrame.KeyCount];
    private readonly bool[] _keysReleased = new bool[InputFrame.KeyCount];
    private readonly StringBuilder _text = new();
    private Vector2 _scroll;

    public RaylibInput(KeyboardKey[] keyMap)
    {
        _toRaylib = keyMap;
        var highest = 0;
        foreach (var k in keyMap)
            highest = Math.Max(highest, (int)k);
        _fromRaylib = new Key[highest + 1];
        for (var k = 1; k < keyMap.Length; k++)
            if (keyMap[k] != KeyboardKey.Null)
                _fromRaylib[(int)keyMap[k]] = (Key)k;
    }

    /// <summary>A button event as the window delivered it, where it can be seen (<see cref="GlfwButtonHook"/>):
    /// a click within one poll counts too.</summary>
    public void OnButton(int button, bool down)
    {
        if (down)
            _buttonsPressed[button] = true;
        else
            _buttonsReleased[button] = true;
    }

    /// <summary>Takes what the last event poll changed; call after each poll.</summary>
    public void Gather()
    {
        for (var b = 0; b < BUTTONS; b++)
            Edge(_buttonsHeld, _buttonsPressed, _buttonsReleased, b, Raylib.IsMouseButtonDown((MouseButton)b));
        // The press queue: a key released again within the same poll, or released and pressed again, shows only here.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if ((uint)code >= (uint)_fromRaylib.Length || _fromRaylib[code] is var key && key == Key.None)
                continue;
            _keysPressed[(int)key] = true;
            if (_keysHeld[(int)key] || !Raylib.IsKeyDown((KeyboardKey)code))
                _keysReleased[(int)key] = true;
        }
        for (var k = 1; k < _toRaylib.Length; k++)
            if (_toRaylib[k] != KeyboardKey.Null)
                Edge(_keysHeld, _keysPressed, _keysReleased, k, Raylib.IsKeyDown(_toRaylib[k]));
        _scroll += Raylib.GetMouseWheelMoveV();
        Span<char> units = stackalloc char[2];
        for (var ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            if (Rune.IsValid(ch))
                _text.Append(units[..new Rune(ch).EncodeToUtf16(units)]);
    }

    private static void Edge(bool[] held, bool[] pressed, bool[] released, int i, bool down)
    {
        if (down == held[i])
            return;
        held[i] = down;
        if (down)
            pressed[i] = true;
        else
            released[i] = true;
    }

    /// <summary>Fills the frame with the state now and what happened since the last frame, then starts afresh.</summary>
    public void Fill(InputFrame frame)
    {
        for (var b = 0; b < BUTTONS; b++)
        {
            frame.MouseButtons[b] = _buttonsHeld[b];
            // Down and up since the last frame: both edges show in this one.
            frame.MouseTaps[b] = _buttonsPressed[b] && _buttonsReleased[b];
        }
        for (var k = 1; k < InputFrame.KeyCount; k++)
        {
            frame.Keys[k] = _keysHeld[k];
            frame.KeyTaps[k] = _keysPressed[k] && _keysReleased[k];
        }
        frame.Scroll = _scroll;
        frame.Text = _text.Length == 0 ? "" : _text.ToString();
        Array.Clear(_buttonsPressed);
        Array.Clear(_buttonsReleased);
        Array.Clear(_keysPressed);
        Array.Clear(_keysReleased);
        _scroll = Vector2.Zero;
        _text.Clear();
    }
}
