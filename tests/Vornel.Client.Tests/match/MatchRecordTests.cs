/*
 * Checks how match records are read, written, reset and built for offline play. Tests that need
 * game data or a player first make a MatchWorld, which puts its user and tables into static Game
 * members. Where a deck or an average is built, Profiles.Fill must run before the call to the
 * static builders on Match and Player, because their results follow from the user's cards, decks
 * and league. The record tests start from MatchRecords.OneVsOne instead.
 */
using Vornel.Engine;

namespace Vornel.Tests.MatchRuntime;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;

/// <summary>Profiles for the offline match builders: owned cards with levels and the three factions.</summary>
internal static class Profiles
{
    /// <summary>
    /// A player owning the given cards (uid, level); blue is active with a deck of the given uids; red is
    /// unlocked; black is locked unless told otherwise.
    /// </summary>
    public static void Fill(User user, (string uid, int level)[] owned, string[] blueDeck, int league = 1,
        bool blackLocked = true)
    {
        // The cast to object makes this a list of objects like the others in the profile; a list
        // of dictionaries would not count as one, since List is invariant.
        var cards = owned.Select(c => (object?)new Dictionary<string, object?> { ["uid"] = c.uid, ["level"] = (long)c.level })
            .ToList();
        user.Deserialize(new Dictionary<string, object?>
        {
            ["cards"] = cards,
            ["factions"] = new List<object?>
            {
                Faction("blue", league, false, blueDeck),
                Faction("red", league, false, Array.Empty<string>()),
                Faction("black", league, blackLocked, Array.Empty<string>()),
            },
        });
    }

    /// <summary>
    /// Each faction has a single deck at index 0, which activeDeck points to. Without uids that
    /// deck is still there but holds no cards, as for red and black above.
    /// </summary>
    private static Dictionary<string, object?> Faction(string uid, int league, bool locked, string[] deck) => new()
    {
        ["uid"] = uid,
        ["league"] = (long)league,
        ["score"] = 0L,
        ["locked"] = locked,
        ["emote"] = 7L,
        ["skin"] = "",
        ["activeDeck"] = 0L,
        ["decks"] = new List<object?>
        {
            new Dictionary<string, object?>
            {
                ["index"] = 0L,
                ["cards"] = deck.Select((c, i) => (object?)new Dictionary<string, object?> { ["uid"] = c, ["index"] = (long)i })
                    .ToList(),
            },
        },
    };
}

/// <summary>
/// Each MatchWorld assigns static Game members and clears them on disposal, so the tests sit in one
/// xUnit collection, whose tests do not run in parallel with one another.
/// </summary>
[Collection(GlobalState.Name)]
public class MatchRecordTests
{
    private static readonly string[] RedOwned =
        { "rd_base01", "rd_rifle", "rd_flamer", "rd_tank", "rd_artillery", "rd_mgtruck", "rd_drone", "rd_jet" };

    [Fact]
    public void The_server_form_reads_into_the_record_and_the_simulation_form_keys_players_by_id()
    {
        using var world = new MatchWorld();
        var record = MatchRecords.OneVsOne(42);
        // The string stands where an action's dictionary belongs. It still takes a place in the
        // list, so the count below is 2 and its action has tick 0.
        record["actions"] = new List<object?>
        {
            new Dictionary<string, object?> { ["tick"] = 41L, ["player"] = 1L, ["type"] = 1L, ["data"] = "bl_rifle", ["target1"] = 5L, ["target2"] = -20L, ["target3"] = 3L },
            "not an action",
        };
        var m = new Vornel.Client.Data.Matches.Match(record);
        Assert.Equal(2, m.players.Count);
        // The name is cut at the #: Tester#0001 gives Tester, while enemy has none and stays
        // whole.
        Assert.Equal("Tester", m.players[0].NiceName);
        Assert.Equal("enemy", m.players[1].NiceName);
        Assert.Equal(2, m.actions.Count);
        Assert.Equal(0, m.actions[1].tick);

        var sim = m.ToDictionary();
        // Keys are compared in order, so moving an entry fails here just as dropping one does. The
        // record's state, winner and ranked do not appear in this form.
        Assert.Equal(new[] { "id", "ticks", "map", "simVer", "dataVer", "nrmz", "matchSeed", "division", "actions", "players" },
            sim.Keys);
        var players = Assert.IsType<Dictionary<string, object?>>(sim["players"]);
        Assert.Equal(new[] { "1", "2" }, players.Keys);
        var first = Assert.IsType<Dictionary<string, object?>>(players["1"]);
        // IsType wants the exact type: the simulation form carries the deck as an array, while
        // ToDictionary(false) on the same player gives a List.
        Assert.IsType<object?[]>(first["deck"]);
        Assert.DoesNotContain("score", first.Keys);
        var action = Assert.IsType<Dictionary<string, object?>>(Assert.IsType<object?[]>(sim["actions"])[0]);
        Assert.Equal("{\"tick\":41,\"player\":1,\"type\":1,\"data\":\"bl_rifle\",\"target1\":5,\"target2\":-20,\"target3\":3}",
            Json.Serialize(action));
        Assert.IsType<List<object?>>(m.players[0].ToDictionary(false)["deck"]);
    }

    [Fact]
    public void A_partial_record_keeps_what_it_omits_and_reset_empties_all_but_map_and_mirror()
    {
        using var world = new MatchWorld();
        var m = new Vornel.Client.Data.Matches.Match(MatchRecords.OneVsOne(42));
        m.AreTeamsSwapped = true;
        m.fillTicks = 7;
        m.channel = "c";
        // Only ticks is given. The seed and ranked come from the first record and must survive,
        // since a missing key leaves its field alone.
        m.Deserialize(new Dictionary<string, object?> { ["ticks"] = 500L });
        Assert.Equal(500, m.ticks);
        Assert.Equal(42, m.matchSeed);
        Assert.True(m.ranked);

        m.Reset();
        Assert.Null(m.id);
        Assert.False(m.ranked); // a later record without "ranked" does not inherit the last battle's
        Assert.Equal(-1, m.division);
        Assert.Empty(m.players);
        Assert.Empty(m.actions);
        Assert.Null(m.channel);
        Assert.Equal(0, m.ticks);
        Assert.Equal("forest", m.map);
        Assert.True(m.AreTeamsSwapped);
        // fillTicks keeps its value through the reset, as the map and the mirror do.
        Assert.Equal(7, m.fillTicks);
    }

    /// <summary>
    /// The point is (3, -7). With the teams swapped both x and z change sign, giving (-3, 7);
    /// otherwise it comes back as it is.
    /// </summary>
    [Theory]
    [InlineData(true, -3f, 7f)]
    [InlineData(false, 3f, -7f)]
    public void Coordinates_of_the_shown_field_are_mirrored_for_team_B(bool swapped, float x, float z)
    {
        var m = new Vornel.Client.Data.Matches.Match { AreTeamsSwapped = swapped };
        Assert.Equal(new System.Numerics.Vector3(x, 0, z), m.AdjustCoordinateForRealTeam(null, 3, -7, Mirror.FlipsZ));
    }

    [Fact]
    public void A_local_match_draws_a_seed_below_1000_unless_given_one()
    {
        using var world = new MatchWorld();
        var drawn = Vornel.Client.Data.Matches.Match.CreateLocalMatch(new List<Vornel.Client.Data.Matches.Player>(), 0, "urban", 2);
        Assert.InRange((int)drawn["matchSeed"]!, 0, 999);
        // The seed of 0 above asks for a draw, while 5 is kept as given.
        Assert.Equal(5, Vornel.Client.Data.Matches.Match.CreateLocalMatch(new List<Vornel.Client.Data.Matches.Player>(), 5, "urban", 2)["matchSeed"]);
        Assert.Equal("local", drawn["id"]);
        Assert.DoesNotContain("actions", drawn.Keys);
    }

    /// <summary>
    /// Each seat reads id:team:faction, with :human where a userId is set. Allies share the
    /// player's faction and fill team A before team B's ids begin. Team B's faction prints as ? and
    /// is checked by itself below.
    /// </summary>
    [Theory]
    [InlineData(Sim.Simulation.Mode.M1v1, "1:A:blue:human 2:B:?")]
    [InlineData(Sim.Simulation.Mode.M2v2, "1:A:blue:human 2:A:blue 3:B:? 4:B:?")]
    [InlineData(Sim.Simulation.Mode.M3v3, "1:A:blue:human 2:A:blue 3:A:blue 4:B:? 5:B:? 6:B:?")]
    public void A_training_match_seats_the_player_allies_and_opponents(Sim.Simulation.Mode mode, string seats)
    {
        using var world = new MatchWorld();
        Profiles.Fill(world.User, RedOwned.Select(u => (u, 1)).Append(("bl_base", 3)).Append(("bl_rifle", 3)).ToArray(),
            new[] { "bl_base", "bl_rifle" }, league: 12);
        var m = new Vornel.Client.Data.Matches.Match(Vornel.Client.Data.Matches.Match.CreateTrainingMatch(mode, "blue", world.Runner.Host!));
        var got = string.Join(" ", m.players.Select(p =>
            $"{p.id}:{(p.team == 1 ? "A" : "B")}:{(p.team == 2 ? "?" : p.faction)}{(p.userId != null ? ":human" : "")}"));
        Assert.Equal(seats, got);
        Assert.All(m.players.Where(p => p.team == 2), p => Assert.Equal("red", p.faction)); // black is locked
        Assert.All(m.players.Where(p => p.userId == null), p => Assert.Equal(3, p.skill)); // league 12
        Assert.Equal(2, m.division);
        Assert.Equal("forest", m.map);
        Assert.Equal(2, m.players[0].deck.Count);
    }

    [Fact]
    public void An_AI_deck_is_a_building_then_the_eight_picks_in_order_leaving_out_those_that_find_nothing()
    {
        using var world = new MatchWorld();
        Profiles.Fill(world.User, RedOwned.Select(u => (u, 4)).Append(("bl_rifle", 4)).ToArray(), new[] { "bl_rifle" });
        var ai = Vornel.Client.Data.Matches.Player.CreateLocalAI(2, "blue", Sim.Team.TeamId.TeamB, -1, "red", world.Runner.Host!);
        var deck = ai.deck.Cast<Dictionary<string, object?>>().ToList();
        var uids = deck.Select(e => (string)e["uid"]!).ToList();
        // building; 1 infantry; 2 tank; 3 deployable; 4 heavy or truck; 5 the other infantry; 6 truck or heli;
        // 7 tank, heli or plane; 8 heli or plane finds nothing left.
        Assert.Equal("rd_base01", uids[0]);
        Assert.Equal(new[] { "rd_tank", "rd_artillery", "rd_mgtruck" }, uids.GetRange(2, 3));
        // Either infantry card can be picked first, so places 1 and 5 are compared as a set.
        Assert.Equal(new[] { "rd_flamer", "rd_rifle" }.ToHashSet(), new[] { uids[1], uids[5] }.ToHashSet());
        // With the truck gone, the sixth pick can only be the drone; with the tank and the drone
        // gone, the seventh can only be the jet.
        Assert.Equal(new[] { "rd_drone", "rd_jet" }, uids.GetRange(6, 2));
        // Indexes run from 0 to 7 without a gap, which also fixes the deck at eight cards although
        // nine places were tried.
        Assert.Equal(Enumerable.Range(0, 8), deck.Select(e => (int)e["index"]!));
        Assert.All(deck, e => Assert.Null(e["skin"]));
        Assert.Equal(Vornel.Client.Data.Matches.Player.ALL_EMOTES, ai.emote);
        Assert.Equal(0, ai.skill);
        Assert.Null(ai.userId);
    }

    [Fact]
    public void Averages_of_a_deck_with_one_rarity_derive_the_others_by_the_maximum_levels()
    {
        using var world = new MatchWorld();
        // Epic cards of levels 5 and 7 (average 6), and a card in the deck that the player does not own.
        Profiles.Fill(world.User, new[] { ("bl_acetank", 5), ("bl_apache", 7) },
            new[] { "bl_acetank", "bl_apache", "bl_gunship" });
        var averages = Vornel.Client.Data.Matches.Player.CalculateAverageLevels(world.User.FindFactionByUid("blue")!.GetActiveDeck(), world.Runner.Host!);
        // Common 6 / 8 * 13 = 9.75 -> 10; rare from common 10 / 13 * 11 = 8.46 -> 8; legendary 10 / 13 * 5 = 3.85 -> 4.
        Assert.Equal(10, averages[CardData.Rarity.Common]);
        Assert.Equal(8, averages[CardData.Rarity.Rare]);
        // (5 + 7) / 2 = 6: the card that is not owned counts neither in the sum nor in the
        // divisor. Dividing by all three deck cards would give 4.
        Assert.Equal(6, averages[CardData.Rarity.Epic]);
        Assert.Equal(4, averages[CardData.Rarity.Legendary]);
    }

    [Fact]
    public void A_derived_average_of_exactly_two_and_a_half_rounds_to_two()
    {
        using var world = new MatchWorld();
        // Common levels 6 and 7: 6.5 / 13 * 5 = 2.5 for the legendary average.
        Profiles.Fill(world.User, new[] { ("bl_rifle", 6), ("bl_jet", 7) }, new[] { "bl_rifle", "bl_jet" });
        var averages = Vornel.Client.Data.Matches.Player.CalculateAverageLevels(world.User.FindFactionByUid("blue")!.GetActiveDeck(), world.Runner.Host!);
        // The mean is 6.5 and comes out as 6; rounding halves up would give 7.
        Assert.Equal(6, averages[CardData.Rarity.Common]);
        Assert.Equal(2, averages[CardData.Rarity.Legendary]);
    }

    /// <summary>
    /// The band is not centred on the average: common 12 reaches five down and one up, epic 6 two
    /// down and one up. At average 1 the lower end stays at 1.
    /// </summary>
    [Theory]
    [InlineData(CardData.Rarity.Legendary, 1, 1, 1)]
    [InlineData(CardData.Rarity.Common, 1, 1, 4)]
    [InlineData(CardData.Rarity.Common, 12, 7, 13)]
    [InlineData(CardData.Rarity.Epic, 6, 4, 7)]
    public void AI_card_levels_spread_over_their_band(CardData.Rarity rarity, int average, int lowest, int highest)
    {
        using var world = new MatchWorld();
        var averages = new Dictionary<CardData.Rarity, int> { [rarity] = average };
        // The widest band has seven levels. If they were equally likely, 400 draws would miss one
        // with a chance of about 7 * (6/7)^400, far below one in a billion. The set also catches
        // any level outside the band.
        var levels = Enumerable.Range(0, 400).Select(_ => Vornel.Client.Data.Matches.Player.GetRandomAICardLevelForRarity(rarity, averages, world.Runner.Host!))
            .ToHashSet();
        // Drawn one after the other (the same millisecond), every level of the band still comes up.
        Assert.Equal(Enumerable.Range(lowest, highest - lowest + 1).ToHashSet(), levels);
    }
}
