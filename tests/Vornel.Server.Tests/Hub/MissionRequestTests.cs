/*
 * Checks how the hub answers CompleteMission, RefillMissionLives and OpenPack for campaign
 * missions. A test starts its own HubHarness, signs in a player whose profile it may prepare
 * first, sends requests built by Mission and compares the reply's events with the stored profile.
 * Balances are read before the request, so the assertions speak of gains and not of a new player's
 * starting amounts. The order of requests within a test matters, since a success opens later
 * difficulties and a failure takes a life.
 */
using System.Text.Json.Nodes;

namespace Vornel.Server.Tests.Hub;

/// <summary>Campaign missions against the shipped tables: bl001 pays 60 gold and 20 xp on Easy, 5 gems and 30 xp on
/// Medium; bl002 needs bl001; the first blue campaign (bl001..bl010) pays 500 gold and 10 gems once done.</summary>
public class MissionRequestTests
{
    /// <summary>
    /// The index is one-based and matches the number in the uid, so index 1 of blue is bl001.
    /// Difficulty 0 is Easy, 1 Medium and 2 Hard.
    /// </summary>
    private static JsonObject Mission(int index, int difficulty, bool success, string faction = "blue") => new()
    {
        ["faction"] = faction, ["index"] = index, ["difficulty"] = difficulty, ["success"] = success,
    };

    /// <summary>
    /// An Easy success turns on p and a Medium one s. The casts need all three flags present, so an
    /// event lacking one fails the test instead of passing as false.
    /// </summary>
    private static (bool, bool, bool) Flags(JsonObject e) => ((bool)e["p"]!, (bool)e["s"]!, (bool)e["t"]!);

    [Fact]
    public async Task A_first_success_pays_its_difficultys_reward_once_and_opens_the_next_difficulty()
    {
        await using var hub = await HubHarness.StartAsync();
        // Level 10 keeps the 20 xp clear of a level-up, which would take the level's price out of
        // xp.
        await using var player = await hub.PlayerAsync("mission", p => p["level"] = 10);
        var (gold0, gems0, xp0) = (player.Long("gold"), player.Long("gems"), player.Long("xp"));

        var easy = await player.RequestAsync("CompleteMission", Mission(1, 0, true));
        Assert.Equal(("bl001", (true, false, false)), ((string?)easy.One("MissionUpdateEvent")["uid"], Flags(easy.One("MissionUpdateEvent"))));
        Assert.Equal("MissionUpdateEvent", easy.Names[^1]);
        Assert.Equal((gold0 + 60, xp0 + 20), ((long)easy.User["gold"]!, (long)easy.User["xp"]!));
        Assert.Equal(1, (long)easy.User["stats"]!["missionsCompleted"]!);

        // Repeating Easy is still answered with the flags, but the gold stays at the first 60.
        var again = await player.RequestAsync("CompleteMission", Mission(1, 0, true));
        Assert.Equal((true, false, false), Flags(again.One("MissionUpdateEvent")));
        Assert.Equal(gold0 + 60, player.Long("gold"));

        var medium = await player.RequestAsync("CompleteMission", Mission(1, 1, true));
        Assert.Equal((true, true, false), Flags(medium.One("MissionUpdateEvent")));
        Assert.Equal(gems0 + 5, player.Long("gems"));
    }

    /// <summary>
    /// One rule is broken per row while the rest of the request would pass. The row without lives
    /// sends a success, so a won mission needs a life too.
    /// </summary>
    public static TheoryData<string, JsonObject, int> Refusals => new()
    {
        // case, request, lives: every refusal answers the stored flags and spends nothing
        { "parents not done", Mission(2, 0, true), 5 },
        { "difficulty not open", Mission(1, 2, true), 5 },
        { "faction locked", Mission(1, 0, true, "red"), 5 },
        { "no life left", Mission(1, 0, true), 0 },
        { "unknown mission", Mission(99, 0, true), 5 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_mission_result_that_cannot_stand_is_answered_with_the_stored_flags(string name, JsonObject request, int lives)
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync("mission-" + name, p => p["missionLives"] = lives);
        var gold0 = player.Long("gold");
        var reply = await player.RequestAsync("CompleteMission", request);
        Assert.Equal(["MissionUpdateEvent"], reply.Names);
        // A new player has no mission done, so the stored flags are all false; the unknown index
        // 99 gets the same answer, not an error.
        Assert.Equal((false, false, false), Flags(reply.One("MissionUpdateEvent")));
        Assert.Equal((gold0, lives), (player.Long("gold"), (int)player.Long("missionLives")));
    }

    [Fact]
    public async Task A_failure_spends_a_life_which_comes_back_after_half_an_hour()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync("lives");
        var reply = await player.RequestAsync("CompleteMission", Mission(1, 0, false));
        Assert.Equal((4, 1800), ((int)reply.User["missionLives"]!, (int)reply.User["missionLiveNextIn"]!));
        // The second failure leaves 3 lives, so the refund below is seen as 3 + 1 = 4 with another
        // 1800 seconds to wait for the next.
        await player.RequestAsync("CompleteMission", Mission(1, 0, false));

        hub.Advance(30 * 60_000);
        var push = new Reply(await player.Client.ReceiveMessageAsync());
        Assert.Equal((4, 1800), ((int)push.User["missionLives"]!, (int)push.User["missionLiveNextIn"]!));

        // A refill brings every life back for the constant's price, whatever quantity is asked.
        var gems0 = player.Long("gems");
        var refill = await player.RequestAsync("RefillMissionLives", new JsonObject { ["quantity"] = 99 });
        Assert.Equal((5, 0, gems0 - 20), ((int)refill.User["missionLives"]!, (int)refill.User["missionLiveNextIn"]!, (long)refill.User["gems"]!));
        // With the lives already full a refill is answered with no events.
        Assert.Empty((await player.RequestAsync("RefillMissionLives", new JsonObject { ["quantity"] = 5 })).Names);
    }

    [Fact]
    public async Task A_campaign_done_on_easy_pays_its_gold_and_gems_once_and_a_pack_reward_waits_to_be_opened()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync("campaign", p =>
        {
            // Level-ups can pay gems, which would blur the sums below. Missions bl001 to bl009 are
            // done on Easy only, so bl010 is the last one the campaign needs.
            p["level"] = 10;
            p["missions"] = new JsonArray(Enumerable.Range(1, 9).Select(i =>
                (JsonNode)new JsonObject { ["uid"] = $"bl{i:D3}", ["p"] = true, ["s"] = false, ["t"] = false }).ToArray());
        });
        var gold0 = player.Long("gold");
        var gems0 = player.Long("gems");
        var reply = await player.RequestAsync("CompleteMission", Mission(10, 0, true));
        // bl010 itself pays 240 gold on Easy; the campaign adds its 500 gold and 10 gems.
        Assert.Equal((gold0 + 240 + 500, gems0 + 10), (player.Long("gold"), player.Long("gems")));
        // Medium pays its own 8 gems; the campaign's 10 are not added again.
        await player.RequestAsync("CompleteMission", Mission(10, 1, true));
        Assert.Equal(gems0 + 10 + 8, player.Long("gems"));
        // Its Hard reward is a box: kept for the hub to open.
        await player.RequestAsync("CompleteMission", Mission(10, 2, true));
        Assert.Equal("captain", (string?)player.Profile["missionPack"]);
        // The pack is free because it is the one kept in missionPack. A null err means it opened,
        // and opening clears the field, so it can't be opened from there twice.
        Assert.Null((await player.RequestAsync("OpenPack", new JsonObject { ["pack"] = "captain", ["type"] = "MISSION_REWARD", ["cost"] = 0 })).One("OpenPackEvent")["err"]);
        Assert.Null(player.Profile["missionPack"]);
    }
}
