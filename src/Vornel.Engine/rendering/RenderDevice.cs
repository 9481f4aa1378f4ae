using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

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
    /// <summary>The same rectangle in pixels <paramref name="sx"/> by <paramref name="sy"/> times larger (edges rounded): window pixels to framebuffer pixels.</summary>
    public PixelRect Scaled(float sx, float sy)
    {
        if (sx == 1f && sy == 1f)
            return this;
        int x0 = (int)MathF.Round(X * sx), y0 = (int)MathF.Round(Y * sy);
        int x1 = (int)MathF.Round((X + Width) * sx), y1 = (int)MathF.Round((Y + Height) * sy);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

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
/// One sub-mesh drawn with a model matrix (row vectors, local to world). <see cref="Shader"/> is the material's
/// or the camera's replacement; <see cref="Texture"/>, when set, stands in for the main texture (text atlas
/// pages); <see cref="Block"/> values override the material's. <see cref="FrontFacesFlipped"/> is true when the
/// model-view matrix mirrors (a negative determinant), so the device culls the other side. Draws with equal
/// <see cref="BatchKey"/> (shader, keyword variant, material) could be merged into one.
/// </summary>
public readonly record struct MeshDraw(
    Mesh Mesh,
    int SubMesh,
    Matrix4x4 Model,
    Material Material,
    Shader Shader,
    PropertyBlock? Block,
    Texture? Texture,
    bool FrontFacesFlipped,
    LightSet Lights,
    ulong BatchKey);

/// <summary>
/// The pixel side of the draw path, implemented by each backend's draw context. Everything up to here (which
/// cameras draw, in which order, which canvases, batches and meshes, which scissor, which side to cull) is decided
/// in plain C#.
/// </summary>
public interface IRenderDevice
{
    void BeginCamera(in CameraPass pass);

    /// <summary>One draw call: quads (four vertices each, world space) with one texture and material.</summary>
    void DrawQuads(ReadOnlySpan<UiVertex> vertices, Texture texture, Material material, PixelRect? scissor);

    /// <summary>
    /// One draw call of world-space quads (particles, trails, lines): tested against the depth the camera's meshes
    /// wrote, writing none, blended as the material says (alpha or additive), both faces.
    /// </summary>
    void DrawEffectQuads(ReadOnlySpan<UiVertex> vertices, Texture texture, Material material) =>
        DrawQuads(vertices, texture, material, null);

    /// <summary>One draw call of a sub-mesh, depth-tested, writing depth as its material says (none: draws nothing).</summary>
    void DrawMesh(in MeshDraw draw) { }

    /// <summary>
    /// Reads what was drawn into a render texture into an image of its size, bottom row first (none: leaves it
    /// blank).
    /// </summary>
    void ReadPixels(RenderTexture source, Texture2D into) { }

    void EndCamera();

    /// <summary>
    /// Whether the device keeps a camera's picture of its static renderers (colour and depth, on the window) and
    /// puts it back in place of drawing them again: worth it where each pixel costs (a software rasteriser).
    /// </summary>
    bool KeepsPictures => false;

    /// <summary>Keeps what the window's <paramref name="viewport"/> holds now as <paramref name="owner"/>'s picture.</summary>
    void KeepPicture(object owner, PixelRect viewport) { }

    /// <summary>Puts <paramref name="owner"/>'s kept picture back into the viewport; false when none of that size is kept.</summary>
    bool RestorePicture(object owner, PixelRect viewport) => false;

    /// <summary>
    /// Makes the device's copy of a mesh or a texture now (a pooled object built at loading) rather than at its
    /// first drawing (none: nothing to make).
    /// </summary>
    void Prepare(Mesh mesh) { }

    /// <inheritdoc cref="Prepare(Mesh)"/>
    void Prepare(Texture2D texture) { }

    /// <summary>Compiles a shader's program now (one a view switches to later, a fade) rather than at its first drawing.</summary>
    void Prepare(Shader shader) { }

    /// <summary>Compiles the program a material draws with (its shader, in its keywords' variant) now.</summary>
    void Prepare(Material material) { }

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
    /// <summary>Every draw call: UI batches and meshes.</summary>
    public static int DrawCalls { get; internal set; }
    public static int MeshDraws { get; internal set; }
    /// <summary>The mesh draw calls a device made of <see cref="MeshDraws"/> (fewer where it merged alike draws; 0 headless).</summary>
    public static int MeshBatches { get; internal set; }
    public static int Vertices { get; internal set; }
    public static int Triangles { get; internal set; }
    /// <summary>Renderers a camera's layers took but its frustum left out.</summary>
    public static int Culled { get; internal set; }

    internal static void Reset()
    {
        CamerasDrawn = 0;
        DrawCalls = 0;
        MeshDraws = 0;
        MeshBatches = 0;
        Vertices = 0;
        Triangles = 0;
        Culled = 0;
    }
}
