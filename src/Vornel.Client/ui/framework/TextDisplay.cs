using Vornel.Engine.UI.Text;

namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Foundation;

/// <summary>A player's text in the game's fonts when they can draw it, else in a plain text beside.</summary>
public static class TextDisplay
{
    /// <summary>
    /// Shows the text in the layered control when the game's fonts can draw it, else in the plain text (with the
    /// Asian font when there is one); the other target is cleared.
    /// </summary>
    public static void Set(LayeredTextControl layeredText, PlainText plainText, string? text) =>
        Set(layeredText, plainText, text, text);

    /// <summary>As the three-argument form, deciding on one text and showing another.</summary>
    public static void Set(LayeredTextControl layeredText, PlainText plainText, string? textToTest,
        string? textToShow)
    {
        ArgumentNullException.ThrowIfNull(layeredText);
        ArgumentNullException.ThrowIfNull(plainText);
        layeredText.text = FillPlainText(plainText, textToTest, textToShow);
    }

    /// <summary>As the layered form, with a single label in place of the layered control.</summary>
    public static void Set(TextLabel label, PlainText plainText, string? text)
    {
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(plainText);
        label.Text = FillPlainText(plainText, text, text);
    }

    // Empties the plain text when the fonts can draw the tested text, else gives it the Asian font (when loaded)
    // and the text; returns what the other target shows ("" when the plain text took it).
    private static string FillPlainText(PlainText plainText, string? textToTest, string? textToShow)
    {
        if (Utils.CanDisplayText(textToTest))
        {
            plainText.Text = "";
            return textToShow ?? "";
        }
        var asianFont = ScreenContext.Root.Texts.AsianFont;
        if (asianFont != null)
            plainText.Font = asianFont;
        plainText.Text = textToShow ?? "";
        return "";
    }
}
