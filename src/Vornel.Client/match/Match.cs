namespace Vornel;

/// <summary>The client's record of one match.</summary>
// Stand-in until the match runtime lands; the profile only holds two of them.
public class Match
{
    /// <summary>The id of a match built on the client.</summary>
    public const string LOCAL_ID = "local";

    /// <summary>The match id; "local" offline.</summary>
    public string? id;

    /// <summary>The map scene of the match (the loading state unloads it).</summary>
    public string map = "";

    public readonly List<Player> players = new();

    public Player? FindPlayerById(int playerId)
    {
        foreach (var p in players)
            if (p.id == playerId)
                return p;
        return null;
    }
}
