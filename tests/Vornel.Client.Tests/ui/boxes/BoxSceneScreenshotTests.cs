using Vornel.Engine;
using Vornel.Engine.Tests;

namespace Vornel.Tests.Boxes;

/// <summary>The box scene as drawn: the crate on its floor, a figurine mid-reveal with its glow, the counter.</summary>
[Collection(RaylibCollection.NAME)]
public class BoxSceneScreenshotTests
{
    private static string Shots => Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOTS") is { Length: > 0 } keep ? keep
        : Path.Combine(Path.GetTempPath(), "vornel-boxshots");

    private static Texture2D Shot(BoxSceneWorld w, string name)
    {
        Directory.CreateDirectory(Shots);
        var path = Path.Combine(Shots, name + ".png");
        w.W.Ui.ui.Host.RequestScreenshot(path);
        w.W.Step();
        return ImageCodec.Decode(File.ReadAllBytes(path), ".png", name)!;
    }

    private static Color32 Px(Texture2D shot, int x, int yFromTop) => shot.GetPixel(x, 719 - yFromTop);

    [ScreenshotFact]
    public void A_figurine_rises_in_front_of_the_crate_with_its_name_and_a_filling_counter_and_the_held_crate_glows_in_the_next_rarity()
    {
        using var w = new BoxSceneWorld(new RaylibBackend(1280, 720, nameof(BoxSceneScreenshotTests), targetFps: 0, resizable: false));
        w.W.Text(("bl_hmg_name", "Heavy machine gun"), ("bl_rifle_name", "Rifleman"), ("card_rarity_rare", "Rare"), ("card_rarity_common", "Common"),
            ("tap_open", "Tap to open"), ("rankup_continue_tap", "Tap to continue"), ("new", "NEW"), ("gold", "Gold"), ("box_open_skip", "Skip"));
        w.Open("rare", 150, -1, BoxSceneWorld.Card("bl_hmg", 3), BoxSceneWorld.Card("bl_rifle", 5));
        w.W.Step(10);
        Shot(w, "box-closed");

        w.Tap(80);
        var shown = Shot(w, "box-common-shown");
        Assert.Equal("Rifleman x5", w.Scene.unitName!.text);
        // The counter of a new rifleman: 5 copies of the 2 the next level needs, the bar full and green.
        var fill = Px(shown, 560, 679);
        Assert.True(fill.G > 150 && fill.G > fill.R + 40 && fill.G > fill.B + 40, "the counter's fill: " + fill);

        w.Press();
        w.W.Step(20);
        var held = Shot(w, "box-hold-rare");
        // The next element is a rare: the held crate glows blue.
        var glow = 0;
        for (var y = 150; y < 520; y += 3)
            for (var x = 440; x < 840; x += 3)
                if (Px(held, x, y) is var c && c.B > 170 && c.B > c.R + 50)
                    glow++;
        Assert.True(glow > 30, "blue glow pixels on the held crate: " + glow);

        w.Release();
        w.W.Step(30);
        Shot(w, "box-rare-reveal");
        Assert.StartsWith("Heavy Machine Gun x", w.Scene.unitName!.text, StringComparison.Ordinal);
    }
}
