/*
 * Checks the haptic test panel and the map performance panel through their public members. Pattern
 * is called directly as a static method, while the other two tests build scene objects on a
 * GameHarness and step it before they read results. Those tests change static state such as
 * PlatformServices.Native and QualitySettings, and tests in the GlobalState collection don't run
 * in parallel with each other.
 */
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;
using Vornel.Engine.Rendering;
using Vornel.Tests.App;

namespace Vornel.Tests.Devtools;

using Vornel.Client.Devtools;
using Vornel.Client.Foundation;

/// <summary>The test scenes' panels: the map performance readings and switches, and the haptic patterns.</summary>
[Collection(GlobalState.Name)]
public class TestScenePanelsTests
{
    /// <summary>
    /// The result holds one pause and one vibration per repeat. Text that is no number counts as 0,
    /// a leading space is accepted, and a negative duration goes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("3", "100", "50", new long[] { 100, 50, 100, 50, 100, 50 })]
    [InlineData("1", "x", "7", new long[] { 0, 7 })]
    [InlineData("", "100", "50", new long[0])]
    [InlineData("2", " 5", "-1", new long[] { 5, -1, 5, -1 })]
    public void The_typed_pattern_alternates_pause_and_vibration(string repeat, string pause, string vibrate, long[] pattern) =>
        Assert.Equal(pattern, TestHaptic.Pattern(repeat, pause, vibrate));

    /// <summary>
    /// Each repeat needs two entries: 1073741824 * 2 is 2^31, one more than an int can hold, and -1
    /// asks for a negative length.
    /// </summary>
    [Theory]
    [InlineData("-1")]
    [InlineData("1073741824")]
    public void A_pattern_that_cannot_be_an_array_is_an_overflow_before_anything_vibrates(string repeat) =>
        Assert.Throws<OverflowException>(() => TestHaptic.Pattern(repeat, "1", "1"));

    [Fact]
    public void The_test_hands_the_pattern_to_the_native_utilities_and_feedbacks_play_while_haptics_are_on()
    {
        using var h = new GameHarness();
        var native = new FakeNative();
        Engine.Platform.PlatformServices.Native = native;
        HapticManager.Initialize();
        var haptic = new SceneObject("haptic").AddComponent<TestHaptic>();
        h.Step();
        haptic.Test();
        // Nothing was entered in the panel, yet the empty pattern still reaches the native side as
        // one call.
        Assert.Equal(new long[0], native.vibrations.Single().timings);
        HapticManager.SetEnable(true);
        haptic.PlayFeedback((int)HapticManager.eFeedbackType.eBaseExplosion);
        HapticManager.SetEnable(false);
        haptic.PlayFeedback((int)HapticManager.eFeedbackType.eBaseExplosion);
        // One entry comes from Test and one from the feedback played while enabled; the feedback
        // after SetEnable(false) adds none.
        Assert.Equal(2, native.vibrations.Count);
        Assert.NotNull(native.vibrations[1].amplitudes);
    }

    [Fact]
    public void The_map_panel_reads_four_times_a_second_carries_the_remainder_and_cycles_its_levels()
    {
        using var h = new GameHarness();
        var quality = new SceneObject("quality").AddComponent<QualityManager>();
        var root = new SceneObject("panel", rectTransform: true);
        var perf = root.AddComponent<DebugMapPerf>();
        perf.frameRateLabel = root.AddComponent<TextLabel>();
        QualitySettings.ShaderLevelOfDetail = 300;
        h.Step(1, 1.0 / 60);
        Assert.Equal((2, 120), (quality.QualityPref, QualitySettings.TargetFrameRate));
        h.Step(119, 1.0 / 60);
        // 1 + 119 frames of 1/60 s make 2 s, so four readings a second give 8; 7 allows for the
        // last one falling just past the final frame.
        Assert.InRange(perf.Readings, 7, 8);
        Assert.InRange(perf.Fps, 58, 62);
        Assert.Equal(perf.Fps.ToString(System.Globalization.CultureInfo.InvariantCulture), perf.frameRateLabel.Text);
        // The cheats panel keeps an unknown level; this panel starts the cycle again.
        perf.OnChangeShaderQuality();
        Assert.Equal(100, QualitySettings.ShaderLevelOfDetail);
        var levels = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            perf.OnChangeQuality();
            levels.Add(quality.QualityPref);
        }
        // The preference starts at 2, as asserted above; the first press goes to 0 and the next
        // ones to 1 and back to 0.
        Assert.Equal(new[] { 0, 1, 0 }, levels);
        var obj = new SceneObject("tree");
        perf.OnToggleObject(obj);
        Assert.False(obj.ActiveSelf);
    }
}
