/*
 * Checks how many pixels ShotComparison.Compare counts as differing between a reference and a
 * shot, with small pictures built in memory and altered pixel by pixel.
 */
using Vornel.BattleView;
using Vornel.Engine;

namespace Vornel.Tests.Battlefield;

public class ShotComparisonTests
{
    /// <summary>
    /// Red and green step by 20 per column and row, so at 10 by 10 they reach 180 and leave room to
    /// add the threshold within a byte.
    /// </summary>
    private static Texture2D Picture(int w, int h, Action<Texture2D>? change = null)
    {
        var t = new Texture2D(w, h, "shot");
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                t.SetPixel(x, y, new Color32((byte)(x * 20), (byte)(y * 20), 100));
        change?.Invoke(t);
        return t;
    }

    /// <summary>
    /// A difference equal to THRESHOLD still passes. Without a usable reference the shot's own
    /// pixels all count: 10 × 9 gives 90.
    /// </summary>
    public static TheoryData<string, Texture2D?, Texture2D, int> Cases => new()
    {
        { "the same picture", Picture(10, 10), Picture(10, 10), 0 },
        { "three pixels past rounding", Picture(10, 10), Picture(10, 10, t => { for (var i = 0; i < 3; i++) t.Pixels[i * 7] = t.Pixels[i * 7] with { B = (byte)(100 + ShotComparison.THRESHOLD + 1) }; }), 3 },
        { "every pixel within rounding", Picture(10, 10), Picture(10, 10, t => { for (var i = 0; i < 100; i++) t.Pixels[i] = t.Pixels[i] with { G = (byte)(t.Pixels[i].G + ShotComparison.THRESHOLD) }; }), 0 },
        { "another size", Picture(10, 10), Picture(10, 9), 90 },
        { "no reference", null, Picture(10, 10), 100 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_shot_differs_from_its_reference_by_the_pixels_past_rounding(string what, Texture2D? reference, Texture2D shot, int differing) =>
        Assert.Equal(differing, ShotComparison.Compare(reference, shot, what).Differing);
}
