using System.Text.Json.Nodes;
using Vornel.Server.Accounts;

namespace Vornel.Server.Tests.Hub;

/// <summary>What a ranked win moves beyond the score: player and faction levels, the cards the new league unlocks,
/// the strongbox, the challenge and the counters, all in the "MatchResult" answer after its statistics.</summary>
public class MatchProgressTests
{
    [Fact]
    public async Task A_ranked_win_levels_up_unlocks_the_leagues_card_and_fills_the_strongbox_and_the_challenge()
    {
        await using var h = await MatchHarness.StartAsync();
        var store = h.Server.Host.Context.Store;
        long gems = 0;
        var (p, match) = await h.SoloAsync("progress", developer: true, profile: profile =>
        {
            // League 1 with 30 points: a win (+30) reaches league 2, which unlocks the blue APC.
            var blue = ProfileQueries.Faction(profile, "blue")!;
            blue["score"] = 30;
            // Level 5, five xp short of level 6 (660); level 6 pays 10 gems.
            profile["xp"] = 655;
            gems = (long)profile["gems"]!;
            profile["challenge"]!["active"] = true;
        });
        await using var _p = p;
        p.Script = (tick, _) => tick == 3 ? new JsonObject { ["type"] = 64, ["data"] = "", ["target1"] = 3, ["target2"] = 1 } : null;
        await h.PlayUntilAsync([p], () => p.ResultReply != null);
        Assert.Equal(p.TeamId, match.Outcome!.Winner);
        var reply = new Reply(p.ResultReply!);

        var faction = reply.One("FactionUpdateEvent");
        Assert.Equal((2, 12), ((int)faction["league"]!, (int)faction["xp"]!));
        var user = reply.User;
        Assert.Equal((6L, 655 + 12 - 660L, gems + 10), ((long)user["level"]!, (long)user["xp"]!, (long)user["gems"]!));
        Assert.Equal(1, (int)user["goal"]!);
        var challenge = user["challenge"]!;
        Assert.Equal((1, false), ((int)challenge["wins"]!, (bool)challenge["completed"]!));

        var apc = reply.Card("bl_apc")!;
        Assert.True((bool)apc["isNew"]! && (bool)apc["isPly"]!);
        Assert.Equal("bl_apc", (string?)reply.One("CardUnlockEvent")["uid"]);
        Assert.True(Array.LastIndexOf(reply.Names, "StatUpdateEvent") < Array.IndexOf(reply.Names, "CardUpdateEvent"));
        Assert.Equal("MatchResultEvent", reply.Names[^1]);

        var stored = store.FindById(p.AccountId)!.Profile;
        Assert.Equal(1, (int)stored["_server"]!["played"]!["modes"]!["1v1"]!);
        Assert.True((bool)ProfileQueries.Card(stored, "bl_apc")!["isPly"]!);
    }
}
