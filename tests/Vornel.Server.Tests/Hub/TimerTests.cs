/*
 * Signs a player in, moves the hub's clock forward and reads the next message without having sent
 * a request, so a timer that needed a request to fire would leave the test without its message.
 * Sign-in data gives the state before the step, and the push gives the state after it.
 */
namespace Vornel.Server.Tests.Hub;

/// <summary>Timers on the test clock: what is due is applied at sign-in, before a request and, for a player online,
/// pushed at the due time.</summary>
public class TimerTests
{
    private static async Task<Reply> NextPushAsync(HubPlayer player)
    {
        var message = await player.Client.ReceiveMessageAsync();
        // A message with a cmdId fails here, so an answer to a request cannot pass for a push.
        Assert.Null(message["cmdId"]);
        return new Reply(message);
    }

    [Fact]
    public async Task The_free_box_comes_every_four_hours_and_is_pushed_when_due()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync("freebox");
        Assert.Equal(0, (int)player.SignInUser["freePack"]!);
        Assert.Equal(4 * 3600, (int)player.SignInUser["freeNextSeconds"]!);

        hub.Advance(4 * HubHarness.HourMs);
        var push = await NextPushAsync(player);
        // While a box waits the countdown stands at 0; it does not restart at 14400.
        Assert.Equal((1, 0), ((int)push.User["freePack"]!, (int)push.User["freeNextSeconds"]!));
        Assert.Equal(1, player.Long("freePack"));
    }

    [Fact]
    public async Task The_map_rotation_is_pushed_at_each_change()
    {
        await using var hub = await HubHarness.StartAsync(o => o.MapRotationSeconds = 600);
        await using var player = await hub.PlayerAsync("rotation");
        // 600,000 ms is exactly one 600 s period, so the push shows a full period ahead.
        hub.Advance(600_000);
        var push = await NextPushAsync(player);
        var cycle = push.One("MapCycleUpdateEvent");
        Assert.Equal(600, (int)cycle["nextSeconds"]!);
        Assert.NotEqual((string?)cycle["current"], (string?)cycle["next"]);
    }
}
