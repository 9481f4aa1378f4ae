using System.Collections;
using System.Numerics;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;
using Vornel.Sim;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Data;
using Vornel.Client.Foundation;

/// <summary>
/// The unit view's two attacks: registration, index and trigger names per attack, tracers of direct fire, reloads, and
/// the projectiles a weapon visibly carries on its rails until the simulation launches one.
/// </summary>
public partial class GOBaseUnit
{
    /// <summary>How one attack shows on the template: where it turns, where shots leave, its effects and sounds.</summary>
    public sealed class AttackInfo
    {
        public Transform? aimTransform;
        public Transform? yAimTransform;
        public Transform?[] firePos = [];
        public string fireFxId = "";
        public bool followParent;
        public string damageFxId = "";
        public string aimFxId = "";
        public string bulletTracerId = "";
        public string fireSound = "";
        public string hitSound = "";
        public string reloadSound = "";
        public string aimSound = "";
        public bool spawnProjectiles;
        public bool renderAttackPreview;
        public float delaySpawn;
        public float spawnInterval;
        public int fireCounter;
        public string? attackUid;
        public string? _skinId;
        internal string? _projectileUid;

        /// <summary>The projectile's skin; "{attack}_p" (then kept) when none was given.</summary>
        public string? skinId
        {
            get
            {
                if (!string.IsNullOrEmpty(_skinId))
                    return _skinId;
                if (string.IsNullOrEmpty(attackUid))
                    return null;
                return _skinId = attackUid + "_p";
            }
        }
    }

    // Trigger names by attack index: no suffix below 2.
    private static readonly string[] _aimTriggers = { AIM_TRIGGER, AIM_TRIGGER + "2" };
    private static readonly string[] _fireTriggers = { FIRE_TRIGGER, FIRE_TRIGGER + "2" };
    private static readonly string[] _reloadTriggers = { RELOAD_TRIGGER, RELOAD_TRIGGER + "2" };
    private static readonly string[] _searchTriggers = { SEARCH_TRIGGER, SEARCH_TRIGGER + "2" };

    public void InitAttacks(string? attack1Uid, string? attack2Uid)
    {
        SkinData? skin = null;
        if (!string.IsNullOrEmpty(skinId))
            BattlefieldHost.Parts.Data?.skins?.TryGetValue(skinId, out skin);
        Register(attack1Uid, 1, attack1, NotEmpty(skin?.projectile1));
        Register(attack2Uid, 2, attack2, NotEmpty(skin?.projectile2));
    }

    private static string? NotEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;

    private void Register(string? uid, int index, AttackInfo info, string? skinProjectile)
    {
        if (string.IsNullOrEmpty(uid) || _attackUidIndex.ContainsKey(uid))
            return;
        _attackUidIndex[uid] = index;
        _attacksMachines.Add(new BaseUnitAttackMachine(this, info));
        onAim[uid] = null;
        onSearch[uid] = null;
        onFire[uid] = null;
        info.attackUid = uid;
        info._projectileUid = null;
        info._skinId = skinProjectile
            ?? (BattlefieldHost.Parts.Data?.attacks is { } attacks && attacks.TryGetValue(uid, out var data) ? data.projectile : null);
    }

    /// <summary>1 or 2 for a registered attack (trailing digits ignored), 0 for another, −1 for none.</summary>
    public int GetAttackIndex(string? attackUid)
    {
        if (string.IsNullOrEmpty(attackUid))
            return -1;
        if (_attackUidRawIndex.TryGetValue(attackUid, out var cached))
            return cached;
        if (_attackUidIndex.TryGetValue(Utils.TrimNumbersAtEnd(attackUid), out var index))
        {
            _attackUidRawIndex[attackUid] = index;
            return index;
        }
        return 0;
    }

    public AttackInfo GetAttackInfo(string? attackUid) => GetAttackIndex(attackUid) == 2 ? attack2 : attack1;

    private static string TriggerName(string[] names, int index) => names[index >= 2 ? 1 : 0];

    public virtual string GetAimTriggerName(string? attackUid) => TriggerName(_aimTriggers, GetAttackIndex(attackUid));
    public virtual string GetFireTriggerName(string? attackUid) => TriggerName(_fireTriggers, GetAttackIndex(attackUid));
    public virtual string GetReloadTriggerName(string? attackUid) => TriggerName(_reloadTriggers, GetAttackIndex(attackUid));
    public virtual string GetSearchTriggerName(string? attackUid) => TriggerName(_searchTriggers, GetAttackIndex(attackUid));

    public Transform? GetFirePos(string? attackUid) => GetFirePos(GetAttackInfo(attackUid));

    /// <summary>The current muzzle or rail; the unit itself where the entry is empty; none without fire positions.</summary>
    public Transform? GetFirePos(AttackInfo info)
    {
        if (info.firePos.Length == 0)
            return null;
        return info.firePos[Math.Abs(info.fireCounter % info.firePos.Length)] ?? Transform;
    }

    // ---- firing and reloading -------------------------------------------------------------------------------------

    /// <summary>A shot: the fire notice, and for direct and piercing fire a tracer and, on the ground, a hit effect.</summary>
    public virtual void Fire(AttackData? attack, Vector3 start, Vector3 end, FireEvent.eImpactType impactType)
    {
        var uid = attack?.uid;
        var info = GetAttackInfo(uid);
        if (uid != null && onFire.TryGetValue(uid, out var notice))
            notice?.Invoke();
        if (attack == null || attack.isHealing || attack.type is not (AttackData.Type.Direct or AttackData.Type.Piercing))
            return;
        var from = start;
        if (GetFirePos(info) is { } muzzle)
            from = WorldToMapPoint(muzzle.Position);
        BattlefieldHost.Parts.Fx?.DrawTracer(info.bulletTracerId, from, end);
        if (impactType == FireEvent.eImpactType.eGround && !Quality.IsLow)
            BattlefieldHost.Parts.Fx?.PlayGroundFx(end, BattlefieldHost.Parts.World);
    }

    public virtual void Reload(ReloadEvent ev)
    {
        var info = GetAttackInfo(ev.attackUid);
        if (unitAnimator != null)
        {
            onReload?.Invoke(GetAttackIndex(ev.attackUid));
            WorldUtils.SetTriggerSafe(unitAnimator, GetReloadTriggerName(ev.attackUid));
            if (info.spawnProjectiles)
                SpawnProjectiles(info, true);
        }
        Sounds.Play(info.reloadSound, Transform.Position);
    }

    // ---- carried projectiles ----------------------------------------------------------------------------------------

    /// <summary>Fills the rails of the carrying attacks (at creation and at every reuse from the pool).</summary>
    public void InitProjectiles()
    {
        if (attack1.spawnProjectiles)
            SpawnProjectiles(attack1, false);
        if (attack2.spawnProjectiles)
            SpawnProjectiles(attack2, false);
    }

    public void SpawnProjectiles(AttackInfo info, bool withDelay)
    {
        if (BattlefieldHost.Parts.Data?.attacks == null || string.IsNullOrEmpty(info.attackUid))
            return;
        // Named once an attack: a pooled view fills its rails at every spawn.
        var projectileUid = info._projectileUid ??= Utils.TrimNumbersAtEnd(info.attackUid) + "_p";
        if (!withDelay)
        {
            foreach (var rail in info.firePos)
                FillRail(rail, projectileUid, info.skinId);
            return;
        }
        if (SceneObject.ActiveInHierarchy)
            _spawnProjectilesRoutine = StartRoutine(Refill(info, projectileUid));
    }

    private IEnumerator Refill(AttackInfo info, string projectileUid)
    {
        yield return new WaitSeconds(info.delaySpawn / Math.Max(EngineTime.TimeScale, 1e-6f));
        foreach (var rail in info.firePos)
        {
            if (!FillRail(rail, projectileUid, info.skinId))
                continue;
            yield return new WaitSeconds(info.spawnInterval / Math.Max(EngineTime.TimeScale, 1e-6f));
        }
        _spawnProjectilesRoutine = null;
        yield return null;
    }

    // A rail that still carries a projectile is left alone: a clip shorter than its rails would pile them up.
    private bool FillRail(Transform? rail, string projectileUid, string? skin)
    {
        var parent = rail ?? Transform;
        foreach (var carried in _allocatedProjectiles)
            if (carried.Transform.Parent == parent)
                return false;
        InternalAllocProjectile(parent, projectileUid, skin);
        return true;
    }

    public GOBaseUnit InternalAllocProjectile(Transform parent, string projectileUid, string? skin)
    {
        var projectile = UnitsPool.Alloc(projectileUid, skin);
        var t = projectile.Transform;
        // The identity, not the all-zero quaternion, whose matrix is singular.
        t.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        t.SetParent(parent, keepWorldPose: false);
        t.LocalScale = Vector3.One;
        _allocatedProjectiles.Add(projectile);
        return projectile;
    }

    public SceneObject? GetProjectile(string? attackUid) => GetProjectile(GetAttackInfo(attackUid));

    /// <summary>The oldest carried projectile, handed over at launch; none when the current rail is empty.</summary>
    public SceneObject? GetProjectile(AttackInfo info)
    {
        if (info.firePos.Length == 0)
            return null;
        info.fireCounter %= info.firePos.Length;
        if (!info.spawnProjectiles || _allocatedProjectiles.Count == 0)
            return null;
        var rail = info.firePos[info.fireCounter] ?? Transform;
        if (rail.ChildCount == 0)
            return null;
        var first = _allocatedProjectiles[0];
        _allocatedProjectiles.RemoveAt(0);
        return first.SceneObject;
    }

    /// <summary>A projectile that was not carried starts at the attack's first fire position, else at the unit.</summary>
    public void InitializeProjectile(AttackInfo info, SceneObject projectile)
    {
        var at = info.firePos.Length > 0 && info.firePos[0] is { } first ? first.Position : Transform.Position;
        projectile.Transform.Position = at;
    }

    public string? GetAttackSkinId(string? attackUid) => GetAttackInfo(attackUid).skinId;

    public void ReleaseProjectiles()
    {
        attack1.fireCounter = 0;
        attack2.fireCounter = 0;
        foreach (var p in _allocatedProjectiles)
            UnitsPool.Release(p);
        _allocatedProjectiles.Clear();
    }

    public void ActivatePermanentFx(bool active)
    {
        PermanentFx?.SetActive(active);
        foreach (var p in _allocatedProjectiles)
            p.PermanentFx?.SetActive(active);
    }
}
