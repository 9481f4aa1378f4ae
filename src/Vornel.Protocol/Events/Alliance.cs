using System.Text.Json.Nodes;

namespace Vornel.Protocol;

// The alliance's events: its full state and changes, members coming, going and ranked, chat, the feed, honor and
// perks, the public view and the refusals.

/// <summary>Sent without data once the sign-in's alliance state and kept chat lines are all told.</summary>
public sealed record AllianceInitializedEvent : IHubEvent { public static string Name => "AllianceInitializedEvent"; }

/// <summary>The alliance's full state, or the keys of it that changed; sent without data, the player is in no
/// alliance.</summary>
public sealed record AllianceUpdateEvent([Spread] JsonObject? State) : IHubEvent { public static string Name => "AllianceUpdateEvent"; }

public sealed record AllianceBadgeEvent(long? Badge) : IHubEvent { public static string Name => "AllianceBadgeEvent"; }

/// <summary>Another alliance's public view; its members by position.</summary>
public sealed record AllianceDetailsEvent(
    [Key("_id")] string? Id, string? Name, string? Message, long? League, JsonObject? Members, long? MaxMbr, long? NPerks,
    long? Badge, string? Join) : IHubEvent
{
    static string IHubEvent.Name => "AllianceDetailsEvent";
}

/// <summary>A refused alliance request: the one reason set.</summary>
public sealed record AllianceErrorEvent(
    [Key("name_taken"), OmitNull] bool? NameTaken, [Key("invalid_name"), OmitNull] bool? InvalidName,
    [Key("not_enough_gold"), OmitNull] bool? NotEnoughGold, [Key("request_spam"), OmitNull] bool? RequestSpam,
    [Key("alliance_full"), OmitNull] bool? AllianceFull, [Key("alliance_closed"), OmitNull] bool? AllianceClosed,
    [Key("alliance_level_higher"), OmitNull] bool? AllianceLevelHigher) : IHubEvent
{
    public static string Name => "AllianceErrorEvent";

    /// <summary>The refusal of this reason.</summary>
    public static AllianceErrorEvent Of(string reason) => new(
        reason == "name_taken" ? true : null, reason == "invalid_name" ? true : null, reason == "not_enough_gold" ? true : null,
        reason == "request_spam" ? true : null, reason == "alliance_full" ? true : null, reason == "alliance_closed" ? true : null,
        reason == "alliance_level_higher" ? true : null);
}

/// <summary>A refused donation to a feed item: the one reason set.</summary>
public sealed record AllianceFeedErrorEvent(
    string? Id, [Key("card_request_removed"), OmitNull] bool? CardRequestRemoved,
    [Key("member_missing"), OmitNull] bool? MemberMissing, [Key("donation_limit"), OmitNull] bool? DonationLimit) : IHubEvent
{
    public static string Name => "AllianceFeedErrorEvent";

    public static AllianceFeedErrorEvent Of(string? id, string reason) => new(id,
        reason == "card_request_removed" ? true : null, reason == "member_missing" ? true : null, reason == "donation_limit" ? true : null);
}

/// <summary>A player joined an open alliance.</summary>
public sealed record AllianceJoinEvent(string? User, string? Name) : IHubEvent { static string IHubEvent.Name => "AllianceJoinEvent"; }

public sealed record AllianceLeaveEvent(string? User, string? Name) : IHubEvent { static string IHubEvent.Name => "AllianceLeaveEvent"; }

/// <summary>An officer accepted a join request.</summary>
public sealed record AllianceAcceptEvent(string? User, string? Name, string? By) : IHubEvent { static string IHubEvent.Name => "AllianceAcceptEvent"; }

public sealed record AllianceRefuseEvent(string? User, string? Name, string? By) : IHubEvent { static string IHubEvent.Name => "AllianceRefuseEvent"; }

public sealed record AllianceKickEvent(string? User, string? Name, string? By) : IHubEvent { static string IHubEvent.Name => "AllianceKickEvent"; }

/// <summary>A member's rank changed, by the captain or by a succession (without "by").</summary>
public sealed record AllianceMemberUpdateEvent(
    string? Id, string? Name, string? Status, string? OfficerFaction, long? OfficerLeague, [OmitNull] string? By) : IHubEvent
{
    static string IHubEvent.Name => "AllianceMemberUpdateEvent";
}

/// <summary>A member's chat line, as the alliance keeps it.</summary>
public sealed record AllianceChatEvent(
    string? Id, string? Name, long? Time, string? Faction, long? League, long? Score, long? Level, string? Text) : IHubEvent
{
    static string IHubEvent.Name => "AllianceChatEvent";
}

/// <summary>A member shared a replay, by its match id.</summary>
public sealed record AllianceChatReplayEvent(
    string? Id, string? Name, long? Time, string? Faction, long? League, long? Score, long? Level, string? MatchId) : IHubEvent
{
    static string IHubEvent.Name => "AllianceChatReplayEvent";
}

public sealed record AllianceHonorEvent(long? Honor, long? THonor) : IHubEvent { public static string Name => "AllianceHonorEvent"; }

/// <summary>A member funded a perk with honor or gold.</summary>
public sealed record AlliancePerkUpdateEvent(
    string? User, string? Name, string? Perk, long? Cur, long? Req, long? Inc, long? Honor, bool? IsGold) : IHubEvent
{
    static string IHubEvent.Name => "AlliancePerkUpdateEvent";
}

public sealed record AllianceAddFeedItemEvent(JsonObject? Item) : IHubEvent { public static string Name => "AllianceAddFeedItemEvent"; }

public sealed record AllianceRemoveFeedItemEvent(string? Id, [OmitNull] string? Mid) : IHubEvent
{
    public static string Name => "AllianceRemoveFeedItemEvent";
}

/// <summary>A feed item's change, as "$inc" and "$set" of its keys.</summary>
public sealed record AllianceUpdateFeedItemEvent(string? Id, JsonObject? Update) : IHubEvent
{
    public static string Name => "AllianceUpdateFeedItemEvent";
}
