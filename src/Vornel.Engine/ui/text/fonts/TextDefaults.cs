namespace Vornel.Engine.UI.Text;

/// <summary>The text renderer's global settings: default font, global fallback fonts, inline sprite sheet.</summary>
public static class TextDefaults
{
    private static Func<bool> _isRightToLeft = static () => false;

    public static FontAsset? DefaultFont { get; set; }

    /// <summary>Searched after a font's own fallbacks; two slots to begin with, either may be empty.</summary>
    public static IList<FontAsset?> GlobalFallbacks { get; } = new List<FontAsset?> { null, null };

    public static SpriteSheet? DefaultSpriteSheet { get; set; }

    /// <summary>Asked once per layout; false unless set.</summary>
    public static Func<bool> IsRightToLeft
    {
        get => _isRightToLeft;
        set => _isRightToLeft = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>True when the default font or a global fallback that is set has the character (by character map).</summary>
    public static bool CanDisplay(int codepoint)
    {
        if (DefaultFont?.HasGlyph(codepoint) == true)
            return true;
        var fallbacks = GlobalFallbacks;
        for (var i = 0; i < fallbacks.Count; i++)
            if (fallbacks[i]?.HasGlyph(codepoint) == true)
                return true;
        return false;
    }
}
