namespace Vornel.Client.Match;

using Vornel.Client.Foundation;
using Vornel.Client.Net;

/// <summary>Matchmaking progress: started, found, stopped, joined or an error.</summary>
public class MatchmakingEvent : ServerEvent<Protocol.MatchmakingEvent>
{
    public bool started;
    public bool found;
    public bool stopped;
    public string? error;
    public bool joined;
    public string? feedId;
    public string? joinKey;

    protected override void Read(Protocol.MatchmakingEvent e)
    {
        started = e.Started ?? false;
        found = e.Found ?? false;
        stopped = e.Stopped ?? false;
        error = e.Error;
        joined = e.Joined ?? false;
        feedId = e.FeedId?.Value;
        joinKey = e.JoinKey;
    }
}

/// <summary>A match has been formed: its record becomes the current match, with the channel and the seat.</summary>
public class MatchStartEvent : ServerEvent<Protocol.MatchStartEvent>
{
    public string? channel;
    public int simPlayerId;
    public int simTeamId;
    public Dictionary<string, object?>? matchData;

    protected override void Read(Protocol.MatchStartEvent e)
    {
        channel = e.Channel;
        simPlayerId = WireFields.Int(e.SimPlayerId);
        simTeamId = WireFields.Int(e.SimTeamId);
        matchData = WireFields.Dictionary(e.MatchData);
    }
}

/// <summary>The answer to "MatchResume": the running match's record and where it stands, or that it is over.</summary>
public class MatchResumeEvent : ServerEvent<Protocol.MatchResumeEvent>
{
    public int fillTicks;
    public Dictionary<string, object?>? matchData;
    public bool aborted;
    public string? channel;
    public int simPlayerId;
    public int simTeamId;

    protected override void Read(Protocol.MatchResumeEvent e)
    {
        fillTicks = WireFields.Int(e.Fill);
        matchData = WireFields.Dictionary(e.Match);
        aborted = e.Aborted ?? false;
        channel = e.Channel;
        simPlayerId = WireFields.Int(e.SimPlayerId);
        simTeamId = WireFields.Int(e.SimTeamId);
    }
}

/// <summary>The answer to "MatchAuth" on the match socket.</summary>
public class MatchSocketAuthEvent : ServerEvent<Protocol.MatchSocketAuthEvent>
{
    public bool isSuccess;

    protected override void Read(Protocol.MatchSocketAuthEvent e) => isSuccess = e.Success ?? false;
}

/// <summary>The answer to "MatchInit" on the match socket.</summary>
public class MatchSocketInitEvent : ServerEvent<Protocol.MatchSocketInitEvent>
{
    public bool isSuccess;

    protected override void Read(Protocol.MatchSocketInitEvent e) => isSuccess = e.Success ?? false;
}

/// <summary>The answer to "MatchResult"; a failed result is only logged.</summary>
public class MatchResultEvent : ServerEvent<Protocol.MatchResultEvent>
{
    public string? error;

    protected override void Read(Protocol.MatchResultEvent e) => error = e.Error;

    public override void Execute()
    {
        if (!string.IsNullOrEmpty(error))
            Debug.Log(Debug.LogCategory.Assert, Debug.LogLevel.Info, "MatchResultEvent Error:{0}", error);
        base.Execute();
    }
}

/// <summary>The answer to "MatchStop"; pushed during play, the server has stopped the match.</summary>
public class MatchStopEvent : ServerEvent<Protocol.MatchStopEvent>
{
    protected override void Read(Protocol.MatchStopEvent e)
    {
    }
}

/// <summary>The answer to "GetMatch": a replay's match record, which fills the replay record.</summary>
public class ReplayMatchEvent : ServerEvent<Protocol.ReplayMatchEvent>
{
    private Dictionary<string, object?>? _src;

    protected override void Read(Protocol.ReplayMatchEvent e) => _src = WireFields.Dictionary(e.Match);

    public Dictionary<string, object?>? GetSrc() => _src;
}

/// <summary>A list of recent matches for the replay browser.</summary>
public class RecentMatchesEvent : ServerEvent<Protocol.RecentMatchesEvent>
{
    public string? type;
    public List<object?>? replays;

    protected override void Read(Protocol.RecentMatchesEvent e)
    {
        type = e.Type;
        replays = WireFields.List(e.R) ?? throw new InvalidDataException("RecentMatchesEvent: no list \"r\"");
    }
}
