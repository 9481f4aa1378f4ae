/*
 * Lays a line of text out in the world and checks how it is drawn. The test sets text, font size
 * and rectangle on a component, steps the host once so that layout and drawing happen, then reads
 * the layout, the draw recorded by the backend and the shared render statistics. A second change
 * and step cover relaying out and the private material.
 */
using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Tests.UI.Text;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.Rendering;

public class SceneTextTests : IDisposable
{
    /// <summary>
    /// Field initializers run in this order, so the font defaults are in place before the host
    /// starts; Dispose undoes them in reverse.
    /// </summary>
    private readonly TextDefaultsScope _fonts = new(fallbacks: false);
    private readonly TestHost _t = new();

    public void Dispose()
    {
        _t.Dispose();
        _fonts.Dispose();
    }

    [Fact]
    public void Scene_text_lays_out_in_its_world_rectangle_and_draws_depth_tested_with_the_font_atlas()
    {
        SceneKit.Camera(new Vector3(0, 0, -10), Vector3.Zero);
        var text = new SceneObject("qtyLeft").AddComponent<SceneText>();
        text.Text = "x12";
        text.FontSize = 1;
        text.Size = new Vector2(4, 1.5f);
        _t.Step();

        var glyphs = text.Layout.GlyphBounds;
        Assert.Equal(1, text.Layout.LineCount);
        Assert.InRange(glyphs.Width, 0.8f, 4f);
        Assert.True(glyphs.XMin > -2 && glyphs.XMax < 2, $"{glyphs}");
        var draw = Assert.Single(_t.Backend.LastFrameCameras.Single().Meshes);
        Assert.Equal(TextShaders.SDF, draw.Shader.Name);
        Assert.IsType<Texture2D>(draw.Texture);
        // Two triangles for each glyph: "x12" has three glyphs, so six.
        Assert.Equal(3 * 2, RenderStats.Triangles);
        Assert.True(draw.Material.RenderQueue > RenderQueues.LAST_OPAQUE);
        Assert.True(draw.Material.Shader.State.DepthTest);
        Assert.False(draw.Material.DepthWrite);

        // A change lays out again; an own material is an instance copy of the font's.
        text.Text = "x3";
        var own = text.FontMaterial;
        Assert.Equal(TestFonts.Main.DefaultMaterial.Name + " (Instance)", own.Name);
        // Changing the copy must leave the font's shared default at 0, or other texts using that
        // font would change too.
        own.FaceDilate = 0.2f;
        Assert.Equal(0f, TestFonts.Main.DefaultMaterial.FaceDilate);
        _t.Step();
        draw = Assert.Single(_t.Backend.LastFrameCameras.Single().Meshes);
        Assert.Equal(2 * 2, RenderStats.Triangles);
        Assert.Same(own.Material, draw.Material);
        Assert.True(text.WorldBounds.Size.X > 0);
    }
}
