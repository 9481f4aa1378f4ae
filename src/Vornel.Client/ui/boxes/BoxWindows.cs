namespace Vornel.Client.Ui.Boxes;

using Vornel.Client.Ui.Framework;

/// <summary>How the box popups close: each removes itself, wherever it is in its layer, never the window on top.</summary>
public static class BoxWindows
{
    /// <summary>
    /// Closes <paramref name="window"/> on the popup or full-screen layer: animated when it is on top, at once
    /// when another window covers it; nothing when neither layer holds it.
    /// </summary>
    public static void Close(Control? window)
    {
        if (window?.context.Screens.Windows is not { } windows)
            return;
        foreach (var layer in new[] { windows.popup, windows.fullscreen })
        {
            if (layer?.stack is not { } stack || !stack.windows.Contains(window))
                continue;
            if (ReferenceEquals(stack.current, window))
                layer.RemoveControl();
            else
                stack.Remove(window);
            return;
        }
    }

    /// <summary>True when <paramref name="window"/> is the top of the popup layer.</summary>
    public static bool IsTopPopup(Control window) => ReferenceEquals(window.context.Screens.Windows?.popup?.current, window);
}
