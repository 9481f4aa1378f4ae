namespace Vornel.Client.Data;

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

    public string? uid => _uid ??= Has("uid") ? Get("uid") as string : null;

    /// <summary>The keys every row carries; a row without one is left out of the table.</summary>
    public static readonly string[] RequiredKeys = { "uid", "usd", "gold", "vipGold", "gems", "vipGems", "tag1", "tag2" };

    /// <summary>Text key of the offer's display name in place of the one derived from its uid; null for none.</summary>
    public string? NameOverride => Has("nameOverride") ? TextOf(Get("nameOverride")) : null;

    /// <summary>Reference price in US cents.</summary>
    public int USDCents => Number("usd");

    /// <summary>Worth of the contents in US cents; -1 when the row does not say.</summary>
    public int USDValue => Has("usdValue") ? Number("usdValue") : -1;

    /// <summary>Label of a currency pack in the first set: 1 most popular, 2 best value.</summary>
    public int Tag1 => Number("tag1");

    /// <summary>The same label in the other set.</summary>
    public int Tag2 => Number("tag2");

    /// <summary>Days of a subscription.</summary>
    public int Days => Number("days");

    /// <summary>Start plus its days; none for an untimed offer.</summary>
    public DateTime? expiration => StartsAt is { } start ? start.AddDays(ExpiresAt) : null;

    /// <summary>The price shown for the offer: the dollar price, or a dash where nothing is sold.</summary>
    public string PriceText => Vornel.Engine.Platform.PlatformServices.Store.PriceText(USDCents);

    public override string ToString() => Vornel.Engine.Json.Serialize(_data);

    public bool HasKey(string key) => Has(key);

    /// <summary>The user flag set once the offer is bought; 0 for none.</summary>
    public int Flag => Has("flag") ? LenientInt(Get("flag")) : 0;

    /// <summary>The user flag set when the offer is first announced; 0 for none.</summary>
    public int PFlag => Has("pflag") ? LenientInt(Get("pflag")) : 0;

    /// <summary>The user flag set when the ended offer is announced a last time; 0 for none.</summary>
    public int LFlag => Has("lflag") ? LenientInt(Get("lflag")) : 0;

    /// <summary>Days from the start to the end of a timed offer.</summary>
    public int ExpiresAt => Has("expiresAfter") ? LenientInt(Get("expiresAfter")) : 0;

    private bool _startRead;
    private DateTime? _startsAt;
    private bool _startMalformed;

    /// <summary>Midnight (UTC) of the start date "year-month-day" of a timed offer; none for an untimed one.</summary>
    public DateTime? StartsAt
    {
        get
        {
            ReadStart();
            return _startsAt;
        }
    }

    /// <summary>The row names a start date that is no date.</summary>
    public bool StartMalformed
    {
        get
        {
            ReadStart();
            return _startMalformed;
        }
    }

    /// <summary>Start plus its days minus now; none for an untimed offer.</summary>
    public TimeSpan? TimeLeft(DateTime utcNow) => StartsAt is { } start ? start.AddDays(ExpiresAt) - utcNow : null;

    private void ReadStart()
    {
        if (_startRead)
            return;
        _startRead = true;
        if (!Has("startsAt") || Get("startsAt") is not string text || text.Length == 0)
            return;
        var parts = text.Split('-');
        if (parts.Length == 3 && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var y) &&
            int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var m) &&
            int.TryParse(parts[2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var d) &&
            y is >= 1 and <= 9999 && m is >= 1 and <= 12 && d >= 1 && d <= DateTime.DaysInMonth(y, m))
            _startsAt = new DateTime(y, m, d, 0, 0, 0, DateTimeKind.Utc);
        else
            _startMalformed = true;
    }

    /// <summary>The offer is a custom box; false when the row does not say.</summary>
    public bool IsCustom => _isCustom ??= Has("isCustom") && LenientBool(Get("isCustom"));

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

    /// <summary>Skin uids granted: the row's text split at every "," (empty pieces kept); null for none.</summary>
    public List<string>? Skins
    {
        get
        {
            if (!Has("skins"))
                return null;
            if (Get("skins") is string text)
                return new List<string>(text.Split(','));
            if (ListOf(Get("skins")) is not { } list)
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
