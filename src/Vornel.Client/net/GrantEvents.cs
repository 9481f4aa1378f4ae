namespace Vornel.Client.Net;

// The server's grants that the screens read as well: the daily gold and gems to announce and a granted purchase.

/// <summary>Gold and days of a daily-gold grant to announce.</summary>
public struct DailyGoldInfo
{
    public int gold;
    public int days;
}

/// <summary>Gems and days of a daily-gems grant to announce.</summary>
public struct DailyGemsInfo
{
    public int gems;
    public int days;
}

/// <summary>The server granted a purchase; the app shows the currency popups, unlock popups and custom boxes it
/// calls for.</summary>
public class PurchaseCompletedEvent : ServerEvent<Protocol.PurchaseCompletedEvent>
{
    public long goldPurchased;
    public long gemsPurchased;
    public string? purchaseUid;
    public string? platform;

    protected override void Read(Protocol.PurchaseCompletedEvent e)
    {
        goldPurchased = e.Gold ?? 0;
        gemsPurchased = e.Gems ?? 0;
        purchaseUid = e.Purchase;
        platform = e.Platform;
    }
}
