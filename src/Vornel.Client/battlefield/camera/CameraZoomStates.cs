using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;
using Vornel.Sim;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Foundation;

/// <summary>
/// A state of the battle camera's zoom machine. Every frame, unless the zoom is locked, it reads the two-finger
/// pinch and the wheel and acts on a gesture's request, else on a scripted <c>zoomTo</c> or <c>zoomOut</c>; the
/// three idle states do only that, the three glide states also move the camera to their framing. Requests are
/// judged against the zoom status, which names the framing reached (or being left) until a glide ends.
/// </summary>
public abstract class CameraZoomBaseState : State
{
    public enum eZoomState
    {
        eIdleIn = 0,
        eIdleOut = 1,
        eZoomIn = 2,
        eZoomOut = 3,
        eTactical = 4,
    }

    /// <summary>Wheel deltas are summed over this many frames, then judged on the next one.</summary>
    private const int WHEEL_FRAMES = 5;

    protected eZoomState? _nextState;
    protected eZoomState _currentState = eZoomState.eIdleOut;
    protected int _frameCounter;
    protected float _axis;
    protected readonly BaseWorldCamera _cam;
    protected float? _startPinchDistance;
    protected float? _targetX;

    private Action<int>? _onTicked;
    private WorldManager? _world;

    protected CameraZoomBaseState(BaseWorldCamera cam) => _cam = cam;

    public eZoomState currentState => _currentState;

    public override void TransitionIn()
    {
        base.TransitionIn();
        if (_cam.world is { runner: not null } world)
        {
            _world = world;
            world.OnWorldSimulationTick += _onTicked ??= OnSimulationTicked;
        }
    }

    public override void TransitionOut()
    {
        if (_world != null && _onTicked != null)
            _world.OnWorldSimulationTick -= _onTicked;
        _world = null;
        base.TransitionOut();
    }

    public override Result Update()
    {
        if (_cam.ZoomStateLocked)
            return Result.Continue;
        CheckPinch();
        CheckMouse();
        if (_nextState is { } next && next != _currentState && _cam.PlayerCanZoom && Create(next) is { } requested)
            return Result.TransitionTo(requested);
        // Only the world camera glides: another camera leaves a scripted request pending.
        if (_cam is not WorldCamera world)
            return Result.Continue;
        if (_cam.zoomTo is { } x)
        {
            _cam.zoomTo = null;
            return Result.TransitionTo(new CameraZoomInState(world, x));
        }
        if (_cam.zoomOut)
        {
            _cam.zoomOut = false;
            return Result.TransitionTo(new CameraZoomOutState(world, _cam.cameraZoomOutTime));
        }
        return Result.Continue;
    }

    /// <summary>Two fingers closing (ratio above 1.2) zoom out, spreading (below 0.8) zoom in; the bounds are strict.</summary>
    public void CheckPinch()
    {
        if (Input.TouchCount != 2)
            return;
        var first = Input.GetTouch(0);
        var second = Input.GetTouch(1);
        var distance = Vector2.Distance(first.Position, second.Position);
        if (second.Phase == TouchPhase.Began || _startPinchDistance == null)
            _startPinchDistance = distance;
        var r = _startPinchDistance.Value / distance;
        var status = _cam.ZoomStatus;
        if (r > 1.2f)
        {
            if (status == BaseWorldCamera.ZoomState.ZoomIn)
                _nextState = r > 1.6f ? eZoomState.eTactical : eZoomState.eZoomOut;
            else if (status == BaseWorldCamera.ZoomState.ZoomOut)
                _nextState = eZoomState.eTactical;
        }
        else if (r < 0.8f)
        {
            if (status == BaseWorldCamera.ZoomState.Tactical)
                _nextState = r < 0.4f ? eZoomState.eZoomIn : eZoomState.eZoomOut;
            else if (status == BaseWorldCamera.ZoomState.ZoomOut)
                _nextState = eZoomState.eZoomIn;
            _targetX = ScreenToWorldX((first.Position.X + second.Position.X) * 0.5f, _cam.currentZoomParams);
        }
    }

    /// <summary>The wheel is judged once every six frames, on the sum of the five before (the sixth's own delta is dropped).</summary>
    public void CheckMouse()
    {
        if (_frameCounter < WHEEL_FRAMES)
        {
            _axis += Input.GetAxis(Input.SCROLL_WHEEL_AXIS);
            _frameCounter++;
            return;
        }
        var pointer = Input.MousePosition;
        if (_axis != 0 && _cam.cam != null && _cam.cam.ContainsScreenPoint(pointer))
        {
            _nextState = WheelRequest(_cam.ZoomStatus, _axis);
            _targetX = ScreenToWorldX(pointer.X, _cam.currentZoomInfo.zoomInInfo);
        }
        _frameCounter = 0;
        _axis = 0;
    }

    /// <summary>What a wheel sum asks for at a zoom status: forward zooms in, backward out, a small turn one step.</summary>
    public static eZoomState WheelRequest(BaseWorldCamera.ZoomState status, float sum) => status switch
    {
        BaseWorldCamera.ZoomState.ZoomOut => sum > 0 ? eZoomState.eZoomIn : eZoomState.eTactical,
        BaseWorldCamera.ZoomState.ZoomIn => sum > 0 ? eZoomState.eZoomIn : sum >= -0.3f ? eZoomState.eZoomOut : eZoomState.eTactical,
        _ => sum > 0.3f ? eZoomState.eZoomIn : sum > 0 ? eZoomState.eZoomOut : eZoomState.eTactical,
    };

    /// <summary>The left edge of the screen maps to the far end of the pan range, the right edge to its near end.</summary>
    public static float ScreenToWorldX(float screenX, WorldCameraParams.ZoomParams framing)
    {
        var half = Screen.Width * 0.5f;
        return framing.panCenter - (screenX - half) / half * framing.panSize;
    }

    /// <summary>The state a request leads to; none for a glide on a camera that cannot glide.</summary>
    private State? Create(eZoomState request)
    {
        var world = _cam as WorldCamera;
        return request switch
        {
            eZoomState.eIdleIn => new CameraZoomInIdleState(_cam),
            eZoomState.eIdleOut => new CameraZoomOutIdleState(_cam),
            eZoomState.eZoomIn => world == null ? null : new CameraZoomInState(world, _targetX),
            eZoomState.eZoomOut => world == null ? null : new CameraZoomOutState(world, _cam.parameters.cameraZoomTime),
            _ => world == null ? null : new CameraTacticalState(world, _targetX),
        };
    }

    /// <summary>When regulation starts with the camera zoomed in, it glides to the zoom-in framing's far end.</summary>
    public void OnSimulationTicked(int tick)
    {
        var runner = _cam.world?.runner;
        if (runner?.GetClientUpdate(tick) is not { } update)
            return;
        var events = update.GetEvents();
        for (var i = 0; i < events.Count; i++)
        {
            if (events[i].type != SimEventType.MatchRegulation || runner.IsOverTime || _cam.ZoomStatus != BaseWorldCamera.ZoomState.ZoomIn)
                continue;
            _nextState = eZoomState.eZoomIn;
            var framing = _cam.currentZoomParams;
            _targetX = framing.panCenter + framing.panSize;
        }
    }
}

public class CameraZoomOutIdleState : CameraZoomBaseState
{
    public CameraZoomOutIdleState(BaseWorldCamera cam)
        : base(cam) => _currentState = eZoomState.eZoomOut;
}

public class CameraZoomInIdleState : CameraZoomBaseState
{
    public CameraZoomInIdleState(BaseWorldCamera cam)
        : base(cam) => _currentState = eZoomState.eZoomIn;

    public override void TransitionIn()
    {
        base.TransitionIn();
        _cam.ZoomStatus = BaseWorldCamera.ZoomState.ZoomIn;
    }
}

public class CameraZoomTacticalIdleState : CameraZoomBaseState
{
    public CameraZoomTacticalIdleState(BaseWorldCamera cam)
        : base(cam) => _currentState = eZoomState.eTactical;
}

/// <summary>
/// A glide from the camera's pose at entry to a framing, smooth-stepped over the zoom time (unscaled, so it runs
/// at the same pace whatever the game speed), ending exactly on the framing and then idling in it.
/// </summary>
public abstract class CameraZoomGlideState : CameraZoomBaseState
{
    protected Vector3 _startRotation;
    protected Vector3 _startPosition;
    protected Vector3 _targetPos;
    protected float _startFov;
    protected double _startTime;

    protected CameraZoomGlideState(WorldCamera cam)
        : base(cam)
    {
    }

    /// <summary>The framing glided to, read every frame (the screen ratio may change meanwhile).</summary>
    protected abstract WorldCameraParams.ZoomParams Target { get; }

    protected abstract float Duration { get; }

    protected abstract State Idle();

    /// <summary>Zoom-in fixes its target when it is made; the others fix theirs on entry, at their framing's pan centre.</summary>
    protected virtual bool TargetFixedAtEntry => true;

    public override void TransitionIn()
    {
        base.TransitionIn();
        if (TargetFixedAtEntry)
        {
            var framing = Target;
            _targetPos = new Vector3(framing.panCenter, framing.position.Y, framing.position.Z);
        }
        var t = _cam.Transform;
        _startFov = _cam.cam?.FieldOfView ?? 0f;
        _startRotation = t.LocalEulerAngles;
        _startPosition = t.Position;
        _startTime = EngineTime.UnscaledTimeAsDouble;
    }

    public override Result Update()
    {
        var result = base.Update();
        if (!result.isContinue)
            return result;
        var duration = Duration;
        var t = duration > 0 ? (float)((EngineTime.UnscaledTimeAsDouble - _startTime) / duration) : 1f;
        var target = Target;
        var transform = _cam.Transform;
        if (_cam.cam != null)
            _cam.cam.FieldOfView = SmoothStep(_startFov, target.fov, t);
        transform.LocalRotation = Rotations.Euler(SmoothStep(_startRotation, target.rotation, t));
        transform.Position = SmoothStep(_startPosition, _targetPos, t);
        return t >= 1f ? Result.TransitionTo(Idle()) : Result.Continue;
    }

    /// <summary>The smooth step, landing exactly on the end value once t reaches 1.</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        if (t >= 1f)
            return to;
        t = Math.Clamp(t, 0f, 1f);
        return from + (to - from) * (t * t * (3f - 2f * t));
    }

    public static Vector3 SmoothStep(Vector3 from, Vector3 to, float t) => t >= 1f ? to : Utils.SmoothStep(from, to, t);
}

public class CameraZoomInState : CameraZoomGlideState
{
    public CameraZoomInState(WorldCamera cam, float? targetX = null)
        : base(cam)
    {
        _currentState = eZoomState.eZoomIn;
        var framing = cam.currentZoomInfo.zoomInInfo;
        var x = Math.Clamp(targetX ?? cam.Transform.Position.X, framing.panCenter - framing.panSize, framing.panCenter + framing.panSize);
        _targetPos = new Vector3(x, framing.position.Y, framing.position.Z);
    }

    protected override bool TargetFixedAtEntry => false;

    protected override WorldCameraParams.ZoomParams Target => _cam.currentZoomInfo.zoomInInfo;

    protected override float Duration => _cam.parameters.cameraZoomTime;

    protected override State Idle() => new CameraZoomInIdleState(_cam);
}

public class CameraZoomOutState : CameraZoomGlideState
{
    protected readonly float _zoomOutTime;

    public CameraZoomOutState(WorldCamera cam, float zoomOutTime)
        : base(cam)
    {
        _currentState = eZoomState.eZoomOut;
        _zoomOutTime = zoomOutTime;
    }

    protected override WorldCameraParams.ZoomParams Target => _cam.currentZoomInfo.zoomOutInfo;

    protected override float Duration => _zoomOutTime;

    protected override State Idle() => new CameraZoomOutIdleState(_cam);

    public override void TransitionOut()
    {
        _cam.ZoomStatus = BaseWorldCamera.ZoomState.ZoomOut;
        base.TransitionOut();
    }
}

public class CameraTacticalState : CameraZoomGlideState
{
    /// <summary>The x is not used: the tactical framing is always centred on its pan centre.</summary>
    public CameraTacticalState(WorldCamera cam, float? targetX = null)
        : base(cam) => _currentState = eZoomState.eTactical;

    protected override WorldCameraParams.ZoomParams Target => _cam.currentZoomInfo.zoomTacticalInfo;

    protected override float Duration => _cam.parameters.cameraZoomTime;

    protected override State Idle() => new CameraZoomTacticalIdleState(_cam);

    public override void TransitionOut()
    {
        base.TransitionOut();
        _cam.ZoomStatus = BaseWorldCamera.ZoomState.Tactical;
    }
}
