/*
 * Relays its dragable members' drag events as group events, so a listener subscribes once for the
 * whole group. Registering a member hooks its begin, drag and end events, and unregistering
 * unhooks them. currentDrag holds the member from begin to end.
 */
using Vornel.Engine.UI;

namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Foundation;

/// <summary>A selection group that also re-raises its dragable members' drags.</summary>
public class DragableObjectControlGroup : SelectableObjectControlGroup
{
    public event Action<PointerEvent, object?>? onItemBeginDrag;
    public event Action<PointerEvent>? onItemDrag;
    public event Action<PointerEvent, object?>? onItemEndDrag;

    /// <summary>The member being dragged, or null.</summary>
    public DragableObjectControl? currentDrag { get; set; }

    /// <summary>
    /// The base qualifier matters: a plain AddControl call would bind to this overload again and
    /// recurse without end.
    /// </summary>
    public void AddControl(DragableObjectControl control, bool isSelected = false) =>
        base.AddControl(control, isSelected);

    public void RemoveControl(DragableObjectControl control) => base.RemoveControl(control);

    public override void RegisterControl(SelectableObjectControl control)
    {
        base.RegisterControl(control);
        if (control is DragableObjectControl dragable)
        {
            dragable.onBeginDrag += OnBeginDrag;
            dragable.onDrag += OnDrag;
            dragable.onEndDrag += OnEndDrag;
        }
    }

    public override void UnregisterControl(SelectableObjectControl control)
    {
        base.UnregisterControl(control);
        if (control is DragableObjectControl dragable)
        {
            dragable.onBeginDrag -= OnBeginDrag;
            dragable.onDrag -= OnDrag;
            dragable.onEndDrag -= OnEndDrag;
        }
    }

    public void OnBeginDrag(PointerEvent e, object? data, DragableObjectControl control)
    {
        // Set before the event is raised, so listeners can already read currentDrag.
        currentDrag = control;
        Utils.Fire(onItemBeginDrag, e, data);
    }

    /// <summary>
    /// Passes only the pointer event; currentDrag tells which member is moving.
    /// </summary>
    public void OnDrag(PointerEvent e) => Utils.Fire(onItemDrag, e);

    public void OnEndDrag(PointerEvent e, object? data)
    {
        Utils.Fire(onItemEndDrag, e, data);
        // Cleared after the event, so listeners can still read which member was dragged.
        currentDrag = null;
    }
}
