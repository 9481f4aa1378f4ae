using System.Numerics;
using Vornel.Engine.Animation;
using Vornel.Engine.Platform;
using Vornel.Engine.Rendering;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Foundation;

/// <summary>The pan area's half-ranges and the field of view of one zoom end of the AR rig.</summary>
public sealed class ARZoomParams
{
    public Vector2 panSize;
    public float fov;

    public ARZoomParams Copy() => new() { panSize = panSize, fov = fov };
}

/// <summary>One screen shape's AR framing: distances and view angle (blended, not read), the tilt limits, the pan area.</summary>
public sealed class ARCameraZoomInfo
{
    public float maxDistance;
    public float minDistance;
    public float minXAngle;
    public float maxXAngle;
    public Vector3 panCenter;
    public ARZoomParams zoomInInfo = new();
    public ARZoomParams zoomOutInfo = new();
}

/// <summary>The AR rig's authored parameters; only the two framings are read.</summary>
public sealed class ARCameraParams
{
    public ARCameraZoomInfo zoomInfo_1_1 = new();
    public ARCameraZoomInfo zoomInfo_16_9 = new();
    public float panSpeed = 20;
    public float panFadeoutSpeed = 50;
    public int startSidePanThreshold = 100;
    public float sideScrollingSpeed = 5;
    public float cameraZoomTime = 1;
}

/// <summary>
/// The AR camera rig that gestures drive in place of device motion: a pivot (<see cref="target"/>) panned inside an
/// area and turned or tilted, and a zoom value that sets both the pan area and the content scale. Its pan machine
/// drags the pivot across the control collider while the board is placed; its zoom machine reads the wheel, the
/// middle button and pinches. It blends a 1:1 and a 16:9 framing to the screen shape, as the battle camera does.
/// </summary>
public class FakeARCamera : Component
{
    public enum ZoomState
    {
        ZoomOut = 0,
        ZoomIn = 1,
        Tactical = 2,
    }

    public static FakeARCamera? currentCamera;

    public Transform? target;
    public Curve zoomInCurve = Curve.Linear(0, 0, 1, 1);
    public Curve zoomOutCurve = Curve.Linear(0, 0, 1, 1);
    public ArContentScale? contentScaler;
    public Camera? cam;
    public InputManager? inputManager;
    public Vector3 initPos;
    public float? zoomTo;
    public bool zoomOut;
    public ARCameraZoomInfo currentZoomInfo = new();
    public ARCameraParams parameters = new();
    public bool ZoomStateLocked;
    public Vector2 currentPanSize;
    private float _currentRatio;
    private ZoomState _zoomStatus;
    private bool _playerCanZoom = true;
    private readonly Machine _panMachine = new("ARCameraPan");
    private readonly Machine _zoomMachine = new("ARCameraZoom");
    private float _zoomLerp = 1;

    public Machine panMachine => _panMachine;
    public Machine zoomMachine => _zoomMachine;
    public float ratio => _currentRatio;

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
            StoredSettings.Current.SetInt(BaseWorldCamera.CAMERA_ZOOM, (int)value);
        }
    }

    /// <summary>The content scale at zoom 0: the content camera a thousand times farther from the board than the device.</summary>
    public const double MIN_CONTENT_SCALE = 0.001;

    /// <summary>In [0, 1]: 0 the zoom-in pan area and a content scale of 0.001, 1 the zoom-out area and a scale of 1.</summary>
    public float zoomLerp
    {
        get => _zoomLerp;
        set
        {
            var z = Math.Clamp(value, 0f, 1f);
            _zoomLerp = z;
            currentPanSize = currentZoomInfo.zoomInInfo.panSize + (currentZoomInfo.zoomOutInfo.panSize - currentZoomInfo.zoomInInfo.panSize) * z;
            if (contentScaler != null)
                contentScaler.ContentScale = MIN_CONTENT_SCALE + (1 - MIN_CONTENT_SCALE) * z;
        }
    }

    protected override void Awake() => currentCamera = this;

    protected override void OnDestroy()
    {
        if (currentCamera == this)
            currentCamera = null;
        _panMachine.Stop();
        _zoomMachine.Stop();
    }

    protected override void Start()
    {
        var settings = StoredSettings.Current;
        if (settings.HasKey(BaseWorldCamera.CAMERA_ZOOM))
            ZoomStatus = (ZoomState)settings.GetInt(BaseWorldCamera.CAMERA_ZOOM);
        _playerCanZoom = true;
        cam ??= GetComponentInChildren<Camera>(true);
        UpdateRatio(Screen.Width / (float)Screen.Height);
        _panMachine.Start(new ARCameraPanIdleState(this), false);
        _zoomMachine.Start(new ARCameraZoomBaseState(this), false);
        zoomLerp = 0.005f;
    }

    protected override void Update()
    {
        UpdateRatio(Screen.Width / (float)Screen.Height);
        _panMachine.Update();
        _zoomMachine.Update();
    }

    public void UpdateRatio(float ratio)
    {
        if (MathF.Abs(_currentRatio - ratio) < 0.1f)
            return;
        Debug.Log(Debug.LogCategory.Default, Debug.LogLevel.Info, "UpdateRatio in world camera : {0}", ratio);
        _currentRatio = ratio;
        initPos = Transform.Position;
        UpdateZoomInfo();
        zoomLerp = zoomLerp;
    }

    public void UpdateZoomInfo()
    {
        var t = Math.Clamp((_currentRatio - 1f) * 1.3f, 0f, 1f);
        ARCameraZoomInfo a = parameters.zoomInfo_1_1, b = parameters.zoomInfo_16_9;
        currentZoomInfo = new ARCameraZoomInfo
        {
            zoomInInfo = ComputeZoomParams(a.zoomInInfo, b.zoomInInfo, t),
            zoomOutInfo = ComputeZoomParams(a.zoomOutInfo, b.zoomOutInfo, t),
            maxDistance = Lerp(a.maxDistance, b.maxDistance, t),
            minDistance = Lerp(a.minDistance, b.minDistance, t),
            panCenter = Vector3.Lerp(a.panCenter, b.panCenter, t),
            minXAngle = Lerp(a.minXAngle, b.minXAngle, t),
            maxXAngle = Lerp(a.maxXAngle, b.maxXAngle, t),
        };
    }

    public static ARZoomParams ComputeZoomParams(ARZoomParams a, ARZoomParams b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new ARZoomParams { panSize = Vector2.Lerp(a.panSize, b.panSize, t), fov = Lerp(a.fov, b.fov, t) };
    }

    public void ZoomTo(float x)
    {
        ZoomStatus = ZoomState.ZoomOut;
        zoomTo = currentZoomInfo.panCenter.X + x / 100f * currentZoomInfo.zoomInInfo.panSize.X;
    }

    /// <summary>The pivot's local x and z kept inside the pan area, y unchanged.</summary>
    public Vector3 ClampToPanArea(Vector3 local)
    {
        var c = currentZoomInfo.panCenter;
        return new Vector3(
            Math.Clamp(local.X, c.X - currentPanSize.X, c.X + currentPanSize.X),
            local.Y,
            Math.Clamp(local.Z, c.Z - currentPanSize.Y, c.Z + currentPanSize.Y));
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
