namespace Vornel.Client.Scripted;

/// <summary>One objective of a mission run: a count towards a target, a time limit, or a budget not to exceed.</summary>
public class MissionObjective
{
    public enum ObjectiveState
    {
        InProgress = 0,
        Completed = 1,
        Failed = 2,
    }

    private ObjectiveState _state;
    private int _value;
    private int _target;
    private bool _showProgress = true;
    private bool _isTimer;

    /// <summary>A budget: it ends completed unless a script failed it.</summary>
    public bool FailTarget { get; set; }

    /// <summary>Raised after the value, the target or the state changed.</summary>
    public event Action? Changed;

    public ObjectiveState State
    {
        get => _state;
        set => Set(ref _state, value);
    }

    public int Value
    {
        get => _value;
        set => Set(ref _value, value);
    }

    public int Target
    {
        get => _target;
        set => Set(ref _target, value);
    }

    public bool ShowProgress
    {
        get => _showProgress;
        set => _showProgress = value;
    }

    /// <summary>A time limit of <see cref="Target"/> match seconds; it shows no progress.</summary>
    public bool IsTimer
    {
        get => _isTimer;
        set
        {
            _isTimer = value;
            if (value)
                _showProgress = false;
        }
    }

    /// <summary>Settles an objective still in progress; true when it ends completed.</summary>
    public bool ResolveFinalState()
    {
        if (State == ObjectiveState.InProgress)
            State = Value >= Target || IsTimer || FailTarget ? ObjectiveState.Completed : ObjectiveState.Failed;
        return State == ObjectiveState.Completed;
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Changed?.Invoke();
    }
}
