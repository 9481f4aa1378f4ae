using Vornel.Engine;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Data;

using Vornel.Client.Foundation;

/// <summary>
/// The texts of the current language, by key, and the text renderer's fallback fonts for the languages whose
/// characters the default font lacks. A text the language's table lacks reads in English; a text no table has shows
/// as its key in square brackets.
/// </summary>
public partial class TextsManager : ITextTable
{
    public const string FONT_HOLDER = "UI/Prefabs/Embedded/FontHolder_{0}.prefab";
    private const string FALLBACK_LOCALE = "en";

    private static readonly string[] FallbackLocales = { "zh", "ja", "ko", "ru", "tk", "ar" };

    // Absent until the first load.
    private Dictionary<string, object?>? _rawTexts;

    /// <summary>The locale of the table in use; null before the first load.</summary>
    public string? LoadedLocale { get; private set; }

    /// <summary>
    /// The text of a key; for a missing key "[key]", or "[defaultText]" in developer mode when a default is given
    /// (the defaults only help developers). A value that is not text gives no text.
    /// </summary>
    public string? GetText(string uid, string? defaultText = null)
    {
        if (_rawTexts != null && _rawTexts.TryGetValue(uid, out var value))
            return value as string;
        var shown = defaultText != null && Debug.IsDevMode() ? defaultText : uid;
        return "[" + shown + "]";
    }

    public bool HasText(string uid) => _rawTexts != null && _rawTexts.ContainsKey(uid);

    /// <summary>Marks the singular form of a text that counts something: "{key}_s".</summary>
    public const string SINGULAR_SUFFIX = "_s";

    /// <summary>Replaces the whole table (the language table's "texts" object).</summary>
    internal void SetTexts(Dictionary<string, object?>? texts) => _rawTexts = texts;

    public void Initialize(StaticData? data, string locale, AssetBundleManager? bundles) => LoadTexts(data, locale, bundles);

    /// <summary>
    /// (Re)loads the table of the language over the English one from the game's data, then the fallback fonts from
    /// its bundles. A language without a table of its own reads the English one; the chosen language stays stored
    /// as it is.
    /// </summary>
    public void LoadTexts(StaticData? data, string locale, AssetBundleManager? bundles)
    {
        var names = data?.GetLocalizationDataNames();
        if (data != null && names != null)
        {
            var english = TableFor(names, FALLBACK_LOCALE);
            var name = TableFor(names, locale) ?? english;
            if (name != null && Json.DeserializeObject(data.GetContent(name)) is { } root)
            {
                var texts = root.GetValueOrDefault("texts") as Dictionary<string, object?>;
                // A key the language's table lacks reads in English rather than as a raw key.
                if (name != english && english != null && ReadTexts(data, english) is { } fallback)
                {
                    if (texts != null)
                        foreach (var (key, value) in texts)
                            fallback[key] = value;
                    texts = fallback;
                }
                _rawTexts = texts;
                LoadedLocale = name.Split('_')[1];
            }
        }
        LoadFallbacks(locale, bundles);
    }

    private static Dictionary<string, object?>? ReadTexts(StaticData data, string name) =>
        Json.DeserializeObject(data.GetContent(name))?.GetValueOrDefault("texts") as Dictionary<string, object?>;

    /// <summary>The first table whose second "_"-separated part is the locale.</summary>
    private static string? TableFor(IEnumerable<string> names, string locale)
    {
        foreach (var name in names)
        {
            var parts = name.Split('_');
            if (parts.Length >= 2 && parts[1] == locale)
                return name;
        }
        return null;
    }

    /// <summary>Fills the renderer's first two fallback slots from the language's font holder.</summary>
    public void LoadFallbacks(string locale, AssetBundleManager? bundles)
    {
        var slots = TextDefaults.GlobalFallbacks;
        if (Array.IndexOf(FallbackLocales, locale) < 0)
        {
            for (var i = 0; i < slots.Count; i++)
                slots[i] = null;
            return;
        }
        var path = string.Format(FONT_HOLDER, locale);
        var template = bundles?.Load<Template>(path) ?? Templates.Find(path);
        if (template == null)
        {
            Debug.Warning("Missing Font Holder for {0}", locale);
            return;
        }
        var instance = template.Instantiate();
        try
        {
            if (instance.GetComponent<FontHolder>() is not { } holder)
                return;
            var fonts = holder.fallbackFonts;
            switch (locale)
            {
                case "tk":
                    slots[0] = First(fonts, static n => n.Contains("tk", StringComparison.Ordinal));
                    break;
                case "ru":
                    slots[0] = First(fonts, static n => n.StartsWith("FiraSans", StringComparison.Ordinal));
                    break;
                case "ar":
                    slots[0] = First(fonts, static n => n.StartsWith("Mirza", StringComparison.Ordinal));
                    break;
                case "ko":
                    slots[0] = First(fonts, static n => n.Contains("ko", StringComparison.Ordinal));
                    break;
                case "ja":
                    // Japanese first: the Chinese font would draw kana, and the characters both share, in Chinese forms.
                    slots[0] = First(fonts, static n => n.Contains("ja", StringComparison.Ordinal));
                    slots[1] = First(fonts, static n => n.Contains("zh", StringComparison.Ordinal));
                    break;
                default:
                    slots[0] = First(fonts, static n => n.Contains("zh", StringComparison.Ordinal));
                    slots[1] = First(fonts, static n => n.Contains("ja", StringComparison.Ordinal));
                    break;
            }
        }
        finally
        {
            SceneObject.Destroy(instance);
        }
    }

    private static FontAsset? First(List<FontAsset?> fonts, Func<string, bool> match)
    {
        foreach (var font in fonts)
            if (font != null && match(font.Name))
                return font;
        return null;
    }
}
