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
}
