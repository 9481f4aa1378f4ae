using System.Text.Json.Nodes;

namespace Vornel.Protocol;

// The alliance: its life, its members, its chat and feed, and the cards and perks given through it.

public sealed record AllianceCreate(string? Name, [FreeText] string? Message, string? Join, long? League, long? Badge) : IHubRequest
{
    static string IHubRequest.Name => "AllianceCreate";
}

/// <summary>The badge alone, or the whole form; each field sent is changed, and one sent that does not read is
/// refused (a message, cleared).</summary>
public sealed record AllianceSettings(GivenNumber? Badge, [FreeText] GivenText? Message = null, [OmitNull] string? Join = null,
    GivenNumber? League = null) : IHubRequest
{
    public static string Name => "AllianceSettings";
}

public sealed record AllianceSearch(string? Search, long? MinPerks, long? MinMembers, long? MinRank) : IHubRequest
{
    public static string Name => "AllianceSearch";
}

public sealed record AllianceGetDetails(string? Id) : IHubRequest { public static string Name => "AllianceGetDetails"; }

public sealed record AllianceGetMembers(string? Alliance) : IHubRequest { public static string Name => "AllianceGetMembers"; }

/// <summary>The members' ids whose presence is asked.</summary>
public sealed record AlliancePlayersOnline(JsonArray? Members) : IHubRequest { public static string Name => "AlliancePlayersOnline"; }

public sealed record AllianceJoin(string? Id, [FreeText] string? Message) : IHubRequest { public static string Name => "AllianceJoin"; }

/// <summary>A join request answered: its feed item, the player asking and the name shown.</summary>
public sealed record AllianceAccept(string? Id, string? User, string? Name) : IHubRequest
{
    static string IHubRequest.Name => "AllianceAccept";
}

public sealed record AllianceRefuse(string? Id, string? User, string? Name) : IHubRequest
{
    static string IHubRequest.Name => "AllianceRefuse";
}

public sealed record AllianceLeave : IHubRequest { public static string Name => "AllianceLeave"; }

public sealed record AlliancePromote(string? Id, string? Name, string? Status) : IHubRequest
{
    static string IHubRequest.Name => "AlliancePromote";
}

public sealed record AllianceKick(string? Id, string? Name) : IHubRequest { static string IHubRequest.Name => "AllianceKick"; }

public sealed record AllianceChat([FreeText] string? Text) : IHubRequest { public static string Name => "AllianceChat"; }

/// <summary>A replay shared in the feed: "text" is the match's id.</summary>
public sealed record AllianceFeedReplay(string? Text) : IHubRequest { public static string Name => "AllianceFeedReplay"; }

public sealed record AllianceRemoveFeedItem(string? FeedId) : IHubRequest { public static string Name => "AllianceRemoveFeedItem"; }

public sealed record AllianceUpdateContextStatus(string? Status) : IHubRequest { public static string Name => "AllianceUpdateContextStatus"; }

public sealed record AllianceUpdateMemberName(string? Name) : IHubRequest { static string IHubRequest.Name => "AllianceUpdateMemberName"; }

public sealed record AllianceGetMemberDetails(string? Id) : IHubRequest { public static string Name => "AllianceGetMemberDetails"; }

public sealed record AllianceRequestCard(string? Card) : IHubRequest { public static string Name => "AllianceRequestCard"; }

public sealed record AllianceContributeCard(string? User, string? Card, long? Count, string? Feed) : IHubRequest
{
    public static string Name => "AllianceContributeCard";
}

/// <summary>The player's own card request feed item, or null for every gift waiting.</summary>
public sealed record AllianceTakeCards(string? Feed) : IHubRequest { public static string Name => "AllianceTakeCards"; }

public sealed record AllianceContributePerk(bool IsGold, string? Perk) : IHubRequest { public static string Name => "AllianceContributePerk"; }
