using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;

namespace Vornel.Client.Battlefield;


/// <summary>Fits its camera's viewport to the manager's target ratio: centred, with bars where the screen is too wide or too narrow.</summary>
public class CameraAspectRatio : Component
{
    private CameraAspectRatioManager? _manager;
    private Action<float>? _onChange;

    protected override void Start()
    {
        _manager = BattlefieldHost.Parts.AspectRatio;
        if (_manager == null)
            return;
        _manager.onAspectRatioChange += _onChange ??= UpdateRatio;
        UpdateRatio(_manager.currentAspectRatio);
    }

    protected override void OnEnable()
    {
        if (BattlefieldHost.Parts.AspectRatio is { } manager)
            UpdateRatio(manager.currentAspectRatio);
    }

    protected override void OnDisable() => UpdateRatio(0);

    protected override void OnDestroy()
    {
        if (_manager != null && _onChange != null)
            _manager.onAspectRatioChange -= _onChange;
        _manager = null;
    }

    public void UpdateRatio(float ratio)
    {
        if (GetComponent<Camera>() is not { } camera)
            return;
        camera.Viewport = Viewport(ratio, Screen.Width / (float)Screen.Height);
    }

    /// <summary>The viewport (0..1) of a target ratio on a screen of ratio a; 0 is the whole screen.</summary>
    public static Rect Viewport(float ratio, float a)
    {
        if (ratio == 0)
            return new Rect(0, 0, 1, 1);
        if (ratio < a)
        {
            var inset = 1 - ratio / a;
            return new Rect(inset / 2, 0, 1 - inset, 1);
        }
        var i = 1 - a / ratio;
        return new Rect(0, i / 2, 1, 1 - i);
    }
}

/// <summary>Moves a camera nearer or farther along its local z by screen shape, between its 4:3 and 16:9 distances.</summary>
public class CameraDistanceAspectRatio : Component
{
    public Camera? cam;
    public int posZ_16x9;
    public int posZ_4x3;

    private CameraAspectRatioManager? _manager;
    private Action<float>? _onChange;

    protected override void Start()
    {
        _manager = BattlefieldHost.Parts.AspectRatio;
        if (_manager != null)
            _manager.onAspectRatioChange += _onChange ??= OnRatioChange;
    }

    protected override void OnDestroy()
    {
        if (_manager != null && _onChange != null)
            _manager.onAspectRatioChange -= _onChange;
        _manager = null;
    }

    /// <summary>The argument is not used: the screen's own ratio, clamped to 4:3..16:9, places the camera.</summary>
    public void OnRatioChange(float v)
    {
        if (cam == null)
            return;
        var m = Math.Clamp(Screen.Width / (float)Screen.Height, 4f / 3f, 16f / 9f);
        var t = (m - 4f / 3f) / (16f / 9f - 4f / 3f);
        cam.Transform.LocalPosition = new Vector3(0, 0, posZ_4x3 + t * (posZ_16x9 - posZ_4x3));
    }
}
