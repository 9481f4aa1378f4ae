/*
 * Drives tweeners through a headless UiHost in steps of DT and checks the values written, the
 * callbacks and IsTweening. The expected frame counts rest on one rule: without a delay, the first
 * frame after TweenTo begins the tween at time 0, a duration of n frames reaches its end value on
 * frame n + 1, and the callback comes on frame n + 2. The host is made first in the tests that
 * step, because it installs the scheduler that the updates run from. The later tests compare
 * easing functions by value and check the tweeners bound to text, position, scale, size and
 * rotation.
 */
using System.Numerics;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;

namespace Vornel.Tests;

using Vornel.Client.Ui.Framework;

/// <summary>
/// The host replaces process-wide objects such as Scheduler.Instance and Game.SoundManager, so
/// these tests sit in a shared xUnit collection, whose tests do not run in parallel with each
/// other.
/// </summary>
[Collection(GlobalState.Name)]
public class TweenerTests
{
    // Binary fractions keep the summed unscaled time exact.
    private const double DT = 0.0625;

    /// <summary>A number tweener that records every value written to its target.</summary>
    private sealed class Recorder
    {
        /// <summary>
        /// A field initialiser runs before the constructor body, so the list already exists when
        /// the tweener writes a start value during its construction.
        /// </summary>
        public readonly List<double> writes = new();
        public readonly PropertyTweener tweener;

        public Recorder(double start = 0) => tweener = new PropertyTweener(start, writes.Add);
    }

    /// <summary>
    /// A start of 3 is written once during construction. 0 is the default of double and is held
    /// without a write, so the target keeps what it had.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(3.0, 1)]
    public void Construction_writes_the_target_only_for_a_value_other_than_the_default(double start, int writes)
    {
        using var ui = new UiHost();
        var r = new Recorder(start);
        Assert.Equal(writes, r.writes.Count);
        Assert.Equal(start, r.tweener.Current);
    }

    [Fact]
    public void A_linear_tween_writes_each_frame_ends_exactly_and_completes_after_its_duration()
    {
        using var ui = new UiHost();
        var r = new Recorder();
        var completed = new List<bool>();
        // The callback records IsTweening as it is at that moment, which shows whether it runs
        // before or after the tweener goes idle.
        r.tweener.TweenTo(10, 4 * DT, TweenerEasing.Linear, () => completed.Add(r.tweener.IsTweening));

        ui.Step(DT);
        Assert.True(r.tweener.IsTweening);
        Assert.Empty(r.writes);     // the first update is at time 0 of the tween
        // One to four of the four intervals have passed: 10 * 1/4 = 2.5, then 5, 7.5 and 10.
        // Writing the end value does not complete the tween; that takes one more frame.
        ui.Step(DT, 4);
        Assert.Equal(new[] { 2.5, 5, 7.5, 10 }, r.writes);
        Assert.Empty(completed);
        ui.Step(DT);
        Assert.Equal(new[] { true }, completed);   // still tweening inside the callback
        Assert.False(r.tweener.IsTweening);
        Assert.Equal(4, r.writes.Count);           // the end value was already there
    }

    [Fact]
    public void Only_the_last_of_two_requests_before_an_update_runs()
    {
        using var ui = new UiHost();
        var r = new Recorder();
        var calls = new List<string>();
        // No frame runs between the two requests, so the second replaces the first and the first
        // callback is dropped with it.
        r.tweener.TweenTo(100, DT, TweenerEasing.Linear, () => calls.Add("first"));
        r.tweener.TweenTo(-4, DT, TweenerEasing.Linear, () => calls.Add("second"));
        // Frame 1 begins the tween, frame 2 writes -4 and frame 3 runs the callback.
        ui.Step(DT, 3);
        Assert.Equal(new[] { "second" }, calls);
        Assert.Equal(-4, r.tweener.Current);
        Assert.DoesNotContain(100.0, r.writes);
    }

    [Fact]
    public void A_request_during_a_tween_waits_for_its_end_and_starts_in_the_same_pass()
    {
        using var ui = new UiHost();
        var r = new Recorder();
        var calls = new List<string>();
        r.tweener.TweenTo(8, 2 * DT, TweenerEasing.Linear, () => calls.Add("a"));
        // Frame 1 begins the tween and frame 2 writes 4, so the next request arrives halfway.
        // Without follow it has to wait.
        ui.Step(DT, 2);
        r.tweener.TweenTo(0, 2 * DT, TweenerEasing.Linear, () => calls.Add("b"));
        ui.Step(DT);
        Assert.Equal(8, r.tweener.Current);   // the first one ran to its end
        // Frame 4 completes the first tween and begins the second at time 0, so no frame is lost
        // between them. Frames 5 and 6 write 4 and 0, and frame 7 completes it.
        ui.Step(DT);
        Assert.Equal(new[] { "a" }, calls);
        Assert.True(r.tweener.IsTweening);    // the second began as the first ended
        ui.Step(DT, 3);
        Assert.Equal(new[] { "a", "b" }, calls);
        Assert.Equal(0, r.tweener.Current);
    }

    [Fact]
    public void A_follow_request_cuts_the_running_tween_once_it_has_run_a_tenth_of_a_second()
    {
        using var ui = new UiHost();
        var r = new Recorder();
        var calls = new List<string>();
        r.tweener.TweenTo(100, 16 * DT, TweenerEasing.Linear, () => calls.Add("cut"));
        ui.Step(DT);                          // begins at 0.0625
        r.tweener.TweenTo(0, 16 * DT, TweenerEasing.Linear, () => calls.Add("follow"), follow: true);
        ui.Step(DT);                          // 0.0625 s in: not yet
        Assert.Empty(calls);
        // The tween lasts 1 s, so 100 * 0.125 = 12.5 is written before the cut. The cut tween's
        // callback still runs although its end value is never written.
        ui.Step(DT);                          // 0.125 s in: cut after this frame's write
        Assert.Equal(new[] { "cut" }, calls);
        Assert.DoesNotContain(100.0, r.writes);
        Assert.Equal(12.5, r.tweener.Current);   // the follow tween starts from the value reached
        ui.Step(DT);
        Assert.True(r.tweener.Current < 12.5);
        // The follow tween began on frame 3, reaches 0 on frame 19 and completes on frame 20.
        // These steps run to frame 21, one more than needed.
        ui.Step(DT, 17);
        Assert.Equal(new[] { "cut", "follow" }, calls);
        Assert.Equal(0, r.tweener.Current);
    }

    [Fact]
    public void Reset_cancels_a_running_tween_and_then_a_direct_value_stands()
    {
        using var ui = new UiHost();
        var r = new Recorder();
        var completed = 0;
        r.tweener.TweenTo(10, 4 * DT, TweenerEasing.Linear, () => completed++);
        ui.Step(DT, 2);
        // A direct write does not stop a running tween. The next frame works from the tween's own
        // start and elapsed time, 10 * 2/4 = 5, and replaces the 50.
        r.tweener.Current = 50;
        ui.Step(DT);
        Assert.Equal(5, r.tweener.Current);    // overwritten by the tween
        // By the end of the next frame the tween is gone, with neither its end value nor its
        // callback, and the reset flag is down again, so it cannot cancel a later tween.
        r.tweener.Reset();
        ui.Step(DT);
        Assert.False(r.tweener.IsTweening);
        Assert.False(r.tweener.reset);
        r.tweener.Current = 50;
        ui.Step(DT, 4);
        Assert.Equal(50, r.tweener.Current);
        Assert.Equal(0, completed);
        Assert.DoesNotContain(10.0, r.writes);

        // Reset then a new request: the new tween starts at once from where the value is.
        r.tweener.TweenTo(0, 2 * DT);
        ui.Step(DT);
        // The reset hits the running tween and spares the request made after it, which begins on
        // the next frame. Two further frames reach 100 and a third completes it.
        r.tweener.Reset();
        r.tweener.TweenTo(100, 2 * DT);
        ui.Step(DT);
        Assert.True(r.tweener.IsTweening);
        ui.Step(DT, 3);
        Assert.Equal(100, r.tweener.Current);
    }

    [Fact]
    public void Reset_during_a_delay_does_not_cancel_the_waiting_tween()
    {
        using var ui = new UiHost();
        var r = new Recorder();
        var completed = 0;
        // The delay is reached on frame 2, where the tween begins. Frame 3 writes 1 and frame 4
        // completes it, with one frame to spare. The reset falls after frame 1, while the tween is
        // still waiting.
        r.tweener.TweenTo(1, DT, TweenerEasing.Linear, () => completed++, delay: (float)(2 * DT));
        ui.Step(DT);
        r.tweener.Reset();
        ui.Step(DT, 4);
        Assert.Equal(1, completed);
        Assert.Equal(1, r.tweener.Current);
    }

    public enum StopCase { Running, FollowPending, ResetSet }

    /// <summary>
    /// Running: Stop writes the end value 10 and runs the callback. FollowPending: the tween ends
    /// as if cut, so its callback runs but the value stays where it was, and the follow request is
    /// dropped. ResetSet: the tween ends as if cancelled, with no end value and no callback.
    /// </summary>
    [Theory]
    [InlineData(StopCase.Running, true, true)]
    [InlineData(StopCase.FollowPending, false, true)]
    [InlineData(StopCase.ResetSet, false, false)]
    public void Stop_during_a_tween_ends_it_as_its_exit_says_and_leaves_the_tweener_inert(StopCase stopCase,
        bool writesEnd, bool completes)
    {
        using var ui = new UiHost();
        var r = new Recorder();
        var calls = new List<string>();
        r.tweener.TweenTo(10, 8 * DT, TweenerEasing.Linear, () => calls.Add("first"));
        // One of eight intervals has passed, so the value is 1.25 and cannot be mistaken for the
        // end value 10.
        ui.Step(DT, 2);
        if (stopCase == StopCase.FollowPending)
            r.tweener.TweenTo(-10, DT, TweenerEasing.Linear, () => calls.Add("follow"), follow: true);
        if (stopCase == StopCase.ResetSet)
            r.tweener.Reset();

        r.tweener.Stop();

        Assert.Equal(writesEnd, r.tweener.Current == 10);
        Assert.Equal(completes ? new[] { "first" } : Array.Empty<string>(), calls);
        Assert.False(r.tweener.IsTweening);
        Assert.True(r.tweener.IsStopped);
        // A request after Stop is ignored: four frames would be enough to reach 99 and complete.
        r.tweener.TweenTo(99, DT);
        ui.Step(DT, 4);
        Assert.NotEqual(99, r.tweener.Current);
        r.tweener.Current = 7;                 // a direct value still reaches the target
        Assert.Equal(7, r.writes[^1]);
    }

    [Fact]
    public void A_delayed_tween_is_tweening_while_it_waits_and_moves_once_the_delay_is_reached()
    {
        using var ui = new UiHost();
        var r = new Recorder();
        // The first frame already counts towards the delay, so 4 DT are waited on frame 4. The
        // tween's own time then starts from 0, which is why frame 5 writes 10 * 1/4 = 2.5.
        r.tweener.TweenTo(10, 4 * DT, TweenerEasing.Linear, delay: (float)(4 * DT));
        ui.Step(DT);
        Assert.True(r.tweener.IsTweening);
        ui.Step(DT, 2);
        Assert.Empty(r.writes);
        ui.Step(DT);                           // the waited time reaches the delay: the tween begins at 0
        ui.Step(DT);
        Assert.Equal(new[] { 2.5 }, r.writes);
    }

    [Fact]
    public void Tweens_run_on_unscaled_time_with_the_time_scale_at_zero()
    {
        using var ui = new UiHost();
        // Scaled time stands still from here, so both the delay and the tween can only advance on
        // unscaled time.
        EngineTime.TimeScale = 0;
        var r = new Recorder();
        var completed = 0;
        r.tweener.TweenTo(1, 2 * DT, TweenerEasing.ExpoOut, () => completed++, delay: (float)DT);
        // The delay is met on frame 1, the end value comes on frame 3 and the callback on frame 4;
        // the fifth frame is spare.
        ui.Step(DT, 5);
        Assert.Equal(1, completed);
        Assert.Equal(1, r.tweener.Current);
    }

    [Fact]
    public void Tweening_to_the_value_held_runs_the_whole_duration_and_writes_nothing()
    {
        using var ui = new UiHost();
        var r = new Recorder(5);
        // Construction wrote the 5, so the list is cleared to leave just what the tween writes.
        r.writes.Clear();
        var completed = 0;
        r.tweener.TweenTo(5, 3 * DT, TweenerEasing.CubicEaseOut, () => completed++);
        // Frame 4 is 3 DT into the tween, its full duration. An unchanged value does not shorten
        // it, and the callback still waits for frame 5.
        ui.Step(DT, 4);
        Assert.Equal(0, completed);
        Assert.True(r.tweener.IsTweening);
        ui.Step(DT);
        Assert.Equal(1, completed);
        Assert.Empty(r.writes);
    }

    [Fact]
    public void A_request_made_in_the_callback_starts_in_the_same_pass()
    {
        using var ui = new UiHost();
        var r = new Recorder();
        // The callback runs on frame 3 inside the update pass, and the tween it asks for begins at
        // time 0 in that same pass. Frame 4 is then one of its two intervals in, hence 0.5.
        r.tweener.TweenTo(1, DT, TweenerEasing.Linear, () => r.tweener.TweenTo(0, 2 * DT));
        ui.Step(DT, 3);
        Assert.Equal(1, r.tweener.Current);
        Assert.True(r.tweener.IsTweening);
        ui.Step(DT);
        Assert.Equal(0.5, r.tweener.Current);
    }

    /// <summary>
    /// With 4 DT the first sound is due 2 DT into the tween, on frame 3, and the next 4 DT later,
    /// on frame 7. Frame 11 would follow, but the tween completes on frame 9. With 0 a sound comes
    /// on the frames at 0 to 7 DT, frames 1 to 8, and not on the completing one.
    /// </summary>
    [Theory]
    [InlineData(4 * DT, new[] { 3, 7 })]   // half an interval, then each interval counted from the one that played
    [InlineData(0.0, new[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    public void Tick_sounds_play_from_half_an_interval_on_and_stop_with_the_tween(double interval, int[] frames)
    {
        using var ui = new UiHost();
        var r = new Recorder();
        r.tweener.TweenTo(1, 7 * DT, TweenerEasing.Linear, sfxName: "tick", sfxInterval: interval);
        var played = new List<int>();
        for (var frame = 1; frame <= 12; frame++)
        {
            // Comparing the count before and after a single step ties a sound to its frame. A
            // frame is listed once, however many sounds it played.
            var before = ui.Played.Count;
            ui.Step(DT);
            if (ui.Played.Count > before)
                played.Add(frame);
        }
        Assert.Equal(frames, played);
        Assert.All(ui.Played, s => Assert.Equal("tick", s));
    }

    // ---- easings

    [Theory]
    [InlineData(TweenerEasing.Linear, 0.5, 5)]
    [InlineData(TweenerEasing.ExpoIn, 0, 0)]
    [InlineData(TweenerEasing.ExpoIn, 1, 10)]
    [InlineData(TweenerEasing.ExpoIn, 0.5, 0.3125)]
    [InlineData(TweenerEasing.ExpoOut, 0.5, 9.6875)]
    [InlineData(TweenerEasing.ExpoOut, 1.5, 10)]
    [InlineData(TweenerEasing.ExpoInOut, 0, 0)]
    [InlineData(TweenerEasing.ExpoInOut, 0.25, 0.15625)]
    [InlineData(TweenerEasing.ExpoInOut, 0.75, 9.84375)]
    [InlineData(TweenerEasing.ExpoInOut, 1, 10)]
    [InlineData(TweenerEasing.QuadEaseOut, 0.5, 9.375)]   // a fourth power
    [InlineData(TweenerEasing.CubicEaseIn, 0.5, 1.25)]
    [InlineData(TweenerEasing.CubicEaseOut, 0.5, 8.75)]
    [InlineData((TweenerEasing)7, 0.5, 5)]                 // outside the range: linear
    [InlineData((TweenerEasing)(-1), 0.25, 2.5)]
    public void Easings_from_0_to_10_over_one_second(TweenerEasing easing, double t, double expected) =>
        Assert.Equal(expected, Tweener<double>.GetEasingFunction(easing)(t, 0, 10, 1), 9);

    /// <summary>
    /// The range is split at its middle value 5. At 0.25 the first half gives 5 * (1 - 1/32) =
    /// 4.84375; at 0.75 the second half gives 5 + 5 * 1/32 = 5.15625. The curve is therefore flat
    /// around the middle and steep at both ends.
    /// </summary>
    [Theory]
    [InlineData(0.25, 4.84375)]
    [InlineData(0.5, 5)]
    [InlineData(0.75, 5.15625)]
    public void Expo_out_in_eases_out_to_the_middle_then_in(double t, double expected) =>
        Assert.Equal(expected, Tweener.ExpoEaseOutIn(t, 0, 10, 1), 9);

    // ---- concrete tweeners

    private static TextLabel Label() => new SceneObject("label", rectTransform: true).AddComponent<TextLabel>();

    /// <summary>
    /// 1234.5 has to become 1,235, which rounding half to even would not give. The formater
    /// receives 1234.5 unrounded, and its result is shown without grouping.
    /// </summary>
    [Theory]
    [InlineData("{0}", false, "1,235")]
    [InlineData(null, false, "1,235")]
    [InlineData("", true, "made 1234.5")]
    [InlineData("x{0}", true, "x1,235")]   // a format wins over the formater
    public void Text_tweeners_round_and_group_or_hand_the_raw_value_to_the_formater(string? format, bool withFormater,
        string expected)
    {
        using var ui = new UiHost();
        // The invariant culture keeps the decimal point the same on machines with other regional
        // settings.
        Func<double, string>? formater = withFormater ? v => "made " + v.ToString(System.Globalization.CultureInfo.InvariantCulture) : null;
        var label = Label();
        var text = new TextTweener(label, 0, format, formater);
        text.Current = 1234.5;
        Assert.Equal(expected, label.Text);

        var layered = LayeredTextScope.Layered("under", "top");
        var layeredTweener = new LayerdTextTweener(layered, 0, format, formater);
        layeredTweener.Current = 1234.5;
        Assert.Equal(expected, layered.text);
        Assert.All(layered.textLayers, l => Assert.Equal(expected, l.Text));
    }

    /// <summary>
    /// Rounding comes before grouping, so 999.4 shows as 999. A negative number stays below a
    /// thousand and gets no separator, however many digits it has.
    /// </summary>
    [Theory]
    [InlineData(-1234, "-1234")]
    [InlineData(999.4, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1234567, "1,234,567")]
    public void Numbers_are_grouped_from_a_thousand_upwards_only(double value, string expected)
    {
        using var ui = new UiHost();
        var label = Label();
        var text = new TextTweener(label, 0) { Current = value };
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void The_same_format_again_does_not_redraw_and_the_same_formater_again_does()
    {
        using var ui = new UiHost();
        var label = Label();
        var calls = 0;
        // Counting the calls makes a redraw visible even when the text would not change.
        // Construction with the value 5 accounts for the first call.
        Func<double, string> formater = v => (++calls).ToString();
        var text = new TextTweener(label, 5, null, formater);
        Assert.Equal(1, calls);
        text.format = null;
        Assert.Equal(1, calls);
        text.formater = formater;
        Assert.Equal(2, calls);
        text.format = "{0}!";
        Assert.Equal("5!", label.Text);
    }

    [Fact]
    public void A_vector_tween_to_within_a_hundred_thousandth_writes_nothing_but_completes()
    {
        using var ui = new UiHost();
        var obj = new SceneObject("moved");
        obj.Transform.LocalPosition = new Vector3(1, 2, 3);
        var tweener = new PositionTweener(obj.Transform, isLocalPosition: true);
        var completed = 0;
        // Only z differs, by 0.000009, which is under the limit of 0.00001, so the write is
        // skipped. Time still runs, and the callback comes on frame 4 with the value exactly as it
        // was.
        tweener.TweenTo(new Vector3(1, 2, 3.000009f), 2 * DT, TweenerEasing.Linear, () => completed++);
        ui.Step(DT, 4);
        Assert.Equal(1, completed);
        Assert.Equal(new Vector3(1, 2, 3), tweener.Current);
    }

    [Fact]
    public void A_position_tween_whose_transform_is_destroyed_runs_to_its_end_writing_nothing()
    {
        using var ui = new UiHost();
        var obj = new SceneObject("moved");
        var tweener = new PositionTweener(obj.Transform, isLocalPosition: false);
        var completed = 0;
        tweener.TweenTo(new Vector3(10, 0, 0), 4 * DT, TweenerEasing.Linear, () => completed++);
        ui.Step(DT, 2);
        // The tween is at 2.5 of 10 when the object goes. The tweener keeps its own value, reaches
        // the end on frame 5 and completes on frame 6 without needing the transform.
        SceneObject.Destroy(obj);
        ui.Step(DT, 5);
        Assert.Equal(1, completed);
        Assert.Equal(new Vector3(10, 0, 0), tweener.Current);
    }

    [Fact]
    public void Scale_size_and_wheel_tweeners_write_their_own_property_only()
    {
        using var ui = new UiHost();
        var obj = new SceneObject("target", rectTransform: true);
        var rect = obj.RectTransform!;
        // Angles on X and Z are set first, so the test can see that the wheel changes Y alone.
        rect.LocalEulerAngles = new Vector3(30, 0, 10);
        var wheel = new WheelTweener(rect, 0);
        wheel.Current = 90;
        var angles = rect.LocalEulerAngles;
        // Rounding to three decimals absorbs the float error of setting the angles and reading
        // them back.
        Assert.Equal(new Vector3(30, 90, 10), new Vector3(MathF.Round(angles.X, 3), MathF.Round(angles.Y, 3), MathF.Round(angles.Z, 3)));

        var size = new SizeDeltaTweener(rect) { Current = new Vector2(40, 20) };
        Assert.Equal(new Vector2(40, 20), rect.SizeDelta);
        var scale = new ScaleTweener(rect);
        // The tweener takes its first value from the transform, whose scale is one, and not from
        // the zero default of a vector.
        Assert.Equal(Vector3.One, scale.Current);
        scale.Current = new Vector3(2, 2, 1);
        Assert.Equal(new Vector3(2, 2, 1), rect.LocalScale);
        Assert.Same(rect, scale.target);
        Assert.Same(rect, size.target);
    }
}
