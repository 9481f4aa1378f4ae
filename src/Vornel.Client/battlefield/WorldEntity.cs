namespace Vornel;

/// <summary>Stand-in until the battlefield view lands: the view-side entity of one simulation entity.</summary>
public class WorldEntity
{
    public int id;
    public string uid = "";
    /// <summary>The match player owning it.</summary>
    public int playerId;
    public EntityData? Data;
}
