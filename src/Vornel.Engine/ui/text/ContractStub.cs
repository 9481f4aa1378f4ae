// Stand-in for the font side until it is merged; removed at the merge.
using System.Numerics;
using Vornel.Engine.Rendering;

namespace Vornel.Engine.UI.Text;

public sealed class FontFile
{
    /// <summary>
    /// Built as a set from the given sequence, so repeated codepoints collapse and later changes to
    /// that sequence don't show here.
    /// </summary>
    private readonly HashSet<int> _cps;
    public FontFile(string name, IEnumerable<int> cps) { Name = name; _cps = new HashSet<int>(cps); }
    public string Name { get; }
    public bool HasGlyph(int codepoint) => _cps.Contains(codepoint);
}

public readonly record struct FontGlyph(int Codepoint, float Advance, float OffsetX, float OffsetY, float Width, float Height,
    Texture2D Page, Rect Uv);

public sealed class FontAsset
{
    /// <summary>
    /// Filled on demand by TryGetGlyph, and only with codepoints the font file has.
    /// </summary>
    private readonly Dictionary<int, FontGlyph> _glyphs = new();
    public FontAsset(string name, FontFile file, Texture2D page)
    {
        Name = name; File = file; Page = page;
        // The name matters: FontMaterialPresets.Find returns this material when asked for exactly
        // this string, "Foo Material" for a font named "Foo".
        DefaultMaterial = FontMaterial.Of(new Material(BuiltInShaders.UiDefault, name + " Material"));
    }
    public Texture2D Page { get; }
    public string Name { get; }
    public FontFile File { get; }
    public IList<FontAsset> Fallbacks { get; } = new List<FontAsset>();
    public FontMaterial DefaultMaterial { get; }
    public float Ascender { get; init; } = 0.8f;
    public float Descender { get; init; } = -0.2f;
    public float LineHeight { get; init; } = 1.2f;
    public float SdfSpread { get; init; } = 0.05f;
    public bool HasGlyph(int codepoint) => File.HasGlyph(codepoint);
    public bool TryGetGlyph(int codepoint, out FontGlyph glyph)
    {
        // Checked before the cache, so a missing codepoint yields a default glyph and leaves no
        // entry behind.
        if (!File.HasGlyph(codepoint)) { glyph = default; return false; }
        if (!_glyphs.TryGetValue(codepoint, out glyph))
        {
            // A space gets zero width but the same 0.5 advance as the rest, so it moves the pen
            // without covering any area.
            var w = codepoint == ' ' ? 0f : 0.6f;
            glyph = new FontGlyph(codepoint, 0.5f, -0.05f, 0.75f, w, 0.9f, Page, new Rect(0, 0, 1, 1));
            _glyphs[codepoint] = glyph;
        }
        return true;
    }
    /// <summary>
    /// Searches this font, then its fallbacks in list order, then the global ones; the first match
    /// wins. Fallbacks are asked through TryGetGlyph, so their own fallbacks are not followed and a
    /// cycle between fonts cannot loop. On failure the glyph is default and the source is this
    /// font, not null.
    /// </summary>
    public bool FindGlyph(int codepoint, out FontGlyph glyph, out FontAsset source)
    {
        source = this;
        if (TryGetGlyph(codepoint, out glyph)) return true;
        foreach (var f in Fallbacks)
            if (f.TryGetGlyph(codepoint, out glyph)) { source = f; return true; }
        foreach (var f in TextDefaults.GlobalFallbacks)
            if (f is not null && f.TryGetGlyph(codepoint, out glyph)) { source = f; return true; }
        return false;
    }
}

public static class TextDefaults
{
    public static FontAsset? DefaultFont { get; set; }
    /// <summary>
    /// Starts with two empty slots that can be assigned by index; readers must skip nulls, as
    /// FindGlyph and TextFonts.Find do.
    /// </summary>
    public static IList<FontAsset?> GlobalFallbacks { get; } = new List<FontAsset?> { null, null };
    public static SpriteSheet? DefaultSpriteSheet { get; set; }
    public static Func<bool> IsRightToLeft { get; set; } = static () => false;
}

public sealed class FontMaterial
{
    /// <summary>
    /// Keyed weakly by material, so a view lasts as long as its material without keeping it alive.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Material, FontMaterial> _views = new();
    private FontMaterial(Material material) => Material = material;
    public static FontMaterial Create(string name) => Of(new Material(BuiltInShaders.UiDefault, name));
    /// <summary>
    /// Repeated calls for one material return the same view, so views can be compared by reference.
    /// </summary>
    public static FontMaterial Of(Material material) => _views.GetValue(material, static m => new FontMaterial(m));
    public Material Material { get; }
    public static implicit operator Material(FontMaterial material) => material.Material;
    /// <summary>
    /// Renaming does not move an entry in FontMaterialPresets, which stays under the name held at
    /// registration.
    /// </summary>
    public string Name { get => Material.Name; set => Material.Name = value; }
    public FontMaterial Clone() => Of(Material.CreateInstance(Material));
    /// <summary>
    /// The new material gets its own view, so FontMaterialPresets.Find can set a look's colours
    /// without altering the font's default material.
    /// </summary>
    public FontMaterial Copy(string name) => Of(new Material(Material) { Name = name });
    public Color FaceColor { get => Material.GetColor("_FaceColor"); set => Material.SetColor("_FaceColor", value); }
    public float FaceDilate { get => Material.GetFloat("_FaceDilate"); set => Material.SetFloat("_FaceDilate", value); }
    public float OutlineWidth { get => Material.GetFloat("_OutlineWidth"); set => Material.SetFloat("_OutlineWidth", value); }
    public Color OutlineColor { get => Material.GetColor("_OutlineColor"); set => Material.SetColor("_OutlineColor", value); }
    public Color UnderlayColor { get => Material.GetColor("_UnderlayColor"); set => Material.SetColor("_UnderlayColor", value); }
    /// <summary>
    /// Only X and Y carry the offset; setting (1, 2) stores (1, 2, 0, 0), overwriting whatever Z
    /// and W held.
    /// </summary>
    public Vector2 UnderlayOffset { get { var v = Material.GetVector("_UnderlayOffset"); return new Vector2(v.X, v.Y); } set => Material.SetVector("_UnderlayOffset", new Vector4(value, 0, 0)); }
    public float UnderlayDilate { get => Material.GetFloat("_UnderlayDilate"); set => Material.SetFloat("_UnderlayDilate", value); }
    public float UnderlaySoftness { get => Material.GetFloat("_UnderlaySoftness"); set => Material.SetFloat("_UnderlaySoftness", value); }
}
