using System.Text.Json.Nodes;
using Vornel.Server.Matches;

namespace Vornel.Server.Tests;

/// <summary>How a match starts without a late player, goes on without an absent one, ends, and is stopped by the
/// server when it must be.</summary>
public class MatchLifecycleTests
{
    /// <summary>Two players matched; only the first joins its channel.</summary>
    private static async Task<(ScriptedPlayer A, ScriptedPlayer B, Match Match)> OneJoinsAsync(MatchHarness h, string device)
    {
        var a = await h.PlayerAsync(device + "-a");
        var b = await h.PlayerAsync(device + "-b");
        await a.SearchAsync();
        await b.SearchAsync();
        await a.JoinAsync();
        b.TakeStart(await b.PushAsync("MatchStartEvent"));
        return (a, b, h.Matches.OfChannel(b.Channel)!);
    }

    [Fact]
    public async Task AfterTheGraceTheMatchStartsWithoutAMissingPlayerWhoCatchesUpWhenItComes()
    {
        await using var h = await MatchHarness.StartAsync();
        var (a, b, match) = await OneJoinsAsync(h, "late");
        await using var _a = a;
        await using var _b = b;

        h.Clock.Advance(h.Server.Host.Context.Options.StartGraceMs);
        var first = await a.NextRecordAsync();
        Assert.Equal(1, first.Tick);
        Assert.Equal([new ConnectionEvent(1001, 1, b.SeatId)], first.Events);
        for (var i = 0; i < 3; i++)
            await h.NextRecordAsync(a);

        // The late player gets every record from tick 1 at once; the other hears that it came.
        await b.InitAsync();
        await b.RequestAsync("MatchStart", new JsonObject { ["tick"] = 0 });
        await b.ReceiveThroughAsync(a.LastRecordEnd);
        // Empty records are kept as a count: the late player's copies carry the same ticks, acknowledgements and
        // events as the live ones.
        Assert.Equal(a.Records.Select(r => (r.Tick, r.Fill, r.Ack, string.Join(",", r.Events))),
            b.Records.Select(r => (r.Tick, r.Fill, r.Ack, string.Join(",", r.Events))));
        Assert.Equal(a.Records.Select(r => (r.Tick, r.Fill, r.Ack)),
            match.History().Take(a.Records.Count).Select(r => (r.Tick, r.Fill, r.Ack)));
        var back = (await h.NextRecordAsync(a))[0];
        Assert.Contains(new ConnectionEvent(1000, back.Tick, b.SeatId), back.Events);
    }

    [Fact]
    public async Task APlayerAwayTooLongSurrendersByAStampedActionAndTheMatchIsDecided()
    {
        await using var h = await MatchHarness.StartAsync(o => o.SeatAwayLimitMs = 20_000);
        var (a, b, match) = await OneJoinsAsync(h, "absent");
        await using var _a = a;
        await using var _b = b;

        h.Clock.Advance(h.Server.Host.Context.Options.StartGraceMs);
        await a.NextRecordAsync();
        for (var i = 0; i < 200 && match.Outcome == null; i++)
            await h.NextRecordAsync(a);

        var surrender = Assert.Single(match.History().SelectMany(r => r.Actions), x => x.Type == 8);
        Assert.Equal(b.SeatId, surrender.Player);
        Assert.Contains(a.Records, r => r.Actions.Contains(surrender));
        Assert.Equal(a.TeamId, match.Outcome?.Winner);

        // The deciding record's own actions are in the stored replay: the surrender decided it.
        await match.Results!;
        var stored = h.Server.Host.Context.Store.FindMatch(match.Id)!;
        Assert.Contains(stored["actions"]!.AsArray(), x => (int)x!["type"]! == 8 && (int)x["player"]! == b.SeatId &&
                                                           (int)x["tick"]! == surrender.Tick);
    }

    [Fact]
    public async Task AfterTheDecisionEmptyRecordsGoOnUntilThePlayerStopsOrTheCapIsReached()
    {
        await using var h = await MatchHarness.StartAsync(o => o.EndGraceMs = 3_000);
        var (p, match) = await h.SoloAsync("lingering-device", developer: true);
        await using var _p = p;
        p.Script = (tick, _) => tick == 3 ? new JsonObject { ["type"] = 64, ["target1"] = 3, ["target2"] = 1 } : null;
        await h.PlayUntilAsync([p], () => p.ResultReply != null);
        var decided = match.Outcome!.Ticks;

        // The player never stops: records go on, empty, past the summary, and then the match closes.
        while (match.Phase != MatchPhase.Closed)
            await h.NextRecordAsync(p);
        var after = p.Records.Where(r => r.Tick > decided).ToList();
        Assert.All(after, r => Assert.Empty(r.Actions));
        var cap = decided + h.Data.VictoryTicks + h.Data.SummaryTicks + 3_000 / h.Data.TickIntervalMs;
        Assert.InRange(after[^1].Tick + after[^1].Fill, cap, cap + h.TicksPerRecord);
        Assert.Null(h.Matches.OfAccount(p.AccountId));
    }

    /// <summary>The game keeps one match socket for its whole run: after a conceded match it joins the next one on
    /// the same socket, and the next one is played, not left to the away surrender.</summary>
    [Fact]
    public async Task OneMatchSocketPlaysASecondMatchAfterAConcededOne()
    {
        await using var h = await MatchHarness.StartAsync();
        var (p, first) = await h.SoloAsync("twice-device");
        await using var _p = p;
        var socket = p.MatchSocket;
        for (var round = 0; round < 2; round++)
        {
            var match = round == 0 ? first : h.Matches.OfAccount(p.AccountId)!;
            var conceded = false;
            p.Script = (tick, _) =>
            {
                if (conceded || tick < 80)
                    return null;
                conceded = true;
                return new JsonObject { ["type"] = 8 };
            };
            await h.PlayOutAsync(p);
            Assert.NotEqual(p.TeamId, match.Outcome!.Winner);
            Assert.True(match.Outcome.Surrendered(p.TeamId));
            if (round == 1)
                break;
            // A quick player searches again before the stopped match has sent its last record.
            p.ForgetMatch();
            Assert.True((bool)(await p.SearchAsync())["started"]!);
            h.FillWithAi();
            await p.JoinAsync();
            Assert.NotEqual(first.Id, h.Matches.OfAccount(p.AccountId)!.Id);
            // The stopped match's last record, sent before the join, is not taken for one of the next match.
            Assert.Empty(p.Records);
        }
        for (var i = 0; i < 4 && h.Matches.Live.Count > 0; i++)
            h.Clock.Advance(h.RecordPeriodMs);
        // The match threads act on the clock's moves in their own time; a loaded machine may need a moment.
        for (var wait = 0; wait < 100 && h.Matches.Live.Count > 0; wait++)
            await Task.Delay(50);
        Assert.Empty(h.Matches.Live);
        Assert.DoesNotContain(h.Server.Log.Lines, l => l.Contains("away too long"));
        Assert.Same(socket, p.MatchSocket);
    }

    /// <summary>A game told by a relay that its match stopped says "MatchStop" while the match runs; when it asks
    /// for the match again it plays on to the results, not cut off at the decision.</summary>
    [Fact]
    public async Task ASeatThatStoppedDuringPlayAndResumesGetsTheEndOfTheMatch()
    {
        await using var h = await MatchHarness.StartAsync();
        var (p, match) = await h.SoloAsync("stopped-early-device");
        await using var _p = p;
        await h.PlayUntilAsync([p], () => p.LastRecordEnd >= 40);
        Assert.Equal(["MatchStopEvent"], TestClient.EventNames(await p.RequestAsync("MatchStop")));
        Assert.Equal(MatchPhase.Running, match.Phase);

        Assert.False((bool)(await p.ResumeAsync())["aborted"]!);
        var conceded = false;
        p.Script = (tick, _) =>
        {
            if (conceded || tick < 80)
                return null;
            conceded = true;
            return new JsonObject { ["type"] = 8 };
        };
        await h.PlayOutAsync(p);
        Assert.NotNull(p.ResultReply);
        Assert.True(match.Outcome!.Surrendered(p.TeamId));
    }

    [Fact]
    public async Task AMatchThatCannotStepIsStoppedAloneAndTheOthersGoOn()
    {
        await using var h = await MatchHarness.StartAsync();
        var (good, goodMatch) = await h.SoloAsync("healthy-device");
        await using var _g = good;
        await good.NextRecordAsync();
        await using var victim = await h.PlayerAsync("broken-device");

        // A match whose map the data does not hold: its simulation fails on its own thread.
        var setup = new MatchSetup
        {
            Id = "m-broken", Channel = "c-broken", Map = "nowhere", Mode = "1v1", Seed = 3, Ranked = true,
            Seats =
            [
                new SeatSetup { Id = 1, Team = 1, AccountId = victim.AccountId, Name = "Victim", Faction = "blue" },
                new SeatSetup { Id = 2, Team = 2, Name = "enemy", Faction = "red", Skill = 0 },
            ],
        };
        var broken = h.Matches.Start(setup);
        Assert.Equal(new JsonObject(), await victim.PushAsync("MatchStopEvent"), JsonNode.DeepEquals);
        Assert.Equal(MatchPhase.Closed, broken.Phase);
        Assert.Contains(h.Server.Log.Lines, l => l.Contains("m-broken") && l.Contains("failed"));

        var next = (await h.NextRecordAsync(good))[0];
        Assert.Equal(3, next.Tick);
        Assert.Equal(MatchPhase.Running, goodMatch.Phase);
    }

    [Fact]
    public async Task AMatchThatWouldOutrunTheSixteenBitTicksIsStopped()
    {
        await using var h = await MatchHarness.StartAsync(o => o.MaxMatchTicks = 20);
        var (p, match) = await h.SoloAsync("endless-device");
        await using var _p = p;
        await p.NextRecordAsync();
        for (var i = 0; i < 20 && match.Phase != MatchPhase.Closed; i++)
            h.Clock.Advance(h.RecordPeriodMs);
        Assert.Equal(new JsonObject(), await p.PushAsync("MatchStopEvent"), JsonNode.DeepEquals);
        Assert.Null(h.Matches.OfAccount(p.AccountId));
        Assert.All(match.History(), r => Assert.True(r.Tick + r.Fill < 20));
    }
}
