using Vornel.Engine;

namespace Vornel.Tests.Hub;

using Vornel.Client.App;
using Vornel.Client.Ui.Hub;

/// <summary>Each language's flag is a painted banner of its own, not a plain tile.</summary>
public class LanguageFlagTests
{
    // The opaque colours of the picture, coarsely binned so that anti-aliased edges do not count.
    private static HashSet<int> Colours(Texture2D t)
    {
        var colours = new HashSet<int>();
        var counts = new Dictionary<int, int>();
        foreach (var p in t.Pixels)
            if (p.A == 255)
            {
                var key = (p.R >> 5) << 6 | (p.G >> 5) << 3 | (p.B >> 5);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        foreach (var (key, n) in counts)
            if (n > t.Pixels.Length / 100)
                colours.Add(key);
        return colours;
    }

    [Fact]
    public void Every_language_has_a_flag_of_several_colours_with_a_banners_transparent_corners_and_no_two_are_alike()
    {
        var seen = new Dictionary<string, string>();
        foreach (var code in Game.SupportedLanguages)
        {
            var texture = LanguageControl.Flag(code).Texture;
            Assert.False(texture.IsPlaceholder, code);
            // A 3:2 banner in a square picture: the top and bottom rows are clear.
            Assert.Equal(0, texture.GetPixel(texture.Width / 2, 1).A);
            Assert.True(Colours(texture).Count >= 2, $"the flag of {code} is one colour");
            var signature = string.Join(",", texture.Pixels.Where((_, i) => i % 37 == 0).Select(p => p.R / 64 * 16 + p.G / 64 * 4 + p.B / 64));
            Assert.False(seen.TryGetValue(signature, out var other), $"the flags of {code} and {other} look the same");
            seen[signature] = code;
        }
    }
}
