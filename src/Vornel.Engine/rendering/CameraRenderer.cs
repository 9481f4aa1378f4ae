using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Rendering;

/// <summary>
/// The drawing step of a frame: enabled cameras in drawing order (render-texture cameras first, then the
/// screen's, each by depth), each clearing its viewport and drawing its draw list: the sub-meshes of the scene
/// renderers its frustum takes (opaque queues front to back, then the other queues in order and back to front,
/// each draw with its batching key), then the canvases and 2D renderers it sees in sorting order (canvases execute
/// their batches); then camera-space canvases without a camera, over the whole screen in pixels. Which renderers
/// each camera's view took is kept for the visibility notices.
/// </summary>
public sealed class CameraRenderer : IDrawPass
{
    /// <summary>Cameras draw before every other pass (debug overlays draw on top of them).</summary>
    public const int ORDER = -1000;

    private readonly List<Camera> _cameras = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<DrawItem> _items = new();
    private readonly List<MeshDraw> _draws = new();
    private readonly List<SortKey> _order = new();

    /// <summary>One canvas or one renderer in a camera's sorted list.</summary>
    private readonly record struct DrawItem(int SortingOrder, int Serial, Canvas? Canvas, Renderer? Renderer);

    /// <summary>
    /// Queue, then depth (nearest first for opaque queues, farthest first for the rest), then list order; then the
    /// depth-writing opaque draws of one batching key and state (<see cref="Batch"/>, <see cref="State"/>) are
    /// brought together at the place of their first, so that the device can merge them: <see cref="Rank"/>.
    /// </summary>
    private readonly record struct SortKey(ulong Key, ulong Batch, uint State, int Index, int Rank = 0, bool Static = false);

    public int Order => ORDER;

    private static int _reservedDraws, _reservedItems;

    /// <summary>
    /// Room in every camera's lists for <paramref name="meshDraws"/> sub-mesh draws and <paramref name="items"/>
    /// canvases and 2D renderers, and in the visibility lists for as many renderers, made at the next drawing (a
    /// loading frame), so that a crowded battle does not grow them.
    /// </summary>
    public static void Reserve(int meshDraws, int items)
    {
        _reservedDraws = Math.Max(_reservedDraws, meshDraws);
        _reservedItems = Math.Max(_reservedItems, items);
    }

    /// <summary>The most sub-mesh draws one camera has listed in a frame (for <see cref="Reserve"/>).</summary>
    public static int MostMeshDraws { get; private set; }

    /// <summary>The most canvases and 2D renderers one camera has listed in a frame.</summary>
    public static int MostItems { get; private set; }

    private void EnsureReserved()
    {
        if (_draws.Capacity < _reservedDraws)
        {
            _draws.Capacity = _reservedDraws;
            _order.Capacity = _reservedDraws;
            _groups.EnsureCapacity(_reservedDraws);
        }
        if (_items.Capacity < _reservedItems)
            _items.Capacity = _reservedItems;
        Visibility.Reserve(_reservedDraws + _reservedItems);
    }

    public void Draw(IDrawContext context) => Render(context as IRenderDevice);

    /// <summary>Runs the whole step; with no device only the counts are kept.</summary>
    public void Render(IRenderDevice? device)
    {
        RenderStats.Reset();
        EnsureReserved();
        Visibility.BeginPass();
        Lighting.BeginFrame();
        PrepareSceneRenderers();
        Camera.GetDrawOrder(_cameras);
        foreach (var cam in _cameras)
        {
            if (!cam.IsActiveAndEnabled)
                continue;
            var viewport = PixelRect.Round(cam.PixelRect);
            if (viewport.IsEmpty)
                continue;
            var target = cam.Target;
            target?.Create();
            var vp = cam.ViewProjection;
            var frustum = new Frustum(vp);
            CollectScene(cam, frustum);
            CollectItems(cam, frustum);
            var keeps = device is { KeepsPictures: true } && cam.KeepsStaticPicture && target is null && cam.Clear == CameraClear.SolidColor;
            var restored = false;
            if (keeps)
            {
                TakeStatic();
                var picture = cam.staticPicture ??= new StaticPicture();
                restored = picture.Matches(_draws, _static, vp, viewport, cam.Background) && device!.RestorePicture(cam, viewport);
            }
            var pass = new CameraPass(cam, target, viewport, restored ? CameraClear.Nothing : cam.Clear, cam.Background, vp);
            RenderStats.CamerasDrawn++;
            device?.BeginCamera(pass);
            try
            {
                var context = new RenderContext(device, pass);
                if (keeps && !restored)
                {
                    foreach (var i in _static)
                        context.DrawMesh(_draws[i]);
                    device!.KeepPicture(cam, viewport);
                    cam.staticPicture!.Remember(_draws, _static, vp, viewport, cam.Background);
                }
                foreach (var k in _order)
                    context.DrawMesh(_draws[k.Index]);
                foreach (var item in _items)
                {
                    if (item.Canvas is { } canvas)
                        DrawCanvas(device, canvas, cam, vp, viewport);
                    else
                        DrawRenderer(item.Renderer!, context);
                }
            }
            finally
            {
                device?.EndCamera();
            }
        }

        _canvases.Clear();
        foreach (var c in Canvas.EnabledList)
            if (c.Space == CanvasSpace.Camera && c.Camera is null && c.IsDrawn)
                _canvases.Add(c);
        if (_canvases.Count == 0)
            return;
        SortCanvases(_canvases);
        var screen = new PixelRect(0, 0, Screen.Width, Screen.Height);
        var pixels = ScreenPixels(Screen.Width, Screen.Height);
        device?.BeginCamera(new CameraPass(null, null, screen, CameraClear.Nothing, Color.Clear, pixels));
        try
        {
            foreach (var canvas in _canvases)
                DrawCanvas(device, canvas, null, pixels, screen);
        }
        finally
        {
            device?.EndCamera();
        }
    }

    /// <summary>World x and y map to pixels of a w x h surface one to one; z from -1000 to 1000.</summary>
    public static Matrix4x4 ScreenPixels(int w, int h) => new(
        2f / Math.Max(1, w), 0, 0, 0,
        0, 2f / Math.Max(1, h), 0, 0,
        0, 0, 1f / 1000f, 0,
        -1, -1, 0, 1);

    private static void PrepareSceneRenderers()
    {
        var renderers = Renderer.EnabledList;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not SceneRenderer r)
                continue;
            try { r.Prepare(); }
            catch (Exception e) { ObjectWorld.Report(e); }
        }
    }

    // The scene renderers' sub-meshes this camera sees, with their sort keys.
    private void CollectScene(Camera cam, in Frustum frustum)
    {
        _draws.Clear();
        _order.Clear();
        var view = cam.View;
        var viewMirrors = view.GetDeterminant() < 0;
        var replacement = cam.ReplacementShader;
        foreach (var renderer in Renderer.EnabledList)
        {
            if (renderer is not SceneRenderer r || !r.IsDrawnBy(cam) || r.DrawnMesh is not { IsDrawable: true } mesh)
                continue;
            var model = r.Transform.LocalToWorldMatrix;
            var bounds = mesh.Bounds.Transform(model);
            if (!frustum.Intersects(bounds))
            {
                RenderStats.Culled++;
                continue;
            }
            Visibility.MarkSeen(r);
            var flipped = (model.GetDeterminant() < 0) != viewMirrors;
            var depth = Vector3.Transform(bounds.Center, view).Z;
            var lights = Lighting.For(r.SceneObject.Layer, bounds);
            var block = r.Block;
            var parts = r.PartCount(mesh);
            for (var i = 0; i < parts; i++)
            {
                if (r.MaterialFor(i) is not { } material || mesh.GetIndices(i).Length == 0)
                    continue;
                var shader = replacement ?? material.Shader;
                var variant = replacement is null ? material.Variant : 0;
                var key = ((ulong)(ushort)shader.Serial << 48) | ((ulong)(ushort)variant << 32) | (uint)material.Serial;
                var texture = r.TextureFor(i);
                // Order among opaque draws that test and write depth does not change the picture.
                var own = ReferenceEquals(shader, material.Shader);
                var grouped = material.RenderQueue <= RenderQueues.LAST_OPAQUE && shader.State.DepthTest &&
                    (own ? material.DepthWrite && material.Blend == BlendMode.Opaque : shader.State.DepthWrite && shader.State.Blend == BlendMode.Opaque);
                var state = grouped ? StateHash(texture, lights, flipped, block) : 0u;
                // Lit by none of the point lights, which move: a picture of it keeps.
                var still = grouped && r.IsStatic && lights.PointCount == 0;
                _order.Add(new SortKey(QueueKey(material.RenderQueue, depth), grouped ? key : 0, state, _draws.Count, Static: still));
                _draws.Add(new MeshDraw(mesh, i, model, material, shader, block, texture, flipped, lights, key));
            }
        }
        MostMeshDraws = Math.Max(MostMeshDraws, _draws.Count);
        _order.Sort(static (a, b) =>
        {
            var c = a.Key.CompareTo(b.Key);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        });
        // Draws that may come in any order (depth-tested, depth-writing, opaque) join the first of their kind;
        // the others, and ties between kinds, keep the order above.
        _groups.Clear();
        var regroup = false;
        for (var i = 0; i < _order.Count; i++)
        {
            var k = _order[i];
            var rank = i;
            if (k.Batch != 0 && !_groups.TryAdd((k.Batch, k.State), i))
            {
                rank = _groups[(k.Batch, k.State)];
                regroup = true;
            }
            _order[i] = k with { Rank = rank };
        }
        if (regroup)
            _order.Sort(static (a, b) =>
            {
                var c = a.Rank.CompareTo(b.Rank);
                if (c == 0)
                    c = a.Key.CompareTo(b.Key);
                return c != 0 ? c : a.Index.CompareTo(b.Index);
            });
    }

    private readonly Dictionary<(ulong, uint), int> _groups = new(256);

    private readonly List<int> _static = new();

    // The static draws, in their order, out of the others: drawn first, or put back as the kept picture.
    private void TakeStatic()
    {
        _static.Clear();
        var kept = 0;
        for (var i = 0; i < _order.Count; i++)
        {
            if (_order[i].Static)
                _static.Add(_order[i].Index);
            else
                _order[kept++] = _order[i];
        }
        _order.RemoveRange(kept, _order.Count - kept);
    }

    private static uint StateHash(Texture? texture, in LightSet lights, bool flipped, PropertyBlock? block) =>
        (uint)HashCode.Combine(texture is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(texture),
            HashCode.Combine(lights.Directional, lights.PointCount, lights.Point0, lights.Point1, lights.Point2, lights.Point3),
            flipped, PropertyBlock.ValueHash(block));

    // Queue in the top bits; below it the depth, as ordered bits, reversed for queues past the opaque ones.
    private static ulong QueueKey(int queue, float depth)
    {
        var bits = BitConverter.SingleToUInt32Bits(float.IsNaN(depth) ? 0 : depth);
        bits = (bits & 0x8000_0000) != 0 ? ~bits : bits | 0x8000_0000;
        if (queue > RenderQueues.LAST_OPAQUE)
            bits = ~bits;
        return ((ulong)(uint)Math.Clamp(queue, 0, ushort.MaxValue) << 32) | bits;
    }

    private void CollectItems(Camera cam, in Frustum frustum)
    {
        _items.Clear();
        foreach (var c in Canvas.EnabledList)
            if (c.IsDrawnBy(cam))
                _items.Add(new DrawItem(c.SortingOrder, c.Serial, c, null));
        foreach (var r in Renderer.EnabledList)
            if (r is not SceneRenderer && r.IsDrawnBy(cam))
            {
                _items.Add(new DrawItem(r.SortingOrder, r.Serial, null, r));
                if (frustum.Intersects(r.WorldBounds))
                    Visibility.MarkSeen(r);
            }
        MostItems = Math.Max(MostItems, _items.Count);
        _items.Sort(static (a, b) =>
        {
            var s = a.SortingOrder.CompareTo(b.SortingOrder);
            return s != 0 ? s : a.Serial.CompareTo(b.Serial);
        });
    }

    // One failing renderer must not stop the camera.
    private static void DrawRenderer(Renderer renderer, in RenderContext context)
    {
        try { renderer.Render(context); }
        catch (Exception e) { ObjectWorld.Report(e); }
    }

    private static void SortCanvases(List<Canvas> list) =>
        list.Sort(static (a, b) =>
        {
            var s = a.SortingOrder.CompareTo(b.SortingOrder);
            return s != 0 ? s : a.Serial.CompareTo(b.Serial);
        });

    private static void DrawCanvas(IRenderDevice? device, Canvas canvas, Camera? cam, Matrix4x4 vp, PixelRect viewport)
    {
        var batches = canvas.Batches;
        var order = canvas.DrawOrder;
        for (var i = 0; i < order.Length; i++)
        {
            var b = batches[order[i]];
            PixelRect? scissor = null;
            if (b.Clipped)
            {
                var s = PixelRect.Intersect(ClipToPixels(canvas, b.ClipRect, cam, viewport), viewport);
                if (s.IsEmpty)
                    continue;
                scissor = s;
            }
            RenderStats.DrawCalls++;
            RenderStats.Vertices += b.Count;
            device?.DrawQuads(canvas.BatchVertices(b), b.Texture, b.Material, scissor);
        }
    }

    // The pixels of the target that a canvas-space clip rectangle covers, as this camera sees it.
    private static PixelRect ClipToPixels(Canvas canvas, Rect clip, Camera? cam, PixelRect viewport)
    {
        Span<Vector2> corners = [clip.Min, new(clip.XMin, clip.YMax), clip.Max, new(clip.XMax, clip.YMin)];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in corners)
        {
            var world = Vector3.Transform(new Vector3(p, 0), canvas.localToWorld);
            var screen = cam is null ? world : cam.WorldToScreenPoint(world);
            min = Vector2.Min(min, new Vector2(screen.X, screen.Y));
            max = Vector2.Max(max, new Vector2(screen.X, screen.Y));
        }
        return PixelRect.Round(Rect.FromMinMax(min, max));
    }
}
