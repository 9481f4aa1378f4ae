namespace Vornel.Client.Foundation;

/// <summary>One state of a <see cref="Machine"/>; its update tells the machine to continue, stop or move on.</summary>
public abstract class State
{
    public enum ResultType
    {
        Continue = 0,
        Stop = 1,
        Transition = 2,
    }

    public readonly struct Result
    {
        private Result(ResultType type, State? next)
        {
            this.type = type;
            this.next = next;
        }

        public readonly ResultType type;
        public readonly State? next;

        public static Result Continue => new(ResultType.Continue, null);
        public static Result Stop => new(ResultType.Stop, null);

        public static Result TransitionTo(State state) => new(ResultType.Transition, state);

        public bool isContinue => type == ResultType.Continue;
        public bool isStop => type == ResultType.Stop;
        public bool isTransition => type == ResultType.Transition;
    }

    private Machine? _machine;
    private Bindings? _bindings;

    /// <summary>The state's subscriptions, undone when it is left (by the base <see cref="TransitionOut"/>).</summary>
    protected Bindings bindings => _bindings ??= new Bindings();

    public string? Name { get; set; }

    /// <summary>The machine running this state; it can be set only while none is held.</summary>
    public Machine? machine
    {
        get => _machine;
        set
        {
            if (_machine != null)
                throw new InvalidOperationException("property is read only after first set");
            _machine = value;
        }
    }

    public virtual void TransitionIn()
    {
    }

    public virtual Result Update() => Result.Continue;

    public virtual void LateUpdate()
    {
    }

    /// <summary>Overrides call the base last, so the same state object can be entered again later.</summary>
    public virtual void TransitionOut()
    {
        _bindings?.Clear();
        _machine = null;
    }
}

/// <summary>A state whose machine carries an owner object of type T.</summary>
public abstract class ContextState<T> : State
{
    /// <summary>The context of the running machine; the default of T while the state is not current in one.</summary>
    public T Context => machine switch
    {
        ContextScheduledMachine<T> scheduled => scheduled.Context,
        ContextMachine<T> plain => plain.Context,
        _ => default!,
    };
}

/// <summary>A state of a sub-machine whose context is the parent state.</summary>
public abstract class ContextSubState<T, U> : ContextState<U>
    where U : ContextState<T>
{
    public T ParentContext => Context.Context;
}
