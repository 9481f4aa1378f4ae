namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Data;

/// <summary>Keys of the texts a screen reads that depend on what they show.</summary>
public static class ScreenTexts
{
    /// <summary>
    /// The key of a text that counts <paramref name="count"/> things: its singular form "{key}_s" for one, when the
    /// texts have it, else the key itself.
    /// </summary>
    public static string CountKey(this ScreenContext.ITexts texts, string key, long count) =>
        count == 1 && texts.HasText(key + TextsManager.SINGULAR_SUFFIX) ? key + TextsManager.SINGULAR_SUFFIX : key;
}
