using Vornel.Tests.Net;

namespace Vornel.Tests.MatchRuntime;

using Vornel.Client.App;

/// <summary>The client against the real local server in process, on free loopback ports.</summary>
[Collection(GlobalState.Name)]
public class LiveServerTests
{
    [Fact]
    public async Task A_known_device_signs_in_over_both_sockets_and_its_profile_reaches_the_player()
    {
        await using var server = await SignInServer.StartAsync();
        using var world = await PlayWorld.SignedInAsync(server);
        Assert.False(string.IsNullOrEmpty(world.User.id));
        Assert.Equal(3, world.User.factions.Count);
        Assert.True(Game.IsOnline && Game.Socket!.IsConnected && Game.MatchSocket!.IsConnected);
    }
}
