/*
 * Gives up a ranked match through the popups and compares the result on both ends. Each step
 * depends on the one before: the HUD is used once play has begun, the options' concede button
 * opens a confirmation popup, and confirming there sends the surrender.
 */
using Vornel.Tests.MatchRuntime;

namespace Vornel.Tests.BattleHud;

using Vornel.Client.App;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Hud;
using Vornel.Client.Ui.Results;

/// <summary>The whole client against the real local server: conceding through the options ends the match as a defeat.</summary>
[Collection(GlobalState.Name)]
public class ConcedeOnlineTests
{
    [Fact]
    public async Task Conceding_an_online_one_against_one_through_the_options_loses_it()
    {
        await using var battle = await LiveBattle.StartAsync();
        var world = battle.World;
        battle.Form(battle.Setup(7, accountSkill: -1));
        var state = new ServerPlayState(false, new[] { "blue" }, null, MatchmakingType.Ranked);
        world.Enter(state);
        battle.PlayUntil(() => world.Segment == "play", "the start of play");
        battle.Frame();

        var hud = state.Sequence!.playControl!;
        hud.OpenOptions();
        var options = Assert.IsType<PlayOptionsControl>(Game.UI!.windows!.popup!.current);
        Assert.True(options.concedeButtonRect!.SceneObject.ActiveSelf);
        options.OnConcede();
        Assert.IsType<ConcedePopupControl>(Game.UI.windows.popup.current).OnConcede();
        Assert.Contains(world.Runner.sentActions, a => a is Vornel.Protocol.SurrenderAction);

        // Sending the action does not end the match locally, so frames run on until the results
        // popup exists; only then are the outcomes read.
        battle.PlayUntil(() => state.Sequence?.matchEndPopup != null, "the results popup");
        var self = world.Runner.Self!;
        Assert.True(self.surrendered);
        var outcome = battle.ServerMatch!.Outcome!;
        Assert.Equal((int)Sim.Team.TeamId.TeamB, outcome.Winner);
        Assert.True(outcome.TeamASurrendered);
        // The popup's winner must be a team other than the player's own, in line with the server's
        // TeamB.
        Assert.NotEqual(self.team!.id, ((MatchEndPopupControl.Data)state.Sequence!.matchEndPopup!.data!).winner);
    }
}
