using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Engine.Platform;
using Vornel.Server;

using static Vornel.Desktop.Tests.ShotPixels;

namespace Vornel.Desktop.Tests;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Hud;

/// <summary>
/// A new player's tutorials in the window against the local server, with real mouse and keyboard events sent by
/// xdotool: the first battle's lines tapped, one unit of its first card picked and dragged (refused, its line says
/// why), a second picked and the squad dragged to the arrow's end, the results continued, the box closed; the second
/// battle's boxes and lines, its marked machine gun and rifle drops, the wait that follows, the anti-air drop's mark;
/// the name typed; the hub, where the account lesson begins. The opponent gives up by code once the drops are made.
/// The lit card with its hand and arrow, the drop circle, the zoom box on the manpower, the name entry with confirm
/// off and on and the lesson's first line are screenshot and checked, the refused drag's line, the wait's box and
/// the anti-air circle screenshot. Then the same device walks on (<see cref="PlayerWalk"/>).
/// </summary>
[Trait("Category", "Window")]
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
    public void A_new_player_plays_both_tutorial_battles_names_itself_meets_the_account_lesson_then_sets_french_and_volumes_restarts_in_them_and_walks_every_tab_to_a_close_request()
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

        string[] road = ["card lit", "drag of one", "card dragged", "box", "manpower", "machine gun", "rifle", "wait box", "anti-air", "name off", "name on", "lesson"];
        Assert.True(driver!.steps.SequenceEqual(road), $"the road stopped after [{string.Join(", ", driver.steps)}] in {driver.lastState}; {driver.problem}; the game logged:\n{string.Join("\n", logged.Take(20))}");
        Assert.StartsWith("Tutee#", (string?)_server.Context.Store.FindByIdentity("DeviceIdentifier", driver.deviceId)!.Profile["name"]);

        var failures = new List<string>();
        // The lit card is clear, the screen around it darkened.
        var lit = Shot("card-lit.png");
        var card = driver.cardAt;
        if (Luma(At(lit, (int)card.X, (int)card.Y)) < Luma(At(lit, W / 2, 60)) + 40)
            failures.Add($"the card ({Luma(At(lit, (int)card.X, (int)card.Y))}) is not clearer than the darkened field ({Luma(At(lit, W / 2, 60))})");
        if (Luma(At(lit, W / 2, 60)) > 90)
            failures.Add("the field around the lit card is not darkened");
        // The arrow's line runs from the card into its head, whose point is at the arrow's end: gold along the line
        // and on both sides of it just behind the point, where only the head is wider than the line.
        var dragged = Shot("card-arrow.png");
        var along = Vector2.Normalize(driver.arrowTip - driver.arrowTail);
        var across = new Vector2(-along.Y, along.X);
        static bool Gold(Color32 c) => c.R > 180 && c.G > 130 && c.B < 120;
        foreach (var (what, p) in new[]
                 {
                     ("the line's middle", (driver.arrowTail + driver.arrowTip) / 2),
                     ("the head's one side", driver.arrowTip - along * 30 + across * 12),
                     ("the head's other side", driver.arrowTip - along * 30 - across * 12),
                 })
            if (At(dragged, (int)p.X, (int)p.Y) is var c && !Gold(c))
                failures.Add($"the arrow is not drawn at {what} {p}: {c}");
        // Confirm greyed for an empty name, green for a good one.
        var off = At(Shot("name-off.png"), (int)driver.confirmAt.X, (int)driver.confirmAt.Y);
        if (Math.Abs(off.R - off.G) > 25 || Math.Abs(off.G - off.B) > 25)
            failures.Add($"confirm is not grey before a name is typed: {off}");
        Near("confirm offered", Palette.Play, At(Shot("name-on.png"), (int)driver.confirmAt.X, (int)driver.confirmAt.Y), failures, 45);
        // The running engineer in blue beside the panel's left side, the tank in red beside its right.
        var naming = Shot("name-off.png");
        if (Count(naming, driver.leftPicture, c => c.B > c.R + 80 && c.B > c.G + 50) < 40)
            failures.Add($"no blue engineer drawn in {driver.leftPicture}");
        if (Count(naming, driver.rightPicture, c => c.R > c.G + 90 && c.R > c.B + 90) < 40)
            failures.Add($"no red tank drawn in {driver.rightPicture}");
        // The lesson's line over the darkened hub.
        if (Luma(At(Shot("lesson.png"), 40, 120)) > 70)
            failures.Add("the hub is not darkened behind the account lesson's line");
        Assert.True(failures.Count == 0, string.Join("\n", failures) + "\nThe game logged:\n" + string.Join("\n", logged.Take(20)));

        PlayerWalk.AfterTheTutorials(_folder, _server, driver.deviceId);
    }

    private static int Luma(Color32 c) => (c.R * 3 + c.G * 6 + c.B) / 10;

    // Of the pixels of every third row and column in the box, those that pass.
    private static int Count(Texture2D shot, Rect box, Func<Color32, bool> pass)
    {
        var n = 0;
        for (var y = (int)box.YMin; y < box.YMax; y += 3)
        for (var x = (int)box.XMin; x < box.XMax; x += 3)
            if (pass(At(shot, x, y)))
                n++;
        return n;
    }

    private Texture2D Shot(string name) => Load(Path.Combine(_folder, name));

    /// <summary>
    /// Plays the tutorials a step at a time, each once the screen has settled, through real input events; each input
    /// is checked by what it should do and sent again when a loaded machine lost it.
    /// </summary>
    private sealed class Driver : WindowDriver
    {
        private const int AFTER_DRAG = 120;

        public string deviceId = "";
        public Vector2 cardAt;
        public Vector2 confirmAt;
        /// <summary>The card the drag arrow starts on and the drop point it shows, from the window's top left.</summary>
        public Vector2 arrowTail, arrowTip;
        /// <summary>The name entry's two pictures, from the window's top left.</summary>
        public Rect leftPicture, rightPicture;

        private int _cooldown = SETTLE;
        private int _surrendered;
        private int _cardClicks;
        // Frames since the last step of the road: a road stuck this long stops the game rather than wait out its frames.
        private int _sinceStep, _stepsSeen;
        private const int STUCK = 4800;

        private static State? Current => Game.machine?.GetCurrentState();

        private static TutorialSequenceHelper Helper => TutorialSequenceHelper.Of(ScreenContext.Root);

        // An input sent: the next one waits for the screen to settle; one that did nothing is sent again then.
        private void Sent(int frames = SETTLE) => _cooldown = frames;

        // The road takes the hub's popups as they come; the privacy question comes before the first lesson.
        protected override Component? Dismiss(Control popup) => popup is PrivacyPolicyControl policy ? policy.acceptButton : null;

        protected override string Stuck
        {
            get
            {
                var card0 = PlayControl.Root?.CardRect(0)?.SceneObject.GetComponent<PlayCardControl>();
                return $" ({Game.TutoMgr?.CurrentTutorial?.GetType().Name ?? "no tutorial"}" +
                    (card0 == null ? "" : $", card 0 at {WindowPoints.At(card0)} picked {card0.numSelected}, selectable {card0.CanSelectCard(false)}, " +
                        $"paused {Game.SimulationMgr?.Paused}, darkness {Game.UI?.tutorialControls?.GetHighlight()?.FocusMaterial?.Color.A}, " +
                        $"waiting for a tap {Helper.IsWaitingForClick}, clicks sent {_cardClicks}") +
                    (BoxOpenScene.Of(ScreenContext.Root) is { } scene ? $", box card {scene.currentBoxIndex} of {scene.packElements.Count}, summary {scene.summary != null}" : "") + ")";
            }
        }

        protected override void Step(string last)
        {
            if (steps.Count != _stepsSeen)
                (_stepsSeen, _sinceStep) = (steps.Count, 0);
            if (++_sinceStep > STUCK)
            {
                problem ??= $"nothing moved for {STUCK} frames after \"{(steps.Count > 0 ? steps[^1] : "start")}\"{Stuck}";
                Quit();
                return;
            }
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
                    Quit();
                    break;
                default:
                    break;
            }
        }

        private void Battle(LocalPlayState play)
        {
            var hud = PlayControl.Root;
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
            if (TapBoxOpen())
            {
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
                // One rifleman picked: a drag of him is refused, and the card's line says what it lacks.
                if (slot.numSelected == 1 && !steps.Contains("drag of one"))
                {
                    if (Game.UI?.tutorialControls?.GetCharacter()?.bodyText?.Text == Game.Texts?.GetText("tutorial_tuto01_squad_more"))
                    {
                        Done("drag of one", "squad-more.png");
                        Sent();
                        return;
                    }
                    _next = () => _xdo.Press(WindowPoints.At(slot)).Release(WindowPoints.At(slot), Ground(new Vector3(125, 0, 30)));
                    Sent(AFTER_DRAG);
                    return;
                }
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
                    {
                        // Where the arrow should run: from the card's middle to the drop point.
                        (arrowTail, arrowTip) = (WindowPoints.At(slot), Ground(new Vector3(125, 0, 30)));
                        Done("card dragged", "card-arrow.png");
                    }
                    _next = () => _xdo.Press(WindowPoints.At(slot)).Release(WindowPoints.At(slot), Ground(new Vector3(125, 0, 30)));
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
                var to = Ground(new Vector3(circle.center.X, 0, circle.center.Y));
                _next = () => _xdo.Press(WindowPoints.At(pick)).Release(WindowPoints.At(pick), to);
                Sent(AFTER_DRAG);
                return;
            }
            // The anti-air drop: its arrow ends in a marked circle.
            if (!first && !runner.Paused && steps.Contains("wait box") && !steps.Contains("anti-air")
                && Game.UI?.tutorialControls?.GetGroundTarget() is { SceneObject.ActiveInHierarchy: true }
                && Game.UI.tutorialControls.GetPointer()?.tutorialArrow is { SceneObject.ActiveInHierarchy: true, PositionSet: true })
            {
                Done("anti-air", "anti-air-mark.png");
                Sent();
                return;
            }
            // After the rifle drop every card is shut: the box that says what the battle waits for is shot first.
            if (!first && !runner.Paused && steps.Contains("rifle") && !steps.Contains("wait box")
                && Game.TutoMgr?.CurrentTutorial is BattleTutorialSequence { context.infoBox.messageContent.SceneObject.ActiveInHierarchy: true })
            {
                Done("wait box", "wait-box.png");
                Sent();
                return;
            }
            // The drops are made: the opponent gives up (once per battle).
            var battle = first ? 1 : 2;
            if (!runner.Paused && _surrendered < battle && (first ? steps.Contains("card dragged") : steps.Contains("anti-air")) &&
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
            // The pictures are read once the popup is in place and the screen no longer fades.
            if (!steps.Contains("name off") && (Game.UI?.FadeStatus != WindowFade.Status.Transparent || Game.UI.windows?.popup?.isIdle == false))
            {
                Sent();
                return;
            }
            if (!steps.Contains("name off"))
            {
                leftPicture = Box(naming.blueGeneralImg!);
                rightPicture = Box(naming.redAdmiralImg!);
                Done("name off", "name-off.png");
                _next = () => _xdo.Click(WindowPoints.At(naming.input!)).Type("Tutee");
                Sent();
                return;
            }
            if (naming.CleanedName != "Tutee")
            {
                // A lost key: the field is emptied and the name typed again.
                Retype(naming, "Tutee");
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
