namespace Vornel.Protocol;

// Cards, skins, upgrades and decks.

public sealed record ClearCardNewStatus(string? Card) : IHubRequest { public static string Name => "ClearCardNewStatus"; }

public sealed record PurchaseSkin(string? Skin) : IHubRequest { public static string Name => "PurchaseSkin"; }

/// <summary>"type" is "card" or "faction" (a building's skin); "target" the card or faction.</summary>
public sealed record ChangeSkin(string? Target, string? Type, string? Skin) : IHubRequest { public static string Name => "ChangeSkin"; }

/// <summary>An upgrade paid now, "val" the price the client shows.</summary>
public sealed record ForceUpgrade(string? Card, long? Val) : IHubRequest { public static string Name => "ForceUpgrade"; }

public sealed record UpgradeCard(string? Card) : IHubRequest { public static string Name => "UpgradeCard"; }

public sealed record AcknowledgeUpgrade(long? Slot) : IHubRequest { public static string Name => "AcknowledgeUpgrade"; }

public sealed record ForceAcknowledge(long? Slot) : IHubRequest { public static string Name => "ForceAcknowledge"; }

public sealed record SetNextAdSlot(long? Index) : IHubRequest { public static string Name => "SetNextAdSlot"; }

/// <summary>A deck's filled positions: "cards" holds {"index", "uid", "level" (as text)} objects.</summary>
/// <summary>A deck's filled positions; an entry that is not an object reads as null.</summary>
public sealed record EditDeck(string? Name, long? Index, string? Faction, IReadOnlyList<DeckPosition?>? Cards) : IHubRequest
{
    static string IHubRequest.Name => "EditDeck";
}

/// <summary>A card at a deck's position, with the level the client shows (as text).</summary>
public sealed record DeckPosition(long? Index, string? Uid, string? Level) : IWireObject;

public sealed record SetActiveDeck(long? Index, string? Faction) : IHubRequest { public static string Name => "SetActiveDeck"; }
