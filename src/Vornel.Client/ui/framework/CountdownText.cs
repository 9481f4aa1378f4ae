using System.Text;

namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Foundation;

/// <summary>
/// A time left shown inside a text format ("Ends in {0}"), built in a buffer of its own and written only when its
/// second changes, so that a ticking countdown makes no string.
/// </summary>
public sealed class CountdownText
{
    private readonly StringBuilder _text = new(64);
    private string _format = "{0}";
    private int _slot;
    private long _shown = long.MinValue;

    /// <summary>Takes the format (its first "{0}" receives the time; one without shows as it is) and forgets the last second.</summary>
    public void Reset(string format)
    {
        _format = format;
        _slot = format.IndexOf("{0}", StringComparison.Ordinal);
        _shown = long.MinValue;
    }

    /// <summary>True once per new value of the seconds left.</summary>
    public bool Changed(long seconds)
    {
        if (seconds == _shown)
            return false;
        _shown = seconds;
        return true;
    }

    /// <summary>Writes the format with that many seconds in its slot.</summary>
    public void Write(LayeredTextControl label, long seconds)
    {
        _text.Clear();
        if (_slot < 0)
        {
            _text.Append(_format);
        }
        else
        {
            _text.Append(_format, 0, _slot);
            Utils.AppendTimeSpan(_text, TimeSpan.FromSeconds(seconds), false);
            _text.Append(_format, _slot + 3, _format.Length - _slot - 3);
        }
        label.SetText(_text);
    }
}
