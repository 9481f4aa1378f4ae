namespace Vornel;

/// <summary>Stub of a match player, to its contract: id, faction uid and team.</summary>
public class Player
{
    public long id;
    public string? faction;
    public int team;
}
