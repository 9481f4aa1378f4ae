/*
 * Checks how ConstantsData derives tick counts, times and lists from its row, and what a missing
 * or malformed constant does. Literal rows go through C, and one test reads the fixture's
 * constants. The list getters fill their list step by step, so a failure halfway shows in later
 * reads too.
 */
namespace Vornel.Tests.Data;

using Vornel.Client.Data;

public class ConstantsDataTests
{
    private static ConstantsData C(string json) => new(DataFixtures.Row(json));

    /// <summary>
    /// 20 / 3 drops its remainder and gives 6. The fill is one less than the ticks per event: 5 - 1
    /// = 4 and 6 - 1 = 5.
    /// </summary>
    [Theory]
    [InlineData(20, 4, 5, 4)]
    [InlineData(20, 3, 6, 5)]
    public void Ticks_per_server_event_is_an_integer_division(int tickRate, int updateRate, int perEvent, int fill)
    {
        var c = C($"{{\"tick_rate\": {tickRate}, \"server_update_rate\": {updateRate}}}");
        Assert.Equal(perEvent, c.ticksPerServerEvent);
        Assert.Equal(fill, c.ticksFill);
    }

    [Fact]
    public void A_zero_server_update_rate_fails_with_a_division_error()
    {
        var c = C("{\"tick_rate\": 20, \"server_update_rate\": 0}");
        Assert.Throws<DivideByZeroException>(() => c.ticksPerServerEvent);
    }

    [Fact]
    public void Computed_times_from_the_fixture_constants()
    {
        var c = DataFixtures.Built().constants!;
        // Milliseconds are cut to whole seconds, not rounded: 60999 gives 60.
        Assert.Equal(60, c.OvertimeLimit); // 60999 ms
        Assert.Equal(86400L * 1000, c.HalloweenWindowStart);
        Assert.Equal(86400L, c.dailyWindowStart); // not scaled
        Assert.Equal(3600, c.timeLimitTicks);
        Assert.Equal(3600, c.matchMaxTicks);
        Assert.Equal(400, c.league_elite_threshold);
        Assert.Equal(25, c.MaxMbr);
        Assert.Equal(1.5f, c.shopCostPower);
    }

    /// <summary>
    /// Halves round to the even neighbour, so 20.5 goes down and 21.5 goes up; a number given as
    /// text is accepted.
    /// </summary>
    [Theory]
    [InlineData("20.5", 20)]
    [InlineData("\"20\"", 20)]
    [InlineData("21.5", 22)]
    public void Tick_rate_is_read_leniently(string json, int expected) =>
        Assert.Equal(expected, C("{\"tick_rate\": " + json + "}").ticksPerSecond);

    [Fact]
    public void Daily_rewards_list_each_day_and_a_non_text_day_as_null()
    {
        var c = C("{\"daily_max_reward\": 3, \"daily_reward_1\": \"gold\", \"daily_reward_2\": 5, \"daily_reward_3\": \"gems\"}");
        // Day 2 holds a number and keeps its place as null, so a position in the list still
        // matches its day.
        Assert.Equal(new[] { "gold", null, "gems" }, c.dailyRewards);
    }

    [Fact]
    public void No_daily_reward_days_looks_up_no_day_key()
    {
        Assert.Empty(C("{\"daily_max_reward\": 0}").dailyRewards);
    }

    [Fact]
    public void A_missing_day_fails_the_first_read_and_later_reads_keep_the_days_before_it()
    {
        var c = C("{\"daily_max_reward\": 3, \"daily_reward_1\": \"gold\"}");
        // Day 1 is stored before the lookup of day 2 throws. The second read finds the list
        // already begun and returns it without trying again.
        Assert.Throws<KeyNotFoundException>(() => c.dailyRewards);
        Assert.Equal(new[] { "gold" }, c.dailyRewards);
    }

    [Fact]
    public void Default_badges_parse_each_part_and_tolerate_blanks_around_numbers()
    {
        Assert.Equal(new[] { 1, 4, 7 }, C("{\"alliance_perk_default_badges\": \"1,4, 7\"}").DefaultBadges);
    }

    [Fact]
    public void An_empty_badge_part_fails_and_a_second_read_keeps_the_parts_before_it()
    {
        var c = C("{\"alliance_perk_default_badges\": \"1,,2\"}");
        // The parts are stored one by one as well: 1 is kept, then the blank part throws.
        Assert.Throws<FormatException>(() => c.DefaultBadges);
        Assert.Equal(new[] { 1 }, c.DefaultBadges);
    }

    [Fact]
    public void Badges_that_are_not_a_text_fail()
    {
        Assert.Throws<NullReferenceException>(() => C("{\"alliance_perk_default_badges\": null}").DefaultBadges);
    }

    [Fact]
    public void A_missing_constant_fails_each_read()
    {
        var c = C("{}");
        Assert.Throws<KeyNotFoundException>(() => c.mpMax);
        // A plain constant remembers nothing from a failed read, so it throws again.
        Assert.Throws<KeyNotFoundException>(() => c.mpMax);
    }
}
