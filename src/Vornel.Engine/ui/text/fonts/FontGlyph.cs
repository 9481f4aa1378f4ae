namespace Vornel.Engine.UI.Text;

using Vornel.Engine.Objects;

/// <summary>
/// One glyph of a font asset. Metrics are in em units (multiply by the font size in pixels): the quad's top-left
/// corner is at pen + (OffsetX, OffsetY), y up, and its size includes the field's padding. A glyph without ink
/// (a space) has zero width and height: advance the pen, draw nothing.
/// </summary>
public readonly record struct FontGlyph(
    int Codepoint,
    float Advance,
    float OffsetX, float OffsetY,
    float Width, float Height,
    Texture2D Page, Rect Uv)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
}
