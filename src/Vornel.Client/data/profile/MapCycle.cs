namespace Vornel.Client.Data;

using Vornel.Client.Foundation;

/// <summary>The rotation of the PvP maps as the server pushes it: the current map, the next one and when it
/// changes. Empty until the first "MapCycleUpdateEvent".</summary>
public class MapCycle : ServerObject
{
    public readonly ObservableProperty<string?> currentMapName = new();
    public readonly ObservableProperty<string?> nextMapName = new();

    /// <summary>When the next rotation starts, on the local clock.</summary>
    public DateTime NextSeconds;

    private List<string>? _availableMaps;

    /// <summary>The maps a rotation can hold, in this order; the same list on every read.</summary>
    public List<string> AvailableMaps => _availableMaps ??= new List<string> { "forest", "urban", "winter" };

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        ProfileFields.Read(src, "current", currentMapName);
        ProfileFields.Read(src, "next", nextMapName);
        ProfileFields.Read(src, "nextSeconds", ref NextSeconds);
    }
}
