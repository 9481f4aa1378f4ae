using System.Text.Json.Nodes;

namespace Vornel.Protocol;

// The account: the sign-in, developer cheats, flags, codes, linked devices and what the install reports.

/// <summary>The sign-in: the platform's identity (its keys differ by platform: "id", "code", …), the name a new
/// account asks for, the identity's type and the client's platform code.</summary>
public sealed record Authenticate([Spread] JsonObject? Identity, string? Name, string? AuthType, string? Platform) : IHubRequest
{
    static string IHubRequest.Name => "Authenticate";
}

/// <summary>A developer account's cheat, as its text ("give(gems,100)").</summary>
public sealed record CheatCommand([Key("cheatCommand")] string? Command) : IHubRequest { public static string Name => "CheatCommand"; }

public sealed record SetFlag(long? Flag) : IHubRequest { public static string Name => "SetFlag"; }

public sealed record RedeemCode(string? Code) : IHubRequest { public static string Name => "RedeemCode"; }

/// <summary>A platform account added to the device's; this client has none to add, and the server answers it as
/// unsupported.</summary>
public sealed record AddCredentialsToAccount : IHubRequest { public static string Name => "AddCredentialsToAccount"; }

public sealed record GetLinkCode : IHubRequest { public static string Name => "GetLinkCode"; }

public sealed record LinkAccount(string? Code) : IHubRequest { public static string Name => "LinkAccount"; }

public sealed record ConfirmLinkAccount : IHubRequest { public static string Name => "ConfirmLinkAccount"; }

public sealed record GetUserDetails(string? Id) : IHubRequest { public static string Name => "GetUserDetails"; }

public sealed record SaveAdvertisingId(string? Id) : IHubRequest { public static string Name => "SaveAdvertisingId"; }

public sealed record SaveAdvertisingDeviceId(string? Id) : IHubRequest { public static string Name => "SaveAdvertisingDeviceId"; }

public sealed record SaveUserAcquisition(string? UaOrigin, string? UaCampaign, string? UaMediaSource) : IHubRequest
{
    public static string Name => "SaveUserAcquisition";
}

/// <summary>An analytics event; its three values are whatever the event carries.</summary>
public sealed record PostEvent(string? Type, JsonNode? D1, JsonNode? D2, JsonNode? D3) : IHubRequest
{
    public static string Name => "PostEvent";
}

public sealed record PingServer : IHubRequest { public static string Name => "PingServer"; }
