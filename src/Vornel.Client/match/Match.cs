namespace Vornel;

/// <summary>The client's record of one match.</summary>
// Stub until the match runtime lands, to its contract: the record's id, players and seat.
public class Match
{
    /// <summary>The id of a match built on the client.</summary>
    public const string LOCAL_ID = "local";

    /// <summary>The match id; "local" offline; null until a record is stored.</summary>
    public string? id;

    /// <summary>The map scene of the match (the loading state unloads it).</summary>
    public string map = "";

    public int division = -1;
    public int simPlayerId;
    public int simTeamId;
    public string? channel;

    public readonly List<Player> players = new();

    public Player? FindPlayerById(int playerId)
    {
        foreach (var p in players)
            if (p.id == playerId)
                return p;
        return null;
    }

    public Player? FindPlayerByUserId(string? userId)
    {
        foreach (var p in players)
            if (p.userId == userId)
                return p;
        return null;
    }

    /// <summary>Empties the record between battles.</summary>
    public void Reset()
    {
        id = null;
        division = -1;
        players.Clear();
        simPlayerId = 0;
        simTeamId = 0;
        channel = null;
    }
}
