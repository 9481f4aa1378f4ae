using Vornel.Engine.UI;

namespace Vornel.Engine.Rendering;

/// <summary>
/// Something in the scene that cameras draw: every enabled camera whose culling mask has the object's layer draws
/// it, ordered against that camera's canvases and other renderers by <see cref="SortingOrder"/> (equal orders
/// keep the order in which they were made). Renderers take no UI ray casts.
/// </summary>
public abstract class Renderer : Component
{
    private static readonly List<Renderer> _enabled = new();

    protected Renderer() => Serial = DrawSerial.Next();

    /// <summary>Shared with canvases, so that equal sorting orders draw in creation order.</summary>
    internal int Serial { get; }

    /// <summary>Higher draws later (in front) among what one camera draws.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Enabled renderers on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Renderer> AllEnabled => _enabled;

    internal static List<Renderer> EnabledList => _enabled;

    /// <summary>True when <paramref name="camera"/> draws this renderer.</summary>
    public bool IsDrawnBy(Camera camera) => IsActiveAndEnabled && camera.CullingMask.Contains(SceneObject.Layer);

    /// <summary>Draws into the camera pass of <paramref name="context"/>; called once per camera that draws it.</summary>
    protected internal abstract void Render(in RenderContext context);

    protected override void OnEnable() => _enabled.Add(this);
    protected override void OnDisable() => _enabled.Remove(this);
    protected override void OnDestroy() => _enabled.Remove(this);

    internal static void ResetAll() => _enabled.Clear();
}

/// <summary>
/// What a renderer draws with: the camera pass and the device. Draws go through here so that every backend keeps
/// the same counts (<see cref="RenderStats"/>); without a device only the counts are kept.
/// </summary>
public readonly struct RenderContext
{
    private readonly IRenderDevice? _device;

    internal RenderContext(IRenderDevice? device, in CameraPass pass)
    {
        _device = device;
        Pass = pass;
    }

    public CameraPass Pass { get; }

    public Camera Camera => Pass.Camera!;

    /// <summary>One draw call of world-space quads (four vertices each).</summary>
    public void DrawQuads(ReadOnlySpan<UiVertex> vertices, Texture texture, Material material)
    {
        if (vertices.Length < 4)
            return;
        RenderStats.DrawCalls++;
        RenderStats.Vertices += vertices.Length;
        _device?.DrawQuads(vertices, texture, material, null);
    }
}

/// <summary>Creation numbers shared by everything a camera sorts, for a stable order among equals.</summary>
internal static class DrawSerial
{
    private static int _next;

    public static int Next() => Interlocked.Increment(ref _next);
}
