/*
 * Checks that alliance members receive the new member count and the list of who is online after
 * each change of membership, and that a sign-in brings the online list too. The first test takes
 * one alliance through a join, an accepted request, a leave and a kick, and after each step reads
 * the pair of events with CountsAsync. Events are read through the AllianceTests helpers, which
 * drop what they skip, so the reads must follow the order in which the server sends.
 */
using System.Text.Json.Nodes;

namespace Vornel.Server.Tests.Hub;

/// <summary>The member count and who is online reach every member when a member comes or goes: the join, accept,
/// leave and kick events themselves change only the member list on the client.</summary>
public class AllianceMemberCountTests
{
    /// <summary>
    /// Skips alliance updates that carry no count, such as a change of settings, then takes the
    /// next online list. The online event must come after the count, because one that came earlier
    /// would be dropped on the way. The ids are sorted, so the result can be compared as one
    /// string.
    /// </summary>
    private static async Task<(int Count, int Officers, string Online)> CountsAsync(HubPlayer player)
    {
        var counts = await AllianceTests.NextAsync(player, "AllianceUpdateEvent");
        while (counts["count"] == null)
            counts = await AllianceTests.NextAsync(player, "AllianceUpdateEvent");
        var online = await AllianceTests.NextAsync(player, "AlliancePlayersOnlineEvent");
        return ((int)counts["count"]!, (int)counts["nOff"]!, string.Join(",", online["members"]!.AsArray().Select(m => (string)m!).Order()));
    }

    [Fact]
    public async Task Members_are_told_the_count_and_who_is_online_after_a_join_an_accept_a_leave_and_a_kick()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var ann = await hub.PlayerAsync("count-ann", AllianceTests.Gold(5000));
        await using var bob = await hub.PlayerAsync("count-bob");
        await using var cat = await hub.PlayerAsync("count-cat");
        await using var dan = await hub.PlayerAsync("count-dan");
        var id = await AllianceTests.CreateAsync(ann, "Larks");
        string Online(params HubPlayer[] players) => string.Join(",", players.Select(p => p.AccountId).Order());

        await bob.RequestAsync("AllianceJoin", new JsonObject { ["id"] = id, ["message"] = "" });
        // Two members but one officer: the captain counts as an officer, a member who has just
        // joined does not.
        Assert.Equal((2, 1, Online(ann, bob)), await CountsAsync(ann));

        await ann.RequestAsync("AllianceSettings", new JsonObject { ["join"] = "request" });
        await cat.RequestAsync("AllianceJoin", new JsonObject { ["id"] = id, ["message"] = "" });
        var request = (JsonObject)(await AllianceTests.NextAsync(ann, "AllianceAddFeedItemEvent"))["item"]!;
        // A JsonNode can have just one parent, so the id is cloned before it goes into the new
        // request.
        await ann.RequestAsync("AllianceAccept", new JsonObject { ["id"] = request["id"]!.DeepClone(), ["user"] = cat.AccountId });
        Assert.Equal((3, 1, Online(ann, bob, cat)), await CountsAsync(bob));
        // The accepted member has the whole state, its count with it.
        Assert.Equal(3, (int)(await AllianceTests.NextAsync(cat, "AllianceUpdateEvent"))["count"]!);

        // The alliance now takes members by request, so dan only waits and must not appear in the
        // counts below.
        await dan.RequestAsync("AllianceJoin", new JsonObject { ["id"] = id, ["message"] = "" });
        await bob.RequestAsync("AllianceLeave");
        Assert.Equal((2, 1, Online(ann, cat)), await CountsAsync(cat));

        // Ann has not read the counts of the accept and the leave; without emptying them, the next
        // read would return those instead of the kick's.
        await AllianceTests.DrainAsync(ann, "none");
        await ann.RequestAsync("AllianceKick", new JsonObject { ["id"] = cat.AccountId, ["name"] = "" });
        Assert.Equal((1, 1, Online(ann)), await CountsAsync(ann));
    }

    [Fact]
    public async Task A_member_signing_in_is_told_who_of_the_alliance_is_online()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var ann = await hub.PlayerAsync("online-ann", AllianceTests.Gold(5000));
        await using var bob = await hub.PlayerAsync("online-bob");
        var id = await AllianceTests.CreateAsync(ann, "Terns");
        await bob.RequestAsync("AllianceJoin", new JsonObject { ["id"] = id, ["message"] = "" });

        var (client, reply) = await hub.Server.SignInAsync(bob.Device);
        await using var _ = client;
        var names = TestClient.EventNames(reply);
        var online = (JsonObject)reply["events"]![Array.IndexOf(names, "AlliancePlayersOnlineEvent")]!["data"]!;
        // The online list must follow the event that sets up the alliance on the client.
        Assert.True(Array.IndexOf(names, "AlliancePlayersOnlineEvent") > Array.IndexOf(names, "AllianceInitializedEvent"));
        // The list includes the member who is signing in.
        Assert.Equal(new[] { ann.AccountId, bob.AccountId }.Order(), online["members"]!.AsArray().Select(m => (string)m!).Order());
    }
}
