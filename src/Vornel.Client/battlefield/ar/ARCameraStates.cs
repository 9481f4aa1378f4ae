using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Physics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Foundation;

/// <summary>The layer of the AR rig's drag surface; pans start only on it.</summary>
public static class ARLayers
{
    public const string CAMERA_CONTROL_COLLIDER_NAME = "CameraControlCollider";
    public const int CAMERA_CONTROL_COLLIDER = 28;

    static ARLayers()
    {
        if (Layers.NameToIndex(CAMERA_CONTROL_COLLIDER_NAME) < 0)
            Layers.SetName(CAMERA_CONTROL_COLLIDER, CAMERA_CONTROL_COLLIDER_NAME);
    }

    public static int CameraControlCollider => Layers.NameToIndex(CAMERA_CONTROL_COLLIDER_NAME);

    /// <summary>The drag ray: from the rig's camera through a screen point, 250 units, the control collider only.</summary>
    public static bool CastControl(FakeARCamera rig, Vector2 screen, out RayHit hit)
    {
        hit = default;
        return rig.cam is { } cam && RayCasts.First(cam.ScreenPointToRay(screen), out hit, 250, LayerMask.Of(CameraControlCollider));
    }
}

/// <summary>The pan machine at rest: keeps the pivot inside the pan area, and starts a drag on the control collider while placing.</summary>
public sealed class ARCameraPanIdleState : State
{
    private readonly int _controlCollider = ARLayers.CameraControlCollider;
    private readonly FakeARCamera _cam;

    public ARCameraPanIdleState(FakeARCamera cam) => _cam = cam;

    public override Result Update()
    {
        if (Input.TouchCount != 1 || Input.GetTouch(0).Phase != TouchPhase.Began)
        {
            if (_cam.target is { } t)
                t.LocalPosition = _cam.ClampToPanArea(t.LocalPosition);
            return Result.Continue;
        }
        return CanStartPan() ? Result.TransitionTo(new ARCameraPanState(_cam, touchMode: true)) : Result.Continue;
    }

    public bool CanStartPan()
    {
        var point = Input.TouchSupported && Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.MousePosition;
        return _controlCollider >= 0 && ARLayers.CastControl(_cam, point, out _) && ARController.Instance is { placingWorld: true };
    }
}

/// <summary>A drag: the pivot moves opposite to the pointer's travel across the control collider, so the board follows the finger.</summary>
public sealed class ARCameraPanState : State
{
    private const float MIN_STEP_SQUARED = 10f;

    private readonly FakeARCamera _cam;
    private Vector2 _startMousePos;
    private Vector3 _startTargetPos;
    private Vector3 _lastMousePos;
    private RayHit _startHit;
    private Vector3 _startHitPoint;
    private readonly int _controlCollider = ARLayers.CameraControlCollider;
    private readonly bool _touchMode;

    public ARCameraPanState(FakeARCamera cam, bool touchMode)
    {
        _cam = cam;
        _touchMode = touchMode;
    }

    public Vector3 StartHitPoint => _startHitPoint;

    public override void TransitionIn()
    {
        base.TransitionIn();
        _startMousePos = Input.MousePosition;
        _startTargetPos = _cam.target?.LocalPosition ?? Vector3.Zero;
        ARLayers.CastControl(_cam, _startMousePos, out _startHit);
        _startHitPoint = _startHit.Point;
    }

    public override Result Update()
    {
        if (Input.GetMouseButtonUp(0) || Input.TouchCount > 1)
            return Result.TransitionTo(new ARCameraPanIdleState(_cam));
        var pointer = Input.MousePosition;
        var p3 = new Vector3(pointer, 0);
        if (Vector3.DistanceSquared(_lastMousePos, p3) >= MIN_STEP_SQUARED && _cam.target is { } target)
        {
            _lastMousePos = p3;
            var screen = _touchMode && Input.TouchCount > 0 ? Input.GetTouch(0).Position : pointer;
            if (ARLayers.CastControl(_cam, screen, out var hit))
            {
                var d = hit.Point - _startHitPoint;
                var wanted = _cam.ClampToPanArea(new Vector3(_startTargetPos.X - d.X, target.LocalPosition.Y, _startTargetPos.Z - d.Z));
                var move = wanted - target.LocalPosition;
                target.LocalPosition = wanted;
                _startHitPoint += move;
            }
        }
        return Result.Continue;
    }
}

/// <summary>The zoom machine at rest: the wheel over the camera zooms; the middle button or two fingers turn and pinch.</summary>
public class ARCameraZoomBaseState : State
{
    public enum eZoomState
    {
        eIdle = 0,
        eZommAndRotate = 1,
    }

    protected eZoomState? _nextState;
    protected eZoomState _currentState;
    protected readonly FakeARCamera _cam;

    public ARCameraZoomBaseState(FakeARCamera cam) => _cam = cam;

    public override Result Update()
    {
        if (_cam.ZoomStateLocked)
            return Result.Continue;
        CheckMouse();
        if (Input.GetMouseButtonDown(2) || Input.TouchCount == 2)
            return Result.TransitionTo(new ZoomAndRotateState(_cam));
        return Result.Continue;
    }

    public void CheckMouse()
    {
        var s = Input.GetAxis(Input.SCROLL_WHEEL_AXIS);
        if (s == 0)
            return;
        if (_cam.cam is { } c && c.ContainsScreenPoint(Input.MousePosition))
            _cam.zoomLerp -= 0.01f * s;
    }
}

/// <summary>
/// Two fingers: turn about the world vertical by the change of their direction, zoom by their spread since the state
/// began. The middle button: 0.1° a pixel, vertical travel tilts within the limits, horizontal travel turns.
/// </summary>
public sealed class ZoomAndRotateState : ARCameraZoomBaseState
{
    private Vector3 _startMousePos;
    private Vector3 _startRotation;
    private float _startDistance;
    private float _startZoomLerp;

    public ZoomAndRotateState(FakeARCamera cam) : base(cam)
    {
    }

    public override void TransitionIn()
    {
        base.TransitionIn();
        _startMousePos = new Vector3(Input.MousePosition, 0);
        _startRotation = _cam.target?.LocalEulerAngles ?? Vector3.Zero;
        _startZoomLerp = _cam.zoomLerp;
        if (Input.TouchCount == 2)
            _startDistance = Vector2.Distance(Input.GetTouch(0).Position, Input.GetTouch(1).Position);
    }

    public override Result Update()
    {
        if (_cam.ZoomStateLocked)
            return Result.Continue;
        if (Input.GetMouseButtonUp(2) || (Input.TouchSupported && Input.TouchCount <= 1))
            return Result.TransitionTo(new ARCameraZoomBaseState(_cam));
        if (Input.TouchCount == 3)
            return Result.TransitionTo(new RotateXState(_cam));
        if (Input.TouchSupported)
        {
            TwoFingers();
        }
        else if (!Input.GetMouseButton(2))
        {
            // A mouse without its middle button: the two fingers of the emulated pinch, and once they are gone, rest
            // (else the pointer would go on turning the view with no button held).
            if (Input.TouchCount != 2)
                return Result.TransitionTo(new ARCameraZoomBaseState(_cam));
            TwoFingers();
        }
        else
        {
            Mouse();
        }
        return Result.Continue;
    }

    private void TwoFingers()
    {
        if (Input.TouchCount != 2 || _cam.target is not { } target)
            return;
        Touch t0 = Input.GetTouch(0), t1 = Input.GetTouch(1);
        var a1 = DetectTouchMovement.Angle(t0.Position, t1.Position);
        var a0 = DetectTouchMovement.Angle(t0.Position - t0.DeltaPosition, t1.Position - t1.DeltaPosition);
        var turn = DetectTouchMovement.Wrap(a1 - a0);
        if (turn != 0)
            target.Rotate(new Vector3(0, turn, 0), relativeToSelf: false);
        if (_startDistance > 0)
            _cam.zoomLerp = _startZoomLerp + (1 - Vector2.Distance(t0.Position, t1.Position) / _startDistance) * 0.5f;
    }

    private void Mouse()
    {
        if (_cam.target is not { } target)
            return;
        var delta = new Vector3(Input.MousePosition, 0) - _startMousePos;
        var info = _cam.currentZoomInfo;
        target.LocalEulerAngles = new Vector3(
            Math.Clamp(DetectTouchMovement.Signed(_startRotation.X) + 0.1f * delta.Y, info.minXAngle, info.maxXAngle),
            _startRotation.Y + 0.1f * delta.X,
            0);
    }
}

/// <summary>Three fingers tilt only: the pivot's x angle follows the vertical travel, clamped; two fingers go back to turning.</summary>
public sealed class RotateXState : ARCameraZoomBaseState
{
    private Vector3 _startMousePos;
    private Vector3 _startRotation;

    public RotateXState(FakeARCamera cam) : base(cam)
    {
    }

    public override void TransitionIn()
    {
        base.TransitionIn();
        _startMousePos = new Vector3(Input.MousePosition, 0);
        _startRotation = _cam.target?.LocalEulerAngles ?? Vector3.Zero;
    }

    public override Result Update()
    {
        if (_cam.ZoomStateLocked)
            return Result.Continue;
        var touches = Input.TouchCount;
        if (touches == 2)
            return Result.TransitionTo(new ZoomAndRotateState(_cam));
        if (touches <= 1)
            return Result.TransitionTo(new ARCameraZoomBaseState(_cam));
        if (_cam.target is { } target)
        {
            var delta = new Vector3(Input.MousePosition, 0) - _startMousePos;
            var info = _cam.currentZoomInfo;
            target.LocalEulerAngles = new Vector3(
                Math.Clamp(DetectTouchMovement.Signed(_startRotation.X) + 0.1f * delta.Y, info.minXAngle, info.maxXAngle),
                _startRotation.Y,
                0);
        }
        return Result.Continue;
    }
}

/// <summary>Screen-angle helpers of the touch gestures.</summary>
public class DetectTouchMovement : Component
{
    /// <summary>The direction from <paramref name="pos1"/> to <paramref name="pos2"/> in degrees, counter-clockwise from +x, in [0, 360).</summary>
    public static float Angle(Vector2 pos1, Vector2 pos2)
    {
        var v = pos2 - pos1;
        var length = v.Length();
        if (length == 0)
            return 0;
        var a = MathF.Acos(Math.Clamp(v.X / length, -1f, 1f)) * (180f / MathF.PI);
        if (v.Y < 0)
            a = 360 - a;
        return a >= 360 ? a - 360 : a;
    }

    /// <summary>An angle difference wrapped into (−180, 180].</summary>
    public static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d > 180)
            d -= 360;
        else if (d <= -180)
            d += 360;
        return d;
    }

    /// <summary>An Euler angle in [0, 360) read as a signed one, so that a tilt of −10° clamps as −10, not 350.</summary>
    public static float Signed(float degrees) => degrees > 180 ? degrees - 360 : degrees;
}
