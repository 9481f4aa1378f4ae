namespace Vornel;

/// <summary>Stand-in until the store's popups land: what the monthly offer popup is given.</summary>
public partial class MonthlyOfferPopupControl
{
    public sealed class Data(PurchaseData purchaseData, bool isExpired)
    {
        public readonly PurchaseData purchaseData = purchaseData;
        public readonly bool isExpired = isExpired;
    }
}

/// <summary>Stand-in until the store's popups land: what the offer popup is given.</summary>
public partial class PurchaseOfferPopupControl
{
    public sealed class Data(PurchaseData purchaseData, bool expired)
    {
        public readonly PurchaseData purchaseData = purchaseData;
        public readonly bool expired = expired;
    }
}

/// <summary>Stand-in until the store's featured list lands: the featured offer its first page shows.</summary>
public partial class HubStoreFeaturesListControl
{
    /// <summary>The uid of the offer to show first when the Features section next opens; null for its own order.</summary>
    public static string? firstFeatureToFocus;

    [ProcessReset]
    private static void ResetFocus() => firstFeatureToFocus = null;
}
