/*
 * Checks what a faction derives from its league, score, experience, missions and decks. The static
 * league helpers are called with plain numbers, while the other tests get a faction from a small
 * helper that applies a one-faction profile. Several answers also depend on the user who owns the
 * faction, such as VIP status, owned cards and other factions' best scores, so those rows are
 * applied before the faction is read. The elite threshold is edited in the constants and must be
 * set first too.
 */
using Vornel.Tests.Data;

namespace Vornel.Tests.Profile;

using Vornel.Client.Data;

[Collection(GlobalState.Name)]
public sealed class FactionTests : System.IDisposable
{
    private readonly ProfileScope _p = new();
    private User U => _p.User;

    public FactionTests()
    {
        _p.Constants("""
            {"league_first_bronze": 6, "league_first_silver": 11, "league_first_gold": 16, "league_first_legendary": 21,
             "rarity_common_max_level": 13, "rarity_rare_max_level": 11}
            """);
    }

    public void Dispose() => _p.Dispose();

    private Faction Blue(string keys = "")
    {
        // The keys are pasted behind the uid, so they have to start with a comma. The row holds
        // factions only, which leaves cards and missions applied earlier in place.
        _p.Apply($$"""{"factions": [{"uid": "blue"{{keys}}}]}""");
        return U.factions[0];
    }

    /// <summary>
    /// Leagues 1 to 5 form division 1, 6 to 10 division 2, and the rank counts from 0 inside the
    /// division: league 10 is 10 - 6 = 4. League 0 gives division 0 and rank -1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(5, 1, 4)]
    [InlineData(6, 2, 0)]
    [InlineData(10, 2, 4)]
    [InlineData(11, 3, 0)]
    [InlineData(0, 0, -1)]
    public void DivisionsGroupFiveLeagues(long league, long division, long rank)
    {
        Assert.Equal((division, rank), (Faction.GetDivision(league), Faction.GetDivisionRank(league)));
    }

    /// <summary>
    /// The names cover the indexes 0 to 4; 5 and -3 lie outside and must not throw.
    /// </summary>
    [Theory]
    [InlineData(0, "iron")]
    [InlineData(2, "silver")]
    [InlineData(4, "diamond")]
    [InlineData(5, "iron")]
    [InlineData(-3, "iron")]
    public void DivisionNamesFallBackToIron(long index, string name) => Assert.Equal(name, Faction.GetDivisionName(index));

    /// <summary>
    /// Gives the highest tier start that is not above the league: 15 lies between 11 and 16, so 11.
    /// Below the first constant, 6, the tier starts at 1.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(6, 6)]
    [InlineData(15, 11)]
    [InlineData(20, 16)]
    [InlineData(30, 21)]
    public void FirstLeagueOfTheTier(long league, int first) => Assert.Equal(first, Faction.GetDivisionFirstLeagueLevel(league, _p.Data));

    /// <summary>
    /// One less than GetDivision gives for the same league: 5 is in division 1 there and in 0 here.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    public void CurrentDivisionIsZeroBased(int league, int division) =>
        Assert.Equal(division, Blue($""", "league": {league}""").CurrentDivision);

    [Fact]
    public void TheLastLeagueHasNoNextLeague()
    {
        var blue = Blue(""", "league": 3, "score": 300""");
        Assert.Null(blue.NextLeague);
        Assert.Equal(int.MaxValue, blue.NextLeagueScore);
        Assert.Equal(150, blue.ScoreRange); // up to the elite threshold of 400
        // A range of 150 that ends at 400 starts at 250, so a score of 300 is 50 into it, a third
        // of the way.
        Assert.Equal(50f / 150, blue.ScoreProgress, 5);

        _p.Apply("""{"factions": [{"uid": "blue", "league": 1, "score": 50}]}""");
        Assert.Equal((100, 0.5f), (U.factions[0].NextLeagueScore, U.factions[0].ScoreProgress));
    }

    [Fact]
    public void PrevLeagueIsTheCurrentLeague()
    {
        var blue = Blue(""", "league": 2""");
        // PrevLeagueScore is thus the score at which the current league begins, the lower end for
        // measuring progress.
        Assert.Same(blue.CurrentLeague, blue.PrevLeague);
        Assert.Equal(100, blue.PrevLeagueScore);
        Assert.Null(Blue(""", "league": 0""").PrevLeague);
    }

    /// <summary>
    /// Reaching the threshold exactly is enough, and the elite badge then replaces that of league
    /// 7. Without a threshold the two answers part: the badge is 26 while IsEliteLeague is false.
    /// </summary>
    [Theory]
    [InlineData("3000", 2999, "icon_badge_7", false)]
    [InlineData("3000", 3000, "icon_badge_26", true)]
    [InlineData(null, 10, "icon_badge_26", false)]
    public void BadgesAndTheEliteFollowTheThreshold(string? threshold, int score, string badge, bool elite)
    {
        SetThreshold(threshold);
        var blue = Blue($""", "league": 7, "score": {score}""");
        Assert.Equal((badge, elite), (blue.GetBadgeImageName(), blue.IsEliteLeague));
        Assert.Equal("icon_global_badge_banner_blue", blue.GetBannerImageName());
    }

    /// <summary>
    /// A threshold of 0 does not make a score of 0 elite. Without a threshold this version keeps
    /// the league's badge, unlike the instance method above.
    /// </summary>
    [Theory]
    [InlineData("0", 25, 0, "icon_badge_25")]
    [InlineData("3000", 25, 3000, "icon_badge_26")]
    [InlineData("3000", 25, 2999, "icon_badge_25")]
    [InlineData(null, 25, 5000, "icon_badge_25")]
    public void TheStaticBadgeNeedsAPositiveScoreAtTheThreshold(string? threshold, long league, long score, string badge)
    {
        SetThreshold(threshold);
        Assert.Equal(badge, Faction.GetBadgeImageName(league, score, _p.Data));
    }

    [Fact]
    public void WithoutVipStatusOnlyTheFirstDeckIsActive()
    {
        var blue = Blue(""", "activeDeck": 2""");
        Assert.Equal(0, blue.activeDeck.Value);

        _p.Apply("""{"vip": true}""");
        // The VIP flag has to be in the profile before this read, because the deck number is
        // checked against it while reading.
        blue.Deserialize(DataFixtures.Row("""{"activeDeck": 2}"""));
        Assert.Equal(2, blue.activeDeck.Value);

        _p.Apply("""{"vip": false}""");
        // The row does not name activeDeck, yet the check runs again and takes the faction back to
        // deck 0.
        blue.Deserialize(DataFixtures.Row("""{"uid": "blue"}"""));
        Assert.Equal(0, blue.activeDeck.Value);
    }

    /// <summary>
    /// The old score of 2900 is below 3000 and the new one, 3010, above it in all cases. Red's best
    /// of 3100 or blue's own best of 3050 shows that elite was reached before.
    /// </summary>
    [Theory]
    [InlineData(3100, 2900, 2900, false)]
    [InlineData(2999, 2900, 2900, true)]
    [InlineData(2000, 2900, 3050, false)]
    public void FirstTimeReachingEliteCountsEveryFactionsBestScore(int otherBest, long oldScore, int highest,
        bool first)
    {
        SetThreshold("3000");
        _p.Apply($$"""
            {"factions": [{"uid": "blue", "hScore": {{highest}}, "score": 3010}, {"uid": "red", "hScore": {{otherBest}}}]}
            """);
        Assert.Equal(first, Faction.IsFirstTimeReachingElite(U.factions[0], oldScore));
    }

    [Fact]
    public void TheNextUnlockSkipsCardsOwnedPlayableAndWaitsForTheXp()
    {
        // The xp values are totals, and a level counts as still ahead only while its total is
        // above the faction's xp.
        _p.Data.factionLevels = new[]
        {
            """{"xp": 0, "bl_unlocks": null}""",
            """{"xp": 100, "bl_unlocks": "bl_rifle1"}""",
            """{"xp": 300, "bl_unlocks": "zz_gone"}""",
            """{"xp": 600, "bl_unlocks": "bl_medic"}""",
            """{"xp": 900, "bl_unlocks": "bl_hq"}""",
        }.Select(j => new FactionLevelData(DataFixtures.Row(j))).ToList();
        _p.Apply("""{"cards": [{"uid": "bl_rifle1", "isPly": true}, {"uid": "bl_medic", "isPly": false}]}""");

        // From 50 xp the rifle at 100 is owned and playable, and zz_gone at 300 has no record, so
        // both are skipped. The medic at 600 is owned but not playable and still counts as locked.
        Assert.Equal("bl_medic", Blue(""", "level": 1, "xp": 50""").GetNextUnlockedByLevelUnit()!.uid);
        // Exactly 600 xp has already reached the medic's level, so the search moves on to bl_hq at
        // 900.
        Assert.Equal("bl_hq", Blue(""", "level": 1, "xp": 600""").GetNextUnlockedByLevelUnit()!.uid);
        Assert.Null(Blue(""", "level": 1, "xp": 900""").GetNextUnlockedByLevelUnit());
        Assert.Same(U.factions[0].GetNextUnlockedByLevelUnit(), U.GetNextUnlockedByLevelUnit("blue"));
        Assert.Null(U.GetNextUnlockedByLevelUnit("red"));
    }

    [Fact]
    public void StarsCreatesEmptyMissionRecords()
    {
        // Each true flag is one star: two for bl010 and one for bl030.
        _p.Apply("""{"missions": [{"uid": "bl010", "p": true, "s": true}, {"uid": "bl030", "t": true}]}""");
        var blue = Blue();

        Assert.Equal(3, blue.Stars);
        Assert.Equal(4, blue.TotalMissionCount);
        // Reading the numbers above added records for bl020 and bl025 behind the received ones, so
        // these reads change the user's mission list.
        Assert.Equal(["bl010", "bl030", "bl020", "bl025"], U.missions.Select(m => m.uid));
        // A faction without an owner has no missions to count and answers 0.
        Assert.Equal(0, new Faction(DataFixtures.Row("""{"uid": "black"}""")).Stars);
    }

    [Fact]
    public void LevelProgressDividesByTheLevelBeingWorkedTowards()
    {
        var blue = Blue(""", "level": 1, "xp": 50""");
        Assert.Equal((0.5f, false), (blue.LevelProgress, blue.IsMaxLevel));

        _p.Apply("""{"factions": [{"uid": "blue", "level": 5, "xp": 500}]}""");
        // At the last level the progress is still worked out from the xp and does not jump to 1.
        Assert.Equal((0.5f, true), (U.factions[0].LevelProgress, U.factions[0].IsMaxLevel));
    }

    [Fact]
    public void OnlyALevelChangeAfterConstructionCountsAsALevelUp()
    {
        // The level read while the faction is built is its starting point, not a level-up; reading
        // the same level again is none either.
        var blue = Blue(""", "level": 3""");
        Assert.False(blue.HasLeveledUp);

        blue.Deserialize(DataFixtures.Row("""{"level": 3}"""));
        Assert.False(blue.HasLeveledUp);
        blue.Deserialize(DataFixtures.Row("""{"level": 4}"""));
        Assert.True(blue.HasLeveledUp);
    }

    [Fact]
    public void DecksAndCardsOfTheFaction()
    {
        // Only the rifle counts as a possible upgrade: the medic has 1 of 2 copies, and rd_tank4
        // has enough but belongs to another faction.
        _p.Apply("""
            {"cards": [{"uid": "bl_rifle1", "count": 5, "upgrade": {"bl_rifle1": 2}},
                       {"uid": "bl_medic", "count": 1, "upgrade": {"bl_medic": 2}},
                       {"uid": "rd_tank4", "count": 5, "upgrade": {"rd_tank4": 2}}]}
            """);
        // The 5 is no deck but still takes a position, so the count is 3; likewise the skin 3
        // becomes null.
        var blue = Blue("""
            , "skins": ["fs1", 3], "decks": [{"index": 0, "cards": [{"uid": "bl_hq", "index": 0}]},
                                             {"index": 1, "cards": [{"uid": "bl_rifle1", "index": 0}]}, 5]
            """);
        var decks = blue.decks.ToList();

        Assert.Equal((3, 1), (blue.decks.Count, blue.NumUpgradesPossible));
        Assert.Equal(["fs1", null], blue.skins);
        // The rifle is in deck 1 while deck 0 is active, so the search covers more than the active
        // deck.
        Assert.True(blue.IsCardInDecks("bl_rifle1"));
        Assert.False(blue.IsCardInDecks("bl_medic"));
        Assert.Same(blue.decks[0], blue.GetActiveDeck());

        blue.Deserialize(DataFixtures.Row("""{"decks": [{"index": 0}]}"""));
        // Decks are built anew on each read that names them, while skins, absent from the row,
        // stay.
        Assert.NotSame(decks[0], blue.decks[0]);
        Assert.Equal(["fs1", null], blue.skins);
    }

    private void SetThreshold(string? threshold)
    {
        // Edits the loaded constants in place, so call it before reading anything that depends on
        // the threshold. Null removes the key, which the tests treat differently from a threshold
        // of 0.
        var row = _p.Data.constants!.RawData!;
        if (threshold == null)
            row.Remove("league_elite_threshold");
        else
            row["league_elite_threshold"] = long.Parse(threshold);
    }
}
