using System.Numerics;
using Vornel.Engine.UI;

namespace Vornel.Engine.Rendering;

/// <summary>An integer pixel rectangle of a target, from its lower-left corner, y up.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public static PixelRect Intersect(PixelRect a, PixelRect b)
    {
        int x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        int x1 = Math.Min(a.X + a.Width, b.X + b.Width), y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>The pixels a float rectangle covers (edges rounded to the nearest pixel boundary).</summary>
    public static PixelRect Round(Rect r)
    {
        int x0 = (int)MathF.Round(r.XMin), y0 = (int)MathF.Round(r.YMin);
        int x1 = (int)MathF.Round(r.XMax), y1 = (int)MathF.Round(r.YMax);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}

/// <summary>What one camera draws into: its target (null = the window), viewport, clear and view-projection.</summary>
public readonly record struct CameraPass(
    Camera? Camera, RenderTexture? Target, PixelRect Viewport, CameraClear Clear, Color Background, Matrix4x4 ViewProjection);

/// <summary>
/// The pixel side of the draw path, implemented by each backend's draw context. Everything up to here (which
/// cameras draw, in which order, which canvases, which batches, which scissor) is decided in plain C#.
/// </summary>
public interface IRenderDevice
{
    void BeginCamera(in CameraPass pass);

    /// <summary>One draw call: quads (four vertices each, world space) with one texture and material.</summary>
    void DrawQuads(ReadOnlySpan<UiVertex> vertices, Texture texture, Material material, PixelRect? scissor);

    void EndCamera();

    /// <summary>Frees the device memory held for a render texture.</summary>
    void Release(RenderTexture texture);
}

public static class RenderDevice
{
    /// <summary>The open backend's device, when it has one.</summary>
    public static IRenderDevice? Current { get; internal set; }
}

/// <summary>Counts of the last drawn frame, the same on every backend.</summary>
public static class RenderStats
{
    public static int CamerasDrawn { get; internal set; }
    public static int DrawCalls { get; internal set; }
    public static int Vertices { get; internal set; }

    internal static void Reset()
    {
        CamerasDrawn = 0;
        DrawCalls = 0;
        Vertices = 0;
    }
}
