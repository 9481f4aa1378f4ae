namespace Vornel;

/// <summary>Stand-in until the alliance screens land: the alliance tab's sub-screens.</summary>
public class AllianceMainControl
{
    public enum AllianceTab
    {
        CreateOrDetails = 0,
        Search = 1,
        Chat = 2,
        None = 3,
    }
}

/// <summary>Stand-in until the alliance screens land: the popup that asks a player without an alliance to find one.</summary>
public class AllianceLockedPopupControl : StandInWindowControl
{
    public sealed class Data(string messageKey, bool isFromHub)
    {
        public readonly string messageKey = messageKey;
        public readonly bool isFromHub = isFromHub;
    }

    /// <summary>Raised after the popup sent the hub to the alliance screens and closed.</summary>
    public event Action? onOpenAlliance;

    public void ActivateContent()
    {
    }

    /// <summary>What its create and join buttons do: to the alliance tab, closed, then announced.</summary>
    public void OpenAlliance(AllianceMainControl.AllianceTab tab)
    {
        Utils.Fire(Game.ClientEventsHelper?.onGotoAlliance, tab);
        Game.UI?.RemoveWindow(WindowsManager.MenuLayer.Popup);
        Utils.Fire(onOpenAlliance);
    }
}
