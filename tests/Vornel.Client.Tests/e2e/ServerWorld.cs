using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Vornel.Engine.UI;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Engine.Platform;
using Vornel.Server;
using Vornel.Tests.App;

namespace Vornel.Tests.EndToEnd;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Hud;

/// <summary>One client and one server; the AI fills an empty seat after a fifth of a second.</summary>
public sealed class ServerWorld : IAsyncDisposable
{
    private readonly string _gameFolder = Path.Combine(Path.GetTempPath(), "vornel-e2e-game-" + Guid.NewGuid().ToString("N"));

    public GameHarness H { get; private set; }

    private readonly RaylibBackend? _window;
    private readonly (int w, int h) _size;

    private ServerWorld(RaylibBackend? window = null, int width = 1280, int height = 720)
    {
        (_window, _size) = (window, (width, height));
        H = new GameHarness(network: true, folder: _gameFolder, window: window, width: width, height: height);
        _onLog = (message, _, type) =>
        {
            if (type is LogType.Log)
                return;
            _gameLog.Enqueue($"{type}: {message}");
            while (_gameLog.Count > 30)
                _gameLog.TryDequeue(out string? _);
        };
        EngineLog.MessageReceivedThreaded += _onLog;
    }

    // The game's warnings and errors, for the messages of failed waits (a lost connection says why there).
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _gameLog = new();
    private readonly EngineLog.LogCallback _onLog;

    /// <summary>The game is closed and started again on the same device, its stored settings kept.</summary>
    public void Restart()
    {
        H.Dispose();
        H = new GameHarness(network: true, folder: _gameFolder, window: _window, width: _size.w, height: _size.h);
        Game.DefaultServer = "127.0.0.1:" + Server.HttpPort;
        Game.MatchServerPort = Server.MatchPort;
        H.Build();
    }
    private readonly ServerLog _log = new();

    /// <summary>What the server logged, for the messages of failed waits.</summary>
    public string ServerLines => string.Join("\n", _log.Lines);
    public ServerHost Server = null!;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vornel-e2e-" + Guid.NewGuid().ToString("N"));

    /// <param name="sandboxPayments">The server takes the sandbox purchases and videos of local play.</param>
    /// <param name="window">A window the client draws in (under Xvfb), its size the screen's.</param>
    /// <param name="width">The headless screen's size without a window.</param>
    public static async Task<ServerWorld> StartAsync(bool sandboxPayments = false, RaylibBackend? window = null,
        int width = 1280, int height = 720)
    {
        var w = new ServerWorld(window, width, height);
        w.Server = await ServerHost.StartAsync(new ServerOptions
        {
            HttpPort = 0, MatchPort = 0, BindAddress = "127.0.0.1", DataFolder = w._folder,
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "content", "data"), AiFillMs = 200,
            SandboxPayments = sandboxPayments,
        }, LoggerFactory.Create(b => b.AddProvider(w._log).SetMinimumLevel(LogLevel.Information)));
        Game.DefaultServer = "127.0.0.1:" + w.Server.HttpPort;
        Game.MatchServerPort = w.Server.MatchPort;
        return w;
    }

    private bool _ownsServer = true;

    /// <summary>The client on a server a test started itself (with a second player on it), which stays its owner's.</summary>
    public static ServerWorld Over(ServerHost host)
    {
        var w = new ServerWorld { Server = host, _ownsServer = false };
        Game.DefaultServer = "127.0.0.1:" + host.HttpPort;
        Game.MatchServerPort = host.MatchPort;
        return w;
    }

    public JsonObject? Profile => Server.Context.Store.FindByIdentity("DeviceIdentifier", DeviceInfo.DeviceId)?.Profile;

    /// <summary>Signs this device in once, as an earlier run of the game would have; answers the account id.</summary>
    public async Task<string> KnownAccountAsync(string name)
    {
        using var socket = new ClientWebSocket();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await socket.ConnectAsync(new Uri($"ws://127.0.0.1:{Server.HttpPort}/"), timeout.Token);
        var request = new JsonObject
        {
            ["command"] = "Authenticate", ["cmdId"] = 1, ["id"] = DeviceInfo.DeviceId, ["name"] = name,
            ["authType"] = "DeviceIdentifier",
        };
        await socket.SendAsync(Encoding.UTF8.GetBytes(request.ToJsonString()), WebSocketMessageType.Text, true, timeout.Token);
        await socket.ReceiveAsync(new byte[64 * 1024], timeout.Token);
        await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token);
        var id = Server.Context.Store.FindByIdentity("DeviceIdentifier", DeviceInfo.DeviceId)!.Id;
        // A known device has accepted the current privacy policy before.
        H.Settings.SetInt(id + "_AcceptedPolicy", Vornel.Tests.Hub.HubWorld.Data.constants!.privacy_policy_version);
        return id;
    }

    public State? Current => Game.machine?.GetCurrentState();

    public HubControl? Hub => (Current as HubState)?.hubControl;

    /// <summary>The player taps away what the hub announces (the privacy policy, level-ups, unlocks) as it comes.</summary>
    public bool DismissAnnouncements = true;

    public void Until(Func<bool> condition, string what, double seconds = Shared.Waits.SECONDS)
    {
        try
        {
            H.StepUntilAnswered(() =>
            {
                if (DismissAnnouncements)
                    Dismiss();
                return condition();
            }, what, seconds);
        }
        catch (Xunit.Sdk.XunitException e)
        {
            var windows = Game.UI?.windows;
            throw new Xunit.Sdk.XunitException(e.Message + $"\nOn screen: popup {windows?.popup?.current?.GetType().Name ?? "none"}, " +
                $"full screen {windows?.fullscreen?.current?.GetType().Name ?? "none"}, state {Current?.Name}\nThe game logged:\n{string.Join("\n", _gameLog)}\nThe server logged:\n" + ServerLines);
        }
    }

    /// <summary>
    /// Frames until the client has dispatched the reply to every request it has sent so far, as a screen waiting on its
    /// request does: the server has done its work, and the updates the reply carries have reached the client's state.
    /// A wait on the server's store alone says nothing of the client, whose reply may still be on its way.
    /// </summary>
    public void UntilAnswered(string what)
    {
        var sent = Game.Socket!.SendId;
        Until(() => Game.Socket!.AckId >= sent, what);
    }

    private static bool Announcement() => Game.UI?.windows?.popup?.current is PrivacyPolicyControl or LevelUpPopupControl or UnlockPopupControl
        or EventPopupControl or DailyRewardPopupControl;

    private static void Dismiss()
    {
        if (Game.UI?.windows?.popup is not { isIdle: true, current: { } top })
            return;
        switch (top)
        {
            case PrivacyPolicyControl policy:
                policy.OnAccept();
                break;
            case LevelUpPopupControl levelUp:
                levelUp.OnContinue();
                break;
            case UnlockPopupControl unlock:
                unlock.OnContinue();
                break;
            case EventPopupControl liveEvent:
                liveEvent.OnContinue();
                break;
            case DailyRewardPopupControl daily:
                daily.OnExit();
                break;
        }
    }

    /// <summary>A press and a release of the mouse in the middle of a control, as a player's click.</summary>
    public void Click(Component target)
    {
        // An announcement due now would take the click: the player taps it away first.
        if (DismissAnnouncements)
        {
            var calm = 0;
            // The hub opens the next one a few frames after the last closed: the calm lasts a little longer.
            Until(() => Announcement() ? (calm = 0) > 0 : ++calm >= 10, "the hub's announcements tapped away");
        }
        var centre = target.SceneObject.RectTransform!.ScreenRect().Center;
        H.Backend.SetMouse(centre);
        H.Step();
        H.Backend.SetMouseButton(0, true);
        H.Step(6);
        H.Backend.SetMouseButton(0, false);
        H.Step();
    }

    /// <summary>A press on one control held while the mouse moves, a few pixels a frame, to another, and let go there.</summary>
    public void Drag(Component from, Component to)
    {
        var start = from.SceneObject.RectTransform!.ScreenRect().Center;
        var end = to.SceneObject.RectTransform!.ScreenRect().Center;
        H.Backend.SetMouse(start);
        H.Step();
        H.Backend.SetMouseButton(0, true);
        H.Step(6);
        for (var i = 1; i <= 30; i++)
        {
            H.Backend.SetMouse(System.Numerics.Vector2.Lerp(start, end, i / 30f));
            H.Step();
        }
        H.Step(4);
        H.Backend.SetMouseButton(0, false);
        H.Step(2);
    }

    /// <summary>The player taps the screen's middle to go on from a tutorial's line.</summary>
    public void TapLine(string what)
    {
        Until(() => TutorialSequenceHelper.Of(ScreenContext.Root).IsWaitingForClick, what);
        H.Step(3);
        var taps = TutorialSequenceHelper.Of(ScreenContext.Root).Taps;
        var catcher = Game.UI!.tutorialControls!.GetClickCatcher()!.clickCatcher!;
        H.Backend.SetMouse(catcher.SceneObject.RectTransform!.ScreenRect().Center);
        H.Step();
        H.Backend.SetMouseButton(0, true);
        H.Step(4);
        H.Backend.SetMouseButton(0, false);
        H.Step();
        Until(() => TutorialSequenceHelper.Of(ScreenContext.Root).Taps > taps, what + " tapped");
    }

    /// <summary>The player presses the element a tutorial points at, once it is registered and settled.</summary>
    public void Press(string name)
    {
        Until(() => TutorialUIObject.GetUiObject(name) is { } e && e.SceneObject.ActiveInHierarchy, "the element " + name);
        H.Step(30);
        Click(TutorialUIObject.GetUiObject(name)!);
    }

    /// <summary>The running battle tutorial's HUD card at that hand index.</summary>
    public static PlayCardControl? HandCard(int index) => PlayControl.Root?.CardRect(index)?.SceneObject.GetComponent<PlayCardControl>();

    /// <summary>
    /// Drops a squad of a hand card at a battlefield point as the drag's drop does, once the card is shown and the
    /// player may pick it (at least <paramref name="units"/> units picked by presses on the card).
    /// </summary>
    public void Drop(int index, int units, System.Numerics.Vector3 at)
    {
        Until(() => HandCard(index) is { } c && c.CanSelectCard(false), "hand card " + index + " playable");
        for (var i = 0; i < units; i++)
        {
            var before = HandCard(index)!.numSelected;
            Click(HandCard(index)!);
            Until(() => HandCard(index)!.numSelected > before || HandCard(index)!.numSelected >= units, "a unit of card " + index + " picked");
        }
        var card = HandCard(index)!;
        PlayCardControl.PlayCard.Play(card, at, Math.Max(1, card.numSelected));
    }

    /// <summary>The opponent of the running offline battle gives up.</summary>
    public static void OpponentSurrenders() =>
        Game.SimulationMgr!.LocalAddAction(new Sim.PlayerAction(2, (int)Sim.PlayerAction.Type.Surrender, "", 0, 0, 0, 0, 0));

    /// <summary>
    /// The first battle tutorial played as a player would: its lines and boxes tapped, two units of the first card
    /// picked and dropped at the arrow's end; then the opponent gives up, the results are closed and the box opened.
    /// </summary>
    public void PlayFirstBattle()
    {
        Until(() => Game.TutoMgr?.CurrentTutorial is TutorialHowToPlay && Current is LocalPlayState { SequenceSegment: "play" or "warmup" }, "the first battle");
        // The fifth, the card's line, stays until the two taps on the card it asks for.
        for (var i = 1; i <= 4; i++)
            TapLine("the first battle's line " + i);
        Drop(0, 2, new System.Numerics.Vector3(125, 0, 30));
        Until(() => !Game.SimulationMgr!.Paused, "the first battle running after the drop");
        OpponentSurrenders();
        Until(() => TutorialSequenceHelper.Of(ScreenContext.Root).IsWaitingForClick && Current is LocalPlayState { Sequence.matchEndPopup: not null },
            "the win line over the results", 60);
        TapLine("the win line");
        var results = ((LocalPlayState)Current!).Sequence!.matchEndPopup!;
        Until(() => results.canEnd, "the results ready to close");
        results.OnExit();
        // The box scene: each tap opens the next of its cards, then the summary offers to continue.
        var frames = 0;
        Until(() =>
        {
            if (TutorialUIObject.GetUiObject("Continue") is { } go && go.SceneObject.ActiveInHierarchy)
                return true;
            var size = new System.Numerics.Vector2(Screen.Width, Screen.Height);
            H.Backend.SetMouse(new System.Numerics.Vector2(size.X * 0.5f, size.Y * 0.85f));
            H.Backend.SetMouseButton(0, ++frames % 20 < 3);
            return false;
        }, "the box's summary", 60);
        H.Backend.SetMouseButton(0, false);
        Press("Continue");
        Until(() => Game.TutoMgr?.CurrentTutorial is not TutorialHowToPlay, "the first battle's end", 60);
    }

    /// <summary>
    /// The second battle tutorial played through its lessons: the info boxes and lines tapped, the machine gun and
    /// the rifles dropped on their marks, the anti-air squad once the lesson asks; the opponent then gives up.
    /// </summary>
    public void PlaySecondBattle()
    {
        Until(() => Game.TutoMgr?.CurrentTutorial is TutorialSecondBattle && Current is LocalPlayState { SequenceSegment: "play" or "warmup" }, "the second battle");
        for (var i = 1; i <= 4; i++)
            TapLine("the second battle's box or line " + i);
        Drop(1, 1, new System.Numerics.Vector3(150, 0, 50));
        TapLine("the rifle line");
        Drop(0, 1, new System.Numerics.Vector3(110, 0, 125));
        // The riflemen and the helicopter come; the anti-air lesson follows a capture.
        TapLine("the helicopter line");
        TapLine("the anti-air line");
        Drop(3, 1, new System.Numerics.Vector3(270, 0, 155));
        OpponentSurrenders();
        Until(() => TutorialSequenceHelper.Of(ScreenContext.Root).IsWaitingForClick && Current is LocalPlayState { Sequence.matchEndPopup: not null }, "the win line", 60);
        TapLine("the win line");
        var results = ((LocalPlayState)Current!).Sequence!.matchEndPopup!;
        Until(() => results.canEnd, "the results ready to close");
        results.OnExit();
        Until(() => Game.TutoMgr?.CurrentTutorial is not TutorialSecondBattle, "the second battle's end", 60);
    }

    /// <summary>Frames until the hub window shows a screen of the current tab.</summary>
    public HubControl UntilHub()
    {
        Until(() => Hub is { CurrentState: HubControl.HubState { control: not null } s } && s.StateTab == HubControl.RootTab,
            "the hub with its tab");
        // A level-1 player past the tutorials is lifted to level 2 once the hub's first announcements are through;
        // its own announcement would otherwise come in the middle of a later click.
        if (DismissAnnouncements && Game.User is { level.Value: 1 } && Game.NewUserStep > Game.LastTutoStep)
        {
            // A popup the test itself answers (a season's end, say) holds the lift back: the test goes on with it.
            Until(() => Game.User.level.Value >= 2 || Game.UI?.windows?.popup?.current is { } other && !Announcement(),
                "the server's lift to level 2");
            var calm = 0;
            if (Game.User.level.Value >= 2)
                Until(() => Announcement() ? (calm = 0) > 0 : ++calm >= 10, "the lift's announcement tapped away");
        }
        return Hub!;
    }

    public async ValueTask DisposeAsync()
    {
        EngineLog.MessageReceivedThreaded -= _onLog;
        H.Dispose();
        if (_ownsServer)
            await Server.StopAsync();
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
        try { Directory.Delete(_gameFolder, true); }
        catch (IOException) { }
    }
}

/// <summary>The server's log lines, kept for the messages of failed waits.</summary>
internal sealed class ServerLog : ILoggerProvider
{
    public readonly System.Collections.Concurrent.ConcurrentQueue<string> Lines = new();

    public ILogger CreateLogger(string categoryName) => new Logger(Lines);

    public void Dispose()
    {
    }

    private sealed class Logger(System.Collections.Concurrent.ConcurrentQueue<string> lines) : ILogger
    {
        public System.IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter) => lines.Enqueue(logLevel + ": " + formatter(state, exception));
    }
}
