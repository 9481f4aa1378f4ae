/*
 * Holds one weapon's numbers and turns a shot or an explosion into events, spawned entities and
 * health changes. The Create methods take an object from the pool and fill it, either from a table
 * row or from another attack. Fire branches on the type: line shots run through ScanHit,
 * FindTargets and ApplyDamageToTarget, while projectile and spawn types put an entity into the
 * world that is handed this attack. Explode and DealDamageTo enter the same search and damage
 * steps from a source's position. During a query the attack registers itself in the thread's
 * scratch record and sets filterSource, and results sit in shared lists, so hits are applied
 * before the next query of that kind.
 */
using System;
using System.Collections.Generic;
using System.IO;

namespace Vornel.Sim;

/// <summary>
/// One weapon of one entity, built from its row of the "attacks" table at the owner's level: its
/// numbers, and the effects of a shot (aim with spread, line scan, projectile, spawned unit, area
/// search, damage, healing and knock-back). Also the source attack that projectiles and spawned units
/// carry. Pooled; the match generator is drawn from only in <see cref="GetFireVector"/>, and the order
/// of those draws is part of the result.
/// </summary>
public partial class Attack : Pooled, World.ITargetPriorities
{
    /// <summary>
    /// Decides the branch taken in Fire: Direct and Piercing hit along a line at once, Projectile,
    /// Gravity and Homing send out a projectile entity, Spawn places a unit, and None fires
    /// nothing. It also decides the shape of the spread in GetFireVector.
    /// </summary>
    public enum Type
    {
        None = 0,
        Direct = 1,
        Projectile = 2,
        Gravity = 3,
        Homing = 4,
        Piercing = 5,
        Spawn = 6,
    }

    /// <summary>What a firing state and its attack share about the shots of one behaviour.</summary>
    public class FireInfo
    {
        public EntityReference target;
        /// <summary>
        /// GetFireVector writes the muzzle here and the muzzle plus the vector before spread into
        /// targetPos, so the two describe where the weapon aimed, not where the shot went.
        /// </summary>
        public FixedV3 sourcePos = FixedV3.ZERO;
        public FixedV3 targetPos = FixedV3.ZERO;
        /// <summary>The last shot's vector before spread; a shot without a target reuses it.</summary>
        public FixedV3 vecToTarget = FixedV3.Create(Fixed.ZERO, Fixed.MINUS_ONE, Fixed.ZERO);
        /// <summary>Set by the firing state: the shot lands without spread.</summary>
        public bool isFirstShot;
        /// <summary>
        /// Added to the weapon's damage for each hit of a line shot, before the multipliers.
        /// Explosions pass 0 instead.
        /// </summary>
        public int damageBonus;

        /// <summary>Back to what a new record holds.</summary>
        public void Reset()
        {
            // These values repeat the field initializers above; a field added to the class needs
            // its line here too, or a reused record keeps the value of an earlier firing.
            target = default;
            sourcePos = FixedV3.ZERO;
            targetPos = FixedV3.ZERO;
            vecToTarget = FixedV3.Create(Fixed.ZERO, Fixed.MINUS_ONE, Fixed.ZERO);
            isFirstShot = false;
            damageBonus = 0;
        }
    }

    private const string SECTION = "attacks";

    /// <summary>
    /// The position in this list is the numeric value of the entity type it stands for, because
    /// priorities and multipliers are stored by this index and looked up by the cast type.
    /// Reordering the words would give the types each other's numbers. It must also stay above the
    /// two key lists, since static initializers run in textual order and Keys reads it.
    /// </summary>
    private static readonly string[] TYPE_KEYS = { "infantry", "heavy", "truck", "tank", "heli", "plane", "base" };
    private static readonly string[] PRIORITY_KEYS = Keys("targ_");
    private static readonly string[] MULTIPLIER_KEYS = Keys("atk_");

    private static readonly Fixed THREE_QUARTERS = Fixed.Create(3, 4);
    private static readonly Fixed ONE_AND_A_HALF = Fixed.ONE + Fixed.ONE_HALF;
    private static readonly Fixed DEGREES_HALF_TURN = Fixed.Create(180);
    private static readonly Fixed KNOCKBACK_MAXIMUM = Fixed.Create(100);
    private static readonly Fixed KNOCKBACK_SCALE = Fixed.Create(10);


    public SimulationContext context = null!;
    public string? uid;
    /// <summary>
    /// The name given at creation, from which copies are made. The uid is the row last read; the
    /// two are the same string object unless InitializeProperties was called again with another
    /// one.
    /// </summary>
    public string? name;
    public int level;
    /// <summary>Shots left in the clip.</summary>
    public int clip;
    public bool hasFired;
    private Type _type;
    public bool isLineOfSight;
    public bool isHealing;
    public bool isOverHeal;
    public bool isHalfRangeGround;
    public int damage;
    /// <summary>
    /// The table's bonus, raised with the level only when it is above zero. ApplyDamageToTarget
    /// does not read it; a hit's bonus arrives there as an argument.
    /// </summary>
    public int damageBonus;
    public int damageBonusCount;
    /// <summary>
    /// Zero means the weapon has no area: no sphere search, no explosion event from a line shot, no
    /// falloff and no knock-back.
    /// </summary>
    public Fixed damageRadius;
    /// <summary>
    /// The part of the aim time before the confirming part; the two add up to the whole aim time in
    /// ticks.
    /// </summary>
    public int aimTicks;
    public int confirmAimTicks;
    public int reloadTicks;
    public int fireTicks;
    public int cooldownTicks;
    public int clipSize;
    public bool isBurst;
    public bool isPerSecond;
    public bool hasKnockBack;
    public bool isExclusive;
    public Fixed spreadMin;
    public Fixed spreadMax;
    /// <summary>
    /// In radians, at most half a turn.
    /// </summary>
    public Fixed maxRotationPerTick;
    public bool isTurret;
    public bool hasFalloff;
    public bool isFireXZ;
    public bool isDistributedAround;
    public bool canTargetMines;
    public Fixed turretYAngle;
    public string? projectileName;
    public int projectileLevel;
    public string? projectileUid;
    public string? explodeSpawnName;
    public int explodeSpawnLevel;
    public Fixed rangeMin;
    public Fixed rangeMax;
    /// <summary>
    /// Cosine of half the table's angle, so the table gives the full width of the cone.
    /// </summary>
    public Fixed cosMaxAngle;
    public FixedV3? parentOffset;
    /// <summary>
    /// Fetched on first use by ProjectileEntityData and dropped whenever the properties are reset
    /// or copied, so it cannot outlive a change of projectile.
    /// </summary>
    private Dictionary<string, object?>? _projectileEntityData;
    /// <summary>
    /// The record that _sweptRadius was computed from. The radius counts only while this is the
    /// current projectile record, which is why clearing this reference alone is enough to
    /// invalidate it.
    /// </summary>
    private Dictionary<string, object?>? _sweptRadiusOf;
    private Fixed _sweptRadius;
    private Dictionary<string, object?>? _data;
    /// <summary>
    /// Damage factors by entity type, where one is 100 percent; a type without a slot counts as
    /// one.
    /// </summary>
    private SlotMap<Fixed, TypeRoom<Fixed>> _damageMultipliers;
    // By entity type, read for every candidate of every search; types without a column rank 0.
    private readonly int[] _targetPriorities = new int[TYPE_KEYS.Length];
    /// <summary>
    /// The shooter the filters compare teams with. It is set just before a query and cleared right
    /// after it, so the filter methods can run only inside one.
    /// </summary>
    public Entity? filterSource;
    public int filterIgnoreEntityId;
    // The filters of the weapon whose query runs on the thread; they read only that weapon's own fields.
    private static readonly World.EntityFilter FilterInSphere =
        x => SimulationScratch.Current.filteringAttack!.FilterTargetsInRadius(x);
    private static readonly World.EntityFilter FilterTouchingSegment =
        x => SimulationScratch.Current.filteringAttack!.FilterEntitiesTouchingSegment(x);

    /// <summary>
    /// Builds the column names once, in the order of TYPE_KEYS: the prefix "targ_" gives
    /// "targ_tank" at the index of "tank". Reading a row then needs no string building.
    /// </summary>
    private static string[] Keys(string prefix)
    {
        string[] keys = new string[TYPE_KEYS.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i] = prefix + TYPE_KEYS[i];
        }
        return keys;
    }

    public Type type => _type;

    // ---- creation ----

    public static Attack Create(SimulationContext context, string name, int level)
    {
        Attack a = context.scratch.attacks.Alloc(false);
        a.context = context;
        a.name = name;
        a.level = level;
        // Context and level must be set before this call, because it fetches the row through the
        // context and scales the damage by the level. The clip is filled after it, because
        // clipSize comes from the row.
        a.InitializeProperties(name);
        a.clip = a.clipSize;
        a.hasFired = false;
        return a;
    }

    /// <summary>A fresh copy of another attack, with a full clip.</summary>
    public static Attack Create(Attack source)
    {
        string? name = source.name;
        // Copying is right only if the source's numbers come from the row called name. A source
        // without a row, or one that read a different row since its creation, goes the long way
        // and is read again from the table by name.
        if (name == null || source._data == null || !ReferenceEquals(source.uid, name))
        {
            return Create(source.context, name ?? "", source.level);
        }
        // Every shell carries a copy of the attack that fired it: its numbers are the source's, read from the same
        // row at the same level, so they are copied instead of read again key by key.
        Attack a = source.context.scratch.attacks.Alloc(false);
        a.context = source.context;
        a.name = name;
        a.level = source.level;
        a.CopyProperties(source, name);
        a.clip = a.clipSize;
        a.hasFired = false;
        return a;
    }

    /// <summary>What <see cref="InitializeProperties"/>(uid) sets, taken from an attack that read the same row.</summary>
    private void CopyProperties(Attack s, string uid)
    {
        this.uid = uid;
        _data = s._data;
        _type = s._type;
        isLineOfSight = s.isLineOfSight;
        isHealing = s.isHealing;
        isOverHeal = s.isOverHeal;
        isHalfRangeGround = s.isHalfRangeGround;
        damage = s.damage;
        damageBonus = s.damageBonus;
        damageBonusCount = s.damageBonusCount;
        damageRadius = s.damageRadius;
        aimTicks = s.aimTicks;
        confirmAimTicks = s.confirmAimTicks;
        reloadTicks = s.reloadTicks;
        fireTicks = s.fireTicks;
        cooldownTicks = s.cooldownTicks;
        clipSize = s.clipSize;
        isBurst = s.isBurst;
        isPerSecond = s.isPerSecond;
        hasKnockBack = s.hasKnockBack;
        isExclusive = s.isExclusive;
        spreadMin = s.spreadMin;
        spreadMax = s.spreadMax;
        maxRotationPerTick = s.maxRotationPerTick;
        isTurret = s.isTurret;
        hasFalloff = s.hasFalloff;
        isFireXZ = s.isFireXZ;
        isDistributedAround = s.isDistributedAround;
        canTargetMines = s.canTargetMines;
        turretYAngle = s.turretYAngle;
        projectileName = s.projectileName;
        projectileLevel = s.projectileLevel;
        projectileUid = s.projectileUid;
        explodeSpawnName = s.explodeSpawnName;
        explodeSpawnLevel = s.explodeSpawnLevel;
        rangeMin = s.rangeMin;
        rangeMax = s.rangeMax;
        cosMaxAngle = s.cosMaxAngle;
        parentOffset = s.parentOffset;
        // The lazily read values are not taken over; the copy looks them up itself if something
        // asks for them.
        _projectileEntityData = null;
        _sweptRadiusOf = null;
        _damageMultipliers.Clear();
        for (int i = 0; i < TYPE_KEYS.Length; i++)
        {
            // The source has a row, and reading a row fills a slot for each type key, so each
            // index read here exists in it.
            _damageMultipliers[i] = s._damageMultipliers[i];
        }
        Array.Copy(s._targetPriorities, _targetPriorities, _targetPriorities.Length);
        filterSource = null;
        filterIgnoreEntityId = 0;
    }

    public override void PreRelease()
    {
        // Drops the references so that an object waiting in the pool does not keep table records
        // or an entity alive. The plain numbers may stay, since both ways of creating an attack
        // overwrite them.
        _data = null;
        _projectileEntityData = null;
        _sweptRadiusOf = null;
        filterSource = null;
    }

    public override string ToString() => Utils.Format("uid: {0} clip: {1}/{2}", uid, clip, clipSize);

    /// <summary>
    /// Reads the row of uid. Everything is reset first, so what an attack holds never depends on what
    /// its pooled object held before: an attack without a row, or with an unknown type word, is a
    /// weapon of type None that fires nothing.
    /// </summary>
    public void InitializeProperties(string uid)
    {
        this.uid = uid;
        ResetProperties();
        _data = context.GetAttackData(uid);
        Dictionary<string, object?>? d = _data;
        if (d == null)
        {
            return;
        }
        isHealing = Bool(d, "isHealing");
        isOverHeal = Bool(d, "isOverHeal");
        isHalfRangeGround = Bool(d, "isHalfRangeGround");
        isLineOfSight = Bool(d, "isLOS");
        // Level 1 has the plain table value and each further level adds one step: damage 40 with 5
        // per level gives 40 + 5 * 2 = 50 at level 3.
        int perLevel = Int(d, "damagePerLvl") * (level - 1);
        damage = Int(d, "damage") + perLevel;
        damageBonus = Int(d, "dmgBonus");
        // A bonus of zero means the weapon has none, so the level must not turn it into one.
        if (damageBonus > 0)
        {
            damageBonus += perLevel;
        }
        damageBonusCount = Int(d, "dmgBonusCount");
        damageRadius = Fixed.Create(Int(d, "radius"));
        int aim = context.MillisecondsToTicks(Int(d, "aimTime"));
        // A quarter of the aim time, but at least one tick, is set apart for confirming the aim.
        // With 20 ticks, 5 confirm and 15 remain for aimTicks; with 2 ticks the minimum applies
        // and each part gets 1.
        confirmAimTicks = Math.Max(1, (Fixed.Create(aim) * Fixed.ONE_QUARTER).ToInt());
        aimTicks = aim - confirmAimTicks;
        reloadTicks = context.MillisecondsToTicks(Int(d, "reloadTime"));
        clipSize = Int(d, "clip");
        fireTicks = context.MillisecondsToTicks(Int(d, "fireTime"));
        cooldownTicks = context.MillisecondsToTicks(Int(d, "coolTime"));
        isBurst = Bool(d, "isBurst");
        isPerSecond = Bool(d, "isPerSecond");
        hasKnockBack = Bool(d, "isKnockBack");
        isExclusive = Bool(d, "isExclusive");
        isTurret = Bool(d, "isTurret");
        isDistributedAround = Bool(d, "isDistributedAround");
        hasFalloff = Bool(d, "hasFalloff");
        isFireXZ = Bool(d, "isFireXZ");
        canTargetMines = Bool(d, "canTargetMines");
        turretYAngle = Fixed.Create(Int(d, "turretYAngle"));
        // The table gives degrees per second. At 30 ticks per second, 90 degrees become 3 per
        // tick, which the next line turns into about 0.052 radians and caps at half a turn.
        Fixed perTick = Fixed.Create(Int(d, "rotation")) / context.ticksPerSecond;
        maxRotationPerTick = Fixed.Min(Fixed.PI, perTick * Fixed.PI / DEGREES_HALF_TURN);
        // Dividing by 360 and not by 180 halves the angle: a table value of 90 gives the cosine of
        // 45 degrees, about 0.707, and 360 gives that of 180 degrees, which is -1.
        cosMaxAngle = Fixed.Cos(Fixed.Create(Int(d, "maxAngle")) / 360 * Fixed.PI);

        Dictionary<string, object?>? offset = OptionalRecord(d, "parentOffset");
        if (offset != null)
        {
            parentOffset = FixedV3.Create(Int(offset, "x"), Int(offset, "y"), Int(offset, "z"));
        }
        Dictionary<string, object?>? projectile = OptionalRecord(d, "projectile");
        if (projectile != null)
        {
            // A uid that is not a string becomes null here without an error; firing a type that
            // needs the name then fails in RequireProjectileName.
            projectileName = Utils.Require(projectile, "uid", SECTION, uid) as string;
            // The projectile's level rises by hundredths of a level for each weapon level, rounded
            // down. With 50, a weapon at level 4 has 0.5 * 3 = 1.5 and adds 1 to the projectile's
            // own level.
            Fixed levels = Fixed.Create(Int(d, "projectileLevelPerLvl")) / 100 * (level - 1);
            projectileLevel = Int(projectile, "level") + Fixed.Floor(levels).ToInt();
            projectileUid = projectileName;
        }
        Dictionary<string, object?>? explodeSpawn = OptionalRecord(d, "explodeSpawn");
        if (explodeSpawn != null)
        {
            explodeSpawnName = Utils.Require(explodeSpawn, "uid", SECTION, uid) as string;
            explodeSpawnLevel = Int(explodeSpawn, "level");
        }
        // Range and spread must be records in each row, whatever its type, while the offset, the
        // projectile and the explosion spawn may be missing.
        Dictionary<string, object?> range = RequiredRecord(d, "range");
        rangeMin = Fixed.Create(Int(range, "min"));
        rangeMax = Fixed.Create(Int(range, "max"));
        Dictionary<string, object?> spread = RequiredRecord(d, "spread");
        spreadMin = Fixed.Create(Int(spread, "min"));
        spreadMax = Fixed.Create(Int(spread, "max"));
        // The current type is None after the reset, so passing it as the fallback is what makes an
        // unknown word a weapon that fires nothing.
        _type = TypeFromString(Utils.Require(d, "type", SECTION, uid) as string, _type);
        for (int i = 0; i < TYPE_KEYS.Length; i++)
        {
            _targetPriorities[i] = Int(d, PRIORITY_KEYS[i]);
            // Multipliers are percentages in the table: 150 is stored as 1.5. Priorities stay
            // whole numbers.
            _damageMultipliers[i] = Fixed.Create(Int(d, MULTIPLIER_KEYS[i])) / 100;
        }
    }

    /// <summary>What a new object holds before any row was read.</summary>
    private void ResetProperties()
    {
        _type = Type.None;
        isLineOfSight = false;
        isHealing = false;
        isOverHeal = false;
        isHalfRangeGround = false;
        damage = 0;
        damageBonus = 0;
        damageBonusCount = 0;
        damageRadius = Fixed.ZERO;
        aimTicks = 0;
        confirmAimTicks = 0;
        reloadTicks = 0;
        fireTicks = 0;
        cooldownTicks = 0;
        clipSize = 0;
        isBurst = false;
        isPerSecond = false;
        hasKnockBack = false;
        isExclusive = false;
        spreadMin = Fixed.ZERO;
        spreadMax = Fixed.ZERO;
        maxRotationPerTick = Fixed.ZERO;
        isTurret = false;
        hasFalloff = false;
        isFireXZ = false;
        isDistributedAround = false;
        canTargetMines = false;
        turretYAngle = Fixed.ZERO;
        projectileName = null;
        projectileLevel = 0;
        projectileUid = null;
        explodeSpawnName = null;
        explodeSpawnLevel = 0;
        rangeMin = Fixed.ZERO;
        rangeMax = Fixed.ZERO;
        cosMaxAngle = Fixed.ZERO;
        parentOffset = null;
        _projectileEntityData = null;
        _sweptRadiusOf = null;
        _damageMultipliers.Clear();
        Array.Clear(_targetPriorities);
        filterSource = null;
        filterIgnoreEntityId = 0;
    }

    /// <summary>The type of a type word; any other word leaves the type as it is.</summary>
    public static Type TypeFromString(string? s, Type unchanged)
    {
        switch (s)
        {
            case "none":
                return Type.None;
            case "direct":
                return Type.Direct;
            case "projectile":
                return Type.Projectile;
            case "gravity":
                return Type.Gravity;
            case "homing":
                return Type.Homing;
            case "piercing":
                return Type.Piercing;
            case "spawn":
                return Type.Spawn;
            default:
                return unchanged;
        }
    }

    private int Int(Dictionary<string, object?> d, string key) => Utils.RequireInt(d, key, SECTION, uid);

    private bool Bool(Dictionary<string, object?> d, string key) => Utils.RequireBool(d, key, SECTION, uid);

    /// <summary>A record-valued key that may be missing or null; any other value is a data error.</summary>
    private Dictionary<string, object?>? OptionalRecord(Dictionary<string, object?> d, string key)
    {
        if (!d.TryGetValue(key, out object? value) || value == null)
        {
            return null;
        }
        return Utils.TryGetDict(value) ?? throw new InvalidDataException(
            Utils.Format("{0} \"{1}\": \"{2}\" is not a dictionary", SECTION, uid, key));
    }

    private Dictionary<string, object?> RequiredRecord(Dictionary<string, object?> d, string key)
    {
        return Utils.TryGetDict(Utils.Require(d, key, SECTION, uid)) ?? throw new InvalidDataException(
            Utils.Format("{0} \"{1}\": \"{2}\" is not a dictionary", SECTION, uid, key));
    }

    // ---- queries ----

    /// <summary>The entity record of the projectile (or spawned unit); null without one.</summary>
    public Dictionary<string, object?>? ProjectileEntityData
    {
        get
        {
            if (projectileName != null && _projectileEntityData == null)
            {
                // A record that was found is kept for later reads; if the lookup gives null, the
                // next read asks the context again.
                _projectileEntityData = context.GetEntityData(projectileUid!);
            }
            return _projectileEntityData;
        }
    }

    /// <summary>What the world's visibility tests read of this attack.</summary>
    public World.AttackReach Reach => new World.AttackReach
    {
        rangeMin = rangeMin,
        rangeMax = rangeMax,
        cosMaxAngle = cosMaxAngle,
        isHalfRangeGround = isHalfRangeGround,
        isLineOfSight = isLineOfSight,
        sweptRadius = SweptRadius,
    };

    /// <summary>The projectile's swept radius, read from its record once per record (every search asks for it).</summary>
    private Fixed SweptRadius
    {
        get
        {
            Dictionary<string, object?>? data = ProjectileEntityData;
            if (data == null)
            {
                return Fixed.ZERO;
            }
            // Compares the reference and not the contents, so the computation runs again only
            // after the projectile record was fetched anew or replaced.
            if (!ReferenceEquals(data, _sweptRadiusOf))
            {
                _sweptRadius = World.AttackReach.ProjectileSweptRadius(data);
                _sweptRadiusOf = data;
            }
            return _sweptRadius;
        }
    }

    public int GetTargetPriority(Entity.Type type)
    {
        int[] p = _targetPriorities;
        // The unsigned comparison covers both ends at once: a negative type value becomes a very
        // large number and also ranks 0.
        return (uint)type < (uint)p.Length ? p[(int)type] : 0;
    }

    public Fixed GetDamageMultiplier(Entity.Type type)
    {
        // The table slots end with TYPE_KEYS; entity types beyond them take the damage unscaled.
        return _damageMultipliers.TryGetValue((int)type, out Fixed m) ? m : Fixed.ONE;
    }

    public bool CanTarget(Entity? e)
    {
        if (e == null || e.hp < 1 || e.isFalling)
        {
            return false;
        }
        // A priority of zero or less rules a type out, with one exception: an explosive entity is
        // still accepted by a weapon that can target mines.
        if (GetTargetPriority(e.type) <= 0 && !(canTargetMines && e.isExplosive))
        {
            return false;
        }
        if (!isHealing)
        {
            return true;
        }
        // Healing stops at full health, or at double with over-heal. With a maximum of 100, a unit
        // at 100 is refused by a plain healer and accepted by an over-healer up to 199.
        return e.hp < (isOverHeal ? 2 * e.maxHp : e.maxHp);
    }

    // ---- firing ----

    /// <summary>One shot; the projectile or unit it spawned, or null.</summary>
    public Entity? Fire(Entity source, Entity? target, FireInfo fireInfo)
    {
        // Counted before the type is looked at, so a weapon of type None uses up a shot as well.
        clip--;
        switch (_type)
        {
            case Type.Direct:
                ScanHit(source, target, fireInfo, false);
                return null;
            case Type.Piercing:
                ScanHit(source, target, fireInfo, true);
                return null;
            case Type.Projectile:
            case Type.Gravity:
            case Type.Homing:
                return SpawnProjectile(source, target, fireInfo);
            case Type.Spawn:
                return SpawnUnit(source, RequireProjectileName(), projectileLevel);
            default:
                return null;
        }
    }

    /// <summary>
    /// The segment of a shot from the muzzle, with its spread: exactly two draws of the match generator
    /// for every type with spread (also on a first shot), none for the others.
    /// </summary>
    public Segment GetFireVector(Entity source, Entity? target, FireInfo fireInfo, Segment result, FixedV3? spawnPos = null)
    {
        // Line shots start at the source's centre; SpawnProjectile passes its own muzzle, which
        // includes the offset.
        FixedV3 muzzle = spawnPos ?? source.body.CenterPosition;
        FixedV3 vec;
        if (target != null)
        {
            FixedV3 aim = target.body.CenterPosition;
            // Only plain projectiles aim low, and only at targets other than aircraft and
            // buildings. If such a target's centre is 3 above its root, the shot goes to a height
            // of 1 above the root.
            if (_type == Type.Projectile && target.type != Entity.Type.Helicopter
                && target.type != Entity.Type.Airplane && target.type != Entity.Type.Building)
            {
                // A third of the way up from the root.
                FixedV3 root = target.body.RootPosition;
                aim = root + (aim - root) * Fixed.ONE_THIRD;
            }
            vec = aim - muzzle;
        }
        else
        {
            vec = fireInfo.vecToTarget;
        }
        FixedV3 end = vec;
        // Without a maximum spread no draw is made at all. The test of rangeMax also protects the
        // division below.
        if (spreadMax > 0 && rangeMax > 0)
        {
            // Spread grows with the square of the distance. With a range of 2 to 10 and a target 6
            // away, f is (36 - 4) / 100 = 0.32, so a spread of 1 to 3 becomes a radius between
            // 0.32 and 0.96.
            Fixed f = (vec.LengthSquared() - Fixed.Pow(rangeMin, 2)) / Fixed.Pow(rangeMax, 2);
            Fixed lo = spreadMin * f;
            Fixed hi = spreadMax * f;
            if (fireInfo.isFirstShot)
            {
                // Closing the interval instead of skipping the switch makes r zero and still makes
                // both draws, so the generator stays in step with a shot that has spread.
                lo = Fixed.ZERO;
                hi = Fixed.ZERO;
            }
            switch (_type)
            {
                case Type.Gravity:
                {
                    // The radius is drawn before the angle here and in the case below; swapping
                    // the draws would change the outcome of a match. Gravity shots scatter in the
                    // horizontal plane around the target point.
                    Fixed r = lo + Rng.RandomFloat() * (hi - lo);
                    Fixed theta = Rng.RandomFloat() * Fixed.TWO_PI;
                    end.x = vec.x + Fixed.Cos(theta) * r;
                    end.z = vec.z + Fixed.Sin(theta) * r;
                    break;
                }
                case Type.Direct:
                case Type.Projectile:
                case Type.Homing:
                case Type.Piercing:
                {
                    Fixed r = lo + Rng.RandomFloat() * (hi - lo);
                    // The other types scatter on a disc at right angles to the shot. Here w points
                    // back along the shot, and p and q are perpendicular to it and to each other.
                    // The local offset has no y part, so it does not move the end along the shot's
                    // own axis.
                    FixedV3 w = FixedV3.ZERO - vec;
                    w.Normalize();
                    FixedV3 p = FixedV3.Cross(w, FixedV3.AXIS_Y);
                    p.Normalize();
                    FixedV3 q = FixedV3.Cross(p, w);
                    FixedM44 m = context.scratch.fireMatrix;
                    m.Set(p, w, q, FixedV3.ZERO);
                    Fixed theta = Rng.RandomFloat() * Fixed.TWO_PI;
                    FixedV3 local = FixedV3.Create(Fixed.ZERO + Fixed.Cos(theta) * r, Fixed.ZERO,
                        Fixed.ZERO + Fixed.Sin(theta) * r);
                    end = vec + m.Transform(local);
                    break;
                }
            }
        }
        // A flat shot loses its height. The aim vector is also cut to length one, so targetPos
        // then lies one unit from the muzzle, while the segment keeps its horizontal length.
        if (isFireXZ)
        {
            vec.y = Fixed.ZERO;
            vec.Normalize();
            end.y = Fixed.ZERO;
        }
        fireInfo.target = new EntityReference(target);
        fireInfo.sourcePos = muzzle;
        fireInfo.targetPos = muzzle + vec;
        // Stored without the spread, so that shots fired later without a target do not add one
        // shot's scatter to the next.
        fireInfo.vecToTarget = vec;
        result.Begin = muzzle;
        result.End = muzzle + end;
        return result;
    }

    /// <summary>
    /// Needed only by weapons with spread; a match without a generator fails at the first draw
    /// rather than going on with another source of chance.
    /// </summary>
    private FixedRandom Rng => context.matchRng ?? throw new InvalidOperationException("the match has no random generator");

    /// <summary>A shot along a line: the nearest entity it touches (piercing: every one) takes the hit.</summary>
    public void ScanHit(Entity source, Entity? target, FireInfo fireInfo, bool isPiercing)
    {
        Segment scan = context.scratch.scanHitSegment;
        GetFireVector(source, target, fireInfo, scan);
        List<EntityDistance>? targets = FindTargets(source, scan);
        if (targets == null)
        {
            return;
        }
        for (int i = 0; i < targets.Count; i++)
        {
            EntityDistance entry = targets[i];
            Entity x = EntryEntity(entry);
            // In overtime only a piercing shot, or one aimed at it, damages a headquarters in the way.
            if (context.isOvertime && !isPiercing && (target == null || !ReferenceEquals(x, target))
                && x.type == Entity.Type.Building && !x.isTower)
            {
                // The headquarters already holds the direct shot's one place in the hit list, so
                // passing over it does not let the shot reach what stands behind it.
                continue;
            }
            ApplyDamageToTarget(source, entry, true, fireInfo.damageBonus);
        }
    }

    public Entity SpawnProjectile(Entity source, Entity? target, FireInfo fireInfo)
    {
        FixedV3 muzzle = OffsetPosition(source, source.body.CenterPosition);
        // This comes before the spawn because the new entity takes its direction, spread included,
        // from the segment. The call also updates fireInfo.
        Segment segment = GetFireVector(source, target, fireInfo, context.scratch.spawnProjectileSegment, muzzle);
        FireEvent ev = FireEvent.Create(source.Id, source.uid, uid);
        if (target != null)
        {
            ev.otherId = target.Id;
            ev.otherUid = target.uid;
        }
        context.AddSimEvent(ev);
        string projectile = RequireProjectileName();
        Dictionary<string, object?> data = ProjectileEntityData ?? throw new InvalidDataException(
            Utils.Format("{0} \"{1}\": projectile \"{2}\" has no entity record", SECTION, uid, projectile));
        Fixed speed = Fixed.Create(Utils.RequireInt(data, "speed", "entities", projectile));
        Entity p = context.world.SpawnEntityAtPositionWithParent(projectile, projectileLevel, source.player, muzzle,
            segment.Direction, source, this);
        if (_type == Type.Homing)
        {
            p.attackTargets[1] = new EntityReference(target);
        }
        else if (_type == Type.Gravity)
        {
            // Flight time in milliseconds, from a speed in units per second: a segment of 30 at
            // speed 60 gives 0.5 * 1000 = 500. As the length includes the spread, a scattered shot
            // also flies for a matching time.
            p.moveTime = segment.Length / speed * 1000;
            p.body.direction.y = Fixed.ZERO;
        }
        // Last on purpose: the target of a homing shot and the flight time of a gravity shot are
        // set by now, so behaviours can read them when they start.
        p.InitializeBehaviours();
        return p;
    }

    public Entity SpawnUnit(Entity source, string entityName, int entityLevel)
    {
        context.AddSimEvent(FireEvent.Create(source.Id, source.uid, uid));
        FixedV3 position = OffsetPosition(source, source.body.RootPosition);
        // A unit left behind by a projectile records the type of whoever fired that projectile,
        // while the parent id is still that of the projectile itself.
        Entity.Type parentType = source.type == Entity.Type.Projectile ? source.parentType : source.type;
        Entity e = context.world.SpawnEntityAtPosition(entityName, entityLevel, source.player, position,
            source.body.direction, parentType, source.Id, this, false, null, null);
        e.InitializeBehaviours();
        return e;
    }

    /// <summary>The muzzle offset, mirrored along x for team B.</summary>
    private FixedV3 OffsetPosition(Entity source, FixedV3 position)
    {
        // The offset is added along the world's axes and does not turn with the body. An offset of
        // 2 in x at x = 10 gives 12, or 8 for team B.
        if (parentOffset is FixedV3 o)
        {
            position.x += o.x * (source.team.id == Team.TeamId.TeamB ? -1 : 1);
            position.y += o.y;
            position.z += o.z;
        }
        return position;
    }

    private string RequireProjectileName()
    {
        return projectileName ?? throw new InvalidDataException(
            Utils.Format("{0} \"{1}\": a {2} attack needs a \"projectile\"", SECTION, uid, _type));
    }

    // ---- explosions and damage ----

    /// <summary>An explosion at the source: area damage (and other, when given, in full), then the spawn it leaves.</summary>
    public void Explode(Entity source, EntityReference? other)
    {
        context.AddSimEvent(ExplosionEvent.Create(source.Id, uid, source.body.CenterPosition));
        DealDamageTo(source, other);
        // The spawn comes after the damage, so the area search is over before the new unit enters
        // the world.
        if (explodeSpawnName != null)
        {
            SpawnUnit(source, explodeSpawnName, explodeSpawnLevel);
        }
    }

    public void DealDamageTo(Entity source, EntityReference? other)
    {
        // The search runs before any damage is dealt, so hitting the touched entity cannot change
        // who is found around it.
        List<EntityDistance>? targets = FindTargets(source, null);
        Entity? touched = other?.Ref;
        if (touched != null)
        {
            EntityDistance record = EntityDistance.Create(context.scratch, touched, Fixed.ZERO, false);
            // The touched entity takes its hit without passing the filters or lying within the
            // radius, and without falloff. This is also how a weapon with no radius does its
            // damage.
            ApplyDamageToTarget(source, record, false, 0);
            record.Release();
        }
        if (targets == null)
        {
            return;
        }
        // The area search may find the touched entity again; skipping its id keeps it from being
        // hit twice. Zero stands for no touched entity.
        int skipId = other?.Id ?? 0;
        for (int i = 0; i < targets.Count; i++)
        {
            EntityDistance entry = targets[i];
            if (skipId != 0 && entry.entityRef.Id == skipId)
            {
                continue;
            }
            ApplyDamageToTarget(source, entry, true, 0);
        }
    }

    /// <summary>
    /// The entities a shot or an explosion hits. The result is one of the world's shared query lists:
    /// it is valid until the next query of the same kind.
    /// </summary>
    public List<EntityDistance>? FindTargets(Entity source, Segment? fireSegment)
    {
        // Explosions pass no segment, and only Direct and Piercing follow one; all else is a
        // search around the source, or nothing if there is no radius.
        if (fireSegment == null || (_type != Type.Direct && _type != Type.Piercing))
        {
            if (damageRadius == 0)
            {
                return null;
            }
            return FindTargetsInRadius(source, source.body.CenterPosition, -1);
        }
        World world = context.world;
        FixedV3 direction = fireSegment.Direction;
        // The line is traced half as far again as the reach: a body radius of 1 and a range of 9
        // give 15 units. Only the direction is taken from the fire segment; its length plays no
        // part.
        Fixed reach = source.body.RadiusXZ + rangeMax;
        FixedV3 start = source.body.CenterPosition;
        FixedV3 end = start + direction * reach * ONE_AND_A_HALF;
        FireEvent ev = FireEvent.Create(source.Id, source.uid, uid);
        // A different scratch segment from the one ScanHit passes in, so writing to it leaves the
        // caller's segment as it was.
        Segment probe = context.scratch.attackSegment;
        probe.Begin = start;
        probe.End = end;
        bool groundReached = false;
        // The line is cut where it meets the ground, so the query below cannot return anything
        // past that point. An end above height 0 skips the test.
        if (end.y <= 0 && probe.IsIntersecting(world.ground, out FixedV3 contact))
        {
            end = contact;
            probe.End = end;
            ev.impactType = FireEvent.eImpactType.eGround;
            groundReached = true;
        }
        ev.startPos = start;
        ev.endPos = end;
        filterSource = source;
        SimulationScratch scratch = context.scratch;
        // The static filters find their weapon through this slot. The previous holder is put back
        // afterwards, so a query made while another weapon's query is running does not leave that
        // one with the wrong filter.
        Attack? outer = scratch.filteringAttack;
        scratch.filteringAttack = this;
        List<EntityDistance> touched = world.EntitiesTouchingSegment(probe, true, FilterTouchingSegment, Fixed.ZERO);
        scratch.filteringAttack = outer;
        filterSource = null;
        if (_type == Type.Direct)
        {
            // Frees the records after the first, which leaves a direct shot with only the nearest
            // entity; a piercing shot keeps the whole list.
            EntityDistance.FreeList(touched, 1, -1);
        }
        if (touched.Count == 0)
        {
            // With nobody hit, a shot into the air ends here with a no-impact event, while one
            // into the ground can still explode.
            if (!groundReached)
            {
                ev.impactType = FireEvent.eImpactType.eNoImpact;
                context.AddSimEvent(ev);
                return null;
            }
            context.AddSimEvent(ev);
            if (damageRadius == 0)
            {
                return null;
            }
            context.AddSimEvent(ExplosionEvent.Create(source.Id, uid, end));
            // The area is searched around the shooter, not around the ground point.
            return FindTargetsInRadius(source, source.body.CenterPosition, -1);
        }
        EntityDistance first = touched[0];
        if (_type == Type.Direct)
        {
            // A direct shot's event ends at the point of contact. A piercing shot goes on through
            // its targets, so its event keeps the full line.
            ev.endPos = first.contact;
            ev.impactType = FireEvent.eImpactType.eUnit;
        }
        context.AddSimEvent(ev);
        if (damageRadius == 0)
        {
            return touched;
        }
        context.AddSimEvent(ExplosionEvent.Create(source.Id, uid, first.contact));
        // The first entity is already in the hit list, so the sphere search leaves it out;
        // otherwise it would take the hit and the area damage.
        List<EntityDistance> around = FindTargetsInRadius(source, first.contact, first.entityRef.Id);
        touched.AddRange(around);
        // The records now belong to the segment list alone; the sphere list must not free them again.
        around.Clear();
        return touched;
    }

    /// <summary>
    /// Pass -1 as ignoreEntityId to leave nobody out. The result is the world's shared sphere list,
    /// and it may be empty but is not null on this path.
    /// </summary>
    public List<EntityDistance> FindTargetsInRadius(Entity source, FixedV3 position, int ignoreEntityId)
    {
        filterSource = source;
        filterIgnoreEntityId = ignoreEntityId;
        SimulationScratch scratch = context.scratch;
        Attack? outer = scratch.filteringAttack;
        scratch.filteringAttack = this;
        List<EntityDistance> found = context.world.GetEntitiesInSphere(position, damageRadius, FilterInSphere, false);
        scratch.filteringAttack = outer;
        filterSource = null;
        filterIgnoreEntityId = 0;
        return found;
    }

    public bool FilterTargetsInRadius(Entity x)
    {
        Entity source = filterSource!;
        if (isHealing)
        {
            // Healing follows CanTarget, so priorities and the health limit count. The source
            // itself is not excluded and can be healed by its own area.
            return x.type != Entity.Type.Projectile && x.team.id == source.team.id && x.hp >= 1 && CanTarget(x)
                && x.Id != filterIgnoreEntityId;
        }
        // Area damage ignores the priorities: it reaches enemies the weapon would not choose as
        // targets. Explosive projectiles are hit whether or not canTargetMines is set, unlike on a
        // line shot.
        return (x.type != Entity.Type.Projectile || x.isExplosive) && x.team.id != source.team.id && x.hp >= 1
            && x.Id != filterIgnoreEntityId;
    }

    public bool FilterEntitiesTouchingSegment(Entity x)
    {
        Entity source = filterSource!;
        // Projectiles do not stop a line shot, except explosive ones when the weapon can target
        // mines.
        if (x.type == Entity.Type.Projectile && !(x.isExplosive && canTargetMines))
        {
            return false;
        }
        if (ReferenceEquals(x, source))
        {
            return false;
        }
        bool passes = isHealing
            ? x.team.id == source.team.id && x.hp >= 1 && CanTarget(x)
            : x.team.id != source.team.id && x.hp >= 1;
        if (!passes)
        {
            return false;
        }
        if (x.type == Entity.Type.World)
        {
            // An obstacle stops shots only when its flags block projectiles.
            List<int>? flags = x.collFlags;
            int projectileEntry = (int)Entity.Type.Projectile;
            // The flags are indexed by entity type, and the lowest bit of the projectile entry
            // means blocking. A missing or too short list lets the shot through.
            return flags != null && flags.Count > projectileEntry && (flags[projectileEntry] & 1) != 0;
        }
        return true;
    }

    private static Entity EntryEntity(EntityDistance entry)
    {
        return entry.entityRef.Ref ?? throw new InvalidOperationException("a hit record refers to an entity that is gone");
    }

    /// <summary>Damage (or healing) and knock-back of one hit.</summary>
    public void ApplyDamageToTarget(Entity source, EntityDistance entry, bool hasDamageFallOff, int bonus)
    {
        Entity target = EntryEntity(entry);
        Fixed m = Fixed.ONE;
        Entity.Type attackerType;
        bool overhealed;
        if (source.type == Entity.Type.Projectile)
        {
            // A projectile counts as its shooter, both for the target's defence and for the bonus
            // of an overhealed attacker. If the shooter is dead, the bonus is lost but the type
            // still applies.
            attackerType = source.parentType;
            Entity? parent = source.parent.RefIfNotDead;
            overhealed = parent != null && parent.hp > parent.maxHp;
        }
        else
        {
            attackerType = source.type;
            overhealed = source.hp > source.maxHp;
        }
        if (!isHealing)
        {
            // Not clamped: factors above one raise the damage.
            m = GetDamageMultiplier(target.type) * (Fixed.ONE - target.GetDefenseMultiplier(attackerType));
        }
        if (overhealed)
        {
            m = m * context.overhealBuffRatio;
        }
        // Also catches a negative factor, as from a defence above one; without this return the
        // sign of the change would flip and the hit would add health.
        if (m <= Fixed.EPSILON)
        {
            return;
        }
        Fixed a = Fixed.Create(damage + bonus);
        if (isPerSecond)
        {
            // The table value is per second, so each tick deals only its share.
            a = a * context.tickIntervalSec;
        }
        if (damageRadius > 0 && hasDamageFallOff && hasFalloff)
        {
            // Squared distances avoid a root. With a radius of 8, a target more than 6 away takes
            // a quarter, one more than 4 away takes half, and the rest take all. Exactly 6 still
            // takes half.
            Fixed s = entry.DistanceSqr;
            if (Fixed.Pow(damageRadius * THREE_QUARTERS, 2) < s)
            {
                a = a / 4;
            }
            else if (Fixed.Pow(damageRadius * Fixed.ONE_HALF, 2) < s)
            {
                a = a / 2;
            }
        }
        Fixed total = a * m;
        if (isPerSecond && total < Fixed.ONE)
        {
            // Nothing to spread over the ticks (and no spacing to compute) without any damage.
            if (total <= 0)
            {
                return;
            }
            // A share below one point lands as one point every n ticks (and heals nothing).
            int n = Fixed.Round(Fixed.ONE / total).ToInt();
            if (context.ticks % n != 0)
            {
                return;
            }
        }
        else
        {
            // Rounded up, so a hit with any strength left is worth at least one point: 44.1
            // becomes 45.
            total = Fixed.Ceiling(total);
        }
        // Damage is negative and healing positive. Rounding down moves a negative number away from
        // zero, which is how a share of 0.25 becomes a loss of one full point.
        int delta = isHealing ? Fixed.Floor(total).ToInt() : Fixed.Floor(-total).ToInt();
        target.ChangeHealth(delta, source, this, entry.contact, isHealing && isOverHeal, true, false);
        if (damageRadius > 0 && !isHealing && hasKnockBack)
        {
            // Only reached when the hit landed, so a per-second weapon does not push on the ticks
            // it skips.
            KnockBack(source, target);
        }
    }

    /// <summary>
    /// Pushes a target away in the horizontal plane by the ratio of the masses. Aircraft,
    /// buildings, world objects and units that are deployed or deploying stay where they are, as do
    /// all targets of a source lighter than one half.
    /// </summary>
    private static void KnockBack(Entity source, Entity target)
    {
        Entity.Type t = target.type;
        if (t == Entity.Type.Helicopter || t == Entity.Type.Airplane || t == Entity.Type.Building || t == Entity.Type.World
            || target.isDeployed || target.isDeploying)
        {
            return;
        }
        Fixed sourceMass = source.Mass;
        if (sourceMass < Fixed.ONE_HALF || Fixed.Create(target.maxHp) < Fixed.ONE_HALF)
        {
            return;
        }
        FixedV3 sourceCentre = source.body.CenterPosition;
        // If the source's centre lies inside the target's core, the line between the centres says
        // little about where the push came from, so the source's own direction is used.
        FixedV3 direction = target.body.Core.Contains(sourceCentre)
            ? source.body.direction
            : target.body.CenterPosition - sourceCentre;
        direction.y = Fixed.ZERO;
        direction.Normalize();
        Fixed targetMass = target.Mass;
        Fixed strength;
        if (targetMass <= 0)
        {
            // Nothing to divide by: a massless target takes the strongest push.
            strength = KNOCKBACK_MAXIMUM;
        }
        else
        {
            Fixed ratio = sourceMass / targetMass;
            // A source with a hundredth of the target's mass or less does not move it.
            if (ratio <= Fixed.ONE_HUNDREDTH)
            {
                return;
            }
            // Ten times the mass ratio, at most 100: masses of 5 and 20 give 0.25 * 10 = 2.5, and
            // the cap is reached when the source is ten times as heavy.
            strength = Fixed.Min(KNOCKBACK_MAXIMUM, ratio * KNOCKBACK_SCALE);
        }
        target.body.AddImpulse(direction * strength, Fixed.TWO_THIRD, false, true);
    }
}
