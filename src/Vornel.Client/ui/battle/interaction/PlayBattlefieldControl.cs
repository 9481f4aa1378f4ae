namespace Vornel;

/// <summary>Stub of the HUD's battlefield layer, to its contract: the selection group of the status bars.</summary>
public class PlayBattlefieldControl : Control
{
    public SelectableObjectControlGroup? statusGroup;
}
