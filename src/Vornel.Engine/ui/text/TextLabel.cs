using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Core;

namespace Vornel.Engine.UI.Text;

/// <summary>
/// Lays out a text of one parse and one layout, kept between rebuilds: the text is parsed again only when it
/// changes, laid out again only when a layout property or the rect does, and a colour change only recolours.
/// </summary>
internal sealed class TextMeshBuilder
{
    public readonly ParsedText Parsed = new();
    public readonly TextLayout Layout = new();
    public readonly List<MeshPart> Parts = new();
    public bool LayoutDirty = true;
    private TextLayoutSettings _last;

    /// <summary>Lays out when something changed since the last layout; true when it did.</summary>
    public bool Ensure(string text, bool rich, in TextLayoutSettings settings)
    {
        if (!LayoutDirty && Same(_last, settings))
            return false;
        Parsed.Update(text, rich);
        return Run(settings);
    }

    /// <summary>As <see cref="Ensure(string, bool, in TextLayoutSettings)"/> for characters held in a buffer.</summary>
    public bool Ensure(ReadOnlySpan<char> text, bool rich, bool textChanged, in TextLayoutSettings settings)
    {
        if (!LayoutDirty && Same(_last, settings))
            return false;
        if (textChanged || Parsed.Source is not null || Parsed.Rich != rich)
            RichTextParser.Parse(text, rich, Parsed);
        return Run(settings);
    }

    private bool Run(in TextLayoutSettings settings)
    {
        Layout.Run(Parsed, settings);
        LayoutDirty = false;
        _last = settings;
        return true;
    }

    // The size an auto-sized layout chose is written back as the font size: it does not count as a change.
    private static bool Same(in TextLayoutSettings a, in TextLayoutSettings b) =>
        ReferenceEquals(a.Font, b.Font) && ReferenceEquals(a.Material, b.Material) &&
        a.AutoSize == b.AutoSize && (a.AutoSize || a.FontSize == b.FontSize) &&
        a.FontSizeMin == b.FontSizeMin && a.FontSizeMax == b.FontSizeMax && a.Alignment == b.Alignment &&
        a.WordWrap == b.WordWrap && a.Overflow == b.Overflow && a.LineSpacing == b.LineSpacing &&
        a.RightToLeft == b.RightToLeft && a.Rect == b.Rect && ReferenceEquals(a.Sprites, b.Sprites);

    public void Fill(UiMesh mesh, Color color) => Layout.Fill(mesh, Parts, color);
}

/// <summary>
/// The rich-text label: tags, font materials (shared and instance), auto-size, wrapping, overflow, line spacing,
/// right to left and inline sprites. Laid out in the canvas rebuild after the late-frame step, so values that come
/// out of the layout (the auto-sized <see cref="FontSize"/>) are readable from the next frame on;
/// <see cref="PreferredSize"/> and <see cref="RenderedHeight"/> lay out at once when asked.
/// </summary>
public sealed class TextLabel : Graphic
{
    private readonly TextMeshBuilder _builder = new();
    private string _text = "";
    // Text set from a builder: its characters, kept here; _text is made from them only when read.
    private char[] _chars = Array.Empty<char>();
    private int _charCount = -1;
    private bool _charsParsed;
    private FontAsset? _font;
    private float _fontSize = 36f;
    private bool _autoSize;
    private float _fontSizeMin = 18f;
    private float _fontSizeMax = 72f;
    private TextAlignment _alignment = TextAlignment.TopLeft;
    private bool _richText = true;
    private bool _wordWrap = true;
    private TextOverflow _overflow;
    private float _lineSpacing;
    private bool _rightToLeft;
    private bool _ignoreRightToLeft;
    private SpriteSheet? _spriteSheet;
    private FontMaterial? _instance;

    public string Text
    {
        get
        {
            if (_charCount >= 0 && _text.Length != _charCount)
                _text = new string(_chars, 0, _charCount);
            return _text;
        }
        set
        {
            value ??= "";
            if (_charCount >= 0)
            {
                _charCount = -1;
                _text = value;
                LayoutChanged();
                return;
            }
            SetLayout(ref _text, value);
        }
    }

    /// <summary>
    /// Sets the text from a builder that the caller keeps and refills: its characters are copied into this label's
    /// own buffer, so a steady text allocates nothing (no string is made unless <see cref="Text"/> is read). The
    /// same characters again change nothing.
    /// </summary>
    public void SetText(System.Text.StringBuilder text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var n = text.Length;
        if (_charCount == n && Same(text))
            return;
        if (_chars.Length < n)
            _chars = new char[Math.Max(n, _chars.Length * 2)];
        text.CopyTo(0, _chars.AsSpan(0, n), n);
        _charCount = n;
        _charsParsed = false;
        _text = "";
        LayoutChanged();
    }

    private bool Same(System.Text.StringBuilder text)
    {
        var i = 0;
        foreach (var chunk in text.GetChunks())
        {
            if (!chunk.Span.SequenceEqual(_chars.AsSpan(i, chunk.Length)))
                return false;
            i += chunk.Length;
        }
        return true;
    }

    /// <summary>The font set, else <see cref="TextDefaults.DefaultFont"/>.</summary>
    public FontAsset? Font
    {
        get => _font ?? TextDefaults.DefaultFont;
        set
        {
            if (ReferenceEquals(_font, value))
                return;
            _font = value;
            LayoutChanged();
            MarkMaterialDirty();
        }
    }

    /// <summary>With auto-size on, the size the last layout chose.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => SetLayout(ref _fontSize, value);
    }

    public bool AutoSize { get => _autoSize; set => SetLayout(ref _autoSize, value); }
    public float FontSizeMin { get => _fontSizeMin; set => SetLayout(ref _fontSizeMin, value); }
    public float FontSizeMax { get => _fontSizeMax; set => SetLayout(ref _fontSizeMax, value); }
    public TextAlignment Alignment { get => _alignment; set => SetLayout(ref _alignment, value); }
    public bool RichText { get => _richText; set => SetLayout(ref _richText, value); }
    public bool WordWrap { get => _wordWrap; set => SetLayout(ref _wordWrap, value); }
    public TextOverflow Overflow { get => _overflow; set => SetLayout(ref _overflow, value); }

    /// <summary>Extra space between lines in hundredths of the font size.</summary>
    public float LineSpacing { get => _lineSpacing; set => SetLayout(ref _lineSpacing, value); }

    public bool RightToLeft { get => _rightToLeft; set => SetLayout(ref _rightToLeft, value); }
    public bool IgnoreRightToLeft { get => _ignoreRightToLeft; set => SetLayout(ref _ignoreRightToLeft, value); }

    /// <summary>The sheet of inline sprites; null uses <see cref="TextDefaults.DefaultSpriteSheet"/>.</summary>
    public SpriteSheet? SpriteSheet
    {
        get => _spriteSheet;
        set
        {
            if (ReferenceEquals(_spriteSheet, value))
                return;
            _spriteSheet = value;
            LayoutChanged();
        }
    }

    /// <summary>The font's default material unless another is set.</summary>
    public override Material DefaultMaterial => Font?.DefaultMaterial.Material ?? UiDefaults.Material;

    public override Material Material
    {
        get => base.Material;
        set
        {
            if (ReferenceEquals(base.Material, value))
                return;
            base.Material = value;
            // Tag runs without a material of their own draw with this one.
            LayoutChanged();
        }
    }

    /// <summary>
    /// The material shared with other labels; setting it drops this label's instance copy (null goes back to the
    /// font's default material).
    /// </summary>
    public FontMaterial SharedFontMaterial
    {
        get => FontMaterial.Of(Material);
        set
        {
            _instance = null;
            if (value is null)
                Material = null!;
            else
                Material = value.Material;
        }
    }

    /// <summary>
    /// This label's own material: on first read a copy of the shared one named "{name} (Instance)", used from then
    /// on. Setting it uses the given material as this label's own.
    /// </summary>
    public FontMaterial FontMaterial
    {
        get
        {
            if (_instance is null || !ReferenceEquals(_instance.Material, Material))
            {
                _instance = FontMaterial.Of(Material).Clone();
                Material = _instance.Material;
            }
            return _instance;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _instance = value;
            Material = value.Material;
        }
    }

    /// <summary>Width of the text unwrapped and height wrapped in the rect's width, at the current size.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            EnsureLayout();
            return _builder.Layout.PreferredSize;
        }
    }

    public float PreferredWidth => PreferredSize.X;
    public float PreferredHeight => PreferredSize.Y;

    /// <summary>Height of the lines as drawn (after overflow).</summary>
    public float RenderedHeight
    {
        get
        {
            EnsureLayout();
            return _builder.Layout.RenderedHeight;
        }
    }

    /// <summary>The layout as of the last rebuild (lines, glyph places), laid out now if something changed.</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout();
            return _builder.Layout;
        }
    }

    /// <summary>The drawn characters, tags removed.</summary>
    public string ParsedText
    {
        get
        {
            _builder.Parsed.Update(Text, _richText);
            _charsParsed = false;
            return _builder.Parsed.VisibleText();
        }
    }

    /// <summary>
    /// Lays out and rebuilds the mesh now, also after changes the label cannot see (fonts given fallbacks).
    /// </summary>
    public void ForceMeshUpdate()
    {
        _builder.LayoutDirty = true;
        MarkVerticesDirty();
        Rebuild();
    }

    public override ReadOnlySpan<MeshPart> MeshParts =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_builder.Parts);

    protected override void BuildMesh(UiMesh mesh)
    {
        EnsureLayout(fromBuild: true);
        _builder.Fill(mesh, Color);
    }

    private void EnsureLayout(bool fromBuild = false)
    {
        var settings = new TextLayoutSettings
        {
            Font = Font,
            Material = Material,
            FontSize = _fontSize,
            AutoSize = _autoSize,
            FontSizeMin = _fontSizeMin,
            FontSizeMax = _fontSizeMax,
            Alignment = _alignment,
            WordWrap = _wordWrap,
            Overflow = _overflow,
            LineSpacing = _lineSpacing,
            RightToLeft = !_ignoreRightToLeft && (_rightToLeft || AskRightToLeft()),
            Rect = RectTransform?.Rect ?? default,
            Sprites = _spriteSheet ?? TextDefaults.DefaultSpriteSheet,
        };
        if (_charCount >= 0)
        {
            var changed = !_charsParsed;
            if (!_builder.Ensure(_chars.AsSpan(0, _charCount), _richText, changed, settings))
                return;
            _charsParsed = true;
        }
        else if (!_builder.Ensure(_text, _richText, settings))
            return;
        if (_autoSize)
            _fontSize = _builder.Layout.FontSize;
        if (!fromBuild)
            MarkVerticesDirty();
    }

    private static bool AskRightToLeft()
    {
        try { return TextDefaults.IsRightToLeft(); }
        catch (Exception e)
        {
            EngineLog.Log(LogType.Error, $"Right-to-left check failed: {e.Message}");
            return false;
        }
    }

    private void SetLayout<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        LayoutChanged();
    }

    private void LayoutChanged()
    {
        _builder.LayoutDirty = true;
        MarkVerticesDirty();
    }
}
