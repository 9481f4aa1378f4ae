/*
 * Ties simulated entities to their scene objects. SpawnSceneObject finds or creates the object and
 * passes it to TakeView, later events are forwarded to the view component found on it, and Recycle
 * clears the references so that the entity can be used again. ESupplyDrop builds on the scenery
 * spawn and keeps the tick range from which its progress is worked out. EProjectile also steers
 * its object's rotation each time UpdatePosition runs.
 */
using System.Numerics;
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Foundation;

/// <summary>
/// Trees, props and other scenery: a map-placed object named by the spawn's editor id (its mirror twin when the
/// teams are swapped), else one made from the world type's folder, a tree when the template is missing.
/// </summary>
public class EWorldObject : EBaseUnit
{
    public const string FALLBACK_TEMPLATE = "Tree";

    protected GOWorldObject? _worldObject;

    public GOWorldObject? worldObject => _worldObject;

    public override bool SpawnSceneObject(SpawnEvent ev)
    {
        var folder = UnitsPool.SubFolderOf(Entity.Type.World);
        GOWorldObject? chosen = null;
        if (!string.IsNullOrEmpty(ev.editorId)
            && GOWorldObject.dynamicGoObjects.TryGetValue(ev.editorId, out var placed) && !placed.IsDestroyed)
        {
            chosen = placed;
            if (Mirror.Active && placed.parentColl is { } marker)
            {
                // The twin is whichever of the marker's pair was not found by the id. If it is
                // missing or destroyed, chosen becomes null and the template path below takes
                // over.
                var twin = placed.Transform == marker.mainEntity ? marker.mirrorEntity : marker.mainEntity;
                chosen = twin?.SceneObject.GetComponent<GOWorldObject>() is { IsDestroyed: false } t ? t : null;
            }
        }
        if (chosen == null)
        {
            var template = ViewAssets.LoadTemplate(folder + "/" + name) ?? ViewAssets.LoadTemplate(folder + "/" + FALLBACK_TEMPLATE);
            chosen = template?.Instantiate().GetComponent<GOWorldObject>();
            // Only a newly made object is prepared here; a map-placed one skips this block.
            if (chosen != null)
                EffectPreparation.Prepare(chosen.SceneObject);
        }
        // Still null when neither template gave an object, hence the null checks wherever the view
        // is used.
        _worldObject = chosen;
        TakeView(chosen?.SceneObject);
        return false;
    }

    public override void Die(DieEvent ev) => _worldObject?.Die(ev);

    public override void Recycle()
    {
        base.Recycle();
        _worldObject = null;
    }
}

/// <summary>A supply drop; its capture states go to its view.</summary>
public class ESupplyDrop : EWorldObject
{
    public int begin;
    public int end;
    public bool isPaused;
    private GOSupplyDrop? _supplyDrop;

    public GOSupplyDrop? supplyDrop => _supplyDrop;

    public override bool SpawnSceneObject(SpawnEvent ev)
    {
        base.SpawnSceneObject(ev);
        // Needs the base call first, as that is what supplies the scene object searched here.
        _supplyDrop = _go?.GetComponent<GOSupplyDrop>();
        _supplyDrop?.Init(this);
        return true;
    }

    public override void Spawn(SpawnEvent ev)
    {
        base.Spawn(ev);
        // Runs after base.Spawn so that the drop ends up unrotated, whatever rotation it had
        // before.
        if (SceneNode is { } node)
            node.LocalRotation = Quaternion.Identity;
    }

    public void SupplyDropStateChange(CaptureStateChangeEvent ev)
    {
        // The view hears of the change first: during this call the entity still holds the previous
        // range and pause flag.
        _supplyDrop?.SupplyDropStateChange(ev);
        begin = ev.beginTick;
        end = ev.endTick;
        isPaused = ev.state == CaptureStateChangeEvent.CaptureState.Paused;
    }

    /// <summary>Whole ticks only; not clamped.</summary>
    public float Progress => CaptureProgress(world?.runner, begin, end);

    public override void Recycle()
    {
        base.Recycle();
        begin = end = 0;
        isPaused = false;
        _supplyDrop = null;
    }

    /// <summary>
    /// With begin 100 and end 300, tick 150 gives 0.25 and tick 350 gives 1.25. An unset or empty
    /// range, such as the zeros left by Recycle, counts as complete and also keeps the division
    /// from hitting zero.
    /// </summary>
    internal static float CaptureProgress(IBattleRunner? runner, int begin, int end)
    {
        if (begin <= 0 || end <= 0 || begin >= end)
            return 1f;
        var tick = runner?.CurrentClientTick ?? 0;
        return (tick - begin) / (float)(end - begin);
    }
}

/// <summary>
/// A projectile: it takes over the projectile its launcher carries on the rail (else one from the pool at the
/// launcher's first fire position), and turns from its launch attitude into its flight path while it converges.
/// </summary>
public class EProjectile : EEntity
{
    private GOProjectile? _goProjectile;
    /// <summary>
    /// Set only for a projectile taken off the rail; null means there is no launch attitude to
    /// blend from.
    /// </summary>
    private Quaternion? _spawnRotation;

    public GOProjectile? goProjectile => _goProjectile;
    public Quaternion? spawnRotation => _spawnRotation;

    public override bool SpawnSceneObject(SpawnEvent ev)
    {
        var launcher = (world?.FindEntityById(ev.parentId) as EEntity)?.BaseUnit;
        var attackUid = Utils.TrimNumbersAtEnd(ev.spawnAttack);
        var fresh = true;
        string? skin = null;
        SceneObject? go = null;
        if (launcher != null)
        {
            go = launcher.GetProjectile(attackUid);
            if (go != null)
            {
                go.Transform.SetParent(world?.GetWorldObject()?.Transform, keepWorldPose: true);
                // Read after the change of parent, so it is relative to the world object, the same
                // space in which UpdatePosition writes the rotation.
                _spawnRotation = go.Transform.LocalRotation;
                fresh = false;
            }
            else
            {
                skin = launcher.GetAttackSkinId(attackUid);
            }
        }
        if (go == null)
        {
            // The skin stays null without a launcher, and then nothing here places the new
            // projectile either.
            go = UnitsPool.Alloc(ev.uid, skin).SceneObject;
            launcher?.InitializeProjectile(launcher.GetAttackInfo(attackUid), go);
        }
        TakeView(go);
        _goProjectile = go.GetComponentInChildren<GOProjectile>(true);
        if (_goProjectile == null)
            Debug.Assert(false, "{0} projectile missing GOProjectile script", go.Name);
        _goProjectile?.OnSpawn(fresh);
        return true;
    }

    public override void UpdatePosition()
    {
        base.UpdatePosition();
        if (SceneNode is not { } node || _goProjectile == null || BaseUnit == null || Data is { isDirectionLess: true })
            return;
        var last = path.LastDirection;
        // A zero vector can't be normalised into a direction, so the rotation is left as it was.
        if (last.LengthSquared() <= 0f)
            return;
        var current = path.CurrentDirection;
        var from = Rotations.LookRotation(Vector3.Normalize(last));
        var to = current.LengthSquared() > 0f ? Rotations.LookRotation(Vector3.Normalize(current)) : from;
        // Turns from the last direction to the current one along the segment: progress 0.5 is
        // halfway between them.
        var q = Quaternion.Slerp(from, to, path.CurrentSegmentProgress);
        // At converge progress 0 the launch attitude holds, at 0.25 a quarter of the turn is done,
        // and from 1 on the path alone decides. The clamp stops Slerp from overshooting.
        if (_spawnRotation is { } launch)
            q = Quaternion.Slerp(launch, q, Math.Clamp(ConvergeProgress, 0f, 1f));
        node.LocalRotation = q;
        _goProjectile.UpdateShadowPos();
    }

    public override void Die(DieEvent ev)
    {
        _goProjectile?.OnDeath(Data?.Behaviour1.name == "TG", ev.killerId);
        base.Die(ev);
    }

    public override void Recycle()
    {
        base.Recycle();
        _goProjectile = null;
        // A later spawn from the pool does not set this, so a leftover value would blend that
        // flight from an old launch attitude.
        _spawnRotation = null;
    }
}
