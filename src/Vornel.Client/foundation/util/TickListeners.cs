namespace Vornel.Client.Foundation;

/// <summary>
/// The ordered listeners of a tick event. Each is called in its own guard, so one that throws is logged and the
/// next still runs. Raising allocates nothing while the listeners stay the same.
/// </summary>
internal sealed class TickListeners
{
    private readonly string _name;
    // Room for a battle's listeners (the hand's slots join and leave as they unlock), so that they grow nothing.
    private const int ROOM = 64;
    private readonly List<Action<int>> _listeners = new(ROOM);
    private Action<int>[] _snapshot = new Action<int>[ROOM];
    private int _snapshotCount;
    private int _raising;
    private bool _dirty;

    public TickListeners(string name)
    {
        _name = name;
    }

    public int Count => _listeners.Count;

    public void Add(Action<int>? listener)
    {
        if (listener == null)
            return;
        _listeners.Add(listener);
        _dirty = true;
    }

    /// <summary>Removes the last equal listener, as removing from an event does.</summary>
    public void Remove(Action<int>? listener)
    {
        if (listener == null)
            return;
        var i = _listeners.LastIndexOf(listener);
        if (i < 0)
            return;
        _listeners.RemoveAt(i);
        _dirty = true;
    }

    /// <summary>Listeners added or removed meanwhile take effect from the next raise.</summary>
    public void Raise(int tick)
    {
        if (_dirty)
        {
            // Refilled in place outside any raise; a raise in progress further up the stack keeps walking its own
            // array, so a change made under it gets a new one (with room, so that the next changes fit again).
            if (_raising > 0 || _snapshot.Length < _listeners.Count)
                _snapshot = new Action<int>[Math.Max(_listeners.Count, _snapshot.Length * 2)];
            _listeners.CopyTo(_snapshot);
            Array.Clear(_snapshot, _listeners.Count, _snapshotCount - Math.Min(_snapshotCount, _listeners.Count));
            _snapshotCount = _listeners.Count;
            _dirty = false;
        }
        var snapshot = _snapshot;
        var count = _snapshotCount;
        _raising++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                try
                {
                    snapshot[i](tick);
                }
                catch (Exception e)
                {
                    Debug.Log(Debug.LogCategory.Match, Debug.LogLevel.Error, "{0} listener failed at tick {1}: {2}",
                        _name, tick, e);
                }
            }
        }
        finally
        {
            _raising--;
        }
    }
}
