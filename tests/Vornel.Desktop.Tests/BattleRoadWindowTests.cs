using Microsoft.Extensions.Logging;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Server;

using static Vornel.Desktop.Tests.ShotPixels;

namespace Vornel.Desktop.Tests;

/// <summary>
/// The game in the window against the local server, its buttons pressed by code: a new player names itself, reaches
/// the hub, plays a ranked battle against the AI, concedes, and the results popup leads back to the ranked tab. The
/// results popup's and the hub's screenshots are checked.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class BattleRoadWindowTests : IAsyncLifetime
{
        private readonly string _folder = Path.Combine(Path.GetTempPath(), "vornel-road-" + Guid.NewGuid().ToString("N"));
    private ServerHost _server = null!;

    public async Task InitializeAsync() =>
        _server = await ServerHost.StartAsync(new ServerOptions
        {
            HttpPort = 0, MatchPort = 0, BindAddress = "127.0.0.1", DataFolder = Path.Combine(_folder, "server"),
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "content", "data"), AiFillMs = 200,
        }, LoggerFactory.Create(b => b.SetMinimumLevel(LogLevel.Warning)));

    public async Task DisposeAsync()
    {
        await _server.StopAsync();
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }

    [DisplayFact]
    public void A_new_player_names_itself_plays_a_ranked_battle_concedes_and_comes_back_to_the_ranked_tab()
    {
        DisplayFactAttribute.Require();
        RoadDriver? driver = null;
        AppPaths.Override(Path.Combine(_folder, "cache"), Path.Combine(_folder, "data"));
        // As a new process: another game may have run in this one.
        ResetProcess();
        Game.DefaultServer = "127.0.0.1:" + _server.HttpPort;
        Game.MatchServerPort = _server.MatchPort;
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
            // Two minutes of frames at most; the road takes well under one.
            var code = Program.Run(new DesktopOptions(7200, null, W, H), () =>
            {
                FirstScene.Build();
                driver = new SceneObject("RoadDriver").AddComponent<RoadDriver>();
                driver.folder = _folder;
            });
            Assert.Equal(0, code);
        }
        finally
        {
            EngineLog.MessageReceivedThreaded -= log;
            if (Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOT") is { Length: > 0 } keep)
                foreach (var shot in Directory.GetFiles(_folder, "*.png"))
                    File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), true);
            Game.DefaultServer = "";
            Game.MatchServerPort = 0;
            ResetProcess();
            AppPaths.Reset();
        }

        Assert.True(driver!.steps.Count == 7,             $"the road stopped after [{string.Join(", ", driver.steps)}] in {driver.lastState}; the game logged:\n{string.Join("\n", logged.Take(20))}");
        Assert.Equal(new[] { "name", "hub", "ranked tab", "search", "battle", "results", "back" }, driver.steps);
        var account = _server.Context.Store.FindByIdentity("DeviceIdentifier", driver.deviceId)!;
        Assert.StartsWith("Road#", (string?)account.Profile["name"]);
        var match = _server.Context.Store.FindMatch(driver.matchId!)!;
        var mine = match["players"]!.AsArray().Single(p => (string?)p!["userId"] == account.Id)!;
        Assert.NotEqual(mine["team"]!.GetValue<int>(), match["winner"]!.GetValue<int>());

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

    private static void ResetProcess()
    {
        Game.ResetProcessState();
        ServerEvent.ResetRegistry();
        StoredSettings.ResetCurrent();
        DeviceInfo.Reset();
    }

    private Texture2D Shot(string name) => Load(Path.Combine(_folder, name));


    /// <summary>
    /// Plays the road a step at a time, each step once its screen has settled for half a second: it confirms a name,
    /// opens the ranked tab, presses play, concedes in the battle, continues from the results, and quits on the hub.
    /// </summary>
    private sealed class RoadDriver : Component
    {
        private const int SETTLE = 30;

        public string folder = "";
        public readonly List<string> steps = new();
        public string deviceId = "";
        public string? matchId;
        public string lastState = "";

        private int _settled;
        private int _quitIn = -1;
        private Action? _next;
        private MatchEndPopupControl? _closedResults;

        private static State? Current => Game.machine?.GetCurrentState();

        private static HubControl? Hub => (Current as HubState)?.hubControl;

        private bool Settled(bool ready)
        {
            _settled = ready ? _settled + 1 : 0;
            return _settled >= SETTLE;
        }

        private void Done(string step, string? shot = null)
        {
            steps.Add(step);
            _settled = 0;
            if (shot != null)
                EngineHost.Current!.RequestScreenshot(Path.Combine(folder, shot));
        }

        protected override void Update()
        {
            // What comes after a screenshot waits for the next frame, so that the picture shows the step's screen.
            if (_next is { } next)
            {
                _next = null;
                next();
                return;
            }
            if (_quitIn >= 0)
            {
                if (_quitIn-- == 0)
                    EngineHost.Current!.Quit();
                return;
            }
            lastState = Current is LoadingState loading
                ? $"LoadingState/{loading.SubMachine.GetCurrentState()?.GetType().Name}/{loading.ConnectionMachine?.GetCurrentState()?.GetType().Name}"
                : Current?.GetType().Name ?? "no state";
            // A new player's two tutorial battles count as won: their results are closed as a player would.
            if (steps.Count == 0 && Current is LocalPlayState { IsTutorial: true, Sequence.matchEndPopup: { } results } && results != _closedResults)
            {
                _closedResults = results;
                results.OnExit();
                return;
            }
            switch (steps.Count)
            {
                case 0 when Settled(Game.UI?.windows?.popup?.current is TutorialNameInputControl):
                    ((TutorialNameInputControl)Game.UI!.windows!.popup!.current!).Confirm("Road");
                    deviceId = DeviceInfo.DeviceId;
                    Done("name");
                    break;
                case 1 when Settled(Hub?.CurrentScreen is HubHomeControl):
                    Hub!.navigation!.tabs.Single(t => t.tab == HubControl.Tab.Pvp).button!.onClick.Invoke();
                    Done("hub");
                    break;
                case 2 when Settled(Hub?.CurrentScreen is HubPvpControl):
                    ((HubPvpControl)Hub!.CurrentScreen!).quickmatchButton!.onClick!.Invoke();
                    Done("ranked tab");
                    break;
                case 3 when Current is MatchmakingState:
                    Done("search");
                    break;
                case 4 when Settled(Current is ServerPlayState && Game.SimulationMgr is { HasSimulation: true, Self: not null } runner &&
                                    runner.CurrentClientTick > runner.WarmupTimeLimitTicks):
                    matchId = Game.User!.match.id;
                    // As the battle menu's concede does.
                    Game.SimulationMgr!.SendMatchAction(new Dictionary<string, object?> { ["type"] = (int)Sim.PlayerAction.Type.Surrender });
                    Done("battle", "battle.png");
                    break;
                case 5 when Settled((Current as ServerPlayState)?.Sequence?.matchEndPopup is { canEnd: true }):
                    var popup = ((ServerPlayState)Current!).Sequence!.matchEndPopup!;
                    Done("results", "results.png");
                    _next = () => popup.continueButton!.onClick!.Invoke();
                    break;
                case 6 when Settled(Hub?.CurrentScreen is HubPvpControl):
                    Done("back", "back.png");
                    _quitIn = 2;
                    break;
            }
        }
    }
}
