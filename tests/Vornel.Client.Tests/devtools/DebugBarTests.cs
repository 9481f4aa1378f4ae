/*
 * Checks the developer's information bar at two levels: tests with a DevWorld step frames and read
 * the control's visibility, width and text, while the others call DebugInfo's static functions
 * directly. The frame rate comes from an FpsCounter fed with made-up times and the memory from
 * replaced delegates, so the tested figures do not depend on the machine. The text is renewed only
 * on multiples of RENDER_FRAMES, and its memory part on multiples of MEMORY_FRAMES, so tests call
 * Frames to reach such a frame before they read.
 */
using Vornel.Engine.Core;
using Vornel.Engine.Storage;
using Vornel.Engine.Time;

namespace Vornel.Tests.Devtools;

using Vornel.Client.App;
using Vornel.Client.Devtools;
using Vornel.Client.Foundation;

/// <summary>
/// The developer's information bar: when it shows, its modes and widths, its red state after an exception, its
/// text fields and colours, how often it renders, and that a steady frame of it allocates nothing.
/// </summary>
[Collection(GlobalState.Name)]
public class DebugBarTests
{
    /// <summary>A frame counter that has seen <paramref name="frames"/> frames of <paramref name="seconds"/> each, one of them <paramref name="worst"/> long.</summary>
    private static FpsCounter Counter(float seconds, float worst, int frames = FpsCounter.FRAME_SAMPLE)
    {
        var t = 0f;
        var i = 0;
        // The counter reads its time through a closure over t, so moving t on before Update is all
        // that a simulated frame needs.
        var counter = new FpsCounter(FpsCounter.FRAME_SAMPLE, () => t);
        for (; i < frames; i++)
        {
            // The long frame is the fourth, so a count below four would contain none.
            t += i == 3 ? worst : seconds;
            counter.Update();
        }
        return counter;
    }

    /// <summary>
    /// Steps at least once, so a call made on a matching frame goes on to the next multiple: with
    /// 30, a call at frame 60 stops at 90.
    /// </summary>
    private static void Frames(DevWorld w, int untilMultipleOf)
    {
        w.Step();
        while (EngineTime.FrameCount % untilMultipleOf != 0)
            w.Step();
    }

    [Fact]
    public void Without_a_stored_mode_it_hides_and_one_press_shows_the_tiny_bar_with_the_frame_rate_only()
    {
        using var w = new DevWorld();
        DebugInfo.fpsCounter = Counter(1 / 60f, 1 / 60f);
        var bar = w.Bar();
        Frames(w, DebugInfoControl.RENDER_FRAMES);
        Assert.False(bar.IsShown);
        bar.ToggleMode();
        // A new StoredSettings over the same file proves that the mode was written to disk and not
        // just held in memory.
        Assert.Equal(1, new StoredSettings(StoredSettings.Current.FilePath).GetInt(DebugInfoControl.modeSaveName, -1));
        Frames(w, DebugInfoControl.RENDER_FRAMES);
        w.Step();
        Assert.True(bar.IsShown);
        Assert.Equal(DebugInfoControl.TINY_WIDTH, bar.rectTransform.Rect.Width, 2);
        Assert.Equal("<color=#BBBBBB>FPS:</color> <b><color=green>60</color></b>   ", bar.infoTxt!.Text);
        bar.ToggleMode();
        Frames(w, DebugInfoControl.RENDER_FRAMES);
        Assert.Equal(1280, bar.rectTransform.Rect.Width, 2);
        Assert.StartsWith("<color=#BBBBBB>VERS:</color>", bar.infoTxt.Text);
        // The third press leaves Normal and closes the circle at None, which must also empty the
        // text.
        bar.ToggleMode();
        Frames(w, DebugInfoControl.RENDER_FRAMES);
        Assert.Equal((DebugInfo.DebugBarMode.None, false, ""), (bar.CurrentMode, bar.IsShown, bar.infoTxt.Text));
    }

    /// <summary>
    /// Developer mode is required in every case; beyond it the bar needs either the switch together
    /// with a stored mode other than 0, or an exception. The third case has the switch off and mode
    /// 0, yet one exception shows the bar; the last has three exceptions and stays hidden without
    /// developer mode.
    /// </summary>
    [Theory]
    [InlineData(true, true, 2, 0, true)]
    [InlineData(true, false, 2, 0, false)]
    [InlineData(true, false, 0, 1, true)]
    [InlineData(true, true, 0, 0, false)]
    [InlineData(false, true, 2, 0, false)]
    [InlineData(false, true, 2, 3, false)]
    public void It_shows_in_developer_mode_with_the_switch_and_a_mode_and_always_there_after_an_exception(bool devMode, bool showFps,
        int storedMode, int exceptions, bool shown)
    {
        using var w = new DevWorld(devMode, new DebugSwitches { showFPS = showFps });
        StoredSettings.Current.SetInt(DebugInfoControl.modeSaveName, storedMode);
        var bar = w.Bar();
        w.Step();
        for (var i = 0; i < exceptions; i++)
            EngineLog.LogException(new InvalidOperationException("boom"));
        Frames(w, DebugInfoControl.RENDER_FRAMES);
        Assert.Equal(shown, bar.IsShown);
        if (devMode && exceptions > 0)
        {
            Assert.Equal((DebugInfo.DebugBarMode.Normal, DebugInfoControl.ExceptionBackground), (bar.CurrentMode, bar.image!.Color));
            Assert.EndsWith("EX : " + exceptions, bar.infoTxt!.Text);
            // The forced mode is not stored.
            Assert.Equal(storedMode, StoredSettings.Current.GetInt(DebugInfoControl.modeSaveName, -1));
        }
    }

    [Fact]
    public void The_text_changes_only_every_thirtieth_frame_and_the_memory_only_every_hundred_and_twentieth()
    {
        using var w = new DevWorld();
        StoredSettings.Current.SetInt(DebugInfoControl.modeSaveName, (int)DebugInfo.DebugBarMode.Normal);
        // The heap is given in bytes and the system memory in megabytes, so this value shows as
        // 100. The delegate reads the local on each call, so a later change reaches the next
        // memory reading.
        long heap = 100 * 1024 * 1024;
        DebugInfo.heapBytes = () => heap;
        DebugInfo.systemMegabytes = () => 16_000;
        var bar = w.Bar();
        Frames(w, DebugInfo.MEMORY_FRAMES);
        Assert.Contains("<color=green>100/16,000MB</color>", bar.infoTxt!.Text);
        // The share is now 13,000 / 16,000 = 0.8125, in the orange band, but the next render frame
        // must still show the old figure because it is no memory frame.
        heap = 13_000L * 1024 * 1024;
        var before = bar.infoTxt.Text;
        Frames(w, DebugInfoControl.RENDER_FRAMES);
        Assert.Equal(before, bar.infoTxt.Text);
        // Replaced just after a render, the rate must not show on the next frame. It appears at
        // the following render, still beside the old memory figure.
        DebugInfo.fpsCounter = Counter(1 / 30f, 1 / 30f);
        w.Step();
        Assert.Equal(before, bar.infoTxt.Text);
        Frames(w, DebugInfoControl.RENDER_FRAMES);
        Assert.Contains("<color=yellow>30</color>", bar.infoTxt.Text);
        Assert.Contains("100/16,000MB", bar.infoTxt.Text);
        Frames(w, DebugInfo.MEMORY_FRAMES);
        Assert.Contains("<color=orange>13,000/16,000MB</color>", bar.infoTxt.Text);
    }

    /// <summary>
    /// The cases lie on both sides of each limit. A rate of 40.9 is cut to 40 and yellow, where
    /// rounding would give 41 and green; a worst frame of 24.99 ms is cut to 24 and green, while
    /// 25.3 becomes 25 and yellow.
    /// </summary>
    [Theory]
    [InlineData(40.9f, 24.99f, "yellow>40<", "green>24ms<")]
    [InlineData(41.5f, 25.3f, "green>41<", "yellow>25ms<")]
    [InlineData(20.9f, 49.9f, "red>20<", "yellow>49ms<")]
    [InlineData(21.2f, 50.3f, "yellow>21<", "red>50ms<")]
    public void Frame_rate_and_worst_frame_are_truncated_then_coloured(float fps, float worstMs, string fpsText, string worstText)
    {
        // Resetting before and after keeps another test's counter out of this one and this counter
        // out of the next.
        DebugInfo.Reset();
        try
        {
            // One frame of the block is the worst; the others make up the average.
            var worst = worstMs / 1000f;
            // For an average of fps the block must last FRAME_SAMPLE / fps seconds; what the worst
            // frame leaves of that is split evenly over the others. The worst stays the longest in
            // each case: at 40.9 the average frame is about 24.45 ms, below 24.99.
            var others = (FpsCounter.FRAME_SAMPLE / fps - worst) / (FpsCounter.FRAME_SAMPLE - 1);
            DebugInfo.fpsCounter = Counter(others, worst);
            DebugInfo.Render(DebugInfo.DebugBarMode.Normal);
            var text = DebugInfo.InfoStr;
            Assert.Contains("<color=" + fpsText, text);
            Assert.Contains("<color=" + worstText, text);
        }
        finally
        {
            DebugInfo.Reset();
        }
    }

    /// <summary>
    /// The bands lie evenly around 1: up to 0.05 away is green, up to 0.2 yellow and beyond that
    /// red. A limit belongs to the milder band, so 1.05 is green and 1.2 yellow.
    /// </summary>
    [Theory]
    [InlineData(1.2f, "yellow")]
    [InlineData(0.8f, "yellow")]
    [InlineData(1.21f, "red")]
    [InlineData(0.79f, "red")]
    [InlineData(1.05f, "green")]
    [InlineData(0.95f, "green")]
    [InlineData(1.06f, "yellow")]
    [InlineData(0.94f, "yellow")]
    public void The_lag_colour_bands(float scale, string colour) => Assert.Equal(colour, DebugInfo.LagColor(scale));

    /// <summary>
    /// The two limits fall differently: 0.75 is already orange, but 0.9 is not yet red.
    /// </summary>
    [Theory]
    [InlineData(0.749, "green")]
    [InlineData(0.75, "orange")]
    [InlineData(0.9, "orange")]
    [InlineData(0.901, "red")]
    public void The_memory_colour_bands(double share, string colour) => Assert.Equal(colour, DebugInfo.MemoryColor(share));

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(-12345, "-12,345")]
    public void Numbers_are_grouped_by_three(long value, string text)
    {
        var sb = new System.Text.StringBuilder();
        DebugInfo.AppendGrouped(sb, value);
        Assert.Equal(text, sb.ToString());
    }

    [Fact]
    public void A_frame_of_the_bar_allocates_nothing_between_renders_nor_on_a_steady_render()
    {
        using var w = new DevWorld();
        StoredSettings.Current.SetInt(DebugInfoControl.modeSaveName, (int)DebugInfo.DebugBarMode.Normal);
        DebugInfo.fpsCounter = Counter(1 / 60f, 1 / 50f);
        var bar = w.Bar();
        // Passing a memory frame and a render frame first gets one-time allocations, such as
        // growing buffers, out of the way before measuring.
        Frames(w, DebugInfo.MEMORY_FRAMES);
        Frames(w, DebugInfoControl.RENDER_FRAMES);
        // One frame past the multiple, the direct FrameUpdate below does not render, so the first
        // figure covers the idle path alone.
        w.Step();
        var between = GC.GetAllocatedBytesForCurrentThread();
        bar.FrameUpdate();
        between = GC.GetAllocatedBytesForCurrentThread() - between;
        Frames(w, DebugInfoControl.RENDER_FRAMES);
        w.Step();
        // A render of the same figures: the builder and the label's buffer are reused.
        var render = GC.GetAllocatedBytesForCurrentThread();
        DebugInfo.Render(DebugInfo.DebugBarMode.Normal);
        bar.infoTxt!.SetText(DebugInfo.Output);
        render = GC.GetAllocatedBytesForCurrentThread() - render;
        Assert.Equal((0L, 0L), (between, render));
    }
}
