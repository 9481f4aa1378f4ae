using System.Globalization;

namespace Vornel.Engine.UI.Text;

public enum TextElementKind : byte
{
    Character,
    Sprite,
    LineBreak,
}

/// <summary>
/// The style a tag stack leaves for the elements after it. Size 0 means the label's size; fonts and materials are
/// kept by name and found at layout time, so a parsed text does not depend on which fonts are loaded.
/// </summary>
public readonly record struct TextStyle(
    float Size, bool HasColor, Color Color, bool Bold, float VerticalOffset, string? FontName, string? MaterialName);

/// <summary>One thing to lay out: a code point, an inline sprite, or a forced line break.</summary>
public readonly record struct TextElement(
    TextElementKind Kind,
    int Codepoint,
    int Style,
    int SpriteIndex = -1,
    string? SpriteName = null,
    bool SpriteTint = false,
    Color? SpriteColor = null);

/// <summary>A text split into elements and styles; reused by its owner, parsed again only when the text changes.</summary>
public sealed class ParsedText
{
    internal readonly List<TextElement> elements = new();
    internal readonly List<TextStyle> styles = new();

    public IReadOnlyList<TextElement> Elements => elements;
    public IReadOnlyList<TextStyle> Styles => styles;

    /// <summary>The text and mode of the last parse.</summary>
    public string? Source { get; internal set; }
    public bool Rich { get; internal set; }

    /// <summary>Parses <paramref name="text"/> unless it is what was parsed last (same string, same mode).</summary>
    public void Update(string? text, bool rich)
    {
        text ??= "";
        if (Rich == rich && Source is not null && string.Equals(Source, text, StringComparison.Ordinal))
            return;
        RichTextParser.Parse(text, rich, this);
    }

    /// <summary>The drawn characters, tags removed (sprites as U+FFFC).</summary>
    public string VisibleText()
    {
        var sb = new System.Text.StringBuilder(elements.Count);
        foreach (var e in elements)
        {
            switch (e.Kind)
            {
                case TextElementKind.Character:
                    sb.Append(char.ConvertFromUtf32(e.Codepoint));
                    break;
                case TextElementKind.Sprite:
                    sb.Append('\uFFFC');
                    break;
                default:
                    sb.Append('\n');
                    break;
            }
        }
        return sb.ToString();
    }
}

/// <summary>
/// Reads the tags the screens write: colour (#RRGGBB, #RRGGBBAA or a name), size (absolute), sprite (by
/// index or by name, with tint and colour), voffset, b, font with an optional material, noparse. Anything else in
/// angle brackets is drawn as written. Closing tags pop their own stack; a closing tag with nothing open is dropped.
/// </summary>
public static class RichTextParser
{
    private const int MAX_TAG = 256;

    private static readonly Dictionary<string, Color> _names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["green"] = new Color(0, 1, 0),
        ["orange"] = new Color(1, 128 / 255f, 0),
        ["purple"] = new Color(160 / 255f, 32 / 255f, 240 / 255f),
        ["red"] = new Color(1, 0, 0),
        ["yellow"] = new Color(1, 1, 0),
    };

    [ThreadStatic] private static State? _state;

    private sealed class State
    {
        public readonly List<float> Sizes = new();
        public readonly List<Color> Colors = new();
        public readonly List<float> Offsets = new();
        public readonly List<(string font, string? material)> Fonts = new();
        public int Bold;

        public void Clear()
        {
            Sizes.Clear();
            Colors.Clear();
            Offsets.Clear();
            Fonts.Clear();
            Bold = 0;
        }

        public TextStyle Current => new(
            Sizes.Count > 0 ? Sizes[^1] : 0f,
            Colors.Count > 0,
            Colors.Count > 0 ? Colors[^1] : Color.White,
            Bold > 0,
            Offsets.Count > 0 ? Offsets[^1] : 0f,
            Fonts.Count > 0 ? Fonts[^1].font : null,
            Fonts.Count > 0 ? Fonts[^1].material : null);
    }

    /// <summary>Fills <paramref name="into"/> (its lists reused) with the elements of <paramref name="text"/>.</summary>
    public static void Parse(string text, bool rich, ParsedText into)
    {
        ArgumentNullException.ThrowIfNull(text);
        Parse(text.AsSpan(), rich, into);
        into.Source = text;
    }

    /// <summary>
    /// Fills <paramref name="into"/> from characters that are not a string (a reused buffer): nothing is allocated
    /// beyond the element lists' growth, and <see cref="ParsedText.Source"/> is left unset.
    /// </summary>
    public static void Parse(ReadOnlySpan<char> text, bool rich, ParsedText into)
    {
        into.elements.Clear();
        into.styles.Clear();
        into.Source = null;
        into.Rich = rich;
        var st = _state ??= new State();
        st.Clear();
        into.styles.Add(st.Current);
        var noparse = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (rich && c == '<')
            {
                if (noparse)
                {
                    if (text[i..].StartsWith("</noparse>", StringComparison.OrdinalIgnoreCase))
                    {
                        noparse = false;
                        i += 9;
                        continue;
                    }
                }
                else if (TryTag(text, i, st, into, ref noparse, out var end))
                {
                    i = end;
                    continue;
                }
            }
            switch (c)
            {
                case '\n':
                    into.elements.Add(new TextElement(TextElementKind.LineBreak, '\n', into.styles.Count - 1));
                    continue;
                case '\r':
                    continue;
            }
            var cp = (int)c;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(c, text[i + 1]);
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                cp = 0xFFFD;
            }
            into.elements.Add(new TextElement(TextElementKind.Character, cp, into.styles.Count - 1));
        }
    }

    // Reads the tag starting at text[start] == '<'; false leaves it to be drawn literally.
    private static bool TryTag(ReadOnlySpan<char> text, int start, State st, ParsedText into, ref bool noparse, out int end)
    {
        end = -1;
        var limit = Math.Min(text.Length, start + MAX_TAG);
        for (var j = start + 1; j < limit; j++)
        {
            if (text[j] == '<')
                return false;
            if (text[j] == '>')
            {
                end = j;
                break;
            }
        }
        if (end < 0)
            return false;
        var tag = text.Slice(start + 1, end - start - 1);
        // "a < b" is a comparison, not a tag: the name follows the bracket at once.
        if (tag.Length == 0 || tag[0] == ' ' || (tag[0] == '/' && (tag.Length == 1 || tag[1] == ' ')))
            return false;
        var styleBefore = st.Current;
        bool ok;
        if (tag[0] == '/')
            ok = Close(tag[1..], st);
        else
            ok = Open(tag, st, into, ref noparse);
        if (!ok)
            return false;
        var after = st.Current;
        if (after != styleBefore)
        {
            if (into.styles[^1] == after)
                return true;
            into.styles.Add(after);
        }
        return true;
    }

    private static bool Close(ReadOnlySpan<char> name, State st)
    {
        if (Is(name, "color"))
            Pop(st.Colors);
        else if (Is(name, "size"))
            Pop(st.Sizes);
        else if (Is(name, "voffset"))
            Pop(st.Offsets);
        else if (Is(name, "b"))
            st.Bold = Math.Max(0, st.Bold - 1);
        else if (Is(name, "font"))
            Pop(st.Fonts);
        else if (Is(name, "noparse"))
        {
            // Outside noparse: nothing to close.
        }
        else
            return false;
        return true;
    }

    private static void Pop<T>(List<T> stack)
    {
        if (stack.Count > 0)
            stack.RemoveAt(stack.Count - 1);
    }

    private static bool Open(ReadOnlySpan<char> tag, State st, ParsedText into, ref bool noparse)
    {
        var attrs = new Attributes(tag);
        if (!attrs.Next(out var name, out var value, out var hasValue))
            return false;
        // The first pair's value may itself be quoted and unclosed.
        if (attrs.Failed)
            return false;
        if (Is(name, "b") && !hasValue && attrs.AtEnd)
        {
            st.Bold++;
            return true;
        }
        if (Is(name, "noparse") && !hasValue && attrs.AtEnd)
        {
            noparse = true;
            return true;
        }
        if (Is(name, "color") && hasValue && attrs.AtEnd && TryColor(value, out var color))
        {
            st.Colors.Add(color);
            return true;
        }
        if (Is(name, "size") && hasValue && attrs.AtEnd && TryNumber(value, out var size) && size > 0)
        {
            st.Sizes.Add(size);
            return true;
        }
        if (Is(name, "voffset") && hasValue && attrs.AtEnd && TryNumber(value, out var offset))
        {
            st.Offsets.Add(offset);
            return true;
        }
        if (Is(name, "font") && hasValue && value.Length > 0)
        {
            string? material = null;
            while (attrs.Next(out var key, out var v, out var has))
            {
                if (!Is(key, "material") || !has || v.Length == 0)
                    return false;
                material = v.ToString();
            }
            if (attrs.Failed)
                return false;
            st.Fonts.Add((value.ToString(), material));
            return true;
        }
        if (Is(name, "sprite"))
            return Sprite(hasValue, value, ref attrs, st, into);
        return false;
    }

    private static bool Sprite(bool hasValue, ReadOnlySpan<char> value, ref Attributes attrs, State st, ParsedText into)
    {
        var index = -1;
        string? spriteName = null;
        if (hasValue)
        {
            if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out index) || index < 0)
                return false;
        }
        var tint = false;
        Color? color = null;
        while (attrs.Next(out var key, out var v, out var has))
        {
            if (!has)
                return false;
            if (Is(key, "name") && v.Length > 0)
                spriteName = SpriteName(v);
            else if (Is(key, "tint") && (v is "0" or "1"))
                tint = v[0] == '1';
            else if (Is(key, "color") && TryColor(v, out var c))
                color = c;
            else
                return false;
        }
        if (attrs.Failed || (index < 0 && spriteName is null))
            return false;
        into.elements.Add(new TextElement(TextElementKind.Sprite, 0xFFFC, into.styles.Count - 1,
            spriteName is null ? index : -1, spriteName, tint, color));
        return true;
    }

    // A label's sprite names are few and parsed again at each change of its text: each is made once.
    private static readonly Dictionary<string, string> _spriteNames = new(StringComparer.Ordinal);
    private const int SPRITE_NAMES_KEPT = 512;

    private static string SpriteName(ReadOnlySpan<char> name)
    {
        lock (_spriteNames)
        {
            var lookup = _spriteNames.GetAlternateLookup<ReadOnlySpan<char>>();
            if (lookup.TryGetValue(name, out var known))
                return known;
            var made = name.ToString();
            if (_spriteNames.Count < SPRITE_NAMES_KEPT)
                _spriteNames[made] = made;
            return made;
        }
    }

    private static bool Is(ReadOnlySpan<char> a, string b) => a.Equals(b, StringComparison.OrdinalIgnoreCase);

    private static bool TryNumber(ReadOnlySpan<char> s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>"#RRGGBB", "#RRGGBBAA" or one of the colour names.</summary>
    public static bool TryColor(ReadOnlySpan<char> s, out Color color)
    {
        color = default;
        if (s.Length > 0 && s[0] == '#')
        {
            var hex = s[1..];
            if (hex.Length is not (6 or 8))
                return false;
            Span<int> ch = [255, 255, 255, 255];
            for (var k = 0; k < hex.Length / 2; k++)
            {
                if (!byte.TryParse(hex.Slice(k * 2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var b))
                    return false;
                ch[k] = b;
            }
            color = new Color(ch[0] / 255f, ch[1] / 255f, ch[2] / 255f, ch[3] / 255f);
            return true;
        }
        var lookup = _names.GetAlternateLookup<ReadOnlySpan<char>>();
        return lookup.TryGetValue(s, out color);
    }

    /// <summary>
    /// key=value pairs separated by blanks; values quoted ("…" or '…') or bare. A bare material name runs to the
    /// end of the tag, since material names have blanks in them.
    /// </summary>
    private ref struct Attributes(ReadOnlySpan<char> tag)
    {
        private readonly ReadOnlySpan<char> _tag = tag;
        private int _pos;

        /// <summary>A quoted value was not closed: the whole tag is not a tag.</summary>
        public bool Failed { get; private set; }

        public bool AtEnd
        {
            get
            {
                SkipBlanks();
                return _pos >= _tag.Length;
            }
        }

        private void SkipBlanks()
        {
            while (_pos < _tag.Length && _tag[_pos] == ' ')
                _pos++;
        }

        public bool Next(out ReadOnlySpan<char> key, out ReadOnlySpan<char> value, out bool hasValue)
        {
            key = value = default;
            hasValue = false;
            SkipBlanks();
            if (_pos >= _tag.Length)
                return false;
            var k0 = _pos;
            while (_pos < _tag.Length && _tag[_pos] is not ('=' or ' '))
                _pos++;
            key = _tag[k0.._pos];
            if (_pos >= _tag.Length || _tag[_pos] != '=')
                return key.Length > 0;
            _pos++;
            hasValue = true;
            if (_pos < _tag.Length && _tag[_pos] is '"' or '\'')
            {
                var quote = _tag[_pos++];
                var v0 = _pos;
                while (_pos < _tag.Length && _tag[_pos] != quote)
                    _pos++;
                if (_pos >= _tag.Length)
                {
                    Failed = true;
                    return false;
                }
                value = _tag[v0.._pos];
                _pos++;
                return key.Length > 0;
            }
            var start = _pos;
            if (key.Equals("material", StringComparison.OrdinalIgnoreCase))
                _pos = _tag.Length;
            else
                while (_pos < _tag.Length && _tag[_pos] != ' ')
                    _pos++;
            value = _tag[start.._pos].TrimEnd(' ');
            return key.Length > 0;
        }
    }
}

/// <summary>Helpers for putting outside text (player names, chat) into rich text.</summary>
public static class RichTextMarkup
{
    /// <summary>
    /// The string with every '&lt;' wrapped so that no tag is read from it: drawn exactly as given inside a rich
    /// text, whatever tags it seems to hold.
    /// </summary>
    public static string Escape(string userText)
    {
        ArgumentNullException.ThrowIfNull(userText);
        return userText.Contains('<') ? userText.Replace("<", "<noparse><</noparse>", StringComparison.Ordinal) : userText;
    }
}
