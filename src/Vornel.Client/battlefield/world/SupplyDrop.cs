using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Curves;
using Vornel.Engine.Effects;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using Vornel.Sim;
using CaptureState = Vornel.Sim.CaptureStateChangeEvent.CaptureState;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Foundation;

/// <summary>
/// A supply crate: it falls, lands, is captured (the zone's pie fills in the capturing team's colour) and, once
/// captured, sends a manpower flight along a curve to the headquarters of each player of the capturing team. The
/// simulation's capture reports drive a small machine that mirrors them on the crate's two controllers.
/// </summary>
public class GOSupplyDrop : GOWorldObject
{
    // Controller parameters.
    public const string HIDE = "hide";
    public const string FALLING = "falling";
    public const string CAPTURED = "captured";
    public const string ON_GROUND = "onGround";
    public const string CAPTURING = "capturing";
    public const string FX_TO_BASE = "FxToBase";

    public StateAnimator? captureZoneAnimator;
    public StateAnimator? boxAnimator;
    public MpToBase[] mpToBases = [];
    public ParticleEffect? boxCapturedFx;
    public SceneObject? captureZoneTeamBase;
    public Renderer? captureZoneTeamBaseMesh;
    public SceneObject? captureZoneCaptured;
    public Renderer? captureZoneCapturedMesh;
    public SceneObject? captureZoneTeamPie;
    public Renderer? captureZoneTeamPieMesh;
    public PieMesh? pieMesh;
    public event Action<CaptureStateChangeEvent>? onStateChange;

    private ESupplyDrop? _eSupplyDrop;
    private ScheduledMachine? _supplyDropMachine;

    public ESupplyDrop? entity => _eSupplyDrop;
    public ScheduledMachine? supplyDropMachine => _supplyDropMachine;

    /// <summary>One manpower flight: its controller, its curve (the second point is the destination) and the receiver.</summary>
    public sealed class MpToBase
    {
        public StateAnimator? mpToBaseFxCurveAnimator;
        public BezierPath? fxCurve;
        public MpBaseAnimEvent? mpBaseAnimEvent;
        /// <summary>Aimed at a headquarters and waiting for the crate to go.</summary>
        public bool playFxToBase;
    }

    public void Init(ESupplyDrop eSupplydrop)
    {
        _eSupplyDrop = eSupplydrop;
        // The first state reads the world before the entity's spawn hands it over.
        world = eSupplydrop.world;
        _supplyDropMachine?.Stop();
        _supplyDropMachine ??= new ScheduledMachine("goSupplyMachine");
        _supplyDropMachine.Start(StateFor(CaptureState.Disabled, Team.TeamId.None)!, true);
    }

    // One state of each kind, made with the crate and entered again with the owner reported: a crate's changes and
    // its next use make nothing. The machine never enters the state it is in (only another kind is followed).
    private SupplyDropBaseState[]? _states;

    /// <summary>The crate's state of that kind, set for the owner; none for a pause (the shown state stays).</summary>
    internal SupplyDropBaseState? StateFor(CaptureState kind, Team.TeamId owner)
    {
        _states ??= [new BaseSupplyDropDisabled(this), new BaseSupplyDropFalling(this), new SupplyDropFree(this),
            new SupplyDropCapturing(this, Team.TeamId.None), new SupplyDropDecapturing(this, Team.TeamId.None),
            new SupplyDropCaptured(this, Team.TeamId.None)];
        SupplyDropBaseState? state = kind switch
        {
            CaptureState.Disabled => _states[0],
            CaptureState.Enabling => _states[1],
            CaptureState.Free => _states[2],
            CaptureState.Capturing => _states[3],
            CaptureState.Decapturing => _states[4],
            CaptureState.Captured => _states[5],
            _ => null,
        };
        return state?.Enter(owner);
    }

    protected override void OnDestroy()
    {
        _supplyDropMachine?.Stop();
        base.OnDestroy();
    }

    public void SupplyDropStateChange(CaptureStateChangeEvent ev) => onStateChange?.Invoke(ev);

    /// <summary>The capture's progress with the time since the current tick (not while paused); 1 without a range.</summary>
    public float SmoothProgress()
    {
        if (_eSupplyDrop is not { } drop)
            return 1f;
        int b = drop.begin, e = drop.end;
        if (b < 1 || e < 1 || b >= e)
            return 1f;
        var manager = world?.runner;
        double interval = world?.parts?.Data?.constants?.tickInterval ?? 100;
        var t = (manager?.CurrentClientTick ?? 0) * interval;
        if (!drop.isPaused && manager != null)
            t += manager.CurrentTime - manager.CurrentTickTime;
        return (float)((t - b * interval) / (e * interval - b * interval));
    }

    // Called by the crate's falling animation.
    public void PlayFallingSound02() => world?.parts?.PlayUISound(WorldSound.SupplyDropFall02);

    public void PlayFallingSound03() => world?.parts?.PlayUISound(WorldSound.SupplyDropFall03);

    /// <summary>
    /// The zone's colour for an owner: the local faction's for the local side; against an army of a faction the local
    /// side plays, that faction's dark colour; else the enemy colour.
    /// </summary>
    public static Color ZoneColor(WorldManager? world, Team.TeamId owner)
    {
        var colors = world?.parts;
        var manager = world?.runner;
        if (colors is not { HasColors: true } || manager == null)
            return Color.White;
        if (manager.IsGoodTeam(owner))
            return colors.ColorOf(WorldColor.Self);
        if (manager.players is { } players)
        {
            Sim.Player? opponent = null;
            foreach (var p in players)
                if (p.team != null && !manager.IsGoodTeam(p.team.id))
                {
                    opponent = p;
                    break;
                }
            var faction = opponent == null ? null : manager.RecordedFaction(opponent.id) ?? opponent.faction;
            if (opponent != null && LocalSidePlays(manager, players, faction))
                return faction switch
                {
                    "blue" => colors.ColorOf(WorldColor.DarkBlue),
                    "red" => colors.ColorOf(WorldColor.DarkRed),
                    "black" => colors.ColorOf(WorldColor.DarkBlack),
                    _ => Color.Black,
                };
        }
        return colors.ColorOf(WorldColor.Enemy);
    }

    private static bool LocalSidePlays(IBattleRunner manager, List<Sim.Player> players, string? faction)
    {
        if (faction == null)
            return false;
        foreach (var p in players)
            if (p.team != null && manager.IsGoodTeam(p.team.id) && (manager.RecordedFaction(p.id) ?? p.faction) == faction)
                return true;
        return false;
    }

    internal void Tint(Renderer? renderer, Team.TeamId owner) => GOFlag.Tint(renderer, ZoneColor(world, owner));

    /// <summary>The zone's own material copies, made now rather than at its first capture's tint.</summary>
    internal void PrepareTints()
    {
        _ = captureZoneTeamPieMesh?.Material;
        _ = captureZoneCapturedMesh?.Material;
    }

    internal static void Trigger(StateAnimator? a, string name) => WorldUtils.SetTriggerSafe(a, name);

    internal static void Clear(StateAnimator? a, string name) => WorldUtils.ResetTriggerSafe(a, name);

    internal static void Flag(StateAnimator? a, string name, bool value) => WorldUtils.SetBoolSafe(a, name, value);

    /// <summary>Aims one flight per player of the capturing team at that player's headquarters.</summary>
    internal void AimFlights(Team.TeamId owner)
    {
        var manager = world?.runner;
        if (manager?.players is not { } players)
            return;
        var s = manager.IsGoodTeam(owner) ? -1f : 1f;
        var map = world?.GetWorldMap()?.Transform;
        var i = 0;
        foreach (var p in players)
        {
            if (p.team?.id != owner)
                continue;
            if (i >= mpToBases.Length)
                break;
            var entry = mpToBases[i++];
            if (entry.mpToBaseFxCurveAnimator is { } fx)
                fx.Transform.LocalScale = new Vector3(s, 1f, 1f);
            var hq = Mirror.Apply(Utils.Vector3FromFixed(p.hqPosition));
            if (map != null)
                hq = map.TransformPoint(hq);
            if (entry.fxCurve is { } curve && curve.Points.Count > 1)
                curve.Points[1].Position = hq;
            entry.playFxToBase = true;
            if (entry.mpBaseAnimEvent is { } receiver)
            {
                var hqEntity = p.hq.Ref is { } e ? world?.FindEntityById(e.Id) as EEntity : null;
                receiver.baseAnimator = hqEntity?.BaseUnit?.spawnAnimator;
            }
        }
    }

    /// <summary>The prepared flights leave (once each: a later hiding replays none).</summary>
    internal void LaunchFlights()
    {
        foreach (var entry in mpToBases)
        {
            if (!entry.playFxToBase)
                continue;
            Trigger(entry.mpToBaseFxCurveAnimator, FX_TO_BASE);
            entry.playFxToBase = false;
        }
    }

    // ---- states ----------------------------------------------------------------------------------------------------

    public abstract class SupplyDropBaseState : State
    {
        protected readonly GOSupplyDrop _supplyDrop;
        protected readonly CaptureState _currentState;
        protected CaptureState? _nextState;
        protected Team.TeamId _ownerId;
        protected Team.TeamId _colorId;
        private Team.TeamId _reportedOwner;
        private readonly bool _ownerFixed;
        private readonly Action<CaptureStateChangeEvent> _onNotice;

        protected SupplyDropBaseState(GOSupplyDrop supplyDrop, CaptureState state, Team.TeamId owner)
        {
            _supplyDrop = supplyDrop;
            _currentState = state;
            _ownerFixed = state is CaptureState.Disabled or CaptureState.Enabling or CaptureState.Free;
            _ownerId = _reportedOwner = _ownerFixed ? Team.TeamId.None : owner;
            _colorId = Team.TeamId.None;
            _onNotice = OnNotice;
        }

        /// <summary>Set for another entry: the owner, nothing reported yet, nothing tinted.</summary>
        internal SupplyDropBaseState Enter(Team.TeamId owner)
        {
            _ownerId = _reportedOwner = _ownerFixed ? Team.TeamId.None : owner;
            _colorId = Team.TeamId.None;
            _nextState = null;
            return this;
        }

        public CaptureState Kind => _currentState;
        public Team.TeamId Owner => _ownerId;

        public override void TransitionIn() => _supplyDrop.onStateChange += _onNotice;

        public override void TransitionOut()
        {
            _supplyDrop.onStateChange -= _onNotice;
            base.TransitionOut();
        }

        private void OnNotice(CaptureStateChangeEvent ev)
        {
            _nextState = ev.state;
            _reportedOwner = ev.ownerId;
            if (!_ownerFixed)
                _ownerId = ev.ownerId;
        }

        public override Result Update() => FollowReport();

        /// <summary>The shared step: a reported state other than the shown one is entered; a pause is not.</summary>
        protected Result FollowReport()
        {
            if (_nextState is not { } next || next == _currentState)
                return Result.Continue;
            var to = _supplyDrop.StateFor(next, _reportedOwner);
            return to != null ? Result.TransitionTo(to) : Result.Continue;
        }

        /// <summary>The shared step, then the pie: recoloured when its owner changed, filling or emptying with the progress.</summary>
        protected Result UpdatePie(bool filling)
        {
            var r = FollowReport();
            if (!r.isContinue)
                return r;
            if (_ownerId != _colorId)
                Recolor(_supplyDrop.captureZoneTeamPieMesh);
            var p = Math.Clamp(_supplyDrop.SmoothProgress(), 0f, 1f);
            _supplyDrop.pieMesh?.Draw(360f * (filling ? p : 1f - p));
            return r;
        }

        /// <summary>The pie and the ring shown in the owner's colour, the captured marker hidden.</summary>
        protected void ShowPie()
        {
            _supplyDrop.captureZoneTeamPie?.SetActive(true);
            _supplyDrop.captureZoneTeamBase?.SetActive(true);
            _supplyDrop.captureZoneCaptured?.SetActive(false);
            Recolor(_supplyDrop.captureZoneTeamPieMesh);
        }

        protected void Recolor(Renderer? renderer)
        {
            _supplyDrop.Tint(renderer, _ownerId);
            _colorId = _ownerId;
        }
    }

    public class BaseSupplyDropDisabled : SupplyDropBaseState
    {
        public BaseSupplyDropDisabled(GOSupplyDrop supplyDrop) : base(supplyDrop, CaptureState.Disabled, Team.TeamId.None) { }

        public override void TransitionIn()
        {
            base.TransitionIn();
            var d = _supplyDrop;
            Trigger(d.boxAnimator, HIDE);
            Flag(d.boxAnimator, ON_GROUND, false);
            Clear(d.boxAnimator, CAPTURED);
            Flag(d.captureZoneAnimator, ON_GROUND, false);
            d.LaunchFlights();
        }
    }

    public class BaseSupplyDropFalling : SupplyDropBaseState
    {
        public BaseSupplyDropFalling(GOSupplyDrop supplyDrop) : base(supplyDrop, CaptureState.Enabling, Team.TeamId.None) { }

        public override void TransitionIn()
        {
            base.TransitionIn();
            var d = _supplyDrop;
            d.captureZoneTeamPie?.SetActive(false);
            d.captureZoneCaptured?.SetActive(false);
            Clear(d.boxAnimator, HIDE);
            Clear(d.boxAnimator, CAPTURED);
            Trigger(d.boxAnimator, FALLING);
            Flag(d.boxAnimator, ON_GROUND, false);
            Trigger(d.captureZoneAnimator, FALLING);
            Clear(d.captureZoneAnimator, CAPTURED);
            Flag(d.captureZoneAnimator, ON_GROUND, false);
        }
    }

    public class SupplyDropFree : SupplyDropBaseState
    {
        public SupplyDropFree(GOSupplyDrop supplyDrop) : base(supplyDrop, CaptureState.Free, Team.TeamId.None) { }

        public override void TransitionIn()
        {
            base.TransitionIn();
            var d = _supplyDrop;
            d.captureZoneTeamPie?.SetActive(false);
            d.captureZoneTeamBase?.SetActive(true);
            if (d.captureZoneTeamBaseMesh != null)
                d.captureZoneTeamBaseMesh.Enabled = true;
            d.captureZoneCaptured?.SetActive(false);
            Flag(d.boxAnimator, ON_GROUND, true);
            Flag(d.captureZoneAnimator, ON_GROUND, true);
            Clear(d.captureZoneAnimator, CAPTURED);
        }
    }

    public class SupplyDropCapturing : SupplyDropBaseState
    {
        public SupplyDropCapturing(GOSupplyDrop supplyDrop, Team.TeamId owner) : base(supplyDrop, CaptureState.Capturing, owner) { }

        public override void TransitionIn()
        {
            base.TransitionIn();
            var d = _supplyDrop;
            if (d.captureZoneTeamBaseMesh != null)
                d.captureZoneTeamBaseMesh.Enabled = true;
            Flag(d.captureZoneAnimator, CAPTURING, true);
            Flag(d.boxAnimator, ON_GROUND, true);
            ShowPie();
            if (GOFlag.IsLocalSide(_supplyDrop.world, _ownerId))
                _supplyDrop.world?.parts?.PlayUISound(WorldSound.SupplyDropCaptureTimer);
            else
                _supplyDrop.world?.parts?.PlayUISound(WorldSound.SupplyDropCaptureTimerEnemy);
        }

        public override Result Update() => UpdatePie(filling: true);
    }

    public class SupplyDropDecapturing : SupplyDropBaseState
    {
        public SupplyDropDecapturing(GOSupplyDrop supplyDrop, Team.TeamId owner) : base(supplyDrop, CaptureState.Decapturing, owner) { }

        public override void TransitionIn()
        {
            base.TransitionIn();
            ShowPie();
        }

        public override Result Update() => UpdatePie(filling: false);
    }

    public class SupplyDropCaptured : SupplyDropBaseState
    {
        public SupplyDropCaptured(GOSupplyDrop supplyDrop, Team.TeamId owner) : base(supplyDrop, CaptureState.Captured, owner) { }

        public override void TransitionIn()
        {
            base.TransitionIn();
            var d = _supplyDrop;
            d.captureZoneTeamPie?.SetActive(false);
            if (d.captureZoneTeamBaseMesh != null)
                d.captureZoneTeamBaseMesh.Enabled = false;
            d.captureZoneCaptured?.SetActive(true);
            Trigger(d.boxAnimator, CAPTURED);
            Flag(d.boxAnimator, ON_GROUND, false);
            Trigger(d.captureZoneAnimator, CAPTURED);
            Flag(d.captureZoneAnimator, CAPTURING, false);
            Flag(d.captureZoneAnimator, ON_GROUND, false);
            d.boxCapturedFx?.Play(true);
            Recolor(d.captureZoneCapturedMesh);
            if (GOFlag.IsLocalSide(_supplyDrop.world, _ownerId))
                _supplyDrop.world?.parts?.PlayUISound(WorldSound.SupplyDropCaptureAlly);
            else
                _supplyDrop.world?.parts?.PlayUISound(WorldSound.SupplyDropCaptureEnemy);
            d.AimFlights(_ownerId);
        }
    }
}

/// <summary>Called by the end of a manpower flight's animation: the receiving headquarters reacts.</summary>
public class MpBaseAnimEvent : Component
{
    public const string MP_RECEIVED = "MpReceived";

    public StateAnimator? baseAnimator;

    public void OnMpBaseFx()
    {
        if (baseAnimator != null)
            WorldUtils.SetTriggerSafe(baseAnimator, MP_RECEIVED);
    }
}
