namespace Vornel;

/// <summary>Stub of the currency-added popup, to its contract: the amount shown, by currency.</summary>
public class GoldAddedPopupControl : Control
{
    public enum Mode
    {
        Gold = 0,
        Gems = 1,
    }

    /// <summary>The popup's data: the currency and the purchase or daily grant behind it.</summary>
    public sealed class Data(Mode mode, PurchaseData? purchase, Game.DailyGoldInfo? dailyGold, Game.DailyGemsInfo? dailyGems)
    {
        public readonly Mode mode = mode;
        public readonly PurchaseData? purchase = purchase;
        public readonly Game.DailyGoldInfo? dailyGold = dailyGold;
        public readonly Game.DailyGemsInfo? dailyGems = dailyGems;
    }

    public Data? data;

    /// <summary>The popups asked for, in order (no template exists yet).</summary>
    public static readonly List<(int amount, Mode mode, bool challengeReward)> Shown = new();

    [ProcessReset]
    private static void ResetStatics() => Shown.Clear();

    public static void ShowPopup(int amount, Mode mode, bool challengeReward) => Shown.Add((amount, mode, challengeReward));
}
