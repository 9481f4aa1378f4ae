using System.Numerics;
using Vornel.Engine;
using Vornel.Sim;

namespace Vornel;

// Stubs of the projectile, world-object, tank-track and supply-drop views to their contract (their own step
// completes them): what the view entities and the unit views call.

/// <summary>The view of a projectile: its impact effects and its shadow.</summary>
public class GOProjectile : GOBaseUnit
{
    public string deathCollisionId = "";
    public string deathGroundId = "";
    public string unitcollisionId = "";
    public string moveFx = "";
    public string moveFxDynamic = "";
    public string hitSound = "";

    /// <summary>A fresh projectile (not one taken from its launcher's rail) gets the unit scale.</summary>
    public void OnSpawn(bool fresh)
    {
        if (fresh)
            Transform.LocalScale = scaleOverride != UNIT_SCALE ? new Vector3(scaleOverride) : UNIT_SCALE_V3;
    }

    /// <summary>The impact: on the ground (or by gravity) the ground effect, else the collision effect.</summary>
    public void OnDeath(bool gravity, int killerId)
    {
        if (Quality.IsLow)
            return;
        var fx = gravity || killerId == DieEvent.KILLER_GROUND ? deathGroundId : deathCollisionId;
        Game.FxMgr?.PlayFx(fx, Transform.Position);
        Sounds.Play(hitSound, Transform.Position);
    }

    public void UpdateShadowPos()
    {
        if (shadowObject is { } shadow)
        {
            var p = Transform.Position;
            shadow.Transform.Position = new Vector3(p.X, 0.2f, p.Z);
        }
    }
}

/// <summary>Scenery and destructible props; map-placed ones register by their editor name.</summary>
public class GOWorldObject : GOBase
{
    public static readonly Dictionary<string, GOWorldObject> dynamicGoObjects = new(StringComparer.Ordinal);

    public WorldCollision? parentColl;
    public string deathFxId = "";
    public string deathSound = "";
    private string? _editorName;

    public const string STATIC_OBJECTS_ROOT = "StaticObjectsRoot";

    /// <summary>The editor id of a map-placed object; none for one made from a template.</summary>
    public string? EditorName => _editorName;

    protected override void Awake()
    {
        parentColl ??= Transform.Parent?.SceneObject.GetComponent<WorldCollision>();
        // Placed on the map: named after its editor id under the objects root, or under its collision marker there.
        var holder = parentColl != null ? Transform.Parent?.Parent : Transform.Parent;
        if (holder?.SceneObject.Name == STATIC_OBJECTS_ROOT)
        {
            _editorName = Name;
            dynamicGoObjects[_editorName] = this;
        }
    }

    protected override void OnDestroy()
    {
        if (_editorName != null && dynamicGoObjects.TryGetValue(_editorName, out var o) && o == this)
            dynamicGoObjects.Remove(_editorName);
    }

    public virtual void Die(DieEvent ev)
    {
        if (!Quality.IsLow)
            Game.FxMgr?.PlayFx(deathFxId, Transform.Position);
        Sounds.Play(deathSound, Transform.Position);
        SceneObject.SetActive(false);
    }
}

/// <summary>Scrolls a vehicle's tread texture while it moves.</summary>
public class UnitTrackAnimator : Component
{
    public bool isMoving;
}

/// <summary>The view of a supply drop.</summary>
public class GOSupplyDrop : GOWorldObject
{
    private ESupplyDrop? _entity;

    public ESupplyDrop? entity => _entity;

    public CaptureStateChangeEvent.CaptureState state { get; private set; }

    public void Init(ESupplyDrop entity) => _entity = entity;

    public void SupplyDropStateChange(CaptureStateChangeEvent ev) => state = ev.state;
}
