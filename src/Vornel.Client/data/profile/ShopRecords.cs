using System.Text;

namespace Vornel.Client.Data;

using Vornel.Client.Foundation;

/// <summary>
/// The player's shop as the profile holds it: the daily card shop, the instant upgrades and the featured offers.
/// Created once with the profile and refreshed in place; its three lists keep their identity.
/// </summary>
public class Shop : ServerObject
{
    public long start;
    public bool freeUpgr;

    /// <summary>A box the player may open once as a gift; empty when none.</summary>
    public string? freePack = "";

    /// <summary>Free resets of the daily card shop left.</summary>
    public readonly ObservableProperty<long> freeReset = new();

    /// <summary>When the current daily card shop ends (local time).</summary>
    public DateTime secondsEndsIn;

    public readonly ObservableList<ShopCard> cards = new(false);
    public readonly ObservableList<ShopUpgrade> upgrades = new(false);
    public readonly ObservableList<ShopFeature> features = new(true);

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        if (src == null)
            return;
        UpdateFromSource(src, "start", ref start);
        UpdateFromSource(src, "freeUpgr", ref freeUpgr);
        UpdateFromSource(src, "freePack", ref freePack);
        UpdateFromSource(src, "secondsEndsIn", ref secondsEndsIn);
        if (src.ContainsKey("freeReset"))
            UpdateFromSource(src, "freeReset", freeReset);
        else
            freeReset.Value = 0;
        Refill(src, "cards", cards, static d => new ShopCard(d));
        Refill(src, "upgrades", upgrades, static d => new ShopUpgrade(d));
        Refill(src, "features", features, static d => new ShopFeature(d));
    }

    // A list key replaces the whole list; anything but a list leaves it as it was.
    private static void Refill<T>(Dictionary<string, object?> src, string key, ObservableList<T> list,
        Func<Dictionary<string, object?>?, T> make)
    {
        if (GetListFromSource(src, key) is not { } items)
            return;
        list.Clear();
        foreach (var item in items)
            list.Add(make(item as Dictionary<string, object?>));
    }

    public ShopFeature? GetFeatureByUid(string? uid)
    {
        for (var i = 0; i < features.Count; i++)
            if (string.Equals(features[i].uid, uid, StringComparison.Ordinal))
                return features[i];
        return null;
    }

    public ShopCard? GetShopCardByUid(string? uid)
    {
        for (var i = 0; i < cards.Count; i++)
            if (string.Equals(cards[i].uid, uid, StringComparison.Ordinal))
                return cards[i];
        return null;
    }

    /// <summary>The first instant upgrade of the card that is not bought yet; null when none.</summary>
    public ShopUpgrade? GetUpgradeByUid(string? uid)
    {
        for (var i = 0; i < upgrades.Count; i++)
            if (string.Equals(upgrades[i].uid, uid, StringComparison.Ordinal) && !upgrades[i].bought.Value)
                return upgrades[i];
        return null;
    }

    public string UnitsToString() => Join(cards, static c => c.uid);

    public string UpgradesToString() => Join(upgrades, static u => u.uid);

    private static string Join<T>(List<T> items, Func<T, string?> uid)
    {
        var text = new StringBuilder();
        for (var i = 0; i < items.Count; i++)
        {
            if (i > 0)
                text.Append(',');
            text.Append(uid(items[i]));
        }
        return text.ToString();
    }

    internal void Reset()
    {
        start = 0;
        freeUpgr = false;
        freePack = "";
        freeReset.Value = 0;
        secondsEndsIn = default;
        cards.Clear();
        upgrades.Clear();
        features.Clear();
    }
}

/// <summary>One card of the daily card shop and the copies of it bought from the current shop.</summary>
public class ShopCard : ServerObject, IProfileRecord
{
    public string? uid;
    public int qty;

    public ShopCard(Dictionary<string, object?>? src) => Deserialize(src);

    public User? Owner { get; set; }

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        ProfileFields.Read(src, "uid", ref uid);
        ProfileFields.Read(src, "qty", ref qty);
    }

    /// <summary>
    /// The gold of the next <paramref name="amount"/> copies: copy k of the day costs the rarity's base price times
    /// k to the shop's power, rounded to a nice number; 0 for no copies or a card the tables lack.
    /// </summary>
    public long Cost(int amount)
    {
        var tables = Owner?.Tables;
        var constants = tables?.constants;
        if (constants == null || uid == null || tables?.FindCardByUid(uid) is not { } card)
            return 0;
        long basePrice = card.rarity switch
        {
            CardData.Rarity.Common => constants.shopCostCommon,
            CardData.Rarity.Rare => constants.shopCostRare,
            CardData.Rarity.Epic => constants.shopCostEpic,
            CardData.Rarity.Legendary => constants.shopCostLegendary,
            _ => 0,
        };
        return Cost(basePrice, constants.shopCostPower, qty, amount);
    }

    /// <summary>The price rule alone, for the tables of prices.</summary>
    public static long Cost(long basePrice, float power, int qty, int amount)
    {
        if (qty >= (long)qty + amount)
            return 0;
        long total = 0;
        for (long k = qty + 1; k <= (long)qty + amount; k++)
            total += Utils.roundToNiceNumber(basePrice * Math.Pow(k, power));
        return total;
    }
}

/// <summary>One instant card upgrade on offer.</summary>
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

/// <summary>One featured offer of the store: a pack, a purchase offer or a kit.</summary>
public class ShopFeature : ServerObject, IObservableListChild, IProfileRecord
{
    public string? uid;
    public string? type;
    public string? faction;
    public int priority;
    public readonly ObservableProperty<bool> purchased = new();

    /// <summary>End of the offer; the zero date-time while the server never named one.</summary>
    public DateTime expiresAt;

    public ShopFeature(Dictionary<string, object?>? src)
    {
        Deserialize(src);
        purchased.Changed += (_, _) => Changed?.Invoke(this);
    }

    public Action<object>? Changed { get; set; }

    public User? Owner { get; set; }

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        ProfileFields.Read(src, "uid", ref uid);
        ProfileFields.Read(src, "type", ref type);
        ProfileFields.Read(src, "faction", ref faction);
        ProfileFields.Read(src, "priority", ref priority);
        ProfileFields.Read(src, "purchased", purchased);
        ProfileFields.Read(src, "secondsExpireAt", ref expiresAt);
    }

    public PackData? packData => uid != null && Owner?.Tables?.packs is { } packs && packs.TryGetValue(uid, out var p) ? p : null;

    public PurchaseData? purchaseData => uid != null && Owner?.Tables?.purchases is { } rows && rows.TryGetValue(uid, out var p) ? p : null;

    public bool ShouldShow => true;
}

/// <summary>A server-defined box offer for a limited time and a league range.</summary>
public class CustomBox : ServerObject, IObservableListChild, IProfileRecord
{
    public string? uid;
    public string? pid;
    public string? name;
    public int usd;
    public int usdValue;
    public int priority;
    public int gold;
    public int vipGold;
    public int gems;
    public int vipGems;
    public int minLeague;
    public int maxLeague;
    public readonly Dictionary<string, int> cards = new(StringComparer.Ordinal);
    public DateTime beginsAt;
    public DateTime endsAt;
    private bool _isPurchased;

    public CustomBox(Dictionary<string, object?>? src) => Deserialize(src);

    public Action<object>? Changed { get; set; }

    public User? Owner { get; set; }

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        ProfileFields.Read(src, "uid", ref uid);
        ProfileFields.Read(src, "pid", ref pid);
        ProfileFields.Read(src, "name", ref name);
        ProfileFields.Read(src, "usd", ref usd);
        ProfileFields.Read(src, "usdValue", ref usdValue);
        ProfileFields.Read(src, "priority", ref priority);
        ProfileFields.Read(src, "gold", ref gold);
        ProfileFields.Read(src, "vipGold", ref vipGold);
        ProfileFields.Read(src, "gems", ref gems);
        ProfileFields.Read(src, "vipGems", ref vipGems);
        ProfileFields.Read(src, "minLeague", ref minLeague);
        ProfileFields.Read(src, "maxLeague", ref maxLeague);
        ProfileFields.Read(src, "beginsAt", ref beginsAt);
        ProfileFields.Read(src, "endsAt", ref endsAt);
        if (GetDictionaryFromSource(src, "cards") is { } list)
        {
            cards.Clear();
            foreach (var (card, count) in list)
                if (count is long or int or double)
                    cards[card] = ToInt(count);
        }
    }

    public PurchaseData? PurchaseData => Owner?.Tables?.FindPurchaseData(uid);

    /// <summary>On sale now: begun and not ended, both strictly.</summary>
    public bool IsLive
    {
        get
        {
            var now = LocalNow;
            return beginsAt < now && endsAt > now;
        }
    }

    /// <summary>Bought in this run, or in an earlier one as the profile's list of bought boxes says.</summary>
    public bool IsPurchased
    {
        get => _isPurchased || (Owner?.purchasedCustomBoxes.Contains(pid) ?? false);
        set
        {
            _isPurchased = value;
            if (value)
                Owner?.purchasedCustomBoxes.Add(pid);
            Changed?.Invoke(this);
        }
    }
}
