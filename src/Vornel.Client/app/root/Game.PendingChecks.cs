namespace Vornel;

// Stand-ins until the pending-popup checks land: each check decides nothing here, so the hub opens no pending
// popup on its own yet.
public static partial class Game
{
    public static void CheckPrivacyPolicy() { }
    public static void CheckRevenge() { }
    public static void CheckSeasonReward() { }
    public static void CheckSeasonReset() { }
    public static void CheckCardsAvailable() { }
    public static void CheckDailyGold() { }
    public static void CheckDailyGems() { }
    public static void CheckUpdatedAchievements() { }
    public static void CheckUpdatedPerk() { }
    public static void CheckWinBox() { }
    public static void CheckPlayerLevelUp() { }
    public static void CheckFactionLevelUp() { }
    public static void CheckDaily() { }
    public static void CheckUnlockedUnits() { }
    public static void CheckLiveEvent() { }
    public static void CheckVideoAdReward() { }
    /// <summary>A campaign a won mission opened is announced once the hub has no popup and no tutorial.</summary>
    public static void CheckNewCampaignToShow()
    {
        if (NewCampaignToShow is not { } campaign || !UI.NotShowingPopupOrTab || TutoMgr?.CurrentTutorial != null)
            return;
        if (UI?.references?.missionsNewCampaignControl is { } template)
        {
            var popup = Control.Clone(template);
            if (popup is ObjectControl shown)
                shown.data = campaign;
            UI.AddWindow(WindowsManager.MenuLayer.Popup, popup, true);
        }
        NewCampaignToShow = null;
    }
    public static void CheckOffers() { }
    public static void CheckFreePackages() { }
    public static void CheckStrongbox() { }
}
