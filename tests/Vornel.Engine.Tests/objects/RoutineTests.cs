/*
 * Drives routines through a headless frame loop and checks in which frames they resume and what
 * ends them. Steps appends its label and the current frame number to _log at its start and after
 * each wait, so a test starts it on a Runner, steps _t a known number of frames and compares the
 * whole log. An entry that is missing, extra or late therefore fails the test. xUnit builds a new
 * instance for each test, so the log starts empty.
 */
using System.Collections;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;

namespace Vornel.Engine.Tests;

public class RoutineTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly List<string> _log = new();

    public void Dispose() => _t.Dispose();

    private sealed class Runner : Component;

    /// <summary>What a routine yields to wait for the next frame.</summary>
    private static readonly object? NextFrame = null;

    private Runner MakeRunner(string name = "runner") => new SceneObject(name).AddComponent<Runner>();

    // Logs "{label}@{frame}" at the start and after each wait.
    private IEnumerator Steps(string label, params object?[] waits)
    {
        _log.Add($"{label}@{EngineTime.FrameCount}");
        foreach (var w in waits)
        {
            yield return w;
            _log.Add($"{label}@{EngineTime.FrameCount}");
        }
    }

    [Fact]
    public void A_frame_wait_resumes_once_in_the_next_frame_after_the_per_frame_callbacks()
    {
        var r = MakeRunner();
        _t.Step();
        // StartRoutine runs the body up to its first yield before it returns, which is why "a@1"
        // is logged with no further step.
        var routine = r.StartRoutine(Steps("a", NextFrame, NextFrame));
        Assert.Equal(["a@1"], _log);
        Assert.True(routine.IsRunning);
        _t.Step();
        Assert.Equal(["a@1", "a@2"], _log);
        // Three frames are stepped but one entry is added: the second wait was the last, so the
        // routine ends in frame 3.
        _t.Step(3);
        Assert.Equal(["a@1", "a@2", "a@3"], _log);
        Assert.False(routine.IsRunning);
    }

    /// <summary>
    /// Seconds end on the first frame that reaches them: 0.25 s at 0.1 s a frame passes in frame 3
    /// (0.3). At half speed a frame adds 0.05, so 0.22 passes in frame 5 (0.25).
    /// </summary>
    public static TheoryData<string, object, float, int, string> Waits => new()
    {
        // what, wait, time scale, frames of 0.1 s stepped, frames it resumed in
        { "scaled seconds", new WaitSeconds(0.25f), 1f, 5, "w@0 w@3" },
        { "scaled seconds at time scale 0 never pass", new WaitSeconds(0.25f), 0f, 10, "w@0" },
        { "scaled seconds at half speed", new WaitSeconds(0.22f), 0.5f, 8, "w@0 w@5" },
        { "unscaled seconds pass at time scale 0", new WaitRealSeconds(0.25f), 0f, 5, "w@0 w@3" },
        { "zero seconds still wait for the next frame", new WaitSeconds(0), 1f, 2, "w@0 w@1" },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Timed_waits_resume_once_their_clock_has_run(string because, object wait, float timeScale, int frames, string expected)
    {
        var r = MakeRunner();
        EngineTime.TimeScale = timeScale;
        r.StartRoutine(Steps("w", wait));
        _t.Step(frames, 0.1);
        Assert.True(expected == string.Join(" ", _log), $"{because}: {string.Join(" ", _log)}");
    }

    [Fact]
    public void Routines_stop_with_their_object_but_not_with_a_disabled_component()
    {
        var destroyed = MakeRunner("destroyed");
        var hidden = MakeRunner("hidden");
        var disabled = MakeRunner("disabled");
        var stopped = MakeRunner("stopped");
        var d = destroyed.StartRoutine(Steps("destroyed", new WaitSeconds(0.5f)));
        hidden.StartRoutine(Steps("hidden", NextFrame, NextFrame));
        disabled.StartRoutine(Steps("disabled", NextFrame));
        var s = stopped.StartRoutine(Steps("stopped", NextFrame));
        SceneObject.Destroy(destroyed.SceneObject);
        hidden.SceneObject.SetActive(false);
        disabled.Enabled = false;
        stopped.StopRoutine(s);
        // Four seconds in total, far past the 0.5 s wait, so a routine that had survived would
        // have logged again.
        _t.Step(40, 0.1);
        Assert.Equal(["destroyed@0", "hidden@0", "disabled@0", "stopped@0", "disabled@1"], _log);
        Assert.False(d.IsRunning);

        // Coming back does not bring a routine back; starting one on an inactive object refuses.
        hidden.SceneObject.SetActive(true);
        _t.Step();
        Assert.Equal(5, _log.Count);
        hidden.SceneObject.SetActive(false);
        // "late" is not logged even once, so a refused start does not run the body to its first
        // yield.
        Assert.False(hidden.StartRoutine(Steps("late", NextFrame)).IsRunning);
        Assert.Equal(5, _log.Count);
    }

    [Fact]
    public void A_routine_that_throws_is_reported_and_ends()
    {
        var r = MakeRunner();
        // The throw sits behind a yield so that it happens while the frame loop resumes the
        // routine, not inside StartRoutine.
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("broken step");
        }
        var routine = r.StartRoutine(Failing());
        _t.Step();
        Assert.False(routine.IsRunning);
        Assert.Single(_t.Failures);
        _t.Failures.Clear();
    }
}
