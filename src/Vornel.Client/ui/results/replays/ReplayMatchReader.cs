namespace Vornel.Client.Ui.Results;

using Vornel.Client.Ui.Hub;

/// <summary>
/// Turns the server's matches into entry data: the browser's list format (players an object, id "_id", faction
/// codes) and a stored match record (players a list, id "id", faction uids). A match lacking a required key, or
/// holding a value of the wrong kind, gives none, so that one bad match never hides the others.
/// </summary>
public static class ReplayMatchReader
{
    public static ReplayMatchControl.Data? FromList(object? match, string? type, ReplayControl.MatchesCategory category)
    {
        if (match is not Dictionary<string, object?> m || m.GetValueOrDefault("players") is not Dictionary<string, object?> players)
            return null;
        var data = Read(m, "_id", players.Values, codes: false);
        if (data == null)
            return null;
        data.type = type;
        data.matchCategory = category;
        return data;
    }

    public static ReplayMatchControl.Data? FromRecord(object? record)
    {
        if (record is not Dictionary<string, object?> m || m.GetValueOrDefault("players") is not List<object?> players)
            return null;
        return Read(m, "id", players, codes: true);
    }

    private static ReplayMatchControl.Data? Read(Dictionary<string, object?> m, string idKey, IEnumerable<object?> players, bool codes)
    {
        if (m.GetValueOrDefault(idKey) is not string id || !Int(m, "winner", out var winner) ||
            !Int(m, "version", out var version) || !Int(m, "qualifier", out var qualifier))
            return null;
        var data = new ReplayMatchControl.Data
        {
            matchId = id,
            teamAisWinner = winner == 1,
            teamBisWinner = winner == 2,
            isTie = winner is not (1 or 2),
            version = version,
            qualifier = qualifier,
        };
        if (m.GetValueOrDefault("created") is string created && ReplayControl.TryParseTime(created, out var time))
            data.created = time;
        foreach (var p in players)
        {
            if (Player(p, codes, out var teamA) is not { } player)
                return null;
            (teamA ? data.teamA : data.teamB).Add(player);
        }
        return data;
    }

    private static ReplayMatchControl.MatchPlayer? Player(object? value, bool codes, out bool teamA)
    {
        teamA = false;
        // An AI seat has no user id.
        if (value is not Dictionary<string, object?> p || p.GetValueOrDefault("userId") is not (string or null) ||
            p.GetValueOrDefault("faction") is not string faction || p.GetValueOrDefault("name") is not string name ||
            p.GetValueOrDefault("deck") is not List<object?> deck || p.GetValueOrDefault("league") is not (long or int) || !p.ContainsKey("team") ||
            !RankingsControl.Number(p, "league", 0, out var league) || !Int(p, "team", out var team) ||
            !RankingsControl.Number(p, "score", -1, out var score))
            return null;
        teamA = team == 1;
        return new ReplayMatchControl.MatchPlayer
        {
            id = p.GetValueOrDefault("userId") as string ?? "",
            faction = codes ? FactionCode(faction) : faction,
            name = name,
            allianceName = p.GetValueOrDefault("allyName") as string ?? "",
            league = league,
            score = unchecked((int)score),
            deck = deck,
        };
    }

    /// <summary>Records name factions by uid; the entries draw them by code.</summary>
    public static string FactionCode(string faction) => faction switch
    {
        "blue" => "bl",
        "red" => "rd",
        "black" => "bk",
        _ => faction,
    };

    private static bool Int(Dictionary<string, object?> d, string key, out int value)
    {
        var ok = RankingsControl.Number(d, key, 0, out var wide);
        value = unchecked((int)wide);
        return ok;
    }
}
