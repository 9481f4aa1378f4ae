using System.Numerics;
using Vornel.Engine.Curves;
using Vornel.Engine.Rendering;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using Vornel.Engine.Scenes;
using Vornel.Engine.Storage;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Foundation;

/// <summary>
/// The base of the battle cameras: the zoom level (kept across battles in "cameraZoom"), the pan machine, the blend
/// of the authored square and 16:9 framings by the screen's ratio, and the zoom requests for the zoom machine.
/// </summary>
public abstract class BaseWorldCamera : Component
{
    public const string CAMERA_ZOOM = "cameraZoom";

    public enum ZoomState
    {
        ZoomOut = 0,
        ZoomIn = 1,
        Tactical = 2,
    }

    public BezierPath? toSupplyCurve, toUnitCurve, toBaseCurve, toVictoryCurve;
    public Camera? cam;
    public InputManager? inputManager;
    public DepthOfField? dof;
    public float cameraZoomOutTime;
    public Vector3 initPos;
    public float? zoomTo;
    public bool zoomOut;
    public WorldCameraParams.CameraZoomInfo currentZoomInfo = new();
    public WorldCameraParams parameters = new();
    public bool ZoomStateLocked;
    /// <summary>The battle's world, handed over by the world that finds the map; none on a map without a battle.</summary>
    public WorldManager? world;
    protected float _currentRatio;
    private ZoomState _zoomStatus;
    private bool _playerCanZoom = true;
    protected readonly Machine _panMachine = new(null);

    public float ratio => _currentRatio;
    public Machine panMachine => _panMachine;

    public bool PlayerCanZoom
    {
        get => _playerCanZoom;
        set => _playerCanZoom = value;
    }

    public ZoomState ZoomStatus
    {
        get => _zoomStatus;
        set
        {
            _zoomStatus = value;
            StoredSettings.Current.SetInt(CAMERA_ZOOM, (int)value);
        }
    }

    public WorldCameraParams.ZoomParams currentZoomParams => _zoomStatus switch
    {
        ZoomState.ZoomIn => currentZoomInfo.zoomInInfo,
        ZoomState.ZoomOut => currentZoomInfo.zoomOutInfo,
        _ => currentZoomInfo.zoomTacticalInfo,
    };

    protected override void Start()
    {
        var map = world?.GetWorldMap() ?? SceneObjects.FindFirst<WorldMap>();
        world ??= map?.world;
        if (map != null)
            parameters = map.worldCameraParams;
        var settings = StoredSettings.Current;
        if (settings.HasKey(CAMERA_ZOOM) && world?.runner != null && world.parts?.HowToPlayRunning != true)
            ZoomStatus = (ZoomState)settings.GetInt(CAMERA_ZOOM);
        if (world?.parts?.TutorialLocksZoom == true)
            _playerCanZoom = false;
        cam = GetComponent<Camera>();
        inputManager = GetComponent<InputManager>();
        _panMachine.Start(new CameraPanIdleState(this), true);
        UpdateRatio(Screen.Width / (float)Screen.Height);
        if (GetComponent<DepthOfField>() is { } depth)
        {
            dof = depth;
            depth.Enabled = false;
            if (cam != null)
                cam.DepthTextureMode = DepthTextureMode.None;
        }
    }

    protected override void Update()
    {
        UpdateRatio(Screen.Width / (float)Screen.Height);
        _panMachine.Update();
    }

    public abstract void UpdateRatio(float ratio);

    /// <summary>The three framings blended for the current ratio: t = (ratio − 1) × 1.3, clamped to [0, 1].</summary>
    public void UpdateZoomInfo()
    {
        var t = (_currentRatio - 1f) * 1.3f;
        currentZoomInfo = new WorldCameraParams.CameraZoomInfo
        {
            zoomInInfo = ComputeZoomParams(parameters.zoomInfo_1_1.zoomInInfo, parameters.zoomInfo_16_9.zoomInInfo, t),
            zoomOutInfo = ComputeZoomParams(parameters.zoomInfo_1_1.zoomOutInfo, parameters.zoomInfo_16_9.zoomOutInfo, t),
            zoomTacticalInfo = ComputeZoomParams(parameters.zoomInfo_1_1.zoomTacticalInfo, parameters.zoomInfo_16_9.zoomTacticalInfo, t),
        };
    }

    /// <summary>Each value linearly; Euler angles as plain numbers, without wrapping.</summary>
    public static WorldCameraParams.ZoomParams ComputeZoomParams(WorldCameraParams.ZoomParams a, WorldCameraParams.ZoomParams b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new WorldCameraParams.ZoomParams
        {
            panCenter = a.panCenter + (b.panCenter - a.panCenter) * t,
            panSize = a.panSize + (b.panSize - a.panSize) * t,
            fov = a.fov + (b.fov - a.fov) * t,
            position = a.position + (b.position - a.position) * t,
            rotation = a.rotation + (b.rotation - a.rotation) * t,
        };
    }

    /// <summary>A zoom-in request toward a map x; the level reads zoomed out until the zoom-in has run.</summary>
    public void ZoomTo(float x)
    {
        ZoomStatus = ZoomState.ZoomOut;
        var info = currentZoomInfo.zoomInInfo;
        var half = (world?.runner?.MapLength ?? 0f) * 0.5f;
        zoomTo = info.panCenter + (half != 0f ? x / half : 0f) * info.panSize;
    }

    /// <summary>A zoom-out request; the level reads zoomed in until the zoom-out has run.</summary>
    public void ZoomOut(float? time = null)
    {
        cameraZoomOutTime = time ?? parameters.cameraZoomTime;
        zoomOut = true;
        ZoomStatus = ZoomState.ZoomIn;
    }

    public void DraggingUnits(Vector2 screen) => Utils.Fire(parameters.onDragUnits, screen);
}

/// <summary>
/// A non-interactive camera showing the battlefield from a fixed point, posed from the blend of its square and 16:9
/// framings whenever the screen's ratio changes by more than 0.1 (every frame with <see cref="forceUpdate"/>).
/// </summary>
public class FixedWorldCamera : Component
{
    public sealed class ZoomParams
    {
        public Vector3 position;
        public Vector3 rotation;
        public float fov = 60f;
    }

    public ZoomParams zoomInfo_1_1 = new();
    public ZoomParams zoomInfo_16_9 = new();
    public Camera? cam;
    public bool forceUpdate;
    private float _ratio;
    private ZoomParams _currentZoomInfo = new();

    public ZoomParams currentZoomInfo => _currentZoomInfo;

    protected override void Start()
    {
        cam = GetComponent<Camera>();
        if (GetComponent<DepthOfField>() is { } depth)
        {
            depth.Enabled = false;
            if (cam != null)
                cam.DepthTextureMode = DepthTextureMode.None;
        }
    }

    protected override void Update()
    {
        var a = Screen.Width / (float)Screen.Height;
        if (!forceUpdate && !(Math.Abs(_ratio - a) > 0.1f))
            return;
        _ratio = a;
        UpdateZoomInfo();
        if (cam != null)
            cam.FieldOfView = _currentZoomInfo.fov;
        Transform.LocalRotation = Rotations.Euler(_currentZoomInfo.rotation);
        Transform.LocalPosition = _currentZoomInfo.position;
    }

    public void UpdateZoomInfo()
    {
        var t = Math.Clamp((_ratio - 1f) * 1.3f, 0f, 1f);
        _currentZoomInfo = new ZoomParams
        {
            fov = zoomInfo_1_1.fov + (zoomInfo_16_9.fov - zoomInfo_1_1.fov) * t,
            position = Vector3.Lerp(zoomInfo_1_1.position, zoomInfo_16_9.position, t),
            rotation = Vector3.Lerp(zoomInfo_1_1.rotation, zoomInfo_16_9.rotation, t),
        };
    }
}

/// <summary>Finds components among the loaded scenes' objects.</summary>
internal static class SceneObjects
{
    public static T? FindFirst<T>() where T : class
    {
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var root in scene.GetRootObjects())
                if (root.GetComponentInChildren<T>(true) is { } found)
                    return found;
        return null;
    }
}
