using System.Globalization;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>The home tab's texts: looked up by key, formatted without failing on a translation's stray brace.</summary>
public static class HomeText
{
    public static string Get(ScreenContext.ITexts texts, string key, string? fallback = null) =>
        fallback == null ? texts.Text(key) : texts.Text(key, fallback);

    /// <summary>The text of the key filled with the arguments; the text itself when it is no valid format.</summary>
    public static string Format(ScreenContext.ITexts texts, string key, params object?[] args) => SafeFormat(Get(texts, key), args);

    public static string SafeFormat(string format, params object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    public static string Number(long n) => Utils.FormatNumber(n, ',');

    public static string Key(string format, object? arg) => string.Format(CultureInfo.InvariantCulture, format, arg);

    /// <summary>"x{0}" with the amount.</summary>
    public static string Times(long n) => "x" + n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// A time left written into a text only when its second or its format changes, so that a steady frame of a
/// counting screen allocates nothing.
/// </summary>
public sealed class HomeCountdown
{
    // Stands for the time in the format filled once, so that the parts around it are the format's own output.
    private const char SLOT = '\u0001';

    private long _shown = long.MinValue;
    private string? _format;
    private object? _target;
    private string[] _parts = [];
    private readonly System.Text.StringBuilder _text = new(64);

    public void Reset()
    {
        _shown = long.MinValue;
        _format = null;
        _target = null;
    }

    public void Write(LayeredTextControl? target, string format, TimeSpan left, bool goInNegative)
    {
        if (target != null && Changed(target, format, left))
            target.SetText(Text(left, goInNegative));
    }

    public void Write(Engine.UI.Text.TextLabel? target, string format, TimeSpan left, bool goInNegative)
    {
        if (target != null && Changed(target, format, left))
            target.SetText(Text(left, goInNegative));
    }

    private bool Changed(object target, string format, TimeSpan left)
    {
        var second = (long)Math.Floor(left.TotalSeconds);
        if (second == _shown && ReferenceEquals(format, _format) && ReferenceEquals(target, _target))
            return false;
        if (!ReferenceEquals(format, _format))
            _parts = HomeText.SafeFormat(format, SLOT.ToString()).Split(SLOT);
        _shown = second;
        _format = format;
        _target = target;
        return true;
    }

    // The format's parts with the time between them, in the buffer: a ticking countdown makes no string.
    private System.Text.StringBuilder Text(TimeSpan left, bool goInNegative)
    {
        _text.Clear();
        for (var i = 0; i < _parts.Length; i++)
        {
            if (i > 0)
                Utils.AppendTimeSpan(_text, left, goInNegative);
            _text.Append(_parts[i]);
        }
        return _text;
    }
}
