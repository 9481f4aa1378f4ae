/*
 * Checks the FetchRankings lists before and after a season ends, and the GetUserDetails answer for
 * known and unknown players. The season test prepares two players with Scores, reads lists through
 * RankingAsync, then moves the harness clock to SeasonEndMs. It waits for both players' season
 * pushes with NextUserAsync before it reads the lists again, because the reset has to be stored
 * first. The details test compares a lookup by account id with one by name.
 */
using System.Text.Json.Nodes;

namespace Vornel.Server.Tests.Hub;

/// <summary>Rankings by season and all time, the season's end, and other players' profiles. The 28-day seasons start
/// on 2024-01-01: on 2025-03-10 the season that began on 2025-02-24 ends on 2025-03-24.</summary>
public class RankingRequestTests
{
    /// <summary>
    /// The harness starts at 09:00 on 2025-03-10, so taking off 9 hours gives midnight, and 14 days
    /// more give 2025-03-24 00:00.
    /// </summary>
    private static readonly long SeasonEndMs = HubHarness.StartMs - 9 * HubHarness.HourMs + 14 * HubHarness.DayMs;

    /// <summary>
    /// Sets score and hScore alike. The season's end lowers score, while the all-time list must go
    /// on showing the old height, so both need the same start.
    /// </summary>
    private static Action<JsonObject> Scores(int blue, long tokens) => p =>
    {
        var f = p["factions"]!.AsArray().OfType<JsonObject>().Single(x => (string?)x["uid"] == "blue");
        f["score"] = blue;
        f["hScore"] = blue;
        p["legendTokens"] = tokens;
    };

    /// <summary>
    /// A null faction leaves the key out of the request, as the token and honor lists are asked
    /// for. With a faction the answer's kind carries it, as in "SCORE_CURRENT:blue".
    /// </summary>
    private static async Task<JsonObject> RankingAsync(HubPlayer p, string kind, string? faction = "blue")
    {
        var args = new JsonObject { ["kind"] = kind };
        if (faction != null)
            args["faction"] = faction;
        return (await p.RequestAsync("FetchRankings", args)).One("FetchRankingsEvent");
    }

    /// <summary>
    /// Keeps the order of the list and cuts the tag after '#', so "Ann#0001" becomes "Ann".
    /// </summary>
    private static string[] Names(JsonObject ranking) =>
        ranking["r"]!.AsArray().Select(r => ((string)r!["name"]!).Split('#')[0]).ToArray();

    [Fact]
    public async Task Rankings_list_the_season_by_score_and_tokens_and_the_season_end_resets_them()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var ann = await hub.PlayerAsync("ann", Scores(5000, 30));
        await using var bob = await hub.PlayerAsync("bob", Scores(300, 5));
        // Known names replace the ones given at sign-in, so that the list can be compared by name.
        hub.Store.UpdateProfile(bob.AccountId, p => p["name"] = "Bob#0001");
        hub.Store.UpdateProfile(ann.AccountId, p => p["name"] = "Ann#0001");

        var current = await RankingAsync(ann, "SCORE_CURRENT");
        Assert.Equal("SCORE_CURRENT:blue", (string?)current["kind"]);
        Assert.Equal(["Ann", "Bob"], Names(current));
        Assert.Equal((5000, "blue"), ((int)current["r"]![0]!["score"]!, (string?)current["r"]![0]!["faction"]));
        var tokens = await RankingAsync(ann, "TOKENS_CURRENT", null);
        Assert.Equal(("TOKENS_CURRENT", 30L), ((string?)tokens["kind"], (long)tokens["r"]![0]!["legends"]!));
        // Nobody has honor and no season has ended yet, so both lists are empty arrays and not
        // errors.
        Assert.Empty((await RankingAsync(ann, "HONOR_CURRENT", null))["r"]!.AsArray());
        Assert.Empty((await RankingAsync(ann, "SCORE_LAST_SEASON"))["r"]!.AsArray());

        // This jumps 14 days less 9 hours, which passes several midnights too, so other pushes can
        // arrive before the season's.
        hub.Advance(SeasonEndMs - hub.Now);
        var push = await NextUserAsync(ann, u => u.ContainsKey("legendTokensPrev"));
        // 30 tokens reach the second reward level (25): its elite box.
        Assert.Equal((30L, 0L, "elite_02"), ((long)push["legendTokensPrev"]!, (long)push["legendTokens"]!, (string?)push["legendBox"]));
        Assert.Equal(SeasonEndMs + 28 * HubHarness.DayMs, (long)push["seasonReset"]!);
        // Bob's push is awaited as well, so that his reset is done before the lists are read.
        await NextUserAsync(bob, u => u.ContainsKey("legendTokensPrev"));
        // Above the elite threshold the score falls to it.
        Assert.Equal(4000, (int)ann.Faction("blue")["score"]!);

        // Last season keeps the scores from before the reset, 5000 and 300. In the current list
        // Ann has fallen to 4000, while Bob, below that threshold, keeps his 300.
        var last = await RankingAsync(ann, "SCORE_LAST_SEASON");
        Assert.Equal((5000, 300), ((int)last["r"]![0]!["score"]!, (int)last["r"]![1]!["score"]!));
        Assert.Equal(30L, (long)(await RankingAsync(ann, "TOKENS_LAST_SEASON", null))["r"]![0]!["legends"]!);
        Assert.Equal([4000, 300], (await RankingAsync(ann, "SCORE_CURRENT"))["r"]!.AsArray().Select(r => (int)r!["score"]!));
        Assert.Equal(5000, (int)(await RankingAsync(ann, "SCORE_ALL_TIME"))["r"]![0]!["score"]!);
        // A faction that does not exist gets an empty list.
        Assert.Empty((await ann.RequestAsync("FetchRankings", new JsonObject { ["kind"] = "SCORE_CURRENT", ["faction"] = "green" })).One("FetchRankingsEvent")["r"]!.AsArray());
    }

    /// <summary>
    /// Reads on until a user update satisfies the condition. Messages passed over are dropped, so a
    /// caller must wait for pushes in the order they come.
    /// </summary>
    private static async Task<JsonObject> NextUserAsync(HubPlayer player, Func<JsonObject, bool> which)
    {
        while (true)
        {
            var message = await player.Client.ReceiveMessageAsync();
            if (new Reply(message).Maybe("UserUpdateEvent") is { } user && which(user))
                return user;
        }
    }

    [Fact]
    public async Task A_players_details_are_found_by_id_or_by_name_and_an_unknown_one_is_answered_with_zeros()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var ann = await hub.PlayerAsync("details-ann", p =>
        {
            // The favourite card is the one played most, here bl_tank with 9 against 2. No "3v3"
            // count is stored, so threeVCount has to come out as 0.
            p["_server"]!["played"] = new JsonObject
            {
                ["modes"] = new JsonObject { ["1v1"] = 4, ["2v2"] = 1 },
                ["cards"] = new JsonObject { ["bl_rifle"] = 2, ["bl_tank"] = 9 },
            };
        });
        await using var bob = await hub.PlayerAsync("details-bob");
        var name = (string)ann.Profile["name"]!;

        var byId = (await bob.RequestAsync("GetUserDetails", new JsonObject { ["id"] = ann.AccountId })).One("GetUserDetailsEvent");
        // The same "id" field takes an account id or a full name with its tag.
        var byName = (await bob.RequestAsync("GetUserDetails", new JsonObject { ["id"] = name })).One("GetUserDetailsEvent");
        Assert.True(JsonNode.DeepEquals(byId, byName));
        Assert.Equal((ann.AccountId, "", 1L), ((string?)byId["_id"], (string?)byId["language"], (long)byId["level"]!));
        Assert.Equal((4, 1, 0, "bl_tank"), ((int)byId["stats"]!["oneVCount"]!, (int)byId["stats"]!["twoVCount"]!,
            (int)byId["stats"]!["threeVCount"]!, (string?)byId["stats"]!["favCard"]));
        Assert.Equal(1, (int)byId["rankings"]!["blLeag"]!);
        // Only the factions the player plays, the base card first.
        Assert.Equal(["blue"], byId["factions"]!.AsObject().Select(f => f.Key));
        Assert.Equal("bl_base", (string?)byId["factions"]!["blue"]!["decks"]!["0"]!["cards"]!["0"]!["uid"]);

        // The id asked for is echoed back. Level 0 tells the answer from a real player's, as a new
        // account starts at level 1.
        var unknown = (await bob.RequestAsync("GetUserDetails", new JsonObject { ["id"] = "nobody#0000" })).One("GetUserDetailsEvent");
        Assert.Equal(("nobody#0000", 0L), ((string?)unknown["_id"], (long)unknown["level"]!));
        Assert.Empty(unknown["factions"]!.AsObject());
    }
}
