using Vornel.Engine.UI;

namespace Vornel.Client.Ui.Framework;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Net;

/// <summary>
/// Every subscription one owner makes (a control, a state): observed values and lists, the in-app event bus, server
/// events by their class, button presses and any other pair of add and remove; <see cref="Clear"/> undoes them all,
/// newest first. A control's own (<see cref="Control.bindings"/>) is cleared after its shutdown, pooled or not.
/// Subscribing allocates; raising and clearing do not, so a control binds once in its set-up, never per frame.
/// </summary>
public sealed class Bindings
{
    /// <summary>The field of one event of the bus, by reference: <c>static e => ref e.onGotoStore</c>.</summary>
    public delegate ref TDelegate? EventSlot<TDelegate>(ClientEventsHelper events) where TDelegate : Delegate;

    private readonly List<Action> _undo = new();

    /// <summary>The subscriptions in place.</summary>
    public int Count => _undo.Count;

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

    /// <summary>Adds the handler to an event of the game's bus (the root context's); nothing without a bus.</summary>
    public void On<TDelegate>(EventSlot<TDelegate> slot, TDelegate handler) where TDelegate : Delegate
    {
        // The root's bus, which follows the game's: every screen and state raises and hears the one bus.
        if (ScreenContext.Root.Session.Events is not { } events)
            return;
        ref var field = ref slot(events);
        field = (TDelegate?)Delegate.Combine(field, handler);
        _undo.Add(() =>
        {
            ref var f = ref slot(events);
            f = (TDelegate?)Delegate.Remove(f, handler);
        });
    }

    /// <summary>Calls <paramref name="onEvent"/> with each server event of that class, by its wire name.</summary>
    public void Listen<TEvent>(Action<TEvent> onEvent) where TEvent : ServerEvent
    {
        var name = typeof(TEvent).Name;
        ServerEvent.Callback callback = e => onEvent((TEvent)e);
        ServerEvent.AddListener(name, callback);
        _undo.Add(() => ServerEvent.RemoveListener(name, callback));
    }

    /// <summary>Calls <paramref name="onClick"/> on each press of the button; nothing without one.</summary>
    public void Click(ButtonController? button, Action onClick)
    {
        if (button == null)
            return;
        button.onClick.AddListener(onClick);
        _undo.Add(() => button.onClick.RemoveListener(onClick));
    }

    /// <summary>As <see cref="Click(ButtonController?, Action)"/>, for a button event of its own.</summary>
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
