/*
 * Checks the TutorialLevelUp command from request to stored profile. Each test signs a device in,
 * changes its profile directly in the server's store, sends the command and looks at the events
 * that come back. Only level 1 is lifted; at other levels the reply holds no events.
 */
using System.Text.Json.Nodes;

namespace Vornel.Server.Tests;

public class TutorialLevelUpTests
{
    /// <summary>
    /// Expects the sign-in event to come first in the reply; a missing key makes the cast or the
    /// index throw.
    /// </summary>
    private static JsonObject User(JsonObject reply) => (JsonObject)TestClient.Event(reply, 0)["data"]!["user"]!;

    [Fact]
    public async Task A_level_1_player_is_lifted_to_level_2_once_and_keeps_it()
    {
        await using var server = await TestServer.StartAsync();
        var (client, signIn) = await server.SignInAsync("device-tutorial", "Cal");
        var id = (string)User(signIn)["id"]!;
        // Gives the player some xp, so that the reset to 0 can be seen.
        server.Host.Context.Store.UpdateProfile(id, p => p["xp"] = 40);

        var gems = (long)User(signIn)["gems"]!;
        var first = await client.RequestAsync("TutorialLevelUp");
        Assert.Equal(["UserUpdateEvent"], TestClient.EventNames(first));
        // Level 2 pays its gems, as every level reached does.
        Assert.True(JsonNode.DeepEquals(new JsonObject { ["gems"] = gems + 5, ["level"] = 2, ["xp"] = 0 }, TestClient.Event(first, 0)["data"]));
        // The player is at level 2 now, so a repeat pays no second reward.
        Assert.Empty(TestClient.EventNames(await client.RequestAsync("TutorialLevelUp")));
        await client.DisposeAsync();

        // Signing the same device in again shows that the new level was stored, not just reported.
        var (again, reply) = await server.SignInAsync("device-tutorial");
        await using var _ = again;
        Assert.Equal((2L, 0L), ((long)User(reply)["level"]!, (long)User(reply)["xp"]!));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public async Task At_any_other_level_nothing_changes(int level)
    {
        await using var server = await TestServer.StartAsync();
        var (client, signIn) = await server.SignInAsync("device-" + level);
        await using var _ = client;
        var id = (string)User(signIn)["id"]!;
        server.Host.Context.Store.UpdateProfile(id, p => p["level"] = level);

        Assert.Empty(TestClient.EventNames(await client.RequestAsync("TutorialLevelUp")));
        // The empty reply tells nothing about the level, so it is read from the store.
        Assert.Equal(level, (long)server.Host.Context.Store.FindById(id)!.Profile["level"]!);
    }
}
