/*
 * Checks league, level, faction and unlock records as they behave inside a built StaticData set.
 * Most tests read the shared Data instance, while those needing unusual cards build their own set
 * through DataFixtures.BuiltWith. League results depend on the whole set, because a score range
 * needs the following league or the elite threshold.
 */
namespace Vornel.Tests.Data;

using Vornel.Client.Data;

public class LeagueDataTests
{
    private static readonly StaticData Data = DataFixtures.Built(); // leagues at 0, 100, 250; elite threshold 400

    [Fact]
    public void Score_range_runs_to_the_next_league_and_to_the_elite_threshold_for_the_last()
    {
        // The ranges are 100 - 0, 250 - 100 and, for the last league, 400 - 250.
        Assert.Equal(new[] { 100, 150, 150 }, Data.leagues!.Select(l => l.scoreRange));
    }

    [Fact]
    public void Score_range_beyond_the_list_is_unbounded()
    {
        // Level 9 lies past the three leagues, so the elite threshold is not applied and the range
        // is int.MaxValue, not 400.
        var stray = new LeagueData(DataFixtures.Row("{\"level\": 9, \"score\": 0}"), Data);
        Assert.Equal(int.MaxValue, stray.scoreRange);
    }

    /// <summary>
    /// A league's bound is inclusive: 100 already belongs to the second league, 99 still to the
    /// first. Scores outside the list fall to the nearest end, so -10 gives the first league and
    /// 5000 the last.
    /// </summary>
    [Theory]
    [InlineData(99, 0)]
    [InlineData(100, 100)]
    [InlineData(5000, 250)]
    [InlineData(-10, 0)]
    public void League_from_score(int score, int leagueBound) =>
        Assert.Equal(leagueBound, LeagueData.FindLeagueFromScore(Data, score).score);

    [Fact]
    public void Gain_only_leagues()
    {
        Assert.False(Data.leagues![0].IsGainOnly); // null
        Assert.True(Data.leagues[1].IsGainOnly); // 1
    }

    [Fact]
    public void League_rarity_shares_are_fractions()
    {
        // The last argument is the number of decimal places compared, which allows for
        // floating-point error.
        Assert.Equal(0.5, Data.leagues![0].minCommon, 9);
        Assert.Equal(20, Data.leagues[1].Xp);
    }

    /// <summary>
    /// League and faction must both match. Without a match the search returns null, which ?. passes
    /// on as the expected null.
    /// </summary>
    [Theory]
    [InlineData(6, "red", "rd_heli")]
    [InlineData(6, "blue", null)]
    [InlineData(5, "red", null)]
    public void Card_unlocked_by_a_league(int league, string faction, string? expected) =>
        Assert.Equal(expected, LeagueData.FindUnlockForLeague(Data, league, faction)?.uid);

    [Fact]
    public void A_league_index_written_as_text_matches()
    {
        var data = DataFixtures.BuiltWith(("cards",
            "{\"c1\": {\"uid\": \"c1\", \"faction\": \"red\", \"unlockData\": {\"type\": \"league\", \"index\": \"6\", \"faction\": \"red\"}}}"));
        Assert.Equal("c1", LeagueData.FindUnlockForLeague(data, 6, "red")?.uid);
    }

    [Fact]
    public void A_league_unlock_without_its_faction_fails_the_walk()
    {
        // Neither the card nor its unlockData has a faction key. The search throws on such a card
        // instead of skipping it, so one incomplete entry breaks the lookup.
        var data = DataFixtures.BuiltWith(("cards", "{\"c1\": {\"uid\": \"c1\", \"unlockData\": {\"type\": \"league\", \"index\": 6}}}"));
        Assert.Throws<KeyNotFoundException>(() => LeagueData.FindUnlockForLeague(data, 6, "red"));
    }

    [Fact]
    public void Player_levels_name_their_unlocks()
    {
        var slot = Data.playerLevels![3];
        Assert.StartsWith("slot", slot.unlocks);
        Assert.EndsWith("3", slot.unlocks);
        Assert.Equal(500, slot.xp);
        Assert.Contains("\"unlocks\":\"slot3\"", slot.ToString());
    }

    [Fact]
    public void Faction_level_with_an_explicit_null_unlock_gives_null()
    {
        // The key is present with a null value, which reads as null, and the xp beside it stays
        // readable.
        Assert.Null(Data.factionLevels![4].bl_unlocks);
        Assert.Equal(1000, Data.factionLevels[4].xp);
    }

    [Fact]
    public void Factions_and_level_pairs()
    {
        Assert.Equal("rd", Data.factions!["red"].code);
        var pair = new LevelData(DataFixtures.Row("{\"level\": 3, \"xp\": 2.0}"));
        Assert.Equal(3, pair.level);
        // 2.0 is refused for its decimal point although its value is whole. Only this getter
        // fails; level was read from the same row just before.
        Assert.Throws<InvalidCastException>(() => pair.xp);
    }
}
