/*
 * Pins down how Utils turns numbers, times, titles, languages and characters into text or codes.
 * The constructor installs a fake clock, clears the cached unit texts and supplies a text lookup
 * that returns fallbacks except for the "ago" pattern. Tests may then replace the static hooks for
 * locale, glyphs and texts. Dispose restores them and clears the caches again, so values read
 * during one test do not leak into the next.
 */
namespace Vornel.Tests;

using Vornel.Client.Foundation;

/// <summary>
/// The hooks and caches are process-wide, so this class must not run beside others that replace
/// them.
/// </summary>
[Collection(GlobalState.Name)]
public class UtilsTextTests : System.IDisposable
{
    private readonly FakeClock _clock = new();
    /// <summary>
    /// Field initializers run before the constructor body, so these two hold the hooks as they were
    /// before the test touched them.
    /// </summary>
    private readonly Func<string?> _locale = Utils.GetLocale;
    private readonly Func<char, bool> _hasGlyph = Utils.FontHasGlyph;

    public UtilsTextTests()
    {
        Utils.Clock = _clock;
        Utils.ResetTexts();
        Utils.GetText = static (key, fallback) => key == "timespan_ago" ? "{0} ago" : fallback;
    }

    public void Dispose()
    {
        Utils.Clock = TimeProvider.System;
        Utils.GetText = static (_, fallback) => fallback;
        Utils.GetLocale = _locale;
        Utils.FontHasGlyph = _hasGlyph;
        // The reset comes after GetText is restored, so the next read fills the cache from the
        // default lookup.
        Utils.ResetTexts();
        VornelPluginsUtils.ResetCache();
    }

    /// <summary>
    /// Grouping starts at 1000 and leaves the fraction alone. Negative numbers are not grouped, as
    /// -5000 shows. The '$' row checks that the separator is inserted literally, since that sign is
    /// special in regex replacement text.
    /// </summary>
    [Theory]
    [InlineData(999, ',', "999")]
    [InlineData(1000, ',', "1,000")]
    [InlineData(-5000, ',', "-5000")]
    [InlineData(1234.5, ',', "1,234.5")]
    [InlineData(1234567, ',', "1,234,567")]
    [InlineData(1234567.25, ' ', "1 234 567.25")]
    [InlineData(98765432, '$', "98$765$432")]
    public void FormatNumber_puts_separators_in_the_integer_part(double number, char separator, string expected)
    {
        Assert.Equal(expected, Utils.FormatNumber(number, separator));
    }

    /// <summary>
    /// The rounding gets coarser as values grow: 3 becomes 4, 1234 becomes 1250 and 123456 becomes
    /// 125000. Values just above a round number, such as 1001 or 10001, fall back onto it.
    /// </summary>
    [Theory]
    [InlineData(50, 50)]
    [InlineData(51, 50)]
    [InlineData(3, 4)]
    [InlineData(1000, 1000)]
    [InlineData(1001, 1000)]
    [InlineData(1234, 1250)]
    [InlineData(10001, 10000)]
    [InlineData(123456, 125000)]
    [InlineData(1000001, 1000000)]
    public void RoundToNiceNumber_steps(double value, long expected)
    {
        Assert.Equal(expected, Utils.roundToNiceNumber(value));
    }

    [Fact]
    public void Rounding_halves_go_up()
    {
        Assert.Equal(3, Utils.RealRound(2.5));
        // Halves go towards positive infinity, so -2.5 gives -2. Rounding away from zero would
        // give -3, and the .NET default would turn 2.5 into 2.
        Assert.Equal(-2, Utils.RealRound(-2.5));
        Assert.Equal(3f, Utils.RealRound(2.5f));
        Assert.Equal(1.24, Utils.RoundToPrecision(1.235, 2), 10);
        // MRound rounds to a multiple: 13 / 5 = 2.6 becomes 3, giving 15, while 12.4 / 5 = 2.48
        // becomes 2, giving 10.
        Assert.Equal(15, Utils.MRound(13.0, 5));
        Assert.Equal(10f, Utils.MRound(12.4f, 5));
    }

    /// <summary>
    /// Numerals exist for 1 to 10; a number outside that range yields the text "-1" instead of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(0, "-1")]
    [InlineData(1, "I")]
    [InlineData(4, "IV")]
    [InlineData(9, "IX")]
    [InlineData(10, "X")]
    [InlineData(11, "-1")]
    public void Roman_numerals(int n, string expected) => Assert.Equal(expected, Utils.ToRomanNumeral(n));

    /// <summary>
    /// Only the trailing run of digits goes, so the 1 inside "a1b22" stays. Null is treated as
    /// empty text.
    /// </summary>
    [Theory]
    [InlineData("tank03", "tank")]
    [InlineData("a1b22", "a1b")]
    [InlineData("123", "")]
    [InlineData(null, "")]
    public void TrimNumbersAtEnd(string? text, string expected) => Assert.Equal(expected, Utils.TrimNumbersAtEnd(text));

    /// <summary>
    /// English capitalises after spaces and hyphens, French keeps existing capitals, German lowers
    /// the rest of a word, and Korean and Japanese names pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData("en", "heavy-tank unit", "Heavy-Tank Unit")]
    [InlineData("fr", "heavy-TANK", "Heavy-TANK")]
    [InlineData("ko", "heavy tank", "heavy tank")]
    [InlineData("ja", "heavy tank", "heavy tank")]
    [InlineData("de", "heavy tANK", "Heavy Tank")]
    [InlineData("en", "", "")]
    [InlineData("en", null, "")]
    public void FormatTitle_by_locale(string locale, string? name, string expected)
    {
        Utils.GetLocale = () => locale;
        Assert.Equal(expected, Utils.FormatTitle(name));
    }

    [Fact]
    public void Epoch_conversions()
    {
        // FromUnixTime lands 100 ms before its argument: 100 gives EpochTime itself and 5000 gives
        // 4900 ms after it.
        Assert.Equal(Utils.EpochTime, Utils.FromUnixTime(100));
        Assert.Equal(DateTimeKind.Utc, Utils.FromUnixTime(5000).Kind);
        Assert.Equal(Utils.EpochTime.AddMilliseconds(4900), Utils.FromUnixTime(5000));
        // A millisecond has 10000 ticks, so 9999 extra ticks are 0.9999 ms and must not round up.
        _clock.now = new DateTimeOffset(2026, 3, 14, 12, 0, 0, TimeSpan.Zero).AddTicks(9999);
        Assert.Equal(1773489600000, Utils.NowEpochMs); // the partial millisecond is truncated
        // The DateTime is marked Local yet gives the same number as noon UTC: its clock reading is
        // used without time zone conversion, so the result does not depend on the machine.
        Assert.Equal(1773489600000, Utils.ToEpochMs(new DateTime(2026, 3, 14, 12, 0, 0, DateTimeKind.Local)));
        Assert.Equal(-1, Utils.ToEpochMs(Utils.EpochTime.AddTicks(-10000)));
        // ToTimeSpan measures from now to the given moment, so a past time is negative.
        Assert.Equal(TimeSpan.FromMinutes(-5), Utils.ToTimeSpan(_clock.now.DateTime.AddMinutes(-5)));
    }

    /// <summary>
    /// The second unit is padded to two digits and dropped when zero: 1 day and 59 minutes is just
    /// "1d", because hours come next and are 0. Seconds standing alone are padded too. Negative
    /// spans collapse to "0s" unless goInNegative is set, and then the sign appears once, in front.
    /// </summary>
    public static TheoryData<TimeSpan, bool, string> SpanCases => new()
    {
        { TimeSpan.Zero, false, "00s" },
        { TimeSpan.FromSeconds(7), false, "07s" },
        { TimeSpan.FromSeconds(42), false, "42s" },
        { TimeSpan.FromSeconds(-5), false, "0s" },
        { TimeSpan.FromHours(-3), false, "0s" },
        { TimeSpan.FromHours(1), false, "1h" },
        { new TimeSpan(1, 0, 59, 0), false, "1d" },
        { new TimeSpan(2, 14, 0, 0), false, "2d 14h" },
        { new TimeSpan(2, 5, 30, 0), false, "2d 05h" },
        { new TimeSpan(0, 3, 25, 0), false, "3h 25m" },
        { new TimeSpan(0, 3, 5, 0), false, "3h 05m" },
        { new TimeSpan(0, 0, 5, 42), false, "5m 42s" },
        { new TimeSpan(0, 0, 5, 7), false, "5m 07s" },
        { new TimeSpan(0, 0, 5, 0), false, "5m" },
        { TimeSpan.FromSeconds(-5), true, "-05s" },
        { new TimeSpan(0, -1, -5, 0), true, "-1h 05m" },
    };

    [Theory]
    [MemberData(nameof(SpanCases))]
    public void FormatTimeSpan_shows_the_two_largest_units(TimeSpan span, bool goInNegative, string expected)
    {
        Assert.Equal(expected, Utils.FormatTimeSpan(span, goInNegative));
    }

    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(-10, "0:00")]
    [InlineData(307, "5:07")]
    [InlineData(59, "0:59")]
    [InlineData(3725, "2:05")] // hours are not shown
    public void FormatMinuteTimer(int seconds, string expected) =>
        Assert.Equal(expected, Utils.FormatMinuteTimer(TimeSpan.FromSeconds(seconds), false));

    /// <summary>
    /// Smaller units are dropped, not rounded in, and showAbv set to false removes the unit letter
    /// as well.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 0, 0, true, "2d")]
    [InlineData(0, 3, 10, 0, true, "3h")]
    [InlineData(0, 0, 10, 5, true, "10m")]
    [InlineData(0, 0, 0, 45, true, "45s")]
    [InlineData(0, 0, 0, 45, false, "45")]
    public void FormatTimeSpanShort_shows_the_largest_unit(int d, int h, int m, int s, bool showAbv, string expected) =>
        Assert.Equal(expected, Utils.FormatTimeSpanShort(new TimeSpan(d, h, m, s), showAbv));

    /// <summary>
    /// A negative secondsAgo is a moment in the future and reads like the present. Units are cut
    /// down, so 90 seconds is one minute. The " ago" wording comes from the constructor's lookup.
    /// </summary>
    [Theory]
    [InlineData(-30, "Just Now")]
    [InlineData(0, "Just Now")]
    [InlineData(5, "5s ago")]
    [InlineData(90, "1m ago")]
    [InlineData(7200, "2h ago")] // whole hours are not "just now"
    [InlineData(259200, "3d ago")]
    public void FormatTimeAgo(int secondsAgo, string expected)
    {
        Assert.Equal(expected, Utils.FormatTimeAgo(_clock.now.DateTime.AddSeconds(-secondsAgo)));
    }

    [Fact]
    public void Unit_texts_are_read_once_per_process()
    {
        var reads = 0;
        Utils.GetText = (key, fallback) =>
        {
            reads++;
            return key == "second_abv" ? "sec" : fallback;
        };
        Assert.Equal("07sec", Utils.FormatTimeSpan(TimeSpan.FromSeconds(7), false));
        Utils.GetText = static (_, _) => "changed";
        Assert.Equal("07sec", Utils.FormatTimeSpan(TimeSpan.FromSeconds(7), false));
        // The six reads all come from the first call. The replacement lookup would print "changed"
        // if the cache were bypassed, and the constructor's reset guarantees that the cache starts
        // empty.
        Assert.Equal(6, reads);
    }

    [Fact]
    public void Display_checks_use_basic_latin_then_the_fonts()
    {
        Utils.FontHasGlyph = c => c == '\u4E2D';
        Assert.True(Utils.CanDisplayText(""));
        Assert.True(Utils.CanDisplayText("Héllo, wörld! ©"));
        Assert.True(Utils.CanDisplayText("\u4E2D"));
        Assert.False(Utils.CanDisplayText("a\u4E2E"));
        Assert.False(Utils.CanDisplayCharacter('\u0100'));
    }

    [Theory]
    [InlineData("hello", false)]
    [InlineData("gg \U0001F600", true)]
    [InlineData("thumbs \U0001F44D\U0001F3FD", true)]
    [InlineData("flag \U0001F1EB\U0001F1F7", true)]
    [InlineData("key 1\uFE0F\u20E3", true)]
    [InlineData("sun \u2600\uFE0F", true)]
    [InlineData("star \u2B50", true)]
    [InlineData("arrow \u2192 and sum \u2211", false)]
    [InlineData("\u00A9 2026", true)]
    [InlineData("\u4E2D\uAC00", false)]
    public void ContainsEmoji(string text, bool expected) => Assert.Equal(expected, Utils.ContainsEmoji(text));

    /// <summary>
    /// Names and short codes are both accepted, but the results are not always ISO codes: Japanese
    /// is "jp" and Turkish "tk". A region is dropped for Portuguese, while Chinese keeps two
    /// variants. Unknown input gives "none".
    /// </summary>
    [Theory]
    [InlineData("Japanese", "jp")]
    [InlineData("ja", "jp")]
    [InlineData("Turkish", "tk")]
    [InlineData("tr", "tk")]
    [InlineData("ChineseSimplified", "zh_CN")]
    [InlineData("Chinese (traditional)", "zh_TW")]
    [InlineData("zh-TW", "zh_TW")]
    [InlineData("pt_BR", "pt")]
    [InlineData("Serbo-Croatian", "sr")]
    [InlineData("English", "en")]
    [InlineData("Klingon", "none")]
    [InlineData("", "none")]
    public void LanguageToCode(string language, string expected) => Assert.Equal(expected, Utils.LanguageToCode(language));

    [Fact]
    public void Platform_code_of_this_desktop()
    {
        var expected = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "mac" : "unknown";
        Assert.Equal(expected, Utils.PlatformToCode());
    }

    [Fact]
    public void Right_to_left_is_evaluated_once_per_frame()
    {
        var frame = 1f;
        string? locale = "ar";
        var reads = 0;
        var (oldFrameTime, oldLocale, oldLanguage) =
            (VornelPluginsUtils.FrameTime, VornelPluginsUtils.StoredLocale, VornelPluginsUtils.SystemLanguage);
        VornelPluginsUtils.FrameTime = () => frame;
        VornelPluginsUtils.StoredLocale = () =>
        {
            reads++;
            return locale;
        };
        VornelPluginsUtils.SystemLanguage = () => "ar";
        try
        {
            // Without this, a result cached earlier could answer for frame 1 and the read count
            // would be off.
            VornelPluginsUtils.ResetCache();
            Assert.True(VornelPluginsUtils.IsRightToLeft);
            locale = "en";
            Assert.True(VornelPluginsUtils.IsRightToLeft); // same frame: cached
            Assert.Equal(1, reads);
            frame = 2f;
            // The new frame time invalidates the cache. The stored locale "en" wins although the
            // system language is still "ar".
            Assert.False(VornelPluginsUtils.IsRightToLeft);
            locale = null; // no stored locale: the system language decides
            frame = 3f;
            Assert.True(VornelPluginsUtils.IsRightToLeft);
        }
        finally
        {
            (VornelPluginsUtils.FrameTime, VornelPluginsUtils.StoredLocale, VornelPluginsUtils.SystemLanguage) =
                (oldFrameTime, oldLocale, oldLanguage);
        }
    }

    /// <summary>
    /// The numeric values are sheet positions, so inserting or reordering members would shift them.
    /// League1 to League25 run from 32 to 56, which is 32 + 24.
    /// </summary>
    [Fact]
    public void Text_sprite_ids_keep_their_sheet_indices()
    {
        Assert.Equal(0, (int)Utils.textSpriteIds.Upgrade);
        Assert.Equal(32, (int)Utils.textSpriteIds.League1);
        Assert.Equal(56, (int)Utils.textSpriteIds.League25);
        Assert.Equal(63, (int)Utils.textSpriteIds.GoldDesaturate);
    }

    [Fact]
    public void Script_classes()
    {
        // One matching character anywhere in the text is enough. Hiragana counts as Asian but not
        // as Korean, and an accented Latin letter is not Asian.
        Assert.Matches(Utils.asianRegex, "abc\u3042");
        Assert.DoesNotMatch(Utils.asianRegex, "abc\u00E9");
        Assert.Matches(Utils.koreanRegex, "\uAC00");
        Assert.DoesNotMatch(Utils.koreanRegex, "\u3042");
    }
}
