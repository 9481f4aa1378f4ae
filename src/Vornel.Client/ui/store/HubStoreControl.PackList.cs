namespace Vornel;

public partial class HubStoreControl
{
    /// <summary>The boxes the store's packs section sells.</summary>
    public static readonly string[] DisplayedPacks = ["captain", "general", "megasafe", "topsecret", "ultimate"];

    /// <summary>True when the store's packs section sells that box.</summary>
    public static bool IsPackDisplayed(string? uid) => uid != null && Array.IndexOf(DisplayedPacks, uid) >= 0;
}
