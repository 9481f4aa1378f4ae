namespace Vornel.Client.Foundation;

/// <summary>Runs one current <see cref="State"/> at a time; stepped by its owner.</summary>
public class Machine
{
    public event Action? onStarted;
    public event Action? onStopped;
    public event Action<State>? onTransitioned;

    private readonly string? _name;
    private State? _currentState;
    private State? _previousState;
    private bool _updateAfterTransition;
    private int _cascadeDepth;

    /// <summary>
    /// Deepest chain of transitions one call may run. Real chains are a handful long; an endless one would
    /// otherwise overflow the stack and take the process down with no way to report it.
    /// </summary>
    public const int CASCADE_LIMIT = 1000;

    public Machine(string? name)
    {
        _name = name;
    }

    public string? Name => _name;

    public bool IsStarted => _currentState != null;

    /// <summary>
    /// Enters the initial state. With <paramref name="updateAfterTransition"/> every entry is followed at once by
    /// one step, so a chain of transitions runs to its end inside this call.
    /// </summary>
    public virtual void Start(State initialState, bool updateAfterTransition)
    {
        // The flag is taken before the check on purpose: a refused start still changes it.
        _updateAfterTransition = updateAfterTransition;
        if (initialState == null || _currentState != null)
            throw new InvalidOperationException("already started");
        TransitionTo(initialState);
        Utils.Fire(onStarted);
    }

    public virtual void Stop()
    {
        if (_currentState == null)
            return;
        _currentState.TransitionOut();
        _currentState = null;
        Utils.Fire(onStopped);
    }

    public void Update()
    {
        var state = _currentState;
        if (state == null)
            return;
        var result = state.Update();
        switch (result.type)
        {
            case State.ResultType.Transition:
                TransitionTo(result.next ?? throw new InvalidOperationException("transition without a next state"));
                break;
            case State.ResultType.Stop:
                Stop();
                break;
        }
    }

    public void LateUpdate() => _currentState?.LateUpdate();

    public State? GetCurrentState() => _currentState;

    public string GetCurrentStateName() => StateName(_currentState);

    public string GetPreviousStateName() => StateName(_previousState);

    public bool IsIn<T>() => _currentState is T;

    private void TransitionTo(State state)
    {
        _previousState = _currentState;
        _currentState?.TransitionOut();
        _currentState = state;
        state.machine = this;
        state.TransitionIn();
        Utils.Fire(onTransitioned, state);
        if (!_updateAfterTransition)
            return;
        if (_cascadeDepth >= CASCADE_LIMIT)
            throw new InvalidOperationException("cascade limit exceeded, endless update? currentState=" + StateName(state));
        _cascadeDepth++;
        try
        {
            Update();
        }
        finally
        {
            _cascadeDepth--;
        }
    }

    private static string StateName(State? state)
    {
        if (state == null)
            return "none";
        return string.IsNullOrEmpty(state.Name) ? state.GetType().Name : state.Name;
    }
}

/// <summary>A machine that steps itself at the scheduler's Fsm priority from Start to Stop.</summary>
public class ScheduledMachine : Machine
{
    /// <summary>Raised on every Stop call, also when the machine was already stopped.</summary>
    public event Action? onStop;

    // Made once: machines of pooled views start and stop at every use.
    private readonly Scheduler.Callback _update, _lateUpdate;

    public ScheduledMachine(string? name)
        : base(name)
    {
        _update = Update;
        _lateUpdate = LateUpdate;
    }

    public override void Start(State initialState, bool updateAfterTransition)
    {
        var scheduler = RequireScheduler();
        base.Start(initialState, updateAfterTransition);
        // A first step that already stopped the machine leaves nothing to schedule.
        if (!IsStarted)
            return;
        scheduler.Register(Scheduler.Priority.Fsm, _update);
        scheduler.RegisterLate(Scheduler.Priority.Fsm, _lateUpdate);
    }

    public override void Stop()
    {
        var scheduler = Scheduler.Instance;
        if (scheduler != null)
        {
            scheduler.Unregister(Scheduler.Priority.Fsm, _update);
            scheduler.UnregisterLate(Scheduler.Priority.Fsm, _lateUpdate);
        }
        Utils.Fire(onStop);
        base.Stop();
    }

    internal static Scheduler RequireScheduler() =>
        Scheduler.Instance ?? throw new InvalidOperationException("no scheduler: Scheduler.Instance is not set");
}

/// <summary>A plain machine with an owner object that its states reach through their Context.</summary>
public class ContextMachine<T> : Machine
{
    public ContextMachine(T context)
        : base(null)
    {
        Context = context;
    }

    public T Context;
}

/// <summary>A scheduled machine with an owner object that its states reach through their Context.</summary>
public class ContextScheduledMachine<T> : ScheduledMachine
{
    public ContextScheduledMachine(T context)
        : base(null)
    {
        Context = context;
    }

    public T Context;
}
