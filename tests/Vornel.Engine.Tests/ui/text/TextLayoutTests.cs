/*
 * Checks line breaking, alignment, overflow, automatic size and style tags of the text layout on
 * its own, with no component or canvas. Most tests build settings with Settings, run them through
 * Lay, which parses the text as rich text and lays it out in a fresh TextLayout, and then read
 * lines, quads, sizes or material groups. Rect widths mostly come from measuring a sample with
 * Width and adding a pixel, so expectations don't depend on exact glyph widths. Fallback fonts are
 * static state, so tests that rely on them open a TextDefaultsScope. Y grows upward.
 */
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;
using static Vornel.Engine.Tests.UI.Text.TextKit;

namespace Vornel.Engine.Tests.UI.Text;

public class TextLayoutTests
{
    /// <summary>
    /// Each number is a column bit plus a row bit: 1, 2 and 4 for left, centre and right, on top of
    /// 256 for top, 512 for middle, 1024 for bottom, 2048 for baseline and 4096 for midline.
    /// MiddleRight, for one, is 512 + 4 = 516.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.MiddleLeft, 513)]
    [InlineData(TextAlignment.MiddleCenter, 514)]
    [InlineData(TextAlignment.MiddleRight, 516)]
    [InlineData(TextAlignment.MidlineLeft, 4097)]
    [InlineData(TextAlignment.MidlineCenter, 4098)]
    [InlineData(TextAlignment.MidlineRight, 4100)]
    [InlineData(TextAlignment.TopLeft, 257)]
    [InlineData(TextAlignment.TopCenter, 258)]
    [InlineData(TextAlignment.BottomRight, 1028)]
    [InlineData(TextAlignment.BaselineLeft, 2049)]
    public void Alignments_keep_their_stored_numbers(TextAlignment alignment, int value) =>
        Assert.Equal(value, (int)alignment);

    [Fact]
    public void Wrapping_breaks_at_the_last_blank_that_fits()
    {
        // The extra pixel keeps rounding from pushing out the last word that should fit.
        var w = Width("alpha beta") + 1;
        Assert.True(w < Width("alpha beta gamma"));
        // The trailing a matters: if gamma were the last word it would stand alone, and beta would
        // be taken down to join it, hiding the plain rule tested here.
        var layout = Lay("alpha beta gamma a", Settings(w, 1000));
        Assert.Equal(["alpha beta", "gamma a"], Lines(layout));
    }

    /// <summary>
    /// In the first case cc would be left alone, so bb moves down to it. The second shows that a
    /// line break ends the paragraph and the rule applies before it. In the third, b and ccccc
    /// together are wider than the line, so b stays. In the fourth the first line has only one
    /// word, and moving it would leave nothing there.
    /// </summary>
    [Theory]
    [InlineData("aaa bb cc", "aaa bb", new[] { "aaa", "bb cc" })]
    [InlineData("aaa bb cc\nnext", "aaa bb", new[] { "aaa", "bb cc", "next" })]
    [InlineData("aaaa b ccccc", "aaaa b", new[] { "aaaa b", "ccccc" })]
    [InlineData("aaaa ccc", "aaaa", new[] { "aaaa", "ccc" })]
    public void A_paragraphs_last_word_does_not_stand_alone_where_the_word_before_it_can_join_it(string text, string fits, string[] lines)
    {
        var layout = Lay(text, Settings(Width(fits) + 1, 1000));
        Assert.Equal(lines, Lines(layout));
    }

    [Fact]
    public void A_character_or_two_left_at_the_end_of_a_CJK_paragraph_take_those_before_along()
    {
        using var scope = new TextDefaultsScope();
        TextDefaults.GlobalFallbacks[0] = TestFonts.Japanese;
        const string text = "ボックスの開封が早くなる";
        // The line has room for ten of the twelve characters, which would leave two at the end.
        // One more is taken down, so the lines hold nine and three.
        var layout = Lay(text, Settings(Width("ボックスの開封が早く") + 1, 1000));
        Assert.Equal(["ボックスの開封が早", "くなる"], Lines(layout));
        // This longer text has no exact expectation; it only demands that more than two characters
        // end up on the last line.
        var vip = Lines(Lay("すべてのパックでゴールドとジェムが増量、毎日無料リセット、ボックスの開封が早くなる", Settings(720, 1000)));
        Assert.True(vip[^1].Length > 2, string.Join("|", vip));
    }

    [Fact]
    public void A_word_longer_than_the_line_is_cut_between_characters()
    {
        var w = Width("abcde") + 1;
        var layout = Lay("abcdefghijkl", Settings(w, 1000));
        var lines = Lines(layout);
        Assert.True(lines.Count >= 2);
        // Joining the lines gives the word back unchanged, so the cut neither loses a character
        // nor adds a hyphen.
        Assert.Equal("abcdefghijkl", string.Concat(lines));
        Assert.All(lines, l => Assert.True(Width(l) <= w + 0.01f, $"\"{l}\" is wider than the line"));
    }

    [Theory]
    [InlineData("日本語のテキストを折り返します。")]
    [InlineData("안녕하세요반갑습니다여러분")]
    [InlineData("中文文本在这里换行。")]
    public void Wrapping_breaks_inside_a_CJK_run(string text)
    {
        using var scope = new TextDefaultsScope();
        // Japanese takes the first place here, ahead of Korean, the reverse of the order the scope
        // sets up.
        TextDefaults.GlobalFallbacks[0] = TestFonts.Japanese;
        TextDefaults.GlobalFallbacks[1] = TestFonts.Korean;
        // The width is four and a half times the font size, room for about four full-width
        // characters, so each sample has to wrap.
        var layout = Lay(text, Settings(36 * 4.5f, 1000));
        var lines = Lines(layout);
        Assert.True(lines.Count >= 2, string.Join("|", lines));
        Assert.Equal(text, string.Concat(lines).Replace("\u2026", ""));
        // Closing punctuation stays with the character before it.
        Assert.All(lines.Skip(1), l => Assert.DoesNotContain(l[0], "。、"));
    }

    [Fact]
    public void Latin_next_to_CJK_may_break_between_them_but_not_inside_the_word()
    {
        using var scope = new TextDefaultsScope();
        // Hello fits but nothing after it does. The text has no blank, so the first line can only
        // equal Hello if a break is allowed right before the first CJK character.
        var w = Width("Hello") + 1;
        var layout = Lay("Hello日本", Settings(w, 1000));
        Assert.Equal("Hello", Lines(layout)[0]);
    }

    [Fact]
    public void Without_wrapping_only_line_breaks_start_lines()
    {
        // At 10 pixels the rect is far narrower than either line, so any wrapping would show up as
        // extra lines.
        var layout = Lay("alpha beta gamma\ndelta", Settings(10, 1000, wrap: false));
        Assert.Equal(["alpha beta gamma", "delta"], Lines(layout));
    }

    [Theory]
    [InlineData(TextAlignment.TopLeft, 0.0)]
    [InlineData(TextAlignment.TopCenter, 0.5)]
    [InlineData(TextAlignment.TopRight, 1.0)]
    public void Lines_are_placed_by_the_horizontal_alignment(TextAlignment alignment, double share)
    {
        const float W = 600;
        var layout = Lay("Wide", Settings(W, 100, alignment: alignment));
        var width = Width("Wide");
        Assert.True(layout.TryGetQuad('W', 0, out var first, out _));
        // The share is the part of the unused width that goes to the left of the line: none for
        // left, half for centre, all of it for right.
        var free = W - width;
        var expectedPen = (float)(free * share);
        // The first glyph's quad starts near the pen (its bearing and padding are a few pixels).
        Assert.InRange(first.XMin, expectedPen - 8, expectedPen + 8);
    }

    [Fact]
    public void Middle_centres_the_line_boxes_and_midline_the_drawn_glyphs()
    {
        const float H = 200;
        // The letter o has neither ascender nor descender, so its drawn centre differs from the
        // centre of the line box. That difference is what separates the two alignments below.
        var top = Lay("ooo", Settings(300, H, size: 72, alignment: TextAlignment.TopLeft));
        var middle = Lay("ooo", Settings(300, H, size: 72, alignment: TextAlignment.MiddleLeft));
        var midline = Lay("ooo", Settings(300, H, size: 72, alignment: TextAlignment.MidlineLeft));
        var box = top.RenderedHeight;
        // Middle: the block moved down by half the free height.
        Assert.Equal(top.GlyphBounds.Center.Y - (H - box) / 2, middle.GlyphBounds.Center.Y, 0.01f);
        // Midline: the glyphs themselves centred; for lower-case letters that is higher than middle puts them.
        Assert.Equal(H / 2, midline.GlyphBounds.Center.Y, 0.01f);
        Assert.True(midline.GlyphBounds.Center.Y - middle.GlyphBounds.Center.Y > 2,
            $"midline {midline.GlyphBounds.Center.Y} middle {middle.GlyphBounds.Center.Y}");
    }

    [Fact]
    public void Bottom_puts_the_last_line_box_on_the_rect_bottom()
    {
        var top = Lay("A\nB", Settings(300, 300));
        var bottom = Lay("A\nB", Settings(300, 300, alignment: TextAlignment.BottomLeft));
        // The top-aligned block leaves 300 minus its height free beneath it, and bottom alignment
        // moves the glyphs down by exactly that much.
        Assert.Equal(top.GlyphBounds.YMin - (300 - top.RenderedHeight), bottom.GlyphBounds.YMin, 0.01f);
    }

    [Fact]
    public void Line_spacing_adds_hundredths_of_the_size_between_lines()
    {
        var s = Settings(300, 1000, size: 40);
        var plain = Lay("A\nA", s);
        s.LineSpacing = 30;
        var spaced = Lay("A\nA", s);
        Assert.True(plain.TryGetQuad('A', 1, out var a, out _));
        Assert.True(spaced.TryGetQuad('A', 1, out var b, out _));
        // A spacing of 30 at size 40 is 0.3 * 40 = 12 pixels, so the second A sits 12 lower.
        Assert.Equal(0.3f * 40, a.YMin - b.YMin, 0.01f);
        // Two lines have one gap between them, so the height grows by 12 once.
        Assert.Equal(plain.RenderedHeight + 12, spaced.RenderedHeight, 0.01f);
    }

    [Theory]
    [InlineData(TextOverflow.Overflow, 4, false)]
    [InlineData(TextOverflow.Truncate, 2, false)]
    [InlineData(TextOverflow.Ellipsis, 2, true)]
    public void Overflow_modes_drop_the_lines_below_the_rect(TextOverflow mode, int lines, bool ellipsis)
    {
        var two = Lay("A\nA", Settings(300, 1000)).RenderedHeight;
        // The rect holds two lines and a spare pixel, so the third and fourth of the text below
        // lie outside it.
        var s = Settings(300, two + 1);
        s.Overflow = mode;
        var layout = Lay("one\ntwo\nthree\nfour", s);
        Assert.Equal(lines, layout.LineCount);
        Assert.Equal(mode != TextOverflow.Overflow, layout.Overflowed);
        var last = layout.LineText(layout.LineCount - 1);
        // Either the single ellipsis character or three dots will do.
        Assert.Equal(ellipsis, last.EndsWith('\u2026') || last.EndsWith("..."));
        // The comparison binds tighter than the equality, so this asks whether the preferred
        // height exceeds the drawn one exactly when lines were dropped. The preferred size still
        // counts the dropped lines.
        Assert.True(layout.PreferredSize.Y > layout.RenderedHeight == (mode != TextOverflow.Overflow));
    }

    [Fact]
    public void Ellipsis_cuts_a_line_too_wide_without_wrapping()
    {
        var w = Width("abcdef");
        var s = Settings(w, 100, wrap: false);
        s.Overflow = TextOverflow.Ellipsis;
        var layout = Lay("abcdefghijklmnop", s);
        var line = layout.LineText(0);
        Assert.StartsWith("abc", line);
        // The line is measured with its ellipsis, which must fit within the width of abcdef too.
        // That leaves room for fewer letters, so only the first three are demanded above.
        Assert.True(Width(line) <= w + 0.01f, line);
    }

    [Fact]
    public void Auto_size_picks_the_largest_size_that_fits()
    {
        const string TEXT = "A rather long sentence that has to wrap over a few lines";
        var s = Settings(300, 120);
        s.AutoSize = true;
        s.FontSizeMin = 10;
        s.FontSizeMax = 100;
        var layout = Lay(TEXT, s);
        var size = layout.FontSize;
        Assert.InRange(size, 10.5f, 99f);
        // Lays the text out at a fixed size with automatic sizing off, as an independent check of
        // the size that was chosen.
        bool Fits(float at)
        {
            var l = Lay(TEXT, Settings(300, 120, size: at));
            return l.PreferredSize.Y <= 120.01f;
        }
        Assert.True(Fits(size));
        // Half a unit more must already be too tall, which pins the result to the largest fitting
        // size within that step.
        Assert.False(Fits(size + 0.5f));
        // A short text takes the maximum, one that cannot fit the minimum.
        Assert.Equal(100, Lay("Hi", s with { Rect = new Rect(0, 0, 1000, 1000) }).FontSize);
        Assert.Equal(10, Lay(TEXT + TEXT + TEXT + TEXT, s with { Rect = new Rect(0, 0, 40, 20) }).FontSize);
    }

    [Fact]
    public void A_size_tag_scales_its_glyphs()
    {
        var layout = Lay("A<size=72>A</size>", Settings(1000, 1000, size: 36));
        Assert.True(layout.TryGetQuad('A', 0, out var small, out _));
        Assert.True(layout.TryGetQuad('A', 1, out var big, out _));
        // Twice the font size, 72 against 36, gives a quad twice as high.
        Assert.Equal(2f, big.Height / small.Height, 0.01f);
    }

    [Fact]
    public void Voffset_moves_its_run_up_or_down_in_pixels()
    {
        var layout = Lay("A<voffset=-15>A</voffset>A", Settings(1000, 1000));
        Assert.True(layout.TryGetQuad('A', 0, out var a, out _));
        Assert.True(layout.TryGetQuad('A', 1, out var b, out _));
        Assert.True(layout.TryGetQuad('A', 2, out var c, out _));
        Assert.Equal(-15, b.YMin - a.YMin, 0.01f);
        // The closing tag brings the third A back to the height of the first.
        Assert.Equal(a.YMin, c.YMin, 0.01f);
    }

    [Fact]
    public void Bold_runs_draw_with_a_dilated_copy_of_the_material_and_advance_further()
    {
        var plain = Lay("ab", Settings(1000, 1000));
        var bold = Lay("<b>ab</b>", Settings(1000, 1000));
        // Single shows that both bold letters share one material and so one group.
        var m = Assert.Single(bold.Groups).material;
        Assert.NotSame(TestFonts.Main.DefaultMaterial.Material, m);
        Assert.True(FontMaterial.Of(m).FaceDilate > TestFonts.Main.DefaultMaterial.FaceDilate);
        // Asking for the bold variant of the same material again returns the same object, so it is
        // not copied for each request.
        Assert.Same(m, FontMaterialPresets.Bold(TestFonts.Main.DefaultMaterial.Material));
        Assert.True(bold.PreferredSize.X > plain.PreferredSize.X);
    }

    [Fact]
    public void A_font_tag_naming_a_fallback_draws_with_that_font_and_an_unknown_name_with_the_label_font()
    {
        using var scope = new TextDefaultsScope();
        // Both fonts can draw a Latin a, so finding it on a Korean page shows that the tag chose
        // the font by its asset name, not that a glyph was missing.
        var layout = Lay("<font=\"NanumGothic ko SDF\">a</font><font=\"Nowhere SDF\">b</font>", Settings(1000, 1000));
        Assert.Contains(layout.Groups, g => TestFonts.Korean.Pages.Contains(g.texture));
        Assert.Contains(layout.Groups, g => TestFonts.Main.Pages.Contains(g.texture));
    }

    [Fact]
    public void Right_to_left_reverses_the_line_and_mirrors_the_alignment()
    {
        var s = Settings(600, 100);
        // This layout is made before the flag is set, so it serves as the left-to-right reference.
        var ltr = Lay("abc", s);
        s.RightToLeft = true;
        var rtl = Lay("abc", s);
        Assert.True(ltr.TryGetQuad('a', 0, out var la, out _));
        Assert.True(ltr.TryGetQuad('c', 0, out var lc, out _));
        Assert.True(rtl.TryGetQuad('a', 0, out var ra, out _));
        Assert.True(rtl.TryGetQuad('c', 0, out var rc, out _));
        Assert.True(la.XMin < lc.XMin);
        Assert.True(ra.XMin > rc.XMin);
        // Left alignment reads as right: the first character ends at the rect's right side.
        Assert.InRange(ra.XMax, 600 - 10, 600 + 10);
    }

    [Fact]
    public void A_code_point_no_font_has_draws_nothing()
    {
        using var scope = new TextDefaultsScope(fallbacks: false);
        var layout = Lay("a\U0001F600한b", Settings(600, 100));
        // The emoji is one code point although it takes two UTF-16 units. Neither it nor the
        // Hangul syllable has a glyph with fallbacks off, so only a and b give quads, and the text
        // after the gap is still laid out.
        Assert.Equal(2, layout.QuadCount);
        Assert.True(layout.TryGetQuad('b', 0, out _, out _));
    }

    [Fact]
    public void Laying_a_text_out_again_allocates_nothing()
    {
        using var scope = new TextDefaultsScope();
        var parsed = new ParsedText();
        // The text and settings bring together colour, bold, a sprite, fallback glyphs, wrapping,
        // automatic size and an ellipsis, so each of these paths is covered by the measurement.
        parsed.Update("<color=yellow>Long</color> words <b>wrap</b> over lines <sprite=29> 日本語 and a cut…", true);
        var s = Settings(200, 80);
        s.AutoSize = true;
        s.FontSizeMin = 10;
        s.FontSizeMax = 60;
        s.Overflow = TextOverflow.Ellipsis;
        var layout = new TextLayout();
        layout.Run(parsed, s);
        var mesh = new Vornel.Engine.UI.UiMesh();
        var parts = new List<Vornel.Engine.UI.MeshPart>();
        // The first run and fill let the layout, the mesh and the parts list grow to the size they
        // need; the repeat below must manage with those buffers.
        layout.Fill(mesh, parts, Color.White);
        var before = GC.GetAllocatedBytesForCurrentThread();
        layout.Run(parsed, s);
        mesh.Clear();
        layout.Fill(mesh, parts, Color.White);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void Empty_text_has_no_lines_and_no_height()
    {
        var layout = Lay("", Settings(100, 100));
        // An empty string gives no line at all, rather than one empty line with the height of the
        // font.
        Assert.Equal(0, layout.LineCount);
        Assert.Equal(0, layout.RenderedHeight);
        Assert.Equal(0, layout.QuadCount);
    }
}
