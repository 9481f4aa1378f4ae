namespace Vornel.Client.Foundation;

public enum ObservableListChangeType
{
    Added = 0,
    Removed = 1,
    AddedRange = 2,
    RemovedRange = 3,
    Inserted = 4,
    InsertedRange = 5,
    Cleared = 6,
    Replaced = 7,
    ChildChanged = 8,
}

/// <summary>A list item that announces its own changes to the list that holds it.</summary>
public interface IObservableListChild
{
    Action<object>? Changed { get; set; }
}

/// <summary>
/// A list that announces mutations made through its own operations. Operations of the plain list (RemoveAt,
/// Sort, mutation through the list interface ...) stay silent.
/// </summary>
public class ObservableList<T> : List<T>
{
    /// <summary>Raised with the change kind and the index it concerns (-1 when none).</summary>
    public event Action<ObservableListChangeType, int>? Changed;

    public ObservableList(bool trackChildChanges)
    {
        TrackChildChanges = trackChildChanges;
    }

    public bool TrackChildChanges { get; private set; }

    public new void Add(T item)
    {
        base.Add(item);
        Subscribe(item);
        Utils.Fire(Changed, ObservableListChangeType.Added, -1);
    }

    /// <summary>Raises Removed also when the item was not in the list.</summary>
    public new void Remove(T item)
    {
        base.Remove(item);
        Unsubscribe(item);
        Utils.Fire(Changed, ObservableListChangeType.Removed, -1);
    }

    public new void AddRange(IEnumerable<T> collection)
    {
        base.AddRange(collection);
        foreach (var item in collection)
            Subscribe(item);
        Utils.Fire(Changed, ObservableListChangeType.AddedRange, -1);
    }

    public new void RemoveRange(int index, int count)
    {
        // The plain list's range check comes first, so a bad range changes nothing.
        var removed = GetRange(index, count);
        foreach (var item in removed)
            Unsubscribe(item);
        base.RemoveRange(index, count);
        Utils.Fire(Changed, ObservableListChangeType.RemovedRange, index);
    }

    public new void Clear()
    {
        foreach (var item in this)
            Unsubscribe(item);
        base.Clear();
        Utils.Fire(Changed, ObservableListChangeType.Cleared, -1);
    }

    public new void Insert(int index, T item)
    {
        base.Insert(index, item);
        Subscribe(item);
        Utils.Fire(Changed, ObservableListChangeType.Inserted, index);
    }

    public new void InsertRange(int index, IEnumerable<T> collection)
    {
        base.InsertRange(index, collection);
        foreach (var item in collection)
            Subscribe(item);
        Utils.Fire(Changed, ObservableListChangeType.InsertedRange, index);
    }

    public new T this[int index]
    {
        get => base[index];
        set
        {
            var old = base[index];
            Unsubscribe(old);
            base[index] = value;
            Subscribe(value);
            Utils.Fire(Changed, ObservableListChangeType.Replaced, index);
        }
    }

    private void Subscribe(T item)
    {
        if (TrackChildChanges && item is IObservableListChild child)
            child.Changed += OnChildChanged;
    }

    private void Unsubscribe(T item)
    {
        if (TrackChildChanges && item is IObservableListChild child)
            child.Changed -= OnChildChanged;
    }

    private void OnChildChanged(object child) =>
        Utils.Fire(Changed, ObservableListChangeType.ChildChanged, child is T item ? IndexOf(item) : -1);
}
