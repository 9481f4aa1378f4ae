using System.Globalization;
using Vornel.Sim;

namespace Vornel.Client.Data;

using Vornel.Client.Foundation;

/// <summary>One row of the "cards" table: a collectible card, keyed by the uid it shares with its entity.</summary>
public class CardData : JsonData
{
    public enum Rarity
    {
        Common = 0,
        Rare = 1,
        Epic = 2,
        Legendary = 3,
    }

    private readonly StaticData? _store;

    private string? _uid;
    private Entity.Type? _type;
    private Rarity? _rarity;
    private long _count, _mp;
    private int _squadMax;
    private string? _target, _faction, _pack;
    private Dictionary<string, object?>? _unlockData;
    private EntityData? _entityData;
    private int? _vsInfantry, _vsHeavy, _vsTruck, _vsTank, _vsHeli, _vsPlane, _vsBuilding;
    private string? _youtubePreview;

    public CardData(Dictionary<string, object?>? data, StaticData? store = null) : base(data)
    {
        _store = store;
        _count = _mp = long.MinValue;
        _squadMax = int.MinValue;
    }

    public string? uid => ReadText(ref _uid, "uid");
    public Entity.Type type => _type ??= EntityData.StringToType(TextOf(Get("type")));
    public Rarity rarity => _rarity ??= (Rarity)LenientInt(Get("rarity"));
    public long count => StrictLongS(ref _count, "count");
    public string? target => ReadText(ref _target, "target");
    public long mp => StrictLongS(ref _mp, "mp");
    public int squadMax => ReadIntS(ref _squadMax, "squad");
    public string? faction => ReadText(ref _faction, "faction");
    public string? pack => ReadText(ref _pack, "pack");

    /// <summary>The unlock condition; empty when the card is available from the start.</summary>
    public Dictionary<string, object?>? UnlockData
    {
        get
        {
            if (_unlockData is not null)
                return _unlockData;
            var value = Get("unlockData");
            if (value is null)
                return _unlockData = new Dictionary<string, object?>();
            return _unlockData = ObjectOf(value);
        }
    }

    public EntityData entityData
    {
        get
        {
            if (_entityData is not null)
                return _entityData;
            var table = StaticData.Require(_store).entities ?? throw new NullReferenceException("the entities table is not built");
            return _entityData = table[uid!];
        }
    }

    public int vsInfantry => ReadInt(ref _vsInfantry, "vs_infantry");
    public int vsHeavy => ReadInt(ref _vsHeavy, "vs_heavy");
    public int vsTruck => ReadInt(ref _vsTruck, "vs_truck");
    public int vsTank => ReadInt(ref _vsTank, "vs_tank");
    public int vsHeli => ReadInt(ref _vsHeli, "vs_heli");
    public int vsPlane => ReadInt(ref _vsPlane, "vs_plane");
    public int vsBuilding => ReadInt(ref _vsBuilding, "vs_base");

    /// <summary>Id of the card's preview video; null when the row has none.</summary>
    public string? YoutubePreview
    {
        get
        {
            if (_youtubePreview is not null)
                return _youtubePreview;
            return _youtubePreview = Has("ytPreview") ? TextOf(Get("ytPreview")) : null;
        }
    }

    public string name => DataTexts.Get(string.Format("{0}_name", Utils.TrimNumbersAtEnd(uid)));

    public int GetRatingAgainst(Entity.Type type) => type switch
    {
        Entity.Type.Infantry => vsInfantry,
        Entity.Type.Heavy => vsHeavy,
        Entity.Type.Truck => vsTruck,
        Entity.Type.Tank => vsTank,
        Entity.Type.Helicopter => vsHeli,
        Entity.Type.Airplane => vsPlane,
        Entity.Type.Building => vsBuilding,
        _ => 0,
    };

    /// <summary>Whether the deck editor may show the card before the player has it.</summary>
    public bool CanBePreviewed(string faction)
    {
        var unlock = UnlockData!;
        if (!unlock.TryGetValue("type", out var kind))
            return unlock.Count == 0;
        return kind is "factionLevel" && ReferenceEquals(this, _store?.Profile?.GetNextUnlockedByLevelUnit(faction));
    }

    /// <summary>True when the card has no unlock condition; the faction takes no part in the answer.</summary>
    public bool IsUnlocked(string faction) => UnlockData!.Count == 0;

    /// <summary>Progress of a "card" unlock: the owned card's level over the level asked; not capped at 1.</summary>
    public float UnlockProgress
    {
        get
        {
            var unlock = UnlockData!;
            if (!unlock.TryGetValue("type", out var kind) || kind is not "card")
                return 0f;
            var cardUid = TextOf(unlock["uid"]);
            if (cardUid is null || _store?.Profile?.GetCardLevel(cardUid) is not { } level)
                return 0f;
            return (float)level / (float)LenientInt(unlock["level"]);
        }
    }

    public static string RarityToString(Rarity rarity) => rarity.ToString().ToLowerInvariant();
}

/// <summary>One row of the "skins" table: a look for one card's units or one faction's buildings.</summary>
public class SkinData : JsonData
{
    private string? _uid, _card, _faction, _projectile1, _projectile2, _exclusiveUntil;
    private CardData.Rarity? _rarity;
    private bool? _packDrop;
    private DateTime? _exclusiveUntilDate;
    private int? _price;

    public SkinData(Dictionary<string, object?>? data) : base(data)
    {
    }

    public string? uid => ReadText(ref _uid, "uid");
    public string? card => ReadText(ref _card, "card");
    public string? faction => ReadText(ref _faction, "faction");
    public CardData.Rarity rarity => _rarity ??= (CardData.Rarity)LenientInt(Get("rarity"));
    public string? projectile1 => ReadText(ref _projectile1, "projectile1");
    public string? projectile2 => ReadText(ref _projectile2, "projectile2");
    public bool packDrop => ReadBool(ref _packDrop, "rarity");
    public string? exclusiveUntil => ReadText(ref _exclusiveUntil, "exclusiveUntil");

    /// <summary>End of the exclusive period in universal time; the epoch when the skin has none.</summary>
    public DateTime exclusiveUntilDate
    {
        get
        {
            if (_exclusiveUntilDate.HasValue)
                return _exclusiveUntilDate.Value;
            var text = exclusiveUntil;
            var date = string.IsNullOrEmpty(text)
                ? Utils.EpochTime
                : DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
            _exclusiveUntilDate = date;
            return date;
        }
    }

    public int price => ReadInt(ref _price, "price");
}

/// <summary>One row of the "upgrades" table, keyed "{rarity}_{level}": the price of raising a card to a level.</summary>
public class UpgradeData : JsonData
{
    private string? _uid;
    private int? _level, _count, _duration, _upgGold;

    public UpgradeData(Dictionary<string, object?>? data) : base(data)
    {
    }

    public string? uid => ReadText(ref _uid, "uid");
    public int level => _level ??= LenientInt(uid);
    public int count => ReadInt(ref _count, "count");
    public int duration => ReadInt(ref _duration, "duration");
    public int upgGold => ReadInt(ref _upgGold, "upgGold");

    public TimeSpan GetDuration() => new(0, 0, duration);

    /// <summary>The upgrade that takes a card of this rarity to <paramref name="level"/>; null when there is none.</summary>
    public static UpgradeData? FindUpgradeData(StaticData data, CardData.Rarity rarity, int level)
    {
        var key = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", CardData.RarityToString(rarity), level);
        return data.upgrades is { } table && table.TryGetValue(key, out var upgrade) ? upgrade : null;
    }
}

/// <summary>One row of the "ultras" table; only the simulation reads its contents.</summary>
public class UltraData : JsonData
{
    private string? _uid, _type;
    private Dictionary<string, object?>? _typeData;

    public UltraData(Dictionary<string, object?>? data) : base(data)
    {
    }

    public string? uid => ReadText(ref _uid, "uid");
    public string? type => ReadText(ref _type, "type");
    public Dictionary<string, object?>? TypeData => ReadObject(ref _typeData, "data");
}
