/*
 * Drives the tutorial overlay's highlight, input blocker, pointer, click catcher and character
 * controls inside a PlayWorld, and checks the state they leave on their scene objects. Each test
 * makes its own world first, because the controls are reached through the static Game.UI. Most
 * then call a control or TutorialSequenceHelper, step the world by sixtieths of a second where
 * something has to move, and read back offsets, positions, colours or sprites. Screen numbers
 * assume 1280 × 720 with the origin at the bottom left.
 */
using System.Numerics;
using Vornel.Engine.Objects;
using Vornel.Tests.MatchRuntime;

namespace Vornel.Tests.Scripted;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;

/// <summary>The tutorial overlay's controls in the signed-in game, driven as the facade drives them.</summary>
[Collection(GlobalState.Name)]
public class OverlayTests
{
    /// <summary>
    /// One step in seconds. Fade and animation checks count in these frames, so changing it changes
    /// the expected values below.
    /// </summary>
    private const double FRAME = 1.0 / 60;

    /// <summary>
    /// Read afresh on each use, so it follows Game.UI when a test replaces the world or the
    /// overlay.
    /// </summary>
    private static TutorialControls Controls => Game.UI!.tutorialControls!;

    [Fact]
    public void A_focus_darkens_around_the_square_of_its_longer_side_and_fades_in_by_tenths()
    {
        using var world = new PlayWorld();
        var h = Controls.GetHighlight()!;
        h.Focus(new Vector2(100, 100), new Vector2(300, 200));
        var rect = h.FocusMaterial!.GetVector(TutorialHighlightControl.RECT);
        // The focus is 200 wide and 100 high around (200, 150). Half the longer side is 100, so
        // the square spans x 100..300 and y 50..250, stored as fractions of the screen.
        Assert.Equal(new Vector4(100 / 1280f, 50 / 720f, 300 / 1280f, 250 / 720f), rect);
        var alphas = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            // Samples after each frame; rounding hides the float error of adding tenths.
            world.Step(1, FRAME);
            alphas.Add(MathF.Round(h.FocusMaterial.Color.A, 3));
        }
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.5f }, alphas.Take(6)); // five fade frames, then it rests
        Assert.True(h.highlightActive);
    }

    [Fact]
    public void A_focus_during_a_fade_out_keeps_the_darkness_and_an_instant_removal_ends_it_at_once()
    {
        using var world = new PlayWorld();
        var h = Controls.GetHighlight()!;
        h.Focus(new Vector2(100, 100), new Vector2(300, 200));
        // Ten frames are more than the five the fade in needs, so the fade out starts from full
        // darkness.
        world.Step(10, FRAME);
        h.RemoveHighlight(false);
        world.Step(3, FRAME); // fading out
        h.Focus(new Vector2(400, 100), new Vector2(500, 200));
        // Thirty frames would let a fade out that was still running finish and switch the focus
        // off, so an enabled focus at 0.5 shows that the second call replaced it.
        world.Step(30, FRAME);
        Assert.True(h.tutorialFocus!.Enabled);
        Assert.Equal(0.5f, h.FocusMaterial!.Color.A, 3);
        // No step follows, so the instant removal has to take effect within the call itself.
        h.RemoveHighlight(true);
        Assert.False(h.tutorialFocus.Enabled);
        Assert.False(h.highlightActive);
    }

    /// <summary>
    /// Allows a hundredth of a unit, since the positions come out of float layout and camera
    /// arithmetic.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"{expected} != {actual}");

    /// <summary>A 200 × 100 element in the middle of the overlay.</summary>
    private static RectTransform Element()
    {
        // Needs a world whose overlay already exists; the element is parented to the overlay's
        // content.
        var parent = Game.UI!.tutorialOverlay!.content!;
        return UiKit.Centered(parent, "Target", UiKit.Center, Vector2.Zero, new Vector2(200, 100)).RectTransform!;
    }

    [Fact]
    public void The_blocker_leaves_an_opening_five_percent_inside_the_focus_and_skips_a_repeated_focus()
    {
        using var world = new PlayWorld();
        var blocker = Controls.GetInputBlocker()!;
        var target = Element();
        world.Step(1, FRAME);
        blocker.Focus(target, false);
        Assert.True(blocker.IsBlocking);
        // The element spans x 540..740 and y 310..410: the opening is 10 px in on the sides, 5 px top and bottom.
        Near(new Vector2(0, 405 - 720), blocker.topBlocker!.OffsetMin);
        Near(new Vector2(0, 315), blocker.bottomBlocker!.OffsetMax);
        Near(new Vector2(550, 0), blocker.leftBlocker!.OffsetMax);
        // The right blocker's offset counts back from the right edge, 730 - 1280 = -550, as the
        // top one's counts down from the top edge, 405 - 720 = -315. The left and bottom ones
        // count up from zero.
        Near(new Vector2(730 - 1280, 0), blocker.rightBlocker!.OffsetMin);
        // A planted value that a real update would overwrite; finding it untouched after the same
        // focus shows that the call was skipped.
        blocker.topBlocker.OffsetMin = new Vector2(0, -1);
        blocker.Focus(target, false);
        Assert.Equal(new Vector2(0, -1), blocker.topBlocker.OffsetMin); // nothing moved, nothing applied
        // Unblocking also forgets the last focus. Without that, focusing the same target again
        // would be taken for a repeat and the planted -1 would remain.
        blocker.UnBlock();
        Assert.False(blocker.IsBlocking);
        Assert.True(blocker.IsVisible);
        blocker.Focus(target, false);
        Assert.True(blocker.IsBlocking);
        Near(new Vector2(0, 405 - 720), blocker.topBlocker.OffsetMin);
        blocker.BlockAll();
        // An offset of the full screen height stretches the top blocker over everything, which
        // closes the opening.
        Assert.Equal(new Vector2(0, -720), blocker.topBlocker.OffsetMin);
    }

    /// <summary>
    /// The position is a fraction of the screen: 0.9 across is x 1152 and 0.9 up is y 648. The flag
    /// after it forbids turning, and a null angle means that none is forced.
    /// </summary>
    public static TheoryData<string, Vector2, bool, float?, Vector2, float, float> Corners() => new()
    {
        // target's top-right corner at (v.x, v.y) of the screen: which corner the hand takes, its mirror and turn
        { "low left: top-right corner", new Vector2(0.5f, 0.5f), false, null, new Vector2(1, 1), 1, 90 },
        { "high right: bottom-left, mirrored", new Vector2(0.9f, 0.9f), false, null, new Vector2(0, 0), -1, 0 },
        { "right: top-left, mirrored", new Vector2(0.9f, 0.5f), false, null, new Vector2(0, 1), -1, -90 },
        { "high: bottom-right", new Vector2(0.5f, 0.9f), false, null, new Vector2(1, 0), 1, 0 },
        { "no rotation", new Vector2(0.5f, 0.5f), true, null, new Vector2(1, 1), 1, 0 },
        { "a forced rotation wins", new Vector2(0.5f, 0.5f), true, 45f, new Vector2(1, 1), 1, 45 },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void The_hand_takes_the_corner_that_keeps_it_on_screen(string row, Vector2 v, bool noRotation, float? forced,
        Vector2 corner, float mirror, float turn)
    {
        using var world = new PlayWorld();
        var pointer = Controls.GetPointer()!;
        // The target is 100 × 60 and hangs down and left from its top-right corner; for (0.5, 0.5)
        // it spans x 540..640 and y 300..360.
        var max = new Vector3(v.X * 1280, v.Y * 720, 0);
        var min = max - new Vector3(100, 60, 0);
        pointer.Focus(min, max, 0, false, noRotation, forced is { } f ? new Vector3(0, 0, f) : null);
        var root = pointer.pointerRoot!;
        // Only the sign of the horizontal scale tells the mirroring, so the hand's size is left
        // out of the check.
        Assert.True(MathF.Sign(root.LocalScale.X) == mirror, row);
        var euler = root.LocalEulerAngles.Z;
        // Euler angles may read back as 0 to 360, so a turn of -90 can arrive as 270 and is
        // brought back by subtracting 360.
        Assert.Equal(turn, euler > 180 ? euler - 360 : euler, 2);
        // Halfway between that corner and the centre, through the popup layer's camera.
        var anchor = new Vector3(corner.X == 1 ? max.X : min.X, corner.Y == 1 ? max.Y : min.Y, 0);
        var centre = (min + max) / 2;
        // In the first row the corner is (640, 360) and the centre (590, 330), so the hand belongs
        // at (615, 345) on the screen before the camera converts it.
        var expected = Game.UI!.windows!.popup!.canvas!.Camera!.ScreenToWorldPoint(anchor + (centre - anchor) * 0.5f);
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), new Vector2(root.Position.X, root.Position.Y)) < 0.01f, row);
        Assert.Equal(TutorialPointerControl.POINTER, pointer.PlayedState);
    }

    [Theory]
    [InlineData(300, 100, 700, 500)] // up and to the right, as from the hand to the field
    [InlineData(900, 600, 200, 300)] // down and to the left
    public void The_arrow_runs_from_its_tail_at_the_start_into_the_middle_of_its_head_whose_point_is_at_the_end(
        float x0, float y0, float x1, float y1)
    {
        using var world = new PlayWorld();
        var pointer = Controls.GetPointer()!;
        var camera = Utils.FindCamera(pointer.SceneObject)!;
        // Takes screen points, while the arrow's parts are compared in world space; the same
        // camera converts both ends below.
        pointer.UpdateArrowScreenSpace(new Vector2(x0, y0), new Vector2(x1, y1), camera, 1f, true);
        world.Step(3, FRAME);
        var arrow = pointer.tutorialArrow!;
        static Vector2 Xy(Vector3 p) => new(p.X, p.Y);
        var start = Xy(camera.ScreenToWorldPoint(new Vector3(x0, y0, 0)));
        var end = Xy(camera.ScreenToWorldPoint(new Vector3(x1, y1, 0)));
        Near(end, Xy(arrow.headTip!.Position));
        Near(start, Xy(arrow.arrowTail!.Position));
        var line = arrow.lineGraphic!;
        Near(start, Xy(line.GetWorldPosition(0)));
        // The line's last point is the middle of the head, not its tip, so the line does not stick
        // out past the point.
        Near(Xy(arrow.arrowHead!.Position), Xy(line.GetWorldPosition(line.Line!.PositionCount - 1)));
        // The head's point lies ahead of its middle, along the arrow.
        var along = Vector2.Normalize(end - start);
        // Both vectors have length one, so a product above 0.99 keeps the head within about eight
        // degrees of the arrow's direction.
        Assert.True(Vector2.Dot(Vector2.Normalize(end - Xy(arrow.arrowHead.Position)), along) > 0.99f);
        Assert.True(arrow.headSprite!.Enabled && arrow.tailSprite!.Enabled && line.Enabled);
        Assert.Equal(TutorialArrow.SHOWN_WIDTH, arrow.lineRenderer!.WidthMultiplier);
    }

    /// <summary>
    /// Loop lengths come from the animation's own constants, so the number of sampled frames
    /// follows them; the press counts are fixed here and must change with the animation.
    /// </summary>
    public static TheoryData<string, float, int> PointerStates() => new()
    {
        // the state the code asks for, its loop in seconds, presses in one loop
        { TutorialPointerControl.POINTER, TutorialPointerAnimation.TAP_SECONDS, 1 },
        { TutorialPointerControl.TRIPLE_CLICK, TutorialPointerAnimation.TRIPLE_SECONDS, 3 },
        { TutorialPointerControl.FOLLOW_ARROW, TutorialPointerAnimation.FOLLOW_SECONDS, 1 },
    };

    /// <summary>
    /// Asked for on every frame, as the scripts do, the hand's state plays on without starting over: the taps press
    /// it in (smaller, pushed towards its fingertip) and let it go, looping; the drag puts its fingertip on the
    /// arrow's curve, from the tail to the head, then again from the tail.
    /// </summary>
    [Theory]
    [MemberData(nameof(PointerStates))]
    public void The_hand_plays_the_state_it_is_asked_for_and_loops_it(string state, float loop, int presses)
    {
        using var world = new PlayWorld();
        var pointer = Controls.GetPointer()!;
        var camera = Utils.FindCamera(pointer.SceneObject)!;
        var target = Element();
        var follow = state == TutorialPointerControl.FOLLOW_ARROW;
        world.Step(1, FRAME);
        // Repeats the request that leads to the wanted state: the drag comes from laying the
        // arrow, the two taps from focusing the element with or without the triple flag.
        void Ask()
        {
            if (follow)
                pointer.UpdateArrowScreenSpace(new Vector2(300, 150), new Vector2(900, 500), camera, 1f, true);
            else
                Controls.GetPointer()!.Focus(target, camera, 0, state == TutorialPointerControl.TRIPLE_CLICK, false, null);
        }
        var hand = pointer.pointer!.Transform.Find("Hand")!.SceneObject;
        var arrow = pointer.tutorialArrow!;
        var scales = new List<float>();
        var pushes = new List<float>();
        var along = new List<float>();
        // Two loops less one frame: a loop of one second would give 119 frames. Running on into a
        // third loop could add a press or a return to the counts below.
        var frames = (int)MathF.Round(2 * loop / (float)FRAME) - 1; // short of the third loop
        for (var i = 0; i < frames; i++)
        {
            Ask();
            world.Step(1, FRAME);
            // Checked on every frame, so a request that switches to another state even briefly
            // fails here.
            Assert.Equal(state, pointer.pointerAnimation!.GetCurrentState(0).Name);
            scales.Add(hand.Transform.LocalScale.X);
            pushes.Add(hand.RectTransform!.AnchoredPosition.Y);
            if (follow)
            {
                // The fingertip on the curve, and how far along the chord from tail to head it is.
                var tip = pointer.fingertip!.Position;
                var cursor = pointer.followCursor!.Position;
                // Depth is left out: only the place on the screen plane has to agree.
                Assert.True(Vector2.Distance(new Vector2(tip.X, tip.Y), new Vector2(cursor.X, cursor.Y)) < 0.5f, $"frame {i}: {tip} off {cursor}");
                var tail = arrow.tailCurvePoint!.Position;
                var chord = arrow.headCurvePoint!.Position - tail;
                // Projects the fingertip onto the straight chord: 0 at the tail, 1 at the head.
                // With a chord of (10, 0) and a tip at (4, 3) from the tail it gives 0.4, so the
                // curve's bulge does not matter.
                along.Add(Vector3.Dot(tip - tail, chord) / chord.LengthSquared());
            }
        }
        // A press is a fall from rest below the pressed half-way mark.
        var mark = (1 + TutorialPointerAnimation.PRESSED_SCALE) / 2;
        var counted = 0;
        for (var i = 1; i < scales.Count; i++)
            if (scales[i - 1] >= mark && scales[i] < mark)
                counted++;
        // A first sample already below the mark has no earlier sample to fall from, so it is added
        // by hand. Two loops of the triple tap must come to six.
        Assert.Equal(2 * presses, counted + (scales[0] < mark ? 1 : 0));
        // Frames may step over the deepest moment of a press, so the lowest scale is compared to
        // one decimal only.
        Assert.Equal(TutorialPointerAnimation.PRESSED_SCALE, scales.Min(), 1);
        Assert.Equal(1f, scales.Max(), 2);
        if (!follow)
        {
            Assert.True(pushes.Max() > TutorialPointerAnimation.PRESS_PUSH / 2, "pushed towards the fingertip");
            Assert.True(Math.Abs(pushes.Min()) < 0.5f, "back at rest");
            return;
        }
        // A drag presses by scale alone; the push of the taps must not shift the hand, or the
        // fingertip would leave the curve.
        Assert.All(pushes, p => Assert.Equal(0f, p, 3));
        Assert.True(along.Min() < 0.05f && along.Max() > 0.9f, string.Join(" ", along));
        // Onwards along the arrow through each drag, back at the tail for the next.
        var backs = 0;
        // A drop of more than 0.01 counts as a return to the tail, which ignores float jitter. Two
        // loops hold one return between them.
        for (var i = 1; i < along.Count; i++)
            if (along[i] < along[i - 1] - 0.01f)
                backs++;
        Assert.Equal(1, backs);
    }

    [Fact]
    public void The_registry_keeps_the_last_enabled_element_of_a_name_and_forgets_the_gone()
    {
        using var world = new PlayWorld();
        var parent = Game.UI!.tutorialOverlay?.content ?? Controls.GetCharacter()!.rectTransform;
        // The object is inactive while the component and its name are added, so the registry first
        // sees it enabled with the name already set.
        SceneObject Named(string name)
        {
            var obj = UiKit.Fill(parent, name);
            obj.SetActive(false);
            obj.AddComponent<TutorialUIObject>().uiObejctName = "Shared";
            obj.SetActive(true);
            return obj;
        }
        var first = Named("First");
        var second = Named("Second");
        Assert.Same(second.RectTransform, TutorialUIObject.GetUiObject("Shared"));
        // The name belongs to the second element by now, so disabling the first must not remove
        // the entry.
        first.SetActive(false);
        Assert.Same(second.RectTransform, TutorialUIObject.GetUiObject("Shared"));
        second.SetActive(false);
        Assert.Null(TutorialUIObject.GetUiObject("Shared"));

        first.SetActive(true);
        // Renaming an enabled element moves its entry: the old name answers null at once and the
        // new one finds it.
        first.GetComponent<TutorialUIObject>()!.SetName("Card_bl_rifle");
        Assert.Null(TutorialUIObject.GetUiObject("Shared"));
        Assert.Same(first.RectTransform, TutorialUIObject.GetUiObject("Card_bl_rifle"));
        Assert.Null(TutorialUIObject.GetUiButton("Card_bl_rifle")); // no button part: not what a press wait asks for
        first.GetComponent<TutorialUIObject>()!.SetName("Card");
        Assert.Null(TutorialUIObject.GetUiObject("Card_bl_rifle"));

        TutorialUIObject.SetUiObject("Pack_captain", first.RectTransform!);
        // Setting a name directly keeps the element that holds it already, the opposite of
        // enabling, where the later one wins.
        TutorialUIObject.SetUiObject("Pack_captain", second.RectTransform!);
        Assert.Same(first.RectTransform, TutorialUIObject.GetUiObject("Pack_captain"));
        // The refused second element was not kept in reserve, so once the holder is destroyed the
        // name answers null.
        SceneObject.Destroy(first);
        world.Step(1, FRAME);
        Assert.Null(TutorialUIObject.GetUiObject("Pack_captain")); // its element is gone
    }

    [Fact]
    public void A_pressed_button_reads_unpressed_after_it_is_enabled_again()
    {
        using var world = new PlayWorld();
        var obj = UiKit.Fill(Controls.GetCharacter()!.rectTransform, "Button");
        // Built while inactive, so that the name and the controller are in place when the
        // registration is enabled.
        obj.SetActive(false);
        obj.AddComponent<Vornel.Engine.UI.Button>();
        var controller = obj.AddComponent<ButtonController>();
        var registered = obj.AddComponent<TutorialUIButton>();
        registered.uiObejctName = "ShopButton";
        registered.button = controller;
        obj.SetActive(true);
        Assert.Same(registered, TutorialUIObject.GetUiButton("ShopButton"));
        controller.onClick.Invoke();
        Assert.True(registered.clicked);
        // Going off and on again clears the press, so a tap from an earlier showing cannot count
        // for the next.
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.False(registered.clicked);
    }

    [Fact]
    public void A_line_blocks_everything_until_the_tap_wait_lifts_it_and_only_the_last_callback_runs()
    {
        using var world = new PlayWorld();
        var helper = TutorialSequenceHelper.Of(ScreenContext.Root);
        helper.ShowCharacter(TutorialSequence.BLUE_GENERAL, "missions_bl001_intro01", UIEnum.AnchorsPosition.Middle, TutorialSequence.HAPPY);
        // Showing the line is enough to block; no wait has been asked for yet.
        Assert.True(helper.IsBlocking);
        var heard = new List<int>();
        helper.WaitForClick(() => heard.Add(1));
        // The second wait replaces the first callback instead of adding to it, so one tap yields
        // only 2.
        helper.WaitForClick(() => heard.Add(2));
        Assert.False(helper.IsBlocking);
        var catcher = Controls.GetClickCatcher()!;
        Assert.True(catcher.IsEnabled);
        // Invokes the click directly; the catcher then switches itself off, and the input stays
        // unblocked.
        catcher.clickCatcher!.onClick.Invoke();
        Assert.Equal(new[] { 2 }, heard);
        Assert.False(catcher.IsEnabled);
        Assert.False(helper.IsBlocking);
    }

    [Fact]
    public void A_portrait_the_template_leaves_empty_is_made_when_its_speaker_first_talks_and_kept()
    {
        using var world = new PlayWorld();
        var c = Controls.GetCharacter()!;
        Assert.All(c.rdAdmiral, Assert.Null);
        Assert.Null(c.redSoldier);
        c.ShowCharacter(TutorialSequence.RED_ADMIRAL, true, TutorialSequence.ANGRY);
        // Only the angry portrait at index 1 is made; index 0 stays null until that mood is asked
        // for.
        Assert.NotNull(c.rdAdmiral[1]);
        Assert.Same(c.rdAdmiral[1], c.rightCharacterImage!.Sprite);
        Assert.Null(c.rdAdmiral[0]);
        // Sprite lookup hands back the same instance for the same name, which lets the stored
        // portrait be compared by reference.
        Assert.Same(UI.GetSprite("img_tutorial_admiral_mad", UI.SpriteCategory.Image), c.rdAdmiral[1]);
        // The soldier has one portrait in a plain field instead of an array by mood, so no mood is
        // passed.
        c.ShowCharacter(TutorialSequence.RED_SOLDIER, true, null);
        Assert.Same(c.redSoldier, c.rightCharacterImage.Sprite);
        Assert.NotNull(c.redSoldier);
    }

    [Fact]
    public void Speakers_switch_side_portrait_name_and_colour_and_an_unknown_mood_keeps_the_picture()
    {
        using var world = new PlayWorld();
        var c = Controls.GetCharacter()!;
        c.ShowCharacter(TutorialSequence.BLUE_GENERAL, true, TutorialSequence.CONTROLLED);
        Assert.True(c.leftCharacter!.SceneObject.ActiveSelf);
        Assert.Same(c.blGeneral[3], c.leftCharacterImage!.Sprite);
        // The speaker on the left pushes name and text to the right, at 440 and 400; the one on
        // the right moves them to -363 and -400.
        Assert.Equal((440f, 400f), (c.characterName!.rectTransform.LocalPosition.X, c.bodyText!.SceneObject.RectTransform!.LocalPosition.X));
        c.ShowCharacter(TutorialSequence.RED_ADMIRAL, true, TutorialSequence.HAPPY);
        Assert.False(c.leftCharacter.SceneObject.ActiveSelf);
        Assert.True(c.rightCharacter!.SceneObject.ActiveSelf);
        Assert.Equal((-363f, -400f), (c.characterName.rectTransform.LocalPosition.X, c.bodyText.SceneObject.RectTransform!.LocalPosition.X));
        Assert.Same(c.redMaterial, c.characterName.topMaterial);
        // Kept to show that a missing mood leaves the last picture up, here another speaker's,
        // while the name still changes to the spy's.
        var admiral = c.rightCharacterImage!.Sprite;
        c.ShowCharacter(TutorialSequence.RED_SPY, true, TutorialSequence.THINKING); // the spy has no thinking picture
        Assert.Same(admiral, c.rightCharacterImage.Sprite);
        Assert.Equal(Game.Texts!.GetText("red_spy"), c.characterName.text);
    }

    [Fact]
    public void A_skip_posts_once_and_releases_the_overlay_so_the_next_line_makes_a_new_one()
    {
        using var world = new PlayWorld();
        var helper = TutorialSequenceHelper.Of(ScreenContext.Root);
        helper.ShowCharacter(TutorialSequence.BLUE_GENERAL, "missions_bl001_intro01", UIEnum.AnchorsPosition.Middle, TutorialSequence.HAPPY);
        // Held so that the old overlay can be checked after Game.UI has moved on to another.
        var overlay = Game.UI!.tutorialOverlay!;
        var character = Controls.GetCharacter();
        Utils.Fire(Game.ClientEventsHelper!.onSkipTutorial);
        // The release is checked after a frame has passed, not straight after the event.
        world.Step(1, FRAME);
        Assert.True(overlay.IsDestroyed);
        Assert.Single(world.Game.Posted("SkipTutorial"));
        helper.ShowCharacter(TutorialSequence.BLUE_GENERAL, "missions_bl001_intro01", UIEnum.AnchorsPosition.Middle, TutorialSequence.HAPPY);
        Assert.NotSame(overlay, Game.UI.tutorialOverlay);
        // The character control has to sit under the new overlay; left under the destroyed one it
        // could not show the line.
        Assert.Same(Game.UI.tutorialOverlay!.characterContent, Controls.GetCharacter()!.Transform.Parent);
    }
}
