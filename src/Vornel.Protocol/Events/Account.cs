using System.Text.Json.Nodes;

namespace Vornel.Protocol;

// The account's events: the sign-in, linking and credentials, the partial profile, other players' profiles,
// redeem codes and revenge requests.

/// <summary>The answer to "Authenticate": the whole profile, and the alliance's full state when the player has one.</summary>
public sealed record SignInEvent(bool? IsNewUser, bool? BlackVipAccess, JsonObject? User, [OmitNull] JsonObject? Alliance) : IHubEvent
{
    public static string Name => "SignInEvent";
}

public sealed record AddCredentialsToAccountEvent(string? Error) : IHubEvent { public static string Name => "AddCredentialsToAccountEvent"; }

public sealed record ChangeNameEvent(string? Error, [OmitNull] string? Name) : IHubEvent
{
    static string IHubEvent.Name => "ChangeNameEvent";
}

public sealed record GetLinkCodeEvent(string? Code, string? Error) : IHubEvent { public static string Name => "GetLinkCodeEvent"; }

/// <summary>A linked account's name, or the refusal's reason.</summary>
public sealed record LinkAccountEvent(string? Error, string? Name) : IHubEvent
{
    static string IHubEvent.Name => "LinkAccountEvent";
}

/// <summary>The refusal of "LinkAccount", which writes the name before the reason.</summary>
public sealed record LinkAccountRefusedEvent(string? Name, string? Error) : IHubEventShape
{
    static string IHubEvent.Name => "LinkAccountEvent";
}

public sealed record ConfirmLinkAccountEvent(string? Error) : IHubEvent { public static string Name => "ConfirmLinkAccountEvent"; }

public sealed record RedeemEvent(string? Error) : IHubEvent { public static string Name => "RedeemEvent"; }

/// <summary>A partial profile: only the keys it holds changed.</summary>
public sealed record UserUpdateEvent([Spread] JsonObject? Profile) : IHubEvent { public static string Name => "UserUpdateEvent"; }

/// <summary>Another player's public profile; an unknown player is answered with the id asked for and zeros.</summary>
public sealed record GetUserDetailsEvent(
    [Key("_id")] string? Id, long? Created, long? Level, long? Xp, string? AllianceName, long? AllianceBadge,
    string? Language, JsonObject? Rankings, [Key("lastsign")] long? LastSign, JsonObject? Stats, JsonObject? Factions) : IHubEvent
{
    public static string Name => "GetUserDetailsEvent";
}

public sealed record FetchAllianceRankingsEvent(JsonArray? R) : IHubEvent { public static string Name => "FetchAllianceRankingsEvent"; }

/// <summary>The last opponent asks for a revenge by its key, or the request ended.</summary>
public sealed record RevengeEvent(string? Key, bool? Aborted) : IHubEvent { public static string Name => "RevengeEvent"; }
