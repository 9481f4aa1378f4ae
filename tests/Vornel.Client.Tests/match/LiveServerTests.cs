namespace Vornel.Tests.MatchRuntime;

/// <summary>The client against the real local server in process, on free loopback ports.</summary>
[Collection(GlobalState.Name)]
public class LiveServerTests
{
    [Fact]
    public async Task A_device_signs_in_over_both_sockets_and_its_profile_reaches_the_player()
    {
        await using var server = await LiveServer.StartAsync();
        using var world = new PlayWorld();
        using var link = new LiveLink(server);
        link.Connect();
        link.SignIn(world, "device-live-1");
        Assert.False(string.IsNullOrEmpty(world.User.id));
        Assert.Equal(3, world.User.factions.Count);
        Assert.Contains("SignInEvent", link.dispatched);
        Assert.Contains("MatchSocketAuthEvent", link.dispatched);
    }
}
