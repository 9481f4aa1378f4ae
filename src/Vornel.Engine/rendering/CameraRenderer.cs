using System.Numerics;
using Vornel.Engine.UI;

namespace Vornel.Engine.Rendering;

/// <summary>
/// The drawing step of a frame: enabled cameras in drawing order (render-texture cameras first, then the
/// screen's, each by depth), each clearing its viewport and drawing the canvases and renderers it sees in sorting
/// order (canvases execute their batches); then camera-space canvases without a camera, over the whole screen in
/// pixels.
/// </summary>
public sealed class CameraRenderer : IDrawPass
{
    /// <summary>Cameras draw before every other pass (debug overlays draw on top of them).</summary>
    public const int ORDER = -1000;

    private readonly List<Camera> _cameras = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<DrawItem> _items = new();

    /// <summary>One canvas or one renderer in a camera's sorted list.</summary>
    private readonly record struct DrawItem(int SortingOrder, int Serial, Canvas? Canvas, Renderer? Renderer);

    public int Order => ORDER;

    public void Draw(IDrawContext context) => Render(context as IRenderDevice);

    /// <summary>Runs the whole step; with no device only the counts are kept.</summary>
    public void Render(IRenderDevice? device)
    {
        RenderStats.Reset();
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
            CollectItems(cam);
            var vp = cam.ViewProjection;
            var pass = new CameraPass(cam, target, viewport, cam.Clear, cam.Background, vp);
            RenderStats.CamerasDrawn++;
            device?.BeginCamera(pass);
            try
            {
                var context = new RenderContext(device, pass);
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

    private void CollectItems(Camera cam)
    {
        _items.Clear();
        foreach (var c in Canvas.EnabledList)
            if (c.IsDrawnBy(cam))
                _items.Add(new DrawItem(c.SortingOrder, c.Serial, c, null));
        foreach (var r in Renderer.EnabledList)
            if (r.IsDrawnBy(cam))
                _items.Add(new DrawItem(r.SortingOrder, r.Serial, null, r));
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
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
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
