using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Rendering;

namespace Vornel;

/// <summary>
/// Base of the battle cameras: the zoom level (kept across battles in "cameraZoom"), the pan machine, the blend of
/// the map's square and 16:9 framings by screen ratio, and the scripted zoom requests the zoom machine consumes.
/// </summary>
public abstract class BaseWorldCamera : Component
{
    public const string CAMERA_ZOOM_KEY = "cameraZoom";

    public enum ZoomState
    {
        ZoomOut = 0,
        ZoomIn = 1,
        Tactical = 2,
    }

    public Camera? cam;
    public InputManager? inputManager;
    public DepthOfField? dof;
    /// <summary>Seconds of the pending scripted zoom-out.</summary>
    public float cameraZoomOutTime;
    public Vector3 initPos;
    /// <summary>A pending scripted zoom-in: the camera x to glide to.</summary>
    public float? zoomTo;
    /// <summary>A pending scripted zoom-out.</summary>
    public bool zoomOut;
    public WorldCameraParams.CameraZoomInfo currentZoomInfo = new();
    public WorldCameraParams parameters = new();
    public bool ZoomStateLocked;

    protected float _currentRatio;
    private ZoomState _zoomStatus;
    private bool _playerCanZoom = true;
    private readonly Machine _panMachine = new(null);

    public bool PlayerCanZoom
    {
        get => _playerCanZoom;
        set => _playerCanZoom = value;
    }

    /// <summary>The screen ratio the framings were last blended for.</summary>
    public float ratio => _currentRatio;

    public Machine panMachine => _panMachine;

    public ZoomState ZoomStatus
    {
        get => _zoomStatus;
        set
        {
            _zoomStatus = value;
            StoredSettings.Current.SetInt(CAMERA_ZOOM_KEY, (int)value);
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
        var map = Game.World?.GetWorldMap() ?? WorldMap.FindInLoadedScenes();
        if (map != null)
            parameters = map.worldCameraParams;
        var settings = StoredSettings.Current;
        if (settings.HasKey(CAMERA_ZOOM_KEY) && Game.SimulationMgr != null && Game.TutoMgr?.CurrentTutorial is not TutorialHowToPlay)
            ZoomStatus = (ZoomState)settings.GetInt(CAMERA_ZOOM_KEY);
        if (Game.NewUserStep is TutorialStep.HowToPlay or TutorialStep.SecondBattle)
            _playerCanZoom = false;
        cam = GetComponent<Camera>();
        inputManager = GetComponent<InputManager>();
        _panMachine.Start(new CameraPanIdleState(this), true);
        UpdateRatio(Screen.Width / (float)Screen.Height);
        dof = GetComponent<DepthOfField>();
        if (dof != null)
        {
            dof.Enabled = false;
            if (cam != null)
                cam.DepthTextureMode = DepthTextureMode.None;
        }
    }

    protected override void Update()
    {
        UpdateRatio(Screen.Width / (float)Screen.Height);
        _panMachine.Update();
    }

    /// <summary>Applies a new screen ratio (width ÷ height).</summary>
    public abstract void UpdateRatio(float ratio);

    /// <summary>Re-blends the three framings for the current ratio: square at 1, 16:9 from about 1.77 up.</summary>
    public void UpdateZoomInfo()
    {
        var t = (_currentRatio - 1f) * 1.3f;
        var a = parameters.zoomInfo_1_1;
        var b = parameters.zoomInfo_16_9;
        currentZoomInfo = new WorldCameraParams.CameraZoomInfo
        {
            zoomInInfo = ComputeZoomParams(a.zoomInInfo, b.zoomInInfo, t),
            zoomOutInfo = ComputeZoomParams(a.zoomOutInfo, b.zoomOutInfo, t),
            zoomTacticalInfo = ComputeZoomParams(a.zoomTacticalInfo, b.zoomTacticalInfo, t),
        };
    }

    /// <summary>Each value from a towards b at t clamped to 0..1; Euler angles as plain numbers.</summary>
    public static WorldCameraParams.ZoomParams ComputeZoomParams(WorldCameraParams.ZoomParams a, WorldCameraParams.ZoomParams b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new WorldCameraParams.ZoomParams
        {
            panCenter = a.panCenter + (b.panCenter - a.panCenter) * t,
            panSize = a.panSize + (b.panSize - a.panSize) * t,
            fov = a.fov + (b.fov - a.fov) * t,
            position = Vector3.Lerp(a.position, b.position, t),
            rotation = Vector3.Lerp(a.rotation, b.rotation, t),
        };
    }

    /// <summary>Asks for a zoom-in towards map x; the level reads zoomed out until the glide has ended.</summary>
    public void ZoomTo(float x)
    {
        ZoomStatus = ZoomState.ZoomOut;
        var zoomIn = currentZoomInfo.zoomInInfo;
        var halfLength = (Game.SimulationMgr?.MapLength ?? 0f) * 0.5f;
        zoomTo = zoomIn.panCenter + (halfLength > 0 ? x / halfLength : 0f) * zoomIn.panSize;
    }

    /// <summary>Asks for a zoom-out lasting the time given, else the map's zoom time.</summary>
    public void ZoomOut(float? time = null)
    {
        cameraZoomOutTime = time ?? parameters.cameraZoomTime;
        zoomOut = true;
        ZoomStatus = ZoomState.ZoomIn;
    }

    /// <summary>A card is being dragged at this screen point: the pan states scroll near the edges.</summary>
    public void DraggingUnits(Vector2 screenPos) => Utils.Fire(parameters.onDragUnits, screenPos);

    protected override void OnDestroy() => _panMachine.Stop();
}
