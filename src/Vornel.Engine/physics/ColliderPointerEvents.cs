using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Physics;

/// <summary>
/// Pointer events of a collider, on the components of its object. Entered and left follow the collider under the
/// pointer; pressed goes to the collider under the pointer when button 0 goes down, dragged to that same collider
/// every later frame the button is held, released to it when the button comes up, and released as a click only
/// when it is still under the pointer then.
/// </summary>
public interface IColliderPointerHandler
{
    void OnColliderPointerEnter() { }
    void OnColliderPointerExit() { }
    void OnColliderPointerDown() { }
    void OnColliderPointerDrag() { }
    void OnColliderPointerUp() { }
    void OnColliderPointerUpAsButton() { }
}

/// <summary>
/// The frame's collider pointer step (after the UI events): flat UI colliders through the camera that draws them
/// come first, as the UI draws over the scene; otherwise the nearest collider on the primary camera's ray
/// through the pointer, among the layers that camera sees.
/// </summary>
public static class ColliderPointerEvents
{
    private enum Kind
    {
        Enter,
        Exit,
        Down,
        Drag,
        Up,
        UpAsButton,
    }

    private static readonly List<IColliderPointerHandler> _handlers = new();
    private static Collider? _hover;
    private static Collider? _pressed;

    /// <summary>The collider under the pointer as of this frame's step.</summary>
    public static Collider? Hovered => _hover;

    internal static void ProcessFrame()
    {
        var under = FindUnderPointer(Input.MousePosition);
        if (!ReferenceEquals(under, _hover))
        {
            var left = _hover;
            _hover = under;
            if (left is { IsDestroyed: false })
                Send(left, Kind.Exit);
            if (under is not null)
                Send(under, Kind.Enter);
        }
        if (Input.GetMouseButtonDown(0))
        {
            _pressed = under;
            if (under is not null)
                Send(under, Kind.Down);
        }
        else if (Input.GetMouseButton(0) && _pressed is { IsDestroyed: false } held)
        {
            Send(held, Kind.Drag);
        }
        if (Input.GetMouseButtonUp(0) && _pressed is { } released)
        {
            _pressed = null;
            if (released.IsDestroyed)
                return;
            Send(released, Kind.Up);
            if (ReferenceEquals(released, under))
                Send(released, Kind.UpAsButton);
        }
    }

    /// <summary>The collider that pointer events at a screen point go to, or null.</summary>
    public static Collider? FindUnderPointer(Vector2 screen)
    {
        Collider? best = null;
        var bestDistance = float.PositiveInfinity;
        var colliders = Collider.AllEnabled;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsFlat)
                continue;
            var cam = UI.Canvas.RootOf(c.SceneObject)?.EventCamera ?? Camera.Primary;
            Ray ray;
            if (cam is null)
                ray = new Ray(new Vector3(screen, -1e4f), Vector3.UnitZ);
            else if (cam.ContainsScreenPoint(screen))
                ray = cam.ScreenPointToRay(screen);
            else
                continue;
            if (c.Raycast(ray, float.PositiveInfinity, out var hit) && hit.Distance <= bestDistance)
            {
                best = c;
                bestDistance = hit.Distance;
            }
        }
        if (best is not null)
            return best;
        if (Camera.Primary is not { } primary || !primary.ContainsScreenPoint(screen))
            return null;
        return RayCasts.First(primary.ScreenPointToRay(screen), out var h, primary.Far, primary.CullingMask & LayerMask.DefaultRaycast)
            ? h.Collider
            : null;
    }

    private static void Send(Collider target, Kind kind) =>
        ComponentCalls.Tell(target.SceneObject, _handlers, kind, static (h, k) =>
        {
            switch (k)
            {
                case Kind.Enter: h.OnColliderPointerEnter(); break;
                case Kind.Exit: h.OnColliderPointerExit(); break;
                case Kind.Down: h.OnColliderPointerDown(); break;
                case Kind.Drag: h.OnColliderPointerDrag(); break;
                case Kind.Up: h.OnColliderPointerUp(); break;
                default: h.OnColliderPointerUpAsButton(); break;
            }
        });

    internal static void Reset()
    {
        _hover = null;
        _pressed = null;
        _handlers.Clear();
    }
}
