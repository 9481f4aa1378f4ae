using Vornel.Engine;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.App;
using Vornel.Client.Ui.Framework;

/// <summary>Opening the windows that hub screens name through the UI references.</summary>
public static class HubPopups
{
    /// <summary>Clones the template and adds it on the layer; nothing (null) without a template or a UI.</summary>
    public static Control? Open(Control? template, WindowsManager.MenuLayer layer, bool showBackground = true,
        bool keepCurrent = false, bool usePool = false)
    {
        var ui = Game.UI;
        if (template == null || ui == null)
            return null;
        var window = Control.Clone(template, usePool);
        ui.AddWindow(layer, window, showBackground, keepCurrent);
        return window;
    }
}
