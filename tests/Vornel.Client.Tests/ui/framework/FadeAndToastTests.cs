/*
 * Checks the UI root's screen fade and its pop-up messages by calling the root and then stepping a
 * test UI by hand. A fade call only leaves a request: the next step takes it, later steps move the
 * alpha, and one more step after the end colour changes the status. PushMessage sets camera,
 * colour and text at once, while its animation waits for a step. The step counts in the tests
 * depend on this, so a change in when requests are taken shifts the expected values.
 */
using Vornel.Engine;
using Vornel.Engine.Time;

namespace Vornel.Tests;

using Vornel.Client.Ui.Framework;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters here
/// because the time scale is static state.
/// </summary>
[Collection(GlobalState.Name)]
public class FadeTests
{
    /// <summary>
    /// A sixteenth of a second has an exact binary form, so the sums of steps can be compared with
    /// exact alphas such as 0.25 and 0.75.
    /// </summary>
    private const double DT = 0.0625;

    private static float Alpha(UiRootFixture f) => f.Fade.fade!.Color.A;

    private static float LoadingAlpha(UiRootFixture f) => f.Fade.loadingScreen!.canvasGroup!.Alpha;

    [Fact]
    public void A_fade_runs_on_real_time_with_the_game_paused_and_carries_the_loading_screen()
    {
        using var f = new UiRootFixture();
        EngineTime.TimeScale = 0;
        var loading = f.Fade.loadingScreen!;
        Assert.False(loading.SceneObject.ActiveSelf);
        f.root.FadeToOpaque(0.25f);
        // The call alone does not move the status; the request waits for the next step.
        Assert.Equal(WindowFade.Status.Transparent, f.root.FadeStatus);
        f.ui.Step(DT);
        Assert.Equal(WindowFade.Status.ToOpaque, f.root.FadeStatus);
        Assert.True(loading.SceneObject.ActiveSelf);
        Assert.True(loading.backgroundTransparency!.useCGroup);
        var alphas = new List<float>();
        while (f.root.FadeStatus == WindowFade.Status.ToOpaque)
        {
            f.ui.Step(DT);
            alphas.Add(Alpha(f));
            Assert.Equal(Alpha(f), LoadingAlpha(f));
        }
        // 0.25 s: four updates that each add a sixteenth of a second, the last showing the end colour, then Opaque.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f, 1f }, alphas);
        Assert.Equal(WindowFade.Status.Opaque, f.root.FadeStatus);
        Assert.Equal(1, LoadingAlpha(f));

        f.root.FadeToTransparent(0.125f);
        // Four steps would do: one takes the request, two bring the alpha to 0.5 and 0, and one
        // ends the fade. The fifth shows that the end state holds.
        f.ui.Step(DT, 5);
        Assert.Equal(WindowFade.Status.Transparent, f.root.FadeStatus);
        Assert.False(f.Fade.fade!.Enabled);
        Assert.False(loading.SceneObject.ActiveSelf);
        Assert.False(loading.backgroundTransparency.useCGroup);
        Assert.Equal(0, LoadingAlpha(f));
    }

    [Fact]
    public void A_reversal_starts_from_the_colour_reached_with_its_own_duration_and_clock()
    {
        using var f = new UiRootFixture();
        f.root.FadeToOpaque(1f);
        f.ui.Step(DT, 5);                       // 4 sixteenths in: alpha 0.25
        Assert.Equal(0.25f, Alpha(f), 4);
        f.root.FadeToTransparent(0.125f);
        f.ui.Step(DT);                          // takes the request
        Assert.Equal(WindowFade.Status.ToTransparent, f.root.FadeStatus);
        f.ui.Step(DT);
        Assert.Equal(0.125f, Alpha(f), 4);      // half way from 0.25 to 0
        // The first of these steps reaches alpha 0, the second changes the status.
        f.ui.Step(DT, 2);
        Assert.Equal(WindowFade.Status.Transparent, f.root.FadeStatus);

        // A new fade counts from 0 again.
        f.root.FadeToOpaque(0.25f);
        // One step takes the request and one adds 0.0625 / 0.25 = 0.25. A clock still holding the
        // last fade's 0.125 s would give 0.75.
        f.ui.Step(DT, 2);
        Assert.Equal(0.25f, Alpha(f), 4);
    }

    [Fact]
    public void Requests_that_do_not_fit_the_status_are_ignored_even_their_duration()
    {
        using var f = new UiRootFixture();
        f.root.FadeToTransparent(3f);
        // The screen is already transparent, so the 3 must not be kept as the duration.
        Assert.Equal(0, f.Fade.lerpTime);
        f.root.FadeToOpaque(0f);
        f.ui.Step(DT);
        Assert.Equal(WindowFade.Status.ToOpaque, f.root.FadeStatus);
        f.ui.Step(DT);                          // a duration of 0 ends on the second update after the request
        Assert.Equal(WindowFade.Status.Opaque, f.root.FadeStatus);
        f.root.FadeToOpaque(2f);
        // Already opaque: the duration stays at the 0 of the accepted request, not 2.
        Assert.Equal(0, f.Fade.lerpTime);
        f.ui.Step(DT, 3);
        Assert.Equal(WindowFade.Status.Opaque, f.root.FadeStatus);
    }

    [Fact]
    public void The_loading_screen_background_follows_the_group_while_the_fade_carries_it()
    {
        using var f = new UiRootFixture();
        var background = f.Fade.loadingScreen!.backgroundTransparency!;
        var image = background.GetComponent<Vornel.Engine.UI.Image>()!;
        f.root.FadeToOpaque(0.25f);
        // One step takes the request and two raise the alpha to 0.5, a value that differs from
        // both ends, so equality shows that the material really follows the group.
        f.ui.Step(DT, 3);
        Assert.Equal(LoadingAlpha(f), image.Material.GetFloat("_Transparency"), 4);
    }
}

[Collection(GlobalState.Name)]
public class ToastTests
{
    [Fact]
    public void A_toast_shows_its_message_in_red_or_white_over_everything_and_then_hides()
    {
        using var f = new UiRootFixture();
        var toast = f.root.overlayMessage!;
        Assert.False(toast.cameraToActivate!.Enabled);
        f.root.PushMessage("upgrade_denied");
        Assert.True(toast.cameraToActivate.Enabled);
        Assert.Equal(Color.Red, toast.text!.Color);
        Assert.Equal("upgrade_denied", toast.text.Text);
        var group = toast.GetComponent<Vornel.Engine.UI.CanvasGroup>()!;
        f.ui.Step(0.25);                      // the trigger is taken: the toast begins
        f.ui.Step(0.25);
        Assert.True(toast.animator!.GetCurrentState(0).IsName("Show"));
        Assert.Equal(1f, group.Alpha, 2);
        // Another 1.75 s takes the toast past its fade-out into the resting state.
        f.ui.Step(0.25, 7);
        Assert.True(toast.animator.GetCurrentState(0).IsName("Done"));
        Assert.Equal(0f, group.Alpha, 2);

        f.root.PushMessage("card_added", white: true);
        Assert.Equal(Color.White, toast.text.Color);
    }

    [Fact]
    public void Two_toasts_in_one_frame_show_the_second_and_the_end_of_the_animation_drops_the_listener()
    {
        using var f = new UiRootFixture();
        var toast = f.root.overlayMessage!;
        var ends = 0;
        toast.onAnimFinished!.onAnimFinished += (_, _) => ends++;
        f.root.PushMessage("first");
        f.root.PushMessage("second", white: true);
        Assert.Equal("second", toast.text!.Text);
        f.ui.Step(0.5, 6);
        // The second push replaces the first before any step, so 3 s of stepping see one end and
        // not two.
        Assert.Equal(1, ends);
        // A toast pushed while one plays restarts it.
        f.root.PushMessage("third");
        f.ui.Step(0.5);
        f.root.PushMessage("fourth");
        f.ui.Step(0.125);
        var state = toast.animator!.GetCurrentState(0);
        Assert.True(state.IsName("Show"));
        // A time near the start of Show proves a restart; without it the state would have kept the
        // progress of the third toast.
        Assert.InRange(state.NormalizedTime, 0f, 0.1f);
    }
}
