/*
 * Covers the questions the profile answers from what it holds: names, best league and faction,
 * timers, free slots, owned skins, campaign progress, and the syncing of achievements with the
 * platform. The constructor supplies the constants and tier texts that the league queries need;
 * each test then applies rows, at times extends the static tables in _p.Data, and compares the
 * answers. Several tests also check that an empty profile or an unknown uid gives a plain answer
 * instead of an exception.
 */
using Vornel.Engine.Platform;
using Vornel.Tests.Data;

namespace Vornel.Tests.Profile;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Net;

/// <summary>
/// PlatformServices.SignIn and Game.NewUserStep are static, so these tests share the collection
/// with the others that touch global state.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class UserQueriesTests : System.IDisposable
{
    private readonly ProfileScope _p = new();
    private User U => _p.User;

    public UserQueriesTests()
    {
        // Each constant is the first league of its tier; leagues below 6 fall under no constant
        // and are iron.
        _p.Constants("""
            {"league_first_bronze": 6, "league_first_silver": 11, "league_first_gold": 16, "league_first_legendary": 21,
             "goldsafe_target": 5000}
            """);
        // The texts are upper case so that an expected "BRONZE" shows the name went through the
        // text lookup.
        foreach (var tier in Faction.divisionNames)
            _p.Texts[tier] = tier.ToUpperInvariant();
    }

    public void Dispose() => _p.Dispose();

    [Theory]
    [InlineData("Ann#0042", "Ann")]
    [InlineData("Ann", "Ann")]
    [InlineData("#0042", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void ShortNameDropsTheTag(string? name, string shortName)
    {
        U.name = name;
        Assert.Equal(shortName, U.ShortName);
    }

    /// <summary>
    /// The index is the highest league minus one, so 12 gives 11. No factions and league 0 both
    /// stop at 0 instead of going to -1. Index 11 has no league record, and the result is null.
    /// </summary>
    [Theory]
    [InlineData("3, 7, 12", 11)]
    [InlineData("", 0)]
    [InlineData("0", 0)]
    public void TheBestLeagueIsAtLeastTheFirst(string leagues, int index)
    {
        // Dropping empty entries turns "" into no factions at all, rather than one malformed
        // faction.
        ApplyFactions(leagues.Split(", ", StringSplitOptions.RemoveEmptyEntries).Select(l => $$"""{"league": {{l}}}"""));
        Assert.Equal(index, U.BestLeagueIndex);
        Assert.Equal(index < 3 ? _p.Data.leagues![index] : null, U.BestLeague);
    }

    [Theory]
    [InlineData(5, "IRON")]
    [InlineData(6, "BRONZE")]
    [InlineData(11, "SILVER")]
    [InlineData(20, "GOLD")]
    [InlineData(21, "DIAMOND")]
    [InlineData(30, "DIAMOND")]
    public void TheBestTierIsNamedByTheTierBoundaries(int league, string name)
    {
        // The second faction at league 1 is there to lose, so the tier must come from the higher
        // one. The boundary named legendary yields the tier text "DIAMOND".
        ApplyFactions([$$"""{"league": {{league}}}""", """{"league": 1}"""]);
        Assert.Equal(name, U.BestLeagueDivisionName);
    }

    [Fact]
    public void TheBestFactionIsTheFirstWithTheHighestScore()
    {
        Assert.Null(U.BestFaction);
        ApplyFactions(["""{"uid": "blue", "score": 800}""", """{"uid": "red", "score": 900, "locked": true}""",
            """{"uid": "black", "score": 900}"""]);
        // Red and black tie at 900 and the earlier one wins, although red is locked. The active
        // count leaves red out and gives 2.
        Assert.Equal("red", U.BestFaction!.uid);
        Assert.Equal(2, U.TotalActiveFactions);
    }

    [Theory]
    [InlineData("""{"blScore": 10, "rdScore": 10, "bkScore": 5, "rdLeag": 4}""", "blue", 10, 0, 0)]
    [InlineData("""{"blScore": 5, "rdScore": 7, "bkScore": 7, "rdLeag": 4, "rdWins": 3, "bkLeag": 9}""", "red", 7, 4, 3)]
    [InlineData("""{"bkScore": 3, "bkLeag": 2, "bkWins": 8}""", "black", 3, 2, 8)]
    [InlineData("""{}""", "blue", 0, 0, 0)]
    public void TheBestOfARankingsRecordTiesToBlue(string rankings, string faction, int score, int league, int wins)
    {
        // Ties go to blue, then red, then black, and league and wins are those of the winning
        // faction: in the first row red's league 4 is ignored.
        GetUserDetailsEvent.GetBestFromRankings(DataFixtures.Row(rankings), out var f, out var s, out var l, out var w);
        Assert.Equal((faction, score, league, wins), (f, s, l, w));
        // The variables still hold the results from above, so a null row has to overwrite all
        // four.
        GetUserDetailsEvent.GetBestFromRankings(null, out f, out s, out l, out w);
        Assert.Equal(("blue", 0, 0, 0), (f, s, l, w));
    }

    [Fact]
    public void TheSeasonEndIsOptional()
    {
        Assert.False(U.HasSeasonResetValue);
        Assert.Null(U.SeasonExpireIn);

        _p.Apply($$"""{"seasonReset": {{Utils.NowEpochMs + 3_600_000}}}""");
        Assert.True(U.HasSeasonResetValue);
        // The reset lies 3,600,000 ms ahead, and the expected span is 100 ms less than that. Once
        // past, the span turns negative; it does not become null.
        Assert.Equal(TimeSpan.FromHours(1) - TimeSpan.FromMilliseconds(100), U.SeasonExpireIn);
        _p.Clock.Advance(TimeSpan.FromHours(2));
        Assert.True(U.SeasonExpireIn < TimeSpan.Zero);
    }

    [Theory]
    [InlineData(3, 50, 0.25f)]
    [InlineData(10, 50, 1f)]
    [InlineData(12, 50, 1f)]
    [InlineData(0, 20, 0.2f)]
    public void LevelProgressDividesByTheNextLevelsXp(int level, int xp, float progress)
    {
        // Ten levels cost 100 xp each, except level 4 at 200. At level 3 with 50 xp the divisor is
        // therefore level 4's, 50 / 200 = 0.25. Level 10 has no next level and 12 lies past the
        // table, so both give 1.
        _p.Data.playerLevels = Enumerable.Range(1, 10)
            .Select(n => new PlayerLevelData(DataFixtures.Row($$"""{"xp": {{(n == 4 ? 200 : 100)}}}"""))).ToList();
        _p.Apply($$"""{"level": {{level}}, "xp": {{xp}}}""");
        Assert.Equal(progress, U.LevelProgress, 5);
    }

    [Fact]
    public void SmallQueries()
    {
        // The last reward was 23 hours ago and the next is due 24 hours after it, one hour past
        // noon.
        _p.Apply($$$"""{"daily": {"last": {{{Utils.ToEpochMs(ProfileScope.Noon.AddHours(-23))}}}}}""");
        Assert.Equal(ProfileScope.Noon.AddHours(1), U.NextDailyReward());
        Assert.Equal(5000, U.GoldSafeTarget);
        Assert.False(U.M2V2Available);
        Game.NewUserStep = TutorialStep.HowToPlay;
        Assert.True(U.M2V2Available);
    }

    [Theory]
    [InlineData("""{"index": 1, "type": ""}""", false)]
    [InlineData("""{"index": 1, "type": "box"}""", false)]
    [InlineData("""{"index": 1, "locked": true}""", false)]
    [InlineData("""{"index": 5}""", false)]
    [InlineData("""{"index": 1}""", true)]
    public void OnlyAnUnlockedSlotWithNoTypeIsFree(string slot, bool free)
    {
        // The other slot is occupied, so the answer rests on the row's slot. An empty text still
        // counts as a type; the key has to be absent.
        _p.Apply($$"""{"slots": [{"index": 2, "type": "upgrade"}, {{slot}}]}""");
        Assert.Equal(free, U.HasFreeSlot);
    }

    [Fact]
    public void SkinsAreOwnedThroughTheirCardOrFaction()
    {
        // This skin has no card, so it can only be owned through its faction.
        _p.Data.skins!["fs_blue"] = new SkinData(DataFixtures.Row("""{"uid": "fs_blue", "card": null, "faction": "blue"}"""));
        Assert.False(U.HasSkin("bl_rifle_winter"));

        _p.Apply("""
            {"cards": [{"uid": "bl_rifle1", "skins": ["bl_rifle_winter"]}],
             "factions": [{"uid": "blue", "skins": ["fs_blue"]}]}
            """);
        Assert.True(U.HasSkin("bl_rifle_winter"));
        Assert.True(U.HasSkin("fs_blue"));
        Assert.False(U.HasSkin("zz_skin"));
        Assert.False(U.HasSkin(null));
    }

    [Fact]
    public void CampaignQueriesWalkTheMissionsInOrder()
    {
        // Adds the missing mission records so that the campaigns' missions can be looked up.
        foreach (var uid in new[] { "bl020", "bl025", "bl030" })
            _p.Data.missions![uid] = new MissionData(DataFixtures.Row($$"""{"uid": "{{uid}}"}"""));
        var campaigns = _p.Data.campaigns!["blue"];
        var (first, second) = (campaigns[0], campaigns[1]);
        ApplyFactions(["""{"uid": "blue"}"""]);
        var blue = U.factions[0];
        const MissionData.Difficulty easy = MissionData.Difficulty.Easy;

        Assert.Same(first, U.FindLatestCampainForFaction(blue, easy));
        Assert.Null(U.FindLatestMissionForCampain(first, easy));
        Assert.Equal(("bl010", 0), (U.FindNextMissionForCampain(first, easy)!.Uid, U.FindNextMissionIndexForCampain(first, easy)));

        _p.Apply("""{"missions": [{"uid": "bl010", "p": true, "s": true}, {"uid": "bl025", "p": true}]}""");
        // One completed mission in the second campaign makes it the latest, even though the first
        // still has bl020 open.
        Assert.Same(second, U.FindLatestCampainForFaction(blue, easy));
        Assert.Equal("bl010", U.FindLatestMissionForCampain(first, easy)!.Uid);
        Assert.Equal(("bl020", 1), (U.FindNextMissionForCampain(first, easy)!.Uid, U.FindNextMissionIndexForCampain(first, easy)));

        // Replaces the whole mission list, so bl025 is no longer completed.
        _p.Apply("""{"missions": [{"uid": "bl010", "p": true}, {"uid": "bl020", "p": true}]}""");
        // With the campaign finished, the next mission stays on the last one, bl020; only the
        // index of -1 tells that nothing is left.
        Assert.Equal(("bl020", -1), (U.FindNextMissionForCampain(first, easy)!.Uid, U.FindNextMissionIndexForCampain(first, easy)));
        Assert.Null(U.FindLatestMissionForCampain(first, MissionData.Difficulty.Hard));
        // Still the two applied missions: the lookups above created no records.
        Assert.Equal(2, U.missions.Count);
    }

    [Fact]
    public void CompletedAchievementsAreSyncedWithThePlatformService()
    {
        var service = new FakeSignIn();
        PlatformServices.SignIn = service;
        // Makes league01 a plain achievement, so it takes the unlock call while bl_wins02 takes
        // the steps call.
        _p.Data.achievements!["league01"].RawData!["isIncremental"] = false;
        service.Achievements.AddRange(
        [
            new PlatformAchievement("gp_bl_wins01", 0, 10, 10),
            new PlatformAchievement("gp_bl_wins02", 1, 25, 4),
            new PlatformAchievement("gp_honor01", 2, 100, 0),
            new PlatformAchievement("gp_unknown", 1, 1, 0),
            new PlatformAchievement("gp_league01", 1, 1, 0),
        ]);
        _p.Apply("""{"achievements": [{"uid": "bl_wins01"}, {"uid": "bl_wins02"}, {"uid": "league01"}]}""");

        U.DeviceSpecificAchievementsUnlock();

        // bl_wins01 causes no call of its own. bl_wins02 is raised to 25 steps and its successor
        // bl_wins03 is revealed. honor01 is not among the player's achievements, and gp_unknown is
        // passed over.
        Assert.Equal(["steps gp_bl_wins02 25", "reveal gp_bl_wins03", "unlock gp_league01 quiet"], service.Calls);
        Assert.Single(_p.Logged("check DeviceSpecificAchievementsUnlock"));
    }

    [Fact]
    public void NotSignedInToThePlatformNothingIsSynced()
    {
        _p.Apply("""{"achievements": [{"uid": "bl_wins02"}]}""");
        // Without a signed-in service the call must return quietly after its log line.
        U.DeviceSpecificAchievementsUnlock();
        Assert.Single(_p.Logged("check DeviceSpecificAchievementsUnlock"));
    }

    [Fact]
    public void TheProfileIsThePlayerProgressOfTheStaticRecords()
    {
        _p.Apply("""
            {"cards": [{"uid": "bl_rifle1", "level": 2}], "stats": {"bl_wins": 30},
             "achievements": [{"uid": "bl_wins03", "claimed": false}]}
            """);

        Assert.Equal(0.5f, _p.Data.cards!["bl_medic"].UnlockProgress);
        // Not yet earned, so the progress is the statistic bl_wins, 30. bl_wins03 is in the
        // player's list and reports 50 instead.
        Assert.Equal(30, _p.Data.achievements!["bl_wins02"].Progress);
        Assert.Equal(50, _p.Data.achievements["bl_wins03"].Progress);
        // A card the player does not own has no level: null, not 0.
        Assert.Null(U.GetCardLevel("bl_medic"));
    }

    private void ApplyFactions(IEnumerable<string> factions) =>
        _p.Apply($$"""{"factions": [{{string.Join(", ", factions)}}]}""");
}
