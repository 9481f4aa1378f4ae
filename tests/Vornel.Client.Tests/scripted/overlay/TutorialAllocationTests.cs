using System.Numerics;
using Vornel.Engine.Audio;
using Vornel.Tests.EndToEnd;
using Vornel.Tests.MatchRuntime;

namespace Vornel.Tests.Scripted;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The first battle tutorial's steady frames allocate nothing, whole frames of the game on the local server: a line
/// waiting for its tap over the lit card, the hand on the lit card, and the drag arrow. Without a sound output, as
/// here, the music's tracks are never heard: the playlist once started one every frame.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class TutorialAllocationTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int FRAMES = 300;

    // The least of three runs of frames: a one-off (a reply handled, a buffer grown) lands in one of them only.
    private long Steady(ServerWorld w, string what)
    {
        w.H.Step(60);
        var least = long.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            w.H.Step(FRAMES);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        output.WriteLine($"{what}: {least} bytes in {FRAMES} frames");
        return least;
    }

    [Fact]
    public async Task A_line_over_the_lit_card_the_hand_on_it_and_the_drag_arrow_allocate_nothing_per_frame()
    {
        var sound = AudioSystem.Device;
        await using var w = await ServerWorld.StartAsync();
        try
        {
            AudioSystem.Device = new SilentAudioDevice();
            // The headless backend's record of every quad drawn is the test's, not the game's.
            w.H.Backend.RecordDraws = false;
            w.H.Build();
            w.Until(() => Game.TutoMgr?.CurrentTutorial is TutorialHowToPlay && w.Current is LocalPlayState { SequenceSegment: "play" or "warmup" },
                "the first battle");
            for (var i = 1; i <= 4; i++)
                w.TapLine("the first battle's line " + i);
            var controls = Game.UI!.tutorialControls!;
            var highlight = controls.GetHighlight()!;
            var pointer = controls.GetPointer()!;
            // The card's line stays over the lit card with the hand on it until the squad is picked.
            w.Until(() => highlight.highlightActive && ServerWorld.HandCard(0) is { } c && c.CanSelectCard(false) && pointer is { pointer.ActiveSelf: true },
                "the line over the lit card with the hand on it");
            Assert.Equal(0, Steady(w, "the line and the hand"));
            Assert.True(controls.GetCharacter()!.bodyText!.SceneObject.ActiveInHierarchy);
            Assert.Equal(TutorialHighlightControl.HIGHLIGHT_DEFAULT_ALPHA, highlight.FocusMaterial!.Color.A);
            Assert.True(pointer.pointer!.ActiveInHierarchy);
            Assert.Equal(TutorialPointerControl.POINTER, pointer.pointerAnimation!.GetCurrentState(0).Name);

            for (var i = 0; i < 20 && ServerWorld.HandCard(0)!.numSelected < 2; i++)
            {
                w.Click(ServerWorld.HandCard(0)!);
                w.H.Step(5);
            }
            w.Until(() => pointer.tutorialArrow is { SceneObject.ActiveInHierarchy: true, PositionSet: true }, "the drag arrow");
            Assert.Equal(0, Steady(w, "the arrow"));
            Assert.True(pointer.tutorialArrow!.headSprite!.Enabled);
            Assert.Equal(TutorialPointerControl.FOLLOW_ARROW, pointer.pointerAnimation.GetCurrentState(0).Name);
            Assert.True(Game.SimulationMgr!.Paused);
        }
        finally
        {
            AudioSystem.Device = sound;
        }
    }

    /// <summary>
    /// Each of the hand's states, asked for on every frame as the scripts do, adds nothing to the frames of the hub
    /// it is drawn over (which allocate a little of their own, now and then).
    /// </summary>
    [Theory]
    [InlineData(TutorialPointerControl.POINTER)]
    [InlineData(TutorialPointerControl.TRIPLE_CLICK)]
    [InlineData(TutorialPointerControl.FOLLOW_ARROW)]
    public void The_hand_s_animations_asked_for_on_every_frame_allocate_nothing(string state)
    {
        using var world = new PlayWorld();
        world.Game.Backend.RecordDraws = false;
        var pointer = Game.UI!.tutorialControls!.GetPointer()!;
        var camera = Utils.FindCamera(pointer.SceneObject)!;
        var target = UiKit.Centered(Game.UI.tutorialOverlay!.content!, "Target", UiKit.Center, Vector2.Zero, new Vector2(200, 100)).RectTransform!;
        void Frames(int n, bool ask)
        {
            for (var i = 0; i < n; i++)
            {
                if (!ask)
                { }
                else if (state == TutorialPointerControl.FOLLOW_ARROW)
                    pointer.UpdateArrowScreenSpace(new Vector2(300, 150), new Vector2(900, 500), camera, 1f, true);
                else
                    pointer.Focus(target, camera, 0, state == TutorialPointerControl.TRIPLE_CLICK, false, null);
                world.Step(1, 1.0 / 60);
            }
        }
        long Least(bool ask)
        {
            Frames(60, ask);
            var least = long.MaxValue;
            for (var run = 0; run < 3; run++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                Frames(FRAMES, ask);
                least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            return least;
        }
        var hub = Least(false);
        var hand = Least(true);
        output.WriteLine($"{state}: {hand} bytes in {FRAMES} frames, the hub alone {hub}");
        Assert.Equal(state, pointer.pointerAnimation!.GetCurrentState(0).Name);
        Assert.Equal(hub, hand);
    }
}
