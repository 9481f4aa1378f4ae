using System.Text.Json.Nodes;

namespace Vornel.Protocol;

// The data of the server's answers to the lists, rankings, news and alliance views, and the map rotation.

public sealed record SignInErrorEvent(string? Reason) : IHubEvent { public static string Name => "SignInErrorEvent"; }

/// <summary>The PvP map rotation: the map now, the next, and the seconds until it changes.</summary>
public sealed record MapCycleUpdateEvent(string? Current, string? Next, long? NextSeconds) : IHubEvent
{
    public static string Name => "MapCycleUpdateEvent";
}

public sealed record MatchStopEvent : IHubEvent { public static string Name => "MatchStopEvent"; }

/// <summary>A replay list: "recent", "global" or "alliance", and its summaries.</summary>
public sealed record RecentMatchesEvent(string? Type, JsonArray? R) : IHubEvent { public static string Name => "RecentMatchesEvent"; }

public sealed record FetchRankingsEvent(string? Kind, JsonArray? R) : IHubEvent { public static string Name => "FetchRankingsEvent"; }

public sealed record GetLastNewsEvent(long? Date) : IHubEvent { public static string Name => "GetLastNewsEvent"; }

/// <summary>The device maker's package claimed, or "" when there is none to claim.</summary>
public sealed record ClaimFreePackageEvent(string? Uid) : IHubEvent { public static string Name => "ClaimFreePackageEvent"; }

public sealed record AllianceSearchEvent(JsonArray? A) : IHubEvent { public static string Name => "AllianceSearchEvent"; }

public sealed record AllianceGetMembersEvent(string? Id, JsonArray? M) : IHubEvent { public static string Name => "AllianceGetMembersEvent"; }

public sealed record AlliancePlayersOnlineEvent(JsonArray? Members) : IHubEvent { public static string Name => "AlliancePlayersOnlineEvent"; }
