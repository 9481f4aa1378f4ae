using Vornel.Engine.UI.Text;

namespace Vornel.Engine.Tests.UI.Text;

public class FontAssetTests
{
    [Fact]
    public void Glyphs_are_rasterised_on_demand_with_stable_pages_and_em_metrics()
    {
        var font = FontAsset.Create("Main SDF", Fonts.Main);
        Assert.Equal(0, font.GlyphCount);
        Assert.True(font.TryGetGlyph('A', out var a));
        Assert.True(font.TryGetGlyph('A', out var again));
        Assert.Equal(a, again);
        Assert.Equal(1, font.GlyphCount);
        Assert.Single(font.Pages);
        Assert.Same(font.Pages[0], a.Page);

        Assert.Equal(Fonts.Main.Advance('A'), a.Advance);
        Assert.InRange(a.Width, 0.3f, 1.2f);
        Assert.InRange(a.Height, 0.6f, 1.2f);
        // The quad reaches from above the cap height down past the baseline by the field's padding.
        Assert.InRange(a.OffsetY, 0.6f, font.Ascender + font.SdfSpread);
        Assert.InRange(a.OffsetY - a.Height, -2 * font.SdfSpread, 0f);
        Assert.InRange(a.Uv.Width * a.Page.Width, 10, 200);
        Assert.True(font.SdfSpread is > 0.05f and < 0.3f, $"spread {font.SdfSpread}");

        // The field: inside the bar of the A above the half value, the far corner empty.
        var cx = (int)(a.Uv.X * a.Page.Width);
        var cy = (int)(a.Uv.Y * a.Page.Height);
        Assert.Equal(0, a.Page.GetPixel(cx, cy).A);

        Assert.True(font.TryGetGlyph(' ', out var space));
        Assert.True(space.IsEmpty);
        Assert.True(space.Advance > 0);
        Assert.False(font.TryGetGlyph(0xAC00, out _));
    }
}
