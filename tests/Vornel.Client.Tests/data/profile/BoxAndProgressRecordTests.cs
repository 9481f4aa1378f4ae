/*
 * Checks how profile JSON becomes the opened pack, achievements, daily goals, stats and daily
 * reward. A test feeds rows through the scope's Apply and reads the result from the scope's user,
 * while a few call Deserialize on a single record to exercise that step alone. xUnit builds a new
 * instance per test, so each starts from a fresh ProfileScope and disposes it at the end. The
 * shared collection name keeps these classes from running in parallel with one another.
 */
using Vornel.Tests.Data;

namespace Vornel.Tests.Profile;

using Vornel.Client.Data;
using Vornel.Client.Foundation;

/// <summary>The last opened box, achievements, daily goals, the daily reward and the stats.</summary>
[Collection(GlobalState.Name)]
public sealed class BoxAndProgressRecordTests : System.IDisposable
{
    private readonly ProfileScope _p = new();
    private User U => _p.User;

    public void Dispose() => _p.Dispose();

    [Fact]
    public void PackElementsAreCardsThenSkinsByIndexThenSet()
    {
        // The input is out of order on purpose: c0b precedes c0a though both have index 0, so the
        // set must break the tie. Skin s1 has index 1, below c2's 2, yet comes last because kind
        // outranks index. The string "3" reads as 3 and a null qty as 0.
        _p.Apply("""
            {"pack": {"current": "rare", "goldGain": 40, "gemsGain": "3",
                      "cards": {"c2": {"qty": 2, "index": 2, "set": 0}, "c0b": {"qty": 1, "index": 0, "set": 1},
                                "c0a": {"qty": null, "index": 0, "set": 0}},
                      "skins": {"s1": {"qty": 1, "index": 1, "set": 0}}}}
            """);
        var pack = U.pack;

        Assert.Equal(["c0a", "c0b", "c2", "s1"], pack.elements.Select(e => e.name));
        Assert.Equal([0, 1, 2, 1], pack.elements.Select(e => e.qty));
        Assert.Equal(Pack.PackElement.PackElementType.Skin, pack.elements[3].type);
        Assert.Equal((40, 3, 2, 1), (pack.goldGain, pack.gemsGain, pack.cards["c2"], pack.skins["s1"]));
    }

    [Fact]
    public void WithoutPackTheElementsEmptyAndTheBoxAndGainsStay()
    {
        _p.Apply("""{"pack": {"current": "rare", "goldGain": 40, "cards": {"c": {"qty": 1, "index": 0, "set": 0}}}}""");
        var changes = 0;
        U.pack.current.Changed += (_, _) => changes++;

        _p.Apply("""{"gold": 1}""");
        // Neither later row names goldGain, so 40 must survive both. Writing "rare" over "rare"
        // raises no Changed, and skins given as a number yields no entries instead of an
        // exception.
        _p.Apply("""{"pack": {"current": "rare", "skins": 3}}""");

        Assert.Equal(("rare", 40, 0), (U.pack.current.Value, U.pack.goldGain, changes));
        Assert.Empty(U.pack.elements);
        Assert.Empty(U.pack.cards);
    }

    /// <summary>
    /// One case per kind of bad entry: not an object, a missing set, and a qty that is no number. A
    /// null qty, by contrast, is accepted as 0.
    /// </summary>
    [Theory]
    [InlineData("""{"c": 5}""")]
    [InlineData("""{"c": {"qty": 1, "index": 0}}""")]
    [InlineData("""{"c": {"qty": "many", "index": 0, "set": 0}}""")]
    public void AMalformedPackEntryStopsTheRead(string cards) =>
        Assert.Throws<FormatException>(() => U.pack.Deserialize(DataFixtures.Row($$"""{"cards": {{cards}}}""")));

    [Fact]
    public void AchievementsNotifyInOrderAndOnlyTheClaimCountsAsAChildChange()
    {
        var changes = new List<(ObservableListChangeType, int)>();
        U.achievements.Changed += (type, index) => changes.Add((type, index));

        _p.Apply("""{"achievements": [{"uid": "bl_wins01", "claimed": true}, {"uid": "bl_wins02", "claimed": true}]}""");
        var second = U.achievements[1];
        var seen = 0;
        second.seenByUser.Changed += (_, _) => seen++;
        // The flag raises its own Changed, but the list must not pass it on as ChildChanged; only
        // claimed does that.
        second.seenByUser.Value = true;
        second.Deserialize(DataFixtures.Row("""{"claimed": false}"""));
        // Repeating the same value adds no second ChildChanged.
        second.Deserialize(DataFixtures.Row("""{"claimed": false}"""));

        Assert.Equal(
            [
                (ObservableListChangeType.Cleared, -1), (ObservableListChangeType.Added, -1),
                (ObservableListChangeType.Added, -1), (ObservableListChangeType.ChildChanged, 1),
            ],
            changes);
        Assert.Equal(1, seen);
        Assert.True(U.HasUnclaimedAchievement("bl_wins02"));
        Assert.False(U.HasUnclaimedAchievement("bl_wins01"));
        Assert.Same(_p.Data.achievements!["bl_wins02"], U.FindAchievementDataByUid("bl_wins02"));
    }

    [Fact]
    public void DailyGoalsAreReplacedWholeAndKeptWithoutGoals()
    {
        _p.Apply("""{"dailygoals": {"goals": [{"uid": "a"}, {"uid": "b"}]}}""");
        // Copies the references, because the next row refills the same list object and the old
        // goals would otherwise be gone.
        var before = U.dailygoals.goals.ToList();
        var changes = new List<ObservableListChangeType>();
        U.dailygoals.goals.Changed += (type, _) => changes.Add(type);

        _p.Apply("""{"dailygoals": {"goals": [{"uid": "a"}, {"uid": "b"}, {"uid": "play_rare", "current": 3}]}}""");
        Assert.Equal([ObservableListChangeType.Cleared, ObservableListChangeType.Added, ObservableListChangeType.Added,
            ObservableListChangeType.Added], changes);
        // Even goals "a" and "b", present in both rows, come back as new objects, so a reference
        // held across an update goes stale.
        Assert.DoesNotContain(U.dailygoals.goals, before.Contains);

        var goals = U.dailygoals.goals.ToList();
        _p.Apply("""{"dailygoals": {"secondsEndsIn": 60}}""");
        Assert.Equal(goals, U.dailygoals.goals);
        // The 60 seconds are turned into a point in time, counted from the scope's noon.
        Assert.Equal(ProfileScope.Noon.AddMinutes(1), U.dailygoals.secondsEndsIn);
    }

    [Fact]
    public void AGoalsProgressIsMeasuredAgainstItsRecord()
    {
        // Progress is current over the record's required, here 3 / 4 = 0.75. Goal "zz" has no
        // record, so Data is null and the ratio is 0.
        _p.Data.dailyGoals!["play_rare"] = new DailyGoalData(DataFixtures.Row("""{"uid": "play_rare", "required": 4}"""));
        _p.Apply("""{"dailygoals": {"goals": [{"uid": "play_rare", "current": 3, "claimed": true}, {"uid": "zz"}]}}""");

        Assert.Equal((0.75f, true), (U.dailygoals.goals[0].ProgressRatio, U.dailygoals.goals[0].claimed.Value));
        Assert.Equal((0f, (DailyGoalData?)null), (U.dailygoals.goals[1].ProgressRatio, U.dailygoals.goals[1].Data));
    }

    [Fact]
    public void TheStatsAreTwentyThreeCountersByKey()
    {
        // Gives each key its position plus one, so a value stored under the wrong counter shows up
        // as a wrong number; league, the 18th key, must hold 18.
        var json = string.Join(", ", Stats.Keys.Select((k, i) => $"\"{k}\": {i + 1}"));
        _p.Apply("{\"stats\": {" + json + """}, "daily": {"streak": 4, "claimable": true, "last": 99}}""");

        Assert.Equal(23, Stats.Keys.Distinct().Count());
        Assert.Equal(Enumerable.Range(1, 23).Select(i => (long)i), Stats.Keys.Select(k => U.GetStat(k)));
        Assert.Equal(18, U.stats.league.Value);
        // All 23 counters are non-zero here, so 0 can only mean that "wins" is not one of the
        // keys.
        Assert.Equal(0, U.GetStat("wins"));
        Assert.Equal((4L, true, 99L), (U.daily.streak.Value, U.daily.claimable.Value, U.daily.last.Value));
    }
}
