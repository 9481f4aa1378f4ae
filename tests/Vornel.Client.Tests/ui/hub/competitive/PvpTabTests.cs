namespace Vornel.Tests.Hub;

/// <summary>The ranked tab as a screen scene on the local server in process: its play button reaches the server's matchmaking.</summary>
[Collection(GlobalState.Name)]
public class PvpTabTests
{
    [Fact]
    public async Task Play_searches_a_ranked_1v1_that_the_local_server_fills_and_starts()
    {
        using var scene = await ScreenScene<HubPvpControl>.OnLocalServerAsync(HubPvpControl.TemplatePath, layer: null);
        var account = Game.User!.id!;
        scene.AddStep("press play", () => scene.Screen.Play())
            .AddUntil("the battle's state", () => Game.machine?.GetCurrentState() is ServerPlayState)
            .AddAssert("the server's match of the player", () => scene.Server!.Server.Context.Matches.OfAccount(account)?.Id == Game.User.match.id);
    }
}
