using System.Text.Json.Nodes;
using Vornel.Server.Tests;

namespace Vornel.Tests.EndToEnd;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Results;

/// <summary>
/// Revenge between two players on the real local server in process: the whole client, headless, and a second
/// headless client of both sockets that plays its side of each duel. The client both asks (from its lost duel's
/// results) and is asked (the toast and the challenge); gems are charged at the request and given back when the
/// revenge falls through.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class RevengeEndToEndTests
{
    internal sealed class Duo : IAsyncDisposable
    {
        public TestServer Server = null!;
        public ServerWorld W = null!;
        public ScriptedPlayer Bob = null!;
        public string Account = "";

        /// <param name="developer">Bob may cheat (the world's "win").</param>
        public static async Task<Duo> StartAsync(bool developer = false)
        {
            var d = new Duo();
            // Two humans meet: no AI takes the seat while the second one is on its way.
            d.Server = await TestServer.StartAsync(configure: o =>
            {
                o.ContentFolder = Path.Combine(AppContext.BaseDirectory, "content", "data");
                o.MaxFrameBytes = 1024 * 1024;
                o.AiFillMs = 120_000;
            });
            d.W = ServerWorld.Over(d.Server.Host);
            d.Account = await d.W.KnownAccountAsync("Ann");
            d.W.H.Settings.SetString("NewUserStep", nameof(TutorialStep.Finished));
            d.W.H.Build();
            d.W.UntilHub();
            d.W.Until(() => Game.UI!.hubOverlay?.playername?.levelText?.text == "2", "the level lifted by the server");
            d.Bob = await ScriptedPlayer.SignInAsync(d.Server, "bob-device", developer: developer);
            return d;
        }

        public string Logged => string.Join("\n", Server.Log.Lines.Where(l => !l.StartsWith("Trace", StringComparison.Ordinal) &&
            !l.StartsWith("Debug", StringComparison.Ordinal)).TakeLast(60));

        public long Gems(string account) => (long)Server.Host.Context.Store.FindById(account)!.Profile["gems"]!;

        public static JsonObject Register(bool revenge) => new()
        {
            ["modes"] = "1v1", ["revenge"] = revenge, ["friendly"] = false, ["faction"] = null, ["solo"] = true,
            ["map"] = "", ["nrmz"] = false, ["ai"] = false, ["teamBattle"] = false,
        };

        /// <summary>Both sides in the match the server formed: the client's battle on its match socket, Bob joined.</summary>
        public ServerPlayState Meet(Task bobJoins, string what)
        {
            // Bob's failure ends the wait: it is what the test reports.
            W.Until(() => bobJoins.IsFaulted || (W.Current is ServerPlayState { isMatchSocketInitSuccess: true } && bobJoins.IsCompleted), what);
            bobJoins.GetAwaiter().GetResult();
            return (ServerPlayState)W.Current!;
        }

        /// <summary>Bob plays on in the background (conceding past the warm-up when told) until his match stops.</summary>
        public Task BobPlays(bool concedes)
        {
            var conceded = !concedes;
            Bob.Script = (tick, p) =>
            {
                if (conceded || tick < 60)
                    return null;
                conceded = true;
                return new JsonObject { ["type"] = (int)Sim.PlayerAction.Type.Surrender };
            };
            return Task.Run(async () =>
            {
                while (!Bob.Stopped)
                {
                    await Bob.NextRecordAsync();
                    await Bob.StepAsync();
                }
            });
        }

        /// <summary>The client's battle, played to its results, ready to leave.</summary>
        public MatchEndPopupControl Results(ServerPlayState play, bool concede, string what)
        {
            var runner = Game.SimulationMgr!;
            if (concede)
            {
                W.Until(() => runner.HasSimulation && runner.Self != null && runner.CurrentClientTick > runner.WarmupTimeLimitTicks,
                    what + " past its warm-up");
                runner.SendMatchAction(new Vornel.Protocol.SurrenderAction());
            }
            try
            {
                // A league reached waits for a tap on the results.
                W.Until(() =>
                {
                    if (play.Sequence?.matchEndPopup is { clickCatcher.SceneObject.ActiveInHierarchy: true } shown)
                        shown.OnClickCatcher();
                    return play.Sequence?.matchEndPopup is { canEnd: true };
                }, what + ": the results", 90);
            }
            catch (Xunit.Sdk.XunitException e)
            {
                throw new Xunit.Sdk.XunitException(e.Message + $"\nThe client: {play.Sequence?.CurrentSegment}, tick {runner.CurrentClientTick}, " +
                    $"simulation {runner.HasSimulation}, fade {Game.UI?.FadeStatus}\nBob: {Bob.Records.Count} records, tick {Bob.Sim?.Ticks}, " +
                    $"stopped {Bob.Stopped}, sent {Bob.Sent.Count}\nThe server logged:\n" + Logged);
            }
            return play.Sequence!.matchEndPopup!;
        }

        public async ValueTask DisposeAsync()
        {
            await Bob.DisposeAsync();
            await W.DisposeAsync();
            await Server.DisposeAsync();
        }
    }

    private static T Popup<T>() where T : Control => (T)Game.UI!.windows!.popup!.current!;

    /// <summary>The box a won duel may give comes first, full screen: the player discards it.</summary>
    private static bool BoxDiscarded()
    {
        if (Game.UI!.windows!.fullscreen is { isIdle: true, current: BoxReceivedPopupControl box })
            box.OnDiscard();
        return Game.UI.windows.fullscreen?.current is not BoxReceivedPopupControl;
    }

    private static void UntilToast(ServerWorld w, string what) =>
        w.Until(() => BoxDiscarded() && HubNotificationControl.Current(ScreenContext.Root) is RevengeNotificationControl, what);

    /// <summary>The revenge toast, tapped once it is in place with the hub faded in, again until its challenge opens.</summary>
    private static void TapToast(ServerWorld w, string what)
    {
        w.Until(() => BoxDiscarded() && HubNotificationControl.Current(ScreenContext.Root) is RevengeNotificationControl && Game.UI!.FadeStatus == WindowFade.Status.Transparent &&
                      HubNotificationControl.Of(ScreenContext.Root)!.animator!.GetCurrentState(0).IsName(HubNotificationControl.SHOW_END), what + ": the toast in place");
        for (var attempt = 0; attempt < 5 && !Shows<RevengeChallengePopupControl>(); attempt++)
        {
            if (HubNotificationControl.Current(ScreenContext.Root) is RevengeNotificationControl toast)
                w.Click(toast.button!);
            try
            {
                w.Until(Shows<RevengeChallengePopupControl>, what + ": the challenge", 5);
            }
            catch (Xunit.Sdk.XunitException) when (attempt < 4)
            {
            }
        }
    }

    private static bool Shows<T>() => Game.UI!.windows!.popup is { isIdle: true, current: T };

    [Fact]
    public async Task The_winner_is_challenged_refuses_once_and_accepts_once_and_a_withdrawn_challenge_leaves_with_its_toast()
    {
        await using var d = await Duo.StartAsync();
        var w = d.W;
        var cost = Game.Data!.constants!.revenge_cost;

        // A ranked duel: Bob searches, the client's play button follows; Bob concedes.
        Assert.True((bool)ScriptedPlayer.EventData(await d.Bob.RequestAsync("MatchmakingRegister", Duo.Register(false)), "MatchmakingEvent")!["started"]!);
        Game.ClientEventsHelper!.onStartMatchmaking!(new MatchmakingInfo { type = MatchmakingType.Ranked, modes = ["1v1"], isSoloQueue = true });
        var play = d.Meet(Task.Run(d.Bob.JoinAsync), "the duel");
        var bob = d.BobPlays(concedes: true);
        var results = d.Results(play, concede: false, "the duel");
        Assert.Equal(Game.SimulationMgr!.Self!.team!.id, ((MatchEndPopupControl.Data)results.data!).winner);
        Assert.False(results.rematchButtonRect!.ActiveSelf, "the winner is not offered a revenge");
        w.Click(results.continueButton!);
        w.UntilHub();
        await bob;

        // Bob asks and pays; the toast, then the challenge, declined: Bob is told and paid back.
        var gems = d.Gems(d.Bob.AccountId);
        await d.Bob.RequestAsync("MatchmakingRegister", Duo.Register(true));
        Assert.Equal(gems - cost, d.Gems(d.Bob.AccountId));
        UntilToast(w, "the challenge's toast");
        Assert.StartsWith("Tester", ((RevengeNotificationControl)HubNotificationControl.Current(ScreenContext.Root)!).opponentName!.text);
        TapToast(w, "the first challenge");
        w.Click(Popup<RevengeChallengePopupControl>().declineButton!);
        // The refusal goes out as the popup shuts down, some frames after the tap: the client steps until then. Bob
        // hears of it at once; the server's own abort of an unanswered challenge would come only after a minute.
        w.Until(() => Game.UI!.windows!.popup!.current == null && HubNotificationControl.Current(ScreenContext.Root) == null, "the challenge gone");
        Assert.True((bool)(await d.Bob.PushAsync("RevengeEvent").WaitAsync(TimeSpan.FromSeconds(20)))["aborted"]!);
        Assert.Equal(gems, d.Gems(d.Bob.AccountId));

        // Asked again and withdrawn by Bob: the toast goes, with no popup after it.
        await d.Bob.RequestAsync("MatchmakingRegister", Duo.Register(true));
        UntilToast(w, "the second toast");
        await d.Bob.RequestAsync("MatchmakingCancel");
        w.Until(() => HubNotificationControl.Current(ScreenContext.Root) == null, "the withdrawn toast gone");
        w.H.Step(30);
        Assert.Null(Game.UI!.windows!.popup!.current);
        Assert.Equal(gems, d.Gems(d.Bob.AccountId));

        // Asked a third time and accepted: the duel again, both sides playing it; Bob concedes again.
        await d.Bob.RequestAsync("MatchmakingRegister", Duo.Register(true));
        TapToast(w, "the third challenge");
        var first = Game.User!.match.id;
        w.Click(Popup<RevengeChallengePopupControl>().acceptButton!);
        d.Bob.ForgetMatch();
        play = d.Meet(Task.Run(d.Bob.JoinAsync), "the revenge");
        Assert.NotEqual(first, Game.User!.match.id);
        Assert.Same(d.Server.Host.Context.Matches.OfAccount(d.Account), d.Server.Host.Context.Matches.OfAccount(d.Bob.AccountId));
        bob = d.BobPlays(concedes: true);
        results = d.Results(play, concede: false, "the revenge");
        await bob;
        Assert.Equal(Game.SimulationMgr!.Self!.team!.id, ((MatchEndPopupControl.Data)results.data!).winner);
        Assert.Equal(gems - cost, d.Gems(d.Bob.AccountId));
        Assert.DoesNotContain(d.Server.Log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_loser_asks_from_the_results_is_refused_and_paid_back_then_asks_again_and_plays_the_revenge()
    {
        await using var d = await Duo.StartAsync();
        var w = d.W;
        var cost = Game.Data!.constants!.revenge_cost;
        var gems = d.Gems(d.Account);

        for (var attempt = 1; attempt <= 2; attempt++)
        {
            // A ranked duel the client concedes.
            await d.Bob.RequestAsync("MatchmakingRegister", Duo.Register(false));
            w.Until(() => w.Hub != null, "the hub before duel " + attempt);
            Game.ClientEventsHelper!.onStartMatchmaking!(new MatchmakingInfo { type = MatchmakingType.Ranked, modes = ["1v1"], isSoloQueue = true });
            d.Bob.ForgetMatch();
            var play = d.Meet(Task.Run(d.Bob.JoinAsync), "duel " + attempt);
            var bob = d.BobPlays(concedes: false);
            var results = d.Results(play, concede: true, "duel " + attempt);

            // Its results offer the revenge; the request shows Bob and the price, and the challenge starts the search.
            Assert.True(results.rematchButtonRect!.ActiveSelf, "the loser is offered a revenge");
            results.OnRematch();
            w.Until(Shows<RevengeRequestPopupControl>, "the revenge request " + attempt);
            var request = Popup<RevengeRequestPopupControl>();
            Assert.StartsWith("Tester", request.opponentName!.text);
            w.Click(request.challengeButton!);
            w.Until(() => w.Current is MatchmakingState && Revenge.wasLastQueueRevenge, "the revenge search " + attempt);
            // Bob's side of the duel is over before he reads his game socket again.
            while (!bob.IsCompleted)
                w.H.Step();
            await bob;
            Assert.False((bool)(await d.Bob.PushAsync("RevengeEvent"))["aborted"]!);
            w.Until(() => d.Gems(d.Account) == gems - cost, "the price charged " + attempt);

            if (attempt == 1)
            {
                // Refused: the search stops, the hub shows the revenge unavailable, the gems come back.
                await d.Bob.RequestAsync("RevengeRefuse");
                w.Until(() => Shows<RevengeUnavailablePopupControl>(), "the revenge unavailable");
                Assert.Equal(gems, d.Gems(d.Account));
                w.Until(() => Game.User!.gems.Value == d.Gems(d.Account), "the refund on the client");
                w.Click(Popup<RevengeUnavailablePopupControl>().backMainMenuButton!);
                w.Until(() => Game.UI!.windows!.popup!.current == null, "the unavailable popup closed");
                continue;
            }

            // Accepted: the duel again, both sides playing it; Bob concedes this one.
            Assert.True((bool)ScriptedPlayer.EventData(await d.Bob.RequestAsync("RevengeAccept"), "MatchmakingEvent")!["started"]!);
            d.Bob.ForgetMatch();
            play = d.Meet(Task.Run(d.Bob.JoinAsync), "the revenge");
            bob = d.BobPlays(concedes: true);
            results = d.Results(play, concede: false, "the revenge");
            await bob;
            Assert.Equal(Game.SimulationMgr!.Self!.team!.id, ((MatchEndPopupControl.Data)results.data!).winner);
            Assert.False(results.rematchButtonRect!.ActiveSelf, "a revenge is not offered after a revenge");
            Assert.Equal(gems - cost, d.Gems(d.Account));
        }
    }
}
