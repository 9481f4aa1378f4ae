/*
 * Drives the popup layer of the window stack through its whole cycle: opening, dimming, animating
 * out, closing and returning windows to the pool. The tests build a fresh UiRootFixture, open
 * windows on the Popup layer and mostly close them through the root's RemoveWindow, which acts on
 * the top of the stack. Closing an animated window takes several frames, so a test either steps a
 * chosen number of frames to look inside the animation or calls UntilIdle to let it finish. The
 * results are read from the layer's current window, background, foreground and camera, and from
 * each window's shutdown count.
 */
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Tests;

using Vornel.Client.App;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// Sharing the named collection keeps xUnit from running these tests in parallel with others in it,
/// which matters because the code under test is reached through static state such as Game.UI.
/// </summary>
[Collection(GlobalState.Name)]
public class WindowStackTests
{
    private static bool Active(Control c) => c.SceneObject.ActiveSelf;

    [Fact]
    public void A_popup_opens_with_its_animation_over_the_dark_background_and_closes_with_its_out_animation()
    {
        using var f = new UiRootFixture();
        var camera = f.Popups.canvas!.Camera!;
        // With no window on the layer its camera is off; the last close must bring it back to this
        // state.
        Assert.False(camera.Enabled);

        var window = f.OpenPopup();
        Assert.True(camera.Enabled);
        Assert.False(f.Popups.isIdle);
        Assert.True(f.Popups.background!.Enabled);
        Assert.Equal(WindowStackManager.dark, f.Popups.background.Color);
        f.ui.Step();
        var animator = window.GetComponent<StateAnimator>()!;
        Assert.True(animator.GetCurrentState(0).IsName(UITemplates.POPUP_IN));
        var inFrames = f.UntilIdle(f.Popups);
        // UntilIdle returns a frame count, turned into seconds at 60 frames per second. The
        // tolerance of 0.05 s is three frames either way, which also absorbs the frame already
        // stepped above.
        Assert.InRange(inFrames * (1.0 / 60), UITemplates.POPUP_SECONDS - 0.05, UITemplates.POPUP_SECONDS + 0.05);

        f.root.RemoveWindow(WindowsManager.MenuLayer.Popup);
        Assert.Same(window, f.Popups.current);     // it stays until its out-animation ends
        f.ui.Step();
        Assert.True(f.Popups.foreground!.Enabled);
        // One frame into the out-animation the background still has its full dark alpha.
        Assert.Equal(WindowStackManager.dark.A, f.Popups.background.Color.A);
        f.UntilIdle(f.Popups);
        Assert.Null(f.Popups.current);
        Assert.False(f.Popups.foreground.Enabled);
        Assert.False(f.Popups.background.Enabled);
        Assert.False(camera.Enabled);
        Assert.Equal(1, window.shutdowns);
        // A closed window is kept, parented under the pool's root, rather than destroyed.
        Assert.Same(f.root.pool!.root, window.Transform.Parent);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Opening_without_keep_current_hides_the_previous_window_and_closing_shows_it_dimmed_again(bool keepCurrent)
    {
        using var f = new UiRootFixture();
        var lower = f.OpenPopup(animated: false, showBackground: false);
        Assert.False(f.Popups.background!.Enabled);
        var upper = f.OpenPopup(animated: false, keepCurrent: keepCurrent);
        // The lower window stays active only when the upper one was opened with keepCurrent.
        Assert.Equal(keepCurrent, Active(lower));
        f.root.RemoveWindow(WindowsManager.MenuLayer.Popup, lower);   // the control given is not consulted
        Assert.Same(lower, f.Popups.current);
        Assert.True(Active(lower));
        Assert.Equal(1, upper.shutdowns);
        // Dimmed although it was opened without the background.
        Assert.True(f.Popups.background.Enabled);
        Assert.Equal(WindowStackManager.dark, f.Popups.background.Color);
    }

    /// <summary>
    /// Selects which control lies beneath the closing window; both kinds are exempt from the
    /// dimming that the previous test expects for an ordinary popup.
    /// </summary>
    public enum Remaining { TutorialOverlay, PvpSettings }

    [Theory]
    [InlineData(Remaining.TutorialOverlay)]
    [InlineData(Remaining.PvpSettings)]
    public void The_tutorial_overlay_and_the_pvp_settings_stay_undimmed_when_a_window_above_them_closes(Remaining kind)
    {
        using var f = new UiRootFixture();
        var obj = new SceneObject(kind.ToString(), rectTransform: true);
        Control below = kind == Remaining.TutorialOverlay ? obj.AddComponent<TutorialOverlayControl>() : obj.AddComponent<HubPvpSettingsControl>();
        f.root.AddWindow(WindowsManager.MenuLayer.Popup, below);
        f.OpenPopup(animated: false);
        f.root.RemoveWindow(WindowsManager.MenuLayer.Popup);
        Assert.False(f.Popups.background!.Enabled);
        // The colour is checked as well as the enabled flag, so a disabled background that kept
        // its dark tint would fail.
        Assert.Equal(new Color(0, 0, 0, 0), f.Popups.background.Color);
    }

    [Fact]
    public void Two_closes_during_one_out_animation_close_two_windows_when_it_ends()
    {
        using var f = new UiRootFixture();
        var bottom = f.OpenPopup(animated: false);
        var middle = f.OpenPopup(animated: false);
        // Only the top window is animated, so the second close below arrives while the first is
        // still pending.
        var top = f.OpenPopup();
        f.UntilIdle(f.Popups);
        f.root.RemoveWindow(WindowsManager.MenuLayer.Popup);
        f.ui.Step();
        f.root.RemoveWindow(WindowsManager.MenuLayer.Popup);
        // Both requests are counted, yet nothing has left the stack: top remains current until its
        // animation ends, and then top and middle go together.
        Assert.Equal(2, f.Popups._popCount);
        Assert.Same(top, f.Popups.current);
        f.UntilIdle(f.Popups);
        Assert.Same(bottom, f.Popups.current);
        Assert.Equal(new[] { 1, 1, 0 }, new[] { top.shutdowns, middle.shutdowns, bottom.shutdowns });
        Assert.True(Active(bottom));
    }

    [Fact]
    public void A_window_opened_during_an_out_animation_stays_when_it_ends()
    {
        using var f = new UiRootFixture();
        var first = f.OpenPopup();
        f.UntilIdle(f.Popups);
        f.root.RemoveWindow(WindowsManager.MenuLayer.Popup);
        // Only three frames pass, so that the next window opens while the first is still animating
        // out. The pending close must then take the first window and not the new top.
        f.ui.Step(frames: 3);
        var opened = f.OpenPopup(animated: false, keepCurrent: true);
        f.UntilIdle(f.Popups);
        Assert.Equal(1, first.shutdowns);
        Assert.Same(opened, f.Popups.current);
        Assert.Equal(0, opened.shutdowns);
        // The camera stays on because the stack is not empty after the first window has gone.
        Assert.True(f.Popups.canvas!.Camera!.Enabled);
    }

    public enum OutCase { StateMissing, NotPlaying, AnimatorGone }

    [Theory]
    [InlineData(OutCase.StateMissing)]
    [InlineData(OutCase.NotPlaying)]
    [InlineData(OutCase.AnimatorGone)]
    public void An_out_animation_that_never_plays_ends_at_once_and_frees_the_layer(OutCase outCase)
    {
        using var f = new UiRootFixture();
        var window = f.OpenPopup();
        f.UntilIdle(f.Popups);
        var transition = window.GetComponent<WindowTransition>()!;
        var animator = window.GetComponent<StateAnimator>()!;
        switch (outCase)
        {
            case OutCase.StateMissing:
                // The clip is swapped only after the in-animation has finished, so opening is
                // unaffected and just the close asks for a state the animator lacks.
                transition.transitionOut = new AnimationClip("NoSuchState", Array.Empty<ClipTrack>(), length: 1);
                break;
            case OutCase.NotPlaying:
                // Its object is switched off under the running animation: the animator no longer plays.
                animator.KeepStateOnDisable = true;
                break;
            case OutCase.AnimatorGone:
                SceneObject.Destroy(animator);
                // A frame passes after the destroy, so the close meets a window whose animator is
                // already gone.
                f.ui.Step();
                break;
        }
        f.root.RemoveWindow(WindowsManager.MenuLayer.Popup);
        // Switching the object off must follow RemoveWindow, since this case needs an
        // out-animation that was started and then interrupted.
        if (outCase == OutCase.NotPlaying)
            window.SceneObject.SetActive(false);
        // Up to two frames are allowed for noticing that nothing plays; waiting forever would
        // leave the input blocker up.
        Assert.InRange(f.UntilIdle(f.Popups), 0, 2);
        Assert.Null(f.Popups.current);
        Assert.False(f.Popups.foreground!.Enabled);
        Assert.Equal(1, window.shutdowns);
    }

    [Fact]
    public void With_animations_disabled_a_window_opens_idle_and_closes_at_once_switching_the_camera_off()
    {
        using var f = new UiRootFixture();
        // Must be set before OpenPopup, because the flag has to override the animation the popup
        // would otherwise play.
        f.Popups.disableAnim = true;
        var window = f.OpenPopup();
        Assert.True(f.Popups.isIdle);
        f.ui.Step();
        f.root.RemoveWindow(WindowsManager.MenuLayer.Popup);
        // No frame is stepped after RemoveWindow, so the close has to complete within that call.
        Assert.Null(f.Popups.current);
        Assert.False(f.Popups.canvas!.Camera!.Enabled);
        Assert.Equal(1, window.shutdowns);
    }

    [Fact]
    public void The_close_button_closes_the_top_window_with_the_return_sound_unless_disabled()
    {
        using var f = new UiRootFixture();
        f.OpenPopup(animated: false);
        f.Popups.disableClose = true;
        f.Popups.OnClose();
        Assert.NotNull(f.Popups.current);
        // A refused close must be silent too; the single sound expected at the end therefore comes
        // from the click alone.
        Assert.Empty(f.ui.Played);
        f.Popups.disableClose = false;
        f.ui.Step();
        f.ui.Mouse(20, 20, held: true);    // the dim background, outside the popup
        f.ui.Mouse(20, 20, held: false);
        Assert.Null(f.Popups.current);
        Assert.Equal(new[] { "menuUIClickReturn" }, f.ui.Played);
    }

    [Fact]
    public void The_input_blocker_takes_every_press_while_a_window_animates_out()
    {
        using var f = new UiRootFixture();
        f.OpenPopup();
        f.UntilIdle(f.Popups);
        f.root.RemoveWindow(WindowsManager.MenuLayer.Popup);
        f.ui.Step(frames: 2);
        var hits = new List<UiRaycastHit>();
        f.ui.Events.HitsUnder(new PointerEvent(f.ui.Events) { Position = new System.Numerics.Vector2(640, 360) }, hits);
        Assert.Equal("Foreground", hits[0].Object!.Name);
        Assert.True(f.Popups.stack!.Contains(f.popup.Name));
        // One extra trailing space must not match, so names are compared in full.
        Assert.False(f.Popups.stack.Contains(f.popup.Name + " "));
    }

    [Fact]
    public void RemoveAll_releases_every_window_at_once_and_Shutdown_stops_the_machine()
    {
        using var f = new UiRootFixture();
        var a = f.OpenPopup();
        var b = f.OpenPopup();
        // Neither window was given time to finish opening, so the removal also has to cope with
        // running animations.
        f.root.RemoveAllWindows(WindowsManager.MenuLayer.Popup);
        Assert.Null(f.Popups.current);
        Assert.Equal(new[] { 1, 1 }, new[] { a.shutdowns, b.shutdowns });
        // Thirty further frames show that no leftover animation step makes the layer busy again.
        f.ui.Step(frames: 30);
        Assert.True(f.Popups.isIdle);
    }

    /// <summary>Asks its layer to close the top window (its own) whenever it is shown again.</summary>
    private sealed class CloseWhenShownAgain : Component
    {
        /// <summary>
        /// Set after AddComponent, so an OnEnable run while the component is being added does not
        /// close the window; only a later reactivation does.
        /// </summary>
        public bool armed;

        protected override void OnEnable()
        {
            if (armed)
                Game.UI!.RemoveWindow(WindowsManager.MenuLayer.Popup);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_window_that_closes_itself_when_the_window_above_it_ends_its_out_animation_closes(bool animated)
    {
        using var f = new UiRootFixture();
        var lower = f.OpenPopup(animated);
        lower.SceneObject.AddComponent<CloseWhenShownAgain>().armed = true;
        // Opening this window hides the lower one, so closing it reactivates the lower one and
        // triggers its OnEnable in the middle of the stack's own closing work.
        var upper = f.OpenPopup();
        f.UntilIdle(f.Popups);
        f.root.RemoveWindow(WindowsManager.MenuLayer.Popup);
        f.UntilIdle(f.Popups);
        // The first wait covers the upper window; this frame and the second wait give the lower
        // window's own close time to run when it is animated.
        f.ui.Step();
        f.UntilIdle(f.Popups);
        Assert.Null(f.Popups.current);
        Assert.Equal(new[] { 1, 1 }, new[] { upper.shutdowns, lower.shutdowns });
        // A count left above zero would mean a close request outlived the windows it was meant
        // for.
        Assert.Equal(0, f.Popups._popCount);
        Assert.False(f.Popups.foreground!.Enabled);
        Assert.False(f.Popups.canvas!.Camera!.Enabled);
    }
}
