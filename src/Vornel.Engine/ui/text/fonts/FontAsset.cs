using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Vornel.Engine.UI.Text;

/// <summary>
/// A font as the text renderer uses it: a font file, distance-field glyphs rasterised on first use into growing
/// atlas pages, fallback fonts, and a default material named "{Name} Material". Metrics are in em units.
/// Main thread only.
/// </summary>
public sealed class FontAsset
{
    /// <summary>Glyphs are rasterised with the line (ascender to descender) this many pixels high.</summary>
    public const int SAMPLING_SIZE = 64;

    public const int PAGE_SIZE = 1024;

    private readonly Dictionary<int, FontGlyph> _glyphs = new();
    private readonly GlyphAtlas _atlas;
    private readonly GlyphRasterizer _rasterizer;
    private readonly List<int> _missing = new();

    private FontAsset(string name, FontFile file)
    {
        Name = name;
        File = file;
        _atlas = new GlyphAtlas(name, PAGE_SIZE);
        _rasterizer = new GlyphRasterizer(file, SAMPLING_SIZE);
        DefaultMaterial = FontMaterial.Create(name + " Material");
        SdfSpread = TextShaders.GRADIENT_SCALE / _rasterizer.PixelsPerEm;
    }

    public static FontAsset Create(string name, FontFile file)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(file);
        return new FontAsset(name, file);
    }

    public string Name { get; }
    public FontFile File { get; }

    /// <summary>Searched, in order, for a glyph this font lacks (not their own fallbacks).</summary>
    public IList<FontAsset> Fallbacks { get; } = new List<FontAsset>();

    public FontMaterial DefaultMaterial { get; }

    public float Ascender => File.Ascender;
    public float Descender => File.Descender;
    public float LineHeight => File.Ascender - File.Descender + File.LineGap;

    /// <summary>How far the distance field reaches on each side of a glyph's edge, in em units.</summary>
    public float SdfSpread { get; }

    /// <summary>The atlas pages so far; each page's version is bumped when glyphs are added to it.</summary>
    public IReadOnlyList<Texture2D> Pages => _atlas.Pages;

    /// <summary>Glyphs rasterised so far.</summary>
    public int GlyphCount => _glyphs.Count;

    /// <summary>By the character map: no rasterising.</summary>
    public bool HasGlyph(int codepoint) => File.HasGlyph(codepoint);

    /// <summary>This font's glyph, rasterised into an atlas page the first time; false when the font has none.</summary>
    public bool TryGetGlyph(int codepoint, out FontGlyph glyph)
    {
        if (_glyphs.TryGetValue(codepoint, out glyph))
            return true;
        if (!File.HasGlyph(codepoint))
            return false;
        Span<int> one = [codepoint];
        Rasterize(one);
        return _glyphs.TryGetValue(codepoint, out glyph);
    }

    /// <summary>
    /// The first of this font, its <see cref="Fallbacks"/>, then the set <see cref="TextDefaults.GlobalFallbacks"/>
    /// that has the codepoint, with its glyph.
    /// </summary>
    public bool FindGlyph(int codepoint, out FontGlyph glyph, [MaybeNullWhen(false)] out FontAsset source)
    {
        if (TryGetGlyph(codepoint, out glyph))
        {
            source = this;
            return true;
        }
        var own = Fallbacks;
        for (var i = 0; i < own.Count; i++)
            if (own[i] is { } f && f.TryGetGlyph(codepoint, out glyph))
            {
                source = f;
                return true;
            }
        var global = TextDefaults.GlobalFallbacks;
        for (var i = 0; i < global.Count; i++)
            if (global[i] is { } f && f.TryGetGlyph(codepoint, out glyph))
            {
                source = f;
                return true;
            }
        source = null;
        glyph = default;
        return false;
    }

    /// <summary>Rasterises, in a few batched calls, the glyphs of a text that this font has and has not drawn yet.</summary>
    public void RequestGlyphs(ReadOnlySpan<char> text)
    {
        _missing.Clear();
        var i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text[i..], out var rune, out var used);
            i += used;
            var cp = rune.Value;
            if (!_glyphs.ContainsKey(cp) && File.HasGlyph(cp) && !_missing.Contains(cp))
                _missing.Add(cp);
        }
        if (_missing.Count > 0)
            Rasterize(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_missing));
    }

    /// <summary>The same for codepoints.</summary>
    public void RequestGlyphs(ReadOnlySpan<int> codepoints)
    {
        _missing.Clear();
        foreach (var cp in codepoints)
            if (!_glyphs.ContainsKey(cp) && File.HasGlyph(cp) && !_missing.Contains(cp))
                _missing.Add(cp);
        if (_missing.Count > 0)
            Rasterize(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_missing));
    }

    // Codepoints the file has and no glyph yet; each ends up with a glyph (an empty one when it has no ink).
    private void Rasterize(ReadOnlySpan<int> codepoints)
    {
        _rasterizer.Rasterize(codepoints, (codepoint, cell) =>
        {
            var advance = File.Advance(codepoint);
            var ppem = _rasterizer.PixelsPerEm;
            if (cell.Width == 0 || !_atlas.Add(cell.Alpha, cell.Width, cell.Height, out var page, out var uv))
            {
                _glyphs[codepoint] = new FontGlyph(codepoint, advance, 0, 0, 0, 0, GlyphAtlas.Blank, default);
                return;
            }
            _glyphs[codepoint] = new FontGlyph(codepoint, advance, cell.Left / ppem, cell.Top / ppem,
                cell.Width / ppem, cell.Height / ppem, page, uv);
        });
        _atlas.ApplyChanges();
    }

    public override string ToString() => Name;
}
