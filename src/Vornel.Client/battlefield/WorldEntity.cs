namespace Vornel;

/// <summary>Stub of a view entity of the battlefield, to its contract: the match player that owns it.</summary>
public class WorldEntity
{
    public int id;
    public string? uid;
    public int playerId;
}
