using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Effects;
using Vornel.Engine.Tests;
using Vornel.Engine.Objects;
using Z = Vornel.Client.Battlefield.BaseWorldCamera.ZoomState;

namespace Vornel.Tests.BattleMap;

using Vornel.Client.Battlefield;

/// <summary>
/// An AI battle on the forest map in the Raylib window under Xvfb, with its battle camera and HUD: the wheel's
/// framings, the stored zoom across a restart, a pan with its fade-out, black bars by window shape, a building's
/// death shaking the camera, the HUD drawn over the board. VORNEL_KEEP_SHOTS=DIR keeps the screenshots.
/// </summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class BattleMapScreenshotTests
{
    private static readonly string? Keep = Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOTS") is { Length: > 0 } keep
        ? Directory.CreateDirectory(keep).FullName
        : null;

    /// <summary>A screenshot of the next frame; without a folder to keep it in, its file (of this run alone) goes.</summary>
    private static Texture2D Shot(BattleRig rig, string name)
    {
        var path = Keep != null ? Path.Combine(Keep, name + ".png") : Path.Combine(Path.GetTempPath(), $"vornel-map-{Guid.NewGuid():N}.png");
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

    private static Color32 At(Texture2D shot, float x, float y) =>
        shot.GetPixel(Math.Clamp((int)x, 0, shot.Width - 1), Math.Clamp((int)y, 0, shot.Height - 1));

    /// <summary>The mean green of a row's pixels from x0 to x1, so that a unit or a prop under one pixel does not decide.</summary>
    private static float MeanGreen(Texture2D shot, int x0, int x1, int y)
    {
        var sum = 0f;
        for (var x = x0; x < x1; x++)
            sum += At(shot, x, y).G;
        return sum / (x1 - x0);
    }

    private static bool Black(Color32 c) => c.R < 8 && c.G < 8 && c.B < 8;

    private static string Settings() => Path.Combine(Path.GetTempPath(), "vornel-map-shots-" + Guid.NewGuid().ToString("N") + ".json");

    /// <summary>Wheel notches on three frames in a row (the wheel is judged every sixth frame, on the five before).</summary>
    private static void Wheel(BattleRig rig, int notches)
    {
        for (var i = 0; i < 3; i++)
            rig.ScrollFrame(notches);
    }

    /// <summary>Until the wheel has been judged (within six frames) and the glide it asked for has ended.</summary>
    private static void UntilIdle(BattleRig rig)
    {
        rig.Step(6);
        for (var i = 0; i < 200 && rig.Camera.zoomMachine.GetCurrentState() is CameraZoomGlideState or null; i++)
            rig.Step();
        rig.Step(8);
    }

    /// <summary>The camera rests exactly on the framing: its y and z, its rotation and field of view, an x in its pan range.</summary>
    private static void AssertOn(BattleRig rig, WorldCameraParams.ZoomParams framing, float x)
    {
        var t = rig.Camera.Transform;
        Assert.Equal(new Vector3(x, framing.position.Y, framing.position.Z), t.Position);
        Assert.Equal(Rotations.Euler(framing.rotation), t.LocalRotation);
        Assert.Equal(framing.fov, rig.Camera.cam!.FieldOfView);
    }

    [DisplayFact]
    public void Wheel_notches_glide_between_the_framings_and_the_zoom_level_survives_a_restart()
    {
        Display.Require();
        var settings = Settings();
        try
        {
            using (var rig = new BattleRig(window: true, settingsFile: settings))
            {
                // Past the warm-up: the start of regulation has its own say while zoomed in.
                rig.Step(60, 0.1);
                var info = rig.Camera.currentZoomInfo;
                AssertOn(rig, info.zoomOutInfo, info.zoomOutInfo.panCenter);
                var wide = Shot(rig, "zoom-out");

                rig.Mouse(new Vector2(900, 360), false);
                Wheel(rig, 1);
                UntilIdle(rig);
                Assert.Equal(Z.ZoomIn, rig.Camera.ZoomStatus);
                var x = Math.Clamp(CameraZoomBaseState.ScreenToWorldX(900, info.zoomInInfo),
                    info.zoomInInfo.panCenter - info.zoomInInfo.panSize, info.zoomInInfo.panCenter + info.zoomInInfo.panSize);
                AssertOn(rig, info.zoomInInfo, x);
                var close = Shot(rig, "zoom-in");
                // Closer in, a unit of the board covers more pixels: the board's middle line moves away from the centre.
                Assert.NotEqual(At(wide, 640, 300), At(close, 640, 300));

                Wheel(rig, -4);
                UntilIdle(rig);
                Assert.Equal(Z.Tactical, rig.Camera.ZoomStatus);
                AssertOn(rig, info.zoomTacticalInfo, info.zoomTacticalInfo.panCenter);
                Shot(rig, "tactical");

                Wheel(rig, 1);
                UntilIdle(rig);
                Assert.Equal(Z.ZoomOut, rig.Camera.ZoomStatus);
                AssertOn(rig, info.zoomOutInfo, info.zoomOutInfo.panCenter);
                Wheel(rig, -1);
                UntilIdle(rig);
                Assert.Equal(Z.Tactical, rig.Camera.ZoomStatus);
                // The battle ends as the play states end it: the world unloads and the settings are saved.
                rig.Stage.World.Unload("forest");
            }
            using (var again = new BattleRig(window: true, settingsFile: settings))
            {
                Assert.Equal(Z.Tactical, again.Camera.ZoomStatus);
                var tactical = again.Camera.currentZoomInfo.zoomTacticalInfo;
                AssertOn(again, tactical, tactical.panCenter);
                Shot(again, "restarted-tactical");
            }
        }
        finally
        {
            File.Delete(settings);
        }
    }

    [DisplayFact]
    public void A_left_drag_pans_the_zoomed_in_view_within_its_range_and_slides_on_after_the_release()
    {
        Display.Require();
        var settings = Settings();
        try
        {
            using var rig = new BattleRig(window: true, settingsFile: settings);
            rig.Step(60, 0.1);
            rig.Mouse(new Vector2(640, 400), false);
            Wheel(rig, 1);
            UntilIdle(rig);
            var framing = rig.Camera.currentZoomParams;
            var start = rig.CameraPosition.X;
            var before = Shot(rig, "pan-before");

            // Drag right: the view follows the pointer, the camera going towards +x, the screen's left.
            for (var i = 0; i <= 10; i++)
                rig.Mouse(new Vector2(640 + i * 12, 400), true);
            var dragged = rig.CameraPosition.X;
            Assert.True(dragged > start + 5, $"{start} -> {dragged}");
            rig.Mouse(new Vector2(760, 400), false);
            Assert.IsType<CameraPanFadeOutState>(rig.Camera.panMachine.GetCurrentState());
            var released = rig.CameraPosition.X;
            rig.Step(60);
            Assert.IsType<CameraPanIdleState>(rig.Camera.panMachine.GetCurrentState());
            var rested = rig.CameraPosition.X;
            Assert.True(rested > released);
            Assert.InRange(rested, framing.panCenter - framing.panSize, framing.panCenter + framing.panSize);
            var after = Shot(rig, "pan-after");
            Assert.NotEqual(At(before, 400, 360), At(after, 400, 360));

            // A long drag stops at the end of the range.
            for (var i = 0; i <= 30; i++)
                rig.Mouse(new Vector2(100 + i * 40, 400), true);
            rig.Mouse(new Vector2(1300, 400), false);
            rig.Step(60);
            Assert.Equal(framing.panCenter + framing.panSize, rig.CameraPosition.X);
            Shot(rig, "pan-end");
        }
        finally
        {
            File.Delete(settings);
        }
    }

    [DisplayTheory]
    [InlineData(720, 720, "1x1", true)]
    [InlineData(1200, 500, "2.4", true)]
    [InlineData(960, 720, "4x3", false)]
    [InlineData(1280, 720, "16x9", false)]
    [InlineData(1170, 540, "19.5x9", false)]
    public void Windows_narrower_than_4_3_or_wider_than_2_2_get_black_bars_and_the_others_none(int w, int h, string name, bool bars)
    {
        Display.Require();
        using var rig = new BattleRig(width: w, height: h, window: true);
        rig.Step(5);
        var shot = Shot(rig, "ratio-" + name);
        Assert.Equal(bars, rig.Aspect.BlackBarsActive);
        var viewport = rig.Camera.cam!.PixelRect;
        // Where the bars would be: beside a 2.2 view, above and below a 4:3 one; clear of the HUD's widgets.
        var wide = w / (float)h > 2f;
        var (a, b) = wide ? (new Vector2(6, h * 0.5f), new Vector2(w - 6, h * 0.5f)) : (new Vector2(24, 6), new Vector2(24, h - 6));
        Assert.Equal(bars, Black(At(shot, a.X, a.Y)));
        Assert.Equal(bars, Black(At(shot, b.X, b.Y)));
        Assert.False(Black(At(shot, viewport.Center.X, viewport.Center.Y)));
        if (bars)
            Assert.True(wide ? viewport.Width < w - 2 : viewport.Height < h - 2);
        else
            Assert.Equal(new Rect(0, 0, w, h), viewport);
    }

    [DisplayFact]
    public void A_buildings_death_shakes_the_camera_which_comes_back_to_its_pose_and_the_hud_is_drawn_over_the_battle()
    {
        Display.Require();
        using var rig = new BattleRig(window: true, perSide: 3);
        var shaker = rig.Camera.GetComponent<CameraShaker>()!;
        var cam = rig.Camera.cam!;
        var frames = 0;
        while (shaker.ActiveShakes == 0 && frames++ < 2000 && !rig.Runner.IsMatchOver)
            rig.Step(1, 0.1);
        Assert.True(shaker.ActiveShakes > 0, "no building fell");
        var pose = rig.CameraPosition;
        var rotation = rig.Camera.Transform.Rotation;
        rig.Step(3);
        Assert.NotEqual(Vector3.Zero, cam.PoseOffsetPosition);
        var shaking = Shot(rig, "shake");
        Assert.Equal(pose, rig.CameraPosition);
        rig.Step(80);
        Assert.Equal(0, shaker.ActiveShakes);
        Assert.Equal(Vector3.Zero, cam.PoseOffsetPosition);
        Assert.Equal(Quaternion.Identity, cam.PoseOffsetRotation);
        Assert.Equal(pose, rig.CameraPosition);
        Assert.Equal(rotation, rig.Camera.Transform.Rotation);
        var settled = Shot(rig, "after-shake");

        // The HUD: the hand's tray darkens the table under it against the table beside it, and so does the timer's pill.
        Assert.True(rig.Hud.SceneObject.ActiveInHierarchy);
        var tray = MeanGreen(settled, 320, 960, 60);
        var beside = (MeanGreen(settled, 20, 260, 60) + MeanGreen(settled, 1020, 1260, 60)) / 2;
        Assert.True(tray < beside - 25, $"tray {tray} beside it {beside}");
        var pill = At(settled, 640, 720 - 34);
        Assert.True(pill.R < 120 && pill.G < 120 && pill.B < 120, $"timer {pill}");
        Assert.NotNull(shaking);
    }
}
