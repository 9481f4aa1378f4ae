/*
 * Drives the matchmaking commands over real client sockets, with a fresh harness for each test so
 * that no search or match carries over. A search goes out through SearchAsync, FillWithAi lets the
 * seats nobody took go to the AI, and JoinAsync then waits for the found match and keeps its
 * record. MatchData, TeamId and Channel are therefore read only after JoinAsync. Refusals come in
 * the reply to the request, while a found match or a timed-out search arrives later as a push.
 * Time moves through the harness clock, so waits of a minute cost no real time.
 */
using System.Text.Json.Nodes;
using Vornel.Server.Accounts;

namespace Vornel.Server.Tests;

/// <summary>Searches: what the server accepts, how it seats players, and how a search ends without a match.</summary>
public class MatchmakingTests
{
    /// <summary>
    /// Each row holds the command, its raw request and the expected error. The requests carry only
    /// the fields that matter to the refusal, so a new row should break one rule at a time, or the
    /// error could come from another one.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "MatchmakingRegister", """{"modes":"1v1","teamBattle":true}""", "not_in_alliance" },
        { "MatchmakingRegister", """{"modes":"1v1","revenge":true}""", "revenge_unavailable" },
        { "MatchmakingJoin", """{"feed":"f1","key":"k1","faction":"blue"}""", "match_no_context_data" },
        { "MatchmakingJoin", """{"feed":null,"key":"k1"}""", "match_no_context_data" },
        { "RevengeAccept", "{}", "revenge_unavailable" },
        { "MatchmakingRegister", """{"modes":"4v4,5v5"}""", "invalid_mode" },
        { "MatchmakingRegister", """{"modes":"1v1","faction":"black"}""", "faction_locked" },
        { "MatchmakingRegister", """{"modes":"1v1","friendly":true,"map":"moon"}""", "invalid_map" },
    };

    /// <summary>
    /// RequestAsync checks the reply's command id, so the error is known to answer this very
    /// command. The event list must match exactly: a refusal that also carried a second event would
    /// fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public async Task WhatCannotBePlayedIsRefusedWithAReason(string command, string request, string error)
    {
        await using var h = await MatchHarness.StartAsync();
        await using var p = await h.PlayerAsync("refused-device");
        var reply = await p.RequestAsync(command, JsonNode.Parse(request)!.AsObject());
        Assert.Equal(["MatchmakingEvent"], TestClient.EventNames(reply));
        Assert.Equal(error, (string?)ScriptedPlayer.EventData(reply, "MatchmakingEvent")!["error"]);
    }

    /// <summary>
    /// Each case spoils one condition and leaves the others valid, so the error names the condition
    /// under test. The profile is changed in the store after sign-in, which means the search has to
    /// judge the stored profile as it is now.
    /// </summary>
    [Theory]
    [InlineData("level")]
    [InlineData("deck without headquarters")]
    [InlineData("card not owned")]
    public async Task APlayerWhoseProfileDoesNotAllowPvpIsRefused(string what)
    {
        await using var h = await MatchHarness.StartAsync();
        await using var p = await h.PlayerAsync("locked-device", level: what == "level" ? 1 : 5);
        h.Server.Host.Context.Store.UpdateProfile(p.AccountId, profile =>
        {
            // Only the first deck of the blue faction is touched. Its first position is emptied
            // for the headquarters case, and its last one gets the foreign card, so the
            // headquarters stays in place there.
            var positions = ProfileQueries.Faction(profile, "blue")!["decks"]![0]!["cards"]!.AsArray();
            if (what == "deck without headquarters")
                positions[0]!["uid"] = "";
            if (what == "card not owned")
                positions[^1]!["uid"] = "bl_sonictank";
        });
        var expected = what == "level" ? "multiplayer_locked" : "invalid_deck";
        Assert.Equal(expected, (string?)(await p.SearchAsync())["error"]);
        Assert.Null(h.Matches.OfAccount(p.AccountId));
    }

    /// <summary>
    /// The search request carries no deck at all, so the deck in the match record can only come
    /// from the server. Raising one card to level 4 in the store before the search gives a value
    /// that must turn up again in the human's seat.
    /// </summary>
    [Fact]
    public async Task AMatchAgainstTheAiIsTheServersCopyOfThePlayersDeck()
    {
        await using var h = await MatchHarness.StartAsync();
        await using var p = await h.PlayerAsync("deck-device");
        h.Server.Host.Context.Store.UpdateProfile(p.AccountId, profile =>
            ProfileQueries.Card(profile, "bl_rifle")!["level"] = 4);
        await p.SearchAsync();
        h.FillWithAi();
        await p.JoinAsync();

        var record = p.MatchData!;
        Assert.Equal(2, record["players"]!.AsArray().Count);
        // A seat with a userId is a person and one without is the AI; Single also fails if either
        // kind appears twice.
        var human = record["players"]!.AsArray().Single(x => (string?)x!["userId"] == p.AccountId)!;
        var ai = record["players"]!.AsArray().Single(x => x!["userId"] is null)!;
        Assert.Equal(-1, (int)human["skill"]!);
        Assert.InRange((int)ai["skill"]!, 0, 4);
        Assert.Equal(AiPlayersEmotes, (long)ai["emote"]!);
        Assert.Equal("blue", (string)human["faction"]!);
        Assert.NotEqual((int)human["team"]!, (int)ai["team"]!);
        var profile = h.Server.Host.Context.Store.FindById(p.AccountId)!.Profile;
        var deck = ProfileQueries.ActiveDeck(ProfileQueries.Faction(profile, "blue")!);
        // Compares the cards as a sequence, so their order in the active deck counts as well as
        // their presence.
        Assert.Equal(deck.Select(d => d.Uid), human["deck"]!.AsArray().Select(c => (string)c!["uid"]!));
        Assert.Equal(4, (int)human["deck"]!.AsArray().Single(c => (string)c!["uid"]! == "bl_rifle")!["level"]!);
        Assert.Single(ai["deck"]!.AsArray(), c => h.Data.IsBase((string)c!["uid"]!));
        Assert.Contains((string)record["map"]!, h.Data.Maps);
        Assert.Equal(h.Data.DataVersion, (string)record["dataVer"]!);
        Assert.Equal(1, (int)record["version"]!);
    }

    private const long AiPlayersEmotes = 268435455;

    /// <summary>
    /// The two searches share only 2v2: the first player also offers 1v1, but the second does not.
    /// Four seats for two people leave two to the AI. The seat ids run 1 to 4 with teams 1, 1, 2,
    /// 2, and the test leaves open which player gets which team as long as they differ.
    /// </summary>
    [Fact]
    public async Task PlayersWhoShareAModeAreSeatedOnOppositeTeamsAndAiTakesTheRestAfterTheWait()
    {
        await using var h = await MatchHarness.StartAsync();
        await using var a = await h.PlayerAsync("pair-a");
        await using var b = await h.PlayerAsync("pair-b");
        await a.SearchAsync("2v2,1v1");
        await b.SearchAsync("2v2");
        h.FillWithAi();
        await a.JoinAsync();
        await b.JoinAsync();

        var players = a.MatchData!["players"]!.AsArray();
        Assert.Equal([1, 2, 3, 4], players.Select(x => (int)x!["id"]!));
        Assert.Equal([1, 1, 2, 2], players.Select(x => (int)x!["team"]!));
        Assert.NotEqual(a.TeamId, b.TeamId);
        Assert.Equal(2, players.Count(x => x!["userId"] is null));
    }

    /// <summary>
    /// The developer joins without a call to FillWithAi, so JoinAsync would run into its time limit
    /// if the match did not start by itself. For an ordinary player the flag is only logged, and
    /// the search then needs the fill like any other.
    /// </summary>
    [Fact]
    public async Task ADevelopersAiSearchStartsAtOnceAndAPlayersAskingForItIsIgnored()
    {
        await using var h = await MatchHarness.StartAsync();
        await using var dev = await h.PlayerAsync("ai-dev", developer: true);
        await dev.SearchAsync(ai: true);
        await dev.JoinAsync();

        await using var p = await h.PlayerAsync("ai-player");
        await p.SearchAsync(ai: true);
        Assert.Contains(h.Server.Log.Lines, l => l.Contains("AI-only search") && l.Contains(p.AccountId));
        h.FillWithAi();
        await p.JoinAsync();
    }

    /// <summary>
    /// Both orders matter: a player already waiting must not be pulled into the developer's match,
    /// and one who searches after that match has started must not be added to it.
    /// </summary>
    [Theory]
    [InlineData("the player searched first")]
    [InlineData("the developer searched first")]
    public async Task ADevelopersAiSearchGetsAiSeatsOnlyAndLeavesAWaitingPlayerWaiting(string order)
    {
        await using var h = await MatchHarness.StartAsync();
        await using var p = await h.PlayerAsync("waiting-player");
        await using var dev = await h.PlayerAsync("ai-only-dev", developer: true);
        if (order == "the player searched first")
            await p.SearchAsync();
        await dev.SearchAsync(ai: true);
        await dev.JoinAsync();
        if (order != "the player searched first")
            await p.SearchAsync();

        var players = dev.MatchData!["players"]!.AsArray();
        // The developer must be the only seat with a userId, so one comparison rules out the
        // waiting player and anyone else.
        Assert.Equal([dev.AccountId], players.Where(x => x!["userId"] is not null).Select(x => (string)x!["userId"]!));
        Assert.Null(h.Matches.OfAccount(p.AccountId));
        // The player's search goes on and is filled in its own time.
        h.FillWithAi();
        await p.JoinAsync();
        Assert.NotEqual(dev.Channel, p.Channel);
    }

    [Fact]
    public async Task ACancelledSearchIsStoppedAndASearchNobodyFillsIsStoppedByTheServer()
    {
        // The AI fill is set to an hour and the timeout to a minute, so advancing the clock by
        // 60,000 ms reaches the timeout long before the AI could fill the search and turn it into
        // a match.
        await using var h = await MatchHarness.StartAsync(o =>
        {
            o.AiFillMs = 3_600_000;
            o.SearchTimeoutMs = 60_000;
        });
        await using var p = await h.PlayerAsync("cancel-device");
        await p.SearchAsync();
        Assert.True((bool)ScriptedPlayer.EventData(await p.RequestAsync("MatchmakingCancel"), "MatchmakingEvent")!["stopped"]!);
        // Cancelling with no search running is answered the same.
        Assert.True((bool)ScriptedPlayer.EventData(await p.RequestAsync("MatchmakingCancel"), "MatchmakingEvent")!["stopped"]!);

        // A new search after two cancels also shows that cancelling leaves the account free to
        // search again. This time the stop is not asked for, so it is awaited as a push and not as
        // a reply.
        await p.SearchAsync();
        h.Clock.Advance(60_000);
        Assert.True((bool)(await p.PushAsync("MatchmakingEvent"))["stopped"]!);
        Assert.Null(h.Matches.OfAccount(p.AccountId));
    }
}
