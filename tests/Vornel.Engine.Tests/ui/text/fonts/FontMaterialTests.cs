/*
 * Checks that FontMaterial is a view over a Material: values written through the view land in the
 * material's properties, and asking for the view of the same material gives the same object back.
 * Copy and Clone must produce materials that start with equal values but can then change on their
 * own. Names matter as well, because an instance keeps the full name of its source as a prefix.
 */
using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI.Text;

namespace Vornel.Engine.Tests.UI.Text;

public class FontMaterialTests
{
    [Fact]
    public void Instances_and_named_copies_keep_the_values_and_the_name_prefix_but_not_the_identity()
    {
        var font = FontAsset.Create("Dimbo Regular SDF", Fonts.Main);
        // Copy takes the complete new name, whereas Clone below builds one by appending "
        // (Instance)".
        var preset = font.DefaultMaterial.Copy("Dimbo Regular SDF White Big Outline Black");
        preset.FaceColor = Color.White;
        preset.OutlineColor = Color.Black;
        preset.OutlineWidth = 0.4f;
        preset.UnderlayColor = new Color(0, 0, 0, 0.5f);
        preset.UnderlayOffset = new Vector2(0.25f, -0.5f);
        preset.UnderlaySoftness = 0.2f;

        var instance = preset.Clone();
        Assert.Equal("Dimbo Regular SDF White Big Outline Black (Instance)", instance.Name);
        Assert.StartsWith(preset.Name, instance.Name);
        Assert.NotSame(preset, instance);
        Assert.NotSame(preset.Material, instance.Material);
        Assert.Equal(0.4f, instance.OutlineWidth);
        Assert.Equal(new Vector2(0.25f, -0.5f), instance.UnderlayOffset);
        Assert.Equal(0.2f, instance.UnderlaySoftness);

        // Written only after cloning: the preset still reading 0 shows that the clone took the
        // values and does not share them.
        instance.FaceDilate = 0.25f;
        instance.UnderlayDilate = 0.35f;
        Assert.Equal(0f, preset.FaceDilate);
        Assert.Equal(0f, preset.UnderlayDilate);
        // The preset's outline width of 0.4 must not have reached the default material it was
        // copied from.
        Assert.Equal(0f, font.DefaultMaterial.OutlineWidth);
        Assert.Equal("Dimbo Regular SDF Material (Instance)", font.DefaultMaterial.Clone().Name);
    }

    [Fact]
    public void The_view_of_a_material_is_one_object_and_its_values_are_the_material_properties()
    {
        var m = FontMaterial.Create("text");
        // The assignment goes through the conversion to Material, which must hand out the wrapped
        // object itself and not a copy.
        Material plain = m;
        Assert.Same(m.Material, plain);
        Assert.Same(m, FontMaterial.Of(plain));
        Assert.Same(TextShaders.Sdf, plain.Shader);
        // Defaults: white face, black outline of no width, no underlay.
        Assert.Equal(Color.White, m.FaceColor);
        Assert.Equal(0f, m.OutlineWidth);
        Assert.Equal(0f, m.UnderlayColor.A);

        // A write through the view has to raise the material's version, so that a change can be
        // noticed by comparing versions.
        var version = plain.Version;
        m.FaceDilate = 0.08f;
        Assert.True(plain.Version > version);
        Assert.Equal(0.08f, plain.GetFloat(FontMaterial.FACE_DILATE));
        // A plain instance copy of the material is seen with the same values through its own view.
        var copy = FontMaterial.Of(Material.CreateInstance(plain));
        Assert.Equal("text (Instance)", copy.Name);
        Assert.Equal(0.08f, copy.FaceDilate);
        // The property name doubles as the assertion message, so a failure tells which one the
        // shader lacks.
        foreach (var p in new[] { FontMaterial.FACE_COLOR, FontMaterial.FACE_DILATE, FontMaterial.OUTLINE_WIDTH,
                     FontMaterial.OUTLINE_COLOR, FontMaterial.UNDERLAY_COLOR, FontMaterial.UNDERLAY_OFFSET,
                     FontMaterial.UNDERLAY_DILATE, FontMaterial.UNDERLAY_SOFTNESS })
            Assert.True(plain.HasProperty(p), p);
    }
}
