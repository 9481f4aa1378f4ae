/*
 * Plays whole matches between scripted clients and AI players, then compares four ends: the
 * server's outcome, each client's outcome, the hashes of the clients' event streams, and a replay
 * of the stored record. Each test starts a harness, gives its players the PlayCards script, brings
 * them into a match and plays it out. AssertSameEnd does the comparing and needs a finished match,
 * because it reads the outcome and the stored record. PlayingPairAsync does the setup for the
 * tests with two clients.
 */
using System.Text.Json.Nodes;
using Vornel.Server.Matches;
using Vornel.Sim;

namespace Vornel.Server.Tests;

/// <summary>The records the server emits are exactly the input its own simulation consumed: clients that step only
/// what they receive, and the stored replay, end where the server's simulation ended.</summary>
public class DeterminismTests
{
    /// <summary>Plays the deck's cards in turn on the player's own half, one every few seconds.</summary>
    public static JsonObject? PlayCards(int tick, ScriptedPlayer p)
    {
        // The first play falls on tick 75, the first multiple of 25 that is not below 60; a null
        // means no action on this tick.
        if (tick < 60 || tick % 25 != 0)
            return null;
        var cards = p.DeckCards().Skip(1).ToList();
        // The index moves on by one with each play and wraps at the end: with eight cards tick 75
        // takes index 3 and tick 200 index 0. An empty list would divide by zero.
        var card = cards[tick / 25 % cards.Count];
        var side = p.TeamId == 1 ? 1 : -1;
        // The place depends on the tick alone, so a run can be repeated. At tick 75 team 1 gets
        // target1 = 150 + 5 * 10 = 200 and target2 = 0 * 20 - 40 = -40; the other team gets
        // target1 = -200.
        return new JsonObject
        {
            ["type"] = 1, ["data"] = card, ["target1"] = side * (150 + tick % 7 * 10), ["target2"] = tick % 5 * 20 - 40,
            ["target3"] = 1,
        };
    }

    /// <summary>Two players who play their cards, searching the same mode; the seats nobody takes go to AI players.</summary>
    private static async Task<(ScriptedPlayer A, ScriptedPlayer B, Match Match)> PlayingPairAsync(MatchHarness h,
        string device, string modes)
    {
        var a = await h.PlayerAsync(device + "-a");
        var b = await h.PlayerAsync(device + "-b");
        a.Script = PlayCards;
        b.Script = PlayCards;
        await a.SearchAsync(modes);
        await b.SearchAsync(modes);
        // Both searches are registered before the clock passes the AI wait; otherwise a seat meant
        // for the second player could go to the AI.
        h.FillWithAi();
        await a.JoinAsync();
        await b.JoinAsync();
        var match = h.Matches.OfAccount(a.AccountId)!;
        Assert.Same(match, h.Matches.OfAccount(b.AccountId));
        return (a, b, match);
    }

    internal static void AssertSameEnd(MatchHarness h, Match match, params ScriptedPlayer[] players)
    {
        var server = match.Outcome!;
        // Sorting by key makes the text independent of the dictionary's order, so that it can be
        // compared with the clients' text.
        var serverStats = string.Join(";", server.Stats.OrderBy(p => p.Key).Select(p =>
            $"{p.Key}:{p.Value.Infantry},{p.Value.Mech},{p.Value.Air},{p.Value.World},{p.Value.Damage}"));
        foreach (var p in players)
            Assert.Equal(new ClientOutcome(server.Ticks, server.Winner, server.CompletionState, server.Qualifier,
                serverStats), p.Outcome);
        // The hashes cover the stream of events, so two simulations that reach the same result by
        // different ways still fail here.
        Assert.All(players, p => Assert.Equal(players[0].Hash.Value, p.Hash.Value));
        Assert.All(players, p => Assert.Equal(players[0].Sim!.Ticks, p.Sim!.Ticks));

        // The stored record, re-simulated without any tick records, reaches them too.
        var stored = h.Server.Host.Context.Store.FindMatch(match.Id)!;
        Assert.Equal(server.Ticks, (int)stored["ticks"]!);
        Assert.Equal(server.Winner, (int)stored["winner"]!);
        Assert.Equal(1, (int)stored["version"]!);
        var replay = h.Server.Host.Context.Content.CreateSimulation(0,
            ClientMatch.Read(stored.ToJsonString()).ToSimulationForm(), isServer: false);
        var hash = new EventStreamHash();
        ClientOutcome? outcome = null;
        // The replay gets null in place of a tick record, so its actions can come only from the
        // stored form. It runs until no state is left, and the outcome kept is that of the last
        // update with a positive compState.
        while (replay.CurrentStateName != null)
        {
            var u = replay.Update(null);
            hash.Add(u);
            if (u.compState > 0)
                outcome = new ClientOutcome(u.ticks, u.winner, u.compState, u.qualifier, ScriptedPlayer.StatsText(u.playerStats));
            u.Release();
        }
        replay.Destroy();
        Assert.Equal(players[0].Outcome, outcome);
        Assert.Equal(players[0].Hash.Value, hash.Value);
    }

    [Fact]
    public async Task AHumanAgainstTheAiEndsAlikeOnTheServerTheClientAndTheReplay()
    {
        await using var h = await MatchHarness.StartAsync();
        await using var player = await h.PlayerAsync("solo-device");
        player.Script = PlayCards;
        Assert.True((bool)(await player.SearchAsync())["started"]!);
        h.FillWithAi();
        await player.JoinAsync();
        var match = h.Matches.OfAccount(player.AccountId)!;

        await h.PlayOutAsync(player);

        Assert.NotNull(match.Outcome);
        // These two checks keep the comparison from passing on a match without plays: a card was
        // sent, and one came back in a record under the player's own seat.
        Assert.Contains(player.Sent, s => (int)s.Action["type"]! == 1);
        Assert.Contains(player.Records, r => r.Actions.Any(a => a.Player == player.SeatId && a.Type == 1));
        AssertSameEnd(h, match, player);
    }

    [Fact]
    public async Task TwoClientsInAMatchWithAiPlayersEndAlikeOnTheServerBothClientsAndTheReplay()
    {
        await using var h = await MatchHarness.StartAsync();
        var (a, b, match) = await PlayingPairAsync(h, "team", "2v2");
        await using var _a = a;
        await using var _b = b;
        // A 2v2 has four seats, so two humans leave two for the AI.
        Assert.Equal(2, match.Seats.Count(s => !s.IsHuman));

        await h.PlayOutAsync(a, b);

        Assert.NotNull(match.Outcome);
        AssertSameEnd(h, match, a, b);
    }

    [Fact]
    public async Task TwoHumansAgainstEachOtherEndAlikeAndAResumedClientEndsAlikeToo()
    {
        await using var h = await MatchHarness.StartAsync();
        var (a, b, match) = await PlayingPairAsync(h, "duel", "1v1");
        await using var _a = a;
        await using var _b = b;
        Assert.All(match.Seats, s => Assert.True(s.IsHuman));

        // Halfway through, one client loses both sockets and comes back.
        await h.PlayUntilAsync([a, b], () => a.Sim?.Ticks >= 700);
        await b.DisconnectAsync();
        // One record period passes while the client is away, so resuming has to bring it records
        // it missed.
        h.Clock.Advance(h.RecordPeriodMs);
        var user = await b.ConnectAsync();
        Assert.Equal(match.Id, (string?)user["match"]);
        Assert.False((bool)(await b.ResumeAsync())["aborted"]!);

        await h.PlayOutAsync(a, b);

        Assert.NotNull(match.Outcome);
        AssertSameEnd(h, match, a, b);
    }
}
