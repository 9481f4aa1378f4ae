/*
 * Binds the home tab's requests to handlers on the hub, each working on the caller's profile as a
 * live JSON tree. A handler first finds its entry, then checks its state, and only then pays and
 * marks it. The refusals thrown here come before the first change, so a refused request leaves
 * nothing half done, and new checks belong above the first write. What stops a second payment is
 * state kept in the profile itself: "claimed" on challenges, achievements and goals, "claimable"
 * on the daily reward.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Vornel.Protocol;
using Vornel.Server.Content;
using Vornel.Server.Net;

namespace Vornel.Server.Hub;

/// <summary>The home tab's rewards: the news date, the challenge, achievements, daily goals and the daily reward.
/// Every reward comes from its table (achievements' and goals' "reward", the constants' daily rewards, the
/// challenge's own reward) and is paid once.</summary>
public static class RewardRequests
{
    public static void Register(HubService hub, GameRequests requests)
    {
        // The one request here answered with data. The last argument can be given no call at all,
        // and then reports date 0.
        hub.Handle<GetLastNewsDate>(requests, (call, _) =>
            call.Reply(new GetLastNewsEvent(call.Me.ServerLong("lastNewsDate"))),
            (_, call) => Envelope.Events(Envelope.Event(new GetLastNewsEvent(call?.Me.ServerLong("lastNewsDate") ?? 0))));
        hub.Handle<SetLastNewsDate>(requests, SetLastNewsDate, HubService.Nothing);
        hub.Handle<StartChallenge>(requests, StartChallenge, HubService.Nothing);
        hub.Handle<ClaimChallengeReward>(requests, ClaimChallengeReward, HubService.Nothing);
        hub.Handle<SetAchievementAsSeen>(requests, SetAchievementAsSeen, HubService.Nothing);
        hub.Handle<AchievementClaim>(requests, AchievementClaim, HubService.Nothing);
        hub.Handle<ClaimDailyGoalReward>(requests, ClaimDailyGoalReward, HubService.Nothing);
        hub.Handle<ClaimDailyReward>(requests, ClaimDailyReward, HubService.Nothing);
    }

    /// <summary>Publication dates are milliseconds since 1970; anything past this is not a date.</summary>
    private const long LatestDateMs = 32_503_680_000_000;

    private static void SetLastNewsDate(HubCall call, SetLastNewsDate request)
    {
        if (RequestArguments.Within(request.Date, 0, LatestDateMs) is not { } date)
            throw call.Refuse("invalid_date");
        // The date only moves forward: with 500 stored, a request for 400 is accepted but changes
        // nothing.
        if (date > call.Me.ServerLong("lastNewsDate"))
            call.Me.Server["lastNewsDate"] = date;
    }

    // ---- the challenge ----

    private static JsonObject Challenge(HubCall call) =>
        call.Profile["challenge"] as JsonObject is { } c && Json.Int32(c, "reqWins", 0) >= 1 ? c : throw call.Refuse("no_challenge");

    private static void StartChallenge(HubCall call, StartChallenge request)
    {
        // Never null: Challenge refuses when the profile holds no challenge object or its
        // "reqWins" is below 1.
        var c = Challenge(call);
        // The window includes its start and excludes its end. A missing "endsAt" reads as 0 and so
        // counts as over.
        if ((Json.AsLong(c["beginsAt"]) ?? 0) > call.Now || (Json.AsLong(c["endsAt"]) ?? 0) <= call.Now)
            throw call.Refuse("challenge_not_live");
        if (Json.AsBool(c["active"]) || Json.AsBool(c["completed"]))
            throw call.Refuse("challenge_started");
        // Free entries go first and cost nothing; "paid" counts only entries bought with gems.
        // With "free" 1 the entry leaves 0 and "paid" as it was; with "free" 0 and a price of 10,
        // a player holding 9 gems is refused before any debit.
        var free = Json.Int32(c, "free", 0);
        if (free > 0)
            c["free"] = free - 1;
        else
        {
            var gems = Json.Int32(c, "gems", 0);
            if (call.Me.Long("gems") < gems)
                throw call.Refuse("not_enough_gems");
            call.Me.Add("gems", -gems);
            c["paid"] = Json.Int32(c, "paid", 0) + 1;
        }
        c["active"] = true;
        c["wins"] = 0;
        c["losses"] = 0;
        call.Me.User("challenge");
    }

    private static void ClaimChallengeReward(HubCall call, ClaimChallengeReward request)
    {
        var c = Challenge(call);
        if (!Json.AsBool(c["completed"]) || Json.AsBool(c["claimed"]))
            throw call.Refuse("nothing_to_claim");
        // The text's format depends on "rwdType": a plain amount for gold and gems, "uid,count"
        // pairs joined by semicolons for cards, and bare uids joined by semicolons for skins.
        var value = Json.AsString(c["rwdValue"]) ?? "";
        switch (Json.AsString(c["rwdType"]))
        {
            // NumberStyles.None takes digits only, so a sign, space or separator does not parse
            // and the amount cannot be negative.
            case "gold" or "gems" when long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var amount):
                call.Me.Add(Json.AsString(c["rwdType"])!, amount);
                break;
            case "cards":
                // "a,3;b,1" grants three copies of a and one of b.
                foreach (var entry in value.Split(';', StringSplitOptions.RemoveEmptyEntries))
                    if (entry.Split(',') is [var uid, var n] && int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var count))
                        Progress.GrantCards(call.Me, uid.Trim(), count);
                break;
            case "skins":
                foreach (var uid in value.Split(';', StringSplitOptions.RemoveEmptyEntries))
                    Boxes.GrantSkin(call.Me, uid.Trim());
                break;
        }
        c["claimed"] = true;
        call.Me.User("challenge");
    }

    // ---- achievements ----

    private static JsonObject Achievement(HubCall call, string? id)
    {
        var uid = CardRequests.Uid(id) ?? throw call.Refuse("unknown_achievement");
        // An achievement counts as completed by being in the player's own list. The node returned
        // is the profile's own, so callers change the profile by writing to it.
        return (call.Profile["achievements"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(a => Json.AsString(a["uid"]) == uid)
               ?? throw call.Refuse("achievement_not_completed");
    }

    private static void SetAchievementAsSeen(HubCall call, SetAchievementAsSeen request) => Achievement(call, request.AchUid)["seenByUser"] = true;

    private static void AchievementClaim(HubCall call, AchievementClaim request)
    {
        var done = Achievement(call, request.Uid);
        if (Json.AsBool(done["claimed"]))
            throw call.Refuse("already_claimed");
        // The amounts come from the content table, not the profile. Gold and gems are both paid
        // when both are set, and a missing one adds 0.
        var reward = call.Data.Achievements[Json.AsString(done["uid"]) ?? ""]?["reward"] as JsonObject;
        call.Me.Add("gold", Json.AsLong(reward?["gold"]) ?? 0);
        call.Me.Add("gems", Json.AsLong(reward?["gems"]) ?? 0);
        done["claimed"] = true;
        call.Me.User("achievements");
    }

    // ---- daily goals and the daily reward ----

    private static void ClaimDailyGoalReward(HubCall call, ClaimDailyGoalReward request)
    {
        var uid = CardRequests.Uid(request.Uid) ?? throw call.Refuse("unknown_goal");
        var goal = ((call.Profile["dailygoals"] as JsonObject)?["goals"] as JsonArray)?.OfType<JsonObject>()
            .FirstOrDefault(g => Json.AsString(g["uid"]) == uid) ?? throw call.Refuse("unknown_goal");
        var row = call.Data.DailyGoals[uid] as JsonObject ?? throw call.Refuse("unknown_goal");
        if (Json.AsBool(goal["claimed"]))
            throw call.Refuse("already_claimed");
        // A missing "current" counts as 0 and a missing "required" as the largest long, so a row
        // without a target does not pay out by default. With 5 required, 4 is refused and 5
        // passes.
        if ((Json.AsLong(goal["current"]) ?? 0) < (Json.AsLong(row["required"]) ?? long.MaxValue))
            throw call.Refuse("goal_not_reached");
        goal["claimed"] = true;
        // Pays one kind only, the first present of gold, gems and xp: a row with gold 50 and xp 10
        // gives just the gold.
        if (row["reward"] is JsonObject reward)
        {
            if (Json.AsLong(reward["gold"]) is { } gold)
                call.Me.Add("gold", gold);
            else if (Json.AsLong(reward["gems"]) is { } gems)
                call.Me.Add("gems", gems);
            else if (Json.AsLong(reward["xp"]) is { } xp)
                Progress.GainPlayerXp(call.Me, xp);
        }
        call.Me.Notice(Envelope.Event(new DailyGoalUpdateEvent(uid, Json.AsLong(goal["current"]), true)));
    }

    /// <summary>The day's reward of the streak ("gold:100", "gems:10", or a rarity and a number of copies of one
    /// unlocked card the player picks); the streak moves on and the reward waits for the next window.</summary>
    private static void ClaimDailyReward(HubCall call, ClaimDailyReward request)
    {
        var daily = call.Profile["daily"] as JsonObject ?? throw call.Refuse("not_claimable");
        if (!Json.AsBool(daily["claimable"]))
            throw call.Refuse("not_claimable");
        // A missing or negative streak becomes 0, which keeps the remainder below from going
        // negative.
        var streak = (int)Math.Max(0, Json.AsLong(daily["streak"]) ?? 0);
        var days = call.Data.Const("daily_max_reward", 0);
        if (days < 1)
            throw call.Refuse("no_daily_reward");
        // Wraps the streak round the reward table, whose keys count from 1. With 7 days, a stored
        // 6 pays daily_reward_7 and stores 7; the next claim wraps 7 to 0, pays daily_reward_1 and
        // stores 1.
        streak %= days;
        var reward = call.Data.Text($"daily_reward_{streak + 1}")?.Split(':');
        if (reward is not [var type, var n] || !int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var qty))
            throw call.Refuse("no_daily_reward");
        switch (type)
        {
            case "gold":
                call.Me.Add("gold", qty);
                break;
            case "gems":
                call.Me.Add("gems", qty);
                break;
            // Any other type is read as a rarity name. The requested card must have exactly that
            // rarity and be unlocked; an unknown name gives index -1 and is refused below.
            default:
                var rarity = Array.IndexOf(GameContent.Rarities, type);
                var uid = CardRequests.Uid(request.Card) ?? throw call.Refuse("card_needed");
                var card = call.Data.Card(uid) ?? throw call.Refuse("unknown_card");
                if (rarity < 0 || HubData.Rarity(card) != rarity || !Cards.IsUnlocked(call.Profile, uid, card))
                    throw call.Refuse("card_not_allowed");
                Progress.GrantCards(call.Me, uid, qty);
                break;
        }
        daily["streak"] = streak + 1;
        // Closes the claim until "claimable" is set again, which no handler here does.
        daily["claimable"] = false;
        daily["last"] = call.Now;
        call.Me.User("daily");
    }
}
