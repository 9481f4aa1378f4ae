namespace Vornel;

/// <summary>The texts of the current language, by key. A missing text shows as its key in square brackets.</summary>
public partial class TextsManager
{
    // Absent until the first load.
    private Dictionary<string, object?>? _rawTexts;

    /// <summary>
    /// The text of a key; for a missing key "[key]", or "[defaultText]" in developer mode when a default is given
    /// (the defaults only help developers). A value that is not text gives no text.
    /// </summary>
    public string? GetText(string uid, string? defaultText = null)
    {
        if (_rawTexts != null && _rawTexts.TryGetValue(uid, out var value))
            return value as string;
        var shown = defaultText != null && Debug.IsDevMode() ? defaultText : uid;
        return "[" + shown + "]";
    }

    public bool HasText(string uid) => _rawTexts != null && _rawTexts.ContainsKey(uid);

    /// <summary>Replaces the whole table (the language table's "texts" object).</summary>
    internal void SetTexts(Dictionary<string, object?>? texts) => _rawTexts = texts;
}
