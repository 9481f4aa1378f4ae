using System.Text.Json.Nodes;

namespace Vornel.Protocol;

// The match events of the game socket (matchmaking, a match's start, result and resume, replays) and the match
// socket's answers.

/// <summary>A search's state: started (with the key a friend joins by, and a team battle's feed item), joined,
/// found, stopped, or refused.</summary>
public sealed record MatchmakingEvent(
    [OmitNull] bool? Found, [OmitNull] bool? Joined, [OmitNull] bool? Started, [OmitNull] bool? Stopped,
    [OmitNull] string? Error, GivenText? FeedId, [OmitNull] string? JoinKey) : IHubEvent
{
    public static string Name => "MatchmakingEvent";
}

/// <summary>The match found: its channel, the player's seat and team, and the match record.</summary>
public sealed record MatchStartEvent(string? Channel, long? SimPlayerId, long? SimTeamId, JsonObject? MatchData) : IHubEvent
{
    public static string Name => "MatchStartEvent";
}

/// <summary>The running match up to the last block sent, or aborted when it is over or unknown.</summary>
public sealed record MatchResumeEvent(
    bool? Aborted, [OmitNull] JsonObject? Match, [OmitNull] long? Fill, [OmitNull] string? Channel,
    [OmitNull] long? SimPlayerId, [OmitNull] long? SimTeamId) : IHubEvent
{
    public static string Name => "MatchResumeEvent";
}

public sealed record MatchResultEvent(string? Error) : IHubEvent { public static string Name => "MatchResultEvent"; }

/// <summary>A stored match record, for its replay.</summary>
public sealed record ReplayMatchEvent([Spread] JsonObject? Match) : IHubEvent { public static string Name => "ReplayMatchEvent"; }

public sealed record MatchSocketAuthEvent(bool? Success, bool? IsSuccess) : IHubEvent { public static string Name => "MatchSocketAuthEvent"; }

public sealed record MatchSocketInitEvent(bool? Success, bool? IsSuccess) : IHubEvent { public static string Name => "MatchSocketInitEvent"; }
