/*
 * Checks how FontAsset turns a font file into glyphs on demand: em metrics, distance fields packed
 * into texture pages, the tracking of changed rows, and the search through fallback fonts. It also
 * covers how SystemFonts and Assets hand out fonts, including files that are missing or broken.
 * Tests that count glyphs or look into pages create their own FontAsset, so they start from an
 * empty one. Tests that change TextDefaults, Assets.ContentRoot or the log's listeners undo it in
 * a finally block, because that state is static and would leak into other tests.
 */
using Vornel.Engine.Tests.Services;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Core;
using Vornel.Engine.Storage;
using Vornel.Tests.Shared;

namespace Vornel.Engine.Tests.UI.Text;

public class FontAssetTests
{
    [Fact]
    public void Glyphs_are_rasterised_on_demand_with_stable_pages_and_em_metrics()
    {
        var font = FontAsset.Create("Main SDF", Fonts.Main);
        Assert.Equal(0, font.GlyphCount);
        Assert.Empty(font.Pages);
        Assert.True(font.TryGetGlyph('A', out var a));
        Assert.True(font.TryGetGlyph('A', out var again));
        // The second lookup must come from the cache: the count stays at 1, and the page's version
        // of 1 shows that it was written just once.
        Assert.Equal(a, again);
        Assert.Equal(1, font.GlyphCount);
        Assert.Same(Assert.Single(font.Pages), a.Page);
        Assert.Equal(1, a.Page.Version);

        Assert.Equal(Fonts.Main.Advance('A'), a.Advance);
        Assert.True(font.SdfSpread is > 0.05f and < 0.3f, $"spread {font.SdfSpread}");
        Assert.Equal(font.Ascender - font.Descender + Fonts.Main.LineGap, font.LineHeight);
        // The quad is the ink plus the field's padding: from the cap height down to the baseline, 'A' sits on it.
        Assert.InRange(a.OffsetY - font.SdfSpread, 0.6f, font.Ascender);
        // OffsetY is the quad's top above the baseline, so taking off the height gives its bottom,
        // and adding the padding gives the ink's bottom. With a spread of 0.1 and ink from 0 to
        // 0.7 that is 0.8 - 0.9 + 0.1 = 0.
        Assert.InRange(a.OffsetY - a.Height + font.SdfSpread, -0.02f, 0.02f);
        // The padding lies on both sides, so it is taken off twice before the ink is compared with
        // the advance.
        Assert.InRange(a.Width - 2 * font.SdfSpread, 0.5f * a.Advance, 1.1f * a.Advance);
        var page = (float)a.Page.Width;
        // The quad and its cell must have the same proportions, or the glyph would be drawn
        // stretched. Comparing UV sizes directly works only because the page is square.
        Assert.Equal(a.Width / a.Height, a.Uv.Width / a.Uv.Height, 2);

        // The field in the page: empty in the cell's corner, inside (above half) in the foot of the left stroke.
        var x0 = (int)(a.Uv.X * page);
        var y0 = (int)(a.Uv.Y * page);
        Assert.Equal(0, a.Page.GetPixel(x0, y0).A);
        // Turns the padding from em into page pixels by way of its share of the quad's width: a
        // spread of 0.1 in a quad 0.8 wide is an eighth, so 8 pixels of a 64 pixel cell.
        var padPixels = font.SdfSpread / a.Width * a.Uv.Width * page;
        Assert.True(a.Page.GetPixel(x0 + (int)(padPixels + 2), y0 + (int)(padPixels + 1)).A > 128);

        // A space has an advance but no picture, and still counts as a glyph. The Hangul syllable
        // that this font lacks does not, so the count ends at 2.
        Assert.True(font.TryGetGlyph(' ', out var space));
        Assert.True(space.IsEmpty);
        Assert.True(space.Advance > 0);
        Assert.False(font.TryGetGlyph(0xAC00, out _));
        Assert.Equal(2, font.GlyphCount);
    }

    [Fact]
    public void The_field_falls_off_with_the_euclidean_distance_from_the_edge()
    {
        var font = FontAsset.Create("Square SDF", Fonts.Cyrillic);
        // Straight sides and square corners make the true distance to the edge easy to work out at
        // any pixel.
        Assert.True(font.TryGetGlyph(0x25A0, out var square)); // a filled square
        var page = square.Page;
        // Rounded, not cut off, because a UV times the page size can come out just below the whole
        // number.
        int size = page.Width, x0 = (int)MathF.Round(square.Uv.XMin * size), y0 = (int)MathF.Round(square.Uv.YMin * size);
        int w = (int)MathF.Round(square.Uv.Width * size), h = (int)MathF.Round(square.Uv.Height * size);
        float Field(int x, int y) => page.GetPixel(x0 + x, y0 + y).A / 255f;
        // Where the field crosses one half along a row or a column, coming from outside.
        float Crossing(Func<int, float> at, int length)
        {
            // Interpolates between the two samples on either side of one half: 0.4 at 7 and 0.6 at
            // 8 give 7 + 0.1 / 0.2 = 7.5.
            for (var i = 0; i < length - 1; i++)
                if (at(i) < 0.5f && at(i + 1) >= 0.5f)
                    return i + (0.5f - at(i)) / (at(i + 1) - at(i));
            throw new InvalidOperationException("no edge");
        }
        // Both scans run through the middle of the cell, far from the corners, where the nearest
        // edge point is straight ahead.
        var left = Crossing(x => Field(x, h / 2), w);
        var bottom = Crossing(y => Field(w / 2, y), h);
        // The field rises from 0 to 1 over twice GRADIENT_SCALE pixels, with one half on the edge.
        // The range check below ties the cell's padding to the same constant.
        var perPixel = 1f / (2 * TextShaders.GRADIENT_SCALE);
        Assert.InRange(left, TextShaders.GRADIENT_SCALE - 1, TextShaders.GRADIENT_SCALE + 1);
        for (var d = -6; d <= 6; d++)
        {
            // The edge seldom falls on a whole pixel, so the exact crossing goes into the expected
            // value: with left at 7.5 and d at -2, x is 5, which is 2.5 pixels outside.
            var x = (int)MathF.Floor(left) + d;
            Assert.Equal(0.5f + (x - left) * perPixel, Field(x, h / 2), 0.02f);
        }
        // Off the corner the distance is to the corner point, not to either side.
        for (var d = 2; d <= 5; d++)
        {
            // Three pixels off both sides is about 4.24 from the corner. A field that took the
            // nearer side's distance would give 3 and fail.
            int x = (int)MathF.Floor(left) - d, y = (int)MathF.Floor(bottom) - d;
            var distance = MathF.Sqrt((left - x) * (left - x) + (bottom - y) * (bottom - y));
            Assert.Equal(0.5f - distance * perPixel, Field(x, y), 0.02f);
        }
    }

    [Fact]
    public void Many_glyphs_spill_into_a_second_page_without_moving_or_overlapping_earlier_ones()
    {
        var font = FontAsset.Create("ko SDF", Fonts.Korean);
        Assert.True(font.TryGetGlyph('가', out var first));
        // Copied before more glyphs are requested, as the page's own array may be written to
        // later.
        var firstPixels = (Color32[])first.Page.Pixels.Clone();
        // Starts one past '가' (U+AC00), so the 400 new glyphs and the first one make 401.
        var codepoints = Enumerable.Range(0xAC01, 400).ToArray();
        font.RequestGlyphs(codepoints);
        Assert.Equal(401, font.GlyphCount);
        Assert.True(font.Pages.Count >= 2, $"{font.Pages.Count} pages");
        Assert.True(font.TryGetGlyph('가', out var still));
        Assert.Equal(first, still);
        Assert.Same(font.Pages[0], first.Page);

        var size = first.Page.Width;
        var cells = new List<(Texture2D page, int x0, int y0, int x1, int y1)>();
        foreach (var cp in codepoints.Prepend('가'))
        {
            Assert.True(font.TryGetGlyph(cp, out var g));
            Assert.False(g.IsEmpty);
            Assert.Contains(g.Page, font.Pages);
            var (x0, y0) = ((int)MathF.Round(g.Uv.XMin * size), (int)MathF.Round(g.Uv.YMin * size));
            var (x1, y1) = ((int)MathF.Round(g.Uv.XMax * size), (int)MathF.Round(g.Uv.YMax * size));
            Assert.True(x0 >= 0 && y0 >= 0 && x1 <= size && y1 <= size, $"{cp:X} at {g.Uv}");
            // Cells are half open, so neighbours may touch: 0..32 and 32..64 don't overlap because
            // 32 < 32 is false. Cells on different pages are never compared as overlapping.
            Assert.DoesNotContain(cells, c => c.page == g.Page && c.x0 < x1 && x0 < c.x1 && c.y0 < y1 && y0 < c.y1);
            cells.Add((g.Page, x0, y0, x1, y1));
        }
        // The first glyph's cell was not written again.
        var (fx0, fy0) = ((int)MathF.Round(first.Uv.XMin * size), (int)MathF.Round(first.Uv.YMin * size));
        // The copy is indexed row by row, y * size + x, in the same order GetPixel reads.
        for (var y = fy0; y < fy0 + (int)MathF.Round(first.Uv.Height * size); y++)
            for (var x = fx0; x < fx0 + (int)MathF.Round(first.Uv.Width * size); x++)
                Assert.Equal(firstPixels[y * size + x], first.Page.GetPixel(x, y));
    }

    [Fact]
    public void A_glyph_added_to_a_page_marks_only_the_rows_it_was_written_to()
    {
        var font = FontAsset.Create("Main SDF", Fonts.Main);
        // Creates the page first, so the version noted below already includes these two glyphs and
        // only the write for 'Q' comes after it.
        font.RequestGlyphs("Ab");
        var page = font.Pages[0];
        var seen = page.Version;
        Assert.True(font.TryGetGlyph('Q', out var q));
        Assert.Same(page, q.Page);
        Assert.True(page.ChangedRowsSince(seen, out var first, out var end));
        var size = page.Height;
        var (y0, y1) = ((int)MathF.Round(q.Uv.YMin * size), (int)MathF.Round(q.Uv.YMax * size));
        // The range may be wider than the cell but must not miss any of its rows. The next check
        // caps it at an eighth of the page, so that reporting the whole page doesn't pass.
        Assert.True(first <= y0 && y1 <= end, $"rows {first}..{end} miss the glyph's {y0}..{y1}");
        Assert.True(end - first < size / 8, $"rows {first}..{end} of {size}");
    }

    [Fact]
    public void Cached_glyphs_cost_no_allocation()
    {
        var font = FontAsset.Create("Main SDF", Fonts.Main);
        const string text = "Cached glyphs, 0123!";
        font.RequestGlyphs(text);
        var count = font.GlyphCount;
        // The text has 20 characters, but 'h' and the space come twice, so 18 glyphs are expected.
        Assert.Equal(text.Distinct().Count(), count);
        var pageVersion = font.Pages[0].Version;
        var advance = 0f;
        void Lookups()
        {
            font.RequestGlyphs(text);
            foreach (var c in text)
                if (font.FindGlyph(c, out var g, out _))
                    advance += g.Advance;
            // A character no font has: its first lookup notes it as missing.
            font.FindGlyph(0x1F600, out _, out _);
        }
        // Run once before measuring, so that one-time work, such as noting the missing character,
        // isn't counted.
        Lookups();
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (var i = 0; i < 1000; i++)
                Lookups();
        }));
        // Shows that the lookups really found glyphs; without hits the zero allocation would prove
        // nothing.
        Assert.True(advance > 0);
        Assert.Equal(count, font.GlyphCount);
        Assert.Equal(pageVersion, font.Pages[0].Version);
    }

    [Fact]
    public void Request_glyphs_takes_what_the_font_has_once_with_surrogate_pairs_whole()
    {
        var font = FontAsset.Create("ja SDF", Fonts.Japanese);
        // U+2000B is stored as the two chars D840 and DC0B. Taken one by one, neither is a
        // character, and the ideograph would be lost.
        font.RequestGlyphs("あ\U0002000Bあ 가");
        Assert.Equal(3, font.GlyphCount); // あ, the extension-B ideograph, the space; no Hangul in this font
        Assert.True(font.TryGetGlyph(0x2000B, out var ext));
        Assert.False(ext.IsEmpty);
    }

    /// <summary>
    /// Each row holds a label, a codepoint and the name of the font asset expected to supply it, or
    /// null when none does. The names must match those given in the test below.
    /// </summary>
    public static TheoryData<string, int, string?> SearchOrder() => new()
    {
        { "own", 'A', "main" },
        { "first own fallback", 0x263A, "ru" },
        { "first own fallback before the second", 0x25A0, "ru" },
        { "own fallback before the global ones", 0x4E2D, "zh" },
        { "global fallback after an empty slot", 0xAC00, "ko" },
        { "nowhere", 0x0E01, null },
    };

    [Theory]
    [MemberData(nameof(SearchOrder))]
    public void Find_glyph_searches_the_font_then_its_fallbacks_then_the_global_ones(string what, int codepoint, string? expected)
    {
        _ = what;
        var main = FontAsset.Create("main", Fonts.Main);
        main.Fallbacks.Add(FontAsset.Create("ru", Fonts.Cyrillic));
        main.Fallbacks.Add(FontAsset.Create("zh", Fonts.Chinese));
        // A copy, since the slots are overwritten in place below.
        var saved = TextDefaults.GlobalFallbacks.ToArray();
        try
        {
            // The empty first slot must be passed over and not end the search, or the Korean font
            // in the second would never be asked.
            TextDefaults.GlobalFallbacks[0] = null;
            TextDefaults.GlobalFallbacks[1] = FontAsset.Create("ko", Fonts.Korean);
            var found = main.FindGlyph(codepoint, out var glyph, out var source);
            Assert.Equal(expected is not null, found);
            Assert.Equal(expected, source?.Name);
            if (found)
            {
                // Asking the source directly must give the same glyph, which proves that the
                // reported font and the returned glyph belong together.
                Assert.True(source!.TryGetGlyph(codepoint, out var own));
                Assert.Equal(own, glyph);
            }
        }
        finally
        {
            for (var i = 0; i < saved.Length; i++)
                TextDefaults.GlobalFallbacks[i] = saved[i];
        }
    }

    /// <summary>
    /// '가' can be shown only while the Korean fallback is set, and U+1F600 is in neither font, so
    /// it stays false even then.
    /// </summary>
    [Theory]
    [InlineData('A', false, true)]
    [InlineData('A', true, true)]
    [InlineData('가', false, false)]
    [InlineData('가', true, true)]
    [InlineData(0x1F600, true, false)]
    public void Can_display_asks_the_default_font_and_the_set_global_fallbacks(int codepoint, bool koFallback, bool expected)
    {
        var saved = (TextDefaults.DefaultFont, TextDefaults.GlobalFallbacks.ToArray());
        try
        {
            TextDefaults.DefaultFont = FontAsset.Create("main", Fonts.Main);
            TextDefaults.GlobalFallbacks[0] = koFallback ? FontAsset.Create("ko", Fonts.Korean) : null;
            // Cleared so that a font left in this slot can't supply '가' when the case expects
            // false.
            TextDefaults.GlobalFallbacks[1] = null;
            Assert.Equal(expected, TextDefaults.CanDisplay(codepoint));
        }
        finally
        {
            TextDefaults.DefaultFont = saved.Item1;
            for (var i = 0; i < saved.Item2.Length; i++)
                TextDefaults.GlobalFallbacks[i] = saved.Item2[i];
        }
    }

    [Fact]
    public void Defaults_have_at_least_two_fallback_slots_and_lay_out_left_to_right()
    {
        // Tests here write to slots 0 and 1, so both must exist.
        Assert.True(TextDefaults.GlobalFallbacks.Count >= 2);
        Assert.False(TextDefaults.IsRightToLeft());
        Assert.Throws<ArgumentNullException>(() => TextDefaults.IsRightToLeft = null!);
    }

    [Fact]
    public void A_missing_fallback_file_logs_a_warning_and_covers_nothing()
    {
        var warnings = new List<string>();
        void Listen(string message, string _, LogType type)
        {
            if (type == LogType.Warning)
                warnings.Add(message);
        }
        EngineLog.MessageReceivedThreaded += Listen;
        try
        {
            // The random name makes sure no earlier load has used this path and lets the warning
            // be recognised among others.
            var path = $"/nonexistent/vornel-{Guid.NewGuid():N}.ttf";
            var font = SystemFonts.Load("Missing ko", path);
            // A missing file still gives a font asset, and the same one each time, so callers get
            // an object without glyphs and not null.
            Assert.Same(font, SystemFonts.Load("Missing ko", path));
            Assert.False(font.HasGlyph('가'));
            // FindGlyph also asks the global fallbacks, so this holds as long as none of them has
            // an 'A'.
            Assert.False(font.FindGlyph('A', out _, out _));
            Assert.Contains(warnings, w => w.Contains(path));
        }
        finally
        {
            EngineLog.MessageReceivedThreaded -= Listen;
        }
    }

    [Fact]
    public void The_asset_loader_gives_the_font_its_file_and_one_font_asset_and_refuses_a_bad_file()
    {
        using var content = new TempFolder();
        Directory.CreateDirectory(content.Sub("fonts"));
        File.Copy(Fonts.MainPath, content.Sub("fonts", "Main.ttf"));
        // A file that exists but can't be read as a font. Loading it must give null, just like the
        // missing file further down.
        File.WriteAllBytes(content.Sub("fonts", "Broken.ttf"), "not a font"u8.ToArray());
        Assets.ContentRoot = content.Path;
        try
        {
            var font = Assets.Load<Font>("fonts/Main")!;
            Assert.False(font.IsBuiltIn);
            // The path works with and without its extension, and both forms lead to the same
            // cached object.
            Assert.Same(font.File, Assets.Load<FontFile>("fonts/Main.ttf"));
            var asset = Assets.Load<FontAsset>("fonts/Main")!;
            Assert.Same(asset, font.Asset);
            Assert.Same(asset, Assets.Load<FontAsset>("fonts/Main.ttf"));
            // The asset's name is the file name without folder or extension.
            Assert.Equal("Main", asset.Name);
            Assert.True(asset.HasGlyph('A'));
            Assert.Null(Assets.Load<Font>("fonts/Broken"));
            Assert.Null(Assets.Load<FontAsset>("fonts/Missing"));
            Assert.Null(Font.BuiltIn.Asset);
        }
        finally
        {
            // Clears the root before the temporary folder is deleted, as the finally block runs
            // before the using declaration disposes it.
            Assets.ContentRoot = null;
        }
    }

    [Fact]
    public void The_shipped_main_font_loads_from_the_content_folder()
    {
        var file = Assets.Load<FontFile>("fonts/Comfortaa-Regular");
        Assert.NotNull(file);
        // The asset's name is given here and doesn't come from the file. The default material's
        // name is built from it by adding " Material".
        var main = FontAsset.Create("Dimbo Regular SDF", file);
        Assert.Equal("Dimbo Regular SDF Material", main.DefaultMaterial.Name);
        Assert.True(File.Exists(Path.Combine(AppPaths.ContentFolder, "fonts", "Comfortaa-LICENSE.txt")));
    }
}
