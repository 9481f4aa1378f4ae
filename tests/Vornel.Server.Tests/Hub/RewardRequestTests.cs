/*
 * Checks the rewards a player claims from the hub: the daily calendar, daily goals, achievements
 * and the weekly challenge, plus the stored news date. The tests bring the profile to the state
 * before a claim, by the setup given to PlayerAsync or later by Edit, then claim and claim again
 * to show that the second request pays nothing. A refused request is recognised by a reply without
 * events. Renewals depend on the harness clock: a test moves it with Advance and polls the stored
 * profile through WaitAsync until the server's timer has done its work.
 */
using System.Text.Json.Nodes;

namespace Vornel.Server.Tests.Hub;

/// <summary>The daily reward (the constants' seven days), daily goals, achievements, the challenge of the schedule
/// and the news date.</summary>
public class RewardRequestTests
{
    private static JsonObject Daily(HubPlayer p) => p.Profile["daily"]!.AsObject();

    /// <summary>
    /// The streak counts days already claimed, so streak 0 pays the first day of the calendar and
    /// streak 4 the fifth. Where a card is picked, the column for what grows holds that card's uid.
    /// </summary>
    public static TheoryData<int, string?, string, long> DailyRewards => new()
    {
        // streak, card picked, what grows, by how much: "gold:100", "common:10", "gems:10", "rare:3"
        { 0, null, "gold", 100 },
        { 1, "bl_tank", "bl_tank", 10 },
        { 2, null, "gems", 10 },
        { 4, "bl_hmg", "bl_hmg", 3 },
    };

    [Theory]
    [MemberData(nameof(DailyRewards))]
    public async Task The_daily_reward_pays_the_day_of_the_streak_once(int streak, string? card, string grows, long amount)
    {
        await using var hub = await HubHarness.StartAsync();
        // The last claim lies exactly one day back, so the reward is due and the streak is not yet
        // broken.
        await using var player = await hub.PlayerAsync($"daily-{streak}", p => p["daily"] = new JsonObject
        {
            ["streak"] = streak, ["claimable"] = true, ["last"] = HubHarness.StartMs - HubHarness.DayMs,
        });
        // Gold and gems are read from the profile itself; other names are taken as card uids and
        // give the number of copies.
        long Value() => grows is "gold" or "gems" ? player.Long(grows) : (int)player.Card(grows)["count"]!;
        var before = Value();
        // An amount the client adds is not read.
        var args = card == null ? new JsonObject { ["amount"] = 999 } : new JsonObject { ["card"] = card, ["qty"] = 999 };
        var reply = await player.RequestAsync("ClaimDailyReward", args);
        Assert.Equal(before + amount, Value());
        // A claim moves the streak on by one, closes the reward and stamps it with the server's
        // time, from which the next day is counted.
        Assert.Equal((streak + 1, false, hub.Now), ((int)reply.User["daily"]!["streak"]!, (bool)reply.User["daily"]!["claimable"]!, (long)reply.User["daily"]!["last"]!));
        // The same request again finds nothing claimable, so it gets no events and the value
        // stays.
        Assert.Empty((await player.RequestAsync("ClaimDailyReward", args)).Names);
        Assert.Equal(before + amount, Value());
    }

    /// <summary>
    /// Streak 1 is the "common:10" day, and the rows break one condition or another for its card.
    /// </summary>
    [Theory]
    [InlineData(null)] // a card reward needs its card
    [InlineData("bl_hmg")] // rare, for a common day
    [InlineData("bl_jet")] // not unlocked
    [InlineData("rd_rifle")] // of a faction still locked
    public async Task A_card_reward_takes_an_unlocked_card_of_the_days_rarity(string? card)
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync($"dailycard-{card}", p => p["daily"]!["streak"] = 1);
        var reply = await player.RequestAsync("ClaimDailyReward", card == null ? null : new JsonObject { ["card"] = card });
        Assert.Empty(reply.Names);
        // A refused card does not use up the day: the player can still claim with a valid one.
        Assert.True((bool)Daily(player)["claimable"]!);
    }

    [Fact]
    public async Task The_daily_reward_comes_back_after_a_day_and_a_missed_day_starts_the_streak_again()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync("dailytimer", p => p["daily"]!["streak"] = 6);
        // The seventh day (one epic card) ends the calendar.
        await player.RequestAsync("ClaimDailyReward", new JsonObject { ["card"] = "bl_jet" });
        // bl_jet is not unlocked for this player, so the claim fails and the reward stays open.
        Assert.True((bool)Daily(player)["claimable"]!);
        // Adding bl_engineer as a playable card with no copies makes it a valid pick for the epic
        // day.
        player.Edit(p => p["cards"]!.AsArray().Add(new JsonObject { ["uid"] = "bl_engineer", ["count"] = 0, ["level"] = 1, ["isPly"] = true }));
        await player.RequestAsync("ClaimDailyReward", new JsonObject { ["card"] = "bl_engineer" });
        // The streak rests at 7 until the next day is due and only then goes back to 0.
        Assert.Equal((7, false), ((int)Daily(player)["streak"]!, (bool)Daily(player)["claimable"]!));

        hub.Advance(HubHarness.DayMs);
        // Due now: pushed to the player online, the calendar back at its first day.
        await WaitAsync(() => (bool)Daily(player)["claimable"]!);
        Assert.Equal(0, (int)Daily(player)["streak"]!);
        // The first day pays gold, so no card is sent; the streak becomes 1.
        await player.RequestAsync("ClaimDailyReward");
        // Two days without a claim is one day missed. The streak was 1, so seeing 0 proves that
        // the timer has reset it.
        hub.Advance(2 * HubHarness.DayMs);
        await WaitAsync(() => (int)Daily(player)["streak"]! == 0);
        Assert.True((bool)Daily(player)["claimable"]!);
    }

    /// <summary>
    /// Advance moves the server's clock, but the timer's work may finish a little later, so the
    /// condition is polled every 5 ms. The deadline uses real time, as the harness clock stands
    /// still meanwhile.
    /// </summary>
    private static async Task WaitAsync(Func<bool> condition)
    {
        var until = DateTime.UtcNow + TestServer.Wait;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "the timer did not fire");
            await Task.Delay(5);
        }
    }

    [Fact]
    public async Task Three_goals_from_three_families_renew_at_midnight_and_pay_once_when_reached()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync("goals");
        var goals = player.SignInUser["dailygoals"]!["goals"]!.AsArray();
        Assert.Equal(3, goals.Count);
        // The events carry uids only; the family comes from the data table. Three distinct
        // families mean that no two goals ask for the same kind of thing.
        var families = goals.Select(g => (string)hub.Data.DailyGoals[(string)g!["uid"]!]!["family"]!).ToList();
        Assert.Equal(3, families.Distinct().Count());
        Assert.DoesNotContain("complete", families);

        var uid = (string)goals[0]!["uid"]!;
        var row = hub.Data.DailyGoals[uid]!;
        // Far from a level-up, so that xp rewards show as they are.
        player.Edit(p => p["level"] = 10);
        // The goal is not reached yet, so the claim is refused.
        Assert.Empty((await player.RequestAsync("ClaimDailyGoalReward", new JsonObject { ["uid"] = uid })).Names);
        // Setting the progress to the required number stands for playing the goal through. The
        // balances are read after it, just before the claim.
        player.Edit(p => p["dailygoals"]!["goals"]![0]!["current"] = (int)row["required"]!);
        var (gold0, gems0, xp0) = (player.Long("gold"), player.Long("gems"), player.Long("xp"));
        var reply = await player.RequestAsync("ClaimDailyGoalReward", new JsonObject { ["uid"] = uid });
        Assert.True((bool)reply.One("DailyGoalUpdateEvent")["claimed"]!);
        var reward = row["reward"]!.AsObject().Single();
        // A goal pays a single kind of reward, and which one depends on the goals drawn, so the
        // gain is measured on the matching balance.
        var gained = reward.Key switch { "gold" => player.Long("gold") - gold0, "gems" => player.Long("gems") - gems0, _ => player.Long("xp") - xp0 };
        Assert.Equal((long)reward.Value!, gained);
        Assert.Empty((await player.RequestAsync("ClaimDailyGoalReward", new JsonObject { ["uid"] = uid })).Names);

        // Midnight: new goals, a new card shop and the match rewards back, pushed to the player online.
        player.Edit(p => p["rewardAvail"] = 3);
        // The start is at 09:00, so 15 hours lead exactly to midnight. Waiting for rewardAvail to
        // return from 3 to 20 shows that the renewal has run.
        hub.Advance(15 * HubHarness.HourMs);
        await WaitAsync(() => player.Long("rewardAvail") == 20);
        var renewed = player.Profile["dailygoals"]!["goals"]!.AsArray();
        // The goal claimed above would fail this check if the old list had been kept.
        Assert.All(renewed, g => Assert.False((bool)g!["claimed"]!));
        // In the stored profile secondsEndsIn holds a point in time in milliseconds, here the
        // following midnight, in spite of its name.
        Assert.Equal(HubHarness.StartMs + 15 * HubHarness.HourMs + HubHarness.DayMs, (long)player.Profile["shop"]!["secondsEndsIn"]!);
    }

    [Fact]
    public async Task An_achievement_completes_when_its_counter_reaches_the_threshold_and_pays_once()
    {
        await using var hub = await HubHarness.StartAsync();
        // Ten copies let the rifle be upgraded once, which is what upgr01 counts.
        await using var player = await hub.PlayerAsync("achieve", p =>
            p["cards"]!.AsArray().OfType<JsonObject>().Single(c => (string?)c["uid"] == "bl_rifle")["count"] = 10);
        var upgraded = await player.RequestAsync("ForceUpgrade", new JsonObject { ["card"] = "bl_rifle", ["val"] = 0 });
        Assert.Equal("upgr01", (string?)upgraded.One("AchievementUpdateEvent")["uid"]);
        // The completed achievement comes after the counter that completed it.
        Assert.True(Array.IndexOf(upgraded.Names, "StatUpdateEvent") < Array.IndexOf(upgraded.Names, "AchievementUpdateEvent"));

        await player.RequestAsync("SetAchievementAsSeen", new JsonObject { ["achUid"] = "upgr01" });
        // Read after the upgrade, so that only the claim's 100 gold is measured.
        var gold0 = player.Long("gold");
        var claimed = await player.RequestAsync("AchievementClaim", new JsonObject { ["uid"] = "upgr01" });
        Assert.Equal(gold0 + 100, (long)claimed.User["gold"]!);
        // The seen mark set before the claim must survive it.
        var entry = claimed.User["achievements"]!.AsArray().Single(a => (string?)a!["uid"] == "upgr01")!;
        Assert.True((bool)entry["claimed"]! && (bool)entry["seenByUser"]!);
        Assert.Empty((await player.RequestAsync("AchievementClaim", new JsonObject { ["uid"] = "upgr01" })).Names);
        // upgr02 can't be claimed, and the gold stays as it was.
        Assert.Empty((await player.RequestAsync("AchievementClaim", new JsonObject { ["uid"] = "upgr02" })).Names);
        Assert.Equal(gold0 + 100, player.Long("gold"));
    }

    [Fact]
    public async Task The_schedules_challenge_starts_free_then_for_gems_and_its_reward_is_claimed_once()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync("challenge", p => p["gems"] = 100);
        var challenge = player.SignInUser["challenge"]!.AsObject();
        // 2025-03-10 is in the tenth week from 2025-01-06: the second challenge of four, occurrence 10.
        Assert.Equal((10L, 5, "gems", "60"), ((long)challenge["id"]!, (int)challenge["reqWins"]!, (string?)challenge["rwdType"], (string?)challenge["rwdValue"]));
        // Monday 09:00 leaves seven days less nine hours, 572,400 seconds, until the next
        // challenge.
        Assert.Equal(7 * 86_400 - 9 * 3600, (int)challenge["endsAt"]!);

        var started = await player.RequestAsync("StartChallenge");
        // The free start is used up, which is why the gems still stand at 100.
        Assert.Equal((true, 0), ((bool)started.User["challenge"]!["active"]!, (int)started.User["challenge"]!["free"]!));
        Assert.Equal(100, player.Long("gems"));
        // A running challenge can't be started again, and one not yet completed pays nothing.
        Assert.Empty((await player.RequestAsync("StartChallenge")).Names);
        Assert.Empty((await player.RequestAsync("ClaimChallengeReward")).Names);

        // Lost: a new run costs the challenge's gems.
        player.Edit(p => p["challenge"]!["active"] = false);
        await player.RequestAsync("StartChallenge");
        // The restart costs 30 gems: 100 - 30 = 70. The reward of 60 then makes 130.
        Assert.Equal(70, player.Long("gems"));

        player.Edit(p => p["challenge"]!["completed"] = true);
        var claimed = await player.RequestAsync("ClaimChallengeReward");
        Assert.Equal((130L, true), ((long)claimed.User["gems"]!, (bool)claimed.User["challenge"]!["claimed"]!));
        Assert.Empty((await player.RequestAsync("ClaimChallengeReward")).Names);

        // The next week brings the next challenge, afresh.
        hub.Advance(7 * HubHarness.DayMs);
        // Occurrence 11 is the third of the four challenges, which pays cards. It comes inactive,
        // so nothing of the finished run carries over.
        await WaitAsync(() => (long)player.Profile["challenge"]!["id"]! == 11);
        Assert.Equal(("cards", false), ((string?)player.Profile["challenge"]!["rwdType"], (bool)player.Profile["challenge"]!["active"]!));
    }

    [Fact]
    public async Task The_news_date_is_the_latest_one_reported()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync("news");
        // Asks the server anew on each call, so the assertions see the stored date.
        async Task<long> Date() => (long)(await player.RequestAsync("GetLastNewsDate")).One("GetLastNewsEvent")["date"]!;
        Assert.Equal(0, await Date());
        await player.RequestAsync("SetLastNewsDate", new JsonObject { ["date"] = 1_740_787_200_000 });
        // An earlier date and a negative one leave the stored date alone; only a later one
        // replaces it.
        await player.RequestAsync("SetLastNewsDate", new JsonObject { ["date"] = 1_735_689_600_000 });
        await player.RequestAsync("SetLastNewsDate", new JsonObject { ["date"] = -5 });
        Assert.Equal(1_740_787_200_000, await Date());
    }
}
