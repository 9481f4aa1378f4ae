namespace Vornel;

/// <summary>Matchmaking progress: started, found, stopped, joined or an error.</summary>
public class MatchmakingEvent : ServerEvent
{
    public bool started;
    public bool found;
    public bool stopped;
    public string? error;
    public bool joined;
    public string? feedId;
    public string? joinKey;

    public override void Deserialize(Dictionary<string, object?>? source)
    {
        UpdateFromSource(source, "started", ref started);
        UpdateFromSource(source, "found", ref found);
        UpdateFromSource(source, "stopped", ref stopped);
        UpdateFromSource(source, "error", ref error);
        UpdateFromSource(source, "joined", ref joined);
        UpdateFromSource(source, "feedId", ref feedId);
        UpdateFromSource(source, "joinKey", ref joinKey);
    }
}

/// <summary>A match has been formed: its record becomes the current match, with the channel and the seat.</summary>
public class MatchStartEvent : ServerEvent
{
    public string? channel;
    public int simPlayerId;
    public int simTeamId;
    public Dictionary<string, object?>? matchData;

    public override void Deserialize(Dictionary<string, object?>? source)
    {
        UpdateFromSource(source, "channel", ref channel);
        UpdateFromSource(source, "simPlayerId", ref simPlayerId);
        UpdateFromSource(source, "simTeamId", ref simTeamId);
        UpdateFromSource(source, "matchData", ref matchData);
    }

    public override void Execute()
    {
        if (Game.User is { } user)
        {
            user.match.Deserialize(matchData);
            user.match.channel = channel;
            user.match.simPlayerId = simPlayerId;
            user.match.simTeamId = simTeamId;
        }
        base.Execute();
    }
}

/// <summary>The answer to "MatchResume": the running match's record and where it stands, or that it is over.</summary>
public class MatchResumeEvent : ServerEvent
{
    public int fillTicks;
    public Dictionary<string, object?>? matchData;
    public bool aborted;
    public string? channel;
    public int simPlayerId;
    public int simTeamId;

    public override void Deserialize(Dictionary<string, object?>? source)
    {
        UpdateFromSource(source, "fill", ref fillTicks);
        UpdateFromSource(source, "match", ref matchData);
        UpdateFromSource(source, "aborted", ref aborted);
        UpdateFromSource(source, "channel", ref channel);
        UpdateFromSource(source, "simPlayerId", ref simPlayerId);
        UpdateFromSource(source, "simTeamId", ref simTeamId);
    }

    public override void Execute()
    {
        if (Game.User is { } user)
        {
            if (aborted)
            {
                user.matchId = null;
            }
            else
            {
                user.match.Deserialize(matchData);
                user.match.fillTicks = fillTicks;
                user.match.channel = channel;
                user.match.simPlayerId = simPlayerId;
                user.match.simTeamId = simTeamId;
                // The running match is this one, also when the sign-in named none (a resume asked from the hub).
                user.matchId = user.match.id;
            }
        }
        base.Execute();
    }
}

/// <summary>The answer to "MatchAuth" on the match socket.</summary>
public class MatchSocketAuthEvent : ServerEvent
{
    public bool isSuccess;

    public override void Deserialize(Dictionary<string, object?>? source) =>
        UpdateFromSource(source, "success", ref isSuccess);
}

/// <summary>The answer to "MatchInit" on the match socket.</summary>
public class MatchSocketInitEvent : ServerEvent
{
    public bool isSuccess;

    public override void Deserialize(Dictionary<string, object?>? source) =>
        UpdateFromSource(source, "success", ref isSuccess);
}

/// <summary>The answer to "MatchResult"; a failed result is only logged.</summary>
public class MatchResultEvent : ServerEvent
{
    public string? error;

    public override void Deserialize(Dictionary<string, object?>? source) =>
        UpdateFromSource(source, "error", ref error);

    public override void Execute()
    {
        if (!string.IsNullOrEmpty(error))
            Debug.Log(Debug.LogCategory.Assert, Debug.LogLevel.Info, "MatchResultEvent Error:{0}", error);
        base.Execute();
    }
}

/// <summary>The answer to "MatchStop"; pushed during play, the server has stopped the match.</summary>
public class MatchStopEvent : ServerEvent
{
}

/// <summary>The answer to "GetMatch": a replay's match record, which fills the replay record.</summary>
public class ReplayMatchEvent : ServerEvent
{
    private Dictionary<string, object?>? _src;

    public override void Deserialize(Dictionary<string, object?>? source) => _src = source;

    public Dictionary<string, object?>? GetSrc() => _src;

    public override void Execute()
    {
        Game.User?.replay.Deserialize(_src);
        base.Execute();
    }
}

/// <summary>A list of recent matches for the replay browser.</summary>
public class RecentMatchesEvent : ServerEvent
{
    public string? type;
    public List<object?>? replays;

    public override void Deserialize(Dictionary<string, object?>? source)
    {
        UpdateFromSource(source, "type", ref type);
        var list = GetListFromSource(source, "r")
            ?? throw new InvalidDataException("RecentMatchesEvent: no list \"r\"");
        replays = new List<object?>(list);
    }
}
