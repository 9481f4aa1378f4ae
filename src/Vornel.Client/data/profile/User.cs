namespace Vornel;

/// <summary>Stub of the signed-in player, to its contract: the account id.</summary>
public class User
{
    public string? id;
}
