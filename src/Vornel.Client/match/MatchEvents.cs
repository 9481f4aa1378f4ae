namespace Vornel;

/// <summary>Stub until the match runtime lands: the answer to "MatchAuth" on the match socket.</summary>
public class MatchSocketAuthEvent : ServerEvent
{
    public bool isSuccess;

    public override void Deserialize(Dictionary<string, object?>? source) =>
        UpdateFromSource(source, "success", ref isSuccess);
}

/// <summary>Stub until the match runtime lands: matchmaking progress (started, found, stopped, joined or an error).</summary>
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

/// <summary>Stub until the match runtime lands: a match is formed; its id, channel and seat go into the current match.</summary>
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
        if (source?.ContainsKey("matchData") == true)
            matchData = Utils.TryGetDict(source["matchData"]);
    }

    public override void Execute()
    {
        if (Game.User is { } user)
        {
            user.match.id = matchData?.GetValueOrDefault("id") as string;
            user.match.channel = channel;
            user.match.simPlayerId = simPlayerId;
            user.match.simTeamId = simTeamId;
        }
        base.Execute();
    }
}
