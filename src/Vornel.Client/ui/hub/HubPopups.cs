namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Ui.Framework;

/// <summary>Opening the windows that hub screens name through the UI references.</summary>
public static class HubPopups
{
    /// <summary>
    /// Clones the template with the context (the root's when none is given) and adds it on the layer of its screens;
    /// nothing (null) without a template or window layers.
    /// </summary>
    public static Control? Open(Control? template, WindowsManager.MenuLayer layer, bool showBackground = true,
        bool keepCurrent = false, bool usePool = false, ScreenContext? context = null)
    {
        context ??= ScreenContext.Root;
        if (template == null || context.Screens.Windows == null)
            return null;
        var window = Control.Clone(template, context, usePool);
        context.Screens.AddWindow(layer, window, showBackground, keepCurrent);
        return window;
    }
}
