using System.Numerics;

namespace Vornel.Engine;

/// <summary>What a backend reports for one frame: held state, plus the wheel, the text and the presses that were
/// released again since the last frame.</summary>
public sealed class InputFrame
{
    public const int MOUSE_BUTTONS = 3;
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;

    /// <summary>Pixels from the lower-left corner of the screen, y up.</summary>
    public Vector2 MousePosition;
    /// <summary>Wheel notches this frame; +y away from the user.</summary>
    public Vector2 Scroll;
    public readonly bool[] MouseButtons = new bool[MOUSE_BUTTONS];
    /// <summary>Buttons pressed and released again since the last frame: both edges show in one frame.</summary>
    public readonly bool[] MouseTaps = new bool[MOUSE_BUTTONS];
    public readonly bool[] Keys = new bool[KeyCount];
    /// <summary>Keys pressed and released again since the last frame.</summary>
    public readonly bool[] KeyTaps = new bool[KeyCount];
    /// <summary>Characters typed this frame.</summary>
    public string Text = "";
    /// <summary>Real touches; null on a mouse-only device, where the left button stands in for finger 0.</summary>
    public List<Touch>? Touches;

    public void CopyTo(InputFrame other)
    {
        other.MousePosition = MousePosition;
        other.Scroll = Scroll;
        Array.Copy(MouseButtons, other.MouseButtons, MOUSE_BUTTONS);
        Array.Copy(MouseTaps, other.MouseTaps, MOUSE_BUTTONS);
        Array.Copy(Keys, other.Keys, KeyCount);
        Array.Copy(KeyTaps, other.KeyTaps, KeyCount);
        other.Text = Text;
        if (Touches is null)
        {
            other.Touches = null;
        }
        else
        {
            other.Touches ??= new List<Touch>();
            other.Touches.Clear();
            other.Touches.AddRange(Touches);
        }
    }
}
