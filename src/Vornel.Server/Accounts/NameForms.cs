using System.Globalization;
using System.Text;

namespace Vornel.Server.Accounts;

/// <summary>
/// Names as players see them rather than as units: format characters (zero-width marks, byte-order marks) are
/// taken out, a name that shows nothing is blank, and two names that read alike (full-width "Ｘｅｎｏ" and "Xeno",
/// a jamo sequence and its syllable, a letter in another case, Cyrillic "Хеnо" and Latin "Xeno") have one key:
/// the NFKC form, case-folded, then its confusable skeleton, case-folded again. The runtime's own normalisation
/// does nothing under invariant globalisation, so the forms of the characters a name may hold come from
/// <c>name-forms.txt</c> (<c>tools/name-forms.py</c> writes it), and their skeletons and scripts from
/// <c>name-skeletons.txt</c> (<c>tools/name-skeletons.py</c>, from Unicode's confusables data): the same on every
/// machine, with or without ICU.
/// </summary>
public static class NameForms
{
    private static readonly Lazy<(Dictionary<int, string> Forms, Dictionary<(int, int), int> Pairs)> Tables = new(Load);

    private static readonly Lazy<(Dictionary<int, string> Skeletons, ScriptRun[] Scripts)> LookAlikes = new(LoadLookAlikes);

    /// <summary>The characters first..last share these scripts (their Script_Extensions).</summary>
    private readonly record struct ScriptRun(int First, int Last, string[] Scripts);

    /// <summary>Characters that show nothing though they are not format characters: the Hangul fillers, the blank
    /// Braille pattern and the object replacement character.</summary>
    private static bool IsFiller(int c) => c is 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800 or 0xFFFC;

    private static bool IsVariationSelector(int c) => c is >= 0xFE00 and <= 0xFE0F or >= 0xE0100 and <= 0xE01EF;

    /// <summary>Whether the text holds a character that shows nothing or only restyles its neighbour: a filler, a
    /// space, a variation selector, a private-use character.</summary>
    public static bool HasInvisible(string text)
    {
        foreach (var rune in Runes(text))
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (IsFiller(rune.Value) || IsVariationSelector(rune.Value) || category is UnicodeCategory.SpaceSeparator
                    or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse)
                return true;
        }
        return false;
    }

    /// <summary>Whether a combining mark of the text sits on nothing or on a letter of a script it does not belong
    /// to (a kana voicing mark on a Latin "o"), where it would hide in that letter; marks of every script
    /// (Inherited) go anywhere.</summary>
    public static bool HasStrayMark(string text)
    {
        string[]? baseScripts = null;
        foreach (var rune in Runes(text))
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (category is not (UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark))
            {
                baseScripts = ScriptsOf(rune.Value);
                continue;
            }
            var scripts = ScriptsOf(rune.Value);
            if (scripts.Contains("Zinh"))
                continue;
            if (baseScripts == null || !scripts.Intersect(baseScripts).Any())
                return true;
        }
        return false;
    }

    private static string[] ScriptsOf(int c)
    {
        var runs = LookAlikes.Value.Scripts;
        int lo = 0, hi = runs.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (c < runs[mid].First)
                hi = mid - 1;
            else if (c > runs[mid].Last)
                lo = mid + 1;
            else
                return runs[mid].Scripts;
        }
        return [];
    }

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

    /// <summary>The key two names share when they read alike: without format characters, in NFKC form,
    /// case-folded, as its confusable skeleton, case-folded.</summary>
    public static string Key(string name) => Skeleton(Folded(name)).ToUpperInvariant().ToLowerInvariant();

    /// <summary>Each character as its prototype (UTS #39's skeleton, whose output is decomposed); a Hangul syllable
    /// as its jamo, by the syllables' arithmetic.</summary>
    private static string Skeleton(string key)
    {
        var skeletons = LookAlikes.Value.Skeletons;
        var sb = new StringBuilder(key.Length);
        void Append(int c) => sb.Append(skeletons.TryGetValue(c, out var s) ? s : char.ConvertFromUtf32(c));
        foreach (var rune in Runes(key))
        {
            if (rune.Value - SBase is >= 0 and < LCount * VCount * TCount and var index)
            {
                Append(LBase + index / (VCount * TCount));
                Append(VBase + index % (VCount * TCount) / TCount);
                if (index % TCount != 0)
                    Append(TBase + index % TCount);
            }
            else
                Append(rune.Value);
        }
        return sb.ToString();
    }

    /// <summary>Without format characters, in NFKC form, case-folded.</summary>
    private static string Folded(string name)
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

    private static (Dictionary<int, string>, ScriptRun[]) LoadLookAlikes()
    {
        var skeletons = new Dictionary<int, string>();
        var scripts = new List<ScriptRun>();
        foreach (var parts in Lines("name-skeletons.txt"))
        {
            if (parts.Length >= 3 && parts[0] == "~")
                skeletons[Hex(parts[1])] = string.Concat(parts.Skip(2).Select(p => char.ConvertFromUtf32(Hex(p))));
            else if (parts.Length == 4 && parts[0] == "s")
                scripts.Add(new ScriptRun(Hex(parts[1]), Hex(parts[2]), parts[3].Split(',')));
        }
        return (skeletons, scripts.OrderBy(r => r.First).ToArray());
    }

    private static int Hex(string text) => int.Parse(text, NumberStyles.HexNumber, CultureInfo.InvariantCulture);

    private static IEnumerable<string[]> Lines(string table)
    {
        using var stream = typeof(NameForms).Assembly.GetManifestResourceStream("Vornel.Server.Accounts." + table)
                           ?? throw new InvalidOperationException($"the table {table} is not built into the server");
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
            yield return line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
    }

    private static (Dictionary<int, string>, Dictionary<(int, int), int>) Load()
    {
        var forms = new Dictionary<int, string>();
        var pairs = new Dictionary<(int, int), int>();
        foreach (var parts in Lines("name-forms.txt"))
        {
            if (parts.Length < 3 || parts[0] is not ("=" or "+"))
                continue;
            var points = parts.Skip(1).Select(Hex).ToArray();
            if (parts[0] == "=")
                forms[points[0]] = string.Concat(points.Skip(1).Select(char.ConvertFromUtf32));
            else if (points.Length == 3)
                pairs[(points[0], points[1])] = points[2];
        }
        return (forms, pairs);
    }
}
