using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Foundation;

/// <summary>
/// The pan machine's resting state. A finger that comes down on the world (not on the HUD) while the camera is
/// zoomed in starts a pan; a card dragged near the left or right edge scrolls the zoomed-in view meanwhile.
/// </summary>
public class CameraPanIdleState : State
{
    protected readonly BaseWorldCamera _cam;
    private bool _firstCall = true;
    private readonly Action<Vector2> _onDraggingUnits;

    public CameraPanIdleState(BaseWorldCamera cam)
    {
        _cam = cam;
        _onDraggingUnits = OnDraggingUnits;
        cam.parameters.onDragUnits += _onDraggingUnits;
    }

    public bool CanStartPan =>
        _cam.ZoomStatus == BaseWorldCamera.ZoomState.ZoomIn && !(_cam.inputManager?.UiIsOver() ?? false);

    public override Result Update()
    {
        if (_firstCall)
        {
            _firstCall = false;
            return Result.Continue;
        }
        // The mouse never starts a pan; on the desktop the left button stands in for the first finger.
        if (Input.TouchCount == 1 && Input.GetTouch(0).Phase == TouchPhase.Began && CanStartPan)
            return Result.TransitionTo(new CameraPanState(_cam, true));
        return Result.Continue;
    }

    public override void TransitionOut()
    {
        _cam.parameters.onDragUnits -= _onDraggingUnits;
        base.TransitionOut();
    }

    /// <summary>
    /// Scrolls towards the edge the dragged card is within the threshold of, scaled by the frame time; the step
    /// is not clamped, so the last one may pass the end of the pan range.
    /// </summary>
    public void OnDraggingUnits(Vector2 screenPos)
    {
        if (_cam.ZoomStatus != BaseWorldCamera.ZoomState.ZoomIn)
            return;
        var p = _cam.parameters;
        var threshold = p.startSidePanThreshold;
        var framing = _cam.currentZoomParams;
        var step = EngineTime.DeltaTime * p.sideScrollingSpeed;
        var t = _cam.Transform;
        var right = threshold + (int)screenPos.X - Screen.Width;
        if (right >= 1 && t.Position.X > framing.panCenter - framing.panSize)
            MoveX(t, -right * step);
        if (screenPos.X < threshold && t.Position.X < framing.panCenter + framing.panSize)
            MoveX(t, (threshold - screenPos.X) * step);
    }

    internal static void MoveX(Transform t, float dx)
    {
        var p = t.Position;
        t.Position = new Vector3(p.X + dx, p.Y, p.Z);
    }

    internal static void SetX(Transform t, float x)
    {
        var p = t.Position;
        t.Position = new Vector3(x, p.Y, p.Z);
    }
}

/// <summary>
/// A one-finger pan: the camera's x follows the finger within the framing's pan range. Releasing lets the last
/// step run on in a fade-out; a second finger or a change of framing ends it at once.
/// </summary>
public class CameraPanState : State
{
    private readonly BaseWorldCamera _cam;
    private readonly bool _touchMode;
    private Vector2 _startTouchMove;
    private Vector3 _startTouchMoveCam;
    private float _speed;

    public CameraPanState(BaseWorldCamera cam, bool touchMode)
    {
        _cam = cam;
        _touchMode = touchMode;
    }

    public override void TransitionIn()
    {
        base.TransitionIn();
        _startTouchMove = Input.MousePosition;
        _startTouchMoveCam = _cam.Transform.Position;
    }

    public override Result Update()
    {
        if (Input.GetMouseButtonUp(0))
            return Result.TransitionTo(new CameraPanFadeOutState(_cam, _speed));
        if (_cam.ZoomStatus != BaseWorldCamera.ZoomState.ZoomIn || Input.TouchCount >= 2 || _cam.cam is not { } camera)
            return Result.TransitionTo(new CameraPanIdleState(_cam));
        var current = _touchMode && Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.MousePosition;
        var d = camera.ScreenPointToRay(current).Origin.X - camera.ScreenPointToRay(_startTouchMove).Origin.X;
        var framing = _cam.currentZoomParams;
        var newX = Math.Clamp(_startTouchMoveCam.X - d * _cam.parameters.panSpeed, framing.panCenter - framing.panSize,
            framing.panCenter + framing.panSize);
        var t = _cam.Transform;
        _speed = newX - t.Position.X;
        CameraPanIdleState.SetX(t, newX);
        return Result.Continue;
    }
}

/// <summary>
/// The slide after a pan's release: the last frame's step repeats each frame, shrinking by the fade-out speed per
/// (unscaled) second, until it falls below zero or the camera reaches an end of the pan range. A new touch pans again.
/// </summary>
public class CameraPanFadeOutState : CameraPanIdleState
{
    private float _speed;
    private readonly float _direction;

    public CameraPanFadeOutState(BaseWorldCamera cam, float initSpeed)
        : base(cam)
    {
        _direction = initSpeed > 0 ? 1 : -1;
        _speed = _direction * initSpeed;
    }

    public override Result Update()
    {
        var idle = base.Update();
        if (!idle.isContinue)
            return idle;
        var framing = _cam.currentZoomParams;
        var t = _cam.Transform;
        var newX = t.Position.X + _speed * _direction;
        if (newX > framing.panCenter + framing.panSize)
        {
            SetX(t, framing.panCenter + framing.panSize);
            return Result.TransitionTo(new CameraPanIdleState(_cam));
        }
        if (newX < framing.panCenter - framing.panSize)
        {
            SetX(t, framing.panCenter - framing.panSize);
            return Result.TransitionTo(new CameraPanIdleState(_cam));
        }
        _speed -= EngineTime.UnscaledDeltaTime * _cam.parameters.panFadeoutSpeed;
        if (_speed < 0)
            return Result.TransitionTo(new CameraPanIdleState(_cam));
        SetX(t, newX);
        return Result.Continue;
    }
}
