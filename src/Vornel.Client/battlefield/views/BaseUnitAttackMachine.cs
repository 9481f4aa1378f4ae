/*
 * Turns a unit view's aim, fire and search delegates into state changes for one attack, matched by
 * its attack uid. Start hooks three handlers into the unit's per-uid dictionaries; each handler
 * only stores a request in _nextState, which the current state's Update reads at its next step and
 * answers with a cached state from StateFor. Entering that state clears the request through
 * Consumed, and the aim and fire states then set their animator trigger, effect and sound. Stop
 * has to follow Start, or the unit's delegates keep referring to this machine.
 */
using Vornel.Engine.Effects;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Foundation;

/// <summary>
/// The states of one attack of a unit view: search, aim and fire notices become states whose entry and exit start and
/// stop the attack's triggers, effects and sounds. Every notice enters a fresh state, also of the current kind, so
/// every fire notice re-enters the fire state. (A state that has left its machine is entered again rather than
/// remade: the same behaviour without an allocation per shot.)
/// </summary>
public class BaseUnitAttackMachine : ScheduledMachine
{
    public enum eState
    {
        eIdle = 0,
        eSearch = 1,
        eFire = 2,
        eAim = 3,
        eDefault = 4,
    }

    /// <summary>
    /// eDefault means that no request is waiting. This is one slot and not a queue: a search notice
    /// followed by a fire notice before the next step enters only the fire state.
    /// </summary>
    private eState _nextState = eState.eDefault;
    private readonly GOBaseUnit _unit;
    private readonly GOBaseUnit.AttackInfo _attackInfo;
    private readonly Action _onFire, _onAim, _onSearch;
    private BaseIdleState? _idle;
    private BaseSearchState? _search;
    private BaseFireState? _fire;
    private BaseUnitAttackState? _aim;

    public BaseUnitAttackMachine(GOBaseUnit unit, GOBaseUnit.AttackInfo attackInfo) : base(null)
    {
        _unit = unit;
        _attackInfo = attackInfo;
        _onFire = OnFire;
        _onAim = OnAim;
        _onSearch = OnSearch;
    }

    public GOBaseUnit unit => _unit;
    public GOBaseUnit.AttackInfo attackInfo => _attackInfo;
    public eState nextState => _nextState;

    public override void Start(State initialState, bool updateAfterTransition)
    {
        base.Start(initialState, updateAfterTransition);
        var uid = _attackInfo.attackUid ?? "";
        // For a uid without an entry GetValueOrDefault yields null, and null plus a delegate is
        // just that delegate; otherwise the handler joins those already there.
        _unit.onAim[uid] = _unit.onAim.GetValueOrDefault(uid) + _onAim;
        _unit.onFire[uid] = _unit.onFire.GetValueOrDefault(uid) + _onFire;
        _unit.onSearch[uid] = _unit.onSearch.GetValueOrDefault(uid) + _onSearch;
    }

    public override void Stop()
    {
        // The key is worked out again here, so attackUid must not change between Start and Stop,
        // or the handlers stay behind under the old key. Removing the last handler leaves the key
        // in place with a null value.
        var uid = _attackInfo.attackUid ?? "";
        if (_unit.onAim.TryGetValue(uid, out var aim))
            _unit.onAim[uid] = aim - _onAim;
        if (_unit.onFire.TryGetValue(uid, out var fire))
            _unit.onFire[uid] = fire - _onFire;
        if (_unit.onSearch.TryGetValue(uid, out var search))
            _unit.onSearch[uid] = search - _onSearch;
        base.Stop();
    }

    public void OnFire() => _nextState = eState.eFire;
    public void OnAim() => _nextState = eState.eAim;
    public void OnSearch() => _nextState = eState.eSearch;

    internal void Consumed() => _nextState = eState.eDefault;

    /// <summary>
    /// Fills the cache of StateFor ahead of time, so that the first aim or shot does not have to
    /// create its state object.
    /// </summary>
    internal void PrepareStates()
    {
        StateFor(eState.eIdle);
        StateFor(eState.eSearch);
        StateFor(eState.eFire);
        StateFor(eState.eAim);
    }

    /// <summary>
    /// The last arm serves eAim but would also catch eDefault; Update filters that value out before
    /// it calls here.
    /// </summary>
    internal State StateFor(eState kind) => kind switch
    {
        eState.eIdle => _idle ??= new BaseIdleState(),
        eState.eSearch => _search ??= new BaseSearchState(),
        eState.eFire => _fire ??= new BaseFireState(),
        _ => _aim ??= _unit.CreateAimState(),
    };

    /// <summary>The base of the attack states: entry consumes the request; a step enters the requested state.</summary>
    public abstract class BaseUnitAttackState : State
    {
        private BaseUnitAttackMachine? __attackMachine;
        protected readonly eState _state;

        protected BaseUnitAttackState(eState state)
        {
            _state = state;
        }

        public eState Kind => _state;

        protected BaseUnitAttackMachine _attackMachine => __attackMachine ??= (BaseUnitAttackMachine)machine!;
        protected GOBaseUnit _unit => _attackMachine._unit;
        protected GOBaseUnit.AttackInfo _attackInfo => _attackMachine._attackInfo;
        protected eState _nextState => _attackMachine._nextState;

        public override void TransitionIn()
        {
            // Set anew at each entry because the property keeps the first machine it cached, while
            // the state object outlives a single entry.
            __attackMachine = (BaseUnitAttackMachine)machine!;
            // Without this the old request would still stand at the next Update, and the state
            // would be entered again at every step.
            _attackMachine.Consumed();
        }

        public override Result Update()
        {
            // The request is not compared with _state, so a fire request during the fire state
            // still yields a transition, which is what restarts the effects for the next shot.
            var next = _nextState;
            return next == eState.eDefault ? Result.Continue : Result.TransitionTo(_attackMachine.StateFor(next));
        }
    }

    public class BaseIdleState : BaseUnitAttackState
    {
        public BaseIdleState() : base(eState.eIdle) { }
    }

    public class BaseSearchState : BaseUnitAttackState
    {
        public BaseSearchState() : base(eState.eSearch) { }
    }

    public class BaseAimState : BaseUnitAttackState
    {
        private ParticleEffect? _aimFx;

        public BaseAimState() : base(eState.eAim) { }

        public override void TransitionIn()
        {
            base.TransitionIn();
            var unit = _unit;
            var info = _attackInfo;
            if (unit.unitAnimator != null)
                WorldUtils.SetTriggerSafe(unit.unitAnimator, unit.GetAimTriggerName(info.attackUid));
            Sounds.Play(info.aimSound, unit.Transform.Position);
            // At low quality no effect starts, and the null field makes the stop on exit do
            // nothing.
            _aimFx = Quality.IsLow ? null : BattlefieldHost.Parts.Fx?.PlayFx(info.aimFxId, unit.GetFirePos(info), true, true);
        }

        public override void TransitionOut()
        {
            _aimFx?.Stop(true);
            _aimFx = null;
            base.TransitionOut();
        }
    }

    public class BaseFireState : BaseUnitAttackState
    {
        public BaseFireState() : base(eState.eFire) { }

        public override void TransitionIn()
        {
            base.TransitionIn();
            var unit = _unit;
            var info = _attackInfo;
            if (unit.unitAnimator != null)
            {
                WorldUtils.SetTriggerSafe(unit.unitAnimator, unit.GetFireTriggerName(info.attackUid));
                // Clears a reload trigger that may still be set, so that it does not compete with
                // the fire trigger just given.
                WorldUtils.ResetTriggerSafe(unit.unitAnimator, unit.GetReloadTriggerName(info.attackUid));
            }
            BattlefieldHost.Parts.Fx?.PlayFx(info.fireFxId, unit.GetFirePos(info), info.followParent, true);
            if (!string.IsNullOrEmpty(info.fireSound))
                Sounds.Play(info.fireSound, unit.Transform.Position);
            // Moves on only after the effect has asked for its position. With three fire positions
            // the counter runs 0, 1, 2, 0; the length check avoids a remainder by zero when there
            // are none.
            if (info.firePos.Length > 0)
                info.fireCounter = (info.fireCounter + 1) % info.firePos.Length;
        }

        public override void TransitionOut()
        {
            Sounds.Stop(_attackInfo.fireSound, _unit.SceneObject);
            base.TransitionOut();
        }
    }
}
