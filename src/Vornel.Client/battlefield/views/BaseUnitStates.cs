/*
 * Drives a unit view between idle, moving and falling, with one state object active at a time.
 * While active, a state listens to the unit's move, idle and fall delegates; the handlers only
 * note the wanted state, and Update then asks the unit to create the next one. The fall state
 * replaces this wiring with its own and listens for idle alone. Handlers added on entry must be
 * removed on exit, or a state that has been left would go on recording notices.
 */
using System.Numerics;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Foundation;

/// <summary>
/// A state of a unit view's movement machine. A notice only records the requested state; the machine enters it at its
/// next step, so of several notices between two steps the last counts.
/// </summary>
public abstract class BaseMoveIdleState : State
{
    public enum eMoveState
    {
        eIdle = 0,
        eMoving = 1,
        eFalling = 2,
        eInvalid = 3,
    }

    protected readonly GOBaseUnit _unit;
    protected readonly eMoveState _state;
    protected MovementPath? _path;
    /// <summary>
    /// eInvalid stands for no request.
    /// </summary>
    protected eMoveState _nextState = eMoveState.eInvalid;
    protected bool _isAlly;
    protected bool _isDeployed;

    private readonly Action<MovementPath?> _onMove;
    private readonly Action _onIdle;
    private readonly Action _onFall;

    protected BaseMoveIdleState(GOBaseUnit unit, eMoveState state)
    {
        _unit = unit;
        _state = state;
        _onMove = OnMove;
        _onIdle = OnIdle;
        _onFall = OnFall;
    }

    public eMoveState Kind => _state;

    public override void TransitionIn()
    {
        // Drops any request left from an earlier entry, which would otherwise end the state at its
        // first Update.
        _nextState = eMoveState.eInvalid;
        _unit.onMove += _onMove;
        _unit.onIdle += _onIdle;
        _unit.onFall += _onFall;
        UpdateShadow(0.2f);
        // When the entity is not found, both flags keep their previous values.
        if (_unit.world?.FindEntityById(_unit.entityId) is EEntity entity)
        {
            _isDeployed = entity.isDeployed;
            _isAlly = entity.IsAlly;
        }
    }

    public override void TransitionOut()
    {
        _unit.onMove -= _onMove;
        _unit.onIdle -= _onIdle;
        _unit.onFall -= _onFall;
        base.TransitionOut();
    }

    public virtual void OnMove(MovementPath? path)
    {
        _path = path;
        // A pending fall outranks a move: fall then move still leads to falling, though the new
        // path is stored. An idle notice overrides either one.
        if (_nextState != eMoveState.eFalling)
            _nextState = eMoveState.eMoving;
    }

    public virtual void OnIdle() => _nextState = eMoveState.eIdle;

    public virtual void OnFall() => _nextState = eMoveState.eFalling;

    public override Result Update()
    {
        // A request for the current kind changes nothing, so a move notice while moving only
        // replaces _path and does not restart the tracks or the run sound.
        if (_nextState == eMoveState.eInvalid || _nextState == _state)
            return Result.Continue;
        return _nextState switch
        {
            eMoveState.eIdle => Result.TransitionTo(_unit.CreateIdleState(false)),
            eMoveState.eMoving => Result.TransitionTo(_unit.CreateMoveState(_path)),
            _ => Result.TransitionTo(_unit.CreateFallState()),
        };
    }

    /// <summary>Keeps the blob shadow on the ground under the unit, at the given world height.</summary>
    public void UpdateShadow(float offset)
    {
        // The offset is an absolute world height and is not added to the unit's own: a unit at
        // height 7 with offset 0.2 has its shadow at 0.2.
        if (_unit.shadowObject is not { } shadow)
            return;
        var p = _unit.Transform.Position;
        shadow.Transform.Position = new Vector3(p.X, offset, p.Z);
    }
}

public class BaseUnitIdleState : BaseMoveIdleState
{
    protected readonly bool _fromFalling;

    public BaseUnitIdleState(GOBaseUnit unit, bool fromFalling) : base(unit, eMoveState.eIdle)
    {
        _fromFalling = fromFalling;
    }

    public bool FromFalling => _fromFalling;

    public override void LateUpdate()
    {
        // After a fall the shadow is placed again in each late update; an idle state entered
        // otherwise places it only on entry.
        if (_fromFalling)
            UpdateShadow(0.2f);
    }
}

public class BaseUnitMoveState : BaseMoveIdleState
{
    public BaseUnitMoveState(GOBaseUnit unit, MovementPath? path) : base(unit, eMoveState.eMoving)
    {
        _path = path;
    }

    public MovementPath? Path => _path;

    /// <summary>
    /// Swaps the path and returns the same object, so that an existing move state can be entered
    /// again without creating a new one.
    /// </summary>
    internal BaseUnitMoveState WithPath(MovementPath? path)
    {
        _path = path;
        return this;
    }

    public override void TransitionIn()
    {
        base.TransitionIn();
        foreach (var track in _unit.tracks)
            track.StartTrack(_unit.Transform);
        Sounds.Play(_unit.runSound, _unit.SceneObject);
    }

    public override void TransitionOut()
    {
        base.TransitionOut();
        Sounds.Stop(_unit.runSound, _unit.SceneObject);
    }
}

/// <summary>A dropped unit on its way down: only the landing (an idle notice) ends it.</summary>
public class BaseUnitFallState : BaseMoveIdleState
{
    /// <summary>
    /// Hides the base field on purpose of the rule above: the inherited OnMove and OnFall write to
    /// the base's field, which this Update does not read, so they cannot end the fall.
    /// </summary>
    private new eMoveState _nextState = eMoveState.eInvalid;
    private readonly Action _onLanded;

    public BaseUnitFallState(GOBaseUnit unit) : base(unit, eMoveState.eFalling)
    {
        _onLanded = OnIdle;
    }

    public override void TransitionIn()
    {
        // The base entry is not called, so its three handlers stay off and _isAlly and _isDeployed
        // are not filled in here.
        _nextState = eMoveState.eInvalid;
        _unit.onIdle += _onLanded;
        if (_unit.unitAnimator != null)
            _unit.unitAnimator.SetBool(GOBaseUnit.FALLING_BOOL, true);
        foreach (var sprint in _unit.sprintFxList)
            sprint.partSystem?.Stop(true);
    }

    public override void OnIdle() => _nextState = eMoveState.eIdle;

    /// <summary>
    /// Passing true marks the idle state as coming from a fall, which makes it keep the shadow
    /// placed.
    /// </summary>
    public override Result Update() =>
        _nextState == eMoveState.eIdle ? Result.TransitionTo(_unit.CreateIdleState(true)) : Result.Continue;

    public override void LateUpdate() => UpdateShadow(0.5f);

    public override void TransitionOut()
    {
        _unit.onIdle -= _onLanded;
        if (_unit.unitAnimator != null)
            _unit.unitAnimator.SetBool(GOBaseUnit.FALLING_BOOL, false);
        // Brings the shadow down from the 0.5 used during the fall to the height used on the
        // ground.
        UpdateShadow(0.2f);
        // The base's handlers were never added; removing them is harmless, and the state leaves its machine.
        base.TransitionOut();
    }
}
