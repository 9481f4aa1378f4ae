namespace Vornel;

/// <summary>Stub of the in-app event bus, to its contract: the back key while the hub shows its back button.</summary>
public class ClientEventsHelper
{
    public Action? onHubNavigationBack;
}
