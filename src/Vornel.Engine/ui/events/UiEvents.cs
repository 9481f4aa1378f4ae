namespace Vornel.Engine.UI;

using Vornel.Engine.Objects;

/// <summary>
/// Delivers an event to the handler components of an object. A handler counts only while it is active and enabled;
/// an exception in one handler is reported and the others still run.
/// </summary>
public static class UiEvents
{
    public static readonly Action<IPointerDownTarget, UiEventData> PointerDown = static (h, e) => h.OnPointerDown(AsPointer(e));
    public static readonly Action<IPointerUpTarget, UiEventData> PointerUp = static (h, e) => h.OnPointerUp(AsPointer(e));
    public static readonly Action<IPointerClickTarget, UiEventData> PointerClick = static (h, e) => h.OnPointerClick(AsPointer(e));
    public static readonly Action<IPointerEnterTarget, UiEventData> PointerEnter = static (h, e) => h.OnPointerEnter(AsPointer(e));
    public static readonly Action<IPointerExitTarget, UiEventData> PointerExit = static (h, e) => h.OnPointerExit(AsPointer(e));
    public static readonly Action<IPotentialDragTarget, UiEventData> InitializePotentialDrag = static (h, e) => h.OnInitializePotentialDrag(AsPointer(e));
    public static readonly Action<IBeginDragTarget, UiEventData> BeginDrag = static (h, e) => h.OnBeginDrag(AsPointer(e));
    public static readonly Action<IDragTarget, UiEventData> Drag = static (h, e) => h.OnDrag(AsPointer(e));
    public static readonly Action<IEndDragTarget, UiEventData> EndDrag = static (h, e) => h.OnEndDrag(AsPointer(e));
    public static readonly Action<IDropTarget, UiEventData> Drop = static (h, e) => h.OnDrop(AsPointer(e));
    public static readonly Action<IScrollTarget, UiEventData> Scroll = static (h, e) => h.OnScroll(AsPointer(e));
    public static readonly Action<ISubmitTarget, UiEventData> Submit = static (h, e) => h.OnSubmit(e);
    public static readonly Action<ISelectTarget, UiEventData> Select = static (h, e) => h.OnSelect(e);
    public static readonly Action<IDeselectTarget, UiEventData> Deselect = static (h, e) => h.OnDeselect(e);

    // Handlers may add or remove components while an event is delivered, so each delivery works on its own list;
    // the lists are reused, and nested deliveries take the next one.
    private static readonly List<List<Component>> _lists = NestedLists(4);
    private static int _depth;

    /// <summary>Calls every active handler of <typeparamref name="THandler"/> on <paramref name="target"/>, in component order.</summary>
    /// <returns>True when at least one handler was called.</returns>
    public static bool Execute<THandler>(SceneObject? target, UiEventData e, Action<THandler, UiEventData> call)
        where THandler : class
    {
        ArgumentNullException.ThrowIfNull(e);
        ArgumentNullException.ThrowIfNull(call);
        if (target is null || target.IsDestroyed)
            return false;
        if (_depth == _lists.Count)
            _lists.Add(new List<Component>(8));
        var list = _lists[_depth++];
        try
        {
            Collect<THandler>(target, list);
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                // An earlier handler may have switched this one off.
                if (!c.IsActiveAndEnabled)
                    continue;
                try { call((c as THandler)!, e); }
                catch (Exception ex) { ObjectWorld.Report(ex); }
            }
            return list.Count > 0;
        }
        finally
        {
            list.Clear();
            _depth--;
        }
    }

    /// <summary>Delivers to the nearest handling object from <paramref name="start"/> up; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<THandler>(SceneObject? start, UiEventData e, Action<THandler, UiEventData> call)
        where THandler : class
    {
        var target = FindHandler<THandler>(start);
        if (target is not null)
            Execute(target, e, call);
        return target;
    }

    /// <summary><paramref name="start"/> or its nearest ancestor with an active handler of the type; null when none.</summary>
    public static SceneObject? FindHandler<THandler>(SceneObject? start) where THandler : class
    {
        if (start is null || start.IsDestroyed)
            return null;
        for (var t = start.Transform; t is not null; t = t.Parent)
            if (CanHandle<THandler>(t.SceneObject))
                return t.SceneObject;
        return null;
    }

    /// <summary>True when the object has an active and enabled component implementing the handler.</summary>
    public static bool CanHandle<THandler>(SceneObject obj) where THandler : class
    {
        if (obj.IsDestroyed)
            return false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is THandler && components[i].IsActiveAndEnabled)
                return true;
        return false;
    }

    private static void Collect<THandler>(SceneObject obj, List<Component> into) where THandler : class
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is THandler && components[i].IsActiveAndEnabled)
                into.Add(components[i]);
    }

    private static List<List<Component>> NestedLists(int depth)
    {
        var lists = new List<List<Component>>(depth);
        for (var i = 0; i < depth; i++)
            lists.Add(new List<Component>(8));
        return lists;
    }

    private static PointerEvent AsPointer(UiEventData e) =>
        e as PointerEvent ?? throw new ArgumentException($"A pointer handler needs a {nameof(PointerEvent)}, not a {e.GetType().Name}.", nameof(e));
}
