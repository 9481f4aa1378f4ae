namespace Vornel.Tests.EndToEnd;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Results;

/// <summary>
/// The whole client, headless, against the real local server in process on free loopback ports, its input given by
/// code: from the start-up screen through the sign-in to the hub, and from the hub's play button through a battle
/// against the AI back to the hub.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class HubEndToEndTests
{
    [Fact]
    public async Task A_new_device_plays_both_battle_tutorials_names_itself_and_is_taught_to_link_its_account_on_the_hub()
    {
        await using var w = await ServerWorld.StartAsync();
        w.H.Build();
        // The two battle tutorials, each played and won; the first one's box is opened between them.
        w.PlayFirstBattle();
        Assert.Equal(TutorialStep.SecondBattle, Game.NewUserStep);
        w.PlaySecondBattle();
        Assert.Equal(TutorialStep.AccountLink, Game.NewUserStep);
        // Every progress index of both battles was posted, each once for the device.
        Assert.DoesNotContain(Enumerable.Range(1, 24), i => w.H.Settings.GetInt("TutorialProgression:" + i, 0) != 1);
        w.Until(() => Game.UI?.windows?.popup?.current is TutorialNameInputControl, "the name popup");
        Assert.Null(w.Profile);
        var naming = (TutorialNameInputControl)Game.UI!.windows!.popup!.current!;
        // The player clicks the field, types and confirms with the mouse.
        w.H.Step(30);
        w.Click(naming.input!);
        w.H.Backend.Type("  Ada  !! ");
        w.H.Step(2);
        w.Click(naming.confirmButton!);
        var hub = w.UntilHub();
        Assert.StartsWith("Ada#", Game.User!.name);
        // The controls the battles parked stay out of view: the drop marker's range ring was drawn on the floor of
        // the next box opening.
        var parked = Game.UI.pool!.root!;
        Assert.True(parked.ChildCount > 0);
        Assert.DoesNotContain(Enumerable.Range(0, parked.ChildCount), i => parked.GetChild(i).SceneObject.ActiveInHierarchy);
        Assert.Equal(HubControl.Tab.Home, HubControl.RootTab);
        Assert.IsType<HubHomeControl>(hub.CurrentScreen);
        // The account lesson starts at once: its line, the settings, their connect button, a last line.
        w.Until(() => Game.TutoMgr!.CurrentTutorial is TutorialAccountLink, "the account lesson");
        var first = LessonLines.Read(w, "the account lesson's first line");
        LessonLines.Press(w, first, "HubSettingsButton", icon: "settings");
        LessonLines.Press(w, first, "SettingsConnectButton");
        w.TapLine("the account lesson's last line");
        w.Until(() => Game.TutoMgr!.CurrentTutorial is not TutorialAccountLink, "the account lesson's end");
        Assert.Equal(TutorialStep.OpenPack, Game.NewUserStep);
    }

    [Fact]
    public async Task A_known_device_boots_to_the_hub_plays_a_ranked_1v1_against_the_ai_surrenders_and_comes_back_to_the_same_tab()
    {
        await using var w = await ServerWorld.StartAsync();
        var account = await w.KnownAccountAsync("Known");
        w.Server.Context.Store.UpdateProfile(account, p =>
        {
            p["gold"] = 12450;
            p["gems"] = 85;
        });
        w.H.Settings.SetString("NewUserStep", nameof(TutorialStep.Finished));
        w.H.Build();
        var hub = w.UntilHub();
        Assert.Equal(account, Game.User!.id);
        var tabs = hub.navigation!.tabs;
        Assert.Equal(Enum.GetValues<HubControl.Tab>(), tabs.Select(t => t.tab).Order());
        Assert.Equal(new[] { HubControl.Tab.Home }, tabs.Where(t => t.isActive).Select(t => t.tab));
        var overlay = Game.UI!.hubOverlay!;
        Assert.Equal(("Known", "12,450"), (overlay.playername!.nameText!.text, overlay.gold!.goldText!.text));
        w.Until(() => overlay.playername.levelText!.text == "2", "the level lifted by the server");
        // Level 2 pays its 5 gems.
        w.Until(() => overlay.gems!.gemsText!.text == "90", "the gems of level 2");

        // Play: the ranked tab, its play button, the searching popup, a seat for the AI, and the battle's state.
        w.Click(tabs.Single(t => t.tab == HubControl.Tab.Pvp).button!);
        w.Until(() => w.Hub?.CurrentScreen is HubPvpControl, "the ranked tab");
        w.Click(Settled(w, ((HubPvpControl)w.Hub!.CurrentScreen!).quickmatchButton!));
        w.Until(() => w.Current is MatchmakingState, "the search");
        var search = (MatchmakingState)w.Current!;
        var popup = search.mmControl!;
        Assert.Same(popup, Game.UI.windows!.fullscreen!.current);
        var states = new List<string>();
        search.machineOfSearch!.onTransitioned += s => states.Add(s.GetType().Name);
        w.Until(() => w.Current is ServerPlayState, "the battle's state");
        Assert.Equal(new[] { "RegisterState", "SearchingState", "FoundState" }, states);
        var match = w.Server.Context.Matches.OfAccount(account);
        Assert.NotNull(match);
        Assert.Equal(match!.Id, Game.User.match.id);
        var play = (ServerPlayState)w.Current!;

        // A card of the player's deck, once it is playable, in the middle of its band on the player's half.
        var runner = Game.SimulationMgr!;
        Sim.Card? card = null;
        // Cards count from the end of the warm-up on.
        w.Until(() => runner.HasSimulation && runner.Predictions != null && runner.Self != null &&
                      runner.CurrentClientTick > runner.WarmupTimeLimitTicks, "the battle past its warm-up");
        // The deploy bar names the player whose plays it predicts, and plays a card as a drop on the field would.
        runner.Predictions!.player ??= runner.Self;
        w.Until(() => (card = runner.Self!.deck.FirstOrDefault(c => c.entType != Sim.Entity.Type.Building && runner.Predictions.CanPlayCard(c, 1).card != null)) != null,
            "a playable card");
        var me = runner.Self!;
        var half = me.team!.context.world.lengthHalf;
        var teamA = me.team.id == Sim.Team.TeamId.TeamA;
        var lower = (-half + (teamA ? card!.entMaxPlaceX : card!.entMinPlaceX)).ToInt();
        var upper = (half - (teamA ? card.entMinPlaceX : card.entMaxPlaceX)).ToInt();
        var played = new List<string?>();
        Game.ClientEventsHelper!.onPlayCard += e => { if (e.playerId == me.id) played.Add(e.cardUid); };
        runner.Predictions!.PlayCard(card, (lower + upper) / 2, 0, 1);
        w.Until(() => played.Count > 0, "the card in the server's record");
        Assert.Equal(card.uid, played[0]);

        // Surrender, as the battle HUD's concede does; the results popup shows what the server recorded.
        var playedBefore = w.Profile!["stats"]!["playCount"]!.GetValue<long>();
        runner.SendMatchAction(new Vornel.Protocol.SurrenderAction());
        w.Until(() => play.Sequence?.matchEndPopup is { canEnd: true }, "the results, ready to leave", 60);
        var results = play.Sequence!.matchEndPopup!;
        var stored = w.Server.Context.Store.FindMatch(match.Id)!;
        var mine = stored["players"]!.AsArray().Single(p => (string?)p!["userId"] == account)!;
        Assert.NotEqual(mine["team"]!.GetValue<int>(), stored["winner"]!.GetValue<int>());
        var data = (MatchEndPopupControl.Data)results.data!;
        Assert.NotEqual(me.team.id, data.winner);
        Assert.True(results.alliesDefeatResultText!.SceneObject.ActiveSelf);
        Assert.Equal(playedBefore + 1, w.Profile!["stats"]!["playCount"]!.GetValue<long>());
        Assert.Equal(w.Profile["stats"]!["playCount"]!.GetValue<long>(), Game.User.stats.playCount.Value);

        // Continue: the hub, on the tab it was left on.
        w.Click(results.continueButton!);
        var back = w.UntilHub();
        Assert.Equal(HubControl.Tab.Pvp, HubControl.RootTab);
        Assert.IsType<HubPvpControl>(back.CurrentScreen);
    }

    /// <summary>
    /// The game keeps its match socket from one battle to the next: after a conceded ranked battle and the results,
    /// the play button starts a second battle, which is joined, played and ended by the player, not left to the
    /// server's away surrender.
    /// </summary>
    [Fact]
    public async Task After_a_conceded_ranked_battle_the_play_button_starts_a_second_battle_that_is_played_to_its_results()
    {
        await using var w = await ServerWorld.StartAsync();
        var account = await w.KnownAccountAsync("Again");
        w.H.Settings.SetString("NewUserStep", nameof(TutorialStep.Finished));
        w.H.Build();
        var hub = w.UntilHub();
        // The sign-in's level-up has come and the hub has faded in: it takes input.
        w.Until(() => Game.UI!.hubOverlay?.playername?.levelText?.text == "2", "the level lifted by the server");
        w.Until(() => Game.UI!.FadeStatus == WindowFade.Status.Transparent, "the hub faded in");
        w.Click(hub.navigation!.tabs.Single(t => t.tab == HubControl.Tab.Pvp).button!);
        var matches = new List<string>();
        for (var battle = 1; battle <= 2; battle++)
        {
            w.Until(() => w.Hub?.CurrentScreen is HubPvpControl, "the ranked tab before battle " + battle);
            w.Until(() => Game.UI!.FadeStatus == WindowFade.Status.Transparent, "the hub faded in before battle " + battle);
            w.Click(Settled(w, ((HubPvpControl)w.Hub!.CurrentScreen!).quickmatchButton!));
            w.Until(() => w.Current is ServerPlayState, "the state of battle " + battle);
            var play = (ServerPlayState)w.Current!;
            var runner = Game.SimulationMgr!;
            w.Until(() => play.isMatchSocketInitSuccess || w.Current != play, "the match socket joined to battle " + battle);
            Assert.True(play.isMatchSocketInitSuccess, $"battle {battle}: MatchInit was refused");
            w.Until(() => runner.HasSimulation && runner.Self != null &&
                          runner.CurrentClientTick > runner.WarmupTimeLimitTicks, "battle " + battle + " past its warm-up");
            matches.Add(Game.User!.match.id!);
            runner.SendMatchAction(new Vornel.Protocol.SurrenderAction());
            w.Until(() => play.Sequence?.matchEndPopup is { canEnd: true }, "the results of battle " + battle, 60);
            w.Click(play.Sequence!.matchEndPopup!.continueButton!);
            w.UntilHub();
        }

        Assert.Equal(2, matches.Distinct().Count());
        foreach (var id in matches)
        {
            var stored = w.Server.Context.Store.FindMatch(id)!;
            var mine = stored["players"]!.AsArray().Single(p => (string?)p!["userId"] == account)!;
            Assert.NotEqual(mine["team"]!.GetValue<int>(), stored["winner"]!.GetValue<int>());
        }
        // Both ended by the player's own concession, soon after the warm-up.
        Assert.DoesNotContain(w.ServerLines.Split('\n'), l => l.Contains("away too long"));
    }

    /// <summary>The component once the tab screen holding it has slid into place (its screen rectangle still).</summary>
    internal static T Settled<T>(ServerWorld w, T component) where T : Vornel.Engine.Objects.Component
    {
        var last = new Vornel.Engine.Objects.Rect(float.NaN, 0, 0, 0);
        w.Until(() =>
        {
            var now = Vornel.Engine.UI.RectTransformWorld.ScreenRect(component.SceneObject.RectTransform!);
            var still = now == last;
            last = now;
            return still;
        }, "the tab in place");
        return component;
    }
}
