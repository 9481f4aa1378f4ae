using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Server;

using static Vornel.Desktop.Tests.ShotPixels;

namespace Vornel.Desktop.Tests;

/// <summary>
/// A new player's tutorials in the window against the local server, with real mouse and keyboard events sent by
/// xdotool: the first battle's lines tapped, two units of its first card picked and dragged to the arrow's end, the
/// results continued, the box closed; the second battle's boxes and lines, its marked machine gun and rifle drops;
/// the name typed; the hub, where the account lesson begins. The opponent gives up by code once the drops are made.
/// The lit card with its hand and arrow, the drop circle, the zoom box on the manpower, the name entry with confirm
/// off and on and the lesson's first line are screenshot and checked.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class TutorialRoadWindowTests : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vornel-tutorials-" + Guid.NewGuid().ToString("N"));
    private ServerHost _server = null!;

    public async Task InitializeAsync() =>
        _server = await WindowGame.StartServerAsync(_folder, 200);

    public async Task DisposeAsync() =>
        await WindowGame.StopAsync(_server, _folder);

    [DisplayFact]
    public void A_new_player_plays_both_tutorial_battles_names_itself_and_meets_the_account_lesson_on_the_hub()
    {
        DisplayFactAttribute.Require();
        Assert.True(Xdo.Available, "xdotool is needed to send the window real input events");
        Driver? driver = null;
        // The game's errors and warnings, for the message of a road that stops.
        var logged = new System.Collections.Concurrent.ConcurrentQueue<string>();
        EngineLog.LogCallback log = (message, _, type) =>
        {
            if (type is not LogType.Log)
                logged.Enqueue($"{type}: {message}");
        };
        EngineLog.MessageReceivedThreaded += log;
        try
        {
            // Five minutes of frames at most.
            var code = WindowGame.Run(_folder, 18000, "127.0.0.1:" + _server.HttpPort, _server.MatchPort, () =>
            {
                FirstScene.Build();
                driver = new SceneObject("TutorialDriver").AddComponent<Driver>();
                driver.folder = _folder;
            });
            Assert.Equal(0, code);
        }
        finally
        {
            EngineLog.MessageReceivedThreaded -= log;
        }

        string[] road = ["card lit", "card dragged", "box", "manpower", "machine gun", "rifle", "name off", "name on", "lesson"];
        Assert.True(driver!.steps.SequenceEqual(road), $"the road stopped after [{string.Join(", ", driver.steps)}] in {driver.lastState}; the game logged:\n{string.Join("\n", logged.Take(20))}");
        Assert.StartsWith("Tutee#", (string?)_server.Context.Store.FindByIdentity("DeviceIdentifier", driver.deviceId)!.Profile["name"]);

        var failures = new List<string>();
        // The lit card is clear, the screen around it darkened.
        var lit = Shot("card-lit.png");
        var card = driver.cardAt;
        if (Luma(At(lit, (int)card.X, (int)card.Y)) < Luma(At(lit, W / 2, 60)) + 40)
            failures.Add($"the card ({Luma(At(lit, (int)card.X, (int)card.Y))}) is not clearer than the darkened field ({Luma(At(lit, W / 2, 60))})");
        if (Luma(At(lit, W / 2, 60)) > 90)
            failures.Add("the field around the lit card is not darkened");
        // Confirm greyed for an empty name, green for a good one.
        var off = At(Shot("name-off.png"), (int)driver.confirmAt.X, (int)driver.confirmAt.Y);
        if (Math.Abs(off.R - off.G) > 25 || Math.Abs(off.G - off.B) > 25)
            failures.Add($"confirm is not grey before a name is typed: {off}");
        Near("confirm offered", Palette.Play, At(Shot("name-on.png"), (int)driver.confirmAt.X, (int)driver.confirmAt.Y), failures, 45);
        // The lesson's line over the darkened hub.
        if (Luma(At(Shot("lesson.png"), 40, 120)) > 70)
            failures.Add("the hub is not darkened behind the account lesson's line");
        Assert.True(failures.Count == 0, string.Join("\n", failures) + "\nThe game logged:\n" + string.Join("\n", logged.Take(20)));
    }

    private static int Luma(Color32 c) => (c.R * 3 + c.G * 6 + c.B) / 10;

    private Texture2D Shot(string name) => Load(Path.Combine(_folder, name));

    /// <summary>
    /// Plays the tutorials a step at a time, each once the screen has settled, through real input events; each input
    /// is checked by what it should do and sent again when a loaded machine lost it.
    /// </summary>
    private sealed class Driver : Component
    {
        // Frames the screen is given after an input before the next one (or the same again, if it did nothing).
        private const int SETTLE = 30;
        private const int AFTER_DRAG = 120;

        public string folder = "";
        public readonly List<string> steps = new();
        public string deviceId = "";
        public string lastState = "";
        public Vector2 cardAt;
        public Vector2 confirmAt;

        private readonly Xdo _xdo = new();
        private int _cooldown = SETTLE;
        private int _quitIn = -1;
        private int _surrendered;
        private int _cardClicks;
        // Frames since the last step of the road: a road stuck this long stops the game rather than wait out its frames.
        private int _sinceStep;
        private const int STUCK = 4800;
        private Action? _next;

        private static State? Current => Game.machine?.GetCurrentState();

        private static Control? Popup => Game.UI?.windows?.popup?.current;

        private static TutorialSequenceHelper Helper => TutorialSequenceHelper.Instance;

        // An input sent: the next one waits for the screen to settle; one that did nothing is sent again then.
        private void Sent(int frames = SETTLE) => _cooldown = frames;

        private void Done(string step, string shot)
        {
            _sinceStep = 0;
            steps.Add(step);
            EngineHost.Current!.RequestScreenshot(Path.Combine(folder, shot));
        }

        private static Vector2 Screen(Vector3 ground)
        {
            var p = Game.World!.camera!.WorldToScreenPoint(ground);
            return new Vector2(p.X, Vornel.Engine.Screen.Height - p.Y);
        }

        private static Vector2 Middle => new(Vornel.Engine.Screen.Width / 2f, Vornel.Engine.Screen.Height / 2f);

        protected override void Update()
        {
            if (++_sinceStep > STUCK && _quitIn < 0)
                _quitIn = 0;
            if (_xdo.Busy)
                return;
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
            var card0 = PlayControl.Instance?.CardRect(0)?.SceneObject.GetComponent<PlayCardControl>();
            lastState = $"{Current?.GetType().Name}/{Game.TutoMgr?.CurrentTutorial?.GetType().Name ?? "no tutorial"}/{Popup?.GetType().Name ?? "no popup"}" +
                (card0 == null ? "" : $", card 0 at {WindowPoints.At(card0)} picked {card0.numSelected}, selectable {card0.CanSelectCard(false)}, " +
                    $"paused {Game.SimulationMgr?.Paused}, darkness {Game.UI?.tutorialControls?.GetHighlight()?.FocusMaterial?.Color.A}, " +
                    $"waiting for a tap {Helper.IsWaitingForClick}, clicks sent {_cardClicks}") +
                (BoxOpenScene.Instance is { } scene ? $", box card {scene.currentBoxIndex} of {scene.packElements.Count}, summary {scene.summary != null}" : "");
            if (_cooldown-- > 0)
                return;
            switch (Current)
            {
                case LocalPlayState { IsTutorial: true } play:
                    Battle(play);
                    break;
                case NewUserState when Popup is TutorialNameInputControl naming:
                    NameEntry(naming);
                    break;
                case HubState when Game.TutoMgr?.CurrentTutorial is TutorialAccountLink && Helper.IsWaitingForClick && !steps.Contains("lesson"):
                    Done("lesson", "lesson.png");
                    _quitIn = 2;
                    break;
                default:
                    break;
            }
        }

        private void Battle(LocalPlayState play)
        {
            var hud = PlayControl.Instance;
            var runner = Game.SimulationMgr;
            var first = Game.TutoMgr?.CurrentTutorial is TutorialHowToPlay;
            if (Popup is AlertPopupControl { exitButton: { } exit })
            {
                _xdo.Click(WindowPoints.At(exit));
                Sent();
                return;
            }
            if (play.Sequence?.matchEndPopup is { } results && !Helper.IsWaitingForClick)
            {
                if (results.canEnd)
                    _xdo.Click(WindowPoints.At(results.continueButton!));
                Sent();
                return;
            }
            // The box scene: each tap over the set opens the next card, up to the summary.
            if (BoxOpenScene.Instance is { summary: null, machine: not null } && Game.UI?.FadeStatus == WindowFade.Status.Transparent)
            {
                _xdo.Click(new Vector2(640, 300));
                Sent();
                return;
            }
            if (TutorialUIObject.GetUiObject("Continue") is { } box && box.SceneObject.ActiveInHierarchy && Current is LocalPlayState)
            {
                if (!steps.Contains("box"))
                    Done("box", "box.png");
                _next = () => _xdo.Click(WindowPoints.At(box));
                Sent();
                return;
            }
            if (Helper.IsWaitingForClick)
            {
                // The second battle's first box: the manpower gauge under its zoom.
                if (!first && !steps.Contains("manpower") && Game.TutoMgr?.CurrentTutorial is BattleTutorialSequence { context.zoomInfoBox: { } zoom } && zoom.SceneObject.ActiveInHierarchy)
                {
                    Done("manpower", "manpower.png");
                    _next = () => _xdo.Click(Middle);
                }
                else
                {
                    _xdo.Click(Middle);
                }
                Sent();
                return;
            }
            if (hud == null || runner == null)
                return;
            // The first card, once shown and lit (its darkness faded in): two units picked by presses, each sent again
            // when the count did not move; then, with the arrow shown, the drag to its end, sent again while no squad came.
            if (first && runner.Paused && hud.CardRect(0) is { } card0 && card0.SceneObject.GetComponent<PlayCardControl>() is { } slot)
            {
                var arrow = Game.UI?.tutorialControls?.GetPointer()?.tutorialArrow;
                if (slot.numSelected < 2 && slot.CanSelectCard(false) && Game.UI?.tutorialControls?.GetHighlight()?.FocusMaterial?.Color.A >= 0.45f)
                {
                    if (!steps.Contains("card lit"))
                    {
                        cardAt = WindowPoints.At(slot);
                        Done("card lit", "card-lit.png");
                    }
                    _cardClicks++;
                    _next = () => _xdo.Click(WindowPoints.At(slot));
                    Sent();
                    return;
                }
                if (slot.numSelected >= 2 && arrow is { SceneObject.ActiveInHierarchy: true, PositionSet: true })
                {
                    if (!steps.Contains("card dragged"))
                        Done("card dragged", "card-arrow.png");
                    _next = () => _xdo.Press(WindowPoints.At(slot)).Release(WindowPoints.At(slot), Screen(new Vector3(125, 0, 30)));
                    Sent(AFTER_DRAG);
                    return;
                }
            }
            if (!first && runner.Paused && hud.battlefield?.restrictionCircle is { } circle &&
                hud.CardRect(circle.center.X > 130 ? 1 : 0)?.SceneObject.GetComponent<PlayCardControl>()?.CanSelectCard(false) == true)
            {
                var machineGun = circle.center.X > 130;
                var pick = hud.CardRect(machineGun ? 1 : 0)?.SceneObject.GetComponent<PlayCardControl>();
                if (pick == null)
                    return;
                var step = machineGun ? "machine gun" : "rifle";
                if (!steps.Contains(step))
                    Done(step, machineGun ? "ground-circle.png" : "rifle-circle.png");
                var to = Screen(new Vector3(circle.center.X, 0, circle.center.Y));
                _next = () => _xdo.Press(WindowPoints.At(pick)).Release(WindowPoints.At(pick), to);
                Sent(AFTER_DRAG);
                return;
            }
            // The drops are made: the opponent gives up (once per battle).
            var battle = first ? 1 : 2;
            if (!runner.Paused && _surrendered < battle && (first ? steps.Contains("card dragged") : steps.Contains("rifle")) &&
                hud.battlefield?.restrictionCircle == null)
            {
                _surrendered = battle;
                runner.LocalAddAction(new Sim.PlayerAction(2, (int)Sim.PlayerAction.Type.Surrender, "", 0, 0, 0, 0, 0));
                Sent();
            }
        }

        private void NameEntry(TutorialNameInputControl naming)
        {
            deviceId = DeviceInfo.DeviceId;
            confirmAt = WindowPoints.At(naming.confirmButton!);
            if (!steps.Contains("name off"))
            {
                Done("name off", "name-off.png");
                _next = () => _xdo.Click(WindowPoints.At(naming.input!)).Type("Tutee");
                Sent();
                return;
            }
            if (naming.CleanedName != "Tutee")
            {
                // A lost key: the field is emptied and the name typed again.
                _xdo.Click(WindowPoints.At(naming.input!) + new Vector2(200, 0)).Keys("End", "BackSpace", "BackSpace", "BackSpace", "BackSpace",
                    "BackSpace", "BackSpace", "BackSpace").Type("Tutee");
                Sent();
                return;
            }
            if (!steps.Contains("name on"))
                Done("name on", "name-on.png");
            _next = () => _xdo.Click(WindowPoints.At(naming.confirmButton!));
            Sent();
        }
    }
}
