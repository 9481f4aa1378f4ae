namespace Vornel.Client.App;

using Vornel.Client.Net;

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
