/*
 * Typed view over one attack's JSON object, read lazily. The constructor puts marker values into
 * the cache fields, and a getter that still finds its marker fetches the value by key and usually
 * stores it for later reads. Ranges are loaded as a pair by ReadRange, while type and icon turn
 * text into enum members. GetDamage and GetClipDPS compute figures from these values for a level
 * given by the caller, and the two OnType methods choose the number that applies to a target's
 * entity type.
 */
using System.Numerics;
using Vornel.Sim;

namespace Vornel.Client.Data;

using Vornel.Client.Foundation;

/// <summary>One row of the "attacks" table: a weapon or effect a unit uses.</summary>
public class AttackData : JsonData
{
    /// <summary>
    /// Kinds of attack as the "type" text names them. Invalid stands for a text with no match and
    /// also for a type not read yet.
    /// </summary>
    public enum Type
    {
        Direct = 0,
        Projectile = 1,
        Gravity = 2,
        Homing = 3,
        Invalid = 4,
        Piercing = 5,
        Spawn = 6,
    }

    /// <summary>
    /// Member names are data here: the icon getter compares them with the JSON text, so renaming
    /// one breaks its match. Invalid has to stay last, because the search loop stops just before
    /// it.
    /// </summary>
    public enum Icon
    {
        bullet = 0,
        shell = 1,
        flame = 2,
        healing = 3,
        laser = 4,
        spawninfantry = 5,
        spawntank = 6,
        missile = 7,
        grenade = 8,
        gun2 = 9,
        sonicwave = 10,
        mines = 11,
        Invalid = 12,
    }

    private string? _uid;
    private Type _type;
    private int _minRange, _maxRange;
    private long _level, _aimTime, _fireTime, _reloadTime, _clipSize, _maxAngle, _radius;
    /// <summary>
    /// Null means not read yet; a plain bool could not tell that apart from a stored false.
    /// </summary>
    private bool? _isHealing, _isDistributedAround;
    private int _infantryAttack, _heavyAttack, _truckAttack, _tankAttack, _heliAttack, _planeAttack, _buildingAttack;
    private int _infantryPriority, _heavyPriority, _truckPriority, _tankPriority, _heliPriority, _planePriority, _basePriority;
    private string? _projectile;
    private Vector3? _parentOffset;
    private Icon _icon;
    private string? _iconName;
    private bool? _isHalfGround, _canTargetMines;

    public AttackData(Dictionary<string, object?>? data) : base(data)
    {
        _type = Type.Invalid;
        _icon = Icon.Invalid;
        // Negative means unread for the ranges, so a stored 0 counts as a real value and is not
        // fetched again.
        _minRange = _maxRange = -1;
        _level = _aimTime = _fireTime = _reloadTime = _clipSize = _maxAngle = _radius = -1;
        _infantryAttack = _heavyAttack = _truckAttack = _tankAttack = _heliAttack = _planeAttack = _buildingAttack = -1;
        _infantryPriority = _heavyPriority = _truckPriority = _tankPriority = _heliPriority = _planePriority = _basePriority = -1;
        _iconName = "";
    }

    public string? uid => ReadText(ref _uid, "uid");

    public Type type
    {
        get
        {
            if (_type != Type.Invalid)
                return _type;
            // The match is exact and case-sensitive: "homing" gives Homing, "Homing" gives
            // Invalid. An Invalid result looks unread, so the next call looks the text up again.
            return _type = TextOf(Get("type")) switch
            {
                "direct" => Type.Direct,
                "projectile" => Type.Projectile,
                "gravity" => Type.Gravity,
                "homing" => Type.Homing,
                "piercing" => Type.Piercing,
                "spawn" => Type.Spawn,
                _ => Type.Invalid,
            };
        }
    }

    public int minRange
    {
        get
        {
            if (_minRange < 0)
                ReadRange();
            return _minRange;
        }
    }

    public int maxRange
    {
        get
        {
            if (_maxRange < 0)
                ReadRange();
            return _maxRange;
        }
    }

    /// <summary>
    /// Fills both ends of the range at once, so whichever getter runs first also serves the other.
    /// Both numbers are held in locals before a field is set, so a missing "max" leaves the pair
    /// unread. Throws when the row has no range object.
    /// </summary>
    private void ReadRange()
    {
        var range = Utils.TryGetDict(Get("range")) ?? throw new NullReferenceException("range is not an object");
        var min = LenientInt(range["min"]);
        var max = LenientInt(range["max"]);
        _minRange = min;
        _maxRange = max;
    }

    public long level => StrictLongN(ref _level, "_level");
    public long aimTime => StrictLongN(ref _aimTime, "aimTime");
    public long fireTime => StrictLongN(ref _fireTime, "fireTime");
    public long reloadTime => StrictLongN(ref _reloadTime, "reloadTime");
    public long clipSize => StrictLongN(ref _clipSize, "clip");
    public bool isHealing => StrictBool(ref _isHealing, "isHealing");
    public bool isDistributedAround => StrictBool(ref _isDistributedAround, "isDistributedAround");
    public long maxAngle => StrictLongN(ref _maxAngle, "maxAngle");
    public long radius => StrictLongN(ref _radius, "radius");

    /// <summary>
    /// Attack values by target kind. The building value comes from the key ending in "base", as
    /// does its priority below.
    /// </summary>
    public int infantryAttack => ReadIntN(ref _infantryAttack, "atk_infantry");
    public int heavyAttack => ReadIntN(ref _heavyAttack, "atk_heavy");
    public int truckAttack => ReadIntN(ref _truckAttack, "atk_truck");
    public int tankAttack => ReadIntN(ref _tankAttack, "atk_tank");
    public int heliAttack => ReadIntN(ref _heliAttack, "atk_heli");
    public int planeAttack => ReadIntN(ref _planeAttack, "atk_plane");
    public int buildingAttack => ReadIntN(ref _buildingAttack, "atk_base");

    public int infantryPriority => ReadIntN(ref _infantryPriority, "targ_infantry");
    public int heavyPriority => ReadIntN(ref _heavyPriority, "targ_heavy");
    public int truckPriority => ReadIntN(ref _truckPriority, "targ_truck");
    public int tankPriority => ReadIntN(ref _tankPriority, "targ_tank");
    public int heliPriority => ReadIntN(ref _heliPriority, "targ_heli");
    public int planePriority => ReadIntN(ref _planePriority, "targ_plane");
    public int basePriority => ReadIntN(ref _basePriority, "targ_base");

    /// <summary>Uid of the projectile entity this attack fires, or null.</summary>
    public string? projectile
    {
        get
        {
            // A missing projectile is not remembered, so null leads to a new lookup on the next
            // call.
            if (_projectile is not null)
                return _projectile;
            var value = Get("projectile");
            if (value is null)
                return null;
            var obj = (Dictionary<string, object?>)value;
            return _projectile = (string?)obj["uid"];
        }
    }

    public Vector3 parentOffset
    {
        get
        {
            if (_parentOffset.HasValue)
                return _parentOffset.Value;
            var value = Get("parentOffset");
            // A missing offset gives zero without being cached. An object that is present must
            // hold x, y and z, or the indexer throws.
            if (value is null)
                return Vector3.Zero;
            var obj = (Dictionary<string, object?>)value;
            var offset = new Vector3(LenientInt(obj["x"]), LenientInt(obj["y"]), LenientInt(obj["z"]));
            _parentOffset = offset;
            return offset;
        }
    }

    public Icon icon
    {
        get
        {
            if (_icon != Icon.Invalid)
                return _icon;
            var text = TextOf(Get("icon"));
            // Walks the members in order: "laser" fails against bullet, shell, flame and healing,
            // then matches at 4 and is cached.
            for (var i = Icon.bullet; i < Icon.Invalid; i++)
                if (text == i.ToString())
                    return _icon = i;
            return Icon.Invalid;
        }
    }

    /// <summary>
    /// Raw text of the same key that icon parses, so it keeps a name that has no enum member.
    /// </summary>
    public string? iconName => ReadTextE(ref _iconName, "icon");
    public bool isHalfGround => ReadBool(ref _isHalfGround, "isHalfRangeGround");
    public bool CanTargetMines => ReadBool(ref _canTargetMines, "canTargetMines");

    /// <summary>
    /// Level 1 gives the base damage and each further level adds one step: base 100 with 10 per
    /// level is 120 at level 3.
    /// </summary>
    public long GetDamage(int level) => StrictLong(Get("damage")) + StrictLong(Get("damagePerLvl")) * ((long)level - 1);

    /// <summary>Damage per second over one clip, rounded half to even; 0 for an attack that takes no time.</summary>
    public long GetClipDPS(int level)
    {
        // One aim plus one fire time per shot, in milliseconds; reloading is left out. Aim 500,
        // fire 250 and a clip of 6 make 2000, so 120 damage a shot gives 720 over 2 seconds, or
        // 360.
        var cycle = (float)(aimTime + fireTime * clipSize);
        // An attack with no aim or fire time has no rate to show.
        if (cycle <= 0)
            return 0;
        var seconds = cycle / 1000f;
        var value = (float)(GetDamage(level) * clipSize) / seconds;
        return (long)Math.Round((double)value, MidpointRounding.ToEven);
    }

    public string? GetLevelModifier(int level) => Get(string.Format("lvl{0}", level)) as string;

    /// <summary>
    /// Takes the entity's type, not the nested Type of this class. A kind without an entry gives 0.
    /// </summary>
    public int GetAttackOnType(Entity.Type type) => type switch
    {
        Entity.Type.Infantry => infantryAttack,
        Entity.Type.Heavy => heavyAttack,
        Entity.Type.Truck => truckAttack,
        Entity.Type.Tank => tankAttack,
        Entity.Type.Helicopter => heliAttack,
        Entity.Type.Airplane => planeAttack,
        Entity.Type.Building => buildingAttack,
        _ => 0,
    };

    /// <summary>
    /// Same mapping as GetAttackOnType but over the priorities, whose ints widen to float on
    /// return.
    /// </summary>
    public float GetPriorityOnType(Entity.Type type) => type switch
    {
        Entity.Type.Infantry => infantryPriority,
        Entity.Type.Heavy => heavyPriority,
        Entity.Type.Truck => truckPriority,
        Entity.Type.Tank => tankPriority,
        Entity.Type.Helicopter => heliPriority,
        Entity.Type.Airplane => planePriority,
        Entity.Type.Building => basePriority,
        _ => 0,
    };
}
