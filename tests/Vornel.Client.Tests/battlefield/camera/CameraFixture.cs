using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;

namespace Vornel.Tests.BattleMap;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Foundation;

/// <summary>
/// A world map with a battle camera (camera, input, world camera) on a headless host with the frame scheduler,
/// framings chosen so that each of them is told apart, and stored settings of its own. A player past the tutorials.
/// </summary>
internal sealed class CameraFixture : System.IDisposable
{
    public const double DT = 1.0 / 60;

    public readonly UiHost Ui;
    public readonly WorldMap Map;
    public readonly BaseWorldCamera Camera;
    public readonly Camera Cam;
    public readonly InputManager Input;
    private readonly StoredSettings _settings = StoredSettings.Current;
    private readonly string _file = Path.Combine(Path.GetTempPath(), "vornel-cam-" + Guid.NewGuid().ToString("N") + ".json");

    public CameraFixture(int width = 1280, int height = 720, bool ortho = false, WorldCameraParams? parameters = null, string? settingsFile = null)
    {
        Ui = new UiHost(width, height);
        StoredSettings.Current = new StoredSettings(settingsFile ?? _file);
        Game.NewUserStep = TutorialStep.Finished;
        var world = new SceneObject("World");
        Map = world.AddComponent<WorldMap>();
        Map.worldCameraParams = parameters ?? Params();
        var rig = new SceneObject("Rig", world.Transform);
        Map.hiQualityCamera = rig;
        var cameraObject = new SceneObject("Camera", rig.Transform);
        Cam = cameraObject.AddComponent<Camera>();
        Cam.Near = 10;
        Input = cameraObject.AddComponent<InputManager>();
        Camera = ortho ? cameraObject.AddComponent<OrthoCamera>() : cameraObject.AddComponent<WorldCamera>();
        Ui.Step();
    }

    public static readonly WorldCameraParams.ZoomParams ZoomOut = new()
        { position = new Vector3(0, 300, 300), rotation = new Vector3(50, 180, 0), panCenter = 0, panSize = 0, fov = 40 };

    public static readonly WorldCameraParams.ZoomParams ZoomIn = new()
        { position = new Vector3(0, 150, 150), rotation = new Vector3(45, 180, 0), panCenter = 10, panSize = 100, fov = 36 };

    public static readonly WorldCameraParams.ZoomParams Tactical = new()
        { position = new Vector3(0, 500, 100), rotation = new Vector3(70, 180, 0), panCenter = 0, panSize = 200, fov = 44 };

    /// <summary>The same framings for every screen shape.</summary>
    public static WorldCameraParams Params()
    {
        WorldCameraParams.CameraZoomInfo Info() => new() { zoomInInfo = ZoomIn.Copy(), zoomOutInfo = ZoomOut.Copy(), zoomTacticalInfo = Tactical.Copy() };
        return new WorldCameraParams { zoomInfo_1_1 = Info(), zoomInfo_16_9 = Info() };
    }

    public HeadlessBackend Backend => Ui.Backend;

    public Machine Zoom => ((ZoomingWorldCamera)Camera).zoomMachine;

    public State? ZoomState => Zoom.GetCurrentState();

    /// <summary>Puts the zoom machine in a state as if it had been reached, the status as it reads there.</summary>
    public void Enter(BaseWorldCamera.ZoomState status, Func<BaseWorldCamera, State> state)
    {
        Camera.ZoomStatus = status;
        Zoom.Stop();
        Zoom.Start(state(Camera), true);
    }

    public void EnterZoomedIn()
    {
        Enter(BaseWorldCamera.ZoomState.ZoomIn, c => new CameraZoomInIdleState(c));
        var p = ZoomIn;
        Camera.Transform.Position = new Vector3(p.panCenter, p.position.Y, p.position.Z);
        Camera.Transform.LocalRotation = Rotations.Euler(p.rotation);
    }

    public void Step(int frames = 1, double dt = DT) => Ui.Step(dt, frames);

    /// <summary>Two fingers at the given distance across the screen's middle, in one frame.</summary>
    public void Fingers(float distance, TouchPhase phase, float midX = 640)
    {
        var y = Ui.Backend.Height / 2f;
        Backend.SetTouches([
            new Touch(0, new Vector2(midX - distance / 2, y), Vector2.Zero, phase),
            new Touch(1, new Vector2(midX + distance / 2, y), Vector2.Zero, phase),
        ]);
        Step();
    }

    public void NoFingers()
    {
        Backend.SetTouches(null);
        Step();
    }

    public void Dispose()
    {
        StoredSettings.Current = _settings;
        try { File.Delete(_file); }
        catch (IOException) { }
        Ui.Dispose();
    }
}
