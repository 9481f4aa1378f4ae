namespace Vornel.Client.Foundation;

/// <summary>
/// The client's per-frame dispatcher. Priorities run in ascending order, each in registration order, so server
/// messages are applied before any machine runs and machines run before the battlefield view.
/// </summary>
public sealed class Scheduler
{
    public enum Priority
    {
        BeginFrame = 0,
        ServerEvent = 1,
        Fsm = 2,
        World = 3,
        Render = 4,
        Ui = 5,
        EndFrame = 6,
    }

    /// <summary>Equal when bound to the same target and method, so owners unregister with a freshly built one.</summary>
    public delegate void Callback();

    private const int PriorityCount = 7;

    /// <summary>
    /// The process's scheduler: the root object creates it before the application machine starts; scheduled
    /// machines and sequences register with it.
    /// </summary>
    public static Scheduler? Instance { get; set; }

    private readonly struct PendingRemoval
    {
        public PendingRemoval(Callback callback, List<Callback> list)
        {
            this.callback = callback;
            this.list = list;
        }

        public readonly Callback callback;
        public readonly List<Callback> list;
    }

    private readonly List<Callback>[] _registry = new List<Callback>[PriorityCount];
    private readonly List<Callback>[] _lateRegistry = new List<Callback>[PriorityCount];
    private readonly bool[] _updatingStatus = new bool[PriorityCount];
    private readonly List<PendingRemoval> _toRemove = new();

    public Scheduler()
    {
        for (var i = 0; i < PriorityCount; i++)
        {
            _registry[i] = new List<Callback>();
            _lateRegistry[i] = new List<Callback>();
        }
    }

    /// <summary>Room for that many callbacks of the priority in each pass, and for as many removals during one, so that a
    /// battle's machines starting and stopping do not grow the lists.</summary>
    public void Reserve(Priority priority, int callbacks)
    {
        var i = Index(priority);
        _registry[i].EnsureCapacity(callbacks);
        _lateRegistry[i].EnsureCapacity(callbacks);
        _toRemove.EnsureCapacity(callbacks);
    }

    public void Register(Priority priority, Callback callback) => _registry[Index(priority)].Add(callback);

    public void RegisterLate(Priority priority, Callback callback) => _lateRegistry[Index(priority)].Add(callback);

    public void Unregister(Priority priority, Callback callback) =>
        Remove(priority, callback, _registry[Index(priority)]);

    /// <summary>Queued while the priority's update or late pass iterates: both passes share one running flag.</summary>
    public void UnregisterLate(Priority priority, Callback callback) =>
        Remove(priority, callback, _lateRegistry[Index(priority)]);

    public void Update() => RunPass(_registry);

    public void LateUpdate() => RunPass(_lateRegistry);

    private void Remove(Priority priority, Callback callback, List<Callback> list)
    {
        if (_updatingStatus[Index(priority)])
            _toRemove.Add(new PendingRemoval(callback, list));
        else
            list.Remove(callback);
    }

    private void RunPass(List<Callback>[] lists)
    {
        for (var p = 0; p < PriorityCount; p++)
        {
            _updatingStatus[p] = true;
            var list = lists[p];
            // The live list is walked up to the count read here: additions append beyond it and removals wait
            // until the pass of this priority ends, so every index below it stays valid.
            var count = list.Count;
            for (var i = 0; i < count; i++)
                list[i]();
            _updatingStatus[p] = false;

            if (_toRemove.Count > 0)
            {
                for (var i = 0; i < _toRemove.Count; i++)
                    _toRemove[i].list.Remove(_toRemove[i].callback);
                _toRemove.Clear();
            }
        }
    }

    private static int Index(Priority priority)
    {
        var index = (int)priority;
        if ((uint)index >= PriorityCount)
            throw new ArgumentOutOfRangeException(nameof(priority), priority, "unknown scheduler priority");
        return index;
    }
}
