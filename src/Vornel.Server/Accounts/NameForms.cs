using System.Globalization;
using System.Text;

namespace Vornel.Server.Accounts;

/// <summary>
/// Names as players see them rather than as units: format characters (zero-width marks, byte-order marks) are
/// taken out, a name that shows nothing is blank, and two names that read alike (full-width "Ｘｅｎｏ" and "Xeno",
/// a jamo sequence and its syllable, a letter in another case) have one key: the NFKC form, case-folded. The
/// runtime's own normalisation does nothing under invariant globalisation, so the forms of the characters a name
/// may hold come from <c>name-forms.txt</c> (<c>tools/name-forms.py</c> writes it).
/// </summary>
public static class NameForms
{
    private static readonly Lazy<(Dictionary<int, string> Forms, Dictionary<(int, int), int> Pairs)> Tables = new(Load);

    /// <summary>Characters that show nothing though they are not format characters: the Hangul fillers and the
    /// blank Braille pattern.</summary>
    private static bool IsFiller(int c) => c is 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800;

    /// <summary>The text without its format characters (category Cf).</summary>
    public static string WithoutFormat(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var rune in Runes(text))
            if (Rune.GetUnicodeCategory(rune) != UnicodeCategory.Format)
                sb.Append(rune.ToString());
        return sb.ToString();
    }

    /// <summary>Whether nothing of the text would show: it holds only spaces, controls, format characters,
    /// combining marks and fillers.</summary>
    public static bool IsBlank(string text)
    {
        foreach (var rune in Runes(text))
        {
            var category = Rune.GetUnicodeCategory(rune);
            var invisible = category is UnicodeCategory.Format or UnicodeCategory.Control or UnicodeCategory.SpaceSeparator
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.NonSpacingMark
                or UnicodeCategory.EnclosingMark || IsFiller(rune.Value);
            if (!invisible)
                return false;
        }
        return true;
    }

    /// <summary>The key two names share when they read alike: without format characters, in NFKC form, case-folded.</summary>
    public static string Key(string name)
    {
        var (forms, pairs) = Tables.Value;
        var decomposed = new List<int>(name.Length);
        foreach (var rune in Runes(name))
        {
            if (Rune.GetUnicodeCategory(rune) == UnicodeCategory.Format)
                continue;
            if (forms.TryGetValue(rune.Value, out var form))
                foreach (var r in Runes(form))
                    decomposed.Add(r.Value);
            else
                decomposed.Add(rune.Value);
        }
        var composed = new List<int>(decomposed.Count);
        foreach (var c in decomposed)
        {
            if (composed.Count > 0 && Compose(composed[^1], c, pairs) is { } one)
                composed[^1] = one;
            else
                composed.Add(c);
        }
        var sb = new StringBuilder(composed.Count);
        foreach (var c in composed)
            sb.Append(char.ConvertFromUtf32(c));
        return sb.ToString().ToUpperInvariant().ToLowerInvariant();
    }

    private const int SBase = 0xAC00, LBase = 0x1100, VBase = 0x1161, TBase = 0x11A7, LCount = 19, VCount = 21, TCount = 28;

    /// <summary>The character a pair composes into, or null: Hangul by its arithmetic, the rest by the table.</summary>
    private static int? Compose(int first, int second, Dictionary<(int, int), int> pairs)
    {
        if (first - LBase is >= 0 and < LCount && second - VBase is >= 0 and < VCount)
            return SBase + ((first - LBase) * VCount + second - VBase) * TCount;
        if (first - SBase is >= 0 and < LCount * VCount * TCount && (first - SBase) % TCount == 0 &&
            second - TBase is > 0 and < TCount)
            return first + second - TBase;
        return pairs.TryGetValue((first, second), out var c) ? c : null;
    }

    /// <summary>The text's characters; a lone surrogate counts as the replacement character.</summary>
    private static IEnumerable<Rune> Runes(string text)
    {
        for (var i = 0; i < text.Length;)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used) != System.Buffers.OperationStatus.Done)
                rune = Rune.ReplacementChar;
            yield return rune;
            i += Math.Max(1, used);
        }
    }

    private static (Dictionary<int, string>, Dictionary<(int, int), int>) Load()
    {
        var forms = new Dictionary<int, string>();
        var pairs = new Dictionary<(int, int), int>();
        using var stream = typeof(NameForms).Assembly.GetManifestResourceStream("Vornel.Server.Accounts.name-forms.txt")
                           ?? throw new InvalidOperationException("the name forms table is not built into the server");
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3 || parts[0] is not ("=" or "+"))
                continue;
            var points = parts.Skip(1).Select(p => int.Parse(p, NumberStyles.HexNumber, CultureInfo.InvariantCulture)).ToArray();
            if (parts[0] == "=")
                forms[points[0]] = string.Concat(points.Skip(1).Select(char.ConvertFromUtf32));
            else if (points.Length == 3)
                pairs[(points[0], points[1])] = points[2];
        }
        return (forms, pairs);
    }
}
