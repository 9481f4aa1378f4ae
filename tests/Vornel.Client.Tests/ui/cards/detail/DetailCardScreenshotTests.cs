using Vornel.Engine;
using Vornel.Engine.Tests;

namespace Vornel.Tests.Cards;

/// <summary>The detail window as drawn: the figurine turning on its stage, the rarity, the rows and the level.</summary>
[Collection(RaylibCollection.NAME)]
public class DetailCardScreenshotTests
{
    private static bool Near(Color32 a, Color b, int tolerance = 30) =>
        Math.Abs(a.R - b.R * 255) < tolerance && Math.Abs(a.G - b.G * 255) < tolerance && Math.Abs(a.B - b.B * 255) < tolerance;

    [ScreenshotFact]
    public void The_window_shows_the_turning_figurine_centred_and_its_stat_rows()
    {
        using var w = new CardWorld(DetailWindow.Profile(DetailWindow.Rifle), window: true);
        var window = DetailWindow.Open("bl_hmg", ["bl_rifle", "bl_hmg"]);
        w.StepUntil(() => window.currentFigurine != null && Game.UI!.windows!.fullscreen!.isIdle, "the figurine on the stage");
        w.Step(10);
        var first = w.Screenshot("detail-window");
        w.Step(20);
        var second = w.Screenshot("detail-window-later");
        // The figurine's stage sits in the left pane, its middle at (270, 326) from the top-left of the screen.
        var changed = 0;
        var drawn = 0;
        for (var y = 180; y < 480; y += 4)
            for (var x = 120; x < 420; x += 4)
            {
                var a = first.GetPixel(x, 719 - y);
                if (!Near(a, Palette.PanelDark, 12) && !Near(a, Palette.Glow, 40))
                    drawn++;
                if (!a.Equals(second.GetPixel(x, 719 - y)))
                    changed++;
            }
        Assert.True(drawn > 200, "the figurine is drawn on its stage: " + drawn);
        Assert.True(changed > 20, "the figurine turns between two frames: " + changed);
        Assert.Equal("Hit points", window.hp!.title!.text);
    }
}
