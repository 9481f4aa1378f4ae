using Vornel.Engine.Objects;
using Vornel.Engine.UI;
using Vornel.Tests.EndToEnd;

namespace Vornel.Tests.Scripted;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The first battle tutorial on the real local server, headless: a squad of one does not release the drop lesson,
/// a lost battle keeps the step and opens no box, a won one moves it on once its box is put away, and the frame-rate
/// offer's threshold.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class FirstBattleTests
{
    [Theory]
    [InlineData(25.0f, false)] // 25 itself is not below
    [InlineData(24.9f, true)]
    [InlineData(60f, false)]
    public void The_low_quality_offer_comes_below_25_frames_a_second(float average, bool offered) =>
        Assert.Equal(offered, TutorialHowToPlay.IsLowFrameRate(average));

    private static void ToTheCard(ServerWorld w)
    {
        w.H.Build();
        w.Until(() => Game.TutoMgr?.CurrentTutorial is TutorialHowToPlay && w.Current is LocalPlayState { SequenceSegment: "play" or "warmup" }, "the first battle");
        for (var i = 1; i <= 4; i++)
        {
            w.TapLine("the first battle's line " + i);
            if (i == 2)
                AssertTheCameraOverTheOpponentsBase(w);
        }
        // The card's line asks for taps on the card: it stays up with the hand on the card, waiting for no tap of its own.
        w.Until(() => ServerWorld.HandCard(0) is { } c && c.CanSelectCard(false) && Game.UI!.tutorialControls!.GetPointer() is { pointer.ActiveSelf: true },
            "card 0 lit with the hand");
        AssertTheLine("tutorial_tuto01_intro05");
    }

    /// <summary>The general's line of that key is up, with no continue label, and no tap is awaited.</summary>
    private static void AssertTheLine(string key)
    {
        var character = Game.UI!.tutorialControls!.GetCharacter()!;
        Assert.True(character.bodyText is { } text && text.SceneObject.ActiveInHierarchy, "no line is up");
        Assert.Equal(Game.Texts!.GetText(key), character.bodyText!.Text);
        Assert.False(character.tapToContinue!.SceneObject.ActiveInHierarchy, "the line offers a tap to go on");
        Assert.False(TutorialSequenceHelper.Of(ScreenContext.Root).IsWaitingForClick);
    }

    /// <summary>A press on the card held while the mouse moves onto the field's middle, and let go there.</summary>
    private static void DragUp(ServerWorld w, Component card)
    {
        var start = card.SceneObject.RectTransform!.ScreenRect().Center;
        var end = new System.Numerics.Vector2(Vornel.Engine.Backends.Screen.Width * 0.5f, Vornel.Engine.Backends.Screen.Height * 0.5f);
        w.H.Backend.SetMouse(start);
        w.H.Step();
        w.H.Backend.SetMouseButton(0, true);
        w.H.Step(4);
        for (var i = 1; i <= 20; i++)
        {
            w.H.Backend.SetMouse(System.Numerics.Vector2.Lerp(start, end, i / 20f));
            w.H.Step();
        }
        w.H.Backend.SetMouseButton(0, false);
        w.H.Step(2);
    }

    /// <summary>After the intro the camera flies to the opponent's headquarters: it ends nearer to it than to the player's.</summary>
    private static void AssertTheCameraOverTheOpponentsBase(ServerWorld w)
    {
        w.Until(() => TutorialSequenceHelper.Of(ScreenContext.Root).IsWaitingForClick, "the first info box, after the flight");
        var players = Game.SimulationMgr!.players!;
        var own = (float)players[0].hq.Ref!.body.CenterPosition.x;
        var theirs = (float)players[1].hq.Ref!.body.CenterPosition.x;
        var camera = Game.World!.camera!.Transform.Position.X;
        Assert.True(MathF.Abs(camera - theirs) < MathF.Abs(camera - own), $"the camera at x {camera} is nearer the player's base ({own}) than the opponent's ({theirs})");
    }

    private static void Pick(ServerWorld w, int units)
    {
        for (var i = 0; i < 20 && ServerWorld.HandCard(0)!.numSelected < units; i++)
        {
            w.Click(ServerWorld.HandCard(0)!);
            w.H.Step(5);
        }
        Assert.Equal(units, ServerWorld.HandCard(0)!.numSelected);
    }

    [Fact]
    public async Task The_two_taps_the_card_line_asks_for_pick_the_squad_its_line_stays_until_then_and_a_drag_of_one_is_told_why()
    {
        await using var w = await ServerWorld.StartAsync();
        ToTheCard(w);
        var pointer = Game.UI!.tutorialControls!.GetPointer()!;
        Pick(w, 1);
        w.H.Step(60);
        Assert.True(pointer.pointer!.ActiveSelf, "the hand left the card after one unit");
        Assert.False(pointer.tutorialArrow!.SceneObject.ActiveSelf);
        Assert.True(Game.SimulationMgr!.Paused);
        AssertTheLine("tutorial_tuto01_intro05");
        // A drag of the one rifleman plays nothing: the line says what it lacks.
        DragUp(w, ServerWorld.HandCard(0)!);
        w.H.Step(10);
        Assert.True(Game.SimulationMgr.Paused, "a squad of one was played");
        AssertTheLine("tutorial_tuto01_squad_more");
        Pick(w, 2);
        w.Until(() => pointer.tutorialArrow.SceneObject.ActiveInHierarchy, "the drag arrow");
        Assert.False(Game.UI.tutorialControls.GetCharacter()!.bodyText!.SceneObject.ActiveInHierarchy, "the line stayed over the drag");
    }

    [Fact]
    public async Task Each_line_names_the_card_it_lights_the_headquarters_is_in_view_when_shown_and_the_card_line_asks_for_the_squad_awaited()
    {
        await using var w = await ServerWorld.StartAsync();
        w.H.Build();
        w.Until(() => Game.TutoMgr?.CurrentTutorial is TutorialHowToPlay && w.Current is LocalPlayState { SequenceSegment: "play" or "warmup" }, "the first battle");
        var seen = Enumerable.Range(1, 4).Select(i => TutorialBattles.Read(w, "the first battle's line " + i)).ToList();
        seen.Add(TutorialBattles.Look(w, "the card's line", "tutorial_tuto01_intro05"));
        foreach (var line in seen)
            TutorialBattles.AssertNamesWhatItShows(line, 2);
        // The two boxes over the opponent's headquarters: it is in view, beside them, and the hand is not up yet.
        Assert.All(seen.GetRange(2, 2), line => Assert.True(line is { OpponentHqShown: true, HandShown: false }, line.ToString()));
        // The card's line lights the card and asks for the squad of two the lesson waits for, which a drag alone
        // cannot pick.
        var card = seen[4];
        Assert.True(card is { Lit: 0, HandShown: true }, card.ToString());
        Assert.Matches(@"(?i)\btwice\b|\btwo\b", card.Text);
        w.Until(() => Game.UI!.tutorialControls!.GetPointer() is { pointer.ActiveSelf: true }, "the hand on the card");
        Assert.Equal(0, TutorialBattles.LitCard());
    }

    /// <summary>The squad dropped at the arrow's end and the battle let run; answers the states entered from then on.</summary>
    private static List<string> ToTheRunningBattle(ServerWorld w)
    {
        ToTheCard(w);
        w.Drop(0, 2, new System.Numerics.Vector3(125, 0, 30));
        w.Until(() => !Game.SimulationMgr!.Paused, "the battle running after the drop");
        var states = new List<string>();
        Game.machine!.onTransitioned += s => states.Add(s.GetType().Name);
        return states;
    }

    [Fact]
    public async Task A_lost_first_battle_keeps_the_step_opens_no_box_and_starts_the_same_battle_again()
    {
        await using var w = await ServerWorld.StartAsync();
        var states = ToTheRunningBattle(w);
        TutorialBattles.GiveUpUntilTheBattleAgain<TutorialHowToPlay>(w, "tutorial_tuto01_loss");
        Assert.Equal(TutorialStep.HowToPlay, Game.NewUserStep);
        Assert.DoesNotContain(nameof(BoxOpenState), states);
        Assert.Equal(0, w.H.Settings.GetInt("TutorialProgression:12", 0));
        Assert.Equal(0, w.H.Settings.GetInt("TutorialProgression:9", 0));
    }

    [Fact]
    public async Task A_won_first_battle_moves_the_step_on_only_once_its_box_machine_has_stopped_and_never_reaches_the_hub()
    {
        await using var w = await ServerWorld.StartAsync();
        var states = ToTheRunningBattle(w);
        // Every frame from the win on: the step may move only after the box scene came and went.
        bool boxSeen = false, boxGone = false;
        var early = new List<string>();
        void Watch()
        {
            var up = BoxOpenScene.Of(ScreenContext.Root) != null;
            boxSeen |= up;
            boxGone |= boxSeen && !up;
            if (Game.NewUserStep != TutorialStep.HowToPlay && !boxGone)
                early.Add($"step {Game.NewUserStep} with the box {(up ? "up" : "not yet shown")}");
            if (Game.NewUserStep == TutorialStep.HowToPlay && w.H.Settings.GetInt("TutorialProgression:13", 0) == 1)
                early.Add("the box counted as opened with the step kept");
        }
        w.H.Host.FrameEnded += Watch;
        ServerWorld.OpponentSurrenders();
        w.Until(() =>
        {
            if (Game.UI?.windows?.popup is { isIdle: true, current: AlertPopupControl alert })
                alert.OnExit();
            return TutorialSequenceHelper.Of(ScreenContext.Root).IsWaitingForClick && w.Current is LocalPlayState { Sequence.matchEndPopup: not null };
        }, "the win line over the results", 60);
        TutorialBattles.AssertNoSkipOffer();
        w.TapLine("the win line");
        var results = ((LocalPlayState)w.Current!).Sequence!.matchEndPopup!;
        w.Until(() => results.canEnd, "the results ready to close");
        TutorialBattles.AssertNoSkipOffer();
        results.OnExit();
        var frames = 0;
        w.Until(() =>
        {
            if (TutorialUIObject.GetUiObject("Continue") is { } go && go.SceneObject.ActiveInHierarchy)
                return true;
            w.H.Backend.SetMouse(new System.Numerics.Vector2(Vornel.Engine.Backends.Screen.Width * 0.5f, Vornel.Engine.Backends.Screen.Height * 0.85f));
            w.H.Backend.SetMouseButton(0, ++frames % 20 < 3);
            return false;
        }, "the box's summary", 60);
        w.H.Backend.SetMouseButton(0, false);
        Assert.Equal(TutorialStep.HowToPlay, Game.NewUserStep);
        w.Press("Continue");
        w.Until(() => Game.TutoMgr?.CurrentTutorial is not TutorialHowToPlay, "the first battle's end", 60);
        w.H.Host.FrameEnded -= Watch;
        Assert.True(boxGone, "the box scene never came and went");
        Assert.Empty(early);
        Assert.Equal(TutorialStep.SecondBattle, Game.NewUserStep);
        Assert.Equal(1, w.H.Settings.GetInt("TutorialProgression:13", 0));
        // The box ran on the tutorial's own machine, which stopped there instead of going to the hub.
        Assert.DoesNotContain(nameof(HubState), states);
        Assert.DoesNotContain(nameof(BoxOpenState), states);
        w.Until(() => Game.TutoMgr?.CurrentTutorial is TutorialSecondBattle, "the second battle");
    }
}
