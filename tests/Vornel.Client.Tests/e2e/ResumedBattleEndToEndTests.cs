/*
 * Plays a ranked battle against an in-process server, restarts the client in the middle of it,
 * then concedes the resumed battle and checks which hub tab comes back. Restart replaces only the
 * client: the server keeps running with the account, and the same game folder carries the stored
 * settings over.
 */
namespace Vornel.Tests.EndToEnd;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Hub;

/// <summary>A battle the game was closed in is resumed at the next start and ends where it began.</summary>
[Collection(GlobalState.Name)]
public sealed class ResumedBattleEndToEndTests
{
    [Fact]
    public async Task A_battle_resumed_after_a_restart_returns_to_the_tab_it_was_started_from()
    {
        await using var w = await ServerWorld.StartAsync();
        await w.KnownAccountAsync("Resumer");
        w.H.Settings.SetString("NewUserStep", nameof(TutorialStep.Finished));
        w.H.Build();
        var hub = w.UntilHub();
        w.Click(hub.navigation!.tabs.Single(t => t.tab == HubControl.Tab.Pvp).button!);
        w.Until(() => w.Hub?.CurrentScreen is HubPvpControl, "the ranked tab");
        w.Click(HubEndToEndTests.Settled(w, ((HubPvpControl)w.Hub!.CurrentScreen!).quickmatchButton!));
        w.Until(() => w.Current is ServerPlayState, "the battle");

        // Closed in the middle of the battle; the next start resumes it.
        w.Restart();
        // isResume tells the rejoined battle from a newly queued one; the surrender below also
        // waits for the match socket, the player's own seat and a tick past the warm-up.
        w.Until(() => w.Current is ServerPlayState { isResume: true, isMatchSocketInitSuccess: true } && Game.SimulationMgr is
            { HasSimulation: true, Self: not null } runner && runner.CurrentClientTick > runner.WarmupTimeLimitTicks, "the resumed battle under way");
        var play = (ServerPlayState)w.Current!;
        Game.SimulationMgr!.SendMatchAction(new Vornel.Protocol.SurrenderAction());
        w.Until(() => play.Sequence?.matchEndPopup is { canEnd: true }, "the results, ready to leave", 60);
        w.Click(play.Sequence!.matchEndPopup!.continueButton!);
        var back = w.UntilHub();
        // UntilHub accepts whichever tab RootTab names, so the tab itself is checked here.
        Assert.Equal(HubControl.Tab.Pvp, HubControl.RootTab);
        Assert.IsType<HubPvpControl>(back.CurrentScreen);
    }
}
