/*
 * Covers Sequence, which advances an iterator by one step per Update, and ScheduledSequence, whose
 * steps are driven by the shared Scheduler. The constructor puts a new Scheduler into the static
 * Scheduler.Instance and Dispose clears it; xUnit builds the class anew for each test, so
 * registrations do not carry over. Script is stepped by hand and logs how far it got, while Steps
 * and StopsAfterOne are only started and then move on through Scheduler.Update.
 */
namespace Vornel.Tests;

using Vornel.Client.Foundation;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters because
/// Scheduler.Instance is static.
/// </summary>
[Collection(GlobalState.Name)]
public class SequenceTests : System.IDisposable
{
    public SequenceTests()
    {
        Scheduler.Instance = new Scheduler();
    }

    public void Dispose() => Scheduler.Instance = null;

    private sealed class Script : Sequence
    {
        public readonly List<string> log = new();
        /// <summary>
        /// Counts Dispose calls, so tests can check for one disposal per stop, whether the script
        /// ended by itself or Stop was called.
        /// </summary>
        public int disposed;
        public Action? onSecondStep;

        public Script()
            : base("script")
        {
        }

        public override void Dispose() => disposed++;

        /// <summary>
        /// Each yield ends one Update, so this script takes three. The segment is set before the
        /// yield, which makes it visible as soon as that Update returns.
        /// </summary>
        protected override IEnumerable<Status> Content()
        {
            log.Add("one");
            CurrentSegment = "warmup";
            yield return Status.Running;
            log.Add("two");
            onSecondStep?.Invoke();
            CurrentSegment = "play";
            yield return Status.Running;
            log.Add("three");
            CurrentSegment = "end";
            yield return Status.Stop;
            // Would be logged only if the iterator were resumed after yielding Stop, so its
            // absence shows that the routine is dropped.
            log.Add("never");
        }
    }

    private sealed class Steps : ScheduledSequence
    {
        public int steps;
        public Action? onStep;

        public Steps()
            : base(null)
        {
        }

        protected override IEnumerable<Status> Content()
        {
            // Has no end of its own: it runs until Stop is called, and the step count equals the
            // number of times the scheduler advanced it.
            while (true)
            {
                steps++;
                onStep?.Invoke();
                yield return Status.Running;
            }
        }
    }

    [Fact]
    public void Running_twice_then_stop_takes_three_updates()
    {
        var s = new Script();
        var stopped = 0;
        var started = 0;
        s.onStopped += () => stopped++;
        s.onStarted += () => started++;

        s.Start();
        Assert.Equal(1, started);
        Assert.Empty(s.log); // creating the routine runs none of the script
        Assert.False(s.IsIn("end"));
        Assert.Null(s.CurrentSegment);

        Assert.Equal(Sequence.Status.Running, s.Update());
        Assert.True(s.IsIn("warmup"));
        Assert.Equal(Sequence.Status.Running, s.Update());
        Assert.Equal(Sequence.Status.Stop, s.Update());
        Assert.Equal(new[] { "one", "two", "three" }, s.log);
        Assert.Equal(1, stopped);
        Assert.Equal(1, s.disposed);
        Assert.False(s.IsStarted);
        Assert.True(s.IsIn("end")); // kept after the stop
        // Updating a finished sequence just returns Stop again; onStopped is not raised a second
        // time.
        Assert.Equal(Sequence.Status.Stop, s.Update());
        Assert.Equal(1, stopped);
    }

    [Fact]
    public void Never_started_update_returns_stop_and_raises_nothing()
    {
        var s = new Script();
        var raised = 0;
        s.onStopped += () => raised++;
        Assert.Equal(Sequence.Status.Stop, s.Update());
        s.Stop();
        Assert.Equal(0, raised);
        Assert.Equal(0, s.disposed);
        // No segment was ever set, so the current one is null and matches a null argument.
        Assert.True(s.IsIn(null));
    }

    [Fact]
    public void Start_twice_throws_and_restart_after_stop_begins_the_script_again()
    {
        var s = new Script();
        s.Start();
        s.Update();
        Assert.Equal("already started", Assert.Throws<InvalidOperationException>(s.Start).Message);
        // The rejected second Start left the sequence running, so this Stop still has something to
        // end and disposes it once.
        s.Stop();
        Assert.Equal(1, s.disposed);
        // Restarting begins a new run of Content: "one" is logged twice and "two" never, although
        // the first run had stood just before it.
        s.Start();
        s.Update();
        Assert.Equal(new[] { "one", "one" }, s.log);
    }

    [Fact]
    public void Step_that_stops_its_own_sequence_returns_stop()
    {
        var s = new Script();
        // Stop is called in the middle of the second step. The step still goes on to yield
        // Running, but Update returns Stop because the sequence is no longer started.
        s.onSecondStep = s.Stop;
        s.Start();
        s.Update();
        Assert.Equal(Sequence.Status.Stop, s.Update());
        Assert.False(s.IsStarted);
        Assert.Equal(1, s.disposed);
    }

    [Fact]
    public void Scheduled_sequence_started_from_server_event_steps_in_the_same_frame()
    {
        var scheduler = Scheduler.Instance!;
        var seq = new Steps();
        var once = true;
        scheduler.Register(Scheduler.Priority.ServerEvent, () =>
        {
            // The callback runs in each pass, and a second Start would throw. ServerEvent comes
            // before the sequence's own priority, so the first step falls in the same Update.
            if (once)
                seq.Start();
            once = false;
        });
        scheduler.Update();
        Assert.Equal(1, seq.steps);
        scheduler.Update();
        Assert.Equal(2, seq.steps);
        seq.Stop();
        scheduler.Update();
        Assert.Equal(2, seq.steps);
    }

    [Fact]
    public void Scheduled_sequence_started_from_another_sequence_steps_next_frame()
    {
        var scheduler = Scheduler.Instance!;
        var inner = new Steps();
        var outer = new Steps();
        // The inner sequence is registered while its own priority is running, so it waits for the
        // next pass. The IsStarted check is needed because the outer one steps in each pass.
        outer.onStep = () =>
        {
            if (!inner.IsStarted)
                inner.Start();
        };
        outer.Start();
        scheduler.Update();
        Assert.Equal(0, inner.steps);
        scheduler.Update();
        Assert.Equal(1, inner.steps);
    }

    private sealed class StopsAfterOne : ScheduledSequence
    {
        public int steps;

        public StopsAfterOne()
            : base(null)
        {
        }

        protected override IEnumerable<Status> Content()
        {
            steps++;
            // Stopping here unregisters the sequence while its priority is running. The second
            // Update in the test shows that it is not stepped again.
            yield return Status.Stop;
        }
    }

    [Fact]
    public void Scheduled_sequence_ending_itself_is_removed_at_the_end_of_the_pass()
    {
        var scheduler = Scheduler.Instance!;
        var seq = new StopsAfterOne();
        seq.Start();
        scheduler.Update();
        scheduler.Update();
        Assert.Equal(1, seq.steps);
        Assert.False(seq.IsStarted);
    }
}
