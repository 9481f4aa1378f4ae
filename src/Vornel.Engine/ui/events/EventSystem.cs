using System.Numerics;
using System.Runtime.CompilerServices;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;

namespace Vornel.Engine.UI;

/// <summary>
/// Turns the pointers into UI events, once per frame before the per-frame callbacks. The pointers are the mouse
/// (pointer 0) or, when the screen reports touches, each finger by its id. Each pointer is ray-cast against the UI
/// (front-most first) and gets, in this order: exits and enters as its hover target changes (for a finger only while
/// it touches), down to the nearest handler up from the hit (with initialize-potential-drag to the nearest drag
/// handler), begin-drag once it moved beyond <see cref="DragThreshold"/> pixels, drag on every move, and on release:
/// up to the object that took the press, click when it is released over that object and no drag was taken by
/// another, otherwise drop to what is under it if it was dragging, then end-drag. The wheel scrolls the nearest
/// scroll handler under the mouse.
/// </summary>
public sealed class EventSystem : Component
{
    private const float MULTI_CLICK_SECONDS = 0.3f;

    private static readonly List<EventSystem> _enabled = new();

    private readonly PointerEvent _mouse;
    private readonly Dictionary<int, PointerEvent> _touches = new();
    private readonly List<int> _gone = new();
    // Room for a deep stack of widgets under the pointer, so that the first one met late does not grow it.
    private readonly List<UiRaycastHit> _hits = new(32);
    private int _dragThreshold = 10;
    private bool _selecting;

    public EventSystem()
    {
        _mouse = new PointerEvent(this) { PointerId = 0, Button = PointerButton.Left };
        // The handlers' table is made now, not at the first event, which may come in the middle of a battle.
        RuntimeHelpers.RunClassConstructor(typeof(UiEvents).TypeHandle);
    }

    /// <summary>The first enabled event system; null when there is none (no events are then processed).</summary>
    public static EventSystem? Current => _enabled.Count > 0 ? _enabled[0] : null;

    /// <summary>Pixels a pressed pointer must move beyond before a drag begins.</summary>
    public int DragThreshold
    {
        get => _dragThreshold;
        set
        {
            if (value < 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The drag threshold cannot be negative.");
            _dragThreshold = value;
        }
    }

    /// <summary>The object that has the selection (buttons take it when pressed); null for none.</summary>
    public SceneObject? Selected { get; private set; }

    /// <summary>
    /// Moves the selection: the old object gets deselect, the new one select. A change asked for while one is
    /// being delivered is refused, so that two handlers cannot fight over it.
    /// </summary>
    public void SetSelected(SceneObject? obj, UiEventData? e = null)
    {
        if (_selecting)
        {
            EngineLog.Log(LogType.Warning, $"The UI selection cannot change to \"{obj?.Name}\" while it is being changed.");
            return;
        }
        if (obj is { IsDestroyed: true })
            obj = null;
        if (obj == Selected)
            return;
        _selecting = true;
        try
        {
            e ??= new UiEventData(this);
            var old = Selected;
            Selected = obj;
            if (old is not null)
                UiEvents.Execute(old, e, UiEvents.Deselect);
            if (obj is not null)
                UiEvents.Execute(obj, e, UiEvents.Select);
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>Every UI target under the event's position, front-most first, appended to a cleared list.</summary>
    public void HitsUnder(PointerEvent e, List<UiRaycastHit> results)
    {
        ArgumentNullException.ThrowIfNull(e);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        UiRaycaster.RaycastAll(e.Position, results);
    }

    /// <summary>Whether the pointer was over a UI target when the events of this frame were processed.</summary>
    public bool IsPointerOverAnyGraphic(int pointerId = 0)
    {
        var p = FindPointer(pointerId);
        return p is not null && p.CurrentRaycast.IsValid;
    }

    /// <summary>The live state of a pointer this system tracks; null when it does not know that pointer.</summary>
    public PointerEvent? FindPointer(int pointerId)
    {
        if (_touches.TryGetValue(pointerId, out var touch))
            return touch;
        return pointerId == 0 && !Input.TouchSupported ? _mouse : null;
    }

    protected override void OnEnable()
    {
        if (!_enabled.Contains(this))
            _enabled.Add(this);
    }

    protected override void OnDisable()
    {
        _enabled.Remove(this);
        // Nothing may stay pressed, dragged or hovered on a system that no longer runs.
        Cancel(_mouse);
        foreach (var p in _touches.Values)
            Cancel(p);
        _touches.Clear();
        if (Selected is not null)
            SetSelected(null);
    }

    /// <summary>Called by the host once per frame, after the starts and before the per-frame callbacks.</summary>
    internal static void ProcessFrame()
    {
        var system = Current;
        if (system is null)
            return;
        if (system.IsDestroyed || !system.IsActiveAndEnabled)
        {
            _enabled.Remove(system);
            return;
        }
        try { system.Process(); }
        catch (Exception e) { ObjectWorld.Report(e); }
    }

    private void Process()
    {
        if (Selected is { IsDestroyed: true })
            Selected = null;
        if (Input.TouchSupported)
        {
            Cancel(_mouse);
            ProcessTouches();
        }
        else
        {
            foreach (var p in _touches.Values)
                Cancel(p);
            _touches.Clear();
            ProcessMouse();
        }
    }

    private void ProcessMouse()
    {
        var p = _mouse;
        Prepare(p, Input.MousePosition);
        p.ScrollDelta = Input.MouseScrollDelta;
        HandleHover(p, p.CurrentRaycast.Object);
        // A tap within one frame is both a press and its release.
        var down = Input.GetMouseButtonDown(0);
        if (down)
            Press(p);
        if (Input.GetMouseButtonUp(0))
            Release(p, cancelled: false);
        else if (!down && Input.GetMouseButton(0))
            ProcessDrag(p);
        if (p.ScrollDelta != Vector2.Zero)
            UiEvents.ExecuteHierarchy(p.CurrentRaycast.Object, p, UiEvents.Scroll);
    }

    private void ProcessTouches()
    {
        _gone.Clear();
        foreach (var id in _touches.Keys)
            _gone.Add(id);
        for (var i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            _gone.Remove(touch.FingerId);
            var known = _touches.TryGetValue(touch.FingerId, out var p);
            if (!known)
            {
                // A finger seen for the first time is a press, whatever phase it reports.
                if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                    continue;
                p = new PointerEvent(this) { PointerId = touch.FingerId, Position = touch.Position };
                _touches.Add(touch.FingerId, p);
            }
            Prepare(p!, touch.Position);
            HandleHover(p!, p!.CurrentRaycast.Object);
            if (!known)
            {
                Press(p);
                continue;
            }
            switch (touch.Phase)
            {
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    Release(p, cancelled: touch.Phase == TouchPhase.Canceled);
                    HandleHover(p, null);
                    _touches.Remove(touch.FingerId);
                    break;
                case TouchPhase.Began:
                    // The previous touch of this finger ended without being reported.
                    Release(p, cancelled: true);
                    Press(p);
                    break;
                default:
                    ProcessDrag(p);
                    break;
            }
        }
        // Fingers that vanished without an end are cancelled.
        foreach (var id in _gone)
        {
            Cancel(_touches[id]);
            _touches.Remove(id);
        }
    }

    private void Prepare(PointerEvent p, Vector2 position)
    {
        p.ClearUsed();
        p.Delta = position - p.Position;
        p.Position = position;
        p.ScrollDelta = Vector2.Zero;
        _hits.Clear();
        UiRaycaster.RaycastAll(position, _hits);
        p.CurrentRaycast = _hits.Count > 0 ? _hits[0] : new UiRaycastHit(null, null, null, position, 0);
    }

    private void Press(PointerEvent p)
    {
        var over = p.CurrentRaycast.Object;
        p.EligibleForClick = true;
        p.Delta = Vector2.Zero;
        p.IsDragging = false;
        p.UseDragThreshold = true;
        p.PressPosition = p.Position;
        p.PressRaycast = p.CurrentRaycast;

        // A press elsewhere takes the selection away; the pressed widget may take it back in its handler.
        var selectable = UiEvents.FindHandler<ISelectTarget>(over);
        if (selectable != Selected)
            SetSelected(null, p);

        var pressed = UiEvents.ExecuteHierarchy(over, p, UiEvents.PointerDown)
                      ?? UiEvents.FindHandler<IPointerClickTarget>(over);
        var now = EngineTime.UnscaledTime;
        p.ClickCount = pressed is not null && pressed == p.Pressed && now - p.ClickTime < MULTI_CLICK_SECONDS ? p.ClickCount + 1 : 1;
        p.ClickTime = now;
        p.Pressed = pressed;
        p.RawPressed = over;
        p.Dragged = UiEvents.FindHandler<IDragTarget>(over);
        if (p.Dragged is not null)
            UiEvents.Execute(p.Dragged, p, UiEvents.InitializePotentialDrag);
    }

    private static void Release(PointerEvent p, bool cancelled)
    {
        var over = p.CurrentRaycast.Object;
        var pressed = p.Pressed;
        if (pressed is not null)
            UiEvents.Execute(pressed, p, UiEvents.PointerUp);
        if (!cancelled)
        {
            if (pressed is not null && p.EligibleForClick && pressed == UiEvents.FindHandler<IPointerClickTarget>(over))
                UiEvents.Execute(pressed, p, UiEvents.PointerClick);
            else if (p.Dragged is not null && p.IsDragging)
                UiEvents.ExecuteHierarchy(over, p, UiEvents.Drop);
        }
        p.EligibleForClick = false;
        p.Pressed = null;
        p.RawPressed = null;
        if (p.Dragged is not null && p.IsDragging)
            UiEvents.Execute(p.Dragged, p, UiEvents.EndDrag);
        p.IsDragging = false;
        p.Dragged = null;
    }

    private void ProcessDrag(PointerEvent p)
    {
        if (p.Dragged is null || !p.IsPointerMoving)
            return;
        if (!p.IsDragging && ShouldStartDrag(p))
        {
            UiEvents.Execute(p.Dragged, p, UiEvents.BeginDrag);
            p.IsDragging = true;
        }
        if (!p.IsDragging)
            return;
        // The drag belongs to another object than the press: the pressed one is released and will not click.
        if (p.Pressed is not null && p.Pressed != p.Dragged)
        {
            UiEvents.Execute(p.Pressed, p, UiEvents.PointerUp);
            p.EligibleForClick = false;
            p.Pressed = null;
            p.RawPressed = null;
        }
        if (p.Dragged is not null)
            UiEvents.Execute(p.Dragged, p, UiEvents.Drag);
    }

    private bool ShouldStartDrag(PointerEvent p)
    {
        if (!p.UseDragThreshold)
            return true;
        var threshold = (float)_dragThreshold;
        return Vector2.DistanceSquared(p.PressPosition, p.Position) > threshold * threshold;
    }

    /// <summary>
    /// Exits the objects from the old hover target up to the first one the new target shares, then enters from the
    /// new target up to it. Objects above the shared one stay hovered and get nothing.
    /// </summary>
    private static void HandleHover(PointerEvent p, SceneObject? target)
    {
        var hovered = p.HoveredList;
        for (var i = hovered.Count - 1; i >= 0; i--)
            if (hovered[i].IsDestroyed)
                hovered.RemoveAt(i);
        if (p.Hovered is { IsDestroyed: true })
            p.Hovered = null;

        if (target is null || p.Hovered is null)
        {
            ExitAll(p);
            if (target is null)
                return;
        }
        if (p.Hovered == target)
            return;

        var common = CommonAncestor(p.Hovered, target);
        if (p.Hovered is not null)
        {
            for (var t = p.Hovered.Transform; t is not null && t.SceneObject != common; t = t.Parent)
            {
                UiEvents.Execute(t.SceneObject, p, UiEvents.PointerExit);
                if (IndexOf(hovered, t.SceneObject) is var at and >= 0)
                    hovered.RemoveAt(at);
            }
        }
        p.Hovered = target;
        for (var t = target.Transform; t is not null && t.SceneObject != common; t = t.Parent)
        {
            UiEvents.Execute(t.SceneObject, p, UiEvents.PointerEnter);
            if (IndexOf(hovered, t.SceneObject) < 0)
                hovered.Add(t.SceneObject);
        }
    }

    // By reference: the list's own search makes the type's default comparer at its first use, mid-battle.
    private static int IndexOf(List<SceneObject> list, SceneObject obj)
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], obj))
                return i;
        return -1;
    }

    private static void ExitAll(PointerEvent p)
    {
        var hovered = p.HoveredList;
        // Handlers may look at the list; take each object off before telling it.
        while (hovered.Count > 0)
        {
            var o = hovered[0];
            hovered.RemoveAt(0);
            UiEvents.Execute(o, p, UiEvents.PointerExit);
        }
        p.Hovered = null;
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null)
            return null;
        for (var t = b.Transform; t is not null; t = t.Parent)
            if (a.Transform.IsChildOf(t))
                return t.SceneObject;
        return null;
    }

    /// <summary>Releases without a click or drop, ends a drag and leaves every hovered object.</summary>
    private static void Cancel(PointerEvent p)
    {
        if (p.Pressed is not null || p.Dragged is not null)
            Release(p, cancelled: true);
        ExitAll(p);
    }
}
