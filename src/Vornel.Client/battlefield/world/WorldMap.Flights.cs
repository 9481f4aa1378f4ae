namespace Vornel;

public partial class WorldMap
{
    /// <summary>The camera flight to the unit that ended the match.</summary>
    public void ZoomToUnitOnVictory(WorldEntity unit)
    {
    }
}
