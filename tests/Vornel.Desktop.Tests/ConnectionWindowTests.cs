using System.Diagnostics;
using Vornel.Engine.Objects;
using Vornel.Server;
using Vornel.Tests.Net;

using static Vornel.Desktop.Tests.ShotPixels;
using static Vornel.Desktop.Tests.WindowPoints;

namespace Vornel.Desktop.Tests;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The game in the window against the local server behind a relay that misbehaves on cue, played with real mouse
/// events sent by xdotool: a first start while the server refuses every connection shows the connection popup, whose
/// reconnect signs in once the server answers; in a ranked battle the tick stream stops, the lost-connection popup
/// comes within the tick time-out, and its reconnect resumes the battle.
/// </summary>
[Trait("Category", "Window")]
[Collection(WindowCollection.NAME)]
public sealed class ConnectionWindowTests : IAsyncLifetime
{
    private const string Device = "5e4d3c2b1a0f9e8d7c6b5a4938271605";
    private const int TickTimeoutSeconds = 4;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vornel-connection-" + Guid.NewGuid().ToString("N"));
    private ServerHost _server = null!;
    private FaultProxy _game = null!, _match = null!;

    public async Task InitializeAsync()
    {
        _server = await WindowGame.StartServerAsync(_folder, 200);
        await KnownDevice.SignInOnceAsync(Path.Combine(_folder, "data"), _server, Device);
        _game = new FaultProxy(_server.HttpPort) { Refuse = true };
        _match = new FaultProxy(_server.MatchPort);
    }

    public async Task DisposeAsync()
    {
        _game.Dispose();
        _match.Dispose();
        await WindowGame.StopAsync(_server, _folder);
    }

    [DisplayFact]
    public void A_refused_first_start_and_a_stopped_tick_stream_each_end_in_a_popup_whose_reconnect_goes_on()
    {
        DisplayFactAttribute.Require();
        Assert.True(Xdo.Available, "xdotool is needed to send the window real input events");
        ConnectionDriver? driver = null;
        // Four minutes of frames at most; the road takes about one.
        var code = WindowGame.Run(_folder, 14400, "127.0.0.1:" + _game.Port, _match.Port, () =>
        {
            FirstScene.Build();
            driver = new SceneObject("ConnectionDriver").AddComponent<ConnectionDriver>();
            driver.folder = _folder;
            driver.game = _game;
            driver.match = _match;
        });
        Assert.Equal(0, code);

        Assert.True(driver!.steps.SequenceEqual(["refused", "reconnect", "hub", "ranked tab", "battle", "stopped", "lost", "resumed"]),
            $"the road stopped after [{string.Join(", ", driver.steps)}] in {driver.lastState}; {driver.problem}");
        // The time-out and a little for a loaded machine's slow frames.
        Assert.InRange(driver.lostAfterSeconds, 0, TickTimeoutSeconds + 5);
        Assert.Equal(driver.battleBefore, driver.battleAfter);
        var failures = new List<string>();
        // Each popup is drawn over the screen: its reconnect button where the driver pressed it, not the backdrop.
        foreach (var (shot, at) in new[] { ("refused.png", driver.refusedButton), ("lost.png", driver.lostButton) })
        {
            var pixel = At(Load(Path.Combine(_folder, shot)), (int)at.X, (int)at.Y);
            if (pixel.R + pixel.G + pixel.B < 120)
                failures.Add($"{shot}: no button at {at}, {pixel}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }


    /// <summary>
    /// Steps through the road once each screen has settled, pressing where things are drawn; every press is made
    /// again when a loaded machine lost it.
    /// </summary>
    private sealed class ConnectionDriver : WindowDriver
    {
        public FaultProxy game = null!, match = null!;
        public System.Numerics.Vector2 refusedButton, lostButton;
        public double lostAfterSeconds = -1;
        public string? battleBefore, battleAfter;

        private readonly Stopwatch _stopped = new();
        private int _tickAtStop;

        private static State? Current => Game.machine?.GetCurrentState();

        private static ServerPlayState? InPlay =>
            Current is ServerPlayState { Sequence.CurrentSegment: "play" } play && Game.SimulationMgr is { HasSimulation: true } runner &&
            runner.CurrentClientTick > runner.WarmupTimeLimitTicks ? play : null;

        /// <summary>The button of the popup that asks to connect again, once it is on the screen.</summary>
        private static ButtonController? Reconnect()
        {
            var button = Current is LoadingState { Login: { IsErrorPopUpActive: true } login } ? login.exitPopUpButton
                : Popup is AlertPopupControl { isClosing: false } alert ? alert.positiveButton1 : null;
            return button is { } b && b.SceneObject.ActiveInHierarchy ? b : null;
        }

        private static void Heal(FaultProxy proxy)
        {
            proxy.Refuse = false;
            proxy.ToClient = proxy.ToServer = null;
        }

        protected override void Step(string last)
        {
            switch (last)
            {
                case "" when Settled(Reconnect() != null):
                    refusedButton = At(Reconnect()!);
                    Done("refused", "refused.png");
                    // The server answers from now on; the player presses reconnect.
                    _next = () =>
                    {
                        Heal(game);
                        _xdo.Click(refusedButton);
                        Done("reconnect");
                    };
                    break;
                case "reconnect" when Settled(Hub?.CurrentScreen != null && Game.UI!.FadeStatus == WindowFade.Status.Transparent):
                    // The battle's records are given up on after a few seconds without one.
                    Game.GlobalProperties!.tickTimeoutSeconds = TickTimeoutSeconds;
                    _xdo.Click(At(Tab(HubControl.Tab.Pvp)));
                    Done("hub");
                    break;
                case "reconnect" when Overdue() && Reconnect() is { } again:
                    _xdo.Click(At(again));
                    break;
                case "hub" when Settled(Hub?.CurrentScreen is HubPvpControl):
                    _xdo.Click(At(((HubPvpControl)Hub!.CurrentScreen!).quickmatchButton!));
                    Done("ranked tab");
                    break;
                case "hub" when Overdue() && Hub != null:
                    _xdo.Click(At(Tab(HubControl.Tab.Pvp)));
                    break;
                case "ranked tab" when Settled(InPlay != null):
                    battleBefore = Game.User!.match.id;
                    Done("battle");
                    break;
                case "ranked tab" when Overdue() && Hub?.CurrentScreen is HubPvpControl pvp:
                    _xdo.Click(At(pvp.quickmatchButton!));
                    break;
                case "battle":
                    // From here the server's tick records never reach the game.
                    _tickAtStop = Game.SimulationMgr!.CurrentClientTick;
                    match.ToClient = async (text, to, from) =>
                    {
                        if (!text.Contains("\"TickEvent\"", StringComparison.Ordinal))
                            await to.Text(text);
                    };
                    _stopped.Restart();
                    Done("stopped");
                    break;
                case "stopped" when Reconnect() != null:
                    if (lostAfterSeconds < 0)
                        lostAfterSeconds = _stopped.Elapsed.TotalSeconds;
                    if (!Settled(true))
                        break;
                    lostButton = At(Reconnect()!);
                    Done("lost", "lost.png");
                    _next = () =>
                    {
                        Heal(match);
                        _xdo.Click(lostButton);
                    };
                    break;
                case "stopped" when _stopped.Elapsed.TotalSeconds > TickTimeoutSeconds + 30:
                    problem = "no popup after the tick stream stopped";
                    Quit();
                    break;
                case "lost" when Settled(InPlay != null && Game.SimulationMgr!.CurrentClientTick > _tickAtStop + 40 &&
                                         Game.UI?.windows?.fullscreen?.current == null):
                    battleAfter = Game.User!.match.id;
                    Done("resumed", "resumed.png");
                    Quit();
                    break;
                case "lost" when Overdue() && Reconnect() is { } again:
                    _xdo.Click(At(again));
                    break;
            }
        }
    }
}
