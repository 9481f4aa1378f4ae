using System.Collections.Generic;

namespace Vornel.Sim;

/// <summary>
/// One card of a player's match deck: the unit it deploys, the numbers the simulation, the AI and the
/// HUD read about it, and its deck slot, which decides when in the match it becomes playable.
/// </summary>
public class Card
{
    private const string CARDS = "cards";
    private const string ENTITIES = "entities";

    public string uid = "";
    public int level;
    public string? skin;
    public int index;
    public int rarity;
    /// <summary>The entity deployed (the card uid itself); null for a card without a record.</summary>
    public string? entityName;
    public string? entityUid;
    /// <summary>Cost of one unit, in thousandths.</summary>
    public int mp;
    public int squadMax;
    public Entity.Type entType;
    public int entPopulation;
    public bool entIsDeployable;
    /// <summary>The most units of this entity a player may have in the world at once; 0 or less: no limit.</summary>
    public int entMaxInPlay;
    public bool entIsReachAndAttackLocation;
    public Fixed entSpeed;
    public Fixed entMinPlaceX;
    public Fixed entMaxPlaceX;
    public Fixed atkPrimaryRange;
    /// <summary>Units deployed from this card so far.</summary>
    public int playCount;
    /// <summary>Strength against each unit type, by the type's value.</summary>
    public SlotMap<int, TypeRoom<int>> versus;

    private readonly SimulationContext _context;
    private Dictionary<string, object?>? _data;

    private static readonly string[] VERSUS_KEYS =
        { "vs_infantry", "vs_heavy", "vs_truck", "vs_tank", "vs_heli", "vs_plane", "vs_base" };

    public Card(SimulationContext context, string uid, int level, string? skin, int index)
    {
        _context = context;
        this.level = level;
        this.skin = skin;
        this.index = index;
        InitializeProperties(uid);
    }

    private void InitializeProperties(string uid)
    {
        this.uid = uid;
        _data = _context.GetCardData(uid);
        if (_data == null)
        {
            // A card the data does not know stays empty: no entity, cost 0, never playable.
            return;
        }
        entityName = uid;
        entityUid = uid;
        mp = Utils.RequireInt(_data, "mp", CARDS, uid) * 1000;
        squadMax = Utils.RequireInt(_data, "squad", CARDS, uid);
        rarity = Utils.RequireInt(_data, "rarity", CARDS, uid);
        for (int i = 0; i < VERSUS_KEYS.Length; i++)
        {
            versus[i] = Utils.RequireInt(_data, VERSUS_KEYS[i], CARDS, uid);
        }

        Dictionary<string, object?> entity = _context.GetEntityData(uid)
            ?? throw new KeyNotFoundException(Utils.Format("{0} \"{1}\": no entity record", CARDS, uid));
        entType = Entity.TypeFromString(Utils.Require(entity, "type", ENTITIES, uid) as string);
        entPopulation = Utils.RequireInt(entity, "population", ENTITIES, uid);
        entIsDeployable = Utils.RequireBool(entity, "deploys", ENTITIES, uid);
        entMaxInPlay = Utils.RequireInt(entity, "maxInPlay", ENTITIES, uid);
        entSpeed = Fixed.Create(Utils.RequireInt(entity, "speed", ENTITIES, uid));

        object? behaviour2 = Utils.Require(entity, "behaviour2", ENTITIES, uid);
        if (behaviour2 != null)
        {
            Dictionary<string, object?>? b = Utils.TryGetDict(behaviour2);
            entIsReachAndAttackLocation = b != null && b.TryGetValue("name", out object? name)
                && name is string s && s == "RAAL";
        }

        Dictionary<string, object?>? attack = null;
        if (entity.TryGetValue("attack1Uid", out object? a) && a is string attackUid && attackUid.Length > 0)
        {
            attack = _context.GetAttackData(attackUid);
        }
        atkPrimaryRange = Fixed.ZERO;
        if (attack != null && attack.TryGetValue("range", out object? r))
        {
            Dictionary<string, object?>? range = Utils.TryGetDict(r);
            if (range != null && range.TryGetValue("max", out object? max))
            {
                atkPrimaryRange = Fixed.Create(Utils.ToInt(max));
            }
        }

        entMinPlaceX = Fixed.Create(Utils.RequireInt(entity, "minPlaceX", ENTITIES, uid));
        entMaxPlaceX = Fixed.Create(Utils.RequireInt(entity, "maxPlaceX", ENTITIES, uid));
    }

    private int MaxCardsInDeck => Utils.RequireInt(_context.Constants!, "max_cards_in_deck", "constants", null);

    /// <summary>The tick at which this card's slot opens; slot 0 (and any slot past the deck size) is open from the start.</summary>
    public int UnlockTick
    {
        get
        {
            if (index < 1 || index > MaxCardsInDeck - 1)
            {
                return 0;
            }
            return _context.unlockTickForSlot[index - 1];
        }
    }

    public bool IsUnlocked => _context.ticks >= UnlockTick;

    public int UnlockInTicks => UnlockTick - _context.ticks;

    public int UnlockInSeconds => (UnlockTick - _context.ticks) / _context.ticksPerSecond;

    /// <summary>How long this slot waits after the previous one opened.</summary>
    public int UnlockTickDiffWithPrevious
    {
        get
        {
            if (index < 2 || index > MaxCardsInDeck - 1)
            {
                return 0;
            }
            return _context.unlockTickForSlot[index - 1] - _context.unlockTickForSlot[index - 2];
        }
    }

    public override string ToString() => Utils.Format("uid: {0} level: {1}", uid, level);
}
