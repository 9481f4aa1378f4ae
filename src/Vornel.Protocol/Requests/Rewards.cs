/*
 * Declares request records that Wire finds by reflection and keys by Name, which must be unique
 * among requests, and whose constructor parameters it maps to camel-case message keys, so renaming
 * a parameter changes the message.
 */
namespace Vornel.Protocol;

// News, challenges, achievements, daily goals and the daily reward.

public sealed record GetLastNewsDate : IHubRequest { public static string Name => "GetLastNewsDate"; }

/// <summary>
/// A date sent as text or with a fraction reads as null.
/// </summary>
public sealed record SetLastNewsDate(long? Date) : IHubRequest { public static string Name => "SetLastNewsDate"; }

public sealed record StartChallenge : IHubRequest { public static string Name => "StartChallenge"; }

public sealed record ClaimChallengeReward : IHubRequest { public static string Name => "ClaimChallengeReward"; }

/// <summary>
/// The parameter's name makes the key "achUid", while the two claims below use "uid".
/// </summary>
public sealed record SetAchievementAsSeen(string? AchUid) : IHubRequest { public static string Name => "SetAchievementAsSeen"; }

public sealed record AchievementClaim(string? Uid) : IHubRequest { public static string Name => "AchievementClaim"; }

public sealed record ClaimDailyGoalReward(string? Uid) : IHubRequest { public static string Name => "ClaimDailyGoalReward"; }

/// <summary>The card chosen where the day's reward offers one; no fields otherwise.</summary>
public sealed record ClaimDailyReward([OmitNull] string? Card = null) : IHubRequest { public static string Name => "ClaimDailyReward"; }

public sealed record TutorialLevelUp : IHubRequest { public static string Name => "TutorialLevelUp"; }
