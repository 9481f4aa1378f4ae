namespace Vornel.Client.Foundation;

/// <summary>
/// A script that runs over many frames as one resumable routine: each step yields Running to wait for the next
/// step, and the last one yields Stop.
/// </summary>
public abstract class Sequence
{
    public enum Status
    {
        Running = 0,
        Stop = 1,
    }

    public event Action? onStarted;
    public event Action? onStopped;

    private readonly string? _name;
    private string? _currentSegment;
    private IEnumerator<Status>? _sequence;

    protected Sequence(string? name)
    {
        _name = name;
    }

    public string? Name => _name;

    public bool IsStarted => _sequence != null;

    /// <summary>The part of the script the sequence is in; kept after the sequence stops.</summary>
    public string? CurrentSegment
    {
        get => _currentSegment;
        set => _currentSegment = value;
    }

    public bool IsIn(string? segment) => string.Equals(_currentSegment, segment, StringComparison.Ordinal);

    public virtual void Start()
    {
        if (_sequence != null)
            throw new InvalidOperationException("already started");
        _sequence = Content().GetEnumerator();
        Utils.Fire(onStarted);
    }

    public Status Update()
    {
        var routine = _sequence;
        if (routine == null)
            return Status.Stop;
        // An ended routine keeps reporting the status it yielded last.
        routine.MoveNext();
        if (_sequence != routine)
            return _sequence == null ? Status.Stop : Status.Running; // the step stopped (or restarted) it itself
        if (routine.Current == Status.Stop)
        {
            Stop();
            return Status.Stop;
        }
        return Status.Running;
    }

    /// <summary>Releases what the script acquired; called by Stop.</summary>
    public virtual void Dispose()
    {
    }

    public virtual void Stop()
    {
        var routine = _sequence;
        if (routine == null)
            return;
        Utils.Fire(onStopped);
        Dispose();
        // Dropped, not disposed: Stop may run inside the routine's own step.
        if (_sequence == routine)
            _sequence = null;
    }

    /// <summary>Creates a new routine; creating it runs none of the script.</summary>
    protected abstract IEnumerable<Status> Content();
}

/// <summary>A sequence that steps itself at the scheduler's Fsm priority from Start to Stop.</summary>
public abstract class ScheduledSequence : Sequence
{
    protected ScheduledSequence(string? name)
        : base(name)
    {
    }

    public override void Start()
    {
        var scheduler = ScheduledMachine.RequireScheduler();
        base.Start();
        scheduler.Register(Scheduler.Priority.Fsm, InternalUpdate);
    }

    public override void Stop()
    {
        Scheduler.Instance?.Unregister(Scheduler.Priority.Fsm, InternalUpdate);
        base.Stop();
    }

    private void InternalUpdate() => Update();
}
