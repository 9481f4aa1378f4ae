using Vornel.Engine;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Data;

/// <summary>The fonts of a language, carried by a template: the default and custom fonts, and fallbacks.</summary>
public class FontHolder : Component
{
    public Font? defaultFont;
    public Font? customFont;
    public List<FontAsset?> fallbackFonts = new();

    /// <summary>
    /// The holders: one per language that needs fallback fonts, each listing fonts whose names the texts
    /// manager's slot rules pick (a script's font from the system, named for its slot), and the default holder.
    /// </summary>
    internal static void RegisterTemplates()
    {
        Register("zh", () => [Chinese(), Japanese()]);
        Register("ja", () => [Chinese(), Japanese()]);
        Register("ko", () => [SystemFonts.Load("NanumGothic-ko", SystemFonts.KOREAN)]);
        Register("ru", () => [SystemFonts.Load("FiraSans-Cyrillic (DejaVu Sans)", SystemFonts.CYRILLIC_AND_TURKISH)]);
        Register("tk", () => [SystemFonts.Load("DejaVuSans-tk", SystemFonts.CYRILLIC_AND_TURKISH)]);
        Register("ar", () => [SystemFonts.Load("Mirza (DejaVu Sans)", SystemFonts.CYRILLIC_AND_TURKISH)]);
        const string defaultHolder = "UI/Prefabs/Embedded/DefaultFontHolder.prefab";
        if (Templates.Find(defaultHolder) == null)
            Templates.Register(defaultHolder, static root =>
            {
                var holder = root.AddComponent<FontHolder>();
                holder.defaultFont = Assets.Load<Font>(DefaultFontPath);
                holder.customFont = new Font(SystemFonts.LoadFile(SystemFonts.JAPANESE));
            });
    }

    /// <summary>The shipped main font.</summary>
    public const string DefaultFontPath = "fonts/Comfortaa-Regular";

    private static FontAsset Chinese() => SystemFonts.Load("GBSN00LP-zh", SystemFonts.CHINESE);

    private static FontAsset Japanese() => SystemFonts.Load("IPAGothic-ja", SystemFonts.JAPANESE);

    private static void Register(string locale, Func<List<FontAsset?>> fonts)
    {
        var path = string.Format(TextsManager.FONT_HOLDER, locale);
        if (Templates.Find(path) == null)
            Templates.Register(path, root => root.AddComponent<FontHolder>().fallbackFonts = fonts());
    }
}
