using System;
using System.Collections.Generic;
using System.IO;

namespace Vornel.Sim;

/// <summary>
/// Everything on the battlefield: units, buildings, projectiles and map objects. Its properties come
/// from its record in the "entities" table; its behaviours decide what it does; the world moves it
/// and lets it think once per tick. Pooled: a destroyed entity is reused by a later spawn, so
/// <see cref="InitEntity"/> resets everything a previous occupant may have left.
/// </summary>
public class Entity : Pooled
{
    public enum Type
    {
        Infantry = 0,
        Heavy = 1,
        Truck = 2,
        Tank = 3,
        Helicopter = 4,
        Airplane = 5,
        Building = 6,
        Projectile = 7,
        World = 8,
    }

    public enum CollisionType
    {
        LineOfSight = 1,
        Movement = 2,
    }

    public enum CollisionDisableLevel
    {
        None = 0,
        TeamExceptBuildings = 1,
        Team = 2,
        TeamAndWorld = 3,
        Everything = 4,
    }

    /// <summary>The entity one behaviour wants to walk to.</summary>
    public struct MoveTargetInfo
    {
        public EntityReference entityRef;
        /// <summary>Squared distance from this entity when the behaviour stored it.</summary>
        public Fixed distanceSqr;
    }

    public const int NUM_UNIT_TYPES = 7;
    public const int NUM_TYPES = 9;
    /// <summary>Data-driven behaviour slots are 1 to this; slot 0 is the universal behaviour.</summary>
    public const int NUM_BEHAVIOURS = 3;

    private static readonly Comparison<Behaviour> _sortBehaviours = SortBehaviours;

    private static readonly string[] VERSUS_KEYS =
        { "vs_infantry", "vs_heavy", "vs_truck", "vs_tank", "vs_heli", "vs_plane", "vs_base" };
    private static readonly string[] COLLISION_KEYS =
        { "col_infantry", "col_heavy", "col_truck", "col_tank", "col_heli", "col_plane", "col_base", "col_projectile" };
    private static readonly string[] DEFENSE_KEYS =
        { "def_infantry", "def_heavy", "def_truck", "def_tank", "def_heli", "def_plane", "def_base" };
    private static readonly string[] BEHAVIOUR_KEYS = { "behaviour1", "behaviour2", "behaviour3" };

    private const string SECTION = "entities";
    private const string UNIVERSAL_BEHAVIOUR = "UniversalEntityBehaviour";
    private static readonly Fixed BUILDING_BODY_DROP = Fixed.Create(-25);
    private static readonly Fixed DEGREES_HALF_TURN = Fixed.Create(180);
    private static readonly Fixed BOUNDS_MARGIN = Fixed.Create(11, 10);
    private static readonly Fixed ATTACK_MARGIN = Fixed.Create(7, 4);
    private static readonly Fixed NO_MOVE_TARGET = Fixed.Create(99999999);

    /// <summary>Null while the object lies in the pool.</summary>
    public SimulationContext context = null!;
    public string name = "";
    /// <summary>The level the stats use: the normalised level when the match normalises levels.</summary>
    public int level;
    /// <summary>The level given at creation (the card's level).</summary>
    public int realLevel;
    public string editorName = "";
    public string uid = "";
    public int hp;
    /// <summary>Remaining extra passes of an aircraft that leaves the field and comes back.</summary>
    public int passes;
    public int maxHp;
    // A unit sees a few targets at once, one in a crowded 3v3 more than 60: its own detection list has room for
    // the few (and the candidates its search adds after the query), and past them it borrows a larger one from its
    // thread until its next query.
    private const int DETECTED_OWN = 16;
    private const int DETECTED_SPARE = 4;
    /// <summary>One collision mask per entity type.</summary>
    private const int COLLISION_ROOM = 8;

    public List<Behaviour> behaviours = new List<Behaviour>(4);
    public RigidBody body = null!;
    /// <summary>A body for collisions only, when the record's collision size differs from its size.</summary>
    public RigidBody? collision;
    public Player? player;
    /// <summary>The owner's team, or the neutral team.</summary>
    public Team team = null!;
    public Type type;
    public Type parentType;
    public EntityReference parent;
    public int parentId;
    /// <summary>Strength against each target type 0..6.</summary>
    public SlotMap<int, TypeRoom<int>> versus;
    /// <summary>Per other entity's type 0..7, a mask of collision type bits.</summary>
    public List<int>? collFlags = new List<int>(COLLISION_ROOM);
    public FixedV3 playLocation;
    public FixedV3 spawnLocation;
    public string customId = "";
    public bool isTower;
    public bool isDeploying;
    public bool isDeployed;
    public bool isEngaging;
    public CollisionDisableLevel isObstacleCollisionDisabled;
    public bool isBlocked;
    public bool isPopulation = true;
    public int visibleAtTick;
    public int ultraUntilTick;
    public bool hasMoved;
    public Squad? squad;
    /// <summary>World id of the capture point being captured, 0 when none.</summary>
    public int currentCapture;
    public bool isReachingLocation;
    /// <summary>Being moved back for another pass this tick: the move leaves it alone.</summary>
    public bool isTeleporting;
    public bool isFalling;
    public Fixed moveTime;
    public Fixed moveDistance;
    /// <summary>World id of the killer, or one of the special killer codes.</summary>
    public int killerId;
    /// <summary>Per behaviour id 1..3, the entity that behaviour wants to walk to.</summary>
    public SlotMap<MoveTargetInfo, SlotRoom<MoveTargetInfo>> moveTargets;
    /// <summary>Per behaviour id 1..3, the entity that behaviour is attacking.</summary>
    public SlotMap<EntityReference, SlotRoom<EntityReference>> attackTargets;
    public SlotMap<bool, SlotRoom<bool>> attackingBehaviours;
    public SlotMap<bool, SlotRoom<bool>> reloadingBehaviours;
    /// <summary>Filled by the world's visibility query for this entity; the list owns its records. The entity's own
    /// list, or one borrowed from the thread's scratch while a query saw more than that holds.</summary>
    public List<EntityDistance> detectedEntities;
    private readonly List<EntityDistance> _ownDetected = new List<EntityDistance>(DETECTED_OWN);
    /// <summary>Fired by collision resolution with the other entity.</summary>
    public Action<Entity>? OnCollision;

    private FixedV3 _dimensions;
    private FixedV3 _collDimensions;

    public int ttl;
    public Fixed vision;
    public Fixed stealth;
    public Fixed engageSpeed;
    public Fixed runSpeed;
    public Fixed fallSpeed;
    /// <summary>Fraction of the target speed gained per second.</summary>
    public Fixed accel;
    /// <summary>Fraction of the target speed lost per second.</summary>
    public Fixed decel;
    public bool isDeployable;
    public bool isAutoEngage;
    public int deployTime;
    public int population;
    public int flyHeight;
    public int flyPasses;
    public bool isSpawnInstant;
    public bool isSpawnOverhealed;
    public bool isDirectionLess;
    public bool isSticky;
    public Fixed gravRatio;
    /// <summary>The largest turn, in radians, one move applies.</summary>
    public Fixed maxRotationPerTick;
    public bool isExplosive;

    // Made with the object and refitted for each occupant, so that a pooled entity's first use allocates nothing.
    private Sphere _bodySphere = new Sphere(FixedV3.ORIGIN, Fixed.ONE);
    // Kept with the object for its next occupant, but absent while there is no collision body.
    private Sphere? _collSphere = new Sphere(FixedV3.ORIGIN, Fixed.ONE);

    private Dictionary<string, object?>? _data;
    private SlotMap<Fixed, TypeRoom<Fixed>> _defenseMultipliers;
    private Attack? _sourceAttack;
    public Fixed mass;
    private int _id;
    private long _referenceKey;

    // ---- creation ----

    public Entity()
    {
        detectedEntities = _ownDetected;
    }

    /// <summary>Empties the detection list for a new query, its records freed and a borrowed list given back.</summary>
    internal List<EntityDistance> StartDetection(SimulationScratch scratch)
    {
        EntityDistance.FreeList(detectedEntities, 0, -1);
        if (detectedEntities != _ownDetected)
        {
            scratch.detectedLists.Push(detectedEntities);
            detectedEntities = _ownDetected;
        }
        return detectedEntities;
    }

    /// <summary>The detection list to add the next record of a query to: the same list while it keeps room for the
    /// candidates the search adds after the query, else a larger one borrowed from the thread holding what the
    /// first held, in order.</summary>
    internal List<EntityDistance> DetectionWithRoom(SimulationScratch scratch)
    {
        List<EntityDistance> list = detectedEntities;
        if (list != _ownDetected || list.Count < DETECTED_OWN - DETECTED_SPARE)
        {
            return list;
        }
        List<EntityDistance> wide = scratch.detectedLists.Count > 0
            ? scratch.detectedLists.Pop()
            : new List<EntityDistance>(SimulationScratch.DETECTED_WIDE);
        for (int i = 0; i < list.Count; i++)
        {
            wide.Add(list[i]);
        }
        list.Clear();
        detectedEntities = wide;
        return wide;
    }

    public static Entity Create(SimulationContext context, int id, string name, int level, Player? player,
        FixedV3 dims, bool forceBodyAtRoot, Attack? sourceAttack)
    {
        Entity e = context.scratch.entities.Alloc(false);
        e.InitEntity(context, id, name, level, player, dims, forceBodyAtRoot, sourceAttack);
        return e;
    }

    /// <summary>(Re)initialises every field of a fresh or recycled object. The entity stands at the origin.</summary>
    public void InitEntity(SimulationContext context, int id, string name, int level, Player? player,
        FixedV3 dims, bool forceBodyAtRoot, Attack? sourceAttack)
    {
        _id = id;
        _referenceKey = ReferenceKeyOf(context, id);
        customId = "";
        this.context = context;
        this.name = name;
        realLevel = level;
        this.level = GetLevel(context, name, level);
        this.player = player;
        editorName = "";
        parentType = Type.Infantry;
        parent.Clear();
        parentId = 0;

        team = (player != null ? player.team : context.teamN)!;

        _sourceAttack = sourceAttack != null ? Attack.Create(sourceAttack) : null;

        InitializeProperties(name);

        if (dims != FixedV3.ZERO)
        {
            _dimensions = dims;
        }

        FixedV3 offset = FixedV3.ZERO;
        if (type == Type.Truck || type == Type.Tank)
        {
            offset = FixedV3.Create(Fixed.ZERO, -(Dimensions.y / 4), Fixed.ZERO);
        }
        else if (type == Type.Building)
        {
            offset = FixedV3.Create(Fixed.ZERO, BUILDING_BODY_DROP, Fixed.ZERO);
        }
        bool centred = forceBodyAtRoot || IsAirType(type);

        body = RigidBody.Create(FixedV3.ZERO, Dimensions, centred, offset);
        _bodySphere = FitSphere(_bodySphere, body);

        if (CollisionDimensions != Dimensions)
        {
            collision = RigidBody.Create(FixedV3.ZERO, CollisionDimensions, centred, offset);
            _collSphere = FitSphere(_collSphere, collision);
        }
        else
        {
            collision = null;
        }

        if (isSpawnOverhealed)
        {
            hp = 2 * maxHp;
        }
        else if (type == Type.Projectile)
        {
            hp = 1;
        }
        else
        {
            hp = maxHp;
        }
        passes = flyPasses >= 1 ? flyPasses - 1 : 0;

        behaviours.Clear();
        playLocation = FixedV3.ZERO;
        spawnLocation = FixedV3.ZERO;
        isDeploying = false;
        isDeployed = false;
        isEngaging = false;
        isObstacleCollisionDisabled = CollisionDisableLevel.None;
        isBlocked = false;
        isPopulation = true;
        visibleAtTick = 0;
        ultraUntilTick = 0;
        isFalling = false;
        isReachingLocation = false;
        isTeleporting = false;
        currentCapture = 0;
        moveTime = Fixed.ZERO;
        moveDistance = Fixed.ZERO;
        killerId = 0;
        hasMoved = true;
        // A subscriber that never unsubscribed must not hear the next occupant's collisions.
        OnCollision = null;
    }

    private static Sphere FitSphere(Sphere? sphere, RigidBody rb)
    {
        if (sphere == null)
        {
            return new Sphere(rb.CenterPosition, rb.Radius);
        }
        sphere.Position = rb.CenterPosition;
        sphere.Radius = rb.Radius;
        return sphere;
    }

    /// <summary>The level the stats use: the card's normalised level by rarity when the match normalises.</summary>
    public static int GetLevel(SimulationContext context, string name, int level)
    {
        Dictionary<string, object?>? card = context.GetCardData(name);
        if (card == null)
        {
            return level;
        }
        int normalised;
        switch (Utils.RequireInt(card, "rarity", "cards", name))
        {
            case 0:
                normalised = context.nrmzCommonLevel;
                break;
            case 1:
                normalised = context.nrmzRareLevel;
                break;
            case 2:
                normalised = context.nrmzEpicLevel;
                break;
            case 3:
                normalised = context.nrmzLegendaryLevel;
                break;
            default:
                return level;
        }
        return context.isNormalized ? normalised : level;
    }

    public void InitializeProperties(string uid)
    {
        this.uid = uid;
        _data = context.GetEntityData(uid);
        Dictionary<string, object?>? d = _data;
        if (d == null)
        {
            // A recycled object must not answer with its previous occupant's record.
            ResetProperties();
            return;
        }
        isTower = uid.IndexOf("tower", StringComparison.Ordinal) > 0;

        type = TypeFromString(Utils.Require(d, "type", SECTION, uid) as string);
        mass = Fixed.Create(Int(d, "mass"));
        int baseHp = Int(d, "hp");
        int hpPerLvl = Int(d, "hpPerLvl");
        maxHp = baseHp + hpPerLvl * (level - 1);
        ttl = Int(d, "ttl");
        vision = Fixed.Create(Int(d, "vision"));
        stealth = Fixed.Create(Int(d, "stealth"));
        engageSpeed = Fixed.Create(Int(d, "speed"));
        runSpeed = Fixed.Create(Int(d, "runSpeed"));
        fallSpeed = Fixed.Create(Int(d, "fallSpeed"));
        if (fallSpeed == 0)
        {
            fallSpeed = context.gravityVelocity;
        }
        accel = Fixed.Create(Int(d, "accel")) / 100;
        int decelValue = Int(d, "decel");
        decel = accel == 0 || decelValue != 0 ? Fixed.Create(decelValue) / 100 : accel;
        isDeployable = Bool(d, "deploys");
        isAutoEngage = Bool(d, "isAutoEngage");
        isExplosive = Bool(d, "isExplosive");
        deployTime = Int(d, "deployTime");
        population = Int(d, "population");
        flyHeight = Int(d, "flyHeight");
        flyPasses = Int(d, "flyPasses");
        isSpawnInstant = Bool(d, "isSpawnInstant");
        isSpawnOverhealed = Bool(d, "isSpawnOverhealed");
        isDirectionLess = Bool(d, "isDirectionLess");
        isSticky = Bool(d, "isSticky");
        gravRatio = Fixed.Create(Int(d, "gravRatio")) / 10;
        Fixed perTick = Fixed.Create(Int(d, "rotation")) / context.ticksPerSecond;
        maxRotationPerTick = Fixed.Min(Fixed.PI, perTick * Fixed.PI / DEGREES_HALF_TURN);
        for (int i = 0; i < VERSUS_KEYS.Length; i++)
        {
            versus[i] = Int(d, VERSUS_KEYS[i]);
        }
        if (collFlags == null)
        {
            collFlags = new List<int>(COLLISION_KEYS.Length);
        }
        collFlags.Clear();
        for (int i = 0; i < COLLISION_KEYS.Length; i++)
        {
            collFlags.Add(Int(d, COLLISION_KEYS[i]));
        }
        for (int i = 0; i < DEFENSE_KEYS.Length; i++)
        {
            _defenseMultipliers[i] = Fixed.Create(Int(d, DEFENSE_KEYS[i])) / 100;
        }
    }

    /// <summary>What a new object holds before any record was read.</summary>
    private void ResetProperties()
    {
        type = Type.Infantry;
        mass = Fixed.ZERO;
        maxHp = 0;
        ttl = 0;
        vision = Fixed.ZERO;
        stealth = Fixed.ZERO;
        engageSpeed = Fixed.ZERO;
        runSpeed = Fixed.ZERO;
        fallSpeed = Fixed.ZERO;
        accel = Fixed.ZERO;
        decel = Fixed.ZERO;
        isDeployable = false;
        isAutoEngage = false;
        isExplosive = false;
        deployTime = 0;
        population = 0;
        flyHeight = 0;
        flyPasses = 0;
        isSpawnInstant = false;
        isSpawnOverhealed = false;
        isDirectionLess = false;
        isSticky = false;
        gravRatio = Fixed.ZERO;
        maxRotationPerTick = Fixed.ZERO;
        versus.Clear();
        collFlags?.Clear();
        _defenseMultipliers.Clear();
    }

    private int Int(Dictionary<string, object?> d, string key) => Utils.RequireInt(d, key, SECTION, uid);

    private bool Bool(Dictionary<string, object?> d, string key) => Utils.RequireBool(d, key, SECTION, uid);

    /// <summary>The record's (w, h, d) of key; null when the value is not a dictionary.</summary>
    private FixedV3? ReadSize(string key)
    {
        Dictionary<string, object?>? size = Utils.TryGetDict(Utils.Require(_data!, key, SECTION, uid));
        if (size == null)
        {
            return null;
        }
        return FixedV3.Create(Fixed.Create(Utils.RequireInt(size, "w", SECTION, uid)),
            Fixed.Create(Utils.RequireInt(size, "h", SECTION, uid)),
            Fixed.Create(Utils.RequireInt(size, "d", SECTION, uid)));
    }

    // ---- behaviours ----

    public virtual void InitializeBehaviours()
    {
        AddBehaviour(0, UNIVERSAL_BEHAVIOUR);
        for (int i = 0; i < BEHAVIOUR_KEYS.Length; i++)
        {
            AddBehaviour(i + 1, BEHAVIOUR_KEYS[i]);
        }
        Utils.Quicksort(behaviours, _sortBehaviours);
    }

    /// <summary>
    /// Adds the behaviour named under the record's key name to slot id. An unknown behaviour name adds
    /// nothing and reports nothing.
    /// </summary>
    public void AddBehaviour(int id, string name)
    {
        Behaviour? b;
        if (name == UNIVERSAL_BEHAVIOUR)
        {
            b = CreateBehaviour(UNIVERSAL_BEHAVIOUR_CODE, id, null);
        }
        else
        {
            if (_data == null)
            {
                return;
            }
            Dictionary<string, object?>? description = Utils.TryGetDict(Utils.Require(_data, name, SECTION, uid));
            if (description == null)
            {
                return;
            }
            List<object>? data = Utils.TryGetList(Utils.Require(description, "data", SECTION, uid));
            string? code = BehaviourCode(Utils.Require(description, "name", SECTION, uid) as string);
            if (code == null)
            {
                return;
            }
            b = CreateBehaviour(code, id, data);
        }
        if (b == null)
        {
            return;
        }
        // A first update that removed the entity (gone at spawn) leaves nothing to own the behaviour.
        if (IsDestroyed)
        {
            b.Release();
            return;
        }
        behaviours.Add(b);
    }

    private const string UNIVERSAL_BEHAVIOUR_CODE = "UEB";

    /// <summary>The short code of a behaviour given by its long name or its code; null for an unknown name.</summary>
    public static string? BehaviourCode(string? name)
    {
        switch (name)
        {
            case "SearchForTargetAndAttack":
            case "SFTAA":
                return "SFTAA";
            case "ReachAndAttackLocation":
            case "RAAL":
                return "RAAL";
            case "ContinuouslyAttack":
            case "CA":
                return "CA";
            case "CrossMiddleAndAttack":
            case "CMAA":
                return "CMAA";
            case "MoveTowardsBase":
            case "MTB":
                return "MTB";
            case "MoveTowardsEnemy":
            case "MTE":
                return "MTE";
            case "MoveStopInMeleeRange":
            case "MSIMR":
                return "MSIMR";
            case "MoveStopToAttack":
            case "MSTA":
                return "MSTA";
            case "MoveStopToAttackBase":
            case "MSTAB":
                return "MSTAB";
            case "MoveStopToPrimaryAttack":
            case "MSTPA":
                return "MSTPA";
            case "MoveStopToReload":
            case "MSTR":
                return "MSTR";
            case "WaitForCapture":
            case "WFC":
                return "WFC";
            case "RegenerateHealthPoints":
            case "RHP":
                return "RHP";
            case "GenerateManpower":
            case "GMP":
                return "GMP";
            case "DamageOverTime":
            case "DOT":
                return "DOT";
            case "FallToGround":
            case "FTG":
                return "FTG";
            case "TrackPoint":
            case "TP":
                return "TP";
            case "TrackGravity":
            case "TG":
                return "TG";
            case "TrackEntity":
            case "TE":
                return "TE";
            case "ExplodeTTL":
            case "ETTL":
                return "ETTL";
            case "ExplodeGround":
            case "EG":
                return "EG";
            case "ExplodeCollision":
            case "EC":
                return "EC";
            case "ExplodeCollisionNoGround":
            case "ECNG":
                return "ECNG";
            default:
                return null;
        }
    }

    /// <summary>The behaviour of a code for slot id, built from the record's arguments.</summary>
    private Behaviour? CreateBehaviour(string code, int id, List<object>? data)
    {
        switch (code)
        {
            case UniversalEntityBehaviour.CODE:
                return UniversalEntityBehaviour.Create(id, this);
            case SearchForTargetAndAttack.CODE:
                return SearchForTargetAndAttack.Create(id, this, Attack.Create(context, WeaponUid(data), level));
            case ReachAndAttackLocation.CODE:
                return ReachAndAttackLocation.Create(id, this, Attack.Create(context, WeaponUid(data), level));
            case ContinuouslyAttack.CODE:
                return ContinuouslyAttack.Create(id, this, Attack.Create(context, WeaponUid(data), level));
            case CrossMiddleAndAttack.CODE:
                return CrossMiddleAndAttack.Create(id, this, Attack.Create(context, WeaponUid(data), level));
            case RegenerateHealthPoints.CODE:
                return RegenerateHealthPoints.Create(id, this, BehaviourArgument(code, data, 0, 3),
                    BehaviourArgument(code, data, 1, 3), BehaviourArgument(code, data, 2, 3));
            case GenerateManpower.CODE:
                return GenerateManpower.Create(id, this, BehaviourArgument(code, data, 0, 2),
                    BehaviourArgument(code, data, 1, 2));
            case DamageOverTime.CODE:
            {
                Attack? attack;
                if (data != null && data.Count == 1)
                {
                    // Without a source attack the area takes its own level.
                    attack = Attack.Create(context, data[0] as string ?? "", _sourceAttack?.level ?? level);
                }
                else
                {
                    attack = _sourceAttack != null ? Attack.Create(_sourceAttack) : null;
                }
                return DamageOverTime.Create(id, this, attack);
            }
            case MoveTowardsBase.CODE:
                return MoveTowardsBase.Create(id, this);
            case MoveTowardsEnemy.CODE:
                return MoveTowardsEnemy.Create(id, this);
            case MoveStopInMeleeRange.CODE:
                return MoveStopInMeleeRange.Create(id, this);
            case MoveStopToAttack.CODE:
                return MoveStopToAttack.Create(id, this);
            case MoveStopToAttackBase.CODE:
                return MoveStopToAttackBase.Create(id, this);
            case MoveStopToPrimaryAttack.CODE:
                return MoveStopToPrimaryAttack.Create(id, this);
            case MoveStopToReload.CODE:
                return MoveStopToReload.Create(id, this);
            case TrackPoint.CODE:
                return TrackPoint.Create(id, this);
            case TrackGravity.CODE:
                return TrackGravity.Create(id, this);
            case TrackEntity.CODE:
                return TrackEntity.Create(id, this);
            case FallToGround.CODE:
                return FallToGround.Create(id, this);
            case ExplodeTTL.CODE:
                return ExplodeTTL.Create(id, this, SourceAttackCopy());
            case ExplodeGround.CODE:
                return ExplodeGround.Create(id, this, SourceAttackCopy());
            case ExplodeCollision.CODE:
                return ExplodeCollision.Create(id, this, SourceAttackCopy());
            case ExplodeCollisionNoGround.CODE:
                return ExplodeCollisionNoGround.Create(id, this, SourceAttackCopy());
            case WaitForCapture.CODE:
                return WaitForCapture.Create(id, this, BehaviourArgument(code, data, 0, 3),
                    BehaviourArgument(code, data, 1, 3), BehaviourArgument(code, data, 2, 3));
            default:
                // Behaviours still to come add nothing yet.
                return null;
        }
    }

    /// <summary>The attack uid of a weapon behaviour's arguments; anything but a string reads as empty.</summary>
    private static string WeaponUid(List<object>? data) => data != null && data.Count > 0 ? data[0] as string ?? "" : "";

    /// <summary>An explosion deals a copy of the attack that spawned this entity, when there is one.</summary>
    private Attack? SourceAttackCopy() => _sourceAttack != null ? Attack.Create(_sourceAttack) : null;

    /// <summary>Integer argument index of a behaviour that takes count of them.</summary>
    private int BehaviourArgument(string code, List<object>? data, int index, int count)
    {
        if (data == null || data.Count < count)
        {
            throw new InvalidDataException(Utils.Format("{0} \"{1}\": behaviour {2} needs {3} arguments", SECTION, uid,
                code, count));
        }
        return Utils.ToInt(data[index]);
    }

    /// <summary>Ascending priority, ties by ascending slot id.</summary>
    public static int SortBehaviours(Behaviour a, Behaviour b)
    {
        if (a.Priority != b.Priority)
        {
            return a.Priority - b.Priority;
        }
        return a.id - b.id;
    }

    // ---- per tick ----

    public virtual void Think(bool universalBehaviourOnly)
    {
        if (!universalBehaviourOnly || behaviours.Count == 0)
        {
            int hpBefore = hp;
            for (int i = 0; i < behaviours.Count; i++)
            {
                behaviours[i].Update(0, true);
            }
            if (!(hpBefore >= 1 && hp <= 0))
            {
                return;
            }
        }
        // A unit that died during its own behaviours' turn has its death handled in the same tick.
        if (behaviours.Count > 0)
        {
            behaviours[0].Update(0, true);
        }
    }

    internal void PrefetchParts()
    {
        World.Lines(body, 3);
        World.Lines(_bodySphere, 1);
        World.Lines(collision, 3);
        World.Lines(_collSphere, 1);
        World.Lines(behaviours, 1);
        World.Lines(detectedEntities, 1);
        World.Lines(squad, 1);
    }

    public void Move()
    {
        hasMoved = false;
        FixedV3 d = body.GetDesiredDirection(true, RigidBody.DirectionPriority.Aim);
        if (d != FixedV3.ZERO
            && body.SetDirectionWithMaxRotation(d, maxRotationPerTick, type == Type.Projectile)
            && context.KeepsEvents)
        {
            context.AddSimEvent(DirectionEvent.Create(Id, uid, body.direction, null, false));
        }
        if (isTeleporting)
        {
            return;
        }
        FixedV3 v = body.Velocity;
        if (v != FixedV3.ZERO)
        {
            FixedV3 old = body.RootPosition;
            FixedV3 t = v * context.tickIntervalSec;
            Translate(t);
            if (type == Type.Projectile && IsPhysical && IsRootInsideTerrain)
            {
                // Stop exactly on the ground where the path crosses it.
                Translate(t * Fixed.MINUS_ONE);
                FixedV3 root = body.RootPosition;
                Segment path = context.scratch.moveSegment;
                path.Begin = root;
                path.End = root + t;
                context.world.ground.IsIntersecting(path, out FixedV3 contact);
                contact.y = Fixed.ZERO;
                Translate(contact - root);
            }
            if (context.KeepsEvents)
            {
                context.AddSimEvent(MoveEvent.Create(Id, uid, old, body.RootPosition, body.CenterPosition,
                    body.HasImpulse && !body.HasVelocity, false));
            }
            hasMoved = true;
        }
        body.DecayImpulses();
    }

    // ---- health ----

    public void ChangeHealth(int delta, Entity source, Attack? attack, FixedV3 impactPos, bool isOverHeal,
        bool isDestructionBonus, bool isOvertimeKill)
    {
        if (context.isMatchTail)
        {
            return;
        }
        // A supply point only changes its own health.
        if (uid.StartsWith("supply", StringComparison.Ordinal) && !ReferenceEquals(source, this))
        {
            return;
        }
        if (type == Type.Projectile && delta == -1)
        {
            hp = 0;
            return;
        }
        if (delta == 0 || maxHp < 1 || hp < 1)
        {
            return;
        }
        if (delta < 0 && player != null && player.HasCheat(Player.CheatType.Invincible))
        {
            delta = 0;
        }
        // An overhealed unit keeps its extra health when damaged; only an overheal raises hp above maxHp.
        int cap = delta < 0 || isOverHeal ? 2 * maxHp : maxHp;
        hp = Math.Max(0, Math.Min(cap, hp + delta));
        if (hp <= 0 && player != null && player.HasCheat(Player.CheatType.NoDeath))
        {
            hp = 1;
        }
        string attackUid = attack?.uid ?? "";
        if (delta > 0)
        {
            context.AddSimEvent(HealEvent.Create(Id, uid, source.Id, source.uid, delta, hp, maxHp, attackUid));
            return;
        }
        if (context.isOvertime && !ReferenceEquals(source, this))
        {
            // Neutral objects have nobody to charge.
            if (player != null)
            {
                player.overtimeDmgRecv += -delta;
            }
        }
        else if (type == Type.Building && context.firstBaseTo10pId == -1
                 && !uid.Contains("tower", StringComparison.Ordinal))
        {
            if (Fixed.Create(hp, maxHp) < Fixed.ONE_TENTH)
            {
                context.firstBaseTo10pId = Id;
            }
        }
        context.AddSimEvent(DamageEvent.Create(Id, uid, source.Id, source.uid, Math.Abs(delta), hp, maxHp, impactPos,
            attackUid));
        if (type == Type.Building && player != null)
        {
            player.UpdateUltra(delta * context.ultraPerBaseHp, false);
        }
        if (hp < 1)
        {
            killerId = isOvertimeKill ? DieEvent.KILLER_OVERTIME : source.Id;
            if (isDestructionBonus && source.player != null)
            {
                source.player.UpdateStatsForKill(this);
            }
        }
        if (type == Type.Building && !isTower && hp <= 0)
        {
            context.lastDestroyedSourceId = source.type == Type.Projectile ? source.parentId : source.Id;
        }
    }

    public void SetHealthTo(int value, bool isDestructionBonus, bool isOvertimeKill)
    {
        ChangeHealth(value - hp, this, null, body.CenterPosition, false, isDestructionBonus, isOvertimeKill);
    }

    public void Kill(bool isDestructionBonus, bool isOvertimeKill)
    {
        SetHealthTo(0, isDestructionBonus, isOvertimeKill);
    }

    // ---- end of life ----

    /// <summary>Returns a pooled entity to its pool; objects that did not come from the pool stay as they are.</summary>
    public void Destroy()
    {
        if (IsPooled)
        {
            Release();
        }
    }

    public override void PreRelease()
    {
        for (int i = 0; i < behaviours.Count; i++)
        {
            Behaviour b = behaviours[i];
            if (b.IsPooled)
            {
                b.Release();
            }
            else
            {
                b.Stop();
            }
        }
        behaviours.Clear();
        if (squad != null)
        {
            squad.RemoveMember(this);
        }
        _data = null;
        context = null!;
        player = null;
        team = null!;
        _id = 0;
        _referenceKey = 0;
        hp = 0;
        moveTargets.Clear();
        attackTargets.Clear();
        collFlags?.Clear();
        isTower = false;
        attackingBehaviours.Clear();
        reloadingBehaviours.Clear();
        StartDetection(SimulationScratch.Current);
        if (body != null)
        {
            body.Release();
            body = null!;
        }
        if (collision != null)
        {
            collision.Release();
            collision = null;
        }
        _dimensions = FixedV3.ZERO;
        _collDimensions = FixedV3.ZERO;
        if (_sourceAttack != null)
        {
            _sourceAttack.Release();
            _sourceAttack = null;
        }
    }

    /// <summary>Stops every behaviour's machine.</summary>
    public void Dispose()
    {
        for (int i = 0; i < behaviours.Count; i++)
        {
            behaviours[i].Stop();
        }
    }

    // ---- movement ----

    public void Translate(FixedV3 t)
    {
        context.bodyMoves++;
        body.Translate(t);
        _bodySphere.Translate(t);
        if (collision != null)
        {
            collision.Translate(t);
            _collSphere!.Translate(t);
        }
    }

    /// <summary>Puts the root at the height of the flat ground.</summary>
    public void SnapRootToGround(bool addMoveEvent)
    {
        FixedV3 old = body.RootPosition;
        Translate(FixedV3.Create(Fixed.ZERO, -old.y, Fixed.ZERO));
        if (addMoveEvent)
        {
            context.AddSimEvent(MoveEvent.Create(Id, uid, old, body.RootPosition, body.CenterPosition, false, false));
        }
    }

    /// <summary>Rests the body's box on the flat ground.</summary>
    public void SnapCollisionToGround(bool addMoveEvent)
    {
        FixedV3 old = body.RootPosition;
        Translate(FixedV3.Create(Fixed.ZERO, -body.Box.min.y, Fixed.ZERO));
        if (addMoveEvent)
        {
            context.AddSimEvent(MoveEvent.Create(Id, uid, old, body.RootPosition, body.CenterPosition, false, false));
        }
    }

    /// <summary>Map objects take their collision flags from the map entry; copied, so no two objects share a list.</summary>
    private protected void ReplaceCollisionFlags(List<int>? flags)
    {
        if (flags == null)
        {
            return;
        }
        if (collFlags == null)
        {
            collFlags = new List<int>(flags.Count);
        }
        collFlags.Clear();
        collFlags.AddRange(flags);
    }

    // ---- queries ----

    public int Id => _id;

    /// <summary>
    /// What a reference compares: the id together with the number of the entity's simulation on its thread. The
    /// simulations of a thread share its pool and each numbers its entities from 1, so an object one of them released
    /// may come back in another under the very id a stale reference of the first still holds; the id alone would
    /// answer for that other simulation's entity. 0 while the object lies in the pool, as the id is.
    /// </summary>
    internal long ReferenceKey => _referenceKey;

    private static long ReferenceKeyOf(SimulationContext context, int id) => ((long)context.serial << 32) | (uint)id;

    /// <summary>The entity's own copy of the attack that produced it; null for anything not made by an attack.</summary>
    public Attack? SourceAttack => _sourceAttack;

    public bool IsDead => hp < 1;

    public bool IsDestroyed => context == null;

    public bool IsUltra => context.ticks < ultraUntilTick;

    public Fixed Mass
    {
        get
        {
            if (isDeploying)
            {
                return mass * 100;
            }
            if (isDeployed)
            {
                return mass + 500000;
            }
            if (body.velocityFactor != 0)
            {
                return mass;
            }
            return mass * 10;
        }
    }

    public bool IsPhysical => Mass > 0;

    public FixedV3 Dimensions
    {
        get
        {
            if (_dimensions == FixedV3.ZERO && _data != null)
            {
                FixedV3? size = ReadSize("size");
                if (size == null)
                {
                    throw new InvalidDataException(Utils.Format("{0} \"{1}\": \"size\" is not a dictionary", SECTION, uid));
                }
                _dimensions = size.Value;
            }
            return _dimensions;
        }
        set => _dimensions = value;
    }

    public FixedV3 CollisionDimensions
    {
        get
        {
            if (_collDimensions == FixedV3.ZERO)
            {
                FixedV3? coll = _data != null ? ReadSize("coll") : null;
                _collDimensions = coll ?? Dimensions;
            }
            return _collDimensions;
        }
    }

    public RigidBody CollisionOrBody => collision ?? body;

    public Sphere bodySphere
    {
        get => _bodySphere;
        set
        {
            context.bodyMoves++;
            _bodySphere = value;
        }
    }

    /// <summary>Present exactly when the collision body is.</summary>
    public Sphere? collSphere
    {
        get => collision != null ? _collSphere : null;
        set => _collSphere = value;
    }

    public Sphere CollisionOrBodySphere => collSphere ?? _bodySphere;

    public Fixed GetDefenseMultiplier(Type attackerType)
    {
        return _defenseMultipliers.TryGetValue((int)attackerType, out Fixed m) ? m : Fixed.ZERO;
    }

    public bool IsInOwnTerritory
    {
        get
        {
            Fixed x = body.RootPosition.x;
            return team.id == Team.TeamId.TeamA ? x > 0 : x < 0;
        }
    }

    public bool IsOutOfBounds
    {
        get
        {
            FixedV3 root = body.RootPosition;
            World w = context.world;
            return Fixed.Abs(root.x) > w.length * BOUNDS_MARGIN || Fixed.Abs(root.y) > 500
                || Fixed.Abs(root.z) > w.width * BOUNDS_MARGIN;
        }
    }

    public bool IsOutOfBattlefield
    {
        get
        {
            FixedV3 root = body.RootPosition;
            World w = context.world;
            return Fixed.Abs(root.x) > w.lengthHalf * BOUNDS_MARGIN || Fixed.Abs(root.z) > w.widthHalf * BOUNDS_MARGIN;
        }
    }

    public bool CanAttack
    {
        get
        {
            FixedV3 root = body.RootPosition;
            World w = context.world;
            return Fixed.Abs(root.x) < w.lengthHalf * ATTACK_MARGIN && Fixed.Abs(root.y) < 300
                && Fixed.Abs(root.z) < w.widthHalf * ATTACK_MARGIN;
        }
    }

    private Fixed TerrainHeightAtRoot => context.world.GetTerrainHeight(body.RootPosition);

    public bool IsRootInsideTerrain => body.RootPosition.y < TerrainHeightAtRoot;

    public bool IsRootTouchingTerrain => body.RootPosition.y <= TerrainHeightAtRoot;

    public bool IsInsideTerrain => body.Box.min.y < TerrainHeightAtRoot;

    public bool IsTouchingTerrain => body.Box.min.y <= TerrainHeightAtRoot;

    public bool IsReloading => reloadingBehaviours.Count > 0;

    public bool IsAttacking => attackingBehaviours.Count > 0;

    /// <summary>The behaviour in slot 2 is attacking.</summary>
    public bool IsAttackingWithPrimary => attackingBehaviours.ContainsKey(2);

    public bool HasMoveTargets => moveTargets.Count > 0;

    public bool HasAttackTargets => attackTargets.Count > 0;

    /// <summary>Whether one of the behaviours attacks e (a recycled target no longer counts).</summary>
    public bool IsTargeting(Entity? e)
    {
        if (e == null)
        {
            return false;
        }
        for (int id = 1; id <= NUM_BEHAVIOURS; id++)
        {
            if (attackTargets.TryGetValue(id, out EntityReference r) && r.Ref != null && r.Id == e.Id)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The nearest of the behaviours' move targets, lowest behaviour id on ties; null once recycled.</summary>
    public Entity? GetClosestMoveTarget()
    {
        Fixed bound = NO_MOVE_TARGET;
        bool found = false;
        MoveTargetInfo best = default;
        for (int id = 1; id <= NUM_BEHAVIOURS; id++)
        {
            if (moveTargets.TryGetValue(id, out MoveTargetInfo info) && info.distanceSqr < bound)
            {
                bound = info.distanceSqr;
                best = info;
                found = true;
            }
        }
        return found ? best.entityRef.Ref : null;
    }

    public bool IsCapturing => currentCapture > 0 || (squad != null && squad.IsCapturing);

    public bool IsEqualTo(Entity? other) => other != null && other.Id == Id;

    public override string ToString()
    {
        return Utils.Format("name: {0} id: {1} level: {2} hp: {3}/{4}", name, Id, level, hp, maxHp);
    }

    // ---- types ----

    public static Type TypeFromString(string? s)
    {
        switch (s)
        {
            case "infantry":
                return Type.Infantry;
            case "heavy":
                return Type.Heavy;
            case "truck":
                return Type.Truck;
            case "tank":
                return Type.Tank;
            case "heli":
                return Type.Helicopter;
            case "plane":
                return Type.Airplane;
            case "base":
                return Type.Building;
            case "projectile":
                return Type.Projectile;
            case "world":
                return Type.World;
            default:
                throw new ArgumentException(Utils.Format("invalid entity type {0}", s));
        }
    }

    public static string TypeToString(Type t)
    {
        switch (t)
        {
            case Type.Infantry:
                return "infantry";
            case Type.Heavy:
                return "heavy";
            case Type.Truck:
                return "truck";
            case Type.Tank:
                return "tank";
            case Type.Helicopter:
                return "heli";
            case Type.Airplane:
                return "plane";
            case Type.Building:
                return "base";
            case Type.Projectile:
                return "projectile";
            case Type.World:
                return "world";
            default:
                throw new ArgumentException(Utils.Format("invalid entity type {0}", (int)t));
        }
    }

    public static bool IsCaptureType(Type t) => t == Type.Infantry || t == Type.Heavy;

    public static bool IsMoveType(Type t) => t <= Type.Airplane || t == Type.Projectile;

    public static bool IsAirType(Type t) => t == Type.Helicopter || t == Type.Airplane || t == Type.Projectile;

    public static bool IsGroundType(Type t) => t <= Type.Tank || t == Type.Building;

    public static bool IsKnockbackType(Type t) => t <= Type.Tank || t == Type.Projectile;

    /// <summary>Whether a vehicle of type t runs over an entity of type o.</summary>
    public static bool IsTrample(Type t, Type o)
    {
        return (t == Type.Truck || t == Type.Tank) && (o == Type.Infantry || o == Type.Truck || o == Type.World);
    }
}

/// <summary>A map object with behaviours (one that can be destroyed, for instance). Not in a pool: the world
/// hands its map objects to its thread when it is destroyed, and the thread's next world takes them again.</summary>
public class DynamicWorldEntity : Entity
{
    public static DynamicWorldEntity Create(SimulationContext context, int id, string uid, FixedV3 position,
        List<int>? collFlags)
    {
        if (context.scratch.dynamicMapObjects.Count == 0)
        {
            return new DynamicWorldEntity(context, id, uid, position, collFlags);
        }
        DynamicWorldEntity e = context.scratch.dynamicMapObjects.Dequeue();
        e.Set(context, id, uid, position, collFlags);
        return e;
    }

    public DynamicWorldEntity(SimulationContext context, int id, string uid, FixedV3 position, List<int>? collFlags)
    {
        Set(context, id, uid, position, collFlags);
    }

    private void Set(SimulationContext context, int id, string uid, FixedV3 position, List<int>? collFlags)
    {
        InitEntity(context, id, uid, 1, null, FixedV3.ZERO, false, null);
        ReplaceCollisionFlags(collFlags);
        Translate(position);
    }
}

/// <summary>An obstacle of the map: no behaviours, never thinks. Kept for the thread's next world as a
/// <see cref="DynamicWorldEntity"/> is.</summary>
public class StaticWorldEntity : Entity
{
    public static StaticWorldEntity Create(SimulationContext context, int id, string uid, FixedV3 position,
        FixedV3 dims, List<int>? collFlags)
    {
        if (context.scratch.staticMapObjects.Count == 0)
        {
            return new StaticWorldEntity(context, id, uid, position, dims, collFlags);
        }
        StaticWorldEntity e = context.scratch.staticMapObjects.Dequeue();
        e.Set(context, id, uid, position, dims, collFlags);
        return e;
    }

    public StaticWorldEntity(SimulationContext context, int id, string uid, FixedV3 position, FixedV3 dims,
        List<int>? collFlags)
    {
        Set(context, id, uid, position, dims, collFlags);
    }

    private void Set(SimulationContext context, int id, string uid, FixedV3 position, FixedV3 dims,
        List<int>? collFlags)
    {
        InitEntity(context, id, uid, 1, null, dims, true, null);
        ReplaceCollisionFlags(collFlags);
        Translate(position);
    }

    public override void Think(bool universalBehaviourOnly)
    {
    }

    public override void InitializeBehaviours()
    {
    }
}
