using Vornel.Engine.UI;

namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Foundation;

/// <summary>An item that is a drag source: the event system's drag callbacks are raised as events.</summary>
public abstract class DragableObjectControl : SelectableObjectControl,
    IPotentialDragTarget, IBeginDragTarget, IDragTarget, IEndDragTarget
{
    public event Action<PointerEvent>? onInitializePotentialDrag;
    public event Action<PointerEvent, object?, DragableObjectControl>? onBeginDrag;
    public event Action<PointerEvent>? onDrag;
    public event Action<PointerEvent, object?>? onEndDrag;

    /// <summary>Set by the subclasses that track their own drags.</summary>
    public bool isDragging;

    public virtual void OnInitializePotentialDrag(PointerEvent e) => Utils.Fire(onInitializePotentialDrag, e);

    public virtual void OnBeginDrag(PointerEvent e) => Utils.Fire(onBeginDrag, e, data, this);

    public virtual void OnDrag(PointerEvent e) => Utils.Fire(onDrag, e);

    public virtual void OnEndDrag(PointerEvent e) => Utils.Fire(onEndDrag, e, data);
}
