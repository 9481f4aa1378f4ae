/*
 * Drives the box-opening scene and its summary in a real 1280 by 720 window and judges them by
 * pixels read back from saved PNG files. A test builds a BoxSceneWorld over a RaylibBackend,
 * registers the texts it needs, opens a box, then moves the scene on by taps, holds and counted
 * frames. Shot saves and decodes a frame, and Px reads single pixels of it by their distance from
 * the top. The two classes write to the same folder, so their picture names have to differ.
 */
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine;
using Vornel.Engine.Tests;
using Vornel.Engine.Backends;

namespace Vornel.Tests.Boxes;

using Vornel.Client.App;

/// <summary>The box scene as drawn: the crate on its floor, a figurine mid-reveal with its glow, the counter.</summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class BoxSceneScreenshotTests
{
    /// <summary>
    /// Set VORNEL_KEEP_SHOTS to a folder to collect the pictures there; unset or empty, they go to
    /// vornel-boxshots under the temp folder.
    /// </summary>
    private static string Shots => Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOTS") is { Length: > 0 } keep ? keep
        : Path.Combine(Path.GetTempPath(), "vornel-boxshots");

    /// <summary>
    /// The request is made before the step and the file is read after it, because the picture is
    /// written while that frame runs. A shot therefore moves the scene on by one frame.
    /// </summary>
    private static Texture2D Shot(BoxSceneWorld w, string name)
    {
        Directory.CreateDirectory(Shots);
        var path = Path.Combine(Shots, name + ".png");
        w.W.Ui.ui.Host.RequestScreenshot(path);
        w.W.Step();
        return ImageCodec.Decode(File.ReadAllBytes(path), ".png", name)!;
    }

    /// <summary>
    /// GetPixel counts rows from the bottom, the tests count from the top. 719 is the last row of
    /// the 720-high window, so 679 from the top reads row 40; another window height needs another
    /// constant.
    /// </summary>
    private static Color32 Px(Texture2D shot, int x, int yFromTop) => shot.GetPixel(x, 719 - yFromTop);

    /// <summary>White (the number) and red (the disc) pixels where the count's glyphs lie.</summary>
    private static (int white, int red) CountPixels(BoxSceneWorld w, Texture2D shot)
    {
        // Projects two opposite corners of the glyphs' bounds from the text's local space through
        // its world matrix to the screen. Following the scene's own camera keeps the counted area
        // on the number when the text or the camera is moved.
        var text = w.Scene.qtyLeftSceneText!;
        var cam = w.Scene.SceneObject.Transform.Parent!.Find("CameraRig/Camera")!.SceneObject.GetComponent<Camera>()!;
        var glyphs = text.Layout.GlyphBounds;
        var m = text.Transform.LocalToWorldMatrix;
        var a = cam.WorldToScreenPoint(System.Numerics.Vector3.Transform(new System.Numerics.Vector3(glyphs.XMin, glyphs.YMin, 0), m));
        var b = cam.WorldToScreenPoint(System.Numerics.Vector3.Transform(new System.Numerics.Vector3(glyphs.XMax, glyphs.YMax, 0), m));
        int white = 0, red = 0;
        // Screen points count from the bottom, as the image's rows do.
        for (var y = (int)MathF.Min(a.Y, b.Y); y < (int)MathF.Max(a.Y, b.Y); y++)
            for (var x = (int)MathF.Min(a.X, b.X); x < (int)MathF.Max(a.X, b.X); x++)
            {
                // Near-white needs all three channels above 220, red needs R above 170 with G
                // below 110. A blended edge pixel such as (240, 160, 160) counts as neither.
                var c = shot.GetPixel(x, y);
                if (c is { R: > 220, G: > 220, B: > 220 })
                    white++;
                else if (c.R > 170 && c.G < 110)
                    red++;
            }
        return (white, red);
    }

    /// <summary>
    /// Follows one opening through four pictures: closed, first card shown, crate held, rare card
    /// revealed. The frame counts between them let each animation get far enough for the pixel
    /// checks.
    /// </summary>
    [ScreenshotFact]
    public void A_figurine_rises_in_front_of_the_crate_with_its_name_and_a_filling_counter_and_the_held_crate_glows_in_the_next_rarity()
    {
        using var w = new BoxSceneWorld(new RaylibBackend(1280, 720, nameof(BoxSceneScreenshotTests), targetFps: 0, resizable: false));
        w.W.Text(("bl_hmg_name", "Heavy machine gun"), ("bl_rifle_name", "Rifleman"), ("card_rarity_rare", "Rare"), ("card_rarity_common", "Common"),
            ("tap_open", "Tap to open"), ("rankup_continue_tap", "Tap to continue"), ("new", "NEW"), ("gold", "Gold"), ("box_open_skip", "Skip"));
        // The machine gun is listed first, yet the rifleman is expected first below, so the order
        // of reveal is not the order of this list. Gems of -1 add no element: after the first card
        // only the machine gun and the gold remain.
        w.Open("rare", 150, -1, BoxSceneWorld.Card("bl_hmg", 3), BoxSceneWorld.Card("bl_rifle", 5));
        w.W.Step(10);
        Shot(w, "box-closed");

        w.Tap(80);
        var shown = Shot(w, "box-common-shown");
        Assert.Equal("Rifleman x5", w.Scene.unitName!.text);
        // The counter of a new rifleman: 5 copies of the 2 the next level needs, the bar full and green.
        var fill = Px(shown, 560, 679);
        // Green has to lead red and blue by more than 40 as well as exceed 150, so a pale grey
        // such as (160, 160, 160) does not pass for a filled bar.
        Assert.True(fill.G > 150 && fill.G > fill.R + 40 && fill.G > fill.B + 40, "the counter's fill: " + fill);
        // The 3D count of what is still to come (the machine gun and the gold): a white "2" on the red disc.
        Assert.Equal("2", w.Scene.qtyLeftSceneText!.Text);
        var (white, red) = CountPixels(w, shown);
        Assert.True(white > 20 && red > 50, $"the count's number: {white} white and {red} red pixels over its disc");

        // The button goes down and stays down, which keeps the crate in its held state while the
        // 20 frames and the shot run.
        w.Press();
        w.W.Step(20);
        var held = Shot(w, "box-hold-rare");
        // The next element is a rare: the held crate glows blue.
        var glow = 0;
        // Samples every third pixel of a 400 by 370 area around the crate, 134 columns by 124
        // rows. More than 30 blue samples are enough, so the check does not depend on the glow's
        // exact shape.
        for (var y = 150; y < 520; y += 3)
            for (var x = 440; x < 840; x += 3)
                if (Px(held, x, y) is var c && c.B > 170 && c.B > c.R + 50)
                    glow++;
        Assert.True(glow > 30, "blue glow pixels on the held crate: " + glow);

        w.Release();
        w.W.Step(30);
        Shot(w, "box-rare-reveal");
        // Only the start of the label is compared, so the count may still be running. The text was
        // registered as "Heavy machine gun"; the scene shows it with each word capitalised.
        Assert.StartsWith("Heavy Machine Gun x", w.Scene.unitName!.text, StringComparison.Ordinal);
    }
}

/// <summary>A choice box's pair side by side, then the summary with its cells and the gold flying in.</summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class BoxSummaryScreenshotTests
{
    private static Color32 Px(Texture2D shot, int x, int yFromTop) => shot.GetPixel(x, 719 - yFromTop);

    private static Texture2D Shot(BoxSceneWorld w, string name)
    {
        var folder = Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOTS") is { Length: > 0 } keep ? keep : Path.Combine(Path.GetTempPath(), "vornel-boxshots");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name + ".png");
        w.W.Ui.ui.Host.RequestScreenshot(path);
        w.W.Step();
        return ImageCodec.Decode(File.ReadAllBytes(path), ".png", name)!;
    }

    [ScreenshotFact]
    public void A_pair_stands_side_by_side_and_the_summary_lists_the_kept_cards_with_their_rarity_backgrounds()
    {
        using var w = new BoxSceneWorld(new RaylibBackend(1280, 720, nameof(BoxSummaryScreenshotTests), targetFps: 0, resizable: false));
        w.W.Text(("bl_hmg_name", "Heavy machine gun"), ("bl_rifle_name", "Rifleman"), ("bl_apache_name", "Apache"), ("bl_tank_name", "Tank"),
            ("rankup_continue_tap", "Tap to continue"), ("package_opened", "Box opened!"), ("continue", "Continue"), ("new", "NEW"),
            ("card_rarity_epic", "Epic"), ("card_rarity_common", "Common"), ("gold", "Gold"));
        w.W.User.gold.Value = 1000;
        // The third argument groups the cards: the rifleman and the Apache share index 0 and form
        // the first pair, the tank and the machine gun share index 1 and form the second.
        w.Open("ultimate", 250, -1, BoxSceneWorld.Card("bl_rifle", 4, 0, 3), BoxSceneWorld.Card("bl_apache", 1, 0, 7),
            BoxSceneWorld.Card("bl_tank", 2, 1, 1), BoxSceneWorld.Card("bl_hmg", 3, 1, 2));
        w.Tap(60);
        Shot(w, "box-choice-pair");
        Assert.True(w.Scene.showBothFig);
        // Takes the Apache from the first pair; the choice of the first card further down takes
        // the tank from the second. The summary must hold just these two.
        w.Scene.OnChooseSecond();
        w.W.Step(60);
        w.Tap(40);
        w.Scene.OnChooseFirst();
        w.W.Step(40);
        var summary = w.ToSummary();
        // The popup layer has to come to rest first, otherwise the cell's rectangle and the
        // picture could be taken in mid-animation.
        w.W.StepUntil(() => Game.UI!.windows!.popup!.isIdle, "the summary shown");
        w.W.Step(20);
        var shot = Shot(w, "box-summary");
        // The tank comes before the Apache although it was picked later, so the cells do not
        // follow the order of picking. The lookup of cells[1] below relies on this.
        Assert.Equal(["bl_tank", "bl_apache"], summary.cells.Select(c => c.cardUid));
        // The epic's cell stands on its rarity's purple.
        var cell = summary.cells[1].cardBackground!.SceneObject.RectTransform!.ScreenRect();
        // ScreenRect counts from the bottom and Px from the top, so the row is turned round here
        // and turned back in Px. The sample lies 10 pixels above the cell's lower edge.
        var c = Px(shot, (int)cell.Center.X, 719 - (int)(cell.YMin + 10));
        Assert.True(c.R > c.G + 30 && c.B > c.G + 30, "the epic cell's background: " + c);
    }
}
