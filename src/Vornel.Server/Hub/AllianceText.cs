using System.Text;

namespace Vornel.Server.Hub;

/// <summary>Text players write for others to read: alliance names, descriptions, chat lines.</summary>
public static class AllianceText
{
    /// <summary>Whether a name uses only the allowed units: ASCII letters and digits, "-", the Cyrillic block, the
    /// Hangul jamo blocks and everything from U+2E80 up; whether its surrogates pair up; whether it shows
    /// something; and whether it holds nothing that hides (fillers, spaces, variation selectors, private-use
    /// characters, a mark on a letter of another script).</summary>
    public static bool IsValidName(string name, int minLength, int maxLength)
    {
        if (name.Length < minLength || name.Length > maxLength || !IsWellFormed(name) || Accounts.NameForms.IsBlank(name)
            || Accounts.NameForms.HasInvisible(name) || Accounts.NameForms.HasStrayMark(name))
            return false;
        foreach (var c in name)
        {
            var ok = c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '-'
                or >= '\u0400' and <= '\u04FF' or >= '\u1100' and <= '\u11FF' or >= '\u2E80';
            if (!ok)
                return false;
        }
        return true;
    }

    public static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(text[i]))
                return false;
        }
        return true;
    }

    private static bool IsBidiControl(char c) => c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069';

    /// <summary>Text without control characters, direction overrides and unpaired surrogates, trimmed and cut to a
    /// length without splitting a pair; null when nothing is left.</summary>
    public static string? Clean(string? text, int maxLength)
    {
        if (text == null)
            return null;
        var sb = new StringBuilder(Math.Min(text.Length, maxLength + 1));
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }
            if (char.IsSurrogate(c) || char.IsControl(c) || IsBidiControl(c))
                continue;
            sb.Append(c);
        }
        var cleaned = sb.ToString().Trim();
        if (cleaned.Length > maxLength)
        {
            var cut = char.IsHighSurrogate(cleaned[maxLength - 1]) ? maxLength - 1 : maxLength;
            cleaned = cleaned[..cut].TrimEnd();
        }
        return cleaned.Length == 0 ? null : cleaned;
    }
}
