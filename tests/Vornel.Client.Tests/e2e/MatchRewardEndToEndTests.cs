using System.Text.Json.Nodes;

namespace Vornel.Tests.EndToEnd;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Results;

/// <summary>
/// What the results popup says a ranked battle paid, against what the local server in process applied to the
/// player's gold.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class MatchRewardEndToEndTests
{
    /// <summary>The gold the popup counted up to ("+N" beside the coin), 0 when it shows none.</summary>
    private static long GoldShown(MatchEndPopupControl results) =>
        results.goldGainRect is { ActiveSelf: true } && results.goldGainText?.text is { Length: > 1 } text && text[0] == '+'
            ? long.Parse(text[1..], System.Globalization.CultureInfo.InvariantCulture)
            : 0;

    /// <summary>
    /// A defeat conceded in a league that only gains pays nothing (only one kept to the end does), and the popup
    /// and the hub say so.
    /// </summary>
    [Fact]
    public async Task A_conceded_ranked_defeat_shows_the_gold_the_server_paid_in_the_results_and_on_the_hub()
    {
        await using var w = await ServerWorld.StartAsync();
        await w.KnownAccountAsync("Loser");
        w.H.Settings.SetString("NewUserStep", nameof(TutorialStep.Finished));
        w.H.Build();
        var hub = w.UntilHub();
        w.Until(() => Game.UI!.FadeStatus == WindowFade.Status.Transparent, "the hub faded in");
        w.Click(hub.navigation!.tabs.Single(t => t.tab == HubControl.Tab.Pvp).button!);
        w.Until(() => w.Hub?.CurrentScreen is HubPvpControl, "the ranked tab");
        w.Click(HubEndToEndTests.Settled(w, ((HubPvpControl)w.Hub!.CurrentScreen!).quickmatchButton!));
        w.Until(() => w.Current is ServerPlayState, "the battle's state");
        var play = (ServerPlayState)w.Current!;
        var runner = Game.SimulationMgr!;
        w.Until(() => runner.HasSimulation && runner.Self != null && runner.CurrentClientTick > runner.WarmupTimeLimitTicks, "the battle past its warm-up");
        var gold = (long)w.Profile!["gold"]!;
        runner.SendMatchAction(new Vornel.Protocol.SurrenderAction());
        w.Until(() => play.Sequence?.matchEndPopup is { canEnd: true }, "the results, ready to leave", 60);
        var results = play.Sequence!.matchEndPopup!;
        // The counting is over once the popup can be left.
        var paid = (long)w.Profile!["gold"]! - gold;
        Assert.Equal(paid, GoldShown(results));
        Assert.True(((MatchEndPopupControl.Data)results.data!).currentFaction!.CurrentLeague!.IsGainOnly);
        w.Click(results.continueButton!);
        w.UntilHub();
        Assert.Equal(gold + paid, Game.User!.gold.Value);
        w.H.Step(120);
        Assert.Equal(Utils.FormatNumber(gold + paid, ','), Game.UI!.hubOverlay!.gold!.goldText!.text);
    }

    /// <summary>
    /// A defeat kept to the end (Bob, a second player on the server, wins with the world's "win" cheat) in the first
    /// league, which only gains: the server pays the victory gold, and the results count it.
    /// </summary>
    [Fact]
    public async Task A_ranked_defeat_kept_to_the_end_in_a_league_that_only_gains_shows_the_gold_the_server_paid()
    {
        await using var d = await RevengeEndToEndTests.Duo.StartAsync(developer: true);
        var w = d.W;
        var gold = (long)w.Profile!["gold"]!;
        await d.Bob.RequestAsync("MatchmakingRegister", RevengeEndToEndTests.Duo.Register(false));
        Game.ClientEventsHelper!.onStartMatchmaking!(new MatchmakingInfo { type = MatchmakingType.Ranked, modes = ["1v1"], isSoloQueue = true });
        var play = d.Meet(Task.Run(d.Bob.JoinAsync), "the duel");
        var bob = d.BobPlays(concedes: false);
        d.Bob.Script = (tick, _) => tick == 60
            ? new JsonObject { ["type"] = (int)Sim.PlayerAction.Type.WorldCheat, ["data"] = "", ["target1"] = (int)Sim.World.CheatType.Win, ["target2"] = 1 }
            : null;
        var results = d.Results(play, concede: false, "the duel");
        var data = (MatchEndPopupControl.Data)results.data!;
        Assert.NotEqual(Game.SimulationMgr!.Self!.team!.id, data.winner);
        Assert.True(data.currentFaction!.CurrentLeague!.IsGainOnly);
        var paid = (long)w.Profile!["gold"]! - gold;
        Assert.True(paid > 0, "the server paid no gold for the defeat");
        Assert.Equal(paid, GoldShown(results));
        w.Click(results.continueButton!);
        w.UntilHub();
        await bob;
        Assert.Equal(gold + paid, Game.User!.gold.Value);
    }
}
