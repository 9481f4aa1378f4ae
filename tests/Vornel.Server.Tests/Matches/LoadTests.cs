/*
 * Puts 200 scripted players and one client that stops reading into matches on four match threads,
 * and checks that replies and records still arrive in order. Players sign in and search first,
 * then the stalled client is set up by hand, and then all the scripted players join. Each round
 * sends requests, moves the shared clock by one record and waits until every scripted player has
 * that record. The last checks compare the ticks each player received and the point each match
 * reached.
 */
using System.Text.Json.Nodes;

namespace Vornel.Server.Tests;

/// <summary>Hundreds of clients in matches at once, on every match thread, one of them reading nothing.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LoadCollection
{
    public const string Name = "load";
}

[Collection(LoadCollection.Name)]
public class LoadTests
{
    /// <summary>
    /// Must be even, since two players fill a 1v1: 160 give 80 matches.
    /// </summary>
    private const int Duelists = 160;
    /// <summary>
    /// Must be a multiple of four, since four players fill a 2v2: 40 give 10 matches.
    /// </summary>
    private const int TeamPlayers = 40;
    private const int Rounds = 30;

    [Fact]
    public async Task HundredsOfPlayersInMatchesKeepTheirReplyOrderAndNoMatchHoldsUpAnother()
    {
        await using var h = await MatchHarness.StartAsync(o => o.MatchThreads = 4);
        var players = new List<ScriptedPlayer>();
        try
        {
            // Sign-ins run at most 20 at a time. Chunk and WhenAll keep the order, so the player
            // at index i is "load-i" and the split by index below holds.
            foreach (var batch in Enumerable.Range(0, Duelists + TeamPlayers).Chunk(20))
                players.AddRange(await Task.WhenAll(batch.Select(i => h.PlayerAsync("load-" + i))));
            for (var i = 0; i < players.Count; i++)
                Assert.True((bool)(await players[i].SearchAsync(i < Duelists ? "1v1" : "2v2"))["started"]!);

            // One more player, in a match against the AI, whose match socket is never read.
            var (stalled, stalledReply) = await h.Server.SignInAsync("load-stalled");
            await using var _s = stalled;
            var stalledUser = TestClient.Event(stalledReply, 0)["data"]!["user"]!;
            h.Server.Host.Context.Store.UpdateProfile((string)stalledUser["id"]!, p => p["level"] = 5);
            // The small receive buffer lets unread records back up towards the server early in the
            // test.
            await using var stalledMatch = await TestClient.ConnectAsync(h.Server.MatchUri, false, tinyReceiveBuffer: true);
            await stalledMatch.RequestAsync("MatchAuth", new JsonObject
            {
                ["userId"] = stalledUser["id"]!.DeepClone(), ["secret"] = stalledUser["secret"]!.DeepClone(),
            });
            await stalled.RequestAsync("MatchmakingRegister", new JsonObject { ["modes"] = "1v1", ["solo"] = true });
            h.FillWithAi();
            var start = await NextPushAsync(stalled, "MatchStartEvent");
            // The reply to this request is the last message read from the stalled match socket;
            // the records that follow stay unread.
            await stalledMatch.RequestAsync("MatchInit", new JsonObject { ["channel"] = start["channel"]!.DeepClone() });
            await stalled.RequestAsync("MatchStart", new JsonObject { ["tick"] = 0 });

            await Task.WhenAll(players.Select(p => p.JoinAsync()));
            var matches = h.Matches.Live;
            // 80 duels, 10 team matches and the stalled client's own make 91.
            Assert.Equal(Duelists / 2 + TeamPlayers / 4 + 1, matches.Count);
            Assert.All(players, p => Assert.True(h.Matches.OfAccount(p.AccountId)!.Seats.All(s => s.IsHuman)));
            // More than one thread must be in use, or the test would say nothing about matches
            // running side by side.
            Assert.True(matches.Select(m => m.ThreadIndex).Distinct().Count() > 1);
            await Task.WhenAll(players.Select(p => p.ReceiveThroughAsync(1)));

            for (var round = 0; round < Rounds; round++)
            {
                // Each player's requests, answered in its own numbering while every match streams.
                await Task.WhenAll(players.Select(async p =>
                {
                    // The ids are taken from the sends: if the first is 5 the last is 7, and the
                    // replies must come as 5, 6, 7.
                    var first = await p.Game.SendAsync("PingServer");
                    await p.Game.SendAsync("GetRecentMatches");
                    var last = await p.Game.SendAsync("MatchStart", new JsonObject { ["tick"] = 0 });
                    for (var id = first; id <= last; id++)
                        Assert.Equal(id, (long)(await p.NextReplyAsync())["cmdId"]!);
                }));
                h.Clock.Advance(h.RecordPeriodMs);
                // Records start at tick 1, so with two ticks per record round 0 waits for tick 3
                // and round 29 for tick 61.
                var tick = 1 + (round + 1) * h.TicksPerRecord;
                await Task.WhenAll(players.Select(p => p.ReceiveThroughAsync(tick)));
            }

            // Every record of every match, in order, without a hole.
            foreach (var p in players)
                Assert.Equal(Enumerable.Range(0, Rounds + 1).Select(i => 1 + i * h.TicksPerRecord),
                    p.Records.Select(r => r.Tick));
            // The stalled match is in this list too, so it must have emitted as far as the others
            // although nobody reads its socket.
            Assert.All(matches, m => Assert.Equal(matches.First().LastEmittedTick, m.LastEmittedTick));
        }
        finally
        {
            // Runs after a failure as well, for as many players as had signed in by then.
            foreach (var p in players)
                await p.DisposeAsync();
        }
    }

    private static async Task<JsonObject> NextPushAsync(TestClient client, string name)
    {
        // Messages without the named event are read and dropped, so the caller must not need them
        // later; the loop ends only by a match or by an exception from the receive.
        while (true)
        {
            var message = await client.ReceiveMessageAsync();
            if (ScriptedPlayer.EventData(message, name) is { } data)
                return data;
        }
    }
}
