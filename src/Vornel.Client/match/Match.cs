namespace Vornel;

/// <summary>Stub of the match record, to its contract: the match id ("local" offline) and its players.</summary>
public class Match
{
    public const string LOCAL_ID = "local";

    public string? id;
    public readonly List<Player> players = new();

    public Player? FindPlayerById(int playerId)
    {
        foreach (var p in players)
            if (p.id == playerId)
                return p;
        return null;
    }
}
