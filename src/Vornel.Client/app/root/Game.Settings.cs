using Vornel.Engine;
using Vornel.Engine.Audio;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Engine.Platform;
using Vornel.Engine.Storage;

namespace Vornel.Client.App;

using Vornel.Client.Data;
using Vornel.Client.Foundation;

/// <summary>The tutorial numbering of older installs, kept only to read their stored number.</summary>
public enum OldTutorialStep
{
    None = 0,
    HowToPlay = 1,
    SecondBattle = 2,
    OpenPack = 3,
    EditArmy = 4,
    Mission = 5,
    UpgradeCard = 6,
    PurchaseSlot = 7,
    Alliance = 8,
    Finished = 9,
}

// The stored settings, developer mode, tutorial progress, language and fonts, server stack and version.
public static partial class Game
{
    public const string DEV_MODE_KEY = "_isDevModeEnabled";
    public const string DEV_MARKER_FILE = "dev.txt";
    private const string NEW_USER_STEP_KEY = "NewUserStep";
    private const string LOCALE_KEY = "locale";
    private const string NOTIFICATIONS_DISABLED_KEY = "NotificationsDisabled";
    private const string AP_OVERFLOW_KEY = "APOverflowEnabled";
    private const string MUSIC_VOLUME_KEY = "MusicVolume";
    private const string SOUND_VOLUME_KEY = "SoundVolume";
    private const string UA_TRACKED_KEY = "isUATracked";
    private const string LAST_USER_ID_KEY = "LastUserId";
    private const string LAST_USER_DATA_KEY = "LastUserData";
    private const string DEFAULT_FONT_HOLDER = "UI/Prefabs/Embedded/DefaultFontHolder.prefab";

    /// <summary>The interface languages, in the order the language screen lists them ("tk" is Turkish).</summary>
    public static readonly IReadOnlyList<string> SupportedLanguages =
        new[] { "en", "fr", "es", "de", "it", "pt", "ru", "tk", "zh", "ja", "ko" };

    /// <summary>Month names, for recognising monthly offers.</summary>
    public static readonly IReadOnlyList<string> MonthStrings = new[]
    {
        "january", "february", "march", "april", "may", "june", "july", "august", "september", "october",
        "november", "december",
    };

    /// <summary>The last menu tutorial step; a step above it means every tutorial is done.</summary>
    public const TutorialStep LastTutoStep = TutorialStep.Alliance;

    /// <summary>The last tutorial step played before the player signs in.</summary>
    public const TutorialStep LastTutoStepBeforeSignIn = TutorialStep.SecondBattle;

    /// <summary>The China edition of the publisher Zorv: never this build.</summary>
    public static bool IsChinaZorv => false;

    /// <summary>The store and slot screens may offer the VIP subscription.</summary>
    public static bool HasSubscription => true;

    /// <summary>Account linking is offered.</summary>
    public static bool CanLinkAccount => true;

    private static bool _devMode;
    private static bool _capturingLog;
    private static Font? _asianFont;
    private static Font? _defaultFont;
    private static string? _targetStack;
    private static bool _isOnline;

    /// <summary>The device's advertising identifier, null until the device gives it.</summary>
    public static string? AdvertisingId { get; set; }

    /// <summary>Mirror of the stored install-attribution mark.</summary>
    public static bool isUATracked { get; private set; }

    /// <summary>
    /// Loads the font holder's Asian font through the asset bundle manager; installed by the start-up once that
    /// manager exists, null before (and then <see cref="AsianFont"/> answers null).
    /// </summary>
    public static Func<Font?>? AsianFontLoader { get; set; }

    /// <summary>As <see cref="AsianFontLoader"/>, for the holder's default font.</summary>
    public static Func<Font?>? DefaultFontLoader { get; set; }

    /// <summary>
    /// Developer mode: the choice made at start (stored, else the debug-build flag, or the marker file in a debug
    /// build), unless the debug switches force it off.
    /// </summary>
    public static bool IsDevMode => _devMode && DebugSwitches?.forceDevModeFalse != true;

    /// <summary>Sets the developer-mode flag; on the way in, engine errors start being captured to the log file.</summary>
    public static void SetDevModeEnabled(bool enabled)
    {
        if (_devMode && !enabled && _capturingLog)
        {
            EngineLog.MessageReceivedThreaded -= Debug.OnLogMessageReceivedThreaded;
            _capturingLog = false;
        }
        if (enabled && !_devMode && !_capturingLog)
        {
            EngineLog.MessageReceivedThreaded += Debug.OnLogMessageReceivedThreaded;
            _capturingLog = true;
        }
        _devMode = enabled;
        // The choice is stored only where the developer console exists to show it.
        if (DeveloperTools?.EnableConsole(enabled) != true)
            return;
        var settings = StoredSettings.Current;
        settings.SetInt(DEV_MODE_KEY, enabled ? 1 : 0);
        settings.Save();
    }

    /// <summary>The player's tutorial progress. A damaged stored value reads as finished.</summary>
    public static TutorialStep NewUserStep
    {
        get
        {
            var settings = StoredSettings.Current;
            var number = settings.GetInt(NEW_USER_STEP_KEY, 0);
            if (number == 999)
                return TutorialStep.Finished;
            var name = number is >= 1 and <= 8
                ? ((OldTutorialStep)number).ToString()
                : settings.GetString(NEW_USER_STEP_KEY, nameof(TutorialStep.HowToPlay));
            return Enum.TryParse<TutorialStep>(name, false, out var step) && Enum.IsDefined(step) && !IsNumber(name)
                ? step
                : TutorialStep.Finished;
        }
        set
        {
            var step = value > TutorialStep.Finished ? TutorialStep.Finished : value;
            var settings = StoredSettings.Current;
            settings.SetString(NEW_USER_STEP_KEY, step.ToString());
            // Written at once: a game closed in the middle of a lesson resumes at its step.
            settings.SaveIfChanged();
        }
    }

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
            // The new language's texts are used from the next start, which may follow at once: written now.
            var settings = StoredSettings.Current;
            settings.SetString(LOCALE_KEY, IsSupported(value) ? value : "en");
            settings.SaveIfChanged();
        }
    }

    public static void ChangeLanguage(string code) => Locale = code;

    public static bool IsAsianLanguage() => Locale is "zh" or "ja" or "ko";

    public static bool IsAsianLanguage(string? text) => !string.IsNullOrEmpty(text) && Utils.asianRegex.IsMatch(text);

    public static bool IsArabicLanguage() => Locale == "ar";

    /// <summary>
    /// The font for names written in Asian scripts, or null while it cannot be loaded (no asset bundle manager yet,
    /// or a holder without one). Cached once found.
    /// </summary>
    public static Font? AsianFont => Cached(ref _asianFont, AsianFontLoader);

    /// <summary>The interface's default font from the default font holder; null while it cannot be loaded.</summary>
    public static Font? DefaultFont => Cached(ref _defaultFont, DefaultFontLoader);

    // A font found is kept; a missing one is asked for again at the next read.
    private static Font? Cached(ref Font? cache, Func<Font?>? loader) => cache ??= loader?.Invoke();

    /// <summary>Forgets the cached fonts, so the next read loads again.</summary>
    internal static void ResetFonts() => _asianFont = _defaultFont = null;

    /// <summary>The fonts of the default font holder, read through the asset bundle manager.</summary>
    internal static void InstallFontLoaders(AssetBundleManager bundles)
    {
        AsianFontLoader = () => LoadDefaultFontHolder(bundles, warn: false)?.customFont;
        DefaultFontLoader = () => LoadDefaultFontHolder(bundles, warn: true)?.defaultFont;
    }

    private static FontHolder? LoadDefaultFontHolder(AssetBundleManager bundles, bool warn)
    {
        var template = bundles.Load<Template>(DEFAULT_FONT_HOLDER);
        if (template == null)
        {
            if (warn)
                Debug.Warning("Missing Font Holder for {0}", Locale);
            return null;
        }
        var instance = template.Instantiate();
        var holder = instance.GetComponent<FontHolder>();
        SceneObject.Destroy(instance);
        return holder;
    }

    /// <summary>True unless the player turned local notifications off; setting it reschedules them.</summary>
    public static bool AreNotificationsEnabled
    {
        get => StoredSettings.Current.GetInt(NOTIFICATIONS_DISABLED_KEY, 0) == 0;
        set
        {
            StoredSettings.Current.SetInt(NOTIFICATIONS_DISABLED_KEY, value ? 0 : 1);
            User?.UpdateLocalNotifications();
        }
    }

    /// <summary>The play option under which the card-play prediction only checks the deck and the unlock.</summary>
    public static bool IsAPOverflowEnabled
    {
        get => StoredSettings.Current.GetInt(AP_OVERFLOW_KEY, 0) == 1;
        set => StoredSettings.Current.SetInt(AP_OVERFLOW_KEY, value ? 1 : 0);
    }

    /// <summary>0 to 1, stored; the audio's playlist master volume follows it.</summary>
    public static float MusicVolume
    {
        get => StoredSettings.Current.GetFloat(MUSIC_VOLUME_KEY, 1f);
        set => AudioSystem.PlaylistMasterVolume = StoreVolume(MUSIC_VOLUME_KEY, value);
    }

    /// <summary>0 to 1, stored; the audio's master volume follows it.</summary>
    public static float SoundVolume
    {
        get => StoredSettings.Current.GetFloat(SOUND_VOLUME_KEY, 1f);
        set => AudioSystem.MasterVolume = StoreVolume(SOUND_VOLUME_KEY, value);
    }

    /// <summary>
    /// The server stack: "dev", "qa", "staging" or "live", or empty (then the client talks to the local server).
    /// Until set, it follows the build branch.
    /// </summary>
    public static string TargetStack
    {
        get => _targetStack ??= StackOfBranch(GlobalProperties?.buildBranch ?? "");
        set => _targetStack = value ?? "";
    }

    public static bool IsValidStack(string? stack) => stack is "dev" or "qa" or "staging" or "live";

    /// <summary>"1234", or "1234 - qa" when the build names its branch.</summary>
    public static string Version
    {
        get
        {
            var p = GlobalProperties;
            var branch = p?.buildBranch ?? "";
            return string.Format("{0}{1}", p?.buildNumber ?? "", branch.Length > 0 ? " - " + branch : "");
        }
    }

    /// <summary>Signed in to the game server.</summary>
    public static bool IsOnline
    {
        get => _isOnline;
        set
        {
            if (_isOnline != value)
                _isOnline = value;
        }
    }

    /// <summary>The signed-in player's id, else the stored last player's, else null.</summary>
    public static string? LastUserId
    {
        get
        {
            if (!string.IsNullOrEmpty(User?.id))
                return User.id;
            var settings = StoredSettings.Current;
            return settings.HasKey(LAST_USER_ID_KEY) ? settings.GetString(LAST_USER_ID_KEY, null!) : null;
        }
    }

    public static bool HasLastUserData => !string.IsNullOrEmpty(StoredSettings.Current.GetString(LAST_USER_DATA_KEY, ""));

    /// <summary>Posts the install's attribution once per device, when the advertising id and the origin are known.</summary>
    public static void TrackUAInstall()
    {
        var settings = StoredSettings.Current;
        isUATracked = settings.GetInt(UA_TRACKED_KEY, 0) == 1;
        var origin = AttributionWrapper?.uaOrigin;
        if (isUATracked || string.IsNullOrEmpty(AdvertisingId) || string.IsNullOrEmpty(origin))
            return;
        Utils.PostEvent("AdvIDAttribution", AdvertisingId, origin, AttributionWrapper!.uaCampaign);
        isUATracked = true;
        settings.SetInt(UA_TRACKED_KEY, 1);
    }

    /// <summary>Stores the volume clamped to 0..1 and answers what was stored.</summary>
    private static float StoreVolume(string key, float value)
    {
        var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        StoredSettings.Current.SetFloat(key, v);
        return v;
    }

    private static string StackOfBranch(string branch) =>
        branch.StartsWith("master", StringComparison.Ordinal) ? "dev"
        : branch.StartsWith("qa", StringComparison.Ordinal) ? "qa"
        : branch.StartsWith("release", StringComparison.Ordinal) ? "staging"
        : "";

    private static bool IsNumber(string text) => text.Length > 0 && (char.IsAsciiDigit(text[0]) || text[0] is '-' or '+');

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

    private static void ResetSettings()
    {
        if (_capturingLog)
            EngineLog.MessageReceivedThreaded -= Debug.OnLogMessageReceivedThreaded;
        _capturingLog = false;
        _devMode = false;
        _targetStack = null;
        _isOnline = false;
        AdvertisingId = null;
        isUATracked = false;
    }
}
