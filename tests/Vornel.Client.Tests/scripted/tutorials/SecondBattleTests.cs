using Vornel.Sim;
using Vornel.Tests.EndToEnd;

namespace Vornel.Tests.Scripted;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;

/// <summary>
/// The second battle tutorial on the real local server, headless, its lessons played as a player would and the
/// battle bent where a case needs it (units killed, the battle held still): what releases the capture waits, the
/// helicopter shot down before the anti-air drop, the capture speed, and a loss.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class SecondBattleTests
{
    private static readonly System.Numerics.Vector3 HmgMark = new(150, 0, 50);
    private static readonly System.Numerics.Vector3 RifleMark = new(110, 0, 125);

    private static SimulationContext Context => Game.SimulationMgr!.SimulationContext!;

    private static bool Alive(string uid) => Context.world.entities.Any(e => e.uid == uid && !e.IsDead);

    private static bool Saying(string key) => TutorialBattles.Saying(key);

    private static void Kill(Func<Entity, bool> which)
    {
        foreach (var e in Context.world.entities.Where(e => !e.IsDead && which(e)).ToList())
            e.Kill(false, false);
    }

    /// <summary>A new device at the second battle, played to the rifle squad dropped by the bottom point.</summary>
    private static TutorialSecondBattle ToTheRifleDrop(ServerWorld w)
    {
        w.H.Settings.SetString("NewUserStep", nameof(TutorialStep.SecondBattle));
        w.H.Build();
        w.Until(() => Game.TutoMgr?.CurrentTutorial is TutorialSecondBattle && w.Current is LocalPlayState { SequenceSegment: "play" or "warmup" },
            "the second battle");
        var tutorial = (TutorialSecondBattle)Game.TutoMgr!.CurrentTutorial!;
        for (var i = 1; i <= 4; i++)
            w.TapLine("the second battle's box or line " + i);
        AssertDropCircleOn(w, HmgMark, 37);
        w.Drop(1, 1, HmgMark);
        w.TapLine("the rifle line");
        AssertDropCircleOn(w, RifleMark, 37);
        w.Drop(0, 1, RifleMark);
        return tutorial;
    }

    /// <summary>The drop circle is drawn where the battle camera sees the ground circle, its rim through the projected rim.</summary>
    private static void AssertDropCircleOn(ServerWorld w, System.Numerics.Vector3 centre, float radius)
    {
        w.Until(() => Game.UI!.tutorialControls!.GetGroundTarget() is { SceneObject.ActiveInHierarchy: true }, "the drop circle");
        w.H.Step(2);
        var target = Game.UI!.tutorialControls!.GetGroundTarget()!.target!;
        // A picture is drawn only under a canvas: the overlay's, not the battlefield's objects.
        var canvas = target.SceneObject.GetComponentInParent<Vornel.Engine.UI.Canvas>();
        Assert.NotNull(canvas);
        Assert.Same(Game.UI.tutorialOverlay!.SceneObject.GetComponentInParent<Vornel.Engine.UI.Canvas>(), canvas);
        var drawn = Vornel.Engine.UI.RectTransformWorld.ScreenRect(target);
        var camera = Game.World!.camera!;
        System.Numerics.Vector2 Seen(System.Numerics.Vector3 p) { var s = camera.WorldToScreenPoint(p); return new(s.X, s.Y); }
        var middle = Seen(centre);
        Assert.InRange(System.Numerics.Vector2.Distance(drawn.Center, middle), 0, 3);
        var across = 2 * System.Numerics.Vector2.Distance(middle, Seen(centre + new System.Numerics.Vector3(radius, 0, 0)));
        Assert.InRange(drawn.Width, across * 0.9f, across * 1.1f);
        // The drag arrow ends inside the circle it asks the squad to be dropped in.
        var arrow = Game.UI.tutorialControls.GetPointer()!.tutorialArrow!;
        Assert.True(arrow.SceneObject.ActiveInHierarchy && arrow.PositionSet, "no drag arrow beside the circle");
        var tip = Utils.FindCamera(arrow.SceneObject)!.WorldToScreenPoint(arrow.headTip!.Position);
        Assert.True(System.Numerics.Vector2.Distance(new System.Numerics.Vector2(tip.X, tip.Y), middle) < across / 2,
            $"the arrow ends at {tip}, outside the drop circle around {middle} ({across} across)");
    }

    private static void Win(ServerWorld w)
    {
        ServerWorld.OpponentSurrenders();
        w.Until(() => Saying("tutorial_tuto02_win") && w.Current is LocalPlayState { Sequence.matchEndPopup: not null }, "the win line", 60);
        w.TapLine("the win line");
        var results = ((LocalPlayState)w.Current!).Sequence!.matchEndPopup!;
        w.Until(() => results.canEnd, "the results ready to close");
        results.OnExit();
        w.Until(() => Game.TutoMgr?.CurrentTutorial is not TutorialSecondBattle, "the second battle's end", 60);
    }

    [Fact]
    public async Task A_point_taken_before_the_helicopter_passes_the_capture_wait_and_a_helicopter_shot_down_before_the_drop_leaves_the_victory_awaited()
    {
        await using var w = await ServerWorld.StartAsync();
        var tutorial = ToTheRifleDrop(w);
        // The data's 80 ticks, which 3 does not divide: taken three times faster until the last lesson.
        Assert.Equal(80 / 3, Context.flagCaptureTicks);
        // The rifle squad takes the bottom point before any rifleman falls; the helicopter comes.
        w.Until(() => Alive("bk_heli"), "the helicopter");
        Assert.True(tutorial._capturedAp, "the point was not taken before the helicopter came");
        // Held still from here, the battle can take no other point: the earlier capture alone lets the lesson on.
        Game.SimulationMgr!.Paused = true;
        Assert.True(Alive("bl_rifle"));
        w.Until(() => Saying("tutorial_tuto02_intro07"), "the helicopter line");
        w.TapLine("the helicopter line");
        w.Until(() => Saying("tutorial_tuto02_intro08"), "the anti-air line");
        w.TapLine("the anti-air line");
        w.Until(() => !Game.SimulationMgr!.Paused, "the battle running again");
        Assert.Equal(80 / 3 * 3, Context.flagCaptureTicks);
        Assert.False(Context.options!.AIDisabled);

        // The helicopter falls before the anti-air squad is dropped: the arrow goes and the line comes at once.
        var pointer = Game.UI!.tutorialControls!.GetPointer()!;
        Assert.True(pointer.tutorialArrow!.SceneObject.ActiveInHierarchy);
        Kill(e => e.uid == "bk_heli");
        w.Until(() => Saying("tutorial_tuto02_intro10"), "the helicopter-down line");
        Assert.False(pointer.tutorialArrow!.SceneObject.ActiveInHierarchy);
        w.TapLine("the helicopter-down line");
        // A card played afterwards is no victory, and no loss: the battle and the lesson go on.
        w.Drop(0, 1, RifleMark);
        w.H.Step(120);
        Assert.Same(tutorial, Game.TutoMgr!.CurrentTutorial);
        Assert.False(Saying("tutorial_tuto02_loss"));
        Assert.Equal(0, w.H.Settings.GetInt("TutorialProgression:17", 0));
        Win(w);
        Assert.Equal(TutorialStep.AccountLink, Game.NewUserStep);
    }

    [Fact]
    public async Task Each_line_names_the_card_it_lights_and_the_card_it_names_is_the_one_dropped_next()
    {
        await using var w = await ServerWorld.StartAsync();
        w.H.Settings.SetString("NewUserStep", nameof(TutorialStep.SecondBattle));
        w.H.Build();
        w.Until(() => Game.TutoMgr?.CurrentTutorial is TutorialSecondBattle && w.Current is LocalPlayState { SequenceSegment: "play" or "warmup" },
            "the second battle");
        var hand = Enumerable.Range(0, 8).Count(i => ServerWorld.HandCard(i)?.card != null);
        var seen = Enumerable.Range(1, 4).Select(i => TutorialBattles.Read(w, "the second battle's box or line " + i)).ToList();
        // The line before the machine gun's drop lights and names its card.
        Assert.Equal(1, seen[^1].Lit);
        w.Drop(1, 1, HmgMark);
        seen.Add(TutorialBattles.Read(w, "the rifle line"));
        Assert.Equal(0, seen[^1].Lit);
        w.Drop(0, 1, RifleMark);
        w.Until(() => Saying("tutorial_tuto02_intro07"), "the helicopter line", 60);
        seen.Add(TutorialBattles.Read(w, "the helicopter line"));
        seen.Add(TutorialBattles.Read(w, "the anti-air line"));
        Assert.Equal(3, seen[^1].Lit);
        Kill(e => e.uid == "bk_heli");
        w.Until(() => Saying("tutorial_tuto02_intro10"), "the helicopter-down line");
        seen.Add(TutorialBattles.Read(w, "the helicopter-down line"));
        foreach (var line in seen)
            TutorialBattles.AssertNamesWhatItShows(line, hand);
    }

    /// <summary>The wait's box is up with its text.</summary>
    private static bool WaitBoxUp() =>
        Game.TutoMgr?.CurrentTutorial is BattleTutorialSequence { context.infoBox: { messageContent: { } box, text: { } text } }
        && box.SceneObject.ActiveInHierarchy && text.Text == Game.Texts!.GetText("tutorial_tuto02_wait");

    [Fact]
    public async Task While_every_card_is_shut_after_the_rifle_drop_a_box_says_what_the_battle_waits_for_and_the_anti_air_drop_is_marked()
    {
        await using var w = await ServerWorld.StartAsync();
        ToTheRifleDrop(w);
        w.Until(() => !Game.SimulationMgr!.Paused, "the battle running after the rifle drop");
        // Every frame up to the helicopter line on which no card can be played and no line speaks has the box up.
        var silent = new List<string>();
        var frames = 0;
        w.Until(() =>
        {
            if (Saying("tutorial_tuto02_intro07"))
                return true;
            frames++;
            var playable = Enumerable.Range(0, 8).Any(i => ServerWorld.HandCard(i) is { card: not null } c && c.CanSelectCard(false));
            if (!playable && !Game.SimulationMgr!.Paused && !WaitBoxUp() && silent.Count < 5)
                silent.Add($"frame {frames}: no card playable and nothing says why");
            return false;
        }, "the helicopter line", 60);
        Assert.True(silent.Count == 0, string.Join("\n", silent));
        Assert.False(WaitBoxUp(), "the wait's box stays over the helicopter line");
        w.TapLine("the helicopter line");
        w.Until(() => Saying("tutorial_tuto02_intro08"), "the anti-air line");
        w.TapLine("the anti-air line");
        // The anti-air squad's drop: its arrow ends in a marked circle as every earlier drop's did.
        AssertDropCircleOn(w, new System.Numerics.Vector3(270, 0, 155), 37);
        Assert.Null(PlayControlOf().battlefield!.restrictionCircle);
    }

    private static Vornel.Client.Ui.Hud.PlayControl PlayControlOf() => Vornel.Client.Ui.Hud.PlayControl.Root!;

    [Fact]
    public async Task With_nobody_left_who_can_capture_the_lesson_goes_on_to_the_anti_air_answer()
    {
        await using var w = await ServerWorld.StartAsync();
        var tutorial = ToTheRifleDrop(w);
        w.Until(() => Alive("bk_rifle"), "the riflemen");
        // A rifleman's death lets the helicopter come; then no unit is left that could take a point.
        Kill(e => e.uid == "bk_rifle" || e.player?.id == 1 && e.type is Entity.Type.Infantry or Entity.Type.Heavy or Entity.Type.Truck or Entity.Type.Tank);
        w.Until(() => Alive("bk_heli"), "the helicopter");
        Assert.False(tutorial._capturedAp);
        w.Until(() => Saying("tutorial_tuto02_intro07"), "the helicopter line");
        Assert.False(tutorial._capturedAp);
        Assert.Same(tutorial, Game.TutoMgr!.CurrentTutorial);
    }

    [Fact]
    public async Task A_battle_lost_while_the_riflemen_come_keeps_the_step_and_starts_the_battle_again()
    {
        await using var w = await ServerWorld.StartAsync();
        ToTheRifleDrop(w);
        w.Until(() => Alive("bk_rifle"), "the riflemen");
        // The player gives up during the capture lesson: its wait ends with the battle.
        TutorialBattles.GiveUpUntilTheBattleAgain<TutorialSecondBattle>(w, "tutorial_tuto02_loss");
        Assert.Equal(TutorialStep.SecondBattle, Game.NewUserStep);
        Assert.Equal(nameof(TutorialStep.SecondBattle), w.H.Settings.GetString("NewUserStep", ""));
        Assert.Equal(1, w.H.Settings.GetInt("TutorialProgression:17", 0));
        Assert.Equal(0, w.H.Settings.GetInt("TutorialProgression:18", 0));
    }
}
