using System.Collections;
using System.Globalization;
using System.Text;

namespace Vornel.Engine;

/// <summary>
/// The dictionary-and-list JSON component. Reading yields plain values only: null, bool, long (a number written
/// without a decimal point), double (a number with one), string, <see cref="List{T}"/> of object? for arrays and
/// <see cref="Dictionary{TKey,TValue}"/> of string to object? for objects, whose enumeration follows the file order
/// (the reader only ever adds keys, so insertion order is kept). Malformed text reads as null; nothing throws.
/// </summary>
public static class Json
{
    /// <summary>Deeper nesting than this is refused as malformed, so hostile input cannot exhaust the stack.</summary>
    public const int MaxDepth = 512;

    /// <summary>
    /// Reads one JSON value. Null, empty or malformed text gives null. A whole number that does not fit a long, or
    /// one written with an exponent but no decimal point, reads as 0L. A key written twice keeps its last value
    /// (at the position of its first occurrence).
    /// </summary>
    /// <remarks>The 0L of a whole number beyond a long is one of two boxes (<see cref="BeyondLong"/>), so that a
    /// reader that bounds a value can tell it from a real 0 and say so, also after the value is written and read
    /// again; as a value it is 0 like any other.</remarks>
    public static object? Deserialize(string? text)
    {
        if (text is null)
            return null;
        var parser = new Parser(text);
        return parser.TryParseDocument(out var value) ? value : null;
    }

    private static readonly object AboveLong = 0L, BelowLong = 0L;

    /// <summary>The sign of the whole number beyond a long that a read value stands for: 1 or -1; 0 for any other value.</summary>
    public static int BeyondLong(object? value) =>
        ReferenceEquals(value, AboveLong) ? 1 : ReferenceEquals(value, BelowLong) ? -1 : 0;

    /// <summary>Reads a JSON object; null when the text is malformed or holds another kind of value.</summary>
    public static Dictionary<string, object?>? DeserializeObject(string? text) =>
        Deserialize(text) as Dictionary<string, object?>;

    /// <summary>
    /// Writes a value as compact JSON. Strings, chars, booleans, numbers, dictionaries (keys written with their
    /// text form) and sequences are written as such; any other value is written as a string of its text form.
    /// Doubles always carry a decimal point, so they read back as doubles; NaN and infinities, which JSON cannot
    /// hold, are written as null.
    /// </summary>
    public static string Serialize(object? value)
    {
        var sb = new StringBuilder();
        Write(sb, value, 0);
        return sb.ToString();
    }

    /// <summary>As <see cref="Serialize(object?)"/>, appended to a builder the caller keeps.</summary>
    public static void Serialize(object? value, StringBuilder into)
    {
        ArgumentNullException.ThrowIfNull(into);
        Write(into, value, 0);
    }

    private static void Write(StringBuilder sb, object? value, int depth)
    {
        if (depth > MaxDepth)
            throw new InvalidOperationException("Json: value nested too deeply (a cycle?)");
        switch (value)
        {
            case null:
                sb.Append("null");
                return;
            case string s:
                WriteString(sb, s);
                return;
            case bool b:
                sb.Append(b ? "true" : "false");
                return;
            case char c:
                WriteString(sb, c.ToString());
                return;
            // Formatted on the stack: the common two make no text of their own.
            case int i:
                AppendInvariant(sb, i);
                return;
            case long l:
                // A number read beyond a long is written beyond a long again, so that it reads back as one.
                if (BeyondLong(value) is not 0 and var sign)
                    sb.Append(sign > 0 ? "9223372036854775808" : "-9223372036854775809");
                else
                    AppendInvariant(sb, l);
                return;
            case sbyte or byte or short or ushort or uint or ulong:
                sb.Append(((IFormattable)value).ToString(null, CultureInfo.InvariantCulture));
                return;
            case double d:
                WriteDouble(sb, d);
                return;
            case float f:
                // The float's own shortest form, so 0.1f is written 0.1 and not its widened double.
                if (float.IsFinite(f))
                    AppendWithPoint(sb, f.ToString("R", CultureInfo.InvariantCulture));
                else
                    sb.Append("null");
                return;
            case decimal m:
                AppendWithPoint(sb, m.ToString(CultureInfo.InvariantCulture));
                return;
            case Dictionary<string, object?> map:
                WriteObject(sb, map, depth);
                return;
            case IDictionary dict:
                WriteObject(sb, dict, depth);
                return;
            case IEnumerable seq:
                sb.Append('[');
                var first = true;
                foreach (var item in seq)
                {
                    if (!first)
                        sb.Append(',');
                    first = false;
                    Write(sb, item, depth + 1);
                }
                sb.Append(']');
                return;
            default:
                WriteString(sb, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
                return;
        }
    }

    private static void WriteObject(StringBuilder sb, IDictionary dict, int depth)
    {
        sb.Append('{');
        var first = true;
        var e = dict.GetEnumerator();
        while (e.MoveNext())
            WriteMember(sb, Convert.ToString(e.Key, CultureInfo.InvariantCulture) ?? "", e.Value, depth, ref first);
        sb.Append('}');
    }

    private static void AppendInvariant(StringBuilder sb, long value)
    {
        Span<char> digits = stackalloc char[20];
        value.TryFormat(digits, out var n, default, CultureInfo.InvariantCulture);
        sb.Append(digits[..n]);
    }

    // The requests' own kind, walked with its struct enumerator (the same order as through IDictionary).
    private static void WriteObject(StringBuilder sb, Dictionary<string, object?> map, int depth)
    {
        sb.Append('{');
        var first = true;
        foreach (var (key, value) in map)
            WriteMember(sb, key, value, depth, ref first);
        sb.Append('}');
    }

    private static void WriteMember(StringBuilder sb, string key, object? value, int depth, ref bool first)
    {
        if (!first)
            sb.Append(',');
        first = false;
        WriteString(sb, key);
        sb.Append(':');
        Write(sb, value, depth + 1);
    }

    private static void WriteDouble(StringBuilder sb, double d)
    {
        if (!double.IsFinite(d))
        {
            sb.Append("null");
            return;
        }
        AppendWithPoint(sb, d.ToString("R", CultureInfo.InvariantCulture));
    }

    /// <summary>Appends a number text, adding ".0" (before any exponent) when it has no decimal point.</summary>
    private static void AppendWithPoint(StringBuilder sb, string number)
    {
        if (number.Contains('.'))
        {
            sb.Append(number);
            return;
        }
        var e = number.IndexOfAny(['E', 'e']);
        if (e < 0)
            sb.Append(number).Append(".0");
        else
            sb.Append(number, 0, e).Append(".0").Append(number, e, number.Length - e);
    }

    private static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < 0x20 || IsLoneSurrogate(s, i))
                        // Escaped so that the text stays valid UTF-8 and reads back to the same string.
                        AppendEscape(sb, c);
                    else if (char.IsHighSurrogate(c))
                    {
                        sb.Append(c).Append(s[i + 1]);
                        i++;
                    }
                    else
                        sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }

    private static void AppendEscape(StringBuilder sb, char c)
    {
        Span<char> hex = stackalloc char[4];
        ((int)c).TryFormat(hex, out _, "x4", CultureInfo.InvariantCulture);
        sb.Append("\\u").Append(hex);
    }

    private static bool IsLoneSurrogate(string s, int i)
    {
        var c = s[i];
        if (char.IsHighSurrogate(c))
            return i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1]);
        return char.IsLowSurrogate(c);
    }

    /// <summary>Strict JSON (no comments, no trailing commas, nothing after the value but white space).</summary>
    private ref struct Parser
    {
        private readonly ReadOnlySpan<char> _s;
        private int _pos;
        private readonly StringBuilder _buffer;

        public Parser(string text)
        {
            _s = text.AsSpan();
            _pos = 0;
            _buffer = new StringBuilder();
            // A byte-order mark left at the start of a decoded text is not part of the document.
            if (_s.Length > 0 && _s[0] == '\uFEFF')
                _pos = 1;
        }

        public bool TryParseDocument(out object? value)
        {
            SkipWhite();
            if (!TryParseValue(0, out value))
                return false;
            SkipWhite();
            return _pos == _s.Length;
        }

        private void SkipWhite()
        {
            while (_pos < _s.Length && _s[_pos] is ' ' or '\t' or '\n' or '\r')
                _pos++;
        }

        private bool TryParseValue(int depth, out object? value)
        {
            value = null;
            if (_pos >= _s.Length)
                return false;
            switch (_s[_pos])
            {
                case '{':
                    return TryParseObject(depth + 1, out value);
                case '[':
                    return TryParseArray(depth + 1, out value);
                case '"':
                    if (!TryParseString(out var s))
                        return false;
                    value = s;
                    return true;
                case 't':
                    value = true;
                    return TryLiteral("true");
                case 'f':
                    value = false;
                    return TryLiteral("false");
                case 'n':
                    return TryLiteral("null");
                default:
                    return TryParseNumber(out value);
            }
        }

        private bool TryLiteral(string literal)
        {
            if (!_s[_pos..].StartsWith(literal, StringComparison.Ordinal))
                return false;
            _pos += literal.Length;
            return true;
        }

        private bool TryParseObject(int depth, out object? value)
        {
            value = null;
            if (depth > MaxDepth)
                return false;
            _pos++; // '{'
            var dict = new Dictionary<string, object?>();
            SkipWhite();
            if (_pos < _s.Length && _s[_pos] == '}')
            {
                _pos++;
                value = dict;
                return true;
            }
            while (true)
            {
                SkipWhite();
                if (_pos >= _s.Length || _s[_pos] != '"' || !TryParseString(out var key))
                    return false;
                SkipWhite();
                if (_pos >= _s.Length || _s[_pos] != ':')
                    return false;
                _pos++;
                SkipWhite();
                if (!TryParseValue(depth, out var item))
                    return false;
                dict[key] = item;
                SkipWhite();
                if (_pos >= _s.Length)
                    return false;
                var c = _s[_pos++];
                if (c == '}')
                {
                    value = dict;
                    return true;
                }
                if (c != ',')
                    return false;
            }
        }

        private bool TryParseArray(int depth, out object? value)
        {
            value = null;
            if (depth > MaxDepth)
                return false;
            _pos++; // '['
            var list = new List<object?>();
            SkipWhite();
            if (_pos < _s.Length && _s[_pos] == ']')
            {
                _pos++;
                value = list;
                return true;
            }
            while (true)
            {
                SkipWhite();
                if (!TryParseValue(depth, out var item))
                    return false;
                list.Add(item);
                SkipWhite();
                if (_pos >= _s.Length)
                    return false;
                var c = _s[_pos++];
                if (c == ']')
                {
                    value = list;
                    return true;
                }
                if (c != ',')
                    return false;
            }
        }

        private bool TryParseString(out string value)
        {
            value = "";
            _pos++; // opening quote
            var start = _pos;
            // Fast path: no escapes.
            while (_pos < _s.Length)
            {
                var c = _s[_pos];
                if (c == '"')
                {
                    value = new string(_s[start.._pos]);
                    _pos++;
                    return true;
                }
                if (c == '\\')
                    break;
                if (c < 0x20)
                    return false;
                _pos++;
            }
            if (_pos >= _s.Length)
                return false;

            _buffer.Clear();
            _buffer.Append(_s[start.._pos]);
            while (_pos < _s.Length)
            {
                var c = _s[_pos++];
                if (c == '"')
                {
                    value = _buffer.ToString();
                    return true;
                }
                if (c < 0x20)
                    return false;
                if (c != '\\')
                {
                    _buffer.Append(c);
                    continue;
                }
                if (_pos >= _s.Length)
                    return false;
                var e = _s[_pos++];
                switch (e)
                {
                    case '"': _buffer.Append('"'); break;
                    case '\\': _buffer.Append('\\'); break;
                    case '/': _buffer.Append('/'); break;
                    case 'b': _buffer.Append('\b'); break;
                    case 'f': _buffer.Append('\f'); break;
                    case 'n': _buffer.Append('\n'); break;
                    case 'r': _buffer.Append('\r'); break;
                    case 't': _buffer.Append('\t'); break;
                    case 'u':
                        if (_pos + 4 > _s.Length
                            || !int.TryParse(_s.Slice(_pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
                            return false;
                        // Surrogate pairs written as two escapes join up naturally in the UTF-16 buffer.
                        _buffer.Append((char)code);
                        _pos += 4;
                        break;
                    default:
                        return false;
                }
            }
            return false;
        }

        private bool TryParseNumber(out object? value)
        {
            value = null;
            var start = _pos;
            if (_pos < _s.Length && _s[_pos] == '-')
                _pos++;
            if (_pos >= _s.Length || !char.IsAsciiDigit(_s[_pos]))
                return false;
            if (_s[_pos] == '0')
                _pos++;
            else
                while (_pos < _s.Length && char.IsAsciiDigit(_s[_pos]))
                    _pos++;
            var hasPoint = false;
            if (_pos < _s.Length && _s[_pos] == '.')
            {
                hasPoint = true;
                _pos++;
                if (!SkipDigits())
                    return false;
            }
            if (_pos < _s.Length && _s[_pos] is 'e' or 'E')
            {
                _pos++;
                if (_pos < _s.Length && _s[_pos] is '+' or '-')
                    _pos++;
                if (!SkipDigits())
                    return false;
            }
            var token = _s[start.._pos];
            if (hasPoint)
            {
                // Overflow gives an infinity; the grammar above already guarantees the text is a number.
                value = double.Parse(token, NumberStyles.Float, CultureInfo.InvariantCulture);
                return true;
            }
            // Whole-number form: a 64-bit integer, or 0 when it is not one (exponent, out of range).
            if (long.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l))
                value = l;
            else if (token.IndexOfAny('e', 'E') < 0)
                value = token[0] == '-' ? BelowLong : AboveLong;
            else
                value = 0L;
            return true;
        }

        private bool SkipDigits()
        {
            var start = _pos;
            while (_pos < _s.Length && char.IsAsciiDigit(_s[_pos]))
                _pos++;
            return _pos > start;
        }
    }
}
