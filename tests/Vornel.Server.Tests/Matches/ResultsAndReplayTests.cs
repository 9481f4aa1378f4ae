/*
 * Plays short matches to a quick win and checks what the server answers, pays and stores
 * afterwards. WinAsync prepares a developer's profile, ends the match through a scripted action
 * and returns once the client has its result, which the payout and replay tests then examine.
 * Payouts are compared between the reply, the match record and the stored profile. The remaining
 * tests cover result requests without a match and an uploaded training match, where the profile
 * must stay as it was.
 */
using System.Text.Json.Nodes;
using Vornel.Server.Accounts;
using Vornel.Server.Matches;

namespace Vornel.Server.Tests;

/// <summary>The end of a match: what "MatchResult" pays and answers, and the stored replay with its lists.</summary>
public class ResultsAndReplayTests
{
    /// <summary>
    /// Starting score of the winner. The league is stored from the same score, so the profile is
    /// consistent before the match, and a ranked win at this score is expected to pay the
    /// win_elite_token amount.
    /// </summary>
    private const int EliteScore = 4000;

    /// <summary>A developer wins at once against the AI (the "win" world cheat) and plays on to the summary, where it
    /// asks for the result.</summary>
    private static async Task<(ScriptedPlayer Player, Match Match)> WinAsync(MatchHarness h, string device,
        bool friendly = false)
    {
        // The profile is given known values, such as 10 xp, so that the tests can work out exact
        // totals after the win.
        var (p, match) = await h.SoloAsync(device, developer: true, profile: profile =>
        {
            var blue = ProfileQueries.Faction(profile, "blue")!;
            blue["score"] = EliteScore;
            blue["league"] = h.Data.LeagueOfScore(EliteScore).Level;
            profile["xp"] = 10;
        }, friendly: friendly);
        // The script is called after each simulated tick, and ticks are stepped once and in order,
        // so the action goes out a single time, after tick 3. Returning null sends nothing.
        p.Script = (tick, _) => tick == 3
            ? new JsonObject { ["type"] = 64, ["data"] = "", ["target1"] = 3, ["target2"] = 1 }
            : null;
        // Stops as soon as the result is answered, which happens at the summary. The match has not
        // been played to its end here; a test that needs that calls PlayOutAsync afterwards.
        await h.PlayUntilAsync([p], () => p.ResultReply != null);
        return (p, match);
    }

    /// <summary>
    /// Unlike ScriptedPlayer.EventData, which answers null for a missing event, this throws, so a
    /// test fails at the lookup.
    /// </summary>
    private static JsonObject Data(JsonObject reply, string name) =>
        (JsonObject)reply["events"]!.AsArray().First(e => (string)e!["event"]! == name)!["data"]!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task AWinPaysExactlyWhatThePopupShowsOnceHoweverOftenItIsAskedFor(bool friendly)
    {
        await using var h = await MatchHarness.StartAsync();
        var store = h.Server.Host.Context.Store;
        var (p, match) = await WinAsync(h, "winner-device-" + friendly, friendly);
        // WinAsync hands the player over undisposed. Declared after the harness, it is disposed
        // first, so its sockets close while the server still runs.
        await using var _p = p;
        var paid = store.FindById(p.AccountId)!.Profile;
        // Read after the result was answered, so a ranked reward is already part of this balance;
        // it is taken off again further down.
        var startGold = (long)store.FindById(p.AccountId)!.Profile["gold"]!;
        Assert.Equal(p.TeamId, match.Outcome!.Winner);
        var reply = p.ResultReply!;

        var names = TestClient.EventNames(reply);
        Assert.Equal("FactionUpdateEvent", names[0]);
        Assert.Equal("UserUpdateEvent", names[1]);
        Assert.Equal("MatchResultEvent", names[^1]);
        // Then the slot, the statistics, the cards, and what they unlocked or completed, in that order.
        int Rank(string n) => n switch
        {
            "SlotUpdateEvent" => 0, "StatUpdateEvent" => 1, "CardUpdateEvent" => 2,
            "CardUnlockEvent" or "AchievementUpdateEvent" or "DailyGoalUpdateEvent" => 3,
            _ => throw new Xunit.Sdk.XunitException($"unexpected {n} in the results"),
        };
        // OrderBy is stable, so the lists are equal only when the ranks never fall: 0, 1, 2, 3, 3
        // passes and 0, 2, 1 fails. Events of rank 3 may come mixed, and a kind may be absent, but
        // an unknown name throws.
        Assert.Equal(names[2..^1].OrderBy(Rank), names[2..^1]);
        Assert.Equal("", (string?)Data(reply, "MatchResultEvent")["error"]);

        var faction = Data(reply, "FactionUpdateEvent");
        var user = Data(reply, "UserUpdateEvent");
        var seat = match.Record["players"]!.AsArray().Single(s => (int)s!["id"]! == p.SeatId)!;
        // The league is looked up with the score after the win, because a ranked win can lift the
        // player into the next league and the xp paid is that league's. A friendly match leaves
        // the score at 4000 and the xp at 10.
        var league = h.Data.LeagueOfScore(EliteScore + (friendly ? 0 : MatchRewards.WinScore));
        Assert.Equal(friendly ? EliteScore : EliteScore + MatchRewards.WinScore, (int)faction["score"]!);
        Assert.Equal(league.Level, (int)faction["league"]!);
        Assert.Equal(friendly ? 10 : 10 + league.Xp, (long)user["xp"]!);
        startGold -= friendly ? 0 : (int)seat["victoryReward"]!;
        Assert.Equal(!friendly, (bool)seat["reward"]!);
        // The seat names an amount in friendly matches too; the reward flag tells whether it
        // counts.
        Assert.True((int)seat["victoryReward"]! > 0);
        Assert.Equal(startGold + (friendly ? 0 : (int)seat["victoryReward"]!), (long)user["gold"]!);
        Assert.Equal(friendly ? 0 : h.Data.Constant("win_elite_token", 0), (long)user["legendTokens"]!);

        // Asked again, the same answer, and nothing more is paid.
        var again = await p.RequestAsync("MatchResult");
        // Only the events are compared, since each reply carries the command id of its own
        // request.
        Assert.True(JsonNode.DeepEquals(reply["events"], again["events"]));
        var after = store.FindById(p.AccountId)!.Profile;
        foreach (var key in new[] { "gold", "xp", "legendTokens", "rewardAvail" })
            Assert.True(JsonNode.DeepEquals(paid[key], after[key]), key);
        Assert.Equal(ProfileQueries.Int(ProfileQueries.Faction(paid, "blue")!, "score"),
            ProfileQueries.Int(ProfileQueries.Faction(after, "blue")!, "score"));
    }

    /// <summary>
    /// The match is played out before the replay is requested, so the client has also gone through
    /// its stop. The replay must agree with the outcome the server's match holds.
    /// </summary>
    [Fact]
    public async Task TheStoredMatchIsServedAsAReplayAndListedWithFactionCodes()
    {
        await using var h = await MatchHarness.StartAsync();
        var (p, match) = await WinAsync(h, "replayed-device");
        await using var _p = p;
        await h.PlayOutAsync(p);

        var replay = Data(await p.RequestAsync("GetMatch", new JsonObject { ["matchId"] = match.Id }), "ReplayMatchEvent");
        Assert.Equal(match.Id, (string)replay["id"]!);
        Assert.Equal(1, (int)replay["version"]!);
        Assert.Equal(1, (int)replay["simVer"]!);
        Assert.Equal(match.Outcome!.Ticks, (int)replay["ticks"]!);
        Assert.Equal(match.Outcome.Winner, (int)replay["winner"]!);
        Assert.InRange((int)replay["qualifier"]!, 0, 9);
        Assert.True(DateTimeOffset.TryParse((string)replay["created"]!, out _));
        Assert.Equal("blue", (string)replay["players"]![0]!["faction"]!);
        // The scripted action that won the match must be in the replay under the player's own
        // seat, while the clients' prediction ids must be gone from every action.
        Assert.Contains(replay["actions"]!.AsArray(), a => (int)a!["type"]! == 64 && (int)a["player"]! == p.SeatId);
        Assert.All(replay["actions"]!.AsArray(), a => Assert.False(a!.AsObject().ContainsKey("pId")));

        var list = Data(await p.RequestAsync("GetRecentMatches"), "RecentMatchesEvent");
        Assert.Equal("recent", (string)list["type"]!);
        var entry = Assert.Single(list["r"]!.AsArray())!;
        Assert.Equal(match.Id, (string)entry["_id"]!);
        // In the lists the players are an object with the keys "0" and "1" and factions are short
        // codes such as "bl"; the replay above has an array and the full name "blue".
        Assert.Equal(["0", "1"], entry["players"]!.AsObject().Select(kv => kv.Key));
        Assert.Equal("bl", (string)entry["players"]!["0"]!["faction"]!);
        Assert.Equal(1, (int)entry["version"]!);
        Assert.Single(Data(await p.RequestAsync("GetGlobalMatches"), "RecentMatchesEvent")["r"]!.AsArray());
        Assert.Empty(Data(await p.RequestAsync("GetAllianceMatches"), "RecentMatchesEvent")["r"]!.AsArray());

        // A replay that does not exist would leave the client's fade waiting: the socket closes with a reason.
        await p.Game.SendAsync("GetMatch", new JsonObject { ["matchId"] = "m-none" });
        // The request is sent without RequestAsync, which would fail on the closing connection
        // while waiting for a reply. GameClosedAsync reads until the socket closes and returns the
        // reason.
        Assert.Equal("replay_not_found", await p.GameClosedAsync());
    }

    /// <summary>
    /// Each of the three commands must be answered even with no match: the result with an error,
    /// the resume as aborted, and the stop with its usual event. A client waiting for any of them
    /// can then go on.
    /// </summary>
    [Fact]
    public async Task AResultAskedForOutsideAMatchSaysSo()
    {
        await using var h = await MatchHarness.StartAsync();
        await using var p = await h.PlayerAsync("no-match-device");
        var reply = await p.RequestAsync("MatchResult");
        Assert.Equal("match_unknown", (string)Data(reply, "MatchResultEvent")["error"]!);
        Assert.True((bool)Data(await p.RequestAsync("MatchResume"), "MatchResumeEvent")["aborted"]!);
        Assert.Equal(["MatchStopEvent"], TestClient.EventNames(await p.RequestAsync("MatchStop")));
    }

    [Fact]
    public async Task A_training_match_upload_is_answered_empty_and_keeps_and_grants_nothing()
    {
        await using var h = await MatchHarness.StartAsync();
        await using var p = await h.PlayerAsync("upload-device");
        // Kept as text, so the comparison at the end covers the whole profile and a change to any
        // field fails the test.
        var before = h.Server.Host.Context.Store.FindById(p.AccountId)!.Profile.ToJsonString();
        // As the client sends it: the record without its id, the simulation's end, and every action it was given,
        // each with tick 0.
        var upload = new JsonObject
        {
            ["map"] = "forest", ["matchSeed"] = 7, ["ticks"] = 1800, ["version"] = 1, ["winner"] = 1, ["compState"] = 1,
            ["players"] = new JsonArray(), ["actions"] = new JsonArray(new JsonObject
            {
                ["player"] = 1, ["type"] = 1, ["data"] = "bl_rifle", ["target1"] = 150, ["target2"] = 0, ["target3"] = 1,
                ["pId"] = 1, ["tick"] = 0,
            }),
        };
        // The match travels as a string of JSON inside the request, not as a nested object.
        var reply = await p.RequestAsync("UploadMatch", new JsonObject { ["match"] = upload.ToJsonString() });
        Assert.Empty(reply["events"]!.AsArray());

        Assert.Equal(before, h.Server.Host.Context.Store.FindById(p.AccountId)!.Profile.ToJsonString());
        Assert.Empty(ScriptedPlayer.EventData(await p.RequestAsync("GetRecentMatches"), "RecentMatchesEvent")!["r"]!.AsArray());
        // An empty reply does not tell why nothing was kept, so the log has to show that the
        // upload was recognised and dropped on purpose.
        Assert.Contains(h.Server.Log.Lines, l => l.Contains("training match upload not kept"));
        Assert.DoesNotContain(h.Server.Log.Lines, l => l.Contains("not handled yet"));
    }
}
