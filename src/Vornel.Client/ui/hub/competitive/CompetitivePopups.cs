using Vornel.Engine;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.App;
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
        var ui = Game.UI;
        var windows = ui?.windows;
        if (ui == null || windows == null || window.IsDestroyed)
            return;
        if (windows.popup?.current == window)
            ui.RemoveWindow(WindowsManager.MenuLayer.Popup);
        else if (windows.fullscreen?.current == window)
            ui.RemoveWindow(WindowsManager.MenuLayer.Fullscreen);
        else
        {
            windows.popup?.stack?.Remove(window);
            windows.fullscreen?.stack?.Remove(window);
        }
    }

    internal static string Text(string key) => Game.Texts?.GetText(key) ?? key;

    internal static string Format(string key, object? a) => SafeFormat(Text(key), a);

    internal static string Format(string key, object? a, object? b) => SafeFormat(Text(key), a, b);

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
