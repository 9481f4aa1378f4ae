using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;

namespace Vornel.Engine.UI;

public enum CanvasSpace
{
    /// <summary>Laid over its camera's view and drawn by that camera only (by the screen itself without one).</summary>
    Camera,
    /// <summary>An object in the world, drawn by every camera whose culling mask has its layer.</summary>
    World,
}

/// <summary>A batch of quads that share texture, material and clip rectangle, in draw order.</summary>
public sealed class UiBatch
{
    public Texture Texture { get; internal set; } = null!;
    public Material Material { get; internal set; } = null!;
    public bool Clipped { get; internal set; }
    /// <summary>In the canvas's local space (axis-aligned there).</summary>
    public Rect ClipRect { get; internal set; }
    /// <summary>First vertex and vertex count in <see cref="Canvas.Vertices"/>.</summary>
    public int Start { get; internal set; }
    public int Count { get; internal set; }
    /// <summary>The box its quads cover, in the canvas's local space.</summary>
    public Rect Bounds { get; internal set; }
}

/// <summary>
/// The root of a tree of UI objects. Once per frame, after the late-frame step, the canvas lays out its rects and
/// rebuilds its graphics into <see cref="Batches"/> (world-space vertices); every camera that draws it executes
/// them into its own target. Drawing follows the hierarchy depth first: later siblings draw above. A canvas under
/// another canvas is part of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    private static readonly List<Canvas> _enabled = new();

    internal UiVertex[] vertices = new UiVertex[256];
    internal int vertexCount;
    internal readonly List<UiBatch> batches = new();
    internal readonly List<UiBatch> batchPool = new();
    internal readonly List<Graphic> raycastTargets = new();
    internal int[] drawOrder = new int[64];
    internal long[] orderKeys = new long[64];
    internal int[] levels = new int[64];
    internal Matrix4x4 localToWorld = Matrix4x4.Identity;

    public Canvas() => Serial = DrawSerial.Next();

    /// <summary>Shared with renderers, so that equal sorting orders draw in creation order.</summary>
    internal int Serial { get; }

    public CanvasSpace Space { get; set; }

    /// <summary>Camera space: the camera that draws it. World space: the camera that ray casts use.</summary>
    public Camera? Camera { get; set; }

    /// <summary>Orders canvases and renderers drawn by the same camera: higher draws later (in front).</summary>
    public int SortingOrder { get; set; }

    /// <summary>Camera space: how far in front of a perspective or orthographic camera the canvas is laid.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>Pixels per canvas unit, written by the canvas scaler (1 without one).</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    public RectTransform? Rect => SceneObject.RectTransform;

    /// <summary>No enabled canvas above it.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c && c.IsActiveAndEnabled)
                    return false;
            return true;
        }
    }

    /// <summary>Ray casts from screen points use this camera (null: the screen's pixels).</summary>
    public Camera? EventCamera => Space == CanvasSpace.World ? Camera ?? Camera.Primary : Camera;

    /// <summary>Active, enabled, a root, and (camera space) its camera, if any, is enabled.</summary>
    public bool IsDrawn =>
        IsActiveAndEnabled && IsRoot &&
        (Space == CanvasSpace.World || Camera is null || Camera.IsActiveAndEnabled);

    /// <summary>True when <paramref name="camera"/> draws this canvas.</summary>
    public bool IsDrawnBy(Camera camera) =>
        IsDrawn && (Space == CanvasSpace.Camera
            ? ReferenceEquals(Camera, camera)
            : camera.CullingMask.Contains(SceneObject.Layer));

    /// <summary>The batches of the last rebuild, in draw order; each is one draw call.</summary>
    public IReadOnlyList<UiBatch> Batches => batches;

    public ReadOnlySpan<UiVertex> BatchVertices(UiBatch b) => vertices.AsSpan(b.Start, b.Count);

    /// <summary>
    /// The indices of <see cref="Batches"/> in the order they are drawn: batches of one material move together
    /// across batches they do not overlap, so that overlapping ones still draw in hierarchy order.
    /// </summary>
    public ReadOnlySpan<int> DrawOrder => drawOrder.AsSpan(0, batches.Count);

    /// <summary>The world-space vertices of the last rebuild.</summary>
    public ReadOnlySpan<UiVertex> Vertices => vertices.AsSpan(0, vertexCount);

    /// <summary>
    /// Makes room for at least this many vertices and batches, so that a screen that fills up as it runs (a
    /// battle's status bars) grows the canvas's buffers while it loads, not in its frames.
    /// </summary>
    public void Reserve(int vertexCapacity, int batchCapacity)
    {
        if (vertexCapacity > vertices.Length)
            Array.Resize(ref vertices, vertexCapacity);
        batches.Capacity = Math.Max(batches.Capacity, batchCapacity);
        batchPool.Capacity = Math.Max(batchPool.Capacity, batchCapacity);
        while (batchPool.Count < batchCapacity)
            batchPool.Add(new UiBatch());
        if (batchCapacity > drawOrder.Length)
        {
            drawOrder = new int[batchCapacity];
            orderKeys = new long[batchCapacity];
            levels = new int[batchCapacity];
        }
        if (raycastTargets.Capacity < batchCapacity)
            raycastTargets.Capacity = batchCapacity;
        UiRaycaster.Reserve(batchCapacity);
    }

    /// <summary>
    /// The graphics that take ray casts (ray-cast target, active and enabled, on a visible branch), in draw order as
    /// of the last rebuild: the front-most is last. Whether a point hits one is <see cref="Graphic.IsRaycastHit"/>.
    /// </summary>
    public void GetRaycastTargets(List<Graphic> into)
    {
        into.Clear();
        foreach (var g in raycastTargets)
            if (!g.IsDestroyed && g.RaycastTarget && g.IsActiveAndEnabled)
                into.Add(g);
    }

    /// <summary>Lays out and rebuilds this canvas (its root's, when nested) now.</summary>
    public void ForceUpdate()
    {
        var root = RootOf(SceneObject) ?? this;
        CanvasRebuild.Rebuild(root);
    }

    /// <summary>Enabled canvases on active objects (roots and nested), in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> AllEnabled => _enabled;

    internal static List<Canvas> EnabledList => _enabled;

    /// <summary>
    /// The canvases that are drawn, in the order they are drawn (cameras in their drawing order, then sorting order;
    /// canvases on no camera last): the front-most is last. A world-space canvas counts at its event camera.
    /// </summary>
    public static void GetDrawOrder(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in _enabled)
            if (c.IsDrawn)
                into.Add(c);
        var cameras = _orderCameras;
        Camera.GetDrawOrder(cameras);
        into.Sort(static (a, b) =>
        {
            int ca = CameraRank(_orderCameras, a.EventCamera), cb = CameraRank(_orderCameras, b.EventCamera);
            if (ca != cb)
                return ca.CompareTo(cb);
            var s = a.SortingOrder.CompareTo(b.SortingOrder);
            return s != 0 ? s : a.Serial.CompareTo(b.Serial);
        });
    }

    private static readonly List<Camera> _orderCameras = new();

    private static int CameraRank(List<Camera> cameras, Camera? c)
    {
        if (c is null)
            return int.MaxValue;
        var i = cameras.IndexOf(c);
        return i < 0 ? int.MaxValue - 1 : i;
    }

    /// <summary>The outermost enabled canvas on the object or above it.</summary>
    public static Canvas? RootOf(SceneObject obj)
    {
        Canvas? found = null;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Canvas canvas && canvas.Enabled && !canvas.IsDestroyed)
                    found = canvas;
        }
        return found;
    }

    protected override void Awake()
    {
        if (SceneObject.RectTransform is null)
            EngineLog.Log(LogType.Error, $"Canvas on \"{Name}\" needs a rect transform; it will not draw.");
    }

    protected override void OnEnable() => _enabled.Add(this);
    protected override void OnDisable() => _enabled.Remove(this);
    protected override void OnDestroy() => _enabled.Remove(this);

    internal static void ResetAll() => _enabled.Clear();
}
