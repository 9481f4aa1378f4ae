namespace Vornel;

/// <summary>Stub of a match player, to its contract: the fields the results screens read.</summary>
public class Player
{
    public long id;
    public string? name;
    public string? userId;
    public string? allyId;
    public string? allyName;
    public string? faction;
    public int league;
    public int score;
    public int team;
    public bool reward;
    public int victoryReward;

    /// <summary>The name up to its first "#".</summary>
    public string? NiceName
    {
        get
        {
            if (name == null)
                return null;
            var hash = name.IndexOf('#', StringComparison.Ordinal);
            return hash < 0 ? name : name[..hash];
        }
    }
}
