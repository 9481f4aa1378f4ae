namespace Vornel.Engine.UI.Text;

/// <summary>
/// Horizontal flags (low byte) combined with one vertical flag; stored by value in screens and templates, so the
/// numbers are fixed. Middle centres the line boxes in the rect; midline centres the glyphs as drawn.
/// </summary>
[Flags]
public enum TextAlignment
{
    Left = 1,
    Center = 2,
    Right = 4,
    Justified = 8,

    Top = 256,
    Middle = 512,
    Bottom = 1024,
    Baseline = 2048,
    Midline = 4096,

    TopLeft = Top | Left,
    TopCenter = Top | Center,
    TopRight = Top | Right,
    TopJustified = Top | Justified,
    MiddleLeft = Middle | Left,
    MiddleCenter = Middle | Center,
    MiddleRight = Middle | Right,
    MiddleJustified = Middle | Justified,
    BottomLeft = Bottom | Left,
    BottomCenter = Bottom | Center,
    BottomRight = Bottom | Right,
    BottomJustified = Bottom | Justified,
    BaselineLeft = Baseline | Left,
    BaselineCenter = Baseline | Center,
    BaselineRight = Baseline | Right,
    BaselineJustified = Baseline | Justified,
    MidlineLeft = Midline | Left,
    MidlineCenter = Midline | Center,
    MidlineRight = Midline | Right,
    MidlineJustified = Midline | Justified,
}

/// <summary>What happens to text that does not fit its rect.</summary>
public enum TextOverflow
{
    /// <summary>Drawn beyond the rect.</summary>
    Overflow,
    /// <summary>Lines below the rect are dropped and the last one kept ends in an ellipsis (also a line too wide
    /// without wrapping).</summary>
    Ellipsis,
    /// <summary>Lines below the rect are dropped.</summary>
    Truncate,
}

public static class TextAlignmentExtensions
{
    private const int HORIZONTAL = 0xFF;
    private const int VERTICAL = 0xFF00;

    /// <summary>The horizontal part (left when none is set).</summary>
    public static TextAlignment Horizontal(this TextAlignment a)
    {
        var h = (TextAlignment)((int)a & HORIZONTAL);
        return h switch
        {
            TextAlignment.Center or TextAlignment.Right or TextAlignment.Justified => h,
            _ => TextAlignment.Left,
        };
    }

    /// <summary>The vertical part (top when none is set).</summary>
    public static TextAlignment Vertical(this TextAlignment a)
    {
        var v = (TextAlignment)((int)a & VERTICAL);
        return v switch
        {
            TextAlignment.Middle or TextAlignment.Bottom or TextAlignment.Baseline or TextAlignment.Midline => v,
            _ => TextAlignment.Top,
        };
    }

    /// <summary>Left and right swapped, for right-to-left text.</summary>
    public static TextAlignment Mirrored(this TextAlignment a) => a.Horizontal() switch
    {
        TextAlignment.Left => a.Vertical() | TextAlignment.Right,
        TextAlignment.Right => a.Vertical() | TextAlignment.Left,
        _ => a,
    };
}
