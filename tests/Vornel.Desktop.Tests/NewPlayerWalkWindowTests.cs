using System.Numerics;
using Vornel.Engine.Objects;
using Vornel.Engine.Platform;
using Vornel.Engine.Storage;
using Vornel.Server;
using Vornel.Tests;

using static Vornel.Desktop.Tests.WindowPoints;

namespace Vornel.Desktop.Tests;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Data;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Campaign;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Hud;
using Vornel.Client.Ui.Results;

/// <summary>
/// A brand-new device played as a player plays it, by real input only and with no state edited on the way: both
/// tutorial battles by drag as their lines say and fought to the win, the box, the name, the privacy question, then
/// every hub lesson in the order it comes (account, box, army, campaign after the server's lift, ranked settings) up
/// to the upgrade lesson, which waits for a battle played. There every tab is pressed and its page checked (no text
/// over another, none out of its panel, no missing picture), and the free packs count down. Each press must answer:
/// the same press on the same spot made again and again stops the walk.
/// </summary>
[Trait("Category", "Window")]
[Collection(WindowCollection.NAME)]
public sealed class NewPlayerWalkWindowTests : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vornel-walk-" + Guid.NewGuid().ToString("N"));
    private ServerHost _server = null!;

    public async Task InitializeAsync() =>
        _server = await WindowGame.StartServerAsync(_folder, 200);

    public async Task DisposeAsync() =>
        await WindowGame.StopAsync(_server, _folder);

    public static readonly string[] Road =
    [
        "battle 1 squad", "battle 1 won", "box", "battle 2 machine gun", "battle 2 rifle", "battle 2 anti-air", "battle 2 won",
        "name", "privacy", nameof(TutorialAccountLink), nameof(TutorialOpenPack), nameof(TutorialEditArmy),
        nameof(TutorialFirstMission), nameof(TutorialPvpSettings),
        // At level 2 the alliance tab shows its lock: a disabled button is not pressed.
        .. NewPlayerWalk.Tabs.Select(t => t == HubControl.Tab.Alliance ? "tab Alliance locked" : "tab " + t), "walked",
    ];

    /// <summary>The game run from the brand-new device with the walk's driver, for at most that many frames.</summary>
    private (int code, NewPlayerWalk walk) Walk(int frames, bool longRoad)
    {
        DisplayFactAttribute.Require();
        Assert.True(Xdo.Available, "xdotool is needed to send the window real input events");
        NewPlayerWalk? walk = null;
        var code = WindowGame.Run(_folder, frames, "127.0.0.1:" + _server.HttpPort, _server.MatchPort, () =>
        {
            FirstScene.Build();
            walk = new SceneObject("NewPlayerWalk").AddComponent<NewPlayerWalk>();
            walk.folder = _folder;
            walk.longRoad = longRoad;
        });
        return (code, walk!);
    }

    [DisplayFact]
    public void A_new_device_fights_both_tutorial_battles_takes_the_box_and_name_and_every_lesson_that_waits_on_nothing_by_hand()
    {
        using var warnings = new WindowGame.Warnings();
        // Twenty minutes of frames at most; a walk stuck on one screen stops long before.
        var (code, walk) = Walk(72000, longRoad: false);
        Assert.Equal(0, code);
        Assert.True(walk.steps.SequenceEqual(Road) && walk.problem == null,
            $"the walk stopped after [{string.Join(", ", walk.steps)}] in {walk.lastState}; {walk.problem}; the game logged:\n{warnings}");
        var failures = new List<string>(walk.faults);
        // The second battle's results promise no box that never comes.
        if (walk.secondResultsBox)
            failures.Add("the second battle's results show a box as its reward");
        // The privacy question came before the first lesson, and no sentence pointed at pages the build does not name.
        if (walk.privacySentence)
            failures.Add("the privacy popup tells the player to read pages it has no button for");
        // The free packs count down to the next one before every lesson is done.
        if (string.IsNullOrWhiteSpace(walk.freeTimer))
            failures.Add("the home tab's free packs show no countdown");
        var profile = _server.Context.Store.FindByIdentity("DeviceIdentifier", walk.deviceId)!.Profile;
        Assert.StartsWith("Walker#", (string?)profile["name"]);
        // What the tutorials showed as won is the player's: the first box's cards (the second battle's gold went to
        // the lessons' purchases on the way).
        var owned = profile["cards"]!.AsArray().ToDictionary(c => (string)c!["uid"]!, c => (int)c!["count"]!);
        foreach (var (uid, count) in Vornel.Server.Accounts.NewPlayerProfile.TutorialBox)
            if (owned.GetValueOrDefault(uid) < count)
                failures.Add($"the box showed {count} {uid}, the server holds {owned.GetValueOrDefault(uid)}");
        var settings = new StoredSettings(Path.Combine(_folder, "data", StoredSettings.DefaultFileName));
        Assert.Equal(nameof(TutorialStep.UpgradeCard), settings.GetString("NewUserStep", ""));
        Assert.True(failures.Count == 0, string.Join("\n", failures) + "\nThe game logged:\n" + warnings);
    }

    /// <summary>
    /// The same walk on past the upgrade lesson, the blue missions won one after another on Easy as a player earns the
    /// levels, every lesson taken as it comes (upgrade, slot, alliance) and every tab toured at each level, to the
    /// alliance tab's unlock. About an hour: not one for CI (VORNEL_LONG_WALK=1 runs it).
    /// </summary>
    [LongWalkFact]
    public void A_new_device_plays_on_through_the_campaign_to_the_alliance_tabs_unlock_by_hand()
    {
        using var warnings = new WindowGame.Warnings();
        // Two hours of frames at most.
        var (code, walk) = Walk(432000, longRoad: true);
        walk.NoteSteps();
        File.WriteAllLines(Path.Combine(Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOT") is { Length: > 0 } keep ? keep : _folder, "walk-timeline.txt"),
            walk.timeline);
        Assert.Equal(0, code);
        Assert.True(walk.problem == null && walk.steps.Count > 0 && walk.steps[^1] == "alliance open",
            $"the walk stopped after [{string.Join(", ", walk.steps)}] in {walk.lastState}; {walk.problem}; the game logged:\n{warnings}");
        // Each lesson came and was taken, in the order the game brings them.
        string[] lessons = [nameof(TutorialAccountLink), nameof(TutorialOpenPack), nameof(TutorialEditArmy), nameof(TutorialFirstMission),
            nameof(TutorialPvpSettings), nameof(TutorialUpgradeCard), nameof(TutorialPurchaseSlot), nameof(TutorialAlliance)];
        Assert.Equal(lessons, walk.steps.Where(s => s.StartsWith("Tutorial", StringComparison.Ordinal)));
        Assert.Contains("level 4 tab Alliance", walk.steps);
        Assert.True(walk.faults.Count == 0, string.Join("\n", walk.faults) + "\nThe game logged:\n" + warnings);
        var settings = new StoredSettings(Path.Combine(_folder, "data", StoredSettings.DefaultFileName));
        Assert.Equal(nameof(TutorialStep.Finished), settings.GetString("NewUserStep", ""));
    }
}

/// <summary>A window test too long for CI: run only when VORNEL_LONG_WALK=1 asks for it, and then needs a display.</summary>
public sealed class LongWalkFactAttribute : FactAttribute
{
    public LongWalkFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("VORNEL_LONG_WALK") != "1")
            Skip = "About an hour of play: VORNEL_LONG_WALK=1 runs it.";
    }
}

/// <summary>
/// The walk's driver: each frame, once the screen has settled, the input the screen asks for. A line is tapped, a
/// lesson's pointed control pressed where the lesson leaves a hole in its input blocker, a lesson's arrow dragged
/// along, a battle's marked card dragged to its mark and, once the lines are done, every playable card sent down
/// the lanes until the enemy headquarters falls.
/// </summary>
internal sealed class NewPlayerWalk : WindowDriver
{
    public static readonly HubControl.Tab[] Tabs =
        [HubControl.Tab.Pve, HubControl.Tab.Pvp, HubControl.Tab.Alliance, HubControl.Tab.Army, HubControl.Tab.Store, HubControl.Tab.Home];

    private const int AFTER_DRAG = 90;
    private const int STUCK = 7200;
    // The same press on the same spot this many times with nothing changed: it does not answer.
    private const int UNANSWERED = 12;

    public string deviceId = "";
    public readonly List<string> faults = new();
    public bool secondResultsBox;
    /// <summary>The battles lost on the way, each then played again as the game offers.</summary>
    public readonly List<string> lost = new();
    public bool privacySentence;
    public string? freeTimer;
    /// <summary>On past the upgrade lesson: the blue missions on Easy and the lessons as they come, to the alliance tab's unlock.</summary>
    public bool longRoad;
    /// <summary>Each step with the minutes and seconds it was reached at; each mission with its result and length.</summary>
    public readonly List<string> timeline = new();

    private int _cooldown = SETTLE;
    private int _sinceStep, _stepsSeen;
    private string _lastPress = "";
    private int _repeats;
    private LocalPlayState? _play;
    private readonly HashSet<string> _marked = new();
    private int _tab = -1;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    // The long road: the level last toured, the blue mission played next, the battle's player and start.
    private long _touredLevel;
    private int _mission = 1, _calm;
    private bool _missionWon, _toMission;
    private BattlePlayer? _battlePlayer;
    private TimeSpan _battleFrom;
    private string _tourStage = "";

    private static MissionsMapControl? Map => Game.UI?.windows?.fullscreen?.current as MissionsMapControl;

    private static State? Current => Game.machine?.GetCurrentState();

    private static TutorialSequenceHelper Helper => TutorialSequenceHelper.Of(ScreenContext.Root);

    private void Sent(int frames = SETTLE) => _cooldown = frames;

    // A press the walk makes; the same one made over and over on an unchanged screen is a control that does not answer.
    private void Press(string what, Vector2 at, string screen)
    {
        var key = $"{what}@{(int)at.X / 8},{(int)at.Y / 8}|{screen}";
        _repeats = key == _lastPress ? _repeats + 1 : 0;
        _lastPress = key;
        if (_repeats >= UNANSWERED)
        {
            problem ??= $"{what} at {at} did not answer after {_repeats} presses ({screen})";
            Shot("walk-unanswered.png");
            Quit();
            return;
        }
        _xdo.Click(at);
        Sent();
    }

    private void Drag(Vector2 from, Vector2 to)
    {
        _next = () => _xdo.Press(from).Release(from, to);
        Sent(AFTER_DRAG);
    }

    // The privacy question is read before it is accepted.
    protected override Component? Dismiss(Control popup) => popup switch
    {
        EventPopupControl live => live.continueButton,
        PrivacyPolicyControl when !steps.Contains("privacy") => null,
        // A box won on the way goes into a slot; one with none free is kept for later.
        BoxReceivedPopupControl won when longRoad => won.assignButton is { SceneObject.ActiveInHierarchy: true } assign ? assign : won.acknowledgeBoxButton,
        _ => base.Dismiss(popup),
    };

    protected override bool Before()
    {
        // The privacy question, once, as it first shows: before any lesson.
        if (Popup is PrivacyPolicyControl policy && !steps.Contains("privacy") && Settled(true))
        {
            privacySentence = policy.text2 != null && policy.text2.SceneObject.ActiveInHierarchy;
            if (Game.TutoMgr?.CurrentTutorial != null || steps.Any(s => s.StartsWith("Tutorial", StringComparison.Ordinal)))
                faults.Add("the privacy question came after a lesson had started");
            Check("privacy");
            Done("privacy", "walk-privacy.png");
        }
        return false;
    }

    protected override string Stuck =>
        $" ({Game.TutoMgr?.CurrentTutorial?.GetType().Name ?? "no tutorial"}, waiting for a tap {Helper.IsWaitingForClick}, " +
        $"blocking {Helper.IsBlocking}, tab {HubControl.RootTab}, step {Game.NewUserStep})";

    /// <summary>Puts the steps reached since the last look on the timeline; the walk's last steps come after its
    /// last frame.</summary>
    public void NoteSteps()
    {
        if (steps.Count == _stepsSeen)
            return;
        for (var i = _stepsSeen; i < steps.Count; i++)
            timeline.Add($"{Clock} {steps[i]}");
        (_stepsSeen, _sinceStep) = (steps.Count, 0);
    }

    protected override void Step(string last)
    {
        NoteSteps();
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
            case LocalPlayState play when longRoad:
                MissionBattle(play);
                break;
            case NewUserState when Popup is TutorialNameInputControl naming:
                NameEntry(naming);
                break;
            case BoxOpenState or HubState when Game.TutoMgr?.CurrentTutorial is MenuTutorialSequence lesson:
                Lesson(lesson);
                break;
            case HubState when longRoad && Popup is MissionsAddLivesPopupControl lives:
                // The lives spent on a mission lost again and again: the player refills them with the gems won on the way.
                if (Settled(true))
                    Press("the lives' refill", At(lives.gemsButton!), "lives popup");
                break;
            case HubState when Hub != null && Popup is { } open and not PrivacyPolicyControl:
                CloseLeftover(open);
                break;
            case HubState when Hub != null && (_tourStage.Length > 0 || Game.NewUserStep == TutorialStep.UpgradeCard && !steps.Contains("walked")):
                TabTour();
                break;
            case BoxOpenState when longRoad:
                // A box a level brings (the red army's at level 3): each card tapped out, then the summary's continue.
                if (TapBoxOpen())
                    Sent();
                else if (BoxOpenScene.Of(ScreenContext.Root)?.summary?.continueButton is { SceneObject.ActiveInHierarchy: true } go && Settled(true))
                    Press("the box's continue", At(go), "box summary");
                break;
            case HubState when longRoad && Hub != null && Game.UI?.windows?.fullscreen?.current is { } full and not MissionsMapControl:
                CloseLeftover(full);
                break;
            case HubState when longRoad && Hub != null && Map is { } map:
                MapStep(map);
                break;
            case HubState when longRoad && Hub != null && Game.NewUserStep is not (TutorialStep.Mission or TutorialStep.Pvp):
                Campaign();
                break;
            case HubState when Hub != null && Game.NewUserStep is TutorialStep.Mission or TutorialStep.Pvp && HubControl.RootTab != HubControl.Tab.Home:
                // The next lesson starts on the home tab: the player goes back there, as its last line left it elsewhere.
                if (Settled(true))
                    Press("the home tab", At(Tab(HubControl.Tab.Home)), "tab " + HubControl.RootTab);
                break;
        }
    }

    // ---- the battles

    private void Battle(LocalPlayState play)
    {
        var hud = PlayControl.Root;
        var runner = Game.SimulationMgr;
        var first = Game.NewUserStep == TutorialStep.HowToPlay;
        var battle = first ? "battle 1" : "battle 2";
        if (!ReferenceEquals(play, _play))
        {
            // A battle started, or played again after a loss: its marked drops come once more.
            _play = play;
            _marked.Clear();
        }
        if (AlertExit())
            return;
        if (play.Sequence?.matchEndPopup is { } results && !Helper.IsWaitingForClick)
        {
            if (results.canEnd && _marked.Add("results"))
            {
                var won = results.WinningTeamId == Sim.Team.TeamId.TeamA;
                if (!won)
                    lost.Add(battle);
                else if (!first)
                    secondResultsBox = results.tutorialContent?.ActiveInHierarchy == true;
                Mark(won ? battle + " won" : "", $"walk-{battle.Replace(' ', '-')}-{(won ? "won" : "lost")}.png");
            }
            if (results.canEnd)
                Press("the results' continue", At(results.continueButton!), battle + " results");
            else
                Sent();
            return;
        }
        // The first battle's box: each tap over the set opens the next card, up to the summary and its continue.
        if (TapBoxOpen())
        {
            Sent();
            return;
        }
        if (TutorialUIObject.GetUiObject("Continue") is { } box && box.SceneObject.ActiveInHierarchy)
        {
            Mark("box", "walk-box.png");
            Press("the box's continue", At(box), "box summary");
            return;
        }
        if (Helper.IsWaitingForClick)
        {
            Press("a line", Middle, $"{battle} line {Helper.Taps}");
            return;
        }
        if (hud == null || runner == null)
            return;
        var arrow = Game.UI?.tutorialControls?.GetPointer()?.tutorialArrow;
        var arrowShown = arrow is { SceneObject.ActiveInHierarchy: true, PositionSet: true };
        if (first && runner.Paused && !_marked.Contains("squad") && hud.CardRect(0)?.SceneObject.GetComponent<PlayCardControl>() is { } riflemen)
        {
            // The squad of two the line asks for: the card tapped until two are picked, then dragged to the arrow's end.
            if (riflemen.numSelected < 2 && riflemen.CanSelectCard(true))
            {
                _xdo.Click(At(riflemen));
                Sent();
                return;
            }
            if (riflemen.numSelected >= 2 && arrowShown)
            {
                _marked.Add("squad");
                Mark("battle 1 squad", "walk-battle1-arrow.png");
                Drag(At(riflemen), Ground(new Vector3(125, 0, 30)));
            }
            return;
        }
        // The second battle's marked drops: the card of the ground circle dragged into it.
        if (!first && runner.Paused && hud.battlefield?.restrictionCircle is { } circle)
        {
            var machineGun = circle.center.X > 130;
            if (hud.CardRect(machineGun ? 1 : 0)?.SceneObject.GetComponent<PlayCardControl>() is { } pick && pick.CanDragCard())
            {
                _marked.Add(machineGun ? "machine gun" : "rifle");
                Mark(machineGun ? "battle 2 machine gun" : "battle 2 rifle", machineGun ? "walk-battle2-circle.png" : "walk-battle2-rifle.png");
                Drag(At(pick), Ground(new Vector3(circle.center.X, 0, circle.center.Y)));
            }
            return;
        }
        // The anti-air line's arrow, from its card to the helicopter's lane.
        if (!first && arrowShown && _marked.Contains("rifle") && !_marked.Contains("anti-air") &&
            hud.CardRect(3)?.SceneObject.GetComponent<PlayCardControl>() is { } antiAir && antiAir.CanDragCard())
        {
            _marked.Add("anti-air");
            Mark("battle 2 anti-air", "walk-battle2-antiair.png");
            Drag(At(antiAir), Ground(new Vector3(270, 0, 155)));
            return;
        }
        // The lines done, the battle is fought: the dearest card the manpower pays for, once it pays for one worth
        // a drop (a tank, or three units of manpower), goes down the middle lane to the enemy headquarters.
        if (_marked.Contains(first ? "squad" : "anti-air") && !runner.Paused && hud.battlefield?.restrictionCircle == null)
        {
            PlayCardControl? best = null;
            for (var i = 0; i < 8; i++)
                if (hud.CardRect(i)?.SceneObject.GetComponent<PlayCardControl>() is { card: { } c } card && card.SceneObject.ActiveInHierarchy &&
                    card.CanSelectCard(false) && card.CanDragCard() && (best == null || c.mp > best.card!.mp))
                    best = card;
            if (best != null && (first || best.card!.mp >= 3000 || best.card.uid.Contains("tank", StringComparison.Ordinal)))
            {
                // A battle fought on is no walk stuck.
                _sinceStep = 0;
                Drag(At(best), Ground(new Vector3(100, 0, 30)));
            }
            else
                Sent(20);
        }
    }

    // An alert over a battle: its exit.
    private bool AlertExit()
    {
        if (Popup is not AlertPopupControl { exitButton: { } exit })
            return false;
        Press("the alert's exit", At(exit), "alert");
        return true;
    }

    // A step of the road, taken once however often a lost battle is played again.
    private void Mark(string step, string shot)
    {
        if (step.Length == 0)
            Shot(shot);
        else if (!steps.Contains(step))
            Done(step, shot);
    }

    private void NameEntry(TutorialNameInputControl naming)
    {
        deviceId = DeviceInfo.DeviceId;
        if (naming.CleanedName != "Walker")
        {
            Retype(naming, "Walker");
            Sent();
            return;
        }
        if (!steps.Contains("name"))
            Done("name", "walk-name.png");
        Press("the name's confirm", At(naming.confirmButton!), "name entry");
    }

    // ---- the hub's lessons

    private void Lesson(MenuTutorialSequence lesson)
    {
        var name = lesson.GetType().Name;
        if (!steps.Contains(name))
            Done(name, $"walk-{name}.png");
        if (Current is BoxOpenState && TapBoxOpen())
        {
            Sent();
            return;
        }
        if (Helper.IsWaitingForClick)
        {
            Press("a line", Middle, $"{name} line {Helper.Taps}");
            return;
        }
        // The alliance lesson, its lines read, ends once the player leaves its tab: the player goes home.
        if (lesson is TutorialAlliance && !Helper.IsBlocking && HubControl.RootTab == HubControl.Tab.Alliance)
        {
            if (Settled(true))
                Press("the home tab", At(Tab(HubControl.Tab.Home)), $"{name} tab Alliance");
            return;
        }
        if (Hole() is not { } hole)
        {
            Sent(10);
            return;
        }
        // The army lesson's arrow: the pointed collection card dragged onto the deck's first empty slot.
        if (lesson is TutorialEditArmy && Game.UI?.tutorialControls?.GetPointer()?.tutorialArrow is { SceneObject.ActiveInHierarchy: true } &&
            TutorialUIObject.GetUiObject("DeckEditor")?.SceneObject.GetComponent<HubArmyControl>() is { allGroup: { } deck } &&
            (deck.cardGroup.FirstOrDefault(s => s.cardContent is { ActiveSelf: false }) ?? deck.cardGroup.ElementAtOrDefault(deck.cardGroup.Count - 2)) is { } slot)
        {
            Drag(hole.Center, At(slot));
            return;
        }
        Press("the pointed control", hole.Center, $"{name} {Popup?.GetType().Name} {HubControl.RootTab} {Current?.GetType().Name}");
    }

    /// <summary>The spot a lesson leaves open in its input blocker, from the window's top left; none while it blocks all or nothing.</summary>
    private static Rect? Hole()
    {
        if (!Helper.IsBlocking || Game.UI?.tutorialControls?.GetInputBlocker() is not { } blocker ||
            blocker is not { leftBlocker: { } left, rightBlocker: { } right, topBlocker: { } top, bottomBlocker: { } bottom })
            return null;
        var (l, r, t, b) = (Box(left), Box(right), Box(top), Box(bottom));
        var hole = new Rect(l.XMax, t.YMax, r.XMin - l.XMax, b.YMin - t.YMax);
        return hole.Width > 4 && hole.Height > 4 ? hole : null;
    }

    // ---- every tab, where the hub waits for a battle

    // A popup a lesson left open once it ended: its own close (or exit, or back), as a player shuts it.
    // What a player presses to put a window away, the likeliest first; an offer's "cancel" or its backdrop last.
    private static readonly string[] CloseNames = ["close", "exit", "back", "cancel", "bkg"];

    private void CloseLeftover(Control open)
    {
        var close = open.GetType().GetFields()
            .Select(f => (field: f, rank: Array.FindIndex(CloseNames, n => f.Name.Contains(n, StringComparison.OrdinalIgnoreCase))))
            .Where(f => f.rank >= 0)
            // A button before a picture of the same name ("background").
            .OrderBy(f => f.field.Name.EndsWith("Button", StringComparison.Ordinal) ? 0 : 1).ThenBy(f => f.rank)
            .Select(f => (name: f.field.Name, button: f.field.GetValue(open) as Component))
            .FirstOrDefault(c => c.button != null && c.button.SceneObject.ActiveInHierarchy);
        if (close.button == null)
        {
            problem ??= $"{open.GetType().Name} stays open with no close button";
            Quit();
            return;
        }
        // A backdrop is tapped beside the window it lies under, near the screen's corner.
        var at = close.name.StartsWith("bkg", StringComparison.Ordinal) ? Box(close.button).Min + new Vector2(12, 12) : At(close.button);
        if (Settled(true))
            Press($"{open.GetType().Name}'s {close.name}", at, open.GetType().Name);
    }

    private string Clock => $"{(int)_clock.Elapsed.TotalMinutes}:{_clock.Elapsed.Seconds:00}";

    private void TabTour()
    {
        if (_tab < 0)
        {
            _tab = 0;
            _touredLevel = Game.User?.level.Value ?? 0;
            Press("the tab " + Tabs[0], At(Tab(Tabs[0])), "home");
            return;
        }
        var wanted = Tabs[_tab];
        if (Hub!.navigation!.tabs.Single(t => t.tab == wanted) is { isLocked: true } locked)
        {
            if (locked.lockedContent is not { ActiveInHierarchy: true } || locked.button!.interactable)
                faults.Add($"the locked tab {wanted} does not show its lock");
            Done($"{_tourStage}tab {wanted} locked");
            if (++_tab < Tabs.Length)
                Press("the tab " + Tabs[_tab], At(Tab(Tabs[_tab])), "tab " + HubControl.RootTab);
            return;
        }
        if (HubControl.RootTab != wanted || !Settled(Hub.CurrentScreen != null))
        {
            if (Overdue())
                Press("the tab " + wanted, At(Tab(wanted)), "tab " + HubControl.RootTab);
            return;
        }
        Check("tab " + wanted);
        if (wanted == HubControl.Tab.Home)
            freeTimer = Hub.CurrentScreen?.SceneObject.GetComponentInChildren<HubHomeFreeControl>()?.freePackTimer?.text;
        Done(_tourStage + "tab " + wanted, $"walk-{_tourStage.Replace(' ', '-')}tab-{wanted.ToString().ToLowerInvariant()}.png");
        if (++_tab < Tabs.Length)
        {
            Press("the tab " + Tabs[_tab], At(Tab(Tabs[_tab])), "tab " + wanted);
            return;
        }
        var stage = _tourStage;
        (_tab, _tourStage) = (-1, "");
        Done(stage.Length == 0 ? "walked" : stage + "toured");
        if (!longRoad)
            Quit();
        else if (Hub.navigation.tabs.All(t => !t.isLocked))
        {
            Done("alliance open");
            Quit();
        }
    }

    // ---- the long road: the blue missions on Easy, from the home tab, as the levels and the lessons come

    private void Campaign()
    {
        if (Game.User is not { } user || Popup != null)
            return;
        if (_missionWon)
            (_missionWon, _mission, _toMission) = (false, _mission + 1, false);
        if (_toMission)
        {
            // The campaign tab's armies, then the blue army's map.
            if (HubControl.RootTab != HubControl.Tab.Pve)
            {
                if (Settled(Hub!.CurrentScreen != null))
                    Press("the campaign tab", At(Tab(HubControl.Tab.Pve)), "tab " + HubControl.RootTab);
            }
            else if (Settled(Hub!.CurrentScreen is HubFactionsControl { blueControl.selectionButton: not null }))
            {
                Press("the blue army", At(((HubFactionsControl)Hub.CurrentScreen!).blueControl!.selectionButton!), "armies");
                Sent(2 * SETTLE);
            }
            return;
        }
        var level = user.level.Value;
        var allianceAt = Hub!.navigation!.tabs.Single(t => t.tab == HubControl.Tab.Alliance).RequiredLevel();
        // Back on the home tab a while first, where the lessons start.
        if (HubControl.RootTab != HubControl.Tab.Home)
        {
            _calm = 0;
            if (Settled(Hub.CurrentScreen != null))
                Press("the home tab", At(Tab(HubControl.Tab.Home)), "tab " + HubControl.RootTab);
            return;
        }
        if (++_calm < 3 * SETTLE)
            return;
        _calm = 0;
        // Every tab at each level reached; at the alliance's level once its lesson is done.
        if (level > _touredLevel && (level < allianceAt || Game.NewUserStep == TutorialStep.Finished))
        {
            _tourStage = $"level {level} ";
            TabTour();
            return;
        }
        _toMission = true;
    }

    private void MapStep(MissionsMapControl map)
    {
        if (Helper.IsWaitingForClick)
        {
            Press("a line", Middle, $"map line {Helper.Taps}");
            return;
        }
        if (_missionWon)
        {
            if (Settled(true))
                Press("the map's back", At(map.backButton!), "map");
            return;
        }
        var uid = $"bl{_mission:000}";
        if (map.missionDetailControl is { mission.Uid: var shown } details && shown == uid && details.SceneObject.ActiveInHierarchy)
        {
            if (!Settled(true))
                return;
            if (details.currentDiff != MissionData.Difficulty.Easy)
            {
                // Each press steps the difficulty on by one.
                Press("the difficulty", At(details.difficultyButton!), $"{uid} {details.currentDiff}");
                _calm = 0;
                return;
            }
            // The panel's change fades in over a second.
            if (++_calm < 2 * SETTLE)
                return;
            _calm = 0;
            Press("the mission's play", At(details.playButton!), uid);
            Sent(PATIENCE);
            return;
        }
        if (!Settled(map is { campaign: not null, mapItems.Length: > 0 }))
            return;
        if (map.mapItems.FirstOrDefault(i => i.mission?.Uid == uid) is not { } node)
        {
            // The mission's act: the map's arrows step through the army's acts.
            var arrow = Game.Data!.missions![uid].CampaignIndex > map.campaign!.Index ? map.rightArrow : map.leftArrow;
            Press("the map's arrow", At(arrow!), "map " + map.campaign.Index);
            return;
        }
        Press("the mission " + uid, At(node.selectionButton ?? (Component)node), "map " + map.campaign!.Index);
    }

    private void MissionBattle(LocalPlayState play)
    {
        var uid = $"bl{_mission:000}";
        if (!ReferenceEquals(play, _play))
        {
            (_play, _battlePlayer, _battleFrom) = (play, new BattlePlayer(), _clock.Elapsed);
            _marked.Clear();
        }
        if (AlertExit())
            return;
        if (play.Sequence?.matchEndPopup is { } results && !Helper.IsWaitingForClick)
        {
            if (results.canEnd && _marked.Add("results"))
            {
                var won = MatchEndPopupControl.SelfWon(results.WinningTeamId, Game.SimulationMgr);
                var took = _clock.Elapsed - _battleFrom;
                timeline.Add($"{Clock} {uid} {(won ? "won" : "lost")} in {(int)took.TotalMinutes}:{took.Seconds:00} at level {Game.User?.level.Value}");
                if (won)
                    _missionWon = true;
                else
                    lost.Add(uid);
                Shot($"walk-{uid}-{(won ? "won" : "lost")}.png");
                Sent();
                return;
            }
            if (results.canEnd)
                Press("the results' continue", At(results.continueButton!), uid + " results");
            else
                Sent();
            return;
        }
        if (Helper.IsWaitingForClick)
        {
            _sinceStep = 0;
            Press("a line", Middle, $"{uid} line {Helper.Taps}");
            return;
        }
        if (play.SequenceSegment != "play" || Game.SimulationMgr is not { Paused: false } runner)
            return;
        if (_battlePlayer!.Next(runner) is { } next)
        {
            // A battle fought on is no walk stuck.
            _sinceStep = 0;
            DragCard(next.slot, next.to, next.count);
            // The card's cool-down and the manpower's bar show the next frame.
            Sent(6);
        }
    }

    // The page as drawn: no text over another or out of its panel, no stand-in picture.
    private void Check(string page)
    {
        foreach (var fault in PageLayout.Read().Faults())
            faults.Add($"{page}: {fault}");
    }
}
