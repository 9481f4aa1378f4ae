using Vornel.Engine.Rendering;

namespace Vornel.Engine.UI.Text;

/// <summary>
/// The simple text component: one font, size, colour, alignment and wrapping, no tags (what it shows is drawn as
/// written, so it suits names typed by players). Its font is an engine font, so a screen can swap in the Asian
/// font for a name the main font cannot draw; without one it uses <see cref="TextDefaults.DefaultFont"/>. The
/// fallback fonts apply as for labels.
/// </summary>
public sealed class PlainText : Graphic
{
    private readonly TextMeshBuilder _builder = new();
    private string _text = "";
    private Font? _font;
    private int _fontSize = 14;
    private TextAlignment _alignment = TextAlignment.TopLeft;
    private bool _wordWrap = true;

    public string Text
    {
        get => _text;
        set => Set(ref _text, value ?? "");
    }

    public Font? Font
    {
        get => _font;
        set
        {
            if (ReferenceEquals(_font, value))
                return;
            _font = value;
            _builder.LayoutDirty = true;
            MarkVerticesDirty();
            MarkMaterialDirty();
        }
    }

    public int FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, Math.Max(0, value));
    }

    public TextAlignment Alignment { get => _alignment; set => Set(ref _alignment, value); }

    /// <summary>False: lines run past the rect's sides.</summary>
    public bool WordWrap { get => _wordWrap; set => Set(ref _wordWrap, value); }

    /// <summary>The font asset drawn with: the font's, else the default font.</summary>
    public FontAsset? FontAsset => _font?.Asset ?? TextDefaults.DefaultFont;

    public override Material DefaultMaterial => FontAsset?.DefaultMaterial.Material ?? UiDefaults.Material;

    public float PreferredWidth
    {
        get
        {
            EnsureLayout();
            return _builder.Layout.PreferredSize.X;
        }
    }

    public float PreferredHeight
    {
        get
        {
            EnsureLayout();
            return _builder.Layout.PreferredSize.Y;
        }
    }

    public TextLayout Layout
    {
        get
        {
            EnsureLayout();
            return _builder.Layout;
        }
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
            Font = FontAsset,
            Material = Material,
            FontSize = _fontSize,
            Alignment = _alignment,
            WordWrap = _wordWrap,
            Overflow = TextOverflow.Overflow,
            Rect = RectTransform?.Rect ?? default,
        };
        if (_builder.Ensure(_text, false, settings) && !fromBuild)
            MarkVerticesDirty();
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        _builder.LayoutDirty = true;
        MarkVerticesDirty();
    }
}
