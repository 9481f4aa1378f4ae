using System.Numerics;
using Vornel.Engine.Objects;

namespace Vornel.Engine.UI;

/// <summary>What a UI event carries; handlers may mark it used.</summary>
public class UiEventData
{
    public UiEventData(EventSystem? system = null)
    {
        System = system;
    }

    public EventSystem? System { get; }

    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void ClearUsed() => Used = false;
}

public enum PointerButton
{
    Left,
    Right,
    Middle,
}

/// <summary>
/// One hit of a UI ray cast: the graphic's object, the graphic, its canvas and the screen point it was hit at.
/// <see cref="Order"/> is the place in the results, 0 for the front-most. A default value is "no hit"; code that
/// builds an event by hand may give it only a <see cref="ScreenPosition"/>.
/// </summary>
public readonly record struct UiRaycastHit(SceneObject? Object, Graphic? Graphic, Canvas? Canvas, Vector2 ScreenPosition, int Order)
{
    public bool IsValid => Object is not null && !Object.IsDestroyed;
}

/// <summary>
/// The state of one pointer (the mouse, or one finger), handed to every pointer handler. The event system keeps one
/// per pointer and reuses it frame after frame; code may also build one to call handlers directly.
/// Positions are screen pixels from the lower-left corner, y up.
/// </summary>
public sealed class PointerEvent : UiEventData
{
    // A hovered widget's whole chain of parents, without growing at the first deep hover.
    private readonly List<SceneObject> _hovered = new(32);

    public PointerEvent(EventSystem? system) : base(system)
    {
    }

    /// <summary>0 is the mouse, or the finger the touch screen calls 0.</summary>
    public int PointerId { get; set; }

    public PointerButton Button { get; set; }

    public Vector2 Position { get; set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    /// <summary>Wheel notches this frame; +y is away from the user.</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>What was under the pointer when it went down.</summary>
    public UiRaycastHit PressRaycast { get; set; }

    /// <summary>What is under the pointer now.</summary>
    public UiRaycastHit CurrentRaycast { get; set; }

    /// <summary>The object that took the press (it gets the release, and the click if it is released over it).</summary>
    public SceneObject? Pressed { get; set; }

    /// <summary>The object hit by the press, whether or not it handled it.</summary>
    public SceneObject? RawPressed { get; set; }

    /// <summary>The object that takes this press's drag events.</summary>
    public SceneObject? Dragged { get; set; }

    /// <summary>The innermost object the pointer is over.</summary>
    public SceneObject? Hovered { get; set; }

    /// <summary>Every object that has received an enter and not yet the matching exit, innermost first.</summary>
    public IReadOnlyList<SceneObject> HoveredObjects => _hovered;

    public bool IsDragging { get; set; }

    /// <summary>False: the drag begins at the first movement. A potential-drag handler may switch it off.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Cleared once a drag starts on another object than the pressed one.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>Presses in quick succession on the same object, 1 for a single one.</summary>
    public int ClickCount { get; set; }

    /// <summary>Unscaled time of the last press.</summary>
    public float ClickTime { get; set; }

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    internal List<SceneObject> HoveredList => _hovered;

    public override string ToString() =>
        $"pointer {PointerId} at {Position} (press {PressPosition}), pressed {Pressed?.Name ?? "-"}, dragged {Dragged?.Name ?? "-"}{(IsDragging ? " dragging" : "")}, over {CurrentRaycast.Object?.Name ?? "-"}";
}
