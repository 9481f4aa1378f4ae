/*
 * Checks what a running match puts into its records: their ticks, the actions it accepts or
 * refuses, and the events for sockets that go and return. Most tests follow one path: start a
 * harness, bring one or two players into a match, read the first record, send actions, sync, then
 * move the clock one record on and look at what arrives. The first record goes out without the
 * clock, so it has to be read before the one under test. The sync has to come before the clock
 * moves, so that the actions sent are in time for the next record.
 */
using Vornel.Server.Accounts;
using System.Text.Json.Nodes;
using Vornel.Server.Matches;

namespace Vornel.Server.Tests;

/// <summary>The tick stream and the actions in it, on a real server and real sockets, the clock moved by the test.</summary>
public class MatchFlowTests
{
    /// <summary>A card play of the player's own deck on its own half.</summary>
    private static JsonObject Play(ScriptedPlayer p, int pId = 0, int x = 150) => new()
    {
        ["type"] = 1, ["data"] = p.DeckCards().Skip(1).First(), ["target1"] = p.TeamId == 1 ? x : -x,
        ["target2"] = 0, ["target3"] = 1, ["pId"] = pId,
    };

    [Fact]
    public async Task RecordsFallOnTicksOneAndEveryRecordPeriodAfterWithTheTicksBetweenAsFill()
    {
        await using var h = await MatchHarness.StartAsync();
        var (p, _) = await h.SoloAsync("pacing-device");
        await using var _p = p;
        // Taken from the loaded tables, so the expected ticks follow the data: with two ticks per
        // record the records fall on 1, 3, 5 and 7, each with a fill of 1.
        var t = h.TicksPerRecord;

        var first = await p.NextRecordAsync();
        Assert.Equal((1, t - 1, true), (first.Tick, first.Fill, first.Ack));
        // A clock that jumps three record periods gets the three records, in order, none merged or skipped.
        h.Clock.Advance(3 * h.RecordPeriodMs);
        // The array's elements are evaluated from left to right, so the three reads happen in the
        // order the records arrive.
        var next = new[] { await p.NextRecordAsync(), await p.NextRecordAsync(), await p.NextRecordAsync() };
        Assert.Equal([1 + t, 1 + 2 * t, 1 + 3 * t], next.Select(r => r.Tick));
        Assert.All(next, r => Assert.Equal(t - 1, r.Fill));
        Assert.All(next, r => Assert.False(r.Ack));
    }

    [Fact]
    public async Task AnActionComesBackStampedByTheServerWithTheSendersPredictionIdOnlyForTheSender()
    {
        await using var h = await MatchHarness.StartAsync();
        var (a, b, match) = await h.DuelAsync("echo");
        await using var _a = a;
        await using var _b = b;
        // Both players clear their first record, so that the next one each reads is the one that
        // carries the action.
        await a.NextRecordAsync();
        await b.NextRecordAsync();

        var play = Play(a, pId: 7);
        play["player"] = b.SeatId; // a client's own "player" and "tick" count for nothing
        play["tick"] = 9999;
        await a.SendActionAsync(play);
        await a.SyncAsync();
        var records = await h.NextRecordAsync(a, b);

        // The seat and tick expected are the sender's own seat and the record's tick, not the
        // other seat and the 9999 written into the request.
        var expected = new RecordAction(1, a.SeatId, records[0].Tick, (int)play["target1"]!, 0, 1, 7,
            (string)play["data"]!);
        Assert.Equal([expected], records[0].Actions);
        // The other player gets the same action with the prediction id set to 0.
        Assert.Equal([expected with { PId = 0 }], records[1].Actions);
        Assert.Equal(records[0].Tick, records[1].Tick);
        // The id is blanked on both sides of the comparison, so this check holds whether or not
        // the history keeps it.
        Assert.Contains(expected with { PId = 0 }, match.History().SelectMany(r => r.Actions).Select(x => x with { PId = 0 }));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task ACheatCountsOnlyFromADeveloperAccount(bool developer)
    {
        await using var h = await MatchHarness.StartAsync();
        var (p, match) = await h.SoloAsync("cheat-device-" + developer, developer);
        await using var _p = p;
        await p.NextRecordAsync();

        // The world cheat "win" destroys the other side's headquarters.
        await p.SendActionAsync(new JsonObject { ["type"] = 64, ["data"] = "", ["target1"] = 3, ["target2"] = 1 });
        await p.SyncAsync();
        var record = (await h.NextRecordAsync(p))[0];
        Assert.Equal(developer ? 1 : 0, record.Actions.Count(a => a.Type == 64));
        // A developer's match leaves the loop as soon as it is decided. The other case runs all 40
        // records, which shows that the refused cheat has no late effect either.
        for (var i = 0; i < 40 && match.Outcome == null; i++)
            await h.NextRecordAsync(p);

        if (developer)
            Assert.Equal(p.TeamId, match.Outcome?.Winner);
        else
        {
            Assert.Null(match.Outcome);
            Assert.DoesNotContain(match.History(), r => r.Actions.Any(a => a.Type == 64));
            // The refusal must also leave a trace: one log line that names both the drop and the
            // developer condition.
            Assert.Contains(h.Server.Log.Lines, l => l.Contains("dropped") && l.Contains("developer"));
        }
    }

    /// <summary>
    /// Each row is a label and the action as raw JSON, because several could not be built from
    /// typed values. Some numbers sit just where a careless conversion would let them through:
    /// 4294967312 is 2^32 + 16 and would become the type 16 if cut to 32 bits, as would 16.4 if
    /// rounded, and 40000 lies above 32767, the top of a signed 16-bit number.
    /// </summary>
    public static TheoryData<string, string> Tampered => new()
    {
        { "unknown type", """{"type":3}""" },
        { "no type", """{"data":"bl_rifle"}""" },
        { "player cheat from a player", """{"type":128,"target1":0,"target2":1}""" },
        { "target past 16 bits", """{"type":16,"target1":40000,"target2":0,"target3":1}""" },
        { "target not a number", """{"type":16,"target1":"far","target2":0}""" },
        { "data of 21 bytes", """{"type":4,"data":"abcdefghijklmnopqrstu","target1":1}""" },
        { "data not text", """{"type":4,"data":5,"target1":1}""" },
        { "data with a zero", """{"type":4,"data":"a\u0000b","target1":1}""" },
        { "a card not in the deck", """{"type":1,"data":"rd_rifle","target1":150,"target2":0,"target3":1}""" },
        { "a hint with a card not in the deck", """{"type":32,"data":"rd_tank","target1":10,"target2":10,"target3":1}""" },
        { "a card outside its band", """{"type":1,"data":"bl_rifle","target1":32000,"target2":0,"target3":1}""" },
        { "a card past the board's side", """{"type":1,"data":"bl_rifle","target1":150,"target2":30000,"target3":1}""" },
        { "a card past the board's other side", """{"type":1,"data":"bl_rifle","target1":150,"target2":-30000,"target3":1}""" },
        { "a target with a fraction", """{"type":16,"target1":5.4,"target2":0,"target3":1}""" },
        { "the headquarters of slot 0", """{"type":1,"data":"bl_base","target1":150,"target2":0,"target3":1}""" },
        { "type true", """{"type":true,"data":"bl_rifle","target1":150,"target2":0,"target3":1}""" },
        { "type as text", """{"type":"16","target1":5,"target2":0,"target3":1}""" },
        { "type with a fraction", """{"type":16.4,"target1":5,"target2":0,"target3":1}""" },
        { "type past 32 bits", """{"type":4294967312,"target1":5,"target2":0,"target3":1}""" },
    };

    [Theory]
    [MemberData(nameof(Tampered))]
    public async Task ARefusedActionNeverReachesTheRecordAndTheMatchGoesOn(string what, string action)
    {
        await using var h = await MatchHarness.StartAsync();
        var (p, match) = await h.SoloAsync("tampered-device");
        await using var _p = p;
        await p.NextRecordAsync();

        await p.SendActionAsync(JsonNode.Parse(action)!.AsObject());
        // The valid play follows the refused one on the same socket. Finding it alone in the
        // record, with its id 3, shows both that the first was left out and that the connection
        // still works.
        var valid = Play(p, pId: 3);
        await p.SendActionAsync(valid);
        await p.SyncAsync();
        var record = (await h.NextRecordAsync(p))[0];

        var only = Assert.Single(record.Actions);
        Assert.Equal((1, 3, (string)valid["data"]!), (only.Type, only.PId, only.Data));
        Assert.Contains(h.Server.Log.Lines, l => l.Contains("dropped"));
        Assert.Equal(MatchPhase.Running, match.Phase);
        // The label only tells the cases apart in the test results; the discard counts as a use of
        // the parameter.
        _ = what;
    }

    /// <summary>The hand shows slots 1 to 8, one card each; a card it cannot show cannot be played.</summary>
    [Theory]
    [InlineData("a card moved past the last slot")]
    [InlineData("a card hidden under another in its slot")]
    public async Task ACardTheHandCannotShowIsNotPlayed(string what)
    {
        await using var h = await MatchHarness.StartAsync();
        // The profile is changed before the search, so the match is formed with the altered deck.
        var (p, _) = await h.SoloAsync("hidden-card-device", profile: profile =>
        {
            var positions = ProfileQueries.Faction(profile, "blue")!["decks"]![0]!["cards"]!.AsArray();
            // Index 9 is one past the last slot the hand shows; index 2 puts the card into a slot
            // that another card already holds.
            positions[1]!["index"] = what == "a card moved past the last slot" ? 9 : 2;
        });
        await using var _p = p;
        await p.NextRecordAsync();
        // The deck is taken from the match data the client received, so the uids sent below are
        // those of this match.
        var deck = p.MatchData!["players"]!.AsArray().Single(x => (int)x!["id"]! == p.SeatId)!["deck"]!.AsArray();
        string[] InSlot(int slot) => deck.Where(c => (int)c!["index"]! == slot).Select(c => (string)c!["uid"]!).ToArray();
        // Of two cards in one slot the hand shows the later one of the deck.
        var (hidden, shown) = what == "a card moved past the last slot"
            ? (InSlot(9).Single(), InSlot(3).Single())
            : (InSlot(2)[0], InSlot(2)[1]);

        // The hidden card goes first and both use the same target, so the one difference between
        // the two actions is the card itself.
        foreach (var uid in new[] { hidden, shown })
            await p.SendActionAsync(new JsonObject
            {
                ["type"] = 1, ["data"] = uid, ["target1"] = 150, ["target2"] = 0, ["target3"] = 1,
            });
        await p.SyncAsync();
        var record = (await h.NextRecordAsync(p))[0];
        Assert.Equal([shown], record.Actions.Select(a => a.Data));
    }

    [Fact]
    public async Task AFloodOfActionsIsCutToTheLimitOfOneRecord()
    {
        await using var h = await MatchHarness.StartAsync();
        var (p, _) = await h.SoloAsync("flood-device");
        await using var _p = p;
        await p.NextRecordAsync();
        // All 60 are sent without moving the clock, so they compete for the same record; target1
        // tells them apart.
        for (var i = 0; i < 60; i++)
            await p.SendActionAsync(new JsonObject { ["type"] = 16, ["target1"] = i, ["target2"] = 0, ["target3"] = 1 });
        await p.SyncAsync();
        var records = new[] { (await h.NextRecordAsync(p))[0], (await h.NextRecordAsync(p))[0] };
        Assert.Equal(ActionRules.MaxPerRecord, records[0].Actions.Length);
        // The surplus is dropped and not carried over, so the second record is empty.
        Assert.Empty(records[1].Actions);
    }

    [Fact]
    public async Task AMatchSocketThatGoesIsReportedInTheNextRecordAndItsReturnInTheOneAfter()
    {
        await using var h = await MatchHarness.StartAsync();
        var (a, b, _) = await h.DuelAsync("away");
        await using var _a = a;
        await using var _b = b;
        await a.NextRecordAsync();
        await b.NextRecordAsync();

        // The server's side of the socket is fetched while it is still registered, so that the
        // test can wait for the server to notice the close. If the clock moved earlier, the event
        // could miss the record it is expected in.
        var serverSide = h.Server.Host.Context.Sessions.MatchOf(a.AccountId)!;
        await a.MatchSocket.DisposeAsync();
        await serverSide.Closed.WaitAsync(TestServer.Wait);
        var gone = (await h.NextRecordAsync(b))[0];
        // The whole list is compared: one event, 1001 for a player who went, with the tick of the
        // record that carries it.
        Assert.Equal([new ConnectionEvent(1001, gone.Tick, a.SeatId)], gone.Events);

        await a.ConnectMatchSocketAsync();
        // The new socket has to be bound to the match again before the return, code 1000, is
        // reported.
        await a.InitAsync();
        var back = (await h.NextRecordAsync(b))[0];
        Assert.Equal([new ConnectionEvent(1000, back.Tick, a.SeatId)], back.Events);
        // A return is reported once, so the record after it carries no event.
        Assert.Empty((await h.NextRecordAsync(b))[0].Events);
    }

    [Fact]
    public async Task ASocketOutsideTheMatchPutsNothingIntoIt()
    {
        await using var h = await MatchHarness.StartAsync();
        // This player sits in a match of its own, so its account and secret are valid but do not
        // belong to the duel.
        var (c, _) = await h.SoloAsync("outsider-c");
        await using var _c = c;
        var (a, b, match) = await h.DuelAsync("outsider");
        await using var _a = a;
        await using var _b = b;
        await a.NextRecordAsync();

        // An action before "MatchInit", then a "MatchInit" for a match the account is not in.
        await using var stray = await h.Server.ConnectMatchAsync();
        await stray.SendAsync("MatchAuth", new JsonObject { ["userId"] = c.AccountId, ["secret"] = c.Secret });
        // The sign-in reply is taken off the socket here, so that the next message read is the
        // answer to "MatchInit".
        await stray.ReceiveMessageAsync();
        await stray.SendAsync("MatchAction", Play(c));
        await stray.SendAsync("MatchInit", new JsonObject { ["channel"] = match.Channel, ["simPlayerId"] = 1, ["simTeamId"] = 1 });
        var init = await stray.ReceiveMessageAsync();
        Assert.False((bool)TestClient.Event(init, 0)["data"]!["success"]!);
        // Sent again after the refused "MatchInit", to show that the failed attempt left the
        // socket unbound.
        await stray.SendAsync("MatchAction", Play(c));

        Assert.Empty((await h.NextRecordAsync(a))[0].Actions);
        Assert.DoesNotContain(match.History(), r => r.Actions.Length > 0);
        // Two actions were sent outside a match, yet exactly one line about it is expected in the
        // log.
        Assert.Single(h.Server.Log.Lines, l => l.Contains("outside a match"));
    }
}
