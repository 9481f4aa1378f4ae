namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Foundation;
using Vornel.Client.Net;

/// <summary>The subscriptions of <see cref="Bindings"/> to what sits above the foundation: the game's event bus,
/// server events by their class, and buttons.</summary>
public static class BindingsExtensions
{
    /// <summary>The field of one event of the bus, by reference: <c>static e => ref e.onGotoStore</c>.</summary>
    public delegate ref TDelegate? EventSlot<TDelegate>(ScreenEvents events) where TDelegate : Delegate;

    /// <summary>Adds the handler to an event of the game's bus (the root context's); nothing without a bus.</summary>
    public static void On<TDelegate>(this Bindings bindings, EventSlot<TDelegate> slot, TDelegate handler)
        where TDelegate : Delegate
    {
        // The root's bus, which follows the game's: every screen and state raises and hears the one bus.
        if (ScreenContext.Root.Session.Events is not { } events)
            return;
        bindings.Add(() =>
        {
            ref var field = ref slot(events);
            field = (TDelegate?)Delegate.Combine(field, handler);
        }, () =>
        {
            ref var f = ref slot(events);
            f = (TDelegate?)Delegate.Remove(f, handler);
        });
    }

    /// <summary>Calls <paramref name="onEvent"/> with each server event of that class, by its wire name.</summary>
    public static void Listen<TEvent>(this Bindings bindings, Action<TEvent> onEvent) where TEvent : ServerEvent
    {
        var name = typeof(TEvent).Name;
        ServerEvent.Callback callback = e => onEvent((TEvent)e);
        bindings.Add(() => ServerEvent.AddListener(name, callback), () => ServerEvent.RemoveListener(name, callback));
    }

    /// <summary>Calls <paramref name="onClick"/> on each press of the button; nothing without one.</summary>
    public static void Click(this Bindings bindings, ButtonController? button, Action onClick)
    {
        if (button != null)
            bindings.Click(button.onClick, onClick);
    }
}
