using System.Numerics;
using Vornel.Engine.Animation;
using Vornel.Engine.Effects;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;
using Vornel.Sim;

namespace Vornel.Client.Battlefield;


/// <summary>
/// A shell, rocket or bomb: it flies with its trail and its shadow on the ground, and its death plays its sound and
/// the ground or collision effect where it is.
/// </summary>
public class GOProjectile : GOBaseUnit
{
    public const float SHADOW_HEIGHT = 0.2f;

    public string deathCollisionId = "";
    public string deathGroundId = "";
    public string unitcollisionId = "";
    public SceneObject? moveFx;
    public string moveFxDynamic = "";
    public Transform? moveFxDynamicRoot;
    public string hitSound = "";
    private ParticleEffect? _dynamicMoveFx;

    public ParticleEffect? dynamicMoveFx => _dynamicMoveFx;

    protected override void Awake()
    {
        base.Awake();
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>A fresh projectile (not one taken from its launcher's rail) gets the unit scale.</summary>
    public void OnSpawn(bool canSetScale)
    {
        if (canSetScale)
            Transform.LocalScale = UNIT_SCALE_V3;
        shadowObject?.SetActive(BattlefieldHost.Parts.Quality?.ShadowObjectsEnabled ?? false);
        moveFx?.SetActive(true);
        if (!string.IsNullOrEmpty(moveFxDynamic) && !Quality.IsLow)
            _dynamicMoveFx = BattlefieldHost.Parts.Fx?.PlayFx(moveFxDynamic, moveFxDynamicRoot ?? Transform, true, true);
        WorldUtils.SetTriggerSafe(GetComponentInChildren<StateAnimator>(), MOVE);
    }

    /// <summary>The impact: its sound, then (above the lowest quality) the ground or collision effect where it is.</summary>
    public void OnDeath(bool isGravity, int killerId)
    {
        Sounds.Play(hitSound, Transform.Position);
        if (!Quality.IsLow)
        {
            var ground = killerId == DieEvent.KILLER_GROUND;
            var fx = BattlefieldHost.Parts.Fx?.PlayFx(ground ? deathGroundId : deathCollisionId, Transform.Position);
            if (fx != null)
            {
                if (isGravity)
                    fx.Transform.Rotation = Quaternion.Identity;
                if (ground)
                {
                    var p = fx.Transform.LocalPosition;
                    fx.Transform.LocalPosition = new Vector3(p.X, 0f, p.Z);
                }
            }
        }
        StopMoveFx();
    }

    /// <summary>The trail is left behind to fade on its own; the flight effect goes.</summary>
    public void StopMoveFx()
    {
        if (_dynamicMoveFx is { IsDestroyed: false } trail)
        {
            trail.Transform.SetParent(null, keepWorldPose: true);
            trail.Stop(true);
        }
        _dynamicMoveFx = null;
        moveFx?.SetActive(false);
    }

    protected override void OnDisable() => StopMoveFx();

    /// <summary>The shadow lies flat on the ground under the projectile.</summary>
    public void UpdateShadowPos()
    {
        if (shadowObject is not { ActiveSelf: true } shadow)
            return;
        var p = Transform.Position;
        shadow.Transform.Position = new Vector3(p.X, SHADOW_HEIGHT, p.Z);
        shadow.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
    }
}

/// <summary>An infantry figure dropped from the air: it deploys on spawn and locks its vertical aim once landed.</summary>
public class GOParatrooper : GOInfantry
{
    public bool lockYAiming;
    private ParatropperFallState? _paraFall;

    public override void OnSpawn(Vector3 spawnDir, string? attack1Uid, string? attack2Uid)
    {
        base.OnSpawn(spawnDir, attack1Uid, attack2Uid);
        WorldUtils.SetTriggerSafe(unitAnimator, DEPLOY);
    }

    public override bool LockYAiming() => lockYAiming;

    public override BaseUnitFallState CreateFallState() => _paraFall ??= new ParatropperFallState(this);

    public class ParatropperFallState : BaseUnitFallState
    {
        private readonly GOParatrooper _paratrooper;
        private readonly StateAnimator? _animator;

        public ParatropperFallState(GOParatrooper unit) : base(unit)
        {
            _paratrooper = unit;
            _animator = unit.unitAnimator;
        }

        public override void TransitionOut()
        {
            base.TransitionOut();
            WorldUtils.SetBoolSafe(_animator, GOBaseUnit.FALLING_BOOL, false);
            _paratrooper.lockYAiming = true;
        }
    }
}

/// <summary>Marks a tank: its death flight reports the death over at once.</summary>
public class GOTank : GOBaseUnit { }

/// <summary>
/// Scenery, props and the supply crate: each registers under its editor name so that a spawned world entity finds
/// the object the map placed, and plays its death effect and sound.
/// </summary>
public class GOWorldObject : GOBase
{
    public const string STATIC_OBJECTS_ROOT = "StaticObjectsRoot";

    /// <summary>Every world object alive, by editor name; the world's reset empties it.</summary>
    public static readonly Dictionary<string, GOWorldObject> dynamicGoObjects = new(StringComparer.Ordinal);

    public string deathFxId = "";
    public string deathSound = "";
    public SceneObject? shadowObject;
    public WorldCollision? parentColl;
    private string? _editorName;

    /// <summary>The name it registered under.</summary>
    public string? EditorName => _editorName;

    protected override void Awake()
    {
        _editorName = GetEditorName();
        dynamicGoObjects[_editorName] = this;
        if (Transform.Parent is { } parent)
            parentColl = parent.SceneObject.GetComponent<WorldCollision>();
        InitDebugRoot();
        if (BattlefieldHost.Parts.Quality is { } quality && shadowObject != null)
            shadowObject.SetActive(quality.ShadowObjectsEnabled);
    }

    protected override void OnDestroy()
    {
        if (_editorName != null && dynamicGoObjects.TryGetValue(_editorName, out var o) && o == this)
            dynamicGoObjects.Remove(_editorName);
    }

    /// <summary>
    /// "{parent}_{name}" under a parent; its own name alone directly under the map's objects root, whose children
    /// carry their whole editor id.
    /// </summary>
    public string GetEditorName()
    {
        var parent = Transform.Parent;
        if (parent == null || parent.SceneObject.Name == STATIC_OBJECTS_ROOT)
            return Name;
        if (parent.SceneObject.GetComponent<WorldCollision>() != null && parent.Parent?.SceneObject.Name == STATIC_OBJECTS_ROOT)
            return Name;
        return string.Format("{0}_{1}", parent.SceneObject.Name, Name);
    }

    public virtual void Die(DieEvent ev)
    {
        if (!string.IsNullOrEmpty(deathFxId) && !Quality.IsLow)
            BattlefieldHost.Parts.Fx?.PlayFx(deathFxId, Transform, false, true);
        if (!string.IsNullOrEmpty(deathSound))
            Sounds.Play(deathSound, Transform.Position);
    }
}

/// <summary>Scrolls a vehicle's tread texture while it moves.</summary>
public class UnitTrackAnimator : Component
{
    public const string MAIN_TEX = "_MainTex";
    public const float WRAP = 1000f;

    public MeshRenderer? trackRenderer;
    public int materialIndex;
    public float speed = 2f;
    private float _tiling;
    private Material? _material;

    public bool isMoving { get; set; }

    public float tiling => _tiling;

    protected override void Update()
    {
        if (!isMoving || trackRenderer == null || trackRenderer.IsDestroyed)
            return;
        _tiling += EngineTime.DeltaTime * speed;
        if (_tiling > WRAP)
            _tiling = 0f;
        if (_material == null)
        {
            var materials = trackRenderer.Materials;
            if ((uint)materialIndex >= (uint)materials.Length)
                return;
            _material = materials[materialIndex];
        }
        _material?.SetTextureOffset(MAIN_TEX, new Vector2(_tiling, 0f));
    }
}
