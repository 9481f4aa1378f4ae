using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Rendering;

/// <summary>
/// Something in the scene that cameras draw: every enabled camera whose culling mask has the object's layer draws
/// it, ordered against that camera's canvases and other renderers by <see cref="SortingOrder"/> (equal orders
/// keep the order in which they were made). Renderers take no UI ray casts.
/// Renderers of meshes (<see cref="SceneRenderer"/>) draw before those, in render-queue order with depth.
/// Materials: <see cref="SharedMaterials"/> as authored (shared with other renderers);
/// <see cref="Materials"/> this renderer's own copies, made on first read and named "{name} (Instance)". A
/// property block overrides material values for this renderer only, never touching the materials.
/// <see cref="IsVisible"/> says whether an enabled camera's view took <see cref="WorldBounds"/> in the last
/// frame's drawing; the <see cref="IVisibilityListener"/> components on the object hear of each change.
/// </summary>
public abstract class Renderer : Component
{
    private static readonly List<Renderer> _enabled = new();
    private Material?[] _materials = [];
    private bool[] _owned = [];
    private PropertyBlock? _block;
    private bool _hasBlock;
    internal int seenPass;
    internal bool isVisible;

    protected Renderer() => Serial = DrawSerial.Next();

    /// <summary>Shared with canvases, so that equal sorting orders draw in creation order.</summary>
    internal int Serial { get; }

    /// <summary>Higher draws later (in front) among what one camera draws.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Enabled renderers on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Renderer> AllEnabled => _enabled;

    internal static List<Renderer> EnabledList => _enabled;

    /// <summary>The materials as authored; setting them drops this renderer's own copies.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            _materials = value is null ? [] : (Material?[])value.Clone();
            _owned = new bool[_materials.Length];
            MaterialsChanged();
        }
    }

    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0)
            {
                _materials = new Material?[1];
                _owned = new bool[1];
            }
            _materials[0] = value;
            _owned[0] = false;
            MaterialsChanged();
        }
    }

    /// <summary>
    /// This renderer's own materials: on first read each shared one is replaced by a copy named
    /// "{name} (Instance)"; later reads return the same copies. Materials set here count as its own.
    /// </summary>
    public Material?[] Materials
    {
        get
        {
            for (var i = 0; i < _materials.Length; i++)
                OwnAt(i);
            return (Material?[])_materials.Clone();
        }
        set
        {
            _materials = value is null ? [] : (Material?[])value.Clone();
            _owned = new bool[_materials.Length];
            Array.Fill(_owned, true);
            MaterialsChanged();
        }
    }

    /// <summary>The first of <see cref="Materials"/> (made on first read); null without materials.</summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? OwnAt(0) : null;
        set
        {
            SharedMaterial = value;
            _owned[0] = value is not null;
        }
    }

    public int MaterialCount => _materials.Length;

    /// <summary>Puts a shared material in slot <paramref name="i"/> (an existing slot), without copying the array.</summary>
    public void SetSharedMaterial(int i, Material? material)
    {
        if ((uint)i >= (uint)_materials.Length)
            throw new ArgumentOutOfRangeException(nameof(i), i, "no such material slot");
        if (ReferenceEquals(_materials[i], material) && !_owned[i])
            return;
        _materials[i] = material;
        _owned[i] = false;
        MaterialsChanged();
    }

    /// <summary>The material drawn in slot <paramref name="i"/>, without making a copy.</summary>
    public Material? GetSharedMaterial(int i) => (uint)i < (uint)_materials.Length ? _materials[i] : null;

    /// <summary>
    /// What slot <paramref name="i"/> is drawn with: its material, or the one this kind of renderer falls back on
    /// (or always draws with). What a loading prepares on the device.
    /// </summary>
    public virtual Material? DrawnMaterial(int i) => GetSharedMaterial(i);

    private Material? OwnAt(int i)
    {
        if (_materials[i] is { } m && !_owned[i])
        {
            _materials[i] = Material.CreateInstance(m);
            _owned[i] = true;
            MaterialsChanged();
        }
        return _materials[i];
    }

    /// <summary>Called when a material slot changed (derived renderers that cache their draws listen).</summary>
    private protected virtual void MaterialsChanged() { }

    /// <summary>Copies this renderer's block (or nothing) into <paramref name="into"/>.</summary>
    public void GetPropertyBlock(PropertyBlock into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.CopyFrom(Block);
    }

    /// <summary>Keeps a copy of the block's values (null or empty: none); later changes to the block need another call.</summary>
    public void SetPropertyBlock(PropertyBlock? block)
    {
        // The copy is kept while there is none, so that a pooled view's blocks come and go without allocating.
        if (block is null || block.IsEmpty)
        {
            _block?.Clear();
            _hasBlock = false;
            return;
        }
        _block ??= new PropertyBlock();
        _block.CopyFrom(block);
        _hasBlock = true;
    }

    /// <summary>
    /// Makes the renderer's own copy of a block now, holding nothing (it draws as without one), so that a later
    /// <see cref="SetPropertyBlock"/> makes nothing: for renderers of pooled objects, made at loading.
    /// </summary>
    public void ReservePropertyBlock() => _block ??= new PropertyBlock();

    public bool HasPropertyBlock => _hasBlock;

    internal PropertyBlock? Block => _hasBlock ? _block : null;

    /// <summary>Kept for the game code that switches it off; there are no real-time shadows.</summary>
    public bool CastShadows { get; set; }

    /// <summary>
    /// Neither moves nor changes from frame to frame (the board and table): a camera that keeps its static picture
    /// draws it once and then puts the picture back while it stays the same (<see cref="Camera.KeepsStaticPicture"/>).
    /// </summary>
    public bool IsStatic { get; set; }

    /// <summary>Seen by an enabled camera in the last frame's drawing.</summary>
    public bool IsVisible => isVisible;

    /// <summary>What cameras test against their view: the drawn shape in world space (a point at the object by default).</summary>
    public virtual Bounds WorldBounds => new(Transform.Position, Vector3.Zero);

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

    /// <summary>One draw call of a sub-mesh.</summary>
    public void DrawMesh(in MeshDraw draw)
    {
        RenderStats.DrawCalls++;
        RenderStats.MeshDraws++;
        RenderStats.Vertices += draw.Mesh.VertexCount;
        RenderStats.Triangles += draw.Mesh.GetIndices(draw.SubMesh).Length / 3;
        _device?.DrawMesh(draw);
    }

    /// <summary>One draw call of effect quads: depth-tested against the scene, blended as the material says.</summary>
    public void DrawEffectQuads(ReadOnlySpan<UiVertex> vertices, Texture texture, Material material)
    {
        if (vertices.Length < 4)
            return;
        RenderStats.DrawCalls++;
        RenderStats.Vertices += vertices.Length;
        _device?.DrawEffectQuads(vertices, texture, Replaced(material));
    }

    /// <summary>One draw call of world-space quads (four vertices each).</summary>
    public void DrawQuads(ReadOnlySpan<UiVertex> vertices, Texture texture, Material material)
    {
        if (vertices.Length < 4)
            return;
        RenderStats.DrawCalls++;
        RenderStats.Vertices += vertices.Length;
        _device?.DrawQuads(vertices, texture, Replaced(material), null);
    }

    /// <summary>The material a quad draw uses: under a camera's replacement shader, the material's values on that shader.</summary>
    public Material Replaced(Material material) =>
        Pass.Camera?.ReplacementShader is { } shader && !ReferenceEquals(shader, material.Shader)
            ? ReplacementMaterials.For(material, shader)
            : material;
}

/// <summary>
/// Copies of materials on a camera's replacement shader, for draws that hand the device a material rather than a
/// shader (quads of 2D renderers and effects); a copy follows its source's values when they change.
/// </summary>
internal static class ReplacementMaterials
{
    private sealed class Entry
    {
        public Shader? Shader;
        public Material? Copy;
        public int Version = -1;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Material, Entry> _copies = new();

    public static Material For(Material source, Shader shader)
    {
        var e = _copies.GetValue(source, static _ => new Entry());
        if (e.Copy is null || !ReferenceEquals(e.Shader, shader) || e.Version != source.Version)
        {
            e.Copy = new Material(source) { Name = source.Name + " (Replaced)" };
            e.Copy.Shader = shader;
            e.Shader = shader;
            e.Version = source.Version;
        }
        return e.Copy;
    }
}

/// <summary>Creation numbers shared by everything a camera sorts, for a stable order among equals.</summary>
internal static class DrawSerial
{
    private static int _next;

    public static int Next() => Interlocked.Increment(ref _next);
}
