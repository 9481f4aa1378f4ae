namespace Vornel.Tests.Hub;

using Vornel.Client.App;
using Vornel.Client.Ui.Hub;

/// <summary>The ranked tab as a screen scene on the local server in process: its settings reach the server's matchmaking.</summary>
[Collection(GlobalState.Name)]
public class PvpTabEndToEndTests
{
    [Fact]
    public async Task A_search_from_the_settings_sends_the_chosen_mode_and_faction_and_the_server_starts_it()
    {
        using var scene = await ScreenScene<HubPvpControl>.OnLocalServerAsync(HubPvpControl.TemplatePath, layer: null);
        var account = Game.User!.id!;
        HubPvpSettingsControl? settings = null;
        // Ranked play opens with level 2, which the server grants once the hub's announcements are through.
        scene.AddUntil("the level lifted by the server", () => Game.User.level.Value >= 2)
            .AddStep("open the settings", () => scene.Screen.OnSettingsButton())
            .AddUntil("the settings open", () => (settings = scene.Screen.settingsControl) != null && Game.UI!.windows!.popup!.isIdle)
            .AddStep("choose blue", () => settings!.factionButtons[0]!.OnSelectButton())
            .AddStep("choose 1v1", () => settings!.oneVOneButton!.OnClick())
            .AddUntil("the tab mirrors the choice", () => scene.Screen.factionsArray.SequenceEqual(new[] { "blue" }))
            .AddStep("search", () => settings!.OnSearchClick())
            .AddUntil("the battle's state", () => Game.machine?.GetCurrentState() is ServerPlayState)
            .AddAssert("the server's match of the player", () => scene.Server!.Server.Context.Matches.OfAccount(account)?.Id == Game.User.match.id);
        var match = Game.User.match;
        Assert.Equal(2, match.players.Count);
        Assert.Equal("blue", match.players.Single(p => p.userId == account).faction);
    }
}
