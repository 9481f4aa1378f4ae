/*
 * Pins down how Scheduler orders, adds and removes callbacks over its Update and LateUpdate
 * passes. Each test builds its own Scheduler, registers delegates under a priority, runs one or
 * more passes and compares what a Recorder or Counter collected, so tests share no state. Several
 * tests register or unregister from inside a running callback; the result then depends on whether
 * the priority touched is the one running, one still to come or one already done.
 */
namespace Vornel.Tests;

using Vornel.Client.Foundation;

public class SchedulerTests
{
    private sealed class Recorder
    {
        public readonly List<string> calls = new();

        /// <summary>
        /// Each call builds a new Probe, and delegates on different targets are not equal, even for
        /// the same name. A test that will unregister a callback must therefore keep the returned
        /// delegate in a variable.
        /// </summary>
        public Scheduler.Callback Named(string name) => new Probe(this, name).Run;

        private sealed class Probe
        {
            private readonly Recorder _owner;
            private readonly string _name;

            public Probe(Recorder owner, string name)
            {
                _owner = owner;
                _name = name;
            }

            public void Run() => _owner.calls.Add(_name);
        }
    }

    [Fact]
    public void Passes_run_priorities_in_order_each_in_registration_order()
    {
        var s = new Scheduler();
        var r = new Recorder();
        // Registered out of priority order, so the expected sequence can only come from the
        // priorities. The two Fsm callbacks have others registered between them, which shows that
        // registration order holds within one priority.
        s.Register(Scheduler.Priority.World, r.Named("world"));
        s.Register(Scheduler.Priority.Fsm, r.Named("fsm1"));
        s.Register(Scheduler.Priority.EndFrame, r.Named("end"));
        s.Register(Scheduler.Priority.BeginFrame, r.Named("begin"));
        s.Register(Scheduler.Priority.Fsm, r.Named("fsm2"));
        s.Register(Scheduler.Priority.ServerEvent, r.Named("server"));
        s.RegisterLate(Scheduler.Priority.Ui, r.Named("late-ui"));
        s.RegisterLate(Scheduler.Priority.BeginFrame, r.Named("late-begin"));

        s.Update();
        Assert.Equal(new[] { "begin", "server", "fsm1", "fsm2", "world", "end" }, r.calls);
        // The assertion above also proves that Update leaves late callbacks alone; clearing here
        // lets the next one prove that LateUpdate runs nothing but them.
        r.calls.Clear();
        s.LateUpdate();
        Assert.Equal(new[] { "late-begin", "late-ui" }, r.calls);
    }

    [Fact]
    public void Callback_registered_at_its_own_priority_first_runs_next_frame()
    {
        var s = new Scheduler();
        var count = 0;
        var added = false;
        s.Register(Scheduler.Priority.Fsm, () =>
        {
            // Without this guard each pass would register one more counter, and the expected
            // counts of 0, 1, 2 would not hold.
            if (added)
                return;
            added = true;
            s.Register(Scheduler.Priority.Fsm, () => count++);
        });
        s.Update();
        Assert.Equal(0, count);
        s.Update();
        Assert.Equal(1, count);
        s.Update();
        Assert.Equal(2, count);
    }

    [Fact]
    public void Registration_at_later_priority_runs_this_pass_and_at_earlier_priority_next_frame()
    {
        var s = new Scheduler();
        var r = new Recorder();
        var once = true;
        s.Register(Scheduler.Priority.Fsm, () =>
        {
            if (!once)
                return;
            once = false;
            // Fsm is running at this point. World is still ahead, so "later" runs in this pass;
            // BeginFrame is already over, so "earlier" waits for the next Update; the late pass
            // has not begun, so "late" runs in this frame's LateUpdate.
            s.Register(Scheduler.Priority.World, r.Named("later"));
            s.Register(Scheduler.Priority.BeginFrame, r.Named("earlier"));
            s.RegisterLate(Scheduler.Priority.BeginFrame, r.Named("late"));
        });
        s.Update();
        s.LateUpdate();
        Assert.Equal(new[] { "later", "late" }, r.calls);
        r.calls.Clear();
        s.Update();
        Assert.Equal(new[] { "earlier", "later" }, r.calls);
    }

    [Fact]
    public void Callback_removed_by_an_earlier_one_of_the_same_pass_still_runs_then_never_again()
    {
        var s = new Scheduler();
        var r = new Recorder();
        var victim = r.Named("victim");
        // The removal targets the priority that is running, so it is held back until that priority
        // ends and the victim still gets its turn. In the second pass the same call finds nothing
        // to remove.
        s.Register(Scheduler.Priority.Fsm, () => s.Unregister(Scheduler.Priority.Fsm, victim));
        s.Register(Scheduler.Priority.Fsm, victim);
        s.Update();
        Assert.Equal(new[] { "victim" }, r.calls);
        s.Update();
        // The list was not cleared, so the single entry is the one from the first pass.
        Assert.Single(r.calls);
    }

    [Fact]
    public void Removal_for_another_priority_takes_effect_at_once()
    {
        var s = new Scheduler();
        var r = new Recorder();
        var victim = r.Named("world");
        // World is not running while this Fsm callback is, so nothing delays the removal and the
        // victim is gone before World's turn comes.
        s.Register(Scheduler.Priority.Fsm, () => s.Unregister(Scheduler.Priority.World, victim));
        s.Register(Scheduler.Priority.World, victim);
        s.Update();
        Assert.Empty(r.calls);
    }

    [Fact]
    public void Double_registration_runs_twice_and_one_unregister_removes_the_earlier()
    {
        var s = new Scheduler();
        var r = new Recorder();
        var target = new Counter();
        s.Register(Scheduler.Priority.Fsm, target.Tick);
        // Marks the middle, so the position of the remaining tick shows which of the two
        // registrations was removed.
        s.Register(Scheduler.Priority.Fsm, r.Named("between"));
        s.Register(Scheduler.Priority.Fsm, target.Tick);
        s.Update();
        Assert.Equal(2, target.count);

        // A freshly built callback on the same target and method is equal to the registered one.
        s.Unregister(Scheduler.Priority.Fsm, new Scheduler.Callback(target.Tick));
        // From here ticks go into the same list as "between". Removing the later registration
        // instead would give "tick", "between".
        target.order = r.calls;
        r.calls.Clear();
        s.Update();
        Assert.Equal(new[] { "between", "tick" }, r.calls);
    }

    [Fact]
    public void Unregister_before_any_pass_and_of_unknown_callbacks()
    {
        var s = new Scheduler();
        var target = new Counter();
        s.Unregister(Scheduler.Priority.Fsm, target.Tick); // never registered: nothing happens
        s.Register(Scheduler.Priority.Fsm, target.Tick);
        // With no pass running the removal acts at once; if it waited for the end of a pass, the
        // Update below would still tick. The repeated call finds nothing and is harmless.
        s.Unregister(Scheduler.Priority.Fsm, target.Tick);
        s.Unregister(Scheduler.Priority.Fsm, target.Tick);
        s.Update();
        Assert.Equal(0, target.count);
    }

    [Fact]
    public void Late_removal_during_the_update_pass_is_applied_before_the_late_pass()
    {
        var s = new Scheduler();
        var target = new Counter();
        s.RegisterLate(Scheduler.Priority.Fsm, target.Tick);
        // Late callbacks are held apart from those of Update, so removing one under the same
        // priority works although Fsm is running in the update pass.
        s.Register(Scheduler.Priority.Fsm, () => s.UnregisterLate(Scheduler.Priority.Fsm, target.Tick));
        s.Update();
        s.LateUpdate();
        Assert.Equal(0, target.count);
    }

    [Fact]
    public void Exception_leaves_the_pass_and_removals_queued_meanwhile_apply_at_the_next_pass_end()
    {
        var s = new Scheduler();
        var r = new Recorder();
        var throwNow = true;
        var after = r.Named("after");
        s.Register(Scheduler.Priority.Fsm, () =>
        {
            if (throwNow)
                throw new InvalidOperationException("boom");
        });
        s.Register(Scheduler.Priority.Fsm, after);
        s.Register(Scheduler.Priority.World, r.Named("world"));

        // The exception is not contained per callback: it leaves Update, so neither the rest of
        // Fsm nor World runs.
        Assert.Throws<InvalidOperationException>(() => s.Update());
        Assert.Empty(r.calls);

        // Fsm's flag is still set, so this removal is queued; the next priority pass to end (BeginFrame) applies it.
        s.Unregister(Scheduler.Priority.Fsm, after);
        throwNow = false;
        s.Update();
        Assert.Equal(new[] { "world" }, r.calls);
    }

    private sealed class Counter
    {
        public int count;
        /// <summary>
        /// Null until a test wants ticks written into a shared list, where their place among other
        /// callbacks can be seen.
        /// </summary>
        public List<string>? order;

        public void Tick()
        {
            count++;
            order?.Add("tick");
        }
    }
}
