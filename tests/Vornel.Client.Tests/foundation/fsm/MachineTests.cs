/*
 * Drives Machine and its scheduled and context variants with small test states and checks the
 * order of hooks, events and steps. Scripted states write their hooks to _log and Observe adds the
 * machine's events, so a single list shows how they interleave. Plain machines are stepped by
 * calling Update and LateUpdate directly. A ScheduledMachine is stepped by the Scheduler in
 * Scheduler.Instance, which the constructor fills and Dispose clears around every test. The last
 * test follows the owner object from a machine to its states, and through a nested machine to a
 * child state.
 */
namespace Vornel.Tests;

using Vornel.Client.Foundation;

[Collection(GlobalState.Name)]
public class MachineTests : System.IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test, so the log starts out empty each
    /// time.
    /// </summary>
    private readonly List<string> _log = new();

    public MachineTests()
    {
        // A new scheduler per test means that steps registered by one test cannot run in another.
        // The slot is static, hence the GlobalState collection.
        Scheduler.Instance = new Scheduler();
    }

    public void Dispose() => Scheduler.Instance = null;

    /// <summary>A state scripted by a list of results, recording its hooks.</summary>
    private sealed class Scripted : State
    {
        private readonly List<string> _log;
        /// <summary>
        /// Holds functions rather than results: they run when the state is updated, so they can
        /// name states created later or act on the machine during its own step.
        /// </summary>
        private readonly Queue<Func<Result>> _results = new();

        public Scripted(List<string> log, string name, params Func<Result>[] results)
        {
            _log = log;
            Name = name;
            foreach (var r in results)
                _results.Enqueue(r);
        }

        public int updates;

        /// <summary>
        /// Adds a result after construction, which two states that lead to each other need.
        /// </summary>
        public void Then(Func<Result> result) => _results.Enqueue(result);

        public override void TransitionIn() => _log.Add("in " + Name);

        public override Result Update()
        {
            updates++;
            _log.Add("update " + Name);
            // The log entry is written before the result runs, so whatever the result sets off
            // appears after "update". Once the queue is empty the state answers Continue and stays
            // current.
            return _results.Count > 0 ? _results.Dequeue()() : Result.Continue;
        }

        public override void LateUpdate() => _log.Add("late " + Name);

        public override void TransitionOut()
        {
            _log.Add("out " + Name);
            // The base call releases the state from its machine. Without it the state could not be
            // entered a second time, as ForgetsBase shows.
            base.TransitionOut();
        }
    }

    /// <summary>
    /// Sets no Name, so the machine reports its type name, "Unnamed". It also serves as a silent
    /// end for cascades.
    /// </summary>
    private sealed class Unnamed : State
    {
    }

    /// <summary>
    /// Leaves out the base call on purpose, so the state stays tied to its machine after it has
    /// been left.
    /// </summary>
    private sealed class ForgetsBase : State
    {
        public override void TransitionOut()
        {
        }
    }

    /// <summary>
    /// Has to be called before Start, or the "entered" and "started" entries of the first state are
    /// missed.
    /// </summary>
    private void Observe(Machine m)
    {
        m.onStarted += () => _log.Add("started");
        m.onStopped += () => _log.Add("stopped");
        m.onTransitioned += s => _log.Add("entered " + s.Name);
    }

    [Fact]
    public void Cascade_on_start_runs_nested_in_order_and_onStarted_comes_last()
    {
        var m = new Machine("m");
        Observe(m);
        var c = new Scripted(_log, "C");
        var b = new Scripted(_log, "B", () => State.Result.TransitionTo(c));
        var a = new Scripted(_log, "A", () => State.Result.TransitionTo(b));

        // With true, an entered state gets its first update inside the transition itself, and a
        // transition it returns is carried out there too. A, B and C are thus passed through
        // before Start returns; C answers Continue, which ends the chain.
        m.Start(a, true);

        Assert.Same(c, m.GetCurrentState());
        Assert.Equal(1, c.updates);
        Assert.Equal(new[]
        {
            "in A", "entered A", "update A",
            "out A", "in B", "entered B", "update B",
            "out B", "in C", "entered C", "update C",
            "started",
        }, _log);
        Assert.Equal("B", m.GetPreviousStateName());
    }

    [Theory]
    [InlineData(Machine.CASCADE_LIMIT, false)]
    [InlineData(Machine.CASCADE_LIMIT + 1, true)]
    public void Long_cascade_runs_to_its_end_up_to_the_limit_and_notifies_every_entry(int length, bool overLimit)
    {
        var m = new Machine(null);
        var entered = 0;
        m.onTransitioned += _ => entered++;
        State last = new Unnamed();
        State next = last;
        // Builds the chain from its end: for length 3 the first pass makes s0 leading to last, the
        // second s1 leading to s0, and the run enters s1, s0, last, which is 3 entries. The copy
        // in target is needed because next is one variable shared by all passes; lambdas that
        // captured it would all see its final value.
        for (var i = 0; i < length - 1; i++)
        {
            var target = next;
            next = new Scripted(new List<string>(), "s" + i, () => State.Result.TransitionTo(target));
        }
        if (overLimit)
        {
            var e = Assert.Throws<InvalidOperationException>(() => m.Start(next, true));
            Assert.StartsWith("cascade limit exceeded, endless update? currentState=", e.Message);
            return;
        }
        m.Start(next, true);
        Assert.Same(last, m.GetCurrentState());
        Assert.Equal(length, entered);
    }

    [Fact]
    public void Endless_cascade_fails_with_a_clear_error_instead_of_overflowing_the_stack()
    {
        var m = new Machine(null);
        Scripted? b = null;
        var a = new Scripted(new List<string>(), "A");
        b = new Scripted(new List<string>(), "B");
        // Each state gets CASCADE_LIMIT results, twice the limit together, so neither queue can
        // run dry and end the cascade before the limit is reached.
        for (var i = 0; i < Machine.CASCADE_LIMIT; i++)
        {
            a.Then(() => State.Result.TransitionTo(b));
            b.Then(() => State.Result.TransitionTo(a));
        }
        var e = Assert.Throws<InvalidOperationException>(() => m.Start(a, true));
        // The two states alternate, so which one is current at the limit depends on whether the
        // limit is odd or even; the pattern accepts both.
        Assert.Matches("currentState=(A|B)$", e.Message);

        // The depth count was unwound: after a stop the same machine cascades again.
        m.Stop();
        var c = new Scripted(new List<string>(), "C", () => State.Result.TransitionTo(new Unnamed()));
        m.Start(c, true);
        Assert.IsType<Unnamed>(m.GetCurrentState());
    }

    [Fact]
    public void Without_update_after_transition_the_first_update_comes_at_the_next_step()
    {
        var m = new Machine(null);
        var b = new Scripted(_log, "B");
        var a = new Scripted(_log, "A", () => State.Result.TransitionTo(b));
        // The false holds for later transitions as well as for the start: the first Update steps A
        // and enters B, and B waits for the second Update.
        m.Start(a, false);
        Assert.Equal(0, a.updates);
        m.Update();
        Assert.Same(b, m.GetCurrentState());
        Assert.Equal(0, b.updates);
        m.Update();
        Assert.Equal(1, b.updates);
    }

    [Fact]
    public void First_update_that_stops_raises_onStopped_before_onStarted()
    {
        var m = new Machine(null);
        Observe(m);
        // The stop happens in A's first update, nested inside Start, and Start raises onStarted
        // only after that. A listener to onStarted can therefore find the machine already stopped.
        m.Start(new Scripted(_log, "A", () => State.Result.Stop), true);
        Assert.Equal(new[] { "in A", "entered A", "update A", "out A", "stopped", "started" }, _log);
        Assert.False(m.IsStarted);
    }

    [Fact]
    public void Names_of_current_and_previous_states()
    {
        var m = new Machine("named");
        Assert.Equal("named", m.Name);
        Assert.Equal("none", m.GetCurrentStateName());
        Assert.False(m.IsIn<Unnamed>());

        var unnamed = new Unnamed();
        m.Start(new Scripted(_log, "A", () => State.Result.TransitionTo(unnamed)), false);
        Assert.Equal("none", m.GetPreviousStateName());
        Assert.Equal("A", m.GetCurrentStateName());
        m.Update();
        Assert.Equal("Unnamed", m.GetCurrentStateName());
        Assert.Equal("A", m.GetPreviousStateName());
        Assert.True(m.IsIn<Unnamed>());
        // IsIn also matches base types, so IsIn with State is true for whichever state is current
        // and false after Stop, when there is none.
        Assert.True(m.IsIn<State>());

        m.Stop();
        Assert.Equal("none", m.GetCurrentStateName());
        Assert.Equal("A", m.GetPreviousStateName()); // kept by Stop
        Assert.False(m.IsIn<State>());
    }

    [Fact]
    public void Start_twice_or_with_no_state_throws_but_takes_the_flag()
    {
        var m = new Machine(null);
        // A null state is refused with the same message as a second start, and the machine can
        // still be started afterwards.
        Assert.Equal("already started", Assert.Throws<InvalidOperationException>(() => m.Start(null!, false)).Message);
        var b = new Scripted(_log, "B");
        var a = new Scripted(_log, "A", () => State.Result.TransitionTo(b));
        m.Start(a, false);
        Assert.Throws<InvalidOperationException>(() => m.Start(new Unnamed(), true));
        Assert.Same(a, m.GetCurrentState());
        // The refused start left the flag on: entering B now steps it at once.
        m.Update();
        Assert.Equal(1, b.updates);
    }

    [Fact]
    public void State_held_by_another_machine_cannot_be_entered()
    {
        var shared = new Unnamed();
        var first = new Machine(null);
        first.Start(shared, false);
        var second = new Machine(null);
        // A state belongs to one machine from its entry until its base TransitionOut has run. The
        // first machine still holds shared, so the second cannot take it.
        var ex = Assert.Throws<InvalidOperationException>(() => second.Start(shared, false));
        Assert.Equal("property is read only after first set", ex.Message);

        // A state whose TransitionOut skips the base keeps its machine and cannot come back.
        var sticky = new ForgetsBase();
        var m = new Machine(null);
        m.Start(sticky, false);
        m.Stop();
        // Even the machine that held the state is refused, because the tie can be set again only
        // after it has been released.
        Assert.Throws<InvalidOperationException>(() => m.Start(sticky, false));
    }

    [Fact]
    public void Transition_to_the_current_state_leaves_and_reenters_it()
    {
        var m = new Machine(null);
        Scripted? self = null;
        self = new Scripted(_log, "S", () => State.Result.TransitionTo(self!));
        m.Start(self, false);
        m.Update();
        // Returning the current state is a full transition, not a no-op. The log ends with "in S"
        // because the machine was started with false, so the new entry gets no update in the same
        // step.
        Assert.Equal(new[] { "in S", "update S", "out S", "in S" }, _log);
        Assert.Same(m, self.machine);
    }

    [Fact]
    public void Stopped_machine_ignores_steps_and_can_start_again()
    {
        var m = new Machine(null);
        Observe(m);
        m.Update();
        m.LateUpdate();
        // On a machine that has not started, Update, LateUpdate and Stop do nothing, and onStopped
        // is not raised.
        m.Stop();
        Assert.Empty(_log);
        var a = new Scripted(_log, "A");
        m.Start(a, false);
        m.LateUpdate();
        m.Stop();
        m.Start(a, false);
        Assert.Equal(new[] { "in A", "entered A", "started", "late A", "out A", "stopped", "in A", "entered A", "started" }, _log);
    }

    [Fact]
    public void Scheduled_machine_steps_at_fsm_and_stops_unregistering_both_steps()
    {
        var scheduler = Scheduler.Instance!;
        var m = new ScheduledMachine("s");
        var stops = 0;
        // Counts calls of Stop, including one on a machine already stopped. This differs from
        // onStopped, which comes only when a running machine stops.
        m.onStop += () => stops++;
        var a = new Scripted(_log, "A");
        m.Start(a, false);
        scheduler.Update();
        scheduler.LateUpdate();
        Assert.Equal(new[] { "in A", "update A", "late A" }, _log);
        m.Stop();
        m.Stop();
        Assert.Equal(2, stops); // onStop on every call
        _log.Clear();
        scheduler.Update();
        scheduler.LateUpdate();
        Assert.Empty(_log);
    }

    [Fact]
    public void Scheduled_machine_started_from_a_server_event_steps_twice_in_that_frame()
    {
        var scheduler = Scheduler.Instance!;
        var m = new ScheduledMachine(null);
        var a = new Scripted(_log, "A");
        var started = false;
        // Server events run before the state machines' step within one scheduler Update. Start
        // gives A its first update here, and the step it registers still runs in the same frame,
        // which makes two. The callback stays registered, so the flag keeps it from starting the
        // machine again.
        scheduler.Register(Scheduler.Priority.ServerEvent, () =>
        {
            if (started)
                return;
            started = true;
            m.Start(a, true);
        });
        scheduler.Update();
        Assert.Equal(2, a.updates);
    }

    [Fact]
    public void Machine_stopping_itself_skips_its_late_step_that_frame()
    {
        var scheduler = Scheduler.Instance!;
        var m = new ScheduledMachine(null);
        m.Start(new Scripted(_log, "A", () => State.Result.Stop), false);
        // The Stop result takes effect during this update and unregisters the late step too, so
        // the LateUpdate that follows leaves no "late A" in the log.
        scheduler.Update();
        scheduler.LateUpdate();
        Assert.Equal(new[] { "in A", "update A", "out A" }, _log);
    }

    [Fact]
    public void Machine_stopped_in_its_own_update_and_restarted_in_the_same_frame_is_registered_once()
    {
        var scheduler = Scheduler.Instance!;
        var m = new ScheduledMachine(null);
        var b = new Scripted(_log, "B");
        // The machine is already in B when this returns Continue, so the rest of A's step must not
        // disturb the new state.
        var a = new Scripted(_log, "A", () =>
        {
            m.Stop();
            m.Start(b, false);
            return State.Result.Continue;
        });
        m.Start(a, false);
        scheduler.Update(); // A stops and restarts the machine in B
        scheduler.LateUpdate();
        // The frame of the restart is left out of the check. The next one tells: a double
        // registration would log "update B" and "late B" twice.
        _log.Clear();
        scheduler.Update();
        scheduler.LateUpdate();
        Assert.Equal(new[] { "update B", "late B" }, _log);
    }

    [Fact]
    public void Scheduled_machine_whose_first_step_stops_it_is_not_left_registered()
    {
        var scheduler = Scheduler.Instance!;
        var m = new ScheduledMachine(null);
        var a = new Scripted(_log, "A", () => State.Result.Stop);
        // A's first update stops the machine while Start is still running. A step registered after
        // that nested stop would stay behind and give B two updates in one frame instead of one.
        m.Start(a, true);
        Assert.False(m.IsStarted);
        var b = new Scripted(_log, "B");
        m.Start(b, false);
        scheduler.Update();
        Assert.Equal(1, b.updates); // once: no stale registration from the first start
    }

    private sealed class Owner
    {
        public string label = "owner";
    }

    /// <summary>
    /// Keeps what Context gave during an update, because the context is there only while a machine
    /// holds the state: it is null before entry and again after Stop.
    /// </summary>
    private sealed class OwnerState : ContextState<Owner>
    {
        public Owner? seen;

        public override Result Update()
        {
            seen = Context;
            return Result.Continue;
        }
    }

    /// <summary>
    /// Is a state of one machine and the owner of another: sub has this state as its context.
    /// Starting sub with true in TransitionIn gives the child its first update during the parent's
    /// own entry.
    /// </summary>
    private sealed class ParentState : ContextState<Owner>
    {
        public readonly ContextMachine<ParentState> sub;
        public readonly ChildState child = new();

        public ParentState()
        {
            sub = new ContextMachine<ParentState>(this);
        }

        public override void TransitionIn() => sub.Start(child, true);
    }

    private sealed class ChildState : ContextSubState<Owner, ParentState>
    {
        public Owner? parentContext;

        public override Result Update()
        {
            // Reached in two steps: the child's machine belongs to the ParentState, and that
            // state's Context is the Owner.
            parentContext = ParentContext;
            return Result.Continue;
        }
    }

    [Fact]
    public void Context_states_reach_the_owner_of_plain_scheduled_and_parent_machines()
    {
        var owner = new Owner();
        var plainState = new OwnerState();
        Assert.Null(plainState.Context);
        new ContextMachine<Owner>(owner).Start(plainState, true);
        Assert.Same(owner, plainState.seen);

        var scheduledState = new OwnerState();
        var scheduled = new ContextScheduledMachine<Owner>(owner);
        Assert.Null(scheduled.Name);
        scheduled.Start(scheduledState, true);
        Assert.Same(owner, scheduledState.seen);
        scheduled.Stop();
        Assert.Null(scheduledState.Context);

        var parent = new ParentState();
        // One call is enough although it passes false: entering the parent starts sub, which
        // updates the child at once. The parent must already be tied to its machine by then, or
        // the child would read a null owner.
        new ContextMachine<Owner>(owner).Start(parent, false);
        Assert.Same(owner, parent.child.parentContext);
    }
}
