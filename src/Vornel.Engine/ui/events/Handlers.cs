namespace Vornel.Engine.UI;

// Components implement these to receive UI events. A pointer event goes to the nearest object, from the hit up
// through its parents, that has a component implementing the interface, and to every such component on it.

public interface IPointerDownTarget { void OnPointerDown(PointerEvent e); }
public interface IPointerUpTarget { void OnPointerUp(PointerEvent e); }
public interface IPointerClickTarget { void OnPointerClick(PointerEvent e); }
/// <summary>Enter and exit go to every object between the old and the new hover target, not only the nearest.</summary>
public interface IPointerEnterTarget { void OnPointerEnter(PointerEvent e); }
public interface IPointerExitTarget { void OnPointerExit(PointerEvent e); }
/// <summary>A press that may become a drag; sent to the drag handler at once, before any movement.</summary>
public interface IPotentialDragTarget { void OnInitializePotentialDrag(PointerEvent e); }
public interface IBeginDragTarget { void OnBeginDrag(PointerEvent e); }
/// <summary>The object that takes a press's drag is the nearest one with a drag handler.</summary>
public interface IDragTarget { void OnDrag(PointerEvent e); }
public interface IEndDragTarget { void OnEndDrag(PointerEvent e); }
/// <summary>Sent to what lies under the pointer when a drag ends there.</summary>
public interface IDropTarget { void OnDrop(PointerEvent e); }
public interface IScrollTarget { void OnScroll(PointerEvent e); }
public interface ISubmitTarget { void OnSubmit(UiEventData e); }
public interface ISelectTarget { void OnSelect(UiEventData e); }
public interface IDeselectTarget { void OnDeselect(UiEventData e); }
