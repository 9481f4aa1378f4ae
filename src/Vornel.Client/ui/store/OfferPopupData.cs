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
