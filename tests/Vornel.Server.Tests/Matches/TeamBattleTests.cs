/*
 * Plays matchmaking through a real server: every test starts its own MatchHarness, connects
 * scripted players, sends requests as them, and reads both the replies and the events pushed to
 * the other players. Register, Matchmaking and AllianceAsync build the requests, unwrap the
 * replies and set up an alliance. Pushed events are taken one at a time, so a test that needs the
 * second event of a name first takes the earlier one. Once players are seated, the tests compare
 * the match held by the server with what the clients saw, or read the store to check gems and
 * charges.
 */
using System.Text.Json.Nodes;
using Vornel.Server.Matches;

namespace Vornel.Server.Tests;

/// <summary>Team battles of an alliance, challenge links between friends, and revenge after a lost duel.</summary>
public class TeamBattleTests
{
    /// <summary>
    /// Builds the body of a MatchmakingRegister request. Solo is derived as the opposite of
    /// teamBattle, so a challenge link or a revenge goes out as solo and an alliance battle does
    /// not. A ranked search is one with friendly left false.
    /// </summary>
    private static JsonObject Register(string modes, bool teamBattle, bool friendly = false, bool revenge = false) => new()
    {
        ["modes"] = modes, ["revenge"] = revenge, ["friendly"] = friendly, ["faction"] = null, ["solo"] = !teamBattle,
        ["map"] = "", ["nrmz"] = false, ["ai"] = false, ["teamBattle"] = teamBattle,
    };

    /// <summary>
    /// Takes the matchmaking event out of a reply. The tests index the result directly, so a reply
    /// without that event breaks the test there.
    /// </summary>
    private static JsonObject Matchmaking(JsonObject reply) => ScriptedPlayer.EventData(reply, "MatchmakingEvent")!;

    /// <summary>
    /// Founds the alliance "Hawks" under the captain and lets the members join one after another in
    /// argument order, using the id from the creation reply. Players left out of the call stay
    /// outside the alliance, which some tests rely on.
    /// </summary>
    private static async Task<string> AllianceAsync(MatchHarness h, ScriptedPlayer captain, params ScriptedPlayer[] members)
    {
        var store = h.Server.Host.Context.Store;
        // Sets the gold outright, before the create request is sent.
        store.UpdateProfile(captain.AccountId, p => p["gold"] = 5000);
        var created = await captain.RequestAsync("AllianceCreate", new JsonObject { ["name"] = "Hawks", ["join"] = "open", ["league"] = 1, ["badge"] = 1 });
        var id = (string)ScriptedPlayer.EventData(created, "AllianceUpdateEvent")!["id"]!;
        foreach (var m in members)
            await m.RequestAsync("AllianceJoin", new JsonObject { ["id"] = id, ["message"] = "" });
        // Writes the perks straight into the stored alliance, replacing the whole object, since no
        // request here grants them. The returned 0 is not used.
        store.Transact(tx =>
        {
            tx.Alliance(id)!["perks"] = new JsonObject { ["winHonor_1"] = 500, ["maxHonor_1"] = 500 };
            return 0;
        });
        return id;
    }

    [Fact]
    public async Task A_ranked_team_opened_in_the_alliance_and_joined_by_key_plays_the_ai_and_ends_alike_everywhere()
    {
        await using var h = await MatchHarness.StartAsync();
        await using var a = await h.PlayerAsync("team-a", developer: true);
        await using var b = await h.PlayerAsync("team-b");
        await using var outsider = await h.PlayerAsync("team-c");
        await AllianceAsync(h, a, b);
        // Cards for a while, then the developer's win: the team's win brings honor.
        a.Script = (tick, p) => tick == 400 ? new JsonObject { ["type"] = 64, ["data"] = "", ["target1"] = 3, ["target2"] = 1 }
            : DeterminismTests.PlayCards(tick, p);
        // Player b plays cards all through, while a does so on every tick except 400, where its
        // single command takes the place of a card.
        b.Script = DeterminismTests.PlayCards;

        var opened = Matchmaking(await a.RequestAsync("MatchmakingRegister", Register("2v2", teamBattle: true)));
        Assert.True((bool)opened["started"]!);
        var (feed, key) = ((string)opened["feedId"]!, (string)opened["joinKey"]!);
        var item = (JsonObject)(await b.PushAsync("AllianceAddFeedItemEvent"))["item"]!;
        // The feed item shows one seat taken of two: a ranked 2v2 team fills only its own side,
        // whereas a friendly 2v2 counts both sides and shows four. It also carries the join key,
        // which is how members learn it.
        Assert.Equal(("match_ally", 1, 2, key), ((string?)item["type"], (int)item["val"]!, (int)item["maxi"]!, (string?)item["data"]!["key"]));

        // A wrong key, or a player outside the alliance, finds nothing.
        JsonObject Join(string k) => new() { ["feed"] = feed, ["key"] = k, ["faction"] = "blue" };
        // The key with "00" in front differs from the real one while the feed id is right, so only
        // the key can cause this refusal. The next request turns that round: the right key, from a
        // player of no alliance.
        Assert.Equal("match_no_context_data", (string?)Matchmaking(await b.RequestAsync("MatchmakingJoin", Join("00" + key)))["error"]);
        Assert.Equal("match_no_context_data", (string?)Matchmaking(await outsider.RequestAsync("MatchmakingJoin", Join(key)))["error"]);
        Assert.True((bool)Matchmaking(await b.RequestAsync("MatchmakingJoin", Join(key)))["joined"]!);
        // The update names a path inside the item, so clients change one player's entry rather
        // than replace the item. The value is the faction that b sent with its join.
        var seated = await a.PushAsync("AllianceUpdateFeedItemEvent");
        Assert.Equal("blue", (string?)seated["update"]!["$set"]![$"data.players.{b.AccountId}"]);

        // Both seats of the team are taken by now, so what is left to fill is the opposing side.
        h.FillWithAi();
        await a.JoinAsync();
        await b.JoinAsync();
        // The feed item goes once the battle has its match, so nobody is offered a team that is
        // already playing.
        Assert.Equal(feed, (string?)(await a.PushAsync("AllianceRemoveFeedItemEvent"))["id"]);
        var match = h.Matches.OfAccount(a.AccountId)!;
        Assert.Same(match, h.Matches.OfAccount(b.AccountId));
        // The team holds one side; the AI the other.
        Assert.Equal(a.TeamId, b.TeamId);
        Assert.All(match.Seats.Where(s => s.Setup.Team != a.TeamId), s => Assert.False(s.IsHuman));

        await h.PlayOutAsync(a, b);
        DeterminismTests.AssertSameEnd(h, match, a, b);
        Assert.Equal(a.TeamId, match.Outcome!.Winner);
        // Sorting the two honors fixes the values, 1 and 2, without fixing which of the two
        // players received which.
        var honors = new[] { a, b }.Select(p => (int)new Hub.Reply(p.ResultReply!).One("AllianceHonorEvent")["honor"]!).Order();
        Assert.Equal([1, 2], honors);
    }

    [Fact]
    public async Task Two_complete_ranked_teams_of_different_alliances_meet_each_other()
    {
        await using var h = await MatchHarness.StartAsync();
        await using var a = await h.PlayerAsync("rival-a");
        await using var c = await h.PlayerAsync("rival-c");
        await AllianceAsync(h, a);
        // The second alliance is founded by hand because AllianceAsync always uses the name
        // "Hawks", and the names are compared at the end.
        h.Server.Host.Context.Store.UpdateProfile(c.AccountId, p => p["gold"] = 5000);
        await c.RequestAsync("AllianceCreate", new JsonObject { ["name"] = "Ravens", ["join"] = "open", ["league"] = 1, ["badge"] = 1 });

        // A one-seat team is complete at once; the second finds the first waiting, before any AI would come.
        Assert.True((bool)Matchmaking(await a.RequestAsync("MatchmakingRegister", Register("1v1", teamBattle: true)))["started"]!);
        Assert.True((bool)Matchmaking(await c.RequestAsync("MatchmakingRegister", Register("1v1", teamBattle: true)))["started"]!);
        await a.JoinAsync();
        await c.JoinAsync();
        var match = h.Matches.OfAccount(a.AccountId)!;
        Assert.Same(match, h.Matches.OfAccount(c.AccountId));
        Assert.True(match.Setup.Ranked);
        Assert.NotEqual(a.TeamId, c.TeamId);
        // Each seat carries the name of its player's own alliance, which shows that the two sides
        // were not mixed up.
        Assert.Equal(("Hawks", "Ravens"), (match.Setup.Seats.Single(s => s.AccountId == a.AccountId).AllyName,
            match.Setup.Seats.Single(s => s.AccountId == c.AccountId).AllyName));
    }

    /// <summary>
    /// Player a opens the battle, b joins and cancels, and c watches the feed before taking a seat
    /// itself. Whoever cancels decides the effect: a joiner gives up one seat, the creator ends the
    /// battle for everyone.
    /// </summary>
    [Fact]
    public async Task A_joiners_cancel_frees_its_seat_and_the_creators_cancel_withdraws_the_battle()
    {
        await using var h = await MatchHarness.StartAsync();
        await using var a = await h.PlayerAsync("cancel-a");
        await using var b = await h.PlayerAsync("cancel-b");
        await using var c = await h.PlayerAsync("cancel-c");
        await AllianceAsync(h, a, b, c);
        var opened = Matchmaking(await a.RequestAsync("MatchmakingRegister", Register("2v2", teamBattle: true, friendly: true)));
        // The values are cloned because a JSON node can have only one parent and these already
        // belong to the reply. The whole body is cloned again for each join, so every request has
        // an object of its own.
        var join = new JsonObject { ["feed"] = opened["feedId"]!.DeepClone(), ["key"] = opened["joinKey"]!.DeepClone() };
        var item = (JsonObject)(await c.PushAsync("AllianceAddFeedItemEvent"))["item"]!;
        Assert.Equal(("match_friendly", 4), ((string?)item["type"], (int)item["maxi"]!));

        await b.RequestAsync("MatchmakingJoin", (JsonObject)join.DeepClone());
        // Takes the update caused by the join, so that the next one read is the update caused by
        // the cancel.
        await c.PushAsync("AllianceUpdateFeedItemEvent");
        Assert.True((bool)Matchmaking(await b.RequestAsync("MatchmakingCancel"))["stopped"]!);
        var freed = await c.PushAsync("AllianceUpdateFeedItemEvent");
        // A freed seat is sent as a change of minus one to the count, together with the removal of
        // the player's entry, so both halves are checked.
        Assert.Equal(-1, (int)freed["update"]!["$inc"]!["val"]!);
        Assert.True(((JsonObject)freed["update"]!["$unset"]!).ContainsKey($"data.players.{b.AccountId}"));

        // With c seated and b not, the creator's cancel shows both effects: b sees the item leave
        // the feed, and c is told that its search has stopped.
        await c.RequestAsync("MatchmakingJoin", (JsonObject)join.DeepClone());
        await a.RequestAsync("MatchmakingCancel");
        Assert.Equal((string?)opened["feedId"], (string?)(await b.PushAsync("AllianceRemoveFeedItemEvent"))["id"]);
        Assert.True((bool)(await c.PushAsync("MatchmakingEvent"))["stopped"]!);
        Assert.Equal("match_no_context_data", (string?)Matchmaking(await b.RequestAsync("MatchmakingJoin", (JsonObject)join.DeepClone()))["error"]);
    }

    /// <summary>
    /// Runs all four pairings of ranked or friendly battle with being kicked or leaving.
    /// </summary>
    [Theory]
    [InlineData(false, "AllianceKick")]
    [InlineData(false, "AllianceLeave")]
    [InlineData(true, "AllianceKick")]
    [InlineData(true, "AllianceLeave")]
    public async Task A_seated_joiner_who_leaves_the_alliance_is_told_its_search_stopped(bool friendly, string how)
    {
        await using var h = await MatchHarness.StartAsync();
        await using var a = await h.PlayerAsync($"gone-a-{friendly}-{how}");
        await using var b = await h.PlayerAsync($"gone-b-{friendly}-{how}");
        await using var c = await h.PlayerAsync($"gone-c-{friendly}-{how}");
        await AllianceAsync(h, a, b, c);
        // A 3v3 has room to spare with two players seated, so no match starts before b is gone.
        var opened = Matchmaking(await a.RequestAsync("MatchmakingRegister", Register("3v3", teamBattle: true, friendly: friendly)));
        var join = new JsonObject { ["feed"] = opened["feedId"]!.DeepClone(), ["key"] = opened["joinKey"]!.DeepClone(), ["faction"] = "blue" };
        Assert.True((bool)Matchmaking(await b.RequestAsync("MatchmakingJoin", join))["joined"]!);
        await c.PushAsync("AllianceUpdateFeedItemEvent");

        // The captain sends the kick and names b by account id, while a leave is sent by b itself.
        // Either way b must be told by a pushed event.
        if (how == "AllianceKick")
            await a.RequestAsync("AllianceKick", new JsonObject { ["id"] = b.AccountId, ["name"] = "" });
        else
            await b.RequestAsync("AllianceLeave");
        Assert.True((bool)(await b.PushAsync("MatchmakingEvent"))["stopped"]!);
        // Its seat is free again for the members who stay.
        Assert.Equal(-1, (int)(await c.PushAsync("AllianceUpdateFeedItemEvent"))["update"]!["$inc"]!["val"]!);
    }

    [Fact]
    public async Task Two_friends_outside_alliances_meet_by_a_challenge_link_whose_key_dies_with_the_search()
    {
        await using var h = await MatchHarness.StartAsync();
        await using var host = await h.PlayerAsync("link-host");
        await using var guest = await h.PlayerAsync("link-guest");
        var started = Matchmaking(await host.RequestAsync("MatchmakingRegister", Register("1v1", teamBattle: false, friendly: true)));
        var key = (string)started["joinKey"]!;
        Assert.Equal(32, key.Length);

        // The feed is null because a link has no feed item, so the key alone must find the search.
        var joined = await guest.RequestAsync("MatchmakingJoin", new JsonObject { ["feed"] = null, ["key"] = key, ["faction"] = null });
        Assert.True((bool)Matchmaking(joined)["joined"]!);
        await host.JoinAsync();
        await guest.JoinAsync();
        var match = h.Matches.OfAccount(host.AccountId)!;
        Assert.Same(match, h.Matches.OfAccount(guest.AccountId));
        // The friendly flag of the request makes the match unranked, while the same mode without
        // it is ranked.
        Assert.False(match.Setup.Ranked);
        Assert.NotEqual(host.TeamId, guest.TeamId);

        // The search is gone with its match: the key no longer seats anyone.
        await using var late = await h.PlayerAsync("link-late");
        Assert.Equal("match_no_context_data", (string?)Matchmaking(await late.RequestAsync("MatchmakingJoin", new JsonObject { ["feed"] = null, ["key"] = key }))["error"]);
    }

    [Fact]
    public async Task The_loser_of_a_duel_pays_for_revenge_a_refusal_refunds_it_and_an_acceptance_plays_it()
    {
        await using var h = await MatchHarness.StartAsync();
        var (winner, loser, duel) = await h.DuelAsync("revenge");
        await using var _w = winner;
        await using var _l = loser;
        var conceded = false;
        // Sends nothing before tick 80, then one command of type 8 on the first tick from 80 on,
        // and nothing afterwards. The flag keeps it from being sent twice.
        loser.Script = (tick, _) =>
        {
            if (conceded || tick < 80)
                return null;
            conceded = true;
            return new JsonObject { ["type"] = 8 };
        };
        // Waits for both results, since the revenge is asked on the finished duel.
        await h.PlayUntilAsync([winner, loser], () => winner.ResultReply != null && loser.ResultReply != null);
        Assert.Equal(winner.TeamId, duel.Outcome!.Winner);
        var store = h.Server.Host.Context.Store;
        // Reads the balance from the store at every call, so each check sees what the latest
        // request left there.
        long Gems(ScriptedPlayer p) => (long)store.FindById(p.AccountId)!.Profile["gems"]!;
        var gems = Gems(loser);
        var cost = h.Data.Constant("revenge_cost", 0);

        // With the winner away the revenge is aborted at once, and costs nothing.
        await winner.DisconnectAsync();
        var offline = await loser.RequestAsync("MatchmakingRegister", Register("1v1", false, revenge: true));
        Assert.True((bool)ScriptedPlayer.EventData(offline, "RevengeEvent")!["aborted"]!);
        Assert.Equal(gems, Gems(loser));
        await winner.ConnectAsync();

        // The winner cannot ask; the loser pays, and the winner is asked.
        Assert.Equal("revenge_unavailable", (string?)Matchmaking(await winner.RequestAsync("MatchmakingRegister", Register("1v1", false, revenge: true)))["error"]);
        var asked = await loser.RequestAsync("MatchmakingRegister", Register("1v1", false, revenge: true));
        Assert.True((bool)Matchmaking(asked)["started"]!);
        Assert.Equal(gems - cost, Gems(loser));
        var call = await winner.PushAsync("RevengeEvent");
        Assert.False((bool)call["aborted"]!);

        await winner.RequestAsync("RevengeRefuse");
        Assert.True((bool)(await loser.PushAsync("RevengeEvent"))["aborted"]!);
        Assert.Equal(gems, Gems(loser));

        // Asked, then withdrawn by the asker: refunded, and the asked player's challenge is withdrawn too.
        await loser.RequestAsync("MatchmakingRegister", Register("1v1", false, revenge: true));
        // Takes the challenge first; otherwise the next read would return it instead of the
        // withdrawal.
        await winner.PushAsync("RevengeEvent");
        await loser.RequestAsync("MatchmakingCancel");
        Assert.True((bool)(await winner.PushAsync("RevengeEvent"))["aborted"]!);
        Assert.Equal(gems, Gems(loser));
        Assert.Equal("revenge_unavailable", (string?)Matchmaking(await winner.RequestAsync("RevengeAccept"))["error"]);

        // Asked again and accepted: the duel again, the asker's victory gold raised by the bonus.
        await loser.RequestAsync("MatchmakingRegister", Register("1v1", false, revenge: true));
        await winner.PushAsync("RevengeEvent");
        Assert.True((bool)Matchmaking(await winner.RequestAsync("RevengeAccept"))["started"]!);
        // Both players drop the finished duel before joining, so that they enter the new match.
        winner.ForgetMatch();
        loser.ForgetMatch();
        await winner.JoinAsync();
        await loser.JoinAsync();
        var again = h.Matches.OfAccount(loser.AccountId)!;
        Assert.NotSame(duel, again);
        Assert.Same(again, h.Matches.OfAccount(winner.AccountId));
        var bonus = h.Data.Constant("revenge_bonus", 0);
        var asker = again.Setup.Seats.Single(s => s.AccountId == loser.AccountId);
        var other = again.Setup.Seats.Single(s => s.AccountId == winner.AccountId);
        // The bonus is a percentage and ties round to the even number: with a bonus of 50, a
        // reward of 100 becomes 150, and 15 gives 22.5 and so 22.
        Assert.Equal(Math.Round(other.VictoryReward * (1 + bonus / 100.0), MidpointRounding.ToEven), asker.VictoryReward);
        // Three requests were charged and two refunded, so exactly one cost is missing in the end.
        Assert.Equal(gems - cost, Gems(loser));
        // Every charge is settled, refunded or spent: none is left for the next start to refund.
        Assert.Empty(store.Transact(tx => tx.LedgerRows(Matchmaker.RevengeCharges)));
    }
}
