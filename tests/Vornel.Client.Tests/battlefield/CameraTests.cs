/*
 * Checks how the world cameras choose their framing from the screen ratio and how a zoom level is
 * stored and taken up again. The blend is tested as a pure function, while the other tests place a
 * camera object on a headless BattlefieldStage and let a stepped frame run its callbacks. The
 * stage swaps in its own settings store, so a level has to be written after the stage is built and
 * before the camera's first frame.
 */
using System.Numerics;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;

namespace Vornel.Tests.Battlefield;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Scripted;

[Collection(GlobalState.Name)]
public class CameraTests
{
    /// <summary>
    /// Puts the same x into pan centre, pan size, position and rotation, so a single blend factor
    /// can be checked across several fields.
    /// </summary>
    private static WorldCameraParams.ZoomParams Z(float fov, float x) =>
        new() { fov = fov, panCenter = x, panSize = x, position = new Vector3(x, 0, 0), rotation = new Vector3(x, 0, 0) };

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(4f / 3f, 0.4333f)]
    [InlineData(1.5f, 0.65f)]
    [InlineData(16f / 9f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, 0f)]
    public void The_framings_blend_by_the_screen_ratio_from_square_to_wide(float ratio, float t)
    {
        // The weight is (ratio - 1) * 1.3 held to 0..1: a ratio of 1.5 gives 0.65 and so a fov of
        // 53, 16/9 gives 1.011 and is cut to 1, and 0.5 gives -0.65 and is raised to 0.
        var blended = BaseWorldCamera.ComputeZoomParams(Z(40, 0), Z(60, 100), (ratio - 1f) * 1.3f);

        Assert.Equal(40 + 20 * t, blended.fov, 2);
        Assert.Equal(100 * t, blended.panCenter, 1);
        Assert.Equal(100 * t, blended.position.X, 1);
        Assert.Equal(100 * t, blended.rotation.X, 1);
    }

    [Theory]
    [InlineData(1200, 720, true)]
    [InlineData(1236, 720, false)]
    public void A_fixed_camera_poses_itself_once_and_again_only_past_a_change_of_a_tenth(int width, int height, bool moves)
    {
        // The start ratio is 1.778. A width of 1200 gives 1.667, a change of 0.111 that moves the
        // camera, and 1236 gives 1.717, a change of only 0.061.
        using var stage = new BattlefieldStage(width: 1280, height: 720);
        var cam = new SceneObject("cam");
        cam.AddComponent<Engine.Rendering.Camera>();
        var fixedCam = cam.AddComponent<FixedWorldCamera>();
        fixedCam.zoomInfo_1_1 = new FixedWorldCamera.ZoomParams { position = new Vector3(0, 100, 0), fov = 50 };
        fixedCam.zoomInfo_16_9 = new FixedWorldCamera.ZoomParams { position = new Vector3(0, 200, 0), fov = 30 };
        stage.Step();
        var posed = cam.Transform.LocalPosition;
        // Without this check the row that expects no movement would also pass for a camera that
        // had not been posed at all.
        Assert.NotEqual(Vector3.Zero, posed);

        stage.Backend!.Resize(width, height);
        stage.Step();

        Assert.Equal(moves, cam.Transform.LocalPosition != posed);
    }

    private sealed class TestCamera : BaseWorldCamera
    {
        public int poses;

        public override void UpdateRatio(float ratio)
        {
            if (Math.Abs(ratio - _currentRatio) < 0.1f)
                return;
            _currentRatio = ratio;
            UpdateZoomInfo();
            poses++;
        }
    }

    [Theory]
    [InlineData(true, false, BaseWorldCamera.ZoomState.Tactical)]
    [InlineData(true, true, BaseWorldCamera.ZoomState.ZoomOut)]
    [InlineData(false, false, BaseWorldCamera.ZoomState.ZoomOut)]
    public void The_stored_zoom_level_is_taken_up_except_in_the_first_tutorial_or_without_a_runner(bool runner, bool howToPlay,
        BaseWorldCamera.ZoomState expected)
    {
        using var stage = new BattlefieldStage();
        StoredSettings.Current.SetInt(BaseWorldCamera.CAMERA_ZOOM, 2);
        var tutorials = new TutorialManager();
        if (howToPlay)
            tutorials.CurrentTutorial = new TutorialHowToPlay(null);
        Game.TutoMgr = tutorials;
        // Game holds process-wide state, so the finally block puts the runner back before the
        // stage is disposed.
        if (!runner)
            Game.SimulationMgr = null;
        try
        {
            var cam = new SceneObject("cam").AddComponent<TestCamera>();
            cam.world = stage.World;
            stage.Step();

            Assert.Equal(expected, cam.ZoomStatus);
        }
        finally
        {
            Game.TutoMgr = null;
            Game.SimulationMgr = stage.Runner;
        }
    }

    [Fact]
    public void Zoom_requests_store_the_level_being_left_until_the_zoom_has_run()
    {
        using var stage = new BattlefieldStage();
        stage.StartBattle(1);
        var cam = new SceneObject("cam").AddComponent<TestCamera>();
        cam.world = stage.World;
        cam.parameters.cameraZoomTime = 1.5f;
        cam.parameters.zoomInfo_16_9.zoomInInfo = new WorldCameraParams.ZoomParams { panCenter = 10, panSize = 100 };
        stage.Step();

        cam.ZoomTo(stage.Runner.MapLength / 4);
        // No frame has run since the request, so the status is still the old one while the target
        // is already held.
        Assert.Equal(BaseWorldCamera.ZoomState.ZoomOut, cam.ZoomStatus);
        Assert.Equal(60f, cam.zoomTo!.Value, 3);

        cam.ZoomOut();
        Assert.Equal((BaseWorldCamera.ZoomState.ZoomIn, 1.5f, true), (cam.ZoomStatus, cam.cameraZoomOutTime, cam.zoomOut));
        Assert.Equal((int)BaseWorldCamera.ZoomState.ZoomIn, StoredSettings.Current.GetInt(BaseWorldCamera.CAMERA_ZOOM));
        // A time passed in replaces the default taken from cameraZoomTime, even with a zoom out
        // already requested.
        cam.ZoomOut(0.25f);
        Assert.Equal(0.25f, cam.cameraZoomOutTime);
    }
}
