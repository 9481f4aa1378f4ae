namespace Vornel;

/// <summary>One row of the "purchases" table: a store offer. The store section reads the rest of the row.</summary>
public class PurchaseData : JsonData
{
    private int? _priority;

    public PurchaseData(Dictionary<string, object?>? data) : base(data)
    {
    }

    /// <summary>Order of the offer in the hub's offer check; 0 when the row has none.</summary>
    public int Priority => _priority ??= Has("priority") ? LenientInt(Get("priority")) : 0;
}
