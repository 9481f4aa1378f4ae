namespace Vornel.Client.Foundation;

/// <summary>The texts of the current language by key, as the folders that cannot name the texts manager read them.</summary>
public interface ITextTable
{
    /// <summary>The text of a key, or the key in square brackets when there is none.</summary>
    string? GetText(string uid, string? defaultText = null);
}
