using Vornel.Engine.Objects;

namespace Vornel.Tests.EndToEnd;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Results;

/// <summary>
/// Replays on the real local server in process: a ranked 1v1 against the AI, conceded, then the PvP tab's replays
/// button, its Recent tab listing that battle, Watch playing it, and the hub reopening the browser where the entry
/// now offers to watch again.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class ReplayEndToEndTests
{
    private static T Settled<T>(ServerWorld w, T component) where T : Component => HubEndToEndTests.Settled(w, component);

    [Fact]
    public async Task A_ranked_battle_is_listed_in_recent_watched_from_there_and_the_browser_comes_back_with_watch_again()
    {
        await using var w = await ServerWorld.StartAsync();
        var account = await w.KnownAccountAsync("Watcher");
        w.H.Settings.SetString("NewUserStep", nameof(TutorialStep.Finished));
        w.H.Build();
        var hub = w.UntilHub();
        w.Click(hub.navigation!.tabs.Single(t => t.tab == HubControl.Tab.Pvp).button!);
        w.Until(() => w.Hub?.CurrentScreen is HubPvpControl, "the ranked tab");
        w.Click(Settled(w, ((HubPvpControl)w.Hub!.CurrentScreen!).quickmatchButton!));
        w.Until(() => w.Current is ServerPlayState, "the battle");
        var play = (ServerPlayState)w.Current!;
        var runner = Game.SimulationMgr!;
        w.Until(() => runner.HasSimulation && runner.CurrentClientTick > runner.WarmupTimeLimitTicks, "the battle past its warm-up");
        var matchId = Game.User!.match.id;
        // The server names the AI seat by a text key: the player sees the key's text, here and in the replays.
        var enemy = Game.Texts!.GetText("enemy");
        Assert.NotEqual("enemy", enemy);
        Assert.Equal(enemy, Game.User.match.players.Single(p => p.userId == null).NiceName);
        runner.SendMatchAction(new Vornel.Protocol.SurrenderAction());
        w.Until(() => play.Sequence?.matchEndPopup is { canEnd: true }, "the results", 60);
        w.Click(play.Sequence!.matchEndPopup!.continueButton!);
        w.UntilHub();

        var pvp = (HubPvpControl)w.Hub!.CurrentScreen!;
        // The button's own handler, as its click runs it.
        Settled(w, pvp.replaysButton!);
        pvp.OnReplays();
        w.Until(() => Game.UI!.windows!.popup!.current is ReplayControl { featuredListView.ItemCount: > 0 }, "the featured matches");
        var browser = (ReplayControl)Game.UI!.windows!.popup!.current!;
        w.Click(Settled(w, browser.recentReplaysToggle!));
        w.Until(() => browser.currentCategory == ReplayControl.MatchesCategory.Recent && browser.recentListView!.ItemCount > 0, "the recent matches");
        var data = (ReplayMatchControl.Data)browser.ReplaysData[0]!;
        Assert.Equal(matchId, data.matchId);
        // The player's own side first, the AI seat second; conceded, a defeat.
        Assert.Equal((account, "", true), (data.teamA.Concat(data.teamB).First(p => p.id == account).id,
            data.teamA.Concat(data.teamB).Single(p => p.id != account).id, data.teamAisWinner != data.teamBisWinner));
        ReplayMatchControl? entry = null;
        w.Until(() => (entry = browser.recentListView!.ItemsControl.OfType<ReplayMatchControl>().FirstOrDefault()) != null, "the entry drawn");
        Assert.Equal(Game.Texts!.GetText("defeat"), entry!.resultText!.text);
        Assert.Equal(enemy, data.teamA.Concat(data.teamB).Single(p => p.id != account).name);
        w.Click(entry.playButton!);
        w.Until(() => w.Current is ReplayState, "the replay");
        var replay = (ReplayState)w.Current!;
        w.Until(() => replay.Sequence?.matchEndPopup is { canEnd: true }, "the replay's end", 60);
        Assert.Equal(enemy, Game.User.replay.players.Single(p => string.IsNullOrEmpty(p.userId)).NiceName);
        replay.Sequence!.matchEndPopup!.OnExit();

        w.Until(() => Game.UI!.windows!.popup!.current is ReplayControl && w.Current is HubState, "the browser again");
        var again = (ReplayControl)Game.UI.windows!.popup!.current!;
        Assert.Same(browser, again);
        Assert.Equal(ReplayControl.MatchesCategory.Recent, again.currentCategory);
        w.Until(() => again.recentListView!.ItemsControl.OfType<ReplayMatchControl>().FirstOrDefault() is { } e &&
                      e.replayButton!.SceneObject.ActiveSelf && !e.playButton!.SceneObject.ActiveSelf, "watch again offered");
    }
}
