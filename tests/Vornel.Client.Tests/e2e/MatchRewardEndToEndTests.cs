namespace Vornel.Tests.EndToEnd;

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
        runner.SendMatchAction(new Dictionary<string, object?> { ["type"] = (int)Sim.PlayerAction.Type.Surrender });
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
}
