namespace Vornel.Protocol;

// The match socket's two requests answered by one event; its actions and acks are written by the battle's own code.

/// <summary>A request on the match socket: sent without a "cmdId".</summary>
public interface IMatchRequest
{
    static abstract string Name { get; }
}

/// <summary>Proves the match socket is the signed-in account's.</summary>
public sealed record MatchAuth(string? UserId, string? Secret) : IMatchRequest { public static string Name => "MatchAuth"; }

/// <summary>Joins the match's channel with the seat the match's start named.</summary>
public sealed record MatchInit(string? Channel, long? SimPlayerId, long? SimTeamId) : IMatchRequest { public static string Name => "MatchInit"; }
