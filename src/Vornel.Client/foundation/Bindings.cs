using Vornel.Engine.UI;

namespace Vornel.Client.Foundation;

/// <summary>
/// Every subscription one owner makes (a control, a state): observed values and lists, button events and any other
/// pair of add and remove (the in-app bus, server events and buttons through the extensions beside the controls);
/// <see cref="Clear"/> undoes them all, newest first. A control's own is cleared after its shutdown, pooled or not.
/// Subscribing allocates; raising and clearing do not, so a control binds once in its set-up, never per frame.
/// </summary>
public sealed class Bindings
{
    private readonly List<Action> _undo = new();

    /// <summary>The subscriptions in place.</summary>
    public int Count => _undo.Count;

    /// <summary>Makes room for that many subscriptions now (an owner made at loading), so that subscribing later, in a
    /// battle, grows nothing.</summary>
    public void Reserve(int count) => _undo.EnsureCapacity(count);

    /// <summary>Subscribes and keeps the way back.</summary>
    public void Add(Action subscribe, Action unsubscribe)
    {
        subscribe();
        _undo.Add(unsubscribe);
    }

    /// <summary>Calls <paramref name="onChange"/> (old, new) after each change; with <paramref name="now"/> also once at once.</summary>
    public void Observe<T>(ObservableProperty<T> property, Action<T, T> onChange, bool now = false)
    {
        property.Changed += onChange;
        _undo.Add(() => property.Changed -= onChange);
        if (now)
            onChange(property.Value, property.Value);
    }

    /// <summary>As <see cref="Observe{T}(ObservableProperty{T}, Action{T, T}, bool)"/>, for a reaction that reads the value itself.</summary>
    public void Observe<T>(ObservableProperty<T> property, Action onChange, bool now = false) =>
        Observe(property, (_, _) => onChange(), now);

    /// <summary>Calls <paramref name="onChange"/> with each change of the list (its kind and index).</summary>
    public void Observe<T>(ObservableList<T> list, Action<ObservableListChangeType, int> onChange)
    {
        list.Changed += onChange;
        _undo.Add(() => list.Changed -= onChange);
    }

    public void Observe<T>(ObservableList<T> list, Action onChange) => Observe(list, (_, _) => onChange());

    /// <summary>Calls <paramref name="onClick"/> on each raise of the event; nothing without one.</summary>
    public void Click(UiEvent? onClickEvent, Action onClick)
    {
        if (onClickEvent == null)
            return;
        onClickEvent.AddListener(onClick);
        _undo.Add(() => onClickEvent.RemoveListener(onClick));
    }

    /// <summary>Undoes every subscription, the newest first.</summary>
    public void Clear()
    {
        for (var i = _undo.Count - 1; i >= 0; i--)
            _undo[i]();
        _undo.Clear();
    }
}
