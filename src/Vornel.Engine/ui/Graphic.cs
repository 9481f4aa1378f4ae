using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;

namespace Vornel.Engine.UI;

/// <summary>Shared UI resources: the default material and the white texture of untextured graphics.</summary>
public static class UiDefaults
{
    private static Material? _material;
    private static Texture2D? _white;

    /// <summary>The material every graphic draws with unless given another ("UI/Default").</summary>
    public static Material Material => _material ??= new Material(BuiltInShaders.UiDefault, "Default UI Material");

    public static Texture2D WhiteTexture
    {
        get
        {
            if (_white is null)
            {
                _white = new Texture2D(1, 1, "White");
                _white.SetPixel(0, 0, new Color32(255, 255, 255));
            }
            return _white;
        }
    }
}

/// <summary>A range of a graphic's mesh drawn with its own texture and material (text: atlas pages, inline sprites).</summary>
public readonly record struct MeshPart(int Start, int Count, Texture Texture, Material Material);

/// <summary>
/// Something a canvas draws and ray casts hit. The mesh is rebuilt in the frame's UI rebuild (after the late-frame
/// step) when a property changed or its rect did, then every <see cref="IMeshModifier"/> on the object may change
/// it. <see cref="Color"/> multiplies into the vertex colours, and the canvas groups above multiply their alpha in.
/// </summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;
    private Material? _material;
    private readonly UiMesh _mesh = new();
    private readonly List<IMeshModifier> _modifiers = new();
    private bool _verticesDirty = true;
    private Rect _builtRect;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value)
                return;
            _color = value;
            _verticesDirty = true;
        }
    }

    /// <summary>The material set, else <see cref="DefaultMaterial"/>; setting null goes back to the default.</summary>
    public virtual Material Material
    {
        get => _material ?? DefaultMaterial;
        set
        {
            if (ReferenceEquals(_material, value))
                return;
            _material = value;
            MarkMaterialDirty();
        }
    }

    public virtual Material DefaultMaterial => UiDefaults.Material;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>The texture drawn: by default the material's main texture, else white.</summary>
    public virtual Texture MainTexture => Material.MainTexture ?? UiDefaults.WhiteTexture;

    /// <summary>The outermost enabled canvas above (or on) the object: the one that draws this graphic.</summary>
    public Canvas? Canvas => Canvas.RootOf(SceneObject);

    public RectTransform? RectTransform => SceneObject.RectTransform;

    /// <summary>Graphics that take ray casts but draw nothing say so (their mesh stays empty).</summary>
    public virtual bool DrawsNothing => false;

    public void MarkVerticesDirty() => _verticesDirty = true;

    /// <summary>The material is read at every rebuild; kept so callers can say a material's values changed.</summary>
    public void MarkMaterialDirty() => MaterialVersion++;

    internal int MaterialVersion { get; private set; }

    /// <summary>Fills <paramref name="mesh"/> (already cleared) in the rect's local space.</summary>
    protected abstract void BuildMesh(UiMesh mesh);

    /// <summary>The mesh as of the last rebuild, in local space.</summary>
    public UiMesh Mesh => _mesh;

    /// <summary>
    /// Graphics drawn with several textures or materials list their mesh ranges here (in vertices, filled by
    /// <see cref="BuildMesh"/>); empty means the whole mesh with <see cref="MainTexture"/> and <see cref="Material"/>.
    /// Vertices a mesh modifier adds beyond the last range draw with that range.
    /// </summary>
    public virtual ReadOnlySpan<MeshPart> MeshParts => default;

    /// <summary>Rebuilds now when dirty or when the rect changed; the canvas rebuild calls it.</summary>
    public void Rebuild()
    {
        var rect = RectTransform?.Rect ?? default;
        if (!_verticesDirty && rect == _builtRect)
            return;
        _verticesDirty = false;
        _builtRect = rect;
        _mesh.Clear();
        if (DrawsNothing || RectTransform is null)
            return;
        BuildMesh(_mesh);
        _modifiers.Clear();
        SceneObject.GetComponents(_modifiers);
        foreach (var m in _modifiers)
        {
            if (m is Component { Enabled: false })
                continue;
            try { m.ModifyMesh(_mesh); }
            catch (Exception e) { EngineLog.Log(LogType.Error, $"Mesh modifier on \"{Name}\" failed: {e.Message}"); }
        }
    }

    protected Color32 VertexColor => _color.ToColor32();

    /// <summary>
    /// True when the point is inside the rect (as drawn: mirrors included), inside every clip above it, and every
    /// ray-cast filter and canvas group on the way up agrees. Does not look at <see cref="RaycastTarget"/>.
    /// </summary>
    public bool ContainsScreenPoint(Vector2 screenPoint, Camera? eventCamera)
    {
        if (RectTransform is not { } rt || !rt.ContainsScreenPoint(screenPoint, eventCamera))
            return false;
        var groupsCount = true;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            var ignoreParents = false;
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed || !c.Enabled)
                    continue;
                switch (c)
                {
                    case RectClip clip when clip.Rect is { } crt && t != Transform:
                        if (!crt.ContainsScreenPoint(screenPoint, eventCamera))
                            return false;
                        break;
                    case CanvasGroup g when groupsCount:
                        if (!g.BlocksInput)
                            return false;
                        ignoreParents |= g.IgnoreParentGroups;
                        break;
                    case IRaycastFilter f:
                        if (!f.IsRaycastLocationValid(screenPoint, eventCamera))
                            return false;
                        break;
                }
            }
            if (ignoreParents)
                groupsCount = false;
            if (obj.GetComponent<Canvas>() is { } canvas && canvas.IsRoot)
                break;
        }
        return true;
    }

    /// <summary>
    /// The ray-cast question the event system asks: active and enabled, a ray-cast target, on a canvas that is drawn,
    /// and <see cref="ContainsScreenPoint"/> with the canvas's event camera.
    /// </summary>
    public bool IsRaycastHit(Vector2 screenPoint)
    {
        if (!RaycastTarget || !IsActiveAndEnabled || Canvas is not { IsDrawn: true } canvas)
            return false;
        if (canvas.EventCamera is { } cam && !cam.ContainsScreenPoint(screenPoint))
            return false;
        return ContainsScreenPoint(screenPoint, canvas.EventCamera);
    }

    protected override void OnEnable() => _verticesDirty = true;
}

/// <summary>Takes ray casts on its rect and draws nothing; it has no material (setting one is ignored).</summary>
public class InputOnlyGraphic : Graphic
{
    public override bool DrawsNothing => true;

    public override Material Material
    {
        get => DefaultMaterial;
        set { }
    }

    protected override void BuildMesh(UiMesh mesh) { }
}

/// <summary>Shows a texture (or a render texture) through a uv rectangle.</summary>
public sealed class RawImage : Graphic
{
    private Texture? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    public Texture? Texture
    {
        get => _texture;
        set
        {
            _texture = value;
            MarkVerticesDirty();
        }
    }

    public Rect UvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect == value)
                return;
            _uvRect = value;
            MarkVerticesDirty();
        }
    }

    public override Texture MainTexture => _texture ?? base.MainTexture;

    protected override void BuildMesh(UiMesh mesh)
    {
        var r = RectTransform!.Rect;
        mesh.AddRect(r.Min, r.Max, _uvRect.Min, _uvRect.Max, VertexColor);
    }
}
