/*
 * Shows one capture point: the entity stores the tick window of the running capture, and the scene
 * view turns it into cloth, zone, pie and sound. A report enters at EFlag.FlagStateChange, which
 * passes it to the view's onStateChange, where the current state object notes the reported state
 * and owner. That state's Update then builds the next state, whose TransitionIn dresses the scene.
 * Progress does not travel with the notice: the capturing and decapturing states compute it from
 * the entity's begin, end and isPaused. Init has to run before any report counts, since it links
 * entity and world and starts the machine in FlagFree.
 */
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Effects;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using Vornel.Sim;
using CaptureState = Vornel.Sim.CaptureStateChangeEvent.CaptureState;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Foundation;

/// <summary>The view entity of a capture point; its capture reports go to the flag view.</summary>
public class EFlag : EWorldObject
{
    /// <summary>
    /// Ticks that bound the running capture or decapture; 0 stands for no window, which
    /// SmoothProgress reads as finished.
    /// </summary>
    public int begin;
    public int end;
    public bool isPaused;
    private GOFlag? _goFlag;

    public GOFlag? goFlag => _goFlag;

    /// <summary>
    /// Returns true whatever the base call answers, and also when the scene object has no GOFlag;
    /// reports then update the ticks without any view.
    /// </summary>
    public override bool SpawnSceneObject(SpawnEvent ev)
    {
        base.SpawnSceneObject(ev);
        _goFlag = _go?.GetComponent<GOFlag>();
        _goFlag?.Init(this);
        return true;
    }

    /// <summary>The flag stays upright whatever the spawn direction.</summary>
    public override void Spawn(SpawnEvent ev)
    {
        // The base spawn goes first, so that a rotation it sets is overwritten below.
        base.Spawn(ev);
        if (SceneNode is { } node)
            node.LocalRotation = System.Numerics.Quaternion.Identity;
    }

    public void FlagStateChange(CaptureStateChangeEvent ev)
    {
        // The view is told before the new ticks are stored. The flag states cope because they
        // merely note the report and read the ticks in a later Update; a subscriber that reads
        // begin or end inside the notice gets the previous window.
        _goFlag?.FlagStateChange(ev);
        isPaused = ev.state == CaptureState.Paused;
        begin = ev.beginTick;
        end = ev.endTick;
    }

    /// <summary>Whole ticks only; not clamped.</summary>
    public float Progress => ESupplyDrop.CaptureProgress(world?.runner, begin, end);

    /// <summary>
    /// Empties the window and drops the view, so a reused entity starts without progress and sends
    /// no report to the view of its last use.
    /// </summary>
    public override void Recycle()
    {
        base.Recycle();
        begin = end = 0;
        isPaused = false;
        _goFlag = null;
    }
}

/// <summary>
/// A capture point: recolours the flag and its ground zone by owner, draws the capture progress as a pie that fills
/// smoothly between ticks, raises and lowers the flag by scrubbing an animation, and plays the capture sounds.
/// </summary>
public class GOFlag : GOWorldObject
{
    public StateAnimator? flagAninamtor;
    public Renderer? flagMesh;
    public ParticleEffect? capturedFX;
    public ParticleEffect? capturedFXRing;
    public SceneObject? captureZoneTeamBase;
    public SceneObject? captureZoneCaptured;
    public Renderer? captureZoneCapturedMesh;
    public SceneObject? captureZoneTeamPie;
    public Renderer? captureZoneTeamPieMesh;
    public PieMesh? pieMesh;
    public Texture? whiteFlag;
    public Texture? blueFlag;
    public Texture? redFlag;
    /// <summary>
    /// Label of the sound played at the flag's position when FlagCaptured is entered.
    /// </summary>
    public string captured = "";
    /// <summary>
    /// Each flag state subscribes on entry and unsubscribes on exit, so the current state hears the
    /// reports.
    /// </summary>
    public event Action<CaptureStateChangeEvent>? onStateChange;

    private EFlag? _eFlag;
    private Texture? _selfTexture, _ennemyTexture;
    private ScheduledMachine? _flagMachine;

    public EFlag? eFlag => _eFlag;
    public ScheduledMachine? flagMachine => _flagMachine;

    /// <summary>
    /// Has to precede the first report, because the states subscribe through the machine started
    /// here. A repeated call stops the old machine first, so two machines do not drive the same
    /// scene objects.
    /// </summary>
    public void Init(EFlag flag)
    {
        _eFlag = flag;
        // The first state reads the world before the entity's spawn hands it over.
        world = flag.world;
        _flagMachine?.Stop();
        _flagMachine = new ScheduledMachine("flagMachine");
        _flagMachine.Start(new FlagFree(this, Team.TeamId.None), true);
    }

    protected override void OnDestroy()
    {
        _flagMachine?.Stop();
        base.OnDestroy();
    }

    public void FlagStateChange(CaptureStateChangeEvent ev) => onStateChange?.Invoke(ev);

    /// <summary>The capture's progress with the time since the current tick (not while paused); not clamped.</summary>
    public float SmoothProgress()
    {
        // Example with a 100 ms interval, begin 50, end 100, client tick 60 and 40 ms into that
        // tick: now is 6040, from 5000, to 10000, so the result is 1040 / 5000 = 0.208.
        if (_eFlag is not { } flag)
            return 1f;
        int b = flag.begin, e = flag.end;
        // A missing, empty or reversed window counts as complete; this also keeps the division
        // below away from zero.
        if (b < 1 || e < 1 || b >= e)
            return 1f;
        var manager = world?.runner;
        double interval = world?.parts?.Data?.constants?.tickInterval ?? 100;
        var now = (manager?.CurrentClientTick ?? 0) * interval;
        if (!flag.isPaused && manager != null)
            now += manager.CurrentTime - manager.CurrentTickTime;
        var from = (float)(b * interval);
        var to = (float)(e * interval);
        return (float)(now - from) / (to - from);
    }

    /// <summary>
    /// The match is exact; null and any other faction name give the white cloth.
    /// </summary>
    public Texture? getFlagTexture(string? faction) => faction switch
    {
        "red" => redFlag,
        "blue" => blueFlag,
        _ => whiteFlag,
    };

    public Texture? SelfTexture
    {
        get
        {
            // The texture is cached once found. While the local player is unknown the getter
            // returns null and the next call tries again.
            if (_selfTexture == null && world?.runner is { Self: { } self } manager)
                _selfTexture = getFlagTexture(manager.RecordedFaction(self.id));
            return _selfTexture;
        }
    }

    public Texture? EnemyTexture
    {
        get
        {
            // Returns the cached cloth, or null as long as there is no runner or player list to
            // search.
            if (_ennemyTexture != null || world?.runner is not { } manager || manager.players is not { } players)
                return _ennemyTexture;
            var own = manager.Self?.team?.id;
            // The first player whose team id differs from the local one decides the cloth; the
            // remaining opponents are not looked at.
            foreach (var p in players)
                if (p.team?.id != own)
                {
                    _ennemyTexture = getFlagTexture(manager.RecordedFaction(p.id));
                    break;
                }
            return _ennemyTexture;
        }
    }

    /// <summary>
    /// Without a world or runner the answer is false, so the side is treated as the enemy's.
    /// </summary>
    internal static bool IsLocalSide(WorldManager? world, Team.TeamId team) => world?.runner?.IsGoodTeam(team) ?? false;

    internal static Color SideColor(WorldManager? world, Team.TeamId team)
    {
        if (world?.parts is not { HasColors: true } colors)
            return Color.White;
        return colors.ColorOf(IsLocalSide(world, team) ? WorldColor.Self : WorldColor.Enemy);
    }

    internal void SetCloth(Texture? texture)
    {
        if (flagMesh?.Material is { } m)
            m.MainTexture = texture;
    }

    /// <summary>The colour's red, green and blue with the material's own alpha.</summary>
    internal static void Tint(Renderer? renderer, Color c)
    {
        if (renderer?.Material is { } m)
            m.Color = c.WithAlpha(m.Color.A);
    }

    internal void DrawPie(float angle) => pieMesh?.Draw(angle);

    /// <summary>
    /// Works as a scrub because the capturing and decapturing states set the speed to 0: the clip
    /// stands where t, from 0 to 1, puts it.
    /// </summary>
    internal void Scrub(float t) => flagAninamtor?.Play("Caping", -1, t);

    internal void SetFlagSpeed(float speed)
    {
        if (flagAninamtor != null)
            flagAninamtor.Speed = speed;
    }

    // ---- states ----------------------------------------------------------------------------------------------------

    public abstract class BaseFlagState : State
    {
        protected readonly GOFlag _flag;
        protected readonly CaptureState _currentState;
        /// <summary>
        /// Null until this state hears its first report; it keeps the latest report, not a queue.
        /// </summary>
        protected CaptureState? _nextState;
        /// <summary>
        /// Overwritten by every report, including Paused, and handed to the next state as its
        /// owner.
        /// </summary>
        protected Team.TeamId _ownerId;
        private readonly Action<CaptureStateChangeEvent> _onNotice;

        protected BaseFlagState(GOFlag flag, CaptureState state, Team.TeamId owner)
        {
            _flag = flag;
            _currentState = state;
            _ownerId = owner;
            _onNotice = OnNotice;
        }

        public CaptureState Kind => _currentState;
        public Team.TeamId Owner => _ownerId;

        public override void TransitionIn() => _flag.onStateChange += _onNotice;

        public override void TransitionOut()
        {
            _flag.onStateChange -= _onNotice;
            base.TransitionOut();
        }

        /// <summary>
        /// Nothing changes on screen here; the switch waits for Update. If Capturing and Captured
        /// both arrive before it, the flag goes straight to FlagCaptured.
        /// </summary>
        private void OnNotice(CaptureStateChangeEvent ev)
        {
            _nextState = ev.state;
            _ownerId = ev.ownerId;
        }

        /// <summary>The shared step: a reported state that differs from the shown one is entered, with its sound.</summary>
        protected State? NextState()
        {
            // Null means stay: nothing was reported yet, or the report names the state already
            // shown.
            if (_nextState is not { } next || next == _currentState)
                return null;
            // Sounds belong to the switch, not to TransitionIn, so the FlagFree that Init starts
            // is silent. A caller has to enter the returned state, or the sound would repeat at
            // the next call.
            switch (next)
            {
                case CaptureState.Free:
                    _flag.world?.parts?.PlayUISound(WorldSound.NeutralFlag);
                    return new FlagFree(_flag, _ownerId);
                case CaptureState.Capturing:
                    if (IsLocalSide(_flag.world, _ownerId))
                        _flag.world?.parts?.PlayUISound(WorldSound.StartAllyFlagTimer);
                    else
                        _flag.world?.parts?.PlayUISound(WorldSound.StartEnemyCaptureFlag);
                    return new FlagCapturing(_flag, _ownerId);
                case CaptureState.Decapturing:
                    return new FlagDecapturing(_flag, _ownerId);
                case CaptureState.Captured:
                    _flag.world?.parts?.PlayUISound(WorldSound.FlagPoint);
                    return new FlagCaptured(_flag, _ownerId);
                default:
                    // Paused, disabled and enabling change no state.
                    return null;
            }
        }

        public override Result Update() => NextState() is { } s ? Result.TransitionTo(s) : Result.Continue;
    }

    public class FlagFree : BaseFlagState
    {
        public FlagFree(GOFlag flag, Team.TeamId owner) : base(flag, CaptureState.Free, owner) { }

        public override void TransitionIn()
        {
            base.TransitionIn();
            _flag.SetCloth(_flag.whiteFlag);
            _flag.SetFlagSpeed(0f);
            _flag.flagAninamtor?.Play("FlagDown");
            _flag.captureZoneTeamPie?.SetActive(false);
            _flag.captureZoneTeamBase?.SetActive(true);
            _flag.captureZoneCaptured?.SetActive(false);
        }
    }

    public class FlagCapturing : BaseFlagState
    {
        public FlagCapturing(GOFlag flag, Team.TeamId owner) : base(flag, CaptureState.Capturing, owner) { }

        public override void TransitionIn()
        {
            base.TransitionIn();
            // Stops the clip's own motion so that Update alone places the flag. The zone base and
            // captured zone are left as the previous state set them.
            _flag.SetFlagSpeed(0f);
            _flag.captureZoneTeamPie?.SetActive(true);
            _flag.SetCloth(IsLocalSide(_flag.world, _ownerId) ? _flag.SelfTexture : _flag.EnemyTexture);
            Tint(_flag.captureZoneTeamPieMesh, SideColor(_flag.world, _ownerId));
        }

        public override Result Update()
        {
            if (NextState() is { } s)
                return Result.TransitionTo(s);
            // The raw progress can pass 1 when the end tick is over but no Captured report has
            // come yet; the pie and flag then wait at full.
            var p = Math.Clamp(_flag.SmoothProgress(), 0f, 1f);
            _flag.DrawPie(360f * p);
            _flag.Scrub(p);
            return Result.Continue;
        }
    }

    public class FlagDecapturing : BaseFlagState
    {
        public FlagDecapturing(GOFlag flag, Team.TeamId owner) : base(flag, CaptureState.Decapturing, owner) { }

        public override void TransitionIn()
        {
            // The cloth is not changed here, so the flag keeps its present texture while it is
            // lowered; the pie takes the reported owner's colour.
            base.TransitionIn();
            _flag.SetFlagSpeed(0f);
            _flag.capturedFX?.SceneObject.SetActive(false);
            _flag.captureZoneTeamPie?.SetActive(true);
            _flag.captureZoneTeamBase?.SetActive(true);
            _flag.captureZoneCaptured?.SetActive(false);
            Tint(_flag.captureZoneTeamPieMesh, SideColor(_flag.world, _ownerId));
        }

        public override Result Update()
        {
            // The switch is decided first but returned last, so the pie and flag still get this
            // frame's step before the state is left.
            var next = NextState();
            var p = Math.Clamp(_flag.SmoothProgress(), 0f, 1f);
            // Runs backwards: at p = 0.25 the pie covers 270 degrees and the flag stands at 0.75
            // of its clip.
            _flag.DrawPie(360f * (1f - p));
            _flag.Scrub(1f - p);
            return next is { } s ? Result.TransitionTo(s) : Result.Continue;
        }
    }

    public class FlagCaptured : BaseFlagState
    {
        public FlagCaptured(GOFlag flag, Team.TeamId owner) : base(flag, CaptureState.Captured, owner) { }

        public override void TransitionIn()
        {
            base.TransitionIn();
            // The scrubbing states leave the speed at 0; without this the loop would stand still.
            _flag.SetFlagSpeed(1f);
            _flag.flagAninamtor?.Play("Loop");
            _flag.captureZoneTeamPie?.SetActive(false);
            _flag.captureZoneTeamBase?.SetActive(false);
            _flag.captureZoneCaptured?.SetActive(true);
            _flag.capturedFX?.SceneObject.SetActive(true);
            Sounds.Play(_flag.captured, _flag.Transform.Position);
            var local = IsLocalSide(_flag.world, _ownerId);
            var color = SideColor(_flag.world, _ownerId);
            _flag.SetCloth(local ? _flag.SelfTexture : _flag.EnemyTexture);
            Tint(_flag.captureZoneCapturedMesh, color);
            // The ring gets full opacity, unlike the zone mesh above, which keeps its material's
            // alpha.
            if (_flag.capturedFXRing != null)
                _flag.capturedFXRing.StartColor = color.WithAlpha(1f);
        }
    }
}
