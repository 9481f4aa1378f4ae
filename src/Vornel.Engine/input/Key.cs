namespace Vornel.Engine;

/// <summary>Keyboard keys the engine reports. Escape doubles as the device back key.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Escape, Enter, Space, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Minus, Equals, Comma, Period, Slash, Backslash, Semicolon, Apostrophe, LeftBracket, RightBracket, Grave,
    /// <summary>Enter on the numeric keypad; screens that submit on Return take this one too.</summary>
    KeypadEnter,
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen; positions in pixels from the lower-left corner.</summary>
public readonly record struct Touch(
    int FingerId,
    System.Numerics.Vector2 Position,
    System.Numerics.Vector2 DeltaPosition,
    TouchPhase Phase,
    float Pressure = 1f,
    float MaximumPossiblePressure = 1f);
