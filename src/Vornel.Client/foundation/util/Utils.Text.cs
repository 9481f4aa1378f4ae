using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Platform;
using Vornel.Engine.Storage;
using Vornel.Engine.Time;

namespace Vornel.Client.Foundation;


/// <summary>Text side of the shared functions: numbers, times, fonts, language and platform codes.</summary>
public static partial class Utils
{
    /// <summary>Indices and names of the inline sprites of the text renderer's sprite sheet.</summary>
    public enum textSpriteIds
    {
        Upgrade, None, Cost, Infantry, Truck, Tank, Air, Building, CommonTibble, RareTibble, EpicTibble,
        LegendaryTibble, None1, None2, Time, Population, TraitStealth, TraitAim, TraitResist, TraitSquadUp,
        TraitMedic, TraitRepair, TraitManPower, Deployable, BlueFaction, BlackFaction, RedFaction, RedFactionEmpty,
        TraitSelfHealing, Timer, None3, None4,
        League1, League2, League3, League4, League5, League6, League7, League8, League9, League10, League11,
        League12, League13, League14, League15, League16, League17, League18, League19, League20, League21,
        League22, League23, League24, League25,
        TimerWhite, VIP, Gold, Honor, Heli, Heavy, GoldDesaturate,
    }

    public static readonly DateTime EpochTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static readonly Regex formatNumberRx = new(@"(\d+)(\d{3})", RegexOptions.CultureInvariant);
    private static readonly char[] splitOnPeriod = { '.' };

    public static readonly Regex asianRegex = new("[\u2E80-\uFFFF]", RegexOptions.CultureInvariant);
    public static readonly Regex koreanRegex = new("[\uAC00-\uD7A3]", RegexOptions.CultureInvariant);

    public static readonly Regex basicLatinCharacters = new(
        "[\u0020-\u007F\u00A1-\u00A3\u00A5\u00AE\u00AC\u00A9\u00A8\u00B0\u00B1\u00B4\u00B5-\u00B8\u00BB\u00BF\u00C0-\u00FF]",
        RegexOptions.CultureInvariant);

    public static readonly char[] DIGITS = { '0', '1', '2', '3', '4', '5', '6', '7', '8', '9' };

    private static readonly Regex emojiRegex = new(
        "(?:[\uD83C-\uD83E][\uDC00-\uDFFF])" // supplementary-plane emoji, regional indicators, skin tones
        + "|(?:[#*0-9]\uFE0F?\u20E3)" // keycaps
        + "|(?:[\u203C\u2049\u2122\u2139\u2194-\u2199\u21A9\u21AA\u231A\u231B\u2328\u23CF\u23E9-\u23F3"
        + "\u23F8-\u23FA\u24C2\u25AA\u25AB\u25B6\u25C0\u25FB-\u25FE\u2600-\u2604\u260E\u2611\u2614\u2615"
        + "\u2618\u261D\u2620\u2622\u2623\u2626\u262A\u262E\u262F\u2638-\u263A\u2640\u2642\u2648-\u2653"
        + "\u265F\u2660\u2663\u2665\u2666\u2668\u267B\u267E\u267F\u2692-\u2697\u2699\u269B\u269C\u26A0\u26A1"
        + "\u26A7\u26AA\u26AB\u26B0\u26B1\u26BD\u26BE\u26C4\u26C5\u26C8\u26CE\u26CF\u26D1\u26D3\u26D4\u26E9"
        + "\u26EA\u26F0-\u26F5\u26F7-\u26FA\u26FD\u2702\u2705\u2708-\u270D\u270F\u2712\u2714\u2716\u271D"
        + "\u2721\u2728\u2733\u2734\u2744\u2747\u274C\u274E\u2753-\u2755\u2757\u2763\u2764\u2795-\u2797"
        + "\u27A1\u27B0\u27BF\u2934\u2935\u2B05-\u2B07\u2B1B\u2B1C\u2B50\u2B55"
        + "\u3030\u303D\u3297\u3299\u00A9\u00AE]\uFE0F?)",
        RegexOptions.CultureInvariant);

    private static string? dayAbv;
    private static string? hourAbv;
    private static string? minuteAbv;
    private static string? secondAbv;
    private static string? timespanAgo;
    private static string? justNow;

    /// <summary>The clock behind every "now" of these functions.</summary>
    internal static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Text lookup (key, default text); the texts manager installs itself here.</summary>
    public static Func<string, string?, string?> GetText { get; set; } = static (_, fallback) => fallback;

    /// <summary>The game's current locale code ("en", "fr", "ja", ...): the root object's language, which the app
    /// installs here; null before.</summary>
    public static Func<string?> GetLocale { get; set; } = static () => null;

    /// <summary>Whether the text renderer's default font or one of its fallback fonts has a glyph for the character.</summary>
    public static Func<char, bool> FontHasGlyph { get; set; } = RendererHasGlyph;

    /// <summary>The text renderer's own coverage: its default font, then the fallback fonts that are set.</summary>
    internal static bool RendererHasGlyph(char c) => TextDefaults.CanDisplay(c);

    /// <summary>Whether this is the China build of the mobile platforms.</summary>
    public static Func<bool> IsChinaZorv { get; set; } = static () => false;

    public static string FormatNumber(double number, char separator)
    {
        var text = number.ToString(CultureInfo.InvariantCulture);
        if (number < 1000)
            return text;
        var parts = text.Split(splitOnPeriod);
        var integerPart = parts[0];
        var decimalPart = parts.Length > 1 ? "." + parts[1] : "";
        var replacement = new MatchEvaluator(m => m.Groups[1].Value + separator + m.Groups[2].Value);
        while (formatNumberRx.IsMatch(integerPart))
            integerPart = formatNumberRx.Replace(integerPart, replacement);
        return integerPart + decimalPart;
    }

    /// <summary>Halves go up: 2.5 gives 3, -2.5 gives -2.</summary>
    public static double RealRound(double x) => Math.Floor(x + 0.5);

    public static float RealRound(float x) => MathF.Floor(x + 0.5f);

    public static double RoundToPrecision(double n, int precision)
    {
        var scale = Math.Pow(10, precision);
        return RealRound(n * scale) / scale;
    }

    public static double MRound(double value, long roundTo) => roundTo * RealRound(value / roundTo);

    public static float MRound(float value, long roundTo) => (float)(roundTo * RealRound((double)value / roundTo));

    public static long roundToNiceNumber(double value)
    {
        long step = value > 1_000_000 ? 50_000
            : value > 100_000 ? 5_000
            : value > 10_000 ? 500
            : value > 1_000 ? 50
            : value > 50 ? 5
            : 2;
        return (long)MRound(value, step);
    }

    private static readonly string[] romanNumerals = { "I", "II", "III", "IV", "V", "VI", "VII", "VIII", "IX", "X" };

    public static string ToRomanNumeral(int number) =>
        number >= 1 && number <= romanNumerals.Length ? romanNumerals[number - 1] : "-1";

    /// <summary>Turns a uid such as tank03 into its text key stem tank.</summary>
    public static string TrimNumbersAtEnd(string? text) => text == null ? "" : text.TrimEnd(DIGITS);

    public static string FormatTitle(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return "";
        switch (GetLocale())
        {
            case "ko":
            case "zh":
            case "ja":
                return name;
            case "en":
            case "fr":
                var chars = name.ToCharArray();
                for (var i = 0; i < chars.Length; i++)
                {
                    if (i == 0 || chars[i - 1] == ' ' || chars[i - 1] == '-')
                        chars[i] = char.ToUpperInvariant(chars[i]);
                }
                return new string(chars);
            default:
                return CultureInfo.CurrentCulture.TextInfo.ToTitleCase(name);
        }
    }

    public static long NowEpochMs => (Clock.GetUtcNow().UtcDateTime.Ticks - EpochTime.Ticks) / TimeSpan.TicksPerMillisecond;

    /// <summary>The clock value is used as it stands, whatever its kind.</summary>
    public static long ToEpochMs(DateTime d) => (d.Ticks - EpochTime.Ticks) / TimeSpan.TicksPerMillisecond;

    /// <summary>Deliberately 100 ms before the given instant; callers convert to local time for display.</summary>
    public static DateTime FromUnixTime(long ms) => EpochTime.AddTicks((ms - 100) * TimeSpan.TicksPerMillisecond);

    /// <summary>Time left until dt, negative once it is past.</summary>
    public static TimeSpan ToTimeSpan(DateTime dt) => dt - LocalNow;

    private static DateTime LocalNow => Clock.GetLocalNow().DateTime;

    /// <summary>Reads the unit texts once per process; a later change of language does not refresh them.</summary>
    public static void InitTexts()
    {
        if (dayAbv != null)
            return;
        hourAbv = GetText("hour_abv", "h");
        minuteAbv = GetText("minute_abv", "m");
        secondAbv = GetText("second_abv", "s");
        timespanAgo = GetText("timespan_ago", null);
        justNow = GetText("time_just_now", "Just Now");
        dayAbv = GetText("day_abv", "d") ?? "d";
    }

    internal static void ResetTexts()
    {
        dayAbv = hourAbv = minuteAbv = secondAbv = timespanAgo = justNow = null;
    }

    /// <summary>The two largest units: 2d 14h, 3h 05m, 5m, 07s.</summary>
    public static string FormatTimeSpan(TimeSpan span, bool goInNegative) =>
        AppendTimeSpan(new StringBuilder(16), span, goInNegative).ToString();

    /// <summary>
    /// <see cref="FormatTimeSpan"/> appended to a builder the caller keeps, so that a ticking countdown makes no
    /// string.
    /// </summary>
    public static StringBuilder AppendTimeSpan(StringBuilder sb, TimeSpan span, bool goInNegative)
    {
        InitTexts();
        if (span < TimeSpan.Zero && goInNegative)
        {
            sb.Append('-');
            span = span.Duration();
        }
        if (span.Days >= 1)
            return TwoUnits(sb, span.Days, dayAbv, span.Hours, hourAbv);
        if (span.Hours >= 1)
            return TwoUnits(sb, span.Hours, hourAbv, span.Minutes, minuteAbv);
        if (span.Minutes >= 1)
            return TwoUnits(sb, span.Minutes, minuteAbv, span.Seconds, secondAbv);
        if (span < TimeSpan.Zero)
            return AppendInvariant(sb, 0).Append(secondAbv);
        if (span.Seconds < 10)
            sb.Append('0');
        return AppendInvariant(sb, span.Seconds).Append(secondAbv);
    }

    public static string FormatMinuteTimer(TimeSpan span, bool goInNegative = false) =>
        AppendMinuteTimer(new StringBuilder(5), span).ToString();

    /// <summary>m:ss (0:00 once the span has run out) appended to a builder the caller keeps: a clock that allocates nothing.</summary>
    public static StringBuilder AppendMinuteTimer(StringBuilder sb, TimeSpan span)
    {
        if (span.TotalSeconds <= 0)
            return sb.Append("0:00");
        AppendInvariant(sb, span.Minutes).Append(':');
        if (span.Seconds < 10)
            sb.Append('0');
        return AppendInvariant(sb, span.Seconds);
    }

    /// <summary>The largest unit only.</summary>
    public static string FormatTimeSpanShort(TimeSpan span, bool showAbv)
    {
        InitTexts();
        int number;
        string? abv;
        if (span.Days >= 1)
            (number, abv) = (span.Days, dayAbv);
        else if (span.Hours >= 1)
            (number, abv) = (span.Hours, hourAbv);
        else if (span.Minutes < 1)
            (number, abv) = (span.Seconds, secondAbv);
        else
            (number, abv) = (span.Minutes, minuteAbv);
        return showAbv ? Invariant("{0}{1}", number, abv) : number.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"3h ago" style text for a past local time; under one second (or in the future) the just-now text.</summary>
    public static string FormatTimeAgo(DateTime time)
    {
        InitTexts();
        var span = LocalNow - time;
        if (span < TimeSpan.FromSeconds(1))
            return justNow ?? "";
        string largest;
        if (span.Days >= 1)
            largest = Invariant("{0}{1}", span.Days, dayAbv);
        else if (span.Hours >= 1)
            largest = Invariant("{0}{1}", span.Hours, hourAbv);
        else if (span.Minutes >= 1)
            largest = Invariant("{0}{1}", span.Minutes, minuteAbv);
        else
            largest = Invariant("{0}{1}", span.Seconds, secondAbv);
        return Invariant(timespanAgo ?? "{0}", largest);
    }

    public static bool CanDisplayCharacter(char c) =>
        basicLatinCharacters.IsMatch(c.ToString()) || FontHasGlyph(c);

    /// <summary>An empty text can always be drawn.</summary>
    public static bool CanDisplayText(string? text)
    {
        if (text == null)
            return true;
        foreach (var c in text)
        {
            if (!CanDisplayCharacter(c))
                return false;
        }
        return true;
    }

    public static bool ContainsEmoji(string? s) => s != null && emojiRegex.IsMatch(s);

    private static readonly Dictionary<string, string> languageCodes = new()
    {
        ["afrikaans"] = "af", ["arabic"] = "ar", ["basque"] = "eu", ["belarusian"] = "be", ["bulgarian"] = "bg",
        ["catalan"] = "ca", ["chinese"] = "zh", ["czech"] = "cs", ["danish"] = "da", ["dutch"] = "nl",
        ["english"] = "en", ["estonian"] = "et", ["faroese"] = "fo", ["finnish"] = "fi", ["french"] = "fr",
        ["german"] = "de", ["greek"] = "el", ["hebrew"] = "he", ["hungarian"] = "hu", ["icelandic"] = "is",
        ["indonesian"] = "id", ["italian"] = "it", ["japanese"] = "jp", ["korean"] = "ko", ["latvian"] = "lv",
        ["lithuanian"] = "lt", ["norwegian"] = "no", ["polish"] = "pl", ["portuguese"] = "pt",
        ["romanian"] = "ro", ["russian"] = "ru", ["serbocroatian"] = "sr", ["slovak"] = "sk",
        ["slovenian"] = "sl", ["spanish"] = "es", ["swedish"] = "sv", ["thai"] = "th", ["turkish"] = "tk",
        ["ukrainian"] = "uk", ["vietnamese"] = "vi", ["chinesesimplified"] = "zh_CN",
        ["chinesetraditional"] = "zh_TW",
        // The engine reports the system language as an ISO 639-1 code, with an optional region or script.
        ["af"] = "af", ["ar"] = "ar", ["eu"] = "eu", ["be"] = "be", ["bg"] = "bg", ["ca"] = "ca", ["zh"] = "zh",
        ["cs"] = "cs", ["da"] = "da", ["nl"] = "nl", ["en"] = "en", ["et"] = "et", ["fo"] = "fo", ["fi"] = "fi",
        ["fr"] = "fr", ["de"] = "de", ["el"] = "el", ["he"] = "he", ["iw"] = "he", ["hu"] = "hu", ["is"] = "is",
        ["id"] = "id", ["in"] = "id", ["it"] = "it", ["ja"] = "jp", ["ko"] = "ko", ["lv"] = "lv", ["lt"] = "lt",
        ["no"] = "no", ["nb"] = "no", ["nn"] = "no", ["pl"] = "pl", ["pt"] = "pt", ["ro"] = "ro", ["ru"] = "ru",
        ["sh"] = "sr", ["sr"] = "sr", ["hr"] = "sr", ["bs"] = "sr", ["sk"] = "sk", ["sl"] = "sl", ["es"] = "es",
        ["sv"] = "sv", ["th"] = "th", ["tr"] = "tk", ["uk"] = "uk", ["vi"] = "vi",
        ["zhcn"] = "zh_CN", ["zhsg"] = "zh_CN", ["zhhans"] = "zh_CN",
        ["zhtw"] = "zh_TW", ["zhhk"] = "zh_TW", ["zhhant"] = "zh_TW",
    };

    /// <summary>
    /// The code sent to the servers for a system language, given by its English name ("Japanese",
    /// "ChineseSimplified", "Serbo-Croatian") or as the engine reports it, an ISO code ("ja", "zh-TW", "pt_BR");
    /// case, blanks and punctuation are ignored. "none" for any other value.
    /// </summary>
    public static string LanguageToCode(string? language)
    {
        if (string.IsNullOrEmpty(language))
            return "none";
        var key = new StringBuilder(language.Length);
        foreach (var c in language)
        {
            if (char.IsLetter(c))
                key.Append(char.ToLowerInvariant(c));
        }
        if (languageCodes.TryGetValue(key.ToString(), out var code))
            return code;
        // A regional form such as pt_BR falls back to its language.
        var separator = language.IndexOfAny(new[] { '-', '_' });
        return separator == 2 && languageCodes.TryGetValue(language.Substring(0, 2).ToLowerInvariant(), out code)
            ? code
            : "none";
    }

    public static string PlatformToCode()
    {
        if (OperatingSystem.IsIOS())
            return IsChinaZorv() ? "ios_chinazorv" : "ios";
        if (OperatingSystem.IsAndroid())
            return IsChinaZorv() ? "android_chinazorv" : "android";
        if (OperatingSystem.IsMacOS() || OperatingSystem.IsMacCatalyst())
            return "mac";
        if (OperatingSystem.IsWindows())
            return "win";
        if (OperatingSystem.IsBrowser())
            return "webgl";
        return "unknown";
    }

    private static StringBuilder TwoUnits(StringBuilder sb, int major, string? majorAbv, int minor, string? minorAbv)
    {
        AppendInvariant(sb, major).Append(majorAbv);
        if (minor < 1)
            return sb;
        sb.Append(' ');
        if (minor < 10)
            sb.Append('0');
        return AppendInvariant(sb, minor).Append(minorAbv);
    }

    // Formatted into the stack: the interpolation handler boxes the number in code not yet optimised by the JIT.
    private static StringBuilder AppendInvariant(StringBuilder sb, int value)
    {
        Span<char> digits = stackalloc char[11];
        value.TryFormat(digits, out var n, default, CultureInfo.InvariantCulture);
        return sb.Append(digits[..n]);
    }

    private static string Invariant(string format, params object?[] args) =>
        string.Format(CultureInfo.InvariantCulture, format, args);
}

/// <summary>Plug-in side of the text renderer: the right-to-left switch, evaluated at most once per frame.</summary>
public static class VornelPluginsUtils
{
    private static float _rtlLastFrameCheck = -1f;
    private static bool _rtlLastCheck;

    /// <summary>The current frame's time.</summary>
    public static Func<float> FrameTime { get; set; } = static () => EngineTime.Time;

    /// <summary>The stored setting "locale", or none when it does not exist.</summary>
    public static Func<string?> StoredLocale { get; set; } = static () =>
        StoredSettings.Current.HasKey("locale") ? StoredSettings.Current.GetString("locale") : null;

    /// <summary>The device's system language.</summary>
    public static Func<string?> SystemLanguage { get; set; } = static () => DeviceInfo.SystemLanguage;

    public static bool IsRightToLeft
    {
        get
        {
            var now = FrameTime();
            if (now > _rtlLastFrameCheck)
            {
                _rtlLastFrameCheck = now;
                var locale = StoredLocale();
                _rtlLastCheck = locale != null ? locale == "ar" : Utils.LanguageToCode(SystemLanguage()) == "ar";
            }
            return _rtlLastCheck;
        }
    }

    internal static void ResetCache()
    {
        _rtlLastFrameCheck = -1f;
        _rtlLastCheck = false;
    }
}
