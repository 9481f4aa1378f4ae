/*
 * Checks the values that achievement tiers, daily goals and perks derive from their table rows. A
 * tier reads its counter and its unclaimed state through the profile attached to the StaticData it
 * was built with, so a change to the FakeProfile shows at the next read. Rows come either from the
 * shared fixture tables or from short JSON texts, which are used for odd or broken input. Several
 * tests fix the exact exception type for bad rows, so a change in how a value is read can break
 * them.
 */
namespace Vornel.Tests.Data;

using Vornel.Client.Data;

public class AchievementDataTests
{
    /// <summary>
    /// The profile is returned along with the data so that a test can change counters after the
    /// tiers exist.
    /// </summary>
    private static (StaticData data, FakeProfile profile) Setup()
    {
        var data = DataFixtures.Built();
        var profile = new FakeProfile();
        data.Profile = profile;
        return (data, profile);
    }

    /// <summary>
    /// While the uid is in Unclaimed, Progress gives the threshold, 50, and not the counter, 31.
    /// Once it is claimed the counter shows again, and the ratio is 31 / 50 = 0.62.
    /// </summary>
    [Fact]
    public void A_tier_waiting_for_its_claim_shows_as_reached_then_follows_the_counter()
    {
        var (data, profile) = Setup();
        var tier = data.achievements!["bl_wins03"]; // threshold 50
        profile.Stats["bl_wins"] = 31;
        profile.Unclaimed.Add("bl_wins03");
        Assert.Equal(50, tier.Progress);
        Assert.Equal(1f, tier.ProgressRatio);
        profile.Unclaimed.Clear();
        Assert.Equal(31, tier.Progress);
        Assert.Equal(31f / 50f, tier.ProgressRatio);
    }

    /// <summary>
    /// League tiers count whole multiples: 12 / 5 gives 2, and the threshold is then reported as 1.
    /// The ratio is therefore 2 / 1 = 2, so it is not capped at 1.
    /// </summary>
    [Fact]
    public void League_tiers_divide_the_league_counter_by_their_threshold()
    {
        var (data, profile) = Setup();
        var tier = data.achievements!["league01"]; // threshold 5
        profile.Stats["league"] = 12;
        Assert.Equal(2, tier.Progress);
        Assert.Equal(1, tier.Threshold);
        Assert.Equal(2f, tier.ProgressRatio);
    }

    /// <summary>
    /// A zero threshold would be a divisor in both places. The league tier gives 0 for progress and
    /// ratio; the other tier still shows its counter, 7, and only its ratio becomes 0.
    /// </summary>
    [Fact]
    public void Tiers_with_a_zero_threshold_count_no_progress_instead_of_failing()
    {
        var (data, profile) = Setup();
        profile.Stats["league"] = 12;
        profile.Stats["bl_wins"] = 7;
        var league = new AchievementData(DataFixtures.Row("{\"uid\": \"league09\", \"family\": \"league\", \"threshold\": 0}"), data);
        Assert.Equal(0, league.Progress);
        Assert.Equal(0f, league.ProgressRatio);
        var wins = new AchievementData(DataFixtures.Row("{\"uid\": \"bl_wins09\", \"family\": \"bl_wins\", \"threshold\": 0}"), data);
        Assert.Equal(7, wins.Progress);
        Assert.Equal(0f, wins.ProgressRatio);
    }

    /// <summary>
    /// The 500 stored under "honor" is not read, so progress is 0. When the tier waits for its
    /// claim, the 100 comes from the tier itself and not from a counter.
    /// </summary>
    [Fact]
    public void A_family_that_is_no_counter_has_no_progress_unless_it_waits_for_its_claim()
    {
        var (data, profile) = Setup();
        var tier = data.achievements!["honor01"];
        profile.Stats["honor"] = 500;
        Assert.Equal(0, tier.Progress);
        profile.Unclaimed.Add("honor01");
        Assert.Equal(100, tier.Progress);
    }

    /// <summary>
    /// The number at the end of the uid goes up by one and keeps its two digits: 03 becomes 04, and
    /// 09 carries to 10.
    /// </summary>
    [Theory]
    [InlineData("bl_wins03", "bl_wins04")]
    [InlineData("bl_wins09", "bl_wins10")]
    [InlineData("bl_wins10", "bl_wins11")]
    public void Next_tier_uid(string uid, string nextUid)
    {
        // The rows are keyed "a" and "b", so the next tier can be found only by its uid field.
        var data = DataFixtures.BuiltWith(("achievements",
            $"{{\"a\": {{\"uid\": \"{uid}\", \"family\": \"bl_wins\"}}, \"b\": {{\"uid\": \"{nextUid}\", \"family\": \"bl_wins\"}}}}"));
        Assert.Same(data.achievements!["b"], data.achievements["a"].GetNext());
    }

    /// <summary>
    /// GetNext returns null when no row has the following number, here after bl_wins03, and IsLast
    /// agrees with it.
    /// </summary>
    [Fact]
    public void The_last_tier_has_no_next()
    {
        var (data, _) = Setup();
        Assert.Same(data.achievements!["bl_wins02"], data.achievements["bl_wins01"].GetNext());
        Assert.Null(data.achievements["bl_wins03"].GetNext());
        Assert.True(data.achievements["bl_wins03"].IsLast);
        Assert.False(data.achievements["bl_wins01"].IsLast);
    }

    /// <summary>
    /// With no digits there is no tier number to parse, and the lookup throws instead of returning
    /// null as it does for a last tier.
    /// </summary>
    [Fact]
    public void A_uid_without_digits_fails_the_next_lookup()
    {
        var (data, _) = Setup();
        var tier = new AchievementData(DataFixtures.Row("{\"uid\": \"wins\", \"family\": \"wins\"}"), data);
        Assert.Throws<FormatException>(() => tier.GetNext());
    }

    [Fact]
    public void Parent_tier_and_reward()
    {
        var (data, _) = Setup();
        Assert.Same(data.achievements!["bl_wins01"], data.achievements["bl_wins02"].Parent);
        Assert.Null(data.achievements["bl_wins01"].Parent); // ""
        // Whole numbers in a parsed reward come out as long, hence 20L.
        Assert.Equal(20L, data.achievements["bl_wins02"].RewardData!["gold"]);
        Assert.Null(new AchievementData(DataFixtures.Row("{\"reward\": null}")).RewardData);
        Assert.Equal("gp_bl_wins02", data.achievements["bl_wins02"].GooglePlayId);
    }

    /// <summary>
    /// The order goes by kind and not by position: the first row lists gems before gold, and gold
    /// is still taken. A quantity written as text, "7", is converted to a number.
    /// </summary>
    [Theory]
    [InlineData("{\"gems\": 10, \"gold\": 50}", DailyGoalData.DailyRewardType.Gold, 50L)]
    [InlineData("{\"xp\": 20}", DailyGoalData.DailyRewardType.Xp, 20L)]
    [InlineData("{\"gems\": \"7\"}", DailyGoalData.DailyRewardType.Gems, 7L)]
    public void Daily_goal_reward_takes_gold_then_gems_then_xp(string reward, DailyGoalData.DailyRewardType type, long qty)
    {
        var goal = new DailyGoalData(DataFixtures.Row("{\"reward\": " + reward + "}"));
        Assert.Equal(new DailyGoalData.DailyReward(type, qty), goal.Reward);
    }

    /// <summary>
    /// An object with none of the known kinds, a plain number and null fail in three different
    /// ways. Assert.Throws wants the exact type, so a derived exception would not pass.
    /// </summary>
    [Theory]
    [InlineData("{}", typeof(InvalidOperationException))]
    [InlineData("5", typeof(InvalidCastException))]
    [InlineData("null", typeof(NullReferenceException))]
    public void Daily_goal_reward_failures(string reward, Type error) =>
        Assert.Throws(error, () => new DailyGoalData(DataFixtures.Row("{\"reward\": " + reward + "}")).Reward);

    [Fact]
    public void Daily_goal_fields_from_the_fixture()
    {
        var goal = DataFixtures.Built().FindDailyGoal("play_rare")!;
        Assert.Equal("play_rarity", goal.Family);
        Assert.Equal("1", goal.Type);
        Assert.Equal(5, goal.Required);
    }

    /// <summary>
    /// A null gives no parents, but an empty text gives one empty parent, as string.Split does. The
    /// space after a comma stays part of the name, so " p2" would not match a perk called "p2".
    /// </summary>
    [Theory]
    [InlineData("\"p1,p2\"", new[] { "p1", "p2" })]
    [InlineData("\"p1, p2\"", new[] { "p1", " p2" })]
    [InlineData("null", new string[0])]
    [InlineData("\"\"", new[] { "" })]
    public void Perk_parents_split_at_commas_untrimmed(string json, string[] expected) =>
        Assert.Equal(expected, new PerkData(DataFixtures.Row("{\"parents\": " + json + "}")).Parents);

    /// <summary>
    /// Only null counts as having no parents; a number is neither turned into text nor treated as
    /// empty.
    /// </summary>
    [Fact]
    public void Perk_parents_that_are_not_text_fail() =>
        Assert.Throws<NullReferenceException>(() => new PerkData(DataFixtures.Row("{\"parents\": 3}")).Parents);

    [Fact]
    public void Perk_fields_from_the_fixture()
    {
        var data = DataFixtures.Built();
        Assert.Equal(new[] { "p1" }, data.perks!["p2"].Parents);
        Assert.Equal(300, data.perks["p2"].HonorRequirement);
        Assert.Null(data.perks["p2"].Data);
        Assert.Equal(9L, data.perks["p1"].Data!["badge"]);
    }
}
