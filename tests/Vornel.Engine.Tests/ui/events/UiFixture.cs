using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.UI;

/// <summary>
/// A headless host with an event system, canvases laid over the 1280 x 720 screen (canvas units = pixels) and boxes
/// placed by their pixel rectangle; the mouse and touches are driven frame by frame.
/// </summary>
public class UiFixture : IDisposable
{
    public readonly TestHost T = new();
    public readonly EventSystem Events;
    public readonly List<string> Log = new();

    public UiFixture()
    {
        Events = new SceneObject("events").AddComponent<EventSystem>();
    }

    public virtual void Dispose() => T.Dispose();

    public Canvas MakeCanvas(string name, int sortingOrder = 0, Vornel.Engine.Rendering.Camera? camera = null)
    {
        var obj = new SceneObject(name, rectTransform: true);
        var rt = obj.RectTransform!;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(1280, 720);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        canvas.Camera = camera;
        return canvas;
    }

    /// <summary>A child covering the pixel rectangle (x, y, w, h) of a canvas at the origin; no graphic.</summary>
    public static SceneObject Node(string name, Component parent, float x, float y, float w, float h)
    {
        var obj = new SceneObject(name, parent.Transform, rectTransform: true);
        var rt = obj.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        // Anchors and pivot at the lower-left corners: the anchored position is the offset from the parent's corner.
        var origin = parent.Transform.Position;
        if (parent.SceneObject.RectTransform is { } prt)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            prt.GetWorldCorners(corners);
            origin = corners[0];
        }
        rt.AnchoredPosition = new Vector2(x - origin.X, y - origin.Y);
        rt.SizeDelta = new Vector2(w, h);
        return obj;
    }

    public static SceneObject Node(string name, SceneObject parent, float x, float y, float w, float h) =>
        Node(name, parent.Transform, x, y, w, h);

    public static SceneObject Box(string name, SceneObject parent, float x, float y, float w, float h) =>
        Box(name, parent.Transform, x, y, w, h);

    /// <summary>A node with an input-only graphic: hit by ray casts, draws nothing.</summary>
    public static SceneObject Box(string name, Component parent, float x, float y, float w, float h)
    {
        var obj = Node(name, parent, x, y, w, h);
        obj.AddComponent<InputOnlyGraphic>();
        return obj;
    }

    public T Add<T>(SceneObject obj, string? name = null) where T : Probe, new()
    {
        var p = obj.AddComponent<T>();
        p.Log = Log;
        p.Label = name ?? obj.Name;
        return p;
    }

    /// <summary>One frame so that the canvases are rebuilt and ray casts see the new objects.</summary>
    public void Settle() => T.Step();

    public void Mouse(float x, float y, bool held)
    {
        T.Backend.SetMouse(new Vector2(x, y));
        T.Backend.SetMouseButton(0, held);
        T.Step();
    }

    public void Touches(params (int id, float x, float y, TouchPhase phase)[] touches)
    {
        T.Backend.SetTouches(touches.Select(t => new Touch(t.id, new Vector2(t.x, t.y), Vector2.Zero, t.phase)));
        T.Step();
    }

    public List<string> Hits(float x, float y)
    {
        var hits = new List<UiRaycastHit>();
        Events.HitsUnder(new PointerEvent(Events) { Position = new Vector2(x, y) }, hits);
        return hits.Select(h => h.Object!.Name).ToList();
    }

    /// <summary>The log entries, then a cleared log.</summary>
    public string[] Take()
    {
        var a = Log.ToArray();
        Log.Clear();
        return a;
    }
}

/// <summary>Writes every pointer event it gets as "label:Event" (with ":id" for pointers other than 0).</summary>
public class Probe : Component, IPointerDownTarget, IPointerUpTarget, IPointerClickTarget, IPointerEnterTarget, IPointerExitTarget, IDropTarget, IScrollTarget
{
    public List<string>? Log;
    public string Label = "";

    protected void Write(string what, PointerEvent? e = null) =>
        Log?.Add(e is null || e.PointerId == 0 ? $"{Label}:{what}" : $"{Label}:{what}:{e.PointerId}");

    public void OnPointerDown(PointerEvent e) => Write("Down", e);
    public void OnPointerUp(PointerEvent e) => Write("Up", e);
    public void OnPointerClick(PointerEvent e) => Write("Click", e);
    public void OnPointerEnter(PointerEvent e) => Write("Enter", e);
    public void OnPointerExit(PointerEvent e) => Write("Exit", e);
    public void OnDrop(PointerEvent e) => Write("Drop", e);
    public void OnScroll(PointerEvent e) => Write("Scroll", e);
}

/// <summary>Takes drags and writes them.</summary>
public sealed class DragProbe : Probe, IPotentialDragTarget, IBeginDragTarget, IDragTarget, IEndDragTarget
{
    public bool NoThreshold;

    public void OnInitializePotentialDrag(PointerEvent e)
    {
        if (NoThreshold)
            e.UseDragThreshold = false;
        Write("Potential", e);
    }

    public void OnBeginDrag(PointerEvent e) => Write("BeginDrag", e);
    public void OnDrag(PointerEvent e) => Write("Drag", e);
    public void OnEndDrag(PointerEvent e) => Write("EndDrag", e);
}

/// <summary>Handles only the click, as an object up the hierarchy might.</summary>
public sealed class ClickOnly : Component, IPointerClickTarget
{
    public List<string>? Log;
    public string Label = "";
    public void OnPointerClick(PointerEvent e) => Log?.Add($"{Label}:Click");
}

/// <summary>A ray-cast filter that refuses every point.</summary>
public sealed class RefuseRaycasts : Component, IRaycastFilter
{
    public bool IsRaycastLocationValid(Vector2 screenPoint, Vornel.Engine.Rendering.Camera? camera) => false;
}
