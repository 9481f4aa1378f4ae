namespace Vornel.Client.Data;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Net;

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

/// <summary>The server's push of a new map rotation.</summary>
public class MapCycleUpdateEvent : ServerEvent<Protocol.MapCycleUpdateEvent>
{
    private Protocol.MapCycleUpdateEvent? _cycle;

    protected override void Read(Protocol.MapCycleUpdateEvent data) => _cycle = data;

    /// <summary>As the profile's fields are read, a value that does not read leaves the rotation's as it was.</summary>
    protected override bool SkipsMalformed => true;

    public override void Execute()
    {
        if (Game.MapCycle is { } map && _cycle is { } e)
        {
            if (e.Current != null)
                map.currentMapName.Value = e.Current;
            if (e.Next != null)
                map.nextMapName.Value = e.Next;
            if (e.NextSeconds is { } seconds and >= int.MinValue and <= int.MaxValue)
                map.NextSeconds = ToLocalTimeFromSeconds(seconds);
        }
        base.Execute();
    }
}
