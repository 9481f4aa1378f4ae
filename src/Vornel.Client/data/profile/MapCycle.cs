namespace Vornel;

/// <summary>Stand-in until the player profile lands: the battle map rotation.</summary>
public class MapCycle
{
    public MapCycle() => StandInLog.Record(nameof(MapCycle));
}
