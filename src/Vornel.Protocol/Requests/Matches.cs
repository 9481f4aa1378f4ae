namespace Vornel.Protocol;

// Matchmaking, a match's start, result, stop and resume, and stored matches.

/// <summary>A search: "modes" and "faction" are comma-separated lists.</summary>
public sealed record MatchmakingRegister(string? Modes, bool Revenge, bool Friendly, string? Faction, bool Solo, string? Map,
    bool Nrmz, bool Ai, bool TeamBattle) : IHubRequest
{
    public static string Name => "MatchmakingRegister";
}

/// <summary>Joins an alliance mate's friendly match from its feed item.</summary>
public sealed record MatchmakingJoin(string? Feed, string? Key, string? Faction) : IHubRequest { public static string Name => "MatchmakingJoin"; }

public sealed record MatchmakingCancel : IHubRequest { public static string Name => "MatchmakingCancel"; }

public sealed record RevengeAccept : IHubRequest { public static string Name => "RevengeAccept"; }

public sealed record RevengeRefuse : IHubRequest { public static string Name => "RevengeRefuse"; }

public sealed record MatchStart(long? Tick) : IHubRequest { public static string Name => "MatchStart"; }

public sealed record MatchResult : IHubRequest { public static string Name => "MatchResult"; }

public sealed record MatchStop : IHubRequest { public static string Name => "MatchStop"; }

public sealed record MatchResume : IHubRequest { public static string Name => "MatchResume"; }

public sealed record GetMatch(string? MatchId) : IHubRequest { public static string Name => "GetMatch"; }

public sealed record GetRecentMatches : IHubRequest { public static string Name => "GetRecentMatches"; }

public sealed record GetGlobalMatches : IHubRequest { public static string Name => "GetGlobalMatches"; }

public sealed record GetAllianceMatches : IHubRequest { public static string Name => "GetAllianceMatches"; }

/// <summary>A training match played alone, as its record's JSON text.</summary>
public sealed record UploadMatch(string? Match) : IHubRequest { public static string Name => "UploadMatch"; }
