using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Engine.Platform;
using Vornel.Server;

using static Vornel.Desktop.Tests.ShotPixels;
using static Vornel.Desktop.Tests.WindowPoints;

namespace Vornel.Desktop.Tests;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Hud;

/// <summary>
/// The game in the window against the local server, played with real mouse and keyboard events sent to the window by
/// xdotool: a new player skips the tutorial battle from its corner button, types a name too short (refused before it
/// is sent), then a good one, reaches the hub (where the account link offered to a skipping player is closed), plays a
/// ranked battle against the AI, concedes through the battle menu, continues from the results to the ranked tab and
/// presses play again: a second battle starts, is conceded and ends in its results, back to the hub. The battle's,
/// the results popup's and the hub's screenshots are checked.
/// </summary>
[Trait("Category", "Window")]
[Collection(WindowCollection.NAME)]
public sealed class BattleRoadWindowTests : IAsyncLifetime
{
        private readonly string _folder = Path.Combine(Path.GetTempPath(), "vornel-road-" + Guid.NewGuid().ToString("N"));
    private ServerHost _server = null!;

    public async Task InitializeAsync() =>
        _server = await WindowGame.StartServerAsync(_folder, 200);

    public async Task DisposeAsync()
    {
        await WindowGame.StopAsync(_server, _folder);
    }

    [DisplayFact]
    public void A_new_player_names_itself_plays_two_ranked_battles_conceding_both_and_comes_back_to_the_ranked_tab()
    {
        DisplayFactAttribute.Require();
        Assert.True(Xdo.Available, "xdotool is needed to send the window real input events");
        RoadDriver? driver = null;
        // The game's errors and warnings, for the message of a road that stops.
        var logged = new System.Collections.Concurrent.ConcurrentQueue<string>();
        EngineLog.LogCallback log = (message, _, type) =>
        {
            if (type is not (LogType.Log))
                logged.Enqueue($"{type}: {message}");
        };
        EngineLog.MessageReceivedThreaded += log;
        try
        {
            // Five minutes of frames at most; the road takes about two.
            var code = WindowGame.Run(_folder, 18000, "127.0.0.1:" + _server.HttpPort, _server.MatchPort, () =>
            {
                FirstScene.Build();
                driver = new SceneObject("RoadDriver").AddComponent<RoadDriver>();
                driver.folder = _folder;
                driver.server = _server;
            });
            Assert.Equal(0, code);
        }
        finally
        {
            EngineLog.MessageReceivedThreaded -= log;
        }

        string[] road = ["refused", "name", "hub", "ranked tab", "search", "battle", "options", "concede", "results", "back",
            "search", "battle", "options", "concede", "results", "back"];
        Assert.True(driver!.steps.SequenceEqual(road),
            $"the road stopped after [{string.Join(", ", driver.steps)}] in {driver.lastState}; the game logged:\n{string.Join("\n", logged.Take(20))}");
        Assert.True(driver.refusal == null, driver.refusal);
        var account = _server.Context.Store.FindByIdentity("DeviceIdentifier", driver.deviceId)!;
        Assert.StartsWith("Road#", (string?)account.Profile["name"]);
        // Two matches, one after the other on the same match socket, each lost by the concede.
        Assert.Equal(2, driver.matchIds.Distinct().Count());
        foreach (var id in driver.matchIds)
        {
            var match = _server.Context.Store.FindMatch(id)!;
            var mine = match["players"]!.AsArray().Single(p => (string?)p!["userId"] == account.Id)!;
            Assert.NotEqual(mine["team"]!.GetValue<int>(), match["winner"]!.GetValue<int>());
        }

        var failures = new List<string>();
        // The battle draws its board: a grid over the picture finds many colours, not a blank screen.
        var battle = Shot("battle.png");
        var colours = new HashSet<Color32>();
        for (var y = 40; y < H; y += 40)
        for (var x = 40; x < W; x += 40)
        {
            var c = At(battle, x, y);
            colours.Add(new Color32((byte)(c.R & 0xF0), (byte)(c.G & 0xF0), (byte)(c.B & 0xF0)));
        }
        if (colours.Count < 12)
            failures.Add($"the battle shows {colours.Count} colours");
        var results = Shot("results.png");
        // The popup's drawn backdrop between the panels, and its continue button left of the label.
        Near("results backdrop", Palette.PanelDark, At(results, 300, 520), failures);
        Near("continue button", Palette.Play, At(results, 535, 659), failures);
        var back = Shot("back.png");
        Near("ranked tab lit", Palette.TabActive, At(back, 470, 676), failures);
        Near("home tab idle", Palette.TabIdle, At(back, 60, 676), failures);
        Near("overlay strip", Palette.Strip, At(back, 420, 40), failures);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }


    private Texture2D Shot(string name) => Load(Path.Combine(_folder, name));


    /// <summary>
    /// Plays the road a step at a time, each step once its screen has settled for half a second, through real input
    /// events: it types the names, presses the tabs and buttons where they are drawn, concedes through the battle
    /// menu, continues from the results, and quits on the hub after the second battle.
    /// </summary>
    private sealed class RoadDriver : WindowDriver
    {
        private const int BATTLES = 2;

        public ServerHost server = null!;
        public readonly List<string> matchIds = new();
        public string deviceId = "";
        /// <summary>What went wrong with the refused name, if anything.</summary>
        public string? refusal = "the short name was not tried";

        private int _retyped;

        private static State? Current => Game.machine?.GetCurrentState();

        // The link popup a skip leads to and the live event are tapped away too.
        protected override Component? Dismiss(Control popup) => popup switch
        {
            LinkAccountControl link => link.exitButton,
            EventPopupControl liveEvent => liveEvent.continueButton,
            _ => base.Dismiss(popup),
        };

        protected override bool Before()
        {
            lastState = Current is LoadingState loading
                ? $"LoadingState/{loading.SubMachine.GetCurrentState()?.GetType().Name}/{loading.ConnectionMachine?.GetCurrentState()?.GetType().Name}"
                : Current is HubState
                    ? $"HubState/{Hub?.CurrentScreen?.GetType().Name ?? "no screen"}/{Popup?.GetType().Name ?? "no popup"}"
                    : $"{Current?.GetType().Name ?? "no state"}/{Popup?.GetType().Name ?? "no popup"}/{(Popup as TutorialNameInputControl)?.CleanedName}" +
                      $"/blocking {TutorialSequenceHelper.Of(ScreenContext.Root).IsBlocking}/overlay {Game.UI?.tutorialOverlay != null}";
            // A new player skips the tutorial battle from its corner button (pressed again if a loaded machine lost it).
            if (steps.Count == 0 && Current is LocalPlayState { IsTutorial: true } && SkipButton() is { } skip)
            {
                // One press per settled half second, not one a frame: a queue of them would land on the name entry.
                if (Settled(true))
                {
                    _xdo.Click(At(skip));
                    _settled = 0;
                }
                return true;
            }
            return false;
        }

        protected override void Step(string last)
        {
            var battles = matchIds.Count;
            switch (last)
            {
                case "" when Settled(Popup is TutorialNameInputControl):
                {
                    // A name of two letters: the field takes it, confirm is not offered, and nothing is sent.
                    var naming = (TutorialNameInputControl)Popup!;
                    deviceId = DeviceInfo.DeviceId;
                    _xdo.Click(At(naming.input!)).Type("ab").Click(At(naming.confirmButton!));
                    Done("refused");
                    break;
                }
                case "refused" when Settled(Popup is TutorialNameInputControl):
                {
                    var naming = (TutorialNameInputControl)Popup!;
                    // A loaded machine may lose a key or the click into the field: the short name is typed again
                    // (still too short, so nothing is sent) before its refusal is judged.
                    if (naming.CleanedName != "ab" && naming.CleanedName.Length < 3 && ++_retyped <= 5)
                    {
                        _settled = 0;
                        _xdo.Click(At(naming.input!) + new Vector2(200, 0)).Keys("End", "BackSpace", "BackSpace", "BackSpace")
                            .Type("ab").Click(At(naming.confirmButton!));
                        break;
                    }
                    refusal = naming.CleanedName != "ab" ? $"the field holds \"{naming.CleanedName}\", not the typed \"ab\""
                        : Current is not NewUserState ? $"the short name left the name entry for {Current?.GetType().Name}"
                        : server.Context.Store.FindByIdentity("DeviceIdentifier", deviceId) != null ? "the short name was sent: an account exists"
                        : naming.confirmButton!.interactable ? "confirm is offered for a short name"
                        : naming.maxCharacterCount?.SceneObject.ActiveInHierarchy != true ? "the name rule is not shown" : null;
                    // Two letters out, four in, and confirm.
                    var field = At(naming.input!);
                    _xdo.Click(field + new Vector2(200, 0)).Keys("End", "BackSpace", "BackSpace").Type("Road");
                    // Confirm is offered only once the name is typed: its place is the same.
                    _xdo.Click(At(naming.confirmButton!));
                    Done("name");
                    break;
                }
                case "hub" when Hub?.CurrentScreen is { } and not HubPvpControl && ++_waited > 240:
                    // A press that an announcement took: the tab is pressed again.
                    _waited = 0;
                    _xdo.Click(At(Hub!.navigation!.tabs.Single(t => t.tab == HubControl.Tab.Pvp).button!));
                    break;
                case "name" when Current is NewUserState && Popup is TutorialNameInputControl retry && ++_waited > 600:
                {
                    // A loaded machine may lose a key or the press: the name is typed again whole and confirmed.
                    _waited = 0;
                    if (retry.CleanedName != "Road")
                        _xdo.Click(At(retry.input!) + new Vector2(200, 0)).Keys("End", "BackSpace", "BackSpace", "BackSpace",
                            "BackSpace", "BackSpace", "BackSpace", "BackSpace", "BackSpace").Type("Road");
                    _xdo.Click(At(retry.confirmButton!));
                    break;
                }
                // The hub opens where the tutorial battles left it: home, or the campaign's armies after a mission.
                case "name" when Settled(Hub?.CurrentScreen is { }):
                    _xdo.Click(At(Hub!.navigation!.tabs.Single(t => t.tab == HubControl.Tab.Pvp).button!));
                    Done("hub");
                    break;
                case "ranked tab" or "back" when Current is MatchmakingState:
                    Done("search");
                    break;
                case "hub" when Settled(Hub?.CurrentScreen is HubPvpControl):
                    _xdo.Click(At(((HubPvpControl)Hub!.CurrentScreen!).quickmatchButton!));
                    Done("ranked tab");
                    break;
                case "search" when Settled(Current is ServerPlayState && Game.SimulationMgr is { HasSimulation: true, Self: not null } runner &&
                                           runner.CurrentClientTick > runner.WarmupTimeLimitTicks):
                    matchIds.Add(Game.User!.match.id!);
                    Done("battle", battles == 0 ? "battle.png" : null);
                    _next = () => _xdo.Click(At(PlayControl.Root!.optionButton!));
                    break;
                // A loaded machine may lose a press in the battle: the menu, its concede and the confirmation are
                // pressed again while their screen stays.
                case "battle" when Popup is null && PlayControl.Root?.optionButton is { } options && ++_waited > 240:
                    _waited = 0;
                    _xdo.Click(At(options));
                    break;
                case "options" when Popup is PlayOptionsControl { concedeButton: { } again } && ++_waited > 240:
                    _waited = 0;
                    _xdo.Click(At(again));
                    break;
                case "concede" when Popup is ConcedePopupControl { concedeButton: { } confirm } && ++_waited > 240:
                    _waited = 0;
                    _xdo.Click(At(confirm));
                    break;
                case "battle" when Settled(Popup is PlayOptionsControl { concedeButton: { } concede } && concede.SceneObject.ActiveInHierarchy):
                    _xdo.Click(At(((PlayOptionsControl)Popup!).concedeButton!));
                    Done("options");
                    break;
                case "options" when Settled(Popup is ConcedePopupControl { concedeButton: not null }):
                    _xdo.Click(At(((ConcedePopupControl)Popup!).concedeButton!));
                    Done("concede");
                    break;
                case "concede" when Settled((Current as ServerPlayState)?.Sequence?.matchEndPopup is { canEnd: true }):
                {
                    var popup = ((ServerPlayState)Current!).Sequence!.matchEndPopup!;
                    Done("results", battles == 1 ? "results.png" : "results-2.png");
                    _next = () => _xdo.Click(At(popup.continueButton!));
                    break;
                }
                // The results' continue lost the same way: pressed again while the results stay.
                case "results" when (Current as ServerPlayState)?.Sequence?.matchEndPopup is { canEnd: true, continueButton: { } next } &&
                                    ++_waited > 240:
                    _waited = 0;
                    _xdo.Click(At(next));
                    break;
                case "results" when Settled(Hub?.CurrentScreen is HubPvpControl):
                    if (battles < BATTLES)
                    {
                        // Play again: the concede must not have left the player in its match.
                        Done("back", "back.png");
                        var play = ((HubPvpControl)Hub!.CurrentScreen!).quickmatchButton!;
                        _next = () => _xdo.Click(At(play));
                    }
                    else
                    {
                        Done("back", "back-2.png");
                        Quit();
                    }
                    break;
            }
        }

        private static Component? SkipButton() =>
            Game.UI?.tutorialOverlay?.SceneObject.GetComponentInChildren<SkipAndLinkAccountControl>() is { linkButton: { } button } &&
            button.SceneObject.ActiveInHierarchy ? button : null;

    }
}
