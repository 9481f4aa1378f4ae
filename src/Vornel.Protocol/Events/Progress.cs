using System.Text.Json.Nodes;

namespace Vornel.Protocol;

// The progress events: counters, achievements, daily goals and supplies, the challenge, videos and purchases.

public sealed record StatUpdateEvent(string? Stat, long? Value, long? Delta) : IHubEvent { public static string Name => "StatUpdateEvent"; }

public sealed record AchievementUpdateEvent(string? Uid) : IHubEvent { public static string Name => "AchievementUpdateEvent"; }

public sealed record DailyGoalUpdateEvent(string? Uid, long? Current, bool? Claimed) : IHubEvent { public static string Name => "DailyGoalUpdateEvent"; }

/// <summary>Today's goals afresh, as the profile keeps them.</summary>
public sealed record DailyGoalsUpdateEvent([Spread] JsonObject? DailyGoals) : IHubEvent
{
    public static string Name => "DailyGoalsUpdateEvent";
}

/// <summary>The daily gold of a bought supply, paid, and the days left.</summary>
public sealed record DailyGoldEvent(long? Gold, long? Days) : IHubEvent { public static string Name => "DailyGoldEvent"; }

public sealed record DailyGemsEvent(long? Gems, long? Days) : IHubEvent { public static string Name => "DailyGemsEvent"; }

/// <summary>The challenge as stored, or the keys of it that changed.</summary>
public sealed record ChallengeUpdateEvent([Spread] JsonObject? Challenge) : IHubEvent { public static string Name => "ChallengeUpdateEvent"; }

public sealed record VideoAdCompletedEvent(long? Gems) : IHubEvent { public static string Name => "VideoAdCompletedEvent"; }

/// <summary>Store features by uid, true once bought for good.</summary>
public sealed record ShopFeatureUpdateEvent([Spread] JsonObject? Features) : IHubEvent { public static string Name => "ShopFeatureUpdateEvent"; }

public sealed record PurchaseCompletedEvent(long? Gold, long? Gems, string? Purchase, string? Platform) : IHubEvent
{
    public static string Name => "PurchaseCompletedEvent";
}
