/*
 * Maps the short keys used in test data to loaded fonts. The shipped font is loaded on first use
 * and kept in a field, while the system fonts go through SystemFonts.LoadFile on each access.
 */
using Vornel.Engine.UI.Text;
using Vornel.Engine.Storage;

namespace Vornel.Engine.Tests.UI.Text;

/// <summary>The shipped font and the system fallbacks, read once for all font tests.</summary>
public static class Fonts
{
    public static readonly string MainPath = Path.Combine(AppPaths.ContentFolder, "fonts", "Comfortaa-Regular.ttf");

    private static FontFile? _main;
    public static FontFile Main => _main ??= FontFile.Load(MainPath);

    public static FontFile Korean => SystemFonts.LoadFile(SystemFonts.KOREAN);
    public static FontFile Japanese => SystemFonts.LoadFile(SystemFonts.JAPANESE);
    public static FontFile Chinese => SystemFonts.LoadFile(SystemFonts.CHINESE);
    public static FontFile Cyrillic => SystemFonts.LoadFile(SystemFonts.CYRILLIC_AND_TURKISH);

    /// <summary>
    /// An unknown key throws, so a mistyped test row fails instead of quietly testing another font.
    /// </summary>
    public static FontFile ByKey(string key) => key switch
    {
        "main" => Main,
        "ko" => Korean,
        "ja" => Japanese,
        "zh" => Chinese,
        "ru" => Cyrillic,
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, null),
    };
}
