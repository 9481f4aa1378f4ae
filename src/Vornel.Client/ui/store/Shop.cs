namespace Vornel;

/// <summary>The player's shop as the profile holds it.</summary>
// Stand-in until the store's records land: the instant upgrades the owned cards ask about.
public class Shop : ServerObject
{
    public readonly ObservableList<ShopUpgrade> upgrades = new(false);

    /// <summary>The store's features (offers), each with its bought flag.</summary>
    public readonly ObservableList<ShopFeature> features = new(false);

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        if (GetListFromSource(src, "features") is { } featureList)
        {
            features.Clear();
            foreach (var item in featureList)
                features.Add(new ShopFeature(item as Dictionary<string, object?>));
        }
        if (GetListFromSource(src, "upgrades") is not { } list)
            return;
        upgrades.Clear();
        foreach (var item in list)
            upgrades.Add(new ShopUpgrade(item as Dictionary<string, object?>));
    }

    /// <summary>The first instant upgrade of the card that is not bought yet; null when none.</summary>
    /// <summary>The shop's featured offer of that uid; none when it is not featured.</summary>
    public ShopFeature? GetFeatureByUid(string? uid)
    {
        for (var i = 0; i < features.Count; i++)
            if (features[i] is { } feature && feature.uid == uid)
                return feature;
        return null;
    }

    public ShopUpgrade? GetUpgradeByUid(string? uid)
    {
        foreach (var upgrade in upgrades)
            if (upgrade.uid == uid && !upgrade.bought.Value)
                return upgrade;
        return null;
    }

    internal void Reset()
    {
        upgrades.Clear();
        features.Clear();
    }
}

/// <summary>One feature of the store.</summary>
// Stand-in until the store's records land.
public class ShopFeature : ServerObject
{
    public string? uid;
    public readonly ObservableProperty<bool> purchased = new();

    /// <summary>The faction the offer belongs to ("blue", "red", "black"), if any.</summary>
    public string? faction;

    /// <summary>The offer's order in the featured list, ascending.</summary>
    public int priority;

    public ShopFeature(Dictionary<string, object?>? src) => Deserialize(src);

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        ProfileFields.Read(src, "uid", ref uid);
        ProfileFields.Read(src, "purchased", purchased);
        ProfileFields.Read(src, "faction", ref faction);
        ProfileFields.Read(src, "priority", ref priority);
    }
}

/// <summary>One instant card upgrade on offer.</summary>
// Stand-in until the store's records land.
public class ShopUpgrade : ServerObject, IObservableListChild
{
    public string? uid;
    public readonly ObservableProperty<bool> bought = new();

    /// <summary>The card level the offer applies to.</summary>
    public int level;

    public ShopUpgrade(Dictionary<string, object?>? src)
    {
        Deserialize(src);
        bought.Changed += (_, _) => Changed?.Invoke(this);
    }

    public Action<object>? Changed { get; set; }

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        ProfileFields.Read(src, "uid", ref uid);
        ProfileFields.Read(src, "bought", bought);
        ProfileFields.Read(src, "level", ref level);
    }
}

/// <summary>A server-defined box offer.</summary>
// Stand-in until the store's records land.
public class CustomBox : ServerObject, IObservableListChild
{
    public string? uid;
    public readonly Dictionary<string, int> cards = new(StringComparer.Ordinal);
    public int gold;
    public int vipGold;
    public int gems;
    public int vipGems;

    public CustomBox(Dictionary<string, object?>? src)
    {
        Deserialize(src);
    }

    public Action<object>? Changed { get; set; }

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        ProfileFields.Read(src, "uid", ref uid);
        ProfileFields.Read(src, "gold", ref gold);
        ProfileFields.Read(src, "vipGold", ref vipGold);
        ProfileFields.Read(src, "gems", ref gems);
        ProfileFields.Read(src, "vipGems", ref vipGems);
        if (src?.GetValueOrDefault("cards") is Dictionary<string, object?> list)
        {
            cards.Clear();
            foreach (var (card, count) in list)
                cards[card] = count is long l ? (int)l : 0;
        }
    }

    private bool _isPurchased;

    /// <summary>Setting it true also records the box as bought in the profile and tells the list.</summary>
    public bool IsPurchased
    {
        get => _isPurchased;
        set
        {
            _isPurchased = value;
            if (value)
                Game.User?.purchasedCustomBoxes.Add(uid);
            Changed?.Invoke(this);
        }
    }
}
