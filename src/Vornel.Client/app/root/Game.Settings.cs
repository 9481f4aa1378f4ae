using Vornel.Engine;

namespace Vornel;

/// <summary>
/// The client's process-wide root: its long-lived managers and its settings, reached statically. Every manager
/// accessor answers null until start-up has created it.
/// </summary>
public static partial class Game
{
    private const string LOCALE_KEY = "locale";

    /// <summary>The interface languages, in the order the language screen lists them ("tk" is Turkish).</summary>
    public static readonly IReadOnlyList<string> SupportedLanguages =
        new[] { "en", "fr", "es", "de", "it", "pt", "ru", "tk", "zh", "ja", "ko" };

    private static Font? _asianFont;

    /// <summary>The texts of the current language; created with the root object, null before.</summary>
    public static TextsManager? Texts { get; internal set; }

    /// <summary>The root object's quality component; found there by the game's initialisation, null before.</summary>
    public static QualityManager? QualityMgr { get; internal set; }

    /// <summary>
    /// Loads the font holder's Asian font through the asset bundle manager; installed by the start-up once that
    /// manager exists, null before (and then <see cref="AsianFont"/> answers null).
    /// </summary>
    public static Func<Font?>? AsianFontLoader { get; set; }

    /// <summary>
    /// The interface language code ("ko" for Korean). An unset language is taken from the system language, limited
    /// to the supported ones, and stored; a stored code is returned as it stands.
    /// </summary>
    public static string Locale
    {
        get
        {
            var settings = StoredSettings.Current;
            // A value stored as something other than text reads as absent and is replaced.
            string? stored = settings.HasKey(LOCALE_KEY) ? settings.GetString(LOCALE_KEY, null!) : null;
            if (stored != null)
                return stored;
            var code = FromSystemLanguage(DeviceInfo.SystemLanguage);
            if (!IsSupported(code))
                code = "en";
            settings.SetString(LOCALE_KEY, code);
            return code;
        }
        set
        {
            // The new language's texts are used from the next start.
            StoredSettings.Current.SetString(LOCALE_KEY, IsSupported(value) ? value : "en");
        }
    }

    public static void ChangeLanguage(string code) => Locale = code;

    /// <summary>
    /// The font for names written in Asian scripts, or null while it cannot be loaded (no asset bundle manager yet,
    /// or a holder without one). Cached once found.
    /// </summary>
    public static Font? AsianFont
    {
        get
        {
            if (_asianFont != null)
                return _asianFont;
            var loader = AsianFontLoader;
            if (loader == null)
                return null;
            _asianFont = loader();
            return _asianFont;
        }
    }

    /// <summary>Forgets the cached fonts, so the next read loads again.</summary>
    internal static void ResetFonts() => _asianFont = null;

    private static bool IsSupported(string? code)
    {
        if (code == null)
            return false;
        foreach (var language in SupportedLanguages)
        {
            if (language == code)
                return true;
        }
        return false;
    }

    // The system reports a two-letter code; Arabic maps to "ar", which is then not supported.
    private static string FromSystemLanguage(string? language) => language switch
    {
        "ar" => "ar",
        "zh" => "zh",
        "fr" => "fr",
        "de" => "de",
        "it" => "it",
        "ja" => "ja",
        "ko" => "ko",
        "pt" => "pt",
        "ru" => "ru",
        "es" => "es",
        "tr" => "tk",
        _ => "en",
    };
}
