using Vornel.Engine;

namespace Vornel;

// Stand-ins to their contracts until the HUD's widgets land: the HUD root starts, feeds and stops them, and its
// template holds an empty placeholder for each.

/// <summary>Stand-in: the developer cheats panel.</summary>
public class CheatsControl : Control
{
    /// <summary>Toggled by the panel: the status bars start hidden while it is set.</summary>
    public static bool healthBarHidden;
}

