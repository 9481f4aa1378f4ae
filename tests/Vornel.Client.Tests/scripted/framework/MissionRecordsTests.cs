/*
 * Checks how mission and campaign rows are read, turned into match data, and combined with the
 * player's progress. The parsing tests build a MissionData straight from JSON. The others first
 * create a PlayWorld, then work through the static Game members and the world's user, so the world
 * must exist before the profile is filled or Game.Data is read. Match data comes back as nested
 * dictionaries and lists, which is why the assertions cast and convert so much.
 */
using System.Numerics;
using Vornel.Tests.Data;
using Vornel.Tests.MatchRuntime;

namespace Vornel.Tests.Scripted;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Match;

[Collection(GlobalState.Name)]
public class MissionRecordsTests
{
    /// <summary>
    /// Parses one table row from JSON text, so a test names only the fields it cares about and the
    /// rest take their defaults.
    /// </summary>
    private static MissionData Row(string json) => new(DataFixtures.Row(json));

    /// <summary>
    /// A list shorter than three is padded with its last entry: "2" becomes 2, 2, 2 and "0,1"
    /// becomes 0, 1, 1.
    /// </summary>
    [Theory]
    [InlineData("2", new[] { 2, 2, 2 })]
    [InlineData("0,1", new[] { 0, 1, 1 })]
    [InlineData("0,1,2", new[] { 0, 1, 2 })]
    public void Enemy_skill_covers_the_three_difficulties(string text, int[] skills) =>
        Assert.Equal(skills, Row($$"""{"enemySkill": "{{text}}"}""").EnemySkill);

    [Fact]
    public void Rows_read_their_lists_levels_and_coordinates()
    {
        // The input is uneven on purpose: coords lacks its second number, which reads as 0, and
        // levels3 has a fifth entry that must not disturb the four rarities.
        var row = Row("""{"parents": "bl001,bl002", "coords": "1.5", "levels3": "3,2,1,1,9"}""");
        Assert.Equal(new[] { "bl001", "bl002" }, row.Parents);
        Assert.Equal(new Vector2(1.5f, 0), row.Coordinates);
        Assert.All(row.Levels2.Values, level => Assert.Equal(1, level)); // absent: 1 for every rarity
        Assert.Equal(new[] { 3, 2, 1, 1 }, new[] { CardData.Rarity.Common, CardData.Rarity.Rare, CardData.Rarity.Epic, CardData.Rarity.Legendary }
            .Select(r => row.Levels3[r]));
        // An empty string gives an empty list, not a list holding one empty uid.
        Assert.Empty(Row("""{"parents": ""}""").Parents);
        Assert.Equal(Vector2.Zero, Row("""{"coords": ""}""").Coordinates);
    }

    /// <summary>
    /// A row whose player deck has a gap at slot 1. %EXTRA% must be replaced before parsing, with
    /// nothing or with further fields that begin with a comma, because it directly follows the last
    /// value.
    /// </summary>
    private const string FixedDeck = """
        {"uid": "bl900", "faction": "blue", "map": "forest", "enemy": "red", "enemySkill": "0,1,2",
         "levels1": "1,1,1,1", "levels2": "2,3,4,5",
         "deck": {"0": {"uid": "bl_rifle", "level": 1, "index": 0}, "1": null, "2": {"uid": "bl_hmg", "level": 1, "index": 2}},
         "enemyDeck": "rd_base01,rd_tank"%EXTRA%}
        """;

    [Fact]
    public void A_fixed_deck_is_played_at_the_players_higher_level_without_its_empty_slot()
    {
        using var world = new PlayWorld();
        // The player owns bl_rifle at level 4, above the 1 in the row, and does not own bl_hmg.
        Profiles.Fill(world.User, new[] { ("bl_base", 1), ("bl_rifle", 4) }, new[] { "bl_base", "bl_rifle" });
        var row = Row(FixedDeck.Replace("%EXTRA%", ""));
        var match = row.ToMatchData(MissionData.Difficulty.Medium, Game.Data!, true, Game.User, k => Game.Texts?.GetText(k));
        var players = (List<object?>)match["players"]!;
        Assert.Equal(2, players.Count);
        var deck = (List<object?>)((Dictionary<string, object?>)players[0]!)["deck"]!;
        // The rifle takes the player's 4 over the row's 1, while the unowned bl_hmg keeps its 1.
        // Dropping the null slot renumbers the rest, so bl_hmg moves from index 2 to 1.
        Assert.Equal(new[] { ("bl_rifle", 4L, 0L), ("bl_hmg", 1L, 1L) }, deck.Cast<Dictionary<string, object?>>()
            .Select(e => ((string)e["uid"]!, Convert.ToInt64(e["level"]), Convert.ToInt64(e["index"]))));
        Assert.Equal(1, Convert.ToInt32(((Dictionary<string, object?>)row.PlayerDeck!["0"]!)["level"])); // the table keeps its own
        var enemy = (Dictionary<string, object?>)players[1]!;
        // Medium picks the middle entry of "0,1,2".
        Assert.Equal(1L, Convert.ToInt64(enemy["skill"]));
        var tank = ((List<object?>)enemy["deck"]!).Cast<Dictionary<string, object?>>().Single(e => (string)e["uid"]! == "rd_tank");
        // On Medium the enemy's card levels come from levels2, "2,3,4,5", one per rarity from
        // Common to Legendary. The expected level is looked up from the tank's rarity in the game
        // data, so the test does not fix that rarity.
        Assert.Equal(Game.Data!.cards!["rd_tank"].rarity switch { CardData.Rarity.Common => 2, CardData.Rarity.Rare => 3, CardData.Rarity.Epic => 4, _ => 5 },
            Convert.ToInt32(tank["level"]));
    }

    [Fact]
    public void An_ally_and_a_second_enemy_make_four_players_in_order()
    {
        using var world = new PlayWorld();
        Profiles.Fill(world.User, new[] { ("bl_base", 1) }, new[] { "bl_base" });
        var row = Row(FixedDeck.Replace("%EXTRA%", """, "enemy2": "black", "enemyDeck2": "bk_basemp", "allyDeck": "bl_base", "allySkill": 3"""));
        var players = ((List<object?>)row.ToMatchData(MissionData.Difficulty.Hard, Game.Data!, false, Game.User, k => Game.Texts?.GetText(k))["players"]!)
            .Cast<Dictionary<string, object?>>().ToList();
        // Ids run 1 to 4 while teams alternate 1, 2, 1, 2, so the ally stands third, between the
        // two enemies, and takes the player's faction.
        Assert.Equal(new[] { (1L, 1L, "blue"), (2L, 2L, "red"), (3L, 1L, "blue"), (4L, 2L, "black") },
            players.Select(p => (Convert.ToInt64(p["id"]), Convert.ToInt64(p["team"]), (string)p["faction"]!)));
        // The first player is skipped. On Hard both enemies use the last entry of "0,1,2", and the
        // ally has its own skill of 3.
        Assert.Equal(new[] { 2L, 3L, 2L }, players.Skip(1).Select(p => Convert.ToInt64(p["skill"])));
    }

    [Fact]
    public void A_mission_update_sets_the_record_it_names_or_adds_one()
    {
        using var world = new PlayWorld();
        var record = world.User.FindOrCreateMissionByUid("bl001");
        record.easy.Value = false;
        record.medium.Value = true;
        record.hard.Value = false;
        var changes = 0;
        // The handler is attached after the starting values are set, so only the pushed update is
        // counted.
        record.Changed += _ => changes++;
        PlayWorld.Push("MissionUpdateEvent", new Dictionary<string, object?> { ["uid"] = "bl001", ["p"] = true });
        Assert.True(record.easy.Value);
        Assert.False(record.medium.Value);
        // Easy turned true and Medium, which the update left out, turned false. Hard was false
        // already and raised nothing, hence 2 and not 3.
        Assert.Equal(2, changes);
        PlayWorld.Push("MissionUpdateEvent", new Dictionary<string, object?> { ["uid"] = "bl002", ["t"] = true });
        Assert.True(world.User.FindOrCreateMissionByUid("bl002").hard.Value);
    }

    /// <summary>Ten blue stars, bl010 among them on Easy: the second blue campaign is open.</summary>
    private static void TenStars(User user)
    {
        // The 000 format pads the number, giving bl001 to bl010.
        for (var i = 1; i <= 10; i++)
            user.FindOrCreateMissionByUid($"bl{i:000}").easy.Value = true;
    }

    [Theory]
    [InlineData(false, false)] // the run completed bl010 on Easy: the campaign was closed before it
    [InlineData(true, true)] // a replay of bl010 on Easy changed nothing: it was open already
    public void A_campaign_counts_as_newly_opened_only_by_the_run_that_opened_it(bool doneBefore, bool wasPlayable)
    {
        using var world = new PlayWorld();
        Profiles.Fill(world.User, new[] { ("bl_base", 1) }, new[] { "bl_base" });
        var campaign = Game.Data!.campaigns!["blue"][1];
        Assert.Equal("bl_campaign02", campaign.Uid);
        Assert.False(campaign.CheckIfPlayable(Game.User, Game.Data));
        TenStars(world.User);
        // Overrides the bl010 star that TenStars just gave. With false the player stands at nine
        // stars, with true at ten.
        world.User.FindOrCreateMissionByUid("bl010").easy.Value = doneBefore;
        // The setup has to come before the record changes below, because NewlyCompleted needs to
        // know how bl010 stood when the run began.
        Game.MissionMgr!.SetupMissionState("bl010", Sim.Simulation.Mode.M1v1, MissionData.Difficulty.Easy, "blue", false, 1);
        world.User.FindOrCreateMissionByUid("bl010").easy.Value = true; // the server's answer
        Assert.True(campaign.CheckIfPlayable(Game.User, Game.Data));
        // The campaign is open now in both rows, so the difference lies in the run's own star. If
        // the run earned it, ten less one is nine and the campaign was closed before; a replay
        // earned nothing, so it was open already.
        Assert.Equal(wasPlayable, campaign.WasPlayableBeforeCompletedMission(Game.Data.missions!["bl010"], MissionData.Difficulty.Easy,
            Game.MissionMgr.NewlyCompleted("bl010", MissionData.Difficulty.Easy), Game.User, Game.Data));
        // Clears the mission set up above so that it does not stay on the manager.
        Game.MissionMgr.CurrentMission = null;
    }

    [Fact]
    public void Without_a_faction_record_a_campaign_has_no_stars()
    {
        // No profile is filled here, so the player has no faction record. The lookup must cope
        // with that and count 0 stars.
        using var world = new PlayWorld();
        var first = Game.Data!.campaigns!["blue"][0];
        Assert.True(first.CheckIfPlayable(Game.User, Game.Data)); // 0 stars needed
        Assert.False(Game.Data.campaigns["blue"][1].CheckIfPlayable(Game.User, Game.Data));
    }

    [Fact]
    public void The_missions_that_follow_one_are_found_in_its_campaign()
    {
        using var world = new PlayWorld();
        Assert.Equal(new[] { "bl002" }, Game.Data!.missions!["bl001"].NextIn(Game.Data));
        // The last mission of the campaign gives null, not an empty list, so callers must check
        // for it.
        Assert.Null(Game.Data.missions["bl010"].NextIn(Game.Data));
    }
}
