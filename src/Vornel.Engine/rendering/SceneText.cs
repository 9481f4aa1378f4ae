using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Rendering;

/// <summary>
/// Text placed in the 3D scene: laid out like a <see cref="TextLabel"/> (rich text, wrapping, alignment,
/// auto-size) in a <see cref="Size"/> rectangle centred on the object, in its local xy plane, reading along +x
/// with +y up, and drawn with the distance-field font materials by the 3D cameras that see it, depth-tested in the
/// transparent queue. <see cref="FontSize"/> and <see cref="Size"/> are in world units.
/// </summary>
public sealed class SceneText : SceneRenderer
{
    private readonly TextMeshBuilder _builder = new();
    private readonly UiMesh _quads = new();
    private readonly Mesh _mesh = new("Scene text");
    private readonly List<MeshPart> _parts = new();
    private int[] _indices = new int[96];
    private Vector3[] _positions = new Vector3[64];
    private Vector2[] _uvs = new Vector2[64];
    private Color32[] _colors = new Color32[64];
    private bool _dirty = true;
    private string _text = "";
    private FontAsset? _font;
    private float _fontSize = 1f;
    private bool _autoSize;
    private float _fontSizeMin = 0.1f;
    private float _fontSizeMax = 10f;
    private TextAlignment _alignment = TextAlignment.MiddleCenter;
    private bool _richText = true;
    private bool _wordWrap = true;
    private TextOverflow _overflow;
    private float _lineSpacing;
    private Color _color = Color.White;
    private Vector2 _size = new(10, 2);
    private FontMaterial? _instance;
    private static FontMaterial? _noFont;

    public string Text
    {
        get => _text;
        set => Set(ref _text, value ?? "");
    }

    /// <summary>The font set, else <see cref="TextDefaults.DefaultFont"/>.</summary>
    public FontAsset? Font
    {
        get => _font ?? TextDefaults.DefaultFont;
        set => Set(ref _font, value);
    }

    public float FontSize { get => _fontSize; set => Set(ref _fontSize, value); }
    public bool AutoSize { get => _autoSize; set => Set(ref _autoSize, value); }
    public float FontSizeMin { get => _fontSizeMin; set => Set(ref _fontSizeMin, value); }
    public float FontSizeMax { get => _fontSizeMax; set => Set(ref _fontSizeMax, value); }
    public TextAlignment Alignment { get => _alignment; set => Set(ref _alignment, value); }
    public bool RichText { get => _richText; set => Set(ref _richText, value); }
    public bool WordWrap { get => _wordWrap; set => Set(ref _wordWrap, value); }
    public TextOverflow Overflow { get => _overflow; set => Set(ref _overflow, value); }
    public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }
    public Color Color { get => _color; set => Set(ref _color, value); }

    /// <summary>The layout rectangle, centred on the object.</summary>
    public Vector2 Size { get => _size; set => Set(ref _size, value); }

    /// <summary>The material the text draws with: slot 0 when one is set, else the font's default.</summary>
    public FontMaterial SharedFontMaterial
    {
        get => GetSharedMaterial(0) is { } m ? FontMaterial.Of(m) : Font?.DefaultMaterial ?? (_noFont ??= FontMaterial.Create("Scene text"));
        set
        {
            _instance = null;
            SharedMaterial = value?.Material;
            _dirty = true;
        }
    }

    /// <summary>This text's own material: on first read a copy of the shared one named "{name} (Instance)".</summary>
    public FontMaterial FontMaterial
    {
        get
        {
            if (_instance is null || !ReferenceEquals(_instance.Material, GetSharedMaterial(0)))
            {
                _instance = SharedFontMaterial.Clone();
                SharedMaterial = _instance.Material;
                _dirty = true;
            }
            return _instance;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _instance = value;
            SharedMaterial = value.Material;
            _dirty = true;
        }
    }

    /// <summary>The layout as of the last build (lines, glyph places), laid out now when something changed.</summary>
    public TextLayout Layout
    {
        get
        {
            Prepare();
            return _builder.Layout;
        }
    }

    internal override Mesh? DrawnMesh
    {
        get
        {
            Prepare();
            return _mesh;
        }
    }

    internal override int PartCount(Mesh mesh) => _parts.Count;
    internal override Material? MaterialFor(int subMesh) => _parts[subMesh].Material;
    internal override Texture? TextureFor(int subMesh) => _parts[subMesh].Texture;

    private protected override void MaterialsChanged() => _dirty = true;

    internal override void Prepare()
    {
        if (!_dirty)
            return;
        _dirty = false;
        var material = GetSharedMaterial(0) ?? Font?.DefaultMaterial.Material;
        var settings = new TextLayoutSettings
        {
            Font = Font,
            Material = material,
            FontSize = _fontSize,
            AutoSize = _autoSize,
            FontSizeMin = _fontSizeMin,
            FontSizeMax = _fontSizeMax,
            Alignment = _alignment,
            WordWrap = _wordWrap,
            Overflow = _overflow,
            LineSpacing = _lineSpacing,
            Rect = new Rect(-_size.X * 0.5f, -_size.Y * 0.5f, _size.X, _size.Y),
            Sprites = TextDefaults.DefaultSpriteSheet,
        };
        _builder.LayoutDirty = true;
        _builder.Ensure(_text, _richText, settings);
        _quads.Clear();
        _builder.Layout.Fill(_quads, _parts, _color);
        BuildMesh();
    }

    // Quads to triangles, one sub-mesh per texture and material.
    private void BuildMesh()
    {
        var quads = _quads.Vertices;
        var n = quads.Length;
        Grow(ref _positions, n);
        Grow(ref _uvs, n);
        Grow(ref _colors, n);
        for (var i = 0; i < n; i++)
        {
            _positions[i] = quads[i].Position;
            _uvs[i] = quads[i].Uv;
            _colors[i] = quads[i].Color;
        }
        _mesh.Clear();
        _mesh.SetVertices(_positions.AsSpan(0, n));
        _mesh.SetUvs(_uvs.AsSpan(0, n));
        _mesh.SetColors(_colors.AsSpan(0, n));
        _mesh.SubMeshCount = Math.Max(1, _parts.Count);
        for (var p = 0; p < _parts.Count; p++)
        {
            var part = _parts[p];
            var count = part.Count / 4 * 6;
            Grow(ref _indices, count);
            for (int q = 0, k = 0; q < part.Count / 4; q++, k += 6)
            {
                var a = part.Start + q * 4;
                // Bottom-left, top-left, top-right, bottom-right: clockwise seen from -z.
                _indices[k] = a;
                _indices[k + 1] = a + 1;
                _indices[k + 2] = a + 2;
                _indices[k + 3] = a;
                _indices[k + 4] = a + 2;
                _indices[k + 5] = a + 3;
            }
            _mesh.SetTriangles(_indices.AsSpan(0, count), p);
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        _dirty = true;
    }

    private static void Grow<T>(ref T[] array, int n)
    {
        if (array.Length < n)
            array = new T[Math.Max(n, array.Length * 2)];
    }
}
