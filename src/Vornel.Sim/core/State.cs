using System;

namespace Vornel.Sim;

/// <summary>
/// One stay in one phase of a machine. A state object is made when it is entered and dropped when
/// left; leaving detaches it, so it may be entered again later.
/// </summary>
public abstract class State
{
    public enum UpdateResultType
    {
        Continue = 0,
        Stop = 1,
        Transition = 2,
    }

    /// <summary>What a state's update asks of its machine; a plain value, so answering allocates nothing.</summary>
    public readonly struct UpdateResult
    {
        public readonly UpdateResultType type;
        public readonly State? next;

        public UpdateResult(UpdateResultType type, State? next)
        {
            this.type = type;
            this.next = next;
        }

        public static UpdateResult Continue => new UpdateResult(UpdateResultType.Continue, null);

        public static UpdateResult Stop => new UpdateResult(UpdateResultType.Stop, null);

        public static UpdateResult TransitionTo(State state) => new UpdateResult(UpdateResultType.Transition, state);

        public bool IsContinue => type == UpdateResultType.Continue;

        public bool IsStop => type == UpdateResultType.Stop;

        public bool IsTransition => type == UpdateResultType.Transition;
    }

    protected Machine? _machine;

    public abstract string Name { get; }

    public virtual Machine? machine
    {
        get => _machine;
        set
        {
            if (_machine != null)
            {
                throw new InvalidOperationException("read only after first set");
            }
            _machine = value;
        }
    }

    public virtual void TransitionIn()
    {
    }

    public virtual UpdateResult Update()
    {
        return UpdateResult.Continue;
    }

    public virtual void TransitionOut()
    {
        _machine = null;
    }
}
