namespace Vornel.Client.App;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Net;

// The in-memory flags through which server events and screens hand pending popups to the hub. They keep their
// values across reconnections; only a new process starts them again.
public static partial class Game
{
    /// <summary>An alliance card request's state to notify.</summary>
    public struct CardAvailableInfo
    {
        public string? uid;
        public int count;
        public int maxi;
        public int taken;
        public string? contributorName;
        public bool justConnected;
    }

    public static bool ShowSeasonReward;
    public static bool ShowNewSeasonPopup;
    public static bool ShowBoxNext = true;
    public static bool ShowBoxAgain;
    public static long PreviousGemValue;
    public static string BoxCurrent = "";
    public static bool OpenStrongBox;
    public static bool AllianceInitialized;
    public static bool ShowElitePopup;
    public static bool ShowAbortedRevenge;
    public static bool RevengeInitiated;

    /// <summary>Gems of a rewarded video to announce later; -1 for none.</summary>
    public static int VideoAdDelayedReward = -1;

    public static bool ShowPolicyPopup;

    /// <summary>Card uids whose unlock popup is pending, first first.</summary>
    public static List<string>? UnlockedUnits;

    /// <summary>Units unlocked since the process started, for the army badges.</summary>
    public static readonly ObservableList<string> NewlyUnlockedUnits = new(false);

    public static LiveEvent? LiveEventToShow;
    public static CampaignData? NewCampaignToShow;
    public static List<AchievementData>? UpdatedAchievements;
    public static List<string>? UpdatedPerks;
    public static CardAvailableInfo? CardInfo;
    public static DailyGoldInfo? DailyGold;
    public static DailyGemsInfo? DailyGems;
    public static bool CheckedFreePackage_Sony01;
    public static bool ReceivedFreePackage_Sony01;

    /// <summary>The UI is built.</summary>
    public static bool IsUILoaded;

    private static void ResetFlags()
    {
        ShowSeasonReward = ShowNewSeasonPopup = ShowBoxAgain = OpenStrongBox = AllianceInitialized = false;
        ShowElitePopup = ShowAbortedRevenge = RevengeInitiated = ShowPolicyPopup = false;
        ShowBoxNext = true;
        PreviousGemValue = 0;
        BoxCurrent = "";
        VideoAdDelayedReward = -1;
        UnlockedUnits = null;
        NewlyUnlockedUnits.Clear();
        LiveEventToShow = null;
        NewCampaignToShow = null;
        UpdatedAchievements = null;
        UpdatedPerks = null;
        CardInfo = null;
        DailyGold = null;
        DailyGems = null;
        CheckedFreePackage_Sony01 = ReceivedFreePackage_Sony01 = false;
        IsUILoaded = false;
    }
}
