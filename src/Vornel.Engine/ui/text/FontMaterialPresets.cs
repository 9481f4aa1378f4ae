using System.Runtime.CompilerServices;
using Vornel.Engine.Rendering;

namespace Vornel.Engine.UI.Text;

/// <summary>
/// The named looks of a font: "{font name} {look}" for the looks below, made from the font's default material on
/// first use and kept (one material per font and name, so a rich-text tag and a label asking for the same name
/// share it). Outline looks read "{face} Outline {outline colour}"; "Big" doubles the outline. Materials
/// registered by name are found the same way.
/// </summary>
public static class FontMaterialPresets
{
    private const float OUTLINE = 0.4f;
    private const float BIG_OUTLINE = 0.8f;
    private const float RATING_OUTLINE = 0.3f;
    private const float BOLD_DILATE = 0.25f;

    private static readonly Color Gray = new(0.62f, 0.62f, 0.62f);
    private static readonly Color Green = new(0.38f, 0.86f, 0.29f);
    private static readonly Color Yellow = new(1f, 0.85f, 0.2f);

    private readonly record struct Look(Color Face, float Outline, Color OutlineColor);

    private static readonly Dictionary<string, Look> _looks = new(StringComparer.Ordinal)
    {
        ["Black Outline White"] = new(Color.Black, OUTLINE, Color.White),
        ["White Big Outline Black"] = new(Color.White, BIG_OUTLINE, Color.Black),
        ["White Outline Black"] = new(Color.White, OUTLINE, Color.Black),
        ["Gray Big Outline Black"] = new(Gray, BIG_OUTLINE, Color.Black),
        ["White"] = new(Color.White, 0, Color.Black),
        ["Gray"] = new(Gray, 0, Color.Black),
        ["Green"] = new(Green, 0, Color.Black),
        ["Yellow"] = new(Yellow, 0, Color.Black),
        ["Yellow Big Outline Black"] = new(Yellow, BIG_OUTLINE, Color.Black),
        ["Rating A+"] = new(new Color(1f, 0.78f, 0.1f), RATING_OUTLINE, Color.Black),
        ["Rating A"] = new(new Color(0.3f, 0.85f, 0.3f), RATING_OUTLINE, Color.Black),
        ["Rating B"] = new(new Color(0.62f, 0.86f, 0.25f), RATING_OUTLINE, Color.Black),
        ["Rating C"] = new(new Color(1f, 0.88f, 0.25f), RATING_OUTLINE, Color.Black),
        ["Rating D"] = new(new Color(1f, 0.6f, 0.2f), RATING_OUTLINE, Color.Black),
        ["Rating E"] = new(new Color(0.95f, 0.38f, 0.2f), RATING_OUTLINE, Color.Black),
        ["Rating F"] = new(new Color(0.85f, 0.15f, 0.15f), RATING_OUTLINE, Color.Black),
    };

    /// <summary>The looks every font has, in the order above.</summary>
    public static IReadOnlyCollection<string> Looks => _looks.Keys;

    private static readonly ConditionalWeakTable<FontAsset, Dictionary<string, FontMaterial>> _byFont = new();
    private static readonly Dictionary<string, FontMaterial> _registered = new(StringComparer.Ordinal);

    /// <summary>
    /// The material named <paramref name="name"/> for <paramref name="font"/>: its default material by its own name,
    /// a registered material, or one of the looks as "{font.Name} {look}". Null for any other name.
    /// </summary>
    public static FontMaterial? Find(FontAsset font, string name)
    {
        ArgumentNullException.ThrowIfNull(font);
        ArgumentNullException.ThrowIfNull(name);
        if (name == font.DefaultMaterial.Name)
            return font.DefaultMaterial;
        if (_registered.TryGetValue(name, out var registered))
            return registered;
        var made = _byFont.GetOrCreateValue(font);
        if (made.TryGetValue(name, out var m))
            return m;
        if (name.Length <= font.Name.Length + 1 || !name.StartsWith(font.Name, StringComparison.Ordinal) || name[font.Name.Length] != ' ' ||
            !_looks.TryGetValue(name[(font.Name.Length + 1)..], out var look))
            return null;
        m = font.DefaultMaterial.Copy(name);
        m.FaceColor = look.Face;
        m.OutlineWidth = look.Outline;
        m.OutlineColor = look.OutlineColor;
        made[name] = m;
        return m;
    }

    /// <summary>Makes a material findable by its name (replacing one registered under the same name).</summary>
    public static void Register(FontMaterial material)
    {
        ArgumentNullException.ThrowIfNull(material);
        _registered[material.Name] = material;
    }

    public static bool Unregister(string name) => _registered.Remove(name);

    private sealed class BoldEntry
    {
        public Material? Bold;
        public int Version = -1;
        public string? Name;
    }

    private static readonly ConditionalWeakTable<Material, BoldEntry> _bold = new();

    /// <summary>
    /// The bold look of a text material: the same values with the face dilated, kept per material and refreshed when
    /// the material changes. Materials of other shaders come back unchanged.
    /// </summary>
    public static Material Bold(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (material.Shader.FindProperty(FontMaterial.FACE_DILATE) is null)
            return material;
        var e = _bold.GetOrCreateValue(material);
        if (e.Bold is null || e.Version != material.Version || e.Name != material.Name)
        {
            var bold = new Material(material) { Name = material.Name + " Bold" };
            var view = FontMaterial.Of(bold);
            view.FaceDilate = Math.Min(1f, FontMaterial.Of(material).FaceDilate + BOLD_DILATE);
            view.OutlineWidth = FontMaterial.Of(material).OutlineWidth;
            e.Bold = bold;
            e.Version = material.Version;
            e.Name = material.Name;
        }
        return e.Bold;
    }
}

/// <summary>Finds the font a rich-text font tag names among the fonts a label can reach.</summary>
public static class TextFonts
{
    /// <summary>The label's font, the default font, their fallbacks, the global fallbacks: the first so named.</summary>
    public static FontAsset? Find(string name, FontAsset? font)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (font?.Name == name)
            return font;
        var d = TextDefaults.DefaultFont;
        if (d?.Name == name)
            return d;
        if ((Search(font?.Fallbacks, name) ?? Search(d?.Fallbacks, name)) is { } f)
            return f;
        var global = TextDefaults.GlobalFallbacks;
        for (var i = 0; i < global.Count; i++)
            if (global[i] is { } g && g.Name == name)
                return g;
        return null;
    }

    private static FontAsset? Search(IList<FontAsset>? list, string name)
    {
        if (list is null)
            return null;
        for (var i = 0; i < list.Count; i++)
            if (list[i].Name == name)
                return list[i];
        return null;
    }
}
