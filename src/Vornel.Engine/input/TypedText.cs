using System.Globalization;
using System.Text;

namespace Vornel.Engine;

/// <summary>
/// Rules for text typed or pasted into a single-line field. Characters outside the basic plane arrive as surrogate
/// pairs; a pair is one character and is never split.
/// </summary>
public static class TypedText
{
    /// <summary>UTF-16 units of the character starting at <paramref name="index"/>: 2 for a pair, 0 at the end.</summary>
    public static int LengthAt(string text, int index)
    {
        if (index >= text.Length)
            return 0;
        return index + 1 < text.Length && char.IsSurrogatePair(text[index], text[index + 1]) ? 2 : 1;
    }

    /// <summary>UTF-16 units of the character that ends at <paramref name="index"/>: 2 for a pair, 0 at the start.</summary>
    public static int LengthBefore(string text, int index)
    {
        if (index <= 0)
            return 0;
        return index >= 2 && char.IsSurrogatePair(text[index - 2], text[index - 1]) ? 2 : 1;
    }

    /// <summary>The index itself when it is between characters, else the start of the pair it splits.</summary>
    public static int Boundary(string text, int index)
    {
        index = Math.Clamp(index, 0, text.Length);
        return index > 0 && index < text.Length && char.IsSurrogatePair(text[index - 1], text[index]) ? index - 1 : index;
    }

    /// <summary>How much of the start of <paramref name="text"/> fits in <paramref name="max"/> units without splitting a pair.</summary>
    public static int FitLength(ReadOnlySpan<char> text, int max)
    {
        if (max <= 0)
            return 0;
        if (text.Length <= max)
            return text.Length;
        return char.IsSurrogatePair(text[max - 1], text[max]) ? max - 1 : max;
    }

    /// <summary>
    /// Appends what a single-line field takes of <paramref name="text"/>: control characters (line breaks, tabs),
    /// line and paragraph separators and unpaired surrogates are left out.
    /// </summary>
    public static void AppendTypable(ReadOnlySpan<char> text, StringBuilder to)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    to.Append(c).Append(text[i + 1]);
                    i++;
                }
                continue;
            }
            if (char.IsLowSurrogate(c) || char.IsControl(c))
                continue;
            var category = char.GetUnicodeCategory(c);
            if (category is UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                continue;
            to.Append(c);
        }
    }
}
