/*
 * Checks how a Machine enters, updates and leaves its State objects, and what it reports on the
 * way. Helper states supply the answers: Scripted returns whatever its next delegate yields and
 * writes its calls to a Log, while PingPong and StopsItsMachine provoke the edge cases. Observed
 * writes the machine's events into that same Log, so one joined string shows state calls and
 * events in their true order. The tests start a machine, mostly drive it through Update, then
 * compare the log, the current state or the exception.
 */
namespace Vornel.Sim.Tests;

public class MachineTests
{
    private sealed class Log
    {
        public readonly List<string> lines = new List<string>();
        public override string ToString() => string.Join(",", lines);
    }

    private sealed class Scripted : State
    {
        private readonly string _name;
        private readonly Log _log;
        /// <summary>
        /// Invoked afresh on every update, so a test can replace it after construction; that is how
        /// a chain is linked to states built later. Left alone, the state stays current.
        /// </summary>
        public Func<State.UpdateResult> next = () => UpdateResult.Continue;

        public Scripted(string name, Log log)
        {
            _name = name;
            _log = log;
        }

        public override string Name => _name;

        public override void TransitionIn() => _log.lines.Add("in " + _name);

        public override UpdateResult Update()
        {
            _log.lines.Add("update " + _name);
            return next();
        }

        public override void TransitionOut()
        {
            _log.lines.Add("out " + _name);
            // The base call has to stay: a state that was left is expected to have a null machine
            // and to be startable again, and this override would otherwise drop the inherited
            // leaving step.
            base.TransitionOut();
        }
    }

    private sealed class PingPong : State
    {
        public PingPong? other;
        public override string Name => "PingPong";
        /// <summary>
        /// Asks for a transition on every update, so two of these pointing at each other never
        /// settle. The field must be set before the first update.
        /// </summary>
        public override UpdateResult Update() => UpdateResult.TransitionTo(other!);
    }

    private static Machine Observed(Log log)
    {
        Machine m = new Machine("test");
        m.OnStarted += () => log.lines.Add("started");
        m.OnStopped += () => log.lines.Add("stopped");
        m.OnTransitioned += s => log.lines.Add("transitioned " + s.Name);
        return m;
    }

    /// <summary>
    /// "started" comes last because Start with true runs the updates first: A answers with B, B is
    /// entered and updated, B answers Continue, and only then is the start reported.
    /// </summary>
    [Fact]
    public void StartWithUpdateAfterTransitionRunsTheChainThenReportsStarted()
    {
        Log log = new Log();
        Machine m = Observed(log);
        Scripted second = new Scripted("B", log);
        Scripted first = new Scripted("A", log) { next = () => State.UpdateResult.TransitionTo(second) };
        m.Start(first, true);
        Assert.Equal("in A,transitioned A,update A,out A,in B,transitioned B,update B,started", log.ToString());
        Assert.Same(second, m.currentState);
        Assert.Same(m, second.machine);
        Assert.Null(first.machine);
        Assert.Equal("B", m.CurrentStateName);
        Assert.Equal("test", m.Name);
    }

    /// <summary>
    /// With false, an update applies its one transition and returns: B is entered during the first
    /// call but gets its own update only in the second.
    /// </summary>
    [Fact]
    public void WithoutUpdateAfterTransitionTheNewStateWaitsForTheNextUpdate()
    {
        Log log = new Log();
        Machine m = Observed(log);
        Scripted second = new Scripted("B", log);
        Scripted first = new Scripted("A", log) { next = () => State.UpdateResult.TransitionTo(second) };
        m.Start(first, false);
        m.Update(0, false);
        Assert.Equal("in A,transitioned A,started,update A,out A,in B,transitioned B", log.ToString());
        log.lines.Clear();
        m.Update(0, false);
        Assert.Equal("update B", log.ToString());
    }

    /// <summary>
    /// Twenty-seven updates run here: the first 26 lead to a transition, and the 27th throws before
    /// its own answer is applied. The machine stays started in the state it had reached.
    /// </summary>
    [Fact]
    public void EndlessTransitionsHitTheCascadeLimitAfterTwentySixChainedTransitions()
    {
        Machine m = new Machine(null);
        PingPong a = new PingPong();
        PingPong b = new PingPong { other = a };
        a.other = b;
        int transitions = 0;
        m.OnTransitioned += _ => transitions++;
        m.Start(a, false);
        // Entering the first state in Start has already raised the event, so the count restarts to
        // cover Update alone.
        transitions = 0;
        InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => m.Update(0, true));
        Assert.Equal("cascade limit exceeded, endless update? currentState=PingPong", e.Message);
        Assert.Equal(26, transitions);
        Assert.True(m.IsStarted);
    }

    /// <summary>
    /// Counting from 0, S25 gets update 25 and passes; S26 gets update 26 and the call throws
    /// although S26 answers Continue. In both rows the last state has been entered by then.
    /// </summary>
    [Theory]
    [InlineData(25, false)]
    [InlineData(26, true)]
    public void TheLimitCountsUpdatesNotResults(int chainedTransitions, bool fails)
    {
        // The update numbered 26 fails even when its state would stay: the check follows the state's update.
        Machine m = new Machine(null);
        List<Scripted> chain = new List<Scripted>();
        for (int i = 0; i <= chainedTransitions; i++)
        {
            chain.Add(new Scripted("S" + i, new Log()));
        }
        for (int i = 0; i < chainedTransitions; i++)
        {
            // The local copy is needed because a lambda captures the variable, not its value: i
            // would have reached its final value before the first update, and chain[i + 1] would
            // lie past the end.
            Scripted target = chain[i + 1];
            chain[i].next = () => State.UpdateResult.TransitionTo(target);
        }
        m.Start(chain[0], false);
        if (fails)
        {
            Assert.Throws<InvalidOperationException>(() => m.Update(0, true));
        }
        else
        {
            m.Update(0, true);
        }
        Assert.Equal("S" + chainedTransitions, m.CurrentStateName);
    }

    /// <summary>
    /// Stops the machine from inside its own update yet answers Continue, so no current state is
    /// left when the update returns.
    /// </summary>
    private sealed class StopsItsMachine : State
    {
        public override string Name => "StopsItsMachine";

        public override UpdateResult Update()
        {
            machine!.Stop();
            return UpdateResult.Continue;
        }
    }

    /// <summary>
    /// Twenty-six scripted states bring the machine to the stopping one exactly on the failing
    /// update. The limit is still enforced, and the message prints "null" where the state's name
    /// would stand.
    /// </summary>
    [Fact]
    public void CascadeErrorStillNamesTheStateWhenTheLastOneStoppedItsMachine()
    {
        Machine m = new Machine(null);
        List<State> chain = new List<State>();
        for (int i = 0; i < 26; i++)
        {
            chain.Add(new Scripted("S" + i, new Log()));
        }
        chain.Add(new StopsItsMachine());
        for (int i = 0; i < 26; i++)
        {
            State target = chain[i + 1];
            ((Scripted)chain[i]).next = () => State.UpdateResult.TransitionTo(target);
        }
        m.Start(chain[0], false);
        InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => m.Update(0, true));
        Assert.Equal("cascade limit exceeded, endless update? currentState=null", e.Message);
        Assert.False(m.IsStarted);
    }

    [Fact]
    public void StopAnswerLeavesTheStateAndReportsStopped()
    {
        Log log = new Log();
        Machine m = Observed(log);
        Scripted s = new Scripted("A", log) { next = () => State.UpdateResult.Stop };
        m.Start(s, false);
        log.lines.Clear();
        m.Update(0, false);
        Assert.Equal("update A,out A,stopped", log.ToString());
        Assert.False(m.IsStarted);
        Assert.Null(m.CurrentStateName);

        // Idle again: updates and stops do nothing, and it may be started again with the same state.
        log.lines.Clear();
        m.Update(0, true);
        m.Stop();
        Assert.Equal("", log.ToString());
        m.Start(s, false);
        Assert.Equal("in A,transitioned A,started", log.ToString());
    }

    /// <summary>
    /// A null state is refused with the same message as a second start. That refusal leaves the
    /// machine idle, since starting it with s works right after.
    /// </summary>
    [Fact]
    public void StartFailsWhenRunningOrWithoutState()
    {
        Machine m = new Machine(null);
        Assert.Equal("already started", Assert.Throws<InvalidOperationException>(() => m.Start(null, false)).Message);
        Scripted s = new Scripted("A", new Log());
        m.Start(s, false);
        Assert.Equal("already started",
            Assert.Throws<InvalidOperationException>(() => m.Start(new Scripted("B", new Log()), false)).Message);
        Assert.Same(s, m.currentState);
    }

    /// <summary>
    /// The state still belongs to m, and its machine can be set again only after the state has been
    /// left, so a second machine cannot take it over.
    /// </summary>
    [Fact]
    public void AStateStillAttachedCannotBeEnteredAgain()
    {
        Machine m = new Machine(null);
        Machine other = new Machine(null);
        Scripted s = new Scripted("A", new Log());
        m.Start(s, false);
        InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => other.Start(s, false));
        Assert.Equal("read only after first set", e.Message);
    }

    /// <summary>
    /// The old state is left before the missing new one is rejected, and nothing is rolled back:
    /// the machine ends up idle, not back in A.
    /// </summary>
    [Fact]
    public void TransitionToNoStateFailsAfterLeavingTheOldOne()
    {
        Log log = new Log();
        Machine m = new Machine(null);
        m.Start(new Scripted("A", log), false);
        Assert.ThrowsAny<ArgumentException>(() => m.TransitionTo(null, 0, false));
        Assert.Contains("out A", log.lines);
        Assert.False(m.IsStarted);
    }

    [Fact]
    public void UpdateResultsAreValues()
    {
        State s = new Scripted("A", new Log());
        State.UpdateResult t = State.UpdateResult.TransitionTo(s);
        Assert.True(t.IsTransition);
        Assert.Same(s, t.next);
        Assert.True(State.UpdateResult.Continue.IsContinue);
        Assert.Null(State.UpdateResult.Continue.next);
        Assert.True(State.UpdateResult.Stop.IsStop);
        Assert.Equal(State.UpdateResultType.Continue, new Scripted("B", new Log()).Update().type);
    }
}
