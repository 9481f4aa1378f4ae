/*
 * Runs the cheats panel and the information bar in a Raylib window of 1280 by 720 and judges them
 * by screenshot pixels as well as by object state. Press handles scene objects by their own screen
 * rectangle; Click handles the controls the panel draws itself, at a point CellCentre computes
 * from the layout constants. Shot takes and decodes a picture, which At, Any and the colour tests
 * then read. Layout points count y from the top, mouse and texture from the bottom, so y is
 * flipped wherever one becomes the other.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Tests;
using Vornel.Engine.UI;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Tests.BattleHud;
using Vornel.Tests.MatchRuntime;

namespace Vornel.Tests.Devtools;

using Vornel.Client.App;
using Vornel.Client.Devtools;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Results;

/// <summary>
/// The developer tools in the Raylib window under Xvfb, a debug build: the cheats panel in the hub and over an
/// offline battle (Invincible, Unlimited manpower, then Win), and the information bar Tiny, Normal and red after an
/// exception. VORNEL_KEEP_SHOTS=DIR keeps the screenshots.
/// </summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class DevtoolsScreenshotTests
{
    /// <summary>
    /// Null when the variable is missing or empty. Otherwise the folder is created if needed and
    /// its full path kept, so a relative setting survives a change of the working directory.
    /// </summary>
    private static readonly string? Keep = Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOTS") is { Length: > 0 } keep
        ? Directory.CreateDirectory(keep).FullName
        : null;

    private static Texture2D Shot(PlayWorld w, string name)
    {
        // Without a folder to keep, the picture gets a unique temporary name, and the finally
        // block deletes it even when decoding fails.
        var path = Keep != null ? Path.Combine(Keep, name + ".png") : Path.Combine(Path.GetTempPath(), $"vornel-dev-{Guid.NewGuid():N}.png");
        w.Game.Host.RequestScreenshot(path);
        // The picture is taken while a frame runs, so this step has to come between the request
        // and the read.
        w.Step(1, 1.0 / 60);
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

    /// <summary>The colour at a window point given from the top-left, as the panel is laid out.</summary>
    private static Color32 At(Texture2D shot, float x, float yFromTop) => shot.GetPixel((int)x, shot.Height - 1 - (int)yFromTop);

    /// <summary>
    /// The panel is centred in the window; this is its top-left corner, with y counted downwards.
    /// </summary>
    private static Vector2 PanelOrigin => new((1280 - CheatsControl.PANEL_WIDTH) / 2, (720 - CheatsControl.PANEL_HEIGHT) / 2);

    /// <summary>
    /// The mouse arrives one frame before the button goes down, so the UI has already seen it over
    /// the target. The rectangle's centre is in the mouse's own coordinates and needs no flip,
    /// unlike the point in Click.
    /// </summary>
    private static void Press(PlayWorld w, Component target)
    {
        var centre = target.SceneObject.RectTransform!.ScreenRect().Center;
        w.Game.Backend.SetMouse(centre);
        w.Step(1, 1.0 / 60);
        w.Game.Backend.SetMouseButton(0, true);
        w.Step(3, 1.0 / 60);
        w.Game.Backend.SetMouseButton(0, false);
        w.Step(1, 1.0 / 60);
    }

    // The window draws the panel itself, so its controls are found by the panel's layout: column and row.
    private static readonly Dictionary<string, (int column, int row)> Cells = new()
    {
        ["Invincible"] = (0, 1), ["Unlimited manpower"] = (0, 2), ["Win"] = (0, 7),
        ["Ranked vs AI 1v1"] = (1, 1), ["Debug bar"] = (1, 7),
    };

    private static Vector2 CellCentre(string text)
    {
        var o = PanelOrigin;
        // Close stands outside the column grid and is measured back from the panel's bottom-right
        // corner.
        if (text == "Close")
            return new Vector2(o.X + CheatsControl.PANEL_WIDTH - CheatsControl.COLUMN_GAP - 70, o.Y + CheatsControl.PANEL_HEIGHT - 28);
        // A text missing from Cells throws here, so a further control needs its column and row
        // entered first.
        var (column, row) = Cells[text];
        // The point lies 40 pixels into the cell and at half its height. For Win, at column 0 and
        // row 7, that is COLUMN_GAP + 40 across and 34 + 7 * ROW + ROW_HEIGHT / 2 down from the
        // corner.
        return new Vector2(o.X + CheatsControl.COLUMN_GAP + column * (CheatsControl.COLUMN_WIDTH + CheatsControl.COLUMN_GAP) + 40,
            o.Y + 34 + row * CheatsControl.ROW + CheatsControl.ROW_HEIGHT / 2);
    }

    private static void Click(PlayWorld w, string text)
    {
        var at = CellCentre(text);
        // Turns the distance from the top into one from the bottom: 100 down the window becomes
        // 620.
        w.Game.Backend.SetMouse(new Vector2(at.X, 720 - at.Y));
        w.Game.Backend.SetMouseButton(0, true);
        w.Step(1, 1.0 / 60);
        w.Game.Backend.SetMouseButton(0, false);
        w.Step(1, 1.0 / 60);
    }

    /// <summary>
    /// Searches a rectangle given from the top-left, with x1 and y1 excluded, and stops at the
    /// first pixel that passes.
    /// </summary>
    private static bool Any(Texture2D shot, int x0, int y0, int x1, int y1, Func<Color32, bool> test)
    {
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (test(At(shot, x, y)))
                    return true;
        return false;
    }

    private static bool Dark(Color32 c) => c.R < 60 && c.G < 60 && c.B < 70;

    /// <summary>
    /// Blue must be bright and lead red by more than 60, so white and grey fail; green is not
    /// looked at.
    /// </summary>
    private static bool Blue(Color32 c) => c.B > 150 && c.B > c.R + 60;

    [DisplayFact]
    public void The_cheats_panel_and_the_bar_in_the_hub()
    {
        Display.Require();
        using var w = new PlayWorld(new RaylibBackend(1280, 720, "devtools hub", targetFps: 0, resizable: false), debugBuild: true);
        Assert.True(Game.IsDevMode);
        var hub = ((HubState)w.Current!).hubControl!;
        w.StepUntil(() => hub.CurrentScreen != null, "the hub's tab", delta: 1.0 / 60);
        w.Step(30, 1.0 / 60);
        Assert.True(hub.cheatButton!.SceneObject.ActiveInHierarchy);
        Press(w, hub.cheatButton);
        w.Step(20, 1.0 / 60);
        var panel = Assert.IsType<CheatsControl>(Game.UI!.windows!.popup!.current);
        Click(w, "Ranked vs AI 1v1");
        var shot = Shot(w, "cheats-hub");
        var o = PanelOrigin;
        Assert.True(Dark(At(shot, o.X + 10, o.Y + 200)), "the panel's box");
        // The battle toggles are greyed; the ranked switch is on.
        var invincible = At(shot, o.X + 30, o.Y + 34 + CheatsControl.ROW + 8);
        Assert.True(invincible.R < 70 && !Blue(invincible), $"the greyed Invincible toggle, {invincible}");
        Assert.True(Blue(At(shot, o.X + 340, o.Y + 34 + CheatsControl.ROW + 8)), "the ranked switch on");
        Assert.True(panel.rankedAi1v1.toggled);

        var bar = Game.UI.windows.debugHud!.GetComponentInChildren<DebugInfoControl>(true)!;
        Click(w, "Debug bar");
        Click(w, "Close");
        // This many frames contain a render frame whatever the current frame number is.
        w.Step(DebugInfoControl.RENDER_FRAMES + 2, 1.0 / 60);
        var tiny = Shot(w, "bar-tiny");
        Assert.Equal(DebugInfo.DebugBarMode.Tiny, bar.CurrentMode);
        Assert.Equal(DebugInfoControl.TINY_WIDTH, bar.rectTransform.Rect.Width);
        // The rate depends on the run, so its colour is not known beforehand. A strong red or
        // green with little blue admits all three colours but not the grey of the label.
        Assert.True(Any(tiny, 40, 2, 80, 20, p => Math.Max(p.R, p.G) > 180 && p.B < 90), "the frame rate in red, yellow or green at the top left");
        Press(w, hub.cheatButton);
        w.Step(20, 1.0 / 60);
        Click(w, "Debug bar");
        Click(w, "Close");
        w.Step(DebugInfoControl.RENDER_FRAMES + 2, 1.0 / 60);
        Shot(w, "bar-normal");
        Assert.Equal((DebugInfo.DebugBarMode.Normal, 1280f), (bar.CurrentMode, bar.rectTransform.Rect.Width));
        Assert.Contains("VERS", bar.infoTxt!.Text);

        EngineLog.LogException(new InvalidOperationException("a fault for the bar"));
        w.Step(DebugInfoControl.RENDER_FRAMES + 2, 1.0 / 60);
        var red = Shot(w, "bar-exception");
        var c = At(red, 1200, 10);
        // Red must lead both other channels by more than 60, so a grey bar fails however bright it
        // is.
        Assert.True(c.R > c.G + 60 && c.R > c.B + 60, $"the bar turns red, {c}");
        Assert.Contains("EX : 1", bar.infoTxt.Text);
        // The fault was the test's own.
        w.Game.Failures.Clear();
    }

    [DisplayFact]
    public void The_cheats_panel_over_an_offline_battle_ends_it_as_a_victory()
    {
        Display.Require();
        using var b = new HudBattle(window: new RaylibBackend(1280, 720, "devtools battle", targetFps: 0, resizable: false), debugBuild: true);
        b.World.StepUntil(() => b.World.Segment == "play", "play", delta: 1.0 / 60);
        b.Step(60);
        Assert.True(b.Hud.cheatButton!.SceneObject.ActiveInHierarchy);
        Press(b.World, b.Hud.cheatButton);
        b.Step(20);
        Click(b.World, "Invincible");
        Click(b.World, "Unlimited manpower");
        var self = b.Runner.Self!.id;
        // The toggles follow the simulation and not the click, so a picture taken before both
        // cheats are applied could still show them off.
        b.World.StepUntil(() => b.Runner.HasPlayerCheat(Sim.Player.CheatType.Invincible, self) &&
                                b.Runner.HasPlayerCheat(Sim.Player.CheatType.UnlimitedManpower, self), "the cheats", delta: 1.0 / 60);
        var shot = Shot(b.World, "cheats-battle");
        var o = PanelOrigin;
        Assert.True(Blue(At(shot, o.X + 30, o.Y + 34 + CheatsControl.ROW + 8)), "Invincible on");
        Assert.True(Blue(At(shot, o.X + 30, o.Y + 34 + 2 * CheatsControl.ROW + 8)), "Unlimited manpower on");
        Click(b.World, "Win");
        b.World.StepUntil(() => b.State.Sequence?.matchEndPopup != null, "the results popup", delta: 1.0 / 60);
        // These frames serve only the kept picture; the check below reads the popup's data, not
        // pixels.
        b.Step(90);
        Shot(b.World, "cheats-won");
        Assert.Equal(b.Runner.Self!.team!.id, ((MatchEndPopupControl.Data)b.State.Sequence!.matchEndPopup!.data!).winner);
    }
}
