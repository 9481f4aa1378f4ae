using Vornel.Engine;

namespace Vornel;

// Stand-ins to their contracts until the HUD's widgets land: the HUD root starts, feeds and stops them, and its
// template holds an empty placeholder for each.

/// <summary>Stand-in: the match timer and camera-view name.</summary>
public class PlayStatusControl : Control
{
    public bool timerShown = true;

    public void ShowTimer(bool show) => timerShown = show;
}

/// <summary>Stand-in: the match announcer.</summary>
public class PlayAnnouncerControl : Control
{
}

/// <summary>Stand-in: the ping widget of team battles.</summary>
public class PlayPingControl : Control
{
    public PlayBattlefieldControl? battlefield;
}

/// <summary>Stand-in: the pre-match countdown; it removes itself once asked to.</summary>
public class PlayCountdownControl : Control
{
    public bool started;
    public bool remove;

    public void StartSequence() => started = true;
}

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

/// <summary>Stand-in: a marker of an opponent's card play.</summary>
public class PlayEnemyActionControl : ObjectControl
{
    protected override void OnUpdateUI()
    {
    }
}
