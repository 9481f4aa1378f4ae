/*
 * Checks text components on a live canvas: what text, colour, materials, sprites and fonts set on
 * a label turn into, read back from its layout, mesh, mesh parts and the canvas batches. The tests
 * that draw open a TextDefaultsScope, then a TestHost and a canvas, change the label and call Step
 * before they read. Disposal runs in reverse, so the host goes first and the static text defaults
 * are put back last. Expected vertex counts are four for each drawn glyph or sprite; blanks and
 * characters without a glyph add none.
 */
using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using static Vornel.Engine.Tests.UI.Text.TextKit;

namespace Vornel.Engine.Tests.UI.Text;

public class TextLabelTests
{
    [Fact]
    public void Auto_size_is_readable_as_the_font_size_from_the_next_frame()
    {
        using var scope = new TextDefaultsScope();
        using var t = new TestHost();
        var canvas = ScreenCanvas();
        var label = Label(canvas.Transform, "A rather long sentence that has to wrap over a few lines", 0, 0, 300, 120);
        label.AutoSize = true;
        label.FontSizeMin = 10;
        label.FontSizeMax = 100;
        // Before the first step the property still returns the 36 that the Label helper assigned;
        // the fitted size replaces it when the step lays the text out.
        Assert.Equal(36, label.FontSize);
        t.Step();
        var chosen = label.FontSize;
        // The range lies strictly inside the limits of 10 and 100, so a result that merely fell
        // back to either limit fails.
        Assert.InRange(chosen, 10.5f, 99f);
        Assert.True(label.PreferredSize.Y <= 120.01f);
        // The rect grows: the next frame lays out again at a larger size.
        label.RectTransform!.SizeDelta = new Vector2(600, 240);
        t.Step();
        Assert.True(label.FontSize > chosen);
    }

    [Fact]
    public void The_instance_material_is_a_named_copy_made_on_first_read()
    {
        using var scope = new TextDefaultsScope();
        using var t = new TestHost();
        var canvas = ScreenCanvas();
        var a = Label(canvas.Transform, "a", 0, 0, 100, 50);
        var b = Label(canvas.Transform, "b", 0, 0, 100, 50);
        // This must be read before FontMaterial: once the copy exists, SharedFontMaterial returns
        // the copy as well, as asserted below.
        var shared = a.SharedFontMaterial;
        Assert.Same(TestFonts.Main.DefaultMaterial, shared);
        Assert.Equal("Dimbo Regular SDF Material", shared.Name);

        var instance = a.FontMaterial;
        Assert.Equal("Dimbo Regular SDF Material (Instance)", instance.Name);
        Assert.StartsWith(shared.Name, instance.Name);
        Assert.Same(instance, a.FontMaterial);
        Assert.Same(instance, a.SharedFontMaterial);
        // Writing to the copy must not reach the second label, which still draws with the font's
        // shared material and its dilation of 0.
        instance.FaceDilate = 0.25f;
        Assert.Equal(0f, b.SharedFontMaterial.FaceDilate);
        Assert.Same(shared, b.SharedFontMaterial);

        // Restoring a stored shared material drops the copy; the next read copies that one.
        var gray = FontMaterialPresets.Find(TestFonts.Main, "Dimbo Regular SDF Gray")!;
        // The assignment is checked before FontMaterial is read again, because that read makes a
        // new copy and SharedFontMaterial would then return it.
        a.SharedFontMaterial = gray;
        Assert.Same(gray, a.SharedFontMaterial);
        Assert.Equal("Dimbo Regular SDF Gray (Instance)", a.FontMaterial.Name);
        // The preset found by name still wraps the same material, so making the copy did not
        // replace the stored one.
        Assert.Same(gray.Material, FontMaterialPresets.Find(TestFonts.Main, "Dimbo Regular SDF Gray")!.Material);
    }

    public static TheoryData<string> PresetNames => new()
    {
        "Dimbo Regular SDF Black Outline White", "Dimbo Regular SDF White Big Outline Black",
        "Dimbo Regular SDF White Outline Black", "Dimbo Regular SDF Gray Big Outline Black", "Dimbo Regular SDF White",
        "Dimbo Regular SDF Gray", "Dimbo Regular SDF Green", "Dimbo Regular SDF Yellow",
        "Dimbo Regular SDF Yellow Big Outline Black", "Dimbo Regular SDF Rating A+", "Dimbo Regular SDF Rating A",
        "Dimbo Regular SDF Rating B", "Dimbo Regular SDF Rating C", "Dimbo Regular SDF Rating D",
        "Dimbo Regular SDF Rating E", "Dimbo Regular SDF Rating F",
    };

    [Theory]
    [MemberData(nameof(PresetNames))]
    public void Every_style_material_exists_and_a_font_tag_draws_its_run_with_it(string name)
    {
        var m = FontMaterialPresets.Find(TestFonts.Main, name);
        Assert.NotNull(m);
        Assert.Equal(name, m.Name);
        Assert.Equal(TextShaders.SDF, m.Material.Shader.Name);
        // A big outline is measured against the plain white one with a black outline, so the test
        // needs no fixed widths.
        if (name.Contains("Big Outline"))
            Assert.True(m.OutlineWidth > FontMaterialPresets.Find(TestFonts.Main, "Dimbo Regular SDF White Outline Black")!.OutlineWidth);

        using var scope = new TextDefaultsScope();
        // The material name is written without quotes and contains blanks, so the parser has to
        // read it up to the closing bracket. Only b takes the preset; a and c keep the default
        // material, which is why both must appear among the groups.
        var layout = Lay($"a<font=\"Dimbo Regular SDF\" material={name}>b</font>c", Settings(600, 100));
        Assert.Contains(layout.Groups, g => ReferenceEquals(g.material, m.Material));
        Assert.Contains(layout.Groups, g => ReferenceEquals(g.material, TestFonts.Main.DefaultMaterial.Material));
    }

    /// <summary>
    /// The three names fail in different ways: an unknown style after the right font name, a known
    /// style after another font's name, and the font name with no style at all.
    /// </summary>
    [Theory]
    [InlineData("Dimbo Regular SDF Purple")]
    [InlineData("Other Font Gray")]
    [InlineData("Dimbo Regular SDF")]
    public void Other_material_names_are_not_found_and_the_tag_keeps_the_label_material(string name)
    {
        Assert.Null(FontMaterialPresets.Find(TestFonts.Main, name));
        var layout = Lay($"<font=\"Dimbo Regular SDF\" material={name}>b</font>", Settings(600, 100));
        // Single also demands that the failed lookup does not split the text into a second group.
        Assert.Equal(TestFonts.Main.DefaultMaterial.Material, Assert.Single(layout.Groups).material);
    }

    [Fact]
    public void Colour_multiplies_the_vertices_and_a_colour_tag_replaces_the_rgb()
    {
        using var scope = new TextDefaultsScope();
        using var t = new TestHost();
        var canvas = ScreenCanvas();
        var label = Label(canvas.Transform, "a<color=#00FF0080>b</color>", 0, 0, 300, 100);
        label.Color = new Color(1, 0, 0, 0.5f);
        t.Step();
        var v = label.Mesh.Vertices;
        // Two glyphs of four vertices each: index 0 is the first corner of a, index 4 the first
        // corner of b.
        Assert.Equal(8, v.Length);
        // Half alpha is 127.5 of 255 and rounds to 128.
        Assert.Equal(new Color32(255, 0, 0, 128), v[0].Color);
        // The tag's green replaces the label's red, since multiplying the two would give black.
        // The alphas do multiply: 0x80 is 128 / 255, and half of that comes to 64.
        Assert.Equal(new Color32(0, 255, 0, 64), v[4].Color);
        // A colour change recolours without laying out again.
        var layout = label.Layout;
        label.Color = Color.White;
        t.Step();
        Assert.Same(layout, label.Layout);
        Assert.Equal(new Color32(255, 255, 255, 255), label.Mesh.Vertices[0].Color);
    }

    [Fact]
    public void Inline_sprites_resolve_to_sheet_entries_and_take_the_text_colour_when_tinted()
    {
        var sheet = TextSpriteTests.Sheet();
        using var scope = new TextDefaultsScope(sheet: sheet);
        using var t = new TestHost();
        var canvas = ScreenCanvas();
        var label = Label(canvas.Transform, "<color=#FF8000><sprite=29><sprite name=\"Helicopter\" tint=1><sprite name=Heli color=#363636FF></color><sprite name=vip_star>",
            0, 0, 600, 100);
        t.Step();
        var parts = label.MeshParts.ToArray();
        // All entries of the sheet share one texture, so the texture of entry 0 identifies the
        // part that holds the sprites.
        var sprites = Assert.Single(parts, p => ReferenceEquals(p.Texture, sheet.At(0)!.Texture));
        Assert.Same(UiDefaults.Material, sprites.Material);
        // Three of the four sprite tags resolve, giving 3 * 4 vertices. The sheet was built
        // without vip_star, so the last tag adds nothing.
        Assert.Equal(12, sprites.Count);
        var v = label.Mesh.Vertices.Slice(sprites.Start, sprites.Count);
        // Entry 29 (the gem, named Timer): cell (5, 3) of the 8 x 8 grid of 4-pixel cells.
        Assert.Equal(new Vector2(20 / 32f, 12 / 36f), v[0].Uv);
        // Without a tint the sprite stays white, although it stands inside the orange colour tag.
        Assert.Equal(new Color32(255, 255, 255, 255), v[0].Color);
        // Helicopter is Heli, entry 61, tinted orange; the third has its own colour.
        Assert.Equal(new Vector2(5 * 4 / 32f, 7 * 4 / 36f), v[4].Uv);
        Assert.Equal(new Color32(255, 128, 0, 255), v[4].Color);
        // A colour given in the sprite tag is used as it is, in place of the surrounding orange.
        Assert.Equal(new Color32(0x36, 0x36, 0x36, 255), v[8].Color);
    }

    [Fact]
    public void The_label_sheet_wins_over_the_default_one_and_a_missing_sprite_draws_nothing()
    {
        // Both sheets have the same entries but separate textures, so the texture alone tells
        // which sheet was used.
        var own = TextSpriteTests.Sheet();
        using var scope = new TextDefaultsScope(sheet: TextSpriteTests.Sheet());
        using var t = new TestHost();
        var canvas = ScreenCanvas();
        var label = Label(canvas.Transform, "<sprite=3><sprite=99><sprite name=Nothing>", 0, 0, 600, 100);
        label.SpriteSheet = own;
        t.Step();
        var part = Assert.Single(label.MeshParts.ToArray());
        Assert.Same(own.At(0)!.Texture, part.Texture);
        // Only index 3 draws. Index 99 lies past the 64 entries and the name is unknown, so one
        // quad of four vertices remains.
        Assert.Equal(4, label.Mesh.VertexCount);
    }

    [Fact]
    public void Hangul_draws_only_with_the_korean_fallback()
    {
        using var scope = new TextDefaultsScope(fallbacks: false);
        using var t = new TestHost();
        var canvas = ScreenCanvas();
        var label = Label(canvas.Transform, "한국어 ok", 0, 0, 600, 100);
        t.Step();
        // Only o and k draw: the main font has no Hangul, and the blank has no quad.
        Assert.Equal(8, label.Mesh.VertexCount);
        Assert.False(TextDefaults.CanDisplay('한'));

        TextDefaults.GlobalFallbacks[0] = TestFonts.Korean;
        // This brings the mesh up to date at once, without a step of the host, after the fallback
        // was put in place.
        label.ForceMeshUpdate();
        // Three Hangul syllables and two Latin letters now draw, 5 * 4 vertices. They come from
        // the page textures of two fonts, so the mesh has parts for both.
        Assert.Equal(20, label.Mesh.VertexCount);
        Assert.Contains(label.MeshParts.ToArray(), p => TestFonts.Korean.Pages.Contains(p.Texture));
        Assert.Contains(label.MeshParts.ToArray(), p => TestFonts.Main.Pages.Contains(p.Texture));
    }

    [Fact]
    public void Batches_split_by_page_and_material_in_the_canvas()
    {
        using var scope = new TextDefaultsScope();
        using var t = new TestHost();
        var canvas = ScreenCanvas();
        Label(canvas.Transform, "ab 한 <font=\"Dimbo Regular SDF\" material=Dimbo Regular SDF Gray>c</font>", 0, 0, 600, 100);
        t.Step();
        var batches = canvas.Batches;
        // The three batches are ab on the main page, the Hangul syllable on the Korean page, and c
        // on the main page again but with the gray material.
        Assert.Equal(3, batches.Count);
        Assert.Contains(batches, b => TestFonts.Korean.Pages.Contains(b.Texture));
        Assert.Contains(batches, b => b.Material.Name == "Dimbo Regular SDF Gray");
        // Four visible glyphs give 16 vertices; the blanks between them add nothing.
        Assert.Equal(16, batches.Sum(b => b.Count));
    }

    [Fact]
    public void Right_to_left_follows_the_global_flag_unless_the_label_ignores_it()
    {
        using var scope = new TextDefaultsScope();
        using var t = new TestHost();
        var canvas = ScreenCanvas();
        var label = Label(canvas.Transform, "ab", 0, 0, 600, 100);
        TextDefaults.IsRightToLeft = static () => true;
        t.Step();
        // Layout is read anew on each call, so the same function serves before and after the flag
        // changes. A missing glyph gives NaN, and since comparisons with NaN are false, the
        // assertion then fails instead of passing by chance.
        float X(char c) => label.Layout.TryGetQuad(c, 0, out var r, out _) ? r.XMin : float.NaN;
        Assert.True(X('a') > X('b'));
        label.IgnoreRightToLeft = true;
        t.Step();
        Assert.True(X('a') < X('b'));
    }

    [Fact]
    public void An_unchanged_label_is_not_laid_out_or_rebuilt_again()
    {
        using var scope = new TextDefaultsScope();
        using var t = new TestHost();
        var canvas = ScreenCanvas();
        var label = Label(canvas.Transform, "<color=red>Steady</color> text", 0, 0, 600, 100);
        // The steps let the first layout and the buffers settle before the baseline is taken.
        t.Step(3);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            // Reading these properties would trigger a layout if the label still counted as
            // changed, so they belong inside the measured loop.
            _ = label.PreferredSize;
            _ = label.RenderedHeight;
            label.Rebuild();
        }
        Assert.Equal(allocated, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void Plain_text_draws_tags_as_written_and_takes_a_swapped_font()
    {
        using var scope = new TextDefaultsScope(fallbacks: false);
        using var t = new TestHost();
        var canvas = ScreenCanvas();
        var text = UiKit.Rect(canvas.Transform, "name", 0, 0, 600, 100).SceneObject.AddComponent<PlainText>();
        text.Text = "<b>김</b>";
        text.FontSize = 30;
        t.Step();
        // The string has eight characters with its tags written out. The main font lacks the
        // Hangul one and fallbacks are off, so seven draw.
        Assert.Equal(7 * 4, text.Mesh.VertexCount);
        Assert.Same(TestFonts.Main.DefaultMaterial.Material, text.Material);

        text.Font = new Font(Fonts.Korean);
        t.Step();
        Assert.Equal(8 * 4, text.Mesh.VertexCount);
        // After the swap the brackets and letters too must come from the new font's pages, with
        // nothing left over from the main font.
        Assert.All(text.MeshParts.ToArray(), p => Assert.Contains(p.Texture, text.FontAsset!.Pages));
        Assert.True(text.RaycastTarget);
    }

    [Fact]
    public void Text_from_a_kept_builder_lays_out_as_the_same_string_and_the_same_characters_again_cost_nothing()
    {
        using var scope = new TextDefaultsScope();
        using var t = new TestHost();
        var canvas = ScreenCanvas();
        var fromString = Label(canvas.Transform, "<b>FPS:</b> <color=orange>59</color>", 0, 0, 600, 50);
        var fromBuilder = Label(canvas.Transform, "", 0, 100, 600, 50);
        var sb = new System.Text.StringBuilder("<b>FPS:</b> <color=orange>59</color>");
        fromBuilder.SetText(sb);
        t.Step();
        // Both labels hold the same markup, one set as a string and one through the builder, so
        // quad count and preferred size have to agree.
        Assert.Equal(fromString.Layout.QuadCount, fromBuilder.Layout.QuadCount);
        Assert.Equal(fromString.PreferredSize, fromBuilder.PreferredSize);
        Assert.Equal("FPS: 59", fromBuilder.ParsedText);

        // The builder refilled with the same characters: no new layout, nothing allocated.
        sb.Clear().Append("<b>FPS:</b> <color=orange>").Append(59).Append("</color>");
        // The builder is refilled before this reading, so only the work of SetText itself is
        // measured.
        var before = GC.GetAllocatedBytesForCurrentThread();
        fromBuilder.SetText(sb);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);

        // Other characters lay out again; the string is made only when asked for.
        sb.Clear().Append("<b>FPS:</b> 7");
        fromBuilder.SetText(sb);
        t.Step();
        Assert.Equal("FPS: 7", fromBuilder.ParsedText);
        // Text returns the markup as it was given, while ParsedText returns the characters left
        // once the tags are taken out.
        Assert.Equal("<b>FPS:</b> 7", fromBuilder.Text);
        // Assigning a string must replace what came from the builder in both properties.
        fromBuilder.Text = "plain";
        t.Step();
        Assert.Equal(("plain", "plain"), (fromBuilder.Text, fromBuilder.ParsedText));
    }
}
