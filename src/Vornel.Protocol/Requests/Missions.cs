namespace Vornel.Protocol;

// The campaign's missions and their lives.

public sealed record CompleteMission(string? Faction, long? Index, long? Difficulty, bool Success) : IHubRequest
{
    public static string Name => "CompleteMission";
}

public sealed record RefillMissionLives(long? Quantity) : IHubRequest { public static string Name => "RefillMissionLives"; }

/// <summary>The leaderboards: "faction" only for a faction's board.</summary>
public sealed record FetchRankings(string? Kind, [OmitNull] string? Faction = null) : IHubRequest { public static string Name => "FetchRankings"; }
