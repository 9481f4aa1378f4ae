using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Rendering;

/// <summary>
/// A sprite in the scene, its pivot at the object's origin, one world unit per <see cref="Sprite.PixelsPerUnit"/>
/// sprite pixels. <see cref="Stretched"/> draws it at <see cref="Size"/> instead, keeping a sliced sprite's borders
/// unstretched. Flips mirror it about its pivot. <see cref="Color"/> tints it.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public const string SHADER = "Sprites/Default";

    private static Material? _defaultMaterial;

    private readonly UiMesh _local = new();
    private UiVertex[] _world = new UiVertex[36];
    private bool _dirty = true;
    private Sprite? _sprite;
    private Color _color = Color.White;
    private bool _flipX;
    private bool _flipY;
    private bool _stretched;
    private Vector2? _size;

    public Sprite? Sprite
    {
        get => _sprite;
        set => Set(ref _sprite, value);
    }

    public Color Color
    {
        get => _color;
        set => Set(ref _color, value);
    }

    public bool FlipX
    {
        get => _flipX;
        set => Set(ref _flipX, value);
    }

    public bool FlipY
    {
        get => _flipY;
        set => Set(ref _flipY, value);
    }

    /// <summary>Draw at <see cref="Size"/> rather than at the sprite's own size.</summary>
    public bool Stretched
    {
        get => _stretched;
        set => Set(ref _stretched, value);
    }

    /// <summary>The size drawn when <see cref="Stretched"/>, in world units; until set, the sprite's own size.</summary>
    public Vector2 Size
    {
        get => _size ?? NaturalSize;
        set
        {
            if (_size == value)
                return;
            _size = value;
            _dirty = true;
        }
    }

    /// <summary>The sprite's pixel size in world units.</summary>
    public Vector2 NaturalSize => _sprite is null ? Vector2.Zero : _sprite.Rect.Size / _sprite.PixelsPerUnit;

    /// <summary>The drawn rectangle in the object's local space (before flips).</summary>
    public Rect LocalBounds
    {
        get
        {
            if (_sprite is null)
                return default;
            var size = _stretched ? Size : NaturalSize;
            var pivot = _sprite.Pivot;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The material sprites draw with ("Sprites/Default").</summary>
    public static Material DefaultMaterial => _defaultMaterial ??= new Material(
        Shader.Find(SHADER) ?? Shader.Register(SHADER, BuiltInShaders.UI_VERTEX, BuiltInShaders.UI_DEFAULT_FRAGMENT),
        "Sprites-Default");

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        _dirty = true;
    }

    protected internal override void Render(in RenderContext context)
    {
        if (_sprite is null)
            return;
        if (_dirty)
            BuildLocal();
        var src = _local.Vertices;
        if (src.Length == 0)
            return;
        var m = Transform.LocalToWorldMatrix;
        for (var i = 0; i < src.Length; i++)
        {
            var v = src[i];
            v.Position = Vector3.Transform(v.Position, m);
            _world[i] = v;
        }
        context.DrawQuads(_world.AsSpan(0, src.Length), _sprite.Texture, DefaultMaterial);
    }

    public override Material? DrawnMaterial(int i) => i == 0 ? DefaultMaterial : null;

    private void BuildLocal()
    {
        _dirty = false;
        _local.Clear();
        var s = _sprite!;
        var rect = LocalBounds;
        if (rect.Width <= 0 || rect.Height <= 0)
            return;
        var color = _color.ToColor32();
        if (_stretched && s.Border != Vector4.Zero)
        {
            SpriteMesh.AddSliced(_local, s, rect, 1f / s.PixelsPerUnit, color);
        }
        else
        {
            var (uv0, uv1) = SpriteMesh.Uv(s);
            _local.AddRect(rect.Min, rect.Max, uv0, uv1, color);
        }
        if (_flipX || _flipY)
        {
            var verts = _local.Vertices;
            for (var i = 0; i < verts.Length; i++)
            {
                ref var p = ref verts[i].Position;
                if (_flipX) p.X = -p.X;
                if (_flipY) p.Y = -p.Y;
            }
        }
        if (_world.Length < _local.VertexCount)
            _world = new UiVertex[_local.VertexCount];
    }
}
