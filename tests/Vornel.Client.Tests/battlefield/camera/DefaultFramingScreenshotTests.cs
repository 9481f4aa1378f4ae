using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Tests;
using Vornel.Engine.UI;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;

namespace Vornel.Tests.BattleMap;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Ui.Hud;

/// <summary>
/// A 3v3 AI battle at the default framing in the window, HUD and status bars over it: what a player sees of a
/// fight must be the figures, not only their bars. VORNEL_KEEP_SHOTS=DIR keeps the screenshots.
/// </summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class DefaultFramingScreenshotTests
{
    private static readonly string? Keep = Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOTS") is { Length: > 0 } keep
        ? Directory.CreateDirectory(keep).FullName
        : null;

    private static Texture2D Shot(BattleRig rig, string name)
    {
        var path = Keep != null ? Path.Combine(Keep, name + ".png") : Path.Combine(Path.GetTempPath(), $"vornel-framing-{Guid.NewGuid():N}.png");
        rig.Stage.Host.RequestScreenshot(path);
        rig.Step();
        try
        {
            return ImageCodec.Decode(File.ReadAllBytes(path), ".png", name)!;
        }
        finally
        {
            if (Keep == null)
                File.Delete(path);
        }
    }

    private static bool IsBlue(Color32 c) => c.B > c.R + 55 && c.B > c.G + 15;

    /// <summary>
    /// The figure's blue pixels below its bar (screen and picture rows count from the bottom): rows from just under
    /// the ground point upwards, within a few pixels of the unit's x, that hold a blue pixel, until a gap of four rows.
    /// </summary>
    private static int FigureHeight(Texture2D shot, Vector2 ground, Rect bar)
    {
        int start = (int)ground.Y - 3, height = 0, gap = 0;
        for (var y = start; y < bar.YMin && y < shot.Height && gap < 4; y++)
        {
            var row = false;
            for (var x = (int)ground.X - 4; x <= (int)ground.X + 4 && !row; x++)
                row = x >= 0 && x < shot.Width && y >= 0 && IsBlue(shot.GetPixel(x, y));
            gap = row ? 0 : gap + 1;
            if (row)
                height = y - start + 1;
        }
        return height;
    }

    [DisplayFact]
    public void At_the_default_framing_of_a_3v3_a_soldier_stands_taller_on_screen_than_its_bar_is_wide()
    {
        Display.Require();
        using var rig = new BattleRig(window: true, perSide: 3);
        rig.Step(300, 0.1);
        Assert.Equal(BaseWorldCamera.ZoomState.ZoomOut, rig.Camera.ZoomStatus);
        var shot = Shot(rig, "default-framing-3v3");
        var camera = rig.Camera.cam!;
        var hud = Game.UI!.windows!.baseHud!.canvas!.Camera!;
        var measured = new List<string>();
        var taller = 0;
        foreach (var bar in rig.Hud.battlefield!.SceneObject.GetComponentsInChildren<PlayUnitStatusControl>())
        {
            if (bar.isBase || bar.entity is not { BaseUnit: GOInfantry unit } entity
                || rig.Runner.GetSimPlayer(entity.playerId)?.faction != "blue" || !bar.SceneObject.ActiveInHierarchy)
                continue;
            var strip = ((RectTransform)bar.backGround!.Transform).ScreenRect(hud);
            var width = strip.XMax - Math.Min(strip.XMin, ((RectTransform)bar.Transform).ScreenRect(hud).XMin);
            var at = camera.WorldToScreenPoint(unit.Transform.Position);
            var ground = new Vector2(at.X * shot.Width / Screen.Width, at.Y * shot.Height / Screen.Height);
            var height = FigureHeight(shot, ground, strip);
            measured.Add($"{unit.SceneObject.Name} at {ground}: figure {height} px, bar {width:0} px");
            if (height > width)
                taller++;
        }
        Assert.True(measured.Count >= 3, "fewer than three blue soldiers with bars:\n" + string.Join("\n", measured));
        // Most of them: a soldier passing behind another unit or a building is hidden in part.
        Assert.True(taller * 2 > measured.Count, string.Join("\n", measured));
    }

    // 4:3, 3:2, 16:10, 16:9 and the widest before the bars: the whole-board framing keeps the board's four corners on screen.
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1080, 720)]
    [InlineData(1280, 800)]
    [InlineData(1280, 720)]
    [InlineData(1560, 720)]
    public void At_any_window_shape_the_default_framing_shows_the_whole_board(int w, int h)
    {
        using var rig = new BattleRig(width: w, height: h);
        rig.Step(3);
        var camera = rig.Camera.cam!;
        var view = camera.PixelRect;
        // The board reaches 40 past the farthest headquarters (x 375) and spans the map's width.
        float halfLength = 415, halfWidth = rig.Map.width / 2f;
        foreach (var corner in new[] { new Vector3(-halfLength, 0, halfWidth), new Vector3(halfLength, 0, halfWidth),
                     new Vector3(-halfLength, 0, -halfWidth), new Vector3(halfLength, 0, -halfWidth) })
        {
            var s = camera.WorldToScreenPoint(corner);
            Assert.True(s.X >= view.XMin - 1 && s.X <= view.XMax + 1 && s.Y >= view.YMin - 1 && s.Y <= view.YMax + 1,
                $"{w}x{h}: the board's corner {corner} is drawn at {s}, outside {view}");
        }
        // The hand keeps its share of the window's width: the HUD's canvas scales with the window.
        var hand = ((RectTransform)rig.Hud.cards!.Transform).ScreenRect(Game.UI!.windows!.baseHud!.canvas!.Camera);
        Assert.InRange(hand.Width / w, 0.5f, 0.62f);
    }
}
