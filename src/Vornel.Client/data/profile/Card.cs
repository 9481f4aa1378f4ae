using Vornel.Sim;

namespace Vornel.Client.Data;

using Vornel.Client.Foundation;

/// <summary>
/// One card the player owns, as the server reports it, with the upgrade questions of the card screens. The
/// profile has its cards forget their cached requirement at every "CardUpdateEvent".
/// </summary>
public class Card : ServerObject, IProfileRecord
{
    public const string UPDATE_EVENT = "CardUpdateEvent";

    public string? uid;
    public readonly ObservableProperty<int> count = new();
    public readonly ObservableProperty<int> level = new();
    public readonly ObservableProperty<bool> isNew = new();
    public readonly ObservableProperty<bool> isPlayable = new();

    /// <summary>What the next level-up requires: card uid to copies. Null until the server sends an object.</summary>
    public Dictionary<string, long>? upgrade;

    public readonly ObservableProperty<string?> skin = new();
    public readonly List<string?> skins = new();

    private CardData? _data;
    private EntityData? _entity;
    private int _upgradeReq = -1;
    private int _currentSquad;
    private bool _missingLogged;

    public Card(Dictionary<string, object?>? src)
    {
        Deserialize(src);
    }

    public User? Owner { get; set; }

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        ProfileFields.Read(src, "uid", ref uid);
        ProfileFields.Read(src, "count", count);
        ProfileFields.Read(src, "level", level);
        ProfileFields.Read(src, "isNew", isNew);
        ProfileFields.Read(src, "isPly", isPlayable);
        if (TryGetValue(src, "upgrade", out var requirement))
            upgrade = ReadRequirement(requirement);
        ProfileFields.Read(src, "skin", skin);
        ProfileFields.ReadTexts(src, "skins", skins);
    }

    /// <summary>Forgets the cached requirement, read again at the next question.</summary>
    public void ForgetUpgradeRequirement() => _upgradeReq = -1;

    /// <summary>The card record; null, after a log line, when the cards table has no such uid.</summary>
    public CardData? data
    {
        get
        {
            if (_data != null)
                return _data;
            var record = uid != null ? Owner?.Tables?.cards?.GetValueOrDefault(uid) : null;
            if (record == null)
            {
                LogMissing("cards");
                return null;
            }
            _data = record;
            _currentSquad = record.squadMax;
            return record;
        }
    }

    /// <summary>The entity record, looked up on every read; null, after a log line, when missing.</summary>
    public EntityData? entity
    {
        get
        {
            _entity = uid != null ? Owner?.Tables?.entities?.GetValueOrDefault(uid) : null;
            if (_entity == null)
                LogMissing("entities");
            return _entity;
        }
    }

    public string? entityUid => uid;

    /// <summary>The card's name in the current language.</summary>
    public string? Name => entity?.Name;

    public bool IsUpgradable => upgrade != null;

    /// <summary>The copies the next level-up asks for, all cards together.</summary>
    public float GetUpgradeRequirement()
    {
        if (upgrade == null)
            return 0f;
        var total = 0;
        foreach (var required in upgrade.Values)
            total += (int)required;
        return total;
    }

    public long upgradeTotalCount
    {
        get
        {
            long total = 0;
            if (upgrade != null)
                foreach (var required in upgrade.Values)
                    total += required;
            return total;
        }
    }

    /// <summary>
    /// From 0 to 1: how much of the requirement the owned copies cover. Each entry is met by its own card's
    /// copies only; a surplus of one card does not make up for another.
    /// </summary>
    public float GetUpgradeRequirementProgress()
    {
        if (upgrade == null)
            return 0f;
        int required = 0, held = 0;
        foreach (var (cardUid, count) in upgrade)
        {
            var r = (int)count;
            required += r;
            if (Owner?.FindCardByUid(cardUid) is { } owned)
                held += Math.Min(r, owned.count.Value);
        }
        return required >= 1 ? (float)held / required : 0f;
    }

    public bool IsUpgradableNow => GetUpgradeRequirementProgress() == 1f;

    /// <summary>The store offers an instant upgrade of this card right now.</summary>
    public bool IsForcedUpgradableNow
    {
        get
        {
            var offer = Owner?.shop.GetUpgradeByUid(uid);
            return offer != null && offer.level == level.Value && GetUpgradeRequirementProgress() != 1f
                   && !offer.bought.Value && NextUpgrade() != null;
        }
    }

    /// <summary>
    /// Copies still missing for the next level, kept until the next card event of any card; 0 without a next level.
    /// </summary>
    public int QuantityRequiredForUpgrade
    {
        get
        {
            if (_upgradeReq >= 0)
                return _upgradeReq;
            return _upgradeReq = NextUpgrade() is { } next ? next.count - count.Value : 0;
        }
    }

    public int GoldUpgradeCost => NextUpgrade()?.upgGold ?? 0;

    /// <summary>The gems that buy every missing copy of the requirement; 0 without one.</summary>
    public long GetUpgradeFullCost()
    {
        if (upgrade == null)
            return 0;
        var tables = Owner?.Tables;
        var constants = tables?.constants;
        long total = 0;
        foreach (var (cardUid, count) in upgrade)
        {
            var required = (int)count;
            var missing = Owner?.FindCardByUid(cardUid) is { } owned
                ? Math.Max(required - owned.count.Value, 0)
                : required;
            if (missing == 0 || constants == null || tables!.FindCardByUid(cardUid) is not { } record)
                continue;
            total += record.rarity switch
            {
                CardData.Rarity.Common => missing * constants.forcedUpgradeCommon,
                CardData.Rarity.Rare => missing * constants.forcedUpgradeRare,
                CardData.Rarity.Epic => missing * constants.forcedUpgradeEpic,
                CardData.Rarity.Legendary => missing * constants.forcedUpgradeLegendary,
                _ => 0,
            };
        }
        return total;
    }

    public bool isLevelMaxed() => data is { } d && level.Value == MaxLevel(d.rarity, Owner?.Tables);

    public bool isNextLevelMax() => data is { } d && level.Value + 1 == MaxLevel(d.rarity, Owner?.Tables);

    // The queries below read the first upgrade slot whose content is this card.

    public bool IsUpgrading => UpgradeSlot() != null;

    public bool IsAcknowledgeable => UpgradeSlot()?.IsAcknowledgeable ?? false;

    /// <summary>The fraction of the upgrade time still remaining; 0 outside an upgrade.</summary>
    public float UpgradeProgress => UpgradeSlot()?.Progress ?? 0f;

    public TimeSpan CompletesAt => UpgradeSlot() is { } slot ? slot.localCompletesAt - LocalNow : TimeSpan.Zero;

    public int ForceAcknowledgeCost => UpgradeSlot()?.ForceAcknowledgeCost ?? 0;

    public int SlotIndex => UpgradeSlot()?.index ?? -1;

    public bool isInfantry => entity?.type is Entity.Type.Infantry or Entity.Type.Heavy;

    public bool isBuilding => entity?.type == Entity.Type.Building;

    /// <summary>Units the card's squad deploys; the card record's squad size until set.</summary>
    public int currentSquad
    {
        get => _currentSquad;
        set => _currentSquad = value;
    }

    public int upgradeLevel => 0;

    /// <summary>Ascending by manpower cost.</summary>
    public int CompareWith(Card other) => (int)((data?.mp ?? 0) - (other.data?.mp ?? 0));

    /// <summary>The upgrade record of the next level; null at the top level or without a card record.</summary>
    internal UpgradeData? NextUpgrade() =>
        data is { } d && Owner?.Tables is { } store ? UpgradeData.FindUpgradeData(store, d.rarity, level.Value + 1) : null;

    internal static int MaxLevel(CardData.Rarity rarity, StaticData? tables)
    {
        var constants = tables?.constants;
        if (constants == null)
            return 0;
        return rarity switch
        {
            CardData.Rarity.Rare => constants.rareMaxLevel,
            CardData.Rarity.Epic => constants.epicMaxLevel,
            CardData.Rarity.Legendary => constants.legendaryMaxLevel,
            _ => constants.commonMaxLevel,
        };
    }

    // Once per card: screens read the records every frame.
    private void LogMissing(string table)
    {
        if (_missingLogged)
            return;
        _missingLogged = true;
        Debug.Log(Debug.LogCategory.Default, Debug.LogLevel.Error, "card not in the {0} table: {1}", table, uid);
    }

    private Slot? UpgradeSlot()
    {
        var slots = Owner?.slots;
        if (slots == null)
            return null;
        foreach (var slot in slots)
            if (slot.type.Value == Slot.TYPE_UPGRADE && slot.content.Value == uid)
                return slot;
        return null;
    }

    private Dictionary<string, long>? ReadRequirement(object? value)
    {
        if (value is not Dictionary<string, object?> entries)
            return null;
        var requirement = new Dictionary<string, long>(entries.Count);
        foreach (var cardUid in entries.Keys)
            if (ProfileFields.TryRead(entries, cardUid, ToLong, out var copies))
                requirement[cardUid] = copies;
        return requirement;
    }
}

/// <summary>A card of the static table with the player's card of the same uid, if owned, for lists of every card.</summary>
public class CardProxy
{
    private readonly CardData _data;
    private Card? _card;

    /// <summary>Looks the owned card up in the given profile.</summary>
    public CardProxy(CardData data, User? profile)
    {
        _data = data;
        _card = data.uid != null ? profile?.FindCardByUid(data.uid) : null;
    }

    public CardData data => _data;

    public Card? card
    {
        get => _card;
        set => _card = value;
    }

    public bool HaveCard() => _card != null;

    /// <summary>The owned card's entity, else the record's; null when neither exists.</summary>
    public EntityData? GetEntity()
    {
        if (_card != null)
            return _card.entity;
        try
        {
            return _data.entityData;
        }
        catch (KeyNotFoundException)
        {
            return null;
        }
    }
}
