/*
 * Two shop requests whose parameter names, camel-cased by Wire, are the message keys.
 */
namespace Vornel.Protocol;

// The daily card shop.

public sealed record ResetCardShop : IHubRequest { public static string Name => "ResetCardShop"; }

public sealed record PurchaseCards(string? Card, long? Gold, long? Amount) : IHubRequest { public static string Name => "PurchaseCards"; }
