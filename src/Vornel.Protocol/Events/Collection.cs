using System.Text.Json.Nodes;

namespace Vornel.Protocol;

// The collection's events: owned cards, unlocks, decks, factions, slots, opened boxes and donated cards.

/// <summary>An owned card as stored, or the keys of it that changed.</summary>
public sealed record CardUpdateEvent(string? Uid, [Spread] JsonObject? Card) : IHubEvent { public static string Name => "CardUpdateEvent"; }

public sealed record CardUnlockEvent(string? Uid) : IHubEvent { public static string Name => "CardUnlockEvent"; }

/// <summary>One deck of a faction, every position with its card ("" for an empty one).</summary>
public sealed record DeckUpdateEvent([OmitNull] long? Index, [OmitNull] string? Name, [OmitNull] string? Faction, [OmitNull] JsonArray? Cards) : IHubEvent
{
    static string IHubEvent.Name => "DeckUpdateEvent";
}

/// <summary>A faction as stored, or the keys of it that changed.</summary>
public sealed record FactionUpdateEvent(string? Uid, [Spread] JsonObject? Faction) : IHubEvent { public static string Name => "FactionUpdateEvent"; }

/// <summary>One slot by its index, as stored; after a watched video, marked so.</summary>
public sealed record SlotUpdateEvent(long? Index, [Spread] JsonObject? Slot, [OmitNull] bool? IsVideoAd) : IHubEvent
{
    public static string Name => "SlotUpdateEvent";
}

/// <summary>An opened box's contents, or the refusal's reason in "err".</summary>
public sealed record OpenPackEvent(
    string? Uid, [OmitNull] long? Gold, [OmitNull] long? Gems, [OmitNull] JsonObject? Cards, [OmitNull] JsonObject? Skins,
    [OmitNull] string? Faction, [OmitNull] string? Err) : IHubEvent
{
    public static string Name => "OpenPackEvent";
}

/// <summary>Donated cards wait for the player: told at sign-in, or as the card is given.</summary>
public sealed record CardsAvailableEvent([OmitNull] string? Uid, bool? JustConnected) : IHubEvent
{
    public static string Name => "CardsAvailableEvent";
}

/// <summary>What was taken of the player's card request, and from whom.</summary>
public sealed record CardsReceivedEvent(string? Request, long? Count, long? Maxi, long? Taken, JsonObject? Contrib) : IHubEvent
{
    public static string Name => "CardsReceivedEvent";
}

/// <summary>A mission's three difficulties won.</summary>
public sealed record MissionUpdateEvent(string? Uid, bool? P, bool? S, bool? T) : IHubEvent { public static string Name => "MissionUpdateEvent"; }
