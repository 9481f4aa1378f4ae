/*
 * Wraps one JSON row and turns its columns into typed properties on demand; constructing it reads
 * nothing, so a bad column fails only when its property is first used. Most getters keep their
 * result in a private field, with a marker for "not read yet": -1, null, a zero vector or a
 * separate flag. Behaviour slots drive the combat answers: attacks resolves them against the
 * store's attack table, and Heal, Repair and the Targets properties are computed from that list.
 * The getters take no lock around their caches.
 */
using System.Numerics;
using Vornel.Sim;

namespace Vornel.Client.Data;

using Vornel.Client.Foundation;

/// <summary>One row of the "entities" table: a kind of battlefield object.</summary>
public class EntityData : JsonData
{
    /// <summary>A behaviour slot: its name and data; the empty entry is ("", null).</summary>
    public readonly record struct BehaviourEntry(string? name, List<object?>? data)
    {
        /// <summary>
        /// Answers both an absent slot and a failed search, so callers get a value in either case
        /// and can test data for null.
        /// </summary>
        public static readonly BehaviourEntry Empty = new("", null);
    }

    public const int DefaultConvergeMs = 2000;

    /// <summary>
    /// Needed only by attacks, which passes it through StaticData.Require; the other members read
    /// the row alone and work without a store.
    /// </summary>
    private readonly StaticData? _store;

    private string? _uid;
    private Entity.Type? _type;
    private Vector3 _dimensions;
    private Vector3 _collDimensions;
    /// <summary>
    /// Remembers that the row has no "coll". A zero vector alone could not say so, because it also
    /// means "not read yet".
    /// </summary>
    private bool _noCollDims;
    private long _speed, _runSpeed, _vision, _stealth, _population;
    private int _convergeMs, _deployTime;
    /// <summary>
    /// Three states in one int: -1 not read yet, 0 false, 1 true.
    /// </summary>
    private int _deploys;
    private bool? _isTurret, _isAutoEngage, _isExplosive, _isDirectionLess;
    private long _infantryDefence, _heavyDefence, _truckDefence, _tankDefence, _heliDefence, _planeDefence, _buildingDefence;
    private BehaviourEntry? _behaviour1, _behaviour2, _behaviour3;
    private string? _attack1Uid, _attack2Uid;
    private bool _isSpawnInstantInit, _isSpawnInstant;
    private long _flyHeight, _flyPasses;
    private long? _scale, _mass;
    private int? _maxInPlay;
    /// <summary>
    /// Null until attacks is first read; the same list instance is handed out afterwards, so a
    /// caller that changes it changes later answers too.
    /// </summary>
    private List<AttackData>? _attacks;

    /// <summary>Behaviours whose first data item names the attack they fire.</summary>
    public readonly HashSet<string> attacksBehaviors;

    public EntityData(Dictionary<string, object?>? data, StaticData? store = null) : base(data)
    {
        _store = store;
        // Zero is a legitimate value in these columns, so the unread marker has to be negative.
        _speed = _runSpeed = _vision = _stealth = _population = -1;
        _convergeMs = _deployTime = -1;
        _deploys = -1;
        _infantryDefence = _heavyDefence = _truckDefence = _tankDefence = _heliDefence = _planeDefence = _buildingDefence = -1;
        _flyHeight = _flyPasses = -1;
        attacksBehaviors = new HashSet<string> { "SFTAA", "RAAL", "CA" };
    }

    /// <summary>
    /// Matches the table's own words exactly, including case: "base" gives Building and "heli"
    /// gives Helicopter, while null, "Tank" or an unknown word falls through to World without an
    /// error.
    /// </summary>
    public static Entity.Type StringToType(string? text) => text switch
    {
        "infantry" => Entity.Type.Infantry,
        "heavy" => Entity.Type.Heavy,
        "truck" => Entity.Type.Truck,
        "tank" => Entity.Type.Tank,
        "heli" => Entity.Type.Helicopter,
        "plane" => Entity.Type.Airplane,
        "base" => Entity.Type.Building,
        "world" => Entity.Type.World,
        "projectile" => Entity.Type.Projectile,
        _ => Entity.Type.World,
    };

    public string? uid => ReadText(ref _uid, "uid");

    public Entity.Type type => _type ??= StringToType(TextOf(Get("type")));

    public Vector3 Dimensions
    {
        get
        {
            // Zero doubles as the unread marker, so a row whose size really is 0 by 0 by 0 is
            // parsed again on each read, with the same result.
            if (_dimensions != Vector3.Zero)
                return _dimensions;
            return _dimensions = ReadSize(ObjectOf(Get("size")));
        }
    }

    public Vector3 CollDimensions
    {
        get
        {
            // The flag is tested first, so a row without "coll" answers zero without another
            // lookup.
            if (_noCollDims || _collDimensions != Vector3.Zero)
                return _collDimensions;
            var coll = Get("coll");
            if (coll is null)
            {
                _noCollDims = true;
                return Vector3.Zero;
            }
            return _collDimensions = ReadSize(ObjectOf(coll));
        }
    }

    /// <summary>
    /// Maps w, h, d to X, Y, Z as whole numbers: w 4, h 2, d 6 becomes (4, 2, 6). A missing object
    /// or a missing key among the three throws, so a partial size is not accepted.
    /// </summary>
    private static Vector3 ReadSize(Dictionary<string, object?>? size)
    {
        if (size is null)
            throw new NullReferenceException("size is not an object");
        return new Vector3(LenientInt(size["w"]), LenientInt(size["h"]), LenientInt(size["d"]));
    }

    public long speed => StrictLongN(ref _speed, "speed");
    public long runSpeed => StrictLongN(ref _runSpeed, "runSpeed");
    public long vision => StrictLongN(ref _vision, "vision");
    public long stealth => StrictLongN(ref _stealth, "stealth");
    public long population => StrictLongN(ref _population, "population");

    public int convergeMs
    {
        get
        {
            if (_convergeMs >= 0)
                return _convergeMs;
            var value = LenientInt(Get("convergeMs"));
            // Zero is replaced by the default, so the table cannot ask for a convergence time of
            // 0: 0 gives 2000, 500 stays 500.
            return _convergeMs = value == 0 ? DefaultConvergeMs : value;
        }
    }

    public int deployTime => ReadIntN(ref _deployTime, "deployTime");

    public bool deploys
    {
        get
        {
            if (_deploys < 0)
                _deploys = LenientBool(Get("deploys")) ? 1 : 0;
            return _deploys == 1;
        }
    }

    public bool isTurret => ReadBool(ref _isTurret, "isTurret");
    public bool isAutoEngage => ReadBool(ref _isAutoEngage, "isAutoEngage");
    public bool isExplosive => ReadBool(ref _isExplosive, "isExplosive");
    public bool isDirectionLess => ReadBool(ref _isDirectionLess, "isDirectionLess");

    /// <summary>
    /// The "def_" keys end in the same type words that StringToType reads, hence "def_heli",
    /// "def_plane" and "def_base".
    /// </summary>
    public long infantryDefence => StrictLongN(ref _infantryDefence, "def_infantry");
    public long heavyDefence => StrictLongN(ref _heavyDefence, "def_heavy");
    public long truckDefence => StrictLongN(ref _truckDefence, "def_truck");
    public long tankDefence => StrictLongN(ref _tankDefence, "def_tank");
    public long heliDefence => StrictLongN(ref _heliDefence, "def_heli");
    public long planeDefence => StrictLongN(ref _planeDefence, "def_plane");
    public long buildingDefence => StrictLongN(ref _buildingDefence, "def_base");

    public BehaviourEntry Behaviour1 => ReadBehaviour(ref _behaviour1, "behaviour1");
    public BehaviourEntry Behaviour2 => ReadBehaviour(ref _behaviour2, "behaviour2");
    public BehaviourEntry Behaviour3 => ReadBehaviour(ref _behaviour3, "behaviour3");

    private BehaviourEntry ReadBehaviour(ref BehaviourEntry? cache, string key)
    {
        if (cache.HasValue)
            return cache.Value;
        // An absent slot is not cached, so it is looked up again on the next read; only a parsed
        // slot is kept.
        if (ObjectOf(Get(key)) is not { } slot)
            return BehaviourEntry.Empty;
        // Both keys must be present in a slot that exists, since the indexer throws on a missing
        // one.
        var entry = new BehaviourEntry(TextOf(slot["name"]), ListOf(slot["data"]));
        cache = entry;
        return entry;
    }

    /// <summary>
    /// These columns stand apart from the attacks list, which is built from the behaviour slots
    /// only.
    /// </summary>
    public string? Attack1Uid => ReadText(ref _attack1Uid, "attack1Uid");
    public string? Attack2Uid => ReadText(ref _attack2Uid, "attack2Uid");

    public bool IsSpawnInstant
    {
        get
        {
            if (_isSpawnInstantInit)
                return _isSpawnInstant;
            _isSpawnInstantInit = true; // a failing first read answers false from then on
            return _isSpawnInstant = LenientBool(Get("isSpawnInstant"));
        }
    }

    public long FlyHeight => ReadLongN(ref _flyHeight, "flyHeight");
    public long FlyPasses => ReadLongN(ref _flyPasses, "flyPasses");
    public long scale => ReadLong(ref _scale, "figurineScale");
    public long mass => ReadLong(ref _mass, "mass");
    public int maxInPlay => ReadInt(ref _maxInPlay, "maxInPlay");

    /// <summary>The shown name: the text of "{uid without trailing digits}_name".</summary>
    public string Name => DataTexts.Get(string.Format("{0}_name", Utils.TrimNumbersAtEnd(uid)));

    /// <summary>
    /// Level 1 has the base value, and each further level adds hpPerLvl: hp 100 and hpPerLvl 20
    /// give 140 at level 3. Level is not clamped, so level 0 gives 80. The cast keeps the
    /// arithmetic in long.
    /// </summary>
    public long GetHp(int level) => StrictLong(Get("hp")) + StrictLong(Get("hpPerLvl")) * ((long)level - 1);

    private BehaviourEntry FindBehaviour(string name)
    {
        // Building the array reads all three slots before the first comparison, so a malformed
        // later slot throws even when an earlier one matches. The lowest slot wins when a name
        // occurs twice.
        foreach (var entry in new[] { Behaviour1, Behaviour2, Behaviour3 })
            if (!string.IsNullOrEmpty(entry.name) && entry.name == name)
                return entry;
        return BehaviourEntry.Empty;
    }

    public BehaviourEntry GenerateMpBehaviour => FindBehaviour("GMP");
    public BehaviourEntry RegenBehaviour => FindBehaviour("RHP");
    /// <summary>
    /// Unlike FindBehaviour, this stops at the first match and leaves the later slots unread.
    /// </summary>
    public bool GenerateMP => Behaviour1.name == "GMP" || Behaviour2.name == "GMP" || Behaviour3.name == "GMP";
    public bool IsSelfHealing => Behaviour1.name == "RHP" || Behaviour2.name == "RHP" || Behaviour3.name == "RHP";

    /// <summary>The attacks of the attack behaviours, in slot order.</summary>
    public List<AttackData> attacks
    {
        get
        {
            if (_attacks is not null)
                return _attacks;
            _attacks = new List<AttackData>(); // cached before it is filled: a failing slot keeps the ones before it
            // The list is already assigned here, so if this lookup fails, the first call throws
            // and later calls return the empty list.
            var table = StaticData.Require(_store).attacks ?? throw new NullReferenceException("the attacks table is not built");
            foreach (var key in new[] { "behaviour1", "behaviour2", "behaviour3" })
            {
                if (ObjectOf(Get(key)) is not { } slot)
                    continue;
                // Other behaviours are skipped without leaving a gap, so list positions are not
                // slot numbers: with "GMP" in slot 1 and "CA" in slot 2, the attack of slot 2 is
                // at index 0.
                if (TextOf(slot["name"]) is not { } name || !attacksBehaviors.Contains(name))
                    continue;
                var data = ListOf(slot["data"]) ?? throw new NullReferenceException($"{key} data is not a list");
                // Formatting accepts a uid stored as text or as a number; an empty data list
                // throws here.
                var attackUid = string.Format("{0}", data[0]);
                _attacks.Add(table[attackUid]);
            }
            return _attacks;
        }
    }

    public bool Heal
    {
        get
        {
            // Healing counts as Heal when it can go to infantry or heavy, and as Repair when it
            // can go to tanks or trucks; one attack with both kinds of priority makes both true.
            foreach (var a in attacks)
                if (a.isHealing && (a.infantryPriority > 0 || a.heavyPriority > 0))
                    return true;
            return false;
        }
    }

    public bool Repair
    {
        get
        {
            foreach (var a in attacks)
                if (a.isHealing && (a.tankPriority > 0 || a.truckPriority > 0))
                    return true;
            return false;
        }
    }

    private bool Targets(Entity.Type t)
    {
        // Looks at the first two attacks only, and either one with a priority above 0 is enough.
        // Healing attacks count as well, since isHealing is not checked.
        var list = attacks;
        return (list.Count > 0 && list[0].GetPriorityOnType(t) > 0)
            || (list.Count > 1 && list[1] is not null && list[1].GetPriorityOnType(t) > 0);
    }

    public bool TargetsInfantry => Targets(Entity.Type.Infantry);
    public bool TargetsHeavy => Targets(Entity.Type.Heavy);
    public bool TargetsTruck => Targets(Entity.Type.Truck);
    public bool TargetsTank => Targets(Entity.Type.Tank);
    public bool TargetsHeli => Targets(Entity.Type.Helicopter);
    public bool TargetsPlane => Targets(Entity.Type.Airplane);
    public bool TargetsBase => Targets(Entity.Type.Building);

    /// <summary>
    /// Level 3 reads the key "lvl3". An absent key and a value that is not text both give null.
    /// </summary>
    public string? GetLevelModifier(int level) =>
        _data is not null && _data.TryGetValue(string.Format("lvl{0}", level), out var v) ? v as string : null;

    /// <summary>Half the footprint width, in simulation units.</summary>
    public Sim.Fixed RadiusXZ => Sim.Fixed.Create((int)Math.Round(Dimensions.X, MidpointRounding.ToEven)) / 2;

    /// <summary>
    /// Projectile and World have no defence column and answer 0.
    /// </summary>
    public long GetDefenceOnType(Entity.Type type) => type switch
    {
        Entity.Type.Infantry => infantryDefence,
        Entity.Type.Heavy => heavyDefence,
        Entity.Type.Truck => truckDefence,
        Entity.Type.Tank => tankDefence,
        Entity.Type.Helicopter => heliDefence,
        Entity.Type.Airplane => planeDefence,
        Entity.Type.Building => buildingDefence,
        _ => 0,
    };

    /// <summary>
    /// Returns the member's name, not its value; nameof makes a rename in textSpriteIds change this
    /// text too. Helicopter and Airplane map to the shorter "Heli" and "Air", and types without a
    /// sprite give an empty text.
    /// </summary>
    public string GetTextSpriteAssetType() => type switch
    {
        Entity.Type.Infantry => nameof(Utils.textSpriteIds.Infantry),
        Entity.Type.Heavy => nameof(Utils.textSpriteIds.Heavy),
        Entity.Type.Truck => nameof(Utils.textSpriteIds.Truck),
        Entity.Type.Tank => nameof(Utils.textSpriteIds.Tank),
        Entity.Type.Helicopter => nameof(Utils.textSpriteIds.Heli),
        Entity.Type.Airplane => nameof(Utils.textSpriteIds.Air),
        Entity.Type.Building => nameof(Utils.textSpriteIds.Building),
        _ => "",
    };
}
