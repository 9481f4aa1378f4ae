using System.Numerics;
using System.Runtime.CompilerServices;
using Vornel.Engine.Rendering;

namespace Vornel.Engine.UI.Text;

/// <summary>
/// The distance-field text look: face colour and dilate, an outline, and an underlay (shadow or glow) with offset,
/// dilate and softness. A typed view over a <see cref="Rendering.Material"/> whose shader is
/// <see cref="TextShaders.Sdf"/>: the values live in the material's named properties, so plain material copies
/// carry them, and <see cref="Of"/> gives the same view for the same material (identity is by reference).
/// Dilates and widths are fractions of the distance field's spread (<see cref="FontAsset.SdfSpread"/>): face and
/// underlay dilate 1 move the edge out by the whole spread, outline width 1 draws an outline the spread wide
/// outside the face edge. The underlay offset is in spreads too, +y up.
/// </summary>
public sealed class FontMaterial
{
    public const string FACE_COLOR = "_FaceColor";
    public const string FACE_DILATE = "_FaceDilate";
    public const string OUTLINE_WIDTH = "_OutlineWidth";
    public const string OUTLINE_COLOR = "_OutlineColor";
    public const string UNDERLAY_COLOR = "_UnderlayColor";
    public const string UNDERLAY_OFFSET = "_UnderlayOffset";
    public const string UNDERLAY_DILATE = "_UnderlayDilate";
    public const string UNDERLAY_SOFTNESS = "_UnderlaySoftness";
    public const string GRADIENT_SCALE = "_GradientScale";

    private static readonly ConditionalWeakTable<Material, FontMaterial> _views = new();

    private FontMaterial(Material material) => Material = material;

    /// <summary>A new material with the text shader's defaults: white face, no outline, no underlay.</summary>
    public static FontMaterial Create(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Of(new Material(TextShaders.Sdf, name));
    }

    /// <summary>The view of a material (made once per material).</summary>
    public static FontMaterial Of(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        return _views.GetValue(material, static m => new FontMaterial(m));
    }

    /// <summary>The material the draw path uses.</summary>
    public Material Material { get; }

    public static implicit operator Material(FontMaterial material) => material.Material;

    public string Name
    {
        get => Material.Name;
        set => Material.Name = value;
    }

    /// <summary>An instance copy named "{Name} (Instance)", so that name tests by prefix still recognise it.</summary>
    public FontMaterial Clone() => Of(Material.CreateInstance(Material));

    /// <summary>A copy with the same values under another name (a named preset of a font's look).</summary>
    public FontMaterial Copy(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Of(new Material(Material) { Name = name });
    }

    public Color FaceColor
    {
        get => Material.GetColor(FACE_COLOR);
        set => Material.SetColor(FACE_COLOR, value);
    }

    public float FaceDilate
    {
        get => Material.GetFloat(FACE_DILATE);
        set => Material.SetFloat(FACE_DILATE, value);
    }

    public float OutlineWidth
    {
        get => Material.GetFloat(OUTLINE_WIDTH);
        set => Material.SetFloat(OUTLINE_WIDTH, value);
    }

    public Color OutlineColor
    {
        get => Material.GetColor(OUTLINE_COLOR);
        set => Material.SetColor(OUTLINE_COLOR, value);
    }

    public Color UnderlayColor
    {
        get => Material.GetColor(UNDERLAY_COLOR);
        set => Material.SetColor(UNDERLAY_COLOR, value);
    }

    public Vector2 UnderlayOffset
    {
        get
        {
            var v = Material.GetVector(UNDERLAY_OFFSET);
            return new Vector2(v.X, v.Y);
        }
        set => Material.SetVector(UNDERLAY_OFFSET, new Vector4(value, 0, 0));
    }

    public float UnderlayDilate
    {
        get => Material.GetFloat(UNDERLAY_DILATE);
        set => Material.SetFloat(UNDERLAY_DILATE, value);
    }

    public float UnderlaySoftness
    {
        get => Material.GetFloat(UNDERLAY_SOFTNESS);
        set => Material.SetFloat(UNDERLAY_SOFTNESS, value);
    }

    public override string ToString() => Name;
}
