namespace Vornel;

/// <summary>One row of the "purchases" table: a store offer. The store section reads the rest of the row.</summary>
public class PurchaseData : JsonData
{
    private int? _priority;
    private string? _uid;
    private bool? _isCustom;

    public PurchaseData(Dictionary<string, object?>? data) : base(data)
    {
    }

    /// <summary>Order of the offer in the hub's offer check; 0 when the row has none.</summary>
    public int Priority => _priority ??= Has("priority") ? LenientInt(Get("priority")) : 0;

    // Stub members until the store's record lands.
    public string? uid => _uid ??= Has("uid") ? Get("uid") as string : null;

    /// <summary>The offer is a custom box; false when the row does not say.</summary>
    public bool IsCustom => _isCustom ??= Has("isCustom") && LenientBool(Get("isCustom"));

    // Stand-ins until the store's records land: what the hub reads of a delivered purchase.
    public int Gold => Number("gold");
    public int VipGold => Number("vipGold");
    public int Gems => Number("gems");
    public int VipGems => Number("vipGems");
    public string? Faction => Has("faction") ? TextOf(Get("faction")) : null;

    /// <summary>Card uid to count; null when the row has none.</summary>
    public Dictionary<string, long>? Cards
    {
        get
        {
            if (!Has("cards") || ObjectOf(Get("cards")) is not { } cards)
                return null;
            var result = new Dictionary<string, long>(StringComparer.Ordinal);
            foreach (var (uid, count) in cards)
                result[uid] = count is long l ? l : count is double d ? (long)d : 0;
            return result;
        }
    }

    public List<string>? Skins
    {
        get
        {
            if (!Has("skins") || ListOf(Get("skins")) is not { } list)
                return null;
            var result = new List<string>();
            foreach (var item in list)
                if (item is string s)
                    result.Add(s);
            return result;
        }
    }

    private int Number(string key) => Has(key) && Get(key) is long or double ? LenientInt(Get(key)) : 0;
}
