/*
 * Turns the simulation events of one unit into animation, effects, sounds, flashes and turning,
 * from the pool's hand-out to its return. Awake collects renderers, flash clips and authored
 * materials once; OnSpawn registers the attacks and starts the machines at each use. The event
 * methods set animator parameters and raise notices, on shared events for movement and in
 * per-attack tables for weapons. Direction only stores a target, which LateUpdate turns towards,
 * while Update pushes the flash colour to the renderers. Die sets _dieCalled, which tells Destroy
 * that the death, not Destroy itself, returns the view to the pool.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Effects;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;
using Vornel.Sim;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Foundation;

/// <summary>
/// The scene view of one simulation entity with a body: events become controller parameters, effects, sounds, army
/// tints, flashes, turning of the body and weapons, and a death that returns the view to the unit pool. The pool
/// makes and recycles it; its view entity owns it for the entity's life.
/// </summary>
public partial class GOBaseUnit : GOBase
{
    public const float UNIT_SCALE = 4f;
    public static readonly Vector3 UNIT_SCALE_V3 = new(UNIT_SCALE, UNIT_SCALE, UNIT_SCALE);

    // The animation contract.
    public const string AIM_TRIGGER = "aim";
    /// <summary>
    /// The second attack's trigger is this name with "2" appended, as in "fire2", so a rename here
    /// affects both attacks.
    /// </summary>
    public const string FIRE_TRIGGER = "fire";
    public const string RELOAD_TRIGGER = "reload";
    public const string SEARCH_TRIGGER = "search";
    public const string MOVE_BOOL = "move";
    public const string DEPLOY_BOOL = "deploy";
    public const string FALLING_BOOL = "falling";
    public const string ENGAGE_TRIGGER = "engage";
    public const string DIE_TRIGGER = "die";
    public const string DEATH_ID = "deathId";
    public const string IDLE_TRIGGER = "idle";
    public const string SPAWN_TRIGGER = "spawn";
    public const string VICTORY_TRIGGER = "victory";
    public const string HEALING_FX_NAME = "EngineerRepairFx";
    public const string HEALING_ANIM_NAME = "onHeal";
    /// <summary>
    /// Both the key in the clip player and a part of the asset name, which also carries the faction
    /// code: "Anim/onDamage_bl".
    /// </summary>
    public const string DAMAGE_ANIM_NAME = "onDamage";

    public const string FX_COLOR = "_FxColor";
    public const string TINT_SHADER = SceneShaders.TOON;

    public StateAnimator? unitAnimator;
    public StateAnimator? spawnAnimator;
    public Transform? statusPos;
    public SceneObject? shadowObject;
    public Vornel.Client.Battlefield.Damage? damage;
    /// <summary>
    /// Applied in Awake, so it has to be set before then to count there.
    /// </summary>
    public float scaleOverride;
    public SceneObject? PermanentFx;
    public int poolId;
    /// <summary>Counts the pool's hand-outs and take-backs: a view entity keeps the view only while it is unchanged.</summary>
    internal int useCount;
    internal bool isReleasing;
    private string _uid = "";
    private bool _isFree;
    private string _skinId = "";
    public int[] defaultAnimStateNamesHash = [];
    public AttackInfo attack1 = new();
    /// <summary>
    /// Chosen for attack index 2; every other index, including unknown and empty uids, falls back
    /// to attack1.
    /// </summary>
    public AttackInfo attack2 = new();
    public string deathSound = "";
    public string spawnSound = "";
    public string runSound = "";
    public DeathInfo death = new();
    /// <summary>
    /// Entries may be null; Die then logs the index and takes the plain death.
    /// </summary>
    public Template?[] deathCurves = [];
    public Transform? deathCurveFxRoot;
    /// <summary>
    /// Horizontal speed, in either direction, from which a death uses one of deathCurves.
    /// </summary>
    public float deathCurveSpeedCap;
    public string deathCurveFx = "";
    public FxPlacementInfo[] sprintFxList = [];

    /// <summary>Attack-state notices, one entry per registered attack uid.</summary>
    public readonly Dictionary<string, Action?> onAim = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Action?> onFire = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Action?> onSearch = new(StringComparer.Ordinal);
    public event Action<MovementPath?>? onMove;
    public event Action? onIdle;
    public event Action? onFall;
    public event Action? onEngage;
    public event Action<int>? onReload;

    private readonly ScheduledMachine _moveMachine;
    private readonly List<BaseUnitAttackMachine> _attacksMachines = new();
    /// <summary>
    /// Cache from a uid as events send it, trailing digits included, to its index. Misses are not
    /// stored, so a uid asked for before its registration is still found later.
    /// </summary>
    private readonly Dictionary<string, int> _attackUidRawIndex = new(StringComparer.Ordinal);
    /// <summary>
    /// Registered uids with index 1 or 2. Registration skips a uid already present, so a pooled
    /// view spawned again with the same attacks adds no second machine.
    /// </summary>
    private readonly Dictionary<string, int> _attackUidIndex = new(StringComparer.Ordinal);
    private Renderer[] _meshes = [];
    private bool _hasEngaged;
    /// <summary>
    /// One block per tinted renderer, made by SetupMaterialMpbs; WriteFlash changes the flash
    /// colour in it and sends the whole block again.
    /// </summary>
    private readonly Dictionary<Renderer, PropertyBlock> _teamPropertyBlocksPerRenderers = new();
    private FxDamage? _fxDamage;
    private ClipPlayer? _unitAnimation;
    private Vector3 _spawnDir;
    /// <summary>
    /// Decides who releases the view: once it is true, Destroy leaves that to the death. OnSpawn
    /// clears it for the next use.
    /// </summary>
    private bool _dieCalled;
    private UnitTrackAnimator? _tracksAnimator;
    private readonly List<FXTracks> _tracks = new();
    private Routine? _spawnProjectilesRoutine;
    /// <summary>
    /// Latest turn per attack uid, with the empty string as the key of the body.
    /// </summary>
    private readonly Dictionary<string, DirectionInfo> _directions = new(StringComparer.Ordinal);
    /// <summary>
    /// Oldest first: a launch takes entry 0, and new projectiles are appended.
    /// </summary>
    private readonly List<GOBaseUnit> _allocatedProjectiles = new();
    private readonly Dictionary<Renderer, Material?[]> _materialPerRenderers = new();
    /// <summary>
    /// Shared by all views to avoid an allocation per removal; Destroy fills and empties it within
    /// one call, so nothing may keep it.
    /// </summary>
    private static readonly List<ParticlesSystemAutoDestroy> _autoDestroyScratch = new();

    // The flash colour last written into the team blocks; a new block set or colour is written again.
    private Color _writtenFlash;
    private bool _blocksDirty;

    /// <summary>
    /// Views enter in Awake and leave in OnDestroy, so a view waiting in the pool is listed too.
    /// </summary>
    private static readonly List<GOBaseUnit> _all = new();

    /// <summary>Every unit view alive (the quality manager switches their shadows).</summary>
    public static IReadOnlyList<GOBaseUnit> All => _all;

    public GOBaseUnit()
    {
        _moveMachine = new ScheduledMachine("BaseUnitMove");
        scaleOverride = UNIT_SCALE;
        _isFree = true;
    }

    public string uid
    {
        get => _uid;
        set => _uid = value;
    }

    public bool isFree
    {
        get => _isFree;
        set => _isFree = value;
    }

    public string skinId
    {
        get => _skinId;
        set => _skinId = value;
    }

    public Renderer[] meshes => _meshes;
    public List<FXTracks> tracks => _tracks;
    public bool hasEngaged => _hasEngaged;
    public IReadOnlyList<GOBaseUnit> allocatedProjectiles => _allocatedProjectiles;
    public bool dieCalled => _dieCalled;
    public FxDamage? fxDamage => _fxDamage;
    public ScheduledMachine moveMachine => _moveMachine;
    public IReadOnlyList<BaseUnitAttackMachine> attackMachines => _attacksMachines;

    /// <summary>The flash colour the per-frame step writes into the team blocks.</summary>
    public Color FlashColor
    {
        // Before Awake has added the damage component, this reads black and a set is ignored.
        get => _fxDamage?.fxColor ?? Color.Black;
        set
        {
            if (_fxDamage != null)
                _fxDamage.fxColor = value;
        }
    }

    // ---- records -------------------------------------------------------------------------------------------------

    public sealed class DeathInfo
    {
        public string fxId = "";
        public Transform? fxTranform;
        /// <summary>Copied in the unit's place when it has no death animation.</summary>
        public Template? gobject;
    }

    public sealed class FxPlacementInfo
    {
        public string fxId = "";
        public Transform? fxTranform;
        public ParticleEffect? partSystem;
    }

    public struct DirectionInfo
    {
        public Vector3 oldDir;
        public Vector3 newDir;
        public float beginTime;
        public bool lockY;
    }

    // ---- life cycle ------------------------------------------------------------------------------------------------

    protected override void Awake()
    {
        _all.Add(this);
        // Has to come before InitDebugRoot, which derives the debug root's scale from this one.
        Transform.LocalScale = scaleOverride != UNIT_SCALE ? new Vector3(scaleOverride) : UNIT_SCALE_V3;
        _meshes = GetComponentsInChildren<Renderer>(true);
        InitDebugRoot();
        damage = GetComponent<Vornel.Client.Battlefield.Damage>();
        _fxDamage = AddComponent<FxDamage>();

        // A template named "bl_rifle" loads "Anim/onDamage_bl"; the heal clip is the same for
        // every faction.
        var damageClip = AnimationAssets.LoadClip(string.Format("Anim/{0}_{1}", DAMAGE_ANIM_NAME, FactionCode(Name)));
        var healClip = AnimationAssets.LoadClip(string.Format("Anim/{0}", HEALING_ANIM_NAME));
        // The clip player exists only when the damage clip was found, so without that clip
        // PlayFlash does nothing for healing either.
        if (damageClip != null)
        {
            _unitAnimation = AddComponent<ClipPlayer>();
            _unitAnimation.PlayAutomatically = false;
            _unitAnimation.AddClip(damageClip, DAMAGE_ANIM_NAME);
            if (healClip != null)
                _unitAnimation.AddClip(healClip, HEALING_ANIM_NAME);
            _unitAnimation.CurrentClip = DAMAGE_ANIM_NAME;
        }
        _tracksAnimator = GetComponent<UnitTrackAnimator>();
        ReserveMuzzles(attack1);
        ReserveMuzzles(attack2);
        // Remembers the authored materials before anything swaps them. Particle renderers are left
        // out, so ResetMaterials does not touch them.
        foreach (var r in _meshes)
            if (r is not ParticleRenderer)
                _materialPerRenderers[r] = r.SharedMaterials;
        PrepareFade();
    }

    // A fire effect that follows its muzzle is parented there: room for it now (views are made at loading), not at
    // the muzzle's first shot. A quick gun's flashes outlive its interval, so several play at once.
    private void ReserveMuzzles(AttackInfo attack)
    {
        if (!attack.followParent)
            return;
        foreach (var muzzle in attack.firePos)
        {
            // An empty entry fires from the unit itself.
            var at = muzzle ?? Transform;
            // The room is added to the children already there: a muzzle with 2 children reserves
            // 14.
            at.ReserveChildren(at.ChildCount + FLASH_ROOM);
        }
    }

    // A 3v3's quickest guns were seen with eight flashes on one muzzle at once.
    private const int FLASH_ROOM = 12;

    /// <summary>The first two characters of a template name ("bl_rifle" → "bl").</summary>
    private static string FactionCode(string name) => name.Length >= 2 ? name[..2] : name;

    public override void InitDebugRoot()
    {
        base.InitDebugRoot();
        _deathFinished ??= OnDeathFinished;
        // Cancels the view's scale for debug drawings: a scale of 4 gives the root 0.25.
        debugRoot!.LocalScale = Inverse(Transform.LocalScale);
    }

    protected override void Start()
    {
        // Particle renderers without a material are switched off here.
        foreach (var ps in GetComponentsInChildren<ParticleEffect>(true))
            if (ps.GetComponent<ParticleRenderer>() is { } r && r.SharedMaterial == null)
                r.Enabled = false;
        // Off when there is no quality manager; later level changes reach the shadow through All.
        shadowObject?.SetActive(BattlefieldHost.Parts.Quality?.ShadowObjectsEnabled ?? false);
        SceneObject.GetComponentsInChildren(_tracks, true);
    }

    protected override void OnDestroy()
    {
        _all.Remove(this);
        if (BattlefieldHost.Parts.World != null)
            StopMachines();
    }

    // ---- team colours ----------------------------------------------------------------------------------------------

    /// <summary>The army tint on every toon material of the body; the flash colour starts black.</summary>
    public void SetupMaterialMpbs(Color matColor, float contrast)
    {
        foreach (var r in _meshes)
        {
            // Other renderer kinds take no tint and get no block, so they do not flash either.
            if (r is not (MeshRenderer or SkinnedMeshRenderer))
                continue;
            for (var i = 0; i < r.MaterialCount; i++)
            {
                var m = r.GetSharedMaterial(i);
                // Empty slots and other shaders are passed over; one toon material is enough to
                // give the renderer a block.
                if (m == null || m.Shader.Name != TINT_SHADER)
                    continue;
                if (!_teamPropertyBlocksPerRenderers.TryGetValue(r, out var block))
                    _teamPropertyBlocksPerRenderers[r] = block = new PropertyBlock();
                // The renderer's present block is read first, so that properties set elsewhere
                // survive when the block is written back.
                r.GetPropertyBlock(block);
                block.SetColor(FX_COLOR, Color.Black);
                block.SetColor(Material.COLOR, matColor);
                block.SetFloat("_Contrast", contrast);
                r.SetPropertyBlock(block);
            }
        }
        _writtenFlash = Color.Black;
        // Forces the next WriteFlash to send the blocks even if the flash colour is still black.
        _blocksDirty = true;
    }

    /// <summary>Every renderer gets its authored materials back (after the death fade's shader swap).</summary>
    public void ResetMaterials()
    {
        foreach (var (r, materials) in _materialPerRenderers)
        {
            if (r.IsDestroyed)
                continue;
            // With a different slot count the whole array is replaced; otherwise the slots are set
            // one by one.
            if (r.MaterialCount != materials.Length)
            {
                r.SharedMaterials = materials;
                continue;
            }
            for (var i = 0; i < materials.Length; i++)
                r.SetSharedMaterial(i, materials[i]);
        }
    }

    // ---- spawn --------------------------------------------------------------------------------------------------

    public virtual void OnSpawn(Vector3 spawnDir, string? attack1Uid, string? attack2Uid)
    {
        // Comes first because it adds the attack machines that the loop below starts.
        InitAttacks(attack1Uid, attack2Uid);
        // The pattern also fails when there is no world, so the attack machines and sprint effects
        // start only with a world that does not ask for idle units.
        if (BattlefieldHost.Parts.World is { unitsIdleOnSpawn: false })
        {
            foreach (var machine in _attacksMachines)
                machine.Start(machine.StateFor(BaseUnitAttackMachine.eState.eIdle), true);
            if (!Quality.IsLow)
                foreach (var sprint in sprintFxList)
                    sprint.partSystem = BattlefieldHost.Parts.Fx?.PlayFx(sprint.fxId, sprint.fxTranform, true, true);
        }
        Sounds.Play(spawnSound, Transform.Position);
        // Converted to world space once; Update aims the sprint effects along it for the whole
        // use.
        _spawnDir = MapToWorldDirection(spawnDir);
        // A pooled view may still carry the flag from its last death, and Destroy would then skip
        // the release.
        _dieCalled = false;
        FlashColor = Color.Black;
        _moveMachine.Start(CreateIdleState(false), true);
        Spawn();
    }

    public virtual void Spawn()
    {
        // The trigger is set with no null check of its own, so ContainsParam has to answer false
        // for a missing animator.
        if (WorldUtils.ContainsParam(spawnAnimator, SPAWN_TRIGGER))
            spawnAnimator!.SetTrigger(SPAWN_TRIGGER);
    }

    // ---- event reactions ----------------------------------------------------------------------------------------

    public void Move(MoveEvent ev)
    {
        // An impulse alone is no walking: no animation, no tracks and no notice.
        if (ev.isImpulseOnly)
            return;
        if (unitAnimator != null)
            WorldUtils.SetBoolSafe(unitAnimator, MOVE_BOOL, true);
        if (_tracksAnimator != null)
            _tracksAnimator.isMoving = true;
        // The path is null when the entity is not found or is no EEntity; the notice is raised all
        // the same.
        onMove?.Invoke((BattlefieldHost.Parts.World?.FindEntityById(ev.id) as EEntity)?.path);
        if (ev.isTeleport)
            Sounds.Play(runSound, Utils.ToVector3(ev.newPos));
    }

    public virtual void Idle()
    {
        // Raised before the animator check, so listeners hear it on a unit without an animator
        // too.
        onIdle?.Invoke();
        if (unitAnimator == null)
            return;
        WorldUtils.SetBoolSafe(unitAnimator, MOVE_BOOL, false);
        if (_tracksAnimator != null)
            _tracksAnimator.isMoving = false;
        if (WorldUtils.ContainsParam(unitAnimator, IDLE_TRIGGER))
            unitAnimator.SetTrigger(IDLE_TRIGGER);
    }

    public virtual void Fall() => onFall?.Invoke();

    public virtual void Search(SearchEvent ev)
    {
        if (unitAnimator == null)
            return;
        var uid = ev.attackUid;
        WorldUtils.SetTriggerSafe(unitAnimator, GetSearchTriggerName(uid));
        // Fire and aim triggers still pending are withdrawn, or the controller could play them
        // after the search has begun.
        WorldUtils.ResetTriggerSafe(unitAnimator, GetFireTriggerName(uid));
        WorldUtils.ResetTriggerSafe(unitAnimator, GetAimTriggerName(uid));
        // Trailing digits are cut before the lookup, so "gun3" finds the entry registered as
        // "gun".
        if (onSearch.TryGetValue(Utils.TrimNumbersAtEnd(uid), out var notice))
            notice?.Invoke();
    }

    /// <summary>
    /// Raises the attack's notice and sets no animator parameter itself; an unregistered uid does
    /// nothing.
    /// </summary>
    public virtual void Aim(string? attackUid)
    {
        if (onAim.TryGetValue(Utils.TrimNumbersAtEnd(attackUid), out var notice))
            notice?.Invoke();
    }

    public virtual void Engage(EngageEvent ev)
    {
        if (unitAnimator != null)
        {
            onEngage?.Invoke();
            _hasEngaged = true;
            WorldUtils.SetTriggerSafe(unitAnimator, ENGAGE_TRIGGER);
        }
        // Outside the animator check: engaging ends the sprint effects on any unit.
        StopSprintFX();
    }

    public virtual void Deploy(DeployEvent ev)
    {
        if (WorldUtils.ContainsParam(unitAnimator, DEPLOY_BOOL))
            unitAnimator!.SetBool(DEPLOY_BOOL, true);
    }

    public virtual void GenerateMP(GenerateManpowerEvent ev) => BattlefieldHost.Parts.World?.parts?.PlayUISound(WorldSound.ManPowerBonus);

    public virtual void Damage(DamageEvent ev)
    {
        var world = BattlefieldHost.Parts.World;
        var damaged = world?.FindEntityById(ev.id) as EEntity;
        damage?.OnDamage(ev, damaged);
        var attacker = world?.FindEntityById(ev.attackerId) as EEntity;
        // The event carries a map-local position, while effects and sounds here take world space.
        var impact = MapToWorldPoint(Utils.ToVector3(ev.impactPos));
        // A projectile brings its own collision effect. Otherwise the attacking unit's attack
        // supplies effect and sound, which needs an attack uid; with neither, the hit still counts
        // and flashes.
        if (attacker?.Projectile is { } projectile)
        {
            if (!Quality.IsLow)
                BattlefieldHost.Parts.Fx?.PlayFx(projectile.unitcollisionId, impact);
        }
        else if (attacker?.BaseUnit is { } unit && !string.IsNullOrEmpty(ev.attackUid))
        {
            var info = unit.GetAttackInfo(ev.attackUid);
            if (!Quality.IsLow)
                BattlefieldHost.Parts.Fx?.PlayFx(info.damageFxId, impact);
            // Outside the quality check, so the hit is heard at the low level as well.
            Sounds.Play(info.hitSound, impact);
        }
        PlayFlash(DAMAGE_ANIM_NAME);
    }

    public virtual void Heal(HealEvent ev)
    {
        damage?.Heal(BattlefieldHost.Parts.World?.FindEntityById(ev.id) as EEntity);
        PlayFlash(HEALING_ANIM_NAME);
        // Appears at the status position, or at the unit when it has none, and is not dropped at
        // low quality.
        BattlefieldHost.Parts.Fx?.PlayFx(HEALING_FX_NAME, (statusPos ?? Transform).Position);
    }

    private void PlayFlash(string clip)
    {
        if (_unitAnimation == null || _unitAnimation.GetClip(clip) == null)
            return;
        _unitAnimation.CurrentClip = clip;
        _unitAnimation.Play();
    }

    public void OnVictory()
    {
        if (unitAnimator != null)
            WorldUtils.SetTriggerSafe(unitAnimator, VICTORY_TRIGGER);
    }

    // ---- death and removal -----------------------------------------------------------------------------------------

    public virtual void Die(DieEvent ev)
    {
        _dieCalled = true;
        _unitAnimation?.Stop();
        FlashColor = Color.Black;
        // Written at once instead of in the next Update, because the view is disabled at the end
        // of this method and would keep a half-played flash.
        WriteFlash();

        var vx = (float)ev.entVelocity.x.ToDouble();
        // Compares the speed in both directions: with a cap of 5, a velocity of -6 takes a curve
        // and 3 the plain death. A cap of 0 lets every velocity through.
        if (deathCurves.Length > 0 && (vx >= deathCurveSpeedCap || vx <= -deathCurveSpeedCap))
        {
            var index = Utils.Random.Next(0, deathCurves.Length);
            if (deathCurves[index] is { } template)
            {
                if (!Quality.IsLow)
                    BattlefieldHost.Parts.Fx?.PlayFx(deathCurveFx, deathCurveFxRoot, true, false);
                var curve = DeathCurve.Take(template);
                // Rewinds the curve before it starts.
                if (curve.cursor != null)
                    curve.cursor.Distance01 = 0f;
                // With swapped sides the sign turns, so 6 becomes -6; the test above is unaffected
                // because it accepts both directions.
                var swapped = BattlefieldHost.Parts.World?.runner?.TeamsSwapped == true;
                // OnDie does not run here on this path: the curve receives it as a callback, and
                // effects, sound and release wait until then.
                curve.StartDeath(this, vx * (swapped ? -1f : 1f), _deathFinished ??= OnDeathFinished);
            }
            else
            {
                Debug.Log(Debug.LogCategory.Assert, "Death Curve is null : {0}, index = {1}", Name, index);
                OnDie();
            }
        }
        else
        {
            OnDie();
        }
        Enabled = false;
        // The machines stop now, since Destroy, which stops them too, is a separate event.
        StopMachines();
    }

    public void OnDeathFinished() => OnDie();

    // Made with the view: a pooled view dies at every use.
    private Action? _deathFinished;

    /// <summary>
    /// Reached directly from Die or later through OnDeathFinished; it shows the death itself and,
    /// without a death animation, returns the view.
    /// </summary>
    protected virtual void OnDie()
    {
        if (!string.IsNullOrEmpty(death.fxId))
            BattlefieldHost.Parts.Fx?.PlayFx(death.fxId, death.fxTranform ?? Transform, false, true);
        Sounds.Play(deathSound, Transform.Position);
        if (WorldUtils.ContainsParam(unitAnimator, DIE_TRIGGER))
        {
            // Picks one of the death variants 0, 1 and 2. It is set before the trigger, so the
            // controller knows the variant when it reacts.
            unitAnimator!.SetInteger(DEATH_ID, Utils.Random.Next(0, 3));
            unitAnimator.SetTrigger(DIE_TRIGGER);
        }
        else
        {
            if (death.gobject != null)
            {
                var copy = death.gobject.Instantiate(BattlefieldHost.Parts.World?.GetWorldContentObject()?.Transform);
                // The copy takes over pose and scale, because the view itself is released right
                // after.
                copy.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
                copy.Transform.LocalScale = Transform.LocalScale;
            }
            // Only this branch releases the view here; with a die parameter the view stays out so
            // that the animation can be seen.
            UnitsPool.Release(this);
        }
        // Ends the turning in LateUpdate and keeps old targets out of the view's next use.
        _directions.Clear();
        if (deathCurveFxRoot != null)
            Utils.DestroyChildren(deathCurveFxRoot.SceneObject);
    }

    /// <summary>The entity leaves the simulation; the view goes back to the pool unless its death does that.</summary>
    public virtual void Destroy(DestroyEvent? ev)
    {
        if (_spawnProjectilesRoutine != null)
        {
            // A refill still waiting would otherwise put new projectiles on the rails of a view
            // already back in the pool.
            StopRoutine(_spawnProjectilesRoutine);
            _spawnProjectilesRoutine = null;
        }
        StopMachines();
        StopSprintFX();
        // Effects still parented under the view are given back one by one, or they would go into
        // the pool with it.
        SceneObject.GetComponentsInChildren(_autoDestroyScratch, true);
        foreach (var auto in _autoDestroyScratch)
        {
            BattlefieldHost.Parts.Fx?.ReleaseFx(auto.SceneObject);
            auto.SceneObject.SetActive(false);
        }
        _autoDestroyScratch.Clear();
        // After a Die the release belongs to the death; a second one here would return the same
        // view twice.
        if (!_dieCalled)
            UnitsPool.Release(this);
    }

    /// <summary>
    /// Called from Die, Destroy and OnDestroy, so a machine may be stopped when it has already
    /// stopped.
    /// </summary>
    private void StopMachines()
    {
        _moveMachine.Stop();
        foreach (var machine in _attacksMachines)
            machine.Stop();
    }

    public void StopSprintFX()
    {
        // partSystem is null for sprints whose effect was not started, as at low quality.
        foreach (var sprint in sprintFxList)
            sprint.partSystem?.Stop(true);
    }

    // ---- turning --------------------------------------------------------------------------------------------------

    public virtual void Direction(DirectionEvent ev)
    {
        // A notice without an attack uid turns the body.
        var key = ev.attackUid ?? "";
        var dir = Utils.ToVector3(ev.direction);
        // The turn starts from the previous target, not from the angle reached so far. A first
        // notice has equal old and new directions, so it applies at once.
        var info = new DirectionInfo
        {
            newDir = dir,
            oldDir = _directions.TryGetValue(key, out var previous) ? previous.newDir : dir,
            beginTime = EngineTime.Time,
            lockY = ev.localYLock,
        };
        _directions[key] = info;
    }

    public virtual bool LockYAiming() => true;

    protected override void LateUpdate()
    {
        if (_directions.Count == 0)
            return;
        var map = BattlefieldHost.Parts.World?.GetWorldMap()?.Transform;
        var interval = BattlefieldHost.Parts.World?.runner?.TickIntervalMs ?? 100;
        // Entries stay after their turn has finished, so a weapon is aimed again each frame and
        // holds its direction while the body turns beneath it.
        foreach (var (key, info) in _directions)
        {
            var turned = Transform;
            Transform? pitch = null;
            if (key.Length > 0)
            {
                var attack = GetAttackInfo(key);
                turned = attack.aimTransform ?? Transform;
                pitch = attack.yAimTransform;
            }
            var d = info.newDir;
            if (info.oldDir != info.newDir)
            {
                // A turn lasts one tick: with a 100 ms interval, 0.04 s after the notice t is 0.4,
                // and from 100 ms on it stays at 1.
                var t = Math.Clamp((EngineTime.Time - info.beginTime) * 1000f / interval, 0f, 1f);
                d = Vector3.Lerp(info.oldDir, info.newDir, t);
            }
            // Stored directions are map-local; without a map they are used as world directions.
            if (map != null)
                d = map.TransformDirection(d);
            // Halfway between opposite directions the blend is zero, as from (1,0,0) to (-1,0,0)
            // at t = 0.5; the frame is skipped and the last rotation stays.
            if (d.LengthSquared() < 1e-12f)
                continue;
            var look = turned.Position + d;
            if (info.lockY || pitch != null)
            {
                // Dropping the height in the transform's own space leaves a pure sideways turn.
                // With a separate pitch transform, that one takes the elevation.
                var local = turned.InverseTransformPoint(look);
                local.Y = 0f;
                look = turned.TransformPoint(local);
            }
            // A direction straight along the local up axis leaves nothing after flattening, so
            // there is nothing to look at.
            if ((look - turned.Position).LengthSquared() > 1e-12f)
                turned.LookAt(look);
            // Uses the unflattened direction, and runs after the sideways turn, which may move
            // this transform.
            pitch?.LookAt(pitch.Position + d);
        }
    }

    // ---- per frame ------------------------------------------------------------------------------------------------

    protected override void Update()
    {
        WriteFlash();
        if (sprintFxList.Length == 0)
            return;
        // Repeated each frame so that the effects keep the spawn direction however the body turns.
        foreach (var sprint in sprintFxList)
            if (sprint.fxTranform is { } t)
                t.LookAt(t.Position + _spawnDir);
    }

    private void WriteFlash()
    {
        var flash = FlashColor;
        // Renderers are written only when the colour changed or the blocks were rebuilt, so an
        // idle unit costs one comparison a frame.
        if (!_blocksDirty && flash == _writtenFlash)
            return;
        foreach (var (r, block) in _teamPropertyBlocksPerRenderers)
        {
            block.SetColor(FX_COLOR, flash);
            r.SetPropertyBlock(block);
        }
        _writtenFlash = flash;
        _blocksDirty = false;
    }

    // ---- movement machine factories --------------------------------------------------------------------------------

    // A state that has left its machine is entered again rather than remade (no allocation per notice).
    private BaseUnitIdleState? _idleState, _landedState;
    private BaseUnitMoveState? _moveState;
    private BaseUnitFallState? _fallState;

    /// <summary>
    /// Two cached states, because the falling flag is fixed when a state is built.
    /// </summary>
    public virtual BaseUnitIdleState CreateIdleState(bool fromFalling) =>
        fromFalling ? _landedState ??= new BaseUnitIdleState(this, true) : _idleState ??= new BaseUnitIdleState(this, false);

    /// <summary>
    /// The constructor's path counts for the first use only; WithPath gives the reused state the
    /// new one each time.
    /// </summary>
    public virtual BaseUnitMoveState CreateMoveState(MovementPath? path) => (_moveState ??= new BaseUnitMoveState(this, path)).WithPath(path);

    public virtual BaseUnitFallState CreateFallState() => _fallState ??= new BaseUnitFallState(this);

    public virtual BaseUnitAttackMachine.BaseUnitAttackState CreateAimState() => new BaseUnitAttackMachine.BaseAimState();

    /// <summary>Makes the movement states now (a view built at loading), rather than at its first notices in battle.</summary>
    public void PrepareStates()
    {
        // Goes through the virtual factories, so a subclass gets its own states prepared. The null
        // path is replaced at the first real move.
        CreateIdleState(false);
        CreateIdleState(true);
        CreateMoveState(null);
        CreateFallState();
        // Covers the machines registered so far; before InitAttacks there are none.
        foreach (var machine in _attacksMachines)
            machine.PrepareStates();
        // One turning a weapon and one the body: the first turn notices fill the table without growing it.
        _directions.EnsureCapacity(_attacksMachines.Count + 1);
        // Where effects are parented while they play: their first effect grows no list.
        foreach (var info in (AttackInfo[])[attack1, attack2])
            foreach (var pos in info.firePos)
                pos?.ReserveChildren(pos.ChildCount + (info.followParent ? FLASH_ROOM : EFFECT_MOUNT_ROOM));
        foreach (var sprint in sprintFxList)
            sprint.fxTranform?.ReserveChildren(EFFECT_MOUNT_ROOM);
        deathCurveFxRoot?.ReserveChildren(EFFECT_MOUNT_ROOM);
        if (this is GOProjectile { moveFxDynamicRoot: var root })
            (root ?? Transform).ReserveChildren(Transform.ChildCount + EFFECT_MOUNT_ROOM);
    }

    private const int EFFECT_MOUNT_ROOM = 4;

    // ---- helpers --------------------------------------------------------------------------------------------------

    /// <summary>A map-local direction in world space (as it is without a world map).</summary>
    internal static Vector3 MapToWorldDirection(Vector3 d) =>
        BattlefieldHost.Parts.World?.GetWorldMap()?.Transform is { } map ? map.TransformDirection(d) : d;

    /// <summary>
    /// Unlike a direction, a point also takes the map's position into account.
    /// </summary>
    internal static Vector3 MapToWorldPoint(Vector3 p) =>
        BattlefieldHost.Parts.World?.GetWorldMap()?.Transform is { } map ? map.TransformPoint(p) : p;

    /// <summary>
    /// Inverse of MapToWorldPoint; used for muzzle positions, since tracers are drawn between
    /// map-local points.
    /// </summary>
    internal static Vector3 WorldToMapPoint(Vector3 p) =>
        BattlefieldHost.Parts.World?.GetWorldMap()?.Transform is { } map ? map.InverseTransformPoint(p) : p;
}

/// <summary>The quality preference as the battle views test it: level 0 turns optional effects off.</summary>
internal static class Quality
{
    /// <summary>
    /// False without a quality manager, so the optional effects play then.
    /// </summary>
    public static bool IsLow => BattlefieldHost.Parts.Quality is { } q && q.QualityPref == QualityManager.LOW_QUALITY;
}

/// <summary>Sounds of the battlefield through the sound manager, when there is one.</summary>
internal static class Sounds
{
    public static void Play(string? label, Vector3 position) => BattlefieldHost.Parts.Sounds?.PlaySound(label, position);

    public static void Play(string? label, SceneObject follow) => BattlefieldHost.Parts.Sounds?.PlaySound(label, follow);

    public static void Stop(string? label, SceneObject at) => BattlefieldHost.Parts.Sounds?.StopSoundGroupAtTransform(label, at);
}
