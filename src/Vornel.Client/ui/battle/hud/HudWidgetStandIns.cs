using Vornel.Engine;

namespace Vornel;

// Stand-ins to their contracts until the HUD's widgets land: the HUD root starts, feeds and stops them, and its
// template holds an empty placeholder for each.

/// <summary>Stand-in: the in-match options popup; its object name begins with "PlayOptions".</summary>
public class PlayOptionsControl : Control
{
    public bool concedeDeactivated;

    public void DeactivateConcede() => concedeDeactivated = true;
}

/// <summary>Stand-in: the concede question.</summary>
public class ConcedePopupControl : Control
{
}

/// <summary>Stand-in: the developer cheats panel.</summary>
public class CheatsControl : Control
{
    /// <summary>Toggled by the panel: the status bars start hidden while it is set.</summary>
    public static bool healthBarHidden;
}

