/*
 * Checks how an EngineHost starts, runs and ends, with a headless backend setting the frame length
 * and the request to close. Each host sits in a using block because only one may exist at a time:
 * disposing it clears EngineHost.Current, and the next one begins with fresh scenes and time.
 */
namespace Vornel.Engine.Tests;

using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Engine.Scenes;
using Vornel.Engine.Time;

public class HostTests
{
    private sealed class Counter : Component
    {
        public int updates;
        protected override void Update() => updates++;
    }

    [Fact]
    public void Run_stops_after_the_frame_count_or_when_the_window_closes()
    {
        var backend = new HeadlessBackend { FrameDelta = 0.1 };
        using (var host = new EngineHost(backend))
        {
            var c = new SceneObject("c").AddComponent<Counter>();
            Assert.Equal(5, host.Run(5));
            Assert.True(host.HasQuit);
            Assert.Equal(5, c.updates);
            Assert.True(c.IsDestroyed);
            // Five frames of 0.1 seconds each.
            Assert.Equal(0.5, EngineTime.UnscaledTimeAsDouble, 6);
        }

        var closing = new HeadlessBackend { FrameDelta = 10 };
        using (var host = new EngineHost(closing))
        {
            // FrameCount is 0 in the first frame, so it is 3 in the fourth; that frame is
            // completed and Run returns 4.
            host.FrameEnded += () => closing.CloseRequested = EngineTime.FrameCount == 3;
            Assert.Equal(4, host.Run());
            // Long stalls are cut down to one bounded step.
            Assert.Equal(4 * EngineHost.MAX_FRAME_DELTA, EngineTime.UnscaledTimeAsDouble, 6);
        }
    }

    [Fact]
    public void Only_one_host_runs_at_a_time_and_a_new_one_starts_a_fresh_world()
    {
        using (var first = new EngineHost(new HeadlessBackend()))
        {
            Assert.Same(first, EngineHost.Current);
            // The refused second host must leave the first usable, as the step below needs.
            Assert.Throws<InvalidOperationException>(() => new EngineHost(new HeadlessBackend()));
            new SceneObject("left over");
            EngineTime.TimeScale = 3;
            first.Step(1);
        }
        Assert.Null(EngineHost.Current);

        using var second = new EngineHost(new HeadlessBackend());
        Assert.Null(SceneManager.FindRootObject("left over"));
        Assert.Equal(1f, EngineTime.TimeScale);
        Assert.Equal(0, EngineTime.FrameCount);
        Assert.Single(SceneManager.LoadedScenes);
    }
}
