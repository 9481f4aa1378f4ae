namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>Opening and closing the hub's competitive popups.</summary>
public static class CompetitivePopups
{
    /// <summary>
    /// Closes that window: with its closing animation when it is on top of its layer, else at once, so that a
    /// popup closing itself never takes another one down with it.
    /// </summary>
    public static void Close(Control window)
    {
        var screens = window.context.Screens;
        var windows = screens.Windows;
        if (windows == null || window.IsDestroyed)
            return;
        if (windows.popup?.current == window)
            screens.RemoveWindow(WindowsManager.MenuLayer.Popup);
        else if (windows.fullscreen?.current == window)
            screens.RemoveWindow(WindowsManager.MenuLayer.Fullscreen);
        else
        {
            windows.popup?.stack?.Remove(window);
            windows.fullscreen?.stack?.Remove(window);
        }
    }

    /// <summary>The text of the key in the language of the screens that have no context at hand.</summary>
    internal static string Text(string key) => ScreenContext.Root.Texts.Text(key);

    internal static string Format(ScreenContext.ITexts texts, string key, object? a) => SafeFormat(texts.Text(key), a);

    internal static string Format(ScreenContext.ITexts texts, string key, object? a, object? b) => SafeFormat(texts.Text(key), a, b);

    /// <summary>A text used as a format; a text that is not one shows as it is.</summary>
    internal static string SafeFormat(string format, params object?[] args)
    {
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    internal static string Number(long n) => Utils.FormatNumber(n, ',');
}

/// <summary>Bindings of the press-and-release buttons, undone with the rest.</summary>
public static class TweenerBindings
{
    public static void Tap(this Bindings bindings, TweenerButtonController? button, Action onClick)
    {
        if (button == null)
            return;
        bindings.Add(() => button.onClick += onClick, () => button.onClick -= onClick);
    }
}
