/*
 * Finds the locale files by listing the data folder, so a new language comes under test as soon as
 * its file is there. Read parses one file strictly into key and text pairs, and the two theories
 * compare those pairs with English: one looks for foreign keys and changed markup, the other for
 * absent keys. The fact checks the file list itself, which must hold English and at least one
 * other language.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Vornel.Tests.Data;

using Vornel.Client.App;
using Vornel.Client.Data;

/// <summary>
/// The shipped tables of the languages besides English, read against the English one: the same keys, and each text
/// keeping the placeholders, tags, inline sprites and line breaks that the code fills or the renderer reads.
/// </summary>
public class LocaleTablesTests
{
    // Keys whose texts are not translated yet and read in English meanwhile; empty once every text is translated.
    private static readonly string[] StillInEnglish = { };

    /// <summary>
    /// A placeholder is matched together with its format or alignment, so "{0:N0}" and "{0}" count
    /// as different markup and a translation has to keep the whole form.
    /// </summary>
    private static readonly Regex Markup = new(@"\{\d+(?:[:,][^}]*)?\}|<[^>]*>|\n");

    private static string PathOf(string locale) => Path.Combine(GameDataTests.Folder, StaticDataReferences.LocalePrefix + locale + ".json");

    private static IEnumerable<string> ShippedLocales() =>
        Directory.GetFiles(GameDataTests.Folder, StaticDataReferences.LocalePrefix + "*.json").Order(StringComparer.Ordinal)
            .Select(f => Path.GetFileNameWithoutExtension(f)[StaticDataReferences.LocalePrefix.Length..]);

    /// <summary>
    /// English is left out because it is the table the others are measured against.
    /// </summary>
    public static TheoryData<string> Translated => new(ShippedLocales().Where(l => l != "en"));

    /// <summary>The table's texts in file order, failing on anything but {"texts": {key: text, ...}} with each key once.</summary>
    private static List<(string key, string text)> Read(string locale)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(PathOf(locale)));
        var root = doc.RootElement;
        Assert.Equal(JsonValueKind.Object, root.ValueKind);
        // The whole sequence of names is compared, so a second root property fails as well as a
        // missing "texts".
        Assert.Equal(new[] { "texts" }, root.EnumerateObject().Select(p => p.Name));
        var texts = root.GetProperty("texts");
        Assert.Equal(JsonValueKind.Object, texts.ValueKind);
        var list = new List<(string, string)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Enumerating the parsed document yields a repeated key each time it is written; reading
        // into a dictionary first would hide the repeat that the next check looks for.
        foreach (var p in texts.EnumerateObject())
        {
            Assert.True(seen.Add(p.Name), $"{locale}: \"{p.Name}\" is written twice");
            Assert.True(p.Value.ValueKind == JsonValueKind.String && p.Value.GetString()!.Length > 0, $"{locale}: \"{p.Name}\" is not a text");
            list.Add((p.Name, p.Value.GetString()!));
        }
        return list;
    }

    private static Dictionary<string, string> English => Read("en").ToDictionary(t => t.key, t => t.text, StringComparer.Ordinal);

    /// <summary>
    /// Sorting lets a translation reorder its words: "{1} of {0}" and "{0} of {1}" both give "{0}
    /// {1}". Repeats stay in the list, so using a placeholder twice where English has it once is a
    /// difference.
    /// </summary>
    private static string MarkupOf(string text) =>
        string.Join(" ", Markup.Matches(text).Select(m => m.Value.Replace("\n", "\\n", StringComparison.Ordinal)).Order(StringComparer.Ordinal));

    [Fact]
    public void Every_table_is_named_for_a_language_the_settings_offer_and_english_ships_with_others()
    {
        var locales = ShippedLocales().ToList();
        Assert.All(locales, l => Assert.Contains(l, Game.SupportedLanguages));
        Assert.Contains("en", locales);
        Assert.True(locales.Count > 1, "only the English table ships");
    }

    [Theory]
    [MemberData(nameof(Translated))]
    public void A_language_table_holds_english_keys_only_and_each_text_keeps_its_placeholders_tags_sprites_and_line_breaks(string locale)
    {
        var english = English;
        var faults = new List<string>();
        foreach (var (key, text) in Read(locale))
            if (!english.TryGetValue(key, out var source))
                faults.Add($"\"{key}\" is no English key");
            else if (MarkupOf(text) != MarkupOf(source))
                faults.Add($"\"{key}\": \"{text}\" has [{MarkupOf(text)}] where the English text has [{MarkupOf(source)}]");
        Assert.True(faults.Count == 0, $"{locale}:\n" + string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Translated))]
    public void A_language_table_lacks_no_english_text_but_those_still_read_in_english(string locale)
    {
        var keys = Read(locale).Select(t => t.key).ToHashSet(StringComparer.Ordinal);
        // Entries of StillInEnglish work as prefixes, so one entry can excuse a family of keys.
        // With the list empty, no missing key is excused.
        var missing = English.Keys.Where(k => !keys.Contains(k) && !StillInEnglish.Any(p => k.StartsWith(p, StringComparison.Ordinal))).ToList();
        Assert.True(missing.Count == 0, $"{locale} lacks {missing.Count} text(s): " + string.Join(", ", missing.Take(40)));
    }
}
